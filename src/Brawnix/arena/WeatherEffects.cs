using Brawnix.Platform;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Arena;

/// <summary>
/// The arena's weather systems and backdrop effects, built in code. Each covers the whole 16:9 view
/// (17.8 × 10 world units) around its parent, which sits at the centre of the camera's view; they
/// draw in the "Background" layer, weather in front of the platforms and behind the fighters,
/// backdrop effects behind everything but the sky.
/// </summary>
public static class WeatherEffects
{
    /// <summary>Sorting order of weather in the "Background" layer (platforms use 0–9).</summary>
    public const int WeatherOrder = 50;
    /// <summary>Sorting order of backdrop effects (behind the platforms).</summary>
    public const int BackdropOrder = -50;

    const float ViewHalfWidth = 5f * 16f / 9f;
    const float ViewHalfHeight = 5f;
    const float Down = -MathHelper.PiOver2;
    const float Up = MathHelper.PiOver2;

    /// <summary>Rain, snow and falling leaves, stopped, for a <see cref="WeatherSelector"/>.</summary>
    public static ParticleSystem[] CreateWeather(GameObject parent) =>
        new[] { CreateRain(parent), CreateSnow(parent), CreateLeaves(parent) };

    static ParticleSystem NewSystem(GameObject parent, string name, Vector2 localPosition)
    {
        var go = new GameObject(name, parent);
        go.transform.LocalPosition = localPosition;
        var ps = go.AddComponent(new ParticleSystem { playOnAwake = false });
        ps.sortingLayerName = SortingLayers.Background;
        ps.sortingOrder = WeatherOrder;
        return ps;
    }

    /// <summary>Slanting streaks falling fast across the whole view.</summary>
    public static ParticleSystem CreateRain(GameObject parent)
    {
        var ps = NewSystem(parent, "Rain", new Vector2(0f, ViewHalfHeight + 1f));
        ps.maxParticles = 400;
        ps.loop = true;
        ps.prewarm = true;
        ps.duration = 2f;
        ps.rateOverTime = 260f;
        ps.shape = ParticleShape.Box;
        ps.boxSize = new Vector2(2f, 2f * ViewHalfWidth + 6f);   // x along the fall, y across the view
        ps.shapeRotation = Down - 0.16f;
        ps.coneAngle = 1.5f;
        ps.startSpeed = new MinMaxCurve(15f, 18f);
        ps.startLifetime = new MinMaxCurve(0.8f, 0.95f);
        ps.startSize = new MinMaxCurve(0.028f, 0.042f);
        ps.startColor = new MinMaxGradient(new Color(190, 210, 235, 90), new Color(220, 232, 250, 150));
        ps.renderMode = ParticleRenderMode.Streak;
        ps.streakLength = 0.035f;
        ps.alphaOverLifetime = FloatCurve.FadeInOut(0.05f, 0.1f);
        return ps;
    }

    /// <summary>Soft flakes of mixed sizes drifting down and swaying.</summary>
    public static ParticleSystem CreateSnow(GameObject parent)
    {
        var ps = NewSystem(parent, "Snow", new Vector2(0f, ViewHalfHeight + 0.5f));
        ps.maxParticles = 700;
        ps.loop = true;
        ps.prewarm = true;
        ps.duration = 13f;
        ps.rateOverTime = 46f;
        ps.shape = ParticleShape.Box;
        ps.boxSize = new Vector2(0.5f, 2f * ViewHalfWidth + 3f);
        ps.shapeRotation = Down;
        ps.coneAngle = 12f;
        ps.startSpeed = new MinMaxCurve(0.9f, 1.4f);
        ps.startLifetime = new MinMaxCurve(11.5f, 13f);
        ps.startSize = new MinMaxCurve(0.05f, 0.15f);
        ps.startColor = new MinMaxGradient(new Color(235, 240, 250, 170), new Color(255, 255, 255, 235));
        ps.swayAmplitude = 0.45f;
        ps.swayFrequency = 0.25f;
        ps.softness = 0.55f;
        ps.alphaOverLifetime = FloatCurve.FadeInOut(0.04f, 0.08f);
        return ps;
    }

