using System.Globalization;
using System.Text;
using Holdout.Desktop.Rendering;
using Holdout.Engine.Core;

namespace Holdout.Desktop.Hosting;

/// <summary>
/// Frame timings of a run, summarised at exit. The first frames (shader compilation, font atlases) are left out;
/// every later frame is counted, however long the run. Means, the share of frames over budget and the bytes
/// allocated per frame are exact; percentiles come from a histogram of every frame whose steps are 1 % wide (from
/// 1 µs to 20 s), so they are within 1 % and memory stays bounded.
/// </summary>
internal sealed class FrameStats
{
    public const int Warmup = 30;

    /// <summary>One frame at 60 fps.</summary>
    public const double FrameBudgetMs = 16.7;

    // The process's allocation so far (exact when asked), replaceable so a test can feed known figures.
    private readonly Func<bool, long> _allocated;
    private readonly Series _update = new("update");
    private readonly Series _draw = new("draw");
    private readonly Series _frame = new("frame");
    private static readonly string[] GamePassNames = ["physics", "navigation", "components", "animation", "tweens", "UI"];
    private static readonly string[] RenderPassNames = ["collect", "shapes", "shadows", "particles and trails", "world panels", "interface", "present"];
    private readonly List<Series> _passes = [];
    private int _gamePasses;
    private int _renderPasses;
    private double[] _pending = new double[4];
    private long _seen;
    private long _over;
    private long _allocatedAtStart;
    private long _allocatedBefore;
    private long _loadBytes;
    private int _loads = -1;
    private int _loadFrames;
    private bool _startingScene;

    public FrameStats()
        : this(static precise => GC.GetTotalAllocatedBytes(precise))
    {
    }

    internal FrameStats(Func<bool, long> allocated) => _allocated = allocated;

    public long Count => _frame.Count;

    /// <summary>Adds a named pass to the summary and returns its slot for <see cref="AddPass"/>.</summary>
    public int DefinePass(string name)
    {
        _passes.Add(new Series(name));
        if (_pending.Length < _passes.Count)
        {
            Array.Resize(ref _pending, _passes.Count * 2);
        }

        return _passes.Count - 1;
    }

    /// <summary>Reports the game's passes (physics, navigation, ...) from now on; call <see cref="AddGamePasses"/> after each update.</summary>
    public void DefineGamePasses()
    {
        _gamePasses = _passes.Count;
        for (var i = 0; i < FramePasses.Count; i++)
        {
            DefinePass("game: " + GamePassNames[i]);
        }
    }

    public void AddGamePasses(FramePasses passes)
    {
        for (var i = 0; i < FramePasses.Count; i++)
        {
            AddPass(_gamePasses + i, passes.Milliseconds((FramePass)i));
        }
    }

    /// <summary>Reports the window's drawing passes from now on; call <see cref="AddRenderPasses"/> once a frame.</summary>
    public void DefineRenderPasses()
    {
        _renderPasses = _passes.Count;
        foreach (var name in RenderPassNames)
        {
            DefinePass("window: " + name);
        }
    }

    public void AddRenderPasses(double[] ms)
    {
        for (var i = 0; i < RenderPassNames.Length; i++)
        {
            AddPass(_renderPasses + i, ms[i]);
        }
    }

    /// <summary>Time spent in a pass during the frame being measured; several calls in one frame add up.</summary>
    public void AddPass(int pass, double ms) => _pending[pass] += ms;

    /// <summary>
    /// Ends a frame with its update, draw and whole times, and the number of scenes loaded so far
    /// (<see cref="SceneManager.LoadCount"/>): what a frame that loaded a scene allocated is counted apart.
    /// </summary>
    public void Add(double update, double draw, double frame, int sceneLoads = 0)
    {
        var counted = ++_seen > Warmup;
        if (_seen == Warmup)
        {
            _allocatedAtStart = _allocated(true);
            _allocatedBefore = _allocatedAtStart;
            _loads = sceneLoads;
        }
        else if (counted)
        {
            // The cheap count is off by at most the threads' unfilled allocation blocks: plenty to tell a scene's
            // megabytes apart, while the whole run's figure stays exact.
            var now = _allocated(false);
            // A scene is built at the end of one frame and started (wired, its reserves built) in the next.
            if (sceneLoads != _loads || _startingScene)
            {
                _loadBytes += Math.Max(0, now - _allocatedBefore);
                _loadFrames++;
                _startingScene = sceneLoads != _loads;
                _loads = sceneLoads;
            }

            _allocatedBefore = now;
        }

        for (var i = 0; i < _passes.Count; i++)
        {
            if (counted)
            {
                _passes[i].Add(_pending[i]);
            }

            _pending[i] = 0.0;
        }

        if (!counted)
        {
            return;
        }

        _update.Add(update);
        _draw.Add(draw);
        _frame.Add(frame);
        if (frame > FrameBudgetMs)
        {
            _over++;
        }
    }

    public string Summary(string what)
    {
        var allocatedNow = _allocated(true);
        if (Count == 0)
        {
            return $"stats ({what}): too few frames to measure (the first {Warmup} are not counted)";
        }

        var allocated = (allocatedNow - _allocatedAtStart) / (double)Count;
        var playing = Math.Max(0, allocatedNow - _allocatedAtStart - _loadBytes) / (double)Math.Max(1, Count - _loadFrames);
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture,
            $"stats ({what}): {Count} frames; update {_update.Mean:F2} ms (p95 {_update.P95:F2}); draw {_draw.Mean:F2} ms (p95 {_draw.P95:F2}); frame {_frame.Mean:F2} ms (p95 {_frame.P95:F2}); {100.0 * _over / Count:F1} % of frames over {FrameBudgetMs} ms; {allocated:F0} B allocated per frame; {playing:F0} B per frame outside the {_loadFrames} frames that loaded or started a scene ({_loadBytes / (1024.0 * 1024.0):F1} MB in them)");
        foreach (var pass in _passes)
        {
            text.AppendLine().Append(CultureInfo.InvariantCulture, $"  {pass.Name,-20} {pass.Mean,7:F3} ms (p95 {pass.P95:F3})");
        }

        return text.ToString();
    }

    private sealed class Series(string name)
    {
        private const double Smallest = 0.001;
        private static readonly double LogGrowth = Math.Log(1.01);
        private readonly long[] _histogram = new long[1_700];
        private double _sum;

        public string Name { get; } = name;

        public long Count { get; private set; }

        public double Mean => Count == 0 ? 0.0 : _sum / Count;

        /// <summary>The upper edge of the step that holds the 95th percentile (0 if it lies under a microsecond).</summary>
        public double P95
        {
            get
            {
                if (Count == 0)
                {
                    return 0.0;
                }

                var rank = Math.Min(Count - 1, (long)(Count * 0.95));
                var seen = 0L;
                for (var i = 0; i < _histogram.Length; i++)
                {
                    seen += _histogram[i];
                    if (seen > rank)
                    {
                        return i == 0 ? 0.0 : Smallest * Math.Exp(i * LogGrowth);
                    }
                }

                return Smallest * Math.Exp(_histogram.Length * LogGrowth);
            }
        }

        public void Add(double ms)
        {
            Count++;
            _sum += ms;
            // Step 0 holds everything under a microsecond; step i (from 1) ends at 1.01^i µs.
            var bin = ms <= Smallest ? 0 : (int)Math.Min(_histogram.Length - 1, Math.Ceiling(Math.Log(ms / Smallest) / LogGrowth));
            _histogram[bin]++;
        }
    }
}
