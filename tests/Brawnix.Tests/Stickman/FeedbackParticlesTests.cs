/*
 * Checks a stickman's particle effects by playing them in a TestWorld, running frames and
 * measuring where the particles went. Build makes a small root and body and lets
 * StickmanEffects.Build attach the real effects; MeanOffset and AngleBetweenDegrees then reduce a
 * spray to one direction that can be compared with a tolerance. Particles are measured only after
 * frames have run, and the number of frames matters, since early frames show the launch and later
 * ones the drift or fading. The last test also composes each frame through WorldRenderer into
 * CountingSink, to show that playing and drawing allocate nothing once warmed up.
 */
using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Rendering;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Stickman;

[Collection("Engine")]
public class FeedbackParticlesTests
{
    sealed class Rig
    {
        public GameObject Root = null!;
        public GameObject Body = null!;
        public CharacterParticles Fx = null!;
    }

    /// <summary>A stickman root with a main body 1.3 units above it, and the real effects.</summary>
    static Rig Build(TestWorld w)
    {
        var root = w.Object("Stickman");
        var body = w.Object("Torso", root);
        body.transform.Position = new Vector2(0f, 1.3f);
        return new Rig { Root = root, Body = body, Fx = StickmanEffects.Build(root, body.transform) };
    }

    /// <summary>
    /// Averages the particles' offsets from a point, so the scatter of single particles largely
    /// cancels and the heading of the whole spray remains. The count is asserted first because
    /// dividing by zero particles would give NaN.
    /// </summary>
    static Vector2 MeanOffset(ParticleSystem ps, Vector2 from)
    {
        Assert.True(ps.particleCount > 0, $"{ps.name} has no particles");
        var sum = Vector2.Zero;
        for (int i = 0; i < ps.particleCount; i++) sum += ps.GetParticlePosition(i) - from;
        return sum / ps.particleCount;
    }

