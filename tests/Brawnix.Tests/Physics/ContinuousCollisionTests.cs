using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.PhysicsLayer;

/// <summary>
/// Which bodies are swept between steps: bullets always, other bodies only while they move more than
/// the sweep travel in a step, and below that speed the thinnest static piece the arenas may have still
/// stops them. Each case throws a small ball (a hand's size) straight down at a plate from twenty
/// starting heights a fraction of a step apart, so the plate falls at every point between two steps.
/// </summary>
[Collection("Engine")]
public class ContinuousCollisionTests
{
    public enum Plate { Static, Kinematic, Dynamic }

    static int PassesThrough(bool bullet, float speed, float thickness, Plate kind)
    {
        int through = 0;
        for (int k = 0; k < 20; k++)
        {
            using var s = new PhysicsSim(gravity: false);
            var at = new Vector2(0f, -thickness / 2f);
            var size = new Vector2(10f, thickness);
            if (kind == Plate.Static) s.StaticBox("Plate", at, size);
            else
            {
                var plate = s.Box("Plate", at, size, mass: 1000f);
                plate.isKinematic = kind == Plate.Kinematic;
            }
            var ball = s.Ball("Ball", new Vector2(0f, 1f + k / 20f * speed / 60f), radius: 0.06f);
            ball.continuousCollision = bullet;
            s.Frames(1);
            ball.velocity = new Vector2(0f, -speed);
            s.Frames(40);
            if (ball.position.Y < -thickness) through++;
        }
        return through;
    }

    [Theory]
    //          bullet, units/s, plate thickness, plate
    [InlineData(true, 14f, 0.05f, Plate.Static)]         // a bullet is swept however slow
    [InlineData(true, 110f, 0.1f, Plate.Static)]
    [InlineData(true, 110f, 0.1f, Plate.Dynamic)]
    [InlineData(true, 110f, 0.1f, Plate.Kinematic)]
    [InlineData(false, 30f, 0.5f, Plate.Static)]         // a fighter's part thrown by a blast: swept while that fast
    [InlineData(false, 110f, 0.1f, Plate.Static)]
    [InlineData(false, 110f, 0.1f, Plate.Dynamic)]
    [InlineData(false, 14.5f, 0.5f, Plate.Static)]       // just below the sweep speed: the thinnest block holds it
    public void Swept_bodies_and_bodies_below_the_sweep_speed_never_pass_the_plate(bool bullet, float speed, float thickness, Plate kind)
        => Assert.Equal(0, PassesThrough(bullet, speed, thickness, kind));

    [Fact]
    public void A_body_below_the_sweep_speed_is_not_swept_and_passes_a_plate_thinner_than_the_rule_allows()
    {
        // what the arena's thickness rule is for: unswept, the ball lands past a sliver between two steps
        Assert.True(PhysicsWorld.SweepTravel * 60f > 14.5f);
        Assert.True(PassesThrough(false, 14.5f, 0.05f, Plate.Static) > 0);
    }

    [Fact]
    public void A_fast_body_is_swept_until_a_while_after_it_slowed_down_and_a_bullet_stays_swept()
    {
        using var s = new PhysicsSim(gravity: false);
        var ball = s.Ball("Ball", Vector2.Zero);
        var shot = s.Ball("Shot", new Vector2(0f, 5f));
        shot.continuousCollision = true;
        s.Frames(1);
        Assert.False(ball.IsSwept);
        ball.velocity = new Vector2(20f, 0f);
        s.Frames(1);
        Assert.True(ball.IsSwept);
        ball.velocity = new Vector2(1f, 0f);
        s.Frames(PhysicsWorld.SweepHoldSteps - 2);
        Assert.True(ball.IsSwept);
        s.Frames(3);
        Assert.False(ball.IsSwept);
        Assert.True(shot.IsSwept);
        shot.continuousCollision = false;
        Assert.False(shot.IsSwept);
    }

