using Holdout.Content.Data;
using Holdout.Engine.Animation;

namespace Holdout.Content.Visuals;

/// <summary>
/// The animation controller graph of the zombies. Base layer: idle and run (driven by the float "Run", the
/// walking speed, which also paces the stride), attack on "Attack" with a hit frame that calls
/// <c>CheckForEnemies</c>, the falls "Death 1" (backwards) and "Death 2" (forwards), a climb out of the
/// ground on "Climb" and over an edge on "ClimbUp". Layer 1, "Reach", holds the arms out while the zombie
/// walks; its weight goes to 0 at death.
/// </summary>
public static class ZombieAnimator
{
    // Parameters.
    public const string Run = "Run";
    public const string Attack = "Attack";
    public const string Death1 = "Death 1";
    public const string Death2 = "Death 2";
    public const string Climb = "Climb";
    public const string ClimbUp = "ClimbUp";

    // Events.
    public const string CheckForEnemies = "CheckForEnemies";
    public const string SpawnDoll = "SpawnDoll";
    public const string ThrowDoll = "ThrowDoll";

    // States; the deaths and climbs are named like the triggers that start them.
    public const string IdleState = "Idle";
    public const string RunState = "Run";
    public const string AttackState = "Attack";
    public const string ReachState = "Reach";

    public const int ReachLayer = 1;

    /// <summary>Above this "Run" value the zombie walks; below <see cref="StopBelow"/> it stands again.</summary>
    public const float WalkAbove = 0.2f;

    public const float StopBelow = 0.1f;

    public const float DeathSeconds = 1.3f;

    public static readonly int IdleId = AnimatorGraph.IdOf(IdleState);
    public static readonly int RunId = AnimatorGraph.IdOf(RunState);
    public static readonly int AttackId = AnimatorGraph.IdOf(AttackState);
    public static readonly int Death1Id = AnimatorGraph.IdOf(Death1);
    public static readonly int Death2Id = AnimatorGraph.IdOf(Death2);
    public static readonly int ClimbId = AnimatorGraph.IdOf(Climb);
    public static readonly int ClimbUpId = AnimatorGraph.IdOf(ClimbUp);

    private static readonly Dictionary<EnemyType, AnimatorGraph> Cache = [];

    /// <summary>The graph of one zombie kind (its stride, attack and climb timings); one shared instance per kind.</summary>
    public static AnimatorGraph For(ZombieKind kind)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(kind.Type, out var graph))
            {
                graph = Create(kind.Type.ToString(), kind.Look.Silhouette, kind.Look.Scale, kind.EnablingDelay);
                Cache[kind.Type] = graph;
            }

            return graph;
        }
    }

    /// <summary>Normalized time of the hit frame in the attack of a silhouette.</summary>
    public static float HitTime(ZombieSilhouette silhouette) => silhouette switch
    {
        ZombieSilhouette.Brute => 0.55f,
        ZombieSilhouette.Bloater => 0.5f,
        ZombieSilhouette.Thrower => 0.5f,
        ZombieSilhouette.Crawler => 0.4f,
        _ => 0.45f,
    };

    public static float AttackSeconds(ZombieSilhouette silhouette) => silhouette switch
    {
        ZombieSilhouette.Brute => 1.25f,
        ZombieSilhouette.Bloater => 1.1f,
        ZombieSilhouette.Thrower => 1.2f,
        ZombieSilhouette.Runner => 0.75f,
        _ => 0.95f,
    };

    /// <param name="climbSeconds">Length of the climb out of the ground (a climbing zombie's enabling delay).</param>
    public static AnimatorGraph Create(string name, ZombieSilhouette silhouette, float scale, float climbSeconds)
    {
        var plan = BodyPlan.For(silhouette);
        var graph = new AnimatorGraph("Zombie " + name)
            .AddFloat(Run)
            .AddTrigger(Attack)
            .AddTrigger(Death1)
            .AddTrigger(Death2)
            .AddTrigger(Climb)
            .AddTrigger(ClimbUp);

        var layer = graph.AddLayer("Base");
        var idle = layer.AddState(IdleState, new MotionClip("zombie-idle", 2.4f, Looping: true));

        // One clip loop is one stride; "Run" in metres per second over the stride in metres gives strides per second.
        var run = layer.AddState(RunState, new MotionClip("zombie-run", 1f, Looping: true), 1f / (plan.Stride * scale)).WithSpeedParameter(Run);
        var attack = layer.AddState(AttackState, new MotionClip("zombie-attack", AttackSeconds(silhouette)));
        if (silhouette == ZombieSilhouette.Thrower)
        {
            // The thrower's attack is the throw alone: its reach is the throw's, far beyond an arm's.
            attack.AddEvent(SpawnDoll, 0.15f);
            attack.AddEvent(ThrowDoll, 0.55f);
        }
        else
        {
            attack.AddEvent(CheckForEnemies, HitTime(silhouette));
        }

        var fallBack = layer.AddState(Death1, new MotionClip("zombie-death-back", DeathSeconds));
        var fallFront = layer.AddState(Death2, new MotionClip("zombie-death-front", DeathSeconds));
        var climb = layer.AddState(Climb, new MotionClip("zombie-climb-out", MathF.Max(0.5f, climbSeconds)));
        var climbUp = layer.AddState(ClimbUp, new MotionClip("zombie-climb-up", 1.2f));

        idle.AddTransition(run).WhenGreater(Run, WalkAbove).Blend(0.15f);
        run.AddTransition(idle).WhenLess(Run, StopBelow).Blend(0.2f);
        idle.AddTransition(attack).WhenTrigger(Attack).Blend(0.08f);
        run.AddTransition(attack).WhenTrigger(Attack).Blend(0.08f);
        attack.AddTransition(run).AtExitTime(1f).WhenGreater(Run, WalkAbove).Blend(0.15f);
        attack.AddTransition(idle).AtExitTime(1f).Blend(0.15f);
        climb.AddTransition(idle).AtExitTime(1f).Blend(0.15f);
        climbUp.AddTransition(idle).AtExitTime(1f).Blend(0.15f);

        layer.AddAnyStateTransition(fallBack).WhenTrigger(Death1).Blend(0.1f);
        layer.AddAnyStateTransition(fallFront).WhenTrigger(Death2).Blend(0.1f);
        layer.AddAnyStateTransition(climb).WhenTrigger(Climb);
        layer.AddAnyStateTransition(climbUp).WhenTrigger(ClimbUp).Blend(0.1f);

        graph.AddLayer("Reach").AddState(ReachState, new MotionClip("zombie-reach", 3f, Looping: true));
        graph.Freeze();
        return graph;
    }
}
