/*
 * Checks that whatever hides the hero from the camera turns translucent and recovers afterwards.
 * Each scene test builds a small scene by hand, gives the fade component the hero as its target,
 * runs enough frames for the fade to settle and reads the alpha, then moves or hides the hero and
 * runs again. Scenery is judged by the line from camera to hero, labels by where they appear on
 * the screen. The last test covers the segment and box test on its own.
 */
using System.Numerics;
using Holdout.Content.Levels;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Tests.Content;

public class OccluderFadeTests
{
    [Fact]
    public void Scenery_between_the_camera_and_the_hero_fades_and_comes_back()
    {
        var loop = new GameLoop(1);
        var scene = loop.Scenes.CreateEmpty();
        var cameraObject = scene.CreateObject("Camera", new Vector3(0f, 19f, -14f));
        cameraObject.AddComponent<Camera>();
        var house = scene.CreateObject("House");
        // The box spans Z -3 to 3 and Y 0 to 5. The line from the camera to the hero at Z 5 is at
        // height 5 over Z 0 and height 2 over Z 3, so it passes through.
        var roof = scene.CreateObject("Roof", house).AddComponent<ShapeRenderer>().Set(ShapeKind.Box, new Vector3(7f, 5f, 6f), Color.White, new Vector3(0f, 2.5f, 0f));
        var fade = house.AddComponent<OccluderFade>();
        var hero = scene.CreateObject("Hero", new Vector3(0f, 0f, 5f));
        fade.Target = hero.Transform;

        loop.Run(60, 1f / 60f);
        Assert.Equal(OccluderFade.FadedAlpha, fade.Alpha, 3);
        // The fade sits on the house and the renderer on its child, so the alpha has to reach
        // renderers further down.
        Assert.Equal(OccluderFade.FadedAlpha, roof.Color.A, 3);

        // The hero now stands on the camera's side, and the line ends at Z -8, before the box
        // begins at -3.
        hero.Transform.Position = new Vector3(0f, 0f, -8f);
        loop.Run(60, 1f / 60f);
        Assert.Equal(1f, roof.Color.A, 3);
    }

    [Fact]
    public void A_hidden_hero_aboard_the_helicopter_fades_nothing()
    {
        var loop = new GameLoop(1);
        var scene = loop.Scenes.CreateEmpty();
        scene.CreateObject("Camera", new Vector3(0f, 19f, -14f)).AddComponent<Camera>();
        var heli = scene.CreateObject("Helicopter");
        var body = scene.CreateObject("Body", heli).AddComponent<ShapeRenderer>().Set(ShapeKind.Box, new Vector3(4f, 3f, 8f), Color.White, new Vector3(0f, 1.5f, 0f));
        var fade = heli.AddComponent<OccluderFade>();
        var hero = scene.CreateObject("Hero", new Vector3(0f, 0f, 5f));
        fade.Target = hero.Transform;
        loop.Run(60, 1f / 60f);
        Assert.Equal(OccluderFade.FadedAlpha, body.Color.A, 3);

        // The hero stays where it is, so only being inactive can bring the body back.
        hero.SetActive(false);
        loop.Run(60, 1f / 60f);
        Assert.Equal(1f, body.Color.A, 3);
    }

    [Fact]
    public void A_spend_points_labels_fade_while_they_cover_the_hero_and_come_back()
    {
        var loop = new GameLoop(1);
        var scene = loop.Scenes.CreateEmpty();
        var cameraObject = scene.CreateObject("Camera", new Vector3(0f, 19.5f, -14f));
        // The pitch matters here because cover is judged on the screen. Seen from the camera, the
        // label lies about 46 degrees down, the hero's feet about 61 at Z -3 and 51 at Z 2, so
        // only the second spot comes close to it.
        cameraObject.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(44f, 0f, 0f));
        cameraObject.AddComponent<Camera>();
        var pad = scene.CreateObject("Visuals");
        var label = pad.AddComponent(new WorldText { Text = "Soldier", Offset = new Vector3(0f, 4.75f, 0f), Color = new Color(0.8f, 0.9f, 1f, 0.9f) });
        var fade = pad.AddComponent<LabelFade>();
        var hero = scene.CreateObject("Hero", new Vector3(0f, 0f, -3f));
        fade.Target = hero.Transform;
        loop.Run(30, 1f / 60f);
        Assert.Equal(0.9f, label.Color.A, 3);

        // Two metres behind the square the hero stands right under its labels on the screen.
        hero.Transform.Position = new Vector3(0f, 0f, 2f);
        loop.Run(30, 1f / 60f);
        Assert.Equal(LabelFade.FadedAlpha, fade.Alpha, 3);
        // The fade multiplies the label's own alpha of 0.9 and does not replace it, so the label
        // later returns to 0.9 and not to 1.
        Assert.Equal(0.9f * LabelFade.FadedAlpha, label.Color.A, 3);

        // Same depth but 6 to the side, so the labels no longer cover the hero.
        hero.Transform.Position = new Vector3(6f, 0f, 2f);
        loop.Run(30, 1f / 60f);
        Assert.Equal(0.9f, label.Color.A, 3);
    }

    /// <summary>
    /// The box runs from -1 to 1 on each axis. The second case passes at Y 2, over the top at 1.
    /// The third ends at X -2, short of the face at -1, so the line's extension must not count. The
    /// fourth starts at the centre and counts although it enters through no face.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, 0f, 5f, 0f, 0f, true)] // straight through
    [InlineData(-5f, 2f, 0f, 5f, 2f, 0f, false)] // passes above
    [InlineData(-5f, 0f, 0f, -2f, 0f, 0f, false)] // stops short
    [InlineData(0f, 0f, 0f, 9f, 9f, 9f, true)] // starts inside
    public void Segment_against_box(float ax, float ay, float az, float bx, float by, float bz, bool hits) =>
        Assert.Equal(hits, OccluderFade.SegmentHitsBox(new Vector3(ax, ay, az), new Vector3(bx, by, bz), new Vector3(-1f), new Vector3(1f)));
}
