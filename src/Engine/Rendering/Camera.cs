using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Rendering;

/// <summary>
/// The scene's view: a perspective camera placed by its object's transform, looking along its forward (+Z).
/// The maths here is the engine's own (left-handed, Y up) so the game can project points and cast taps into
/// the world without a window; the host draws with exactly these matrices.
/// </summary>
public sealed class Camera : Component
{
    private float _fieldOfView = 60f;
    private float _nearClip = 0.3f;
    private float _farClip = 500f;
    private double _shakeStart = double.NegativeInfinity;
    private float _shakeSeconds;
    private float _shakeAmplitude;

    /// <summary>Vertical field of view in degrees (the portrait screen keeps its height framing).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    public float NearClip
    {
        get => _nearClip;
        set => _nearClip = MathF.Max(1e-3f, value);
    }

    public float FarClip
    {
        get => _farClip;
        set => _farClip = MathF.Max(_nearClip + 1e-3f, value);
    }

    /// <summary>What the screen is cleared to before the scene is drawn.</summary>
    public Color ClearColor { get; set; } = new(0.53f, 0.70f, 0.84f);

    /// <summary>The first enabled camera of the active scene of the current loop, if any.</summary>
    public static Camera? Main => GameLoop.Current?.Scenes.Active?.TryGetSystem<RenderWorld>()?.MainCamera;

    /// <summary>World to view space; view space is X right, Y up, Z forward (distance in front of the camera).</summary>
    public Matrix4x4 ViewMatrix => CreateView(Transform.Position, Transform.Rotation);

    /// <summary>View to clip space with depth mapped to -1..1 at the near and far planes.</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect) => CreateProjection(_fieldOfView, aspect, _nearClip, _farClip);

    /// <summary>
    /// Projects a world point to window pixels (origin top-left, Y down). Z of the result is the depth in world
    /// units in front of the camera; zero or negative means the point is behind the camera and X/Y are meaningless.
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world, Vector2 screenSize)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var proj = GetProjectionMatrix(Aspect(screenSize));
        if (view.Z <= 1e-6f)
        {
            return new Vector3(float.NaN, float.NaN, view.Z);
        }

        // x_clip / w and y_clip / w with w = view depth; only the two scale factors of the projection matter.
        var ndcX = view.X * proj.M11 / view.Z;
        var ndcY = view.Y * proj.M22 / view.Z;
        return new Vector3((ndcX + 1f) * 0.5f * screenSize.X, (1f - ndcY) * 0.5f * screenSize.Y, view.Z);
    }

    /// <summary>Projects with the host's current window size.</summary>
    public Vector3 WorldToScreen(Vector3 world) => WorldToScreen(world, CurrentScreenSize());

    /// <summary>True when the point is in front of the camera and inside the screen grown by <paramref name="marginPixels"/>.</summary>
    public bool IsOnScreen(Vector3 world, Vector2 screenSize, float marginPixels = 0f)
    {
        var p = WorldToScreen(world, screenSize);
        return p.Z > 0f
            && p.X >= -marginPixels && p.X <= screenSize.X + marginPixels
            && p.Y >= -marginPixels && p.Y <= screenSize.Y + marginPixels;
    }

    /// <summary>The ray from the camera through a window pixel (origin top-left, Y down); its direction has unit length.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        var aspect = Aspect(screenSize);
        var tanHalf = MathF.Tan(_fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var ndcX = (screenPoint.X / MathF.Max(1f, screenSize.X) * 2f) - 1f;
        var ndcY = 1f - (screenPoint.Y / MathF.Max(1f, screenSize.Y) * 2f);
        var local = new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f);
        var rotation = Transform.Rotation;
        var direction = Vector3.Normalize(Vector3.Transform(local, rotation));
        return new Ray(Transform.Position, direction);
    }

    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(screenPoint, CurrentScreenSize());

    public static Matrix4x4 CreateView(Vector3 position, Quaternion rotation)
    {
        // The inverse of a rigid transform: rotate back by the conjugate after moving the eye to the origin.
        return Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));
    }

    public static Matrix4x4 CreateProjection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathUtil.Deg2Rad * 0.5f);
        var range = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    /// <summary>
    /// Starts a short shake of the drawn view: the eye moves across the view by up to <paramref name="amplitude"/>
    /// metres, dying away over <paramref name="seconds"/> of game time. Only the picture moves; the transform, taps
    /// and projections keep still, and the interface is drawn apart. A weaker shake leaves a stronger one as it is.
    /// </summary>
    public void Shake(float amplitude, float seconds)
    {
        if (amplitude <= 0f || seconds <= 0f)
        {
            return;
        }

        var now = Scene.Loop.Time.Time;
        if (ShakeStrength(now) * _shakeAmplitude > amplitude)
        {
            return;
        }

        _shakeStart = now;
        _shakeSeconds = seconds;
        _shakeAmplitude = amplitude;
    }

    /// <summary>True while a shake started by <see cref="Shake"/> plays at <paramref name="time"/>.</summary>
    public bool IsShaking(double time) => ShakeStrength(time) > 0f;

    /// <summary>Where the shake puts the eye at <paramref name="time"/>, along the view's right and up; zero when still.</summary>
    public Vector3 ShakeOffset(double time)
    {
        var strength = ShakeStrength(time) * _shakeAmplitude;
        if (strength <= 0f)
        {
            return Vector3.Zero;
        }

        // Two unrelated frequencies, so the eye wanders instead of swinging along one line.
        var t = (float)(time - _shakeStart);
        var x = MathF.Sin(t * 67f) * strength;
        var y = MathF.Sin((t * 49f) + 1.1f) * strength * 0.8f;
        return (Transform.Right * x) + (Transform.Up * y);
    }

    private float ShakeStrength(double time)
    {
        var elapsed = time - _shakeStart;
        if (elapsed < 0 || elapsed >= _shakeSeconds)
        {
            return 0f;
        }

        var left = 1f - (float)(elapsed / _shakeSeconds);
        return left * left;
    }

    protected internal override void OnEnable() => Scene.GetSystem<RenderWorld>().Register(this);

    protected internal override void OnDisable() => Scene.GetSystem<RenderWorld>().Unregister(this);

    private static float Aspect(Vector2 screenSize) => screenSize.Y <= 0f ? 1f : screenSize.X / screenSize.Y;

    private static Vector2 CurrentScreenSize() => GameLoop.Current?.Input.ScreenSize ?? new Vector2(540, 960);
}

/// <summary>A half-line in world space.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    /// <summary>Where the ray meets the horizontal plane at <paramref name="height"/> (taps on the ground), if ahead of its origin.</summary>
    public bool TryIntersectHorizontalPlane(float height, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(Direction.Y) < 1e-6f)
        {
            return false;
        }

        var t = (height - Origin.Y) / Direction.Y;
        if (t < 0f)
        {
            return false;
        }

        point = GetPoint(t);
        return true;
    }
}
