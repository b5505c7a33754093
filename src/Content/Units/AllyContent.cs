using System.Numerics;
using Holdout.Content.Blueprints;
using Holdout.Content.Data;
using Holdout.Content.Visuals;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Units;

/// <summary>The doctor's authored values.</summary>
public sealed record DoctorSpec(float Health, float Speed, int ObjIndex)
{
    public static readonly DoctorSpec Default = new(110f, 4f, 320);
}

/// <summary>The bomber's authored values, its launcher's push and its bombs.</summary>
public sealed record BomberSpec(
    float Health,
    float Speed,
    int ObjIndex,
    float MinDistanceFromHouse,
    float MaxDistanceFromHouse,
    float Cooldown,
    Vector3 ShootForce,
    float BombRange,
    float BombCenterDamage)
{
    public static readonly BomberSpec Default = new(120f, 4.2f, 340, 4f, 6f, 3f, new Vector3(6f, 4f, 6f), 5f, 100f);
}

/// <summary>
/// The doctor and the bomber: their blueprints (path agent, body, health bar, controller and figure) and the
/// bomber's bomb. The doctor wears a white coat with a red cross over his head; the bomber is in olive drab with
/// a launcher tube on his shoulder and a bandolier of grenades.
/// </summary>
public static class AllyContent
{
    public const string DoctorName = "Doctor";
    public const string BomberName = "Bomber";
    public const string BombName = "Bomb";

    // The sign over a doctor and the bomb are scenery looks of figures/scenery.yaml, built on objects of no plan.
    private static readonly BodyPlan ConstructionPlan = BodyPlan.From(new float[BodyPlan.FieldNames.Length]);

    public static FuncBlueprint<Doctor> DoctorBlueprint(DoctorSpec spec)
    {
        ArgumentNullException.ThrowIfNull(spec);
        return new FuncBlueprint<Doctor>(DoctorName, scene => BuildDoctor(scene, spec));
    }

    public static FuncBlueprint<Bomber> BomberBlueprint(BomberSpec spec)
    {
        ArgumentNullException.ThrowIfNull(spec);
        var bomb = BombBlueprint(spec);
        return new FuncBlueprint<Bomber>(BomberName, scene => BuildBomber(scene, spec, bomb));
    }

    public static SceneObject BuildDoctor(Scene scene, DoctorSpec spec)
    {
        var root = Body(scene, DoctorName, spec.Speed);
        var animator = DoctorFigure.Build(root);
        var bar = WorldBars.Add(root, "doctor");

        var sign = scene.CreateObject("DoctorSign", root);
        sign.Transform.LocalPosition = new Vector3(0f, 2.75f, 0f);
        FigureAssembler.Rig(sign, FigureCatalog.Shipped.Scenery["doctorSign"], new FigureScope(ConstructionPlan));
        var doctorSign = sign.AddComponent<DoctorSign>();

        // The healing glow: a burst of green sparks and a few slower crosses rising from the patient.
        var glow = scene.CreateObject("HealEffect", root);
        var effects = FigureCatalog.Shipped.Effects;
        var sparks = effects["healSparks"].AddTo(glow);
        effects["healMotes"].AddTo(scene.CreateObject("Motes", glow));

        var range = root.AddComponent(new SphereCollider { Radius = Doctor.SearchRadius, IsTrigger = true });
        range.Enabled = false;
        root.AddComponent(new Doctor
        {
            _maxHealth = spec.Health,
            _objIndex = spec.ObjIndex,
            _healthBar = bar,
            _healthParticle = sparks,
            _sign = doctorSign,
            _range = range,
            _pathAgent = root.GetComponent<NavAgent>(),
            _animator = animator,
        });
        return root;
    }

