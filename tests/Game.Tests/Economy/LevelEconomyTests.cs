/*
 * Loads the shipped first level through the scene list and a headless platform, without the usual
 * fixture, and follows one coin and one gem from the GameController through the hero's store to
 * the counters on screen. Class-wide state is reset before the loop is built and again after the
 * checks, because it outlives a single test.
 */
using Holdout.Content;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Economy;

public sealed class LevelEconomyTests
{
    [Fact]
    public void The_first_level_drops_authored_pickups_and_shows_the_counts_on_screen()
    {
        LevelFixture.ResetClassWideState();
        var loop = new GameLoop(3);
        using var platform = PlatformServices.CreateHeadless();
        platform.Attach(loop);
        GameScenes.AddBuildList(loop.Scenes, GameContent.Load(GameContent.FindShippedFolder()));
        loop.Scenes.LoadImmediately(GameScenes.FirstLevel);
        // The store first reports its counts on the second frame, so the counters read "0" by the
        // third.
        loop.Run(3);
        try
        {
            var scene = loop.Scenes.Active!;
            var game = scene.FindComponent<GameController>()!;
            var store = scene.FindComponent<ResourcesController>()!;
            var view = scene.FindComponent<ResourceView>()!;
            Assert.True(store.SceneObject.CompareTag("Player"));
            Assert.Equal(("0", "0"), (view._resourceText!.Text, view._jetonText!.Text));
            Assert.NotEmpty(store._backpackDatas);

            var coin = game.ReturnResource()!;
            coin.EnableResource();
            coin.Transform.Position = store.Transform.Position;
            var gem = game.ReturnJeton()!;
            gem.EnableResource();
            gem.Transform.Position = store.Transform.Position;
            loop.Run(2);
            Assert.Equal(("1", "1"), (view._resourceText.Text, view._jetonText.Text));
            // One resource is enough for the first pack. ActiveInHierarchy also requires its
            // parents to be active, so the pack really shows.
            Assert.True(store._backpackDatas[0]._backpack!.ActiveInHierarchy);
        }
        finally
        {
            LevelFixture.ResetClassWideState();
        }
    }
}
