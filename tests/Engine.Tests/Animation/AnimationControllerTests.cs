/*
 * Drives an animation controller through a real game loop and checks its states, parameters,
 * layers, blends and events. A test usually builds a graph, wraps it in a Rig, changes parameters
 * or triggers, runs a number of fixed frames and then reads the controller and the recorded
 * events. Parameter writes are seen by transitions only when a frame runs, so the order of writes
 * and Run calls is part of each scenario. Frame counts are worked out from clip lengths, mostly 1
 * s clips at 0.1 s a frame, and changing either one shifts the expected numbers.
 */
using Holdout.Engine.Animation;
using Holdout.Engine.Core;

namespace Holdout.Engine.Tests.Animation;

public sealed class AnimationControllerTests
{
    /// <summary>
    /// Ten of these play a 1 s clip once at normal speed, so frame n ends at n tenths of the clip.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>Records the events reaching the object, with the game time of the frame.</summary>
    private sealed class Recorder : Component, IAnimationEventReceiver
    {
        public List<(string Name, double Time, int Arg)> Events { get; } = [];

        /// <summary>
        /// Time is that of the frame which reached the event, not the event's own place in the
        /// clip: an event at 0.25 s is recorded at 0.3 with 0.1 s frames.
        /// </summary>
        public void OnAnimationEvent(AnimationController source, in ClipEvent clipEvent) =>
            Events.Add((clipEvent.Name, Time.Time, clipEvent.IntArgument));

        public int Count(string name) => Events.Count(e => e.Name == name);
    }

    /// <summary>
    /// Fails on each event it receives, to show that dispatch survives a broken receiver.
    /// </summary>
    private sealed class Throwing : Component, IAnimationEventReceiver
    {
        public void OnAnimationEvent(AnimationController source, in ClipEvent clipEvent) => throw new InvalidOperationException("receiver broke");
    }

    /// <summary>
    /// One object with a controller and a recorder in a fresh loop. The constructor runs no frame,
    /// so a test can still set triggers and parameters that the very first frame will see.
    /// </summary>
    private sealed class Rig
    {
        public Rig(AnimatorGraph graph)
        {
            Loop = new GameLoop(7);
            Scene = Loop.Scenes.CreateEmpty("Animation");
            Object = Scene.CreateObject("Zombie");
            // The graph is set in the initializer, so the controller already has it when it joins
            // the object.
            Controller = Object.AddComponent(new AnimationController { Graph = graph });
            Recorder = Object.AddComponent<Recorder>();
        }

        public GameLoop Loop { get; }

        public Scene Scene { get; }

        public SceneObject Object { get; }

        public AnimationController Controller { get; }

        public Recorder Recorder { get; }

        /// <summary>
        /// Without an argument the controller answers for the base layer; during a blend this is
        /// already the destination state.
        /// </summary>
        public string State => Controller.CurrentStateName();

        public void Run(int frames, float dt = Frame) => Loop.Run(frames, dt);
    }

    /// <summary>Idle and Run loop (1 s), Attack is a 1 s one-shot with events at 0, 0.5 and 1, Death ends it all.</summary>
    private static AnimatorGraph ZombieGraph()
    {
        var g = new AnimatorGraph("Zombie")
            .AddFloat("Run")
            .AddTrigger("Attack")
            .AddTrigger("Jump")
            .AddBool("Dead");
        var layer = g.AddLayer("Base");
        var idle = layer.AddState("Idle", new MotionClip("idle", 1f, true));
        var run = layer.AddState("Run", new MotionClip("run", 1f, true));
        var attack = layer.AddState("Attack", new MotionClip("attack", 1f))
            .AddEvent("Swing", 0f)
            .AddEvent("CheckForEnemies", 0.5f, intArgument: 3)
            .AddEvent("Recover", 1f);
        var jump = layer.AddState("Jump", new MotionClip("jump", 0.5f));
        var death = layer.AddState("Death", new MotionClip("death", 1f));
        // Both comparisons are strict, so a value of exactly 0.1 moves neither way and the two
        // states cannot swap back and forth on it.
        idle.AddTransition(run).WhenGreater("Run", 0.1f);
        run.AddTransition(idle).WhenLess("Run", 0.1f);
        idle.AddTransition(jump).WhenTrigger("Jump");
        jump.AddTransition(idle).AtExitTime(1f);
        // Transitions from any state spare each state its own edge: death and attack can interrupt
        // Idle, Run or Jump alike.
        layer.AddAnyStateTransition(death).WhenTrue("Dead");
        layer.AddAnyStateTransition(attack).WhenTrigger("Attack");
        attack.AddTransition(idle).AtExitTime(1f);
        return g;
    }

