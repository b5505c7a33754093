namespace Holdout.Engine.Core;

/// <summary>
/// A per-scene service that the loop drives at fixed stages of the frame (physics world, path agents,
/// tweens). Created on first request through <see cref="Scene.GetSystem{T}"/> and dropped with the scene.
/// </summary>
public abstract class SceneSystem
{
    public Scene Scene { get; internal set; } = null!;

    /// <summary>Called once when the system is created for its scene.</summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>At the start of the frame, right after the input snapshot and before the physics steps (UI dispatch).</summary>
    protected internal virtual void FrameStart(float dt)
    {
    }

    /// <summary>Inside every fixed step, after the components' physics-step hooks.</summary>
    protected internal virtual void PhysicsStep(float dt)
    {
    }

    /// <summary>After the routines of the frame.</summary>
    protected internal virtual void AgentsStep(float dt)
    {
    }

    /// <summary>After the path agents.</summary>
    protected internal virtual void TweensStep(float dt)
    {
    }

    /// <summary>At the end of the frame, after deferred destroys.</summary>
    protected internal virtual void EndOfFrame()
    {
    }

    protected internal virtual void OnUnload()
    {
    }
}

internal static class SceneSystemSlot
{
    private static int _next;

    internal static int Allocate() => Interlocked.Increment(ref _next) - 1;
}

internal static class SceneSystemSlot<T>
    where T : SceneSystem
{
    internal static readonly int Index = SceneSystemSlot.Allocate();
}
