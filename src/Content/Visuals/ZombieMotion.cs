/*
 * Turns a state id and clip time into a full set of joint angles and offsets for one zombie
 * silhouette. Evaluate first resets the caller's pose to a resting posture, then lets one state
 * method bend it from there, and for the two deaths a sinking step follows. Reach is a separate
 * pass that works on an already evaluated pose and raises the arms in it. One instance per
 * silhouette is built up front and shared; its own properties are set only in the constructor, and
 * results go into the pose passed by reference. Angles are in degrees, and the crawler takes its
 * own branch wherever an upright body is assumed.
 */
using Holdout.Content.Data;
using Holdout.Engine.Animation;

namespace Holdout.Content.Visuals;

/// <summary>
/// The poses of every zombie state for one silhouette: the idle sway, a run cycle whose stride and swing
/// follow the speed, an attack swing that lands on the hit frame, two falls that end lying on the ground
/// (backwards for "Death 1", forwards for "Death 2"), the climb out of the ground and the climb over an edge.
/// </summary>
public sealed class ZombieMotion : FigureMotion
{
    /// <summary>
    /// Indexed by the numeric value of the silhouette, so For is a plain array read and figures of
    /// the same silhouette share one instance.
    /// </summary>
    private static readonly ZombieMotion[] Shared = CreateAll();

    private ZombieMotion(ZombieSilhouette silhouette)
        : base(BodyPlan.For(silhouette))
    {
        Silhouette = silhouette;
        // Taken from the animator so that the swing in Attack is timed from the same value; a
        // change there moves the pose with it.
        HitTime = ZombieAnimator.HitTime(silhouette);
    }

    public ZombieSilhouette Silhouette { get; }

    /// <summary>
    /// On the same scale as the clip time used in Attack. The recovery there runs from HitTime +
    /// 0.15 to 1, so the value must stay below 0.85 to keep those edges in order.
    /// </summary>
    public float HitTime { get; }

    /// <summary>How long a fallen body lies before it sinks, and how long the sinking takes.</summary>
    public const float SinkDelay = 0.1f;
    /// <summary>
    /// Counted after the delay, so the body is fully down 0.1 + 0.45 = 0.55 seconds after the fall
    /// clip ends.
    /// </summary>
    public const float SinkSeconds = 0.45f;

    /// <summary>
    /// Throws when the value lies outside the array, so the silhouettes must be numbered from 0
    /// without gaps.
    /// </summary>
    public static ZombieMotion For(ZombieSilhouette silhouette) => Shared[(int)silhouette];

    /// <summary>
    /// Attacks, falls and climbs get 0 because their own methods drive the arms.
    /// </summary>
    public override float ReachAllowance(int stateId) => stateId == ZombieAnimator.IdleId || stateId == ZombieAnimator.RunId ? 1f : 0f;

    public override void Evaluate(in StatePlayback state, float run, ref FigurePose pose)
    {
        // Must come first: the state methods add to the pose or blend from its current values, so
        // without the reset the offsets would pile up from one call to the next.
        Rest(ref pose);
        var id = state.StateId;
        var t = state.ClipTime;
        if (id == ZombieAnimator.RunId)
        {
            RunCycle(ref pose, t, run);
        }
        else if (id == ZombieAnimator.AttackId)
        {
            Attack(ref pose, t);
        }
        else if (id == ZombieAnimator.Death1Id)
        {
            FallBackwards(ref pose, t);
            // Must follow the fall, which assigns BodyOffset.Y outright and would wipe out the
            // sinking.
            SinkAway(ref pose, state);
        }
        else if (id == ZombieAnimator.Death2Id)
        {
            FallForwards(ref pose, t);
            SinkAway(ref pose, state);
        }
        else if (id == ZombieAnimator.ClimbId)
        {
            ClimbOut(ref pose, t, Plan.Height);
        }
        else if (id == ZombieAnimator.ClimbUpId)
        {
            // Maps clip time 0..1 to 0.25..1, skipping the first quarter of the climb, and starts
            // from half the body height. At t = 0.2 the climb is evaluated at 0.4.
            ClimbOut(ref pose, 0.25f + (t * 0.75f), Plan.Height * 0.5f);
        }
        else
        {
            // Also catches any state id not listed above.
            Idle(ref pose, t);
        }
    }

