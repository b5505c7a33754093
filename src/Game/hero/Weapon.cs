using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

/// <summary>Kinds of projectile; nothing branches on it.</summary>
public enum BulletType
{
    Normal = 0,
    Granade = 1,
}

/// <summary>Marks a projectile object; its weapon pools it.</summary>
public sealed class Missile : Component
{
    /// <summary>Physics layer of projectile objects.</summary>
    public const int Layer = 8;

    /// <summary>What a projectile's collider pairs with: everything but other projectiles, which it never hits.</summary>
    public static LayerMask PairsWith => LayerMask.Everything.Without(Layer);

    private IBullet? _bullet;

    public IBullet? Bullet => _bullet ??= SceneObject.GetComponent<IBullet>();
}

/// <summary>A projectile behaviour.</summary>
public interface IBullet
{
    void Fly(Vector3 pos, Weapon weapon, List<BuffTypes>? buffs, int damage, Vector3[]? path);

    System.Collections.IEnumerator FlyForward(float time, Action onFinish, Vector3[]? path);
}

/// <summary>
/// A weapon: damage, reload time, muzzle and kind, and a pool of its own projectiles. The base fires one
/// projectile from the muzzle at the enemy's chest.
/// </summary>
public partial class Weapon : InjectedComponent
{
    public const float AimHeight = 1f;

    [In]
    internal BuffsManager? _buffsManager;

    [In]
    internal BuffsHandler? _buffsHandler;

    internal int _damage = 10;

    internal float _recoil = 0.5f;

    internal SceneObject? _muzzle;

    internal WeaponType _weaponType;

    internal Blueprint? _bullet;

    internal List<BuffTypes> _buffs = [];

    internal readonly List<Missile> _missiles = [];

    internal bool _canReceiveBuffs;

    [In]
    internal DamageTextCreator? _damageTexts;

    /// <summary>True on the hero's own weapons: their hits show damage numbers.</summary>
    public bool ShowsDamage { get; set; }

    public int Damage
    {
        get => _damage;
        set { }
    }

    public float Recoil
    {
        get => _recoil;
        set { }
    }

    /// <summary>Idle projectiles waiting in the pool, oldest first.</summary>
    public int IdleCount => _missiles.Count;

    /// <summary>Projectiles this weapon created since it came to life.</summary>
    public int CreatedCount { get; private set; }

    public Vector3 MuzzlePosition => _muzzle is { IsDestroyed: false } m ? m.Transform.Position : Transform.Position;

    public virtual void DamageEnemy(IEnemy? enemy, int damage)
    {
        if (enemy is null)
        {
            return;
        }

        Launch(MuzzlePosition, AimAt(enemy, 0f), damage, null);
    }

    public virtual void TriggerParticles()
    {
    }

    /// <summary>The report of one shot of this weapon.</summary>
    protected virtual Holdout.Engine.Audio.CueHandle ShotCue => Sfx.Shot(_weaponType);

    public Missile? ReturnBullet()
    {
        if (_missiles.Count > 0)
        {
            var missile = _missiles[0];
            _missiles.RemoveAt(0);
            return missile;
        }

        if (_bullet is null)
        {
            return null;
        }

        var created = _bullet.Instantiate(Scene, MuzzlePosition, Quaternion.Identity);
        CreatedCount++;
        return created.GetComponent<Missile>() ?? created.AddComponent<Missile>();
    }

    /// <summary>Builds projectiles, hidden in the pool, until this weapon has made <paramref name="count"/> of them.</summary>
    public void Reserve(int count)
    {
        while (CreatedCount < count && _bullet is not null)
        {
            var created = _bullet.Instantiate(Scene, MuzzlePosition, Quaternion.Identity);
            CreatedCount++;
            var missile = created.GetComponent<Missile>() ?? created.AddComponent<Missile>();
            created.SetActive(false);
            AddInPool(missile);
        }
    }

    /// <summary>
    /// Builds as many projectiles as can be in the air at once when this weapon fires up to
    /// <paramref name="shotsPerSecond"/>: a shot that outlives its target flies on for a projectile's whole
    /// lifetime, so the pool never has to grow while the weapon fires at that rate.
    /// </summary>
    public void ReserveForRate(float shotsPerSecond)
    {
        if (!(shotsPerSecond > 0f) || float.IsInfinity(shotsPerSecond))
        {
            return;
        }

        Reserve((int)MathF.Ceiling(global::Bullet.Lifetime * shotsPerSecond) + 1);
    }

