using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Combat;

[Collection("Engine")]
public class PartTests
{
    /// <summary>A stickman dropped from 1 unit onto a block named <paramref name="name"/>; with
    /// <paramref name="tag"/> "KillOnTouch" the block is lethal.</summary>
    static (CombatWorld w, CharacterInformation s) DropOnto(string name, string tag)
    {
        var w = new CombatWorld(floor: false);
        w.Block(name, new Vector2(0f, -1f), new Vector2(20f, 2f), tag, layer: 17);
        var s = w.Fighter(0f, feetY: 4f, slot: 1);      // lands after the spawn protection
        return (w, s);
    }

    [Theory]
    [InlineData("Bottom", MathHelper.PiOver2)]      // Euler (−90, 0, 0): the blast points back up into the arena
    [InlineData("Top", -MathHelper.PiOver2)]
    [InlineData("Right", 0f)]
    [InlineData("Left", -MathHelper.Pi)]
    public void Touching_a_kill_on_touch_edge_kills_and_blasts_the_fallout_away_from_that_edge(string edge, float planeAngle)
    {
        var (w, s) = DropOnto(edge, CharacterPart.KillOnTouch);
        using var _ = w;
        CharacterInformation? killer = s;
        CombatWorld.Health(s).OnStickmanDie += (_, k) => killer = k;
        w.Seconds(1.5f);

        Assert.False(s.isAlive);
        Assert.Null(killer);
        var blast = s.GetComponent<CharacterParticles>()!.fallOutEffect!;
        Assert.True(blast.isPlaying);
        Assert.Equal(planeAngle, blast.transform.Rotation, 3);
        Assert.True(blast.transform.Position.Y < 0.3f);     // at the contact, on the edge's face
    }

    [Fact]
    public void A_lethal_object_of_another_name_kills_without_a_blast()
    {
        var (w, s) = DropOnto("Saw", CharacterPart.KillOnTouch);
        using var _ = w;
        w.Seconds(1.5f);
        Assert.False(s.isAlive);
        Assert.False(s.GetComponent<CharacterParticles>()!.fallOutEffect!.isPlaying);
    }

    [Fact]
    public void The_edge_kills_a_stickman_hit_just_before_but_not_an_immortal_one()
    {
        var (w, justHit) = DropOnto("Bottom", CharacterPart.KillOnTouch);
        using var _ = w;
        var immortal = w.Fighter(6f, feetY: 4f, slot: 2);
        w.Seconds(0.6f);                                   // past the spawn protection, still falling
        immortal.Immortal(10f);
        var health = CombatWorld.Health(justHit);
        // until it touches the edge it was always hit 0.05 s ago: the cooldown never runs out
        for (int frame = 0; frame < 120 && justHit.isAlive; frame++)
        {
            health.sinceDamage = 0.05f;
            w.Frames(1);
        }
        w.Seconds(0.5f);

        Assert.False(justHit.isAlive);
        Assert.True(immortal.isAlive);
        Assert.Equal(100f, CombatWorld.Health(immortal).currentHealth);
    }

    /// <summary>The view's edges around the origin (the standard 10-unit-tall view: its bottom edge at
    /// y −5, the killing floor's face at −6.25) over a pit with no ground at all.</summary>
    static CombatWorld Pit()
    {
        var w = new CombatWorld(floor: false);
        w.W.Object("Edges").AddComponent<Brawnix.Arena.CreateEdge>();
        return w;
    }

    [Fact]
    public void A_fighter_that_comes_to_rest_on_a_body_lying_on_the_killing_floor_has_fallen_out()
    {
        using var w = Pit();
        // three fall in and die on the floor, side by side; the fourth lands on their bodies
        var fallen = new[] { w.Fighter(-0.6f, feetY: -2f, slot: 1), w.Fighter(0f, feetY: -2f, slot: 2), w.Fighter(0.6f, feetY: -2f, slot: 3) };
        w.Seconds(3f);
        Assert.All(fallen, f => Assert.False(f.isAlive));
        var last = w.Fighter(0f, feetY: -2f, slot: 0);
        w.Seconds(3f);

        Assert.False(last.isAlive);
        Assert.True(last.mainRig!.position.Y > -6.25f);     // it never went through the bodies
    }

