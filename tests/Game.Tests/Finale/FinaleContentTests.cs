/*
 * Checks how the finale section of a level file is read and what the shipped level builds from its
 * own. The parsing tests feed one YAML text to LevelLoader.Parse, whole, cut short or with one
 * fragment replaced, and look at the returned layout and the errors gathered in a ContentReport.
 * The last test builds the shipped level's scene in a real game loop and confirms that the boss,
 * the helicopter and the finish screen start hidden.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Data;
using Holdout.Content.Loading;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;

namespace Holdout.Game.Tests.Finale;

public sealed class FinaleContentTests
{
    /// <summary>
    /// The tests edit this text by exact match, so a fragment named in the InlineData rows must
    /// stay spelled the same, spaces included. The finale section must stay last, because one test
    /// cuts the text off where it begins.
    /// </summary>
    private const string Level = """
        stage: 0
        navigation: { min: [-20, -20], max: [20, 20], cellSize: 0.5 }
        camera: { offset: [0, 15, -10], xRotation: 52, fov: 55 }
        ground: { size: [60, 60], colour: '#7ea35a' }
        house:
          position: [0, 0, 0]
          size: [7, 3.2, 6]
          health: 600
          objIndex: 1
          walls: '#e2c89a'
          roof: '#9a4032'
          door: { width: 1.3, height: 2.2, colour: '#6b4530' }
        hero: { spawn: [0, -6] }
        boundary: { radius: 18 }
        stages:
          - targetPos: [0, 0]
            spawners: [[-15, 0]]
            wave:
              - { type: SlowZombie, count: 3, delay: 1.2, nextSubwaveDelay: 2, waitBeforeAllZombiesDie: true }
        evacuation: { enemies: [SlowZombie], delay: 2.5 }
        finale:
          boss:
            position: [0, 12]
            health: 500
            summon: { kind: FastZombie, count: [1, 2], radius: 2 }
            attacks:
              - { type: MeleeAttack, count: 1, range: 3, damage: 20, cooldown: 3, animationDuration: 1.5, minDistanceToActivate: 3 }
              - { type: RangeAttack, count: 1, range: 1.5, damage: 10, cooldown: 8, animationDuration: 2, minDistanceToActivate: 12 }
          helipad: { position: [5, -12], price: 3 }
          helicopter: { path: [[40, 20, -40], [5, 0, -12]], exit: [-40, 40, 40] }
          revive: { seconds: 5 }
          finish: { delay: 1.5 }
        """;

    [Fact]
    public void Finale_section_gives_the_boss_its_attacks_the_flight_and_the_timings()
    {
        var report = new ContentReport();
        var finale = LevelLoader.Parse(Level, "level.yaml", report).Finale;
        Assert.Empty(report.Errors);
        // Positions on the ground are written as two numbers, x and z, and get y = 0: [0, 12]
        // becomes (0, 0, 12). Points of the flight path carry all three.
        Assert.Equal((new Vector3(0f, 0f, 12f), 500, EnemyType.FastZombie, new Vector2(1f, 2f)), (finale.Boss.Position, finale.Boss.Health, finale.Boss.SummonKind, finale.Boss.SummonCount));
        Assert.Equal([BossAttackType.MeleeAttack, BossAttackType.RangeAttack], finale.Boss.Attacks.Select(a => a.Type));
        Assert.Equal(12f, finale.Boss.Attacks[1].MinDistanceToActivate);
        Assert.Equal((new Vector3(5f, 0f, -12f), 3), (finale.Helipad.Position, finale.Helipad.Price));
        Assert.Equal([new Vector3(40f, 20f, -40f), new Vector3(5f, 0f, -12f)], finale.Helicopter.Path);
        Assert.Equal((5f, 1.5f), (finale.ReviveSeconds, finale.FinishDelay));

        // Without the section a level ends with the built-in defaults.
        var bare = LevelLoader.Parse(Level[..Level.IndexOf("finale:", StringComparison.Ordinal)], "level.yaml", report).Finale;
        // Both parses write to the same report, so this covers the shortened text, which ends just
        // before the finale key.
        Assert.Empty(report.Errors);
        // Compares the reference: a missing section yields the shared default object itself, not
        // an equal copy.
        Assert.Same(FinaleLayout.Default, bare);
    }

    /// <summary>
    /// Each row breaks one thing and names where the error must point and a part of its message.
    /// The helipad at x = 50 fails because the navigation area ends at 20, while the intact flight
    /// path may start at 40, outside that area.
    /// </summary>
    [Theory]
    [InlineData("type: MeleeAttack, count: 1", "type: Stomp, count: 1", "finale.boss.attacks[0].type", "unknown boss attack type 'Stomp'")]
    [InlineData("animationDuration: 1.5, ", "", "finale.boss.attacks[0]", "animationDuration")]
    [InlineData("count: [1, 2]", "count: [3, 1]", "finale.boss.summon.count", "the minimum first")]
    [InlineData("position: [5, -12]", "position: [50, -12]", "finale.helipad.position", "outside the walkable area")]
    [InlineData("path: [[40, 20, -40], [5, 0, -12]]", "path: [[5, 0, -12]]", "finale.helicopter.path", "at least two points")]
    [InlineData("seconds: 5", "seconds: 0", "finale.revive.seconds", "outside")]
    [InlineData("finish: { delay: 1.5 }", "finish: { delay: 1.5, later: 2 }", "finale.finish", "later")]
    public void Broken_finale_is_reported_with_file_line_and_path(string find, string replace, string path, string message)
    {
        var report = new ContentReport();
        // Replace leaves the text unchanged when the fragment is not found; the level would then
        // parse cleanly and the single-error check below would fail.
        LevelLoader.Parse(Level.Replace(find, replace, StringComparison.Ordinal), "level.yaml", report);
        var error = Assert.Single(report.Errors);
        // A reported path that goes deeper than the expected one is accepted: if it starts with
        // the expected path, it is swapped for it. Otherwise the real path is compared, so a
        // failure message shows it.
        Assert.Equal(("level.yaml", path), (error.File, error.Path.StartsWith(path, StringComparison.Ordinal) ? path : error.Path));
        // The finale key is on the 21st line of the text, so a number above 20 shows that the
        // error points into that section.
        Assert.True(error.Line > 20, error.ToString()); // the finale section is at the end of the file
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Shipped_level_builds_its_end_hidden_until_it_is_needed()
    {
        var content = GameContent.Shipped;
        Assert.Equal(3, content.Levels[0].Finale.Boss.Attacks.Count);
        var loop = new GameLoop(1);
        loop.Scenes.Add("level", scene => LevelScene.Build(scene, content, 0));
        loop.Scenes.LoadImmediately(0);
        // Three frames let the scene's objects start up, so what is checked is the state they
        // settle in and not just what the builder set.
        loop.Run(3, 1f / 60f);
        var scene = loop.Scenes.Active!;
        // A plain search passes over inactive objects, and the boss is expected to be one, hence
        // includeInactive.
        var boss = scene.FindComponent<FirstBoss>(includeInactive: true)!;
        Assert.False(boss.SceneObject.ActiveSelf);
        Assert.Equal(["MeleeAttack1", "RangeAttack1", "BonusAttack1"], boss.Attacks.Select(a => a.TriggerName));
        Assert.NotNull(boss.Attacks[0].Partile);
        Assert.False(scene.FindComponent<Helicopter>(includeInactive: true)!.SceneObject.ActiveSelf);
        // Here the component itself sits on an active object, since the search finds it without
        // includeInactive; it is its view that is hidden.
        Assert.False(scene.FindComponent<Template.Scripts.UI.WinLose.FinishView>()!._view!.ActiveSelf);
        Assert.NotNull(scene.FindComponent<Template.Scripts.UI.WinLose.ReviveView>());
        Assert.NotNull(scene.FindComponent<MoneySystem>());
    }
}
