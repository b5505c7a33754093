using System.Numerics;
using Holdout.Content.Blueprints;
using Holdout.Content.Hero;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Units;

/// <summary>The soldier's blueprint: a helmeted figure in fatigues with its rifle in hand, a health bar and its search radius.</summary>
public static class SoldierContent
{
    public const string Name = "Soldier";

    public static FuncBlueprint<Mercenary> Blueprint(SoldierSpec spec)
    {
        ArgumentNullException.ThrowIfNull(spec);
        WeaponSpec? weapon = null;
        foreach (var w in HeroContent.Weapons)
        {
            if (w.Kind == spec.Weapon)
            {
                weapon = w;
            }
        }

        var weaponBlueprint = HeroContent.WeaponBlueprintOf(weapon ?? HeroContent.Weapons[0]);
        return new FuncBlueprint<Mercenary>(Name, scene => Build(scene, spec, weaponBlueprint));
    }

    public static SceneObject Build(Scene scene, SoldierSpec spec, Blueprint weapon)
    {
        var root = scene.CreateObject(Name);
        root.AddComponent(new NavAgent { Speed = spec.Speed, Radius = 0.4f, Acceleration = 20f, AngularSpeed = 540f });
        root.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        root.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        // Only its radius counts: the search is an area query, so the collider itself stays out of physics.
        var range = root.AddComponent(new SphereCollider { Radius = spec.Range, IsTrigger = true });
        range.Enabled = false;
        root.AddComponent(new AnimationController { Graph = Graph() });
        var hand = BuildFigure(scene, root);
        var bar = WorldBars.Add(root, "soldier");
        root.AddComponent(new Mercenary
        {
            _maxHealth = spec.Health,
            _objIndex = 300,
            _data = new MercenaryData { Weapon = weapon },
            _weaponParent = hand,
            _healthBar = bar,
            _range = range,
        });
        return root;
    }

    /// <summary>The figure "soldier" of figures.yaml, posed by its body, legs and arms; returns the hand the rifle goes in.</summary>
    private static SceneObject BuildFigure(Scene scene, SceneObject root)
    {
        var figure = scene.CreateObject("Figure", root);
        var pose = figure.AddComponent<SoldierPose>();
        var look = Data.FigureCatalog.Shipped["soldier"];
        var parts = Visuals.FigureAssembler.Rig(figure, look.Items, new Data.FigureScope(look.Plan));
        pose.Body = parts.GetValueOrDefault("Body");
        pose.LeftLeg = parts.GetValueOrDefault("LeftLeg");
        pose.RightLeg = parts.GetValueOrDefault("RightLeg");
        pose.LeftArm = parts.GetValueOrDefault("LeftArm");
        pose.RightArm = parts.GetValueOrDefault("RightArm");
        var hand = parts.GetValueOrDefault("Hand") ?? figure;
        pose.Hand = hand;
        return hand;
    }

    /// <summary>Idle and run by the "Run" speed, an aiming stance on "Aim", back to running on "Running", and a fall on "Die".</summary>
    public static AnimatorGraph Graph()
    {
        var graph = new AnimatorGraph("Soldier").AddFloat("Run").AddTrigger("Running").AddTrigger("Aim").AddTrigger("Die");
        var layer = graph.AddLayer("Base");
        var idle = layer.AddState("Idle", new MotionClip("idle", 1.2f, true));
        var run = layer.AddState("Run", new MotionClip("run", 0.6f, true));
        var aim = layer.AddState("Aim", new MotionClip("aim", 1f, true));
        var die = layer.AddState("Die", new MotionClip("die", 1f));
        layer.AddAnyStateTransition(die).WhenTrigger("Die").Blend(0.1f);
        // Each behaviour fires its trigger once; every state takes it, so none is left over for a later state.
        idle.AddTransition(run).WhenTrigger("Running").Blend(0.1f);
        run.AddTransition(run).WhenTrigger("Running").Blend(0.1f);
        aim.AddTransition(run).WhenTrigger("Running").Blend(0.1f);
        idle.AddTransition(aim).WhenTrigger("Aim").Blend(0.1f);
        run.AddTransition(aim).WhenTrigger("Aim").Blend(0.1f);
        idle.AddTransition(run).WhenGreater("Run", 0.2f).Blend(0.1f);
        run.AddTransition(idle).WhenLess("Run", 0.1f).Blend(0.1f);
        graph.Freeze();
        return graph;
    }
}

/// <summary>Poses the soldier's figure from its controller: legs swing with the run, arms hold the rifle up when aiming, a fall at death.</summary>
public sealed class SoldierPose : Component
{
    public SceneObject? LeftLeg;
    public SceneObject? RightLeg;
    public SceneObject? LeftArm;
    public SceneObject? RightArm;
    public SceneObject? Body;
    public SceneObject? Hand;

    private static readonly int RunId = AnimatorGraph.IdOf("Run");

    private AnimationController? _animator;
    private float _phase;
    private float _fall;

    protected override void OnLateUpdate()
    {
        _animator ??= SceneObject.GetComponentInParent<AnimationController>();
        if (_animator is null)
        {
            return;
        }

        var dt = (GameLoop.Current?.Time.DeltaTime ?? 0f) * _animator.Speed;
        var speed = _animator.GetFloat(RunId);
        var dead = _animator.IsInState("Die");
        var aiming = _animator.IsInState("Aim");
        var moving = !dead && speed > 0.2f;
        _phase += dt * (moving ? 11f : 2f);
        var swing = moving ? MathF.Sin(_phase) * 0.8f : 0f;
        Set(LeftLeg, swing, 0f);
        Set(RightLeg, -swing, 0f);
        // Rifle at the shoulder while aiming, held low across the chest on the move.
        var armPitch = aiming ? -1.45f : -0.7f;
        Set(LeftArm, armPitch, -0.35f);
        Set(RightArm, armPitch + (moving ? 0.1f * swing : 0f), 0.2f);
        if (Hand is not null)
        {
            Hand.Transform.LocalPosition = aiming ? new Vector3(0.12f, 1.42f, 0.42f) : new Vector3(0.16f, 1.18f, 0.3f);
            Hand.Transform.LocalRotation = aiming ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f);
        }

        if (Body is not null)
        {
            _fall = dead ? MathF.Min(1f, _fall + (dt * 2f)) : 0f;
            var bob = moving ? MathF.Abs(MathF.Sin(_phase)) * 0.05f : 0f;
            Body.Transform.LocalPosition = new Vector3(0f, bob - (_fall * 0.6f), 0f);
            Body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -_fall * 1.4f);
        }
    }

    private static void Set(SceneObject? limb, float pitch, float roll)
    {
        if (limb is not null)
        {
            limb.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, pitch, roll);
        }
    }
}
