/*
 * Takes an arena through its slide-in and checks which bodies Map holds as kinematic and which it
 * leaves free. One body for each case is put under a single root; the test then calls
 * PrepareToTween, steps thirty frames, calls DoneTween and reads isKinematic after both calls.
 */
using Brawnix.Arena;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Arena;

[Collection("Engine")]
public class MapTests
{
    [Fact]
    public void During_the_slide_in_bodies_are_held_except_crates_and_crumbling_platforms_stay_held()
    {
        using var w = new TestWorld();
        PhysicsWorld.Attach(w.Engine);
        var root = w.Object("Arena");
        var map = root.AddComponent<Map>();
        var rootBody = root.AddComponent<RigidBody>();
        RigidBody Part(string name, GameObject parent)
        {
            var o = w.Object(name, parent);
            var rb = o.AddComponent<RigidBody>();
            o.AddComponent<BoxCollider>();
            return rb;
        }
        var swing = Part("Swing", root);
        // Built exactly like Swing apart from its name, so the name is what makes Map leave this
        // body free.
        var crate = Part("BombCrate", root);
        var crumble = Part("Crumbly", root);
        crumble.gameObject.AddComponent<UnstablePlatf>();
        // Hangs under Swing and not directly under the root, so Map has to search below its direct
        // children to find it.
        var nested = Part("Chain", swing.gameObject);
        var hidden = Part("Hidden", root);
        hidden.gameObject.SetActive(false);
        w.Frames(1);

        map.PrepareToTween();
        Assert.True(rootBody.isKinematic);
        Assert.True(swing.isKinematic);
        Assert.True(nested.isKinematic);
        Assert.True(crumble.isKinematic);
        Assert.False(crate.isKinematic);
        Assert.False(hidden.isKinematic);   // only the arena's active objects

        float crateY = crate.transform.Position.Y, swingY = swing.transform.Position.Y;
        w.Frames(30);
        Assert.True(crate.transform.Position.Y < crateY - 0.5f, "the crate falls freely during the slide");
        Assert.Equal(swingY, swing.transform.Position.Y, 4);

        map.DoneTween();
        Assert.False(rootBody.isKinematic);
        Assert.False(swing.isKinematic);
        Assert.False(nested.isKinematic);
        Assert.True(crumble.isKinematic);
        Assert.False(crate.isKinematic);
    }
}
