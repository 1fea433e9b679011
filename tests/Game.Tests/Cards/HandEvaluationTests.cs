/*
 * Checks how poker hands are typed, how the best five cards are chosen and how two hands are
 * compared. GetTypeTimes gives a category, GetMaxCombine picks the cards and their category from
 * hand and board, and GetMaxCombineValue packs both into one number. ComparePokers judges two
 * players over a board. The fixed cases pin single rules, and the random deals at the end require
 * the packed number and the direct comparison to agree.
 */
namespace BingoHall.Game.Tests.Cards;

public class HandEvaluationTests
{
    private static List<byte> L(params int[] cards) => cards.Select(c => (byte)c).ToList();

    /// <summary>The key as bytes from bit 40 down to the lowest card byte.</summary>
    private static int[] KeyBytes(ulong key, int cards)
    {
        // The category sits in bits 40 to 47 and the cards end at bit 0, first card highest. With
        // five cards the first is shifted by 32; with two cards the shifts are 8 and 0, so the
        // right count is needed to read the key.
        var bytes = new int[cards + 1];
        bytes[0] = (int)((key >> 40) & 0xFF);
        for (int i = 0; i < cards; i++) bytes[i + 1] = (int)((key >> (8 * (cards - 1 - i))) & 0xFF);
        return bytes;
    }

    private static int[] Play(int[] hand, int[] board, out List<byte> best)
    {
        // The order is fixed: the key needs both the chosen cards and the category that
        // GetMaxCombine hands back.
        best = PokerCalculate.GetMaxCombine(L(hand), L(board), out byte category);
        return KeyBytes(PokerCalculate.GetMaxCombineValue(best, category), best.Count);
    }

    /// <summary>
    /// Categories rise with strength: 0 high card, 1 pair, 2 two pairs, 3 three of a kind, 4
    /// straight, 5 flush, 6 full house, 7 four of a kind, 8 straight flush, 9 ten to ace in one
    /// suit. Pairs and larger sets are also recognized with fewer than five cards.
    /// </summary>
    [Theory]
    [InlineData(new[] { 22, 53, 74, 91, 133 }, 0)]
    [InlineData(new[] { 22, 23, 74, 91, 133 }, 1)]
    [InlineData(new[] { 22, 23, 74, 71, 133 }, 2)]
    [InlineData(new[] { 22, 23, 24, 71, 133 }, 3)]
    [InlineData(new[] { 63, 22, 44, 51, 33 }, 4)]
    [InlineData(new[] { 11, 101, 112, 121, 131 }, 4)] // ten to ace, ace stored low
    [InlineData(new[] { 22, 52, 72, 92, 132 }, 5)]
    [InlineData(new[] { 22, 23, 24, 71, 72 }, 6)]
    [InlineData(new[] { 22, 23, 24, 21, 72 }, 7)]
    [InlineData(new[] { 61, 21, 31, 41, 51 }, 8)]
    [InlineData(new[] { 11, 21, 31, 41, 51 }, 8)]
    [InlineData(new[] { 11, 101, 111, 121, 131 }, 9)]
    [InlineData(new[] { 11, 21, 31, 41, 61 }, 5)] // gap: only a flush
    [InlineData(new[] { 11, 22, 33, 44, 131 }, 0)] // king-ace does not wrap to the low cards
    [InlineData(new[] { 22, 23, 24, 21 }, 7)]
    [InlineData(new[] { 22, 23, 24 }, 3)]
    [InlineData(new[] { 22, 33, 44, 51 }, 0)] // four cards never make a straight
    [InlineData(new[] { 11, 12 }, 1)]
    public void Plain_typing_of_every_category(int[] cards, int category)
    {
        // Several rows are unsorted, such as 63, 22, 44, 51, 33, so typing has to order the cards
        // itself and must not do it in the caller's list.
        var list = L(cards);
        Assert.Equal(category, PokerTools.GetTypeTimes(list));
        Assert.Equal(L(cards), list); // works on a copy
    }

