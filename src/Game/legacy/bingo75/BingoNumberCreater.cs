using BingoHall.Game.ClientServerLib;
using BingoHall.Game.Games.Common;
using BingoHall.Engine.Platform;

namespace BingoHall.Game.Legacy;

/// <summary>Call lists of the older 75-ball game: planned lines through key cells, other calls that complete none.</summary>
public static partial class BingoNumberCreater
{
    /// <summary>The shared pool's numbers not yet handed out.</summary>
    public static List<int> canUseNumbers => NumberPool.canUseNumbers;

    /// <summary>Distinct numbers of [min, max] from the shared pool; see <see cref="NumberPool.CreateNumbersForRange"/>.</summary>
    public static List<int> CreateNumbersForRange(int min, int max, int count, bool isfrehCanuseNuber) =>
        NumberPool.CreateNumbersForRange(min, max, count, isfrehCanuseNuber);

    /// <summary>The key map with every cell replaced by its number.</summary>
    public static Dictionary<int, List<int>[]>? KeyBallMapToNumberKeyMap(Dictionary<BingoNumber, List<BingoNumber>[]>? map)
    {
        if (map == null) return null;
        var result = new Dictionary<int, List<int>[]>();
        foreach (var (key, lists) in map)
            result[key.number] = lists.Select(l => l.Select(c => c.number).ToList()).ToArray();
        return result;
    }

    public static List<int>? NumbersBallToNumberList(BingoNumber[]? cells) => cells?.Select(c => c.number).ToList();

    /// <summary>The key's row or column (chosen at random); null when the map lacks the key.</summary>
    public static List<int>? GetDontKeyBykey(Dictionary<int, List<int>[]> map, int key)
    {
        if (map == null || !map.TryGetValue(key, out var lists)) return null;
        return lists[EngineRandom.Range(0, 2)];
    }

    /// <summary>Appends to <paramref name="temp"/> the rest of one line through the key, taken from the first card (in shuffled order) that holds it.</summary>
    public static void AddNokeyToTargetNumbers(List<int> temp, List<Dictionary<int, List<int>[]>> maps, int key, int maxCount)
    {
        RandomHelper.RandomConfuse(maps, 0);
        foreach (var map in maps)
        {
            if (!map.ContainsKey(key)) continue;
            var line = GetDontKeyBykey(map, key);
            if (line == null) return;
            foreach (int n in line)
            {
                if (temp.Contains(n)) continue;
                if (temp.Count >= maxCount) return;
                temp.Add(n);
            }
            return;
        }
    }

    /// <summary>How many keys to complete lines through for about <paramref name="bingoCount"/> lines.</summary>
    internal static int KeysToComplete(int keyCount, int bingoCount)
    {
        if (bingoCount == 0 || keyCount == 0) return 0;
        float r = (float)bingoCount / keyCount;
        return (int)MathF.Ceiling((1f - MathF.Min(r, 1f)) * bingoCount) + (int)MathF.Round(r, MidpointRounding.ToEven);
    }

    /// <summary>
    /// A call list of about <paramref name="count"/> numbers completing about <paramref name="bingoCount"/>
    /// lines: lines through randomly chosen keys, then numbers that are not keys.
    /// </summary>
    public static List<int> GetNumberByKeyAndNokeyNumber(List<int> key, List<int> nokey, int count, int bingoCount,
        List<Dictionary<int, List<int>[]>> maps)
    {
        var result = new List<int>();
        int n = KeysToComplete(key.Count, bingoCount);
        RandomHelper.RandomConfuse(key, 0);
        for (int i = 0; i < n && i < key.Count; i++)
        {
            // Another key's line may already have called this key.
            if (!result.Contains(key[i])) result.Add(key[i]);
            AddNokeyToTargetNumbers(result, maps, key[i], count);
        }

        if (nokey.Count < count)
        {
            var drawn = CreateNumbersForRange(1, 75, count, true);
            drawn.RemoveAll(key.Contains);
            RandomHelper.RandomConfuse(nokey, 0);
            int g = EngineRandom.Range(14, 17);
            for (int i = 0; i < g && i < nokey.Count; i++)
                if (!result.Contains(nokey[i])) result.Add(nokey[i]);
            foreach (int d in drawn)
            {
                if (result.Count >= count) break;
                if (!result.Contains(d)) result.Add(d);
            }
        }
        else
        {
            RandomHelper.RandomConfuse(nokey, 0);
            foreach (int d in nokey)
            {
                if (result.Count >= count) break;
                if (!result.Contains(d)) result.Add(d);
            }
        }
        return result;
    }

    /// <summary><paramref name="count"/> distinct numbers of 1..75, an even share from each column, in random order.</summary>
    public static List<int> CreateSystemCallNumber(int count)
    {
        var result = new List<int>();
        for (int col = 0; col < 5; col++)
            result.AddRange(CreateNumbersForRange(col * 15 + 1, col * 15 + 15, count / 5, true));
        foreach (int n in CreateNumbersForRange(1, 75, 75, true))
        {
            if (result.Count >= count) break;
            if (!result.Contains(n)) result.Add(n);
        }
        RandomHelper.RandomConfuse(result, 0);
        RandomHelper.RandomConfuse(result, 0);
        return result;
    }

    /// <summary>Replaces each number of <paramref name="excpet"/> held by <paramref name="src"/> with a number of [min, max) it lacks.</summary>
    public static void RandomSetNumber(List<int> src, List<int> excpet, int min, int max)
    {
        if (src == null || excpet == null || max - min < src.Count) return;
        foreach (int e in excpet)
        {
            // The range holds at least as many numbers as the list did, so one is always free now.
            if (!src.Remove(e)) continue;
            int pick;
            do pick = EngineRandom.Range(min, max); while (src.Contains(pick));
            src.Add(pick);
        }
    }

    /// <summary>
    /// Puts every number of <paramref name="join"/> into <paramref name="src"/>, each replacing the last
    /// number that is not in <paramref name="join"/>; the length stays.
    /// </summary>
    public static void JionNumber(List<int> src, List<int> join)
    {
        if (src == null || join == null) return;
        foreach (int j in join)
        {
            if (src.Contains(j)) continue;
            int at = src.FindLastIndex(x => !join.Contains(x));
            if (at < 0) return;
            src.RemoveAt(at);
            src.Add(j);
        }
    }
}
