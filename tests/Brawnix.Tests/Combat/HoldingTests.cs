using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Combat;

[Collection("Engine")]
public class HoldingTests
{
    /// <summary>Distance from the gun's pivot to the right hand's centre (where each is drawn now).</summary>
    static float GripGap(CharacterFighting f) => Vector2.Distance(f.weapon!.transform.Position, f.rightHand!.transform.Position);

    static float BarrelErrorDegrees(CharacterFighting f)
    {
        var r = f.weapon!.Barrel;
        var d = f.aimHelper!.Value;
        return MathHelper.ToDegrees(MathF.Acos(Math.Clamp(Vector2.Dot(r, d), -1f, 1f)));
    }

    [Fact]
    public void Without_force_a_held_gun_is_kept_and_with_force_the_old_one_flies_up_and_the_new_one_is_taken()
    {
        using var w = new CombatWorld();
        var s = w.Fighter();
        var f = CombatWorld.Fighting(s);
        var changes = new List<bool>();
        f.OnWeaponChange += changes.Add;
        var a = w.Pistol(new Vector2(3f, 0.2f));
        var b = w.Pistol(new Vector2(-3f, 0.2f));
        w.Seconds(1f);

        f.PickupWeapon(a, false);
        w.Seconds(0.5f);
        f.PickupWeapon(b, false);
        Assert.Same(a, f.weapon);
        Assert.Null(b.owner);

        f.PickupWeapon(b, true);
        Assert.Same(b, f.weapon);
        Assert.Same(s, b.owner);
        Assert.Null(a.owner);
        Assert.True(a.body!.velocity.Y > 5f);               // the dropped one is tossed up
        Assert.Equal([true, false, true], changes);

        w.Seconds(1f);
        Assert.True(GripGap(f) < 0.15f);                    // the new one is in the hand
        Assert.Equal(GameLayers.FighterLayer(0), b.cols[0].layer);
    }

    [Fact]
    public void A_dropped_gun_is_a_quarter_larger_loose_coloured_and_back_on_the_default_layer_3_seconds_later()
    {
        using var w = new CombatWorld();
        var s = w.Fighter();
        s.gunMatToShow = new Color(200, 40, 40);
        var f = CombatWorld.Fighting(s);
        var gun = w.Pistol(new Vector2(0f, 3f));
        f.PickupWeapon(gun, true);
        Assert.Equal(Vector2.One, gun.transform.LocalScale);
        Assert.Equal(new Color(200, 40, 40), gun.CurrentColor);
        w.Seconds(1f);

        f.DropWeapon();
        Assert.Equal(new Vector2(1.25f, 1.25f), gun.transform.LocalScale);
        Assert.Equal(MatchRules.DefaultGunColor, gun.CurrentColor);
        Assert.False(f.hasWeapon);
        w.Seconds(1f);
        gun.body!.position = new Vector2(6f, 0.3f);         // out of the dropper's reach once it may touch again
        w.Seconds(1.9f);
        Assert.All(gun.cols, c => Assert.Equal(GameLayers.FighterLayer(0), c.layer));
        w.Seconds(0.15f);
        Assert.All(gun.cols, c => Assert.Equal(PhysicsLayers.Default, c.layer));
    }

    [Fact]
    public void A_gun_caught_by_another_fighter_within_3_seconds_still_returns_to_the_default_layer()
    {
        using var w = new CombatWorld();
        var first = w.Fighter(0f, slot: 0);
        var second = w.Fighter(4f, slot: 1);
        var gun = w.Pistol(new Vector2(0f, 3f));
        CombatWorld.Fighting(first).PickupWeapon(gun, true);
        w.Seconds(0.5f);
        CombatWorld.Fighting(first).DropWeapon();
        w.Seconds(1f);
        CombatWorld.Fighting(second).PickupWeapon(gun, false);
        Assert.Equal(GameLayers.FighterLayer(1), gun.cols[0].layer);
        w.Seconds(2.1f);
        Assert.Same(second, gun.owner);
        Assert.Equal(PhysicsLayers.Default, gun.cols[0].layer);
    }

