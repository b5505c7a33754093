/*
 * Finds by reflection which per-frame hooks a component type overrides and caches the answer as
 * flags, so the lookup cost is not paid again for a type already seen.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Holdout.Engine.Core;

/// <summary>Which per-frame hooks a component type overrides, worked out once per type.</summary>
[Flags]
internal enum FrameCalls
{
    None = 0,
    Update = 1,
    PhysicsStep = 2,
    LateUpdate = 4,
}

internal static class FrameCallsOfType
{
    private static readonly ConcurrentDictionary<Type, FrameCalls> Cache = new();

    public static FrameCalls Of(Type type) => Cache.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.OnUpdate)) ? FrameCalls.Update : FrameCalls.None)
        | (Overrides(t, nameof(Component.OnPhysicsStep)) ? FrameCalls.PhysicsStep : FrameCalls.None)
        | (Overrides(t, nameof(Component.OnLateUpdate)) ? FrameCalls.LateUpdate : FrameCalls.None));

    /// <summary>
    /// The lookup returns the most derived parameterless method, so an override inherited from an
    /// intermediate base class counts too.
    /// </summary>
    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
