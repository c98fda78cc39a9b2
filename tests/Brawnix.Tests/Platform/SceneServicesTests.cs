/*
 * Checks that the static accessors for single instances, match rules, coin listeners and scene
 * requests read from the active scene and not from process-wide fields. Populate fills a world,
 * and the tests then end that world or switch Scene.Active and look again through the same
 * accessors. They share the static Scene.Active, so they must not run beside other engine tests.
 */
using Brawnix.Arena;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Platform;

/// <summary>The single instances live in their scene's services: none outlives a test world and two
/// scenes never share one.</summary>
[Collection("Engine")]
public class SceneServicesTests
{
    sealed class Rules : IMatchRules
    {
        /// <summary>
        /// An arbitrary value that the first test reads back through MatchRules.HandDamage to see
        /// that these rules are in use.
        /// </summary>
        public float StickmanHandDamage => 7f;
        public CharacterInformation? PlayerStickman => null;
        public ShowDamage? damageDisplay => null;
        public DailyMissionController? dailyMission => null;
        public Color defaultGunMat => Color.Gray;
    }

    static void Populate(TestWorld w)
    {
        w.Object("Catalogue").AddComponent<Storage>();
        w.Object("CameraRig").AddComponent<CameraShakeController>();
        MatchRules.Current = new Rules();
        MatchRules.TutorialDisplay = ShowDamage.Create(w.Object("UI"), null);
        // Left untaken on purpose, so that the next world can show that a pending request does not
        // carry over.
        SceneRequests.Of(w.Scene).Request("Sandbox");
        w.Frames(1);
    }

    [Fact]
    public void Nothing_registered_in_one_test_world_is_seen_by_the_next()
    {
        using (var first = new TestWorld())
        {
            Populate(first);
            Assert.NotNull(Storage.instance);
            Assert.NotNull(CameraShakeController.Instance);
            Assert.Equal(7f, MatchRules.HandDamage);
            Assert.NotNull(MatchRules.TutorialDisplay);
            // no MatchRules.Reset(): the world's end alone must clear them
        }
        using var second = new TestWorld();
        // These reads must not register anything themselves, or the service count at the end would
        // be above 1.
        Assert.Null(Storage.instance);
        Assert.Null(CameraShakeController.Instance);
        Assert.Null(MatchRules.Current);
        Assert.Null(MatchRules.TutorialDisplay);
        Assert.Equal(MatchRules.HandDamageWithoutMatch, MatchRules.HandDamage);
        Assert.Null(SceneRequests.Of(second.Scene).Pending);
        Assert.Equal(1, second.Scene.Services.Count);   // only the requests just made by asking
    }

    [Fact]
    public void A_coin_listener_left_behind_goes_with_its_test_world()
    {
        int heard = 0;
        using (new TestWorld())
        {
            // Never unsubscribed: the end of the world has to drop it, or the write of 7 in the
            // next world would raise the count to 2.
            PersistenData.OnCoinChange += _ => heard++;
            PersistenData.Coin = 5;
            Assert.Equal(1, heard);
        }
        using var next = new TestWorld();
        PersistenData.Coin = 7;
        Assert.Equal(1, heard);
    }

    [Fact]
    public void Two_scenes_keep_their_own_single_instances()
    {
        using var w = new TestWorld();
        var shake = w.Object("CameraRig").AddComponent<CameraShakeController>();
        MatchRules.Current = new Rules();
        // A bare scene with nothing registered. Making it active changes where the static
        // accessors look, while the first scene keeps its entries.
        var other = new Scene { RethrowExceptions = true };
        Scene.Active = other;
        Assert.Null(CameraShakeController.Instance);
        Assert.Null(MatchRules.Current);
        // Switching back finds the same instance again, and leaves the world's own scene active
        // when the world is disposed.
        Scene.Active = w.Scene;
        Assert.Same(shake, CameraShakeController.Instance);
        Assert.NotNull(MatchRules.Current);
    }

    [Fact]
    public void A_scene_request_waits_until_taken_and_the_last_one_wins()
    {
        using var w = new TestWorld();
        var requests = SceneRequests.Of(w.Scene);
        Assert.Same(requests, SceneRequests.Of(w.Scene));
        // Taking with nothing requested gives null and does not throw.
        Assert.Null(requests.Take());
        requests.Request("Sandbox");
        requests.Request("Gameplay");
        // There is one slot and no queue: the second request replaces the first, and taking it
        // empties the slot.
        Assert.Equal("Gameplay", requests.Take());
        Assert.Null(requests.Take());
    }
}
