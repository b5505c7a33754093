/*
 * Checks how pointer input reaches the UI: which element a point hits, when a press and a release
 * make a click, and what drags, groups and disabled parts change. Each test places its buttons,
 * attaches counters and runs one frame before any input, so the layout is ready when the pointer
 * arrives. The fixture's pointer calls then run frames themselves, which is why the asserts can
 * follow them directly. Probe notes frame numbers from inside an update, so that one test can
 * compare the time of dispatch with the time of updates.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;

namespace Holdout.Engine.Tests.UI;

public class UiPointerTests
{
    // Reference 1080 x 1920 in a 1080 x 1920 window: canvas units are pixels.
    private static UiButton Button(SceneObject parent, string name, float x, float y, float w = 200, float h = 100)
    {
        var b = UiFactory.CreateButton(parent, name, new Vector2(w, h));
        b.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return b;
    }

    /// <summary>
    /// Subscribes at once, so call it before the taps to be counted. The returned reader gives the
    /// running total, not the clicks since the last read.
    /// </summary>
    private static Func<int> Count(UiButton b)
    {
        var n = 0;
        b.Clicked.Add(() => n++);
        return () => n;
    }

    [Fact]
    public void Topmost_element_wins_by_sort_order_then_tree_order()
    {
        var f = new UiFixture(1080, 1920);
        var high = f.Canvas("High", sortOrder: 5);
        var low = f.Canvas("Low", sortOrder: 0); // created later but sorted below
        var under = Button(high.SceneObject, "Under", 0, 0);
        var over = Button(high.SceneObject, "Over", 50, 0); // later sibling: drawn on top
        var below = Button(low.SceneObject, "Below", 0, 0);
        var clicksUnder = Count(under);
        var clicksOver = Count(over);
        var clicksBelow = Count(below);
        f.Frame();

        // At x = 100 all three buttons overlap and Over takes the tap. At x = 20 Over, which
        // starts at 50, is missed, so Under takes the next two; Below lies under both points and
        // gets nothing.
        f.Tap(new Vector2(100, 50));
        f.Tap(new Vector2(20, 50));
        f.Tap(new Vector2(20, 50));

        Assert.Equal((2, 1, 0), (clicksUnder(), clicksOver(), clicksBelow()));
        // Canvases run from the lowest sort order to the highest, while RaycastAll lists its hits
        // from the top down.
        Assert.Equal(["Low", "High"], f.Ui.Canvases.Select(c => c.Name));

        var hits = new List<UiElement>();
        f.Ui.RaycastAll(new Vector2(100, 50), hits);
        Assert.Equal(["Over", "Under", "Below"], hits.Select(h => h.Name));
    }

    [Theory]
    [InlineData(true, true, 1, 0)] // a plain panel on top takes the tap
    [InlineData(false, true, 0, 1)] // a panel that passes taps lets it through
    [InlineData(true, false, 0, 0)] // a non-interactable panel swallows it and reacts to nothing
    public void Groups_block_pass_or_swallow_taps(bool blocks, bool interactable, int panelClicks, int backClicks)
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Canvas();
        var back = Button(canvas.SceneObject, "Back", 0, 0, 400, 400);
        var panel = UiFactory.CreateRect(canvas.SceneObject, "Panel");
        panel.Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 400));
        var group = panel.SceneObject.AddComponent<UiGroup>();
        group.BlocksTaps = blocks;
        group.Interactable = interactable;
        var front = Button(panel.SceneObject, "Front", 100, 100);
        var frontClicks = Count(front);
        var backCount = Count(back);
        f.Frame();

        f.Tap(new Vector2(150, 150));

        Assert.Equal((panelClicks, backClicks), (frontClicks(), backCount()));
        // With BlocksTaps off the point is still over UI, because Back lies there, so the name of
        // the hit tells the cases apart. IsOverUi is asked first so that Raycast is dereferenced
        // only when something was hit.
        Assert.Equal(blocks, f.Ui.IsOverUi(new Vector2(150, 150)) && f.Ui.Raycast(new Vector2(150, 150))!.Name == "Front");
        // The front button's own flag is left alone: the group above it is what makes it report
        // false and take the disabled tint.
        Assert.Equal(interactable, front.IsInteractable);
        Assert.Equal(interactable ? front.NormalTint : front.DisabledTint, front.Target!.Tint);
    }

    [Fact]
    public void A_click_needs_down_and_up_on_the_same_receiver()
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Canvas();
        var a = UiFactory.CreateButton(canvas.SceneObject, "A", new Vector2(200, 100), label: "Play");
        a.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 100));
        a.GetComponentInChildren<UiText>()!.RaycastTarget = true; // the label takes the hit; the tap bubbles to the button
        var b = Button(canvas.SceneObject, "B", 300, 0);
        var clicksA = Count(a);
        var clicksB = Count(b);
        f.Frame();

        f.Down(new Vector2(100, 50));
        Assert.True(a.IsPressed);
        Assert.Equal(a.PressedTint, a.Target!.Tint);
        // Moving over B while held does not hand it the press. B never got the down and A does not
        // get the up, so neither clicks.
        f.MoveTo(new Vector2(400, 50));
        f.Up(new Vector2(400, 50)); // held over another button, released there
        Assert.Equal((0, 0), (clicksA(), clicksB()));
        Assert.False(a.IsPressed);

        f.Down(new Vector2(100, 50));
        f.MoveTo(new Vector2(600, 600)); // away and back: still the same press
        f.MoveTo(new Vector2(110, 60));
        f.Up(new Vector2(110, 60));
        Assert.Equal(1, clicksA());

        // Down and up between two frames still make a click.
        f.Loop.Input.SetPointer(new Vector2(350, 50), true);
        f.Loop.Input.SetPointer(new Vector2(350, 50), false);
        f.Frame();
        Assert.Equal(1, clicksB());

        b.Interactable = false;
        f.Tap(new Vector2(350, 50));
        Assert.Equal(1, clicksB());
    }

    [Fact]
    public void A_release_read_together_with_a_move_off_the_button_still_clicks_it()
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Canvas();
        var play = Button(canvas.SceneObject, "Play", 0, 0);
        var other = Button(canvas.SceneObject, "Other", 300, 0);
        var clicksPlay = Count(play);
        var clicksOther = Count(other);
        f.Frame();

        // The press is read on the button; the next read finds the pointer up and already over another one: the
        // move may have come after the release (a slow frame, a quick flick onwards), so the press's button clicks.
        f.Down(new Vector2(100, 50));
        f.Up(new Vector2(400, 50));
        Assert.Equal((1, 0), (clicksPlay(), clicksOther()));
        // Stays at the last point read while the pointer was held, although the release was read
        // at (400, 50).
        Assert.Equal(new Vector2(100, 50), f.Loop.Input.Pointer.LastHeldPosition);

        // Read down off the button before the release: no click, unless it came up back on it.
        f.Down(new Vector2(100, 50));
        f.MoveTo(new Vector2(900, 50));
        f.Up(new Vector2(950, 50));
        Assert.Equal((1, 0), (clicksPlay(), clicksOther()));
        f.Down(new Vector2(100, 50));
        f.MoveTo(new Vector2(900, 50));
        f.Up(new Vector2(100, 50));
        Assert.Equal((2, 0), (clicksPlay(), clicksOther()));
    }

    /// <summary>
    /// Fixes the order inside a frame: pointer events are dispatched before component updates, even
    /// for a component created ahead of the canvas. With a later dispatch, Probe would note the
    /// press a frame late and miss the click.
    /// </summary>
    [Fact]
    public void A_tap_is_seen_by_updates_of_the_same_frame()
    {
        var f = new UiFixture(1080, 1920);
        var probe = f.Scene.CreateObject("Probe").AddComponent<Probe>(); // updates before any canvas
        var canvas = f.Canvas();
        var b = Button(canvas.SceneObject, "B", 0, 0);
        probe.Button = b;
        b.Clicked.Add(() => probe.Clicked = f.Loop.Time.FrameCount);
        f.Frame();

        f.Down(new Vector2(50, 50));
        Assert.Equal(f.Loop.Time.FrameCount, probe.PressedFrame);
        Assert.Equal(f.Loop.Time.FrameCount, probe.OverUiFrame);
        f.Up(new Vector2(50, 50));
        Assert.Equal(f.Loop.Time.FrameCount, probe.Clicked);
        Assert.Equal(f.Loop.Time.FrameCount, probe.ClickSeenInUpdate);
    }

    [Fact]
    public void A_drag_takes_the_gesture_from_the_button_under_it()
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Canvas();
        var strip = UiFactory.CreateScrollStrip(canvas.SceneObject, "Strip", new Vector2(400, 200));
        strip.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 200));
        // Snapping and inertia are off so that the strip stays where the finger left it and the
        // position below comes from the drag alone.
        strip.SnapToItems = false;
        strip.Inertia = false;
        var card = UiFactory.CreateButton(strip.Content!.SceneObject, "Card", new Vector2(400, 200));
        UiFactory.CreateButton(strip.Content.SceneObject, "Card2", new Vector2(400, 200));
        var clicks = Count(card);
        f.Frame();

        f.Down(new Vector2(300, 100));
        f.MoveTo(new Vector2(200, 100));
        Assert.True(f.Ui.IsDragging);
        f.Up(new Vector2(200, 100));

        Assert.Equal(0, clicks());
        Assert.Equal(0.25f, strip.NormalizedPosition, 3); // 100 of 400 units of range

        // The strip has scrolled by 100, so Card now covers x from -100 to 300 and a press at 250
        // still lands on it.
        f.Down(new Vector2(250, 100));
        f.MoveTo(new Vector2(245, 100)); // under the threshold: still a tap
        f.Up(new Vector2(245, 100));
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        var f = new UiFixture(1080, 1920);
        var b = Button(f.Canvas().SceneObject, "B", 0, 0);
        var ran = false;
        // Added ahead of the working handler: with handlers run in the order they were added, ran
        // turns true only if the exception is caught between the two.
        b.Clicked.Add(() => throw new InvalidOperationException("boom"));
        b.Clicked.Add(() => ran = true);
        f.Frame();
        using var log = Log.Capture();

        f.Tap(new Vector2(10, 10));

        Assert.True(ran);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_disabled_canvas_takes_no_taps()
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Canvas();
        var clicks = Count(Button(canvas.SceneObject, "B", 0, 0));
        f.Frame();

        canvas.Enabled = false;
        f.Tap(new Vector2(10, 10));
        Assert.False(f.Ui.IsOverUi(new Vector2(10, 10)));
        Assert.Empty(canvas.DrawList);

        canvas.Enabled = true;
        // The total of one covers both taps, so the tap on the disabled canvas was neither counted
        // nor kept for later.
        f.Tap(new Vector2(10, 10));
        Assert.Equal(1, clicks());
    }

    private sealed class Probe : Component
    {
        /// <summary>
        /// Must be set before the first frame, since OnUpdate dereferences it without a check.
        /// </summary>
        public UiButton? Button;
        public long PressedFrame = -1;
        public long OverUiFrame = -1;
        public long Clicked = -1;
        public long ClickSeenInUpdate = -1;

        protected internal override void OnUpdate()
        {
            // Keeps the first frame in which the press is seen; later frames of the same hold do
            // not overwrite it.
            if (Button!.IsPressed && PressedFrame < 0)
            {
                PressedFrame = Time.FrameCount;
            }

            if (Scene.GetSystem<UiSystem>().IsPointerOverUi() && Scene.Loop.Input.Pointer.WentDown)
            {
                OverUiFrame = Time.FrameCount;
            }

            // True only when the click handler has already run earlier in this same frame.
            if (Clicked == Time.FrameCount)
            {
                ClickSeenInUpdate = Time.FrameCount;
            }
        }
    }
}