    /// <summary>
    /// Moves this weapon's oldest idle projectile into <paramref name="other"/>'s pool; false when none is idle or
    /// the other is of another kind. Weapons of one kind firing in turns can share their reserves so, and none has
    /// to build a projectile while another keeps idle ones.
    /// </summary>
    public bool LendIdle(Weapon other)
    {
        if (_missiles.Count == 0 || ReferenceEquals(other, this) || other.GetType() != GetType() || other._weaponType != _weaponType)
        {
            return false;
        }

        var missile = _missiles[0];
        _missiles.RemoveAt(0);
        other._missiles.Add(missile);
        return true;
    }

    public void AddInPool(Missile missile)
    {
        for (var i = 0; i < _missiles.Count; i++)
        {
            if (ReferenceEquals(_missiles[i], missile))
            {
                return;
            }
        }

        _missiles.Add(missile);
    }

    public void CanReceiveBuffs(bool value) => _canReceiveBuffs = value;

    /// <summary>A projectile of this weapon hurt <paramref name="enemy"/>; the hero's weapons show the number.</summary>
    public void ReportHit(IEnemy enemy, int damage)
    {
        if (!ShowsDamage || _damageTexts is not { IsDestroyed: false } texts)
        {
            return;
        }

        var obj = enemy.SceneObject;
        var top = obj.GetComponent<Holdout.Engine.Physics.CapsuleCollider>() is { } body
            ? body.Bounds.Max with { X = obj.Transform.Position.X, Z = obj.Transform.Position.Z }
            : obj.Transform.Position + new Vector3(0f, 2f, 0f);
        texts.ShowDamage(top, damage, enemy.Died);
    }

    public BuffsHandler? ReturnBuffsHandler() => _buffsHandler;

    public WeaponType ReturnWeaponType() => _weaponType;

    /// <summary>The enemy's position raised to the chest, shifted sideways by <paramref name="dx"/>.</summary>
    protected static Vector3 AimAt(IEnemy enemy, float dx) => enemy.SceneObject.Transform.Position + new Vector3(dx, AimHeight, 0f);

    /// <summary>Sideways spread of the scattering kinds, as a fraction of the distance to the target.</summary>
    public const float SpreadFraction = 0.1f;

    /// <summary>
    /// A shift across the line of fire on the ground plane, <paramref name="fraction"/> of the distance to the
    /// enemy: the cone of a scattering shot stays the same wherever on the map the target stands.
    /// </summary>
    protected Vector3 SideOffset(IEnemy enemy, float fraction)
    {
        var to = enemy.SceneObject.Transform.Position - Transform.Position;
        to.Y = 0f;
        var distance = to.Length();
        if (distance < 1e-4f)
        {
            return Vector3.Zero;
        }

        var side = new Vector3(to.Z, 0f, -to.X) / distance;
        return side * (fraction * distance);
    }

    /// <summary>One projectile from <paramref name="origin"/> towards <paramref name="aim"/>.</summary>
    protected void Launch(Vector3 origin, Vector3 aim, int damage, Vector3[]? path, bool alwaysBuffs = false)
    {
        var missile = ReturnBullet();
        if (missile is null)
        {
            return;
        }

        var t = missile.Transform;
        t.Position = origin;
        missile.SceneObject.SetActive(true);
        if (aim != origin)
        {
            t.LookAt(aim);
        }

        TriggerParticles();
        Sfx.At(ShotCue, origin);
        missile.Bullet?.Fly(aim, this, _canReceiveBuffs || alwaysBuffs ? _buffs : null, damage, path);
    }

    protected void Effect(ParticleType type, Vector3 direction = default, int count = 0)
    {
        if (_signalBus is not null)
        {
            _signalBus.Fire(new global::TriggerParticles(MuzzlePosition, direction, type, count));
        }
    }

    [Sub]
    private void OnUpdateBuffs(UpdateBuffs signal)
    {
        if (signal.buffs is not null)
        {
            _buffs = signal.buffs;
        }
    }
}
