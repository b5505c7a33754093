using System.Collections;
using Holdout.Engine.Core;
using Template.Scripts.Signal;

namespace Template.Scripts.DI;

/// <summary>
/// Base of every wired component. At its creation it is wired by the scene's injector (marked fields filled,
/// marked handlers subscribed) and then started in three phases: <see cref="OnSyncStart"/>,
/// <see cref="OnSyncAfterStart"/>, and the routine of <see cref="OnSyncLastCallRoutine"/>. Classes with marks
/// are partial; the injection generator writes their overrides of the wiring hooks below.
/// </summary>
public abstract partial class InjectedComponent : Component
{
    [In]
    protected SignalBus _signalBus = null!;

    [In]
    protected SceneProgression _sceneProgression = null!;

    /// <summary>Creation hook: registers with the scene's injector. Sealed: wiring must not be skipped.</summary>
    protected sealed override void OnCreate() => ComponentInjector.Instance?.FixDependencies(this);

    /// <summary>Destruction hook: unsubscribes the marked handlers. An override replaces this clean-up.</summary>
    protected override void OnDestroyed()
    {
        var injector = ComponentInjector.Instance;
        injector?.ClearObject(this);
    }

    /// <summary>Phase 1: every component present at load runs this before any of them runs phase 2.</summary>
    public virtual void OnSyncStart()
    {
    }

    /// <summary>Phase 2.</summary>
    public virtual void OnSyncAfterStart()
    {
    }

    /// <summary>Phase 3: started right after this component's phase 2, if its object is active. The default waits one frame.</summary>
    public virtual IEnumerator OnSyncLastCallRoutine()
    {
        yield return null;
    }

    /// <summary>Runs phase 2 and, when the object is active in the hierarchy, starts the phase-3 routine.</summary>
    public void OnSyncStartInternal()
    {
        OnSyncAfterStart();
        if (!IsDestroyed && SceneObject.ActiveInHierarchy)
        {
            RunRoutine(OnSyncLastCallRoutine());
        }
    }

    // ---- wiring hooks: generated overrides chain to these ----

    /// <summary>Fills this class's marked fields, then the base class's. The root's two fields are filled here.</summary>
    protected virtual void InjectMarkedFields(InjectionScope scope)
    {
        _signalBus = scope.In(_signalBus)!;
        _sceneProgression = scope.In(_sceneProgression)!;
    }

    /// <summary>
    /// Subscribes this class's marked handlers, then the base class's. <paramref name="inherited"/> is true when
    /// called for a subclass, whose wiring leaves out private handlers of its bases.
    /// </summary>
    protected virtual void SubscribeMarked(SignalBus bus, bool inherited)
    {
    }

    protected virtual void UnSubscribeMarked(SignalBus bus, bool inherited)
    {
    }

    internal void RunInjectMarkedFields(InjectionScope scope) => InjectMarkedFields(scope);

    internal void RunSubscribeMarked(SignalBus bus) => SubscribeMarked(bus, false);

    internal void RunUnSubscribeMarked(SignalBus bus) => UnSubscribeMarked(bus, false);
}
