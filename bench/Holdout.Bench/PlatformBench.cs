/*
 * Times a preference store first, then a simulated ad service and an event file writer. Run gives
 * both halves one fresh temporary folder and deletes it at the end, even when a measurement
 * throws. The store is read and written on its own, then attached to a game loop so that a tick
 * hands changes to the writer thread, and detached again before Save is timed on the calling
 * thread. The order matters, because stored keys and the running counters carry over from one
 * measurement to the next.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Engine.Storage;

namespace Holdout.Bench;

/// <summary>Preference store reads, writes and flushes; the per-frame cost of the platform services.</summary>
public sealed class PlatformBench : IBenchSuite
{
    /// <summary>
    /// With the "data" string these make the 61 keys of the first label; later "PlayerMoney" is the
    /// 61st integer beside the 2 KB string.
    /// </summary>
    private const int Keys = 60;

    public string Name => "platform";

    public void Run(BenchContext context)
    {
        var folder = Path.Combine(Path.GetTempPath(), "holdout-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            RunStore(context, folder);
            RunServices(context, folder);
        }
        finally
        {
            // RunStore disposes its store on return, so that store is closed before its folder is
            // removed.
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void RunStore(BenchContext context, string folder)
    {
        var names = new string[Keys];
        using var store = PreferenceStore.Open(folder);
        for (var i = 0; i < Keys; i++)
        {
            names[i] = "stage" + i + "bestWave";
            store.SetInt(names[i], i);
        }

        store.SetString("data", new string('x', 2000));
        store.Save();

        var sink = 0;
        var n = 0;
        context.Measure("store GetInt (61 keys)", 1_000_000, () => sink += store.GetInt(names[n++ % Keys]));
        context.Measure("store SetInt, same value (no change)", 1_000_000, () =>
        {
            // Reads n once so that name and value stay paired: key 7 already holds 7, and writing
            // 7 again changes nothing.
            var k = n++ % Keys;
            store.SetInt(names[k], k);
        });

        var loop = new GameLoop();
        store.Attach(loop);
        context.Measure("empty frame with store attached, nothing changed", 200_000, () => loop.Tick(1f / 60f));
        var value = 0;
        context.Measure("frame with one SetInt: hand 61 keys + 2 KB to the writer", 300, () =>
        {
            // The counter runs on through the later measurements, so each write differs from the
            // one before and leaves something to save.
            store.SetInt("PlayerMoney", value++);
            loop.Tick(1f / 60f);
        }, warmup: 20);
        store.Detach();
        context.Measure("Save on the calling thread: 61 keys + 2 KB (fsync + rename)", 300, () =>
        {
            store.SetInt("PlayerMoney", value++);
            store.Save();
        }, warmup: 20);

        // A large file: the game's thread only hands the change over, the writer thread pays for the write.
        store.SetString("data", new string('x', 5 * 1024 * 1024));
        store.Save();
        store.Attach(loop);
        context.Measure("frame with one SetInt, 5 MB file: the game's thread", 300, () =>
        {
            store.SetInt("PlayerMoney", value++);
            loop.Tick(1f / 60f);
        }, warmup: 20);
        // Waits up to a minute for the queued 5 MB writes, so they do not compete with the Save
        // timed next.
        store.WaitForBackgroundWrites(TimeSpan.FromMinutes(1));
        store.Detach();
        context.Measure("Save on the calling thread, 5 MB file (what the writer thread pays)", 20, () =>
        {
            store.SetInt("PlayerMoney", value++);
            store.Save();
        }, warmup: 2);

        var memory = PreferenceStore.InMemory();
        context.Measure("memory store SetInt, changed value", 1_000_000, () => memory.SetInt("PlayerMoney", value++));
        context.Note($"(checksum {sink})");
    }

    private static void RunServices(BenchContext context, string folder)
    {
        var ads = new SimulatedAdMediation(2, 5, 1);
        ads.Initialize("0a1b2c3d4");
        context.Measure("simulated ads Tick (loading, overlay open)", 1_000_000, () =>
        {
            // Asks for a new ad whenever none is loading, which keeps the loading path busy for
            // the whole measurement.
            if (!ads.IsLoading(AdKind.Interstitial))
            {
                ads.Load(AdKind.Interstitial);
            }

            ads.Tick(1f / 60f);
        });

        var reporter = new JsonLinesEventReporter(Path.Combine(folder, JsonLinesEventReporter.FileName), new TestClock(), enabled: true);
        var parameters = new AnalyticsParameters { { "level_number", 3 }, { "level_count", 1 }, { "game_mode", "classic" } };
        var previous = Log.MinimumLevel;
        // The level is static, so it is raised only for the 5,000 timed reports and their 500
        // warm-up runs, then restored in the finally block.
        Log.MinimumLevel = LogLevel.Warning;
        try
        {
            context.Measure("analytics event appended as a JSON line", 5_000, () => reporter.ReportEvent("level_start", parameters));
        }
        finally
        {
            Log.MinimumLevel = previous;
        }
    }
}
