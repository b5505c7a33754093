using System.Runtime;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.NoEmit;

namespace Holdout.Bench;

/// <summary>Mean, spread and allocation of one run of a measured piece of work (a frame, a query, a load).</summary>
/// <remarks>
/// <see cref="BytesPerOp"/> is what the measuring thread allocated inside the work, over the last calls; the memory
/// diagnoser's figure (<see cref="HarnessBytesPerOp"/>) counts the whole process, the harness's own bookkeeping too.
/// </remarks>
public readonly record struct Measurement(double MeanUs, double StdDevUs, double MedianUs, double P95Us, double MinUs, double BytesPerOp, long Operations, double HarnessBytesPerOp = 0);

/// <summary>
/// Runs a piece of work under BenchmarkDotNet, in this process so that it works on the scene a suite has built and
/// advanced: the work is called a fixed number of times in <see cref="Iterations"/> iterations (a scene's phase
/// lasts as many frames as the suite asks for, not as many as a timer would pick), its statistics give the spread over
/// the iterations and its memory diagnoser the bytes allocated per call. The process runs with the runtime settings
/// the game ships with (see <see cref="CheckRuntime"/>).
/// </summary>
public class FrameBench
{
    /// <summary>Iterations a measurement is split into; their spread is what the statistics report.</summary>
    public const int Iterations = 10;

    private static readonly string Artifacts = Path.Combine(Path.GetTempPath(), "holdout-bench");

    private static Action? _work;

    // Bytes each of the last calls allocated on the measuring thread, as a ring: the warm-up calls fall out of it.
    private static long[] _callBytes = [];
    private static long _calls;

    [Benchmark]
    public void Operation()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        _work!();
        _callBytes[_calls++ % _callBytes.Length] = GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Measures <paramref name="action"/> over about <paramref name="operations"/> calls after <paramref name="warmup"/> warm-up calls.</summary>
    public static Measurement Run(int operations, Action action, int warmup)
    {
        var perIteration = Math.Max(1, operations / Iterations);
        var warmupIterations = (Math.Max(0, warmup) + perIteration - 1) / perIteration;
        var job = Job.Default
            .WithToolchain(InProcessNoEmitToolchain.DontLogOutput)
            .WithInvocationCount(perIteration)
            .WithUnrollFactor(1)
            .WithWarmupCount(warmupIterations)
            .WithIterationCount(Iterations)
            .WithLaunchCount(1)
            .WithEvaluateOverhead(false);
        var config = ManualConfig.CreateEmpty()
            .AddJob(job)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddLogger(NullLogger.Instance)
            .WithArtifactsPath(Artifacts)
            .WithOptions(ConfigOptions.DisableLogFile);

        _work = action;
        _callBytes = new long[perIteration * Iterations];
        _calls = 0;
        try
        {
            var summary = BenchmarkRunner.Run<FrameBench>(config);
            if (summary.HasCriticalValidationErrors || summary.Reports.Length == 0 || summary.Reports[0].ResultStatistics is null)
            {
                var why = string.Join("; ", summary.ValidationErrors.Select(e => e.Message));
                throw new InvalidOperationException($"BenchmarkDotNet did not measure the work{(why.Length > 0 ? ": " + why : ".")}");
            }

            var report = summary.Reports[0];
            var stats = report.ResultStatistics!;
            var harnessBytes = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? 0L;
            var kept = (int)Math.Min(_calls, _callBytes.Length);
            var threadBytes = 0L;
            for (var i = 0; i < kept; i++)
            {
                threadBytes += _callBytes[i];
            }

            var bytes = kept == 0 ? 0.0 : threadBytes / (double)kept;
            return new Measurement(
                stats.Mean / 1000.0,
                stats.StandardDeviation / 1000.0,
                stats.Median / 1000.0,
                stats.Percentiles.P95 / 1000.0,
                stats.Min / 1000.0,
                bytes,
                report.GcStats.TotalOperations,
                harnessBytes);
        }
        finally
        {
            _work = null;
        }
    }

    /// <summary>
    /// True when this process runs as the game does: no profile-guided recompiling (the game ships with it off) and
    /// the workstation collector; a Debug build is refused by BenchmarkDotNet itself.
    /// </summary>
    public static bool CheckRuntime(out string problem)
    {
        var pgo = AppContext.TryGetSwitch("System.Runtime.TieredPGO", out var on) ? on : (bool?)null;
        var env = Environment.GetEnvironmentVariable("DOTNET_TieredPGO");
        if (pgo != false || env is "1")
        {
            problem = "The benches must run without profile-guided recompiling, as the game ships (TieredPGO is off in Holdout.Bench.csproj; unset DOTNET_TieredPGO).";
            return false;
        }

        if (GCSettings.IsServerGC)
        {
            problem = "The benches must run with the workstation collector, as the game does (unset DOTNET_gcServer).";
            return false;
        }

        problem = "";
        return true;
    }
}
