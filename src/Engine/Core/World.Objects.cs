/*
 * Holds a world's objects and behaviours and drives their life cycle, logging what a callback
 * throws instead of letting it stop the pass. Adding a component, activating an object or enabling
 * a behaviour leads to RequestActivation, which wakes the component at once or, while a build
 * scope is open, defers it to EndBuild. Activation queues the first Start for RunStartPass, and
 * Dispatch then makes the per-frame calls. RequestDestroy only marks and queues;
 * ProcessPendingDestroys, near the end of World.Step, does the tearing down, after which
 * CompactLists drops the dead entries. The lists are not locked, so they belong to one thread.
 */
using System.Buffers;
using Engine.Diagnostics;

namespace Engine.Core;

public sealed partial class World
{
    private readonly List<GameObject> _objects = [];
    /// <summary>
    /// In the order the behaviours were added, which is the order Dispatch calls them in. Disabled
    /// ones stay listed and are skipped.
    /// </summary>
    private readonly List<Behaviour> _behaviours = [];
    private List<Behaviour> _pendingStart = [];
    /// <summary>
    /// The emptied list of the last start pass, kept for reuse; null while a pass is working
    /// through its batch.
    /// </summary>
    private List<Behaviour>? _spareStart;
    private readonly List<EngineObject> _pendingDestroy = [];
    /// <summary>
    /// Components waiting for the outermost build scope to end. EndBuild swaps the list out, so it
    /// cannot be readonly.
    /// </summary>
    private List<Component> _deferredActivation = [];
    private readonly Stack<List<GameObject>> _spareChanged = new();
    private readonly Stack<List<Component>> _spareComponents = new();
    private int _nextInstanceId;
    /// <summary>
    /// The number of open build scopes; above zero, activations are deferred.
    /// </summary>
    private int _buildDepth;
    /// <summary>
    /// Set by the teardown methods so that CompactLists scans the lists only when something has
    /// died.
    /// </summary>
    private bool _listsDirty;

    /// <summary>Every live game object of this world, in creation order (destroyed ones may linger until compaction).</summary>
    internal IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>The number of game objects that are alive (not asked to be destroyed).</summary>
    public int ObjectCount => _objects.Count(o => !o.IsDestroyRequested);

    /// <summary>
    /// Holds back Awake and OnEnable of the components made until the scope is disposed, so a template or scene can
    /// set its components' fields (and parents, positions) before they wake. Scopes nest; the outermost wakes them.
    /// </summary>
    public BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    /// <summary>Every live component of type <typeparamref name="T"/>, first on active objects unless asked.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var gameObject in _objects)
        {
            if (gameObject.IsDestroyRequested || (!includeInactive && !gameObject.ActiveInHierarchy))
            {
                continue;
            }

            var found = gameObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        CollectObjectsOfType(result, includeInactive);
        return result;
    }

