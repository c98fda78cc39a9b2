using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Microsoft.Xna.Framework;

namespace Brawnix.Platform.Rendering;

public enum ParticleShape
{
    /// <summary>From the emitter's position, in every direction.</summary>
    Point,
    /// <summary>From an edge 2 × radius wide across the emitter's forward axis, within the cone angle of it.</summary>
    Cone,
    /// <summary>From anywhere in a disc of the radius, moving outward from its centre.</summary>
    Circle,
    /// <summary>From anywhere in a box (turned with the emitter), along the forward axis within the cone angle.</summary>
    Box,
}

public enum ParticleRenderMode
{
    /// <summary>A disc (soft-edged by <see cref="ParticleSystem.softness"/>).</summary>
    Circle,
    /// <summary>A square turned by the particle's rotation.</summary>
    Square,
    /// <summary>A round-ended stroke trailing behind the particle along its velocity (rain).</summary>
    Streak,
    /// <summary>A pointed oval as long as the size, turned by the rotation and narrowing as it
    /// tumbles (falling leaves).</summary>
    Leaf,
    /// <summary>A hollow circle as wide as the size, its band <see cref="ParticleSystem.ringWidth"/> of
    /// the radius thick (shock rings, auras).</summary>
    Ring,
    /// <summary>A plus sign as wide as the size, bars a third of it thick, turned by the rotation
    /// (healing).</summary>
    Plus,
    /// <summary>A narrow pointed diamond as long as the size, pointing along the particle's velocity
    /// (or its rotation while at rest): ice shards, splinters.</summary>
    Shard,
}

public enum SimulationSpace
{
    /// <summary>Particles stay where they were born when the emitter moves.</summary>
    World,
    /// <summary>Particles move with the emitter (an aura around a fighter).</summary>
    Local,
}

