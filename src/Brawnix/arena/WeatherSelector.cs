using Brawnix.Platform;
using Brawnix.Platform.Rendering;

namespace Brawnix.Arena;

/// <summary>Picks the arena's weather: one of its systems, or none, each equally likely.</summary>
public sealed class WeatherSelector : Component
{
    /// <summary>The weather systems (rain, snow and the like), built from the effects file's weather presets.</summary>
    public ParticleSystem[] Weather = Array.Empty<ParticleSystem>();

    /// <summary>Index of the system playing after the last draw, or -1 for clear skies.</summary>
    public int Current { get; private set; } = -1;

    /// <summary>Draws k in [0, n + 1) for n systems, stops them all, then plays system k when k &lt; n
    /// (k = n is clear skies). Drops already falling finish their fall.</summary>
    public void SetRandomWeather()
    {
        var w = Weather;
        int n = w.Length;
        int k = GameRandom.Range(0, n + 1);
        for (int i = 0; i < n; i++) w[i]?.Stop();
        Current = -1;
        if (k < n && w[k] != null)
        {
            w[k].Play();
            Current = k;
        }
    }
}
