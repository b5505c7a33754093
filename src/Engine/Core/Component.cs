using System.Collections;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Core;

/// <summary>
/// Base of every behaviour attached to a scene object. Hooks run in this order: creation (when the object
/// is first active), enable, first frame (before the first frame update while enabled), then per frame
/// physics step, update and late update; disable and destruction at the end.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;
    internal List<Routine>? _routines;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    internal SceneObject? SceneObjectOrNull => _sceneObject;

    public Transform Transform => SceneObject.Transform;

    public Scene Scene => SceneObject.Scene;

    public GameTime Time => SceneObject.Scene.Loop.Time;

    public GameRandom Random => SceneObject.Scene.Loop.Random;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>Set once the creation hook has run.</summary>
    public bool IsCreated { get; internal set; }

    internal bool IsStarted { get; set; }

    /// <summary>In the scene's list of components waiting for their first-frame call.</summary>
    internal bool AwaitsFirstFrame { get; set; }

    /// <summary>When the creation hook ran, counted per scene: first-frame calls go in this order.</summary>
    internal long CreationOrder { get; set; }

    internal bool EnabledCalled { get; set; }

    public bool IsDestroyed { get; internal set; }

    internal bool IsPendingDestroy { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_sceneObject is not null && IsCreated && !IsDestroyed)
            {
                Scene.RefreshEnabled(this);
            }
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && _sceneObject is { ActiveInHierarchy: true } && !IsDestroyed;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Starts a routine on this component. Its code up to its first wait runs inside this call.
    /// A routine ends when it returns, is stopped, or its object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine that is never stopped by hand (it still ends with its object, like any routine). No handle
    /// comes back, so the scene reuses its wrapper: frequent short routines (a zombie's strike) allocate nothing.
    /// </summary>
    public void RunRoutine(IEnumerator routine) => Scene.Routines.StartDetached(this, routine);

    /// <summary>Room for <paramref name="count"/> routines running at once on this component, made now rather than at the first.</summary>
    protected void ReserveRoutines(int count)
    {
        _routines ??= new List<Routine>(count);
        _routines.Capacity = Math.Max(_routines.Capacity, count);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines()
    {
        if (_routines is null)
        {
            return;
        }

        for (var i = _routines.Count - 1; i >= 0; i--)
        {
            _routines[i].Stop();
        }
    }

    internal void StopRoutinesForDeactivation() => StopAllRoutines();

    /// <summary>Creation hook: runs once, when the object is created active or first activated.</summary>
    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Runs once, before the first frame update in which the component is enabled.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    /// <summary>Runs every fixed physics step (0.02 s), before bodies integrate.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    /// <summary>Destruction hook: runs once when the object or component is destroyed, if it was created.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnContactEnter(Contact contact)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name}.{GetType().Name}";
}
