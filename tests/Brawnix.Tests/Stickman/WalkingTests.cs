using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Stickman;

[Collection("Engine")]
public class WalkingTests
{
    const float Dt = 1f / 60f;

    /// <summary>Holds the fighting component's punch clock at a fixed age, every step before walking.</summary>
    sealed class HoldPunchClock : Component
    {
        public CharacterFighting? fighting;
        public float since;
        protected internal override void FixedUpdate() { if (fighting != null) fighting.sincePunch = since; }
    }

    [Theory]
    // direction → way travelled, looking right, facing
    [InlineData(0f, 1f, false, 1)]      // 0 walks toward +X
    [InlineData(1f, 1f, false, 1)]
    [InlineData(-1f, -1f, true, -1)]    // toward −X, looking right, the figure mirrored
    public void Move_walks_in_the_sign_of_the_direction_and_faces_that_way(float direction, float way, bool lookingRight, int facing)
    {
        using var r = new RagdollWorld();
        var s = r.Spawn();
        r.Seconds(0.5f);
        float x0 = s.mainRig!.position.X;
        MoveEveryStep.On(s, direction, run: false);

        r.Seconds(1f);

        Assert.True((s.mainRig!.position.X - x0) * way > 1f);
        Assert.Equal(lookingRight, s.GetComponent<CharacterRotation>()!.lookingRight);
        Assert.Equal(facing, s.facing);
        var knee = s.GetComponent<CharacterStep>()!.leftKnee!;
        // the knee bends backward for the side faced: −140…0 facing +X, mirrored to 0…140 facing −X
        Assert.Equal(facing > 0 ? (-140f, 0f) : (0f, 140f), (knee.lowerLimit, knee.upperLimit));
        Assert.True(RagdollWorld.HeadRatio(s) > 0.8f);
    }

    [Theory]
    [InlineData(0.1f, true)]     // within a quarter second of a punch: locked
    [InlineData(0.3f, false)]
    public void A_punch_locks_walking_and_turning_for_a_quarter_second(float sincePunch, bool locked)
    {
        using var r = new RagdollWorld();
        var s = r.Spawn();
        var clock = s.gameObject.AddComponent<HoldPunchClock>();
        clock.fighting = s.GetComponent<CharacterFighting>();
        clock.since = sincePunch;
        r.Seconds(1.5f);                       // the stance formed and the arms let go of the guard
        // where the feet stand: a held punch clock also leaves the hip free to lean into the blow
        var leftFoot = s.gameObject.FindDescendant("LeftKneeFootPoint")!.transform;
        var rightFoot = s.gameObject.FindDescendant("RightKneeFootPoint")!.transform;
        float Feet() => (leftFoot.Position.X + rightFoot.Position.X) * 0.5f;
        float feet0 = Feet(), x0 = s.mainRig!.position.X;
        MoveEveryStep.On(s, -1f, run: false);

        r.Seconds(0.5f);

        // locked: the feet stay on their spots; free: the body walks
        float moved = locked ? Feet() - feet0 : s.mainRig!.position.X - x0;
        if (locked) Assert.InRange(moved, -0.02f, 0.02f);
        else Assert.True(moved < -0.3f);
        Assert.Equal(!locked, s.GetComponent<CharacterRotation>()!.lookingRight);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(-50)]
    public void The_outfit_speed_bonus_scales_the_push_on_every_body_but_not_the_fixed_push(int speedModifier)
    {
        // floating, dead (no posture forces), no gravity, no drag: one step of walking is all that moves it
        using var r = new RagdollWorld(floor: false, gravity: false);
        var s = r.Spawn(feetY: 5f);
        s.isAlive = false;
        s.activeOutfit = new OutfitData { id = 1, speedModifier = speedModifier };
        foreach (var rb in s.rigidbodies) rb.drag = 0f;
        r.Frames(2);
        var p0 = RagdollWorld.Momentum(s);
        MoveEveryStep.On(s, 1f, run: false, steps: 1);

        r.Frames(1);

        float k = 1f + speedModifier / 100f;
        float mass = 0f;
        foreach (var rb in s.rigidbodies) mass += rb.mass;
        float hipMass = RagdollWorld.Body(s, "Hip").mass;
        // joints only move momentum around: the total gained is every body's push plus the hip's own
        float expected = Dt * Dt * (mass * StickmanTemplate.WalkForce * k + hipMass * CharacterMovement.FixedPush);
        var gained = RagdollWorld.Momentum(s) - p0;
        Assert.Equal(expected, gained.X, 3);
        Assert.Equal(0f, gained.Y, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void With_the_run_animation_it_walks_eight_units_in_five_seconds_stepping_and_upright(float direction)
    {
        using var r = new RagdollWorld();
        var s = r.Spawn();
        var step = s.GetComponent<CharacterStep>()!;
        r.Seconds(1f);
        float x0 = s.mainRig!.position.X;
        float side = step.side, lowest = float.MaxValue;
        int switches = 0;
        MoveEveryStep.On(s, direction);

        r.Watch(5f, () =>
        {
            if (step.side != side) { switches++; side = step.side; }
            lowest = MathF.Min(lowest, RagdollWorld.HeadRatio(s));
        });

        Assert.True((s.mainRig!.position.X - x0) * direction >= 8f);
        Assert.True(switches >= 5, $"{switches} leg switches");
        Assert.True(lowest >= 0.6f, $"head down to {lowest}");
    }

    [Fact]
    public void Turning_round_mid_walk_walks_back_without_falling()
    {
        using var r = new RagdollWorld();
        var s = r.Spawn();
        r.Seconds(0.5f);
        var walk = MoveEveryStep.On(s, 1f);
        float lowest = float.MaxValue;
        void Watch() => lowest = MathF.Min(lowest, RagdollWorld.HeadRatio(s));
        r.Watch(1.5f, Watch);
        float turnX = s.mainRig!.position.X;
        walk.direction = -1f;
        r.Watch(2f, Watch);

        Assert.Equal(-1, s.facing);
        Assert.True(s.mainRig!.position.X < turnX - 2f);
        Assert.True(lowest > 0.5f, $"head down to {lowest}");
    }
}
