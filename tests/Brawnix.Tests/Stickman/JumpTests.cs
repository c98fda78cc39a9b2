using Brawnix.Content;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Stickman;

[Collection("Engine")]
public class JumpTests
{
    const float J = StickmanTemplate.JumpSpeed;

    /// <summary>A stickman floating in a world without gravity (nothing but the jump moves it),
    /// every body moving at <paramref name="velocity"/>.</summary>
    static (RagdollWorld world, CharacterInformation s, CharacterMovement move) Floating(Vector2 velocity)
    {
        var r = new RagdollWorld(floor: false, gravity: false);
        var s = r.Spawn(feetY: 5f);
        r.Frames(1);
        foreach (var rb in s.rigidbodies) rb.velocity = velocity;
        return (r, s, s.GetComponent<CharacterMovement>()!);
    }

    [Theory]
    // force, forceWallJump, wall normal x → added sideways speed, new vertical speed
    [InlineData(false, false, 0f, 0f, J)]
    [InlineData(false, false, 1f, 0.35f * J, 0.85f * J)]     // a wall jump off a wall facing +X
    [InlineData(false, false, -1f, -0.35f * J, 0.85f * J)]
    [InlineData(true, false, 1f, 0f, 0.3f * J)]              // the weak jump ignores the wall
    [InlineData(true, true, 1f, 0.3f * J * 0.35f, 0.3f * J * 0.85f)]
    [InlineData(true, true, 0f, 0f, 0.3f * J * 0.85f)]       // split even with no wall remembered
    public void A_jump_replaces_every_bodys_vertical_speed_and_splits_along_a_wall(bool force, bool forceWall, float wallX, float addX, float newY)
    {
        var (r, s, move) = Floating(new Vector2(1f, -20f));   // falling fast
        using var _ = r;
        s.wallNormal = new Vector2(wallX, 0f);

        move.Jump(force, forceWall);

        foreach (var rb in s.rigidbodies)
        {
            Assert.Equal(1f + addX, rb.velocity.X, 4);
            Assert.Equal(newY, rb.velocity.Y, 4);
        }
        Assert.Equal(Vector2.Zero, s.wallNormal);
        Assert.Equal(0.25f, s.GetComponent<CharacterStanding>()!.gravity);   // half the jump time seeds the pull
    }

    [Theory]
    // grounded, sinceGrounded, sinceWall, jumpTick, wall normal x, straight up → jumpTick after, vertical and sideways speed
    [InlineData(true, 0f, 1f, 0, 0f, false, 1, J, 0f)]                          // on the ground
    [InlineData(false, 0.15f, 1f, 0, 0f, false, 1, J, 0f)]                      // 0.15 s after leaving it
    [InlineData(false, 0.25f, 1f, 0, 0f, false, 0, -3f, 0f)]                    // 0.25 s after, no air jump left: refused
    [InlineData(false, 0.25f, 1f, 1, 0f, false, 0, J, 0f)]                      // the air jump
    [InlineData(false, 0.5f, 0.05f, 0, -1f, false, 1, 0.85f * J, -0.35f * J)]   // a wall newer than the ground
    [InlineData(false, 0.5f, 0.05f, 0, -1f, true, 1, J, 0f)]                    // the same, jumping straight up
    [InlineData(false, 0.3f, 0.5f, 0, -1f, false, 0, -3f, 0f)]                  // a wall older than the ground is forgotten
    public void The_jump_rules_allow_ground_grace_wall_and_one_air_jump(bool grounded, float sinceGrounded, float sinceWall,
        int jumpTick, float wallX, bool straightUp, int ticksAfter, float vertical, float sideways)
    {
        var (r, s, move) = Floating(new Vector2(0f, -3f));
        using var _ = r;
        s.isGrounded = grounded;
        s.sinceGrounded = sinceGrounded;
        s.sinceWall = sinceWall;
        s.jumpTick = jumpTick;
        s.wallNormal = new Vector2(wallX, 0f);
        s.sinceJumped = 0.6f;

        bool jumped = JumpBookkeeping.TryJump(s, move, straightUp);

        bool expectJump = vertical > 0f;
        Assert.Equal(expectJump, jumped);
        Assert.Equal(ticksAfter, s.jumpTick);
        var v = s.mainRig!.velocity;
        Assert.Equal(vertical, v.Y, 4);
        Assert.Equal(sideways, v.X, 4);
        Assert.Equal(expectJump ? 0f : 0.6f, s.sinceJumped);
        if (expectJump) Assert.Equal((1f, 1f), (s.sinceGrounded, s.sinceWall));
    }

    [Fact]
    public void A_ground_jump_and_one_air_jump_rise_high_and_a_third_jump_is_refused()
    {
        using var r = new RagdollWorld();
        var s = r.Spawn();
        var move = s.GetComponent<CharacterMovement>()!;
        r.Seconds(1.5f);
        float start = s.mainRig!.position.Y;
        float apex = start;
        void Track() => apex = MathF.Max(apex, s.mainRig!.position.Y);

        Assert.True(JumpBookkeeping.TryJump(s, move));
        r.Watch(0.35f, Track);
        Assert.False(s.isGrounded);
        Assert.True(JumpBookkeeping.TryJump(s, move));
        Assert.Equal(0, s.jumpTick);
        r.Watch(0.25f, Track);
        Assert.False(JumpBookkeeping.TryJump(s, move));    // still in the air, nothing left
        r.Watch(1.5f, Track);

        Assert.InRange(apex - start, 2.8f, 4.5f);
        r.Seconds(2f);
        Assert.True(s.isGrounded);                          // landed
        Assert.True(RagdollWorld.HeadRatio(s) > 0.8f);
    }

    [Fact]
    public void A_single_ground_jump_lifts_the_main_body_at_least_one_and_a_half_units()
    {
        using var r = new RagdollWorld();
        var s = r.Spawn();
        r.Seconds(1.5f);
        float start = s.mainRig!.position.Y, apex = start;
        Assert.True(JumpBookkeeping.TryJump(s, s.GetComponent<CharacterMovement>()!));
        r.Watch(1.2f, () => apex = MathF.Max(apex, s.mainRig!.position.Y));
        Assert.InRange(apex - start, 1.5f, 2.5f);
    }
}
