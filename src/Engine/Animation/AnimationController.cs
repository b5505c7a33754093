using Holdout.Engine.Core;

namespace Holdout.Engine.Animation;

/// <summary>What a layer plays at this moment, for the host that poses the figure and for game queries.</summary>
public readonly record struct StatePlayback(string StateName, int StateId, string ClipName, float NormalizedTime, float Length, bool Looping)
{
    /// <summary>Position inside the clip, 0 to 1: the fraction of the current loop, or the clamped time of a one-shot clip.</summary>
    public float ClipTime => Looping ? NormalizedTime - MathF.Floor(NormalizedTime) : Math.Clamp(NormalizedTime, 0f, 1f);

    public bool IsValid => StateName is not null;
}

/// <summary>
/// Plays an <see cref="AnimatorGraph"/> on its object: keeps the parameter values, runs each layer's state
/// machine and calls the animation events of the clips.
/// <para>
/// It advances in its late update, so parameters written anywhere earlier in the frame (physics steps,
/// updates, routines, tweens) count in the same frame, and events reach their receivers during the late
/// updates. A disabled controller keeps its state and neither advances nor fires events; when its object
/// is deactivated and activated again it starts over in its default states with default parameter values.
/// </para>
/// <para>
/// Per layer and frame: transitions are tested first (from any state, then the state's own, in authored
/// order), then the clip advances. A frame that carries the clip over an exit time stops there, tests the
/// transitions and plays the rest of the frame in the new state, so large frames lose no time and fire no
/// event of a clip after its state was left. Events fire once each time the play head reaches them, on
/// every loop, and only on layers of weight above 0. During a blend only the destination fires events.
/// </para>
/// </summary>
public sealed class AnimationController : Component
{
    private const int MaxTransitionsPerFrame = 8;

    private AnimatorGraph? _graph;
    private CompiledLayer[] _layersDef = [];
    private LayerPlayback[] _layers = [];
    private Slot[] _values = [];
    private Dictionary<int, Action<ClipEvent>>? _handlers;
    private HashSet<long>? _reported;
    private bool _resetOnEnable;
    private int _version;

    /// <summary>The graph played; assigning one freezes it (throwing if it is invalid) and starts it from its defaults.</summary>
    public AnimatorGraph? Graph
    {
        get => _graph;
        set
        {
            if (ReferenceEquals(value, _graph))
            {
                return;
            }

            value?.Freeze();
            _graph = value;
            _layersDef = value?.CompiledLayers ?? [];
            _layers = new LayerPlayback[_layersDef.Length];
            _values = new Slot[value?.Parameters.Count ?? 0];
            ResetToDefaults();
        }
    }

    /// <summary>Playback speed of every layer and blend; 0 (or less) freezes the figure, transitions included.</summary>
    public float Speed { get; set; } = 1f;

    public int LayerCount => _layers.Length;

    // ---- parameters ----
    public void SetFloat(string name, float value) => SetFloat(AnimatorGraph.IdOf(name), value, name);

    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    public float GetFloat(string name) => GetFloat(AnimatorGraph.IdOf(name));

    public float GetFloat(int id)
    {
        var i = Find(id, ParameterKind.Float, null, false);
        return i < 0 ? 0f : _values[i].Float;
    }

    public void SetInteger(string name, int value) => SetInteger(AnimatorGraph.IdOf(name), value, name);

    public void SetInteger(int id, int value) => SetInteger(id, value, null);

    public int GetInteger(string name) => GetInteger(AnimatorGraph.IdOf(name));

    public int GetInteger(int id)
    {
        var i = Find(id, ParameterKind.Int, null, false);
        return i < 0 ? 0 : _values[i].Int;
    }

    public void SetBool(string name, bool value) => SetFlag(AnimatorGraph.IdOf(name), value, ParameterKind.Bool, name);

    public void SetBool(int id, bool value) => SetFlag(id, value, ParameterKind.Bool, null);

    public bool GetBool(string name) => GetBool(AnimatorGraph.IdOf(name));

