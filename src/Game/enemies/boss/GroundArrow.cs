using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Tweening;

/// <summary>
/// A red arrow painted on the ground where a boss is about to strike: it shows in, then fades out. Bosses keep
/// their arrows and reuse one once it has faded.
/// </summary>
public sealed class GroundArrow : Component
{
    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Clear = new(1f, 0f, 0f, 0f);

    /// <summary>The painted sprite whose colour fades.</summary>
    internal IColorTarget? _sprite;

    /// <summary>Length and width of the painted arrow at its authored scale, along its forward and across it.</summary>
    internal float _length = 1f;

    internal float _width = 1f;

    private Vector3 _baseScale = Vector3.One;
    private bool _scaleKnown;
    private float _fadeOutAfterIn = float.NaN;
    private Action? _fadeOut;
    private Action? _release;

    /// <summary>How far the painted arrow reaches from its root along its forward, and how wide it is, as it lies now.</summary>
    public float Reach => _length * Transform.LocalScale.Z;

    public float Width => _width * Transform.LocalScale.X;

    /// <summary>True from <see cref="Show"/> until it has faded out; then it is hidden until shown again.</summary>
    public bool InUse { get; private set; }

    /// <summary>The authored scale of the arrow, before a boss stretches it.</summary>
    public Vector3 BaseScale => _scaleKnown ? _baseScale : Transform.LocalScale;

    /// <summary>A free arrow from <paramref name="arrows"/>, or a new one from the blueprint kept there.</summary>
    public static GroundArrow? Take(List<GroundArrow> arrows, Blueprint<GroundArrow>? blueprint, Scene scene)
    {
        for (var i = 0; i < arrows.Count; i++)
        {
            if (!arrows[i].InUse && !arrows[i].IsDestroyed)
            {
                return arrows[i];
            }
        }

        if (blueprint is null)
        {
            return null;
        }

        var arrow = blueprint.Create(scene, Vector3.Zero);
        arrows.Add(arrow);
        return arrow;
    }

    /// <summary>
    /// Lays the arrow at <paramref name="position"/> turned by <paramref name="rotation"/> and scaled, and shows it
    /// in over <paramref name="fadeIn"/> seconds; with <paramref name="fadeOutAfter"/> it fades out over that many
    /// seconds as soon as it is in, else it stays until <see cref="FadeOut"/>.
    /// </summary>
    public void Show(Vector3 position, Quaternion rotation, Vector3 scale, float fadeIn, float fadeOutAfter = float.NaN)
    {
        if (!_scaleKnown)
        {
            _baseScale = Transform.LocalScale;
            _scaleKnown = true;
        }

        InUse = true;
        SceneObject.SetActive(true);
        Transform.Position = position;
        Transform.Rotation = rotation;
        Transform.LocalScale = scale;
        _fadeOutAfterIn = fadeOutAfter;
        if (_sprite is null)
        {
            return;
        }

        _sprite.Color = Clear;
        Tween.Tint(_sprite, Red, fadeIn).WhenDone(_fadeOut ??= FadeOutAfterIn);
    }

    /// <summary>Fades the arrow to transparent red over <paramref name="seconds"/>; then it is free again.</summary>
    public void FadeOut(float seconds)
    {
        _fadeOutAfterIn = float.NaN;
        if (_sprite is null)
        {
            Release();
            return;
        }

        Tween.Tint(_sprite, Clear, seconds).WhenDone(_release ??= Release);
    }

    private void FadeOutAfterIn()
    {
        if (float.IsFinite(_fadeOutAfterIn))
        {
            FadeOut(_fadeOutAfterIn);
        }
    }

    private void Release()
    {
        InUse = false;
        SceneObject.SetActive(false);
    }
}
