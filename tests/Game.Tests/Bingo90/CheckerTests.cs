/*
 * Checks how a ticket's checker tracks the cells each row still lacks, and how CheckAndUpdateBingo
 * turns complete rows into a prize. Fresh builds a ticket from a seed, and MarkRow marks its cells
 * through B90Fixture.Mark, which sets the cell's state before telling the checker. The checker's
 * counts are only as current as its last UpdateSelectState, so a test that changes a cell itself
 * must make that call too.
 */
namespace BingoHall.Game.Tests.Bingo90;

public class CheckerTests
{
    static BingoPanel Fresh(int seed = 3)
    {
        B90Fixture.Seed(seed);
        return B90Fixture.MakeTicket(0, B90Fixture.DrawCallList());
    }

    /// <summary>
    /// Leaves the last cells of the row unmarked, as many as asked. A second call with a smaller
    /// number marks the earlier cells again, which must not count twice.
    /// </summary>
    static void MarkRow(BingoPanel panel, int row, int leave = 0)
    {
        var cells = panel.GetHoriNodes(row)!.Where(n => !n.IsBlank).ToList();
        foreach (var n in cells.Take(cells.Count - leave)) B90Fixture.Mark(panel, n.Number);
    }

    [Fact]
    public void FreshTicketNeedsFiveTenFifteenAndHasNoWin()
    {
        var panel = Fresh();
        var ck = panel.BingoChecker;
        Assert.Equal(5, ck.GetFastFinishNeedCount(B90PanelWinType.OneLine));
        Assert.Equal(10, ck.GetFastFinishNeedCount(B90PanelWinType.TwoLine));
        Assert.Equal(15, ck.GetFastFinishNeedCount(B90PanelWinType.HouseBingo));
        // None asks for the whole ticket, like the full house, while a value outside the enum
        // needs 0.
        Assert.Equal(15, ck.GetFastFinishNeedCount(B90PanelWinType.None));
        Assert.Equal(0, ck.GetFastFinishNeedCount((B90PanelWinType)7));
        Assert.Empty(ck.GetBingoShape());
        Assert.Equal((false, null), panel.CheckAndUpdateBingo(null, B90PanelWinType.OneLine));
        Assert.False(panel.IsBingoFull);
    }

    [Fact]
    public void FifthMarkOfARowWinsOneLineWithTheRowsNineCells()
    {
        var panel = Fresh();
        MarkRow(panel, 1, leave: 1);
        Assert.False(panel.CheckAndUpdateBingo(null, B90PanelWinType.OneLine).Item1);
        MarkRow(panel, 1);

        var (won, cells) = panel.CheckAndUpdateBingo(null, B90PanelWinType.OneLine);

        Assert.True(won);
        // The winning cells are the whole row, its four blanks included.
        Assert.Equal(panel.GetHoriNodes(1), cells);
        Assert.Equal(1, panel.GetBingoCount(BingoType.ShapeBingo));
    }

    [Fact]
    public void WinIsForExactlyThePrizesRowCount()
    {
        var panel = Fresh();
        MarkRow(panel, 0);
        MarkRow(panel, 2);
        // Two complete rows do not win the one-line prize: the number of complete rows must equal
        // the prize's, and a refusal returns null for the cells.
        Assert.Equal((false, null), panel.CheckAndUpdateBingo(null, B90PanelWinType.OneLine));
        var (won, cells) = panel.CheckAndUpdateBingo(null, B90PanelWinType.TwoLine);
        Assert.True(won);
        Assert.Equal(panel.GetHoriNodes(0)!.Concat(panel.GetHoriNodes(2)!), cells);
        Assert.False(panel.CheckAndUpdateBingo(null, B90PanelWinType.HouseBingo).Item1);
        MarkRow(panel, 1);
        Assert.True(panel.IsBingoFull);
        Assert.True(panel.CheckAndUpdateBingo(null, B90PanelWinType.HouseBingo).Item1);
        Assert.False(panel.CheckAndUpdateBingo(null, B90PanelWinType.None).Item1);
        Assert.Equal(3, panel.GetAllBingoCount());
    }

    [Fact]
    public void NeedCountsSortTheRowsFromSmallToLarge()
    {
        var panel = Fresh();
        MarkRow(panel, 0, leave: 2);
        MarkRow(panel, 1);
        MarkRow(panel, 2, leave: 3);
        var ck = panel.BingoChecker;
        Assert.Equal(0, ck.GetFastFinishNeedCount(B90PanelWinType.OneLine));
        Assert.Equal(2, ck.GetFastFinishNeedCount(B90PanelWinType.TwoLine));
        Assert.Equal(5, ck.GetFastFinishNeedCount(B90PanelWinType.HouseBingo));
        Assert.Equal(2, ck.GetFastFinishShape(B90PanelWinType.TwoLine).Count);
        Assert.Equal(5, ck.GetFastFinishShape(B90PanelWinType.HouseBingo).Count);
    }

    [Fact]
    public void CellOfAnotherTicketChangesNothing()
    {
        var panel = Fresh(4);
        var other = Fresh(5);
        var foreign = other.AllNodes.First(n => !n.IsBlank);
        // Handing the node straight to the checker bypasses the lookup by number in Mark, so the
        // checker itself has to ignore it.
        foreign.SelectState = NodeSelectState.SelectedRight;
        panel.BingoChecker.UpdateSelectState(foreign);
        Assert.All(panel.BingoChecker.bingoShapes, s => Assert.Equal(5, s.unselectNodes.Count));
    }
}
