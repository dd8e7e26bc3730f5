/*
 * Moves components through their life by flags on each one (Awoken, EnableCalled, Started,
 * IsDestroyed) and by lists of who is due for what. A new or newly active component goes through
 * Activate, which wakes it and then enables it; Enable registers it for the frame steps and queues
 * its Start. RunStarts empties that queue, and the frame steps pass over components that have not
 * started. Destruction is queued by ScheduleDestroy and carried out by ProcessDestroyQueue, or
 * done at once by DestroyNow. Component callbacks go through Call, and flags are mostly set before
 * the callback so that re-entrant calls see the new state.
 */
namespace Kiva.Engine;

/// <summary>Drives wake, enable, start, the per-frame steps, disable and destroy of every component of one engine.</summary>
internal sealed class ComponentLifecycle
{
    private readonly GameEngine engine;
    private readonly ComponentList updaters = new();
    private readonly ComponentList lateUpdaters = new();
    private readonly ComponentList fixedUpdaters = new();
    private readonly List<Component> pendingStart = new();
    /// <summary>
    /// Components that became due for Awake while deferDepth was above zero; EndDefer drains it.
    /// </summary>
    private readonly List<Component> pendingAwake = new();
    private readonly List<EngineObject> destroyQueue = new();
    /// <summary>
    /// Due is an absolute game time, not a remaining delay.
    /// </summary>
    private readonly List<(EngineObject Target, float Due)> timedDestroys = new();
    private int deferDepth;

    public ComponentLifecycle(GameEngine engine) => this.engine = engine;

