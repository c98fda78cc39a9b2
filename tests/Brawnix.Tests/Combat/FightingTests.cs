using Brawnix.Arena;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Combat;

/// <summary>
/// A fighter made of loose parts in a world without gravity: a hub, the fighting component, and three
/// free balls for the left hand, right hand and left knee (no arm holds them back), aiming along +X.
/// With a flat force curve of 1 and a punch force of 3600, one physics step of a punch adds exactly
/// multiplier units/s to the striking limb (3600 × (1/60)²), which the punch then keeps at 90 %.
/// </summary>
sealed class LooseFighter
{
    public readonly CharacterInformation Hub;
    public readonly CharacterFighting Fighting;
    public readonly RigidBody LeftHand, RightHand, LeftKnee;
    public readonly CharacterPunch LeftPunch, RightPunch, KneePunch;
    public readonly AimHelper Aim;

    public LooseFighter(TestWorld w, Vector2 at, int layer = 9)
    {
        var root = w.Object("Fighter");
        root.SetActive(false);
        Hub = root.AddComponent<CharacterInformation>();
        LeftHand = Limb(root, "LeftHand", at + new Vector2(0f, 0.5f));
        RightHand = Limb(root, "RightHand", at);
        LeftKnee = Limb(root, "LeftKnee", at + new Vector2(0f, -0.5f));
        LeftPunch = LeftHand.gameObject.AddComponent<CharacterPunch>();
        RightPunch = RightHand.gameObject.AddComponent<CharacterPunch>();
        KneePunch = LeftKnee.gameObject.AddComponent<CharacterPunch>();

        var helper = new GameObject("AimHelper", root);
        helper.transform.Position = at;
        Aim = helper.AddComponent<AimHelper>();
        var target = new GameObject("AimTarget", helper);
        target.transform.LocalPosition = new Vector2(3f, 0f);
        var anchor = new GameObject("AimPosition", helper);
        Aim.aimTarget = target.transform;
        Aim.aimPosition = anchor.transform;
        LeftPunch.aimHelper = RightPunch.aimHelper = KneePunch.aimHelper = Aim;

        Fighting = root.AddComponent<CharacterFighting>();
        Fighting.aimHelper = Aim;
        Fighting.leftHand = LeftHand;
        Fighting.rightHand = RightHand;
        Fighting.leftKnee = LeftKnee;
        Fighting.info = Hub;
        Fighting.punchForce = 3600f;
        Fighting.punchTime = 0.3f;
        Fighting.punchCurve = new LinearCurve((0f, 1f), (1f, 1f));
        root.SetLayerRecursively(layer);
        root.SetActive(true);
        Hub.isAlive = true;
    }

    static RigidBody Limb(GameObject root, string name, Vector2 at)
    {
        var go = new GameObject(name, root);
        go.transform.Position = at;
        var rb = go.AddComponent<RigidBody>();
        go.AddComponent<CircleCollider>().radius = 0.06f;
        rb.mass = 0.2f;
        return rb;
    }

    /// <summary>Standing: on the ground now, last jump long ago.</summary>
    public void OnGround() { Hub.sinceGrounded = 0f; Hub.sinceJumped = 5f; }
}

