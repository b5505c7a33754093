using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;

/// <summary>
/// A screen marker over a scene object: over the target while it is on screen, held at the screen's border and
/// turned towards it while it is off screen (or behind the camera). An optional ring shows a health fraction.
/// </summary>
public sealed class TargetIndicator : Component
{
    /// <summary>Distance from the screen's edge of a marker held at the border, in canvas units.</summary>
    public const float BorderMargin = 110f;

    internal UiRect? _rect;
    internal UiGroup? _group;

    /// <summary>The arrow turned towards an off-screen target.</summary>
    internal UiRect? _arrow;
    internal UiImage? _healthFill;

    private Transform? _target;
    private Camera? _camera;
    private Canvas? _canvas;
    private float _health = -1f;

    public UiGroup? Group => _group;

    /// <summary>True while the target is off screen and the marker sits at the border.</summary>
    public bool AtBorder { get; private set; }

    /// <summary>Where the marker points, clockwise on screen from straight up.</summary>
    public float ArrowDegrees { get; private set; }

    public void Initialise(SceneObject target, Camera? camera, Canvas? canvas)
    {
        _target = target.Transform;
        _camera = camera;
        _canvas = canvas;
        UpdateIndicator(-1f);
    }

    /// <summary>Moves the marker; unless <paramref name="health"/> is -1, moves the health ring to it over 0.1 s.</summary>
    public void UpdateIndicator(float health)
    {
        if (health >= 0f && _healthFill is not null && health != _health)
        {
            _health = health;
            Tween.Fill(_healthFill, Math.Clamp(health, 0f, 1f), 0.1f);
        }

        if (_target is null || _target.SceneObject.IsDestroyed || _camera is null || _camera.IsDestroyed || _canvas is null || _rect is null)
        {
            return;
        }

        var screen = Scene.Loop.Input.ScreenSize;
        var projected = _camera.WorldToScreen(_target.Position + new Vector3(0f, 2f, 0f), screen);
        var scale = _canvas.PixelScale.X > 0f ? _canvas.PixelScale.X : 1f;
        var at = Place(projected, screen, BorderMargin * scale, out var atBorder, out var degrees);
        AtBorder = atBorder;
        ArrowDegrees = degrees;
        var local = _canvas.ScreenToCanvas(at);
        _rect.AnchorMin = Vector2.Zero;
        _rect.AnchorMax = Vector2.Zero;
        _rect.AnchoredPosition = local;
        if (_arrow is not null)
        {
            _arrow.SceneObject.SetActive(atBorder);
            _arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -degrees * MathUtil.Deg2Rad); // a turn about Z is counter-clockwise on screen
        }
    }

    /// <summary>
    /// Where a marker for a projected point goes: the point itself when it lies on screen inside the margin,
    /// else the point where the line from the screen's centre towards it meets the border inset by the margin.
    /// A point behind the camera is mirrored through the centre first (its projection points the wrong way).
    /// </summary>
    public static Vector2 Place(Vector3 projected, Vector2 screen, float margin, out bool atBorder, out float degrees)
    {
        var centre = screen * 0.5f;
        var behind = projected.Z <= 0f || float.IsNaN(projected.X) || float.IsNaN(projected.Y);
        var p = behind ? new Vector2(float.IsNaN(projected.X) ? centre.X : projected.X, float.IsNaN(projected.Y) ? centre.Y : projected.Y) : new Vector2(projected.X, projected.Y);
        var d = p - centre;
        if (behind)
        {
            d = -d;
            if (d.LengthSquared() < 1e-6f)
            {
                d = new Vector2(0f, 1f);
            }
        }

        degrees = MathF.Atan2(d.X, -d.Y) * (180f / MathF.PI);
        var half = new Vector2(MathF.Max(1f, centre.X - margin), MathF.Max(1f, centre.Y - margin));
        if (!behind && MathF.Abs(d.X) <= half.X && MathF.Abs(d.Y) <= half.Y)
        {
            atBorder = false;
            return p;
        }

        atBorder = true;
        var k = MathF.Min(d.X == 0f ? float.MaxValue : half.X / MathF.Abs(d.X), d.Y == 0f ? float.MaxValue : half.Y / MathF.Abs(d.Y));
        return centre + (d * k);
    }
}
