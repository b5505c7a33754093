/*
 * Pins how SignalBus delivers signals: handlers are held per signal type, and Fire calls them
 * synchronously in the order they were added. xUnit builds a new instance of the class for each
 * test, so the bus and the call list start empty every time. The tests read the outcome from that
 * list, from the counters of the nested Listener, or from GetList, which shows the stored entries
 * with their owners. Sub, UnSub and Fire return the bus, which is why calls are chained.
 */
using Holdout.Engine.Core;

namespace Holdout.Game.Tests.Framework;

public class SignalBusTests
{
    private readonly SignalBus _bus = new();
    private readonly List<string> _calls = [];

    [Fact]
    public void Handlers_run_in_subscription_order_and_a_failing_one_is_logged_without_stopping_the_rest()
    {
        using var log = Log.Capture();
        _bus.Sub<Pause>(p => _calls.Add("A"))
            .Sub<Pause>(p => throw new InvalidOperationException("boom"))
            .Sub<Pause>(p => _calls.Add("C"));

        var returned = _bus.Fire(new Pause(true));

        Assert.Same(_bus, returned);
        Assert.Equal(["A", "C"], _calls);
        var error = Assert.Single(log.Errors);
        Assert.Contains("boom", error, StringComparison.Ordinal);
        // A trace runs only from the throw up to the catch inside the bus, so this test's name
        // gets in through the frame of the throwing lambda, which carries the name of its
        // enclosing method.
        Assert.Contains(nameof(Handlers_run_in_subscription_order_and_a_failing_one_is_logged_without_stopping_the_rest), error, StringComparison.Ordinal); // the stack trace
    }

    [Fact]
    public void Every_handler_gets_its_own_copy_of_the_record()
    {
        var seen = new List<int>();
        _bus.Sub<UpdateTime>(t =>
        {
            // The value is noted before the local copy is overwritten. If the handlers shared one
            // record, the second would note 99 and the list would read 5, 99.
            seen.Add(t.overallTime);
            t.overallTime = 99;
        });
        _bus.Sub<UpdateTime>(t => seen.Add(t.overallTime));

        var signal = new UpdateTime(5);
        _bus.Fire(signal);

        Assert.Equal([5, 5], seen);
        Assert.Equal(5, signal.overallTime);
    }

    [Fact]
    public void Destroyed_owner_is_skipped_but_keeps_its_entry()
    {
        var scene = new GameLoop().Scenes.CreateEmpty();
        var alive = scene.CreateObject("Alive").AddComponent<Listener>();
        var doomed = scene.CreateObject("Doomed").AddComponent<Listener>();
        _bus.Sub<Pause>(doomed.OnPause).Sub<Pause>(alive.OnPause);
        doomed.Enabled = false; // disabled is still called
        _bus.Fire(new Pause(true));
        Assert.Equal(1, doomed.Count);

        // DestroyImmediate takes effect at once, so the next Fire already meets a destroyed owner
        // without a frame in between.
        scene.DestroyImmediate(doomed.SceneObject);
        _bus.Fire(new Pause(false));

        Assert.Equal(1, doomed.Count);
        Assert.Equal(2, alive.Count);
        Assert.Equal(2, _bus.GetList(typeof(Pause)).Count);
    }

    [Fact]
    public void UnSub_removes_every_equal_entry_and_ignores_absent_ones()
    {
        // These listeners belong to no scene object, yet the bus calls them like live owners.
        var listener = new Listener();
        var other = new Listener();
        _bus.Sub<Pause>(listener.OnPause).Sub<Pause>(listener.OnPause).Sub<Pause>(other.OnPause);

        _bus.Fire(new Pause(true));
        Assert.Equal(2, listener.Count); // subscribed twice, called twice

        // Neither call matches an entry: OnOther was never subscribed, and the second pairs the
        // owner "other" with a delegate bound to "listener". Owner and handler must both fit, so
        // all three entries stay.
        _bus.UnSub<Pause>(listener.OnOther).UnSub(typeof(Pause), other, (Action<Pause>)listener.OnPause);
        Assert.Equal(3, _bus.GetList(typeof(Pause)).Count);

        _bus.UnSub(typeof(Pause), listener, (Action<Pause>)listener.OnPause);
        _bus.Fire(new Pause(true));

        Assert.Equal(2, listener.Count);
        Assert.Equal(2, other.Count);
        Assert.Same(other, Assert.Single(_bus.GetList(typeof(Pause))).Owner);
    }

