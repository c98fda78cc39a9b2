using Brawnix.Platform;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Content;

/// <summary>
/// Builds particle systems from the presets of the effects file: the stickman's effects, the arena's
/// weather and its backdrop effects.
/// </summary>
public static class ParticlePresets
{
    /// <summary>A new object named after the preset under <paramref name="parent"/>, carrying a system
    /// set up from it, with the preset's children below it. The system starts stopped unless the
    /// preset plays on awake (taking effect the next time its object is enabled).</summary>
    public static ParticleSystem Create(GameObject parent, ParticlePreset preset)
    {
        var go = new GameObject(preset.name, parent);
        // stopped while it is set up: a system that played on being added would start with defaults
        var ps = go.AddComponent(new ParticleSystem { playOnAwake = false });
        Apply(ps, preset);
        if (preset.children != null)
            foreach (var child in preset.children) Create(go, child);
        if (preset.playOnAwake is bool play) ps.playOnAwake = play;
        return ps;
    }

    /// <summary>The preset called <paramref name="name"/> of the shipped effects, built under <paramref name="parent"/>.</summary>
    public static ParticleSystem Create(GameObject parent, string name) => Create(parent, GameContent.Shipped.Preset(name));

    /// <summary>Sets every field the preset gives (the others keep their values); the preset's
    /// position moves the system's object. Does not touch <see cref="ParticleSystem.playOnAwake"/>.</summary>
    public static void Apply(ParticleSystem ps, ParticlePreset p)
    {
        if (p.at != null) ps.transform.LocalPosition = ContentValues.Point(p.at);
        if (p.layer != null) ps.sortingLayerName = p.layer;
        if (p.order is int order) ps.sortingOrder = order;
        if (p.loop is bool loop) ps.loop = loop;
        if (p.prewarm is bool prewarm) ps.prewarm = prewarm;
        if (p.duration is float duration) ps.duration = duration;
        if (p.rate is float rate) ps.rateOverTime = rate;
        if (p.maxParticles is int max) ps.maxParticles = max;
        if (p.bursts != null) ps.bursts = Array.ConvertAll(p.bursts, b => b.Length == 2 ? new ParticleBurst(b[0], (int)b[1]) : new ParticleBurst(b[0], (int)b[1], (int)b[2]));
        if (p.space != null) ps.simulationSpace = Enum.Parse<SimulationSpace>(p.space);
        if (p.shape != null) ps.shape = Enum.Parse<ParticleShape>(p.shape);
        if (p.direction is float direction) ps.shapeRotation = MathHelper.ToRadians(direction);
        if (p.coneAngle is float cone) ps.coneAngle = cone;
        if (p.radius is float radius) ps.radius = radius;
        if (p.boxSize != null) ps.boxSize = ContentValues.Point(p.boxSize);
        if (p.startSpeed != null) ps.startSpeed = Range(p.startSpeed);
        if (p.startLifetime != null) ps.startLifetime = Range(p.startLifetime);
        if (p.startSize != null) ps.startSize = Range(p.startSize);
        if (p.startRotation != null) ps.startRotation = Range(p.startRotation);
        if (p.startSpin != null) ps.startSpin = Range(p.startSpin);
        if (p.startColor != null)
            ps.startColor = p.startColor.Length == 1
                ? new MinMaxGradient(ContentValues.Color(p.startColor[0]))
                : new MinMaxGradient(ContentValues.Color(p.startColor[0]), ContentValues.Color(p.startColor[1]));
        if (p.startGradient != null)
            ps.startColor = MinMaxGradient.RandomIn(new ColorGradient(Array.ConvertAll(p.startGradient, k => (k.at, ContentValues.Color(k.color)))));
        if (p.gravity is float gravity) ps.gravityModifier = gravity;
        if (p.drag is float drag) ps.drag = drag;
        if (p.wind != null) ps.wind = ContentValues.Point(p.wind);
        if (p.swayAmplitude is float swayA) ps.swayAmplitude = swayA;
        if (p.swayFrequency is float swayF) ps.swayFrequency = swayF;
        if (p.renderMode != null) ps.renderMode = Enum.Parse<ParticleRenderMode>(p.renderMode);
        if (p.softness is float softness) ps.softness = softness;
        if (p.streakLength is float streak) ps.streakLength = streak;
        if (p.ringWidth is float ring) ps.ringWidth = ring;
        if (p.sizeOverLifetime != null) ps.sizeOverLifetime = Curve(p.sizeOverLifetime);
        if (p.alphaOverLifetime != null) ps.alphaOverLifetime = Curve(p.alphaOverLifetime);
    }

    static MinMaxCurve Range(float[] v) => v.Length == 1 ? new MinMaxCurve(v[0]) : new MinMaxCurve(v[0], v[1]);

    static FloatCurve Curve(CurveRecord c)
    {
        if (c.linear != null) return FloatCurve.Linear(c.linear[0], c.linear[1]);
        if (c.fadeInOut != null) return FloatCurve.FadeInOut(c.fadeInOut[0], c.fadeInOut[1]);
        return new FloatCurve(Array.ConvertAll(c.keys!, k => (k[0], k[1])));
    }

    /// <summary>The arena's weather systems, stopped, for a weather selector; each covers the whole
    /// view around <paramref name="parent"/> (at the centre of the camera's view).</summary>
    public static ParticleSystem[] Weather(GameObject parent)
        => GameContent.Shipped.Effects.weather.Select(name => Create(parent, name)).ToArray();

    /// <summary>The backdrop effects, inactive (the backdrop's colour changer activates one at a time).</summary>
    public static List<ParticleSystem> Backdrops(GameObject parent)
    {
        var list = GameContent.Shipped.Effects.backdrops.Select(name => Create(parent, name)).ToList();
        foreach (var ps in list) ps.gameObject.SetActive(false);
        return list;
    }

    /// <summary>The backdrop's colour schemes; each scheme's colours spread evenly over 0..1.</summary>
    public static List<ColorGradient> BackdropGradients()
        => GameContent.Shipped.Effects.backdropGradients.Select(colors => colors.Count == 1
            ? new ColorGradient((0f, ContentValues.Color(colors[0])))
            : new ColorGradient(colors.Select((c, i) => ((float)i / (colors.Count - 1), ContentValues.Color(c))).ToArray())).ToList();
}
