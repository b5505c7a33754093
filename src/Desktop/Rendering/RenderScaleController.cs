namespace Holdout.Desktop.Rendering;

/// <summary>
/// Chooses the 3D view's resolution from the time frames take to make (without any wait for the frame-rate cap):
/// a step down (100 → 75 → 50 %) when most of a second's frames run close to the 60 fps budget, a step up when
/// nearly all of a few seconds' frames would fit at the larger size. When nearly every frame of a quarter second runs
/// late (a phone-sized window on a slow machine) that quarter decides, and the view goes straight to the largest size
/// those frames would fit at, judged by its share of the pixels (a third of a frame is taken not to depend on them).
/// Frames are counted, not averaged, so a single stall (loading, a first compile) moves nothing. The thresholds lie
/// far apart and every change is followed by a pause, so the picture never flickers between two sizes; a step up
/// that had to be taken back waits twice as long the next time.
/// </summary>
internal sealed class RenderScaleController
{
    public const double BudgetMs = 1000.0 / 60.0;

    /// <summary>Frames whose mean decides a step down.</summary>
    public const int DownWindow = 60;

    /// <summary>Frames that decide a step down at once when nearly all of them are late.</summary>
    public const int QuickWindow = 15;

    /// <summary>Frames not judged after a change (the new size settles: buffers, caches).</summary>
    public const int Settle = 30;

    /// <summary>Frames whose mean decides a step up.</summary>
    public const int UpWindow = 180;

    private static readonly float[] Steps = [1f, 0.75f, 0.5f];

    // Down when frames fill 90 % of the budget; up when even the larger view (up to 1.8 times the pixels) would fit.
    private const double DownMs = BudgetMs * 0.9;
    private const double UpMs = BudgetMs * 0.5;

    // The share of a frame's cost taken to stay whatever the size (the game's update, the interface, the upload).
    private const double FixedShare = 1.0 / 3.0;

    // Of the quick window, this many must be late (12 of 15).
    private const int QuickLate = QuickWindow * 4 / 5;

    private readonly double[] _quick = new double[QuickWindow];
    private int _step;
    private int _settle = Settle;
    private int _downFrames;
    private int _downSlow;
    private int _upFrames;
    private int _upSlow;
    private int _upWait = UpWindow;
    private int _sinceUp = int.MaxValue;

    public float Scale => Steps[_step];

    /// <summary>Takes the time one frame took to make and returns the scale for the next.</summary>
    public float Add(double frameMs)
    {
        if (_sinceUp < int.MaxValue)
        {
            _sinceUp++;
        }

        if (_settle > 0)
        {
            _settle--;
            return Scale;
        }

        if (_downFrames < QuickWindow)
        {
            _quick[_downFrames] = frameMs;
        }

        _downFrames++;
        _upFrames++;
        _downSlow += frameMs > DownMs ? 1 : 0;
        _upSlow += frameMs >= UpMs ? 1 : 0;
        if (_downFrames == QuickWindow && _step < Steps.Length - 1 && Late(_step) >= QuickLate)
        {
            // The drawing cost follows the pixels: the largest smaller size most of these frames would fit at, else
            // the smallest.
            var step = _step + 1;
            while (step < Steps.Length - 1 && Late(step) * 2 > QuickWindow)
            {
                step++;
            }

            StepDown(step);
            return Scale;
        }

        if (_downFrames >= DownWindow)
        {
            var late = _downSlow * 2 > _downFrames;
            _downFrames = 0;
            _downSlow = 0;
            if (late && _step < Steps.Length - 1)
            {
                StepDown(_step + 1);
                return Scale;
            }
        }

        if (_upFrames >= _upWait)
        {
            var room = _upSlow * 20 <= _upFrames;
            _upFrames = 0;
            _upSlow = 0;
            if (room && _step > 0)
            {
                Change(_step - 1);
                _sinceUp = 0;
            }
        }

        return Scale;
    }

    /// <summary>How many frames of the quick window would still run late drawn at <paramref name="step"/>'s size.</summary>
    private int Late(int step)
    {
        var ratio = Steps[step] / Steps[_step];
        var share = FixedShare + ((1.0 - FixedShare) * ratio * ratio);
        var late = 0;
        foreach (var ms in _quick)
        {
            late += ms * share > DownMs ? 1 : 0;
        }

        return late;
    }

    private void StepDown(int step)
    {
        // Taken back soon after a step up: that size does not fit, so the next try waits longer.
        if (_sinceUp < UpWindow * 2)
        {
            _upWait = Math.Min(_upWait * 2, UpWindow * 64);
        }

        Change(step);
    }

    private void Change(int step)
    {
        _step = step;
        _settle = Settle;
        _downFrames = _upFrames = 0;
        _downSlow = _upSlow = 0;
    }
}
