using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Weapons;

[Collection("Engine")]
public class PoolTests
{
    [Fact]
    public void A_reserved_projectile_waits_switched_off_and_hits_like_a_new_one_when_taken()
    {
        using var w = new WeaponWorld();
        var record = new ProjectileRecord { speed = 40f, hitEffect = "BulletHit" };
        var template = ProjectileBuilder.For(record);
        var pool = WeaponPool.Of(w.Scene);
        ProjectileBuilder.Reserve(template, 3, 2, pool, w.Scene);
        var part = w.Target(new Vector2(2f, 0f));
        w.Steps(1);

        Assert.Equal(3, pool.MadeOf(template));
        Assert.Equal(2, pool.MadeOf(ProjectileBuilder.Effect("BulletHit")!));   // its sparks are ready too
        Assert.Equal(1, Enabled(w));                                              // only the target: idle ones are off
        Assert.Empty(w.Flying());

        for (int shot = 0; shot < 4; shot++)
        {
            var b = w.Shot(record, Vector2.Zero, 0f, damage: 5f);
            Assert.Same(b, Assert.Single(w.Flying()));   // out and switched on…
            Assert.Equal(1, Enabled(w));                   // …a bullet flies as a point: no body of its own
            w.Steps(10);
            Assert.True(b.IsRemoved);
            Assert.Empty(w.Flying());
            Assert.Equal(1, Enabled(w));
        }
        Assert.Equal(4, part.hits.Count);
        Assert.All(part.hits, h => Assert.Equal(5f, h.damage));
        Assert.Equal(3, pool.MadeOf(template));   // one out at a time: nothing made during play
        Assert.Equal(1, pool.PeakInUse(template));
    }

    static int Enabled(WeaponWorld w) => w.P.AetherWorld.BodyList.Count(b => b.Enabled);

    [Fact]
    public void A_blast_goes_back_to_the_pool_once_its_effect_has_played_out()
    {
        using var w = new WeaponWorld();
        var record = new ProjectileRecord { kind = ProjectileKind.Missile, speed = 30f, explosion = new BlastRecord { radius = 2f, effect = "Explosion" } };
        w.Block(new Vector2(2f, 0f), new Vector2(0.5f, 4f));
        w.Shot(record, Vector2.Zero, 0f);
        w.Steps(10);
        var blasts = new List<Explosion>();
        w.Scene.FindObjectsOfType(blasts);
        var blast = Assert.Single(blasts);
        Assert.InRange(blast.holdSeconds, 0.3f, 4f);   // the shipped blast's longest-lived smoke, not a fixed 5 s

        w.Steps((int)MathF.Ceiling(blast.holdSeconds * 60f) + 2);
        blasts.Clear();
        w.Scene.FindObjectsOfType(blasts);
        Assert.Empty(blasts);
        Assert.True(blast.GetComponent<PooledObject>()!.IsIdle);
    }
    [Fact]
    public void An_idle_shot_and_its_blast_keep_nothing_of_their_shooter()
    {
        // a finished match must not stay in memory through the pool's idle objects
        using var w = new WeaponWorld();
        var holder = w.Holder(new Vector2(-3f, 0f));
        var record = new ProjectileRecord { kind = ProjectileKind.Missile, speed = 30f, explosion = new BlastRecord { radius = 2f, effect = "Explosion" } };
        w.Block(new Vector2(2f, 0f), new Vector2(0.5f, 4f));
        var missile = w.Shot(record, Vector2.Zero, 0f, shooter: holder);
        Assert.Same(holder, missile.shooter);
        w.Steps(10);
        var blast = w.Scene.FindObjectOfType<Explosion>()!;
        Assert.Same(holder, blast.damager);                   // credited while it goes off
        Assert.True(missile.IsRemoved);
        Assert.Null(missile.shooter);                           // gone back: its shooter forgotten, still removed
        w.Steps((int)MathF.Ceiling(blast.holdSeconds * 60f) + 2);
        Assert.True(blast.GetComponent<PooledObject>()!.IsIdle);
        Assert.Null(blast.damager);
    }
}
