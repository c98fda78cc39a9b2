/*
 * Checks that WeatherSelector chooses evenly between its particle systems and clear skies, copes
 * with having no systems, and swaps one weather for the next. The tests call SetRandomWeather
 * repeatedly and compare Current with what the systems are doing; -1 stands for clear skies.
 */
using Brawnix.Content;
using Brawnix.Arena;
using Brawnix.Platform;
using Brawnix.Platform.Rendering;

namespace Brawnix.Tests.Arena;

[Collection("Engine")]
public class WeatherTests
{
    [Fact]
    public void Each_of_three_systems_and_clear_skies_come_up_equally_often()
    {
        using var w = new TestWorld(seed: 7);
        var root = w.Object("Weather");
        var selector = root.AddComponent<WeatherSelector>();
        selector.Weather = new ParticleSystem[3];
        // Not playing on awake means that a system emits only once the selector has started it, so
        // isEmitting shows the selector's choice.
        for (int k = 0; k < 3; k++) selector.Weather[k] = w.Object("Weather" + k, root).AddComponent(new ParticleSystem { playOnAwake = false });

        // Slots 0 to 2 count the systems and slot 3 counts clear skies.
        var counts = new int[4];
        const int draws = 4000;
        for (int i = 0; i < draws; i++)
        {
            selector.SetRandomWeather();
            int emitting = 0, which = 3;
            for (int k = 0; k < 3; k++)
                if (selector.Weather[k].isEmitting) { emitting++; which = k; }
            Assert.True(emitting <= 1, "two weathers at once");
            Assert.Equal(which == 3 ? -1 : which, selector.Current);
            counts[which]++;
        }
        // Expected 1000 each; the standard deviation is about 27, so 850..1150 is over five of them.
        foreach (int c in counts) Assert.InRange(c, 850, 1150);
    }

    [Fact]
    public void With_no_systems_there_is_never_weather()
    {
        using var w = new TestWorld();
        var selector = w.Object("Weather").AddComponent<WeatherSelector>();
        for (int i = 0; i < 50; i++)
        {
            selector.SetRandomWeather();
            Assert.Equal(-1, selector.Current);
        }
    }

    [Fact]
    public void A_new_weather_stops_the_old_one_and_starts_full()
    {
        using var w = new TestWorld(seed: 3);
        var root = w.Object("Weather");
        var selector = root.AddComponent<WeatherSelector>();
        selector.Weather = ParticlePresets.Weather(root);
        w.Frames(1);
        int previous = -1;
        for (int i = 0; i < 30; i++)
        {
            selector.SetRandomWeather();
            // Drawing the same weather twice in a row is allowed, and then it may go on emitting,
            // so that case is left out.
            if (previous >= 0 && previous != selector.Current) Assert.False(selector.Weather[previous].isEmitting);
            if (selector.Current >= 0)
            {
                var ps = selector.Weather[selector.Current];
                // No frame has run since the draw, so these particles must have been put there by
                // the start itself and not emitted over time.
                Assert.True(ps.particleCount > ps.maxParticles / 4, $"{ps.name} started with {ps.particleCount} particles");
            }
            previous = selector.Current;
            // Lets the weather run for a while, so the next draw replaces one that is under way.
            w.Frames(5);
        }
    }
}
