namespace BingoHall.Engine.Platform;

/// <summary>The engine's random generator: integer ranges exclude the maximum, floats lie in [0, 1).</summary>
public static class EngineRandom
{
    private static Random s_random = new();

    /// <summary>Reseeds the generator (tests).</summary>
    public static void InitState(int seed) => s_random = new Random(seed);

    /// <summary>An integer from min (inclusive) to max (exclusive); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : s_random.Next(min, max);

    /// <summary>A float from min (inclusive) to max (inclusive in the limit).</summary>
    public static float Range(float min, float max) => min + (float)s_random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public static float Value
    {
        get
        {
            float v = (float)s_random.NextDouble();
            return v >= 1f ? 0.99999994f : v;
        }
    }
}
