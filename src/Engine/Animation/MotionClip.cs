namespace Holdout.Engine.Animation;

/// <summary>
/// What a state plays: a named motion with a length in seconds. The host poses figures from the clip name
/// and the state's normalized time; the engine only needs the length and whether it loops.
/// </summary>
public sealed record MotionClip(string Name, float Length, bool Looping = false);

/// <summary>Type of a graph parameter.</summary>
public enum ParameterKind
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that stays set until a transition that tests it is taken (or it is reset).</summary>
    Trigger,
}

/// <summary>Test a transition makes on one parameter.</summary>
public enum ConditionKind
{
    /// <summary>Float or int parameter above the threshold.</summary>
    Greater,

    /// <summary>Float or int parameter below the threshold.</summary>
    Less,

    /// <summary>Int parameter equal to the threshold.</summary>
    Equals,

    /// <summary>Int parameter different from the threshold.</summary>
    NotEquals,

    /// <summary>Bool parameter set.</summary>
    True,

    /// <summary>Bool parameter clear.</summary>
    False,

    /// <summary>Trigger parameter set; taking the transition consumes it.</summary>
    Trigger,
}
