namespace BingoHall.Engine.Sound;

/// <summary>
/// Float buffers lent to the synthesisers and the meter and given back once used, so that making clips leaves no
/// large arrays for the collector. One pool for the process, as the buffers hold no host's state: it keeps the few
/// largest buffers given back, none longer than <see cref="MaxPooledSamples"/>, and lends the smallest that is long
/// enough; without one it makes a buffer of just the length asked for.
/// </summary>
public static class SamplePool
{
    /// <summary>The longest buffer kept: three seconds at 44.1 kHz, more than a spoken call or most effects.</summary>
    public const int MaxPooledSamples = 1 << 17;

    /// <summary>Buffers kept at most: what a mix, its note, the note's envelope and a measurement use at once.</summary>
    private const int MaxKept = 4;

    private static readonly List<float[]> s_free = new();

    /// <summary>A buffer of at least <paramref name="length"/> samples, not cleared.</summary>
    public static float[] Rent(int length) => Pooled(length) ?? new float[length];

    /// <summary>
    /// A buffer of at least <paramref name="length"/> samples, not cleared, for work that gives it back soon (a mix, a
    /// measurement): one made new is as long as the pool keeps. Clips grow longer as a round's sounds are made, and
    /// buffers of just the lengths asked for would each be too short for the next, a large array left for the
    /// collector every time.
    /// </summary>
    public static float[] RentLong(int length) => Pooled(length) ?? new float[Math.Max(length, MaxPooledSamples)];

    private static float[]? Pooled(int length)
    {
        if (length > MaxPooledSamples) return null;
        lock (s_free)
        {
            int best = -1;
            for (int i = 0; i < s_free.Count; i++)
                if (s_free[i].Length >= length && (best < 0 || s_free[i].Length < s_free[best].Length)) best = i;
            if (best < 0) return null;
            var lent = s_free[best];
            s_free.RemoveAt(best);
            return lent;
        }
    }

    /// <summary>Gives back a buffer from <see cref="Rent"/>; it must not be used afterwards.</summary>
    public static void Return(float[] buffer)
    {
        if (buffer.Length == 0 || buffer.Length > MaxPooledSamples) return;
        lock (s_free)
        {
            s_free.Add(buffer);
            if (s_free.Count <= MaxKept) return;
            int smallest = 0;
            for (int i = 1; i < s_free.Count; i++) if (s_free[i].Length < s_free[smallest].Length) smallest = i;
            s_free.RemoveAt(smallest);
        }
    }
}

/// <summary>Samples in a buffer lent by <see cref="SamplePool"/>; disposing gives it back.</summary>
public readonly struct PooledSamples(float[] buffer, int length) : IDisposable
{
    public Span<float> Span => buffer.AsSpan(0, length);

    public int Length => length;

    public void Dispose() => SamplePool.Return(buffer);
}
