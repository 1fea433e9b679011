using BingoHall.Game.ClientServerLib;

namespace BingoHall.Game.ClientServerCodes;

/// <summary>
/// Single-card and small list helpers over card bytes (rank x 10 + suit).
/// Ranks: 1 ace (low), 2..13, 14 ace counted high, 15 joker, 16 wild; suits 1..4.
/// </summary>
public static class PukerExtent
{
    /// <summary>The rank of a card byte.</summary>
    public static int GetPukerIndex(this byte card) => card / 10;

    /// <summary>The suit of a card byte.</summary>
    public static int GetPukerType(this byte card) => card % 10;

    /// <summary>True when both cards have the same suit.</summary>
    public static bool IsPukerFlush(this byte a, byte b) => a.GetPukerType() == b.GetPukerType();

    /// <summary>True when both cards have the same rank, or when <paramref name="c"/> is a card and equals either.</summary>
    public static bool IsPukerEquel(this byte a, byte b, byte c)
    {
        if (a.GetPukerIndex() == b.GetPukerIndex()) return true;
        return c != 0 && (a == c || b == c);
    }

    /// <summary>Removes, in place, every card of the card's rank.</summary>
    public static void RemoveAtPuker(this List<byte>? list, byte card)
    {
        if (list == null) return;
        int rank = card.GetPukerIndex();
        list.RemoveAll(p => p.GetPukerIndex() == rank);
    }

    /// <summary>
    /// A copy of the list from which, for each card of <paramref name="removes"/>, the first card of the
    /// same rank is removed. A null or empty list or removal list gives back the list itself.
    /// </summary>
    public static List<byte>? RemoveAtPuker(this List<byte>? list, List<byte>? removes)
    {
        if (list == null || list.Count == 0 || removes == null || removes.Count == 0) return list;
        var copy = new List<byte>(list);
        foreach (byte r in removes)
        {
            int rank = r.GetPukerIndex();
            int at = copy.FindIndex(p => p.GetPukerIndex() == rank);
            if (at >= 0) copy.RemoveAt(at);
        }
        return copy;
    }

    /// <summary>The ranks of the list's cards, in order; null for a null or empty list.</summary>
    public static int[]? ToPukerIndex(this List<byte>? list)
    {
        if (list == null || list.Count == 0) return null;
        var ranks = new int[list.Count];
        for (int i = 0; i < list.Count; i++) ranks[i] = list[i].GetPukerIndex();
        return ranks;
    }

    /// <summary>How many cards of the list have the card's rank.</summary>
    public static int PokerSameCount(this List<byte>? list, byte card)
    {
        if (list == null) return 0;
        int rank = card.GetPukerIndex();
        int n = 0;
        foreach (byte p in list) if (p.GetPukerIndex() == rank) n++;
        return n;
    }

    /// <summary>Shuffles the list in place from index 0.</summary>
    public static void Shuffle(this List<byte>? list) => RandomHelper.RandomConfuse(list, 0);
}
