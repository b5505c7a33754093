using Holdout.Content;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Economy;

/// <summary>The shipped first level played by the autopilot: what it buys at the spend points goes to work.</summary>
public sealed class LevelEconomyRunTests
{
    [Fact]
    public void Cards_are_taken_a_soldier_shoots_and_the_builder_repairs_a_construction()
    {
        LevelFixture.ResetClassWideState();
        LaunchOptions.Autoplay = true;
        var loop = new GameLoop(1);
        using var platform = PlatformServices.CreateHeadless();
        platform.Attach(loop);
        try
        {
            GameScenes.AddBuildList(loop.Scenes, GameContent.Load(GameContent.FindShippedFolder()));
            loop.Scenes.LoadImmediately(GameScenes.FirstLevel);
            var bus = ComponentInjector.Instance!.SignalBus;
            var cards = 0;
            bus.Sub<HandleUpgrades>(_ => cards++);
            var scene = loop.Scenes.Active!;
            var constructions = scene.FindComponents<ConstructableObject>();
            var last = constructions.Select(c => c.Health).ToArray();
            var repaired = false;
            var soldierShot = false;
            for (var frame = 0; frame < 60 * 300 && !(cards >= 2 && repaired && soldierShot); frame++)
            {
                loop.Tick(1f / 60f);
                var builders = scene.FindComponents<Constructor>();
                for (var i = 0; i < constructions.Count; i++)
                {
                    var health = constructions[i].Health;
                    repaired |= health > last[i] && builders.Any(b => ReferenceEquals(b.CurrentObject, constructions[i]));
                    last[i] = health;
                }

                soldierShot |= scene.FindComponents<Mercenary>().Any(m => m.SceneObject.GetComponentInChildren<Weapon>() is { CreatedCount: > 0 });
            }

            Assert.True(cards >= 2, $"cards taken: {cards}");
            Assert.True(soldierShot, "a recruited soldier fired at the zombies");
            Assert.True(repaired, "the recruited builder raised a construction's health");
        }
        finally
        {
            LaunchOptions.Autoplay = false;
            LevelFixture.ResetClassWideState();
        }
    }
}
