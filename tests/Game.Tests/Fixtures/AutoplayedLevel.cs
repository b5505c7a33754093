/*
 * Plays the first level of the shipped content on a headless platform, stepping the loop by a
 * fixed frame time. The constructor and Dispose both reset static state shared with other
 * fixtures, so dispose one instance before making the next.
 */
using Holdout.Content;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;

namespace Holdout.Game.Tests.Fixtures;

/// <summary>The shipped first level from the game's own build list, played by the autopilot on the headless platform.</summary>
internal sealed class AutoplayedLevel : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly PlatformServices _platform;

    public AutoplayedLevel(ulong seed = 1)
    {
        LevelFixture.ResetClassWideState();
        LaunchOptions.Autoplay = true;
        Loop = new GameLoop(seed);
        _platform = PlatformServices.CreateHeadless();
        _platform.Attach(Loop);
        GameScenes.AddBuildList(Loop.Scenes, GameContent.Load(GameContent.FindShippedFolder()));
        Loop.Scenes.LoadImmediately(GameScenes.FirstLevel);
    }

    public GameLoop Loop { get; }

    public Scene Scene => Loop.Scenes.Active!;

    public SignalBus Bus => ComponentInjector.Instance!.SignalBus;

    public void Tick(int frames = 1) => Loop.Run(frames, Frame);

    public void Dispose()
    {
        _platform.Dispose();
        // ResetClassWideState does not touch this flag, so without this line autoplay would stay
        // on for later tests.
        LaunchOptions.Autoplay = false;
        LevelFixture.ResetClassWideState();
    }
}
