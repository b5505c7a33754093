using System.Numerics;
using Holdout.Desktop.Rendering;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Desktop.Tests.Rendering;

public class FrustumTests
{
    private static readonly Vector2 Portrait = new(540, 960);

    private static Camera FollowCamera()
    {
        var loop = new GameLoop();
        var scene = loop.Scenes.CreateEmpty();
        var obj = scene.CreateObject("Camera", new Vector3(0f, 19f, -14f));
        obj.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(50f, 0f, 0f));
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        return camera;
    }

    private static Matrix4x4 Box(Vector3 at, float size = 1f) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at);

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, true)] // under the camera's gaze
    [InlineData(0f, 0f, -40f, 1f, false)] // behind the camera
    [InlineData(40f, 0f, 0f, 1f, false)] // far past the right edge
    [InlineData(-40f, 0f, 0f, 1f, false)] // far past the left edge
    [InlineData(40f, 0f, 0f, 70f, true)] // centre outside, but big enough to reach into view
    [InlineData(0f, 0f, 2000f, 1f, false)] // beyond the far clip
    public void Shapes_out_of_view_are_left_out(float x, float y, float z, float size, bool expected)
    {
        var frustum = new ViewFrustum(FollowCamera(), Portrait);
        Assert.Equal(expected, frustum.MayShow(Box(new Vector3(x, y, z), size)));
    }

    [Fact]
    public void Nothing_that_projects_onto_the_screen_is_left_out()
    {
        var camera = FollowCamera();
        var frustum = new ViewFrustum(camera, Portrait);
        var random = new GameRandom(3);
        var onScreen = 0;
        for (var i = 0; i < 4000; i++)
        {
            var p = new Vector3(random.Range(-20f, 20f), random.Range(0f, 4f), random.Range(-12f, 36f));
            if (camera.IsOnScreen(p, Portrait))
            {
                onScreen++;
                Assert.True(frustum.MayShow(Box(p, 0.1f)), $"{p} is on screen but was left out");
            }
        }

        Assert.True(onScreen > 300, "the sample should cover the view");
    }

    [Fact]
    public void Parts_too_small_to_see_are_left_out_and_the_rule_follows_the_screen_size()
    {
        var camera = FollowCamera();
        var target = new Vector3(0f, 0f, 2f);
        var depth = Vector3.Dot(target - camera.Transform.Position, camera.Transform.Forward);

        // The length that covers exactly the threshold at this depth on this screen.
        var pixelsPerUnit = Portrait.Y * 0.5f / MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f) / depth;
        var edge = DetailPicker.MinPixels / pixelsPerUnit;

        var picker = new DetailPicker(camera, Portrait);
        Assert.True(picker.TooSmall(Box(target, edge * 0.8f)));
        Assert.False(picker.TooSmall(Box(target, edge * 1.25f)));

        // A thin but long part (a stitch, a rifle barrel) counts by its longest side.
        var stitch = Matrix4x4.CreateScale(edge * 0.1f, edge * 1.5f, edge * 0.1f) * Matrix4x4.CreateTranslation(target);
        Assert.False(picker.TooSmall(stitch));

        // On a screen twice as tall the same part covers twice the pixels and is drawn.
        Assert.False(new DetailPicker(camera, Portrait * 2f).TooSmall(Box(target, edge * 0.8f)));
    }

    [Fact]
    public void Crowds_are_drawn_coarser_only_past_thousands_of_shapes()
    {
        Assert.Equal(1f, DetailPicker.CoarsenFor(0));
        Assert.Equal(1f, DetailPicker.CoarsenFor(DetailPicker.CrowdFrom));
        Assert.Equal(1.5f, DetailPicker.CoarsenFor((DetailPicker.CrowdFrom + DetailPicker.CrowdFull) / 2), 3);
        Assert.Equal(2f, DetailPicker.CoarsenFor(DetailPicker.CrowdFull));
        Assert.Equal(2f, DetailPicker.CoarsenFor(100_000));

        // Twice as coarse: a part must cover twice the pixels to be drawn, and round ones step down a level sooner.
        var camera = FollowCamera();
        var target = new Vector3(0f, 0f, 2f);
        var depth = Vector3.Dot(target - camera.Transform.Position, camera.Transform.Forward);
        var pixelsPerUnit = Portrait.Y * 0.5f / MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f) / depth;
        var part = Box(target, DetailPicker.MinPixels * 1.5f / pixelsPerUnit);
        Assert.False(new DetailPicker(camera, Portrait).TooSmall(part));
        Assert.True(new DetailPicker(camera, Portrait, coarsen: 2f).TooSmall(part));
        var ball = Box(target, 30f / pixelsPerUnit);
        Assert.Equal(1, new DetailPicker(camera, Portrait).Pick(ball));
        Assert.Equal(2, new DetailPicker(camera, Portrait, coarsen: 2f).Pick(ball));
    }
}
