namespace Brawnix.Platform;

/// <summary>
/// The set of live objects and the per-phase lists of components that want callbacks.
/// Objects created or destroyed while a phase runs are applied between phases: a component
/// enabled during a phase gets its Start and first callbacks from the next phase on, and a
/// destroyed object is removed at the end of the frame.
///
/// Named scenes ("Loader", "Gameplay") are builders registered with <see cref="RegisterScene"/>;
/// loading one destroys every root that was not marked to survive loads and runs the builder.
/// </summary>
public sealed class Scene
{
    /// <summary>The scene new objects join by default.</summary>
    public static Scene? Active { get; set; }

    readonly List<GameObject> roots = new(64);
    internal readonly RoutineScheduler routines = new();

    readonly PhaseList fixedUpdaters = new(PhaseList.Phase.Fixed);
    readonly PhaseList updaters = new(PhaseList.Phase.Frame);
    readonly PhaseList lateUpdaters = new(PhaseList.Phase.Late);
    readonly List<Component> pendingStart = new(32);
    readonly List<Component> startBatch = new(32);

    readonly List<(GameObject obj, double at)> pendingDestroy = new(32);
    readonly List<Component> pendingComponentDestroy = new(8);
    readonly Dictionary<string, Action<Scene>> sceneBuilders = new();

    /// <summary>Set while the physics engine steps; destruction is queued then.</summary>
    public bool PhysicsLocked { get; internal set; }

    /// <summary>Exceptions that escaped a callback since this scene was made.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>When true, an exception escaping a callback is thrown on after it is counted (tests).</summary>
    public bool RethrowExceptions { get; set; }

    public string CurrentSceneName { get; private set; } = "";

    /// <summary>This scene's single instances (see <see cref="SceneServices"/>); emptied by <see cref="Clear"/>.</summary>
    public SceneServices Services { get; } = new();

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Components currently enabled, for diagnostics.</summary>
    public int UpdaterCount => updaters.Count;

    internal void AddRoot(GameObject o) => roots.Add(o);
    internal void RemoveRoot(GameObject o) => roots.Remove(o);

    // ---- activation ----

    internal void Activate(Component c)
    {
        if (c.destroyed || !c.enabled || !c.gameObject.activeInHierarchy) 
        {
            if (!c.awoken && c.gameObject.activeInHierarchy && !c.destroyed) Guard(c, static x => { x.awoken = true; x.Awake(); });
            return;
        }
        if (!c.awoken)
        {
            c.awoken = true;
            Guard(c, static x => x.Awake());
            if (c.destroyed || !c.enabled || !c.gameObject.activeInHierarchy) return;
        }
        if (c.enabledCallbackDone) return;
        c.enabledCallbackDone = true;
        Guard(c, static x => x.OnEnable());
        if (c.destroyed || !c.enabledCallbackDone) return;
        if (!c.started) { if (!pendingStart.Contains(c)) pendingStart.Add(c); }
        else Register(c);
    }

    internal void Deactivate(Component c, bool stopRoutines)
    {
        if (stopRoutines) routines.StopAllOf(c);
        if (!c.enabledCallbackDone) return;
        c.enabledCallbackDone = false;
        Unregister(c);
        pendingStart.Remove(c);
        Guard(c, static x => x.OnDisable());
    }

    void Register(Component c)
    {
        var h = c.CachedHooks;
        if ((h & Component.Hooks.FixedUpdate) != 0) fixedUpdaters.Add(c);
        if ((h & Component.Hooks.Update) != 0) updaters.Add(c);
        if ((h & Component.Hooks.LateUpdate) != 0) lateUpdaters.Add(c);
    }

    void Unregister(Component c)
    {
        // only the lists its hooks put it in: each removal searches a list of hundreds in a storm
        var h = c.CachedHooks;
        if ((h & Component.Hooks.FixedUpdate) != 0) fixedUpdaters.Remove(c);
        if ((h & Component.Hooks.Update) != 0) updaters.Remove(c);
        if ((h & Component.Hooks.LateUpdate) != 0) lateUpdaters.Remove(c);
    }

