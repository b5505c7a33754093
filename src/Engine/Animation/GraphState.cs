namespace Holdout.Engine.Animation;

/// <summary>A state: a clip played at a speed, with events and outgoing transitions.</summary>
public sealed class GraphState
{
    private readonly List<ClipEventDefinition> _events = [];
    private readonly List<GraphTransition> _transitions = [];

    internal GraphState(GraphLayer layer, string name, MotionClip clip, float speed, int index)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Layer = layer;
        Name = name;
        Id = AnimatorGraph.IdOf(name);
        Clip = clip;
        Speed = speed;
        Index = index;
    }

    public GraphLayer Layer { get; }

    public string Name { get; }

    public int Id { get; }

    public MotionClip? Clip { get; }

    public float Speed { get; }

    internal int Index { get; }

    /// <summary>Float parameter that multiplies the speed (a run cycle that follows the walking pace).</summary>
    public string? SpeedParameter { get; private set; }

    public IReadOnlyList<ClipEventDefinition> Events => _events;

    public IReadOnlyList<GraphTransition> Transitions => _transitions;

    public GraphState WithSpeedParameter(string parameter)
    {
        Layer.Graph.ThrowIfFrozen();
        SpeedParameter = parameter;
        return this;
    }

    /// <summary>An event at a normalized time of the clip (0 = start, 1 = end).</summary>
    public GraphState AddEvent(string name, float normalizedTime, int intArgument = 0, float floatArgument = 0f, string? stringArgument = null)
    {
        Layer.Graph.ThrowIfFrozen();
        _events.Add(new ClipEventDefinition(name, normalizedTime, false, intArgument, floatArgument, stringArgument));
        return this;
    }

    /// <summary>An event at a time in seconds from the start of the clip.</summary>
    public GraphState AddEventAtSeconds(string name, float seconds, int intArgument = 0, float floatArgument = 0f, string? stringArgument = null)
    {
        Layer.Graph.ThrowIfFrozen();
        _events.Add(new ClipEventDefinition(name, seconds, true, intArgument, floatArgument, stringArgument));
        return this;
    }

    public GraphTransition AddTransition(GraphState destination)
    {
        Layer.Graph.ThrowIfFrozen();
        var t = new GraphTransition(Layer.Graph, this, destination);
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}
