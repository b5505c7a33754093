using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Visuals;

/// <summary>
/// The builder's animation graph: idle and run (the float "Run", the walking speed, paces the stride),
/// hammering on "Construct", back to moving on "StartRunning", and a fall on "Die".
/// </summary>
public static class BuilderAnimator
{
    public const string Run = "Run";
    public const string Construct = "Construct";
    public const string StartRunning = "StartRunning";
    public const string Die = "Die";

    public const string IdleState = "Idle";
    public const string RunState = "Run";
    public const string ConstructState = "Construct";
    public const string DieState = "Die";

    /// <summary>One hammer blow.</summary>
    public const float BlowSeconds = 0.55f;

    public const float DeathSeconds = 1.2f;

    public static readonly int IdleId = AnimatorGraph.IdOf(IdleState);
    public static readonly int RunId = AnimatorGraph.IdOf(RunState);
    public static readonly int ConstructId = AnimatorGraph.IdOf(ConstructState);
    public static readonly int DieId = AnimatorGraph.IdOf(DieState);

    public static AnimatorGraph Graph { get; } = Create();

    private static AnimatorGraph Create()
    {
        var graph = new AnimatorGraph("Builder").AddFloat(Run).AddTrigger(Construct).AddTrigger(StartRunning).AddTrigger(Die);
        var layer = graph.AddLayer("Base");
        var idle = layer.AddState(IdleState, new MotionClip("builder-idle", 2.6f, Looping: true));
        var run = layer.AddState(RunState, new MotionClip("builder-run", 1f, Looping: true), 1f / BuilderFigure.Plan.Stride).WithSpeedParameter(Run);
        var hammer = layer.AddState(ConstructState, new MotionClip("builder-hammer", BlowSeconds, Looping: true));
        var die = layer.AddState(DieState, new MotionClip("builder-die", DeathSeconds));
        idle.AddTransition(run).WhenGreater(Run, 0.2f).Blend(0.12f);
        run.AddTransition(idle).WhenLess(Run, 0.1f).Blend(0.15f);

        // Every trigger is taken from any state, so none stays set and fires later by surprise.
        layer.AddAnyStateTransition(hammer).WhenTrigger(Construct).Blend(0.15f);
        layer.AddAnyStateTransition(run).WhenTrigger(StartRunning).Blend(0.12f).AllowSelf();
        layer.AddAnyStateTransition(die).WhenTrigger(Die).Blend(0.1f);
        graph.Freeze();
        return graph;
    }
}

/// <summary>The builder's poses: a loose stand, a run with swinging arms, kneeling hammer blows, a fall forwards.</summary>
public sealed class BuilderMotion : FigureMotion
{
    public static readonly BuilderMotion Instance = new();

    private BuilderMotion()
        : base(BuilderFigure.Plan)
    {
    }

    public override void Evaluate(in StatePlayback state, float run, ref FigurePose pose)
    {
        pose = default;
        pose.Grounding = 1f;
        var t = state.ClipTime;
        pose.Torso.X = Plan.Hunch;
        var id = state.StateId;
        if (id == BuilderAnimator.RunId)
        {
            var a = Math.Clamp(run / 4f, 0.4f, 1f);
            var swing = Lerp(24f, 42f, a);
            pose.LegL.X = -swing * Sin(t);
            pose.LegR.X = swing * Sin(t);
            pose.ShinL.X = 10f + (Lerp(30f, 75f, a) * MathF.Max(0f, Cos(t)));
            pose.ShinR.X = 10f + (Lerp(30f, 75f, a) * MathF.Max(0f, -Cos(t)));
            pose.ArmL.X = swing * 0.9f * Sin(t);
            pose.ArmR.X = (-swing * 0.6f * Sin(t)) - 20f;
            pose.ForearmL.X = -30f;
            pose.ForearmR.X = -50f;
            pose.Torso.X += Lerp(6f, 14f, a);
            pose.Hips.Y = -6f * Sin(t);
        }
        else if (id == BuilderAnimator.ConstructId)
        {
            Hammer(ref pose, t);
        }
        else if (id == BuilderAnimator.DieId)
        {
            Fall(ref pose, t);
        }
        else
        {
            pose.Torso.X += 1.5f * Sin(t);
            pose.Head.Y = 10f * Sin(t * 0.5f);
            pose.ArmR = new(-14f, 0f, 6f);
            pose.ForearmR.X = -30f;
            pose.ArmL = new(2f * Sin(t), 0f, -6f);
        }
    }