    [Fact]
    public void A_gun_removed_while_held_leaves_the_hands_empty_and_a_new_one_can_be_taken()
    {
        using var w = new CombatWorld();
        var s = w.Fighter();
        var f = CombatWorld.Fighting(s);
        var gun = w.Pistol(new Vector2(0f, 3f));
        f.PickupWeapon(gun, true);
        w.Seconds(0.5f);
        f.DropWeapon();
        GameObject.Destroy(gun.gameObject);                 // removed during its 3 s on the dropper's layer
        w.Seconds(3.5f);

        var other = w.Pistol(new Vector2(0f, 3f));
        f.PickupWeapon(other, false);
        GameObject.Destroy(other.gameObject);
        w.Frames(2);
        Assert.False(f.hasWeapon);

        var third = w.Pistol(new Vector2(0f, 3f));
        f.PickupWeapon(third, false);
        w.Seconds(0.5f);
        Assert.Same(s, third.owner);
        Assert.True(GripGap(f) < 0.15f);
    }

    [Fact]
    public void A_spent_gun_cannot_be_picked_up_in_its_last_second()
    {
        using var w = new CombatWorld();
        var shooter = CombatWorld.Fighting(w.Fighter());
        var gun = w.Pistol(new Vector2(0f, 3f));
        shooter.PickupWeapon(gun, true);
        w.Seconds(0.5f);
        gun.currentAmmo = 1;
        Assert.True(gun.Shoot(new Vector2(-5f, 1f)));       // the last round: the gun falls and goes in 1 s
        w.Frames(2);
        Assert.False(shooter.hasWeapon);
        var other = CombatWorld.Fighting(w.Fighter(3f, slot: 1));
        other.PickupWeapon(gun, true);
        Assert.Null(gun.owner);
        Assert.False(other.hasWeapon);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void A_held_gun_stays_in_the_hand_and_turns_its_barrel_to_the_aim(float side)
    {
        using var w = new CombatWorld();
        var s = w.Fighter();
        var f = CombatWorld.Fighting(s);
        w.Seconds(0.5f);
        f.PickupWeapon(w.Pistol(new Vector2(0f, 3f)), true);
        float worstGap = 0f;
        for (int i = 0; i < 90; i++)
        {
            f.aimHelper!.TargetAim(s.mainRig!.position + new Vector2(side * 3f, 0.3f));
            w.Frames(1);
            worstGap = MathF.Max(worstGap, GripGap(f));
        }
        Assert.True(worstGap < 0.15f, $"grip {worstGap} from the hand");
        Assert.True(BarrelErrorDegrees(f) < 25f, $"barrel {BarrelErrorDegrees(f)}° off the aim");
    }

    /// <summary>The turn from the barrel to the line from the gun's grip through the aimed point, degrees
    /// (counter-clockwise positive: positive means the barrel points below that line when aiming toward
    /// +X, above it toward −X).</summary>
    static float LineOfFireErrorDegrees(CharacterFighting f)
    {
        var r = f.weapon!.Barrel;
        var d = Vector2.Normalize(f.aimHelper!.aimTarget!.Position - f.weapon.transform.Position);
        return MathHelper.ToDegrees(MathF.Atan2(r.X * d.Y - r.Y * d.X, Vector2.Dot(r, d)));
    }

    // A held gun settles on the line of fire through the aimed point, either way round, aiming level, up
    // or down, standing or walking toward the aim (walking toward −X turns the figure round first). Held with a pull at the gun's centre of mass the barrel rode 10–16° over the aim; a mirror
    // of the figure that moved the gun's colliders off their body made it worse after every turn.
    [Theory]
    [InlineData(1, 6f, 0.2f, false, 0.5f, 2.5f)]
    [InlineData(-1, 6f, 0.2f, false, 0.5f, 2.5f)]
    [InlineData(1, 6f, 1.7f, false, 0.5f, 2.5f)]
    [InlineData(-1, 6f, 1.7f, false, 0.5f, 2.5f)]
    [InlineData(1, 4f, -0.8f, false, 0.5f, 2.5f)]
    [InlineData(-1, 4f, -0.8f, false, 0.5f, 2.5f)]
    [InlineData(1, 6f, 0.2f, true, 0.5f, 4f)]
    [InlineData(-1, 6f, 0.2f, true, 0.5f, 4f)]
    public void A_held_gun_points_along_the_line_through_the_aimed_point(int side, float ahead, float rise, bool walking, float meanWithin, float worstWithin)
    {
        using var w = new CombatWorld();
        var s = w.Fighter();
        var f = CombatWorld.Fighting(s);
        var move = s.GetComponent<CharacterMovement>()!;
        w.Seconds(0.5f);
        f.PickupWeapon(w.Pistol(new Vector2(0f, 3f)), true);
        float sum = 0f, worst = 0f;
        int n = 0;
        for (int i = 0; i < 360; i++)
        {
            f.aimHelper!.TargetAim(s.mainRig!.position + new Vector2(side * ahead, rise));
            if (walking) move.Move(side);
            w.Frames(1);
            if (i < 120) continue;                          // two seconds to settle after the pickup
            float e = LineOfFireErrorDegrees(f);
            sum += e;
            n++;
            worst = MathF.Max(worst, MathF.Abs(e));
        }
        if (walking) Assert.Equal(side, s.facing);
        Assert.True(MathF.Abs(sum / n) < meanWithin, $"barrel {sum / n:F2}° off the line of fire on average");
        Assert.True(worst < worstWithin, $"barrel up to {worst:F2}° off the line of fire");
    }

    // Holding a gun and standing still, a fighter stays put: 10 s without a shot, aiming either way.
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_fighter_holding_a_gun_and_standing_still_does_not_creep(int side)
    {
        using var w = new CombatWorld();
        var s = w.Fighter();
        var f = CombatWorld.Fighting(s);
        w.Seconds(0.5f);
        f.PickupWeapon(w.Pistol(new Vector2(0f, 3f)), true);
        f.aimHelper!.TargetAim(s.mainRig!.position + new Vector2(side * 5f, 0.2f));
        w.Seconds(1f);
        float x0 = s.mainRig!.position.X;
        for (int i = 0; i < 600; i++)
        {
            f.aimHelper.TargetAim(s.mainRig.position + new Vector2(side * 5f, 0.2f));
            w.Frames(1);
        }
        Assert.True(f.hasWeapon);
        float drift = s.mainRig.position.X - x0;
        Assert.True(MathF.Abs(drift) <= 0.1f, $"crept {drift:F3} units in 10 s");
    }

    [Fact]
    public void A_held_gun_stays_in_the_hand_while_the_stickman_walks_and_turns_round()
    {
        using var w = new CombatWorld();
        var s = w.Fighter();
        var f = CombatWorld.Fighting(s);
        var move = s.GetComponent<CharacterMovement>()!;
        w.Seconds(0.5f);
        f.PickupWeapon(w.Pistol(new Vector2(0f, 3f)), true);
        w.Seconds(0.5f);
        float worstGap = 0f;
        for (int i = 0; i < 240; i++)
        {
            float dir = (i / 60) % 2 == 0 ? -1f : 1f;        // a turn every second
            f.aimHelper!.TargetAim(s.mainRig!.position + new Vector2(dir * 3f, 0.3f));
            move.Move(dir);
            w.Frames(1);
            worstGap = MathF.Max(worstGap, GripGap(f));
        }
        Assert.True(worstGap < 0.15f, $"grip {worstGap} from the hand");
        Assert.True(f.hasWeapon);
    }
}
