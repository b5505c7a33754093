using System.Numerics;
using EngineCamera = Holdout.Engine.Rendering.Camera;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// The sides of a camera's view, for leaving out shapes that cannot show: a crowded level has as many shapes
/// behind the camera and beyond the screen's edges as in view, and the software rasteriser pays for every vertex.
/// </summary>
internal readonly struct ViewFrustum
{
    // Room for the camera shake and for the corners of a unit mesh the bounding sphere estimate might miss.
    private const float Margin = 0.75f;
    private readonly Plane _left;
    private readonly Plane _right;
    private readonly Plane _bottom;
    private readonly Plane _top;
    private readonly Plane _far;

    public ViewFrustum(EngineCamera camera, Vector2 screenSize)
    {
        // clip = [p, 1] * view * projection; inside the view w ± x, w ± y and w - z are not negative.
        var aspect = screenSize.Y <= 0f ? 1f : screenSize.X / screenSize.Y;
        var vp = camera.ViewMatrix * camera.GetProjectionMatrix(aspect);
        var w = new Vector4(vp.M14, vp.M24, vp.M34, vp.M44);
        var x = new Vector4(vp.M11, vp.M21, vp.M31, vp.M41);
        var y = new Vector4(vp.M12, vp.M22, vp.M32, vp.M42);
        var z = new Vector4(vp.M13, vp.M23, vp.M33, vp.M43);
        _left = Plane.Normalize(new Plane(w + x));
        _right = Plane.Normalize(new Plane(w - x));
        _bottom = Plane.Normalize(new Plane(w + y));
        _top = Plane.Normalize(new Plane(w - y));
        _far = Plane.Normalize(new Plane(w - z));
    }

    /// <summary>Whether a unit primitive placed by the world matrix <paramref name="m"/> may show: its bounding sphere is not wholly outside a side.</summary>
    public bool MayShow(in Matrix4x4 m) =>
        MayShow(m.Translation, 0.5f * MathF.Sqrt(Length2(m.M11, m.M12, m.M13) + Length2(m.M21, m.M22, m.M23) + Length2(m.M31, m.M32, m.M33)));

    /// <summary>Whether a sphere may show: it is not wholly outside a side.</summary>
    public bool MayShow(Vector3 centre, float radius)
    {
        radius += Margin;
        return Plane.DotCoordinate(_left, centre) >= -radius
            && Plane.DotCoordinate(_right, centre) >= -radius
            && Plane.DotCoordinate(_bottom, centre) >= -radius
            && Plane.DotCoordinate(_top, centre) >= -radius
            && Plane.DotCoordinate(_far, centre) >= -radius;
    }

    private static float Length2(float x, float y, float z) => (x * x) + (y * y) + (z * z);
}
