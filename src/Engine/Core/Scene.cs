/*
 * Keeps the object tree of a scene and drives its components from creation to destruction. A
 * component wakes in Awaken, which runs when it is added to an active object, when its object is
 * first activated, or when the outermost build scope ends. It then waits for RunFirstFrameCalls,
 * and only started, active and enabled components get the physics, update and late-update calls.
 * Destroy only queues, while RunEndOfFrame empties the queues through DestroyImmediate and then
 * sweeps the component lists. Flags on each component (IsCreated, EnabledCalled, AwaitsFirstFrame,
 * IsStarted) are set before the matching hook, so hooks can call back into the scene without being
 * run twice.
 */
using System.Numerics;
using Holdout.Engine.Animation;

namespace Holdout.Engine.Core;

/// <summary>
/// One loaded scene: its objects, the components that receive frame calls, its routines and its systems.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];
    /// <summary>
    /// Destroyed components stay here until the sweep in RunEndOfFrame, so a walk over this list
    /// has to check IsDestroyed.
    /// </summary>
    private readonly List<Component> _live = [];

    // The live components whose type has a body for each per-frame call, in the same order as _live: most
    // components (shapes, colliders) have none, and calling their empty hooks three times a frame adds up.
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _physicsSteppers = [];
    private readonly List<Component> _lateUpdaters = [];
    /// <summary>
    /// Awake components still owed their first-frame call. AwaitsFirstFrame on a component mirrors
    /// its presence here and prevents a second entry.
    /// </summary>
    private readonly List<Component> _pendingFirstFrame = [];
    private static readonly Comparison<Component> ByCreation = static (a, b) => a.CreationOrder.CompareTo(b.CreationOrder);
    /// <summary>
    /// Last creation number given out. Numbers start at 1, so the zero that RunFirstFrameCalls
    /// starts from lies below each of them.
    /// </summary>
    private long _created;

    // A component came back to the first-frame list after others were added: the list is sorted before the next pass.
    private bool _pendingOutOfOrder;
    /// <summary>
    /// Components added or activated inside a build scope, waiting for EndBuild. One may be listed
    /// twice if its object was switched off and on again in the scope; the IsCreated check there
    /// skips the repeat.
    /// </summary>
    private readonly List<Component> _pendingCreation = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    /// <summary>
    /// At is an absolute game time: a destroy asked for at time 10 with a delay of 2.5 is stored as
    /// 12.5.
    /// </summary>
    private readonly List<(SceneObject Obj, double At)> _delayedDestroys = [];
    private readonly List<SceneSystem> _systems = [];
    /// <summary>
    /// Indexed by SceneSystemSlot&lt;T&gt;.Index, which makes a lookup one array read. Null marks a
    /// system this scene has not made; _systems holds the same systems in the order they run.
    /// </summary>
    private SceneSystem?[] _systemSlots = new SceneSystem?[8];
    /// <summary>
    /// Emptied lists kept for DestroyImmediate. It is a stack because a hook may start another tree
    /// walk before the current one has finished with its list.
    /// </summary>
    private readonly Stack<List<SceneObject>> _spareWalks = new();
    private int _buildDepth;
    /// <summary>
    /// Set when something was destroyed, so that RunEndOfFrame sweeps the component lists only in
    /// frames that need it.
    /// </summary>
    private bool _liveDirty;

    internal Scene(GameLoop loop, int buildIndex, string name)
    {
        Loop = loop;
        BuildIndex = buildIndex;
        Name = name;
        Routines = new RoutineScheduler(this);
    }

    public GameLoop Loop { get; }

    public int BuildIndex { get; }

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public RoutineScheduler Routines { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Components whose creation hook has run and which are not destroyed, in creation order.</summary>
    public int LiveComponentCount => _live.Count;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        // The object joins the roots first, even when it gets a parent: Reparent sees it as a
        // former root and takes it out again.
        _roots.Add(obj);
        if (parent is not null)
        {
            Reparent(obj, parent, false);
        }

        return obj;
    }

    public SceneObject CreateObject(string name, Vector3 position, SceneObject? parent = null)
    {
        var obj = CreateObject(name, parent);
        // Set after parenting, so the transform already has its parent when the position is
        // applied.
        obj.Transform.Position = position;
        return obj;
    }

    /// <summary>
    /// Within a build scope creation hooks are held back and run, in creation order, when the outermost scope ends,
    /// so a whole tree is configured before any of its components comes to life.
    /// </summary>
    public BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    internal void EndBuild()
    {
        // With two scopes open, ending the inner one takes the depth from 2 to 1 and wakes
        // nothing. At zero the hooks run outside any scope: a component added by a hook wakes at
        // once, and a scope opened in a hook wakes the rest of the list when it ends and clears
        // it, which also ends this loop.
        if (--_buildDepth > 0)
        {
            return;
        }

        // Hooks may create further objects; they are appended and handled in the same pass.
        for (var i = 0; i < _pendingCreation.Count; i++)
        {
            var c = _pendingCreation[i];
            // A component whose object is inactive is dropped from the list without harm: as
            // IsCreated is still false, ApplyActivation wakes it at its first activation.
            if (!c.IsCreated && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
            {
                Awaken(c);
            }
        }

        _pendingCreation.Clear();
    }

    public bool IsBuilding => _buildDepth > 0;

    /// <summary>
    /// Returns the scene's one system of this type, making it on first request. The order of first
    /// requests is therefore the order in which systems run in each stage.
    /// </summary>
    public T GetSystem<T>()
        where T : SceneSystem, new()
    {
        var index = SceneSystemSlot<T>.Index;
        if (index < _systemSlots.Length && _systemSlots[index] is T existing)
        {
            return existing;
        }

        var system = new T { Scene = this };
        if (index >= _systemSlots.Length)
        {
            // Doubles the array, or goes straight to the needed size if that is larger: from 8
            // slots, index 8 gives 16 and index 20 gives 21.
            Array.Resize(ref _systemSlots, Math.Max(index + 1, _systemSlots.Length * 2));
        }

        // Registered before OnAttached, so a system that asks for itself there, directly or
        // through another system, finds this instance instead of making a second one.
        _systemSlots[index] = system;
        _systems.Add(system);
        system.OnAttached();
        return system;
    }

    /// <summary>
    /// Looks up without creating: null means that nobody has asked for the system through GetSystem
    /// yet.
    /// </summary>
    public T? TryGetSystem<T>()
        where T : SceneSystem
    {
        var index = SceneSystemSlot<T>.Index;
        return index < _systemSlots.Length ? _systemSlots[index] as T : null;
    }

    public IReadOnlyList<SceneSystem> Systems => _systems;

    /// <summary>Destroys an object (and its descendants) at the end of this frame, or after a delay of game time.</summary>
    public void Destroy(SceneObject obj, float delay = 0f)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (delay > 0f)
        {
            // The object is not marked as pending, so it can still be destroyed sooner by another
            // call. The entry then comes due on a destroyed object and the check above ignores it.
            _delayedDestroys.Add((obj, Loop.Time.Time + delay));
            return;
        }

        // The mark keeps an object from entering the queue twice in one frame.
        if (!obj.IsPendingDestroy)
        {
            obj.IsPendingDestroy = true;
            _destroyQueue.Add(obj);
        }
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed || component.IsPendingDestroy)
        {
            return;
        }

        component.IsPendingDestroy = true;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>First active component of the kind in the scene, roots in order, each depth-first.</summary>
    public T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var found = _roots[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Adds to the given list without clearing it first, so a caller that reuses a list must empty
    /// it.
    /// </summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            _roots[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> FindComponents<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        FindComponents(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Checks a root, then its descendants, before going on to the next root. Activity is not
    /// tested here.
    /// </summary>
    public SceneObject? FindObject(string name)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            // A destroyed root can still be listed while its destruction hooks run, because
            // DestroyImmediate unlinks it only after them.
            if (_roots[i].Name == name && !_roots[i].IsDestroyed)
            {
                return _roots[i];
            }

            var deep = _roots[i].FindDescendant(name);
            if (deep is not null)
            {
                return deep;
            }
        }

        return null;
    }

    // ---- lifecycle plumbing ----
    internal void OnComponentAdded(Component component)
    {
        if (!component.SceneObject.ActiveInHierarchy)
        {
            return; // comes to life at first activation
        }

        if (_buildDepth > 0)
        {
            _pendingCreation.Add(component);
            return;
        }

        Awaken(component);
    }

    private void Awaken(Component c)
    {
        // Set before any hook runs, so an activation change made by OnCreate leads to
        // RefreshEnabled and not to a second awakening.
        c.IsCreated = true;
        _live.Add(c);
        // The runtime type decides which lists the component joins. One with bodies for the update
        // and late-update calls goes into _live, _updaters and _lateUpdaters, and is not visited
        // in the physics step.
        var calls = FrameCallsOfType.Of(c.GetType());
        if ((calls & FrameCalls.Update) != 0)
        {
            _updaters.Add(c);
        }

        if ((calls & FrameCalls.PhysicsStep) != 0)
        {
            _physicsSteppers.Add(c);
        }

        if ((calls & FrameCalls.LateUpdate) != 0)
        {
            _lateUpdaters.Add(c);
        }

        c.CreationOrder = ++_created;
        c.AwaitsFirstFrame = true;
        _pendingFirstFrame.Add(c);
        Invoke(c, static x => x.OnCreate(), "creation hook");
        // OnCreate may have disabled or destroyed the component, deactivated its object, or
        // already caused OnEnable through RefreshEnabled, so everything is checked again.
        if (c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Invoke(c, static x => x.OnEnable(), "OnEnable");
        }
    }

    /// <summary>
    /// Brings the hooks in line with the current state. EnabledCalled remembers which of the pair
    /// ran last, so OnEnable and OnDisable alternate and a repeated call with nothing changed does
    /// nothing.
    /// </summary>
    internal void RefreshEnabled(Component c)
    {
        // RunFirstFrameCalls drops a component that is disabled or inactive when its turn comes.
        // This puts it back, at the end of the list, hence the request for a sort.
        if (c.Enabled && c.SceneObject.ActiveInHierarchy && !c.IsStarted && !c.AwaitsFirstFrame)
        {
            c.AwaitsFirstFrame = true;
            _pendingFirstFrame.Add(c);
            _pendingOutOfOrder = true;
        }

        if (c.Enabled && c.SceneObject.ActiveInHierarchy && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Invoke(c, static x => x.OnEnable(), "OnEnable");
        }
        else if (!c.Enabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    internal void Reparent(SceneObject obj, SceneObject? parent, bool worldPositionStays)
    {
        // Read before SetParent, which changes the answer. Only a move between root and child
        // touches _roots; a move from one parent to another leaves it alone.
        var wasRoot = obj.Parent is null;
        obj.Transform.SetParent(parent?.Transform, worldPositionStays);
        if (wasRoot && parent is not null)
        {
            _roots.Remove(obj);
        }
        else if (!wasRoot && parent is null)
        {
            _roots.Add(obj);
        }

        // The new parent may be active where the old one was not, or the reverse, so the whole
        // subtree is worked out again.
        RefreshActivation(obj);
    }

    internal void RefreshActivation(SceneObject obj)
    {
        // A root has no parent to hold it back and depends on its own ActiveSelf alone.
        var parentActive = obj.Parent?.ActiveInHierarchy ?? true;
        ApplyActivation(obj, parentActive && obj.ActiveSelf);
    }

    /// <summary>
    /// Applies the state to the object and then to its descendants, so a parent's hooks run before
    /// its children's. Hooks run only where the effective state changes: a child with ActiveSelf
    /// false stays inactive when its parent is switched on.
    /// </summary>
    private void ApplyActivation(SceneObject obj, bool active)
    {
        if (obj.ActiveInHierarchy != active)
        {
            obj.SetActiveInHierarchy(active);
            var comps = obj.Components;
            if (active)
            {
                for (var i = 0; i < comps.Count; i++)
                {
                    var c = comps[i];
                    if (c.IsDestroyed)
                    {
                        continue;
                    }

                    if (!c.IsCreated)
                    {
                        if (_buildDepth > 0)
                        {
                            _pendingCreation.Add(c);
                        }
                        else
                        {
                            Awaken(c);
                        }
                    }
                    else
                    {
                        RefreshEnabled(c);
                    }
                }
            }
            else
            {
                for (var i = 0; i < comps.Count; i++)
                {
                    var c = comps[i];
                    // Deactivation ends the routines before OnDisable runs. Activation does not
                    // restart them.
                    c.StopRoutinesForDeactivation();
                    // Tests whether OnEnable was called, not whether the component is enabled now,
                    // so a component that had no OnEnable gets no OnDisable.
                    if (c.EnabledCalled)
                    {
                        c.EnabledCalled = false;
                        Invoke(c, static x => x.OnDisable(), "OnDisable");
                    }
                }
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            ApplyActivation(child, active && child.ActiveSelf);
        }
    }

    /// <summary>Destroys at once: disable hooks for the whole tree, then destruction hooks, then unlinks it.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // Hooks may destroy further objects while this tree is walked: each walk takes a list of its own.
        var tree = _spareWalks.Count > 0 ? _spareWalks.Pop() : [];
        // Parents come before their children in the list, and both passes below keep that order.
        // The tree is fixed here, before the first hook runs.
        CollectTree(obj, tree);
        for (var i = 0; i < tree.Count; i++)
        {
            var components = tree[i].Components;
            for (var k = 0; k < components.Count; k++)
            {
                var c = components[k];
                c.StopAllRoutines();
                if (c.EnabledCalled)
                {
                    c.EnabledCalled = false;
                    Invoke(c, static x => x.OnDisable(), "OnDisable");
                }
            }
        }

        for (var i = 0; i < tree.Count; i++)
        {
            var o = tree[i];
            // Marked before its destruction hooks, so a hook that destroys the same object again
            // returns at the check on top.
            o.IsDestroyed = true;
            o.SetActiveInHierarchy(false);
            var components = o.Components;
            for (var k = 0; k < components.Count; k++)
            {
                FinishComponent(components[k]);
            }
        }

        // Cleared before it goes back to the stack, so the spare list does not keep destroyed
        // objects in memory.
        tree.Clear();
        _spareWalks.Push(tree);

        // Only the top object is unlinked, as its descendants go with it.
        if (obj.Parent is { } p)
        {
            p.Transform.RemoveChildLink(obj.Transform);
        }
        else
        {
            _roots.Remove(obj);
        }

        // The component lists are not touched here. The frame stages walk them by index up to a
        // count taken at the start, and removing entries in the middle of a stage would shift
        // those still to come.
        _liveDirty = true;
    }

    public void DestroyImmediate(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        c.StopAllRoutines();
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }

        FinishComponent(c);
        c.SceneObject.RemoveComponentLink(c);
        _liveDirty = true;
    }

    private void FinishComponent(Component c)
    {
        // A hook that ran earlier in the same tree walk may already have destroyed this component.
        if (c.IsDestroyed)
        {
            return;
        }

        // A component that never woke, for example on an object that was never active, gets no
        // destruction hook to match the creation hook it did not have.
        var created = c.IsCreated;
        c.IsDestroyed = true;

        // OnDisable runs while the object still counts as active, so it may have started routines: end them too.
        c.StopAllRoutines();
        if (created)
        {
            Invoke(c, static x => x.OnDestroyed(), "destruction hook");
        }
    }

    private static void CollectTree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectTree(children[i].SceneObject, into);
        }
    }

    // ---- frame stages ----
    internal void RunFrameStart(float dt)
    {
        // The count is read again on each turn, so a system first requested during this stage
        // still takes part in it. An exception is logged and the next system runs; the failing one
        // is called again next frame.
        for (var i = 0; i < _systems.Count; i++)
        {
            try
            {
                _systems[i].FrameStart(dt);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Frame start of {_systems[i].GetType().Name}");
            }
        }
    }

    /// <summary>
    /// The order matters: components act first, then the systems do their physics step, and only
    /// then do the routines waiting for that step resume and see its result.
    /// </summary>
    internal void RunPhysicsStep(float dt)
    {
        // Taken once, so components that wake during the loop are left for a later step.
        var count = _physicsSteppers.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _physicsSteppers[i];
            if (c.IsStarted && c.IsActiveAndEnabled)
            {
                try
                {
                    c.OnPhysicsStep();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"OnPhysicsStep of {c}");
                }
            }
        }

        for (var i = 0; i < _systems.Count; i++)
        {
            try
            {
                _systems[i].PhysicsStep(dt);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Physics step of {_systems[i].GetType().Name}");
            }
        }

        Routines.StepPhysicsWaiters();
    }

    internal void RunFirstFrameCalls()
    {
        // Index loop: components created inside a first-frame call get theirs in the same pass. One that is
        // inactive or disabled leaves the list and comes back, in its place by creation, when it is enabled in an
        // active object, so the crowds kept inactive for reuse cost nothing here. One that comes back during the
        // pass behind the component being called waits for the next pass.
        if (_pendingOutOfOrder)
        {
            // Reset before the pass, because the pass may set it again for the next one.
            _pendingOutOfOrder = false;
            _pendingFirstFrame.Sort(ByCreation);
        }

        var kept = 0;
        // Creation number of the last component called in this pass; it must only rise.
        var reached = 0L;
        for (var i = 0; i < _pendingFirstFrame.Count; i++)
        {
            var c = _pendingFirstFrame[i];
            // Dropping the flag along with the entry is what lets RefreshEnabled add the component
            // again later.
            if (c.IsDestroyed || c.IsStarted || !c.IsActiveAndEnabled)
            {
                c.AwaitsFirstFrame = false;
                continue;
            }

            // If component 5 enables component 3 in its first-frame call, 3 is appended behind it.
            // As 3 is less than 5, it is kept and the list is sorted before the next pass.
            if (c.CreationOrder < reached)
            {
                _pendingFirstFrame[kept++] = c;
                _pendingOutOfOrder = true;
                continue;
            }

            reached = c.CreationOrder;
            c.AwaitsFirstFrame = false;
            c.IsStarted = true;
            Invoke(c, static x => x.OnFirstFrame(), "first-frame call");
        }

        _pendingFirstFrame.RemoveRange(kept, _pendingFirstFrame.Count - kept);
    }

    internal void RunUpdates()
    {
        var count = _updaters.Count;
        for (var i = 0; i < count; i++)
        {
            // Components destroyed earlier in the frame are still listed, so the state is tested
            // at the moment of the call.
            var c = _updaters[i];
            if (c.IsStarted && c.IsActiveAndEnabled)
            {
                try
                {
                    c.OnUpdate();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"OnUpdate of {c}");
                }
            }
        }
    }

    internal void RunAgents(float dt)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            try
            {
                _systems[i].AgentsStep(dt);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Agents step of {_systems[i].GetType().Name}");
            }
        }
    }

    internal void RunTweens(float dt)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            try
            {
                _systems[i].TweensStep(dt);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Tweens step of {_systems[i].GetType().Name}");
            }
        }
    }

    internal void RunLateUpdates()
    {
        var passes = Loop.Passes;
        var count = _lateUpdaters.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _lateUpdaters[i];
            if (c.IsStarted && c.IsActiveAndEnabled)
            {
                try
                {
                    // Only when passes are measured does an animator take this branch, which books
                    // its time under Animation. The call itself is the same either way.
                    if (passes.Enabled && c is AnimationController)
                    {
                        // Animators advance here, among the other late updates: timed one by one when measured.
                        var start = passes.Begin();
                        c.OnLateUpdate();
                        passes.EndNested(FramePass.Animation, start);
                        continue;
                    }

                    c.OnLateUpdate();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"OnLateUpdate of {c}");
                }
            }
        }
    }

    internal void RunEndOfFrame()
    {
        if (_delayedDestroys.Count > 0)
        {
            // Forward, so objects due in the same frame are destroyed in the order they were asked for.
            var now = Loop.Time.Time;
            var kept = 0;
            for (var i = 0; i < _delayedDestroys.Count; i++)
            {
                var entry = _delayedDestroys[i];
                // The small tolerance keeps rounding in the summed time from pushing a due object
                // to the next frame. Destroy without a delay puts it on the queue that is emptied
                // just below.
                if (now + 1e-6 >= entry.At)
                {
                    Destroy(entry.Obj);
                }
                else
                {
                    _delayedDestroys[kept++] = entry;
                }
            }

            _delayedDestroys.RemoveRange(kept, _delayedDestroys.Count - kept);
        }

        // Destruction hooks may queue more destroys; keep going until the queues are empty.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                // Works on a copy, since the hooks may add to the queue while it is walked. What
                // they add is picked up by the next turn of the outer loop.
                var comps = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in comps)
                {
                    DestroyImmediate(c);
                }
            }

            if (_destroyQueue.Count > 0)
            {
                var objs = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var o in objs)
                {
                    DestroyImmediate(o);
                }
            }
        }

        if (_liveDirty)
        {
            // The first-frame list needs no sweep here: RunFirstFrameCalls drops destroyed
            // components itself.
            _live.RemoveAll(static c => c.IsDestroyed);
            _updaters.RemoveAll(static c => c.IsDestroyed);
            _physicsSteppers.RemoveAll(static c => c.IsDestroyed);
            _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
            _liveDirty = false;
        }

        var passes = Loop.Passes;
        // The systems' end-of-frame work is measured together and booked under Ui. It runs after
        // the sweep, so systems see the scene without the objects destroyed above.
        var layout = passes.Begin();
        for (var i = 0; i < _systems.Count; i++)
        {
            try
            {
                _systems[i].EndOfFrame();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"End of frame of {_systems[i].GetType().Name}");
            }
        }

        passes.EndNested(FramePass.Ui, layout);
    }

    /// <summary>
    /// Goes through _live and not the per-frame lists, so disabled, inactive and not yet started
    /// components are told as well.
    /// </summary>
    internal void BroadcastApplicationPause(bool paused)
    {
        var count = _live.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _live[i];
            if (!c.IsDestroyed)
            {
                try
                {
                    c.OnApplicationPause(paused);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"OnApplicationPause of {c}");
                }
            }
        }
    }

    internal void Unload()
    {
        // Takes the last root each time and tests the count again, so roots created by destruction
        // hooks are destroyed too.
        while (_roots.Count > 0)
        {
            DestroyImmediate(_roots[^1]);
        }

        // The objects are gone by now, so the systems' OnUnload below runs after the components'
        // destruction hooks.
        Routines.StopAll();
        foreach (var s in _systems)
        {
            try
            {
                s.OnUnload();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Unload of {s.GetType().Name}");
            }
        }

        _live.Clear();
        _updaters.Clear();
        _physicsSteppers.Clear();
        _lateUpdaters.Clear();
        _pendingFirstFrame.Clear();
        _delayedDestroys.Clear();
        // Set last: hooks that run during the unload still see the scene as loaded.
        IsLoaded = false;
    }

    /// <summary>
    /// Runs one hook and logs what it throws, so the caller's remaining steps go on. The flags set
    /// beforehand stay: a component whose OnFirstFrame throws counts as started and goes on to
    /// receive its updates.
    /// </summary>
    private static void Invoke(Component c, Action<Component> hook, string what)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{what} of {c}");
        }
    }

    /// <summary>
    /// Ends one level of building when disposed, which suits a using statement. Each Dispose lowers
    /// the depth by one, so every BeginBuild needs exactly one.
    /// </summary>
    public readonly struct BuildScope : IDisposable
    {
        private readonly Scene _scene;

        internal BuildScope(Scene scene) => _scene = scene;

        public void Dispose() => _scene.EndBuild();
    }
}