    /// <summary>
    /// A hand with wild cards gets 20 plus its plain category, so a pair is 21 and a straight flush
    /// 28. Five of a kind is 10 and stands outside that scale, so these codes can't be ranked by
    /// size. Four wild cards with 121 give 29, but with 52 they give 10, because a five has no
    /// place between ten and ace.
    /// </summary>
    [Theory]
    [InlineData(new[] { 161, 22, 34, 71, 94 }, 21)]
    [InlineData(new[] { 161, 162, 163, 22, 34 }, 27)]
    [InlineData(new[] { 161, 162, 163, 164, 121 }, 29)]
    [InlineData(new[] { 161, 162, 163, 164, 11 }, 29)]
    [InlineData(new[] { 161, 162, 163, 164, 52 }, 10)]
    [InlineData(new[] { 161, 162, 163, 164, 165 }, 29)]
    [InlineData(new[] { 161, 22, 23, 54, 71 }, 23)]   // pair + wild: three of a kind
    [InlineData(new[] { 161, 22, 23, 54, 53 }, 26)]   // two pairs + wild: full house
    [InlineData(new[] { 161, 162, 22, 23, 54 }, 27)]  // pair + two wild: four of a kind
    [InlineData(new[] { 161, 22, 23, 24, 71 }, 27)]   // three + wild: four of a kind
    [InlineData(new[] { 161, 22, 23, 24, 21 }, 10)]   // four + wild: five of a kind
    [InlineData(new[] { 161, 21, 31, 41, 51 }, 28)]
    [InlineData(new[] { 161, 101, 111, 121, 131 }, 29)]
    [InlineData(new[] { 161, 11, 101, 111, 121 }, 29)] // ace with ten or higher
    [InlineData(new[] { 161, 22, 33, 44, 65 }, 24)]
    [InlineData(new[] { 161, 11, 102, 113, 124 }, 24)] // ace counted 14 for the straight
    [InlineData(new[] { 161, 21, 51, 81, 121 }, 25)]
    [InlineData(new[] { 161, 162, 21, 51, 91 }, 25)]
    [InlineData(new[] { 161, 162, 22, 53, 94 }, 23)]
    [InlineData(new[] { 152, 22, 34, 71, 94 }, 21)]   // the joker is wild in the joint list
    public void Wild_typing(int[] cards, int expected)
    {
        Assert.Equal(expected, PokerTools.GetTypeTimes(L(cards), PokerTools.wildAndJokerPukes));
    }

    [Fact]
    public void Wild_typing_sorts_in_place_and_falls_back_to_plain_typing()
    {
        // When a wild card is present, the caller's list itself is reordered, with the wild card
        // last. Without one, the list below keeps its order and the result is the plain 1, not 21.
        var cards = L(161, 94, 22, 71, 34);
        PokerTools.GetTypeTimes(cards, PokerTools.wildPukers);
        Assert.Equal(L(22, 34, 71, 94, 161), cards);

        var plain = L(94, 22, 23, 71, 34);
        Assert.Equal(1, PokerTools.GetTypeTimes(plain, PokerTools.wildPukers));
        Assert.Equal(L(94, 22, 23, 71, 34), plain);

        // The number of wild cards sets a minimum: one gives 21, two give 23, three give 27. A
        // better category already found is kept, so 24 with three wild cards rises to 27 while 28
        // stays.
        Assert.Equal(21, PokerTools.GetNowTimeByTingYongCount(0, 1));
        Assert.Equal(23, PokerTools.GetNowTimeByTingYongCount(0, 2));
        Assert.Equal(27, PokerTools.GetNowTimeByTingYongCount(24, 3));
        Assert.Equal(28, PokerTools.GetNowTimeByTingYongCount(28, 3));
        Assert.Equal(25, PokerTools.GetNowTimeByTingYongCount(25, 1));
    }

