/*
 * Checks the order in which ParticleColorChanger goes through its effects and gradients, and what
 * it does when a list is empty. The first test predicts the changer's shuffle by running the same
 * shuffle on copies from the same seed, then compares both lists and follows six pairs.
 */
using Brawnix.Arena;
using Brawnix.Platform;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Arena;

[Collection("Engine")]
public class ParticleColorChangerTests
{
    [Fact]
    public void Effects_and_gradients_advance_together_each_wrapping_at_its_own_count()
    {
        using var w = new TestWorld(seed: 11);
        var root = w.Object("Backdrop");
        var effects = new List<ParticleSystem>();
        for (int i = 0; i < 3; i++) effects.Add(w.Object("Effect" + i, root).AddComponent<ParticleSystem>());
        var grads = new List<ColorGradient>
        {
            new(Color.Red, Color.Orange), new(Color.Blue, Color.Cyan),
        };
        var changer = root.AddComponent<ParticleColorChanger>();
        changer.allParticles = new List<ParticleSystem>(effects);
        changer.allGrads = new List<ColorGradient>(grads);

        // The same draws from the shared generator give the order the changer will use.
        GameRandom.Seed(11);
        // The copies are shuffled effects first, then gradients. The changer has to draw in that
        // order too, or its lists will differ from these.
        var expectedEffects = new List<ParticleSystem>(effects);
        var expectedGrads = new List<ColorGradient>(grads);
        GameUtils.Shuffle(expectedEffects);
        GameUtils.Shuffle(expectedGrads);
        // Puts the generator back to where the copies were shuffled from, so nothing may draw from
        // it between here and the changer's start.
        GameRandom.Seed(11);

        w.Frames(1);   // start: shuffle, then the first pair
        Assert.True(changer.isInit);
        Assert.Equal(expectedEffects, changer.allParticles);
        Assert.Equal(expectedGrads, changer.allGrads);

        var seen = new List<(int effect, int grad)>();
        for (int round = 0; round < 6; round++)
        {
            // The first frame has already set the pair for round 0; a call in that round would
            // skip (0, 0).
            if (round > 0) changer.SetParticleAndColor();
            seen.Add((changer.activeBG, changer.activeColor));
            var active = changer.allParticles[changer.activeBG];
            for (int k = 0; k < 3; k++)
                Assert.Equal(changer.allParticles[k] == active, changer.allParticles[k].gameObject.activeSelf);
            Assert.Equal(GradientMode.RandomColor, active.startColor.mode);
            Assert.Same(changer.allGrads[changer.activeColor], active.startColor.gradient);
        }
        // With three effects and two gradients the indexes wrap separately, so all 3 × 2 = 6 pairs
        // come up before the first would return.
        Assert.Equal([(0, 0), (1, 1), (2, 0), (0, 1), (1, 0), (2, 1)], seen);
    }

    [Fact]
    public void Empty_lists_change_nothing_and_no_gradient_keeps_the_effect_colour()
    {
        using var w = new TestWorld();
        var empty = w.Object("Empty").AddComponent<ParticleColorChanger>();
        w.Frames(1);
        // The index stays at -1 as long as there is no effect to choose.
        Assert.Equal(-1, empty.activeBG);

        var root = w.Object("OneEffect");
        var ps = w.Object("Effect", root).AddComponent<ParticleSystem>();
        ps.startColor = Color.Green;
        var changer = root.AddComponent<ParticleColorChanger>();
        changer.allParticles.Add(ps);
        w.Frames(1);
        Assert.Equal(0, changer.activeBG);
        Assert.True(ps.gameObject.activeSelf);
        Assert.Equal(Color.Green, ps.startColor.color);
    }
}