    public override void Reach(ref FigurePose pose, float layerTime, float amount)
    {
        // The plan scales the reach per body; a plan value of 0 leaves the pose untouched through
        // the early return.
        amount *= Plan.Reach;
        if (amount <= 0f)
        {
            return;
        }

        // Arms held out level in front whatever the lean of the body, swaying a little out of step.
        var lean = pose.Hips.X + pose.Torso.X;
        // A copy of the pose serves as the target, so whatever is not overwritten below stays
        // equal to the original and blending does not move it.
        var reach = pose;
        // Adding the lean cancels the pitch the arm inherits from hips and torso: with a lean of
        // 10 the arm is set to -72, which still ends at -82 overall.
        reach.ArmL = new(-82f + lean + (5f * Sin(layerTime)), 0f, 6f);
        reach.ForearmL = new(-14f + (4f * Sin(layerTime + 0.3f)), 0f, 0f);
        // The thrower's right arm keeps its current angles in the target, so that hand stays at
        // the sack's strap.
        if (Silhouette != ZombieSilhouette.Thrower)
        {
            reach.ArmR = new(-90f + lean + (5f * Sin(layerTime + 0.45f)), 0f, -6f);
            reach.ForearmR = new(-8f, 0f, 0f);
        }

        pose.BlendArms(reach, amount);
    }

    private static ZombieMotion[] CreateAll()
    {
        // The length is the number of enum values and each index is cast back to a silhouette,
        // which is what For relies on.
        var all = new ZombieMotion[Enum.GetValues<ZombieSilhouette>().Length];
        for (var i = 0; i < all.Length; i++)
        {
            all[i] = new ZombieMotion((ZombieSilhouette)i);
        }

        return all;
    }

    /// <summary>
    /// Rest, RunCycle and both falls return early for the crawler, so code after those branches may
    /// assume an upright body.
    /// </summary>
    private bool IsCrawler => Silhouette == ZombieSilhouette.Crawler;

    /// <summary>The posture every state starts from.</summary>
    private void Rest(ref FigurePose p)
    {
        // Zeroes every field, so anything not set below is 0. For the crawler that includes
        // Grounding, which the other methods only multiply or leave alone.
        p = default;
        if (IsCrawler)
        {
            // On all fours: the hips tipped forward, knees on the ground, arms planted ahead.
            p.HipsOffset.Y = 0.4f - Plan.HipHeight;
            p.Hips.X = 75f;
            // Hips, torso and head pitch add up to 75 + 10 - 72 = 13, so the face looks almost
            // straight ahead although the body is tipped over.
            p.Torso.X = 10f;
            p.Head.X = -72f;
            p.LegL = new(-55f, 0f, -4f);
            p.LegR = new(-55f, 0f, 4f);
            p.ShinL.X = 70f;
            p.ShinR.X = 70f;
            p.ArmL = new(-132f, 0f, -6f);
            p.ArmR = new(-132f, 0f, 6f);
            p.ForearmL.X = 95f;
            p.ForearmR.X = 95f;
            return;
        }

        // Full weight for upright bodies; the falls and climbs fade it while the body is not
        // standing.
        p.Grounding = 1f;
        p.Torso.X = Plan.Hunch + (Plan.Crouch * 0.4f);
        // The head takes back 60% of the torso's pitch. With Hunch 10 and Crouch 20 the torso
        // leans 18 and the head -10.8, leaving it 7.2 forward.
        p.Head.X = -(Plan.Hunch + (Plan.Crouch * 0.4f)) * 0.6f;
        p.Head.Z = Plan.HeadTilt;
        // The thigh goes forward by half the crouch and the shin back by all of it, so a crouch of
        // 20 gives -10 and a net +10, folding the knee evenly.
        p.LegL.X = -Plan.Crouch * 0.5f;
        p.LegR.X = -Plan.Crouch * 0.5f;
        p.ShinL.X = Plan.Crouch;
        p.ShinR.X = Plan.Crouch;
        p.ArmL = new(-4f, 0f, -6f);
        p.ArmR = new(-4f, 0f, 6f);
        p.ForearmL.X = -12f;
        p.ForearmR.X = -12f;
        if (Silhouette == ZombieSilhouette.Bloater)
        {
            // Arms held out round the belly.
            p.ArmL.Z = -28f;
            p.ArmR.Z = 28f;
        }
        else if (Silhouette == ZombieSilhouette.Brute)
        {
            p.ArmL = new(-8f, 0f, -14f);
            p.ArmR = new(-8f, 0f, 14f);
            p.ForearmL.X = -24f;
            p.ForearmR.X = -24f;
        }
        else if (Silhouette == ZombieSilhouette.Thrower)
        {
            // The right hand grips the sack's strap at the shoulder.
            p.ArmR = new(-20f, 0f, 12f);
            p.ForearmR = new(-130f, 0f, 0f);
        }
    }

