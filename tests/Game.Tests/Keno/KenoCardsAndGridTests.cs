/*
 * Checks the card data of a keno round and the grid that turns a touched point into a cell. The
 * card tests mark cells, report drawn balls and clear them again, watching the mark, hit and win
 * lists kept per card. The grid tests work on a rectangle centred on the origin, with y pointing
 * up and rows counted from the top.
 */
using System.Numerics;
using static BingoHall.Game.Tests.Keno.KenoFixture;

namespace BingoHall.Game.Tests.Keno;

public class KenoCardsAndGridTests
{
    /// <summary>
    /// withCells limits how many cards get cells; the default gives cells to every card.
    /// </summary>
    static KenoDataCards Cards(int count = 4, int withCells = int.MaxValue) => new(new KenoRules(Level(cards: count), PayTable()), withCells);

    [Fact]
    public void Marks_toggle_and_hits_need_a_mark()
    {
        var cards = Cards();
        var cell = cards.NumberToNodeMap[1, 9]!;
        cards.HR_NANode(1, cell);
        cards.HR_NANode(1, cell);
        Assert.Empty(cards.MarkNodes[1]);
        // The cell is not marked at this point, so the ball leaves no hit. The same call further
        // down counts because the cell has been selected and marked first.
        cards.AddCallNode(1, cell);
        Assert.Empty(cards.HitNodes[1]);
        cell.IsSelected = true;
        cards.HR_NANode(1, cell);
        cards.AddCallNode(1, cell);
        Assert.Equal([cell], cards.HitNodes[1]);
        cards.HR_NANode(4, cell);   // card indices outside the level do nothing
        cards.AddCallNode(-1, cell);
        cards.SetLastWin(9, 5);
        Assert.Equal([0, 1, 0, 0], cards.GetCardsMarkCounts());
        Assert.Equal([0, 1, 0, 0], cards.GetCardsHitCounts());
        Assert.Equal(0, cards.GetNowGridHitCount()); // the overview
        // The hit count of the current grid follows the card shown: 0 in the overview, then card
        // 1's single hit.
        cards.ShowCard(1);
        Assert.Equal(1, cards.GetNowGridHitCount());
    }

    [Fact]
    public void Numbers_map_to_one_entry_per_card_even_without_cells()
    {
        var cards = Cards(withCells: 2);
        Assert.Empty(cards.GetNodesByNumber(81));
        Assert.Empty(cards.GetNodesByNumber(0));
        // The list keeps one position per card, so its index is the card index. Cards 2 and 3 were
        // built without cells and hold null there.
        var at80 = cards.GetNodesByNumber(80);
        Assert.Equal(4, at80.Count);
        Assert.Equal(80, at80[1]!.number);
        Assert.Null(at80[2]);
        Assert.Empty(cards.AllNodes[3]);
    }

    [Fact]
    public void Clearing_removes_marks_drawn_signs_and_hits()
    {
        var cards = Cards();
        var cell = cards.NumberToNodeMap[0, 0]!;
        cell.IsSelected = true;
        cards.HR_NANode(0, cell);
        cell.keyNodeState = 1;
        cards.AddCallNode(0, cell);
        cards.SetLastWin(0, 7);
        // Clears what the draw left, the drawn sign and the hits, while the mark stays for the
        // next round.
        cards.ClearnCallNodes();
        Assert.Equal(0, cell.keyNodeState);
        Assert.Empty(cards.HitNodes[0]);
        Assert.Single(cards.MarkNodes[0]);
        cards.ClearnMarkNodes();
        Assert.False(cell.IsSelected);
        Assert.Empty(cards.MarkNodes[0]);
        cards.ClearnLastWin();
        Assert.Equal([0L, 0, 0, 0], cards.LastWinCounts);
    }

    [Fact]
    public void A_grid_of_ten_by_four_in_500_by_200_has_50_unit_cells()
    {
        // Cells measure 500 / 10 by 200 / 4. The first centre is half a cell in from the top left
        // corner: -250 + 25 = -225 and 100 - 25 = 75.
        var g = KenoGrid.ForRect(10, 4, 500, 200);
        Assert.Equal(50, g.gridNodeWidth);
        Assert.Equal(50, g.gridNodeHeight);
        var nodes = g.AllNodes;
        Assert.Equal(40, nodes.Count);
        Assert.Equal(new Vector3(-225, 75, 0), nodes[0].pos);
        Assert.Equal(new Vector3(225, -75, 0), nodes[^1].pos);
        Assert.Equal((3, 1), (nodes[13].horiPosIndex, nodes[13].vertPosIndex));
    }

    /// <summary>
    /// The column is the whole part of (x + 250) / 50 and the row that of (100 - y) / 50. For 249.9
    /// and -99.9 both quotients are 9.998 and 3.998, giving column 9 and row 3.
    /// </summary>
    [Theory]
    [InlineData(-250, 0, true, 0, 2)]      // the left edge belongs to column 0
    [InlineData(-250.01f, 0, false, -1, -1)]
    [InlineData(-200, 100, true, 1, 0)]    // a border goes to the right and lower cell
    [InlineData(-200, 100.01f, false, -1, -1)]
    [InlineData(249.9f, -99.9f, true, 9, 3)]
    [InlineData(260, 0, false, -1, -1)]    // inside the extra margin, but beyond the last column
    [InlineData(0, -120, false, -1, -1)]
    public void A_point_finds_the_cell_under_it(float x, float y, bool found, int col, int row)
    {
        var g = KenoGrid.ForRect(10, 4, 500, 200);
        var cell = g.GetNodeByLocalPos(new Vector3(x, y, 0));
        Assert.Equal(found, cell != null);
        if (cell != null) Assert.Equal((col, row), (cell.horiPosIndex, cell.vertPosIndex));
        // With clicking switched off, even a point that lies on a cell finds none.
        g.GirdCanClick = false;
        Assert.Null(g.GetNodeByLocalPos(new Vector3(x, y, 0)));
    }

    [Fact]
    public void Cells_of_a_ten_by_eight_grid_run_row_by_row()
    {
        var nodes = KenoGrid.ForRect(10, 8, 300, 240).AllNodes;
        Assert.Equal(80, nodes.Count);
        // Index 37, for example, is column 7 of row 3.
        for (int k = 0; k < 80; k++) Assert.Equal((k % 10, k / 10), (nodes[k].horiPosIndex, nodes[k].vertPosIndex));
    }
}
