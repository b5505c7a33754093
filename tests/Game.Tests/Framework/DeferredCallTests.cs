/*
 * Runs deferred callbacks, routines and per-frame updaters on a real GameLoop and checks when, in
 * what order and how often they run. The constructor puts one WaitSystem in an empty scene; a test
 * then queues work, advances the loop with Tick or Run, and compares the names gathered in _calls.
 * xUnit builds a new instance for each test, so the loop, scene and list start fresh, while
 * WaitSystem.instance, RoutineHelper.instance and _staticCalls are static and outlive a test.
 */
using Holdout.Engine.Core;

namespace Holdout.Game.Tests.Framework;

public class DeferredCallTests
{
    private const float Step = 0.1f; // the longest frame the loop takes
    private readonly GameLoop _loop = new(1);
    private readonly WaitSystem _wait;
    private readonly List<string> _calls = [];

    public DeferredCallTests()
    {
        var scene = _loop.Scenes.CreateEmpty();
        _wait = scene.CreateObject("System").AddComponent<WaitSystem>();
    }

    [Fact]
    public void Zero_second_wait_never_runs_inside_the_call()
    {
        _wait.WaitRoutine(0f, () => _calls.Add("zero"));
        _wait.WaitFrameRoutine(() => _calls.Add("frame"));
        Assert.Empty(_calls);

        _loop.Tick(Step);

        Assert.Equal(["zero", "frame"], _calls);
    }

    [Fact]
    public void Wait_runs_once_its_game_time_has_passed_and_a_stopped_one_never_runs()
    {
        // One tick plus eight make 0.9 s, so nothing may have run yet; the tenth tick reaches 1 s.
        // The last eight ticks show that the call does not repeat.
        _wait.WaitRoutine(1f, () => _calls.Add("one second"));
        var stopped = _wait.WaitRoutine(0.5f, () => _calls.Add("stopped"));

        _loop.Tick(Step);
        // Stopped after one tick, while it is already waiting and still short of its 0.5 s.
        // Without the stop it would show up during the eight ticks that follow.
        _wait.StopRoutine(stopped);
        _loop.Run(8, Step);
        Assert.Empty(_calls);

        _loop.Tick(Step);
        Assert.Equal(["one second"], _calls);
        _loop.Run(8, Step);
        Assert.Equal(["one second"], _calls);
    }

    [Fact]
    public void Pooled_waits_run_in_order_once_each_and_cost_nothing_once_warm()
    {
        Action first = () => _calls.Add("first");
        Action second = () => _calls.Add("second");
        // The longer wait is queued first, so the expected order can only come from the due times:
        // 0.1 s falls in the first tick, 0.2 s in the second.
        _wait.Wait(0.2f, second);
        _wait.Wait(0.1f, first);
        _loop.Run(2, Step);
        Assert.Equal(["first", "second"], _calls);
        _loop.Run(3, Step);
        Assert.Equal(["first", "second"], _calls);

        // A callback that waits again takes another pooled call while its own is still running.
        var rounds = 0;
        // Assigned in two steps because the lambda refers to its own variable, which must be
        // definitely assigned before the lambda can capture it.
        Action again = null!;
        again = () =>
        {
            if (++rounds < 100)
            {
                _wait.Wait(0f, again);
            }
        };
        _wait.Wait(0f, again);
        // Five warm-up ticks let the pool grow and first-use costs pass before measuring. At one
        // round a tick, the 90 measured ticks end at round 95, so waits are still being queued
        // throughout; the last ten reach 100, where the callback stops queuing itself.
        _loop.Run(5, Step);
        // Counts allocations of the calling thread only, so the zero below means something only
        // while the loop runs its callbacks on this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _loop.Run(90, Step);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        _loop.Run(10, Step);
        Assert.Equal(100, rounds);
    }

