/*
 * Holds the house's health and reports its changes through signals and the health bar. OnSyncStart
 * records the starting health, which later serves as the maximum, the divisor for the danger
 * warning and the value a revive restores. Hits arrive through TakeDamage, which updates the bar
 * before it raises any signal.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Physics;

/// <summary>
/// The house the zombies besiege. It has no death of its own: every hit at or below zero health asks the
/// level end for the revive offer, and an accepted revive restores its starting health.
/// </summary>
public partial class House : InjectedComponent, IDamagebleByZombies
{
    internal float _health = 100f;

    internal int _objIndex;

    internal AttackPriorityForZombie _priority = AttackPriorityForZombie.House;

    internal HealthBar? _healthBar;

    internal IsVisible? _isVisible;

    internal Collider? _collider;

    private float _initialHealth;
    private Action? _warnOffScreen;

    public float Health
    {
        get => _health;
        // Writes the field alone: unlike TakeDamage, it neither redraws the bar nor raises a
        // signal.
        set => _health = value;
    }

    /// <summary>
    /// Zero until OnSyncStart has run.
    /// </summary>
    public float MaxHealth => _initialHealth;

    public int ObjIndex => _objIndex;

    public Vector3 Position => Transform.Position;

    public AttackPriorityForZombie Priority => _priority;

    public AIType AIType => AIType.Null;

    public override void OnSyncStart()
    {
        _initialHealth = _health;
        _healthBar?.SaveFullHealth(_health);
        _signalBus.Sub<SecondChance>(OnSecondChance);
    }

    public void TakeDamage(float value)
    {
        HapticHandler.SmallHaptic();
        Sfx.At(Sfx.HouseHit, Transform.Position);
        // Health isn't clamped, so it can go below zero, and each further hit fires the signal
        // below again until health is restored.
        _health -= value;
        _healthBar?.UpdateHealthBar(_health);
        if (_isVisible is { IsDestroyed: false })
        {
            _isVisible.CheckIfIsVisible(_warnOffScreen ??= WarnOffScreen);
        }

        if (_health <= 0f)
        {
            _signalBus.Fire(new ActivateRevievCanvas());
        }
    }

    protected override void OnUpdate()
    {
        if (LaunchOptions.DevMode && Scene.Loop.Input.WasKeyPressed(Key.T))
        {
            TakeDamage(1f);
        }
    }

    private void WarnOffScreen()
    {
        // With 25 of 100 health left the fraction is 0.25; a starting health of zero gives 0
        // instead of a division by zero.
        var fraction = _initialHealth != 0f ? _health / _initialHealth : 0f;
        _signalBus.Fire(new WarningAboutHouseDanger(true, fraction));
    }

    private void OnSecondChance(SecondChance signal)
    {
        _health = _initialHealth;
        _healthBar?.UpdateHealthBar(_health);
    }
}
