using Brawnix.Content;
using Brawnix.Control;
using Brawnix.Platform;
using Brawnix.Screens;
using Brawnix.Stickman;
using Brawnix.Weapons;

namespace Brawnix.Tests.Screens;

[Collection("Engine")]
public class WeaponRackTests
{
    static ArenaRecord Practice => GameContent.Shipped.Arenas.First(a => a.id == PracticeStage.ArenaId);

    [Fact]
    public void The_rack_finds_room_for_every_gun_without_overlaps_and_away_from_the_fighters_spots()
    {
        var shelves = WeaponRack.Shelves(Practice, SandboxFighters.FighterCount);
        var (scale, spots) = WeaponRack.Fit(GameContent.Shipped.Weapons, shelves);
        // the hazard corner's floor saw and crates take ground, so the guns may lie a little smaller than in
        // the hand; every one of them still finds a place
        Assert.InRange(scale, WeaponRack.Scales[^1], 1f);
        Assert.Equal(GameContent.Shipped.Weapons.Count, spots.Count);
        Assert.All(spots, s => Assert.NotNull(s));
        foreach (var shelf in shelves)
        {
            Assert.True(shelf.From > shelf.To);
            for (int i = 0; i < SandboxFighters.FighterCount; i++)
            {
                var spot = Practice.spawns[i];
                if (spot[1] - shelf.Top is > 0f and <= 2f)
                    Assert.False(spot[0] > shelf.To - WeaponRack.SpotClearance + 0.01f && spot[0] < shelf.From + WeaponRack.SpotClearance - 0.01f,
                        $"spawn {i} at x {spot[0]} lies on the rack's stretch {shelf}");
            }
        }
    }

    /// <summary>A hazard on the ground (a crate, a sunk saw) takes its stretch and a little either side;
    /// one high over the ground leaves it; with too little room the guns are drawn smaller.</summary>
    [Fact]
    public void Hazards_on_the_ground_keep_the_rack_away_and_a_short_floor_shrinks_the_guns()
    {
        var arena = new ArenaRecord
        {
            blocks = [new BlockRecord { name = "Floor", at = [0f, -1f], size = [14f, 2f], tag = "Ground" }],
            spawns = [],
            hazards =
            [
                new HazardRecord { kind = "BombCrate", at = [2f, 0.4f], size = [0.8f, 0.8f] },
                new HazardRecord { kind = "Saw", at = [-5f, 3f], size = [1f, 1f] },
            ],
        };
        var shelves = WeaponRack.Shelves(arena, 0);
        Assert.Equal(2, shelves.Count);
        Assert.Contains(shelves, s => MathF.Abs(s.From - (2f - 0.4f - WeaponRack.HazardClearance)) < 1e-4f && MathF.Abs(s.To - (-7f + WeaponRack.EndMargin)) < 1e-4f);
        Assert.Contains(shelves, s => MathF.Abs(s.From - (7f - WeaponRack.EndMargin)) < 1e-4f && MathF.Abs(s.To - (2f + 0.4f + WeaponRack.HazardClearance)) < 1e-4f);

        // fourteen units of floor less the crate's stretch hold the catalogue only a little smaller
        var (scale, spots) = WeaponRack.Fit(GameContent.Shipped.Weapons, shelves);
        Assert.True(scale < 1f);
        Assert.All(spots, s => Assert.NotNull(s));
        Assert.All(spots, s => Assert.False(s!.Value.X > 1.4f && s.Value.X < 2.6f, $"a gun's pivot at x {s.Value.X} lies by the crate"));
    }

    [Fact]
    public void The_practice_arena_opens_with_every_catalogue_gun_lying_free_and_empty_hands()
    {
        using var w = new TestWorld();
        Input.Reset();
        Sandbox.Build(w.Engine);
        w.Seconds(2f);
        var guns = new List<Weapon>();
        w.Scene.FindObjectsOfType(guns);
        Assert.Equal(Enumerable.Range(0, GameContent.Shipped.Weapons.Count), guns.Select(g => g.id).Order());
        Assert.All(guns, g => Assert.Null(g.owner));
        // each lies still on a ground block's top (its pivot, the hand's place, just above it)
        Assert.All(guns, g => Assert.InRange(g.body!.velocity.Length(), 0f, 0.2f));
        Assert.All(guns, g => Assert.Contains(Practice.blocks, b => b.tag == "Ground"
            && MathF.Abs(g.transform.Position.X - b.at[0]) < b.size[0] / 2f
            && g.transform.Position.Y - (b.at[1] + b.size[1] / 2f) is > 0f and < 0.4f));
        var cast = w.Scene.FindObjectOfType<SandboxFighters>()!;
        Assert.All(cast.players, p => Assert.False(p!.GetComponent<CharacterFighting>()!.hasWeapon));
        Assert.Equal(0, w.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_dev_key_hands_a_random_gun_in_practice_only(bool practice)
    {
        using var w = new TestWorld();
        Input.Reset();
        Sandbox.Build(w.Engine);
        w.Seconds(1f);
        var controller = w.Scene.FindObjectOfType<Controller>()!;
        controller.practice = practice;
        var fighting = w.Scene.FindObjectOfType<SandboxFighters>()!.players[0]!.GetComponent<CharacterFighting>()!;
        try
        {
            Input.Current = new InputSnapshot { DevGrantWeapon = ActionState.PressedNow };
            w.Frames(1);
        }
        finally { Input.Reset(); }
        w.Frames(2);
        Assert.Equal(practice, fighting.hasWeapon);
        if (!practice) return;
        // pressed again: a fresh gun, and the one the key gave before is gone (a rack gun would be dropped)
        var first = fighting.weapon!;
        Input.Current = new InputSnapshot { DevGrantWeapon = ActionState.PressedNow };
        w.Frames(1);
        Input.Reset();
        w.Frames(2);
        Assert.NotSame(first, fighting.weapon);
        Assert.True(fighting.hasWeapon);
        Assert.True(first.IsDestroyed || first.gameObject.IsDestroyed);
        var guns = new List<Weapon>();
        w.Scene.FindObjectsOfType(guns);
        Assert.Equal(GameContent.Shipped.Weapons.Count + 1, guns.Count);   // the rack and the one in hand
    }
}
