using System.Numerics;
using Holdout.Engine.Core;
using EngineCamera = Holdout.Engine.Rendering.Camera;

namespace Holdout.Desktop.Rendering;

/// <summary>Chooses a level of detail from the size a shape covers on screen.</summary>
internal readonly struct DetailPicker
{
    private const float FinePixels = 40f;
    private const float CoarsePixels = 12f;

    /// <summary>Shapes shorter than this on screen are not drawn.</summary>
    public const float MinPixels = 3f;

    private readonly Vector3 _eye;
    private readonly Vector3 _forward;
    private readonly float _pixelsPerUnitAtDepth1;
    private readonly ViewFrustum _frustum;

    public DetailPicker(EngineCamera camera, Vector2 screenSize)
    {
        _eye = camera.Transform.Position;
        _forward = camera.Transform.Forward;
        _pixelsPerUnitAtDepth1 = screenSize.Y * 0.5f / MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        _frustum = new ViewFrustum(camera, screenSize);
    }

    /// <summary>The view's frustum, for callers that test other bounds against the same view.</summary>
    public ViewFrustum Frustum => _frustum;

    public bool Visible(in Matrix4x4 m) => _frustum.MayShow(m);

    /// <summary>
    /// A part whose longest side would cover under <see cref="MinPixels"/> on screen (a zombie's eye across the
    /// yard) is left out: it would add a few pixels of colour at the cost of a whole shape in a crowd.
    /// </summary>
    public bool TooSmall(in Matrix4x4 m) => Pick(m) < 0;

    /// <summary>The level of detail for a shape's world matrix: 0 finest to 2 coarsest, or -1 when it is too small to draw.</summary>
    public int Pick(in Matrix4x4 m)
    {
        var depth = Vector3.Dot(m.Translation - _eye, _forward);
        if (depth <= 0.1f)
        {
            return 0;
        }

        var pixels = MathF.Sqrt(MathF.Max(
            MathF.Max(Length2(m.M11, m.M12, m.M13), Length2(m.M21, m.M22, m.M23)),
            Length2(m.M31, m.M32, m.M33))) * _pixelsPerUnitAtDepth1 / depth;
        return pixels < MinPixels ? -1 : pixels >= 2f * FinePixels ? 0 : pixels >= 2f * CoarsePixels ? 1 : 2;
    }

    private static float Length2(float x, float y, float z) => (x * x) + (y * y) + (z * z);
}