    /// <summary>Runs one lifecycle step, logging what it throws so the frame goes on.</summary>
    public void Call(Component c, Action<Component> step)
    {
        try
        {
            step(c);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Holds back wake-up of new components until the matching <see cref="EndDefer"/>, as for a whole scene or clone.</summary>
    public void BeginDefer() => deferDepth++;

    /// <summary>
    /// Only the outermost call wakes anything: with two BeginDefer calls open, the first EndDefer
    /// lowers the depth from 2 to 1 and returns.
    /// </summary>
    public void EndDefer()
    {
        if (--deferDepth > 0) return;
        while (pendingAwake.Count > 0)
        {
            // Copied and cleared before waking, because an Awake may open its own defer scope and
            // refill or drain this same list.
            var batch = pendingAwake.ToArray();
            pendingAwake.Clear();
            // State is tested again since a component may have been destroyed or deactivated while
            // it waited. One dropped for inactivity is picked up by Propagate when its object
            // becomes active.
            foreach (var c in batch)
                if (IsLiveAndActive(c)) Activate(c);
        }
    }

    public void OnComponentAdded(Component c)
    {
        if (IsLiveAndActive(c)) ActivateOrQueue(c);
    }

    private static bool IsLiveAndActive(Component c) =>
        !c.IsDestroyed && !c.GameObject.IsPrefab && c.GameObject.ActiveInHierarchy && !c.GameObject.IsDestroyed;

    private void ActivateOrQueue(Component c)
    {
        if (deferDepth > 0) pendingAwake.Add(c);
        else Activate(c);
    }

    /// <summary>
    /// Awake runs even on a component that is not Enabled; only the enable step depends on that
    /// flag.
    /// </summary>
    private void Activate(Component c)
    {
        if (!c.Awoken)
        {
            // Set before the call, so an Awake that toggles its own object, or one that throws, is
            // not run a second time.
            c.Awoken = true;
            Call(c, static x => x.Awake());
        }
        // Awake may have destroyed, disabled or already enabled the component, so everything is
        // checked afresh.
        if (c.IsDestroyed || !c.Enabled || c.EnableCalled || !c.GameObject.ActiveInHierarchy) return;
        Enable(c);
    }

    private void Enable(Component c)
    {
        // Flag and registrations come before OnEnable, so that a component disabling itself there
        // is taken out of the lists again by Disable.
        c.EnableCalled = true;
        var info = ComponentTypeInfo.Of(c.GetType());
        if (info.HasUpdate) updaters.Add(c);
        if (info.HasLateUpdate) lateUpdaters.Add(c);
        if (info.HasFixedUpdate) fixedUpdaters.Add(c);
        // Start is owed once per component, so re-enabling a started one queues nothing.
        if (!c.Started && !pendingStart.Contains(c)) pendingStart.Add(c);
        Call(c, static x => x.OnEnable());
    }

    private void Disable(Component c)
    {
        // Makes repeated calls harmless, which teardown relies on: DisableTree and later
        // DestroyComponent both call this for the same component.
        if (!c.EnableCalled) return;
        c.EnableCalled = false;
        updaters.Remove(c);
        lateUpdaters.Remove(c);
        fixedUpdaters.Remove(c);
        Call(c, static x => x.OnDisable());
    }

    /// <summary>
    /// Brings the enable state in line with Enabled. On an inactive object nothing happens yet, as
    /// Activate reads Enabled when the object becomes active.
    /// </summary>
    public void RefreshEnabled(Component c)
    {
        if (!IsLiveAndActive(c)) return;
        if (!c.Awoken)
        {
            ActivateOrQueue(c);
            return;
        }
        if (c.Enabled) { if (!c.EnableCalled) Enable(c); }
        else Disable(c);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and runs the enable or disable steps that follow.</summary>
    public void RefreshActivation(GameObject go)
    {
        var parent = go.Transform.Parent;
        Propagate(go, parent is null || parent.GameObject.ActiveInHierarchy);
    }

    private void Propagate(GameObject go, bool parentActive)
    {
        // An object is active only if it and all its ancestors are: ActiveSelf true under an
        // inactive parent gives false.
        var now = parentActive && go.ActiveSelf;
        var was = go.ActiveInHierarchy;
        go.ActiveInHierarchy = now;
        // Templates and destroyed objects still get the new flag, but no callbacks.
        var live = !go.IsPrefab && !go.IsDestroyed;
        if (live && now && !was)
        {
            foreach (var c in go.ComponentsView.ToArray())
                if (!c.IsDestroyed) ActivateOrQueue(c);
        }
        else if (live && !now && was)
        {
            foreach (var c in go.ComponentsView.ToArray()) Disable(c);
            // Routines stop when the object goes inactive; Disable alone does not touch them.
            engine.Routines.StopAllOn(go);
        }
        else if (live && now && was)
        {
            // Moved from a template into a scene: wake what has not woken yet.
            foreach (var c in go.ComponentsView.ToArray())
                if (!c.Awoken && !c.IsDestroyed) ActivateOrQueue(c);
        }
        // Children come after their parent's own components, over a copy because callbacks may
        // reparent or add objects.
        foreach (var child in go.Transform.Children.ToArray()) Propagate(child.GameObject, now);
    }

    public void RunStarts()
    {
        // A Start may enable further components, which then start in the next round of the same
        // call. After 8 rounds the remainder waits for the next call, so a chain that keeps
        // spawning cannot hang the frame.
        for (var guard = 0; pendingStart.Count > 0 && guard < 8; guard++)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.Started || c.IsDestroyed) continue;
                // Disabled before its Start: dropped here, and queued again by Enable because
                // Started is still false.
                if (!c.EnableCalled)
                {
                    continue;
                }
                c.Started = true;
                Call(c, static x => x.Start());
            }
        }
    }

    /// <summary>
    /// The Started test keeps a component enabled after RunStarts from updating before its Start.
    /// The EnableCalled test repeats what list membership implies.
    /// </summary>
    public void RunUpdate() => updaters.ForEach(c => { if (c.EnableCalled && c.Started) Call(c, static x => x.Update()); });

    public void RunLateUpdate() => lateUpdaters.ForEach(c => { if (c.EnableCalled && c.Started) Call(c, static x => x.LateUpdate()); });

    public void RunFixedUpdate() => fixedUpdaters.ForEach(c => { if (c.EnableCalled && c.Started) Call(c, static x => x.FixedUpdate()); });

