namespace Holdout.Engine.Animation;

/// <summary>One state machine of a graph; layers play side by side and the host blends them by weight.</summary>
public sealed class GraphLayer
{
    private readonly List<GraphState> _states = [];
    private readonly List<GraphTransition> _anyState = [];
    private GraphState? _default;

    internal GraphLayer(AnimatorGraph graph, string name, float weight, int index)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Graph = graph;
        Name = name;
        DefaultWeight = weight;
        Index = index;
    }

    public AnimatorGraph Graph { get; }

    public string Name { get; }

    public float DefaultWeight { get; }

    public int Index { get; }

    public IReadOnlyList<GraphState> States => _states;

    public IReadOnlyList<GraphTransition> AnyStateTransitions => _anyState;

    /// <summary>The state the layer starts in (and returns to on reset); the first added by default.</summary>
    public GraphState? DefaultState
    {
        get => _default ?? (_states.Count > 0 ? _states[0] : null);
        set
        {
            Graph.ThrowIfFrozen();
            if (value is not null && !ReferenceEquals(value.Layer, this))
            {
                throw new ArgumentException($"State '{value.Name}' belongs to layer '{value.Layer.Name}', not '{Name}'.", nameof(value));
            }

            _default = value;
        }
    }

    public GraphState AddState(string name, MotionClip clip, float speed = 1f)
    {
        Graph.ThrowIfFrozen();
        var state = new GraphState(this, name, clip, speed, _states.Count);
        _states.Add(state);
        return state;
    }

    /// <summary>A transition tested from whatever state the layer is in (before the state's own transitions).</summary>
    public GraphTransition AddAnyStateTransition(GraphState destination)
    {
        Graph.ThrowIfFrozen();
        var t = new GraphTransition(Graph, null, destination);
        _anyState.Add(t);
        return t;
    }
}
