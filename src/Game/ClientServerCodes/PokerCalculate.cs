namespace BingoHall.Game.ClientServerCodes;

/// <summary>
/// Best five of a hold'em player's cards, the 64-bit comparison key and the comparison of two players over
/// the same public cards.
/// </summary>
public static class PokerCalculate
{
    /// <summary>
    /// The cards the hand plays with the given public cards, aces in their stored form. With three public
    /// cards or fewer that is every card, typed as one hand; with four or five the best five are chosen.
    /// </summary>
    public static List<byte> GetMaxCombine(List<byte> hand, List<byte> publicCards, out byte category)
    {
        var all = new List<byte>(hand);
        all.AddRange(publicCards);
        if (publicCards.Count <= 3)
        {
            category = PokerTools.GetTypeTimes(all);
            return all;
        }
        var best = GetMaxCombineForManyPokers(PokerTools.ReplaceAce(all)!, out category);
        return PokerTools.ReplaceAceBack(best) ?? best;
    }

    /// <summary>
    /// The comparison key: the category in bits 40..47, then one byte per card's rank in key order, the
    /// first card highest.
    /// </summary>
    public static ulong GetMaxCombineValue(List<byte> combination, byte category)
    {
        var ranks = ToKeyOrder(combination, category);
        ulong key = (ulong)category << 40;
        for (int i = 0; i < ranks.Count; i++)
            key += (ulong)ranks[i] << (8 * (ranks.Count - 1 - i));
        return key;
    }

    /// <summary>1 when hand A plays better over the public cards, -1 when B does, 0 when equal.</summary>
    public static int ComparePokers(List<byte> handA, List<byte> handB, List<byte> publicCards)
    {
        var a = GetMaxCombine(handA, publicCards, out byte ta);
        var b = GetMaxCombine(handB, publicCards, out byte tb);
        if (ta != tb) return ta > tb ? 1 : -1;
        return PokerTools.CompareTimeSame(a, b, ta);
    }

    /// <summary>The ranks of a combination in key order (aces high except in an ace-to-five straight).</summary>
    internal static List<int> ToKeyOrder(List<byte> combination, byte category)
    {
        var cards = PokerTools.ReplaceAce(combination) ?? new List<byte>();
        cards = new List<byte>(cards);
        PokerTools.SortPukers(cards, (x, y) => x < y); // descending

        var ranks = new List<int>(cards.Count);
        if ((category == 4 || category == 8) && cards.Count >= 5
            && cards[4].GetPukerIndex() == 2 && cards[0].GetPukerIndex() == 14)
        {
            for (int i = 1; i < cards.Count; i++) ranks.Add(cards[i].GetPukerIndex());
            ranks.Add(1);
            return ranks;
        }

        if (category is not (0 or 4 or 5 or 8 or 9))
        {
            var groups = PokerTools.GetAllSamePukers(cards, true);
            var ordered = groups
                .OrderByDescending(g => g.Count)
                .ThenByDescending(g => g.Max())
                .SelectMany(g => g)
                .ToList();
            ordered.AddRange(cards);
            cards = ordered;
        }
        foreach (byte c in cards) ranks.Add(c.GetPukerIndex());
        return ranks;
    }

    /// <summary>Best five of six or seven cards with the aces counted high.</summary>
    public static List<byte> GetMaxCombineForManyPokers(List<byte> cards, out byte category)
    {
        var sorted = new List<byte>(cards);
        PokerTools.SortPukersNoTingYong(sorted);

        bool hasStraight = IsStraight(sorted, out var straight, out bool straightFlush);
        if (hasStraight && straightFlush)
        {
            category = (byte)(IsAce(straight![4]) ? 9 : 8);
            return straight;
        }

        var singles = new List<byte>(sorted);
        var groups = PokerTools.GetAllSamePukers(singles, true);
        groups = groups.OrderByDescending(g => g.Count).ToList(); // stable: equal sizes keep higher rank first

        if (IsFourCard(sorted, groups, out var result)) { category = 7; return result; }
        if (IsFullhouse(groups, out result)) { category = 6; return result; }
        if (IsFlush(sorted, out result)) { category = 5; return result; }
        if (hasStraight) { category = 4; return straight!; }
        if (IsThreeCard(groups, singles, out result)) { category = 3; return result; }
        return IsTwoPairs(groups, singles, out category);
    }

