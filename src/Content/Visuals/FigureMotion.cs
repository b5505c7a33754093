using Holdout.Engine.Animation;
using Holdout.Engine.Core;

namespace Holdout.Content.Visuals;

/// <summary>
/// Turns what an animation controller plays (a state and its normalized time) into a pose. Stateless and
/// shared: everything it needs comes in with the call.
/// </summary>
public abstract class FigureMotion
{
    protected FigureMotion(BodyPlan plan) => Plan = plan;

    public BodyPlan Plan { get; }

    /// <summary>The pose of <paramref name="state"/> at its clip time; <paramref name="run"/> is the controller's "Run" value.</summary>
    public abstract void Evaluate(in StatePlayback state, float run, ref FigurePose pose);

    /// <summary>How much the upper-body layer may hold the arms out in this state (0 to 1).</summary>
    public virtual float ReachAllowance(int stateId) => 0f;

    /// <summary>Blends the arms toward the upper-body layer's reach by <paramref name="amount"/>.</summary>
    public virtual void Reach(ref FigurePose pose, float layerTime, float amount)
    {
    }

    protected static float Sin(float turns) => MathF.Sin(turns * MathF.Tau);

    protected static float Cos(float turns) => MathF.Cos(turns * MathF.Tau);

    /// <summary>0 before <paramref name="from"/>, 1 after <paramref name="to"/>, smooth between.</summary>
    protected static float Smooth(float from, float to, float t)
    {
        var x = Math.Clamp((t - from) / (to - from), 0f, 1f);
        return x * x * (3f - (2f * x));
    }

    /// <summary>Accelerating from 0 to 1 between the two times, like something toppling under gravity.</summary>
    protected static float Topple(float from, float to, float t)
    {
        var x = Math.Clamp((t - from) / (to - from), 0f, 1f);
        return x * x;
    }

    protected static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}

/// <summary>The stand-in hero: idle with the rifle raised, and a run whose stride follows the speed.</summary>
public sealed class HeroMotion : FigureMotion
{
    public static readonly HeroMotion Instance = new();

    private HeroMotion()
        : base(BodyPlan.Hero)
    {
    }

    public override void Evaluate(in StatePlayback state, float run, ref FigurePose pose)
    {
        pose = default;
        pose.Grounding = 1f;
        var t = state.ClipTime;
        pose.Torso.X = Plan.Hunch;
        HoldRifle(ref pose);
        if (state.StateId == HeroAnimator.RunId)
        {
            var a = Math.Clamp(run / 4f, 0.4f, 1f);
            var swing = Lerp(22f, 40f, a);
            pose.LegL.X -= swing * Sin(t);
            pose.LegR.X += swing * Sin(t);
            pose.ShinL.X += 10f + (Lerp(30f, 75f, a) * MathF.Max(0f, Cos(t)));
            pose.ShinR.X += 10f + (Lerp(30f, 75f, a) * MathF.Max(0f, -Cos(t)));
            pose.Torso.X += Lerp(6f, 14f, a);
            pose.Torso.Y += 5f * Sin(t);
            pose.Hips.Y -= 6f * Sin(t);
            pose.ArmL.X += 4f * Sin(t * 2f);
            pose.ArmR.X += 4f * Sin(t * 2f);
        }
        else
        {
            pose.Torso.X += 1.5f * Sin(t);
            pose.Head.Y = 8f * Sin(t * 0.5f);
            pose.ArmL.X += 2f * Sin(t);
        }
    }

    private static void HoldRifle(ref FigurePose pose)
    {
        pose.ArmR = new(-38f, 0f, 6f);
        pose.ForearmR = new(-62f, 0f, 0f);
        pose.ArmL = new(-62f, -20f, -14f);
        pose.ForearmL = new(-40f, 0f, 28f);
        pose.Head.X = -4f;
    }
}
