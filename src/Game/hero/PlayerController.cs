using System.Numerics;

/// <summary>
/// The hero as a zombie target: health, and the revive request when it runs out. Movement, weapons, stats
/// and the rest of the hero come with the hero work.
/// </summary>
public partial class PlayerController : InjectedComponent, IDamagebleByZombies
{
    internal float _health = 100f;

    internal int _objIndex;

    internal AttackPriorityForZombie _priority = AttackPriorityForZombie.Player;

    internal HealthBar? _healthBar;

    private float _maxHealth;
    private bool _started;

    /// <summary>False while the hero must not be hurt (the revive shield, the evacuation).</summary>
    public bool CanTakeDamage { get; set; } = true;

    public float Health
    {
        get => _health;
        set
        {
            _health = value;
            _healthBar?.UpdateHealthBar(_health);
        }
    }

    public float MaxHealth => _started ? _maxHealth : _health;

    public int ObjIndex => _objIndex;

    public Vector3 Position => Transform.Position;

    public AttackPriorityForZombie Priority => _priority;

    public AIType AIType => AIType.Null;

    public override void OnSyncStart()
    {
        _maxHealth = _health;
        _started = true;
        _healthBar?.SaveFullHealth(_health);
    }

    public virtual void TakeDamage(float value)
    {
        if (!CanTakeDamage)
        {
            return;
        }

        Health = _health - value;
        if (_health <= 0f)
        {
            _signalBus.Fire(new ActivateRevievCanvas());
        }
        else
        {
            HapticHandler.SmallHaptic();
        }
    }
}
