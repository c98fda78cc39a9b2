using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Scenarios;

namespace Brawnix.Tests.PhysicsLayer;

/// <summary>
/// A stickman thrown at 25–32 units/s (every part) down onto, up into and sideways into both platforms
/// of the practice arena, at several angles, spinning, alive and limp, never ends with a part through
/// a platform or inside it. Watched from the parts' centres every step, not from contacts.
/// </summary>
[Collection("Engine")]
public class PlatformThrowTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_fighter_thrown_as_hard_as_the_strongest_blast_never_ends_up_through_a_platform(int seed)
    {
        using var w = new TestWorld(seed);
        PhysicsWorld.Attach(w.Engine);
        ArenaBuilder.Build(PracticeStage.ArenaId, null, w.Scene);
        var failed = new List<string>();
        var cases = PlatformThrow.Cases();
        foreach (var c in cases)
        {
            var slab = PlatformThrow.Find(w.Scene, c.Platform);
            Assert.True(slab.Thickness >= PhysicsWorld.MinStaticThickness - 1e-4f);
            var t = new PlatformThrow(w.Scene, slab, c);
            w.Frames(1);
            t.Launch();
            Assert.True(t.SlowestAtThrow >= PlatformThrow.MinSpeed - 1e-3f);
            for (int i = 0; i < 150; i++) { w.Frames(1); t.Watch(); }
            int inside = t.PartsInside();
            if (t.PartsThrough > 0 || inside > 0) failed.Add($"{c}: {t.PartsThrough} through, {inside} inside");
            GameObject.DestroyImmediate(t.Fighter.gameObject);
        }
        Assert.True(cases.Count >= 28);
        Assert.True(failed.Count == 0, string.Join("; ", failed));
    }
}
