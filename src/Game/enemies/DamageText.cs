using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

/// <summary>
/// A floating number: it pops up to 1.2 times its size, then rises, shrinks and fades, and goes back to the
/// creator's pool (or removes itself when it has none). Stepped by its own update, so showing one costs nothing
/// once the pool is warm.
/// </summary>
public sealed class DamageText : Component
{
    public const float PopSeconds = 0.12f;
    public const float Seconds = 0.8f;
    public const float RiseMetres = 1.4f;
    public const float PopScale = 1.2f;

    internal WorldText? _textMesh;

    private DamageTextCreator? _owner;
    private Vector3 _from;
    private Color _color = Color.White;
    private float _size = 40f;
    private float _elapsed;
    private bool _playing;

    /// <summary>True from a show until the number has faded.</summary>
    public bool IsPlaying => _playing;

    public void ChangeText(string text)
    {
        _textMesh ??= GetComponent<WorldText>();
        if (_textMesh is not null)
        {
            _textMesh.Text = text;
        }
    }

    /// <summary>Starts the number at <paramref name="at"/>; <paramref name="owner"/> takes it back when it has faded.</summary>
    internal void Play(DamageTextCreator? owner, Vector3 at, Color color, float size)
    {
        _textMesh ??= GetComponent<WorldText>();
        _owner = owner;
        _from = at;
        _color = color;
        _size = size;
        _elapsed = 0f;
        _playing = true;
        Transform.Position = at;
        Apply(0f);
    }

    protected override void OnUpdate()
    {
        if (!_playing)
        {
            return;
        }

        _elapsed += Time.DeltaTime;
        if (_elapsed < Seconds)
        {
            Apply(_elapsed);
            return;
        }

        _playing = false;
        if (_textMesh is not null)
        {
            _textMesh.Visible = false;
        }

        if (_owner is { IsDestroyed: false } owner)
        {
            owner.Return(this);
        }
        else
        {
            Scene.Destroy(SceneObject);
        }
    }

    private void Apply(float t)
    {
        float scale;
        if (t < PopSeconds)
        {
            scale = PopScale * (t / PopSeconds);
        }
        else
        {
            // From the pop to two thirds of it, easing out, while it rises.
            var k = (t - PopSeconds) / (Seconds - PopSeconds);
            scale = PopScale * (1f - (0.35f * k * k));
        }

        var u = t / Seconds;
        var rise = 1f - ((1f - u) * (1f - u));
        Transform.Position = _from + new Vector3(0f, RiseMetres * rise, 0f);
        Transform.LocalScale = new Vector3(scale);
        if (_textMesh is null)
        {
            return;
        }

        // Fully opaque for the first half, then fading out.
        var alpha = u < 0.5f ? 1f : 1f - ((u - 0.5f) * 2f);
        _textMesh.Visible = true;
        _textMesh.Size = _size * scale;
        _textMesh.Color = _color with { A = _color.A * alpha };
    }
}
