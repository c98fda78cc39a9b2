/*
 * Runs one complete shot in a full TestWorld with physics attached: two stickmen on a floor, one
 * of them given a pistol. The shooter first aims at the target for a while, then attacks until a
 * shot goes off, and the bullet gets half a second to land. Health is read after the aiming, so
 * that only what follows counts.
 */
using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Scenarios;
using Brawnix.Stickman;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Weapons;

/// <summary>The real stickman with the shipped pistol: the attack button fires it, and its bullet hurts
/// another stickman credited to the shooter.</summary>
[Collection("Engine")]
public class FiringTests
{
    [Fact]
    public void A_held_pistol_fires_on_attack_instead_of_punching_and_its_bullet_hurts_the_fighter_it_hits()
    {
        using var w = new TestWorld();
        MatchRules.Reset();
        var physics = PhysicsWorld.Attach(w.Engine);
        var floor = w.Object("Floor");
        floor.tag = Tags.Ground;
        floor.transform.Position = new Vector2(0f, -1f);
        floor.AddComponent<BoxCollider>().size = new Vector2(60f, 2f);
        var shooter = CombatStage.Spawn(w.Scene, Vector2.Zero, 0, Color.White);
        var target = CombatStage.Spawn(w.Scene, new Vector2(-2.5f, 0f), 1, Color.Red);
        var fighting = CombatStage.Fighting(shooter);
        var gun = WeaponPrefabs.SpawnPistol(w.Scene, new Vector2(0.5f, 1f));
        // Without spread the bullet follows the aim, so the outcome does not depend on chance.
        gun.spread = 0f;
        fighting.PickupWeapon(gun, true);
        for (int i = 0; i < 90; i++) { fighting.aimHelper!.TargetAim(target.mainRig!.position); w.Frames(1); }
        var health = CombatStage.Health(target);
        float before = health.currentHealth;

        bool fired = false;
        // Attack can return false while the gun is not ready, so it is retried for up to 30
        // frames. Stopping at the first success keeps it to one shot, which the ammunition check
        // below relies on.
        for (int i = 0; i < 30 && !fired; i++)
        {
            fighting.aimHelper!.TargetAim(target.mainRig!.position);
            w.Frames(1);
            fired = fighting.Attack();
        }
        Assert.True(fired);
        Assert.Equal(0, fighting.PunchCount);
        Assert.Equal(gun.baseAmmo - 1, gun.currentAmmo);
        w.Seconds(0.5f);

        Assert.True(health.currentHealth < before);
        Assert.True(shooter.damage >= 20f);
        Assert.Equal(0, physics.PendingCount);
    }
}
