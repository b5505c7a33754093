/*
 * Times frames of tweens alone, animators alone and both together, then the starting of tweens
 * without any frame. TweenScene and AnimatorScene each build a fresh GameLoop, so one
 * measurement's objects do not weigh on the next, and AddTweens can also load tweens onto an
 * animator scene. In animator scenes a Driver per figure feeds its controller parameters, and the
 * drivers share one EventCounter, from which Run works out events per frame.
 */
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Tweening;

namespace Holdout.Bench;

/// <summary>
/// Per-frame cost of tweens and animation controllers at the counts a busy level reaches
/// (1,000 tweens, 300 animated figures), and the cost of starting a tween from the pool.
/// </summary>
public sealed class MotionBench : IBenchSuite
{
    private const float Frame = 1f / 60f;

    public string Name => "motion";

    public void Run(BenchContext context)
    {
        // Let the JIT settle on optimized code for every path first, so the first figures are not the slow ones.
        var settle = AnimatorScene(300, out _);
        AddTweens(settle.Scenes.Active!, 1000);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The limit is wall time and not a frame count, because background compilation needs real
        // time however quickly the frames run.
        while (watch.ElapsedMilliseconds < 1500)
        {
            settle.Tick(Frame);
        }

        foreach (var count in new[] { 250, 1000 })
        {
            var loop = TweenScene(count);
            context.Measure($"{count} tweens, one frame", 3000, () => loop.Tick(Frame), 1500);
        }

        foreach (var count in new[] { 75, 300 })
        {
            var loop = AnimatorScene(count, out var events);
            var before = events.Count;
            var (us, _) = context.Measure($"{count} animators, one frame", 3000, () => loop.Tick(Frame), 1500);
            // The count was read before Measure, so it spans the 3000 and the 1500 calls passed to
            // it, hence 4500. The time is per frame in microseconds: 90 us over 300 animators
            // prints as 300 ns.
            context.Note($"  events fired per frame: {(events.Count - before) / 4500.0:F1}; {us * 1000 / count:F0} ns per animator");
        }

        {
            var loop = AnimatorScene(300, out _);
            AddTweens(loop.Scenes.Active!, 1000);
            context.Measure("1000 tweens + 300 animators, one frame", 3000, () => loop.Tick(Frame), 1500);
        }

        {
            var loop = new GameLoop(5);
            var scene = loop.Scenes.CreateEmpty("Starts");
            var tweens = scene.GetSystem<TweenSystem>();
            var targets = new Transform[100];
            for (var i = 0; i < targets.Length; i++)
            {
                targets[i] = scene.CreateObject($"T{i}").Transform;
            }

            // One static delegate is created outside the measured code, so the callback adds no
            // allocation to the starts.
            Action done = static () => { };
            context.Measure("start 100 moves (pooled) and stop them", 2000, () =>
            {
                for (var i = 0; i < targets.Length; i++)
                {
                    Tween.Move(targets[i], new Vector3(i, 0, 1), 0.5f).WithEasing(Easing.QuinticInOut).WhenDone(done);
                }

                // Stopping them here lets each round begin with no running tweens. This loop is
                // never ticked, so no move advances and the figure covers only starting and
                // stopping.
                tweens.StopAll();
            });
        }
    }

    private static GameLoop TweenScene(int count)
    {
        var loop = new GameLoop(5);
        AddTweens(loop.Scenes.CreateEmpty("Tweens"), count);
        return loop;
    }

    /// <summary>A mix of every kind, endless so the count stays fixed while measuring.</summary>
    private static void AddTweens(Scene scene, int count)
    {
        Vector3[] arc = [new(0, 0, 0), new(2, 3, 1), new(4, 0, 2), new(6, 2, 0)];
        for (var i = 0; i < count; i++)
        {
            var obj = scene.CreateObject($"Tweened{i}", new Vector3(i % 40, 0, i / 40));
            var t = obj.Transform;
            // The kinds rotate by index: 1000 tweens give 125 of each, 250 give 32 of the first
            // two kinds and 31 of the others.
            var tween = (i % 8) switch
            {
                0 => Tween.Move(t, t.Position + new Vector3(0, 1, 0), 0.7f),
                1 => Tween.MoveAlong(t, arc, 1.3f).AsRelative().OrientAlongPath(),
                2 => Tween.Scale(t, 1.5f, 0.4f),
                3 => Tween.RotateBy(t, new Vector3(0, 360, 0), 2f),
                4 => Tween.Fade(obj.AddComponent<Panel>(), 0f, 0.25f),
                5 => Tween.ScalePunch(t, Vector3.One, 0.4f, 2, 0.3f),
                6 => Tween.RotationShake(t, new Vector3(0, 0, 20), 1f, 30, 90, true),
                _ => Tween.TurnToFace(t, t.Position + new Vector3(1, 0, 1), 0.1f),
            };
            // Since 8 is even, a kind keeps one loop mode: even kinds go back and forth, odd ones
            // restart. The easing varies within a kind because 3 does not divide 8: moves 0, 8, 16
            // and 24 get linear, quintic, quintic, linear.
            tween.WithLoops(-1, i % 2 == 0 ? LoopMode.PingPong : LoopMode.Restart).WithEasing(i % 3 == 0 ? Easing.Linear : Easing.QuinticInOut);
        }
    }

