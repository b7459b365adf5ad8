/*
 * Moves each component through its states and decides which behaviours the frame loops call.
 * Waking runs the creation hook once, then enables; a behaviour enabled for the first time waits
 * in the pending list until RunPendingStarts calls OnStart, and only then joins the hook lists.
 * Disabling takes it out of those lists, and re-enabling puts it straight back. Destroy requests
 * queue up until FlushDestroyQueue disables, retires and unlinks their targets. Hooks can call
 * back into this class at nearly every step, so state flags are set before hooks run and checked
 * again afterwards.
 */
namespace Hingeblade.Engine;

/// <summary>
/// Carries components through creation, enabling, start, the frame hooks, disabling and destruction, and keeps the
/// per-hook lists. Structural changes that the frame must not see half-done (destruction) wait for named points.
/// </summary>
internal sealed class Lifecycle
{
    private static readonly Action<Behaviour> s_update = static b => b.OnUpdate();
    private static readonly Action<Behaviour> s_fixedUpdate = static b => b.OnFixedUpdate();
    private static readonly Action<Behaviour> s_lateUpdate = static b => b.OnLateUpdate();

    private readonly GameWorld _world;
    /// <summary>
    /// Each list keeps a behaviour's position in a field on the behaviour itself, so removal needs
    /// no search.
    /// </summary>
    private readonly BehaviourList _update = new(static b => b._updateIndex, static (b, i) => b._updateIndex = i);
    private readonly BehaviourList _fixed = new(static b => b._fixedIndex, static (b, i) => b._fixedIndex = i);
    private readonly BehaviourList _late = new(static b => b._lateIndex, static (b, i) => b._lateIndex = i);
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<GameObject> _building = new();
    private int _buildDepth;

    internal Lifecycle(GameWorld world)
    {
        _world = world;
    }

    internal int UpdateCount => _update.Count;

