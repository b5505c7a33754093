using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.UI;

/// <summary>
/// The hero: health, damage and healing, the revive shield, bonus stats from items and skin, the visible skin
/// model, and the per-step drive of its handlers. Zombies see it through <see cref="IDamagebleByZombies"/>.
/// </summary>
public partial class PlayerController : InjectedComponent, IDamagebleByZombies
{
    public const float ShieldSeconds = 2f;
    public const float HealthBarSeconds = 1f;

    /// <summary>The view's shake on a hit: how far the eye wanders and how long it takes to settle.</summary>
    public const float HitShakeMetres = 0.22f;
    public const float HitShakeSeconds = 0.28f;

    internal UiJoystick? _joystick;

    [Get]
    internal ResourcesController? _resourcesController;

    [In]
    internal WaitSystem? _waitSystem;

    internal int _objIndex;

    internal float _health = 100f;

    internal State _currentState = State.Attack;

    internal HealthBar? _healthBar;

    /// <summary>Washes the hero red for a moment when he is hurt.</summary>
    internal HitFlash? _hitFlash;

    /// <summary>The colour of that wash, handed in by the hero's builder.</summary>
    internal Color _hurtFlash = Color.White;

    internal AttackPriorityForZombie _priority = AttackPriorityForZombie.Player;

    internal readonly List<Handler> _handlers = [];

    internal float _initialHealth;

    internal bool _canTakeDamage = true;

    // When the shown health bar hides again; a deadline checked each frame, as a routine per hit would allocate.
    private double _hideHealthBarAt = double.PositiveInfinity;
    private bool _started;
    private bool _subscribedToJoystick;
    private readonly List<SkinItem> _skinItems = [];

    /// <summary>False while the hero must not be hurt (the revive shield, the evacuation).</summary>
    public bool CanTakeDamage
    {
        get => _canTakeDamage;
        set => _canTakeDamage = value;
    }

    public float Health
    {
        get => _health;
        set
        {
            _health = value;
            _healthBar?.UpdateHealthBar(_health);
            ActivateHealthRoutine();
        }
    }

    public float MaxHealth => _started ? _initialHealth : _health;

    public int ObjIndex => _objIndex;

    public Vector3 Position => Transform.Position;

    public AttackPriorityForZombie Priority => _priority;

    public AIType AIType => AIType.Null;

    public State CurrentState => _currentState;

    public UiJoystick? Joystick => _joystick;

    public override void OnSyncStart()
    {
        _handlers.Clear();
        foreach (var c in SceneObject.GetComponents<Handler>())
        {
            _handlers.Add(c);
        }

        _initialHealth = _health;
        _started = true;
        if (_healthBar is not null)
        {
            _healthBar.SaveFullHealth(_health);
            _healthBar.SetShown(false);
        }
    }

    public override void OnSyncAfterStart()
    {
        HandleSkins();
        HandleEquippedItems();
    }

