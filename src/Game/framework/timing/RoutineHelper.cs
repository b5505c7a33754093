using Holdout.Engine.Core;

namespace Template.Scripts.Utils;

/// <summary>
/// Runs routines for plain objects that cannot run their own (the soldiers' attack state). Its inherited
/// StartRoutine and StopRoutine do the work; a null handle is ignored.
/// </summary>
public sealed class RoutineHelper : Component
{
    /// <summary>The last one that came to life.</summary>
    public static RoutineHelper? instance;

    protected override void OnCreate() => instance = this;
}
