/*
 * Checks the shipped arena data and the helpers around it, with a separate source of truth for
 * each test. Two tests read records and picture geometry directly, one runs the arenas scenario
 * through SimRunner and judges the results it leaves on the scenario object, and the others build
 * small TestWorlds or call CrateDrop.Clamp with plain numbers. The scenario run replaces the
 * static Prefs.Store, and the class sits in the "Engine" collection, so xUnit does not run it in
 * parallel with other tests of that collection. Expected values are worked out from the view size,
 * the crate size and the sky colours set in each test.
 */
using Brawnix.Arena;
using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Brawnix.Scenarios;
using Brawnix.Tests.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Arena;

/// <summary>The shipped arenas as a set for the quick-play rotation, their spawn points under a fighter,
/// the crate drop's clamp and the far pictures behind them.</summary>
[Collection("Engine")]
public class ArenaSetTests
{
    /// <summary>
    /// A lazy query: each enumeration filters the shipped arenas again, so the test below takes one
    /// list and works from that.
    /// </summary>
    static IEnumerable<ArenaRecord> Fighting => GameContent.Shipped.Arenas.Where(a => a.id != PracticeStage.ArenaId);

    [Fact]
    public void The_fighting_arenas_form_groups_and_spread_every_hazard_over_them()
    {
        var arenas = Fighting.ToList();
        Assert.True(arenas.Count >= 9, $"{arenas.Count} arenas");
        Assert.Equal(arenas.Count, arenas.Select(a => a.id).Distinct().Count());
        var groups = arenas.GroupBy(a => a.group).ToList();
        Assert.True(groups.Count >= 3, $"{groups.Count} groups");
        // a group of one would bring the same arena back every time its turn comes round
        Assert.All(groups, g => Assert.True(g.Count() >= 2, $"group {g.Key} has {g.Count()} arena"));
        // Counts arenas, not hazards: an arena with three saws adds one to the saw's count, so a
        // kind has to appear in two different arenas.
        foreach (var kind in HazardBuilder.Kinds)
        {
            int n = arenas.Count(a => a.hazards.Any(h => h.kind == kind));
            Assert.True(n >= 2, $"{kind} is in {n} arena(s)");
        }
        Assert.All(arenas, a => Assert.True(a.spawns.Count >= 4, $"{a.name}: {a.spawns.Count} spawns"));
        // the arenas' own shapes: not only boxes
        Assert.Contains(arenas, a => a.blocks.Any(b => b.shape == BlockShapes.Polygon));
        Assert.Contains(arenas, a => a.blocks.Any(b => b.shape == BlockShapes.Circle));
        // each its own look
        Assert.Equal(arenas.Count, arenas.Select(a => (a.look.sky.top, a.look.block.face)).Distinct().Count());

        var effects = GameContent.Shipped.Effects;
        Assert.True(effects.weather.Count >= 3 && effects.backdrops.Count >= 3 && effects.backdropGradients.Count >= 4,
            $"{effects.weather.Count} weather, {effects.backdrops.Count} backdrops, {effects.backdropGradients.Count} gradients");
        var pictures = BackdropArt.All();
        Assert.True(pictures.Length >= 4);
        Assert.Equal(pictures.Length, pictures.Select(p => p.name).Distinct().Count());
        // Quads are counted as four entries each, discs as one. A picture with 40 quad entries and
        // 11 discs scores 10 + 11 = 21 and passes; 20 shapes in all would fail.
        Assert.All(pictures, p => Assert.True(p.layers.Sum(l => l.quads.Count / 4 + l.discs.Count) > 20, $"{p.name} is nearly empty"));
    }

    [Fact]
    public void Every_spawn_point_holds_a_fighter_put_there_at_a_level_start_and_at_a_wave_change()
    {
        var scenario = new ArenasScenario();
        // A null result means the arguments did not parse; throwing with the parser's own message
        // keeps that apart from a failed spawn.
        var cl = CommandLine.Parse(["sim", "--scenario", "arenas", "--seed", "2"], out var error) ?? throw new InvalidOperationException(error);
        // The run must end with 0 before Results is read, and it must be this same scenario
        // object, because the results are collected on it. The callback gives the run an in-memory
        // preference store, and the StringWriter takes its output.
        Assert.Equal(0, SimRunner.Run(scenario, cl, _ => Prefs.Store = new MemoryKeyValueStore(), new StringWriter()));

        // Without this count, an empty or short result list would let the loops below pass with
        // arenas unchecked.
        Assert.Equal(GameContent.Shipped.Arenas.Count, scenario.Results.Count);
        foreach (var arena in scenario.Results)
            foreach (var s in arena.spawns)
                foreach (var (how, p) in new[] { ("level start", s.levelStart), ("wave change", s.waveChange) })
                    Assert.True(p.Ok, $"{arena.arena.name} spawn {s.spawn} at a {how}: feet {p.feetGap:0.###} off the ground, head at {p.headRatio:0.###}, hurt {p.hurt}");
    }

