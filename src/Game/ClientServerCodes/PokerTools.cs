namespace BingoHall.Game.ClientServerCodes;

/// <summary>
/// Card-list tools, the typing of a hand of up to five cards (with or without wild cards) and the
/// comparisons of two hands. Categories: 0 high card .. 9 royal flush; with wild cards 10 five of a kind
/// and 20 + category for a hand made with their help.
/// </summary>
public static class PokerTools
{
    public static readonly List<byte> jokerPukers = new() { 152 };
    public static readonly List<byte> wildPukers = new() { 161, 162, 163, 164 };
    public static readonly List<byte> wildAndJokerPukes = new() { 161, 162, 163, 164, 152 };

    // ---- deck and list tools ----

    /// <summary>A new 52-card deck: ranks 1..13, suits 1..4 within each rank.</summary>
    public static List<byte> CreatePokersList()
    {
        var deck = new List<byte>(52);
        for (int rank = 1; rank <= 13; rank++)
            for (int suit = 1; suit <= 4; suit++)
                deck.Add((byte)(rank * 10 + suit));
        return deck;
    }

    public static byte[] CreatePokerArray() => CreatePokersList().ToArray();

    /// <summary>The four cards of the card's rank.</summary>
    public static List<byte> GetEquelPokers(byte card)
    {
        int rank = card.GetPukerIndex();
        var list = new List<byte>(4);
        for (int suit = 1; suit <= 4; suit++) list.Add((byte)(rank * 10 + suit));
        return list;
    }

    /// <summary>The cards of the card's rank, in list order.</summary>
    public static List<byte> GetSamePokers(List<byte>? list, byte card)
    {
        if (list == null) return new List<byte>();
        int rank = card.GetPukerIndex();
        return list.FindAll(p => p.GetPukerIndex() == rank);
    }

    /// <summary>The cards of the card's suit, in list order.</summary>
    public static List<byte> GetSameTypePokers(List<byte>? list, byte card)
    {
        if (list == null) return new List<byte>();
        int suit = card.GetPukerType();
        return list.FindAll(p => p.GetPukerType() == suit);
    }

    /// <summary>The last card not in <paramref name="excepts"/>, scanning from the end; -1 when there is none.</summary>
    public static int GetMaxPoker(List<byte>? list, List<byte>? excepts = null)
    {
        if (list == null || list.Count == 0) return -1;
        if (excepts == null || excepts.Count == 0) return list[^1];
        for (int i = list.Count - 1; i >= 0; i--)
            if (!excepts.Contains(list[i])) return list[i];
        return -1;
    }

    /// <summary>A copy in which every ace as stored (rank 1) is counted high (rank 14).</summary>
    public static List<byte>? ReplaceAce(List<byte>? list)
    {
        if (list == null || list.Count == 0) return list;
        var copy = new List<byte>(list.Count);
        foreach (byte p in list) copy.Add(p.GetPukerIndex() == 1 ? (byte)(140 + p.GetPukerType()) : p);
        return copy;
    }

    /// <summary>A copy in which every ace counted high (rank 14) is back in its stored form (rank 1).</summary>
    public static List<byte>? ReplaceAceBack(List<byte>? list)
    {
        if (list == null || list.Count == 0) return list;
        var copy = new List<byte>(list.Count);
        foreach (byte p in list) copy.Add(p.GetPukerIndex() == 14 ? (byte)(10 + p.GetPukerType()) : p);
        return copy;
    }

    /// <summary>Sorts in place: for each position i and each later j, swaps the two when the test holds.</summary>
    public static void SortPukers(List<byte>? list, Func<byte, byte, bool> swap)
    {
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
                if (swap(list[i], list[j])) (list[i], list[j]) = (list[j], list[i]);
    }

    /// <summary>Ascending by card byte: by rank, then suit.</summary>
    public static void SortPukersNoTingYong(List<byte>? list) => SortPukers(list, (a, b) => a > b);

    /// <summary>Ascending, with every card of the wild list behind the others.</summary>
    public static void SortHaveTingYongPukers(List<byte>? list, List<byte> wild)
    {
        SortPukers(list, (a, b) =>
        {
            bool wa = wild.Contains(a), wb = wild.Contains(b);
            if (wa != wb) return wa;
            return a > b;
        });
    }

    /// <summary>How many cards of the list are in the wild list.</summary>
    public static int GetTingYongCount(List<byte>? list, List<byte> wild)
    {
        if (list == null) return 0;
        int n = 0;
        foreach (byte p in list) if (wild.Contains(p)) n++;
        return n;
    }

    /// <summary>A copy of a sorted list without its last <paramref name="count"/> cards.</summary>
    public static List<byte> GetNoTingYongPukers(List<byte> sorted, int count)
    {
        int keep = Math.Max(0, sorted.Count - Math.Max(0, count));
        return sorted.GetRange(0, keep);
    }

