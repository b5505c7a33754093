using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

/// <summary>
/// A world-space bar over a character or the house: its filled part's horizontal scale shows the health
/// fraction, and it turns to the camera every physics step. It sits on its own child object, which owners
/// show and hide.
/// </summary>
public sealed class HealthBar : Component
{
    /// <summary>The filled part.</summary>
    internal Transform? _imageTransform;

    internal bool _lookAt = true;

    private Transform? _camera;

    /// <summary>Health that counts as a full bar; it grows to the largest health shown.</summary>
    internal float _fullHealth = 1f;

    public float FullHealth
    {
        get => _fullHealth;
        set => _fullHealth = value;
    }

    /// <summary>The fraction shown, 0 to 1.</summary>
    public float Fraction { get; private set; } = 1f;

    public bool IsShown => Transform.Parent is null ? Enabled : SceneObject.ActiveSelf;

    public void SaveFullHealth(float fullHealth) => _fullHealth = fullHealth;

    public void UpdateHealthBar(float health)
    {
        if (health > _fullHealth)
        {
            _fullHealth = health;
        }

        Fraction = _fullHealth > 0f ? Math.Max(health / _fullHealth, 0f) : 0f;
        if (_imageTransform is not null)
        {
            _imageTransform.LocalScale = new Vector3(Fraction, 1f, 1f);
        }
    }

    /// <summary>Shows or hides the bar's object; a bar put on its owner's own object is only switched off, so the owner stays.</summary>
    public void SetShown(bool shown)
    {
        if (Transform.Parent is null)
        {
            Enabled = shown;
        }
        else
        {
            SceneObject.SetActive(shown);
        }
    }

    protected override void OnFirstFrame() => _camera = (Camera.Main ?? Scene.FindComponent<Camera>())?.Transform;

    protected override void OnPhysicsStep()
    {
        if (_lookAt && _camera is { SceneObject.IsDestroyed: false } camera)
        {
            Transform.LookAt(camera.Position);
        }
    }
}