    private void Idle(ref FigurePose p, float t)
    {
        // The parts use different rates and phase offsets so that they don't move in unison; all
        // of it is added to the resting posture.
        p.Torso.X += 2.5f * Sin(t);
        p.Torso.Z += 2f * Sin(t * 0.5f);
        p.Head.Z += 5f * Sin(t + 0.25f);
        p.Head.X += 3f * Sin(t * 2f);
        p.ArmL.X += 4f * Sin(t + 0.1f);
        p.ArmR.X += 4f * Sin(t + 0.6f);
        if (Silhouette == ZombieSilhouette.Ragdoll)
        {
            p.Head.Z += 10f * Sin(t);
        }
    }

    private void RunCycle(ref FigurePose p, float t, float speed)
    {
        // Stride strength: speed 1.5 gives 0.5, and 3 or more gives 1. Below 1.05 it stays at
        // 0.35, so a slow or blocked zombie still steps visibly.
        var a = Math.Clamp(speed / 3f, 0.35f, 1f);
        var s = Sin(t);
        var c = Cos(t);
        if (IsCrawler)
        {
            // Arms pull in turn; the dragged legs kick a little.
            p.ArmL.X -= 24f * s;
            p.ArmR.X += 24f * s;
            p.ForearmL.X += 14f * MathF.Max(0f, c);
            p.ForearmR.X += 14f * MathF.Max(0f, -c);
            p.LegL.X += 10f * Sin(t + 0.25f);
            p.LegR.X -= 10f * Sin(t + 0.25f);
            p.Torso.Y += 7f * s;
            p.Hips.Z += 4f * s;
            p.Head.X += 4f * Cos(t * 2f);
            p.HipsOffset.Y += 0.03f * Cos(t * 2f);
            return;
        }

        var gait = Silhouette switch
        {
            ZombieSilhouette.Runner => 1.15f,
            ZombieSilhouette.Bloater => 0.6f,
            ZombieSilhouette.Brute => 0.75f,
            ZombieSilhouette.Shambler => 0.8f,
            ZombieSilhouette.Thrower => 0.85f,
            _ => 1f,
        };
        // At a = 0.5 the swing is 28 and the knee bend 50 before the gait; the runner's 1.15 makes
        // them 32.2 and 57.5.
        var swing = Lerp(18f, 38f, a) * gait;
        var knee = Lerp(25f, 75f, a) * gait;
        // Shortens only the right leg's swing and knee bend, which gives the limp: at full speed
        // 30.4 on the left and about 18.2 on the right.
        var dragRight = Silhouette == ZombieSilhouette.Shambler ? 0.6f : 1f;
        p.LegL.X -= swing * s;
        p.LegR.X += swing * s * dragRight;
        // The cosine is positive while the left leg moves forward, so the knee folds only then;
        // the right knee uses the opposite half of the cycle. The constant 8 keeps both from
        // locking straight.
        p.ShinL.X += 8f + (knee * MathF.Max(0f, c));
        p.ShinR.X += 8f + (knee * MathF.Max(0f, -c) * dragRight);
        p.Torso.X += Lerp(4f, 16f, a) * (Silhouette == ZombieSilhouette.Runner ? 1.4f : 1f);
        p.Torso.Y += 6f * s;
        // Turns the hips against the torso's twist of the line above, so the two cancel out at the
        // chest.
        p.Hips.Y -= 6f * s;
        // Each arm swings against the leg on its own side, at 80% of the leg's swing.
        p.ArmL.X += swing * 0.8f * s;
        p.ArmR.X -= swing * 0.8f * s;

        switch (Silhouette)
        {
            case ZombieSilhouette.Runner:
                // Elbows bent and pumping.
                p.ForearmL.X = -Lerp(40f, 85f, a);
                p.ForearmR.X = -Lerp(40f, 85f, a);
                // Lifts the head against the extra forward lean, which reaches 16 * 1.4 = 22.4 for
                // this silhouette.
                p.Head.X -= 10f;
                break;
            case ZombieSilhouette.Shambler:
                p.Torso.Z += 7f * s;
                p.Head.Z += 6f * s;
                break;
            case ZombieSilhouette.Bloater:
                p.Torso.Z += 9f * s;
                p.Hips.Z -= 5f * s;
                break;
            case ZombieSilhouette.Brute:
                p.Torso.Z += 5f * s;
                p.Torso.Y += 6f * s;
                p.ArmL.X += 10f * s;
                p.ArmR.X -= 10f * s;
                break;
            case ZombieSilhouette.Ragdoll:
                p.Head.Z += 14f * Sin(t * 2f);
                p.Head.X += 8f * Cos(t * 2f);
                // The absolute value spreads both arms outwards on each half of the cycle instead
                // of swaying them to one side.
                p.ArmL.Z -= 12f * MathF.Abs(s);
                p.ArmR.Z += 12f * MathF.Abs(s);
                break;
            case ZombieSilhouette.Climber:
                p.ArmL.X += 10f * s;
                p.ArmR.X -= 10f * s;
                break;
            case ZombieSilhouette.Thrower:
                // Assigned, not added, to undo the swing applied above and return the arm to its
                // resting pitch on the strap.
                p.ArmR.X = -20f;
                break;
        }
    }