    /// <summary>
    /// Follows a trigger through its three possible ends: used by a transition, kept while the
    /// current state has no use for it, and cleared by a reset.
    /// </summary>
    [Fact]
    public void Trigger_is_consumed_by_the_transition_that_uses_it_and_waits_until_one_can()
    {
        var rig = new Rig(ZombieGraph());
        var c = rig.Controller;

        c.SetTrigger("Attack");
        c.SetTrigger("Attack"); // twice before use still plays once
        rig.Run(1);
        Assert.Equal("Attack", rig.State);
        Assert.False(c.IsTriggerSet("Attack"));
        // The first frame already played 0.1 s of the attack, so eleven more reach 1.2 s, past the
        // exit at 1 s. A second queued trigger would have started Attack again instead of leaving
        // Idle in place.
        rig.Run(11);
        Assert.Equal("Idle", rig.State);

        // "Jump" leaves only from Idle: set while running, it waits, then fires once back in Idle.
        c.SetFloat("Run", 1f);
        rig.Run(1);
        Assert.Equal("Run", rig.State);
        c.SetTrigger("Jump");
        rig.Run(3);
        Assert.Equal("Run", rig.State);
        Assert.True(c.IsTriggerSet("Jump"));
        c.SetFloat("Run", 0f);
        // Two frames leave room for both steps, Run to Idle and then Idle to Jump; the 0.5 s jump
        // is still playing afterwards.
        rig.Run(2);
        Assert.Equal("Jump", rig.State);
        Assert.False(c.IsTriggerSet("Jump"));

        // A reset trigger never fires.
        rig.Run(10);
        c.SetFloat("Run", 1f);
        rig.Run(1);
        c.SetTrigger("Jump");
        c.ResetTrigger("Jump");
        c.SetFloat("Run", 0f);
        // Two frames were enough for a waiting Jump to fire above, so still being in Idle after
        // three shows that the reset removed it.
        rig.Run(3);
        Assert.Equal("Idle", rig.State);
    }

    /// <summary>
    /// Columns are parameter kind, condition, threshold, value written and whether the state must
    /// change. Rows where value equals threshold pin Greater and Less as strict. Bool rows ignore
    /// the threshold and write 1 for true and 0 for false.
    /// </summary>
    public static TheoryData<ParameterKind, ConditionKind, float, float, bool> ConditionCases => new()
    {
        { ParameterKind.Float, ConditionKind.Greater, 0.5f, 0.6f, true },
        { ParameterKind.Float, ConditionKind.Greater, 0.5f, 0.5f, false },
        { ParameterKind.Float, ConditionKind.Less, 0.5f, 0.4f, true },
        { ParameterKind.Float, ConditionKind.Less, 0.5f, 0.5f, false },
        { ParameterKind.Int, ConditionKind.Greater, 2f, 3f, true },
        { ParameterKind.Int, ConditionKind.Less, 2f, 2f, false },
        { ParameterKind.Int, ConditionKind.Equals, 2f, 2f, true },
        { ParameterKind.Int, ConditionKind.Equals, 2f, 3f, false },
        { ParameterKind.Int, ConditionKind.NotEquals, 2f, 3f, true },
        { ParameterKind.Int, ConditionKind.NotEquals, 2f, 2f, false },
        { ParameterKind.Bool, ConditionKind.True, 0f, 1f, true },
        { ParameterKind.Bool, ConditionKind.True, 0f, 0f, false },
        { ParameterKind.Bool, ConditionKind.False, 0f, 0f, true },
        { ParameterKind.Bool, ConditionKind.False, 0f, 1f, false },
    };