    [Fact]
    public void A_dropped_crate_starts_inside_the_walls_and_under_the_roof_wherever_the_match_drops_it()
    {
        var view = CreateEdge.MeasureView(null);   // 8.889 × 5: walls at ±8.889, roof at 6.25
        const float half = 0.4f;
        int moved = 0;
        // The range is lopsided, -10 to 9, so the left side has one more case than the right. At y
        // = 6 the crate's top would be 6.4, above the roof at 6.25, so each case needs pulling
        // down as well.
        for (int k = -10; k < 10; k++)
        {
            var p = CrateDrop.Clamp(new Vector2(k, 6f), half, view);
            Assert.True(MathF.Abs(p.X) + half < view.X && p.Y + half < 1.25f * view.Y, $"k = {k}: a crate at {p} touches a wall or the roof");
            // An exact float comparison is enough: an X inside the limits comes back untouched,
            // and any other value means the clamp moved it.
            if (p.X == k) continue;
            moved++;
            Assert.Equal(view.X - half - CrateDrop.Clearance, MathF.Abs(p.X), 4);   // pulled in no further than needed
            Assert.Equal(MathF.Sign(k), MathF.Sign(p.X));
        }
        // The side limit is 8.889 - 0.4 = 8.489 less the clearance: 8 fits, 9 does not.
        Assert.Equal(3, moved);                                               // k = -10, -9 and 9 start in a wall
        Assert.Equal(new Vector2(2f, 3f), CrateDrop.Clamp(new Vector2(2f, 3f), half, view));   // inside: unchanged

        // the edges' own view, around their centre
        using var w = new TestWorld();
        var edges = w.Object("Edges");
        edges.transform.Position = new Vector2(20f, 0f);
        var built = edges.AddComponent<CreateEdge>();
        // With the edges centred on x = 20 the left wall is at 11.111, so a crate asked for at x =
        // 10 comes to 11.511 plus the clearance. A clamp that ignored the centre would give about
        // 8.489 instead.
        var q = CrateDrop.Clamp(new Vector2(20f - 10f, 6f), half, built);
        Assert.Equal(20f - view.X + half + CrateDrop.Clearance, q.X, 3);
        Assert.Equal(1.25f * view.Y - half - CrateDrop.Clearance, q.Y, 3);
    }

    [Fact]
    public void The_backdrop_shows_a_picture_drawn_uniformly_and_keeps_it_until_asked_again()
    {
        using var w = new TestWorld(seed: 5);
        var background = BackdropArt.CreateBackground(w.Object("Backdrop"));
        int n = background.bgSprites.Length;
        // Nothing is chosen until the first ShowRandom: the index is -1 and the picture null.
        Assert.Equal(-1, background.Shown);
        Assert.Null(background.mapBackground!.picture);

        var counts = new int[n];
        const int draws = 4000;
        for (int i = 0; i < draws; i++) counts[background.ShowRandom()]++;
        // Each picture may stray 15% from an even share; with four pictures that is 850 to 1150 of
        // the 4000 draws.
        Assert.All(counts, c => Assert.InRange(c, draws / n * 0.85, draws / n * 1.15));

        int shown = background.ShowRandom();
        var picture = background.mapBackground.picture;
        Assert.Same(background.bgSprites[shown], picture);
        w.Frames(30);                                                   // nothing else changes it
        Assert.Same(picture, background.mapBackground.picture);

        // With no pictures given, the draw answers -1 instead of failing on an empty range.
        var empty = w.Object("Empty").AddComponent<MapBackground>();
        Assert.Equal(-1, empty.ShowRandom());
    }

    [Fact]
    public void A_picture_takes_its_colours_from_the_sky_behind_it()
    {
        using var w = new TestWorld();
        var sky = w.Object("Sky").AddComponent<SkyBackdrop>();
        sky.topColor = new Color(20, 40, 120);
        sky.horizonColor = new Color(200, 120, 90);
        sky.bottomColor = new Color(240, 200, 150);
        sky.horizonHeight = 0.4f;
        var picture = new BackdropPicture("Test");
        picture.Layer(0f).Rect(-10f, -5f, 0f, -1f);                     // ink, left of the middle
        picture.Layer(0.5f).Rect(0f, -5f, 10f, -1f);                    // half way to the sky (below the horizon, where it runs straight)
        picture.Layer(0f, new Color(255, 0, 0)).Rect(2f, 2f, 3f, 3f);   // a fixed colour
        var renderer = w.Object("Picture").AddComponent<BackdropRenderer>();
        renderer.picture = picture;
        w.Frames(1);

        var probe = new TriangleProbe();
        // A half-height of 5 makes the view run from y = -5 to 5, so a height y sits at (y + 5) /
        // 10 of the sky: -3 is 0.2, 4 is 0.9, and the horizon at 0.4 is y = -1, level with the top
        // of the two lower rectangles.
        new WorldRenderer(w.Scene).Compose(probe, Vector2.Zero, 5f, 16f / 9f, WorldCamera.ReferenceView);
        static Color At(TriangleProbe p, float x, float y) { var (r, g, b, _) = p.Sample(new Vector2(x, y)); return new Color(r, g, b); }
        // Three steps of 255 per channel leave room for rounding in the blends.
        static void Close(Color expected, Color actual) => Assert.True(Math.Abs(expected.R - actual.R) <= 3 && Math.Abs(expected.G - actual.G) <= 3 && Math.Abs(expected.B - actual.B) <= 3, $"expected about {expected}, got {actual}");

        var ink = BackdropRenderer.Ink(sky);
        Close(ink, At(probe, -5f, -3f));
        // 0.2 is half way from the bottom to the horizon, so the sky there is about (220, 160,
        // 120), and the layer's 0.5 mixes that evenly with the ink.
        Close(Color.Lerp(ink, sky.Evaluate(0.2f), 0.5f), At(probe, 5f, -3f));   // y = -3 is 0.2 up the view
        Close(new Color(255, 0, 0), At(probe, 2.5f, 2.5f));
        Close(sky.Evaluate(0.9f), At(probe, -5f, 4f));                  // above the picture: the sky
        Assert.True(ink.R + ink.G + ink.B < (sky.topColor.R + sky.topColor.G + sky.topColor.B), "the ink is darker than the sky");
    }
}