/// <summary>
/// Particles: emitted by rate and bursts over a cycle of <see cref="duration"/> seconds (repeated when
/// <see cref="loop"/>), each with its own life, speed, size and colour, moved by gravity, wind, drag
/// and sway, and drawn by this component in its sorting layer. The emitter's forward axis is
/// (cos θ, sin θ) of its transform's rotation θ plus <see cref="shapeRotation"/>, so an effect turned to
/// look at a target sprays toward it.
///
/// It runs in every game frame on the frame time (frozen while paused, slower in slow motion). The
/// particles live in a fixed array of <see cref="maxParticles"/>: when it is full new ones are not
/// born, and nothing is allocated while it runs. Chance comes from the shared generator.
///
/// Units: world units, seconds, radians (angles of the cone in degrees, as the effect records write them).
/// Colours are straight RGBA; the colour over lifetime multiplies the start colour.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>Acceleration of a gravity modifier of 1, world units per second², downward.</summary>
    public const float Gravity = 9.81f;

    // A particle is kept in two parts: what the frame's pass moves (Motion, all particles' side by
    // side at the front of the store) and what only birth, turning and drawing read (Look, behind
    // them). A blast storm keeps thousands alive: the pass runs over small records, and a spent
    // particle's place is filled by copying two small records.
    struct Motion
    {
        public Vector2 position;
        public Vector2 velocity;
        public float age;
        public float lifetime;
    }

    struct Look
    {
        public float rotation;
        public float spin;
        public float size;
        public float phase;
        public Color color;
    }

    /// <summary>Floats of the store per particle: a Motion and a Look.</summary>
    const int MotionFloats = 6, LookFloats = 5, Floats = MotionFloats + LookFloats;

    // ---- main ----
    /// <summary>Length of one cycle, seconds.</summary>
    public float duration = 5f;
    public bool loop = true;
    /// <summary>Starting a looping system fills it as if it had run a whole cycle already (weather).</summary>
    public bool prewarm;
    /// <summary>Plays whenever its object becomes active.</summary>
    public bool playOnAwake = true;
    public MinMaxCurve startLifetime = 5f;
    public MinMaxCurve startSpeed = 5f;
    /// <summary>Diameter, world units.</summary>
    public MinMaxCurve startSize = 0.1f;
    public MinMaxCurve startRotation = 0f;
    /// <summary>Spin, radians per second.</summary>
    public MinMaxCurve startSpin = 0f;
    public MinMaxGradient startColor = Color.White;
    /// <summary>Multiples of <see cref="Gravity"/> pulling the particles down.</summary>
    public float gravityModifier;
    /// <summary>Fraction of the velocity lost per second.</summary>
    public float drag;
    /// <summary>Constant acceleration, world units per second².</summary>
    public Vector2 wind;
    /// <summary>Side-to-side drift (falling snow, leaves): peak sideways speed, units per second.</summary>
    public float swayAmplitude;
    /// <summary>Sway cycles per second.</summary>
    public float swayFrequency = 0.5f;
    public SimulationSpace simulationSpace = SimulationSpace.World;

    // ---- emission ----
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();

    // ---- shape ----
    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>Spread either side of the forward axis, degrees (cone and box).</summary>
    public float coneAngle = 25f;
    /// <summary>Cone: half the width of the emitting edge; circle: radius of the disc. World units.</summary>
    public float radius;
    /// <summary>Box: size of the emitting area in the emitter's turned frame (x along the forward
    /// axis, y across it), world units. Rain falling down (forward = down) uses a small x and a y as
    /// wide as the view.</summary>
    public Vector2 boxSize = Vector2.One;
    /// <summary>Centre of the shape relative to the emitter, in the emitter's turned frame.</summary>
    public Vector2 shapeOffset;
    /// <summary>Added to the transform's rotation for the emitter's frame, radians.</summary>
    public float shapeRotation;

    // ---- over lifetime ----
    public FloatCurve? sizeOverLifetime;
    public FloatCurve? alphaOverLifetime;
    public ColorGradient? colorOverLifetime;

    // ---- look ----
    public ParticleRenderMode renderMode = ParticleRenderMode.Circle;
    /// <summary>Circle mode: 0 crisp discs, 1 glowing dots.</summary>
    public float softness;
    /// <summary>Streak mode: the trail is the distance travelled in this many seconds.</summary>
    public float streakLength = 0.04f;
    /// <summary>Ring mode: thickness of the band as a fraction of the ring's radius (0..1).</summary>
    public float ringWidth = 0.2f;

    // `capacity` Motions, then `capacity` Looks, seen through Motions and Looks: one array, as big as
    // one record per particle would take, made once (empty until then).
    float[] store = Array.Empty<float>();
    int capacity = 256;
    int alive;
    float cycleTime;
    float emitAccumulator;
    // Both flags share one byte: a second bool field would make every system 8 bytes bigger.
    byte flags;
    const byte EmittingFlag = 1, SpinningFlag = 2;

    bool emitting
    {
        get => (flags & EmittingFlag) != 0;
        set => flags = value ? (byte)(flags | EmittingFlag) : (byte)(flags & ~EmittingFlag);
    }

    /// <summary>Some particle alive was born turning: the frame's pass turns them.</summary>
    bool spinning
    {
        get => (flags & SpinningFlag) != 0;
        set => flags = value ? (byte)(flags | SpinningFlag) : (byte)(flags & ~SpinningFlag);
    }

    /// <summary>How many particles can live at once. Setting it reallocates (do it when building).</summary>
    public int maxParticles
    {
        get => capacity;
        set
        {
            int n = Math.Max(1, value);
            if (n == capacity && store.Length == n * Floats) return;
            int old = store.Length / Floats;
            var next = new float[n * Floats];
            alive = Math.Min(alive, Math.Min(n, old));
            Motions(store, old)[..alive].CopyTo(Motions(next, n));
            Looks(store, old)[..alive].CopyTo(Looks(next, n));
            capacity = n;
            store = next;
        }
    }

    /// <summary>Makes the particle store now rather than at the first emission (a system that goes off
    /// mid-fight for the first time then allocates nothing).</summary>
    public void ReserveParticles()
    {
        if (store.Length != capacity * Floats) maxParticles = capacity;
    }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool isPlaying => emitting || alive > 0;
    public bool isEmitting => emitting;
    public int particleCount => alive;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    /// <summary>
    /// Starts emitting from the beginning of a cycle (bursts fire again). A looping system that is
    /// already emitting carries on. Particles already alive are kept; a prewarmed looping system is
    /// first run through one whole cycle.
    /// </summary>
    public void Play()
    {
        if (emitting && loop) return;
        cycleTime = 0f;
        emitAccumulator = 0f;
        emitting = true;
        Wake();
        if (prewarm && loop && duration > 0f)
        {
            int steps = Math.Clamp((int)MathF.Ceiling(duration * 30f), 1, 3000);
            float dt = duration / steps;
            for (int i = 0; i < steps; i++) Simulate(dt);
        }
    }

    /// <summary>Stops emitting; the particles alive live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) alive = 0;
    }

    /// <summary>Removes every particle now.</summary>
    public void Clear() => alive = 0;

    /// <summary>Emits <paramref name="count"/> particles at once, emitting or not.</summary>
    public void Emit(int count)
    {
        if (count > 0)
        {
            var at = Frame();
            for (int i = 0; i < count; i++) Spawn(0f, at);
        }
        if (alive > 0) Wake();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Stop(clear: true);
    }

    protected internal override void Update()
    {
        Simulate(Time.DeltaTime);
        // nothing alive and nothing to emit (a spent effect waiting in its pool): out of the frame's
        // calls until it plays or emits again
        if (!emitting && alive == 0) gameObject.scene.SetFrameUpdates(this, false);
    }

    /// <summary>Back in the frame's calls (it has particles or is emitting).</summary>
    void Wake()
    {
        if (updateResting) gameObject.scene.SetFrameUpdates(this, true);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the frame's own call does this).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        if (alive > 0) Move(dt);
        if (!emitting) return;

        float from = cycleTime;
        cycleTime += dt;
        float cycleEnd = MathF.Min(cycleTime, duration);
        if (from == 0f && cycleEnd <= 0f) cycleEnd = float.Epsilon;   // a zero-length cycle still fires its bursts at 0
        FireBursts(from, cycleEnd);

        if (rateOverTime > 0f)
        {
            emitAccumulator += rateOverTime * dt;
            int n = (int)emitAccumulator;
            emitAccumulator -= n;
            // Each is born at a random moment within the frame, so a steady stream has no rows.
            if (n > 0)
            {
                var at = Frame();
                for (int i = 0; i < n; i++) Spawn(GameRandom.Value * dt, at);
            }
        }

        if (cycleTime >= duration)
        {
            if (loop && duration > 0f)
            {
                cycleTime -= duration;
                if (cycleTime > duration) cycleTime = 0f;
                FireBursts(0f, cycleTime);
            }
            else
            {
                emitting = false;
                cycleTime = duration;
            }
        }
    }

    /// <summary>Fires the bursts due in [from, to) of the cycle (half open, so none fires twice).</summary>
    void FireBursts(float from, float to)
    {
        var b = bursts;
        for (int i = 0; i < b.Length; i++)
        {
            float t = b[i].time;
            if (t < from || t >= to) continue;
            int n = b[i].maxCount > b[i].minCount ? GameRandom.Range(b[i].minCount, b[i].maxCount + 1) : b[i].minCount;
            if (n <= 0) continue;
            var at = Frame();
            for (int k = 0; k < n; k++) Spawn(0f, at);
        }
    }

    /// <summary>Where the emitter stands and which way it faces, for a run of births.</summary>
    readonly struct EmitterFrame
    {
        public readonly Vector2 origin;
        public readonly float theta, cos, sin;

        public EmitterFrame(Vector2 origin, float theta)
        {
            this.origin = origin;
            this.theta = theta;
            cos = MathF.Cos(theta);
            sin = MathF.Sin(theta);
        }
    }

    // Worked out once for a burst or a frame's stream rather than for each particle: nothing moves
    // the emitter between the births of one run.
    EmitterFrame Frame() => new(transform.Position, transform.Rotation + shapeRotation);

    static Vector2 Unit(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    static Span<Motion> Motions(float[] store, int capacity)
        => MemoryMarshal.Cast<float, Motion>(store.AsSpan(0, capacity * MotionFloats));

    static Span<Look> Looks(float[] store, int capacity)
        => MemoryMarshal.Cast<float, Look>(store.AsSpan(capacity * MotionFloats, capacity * LookFloats));

    void Move(float dt)
    {
        // The shared terms worked out once and the count in a local: a blast storm keeps thousands
        // alive, and this runs for each of them every frame. Every particle is aged and moved in one
        // pass without branches (the ones whose life just ran out too: they are dropped after it), so
        // the loop keeps everything in registers.
        Vector2 accelStep = (wind + new Vector2(0f, -Gravity * gravityModifier)) * dt;
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        var list = Motions(store, capacity);
        var looks = Looks(store, capacity);
        int n = Math.Min(alive, list.Length);
        bool spent = false;
        if (swayAmplitude != 0f)
        {
            float sway = swayAmplitude;
            float omega = MathHelper.TwoPi * swayFrequency;
            for (int i = 0; i < n; i++)
            {
                ref var p = ref list[i];
                float age = p.age + dt;
                p.age = age;
                spent |= age >= p.lifetime;
                var v = (p.velocity + accelStep) * keep;
                p.velocity = v;
                v.X += sway * MathF.Sin(omega * age + looks[i].phase);
                p.position += v * dt;
            }
        }
        else
        {
            // Position and velocity side by side are one 4-wide vector: (x, y, vx, vy) + (0, 0, ax, ay),
            // times (1, 1, keep, keep), gives the new velocity in the upper half with the position
            // as it was; adding the upper half times (dt, dt, 0, 0) moved down then moves the
            // position. The same roundings as working on each float alone.
            var lift = Vector128.Create(0f, 0f, accelStep.X, accelStep.Y);
            var kept = Vector128.Create(1f, 1f, keep, keep);
            var step = Vector128.Create(dt, dt, 0f, 0f);
            var down = Vector128.Create(2, 3, 2, 3);
            foreach (ref var p in list[..n])
            {
                float age = p.age + dt;
                p.age = age;
                spent |= age >= p.lifetime;
                ref float at = ref Unsafe.As<Vector2, float>(ref p.position);
                var t = (Vector128.LoadUnsafe(ref at) + lift) * kept;
                (t + Vector128.Shuffle(t, down) * step).StoreUnsafe(ref at);
            }
        }
        if (spinning)
            for (int i = 0; i < n; i++) looks[i].rotation += looks[i].spin * dt;
        if (spent)
        {
            // the last one takes each spent one's place (and is looked at in turn)
            int i = 0;
            while (i < n)
            {
                if (list[i].age >= list[i].lifetime)
                {
                    --n;
                    list[i] = list[n];
                    looks[i] = looks[n];
                    continue;
                }
                i++;
            }
        }
        alive = n;
    }

    void Spawn(float advance, in EmitterFrame at)
    {
        if (store.Length != capacity * Floats) maxParticles = capacity;
        if (alive >= capacity) return;
        float life = startLifetime.Sample();
        if (!(life > 0f)) return;

        float theta = at.theta;
        float c = at.cos, s = at.sin;
        Vector2 local;       // in the emitter's turned frame: x forward, y to the left of forward
        Vector2 direction;   // of flight, a unit in the world
        float spread = MathHelper.ToRadians(coneAngle);
        switch (shape)
        {
            case ParticleShape.Point:
                local = Vector2.Zero;
                direction = Unit(theta + GameRandom.Range(-MathHelper.Pi, MathHelper.Pi));
                break;
            case ParticleShape.Circle:
            {
                float a = GameRandom.Range(-MathHelper.Pi, MathHelper.Pi);
                float r = radius * MathF.Sqrt(GameRandom.Value);   // uniform over the disc
                float ca = MathF.Cos(a), sa = MathF.Sin(a);
                local = new Vector2(ca, sa) * r;
                // Outward from the centre: that unit turned by the emitter's frame, rather than the
                // cosine and sine of the summed angle again (exactly those for an unturned emitter,
                // within a float's last bit otherwise). Blasts are made of these.
                direction = new Vector2(c * ca - s * sa, s * ca + c * sa);
                break;
            }
            case ParticleShape.Box:
                local = new Vector2(GameRandom.Range(-0.5f, 0.5f) * boxSize.X, GameRandom.Range(-0.5f, 0.5f) * boxSize.Y);
                direction = Unit(theta + (spread > 0f ? GameRandom.Range(-spread, spread) : 0f));
                break;
            default:
                local = new Vector2(0f, radius > 0f ? GameRandom.Range(-radius, radius) : 0f);
                direction = Unit(theta + (spread > 0f ? GameRandom.Range(-spread, spread) : 0f));
                break;
        }
        local += shapeOffset;
        var offset = new Vector2(c * local.X - s * local.Y, s * local.X + c * local.Y);
        var velocity = direction * startSpeed.Sample();

        var position = simulationSpace == SimulationSpace.World ? at.origin + offset : offset;
        float age = 0f;
        if (advance > 0f)
        {
            age = advance;
            position += velocity * advance;
        }
        int i = alive++;
        ref var p = ref Motions(store, capacity)[i];
        p.position = position;
        p.velocity = velocity;
        p.age = age;
        p.lifetime = life;
        ref var look = ref Looks(store, capacity)[i];
        look.size = startSize.Sample();
        look.rotation = startRotation.Sample();
        look.spin = startSpin.Sample();
        if (i == 0) spinning = false;   // none of the earlier ones is alive
        if (look.spin != 0f) spinning = true;
        look.phase = swayAmplitude != 0f ? GameRandom.Range(0f, MathHelper.TwoPi) : 0f;
        look.color = startColor.Sample(duration > 0f ? cycleTime / duration : 0f);
    }

    /// <summary>World position of live particle <paramref name="index"/> (0 ≤ index &lt; particleCount).</summary>
    public Vector2 GetParticlePosition(int index)
    {
        if ((uint)index >= (uint)alive) throw new ArgumentOutOfRangeException(nameof(index));
        var p = Motions(store, capacity)[index].position;
        return simulationSpace == SimulationSpace.Local ? transform.Position + p : p;
    }

    /// <summary>Start colour of live particle <paramref name="index"/>.</summary>
    public Color GetParticleColor(int index)
    {
        if ((uint)index >= (uint)alive) throw new ArgumentOutOfRangeException(nameof(index));
        return Looks(store, capacity)[index].color;
    }

    public override void Draw(ShapeBatch batch)
    {
        if (alive == 0) return;   // the store may not be made yet
        Vector2 origin = simulationSpace == SimulationSpace.Local ? transform.Position : Vector2.Zero;
        var motions = Motions(store, capacity);
        var looks = Looks(store, capacity);
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref motions[i];
            ref var look = ref looks[i];
            float t = p.age / p.lifetime;
            float size = look.size * (sizeOverLifetime?.Evaluate(t) ?? 1f);
            if (size <= 0f) continue;
            Color col = look.color;
            if (colorOverLifetime != null) col = Multiply(col, colorOverLifetime.Evaluate(t));
            if (alphaOverLifetime != null) col.A = (byte)Math.Clamp(col.A * alphaOverLifetime.Evaluate(t), 0f, 255f);
            if (col.A == 0) continue;
            var pos = origin + p.position;
            var velocity = p.velocity;
            float rotation = look.rotation;
            float r = size * 0.5f;
            switch (renderMode)
            {
                case ParticleRenderMode.Square:
                    batch.FillRoundedBox(pos, new Vector2(r, r), 0f, rotation, col, col);
                    break;
                case ParticleRenderMode.Streak:
                {
                    var tail = pos - velocity * streakLength;
                    var faded = col;
                    faded.A = (byte)(col.A / 4);
                    batch.FillCapsule(tail, pos, r * 0.6f, r, faded, col);
                    break;
                }
                case ParticleRenderMode.Leaf:
                    DrawLeaf(batch, pos, r, rotation, 0.3f + 0.7f * MathF.Abs(MathF.Sin(look.phase + p.age * 2.1f)), col);
                    break;
                case ParticleRenderMode.Ring:
                    DrawRing(batch, pos, r, Math.Clamp(ringWidth, 0.01f, 1f) * r, col);
                    break;
                case ParticleRenderMode.Plus:
                    DrawPlus(batch, pos, r, rotation, col);
                    break;
                case ParticleRenderMode.Shard:
                {
                    float angle = velocity.LengthSquared() > 1e-6f ? MathF.Atan2(velocity.Y, velocity.X) : rotation;
                    DrawShard(batch, pos, r, angle, col);
                    break;
                }
                default:
                    batch.FillCircle(pos, r, col, softness);
                    break;
            }
        }
    }

    static void DrawLeaf(ShapeBatch batch, Vector2 center, float halfLength, float rotation, float tumble, Color col)
    {
        const int points = 14;
        float halfWidth = halfLength * 0.45f * tumble;
        float c = MathF.Cos(rotation), s = MathF.Sin(rotation);
        batch.BeginPolygon();
        for (int k = 0; k < points; k++)
        {
            float a = MathHelper.TwoPi * k / points;
            float ca = MathF.Cos(a), sa = MathF.Sin(a);
            // An ellipse pinched toward its two tips.
            float x = ca * halfLength, y = sa * halfWidth * (1f - 0.35f * ca * ca);
            batch.Point(center + new Vector2(c * x - s * y, s * x + c * y), col);
        }
        batch.FillPolygon(halfWidth * 0.5f);
    }

    /// <summary>A band between radius − width and radius, soft by one pixel on both rims. It is built
    /// of quads that share their edges, so a see-through ring has no darker seams.</summary>
    static void DrawRing(ShapeBatch batch, Vector2 center, float radius, float width, Color col)
    {
        float half = batch.PixelSize * 0.5f;
        float outer = radius + half, inner = MathF.Max(0f, radius - width - half);
        float solidOut = radius - half, solidIn = radius - width + half;
        if (solidIn >= solidOut)
        {
            // Thinner than a pixel: one soft band at the middle radius, faded by its coverage.
            float mid = radius - width * 0.5f;
            solidIn = solidOut = mid;
            col.A = (byte)(col.A * Math.Clamp(width / batch.PixelSize, 0f, 1f));
        }
        var clear = new Color(col.R, col.G, col.B, (byte)0);
        int n = batch.CircleSegments(radius);
        float step = MathHelper.TwoPi / n;
        Vector2 d0 = new(1f, 0f);
        for (int i = 0; i < n; i++)
        {
            Vector2 d1 = i == n - 1 ? new Vector2(1f, 0f) : new Vector2(MathF.Cos(step * (i + 1)), MathF.Sin(step * (i + 1)));
            batch.FillQuad(center + d0 * solidOut, center + d1 * solidOut, center + d1 * outer, center + d0 * outer, col, col, clear, clear);
            if (solidOut > solidIn)
                batch.FillQuad(center + d0 * solidIn, center + d1 * solidIn, center + d1 * solidOut, center + d0 * solidOut, col, col, col, col);
            batch.FillQuad(center + d0 * inner, center + d1 * inner, center + d1 * solidIn, center + d0 * solidIn, clear, clear, col, col);
            d0 = d1;
        }
    }

    /// <summary>A plus sign: one full bar across, and the upright bar as two stubs above and below it,
    /// so a see-through plus is not darker where the bars would cross.</summary>
    static void DrawPlus(ShapeBatch batch, Vector2 center, float halfLength, float rotation, Color col)
    {
        float t = halfLength / 3f;   // half the thickness of a bar
        float c = MathF.Cos(rotation), s = MathF.Sin(rotation);
        var up = new Vector2(-s, c);
        batch.FillRoundedBox(center, new Vector2(halfLength, t), 0f, rotation, col, col);
        float stub = (halfLength - t) * 0.5f;
        if (stub <= 0f) return;
        batch.FillRoundedBox(center + up * (t + stub), new Vector2(t, stub), 0f, rotation, col, col);
        batch.FillRoundedBox(center - up * (t + stub), new Vector2(t, stub), 0f, rotation, col, col);
    }

    /// <summary>A narrow diamond: tips <paramref name="halfLength"/> either side of the centre along
    /// <paramref name="angle"/>, a quarter of that wide; the front half is shorter, like a splinter.</summary>
    static void DrawShard(ShapeBatch batch, Vector2 center, float halfLength, float angle, Color col)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        var along = new Vector2(c, s);
        var across = new Vector2(-s, c);
        float w = halfLength * 0.26f;
        batch.BeginPolygon();
        batch.Point(center + along * halfLength, col);
        batch.Point(center + along * (halfLength * 0.1f) + across * w, col);
        batch.Point(center - along * halfLength, col);
        batch.Point(center + along * (halfLength * 0.1f) - across * w, col);
        batch.FillPolygon(w);
    }

    static Color Multiply(Color a, Color b)
        => new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