    private void Attack(ref FigurePose p, float t)
    {
        var h = HitTime;
        // With a hit time of 0.5 the wind-up fills 0 to 0.4, the strike 0.4 to 0.54, the end pose
        // holds to 0.65, and the recovery ends at 1. The strike is thus well under way at the hit.
        var wind = Smooth(0f, h * 0.8f, t);
        var strike = Smooth(h * 0.8f, h + 0.04f, t);
        var back = Smooth(h + 0.15f, 1f, t);
        // Weight of the attack over the resting posture; it falls to 0 by the end of the clip, so
        // the figure finishes as it started.
        var on = 1f - back;
        switch (Silhouette)
        {
            case ZombieSilhouette.Brute:
                {
                    // Both fists overhead, then a ground-shaking smash with bent knees.
                    // Arm angles are relative to the torso, which pitches far forward in the smash.
                    var arm = Lerp(Lerp(p.ArmL.X, -175f, wind), -95f, strike);
                    p.ArmL = new(Lerp(p.ArmL.X, arm, on), 0f, Lerp(p.ArmL.Z, 10f, on));
                    p.ArmR = new(Lerp(p.ArmR.X, arm, on), 0f, Lerp(p.ArmR.Z, -10f, on));
                    p.ForearmL.X = p.ForearmR.X = Lerp(p.ForearmL.X, Lerp(-40f, -5f, strike), on);
                    p.Torso.X += Lerp(Lerp(0f, -18f, wind), 42f, strike) * on;
                    // Thigh and shin bend in the 1 to 2 ratio used for the crouch in Rest, and add
                    // to it.
                    p.LegL.X += -28f * strike * on;
                    p.LegR.X += -28f * strike * on;
                    p.ShinL.X += 56f * strike * on;
                    p.ShinR.X += 56f * strike * on;
                    break;
                }

            case ZombieSilhouette.Bloater:
                {
                    // Rears back and slams its belly forward, arms flung wide.
                    p.Torso.X += Lerp(Lerp(0f, -18f, wind), 24f, strike) * on;
                    p.ArmL.Z = Lerp(p.ArmL.Z, Lerp(-70f, -20f, strike), on);
                    p.ArmR.Z = Lerp(p.ArmR.Z, Lerp(70f, 20f, strike), on);
                    p.ArmL.X = p.ArmR.X = Lerp(p.ArmL.X, Lerp(-40f, -85f, strike), on);
                    p.HipsOffset.Z += 0.18f * strike * on;
                    // Needs no recovery weight: the strike is complete at h + 0.04, before the
                    // recovery starts at h + 0.15, so this lift is already 0 by then.
                    p.HipsOffset.Y += 0.06f * wind * (1f - strike);
                    break;
                }

            case ZombieSilhouette.Crawler:
                {
                    // A pounce: the body rears, springs forward and claws.
                    var rear = wind * (1f - strike);
                    p.Hips.X -= 35f * rear * on;
                    // Lifts the hips by 0.15 while rearing, then holds them 0.1 up through the
                    // spring until the recovery lowers them.
                    p.HipsOffset.Y += ((0.15f * rear) + (0.1f * strike)) * on;
                    p.HipsOffset.Z += 0.35f * strike * on;
                    p.Head.X += 30f * rear * on;
                    p.ArmL.X = p.ArmR.X = Lerp(p.ArmL.X, Lerp(-190f, -150f, strike), on);
                    p.ForearmL.X = p.ForearmR.X = Lerp(p.ForearmL.X, Lerp(-20f, 60f, strike), on);
                    break;
                }

            case ZombieSilhouette.Thrower:
                {
                    // Over-arm throw with the right hand; the left points at the target.
                    var arm = Lerp(Lerp(p.ArmR.X, -215f, wind), -60f, strike);
                    p.ArmR = new(Lerp(p.ArmR.X, arm, on), 0f, Lerp(p.ArmR.Z, 8f, on));
                    p.ForearmR.X = Lerp(p.ForearmR.X, Lerp(-75f, -5f, strike), on);
                    p.ArmL.X = Lerp(p.ArmL.X, -80f, on);
                    // The torso twists to -28 in the wind-up and to 22 in the throw, 50 degrees in
                    // all behind the arm.
                    p.Torso.Y += Lerp(Lerp(0f, -28f, wind), 22f, strike) * on;
                    p.Torso.X += Lerp(Lerp(0f, -12f, wind), 24f, strike) * on;
                    break;
                }

            case ZombieSilhouette.Runner:
                {
                    // A lunging swipe with the right claw across the body.
                    p.ArmR.X = Lerp(p.ArmR.X, Lerp(Lerp(-40f, -150f, wind), -45f, strike), on);
                    p.ArmR.Y = Lerp(0f, Lerp(25f, -35f, strike), on);
                    p.ForearmR.X = Lerp(p.ForearmR.X, -15f, on);
                    p.ArmL.X = Lerp(p.ArmL.X, -50f, on);
                    p.Torso.Y += Lerp(Lerp(0f, 20f, wind), -25f, strike) * on;
                    p.Torso.X += 18f * strike * on;
                    p.LegL.X -= 25f * strike * on;
                    p.ShinL.X += 25f * strike * on;
                    p.HipsOffset.Z += 0.15f * strike * on;
                    break;
                }

            default:
                {
                    // Both arms raised and brought down on the target, the body lunging after them.
                    var arm = Lerp(Lerp(p.ArmL.X, -160f, wind), -80f, strike);
                    p.ArmL = new(Lerp(p.ArmL.X, arm, on), 0f, Lerp(p.ArmL.Z, 8f, on));
                    // The wind-up weight stays at 1 through the strike, so the right arm keeps 8
                    // degrees apart from the left: -168 against -160 at the top, -88 against -80
                    // at the end.
                    p.ArmR = new(Lerp(p.ArmR.X, arm - (8f * wind), on), 0f, Lerp(p.ArmR.Z, -8f, on));
                    p.ForearmL.X = p.ForearmR.X = Lerp(p.ForearmL.X, Lerp(-35f, -10f, strike), on);
                    p.Torso.X += Lerp(Lerp(0f, -10f, wind), 28f, strike) * on;
                    p.Head.X += Lerp(0f, 12f, strike) * on;
                    p.LegL.X -= 18f * strike * on;
                    p.ShinL.X += 20f * strike * on;
                    break;
                }
        }
    }

