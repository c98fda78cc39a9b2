using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.PhysicsLayer;

[Collection("Engine")]
public class ColliderFrameTests
{
    // A child shape rebuilt in the frame its body's object was moved by game code (a held gun mirrored
    // with its holder and flipped upright) sits where its object is, not off by the move: the body only
    // follows the object at the next step.
    [Theory]
    [InlineData(0f, 0f)]           // rebuilt, nothing moved
    [InlineData(-2.4f, 0f)]        // moved across
    [InlineData(-2.4f, 3.1416f)]   // moved across and turned round
    public void A_child_shape_rebuilt_after_its_body_was_moved_sits_on_its_object(float dx, float turn)
    {
        using var sim = new PhysicsSim(gravity: false);
        var root = sim.W.Object("Gun");
        root.transform.Position = new Vector2(1f, 2f);
        var rb = root.AddComponent<RigidBody>();
        root.AddComponent<BoxCollider>().size = new Vector2(0.4f, 0.1f);
        var grip = new GameObject("Grip", root);
        grip.transform.LocalPosition = new Vector2(0f, -0.3f);
        var box = grip.AddComponent<BoxCollider>();
        box.size = new Vector2(0.1f, 0.1f);
        sim.Frames(2);

        root.transform.Position = new Vector2(1f + dx, 2f);
        root.transform.Rotation = turn;
        grip.transform.LocalPosition = new Vector2(0f, 0.3f);   // mirrored top to bottom
        box.Refresh();
        sim.Frames(1);

        var at = grip.transform.Position;
        Assert.True(box.OverlapPoint(at), $"the grip's shape is not at its object {at}");
        Assert.Equal(root.transform.Position.X, rb.WorldCenter.X, 1);
    }

    // A gun turned back and forth with its holder: each mirror puts the shape where its object is, the
    // body's mass stays, going back to a pose made before makes nothing new, and a size change is never
    // undone by a shape kept from before it.
    [Fact]
    public void A_shape_mirrored_back_and_forth_sits_on_its_object_and_makes_nothing_new()
    {
        using var sim = new PhysicsSim(gravity: false);
        var root = sim.W.Object("Gun");
        root.transform.Position = new Vector2(1f, 2f);
        var rb = root.AddComponent<RigidBody>();
        root.AddComponent<BoxCollider>().size = new Vector2(0.4f, 0.1f);
        var grip = new GameObject("Grip", root);
        grip.transform.LocalPosition = new Vector2(0f, -0.3f);
        var box = grip.AddComponent<BoxCollider>();
        box.size = new Vector2(0.1f, 0.1f);
        sim.Frames(2);
        float mass = rb.mass;

        void Mirror(float flip)
        {
            grip.transform.LocalPosition = new Vector2(0f, -0.3f * flip);
            box.Refresh();
        }
        // one turn a frame, as a holder turns (the engine's step empties its list of moved shapes)
        void Turns(int n) { for (int i = 0; i < n; i++) { Mirror(i % 2 == 0 ? -1f : 1f); sim.Frames(1); } }
        Turns(6);   // both poses made once, and the code warmed
        // what our side makes (the engine's own step, which allocates as it pleases, apart)
        var world = PhysicsWorld.For(sim.W.Scene);
        long before = GC.GetAllocatedBytesForCurrentThread(), engine = world.AetherAllocatedBytes;
        Turns(100);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before - (world.AetherAllocatedBytes - engine));

        foreach (float flip in new[] { -1f, 1f, -1f })
        {
            Mirror(flip);
            var at = root.transform.Position + new Vector2(0f, -0.3f * flip);
            Assert.True(box.OverlapPoint(at), $"mirrored {flip}: the grip's shape is not at its object");
            Assert.False(box.OverlapPoint(root.transform.Position + new Vector2(0f, 0.3f * flip)), $"mirrored {flip}: a shape stayed at the other pose");
            Assert.Equal(mass, rb.mass, 4);
        }

        // a larger grip: the poses kept from before are not brought back
        box.size = new Vector2(0.3f, 0.3f);
        Mirror(1f);
        Assert.True(box.OverlapPoint(root.transform.Position + new Vector2(0.13f, -0.3f)), "the larger grip is not there");
        Assert.True(rb.mass > mass, "the larger grip did not add to the mass");
    }
}
