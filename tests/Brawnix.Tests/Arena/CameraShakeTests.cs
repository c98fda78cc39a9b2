/*
 * Drives a CameraShakeController in a small test world and checks how kicks turn into velocity and
 * how the picture settles afterwards. Most tests build a rig with a camera under it through Rig,
 * kick it directly or through FighterEvents, then read Velocity at once or step frames and read
 * Offset. The last class repeats the kick and the return on a rig that has a RigidBody, where the
 * velocity lives in the body. Velocity carries over between kicks and weakens the next one, so
 * tests reset it where they need a kick from rest.
 */
using Brawnix.Arena;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Arena;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// they share static state: Time.TimeScale, WorldCamera.main and CameraShakeController.Instance.
/// </summary>
[Collection("Engine")]
public class CameraShakeTests
{
    static CameraShakeController Rig(TestWorld w)
    {
        var rig = w.Object("CameraRig");
        w.Object("Main Camera", rig).AddComponent<WorldCamera>();
        var shake = rig.AddComponent<CameraShakeController>();
        w.Frames(1);
        return shake;
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers both axes together. A NaN velocity fails too,
    /// since NaN is never less than the tolerance.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual, float tol = 1e-4f)
        => Assert.True(Vector2.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The expected speed is 5 × the length of the whole 3D vector, pointed along its (z, y) part.
    /// For (1, 0, 1) the length is 1.4142 and the plane direction is (1, 0), which gives 7.0711
    /// rather than 5. With no (z, y) part there is no direction to point along, and the velocity
    /// must stay zero.
    /// </summary>
    [Theory]
    // world direction (x depth, y up, z horizontal) → plane velocity (X = z, Y = y) from rest
    [InlineData(0f, 1f, 0f, 0f, 5f)]
    [InlineData(0f, -1f, 0f, 0f, -5f)]
    [InlineData(0f, 4f, 0f, 0f, 20f)]        // an explosion's up × 4
    [InlineData(0f, 0f, 1f, 5f, 0f)]
    [InlineData(1f, 0f, 1f, 7.0710678f, 0f)] // the depth part's strength is kept, turned into the plane
    [InlineData(1f, 0f, 0f, 0f, 0f)]        // straight along the depth axis: nothing
    [InlineData(-3f, 0f, 0f, 0f, 0f)]
    public void A_kick_from_rest_changes_the_rig_velocity_by_five_times_its_length_in_the_plane(float x, float y, float z, float vx, float vy)
    {
        using var w = new TestWorld();
        var shake = Rig(w);
        shake.AddShake(new Vector3(x, y, z));
        Near(new Vector2(vx, vy), shake.Velocity);
    }

    [Fact]
    public void A_jump_kicks_the_picture_down_and_an_attack_against_the_aim_until_the_controller_is_gone()
    {
        using var w = new TestWorld();
        var shake = Rig(w);
        var fighters = FighterEvents.Of(w.Scene);
        fighters.RaiseJumped(null);
        Near(new Vector2(0f, -5f), shake.Velocity);
        // Back to rest, or the 5 u/s left from the jump would weaken the attack's kick to 0.1.
        shake.Velocity = Vector2.Zero;
        fighters.RaiseAttacked(null, new Vector2(1f, 0f));
        Near(new Vector2(-5f, 0f), shake.Velocity);

        GameObject.Destroy(shake.gameObject);
        // The destruction gets a frame to run before the event is raised again.
        w.Frames(1);
        shake.Velocity = Vector2.Zero;
        fighters.RaiseJumped(null);                 // nobody listens any more: nothing to kick, nothing thrown
        Assert.Equal(Vector2.Zero, shake.Velocity);
    }

    [Fact]
    public void A_plane_direction_kicks_the_same_way()
    {
        using var w = new TestWorld();
        var shake = Rig(w);
        shake.AddShake(new Vector2(0f, 1f));
        Near(new Vector2(0f, 5f), shake.Velocity);
    }

    [Fact]
    public void A_kick_while_the_rig_moves_is_weakened_by_its_speed()
    {
        using var w = new TestWorld();
        var shake = Rig(w);
        shake.AddShake(new Vector3(0f, 1f, 0f));         // 5 u/s
        shake.AddShake(new Vector3(0f, 1f, 0f));         // f = 1 / (10 × 5): only 0.1 more
        Near(new Vector2(0f, 5.1f), shake.Velocity);
        // The factor 1 / (10 × speed) reaches 1 at 0.1 u/s; at 0.05 it would be 2 and double the
        // kick, so full strength is the ceiling. The old 0.05 stays in the sum.
        shake.Velocity = new Vector2(0f, 0.05f);         // slower than 0.1 u/s: full strength
        shake.AddShake(new Vector3(0f, 0f, -1f));
        Near(new Vector2(-5f, 0.05f), shake.Velocity);
    }

    [Fact]
    public void Shakes_are_ignored_while_the_menu_backdrop_shows()
    {
        using var w = new TestWorld();
        var shake = Rig(w);
        var backdrop = w.Object("VisualMenu");
        shake.menuBackdrop = backdrop;
        shake.AddShake(new Vector3(0f, 4f, 0f));
        Assert.Equal(Vector2.Zero, shake.Velocity);
        // Ten frames without movement show that the ignored kick was not stored to act later.
        w.Frames(10);
        Assert.Equal(Vector2.Zero, shake.Offset);
        // Only the backdrop's active state changes here; the controller still refers to it. The
        // full 5 u/s that follows also shows that the kick starts from rest.
        backdrop.SetActive(false);
        shake.AddShake(new Vector3(0f, 1f, 0f));
        Near(new Vector2(0f, 5f), shake.Velocity);
    }

    [Fact]
    public void The_spring_brings_the_picture_back_within_a_third_of_a_second()
    {
        using var w = new TestWorld();
        var shake = Rig(w);
        var cam = WorldCamera.main!;
        // Where the world's origin appears before the kick, so the last assert can judge the
        // camera's picture itself and not just the controller's Offset.
        var rest = cam.WorldToScreen(Vector2.Zero);
        shake.AddShake(new Vector3(0f, 1f, 0f));
        float peak = 0f;
        for (int i = 0; i < 18; i++)   // 0.3 s
        {
            w.Frames(1);
            peak = MathF.Max(peak, shake.Offset.Y);
        }
        Assert.InRange(peak, 0.09f, 0.14f);                          // a visible kick of 6–10 pixels at 720 lines
        // Takes the absolute value because the spring may carry the rig past its rest position to
        // the other side.
        Assert.True(MathF.Abs(shake.Offset.Y) < 0.01f, $"still {shake.Offset.Y} units out after 0.3 s");
        w.Frames(30);
        Assert.True(Vector2.Distance(rest, cam.WorldToScreen(Vector2.Zero)) < 0.05f);
    }

    /// <summary>
    /// After three steps the slow row keeps 5 × 0.95³ = 4.2869 u/s, while the normal row keeps all
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.95f)]   // slow motion: 5 % of the velocity goes every physics step
    public void Below_normal_speed_the_kick_bleeds_off_each_physics_step(float timeScale, float keptPerStep)
    {
        using var w = new TestWorld();
        var shake = Rig(w);
        shake.springFrequency = 0f;   // no spring: only the bleed acts
        Time.TimeScale = timeScale;
        // The step must shrink with the time scale, or three slowed frames would not hold three
        // physics steps and the exponent below would be wrong.
        if (timeScale < 1f) Time.FixedDeltaTime = Time.SlowStep;
        shake.AddShake(new Vector3(0f, 1f, 0f));
        w.Frames(3);                  // one physics step per frame at either speed
        Near(new Vector2(0f, 5f * MathF.Pow(keptPerStep, 3)), shake.Velocity);
    }

