namespace Holdout.Engine.Animation;

/// <summary>
/// An authored moment of a state's clip that calls the game (a hit frame, a footstep). Carries optional
/// arguments for handlers that take one (for instance a count).
/// </summary>
public readonly struct ClipEvent
{
    internal ClipEvent(string name, float normalizedTime, int intArgument, float floatArgument, string? stringArgument, string stateName, int layer)
    {
        Name = name;
        Id = AnimatorGraph.IdOf(name);
        NormalizedTime = normalizedTime;
        IntArgument = intArgument;
        FloatArgument = floatArgument;
        StringArgument = stringArgument;
        StateName = stateName;
        Layer = layer;
    }

    /// <summary>Name of the operation the event calls.</summary>
    public string Name { get; }

    /// <summary><see cref="AnimatorGraph.IdOf"/> of <see cref="Name"/>, so receivers can switch on a cached number.</summary>
    public int Id { get; }

    /// <summary>Position in the clip, 0 = start, 1 = end.</summary>
    public float NormalizedTime { get; }

    public int IntArgument { get; }

    public float FloatArgument { get; }

    public string? StringArgument { get; }

    /// <summary>State whose clip carries the event.</summary>
    public string StateName { get; }

    public int Layer { get; }

    public override string ToString() => $"{Name}@{NormalizedTime:0.###} ({StateName})";
}

/// <summary>
/// Implemented by components that take the animation events of the controller on their own object.
/// Every enabled receiver on that object gets every event.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationController source, in ClipEvent clipEvent);
}
