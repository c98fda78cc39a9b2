/*
 * Pins down the order and timing of component callbacks, activation, destruction, queries, scene
 * loading and prefab building. Each test opens a TestWorld, builds objects in it, advances it by
 * frames or seconds, and then reads a journal or counters filled by small component classes.
 * Recorder is the main probe, while Spawner and Thrower act from inside Update to reach cases that
 * a test body cannot cause between frames.
 */
using Brawnix.Platform;

namespace Brawnix.Tests.Platform;

/// <summary>
/// Time and the active scene are static and shared by the whole process. xUnit runs the classes of
/// one collection one after another, which keeps two worlds from overlapping.
/// </summary>
[Collection("Engine")]
public class LifecycleTests
{
    /// <summary>Writes every callback it receives into a shared journal.</summary>
    sealed class Recorder : Component
    {
        /// <summary>
        /// Has to be set before the component is added, because Awake can run inside AddComponent
        /// and writes here at once.
        /// </summary>
        public List<string> journal = null!;
        public string id = "";
        /// <summary>
        /// These count every call, while the journal gets only the first of each kind, so its
        /// expected contents stay short however many frames run.
        /// </summary>
        public int updates, fixedUpdates, lateUpdates;
        void Note(string what) => journal.Add(id + "." + what);
        protected internal override void Awake() => Note("awake");
        protected internal override void OnEnable() => Note("enable");
        protected internal override void Start() => Note("start");
        protected internal override void FixedUpdate() { if (fixedUpdates++ == 0) Note("fixed"); }
        protected internal override void Update() { if (updates++ == 0) Note("update"); }
        protected internal override void LateUpdate() { if (lateUpdates++ == 0) Note("late"); }
        protected internal override void OnDisable() => Note("disable");
        protected internal override void OnDestroy() => Note("destroy");
    }

    static Recorder Add(GameObject o, List<string> j, string id)
    {
        // The journal and id go in through the initializer so that they are in place when
        // AddComponent triggers awake and enable.
        var r = new Recorder { journal = j, id = id };
        return o.AddComponent(r);
    }

    [Fact]
    public void Callbacks_follow_the_documented_order()
    {
        using var w = new TestWorld();
        var j = new List<string>();
        var o = w.Object();
        Add(o, j, "a");
        Assert.Equal(["a.awake", "a.enable"], j);

        // At normal speed one frame brings exactly one physics step, so the fixed callback appears
        // in the first frame, between start and update.
        w.Frames(1);
        Assert.Equal(["a.awake", "a.enable", "a.start", "a.fixed", "a.update", "a.late"], j);

        GameObject.Destroy(o);
        Assert.False(o.IsDestroyed);          // at the end of the frame, not at once
        w.Frames(1);
        Assert.True(o.IsDestroyed);
        Assert.Equal(["a.disable", "a.destroy"], j[^2..]);
    }

    [Fact]
    public void Inactive_parent_holds_back_awake_until_activated_and_deactivation_disables_children()
    {
        using var w = new TestWorld();
        var j = new List<string>();
        var parent = w.Object("p");
        // The parent is switched off before the child exists, so the child is inactive in the
        // hierarchy from its first moment, although its own flag is on.
        parent.SetActive(false);
        var child = w.Object("c", parent);
        var r = Add(child, j, "c");
        Assert.Empty(j);

        parent.SetActive(true);
        Assert.Equal(["c.awake", "c.enable"], j);
        w.Frames(2);
        Assert.Equal(2, r.updates);

        // The journal is read before another frame runs, so the disable callback has to arrive
        // within the SetActive call.
        parent.SetActive(false);
        Assert.Equal("c.disable", j[^1]);
        w.Frames(3);
        Assert.Equal(2, r.updates);            // no callbacks while inactive
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
    }