    /// <summary>
    /// In the key an ace counts 14, except in ace to five, where it counts 1. Straights are listed
    /// from low to high but their key runs from high to low. Pairs and larger sets come before the
    /// single cards, even when a single card is higher: with 53 and 52 paired, the key is 1, 5, 5,
    /// 14, 12, 9. In the first row sevens and fives both come three times, so the sevens lead and
    /// two of the fives follow.
    /// </summary>
    public static TheoryData<int[], int[], int[], int[]> BestFive => new()
    {
        // hand, board, best five, key bytes (category first)
        { new[] { 114, 71 }, new[] { 72, 52, 54, 51, 73 }, new[] { 73, 72, 71, 54, 52 }, new[] { 6, 7, 7, 7, 5, 5 } },
        { new[] { 34, 11 }, new[] { 72, 52, 54, 51, 73 }, new[] { 54, 52, 51, 73, 72 }, new[] { 6, 5, 5, 5, 7, 7 } },
        { new[] { 11, 131 }, new[] { 121, 111, 101, 22, 33 }, new[] { 101, 111, 121, 131, 11 }, new[] { 9, 14, 13, 12, 11, 10 } },
        { new[] { 11, 22 }, new[] { 33, 44, 54, 92, 103 }, new[] { 11, 22, 33, 44, 54 }, new[] { 4, 5, 4, 3, 2, 1 } },
        { new[] { 131, 132 }, new[] { 91, 92, 93, 94, 22 }, new[] { 94, 93, 92, 91, 132 }, new[] { 7, 9, 9, 9, 9, 13 } },
        // ace-to-five straight flush through the low-ace search
        { new[] { 11, 92 }, new[] { 21, 31, 41, 51, 133 }, new[] { 11, 21, 31, 41, 51 }, new[] { 8, 5, 4, 3, 2, 1 } },
        // straight flush beats a higher plain straight
        { new[] { 51, 61 }, new[] { 71, 81, 91, 102, 33 }, new[] { 51, 61, 71, 81, 91 }, new[] { 8, 9, 8, 7, 6, 5 } },
        // six in a row: the highest five
        { new[] { 21, 32 }, new[] { 43, 54, 61, 74, 93 }, new[] { 32, 43, 54, 61, 74 }, new[] { 4, 7, 6, 5, 4, 3 } },
        // six of a suit: the five highest, highest first
        { new[] { 21, 41 }, new[] { 61, 81, 101, 131, 32 }, new[] { 131, 101, 81, 61, 41 }, new[] { 5, 13, 10, 8, 6, 4 } },
        // three pairs: the two highest and the best single, which may come from the lowest pair
        { new[] { 131, 132 }, new[] { 121, 122, 91, 92, 33 }, new[] { 132, 131, 122, 121, 92 }, new[] { 2, 13, 13, 12, 12, 9 } },
        { new[] { 131, 132 }, new[] { 121, 122, 21, 22, 33 }, new[] { 132, 131, 122, 121, 33 }, new[] { 2, 13, 13, 12, 12, 3 } },
        // two three of a kinds: the higher three and two of the other
        { new[] { 71, 72 }, new[] { 73, 91, 92, 93, 22 }, new[] { 93, 92, 91, 73, 72 }, new[] { 6, 9, 9, 9, 7, 7 } },
        { new[] { 71, 72 }, new[] { 73, 22, 94, 131, 54 }, new[] { 73, 72, 71, 131, 94 }, new[] { 3, 7, 7, 7, 13, 9 } },
        // one pair, aces high as kicker
        { new[] { 11, 53 }, new[] { 52, 94, 72, 33, 121 }, new[] { 53, 52, 11, 121, 94 }, new[] { 1, 5, 5, 14, 12, 9 } },
        // high card
        { new[] { 11, 53 }, new[] { 22, 94, 72, 33, 121 }, new[] { 11, 121, 94, 72, 53 }, new[] { 0, 14, 12, 9, 7, 5 } },
        // four public cards
        { new[] { 11, 53 }, new[] { 12, 94, 72, 13 }, new[] { 13, 12, 11, 94, 72 }, new[] { 3, 14, 14, 14, 9, 7 } },
    };

    [Theory]
    [MemberData(nameof(BestFive))]
    public void Best_five_of_seven_and_its_key(int[] hand, int[] board, int[] best, int[] key)
    {
        Assert.Equal(key, Play(hand, board, out var played));
        Assert.Equal(L(best), played);
    }

    [Fact]
    public void Before_the_flop_the_hand_cards_are_typed_as_they_are()
    {
        // With two cards there is nothing to choose, so the pair comes back in its given order,
        // and the key holds two card bytes under the category.
        Assert.Equal(new[] { 1, 14, 14 }, Play(new[] { 11, 12 }, Array.Empty<int>(), out var pair));
        Assert.Equal(L(11, 12), pair);
        Assert.Equal(new[] { 0, 13, 2 }, Play(new[] { 131, 22 }, Array.Empty<int>(), out _));
        // Hand and flop make exactly five cards, so the whole set plays.
        Assert.Equal(new[] { 3, 7, 7, 7, 13, 2 }, Play(new[] { 71, 72 }, new[] { 73, 131, 22 }, out _));
    }

    [Theory]
    [InlineData(new[] { 11, 33 }, new[] { 92, 34 }, new[] { 102, 113, 124, 131, 22 }, 1)]  // ten-ace beats nine-king
    [InlineData(new[] { 11, 82 }, new[] { 61, 82 }, new[] { 22, 33, 44, 54, 91 }, -1)]    // ace-five loses to two-six
    [InlineData(new[] { 114, 71 }, new[] { 34, 11 }, new[] { 72, 52, 54, 51, 73 }, 1)]    // full house: three first
    [InlineData(new[] { 131, 112 }, new[] { 132, 102 }, new[] { 22, 23, 54, 71, 93 }, 1)] // last kicker decides
    [InlineData(new[] { 131, 32 }, new[] { 132, 42 }, new[] { 22, 23, 54, 71, 93 }, 0)]   // fifth card does not play
    [InlineData(new[] { 22, 33 }, new[] { 24, 34 }, new[] { 91, 102, 113, 124, 131 }, 0)] // the board plays
    [InlineData(new[] { 11, 52 }, new[] { 131, 52 }, new[] { 12, 94, 72, 33, 121 }, 1)]  // pair of aces over kings
    [InlineData(new[] { 81, 91 }, new[] { 62, 73 }, new[] { 31, 41, 51, 102, 124 }, 1)]  // flush beats straight
    [InlineData(new[] { 11, 12 }, new[] { 131, 132 }, new[] { 22, 23, 94, 54, 71 }, 1)]  // aces up beat kings up
    public void Two_players_over_one_board(int[] a, int[] b, int[] board, int expected)
    {
        Assert.Equal(expected, PokerCalculate.ComparePokers(L(a), L(b), L(board)));
        // Swapping the players must flip the sign, and a draw must stay 0, so a bias toward the
        // first argument would show here.
        Assert.Equal(-expected, PokerCalculate.ComparePokers(L(b), L(a), L(board)));
    }

