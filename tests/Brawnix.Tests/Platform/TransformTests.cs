using Brawnix.Platform;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Platform;

[Collection("Engine")]
public class TransformTests
{
    const float Eps = 1e-4f;

    /// <summary>
    /// Compares by distance, because turning by a quarter through sine and cosine leaves small
    /// rounding errors that exact equality would reject.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
    }

    /// <summary>Root at (10, 0) turned a quarter (counter-clockwise) and scaled 2; arm at local (1, 0);
    /// hand at local (0, 1) on the arm.</summary>
    sealed class Chain : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly Transform Root, Arm, Hand;

        public Chain()
        {
            Root = World.Object("root").transform;
            Arm = World.Object("arm", Root.gameObject).transform;
            Hand = World.Object("hand", Arm.gameObject).transform;
            Root.LocalPosition = new Vector2(10, 0);
            Root.LocalRotation = MathHelper.PiOver2;
            Root.LocalScale = new Vector2(2, 2);
            Arm.LocalPosition = new Vector2(1, 0);
            Hand.LocalPosition = new Vector2(0, 1);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void World_values_follow_the_whole_parent_chain()
    {
        using var c = new Chain();
        Near(new Vector2(10, 2), c.Arm.Position);    // (1, 0) scaled 2 and turned a quarter is (0, 2)
        Near(new Vector2(8, 2), c.Hand.Position);    // (0, 1) scaled 2 and turned is (−2, 0)
        // The hand and arm have no rotation of their own, so the root's quarter turn arrives
        // unchanged.
        Assert.Equal(MathHelper.PiOver2, c.Hand.Rotation, 5);
        Assert.Equal(new Vector2(2, 2), c.Hand.LossyScale);
    }

    [Theory]
    [InlineData("position")]
    [InlineData("rotation")]
    [InlineData("turn")]      // turned on to another angle, not back to none
    [InlineData("scale")]
    [InlineData("arm")]
    public void A_change_up_the_chain_reaches_what_was_already_read_below(string change)
    {
        using var c = new Chain();
        _ = c.Hand.Position;   // read once: the world values are now kept
        _ = c.Arm.Position;
        Vector2 expected;
        switch (change)
        {
            case "position":
                c.Root.LocalPosition = new Vector2(0, 5);
                expected = new Vector2(-2, 7);
                break;
            case "rotation":
                c.Root.LocalRotation = 0f;
                expected = new Vector2(12, 2);
                break;
            case "turn":
                c.Root.LocalRotation = MathHelper.Pi;
                expected = new Vector2(8, -2);
                break;
            case "scale":
                c.Root.LocalScale = new Vector2(3, 3);
                expected = new Vector2(7, 3);
                break;
            default:
                c.Arm.LocalPosition = new Vector2(2, 0);
                expected = new Vector2(8, 4);
                break;
        }
        Near(expected, c.Hand.Position);
        Near(expected, c.Arm.TransformPoint(new Vector2(0, 1)));
        Near(new Vector2(0, 1), c.Arm.InverseTransformPoint(expected));
    }

    [Fact]
    public void Moves_made_while_nothing_below_was_read_still_reach_it()
    {
        // a move that finds everything below already stale does not walk it again: whatever is read
        // in between (all of the chain, part of it, an object just put under it) must follow later moves
        using var c = new Chain();
        c.Root.LocalPosition = new Vector2(0, 5);
        c.Root.LocalPosition = new Vector2(0, 6);
        Near(new Vector2(-2, 8), c.Hand.Position);
        c.Root.LocalPosition = new Vector2(0, 7);
        Near(new Vector2(0, 9), c.Arm.Position);      // the arm read, the hand left stale
        c.Root.LocalPosition = new Vector2(0, 8);
        c.Root.LocalPosition = new Vector2(0, 9);
        Near(new Vector2(0, 11), c.Arm.Position);
        Near(new Vector2(-2, 11), c.Hand.Position);

        var other = c.World.Object("other").transform;
        other.LocalPosition = new Vector2(1, 1);
        _ = other.Position;
        c.Root.LocalPosition = Vector2.Zero;
        other.gameObject.SetParent(c.Root.gameObject);
        Near(new Vector2(-2, 2), other.Position);
        c.Root.LocalPosition = new Vector2(0, 1);
        Near(new Vector2(-2, 3), other.Position);
        Near(new Vector2(-2, 3), c.Hand.Position);
    }

    [Fact]
    public void Moving_to_another_parent_or_to_none_takes_the_new_chain()
    {
        using var c = new Chain();
        var other = c.World.Object("other").transform;
        other.LocalPosition = new Vector2(-5, -5);
        _ = c.Hand.Position;

        c.Arm.gameObject.SetParent(other.gameObject);
        // The arm is at (−5, −5) + (1, 0) = (−4, −5), with the hand one unit above it.
        Near(new Vector2(-4, -4), c.Hand.Position);   // unturned and unscaled now
        Assert.Equal(0f, c.Hand.Rotation);

        c.Arm.gameObject.SetParent(null, keepWorldPosition: true);
        Near(new Vector2(-4, -5), c.Arm.Position);     // kept where it was in the world
        Near(new Vector2(-4, -4), c.Hand.Position);
        other.LocalPosition = Vector2.Zero;
        Near(new Vector2(-4, -4), c.Hand.Position);    // no longer follows its old parent
    }

    [Fact]
    public void Setting_a_world_position_and_rotation_under_a_turned_scaled_parent_reads_back()
    {
        using var c = new Chain();
        c.Hand.Position = new Vector2(3, -7);
        // Set after the position, so the check below also shows that turning the hand doesn't move
        // it.
        c.Hand.Rotation = 1.25f;
        Near(new Vector2(3, -7), c.Hand.Position);
        Assert.Equal(1.25f, c.Hand.Rotation, 5);
        // The local values are in the arm's frame: the world offset (−7, −9) from the arm, turned back
        // a quarter and halved.
        Near(new Vector2(-4.5f, 3.5f), c.Hand.LocalPosition);
    }

    [Fact]
    public void Setting_a_position_from_its_two_numbers_is_setting_it_whole()
    {
        using var c = new Chain();
        c.Hand.SetPosition(3f, -7f);
        Near(new Vector2(3, -7), c.Hand.Position);
        Near(new Vector2(-4.5f, 3.5f), c.Hand.LocalPosition);   // in the arm's frame, as above
        _ = c.Hand.Position;
        c.Root.SetPosition(0f, 5f);
        Assert.Equal(new Vector2(0, 5), c.Root.LocalPosition);
        Near(new Vector2(-7, -2), c.Hand.Position);             // the hand follows the root's move
    }

    [Fact]
    public void Reading_and_moving_allocate_nothing()
    {
        using var c = new Chain();
        // Read before the counter is taken, so that anything allocated by this first read isn't
        // charged to the loop.
        _ = c.Hand.Position;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // Moving the root on every pass makes the kept values below it out of date, so the
            // loop measures recomputing them and not just returning them.
            c.Root.LocalPosition = new Vector2(i, 0);
            _ = c.Hand.Position + c.Hand.TransformPoint(Vector2.One) + c.Arm.InverseTransformPoint(Vector2.Zero);
            _ = c.Hand.Rotation + c.Hand.LossyScale.X;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
