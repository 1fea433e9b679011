/*
 * Checks the card (BingoShape) and the number and call-list maker (BingoNumberCreater) of the
 * 75-ball game. A card is filled column by column and its cells are split into keys, which between
 * them touch each line, and the rest. Call lists are then built from those two groups, so that the
 * keys called decide which lines can be completed. Tests with random draws loop over many seeds
 * and check rules instead of exact numbers. Draws share a pool, canUseNumbers, which the fresh
 * flag refills.
 */
namespace BingoHall.Game.Tests.Cards;

public class Bingo75Tests
{
    /// <summary>
    /// Seeds both random sources, so that a seed that fails in a loop can be run again with the
    /// same draws.
    /// </summary>
    private static void Seed(int seed)
    {
        RandomHelper.SetSeed(seed);
        EngineRandom.InitState(seed);
    }

    /// <summary>A 75-ball card: column h holds five numbers of 15h+1 .. 15h+15.</summary>
    private static BingoShape Card()
    {
        var numbers = new List<int>();
        // Each column has its own range, so the fresh flag has to refill the pool each time: h = 2
        // draws five numbers from 31 to 45.
        for (int h = 0; h < 5; h++) numbers.AddRange(BingoNumberCreater.CreateNumbersForRange(h * 15 + 1, h * 15 + 15, 5, true));
        var card = new BingoShape(5, 5, numbers);
        card.CreateBingoShape();
        card.CreateKeyAndNoKeyNumber();
        return card;
    }

    /// <summary>
    /// Yields all 12 lines: a row and a column on each of the five turns, then the two diagonals.
    /// They are read from the cells, because the card's own bingoShape holds only the five rows.
    /// </summary>
    private static IEnumerable<BingoNumber[]> AllLines(BingoShape c)
    {
        for (int i = 0; i < 5; i++)
        {
            yield return Enumerable.Range(0, 5).Select(h => c[h, i]!).ToArray();
            yield return Enumerable.Range(0, 5).Select(v => c[i, v]!).ToArray();
        }
        yield return Enumerable.Range(0, 5).Select(i => c[i, i]!).ToArray();
        yield return Enumerable.Range(0, 5).Select(i => c[i, 4 - i]!).ToArray();
    }

    [Fact]
    public void Numbers_fill_the_card_column_by_column_and_print_top_row_first()
    {
        var card = new BingoShape(5, 5, Enumerable.Range(1, 25).ToList());
        // Cells are indexed as [column, row], with row 0 printed at the bottom.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, Enumerable.Range(0, 5).Select(v => card[0, v]!.number));
        // Nodes are listed column by column as well: index 8 is column 1, row 3 (1 * 5 + 3), which
        // holds 9.
        Assert.Equal(9, card.GetAllNodes()[8].number);
        var lines = new List<string>();
        LegacyLog.Sink = lines.Add;
        card.PrintShape();
        card.keyNumber.Add(card[0, 4]!);
        // Column 2, row 1 holds 2 * 5 + 1 + 1 = 12, the second number in the printed key list.
        card.keyNumber.Add(card[2, 1]!);
        card.PrintKeyNumber();
        Assert.Equal("line 4 :[ 5, 10, 15, 20, 25, ]", lines[0]);
        Assert.Equal("line 0 :[ 1, 6, 11, 16, 21, ]", lines[4]);
        Assert.Equal("keyNumber:[5,12,]", lines[5]);

        // One number too few for 25 cells: none are filled in, and each cell stays at 0.
        new BingoShape(5, 5, Enumerable.Range(1, 24).ToList()).GetAllNodes().ForEach(c => Assert.Equal(0, c.number));
        Assert.Null(new BingoShape()[0, 0]);
    }