    [Fact]
    public void Dispatch_walks_the_list_as_it_was_when_it_began_and_nested_fires_run_at_once()
    {
        Action<Pause>? late = null;
        Action<Pause> second = p => _calls.Add("second");
        late = p => _calls.Add("late");
        _bus.Sub<Pause>(p =>
        {
            _calls.Add("first");
            // The running dispatch is not affected by these two changes: "second" is still called
            // and "late" is not. The nested Fire finishes before it returns, which puts "nested"
            // between the two.
            _bus.Sub(late).UnSub(second);
            _bus.Fire(new OpenRateUs(true));
        });
        _bus.Sub(second);
        _bus.Sub<OpenRateUs>(r => _calls.Add("nested"));

        _bus.Fire(new Pause(true));
        Assert.Equal(["first", "nested", "second"], _calls);

        _calls.Clear();
        // The list now holds the first handler and "late". The first handler subscribes "late"
        // once more during this run, but that extra entry would count only from the next Fire.
        _bus.Fire(new Pause(true));
        Assert.Equal(["first", "nested", "late"], _calls);
    }

    [Fact]
    public void Signals_without_handlers_do_nothing_and_leave_an_empty_list()
    {
        _bus.Fire(new EquipItem(ItemType.Head, null)).Fire<OnStartLevel>();

        Assert.Empty(_bus.GetList(typeof(EquipItem)));
        Assert.Empty(_bus.GetList(typeof(OnStartLevel)));
    }

    [Fact]
    public void Subscribing_by_type_needs_a_handler_of_that_type()
    {
        var listener = new Listener();

        // A mismatch is refused when subscribing, not at the first Fire, and the bus stays usable
        // for the correct subscription below.
        var ex = Assert.Throws<ArgumentException>(() => _bus.Sub(typeof(UpdateTime), listener, (Action<Pause>)listener.OnPause));

        Assert.Contains("UpdateTime", ex.Message, StringComparison.Ordinal);
        _bus.Sub(typeof(Pause), listener, (Action<Pause>)listener.OnPause).Fire(new Pause(true));
        Assert.Equal(1, listener.Count);
    }

    [Fact]
    public void Clear_forgets_every_subscription()
    {
        var listener = new Listener();
        _bus.Sub<Pause>(listener.OnPause);

        _bus.Clear();
        _bus.Fire(new Pause(true));

        Assert.Equal(0, listener.Count);
        Assert.Empty(_bus.GetList(typeof(Pause)));
    }

    [Fact]
    public void Firing_a_value_record_allocates_nothing()
    {
        var listeners = new[] { new Listener(), new Listener(), new Listener() };
        foreach (var l in listeners)
        {
            _bus.Sub<FinishSignal>(l.OnFinish);
        }

        var signal = new FinishSignal(true, 0, false, new FinishData("", "1/3", "01:00", "4", 2));
        _bus.Fire(signal); // first call pays for the slot and the JIT
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            _bus.Fire(signal);
        }

        // The counter covers this thread only, so tests running in parallel do not disturb it. One
        // boxed signal or copied list per Fire would show up a hundred times over.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.All(listeners, l => Assert.Equal(101, l.Count));
    }

    /// <summary>
    /// Being a Component gives the bus an owner it can find destroyed. OnOther adds 100 so that a
    /// stray call stands out from the single steps of the other handlers.
    /// </summary>
    public sealed class Listener : Component
    {
        public int Count { get; private set; }

        public void OnPause(Pause p) => Count++;

        public void OnOther(Pause p) => Count += 100;

        public void OnFinish(FinishSignal f) => Count++;
    }
}
