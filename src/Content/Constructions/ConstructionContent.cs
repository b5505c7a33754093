using System.Numerics;
using Holdout.Content.Blueprints;
using Holdout.Content.Data;
using Holdout.Content.Hero;
using Holdout.Content.Visuals;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Constructions;

/// <summary>
/// Builds the constructions of a level: fence panels and gates (with a door for the hero) and watchtowers
/// with a gun, each with its stage models, a blocking collider and a navigation cut; and the builder's
/// blueprint.
/// </summary>
public static class ConstructionContent
{
    public const float FenceThickness = 0.3f;
    public const float TowerFootprint = 2.1f;
    public const float TowerBlockHeight = 3.6f;
    public const float GateOpenDegrees = 100f;

    /// <summary>The weapon kinds have no tower gun of their own; the mounted machine gun is the nearest.</summary>
    public const WeaponType TurretKind = WeaponType.HeliGun;

    private static readonly ProjectileSpec TurretRound = new("TurretRound", 34f);

    /// <summary>The door's graph: "Open" and "Close" switch between the two states the gate leaves follow.</summary>
    public static AnimatorGraph DoorGraph { get; } = CreateDoorGraph();

    /// <summary>Every fence, gate and tower of the layout under <paramref name="parent"/> (the handler's object), in authored order.</summary>
    public static List<ConstructableObject> Build(Scene scene, SceneObject parent, ConstructionsLayout layout)
    {
        var built = new List<ConstructableObject>();
        foreach (var panel in layout.Panels())
        {
            built.Add(panel.Gate ? Gate(scene, parent, panel, layout.Fence) : Fence(scene, parent, panel, layout.Fence));
        }

        var turret = TurretBlueprint(layout.Tower.Gun);
        foreach (var tower in layout.Towers)
        {
            built.Add(Tower(scene, parent, tower, layout.Tower, turret));
        }

        return built;
    }

    public static ConstructableObject Fence(Scene scene, SceneObject parent, FencePanel panel, FenceLook look)
    {
        var root = Root(scene, parent, "Fence " + panel.ObjIndex, panel.Centre, panel.Yaw);
        ConstructionModels.FenceFooting(root, panel.Length);
        var stages = new[]
        {
            ConstructionModels.FenceStumps(root, panel.Length, look.Height, look.Color, panel.ObjIndex),
            ConstructionModels.FenceBroken(root, panel.Length, look.Height, look.Color, panel.ObjIndex),
            ConstructionModels.FenceIntact(root, panel.Length, look.Height, look.Color, panel.ObjIndex),
        };
        var size = new Vector3(FenceThickness, look.Height, panel.Length);
        return Finish(root, ConstructableObjectType.Fence, AttackPriorityForZombie.Fence, panel.ObjIndex, look.Health, panel.Health, size, stages, look.Stages);
    }

    /// <summary>A gate: a fence panel whose leaves open for the hero; a trigger across the doorway tells the door.</summary>
    public static ConstructableObject Gate(Scene scene, SceneObject parent, FencePanel panel, FenceLook look)
    {
        var root = Root(scene, parent, "Gate " + panel.ObjIndex, panel.Centre, panel.Yaw);
        ConstructionModels.FenceFooting(root, panel.Length);
        var height = look.Height + FigureCatalog.Shipped.GateRise;
        var stumps = ConstructionModels.GateStumps(root, panel.Length, height, look.Color, panel.ObjIndex);
        var (broken, brokenLeaf) = ConstructionModels.GateBroken(root, panel.Length, height, look.Color, panel.ObjIndex);
        var (intact, leafL, leafR) = ConstructionModels.GateIntact(root, panel.Length, height, look.Color, panel.ObjIndex);
        var size = new Vector3(FenceThickness, height, panel.Length);
        var construction = Finish(root, ConstructableObjectType.Fence, AttackPriorityForZombie.Fence, panel.ObjIndex, look.Health, panel.Health, size, [stumps, broken, intact], look.Stages);

        var doorway = scene.CreateObject("Doorway", root);
        doorway.AddComponent(new BoxCollider { Size = new Vector3(2.6f, 2f, panel.Length - 0.3f), Center = new Vector3(0f, 1f, 0f), IsTrigger = true });
        var animator = doorway.AddComponent(new AnimationController { Graph = DoorGraph });
        var door = doorway.AddComponent(new Door { _animator = animator, _constructable = construction, _boxCollider = construction._collider });
        construction._isDoor = door;
        var swing = root.AddComponent(new GateSwing { Animator = animator, OpenDegrees = GateOpenDegrees });
        swing.Leaves.Add((leafL!.Transform, -1f));
        swing.Leaves.Add((leafR!.Transform, 1f));
        swing.Leaves.Add((brokenLeaf!.Transform, -1f));
        return construction;
    }