    /// <summary>Passes an active component over in the per-frame Update calls (<paramref name="on"/>
    /// false) or calls it again: one with nothing to do for a while, such as a finished particle effect
    /// waiting in its pool, then costs the frame next to nothing. It keeps its place in the order, so
    /// everything that runs after it runs as it did. Being switched off and on again wakes it too.</summary>
    internal void SetFrameUpdates(Component c, bool on)
    {
        if (c.updateSlot < 0 || c.updateResting == !on) return;
        c.updateResting = !on;
        updaters.SetResting(c, !on);
    }

    // ---- phases (called by the Engine) ----

    internal void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            for (int i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                if (c.started || c.destroyed || !c.enabledCallbackDone) continue;
                c.started = true;
                Guard(c, static x => x.Start());
                if (!c.destroyed && c.enabledCallbackDone) Register(c);
            }
        }
    }

    internal void RunFixedUpdate() { RunPendingStarts(); fixedUpdaters.Run<FixedCall>(this); }
    internal void RunUpdate() { RunPendingStarts(); updaters.Run<FrameCall>(this); }
    internal void RunLateUpdate() { lateUpdaters.Run<LateCall>(this); }

    // the call a phase makes, as a struct so that each phase's loop calls the component's method
    // directly rather than through a delegate per component
    interface IPhaseCall { void Call(Component c); }
    readonly struct FixedCall : IPhaseCall { public void Call(Component c) => c.FixedUpdate(); }
    readonly struct FrameCall : IPhaseCall { public void Call(Component c) => c.Update(); }
    readonly struct LateCall : IPhaseCall { public void Call(Component c) => c.LateUpdate(); }
    internal void RunRoutinesFrame() => routines.ResumeFrame(this);
    internal void RunRoutinesAfterPhysics() => routines.ResumeAfterPhysics(this);

    internal void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportException(c.gameObject?.name ?? "?", c.GetType().Name, e); }
    }

    internal void ReportException(string objectName, string where, Exception e)
    {
        ExceptionCount++;
        Log.Error($"exception in {where} on '{objectName}': {e}");
        if (RethrowExceptions) throw new CallbackException($"{where} on '{objectName}' threw", e);
    }

    // ---- destruction ----

    internal void QueueDestroy(GameObject obj, float delaySeconds)
    {
        double at = delaySeconds > 0f ? Time.GameTime + delaySeconds : double.NegativeInfinity;
        for (int i = 0; i < pendingDestroy.Count; i++)
            if (pendingDestroy[i].obj == obj)
            {
                if (at < pendingDestroy[i].at) pendingDestroy[i] = (obj, at);
                return;
            }
        pendingDestroy.Add((obj, at));
    }

    internal void QueueDestroy(Component c)
    {
        if (!pendingComponentDestroy.Contains(c)) pendingComponentDestroy.Add(c);
    }

    /// <summary>True when <paramref name="obj"/> is destroyed or goes at the end of this frame.</summary>
    public bool IsGoing(GameObject obj)
    {
        if (obj.IsDestroyed) return true;
        for (int i = 0; i < pendingDestroy.Count; i++)
            if (pendingDestroy[i].obj == obj) return pendingDestroy[i].at <= Time.GameTime;
        return false;
    }

    /// <summary>Applies due destructions (end of each frame).</summary>
    internal void ProcessDestroys()
    {
        if (PhysicsLocked) return;
        for (int i = 0; i < pendingComponentDestroy.Count; i++) DestroyComponentNow(pendingComponentDestroy[i]);
        pendingComponentDestroy.Clear();
        double now = Time.GameTime;
        for (int i = pendingDestroy.Count - 1; i >= 0; i--)
        {
            if (i >= pendingDestroy.Count) continue;
            var (obj, at) = pendingDestroy[i];
            if (at <= now)
            {
                pendingDestroy.RemoveAt(i);
                DestroyNow(obj);
            }
        }
    }

    internal void DestroyNow(GameObject obj)
    {
        if (obj.destroyed) return;
        if (PhysicsLocked) { QueueDestroy(obj, 0f); return; }
        bool wasActive = obj.activeInHierarchy;
        if (wasActive) obj.PropagateActivity(false);
        MarkDestroyed(obj);
        var p = obj.Parent;
        if (p != null) { p.RemoveChildEntry(obj); obj.DetachFromParentForDestroy(); }
        else roots.Remove(obj);
    }

    void MarkDestroyed(GameObject obj)
    {
        for (int i = 0; i < obj.Children.Count; i++) MarkDestroyed(obj.Children[i]);
        obj.destroyed = true;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            routines.StopAllOf(c);
            pendingStart.Remove(c);
            Unregister(c);
            c.destroyed = true;
            if (c.awoken) Guard(c, static x => x.OnDestroy());
        }
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        Deactivate(c, stopRoutines: true);
        pendingStart.Remove(c);
        c.destroyed = true;
        if (c.awoken) Guard(c, static x => x.OnDestroy());
        c.gameObject.RemoveComponentEntry(c);
    }

    // ---- queries ----

    /// <summary>Every component of type T in the scene (active ones unless asked), appended to results.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(results, includeInactive);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>First active object with the name, searched depth first from the roots.</summary>
    public GameObject? Find(string objectName)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.activeInHierarchy) continue;
            if (r.name == objectName) return r;
            var d = r.FindDescendant(objectName);
            if (d != null && d.activeInHierarchy) return d;
        }
        return null;
    }

    public void FindGameObjectsWithTag(string tagName, List<GameObject> results)
    {
        for (int i = 0; i < roots.Count; i++) CollectTag(roots[i], tagName, results);
    }

    static void CollectTag(GameObject o, string tagName, List<GameObject> results)
    {
        if (!o.activeInHierarchy) return;
        if (o.tag == tagName) results.Add(o);
        for (int i = 0; i < o.Children.Count; i++) CollectTag(o.Children[i], tagName, results);
    }

    // ---- named scenes ----

    public void RegisterScene(string sceneName, Action<Scene> build) => sceneBuilders[sceneName] = build;

    public bool HasScene(string sceneName) => sceneBuilders.ContainsKey(sceneName);

    /// <summary>Destroys every root not marked to survive loads, then builds the named scene.</summary>
    public void LoadScene(string sceneName)
    {
        if (!sceneBuilders.TryGetValue(sceneName, out var build))
            throw new ArgumentException($"unknown scene '{sceneName}'", nameof(sceneName));
        for (int i = roots.Count - 1; i >= 0; i--)
            if (i < roots.Count && !roots[i].persistent) DestroyNow(roots[i]);
        CurrentSceneName = sceneName;
        var previous = Active;
        Active = this;
        try { build(this); }
        finally { Active = previous ?? this; }
    }

    /// <summary>Destroys everything, persistent objects included (end of a run or a test).</summary>
    public void Clear()
    {
        for (int i = roots.Count - 1; i >= 0; i--)
            if (i < roots.Count) DestroyNow(roots[i]);
        pendingDestroy.Clear();
        pendingComponentDestroy.Clear();
        Services.Clear();
    }

    /// <summary>An ordered list of components called once per phase; safe against changes while it runs.</summary>
    sealed class PhaseList(PhaseList.Phase phase)
    {
        public enum Phase { Fixed, Frame, Late }

        // A component that leaves clears its slot, found through the index it keeps: in a storm of
        // pooled projectiles and effects the lists hold hundreds, and one is switched off several
        // times a step. The gaps are closed, order kept, after a run that leaves enough of them.
        // Each entry carries its component's resting mark (see SetFrameUpdates), so a run passes a
        // resting component over without reading the component itself: in a storm hundreds of
        // finished effects wait in their pools, each a memory read a frame otherwise.
        struct Entry
        {
            public Component? component;
            public bool resting;
        }

        Entry[] entries = new Entry[64];
        int count;
        int holes;
        bool running;

        int resting;

        /// <summary>Components listed that are called (not passed over as resting).</summary>
        public int Count => count - holes - resting;

        /// <summary>Marks a listed component as passed over (or called again).</summary>
        public void SetResting(Component c, bool rest)
        {
            int i = Slot(c);
            if ((uint)i >= (uint)count || !ReferenceEquals(entries[i].component, c) || entries[i].resting == rest) return;
            entries[i].resting = rest;
            resting += rest ? 1 : -1;
        }

        ref int Slot(Component c)
        {
            if (phase == Phase.Fixed) return ref c.fixedSlot;
            if (phase == Phase.Frame) return ref c.updateSlot;
            return ref c.lateSlot;
        }

        public void Add(Component c)
        {
            if (count == entries.Length) Array.Resize(ref entries, count * 2);
            Slot(c) = count;
            entries[count++] = new Entry { component = c };
        }

        public void Remove(Component c)
        {
            ref int slot = ref Slot(c);
            int i = slot;
            if ((uint)i >= (uint)count || !ReferenceEquals(entries[i].component, c)) return;
            slot = -1;
            if (phase == Phase.Frame) c.updateResting = false;
            if (entries[i].resting) resting--;
            if (!running && i == count - 1) entries[--count] = default;
            else
            {
                entries[i] = default;
                holes++;
                if (!running && holes > 64 && holes * 2 > count) Compact();
            }
        }

        void Compact()
        {
            // the entries before the first gap stay where they are
            int n = 0;
            while (n < count && entries[n].component != null) n++;
            for (int i = n + 1; i < count; i++)
            {
                var e = entries[i];
                if (e.component == null) continue;
                Slot(e.component) = n;
                entries[n++] = e;
            }
            Array.Clear(entries, n, count - n);
            count = n;
            holes = 0;
        }

        /// <summary>Calls the entries from <paramref name="i"/> up to <paramref name="n"/>; if a call
        /// throws, <paramref name="i"/> is the one that threw. (A loop without a guard of its own, so the
        /// calls are made in place.)</summary>
        void Calls<TCall>(ref int i, int n) where TCall : struct, IPhaseCall
        {
            for (; i < n; i++)
            {
                // read afresh each time: a component added during the run may grow the array
                var e = entries[i];
                if (e.component != null && !e.resting) default(TCall).Call(e.component);
            }
        }

        public void Run<TCall>(Scene scene) where TCall : struct, IPhaseCall
        {
            running = true;
            int n = count;   // components registered during this phase wait for the next one
            int i = 0;
            try
            {
                // the guard sits outside the loop (a guarded call per item costs the tight loop); a
                // component that throws is reported and the loop goes on after it
                while (i < n)
                {
                    try { Calls<TCall>(ref i, n); }
                    catch (Exception e)
                    {
                        var c = entries[i].component;
                        scene.ReportException(c?.gameObject?.name ?? "?", c?.GetType().Name ?? "?", e);
                        i++;
                    }
                }
            }
            finally
            {
                running = false;
                // a gap costs the next runs a skipped slot; closing the gaps costs a pass over the whole
                // list: in a storm some pooled thing leaves every step, so they are closed once they are
                // an eighth of the list (the order, and so every result, is the same either way)
                if (holes > 0 && holes * 8 >= count) Compact();
            }
        }
    }
}

/// <summary>An exception that escaped a component callback (thrown on only when the scene asks for it).</summary>
public sealed class CallbackException(string message, Exception inner) : Exception(message, inner);
