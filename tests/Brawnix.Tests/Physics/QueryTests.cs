using Brawnix.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.PhysicsLayer;

[Collection("Engine")]
public class QueryTests
{
    // Three unit boxes along +X at x = 3 (layer 0), 6 (layer 9) and 9 (layer 10), all at y = 1.
    static PhysicsSim Row()
    {
        var s = new PhysicsSim(gravity: false);
        s.StaticBox("near", new Vector2(3f, 1f), Vector2.One, layer: 0);
        s.StaticBox("middle", new Vector2(6f, 1f), Vector2.One, layer: 9);
        s.StaticBox("far", new Vector2(9f, 1f), Vector2.One, layer: 10);
        return s;
    }

    [Theory]
    [InlineData(PhysicsLayers.AllLayers, "near", 2.5f)]
    [InlineData(~1, "middle", 5.5f)]              // everything but the default layer
    [InlineData(1 << 10, "far", 8.5f)]
    [InlineData((1 << 9) | (1 << 10), "middle", 5.5f)]
    public void Raycast_reports_the_closest_hit_among_the_masked_layers(int mask, string expected, float distance)
    {
        using var s = Row();
        // The direction has length 2 on purpose. The hit must still be 2.5 units away (centre 3
        // less half a width), so distance and range are in world units, not multiples of the
        // direction.
        Assert.True(Physics.Raycast(new Vector2(0f, 1f), new Vector2(2f, 0f), 20f, mask, out var hit));
        Assert.Equal(expected, hit.collider.name);
        Assert.Equal(distance, hit.distance, 3);
        Assert.Equal(new Vector2(distance, 1f), hit.point, new Tolerance(1e-3f));
        Assert.Equal(new Vector2(-1f, 0f), hit.normal, new Tolerance(1e-3f));
        Assert.Null(hit.rigidbody);
        Assert.Same(hit.collider.gameObject, hit.gameObject);
    }