    public static SceneObject BuildBomber(Scene scene, BomberSpec spec, Blueprint bomb)
    {
        var root = Body(scene, BomberName, spec.Speed);
        var (animator, muzzle) = BomberFigure.Build(root);
        var bar = WorldBars.Add(root, "bomber");
        var weapon = root.AddComponent(new BomberWeapon { _muzzle = muzzle, _bullet = bomb, _shootForce = spec.ShootForce, _bomber = root });
        var range = root.AddComponent(new SphereCollider { Radius = spec.MaxDistanceFromHouse, IsTrigger = true });
        range.Enabled = false;
        root.AddComponent(new Bomber
        {
            _maxHealth = spec.Health,
            _objIndex = spec.ObjIndex,
            _weapon = weapon,
            _minDistanceFromHouse = spec.MinDistanceFromHouse,
            _maxDistanceFromHouse = spec.MaxDistanceFromHouse,
            _cooldownBetweenShots = spec.Cooldown,
            _range = range,
            _healthBar = bar,
            _pathAgent = root.GetComponent<NavAgent>(),
            _animator = animator,
        });
        return root;
    }

    /// <summary>A round grenade with a fuse cap and a blinking light: a solid ball that rolls to rest, and a wider trigger that feels zombies.</summary>
    public static FuncBlueprint<Bomb> BombBlueprint(BomberSpec spec) => new(BombName, scene =>
    {
        var root = scene.CreateObject(BombName);
        root.AddComponent(new SphereCollider { Radius = 0.16f, Center = new Vector3(0f, 0.16f, 0f) });
        root.AddComponent(new SphereCollider { Radius = 0.55f, Center = new Vector3(0f, 0.3f, 0f), IsTrigger = true });
        root.AddComponent(new RigidBody { Mass = 0.4f, Drag = 0.6f, Freeze = BodyFreeze.Rotation });
        FigureAssembler.Rig(root, FigureCatalog.Shipped.Scenery["bomb"], new FigureScope(ConstructionPlan));
        root.AddComponent(new Bomb { _range = spec.BombRange, _centerDamage = spec.BombCenterDamage });
        return root;
    });

