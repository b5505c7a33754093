using Holdout.Content.Data;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Engine.Storage;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Meta;

/// <summary>
/// A bare scene with the system services, money and the shipped items, on the headless platform with a settable
/// clock; <see cref="Visit"/> builds it afresh (a new menu visit) with the given parts added.
/// </summary>
internal sealed class MetaScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public MetaScene(DateTime localNow)
    {
        LevelFixture.ResetClassWideState();
        SaveSystem.Reset();
        Clock = new TestClock(localNow);
        Loop = new GameLoop(3);
        Platform = PlatformServices.CreateHeadless(clock: Clock);
        Platform.Attach(Loop);
    }

    public TestClock Clock { get; }

    public GameLoop Loop { get; }

    public PlatformServices Platform { get; }

    public PreferenceStore Prefs => Platform.Preferences;

    public Scene Scene => Loop.Scenes.Active!;

    public static MetaCatalog Meta => MetaRun.Shipped.Meta;

    public List<object> Fired { get; } = [];

    public MoneySystem Money => Scene.FindComponent<MoneySystem>()!;

    /// <summary>Builds a new scene with <paramref name="parts"/> added to its own object, starts it and runs a frame.</summary>
    public void Visit(Action<SceneObject> parts)
    {
        var name = "visit" + Loop.Scenes.Count;
        Loop.Scenes.Add(name, scene =>
        {
            var system = GameScenes.SystemObject(scene, MetaRun.Shipped);
            system.AddComponent<MoneySystem>();
            parts(scene.CreateObject("Parts"));
        });
        Loop.Scenes.LoadImmediately(Loop.Scenes.Count - 1);
        Fired.Clear();
        var bus = Scene.FindComponent<Template.Scripts.DI.ComponentInjector>()!.SignalBus;
        bus.Sub<LoadSaves>(s => Fired.Add(s));
        bus.Sub<TriggerBoxOpen>(s => Fired.Add(s));
        bus.Sub<RedrawAssets>(s => Fired.Add(s));
        bus.Sub<StartNotification>(s => Fired.Add(s));
        Frames(2);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Loop.Tick(Frame);
        }
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Frame));

    public void Dispose()
    {
        LaunchOptions.DevMode = false;
        SaveSystem.Reset();
        Platform.Dispose();
    }
}