    public override IEnumerator OnSyncLastCallRoutine()
    {
        yield return null;
        if (!_subscribedToJoystick)
        {
            UiJoystick.OnClick += OnClick;
            _subscribedToJoystick = true;

            // A stick already held (pressed during the start) would otherwise go unnoticed until it is let go.
            if (_joystick is { IsPressed: true })
            {
                OnClick(true);
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (_subscribedToJoystick)
        {
            UiJoystick.OnClick -= OnClick;
            _subscribedToJoystick = false;
        }

        base.OnDestroyed();
    }

    protected override void OnPhysicsStep()
    {
        for (var i = 0; i < _handlers.Count; i++)
        {
            _handlers[i].OnUpdate(_currentState);
        }

        if (LaunchOptions.DevMode && GameLoop.Current?.Input is { } input)
        {
            if (input.WasKeyPressed(Key.Delete))
            {
                TakeDamage(100f);
            }

            if (input.WasKeyPressed(Key.LeftShift))
            {
                _signalBus.Fire(new FinishSignal(true, 0, true, new FinishData()));
            }

            if (input.WasKeyPressed(Key.LeftControl))
            {
                _signalBus.Fire(new FinishSignal(false, 0, true, new FinishData()));
            }
        }
    }

    public void OnClick(bool pressed)
    {
        if (IsDestroyed)
        {
            return;
        }

        SwitchState(pressed ? State.Run : State.Attack);
        _resourcesController?.CanSpend(!pressed);
    }

    public void SwitchState(State state)
    {
        _currentState = state;
        for (var i = 0; i < _handlers.Count; i++)
        {
            _handlers[i].SetState(state);
        }
    }

    public virtual void TakeDamage(float value)
    {
        if (!_canTakeDamage)
        {
            return;
        }

        Health = _health - value;
        _hitFlash?.Flash(_hurtFlash);
        ShakeView(value);
        if (_health <= 0f)
        {
            _joystick?.SceneObject.SetActive(false);
            Sfx.At(Sfx.HeroDeath, Transform.Position);
            _signalBus.Fire(new ActivateRevievCanvas());
        }
        else
        {
            HapticHandler.SmallHaptic();
            Sfx.At(Sfx.HeroHurt, Transform.Position);
        }
    }

    /// <summary>A light shake of the view on a hit, unless the player switched vibration off.</summary>
    private void ShakeView(float damage)
    {
        if (damage > 0f && HapticHandler.IsHaptic && Scene.TryGetSystem<Holdout.Engine.Rendering.RenderWorld>()?.MainCamera is { } camera)
        {
            camera.Shake(HitShakeMetres, HitShakeSeconds);
        }
    }

    public void AddHealth(float health)
    {
        // Healing starts from zero when the hero is down, so a full heal always gives full health.
        _health = MathF.Min(_initialHealth, MathF.Max(_health, 0f) + (_initialHealth * health));
        ActivateHealthRoutine();
        _healthBar?.UpdateHealthBar(_health);
        _signalBus.Fire(new TriggerParticles(Transform.Position, Vector3.Zero, ParticleType.PlayerHeal, 0));
        Sfx.At(Sfx.HeroHeal, Transform.Position);
    }

    public void ActivateHealthRoutine()
    {
        _healthBar?.SetShown(true);
        _hideHealthBarAt = SceneObject.ActiveInHierarchy ? Time.Time + HealthBarSeconds : double.PositiveInfinity;
    }

    [Sub]
    private void OnRedrawAssets(RedrawAssets signal) => HandleSkins();

    [Sub]
    private void OnSecondChance(SecondChance signal)
    {
        AddHealth(1f);
        _canTakeDamage = false;
        if (_joystick is not null)
        {
            _joystick.SceneObject.SetActive(true);
            _joystick.SimulatePress();
            _joystick.SimulateRelease();
        }

        _signalBus.Fire(new ReviveShieldEffect(SceneObject, ShieldSeconds));
        _waitSystem?.WaitRoutine(ShieldSeconds, EndShield);
    }

    /// <summary>
    /// The health bonus of the equipped items and skin raises the hero's maximum health and fills it; the other
    /// two bonuses belong to movement and shooting. It arrives right after the start, once for the items and
    /// once for the skin.
    /// </summary>
    [Sub]
    private void OnClothes(UpgradePlayerStatsByClothes signal)
    {
        if (signal.Health <= 0 || !_started)
        {
            return;
        }

        _initialHealth += signal.Health;
        _health += signal.Health;
        _healthBar?.SaveFullHealth(_initialHealth);
    }

    [Sub]
    private void OnPreviewSkin(PreviewSkin signal) => PreviewSkin(signal.skinID);

    [Sub]
    private void OnUpgradePlayerStats(UpgradePlayerStats signal)
    {
        if (signal.upgradConfig is { } config)
        {
            AddHealth(config.PlayerHealProcent);
        }
    }

    private void EndShield() => _canTakeDamage = true;

    /// <summary>The direct children that carry a skin model, in child order.</summary>
    public List<SkinItem> ReturnSkinItems()
    {
        _skinItems.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).SceneObject.GetComponent<SkinItem>() is { } skin)
            {
                _skinItems.Add(skin);
            }
        }

        return _skinItems;
    }

    public void HandleSkins()
    {
        var save = SaveSystem.Instance;
        var models = ReturnSkinItems();
        var skins = save.SkinRecords();
        if (skins.Count == 0)
        {
            save.AddNewObject(SaveType.Skins, 0, 0, true);

            // Once: a store that cannot keep the record must not turn this into an endless loop.
            if (save.SkinRecords().Count == 0)
            {
                return;
            }

            HandleSkins();
            return;
        }

        var stats = save.ReturnEquippedSkin();
        foreach (var model in models)
        {
            var shown = false;
            foreach (var s in skins)
            {
                if (s.ID == model.ID && s.Equiped)
                {
                    shown = true;
                    break;
                }
            }

            model.SceneObject.SetActive(shown);
            if (shown)
            {
                _signalBus.Fire(new UpgradePlayerStatsByClothes(stats?.Health ?? 0, stats?.Damage ?? 0, stats?.Speed ?? 0));
            }
        }
    }

    public void HandleEquippedItems()
    {
        var save = SaveSystem.Instance;
        var records = save.ItemRecords();
        int h = 0, d = 0, s = 0;
        foreach (var equipped in save.ReturnEquippedItems() ?? [])
        {
            var item = equipped.ItemData;
            foreach (var record in records)
            {
                if (record.ID != item.ID)
                {
                    continue;
                }

                if ((uint)record.Stage < (uint)item.itemData.Count)
                {
                    var stage = item.itemData[record.Stage];
                    h += stage.Health;
                    d += stage.Damage;
                    s += stage.Speed;
                }

                break;
            }
        }

        _signalBus.Fire(new UpgradePlayerStatsByClothes(2 * h, d, s));
    }

    public void PreviewSkin(int id)
    {
        foreach (var model in ReturnSkinItems())
        {
            model.SceneObject.SetActive(model.ID == id);
        }
    }

    protected override void OnUpdate()
    {
        if (Time.Time + 1e-6 >= _hideHealthBarAt)
        {
            _hideHealthBarAt = double.PositiveInfinity;
            _healthBar?.SetShown(false);
        }
    }
}
