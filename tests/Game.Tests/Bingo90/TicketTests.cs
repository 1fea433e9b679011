/*
 * Checks the structure of generated tickets: the 3 by 9 grid, the numbers each column may hold,
 * the number-to-cell map, and the placing of items on cells. Tests seed the random source, draw a
 * call list and build a ticket from it, then inspect the panel's cells directly. The broad layout
 * checks loop over many seeds because one ticket shows only one random layout.
 */
namespace BingoHall.Game.Tests.Bingo90;

public class TicketTests
{
    /// <summary>
    /// Spreads eight seeds from 1 to 55434, in steps of 7919.
    /// </summary>
    public static IEnumerable<object[]> Seeds() => Enumerable.Range(0, 8).Select(s => new object[] { s * 7919 + 1 });

    [Fact]
    public void EveryTicketOfManySeededRoundsIsValid()
    {
        for (int seed = 0; seed < 2000; seed++)
        {
            B90Fixture.Seed(seed);
            var call = B90Fixture.DrawCallList();
            // The remainder cycles through targets 0 to 3, giving each 500 of the 2000 tickets.
            var panel = B90Fixture.MakeTicket(seed % 4, call);

            Assert.Equal(27, panel.AllNodes.Count);
            var numbers = new HashSet<int>();
            for (int i = 0; i < 27; i++)
            {
                var node = panel.AllNodes[i];
                // Cells are stored row by row, and VertIndex is the row while HoriIndex is the
                // column: cell 12 is row 1, column 3.
                Assert.Equal(i / 9, node.VertIndex);
                Assert.Equal(i % 9, node.HoriIndex);
                Assert.Same(panel, node.Panel);
                if (node.IsBlank)
                {
                    Assert.Equal(0, node.Number);
                    // Blanks count as marked from the start, so only the numbered cells of a row
                    // are left to mark.
                    Assert.Equal(NodeSelectState.SelectedRight, node.SelectState);
                    continue;
                }
                int c = node.HoriIndex;
                // Column 0 holds 1 to 10 and column 8 holds 81 to 90.
                Assert.InRange(node.Number, 10 * c + 1, 10 * c + 10);
                Assert.True(numbers.Add(node.Number), $"seed {seed}: {node.Number} twice");
                Assert.Equal(NodeSelectState.UnSelected, node.SelectState);
                Assert.Same(node, panel.NumberToNodeMap[node.Number]);
            }
            for (int r = 0; r < 3; r++)
                Assert.Equal(4, panel.GetHoriNodes(r)!.Count(n => n.IsBlank));
            // Four blanks in nine cells leave five numbers a row, 15 in all; a smaller map would
            // mean a number without its entry.
            Assert.Equal(15, panel.NumberToNodeMap.Count);
        }
    }

    [Fact]
    public void ColumnsHoldZeroToThreeNumbersAndAnEmptyColumnOccurs()
    {
        // An empty column is allowed but not present on every ticket, so it only has to turn up
        // once across the seeds.
        bool emptyColumnSeen = false;
        for (int seed = 0; seed < 500; seed++)
        {
            B90Fixture.Seed(seed);
            var panel = B90Fixture.MakeTicket(0, B90Fixture.DrawCallList());
            for (int c = 0; c < 9; c++)
            {
                int n = panel.GetVertNodes(c)!.Count(x => !x.IsBlank);
                Assert.InRange(n, 0, 3);
                if (n == 0) emptyColumnSeen = true;
            }
        }
        Assert.True(emptyColumnSeen);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void RowAndColumnOutOfRangeGiveNull(int index)
    {
        B90Fixture.Seed(1);
        var panel = B90Fixture.MakeTicket(0, B90Fixture.DrawCallList());
        Assert.Null(panel.GetHoriNodes(index));
        // 3 is past the last row but is a valid column, so 9 stands in for it here.
        Assert.Null(panel.GetVertNodes(index == 3 ? 9 : index));
        Assert.NotNull(panel.GetVertNodes(8));
    }

    [Fact]
    public void WithoutCallListNumbersStayUnsetAndTheMapStaysEmpty()
    {
        B90Fixture.Seed(2);
        var panel = B90Fixture.MakeTicket(1, new List<int>());
        // An unset number is -1, which keeps it distinct from the 0 of a blank cell.
        Assert.All(panel.AllNodes.Where(n => !n.IsBlank), n => Assert.Equal(-1, n.Number));
        Assert.Empty(panel.NumberToNodeMap);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void ItemsLandOnFreeNumberedCellsOnlyOncePerCell(int seed)
    {
        B90Fixture.Seed(seed);
        var noCall = new List<int>();
        var call = B90Fixture.DrawCallList(noCall);
        var panel = B90Fixture.MakeTicket(1, call);
        // The coin entry asks for three, yet gets no cell: only the box and the two XpTool items
        // are placed, hence three results.
        var items = new List<ToolsItem> { ToolsItem.Get(ItemType.Box, 1), ToolsItem.Get(ItemType.XpTool, 2), ToolsItem.Get(ItemType.Coin, 3) };

        var got = panel.CreateFreeToolsItems(items, noCall);

        Assert.Equal(3, got.Count);
        Assert.Equal(3, got.Distinct().Count());
        Assert.All(got, n => Assert.False(n.IsBlank));
        // XpTool cells come first in the result although the box is listed first in the request.
        Assert.Equal(new[] { ItemType.XpTool, ItemType.XpTool, ItemType.Box }, got.Select(n => n.ItemType));
        var box = got[2];
        // The box prefers an uncalled number when the ticket has a free one.
        var xpCells = got.Take(2).ToList();
        // Cells taken by XpTool are left out, since they may have used up the ticket's uncalled
        // numbers before the box is placed.
        if (panel.AllNodes.Any(n => !n.IsBlank && noCall.Contains(n.Number) && !xpCells.Contains(n)))
            Assert.Contains(box.Number, noCall);
        Assert.Equal(3, panel.AllNodes.Count(n => n.ItemType != ItemType.None));

        // A second pass never stacks items on a cell.
        var more = panel.CreateFreeToolsItems(new List<ToolsItem> { ToolsItem.Get(ItemType.XpTool, 20) }, null);
        // Twenty are requested, but only 15 - 3 = 12 numbered cells are still free, so the surplus
        // is dropped.
        Assert.Equal(12, more.Count);
        Assert.DoesNotContain(more, got.Contains);
        Assert.Empty(panel.CreateFreeToolsItems(new List<ToolsItem>(), call));
    }
}