    /// <summary>Appends what <see cref="FindObjectsOfType{T}"/> finds to <paramref name="results"/>, for callers that reuse a list.</summary>
    internal void CollectObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        foreach (var gameObject in _objects)
        {
            if (gameObject.IsDestroyRequested || (!includeInactive && !gameObject.ActiveInHierarchy))
            {
                continue;
            }

            gameObject.GetComponents(results);
        }
    }

    /// <summary>
    /// Increments before returning, so the first id is 1 and 0 is not handed out at the start.
    /// </summary>
    internal int NextInstanceId() => ++_nextInstanceId;

    internal void Register(GameObject gameObject) => _objects.Add(gameObject);

    internal void OnComponentAdded(Component component)
    {
        if (component is Behaviour behaviour)
        {
            _behaviours.Add(behaviour);
        }

        // On an inactive object the component is only listed; RefreshActivation wakes it once the
        // object becomes active.
        if (component.GameObject.ActiveInHierarchy)
        {
            RequestActivation(component);
        }
    }

    /// <summary>
    /// Recomputes whether the object is active from its own flag and its parent's state, and does
    /// nothing if that is unchanged. An object with ActiveSelf true that moves under an inactive
    /// parent goes inactive here, along with its active descendants.
    /// </summary>
    internal void RefreshActivation(GameObject gameObject)
    {
        var parent = gameObject.Transform.Parent;
        var active = gameObject.ActiveSelf && (parent == null || parent.GameObject.ActiveInHierarchy);
        if (active == gameObject.ActiveInHierarchy)
        {
            return;
        }

        // Activation runs on every pooled hand-out and reclaim: the working lists are reused. Enabling a component may
        // activate other objects, so each nested call takes lists of its own from the spares.
        var changed = _spareChanged.Count > 0 ? _spareChanged.Pop() : [];
        var components = _spareComponents.Count > 0 ? _spareComponents.Pop() : [];
        try
        {
            // The flags of the whole subtree change before any callback runs, so an OnEnable or
            // OnDisable sees the final state of its relatives.
            Propagate(gameObject, active, changed);
            foreach (var item in changed)
            {
                // A callback on an earlier object may have torn this one down.
                if (item.IsTornDown)
                {
                    continue;
                }

                components.Clear();
                // Copied because a callback may add or remove components on this object.
                components.AddRange(item.ComponentList);
                foreach (var component in components)
                {
                    if (active)
                    {
                        RequestActivation(component);
                    }
                    else if (component is Behaviour behaviour)
                    {
                        // Deactivating the object stops the behaviour's routines; clearing
                        // Enabled, handled in RefreshEnabled, calls only OnDisable.
                        Routines.StopAll(behaviour);
                        CallDisable(behaviour);
                    }
                }
            }
        }
        finally
        {
            changed.Clear();
            components.Clear();
            _spareChanged.Push(changed);
            _spareComponents.Push(components);
        }

        static void Propagate(GameObject node, bool active, List<GameObject> changed)
        {
            node.ActiveInHierarchy = active;
            changed.Add(node);
            // By index: a foreach over the children's interface boxes an enumerator at every node it walks.
            var children = node.Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                var childActive = active && child.GameObject.ActiveSelf;
                // Stops at a child whose state does not change. When the parent turns active, a
                // child with ActiveSelf false stays inactive, and so does everything below it.
                if (childActive != child.GameObject.ActiveInHierarchy)
                {
                    Propagate(child.GameObject, childActive, changed);
                }
            }
        }
    }

    internal void RefreshEnabled(Behaviour behaviour)
    {
        if (behaviour.IsDestroyRequested)
        {
            return;
        }

        if (behaviour.Enabled)
        {
            // Enabling a behaviour on an inactive object calls nothing yet; RefreshActivation
            // picks it up when the object turns active.
            if (behaviour.GameObject.ActiveInHierarchy)
            {
                RequestActivation(behaviour);
            }
        }
        else
        {
            CallDisable(behaviour);
        }
    }

    /// <summary>
    /// The request flag takes effect at once: Dispatch, RunStartPass and Activate skip the object
    /// from now on, and its routines stop. OnDisable and OnDestroy wait for ProcessPendingDestroys.
    /// </summary>
    internal void RequestDestroy(EngineObject obj)
    {
        switch (obj)
        {
            case Transform transform:
                Log.Error($"World: the transform of '{transform.Name}' cannot be destroyed; destroy its game object");
                return;
            case GameObject gameObject:
                MarkDestroyRequested(gameObject);
                break;
            case Component component:
                component.IsDestroyRequested = true;
                if (component is Behaviour behaviour)
                {
                    Routines.StopAll(behaviour);
                }

                break;
        }

        _pendingDestroy.Add(obj);
    }

    /// <summary>
    /// Unlike RequestDestroy, this runs OnDisable and OnDestroy before it returns.
    /// </summary>
    internal void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case Transform transform:
                Log.Error($"World: the transform of '{transform.Name}' cannot be destroyed; destroy its game object");
                return;
            case GameObject gameObject:
                TearDown(gameObject);
                break;
            case Component component:
                TearDown(component);
                break;
        }

        CompactLists();
    }

    /// <summary>Destroys at once every object not kept by DontDestroyOnLoad; used by scene loads.</summary>
    /// <summary>Destroys every object, persistent ones too, running their destruction steps; used when a host ends.</summary>
    internal void DestroyAll()
    {
        using var current = MakeCurrent();
        // Iterates a copy because teardown callbacks may register new objects, which would
        // invalidate an enumeration of the live list. Only roots are torn down here, as each takes
        // its subtree with it.
        foreach (var gameObject in _objects.ToArray())
        {
            if (gameObject.Transform.Parent == null && !gameObject.IsTornDown)
            {
                TearDown(gameObject);
            }
        }

        CompactLists();
    }

    internal void DestroyNonPersistent()
    {
        foreach (var gameObject in _objects.ToArray())
        {
            // Persistence is read from the root alone: a persistent root keeps its whole subtree,
            // whatever its children's own flags say.
            if (gameObject.Transform.Parent == null && !gameObject.IsPersistent && !gameObject.IsTornDown)
            {
                TearDown(gameObject);
            }
        }

        CompactLists();
    }

    internal void ProcessPendingDestroys()
    {
        // Loops because an OnDisable or OnDestroy may request further destruction; those requests
        // form the next batch and are handled in this same call.
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var obj in batch)
            {
                // The same object may be queued twice, or a child along with its parent, whose
                // teardown has already covered it.
                if (obj.IsTornDown)
                {
                    continue;
                }

                if (obj is GameObject gameObject)
                {
                    TearDown(gameObject);
                }
                else if (obj is Component component)
                {
                    TearDown(component);
                }
            }
        }

        CompactLists();
    }

    internal void RunStartPass()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        // The batch is swapped out whole: behaviours made by a Start queue into the fresh list for the next pass.
        var batch = _pendingStart;
        _pendingStart = _spareStart ?? [];
        _spareStart = null;
        try
        {
            for (var i = 0; i < batch.Count; i++)
            {
                var behaviour = batch[i];
                // Cleared before the checks, so a behaviour disabled ahead of its first Start can
                // be queued again by the next Activate.
                behaviour.IsStartQueued = false;
                if (behaviour.IsStarted || !behaviour.IsEnableCalled || behaviour.IsDestroyRequested)
                {
                    continue;
                }

                // Set before the call, so a Start that throws is not tried again.
                behaviour.IsStarted = true;
                Invoke(behaviour, "Start", static b => b.InvokeStart());
            }
        }
        finally
        {
            batch.Clear();
            _spareStart = batch;
        }
    }

    /// <summary>
    /// Calls enabled behaviours in the order they were added. Pause, focus and quit pass
    /// startedOnly as false, so they also reach behaviours whose Start has not run yet.
    /// </summary>
    internal void Dispatch(string what, Action<Behaviour> call, bool startedOnly = true)
    {
        var count = _behaviours.Count;
        if (count == 0)
        {
            return;
        }

        // A rented copy: the pass may add or destroy behaviours, and a call may start another pass (pause, focus).
        var buffer = ArrayPool<Behaviour>.Shared.Rent(count);
        _behaviours.CopyTo(buffer);
        try
        {
            // Bounded by count and not by the buffer's length, since the pool may hand out a
            // larger array.
            for (var i = 0; i < count; i++)
            {
                var behaviour = buffer[i];
                // Checked just before each call, so a behaviour disabled or destroyed by an
                // earlier call in this pass is skipped. One added during the pass is not in the
                // copy and waits for the next.
                if (!behaviour.IsEnableCalled || behaviour.IsDestroyRequested || (startedOnly && !behaviour.IsStarted))
                {
                    continue;
                }

                Invoke(behaviour, what, call);
            }
        }
        finally
        {
            // Cleared so that the shared pool does not keep destroyed behaviours reachable.
            ArrayPool<Behaviour>.Shared.Return(buffer, clearArray: true);
        }
    }

    /// <summary>
    /// Contains the failure of one callback so the rest of the pass goes on. Callers set their
    /// state flags beforehand, and those stay set after a failure.
    /// </summary>
    private static void Invoke<T>(T component, string what, Action<T> call)
        where T : Component
    {
        try
        {
            call(component);
        }
        catch (Exception ex)
        {
            Log.Error($"World: {component.GetType().Name}.{what} on '{component.GameObject.Name}' failed: {ex}");
        }
    }

    private void EndBuild()
    {
        _buildDepth--;
        // With two nested scopes, closing the inner one takes the depth from 2 to 1 and wakes
        // nothing; closing the outer one reaches 0 and wakes everything deferred.
        if (_buildDepth > 0)
        {
            return;
        }

        // The depth is already 0, so components added by an Awake here activate directly. Swapping
        // the list out keeps a build scope opened by a callback from changing the batch being
        // walked.
        while (_deferredActivation.Count > 0)
        {
            var batch = _deferredActivation;
            _deferredActivation = [];
            foreach (var component in batch)
            {
                Activate(component);
            }
        }
    }

    private void RequestActivation(Component component)
    {
        if (_buildDepth > 0)
        {
            _deferredActivation.Add(component);
        }
        else
        {
            Activate(component);
        }
    }

    /// <summary>
    /// Conditions are judged now and not when activation was requested, so an object set inactive
    /// during its build does not wake. A repeated call does nothing for a component already awake
    /// and enabled.
    /// </summary>
    private void Activate(Component component)
    {
        if (component.IsDestroyRequested || !component.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (!component.IsAwake)
        {
            // Set before the call, so an Awake that leads back here does not run twice.
            component.IsAwake = true;
            Invoke(component, "Awake", static c => c.InvokeAwake());
        }

        // Tested afresh because Awake may have disabled, destroyed or deactivated its own object,
        // or already caused OnEnable to run through a nested call.
        if (component is not Behaviour behaviour
            || !behaviour.Enabled
            || behaviour.IsEnableCalled
            || behaviour.IsDestroyRequested
            || !behaviour.GameObject.ActiveInHierarchy)
        {
            return;
        }

        behaviour.IsEnableCalled = true;
        Invoke(behaviour, "OnEnable", static b => b.InvokeOnEnable());
        // OnEnable may have disabled the behaviour again, in which case the next enabling queues
        // Start. A behaviour that has started gets OnEnable alone when re-enabled.
        if (!behaviour.IsStarted && !behaviour.IsStartQueued && behaviour.IsEnableCalled)
        {
            behaviour.IsStartQueued = true;
            _pendingStart.Add(behaviour);
        }
    }

    /// <summary>
    /// Pairs each OnDisable with an earlier OnEnable: a behaviour disabled first and torn down
    /// later gets OnDisable once, and one never enabled gets none.
    /// </summary>
    private static void CallDisable(Behaviour behaviour)
    {
        if (!behaviour.IsEnableCalled)
        {
            return;
        }

        behaviour.IsEnableCalled = false;
        Invoke(behaviour, "OnDisable", static b => b.InvokeOnDisable());
    }

    private void MarkDestroyRequested(GameObject gameObject)
    {
        gameObject.IsDestroyRequested = true;
        foreach (var component in gameObject.Components)
        {
            component.IsDestroyRequested = true;
            if (component is Behaviour behaviour)
            {
                Routines.StopAll(behaviour);
            }
        }

        foreach (var child in gameObject.Transform.Children)
        {
            MarkDestroyRequested(child.GameObject);
        }
    }

    /// <summary>
    /// Tears down a whole subtree in fixed phases: collect, mark, disable, destroy, detach, flag.
    /// The caller must run CompactLists afterwards, outside any loop over the lists.
    /// </summary>
    private void TearDown(GameObject root)
    {
        if (root.IsTornDown)
        {
            return;
        }

        var subtree = new List<GameObject>();
        // Collected before any callback runs, so later changes to the hierarchy do not alter which
        // objects the phases below cover.
        Collect(root, subtree);
        MarkDestroyRequested(root);

        // Every OnDisable in the subtree comes before the first OnDestroy, so the two must not be
        // merged into one loop.
        foreach (var gameObject in subtree)
        {
            foreach (var component in gameObject.Components.ToArray())
            {
                if (component is Behaviour behaviour)
                {
                    CallDisable(behaviour);
                }
            }
        }

        foreach (var gameObject in subtree)
        {
            foreach (var component in gameObject.Components.ToArray())
            {
                // A component that never woke, such as one on an object that was never active,
                // gets no OnDestroy.
                if (component.IsAwake && !component.IsTornDown)
                {
                    Invoke(component, "OnDestroy", static c => c.InvokeOnDestroy());
                }
            }
        }

        // Only the root leaves its parent; links inside the dead subtree stay as they are.
        root.Transform.DetachFromParent();
        foreach (var gameObject in subtree)
        {
            gameObject.IsTornDown = true;
            foreach (var component in gameObject.Components)
            {
                component.IsTornDown = true;
            }
        }

        _listsDirty = true;

        static void Collect(GameObject node, List<GameObject> into)
        {
            into.Add(node);
            var children = node.Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                Collect(children[i].GameObject, into);
            }
        }
    }

    /// <summary>
    /// Removes a single component from an object that lives on. A transform is ignored, since it
    /// goes only with its game object.
    /// </summary>
    private void TearDown(Component component)
    {
        if (component.IsTornDown || component is Transform)
        {
            return;
        }

        component.IsDestroyRequested = true;
        if (component is Behaviour behaviour)
        {
            Routines.StopAll(behaviour);
            CallDisable(behaviour);
        }

        if (component.IsAwake)
        {
            Invoke(component, "OnDestroy", static c => c.InvokeOnDestroy());
        }

        // Runs after OnDestroy, so the component can still be found on its object during that
        // callback.
        component.GameObject.RemoveComponent(component);
        component.IsTornDown = true;
        _listsDirty = true;
    }

    private void CompactLists()
    {
        if (!_listsDirty)
        {
            return;
        }

        _listsDirty = false;
        // RemoveAll keeps the order of the survivors, so creation order and dispatch order hold.
        _objects.RemoveAll(static o => o.IsTornDown);
        _behaviours.RemoveAll(static b => b.IsTornDown);
        _pendingStart.RemoveAll(static b => b.IsTornDown);
    }

    /// <summary>Ends a <see cref="BeginBuild"/> scope.</summary>
    public readonly struct BuildScope : IDisposable
    {
        private readonly World _world;

        internal BuildScope(World world) => _world = world;

        /// <summary>
        /// A default BuildScope has no world, and disposing it does nothing. A scope from
        /// BeginBuild must be disposed exactly once, as each disposal lowers the depth.
        /// </summary>
        public void Dispose() => _world?.EndBuild();
    }
}
