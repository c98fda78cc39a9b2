/*
 * Fires real guns built from short records in a headless, gravity-free world and checks the effect
 * on ammunition, projectiles, holders, targets and drawn beams. A test builds a WeaponWorld, takes
 * a gun from Gun (loose) or HeldGun (owned, with sinceShoot set to 100 so the cool-down has
 * passed), calls Shoot, and steps frames of 1/60 s to let timed effects play out. Ownership is a
 * two-way link: the gun's owner and the holder's weapon must both be set, because DropWeapon
 * clears the owner through the holder's reference. The exact numbers expected here come from the
 * defaults in WeaponWorld.Record, so changing those defaults changes the results.
 */
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Scenarios;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Weapons;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters here
/// because constructing a WeaponWorld calls the static MatchRules.Reset.
/// </summary>
[Collection("Engine")]
public class WeaponTests
{
    [Theory]
    [InlineData(0.35f, false)]      // exactly the cool-down: refused
    [InlineData(0.3499f, false)]
    [InlineData(0.3501f, true)]
    public void A_shot_is_refused_until_the_cool_down_has_strictly_passed(float since, bool fires)
    {
        using var w = new WeaponWorld();
        var gun = w.HeldGun(WeaponWorld.Record(WeaponAttackType.Single), w.Holder(new Vector2(-1f, 0f)), Vector2.Zero);
        // Overrides the 100 left by HeldGun. No frame runs before Shoot, so the gun compares
        // exactly this value with the record's 0.35 s cool-down.
        gun.sinceShoot = since;

        Assert.Equal(fires, gun.Shoot(Vector2.Zero));
        Assert.Equal(fires ? 9 : 10, gun.currentAmmo);
        Assert.Equal(fires ? 1 : 0, w.Flying().Count);
    }

    [Fact]
    public void Without_ammunition_a_shot_is_refused_and_changes_nothing()
    {
        using var w = new WeaponWorld();
        var gun = w.HeldGun(WeaponWorld.Record(WeaponAttackType.Single), w.Holder(new Vector2(-1f, 0f)), Vector2.Zero);
        gun.currentAmmo = 0;
        Assert.False(gun.Shoot(Vector2.Zero));
        // Still the 100 set by HeldGun: a refused shot does not restart the cool-down.
        Assert.Equal(100f, gun.sinceShoot);
        Assert.Empty(w.Flying());
    }

    /// <summary>
    /// Growth compounds: level 3 gives 20 × 1.05³ = 23.1525 damage, and 512 × 1.25³ is exactly 1000
    /// coins. The price is rounded once at the end, not level by level.
    /// </summary>
    [Theory]
    [InlineData(20f, 500, 0, 20f, 500)]
    [InlineData(20f, 500, 3, 23.1525f, 977)]     // × 1.157625 and × 1.953125 = 976.5625, rounded
    [InlineData(20f, 512, 3, 23.1525f, 1000)]
    [InlineData(10f, 2, 1, 10.5f, 2)]            // 2.5: a half goes to the even neighbour
    [InlineData(10f, 6, 1, 10.5f, 8)]            // 7.5
    public void Level_raises_damage_by_five_percent_and_the_upgrade_price_by_a_quarter_per_level(float damage, int price, int level, float expectDamage, int expectPrice)
    {
        using var w = new WeaponWorld();
        var record = WeaponWorld.Record(WeaponAttackType.Single, ammo: 12);
        record.damage = damage;
        record.priceCoin = price;
        var gun = w.Gun(record, Vector2.Zero);
        w.Steps(1);
        gun.SetLevel(level);

        Assert.Equal(expectDamage, gun.WeaponDamage, 4);
        Assert.Equal(expectPrice, gun.PriceUpgrade);
        // The record's upgradeAmmo is 1, so a level adds one round: level 3 gives 15. Setting the
        // level also fills the current ammunition to the new maximum.
        Assert.Equal(12 + level, gun.currentAmmo);
        Assert.Equal(record.shootCooldown, gun.WeaponShootCooldown);
        Assert.Equal(record.recoilForce, gun.WeaponRecoilForce);
    }

    /// <summary>
    /// Ties round to even here too: 1000 × 1.25² = 1562.5 gives 1562. At level 90 the product is
    /// about 5 × 10¹¹, far beyond an int. The zero price needs care, since zero times an infinite
    /// growth factor is NaN in floating point.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, 1000)]
    [InlineData(1000, 1, 1250)]
    [InlineData(1000, 2, 1562)]
    [InlineData(1000, 3, 1953)]
    [InlineData(1000, 90, int.MaxValue)]          // past the largest balance: stops there, never wraps
    [InlineData(1000, int.MaxValue, int.MaxValue)]
    [InlineData(0, int.MaxValue, 0)]              // not sold for coins stays free
    public void Upgrade_prices_saturate_at_the_largest_balance(int price, int level, int expect)
    {
        Assert.Equal(expect, Weapon.LevelPrice(price, level));
    }

