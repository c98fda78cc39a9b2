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
}
