/*
 * Checks how routines, iterators that the loop runs on behalf of a component, start, wait, end and
 * fail. The constructor makes a scene with one owner; the tests start iterators on it or on
 * further components, tick the loop and compare what the iterators wrote into the shared log.
 * StartRoutine runs an iterator at once up to its first wait, so entries can appear before any
 * tick.
 */
using System.Collections;
using Holdout.Engine.Core;

namespace Holdout.Engine.Tests.Core;

public class RoutineTests
{
    private readonly GameLoop _loop = new(1);
    private readonly List<string> _log = [];
    private readonly Probe _owner;

    public RoutineTests()
    {
        var scene = _loop.Scenes.CreateEmpty();
        _owner = scene.CreateObject("owner").AddComponent<Probe>();
    }

    /// <summary>
    /// Three parts split by two one-frame waits: "r" gives r0 at the start, r1 after one tick and
    /// r2 after two. A missing number shows where a routine was cut off.
    /// </summary>
    private IEnumerator Steps(string name)
    {
        _log.Add(name + "0");
        yield return null;
        _log.Add(name + "1");
        yield return null;
        _log.Add(name + "2");
    }

    [Fact]
    public void Starting_runs_to_the_first_wait_inside_the_call_then_one_step_per_frame()
    {
        var routine = _owner.StartRoutine(Steps("r"));
        Assert.Equal(["r0"], _log);
        Assert.True(routine.IsRunning);

        _loop.Tick(0.01f);
        Assert.Equal(["r0", "r1"], _log);
        _loop.Tick(0.01f);
        Assert.Equal(["r0", "r1", "r2"], _log);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Deactivating_the_object_stops_routines_but_disabling_the_component_does_not()
    {
        var kept = _owner.StartRoutine(Steps("kept"));
        _owner.Enabled = false;
        _loop.Tick(0.01f);
        Assert.Equal(["kept0", "kept1"], _log);

        _owner.SceneObject.SetActive(false);
        Assert.False(kept.IsRunning);
        // Showing the object again does not revive the routine: three more frames would be enough
        // for kept2, which stays out.
        _owner.SceneObject.SetActive(true);
        _loop.Run(3, 0.01f);
        Assert.Equal(["kept0", "kept1"], _log);
    }

    [Fact]
    public void Stopping_by_handle_and_destroying_the_owner_end_routines()
    {
        var stopped = _owner.StartRoutine(Steps("s"));
        var other = _owner.Scene.CreateObject("other").AddComponent<Probe>();
        other.StartRoutine(Steps("d"));

        _owner.StopRoutine(stopped);
        _owner.Scene.Destroy(other.SceneObject);
        _loop.Run(3, 0.01f);

        Assert.Equal(["s0", "d0", "d1"], _log); // the destroyed owner's routine ran in its last frame
    }

    [Fact]
    public void Stopping_a_routine_also_stops_the_nested_routine_it_waits_for()
    {
        IEnumerator Outer()
        {
            yield return Steps("inner");
            _log.Add("outer end");
        }

        var outer = _owner.StartRoutine(Outer());
        _loop.Tick(0.01f);
        _owner.StopRoutine(outer);
        _loop.Run(3, 0.01f);

        Assert.Equal(["inner0", "inner1"], _log);
        // A count of zero shows that the inner routine was dropped as well and is not just idle.
        Assert.Equal(0, _owner.Scene.Routines.Count);
    }

    [Fact]
    public void A_routine_started_while_its_object_is_being_destroyed_never_runs_on()
    {
        var dying = _owner.Scene.CreateObject("dying").AddComponent<DisableStarter>();
        dying.Body = () => Steps("late");

        // Destruction runs OnDisable, which starts the routine: its first part runs inside that
        // call and gives late0, and the rest is discarded with the object.
        _owner.Scene.Destroy(dying.SceneObject);
        _loop.Run(3, 0.01f);

        Assert.Equal(["late0"], _log);
        Assert.Equal(0, _owner.Scene.Routines.Count);
    }

    [Fact]
    public void Waits_for_seconds_conditions_physics_steps_and_other_routines()
    {
        var flag = false;
        IEnumerator Body()
        {
            yield return new WaitSeconds(0.3f);
            _log.Add(FormattableString.Invariant($"seconds@{_loop.Time.FrameCount}"));
            yield return new WaitUntil(() => flag);
            _log.Add(FormattableString.Invariant($"until@{_loop.Time.FrameCount}"));
            yield return WaitForPhysicsStep.Instance;
            _log.Add(_loop.Time.InPhysicsStep ? "in physics step" : "outside physics step");
            yield return Steps("nested");
            _log.Add("after nested");
        }

        _owner.StartRoutine(Body());
        _loop.Run(2, 0.1f);
        Assert.Empty(_log);
        _loop.Tick(0.1f);
        Assert.Equal(["seconds@3"], _log);

        // Frame 4 passes with the flag still false, so the wait holds; the condition is tested
        // again in frame 5 and lets the routine go on.
        _loop.Tick(0.1f);
        flag = true;
        _loop.Tick(0.01f);
        Assert.Equal(["seconds@3", "until@5"], _log);

        // 0.41 s have passed, which leaves 0.01 s after 20 physics steps; 0.02 s more makes a step
        // due, and the routine resumes inside it.
        _loop.Tick(0.02f);
        Assert.Equal("in physics step", _log[2]);
        Assert.Equal("nested0", _log[3]);
        _loop.Run(3, 0.01f);
        Assert.Equal(["nested1", "nested2", "after nested"], _log[4..]);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends_without_stopping_others()
    {
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine boom");
        }

        using var log = Log.Capture();
        var failing = _owner.StartRoutine(Failing());
        _owner.StartRoutine(Steps("ok"));
        // The throw comes in the first of these frames; "ok" was started after the failing routine
        // and still gets both of its remaining parts.
        _loop.Run(2, 0.01f);

        Assert.False(failing.IsRunning);
        Assert.Equal(["ok0", "ok1", "ok2"], _log);
        Assert.Contains(log.Errors, e => e.Contains("routine boom", StringComparison.Ordinal));
    }

    private sealed class DisableStarter : Component
    {
        /// <summary>
        /// Called at each disable, so the iterator is made only then; with null nothing starts.
        /// </summary>
        public Func<IEnumerator>? Body { get; set; }

        protected internal override void OnDisable()
        {
            if (Body is not null)
            {
                StartRoutine(Body());
            }
        }
    }
}
