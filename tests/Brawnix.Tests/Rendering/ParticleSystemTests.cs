/*
 * Runs particle systems in a small test world and checks how many particles live, where they are,
 * what colour they have and when the system counts as playing or emitting. The tests build their
 * effects through one helper that finishes setup before the object is switched on, then step whole
 * frames and read the state back. Sixty frames make one second, so expected counts come from rate,
 * lifetime and burst times. The last tests also draw: one counts triangles and allocated bytes,
 * another reads angles from the captured vertices.
 */
using Brawnix.Platform;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Rendering;

/// <summary>
/// Tests in one xUnit collection do not run side by side, which matters here because Time.TimeScale
/// and WorldCamera.main are static and shared by every world.
/// </summary>
[Collection("Engine")]
public class ParticleSystemTests
{
    /// <summary>
    /// Returns a live system with its settings already in place. The object is off while the
    /// component is added and setup runs, so a system that plays on waking starts with the test's
    /// rate, bursts and rotation and not with the defaults.
    /// </summary>
    static ParticleSystem System(TestWorld w, Action<ParticleSystem> setup)
    {
        var go = w.Object("Effect");
        go.SetActive(false);
        var ps = go.AddComponent(new ParticleSystem());
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_steady_rate_emits_that_many_per_second_and_expired_particles_are_recycled()
    {
        using var w = new TestWorld();
        var ps = System(w, p => { p.rateOverTime = 100f; p.startLifetime = 0.5f; p.maxParticles = 500; });
        w.Frames(30);   // 0.5 s: nothing has expired yet
        // 100 a second for 0.5 s is 50; the range leaves room for a particle or two at the edge of
        // a frame.
        Assert.InRange(ps.particleCount, 48, 50);
        w.Frames(90);   // 2 s in: births and deaths balance at rate × life
        Assert.InRange(ps.particleCount, 47, 51);
        ps.Stop();
        // Stopping ends the births only: the system still counts as playing while particles live.
        // The 31 frames that follow (about 0.52 s) outlast the 0.5 s life of the youngest.
        Assert.True(ps.isPlaying);
        w.Frames(31);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void A_full_system_drops_new_particles_instead_of_growing()
    {
        using var w = new TestWorld();
        // One second asks for 1000 particles and none dies within it, so only the limit of 40 can
        // hold the count down.
        var ps = System(w, p => { p.rateOverTime = 1000f; p.startLifetime = 10f; p.maxParticles = 40; });
        w.Frames(60);
        Assert.Equal(40, ps.particleCount);
    }

    [Fact]
    public void A_one_shot_burst_fires_once_per_play_and_the_system_then_ends()
    {
        using var w = new TestWorld();
        var ps = System(w, p =>
        {
            p.playOnAwake = false; p.loop = false; p.duration = 0.3f; p.rateOverTime = 0f;
            p.bursts = [new ParticleBurst(0f, 12), new ParticleBurst(0.1f, 3)];
            p.startLifetime = 0.4f;
        });
        w.Frames(5);
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        w.Frames(1);
        Assert.Equal(12, ps.particleCount);
        w.Frames(10);
        // Eleven frames after Play (0.18 s) the second burst at 0.1 s has fired, 12 + 3, and the
        // duration of 0.3 s is not over.
        Assert.Equal(15, ps.particleCount);
        Assert.True(ps.isEmitting);
        w.Frames(10);
        // At 21 frames (0.35 s) the duration has passed, but particles still live. The later burst
        // dies at about 0.5 s, so by frame 41 the system has ended.
        Assert.False(ps.isEmitting);
        w.Frames(20);
        Assert.False(ps.isPlaying);
        ps.Play();   // played again: the bursts fire again
        w.Frames(1);
        Assert.Equal(12, ps.particleCount);
    }

    [Fact]
    public void A_looping_system_fires_its_bursts_every_cycle_and_play_while_looping_changes_nothing()
    {
        using var w = new TestWorld();
        var ps = System(w, p => { p.duration = 0.5f; p.rateOverTime = 0f; p.bursts = [new ParticleBurst(0.25f, 4)]; p.startLifetime = 10f; });
        w.Frames(60);
        // One second holds two cycles of 0.5 s, with bursts at 0.25 s and 0.75 s: 2 × 4. The long
        // life keeps both bursts in the count.
        Assert.Equal(8, ps.particleCount);
        float t = ps.time;
        ps.Play();
        Assert.Equal(t, ps.time);
    }

    [Fact]
    public void Particles_fly_along_the_emitter_forward_axis_within_the_cone()
    {
        using var w = new TestWorld();
        var ps = System(w, p =>
        {
            p.transform.LocalRotation = MathHelper.PiOver2;   // forward = up
            p.coneAngle = 10f; p.startSpeed = 2f; p.rateOverTime = 200f; p.startLifetime = 5f;
        });
        w.Frames(30);
        Assert.True(ps.particleCount > 50);
        // Half a degree more than the cone's 10, so that rounding at the very edge does not fail
        // the test. The bound is on each side of the axis: a particle at height y may stand at
        // most y × tan from it.
        float tan = MathF.Tan(MathHelper.ToRadians(10.5f));
        for (int i = 0; i < ps.particleCount; i++)
        {
            var pos = ps.GetParticlePosition(i);
            Assert.True(pos.Y > 0f, $"particle {i} at {pos}");
            Assert.True(MathF.Abs(pos.X) <= pos.Y * tan + 1e-4f, $"particle {i} at {pos} outside the cone");
        }
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_a_pause_freezes_them()
    {
        using var w = new TestWorld();
        var ps = System(w, p =>
        {
            p.startSpeed = 0f; p.gravityModifier = 1f; p.rateOverTime = 0f; p.startLifetime = 10f;
            p.bursts = [new ParticleBurst(0f, 1)];
        });
        w.Frames(61);   // born in the first frame, then one second of fall
        float y = ps.GetParticlePosition(0).Y;
        // Free fall from rest for one second is ½ × 9.81 × 1² = 4.905 down. The 5% either way
        // allows for the error of moving in frame-sized steps.
        Assert.InRange(y, -0.5f * 9.81f * 1.05f, -0.5f * 9.81f * 0.95f);
        Time.TimeScale = 0f;
        w.Frames(30);
        // Compared exactly, without a tolerance: at time scale 0 a particle must not move at all.
        Assert.Equal(y, ps.GetParticlePosition(0).Y);
        Assert.Equal(1, ps.particleCount);
    }

    [Fact]
    public void A_box_shape_spreads_weather_across_the_view_and_prewarm_fills_it_at_once()
    {
        using var w = new TestWorld();
        var ps = System(w, p =>
        {
            p.playOnAwake = false; p.prewarm = true; p.loop = true; p.duration = 2f;
            // The quarter turn clockwise points forward down and lays the box's 18-unit side
            // across the view, from x = −9 to 9.
            p.shape = ParticleShape.Box; p.boxSize = new Vector2(0.2f, 18f); p.shapeRotation = -MathHelper.PiOver2;
            p.coneAngle = 0f; p.startSpeed = 10f; p.startLifetime = 1.2f; p.rateOverTime = 200f; p.maxParticles = 400;
        });
        ps.Play();
        // No frame has run since Play, so these all come from the prewarm: 200 a second × 1.2 s of
        // life is about 240, below the limit of 400.
        Assert.InRange(ps.particleCount, 200, 260);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue;
        for (int i = 0; i < ps.particleCount; i++)
        {
            var p = ps.GetParticlePosition(i);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minY = MathF.Min(minY, p.Y);
        }
        Assert.True(minX < -8f && maxX > 8f, $"spread {minX}..{maxX}");
        // At speed 10 for up to 1.2 s the oldest drops have fallen nearly 12 units. Drops merely
        // placed in the box at their birth would all be near y = 0.
        Assert.True(minY < -9f, $"lowest drop at {minY}: prewarmed drops should already have fallen far");
    }

    [Fact]
    public void A_new_start_colour_applies_to_particles_born_after_it()
    {
        using var w = new TestWorld();
        var ps = System(w, p => { p.rateOverTime = 60f; p.startLifetime = 10f; p.startColor = Color.White; });
        w.Frames(10);
        int before = ps.particleCount;
        ps.startColor = Color.Red;
        w.Frames(10);
        // Nothing expires in these 20 frames, so index 0 is still the first born and the last
        // index the newest.
        Assert.Equal(Color.White, ps.GetParticleColor(0));
        Assert.Equal(Color.Red, ps.GetParticleColor(ps.particleCount - 1));
        Assert.True(ps.particleCount > before);
    }

    [Fact]
    public void A_spent_effect_leaves_the_frame_calls_until_it_emits_or_plays_again()
    {
        using var w = new TestWorld();
        w.Frames(1);
        // Counted before the effect exists, after a frame that lets the world's own components
        // join, so the checks below do not depend on how many those are.
        int busy = w.Scene.UpdaterCount + 1;                   // everything else, and this effect
        var ps = System(w, p =>
        {
            p.playOnAwake = false; p.loop = false; p.duration = 0.1f; p.rateOverTime = 0f;
            p.bursts = [new ParticleBurst(0f, 5)]; p.startLifetime = 0.2f; p.startSpeed = 3f;
        });
        w.Frames(2);
        Assert.Equal(busy - 1, w.Scene.UpdaterCount);          // never played: nothing to do

        ps.Emit(3);                                            // emitted by hand while out of the calls
        // Back in the calls at once, with no frame in between; otherwise the new particles would
        // stay frozen.
        Assert.Equal(busy, w.Scene.UpdaterCount);
        var at = ps.GetParticlePosition(0);
        w.Frames(3);
        Assert.Equal(3, ps.particleCount);
        Assert.NotEqual(at, ps.GetParticlePosition(0));        // they move and age
        w.Frames(20);
        Assert.Equal(0, ps.particleCount);
        Assert.Equal(busy - 1, w.Scene.UpdaterCount);

        ps.gameObject.SetActive(false);                        // switched off and on while out: one entry
        ps.gameObject.SetActive(true);
        ps.Play();
        // Exactly busy: a second entry from the switching would make it one more, and the effect
        // would run twice a frame.
        Assert.Equal(busy, w.Scene.UpdaterCount);
        w.Frames(1);
        Assert.Equal(5, ps.particleCount);
        w.Frames(30);
        Assert.False(ps.isPlaying);
        Assert.Equal(busy - 1, w.Scene.UpdaterCount);
    }

    [Fact]
    public void Hiding_the_effect_clears_it_and_showing_it_again_plays_it()
    {
        using var w = new TestWorld();
        var ps = System(w, p => { p.rateOverTime = 60f; p.startLifetime = 10f; });
        w.Frames(10);
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        ps.gameObject.SetActive(true);
        // Read before any frame runs: switching on is itself what starts the play.
        Assert.True(ps.isEmitting);
        w.Frames(10);
        Assert.True(ps.particleCount > 0);
    }

    [Fact]
    public void Running_and_drawing_a_busy_system_allocates_nothing()
    {
        using var w = new TestWorld();
        w.Object("Main Camera").AddComponent<WorldCamera>();
        var renderer = new WorldRenderer(w.Scene);
        var sink = new CountingSink();
        var ps = System(w, p =>
        {
            p.rateOverTime = 400f; p.startLifetime = new MinMaxCurve(0.2f, 0.6f); p.maxParticles = 150;
            p.startColor = new MinMaxGradient(Color.White, Color.Red); p.colorOverLifetime = new ColorGradient(Color.White, Color.Black);
            p.sizeOverLifetime = FloatCurve.Linear(1f, 0f); p.alphaOverLifetime = FloatCurve.FadeInOut(0.1f, 0.3f);
            p.swayAmplitude = 0.3f; p.gravityModifier = 0.5f; p.drag = 0.2f;
            p.bursts = [new ParticleBurst(0.5f, 10, 30)]; p.duration = 1f;
        });
        var streaks = System(w, p => { p.renderMode = ParticleRenderMode.Streak; p.rateOverTime = 100f; p.startLifetime = 0.5f; });
        var leaves = System(w, p => { p.renderMode = ParticleRenderMode.Leaf; p.rateOverTime = 100f; p.startLifetime = 0.5f; });
        // Two seconds of warm-up outlast every lifetime and pass two burst cycles, so buffers
        // reach their full size and the code is compiled before measuring starts.
        for (int i = 0; i < 120; i++) { w.Engine.RunFrame(); renderer.Compose(sink, WorldCamera.main!, WorldCamera.ReferenceView); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) { w.Engine.RunFrame(); renderer.Compose(sink, WorldCamera.main!, WorldCamera.ReferenceView); }
        // Taken before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(ps.particleCount > 50 && streaks.particleCount > 20 && leaves.particleCount > 20);
        // The sink counted the warm-up as well, so this asks for about 830 triangles a frame over
        // 720 frames. It shows that the systems really were drawn while nothing was allocated.
        Assert.True(sink.Triangles > 600 * 1000, $"{sink.Triangles} triangles drawn");
    }

    [Fact]
    public void A_particle_born_spinning_turns_while_one_born_still_keeps_its_angle()
    {
        // shards at rest point along their rotation: the drawn tips show each one's angle
        using var w = new TestWorld();
        var ps = System(w, p =>
        {
            p.playOnAwake = false; p.rateOverTime = 0f; p.renderMode = ParticleRenderMode.Shard;
            p.startSpeed = 0f; p.startSize = 1f; p.startLifetime = 0.4f; p.startRotation = 0.2f;
        });
        // Draws the system into a fresh probe and returns the angle from (side, 0) to the farthest
        // vertex on that side of x = 0. This works only while no shard crosses x = 0. With nothing
        // drawn it returns 0, which matches neither expected angle.
        float Tip(float side)
        {
            var probe = new TriangleProbe();
            var batch = new ShapeBatch();
            batch.Begin(probe, 10f / 720f);
            ps.Draw(batch);
            batch.End();
            var centre = new Vector2(side, 0f);
            var far = centre;
            foreach (var v in probe.Vertices)
            {
                var q = new Vector2(v.Position.X, v.Position.Y);
                if (MathF.Sign(q.X) == MathF.Sign(side) && (q - centre).Length() > (far - centre).Length()) far = q;
            }
            float a = MathF.Atan2(far.Y - centre.Y, far.X - centre.X);
            // Either end of a shard may be the farthest, so angles half a turn apart are folded
            // into −π/2 to π/2: 0.2 − π comes back as 0.2.
            return a < -MathHelper.PiOver2 ? a + MathHelper.Pi : a > MathHelper.PiOver2 ? a - MathHelper.Pi : a;   // either tip
        }

        for (int round = 0; round < 2; round++)   // the second time round, after the first pair has gone
        {
            ps.shapeOffset = new Vector2(-2f, 0f); ps.startSpin = 0f; ps.Emit(1);
            ps.shapeOffset = new Vector2(2f, 0f); ps.startSpin = 1f; ps.Emit(1);
            w.Frames(18);   // 0.3 s
            Assert.Equal(2, ps.particleCount);
            Assert.Equal(0.2f, Tip(-2f), 1);
            // 0.2 at birth plus 1 radian a second × 0.3 s. The last argument compares to one
            // decimal.
            Assert.Equal(0.5f, Tip(2f), 1);
            // 30 frames in all (0.5 s) outlast the 0.4 s life, so the next round starts from an
            // empty system.
            w.Frames(12);
            Assert.Equal(0, ps.particleCount);
        }
        ps.shapeOffset = new Vector2(2f, 0f); ps.startSpin = 0f; ps.Emit(1);   // a still one where a spinner was
        w.Frames(18);
        Assert.Equal(0.2f, Tip(2f), 1);
    }

    /// <summary>
    /// Only adds up numbers and keeps no vertices, so the sink brings no allocations of its own
    /// into the measured frames.
    /// </summary>
    sealed class CountingSink : ITriangleSink
    {
        public long Triangles;
        public void DrawTriangles(Microsoft.Xna.Framework.Graphics.VertexPositionColor[] vertices, int vertexCount) => Triangles += vertexCount / 3;
    }
}
