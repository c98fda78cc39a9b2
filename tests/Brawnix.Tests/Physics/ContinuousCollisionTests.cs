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
}
