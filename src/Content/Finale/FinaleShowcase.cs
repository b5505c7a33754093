using System.Numerics;
using Holdout.Engine.Core;
using Template.Scripts.DI;

namespace Holdout.Content.Finale;

/// <summary>
/// Skips a level straight to its end, for looking at it: a few frames in (after the progress save's pause) the
/// level resumes without waves and either the boss comes out at once or the helicopter is called. For window
/// tests it prints a line to standard output at each step ("finale: revive offer", "finale: finish screen",
/// "finale: left").
/// </summary>
public sealed class FinaleShowcase : Component
{
    private int _frames;
    private bool _offerSeen;
    private bool _finishSeen;

    public bool Boss { get; set; }

    /// <summary>Start the hero wounded, so the boss can knock him down and the revive offer shows.</summary>
    public bool WoundHero { get; set; } = true;

    protected override void OnUpdate()
    {
        ++_frames;
        Report();
        if (_frames != 5 || ComponentInjector.Instance?.SignalBus is not { } bus)
        {
            return;
        }

        bus.Fire(new Pause(false));
        if (Scene.FindComponent<StartMenu>() is { _view: { } prompt })
        {
            prompt.SetActive(false);
        }

        if (Boss && Scene.FindComponent<BossBase>(includeInactive: true) is { } boss)
        {
            // Near the hero, where the camera looks.
            if (Scene.FindComponent<PlayerController>() is { } hero)
            {
                boss.Transform.Position = hero.Transform.Position + (WoundHero ? new Vector3(8f, 0f, 2f) : new Vector3(6f, 0f, -5f));

                if (WoundHero)
                {
                    // Wounded, so the boss can knock him down and the revive offer shows.
                    hero.Health = MathF.Min(hero.Health, 30f);
                }
            }

            // The fence line and the towers down, so the boss goes for the hero rather than the planks.
            foreach (var construction in Scene.FindComponents<ConstructableObject>())
            {
                construction.TakeDamage(construction.MaxHealth * 2f);
            }

            boss.SceneObject.SetActive(true);
            boss.Activate();
        }
        else if (!Boss)
        {
            bus.Fire(new CallHeli([], 1f));
        }
    }

    protected override void OnDestroyed() => Print("finale: left");

    // Window tests read these lines from standard output, apart from the log on standard error.
    private static void Print(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    private void Report()
    {
        if (!_offerSeen && Scene.FindComponent<Template.Scripts.UI.WinLose.ReviveView>() is { TakesTaps: true })
        {
            _offerSeen = true;
            Print("finale: revive offer");
        }

        if (!_finishSeen && Scene.FindComponent<Template.Scripts.UI.WinLose.FinishView>() is { IsShown: true })
        {
            _finishSeen = true;
            Print("finale: finish screen");
        }
    }
}

/// <summary>The look-at scenes of the level's end.</summary>
public static class FinaleScenes
{
    /// <summary>The first level with its boss out at once: walking, danger circles, strikes, stones, summons; the hero starts wounded.</summary>
    public static void BuildBoss(Scene scene) => Build(scene, boss: true);

    /// <summary>The first level with the second boss out at once: the red arrow and the earthquake, the marked spots and the pieces of ground, strikes.</summary>
    public static void BuildSecondBoss(Scene scene) => Build(scene, true, Data.BossKind.Second);

    /// <summary>The first level with the third boss out at once: the marked line, the second's wait, the charge through the hero.</summary>
    public static void BuildThirdBoss(Scene scene) => Build(scene, true, Data.BossKind.Third);

    /// <summary>The first level with the rescue helicopter called at once: approach, landing in dust, boarding, take-off.</summary>
    public static void BuildHelicopter(Scene scene) => Build(scene, boss: false);

    private static void Build(Scene scene, bool boss, Data.BossKind kind = Data.BossKind.First)
    {
        var content = GameContent.Shipped;
        var layout = content.Levels[0];
        if (kind != Data.BossKind.First && content.Bosses.TryGetValue(kind, out var other))
        {
            layout = layout with { Finale = layout.Finale with { Boss = other with { Position = layout.Finale.Boss.Position } } };
        }

        Scenes.LevelScene.Build(scene, content, layout);
        scene.CreateObject("Showcase").AddComponent(new FinaleShowcase { Boss = boss, WoundHero = kind == Data.BossKind.First });
    }
}
