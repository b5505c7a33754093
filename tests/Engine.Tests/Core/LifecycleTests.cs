/*
 * Pins down the order in which component hooks run, and when creation, destruction and scene loads
 * take effect. The tests build a small scene through the loop and tick it; their components write
 * "label:hook" into one shared journal, which is compared, whole or filtered, with the expected
 * entries, while the physics theory counts steps instead. Tick lengths matter: a physics step
 * falls due every 0.02 s of accumulated game time, so they decide whether physics entries show up.
 */
using Holdout.Engine.Core;

namespace Holdout.Engine.Tests.Core;

public class LifecycleTests
{
    private readonly GameLoop _loop = new(1);
    private readonly List<string> _journal = [];

    private Probe Add(SceneObject obj, string label) => obj.AddComponent(new Probe { Label = label, Journal = _journal });

    [Fact]
    public void Creation_hooks_wait_for_the_outermost_build_scope_and_run_in_creation_order()
    {
        var scene = _loop.Scenes.CreateEmpty();
        using (scene.BeginBuild())
        {
            Add(scene.CreateObject("a"), "A");
            using (scene.BeginBuild())
            {
                Add(scene.CreateObject("b"), "B");
            }

            // The inner scope has closed by now, but the outer one still holds back the hooks of
            // both A and B.
            Assert.Empty(_journal);
        }

        Assert.Equal(["A:create", "A:enable", "B:create", "B:enable"], _journal);
    }

    [Fact]
    public void Frame_calls_reach_only_types_that_have_them_in_creation_order_inherited_ones_included()
    {
        var scene = _loop.Scenes.CreateEmpty();
        Add(scene.CreateObject("a"), "A");
        scene.CreateObject("quiet").AddComponent<Quiet>();
        scene.CreateObject("late").AddComponent(new LateOnly { Journal = _journal });
        var inherited = scene.CreateObject("derived").AddComponent(new DerivedUpdater { Journal = _journal });
        Add(scene.CreateObject("b"), "B");
        _journal.Clear();

        // This tick uses up the first-frame calls and leaves 0.01 s over, so the next one reaches
        // 0.02 s and brings one physics step.
        _loop.Tick(0.01f);
        _journal.Clear();
        _loop.Tick(0.01f);
        Assert.Equal(["A:physics", "B:physics", "A:update", "D:update", "B:update", "A:late", "L:late", "B:late"], _journal);

        // Destroy takes effect at the end of a frame, so one tick carries it out and the tick
        // after it shows the calls without D. At 0.001 s each, neither brings a physics step.
        scene.Destroy(inherited.SceneObject);
        _loop.Tick(0.001f);
        _journal.Clear();
        _loop.Tick(0.001f);
        Assert.Equal(["A:update", "B:update", "A:late", "L:late", "B:late"], _journal);
    }

    private sealed class Quiet : Component;

    private sealed class LateOnly : Component
    {
        public List<string> Journal { get; init; } = [];

        protected internal override void OnLateUpdate() => Journal.Add("L:late");
    }

    private class UpdaterBase : Component
    {
        public List<string> Journal { get; init; } = [];

        protected internal override void OnUpdate() => Journal.Add("D:update");
    }

    /// <summary>
    /// Overrides nothing itself, so D:update can appear only if the loop finds the hook in the base
    /// class.
    /// </summary>
    private sealed class DerivedUpdater : UpdaterBase;

    [Fact]
    public void First_frame_calls_come_before_the_first_update_and_late_updates_after_all_updates()
    {
        var scene = _loop.Scenes.CreateEmpty();
        Add(scene.CreateObject("a"), "A");
        Add(scene.CreateObject("b"), "B");
        _journal.Clear();

        _loop.Tick(0.01f); // too short for a physics step
        Assert.Equal(["A:first", "B:first", "A:update", "B:update", "A:late", "B:late"], _journal);

        _journal.Clear();
        _loop.Tick(0.01f);
        Assert.Equal(["A:physics", "B:physics", "A:update", "B:update", "A:late", "B:late"], _journal);
    }

    [Fact]
    public void Inactive_object_comes_to_life_at_its_first_activation_and_a_disabled_component_starts_when_enabled()
    {
        var scene = _loop.Scenes.CreateEmpty();
        var hidden = scene.CreateObject("hidden");
        hidden.SetActive(false);
        Add(hidden, "H");
        var disabled = Add(scene.CreateObject("d"), "D");
        // The create and enable hooks of D have run already, unlike those of H, so D is owed only
        // a new enable and its first-frame call.
        disabled.Enabled = false;
        _journal.Clear();

        _loop.Tick(0.01f);
        Assert.Empty(_journal);

        hidden.SetActive(true);
        disabled.Enabled = true;
        // A physics step falls due at this 0.02 s mark, yet the list has no physics entry: neither
        // component gets one before its first-frame call.
        _loop.Tick(0.01f);

        // D was created first (its object was active), so it comes first in every stage.
        Assert.Equal(["H:create", "H:enable", "D:enable", "D:first", "H:first", "D:update", "H:update", "D:late", "H:late"], _journal);
    }

