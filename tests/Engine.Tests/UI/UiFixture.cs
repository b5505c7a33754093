/*
 * Gives UI tests a scene and a scripted pointer on top of a seeded GameLoop. The pointer helpers
 * set the input state and then run one frame, so the UI has reacted by the time they return.
 * Resize and Canvas run no frame; call Frame after them before reading rects.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;

namespace Holdout.Engine.Tests.UI;

/// <summary>A scene with a window of a given size, stepped at a fixed 60 frames per second, with pointer helpers.</summary>
internal sealed class UiFixture
{
    public const float Dt = 1f / 60f;

    public UiFixture(float width = 540f, float height = 960f)
    {
        Loop = new GameLoop(seed: 7);
        // Set before the scene is created, so its UI never sees another window size.
        Loop.Input.ScreenSize = new Vector2(width, height);
        Scene = Loop.Scenes.CreateEmpty("ui-test");
        Ui = Scene.GetSystem<UiSystem>();
    }

    public GameLoop Loop { get; }

    public Scene Scene { get; }

    public UiSystem Ui { get; }

    public Canvas Canvas(string name = "Canvas", int sortOrder = 0) => UiFactory.CreateCanvas(Scene, name, sortOrder);

    public void Frame(int count = 1) => Loop.Run(count, Dt);

    public void Resize(float width, float height) => Loop.Input.ScreenSize = new Vector2(width, height);

    public void Down(Vector2 at)
    {
        Loop.Input.SetPointer(at, true);
        Frame();
    }

    /// <summary>
    /// Sends the same state as Down; it acts as a drag when the pointer was already held in the
    /// frame before.
    /// </summary>
    public void MoveTo(Vector2 at)
    {
        Loop.Input.SetPointer(at, true);
        Frame();
    }

    public void Up(Vector2 at)
    {
        Loop.Input.SetPointer(at, false);
        Frame();
    }

    public void Tap(Vector2 at)
    {
        Down(at);
        Up(at);
    }

    /// <summary>Moves the pointer without pressing (hover).</summary>
    public void Hover(Vector2 at)
    {
        Loop.Input.SetPointer(at, false);
        Frame();
    }
}
