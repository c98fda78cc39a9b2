using System.Diagnostics;
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using XForm = nkast.Aether.Physics2D.Common.Transform;
using Complex = nkast.Aether.Physics2D.Common.Complex;

namespace Brawnix.Platform.Physics;

/// <summary>
/// The physics of one scene: the rigid-body world, the layer filter, the contact buffer and the queries.
/// One world per <see cref="Scene"/> (<see cref="For"/>); the frame loop steps it once it is attached
/// (<see cref="Attach"/> sets <see cref="Engine.Physics"/>).
///
/// One physics step (<see cref="Step"/>, called by the frame loop after every FixedUpdate):
///   1. queued creations, removals and changes are applied;
///   2. transforms moved by game code since the last step move their bodies (teleport), kinematic
///      MovePosition targets become this step's velocity, static colliders follow their objects,
///      hinge springs add their torques, angular speeds are clamped;
///   3. the engine steps (its contact-begin callback copies each new contact into the buffer);
///   4. anything queued during 3 is applied; angular speeds are clamped again; every moving body writes
///      its position and angle into its object's transform (parents before children); touching
///      contacts that did not begin in this step are copied into the buffer as "stay" events.
/// Then <see cref="DispatchContacts"/> delivers the buffer: OnCollisionEnter, OnTriggerEnter and
/// OnCollisionStay, outside the engine's step, so a callback may create or destroy anything.
///
/// Nothing is allocated per step once the buffers have grown to the scene's size.
/// </summary>
public sealed class PhysicsWorld : IPhysicsStepper
{
    /// <summary>Gravity of a new world, units per second² (the play plane's y is up).</summary>
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    /// <summary>Thinnest a static piece (an arena block) may be, world units. Bodies that are not bullets
    /// are swept between steps only while they would move more than <see cref="SweepTravel"/> in one
    /// step, so a body left unswept moves at most half this per step: even its centre cannot get past
    /// the middle of such a piece between two steps, and the contact pushes it back the way it came.</summary>
    public const float MinStaticThickness = 0.5f;

    /// <summary>Travel in one step (world units) above which a body that is not a bullet is swept for
    /// that step: 15 units/s at 60 steps a second. Walking, jumping, falls and punches stay below it;
    /// a fighter thrown by a blast (25 units/s and more on every part) is swept while it flies that fast.</summary>
    public const float SweepTravel = MinStaticThickness / 2f;

    /// <summary>Steps a fast body stays swept after it slowed below <see cref="SweepTravel"/> (a quarter
    /// of a second at 60 steps a second).</summary>
    public const int SweepHoldSteps = 15;

    /// <summary>Rays longer than this (world units) are cut to it; the arena is about 16 × 10.</summary>
    public const float MaxRayLength = 1000f;

    static readonly ConditionalWeakTable<Scene, PhysicsWorld> worlds = new();

    /// <summary>The physics world of a scene (made on first use).</summary>
    public static PhysicsWorld For(Scene scene) => worlds.GetValue(scene, static s => new PhysicsWorld(s));

    /// <summary>The world of the engine's scene, set as the engine's physics stepper.</summary>
    public static PhysicsWorld Attach(Engine engine)
    {
        var w = For(engine.Scene);
        engine.Physics = w;
        return w;
    }

    public readonly Scene Scene;
    readonly World aether;

    /// <summary>The underlying engine world (for diagnostics and tests; game code uses the components).</summary>
    public World AetherWorld => aether;

    public Vector2 Gravity { get => aether.Gravity; set => aether.Gravity = value; }

    // ---- registered parts ----
    readonly List<RigidBody> bodies = new(64);          // parents before children (sync order)
    readonly List<int> bodyDepths = new(64);
    readonly List<Collider> staticColliders = new(64);  // colliders with a body of their own
    readonly List<HingeJoint> hinges = new(32);
    Body? groundBody;
    internal readonly List<Collider> colliderScratch = new(16);

    // ---- queued work (applied when the engine is not locked) ----
    readonly List<RigidBody> pendingBodies = new(16);
    readonly List<Collider> pendingColliders = new(16);
    readonly List<Joint> pendingJoints = new(16);
    bool insideStep;

    // ---- contact buffer ----
    // sized for a storm of blasts (several hundred contacts starting in one step): a set or a list that
    // has to grow during play allocates then
    ContactEvent[] events = new ContactEvent[512];
    int eventCount;
    readonly HashSet<Contact> beganThisStep = new(512, ReferenceEqualityComparer.Instance);

    // ---- query state (one query at a time; the delegates are made once) ----
    readonly RayCastReportFixtureDelegate rayClosestCallback, rayAllCallback, rayPathCallback, guardCallback;
    readonly QueryReportFixtureDelegate overlapCallback, insideCallback, circleCallback;
    Vector2 queryDirection;
    Vector2 queryCentre;
    float queryRadius;
    int queryMask;
    bool queryTriggers;
    float queryLength;
    bool queryFound;
    RaycastHit queryHit;
    List<RaycastHit>? queryHits;
    List<Collider>? queryColliders;
    int queryKind, queryPasses;
    Collider? querySkip;
    Body? guardBody;

    // ---- figures ----

    /// <summary>Engine steps run.</summary>
    public long StepCount { get; private set; }

    /// <summary>Stopwatch ticks spent inside the engine's own step, all steps together.</summary>
    public long AetherStepTicks { get; private set; }

    /// <summary>Stopwatch ticks of whole <see cref="Step"/> and <see cref="DispatchContacts"/> calls
    /// (the engine's step included), all steps together.</summary>
    public long TotalTicks { get; private set; }

    /// <summary>Bytes the engine's own step allocated on this thread, all steps together (its
    /// continuous-collision pass allocates per touching dynamic–static contact).</summary>
    public long AetherAllocatedBytes { get; private set; }

    long beginCallbackBytes;   // allocated by our own callback inside the engine's step (should stay 0)

    PhysicsWorld(Scene scene)
    {
        Scene = scene;
        aether = new World(DefaultGravity);
        aether.ContactManager.BeginContact = OnBeginContact;
        aether.ContactManager.ContactFilter = KindsMeet;
        rayClosestCallback = RayClosest;
        rayAllCallback = RayAll;
        rayPathCallback = RayPath;
        guardCallback = GuardHit;
        overlapCallback = OverlapOne;
        insideCallback = InsideOne;
        circleCallback = CircleOne;
    }

    /// <summary>True while the engine may not be changed (inside its step, or while the scene says the
    /// physics is stepping); requests are queued then.</summary>
    public bool IsLocked => aether.IsLocked || (Scene.PhysicsLocked && !insideStep);

    public int BodyCount => bodies.Count;

    // ---- the step ----

