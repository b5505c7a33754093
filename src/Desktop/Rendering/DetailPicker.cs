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

    public bool Visible(in Matrix4x4 m) => _frustum.MayShow(m);

    /// <summary>
    /// A part whose longest side would cover under <see cref="MinPixels"/> on screen (a zombie's eye across the
    /// yard) is left out: it would add a few pixels of colour at the cost of a whole shape in a crowd.
    /// </summary>
    public bool TooSmall(in Matrix4x4 m)
    {
        var depth = Vector3.Dot(m.Translation - _eye, _forward);
        if (depth <= 0.1f)
        {
            return false;
        }

        var longest = MathF.Sqrt(MathF.Max(
            MathF.Max(Length2(m.M11, m.M12, m.M13), Length2(m.M21, m.M22, m.M23)),
            Length2(m.M31, m.M32, m.M33)));
        return longest * _pixelsPerUnitAtDepth1 < MinPixels * depth;
    }

    public int Pick(in Matrix4x4 m)
    {
        var depth = Vector3.Dot(m.Translation - _eye, _forward);
        if (depth <= 0.1f)
        {
            return 0;
        }

        var radius = 0.5f * MathF.Sqrt(MathF.Max(
            MathF.Max(Length2(m.M11, m.M12, m.M13), Length2(m.M21, m.M22, m.M23)),
            Length2(m.M31, m.M32, m.M33)));
        var pixels = radius * _pixelsPerUnitAtDepth1 / depth;
        return pixels >= FinePixels ? 0 : pixels >= CoarsePixels ? 1 : 2;
    }

    private static float Length2(float x, float y, float z) => (x * x) + (y * y) + (z * z);
}
