namespace Holdout.Engine.Animation;

/// <summary>An authored event: a time (normalized or in seconds) and the arguments handed to receivers.</summary>
public sealed record ClipEventDefinition(string Name, float Time, bool InSeconds, int IntArgument, float FloatArgument, string? StringArgument);