    [Fact]
    public void A_component_added_during_update_starts_next_frame_and_not_before()
    {
        using var w = new TestWorld();
        var j = new List<string>();
        Recorder? late = null;
        // The object is made in the middle of the update pass of frame one. It must not join that
        // pass: its count is 0 after the first frame and 1 after the second.
        var spawner = w.Object().AddComponent(new Spawner(() => late = Add(w.Object("new"), j, "n")));
        w.Frames(1);
        Assert.NotNull(late);
        Assert.Equal(0, late!.updates);
        Assert.DoesNotContain("n.start", j);
        w.Frames(1);
        Assert.Contains("n.start", j);
        Assert.Equal(1, late.updates);
        Assert.True(spawner.spawned);
    }

    sealed class Spawner(Action spawn) : Component
    {
        public bool spawned;
        /// <summary>
        /// The flag is set before the call and limits the spawning to one Update.
        /// </summary>
        protected internal override void Update() { if (!spawned) { spawned = true; spawn(); } }
    }

    [Fact]
    public void Destroy_with_delay_follows_game_time_and_a_paused_game_keeps_the_object()
    {
        using var w = new TestWorld();
        var o = w.Object();
        GameObject.Destroy(o, 1.0f);
        // The delay counts only game time: 0.9 s leaves the object alive, 5 s at scale 0 add
        // nothing, and 0.2 s more make 1.1 s, which is past the 1 s delay.
        w.Seconds(0.9f);
        Assert.False(o.IsDestroyed);
        Time.TimeScale = 0f;
        w.Seconds(5f);
        Assert.False(o.IsDestroyed);
        Time.TimeScale = 1f;
        w.Seconds(0.2f);
        Assert.True(o.IsDestroyed);
        Assert.DoesNotContain(o, w.Scene.Roots);
    }

    [Fact]
    public void Disabling_a_component_stops_its_callbacks_but_not_its_object()
    {
        using var w = new TestWorld();
        var j = new List<string>();
        var r = Add(w.Object(), j, "a");
        w.Frames(1);
        // The count stays at 1 through three frames while disabled and goes to 2 in the first
        // frame after enabling.
        r.enabled = false;
        w.Frames(3);
        Assert.Equal(1, r.updates);
        r.enabled = true;
        w.Frames(1);
        Assert.Equal(2, r.updates);
        Assert.Single(j, x => x == "a.start");   // Start only once
    }

    [Fact]
    public void An_exception_in_one_callback_is_counted_and_the_others_still_run()
    {
        using var w = new TestWorld();
        // Rethrowing has to be off here, since the test needs the frame to carry on after the
        // throw.
        w.Scene.RethrowExceptions = false;
        var j = new List<string>();
        w.Object("bad").AddComponent(new Thrower());
        var good = Add(w.Object("good"), j, "g");
        w.Frames(3);
        Assert.Equal(3, good.updates);
        // The bad component throws once in each of the three frames and is not switched off after
        // the first.
        Assert.Equal(3, w.Engine.ExceptionCount);
    }

    sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Queries_find_components_tags_and_names_of_active_objects()
    {
        using var w = new TestWorld();
        var j = new List<string>();
        var a = w.Object("a"); a.tag = "Ground"; Add(a, j, "a");
        var b = w.Object("b", a); Add(b, j, "b");
        var c = w.Object("c"); c.tag = "Ground"; Add(c, j, "c");
        // With c inactive, the plain query finds the recorders of a and b, the inclusive one finds
        // three, and both the tag and the name lookup pass over c.
        c.SetActive(false);

        var found = new List<Recorder>();
        w.Scene.FindObjectsOfType(found);
        Assert.Equal(2, found.Count);
        found.Clear();
        w.Scene.FindObjectsOfType(found, includeInactive: true);
        Assert.Equal(3, found.Count);

        var tagged = new List<GameObject>();
        w.Scene.FindGameObjectsWithTag("Ground", tagged);
        Assert.Equal([a], tagged);
        Assert.Same(b, w.Scene.Find("b"));
        Assert.Null(w.Scene.Find("c"));
    }