    [Fact]
    public void A_level_from_an_edited_save_does_not_wrap_the_ammunition()
    {
        using var w = new WeaponWorld();
        var gun = w.Gun(WeaponWorld.Record(WeaponAttackType.Single, ammo: 12), Vector2.Zero);
        w.Steps(1);
        // With one extra round per level, plain int arithmetic would give 12 + 2147483647 =
        // -2147483637, a gun with negative ammunition. The sum has to stop at int.MaxValue
        // instead.
        gun.SetLevel(int.MaxValue);
        Assert.Equal(int.MaxValue, gun.MaxAmmo);
        Assert.Equal(int.MaxValue, gun.currentAmmo);
    }

    /// <summary>
    /// The turns fit (i - count / 2) × 10 with integer division, so an odd count is centred on the
    /// barrel while an even one leans to one side: two projectiles give -10 and 0. The record's
    /// spread is 0, so no scatter blurs the angles. Expected turns must be listed in ascending
    /// order, because the measured headings are sorted.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { -10f, 0f })]
    [InlineData(5, new[] { -20f, -10f, 0f, 10f, 20f })]
    public void A_fan_spreads_its_projectiles_ten_degrees_apart(int count, float[] turns)
    {
        using var w = new WeaponWorld();
        var holder = w.Holder(new Vector2(-1f, 0f));
        var gun = w.HeldGun(WeaponWorld.Record(WeaponAttackType.Multiple, count: count), holder, Vector2.Zero);
        Assert.True(gun.Shoot(Vector2.Zero));

        // a turn of +d about the barrel's depth axis pitches the heading down by d in the plane
        var headings = w.Flying().Select(b => -MathHelper.ToDegrees(MathHelper.WrapAngle(b.transform.Rotation - gun.transform.Rotation))).OrderBy(a => a).ToArray();
        // Checked before the loop so that a missing projectile fails on the count and not as an
        // index error, and a surplus one is noticed.
        Assert.Equal(turns.Length, headings.Length);
        for (int i = 0; i < turns.Length; i++) Assert.Equal(turns[i], headings[i], 3);
        Assert.Equal(9, gun.currentAmmo);            // one round for the whole fan
    }

    [Fact]
    public void The_last_round_drops_the_gun_which_is_gone_a_second_later_while_its_burst_still_flies_credited_to_nobody()
    {
        using var w = new WeaponWorld();
        var holder = w.Holder(new Vector2(-1f, 0f));
        // One round pays for the whole burst of three, so the first projectile already empties the
        // gun.
        var gun = w.HeldGun(WeaponWorld.Record(WeaponAttackType.Burst, ammo: 1, count: 3), holder, Vector2.Zero);

        Assert.True(gun.Shoot(Vector2.Zero));
        Assert.Equal(1, holder.drops);
        // Dropping clears the owner during Shoot, after the first projectile was credited to the
        // holder. The two later ones leave with no owner to name, hence their null shooter below.
        Assert.Null(gun.owner);
        var first = Assert.Single(w.Flying());
        Assert.Same(holder, first.shooter);

        w.Steps(12);                                  // 0.2 s: the other two left 0.05 s apart
        Assert.Equal(3, gun.ProjectilesFired);
        Assert.Equal(2, w.Flying().Count(b => b.shooter == null));
        w.Steps(40);
        Assert.False(gun.gameObject.IsDestroyed);     // 0.87 s
        w.Steps(10);
        Assert.True(gun.gameObject.IsDestroyed);      // past 1.0 s
        Assert.False(gun.Shoot(Vector2.Zero));
    }

    // The match cleared away mid-burst (its guns removed at the end of the frame): the rest of the burst
    // is not fired into whatever comes next.
    [Fact]
    public void A_gun_removed_mid_burst_fires_no_more_of_it()
    {
        using var w = new WeaponWorld();
        var holder = w.Holder(new Vector2(-1f, 0f));
        // Five rounds keep the gun from emptying and dropping itself, so only the explicit Destroy
        // can end this burst.
        var gun = w.HeldGun(WeaponWorld.Record(WeaponAttackType.Burst, ammo: 5, count: 3), holder, Vector2.Zero);

        Assert.True(gun.Shoot(Vector2.Zero));
        w.Steps(2);                                   // the next round is due in the next frame
        Assert.Equal(1, gun.ProjectilesFired);
        Brawnix.Platform.GameObject.Destroy(gun.gameObject);
        w.Steps(12);                                  // the other two would have left by now
        Assert.True(gun.gameObject.IsDestroyed);
        Assert.Equal(1, gun.ProjectilesFired);
        Assert.Single(w.Flying());
    }