    [Fact]
    public void Failing_callback_is_logged_and_other_calls_still_run()
    {
        using var log = Log.Capture();
        // The throwing callback is queued first, so "after" in the list proves that the same tick
        // went on past the exception.
        _wait.WaitRoutine(0f, () => throw new InvalidOperationException("deferred boom"));
        _wait.WaitRoutine(0f, () => _calls.Add("after"));

        _loop.Tick(Step);

        Assert.Equal(["after"], _calls);
        Assert.Contains(log.Errors, e => e.Contains("deferred boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Callbacks_without_a_living_owner_are_dropped()
    {
        var owner = _wait.Scene.CreateObject("Owner").AddComponent<CallbackOwner>();
        // The delegate's target is the owner component, which is destroyed before the tick. The
        // static callback below has no target at all, and both are dropped. The lambdas in the
        // other tests have a target that is no component, and they do run.
        _wait.WaitRoutine(0f, owner.Record);
        _wait.WaitRoutine(0f, StaticCallback);
        _wait.Scene.DestroyImmediate(owner.SceneObject);

        _loop.Tick(Step);

        Assert.Equal(0, owner.Calls);
        Assert.Equal(0, _staticCalls);
    }

    [Fact]
    public void Pending_calls_end_with_the_scene_and_the_next_scene_takes_the_instance()
    {
        Assert.Same(_wait, WaitSystem.instance);
        var second = _wait.Scene.CreateObject("Second").AddComponent<WaitSystem>();
        Assert.Same(_wait, WaitSystem.instance); // the remembered one is alive
        _wait.WaitRoutine(0.1f, () => _calls.Add("old scene"));

        // Making the next scene destroys the old one and both of its WaitSystems. The 0.1 s wait
        // would have been due within the two ticks that follow.
        var next = _loop.Scenes.CreateEmpty("Next").CreateObject("System").AddComponent<WaitSystem>();
        _loop.Run(2, Step);

        Assert.Empty(_calls);
        Assert.Same(next, WaitSystem.instance);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void Routine_helper_runs_routines_for_plain_objects_and_the_newest_is_the_instance()
    {
        var scene = _wait.Scene;
        scene.CreateObject("H1").AddComponent<RoutineHelper>();
        var latest = scene.CreateObject("H2").AddComponent<RoutineHelper>();
        // Unlike WaitSystem, which keeps the remembered instance while it is alive, the helper
        // added last takes over.
        Assert.Same(latest, RoutineHelper.instance);

        // Two ticks give three steps: one as the routine starts and runs to its first yield, then
        // one per tick. The ticks after the stop add none, and stopping null is accepted.
        var handle = RoutineHelper.instance!.StartRoutine(Count());
        _loop.Run(2, Step);
        RoutineHelper.instance.StopRoutine(handle);
        RoutineHelper.instance.StopRoutine(null);
        _loop.Run(2, Step);

        Assert.Equal(["step", "step", "step"], _calls);
    }

    [Fact]
    public void Time_service_calls_updaters_in_order_including_those_registered_during_the_pass()
    {
        var driver = _wait.Scene.CreateObject("Driver").AddComponent<TimeServiceDriver>();
        var late = new Updater("late", _calls);
        var first = new Updater("first", _calls);
        // Registers "late" from inside the pass. It lands behind both entries of "first", which
        // was registered twice and so is called twice, and it still gets its call in the same
        // tick.
        first.OnFirstCall = () => driver.Register(late);
        driver.Register(first);
        driver.Register(first);

        _loop.Tick(Step);
        Assert.Equal(["first 0.1", "first 0.1", "late 0.1"], _calls);

        _calls.Clear();
        driver.UnRegister(first); // only its first occurrence
        _loop.Tick(Step);
        Assert.Equal(["first 0.1", "late 0.1"], _calls);
    }

    /// <summary>
    /// Static because StaticCallback must have no target. Nothing resets it, so a single unwanted
    /// run would stay visible.
    /// </summary>
    private static int _staticCalls;

    private static void StaticCallback() => _staticCalls++;

    private System.Collections.IEnumerator Count()
    {
        // Never ends by itself, so only StopRoutine can end the steps. Each yield of null hands
        // control back until the next frame.
        while (true)
        {
            _calls.Add("step");
            yield return null;
        }
    }

    public sealed class CallbackOwner : Component
    {
        public int Calls { get; private set; }

        public void Record() => Calls++;
    }

    private sealed class Updater(string name, List<string> calls) : IUpdater
    {
        public Action? OnFirstCall { get; set; }

        public void OnUpdate(float deltaTime)
        {
            // Invariant formatting keeps the text "0.1" on machines whose culture writes a decimal
            // comma.
            calls.Add(FormattableString.Invariant($"{name} {deltaTime}"));
            var once = OnFirstCall;
            // Cleared before the call, so the hook runs once even though the same updater is
            // registered twice and is called again in that pass.
            OnFirstCall = null;
            once?.Invoke();
        }
    }
}