    /// <summary>
    /// The dot product of two unit vectors is the cosine of their angle: (3, 0) and (0, 2) give 0,
    /// so 90 degrees. Rounding can push it just past 1, where Acos returns NaN, hence the clamp.
    /// Neither vector may be zero, as it has no direction to normalize.
    /// </summary>
    static float AngleBetweenDegrees(Vector2 a, Vector2 b)
        => MathHelper.ToDegrees(MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)), -1f, 1f)));

    static ParticleSystem Child(ParticleSystem effect, string name) => effect.gameObject.FindChild(name)!.GetComponent<ParticleSystem>()!;

    [Fact]
    public void Nothing_plays_until_asked_and_every_effect_is_its_own_system()
    {
        using var w = new TestWorld();
        var fx = Build(w).Fx;
        ParticleSystem[] all = [fx.fallOutEffect!, fx.jumpEffect!, fx.punchEffect!, fx.takeDamageEffect!, fx.healEffect!, fx.immoEffect!, fx.freezeEffect!];
        w.Frames(30);
        Assert.Equal(7, all.Distinct().Count());
        foreach (var ps in all) Assert.False(ps.isPlaying, ps.name);
    }

    // Edge names and their turns as the kill-on-touch rule plays them; each blast points back into the arena.
    [Theory]
    [InlineData("Left", 180f, -1f, 0f)]
    [InlineData("Right", 0f, 1f, 0f)]
    [InlineData("Top", 90f, 0f, -1f)]
    [InlineData("Bottom", -90f, 0f, 1f)]
    public void The_fall_out_blast_is_placed_at_the_contact_and_turned_by_the_edge(string edge, float eulerX, float dirX, float dirY)
    {
        // The expected direction is (cos, -sin) of the turn: 180 gives (-1, 0) and 90 gives (0,
        // -1). Left points toward negative X because screen left is world +X, so that way leads
        // back inside.
        using var w = new TestWorld();
        var fx = Build(w).Fx;
        var at = new Vector2(-6f, 4.5f);
        fx.PlayFalloutEffect(at, new Vector3(eulerX, 0f, 0f));
        Assert.Equal(at.X, fx.fallOutEffect!.transform.Position.X, 4);
        Assert.Equal(at.Y, fx.fallOutEffect.transform.Position.Y, 4);
        w.Frames(4);
        var main = fx.fallOutEffect;
        Assert.InRange(main.particleCount, 50, 70);
        Assert.True(AngleBetweenDegrees(MeanOffset(main, at), new Vector2(dirX, dirY)) < 12f, edge);
        Assert.Equal(1, Child(main, "Flash").particleCount);   // the flash goes with it
        Assert.True(Child(main, "Smoke").particleCount > 0);
    }

    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(0f, 2f)]
    [InlineData(-1f, -1f)]
    [InlineData(-4f, 0.7f)]
    public void Punch_sparks_fly_toward_the_target(float tx, float ty)
    {
        // PlayPunchEffect takes a target point, not a direction. The fist stands off the origin so
        // that mixing the two up would show: for (-1, -1) the target is (0, -0.5), which read as a
        // direction is 45 degrees off.
        using var w = new TestWorld();
        var fx = Build(w).Fx;
        var fist = new Vector2(1f, 0.5f);
        fx.PlayPunchEffect(fist, fist + new Vector2(tx, ty));
        w.Frames(3);
        var mean = MeanOffset(fx.punchEffect!, fist);
        Assert.True(AngleBetweenDegrees(mean, new Vector2(tx, ty)) < 10f, $"sparks went {mean}");
        Assert.InRange(fx.punchEffect!.particleCount, 11, 15);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-0.2f, 0f)]      // only the direction counts, not its length
    [InlineData(-30f, 30f)]
    public void Damage_droplets_spray_along_the_hit_and_then_fall(float dx, float dy)
    {
        // Unlike the punch, the second argument here is a direction, so it is passed without
        // adding the part's position.
        using var w = new TestWorld();
        var fx = Build(w).Fx;
        var part = new Vector2(0.5f, 1.2f);
        fx.PlayTakeDamageEffect(part, new Vector2(dx, dy));
        w.Frames(2);
        Assert.True(AngleBetweenDegrees(MeanOffset(fx.takeDamageEffect!, part), new Vector2(dx, dy)) < 12f);
        w.Frames(20);
        // Gravity bends the spray down from the line of flight.
        var along = Vector2.Normalize(new Vector2(dx, dy));
        // Both vectors have length 1, so their Y values compare as steepness. A level hit starts
        // at 0 and must end below -0.1; the (-30, 30) hit starts near 0.71 and must end below
        // about 0.61.
        var late = Vector2.Normalize(MeanOffset(fx.takeDamageEffect!, part));
        Assert.True(late.Y < along.Y - 0.1f, $"droplets heading {late} should sag below {along}");
    }

    [Fact]
    public void A_hit_with_no_direction_keeps_the_last_one()
    {
        using var w = new TestWorld();
        var fx = Build(w).Fx;
        fx.PlayTakeDamageEffect(Vector2.Zero, new Vector2(0f, 1f));
        float turned = fx.takeDamageEffect!.transform.Rotation;
        // A zero vector has no angle to turn to, so the effect must keep its rotation from the
        // upward hit while still moving to the new position.
        fx.PlayTakeDamageEffect(new Vector2(2f, 0f), Vector2.Zero);
        Assert.Equal(turned, fx.takeDamageEffect.transform.Rotation, 5);
        Assert.Equal(2f, fx.takeDamageEffect.transform.Position.X, 5);
        w.Frames(1);
        Assert.True(fx.takeDamageEffect.particleCount > 18);   // the second hit still sprays
    }

    [Fact]
    public void Jump_dust_stays_low_at_the_feet_heal_rises_and_freeze_bursts_all_round()
    {
        using var w = new TestWorld();
        var fx = Build(w).Fx;
        var feet = new Vector2(-2f, -3.6f);
        var body = new Vector2(3f, -2.3f);
        var frozen = new Vector2(0f, 1f);
        fx.PlayJumpEffect(feet);
        fx.PlayHealthEffect(body);
        fx.PlayFreezeEffect(frozen);
        // The three effects play at separate spots and are read after the same 15 frames. Heal is
        // checked for sideways drift now and for its rise only after 25 more frames, when it has
        // had time to climb.
        w.Frames(15);

        var dust = fx.jumpEffect!;
        float left = 0, right = 0, highest = float.MinValue;
        for (int i = 0; i < dust.particleCount; i++)
        {
            var p = dust.GetParticlePosition(i) - feet;
            // Dust within 0.1 of the centre counts for neither side, so a plain upward puff cannot
            // pass as spreading both ways.
            if (p.X < -0.1f) left++; else if (p.X > 0.1f) right++;
            highest = MathF.Max(highest, p.Y);
        }
        Assert.True(left > 2 && right > 2, $"dust spreads both ways ({left} left, {right} right)");
        Assert.True(highest < 0.6f, $"dust stays at the feet (highest {highest})");
        Assert.Equal(1, Child(dust, "Ring").particleCount);

        Assert.True(MathF.Abs(MeanOffset(fx.healEffect!, body).X) < 0.3f);

        var shards = fx.freezeEffect!;
        int[] quadrants = new int[4];
        for (int i = 0; i < shards.particleCount; i++)
        {
            var p = shards.GetParticlePosition(i) - frozen;
            // The index packs two signs: a negative X adds 1 and a negative Y adds 2. A shard at
            // (-0.3, 0.5) lands in slot 1 and one at (-0.3, -0.5) in slot 3.
            quadrants[(p.X >= 0 ? 0 : 1) + (p.Y >= 0 ? 0 : 2)]++;
        }
        Assert.All(quadrants, q => Assert.True(q >= 2, $"shards per quadrant: {string.Join(",", quadrants)}"));
        Assert.True(Child(shards, "Snow").particleCount > 20);

        w.Frames(25);
        Assert.True(MeanOffset(fx.healEffect!, body).Y > 0.3f, $"heal rises ({MeanOffset(fx.healEffect!, body)})");
    }

    [Fact]
    public void Immortality_shimmers_round_the_moving_body_until_it_is_stopped()
    {
        using var w = new TestWorld();
        var rig = Build(w);
        var immo = rig.Fx.immoEffect!;
        var glints = Child(immo, "Glints");
        rig.Fx.PlayImmoEffect();
        // Six checks, 60 frames apart, show that the shimmer keeps renewing itself rather than
        // ending after one burst.
        for (int second = 0; second < 6; second++)
        {
            w.Frames(60);
            Assert.True(immo.isEmitting && glints.particleCount > 5 && immo.particleCount > 0, $"after {second + 1} s");
        }
        rig.Fx.PlayImmoEffect();   // playing again while it runs changes nothing
        Assert.True(immo.isEmitting);

        // It hangs on the body: moving the body carries the shimmer along.
        rig.Body.transform.Position += new Vector2(4f, 0f);
        // No frame runs between the move and this reading, so the living glints themselves must
        // have shifted with the body. Left behind, they would average about 4 units away instead
        // of under 1.
        var mean = MeanOffset(glints, rig.Body.transform.Position);
        Assert.True(mean.Length() < 1f, $"glints centred {mean} from the body");

        rig.Fx.StopImmoEffect();
        // Stopping ends emission at once, but isPlaying stays true until the remaining particles
        // have died, which must happen within the 90 frames below.
        Assert.False(immo.isEmitting);
        Assert.False(glints.isEmitting);
        Assert.True(glints.particleCount > 0);   // the last glints fade out rather than vanish
        w.Frames(90);
        Assert.False(immo.isPlaying);
        Assert.False(glints.isPlaying);
    }

    [Fact]
    public void The_fighters_colour_tints_only_the_fall_out_and_damage_sprays()
    {
        using var w = new TestWorld();
        var fx = Build(w).Fx;
        var red = new Color(220, 40, 40);
        Color Start(ParticleSystem ps) => ps.startColor.Sample(0f);
        var before = new[] { fx.jumpEffect!, fx.punchEffect!, fx.healEffect!, fx.immoEffect!, fx.freezeEffect! }
            .Select(ps => ps.startColor).ToArray();
        var flashBefore = Child(fx.fallOutEffect!, "Flash").startColor;

        fx.SetParticleColors(red);

        Assert.Equal(red, Start(fx.fallOutEffect!));
        Assert.Equal(red, Start(fx.takeDamageEffect!));
        var after = new[] { fx.jumpEffect!, fx.punchEffect!, fx.healEffect!, fx.immoEffect!, fx.freezeEffect! }
            .Select(ps => ps.startColor).ToArray();
        // Mode and both colour ends are compared, in the same effect order as the first snapshot,
        // so a tint on any of these five would show.
        Assert.Equal(before.Select(c => (c.mode, c.colorMin, c.colorMax)), after.Select(c => (c.mode, c.colorMin, c.colorMax)));
        Assert.Equal(flashBefore.colorMin, Child(fx.fallOutEffect!, "Flash").startColor.colorMin);

        fx.PlayTakeDamageEffect(Vector2.Zero, Vector2.UnitX);
        w.Frames(1);
        // The tint must reach the droplets actually emitted, not just the setting they are born
        // from.
        for (int i = 0; i < fx.takeDamageEffect!.particleCount; i++) Assert.Equal(red, fx.takeDamageEffect.GetParticleColor(i));
    }

    [Fact]
    public void Playing_and_drawing_effects_allocates_nothing()
    {
        using var w = new TestWorld();
        var fx = Build(w).Fx;
        new GameObject("Camera", null, w.Scene).AddComponent<WorldCamera>();
        var renderer = new WorldRenderer(w.Scene);
        var sink = new CountingSink();
        // One round plays each effect at a shifting spot, X from -3 to 3, with the blast turned in
        // quarter steps and the shimmer toggled between even and odd rounds. Ten frames are then
        // simulated and composed, so updating and drawing are measured along with starting.
        void Round(int i)
        {
            var at = new Vector2(i % 7 - 3f, 0f);
            fx.PlayFalloutEffect(at, new Vector3(90f * (i % 4), 0f, 0f));
            fx.PlayJumpEffect(at);
            fx.PlayPunchEffect(at, at + Vector2.UnitX);
            fx.PlayTakeDamageEffect(at, -Vector2.UnitY);
            fx.PlayHealthEffect(at);
            fx.PlayFreezeEffect(at);
            if (i % 2 == 0) fx.PlayImmoEffect(); else fx.StopImmoEffect();
            for (int f = 0; f < 10; f++) { w.Engine.RunFrame(); renderer.Compose(sink, WorldCamera.main!, WorldCamera.ReferenceView); }
        }
        // Warm-up rounds come first, so that one-time costs such as compiling methods and growing
        // buffers fall outside the measurement. Twenty rounds pass through every position, turn
        // and shimmer state used later.
        for (int i = 0; i < 20; i++) Round(i);
        // The counter covers this thread alone, so work on other threads cannot disturb the zero
        // expected after 60 rounds.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) Round(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: drawing nothing would also allocate nothing. The total
        // includes the warm-up rounds.
        Assert.True(sink.Triangles > 10000);
    }

    sealed class CountingSink : ITriangleSink
    {
        public long Triangles;
        /// <summary>
        /// Three vertices make one triangle. The sink only adds to a number and keeps no vertices,
        /// so it contributes no allocation of its own.
        /// </summary>
        public void DrawTriangles(Microsoft.Xna.Framework.Graphics.VertexPositionColor[] vertices, int vertexCount) => Triangles += vertexCount / 3;
    }
}
