using System.Numerics;

/// <summary>Shots that flash at the muzzle.</summary>
public abstract partial class MuzzleFlashWeapon : Weapon
{
    public override void TriggerParticles() => Effect(ParticleType.Shoot);
}

public sealed partial class AK47 : MuzzleFlashWeapon
{
}

public sealed partial class Uzi : MuzzleFlashWeapon
{
}

public sealed partial class Pistol : MuzzleFlashWeapon
{
}

public sealed partial class M4A4 : MuzzleFlashWeapon
{
}

/// <summary>The gunship's cannon.</summary>
public sealed partial class HeliGun : Weapon
{
    public override void TriggerParticles()
    {
        if (_muzzle is null || _signalBus is null)
        {
            return;
        }

        Effect(ParticleType.HeliGunParticle);
    }
}

/// <summary>A tower's gun: a bigger flash along the barrel.</summary>
public sealed partial class Turret : Weapon
{
    public override void TriggerParticles() => Effect(ParticleType.Shoot, Transform.Forward, 5);

    protected override Holdout.Engine.Audio.CueHandle ShotCue => Sfx.ShotTower;
}

/// <summary>Scatters sideways across the line of fire by up to a tenth of the distance to the target.</summary>
public sealed partial class P90 : MuzzleFlashWeapon
{
    public override void DamageEnemy(IEnemy? enemy, int damage)
    {
        if (enemy is null)
        {
            return;
        }

        var r = Holdout.Engine.Core.GameLoop.Current?.Random.Range(-SpreadFraction, SpreadFraction) ?? 0f;
        Launch(Transform.Position, AimAt(enemy, 0f) + SideOffset(enemy, r), damage, null);
    }
}

/// <summary>Three pellets, each with the full damage: straight, and a tenth of the distance to either side across the line of fire.</summary>
public sealed partial class Shotgun : MuzzleFlashWeapon
{
    public override void DamageEnemy(IEnemy? enemy, int damage)
    {
        if (enemy is null)
        {
            return;
        }

        var origin = Transform.Position;
        var aim = AimAt(enemy, 0f);
        var side = SideOffset(enemy, SpreadFraction);
        Launch(origin, aim, damage, null);
        Launch(origin, aim + side, damage, null);
        Launch(origin, aim - side, damage, null);
    }
}

public sealed partial class Arbalet : Weapon
{
    public override void DamageEnemy(IEnemy? enemy, int damage)
    {
        if (enemy is null)
        {
            return;
        }

        Launch(Transform.Position, AimAt(enemy, 0f), damage, null);
    }

    public override void TriggerParticles() => Effect(ParticleType.ArbaletParticle, Transform.Forward);
}

/// <summary>Lobs grenades over an arc 5 units above the midpoint; its grenades always carry the buffs.</summary>
public sealed partial class GrenadeLauncher : Weapon
{
    public const float ArcHeight = 5f;

    // Grenades copy the points at launch, so one array serves every shot.
    private readonly Vector3[] _path = new Vector3[3];

    public override void DamageEnemy(IEnemy? enemy, int damage)
    {
        if (enemy is null)
        {
            return;
        }

        var from = Transform.Position;
        var aim = AimAt(enemy, 0f);
        // A fresh path per shot: the grenade keeps it for its flight.
        _path[0] = from;
        _path[1] = ((from + aim) * 0.5f) + new Vector3(0f, ArcHeight, 0f);
        _path[2] = aim;
        Launch(from, aim, damage, _path, alwaysBuffs: true);
    }
}