    public void Step(float dt)
    {
        long start = Stopwatch.GetTimestamp();
        insideStep = true;
        try
        {
            Flush();
            beganThisStep.Clear();

            for (int i = 0; i < bodies.Count; i++) bodies[i].PreStep(dt);
            for (int i = 0; i < staticColliders.Count; i++) staticColliders[i].FollowObject();
            for (int i = 0; i < hinges.Count; i++) hinges[i].ApplySpring(dt);

            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long ours0 = beginCallbackBytes;
            long t0 = Stopwatch.GetTimestamp();
            aether.Step(dt);
            AetherStepTicks += Stopwatch.GetTimestamp() - t0;
            // our contact-begin callback runs inside the engine's step: its bytes are ours, not the engine's
            AetherAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - a0 - (beginCallbackBytes - ours0);
            StepCount++;

            Flush();
            guardTargetsReady = false;   // gathered again at this step's first guarded path
            for (int i = 0; i < bodies.Count; i++) bodies[i].PostStep();
            guardTargetsReady = false;
            for (int i = 0; i < bodies.Count; i++) bodies[i].RecordTransform();
            CollectStays();
        }
        finally
        {
            insideStep = false;
            TotalTicks += Stopwatch.GetTimestamp() - start;
        }
    }

    /// <summary>Delivers the events of the last step(s) and empties the buffer.</summary>
    public void DispatchContacts()
    {
        long start = Stopwatch.GetTimestamp();
        Flush();
        int n = eventCount;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var e = events[i];
                Dispatch(ref e);
            }
        }
        finally
        {
            // events added while dispatching (none can be: no step runs) would sit past n
            Array.Clear(events, 0, eventCount);
            eventCount = 0;
            TotalTicks += Stopwatch.GetTimestamp() - start;
        }
    }

    // ---- queue ----

    internal void Request(RigidBody rb)
    {
        if (!IsLocked) { rb.Apply(); return; }
        if (rb.queued) return;
        rb.queued = true;
        pendingBodies.Add(rb);
    }

    internal void Request(Collider c)
    {
        if (!IsLocked) { c.Apply(); return; }
        if (c.queued) return;
        c.queued = true;
        pendingColliders.Add(c);
    }

    /// <summary>Joints are always made at the next flush (the start of the next step at the latest), so
    /// the anchor and the connected body can be set after the component was added.</summary>
    internal void Request(Joint j)
    {
        if (j.queued) return;
        j.queued = true;
        pendingJoints.Add(j);
    }

    /// <summary>Number of requests waiting for the engine to unlock.</summary>
    public int PendingCount => pendingBodies.Count + pendingColliders.Count + pendingJoints.Count;

    /// <summary>Applies queued work: bodies first, then colliders (they need their body), then joints.</summary>
    internal void Flush()
    {
        if (aether.IsLocked) return;
        // applying one item can request others; they run at once (the engine is unlocked here)
        for (int i = 0; i < pendingBodies.Count; i++) { var b = pendingBodies[i]; b.queued = false; b.Apply(); }
        pendingBodies.Clear();
        for (int i = 0; i < pendingColliders.Count; i++) { var c = pendingColliders[i]; c.queued = false; c.Apply(); }
        pendingColliders.Clear();
        for (int i = 0; i < pendingJoints.Count; i++) { var j = pendingJoints[i]; j.queued = false; j.Apply(); }
        pendingJoints.Clear();
    }

    // ---- registry (called by the components with the engine unlocked) ----

    /// <summary>
    /// A new engine body. It takes no part in continuous collision (<see cref="Body.IgnoreCCD"/>) until its
    /// rigid body is a bullet or moves fast (<see cref="SweepTravel"/>): the engine sweeps a pair when either
    /// side is a bullet or not dynamic and that side does not ignore it, so without this every ragdoll
    /// part resting on static ground was swept each step (and each sweep allocated). A swept body is
    /// swept against everything, static geometry included; a thick enough static piece
    /// (<see cref="MinStaticThickness"/>) stops the slower rest without it.
    /// </summary>
    internal Body CreateBody(Vector2 position, float angle, BodyType type, object tag)
    {
        var b = new Body { Position = position, Rotation = angle, BodyType = type, Tag = tag, IgnoreCCD = true };
        aether.Add(b);
        return b;
    }

    internal void RemoveBody(Body b)
    {
        if (b.World == aether) aether.Remove(b);
        // the engine keeps removed bodies and fixtures in its scratch arrays (islands, contact pools) for
        // a while: they must not hold on to the objects they stood for (a whole finished match)
        b.Tag = null;
        var fixtures = b.FixtureList;
        for (int i = 0; i < fixtures.Count; i++) fixtures[i].Tag = null;
    }

    internal void AddJoint(nkast.Aether.Physics2D.Dynamics.Joints.Joint j) => aether.Add(j);

    internal void RemoveJoint(nkast.Aether.Physics2D.Dynamics.Joints.Joint j)
    {
        if (j.World == aether) aether.Remove(j);
    }

    /// <summary>A static body at the origin for joints that hold a body to the world.</summary>
    internal Body GroundBody => groundBody ??= CreateBody(Vector2.Zero, 0f, BodyType.Static, this);

    internal void Register(RigidBody rb)
    {
        if (bodies.Contains(rb)) return;
        int depth = 0;
        for (var p = rb.gameObject.Parent; p != null; p = p.Parent) depth++;
        int at = bodies.Count;
        while (at > 0 && bodyDepths[at - 1] > depth) at--;
        bodies.Insert(at, rb);
        bodyDepths.Insert(at, depth);
    }

    internal void Unregister(RigidBody rb)
    {
        int i = bodies.IndexOf(rb);
        if (i < 0) return;
        bodies.RemoveAt(i);
        bodyDepths.RemoveAt(i);
    }

    internal void RegisterStatic(Collider c) { if (!staticColliders.Contains(c)) staticColliders.Add(c); }
    internal void UnregisterStatic(Collider c) => staticColliders.Remove(c);
    internal void RegisterHinge(HingeJoint h) { if (!hinges.Contains(h)) hinges.Add(h); }
    internal void UnregisterHinge(HingeJoint h) => hinges.Remove(h);

    // ---- open space for point paths ----
    // A coarse grid of the cells that the bounds of a shape a point path could meet overlap (not a
    // trigger, not switched off, not of a kind the paths pass through); a path whose bounds lie in
    // unmarked cells meets nothing, and the engine's query (the dearest part of a path) is skipped.
    // A cell marked by one shape's bounds only remembers which: a path whose own bounds miss those
    // bounds cannot meet the shape either (a bullet flying along a wall, inside the wall's cells).
    // It has two layers. The moving bodies' layer is made again at the first path of each step and after
    // any body or shape changed outside the step. The static shapes' layer (an arena's blocks: many cells,
    // moving seldom) is kept from step to step while every static shape is where, and as, it was when
    // it was marked and nothing changed; marking it every step cost more than all the bodies together.

    /// <summary>Side of a grid cell, world units; the grid covers <see cref="GridSide"/> cells each way
    /// from <see cref="GridOrigin"/> (paths outside it are always cast).</summary>
    const float CellSize = 0.5f;
    const int GridSide = 256;
    /// <summary>Cells from one row to the next: a row of 256 cells is 4 KiB, and rows a power of two
    /// apart share the same few cache places (a path reading a few rows down the grid missed each time).</summary>
    const int RowStride = GridSide + 4;
    /// <summary>Bounds closer than this (world units) count as touching.</summary>
    const float BoundsPad = 1e-3f;
    /// <summary>A cell's owner when the bounds of more than one shape mark it (or of a shape whose
    /// number does not fit a cell: such a cell is only ever cast through).</summary>
    const int Shared = ushort.MaxValue;
    static readonly Vector2 GridOrigin = new(-64f, -48f);

    // both layers of a cell side by side: a path reads one place per cell. Sixteen-bit fields keep a
    // cell to 8 bytes, so a look-up and a step's marking touch half the cache lines (the grid's cells
    // were often no longer cached when the next step's paths came; a stamp that would overflow clears
    // its layer, once in some eighteen minutes of steps).
    struct GridCell
    {
        public ushort movingStamp, movingOwner, staticStamp, staticOwner;
    }
    readonly GridCell[] grid = new GridCell[GridSide * RowStride];
    readonly List<AABB> movingBounds = new(128), staticBounds = new(64);
    int gridStamp, staticStamp, gridPasses = -1, gridKind, gridChange = -1, staticChange = -1;
    long gridStep = -1;
    int changes;

    // what each static shape was when the static layer was marked (a move, a switch or a filter change
    // that does not pass through Changed still shows here)
    struct StaticMark
    {
        public Fixture? fixture;
        public Vector2 at;
        public float angle;
        public bool enabled, sensor;
        public Category collidesWith;
        public int kind, passes;
    }
    readonly List<StaticMark> staticMarks = new(64);

    /// <summary>A body or a shape changed outside the step (made, moved by game code, switched, filtered).</summary>
    internal void Changed() => changes++;

    /// <summary>True when nothing a path could meet has bounds touching the box from (<paramref name="lx"/>,
    /// <paramref name="ly"/>) to (<paramref name="hx"/>, <paramref name="hy"/>).</summary>
    bool OpenSpace(float lx, float ly, float hx, float hy, int kind, int passes)
    {
        if (gridPasses < 0) { gridPasses = passes; gridKind = kind; }
        if (passes != gridPasses || kind != gridKind) return false;
        if (!Cells(lx, ly, hx, hy, out int x0, out int y0, out int x1, out int y1, clamp: false)) return false;
        if (gridStep != StepCount || gridChange != changes) BuildGrid();
        for (int y = y0; y <= y1; y++)
        {
            int row = y * RowStride;
            for (int x = x0; x <= x1; x++)
            {
                ref readonly var cell = ref grid[row + x];
                if (cell.movingStamp == gridStamp && (cell.movingOwner == Shared || Touch(movingBounds[cell.movingOwner], lx, ly, hx, hy))) return false;
                if (cell.staticStamp == staticStamp && (cell.staticOwner == Shared || Touch(staticBounds[cell.staticOwner], lx, ly, hx, hy))) return false;
            }
        }
        return true;
    }

    static bool Touch(in AABB box, float lx, float ly, float hx, float hy)
        => lx <= box.UpperBound.X + BoundsPad && hx >= box.LowerBound.X - BoundsPad
        && ly <= box.UpperBound.Y + BoundsPad && hy >= box.LowerBound.Y - BoundsPad;

    void BuildGrid()
    {
        gridStep = StepCount;
        if (++gridStamp == ushort.MaxValue)
        {
            for (int i = 0; i < grid.Length; i++) grid[i].movingStamp = 0;
            gridStamp = 1;
        }
        if (staticChange != changes || StaticsMoved()) BuildStatic();
        if (gridChange != changes) ListMovingShapes();
        gridChange = changes;
        movingBounds.Clear();
        for (int i = 0; i < movingShapes.Count; i++)
        {
            var m = movingShapes[i];
            var b = m.body;
            if (!b.Enabled) continue;
            b.GetTransform(out var xf);
            AABB box;
            switch (m.form)
            {
                case ShapeForm.Points:
                {
                    var lo = XForm.Multiply(movingPoints[m.first], ref xf);
                    var hi = lo;
                    for (int k = 1; k < m.count; k++)
                    {
                        var v = XForm.Multiply(movingPoints[m.first + k], ref xf);
                        lo = Vector2.Min(lo, v);
                        hi = Vector2.Max(hi, v);
                    }
                    var r = new Vector2(m.radius);
                    box = new AABB(lo - r, hi + r);
                    Mark(box, moving: true);
                    break;
                }
                default:
                    for (int child = 0; child < m.fixture.Shape.ChildCount; child++)
                    {
                        m.fixture.Shape.ComputeAABB(out box, ref xf, child);
                        Mark(box, moving: true);
                    }
                    break;
            }
        }
    }

    // The moving bodies' shapes a path could meet, listed again after anything changed: their points
    // in the body's frame kept here, so the marking of each step reads the bodies' positions and
    // nothing else (the shapes' own objects were what a step's marking spent its time waiting for).
    // Everything that decides the list (a body or shape made, removed, reshaped, switched, filtered, a
    // trigger or a kind set) goes through Changed.
    enum ShapeForm : byte { Points, Other }
    struct MovingShape
    {
        public Body body;
        public Fixture fixture;
        public ShapeForm form;
        public int first, count;
        public float radius;
    }
    readonly List<MovingShape> movingShapes = new(128);
    Vector2[] movingPoints = new Vector2[512];

    void ListMovingShapes()
    {
        movingShapes.Clear();
        int used = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i].Body;
            if (b == null) continue;
            var fixtures = b.FixtureList;
            for (int k = 0; k < fixtures.Count; k++)
            {
                var f = fixtures[k];
                if (!Marked(f)) continue;
                var m = new MovingShape { body = b, fixture = f, form = ShapeForm.Other, first = used, radius = f.Shape.Radius };
                switch (f.Shape)
                {
                    case PolygonShape polygon:
                        m.form = ShapeForm.Points;
                        m.count = polygon.Vertices.Count;
                        for (int v = 0; v < m.count; v++) AddPoint(ref used, polygon.Vertices[v]);
                        break;
                    case CircleShape circle:
                        m.form = ShapeForm.Points;
                        m.count = 1;
                        AddPoint(ref used, circle.Position);
                        break;
                    case EdgeShape edge:
                        m.form = ShapeForm.Points;
                        m.count = 2;
                        AddPoint(ref used, edge.Vertex1);
                        AddPoint(ref used, edge.Vertex2);
                        break;
                }
                if (m.form == ShapeForm.Points && m.count == 0) continue;
                movingShapes.Add(m);
            }
        }
    }

    void AddPoint(ref int used, Vector2 p)
    {
        if (used == movingPoints.Length) Array.Resize(ref movingPoints, used * 2);
        movingPoints[used++] = p;
    }

    void BuildStatic()
    {
        staticChange = changes;
        if (++staticStamp == ushort.MaxValue)
        {
            for (int i = 0; i < grid.Length; i++) grid[i].staticStamp = 0;
            staticStamp = 1;
        }
        staticMarks.Clear();
        staticBounds.Clear();
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var m = Snapshot(staticColliders[i]);
            staticMarks.Add(m);
            if (m.fixture == null || !m.enabled) continue;
            m.fixture.Body.GetTransform(out var xf);
            Mark(m.fixture, ref xf, moving: false);
        }
    }

    bool StaticsMoved()
    {
        if (staticMarks.Count != staticColliders.Count) return true;
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var now = Snapshot(staticColliders[i]);
            var was = staticMarks[i];
            if (now.fixture != was.fixture || now.at != was.at || now.angle != was.angle || now.enabled != was.enabled
                || now.sensor != was.sensor || now.collidesWith != was.collidesWith || now.kind != was.kind || now.passes != was.passes)
                return true;
        }
        return false;
    }

    static StaticMark Snapshot(Collider c)
    {
        var f = c.Fixture;
        if (f == null) return new StaticMark { kind = c.contactKind, passes = c.passesThrough };
        var b = f.Body;
        return new StaticMark
        {
            fixture = f, at = b.Position, angle = b.Rotation, enabled = b.Enabled, sensor = f.IsSensor,
            collidesWith = f.CollidesWith, kind = c.contactKind, passes = c.passesThrough,
        };
    }

    /// <summary>Whether a path could meet the fixture's shape (what the grid marks).</summary>
    bool Marked(Fixture f)
    {
        if (f.IsSensor || f.CollidesWith == Category.None) return false;
        return !(f.Tag is Collider c && ((c.contactKind & gridPasses) != 0 || (c.passesThrough & gridKind) != 0));
    }

    void Mark(Fixture f, ref XForm xf, bool moving)
    {
        if (!Marked(f)) return;
        for (int child = 0; child < f.Shape.ChildCount; child++)
        {
            f.Shape.ComputeAABB(out var box, ref xf, child);
            Mark(box, moving);
        }
    }

    void Mark(in AABB box, bool moving)
    {
        if (!Cells(box.LowerBound.X, box.LowerBound.Y, box.UpperBound.X, box.UpperBound.Y, out int x0, out int y0, out int x1, out int y1, clamp: true)) return;
        var bounds = moving ? movingBounds : staticBounds;
        int stamp = moving ? gridStamp : staticStamp;
        ushort id = (ushort)Math.Min(bounds.Count, Shared);
        bounds.Add(box);
        for (int y = y0; y <= y1; y++)
        {
            int row = y * RowStride;
            for (int x = x0; x <= x1; x++)
            {
                ref var cell = ref grid[row + x];
                if (moving)
                {
                    cell.movingOwner = cell.movingStamp == stamp ? (ushort)Shared : id;
                    cell.movingStamp = (ushort)stamp;
                }
                else
                {
                    cell.staticOwner = cell.staticStamp == stamp ? (ushort)Shared : id;
                    cell.staticStamp = (ushort)stamp;
                }
            }
        }
    }

    // the corners come as four numbers: a pair packed into a vector on the way in was stored and read
    // back at once on every path, which stalls the processor
    static bool Cells(float loX, float loY, float hiX, float hiY, out int x0, out int y0, out int x1, out int y1, bool clamp)
    {
        const float pad = 1e-3f, limit = GridSide * CellSize * 4f;
        x0 = y0 = x1 = y1 = 0;
        float lx = loX - GridOrigin.X, ly = loY - GridOrigin.Y, hx = hiX - GridOrigin.X, hy = hiY - GridOrigin.Y;
        if (!(MathF.Abs(lx) < limit && MathF.Abs(ly) < limit && MathF.Abs(hx) < limit && MathF.Abs(hy) < limit))
        {
            if (!clamp || !float.IsFinite(lx) || !float.IsFinite(ly) || !float.IsFinite(hx) || !float.IsFinite(hy)) return false;
            lx = Math.Clamp(lx, -limit, limit); ly = Math.Clamp(ly, -limit, limit);
            hx = Math.Clamp(hx, -limit, limit); hy = Math.Clamp(hy, -limit, limit);
        }
        x0 = (int)MathF.Floor((lx - pad) / CellSize);
        y0 = (int)MathF.Floor((ly - pad) / CellSize);
        x1 = (int)MathF.Floor((hx + pad) / CellSize);
        y1 = (int)MathF.Floor((hy + pad) / CellSize);
        bool inside = x0 >= 0 && y0 >= 0 && x1 < GridSide && y1 < GridSide;
        if (!clamp) return inside;
        x0 = Math.Clamp(x0, 0, GridSide - 1); x1 = Math.Clamp(x1, 0, GridSide - 1);
        y0 = Math.Clamp(y0, 0, GridSide - 1); y1 = Math.Clamp(y1, 0, GridSide - 1);
        return true;
    }

    // ---- the way a swept body went ----

    /// <summary>
    /// Keeps a fast body that is not a bullet from crossing a surface in one step: when the way its centre
    /// of mass went in the step (from <paramref name="from"/>) meets a shape it collides with (any body's
    /// but its own or one joined to it that it never touches, not a trigger), it is put back on the near
    /// side, its nearest point on the surface, and loses the part of its velocity that went into it. A
    /// shape the centre started inside is not met.
    /// </summary>
    internal void GuardPath(Body b, Vector2 from)
    {
        var to = b.WorldCenter;
        if (!((to - from).LengthSquared() > 1e-8f)) return;
        if (!MayMeet(b, from, to) || !CastGuard(b, from, to)) return;
        var n = queryHit.normal;
        var hitAt = queryHit.point;
        queryHit = default;
        if (n == Vector2.Zero) return;

        // how far the body reaches behind its centre along the normal (its shapes' bounds)
        b.GetTransform(out var xf);
        var fixtures = b.FixtureList;
        float reach = 0f;
        for (int i = 0; i < fixtures.Count; i++)
        {
            fixtures[i].Shape.ComputeAABB(out var box, ref xf, 0);
            var lo = box.LowerBound;
            var hi = box.UpperBound;
            reach = MathF.Max(reach, Vector2.Dot(to - lo, n));
            reach = MathF.Max(reach, Vector2.Dot(to - hi, n));
            reach = MathF.Max(reach, Vector2.Dot(to - new Vector2(lo.X, hi.Y), n));
            reach = MathF.Max(reach, Vector2.Dot(to - new Vector2(hi.X, lo.Y), n));
        }
        var centre = hitAt + n * reach;
        var position = b.Position + (centre - to);
        PutBack(b, position);
        var v = b.LinearVelocity;
        float into = Vector2.Dot(v, n);
        if (into < 0f) b.LinearVelocity = v - into * n;
    }

    /// <summary>The engine's cast along the path with <see cref="GuardHit"/>: true when it met a shape
    /// (the nearest in <see cref="queryHit"/>).</summary>
    internal bool CastGuard(Body b, Vector2 from, Vector2 to)
    {
        guardBody = b;
        queryFound = false;
        aether.RayCast(guardCallback, from, to);
        guardBody = null;
        return queryFound;
    }

    /// <summary>Moves a swept body back along its path; the paths after it in the step see it there.</summary>
    internal void PutBack(Body b, Vector2 position)
    {
        b.SetTransformIgnoreContacts(ref position, b.Rotation);
        GuardTargetsMoved(b);
    }

    float GuardHit(Fixture f, Vector2 point, Vector2 normal, float fraction)
    {
        if (!GuardMeets(guardBody!, f, out var other)) return -1f;
        queryFound = true;
        queryHit = new RaycastHit { point = point, normal = normal, collider = other };
        return fraction;
    }

    /// <summary>Whether a swept body's path stops at <paramref name="f"/>: any body's shape but its own
    /// or one joined to it that it never touches, not a trigger, one that a shape of the body collides
    /// with and does not pass through.</summary>
    static bool GuardMeets(Body b, Fixture f, out Collider other)
    {
        other = null!;
        if (f.Body == b || f.IsSensor || f.Tag is not Collider c || !c.isActiveAndEnabled) return false;
        for (var j = b.JointList; j != null; j = j.Next)
            if (j.Other == f.Body && !j.Joint.CollideConnected) return false;   // joined bodies that never touch
        var mine = b.FixtureList;
        bool meets = false;
        for (int i = 0; i < mine.Count && !meets; i++)
        {
            var m = mine[i];
            meets = (m.CollidesWith & f.CollisionCategories) != 0 && (f.CollidesWith & m.CollisionCategories) != 0
                && !(m.Tag is Collider own && Collider.PassThrough(own, c));
        }
        other = c;
        return meets;
    }

    // What a path could meet in this step, gathered at its first guarded path: every shape in the
    // engine's tree that can collide, with its box in the tree. Between the engine's step and the last
    // guarded path nothing changes but the bodies the paths put back, whose boxes are read again then
    // (PutBack), so the list holds until the step ends.
    struct GuardTarget
    {
        public AABB box;
        public Category category, collidesWith;
        public int proxy, child;
        public Fixture fixture;
        public Body body;
    }

    GuardTarget[] guardTargets = new GuardTarget[64];
    int guardTargetCount;
    bool guardTargetsReady;

    void GatherGuardTargets()
    {
        guardTargetsReady = true;
        guardTargetCount = 0;
        var tree = aether.ContactManager.BroadPhase;
        var all = aether.BodyList;
        for (int i = 0; i < all.Count; i++)
        {
            var body = all[i];
            var fixtures = body.FixtureList;
            for (int k = 0; k < fixtures.Count; k++)
            {
                var f = fixtures[k];
                if (f.IsSensor || f.CollidesWith == Category.None) continue;
                var proxies = f.Proxies;
                for (int p = 0; p < f.ProxyCount; p++)
                {
                    if (guardTargetCount == guardTargets.Length) Array.Resize(ref guardTargets, guardTargets.Length * 2);
                    ref var t = ref guardTargets[guardTargetCount++];
                    t.proxy = proxies[p].ProxyId;
                    t.child = proxies[p].ChildIndex;
                    tree.GetFatAABB(t.proxy, out t.box);
                    t.category = f.CollisionCategories;
                    t.collidesWith = f.CollidesWith;
                    t.fixture = f;
                    t.body = body;
                }
            }
        }
    }

    /// <summary>The body was put back: its shapes' boxes in the tree may have moved.</summary>
    void GuardTargetsMoved(Body b)
    {
        if (!guardTargetsReady) return;
        var tree = aether.ContactManager.BroadPhase;
        for (int i = 0; i < guardTargetCount; i++)
        {
            ref var t = ref guardTargets[i];
            if (t.body == b) tree.GetFatAABB(t.proxy, out t.box);
        }
    }

    /// <summary>
    /// False when the engine's cast along the path could report no shape that <see cref="GuardMeets"/>
    /// accepts: the cast walks the whole tree and tests every shape whose box the path crosses (most of
    /// them the body's own fighter's, which it never meets), while here only the shapes it could meet
    /// near the path are tested, each with the same test the engine would make. A path that can meet
    /// something is cast by the engine as before, so which shape is met, and where, is the engine's.
    /// </summary>
    internal bool MayMeet(Body b, Vector2 from, Vector2 to)
    {
        if (!(float.IsFinite(from.X) && float.IsFinite(from.Y) && float.IsFinite(to.X) && float.IsFinite(to.Y))) return true;
        if (!guardTargetsReady) GatherGuardTargets();
        // what the body's own shapes are and collide with, worked out once for the path
        Category own = Category.None, ownMeets = Category.None;
        var mine = b.FixtureList;
        for (int i = 0; i < mine.Count; i++) { own |= mine[i].CollisionCategories; ownMeets |= mine[i].CollidesWith; }
        // the engine passes over a shape whose tree box misses the path's box; padded, so rounding
        // cannot leave out a shape the engine would test
        const float pad = 1e-3f;
        var lo = Vector2.Min(from, to) - new Vector2(pad);
        var hi = Vector2.Max(from, to) + new Vector2(pad);
        RayCastInput input = default;
        input.Point1 = from;
        input.Point2 = to;
        input.MaxFraction = 1f;
        var targets = guardTargets;
        for (int i = 0; i < guardTargetCount; i++)
        {
            ref var t = ref targets[i];
            if ((t.category & ownMeets) == 0 || (t.collidesWith & own) == 0) continue;
            if (t.box.LowerBound.X > hi.X || t.box.LowerBound.Y > hi.Y || t.box.UpperBound.X < lo.X || t.box.UpperBound.Y < lo.Y) continue;
            // a shape the engine reports with the path cut short it reports with the whole path (the
            // shape test first: near a fighter's path most shapes left are other fighters', all met)
            if (t.fixture.RayCast(out _, ref input, t.child) && GuardMeets(b, t.fixture, out _)) return true;
        }
        return false;
    }

    // ---- contacts ----

    ref ContactEvent PushEvent()
    {
        if (eventCount == events.Length) Array.Resize(ref events, events.Length * 2);
        return ref events[eventCount++];
    }

    /// <summary>Asked by the engine before it makes a contact: colliders whose kinds pass through each
    /// other get none (see <see cref="Collider.passesThrough"/>).</summary>
    static bool KindsMeet(Fixture a, Fixture b)
        => a.Tag is not Collider ca || b.Tag is not Collider cb || !Collider.PassThrough(ca, cb);

    /// <summary>Called by the engine inside its step when a contact starts touching: copy it out.</summary>
    bool OnBeginContact(Contact c)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        RecordBegin(c);
        beginCallbackBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        return true;                                        // never vetoes a contact
    }

    void RecordBegin(Contact c)
    {
        var fa = c.FixtureA;
        var fb = c.FixtureB;
        if (fa.Tag is not Collider ca || fb.Tag is not Collider cb) return;
        beganThisStep.Add(c);
        ref var e = ref PushEvent();
        e.a = ca;
        e.b = cb;
        if (fa.IsSensor || fb.IsSensor)
        {
            // sensors have no manifold: no normal, no points
            e.kind = ContactEvent.Kind.Trigger;
            e.normal = default; e.p0 = default; e.p1 = default; e.count = 0; e.relativeAB = default;
            return;
        }
        e.kind = ContactEvent.Kind.Begin;
        FillManifold(c, ref e);   // before the solver: the approach velocity
    }

    static void FillManifold(Contact c, ref ContactEvent e)
    {
        c.GetWorldManifold(out Vector2 n, out var pts);
        e.normal = n;
        e.count = c.Manifold.PointCount;
        e.p0 = pts[0];
        e.p1 = e.count > 1 ? pts[1] : pts[0];
        var p = e.p0;
        e.relativeAB = c.FixtureA.Body.GetLinearVelocityFromWorldPoint(ref p) - c.FixtureB.Body.GetLinearVelocityFromWorldPoint(ref p);
    }

    void CollectStays()
    {
        var head = aether.ContactManager.ContactList;
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.IsSensor || fb.IsSensor) continue;
            if (fa.Tag is not Collider ca || fb.Tag is not Collider cb) continue;
            if (!WantsStay(ca) && !WantsStay(cb)) continue;
            if (beganThisStep.Contains(c)) continue;
            ref var e = ref PushEvent();
            e.kind = ContactEvent.Kind.Stay;
            e.a = ca;
            e.b = cb;
            FillManifold(c, ref e);
        }
    }

    static bool WantsStay(Collider c)
    {
        if (ObjectWants(c.gameObject, Component.Hooks.CollisionStay)) return true;
        var rb = c.attachedRigidbody;
        return rb != null && rb.gameObject != c.gameObject && ObjectWants(rb.gameObject, Component.Hooks.CollisionStay);
    }

    static bool ObjectWants(GameObject o, Component.Hooks hook)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i].CachedHooks & hook) != 0) return true;
        return false;
    }

    static bool Alive(Collider c) => !c.IsDestroyed && c.isActiveAndEnabled && c.HasFixture;

    void Dispatch(ref ContactEvent e)
    {
        if (!Alive(e.a) || !Alive(e.b)) return;
        switch (e.kind)
        {
            case ContactEvent.Kind.Trigger:
                DeliverTrigger(e.a, e.b);
                if (Alive(e.a) && Alive(e.b)) DeliverTrigger(e.b, e.a);
                break;
            case ContactEvent.Kind.Begin:
            case ContactEvent.Kind.Stay:
            {
                var hook = e.kind == ContactEvent.Kind.Begin ? Component.Hooks.CollisionEnter : Component.Hooks.CollisionStay;
                // the engine's normal points from a to b; each side gets it pointing toward itself
                var forA = new Collision(e.a, e.b, -e.normal, e.p0, e.p1, e.count, -e.relativeAB);
                Deliver(e.a, hook, in forA);
                if (!Alive(e.a) || !Alive(e.b)) return;
                var forB = new Collision(e.b, e.a, e.normal, e.p0, e.p1, e.count, e.relativeAB);
                Deliver(e.b, hook, in forB);
                break;
            }
        }
    }

    void Deliver(Collider self, Component.Hooks hook, in Collision c)
    {
        var obj = self.gameObject;
        DeliverTo(obj, hook, in c, null);
        var rb = self.attachedRigidbody;
        if (rb != null && !rb.IsDestroyed && rb.gameObject != obj) DeliverTo(rb.gameObject, hook, in c, null);
    }

    void DeliverTrigger(Collider self, Collider other)
    {
        var obj = self.gameObject;
        DeliverTo(obj, Component.Hooks.TriggerEnter, default, other);
        var rb = self.attachedRigidbody;
        if (rb != null && !rb.IsDestroyed && rb.gameObject != obj) DeliverTo(rb.gameObject, Component.Hooks.TriggerEnter, default, other);
    }

    void DeliverTo(GameObject obj, Component.Hooks hook, in Collision c, Collider? triggerOther)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if ((comp.CachedHooks & hook) == 0 || !comp.isActiveAndEnabled) continue;
            try
            {
                switch (hook)
                {
                    case Component.Hooks.CollisionEnter: comp.OnCollisionEnter(c); break;
                    case Component.Hooks.CollisionStay: comp.OnCollisionStay(c); break;
                    case Component.Hooks.TriggerEnter: comp.OnTriggerEnter(triggerOther!); break;
                }
            }
            catch (Exception ex) when (ex is not CallbackException)
            {
                Scene.ReportException(obj.name, comp.GetType().Name, ex);
            }
        }
    }

    // ---- queries ----

    bool Accept(Fixture f, out Collider col)
    {
        col = null!;
        if (f.Tag is not Collider c) return false;
        if (f.IsSensor && !queryTriggers) return false;
        if (!c.isActiveAndEnabled || c.IsDestroyed) return false;   // a switched-off collider keeps its fixture
        if ((queryMask & PhysicsLayers.MaskOf(c.gameObject.Layer)) == 0) return false;
        col = c;
        return true;
    }

    bool PrepareRay(Vector2 origin, Vector2 direction, float maxDistance, int layerMask, bool includeTriggers, out Vector2 end)
    {
        end = origin;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return false;
        queryLength = MathF.Min(maxDistance, MaxRayLength);
        end = origin + direction / len * queryLength;
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        return true;
    }

    /// <summary>
    /// The closest collider hit by a ray from <paramref name="origin"/> along <paramref name="direction"/>
    /// (any length) within <paramref name="maxDistance"/> world units, among the layers of
    /// <paramref name="layerMask"/>. Triggers are skipped unless <paramref name="includeTriggers"/>;
    /// switched-off colliders always; so is a collider that contains the origin.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        if (!PrepareRay(origin, direction, maxDistance, layerMask, includeTriggers, out var end)) return false;
        queryFound = false;
        aether.RayCast(rayClosestCallback, origin, end);
        if (!queryFound) return false;
        hit = queryHit;
        queryHit = default;
        return true;
    }

    float RayClosest(Fixture f, Vector2 point, Vector2 normal, float fraction)
    {
        if (!Accept(f, out var col)) return -1f;   // ignore and go on
        queryFound = true;
        queryHit = new RaycastHit { point = point, normal = normal, distance = fraction * queryLength, collider = col };
        return fraction;                           // clip the ray here: later reports are nearer
    }

    /// <summary>
    /// The first collider met by a point moving <paramref name="distance"/> world units from
    /// <paramref name="origin"/> along <paramref name="direction"/>, as a body of contact kind
    /// <paramref name="kind"/> passing through <paramref name="passes"/> would meet it: colliders of the
    /// layers in <paramref name="layerMask"/> only, no triggers, none switched off, none whose kind it
    /// passes through or that passes through its kind, not <paramref name="skip"/>, and none that contains
    /// the origin (a point already inside a shape leaves it without meeting it again).
    /// </summary>
    public bool CastPath(Vector2 origin, Vector2 direction, float distance, int layerMask, int kind, int passes, Collider? skip, out RaycastHit hit)
    {
        hit = default;
        if (!PrepareRay(origin, direction, distance, layerMask, false, out var end)) return false;
        // nothing a path could meet is near
        if (OpenSpace(MathF.Min(origin.X, end.X), MathF.Min(origin.Y, end.Y), MathF.Max(origin.X, end.X), MathF.Max(origin.Y, end.Y), kind, passes)) return false;
        queryKind = kind;
        queryPasses = passes;
        querySkip = skip;
        queryFound = false;
        aether.RayCast(rayPathCallback, origin, end);
        querySkip = null;
        if (!queryFound) return false;
        hit = queryHit;
        queryHit = default;
        return true;
    }

    /// <summary>The collider a path starting at <paramref name="point"/> starts inside, if any (among
    /// those <see cref="CastPath"/> with the same filter would meet): a path never meets a shape it
    /// starts in, so one fired from inside a wall has to be told it is in it.</summary>
    public bool PathStartsInside(Vector2 point, int layerMask, int kind, int passes, out Collider inside)
    {
        inside = null!;
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y)) return false;
        const float reach = 1e-4f;
        // a shape holding the point has bounds holding it: most projectiles start in open space
        if (OpenSpace(point.X - reach, point.Y - reach, point.X + reach, point.Y + reach, kind, passes)) return false;
        queryMask = layerMask;
        queryTriggers = false;
        queryKind = kind;
        queryPasses = passes;
        queryCentre = point;
        queryFound = false;
        var box = new AABB(point - new Vector2(reach), point + new Vector2(reach));
        aether.QueryAABB(insideCallback, ref box);
        if (!queryFound) return false;
        inside = queryHit.collider;
        queryHit = default;
        return true;
    }

    bool InsideOne(Fixture f)
    {
        if (!Accept(f, out var col)) return true;
        if ((col.contactKind & queryPasses) != 0 || (col.passesThrough & queryKind) != 0) return true;
        var p = queryCentre;
        if (!f.TestPoint(ref p)) return true;
        queryFound = true;
        queryHit = new RaycastHit { point = p, collider = col };
        return false;
    }

    float RayPath(Fixture f, Vector2 point, Vector2 normal, float fraction)
    {
        if (!Accept(f, out var col) || col == querySkip) return -1f;
        if ((col.contactKind & queryPasses) != 0 || (col.passesThrough & queryKind) != 0) return -1f;
        queryFound = true;
        queryHit = new RaycastHit { point = point, normal = normal, distance = fraction * queryLength, collider = col };
        return fraction;
    }

    /// <summary>
    /// The first collider met by a circle of <paramref name="radius"/> moving <paramref name="distance"/>
    /// world units from <paramref name="origin"/> along the unit <paramref name="direction"/>, with the
    /// filter of <see cref="CastPath"/>. The hit's <c>distance</c> is how far the centre gets, its
    /// <c>normal</c> points from the collider toward the circle there and its <c>point</c> is where they
    /// touch. A collider the circle already overlaps is met at once (distance 0) when the circle moves
    /// into it, when its centre is inside it, or when it belongs to a moving body; a static one it moves
    /// away from is left freely.
    /// </summary>
    public bool CastCircle(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask, int kind, int passes, Collider? skip, out RaycastHit hit)
    {
        hit = default;
        if (!(radius > 0f) || !(distance >= 0f) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return false;
        float len = direction.Length();
        if (!(len > 1e-9f)) return false;
        direction /= len;
        distance = MathF.Min(distance, MaxRayLength);
        var end = origin + direction * distance;
        var lo = Vector2.Min(origin, end) - new Vector2(radius);
        var hi = Vector2.Max(origin, end) + new Vector2(radius);
        if (OpenSpace(lo.X, lo.Y, hi.X, hi.Y, kind, passes)) return false;
        queryMask = layerMask;
        queryTriggers = false;
        queryKind = kind;
        queryPasses = passes;
        querySkip = skip;
        queryCentre = origin;
        queryDirection = direction;
        queryRadius = radius;
        queryLength = distance;
        queryFound = false;
        var box = new AABB(lo, hi);
        aether.QueryAABB(circleCallback, ref box);
        querySkip = null;
        if (!queryFound) return false;
        hit = queryHit;
        queryHit = default;
        return true;
    }

    bool CircleOne(Fixture f)
    {
        if (!Accept(f, out var col) || col == querySkip) return true;
        if ((col.contactKind & queryPasses) != 0 || (col.passesThrough & queryKind) != 0) return true;
        var xf = f.Body.GetTransform();
        var o = XForm.Divide(queryCentre, ref xf);
        var d = Complex.Divide(queryDirection, ref xf.q);
        bool moving = f.Body.BodyType != BodyType.Static;   // a moving body overlapping the circle touches it whichever way it goes
        if (!SweepCircle(f.Shape, o, d, queryRadius, queryLength, moving, out float t, out var n)) return true;
        if (queryFound && t >= queryHit.distance) return true;
        var normal = Complex.Multiply(n, ref xf.q);
        queryFound = true;
        queryHit = new RaycastHit
        {
            point = queryCentre + queryDirection * t - normal * queryRadius,
            normal = normal,
            distance = t,
            collider = col,
        };
        return true;
    }

    /// <summary>How far (0 … <paramref name="max"/>) a circle of radius <paramref name="r"/> at
    /// <paramref name="o"/> moves along the unit <paramref name="d"/> before it touches
    /// <paramref name="shape"/>, and the shape's outward normal there (all in the shape's frame).</summary>
    static bool SweepCircle(Shape shape, Vector2 o, Vector2 d, float r, float max, bool anyOverlap, out float t, out Vector2 n)
    {
        t = float.MaxValue;
        n = Vector2.Zero;
        switch (shape)
        {
            case CircleShape circle:
                return SweepPoint(circle.Position, r + circle.Radius, o, d, max, ref t, ref n, start: true, anyOverlap);
            case EdgeShape edge:
                return SweepSegment(edge.Vertex1, edge.Vertex2, r + edge.Radius, o, d, max, anyOverlap, ref t, ref n);
            case PolygonShape polygon:
            {
                var v = polygon.Vertices;
                var normals = polygon.Normals;
                float reach = r + polygon.Radius;
                // already touching: the deepest face (inside) or the nearest feature (outside)
                bool inside = true;
                float deepest = float.MinValue;
                int deepestFace = 0;
                float best = float.MaxValue;
                Vector2 nearest = Vector2.Zero;
                for (int i = 0; i < v.Count; i++)
                {
                    float sep = Vector2.Dot(normals[i], o - v[i]);
                    if (sep > 0f) inside = false;
                    if (sep > deepest) { deepest = sep; deepestFace = i; }
                    var a = v[i];
                    var ab = v[(i + 1) % v.Count] - a;
                    float len2 = ab.LengthSquared();
                    float k = len2 > 0f ? Math.Clamp(Vector2.Dot(o - a, ab) / len2, 0f, 1f) : 0f;
                    var q = a + ab * k;
                    float dist2 = Vector2.DistanceSquared(o, q);
                    if (dist2 < best) { best = dist2; nearest = q; }
                }
                if (inside || best < reach * reach)
                {
                    var away = inside || best < 1e-12f ? normals[deepestFace] : (o - nearest) / MathF.Sqrt(best);
                    if (!anyOverlap && !inside && Vector2.Dot(d, away) >= 0f) return false;     // moving out of it
                    t = 0f;
                    n = away;
                    return true;
                }
                bool found = false;
                for (int i = 0; i < v.Count; i++)
                {
                    var ni = normals[i];
                    float toward = Vector2.Dot(ni, d);
                    if (toward < 0f)
                    {
                        float s = (reach - Vector2.Dot(ni, o - v[i])) / toward;
                        if (s >= 0f && s <= max && s < t)
                        {
                            var p = o + d * s - ni * reach;
                            var a = v[i];
                            var ab = v[(i + 1) % v.Count] - a;
                            float k = Vector2.Dot(p - a, ab);
                            if (k >= 0f && k <= ab.LengthSquared()) { t = s; n = ni; found = true; }
                        }
                    }
                    if (SweepPoint(v[i], reach, o, d, max, ref t, ref n, start: false)) found = true;
                }
                return found;
            }
            default:
                return false;
        }
    }

    /// <summary>A circle's centre moving from <paramref name="o"/> along <paramref name="d"/> meeting a
    /// round cap of radius <paramref name="reach"/> at <paramref name="c"/>, nearer than <paramref name="t"/>.</summary>
    static bool SweepPoint(Vector2 c, float reach, Vector2 o, Vector2 d, float max, ref float t, ref Vector2 n, bool start, bool anyOverlap = false)
    {
        var m = o - c;
        float mm = m.LengthSquared();
        float b = Vector2.Dot(m, d);
        float cc = mm - reach * reach;
        if (cc <= 0f)
        {
            if (!start || (b >= 0f && !anyOverlap)) return false;   // inside and moving out, or a polygon's corner (its faces decide)
            t = 0f;
            n = mm > 1e-12f ? m / MathF.Sqrt(mm) : -d;
            return true;
        }
        if (b >= 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        float s = -b - MathF.Sqrt(disc);
        if (s < 0f || s > max || s >= t) return false;
        t = s;
        n = (m + d * s) / reach;
        return true;
    }

    static bool SweepSegment(Vector2 a, Vector2 b, float reach, Vector2 o, Vector2 d, float max, bool anyOverlap, ref float t, ref Vector2 n)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return SweepPoint(a, reach, o, d, max, ref t, ref n, start: true, anyOverlap);
        float k0 = Math.Clamp(Vector2.Dot(o - a, ab) / len2, 0f, 1f);
        var near = a + ab * k0;
        var off = o - near;
        float dist2 = off.LengthSquared();
        if (dist2 < reach * reach)
        {
            var away = dist2 > 1e-12f ? off / MathF.Sqrt(dist2) : new Vector2(-ab.Y, ab.X) / MathF.Sqrt(len2);
            if (!anyOverlap && Vector2.Dot(d, away) >= 0f) return false;
            t = 0f;
            n = away;
            return true;
        }
        bool found = false;
        var side = new Vector2(-ab.Y, ab.X) / MathF.Sqrt(len2);
        if (Vector2.Dot(side, o - a) < 0f) side = -side;
        float toward = Vector2.Dot(side, d);
        if (toward < 0f)
        {
            float s = (reach - Vector2.Dot(side, o - a)) / toward;
            if (s >= 0f && s <= max && s < t)
            {
                float k = Vector2.Dot(o + d * s - a, ab);
                if (k >= 0f && k <= len2) { t = s; n = side; found = true; }
            }
        }
        if (SweepPoint(a, reach, o, d, max, ref t, ref n, start: false)) found = true;
        if (SweepPoint(b, reach, o, d, max, ref t, ref n, start: false)) found = true;
        return found;
    }

    /// <summary>Every collider hit by the ray, nearest first, into <paramref name="results"/> (cleared
    /// first). Returns the count.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float maxDistance, int layerMask, List<RaycastHit> results, bool includeTriggers = false)
    {
        results.Clear();
        if (!PrepareRay(origin, direction, maxDistance, layerMask, includeTriggers, out var end)) return 0;
        queryHits = results;
        try { aether.RayCast(rayAllCallback, origin, end); }
        finally { queryHits = null; }
        // insertion sort by distance: few hits, no allocation
        for (int i = 1; i < results.Count; i++)
        {
            var h = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].distance > h.distance) { results[j + 1] = results[j]; j--; }
            results[j + 1] = h;
        }
        return results.Count;
    }

    float RayAll(Fixture f, Vector2 point, Vector2 normal, float fraction)
    {
        if (!Accept(f, out var col)) return -1f;
        queryHits!.Add(new RaycastHit { point = point, normal = normal, distance = fraction * queryLength, collider = col });
        return 1f;                                 // keep going
    }

    /// <summary>
    /// Every collider whose shape overlaps the circle (an exact test, not bounding boxes), among the layers of
    /// <paramref name="layerMask"/>, into <paramref name="results"/> (cleared first). Triggers are left out
    /// unless <paramref name="includeTriggers"/>. Returns the count.
    /// </summary>
    public int OverlapCircle(Vector2 centre, float radius, int layerMask, List<Collider> results, bool includeTriggers = false)
    {
        results.Clear();
        if (!(radius > 0f) || !float.IsFinite(radius) || !float.IsFinite(centre.X) || !float.IsFinite(centre.Y)) return 0;
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        queryColliders = results;
        queryCentre = centre;
        queryRadius = radius;
        var box = new AABB(centre - new Vector2(radius), centre + new Vector2(radius));
        try { aether.QueryAABB(overlapCallback, ref box); }
        finally { queryColliders = null; }
        return results.Count;
    }

    bool OverlapOne(Fixture f)
    {
        if (!Accept(f, out var col)) return true;
        var xf = f.Body.GetTransform();
        var local = XForm.Divide(queryCentre, ref xf);       // the circle's centre in the body's frame
        if (ShapeOverlapsCircle(f.Shape, local, queryRadius) && !queryColliders!.Contains(col)) queryColliders.Add(col);
        return true;
    }

    /// <summary>Exact circle test against a shape in its own frame. (The engine's general overlap test
    /// builds two lists per call; these three cases need none.)</summary>
    static bool ShapeOverlapsCircle(Shape shape, Vector2 c, float r)
    {
        switch (shape)
        {
            case CircleShape circle:
            {
                float reach = r + circle.Radius;
                return Vector2.DistanceSquared(c, circle.Position) <= reach * reach;
            }
            case PolygonShape polygon:
            {
                var v = polygon.Vertices;
                var n = polygon.Normals;
                float reach = r + polygon.Radius;            // the engine's polygon skin counts as solid
                bool inside = true;
                float best = float.MaxValue;
                for (int i = 0; i < v.Count; i++)
                {
                    var a = v[i];
                    if (Vector2.Dot(n[i], c - a) > 0f) inside = false;
                    best = MathF.Min(best, SegmentDistanceSquared(c, a, v[(i + 1) % v.Count]));
                }
                return inside || best <= reach * reach;
            }
            case EdgeShape edge:
            {
                float reach = r + edge.Radius;
                return SegmentDistanceSquared(c, edge.Vertex1, edge.Vertex2) <= reach * reach;
            }
            default:
                return false;                                // chains are not made by our colliders
        }
    }

    static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }
}