    public static ConstructableObject Tower(Scene scene, SceneObject parent, TowerLayout tower, TowerLook look, Blueprint<Weapon> turret)
    {
        var root = Root(scene, parent, "Tower " + tower.ObjIndex, tower.Position, tower.Yaw);
        ConstructionModels.TowerFooting(root);
        var stages = new[]
        {
            ConstructionModels.TowerWreck(root, look.Wood),
            ConstructionModels.TowerDamaged(root, look.Wood, look.Roof),
            ConstructionModels.TowerIntact(root, look.Wood, look.Roof),
        };
        var size = new Vector3(TowerFootprint, TowerBlockHeight, TowerFootprint);
        var construction = Finish(root, ConstructableObjectType.Tower, AttackPriorityForZombie.Tower, tower.ObjIndex, look.Health, tower.Health, size, stages, look.Stages);
        var anchor = ConstructionModels.GunMount(root);
        var gun = root.AddComponent(new TowerGun
        {
            _shootingRadius = look.Gun.Radius,
            _shootDelay = look.Gun.Delay,
            _weaponBlueprint = turret,
            _weaponAnchor = anchor,
        });
        root.AddComponent(new TowerGunStand { Gun = gun, Construction = construction, Mount = anchor.Parent });
        return construction;
    }

    /// <summary>The tower's gun (model "turret" of figures.yaml), firing tracer rounds.</summary>
    public static WeaponBlueprint TurretBlueprint(TowerGunLayout gun)
    {
        var round = HeroContent.ProjectileBlueprint(TurretRound);
        return new WeaponBlueprint("Turret", TurretKind, scene =>
        {
            var o = scene.CreateObject("Turret");
            var muzzle = ConstructionModels.Turret(o);
            o.AddComponent(new Turret { _damage = gun.Damage, _recoil = gun.Delay, _muzzle = muzzle, _weaponType = TurretKind, _bullet = round });
            return o;
        });
    }

    /// <summary>The builder: the figure, a path agent, a body, the <see cref="Constructor"/> and a health bar.</summary>
    public static FuncBlueprint<Constructor> BuilderBlueprint(BuilderLayout builder) => new("Builder", scene =>
    {
        var root = scene.CreateObject("Builder");
        root.AddComponent(new NavAgent { Speed = builder.Speed, Radius = 0.35f, Acceleration = 20f });
        root.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        root.AddComponent(new RigidBody { UseGravity = false, Freeze = BodyFreeze.Rotation });
        var animator = BuilderFigure.Build(root);
        var bar = WorldBars.Add(root, "builder");
        root.AddComponent(new Constructor
        {
            _health = builder.Health,
            _objIndex = builder.ObjIndex,
            _healthBar = bar,
            _animator = animator,
            _pathAgent = root.GetComponent<NavAgent>(),
        });
        return root;
    });

    private static SceneObject Root(Scene scene, SceneObject parent, string name, Vector3 position, float yaw)
    {
        var root = scene.CreateObject(name, parent);
        root.Transform.Position = position;
        root.Transform.Rotation = MathUtil.FromYawDegrees(yaw);
        return root;
    }

