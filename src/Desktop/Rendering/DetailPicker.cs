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

    /// <summary>Shapes in view from which a crowd is drawn coarser, and the count at which the limits have doubled.</summary>
    public const int CrowdFrom = 2500;
    public const int CrowdFull = 5000;

    private readonly Vector3 _eye;
    private readonly Vector3 _forward;
    private readonly float _pixelsPerUnitAtDepth1;
    private readonly ViewFrustum _frustum;

    /// <summary>
    /// Picks by the sizes above times <paramref name="coarsen"/> (1 or more): a crowd drawn coarser keeps the frame
    /// rate, since a software rasteriser spends most of a frame on each triangle it is handed.
    /// </summary>
    public DetailPicker(EngineCamera camera, Vector2 screenSize, float coarsen = 1f)
    {
        _eye = camera.Transform.Position;
        _forward = camera.Transform.Forward;

        // Dividing the pixels a shape covers is the same as multiplying every limit.
        _pixelsPerUnitAtDepth1 = screenSize.Y * 0.5f / MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f) / MathF.Max(1f, coarsen);
        _frustum = new ViewFrustum(camera, screenSize);
    }

    /// <summary>
    /// How much coarser to draw with this many shapes in view: 1 up to <see cref="CrowdFrom"/>, rising evenly to 2
    /// at <see cref="CrowdFull"/> and beyond. An ordinary fight never reaches it.
    /// </summary>
    public static float CoarsenFor(int shapesInView) =>
        1f + Math.Clamp((shapesInView - CrowdFrom) / (float)(CrowdFull - CrowdFrom), 0f, 1f);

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
