/*
 * Checks that content records turn into working scene objects: ArenaBuilder.Build makes blocks,
 * points and a slide-in from an arena record, and ParticlePresets makes particle systems from
 * presets. Both arena tests start from TinyArena, build it into a fresh TestWorld and probe the
 * result in two ways, by reading component values and by letting physics act on it, with a falling
 * crate or with rays. The particle tests attach no physics, since nothing in them collides.
 */
using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Content;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// other engine tests that use the same shared state.
/// </summary>
[Collection("Engine")]
public class BuilderTests
{
    /// <summary>
    /// Builds a new record on each call, so a test may replace its blocks without touching
    /// another's. Ice is only 0.2 high, which makes the lip's limit apply, and its friction of 0
    /// shows that a given zero survives the build.
    /// </summary>
    static ArenaRecord TinyArena() => new()
    {
        id = 7,
        group = 3,
        name = "Tiny",
        look = new ArenaLook
        {
            sky = new SkyRecord { top = "#000010", horizon = "#202030", bottom = "#FFFFFF", horizonHeight = 0.5f },
            block = new BlockLook { face = "#102030", shadow = "#000000", edge = "#FFEEDD", lip = 0.1f },
        },
        blocks =
        [
            new BlockRecord { name = "Ground", at = [0f, -1f], size = [10f, 2f], corner = 0.1f, friction = 0.4f },
            new BlockRecord { name = "Ice", at = [3f, 1f], size = [2f, 0.2f], tag = "Slippery", friction = 0f },
        ],
        spawns = [[-3f, 1f], [-1f, 1f], [1f, 1f], [3f, 2f]],
        drops = [[0f, 4f]],
        slideIn = new SlideInRecord { seconds = 1.5f, ease = "BackOut" },
    };

    [Fact]
    public void An_arena_record_becomes_its_blocks_points_and_slide_in()
    {
        using var w = new TestWorld();
        // Attached before the build, because the crate below has to fall and land on the blocks.
        PhysicsWorld.Attach(w.Engine);
        var map = ArenaBuilder.Build(TinyArena(), null, w.Scene);
        w.Frames(1);

        // The record's group arrives as the map's backgroundID, and its name as the name of the
        // root object.
        Assert.Equal((7, 3, "Tiny"), (map.id, map.backgroundID, map.gameObject.name));
        var ice = map.gameObject.FindDescendant("Ice")!;
        // The slide-in has not displaced the block at this point: it stands exactly where the
        // record puts it.
        Assert.Equal(("Slippery", new Vector2(3f, 1f)), (ice.tag, ice.transform.Position));
        var iceCollider = ice.GetComponent<BoxCollider>()!;
        Assert.Equal((new Vector2(2f, 0.2f), 0f), (iceCollider.size, iceCollider.friction));
        Assert.Equal(new Color(0x10, 0x20, 0x30), ice.GetComponent<ShapeRenderer>()!.color);
        // the light lip along the top: at most 30 % of a thin block's height
        var lip = map.gameObject.FindDescendant("IceEdge")!.GetComponent<ShapeRenderer>()!;
        // The look asks for a lip of 0.1, but 30 % of Ice's height of 0.2 is 0.06, and the smaller
        // wins.
        Assert.Equal(0.06f, lip.size.Y, 5);
        // The lip hangs inside the block, flush with its top: the top is at 1 + 0.1, and the lip's
        // centre lies half of 0.06 below that, at 1.07.
        Assert.Equal(1f + 0.1f - 0.03f, lip.transform.Position.Y, 5);

        // The order counts as well as the positions: the points must come in the record's order.
        Assert.Equal([new Vector2(-3f, 1f), new Vector2(-1f, 1f), new Vector2(1f, 1f), new Vector2(3f, 2f)], map.spawnPosition.Select(t => t.Position));
        Assert.Equal(new Vector2(0f, 4f), Assert.Single(map.dropPosition).Position);
        Assert.Equal((1.5f, Ease.BackOut), (map.tweener!.duration, map.tweener.ease));

        // the blocks are solid: a crate dropped on the ground comes to rest on its top
        var crate = w.Object("Crate");
        // Above Ground, which spans x −5 to 5 with its top at y 0, and clear of Ice, which spans x
        // 2 to 4.
        crate.transform.Position = new Vector2(-2f, 2f);
        crate.AddComponent<RigidBody>();
        crate.AddComponent<BoxCollider>().size = new Vector2(0.5f, 0.5f);
        w.Seconds(2f);
        Assert.InRange(crate.transform.Position.Y, 0.24f, 0.29f);   // half its height, plus the contact skin
    }

