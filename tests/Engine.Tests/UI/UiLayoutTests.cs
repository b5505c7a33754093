/*
 * Checks how canvases and rects turn anchors, margins, scales and layout groups into screen
 * pixels, and how drawing, clipping and hit tests follow from that. A test builds a tree with
 * UiFactory on a UiFixture, runs a frame so that the UiSystem computes the rects, and compares
 * them through AssertRect. Changes made after a frame show up in the computed rects once the next
 * one has run. Most windows here are 1080 x 1920, where canvas units equal pixels.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;

namespace Holdout.Engine.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// With a 1080 x 1920 reference, a 1920 x 1080 window has the ratios 1.778 and 0.5625.
    /// Shrink-to-fit takes the smaller one, and match picks width at 0 and height at 1. At 0.5 the
    /// two are blended by a geometric mean: ratios 0.5 and 1 give sqrt(0.5) = 0.7071, not 0.75.
    /// Constant size ignores the window and returns the scale factor.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f, CanvasScaleMode.ShrinkToFit, 0f, 0.5f)]
    [InlineData(1080f, 1920f, CanvasScaleMode.ShrinkToFit, 0f, 1f)]
    [InlineData(1920f, 1080f, CanvasScaleMode.ShrinkToFit, 0f, 0.5625f)]
    [InlineData(1920f, 1080f, CanvasScaleMode.MatchWidthOrHeight, 0f, 1.7777778f)]
    [InlineData(1920f, 1080f, CanvasScaleMode.MatchWidthOrHeight, 1f, 0.5625f)]
    [InlineData(540f, 1920f, CanvasScaleMode.MatchWidthOrHeight, 0.5f, 0.70710677f)]
    [InlineData(1280f, 720f, CanvasScaleMode.ConstantPixelSize, 0f, 2f)]
    public void Screen_canvas_scale_follows_the_window(float w, float h, CanvasScaleMode mode, float match, float expected)
    {
        Assert.Equal(expected, Canvas.ComputeScale(new Vector2(w, h), new Vector2(1080, 1920), mode, match, scaleFactor: 2f), 4);
    }

    /// <summary>
    /// First row, at scale 0.5: the button's right edge is 540 - 10 = 530 and its width 100, so X
    /// is 430. The panel is 540 - 20 - 20 = 500 wide and 960 - 50 - 150 = 760 high. The box is 200
    /// x 100 pixels at (170, 430), and the child sits 5 pixels inside it.
    /// </summary>
    public static TheoryData<float, float, ScreenRect, ScreenRect, ScreenRect> Windows => new()
    {
        // window, corner button (bottom-right, 20 in), stretched panel (margins 40/100/40/300), child of a centred box
        { 540f, 960f, new(430, 900, 100, 50), new(20, 50, 500, 760), new(175, 435, 25, 25) },
        { 1080f, 1920f, new(860, 1800, 200, 100), new(40, 100, 1000, 1520), new(350, 870, 50, 50) },
        { 1920f, 1080f, new(1796.25f, 1012.5f, 112.5f, 56.25f), new(22.5f, 56.25f, 1875f, 855f), new(853.125f, 489.375f, 28.125f, 28.125f) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Anchors_place_rects_for_each_window(float w, float h, ScreenRect corner, ScreenRect panel, ScreenRect child)
    {
        var f = new UiFixture(w, h);
        var canvas = f.Canvas();
        var button = UiFactory.CreateRect(canvas.SceneObject, "Corner");
        // No pivot is given, and the expected rects show that it then follows the anchor: the
        // button's bottom right corner lies 20 units in from the canvas corner.
        button.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100));
        var stretched = UiFactory.CreateRect(canvas.SceneObject, "Panel");
        stretched.Stretch(40, 100, 40, 300);
        var box = UiFactory.CreateRect(canvas.SceneObject, "Box", new Vector2(400, 200));
        var inner = UiFactory.CreateRect(box.SceneObject, "Inner");
        inner.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(50, 50));

        f.Frame();

        AssertRect(corner, button.ScreenRect);
        AssertRect(panel, stretched.ScreenRect);
        AssertRect(child, inner.ScreenRect);
    }

    [Fact]
    public void Transform_scale_turns_about_the_pivot_and_carries_to_children()
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Canvas();
        var bar = UiFactory.CreateRect(canvas.SceneObject, "Bar", new Vector2(400, 40));
        bar.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 40));
        var fill = UiFactory.CreateRect(bar.SceneObject, "Fill");
        fill.Stretch();
        var mark = UiFactory.CreateRect(bar.SceneObject, "Mark");
        // Anchored to the bar's top right corner with its own pivot at the top left, so it hangs
        // just outside the bar and moves when the bar's right edge does.
        mark.Place(new Vector2(1, 0), Vector2.Zero, new Vector2(20, 20), new Vector2(0, 0));
        bar.Transform.LocalScale = new Vector3(0.5f, 1f, 1f); // a health bar at half health, pivot at its left

        f.Frame();

        AssertRect(new(100, 100, 200, 40), bar.ScreenRect);
        AssertRect(new(100, 100, 200, 40), fill.ScreenRect);
        AssertRect(new(300, 100, 10, 20), mark.ScreenRect); // offsets and sizes below scale too
        Assert.Equal(new Vector2(0.5f, 1f), mark.PixelScale);

        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 9f); // 20 degrees
        f.Frame();
        Assert.Equal(-20f, bar.Rotation, 3); // counter-clockwise on screen
        // The child has no rotation of its own and takes the bar's.
        Assert.Equal(-20f, mark.Rotation, 3);
    }

    [Fact]
    public void Only_changed_rects_are_recomputed()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var panel = UiFactory.CreateRect(canvas.SceneObject, "Panel");
        UiRect? leaf = null;
        for (var i = 0; i < 10; i++)
        {
            leaf = UiFactory.CreateRect(panel.SceneObject, $"Item{i}", new Vector2(10, 10));
        }

        var other = UiFactory.CreateRect(canvas.SceneObject, "Other");
        f.Frame();
        Assert.True(f.Ui.RectsComputed > 0);

        f.Frame();
        // With nothing changed, a frame must cost no rect work at all. The counts below are exact,
        // so they also catch a change that spreads too far.
        Assert.Equal(0, f.Ui.RectsComputed);

        leaf!.AnchoredPosition = new Vector2(5, 5);
        f.Frame();
        Assert.Equal(1, f.Ui.RectsComputed);

        // Costs 11: the panel and its ten items. The rect named Other is a sibling and stays as it
        // was.
        panel.SizeDelta = new Vector2(300, 300); // a parent change reaches its children, not its siblings
        f.Frame();
        Assert.Equal(11, f.Ui.RectsComputed);

        // Doubles the window and with it the canvas scale from 0.5 to 1, so no rect in the tree
        // can keep its pixels.
        f.Resize(1080, 1920);
        f.Frame();
        Assert.Equal(13, f.Ui.RectsComputed); // root, panel, ten items, other
        Assert.Equal(new Vector2(1080, 1920), canvas.CanvasSize);
        Assert.NotNull(other);
    }

    [Fact]
    public void Tree_changes_are_picked_up_without_notice()
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Canvas();
        var a = UiFactory.CreateImage(canvas.SceneObject, "A", Color.White, new Vector2(100, 100));
        var holder = f.Scene.CreateObject("Loose");
        var b = UiFactory.CreateImage(holder, "B", Color.White, new Vector2(100, 100));
        f.Frame();
        // B is missing because its parent is a loose object outside the canvas.
        Assert.Equal([a], canvas.DrawList);

        // Reparenting and switching off are done on the scene objects alone. The next frame has to
        // notice both without being told, and the draw list swaps A for B.
        b.SceneObject.SetParent(canvas.SceneObject, worldPositionStays: false);
        a.SceneObject.SetActive(false);
        f.Frame();
        Assert.Equal([b], canvas.DrawList);

        // A plain object without a rect passes its parent's rect through.
        holder.SetParent(canvas.SceneObject, false);
        b.SceneObject.SetParent(holder, false);
        b.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        f.Frame();
        AssertRect(new(0, 0, 10, 10), b.Rect.ScreenRect);
    }

    [Fact]
    public void Layout_group_lines_children_up_and_fits_its_size()
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Canvas();
        // The width starts at 0 and is filled in by FitContent; the height of 200 is kept while
        // the row runs horizontally.
        var row = UiFactory.CreateRect(canvas.SceneObject, "Row", new Vector2(0, 200));
        row.Place(Vector2.Zero, Vector2.Zero, new Vector2(0, 200));
        var layout = row.SceneObject.AddComponent<UiLayoutGroup>();
        layout.Padding = new UiPadding(10, 20, 30, 40);
        layout.Spacing = 5;
        layout.FitContent = true;
        var a = UiFactory.CreateRect(row.SceneObject, "A", new Vector2(100, 50));
        var hidden = UiFactory.CreateRect(row.SceneObject, "Hidden", new Vector2(999, 50));
        hidden.SceneObject.SetActive(false);
        var b = UiFactory.CreateRect(row.SceneObject, "B", new Vector2(60, 80));
        b.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f); // scaled in place, no effect on neighbours

        f.Frame();

        // Left padding, A, one gap, B and right padding. The inactive child adds neither its 999
        // nor a second gap.
        Assert.Equal(10 + 100 + 5 + 60 + 30, row.SizeDelta.X);
        AssertRect(new(10, 65, 100, 50), a.ScreenRect); // centred across: 20 + (140 - 50) / 2
        // B keeps an unscaled slot of 60 x 80 at (115, 50). Its scale of 0.5 then shrinks it about
        // the slot's middle, (145, 90), to 30 x 40 at (130, 70).
        AssertRect(new(130, 70, 30, 40), b.ScreenRect); // pivot at x 145, y 90

        layout.Axis = LayoutAxis.Vertical;
        layout.CrossAlign = LayoutAlign.Start;
        f.Frame();
        // After the switch the fitted size is the height: top padding, both heights, one gap and
        // bottom padding, 195 in all. Start alignment puts A at the left padding instead of the
        // middle.
        Assert.Equal(20 + 50 + 5 + 80 + 40, row.SizeDelta.Y);
        AssertRect(new(10, 20, 100, 50), a.ScreenRect);
    }

    [Fact]
    public void World_canvas_is_projected_and_faces_the_camera()
    {
        var f = new UiFixture();

        // An orthographic fake: 100 pixels per world unit, world origin at the window centre, Y up; behind (z < -5) is off.
        f.Ui.Projector = p => p.Z < -5f ? null : new Vector2(270 + (p.X * 100), 480 - (p.Y * 100));
        var owner = f.Scene.CreateObject("Zombie", new Vector3(1, 2, 0));
        // 200 x 40 canvas units cover 1 x 0.2 world units, or 100 x 20 pixels under this
        // projector, hence the pixel scale of 0.5. The owner at (1, 2) projects to (370, 280), the
        // middle of the bar.
        var bar = UiFactory.CreateWorldCanvas(f.Scene, "HealthBar", new Vector2(200, 40), new Vector2(1, 0.2f), owner);
        var fill = UiFactory.CreateImage(bar.SceneObject, "Fill", Color.Red);
        fill.Rect.Stretch();
        var near = UiFactory.CreateWorldCanvas(f.Scene, "Near", new Vector2(100, 100), Vector2.One);
        near.Transform.Position = new Vector3(0, 0, -1);
        var camera = f.Scene.CreateObject("Camera", new Vector3(0, 0, -10)).AddComponent<Holdout.Engine.Rendering.Camera>();
        // The camera decides which way the bar faces and which canvas is farther off. At z -10 it
        // is closer to the canvas at z -1 than to the owner at z 0, so the health bar is sorted
        // first.
        f.Ui.Camera = camera;

        f.Frame();

        AssertRect(new(320, 270, 100, 20), bar.ScreenRect);
        AssertRect(new(320, 270, 100, 20), fill.Rect.ScreenRect);
        Assert.Equal(new Vector2(0.5f, 0.5f), bar.PixelScale);
        Assert.False(bar.ReceivesTaps);
        Assert.Equal(["HealthBar", "Near"], f.Ui.Canvases.Select(c => c.Name)); // far first

        owner.Transform.LocalScale = new Vector3(2, 2, 2); // a bigger body carries a bigger bar
        f.Frame();
        // Twice the size about the same middle, (370, 280).
        AssertRect(new(270, 260, 200, 40), bar.ScreenRect);

        // Facing a camera turned to look along X, the bar's width runs along Z, which this projector flattens.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        f.Frame();
        Assert.Equal(0f, bar.ScreenRect.Width, 3);
        Assert.Equal(40f, bar.ScreenRect.Height, 3);

        // The projector returns null below z -5, so the canvas has no place on screen and must be
        // neither visible nor drawn.
        owner.Transform.Position = new Vector3(0, 0, -20);
        f.Frame();
        Assert.False(bar.IsVisible);
        Assert.Empty(bar.DrawList);
    }

    [Fact]
    public void Clipping_hides_children_outside_the_viewport_from_hits()
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Canvas();
        var viewport = UiFactory.CreateRect(canvas.SceneObject, "Viewport", new Vector2(200, 200));
        viewport.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 200));
        viewport.ClipChildren = true;
        var item = UiFactory.CreateImage(viewport.SceneObject, "Item", Color.White);
        // The item spans 150 to 250 across and the viewport ends at 200. A hit at 180 is inside
        // both, while 220 is on the item but cut off by the viewport.
        item.Rect.Place(Vector2.Zero, new Vector2(150, 0), new Vector2(100, 100));
        f.Frame();

        Assert.Same(item, f.Ui.Raycast(new Vector2(180, 50)));
        Assert.Null(f.Ui.Raycast(new Vector2(220, 50)));
        // The item's clip rect is the viewport's own rect, not the part of the item that remains
        // visible.
        Assert.Equal(new ScreenRect(0, 0, 200, 200), item.Rect.ClipRect);
    }

    /// <summary>
    /// Allows each of the four values to be off by less than 0.01 pixel. A NaN fails as well, since
    /// it is not less than the tolerance, and the message shows both rects whole.
    /// </summary>
    internal static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        const float tolerance = 0.01f;
        var close = MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance;
        Assert.True(close, $"expected {expected}, got {actual}");
    }
}
