using System.Numerics;
using Holdout.Content.Data;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;

namespace Holdout.Content.Hero;

/// <summary>Authored values of one weapon kind and of its projectile; its look is the kind's in figures.yaml.</summary>
public sealed record WeaponSpec(WeaponType Kind, int Damage, float Recoil, ProjectileSpec Projectile);

/// <summary>A projectile's speed; grenades explode with <see cref="Range"/>. Its look is the one of its name in figures.yaml.</summary>
public sealed record ProjectileSpec(string Name, float Speed, bool Grenade = false, float Range = 0f);

/// <summary>The hero, its weapons, projectiles and effects, and how they go into a level.</summary>
public static class HeroContent
{
    public const float HeroHealth = 300f;
    public const float HeroSpeed = 170f;

    private static readonly ProjectileSpec _bullet = new("Bullet", 32f);
    private static readonly ProjectileSpec _heavy = new("HeavyBullet", 36f);
    private static readonly ProjectileSpec _pellet = new("Pellet", 28f);
    private static readonly ProjectileSpec _bolt = new("Bolt", 26f);
    private static readonly ProjectileSpec _grenade = new("Grenade", 12f, Grenade: true, Range: 3f);

    /// <summary>Every weapon kind with its authored values; each looks different on the hero.</summary>
    public static IReadOnlyList<WeaponSpec> Weapons { get; } =
    [
        new(WeaponType.Pistol, 25, 0.45f, _bullet),
        new(WeaponType.Uzi, 12, 0.12f, _bullet),
        new(WeaponType.AK47, 30, 0.25f, _heavy),
        new(WeaponType.M4A4, 28, 0.2f, _heavy),
        new(WeaponType.P90, 14, 0.1f, _bullet),
        new(WeaponType.Shotgun, 20, 0.8f, _pellet),
        new(WeaponType.Arbalet, 60, 0.9f, _bolt),
        new(WeaponType.GrenadeLauncher, 45, 1.2f, _grenade),
        new(WeaponType.HeliGun, 20, 0.1f, _heavy),
    ];

    /// <summary>Blueprints of every weapon kind, one per kind.</summary>
    public static List<WeaponBlueprint> WeaponBlueprints()
    {
        var list = new List<WeaponBlueprint>();
        foreach (var spec in Weapons)
        {
            list.Add(WeaponBlueprintOf(spec));
        }

        return list;
    }

    public static WeaponBlueprint WeaponBlueprintOf(WeaponSpec spec) => WeaponBlueprintOf(spec, Data.FigureCatalog.Shipped);

    /// <summary>The blueprint of a weapon kind, looking as <paramref name="figures"/> say.</summary>
    public static WeaponBlueprint WeaponBlueprintOf(WeaponSpec spec, Data.FigureCatalog figures)
    {
        var projectile = ProjectileBlueprint(spec.Projectile, figures);
        var look = figures.Weapons[spec.Kind.ToString()];
        var scope = new Data.FigureScope(look.Plan);
        return new WeaponBlueprint(spec.Kind.ToString(), spec.Kind, scene =>
        {
            var o = scene.CreateObject(spec.Kind.ToString());
            var muzzle = Visuals.FigureAssembler.Rig(o, look.Items, scope)["Muzzle"];
            Weapon weapon = spec.Kind switch
            {
                WeaponType.AK47 => new AK47(),
                WeaponType.Uzi => new Uzi(),
                WeaponType.M4A4 => new M4A4(),
                WeaponType.P90 => new P90(),
                WeaponType.Shotgun => new Shotgun(),
                WeaponType.Arbalet => new Arbalet(),
                WeaponType.GrenadeLauncher => new GrenadeLauncher(),
                WeaponType.HeliGun => new HeliGun(),
                _ => new Pistol(),
            };
            weapon._damage = spec.Damage;
            weapon._recoil = spec.Recoil;
            weapon._muzzle = muzzle;
            weapon._weaponType = spec.Kind;
            weapon._bullet = projectile;
            o.AddComponent(weapon);
            return o;
        });
    }

    public static FuncBlueprint<Missile> ProjectileBlueprint(ProjectileSpec spec) => ProjectileBlueprint(spec, Data.FigureCatalog.Shipped);

    /// <summary>The blueprint of a projectile, looking as <paramref name="figures"/> say.</summary>
    public static FuncBlueprint<Missile> ProjectileBlueprint(ProjectileSpec spec, Data.FigureCatalog figures)
    {
        var look = figures.Projectiles[spec.Name];
        return new(spec.Name, scene => Projectile(scene, spec, look));
    }

