using Brawnix.Arena;
using Brawnix.Content;
using Brawnix.Platform.Physics;
using Brawnix.Platform.UI;
using Brawnix.Screens;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Combat;

[Collection("Engine")]
public class FightAllocationTests
{
    [Fact]
    public void Picking_up_dropping_and_taking_hits_allocates_nothing_once_warmed_up()
    {
        using var w = new CombatWorld();
        var s = w.Fighter(health: 1_000_000f);
        var rival = w.Fighter(x: 6f, slot: 1);
        w.StartMatch(rival);
        var f = CombatWorld.Fighting(s);
        var hp = CombatWorld.Health(s);
        var gun = w.Pistol(new Vector2(0f, 2f));
        var other = w.Pistol(new Vector2(2f, 2f));
        w.Seconds(1f);
        int picks = 0, hits = 0;

        void Cycle()
        {
            // the gun into the hand, a hit, let go, a hit, the other gun, then the first again by force
            f.PickupWeapon(gun, true);
            picks++;
            w.Seconds(0.2f);
            hp.TakeDamage(7f, rival, false);
            hits++;
            w.Seconds(0.2f);
            f.DropWeapon();
            w.Seconds(0.2f);
            hp.TakeDamage(9f, rival, true);
            hits++;
            f.PickupWeapon(other, true);
            w.Seconds(0.2f);
            f.PickupWeapon(gun, true);
            picks += 2;
            w.Seconds(0.2f);
            f.DropWeapon();
            w.Seconds(3.2f);   // past the hand-back of every drop
        }

        for (int i = 0; i < 3; i++) Cycle();
        var physics = PhysicsWorld.For(w.Scene);
        long Run()
        {
            // the physics engine's own allocations inside its step are its own, not the game's
            long before = GC.GetAllocatedBytesForCurrentThread(), engine = physics.AetherAllocatedBytes;
            for (int i = 0; i < 3; i++) Cycle();
            return GC.GetAllocatedBytesForCurrentThread() - before - (physics.AetherAllocatedBytes - engine);
        }
        // A per-event cost shows in every run; the best of three keeps a one-off of the runtime's own
        // (a method compiled again while the machine is busy) from failing the test.
        long allocated = Math.Min(Run(), Math.Min(Run(), Run()));
        Assert.True(allocated == 0, $"{allocated} bytes over 9 rounds of pickups, drops and hits");

        // the rounds did what they say: guns went in and out of the hand, and the hits landed
        Assert.Equal(12 * 3, picks);
        Assert.Equal(12 * 2, hits);
        Assert.False(f.hasWeapon);
        Assert.True(hp.currentHealth < 1_000_000f - 12 * 7f);
        Assert.Null(gun.owner);
    }

    /// <summary>Things that happen for the first time well into a fight, each on something made for
    /// this fight: a fighter's first hit (its spray), a kill by the killing floor (its number, 1000), a
    /// crumbling platform's first touch (its delayed fall) and a panel coming in again (the revive
    /// offer's entrance). Each must have been made beforehand.</summary>
    [Fact]
    public void First_events_of_a_fresh_fight_allocate_nothing()
    {
        var look = new BlockLook { face = "#363E52", shadow = "#262C3C", edge = "#8492B0", lip = 0.08f };
        long Fresh()
        {
            using var w = new CombatWorld();
            var s = w.Fighter(slot: 0, health: 1000f);
            var rival = w.Fighter(x: 6f, slot: 1);
            var match = w.StartMatch(s);
            var platform = HazardBuilder.Build(w.W.Object("Arena"),
                new HazardRecord { kind = HazardBuilder.CrumblingKind, name = "Crumbly", at = [-8f, 3f], size = [2f, 0.35f] }, look)
                .GetComponent<UnstablePlatf>()!;
            var panel = w.W.Object("Panel");
            panel.AddComponent<UIRoot>();
            var piece = w.W.Object("Piece", panel);
            piece.AddComponent<UISprite>();
            var fade = piece.AddComponent<TweenAlpha>();
            fade.duration = 0.1f;
            panel.AddComponent(new PanelShowTweener { AllGroups = [new GroupTweenShow { allTweeners = [fade] }] });
            w.Scene.Services.GetOrAdd<Brawnix.Data.SoundPlayer>();   // in the game it plays from the menu on
            w.Seconds(1f);
            panel.SetActive(false);
            w.Seconds(0.5f);

            var physics = PhysicsWorld.For(w.Scene);
            long before = GC.GetAllocatedBytesForCurrentThread(), engine = physics.AetherAllocatedBytes;
            CombatWorld.Part(s, "Torso").TakeDamage(5f, rival, new Vector2(4f, 0f));
            CombatWorld.Health(rival).TakeDamage(CharacterHealth.KillOnTouchDamage, null, false);
            platform.TouchedByProjectile(null!);
            panel.SetActive(true);
            w.Seconds(1.2f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (physics.AetherAllocatedBytes - engine);

            // each of them happened
            Assert.Equal(995f, CombatWorld.Health(s).currentHealth);
            Assert.False(rival.isAlive);
            Assert.Contains("-1000", CombatWorld.Shown(match.damageDisplay!));
            Assert.False(platform.GetComponent<RigidBody>()!.isKinematic);
            Assert.Equal(1f, fade.tweenFactor);
            return bytes;
        }
        // the first world also pays for what the process makes once (code compiled, shared tables)
        long allocated = Math.Min(Fresh(), Math.Min(Fresh(), Fresh()));
        Assert.True(allocated == 0, $"{allocated} bytes for the first events of a fresh fight");
    }
}