    /// <summary>
    /// The groups of adjacent cards of equal rank, walking from the last card to the first; each group lists
    /// its cards in walking order. With <paramref name="remove"/>, each group is taken out of the list.
    /// </summary>
    public static List<List<byte>> GetAllSamePukers(List<byte>? list, bool remove)
    {
        var groups = new List<List<byte>>();
        if (list == null || list.Count < 2) return groups;
        List<byte>? group = null;
        int groupLow = 0; // index of the group's lowest (earliest) card
        for (int i = list.Count - 1; i >= 1; i--)
        {
            if (list[i].GetPukerIndex() == list[i - 1].GetPukerIndex())
            {
                group ??= new List<byte> { list[i] };
                group.Add(list[i - 1]);
                groupLow = i - 1;
                if (i - 1 == 0) EndGroup();
            }
            else if (group != null)
            {
                EndGroup();
            }
        }
        return groups;

        void EndGroup()
        {
            groups.Add(group!);
            if (remove) list!.RemoveRange(groupLow, group!.Count);
            group = null;
        }
    }

    /// <summary>The largest group of equal rank (the first found among equal sizes); empty when none.</summary>
    public static List<byte> GetMaxSameCountPokers(List<byte>? list)
    {
        List<byte> best = new();
        foreach (var g in GetAllSamePukers(list, false))
            if (g.Count > best.Count) best = g;
        return best;
    }

    /// <summary>For each run of two or more adjacent cards of equal rank, the run's first card.</summary>
    public static List<byte> GetHaveSamePukers(List<byte>? list)
    {
        var result = new List<byte>();
        if (list == null) return result;
        int i = 0;
        while (i < list.Count)
        {
            int j = i + 1;
            while (j < list.Count && list[j].GetPukerIndex() == list[i].GetPukerIndex()) j++;
            if (j - i >= 2) result.Add(list[i]);
            i = j;
        }
        return result;
    }

    /// <summary>
    /// The longest run of adjacent equal ranks as its length minus one (pair 1, three 2, four 3). The out card
    /// is the last card of the first run of that length; with no run it is left as it was.
    /// </summary>
    public static int GetMaxSameCount(List<byte>? list, ref byte outCard)
    {
        if (list == null) return 0;
        int best = 0;
        int i = 0;
        while (i < list.Count)
        {
            int j = i + 1;
            while (j < list.Count && list[j].GetPukerIndex() == list[i].GetPukerIndex()) j++;
            int run = j - i - 1;
            if (run > best)
            {
                best = run;
                outCard = list[j - 1];
            }
            i = j;
        }
        return best;
    }

    /// <summary>True when every card has its neighbour's suit (and for lists of fewer than two cards).</summary>
    public static bool IsFlush(List<byte>? list)
    {
        if (list == null) return true;
        for (int i = 1; i < list.Count; i++)
            if (list[i].GetPukerType() != list[i - 1].GetPukerType()) return false;
        return true;
    }

    // ---- typing ----

    /// <summary>
    /// Straight test for cards sorted ascending. Cards two to five must each be one rank above the one
    /// before; then the first card is one rank below the second (highest: the last card), or the first is an
    /// ace and the last a king (ten to ace; highest: the ace).
    /// </summary>
    public static bool IsStraight(List<byte> sorted, out byte highest)
    {
        highest = 0;
        if (sorted == null || sorted.Count < 5) return false;
        for (int i = 2; i < sorted.Count; i++)
            if (sorted[i].GetPukerIndex() != sorted[i - 1].GetPukerIndex() + 1) return false;
        byte first = sorted[0], second = sorted[1], last = sorted[^1];
        if (first.GetPukerIndex() + 1 == second.GetPukerIndex())
        {
            highest = last;
            return true;
        }
        if (first.GetPukerIndex() == 1 && last.GetPukerIndex() == 13)
        {
            highest = first;
            return true;
        }
        return false;
    }

    /// <summary>The category of up to five cards, aces in their stored form.</summary>
    public static byte GetTypeTimes(List<byte> cards)
    {
        var sorted = new List<byte>(cards);
        SortPukersNoTingYong(sorted);
        byte outCard = 0;
        int run = GetMaxSameCount(sorted, ref outCard);
        if (run > 0)
        {
            var rest = new List<byte>(sorted);
            rest.RemoveAtPuker(outCard);
            byte ignored = 0;
            switch (run)
            {
                case 1:
                    return (byte)(GetMaxSameCount(rest, ref ignored) > 0 ? 2 : 1);
                case 2:
                    return (byte)(sorted.Count == 5 && rest.Count == 2
                        && rest[0].GetPukerIndex() == rest[1].GetPukerIndex() ? 6 : 3);
                case 3:
                    return 7;
                default:
                    return 0;
            }
        }
        if (sorted.Count < 5) return 0;
        bool straight = IsStraight(sorted, out byte highest);
        bool flush = IsFlush(sorted);
        if (straight && flush) return (byte)(highest.GetPukerIndex() == 1 ? 9 : 8);
        if (flush) return 5;
        if (straight) return 4;
        return 0;
    }