    [Fact]
    public void A_fighter_that_touched_the_killing_floor_while_it_could_not_be_hurt_dies_once_it_can()
    {
        using var w = Pit();
        var s = w.Fighter(0f, feetY: -2f, slot: 1);
        w.Seconds(0.6f);
        s.Immortal(2f);
        w.Seconds(1.5f);                                   // lying on the floor, still unhurt
        Assert.True(s.isAlive);
        w.Seconds(1.5f);
        Assert.False(s.isAlive);
    }

    [Fact]
    public void A_fighter_standing_on_the_lowest_ground_of_the_picture_does_not_fall_out()
    {
        using var w = Pit();
        w.Block("Floor", new Vector2(0f, -5.2f), new Vector2(20f, 2f), Tags.Ground);   // its face at −4.2
        var s = w.Fighter(0f, feetY: -4.2f, slot: 1);
        w.Seconds(0.6f);
        foreach (var rb in s.rigidbodies) rb.velocity = new Vector2(0f, -25f);         // slammed down onto it
        w.Seconds(2f);
        Assert.True(s.isAlive);
    }

    [Fact]
    public void A_plain_impact_costs_no_health()
    {
        var (w, s) = DropOnto("Floor", Tags.Ground);
        using var _ = w;
        w.Seconds(0.6f);
        // thrown hard onto the floor and against the ground from above
        foreach (var rb in s.rigidbodies) rb.velocity = new Vector2(6f, -25f);
        w.Seconds(1.5f);
        Assert.True(s.isAlive);
        Assert.Equal(100f, CombatWorld.Health(s).currentHealth);
    }

    [Theory]
    [InlineData(false, false, 8f, true)]     // a hit that counts
    [InlineData(true, false, 8f, true)]      // an immortal stickman is still knocked about
    [InlineData(false, true, 8f, true)]      // so is a dead one
    [InlineData(false, false, 1f, false)]    // a force of 1 or less does not push
    public void A_hit_pushes_the_part_whether_or_not_the_health_counts_it(bool immortal, bool dead, float force, bool pushed)
    {
        using var w = new CombatWorld(gravity: false, floor: false);
        var s = w.Fighter(slot: 1);
        w.Seconds(0.6f);
        if (immortal) s.Immortal(10f);
        if (dead) CombatWorld.Health(s).TakeDamage(1000f, null, false);
        var head = CombatWorld.Body(s, "Head");
        var before = head.velocity;

        CombatWorld.Part(s, "Head").TakeDamage(5f, null, new Vector2(-force, 0f));

        float dv = before.X - head.velocity.X;
        if (pushed) Assert.Equal(force * 0.5f / head.mass, dv, 3);
        else Assert.Equal(0f, dv, 4);
    }

    [Theory]
    [InlineData(30f, 70f)]       // one blast on five parts: only the first part's hit counts
    [InlineData(500f, 7100f)]    // unless each carries 500 or more (four of 500, the head's 900)
    public void A_blast_on_five_parts_at_once_counts_once_unless_it_is_huge(float each, float left)
    {
        using var w = new CombatWorld();
        var s = w.Fighter(health: each >= 500f ? 10000f : 100f);
        w.Seconds(0.6f);
        foreach (var name in new[] { "Torso", "Head", "Hip", "LeftLeg", "RightArm" })
            CombatWorld.Part(s, name).TakeDamage(each, null, Vector2.Zero);
        Assert.Equal(left, CombatWorld.Health(s).currentHealth);
    }

    [Fact]
    public void A_part_touching_a_free_gun_picks_it_up_but_not_while_holding_one_or_once_dead()
    {
        using var w = new CombatWorld();
        var free = w.Fighter(0f, slot: 0);
        var armed = w.Fighter(5f, slot: 1);
        var dead = w.Fighter(10f, slot: 2);
        var held = w.Pistol(new Vector2(5f, 4f));
        CombatWorld.Fighting(armed).PickupWeapon(held, true);
        w.Seconds(0.6f);

        // a gun dropped onto each of them; the third has just been killed
        CombatWorld.Health(dead).TakeDamage(1000f, null, false);
        var a = w.Pistol(new Vector2(0.1f, 2.3f));
        var b = w.Pistol(new Vector2(5.1f, 2.3f));
        var c = w.Pistol(new Vector2(10.1f, 2.3f));
        w.Seconds(2f);

        Assert.Same(free, a.owner);
        Assert.True(CombatWorld.Fighting(free).hasWeapon);
        Assert.Null(b.owner);
        Assert.Same(held, CombatWorld.Fighting(armed).weapon);
        Assert.Null(c.owner);
    }
}