    /// <summary>A few autumn leaves tumbling down.</summary>
    public static ParticleSystem CreateLeaves(GameObject parent)
    {
        var ps = NewSystem(parent, "Leaves", new Vector2(0f, ViewHalfHeight + 0.5f));
        ps.maxParticles = 120;
        ps.loop = true;
        ps.prewarm = true;
        ps.duration = 14f;
        ps.rateOverTime = 5f;
        ps.shape = ParticleShape.Box;
        ps.boxSize = new Vector2(0.5f, 2f * ViewHalfWidth + 3f);
        ps.shapeRotation = Down;
        ps.coneAngle = 20f;
        ps.startSpeed = new MinMaxCurve(0.6f, 1.1f);
        ps.startLifetime = new MinMaxCurve(11f, 14f);
        ps.startSize = new MinMaxCurve(0.16f, 0.26f);
        ps.startRotation = new MinMaxCurve(0f, MathHelper.TwoPi);
        ps.startSpin = new MinMaxCurve(-2.5f, 2.5f);
        ps.startColor = MinMaxGradient.RandomIn(new ColorGradient(
            (0f, new Color(214, 96, 52)), (0.5f, new Color(232, 160, 60)), (1f, new Color(190, 70, 60))));
        ps.swayAmplitude = 1.1f;
        ps.swayFrequency = 0.3f;
        ps.renderMode = ParticleRenderMode.Leaf;
        ps.alphaOverLifetime = FloatCurve.FadeInOut(0.04f, 0.08f);
        return ps;
    }

    /// <summary>Backdrop effects for a <see cref="ParticleColorChanger"/>, inactive: large soft motes
    /// rising slowly, and small sparks drifting upward.</summary>
    public static List<ParticleSystem> CreateBackdrops(GameObject parent)
    {
        var motes = NewSystem(parent, "Motes", new Vector2(0f, -ViewHalfHeight - 1f));
        motes.sortingOrder = BackdropOrder;
        motes.playOnAwake = true;
        motes.prewarm = true;
        motes.maxParticles = 80;
        motes.duration = 16f;
        motes.rateOverTime = 3.2f;
        motes.shape = ParticleShape.Box;
        motes.boxSize = new Vector2(0.5f, 2f * ViewHalfWidth + 2f);
        motes.shapeRotation = Up;
        motes.coneAngle = 10f;
        motes.startSpeed = new MinMaxCurve(0.35f, 0.8f);
        motes.startLifetime = new MinMaxCurve(14f, 18f);
        motes.startSize = new MinMaxCurve(0.5f, 1.4f);
        motes.softness = 1f;
        motes.swayAmplitude = 0.15f;
        motes.swayFrequency = 0.1f;
        motes.alphaOverLifetime = new FloatCurve((0f, 0f), (0.15f, 0.3f), (0.8f, 0.3f), (1f, 0f));

        var sparks = NewSystem(parent, "Sparks", new Vector2(0f, -ViewHalfHeight - 0.5f));
        sparks.sortingOrder = BackdropOrder + 1;
        sparks.playOnAwake = true;
        sparks.prewarm = true;
        sparks.maxParticles = 160;
        sparks.duration = 10f;
        sparks.rateOverTime = 11f;
        sparks.shape = ParticleShape.Box;
        sparks.boxSize = new Vector2(0.5f, 2f * ViewHalfWidth + 2f);
        sparks.shapeRotation = Up;
        sparks.coneAngle = 15f;
        sparks.startSpeed = new MinMaxCurve(0.6f, 1.4f);
        sparks.startLifetime = new MinMaxCurve(7f, 10f);
        sparks.startSize = new MinMaxCurve(0.05f, 0.11f);
        sparks.softness = 0.7f;
        sparks.swayAmplitude = 0.3f;
        sparks.swayFrequency = 0.2f;
        sparks.alphaOverLifetime = new FloatCurve((0f, 0f), (0.1f, 0.55f), (0.75f, 0.45f), (1f, 0f));

        motes.gameObject.SetActive(false);
        sparks.gameObject.SetActive(false);
        return new List<ParticleSystem> { motes, sparks };
    }

    /// <summary>Colour schemes for the backdrop effects.</summary>
    public static List<ColorGradient> CreateBackdropGradients() => new()
    {
        new ColorGradient(new Color(255, 214, 150), new Color(255, 160, 120)),   // warm dusk
        new ColorGradient(new Color(150, 210, 255), new Color(190, 170, 255)),   // cool evening
        new ColorGradient(new Color(170, 255, 210), new Color(140, 220, 255)),   // mint
        new ColorGradient(new Color(255, 180, 220), new Color(255, 230, 170)),   // rose
    };
}
