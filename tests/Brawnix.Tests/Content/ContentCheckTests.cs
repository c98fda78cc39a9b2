/*
 * Checks that ContentLibrary.Load accepts the shipped content files and refuses damaged ones with
 * a ContentError that tells where the fault is. The first test loads the real folder; the others
 * each work on a ContentFolder, damage it through Set, Delete or Write, and load it by its Path.
 * BrokenValues feeds the theory one damaged value per row, together with the entry and field the
 * error has to report. Since the rows address entries by index and expect their names, reordering
 * or renaming shipped entries means updating the rows too.
 */
using Brawnix.Content;

namespace Brawnix.Tests.Content;

/// <summary>
/// Without a collection attribute xUnit may run this class alongside the engine tests, so tests
/// added here should stay away from the active scene.
/// </summary>
public class ContentCheckTests
{
    /// <summary>
    /// Load throws at a value that fails its check, so getting past the call is already most of the
    /// test. The assertions after it hold what other code relies on: fixed positions, a known arena
    /// and known preset names.
    /// </summary>
    [Fact]
    public void Every_shipped_file_loads_and_passes_its_check()
    {
        // Loads straight from the folder instead of through GameContent.Shipped, so a failure
        // shows up here as the loader's own error.
        var content = ContentLibrary.Load(GameContent.Folder);
        // the guns the game had before its content moved to files stay first, at their ids
        Assert.Equal(["Pistol", "Shotgun", "Assault Rifle", "Flamethrower", "Rocket Launcher"], content.Weapons.Take(5).Select(w => w.itemName));
        // The position matters, not just the presence: this outfit has to stay first in the list.
        Assert.Equal("Stickman", content.Outfits[0].name);
        // An exact count, so adding or removing a power-up means changing this number.
        Assert.Equal(3, content.PowerUps.Count);
        // The practice stage finds its arena by id, so some shipped arena has to carry that id;
        // its place in the list is free.
        Assert.Contains(content.Arenas, a => a.id == PracticeStage.ArenaId);
        // Each name the stickman effects list has to resolve to a preset. Comparing the names also
        // catches a lookup that answers with a different preset.
        Assert.All(StickmanEffects.PresetNames, name => Assert.Equal(name, content.Preset(name).name));
        Assert.NotEmpty(content.Economy.dailyRewards);
    }

