using Holdout.Engine.Core;

namespace Holdout.Game.Tests.Framework;

/// <summary>Loads a scene through the build list, as the game does, and steps it with a fixed frame time.</summary>
internal sealed class TestScene
{
    public const float Frame = 1f / 60f;

    private TestScene(GameLoop loop) => Loop = loop;

    public GameLoop Loop { get; }

    public Scene Scene => Loop.Scenes.Active!;

    public static TestScene Load(Action<Scene> build, ulong seed = 7)
    {
        var loop = new GameLoop(seed);
        loop.Scenes.Add("test", build);
        loop.Scenes.LoadImmediately(0);
        return new TestScene(loop);
    }

    /// <summary>A scene whose system object carries the injector and a <see cref="Recorder"/>, plus whatever <paramref name="more"/> builds.</summary>
    public static TestScene WithInjector(Action<Scene, SceneObject>? more = null) => Load(scene =>
    {
        var system = scene.CreateObject("System");
        system.AddComponent<ComponentInjector>();
        system.AddComponent<Recorder>();
        more?.Invoke(scene, system);
    });

    public Recorder Recorder => Scene.FindComponent<Recorder>()!;

    public void Tick(int frames = 1) => Loop.Run(frames, Frame);
}

/// <summary>A service on the system object that fixtures write their calls to.</summary>
public sealed class Recorder : Component
{
    public List<string> Lines { get; } = [];

    public string Joined => string.Join(" ", Lines);
}
