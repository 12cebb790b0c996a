/*
 * Keeps the running scene's roots and moves components through their lifecycle. Activate wakes a
 * component, marks it live and queues its first Start; RunPendingStarts then puts it on the frame
 * lists that the Run methods visit, so it must run before a new component can get its first
 * update. Disable takes a component off those lists, and a started one rejoins them directly on
 * its next Activate. Activation can be held back while a tree is built, and deferred destruction
 * waits for ProcessDestroyQueue. User callbacks may change the graph while it is being walked, so
 * state is set before they run and many walks use copies.
 */
namespace Velmora.Engine;

/// <summary>
/// The live scene graph of one player: root objects, the per-frame lists and the lifecycle rules
/// that move components between them.
/// </summary>
internal sealed class World
{
    private readonly List<SceneObject> _roots = [];
    private readonly BehaviourList _fixedUpdates = new(0);
    private readonly BehaviourList _updates = new(1);
    private readonly BehaviourList _lateUpdates = new(2);
    // components that went live before their Start ran, in that order, each once (StartQueued); some may have gone dead since
    private readonly List<Component> _pendingStart = [];
    /// <summary>
    /// The list keeps the order of requests, and the set beside it keeps an object from being
    /// queued twice.
    /// </summary>
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly HashSet<EngineObject> _destroyQueued = [];
    // objects to destroy once game time reaches their due time
    private readonly List<(EngineObject Target, double Due)> _timedDestroys = [];
    // objects made while activation is held back (scene loads, template copies); each has ActivationHeld set
    private readonly List<SceneObject> _heldBack = [];
    /// <summary>
    /// Depth of nested HoldActivation calls; objects are released only when it returns to 0.
    /// </summary>
    private int _holdActivation;
    private readonly Player _player;

    public World(Player player) => _player = player;

    public static World Current => Player.Require().World;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>The live cameras, renderers and canvases, so a frame's draw visits only them.</summary>
    public DrawRegistry Drawables { get; } = new();

    public int UpdateCount => _updates.Count;

    public void AddRoot(SceneObject obj) => _roots.Add(obj);

    public void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    public int RootIndex(SceneObject obj) => _roots.IndexOf(obj);

