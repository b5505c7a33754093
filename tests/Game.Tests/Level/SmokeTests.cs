/*
 * Checks in one run that a zombie placed in a started level finds its way to the house and damages
 * it within 20 seconds.
 */
using System.Numerics;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Level;

public class SmokeTests
{
    [Fact]
    public void A_placed_zombie_walks_to_the_house_and_strikes_it()
    {
        // Without a hero, the zombie has no player to chase or be shot by.
        using var level = LevelFixture.Load(o => o.Hero = false);
        level.Settle();
        level.StartLevel();
        var zombie = level.PlaceZombie(new ZombieSpec(), new Vector3(0f, 0f, 12f));
        var struck = level.RunUntil(() => level.House!.Health < level.House.MaxHealth, 20f);
        Assert.True(struck, $"house {level.House!.Health}, zombie at {zombie.Transform.Position}, remaining {zombie.GetComponent<Holdout.Engine.Navigation.NavAgent>()!.RemainingDistance}");
    }
}