    // ---- building: a scene or prefab builder creates a whole tree before anything in it wakes up ----

    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        // Builds nest: with a depth of 2, the inner end leaves 1 and returns, and only the
        // outermost end wakes the objects.
        if (--_buildDepth > 0) return;
        // Objects made while waking these up are not part of this build.
        var built = _building.ToArray();
        _building.Clear();
        // Separate passes: each object must have left the building state and have its active flag
        // set before the first hook runs, since that hook may reach any other object of the build.
        foreach (var go in built) go.IsBuilding = false;
        foreach (var go in built) RefreshActiveFlag(go);
        foreach (var go in built)
        {
            if (go.ActiveInHierarchy && !go.IsDestroyed) WakeComponents(go);
        }
    }

    /// <summary>Ends a build that failed: what it made is destroyed without ever waking (no creation or destroy hooks).</summary>
    internal void AbortBuild()
    {
        if (--_buildDepth > 0) return;
        var built = _building.ToArray();
        _building.Clear();
        foreach (var go in built) go.IsBuilding = false;
        // Components here were never created, so Retire skips their destroy hook but still calls
        // EngineDestroy. Children already destroyed along with their parent return at once.
        foreach (var go in built) DestroyNow(go);
    }

    internal void OnObjectCreated(GameObject go)
    {
        if (_buildDepth > 0)
        {
            go.IsBuilding = true;
            _building.Add(go);
        }
        RefreshActiveFlag(go);
    }

    internal void OnComponentAdded(Component c)
    {
        // A component skipped here is woken later, by EndBuild or when its object becomes active.
        if (c.GameObject.IsBuilding || !c.GameObject.ActiveInHierarchy) return;
        Wake(c);
    }

    internal void OnEnabledChanged(Component c)
    {
        if (c.IsDestroyed || c.GameObject.IsBuilding) return;
        if (c.Enabled && c.GameObject.ActiveInHierarchy) Wake(c);
        else if (!c.Enabled && c.IsLive) Disable(c);
    }

    // ---- activation through the hierarchy ----

    internal void OnHierarchyActivityMayHaveChanged(GameObject go, bool wasActive)
    {
        // The caller must read wasActive before its change, because this overwrites the flag it
        // came from.
        RefreshActiveFlags(go);
        bool nowActive = go.ActiveInHierarchy;
        if (wasActive == nowActive) return;
        // The subtree is copied first, as hooks may add or move children during the walk.
        var subtree = RentSubtree(go);
        foreach (var o in subtree)
        {
            if (o.IsBuilding || o.IsDestroyed) continue;
            // A child switched off by itself stays asleep when its parent turns active.
            if (nowActive && o.ActiveInHierarchy) WakeComponents(o);
            else if (!nowActive) SleepComponents(o);
        }
        ReturnSubtree(subtree);
    }

    // Pooled pieces go on and off every few frames; their subtrees are listed in reused lists (a stack of them, as
    // waking one object may switch another).
    private readonly Stack<List<GameObject>> _subtreeLists = new();

    private List<GameObject> RentSubtree(GameObject go)
    {
        var list = _subtreeLists.Count > 0 ? _subtreeLists.Pop() : new List<GameObject>();
        Collect(go, list);
        return list;
    }

    private void ReturnSubtree(List<GameObject> list)
    {
        list.Clear();
        _subtreeLists.Push(list);
    }

    private static void RefreshActiveFlag(GameObject go)
    {
        var parent = go.Transform.Parent;
        // Reads the parent's stored flag, so a parent must be refreshed before its children.
        go.ActiveInHierarchy = go.ActiveSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
    }

    private static void RefreshActiveFlags(GameObject go)
    {
        RefreshActiveFlag(go);
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++) RefreshActiveFlags(children[i].GameObject);
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, into);
    }

    private void WakeComponents(GameObject go)
    {
        // Index walk: a creation hook may add components to its own object.
        for (int i = 0; i < go._components.Count; i++)
        {
            // A hook may deactivate the object midway; the remaining components then wait for its
            // next activation.
            if (!go.ActiveInHierarchy || go.IsDestroyed) return;
            Wake(go._components[i]);
        }
    }

    private void SleepComponents(GameObject go)
    {
        for (int i = 0; i < go._components.Count; i++)
        {
            var c = go._components[i];
            if (c.IsLive) Disable(c);
        }
        _world.Routines.StopAllOn(go);
    }

    private void Wake(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.IsCreated)
        {
            // Set before the hook, so a creation hook that toggles Enabled and re-enters Wake
            // cannot run creation twice.
            c.IsCreated = true;
            c.EngineCreate();
            Guard(c, static x => x.InvokeCreate());
        }
        // Creation happens even for a disabled component; enabling does not. The hook may also
        // have disabled the component or already enabled it through a nested Wake, hence the full
        // check.
        if (!c.IsLive && c.Enabled && c.GameObject.ActiveInHierarchy && !c.IsDestroyed && !c.IsDestroyPending) Enable(c);
    }

    private void Enable(Component c)
    {
        // Set before the hooks, so an enable hook that sets Enabled to false reaches Disable; the
        // check below then keeps the behaviour out of the lists.
        c.IsLive = true;
        c.EngineEnable();
        Guard(c, static x => x.InvokeEnable());
        if (c is not Behaviour b || !c.IsLive) return;
        if (b._started) Register(b);
        else if (!b._pendingStart)
        {
            // The flag keeps one entry per behaviour: enabled, disabled and enabled again before
            // its start, it is queued once.
            b._pendingStart = true;
            _pendingStart.Add(b);
        }
    }

    private void Disable(Component c)
    {
        // Mirrors Enable: the engine's hook runs first on the way in and last on the way out, so
        // the game's disable hook still sees its engine registration.
        c.IsLive = false;
        if (c is Behaviour b) Unregister(b);
        Guard(c, static x => x.InvokeDisable());
        c.EngineDisable();
    }

    private void Register(Behaviour b)
    {
        var hooks = HookTable.For(b.GetType());
        if ((hooks & HookTable.Hooks.Update) != 0) _update.Add(b);
        if ((hooks & HookTable.Hooks.FixedUpdate) != 0) _fixed.Add(b);
        if ((hooks & HookTable.Hooks.LateUpdate) != 0) _late.Add(b);
    }

    private void Unregister(Behaviour b)
    {
        // No hook lookup is needed, as Remove ignores a behaviour whose index is negative.
        _update.Remove(b);
        _fixed.Remove(b);
        _late.Remove(b);
    }

    // ---- the frame's calls ----

    /// <summary>Runs <see cref="Behaviour.OnStart"/> for every behaviour waiting for it, including ones started meanwhile.</summary>
    internal void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            // Cleared before the check, so a behaviour disabled while waiting drops out here and
            // can queue again when next enabled.
            b._pendingStart = false;
            if (!b.IsLive || b._started) continue;
            b._started = true;
            Guard(b, static x => ((Behaviour)x).OnStart());
            // OnStart may have disabled the behaviour. If it was toggled off and on instead,
            // Enable has registered it already and Add ignores the repeat.
            if (b.IsLive) Register(b);
        }
        _pendingStart.Clear();
    }

    internal void RunFixedUpdate() => _fixed.Walk(s_fixedUpdate, _world);
    internal void RunUpdate() => _update.Walk(s_update, _world);
    internal void RunLateUpdate() => _late.Walk(s_lateUpdate, _world);

    // ---- destruction ----

    internal void QueueDestroy(EngineObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending) return;
        // Marks the request so a second one is ignored; the object stays live until the flush.
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>The end of the frame: everything asked to be destroyed goes now, including what those destructions ask for.</summary>
    internal void FlushDestroyQueue()
    {
        // Walked by index because destroy hooks may append to the queue during the loop.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject go: DestroyNow(go); break;
                case Component c: DestroyNow(c); break;
            }
        }
        _destroyQueue.Clear();
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        var subtree = RentSubtree(go);
        // The whole subtree is put to sleep before anything is retired, so disable hooks run while
        // none of its objects is marked destroyed.
        foreach (var o in subtree)
        {
            o.IsDestroyPending = true;
            SleepComponents(o);
        }
        foreach (var o in subtree)
        {
            foreach (var c in o._components) Retire(c);
            o.IsDestroyed = true;
        }
        ReturnSubtree(subtree);
        // Only the top object is unlinked; its descendants keep their links to each other.
        var parent = go.Transform.Parent;
        if (parent is null) go.Scene.RemoveRoot(go);
        else parent.DetachChildForDestroy(go.Transform);
    }

    private void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.IsLive) Disable(c);
        if (c is Behaviour b) _world.Routines.StopAll(b);
        Retire(c);
        // Removed last, so the component's own destroy hook can still find it on the object.
        c.GameObject._components.Remove(c);
    }

    private void Retire(Component c)
    {
        if (c.IsDestroyed) return;
        // A component that never woke gets no destroy hook, since it had no creation hook to
        // match.
        if (c.IsCreated) Guard(c, static x => x.InvokeDestroy());
        c.EngineDestroy();
        c.IsDestroyed = true;
        c.IsDestroyPending = true;
    }

    private void Guard(Component c, Action<Component> call)
    {
        // With StrictErrors off, a throwing hook is logged and the transition carries on; with it
        // on, the exception reaches the caller.
        try
        {
            call(c);
        }
        catch (Exception e) when (!_world.StrictErrors)
        {
            _world.Log.Exception(e, c.ToString());
        }
    }
}