    [Fact]
    public void A_polygon_a_circle_and_a_turned_box_are_solid_where_their_outlines_say()
    {
        using var w = new TestWorld();
        PhysicsWorld.Attach(w.Engine);
        var arena = TinyArena();
        // Replaces both of the tiny arena's blocks, so a ray below can only meet one of these
        // three outlines. The checks at the end use their order in this list.
        arena.blocks =
        [
            // a ramp rising 1 over 4 (top from (-6, 0) to (-2, 1)), a boulder, a box turned into a ramp
            new BlockRecord { name = "Ramp", shape = BlockShapes.Polygon, at = [-4f, 0f], points = [[-2f, 0f], [2f, 1f], [2f, -1f], [-2f, -1f]] },
            new BlockRecord { name = "Boulder", shape = BlockShapes.Circle, at = [1f, 0f], size = [1.6f, 1.6f] },
            new BlockRecord { name = "Tilted", at = [5f, 0f], size = [3f, 0.6f], angle = 20f },
        ];
        var map = ArenaBuilder.Build(arena, null, w.Scene);
        w.Frames(1);

        // the ramp's lip runs along its top edge only, and the face is shaded top to bottom
        var ramp = map.gameObject.FindDescendant("Ramp")!;
        var lips = new List<LineRenderer>();
        ramp.GetComponentsInChildren(lips);
        // Only the sloping side faces up; a line along the underside or an upright side would
        // raise the count.
        Assert.Single(lips);
        Assert.NotNull(ramp.GetComponent<ShapeRenderer>()!.bottomColor);

        // straight down onto each, a ray meets the top the outline gives
        foreach (var (name, x) in new[] { ("Ramp", -4f), ("Ramp", -5.5f), ("Boulder", 1.3f), ("Tilted", 5.5f) })
        {
            var block = arena.blocks.First(b => b.name == name);
            // TopAt gives null where x lies outside the outline, so the probe points must stay
            // within their blocks or Value throws.
            float top = BlockShapes.TopAt(block, x)!.Value;
            Assert.True(Physics.Raycast(new Vector2(x, 5f), new Vector2(0f, -1f), 10f, ~0, out var hit), $"{name} at {x}: nothing");
            Assert.Equal(name, hit.gameObject!.name);
            // The ray starts at y 5, so the height it meets is 5 less its distance. For Ramp at
            // −5.5, local x is −1.5, the top is 0.125 and the distance 4.875.
            Assert.Equal(top, 5f - hit.distance, 2);
        }
        // The loop only shows that TopAt and the colliders agree; these values worked out by hand
        // pin TopAt itself. Here x −4 is the middle of a rise from 0 to 1.
        Assert.Equal(0.5f, BlockShapes.TopAt(arena.blocks[0], -4f)!.Value, 4);
        Assert.Equal(0.8f, BlockShapes.TopAt(arena.blocks[1], 1f)!.Value, 4);
        // One unit from the centre of a circle of radius 0.8, so there is no top.
        Assert.Null(BlockShapes.TopAt(arena.blocks[1], 2f));
        // The narrowest measure of the 3 × 0.6 box is its short side; its turn by 20° does not
        // change that.
        Assert.Equal(0.6f, BlockShapes.MinWidth(BlockShapes.LocalOutline(arena.blocks[2])), 4);
    }

    [Fact]
    public void A_preset_sets_what_it_gives_builds_its_children_and_leaves_the_rest()
    {
        using var w = new TestWorld();
        var parent = w.Object("Effects");
        var preset = new ParticlePreset
        {
            name = "Test",
            at = [1f, 2f],
            rate = 7f,
            startSpeed = [1f, 2f],
            startColor = ["#FF000080"],
            direction = 90f,
            alphaOverLifetime = new CurveRecord { fadeInOut = [0.25f, 0.25f] },
            children = [new ParticlePreset { name = "Spark", maxParticles = 3, startGradient = [new GradientKey { at = 0f, color = "#00FF00" }] }],
        };
        var ps = ParticlePresets.Create(parent, preset);

        Assert.Equal(("Test", new Vector2(1f, 2f)), (ps.gameObject.name, ps.transform.LocalPosition));
        Assert.Equal(7f, ps.rateOverTime);
        Assert.Equal((1f, 2f), (ps.startSpeed.min, ps.startSpeed.max));
        // The last two hex digits are the opacity: 80 is 128 of 255.
        Assert.Equal((GradientMode.Color, new Color(255, 0, 0, 128)), (ps.startColor.mode, ps.startColor.color));
        // A preset gives its direction in degrees, the system holds it in radians.
        Assert.Equal(MathHelper.PiOver2, ps.shapeRotation);
        Assert.Equal(1f, ps.alphaOverLifetime!.Evaluate(0.5f));
        // The fade in takes the first quarter of the life, so at 0.125 it is half done; at 0.5,
        // between the two fades, the value is full.
        Assert.Equal(0.5f, ps.alphaOverLifetime.Evaluate(0.125f), 4);
        Assert.Equal(new ParticleSystem().duration, ps.duration);       // not in the preset: the system's own
        Assert.False(ps.playOnAwake);
        var child = ps.gameObject.FindDescendant("Spark")!.GetComponent<ParticleSystem>()!;
        Assert.Equal((3, GradientMode.RandomColor), (child.maxParticles, child.startColor.mode));
    }

    [Fact]
    public void A_backdrop_effect_waits_inactive_and_starts_full_when_shown()
    {
        using var w = new TestWorld();
        var root = w.Object("Backdrop");
        var backdrops = ParticlePresets.Backdrops(root);
        Assert.Equal(GameContent.Shipped.Effects.backdrops, backdrops.Select(b => b.gameObject.name));
        foreach (var ps in backdrops)
        {
            Assert.False(ps.gameObject.activeSelf);
            Assert.Equal(0, ps.particleCount);
            // No frame runs between showing the effect and counting its particles, so the ones
            // found can only come from prewarming. The checks for an inactive, empty system have
            // to come before this call.
            ps.gameObject.SetActive(true);
            Assert.True(ps.isEmitting, $"{ps.name} does not play when shown");
            Assert.True(ps.particleCount > 0, $"{ps.name} starts empty: it was not prewarmed");
        }
    }
}
