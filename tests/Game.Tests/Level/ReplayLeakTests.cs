using System.Runtime.CompilerServices;
using Holdout.Content;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Engine.Storage;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Level;

/// <summary>A replayed level lets go of the one before: nothing class-wide or on the platform keeps an old scene alive.</summary>
public sealed class ReplayLeakTests
{
    private const float Frame = 1f / 60f;
    private const int LevelIndex = 2;

    private static readonly GameContent Content = GameContent.Load(GameContent.FindShippedFolder());

    [Fact]
    public void Every_replayed_level_scene_is_collected_once_the_next_one_runs()
    {
        LevelFixture.ResetClassWideState();
        var autoplay = LaunchOptions.Autoplay;
        LaunchOptions.Autoplay = true;
        var loop = new GameLoop(11);
        var platform = PlatformServices.CreateHeadless();

        try
        {
            platform.Attach(loop);
            GameScenes.AddBuildList(loop.Scenes, Content);
            var played = new List<WeakReference>();
            for (var replay = 0; replay < 3; replay++)
            {
                played.Add(PlayAWhile(loop, seconds: 20f));
            }

            // The scene now running is the last one; every one before it must be gone.
            loop.Scenes.LoadImmediately(LevelIndex);
            Play(loop, 1f);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            for (var i = 0; i < played.Count; i++)
            {
                Assert.False(played[i].IsAlive, $"the level scene of replay {i + 1} is still reachable after the level was loaded again");
            }
        }
        finally
        {
            LaunchOptions.Autoplay = autoplay;
            platform.Detach();
            LevelFixture.ResetClassWideState();
        }
    }

    // Kept out of line so that no local of the test holds the scene.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayAWhile(GameLoop loop, float seconds)
    {
        loop.Scenes.LoadImmediately(LevelIndex);
        var scene = new WeakReference(loop.Scenes.Active);
        Play(loop, seconds);

        // The autopilot started the level: its waves ran, zombies came and fell.
        var level = loop.Scenes.Active!;
        Assert.True(level.FindComponent<WavesHandler>()!.OverallTimeFromLevelStarted >= seconds - 5f);
        Assert.True(level.FindComponent<GameController>()!.EnemiesKilled > 0);
        return scene;
    }

    private static void Play(GameLoop loop, float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            loop.Tick(Frame);
        }
    }
}