    public bool GetBool(int id)
    {
        var i = Find(id, ParameterKind.Bool, null, false);
        return i >= 0 && _values[i].Flag;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => SetFlag(AnimatorGraph.IdOf(name), true, ParameterKind.Trigger, name);

    public void SetTrigger(int id) => SetFlag(id, true, ParameterKind.Trigger, null);

    public void ResetTrigger(string name) => SetFlag(AnimatorGraph.IdOf(name), false, ParameterKind.Trigger, name);

    public void ResetTrigger(int id) => SetFlag(id, false, ParameterKind.Trigger, null);

    public bool IsTriggerSet(string name) => IsTriggerSet(AnimatorGraph.IdOf(name));

    public bool IsTriggerSet(int id)
    {
        var i = Find(id, ParameterKind.Trigger, null, false);
        return i >= 0 && _values[i].Flag;
    }

    public bool HasParameter(string name) => _graph is not null && _graph.ParameterIndex(AnimatorGraph.IdOf(name)) >= 0;

    // ---- layers and states ----
    public int GetLayerIndex(string name)
    {
        for (var i = 0; i < _layersDef.Length; i++)
        {
            if (_layersDef[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public float GetLayerWeight(int layer) => _layers[CheckLayer(layer)].Weight;

    public void SetLayerWeight(int layer, float weight) => _layers[CheckLayer(layer)].Weight = Math.Clamp(weight, 0f, 1f);

    /// <summary>What the layer plays: during a blend, the state being blended to.</summary>
    public StatePlayback GetCurrentState(int layer = 0)
    {
        ref var lp = ref _layers[CheckLayer(layer)];
        return Describe(_layersDef[layer].States[lp.State], lp.Time);
    }

    /// <summary>During a blend, the state being left (still advancing so the host can mix the two poses); otherwise invalid.</summary>
    public StatePlayback GetPreviousState(int layer = 0)
    {
        ref var lp = ref _layers[CheckLayer(layer)];
        return lp.Previous < 0 ? default : Describe(_layersDef[layer].States[lp.Previous], lp.PreviousTime);
    }

    public bool IsInTransition(int layer = 0) => _layers[CheckLayer(layer)].Previous >= 0;

    /// <summary>0 to 1 through the current blend; 1 when the layer is not blending.</summary>
    public float GetTransitionProgress(int layer = 0)
    {
        ref var lp = ref _layers[CheckLayer(layer)];
        return lp.Previous < 0 ? 1f : Math.Clamp(lp.BlendElapsed / lp.BlendDuration, 0f, 1f);
    }

    public string CurrentStateName(int layer = 0) => GetCurrentState(layer).StateName;

    public int CurrentStateId(int layer = 0) => GetCurrentState(layer).StateId;

    public float NormalizedTime(int layer = 0) => GetCurrentState(layer).NormalizedTime;

    public bool IsInState(string stateName, int layer = 0) => CurrentStateId(layer) == AnimatorGraph.IdOf(stateName);

    /// <summary>Jumps to a state at once (no blend). Layer -1 picks the first layer that has the state.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!TryPlay(AnimatorGraph.IdOf(stateName), layer, normalizedTime))
        {
            throw new ArgumentException($"Animator graph '{_graph?.Name}' on '{SceneObjectOrNull?.Name}' has no state '{stateName}'{(layer >= 0 ? $" in layer {layer}" : string.Empty)}.", nameof(stateName));
        }
    }

    public bool TryPlay(int stateId, int layer = -1, float normalizedTime = 0f)
    {
        for (var l = 0; l < _layersDef.Length; l++)
        {
            if (layer >= 0 && l != layer)
            {
                continue;
            }

            var index = _layersDef[l].IndexOf(stateId);
            if (index >= 0)
            {
                Enter(ref _layers[l], index, Math.Max(0f, normalizedTime));
                _layers[l].Previous = -1;
                _version++;
                return true;
            }
        }

        return false;
    }

    /// <summary>Back to every layer's default state and weight, with every parameter at its default.</summary>
    public void ResetToDefaults()
    {
        _version++;
        for (var l = 0; l < _layers.Length; l++)
        {
            ref var lp = ref _layers[l];
            Enter(ref lp, _layersDef[l].DefaultState, 0f);
            lp.Previous = -1;
            lp.Weight = _layersDef[l].Weight;
        }

        if (_graph is null)
        {
            return;
        }

        var parameters = _graph.Parameters;
        for (var i = 0; i < _values.Length; i++)
        {
            var p = parameters[i];
            _values[i] = new Slot { Float = p.DefaultFloat, Int = p.DefaultInt, Flag = p.DefaultBool };
        }
    }

    // ---- events ----

    /// <summary>Calls <paramref name="handler"/> for every event of that name, besides the receivers on the object.</summary>
    public void AddEventHandler(string eventName, Action<ClipEvent> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers ??= [];
        var id = AnimatorGraph.IdOf(eventName);
        _handlers[id] = _handlers.TryGetValue(id, out var existing) ? existing + handler : handler;
    }

    public void RemoveEventHandler(string eventName, Action<ClipEvent> handler)
    {
        var id = AnimatorGraph.IdOf(eventName);
        if (_handlers is not null && _handlers.TryGetValue(id, out var existing))
        {
            var left = existing - handler;
            if (left is null)
            {
                _handlers.Remove(id);
            }
            else
            {
                _handlers[id] = left;
            }
        }
    }

    // ---- frame ----
    protected internal override void OnEnable()
    {
        if (_resetOnEnable)
        {
            _resetOnEnable = false;
            ResetToDefaults();
        }
    }

    protected internal override void OnDisable()
    {
        // Only a deactivated object starts over; disabling the component alone freezes it where it is.
        if (!SceneObject.ActiveInHierarchy)
        {
            _resetOnEnable = true;
        }
    }

    protected internal override void OnLateUpdate() => Advance(Time.DeltaTime);

    /// <summary>Advances every layer by <paramref name="deltaTime"/> seconds of game time (the late update does this each frame).</summary>
    internal void Advance(float deltaTime)
    {
        // No time passing (speed 0, a zero frame) freezes everything, transitions included: triggers wait.
        var seconds = deltaTime * Speed;
        if (!(seconds > 0f))
        {
            return;
        }

        for (var l = 0; l < _layers.Length; l++)
        {
            if (!AdvanceLayer(l, seconds))
            {
                return; // a handler switched the controller off or restarted it
            }
        }
    }

    private bool AdvanceLayer(int l, float seconds)
    {
        var def = _layersDef[l];
        var version = _version;
        var taken = 0;
        ref var lp = ref _layers[l];
        if (TryTransitions(ref lp, def, -1.0))
        {
            taken++;
        }

        var remaining = (double)seconds;
        while (true)
        {
            var state = def.States[lp.State];
            var rate = Rate(state);
            if (rate <= 0.0 || remaining <= 0.0)
            {
                // A still clip keeps its entry point pending until its play head moves.
                AdvanceBlend(ref lp, def, remaining);
                return true;
            }

            var t0 = lp.Time;
            var t1 = t0 + (remaining * rate);
            var crossing = taken < MaxTransitionsPerFrame ? NextExitCrossing(state, t0, t1) : double.NaN;
            var end = double.IsNaN(crossing) ? t1 : crossing;
            if (!FireEvents(state, t0, end, ref lp, version))
            {
                return false;
            }

            lp.Time = end;
            lp.Fresh = false;
            var used = double.IsNaN(crossing) ? remaining : (end - t0) / rate;
            AdvanceBlend(ref lp, def, used);
            remaining -= used;
            if (double.IsNaN(crossing))
            {
                return true;
            }

            if (TryTransitions(ref lp, def, crossing))
            {
                taken++;
            }
        }
    }

    private bool TryTransitions(ref LayerPlayback lp, CompiledLayer def, double crossing)
    {
        var any = def.AnyState;
        for (var i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if ((t.ToSelf || t.Destination != lp.State) && ConditionsHold(t))
            {
                Take(ref lp, t);
                return true;
            }
        }

        var state = def.States[lp.State];
        var own = state.Transitions;
        for (var i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (ExitReached(t, state, lp.Time, crossing) && ConditionsHold(t))
            {
                Take(ref lp, t);
                return true;
            }
        }

        return false;
    }

    private static bool ExitReached(CompiledTransition t, CompiledState state, double time, double crossing)
    {
        if (!t.HasExitTime)
        {
            return true;
        }

        if (t.RepeatsPerLoop(state))
        {
            // Looping exit points only count at the moment the play head passes them.
            return crossing >= 0.0 && Math.Abs(crossing - Math.Floor(crossing) - t.ExitTime) < 1e-6;
        }

        return time + 1e-9 >= t.ExitTime;
    }

    private static double NextExitCrossing(CompiledState state, double t0, double t1)
    {
        var best = double.NaN;
        var own = state.Transitions;
        for (var i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (!t.HasExitTime)
            {
                continue;
            }

            double p;
            if (t.RepeatsPerLoop(state))
            {
                p = Math.Floor(t0) + t.ExitTime;
                if (p <= t0)
                {
                    p += 1.0;
                }
            }
            else
            {
                p = t.ExitTime;
                if (p <= t0)
                {
                    continue;
                }
            }

            if (p <= t1 && (double.IsNaN(best) || p < best))
            {
                best = p;
            }
        }

        return best;
    }

    private bool ConditionsHold(CompiledTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            ref var v = ref _values[c.Parameter];
            var holds = c.Kind switch
            {
                ConditionKind.Greater => (c.IsInt ? v.Int : v.Float) > c.Threshold,
                ConditionKind.Less => (c.IsInt ? v.Int : v.Float) < c.Threshold,
                ConditionKind.Equals => v.Int == (int)MathF.Round(c.Threshold),
                ConditionKind.NotEquals => v.Int != (int)MathF.Round(c.Threshold),
                ConditionKind.True or ConditionKind.Trigger => v.Flag,
                ConditionKind.False => !v.Flag,
                _ => false,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void Take(ref LayerPlayback lp, CompiledTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Length; i++)
        {
            if (conditions[i].Kind == ConditionKind.Trigger)
            {
                _values[conditions[i].Parameter].Flag = false;
            }
        }

        if (t.Duration > 0f)
        {
            lp.Previous = lp.State;
            lp.PreviousTime = lp.Time;
            lp.BlendDuration = t.Duration;
            lp.BlendElapsed = 0f;
        }
        else
        {
            lp.Previous = -1;
        }

        Enter(ref lp, t.Destination, 0.0);
    }

    private static void Enter(ref LayerPlayback lp, int state, double time)
    {
        lp.State = state;
        lp.Time = time;
        lp.Fresh = true;
    }

    private void AdvanceBlend(ref LayerPlayback lp, CompiledLayer def, double seconds)
    {
        if (lp.Previous < 0)
        {
            return;
        }

        lp.PreviousTime += seconds * Rate(def.States[lp.Previous]);
        lp.BlendElapsed += (float)seconds;
        if (lp.BlendElapsed >= lp.BlendDuration)
        {
            lp.Previous = -1;
        }
    }

    /// <summary>Normalized time per second of playback.</summary>
    private double Rate(CompiledState state)
    {
        var speed = state.Speed;
        if (state.SpeedParameter >= 0)
        {
            speed *= _values[state.SpeedParameter].Float;
        }

        return speed > 0f ? speed / state.Length : 0.0;
    }

    /// <summary>Fires the events the play head reaches going from t0 to t1 (t0 itself only right after entering). False when a handler stopped or restarted the controller.</summary>
    private bool FireEvents(CompiledState state, double t0, double t1, ref LayerPlayback lp, int version)
    {
        var events = state.Events;
        if (events.Length == 0 || lp.Weight <= 0f)
        {
            return true;
        }

        var inclusive = lp.Fresh;
        var firstLoop = state.Looping ? Math.Floor(t0) : 0.0;
        var lastLoop = state.Looping ? Math.Floor(t1) : 0.0;
        for (var k = firstLoop; k <= lastLoop; k++)
        {
            for (var i = 0; i < events.Length; i++)
            {
                var at = k + events[i].NormalizedTime;
                if (at > t1)
                {
                    break;
                }

                if (at > t0 || (inclusive && at >= t0))
                {
                    Dispatch(in events[i]);
                    if (version != _version || !IsActiveAndEnabled)
                    {
                        return false;
                    }
                }
            }
        }

        return true;
    }

    private void Dispatch(in ClipEvent e)
    {
        var handled = false;
        if (_handlers is not null && _handlers.TryGetValue(e.Id, out var handler))
        {
            handled = true;
            try
            {
                handler(e);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Animation event '{e.Name}' on {SceneObject.Name}");
            }
        }

        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is IAnimationEventReceiver receiver && c.Enabled && !c.IsDestroyed)
            {
                handled = true;
                try
                {
                    receiver.OnAnimationEvent(this, in e);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"Animation event '{e.Name}' in {c}");
                }
            }
        }

        if (!handled)
        {
            ReportOnce(e.Id, 0, $"Animation event '{e.Name}' of state '{e.StateName}' on '{SceneObject.Name}' has no receiver.");
        }
    }

    // ---- parameter plumbing ----
    private void SetFloat(int id, float value, string? name)
    {
        var i = Find(id, ParameterKind.Float, name, true);
        if (i >= 0)
        {
            _values[i].Float = value;
        }
    }

    private void SetInteger(int id, int value, string? name)
    {
        var i = Find(id, ParameterKind.Int, name, true);
        if (i >= 0)
        {
            _values[i].Int = value;
        }
    }

    private void SetFlag(int id, bool value, ParameterKind kind, string? name)
    {
        var i = Find(id, kind, name, true);
        if (i >= 0)
        {
            _values[i].Flag = value;
        }
    }

    /// <summary>Index of the parameter if it exists with that kind; a write to a missing or differently typed one has no effect (reported once).</summary>
    private int Find(int id, ParameterKind kind, string? name, bool report)
    {
        var index = _graph?.ParameterIndex(id) ?? -1;
        if (index >= 0 && _graph!.Parameters[index].Kind == kind)
        {
            return index;
        }

        if (report)
        {
            var label = name is null ? $"#{id}" : $"'{name}'";
            var owner = SceneObjectOrNull?.Name ?? "(unattached)";
            ReportOnce(id, 1 + (int)kind, index < 0
                ? $"Animation controller on '{owner}': graph '{_graph?.Name ?? "(none)"}' has no parameter {label}; the write is ignored."
                : $"Animation controller on '{owner}': parameter {label} of graph '{_graph!.Name}' is a {_graph.Parameters[index].Kind.ToString().ToLowerInvariant()}, not a {kind.ToString().ToLowerInvariant()}; the write is ignored.");
        }

        return -1;
    }

    private void ReportOnce(int id, int kind, string message)
    {
        _reported ??= [];
        if (_reported.Add(((long)kind << 32) | (uint)id))
        {
            Log.Warning(message);
        }
    }

    private int CheckLayer(int layer)
    {
        if ((uint)layer >= (uint)_layers.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Animation controller on '{SceneObjectOrNull?.Name}' has {_layers.Length} layer(s).");
        }

        return layer;
    }

    private static StatePlayback Describe(CompiledState s, double time) => new(s.Name, s.Id, s.Clip.Name, (float)time, s.Length, s.Looping);

    private struct Slot
    {
        public float Float;
        public int Int;
        public bool Flag;
    }

    private struct LayerPlayback
    {
        public int State;
        public double Time;

        /// <summary>Just entered: the entry point itself still counts as reached.</summary>
        public bool Fresh;
        public int Previous;
        public double PreviousTime;
        public float BlendDuration;
        public float BlendElapsed;
        public float Weight;
    }
}
