using System.Buffers;

namespace BingoHall.Engine.Sound;

/// <summary>
/// Float buffers lent to the synthesisers and the meter and given back once a clip is made, so that making clips
/// leaves no large arrays for the collector. One pool for the process, as the buffers hold no host's state: at most
/// two buffers of each power-of-two length up to <see cref="MaxPooledSamples"/>; a longer request (a piece of music)
/// gets a new array, which is not kept.
/// </summary>
public static class SamplePool
{
    /// <summary>The longest buffer kept: three seconds at 44.1 kHz, more than a spoken call or most effects.</summary>
    public const int MaxPooledSamples = 1 << 17;

    private static readonly ArrayPool<float> s_pool = ArrayPool<float>.Create(MaxPooledSamples, 2);

    /// <summary>A buffer of at least <paramref name="length"/> samples, not cleared.</summary>
    public static float[] Rent(int length) => s_pool.Rent(length);

    /// <summary>Gives back a buffer from <see cref="Rent"/>; it must not be used afterwards.</summary>
    public static void Return(float[] buffer) => s_pool.Return(buffer);
}

/// <summary>Samples in a buffer lent by <see cref="SamplePool"/>; disposing gives it back.</summary>
public readonly struct PooledSamples(float[] buffer, int length) : IDisposable
{
    public Span<float> Span => buffer.AsSpan(0, length);

    public int Length => length;

    public void Dispose() => SamplePool.Return(buffer);
}