    [Fact]
    public void Five_card_comparisons()
    {
        var aceLowFlush = L(11, 21, 31, 41, 51);
        var fiveToNineFlush = L(51, 61, 71, 81, 91);
        Assert.Equal(1, PokerTools.ComparePukers(fiveToNineFlush, aceLowFlush));
        Assert.Equal(-1, PokerTools.ComparePukers(aceLowFlush, fiveToNineFlush));
        // A straight flush from ace to five beats a mixed-suit straight from two to six, although
        // its top card is lower. With 12 instead of 11 it is a plain straight too, and the top
        // card then decides for the six.
        Assert.Equal(1, PokerTools.CompareStraight(aceLowFlush, L(62, 21, 31, 41, 51)));
        Assert.Equal(-1, PokerTools.CompareStraight(L(12, 21, 31, 41, 51), L(62, 21, 31, 41, 51)));
        Assert.Equal(0, PokerTools.CompareStraight(L(12, 21, 31, 41, 51), L(14, 23, 31, 41, 51)));
        // Hands of different size are not ranked: -2 reports the mismatch and must not be read as
        // a loss, which is -1.
        Assert.Equal(-2, PokerTools.ComparePukers(L(22, 23), L(32, 33, 51)));
        Assert.Equal(-1, PokerTools.ComparePukers(L(22, 23, 24, 91, 92), L(32, 33, 34, 121, 122)));
        Assert.Equal(1, PokerTools.ComparePukers(L(11, 22, 54, 71, 93), L(131, 122, 54, 71, 93)));
    }

    [Fact]
    public void Linear_comparison_from_the_highest_card()
    {
        // With true the ace 11 counts above the king 131, although its byte is smaller. The input
        // order does not matter either: 22, 131 against 131, 24 is a draw by rank.
        Assert.Equal(1, PokerTools.LinerCompare(L(22, 11), L(131, 22), true));
        Assert.Equal(-1, PokerTools.LinerCompare(L(22, 131), L(32, 131), false));
        Assert.Equal(0, PokerTools.LinerCompare(L(22, 131), L(131, 24), true));
        Assert.Equal(-2, PokerTools.LinerCompare(L(22), L(22, 23), true));
        // With no paired cards to draw on, the single 91 is returned. Otherwise a card from the
        // list is taken and the last argument decides which: 2 gives 22 and 4 gives 31.
        Assert.Equal(91, PokerCalculate.GetAddPokerFormSamePoker(new List<byte>(), 91, 1));
        Assert.Equal(22, PokerCalculate.GetAddPokerFormSamePoker(L(31, 22), 91, 2));
        Assert.Equal(31, PokerCalculate.GetAddPokerFormSamePoker(L(31, 22), 91, 4));
    }

    [Fact]
    public void Key_order_matches_comparison_over_random_deals()
    {
        // The fixed seed makes a failing deal repeatable.
        var rng = new Random(1234);
        for (int round = 0; round < 3000; round++)
        {
            var deck = PokerTools.CreatePokersList().OrderBy(_ => rng.Next()).ToList();
            // The two hands and the board are separate ranges of one shuffled deck, so no card is
            // dealt twice.
            var a = deck.GetRange(0, 2);
            var b = deck.GetRange(2, 2);
            var board = deck.GetRange(4, 5);
            var ba = PokerCalculate.GetMaxCombine(a, board, out byte ta);
            var bb = PokerCalculate.GetMaxCombine(b, board, out byte tb);
            Assert.Equal(5, ba.Count);
            Assert.Equal(5, ba.Distinct().Count());
            Assert.All(ba, c => Assert.Contains(c, a.Concat(board)));
            // Typing the chosen five again must give the reported category; otherwise the choice
            // and its label have drifted apart.
            Assert.Equal(ta, PokerTools.GetTypeTimes(ba));
            // CompareTo promises just a sign, so it goes through Math.Sign before it is matched
            // with 1, 0 or -1. Draws are covered as well.
            int byKey = PokerCalculate.GetMaxCombineValue(ba, ta).CompareTo(PokerCalculate.GetMaxCombineValue(bb, tb));
            Assert.Equal(Math.Sign(byKey), PokerCalculate.ComparePokers(a, b, board));
        }
    }
}
