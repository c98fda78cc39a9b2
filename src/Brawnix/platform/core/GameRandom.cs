namespace Brawnix.Platform;

/// <summary>
/// The one source of chance in the game. Integers are drawn from [a, b) (upper bound excluded),
/// floats from [a, b] (both bounds included). Seeded from the clock unless <see cref="Seed"/> is
/// called (the command line's --seed, or a test).
/// </summary>
public static class GameRandom
{
    static Random rng = new(Environment.TickCount);

    public static int CurrentSeed { get; private set; } = -1;

    public static void Seed(int seed)
    {
        rng = new Random(seed);
        CurrentSeed = seed;
    }

    /// <summary>Uniform integer in [min, max); returns min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>Uniform float in [min, max], both ends reachable.</summary>
    public static float Range(float min, float max)
    {
        // 2^24 + 1 equally spaced values from min to max inclusive.
        const int steps = 1 << 24;
        float t = rng.Next(steps + 1) / (float)steps;
        return min + (max - min) * t;
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    /// <summary>128 random bits, for sort keys.</summary>
    public static Int128 Next128()
    {
        ulong hi = (ulong)rng.NextInt64() ^ ((ulong)rng.Next() << 63);
        ulong lo = (ulong)rng.NextInt64() ^ ((ulong)rng.Next() << 63);
        return new Int128(hi, lo);
    }
}