    [Fact]
    public void Marks_and_complete_lines()
    {
        var card = new BingoShape(5, 5, Enumerable.Range(1, 25).ToList());
        card.CreateBingoShape();
        Assert.Equal(5, card.bingoShape.Count);
        // The argument picks the mark state of the lines wanted: with nothing marked, true finds
        // none and false finds all five rows.
        Assert.Empty(card.GetShapeBingo(true));
        Assert.Equal(5, card.GetShapeBingo(false).Count);

        card.SetShapeState(new List<int> { 2, 7, 12, 17, 22 }); // row 1
        Assert.Equal(new[] { 2, 7, 12, 17, 22 }, BingoNumberCreater.NumbersBallToNumberList(Assert.Single(card.GetShapeBingo(true))));
        // A single mark in another row completes nothing; it is there to be told apart from the
        // two ignored calls.
        card.SetShapeState(4, 4, true);
        card.SetShapeState(5, 0, true); // outside: ignored
        card.SetShapeState(-1, 0, true);
        Assert.True(card[4, 4]!.isSelect);

        // ClearnState gives all cells the state passed in, so true marks the whole card instead of
        // emptying it.
        card.ClearnState(true);
        Assert.Equal(5, card.GetShapeBingo(true).Count);
        card.ClearnState(false);
        Assert.Empty(card.GetShapeBingo(true));
        Assert.Null(BingoNumberCreater.NumbersBallToNumberList(null));
    }

    [Fact]
    public void Keys_cover_every_row_column_and_diagonal_and_never_the_centre()
    {
        var sizes = new HashSet<int>();
        for (int seed = 0; seed < 300; seed++)
        {
            Seed(seed);
            var card = Card();
            var keys = card.keyNumber.ToHashSet();
            sizes.Add(keys.Count);
            Assert.Equal(card.keyNumber.Count, keys.Count);
            // The first key is the cell in column 0 and row 4, whatever the seed.
            Assert.Same(card[0, 4], card.keyNumber[0]);
            Assert.DoesNotContain(card[2, 2]!, keys);
            Assert.All(AllLines(card), line => Assert.Contains(line, keys.Contains));
            Assert.Equal(25, keys.Count + card.dontkeyNumber.Count);
            Assert.Empty(card.dontkeyNumber.Intersect(keys));
            foreach (var k in keys)
            {
                // For each key the map holds two lists: four cells of its row, then cells of its
                // column.
                var two = card.keyToDontKeyMap[k];
                Assert.Equal(4, two[0].Count);
                Assert.All(two[0], c => Assert.Equal(k.vert, c.vert));
                Assert.All(two[1], c => Assert.Equal(k.hori, c.hori));
            }
        }
        // Both sizes have to turn up and no other, so the loop needs enough seeds to meet each of
        // them.
        Assert.Equal(new HashSet<int> { 6, 7 }, sizes);
    }

    /// <summary>
    /// The sizes take in a single cell, small squares and oblong cards of both directions, where a
    /// layout made for 5 by 5 could loop or miss a line.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(3, 5)]
    [InlineData(6, 2)]
    public void Other_sizes_get_one_key_in_every_row_and_column(int hori, int vert)
    {
        for (int seed = 0; seed < 50; seed++)
        {
            Seed(seed);
            var card = new BingoShape(hori, vert, Enumerable.Range(1, hori * vert).ToList());
            card.CreateKeyAndNoKeyNumber(); // small odd squares must not hang
            for (int h = 0; h < hori; h++) Assert.Contains(card.keyNumber, k => k.hori == h);
            for (int v = 0; v < vert; v++) Assert.Contains(card.keyNumber, k => k.vert == v);
            // The cells are split without a remainder. Keys are counted as distinct cells, so this
            // check does not rule out repeats in the list.
            Assert.Equal(hori * vert, card.keyNumber.Distinct().Count() + card.dontkeyNumber.Count);
        }
    }

    [Theory]
    [InlineData(75)]
    [InlineData(30)]
    [InlineData(32)]
    [InlineData(12)]
    public void System_call_lists_take_an_even_share_of_each_column(int count)
    {
        for (int seed = 0; seed < 20; seed++)
        {
            Seed(seed);
            var calls = BingoNumberCreater.CreateSystemCallNumber(count);
            Assert.Equal(count, calls.Count);
            Assert.Equal(count, calls.Distinct().Count());
            Assert.All(calls, n => Assert.InRange(n, 1, 75));
            // Numbers 1 to 15 fall in column 0 and 16 starts column 1. A count of 32 asks for at
            // least 32 / 5 = 6 from each column, and the two left over may fall anywhere.
            for (int col = 0; col < 5; col++)
                Assert.True(calls.Count(n => (n - 1) / 15 == col) >= count / 5);
        }
    }

