using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

/// <summary>
/// The travelling earthquake wave: a trigger that moves straight forward at its speed for a while, breaking the
/// ground as it goes; whatever solid target enters it takes its damage once per entry.
/// </summary>
public sealed class Earthquake : Component
{
    internal float _damage = 20f;

    /// <summary>Metres per second.</summary>
    internal float _speed = 6f;

    /// <summary>Dust and clods thrown up along the way.</summary>
    internal ParticleEmitter? _dust;

    private TerrainDestroyer? _owner;
    private float _left;
    private float _dustClock;

    public bool IsTravelling => _left > 0f;

    public float Speed => _speed;

    /// <summary>Travels forward for <paramref name="seconds"/>, then goes back to <paramref name="owner"/>.</summary>
    public void Travel(TerrainDestroyer? owner, float seconds)
    {
        _owner = owner;
        _left = seconds;
        _dustClock = 0f;
    }

    protected override void OnUpdate()
    {
        if (_left <= 0f || _owner is { Paused: true })
        {
            return;
        }

        var dt = MathF.Min(Time.DeltaTime, _left);
        Transform.Position += Transform.Forward * (_speed * dt);
        _left -= dt;
        _dustClock -= dt;
        if (_dust is { IsDestroyed: false } dust && _dustClock <= 0f)
        {
            _dustClock = 0.08f;
            dust.Emit(Transform.Position, System.Numerics.Vector3.UnitY, 3);
        }

        if (_left <= 0f)
        {
            if (_owner is { IsDestroyed: false } owner)
            {
                owner.Return(this);
            }
            else
            {
                Scene.Destroy(SceneObject);
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_left > 0f && !other.IsTrigger && other.SceneObject.GetComponent<IDamagebleByZombies>() is { } target)
        {
            target.TakeDamage(_damage);
        }
    }
}
