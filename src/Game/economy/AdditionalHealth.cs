using Holdout.Engine.Core;
using Holdout.Engine.Physics;

/// <summary>
/// A health pickup dropped by zombies. On the hero's touch it slides into him, heals him by a fraction of his
/// maximum health and goes back, hidden, to the game controller that dropped it (destroyed when there is none).
/// </summary>
public partial class AdditionalHealth : InjectedComponent
{
    /// <summary>Fraction of the hero's maximum health restored.</summary>
    internal float _health = 0.25f;

    protected bool _catched;

    private PlayerController? _hero;
    private RigidBody? _body;
    private float _t;
    private bool _healed;
    private bool _landed;

    /// <summary>Where the pickup goes back once used; none: it is destroyed.</summary>
    internal GameController? _owner;

    public bool IsCatched => _catched;

    public float HealFraction => _health;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_catched || other.IsTrigger || other.SceneObject.GetComponentInParent<PlayerController>() is not { } hero)
        {
            return;
        }

        _catched = true;
        _hero = hero;
        _t = 0f;
        if (GetComponent<RigidBody>() is { } body)
        {
            body.Stop();
            body.IsKinematic = true;
        }
    }

    protected override void OnUpdate()
    {
        if (_hero is null)
        {
            if (!_landed && !_catched)
            {
                _landed = PickupLanding.TrySettle(Transform, _body ??= GetComponent<RigidBody>());
            }

            return;
        }

        if (_healed || _hero.IsDestroyed)
        {
            // Healed last frame (or the hero is gone): away now.
            _hero = null;
            PutAway();
            return;
        }

        var here = Transform.Position;
        Transform.Position = here + ((_hero.Transform.Position - here) * Math.Clamp(_t, 0f, 1f));
        _t += 2f * (GameLoop.Current?.Time.FixedDeltaTime ?? 0.02f);
        if (_t >= Pickup.FlightEnd)
        {
            _healed = true;
            Sfx.At(Sfx.PickupHealth, Transform.Position);
            _hero.AddHealth(_health);
        }
    }

    /// <summary>Ready to drop again: not caught, its body free to fall.</summary>
    internal void Reuse()
    {
        _catched = false;
        _healed = false;
        _hero = null;
        _t = 0f;
        if (GetComponent<RigidBody>() is { } body)
        {
            body.IsKinematic = false;
            body.Stop();
        }
    }

    private void PutAway()
    {
        if (_owner is { IsDestroyed: false } owner)
        {
            owner.KeepHealthPickup(this);
        }
        else
        {
            Scene.Destroy(SceneObject);
        }
    }
}