    /// <summary>
    /// The best straight of cards sorted ascending with aces high; when the cards run from a two to an ace
    /// the aces are also tried low. A straight flush from either search wins (the ace-high one first).
    /// </summary>
    public static bool IsStraight(List<byte> sorted, out List<byte>? straight, out bool isStraightFlush)
    {
        var high = GetMaxStraightPokers(sorted, out bool highFlush);
        List<byte>? low = null;
        bool lowFlush = false;
        if (sorted.Count > 0 && sorted[0].GetPukerIndex() == 2 && sorted[^1].GetPukerIndex() == 14)
        {
            var lowCards = PokerTools.ReplaceAceBack(sorted)!;
            PokerTools.SortPukersNoTingYong(lowCards);
            low = GetMaxStraightPokers(lowCards, out lowFlush);
        }

        if (high != null && highFlush) { straight = high; isStraightFlush = true; }
        else if (low != null && lowFlush) { straight = low; isStraightFlush = true; }
        else if (high != null) { straight = high; isStraightFlush = false; }
        else { straight = low; isStraightFlush = false; }
        return straight != null;
    }

    /// <summary>
    /// One straight search over cards sorted ascending: the highest straight flush, or else the highest
    /// straight; null when there is none.
    /// </summary>
    public static List<byte>? GetMaxStraightPokers(List<byte> sorted, out bool isStraightFlush)
    {
        isStraightFlush = false;
        var suitCounts = new int[5];
        foreach (byte c in sorted)
        {
            int s = c.GetPukerType();
            if (s >= 1 && s <= 4) suitCounts[s]++;
        }
        int flushSuit = 1;
        for (int s = 2; s <= 4; s++) if (suitCounts[s] > suitCounts[flushSuit]) flushSuit = s;

        var distinct = new List<byte>();
        foreach (byte c in sorted)
            if (distinct.Count == 0 || distinct[^1].GetPukerIndex() != c.GetPukerIndex()) distinct.Add(c);
        if (distinct.Count < 5) return null;

        List<byte>? held = null;
        for (int start = 0; distinct.Count - start >= 5; start++)
        {
            var window = new List<byte> { distinct[start] };
            for (int k = start + 1; k < distinct.Count && window.Count < 5; k++)
            {
                if (distinct[k].GetPukerIndex() != window[^1].GetPukerIndex() + 1) break;
                window.Add(distinct[k]);
            }
            if (window.Count < 5) continue;

            bool flush = false;
            if (suitCounts[flushSuit] >= 5) flush = CheckIsFlushAndReplace(window, sorted, flushSuit);
            if (flush || !isStraightFlush)
            {
                held = window;
                isStraightFlush = flush;
            }
        }
        return held;
    }

    /// <summary>Replaces each card by the flush suit's card of its rank where there is one; true when all then share a suit.</summary>
    private static bool CheckIsFlushAndReplace(List<byte> window, List<byte> cards, int suit)
    {
        for (int i = 0; i < window.Count; i++)
        {
            byte want = (byte)(window[i].GetPukerIndex() * 10 + suit);
            if (cards.Contains(want)) window[i] = want;
        }
        return PokerTools.IsFlush(window);
    }

    /// <summary>Four of a kind: the four cards and the highest other card.</summary>
    public static bool IsFourCard(List<byte> sorted, List<List<byte>> groups, out List<byte> result)
    {
        result = new List<byte>();
        if (groups.Count == 0 || groups[0].Count != 4) return false;
        result.AddRange(groups[0]);
        for (int i = sorted.Count - 1; i >= 0; i--)
        {
            if (!groups[0].Contains(sorted[i]))
            {
                result.Add(sorted[i]);
                break;
            }
        }
        return true;
    }