    public void MoveRoot(SceneObject obj, int index)
    {
        // Removing first makes the clamp use the shortened list: with three roots, int.MaxValue
        // clamps to 2, which appends.
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    public void OnObjectCreated(SceneObject obj)
    {
        if (_holdActivation == 0)
            return;
        // The flag makes Activate return at once, so components added during the build neither
        // wake nor go live until the release.
        obj.ActivationHeld = true;
        _heldBack.Add(obj);
    }

    public void OnComponentAdded(Component component)
    {
        if (component.SceneObject.ActiveInHierarchy)
            Activate(component);
    }

    /// <summary>Builds objects without waking them, then wakes them all in creation order, as a scene load does.</summary>
    public void HoldActivation(Action build)
    {
        _holdActivation++;
        try
        {
            build();
        }
        finally
        {
            // what was built before a failure still wakes, as the rest of a broken scene does
            if (--_holdActivation == 0)
                ReleaseHeldBack();
        }
    }

    private void ReleaseHeldBack()
    {
        // The list is copied and emptied first, because an Awake below may itself hold activation
        // and fill it again.
        var batch = _heldBack.ToArray();
        _heldBack.Clear();
        // Every flag is cleared before anything wakes, so an Awake that switches on another object
        // of the batch finds it ready to activate.
        foreach (var obj in batch)
            obj.ActivationHeld = false;
        foreach (var obj in batch)
        {
            // An inactive object is left asleep; with its flag now cleared, ActivateTree wakes it
            // when it is switched on.
            if (obj.IsDestroyed || !obj.ActiveInHierarchy)
                continue;
            foreach (var component in obj.Components.ToArray())
                Activate(component);
        }
    }

    public void ApplyEnabledState(Component component)
    {
        if (component.Enabled)
            Activate(component);
        else
            Disable(component);
    }

    public void OnHierarchyActivityMayHaveChanged(SceneObject obj, bool wasActive)
    {
        // Compares effective activity, so switching an object on below an inactive parent does
        // nothing here. The caller must read wasActive before making its change.
        bool isActive = obj.ActiveInHierarchy;
        if (isActive == wasActive)
            return;
        if (isActive)
            ActivateTree(obj);
        else
            DeactivateTree(obj);
    }

    /// <summary>An active object by name, or by a path from a root ("root/child", "/root/child").</summary>
    public SceneObject? Find(string name)
    {
        // Any name with a slash is taken as a path: "/root/a/b" gives the root name "root" and the
        // rest "a/b". If one root of that name lacks an active match, later roots of the same name
        // are tried.
        if (name.Contains('/'))
        {
            name = name.TrimStart('/');
            var slash = name.IndexOf('/');
            if (slash < 0)
                return FindRoot(name);
            var rootName = name[..slash];
            foreach (var root in _roots)
            {
                if (root.Name == rootName && root.ActiveInHierarchy)
                {
                    var found = root.Transform.Find(name[(slash + 1)..]);
                    if (found is not null && found.SceneObject.ActiveInHierarchy)
                        return found.SceneObject;
                }
            }
            return null;
        }
        foreach (var root in _roots)
        {
            var found = FindIn(root, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Starts every live component that has not started, in the order they went live. Components that go
    /// live during a Start are started in the same pass; those that went dead meanwhile wait until they
    /// go live again.
    /// </summary>
    public void RunPendingStarts()
    {
        // The count is read again on each turn, so components appended by a Start are reached in
        // this pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var component = _pendingStart[i];
            // Cleared before the checks, so a component skipped here for being dead can queue
            // again when it next goes live.
            component.StartQueued = false;
            if (!component.IsLive || component.Started)
                continue;
            // Both steps come before Start: if Start disables its own component, Disable finds it
            // on the lists and removes it. Adding it afterwards would leave a dead component being
            // updated.
            component.Started = true;
            AddToFrameLists(component);
            Invoke(component, static c => c.Start());
        }
        _pendingStart.Clear();
    }

    public void RunFixedUpdate() => _fixedUpdates.Visit(new FixedUpdateCall());

    // the visit catches what updates throw, so the last run's batch is always closed here
    public void RunUpdate() => _updates.Visit(new UpdateCall()).Close();

    public void RunLateUpdate() => _lateUpdates.Visit(new LateUpdateCall());

    public void QueueDestroy(EngineObject obj)
    {
        if (_destroyQueued.Add(obj))
            _destroyQueue.Add(obj);
    }

    public void QueueDestroy(EngineObject obj, float delay) => _timedDestroys.Add((obj, _player.Time.TimeAsDouble + delay));

    public void ProcessDestroyQueue()
    {
        // Timed entries go first, so those now due are destroyed in this same pass.
        if (_timedDestroys.Count > 0)
            QueueDueDestroys();
        // Destruction callbacks may queue more objects, which this indexed loop also reaches. The
        // set is emptied only afterwards, so an object already handled is not queued again
        // meanwhile.
        for (int i = 0; i < _destroyQueue.Count; i++)
            EngineObject.DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
        _destroyQueued.Clear();
    }

    private void QueueDueDestroys()
    {
        double now = _player.Time.TimeAsDouble;
        // Compacts the list in place, keeping order. With due times 1, 5, 2 and now at 3, the
        // first and third are queued, 5 moves to slot 0, and the last two slots are cut off.
        int kept = 0;
        for (int i = 0; i < _timedDestroys.Count; i++)
        {
            var entry = _timedDestroys[i];
            if (entry.Target.IsDestroyed)
                continue;
            if (entry.Due <= now)
                QueueDestroy(entry.Target);
            else
                _timedDestroys[kept++] = entry;
        }
        _timedDestroys.RemoveRange(kept, _timedDestroys.Count - kept);
    }

    public void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        // Must precede CallOnDestroy: OnDisable then runs across the tree before any OnDestroy,
        // while the objects are not yet marked destroyed.
        if (obj.ActiveInHierarchy)
            DeactivateTree(obj);
        CallOnDestroy(obj);
        var parent = obj.Transform.Parent;
        if (parent is null)
            _roots.Remove(obj);
        else
            parent.DetachChild(obj.Transform);
        // Only the top of the destroyed tree is unlinked; its descendants keep their links to one
        // another.
        obj.Transform.ClearParentForDestroy();
    }

    public void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
            return;
        Disable(component);
        _player.Routines.StopAll(component);
        // A component that never woke gets no OnDestroy.
        if (component.Awoken)
            Invoke(component, static c => c.OnDestroy());
        component.MarkDestroyed();
        component.SceneObject.RemoveComponentEntry(component);
    }

    /// <summary>Destroys every root not marked keep-alive, now.</summary>
    public void DestroySceneRoots()
    {
        foreach (var root in _roots.ToArray())
        {
            if (!root.KeepAlive)
                EngineObject.DestroyImmediate(root);
        }
    }

    public void Broadcast(Action<Component> call)
    {
        foreach (var root in _roots.ToArray())
            BroadcastIn(root, call);
    }

    public void DestroyAll()
    {
        foreach (var root in _roots.ToArray())
            EngineObject.DestroyImmediate(root);
    }

    private void BroadcastIn(SceneObject obj, Action<Component> call)
    {
        // Checked at each object, since an earlier call in the same broadcast may have destroyed
        // or deactivated it.
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            return;
        foreach (var component in obj.Components.ToArray())
        {
            if (component.IsLive)
                Invoke(component, call);
        }
        foreach (var child in obj.Transform.Children.ToArray())
            BroadcastIn(child.SceneObject, call);
    }

    /// <summary>
    /// Can be called repeatedly: Awake runs once per component, and one already live is left as it
    /// is. Enabled is tested only after Awake, so a disabled component still wakes.
    /// </summary>
    private void Activate(Component component)
    {
        if (component.IsDestroyed || component.SceneObject.ActivationHeld)
            return;
        if (!component.Awoken)
        {
            component.Awoken = true;
            Invoke(component, static c => c.Awake());
        }
        // Tested after Awake, which may have destroyed or disabled the component, deactivated its
        // object, or already made it live through a nested call.
        if (component.IsDestroyed || !component.Enabled || component.IsLive || !component.SceneObject.ActiveInHierarchy)
            return;
        component.IsLive = true;
        OnLiveChanged(component);
        if (component.Mask.Drawn)
            Drawables.Add(component);
        if (component.Started)
            AddToFrameLists(component);
        else if (!component.StartQueued)
        {
            // A component switched off and on again before its Start keeps its first place in the
            // queue instead of getting a second entry.
            component.StartQueued = true;
            _pendingStart.Add(component);
        }
        Invoke(component, static c => c.OnEnable());
    }

    private void Disable(Component component)
    {
        if (!component.IsLive)
            return;
        // Set before OnDisable, so a nested Disable returns early. An entry in the pending starts
        // stays there and is skipped if the component is still dead.
        component.IsLive = false;
        OnLiveChanged(component);
        if (component.Mask.Drawn)
            Drawables.Remove(component);
        _fixedUpdates.Remove(component);
        _updates.Remove(component);
        _lateUpdates.Remove(component);
        Invoke(component, static c => c.OnDisable());
    }

    /// <summary>A component switched on or off changes what the canvases above draw; a mask or canvas also those below.</summary>
    private static void OnLiveChanged(Component component)
    {
        CanvasInvalidation.Above(component.Transform);
        if (component is Mask or Canvas)
            CanvasInvalidation.Below(component.Transform);
    }

    // Switching objects on and off walks copies of their lists (a callback may change them); the copies
    // are rented, so pools that toggle objects every frame allocate nothing.
    private void ActivateTree(SceneObject obj)
    {
        var components = Copy(obj.Components, out int count);
        for (int i = 0; i < count; i++)
            Activate(components[i]);
        Release(components, count);
        // Copied only after the components' callbacks, so children they added or removed are taken
        // into account.
        var children = Copy(obj.Transform.Children, out count);
        for (int i = 0; i < count; i++)
        {
            // A child switched off itself keeps its whole subtree off.
            if (children[i].SceneObject.ActiveSelf)
                ActivateTree(children[i].SceneObject);
        }
        Release(children, count);
    }

    private void DeactivateTree(SceneObject obj)
    {
        var components = Copy(obj.Components, out int count);
        for (int i = 0; i < count; i++)
        {
            Disable(components[i]);
            // Routines stop here because Disable leaves them alone: switching off a single
            // component does not end its routines, but deactivating its object does.
            _player.Routines.StopAll(components[i]);
        }
        Release(components, count);
        var children = Copy(obj.Transform.Children, out count);
        for (int i = 0; i < count; i++)
            DeactivateTree(children[i].SceneObject);
        Release(children, count);
    }

    private static T[] Copy<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        // A rented array may be longer than asked for, so callers must loop to count and not to
        // its length.
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        for (int i = 0; i < count; i++)
            copy[i] = list[i];
        return copy;
    }

