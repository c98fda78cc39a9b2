/*
 * Checks that the walls around the camera's view land where the view's size puts them, and that
 * they stop rays and a thrown ball. Build makes a gravity-free world with a camera and a
 * CreateEdge at the same point and steps one frame; three tests then read the edges found there.
 * The last two make their own worlds: one has no camera, the other hands ready-made walls to a
 * BoxController.
 */
using Brawnix.Arena;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Arena;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters because Physics.Raycast
/// and Log.OnLine are static and not reached through a test's own world.
/// </summary>
[Collection("Engine")]
public class EdgeTests
{
    /// <summary>
    /// Half the width of a 16:9 view whose half height is 5, so the whole view measures 2 * W by 10
    /// units.
    /// </summary>
    const float W = 5f * 16f / 9f;   // 8.889

    static void Near(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The caller owns the returned world and has to dispose it.
    /// </summary>
    static (TestWorld w, CreateEdge edges) Build(Vector2 cameraAt)
    {
        var w = new TestWorld();
        PhysicsWorld.Attach(w.Engine).Gravity = Vector2.Zero;
        // The camera comes before the edges because CreateEdge works out its screen size while
        // AddComponent runs, as the test without a camera shows.
        var cam = w.Object("Main Camera").AddComponent<WorldCamera>();
        cam.transform.LocalPosition = cameraAt;
        var root = w.Object("Edges");
        root.transform.LocalPosition = cameraAt;   // placed at the centre of the camera's view
        var edges = root.AddComponent<CreateEdge>();
        w.Frames(1);
        return (w, edges);
    }

    /// <summary>
    /// Top's centre at 8.25 and height of 4 put its lower face at 8.25 - 2 = 6.25, which is 1.25
    /// above the view. The side walls, 4 wide and centred at W + 2, have their inner faces exactly
    /// at W.
    /// </summary>
    [Theory]
    //            name,     tag,           local X,  local Y, scale X, scale Y
    [InlineData("Top", "GameBound", 0f, 8.25f, 2 * W, 4f)]
    [InlineData("Bottom", "KillOnTouch", 0f, -8.25f, 2 * W, 4f)]
    [InlineData("Right", "GameBound", W + 2f, 0f, 4f, 15f)]
    [InlineData("Left", "GameBound", -W - 2f, 0f, 4f, 15f)]
    public void The_four_edges_sit_just_outside_a_16_by_9_view(string name, string tag, float x, float y, float sx, float sy)
    {
        var (w, edges) = Build(Vector2.Zero);
        using (w)
        {
            Assert.Equal(W, edges.screenSize.X, 3);
            Assert.Equal(5f, edges.screenSize.Y, 3);
            var edge = edges.gameObject.FindChild(name);
            Assert.NotNull(edge);
            Assert.Equal(tag, edge!.tag);
            // Written as a number, so a changed layer constant fails here; the ray mask in
            // PracticeArenaTests relies on the same 17.
            Assert.Equal(17, edge.Layer);
            Assert.Equal(x, edge.transform.LocalPosition.X, 3);
            Assert.Equal(y, edge.transform.LocalPosition.Y, 3);
            Assert.Equal(sx, edge.transform.LocalScale.X, 3);
            Assert.Equal(sy, edge.transform.LocalScale.Y, 3);
            Assert.NotNull(edge.GetComponent<BoxCollider>());
        }
    }

    [Theory]
    //   ray direction, distance to the first edge face (from the view's centre)
    [InlineData(1f, 0f, W, "Right")]
    [InlineData(-1f, 0f, W, "Left")]
    [InlineData(0f, 1f, 6.25f, "Top")]      // 1.25 × H
    [InlineData(0f, -1f, 6.25f, "Bottom")]
    public void The_edge_colliders_are_solid_where_they_are_drawn_up(float dx, float dy, float distance, string name)
    {
        var camAt = new Vector2(3f, -1f);   // the view's centre need not be the origin
        var (w, _) = Build(camAt);
        using (w)
        {
            Assert.True(Physics.Raycast(camAt, new Vector2(dx, dy), 50f, 1 << CreateEdge.EdgeLayer, out var hit));
            Assert.Equal(name, hit.gameObject!.name);
            Assert.Equal(distance, hit.distance, 2);
        }
    }

    [Fact]
    public void A_ball_thrown_at_a_side_wall_stays_in_the_arena()
    {
        var (w, _) = Build(Vector2.Zero);
        using (w)
        {
            var ball = w.Object("Ball");
            var rb = ball.AddComponent<RigidBody>();
            ball.AddComponent<CircleCollider>().radius = 0.2f;
            w.Frames(1);
            // At 30 units per second the ball covers 0.5 in a step, so it meets the wall after
            // about 18 of the 60 frames and has the rest to be pushed out.
            rb.velocity = new Vector2(30f, 0f);
            float maxX = 0f;
            for (int i = 0; i < 60; i++) { w.Frames(1); maxX = MathF.Max(maxX, ball.transform.Position.X); }
            // a ball is not swept between steps: it may sink into the wall by one step's travel, then is pushed out
            Assert.True(maxX < W + 30f / 60f, $"the ball reached X = {maxX}");
            float x = ball.transform.Position.X;
            // Touching the face puts the centre at W - 0.2 = 8.689. The check allows 0.02 of
            // remaining overlap on one side and 0.8 of rebound on the other.
            Assert.True(x < W - 0.2f + 0.02f && x > W - 1f, $"the ball came to rest at X = {x}, not against the wall's face");
        }
    }

    [Fact]
    public void Without_a_camera_the_standard_view_is_used_and_a_warning_logged()
    {
        using var w = new TestWorld();
        var lines = new List<string>();
        void Listen(string l) => lines.Add(l);
        // Added before CreateEdge, whose warning comes out during AddComponent. The event is
        // static, so the finally block takes the listener off again even when an assertion throws.
        Log.OnLine += Listen;
        try
        {
            var edges = w.Object("Edges").AddComponent<CreateEdge>();
            Assert.Equal(W, edges.screenSize.X, 3);
            Assert.Equal(5f, edges.screenSize.Y, 3);
            Assert.Contains(lines, l => l.Contains("no camera"));
        }
        finally { Log.OnLine -= Listen; }
    }

    [Fact]
    public void The_variant_places_given_walls_around_the_camera_and_builds_no_roof()
    {
        using var w = new TestWorld();
        var cam = w.Object("Main Camera").AddComponent<WorldCamera>();
        cam.transform.LocalPosition = new Vector2(1f, 2f);
        var right = w.Object("R"); right.AddComponent<BoxCollider>();
        var left = w.Object("L"); left.AddComponent<BoxCollider>();
        var bottom = w.Object("B"); bottom.AddComponent<BoxCollider>();
        var holder = w.Object("Walls");
        // Kept inactive while the three wall references are filled in, so the controller does not
        // run without them. SetActive(true) then places the walls at once, with no frame stepped.
        holder.SetActive(false);
        var box = holder.AddComponent<BoxController>();
        box.rightCollider = right.transform;
        box.leftCollider = left.transform;
        box.bottomCollider = bottom.transform;
        holder.SetActive(true);

        Assert.Same(holder, right.Parent);
        Near(new Vector2(1f + W + 2f, 2f), right.transform.Position);
        Near(new Vector2(1f - W - 2f, 2f), left.transform.Position);
        // The centre is at 2 - 5 - 2 = -5 and the wall is 4 high, so its upper face lies at -3,
        // right on the view's lower border.
        Near(new Vector2(1f, 2f - 5f - 2f), bottom.transform.Position);
        Near(new Vector2(4f, 10f), right.transform.LocalScale);
        Near(new Vector2(2f * W, 4f), bottom.transform.LocalScale);
        Assert.Equal(3, holder.Children.Count);
    }
}