[Collection("Engine")]
public class FightingTests
{
    static CombatWorld Weightless() => new(floor: false, gravity: false);

    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(0.55f, 2)]
    public void Two_attacks_punch_twice_only_half_a_second_apart_and_each_punch_kicks_the_camera_against_the_aim(float gap, int punches)
    {
        using var w = Weightless();
        var shake = w.W.Object("CameraRig").AddComponent<CameraShakeController>();
        var f = new LooseFighter(w.W, Vector2.Zero);
        w.Frames(1);

        f.OnGround();
        Assert.True(f.Fighting.Attack());
        Assert.True(shake.Velocity.X < 0f);                 // aim +X, kick −X
        w.Seconds(gap);
        shake.Velocity = Vector2.Zero;
        f.OnGround();
        bool second = f.Fighting.Attack();

        Assert.Equal(punches == 2, second);
        Assert.Equal(punches, f.Fighting.PunchCount);
        Assert.Equal(punches == 2, shake.Velocity.X < 0f);
    }

    [Fact]
    public void On_the_ground_the_hands_alternate_right_left_right_at_1_5()
    {
        using var w = Weightless();
        var f = new LooseFighter(w.W, Vector2.Zero);
        w.Frames(1);
        var order = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            w.Seconds(0.6f);
            f.LeftHand.velocity = f.RightHand.velocity = f.LeftKnee.velocity = Vector2.Zero;
            f.OnGround();
            Assert.True(f.Fighting.Attack());
            w.Frames(1);
            var limbs = new[] { ("left", f.LeftHand), ("right", f.RightHand), ("knee", f.LeftKnee) };
            foreach (var (name, rb) in limbs)
            {
                if (rb.velocity.X < 0.5f) { Assert.Equal(Vector2.Zero, rb.velocity); continue; }
                order.Add(name);
                Assert.Equal(0.9f * 1.5f, rb.velocity.X, 3);
            }
        }
        Assert.Equal(["right", "left", "right"], order);
    }

    [Theory]
    [InlineData(0.5f, 5f)]      // half a second off the ground
    [InlineData(0f, 0.3f)]      // just jumped, still touching
    public void In_the_air_the_left_knee_strikes_at_3(float sinceGrounded, float sinceJumped)
    {
        using var w = Weightless();
        var f = new LooseFighter(w.W, Vector2.Zero);
        w.Frames(1);
        f.Hub.sinceGrounded = sinceGrounded;
        f.Hub.sinceJumped = sinceJumped;

        Assert.True(f.Fighting.Attack());
        Assert.True(f.KneePunch.isSetPunch);
        w.Frames(1);

        Assert.Equal(0.9f * 3f, f.LeftKnee.velocity.X, 3);
        Assert.Equal(0f, f.LeftHand.velocity.Length() + f.RightHand.velocity.Length(), 4);
    }

    [Fact]
    public void A_punch_runs_for_its_time_and_stops_when_the_stickman_dies()
    {
        using var w = Weightless();
        var f = new LooseFighter(w.W, Vector2.Zero);
        w.Frames(1);
        f.OnGround();
        f.Fighting.Attack();
        w.Seconds(0.25f);
        Assert.True(f.RightPunch.isSetPunch);              // still punching at 0.25 of 0.3 s
        w.Seconds(0.1f);
        Assert.False(f.RightPunch.isSetPunch);

        w.Seconds(0.5f);
        f.OnGround();
        f.Fighting.Attack();
        w.Seconds(0.05f);
        f.Hub.isAlive = false;
        w.Frames(2);
        Assert.False(f.LeftPunch.isSetPunch);
    }

    [Fact]
    public void A_fist_hitting_a_wall_ends_the_punch_and_delays_the_next_one_by_half_a_second()
    {
        using var w = Weightless();
        w.Block("Wall", new Vector2(1.7f, 0f), new Vector2(1f, 4f), Tags.Ground);   // face at X = 1.2
        var f = new LooseFighter(w.W, Vector2.Zero);
        w.Frames(1);
        f.RightHand.velocity = new Vector2(8f, 0f);
        f.OnGround();
        f.Fighting.Attack();
        w.Frames(12);                                      // 0.2 s: the fist met the wall after about 0.11 s

        Assert.False(f.RightPunch.isSetPunch);             // ended before its 0.3 s
        w.Seconds(0.35f);                                  // 0.55 s after the punch began
        f.OnGround();
        Assert.False(f.Fighting.Attack());                 // the cooldown restarted at the wall
        w.Seconds(0.1f);
        f.OnGround();
        Assert.True(f.Fighting.Attack());
    }

    /// <summary>A target: a hub and health with one 2-unit body carrying a damageable part, at rest.</summary>
    static (CharacterHealth health, RigidBody body) Target(TestWorld w, Vector2 at)
    {
        var root = w.Object("Target");
        root.SetActive(false);
        var hub = root.AddComponent<CharacterInformation>();
        var health = root.AddComponent<CharacterHealth>();
        var part = new GameObject("Torso", root);
        part.transform.Position = at;
        var rb = part.AddComponent<RigidBody>();
        part.AddComponent<BoxCollider>().size = new Vector2(0.2f, 0.5f);
        rb.mass = 2f;
        part.AddComponent<CharacterPart>();
        root.SetLayerRecursively(10);
        root.SetActive(true);
        health.Respawn(100f);
        health.sinceSpawn = health.sinceDamage = 10f;
        return (health, rb);
    }

    [Theory]
    [InlineData(4.9f, 0f, 0f)]       // too slow: nothing
    [InlineData(5f, 0f, 20f)]        // without a match a fist deals 20
    [InlineData(5f, 35f, 35f)]       // in a match, the ladder's hand damage
    public void A_live_fist_strikes_from_5_units_per_second_with_the_hand_damage_and_a_push_along_the_aim(float speed, float matchDamage, float dealt)
    {
        using var w = Weightless();
        if (matchDamage > 0f) w.StartMatch(null, matchDamage);
        var f = new LooseFighter(w.W, Vector2.Zero);
        var (health, body) = Target(w.W, new Vector2(0.5f, 0f));
        f.RightPunch.forceMultiplier = 0.01f;
        w.Frames(1);
        // a punch in its first instants, the right fist flying at the target
        f.RightPunch.isSetPunch = true;
        f.Fighting.sincePunch = 0f;
        f.RightHand.velocity = new Vector2(speed, 0f);
        w.Frames(8);

        Assert.Equal(100f - dealt, health.currentHealth);
        // the fist's own knock gives the 2-unit body under 0.5 u/s; a strike adds 1125 × 0.01 × 0.5 / 2
        if (dealt > 0f) Assert.InRange(body.velocity.X, 2.81f, 2.81f + 0.6f);
        else Assert.InRange(body.velocity.X, 0f, 0.6f);
    }

    [Fact]
    public void A_strike_counts_only_from_the_limb_that_is_striking_and_within_the_first_fifth_of_a_second()
    {
        using var w = Weightless();
        var f = new LooseFighter(w.W, Vector2.Zero);
        var (health, _) = Target(w.W, new Vector2(0.5f, 0f));
        w.Frames(1);
        f.RightPunch.isSetPunch = false;                   // the other hand is the one punching
        f.Fighting.sincePunch = 0f;
        f.RightHand.velocity = new Vector2(8f, 0f);
        w.Frames(8);
        Assert.Equal(100f, health.currentHealth);

        var (late, _) = Target(w.W, new Vector2(0.5f, 3f));
        f.LeftHand.transform.Position = new Vector2(0f, 3f);
        f.LeftPunch.isSetPunch = true;
        f.Fighting.sincePunch = 0.2f;                      // reaches the target after 0.2 s
        f.LeftHand.velocity = new Vector2(8f, 0f);
        w.Frames(8);
        Assert.Equal(100f, late.currentHealth);
    }

    [Fact]
    public void Walking_is_locked_for_a_quarter_second_after_a_punch_starts()
    {
        using var w = new CombatWorld();
        var s = w.Fighter();
        w.Seconds(1f);
        var move = s.GetComponent<CharacterMovement>()!;
        Assert.True(CombatWorld.Fighting(s).Attack());
        float turnedAt = -1f;
        for (int i = 0; i < 30 && turnedAt < 0f; i++)
        {
            move.Move(-1f);                                 // walk the other way: the stickman would turn
            w.Frames(1);
            if (s.facing != 1) turnedAt = (i + 1) / 60f;
        }
        Assert.InRange(turnedAt, 0.25f, 0.3f);
    }

    [Fact]
    public void AimHelper_gives_a_unit_direction_and_a_stick_puts_the_target_at_aim_accuracy_toward_the_pictures_side()
    {
        using var w = new TestWorld();
        var o = w.Object("Aim");
        o.transform.Position = new Vector2(1f, 1f);
        var aim = o.AddComponent<AimHelper>();
        aim.aimTarget = new GameObject("Target", o).transform;
        aim.aimAccuracy = 2f;

        aim.TargetAim(new Vector2(4f, 5f));
        Assert.Equal(new Vector2(0.6f, 0.8f), aim.Value);

        aim.JoystickAim(new Vector2(0.5f, 0f));            // stick to the right of the picture: toward −X
        Assert.Equal(new Vector2(-2f, 0f), aim.aimTarget.LocalPosition);
        Assert.Equal(new Vector2(-1f, 0f), aim.Value);

        aim.JoystickAim(Vector2.Zero);
        Assert.Equal(Vector2.Zero, aim.Value);
    }
}