    /// <summary>
    /// Each row first runs a frame with a default that fails the condition, then writes the tested
    /// value and runs one more. The first check rules out a transition that fires regardless of its
    /// condition.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConditionCases))]
    public void Transition_follows_its_condition(ParameterKind kind, ConditionKind condition, float threshold, float value, bool moves)
    {
        // Defaults that do not meet the condition.
        var start = condition switch
        {
            ConditionKind.Greater => -100f,
            ConditionKind.Less => 100f,
            ConditionKind.NotEquals => threshold,
            ConditionKind.False => 1f,
            _ => -1f,
        };
        var g = new AnimatorGraph("Conditions");
        // One float start value serves all kinds: ints are cast and bools test for above zero. The
        // fallback of -1 therefore gives false for a True condition and differs from the threshold
        // 2 for Equals, while the 1 used for a False condition gives true.
        _ = kind switch
        {
            ParameterKind.Float => g.AddFloat("P", start),
            ParameterKind.Int => g.AddInt("P", (int)start),
            _ => g.AddBool("P", start > 0f),
        };
        var layer = g.AddLayer("Base");
        var from = layer.AddState("From", new MotionClip("a", 1f, true));
        var to = layer.AddState("To", new MotionClip("b", 1f, true));
        from.AddTransition(to).When("P", condition, threshold);
        var rig = new Rig(g);

        rig.Run(1);
        Assert.Equal("From", rig.State);
        switch (kind)
        {
            case ParameterKind.Float:
                rig.Controller.SetFloat("P", value);
                break;
            case ParameterKind.Int:
                rig.Controller.SetInteger("P", (int)value);
                break;
            default:
                rig.Controller.SetBool("P", value != 0f);
                break;
        }

        rig.Run(1);
        Assert.Equal(moves ? "To" : "From", rig.State);
    }

    /// <summary>
    /// Checks that time left over after an exit is neither lost nor played twice. The short first
    /// frame shifts the later ones off the exit time, so one frame has to straddle it.
    /// </summary>
    [Fact]
    public void Exit_time_carries_the_rest_of_a_large_frame_into_the_next_state()
    {
        var rig = new Rig(ZombieGraph());
        rig.Controller.SetTrigger("Attack");
        rig.Run(1, 0.05f); // enters Attack and plays 0.05 s of it
        rig.Run(3, 0.1f);
        Assert.Equal("Attack", rig.State);
        // The clip lasts 1 s, so normalized time equals seconds: 0.05 + 3 × 0.1 = 0.35.
        Assert.Equal(0.35f, rig.Controller.NormalizedTime(), 3);
        rig.Run(6, 0.1f); // 0.95
        Assert.Equal("Attack", rig.State);
        rig.Run(1, 0.1f); // 1.05: 0.05 s past the exit time, played in Idle
        Assert.Equal("Idle", rig.State);
        Assert.Equal(0.05f, rig.Controller.NormalizedTime(), 3);
    }

    /// <summary>
    /// Events at both ends of a one-shot count too: Swing at 0 fires on entry, and Recover at 1
    /// fires although the exit transition leaves the state at that same moment.
    /// </summary>
    [Fact]
    public void Events_fire_once_per_pass_in_order_with_their_arguments()
    {
        var rig = new Rig(ZombieGraph());
        rig.Controller.SetTrigger("Attack");
        rig.Run(15); // the whole attack and some idle

        Assert.Equal(new[] { "Swing", "CheckForEnemies", "Recover" }, rig.Recorder.Events.Select(e => e.Name));
        // The argument authored in the graph arrives unchanged with the second event.
        Assert.Equal(3, rig.Recorder.Events[1].Arg);

        // The hit at 0.5 is reached in the frame that plays 0.4 to 0.5 (the fifth).
        Assert.Equal(0.5, rig.Recorder.Events[1].Time, 6);
    }

