namespace BingoHall.Game;

/// <summary>The shared pool of distinct numbers handed out to cards.</summary>
public static partial class BingoNumberCreater
{
    /// <summary>Numbers not yet handed out by <see cref="CreateNumbersForRange"/>.</summary>
    public static List<int> canUseNumbers = new();

    /// <summary>
    /// <paramref name="count"/> distinct numbers of [min, max] (both included) in random order, taken from the
    /// pool, which is refilled with the whole range when it cannot supply them; the fresh flag empties it first.
    /// </summary>
    public static List<int> CreateNumbersForRange(int min, int max, int count, bool isfrehCanuseNuber)
    {
        count = Math.Min(count, max - min + 1);
        if (isfrehCanuseNuber) canUseNumbers.Clear();
        var candidates = canUseNumbers.FindAll(n => n >= min && n <= max);
        var result = new List<int>();
        if (candidates.Count < count)
        {
            foreach (int n in candidates)
            {
                result.Add(n);
                canUseNumbers.Remove(n);
            }
            for (int n = min; n <= max; n++) canUseNumbers.Add(n);
            canUseNumbers.Sort();
            candidates = canUseNumbers.FindAll(n => n >= min && n <= max);
        }
        RandomHelper.RandomConfuse(candidates, 0);
        foreach (int n in candidates)
        {
            if (result.Count >= count) break;
            if (result.Contains(n)) continue;
            result.Add(n);
            canUseNumbers.Remove(n);
        }
        return result;
    }
}
