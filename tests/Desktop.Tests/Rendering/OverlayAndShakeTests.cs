/*
 * Checks three things drawn over or around the game view: how pointer input is shared with a
 * sponsored video, how haptic pulses become camera shake, and whether the icon library covers the
 * names used by the content. The pointer tests feed one router a sequence of samples, because its
 * answer depends on earlier ones. The shake test likewise calls one shaker with rising times,
 * passed in by hand so no real clock is involved. The icon tests only look names up and draw
 * nothing.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Scenes;
using Holdout.Desktop.Rendering;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using EngineCamera = Holdout.Engine.Rendering.Camera;

namespace Holdout.Desktop.Tests.Rendering;

public class SponsoredVideoPointerTests
{
    /// <summary>
    /// Must stay above OnClose: static fields initialise in textual order, so the button would
    /// otherwise be laid out for a zero-sized screen.
    /// </summary>
    private static readonly Vector2 Screen = new(540, 960);
    private static readonly Vector2 OnClose = SponsoredVideoOverlay.CloseButton(Screen).Center;
    private static readonly Vector2 Elsewhere = new(270, 600);

    private static SimulatedAdOverlay Open(float closeDelay)
    {
        // Zero load time lets Show follow Load directly. No test advances the simulated time, so a
        // closeDelay of 1 means the button stays inactive throughout.
        var ads = new SimulatedAdMediation(loadSeconds: 0f, videoSeconds: 5f, closeDelaySeconds: closeDelay);
        ads.Initialize("000000000");
        ads.Load(AdKind.RewardedVideo);
        ads.Show(AdKind.RewardedVideo, "test");
        Assert.True(ads.Overlay.Visible);
        return ads.Overlay;
    }

    /// <summary>Presses at one point and releases at another; returns whether the game saw any of it.</summary>
    private static bool Tap(OverlayPointer router, SimulatedAdOverlay overlay, Vector2 down, Vector2 up)
    {
        // Four samples make a tap: hover, press, move while held, release. The &= operator
        // evaluates its right side even when blocked is already false, so the router sees the
        // whole sequence, and a single unblocked sample makes the result true.
        var blocked = router.Route(overlay, down, false, Screen);
        blocked &= router.Route(overlay, down, true, Screen);
        blocked &= router.Route(overlay, up, true, Screen);
        blocked &= router.Route(overlay, up, false, Screen);
        return !blocked;
    }

    [Theory]
    [InlineData(true, true, 0f, true)]
    [InlineData(true, false, 0f, false)] // dragged off the button before letting go
    [InlineData(false, true, 0f, false)] // pressed elsewhere, released on the button
    [InlineData(true, true, 1f, false)] // the button does not work yet
    public void OnlyATapOnAWorkingCloseButtonClosesAndTheGameSeesNone(bool downOnClose, bool upOnClose, float closeDelay, bool closes)
    {
        var overlay = Open(closeDelay);
        var router = new OverlayPointer();
        var gameSawIt = Tap(router, overlay, downOnClose ? OnClose : Elsewhere, upOnClose ? OnClose : Elsewhere);
        // Holds for the closing row too: the release that hides the overlay must itself be kept
        // from the game.
        Assert.False(gameSawIt);
        Assert.Equal(!closes, overlay.Visible);
    }

    [Fact]
    public void WithoutTheVideoThePointerGoesToTheGameAndAPressHeldIntoTheVideoDoesNotCloseIt()
    {
        var ads = new SimulatedAdMediation(0f, 5f, 0f);
        ads.Initialize("000000000");
        ads.Load(AdKind.RewardedVideo);
        var router = new OverlayPointer();
        // The video is loaded but not shown, so the press belongs to the game. The same router
        // must see it here to know later that it began before the video.
        Assert.False(router.Route(ads.Overlay, OnClose, true, Screen));

        // The finger that opened the video is still down over where the close button appears.
        ads.Show(AdKind.RewardedVideo, "test");
        Assert.True(router.Route(ads.Overlay, OnClose, true, Screen));
        Assert.True(router.Route(ads.Overlay, OnClose, false, Screen));
        Assert.True(ads.Overlay.Visible);

        // Escape closes without any press, and that sample is still withheld from the game.
        Assert.True(router.Route(ads.Overlay, OnClose, false, Screen, escapePressed: true));
        Assert.False(ads.Overlay.Visible);
    }
}

public class CameraShakeTests
{
    [Fact]
    public void APulseShakesTheViewBrieflyAndOldPulsesAreNotReplayed()
    {
        var loop = new GameLoop(1);
        var scene = loop.Scenes.CreateEmpty("shake");
        var camera = scene.CreateObject("Camera").AddComponent<EngineCamera>();
        var haptics = new RecordingHaptics();
        haptics.SuccessPattern(); // before the drawer knew the service
        var shake = new CameraShake();
        // The first call sets the baseline: a pulse already counted by then must give no offset.
        Assert.Equal(Vector3.Zero, shake.Offset(haptics, 0.0, camera));

        haptics.LightImpact();
        var moved = false;
        // Samples the shake at 60 frames a second. One offset above 0.005 is enough, since a
        // shaking view may pass near zero on some frames.
        for (var t = 0.0; t < CameraShake.LightSeconds; t += 1.0 / 60.0)
        {
            var offset = shake.Offset(haptics, 1.0 + t, camera);
            Assert.True(offset.Length() <= CameraShake.LightAmplitude * 1.5f);
            moved |= offset.Length() > 0.005f;
        }

        Assert.True(moved);
        Assert.Equal(Vector3.Zero, shake.Offset(haptics, 1.0 + CameraShake.LightSeconds + 0.01, camera));
        Assert.False(shake.Active);
    }
}

public class IconLibraryTests
{
    [Fact]
    public void EveryItemPictureTheContentNamesIsDrawn()
    {
        var meta = Holdout.Content.GameContent.Load(Holdout.Content.GameContent.FindShippedFolder()).Meta;
        // Without this an empty item list would let the loop pass unchecked.
        Assert.NotEmpty(meta.Items);
        foreach (var item in meta.Items)
        {
            Assert.True(IconLibrary.IsKnown(item.Icon), $"item '{item.Name}' names the picture '{item.Icon}', which the icon library does not draw");
        }
    }

    [Fact]
    public void EveryItemFrameIsDrawnAndEachRarityHasItsOwn()
    {
        var frames = ItemFrames.Handler();
        // Shared by both frame types and all rarities; Add returns false on a repeat, so three
        // rarities would need six different names.
        var names = new HashSet<string>();
        foreach (var rarity in Enum.GetValues<ItemRarity>())
        {
            foreach (var frame in new[] { frames.ReturnFrameByType_Default(rarity), frames.ReturnFrameByType_Long(rarity) })
            {
                Assert.True(IconLibrary.IsKnown(frame?.Name), $"the {rarity} frame '{frame?.Name}' is not in the icon library");
                Assert.True(names.Add(frame!.Name), $"'{frame.Name}' serves two rarities or both lists");
            }
        }
    }

    [Fact]
    public void EveryIconTheGalleryShowsIsDrawnAndUnknownNamesFallBack()
    {
        foreach (var name in UiGalleryScene.IconNames)
        {
            Assert.True(IconLibrary.IsKnown(name), $"'{name}' is not in the icon library");
        }

        // Upper case on purpose: lookup ignores case.
        Assert.True(IconLibrary.IsKnown("COIN"));
        Assert.False(IconLibrary.IsKnown("no-such-icon"));
        // The return value says whether the name is a plain shape, the out value whether it is
        // round; a coin is a known icon but no shape.
        Assert.True(IconLibrary.IsShape("circle", out var round) && round);
        Assert.False(IconLibrary.IsShape("coin", out _));
    }
}