    [Fact]
    public void Components_hidden_before_their_first_frame_get_it_once_when_shown_again_in_creation_order()
    {
        // As a reuse list keeps objects: built, hidden for frames, shown in any order, hidden and shown again.
        var scene = _loop.Scenes.CreateEmpty();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b");
        var c = scene.CreateObject("c");
        Add(a, "A");
        Add(b, "B");
        Add(c, "C");
        a.SetActive(false);
        b.SetActive(false);
        c.SetActive(false);
        _loop.Tick(0.001f);
        _loop.Tick(0.001f);

        c.SetActive(true);
        a.SetActive(true);
        a.SetActive(false);
        a.SetActive(true);
        // C was shown before A, but A comes first below, since creation order counts. Hiding A
        // again in between neither loses nor doubles its first-frame call.
        _journal.Clear();
        _loop.Tick(0.001f);
        Assert.Equal(["A:first", "C:first", "A:update", "C:update", "A:late", "C:late"], _journal);

        b.SetActive(true);
        // C has had its first-frame call, so hiding and showing it must not bring a second one.
        c.SetActive(false);
        c.SetActive(true);
        _journal.Clear();
        _loop.Tick(0.001f);
        Assert.Equal(["B:first", "A:update", "B:update", "C:update", "A:late", "B:late", "C:late"], _journal);
    }

    [Fact]
    public void Destroy_is_carried_out_at_the_end_of_the_frame()
    {
        var scene = _loop.Scenes.CreateEmpty();
        var victim = scene.CreateObject("victim");
        var child = scene.CreateObject("child", victim);
        Add(victim, "V");
        Add(child, "C");
        var killer = Add(scene.CreateObject("killer"), "K");
        killer.OnUpdateAction = _ => scene.Destroy(victim);
        _loop.Tick(0.01f);

        Assert.Contains("V:late", _journal); // still alive for the rest of the frame
        Assert.True(victim.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // The disable hooks of the whole subtree run, parent first, before the first destroyed
        // hook.
        Assert.Equal(["V:disable", "C:disable", "V:destroyed", "C:destroyed"], _journal.Where(e => e.EndsWith("disable", StringComparison.Ordinal) || e.EndsWith("destroyed", StringComparison.Ordinal)));
        Assert.Null(scene.FindObject("victim"));
        Assert.Equal("K", Assert.Single(scene.FindComponents<Probe>()).Label);

        _journal.Clear();
        // The killer's action is still set, so this frame asks again to destroy the victim that is
        // already gone; no hook of V or C may run because of it.
        _loop.Tick(0.01f);
        Assert.DoesNotContain(_journal, e => e.StartsWith('V') || e.StartsWith('C'));
    }

    [Fact]
    public void Delayed_destroy_waits_for_its_game_time()
    {
        var scene = _loop.Scenes.CreateEmpty();
        var obj = scene.CreateObject("timed");
        var second = scene.CreateObject("second");
        Add(obj, "T");
        Add(second, "S");
        scene.Destroy(obj, 0.25f);
        scene.Destroy(second, 0.25f);

        // 0.2 s is less than the 0.25 s delay, and until that is over the object does not even
        // count as pending. The third tick reaches 0.3 s and destroys both, in the order asked
        // for.
        _loop.Run(2, 0.1f);
        Assert.False(obj.IsDestroyed);
        Assert.False(obj.IsPendingDestroy);

        _loop.Tick(0.1f);
        Assert.True(obj.IsDestroyed);
        Assert.Equal(["T:destroyed", "S:destroyed"], _journal.Where(e => e.EndsWith("destroyed", StringComparison.Ordinal)));
    }

    [Fact]
    public void Scene_load_replaces_the_scene_at_the_end_of_the_frame()
    {
        Scene? built = null;
        _loop.Scenes.Add("first", s => Add(s.CreateObject("old"), "Old"));
        _loop.Scenes.Add("second", s =>
        {
            built = s;
            Add(s.CreateObject("new"), "New");
        });
        var first = _loop.Scenes.LoadImmediately(0);
        var old = first.FindComponent<Probe>()!;
        // Scenes are loaded by index in the order they were added, so 1 is "second". The request
        // comes in mid-update, and Old still gets its late update before it is torn down and New
        // is built.
        old.OnUpdateAction = _ => _loop.Scenes.Load(1);
        _journal.Clear();

        _loop.Tick(0.01f);

        Assert.Equal(["Old:first", "Old:update", "Old:late", "Old:disable", "Old:destroyed", "New:create", "New:enable"], _journal);
        Assert.Same(built, _loop.Scenes.Active);
        Assert.False(first.IsLoaded);
        Assert.True(old.IsDestroyed);
    }

    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.1f, 1, 5)]
    [InlineData(0.5f, 1, 5)] // a long frame is clamped to 0.1 s
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.03f, 2, 3)]
    [InlineData(0.01f, 1, 0)]
    public void Physics_steps_follow_game_time_in_fixed_steps(float frame, int frames, int expectedSteps)
    {
        var scene = _loop.Scenes.CreateEmpty();
        var counter = scene.CreateObject("counter").AddComponent<StepCounter>();
        _loop.Tick(0f); // the first-frame call comes before steps are counted
        Assert.Equal(0, counter.Steps);

        // Time left over carries into the next frame: the first 0.03 s gives 1 step and leaves
        // 0.01 s, the second makes that 0.04 s and gives 2, so 3 in all.
        _loop.Run(frames, frame);

        Assert.Equal(expectedSteps, counter.Steps);
        Assert.Equal(expectedSteps, _loop.Time.PhysicsStepCount);
    }
}