    /// <summary>
    /// Once the fall has played, the body lies a moment and sinks into the ground, gone before the zombie is put
    /// away (two seconds after its death). A boss holds its fall and sinks as a whole instead.
    /// </summary>
    private void SinkAway(ref FigurePose p, in StatePlayback state)
    {
        // Seconds since the clip ended, less the delay; negative while the fall still plays. With
        // a length of 1.2 and a normalized time of 1.5 this is 0.6 - 0.1 = 0.5, past SinkSeconds,
        // so the body is fully down.
        var lying = ((state.NormalizedTime - 1f) * state.Length) - SinkDelay;
        if (lying <= 0f)
        {
            return;
        }

        // Subtracted from the height the fall has set, so the body sinks from where it lies.
        p.BodyOffset.Y -= Plan.Height * 0.5f * Smooth(0f, SinkSeconds, lying);
    }

    private void FallBackwards(ref FigurePose p, float t)
    {
        // A short recoil that peaks at 0.12 and is gone by 0.35, overlapping the start of the
        // topple at 0.1.
        var jolt = Smooth(0f, 0.12f, t) * (1f - Smooth(0.12f, 0.35f, t));
        var fall = Topple(0.1f, 0.55f, t);
        // Half a sine wave from 0.55 to 0.69: it is 1 at 0.62, tilting the body back up to -85,
        // and 0 again when it comes to rest.
        var bounce = MathF.Sin(Math.Clamp((t - 0.55f) / 0.14f, 0f, 1f) * MathF.PI);
        var settle = Smooth(0.55f, 1f, t);
        // Multiplied so that the crawler's 0 stays 0.
        p.Grounding *= 1f - fall;
        if (IsCrawler)
        {
            // Rolls over onto its side, limbs going slack.
            p.Body.Z = (88f * fall) - (6f * bounce);
            // Lying on its side, the body is raised by half the torso's width plus a margin: a
            // width of 0.5 gives 0.33.
            p.BodyOffset.Y = ((Plan.TorsoWidth * 0.5f) + 0.08f) * fall;
            p.ArmL.X = Lerp(p.ArmL.X, -60f, settle);
            p.ArmR.X = Lerp(p.ArmR.X, -110f, settle);
            p.Head.Y = 30f * settle;
            return;
        }

        p.Body.X = (-90f * fall) + (5f * bounce);
        p.BodyOffset.Y = Plan.BackDepth * fall;
        // Blends the hunch away as the body goes down, so the torso ends in line with the flat
        // body.
        p.Torso.X = Lerp(p.Torso.X - (16f * jolt), 0f, fall);
        p.Head.X = Lerp(p.Head.X - (25f * jolt), -10f, fall);
        p.Head.Y = 32f * settle;
        // Folds the knees only in mid-fall; once settled the thighs rest at -10 and 4 and the
        // shins at 22 and 0, an uneven sprawl.
        var buckle = fall * (1f - settle);
        p.LegL.X = (-30f * buckle) - (10f * settle);
        p.LegR.X = (-24f * buckle) + (4f * settle);
        p.ShinL.X = (55f * buckle) + (22f * settle);
        p.ShinR.X = 45f * buckle;
        p.ArmL = new(Lerp(Lerp(p.ArmL.X, -110f, jolt), -150f, fall), 0f, -50f * settle);
        p.ArmR = new(Lerp(Lerp(p.ArmR.X, -110f, jolt), -120f, fall), 0f, 65f * settle);
        p.ForearmL.X = -20f * settle;
        p.ForearmR.X = -40f * settle;
    }

