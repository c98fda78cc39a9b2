/*
 * Checks that a follower copies its target's world position every frame, keeps its own rotation,
 * and holds its last place once the target is destroyed.
 */
using Brawnix.Platform;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Platform;

[Collection("Engine")]
public class FollowTransformTests
{
    [Fact]
    public void It_stands_where_its_target_is_each_frame_and_stays_put_once_the_target_is_gone()
    {
        using var w = new TestWorld();
        var parent = w.Object("parent");
        parent.transform.LocalPosition = new Vector2(10, 0);
        var target = w.Object("target", parent);
        target.transform.LocalPosition = new Vector2(1, 2);
        var follower = w.Object("follower");
        follower.transform.LocalRotation = 0.5f;
        follower.AddComponent(new FollowTransform { transformToFollow = target.transform });

        w.Frames(1);
        Assert.Equal(new Vector2(11, 2), follower.transform.Position);    // the world position, not the local one
        // With the parent at x = 10 the target's world position becomes (10 - 3, 4) = (7, 4).
        target.transform.LocalPosition = new Vector2(-3, 4);
        w.Frames(1);
        Assert.Equal(new Vector2(7, 4), follower.transform.Position);
        Assert.Equal(0.5f, follower.transform.LocalRotation);            // only the position follows

        GameObject.Destroy(target);
        // Two frames, so that the follower also updates with a target that is already gone; it
        // must neither throw nor jump to the origin.
        w.Frames(2);
        Assert.Equal(new Vector2(7, 4), follower.transform.Position);
    }
}