    [Fact]
    public void Recoil_pushes_the_holder_back_along_the_barrel_by_the_scaled_recoil()
    {
        using var w = new WeaponWorld();
        var holder = w.Holder(new Vector2(-1f, 0f), mass: 3f);
        var gun = w.HeldGun(WeaponWorld.Record(WeaponAttackType.Single), holder, Vector2.Zero);
        var before = holder.body!.velocity;
        gun.Shoot(Vector2.Zero);
        w.Steps(1);
        var dv = holder.body.velocity - before;
        // The change in speed is the scaled recoil divided by the holder's mass of 3 alone. The
        // barrel points along +X, so the push is towards -X, and with gravity off nothing disturbs
        // Y.
        Assert.Equal(-RagdollTuning.Push(100f) / 3f, dv.X, 3);
        Assert.Equal(0f, dv.Y, 3);
    }

    [Fact]
    public void An_active_blast_is_live_just_over_a_tenth_of_a_second_and_hurts_only_for_a_holder()
    {
        using var w = new WeaponWorld();
        var holder = w.Holder(new Vector2(-1f, 0f), layer: 10);
        var gun = w.HeldGun(WeaponWorld.Record(WeaponAttackType.Active), holder, Vector2.Zero);
        // The blast box spans x from 0.2 to 1.4 and this target from 0.8 to 1.2, so they overlap
        // for as long as the blast is live. The single hit asserted below therefore shows that one
        // blast hurts a target once, not once per step.
        var part = w.Target(new Vector2(1f, 0f), layer: 11);

        Assert.True(gun.Shoot(Vector2.Zero));
        int live = 0;
        for (int i = 0; i < 20; i++) { w.Steps(1); if (gun.BlastLive) live++; }
        Assert.Equal(6, live);                        // on for 7 steps of 1/60 s (0.117 s), the last seen off
        var hit = Assert.Single(part.hits);
        Assert.Same(holder, hit.by);
        Assert.Equal(Vector2.Zero, hit.force);

        // dropped: the flame credits nobody and a blast hurts nobody
        holder.DropWeapon();
        w.Steps(1);
        // Rules out the cool-down as the reason for no second hit: the shot goes off, and three
        // frames fall within the blast's live time.
        gun.sinceShoot = 100f;
        Assert.True(gun.Shoot(Vector2.Zero));
        w.Steps(3);
        Assert.Single(part.hits);
    }

    /// <summary>A beam weapon: the blast's box reaches 4.4 in front of the pivot; the beam is drawn only
    /// while the blast is live, from the muzzle to the first thing in the way or to the box's far end.</summary>
    [Fact]
    public void A_beam_blast_is_drawn_from_the_muzzle_to_what_it_meets_only_while_it_is_live()
    {
        using var w = new WeaponWorld();
        var holder = w.Holder(new Vector2(-1f, 0f), layer: 10);
        var record = WeaponWorld.Record(WeaponAttackType.Active);
        record.active = new ActiveBlast { at = [2.4f, 0f], size = [4f, 0.3f], effect = "Flame", beam = "#50E6FF", beamWidth = 0.07f };
        var gun = w.HeldGun(record, holder, Vector2.Zero);
        // The box is 0.4 wide, so its near face lies at 2 - 0.2 = 1.8, where the beam must end.
        var target = w.Target(new Vector2(2f, 0f), layer: 11);
        var beam = gun.GetComponentInChildren<Beam>(includeInactive: true)!;
        var line = beam.laser!.laserbeam!;
        w.Steps(1);
        Assert.False(beam.Shown);

        Assert.True(gun.Shoot(Vector2.Zero));
        w.Steps(1);
        Assert.True(beam.Shown);
        Assert.Equal(0.4f, line.GetPosition(0).X, 2);          // the muzzle
        Assert.Equal(1.8f, line.GetPosition(1).X, 2);          // the target's near face
        Assert.Single(target.hits);
        w.Steps(10);
        Assert.False(beam.Shown);

        // Removal happens at the end of a frame, so a step must pass before the next shot or the
        // beam would still stop at the target.
        GameObject.Destroy(target.gameObject);
        w.Steps(1);
        gun.sinceShoot = 100f;
        Assert.True(gun.Shoot(Vector2.Zero));
        w.Steps(1);
        Assert.True(beam.Shown);
        Assert.Equal(4.4f, line.GetPosition(1).X, 2);          // nothing in the way: the box's far end
    }

