/*
 * Checks the drawn and moving parts of the widgets: image fills, opacity inherited through groups,
 * button press feedback and the scroll strip. Most tests set properties, run a frame and compare
 * screen rectangles or colours worked out by hand. The scroll tests share the Strip helper, whose
 * sizes make one item step exactly a quarter of the scroll range.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;

namespace Holdout.Engine.Tests.UI;

public class UiWidgetTests
{
    /// <summary>
    /// The image covers x 100 to 300 and y 200 to 300, with y growing downwards. A quarter filled
    /// from the right starts at 300 - 50 = 250. The default vertical fill grows from the bottom, so
    /// half of it starts at y = 250.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Default, 0.25f, 100f, 200f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 250f, 200f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Default, 0.5f, 100f, 250f, 200f, 50f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 100f, 200f, 200f, 50f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Default, 7f, 100f, 200f, 200f, 100f)] // clamped to 1
    public void Fill_rect_shows_the_filled_part(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        var f = new UiFixture(1080, 1920);
        var image = UiFactory.CreateImage(f.Canvas().SceneObject, "Bar", Color.Green);
        image.Rect.Place(Vector2.Zero, new Vector2(100, 200), new Vector2(200, 100));
        image.Fill = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        f.Frame();

        UiLayoutTests.AssertRect(new ScreenRect(x, y, w, h), image.GetFillRect());
    }

    [Fact]
    public void Radial_fill_sweeps_from_its_origin()
    {
        // No scene or frame is needed here, as the arc is worked out from the image's own
        // properties.
        var image = new UiImage { Fill = FillMethod.Radial, FillAmount = 0.25f };
        image.GetRadialArc(out var start, out var sweep);
        Assert.Equal((0f, 90f), (start, sweep));

        image.FillOrigin = FillOrigin.Left;
        image.Clockwise = false;
        image.FillAmount = 0.5f;
        image.GetRadialArc(out start, out sweep);
        // Angles are in degrees, clockwise from the top, so Left is 270. Half a turn is 180, and
        // the sweep is negative because it runs counter-clockwise.
        Assert.Equal((270f, -180f), (start, sweep));

        var edge = UiImage.PointOnEdge(new ScreenRect(0, 0, 100, 100), 90f);
        Assert.Equal(100f, edge.X, 3);
        Assert.Equal(50f, edge.Y, 3);
    }

    [Fact]
    public void Opacity_multiplies_down_the_tree_and_a_faded_out_element_still_blocks()
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Canvas();
        var panel = UiFactory.CreateRect(canvas.SceneObject, "Panel");
        panel.Stretch();
        var outer = panel.SceneObject.AddComponent<UiGroup>();
        outer.Alpha = 0.5f;
        var inner = UiFactory.CreateRect(panel.SceneObject, "Inner");
        inner.Stretch();
        var innerGroup = inner.SceneObject.AddComponent<UiGroup>();
        innerGroup.Alpha = 0.5f;
        var image = UiFactory.CreateImage(inner.SceneObject, "Image", new Color(1, 0, 0, 0.8f), new Vector2(100, 100));
        var text = UiFactory.CreateText(inner.SceneObject, "Text", "<color=#00FF00>go</color> now", size: new Vector2(400, 100));
        f.Frame();

        // Both groups count: 0.5 x 0.5 = 0.25. The image's own alpha of 0.8 then gives 0.8 x 0.25
        // = 0.2.
        Assert.Equal(0.25f, image.Rect.InheritedAlpha, 5);
        Assert.Equal(new Color(1, 0, 0, 0.2f), image.DrawColor);
        var pieces = text.Layout;
        // A colour tag replaces the element's colour, yet the inherited alpha still applies to it.
        Assert.Equal(new Color(0, 1, 0, 0.25f), text.ColorOf(pieces[0]));
        Assert.Equal(new Color(1, 1, 1, 0.25f), text.ColorOf(pieces[1]));
        Assert.Equal([image, text], canvas.DrawList);

        outer.Alpha = 0f; // faded out: not drawn, but still in the way of taps until it stops blocking
        f.Frame();
        Assert.Empty(canvas.DrawList);
        Assert.True(f.Ui.IsOverUi(new Vector2(540, 960)));
        // Takes effect on the next query, with no frame in between.
        outer.BlocksTaps = false;
        Assert.False(f.Ui.IsOverUi(new Vector2(540, 960)));
    }

    [Fact]
    public void Pressed_button_can_shrink_and_a_disabled_one_ignores_scripted_clicks()
    {
        var f = new UiFixture(1080, 1920);
        var button = UiFactory.CreateButton(f.Canvas().SceneObject, "B", new Vector2(200, 100));
        button.PressScale = 0.9f;
        var clicks = 0;
        button.Clicked.Add(() => clicks++);
        f.Frame();

        f.Down(new Vector2(540, 960));
        // The press scales the rect about its centre: 200 x 100 becomes 180 x 90, so the left edge
        // moves in by 10 and the top by 5.
        UiLayoutTests.AssertRect(new ScreenRect(450, 915, 180, 90), button.Rect.ScreenRect);
        f.Up(new Vector2(540, 960));
        UiLayoutTests.AssertRect(new ScreenRect(440, 910, 200, 100), button.Rect.ScreenRect);

        Assert.True(button.Click());
        button.Enabled = false;
        Assert.False(button.Click());
        // One click from the tap and one from the first scripted call; the refused call adds
        // nothing.
        Assert.Equal(2, clicks);
    }

    // Five 200-unit cards in a 400-unit viewport, padded so each card can sit in the centre: position i is i / 4.
    private static (UiFixture F, UiScrollStrip Strip) Strip()
    {
        var f = new UiFixture(1080, 1920);
        var strip = UiFactory.CreateScrollStrip(f.Canvas().SceneObject, "Stages", new Vector2(400, 300));
        strip.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 300));
        // The content is 100 + 5 x 200 + 100 = 1200 wide, which leaves 800 units to scroll in the
        // 400-unit viewport. Other paddings or card sizes would change the positions that the
        // tests expect.
        strip.Content!.Layout!.Padding = new UiPadding(100, 0, 100, 0);
        for (var i = 0; i < 5; i++)
        {
            UiFactory.CreateImage(strip.Content.SceneObject, $"Card{i}", Color.White, new Vector2(200, 200));
        }

        f.Frame();
        return (f, strip);
    }

    [Fact]
    public void Scroll_strip_maps_its_position_to_the_content_and_the_items()
    {
        var (f, strip) = Strip();
        Assert.Equal(5, strip.ItemCount);
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], Enumerable.Range(0, 5).Select(strip.ItemPosition));

        strip.NormalizedPosition = 0.5f;
        f.Frame();
        var card2 = strip.Content!.SceneObject.FindChild("Card2")!.GetComponent<UiRect>()!;
        Assert.Equal(200f, card2.ScreenRect.Center.X, 3); // centred in the viewport
        // Scrolling forward moves the content to the left: 0.5 x 800 = 400.
        Assert.Equal(-400f, strip.Content.AnchoredPosition.X);
        Assert.Equal(2, strip.NearestItem());

        strip.NormalizedPosition = 3f;
        Assert.Equal(1f, strip.NormalizedPosition);
    }

    [Fact]
    public void Scroll_strip_settles_on_the_nearest_item_after_a_drag()
    {
        var (f, strip) = Strip();
        // Without inertia the strip settles by position alone: 0.3 lies between item 1 at 0.25 and
        // item 2 at 0.5, and is nearer to item 1.
        strip.Inertia = false;

        f.Down(new Vector2(300, 100));
        f.MoveTo(new Vector2(200, 100));
        f.MoveTo(new Vector2(60, 100)); // 240 units: position 0.3
        Assert.Equal(0.3f, strip.NormalizedPosition, 4);
        f.Up(new Vector2(60, 100));
        // Gives the settling time to finish. The exact comparison below needs the strip to end on
        // the item's position, not just close to it.
        f.Frame(60);

        Assert.Equal(0.25f, strip.NormalizedPosition);
        Assert.False(strip.IsMoving);

        // A flick carries on to the next item even when released nearer the current one.
        strip.Inertia = true;
        // Starts from 0.25. Dragging 80 units reaches 0.35, still nearer to item 1, so ending at
        // 0.5 comes from the speed of the release.
        f.Down(new Vector2(300, 100));
        f.MoveTo(new Vector2(280, 100));
        f.MoveTo(new Vector2(220, 100));
        f.Up(new Vector2(220, 100));
        f.Frame(60);
        Assert.Equal(0.5f, strip.NormalizedPosition);
    }

    [Fact]
    public void Scroll_strip_with_scrolling_off_ignores_drags_but_obeys_code()
    {
        var (f, strip) = Strip();
        strip.Horizontal = false;

        // With scrolling on, these 200 units would reach 0.25.
        f.Down(new Vector2(300, 100));
        f.MoveTo(new Vector2(100, 100));
        f.Up(new Vector2(100, 100));
        f.Frame(10);
        Assert.Equal(0f, strip.NormalizedPosition);

        // This is item 3's own position, so snapping has no reason to move the strip away from it.
        strip.NormalizedPosition = 0.75f;
        f.Frame();
        Assert.Equal(0.75f, strip.NormalizedPosition);
    }
}