    private static SceneObject Body(Scene scene, string name, float speed)
    {
        var root = scene.CreateObject(name);
        root.AddComponent(new NavAgent { Speed = speed, Radius = 0.38f, Acceleration = 20f, AngularSpeed = 540f });
        root.AddComponent(new CapsuleCollider { Radius = 0.38f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        root.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        return root;
    }
}

/// <summary>The doctor's graph: idle and run by the float "Run" (its speed), kneeling over a patient while "Heal" holds, a fall on "Die".</summary>
public static class DoctorAnimator
{
    public const string IdleState = "Idle";
    public const string RunState = "Run";
    public const string HealState = "Heal";
    public const string DieState = "Die";

    public static readonly int IdleId = AnimatorGraph.IdOf(IdleState);
    public static readonly int RunId = AnimatorGraph.IdOf(RunState);
    public static readonly int HealId = AnimatorGraph.IdOf(HealState);
    public static readonly int DieId = AnimatorGraph.IdOf(DieState);

    public static AnimatorGraph Graph { get; } = Create();

    private static AnimatorGraph Create()
    {
        var graph = new AnimatorGraph("Doctor").AddFloat("Run").AddBool("Heal").AddTrigger("Die");
        var layer = graph.AddLayer("Base");
        var idle = layer.AddState(IdleState, new MotionClip("doctor-idle", 2.4f, Looping: true));
        var run = layer.AddState(RunState, new MotionClip("doctor-run", 1f, Looping: true), 1f / DoctorFigure.Plan.Stride).WithSpeedParameter("Run");
        var heal = layer.AddState(HealState, new MotionClip("doctor-heal", 1.2f, Looping: true));
        var die = layer.AddState(DieState, new MotionClip("doctor-die", 1.2f));
        idle.AddTransition(run).WhenGreater("Run", 0.2f).Blend(0.12f);
        run.AddTransition(idle).WhenLess("Run", 0.1f).Blend(0.15f);
        idle.AddTransition(heal).WhenTrue("Heal").Blend(0.15f);
        run.AddTransition(heal).WhenTrue("Heal").Blend(0.15f);
        heal.AddTransition(idle).WhenFalse("Heal").Blend(0.15f);
        layer.AddAnyStateTransition(die).WhenTrigger("Die").Blend(0.1f);
        graph.Freeze();
        return graph;
    }
}

/// <summary>The doctor's poses: a calm stand with the bag, a run, kneeling with both hands over the patient, a fall.</summary>
public sealed class DoctorMotion : FigureMotion
{
    public static readonly DoctorMotion Instance = new();

    private DoctorMotion()
        : base(DoctorFigure.Plan)
    {
    }

    public override void Evaluate(in StatePlayback state, float run, ref FigurePose pose)
    {
        pose = default;
        pose.Grounding = 1f;
        var t = state.ClipTime;
        pose.Torso.X = Plan.Hunch;
        var id = state.StateId;
        if (id == DoctorAnimator.RunId)
        {
            Run(ref pose, t, run);
        }
        else if (id == DoctorAnimator.HealId)
        {
            pose.LegL = new(-75f, 0f, 0f);
            pose.ShinL.X = 85f;
            pose.LegR = new(-10f, 0f, 0f);
            pose.ShinR.X = 100f;
            pose.Torso.X = 30f + (3f * Sin(t));
            pose.Head.X = 18f;
            var press = 8f * Sin(t * 2f);
            pose.ArmL = new(-70f + press, 0f, -8f);
            pose.ArmR = new(-70f - press, 0f, 8f);
            pose.ForearmL.X = -25f;
            pose.ForearmR.X = -25f;
        }
        else if (id == DoctorAnimator.DieId)
        {
            Fall(ref pose, t, Plan);
        }
        else
        {
            pose.Torso.X += 1.5f * Sin(t);
            pose.Head.Y = 10f * Sin(t * 0.5f);
            pose.ArmR = new(-6f, 0f, 6f);
            pose.ArmL = new(-10f + (2f * Sin(t)), 0f, -8f);
            pose.ForearmL.X = -40f;
        }
    }

    internal static void Run(ref FigurePose pose, float t, float run)
    {
        var a = Math.Clamp(run / 4f, 0.4f, 1f);
        var swing = Lerp(24f, 42f, a);
        pose.LegL.X = -swing * Sin(t);
        pose.LegR.X = swing * Sin(t);
        pose.ShinL.X = 10f + (Lerp(30f, 75f, a) * MathF.Max(0f, Cos(t)));
        pose.ShinR.X = 10f + (Lerp(30f, 75f, a) * MathF.Max(0f, -Cos(t)));
        pose.ArmL.X = swing * 0.9f * Sin(t);
        pose.ArmR.X = -swing * 0.9f * Sin(t);
        pose.ForearmL.X = -40f;
        pose.ForearmR.X = -40f;
        pose.Torso.X += Lerp(6f, 14f, a);
        pose.Hips.Y = -6f * Sin(t);
    }

    internal static void Fall(ref FigurePose p, float t, BodyPlan plan)
    {
        var buckle = Smooth(0f, 0.3f, t);
        var fall = Topple(0.2f, 0.65f, t);
        var settle = Smooth(0.65f, 1f, t);
        var kneel = buckle * (1f - fall);
        p.LegL.X = -35f * kneel;
        p.LegR.X = -25f * kneel;
        p.ShinL.X = (75f * kneel) + (12f * settle);
        p.ShinR.X = 65f * kneel;
        p.Grounding = 1f - fall;
        p.Body.X = 90f * fall;
        p.BodyOffset.Y = plan.FrontDepth * fall;
        p.Torso.X = Lerp(plan.Hunch + (15f * buckle), 0f, fall);
        p.Head.Y = -34f * settle;
        p.ArmL = new(-160f * fall, 0f, -35f * settle);
        p.ArmR = new(-150f * fall, 0f, 30f * settle);
    }
}

/// <summary>The doctor: white coat over teal scrubs, a red cross on the chest and the arm, a head mirror, a medical bag (figure "doctor" of figures.yaml).</summary>
public static class DoctorFigure
{
    public static BodyPlan Plan => FigureCatalog.Shipped["doctor"].Plan;

    public static AnimationController Build(SceneObject root) => FigureAssembler.Posed(root, "doctor", DoctorAnimator.Graph, DoctorMotion.Instance);
}

/// <summary>The bomber's graph: idle and run (the float "RunSpeed" paces it), the launcher at the shoulder on "Aim", back to running on "Run", a fall on "Die".</summary>
public static class BomberAnimator
{
    public const string IdleState = "Idle";
    public const string RunState = "Run";
    public const string AimState = "Aim";
    public const string DieState = "Die";

    public static readonly int IdleId = AnimatorGraph.IdOf(IdleState);
    public static readonly int RunId = AnimatorGraph.IdOf(RunState);
    public static readonly int AimId = AnimatorGraph.IdOf(AimState);
    public static readonly int DieId = AnimatorGraph.IdOf(DieState);

    public static AnimatorGraph Graph { get; } = Create();

    private static AnimatorGraph Create()
    {
        var graph = new AnimatorGraph("Bomber").AddTrigger("Run").AddTrigger("Aim").AddFloat("RunSpeed").AddTrigger("Die");
        var layer = graph.AddLayer("Base");
        var idle = layer.AddState(IdleState, new MotionClip("bomber-idle", 2.4f, Looping: true));
        var run = layer.AddState(RunState, new MotionClip("bomber-run", 1f, Looping: true), 1f / BomberFigure.Plan.Stride).WithSpeedParameter("RunSpeed");
        var aim = layer.AddState(AimState, new MotionClip("bomber-aim", 1.4f, Looping: true));
        var die = layer.AddState(DieState, new MotionClip("bomber-die", 1.2f));

        // Every trigger is taken from any state, so none stays set and fires later by surprise.
        layer.AddAnyStateTransition(run).WhenTrigger("Run").Blend(0.12f).AllowSelf();
        layer.AddAnyStateTransition(aim).WhenTrigger("Aim").Blend(0.15f);
        layer.AddAnyStateTransition(die).WhenTrigger("Die").Blend(0.1f);
        run.AddTransition(idle).WhenLess("RunSpeed", 0.1f).Blend(0.2f);
        idle.AddTransition(run).WhenGreater("RunSpeed", 0.3f).Blend(0.12f);
        graph.Freeze();
        return graph;
    }
}

/// <summary>The bomber's poses: the launcher carried on the shoulder, a run, the launcher raised to lob, a fall.</summary>
public sealed class BomberMotion : FigureMotion
{
    public static readonly BomberMotion Instance = new();

    private BomberMotion()
        : base(BomberFigure.Plan)
    {
    }

    public override void Evaluate(in StatePlayback state, float run, ref FigurePose pose)
    {
        pose = default;
        pose.Grounding = 1f;
        var t = state.ClipTime;
        pose.Torso.X = Plan.Hunch;
        var id = state.StateId;
        if (id == BomberAnimator.DieId)
        {
            DoctorMotion.Fall(ref pose, t, Plan);
            return;
        }

        if (id == BomberAnimator.RunId)
        {
            DoctorMotion.Run(ref pose, t, run);
        }
        else if (id == BomberAnimator.AimId)
        {
            // Feet apart, leaning back a little, the tube tipped up for a lob.
            pose.LegL = new(-18f, 0f, -6f);
            pose.LegR = new(14f, 0f, 6f);
            pose.ShinL.X = 12f;
            pose.Torso.X = -6f + (1.5f * Sin(t));
            pose.Head.X = -8f;
        }
        else
        {
            pose.Torso.X += 1.5f * Sin(t);
            pose.Head.Y = 10f * Sin(t * 0.5f);
        }

        // Both hands on the launcher over the right shoulder.
        var raise = id == BomberAnimator.AimId ? -25f : 0f;
        pose.ArmR = new(-95f + raise, 0f, 10f);
        pose.ForearmR = new(-70f, 0f, 0f);
        pose.ArmL = new(-70f + raise, -25f, -10f);
        pose.ForearmL = new(-60f, 0f, 25f);
    }
}

/// <summary>The bomber: olive fatigues, a bandolier of grenades, a beret and a fat launcher tube (figure "bomber" of figures.yaml).</summary>
public static class BomberFigure
{
    public static BodyPlan Plan => FigureCatalog.Shipped["bomber"].Plan;

    /// <summary>Dresses <paramref name="root"/>; returns the controller and the launcher's muzzle.</summary>
    public static (AnimationController Animator, SceneObject Muzzle) Build(SceneObject root)
    {
        var animator = FigureAssembler.Posed(root, "bomber", BomberAnimator.Graph, BomberMotion.Instance);
        return (animator, root.FindDescendant("Muzzle") ?? root);
    }
}
