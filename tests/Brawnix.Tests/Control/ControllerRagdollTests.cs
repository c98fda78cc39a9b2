using Brawnix.Scenarios;
using Brawnix.Content;
using Brawnix.Control;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Control;

/// <summary>The controls on a real ragdoll. Jumps are pressed while it falls through empty space (no ground, no wall): whether
/// the button jumps shows in the main body's vertical speed after the next physics step.</summary>
[Collection("Engine")]
public class ControllerRagdollTests
{
    sealed class Fall : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly CharacterInformation Hub;
        public readonly Controller C;

        public Fall()
        {
            Input.Reset();
            PhysicsWorld.Attach(World.Engine);
            Hub = StickmanTemplate.Create(World.Scene, new Vector2(0f, 20f), 0, Color.White);
            C = World.Object("Controls").AddComponent<Controller>();
            C.SetControl(Hub, (IPlayerMatch?)null);
            C.ShowController();
            World.Frames(20);   // falling for a third of a second
            Assert.False(Hub.isGrounded);
        }

        /// <summary>Presses jump as if the stickman had left the ground <paramref name="sinceGround"/>
        /// seconds ago with <paramref name="airJumps"/> air jumps left; true when it went up.</summary>
        public bool Press(float? sinceGround = null, int? airJumps = null)
        {
            if (sinceGround != null) Hub.sinceGrounded = sinceGround.Value;
            if (airJumps != null) Hub.jumpTick = airJumps.Value;
            float before = Hub.mainRig!.velocity.Y;
            C.Jump();
            World.Frames(1);
            return Hub.mainRig.velocity.Y - before > 3f;   // a jump sets about 7 units/s upward
        }

        public void Dispose()
        {
            Input.Reset();
            World.Dispose();
        }
    }

    [Fact]
    public void Just_after_leaving_the_ground_a_ground_jump_is_still_allowed_and_grants_exactly_one_air_jump()
    {
        using var f = new Fall();
        Assert.True(f.Press(sinceGround: 0.15f, airJumps: 0));
        f.World.Frames(30);
        Assert.True(f.Press());        // the air jump
        f.World.Frames(30);
        Assert.False(f.Press());       // nothing left until ground or a wall
        f.World.Frames(30);
        Assert.False(f.Press());
    }

    [Fact]
    public void A_quarter_second_after_leaving_the_ground_with_no_air_jump_left_there_is_no_jump()
    {
        using var f = new Fall();
        Assert.False(f.Press(sinceGround: 0.25f, airJumps: 0));
        Assert.Equal(0, f.Hub.jumpTick);
    }

    [Fact]
    public void The_jump_key_does_nothing_while_the_controls_are_off_or_the_stickman_is_dead()
    {
        using var f = new Fall();
        Input.Current = new InputSnapshot { Jump = ActionState.PressedNow };   // the key, every frame below
        f.C.HideController(false);
        Assert.False(f.Press(sinceGround: 0f, airJumps: 1));
        f.C.ShowController();
        f.Hub.isAlive = false;
        Assert.False(f.Press(sinceGround: 0f, airJumps: 1));

        // Alive and in control, the key press alone jumps within its frame.
        f.Hub.isAlive = true;
        f.Hub.sinceGrounded = 0f;
        float before = f.Hub.mainRig!.velocity.Y;
        f.World.Frames(1);
        Assert.True(f.Hub.mainRig.velocity.Y - before > 3f);
    }

    [Theory]
    [InlineData(InputAction.Left, 1f)]    // the left button walks toward +X, the left of the picture
    [InlineData(InputAction.Right, -1f)]
    public void Holding_a_walk_key_walks_the_ragdoll_that_way(InputAction key, float sign)
    {
        using var world = new TestWorld();
        Input.Reset();
        try
        {
            StickmanStage.Build(world.Scene, world.Engine);
            var hub = StickmanTemplate.Create(world.Scene, Vector2.Zero, 0, Color.White);
            var c = world.Object("Controls").AddComponent<Controller>();
            c.SetControl(hub, (IPlayerMatch?)null);
            c.ShowController();
            world.Seconds(0.5f);
            float start = hub.mainRig!.position.X;
            var s = new InputSnapshot();
            s[key] = ActionState.Held;
            Input.Current = s;
            world.Seconds(2f);
            float moved = (hub.mainRig.position.X - start) * sign;
            Assert.True(moved > 1f, $"walked {moved} units the right way");
            Assert.Equal(key == InputAction.Right, hub.GetComponent<CharacterRotation>()!.lookingRight);
        }
        finally { Input.Reset(); }
    }
}