    /// <summary>
    /// The controllers share one graph, and the drivers share the counter handed back through
    /// events, so the caller reads a total for the whole crowd.
    /// </summary>
    private static GameLoop AnimatorScene(int count, out EventCounter events)
    {
        var loop = new GameLoop(5);
        var scene = loop.Scenes.CreateEmpty("Animators");
        var graph = ZombieGraph();
        events = new EventCounter();
        for (var i = 0; i < count; i++)
        {
            var obj = scene.CreateObject($"Zombie{i}", new Vector3(i % 20, 0, i / 20));
            var animator = obj.AddComponent(new AnimationController { Graph = graph });
            obj.AddComponent(new Driver(animator, i, events));
        }

        return loop;
    }

    /// <summary>The shape of a zombie's controller: run blend, attacks with a hit frame, a second layer.</summary>
    private static AnimatorGraph ZombieGraph()
    {
        var g = new AnimatorGraph("BenchZombie").AddFloat("Run").AddTrigger("Attack").AddTrigger("Death 1");
        var layer = g.AddLayer("Base");
        var idle = layer.AddState("Idle", new MotionClip("idle", 1.2f, true));
        var run = layer.AddState("Run", new MotionClip("run", 0.6f, true)).WithSpeedParameter("Run").AddEvent("Step", 0.25f).AddEvent("Step", 0.75f);
        var attack = layer.AddState("Attack", new MotionClip("attack", 0.9f)).AddEvent("CheckForEnemies", 0.55f);
        var death = layer.AddState("Death", new MotionClip("death", 1.5f));
        // The two transitions use the same threshold in opposite directions, so the driver's
        // swinging speed carries a figure from idle to run and back.
        idle.AddTransition(run).WhenGreater("Run", 0.1f).Blend(0.15f);
        run.AddTransition(idle).WhenLess("Run", 0.1f).Blend(0.15f);
        layer.AddAnyStateTransition(attack).WhenTrigger("Attack").Blend(0.1f);
        attack.AddTransition(run).AtExitTime(1f).Blend(0.1f);
        layer.AddAnyStateTransition(death).WhenTrigger("Death 1");
        g.AddLayer("Upper", 1f).AddState("Arms", new MotionClip("arms", 0.8f, true)).AddEvent("Groan", 0.5f);
        return g;
    }

    /// <summary>
    /// Gives the fade tween an alpha to write to, with no drawing behind it.
    /// </summary>
    private sealed class Panel : Component, IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    /// <summary>
    /// A class, so that the drivers hold the same instance and add to one count.
    /// </summary>
    private sealed class EventCounter
    {
        public long Count;
    }

    /// <summary>Writes the run speed every frame and attacks now and then, as a zombie's own code does.</summary>
    private sealed class Driver(AnimationController animator, int index, EventCounter events) : Component, IAnimationEventReceiver
    {
        /// <summary>
        /// The names are resolved to ids once, so the per-frame calls pass integers instead of
        /// looking up strings.
        /// </summary>
        private static readonly int RunId = AnimatorGraph.IdOf("Run");
        private static readonly int AttackId = AnimatorGraph.IdOf("Attack");

        protected internal override void OnUpdate()
        {
            var t = (float)Time.Time + (index * 0.37f);
            // The value runs from -0.5 to 1.5, so it crosses the 0.1 threshold of the idle and run
            // transitions both ways in a cycle of about 9 s. The index offset in t keeps the
            // figures out of step.
            animator.SetFloat(RunId, 0.5f + MathF.Sin(t * 0.7f));
            // Adding the index spreads the attacks: each driver triggers once in 97 frames, so 300
            // of them give three or four a frame and not one burst. Index 5 triggers at frames 92
            // and 189.
            if ((Time.FrameCount + index) % 97 == 0)
            {
                animator.SetTrigger(AttackId);
            }
        }

        public void OnAnimationEvent(AnimationController source, in ClipEvent clipEvent) => events.Count++;
    }
}
