/*
 * Keeps a tree of scene nodes and turns changes to that tree into component callbacks. Effective
 * activity is computed from the object's own flag and its ancestors, so each operation that can
 * change it (SetActive, SetParent, AddComponent, enabling a component) compares or reads that
 * state and hands the affected components to the scene's Activate or Deactivate. Lookups walk the
 * component and child lists in insertion order. Destruction is only requested here: the static
 * Destroy methods pass the object to its scene, and small internal methods unlink list entries.
 */
using Microsoft.Xna.Framework;

namespace Brawnix.Platform;

/// <summary>
/// A node of the scene: name, tag, physics layer, active flag, parent and children, components.
/// A new object joins <see cref="Scene.Active"/> as a root unless a parent is given.
/// </summary>
public sealed class GameObject
{
    public string name;
    public string tag = "Untagged";
    int layer;
    bool selfActive = true;
    internal bool destroyed;
    internal bool persistent;       // survives scene loads (roots only)
    internal string sceneName;

    public readonly Transform transform;
    public readonly Scene scene;

    /// <summary>
    /// Order matters here: components wake, and lookups pick their first match, in the order they
    /// were added.
    /// </summary>
    readonly List<Component> components = new(4);
    readonly List<GameObject> children = new(2);
    GameObject? parent;

    /// <summary>Raised after the physics layer of this object changes (the physics layer re-filters).</summary>
    public event Action<GameObject>? OnLayerChanged;

    public GameObject(string name, GameObject? parent = null, Scene? scene = null)
    {
        this.name = name;
        // The parent's scene wins over the scene argument, which keeps a tree within one scene;
        // Scene.Active is only the last resort.
        this.scene = parent?.scene ?? scene ?? Scene.Active ?? throw new InvalidOperationException("no active scene");
        transform = new Transform(this);
        sceneName = this.scene.CurrentSceneName;
        // On this path SetParent calls RemoveRoot for an object that was never added as a root, so
        // RemoveRoot has to tolerate that.
        if (parent != null) SetParent(parent);
        else this.scene.AddRoot(this);
    }

    public GameObject? Parent => parent;
    /// <summary>
    /// Both lists are exposed as live views, so adding or removing entries during a foreach over
    /// them throws.
    /// </summary>
    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    public bool activeSelf => selfActive;
    /// <summary>
    /// Walks up the parents on every read instead of caching, so it is correct as soon as a flag or
    /// link changes, at a cost that grows with depth.
    /// </summary>
    public bool activeInHierarchy => selfActive && !destroyed && (parent == null || parent.activeInHierarchy);
    public bool IsDestroyed => destroyed;

