namespace Backcountry.Engine.Core;

/// <summary>
/// Calls the component lifecycle in the order the engine promises: per object, each component's Awake then
/// OnEnable; Start once before the first update; OnDisable on deactivation; OnDestroy at the end of the frame
/// a destroy was asked for. Holds the update list of enabled behaviours.
/// </summary>
public sealed class Lifecycle
{
    enum Call { Awake, OnEnable, Start, OnDisable, OnDestroy, Update, FixedUpdate, LateUpdate }

    readonly RuntimeCore _runtime;
    readonly List<Behaviour?> _behaviours = new();
    readonly List<Component> _pendingStarts = new();
    readonly List<Component> _startBatch = new();
    readonly List<Component> _componentBuffer = new();
    readonly List<GameObject> _destroyQueue = new();
    readonly List<Component> _componentDestroyQueue = new();
    readonly List<(double due, GameObject? go, Component? c)> _delayedDestroys = new();
    int _holes;

    internal Lifecycle(RuntimeCore runtime) => _runtime = runtime;

    /// <summary>Behaviours currently enabled and active (the update list), for diagnostics and tests.</summary>
    public int ActiveBehaviourCount => _behaviours.Count - _holes;

    internal void ComponentAdded(GameObject go, Component c)
    {
        if (go.Scene.Deferring) { go.Scene.Defer(go); return; }
        if (!go.ActiveInHierarchy) return;
        AwakeAndEnable(c);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (c.Destroyed || !c.Awoken) return;
        if (c.Enabled && !c.EnabledCalled && c.GameObject.ActiveInHierarchy) CallEnable(c);
        else if (!c.Enabled && c.EnabledCalled) CallDisable(c);
    }

    internal void HierarchyActiveChanged(GameObject root, bool active)
    {
        if (active) VisitActivate(root);
        else VisitDeactivate(root, isRoot: true);
    }