    [Fact]
    public void A_laser_sight_shines_only_while_its_gun_is_held_and_stops_at_what_it_meets()
    {
        using var w = new WeaponWorld();
        var record = WeaponWorld.Record(WeaponAttackType.Single);
        // Set before Gun is called, because the gun is built from the record there. A reach of 14
        // goes well past the target at 3, so the target is what cuts the line short.
        record.laserSight = 14f;
        var gun = w.Gun(record, Vector2.Zero);
        var target = w.Target(new Vector2(3f, 0f), layer: 11);
        var sight = gun.GetComponentInChildren<Laser>(includeInactive: true)!;
        w.Steps(2);
        Assert.False(sight.laserbeam!.enabled);               // lying loose: no line across the arena

        var holder = w.Holder(new Vector2(-1f, 0f), layer: 10);
        gun.owner = holder;
        holder.weapon = gun;
        w.Steps(1);
        Assert.True(sight.laserbeam.enabled);
        Assert.Equal(2.8f, sight.laserbeam.GetPosition(1).X, 2);   // the target's near face
        // The sight touches the target without harming it.
        Assert.Empty(target.hits);

        holder.DropWeapon();
        w.Steps(1);
        Assert.False(sight.laserbeam.enabled);
    }

    [Fact]
    public void A_flamer_picked_up_from_the_floor_burns_on_its_holders_layer()
    {
        using var w = new WeaponWorld();
        var gun = w.Gun(WeaponWorld.Record(WeaponAttackType.Active), Vector2.Zero);
        w.Steps(2);                                   // it starts with no owner
        var holder = w.Holder(new Vector2(-1f, 0f), layer: 10);
        // The owner arrives after the gun has started, so the flame must take its layer and
        // shooter from the current owner, not once at the start.
        gun.owner = holder;
        holder.weapon = gun;
        w.Steps(1);
        var flame = gun.activeObject!;
        Assert.Equal(10, flame.Layer);
        Assert.Same(holder, flame.GetComponent<Flame>()!.shooter);
        holder.DropWeapon();
        w.Steps(1);
        Assert.Null(flame.GetComponent<Flame>()!.shooter);
    }

    [Fact]
    public void Held_pointing_back_the_gun_mirrors_its_colliders_and_muzzle_with_its_drawing()
    {
        using var w = new WeaponWorld();
        var holder = w.Holder(new Vector2(1f, 0f));
        var gun = w.HeldGun(WeaponWorld.Record(WeaponAttackType.Single), holder, Vector2.Zero);
        // Body and transform are both turned, so the physics step and the drawing agree on the
        // angle.
        gun.body!.rotation = MathF.PI;
        gun.transform.Rotation = MathF.PI;
        w.Steps(1);

        Assert.Equal(-1f, gun.Upright);
        Assert.Equal(-1f, gun.visual!.LocalScale.Y);
        Assert.Equal(new Vector2(0.4f, -0.02f), gun.muzzleTransform!.LocalPosition);
        var grip = gun.gameObject.FindDescendant("Grip")!;
        // Mirroring turns the grip's local Y from -0.08 to 0.08, and the half turn of the gun then
        // brings it back below the barrel in the world.
        Assert.Equal(new Vector2(0f, 0.08f), grip.transform.LocalPosition);
        // in the world the grip still hangs below the barrel
        Assert.True(grip.transform.Position.Y < gun.transform.Position.Y);
    }

    [Fact]
    public void A_demo_fighters_shot_sound_waits_for_the_backdrop()
    {
        using var w = new WeaponWorld();
        var holder = w.Holder(new Vector2(-1f, 0f));
        holder.menu = true;
        var gun = w.HeldGun(WeaponWorld.Record(WeaponAttackType.Single), holder, Vector2.Zero);
        bool asked = false;
        // Refuses the sound and notes that it was asked. The shots still return true, so the gate
        // silences a gun without stopping it.
        BackdropSound.Of(w.Scene).CanPlaySound = () => { asked = true; return false; };
        Assert.True(gun.Shoot(Vector2.Zero));         // no clip: the gate is not even needed…
        Assert.False(asked);
        gun.shootSound = Brawnix.Content.SoundBank.FromRecipe("t", new SoundRecipe { seconds = 0.05f, peak = 0.5f, layers = [new SoundLayer { kind = "tone", from = 440, to = 440, envelope = [0.001f, 0f, 0.04f] }] });
        gun.sinceShoot = 100f;
        Assert.True(gun.Shoot(Vector2.Zero));         // …with one, the backdrop is asked
        // No frame has run since the shot, so the question is put within Shoot itself.
        Assert.True(asked);
    }
}
