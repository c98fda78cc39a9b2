using Brawnix.Platform.Physics;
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
}