    /// <summary>Down on one knee, the left hand holding the plank, the right bringing the hammer down once per loop.</summary>
    private void Hammer(ref FigurePose p, float t)
    {
        p.LegL = new(-80f, 0f, 0f);
        p.ShinL.X = 85f;
        p.LegR = new(-5f, 0f, 0f);
        p.ShinR.X = 95f;
        p.Grounding = 1f;
        p.Torso.X = 26f;
        p.Head.X = 14f;
        p.ArmL = new(-62f, 10f, -10f);
        p.ForearmL.X = -20f;

        // Wind up slowly, strike fast, a small bounce off the nail.
        var lift = t < 0.6f ? Smooth(0f, 0.6f, t) : 1f - Topple(0.6f, 0.8f, t);
        var bounce = MathF.Sin(Math.Clamp((t - 0.8f) / 0.2f, 0f, 1f) * MathF.PI);
        p.ArmR = new(Lerp(-35f, -150f, lift) - (8f * bounce), 0f, 8f);
        p.ForearmR.X = Lerp(-50f, -20f, lift);
        p.Torso.X -= 6f * lift;
    }

    private void Fall(ref FigurePose p, float t)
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
        p.BodyOffset.Y = Plan.FrontDepth * fall;
        p.Torso.X = Lerp(Plan.Hunch + (15f * buckle), 0f, fall);
        p.Head.Y = -34f * settle;
        p.ArmL = new(-160f * fall, 0f, -35f * settle);
        p.ArmR = new(-150f * fall, 0f, 30f * settle);
    }
}

/// <summary>A builder in a yellow hard hat and orange overalls with a tool belt, a hammer in the right hand.</summary>
public static class BuilderFigure
{
    public static readonly Color Skin = Color.FromHex("#d9a47c");
    public static readonly Color Overalls = Color.FromHex("#d8682a");
    public static readonly Color Shirt = Color.FromHex("#4f6f9a");
    public static readonly Color HardHat = Color.FromHex("#f2c12e");
    public static readonly Color Belt = Color.FromHex("#6b4a2e");
    public static readonly Color Reflective = Color.FromHex("#e8ecd8");

    public static BodyPlan Plan { get; } = BodyPlan.Hero with { Hunch = 6f, Stride = 1.5f, TorsoWidth = 0.52f, TorsoDepth = 0.32f };