    /// <summary>Full house: the highest three of a kind and two cards of the next group.</summary>
    public static bool IsFullhouse(List<List<byte>> groups, out List<byte> result)
    {
        result = new List<byte>();
        if (groups.Count < 2 || groups[0].Count != 3) return false;
        var ordered = groups.OrderByDescending(g => g.Count).ThenByDescending(g => g[0]).ToList();
        result.AddRange(ordered[0].Take(3));
        result.AddRange(ordered[1].Take(2));
        return true;
    }

    /// <summary>Flush: the five highest cards of a suit holding five or more, highest first.</summary>
    public static bool IsFlush(List<byte> sorted, out List<byte> result)
    {
        result = new List<byte>();
        var flushs = GetFlushs(sorted);
        List<byte>? largest = null;
        foreach (var f in flushs)
            if (largest == null || f.Count > largest.Count) largest = f;
        if (largest == null || largest.Count < 5) return false;
        for (int i = largest.Count - 1; i >= 0 && result.Count < 5; i--) result.Add(largest[i]);
        return true;
    }

    /// <summary>The cards split by suit, each list in input order; suits without cards are left out.</summary>
    public static List<List<byte>> GetFlushs(List<byte> cards)
    {
        var bySuit = new List<List<byte>>();
        var index = new Dictionary<int, List<byte>>();
        foreach (byte c in cards)
        {
            if (!index.TryGetValue(c.GetPukerType(), out var list))
            {
                list = new List<byte>();
                index[c.GetPukerType()] = list;
                bySuit.Add(list);
            }
            list.Add(c);
        }
        return bySuit;
    }

    /// <summary>Three of a kind: the group's cards and the two highest singles.</summary>
    public static bool IsThreeCard(List<List<byte>> groups, List<byte> singles, out List<byte> result)
    {
        result = new List<byte>();
        if (groups.Count == 0 || groups[0].Count < 3) return false;
        result.AddRange(groups[0]);
        AddSameLostPokerToTarget(result, singles, 2);
        return true;
    }

    /// <summary>High card, one pair or two pairs with their kickers; the category comes out.</summary>
    public static List<byte> IsTwoPairs(List<List<byte>> groups, List<byte> singles, out byte category)
    {
        var result = new List<byte>();
        if (groups.Count == 0)
        {
            AddSameLostPokerToTarget(result, singles, 5);
            category = 0;
            return result;
        }
        if (groups.Count == 1)
        {
            result.AddRange(groups[0]);
            AddSameLostPokerToTarget(result, singles, 3);
            category = 1;
            return result;
        }
        var pairs = groups.OrderByDescending(g => g[0].GetPukerIndex()).ToList();
        var rest = new List<byte>(singles);
        if (pairs.Count > 2)
        {
            for (int i = 2; i < pairs.Count; i++) rest.AddRange(pairs[i]);
            PokerTools.SortPukersNoTingYong(rest);
        }
        result.AddRange(pairs[0]);
        result.AddRange(pairs[1]);
        AddSameLostPokerToTarget(result, rest, 1);
        category = 2;
        return result;
    }

    /// <summary>Appends up to <paramref name="count"/> cards taken from the end of the singles.</summary>
    private static void AddSameLostPokerToTarget(List<byte> target, List<byte> singles, int count)
    {
        for (int i = singles.Count - 1; i >= 0 && count > 0; i--, count--) target.Add(singles[i]);
    }

    /// <summary>The next card when the cards are empty, else the first card of the suit, else the first card.</summary>
    public static byte GetAddPokerFormSamePoker(List<byte> cards, byte nextCard, int suit)
    {
        if (cards == null || cards.Count == 0) return nextCard;
        foreach (byte c in cards) if (c.GetPukerType() == suit) return c;
        return cards[0];
    }

    private static bool IsAce(byte card) => card.GetPukerIndex() is 1 or 14;
}