    [Fact]
    public void A_path_meets_a_body_moved_into_its_way_within_the_same_step_and_passes_kinds_it_goes_through()
    {
        using var s = new PhysicsSim(gravity: false);
        var world = PhysicsWorld.For(s.W.Scene);
        var box = s.Box("Box", new Vector2(5f, 0f), new Vector2(0.4f, 1f));
        var ghost = s.Box("Ghost", new Vector2(-5f, 3f), new Vector2(0.4f, 1f));
        ghost.GetComponent<BoxCollider>()!.contactKind = 4;
        s.Frames(1);
        const int kind = 2, passes = 4;
        var from = new Vector2(0f, 3f);

        Assert.False(world.CastPath(from, Vector2.UnitX, 1f, PhysicsLayers.AllLayers, kind, passes, null, out _));   // open space
        box.position = new Vector2(0.6f, 3f);         // game code puts it in the way, no step between
        Assert.True(world.CastPath(from, Vector2.UnitX, 1f, PhysicsLayers.AllLayers, kind, passes, null, out var hit));
        Assert.Same(box.gameObject, hit.gameObject);
        Assert.Equal(0.4f, hit.distance, 3);

        ghost.position = new Vector2(0.3f, 3f);       // a kind the path passes through: not met, the box behind is
        Assert.True(world.CastPath(from, Vector2.UnitX, 1f, PhysicsLayers.AllLayers, kind, passes, null, out hit));
        Assert.Same(box.gameObject, hit.gameObject);
        Assert.False(world.CastPath(from, Vector2.UnitX, 1f, PhysicsLayers.AllLayers, kind, passes, hit.collider, out _));   // the box skipped
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_open_space_kept_from_step_to_step_follows_blocks_made_moved_reshaped_and_switched(bool moving)
    {
        using var s = new PhysicsSim(gravity: false);
        var world = PhysicsWorld.For(s.W.Scene);
        s.StaticBox("Far", new Vector2(0f, -20f), new Vector2(4f, 1f));
        s.Frames(2);
        const int kind = 2, passes = 4;
        var from = new Vector2(0f, 3f);
        bool Meets(Vector2 at, float length, out RaycastHit hit)
            => world.CastPath(at, Vector2.UnitX, length, PhysicsLayers.AllLayers, kind, passes, null, out hit);

        Assert.False(Meets(from, 1f, out _));
        var block = moving                                                                 // made
            ? s.Box("Block", new Vector2(0.8f, 3f), new Vector2(0.4f, 1f)).GetComponent<BoxCollider>()!
            : s.StaticBox("Block", new Vector2(0.8f, 3f), new Vector2(0.4f, 1f));
        Assert.True(Meets(from, 1f, out var hit));
        Assert.Equal(0.6f, hit.distance, 3);
        s.Frames(2);
        Assert.True(Meets(from, 1f, out _));

        block.transform.Position = new Vector2(5f, 3f);                                  // moved by game code
        s.Frames(1);
        Assert.False(Meets(from, 1f, out _));
        Assert.True(Meets(new Vector2(4f, 3f), 1f, out hit));
        Assert.Equal(0.8f, hit.distance, 3);

        block.size = new Vector2(6f, 1f);                                                // reshaped: 2 … 8
        s.Frames(1);
        Assert.True(Meets(from, 2.5f, out hit));
        Assert.Equal(2f, hit.distance, 3);

        var cases = new (string name, Action off, Action on)[]
        {
            ("switched off", () => block.enabled = false, () => block.enabled = true),
            ("a trigger", () => block.isTrigger = true, () => block.isTrigger = false),
            ("a kind passed through", () => block.contactKind = passes, () => block.contactKind = 0),
        };
        foreach (var (name, off, on) in cases)
        {
            off();
            s.Frames(1);
            Assert.False(Meets(from, 2.5f, out _), name);
            s.StaticBox("Elsewhere " + name, new Vector2(0f, -30f), Vector2.One);          // the world changes meanwhile
            s.Frames(1);
            Assert.False(Meets(from, 2.5f, out _), name);
            on();
            s.Frames(1);
            Assert.True(Meets(from, 2.5f, out hit), name + ", back");
            Assert.Equal(2f, hit.distance, 3);
        }
    }

    // a static block spanning x 1 … 2, y 0 … 1 (a polygon's skin of 0.01 round it) and a ball of radius
    // 0.25 at (2.3, 1.6) in the cells of its corner; paths (radius 0) and circles along +X from (x, y)
    // for `length` units, nearly touching or just reaching
    [Theory]
    [InlineData(0f, 1.01f, 0f, 3f, "", 0f)]              // just above the block, below the ball
    [InlineData(0f, 0.99f, 0f, 3f, "Block", 1f)]
    [InlineData(0f, 0.5f, 0f, 0.99f, "", 0f)]            // stops short of the face
    [InlineData(0f, 0.5f, 0f, 1.01f, "Block", 1f)]
    [InlineData(0f, 1.6f, 0f, 3f, "Ball", 2.05f)]
    [InlineData(0f, 1.13f, 0.1f, 3f, "", 0f)]            // a circle between the block and the ball
    [InlineData(0f, 1.1f, 0.1f, 3f, "Block", 0.95f)]     // grazing the block's corner
    [InlineData(0f, 0.5f, 0.1f, 0.88f, "", 0f)]
    [InlineData(0f, 0.5f, 0.1f, 0.9f, "Block", 0.89f)]
    public void Paths_beside_a_shape_in_its_cells_are_free_and_paths_reaching_it_meet_it(float x, float y, float radius, float length, string expected, float distance)
    {
        using var s = new PhysicsSim(gravity: false);
        var world = PhysicsWorld.For(s.W.Scene);
        s.StaticBox("Block", new Vector2(1.5f, 0.5f), Vector2.One);
        s.Ball("Ball", new Vector2(2.3f, 1.6f));
        s.Frames(1);
        var from = new Vector2(x, y);
        bool met = radius > 0f
            ? world.CastCircle(from, radius, Vector2.UnitX, length, PhysicsLayers.AllLayers, 2, 4, null, out var hit)
            : world.CastPath(from, Vector2.UnitX, length, PhysicsLayers.AllLayers, 2, 4, null, out hit);
        Assert.Equal(expected != "", met);
        if (!met) return;
        Assert.Equal(expected, hit.collider.name);
        Assert.Equal(distance, hit.distance, 2);
    }

    // a circle of radius 0.2 cast from (x, y) along (dx, dy) for 3 units, past a static box 2 × 2 centred
    // on the origin turned by `turn` degrees, a static round post of radius 0.5 at (0, 5) and a moving
    // box 0.4 × 0.4 at (5, 0): what it meets, how far its centre gets, the normal there
    [Theory]
    [InlineData(-3f, 0f, 1f, 0f, 0f, "Block", 1.79f, -1f, 0f)]         // square onto a face (its 0.01 skin counts as solid)
    [InlineData(-1.5f, 1.5f, 1f, 0f, 0f, "", 0f, 0f, 0f)]              // passes above the face…
    [InlineData(-1.5f, 1.1f, 1f, 0f, 0f, "Block", 0.3153f, -0.88f, 0.476f)] // …but not the corner it grazes
    [InlineData(0f, 3f, 0f, -1f, 45f, "Block", 1.376f, 0f, 1f)]        // onto the top corner of the turned block
    [InlineData(0f, 2f, 0f, 1f, 0f, "Post", 2.3f, 0f, -1f)]            // onto the round post
    [InlineData(0f, 1.15f, 0f, 1f, 0f, "", 0f, 0f, 0f)]                // overlapping a static face, moving away: free (the post is out of reach)
    [InlineData(0f, 1.15f, 0f, -1f, 0f, "Block", 0f, 0f, 1f)]          // overlapping it, moving in: met at once
    [InlineData(4.7f, 0f, 0f, 1f, 0f, "Mover", 0f, -1f, 0f)]           // overlapping a moving body: met at once whichever way it goes
    public void A_cast_circle_meets_faces_corners_and_round_shapes_where_its_edge_touches_them(float x, float y, float dx, float dy, float turn, string expected, float distance, float nx, float ny)
    {
        using var s = new PhysicsSim(gravity: false);
        var world = PhysicsWorld.For(s.W.Scene);
        var block = s.StaticBox("Block", Vector2.Zero, new Vector2(2f, 2f));
        block.transform.Rotation = MathHelper.ToRadians(turn);
        var post = s.W.Object("Post");
        post.transform.Position = new Vector2(0f, 5f);
        post.AddComponent<CircleCollider>().radius = 0.5f;
        s.Box("Mover", new Vector2(5f, 0f), new Vector2(0.4f, 0.4f));
        s.Frames(1);

        var from = new Vector2(x, y);
        var dir = Vector2.Normalize(new Vector2(dx, dy));
        bool met = world.CastCircle(from, 0.2f, dir, 3f, PhysicsLayers.AllLayers, 2, 4, null, out var hit);
        if (expected.Length == 0)
        {
            Assert.False(met);
            return;
        }
        Assert.True(met);
        Assert.Equal(expected, hit.collider.name);
        Assert.Equal(distance, hit.distance, 2);
        if (nx != 0f || ny != 0f) Assert.Equal(new Vector2(nx, ny), hit.normal, new Tolerance(2e-3f));
        Assert.Equal(from + dir * hit.distance - hit.normal * 0.2f, hit.point, new Tolerance(1e-3f));
    }

    [Fact]
    public void Raycast_misses_beyond_its_length_and_skips_triggers_and_switched_off_colliders()
    {
        using var s = Row();
        // The nearest face is at x = 2.5, so a ray of 2.4 stops 0.1 short. The next two calls look
        // away from the boxes and along a zero direction, which counts as a miss.
        Assert.False(Physics.Raycast(new Vector2(0f, 1f), Vector2.UnitX, 2.4f, PhysicsLayers.AllLayers, out _));
        Assert.False(Physics.Raycast(new Vector2(0f, 1f), -Vector2.UnitX, 50f, PhysicsLayers.AllLayers, out _));
        Assert.False(Physics.Raycast(new Vector2(0f, 1f), Vector2.Zero, 50f, PhysicsLayers.AllLayers, out _));

        // Spans x = 1 to 2, in front of "near", so it would be the first hit if triggers were not
        // skipped. No frame runs in this test: each change has to show in the very next query.
        var trigger = s.StaticBox("flame", new Vector2(1.5f, 1f), Vector2.One);
        trigger.isTrigger = true;
        Assert.True(Physics.Raycast(new Vector2(0f, 1f), Vector2.UnitX, 20f, PhysicsLayers.AllLayers, out var hit));
        Assert.Equal("near", hit.collider.name);
        Assert.True(Physics.Raycast(new Vector2(0f, 1f), Vector2.UnitX, 20f, PhysicsLayers.AllLayers, out hit, includeTriggers: true));
        Assert.Equal("flame", hit.collider.name);

        s.Scene.Find("near")!.GetComponent<BoxCollider>()!.enabled = false;
        Assert.True(Physics.Raycast(new Vector2(0f, 1f), Vector2.UnitX, 20f, PhysicsLayers.AllLayers, out hit));
        Assert.Equal("middle", hit.collider.name);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first()
    {
        using var s = Row();
        var hits = new List<RaycastHit> { default };           // old content is cleared
        int n = Physics.RaycastAll(new Vector2(0f, 1f), Vector2.UnitX, 20f, PhysicsLayers.AllLayers, hits);
        Assert.Equal(3, n);
        Assert.Equal(["near", "middle", "far"], hits.Select(h => h.collider.name));
        Assert.Equal([2.5f, 5.5f, 8.5f], hits.Select(h => MathF.Round(h.distance, 3)));

        // The shift binds before the |, so the mask holds layers 10 and 0. "middle" is masked out,
        // and "far" at 8.5 lies beyond the length of 7.
        n = Physics.RaycastAll(new Vector2(0f, 1f), Vector2.UnitX, 7f, 1 << 10 | 1, hits);
        Assert.Equal(["near"], hits.Select(h => h.collider.name));
    }

    [Fact]
    public void A_ray_finds_a_moving_body_where_the_last_step_left_it()
    {
        using var s = new PhysicsSim();
        var rb = s.Box("crate", new Vector2(0f, 5f), layer: 11);
        s.Frames(30);
        Assert.True(Physics.Raycast(new Vector2(0f, 20f), -Vector2.UnitY, 50f, 1 << 11, out var hit));
        Assert.Same(rb, hit.rigidbody);
        // The ray comes from above, so it meets the top face, half a unit over the body's centre.
        Assert.Equal(rb.position.Y + 0.5f, hit.point.Y, 2);
    }

    [Fact]
    public void OverlapCircle_tests_the_true_shapes_not_their_bounding_boxes()
    {
        using var s = new PhysicsSim(gravity: false);
        // a diamond: a unit box turned 45°, centre (2, 0); its bounding box reaches x = 2 − 0.707
        var diamond = s.StaticBox("diamond", new Vector2(2f, 0f), Vector2.One);
        diamond.transform.Rotation = MathF.PI / 4f;
        // The box was created unturned, so it is refreshed after the rotation; the empty result
        // below depends on the collider standing at 45°.
        diamond.Refresh();
        var touched = s.StaticBox("touched", new Vector2(-1.8f, 0f), Vector2.One);
        var fighter = s.Box("fighter", new Vector2(0f, 1.4f), Vector2.One, layer: 9);
        var results = new List<Collider>();
        s.Frames(1);

        // circle at (1.1, 0.55) r 0.3: inside the diamond's box (x ≥ 1.29 − 0.3) but clear of its edge
        int n = Physics.OverlapCircle(new Vector2(1.1f, 0.55f), 0.3f, PhysicsLayers.AllLayers, results);
        // The diamond's edge is where |x − 2| + |y| = 0.707. The circle's centre gives 0.9 + 0.55
        // = 1.45, so it is (1.45 − 0.707) / √2 ≈ 0.53 from the edge, more than the radius of 0.3.
        Assert.Equal(0, n);
        Assert.Equal(0, Physics.OverlapCircle(new Vector2(1.1f, 0.55f), 0.3f, PhysicsLayers.AllLayers, results));

        n = Physics.OverlapCircle(new Vector2(0f, 0f), 1.5f, PhysicsLayers.AllLayers, results);
        Assert.Equal(3, n);                                    // touched (to x −1.3), fighter (from y 0.9), diamond (from x 1.29)
        Assert.Contains(diamond, results);
        Assert.Contains(touched, results);
        Assert.Contains(fighter.GetComponent<BoxCollider>()!, results);

        // The list still holds three colliders from the last query, so the exact match also proves
        // that it is cleared first.
        n = Physics.OverlapCircle(new Vector2(0f, 0f), 1.5f, 1 << 9, results);
        Assert.Equal([fighter.GetComponent<BoxCollider>()!], results);
    }
}
