/*
 * Checks the card helpers in PokerTools on short lists of card bytes. A card is rank times ten
 * plus suit, so 73 is rank 7 in suit 3, and an ace is 11 to 14 when low or 141 to 144 when high.
 * The lists for the grouping and maximum tests are ascending, which is what makes a scan from the
 * end meet high cards first. Several tests also check whether the list passed in was changed.
 */
namespace BingoHall.Game.Tests.Cards;

public class CardToolsTests
{
    private static List<byte> L(params int[] cards) => cards.Select(c => (byte)c).ToList();

    [Fact]
    public void Deck_holds_52_distinct_cards_rank_then_suit()
    {
        // The four suits of a rank come before the next rank, so index 4 already holds 21.
        var deck = PokerTools.CreatePokersList();
        Assert.Equal(52, deck.Count);
        Assert.Equal(52, deck.Distinct().Count());
        Assert.Equal(11, deck[0]);
        Assert.Equal(21, deck[4]);
        Assert.Equal(134, deck[^1]);
        Assert.All(deck, c => Assert.InRange(c.GetPukerType(), 1, 4));
        Assert.Equal(deck, PokerTools.CreatePokerArray());
        Assert.Equal(L(71, 72, 73, 74), PokerTools.GetEquelPokers(73));
    }

    [Fact]
    public void Aces_switch_between_low_and_high()
    {
        Assert.Equal(L(141, 24), PokerTools.ReplaceAce(L(11, 24)));
        Assert.Equal(L(11, 14), PokerTools.ReplaceAceBack(L(141, 144)));
        Assert.Empty(PokerTools.ReplaceAce(new List<byte>())!);
        Assert.Null(PokerTools.ReplaceAce(null));
    }

    [Fact]
    public void Groups_of_equal_rank_are_found_from_the_top_and_can_be_removed()
    {
        var list = L(33, 34, 51, 71, 72, 73, 91);
        var groups = PokerTools.GetAllSamePukers(list, false);
        Assert.Equal(2, groups.Count);
        Assert.Equal(L(73, 72, 71), groups[0]);
        Assert.Equal(L(34, 33), groups[1]);
        Assert.Equal(7, list.Count);

        // The first call left the list whole, so the same list can be used again; with true the
        // grouped cards go and the singles 51 and 91 stay.
        groups = PokerTools.GetAllSamePukers(list, true);
        Assert.Equal(2, groups.Count);
        Assert.Equal(L(51, 91), list);

        // A group reaching the first card ends there too.
        var low = L(21, 22, 51);
        Assert.Equal(L(22, 21), Assert.Single(PokerTools.GetAllSamePukers(low, true)));
        Assert.Equal(L(51), low);

        Assert.Equal(L(73, 72, 71), PokerTools.GetMaxSameCountPokers(L(33, 34, 51, 71, 72, 73, 91)));
        Assert.Empty(PokerTools.GetMaxSameCountPokers(L(21, 31)));
        Assert.Equal(L(33, 71), PokerTools.GetHaveSamePukers(L(33, 34, 51, 71, 72, 73, 91)));
    }

    [Theory]
    [InlineData(new[] { 21, 22, 51, 52, 91 }, 1, 22)]
    [InlineData(new[] { 21, 51, 52, 53, 91, 92 }, 2, 53)]
    [InlineData(new[] { 21, 31, 51 }, 0, 99)] // no run: the out card stays
    [InlineData(new[] { 21, 22, 23, 24 }, 3, 24)]
    public void Longest_run_counts_length_minus_one_and_keeps_the_first(int[] cards, int expected, int outCard)
    {
        // The 99 shows whether the ref argument was written. For 21, 22, 51, 52, 91 both runs have
        // length two, so the result is 1 and the card is 22, the end of the first run.
        byte card = 99;
        Assert.Equal(expected, PokerTools.GetMaxSameCount(L(cards), ref card));
        Assert.Equal(outCard, card);
    }

    [Fact]
    public void Removing_and_counting_by_rank()
    {
        var list = L(33, 34, 51);
        Assert.Equal(L(34, 51), list.RemoveAtPuker(L(33)));
        Assert.Equal(L(33, 34, 51), list); // the copy form leaves the list alone
        Assert.Same(list, list.RemoveAtPuker(new List<byte>()));
        // The byte overload works in place and by rank: 31 is not in the list, yet 33 and 34 go
        // because they are also rank 3.
        list.RemoveAtPuker((byte)31);
        Assert.Equal(L(51), list);

        Assert.Equal(2, L(33, 34, 51).PokerSameCount(31));
        Assert.Equal(0, ((List<byte>?)null).PokerSameCount(31));
        Assert.Equal(new[] { 3, 5 }, L(33, 51).ToPukerIndex());
        Assert.Null(new List<byte>().ToPukerIndex());
    }

    [Fact]
    public void Pair_and_suit_tests()
    {
        // 52 and 61 differ in rank, so they match only when 61 is also given as the third
        // argument; 52 and 54 match by rank without it.
        Assert.False(((byte)52).IsPukerEquel(61, 0));
        Assert.True(((byte)52).IsPukerEquel(61, 61));
        Assert.True(((byte)52).IsPukerEquel(54, 0));
        Assert.True(((byte)52).IsPukerFlush(62));
        Assert.True(PokerTools.IsFlush(L(21, 51, 91)));
        Assert.False(PokerTools.IsFlush(L(21, 51, 92)));
        Assert.True(PokerTools.IsFlush(L(21)));
        Assert.Equal(L(21, 51), PokerTools.GetSameTypePokers(L(21, 32, 51), 61));
        Assert.Equal(L(32, 34), PokerTools.GetSamePokers(L(21, 32, 51, 34), 31));
    }

    [Fact]
    public void Max_card_skips_the_excepted_from_the_end()
    {
        Assert.Equal(-1, PokerTools.GetMaxPoker(new List<byte>()));
        Assert.Equal(91, PokerTools.GetMaxPoker(L(21, 51, 91)));
        Assert.Equal(51, PokerTools.GetMaxPoker(L(21, 51, 91), L(91)));
        Assert.Equal(-1, PokerTools.GetMaxPoker(L(21, 51), L(21, 51)));
    }

    [Fact]
    public void Sorting_puts_wild_cards_behind()
    {
        var cards = L(161, 94, 22, 152, 71);
        PokerTools.SortHaveTingYongPukers(cards, PokerTools.wildAndJokerPukes);
        Assert.Equal(L(22, 71, 94, 152, 161), cards);

        // Here 22 is the wild card, so it goes last although it has the lowest rank.
        // GetNoTingYongPukers gets just a count, so the wild cards must already be sorted to the
        // end.
        var custom = L(91, 22, 51);
        PokerTools.SortHaveTingYongPukers(custom, L(22));
        Assert.Equal(L(51, 91, 22), custom);
        Assert.Equal(1, PokerTools.GetTingYongCount(custom, L(22)));
        Assert.Equal(L(51, 91), PokerTools.GetNoTingYongPukers(custom, 1));
    }
}
