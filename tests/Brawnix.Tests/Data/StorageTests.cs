/*
 * Checks the Storage catalogue in two respects: that one instance at a time is registered in the
 * static Storage.instance, and that its content obeys the rules other code relies on. The lifetime
 * tests create catalogues directly or through scene loads and follow the static reference, also
 * into a following world. The content tests start from the game's own catalogue; the last one
 * spoils a single entry per case and expects Catalogue.Check to throw, naming the entry.
 */
using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;

namespace Brawnix.Tests.Data;

[Collection("Engine")]
public class StorageTests
{
    [Fact]
    public void The_first_catalogue_serves_across_scene_loads_and_later_copies_remove_themselves()
    {
        using var w = new TestWorld();
        Assert.Null(Storage.instance);

        var built = new List<Storage>();
        w.Scene.RegisterScene("Gameplay", s => built.Add(Catalogue.Create(s)));
        w.Scene.LoadScene("Gameplay");
        var first = built[0];
        Assert.Same(first, Storage.instance);

        w.Scene.LoadScene("Gameplay");                  // the scene is entered again
        // One frame runs before the second copy is inspected, which leaves time for a removal that
        // is not immediate.
        w.Frames(1);
        Assert.Equal(2, built.Count);
        Assert.True(built[1].gameObject.IsDestroyed);
        Assert.False(first.gameObject.IsDestroyed);
        Assert.Same(first, Storage.instance);
        Assert.Single(FindAll(w.Scene));
    }

    [Fact]
    public void Destroying_the_catalogue_clears_the_single_instance()
    {
        using (var w = new TestWorld())
        {
            var s = Catalogue.Create(w.Scene);
            Assert.Same(s, Storage.instance);
            // No frame runs between this and the next check, so the static reference has to be
            // cleared during the destruction itself.
            GameObject.DestroyImmediate(s.gameObject);
            Assert.Null(Storage.instance);

            var next = Catalogue.Create(w.Scene);         // a new one can register after it
            Assert.Same(next, Storage.instance);
            Assert.False(next.gameObject.IsDestroyed);
        }
        // The first world ended with a catalogue still registered, so null here shows that
        // disposing a world clears the reference too.
        using var clean = new TestWorld();
        Assert.Null(Storage.instance);                    // and nothing leaks into the next world
    }

    static List<Storage> FindAll(Scene scene)
    {
        var all = new List<Storage>();
        scene.FindObjectsOfType(all);
        return all;
    }

    [Fact]
    public void The_game_catalogue_keeps_its_rules()
    {
        using var w = new TestWorld();
        var s = Catalogue.Create(w.Scene);

        Assert.NotEmpty(s.weapons);
        // An item's id equals its position in the list, so a weapon or outfit can be fetched by
        // using its id as the index.
        for (int i = 0; i < s.weapons.Count; i++) Assert.Equal(i, s.weapons[i].id);
        Assert.Equal([PowerUpType.Heal, PowerUpType.Immortal, PowerUpType.Freeze], s.powerUps.Select(p => p.type));
        Assert.True(s.outfits.Count >= 4);
        for (int i = 0; i < s.outfits.Count; i++) Assert.Equal(i, s.outfits[i].id);

        // The starter outfit gets exactly the ladder's base health; every outfit spawns enemies alive.
        var ladder = new QuickplayMode([]);
        // hpModifier counts from 100, so 100 is a bonus of 0. At level 0 of a fresh save that
        // leaves the base health of 150 and 60. No arenas are needed, as these formulas do not use
        // them.
        Assert.Equal(150f, ladder.GetPlayerHealth(s.outfits[0].hpModifier - 100));
        Assert.Equal(60f, ladder.GetLevelEnemyHealth(s.outfits[0].hpModifier - 100));
        // Enemies take three quarters of the bonus. An hpModifier of 20 gives -80, then -60, and
        // 60 - 60 leaves an enemy with no health, which is why the table below has 20 rejected.
        Assert.All(s.outfits, o => Assert.True(ladder.GetLevelEnemyHealth(o.hpModifier - 100) > 0, o.name));
    }

    /// <summary>
    /// Each row holds a change that breaks one rule and a piece of the expected message. In the
    /// first, swapping two ids makes positions 1 and 2 both wrong, and the message names position
    /// 1.
    /// </summary>
    public static TheoryData<Action<Storage>, string> BrokenEntries => new()
    {
        { s => (s.weapons[1].id, s.weapons[2].id) = (2, 1), "weapon at position 1 ('Shotgun') has id 2" },
        { s => s.weapons[3].itemName = "", "weapon at position 3 ('') has no name" },
        { s => s.weapons[0] = null!, "weapon at position 0 is missing" },
        { s => s.powerUps.RemoveAt(2), "power-up list has 2 entries" },
        { s => (s.powerUps[0], s.powerUps[1]) = (s.powerUps[1], s.powerUps[0]), "power-up at position 0 ('Immortal') is of type Immortal" },
        { s => s.outfits[3].id = 4, "outfit at position 3 ('Knight') has id 4" },
        { s => s.outfits[2].hpModifier = 20, "outfit at position 2 ('Runner') has hpModifier 20" },
        { s => s.outfits.Clear(), "outfit list is empty" },
        { s => s.outfits[1].price = -5, "outfit at position 1 ('Brawler') has a negative price" },
    };

    [Theory]
    [MemberData(nameof(BrokenEntries))]
    public void A_broken_entry_stops_the_load_naming_it(Action<Storage> breakIt, string message)
    {
        using var w = new TestWorld();
        var s = Catalogue.Create(w.Scene);
        breakIt(s);
        // Create has already returned a valid catalogue, so the check is called again by hand on
        // the spoiled one.
        var e = Assert.Throws<InvalidDataException>(() => Catalogue.Check(s));
        Assert.Contains(message, e.Message);
    }
}
