/*
 * Builds the practice stage in a test world and checks it in three ways: by rays cast down from
 * its spawn points, by a crate left to fall, and by colours sampled from a composed picture. The
 * two physics tests attach a physics world to the engine before building the stage and then step
 * the world; the picture test does without physics and renders into a probe instead.
 */
using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Brawnix.Tests.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Arena;

[Collection("Engine")]
public class PracticeArenaTests
{
    [Fact]
    public void Every_spawn_point_stands_over_ground_inside_the_view()
    {
        using var w = new TestWorld();
        PhysicsWorld.Attach(w.Engine);
        var stage = PracticeStage.Build(w.Scene);
        w.Frames(1);
        Assert.Equal(4, stage.Map.spawnPosition.Length);
        foreach (var spawn in stage.Map.spawnPosition)
        {
            var p = spawn.Position;
            Assert.InRange(p.X, -8f, 8f);
            Assert.InRange(p.Y, -4.5f, 4.5f);
            // The mask leaves out layer 17 alone, and the ray gives up after 2 units, so a spawn
            // point over a gap fails here.
            Assert.True(Physics.Raycast(p, new Vector2(0f, -1f), 2f, ~(1 << 17), out var hit), $"nothing under {spawn.gameObject.name}");
            Assert.Equal("Ground", hit.gameObject!.tag);
            // high enough that a fighter whose main body is put on the point has its feet clear of the ground
            Assert.InRange(hit.distance, 1.29f, 2f);
        }
    }

    [Fact]
    public void A_dropped_crate_comes_to_rest_on_the_floor()
    {
        using var w = new TestWorld();
        PhysicsWorld.Attach(w.Engine);
        PracticeStage.Build(w.Scene);
        var crate = w.Object("Crate");
        crate.transform.Position = new Vector2(0f, 0f);
        crate.AddComponent<RigidBody>();
        crate.AddComponent<BoxCollider>().size = new Vector2(0.5f, 0.5f);
        w.Seconds(3f);
        // The floor's top is at -3.6 and half of the 0.5 box is 0.25, so the crate's centre should
        // settle near -3.35.
        Assert.Equal(-3.6f + 0.25f, crate.transform.Position.Y, 1);
    }

    [Fact]
    public void The_picture_shows_slate_blocks_with_a_light_top_edge_under_the_sky()
    {
        using var w = new TestWorld();
        var stage = PracticeStage.Build(w.Scene);
        w.Frames(1);
        var probe = new TriangleProbe();
        new WorldRenderer(w.Scene).Compose(probe, stage.Camera, WorldCamera.ReferenceView);

        static Color At(TriangleProbe p, float x, float y)
        {
            var (r, g, b, _) = p.Sample(new Vector2(x, y));
            return new Color(r, g, b);
        }
        // Compares channel by channel: each of red, green and blue may be off by the tolerance, so
        // errors in two channels don't add up.
        static void Close(Color expected, Color actual, int tolerance = 14)
            => Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
                $"expected about {expected}, got {actual}");

        var look = GameContent.Shipped.Arena(PracticeStage.ArenaId).look.block;
        // The floor's top is at -3.6, so this samples 0.04 below it, inside the thin edge; the
        // next sample lies 0.2 below, in the face.
        Close(ContentValues.Color(look.edge), At(probe, 0.5f, -3.64f));          // the floor's top edge
        Close(ContentValues.Color(look.face), At(probe, 0.5f, -3.8f), 20);       // the floor's face
        var sky = At(probe, 0.5f, 4.5f);
        Assert.True(sky.B > sky.R, $"the top of the sky should be blue, is {sky}");
        var low = At(probe, 7.5f, -4.9f);                                  // beside the floor: the warm horizon
        Assert.True(low.R > 150, $"the bottom of the sky should be light and warm, is {low}");
    }
}
