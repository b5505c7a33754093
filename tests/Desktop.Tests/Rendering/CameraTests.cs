/*
 * Checks the camera's maths without a window: projecting world points to pixels, casting a ray
 * back from a pixel, the depth range of the projection matrix, and which camera counts as the main
 * one. The projection and ray tests get their camera from MakeCamera, which places it in a game
 * loop of its own, and pass the same 540 x 960 window size to each call. Expected values rest on
 * +Z being forward, +X right and +Y up, with pixel rows counted from the top.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Desktop.Tests.Rendering;

public class CameraTests
{
    private static readonly Vector2 Portrait = new(540, 960);

    private static Camera MakeCamera(Vector3 position, Vector3 eulerDegrees, float fov = 60f)
    {
        var loop = new GameLoop();
        var scene = loop.Scenes.CreateEmpty();
        var obj = scene.CreateObject("Camera", position);
        obj.Transform.Rotation = MathUtil.FromEulerDegrees(eulerDegrees);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return camera;
    }

    [Fact]
    public void PointsProjectWithXRightYDownAndDepthInFront()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The middle of 540 x 960 is (270, 480). Z holds the distance in front of the camera in
        // world units, here 10, and not a normalised depth.
        var centre = camera.WorldToScreen(new Vector3(0, 0, 10), Portrait);
        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 3);

        var right = camera.WorldToScreen(new Vector3(1, 0, 10), Portrait);
        var up = camera.WorldToScreen(new Vector3(0, 1, 10), Portrait);
        Assert.True(right.X > 270f, "+X must be on the right");
        Assert.True(up.Y < 480f, "+Y must be up, towards the top of the window");

        // The vertical field of view spans the window height: a point on the top edge of the frustum lands on row 0.
        var top = camera.WorldToScreen(new Vector3(0, 10 * MathF.Tan(30f * MathUtil.Deg2Rad), 10), Portrait);
        // Half of the 60 degree field is 30, so at depth 10 the top edge lies 10 * tan 30 = 5.77
        // units up.
        Assert.Equal(0f, top.Y, 2);

        var behind = camera.WorldToScreen(new Vector3(0, 0, -5), Portrait);
        Assert.True(behind.Z < 0f);
        Assert.False(camera.IsOnScreen(new Vector3(0, 0, -5), Portrait));
        Assert.True(camera.IsOnScreen(new Vector3(0, 0, 10), Portrait));
        // At depth 10 one unit covers about 480 / 5.77 = 83 pixels, so x = 50 lands thousands of
        // pixels past the right edge at 540.
        Assert.False(camera.IsOnScreen(new Vector3(50, 0, 10), Portrait));
        Assert.True(camera.IsOnScreen(new Vector3(3.2f, 0, 10), Portrait, marginPixels: 300f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(35f, 0f)]
    [InlineData(20f, 90f)]
    [InlineData(-10f, 215f)]
    public void ARayThroughAProjectedPointPassesThroughIt(float pitch, float yaw)
    {
        var camera = MakeCamera(new Vector3(2, 8, -6), new Vector3(pitch, yaw, 0));
        // The target lies off the view axis both sideways and vertically, so a ray that merely
        // followed Forward would miss it.
        var target = camera.Transform.Position + (camera.Transform.Forward * 12f) + (camera.Transform.Right * 2f) + new Vector3(0, -1.5f, 0);
        var screen = camera.WorldToScreen(target, Portrait);
        Assert.True(screen.Z > 0f);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y), Portrait);
        Assert.Equal(1f, ray.Direction.Length(), 4);
        var toTarget = target - ray.Origin;
        // With a direction of length 1 the dot product is the distance along the ray to its point
        // nearest the target, which is why the length is checked first.
        var closest = ray.GetPoint(Vector3.Dot(toTarget, ray.Direction));
        Assert.True(Vector3.Distance(closest, target) < 1e-3f, $"ray misses by {Vector3.Distance(closest, target)}");
    }

    [Fact]
    public void ATapOnTheScreenCentreFindsTheGroundAhead()
    {
        // A pitch of 45 looks down: from height 10 at z = -10 the centre ray drops 10 while it
        // advances 10, so it meets the ground at the origin.
        var camera = MakeCamera(new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        var ray = camera.ScreenPointToRay(Portrait / 2, Portrait);
        Assert.True(ray.TryIntersectHorizontalPlane(0f, out var hit));
        Assert.Equal(0f, hit.X, 3);
        Assert.Equal(0f, hit.Z, 3);
        // The ray through the top edge still points 45 - 30 = 15 degrees below the horizon, so it
        // cannot reach a plane at height 20, above the camera.
        Assert.False(camera.ScreenPointToRay(new Vector2(270, 0), Portrait).TryIntersectHorizontalPlane(20f, out _));
    }

    [Fact]
    public void TheMainCameraIsTheFirstEnabledOneOfTheActiveScene()
    {
        var loop = new GameLoop();
        var scene = loop.Scenes.CreateEmpty();
        var first = scene.CreateObject("A").AddComponent<Camera>();
        var second = scene.CreateObject("B").AddComponent<Camera>();
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        first.Enabled = true;
        // Enabling the first camera again puts it behind the second: the order is that of being
        // enabled, not of creation.
        Assert.Same(second, Camera.Main);
        second.SceneObject.SetActive(false);
        Assert.Same(first, Camera.Main);
    }

    [Fact]
    public void ProjectionMapsNearAndFarToTheDepthRange()
    {
        var p = Camera.CreateProjection(60f, 0.5f, 0.5f, 200f);
        Assert.Equal(-1f, Clip(p, 0.5f), 4);
        Assert.Equal(1f, Clip(p, 200f), 4);

        // Divides by W after the transform, as the graphics card does, to give the normalised
        // depth: -1 at the near plane and 1 at the far one.
        static float Clip(Matrix4x4 p, float z)
        {
            var v = Vector4.Transform(new Vector4(0, 0, z, 1), p);
            return v.Z / v.W;
        }
    }
}
