/*
 * Pins which layer numbers collide, and checks that the answer is the same in either order and
 * agrees with the category and mask bits built for the physics engine. The tests call
 * PhysicsLayers and GameLayers statically, so they need no world and share no state. Layers 9 to
 * 12 ignore themselves while 9 still meets 10 and 12, and the numbers 32 and -1 collide with
 * nothing.
 */
using Brawnix.Data;
using Brawnix.Platform.Physics;
using nkast.Aether.Physics2D.Dynamics;

namespace Brawnix.Tests.PhysicsLayer;

public class LayerMatrixTests
{
    [Theory]
    [InlineData(9, 9, false)]
    [InlineData(10, 10, false)]
    [InlineData(11, 11, false)]
    [InlineData(12, 12, false)]
    [InlineData(9, 10, true)]
    [InlineData(9, 12, true)]
    [InlineData(17, 9, true)]
    [InlineData(17, 12, true)]
    [InlineData(17, 17, true)]
    [InlineData(0, 0, true)]
    [InlineData(0, 9, true)]
    [InlineData(31, 9, true)]
    [InlineData(32, 0, false)]      // out of range: nothing
    [InlineData(-1, 0, false)]
    public void Fighters_ignore_only_themselves(int a, int b, bool collide)
    {
        Assert.Equal(collide, PhysicsLayers.Collide(a, b));
        Assert.Equal(collide, PhysicsLayers.Collide(b, a));
    }

    [Fact]
    public void The_matrix_is_symmetric_and_matches_the_masks_the_engine_uses()
    {
        for (int a = 0; a < PhysicsLayers.Count; a++)
            for (int b = 0; b < PhysicsLayers.Count; b++)
            {
                Assert.Equal(PhysicsLayers.Collide(a, b), PhysicsLayers.Collide(b, a));
                // Compares with != 0 because layer 31 is the sign bit: its category is
                // int.MinValue, and > 0 would miss it.
                bool engine = ((int)PhysicsLayers.CollidesWithOf(a) & (int)PhysicsLayers.CategoryOf(b)) != 0;
                Assert.Equal(PhysicsLayers.Collide(a, b), engine);
            }
        Assert.Equal((Category)int.MinValue, PhysicsLayers.CategoryOf(31));
        Assert.Equal(-1, PhysicsLayers.CollisionMask(17));
    }

    [Fact]
    public void Layers_have_names_and_masks()
    {
        Assert.Equal(9, PhysicsLayers.NameToLayer("Fighter0"));
        Assert.Equal(12, GameLayers.FighterLayer(3));
        Assert.Equal(17, PhysicsLayers.NameToLayer("ScreenEdges"));
        Assert.Equal(-1, PhysicsLayers.NameToLayer("Nope"));
        Assert.Equal("Default", PhysicsLayers.LayerToName(0));
        // An unknown name must add no bit: NameToLayer gives -1 for it, and 1 << -1 in C# is bit
        // 31.
        Assert.Equal((1 << 9) | (1 << 17), PhysicsLayers.GetMask("Fighter0", "ScreenEdges", "Nope"));
        Assert.True(GameLayers.IsFighterLayer(10));
        Assert.False(GameLayers.IsFighterLayer(17));
    }
}
