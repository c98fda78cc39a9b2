/*
 * Runs the complete jointed figure from the template through standing, dying, being knocked over,
 * being landed on and being moved while frozen. Each test spawns into its own RagdollWorld, lets
 * the figure settle where the start matters, disturbs it, and then samples it after every frame
 * through Watch. Extremes are gathered over the whole window rather than read at the end, so a
 * brief dip or lean also counts. Bounds are ranges because the pose comes out of the physics, not
 * out of a formula.
 */
using Brawnix.Data;
using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Stickman;

/// <summary>The template as a whole: it stands, falls limp when dead, recovers from a knock.</summary>
[Collection("Engine")]
public class RagdollTests
{
    /// <summary>
    /// Three seconds cover the drop and the settling; only the two seconds after them are judged,
    /// and the figure must be grounded in every one of those frames.
    /// </summary>
    [Theory]
    [InlineData(0f)]    // built standing on the floor
    [InlineData(1f)]    // dropped from a spawn point one unit up
    public void It_stands_upright_on_ground(float feetY)
    {
        using var r = new RagdollWorld();
        var s = r.Spawn(feetY: feetY, slot: 2);
        r.Seconds(3f);
        float lowest = float.MaxValue, tilt = 0f;
        r.Watch(2f, () =>
        {
            lowest = MathF.Min(lowest, RagdollWorld.HeadRatio(s));
            tilt = MathF.Max(tilt, RagdollWorld.TiltDegrees(s));
            Assert.True(s.isGrounded);
        });
        Assert.True(lowest >= 0.95f, $"head down to {lowest}");
        Assert.True(tilt <= 10f, $"leaning {tilt}°");
        Assert.All(s.rigidbodies, b => Assert.Equal(GameLayers.FighterLayer(2), b.gameObject.Layer));
    }

    /// <summary>
    /// The floor is still solid, so the figure lands on it, but its tag keeps it from counting as
    /// ground. Without ground there is no standing force and the head ends below half height.
    /// </summary>
    [Fact]
    public void On_a_floor_not_tagged_ground_it_never_stands()
    {
        using var r = new RagdollWorld(floorTag: "Untagged");
        var s = r.Spawn();
        bool everGrounded = false;
        r.Watch(3f, () => everGrounded |= s.isGrounded);
        Assert.False(everGrounded);
        Assert.True(RagdollWorld.HeadRatio(s) < 0.5f);
    }

    [Fact]
    public void Dead_it_goes_limp_within_two_seconds()
    {
        using var r = new RagdollWorld();
        var s = r.Spawn();
        s.isAlive = false;
        float limpAt = -1f;
        // Keeps only the first moment the head is under 0.5 units. Death comes before the first
        // frame, so game time serves as time since death; −1 means it never fell and fails the
        // range.
        r.Watch(3f, () => { if (limpAt < 0f && s.headTransform!.Position.Y < 0.5f) limpAt = (float)Time.GameTime; });
        Assert.InRange(limpAt, 0.3f, 2f);
    }

    [Fact]
    public void Knocked_sideways_at_twelve_units_a_second_it_is_back_up_within_two_seconds()
    {
        using var r = new RagdollWorld();
        var s = r.Spawn();
        r.Seconds(2f);
        var knock = new Vector2(12f, 0f);
        // Only the main body and the head are given the speed; the joints have to drag the rest
        // along, which topples the figure.
        s.mainRig!.velocity = knock;
        RagdollWorld.Body(s, "Head").velocity = knock;
        float lowest = float.MaxValue, lastDown = 0f;
        r.Watch(4f, () =>
        {
            float h = RagdollWorld.HeadRatio(s);
            lowest = MathF.Min(lowest, h);
            // Ends up as the last moment the head was low, counted from the knock at 2 seconds. A
            // figure that never gets up leaves a value near 4 and fails the upper bound.
            if (h < 0.8f) lastDown = (float)Time.GameTime - 2f;
        });
        Assert.True(lowest < 0.8f, "the knock should have floored it");
        Assert.InRange(lastDown, 0.1f, 2f);
    }

    /// <summary>
    /// The slots differ so that the two figures are on different fighter layers.
    /// </summary>
    [Fact]
    public void Another_stickman_is_solid_while_its_own_overlapping_limbs_are_not()
    {
        using var r = new RagdollWorld();
        var lower = r.Spawn(slot: 0);
        r.Frames(2);
        lower.Freeze(true);                              // held still, colliders on
        var upper = r.Spawn(feetY: 2.3f, slot: 1);       // dropped onto the other's head
        r.Seconds(0.5f);
        float lowestPart = upper.rigidbodies.Min(b => b.position.Y);
        // resting on the other's head and shoulders (1.45 up), not through it: through its chest (the
        // torso spans 1.05 to 1.5) would already be a pass
        Assert.True(lowestPart > 1.3f, $"lowest part at {lowestPart}: it fell through");
    }

    [Fact]
    public void Placing_the_tweener_carries_the_whole_figure_to_a_spawn_point()
    {
        using var r = new RagdollWorld();
        var s = r.Spawn();
        r.Seconds(1f);
        s.Freeze(true);                                  // as between waves
        // Copies the positions out, since the bodies themselves move on in the next frame.
        var before = s.rigidbodies.Select(b => b.position).ToArray();
        var shift = new Vector2(5f, 1f);

        // Only the tweener's transform is moved; one frame later every body must have shifted by
        // the same amount, so the pose is kept.
        s.tweener!.transform.Position += shift;
        r.Frames(1);

        for (int i = 0; i < before.Length; i++)
        {
            Assert.Equal(before[i].X + shift.X, s.rigidbodies[i].position.X, 3);
            Assert.Equal(before[i].Y + shift.Y, s.rigidbodies[i].position.Y, 3);
        }
        // Let go one unit above the floor, it has to land, stand and stay within a unit of the new
        // place at x = 5.
        s.DeFreeze();
        r.Seconds(3f);
        Assert.True(s.isGrounded);
        Assert.True(RagdollWorld.HeadRatio(s) > 0.9f);
        Assert.InRange(s.mainRig!.position.X, 4f, 6f);
    }
}
