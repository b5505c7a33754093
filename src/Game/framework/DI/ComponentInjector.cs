using Holdout.Engine.Core;
using Template.Scripts.Signal;

namespace Template.Scripts.DI;

/// <summary>
/// The scene's composition root, on its system object. Gathers the scene's injectables once, wires every
/// <see cref="InjectedComponent"/> as it comes to life, and at its own first frame runs the synchronized
/// start of all components registered so far: every phase 1, then each phase 2 with its phase-3 routine.
/// </summary>
public sealed class ComponentInjector : Component
{
    private static ComponentInjector? _instance;

    private readonly List<object?> _toInject = [];
    private readonly GeneralInstaller _generalInstaller = new();
    private readonly List<InjectedComponent> _injectOnStart = [];
    private readonly SignalBus _signal = new();
    private bool _wasStart;
    private bool _starting;
    private bool _gathered;

    /// <summary>
    /// The active scene's injector, found and gathered on first use after a scene load; none when the scene has none.
    /// One left behind by another scene (or another loop) counts as gone.
    /// </summary>
    public static ComponentInjector? Instance
    {
        get
        {
            var current = _instance;
            var scene = GameLoop.Current?.Scenes.Active;
            if (current is not null && !current.IsDestroyed && ReferenceEquals(current.SceneObject.Scene, scene))
            {
                return current;
            }

            _instance = null;
            var found = scene?.FindComponent<ComponentInjector>();
            if (found is not null)
            {
                _instance = found;
                found.Init();
            }

            return found;
        }
    }

    /// <summary>The scene's bus, created with the injector and owned by it.</summary>
    public SignalBus SignalBus => _signal;

    /// <summary>True once the queued start has run.</summary>
    public bool WasStart => _wasStart;

    /// <summary>The injectables in gathering order (system object depth-first, single components, the bus).</summary>
    public IReadOnlyList<object?> Injectables => _toInject;

    /// <summary>Gathers the injectables, once.</summary>
    public void Init()
    {
        if (_gathered)
        {
            return;
        }

        _gathered = true;
        var services = new List<Component>();
        SceneObject.GetComponentsInChildren(services, includeInactive: false);
        for (var i = 0; i < services.Count; i++)
        {
            _toInject.Add(services[i]);
            if (services[i] is SingleComponent single)
            {
                Log.Error($"Single component {single} sits under the system object '{SceneObject.Name}': single components must not be placed there; use ordinary components on the system object instead.");
            }
        }

        var singles = SceneObjectUtils.Find<SingleComponent>();
        for (var i = 0; i < singles.Count; i++)
        {
            _toInject.Add(singles[i]);
        }

        _toInject.Add(_signal);
    }

    /// <summary>Wires one component; before the queued start it is queued, afterwards it is started at once.</summary>
    public void FixDependencies(InjectedComponent component)
    {
        ArgumentNullException.ThrowIfNull(component);
        _generalInstaller.Inject(component, _toInject);
        _generalInstaller.SubscribeSignals(_signal, component);
        if (!_wasStart && !_starting)
        {
            _injectOnStart.Add(component);
            return;
        }

        // Also taken by components that come to life while the queue is being walked, so the walk never changes under it.
        StartNow(component);
    }

    public void ClearObject(InjectedComponent component) => _generalInstaller.UnSubscribeSignals(_signal, component);

    /// <summary>Removes every subscription of the bus.</summary>
    public void ClearAll() => _signal.Clear();

    protected override void OnFirstFrame()
    {
        if (_wasStart)
        {
            return;
        }

        _starting = true;
        try
        {
            for (var i = 0; i < _injectOnStart.Count; i++)
            {
                SyncStart(_injectOnStart[i]);
            }

            for (var i = 0; i < _injectOnStart.Count; i++)
            {
                SyncAfterStart(_injectOnStart[i]);
            }
        }
        finally
        {
            _starting = false;
            _wasStart = true;
            _injectOnStart.Clear();
        }
    }

    private static void StartNow(InjectedComponent component)
    {
        SyncStart(component);
        SyncAfterStart(component);
    }

    // One component's failure must not keep the rest of the scene from starting.
    private static void SyncStart(InjectedComponent component)
    {
        try
        {
            component.OnSyncStart();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"OnSyncStart of {component}");
        }
    }

    private static void SyncAfterStart(InjectedComponent component)
    {
        try
        {
            component.OnSyncStartInternal();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"OnSyncAfterStart of {component}");
        }
    }
}
