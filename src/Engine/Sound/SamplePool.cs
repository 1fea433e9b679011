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

    // The buffers given back on this thread while a scope is open (KeepOnThisThread), whatever their length and number.
    [ThreadStatic] private static List<float[]>? t_kept;

    /// <summary>A buffer of at least <paramref name="length"/> samples, not cleared.</summary>
    public static float[] Rent(int length) => Kept(length) ?? Pooled(length) ?? new float[length];

    /// <summary>
    /// A buffer of at least <paramref name="length"/> samples, not cleared, for work that gives it back soon (a mix, a
    /// measurement): one made new is as long as the pool keeps. Clips grow longer as a round's sounds are made, and
    /// buffers of just the lengths asked for would each be too short for the next, a large array left for the
    /// collector every time.
    /// </summary>
    public static float[] RentLong(int length) => Kept(length) ?? Pooled(length) ?? new float[Math.Max(length, MaxPooledSamples)];

    /// <summary>
    /// Until the scope is disposed, every buffer given back on this thread is kept for this thread's next rents, however
    /// many and long: work that makes many notes one after another (a piece of music) reuses the buffers of the notes
    /// it is done with instead of leaving each for the collector. Disposing lets the kept buffers go.
    /// </summary>
    public static KeptScope KeepOnThisThread()
    {
        var outer = t_kept;
        t_kept = new List<float[]>();
        return new KeptScope(outer);
    }

    /// <summary>An open <see cref="KeepOnThisThread"/>; disposing restores the scope around it.</summary>
    public readonly struct KeptScope(List<float[]>? outer) : IDisposable
    {
        public void Dispose() => t_kept = outer;
    }

    private static float[]? Kept(int length)
    {
        var kept = t_kept;
        if (kept is null) return null;
        int best = Smallest(kept, length);
        if (best < 0) return null;
        var lent = kept[best];
        kept.RemoveAt(best);
        return lent;
    }

    private static int Smallest(List<float[]> buffers, int length)
    {
        int best = -1;
        for (int i = 0; i < buffers.Count; i++)
            if (buffers[i].Length >= length && (best < 0 || buffers[i].Length < buffers[best].Length)) best = i;
        return best;
    }

    private static float[]? Pooled(int length)
    {
        if (length > MaxPooledSamples) return null;
        lock (s_free)
        {
            int best = Smallest(s_free, length);
            if (best < 0) return null;
            var lent = s_free[best];
            s_free.RemoveAt(best);
            return lent;
        }
    }

    /// <summary>Gives back a buffer from <see cref="Rent"/>; it must not be used afterwards.</summary>
    public static void Return(float[] buffer)
    {
        if (buffer.Length == 0) return;
        if (t_kept is { } kept)
        {
            kept.Add(buffer);
            return;
        }
        if (buffer.Length > MaxPooledSamples) return;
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
