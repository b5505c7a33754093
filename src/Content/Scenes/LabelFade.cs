using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;

namespace Holdout.Content.Scenes;

/// <summary>
/// Fades a spend point's floating labels (its texts and its world panel) while they cover the hero on the
/// screen, so the player never loses sight of him behind "Soldier 0/5" when he walks past the square.
/// </summary>
public sealed class LabelFade : Component
{
    public const float FadedAlpha = 0.2f;
    public const float FadePerSecond = 5f;

    /// <summary>The labelled column above the square: from the panel's foot to above the top line, and its half width.</summary>
    public const float LabelBottom = 2f;
    public const float LabelTop = 5.1f;
    public const float LabelHalfWidth = 1.2f;

    private const float HeroHeight = 1.9f;
    private const float HeroHalfWidth = 0.45f;

    internal UiGroup? _panel;

    private readonly List<WorldText> _texts = [];
    private readonly List<float> _alphas = [];
    private Transform? _target;
    private float _alpha = 1f;

    /// <summary>What is kept in sight; the scene's hero when not set.</summary>
    public Transform? Target
    {
        get => _target;
        set => _target = value;
    }

    public float Alpha => _alpha;

    protected override void OnFirstFrame()
    {
        _target ??= Scene.FindComponent<PlayerController>()?.Transform;
        SceneObject.GetComponents(_texts);
    }

    protected override void OnLateUpdate()
    {
        if (_target is null || Scene.TryGetSystem<RenderWorld>()?.MainCamera is not { } camera)
        {
            return;
        }

        var screen = Scene.Loop.Input.ScreenSize;
        var goal = _target.SceneObject.ActiveInHierarchy && Covers(camera, screen, Transform.Position, _target.Position) ? FadedAlpha : 1f;
        if (_alpha == goal)
        {
            return;
        }

        if (_alphas.Count != _texts.Count)
        {
            _alphas.Clear();
            for (var i = 0; i < _texts.Count; i++)
            {
                _alphas.Add(_texts[i].Color.A);
            }
        }

        _alpha = MathUtil.MoveTowards(_alpha, goal, FadePerSecond * Scene.Loop.Time.DeltaTime);
        for (var i = 0; i < _texts.Count; i++)
        {
            _texts[i].Color = _texts[i].Color with { A = _alphas[i] * _alpha };
        }

        if (_panel is { IsDestroyed: false } panel)
        {
            panel.Alpha = _alpha;
        }
    }

    /// <summary>Whether the label column over <paramref name="square"/> overlaps the hero standing at <paramref name="hero"/> on the screen.</summary>
    public static bool Covers(Camera camera, Vector2 screen, Vector3 square, Vector3 hero)
    {
        var right = camera.Transform.Right;
        right.Y = 0f;
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        if (!Box(camera, screen, square + (Vector3.UnitY * LabelBottom), square + (Vector3.UnitY * LabelTop), right * LabelHalfWidth, out var labelMin, out var labelMax)
            || !Box(camera, screen, hero, hero + (Vector3.UnitY * HeroHeight), right * HeroHalfWidth, out var heroMin, out var heroMax))
        {
            return false;
        }

        return labelMin.X < heroMax.X && heroMin.X < labelMax.X && labelMin.Y < heroMax.Y && heroMin.Y < labelMax.Y;
    }

    private static bool Box(Camera camera, Vector2 screen, Vector3 bottom, Vector3 top, Vector3 side, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (var corner = 0; corner < 4; corner++)
        {
            var p = ((corner & 1) == 0 ? bottom : top) + ((corner & 2) == 0 ? -side : side);
            var s = camera.WorldToScreen(p, screen);
            if (s.Z <= 0f)
            {
                return false;
            }

            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }

        return true;
    }
}