    [Fact]
    public void Loading_a_scene_keeps_only_objects_marked_to_survive()
    {
        using var w = new TestWorld();
        var keep = w.Object("keep");
        GameObject.DontDestroyOnLoad(keep);
        var drop = w.Object("drop");
        // Registering only stores the builder; the object named built comes into being when
        // LoadScene runs it.
        w.Scene.RegisterScene("Gameplay", s => new GameObject("built", scene: s));
        w.Scene.LoadScene("Gameplay");
        Assert.False(keep.IsDestroyed);
        // No frame runs after LoadScene, so the old object is already destroyed when the call
        // returns, unlike with GameObject.Destroy.
        Assert.True(drop.IsDestroyed);
        Assert.NotNull(w.Scene.Find("built"));
        Assert.Equal("Gameplay", w.Scene.CurrentSceneName);
    }

    [Fact]
    public void World_position_follows_parent_rotation_and_scale()
    {
        using var w = new TestWorld();
        var p = w.Object("p");
        // The child's local (1, 0) is scaled by 2 to (2, 0), turned a quarter to (0, 2) and moved
        // by (1, 2), which gives (1, 4).
        p.transform.LocalPosition = new(1, 2);
        p.transform.LocalRotation = MathF.PI / 2;
        p.transform.LocalScale = new(2, 2);
        var c = w.Object("c", p);
        c.transform.LocalPosition = new(1, 0);
        var pos = c.transform.Position;
        Assert.Equal(1f, pos.X, 4);
        Assert.Equal(4f, pos.Y, 4);
        // Setting the world position has to undo the parent's move, turn and scale to find the
        // local one; reading it back checks the round trip.
        c.transform.Position = new(0, 0);
        Assert.Equal(0f, c.transform.Position.X, 4);
        Assert.Equal(0f, c.transform.Position.Y, 4);
    }
}

[Collection("Engine")]
public class PrefabTests
{
    sealed class Probe : Component
    {
        /// <summary>
        /// Static because the probes are created inside the prefab's builder, out of the test's
        /// reach. It outlives a test world, so a test must clear it before use.
        /// </summary>
        public static readonly List<string> woke = new();
        public string id = "";
        /// <summary>
        /// Writes the id, then + if a Marker is found on the object or above it, then @ if the
        /// world X is 3. The root gets its + from its id alone, so only the lid's mark tells
        /// anything about the Marker.
        /// </summary>
        protected internal override void Awake()
        {
            // Every part of the tree already exists when the first component wakes.
            woke.Add(id + (gameObject.GetComponentInParent<Marker>() != null || id == "root" ? "+" : "-")
                        + (transform.Position.X == 3f ? "@" : "?"));
        }
    }
    sealed class Marker : Component { }

    [Fact]
    public void Each_instance_is_a_separate_tree_built_before_any_component_wakes()
    {
        using var w = new TestWorld();
        Probe.woke.Clear();
        var prefab = new Prefab("Crate", root =>
        {
            root.AddComponent(new Probe { id = "root" });
            var child = new GameObject("lid", root);
            child.AddComponent(new Probe { id = "lid" });
            // Added after both probes on purpose: lid+@ can appear only if waking waits until the
            // whole builder has run.
            root.AddComponent<Marker>();
        });
        // The lid has no position of its own, so its @ also shows that the root was placed at X 3
        // before anything woke.
        var a = prefab.Instantiate(new(3, 0), scene: w.Scene);
        var b = prefab.Instantiate(new(3, 0), scene: w.Scene);
        Assert.NotSame(a, b);
        Assert.Equal("Crate", a.name);
        Assert.NotSame(a.FindChild("lid"), b.FindChild("lid"));
        Assert.Equal(["root+@", "lid+@", "root+@", "lid+@"], Probe.woke);
        GameObject.DestroyImmediate(a);
        Assert.False(b.IsDestroyed);
    }
}
