using Microsoft.Xna.Framework;

namespace Brawnix.Platform.Rendering;

/// <summary>A number that is either constant or drawn uniformly between two values for each particle.</summary>
public struct MinMaxCurve
{
    public float min;
    public float max;

    public MinMaxCurve(float constant) { min = constant; max = constant; }
    public MinMaxCurve(float min, float max) { this.min = min; this.max = max; }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    public readonly bool IsConstant => min == max;

    /// <summary>A value for a new particle (from the shared generator unless constant).</summary>
    public readonly float Sample() => min == max ? min : GameRandom.Range(min, max);
}

/// <summary>A curve over a particle's life (0 born … 1 gone): straight lines between keys.</summary>
public sealed class FloatCurve
{
    readonly float[] times;
    readonly float[] values;

    /// <summary>Keys as (time, value) pairs with times in 0..1, in increasing order.</summary>
    public FloatCurve(params (float time, float value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        times = new float[keys.Length];
        values = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0 && keys[i].time < keys[i - 1].time) throw new ArgumentException("curve keys must be in time order", nameof(keys));
            times[i] = keys[i].time;
            values[i] = keys[i].value;
        }
    }

    public static FloatCurve Linear(float from, float to) => new((0f, from), (1f, to));

    /// <summary>Rises from 0 to 1 over the first <paramref name="fadeIn"/> of the life and falls back
    /// to 0 over the last <paramref name="fadeOut"/>.</summary>
    public static FloatCurve FadeInOut(float fadeIn, float fadeOut)
        => new((0f, 0f), (Math.Clamp(fadeIn, 0.001f, 0.5f), 1f), (1f - Math.Clamp(fadeOut, 0.001f, 0.5f), 1f), (1f, 0f));

    public float Evaluate(float t)
    {
        if (t <= times[0]) return values[0];
        int last = times.Length - 1;
        if (t >= times[last]) return values[last];
        for (int i = 1; i <= last; i++)
        {
            if (t <= times[i])
            {
                float span = times[i] - times[i - 1];
                float k = span > 0f ? (t - times[i - 1]) / span : 1f;
                return values[i - 1] + (values[i] - values[i - 1]) * k;
            }
        }
        return values[last];
    }
}

/// <summary>A colour gradient: straight lines between (time, colour) keys, times 0..1.</summary>
public sealed class ColorGradient
{
    readonly float[] times;
    readonly Color[] colors;

    public ColorGradient(params (float time, Color color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        times = new float[keys.Length];
        colors = new Color[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0 && keys[i].time < keys[i - 1].time) throw new ArgumentException("gradient keys must be in time order", nameof(keys));
            times[i] = keys[i].time;
            colors[i] = keys[i].color;
        }
    }

    public ColorGradient(Color from, Color to) : this((0f, from), (1f, to)) { }

    public int KeyCount => times.Length;

    public Color Evaluate(float t)
    {
        if (t <= times[0]) return colors[0];
        int last = times.Length - 1;
        if (t >= times[last]) return colors[last];
        for (int i = 1; i <= last; i++)
        {
            if (t <= times[i])
            {
                float span = times[i] - times[i - 1];
                return Color.Lerp(colors[i - 1], colors[i], span > 0f ? (t - times[i - 1]) / span : 1f);
            }
        }
        return colors[last];
    }
}

public enum GradientMode
{
    /// <summary>One colour.</summary>
    Color,
    /// <summary>Uniformly between two colours.</summary>
    TwoColors,
    /// <summary>The gradient read at the system's place in its cycle (colours change over the duration).</summary>
    Gradient,
    /// <summary>The gradient read at a random point for each particle.</summary>
    RandomColor,
}

/// <summary>The colour a new particle starts with.</summary>
public struct MinMaxGradient
{
    public GradientMode mode;
    public Color colorMin;
    public Color colorMax;
    public ColorGradient? gradient;

    public MinMaxGradient(Color color) { mode = GradientMode.Color; colorMin = color; colorMax = color; gradient = null; }
    public MinMaxGradient(Color a, Color b) { mode = GradientMode.TwoColors; colorMin = a; colorMax = b; gradient = null; }
    public MinMaxGradient(ColorGradient g) { mode = GradientMode.Gradient; colorMin = colorMax = Color.White; gradient = g; }

    public static MinMaxGradient RandomIn(ColorGradient g) => new(g) { mode = GradientMode.RandomColor };

    public static implicit operator MinMaxGradient(Color c) => new(c);

    /// <summary>The plain colour (the first one for two colours, the gradient's start for a gradient).</summary>
    public readonly Color color => gradient != null && (mode == GradientMode.Gradient || mode == GradientMode.RandomColor) ? gradient.Evaluate(0f) : colorMin;

    /// <summary>A colour for a new particle; <paramref name="cycle"/> is the system's place in its
    /// cycle (0..1).</summary>
    public readonly Color Sample(float cycle) => mode switch
    {
        GradientMode.TwoColors => Color.Lerp(colorMin, colorMax, GameRandom.Value),
        GradientMode.Gradient when gradient != null => gradient.Evaluate(cycle),
        GradientMode.RandomColor when gradient != null => gradient.Evaluate(GameRandom.Value),
        _ => colorMin,
    };
}

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle.</summary>
public struct ParticleBurst
{
    public float time;
    public int minCount;
    public int maxCount;

    public ParticleBurst(float time, int count) { this.time = time; minCount = count; maxCount = count; }
    public ParticleBurst(float time, int minCount, int maxCount) { this.time = time; this.minCount = minCount; this.maxCount = maxCount; }
}