    /// <summary>
    /// The category of up to five cards of which some may be wild. With wild cards present the list is sorted
    /// in place (ascending, wild cards last).
    /// </summary>
    public static byte GetTypeTimes(List<byte> cards, List<byte> wild)
    {
        int wildCount = GetTingYongCount(cards, wild);
        if (wildCount == 0) return GetTypeTimes(cards);
        SortHaveTingYongPukers(cards, wild);
        var rest = GetNoTingYongPukers(cards, wildCount);

        if (wildCount >= 4)
        {
            if (wildCount >= 5 || rest.Count == 0) return 29;
            byte only = rest[0];
            return (byte)(only >= 100 || only.GetPukerIndex() == 1 ? 29 : 10);
        }

        int result;
        byte outCard = 0;
        int run = GetMaxSameCount(rest, ref outCard);
        if (run > 0)
        {
            int t = run + wildCount;
            if (t == 4) result = 10;
            else if (t == 3) result = 27;
            else if (t == 2)
                result = rest.Count >= 4
                    && rest[0].GetPukerIndex() == rest[1].GetPukerIndex()
                    && rest[2].GetPukerIndex() == rest[3].GetPukerIndex() ? 26 : 23;
            else result = 0;
        }
        else
        {
            bool straight = rest.Count == 0
                || rest[^1].GetPukerIndex() - rest[0].GetPukerIndex() < 5
                || (rest[0].GetPukerIndex() == 1 && rest.Count > 1 && 14 - rest[1].GetPukerIndex() < 5);
            bool flush = IsFlush(rest);
            if (straight && flush)
            {
                bool royal = rest.Count > 0 && (rest[0] >= 100
                    || (rest[0].GetPukerIndex() == 1 && rest.Count > 1 && rest[1] >= 100));
                result = royal ? 29 : 28;
            }
            else if (flush) result = 25;
            else if (straight) result = 24;
            else result = 0;
        }
        return (byte)GetNowTimeByTingYongCount(result, wildCount);
    }

    /// <summary>The final adjustment of the wild typing.</summary>
    public static int GetNowTimeByTingYongCount(int value, int wildCount)
    {
        if (value == 0 && wildCount == 1) return 21;
        if (value == 0 && wildCount == 2) return 23;
        if (wildCount == 3 && value % 20 < 8) return 27;
        return value;
    }

    // ---- comparisons ----

    /// <summary>Plain typing of each list; the higher category wins; equal categories go to <see cref="CompareTimeSame"/>.</summary>
    public static int ComparePukers(List<byte> a, List<byte> b)
    {
        byte ta = GetTypeTimes(a), tb = GetTypeTimes(b);
        if (ta != tb) return ta > tb ? 1 : -1;
        return CompareTimeSame(a, b, ta);
    }

    /// <summary>
    /// Two hands of one category: both in key order, ranks compared from the first position; -2 when the
    /// lengths differ.
    /// </summary>
    public static int CompareTimeSame(List<byte> a, List<byte> b, byte category)
    {
        if (a.Count != b.Count) return -2;
        var ka = PokerCalculate.ToKeyOrder(a, category);
        var kb = PokerCalculate.ToKeyOrder(b, category);
        for (int i = 0; i < ka.Count; i++)
        {
            int ra = ka[i], rb = kb[i];
            if (ra != rb) return ra > rb ? 1 : -1;
        }
        return 0;
    }

    /// <summary>Two straights: a straight flush beats a plain one; the same kind compares in key order.</summary>
    public static int CompareStraight(List<byte> a, List<byte> b)
    {
        bool fa = IsFlush(a), fb = IsFlush(b);
        if (fa != fb) return fa ? 1 : -1;
        return CompareTimeSame(a, b, (byte)(fa ? 8 : 4));
    }

    /// <summary>
    /// Compares two lists of equal length from the last card to the first by rank, aces counted high
    /// (sorted ascending first when asked); -2 when the lengths differ.
    /// </summary>
    public static int LinerCompare(List<byte> a, List<byte> b, bool sortFirst)
    {
        if (a.Count != b.Count) return -2;
        var ca = ReplaceAce(a) ?? new List<byte>();
        var cb = ReplaceAce(b) ?? new List<byte>();
        if (sortFirst)
        {
            SortPukersNoTingYong(ca);
            SortPukersNoTingYong(cb);
        }
        for (int i = ca.Count - 1; i >= 0; i--)
        {
            int ra = ca[i].GetPukerIndex(), rb = cb[i].GetPukerIndex();
            if (ra != rb) return ra > rb ? 1 : -1;
        }
        return 0;
    }
}