    /// <summary>
    /// The position in the array is the number of lines wanted. The value does not simply grow with
    /// it: with 6 keys, 4 lines take 3 keys but 6 lines take only 1.
    /// </summary>
    [Theory]
    [InlineData(6, new[] { 0, 1, 2, 2, 3, 2, 1 })]
    [InlineData(7, new[] { 0, 1, 2, 2, 3, 3, 2 })]
    public void Keys_to_complete_for_a_line_count(int keys, int[] byBingoCount)
    {
        for (int b = 0; b < byBingoCount.Length; b++)
            Assert.Equal(byBingoCount[b], BingoNumberCreater.KeysToComplete(keys, b));
        Assert.Equal(0, BingoNumberCreater.KeysToComplete(0, 3));
    }

    [Theory]
    [InlineData(0, 30)]
    [InlineData(1, 30)]
    [InlineData(3, 30)]
    [InlineData(6, 40)]
    [InlineData(2, 15)]
    public void Call_lists_complete_only_lines_through_called_keys(int bingoCount, int count)
    {
        for (int seed = 0; seed < 100; seed++)
        {
            Seed(seed);
            var cards = new[] { Card(), Card() };
            var maps = cards.Select(c => BingoNumberCreater.KeyBallMapToNumberKeyMap(c.keyToDontKeyMap)!).ToList();
            var keys = cards.SelectMany(c => c.keyNumber).Select(c => c.number).Distinct().ToList();
            // A number can be a key on one card and an ordinary cell on the other. It then counts
            // as a key only, so the two lists do not overlap.
            var nokey = cards.SelectMany(c => c.dontkeyNumber).Select(c => c.number).Distinct().Except(keys).ToList();
            int planned = BingoNumberCreater.KeysToComplete(keys.Count, bingoCount);

            var calls = BingoNumberCreater.GetNumberByKeyAndNokeyNumber(keys, nokey, count, bingoCount, maps);
            Assert.Equal(calls.Count, calls.Distinct().Count());
            Assert.All(calls, n => Assert.InRange(n, 1, 75));
            // The list may come out shorter than asked, but not below 14, or below the count
            // itself if that is smaller: a request for 40 may return 14, and one for 15 as well.
            Assert.True(calls.Count >= Math.Min(count, 14));

            var called = calls.ToHashSet();
            var calledKeys = keys.Where(called.Contains).ToHashSet();
            int complete = 0;
            foreach (var card in cards)
            {
                foreach (var line in AllLines(card))
                {
                    if (!line.All(c => called.Contains(c.number))) continue;
                    complete++;
                    Assert.Contains(line, c => calledKeys.Contains(c.number));
                }
            }
            // Asking for no lines has to hold exactly. Otherwise at least one line is required,
            // and only from 30 calls up, since 15 may be too few to finish one.
            if (bingoCount == 0) Assert.Equal(0, complete);
            else if (count >= 30) Assert.True(complete >= 1);
            // The planned number of keys has to be called unless the list reached its full length
            // first.
            Assert.True(calledKeys.Count >= Math.Min(planned, keys.Count) || calls.Count >= count);
        }
    }

    [Fact]
    public void Adding_a_line_stops_at_the_limit()
    {
        Seed(3);
        var map = new Dictionary<int, List<int>[]> { [5] = new[] { new List<int> { 1, 2, 3 }, new List<int> { 7, 8, 9 } } };
        // The first map is empty, so the lookup has to go on to the second one to find key 5.
        var maps = new List<Dictionary<int, List<int>[]>> { new(), map };
        var temp = new List<int> { 40, 41 };
        // The list already holds two numbers, which is the limit, so nothing is added.
        BingoNumberCreater.AddNokeyToTargetNumbers(temp, maps, 5, 2);
        Assert.Equal(new[] { 40, 41 }, temp);

        // Room for two is left, so only the leading numbers of a list can go in; 3 and 9 stay out.
        BingoNumberCreater.AddNokeyToTargetNumbers(temp, maps, 5, 4);
        Assert.Equal(4, temp.Count);
        Assert.True(temp.Skip(2).All(n => n is 1 or 2 or 7 or 8));

        // Key 99 is in neither map, so the list stays as it is although the limit leaves room.
        BingoNumberCreater.AddNokeyToTargetNumbers(temp, maps, 99, 10);
        Assert.Equal(4, temp.Count);
        Assert.Null(BingoNumberCreater.GetDontKeyBykey(map, 6));
    }

