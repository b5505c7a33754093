using Holdout.Content;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Template.Scripts.DI;

namespace Holdout.Bench;

/// <summary>
/// Frame cost of the first level's end against the same level before it: the boss out (walking, striking,
/// throwing, summoning), then the rescue helicopter flying in with its rotors and landing in dust while the
/// evacuation's zombies come.
/// </summary>
public sealed class FinaleBench : IBenchSuite
{
    private const float Frame = 1f / 60f;

    public string Name => "finale";

    public void Run(BenchContext context)
    {
        var loop = new GameLoop(5);
        using var platform = PlatformServices.CreateHeadless();
        platform.Attach(loop);
        loop.Scenes.Add("level", scene => LevelScene.Build(scene, GameContent.Shipped, 0));
        loop.Scenes.LoadImmediately(0);
        loop.Run(5, Frame);
        var scene = loop.Scenes.Active!;
        var bus = ComponentInjector.Instance!.SignalBus;
        bus.Fire(new Pause(false));

        var hero = scene.FindComponent<PlayerController>()!;
        var (baseline, _) = context.Measure("level frame, before the end", 600, () => loop.Tick(Frame));

        var boss = scene.FindComponent<FirstBoss>(includeInactive: true)!;
        boss.Transform.Position = hero.Transform.Position + new System.Numerics.Vector3(8f, 0f, 2f);
        boss.SceneObject.SetActive(true);
        boss.Activate();
        hero.Health = 1e9f;
        var (withBoss, _) = context.Measure("level frame, boss out and attacking", 1200, () => loop.Tick(Frame));
        context.Note($"  boss: {withBoss / baseline:F2}x the plain frame; zombies alive {scene.FindComponent<GameController>()!.EnemiesCount}");

        // Its death calls the helicopter; the evacuation's zombies spawn while it comes.
        boss.TakeDamage(boss.Health);
        var (approach, _) = context.Measure("level frame, helicopter flying in, evacuation spawning", 600, () => loop.Tick(Frame));
        loop.Run(900, Frame);
        var (landed, _) = context.Measure("level frame, helicopter landed in dust", 600, () => loop.Tick(Frame));
        context.Note($"  helicopter: approach {approach / baseline:F2}x, landed {landed / baseline:F2}x the plain frame; zombies alive {scene.FindComponent<GameController>()!.EnemiesCount}");
    }
}