    /// <summary>Physics layer 0–31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            // Out-of-range values are clamped, so 40 becomes 31 and -3 becomes 0; the comparison
            // uses the clamped value, so setting 40 on layer 31 raises no event.
            int v = Math.Clamp(value, 0, 31);
            if (v == layer) return;
            layer = v;
            OnLayerChanged?.Invoke(this);
        }
    }

    /// <summary>Sets the layer of this object and every descendant.</summary>
    public void SetLayerRecursively(int value)
    {
        Layer = value;
        for (int i = 0; i < children.Count; i++) children[i].SetLayerRecursively(value);
    }

    public bool CompareTag(string t) => tag == t;

    // ---- hierarchy ----

    public void SetParent(GameObject? newParent, bool keepWorldPosition = false)
    {
        if (newParent == parent) return;
        if (newParent != null && newParent.scene != scene) throw new InvalidOperationException("parent lives in another scene");
        // Starting at the new parent itself also rejects parenting an object to itself. All checks
        // come before the first change, so a refused call leaves the tree intact.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");

        // Activity and world placement must be read before the links change, because both depend
        // on the current parent.
        bool wasActive = activeInHierarchy;
        Vector2 worldPos = transform.Position;
        float worldRot = transform.Rotation;

        if (parent != null) parent.children.Remove(this);
        else scene.RemoveRoot(this);
        parent = newParent;
        if (parent != null) parent.children.Add(this);
        else scene.AddRoot(this);
        transform.ParentChanged();

        if (keepWorldPosition)
        {
            transform.Position = worldPos;
            transform.Rotation = worldRot;
        }
        // Callbacks run last, once links and placement are final, and only if effective activity
        // flipped. Moving an active object under an inactive parent deactivates its subtree.
        if (wasActive != activeInHierarchy) PropagateActivity(!wasActive);
    }

    public GameObject? FindChild(string childName)
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i].name == childName) return children[i];
        return null;
    }

    /// <summary>Finds a descendant by name, depth first.</summary>
    public GameObject? FindDescendant(string childName)
    {
        // Each child's subtree is searched before the next sibling: with children A and X, where A
        // also holds an X, the one under A is returned.
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.name == childName) return c;
            var d = c.FindDescendant(childName);
            if (d != null) return d;
        }
        return null;
    }

    // ---- activity ----

    public void SetActive(bool value)
    {
        if (selfActive == value || destroyed) return;
        bool before = activeInHierarchy;
        selfActive = value;
        bool after = activeInHierarchy;
        // Under an inactive parent only the flag changes, with no callbacks; it takes effect when
        // the parent becomes active.
        if (before != after) PropagateActivity(after);
    }

    internal void PropagateActivity(bool nowActive)
    {
        if (nowActive)
        {
            // Components are passed on whether or not they are enabled, so that check is left to
            // Activate. The count is read live, so a component added by a callback is reached
            // again here after AddComponent already activated it; Activate must accept repeats.
            for (int i = 0; i < components.Count; i++) scene.Activate(components[i]);
            for (int i = 0; i < children.Count; i++)
                if (children[i].activeSelf) children[i].PropagateActivity(true);
        }
        else
        {
            // Reverse of activation: children go down before this object's components. Children
            // switched off themselves are skipped, since their effective state does not change.
            for (int i = 0; i < children.Count; i++)
                if (children[i].activeSelf) children[i].PropagateActivity(false);
            for (int i = 0; i < components.Count; i++) scene.Deactivate(components[i], stopRoutines: true);
        }
    }

    internal void RefreshComponent(Component c)
    {
        // Reached from the component's enabled setter. Disabling a single component leaves its
        // timed routines running, whereas deactivating the object stops them.
        if (c.enabled && activeInHierarchy && !c.destroyed) scene.Activate(c);
        else scene.Deactivate(c, stopRoutines: false);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        if (component.gameObject != null) throw new InvalidOperationException("component already belongs to an object");
        // The owner must be set before Activate, since callbacks reach the scene and transform
        // through it. On an inactive object the component waits for PropagateActivity.
        component.gameObject = this;
        components.Add(component);
        if (activeInHierarchy) scene.Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Disabled components still match; destroyed ones whose entry remains in the list do not.
        // T may be an interface.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing, which lets GetComponentsInChildren gather a whole subtree into
        // one list; a caller reusing a list clears it first.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, as nothing below it can be
        // active.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < children.Count; i++) children[i].GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Begins with this object, then climbs; activity is not considered.
        for (var o = this; o != null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);
    internal void RemoveChildEntry(GameObject c) => children.Remove(c);
    /// <summary>
    /// Clears only the child's side of the link: unlike SetParent(null), it neither edits the
    /// parent's child list nor adds the object to the scene roots.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        parent = null;
        transform.ParentChanged();
    }

    // ---- destruction ----

    /// <summary>Destroys the object (and its children) at the end of the current frame.</summary>
    public static void Destroy(GameObject? obj) { if (obj != null && !obj.destroyed) obj.scene.QueueDestroy(obj, 0f); }

    /// <summary>Destroys the object after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(GameObject? obj, float delaySeconds) { if (obj != null && !obj.destroyed) obj.scene.QueueDestroy(obj, delaySeconds); }

    /// <summary>Destroys one component at the end of the current frame.</summary>
    public static void Destroy(Component? c) { if (c != null && !c.destroyed) c.gameObject.scene.QueueDestroy(c); }

    /// <summary>Destroys now. Not for use inside a physics callback; the scene defers it there.</summary>
    public static void DestroyImmediate(GameObject? obj) { if (obj != null && !obj.destroyed) obj.scene.DestroyNow(obj); }

    /// <summary>Keeps this root object alive when another scene is loaded.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        // The flag counts on roots only, so a call on a nested object marks the top of its tree
        // and thereby keeps the entire tree.
        var root = obj;
        while (root.parent != null) root = root.parent;
        root.persistent = true;
    }

    public override string ToString() => name;
}
