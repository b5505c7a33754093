/*
 * Drives the level's top display from three signals that it subscribes to on start. Wave and time
 * signals only replace a label's text, while a countdown signal starts a routine that swaps the
 * combat image for the countdown group, ticks once a second, then swaps them back. The saved mode
 * flag is read once, at start, to choose which of the two counters is visible. Scene references
 * may be null, and each is checked before use.
 */
using System.Collections;
using System.Globalization;
using Holdout.Engine.Core;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;
using Template.Scripts.Utils;

/// <summary>The wave number (or the survival time) at the top of the level, and the countdown before each wave.</summary>
public sealed partial class WavesView : InjectedComponent
{
    private static readonly WaitSeconds OneSecond = new(1f);
    /// <summary>
    /// Labels for 0 to 99, built once so that a tick in this range creates no new string.
    /// </summary>
    private static readonly string[] Digits = BuildDigits(100);

    [In]
    private OtherUtils _utils = null!;

    internal SceneObject? _waveCounterBlock;
    internal SceneObject? _timeCounterBlock;
    internal UiText? _waveCounter;
    internal UiText? _timeCounter;
    internal UiText? _nextWaveText;
    internal UiGroup? _waveUpdateTime;
    internal UiGroup? _combatImage;
    internal UiImage? _fillingCircle;

    private Routine? _countdown;

    public override void OnSyncStart()
    {
        _signalBus.Sub<UpdateWave>(OnUpdateWave);
        _signalBus.Sub<UpdateTime>(OnUpdateTime);
        _signalBus.Sub<NextWaveCounter>(OnNextWaveCounter);
        var extreme = Prefs.GetInt(PrefsKeys.ExtremeMode) == 1;
        _timeCounterBlock?.SetActive(extreme);
        _waveCounterBlock?.SetActive(!extreme);
        if (_waveUpdateTime is not null)
        {
            _waveUpdateTime.Alpha = 0f;
        }
    }

    private void OnUpdateWave(UpdateWave signal)
    {
        if (_waveCounter is not null)
        {
            _waveCounter.Text = signal.text;
        }
    }

    private void OnUpdateTime(UpdateTime signal)
    {
        if (_timeCounter is not null)
        {
            _timeCounter.Text = _utils.ConvertSecondsInMinutes(signal.overallTime);
        }
    }

    private void OnNextWaveCounter(NextWaveCounter signal)
    {
        // Two live routines would write different numbers to the same label, so the running one is
        // stopped before its replacement starts.
        if (_countdown is { IsRunning: true })
        {
            StopRoutine(_countdown);
        }

        _countdown = StartRoutine(WaveCounter_Routine(signal.nextWaveTime));
    }

    private IEnumerator WaveCounter_Routine(int time)
    {
        var count = 0;
        if (_waveUpdateTime is not null)
        {
            Tween.Fade(_waveUpdateTime, 1f, 0.1f);
        }

        if (_combatImage is not null)
        {
            Tween.Fade(_combatImage, 0f, 0.1f);
        }

        // The fill runs for as many seconds as the loop below waits, so the circle empties as the
        // count ends. With a time of 0 or less the loop is skipped too.
        if (_fillingCircle is not null && time > 0)
        {
            Tween.Fill(_fillingCircle, 0f, time).WithEasing(Easing.Linear);
        }

        while (count < time)
        {
            if (_nextWaveText is not null)
            {
                // A time of 3 shows 3, 2, 1, each for a second; 0 is not shown. Values of 100 and
                // up are formatted here.
                var left = time - count;
                _nextWaveText.Text = left < Digits.Length ? Digits[left] : left.ToString(CultureInfo.InvariantCulture);
            }

            yield return OneSecond;
            count++;
        }

        if (_waveUpdateTime is not null)
        {
            // The circle is refilled only once the group has faded out, so the jump back to full
            // is not seen.
            Tween.Fade(_waveUpdateTime, 0f, 0.1f).WhenDone(() =>
            {
                if (_fillingCircle is not null)
                {
                    _fillingCircle.FillAmount = 1f;
                }
            });
        }

        if (_combatImage is not null)
        {
            Tween.Fade(_combatImage, 1f, 0.1f);
        }
    }

    private static string[] BuildDigits(int n)
    {
        var digits = new string[n];
        for (var i = 0; i < n; i++)
        {
            digits[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return digits;
    }
}