    private void FallForwards(ref FigurePose p, float t)
    {
        var buckle = Smooth(0f, 0.3f, t);
        // Starts at 0.18, before the knees have finished giving at 0.3, so kneeling runs into
        // toppling without a stop.
        var fall = Topple(0.18f, 0.62f, t);
        var bounce = MathF.Sin(Math.Clamp((t - 0.62f) / 0.14f, 0f, 1f) * MathF.PI);
        var settle = Smooth(0.62f, 1f, t);
        if (IsCrawler)
        {
            // Collapses flat where it crawled.
            p.HipsOffset.Y -= 0.26f * fall;
            // With the torso's 10 and the head's -85 below, the sum is again 13, so the head keeps
            // its overall pitch while the body flattens.
            p.Hips.X = Lerp(p.Hips.X, 88f, fall);
            p.Head.X = Lerp(p.Head.X, -85f, fall);
            p.Head.Y = -30f * settle;
            p.ArmL = new(Lerp(p.ArmL.X, -170f, fall), 0f, -45f * settle);
            p.ArmR = new(Lerp(p.ArmR.X, -170f, fall), 0f, 45f * settle);
            p.ForearmL.X = Lerp(p.ForearmL.X, 0f, fall);
            p.ForearmR.X = Lerp(p.ForearmR.X, 0f, fall);
            return;
        }

        // Knees give, then the body topples onto its face with the arms thrown ahead.
        var kneel = buckle * (1f - fall);
        p.LegL.X = Lerp(p.LegL.X, -35f, kneel);
        p.LegR.X = Lerp(p.LegR.X, -25f, kneel);
        p.ShinL.X = Lerp(p.ShinL.X, 75f, kneel) + (12f * settle);
        p.ShinR.X = Lerp(p.ShinR.X, 65f, kneel);
        p.Grounding = 1f - fall;
        // The opposite sign to the backward fall puts the body on its face; the bounce again lifts
        // it by up to 5 degrees.
        p.Body.X = (90f * fall) - (5f * bounce);
        p.BodyOffset.Y = Plan.FrontDepth * fall;
        p.Torso.X = Lerp(p.Torso.X + (15f * buckle), 0f, fall);
        p.Head.X = Lerp(p.Head.X, -20f, fall);
        p.Head.Y = -34f * settle;
        p.ArmL = new(Lerp(p.ArmL.X, -160f, fall), 0f, -35f * settle);
        p.ArmR = new(Lerp(p.ArmR.X, -150f, fall), 0f, 30f * settle);
        p.ForearmL.X = Lerp(p.ForearmL.X, -10f, fall);
        p.ForearmR.X = Lerp(p.ForearmR.X, -30f, fall);
    }

