using System.Diagnostics;
using Holdout.Content;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Template.Scripts.Savable;

namespace Holdout.Bench;

/// <summary>
/// What saving costs: the level progress save at a sub-wave start on the shipped first level played into its
/// second wave (ten keys, three JSON records), against what its three texts alone allocate; and the binary store
/// under a save every frame: the cost of a save on the game's thread and how often the writer touches the disk.
/// </summary>
public sealed class PersistenceBench : IBenchSuite
{
    private const float Frame = 1f / 60f;

    public string Name => "persistence";

    public void Run(BenchContext context)
    {
        LevelSave(context);
        StoreUnderLoad(context);
    }

    private static void LevelSave(BenchContext context)
    {
        LaunchOptions.Autoplay = true;
        var loop = new GameLoop(3);
        using var platform = PlatformServices.CreateHeadless();
        platform.Attach(loop);
        GameScenes.AddBuildList(loop.Scenes, GameContent.Load(GameContent.FindShippedFolder()));
        loop.Scenes.LoadImmediately(GameScenes.FirstLevel);
        var prefs = platform.Preferences;
        for (var frame = 0; frame < 60 * 150 && !(prefs.GetInt(PrefsKeys.LastProgressWaveID) == 2 && loop.Scenes.Active!.FindComponents<Mercenary>().Count > 0); frame++)
        {
            loop.Tick(Frame);
        }

        LaunchOptions.Autoplay = false;
        var scene = loop.Scenes.Active!;
        var save = scene.FindComponent<GameplaySaveSystem>()!;
        var waves = scene.FindComponent<WavesHandler>()!;
        var store = scene.FindComponent<ResourcesController>()!;
        var sub = prefs.GetInt(PrefsKeys.LastProgressInternalWaveID);
        void Save() => save.SaveCurrentLevelProgress(1, waves.ViewWaveID, sub, waves.TotalWavesCount, store.ResourceCount, store.JetonsCount);

        var (us, bytes) = context.Measure("level progress save at a sub-wave start (10 keys, 3 records)", 2000, Save, 200);
        var units = prefs.GetString(PrefsKeys.LastProgressSavedUnits).Length;

        // The records go from the save's buffer into the store's own as UTF-8: no string is made for them.
        context.Note($"  {us / 1000:F3} ms on the game's thread; {bytes:F0} B allocated; units record {units} chars");
    }

    private static void StoreUnderLoad(BenchContext context)
    {
        var folder = Path.Combine(Path.GetTempPath(), "holdout-bench-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var file = new CountingFile();
            using (var store = new SavableAPI(new SavableContext(Path.Combine(folder, "store.bin")), file))
            {
                for (ushort id = 0; id < 40; id++)
                {
                    store.SaveDouble(id, id);
                    store.SaveString(id, "value " + id);
                }

                var n = 0;
                context.Measure("binary store: one save (lock, overwrite, counter)", 200_000, () => store.SaveInt(7, n++));

                // A save every frame at 60 frames a second for three seconds.
                var before = file.Writes;
                var watch = Stopwatch.StartNew();
                var frames = 0;
                while (watch.ElapsedMilliseconds < 3000)
                {
                    store.SaveLong(1, watch.ElapsedTicks);
                    frames++;
                    Thread.Sleep(16);
                }

                var seconds = watch.Elapsed.TotalSeconds;
                context.Note($"binary store under a save every frame: {frames} saves, {file.Writes - before} writes in {seconds:F2} s = {(file.Writes - before) / seconds:F1} writes/s (limit 10)");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed class CountingFile : IFileInterface
    {
        private readonly PlainFileInterface _plain = new();
        private int _writes;

        public int Writes => Volatile.Read(ref _writes);

        public byte[] ReadBytes(string filePath) => _plain.ReadBytes(filePath);

        public void WriteBytes(string filePath, byte[] bytes)
        {
            _plain.WriteBytes(filePath, bytes);
            Interlocked.Increment(ref _writes);
        }
    }
}