    public void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (obj is Transform)
        {
            Log.Error($"A transform cannot be destroyed on its own ({obj.Name}); destroy its object instead");
            return;
        }
        if (delay > 0)
        {
            // At game time 10 a delay of 2.5 is stored as 12.5, and the first sweep at or past
            // that time takes it. DestroyPending stays unset until then.
            timedDestroys.Add((obj, engine.Time.Time + delay));
            return;
        }
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        destroyQueue.Add(obj);
    }

    /// <summary>The end-of-frame sweep: due timed destroys join the queue, then everything queued goes.</summary>
    public void ProcessDestroyQueue()
    {
        // Walked backwards so that RemoveAt shifts only entries already visited.
        for (var i = timedDestroys.Count - 1; i >= 0; i--)
        {
            if (timedDestroys[i].Due > engine.Time.Time) continue;
            var target = timedDestroys[i].Target;
            timedDestroys.RemoveAt(i);
            ScheduleDestroy(target, 0);
        }
        // Count is read on each pass, so objects queued by OnDisable or OnDestroy during the sweep
        // are destroyed in it too; a foreach would throw on that change.
        for (var i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                break;
            // Must precede the Component case, because a Transform is also a Component.
            case Transform:
                Log.Error($"A transform cannot be destroyed on its own ({obj.Name}); destroy its object instead");
                break;
            case Component c:
                DestroyComponent(c);
                c.GameObject.RemoveComponentInternal(c);
                break;
        }
    }

    private void DestroyTree(GameObject go)
    {
        // The whole tree is disabled before anything in it is destroyed, so each OnDisable runs
        // while its neighbours are still alive.
        DisableTree(go);
        DestroyBottomUp(go);
        var t = go.Transform;
        if (t.Parent is not null) t.SetParentInternal(null, false);
        else go.Scene?.RemoveRoot(go);
    }

    private void DisableTree(GameObject go)
    {
        foreach (var c in go.ComponentsView.ToArray()) Disable(c);
        foreach (var child in go.Transform.Children.ToArray()) DisableTree(child.GameObject);
    }

    private void DestroyBottomUp(GameObject go)
    {
        // Descendants go first, so a parent's OnDestroy runs after those of its children.
        foreach (var child in go.Transform.Children.ToArray()) DestroyBottomUp(child.GameObject);
        foreach (var c in go.ComponentsView.ToArray()) DestroyComponent(c);
        go.IsDestroyed = true;
        go.DestroyPending = false;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Disable(c);
        if (c is Behaviour b) engine.Routines.StopAll(b, onlyInvokes: false);
        pendingStart.Remove(c);
        // A component that never woke gets no OnDestroy. IsDestroyed is set afterwards, so the
        // component still counts as alive inside its own callback.
        if (c.Awoken) Call(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        c.DestroyPending = false;
    }

    public void BroadcastPause(bool paused) => ForEachAwake(c => Call(c, x => x.OnApplicationPause(paused)));

    public void BroadcastFocus(bool focused) => ForEachAwake(c => Call(c, x => x.OnApplicationFocus(focused)));

    /// <summary>Quit: OnApplicationQuit for every live component, then every object of every scene is destroyed.</summary>
    public void Shutdown()
    {
        ForEachAwake(c => Call(c, static x => x.OnApplicationQuit()));
        foreach (var root in engine.Scenes.RootObjects().ToArray()) DestroyNow(root);
        destroyQueue.Clear();
        timedDestroys.Clear();
    }

    /// <summary>
    /// Reaches disabled components and inactive objects too, provided they have woken. Both lists
    /// are copied because a handler may add or destroy things.
    /// </summary>
    private void ForEachAwake(Action<Component> action)
    {
        foreach (var go in engine.Scenes.AllObjects(includeInactive: true).ToArray())
        foreach (var c in go.ComponentsView.ToArray())
            if (c.Awoken && !c.IsDestroyed) action(c);
    }
}
