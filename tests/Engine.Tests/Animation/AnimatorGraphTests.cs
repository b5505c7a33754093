/*
 * Checks the two promises of an animator graph: a faulty one is refused with a message that names
 * the place, and one in use can no longer be changed. The builder methods accept most mistakes,
 * and Freeze does the checking, so the first test builds a small graph, plants one fault and
 * freezes it directly. The second lets controllers take the graph and finds it frozen as a result.
 */
using Holdout.Engine.Animation;

namespace Holdout.Engine.Tests.Animation;

public sealed class AnimatorGraphTests
{
    /// <summary>
    /// The first string selects the fault planted by the test, the second is the part of the
    /// message it must cause. A new row needs a matching branch there.
    /// </summary>
    public static TheoryData<string, string> BrokenGraphs => new()
    {
        { "zero-length clip", "layer 'Base', state 'Idle': clip 'idle' must be longer than 0 s (got 0)" },
        { "undeclared parameter", "layer 'Base', state 'Idle', transition to 'Run': condition on 'Speed', which is not declared" },
        { "trigger test on a float", "condition 'Trigger' cannot test float parameter 'Run'" },
        { "no condition, no exit time", "layer 'Base', state 'Idle', transition to 'Run' has neither a condition nor an exit time" },
        { "exit time from any state", "transition from any state to 'Run': a transition from any state cannot have an exit time" },
        { "event outside the clip", "layer 'Base', state 'Run': event 'Step' at 3 s lies outside the clip (0 to 2 s)" },
        { "duplicate state", "layer 'Base', state 'Run' is declared twice" },
        { "cross-layer transition", "the destination belongs to layer 'Upper'" },
        { "empty layer", "layer 'Upper' has no state" },
    };

    [Theory]
    [MemberData(nameof(BrokenGraphs))]
    public void Freezing_a_broken_graph_names_the_graph_and_the_place(string fault, string expected)
    {
        // Without a fault this graph would be valid, so the error can only come from the planted
        // one.
        var g = new AnimatorGraph("Hero").AddFloat("Run");
        var layer = g.AddLayer("Base");
        var idle = layer.AddState("Idle", new MotionClip("idle", fault == "zero-length clip" ? 0f : 1f, true));
        var run = layer.AddState("Run", new MotionClip("run", 2f, true));
        var upper = g.AddLayer("Upper");
        switch (fault)
        {
            case "undeclared parameter":
                idle.AddTransition(run).WhenGreater("Speed", 0.1f);
                break;
            case "trigger test on a float":
                idle.AddTransition(run).WhenTrigger("Run");
                break;
            case "no condition, no exit time":
                idle.AddTransition(run);
                break;
            case "exit time from any state":
                // The condition is valid on its own, which leaves the exit time as the only thing
                // to reject.
                layer.AddAnyStateTransition(run).AtExitTime(1f).WhenGreater("Run", 0f);
                break;
            case "event outside the clip":
                run.AddEventAtSeconds("Step", 3f);
                break;
            case "duplicate state":
                layer.AddState("Run", new MotionClip("run", 1f));
                break;
            case "cross-layer transition":
                idle.AddTransition(upper.AddState("Aim", new MotionClip("aim", 1f))).WhenGreater("Run", 0f);
                break;
        }

        // Fills the upper layer unless its emptiness is the fault. The name Aim2 avoids a
        // duplicate of the Aim state that the cross-layer case adds.
        if (fault != "empty layer")
        {
            upper.AddState("Aim2", new MotionClip("aim", 1f));
        }

        var ex = Assert.Throws<InvalidOperationException>(g.Freeze);
        Assert.StartsWith("Animator graph 'Hero' is invalid:", ex.Message, StringComparison.Ordinal);
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
        // A refused graph stays unfrozen, so the failure does not lock it.
        Assert.False(g.IsFrozen);
    }

    /// <summary>
    /// Two controllers share one graph, yet a trigger set on the first is not seen by the second:
    /// values belong to the controller, structure to the graph.
    /// </summary>
    [Fact]
    public void A_graph_in_use_is_shared_and_can_no_longer_change()
    {
        var g = new AnimatorGraph("Door").AddTrigger("Open");
        var layer = g.AddLayer("Base");
        var closed = layer.AddState("Closed", new MotionClip("closed", 1f, true));
        var open = layer.AddState("Open", new MotionClip("open", 0.5f));
        closed.AddTransition(open).WhenTrigger("Open");

        var first = new AnimationController { Graph = g };
        var second = new AnimationController { Graph = g };
        first.SetTrigger("Open");

        Assert.True(g.IsFrozen);
        Assert.False(second.IsTriggerSet("Open"));
        Assert.Throws<InvalidOperationException>(() => g.AddBool("Locked"));
        // The freeze also reaches state objects handed out earlier, not only the graph's own
        // methods.
        Assert.Throws<InvalidOperationException>(() => open.AddEvent("Creak", 0.5f));
    }
}