    /// <summary>
    /// Ten frames make 1 s of play, so the loops played are speed divided by length: 0.25 / 0.4
    /// gives 0.625 of a loop and one event, 1 / 0.04 gives 25 loops and 25 events. With the event
    /// at a quarter of the loop, the counts stay clear of rounding at the loop's end.
    /// </summary>
    public static TheoryData<float, float, float, int> LoopCases => new()
    {
        // clip length, state speed, controller speed, events expected over 10 frames of 0.1 s (event at 0.25)
        { 1f, 1f, 1f, 1 },
        { 0.4f, 1f, 1f, 3 }, // 2.5 loops: 0.25, 1.25, 2.25
        { 0.04f, 1f, 1f, 25 }, // several loops inside every frame
        { 1f, 1f, 2f, 2 },
        { 0.4f, 0.25f, 1f, 1 },
        { 1f, 1f, 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Looping_events_fire_on_every_loop_at_any_frame_size_and_speed(float length, float stateSpeed, float speed, int expected)
    {
        var g = new AnimatorGraph("Loop");
        g.AddLayer("Base").AddState("Walk", new MotionClip("walk", length, true), stateSpeed).AddEvent("Step", 0.25f);
        var rig = new Rig(g);
        // State speed is fixed in the graph and shared by its users, while this speed belongs to
        // the one controller; zero stops play and so its events.
        rig.Controller.Speed = speed;
        rig.Run(10);
        Assert.Equal(expected, rig.Recorder.Count("Step"));
    }

    /// <summary>
    /// After three frames the attack is at 0.3 s, past Swing at 0 but short of the event at 0.5.
    /// Death then cuts it off, and twenty more frames would have exposed any event still pending
    /// from the abandoned clip. Dead stays true and no transition leads out of Death, so the state
    /// holds.
    /// </summary>
    [Fact]
    public void Events_of_a_state_left_before_them_do_not_fire()
    {
        var rig = new Rig(ZombieGraph());
        rig.Controller.SetTrigger("Attack");
        rig.Run(3);
        rig.Controller.SetBool("Dead", true);
        rig.Run(20);

        Assert.Equal("Death", rig.State);
        Assert.Equal(1, rig.Recorder.Count("Swing"));
        Assert.Equal(0, rig.Recorder.Count("CheckForEnemies"));
        Assert.Equal(0, rig.Recorder.Count("Recover"));
    }

    [Fact]
    public void Event_times_in_seconds_follow_the_clip_and_the_speed_parameter()
    {
        var g = new AnimatorGraph("Seconds").AddFloat("Pace", 1f);
        // The event is given in clip seconds: 0.5 s of a 2 s clip is a quarter of the loop,
        // whatever the playing speed.
        g.AddLayer("Base").AddState("Run", new MotionClip("run", 2f, true)).WithSpeedParameter("Pace").AddEventAtSeconds("Foot", 0.5f);
        var rig = new Rig(g);

        rig.Run(6);
        Assert.Equal(0.5, rig.Recorder.Events.Single().Time, 6);
        rig.Controller.SetFloat("Pace", 2f); // 1 s per loop now: next foot at 2.5 s of clip, 0.95 s later
        rig.Run(10);
        Assert.Equal(2, rig.Recorder.Count("Foot"));
        // The clip stood at 0.6 s and needs 1.9 s more to reach 2.5, which takes 0.95 s at double
        // speed. That is 0.6 + 0.95 = 1.55 s of game time, inside the frame that ends at 1.6.
        Assert.Equal(1.6, rig.Recorder.Events[1].Time, 6);
    }

    /// <summary>
    /// Both layers pass their event once a second. The upper one is heard at weight 0.5 and silent
    /// at 0, which leaves two base ticks and one upper tick after two seconds.
    /// </summary>
    [Fact]
    public void A_layer_of_weight_zero_fires_no_events_and_handlers_by_name_are_called()
    {
        var g = new AnimatorGraph("Layers");
        g.AddLayer("Base").AddState("Idle", new MotionClip("idle", 1f, true)).AddEvent("BaseTick", 0.5f);
        g.AddLayer("Upper", 0.5f).AddState("Aim", new MotionClip("aim", 1f, true)).AddEvent("UpperTick", 0.5f);
        var rig = new Rig(g);
        var byName = new List<string>();
        // Handlers registered by event name work alongside the receiver components: this event
        // reaches both, and the handler also learns which state raised it.
        rig.Controller.AddEventHandler("UpperTick", e => byName.Add(e.StateName));

        Assert.Equal(0.5f, rig.Controller.GetLayerWeight(1));
        rig.Run(10);
        rig.Controller.SetLayerWeight(1, 0f);
        rig.Run(10);

        Assert.Equal(2, rig.Recorder.Count("BaseTick"));
        Assert.Equal(1, rig.Recorder.Count("UpperTick"));
        Assert.Equal(new[] { "Aim" }, byName);
        // Weight zero silences the layer but does not take away its current state.
        Assert.Equal("Aim", rig.Controller.CurrentStateName(1));
    }

    [Fact]
    public void A_throwing_receiver_is_logged_and_the_others_still_get_the_event()
    {
        var g = new AnimatorGraph("Throw");
        g.AddLayer("Base").AddState("Idle", new MotionClip("idle", 1f, true)).AddEvent("Tick", 0.5f);
        var rig = new Rig(g);
        rig.Object.AddComponent<Throwing>();
        // Added after the throwing component, so together with the rig's own recorder there is a
        // working receiver on either side of the failing one.
        var second = rig.Object.AddComponent<Recorder>();
        // Capture starts before the frames run, since the error is logged while the event is being
        // delivered.
        using var log = Log.Capture();

        rig.Run(10);

        Assert.Equal(1, rig.Recorder.Count("Tick"));
        Assert.Equal(1, second.Count("Tick"));
        Assert.Contains(log.Errors, e => e.Contains("receiver broke", StringComparison.Ordinal));
    }

    /// <summary>
    /// The twenty disabled frames amount to 2 s, enough to finish the attack had time gone on. The
    /// clip must stay at 0.3, then reach 0.6 three frames after resuming and fire the 0.5 event on
    /// the way.
    /// </summary>
    [Fact]
    public void A_disabled_controller_holds_still_and_resumes_where_it_was()
    {
        var rig = new Rig(ZombieGraph());
        rig.Controller.SetTrigger("Attack");
        rig.Run(3);
        rig.Controller.Enabled = false;
        rig.Run(20);

        Assert.Equal("Attack", rig.State);
        Assert.Equal(0.3f, rig.Controller.NormalizedTime(), 4);
        Assert.Equal(0, rig.Recorder.Count("CheckForEnemies"));

        rig.Controller.Enabled = true;
        rig.Run(3);
        Assert.Equal(0.6f, rig.Controller.NormalizedTime(), 4);
        Assert.Equal(1, rig.Recorder.Count("CheckForEnemies"));
    }

    /// <summary>
    /// Moves state, float parameter, trigger and layer weight away from their defaults, then checks
    /// that switching the object off and on restores each of them. Disabling only the controller,
    /// by contrast, keeps its progress.
    /// </summary>
    [Fact]
    public void Reactivating_the_object_starts_over_from_the_defaults()
    {
        var g = ZombieGraph();
        // The extra layer has to be added before the rig takes the graph, because a graph in use
        // is frozen.
        g.AddLayer("Upper", 1f).AddState("Aim", new MotionClip("aim", 1f, true));
        var rig = new Rig(g);
        var c = rig.Controller;
        c.SetFloat("Run", 1f);
        rig.Run(5);
        c.SetLayerWeight(1, 0f);
        // Jump cannot be used up here: no frame runs before the object is switched off, and the
        // current state is Run.
        c.SetTrigger("Jump");
        Assert.Equal("Run", rig.State);

        rig.Object.SetActive(false);
        rig.Run(2);
        rig.Object.SetActive(true);

        // These checks come before any new frame, so the reset must be complete when
        // SetActive(true) returns.
        Assert.Equal("Idle", rig.State);
        Assert.Equal(0f, c.NormalizedTime());
        Assert.Equal(0f, c.GetFloat("Run"));
        Assert.False(c.IsTriggerSet("Jump"));
        Assert.Equal(1f, c.GetLayerWeight(1));
        // Running on shows that the old Run value and the pending Jump do not come back to move
        // the state.
        rig.Run(3);
        Assert.Equal("Idle", rig.State);
    }

    /// <summary>
    /// A plays 0.4 s before the trigger. In the blend's first frame both states advance by 0.1 s,
    /// which puts A at 0.5 and the progress at 0.1 / 0.25 = 0.4.
    /// </summary>
    [Fact]
    public void A_blend_reports_both_states_and_ends_after_its_duration()
    {
        var g = new AnimatorGraph("Blend").AddTrigger("Go");
        var layer = g.AddLayer("Base");
        var a = layer.AddState("A", new MotionClip("a", 1f, true));
        var b = layer.AddState("B", new MotionClip("b", 1f, true));
        a.AddTransition(b).WhenTrigger("Go").Blend(0.25f);
        var rig = new Rig(g);
        rig.Run(4);

        rig.Controller.SetTrigger("Go");
        rig.Run(1);
        Assert.True(rig.Controller.IsInTransition());
        Assert.Equal("B", rig.State);
        Assert.Equal("A", rig.Controller.GetPreviousState().StateName);
        Assert.Equal(0.5f, rig.Controller.GetPreviousState().NormalizedTime, 4);
        Assert.Equal(0.4f, rig.Controller.GetTransitionProgress(), 4);

        // Brings the blend to 0.3 s, past its 0.25 s, so the previous state is gone; B has been
        // playing since the blend began and stands at 0.3.
        rig.Run(2);
        Assert.False(rig.Controller.IsInTransition());
        Assert.False(rig.Controller.GetPreviousState().IsValid);
        Assert.Equal(0.3f, rig.Controller.NormalizedTime(), 4);
    }

    /// <summary>
    /// Starting at 0.45, one frame plays up to 0.55 and crosses the event at 0.5. Swing at 0 lies
    /// before the starting point and must not be made up for.
    /// </summary>
    [Fact]
    public void Play_jumps_to_a_state_and_an_unknown_state_is_named_in_the_error()
    {
        var rig = new Rig(ZombieGraph());
        rig.Controller.Play("Attack", normalizedTime: 0.45f);
        rig.Run(1);
        Assert.Equal("Attack", rig.State);
        Assert.Equal(1, rig.Recorder.Count("CheckForEnemies"));
        Assert.Equal(0, rig.Recorder.Count("Swing"));
        Assert.Equal(0.55f, rig.Controller.GetCurrentState().ClipTime, 4);

        var ex = Assert.Throws<ArgumentException>(() => rig.Controller.Play("Dance"));
        Assert.Contains("'Dance'", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Gameplay code may repeat a wrong write every frame, so the controller warns instead of
    /// throwing and does so once per mistake: six bad writes here leave two warnings.
    /// </summary>
    [Fact]
    public void Writes_to_missing_or_mistyped_parameters_do_nothing_and_are_reported_once()
    {
        var rig = new Rig(ZombieGraph());
        using var log = Log.Capture();

        for (var i = 0; i < 3; i++)
        {
            rig.Controller.SetFloat("Speed", 1f);
            rig.Controller.SetTrigger("Run"); // "Run" is a float
        }

        rig.Run(1);
        // The failed trigger write must not touch the float of the same name, or the state would
        // move to Run.
        Assert.Equal(0f, rig.Controller.GetFloat("Run"));
        Assert.Equal("Idle", rig.State);
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("no parameter 'Speed'", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("'Run'", StringComparison.Ordinal) && w.Contains("is a float", StringComparison.Ordinal));
    }

    [Fact]
    public void Parameter_ids_are_stable_and_work_in_place_of_names()
    {
        // Building the string from characters gives a separate instance, so equal ids must come
        // from the text and not from the reference.
        Assert.Equal(AnimatorGraph.IdOf("Attack"), AnimatorGraph.IdOf(new string("Attack".ToCharArray())));
        Assert.NotEqual(AnimatorGraph.IdOf("Death 1"), AnimatorGraph.IdOf("Death 2"));

        var rig = new Rig(ZombieGraph());
        var run = AnimatorGraph.IdOf("Run");
        rig.Controller.SetFloat(run, 0.7f);
        rig.Run(1);
        Assert.Equal(0.7f, rig.Controller.GetFloat(run));
        // States and parameters share one id function; "Run" names both here, so the same id
        // serves for the parameter write and the state check.
        Assert.Equal(AnimatorGraph.IdOf("Run"), rig.Controller.CurrentStateId());
    }
}
