/*
 * Collects an authored state machine in two lists, then turns it into flat arrays that controllers
 * read by index. The Add methods, together with those of GraphLayer, GraphState and
 * GraphTransition, fill the authored side and check little as they go. Freeze is the turning
 * point: Validate gathers every problem, and only a graph without any goes on to Compile, which
 * relies on those checks for its null-forgiving lookups and its division by clip length. Until
 * Freeze succeeds, the compiled layers are empty and ParameterIndex finds nothing; afterwards
 * ThrowIfFrozen rejects every edit.
 */
using System.Globalization;
using System.Text;

namespace Holdout.Engine.Animation;

/// <summary>
/// An authored state machine for animation controllers: parameters with defaults, layers of states with
/// clips and events, and transitions between them. One graph is shared by every controller that plays it;
/// it is checked and frozen the first time a controller takes it (or by <see cref="Freeze"/>), and cannot
/// change afterwards.
/// </summary>
public sealed class AnimatorGraph
{
    private readonly List<GraphParameter> _parameters = [];
    private readonly List<GraphLayer> _layers = [];
    /// <summary>
    /// Maps a parameter id to its position in _parameters, the same index that compiled conditions
    /// and speed parameters hold. Filled only by Freeze.
    /// </summary>
    private readonly Dictionary<int, int> _parameterById = [];
    private CompiledLayer[] _compiled = [];

    public AnimatorGraph(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string Name { get; }

    public bool IsFrozen { get; private set; }

    public IReadOnlyList<GraphParameter> Parameters => _parameters;

    public IReadOnlyList<GraphLayer> Layers => _layers;

    internal CompiledLayer[] CompiledLayers => _compiled;

    /// <summary>
    /// Stable number for a parameter, state or event name (the same in every run and process), so callers
    /// can look names up once and pass the number each frame.
    /// </summary>
    public static int IdOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The multiplication below is meant to wrap at 32 bits, so it must not throw in a build
        // with overflow checks on.
        unchecked
        {
            // Starting value and multiplier of 32-bit FNV-1a, applied here to whole UTF-16 chars
            // rather than bytes. Changing either changes every id, including any stored elsewhere.
            // "a" gives 0xE40C292C.
            var hash = 2166136261u;
            foreach (var ch in name)
            {
                hash = (hash ^ ch) * 16777619u;
            }

            // The cast keeps the bits, so an id can be negative: "a" becomes -468965076.
            return (int)hash;
        }
    }

    public AnimatorGraph AddFloat(string name, float defaultValue = 0f) => AddParameter(name, ParameterKind.Float, defaultValue, 0, false);

    public AnimatorGraph AddInt(string name, int defaultValue = 0) => AddParameter(name, ParameterKind.Int, 0f, defaultValue, false);

    public AnimatorGraph AddBool(string name, bool defaultValue = false) => AddParameter(name, ParameterKind.Bool, 0f, 0, defaultValue);

    public AnimatorGraph AddTrigger(string name) => AddParameter(name, ParameterKind.Trigger, 0f, 0, false);