    private static SceneObject Projectile(Scene scene, ProjectileSpec spec, Data.ProjectileLook look)
    {
        var o = scene.CreateObject(spec.Name);
        o.Layer = Missile.Layer;
        o.AddComponent<ShapeRenderer>().Set(look.Shape, look.Size, look.Color);
        o.AddComponent(new Trail { StartWidth = look.TrailWidth, StartColor = look.Trail, EndColor = look.Trail with { A = 0f }, Lifetime = look.TrailLifetime });
        o.AddComponent(new SphereCollider { Radius = MathF.Max(0.2f, look.Size.X), IsTrigger = true, PairsWith = Missile.PairsWith });
        o.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        if (spec.Grenade)
        {
            o.AddComponent(new Granade { _flySpeed = spec.Speed, _range = spec.Range });
        }
        else
        {
            o.AddComponent(new Bullet { _flySpeed = spec.Speed });
        }

        o.AddComponent<Missile>();
        return o;
    }

    /// <summary>
    /// Builds the hero at <paramref name="position"/>: health, speed, three mounts (pistol-class sidearms,
    /// rifles and heavy weapons), skin models 0 and 1, a health bar, an animation controller, a body and a
    /// "Player" collider; <paramref name="joystick"/> steers it.
    /// </summary>
    public static PlayerController BuildHero(Scene scene, Vector3 position, UiJoystick? joystick, float health = HeroHealth)
    {
        using var build = scene.BeginBuild();
        var hero = scene.CreateObject("Hero");
        hero.Tag = "Player";
        hero.Transform.Position = position;
        hero.AddComponent(new CapsuleCollider { Radius = BodyRadius, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        hero.AddComponent(new RigidBody { UseGravity = false, Freeze = BodyFreeze.Rotation });
        hero.AddComponent(new AnimationController { Graph = HeroSkinFigure.Graph() });
        foreach (var skin in Data.FigureCatalog.Shipped.Skins)
        {
            HeroSkinFigure.Build(scene, hero, skin.Id, skin.Shirt, skin.Pants, skin.Skin);
        }

        // Shown while the hero is hurt and for a moment after; the controller hides it at the start.
        var healthBar = Blueprints.WorldBars.Add(hero, "hero");
        var flash = hero.AddComponent<HitFlash>();

        var attack = new AttackHandler();
        attack._weaponsBlueprints.AddRange(WeaponBlueprints());
        attack._shootingModules.Add(Mount(scene, hero, "RightHand", new Vector3(0.4f, 1.2f, 0.3f), 9f, 0.4f, false, WeaponType.Pistol, WeaponType.Uzi));
        attack._shootingModules.Add(Mount(scene, hero, "Shoulder", new Vector3(-0.4f, 1.3f, 0.3f), 10f, 0.5f, true, WeaponType.AK47, WeaponType.M4A4, WeaponType.P90, WeaponType.Shotgun));
        attack._shootingModules.Add(Mount(scene, hero, "Back", new Vector3(0f, 1.9f, -0.1f), 12f, 0.6f, true, WeaponType.Arbalet, WeaponType.GrenadeLauncher));

        hero.AddComponent(new MovementHandler { _moveSpeed = HeroSpeed, _joystick = joystick });
        hero.AddComponent(new AnimationHandler { _joystick = joystick });
        hero.AddComponent(attack);
        var controller = hero.AddComponent(new PlayerController { _health = health, _joystick = joystick, _healthBar = healthBar, _hitFlash = flash, _hurtFlash = FigureCatalog.Shipped.Effects.Colors["hurtFlash"], _objIndex = 0 });
        hero.AddComponent<ResourcesController>();
        return controller;
    }

    /// <summary>
    /// The menu's hero on his stand: a plinth and the hero with every skin model, whose controller shows the equipped
    /// skin and previews others. No weapons, body or handlers: in the menu only the skins and the stat signals count.
    /// </summary>
    public static HeroStand BuildStand(Scene scene)
    {
        using var build = scene.BeginBuild();
        var stand = scene.CreateObject("HeroStand");
        var plinth = scene.CreateObject("Plinth", stand);
        Visuals.FigureAssembler.Rig(plinth, Data.FigureCatalog.Shipped.Scenery["heroPlinth"], new Data.FigureScope(Visuals.BodyPlan.From(new float[Visuals.BodyPlan.FieldNames.Length])));
        var hero = scene.CreateObject("Hero", stand);
        hero.Tag = "Player";
        hero.AddComponent(new AnimationController { Graph = HeroSkinFigure.Graph() });
        foreach (var skin in Data.FigureCatalog.Shipped.Skins)
        {
            HeroSkinFigure.Build(scene, hero, skin.Id, skin.Shirt, skin.Pants, skin.Skin);
        }

        // The stand floats in front of the menu's camera, far above the ground a shadow would fall on.
        foreach (var shape in stand.GetComponentsInChildren<ShapeRenderer>(includeInactive: true))
        {
            shape.CastShadows = false;
        }

        hero.AddComponent(new PlayerController { _health = HeroHealth });
        return stand.AddComponent(new HeroStand { _hero = hero });
    }

    private static ShootingModule Mount(Scene scene, SceneObject hero, string name, Vector3 at, float radius, float delay, bool reopens, params WeaponType[] kinds)
    {
        var mount = scene.CreateObject(name + "Mount", hero);
        mount.Transform.LocalPosition = at;
        var place = scene.CreateObject(name + "Weapon", mount);
        var rest = scene.CreateObject(name + "Rest", hero);
        rest.Transform.LocalPosition = new Vector3(at.X, 0f, 3f);
        var module = new ShootingModule
        {
            _checkRadius = radius,
            _checkDelay = delay,
            _overrideWeaponWhenAllModulesSelected = reopens,
            _weaponPosition = place,
            _ikPlaceHolder = rest,
            _aimSolver = mount.AddComponent<AimSolver>(),
        };
        module._weaponTypes.AddRange(kinds);
        mount.AddComponent(module);
        return module;
    }

    /// <summary>
    /// The level's effects: one effect object per particle kind, the soldier buff, the revive shield and the burning
    /// house, each of figures/effects.yaml.
    /// </summary>
    public static ParticlesHandler BuildEffects(Scene scene, SceneObject parent, Vector3 housePosition)
    {
        var root = scene.CreateObject("Effects", parent);
        var handler = new ParticlesHandler();
        var effects = FigureCatalog.Shipped.Effects;
        foreach (var type in Enum.GetValues<ParticleType>())
        {
            var o = scene.CreateObject(type.ToString(), root);
            effects.Particle(type).AddTo(o);
            handler._particles.Add(new Particle(o, type));
        }

        handler._soldierBuff = Effect(scene, root, "SoldierBuff", effects["soldierBuff"]);
        handler._reviveShield = Effect(scene, root, "ReviveShield", effects["reviveShield"]);
        handler._reviveShield.SetActive(false);
        handler._houseBurning = Effect(scene, root, "HouseBurning", effects["houseBurning"]);
        handler._houseBurning.Transform.Position = housePosition + new Vector3(0f, 3f, 0f);
        handler._houseBurning.SetActive(false);
        root.AddComponent(handler);
        var (hit, kill) = (effects.Numbers["hit"], effects.Numbers["kill"]);
        root.AddComponent(new DamageTextCreator
        {
            _damageText = DamageNumber,
            _hitColor = hit.Color,
            _hitSize = hit.Size,
            _killColor = kill.Color,
            _killSize = kill.Size,
        });
        return handler;
    }

    /// <summary>A floating number over a zombie the hero hits.</summary>
    private static readonly FuncBlueprint<DamageText> DamageNumber = new("DamageText", scene =>
    {
        var obj = scene.CreateObject("DamageText");
        obj.AddComponent(new WorldText { Size = FigureCatalog.Shipped.Effects.Numbers["hit"].Size, Bold = true, Shadow = true, Visible = false });
        obj.AddComponent<DamageText>();
        return obj;
    });

    private static SceneObject Effect(Scene scene, SceneObject parent, string name, EffectLook look)
    {
        var o = scene.CreateObject(name, parent);
        look.AddTo(o);
        return o;
    }

    /// <summary>Half the width of the hero's body: what he collides with, and where a pickup's reach is measured from.</summary>
    public const float BodyRadius = 0.4f;

    /// <summary>
    /// Puts the hero into a level: a screen canvas with the joystick at the bottom, the hero at the spawn,
    /// the effects handler and the follow camera's target; with <see cref="LaunchOptions.Autoplay"/> the autopilot drives the joystick.
    /// </summary>
    public static PlayerController AddToLevel(Scene scene, SceneObject system, Vector3 spawn, Vector3 housePosition)
    {
        var canvas = UiFactory.CreateCanvas(scene, "HeroControls", 5);
        var joystick = UiFactory.CreateJoystick(canvas.SceneObject, "Joystick", 320f);
        var rect = joystick.Rect;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -330f);
        joystick.DeadZone = 0.05f;
        var group = joystick.SceneObject.AddComponent<UiGroup>();
        joystick.SceneObject.AddComponent(new JoystickFade { _joystick = joystick, _group = group });
        var hero = BuildHero(scene, spawn, joystick);
        BuildEffects(scene, system, housePosition);
        if (scene.FindComponent<FollowCamera>() is { } camera)
        {
            camera.Target = hero.SceneObject;
        }

        if (LaunchOptions.Autoplay)
        {
            hero.SceneObject.AddComponent(new Autopilot { Joystick = joystick, Idle = LaunchOptions.AutoplayIdle });
        }

        return hero;
    }
}