    /// <summary>Dresses <paramref name="root"/>, adds its controller and poser, and returns the controller.</summary>
    public static AnimationController Build(SceneObject root)
    {
        var plan = Plan;
        var f = new FigureBuilder(root, plan, 1f);
        foreach (var (leg, shin) in new[] { (f.LegL, f.ShinL), (f.LegR, f.ShinR) })
        {
            f.Box(leg, new Vector3(plan.LegWidth, plan.Thigh + 0.04f, plan.LegWidth * 1.05f), Overalls, new Vector3(0f, -plan.Thigh * 0.5f, 0f));
            f.Box(shin, new Vector3(plan.LegWidth * 0.94f, plan.Shin, plan.LegWidth), Overalls, new Vector3(0f, -plan.Shin * 0.5f, 0f));
            f.Box(shin, new Vector3(plan.LegWidth * 1.02f, 0.06f, plan.LegWidth * 1.02f), Reflective, new Vector3(0f, -plan.Shin * 0.6f, 0f));
            f.Box(shin, new Vector3(plan.LegWidth * 1.15f, plan.FootHeight + 0.07f, plan.LegWidth * 1.9f), Palette.Shoe, new Vector3(0f, -plan.Shin - (plan.FootHeight * 0.5f) + 0.03f, 0.05f));
        }

        f.Box(f.Hips, new Vector3(plan.TorsoWidth * 0.94f, 0.2f, plan.TorsoDepth * 0.95f), Overalls, new Vector3(0f, 0.02f, 0f));

        // The tool belt with a pouch on each hip.
        f.Box(f.Hips, new Vector3(plan.TorsoWidth + 0.02f, 0.08f, plan.TorsoDepth + 0.02f), Belt, new Vector3(0f, 0.1f, 0f));
        f.Box(f.Hips, new Vector3(0.12f, 0.16f, 0.16f), Palette.Shade(Belt, 1.2f), new Vector3(-(plan.TorsoWidth * 0.5f) - 0.04f, 0.02f, 0.04f));
        f.Box(f.Hips, new Vector3(0.12f, 0.14f, 0.14f), Palette.Shade(Belt, 1.2f), new Vector3((plan.TorsoWidth * 0.5f) + 0.04f, 0.02f, 0.04f));
        f.Box(f.Torso, new Vector3(plan.TorsoWidth, plan.TorsoLength, plan.TorsoDepth), Shirt, new Vector3(0f, plan.TorsoLength * 0.5f, 0f), shadow: true);

        // The bib of the overalls with its straps and a reflective stripe.
        f.Box(f.Torso, new Vector3(plan.TorsoWidth * 0.7f, plan.TorsoLength * 0.6f, 0.03f), Overalls, new Vector3(0f, plan.TorsoLength * 0.32f, (plan.TorsoDepth * 0.5f) + 0.01f));
        f.Box(f.Torso, new Vector3(plan.TorsoWidth * 0.72f, 0.05f, 0.035f), Reflective, new Vector3(0f, plan.TorsoLength * 0.4f, (plan.TorsoDepth * 0.5f) + 0.015f));
        foreach (var s in new[] { -1f, 1f })
        {
            f.Box(f.Torso, new Vector3(0.07f, plan.TorsoLength * 0.45f, plan.TorsoDepth + 0.04f), Overalls, new Vector3(s * plan.TorsoWidth * 0.28f, plan.TorsoLength * 0.78f, 0f));
        }

        foreach (var (arm, forearm) in new[] { (f.ArmL, f.ForearmL), (f.ArmR, f.ForearmR) })
        {
            f.Box(arm, new Vector3(plan.ArmWidth, plan.UpperArm + 0.03f, plan.ArmWidth), Shirt, new Vector3(0f, -plan.UpperArm * 0.5f, 0f));
            f.Box(forearm, new Vector3(plan.ArmWidth * 0.9f, plan.Forearm, plan.ArmWidth * 0.9f), Skin, new Vector3(0f, -plan.Forearm * 0.5f, 0f));
            f.Box(forearm, new Vector3(plan.HandSize, plan.HandSize, plan.HandSize * 0.85f), Palette.Shade(Belt, 1.5f), new Vector3(0f, -plan.Forearm - (plan.HandSize * 0.45f), 0f));
        }

        var h = plan.HeadSize;
        f.Box(f.Head, new Vector3(h * 0.9f, h, h * 0.9f), Skin, new Vector3(0f, h * 0.5f, 0f));
        f.Box(f.Head, new Vector3(h * 0.12f, h * 0.1f, 0.02f), Palette.Stitch, new Vector3(-h * 0.2f, h * 0.55f, (h * 0.45f) + 0.01f));
        f.Box(f.Head, new Vector3(h * 0.12f, h * 0.1f, 0.02f), Palette.Stitch, new Vector3(h * 0.2f, h * 0.55f, (h * 0.45f) + 0.01f));
        f.Box(f.Head, new Vector3(h * 0.7f, h * 0.22f, 0.06f), Palette.Hair, new Vector3(0f, h * 0.14f, (h * 0.45f) + 0.02f));

        // The hard hat: a dome with a brim all round and a ridge down the middle.
        f.Add(f.Head, ShapeKind.Sphere, new Vector3(h * 1.06f, h * 0.62f, h * 1.1f), HardHat, new Vector3(0f, h * 0.9f, 0f));
        f.Add(f.Head, ShapeKind.Cylinder, new Vector3(h * 1.3f, 0.04f, h * 1.36f), HardHat, new Vector3(0f, h * 0.86f, 0.03f));
        f.Box(f.Head, new Vector3(0.06f, h * 0.16f, h * 1.0f), Palette.Shade(HardHat, 0.85f), new Vector3(0f, h * 1.18f, 0f));

        // The hammer: a wooden handle in the fist and a steel head with a claw.
        var hammer = f.Piece("Hammer", f.Hand, Vector3.Zero);
        hammer.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(90f, 0f, 0f));
        f.Box(hammer, new Vector3(0.05f, 0.05f, 0.46f), Palette.Wood, new Vector3(0f, 0f, 0.16f));
        f.Box(hammer, new Vector3(0.09f, 0.22f, 0.09f), Palette.DarkMetal, new Vector3(0f, 0.04f, 0.38f));
        f.Box(hammer, new Vector3(0.07f, 0.08f, 0.07f), Palette.Metal, new Vector3(0f, -0.1f, 0.38f));

        f.Finish();
        var animator = root.AddComponent<AnimationController>();
        animator.Graph = BuilderAnimator.Graph;
        root.AddComponent(new FigurePoser { Motion = BuilderMotion.Instance });
        return animator;
    }
}
