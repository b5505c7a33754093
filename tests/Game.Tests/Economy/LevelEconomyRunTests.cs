/*
 * Runs the real first level frame by frame until two cards are taken, a builder has repaired
 * something and a soldier has fired, or the time is up. The three results are latched, so they may
 * come in any order and need not hold at the same moment.
 */
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Economy;

/// <summary>The shipped first level played by the autopilot: what it buys at the spend points goes to work.</summary>
public sealed class LevelEconomyRunTests
{
    [Fact]
    public void Cards_are_taken_a_soldier_shoots_and_the_builder_repairs_a_construction()
    {
        using var level = new AutoplayedLevel();
        var cards = 0;
        level.Bus.Sub<HandleUpgrades>(_ => cards++);
        var scene = level.Scene;
        var constructions = scene.FindComponents<ConstructableObject>();
        var last = constructions.Select(c => c.Health).ToArray();
        var repaired = false;
        var soldierShot = false;
        // At most 18,000 frames, five minutes at 60 frames a second.
        for (var frame = 0; frame < 60 * 300 && !(cards >= 2 && repaired && soldierShot); frame++)
        {
            level.Tick();
            var builders = scene.FindComponents<Constructor>();
            for (var i = 0; i < constructions.Count; i++)
            {
                var health = constructions[i].Health;
                // Health can also rise without a builder, so a rise counts only while one has this
                // construction as its current object. Comparing with the previous frame lets 100,
                // 60, 61 count as a repair.
                repaired |= health > last[i] && builders.Any(b => ReferenceEquals(b.CurrentObject, constructions[i]));
                last[i] = health;
            }

            soldierShot |= scene.FindComponents<Mercenary>().Any(m => m.SceneObject.GetComponentInChildren<Weapon>() is { CreatedCount: > 0 });
        }

        Assert.True(cards >= 2, $"cards taken: {cards}");
        Assert.True(soldierShot, "a recruited soldier fired at the zombies");
        Assert.True(repaired, "the recruited builder raised a construction's health");
    }
}
