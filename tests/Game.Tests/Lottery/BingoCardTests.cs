/*
 * Checks the lottery's bingo card from its grid lines up to its pay. LotteryBingoShape lists the
 * lines of a 5 by 5 grid, LotteryBingoPlane marks cells and finds finished shapes, and
 * LotteryBingoCard splits a planned number of bet times over four planes and a cover bonus. Tests
 * that draw random values set a seed first, so a failure can be repeated. The central rule is that
 * a card pays its planned times multiplied by BetCount.
 */
namespace BingoHall.Game.Tests.Lottery;

public class BingoCardTests
{
    /// <summary>
    /// Fills row by row, with Hori as the column and Vert as the row: index 13 becomes column 3,
    /// row 2. Counts other than 25 serve the tests of bad input.
    /// </summary>
    static List<LotteryGridNode> Grid(int n = 25) =>
        Enumerable.Range(0, n).Select(i => new LotteryGridNode(null) { Hori = i % 5, Vert = i / 5 }).ToList();

    static void Mark(IEnumerable<LotteryGridNode> cells)
    {
        foreach (var c in cells) c.SelectSate = NodeSelectState.SelectedRight;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(24)]
    [InlineData(26)]
    public void A_shape_needs_exactly_its_cells(int count)
    {
        var e = Assert.Throws<InvalidOperationException>(() => new LotteryBingoShape<LotteryGridNode>(5, 5, Grid(count)));
        Assert.Equal("LotteryBingoShape init fail", e.Message);
        Assert.Throws<InvalidOperationException>(() => new LotteryBingoShape<LotteryGridNode>(5, 5, null));
    }

    [Fact]
    public void Shape_lines_of_a_5_by_5_grid()
    {
        var cells = Grid();
        var s = new LotteryBingoShape<LotteryGridNode>(5, 5, cells);
        // Five rows, five columns, two diagonals and one set of corners make 13.
        Assert.Equal(13, s.AllShapes.Count);
        Assert.Equal(cells.GetRange(5, 5), s.HoriShapes[1]);
        Assert.Equal([cells[2], cells[7], cells[12], cells[17], cells[22]], s.VertShapes[2]);
        // Order counts in these comparisons: the corners run down column 0 first, then down column
        // 4.
        Assert.Equal([cells[0], cells[20], cells[4], cells[24]], s.CornersShapes);
        // The first diagonal runs from column 4, row 0 to column 0, row 4; the second starts at
        // column 0, row 0.
        Assert.Equal([cells[4], cells[8], cells[12], cells[16], cells[20]], s.DiagonalShapes[0]);
        Assert.Equal([cells[0], cells[6], cells[12], cells[18], cells[24]], s.DiagonalShapes[1]);
        Assert.Same(cells[13], s.GetNode(3, 2));
    }

    [Fact]
    public void Key_cells_are_two_edge_corners_and_four_in_distinct_rows_and_columns_off_that_line()
    {
        RandomHelper.SetSeed(20);
        var s = new LotteryBingoShape<LotteryGridNode>(5, 5, Grid());
        for (int i = 0; i < 500; i++)
        {
            var keys = s.RandomGetKeyNodes();
            Assert.Equal(6, keys.Distinct().Count());
            // The result is ordered: the two corners come first and the four other cells after
            // them.
            var corners = keys.Take(2).ToList();
            Assert.All(corners, k => Assert.True(k.Hori is 0 or 4 && k.Vert is 0 or 4));
            bool sameRow = corners[0].Vert == corners[1].Vert;
            // The corners must share a row or a column, so a pair lying across a diagonal fails
            // here.
            Assert.True(sameRow || corners[0].Hori == corners[1].Hori);
            var rest = keys.Skip(2).ToList();
            Assert.Equal(4, rest.Select(k => k.Vert).Distinct().Count());
            Assert.Equal(4, rest.Select(k => k.Hori).Distinct().Count());
            // With the corners' row excluded, four distinct rows mean that the other cells fill
            // the four remaining rows once each; the same holds for columns.
            if (sameRow) Assert.All(rest, k => Assert.NotEqual(corners[0].Vert, k.Vert));
            else Assert.All(rest, k => Assert.NotEqual(corners[0].Hori, k.Hori));
        }
    }

    static LotteryBingoPlane MarkedPlane(Func<LotteryGridNode, bool> marked)
    {
        var plane = new LotteryBingoPlane();
        plane.Init(0, LotteryBingoType.None, 5, 5, [1]);
        plane.Build();
        // Overwrites the state of every cell, including the free cells that Build marks, so the
        // plane holds exactly the pattern asked for.
        foreach (var n in plane.AllNodes) n.SelectSate = marked(n) ? NodeSelectState.SelectedRight : NodeSelectState.UnSelected;
        return plane;
    }

