using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Brawnix.Platform.Physics;

namespace Brawnix.Platform;

/// <summary>
/// A piece of behaviour on a <see cref="GameObject"/>.
///
/// Life of a component, in order:
///   1. <see cref="Awake"/>      — created: once, when it is added to an active object (or when its object
///                                first becomes active).
///   2. <see cref="OnEnable"/>   — enabled: each time it and its object become active and enabled.
///   3. <see cref="Start"/>      — first frame: once, at the start of the first frame after it was enabled,
///                                before any <see cref="FixedUpdate"/> or <see cref="Update"/>.
///   4. every frame loop (see <see cref="Engine"/>):
///        <see cref="FixedUpdate"/> every physics step (0, 1 or more per frame; none while paused),
///        collision callbacks after each step (<see cref="OnCollisionEnter"/>, <see cref="OnCollisionStay"/>,
///        <see cref="OnTriggerEnter"/>), <see cref="Update"/> once per game frame,
///        timed routines, then <see cref="LateUpdate"/> (after movement).
///   5. <see cref="OnDisable"/>  — disabled: when it or its object is switched off, and before destruction.
///   6. <see cref="OnDestroy"/>  — destroyed: once; the object is then gone from the scene.
///
/// Per-frame work is opt-in: only classes that override Update, FixedUpdate or LateUpdate are ever
/// called for it. Deactivating an object stops every timed routine of its components.
/// </summary>
public abstract class Component
{
    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;

    internal bool awoken;
    internal bool started;
    internal bool destroyed;
    internal bool enabledCallbackDone;   // OnEnable delivered and not yet matched by OnDisable
    // its slots in the scene's fixed, frame and late update lists while registered there
    internal int fixedSlot = -1, updateSlot = -1, lateSlot = -1;
    internal bool updateResting;         // listed for Update but passed over until woken (nothing to do)
    internal int routineCount;           // its routines in the scheduler's list (stopped ones until they are dropped)
    bool enabledSelf = true;

    /// <summary>Switches the component on or off (OnEnable / OnDisable follow when the object is active).</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            gameObject?.RefreshComponent(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool isActiveAndEnabled => enabledSelf && !destroyed && gameObject != null && gameObject.activeInHierarchy;

    public bool IsDestroyed => destroyed;

    public string name => gameObject.name;
    public string tag => gameObject.tag;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- physics callbacks: delivered after each physics step, only to classes that override them,
    //      on the collider's object and on its rigid body's object ----

    /// <summary>A collider of this object (or of this body) began touching another one.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>Every physics step after the first while the two stay in touch.</summary>
    protected internal virtual void OnCollisionStay(Collision collision) { }
    /// <summary>A trigger collider and another collider began to overlap (sent to both sides).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    // ---- timed routines ----

    /// <summary>Starts a timed routine owned by this component; it runs its first part at once.</summary>
    public Routine StartRoutine(IEnumerator body) => gameObject.scene.routines.Start(this, body);

    /// <summary>Starts a routine nobody keeps a handle to; it runs exactly like one from
    /// <see cref="StartRoutine"/>, and its bookkeeping is reused once it ends (a routine started many
    /// times a second, with a body that is itself reused, makes nothing new).</summary>
    public void RunRoutine(IEnumerator body) => gameObject.scene.routines.Start(this, body, kept: false);

    /// <summary>Stops one routine (a stopped or finished handle is ignored).</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every timed routine and named delayed call of this component.</summary>
    public void StopAllRoutines() => gameObject?.scene?.routines.StopAllOf(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game time, under a name.</summary>
    public void Invoke(string callName, Action action, float delaySeconds)
        => gameObject.scene.routines.StartNamed(this, callName, action, delaySeconds);

    /// <summary>Cancels every pending delayed call of this component with that name.</summary>
    public void CancelInvoke(string callName) => gameObject?.scene?.routines.CancelNamed(this, callName);

    public bool IsInvoking(string callName) => gameObject?.scene?.routines.IsNamedPending(this, callName) ?? false;

    // ---- which callbacks a class overrides (cached per type) ----

    [Flags]
    internal enum Hooks { None = 0, FixedUpdate = 1, Update = 2, LateUpdate = 4, CollisionEnter = 8, CollisionStay = 16, TriggerEnter = 32 }

    static readonly ConcurrentDictionary<Type, Hooks> hookCache = new();

    internal Hooks OverriddenHooks => hookCache.GetOrAdd(GetType(), static t =>
    {
        Hooks h = Hooks.None;
        if (Overrides(t, nameof(FixedUpdate))) h |= Hooks.FixedUpdate;
        if (Overrides(t, nameof(Update))) h |= Hooks.Update;
        if (Overrides(t, nameof(LateUpdate))) h |= Hooks.LateUpdate;
        if (Overrides(t, nameof(OnCollisionEnter), typeof(Collision))) h |= Hooks.CollisionEnter;
        if (Overrides(t, nameof(OnCollisionStay), typeof(Collision))) h |= Hooks.CollisionStay;
        if (Overrides(t, nameof(OnTriggerEnter), typeof(Collider))) h |= Hooks.TriggerEnter;
        return h;
    });

    Hooks instanceHooks;
    bool instanceHooksKnown;

    /// <summary>The same as <see cref="OverriddenHooks"/>, remembered by the instance (the contact
    /// dispatch asks for it per contact and per step).</summary>
    internal Hooks CachedHooks
    {
        get
        {
            if (!instanceHooksKnown) { instanceHooks = OverriddenHooks; instanceHooksKnown = true; }
            return instanceHooks;
        }
    }

    static bool Overrides(Type t, string method, params Type[] parameters)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
