/*
 * Checks the static UiHelper pointer queries against a canvas laid out by UiFixture, and their
 * answers when a loop has no scene or no interface. The helper is given no loop or scene, so a
 * test must create its own loop before asking.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;
using Template.Scripts.UI;

namespace Holdout.Engine.Tests.UI;

public class UiHelperTests
{
    [Fact]
    public void Pointer_tests_follow_what_lies_under_the_pointer()
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Canvas();
        var card = UiFactory.CreateImage(canvas.SceneObject, "Card", Color.White, new Vector2(300, 400));
        var other = UiFactory.CreateImage(canvas.SceneObject, "Other", Color.White, new Vector2(100, 100));
        // Moves this image 600 units off the centre, clear of the pointer at (540, 960), so that
        // the card is the one image hit there.
        other.Rect.AnchoredPosition = new Vector2(0, 600);
        var label = UiFactory.CreateText(card.SceneObject, "Label", "tap me");
        f.Frame();

        f.Hover(new Vector2(100, 100)); // empty world space
        Assert.False(UiHelper.IsOnUi());
        Assert.False(UiHelper.IsOnUi(card));
        Assert.Empty(UiHelper.Results);

        f.Hover(new Vector2(540, 960));
        Assert.True(UiHelper.IsOnUi());
        Assert.True(UiHelper.IsOnUi(card));
        Assert.True(UiHelper.IsOnUi(card.SceneObject));
        Assert.True(UiHelper.IsOnUi(card.Rect)); // any component of the hit object
        Assert.False(UiHelper.IsOnUi(label)); // texts do not take taps
        Assert.False(UiHelper.IsOnUi(other));
        Assert.False(UiHelper.IsOnUi("not a UI object"));
        Assert.Equal([card], UiHelper.Results);
    }

    [Fact]
    public void No_scene_or_no_interface_means_not_on_it()
    {
        var loop = new GameLoop();
        // Asked twice, before and after an empty scene exists; both must answer false instead of
        // throwing.
        Assert.False(UiHelper.IsOnUi());
        loop.Scenes.CreateEmpty();
        Assert.False(UiHelper.IsOnUi(null));
    }
}
