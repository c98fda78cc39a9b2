/*
 * Draws one particle in a chosen render mode and reads back the alpha at points inside and outside
 * its expected outline. Each test opens its own world, gets a probe from DrawOne and samples it
 * around the origin, where the particle sits. The samples stay away from the outline's edges, so
 * the checks are about shape and evenness, not about edge pixels.
 */
using Brawnix.Platform;
using Brawnix.Platform.Rendering;
using Brawnix.Tests.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Stickman;

/// <summary>The particle shapes the stickman's effects use: rings, plus signs and shards.</summary>
[Collection("Engine")]
public class FeedbackRenderModesTests
{
    /// <summary>
    /// About 0.0139 world units per pixel. The ring is sampled 0.1 from either edge of its band,
    /// some seven times this.
    /// </summary>
    const float Pixel = 10f / 720f;

    /// <summary>One particle of <paramref name="size"/> at the origin moving at <paramref name="velocity"/>,
    /// drawn once after a tiny step.</summary>
    static TriangleProbe DrawOne(TestWorld w, ParticleRenderMode mode, float size, Color color, Vector2 velocity, float rotation = 0f)
    {
        var go = w.Object("Effect");
        // The object is inactive while the system is set up, so all the settings are in place
        // before it is activated.
        go.SetActive(false);
        var ps = go.AddComponent(new ParticleSystem { playOnAwake = false, rateOverTime = 0f });
        ps.shape = ParticleShape.Cone;
        // A cone with no opening leaves a single direction, given by the rotation below. Velocity
        // (0, -3) becomes a rotation of -π/2 and a speed of 3; a zero velocity gives rotation 0
        // and speed 0.
        ps.coneAngle = 0f;
        ps.shapeRotation = MathF.Atan2(velocity.Y, velocity.X);
        ps.startSpeed = velocity.Length();
        ps.startSize = size;
        ps.startLifetime = 10f;
        ps.startRotation = rotation;
        ps.startColor = color;
        ps.renderMode = mode;
        go.SetActive(true);
        // With a rate of zero and no play on awake, this is the only particle.
        ps.Emit(1);
        var probe = new TriangleProbe();
        var batch = new ShapeBatch();
        batch.Begin(probe, Pixel);
        ps.Draw(batch);
        batch.End();
        return probe;
    }

    [Fact]
    public void A_ring_is_hollow_and_its_band_is_even_all_the_way_round()
    {
        using var w = new TestWorld();
        var probe = DrawOne(w, ParticleRenderMode.Ring, 2f, new Color(255, 200, 60, 128), Vector2.Zero);
        Assert.Equal(0f, probe.Alpha(Vector2.Zero), 3);
        Assert.Equal(0f, probe.Alpha(new Vector2(0.5f, 0f)), 3);
        Assert.Equal(0f, probe.Alpha(new Vector2(1.2f, 0f)), 3);
        // ringWidth 0.2 of radius 1: the band runs from 0.8 to 1.0; sampled at 0.9 all round.
        for (int k = 0; k < 97; k++)
        {
            // 97 is prime, so if the ring is cut into fewer equal segments, the samples drift
            // across them and land near joints as well as mid-segment.
            float a = MathHelper.TwoPi * k / 97f;
            Assert.Equal(128f / 255f, probe.Alpha(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.9f), 2);
        }
    }

    [Fact]
    public void A_see_through_plus_is_even_where_its_bars_cross_and_empty_in_its_corners()
    {
        using var w = new TestWorld();
        var probe = DrawOne(w, ParticleRenderMode.Plus, 0.6f, new Color(80, 230, 100, 128), Vector2.Zero);
        float arm = probe.Alpha(new Vector2(0.2f, 0f));
        Assert.Equal(128f / 255f, arm, 2);
        // Two half-transparent bars laid over each other would blend to 1 - (1 - 0.502)² ≈ 0.75
        // here, so an equal alpha means the crossing is covered once.
        Assert.Equal(arm, probe.Alpha(Vector2.Zero), 2);
        Assert.Equal(arm, probe.Alpha(new Vector2(0f, 0.2f)), 2);
        Assert.Equal(arm, probe.Alpha(new Vector2(0f, -0.2f)), 2);
        Assert.Equal(0f, probe.Alpha(new Vector2(0.2f, 0.2f)), 3);
        Assert.Equal(0f, probe.Alpha(new Vector2(-0.2f, -0.2f)), 3);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, -3f)]
    [InlineData(-2f, 2f)]
    public void A_shard_points_along_its_flight(float vx, float vy)
    {
        using var w = new TestWorld();
        var along = Vector2.Normalize(new Vector2(vx, vy));
        // The flight direction turned a quarter turn: (1, 0) gives (0, 1).
        var across = new Vector2(-along.Y, along.X);
        // The start rotation of 1 radian is a decoy. If the shard obeyed it, its long axis would
        // be some 57° off the flight.
        var probe = DrawOne(w, ParticleRenderMode.Shard, 0.6f, Color.White, new Vector2(vx, vy), rotation: 1f);
        Assert.True(probe.Alpha(along * 0.2f) > 0.99f);
        Assert.True(probe.Alpha(-along * 0.2f) > 0.99f);
        Assert.Equal(0f, probe.Alpha(across * 0.2f), 3);
        Assert.Equal(0f, probe.Alpha(-across * 0.2f), 3);
    }
}
