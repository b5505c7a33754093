using Holdout.Engine.Core;
using Holdout.Engine.Physics;

/// <summary>
/// A health pickup dropped by zombies; not pooled. On the hero's touch it slides into him, heals him by a
/// fraction of his maximum health and is destroyed.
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

        if (_healed)
        {
            // Healed last frame: gone now.
            _hero = null;
            Scene.Destroy(SceneObject);
            return;
        }

        if (_hero.IsDestroyed)
        {
            _hero = null;
            Scene.Destroy(SceneObject);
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
}
