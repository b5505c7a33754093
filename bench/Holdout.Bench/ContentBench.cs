using System.Numerics;
using Holdout.Content;
using Holdout.Content.Levels;
using Holdout.Content.Loading;
using Holdout.Content.Scenes;
using Holdout.Content.Visuals;
using Holdout.Engine.Core;
using Template.Scripts.Utils;

namespace Holdout.Bench;

/// <summary>
/// What content costs: reading and checking every content file, building the first level from it, and the
/// per-frame cost of posed zombie figures (controller plus poser) at the counts a busy level reaches.
/// </summary>
public sealed class ContentBench : IBenchSuite
{
    private const float Frame = 1f / 60f;

    public string Name => "content";

    public void Run(BenchContext context)
    {
        var folder = GameContent.FindShippedFolder();
        var content = GameContent.Load(folder);
        context.Measure("load and check every content file", 40, () => GameContent.Load(folder), 5);
        var files = Directory.GetFiles(folder, "*.yaml", SearchOption.AllDirectories);
        context.Measure("of which parsing every content file", 40, () => ParseAll(files), 5);
        var figures = Path.Combine(folder, FigureLoader.FileName);
        context.Measure("of which parsing figures.yaml", 40, () => ContentDocument.Load(figures, new ContentReport()), 5);
        context.Measure("of which parsing figures/scenery.yaml", 40, () => ContentDocument.Load(Path.Combine(folder, FigureLoader.SceneryFileName), new ContentReport()), 5);
        context.Measure("of which parsing figures/effects.yaml", 40, () => ContentDocument.Load(Path.Combine(folder, FigureLoader.EffectsFileName), new ContentReport()), 5);
        var parsed = ContentDocument.Load(figures, new ContentReport());
        var parsedScenery = ContentDocument.Load(Path.Combine(folder, FigureLoader.SceneryFileName), new ContentReport());
        var parsedEffects = ContentDocument.Load(Path.Combine(folder, FigureLoader.EffectsFileName), new ContentReport());
        context.Measure("of which reading the figures (parsed already)", 40, () => FigureLoader.Read(parsed, parsedScenery, parsedEffects), 5);

        // The load reads the figures on a worker beside the other files, so this row is its longest path rather
        // than a part of its sum.
        context.Measure("the figures parsed and read, alone (all three files side by side)", 40, () => FigureLoader.Load(folder, new ContentReport(), f => f), 5);
        context.Measure("build the first level's surroundings", 40, () => BuildEnvironment(content), 5);
        context.Measure("load content, then build the first level scene", 20, () => LevelScene(GameContent.Load(folder)), 3);
        context.Measure("build the first level scene (content loaded)", 40, () => LevelScene(content), 5);
        var (build, _) = context.Measure("build one zombie figure (rig, controller, poser)", 400, () => BuildZombies(content, 1));
        context.Note($"  about {build * 32 / 1000:F1} ms to build one of each of the 32 kinds");

        // Let the JIT settle on optimized code for the frame path first, so the first count is not the slow one.
        var settle = BuildZombies(content, 200);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < 1500)
        {
            settle.Tick(Frame);
        }

        foreach (var count in new[] { 25, 100 })
        {
            var level = RunningLevel(content, count);
            var (us, bytes) = context.Measure($"first level with {count} zombies at the house, one frame", 1200, () => level.Tick(Frame), 300);
            context.Note($"  {us / 1000:F2} ms per frame, {bytes:F0} B allocated per frame");
        }

        foreach (var count in new[] { 50, 200 })
        {
            var loop = BuildZombies(content, count);
            var (us, bytes) = context.Measure($"{count} posed zombies running, one frame", 2000, () => loop.Tick(Frame), 600);
            context.Note($"  {us * 1000 / count:F0} ns per zombie; {bytes:F0} B allocated per frame");
        }
    }

    private static void ParseAll(string[] files)
    {
        foreach (var file in files)
        {
            ContentDocument.Load(file, new ContentReport());
        }
    }

    private static GameLoop BuildEnvironment(GameContent content)
    {
        var loop = new GameLoop(1);
        loop.Scenes.Add("level", scene => LevelEnvironment.Build(scene, content.Levels[0]));
        loop.Scenes.LoadImmediately(0);
        return loop;
    }

    private static GameLoop LevelScene(GameContent content)
    {
        LevelFixtureReset();
        var loop = new GameLoop(1);
        GameScenes.AddBuildList(loop.Scenes, content);
        loop.Scenes.LoadImmediately(GameScenes.FirstLevel);
        loop.Tick(Frame);
        return loop;
    }

    /// <summary>The level started, with <paramref name="count"/> zombies placed by the spawners and walking to the house.</summary>
    private static GameLoop RunningLevel(GameContent content, int count)
    {
        var loop = LevelScene(content);
        for (var i = 0; i < 3; i++)
        {
            loop.Tick(Frame);
        }

        loop.Input.SetPointer(new Vector2(270f, 480f), true);
        loop.Tick(Frame);
        loop.Input.SetPointer(new Vector2(270f, 480f), false);
        loop.Tick(Frame);
        var spawners = loop.Scenes.Active!.FindComponent<SpawnersHandler>()!;
        for (var i = 0; i < count; i++)
        {
            spawners.SpawnByType((EnemyType)(i % 8), 1f);
        }

        // Walk them in: the measured frames are of a crowd at the house, striking it.
        for (var i = 0; i < 60 * 25; i++)
        {
            loop.Tick(Frame);
        }

        return loop;
    }

    /// <summary>Class-wide state a level leaves behind (the deferred-call service) must not leak into the next build.</summary>
    private static void LevelFixtureReset() => WaitSystem.instance = null;

    private static GameLoop BuildZombies(GameContent content, int count)
    {
        var loop = new GameLoop(1);
        loop.Scenes.Add("zombies", scene =>
        {
            var kinds = content.Zombies.All.ToArray();
            for (var i = 0; i < count; i++)
            {
                var kind = kinds[i % kinds.Length];
                var zombie = scene.CreateObject(kind.Type.ToString(), new Vector3(i % 20, 0f, i / 20));
                var animator = ZombieFigure.BuildAnimated(zombie, kind);
                animator.SetFloat(ZombieAnimator.Run, kind.Speed);
                animator.AddEventHandler(ZombieAnimator.CheckForEnemies, static _ => { });
            }
        });
        loop.Scenes.LoadImmediately(0);
        return loop;
    }
}
