using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

/// <summary>
/// Washes every shape of a figure with one colour for a moment when it is hit, fading back to its own colours.
/// The shapes are gathered once, hidden skins included, so a later change of skin flashes as well.
/// </summary>
public sealed class HitFlash : Component
{
    public const float Seconds = 0.18f;

    private readonly List<ShapeRenderer> _shapes = [];
    private bool _gathered;
    private Color _color;
    private float _left;

    /// <summary>Strength of the wash now, 0 when none.</summary>
    public float Strength => _left > 0f ? _left / Seconds : 0f;

    public Color Color => _color;

    /// <summary>Gathers the figure's shapes now (a builder calls it once the figure is complete); else the first hit does.</summary>
    public void Gather()
    {
        if (!_gathered)
        {
            _gathered = true;
            SceneObject.GetComponentsInChildren(_shapes, includeInactive: true);
        }
    }

    public void Flash(Color color)
    {
        Gather();

        _color = color;
        _left = Seconds;
        Apply(1f);
    }

    protected override void OnUpdate()
    {
        if (_left <= 0f)
        {
            return;
        }

        _left -= Scene.Loop.Time.DeltaTime;
        Apply(Strength);
    }

    protected override void OnDisable()
    {
        _left = 0f;
        Apply(0f);
    }

    private void Apply(float strength)
    {
        var wash = new Color(_color.R, _color.G, _color.B, strength * 0.85f);
        for (var i = 0; i < _shapes.Count; i++)
        {
            if (!_shapes[i].IsDestroyed)
            {
                _shapes[i].Flash = wash;
            }
        }
    }
}
