namespace Brawnix.Stickman;

/// <summary>
/// A curve through a few (input, value) keys, straight between them and flat beyond the first and the
/// last key. Used for tuning tables such as the standing lift over the head's height. Evaluating it
/// allocates nothing.
/// </summary>
public sealed class LinearCurve
{
    readonly float[] inputs;
    readonly float[] values;

    /// <summary>Keys as (input, value) pairs in any order; at least one. Non-finite keys are refused.</summary>
    public LinearCurve(params (float input, float value)[] keys)
    {
        if (keys == null || keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        var sorted = ((float input, float value)[])keys.Clone();
        foreach (var (i, v) in sorted)
            if (!float.IsFinite(i) || !float.IsFinite(v)) throw new ArgumentException($"curve key ({i}, {v}) is not a number", nameof(keys));
        Array.Sort(sorted, static (a, b) => a.input.CompareTo(b.input));
        inputs = new float[sorted.Length];
        values = new float[sorted.Length];
        for (int k = 0; k < sorted.Length; k++) { inputs[k] = sorted[k].input; values[k] = sorted[k].value; }
    }

    public int KeyCount => inputs.Length;

    /// <summary>The value at <paramref name="x"/>; a non-finite input reads as the first key's value.</summary>
    public float Evaluate(float x)
    {
        var xs = inputs;
        if (!(x > xs[0])) return values[0];                 // also NaN
        int last = xs.Length - 1;
        if (x >= xs[last]) return values[last];
        int k = 1;
        while (xs[k] < x) k++;
        float x0 = xs[k - 1], x1 = xs[k];
        float t = x1 > x0 ? (x - x0) / (x1 - x0) : 1f;
        return values[k - 1] + (values[k] - values[k - 1]) * t;
    }
}
