/*
 * Times user interface work on three loops: a large HUD, a crowd of world-space health bars and an
 * empty scene as the baseline. BuildHud and BuildHealthBars each create a scene, fill it and run
 * three frames, so that layout and draw lists exist before anything is counted or timed. The HUD
 * measurements share one loop and go from a whole frame to layout alone, hit testing alone and a
 * relayout forced by a changing window size. Subtracting the baseline from a full-tick figure
 * leaves roughly the cost of the interface itself.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;

namespace Holdout.Bench;

/// <summary>
/// Layout and pointer dispatch of a 300-element HUD per frame, in a 540 x 960 window, with the pointer moving and
/// tapping. Steady-state frames should allocate nothing.
/// </summary>
public sealed class UiBench : IBenchSuite
{
    public string Name => "ui";

    public void Run(BenchContext context)
    {
        // The tap count comes back as a function because buttons go on raising the captured
        // variable after BuildHud has returned.
        var (loop, ui, bars, taps) = BuildHud();
        var elements = 0;
        foreach (var c in ui.Canvases)
        {
            elements += c.DrawList.Count;
        }

        context.Note($"HUD: {elements} drawn elements, {ui.Canvases[0].SceneObject.GetComponentsInChildren<UiRect>().Length} rects");

        var frame = 0;
        void Step()
        {
            // Bars change every frame (no layout), the pointer sweeps the screen and taps every 20th frame.
            for (var i = 0; i < bars.Count; i++)
            {
                // Fill runs from 0 to 0.99, each bar one step ahead of its neighbour: in frame
                // 250, bar 7 gets 257 % 100 = 57, so 0.57.
                bars[i].FillAmount = ((frame + i) % 100) / 100f;
            }

            // Unequal steps of 7 and 13 pixels, wrapped at the window's edges, spread the pointer
            // over the screen: frame 100 gives x = 700 % 540 = 160 and y = 1300 % 960 = 340.
            var x = (frame * 7) % 540;
            var y = (frame * 13) % 960;
            // The pointer is down in frames 0 and 1 of every 20 and up from frame 2, which makes
            // one press and release per cycle.
            loop.Input.SetPointer(new Vector2(x, y), frame % 20 < 2);
            loop.Tick(1f / 60f);
            frame++;
        }

        context.Measure("frame: HUD 300 elements, fills + pointer (full tick)", 20000, Step);

        context.Measure("layout pass alone, nothing changed (304 rects)", 20000, () => ui.Layout(true));

        // One list serves all calls, so creating it is not part of the measured allocation.
        var results = new List<UiElement>(64);
        var p = 0;
        context.Measure("RaycastAll at a point, 300 elements", 20000, () =>
        {
            // Arguments are evaluated left to right, so both coordinates use the same p and it
            // grows only after the second has read it.
            ui.RaycastAll(new Vector2((p * 7) % 540, (p++ * 13) % 960), results);
        });

        var wide = false;
        context.Measure("full relayout (window size changes every frame)", 5000, () =>
        {
            // Flipping before each tick means no two consecutive frames see the same size, so no
            // layout can be carried over.
            wide = !wide;
            loop.Input.ScreenSize = wide ? new Vector2(1080, 1920) : new Vector2(540, 960);
            loop.Tick(1f / 60f);
        });
        loop.Input.ScreenSize = new Vector2(540, 960);

        context.Note($"taps delivered: {taps()}");

        var (worldLoop, _) = BuildHealthBars(100);
        var t = 0f;
        context.Measure("100 world-space health bars projected + laid out (full tick)", 5000, () =>
        {
            t += 0.01f;
            // Moving the parent moves all 100 zombies and the bars attached to them, so each bar
            // has to be projected anew.
            worldLoop.Scenes.Active!.Roots[0].Transform.Position = new Vector3(MathF.Sin(t), 0, 0);
            worldLoop.Tick(1f / 60f);
        });

        var empty = new GameLoop();
        empty.Input.ScreenSize = new Vector2(540, 960);
        empty.Scenes.CreateEmpty("empty");
        context.Measure("baseline: empty scene tick", 20000, () => empty.Tick(1f / 60f));
    }

    private static (GameLoop Loop, UiSystem Ui, List<UiImage> Bars, Func<int> Taps) BuildHud()
    {
        var loop = new GameLoop(seed: 1);
        loop.Input.ScreenSize = new Vector2(540, 960);
        var scene = loop.Scenes.CreateEmpty("hud");
        var canvas = UiFactory.CreateCanvas(scene, "Hud");
        var taps = 0;
        var bars = new List<UiImage>();

        // 40 buttons with labels (80 elements), in a grid.
        var grid = UiFactory.CreateRect(canvas.SceneObject, "Buttons");
        grid.Stretch(0, 0, 0, 960);
        for (var i = 0; i < 40; i++)
        {
            var b = UiFactory.CreateButton(grid.SceneObject, $"Button{i}", new Vector2(120, 80), $"B{i}");
            // Eight columns by five rows: button 13 is in column 5 of row 1, at x = 10 + 650 = 660
            // and y = 10 + 90 = 100.
            b.Rect.Place(Vector2.Zero, new Vector2(10 + ((i % 8) * 130), 10 + ((i / 8) * 90)), new Vector2(120, 80));
            b.Clicked.Add(() => taps++);
        }

        // 40 bars: frame, background and fill (120 elements), in a group that fades.
        var panel = UiFactory.CreateRect(canvas.SceneObject, "Bars");
        panel.Stretch(0, 480, 0, 480);
        var group = panel.SceneObject.AddComponent<UiGroup>();
        group.Alpha = 0.9f;
        for (var i = 0; i < 40; i++)
        {
            var frame = UiFactory.CreateImage(panel.SceneObject, $"Bar{i}", Color.Black, new Vector2(240, 30));
            // Four columns by ten rows: bar 7 is in column 3 of row 1, at x = 790 and y = 50.
            frame.Rect.Place(Vector2.Zero, new Vector2(10 + ((i % 4) * 260), 10 + ((i / 4) * 40)), new Vector2(240, 30));
            var back = UiFactory.CreateImage(frame.SceneObject, "Back", Color.Gray);
            back.Rect.Stretch(2, 2, 2, 2);
            var fill = UiFactory.CreateImage(frame.SceneObject, "Fill", Color.Green);
            fill.Rect.Stretch(2, 2, 2, 2);
            fill.Fill = FillMethod.Horizontal;
            // Pointer hit tests skip the fill, the topmost of the three images.
            fill.RaycastTarget = false;
            bars.Add(fill);
        }

        // 60 labels with rich text and icons.
        var texts = UiFactory.CreateRect(canvas.SceneObject, "Texts");
        texts.Stretch(0, 960, 0, 400);
        for (var i = 0; i < 60; i++)
        {
            var label = UiFactory.CreateText(texts.SceneObject, $"Text{i}", $"<color=#FFD700>{i}</color> <sprite name=coin> x{i * 3}", 28, new Vector2(170, 40));
            label.Rect.Place(Vector2.Zero, new Vector2(10 + ((i % 6) * 175), 10 + ((i / 6) * 45)), new Vector2(170, 40));
        }

        // A scroll strip of 18 cards with a picture and a caption each (1 + 36 elements) and a joystick (2).
        var strip = UiFactory.CreateScrollStrip(canvas.SceneObject, "Strip", new Vector2(1080, 300), 20);
        strip.Rect.Place(new Vector2(0, 1), new Vector2(0, -40), new Vector2(1080, 300));
        for (var i = 0; i < 18; i++)
        {
            var card = UiFactory.CreateImage(strip.Content!.SceneObject, $"Card{i}", Color.White, new Vector2(260, 260), "island");
            UiFactory.CreateText(card.SceneObject, "Caption", $"Stage {i + 1}", 30).Rect.Stretch(0, 200, 0, 0);
        }

        var stick = UiFactory.CreateJoystick(canvas.SceneObject, "Joystick", 300);
        stick.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -400), new Vector2(300, 300));

        // Run reads the draw lists straight after this, so they must have been built by then.
        loop.Run(3);
        return (loop, scene.GetSystem<UiSystem>(), bars, () => taps);
    }

    private static (GameLoop Loop, UiSystem Ui) BuildHealthBars(int count)
    {
        var loop = new GameLoop(seed: 1);
        loop.Input.ScreenSize = new Vector2(540, 960);
        var scene = loop.Scenes.CreateEmpty("bars");
        var ui = scene.GetSystem<UiSystem>();
        // Stands in for a camera: 40 pixels per unit around the window's centre (270, 480), with y
        // turned downwards, so (2, 1, 0) lands on (350, 440). A point with Z below -50 has no
        // projection and gives null.
        ui.Projector = p => p.Z < -50f ? null : new Vector2(270 + (p.X * 40), 480 - (p.Y * 40));
        var herd = scene.CreateObject("Herd");
        for (var i = 0; i < count; i++)
        {
            // A flat grid, ten to a row, from -5 to 4 for a count of 100: zombie 37 stands at x =
            // 2, y = -2.
            var zombie = scene.CreateObject($"Zombie{i}", new Vector3((i % 10) - 5, (i / 10) - 5, 0), herd);
            var bar = UiFactory.CreateWorldCanvas(scene, "HealthBar", new Vector2(100, 16), new Vector2(1, 0.16f), zombie);
            bar.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
            var fill = UiFactory.CreateImage(bar.SceneObject, "Fill", Color.Red);
            fill.Rect.Stretch();
            fill.Fill = FillMethod.Horizontal;
            fill.FillAmount = (i % 10) / 10f;
        }

        loop.Run(3);
        return (loop, ui);
    }
}