    void VisitActivate(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveSelf) return;
        if (go.Scene.Deferring) go.Scene.Defer(go);
        else ActivateObject(go);
        // Awake may have deactivated the object again.
        if (!go.ActiveInHierarchy) return;
        for (int i = 0; i < go.Transform.ChildCount; i++) VisitActivate(go.Transform.GetChild(i).GameObject);
    }

    void VisitDeactivate(GameObject go, bool isRoot = false)
    {
        // The root has just been switched off; below it, subtrees that were already off are skipped.
        if (go.IsDestroyed || (!isRoot && !go.ActiveSelf)) return;
        DeactivateObject(go);
        for (int i = 0; i < go.Transform.ChildCount; i++) VisitDeactivate(go.Transform.GetChild(i).GameObject);
    }

    internal void ActivateObject(GameObject go)
    {
        _componentBuffer.Clear();
        _componentBuffer.AddRange(go.Components);
        var batch = _componentBuffer.ToArray(); // Awake may add components or activate other objects.
        foreach (var c in batch)
        {
            if (c.Destroyed || !go.ActiveInHierarchy) continue;
            AwakeAndEnable(c);
        }
    }

    void AwakeAndEnable(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Run(c, Call.Awake);
        }
        if (c.Enabled && !c.EnabledCalled && !c.Destroyed && c.GameObject.ActiveInHierarchy) CallEnable(c);
    }

    internal void DeactivateObject(GameObject go)
    {
        foreach (var c in go.Components.ToArray())
            if (c.EnabledCalled) CallDisable(c);
        _runtime.Routines.StopAllOn(go);
    }

    void CallEnable(Component c)
    {
        c.EnabledCalled = true;
        if (c is Behaviour b && b.UpdateSlot < 0)
        {
            b.UpdateSlot = _behaviours.Count;
            _behaviours.Add(b);
        }
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStarts.Add(c);
        }
        Run(c, Call.OnEnable);
    }

    void CallDisable(Component c)
    {
        c.EnabledCalled = false;
        if (c is Behaviour b && b.UpdateSlot >= 0)
        {
            _behaviours[b.UpdateSlot] = null;
            b.UpdateSlot = -1;
            _holes++;
        }
        Run(c, Call.OnDisable);
    }

    /// <summary>The points of the frame where the Starts of newly enabled components run (see <c>Runtime.Frame</c>).</summary>
    internal enum StartPoint
    {
        /// <summary>After UI input: components enabled since the last frame or by a click.</summary>
        BeforeFixedSteps,
        /// <summary>Before each fixed step: components enabled by the previous step's FixedUpdate or physics messages start before their first FixedUpdate.</summary>
        BeforeFixedStep,
        /// <summary>Before Update: components enabled during the fixed steps (or in a frame without one) start before their first Update.</summary>
        BeforeUpdate,
    }

    /// <summary>
    /// Runs the Start of every component enabled since the last call, and of those enabled by these Starts, so that
    /// each component starts before its first FixedUpdate or Update. The work is the same at every point;
    /// <paramref name="point"/> names the phase of the frame, in the call and in the report of a failing Start.
    /// </summary>
    internal void RunPendingStarts(StartPoint point)
    {
        while (_pendingStarts.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            foreach (var c in _startBatch)
            {
                c.StartQueued = false;
                if (c.Started || c.Destroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // queued again when next enabled
                c.Started = true;
                Run(c, Call.Start, point);
            }
        }
    }

    internal void RunFixedUpdate() => RunPass(Call.FixedUpdate);
    internal void RunUpdate() => RunPass(Call.Update);
    internal void RunLateUpdate() => RunPass(Call.LateUpdate);

    void RunPass(Call call)
    {
        // Behaviours enabled during the pass join from the next pass; disabled ones leave a hole.
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b is null || !b.Started) continue;
            Run(b, call);
        }
    }

    void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _behaviours.Count; r++)
        {
            var b = _behaviours[r];
            if (b is null) continue;
            b.UpdateSlot = w;
            _behaviours[w++] = b;
        }
        _behaviours.RemoveRange(w, _behaviours.Count - w);
        _holes = 0;
    }

    // ---- destroying ----

    internal void QueueDestroy(GameObject go, float delay)
    {
        if (go.IsDestroyed) return;
        if (delay > 0) { _delayedDestroys.Add((_runtime.Time.FrameTime + delay, go, null)); return; }
        if (go.DestroyQueued) return;
        go.DestroyQueued = true;
        _destroyQueue.Add(go);
    }

    internal void QueueDestroy(Component c, float delay)
    {
        if (c.Destroyed) return;
        if (delay > 0) { _delayedDestroys.Add((_runtime.Time.FrameTime + delay, null, c)); return; }
        _componentDestroyQueue.Add(c);
    }

    /// <summary>End of frame: carries out the destroys asked for during the frame and those whose delay ran out.</summary>
    internal void ProcessDestroys()
    {
        double now = _runtime.Time.FrameTime;
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (due, go, c) = _delayedDestroys[i];
            if (due > now + 1e-9) continue;
            _delayedDestroys.RemoveAt(i);
            if (go is not null) QueueDestroy(go, 0);
            else if (c is not null) _componentDestroyQueue.Add(c);
        }
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var cs = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in cs) DestroyComponentNow(c);
            }
            if (_destroyQueue.Count > 0)
            {
                var gos = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var go in gos) DestroyObjectNow(go);
            }
        }
        if (_holes > 64 && _holes > _behaviours.Count / 4) Compact();
    }

    void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        if (c.EnabledCalled) CallDisable(c);
        c.Destroyed = true;
        if (c.Awoken) Run(c, Call.OnDestroy);
        c.GameObject.RemoveComponentInternal(c);
    }

    /// <summary>Destroys an object tree at once (scene unloads and the end-of-frame queue).</summary>
    internal void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.ActiveInHierarchy) VisitDeactivateForce(go);
        DestroyTree(go);
        go.Transform.DetachFromParentSilently();
    }

    void VisitDeactivateForce(GameObject go)
    {
        if (!go.ActiveSelf) return;
        DeactivateObject(go);
        for (int i = 0; i < go.Transform.ChildCount; i++) VisitDeactivateForce(go.Transform.GetChild(i).GameObject);
    }

    void DestroyTree(GameObject go)
    {
        for (int i = go.Transform.ChildCount - 1; i >= 0; i--) DestroyTree(go.Transform.GetChild(i).GameObject);
        foreach (var c in go.Components.ToArray())
        {
            if (c.Destroyed) continue;
            if (c.EnabledCalled) CallDisable(c);
            c.Destroyed = true;
            if (c.Awoken) Run(c, Call.OnDestroy);
        }
        go.IsDestroyed = true;
        go.Scene.Remove(go);
        _runtime.Routines.StopAllOn(go);
    }

    void Run(Component c, Call call, StartPoint? point = null)
    {
        try
        {
            switch (call)
            {
                case Call.Awake: c.Awake(); break;
                case Call.OnEnable: c.OnEnable(); break;
                case Call.Start: c.Start(); break;
                case Call.OnDisable: c.OnDisable(); break;
                case Call.OnDestroy: c.OnDestroy(); break;
                case Call.Update: ((Behaviour)c).Update(); break;
                case Call.FixedUpdate: ((Behaviour)c).FixedUpdate(); break;
                case Call.LateUpdate: ((Behaviour)c).LateUpdate(); break;
            }
        }
        catch (Exception e)
        {
            _runtime.ReportException(e, point is { } p ? $"{call} of {c} ({p})" : $"{call} of {c}");
        }
    }
}
