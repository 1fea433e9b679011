using BingoHall.Engine.Platform;
using BingoHall.Game.ClientServerLib;

namespace BingoHall.Game.Games.Common;

/// <summary>The shared pool of distinct numbers handed out to cards.</summary>
public static class NumberPool
{
    private static readonly HostLocal<List<int>> s_canUseNumbers = new(() => new());

    /// <summary>Numbers not yet handed out by <see cref="CreateNumbersForRange"/>: the host's pool.</summary>
    public static List<int> canUseNumbers => s_canUseNumbers.Value;

    /// <summary>
    /// <paramref name="count"/> distinct numbers of [min, max] (both included) in random order, taken from the
    /// pool, which is refilled with the whole range when it cannot supply them; the fresh flag empties it first.
    /// </summary>
    public static List<int> CreateNumbersForRange(int min, int max, int count, bool isfrehCanuseNuber)
    {
        if (isfrehCanuseNuber)
        {
            // A fresh pool is the call's own until it replaces the host's, so threads of one host making cards side by
            // side (statistical tests, benchmarks) share no list.
            var fresh = new List<int>(Math.Max(0, max - min + 1));
            var numbers = Take(fresh, min, max, count);
            s_canUseNumbers.Value = fresh;
            return numbers;
        }
        var pool = canUseNumbers;
        lock (pool) return Take(pool, min, max, count);
    }

    static List<int> Take(List<int> pool, int min, int max, int count)
    {
        count = Math.Min(count, max - min + 1);
        var candidates = new List<int>(Math.Max(count, 0));
        foreach (int n in pool)
            if (n >= min && n <= max) candidates.Add(n);
        var result = new List<int>(Math.Max(count, 0));
        if (candidates.Count < count)
        {
            // Every number of the range in the pool is a candidate: all of them move into the result.
            result.AddRange(candidates);
            if (candidates.Count > 0) pool.RemoveAll(n => n >= min && n <= max);
            bool sorted = pool.Count == 0;
            for (int n = min; n <= max; n++) pool.Add(n);
            if (!sorted) pool.Sort();
            candidates.Clear();
            for (int n = min; n <= max; n++) candidates.Add(n); // the pool's numbers of the range, ascending
        }
        int moved = result.Count;
        RandomHelper.RandomConfuse(candidates, 0);
        foreach (int n in candidates)
        {
            if (result.Count >= count) break;
            if (moved > 0 && result.IndexOf(n, 0, moved) >= 0) continue;
            result.Add(n);
        }
        if (result.Count > moved)
        {
            if (pool.Count == result.Count - moved) pool.Clear();
            else
            {
                var taken = new HashSet<int>(result.Count - moved);
                for (int i = moved; i < result.Count; i++) taken.Add(result[i]);
                pool.RemoveAll(taken.Contains);
            }
        }
        return result;
    }
}
