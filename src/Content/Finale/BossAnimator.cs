using System.Globalization;
using Holdout.Content.Data;
using Holdout.Content.Visuals;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;

namespace Holdout.Content.Finale;

/// <summary>
/// The boss's controller graph: idle and run (the float "Run"), one state per authored attack named like its
/// trigger (MeleeAttack1, RangeAttack1, BonusAttack1) whose clip calls the boss's effects at set moments, and
/// "Death 1". Layer 1 holds the arms out while it walks; its weight goes to 0 at death.
/// </summary>
public static class BossAnimator
{
    public const string Run = "Run";
    public const string Death = "Death 1";
    public const float DeathSeconds = 1.6f;

    /// <summary>Spots a throw marks before it throws (five stones need five).</summary>
    public const int ThrowSpots = 5;

    public static AnimatorGraph Create(IReadOnlyList<BossAttackLayout> attacks) => Create("Boss", attacks, FirstBossEvents);

    /// <summary>The same graph with the events of another boss's attack clips.</summary>
    public static AnimatorGraph Create(string graphName, IReadOnlyList<BossAttackLayout> attacks, Action<GraphState, BossAttackLayout> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        var graph = new AnimatorGraph(graphName).AddFloat(Run).AddTrigger(Death);
        foreach (var a in attacks)
        {
            graph.AddTrigger(TriggerName(a));
        }

        var layer = graph.AddLayer("Base");
        var idle = layer.AddState("Idle", new MotionClip("boss-idle", 2.8f, Looping: true));
        var run = layer.AddState("Run", new MotionClip("boss-run", 1f, Looping: true), 0.4f).WithSpeedParameter(Run);
        idle.AddTransition(run).WhenGreater(Run, ZombieAnimator.WalkAbove).Blend(0.2f);
        run.AddTransition(idle).WhenLess(Run, ZombieAnimator.StopBelow).Blend(0.25f);
        foreach (var a in attacks)
        {
            var name = TriggerName(a);
            var state = layer.AddState(name, new MotionClip("boss-" + name, MathF.Max(0.3f, a.AnimationDuration)));
            events(state, a);
            layer.AddAnyStateTransition(state).WhenTrigger(name).Blend(0.1f);
            state.AddTransition(idle).AtExitTime(1f).Blend(0.2f);
        }

        layer.AddAnyStateTransition(layer.AddState(Death, new MotionClip("boss-death", DeathSeconds))).WhenTrigger(Death).Blend(0.1f);
        graph.AddLayer("Reach").AddState("Reach", new MotionClip("boss-reach", 3f, Looping: true));
        graph.Freeze();
        return graph;
    }

    /// <summary>The first boss's clips: a strike with its circle, a throw at five marked spots, a summon.</summary>
    public static void FirstBossEvents(GraphState state, BossAttackLayout a)
    {
        switch (a.Type)
        {
            case BossAttackType.MeleeAttack:
                // The strike's circle shows while the fists come up; it lands on the hit frame.
                state.AddEvent(nameof(BossBase.ShowArea), 0.02f, 1);
                state.AddEvent("AOEAttack" + a.Count.ToString(CultureInfo.InvariantCulture), 0.6f);
                break;
            case BossAttackType.RangeAttack:
                state.AddEvent(nameof(BossBase.ShowArea), 0.05f, ThrowSpots);
                state.AddEvent(nameof(BossBase.ThrowObjects), 0.55f);
                break;
            default:
                state.AddEvent(nameof(BossBase.CastEnemies), 0.5f);
                break;
        }
    }

    public static string TriggerName(BossAttackLayout a) =>
        a.Count == 0 ? a.Type.ToString() : a.Type.ToString() + a.Count.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The boss's poses: a heavy brute's idle, run and fall, an overhead two-fisted slam, a throw from over the
/// shoulder and a summoning with both arms raised.
/// </summary>
public sealed class BossMotion : FigureMotion
{
    public static readonly BossMotion Instance = new();

