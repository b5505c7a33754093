using System.Numerics;
using Holdout.Content.Data;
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
    /// <summary>The builder's body plan, from the figure "builder" of figures.yaml.</summary>
    public static BodyPlan Plan => FigureCatalog.Shipped["builder"].Plan;

    /// <summary>Dresses <paramref name="root"/>, adds its controller and poser, and returns the controller.</summary>
    public static AnimationController Build(SceneObject root) => FigureAssembler.Posed(root, "builder", BuilderAnimator.Graph, BuilderMotion.Instance);
}