    /// <summary>The collider, the navigation cut and the construction itself, authored in the state its health gives.</summary>
    private static ConstructableObject Finish(
        SceneObject root,
        ConstructableObjectType type,
        AttackPriorityForZombie priority,
        int objIndex,
        float maxHealth,
        float? health,
        Vector3 size,
        SceneObject[] stageObjects,
        IReadOnlyList<float> fractions)
    {
        var collider = root.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0f, size.Y * 0.5f, 0f) });
        var cut = root.AddComponent(new NavObstacle { Size = size, Center = new Vector3(0f, size.Y * 0.5f, 0f) });
        var stages = new List<StagePart>();
        for (var i = 0; i < stageObjects.Length; i++)
        {
            stages.Add(new StagePart(stageObjects[i], fractions[i]));
        }

        var construction = root.AddComponent(new ConstructableObject
        {
            Type = type,
            _priority = priority,
            _objIndex = objIndex,
            _maxHealth = maxHealth,
            _health = health ?? maxHealth,
            _collider = collider,
            _navigationCut = cut,
            _stages = stages,
        });
        construction.CheckObjectHealth();
        return construction;
    }

    private static AnimatorGraph CreateDoorGraph()
    {
        var graph = new AnimatorGraph("Door").AddTrigger("Open").AddTrigger("Close");
        var layer = graph.AddLayer("Base");
        var closed = layer.AddState(GateSwing.ClosedState, new MotionClip("door-closed", 1f, Looping: true));
        var open = layer.AddState(GateSwing.OpenState, new MotionClip("door-open", 1f, Looping: true));
        closed.AddTransition(open).WhenTrigger("Open");
        open.AddTransition(closed).WhenTrigger("Close");

        // A trigger that finds the door already in its state is taken, so it cannot fire later by surprise.
        closed.AddTransition(closed).WhenTrigger("Close").AllowSelf();
        open.AddTransition(open).WhenTrigger("Open").AllowSelf();
        graph.Freeze();
        return graph;
    }
}

/// <summary>Swings a gate's leaves towards open or shut, following the door's animation state.</summary>
public sealed class GateSwing : Component
{
    public const string OpenState = "Open";
    public const string ClosedState = "Closed";

    private static readonly int OpenId = AnimatorGraph.IdOf(OpenState);

    private float _angle;

    public AnimationController? Animator { get; set; }

    public float OpenDegrees { get; set; } = 100f;

    /// <summary>Degrees per second.</summary>
    public float SwingSpeed { get; set; } = 320f;

    /// <summary>Each leaf's hinge and the side of the run it hangs on (-1 start, +1 end).</summary>
    public List<(Transform Hinge, float Side)> Leaves { get; } = [];

    /// <summary>How far open the leaves stand, 0 to 1.</summary>
    public float Openness => OpenDegrees > 0f ? _angle / OpenDegrees : 0f;

    protected override void OnLateUpdate()
    {
        var target = Animator is { Graph: not null } a && a.CurrentStateId() == OpenId ? OpenDegrees : 0f;
        var step = SwingSpeed * Time.DeltaTime;
        var next = _angle < target ? MathF.Min(target, _angle + step) : MathF.Max(target, _angle - step);
        if (next == _angle)
        {
            return;
        }

        _angle = next;
        for (var i = 0; i < Leaves.Count; i++)
        {
            var (hinge, side) = Leaves[i];
            hinge.LocalRotation = MathUtil.FromYawDegrees(side * _angle);
        }
    }
}

/// <summary>Keeps a tower's gun in step with the tower: it shows and fires only while the tower stands.</summary>
public sealed class TowerGunStand : Component
{
    private bool _shown = true;

    public TowerGun? Gun { get; set; }

    public ConstructableObject? Construction { get; set; }

    public SceneObject? Mount { get; set; }

    protected override void OnUpdate()
    {
        if (Construction is null)
        {
            return;
        }

        var standing = Construction.Constructed;
        Gun?.EnableWeapon(standing);
        if (standing != _shown && Mount is not null)
        {
            _shown = standing;
            Mount.SetActive(standing);
        }
    }
}
