/*
 * Builds zombie figures and the hero figure in a real GameLoop, steps them in fixed ticks and
 * judges the animation by where the head, hands and feet end up. Each zombie test makes a Rig,
 * sets animator floats, triggers or layer weights, calls Run so the loop poses the joints, then
 * reads state names, recorded clip events or joint positions. A parameter set on the animator
 * shows only after a later Run. The catalog is shared by the tests and only read, while every Rig
 * owns its loop and scene, so no pose carries over.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Data;
using Holdout.Content.Visuals;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Tests.Content;

public sealed class ZombieFigureTests
{
    /// <summary>
    /// One tick is about 0.0167 s, which limits how exactly an event can be timed; the attack test
    /// therefore allows 0.05 s, three ticks.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static readonly ZombieCatalog Zombies = GameContent.Load(GameContent.FindShippedFolder()).Zombies;

    /// <summary>
    /// Casts 0 to KindCount - 1 to EnemyType, so it relies on the tier-one kinds holding the lowest
    /// enum values, in one unbroken block.
    /// </summary>
    public static TheoryData<EnemyType> TierOneKinds() => new(Enumerable.Range(0, ZombieKind.KindCount).Select(i => (EnemyType)i));

    /// <summary>The kinds that strike with their hands (the thrower's attack is its throw).</summary>
    public static TheoryData<EnemyType> StrikingKinds() => new(Enumerable.Range(0, ZombieKind.KindCount).Select(i => (EnemyType)i).Where(t => t != EnemyType.ThrowerZombie));

    /// <summary>A zombie standing at the origin facing +z, with its controller, poser and an event recorder.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// The scene callback fills Root, Animator and Events only when LoadImmediately runs, so
        /// Figure has to be fetched after it. The log goes on the figure's root, where it receives
        /// the clip events.
        /// </summary>
        public Rig(EnemyType type)
        {
            Kind = Zombies[type];
            Loop = new GameLoop(5);
            Loop.Scenes.Add("figure", scene =>
            {
                Root = scene.CreateObject(type.ToString());
                Animator = ZombieFigure.BuildAnimated(Root, Kind);
                Events = Root.AddComponent<EventLog>();
            });
            Loop.Scenes.LoadImmediately(0);
            Figure = Root.GetComponent<FigureRig>()!;
        }

        public ZombieKind Kind { get; }

        public GameLoop Loop { get; }

        public SceneObject Root { get; private set; } = null!;

        public AnimationController Animator { get; private set; } = null!;

        public EventLog Events { get; private set; } = null!;

        public FigureRig Figure { get; }

        public BodyPlan Plan => BodyPlan.For(Kind.Look.Silhouette);

        public void Run(float seconds)
        {
            // The 1e-4 slack absorbs rounding in the summed steps, which could otherwise add a
            // tick. Run(Frame) gives exactly one tick: 0 is below 0.01657, 0.01667 is not. Zero
            // seconds gives none.
            for (var t = 0f; t < seconds - 1e-4f; t += Frame)
            {
                Loop.Tick(Frame);
            }
        }

        /// <summary>
        /// Takes the point HeadSize above the head joint into world space, so it follows the tilt
        /// of the body: upright it is the highest point of the head, lying down it lies out along
        /// z.
        /// </summary>
        public Vector3 HeadTop => Figure[Joint.Head].TransformPoint(new Vector3(0f, Plan.HeadSize, 0f));

        /// <summary>
        /// The lower sole of the two, so a run passes while one foot swings as long as the other is
        /// down.
        /// </summary>
        public float LowestFoot => MathF.Min(Foot(Joint.ShinL), Foot(Joint.ShinR));

        /// <summary>
        /// The forearm extends along its local -y, so the fingertip lies one forearm plus one hand
        /// below the elbow joint.
        /// </summary>
        public Vector3 HandR => Figure[Joint.ForearmR].TransformPoint(new Vector3(0f, -Plan.Forearm - Plan.HandSize, 0f));

        public Vector3 HandL => Figure[Joint.ForearmL].TransformPoint(new Vector3(0f, -Plan.Forearm - Plan.HandSize, 0f));

        private float Foot(Joint shin) => Figure[shin].TransformPoint(new Vector3(0f, -Plan.Shin - Plan.FootHeight, 0f)).Y;
    }

    private sealed class EventLog : Component, IAnimationEventReceiver
    {
        public List<(string Name, double Time)> Seen { get; } = [];

        /// <summary>
        /// Stamps the event with the game clock, so a test can subtract a start time read from the
        /// loop.
        /// </summary>
        public void OnAnimationEvent(AnimationController source, in ClipEvent clipEvent) => Seen.Add((clipEvent.Name, Time.Time));
    }

    [Theory]
    [MemberData(nameof(TierOneKinds))]
    public void FiguresHaveTheirNamedPartsAndStandOnTheGround(EnemyType type)
    {
        var rig = new Rig(type);
        rig.Run(0.5f);

        foreach (var part in new[] { "Body", "Hips", "Torso", "Head", "ArmL", "ArmR", "LegL", "LegR" })
        {
            Assert.NotNull(rig.Root.FindDescendant(part));
        }

        Assert.True(rig.Root.GetComponentsInChildren<ShapeRenderer>().Length >= 15);
        // The creep kind is exempt from the foot check here and in the tests below, but the head
        // check after it still applies.
        if (type != EnemyType.CreepZombie)
        {
            Assert.InRange(rig.LowestFoot, -0.04f, 0.04f);
        }

        Assert.True(rig.HeadTop.Y > 0.5f, "the head is off the ground");
    }

    [Theory]
    [MemberData(nameof(TierOneKinds))]
    public void RunningKeepsAFootOnTheGroundAndTheStrideFollowsTheSpeed(EnemyType type)
    {
        var slow = new Rig(type);
        var fast = new Rig(type);
        // The second speed is twice the first, which is where the expected ratio of 2 below comes
        // from.
        slow.Animator.SetFloat(ZombieAnimator.Run, 1.2f);
        fast.Animator.SetFloat(ZombieAnimator.Run, 2.4f);
        // A lead-in before the first sample, so that the change from idle to run is not measured
        // as stride.
        slow.Run(0.3f);
        fast.Run(0.3f);
        var slowStart = slow.Animator.NormalizedTime();
        var fastStart = fast.Animator.NormalizedTime();
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        for (var i = 0; i < 60; i++)
        {
            slow.Run(Frame);
            fast.Run(Frame);
            lowest = MathF.Min(lowest, slow.LowestFoot);
            highest = MathF.Max(highest, slow.LowestFoot);
        }

        Assert.Equal(ZombieAnimator.RunState, slow.Animator.CurrentStateName());
        // Both rigs ran the same 60 ticks, so the elapsed time cancels out: if the slow cycle
        // advanced by 0.8, the fast one must have advanced by 1.6.
        Assert.Equal(2f, (fast.Animator.NormalizedTime() - fastStart) / (slow.Animator.NormalizedTime() - slowStart), 0.01f);
        if (type != EnemyType.CreepZombie)
        {
            Assert.InRange(lowest, -0.05f, 0.05f);
            // The value tracked is the lower foot of each frame, so a cap on its highest reading
            // means both feet are never more than 0.08 up together.
            Assert.InRange(highest, -0.05f, 0.08f);
        }
    }

    [Theory]
    [MemberData(nameof(StrikingKinds))]
    public void AttackCallsTheHitOnceAtItsFrameWithTheArmsOutInFront(EnemyType type)
    {
        var rig = new Rig(type);
        rig.Run(0.2f);
        var start = rig.Loop.Time.Time;
        rig.Animator.SetTrigger(ZombieAnimator.Attack);
        // The extra half second lets the figure return to idle and would also expose a second hit,
        // which Assert.Single rejects.
        rig.Run(ZombieAnimator.AttackSeconds(rig.Kind.Look.Silhouette) + 0.5f);

        var hit = Assert.Single(rig.Events.Seen, e => e.Name == ZombieAnimator.CheckForEnemies);
        // HitTime is a fraction of the attack, so it is multiplied by the attack's length: 0.4 of
        // a 1.5 s attack would be 0.6 s.
        var expected = ZombieAnimator.HitTime(rig.Kind.Look.Silhouette) * ZombieAnimator.AttackSeconds(rig.Kind.Look.Silhouette);
        Assert.Equal(expected, hit.Time - start, 0.05);
        Assert.Equal(ZombieAnimator.IdleState, rig.Animator.CurrentStateName());

        // At the hit frame the striking hand is ahead of the body.
        var again = new Rig(type);
        // The first rig has already played past the hit, so a fresh one repeats the same lead-in
        // and stops just after it.
        again.Run(0.2f);
        again.Animator.SetTrigger(ZombieAnimator.Attack);
        again.Run((float)expected + 0.04f);
        // Either hand may be the striking one, and the figure faces +z, so the larger z is the
        // hand furthest forward.
        var hand = MathF.Max(again.HandL.Z, again.HandR.Z);
        Assert.True(hand > 0.25f, $"the hand is at z {hand} at the hit frame");
    }

    [Fact]
    public void TheThrowerTakesADollOutAndThrowsItWithoutAStrike()
    {
        var rig = new Rig(EnemyType.ThrowerZombie);
        rig.Animator.SetTrigger(ZombieAnimator.Attack);
        rig.Run(1.5f);

        // Compares the whole log, so a strike event, a repeated throw or the wrong order fails as
        // well.
        Assert.Equal([ZombieAnimator.SpawnDoll, ZombieAnimator.ThrowDoll], rig.Events.Seen.Select(e => e.Name));
        Assert.NotNull(rig.Root.FindDescendant("Hand"));
        Assert.NotNull(rig.Root.FindDescendant("Sack"));
    }

    /// <summary>
    /// Pairs every tier-one kind with both deaths, giving 2 × KindCount cases.
    /// </summary>
    public static TheoryData<EnemyType, string> Falls()
    {
        var data = new TheoryData<EnemyType, string>();
        for (var i = 0; i < ZombieKind.KindCount; i++)
        {
            data.Add((EnemyType)i, ZombieAnimator.Death1);
            data.Add((EnemyType)i, ZombieAnimator.Death2);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Falls))]
    public void DeathsEndLyingOnTheGroundBackwardsOrForwardsThenSinkIntoIt(EnemyType type, string death)
    {
        var rig = new Rig(type);
        rig.Animator.SetFloat(ZombieAnimator.Run, rig.Kind.Speed);
        rig.Run(0.5f);
        // The figure stops and drops its reach before the death trigger; a reach layer left at
        // full weight would go on holding the arms out during the fall.
        rig.Animator.SetFloat(ZombieAnimator.Run, 0f);
        rig.Animator.SetLayerWeight(ZombieAnimator.ReachLayer, 0f);
        rig.Animator.SetTrigger(death);
        // Stops halfway through the pause between the end of the fall and the start of the
        // sinking, the only time the body lies still on the ground.
        rig.Run(ZombieAnimator.DeathSeconds + (ZombieMotion.SinkDelay * 0.5f));

        var head = rig.HeadTop;
        Assert.Equal(death, rig.Animator.CurrentStateName());
        // The limit grows with the figure: at scale 1.2 the head may be up to 0.9 high. The lower
        // bound after it catches a body that sinks too early.
        Assert.True(head.Y < 0.75f * rig.Kind.Look.Scale, $"the head is still {head.Y} m up");
        Assert.True(head.Y > -0.05f, $"the head sank to {head.Y} m");
        if (type != EnemyType.CreepZombie)
        {
            // Facing +z: "Death 1" falls on its back (head behind), "Death 2" on its face (head ahead).
            Assert.True(death == ZombieAnimator.Death1 ? head.Z < -0.8f : head.Z > 0.8f, $"the head ended at z {head.Z}");
        }

        rig.Run(ZombieMotion.SinkDelay + ZombieMotion.SinkSeconds + 0.05f);
        Assert.True(rig.HeadTop.Y < -0.1f, $"the body is still up at {rig.HeadTop.Y} m, not sunk into the ground");
    }

    [Fact]
    public void ClimbersRiseOutOfTheGroundAndStandWhenTheClimbEnds()
    {
        var rig = new Rig(EnemyType.ClimbZombie);
        rig.Animator.SetTrigger(ZombieAnimator.Climb);
        // Two ticks are enough for the trigger to take effect while the climb has barely begun, so
        // the head is still near its lowest.
        rig.Run(Frame * 2);
        var underground = rig.HeadTop.Y;
        // EnablingDelay covers the climb itself, and the extra 0.4 s the return to idle.
        rig.Run(rig.Kind.EnablingDelay + 0.4f);

        Assert.True(underground < 0.3f, $"the head starts at {underground} m");
        Assert.Equal(ZombieAnimator.IdleState, rig.Animator.CurrentStateName());
        Assert.InRange(rig.LowestFoot, -0.04f, 0.04f);

        rig.Animator.SetTrigger(ZombieAnimator.ClimbUp);
        rig.Run(Frame * 10);
        // ClimbUp names both the trigger and the state it leads to; ten ticks in, the state must
        // still be playing.
        Assert.Equal(ZombieAnimator.ClimbUp, rig.Animator.CurrentStateName());
    }

    [Fact]
    public void TheReachLayerHoldsTheArmsOutUntilItsWeightDrops()
    {
        var rig = new Rig(EnemyType.SlowZombie);
        rig.Run(0.5f);
        var reaching = rig.HandR;
        // The same rig is measured before and one tick after the weight drops, so the layer is the
        // main difference between the two poses, and its weight has to act without a fade.
        rig.Animator.SetLayerWeight(ZombieAnimator.ReachLayer, 0f);
        rig.Run(Frame);
        var hanging = rig.HandR;

        Assert.Equal(1, ZombieAnimator.ReachLayer);
        Assert.True(reaching.Z > hanging.Z + 0.3f, $"arms out at z {reaching.Z}, hanging at z {hanging.Z}");
        Assert.True(reaching.Y > hanging.Y + 0.3f);
    }

    [Fact]
    public void EveryKindAndTierLooksDifferentFromEveryOther()
    {
        // Kinds differ by silhouette; the tiers of a kind by skin, clothes, marks and size.
        var looks = Zombies.All.Select(k => (k.Look.Silhouette, k.Look.Skin, k.Look.Clothes, k.Look.Marks, k.Look.EyeGlow)).ToList();
        // Tuples compare by value, so two kinds with the same five traits would lower the count.
        // Scale is not among them and is checked in the loop below.
        Assert.Equal(32, looks.Distinct().Count());
        Assert.Equal(8, Zombies.All.Select(k => k.Look.Silhouette).Distinct().Count());
        foreach (var kind in Zombies.All.Where(k => k.Tier > 1))
        {
            // Subtracting KindCount from a type gives the same kind one tier lower, which holds
            // only while the enum lists the tiers in equal blocks.
            Assert.True(kind.Look.Scale > Zombies[kind.Type - ZombieKind.KindCount].Look.Scale, $"{kind.Type} is not bigger than the tier below");
        }
    }

    [Fact]
    public void TheHeroStandInRunsOnTheSameRigWithItsRifleInHand()
    {
        // Repeats the setup of Rig by hand, because Rig builds only from an EnemyType.
        var loop = new GameLoop(5);
        AnimationController animator = null!;
        SceneObject hero = null!;
        loop.Scenes.Add("hero", scene =>
        {
            hero = scene.CreateObject("Hero");
            animator = HeroFigure.Build(hero);
        });
        loop.Scenes.LoadImmediately(0);
        animator.SetFloat(HeroAnimator.Run, 4f);
        loop.Run(30, Frame);

        Assert.Equal(HeroAnimator.RunState, animator.CurrentStateName());
        Assert.NotNull(hero.FindDescendant("Rifle"));
        var rig = hero.GetComponent<FigureRig>()!;
        var plan = BodyPlan.Hero;
        // The same sole calculation as in Rig, but with the hero's own body plan.
        var feet = MathF.Min(
            rig[Joint.ShinL].TransformPoint(new Vector3(0f, -plan.Shin - plan.FootHeight, 0f)).Y,
            rig[Joint.ShinR].TransformPoint(new Vector3(0f, -plan.Shin - plan.FootHeight, 0f)).Y);
        Assert.InRange(feet, -0.05f, 0.05f);
    }
}