    /// <summary>Adds a layer; the first layer is the base one. Its first state is its default unless set otherwise.</summary>
    public GraphLayer AddLayer(string name, float weight = 1f)
    {
        ThrowIfFrozen();
        // The count before the add is the layer's position in the list, and ClipEvent.Layer later
        // carries that number. The constructor rejects a blank name before anything is added; the
        // weight is checked only in Freeze.
        var layer = new GraphLayer(this, name, weight, _layers.Count);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>
    /// Linear search with an ordinal, case-sensitive comparison. If a name was declared twice the
    /// first one wins, though Freeze rejects such a graph.
    /// </summary>
    public GraphParameter? FindParameter(string name)
    {
        foreach (var p in _parameters)
        {
            if (p.Name == name)
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>Checks the whole graph and makes it read-only. Throws with every problem found, each with its place.</summary>
    public void Freeze()
    {
        // Repeated calls return at once, so each new user of a shared graph can call this without
        // compiling it again.
        if (IsFrozen)
        {
            return;
        }

        var problems = new List<string>();
        Validate(problems);
        if (problems.Count > 0)
        {
            var sb = new StringBuilder();
            sb.Append(CultureInfo.InvariantCulture, $"Animator graph '{Name}' is invalid:");
            foreach (var p in problems)
            {
                sb.Append("\n - ").Append(p);
            }

            // Thrown before any compiled data is written and with IsFrozen still false, so the
            // graph can still be edited and Freeze called again.
            throw new InvalidOperationException(sb.ToString());
        }

        _parameterById.Clear();
        for (var i = 0; i < _parameters.Count; i++)
        {
            // Validate has ruled out equal ids, so no entry overwrites another here.
            _parameterById[_parameters[i].Id] = i;
        }

        _compiled = new CompiledLayer[_layers.Count];
        for (var i = 0; i < _layers.Count; i++)
        {
            _compiled[i] = Compile(_layers[i]);
        }

        // Set last, so an exception during compilation does not leave the graph marked as frozen.
        IsFrozen = true;
    }

    /// <summary>Index of the parameter with that id, or -1.</summary>
    internal int ParameterIndex(int id) => _parameterById.TryGetValue(id, out var index) ? index : -1;

    /// <summary>
    /// Called first by each method that edits the graph, its layers, states or transitions. The
    /// compiled arrays are a snapshot, so a later edit would show in the authored lists but not in
    /// what controllers play.
    /// </summary>
    internal void ThrowIfFrozen()
    {
        if (IsFrozen)
        {
            throw new InvalidOperationException($"Animator graph '{Name}' is in use and can no longer be changed.");
        }
    }

    /// <summary>
    /// Shared by the four typed Add methods, which pass zero or false for the defaults their kind
    /// does not use. A duplicate name is accepted here and reported by Freeze.
    /// </summary>
    private AnimatorGraph AddParameter(string name, ParameterKind kind, float f, int i, bool b)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        _parameters.Add(new GraphParameter(name, kind, f, i, b));
        return this;
    }

    private void Validate(List<string> problems)
    {
        var ids = new Dictionary<int, string>();
        foreach (var p in _parameters)
        {
            // Lookups go by id alone, so two different names with the same hash are as ambiguous
            // as one name declared twice; only the message differs.
            if (ids.TryGetValue(p.Id, out var other))
            {
                problems.Add(other == p.Name
                    ? $"parameter '{p.Name}' is declared twice"
                    : $"parameters '{other}' and '{p.Name}' have the same id; rename one");
            }
            else
            {
                ids[p.Id] = p.Name;
            }
        }

        if (_layers.Count == 0)
        {
            problems.Add("it has no layer");
        }

        var layerNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var layer in _layers)
        {
            var where = $"layer '{layer.Name}'";
            if (!layerNames.Add(layer.Name))
            {
                problems.Add($"{where} is declared twice");
            }

            // The finite test is needed for NaN, which is neither below 0 nor above 1 and would
            // pass the range check.
            if (!float.IsFinite(layer.DefaultWeight) || layer.DefaultWeight is < 0f or > 1f)
            {
                problems.Add($"{where}: weight must be 0 to 1 (got {Num(layer.DefaultWeight)})");
            }

            if (layer.States.Count == 0)
            {
                problems.Add($"{where} has no state");
                continue;
            }

            // Created anew for each layer, because CompiledLayer.IndexOf searches a single layer:
            // two layers may both have a state 'Idle', one layer may not.
            var stateIds = new Dictionary<int, string>();
            foreach (var state in layer.States)
            {
                ValidateState(layer, state, stateIds, problems);
            }

            foreach (var t in layer.AnyStateTransitions)
            {
                ValidateTransition(layer, $"{where}, transition from any state to '{t.Destination.Name}'", t, problems);
                // Exit time is measured on the source clip, and these transitions have no fixed
                // source.
                if (t.HasExitTime)
                {
                    problems.Add($"{where}, transition from any state to '{t.Destination.Name}': a transition from any state cannot have an exit time");
                }
            }
        }
    }

    private void ValidateState(GraphLayer layer, GraphState state, Dictionary<int, string> stateIds, List<string> problems)
    {
        var where = $"layer '{layer.Name}', state '{state.Name}'";
        if (stateIds.TryGetValue(state.Id, out var other))
        {
            problems.Add(other == state.Name ? $"{where} is declared twice" : $"{where} has the same id as state '{other}'; rename one");
        }
        else
        {
            stateIds[state.Id] = state.Name;
        }

        var clip = state.Clip;
        // A missing clip does not end the checks, so the state's events and transitions are still
        // reported in the same pass.
        if (clip is null)
        {
            problems.Add($"{where} has no clip");
        }
        else if (!float.IsFinite(clip.Length) || clip.Length <= 0f)
        {
            // Compile divides event times in seconds by this length, so zero must not get through.
            problems.Add($"{where}: clip '{clip.Name}' must be longer than 0 s (got {Num(clip.Length)})");
        }

        // Zero is allowed; negative speeds are not.
        if (!float.IsFinite(state.Speed) || state.Speed < 0f)
        {
            problems.Add($"{where}: speed must be 0 or more (got {Num(state.Speed)})");
        }

        if (state.SpeedParameter is { } sp)
        {
            var p = FindParameter(sp);
            if (p is null)
            {
                problems.Add($"{where}: speed parameter '{sp}' is not declared");
            }
            else if (p.Kind != ParameterKind.Float)
            {
                problems.Add($"{where}: speed parameter '{sp}' must be a float, not {p.Kind.ToString().ToLowerInvariant()}");
            }
        }

        foreach (var e in state.Events)
        {
            if (string.IsNullOrWhiteSpace(e.Name))
            {
                problems.Add($"{where}: an event has no name");
            }

            // Without a clip the limit for times in seconds is 0, so an event at 0.5 s is reported
            // along with the missing clip. On a 1.2 s clip, 1.2 passes and 1.3 does not.
            var limit = e.InSeconds ? clip?.Length ?? 0f : 1f;
            // The small margin admits an end time that rounding pushed just past the limit;
            // Compile clamps it back to 1.
            if (!float.IsFinite(e.Time) || e.Time < 0f || e.Time > limit + 1e-6f)
            {
                problems.Add(e.InSeconds
                    ? $"{where}: event '{e.Name}' at {Num(e.Time)} s lies outside the clip (0 to {Num(limit)} s)"
                    : $"{where}: event '{e.Name}' at normalized time {Num(e.Time)} lies outside 0 to 1");
            }
        }

        foreach (var t in state.Transitions)
        {
            ValidateTransition(layer, $"{where}, transition to '{t.Destination.Name}'", t, problems);
        }
    }

    private void ValidateTransition(GraphLayer layer, string where, GraphTransition t, List<string> problems)
    {
        // Compiled transitions store only the destination's index within its own layer, so a state
        // from another layer or graph would silently select the wrong state.
        if (!ReferenceEquals(t.Destination.Layer, layer))
        {
            problems.Add($"{where}: the destination belongs to layer '{t.Destination.Layer.Name}'");
        }

        if (!float.IsFinite(t.Duration) || t.Duration < 0f)
        {
            problems.Add($"{where}: duration must be 0 s or more (got {Num(t.Duration)})");
        }

        // There is no upper bound: 2.5 is accepted. The value is ignored unless AtExitTime was
        // called.
        if (t.HasExitTime && (!float.IsFinite(t.ExitTime) || t.ExitTime < 0f))
        {
            problems.Add($"{where}: exit time must be 0 or more (got {Num(t.ExitTime)})");
        }

        // With no conditions, "every condition holds" is true at once, so such a transition would
        // never wait for anything.
        if (!t.HasExitTime && t.Conditions.Count == 0)
        {
            problems.Add($"{where} has neither a condition nor an exit time");
        }

        foreach (var c in t.Conditions)
        {
            var p = FindParameter(c.Parameter);
            if (p is null)
            {
                problems.Add($"{where}: condition on '{c.Parameter}', which is not declared");
                continue;
            }

            // Equality is limited to ints, so WhenEquals on a float parameter is reported. Bools
            // and triggers accept only their own tests, and a new ConditionKind fails until it is
            // listed here.
            var ok = c.Kind switch
            {
                ConditionKind.Greater or ConditionKind.Less => p.Kind is ParameterKind.Float or ParameterKind.Int,
                ConditionKind.Equals or ConditionKind.NotEquals => p.Kind == ParameterKind.Int,
                ConditionKind.True or ConditionKind.False => p.Kind == ParameterKind.Bool,
                ConditionKind.Trigger => p.Kind == ParameterKind.Trigger,
                _ => false,
            };
            if (!ok)
            {
                problems.Add($"{where}: condition '{c.Kind}' cannot test {p.Kind.ToString().ToLowerInvariant()} parameter '{p.Name}'");
            }
        }
    }

    /// <summary>
    /// Runs only after Validate has found no problem, which is why clips and parameters are taken
    /// as present.
    /// </summary>
    private CompiledLayer Compile(GraphLayer layer)
    {
        var states = new CompiledState[layer.States.Count];
        for (var i = 0; i < states.Length; i++)
        {
            var s = layer.States[i];
            var clip = s.Clip!;
            var events = new ClipEvent[s.Events.Count];
            for (var e = 0; e < events.Length; e++)
            {
                var def = s.Events[e];
                // Brings both ways of authoring to one scale: 0.3 s in a 1.2 s clip becomes 0.25.
                var normalized = def.InSeconds ? def.Time / clip.Length : def.Time;
                events[e] = new ClipEvent(def.Name, Math.Clamp(normalized, 0f, 1f), def.IntArgument, def.FloatArgument, def.StringArgument, s.Name, layer.Index);
            }

            // Stable by time: events authored at the same moment fire in authored order.
            var order = events.Select((ev, index) => (ev, index)).OrderBy(x => x.ev.NormalizedTime).ThenBy(x => x.index).Select(x => x.ev).ToArray();
            // States keep their authored order, so GraphState.Index is also the index in this
            // array. A speed parameter of -1 means the state has none.
            states[i] = new CompiledState(
                s.Name,
                s.Id,
                clip,
                s.Speed,
                s.SpeedParameter is null ? -1 : _parameters.IndexOf(FindParameter(s.SpeedParameter)!),
                order);
        }

        for (var i = 0; i < states.Length; i++)
        {
            states[i].Transitions = CompileTransitions(layer.States[i].Transitions);
        }

        // The getter already falls back to the first state, so it is null only for an empty layer,
        // which Validate has rejected.
        var defaultIndex = layer.DefaultState is null ? 0 : layer.DefaultState.Index;
        return new CompiledLayer(layer.Name, layer.DefaultWeight, defaultIndex, states, CompileTransitions(layer.AnyStateTransitions));
    }

    /// <summary>
    /// Replaces references with indices: destinations point into the layer's state array,
    /// conditions into _parameters. Authored order is kept for transitions and conditions alike.
    /// </summary>
    private CompiledTransition[] CompileTransitions(IReadOnlyList<GraphTransition> transitions)
    {
        var result = new CompiledTransition[transitions.Count];
        for (var i = 0; i < result.Length; i++)
        {
            var t = transitions[i];
            var conditions = new CompiledCondition[t.Conditions.Count];
            for (var c = 0; c < conditions.Length; c++)
            {
                var cond = t.Conditions[c];
                var parameter = FindParameter(cond.Parameter)!;
                // Thresholds are floats even for int tests (WhenEquals with 3 stores 3f), so the
                // last argument records that the parameter itself is an int.
                conditions[c] = new CompiledCondition(_parameters.IndexOf(parameter), cond.Kind, cond.Threshold, parameter.Kind == ParameterKind.Int);
            }

            result[i] = new CompiledTransition(t.Destination.Index, t.HasExitTime, t.ExitTime, t.Duration, t.CanTransitionToSelf, conditions);
        }

        return result;
    }

    /// <summary>
    /// Keeps messages the same in every culture, with a point and at most three decimals: 1.23456
    /// prints as 1.235.
    /// </summary>
    private static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