    [Fact]
    public void A_second_controller_destroys_itself_and_the_first_stays_the_instance()
    {
        using var w = new TestWorld();
        // Rig has already run a frame, so this controller holds Instance before the second one
        // appears.
        var first = Rig(w);
        var other = w.Object("OtherRig");
        other.AddComponent<CameraShakeController>();
        w.Frames(1);
        Assert.True(other.IsDestroyed);
        Assert.Same(first, CameraShakeController.Instance);
        // Instance must become null when its owner goes, so that a later rig is not taken for a
        // duplicate.
        GameObject.Destroy(first.gameObject);
        w.Frames(1);
        Assert.Null(CameraShakeController.Instance);
    }
}

[Collection("Engine")]
public class CameraShakeOnBodyTests
{
    [Fact]
    public void A_rig_with_a_rigid_body_is_kicked_and_sprung_back_through_the_physics_step()
    {
        using var w = new TestWorld();
        PhysicsWorld.Attach(w.Engine);   // world gravity on: the rig must float all the same
        var rig = w.Object("CameraRig");
        var body = rig.AddComponent<RigidBody>();
        w.Object("Main Camera", rig).AddComponent<WorldCamera>();
        var shake = rig.AddComponent<CameraShakeController>();
        w.Frames(2);
        Assert.Same(body, shake.rig);
        Assert.Equal(10000f, body.maxAngularVelocity);
        Assert.True(MathF.Abs(rig.transform.Position.Y) < 1e-4f, "the rig sagged at rest");

        shake.AddShake(new Vector3(0f, 1f, 0f));
        // Read from the body before any further frame: the kick sets the body's velocity at once,
        // and the physics steps then move the rig.
        Assert.True(Vector2.Distance(new Vector2(0f, 5f), body.velocity) < 1e-4f, $"velocity {body.velocity}");
        float peak = 0f;
        for (int i = 0; i < 18; i++) { w.Frames(1); peak = MathF.Max(peak, shake.Offset.Y); }
        // The same bounds as for the rig without a body, so both kinds must give the same visible
        // kick and return.
        Assert.InRange(peak, 0.09f, 0.14f);
        Assert.True(MathF.Abs(shake.Offset.Y) < 0.01f, $"still {shake.Offset.Y} out after 0.3 s");
    }
}