    [Fact]
    public void Setting_and_joining_numbers_keeps_the_length()
    {
        Seed(5);
        var src = new List<int> { 1, 2, 3, 4 };
        BingoNumberCreater.RandomSetNumber(src, new List<int> { 2, 9 }, 1, 10);
        Assert.Equal(4, src.Count);
        Assert.Equal(4, src.Distinct().Count());
        Assert.DoesNotContain(2, src.Take(3));
        // The upper end of the range is not included: with 10 passed, 9 is the highest number
        // possible.
        Assert.All(src, n => Assert.InRange(n, 1, 9));

        var tight = new List<int> { 1, 2, 3 };
        // 1 up to but not including 3 offers two numbers for a list of three, so the list is left
        // unchanged.
        BingoNumberCreater.RandomSetNumber(tight, new List<int> { 1 }, 1, 3); // range smaller than the list
        Assert.Equal(new[] { 1, 2, 3 }, tight);
        var swap = new List<int> { 1, 2, 50 };
        // 50 is to be replaced, and of 1, 2 and 3 only 3 is not yet in the list, so the result is
        // the same for any seed.
        BingoNumberCreater.RandomSetNumber(swap, new List<int> { 50 }, 1, 4);
        Assert.Equal(new[] { 1, 2, 3 }, swap);

        var join = new List<int> { 10, 11, 12, 13, 14 };
        BingoNumberCreater.JionNumber(join, new List<int> { 12, 20, 21 });
        // 12 is already there, so only 20 and 21 are new, and they take the last two places from
        // 13 and 14.
        Assert.Equal(new[] { 10, 11, 12, 20, 21 }, join);
        var none = new List<int> { 1, 2 };
        // The list to join is longer than the target, so the target stays as it was.
        BingoNumberCreater.JionNumber(none, new List<int> { 1, 2, 3 });
        Assert.Equal(new[] { 1, 2 }, none);
    }

    [Fact]
    public void Number_pool_hands_out_distinct_numbers()
    {
        Seed(9);
        var ten = BingoNumberCreater.CreateNumbersForRange(1, 75, 10, true);
        Assert.Equal(10, ten.Distinct().Count());
        Assert.All(ten, n => Assert.InRange(n, 1, 75));
        // The pool keeps what was not drawn, 75 - 10 = 65 numbers, and stays sorted although the
        // draws are random.
        Assert.Equal(65, BingoNumberCreater.canUseNumbers.Count);
        Assert.Empty(BingoNumberCreater.canUseNumbers.Intersect(ten));
        Assert.Equal(BingoNumberCreater.canUseNumbers.OrderBy(n => n), BingoNumberCreater.canUseNumbers);

        // Without the fresh flag the pool goes on; when it runs short its rest comes first.
        var more = BingoNumberCreater.CreateNumbersForRange(1, 75, 60, false);
        Assert.Equal(60, more.Distinct().Count());
        Assert.Empty(more.Intersect(ten));
        // 65 - 60 leaves five in the pool. Those five come first, and the other three are drawn
        // from a refilled pool, so they may repeat earlier draws but not each other.
        var last = BingoNumberCreater.CreateNumbersForRange(1, 75, 8, false);
        Assert.Equal(8, last.Distinct().Count());
        Assert.Equal(5, last.Take(5).Except(more).Except(ten).Count());

        // Both ends count here, so 3 to 7 holds five numbers. Asking for nine returns those five
        // without repeats and empties the pool.
        var all = BingoNumberCreater.CreateNumbersForRange(3, 7, 9, true);
        Assert.Equal(new[] { 3, 4, 5, 6, 7 }, all.OrderBy(n => n));
        Assert.Empty(BingoNumberCreater.canUseNumbers);

        // The pool is the host's: another host's draws leave it alone.
        new HostContext().Run(() => BingoNumberCreater.CreateNumbersForRange(1, 75, 70, true));
        // Drawing 70 of 75 would have left five numbers in a shared pool, so an empty one shows
        // that the two hosts are separate.
        Assert.Empty(BingoNumberCreater.canUseNumbers);
    }
}
