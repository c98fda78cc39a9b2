/*
 * Exercises the stickman's central component: freezing, timed immortality, healing, outfits, death
 * and progress in the run mission. Tests that need no motion put the component on a bare object,
 * with a fake health beside it where needed, while the others spawn a whole ragdoll and let time
 * pass. The mission test installs a fake match in the static MatchRules.Current and resets it in a
 * finally block, so that a failed assertion does not leave it behind for later tests.
 */
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Stickman;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// the current match rules are static.
/// </summary>
[Collection("Engine")]
public class HubTests
{
    /// <summary>
    /// Being a component, it can sit on the hub's own object and be found there through the
    /// interface. CanTakeDamage starts true, so a false value seen later is the hub's doing.
    /// </summary>
    sealed class FakeHealth : Component, IStickmanHealth
    {
        public bool CanTakeDamage { get; set; } = true;
        public int heals;
        public void HealStickman() => heals++;
    }

    /// <summary>
    /// Inactive objects are included, so a collider cannot escape the checks by being on a hidden
    /// part.
    /// </summary>
    static List<Collider> Colliders(CharacterInformation s)
    {
        var list = new List<Collider>();
        s.gameObject.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    [Fact]
    public void Freeze_holds_every_body_in_the_air_and_switches_the_colliders_as_asked()
    {
        using var r = new RagdollWorld();
        var s = r.Spawn(feetY: 2f);
        r.Seconds(0.3f);                                 // falling
        var head = RagdollWorld.Body(s, "Head");
        // This shows that unfreezing switches every collider on and does not restore the state
        // from before the freeze.
        head.GetComponent<Collider>()!.enabled = false;  // off before the freeze
        // ToArray copies the positions now. A lazy query would be read after the freeze and
        // compare each body with itself.
        var poses = s.rigidbodies.Select(b => b.position).ToArray();

        s.Freeze(false);
        r.Seconds(1f);

        Assert.True(s.freeze);
        Assert.All(s.rigidbodies, b => Assert.True(b.isKinematic));
        Assert.All(Colliders(s), c => Assert.False(c.enabled));
        // Exact equality on purpose: the bodies were falling when frozen, so any leftover speed
        // would show after a second.
        for (int i = 0; i < poses.Length; i++) Assert.Equal(poses[i], s.rigidbodies[i].position);

        s.DeFreeze();
        Assert.False(s.freeze);
        Assert.All(s.rigidbodies, b => Assert.False(b.isKinematic));
        Assert.All(Colliders(s), c => Assert.True(c.enabled));   // the head's too
        r.Seconds(3f);
        Assert.True(s.isGrounded);                               // it fell and stands again
        Assert.True(RagdollWorld.HeadRatio(s) > 0.95f);
    }

    [Fact]
    public void Freeze_keeping_colliders_on_and_with_a_destroyed_part_freezes_the_rest()
    {
        using var r = new RagdollWorld();
        var s = r.Spawn();
        r.Frames(2);
        // The destroyed hand's body keeps its slot in the rigidbodies array, so Freeze has to pass
        // over a dead entry and still reach those after it.
        GameObject.DestroyImmediate(s.gameObject.FindDescendant("LeftHand"));

        s.Freeze(true);

        var alive = s.rigidbodies.Where(b => !b.IsDestroyed).ToList();
        Assert.Equal(s.rigidbodies.Length - 1, alive.Count);
        Assert.All(alive, b => Assert.True(b.isKinematic));
        Assert.All(Colliders(s), c => Assert.True(c.enabled));
    }

    /// <summary>
    /// The first period alone would end at 5 s, so protection at 6.9 s proves the restart. The
    /// second ends at 2 + 5 = 7 s, so at 7.1 s damage is possible again and the stored coroutine
    /// handle is cleared.
    /// </summary>
    [Fact]
    public void A_second_immortality_restarts_the_period()
    {
        using var w = new TestWorld();
        var root = w.Object("Stickman");
        var health = root.AddComponent<FakeHealth>();
        var hub = root.AddComponent<CharacterInformation>();
        w.Frames(1);

        hub.Immortal(5f);
        Assert.False(health.CanTakeDamage);
        w.Seconds(2f);
        hub.Immortal(5f);
        w.Seconds(4.9f);                      // 6.9 s after the first call
        Assert.False(health.CanTakeDamage);
        w.Seconds(0.2f);                      // 7.1 s
        Assert.True(health.CanTakeDamage);
        Assert.Null(hub.cImmo);
    }

    [Fact]
    public void Heal_refills_through_the_health_component()
    {
        using var w = new TestWorld();
        var root = w.Object("Stickman");
        var health = root.AddComponent<FakeHealth>();
        var hub = root.AddComponent<CharacterInformation>();
        // Called before any frame has run, so healing must not depend on one having passed.
        hub.Heal();
        Assert.Equal(1, health.heals);
    }

    /// <summary>
    /// The id is used as the position in OutfitSet. 7 lies beyond the three objects: it must not
    /// throw, it hides them all, and the outfit is still stored as the active one.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { false, true, false })]
    [InlineData(0, new[] { true, false, false })]
    [InlineData(7, new[] { false, false, false })]   // not an outfit of the set: all hidden
    public void SetOutFit_shows_only_the_outfits_own_object(int id, bool[] shown)
    {
        using var w = new TestWorld();
        var root = w.Object("Stickman");
        var hub = root.AddComponent<CharacterInformation>();
        hub.OutfitSet = [w.Object("Plain", root), w.Object("Cape", root), w.Object("Armour", root)];
        var outfit = new OutfitData { id = id };

        hub.SetOutFit(outfit);

        Assert.Same(outfit, hub.activeOutfit);
        Assert.Equal(shown, hub.OutfitSet.Select(o => o!.activeSelf).ToArray());
    }

    [Fact]
    public void A_dead_stickman_stays_fallen_and_its_legs_stop_running()
    {
        using var r = new RagdollWorld();
        var s = r.Spawn();
        var step = s.GetComponent<CharacterStep>()!;
        r.Seconds(0.5f);
        // Started while the stickman is alive, so that running being false at the end is an effect
        // of its death.
        step.PlayRunAnimation();
        s.isAlive = false;
        r.Seconds(1f);
        Assert.True(s.isFallen < -9f);
        Assert.False(step.running);
    }

    /// <summary>
    /// Only the player and the missions vary between cases; the other members give fixed answers to
    /// satisfy the interface.
    /// </summary>
    sealed class FakeMatch : IMatchRules
    {
        public CharacterInformation? PlayerStickman { get; set; }
        public DailyMissionController? dailyMission { get; set; }
        public float StickmanHandDamage => 10f;
        public ShowDamage? damageDisplay => null;
        public Color defaultGunMat => Color.Gray;
    }

    [Theory]
    [InlineData("player")]
    [InlineData("computer")]
    [InlineData("no match")]
    public void Only_the_players_stickman_in_a_match_runs_up_the_run_mission(string who)
    {
        using var r = new RagdollWorld();
        var missions = r.W.Object("DailyMissions").AddComponent(new DailyMissionController { todayMissions = new Mission[1] });
        missions.todayMissions[0] = new Mission(0, MissionType.Run);
        var player = r.Spawn(slot: 0);
        var computer = r.Spawn(x: 10f, slot: 1);
        if (who != "no match") MatchRules.Current = new FakeMatch { PlayerStickman = player, dailyMission = missions };
        try
        {
            // With no match the player does the running, so it is the missing match that keeps
            // progress at zero, not the choice of stickman.
            var runner = who == "computer" ? computer : player;
            MoveEveryStep.On(runner, 1f);
            float byPlayer = 0f, byRunner = 0f;
            r.Watch(1f, () =>
            {
                // Rebuilds the expected progress independently: each call adds the main body's
                // speed divided by 250, so a speed of 5 adds 0.02.
                byPlayer += player.mainRig!.velocity.Length() / 250f;
                byRunner += runner.mainRig!.velocity.Length() / 250f;
            });

            // Guards against an empty pass: if the runner never moved, zero progress would prove
            // nothing.
            Assert.True(byRunner > 0.005f);
            // the player's own motion counts (it settles a little when idle), the computer's never
            Assert.Equal(who == "no match" ? 0f : byPlayer, missions.todayMissions[0].CurrentProgress, 5);
        }
        finally { MatchRules.Reset(); }
    }
}