    [Fact]
    public void Shapes_found_on_a_marked_plane()
    {
        RandomHelper.SetSeed(21);
        var rowAndColumn = MarkedPlane(n => n.Vert == 1 || n.Hori == 3).GetBingoShapes();
        // Rows are reported before columns, which the two checks on the nodes below rely on.
        Assert.Equal([LotteryBingoType.Normal, LotteryBingoType.Normal], rowAndColumn.Select(s => s.type));
        Assert.All(rowAndColumn[0].nodes, n => Assert.Equal(1, n.Vert));
        Assert.All(rowAndColumn[1].nodes, n => Assert.Equal(3, n.Hori));

        var corners = MarkedPlane(n => n.Hori is 0 or 4 && n.Vert is 0 or 4).GetBingoShapes();
        Assert.Equal(LotteryBingoType.Corner, Assert.Single(corners).type);

        Assert.Empty(MarkedPlane(n => n.Hori == n.Vert).GetBingoShapes()); // one diagonal is no shape

        // both diagonals hold the corners: one diagonal shape, no corner shape
        var both = Assert.Single(MarkedPlane(n => n.Hori == n.Vert || n.Hori == 4 - n.Vert).GetBingoShapes());
        Assert.Equal(LotteryBingoType.Diagonal, both.type);
        // Two diagonals of five cells are joined without removing the shared centre, so 10 nodes
        // stand for 9 different cells.
        Assert.Equal(10, both.nodes.Count);
    }

    [Fact]
    public void Marking_with_no_calls_changes_nothing()
    {
        RandomHelper.SetSeed(22);
        // Starts from the free cells alone, so a call that wrongly marked or cleared a cell would
        // show. An empty list and null must both leave the plane as it was.
        var plane = MarkedPlane(n => n.IsFree);
        var before = plane.AllNodes.Select(n => n.SelectSate).ToList();
        plane.SetNodeSelectState([], 75);
        plane.SetNodeSelectState(null, 75);
        Assert.Equal(before, plane.AllNodes.Select(n => n.SelectSate));
    }

    [Fact]
    public void Calls_run_one_per_column_with_five_from_the_first()
    {
        RandomHelper.SetSeed(23);
        for (int i = 0; i < 200; i++)
        {
            var calls = LotteryBingoCard.CreateCallNumbers(21);
            Assert.Equal(21, calls.Distinct().Count());
            // Each column owns 15 numbers, so (n - 1) / 15 gives the column: 15 is in column 0, 16
            // in column 1 and 75 in column 4. The first five calls go through the columns in
            // order.
            Assert.Equal([0, 1, 2, 3, 4], calls.Take(5).Select(n => (n - 1) / 15));
            // 21 calls are 5 from the first column and 4 from each of the other four.
            Assert.Equal([5, 4, 4, 4, 4], Enumerable.Range(0, 5).Select(c => calls.Count(n => (n - 1) / 15 == c)));
        }
    }

    /// <summary>
    /// Checks a plane as built, before the calls are marked: cell numbers sit in their own column
    /// and only the free cells are selected.
    /// </summary>
    static void AssertPlaneBuiltToItsTarget(LotteryBingoPlane plane, int[] calls)
    {
        var cells = plane.AllNodes;
        Assert.Equal(25, cells.Count);
        Assert.Equal(25, cells.Select(c => c.Number).Distinct().Count());
        Assert.All(cells, c => Assert.Equal(c.Hori, (c.Number - 1) / 15));
        var free = cells.FindAll(c => c.IsFree);
        // Five free cells in five different columns and rows, so no row or column starts with more
        // than one.
        Assert.Equal(5, free.Count);
        Assert.Equal(5, free.Select(c => c.Hori).Distinct().Count());
        Assert.Equal(5, free.Select(c => c.Vert).Distinct().Count());
        Assert.All(free, c => Assert.Equal(NodeSelectState.SelectedRight, c.SelectSate));
        Assert.All(cells.FindAll(c => !c.IsFree), c => Assert.Equal(NodeSelectState.UnSelected, c.SelectSate));
        // Cells with KeyState 2 that are not free must stay uncalled, so their numbers may not
        // appear among the calls.
        Assert.All(cells.FindAll(c => c.KeyState == 2 && !c.IsFree), c => Assert.DoesNotContain(c.Number, calls));

        var targets = cells.FindAll(c => c.KeyState == 1).Count;
        // Counts the cells with KeyState 1 that the target shape needs. Diagonal needs 9 and not
        // 10, because its two lines share the centre.
        int expectedTargets = plane.TargetBingoType switch
        {
            LotteryBingoType.Normal => 5,
            LotteryBingoType.Corner => 4,
            LotteryBingoType.Diagonal => 9,
            _ => 0,
        };
        Assert.Equal(expectedTargets, targets);
    }