    [Fact]
    public void A_body_moved_by_game_code_into_the_floor_finds_the_contact_in_the_next_step_and_is_pushed_out()
    {
        using var s = new PhysicsSim();
        s.StaticBox();                                          // top at y = 0
        var ball = s.Ball("Ball", new Vector2(0f, 6f));
        var log = ball.gameObject.AddComponent<ContactLog>();
        s.Frames(2);
        Assert.Empty(log.enters);
        ball.transform.Position = new Vector2(3f, 0.1f);        // sunk 0.15 into the floor, far from any earlier contact
        s.Frames(2);
        Assert.Single(log.enters);
        s.Frames(30);
        Assert.InRange(ball.position.Y, 0.24f, 0.27f);           // resting on the floor
        Assert.InRange(ball.position.X, 2.95f, 3.05f);
    }

    /// <summary>
    /// A swept body's path is cast by the engine only when a quick look along it finds a shape the cast
    /// could meet. Across a heap of boxes and balls (some hinged together, a trigger, one switched off,
    /// one of a kind the others pass through) every path the engine's cast meets something on must be
    /// cast, including paths through where a body was put back earlier in the same step, and paths in
    /// the next step after game code moved bodies.
    /// </summary>
    [Fact]
    public void A_path_is_only_left_uncast_when_the_engines_cast_would_meet_nothing()
    {
        using var s = new PhysicsSim(gravity: false);
        s.StaticBox("Floor", new Vector2(0f, -0.5f), new Vector2(12f, 1f));
        var rng = new Random(7);
        var parts = new List<RigidBody>();
        for (int i = 0; i < 24; i++)
        {
            var at = new Vector2((float)rng.NextDouble() * 6f - 3f, (float)rng.NextDouble() * 3f + 0.3f);
            parts.Add(i % 3 == 0 ? s.Ball("Ball" + i, at, 0.1f + 0.15f * (float)rng.NextDouble())
                                 : s.Box("Box" + i, at, new Vector2(0.15f + 0.4f * (float)rng.NextDouble(), 0.15f + 0.4f * (float)rng.NextDouble())));
        }
        for (int i = 1; i < 8; i += 2)
        {
            var hinge = parts[i].gameObject.AddComponent<HingeJoint>();
            hinge.connectedBody = parts[i - 1];
        }
        parts[9].GetComponent<Collider>()!.isTrigger = true;
        parts[10].GetComponent<Collider>()!.enabled = false;
        parts[11].GetComponent<Collider>()!.contactKind = 4;
        foreach (var p in parts) p.GetComponent<Collider>()!.passesThrough = p == parts[11] ? 0 : 4;
        s.Frames(1);

        var P = s.P;
        int cast = 0, met = 0;
        void Check(int rounds)
        {
            for (int k = 0; k < rounds; k++)
            {
                var b = parts[rng.Next(parts.Count)].Body!;
                var from = b.WorldCenter;
                var to = from + new Vector2((float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 2f - 1f) * (0.05f + 2f * (float)rng.NextDouble());
                bool meets = P.CastGuard(b, from, to);
                bool looked = P.MayMeet(b, from, to);
                Assert.True(looked || !meets, $"path of {b.Tag} from {from} to {to} meets something but was left uncast");
                if (looked) cast++;
                if (meets) met++;
            }
        }
        Check(400);
        // a body put back in the step: the paths after it meet it where it is now
        for (int i = 12; i < 20; i++)
        {
            var b = parts[i].Body!;
            P.PutBack(b, b.Position + new Vector2(3.5f, 0.2f * (i - 12)));
            for (int k = 0; k < 40; k++)
            {
                var other = parts[rng.Next(12)].Body!;
                var to = b.WorldCenter + new Vector2((float)rng.NextDouble() * 0.2f - 0.1f, (float)rng.NextDouble() * 0.2f - 0.1f);
                var from = to + new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f);
                Assert.True(P.MayMeet(other, from, to) || !P.CastGuard(other, from, to), $"path from {from} to {to} through the moved {b.Tag} was left uncast");
            }
        }
        Check(400);
        // and in the next step, after game code moved some
        for (int i = 0; i < parts.Count; i += 2) parts[i].transform.Position += new Vector2(0.7f, 1.5f);
        s.Frames(1);
        Check(400);
        Assert.True(met > 50, $"only {met} paths met something");
        Assert.True(cast < 1200, "every path was cast");
    }
}