    private static readonly int IdleId = AnimatorGraph.IdOf("Idle");
    private static readonly int RunId = AnimatorGraph.IdOf("Run");
    private static readonly int DeathId = AnimatorGraph.IdOf(BossAnimator.Death);

    private readonly ZombieMotion _brute = ZombieMotion.For(ZombieSilhouette.Brute);

    private BossMotion()
        : base(BodyPlan.For(ZombieSilhouette.Brute))
    {
    }

    public override float ReachAllowance(int stateId) => stateId == IdleId || stateId == RunId ? 0.6f : 0f;

    public override void Reach(ref FigurePose pose, float layerTime, float amount) => _brute.Reach(ref pose, layerTime, amount);

    public override void Evaluate(in StatePlayback state, float run, ref FigurePose pose)
    {
        var id = state.StateId;
        if (id == RunId || id == IdleId || id == DeathId)
        {
            var zombieId = id == RunId ? ZombieAnimator.RunId : id == DeathId ? ZombieAnimator.Death1Id : ZombieAnimator.IdleId;
            _brute.Evaluate(new StatePlayback(state.StateName, zombieId, state.ClipName, id == DeathId ? MathF.Min(state.NormalizedTime, 1f) : state.NormalizedTime, state.Length, state.Looping), run, ref pose);
            return;
        }

        _brute.Evaluate(new StatePlayback("Idle", ZombieAnimator.IdleId, "boss-idle", 0f, 1f, true), 0f, ref pose);
        var t = state.ClipTime;
        var name = state.StateName ?? string.Empty;
        if (name.StartsWith(nameof(BossAttackType.MeleeAttack), StringComparison.Ordinal))
        {
            Slam(ref pose, t);
        }
        else if (name.StartsWith(nameof(BossAttackType.RangeAttack), StringComparison.Ordinal))
        {
            Throw(ref pose, t);
        }
        else
        {
            Summon(ref pose, t);
        }
    }

    private static void Slam(ref FigurePose p, float t)
    {
        var up = Smooth(0f, 0.45f, t) * (1f - Smooth(0.55f, 0.62f, t));
        var down = Smooth(0.55f, 0.62f, t) * (1f - Smooth(0.8f, 1f, t));
        p.ArmL = new(Lerp(-10f, -170f, up) + (-60f * down), 0f, 10f);
        p.ArmR = new(Lerp(-10f, -170f, up) + (-60f * down), 0f, -10f);
        p.ForearmL = new(-20f * up, 0f, 0f);
        p.ForearmR = new(-20f * up, 0f, 0f);
        p.Torso.X += (-14f * up) + (30f * down);
        p.HipsOffset.Y -= 0.12f * down;
        p.ShinL.X += 25f * down;
        p.ShinR.X += 25f * down;
    }

    private static void Throw(ref FigurePose p, float t)
    {
        var wind = Smooth(0.05f, 0.5f, t) * (1f - Smooth(0.5f, 0.6f, t));
        var release = Smooth(0.5f, 0.6f, t) * (1f - Smooth(0.8f, 1f, t));
        p.ArmR = new(Lerp(-20f, -200f, wind) + (-90f * release), 0f, -15f);
        p.ForearmR = new(-70f * wind, 0f, 0f);
        p.ArmL = new(-50f * (wind + release), 0f, 20f);
        p.Torso.Y += (-25f * wind) + (25f * release);
        p.Torso.X += (-8f * wind) + (18f * release);
    }

    private static void Summon(ref FigurePose p, float t)
    {
        var raise = Smooth(0f, 0.4f, t) * (1f - Smooth(0.8f, 1f, t));
        var shake = raise * 6f * Sin(t * 6f);
        p.ArmL = new(-150f * raise, 0f, 35f * raise + shake);
        p.ArmR = new(-150f * raise, 0f, (-35f * raise) - shake);
        p.Head.X = -25f * raise;
        p.Torso.X += -10f * raise;
    }
}
