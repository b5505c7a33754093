using Holdout.Content;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Economy;

public sealed class AutopilotEconomyTests
{
    [Fact]
    public void On_the_first_level_the_autopilot_pays_at_spend_points_recruits_and_takes_cards()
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
            var recruits = new List<CreateSoldiers>();
            var upgrades = new List<HandleUpgrades>();
            var dealt = 0;
            bus.Sub<CreateSoldiers>(recruits.Add);
            bus.Sub<HandleUpgrades>(upgrades.Add);
            bus.Sub<ShowChoiceUI>(_ => dealt++);
            var scene = loop.Scenes.Active!;
            var pilot = scene.FindComponent<Autopilot>()!;
            var choices = scene.FindComponent<ChoiceController>()!;

            for (var frame = 0; frame < 60 * 240 && (recruits.Count < 2 || upgrades.Count < 2); frame++)
            {
                loop.Tick(1f / 60f);
            }

            Assert.True(recruits.Count >= 2, $"units recruited: {recruits.Count}");
            Assert.True(upgrades.Count >= 2, $"cards taken: {upgrades.Count} of {dealt} deals");
            Assert.Contains(recruits, r => r.type == AIType.Soldier);
            Assert.All(upgrades, u => Assert.False(u.HideParticles));
            Assert.Equal(upgrades.Count, scene.FindComponent<GameController>()!.ReturnUpgrades().Count);

            // Every deal was answered and play went on.
            loop.Run(120, 1f / 60f);
            Assert.False(choices.ChoosingNow);
            Assert.Equal(upgrades.Count, pilot.CardsTapped);
            Assert.False(scene.FindComponent<GameController>()!.IsOnPause);
        }
        finally
        {
            LaunchOptions.Autoplay = false;
            LevelFixture.ResetClassWideState();
        }
    }
}