    /// <summary>
    /// Rising out of the ground (or over an edge from <paramref name="depth"/> below it): hands first, clawing,
    /// then pushing down beside the hole, one knee up, and standing.
    /// </summary>
    private void ClimbOut(ref FigurePose p, float t, float depth)
    {
        // At t = 1 the rise is complete and the claw, push and step weights are all 0, so the
        // climb ends exactly in the resting posture.
        var rise = Smooth(0.05f, 0.8f, t);
        var claw = 1f - Smooth(0.3f, 0.5f, t);
        var push = Smooth(0.35f, 0.55f, t) * (1f - Smooth(0.8f, 1f, t));
        var step = Smooth(0.55f, 0.72f, t) * (1f - Smooth(0.82f, 1f, t));
        // The crawler's arms already reach ahead at -132, so they go only halfway to -170, about
        // -151 before the scrabble.
        var crawlerHold = IsCrawler ? 0.5f : 1f;
        p.BodyOffset.Y = -depth * (1f - rise);
        // Held at 0 until 0.75 of the climb, while the body is still coming up, then restored by
        // 0.95.
        p.Grounding *= Smooth(0.75f, 0.95f, t);

        // Added to one arm and subtracted from the other, so the hands claw in turn.
        var scrabble = 14f * Sin(t * 6f);
        // The push is the outer blend, so it takes the arms over from the clawing while the two
        // overlap between 0.35 and 0.5.
        p.ArmL.X = Lerp(Lerp(p.ArmL.X, -170f + scrabble, claw * crawlerHold), -30f, push);
        p.ArmR.X = Lerp(Lerp(p.ArmR.X, -170f - scrabble, claw * crawlerHold), -30f, push);
        p.ArmL.Z = Lerp(p.ArmL.Z, -35f, push);
        p.ArmR.Z = Lerp(p.ArmR.Z, 35f, push);
        p.Torso.X += 28f * push;
        p.Head.X += (-30f * claw) + (10f * push);
        // The crawler stays on its knees, so it skips the raised step.
        if (!IsCrawler)
        {
            p.LegL.X = Lerp(p.LegL.X, -75f, step);
            p.ShinL.X = Lerp(p.ShinL.X, 95f, step);
        }
    }
}