    /// <summary>One value broken in a copy of the shipped files: the file, the entry and the field the
    /// one-line error must name.</summary>
    public static TheoryData<string, string, string, string, string> BrokenValues => new()
    {
        { "weapons.json", "[1].body.mass", "-1", "weapon 1 'Shotgun'", "body.mass" },
        { "weapons.json", "[2].id", "7", "weapon 2 'Assault Rifle'", "id" },
        { "weapons.json", "[0].speedMax", "200", "weapon 0 'Pistol'", "speedMax" },
        { "weapons.json", "[0].priceInapp", "1.99", "weapon 0 'Pistol'", "sku" },
        { "weapons.json", "[3].active.effect", "\"Blaze\"", "weapon 3 'Flamethrower'", "active.effect" },
        { "weapons.json", "[0].shotSound.layers[1].kind", "\"buzz\"", "weapon 0 'Pistol'", "shotSound.layers[1].kind" },
        { "weapons.json", "[0].body.silhouette[2].points", "[[0, 0], [1, 1]]", "weapon 0 'Pistol'", "body.silhouette[2].points" },
        { "weapons.json", "[0].body.colliders[1].size", "[0.1, 0]", "weapon 0 'Pistol'", "body.colliders[1].size" },
        { "weapons.json", "[0].attackType", "\"Sngle\"", "weapon 0", "attackType" },
        { "weapons.json", "[0].damge", "20", "weapon 0", "damge" },
        { "weapons.json", "[0].damage", "\"lots\"", "weapon 0", "damage" },
        { "weapons.json", "[0].projectile.speed", "150", "weapon 0 'Pistol'", "projectile.speed" },
        { "weapons.json", "[0].projectile.hitEffect", "\"Sparkle\"", "weapon 0 'Pistol'", "projectile.hitEffect" },
        { "weapons.json", "[4].projectile.explosion", "null", "weapon 4 'Rocket Launcher'", "projectile.explosion" },
        { "weapons.json", "[0].projectile", "{ \"kind\": \"OctoBullet\" }", "weapon 0 'Pistol'", "projectile.fragment" },
        { "weapons.json", "[0].laserSight", "60", "weapon 0 'Pistol'", "laserSight" },
        { "weapons.json", "[5].gunRange", "9.5", "weapon 5 'Sniper Rifle'", "gunRange" },
        { "weapons.json", "[3].gunRange", "0", "weapon 3 'Flamethrower'", "gunRange" },
        { "weapons.json", "[5].laserSight", "-1", "weapon 5 'Sniper Rifle'", "laserSight" },
        { "weapons.json", "[7].projectile.explosion", "null", "weapon 7 'Grenade Launcher'", "projectile.explosion" },
        { "weapons.json", "[10].projectile.bounceCount", "0", "weapon 10 'Ricochet Gun'", "projectile.bounceCount" },
        { "weapons.json", "[11].projectile.fragment.kind", "\"OctoBullet\"", "weapon 11 'Octo Cannon'", "projectile.fragment.fragment" },
        { "weapons.json", "[11].body.silhouette[3].size", "[0, 0]", "weapon 11 'Octo Cannon'", "body.silhouette[3].size" },
        { "weapons.json", "[12].projectile.splitAngle", "0", "weapon 12 'Splitter'", "projectile.splitAngle" },
        { "weapons.json", "[13].active.beam", "\"bright\"", "weapon 13 'Laser Rifle'", "active.beam" },
        { "outfits.json", "[1].hpModifier", "10", "outfit 1 'Brawler'", "hpModifier" },
        { "outfits.json", "[0].id", "1", "outfit 0 'Stickman'", "id" },
        { "powerups.json", "[2].type", "\"Heal\"", "power-up 2 'Freeze'", "type" },
        { "arenas/practice.json", "spawns[2]", "[-3.6, 4]", "arena 0 'PracticeArena'", "spawns[2]" },
        { "arenas/practice.json", "spawns", "[[3, -2.6], [-3, -2.6], [-3.6, 0.275]]", "arena 0 'PracticeArena'", "spawns" },
        { "arenas/practice.json", "look.sky.top", "\"#12345\"", "arena 0 'PracticeArena'", "look.sky.top" },
        { "arenas/practice.json", "blocks[1].name", "\"Floor\"", "arena 0 'PracticeArena', block 1 'Floor'", "name" },
        { "arenas/practice.json", "blocks[2].size", "[3.6, 0.35]", "arena 0 'PracticeArena', block 2 'PlatformLow'", "size" },
        { "arenas/practice.json", "blocks[1].size", "[0.49, 4]", "arena 0 'PracticeArena', block 1 'Wall'", "size" },
        { "arenas/practice.json", "hazards", "[{ \"kind\": \"Spikes\", \"name\": \"Spikes1\", \"at\": [0, 0], \"size\": [1, 1] }]", "arena 0 'PracticeArena', hazard 0 'Spikes1'", "kind" },
        { "arenas/practice.json", "hazards[0].size", "[1.4, 1.0]", "arena 0 'PracticeArena', hazard 0 'SawFloor'", "size" },
        { "arenas/practice.json", "hazards[1].side", "2", "arena 0 'PracticeArena', hazard 1 'SawMoving'", "side" },
        { "arenas/practice.json", "hazards[2].name", "\"Wall\"", "arena 0 'PracticeArena', hazard 2 'Wall'", "name" },
        { "arenas/practice.json", "hazards[3].reach", "80", "arena 0 'PracticeArena', hazard 3 'LaserTurret'", "reach" },
        { "arenas/practice.json", "hazards[5].name", "\"Crate\"", "arena 0 'PracticeArena', hazard 5 'Crate'", "name" },
        { "arenas/practice.json", "hazards[6].timer", "-1", "arena 0 'PracticeArena', hazard 6 'BombCrate'", "timer" },
        { "arenas/practice.json", "slideIn.ease", "\"Wobbly\"", "arena 0 'PracticeArena'", "slideIn.ease" },
        // a spawn point must hold a fighter put on it either way: feet on it, or its main body (1.28 up)
        { "arenas/practice.json", "spawns[0]", "[3, -2.6]", "arena 0 'PracticeArena'", "spawns[0]" },
        { "arenas/practice.json", "spawns[1]", "[-3, -2.15]", "arena 0 'PracticeArena'", "spawns[1]" },
        { "arenas/practice.json", "spawns[1]", "[-5.9, -2.15]", "arena 0 'PracticeArena'", "spawns[1]" },
        { "arenas/practice.json", "spawns[0]", "[8.5, -2.15]", "arena 0 'PracticeArena'", "spawns[0]" },
        { "arenas/practice.json", "drops[0]", "[8.6, 3]", "arena 0 'PracticeArena'", "drops[0]" },
        { "arenas/practice.json", "drops[0]", "[0, 5.8]", "arena 0 'PracticeArena'", "drops[0]" },
        { "arenas/rooftops.json", "blocks[2].shape", "\"wedge\"", "arena 1 'Rooftops', block 2 'Plank'", "shape" },
        { "arenas/neonalley.json", "blocks[1].points", "[[-2, 0], [0, 0.2], [2, 0], [2, -1], [0, 0.5], [-2, -1]]", "arena 2 'NeonAlley', block 1 'Rubble'", "points" },
        { "arenas/neonalley.json", "blocks[1].points", "[[-2, 0], [2, 0], [0, 0.4]]", "arena 2 'NeonAlley', block 1 'Rubble'", "points" },
        { "arenas/neonalley.json", "blocks[1].points", "[[-2, 0], [2, 0]]", "arena 2 'NeonAlley', block 1 'Rubble'", "points" },
        { "arenas/skybridge.json", "blocks[6].size", "[2, 1]", "arena 3 'Skybridge', block 6 'Dome'", "size" },
        { "arenas/skybridge.json", "blocks[6].size", "[0.4, 0.4]", "arena 3 'Skybridge', block 6 'Dome'", "size" },
        { "arenas/rooftops.json", "decor[0].color", "\"pink\"", "arena 1 'Rooftops', decor 0", "color" },
        { "arenas/rooftops.json", "decor[0].shape", "\"star\"", "arena 1 'Rooftops', decor 0", "shape" },
        { "effects.json", "presets[2].renderMode", "\"Glow\"", "preset 2 'Punch'", "renderMode" },
        { "effects.json", "presets[0].children[0].bursts", "[[0, 5, 2]]", "preset 0 'FallOut'", "children[0].bursts[0]" },
        { "effects.json", "presets[1].alphaOverLifetime", "{ \"linear\": [1, 0], \"fadeInOut\": [0.1, 0.1] }", "preset 1 'Jump'", "alphaOverLifetime" },
        { "effects.json", "presets[3].name", "\"Bruise\"", "presets", "" },
        { "effects.json", "weather[1]", "\"Hail\"", "", "weather[1]" },
        { "economy.json", "coinPacks[0].sku", "\"coins_forever\"", "coin pack 0", "sku" },
        { "economy.json", "missionSlots", "9", "", "missionSlots" },
    };

