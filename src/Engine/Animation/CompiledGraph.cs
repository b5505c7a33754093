/*
 * Holds what AnimatorGraph.Freeze produces: layers own states, states own transitions, and
 * transitions own conditions. Links between them are array positions instead of names or
 * references, so an index has meaning only within its own layer's States or the graph's parameter
 * list.
 */
namespace Holdout.Engine.Animation;

// The compiled form of a graph: flat arrays with indices, read by every controller that plays it.
internal sealed class CompiledLayer(string name, float weight, int defaultState, CompiledState[] states, CompiledTransition[] anyState)
{
    public readonly string Name = name;
    public readonly float Weight = weight;
    public readonly int DefaultState = defaultState;
    public readonly CompiledState[] States = states;
    public readonly CompiledTransition[] AnyState = anyState;

    /// <summary>
    /// Linear scan; ids are unique within a layer, so the first match is the only one. Returns -1
    /// if the layer has no such state.
    /// </summary>
    public int IndexOf(int stateId)
    {
        for (var i = 0; i < States.Length; i++)
        {
            if (States[i].Id == stateId)
            {
                return i;
            }
        }

        return -1;
    }
}

internal sealed class CompiledState(string name, int id, MotionClip clip, float speed, int speedParameter, ClipEvent[] events)
{
    public readonly string Name = name;
    public readonly int Id = id;
    public readonly MotionClip Clip = clip;
    public readonly float Length = clip.Length;
    public readonly bool Looping = clip.Looping;
    public readonly float Speed = speed;
    /// <summary>
    /// Index in the graph's parameters, or -1 when no parameter scales the speed.
    /// </summary>
    public readonly int SpeedParameter = speedParameter;
    public readonly ClipEvent[] Events = events;
    /// <summary>
    /// Not readonly because Compile assigns it in a second pass, after all states of the layer
    /// exist.
    /// </summary>
    public CompiledTransition[] Transitions = [];
}

internal sealed class CompiledTransition(int destination, bool hasExitTime, float exitTime, float duration, bool toSelf, CompiledCondition[] conditions)
{
    public readonly int Destination = destination;
    public readonly bool HasExitTime = hasExitTime;
    /// <summary>
    /// On a looping clip 0.8 makes RepeatsPerLoop true, while 1 or 1.5 makes it false.
    /// </summary>
    public readonly float ExitTime = exitTime;
    public readonly float Duration = duration;
    public readonly bool ToSelf = toSelf;
    public readonly CompiledCondition[] Conditions = conditions;

    /// <summary>Tested at the same point of every loop rather than once.</summary>
    public bool RepeatsPerLoop(CompiledState source) => HasExitTime && source.Looping && ExitTime < 1f;
}

internal readonly record struct CompiledCondition(int Parameter, ConditionKind Kind, float Threshold, bool IsInt);
