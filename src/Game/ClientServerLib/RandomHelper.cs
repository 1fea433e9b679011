using BingoHall.Engine.Platform;
namespace BingoHall.Game.ClientServerLib;

/// <summary>The game logic's one shared source of chance. Seeded at first use with the low 16 bits of the UTC tick count;
/// <see cref="SetSeed"/> replaces the generator for tests and replays.</summary>
public static class RandomHelper
{
    private static readonly HostLocal<Random> sRandom = new(() => new((int)(TimeHelper.UtcNow.Ticks & 0xFFFF)));

    /// <summary>Replaces the generator with one seeded by <paramref name="seed"/>.</summary>
    public static void SetSeed(int seed) => sRandom.Value = new Random(seed);

    /// <summary>The next value in [0, 1).</summary>
    internal static double NextDouble() => sRandom.Value.NextDouble();

    /// <summary>The next value in [0, 1), single precision (a double that would round up to 1 gives the largest float below 1).</summary>
    public static float randomValue
    {
        get
        {
            float f = (float)NextDouble();
            return f < 1f ? f : MaxBelowOne;
        }
    }

    const float MaxBelowOne = 0.99999994f;

    /// <summary><paramref name="min"/> + r × (max − min) truncated toward zero, r in [0, 1): never <paramref name="max"/> for 0 ≤ min &lt; max; Random(x, x) is x.</summary>
    public static int Random(int min, int max)
    {
        int diff = unchecked(max - min);
        return (int)(min + NextDouble() * diff);
    }

    /// <summary><paramref name="min"/> + (max − min) × <see cref="randomValue"/>, in single precision.</summary>
    public static float Random(float min, float max) => min + (max - min) * randomValue;

    /// <summary>Shuffles <paramref name="src"/> in place from index <paramref name="s"/> on, every order equally likely; returns the same list, or null.</summary>
    public static List<T>? RandomConfuse<T>(List<T>? src, int s = 0)
    {
        Confuse(src, s);
        return src;
    }

    public static T[]? RandomConfuse<T>(T[]? src, int s = 0)
    {
        Confuse(src, s);
        return src;
    }

    public static IList<T>? RandomConfuse<T>(IList<T>? src, int s = 0)
    {
        Confuse(src, s);
        return src;
    }

    static void Confuse<T>(IList<T>? src, int s)
    {
        if (src == null) return;
        if (s < 0) s = 0;
        int count = src.Count;
        for (int i = s; i < count; i++)
            CollectionsHelper.Swap(src, i, Random(i, count));
    }

    /// <summary>One element at a random position, removed when <paramref name="isDelete"/>; the element default for a null or empty list.</summary>
    public static T? RandomGet<T>(IList<T>? src, bool isDelete = false)
    {
        if (CollectionsHelper.IsEmpty(src)) return default;
        int index = Random(0, src!.Count);
        var v = src[index];
        if (isDelete) src.RemoveAt(index);
        return v;
    }

    /// <summary>Up to <paramref name="c"/> elements from distinct random positions, every choice and order of them equally
    /// likely; the whole list in order when it holds at most c.</summary>
    public static T[] RandomGet<T>(IList<T>? src, int c)
    {
        if (src == null || c < 1 || src.Count == 0) return [];
        int count = src.Count;
        if (count <= c)
        {
            var all = new T[count];
            src.CopyTo(all, 0);
            return all;
        }
        var index = new int[count];
        for (int i = 0; i < count; i++) index[i] = i;
        // The first c steps of a Fisher-Yates shuffle: position i takes one of the positions not yet chosen.
        for (int i = 0; i < c; i++) CollectionsHelper.Swap(index, i, Random(i, count));
        var r = new T[c];
        for (int j = 0; j < c; j++) r[j] = src[index[j]];
        return r;
    }

    /// <summary>Splits <paramref name="sum"/> into <paramref name="c"/> random parts, each from <paramref name="min"/> to <paramref name="max"/>
    /// (-1: up to <paramref name="sum"/>); null when that cannot be done.</summary>
    public static int[]? RandomAlloc(int sum, int c, int max = -1, int min = 1)
    {
        if ((long)c * min > sum) return null;
        if (max == -1) max = sum;
        if ((long)c * max < sum || sum < 1 || c < 1 || min < 1) return null;
        var parts = new int[c];
        long left = sum;
        for (int i = 0; i < c - 1; i++)
        {
            long n = c - 1 - i;
            long hi = Math.Min(max, left - n * min);
            long lo = Math.Max(min, left - n * hi);
            int part = Random((int)lo, (int)(hi + 1));
            parts[i] = part;
            left -= part;
        }
        parts[c - 1] = (int)left;
        return parts;
    }

    /// <summary>An index drawn with chance proportional to its weight; ties on a boundary go to the earlier index; 0 for null or empty.</summary>
    public static int RandomGetIndexByProbability(IList<float>? p)
    {
        if (p == null || p.Count == 0) return 0;
        float total = CollectionsHelper.Sum<float, float>(p, (a, b) => a + b);
        float r = Random(0f, total);
        float run = 0f;
        for (int i = 0; i < p.Count; i++)
        {
            run += p[i];
            if (r <= run) return i;
        }
        return 0;
    }
}