    /// <summary>
    /// Each row runs as a test of its own. For example, setting [1].body.mass to -1 in weapons.json
    /// must give the entry "weapon 1 'Shotgun'" and the field "body.mass". The field is where the
    /// fault is noticed, which is not always the value that was changed: a priceInapp of 1.99 on
    /// the Pistol is reported at "sku", and turning its projectile into an OctoBullet at
    /// "projectile.fragment".
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenValues))]
    public void A_broken_value_stops_the_load_naming_its_file_entry_and_field(string file, string path, string json, string entry, string field)
    {
        // A folder for each row, disposed at its end, so one row's damage cannot reach the next.
        using var folder = new ContentFolder();
        // The value is JSON text, so a string in a row carries its own quotes: "\"buzz\"" is a
        // string, "200" a number. The rest of the folder stays intact, so the error can only come
        // from this change.
        folder.Set(file, path, json);
        // Assert.Throws accepts exactly this type; an exception from the JSON reader that escaped
        // unwrapped would fail the row.
        var e = Assert.Throws<ContentError>(() => ContentLibrary.Load(folder.Path));
        // The path keeps its subfolder and always has forward slashes, as in
        // content/arenas/practice.json.
        Assert.Equal("content/" + file, e.File);
        // The name is the one in the damaged file: a block renamed to Floor is reported as
        // 'Floor'. Rows with a misspelt attack type, an unknown field or text in place of a number
        // expect "weapon 0" without a name.
        Assert.Equal(entry, e.Entry);
        // The field is counted from the entry, not from the file. Blocks and hazards are entries
        // of their own, so blocks[1].size is reported as "size" of block 1, while a child effect
        // stays part of its preset and is reported as "children[0].bursts[0]".
        Assert.Equal(field, e.Field);
        // The message has to fit on one line, whatever the damaged value was.
        Assert.DoesNotContain('\n', e.Message);
        Assert.StartsWith($"content/{file}: ", e.Message);
    }

    /// <summary>
    /// Covers the two failures that come before any value can be checked: a file that is not there
    /// and one that cannot be parsed.
    /// </summary>
    [Fact]
    public void A_missing_file_and_a_file_that_is_not_json_are_named_with_where_it_broke()
    {
        using var folder = new ContentFolder();
        folder.Delete("outfits.json");
        var missing = Assert.Throws<ContentError>(() => ContentLibrary.Load(folder.Path));
        // The whole message is compared, so a change to its wording has to be made here too.
        Assert.Equal("content/outfits.json: the file is missing", missing.Message);

        // A second, complete folder: in the first one the missing outfits file could be reported
        // instead of the syntax error.
        using var other = new ContentFolder();
        other.Write("economy.json", "{\n  \"dailyRewards\": [100, 200\n  \"missionSlots\": 3\n}\n");
        var syntax = Assert.Throws<ContentError>(() => ContentLibrary.Load(other.Path));
        // The file is named even though nothing in it could be read as a record.
        Assert.Equal("content/economy.json", syntax.File);
        Assert.Contains("(line 3)", syntax.Message);
    }
}
