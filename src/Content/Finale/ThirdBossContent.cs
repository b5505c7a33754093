using System.Numerics;
using Holdout.Content.Blueprints;
using Holdout.Content.Data;
using Holdout.Content.Visuals;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Finale;

/// <summary>
/// The third boss: a long-limbed charger twice a man's height, hunched behind a bony ram's skull with curled horns
/// and a ridge of spikes, in sickly yellow with a red mane. It does not walk: it paints a line through the hero and
/// rushes down it, throwing up dust.
/// </summary>
public static class ThirdBossContent
{
    /// <summary>The look from figures.yaml (bosses.third): size, colours, the skull and the colour of its mane.</summary>
    public static BossLook Looks => FigureCatalog.Shipped.Bosses["third"];

    public static ZombieLook Look => Looks.Look;

    public static float Scale => Look.Scale;

    public static Color Mane => Looks["mane"];

    public static ThirdBoss Build(Scene scene, BossLayout layout)
    {
        var root = scene.CreateObject("ThirdBoss", layout.Position);
        root.Tag = ZombieBlueprints.Tag;
        var plan = BodyPlan.For(ZombieSilhouette.Runner);
        var radius = MathF.Max(0.6f, plan.TorsoWidth * 0.7f * Scale);
        var height = plan.Height * Scale;
        root.AddComponent(new CapsuleCollider { Radius = radius, Height = height, Center = new Vector3(0f, height * 0.5f, 0f) });
        root.AddComponent(new RigidBody { Freeze = BodyFreeze.Rotation });

        // What the charge touches: a little wider than the body, so a glancing blow counts.
        var reach = scene.CreateObject("ChargeTrigger", root);
        reach.AddComponent(new CapsuleCollider { Radius = radius + 0.35f, Height = height, Center = new Vector3(0f, height * 0.5f, 0.2f), IsTrigger = true });

        ZombieFigure.Build(root, Look, FigureCatalog.Shipped, Looks.Accent);
        var animator = root.AddComponent<AnimationController>();
        animator.Graph = Animator();
        root.AddComponent(new FigurePoser { Motion = ChargerMotion.Instance, ReachLayer = 1 });
        var boss = root.AddComponent(new ThirdBoss
        {
            _health = layout.Health,
            _checkTargetsRange = layout.CheckTargetsRange,
            _type = EnemyType.BossFirst,
            _jetonsOnDeath = layout.JetonsOnDeath,
            _jetonDropProcent = layout.JetonDropProcent,
            _damage = layout.ChargeDamage,
            _arrow = BossArrows.Arrow(length: 1f, width: 1.6f),
        });
        root.AddComponent(new ChargeDust { Boss = boss });
        root.AddComponent(new BossDeathBurst { Color = Mane, Boss = boss });
        WorldBars.Add(root, "thirdBoss", height, shown: false);
        return boss;
    }

    /// <summary>Idle (a crouch, ready to spring) and the charge (the float "Run"), "Death 1", and the arms layer.</summary>
    public static AnimatorGraph Animator()
    {
        var graph = new AnimatorGraph("ThirdBoss").AddFloat(BossAnimator.Run).AddTrigger(BossAnimator.Death);
        var layer = graph.AddLayer("Base");
        var idle = layer.AddState("Idle", new MotionClip("charger-idle", 1.6f, Looping: true));
        var run = layer.AddState("Run", new MotionClip("charger-run", 0.7f, Looping: true), 0.12f).WithSpeedParameter(BossAnimator.Run);
        idle.AddTransition(run).WhenGreater(BossAnimator.Run, 1f).Blend(0.15f);
        run.AddTransition(idle).WhenLess(BossAnimator.Run, 0.5f).Blend(0.3f);
        layer.AddAnyStateTransition(layer.AddState(BossAnimator.Death, new MotionClip("charger-death", BossAnimator.DeathSeconds))).WhenTrigger(BossAnimator.Death).Blend(0.1f);
        graph.AddLayer("Reach").AddState("Reach", new MotionClip("charger-reach", 3f, Looping: true));
        graph.Freeze();
        return graph;
    }
}

/// <summary>
/// The third boss's poses: a low crouch with a pawing foot while it marks its line, a head-down rush with the
/// arms swept back, and the runner's fall.
/// </summary>
public sealed class ChargerMotion : FigureMotion
{
    public static readonly ChargerMotion Instance = new();

    private static readonly int RunId = AnimatorGraph.IdOf("Run");
    private static readonly int DeathId = AnimatorGraph.IdOf(BossAnimator.Death);

    private readonly ZombieMotion _body = ZombieMotion.For(ZombieSilhouette.Runner);

    private ChargerMotion()
        : base(BodyPlan.For(ZombieSilhouette.Runner))
    {
    }

    public override void Evaluate(in StatePlayback state, float run, ref FigurePose pose)
    {
        var id = state.StateId;
        if (id == DeathId)
        {
            _body.Evaluate(new StatePlayback(state.StateName, ZombieAnimator.Death1Id, state.ClipName, MathF.Min(state.NormalizedTime, 1f), state.Length, state.Looping), run, ref pose);
            return;
        }

        if (id == RunId)
        {
            _body.Evaluate(new StatePlayback(state.StateName, ZombieAnimator.RunId, state.ClipName, state.NormalizedTime, state.Length, state.Looping), 6f, ref pose);
            pose.Torso.X += 38f;
            pose.Head.X -= 10f;
            pose.ArmL = new(55f + (10f * Sin(state.ClipTime)), 0f, 25f);
            pose.ArmR = new(55f - (10f * Sin(state.ClipTime)), 0f, -25f);
            return;
        }

        _body.Evaluate(new StatePlayback("Idle", ZombieAnimator.IdleId, "charger-idle", 0f, 1f, true), 0f, ref pose);
        var t = state.ClipTime;
        pose.HipsOffset.Y -= 0.12f;
        pose.Torso.X += 30f;
        pose.Head.X -= 18f;
        pose.LegL.X += -30f;
        pose.ShinL.X += 45f;
        pose.LegR.X += 10f + (18f * Sin(t));
        pose.ShinR.X += 20f + (15f * Sin(t));
        pose.ArmL = new(-30f, 0f, 30f);
        pose.ArmR = new(-30f, 0f, -30f);
    }
}

/// <summary>Dust kicked up behind the third boss while it charges.</summary>
public sealed class ChargeDust : Component
{
    private ParticleEmitter? _dust;
    private float _clock;

    /// <summary>The charging boss.</summary>
    public ThirdBoss? Boss { get; set; }

    protected override void OnFirstFrame()
    {
        _dust = BossContent.Emitter(Scene, "ChargeDust", "chargeDust");
    }

    protected override void OnUpdate()
    {
        if (Boss is not { IsCharging: true, Died: false } || _dust is null)
        {
            return;
        }

        _clock -= Time.DeltaTime;
        if (_clock <= 0f)
        {
            _clock = 0.05f;
            _dust.Emit(Transform.Position - (Transform.Forward * 0.8f), Vector3.UnitY - Transform.Forward, 4);
        }
    }
}
