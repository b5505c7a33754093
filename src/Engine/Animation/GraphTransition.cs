namespace Holdout.Engine.Animation;

/// <summary>A condition of a transition.</summary>
public sealed record TransitionCondition(string Parameter, ConditionKind Kind, float Threshold);

/// <summary>
/// A move from one state (or from any state) to another: taken when every condition holds and, with an exit
/// time, once the source clip reaches it; the layer then blends from the source over the duration in seconds.
/// </summary>
public sealed class GraphTransition
{
    private readonly AnimatorGraph _graph;
    private readonly List<TransitionCondition> _conditions = [];

    internal GraphTransition(AnimatorGraph graph, GraphState? source, GraphState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        _graph = graph;
        Source = source;
        Destination = destination;
    }

    /// <summary>Null for a transition from any state.</summary>
    public GraphState? Source { get; }

    public GraphState Destination { get; }

    public IReadOnlyList<TransitionCondition> Conditions => _conditions;

    public bool HasExitTime { get; private set; }

    /// <summary>Normalized time of the source clip. Below 1 on a looping clip it is tested on every loop.</summary>
    public float ExitTime { get; private set; }

    /// <summary>Seconds of blending from the source to the destination.</summary>
    public float Duration { get; private set; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; private set; }

    public GraphTransition When(string parameter, ConditionKind kind, float threshold = 0f)
    {
        _graph.ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrWhiteSpace(parameter);
        _conditions.Add(new TransitionCondition(parameter, kind, threshold));
        return this;
    }

    public GraphTransition WhenTrigger(string parameter) => When(parameter, ConditionKind.Trigger);

    public GraphTransition WhenTrue(string parameter) => When(parameter, ConditionKind.True);

    public GraphTransition WhenFalse(string parameter) => When(parameter, ConditionKind.False);

    public GraphTransition WhenGreater(string parameter, float threshold) => When(parameter, ConditionKind.Greater, threshold);

    public GraphTransition WhenLess(string parameter, float threshold) => When(parameter, ConditionKind.Less, threshold);

    public GraphTransition WhenEquals(string parameter, int value) => When(parameter, ConditionKind.Equals, value);

    public GraphTransition WhenNotEquals(string parameter, int value) => When(parameter, ConditionKind.NotEquals, value);

    public GraphTransition AtExitTime(float normalizedTime)
    {
        _graph.ThrowIfFrozen();
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public GraphTransition Blend(float seconds)
    {
        _graph.ThrowIfFrozen();
        Duration = seconds;
        return this;
    }

    public GraphTransition AllowSelf(bool value = true)
    {
        _graph.ThrowIfFrozen();
        CanTransitionToSelf = value;
        return this;
    }
}