    private static void Release<T>(T[] copy, int count)
    {
        // Clears the used slots so the pool does not keep destroyed objects reachable.
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
    }

    private void CallOnDestroy(SceneObject obj)
    {
        // Children go before their parent: for root, child, grandchild, OnDestroy runs on the
        // grandchild first and the root last.
        foreach (var child in obj.Transform.Children.ToArray())
            CallOnDestroy(child.SceneObject);
        foreach (var component in obj.Components.ToArray())
        {
            _player.Routines.StopAll(component);
            if (component.Awoken && !component.IsDestroyed)
                Invoke(component, static c => c.OnDestroy());
            component.MarkDestroyed();
        }
        obj.MarkDestroyed();
    }

    private void AddToFrameLists(Component component)
    {
        // The mask tells which methods the type overrides, so a component without per-frame
        // methods joins no list.
        if (component.Mask.FixedUpdate)
            _fixedUpdates.Add(component);
        if (component.Mask.Update)
            _updates.Add(component);
        if (component.Mask.LateUpdate)
            _lateUpdates.Add(component);
    }

    private SceneObject? FindRoot(string name)
    {
        foreach (var root in _roots)
        {
            if (root.Name == name && root.ActiveInHierarchy)
                return root;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        // Stops the search for the whole subtree, since nothing below an inactive object is
        // active.
        if (!obj.ActiveInHierarchy)
            return null;
        if (obj.Name == name)
            return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindIn(child.SceneObject, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// An exception is logged and goes no further, so one failing callback does not stop the walk
    /// it is part of; state set before the call stays set.
    /// </summary>
    private static void Invoke(Component component, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
    }
}