    [Fact]
    public void Every_card_pays_exactly_its_plan()
    {
        RandomHelper.SetSeed(24);
        var rule = Levels.Rule(3, maxBetTime: 200, betCount: 5);
        var card = new LotteryBingoCard(rule);
        var plan = new LotteryWinPlan();
        var shapeCounts = new Dictionary<LotteryBingoType, int>();
        for (int i = 0; i < 3000; i++)
        {
            // Every tenth card skips the plan and draws its times from a wide range, which brings
            // in values far above what four planes can pay.
            int times = i % 10 == 0 ? RandomHelper.Random(0, 201) : plan.GetWinTimes(rule);
            card.CreateCardRewards(times);
            Assert.Equal(4, card.planes.Count);
            // A plane pays 1, 3 or 4 times for its shape, so a share of 2 could not be paid
            // exactly.
            Assert.DoesNotContain(2, card.allotment);
            Assert.Equal(times, card.allotment.Sum() + card.coverTimes);
            // Four planes at no more than 4 times each give 16; whatever is left goes to
            // coverTimes.
            Assert.True(card.allotment.Sum() <= 16);
            // The bonus index matches the rule's index exactly when the cover has something to
            // pay.
            Assert.Equal(card.coverTimes > 0, card.bounsNumber.BounsIndex == rule.BounsIndex);
            // Has to run before GetWinCount: this check expects only free cells to be marked,
            // while the shapes read afterwards need the calls marked too.
            foreach (var plane in card.planes) AssertPlaneBuiltToItsTarget(plane, card.callNumbers);

            Assert.Equal((long)times * rule.BetCount, card.GetWinCount());
            for (int p = 0; p < 4; p++)
            {
                var shapes = card.planes[p].GetBingoShapes();
                // Checks every plane against its own share, so a shape finished by accident on one
                // plane cannot be hidden by a shortfall on another.
                Assert.Equal(card.allotment[p], shapes.Sum(s => LotteryBingoCard.GetRewardByBingoType(s.type)));
                foreach (var s in shapes) shapeCounts[s.type] = shapeCounts.GetValueOrDefault(s.type) + 1;
            }
        }
        // Low bounds on how often each shape turns up, so the run cannot pass without having built
        // plenty of every kind.
        Assert.True(shapeCounts[LotteryBingoType.Normal] > 300);
        Assert.True(shapeCounts[LotteryBingoType.Corner] > 40);
        Assert.True(shapeCounts[LotteryBingoType.Diagonal] > 300);
    }

    [Fact]
    public void A_card_of_nothing_pays_nothing()
    {
        RandomHelper.SetSeed(25);
        var rule = Levels.Rule(3, maxBetTime: 30);
        var card = new LotteryBingoCard(rule);
        for (int i = 0; i < 500; i++)
        {
            card.CreateCardRewards(0);
            Assert.NotEqual(rule.BounsIndex, card.bounsNumber.BounsIndex);
            // A losing card still shows a reward between 1 and 30 times the bet; it pays nothing
            // because its index does not match the rule's.
            Assert.InRange(card.bounsNumber.Rewards, rule.BetCount, 30 * rule.BetCount);
            Assert.All(card.planes, p => Assert.Equal(LotteryBingoType.None, p.TargetBingoType));
            Assert.Equal(0, card.GetWinCount());
        }
    }

    [Fact]
    public void Plans_above_16_put_the_rest_on_the_cover()
    {
        RandomHelper.SetSeed(26);
        var rule = Levels.Rule(3);
        var card = new LotteryBingoCard(rule);
        bool sawFourDiagonals = false;
        for (int i = 0; i < 200; i++)
        {
            card.CreateCardRewards(20);
            Assert.Equal(20L * rule.BetCount, card.GetWinCount());
            // The planes hold at most 16 of the 20 times, so the cover gets at least 4. Shares of
            // 4, 4, 4 and 3 would leave it 5.
            Assert.True(card.coverTimes >= 4);
            Assert.Equal(card.coverTimes * rule.BetCount, card.bounsNumber.Rewards);
            // Exactly 4 on the cover means that the planes are full at 4 times each, which only
            // the diagonal shape pays.
            if (card.coverTimes == 4)
            {
                sawFourDiagonals = true;
                Assert.All(card.planes, p => Assert.Equal(LotteryBingoType.Diagonal, p.TargetBingoType));
            }
        }
        Assert.True(sawFourDiagonals);
    }

    /// <summary>
    /// A share of 2 maps to the shape that pays 1, which is why cards must not contain it. Shares
    /// of 0 and 5 give no shape and no pay.
    /// </summary>
    [Theory]
    [InlineData(1, LotteryBingoType.Normal, 1)]
    [InlineData(2, LotteryBingoType.Normal, 1)]
    [InlineData(3, LotteryBingoType.Corner, 3)]
    [InlineData(4, LotteryBingoType.Diagonal, 4)]
    [InlineData(0, LotteryBingoType.None, 0)]
    [InlineData(5, LotteryBingoType.None, 0)]
    public void Allotment_to_target_and_pay(int times, LotteryBingoType type, int pay)
    {
        Assert.Equal(type, LotteryBingoCard.RewardTimeToBingoType(times));
        Assert.Equal(pay, LotteryBingoCard.GetRewardByBingoType(type));
    }
}
