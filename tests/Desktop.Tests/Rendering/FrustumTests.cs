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
}
