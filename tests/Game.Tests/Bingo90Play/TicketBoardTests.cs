/*
 * Checks the way from a pointer press to a ticket cell, and what a nearly finished ticket shows.
 * BingoGrid turns a local point into a cell, and BingoPlaneEventManager decides whether a press
 * and release count as a tap and passes it to the board under it. The Board class here only
 * records those taps, so the pointer rules are tested without a real ticket. The last test marks
 * cells through the checker and reads the title and background of the view.
 */
using System.Numerics;

namespace BingoHall.Game.Tests.Bingo90Play;

public class TicketBoardTests
{
    /// <summary>
    /// Nine by three cells of 100 units centred on the origin, so x runs from -450 to 450 and y
    /// from 150 down to -150. The vector is the centre of the first cell, (-400, 100). The point
    /// (449, -149) lies 899 from the left and 299 from the top, which gives column 8, row 2.
    /// </summary>
    static BingoGrid Board900x300() => new(9, 3, 100, 100, new Vector3(50 - 450, 150 - 50, 0));

    [Theory]
    [InlineData(449, -149, 8, 2)]
    [InlineData(-449, 149, 0, 0)]
    [InlineData(0, 0, 4, 1)]
    [InlineData(451, -100, -1, -1)]
    [InlineData(0, -151, -1, -1)]
    [InlineData(-451, 0, -1, -1)]
    public void Local_points_find_the_cell_under_them_and_nothing_beyond_the_edges(float x, float y, int column, int row)
    {
        var grid = Board900x300();
        var cell = grid.GetNodeByLocalPos(new Vector3(x, y, 0));
        // A column of -1 in the data means that no cell is expected.
        if (column < 0) Assert.Null(cell);
        else
        {
            Assert.NotNull(cell);
            Assert.Equal((column, row), (cell!.horiPosIndex, cell.vertPosIndex));
        }
        Assert.Equal(new Vector3(400, -100, 0), grid.GetNode(8, 2)!.pos);
        Assert.Equal(27, grid.allNodes.Count);
        // Nodes are stored row by row, at index row * 9 + column, so the second row starts at 9.
        Assert.Same(grid.GetNode(1, 0), grid.allNodes[1]);
        Assert.Same(grid.GetNode(0, 1), grid.allNodes[9]);
    }

    [Fact]
    public void A_board_that_is_switched_off_finds_no_cell()
    {
        var grid = Board900x300();
        grid.girdCanClick = false;
        // The origin lies in the middle cell (4, 1) of this board, so only the switch can make the
        // result null.
        Assert.Null(grid.GetNodeByLocalPos(Vector3.Zero));
    }

    /// <summary>A flat board that records the taps it receives.</summary>
    sealed class Board : Component, IPlaneEventObj
    {
        public readonly List<Vector3> Taps = new();
        public void DoClick(Vector3 worldPos) => Taps.Add(worldPos);
    }

    [Theory]
    [InlineData(0.00f, 1)]
    [InlineData(0.04f, 1)]
    [InlineData(0.05f, 0)]
    [InlineData(0.08f, 0)]
    public void A_press_and_release_closer_than_five_percent_of_the_screen_width_is_a_tap_at_the_release(float apart, int taps)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Canvas").GameObject;
        var boardGo = new GameObject("Board", canvas);
        boardGo.Transform.SizeDelta = new Vector2(800, 400);
        boardGo.AddComponent<Board>();
        var cellGo = new GameObject("Cell", boardGo);
        cellGo.Transform.SizeDelta = new Vector2(800, 400);
        // The image is on the child and the board has none, so the tap has to reach the board
        // through its child.
        cellGo.AddComponent<Image>();
        canvas.AddComponent<BingoPlaneEventManager>();
        host.Step(2);
        host.Layout();
        var board = boardGo.GetComponent<Board>()!;
        var down = new Vector2(500, 375);
        // The screen is 1334 wide, so the limit is 66.7: 0.04 moves 53.4 and is a tap, while 0.05
        // lies on the limit and is not. Measured from the second press below, 0.05 would be only
        // 61.7 and would pass, so that row also proves the first press counts.
        var up = down + new Vector2(apart * 1334, 0);
        host.PointerDown(down);
        host.PointerDown(down + new Vector2(5, 0)); // a second press while waiting is not seen
        host.PointerUp(up);
        Assert.Equal(taps, board.Taps.Count);
        if (taps == 1) Assert.Equal(new Vector3(up, 1), board.Taps[0]);
    }

    [Fact]
    public void A_control_over_a_board_takes_the_tap_away()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Canvas").GameObject;
        var boardGo = new GameObject("Board", canvas);
        boardGo.Transform.SizeDelta = new Vector2(400, 400);
        boardGo.AddComponent<Image>();
        var board = boardGo.AddComponent<Board>();
        var cover = new GameObject("Cover", canvas);
        cover.Transform.SizeDelta = new Vector2(100, 100);
        cover.AddComponent<Image>();
        canvas.AddComponent<BingoPlaneEventManager>();
        host.Step(2);
        // The centre of the 1334 by 750 screen, under the cover. The later tap, 150 to the right,
        // is outside the cover's half width of 50 but within the board's 200.
        host.Tap(new Vector2(667, 375));
        Assert.Empty(board.Taps);
        host.Tap(new Vector2(667 + 150, 375));
        Assert.Single(board.Taps);
    }

    [Fact]
    public void A_ticket_lacking_one_mark_for_two_lines_says_so_and_is_highlighted()
    {
        using var s = new PlayScreen(6, seed: 6, line: 0, two: 0, house: 0, autoDaub: false).Open();
        s.Seconds(2.5f);
        var ticket = s.Ctrl.AllPlane[2];
        // Finish row 0 and all but one cell of row 1, as the checker counts them.
        s.Ctrl.Round.WinPanels.Add((B90PanelWinType.OneLine, s.Ctrl.AllPlane[0]));
        // With the one-line prize already recorded for another ticket, this ticket's title counts
        // towards two lines.
        var row0 = ticket.GetHoriNodes(0)!.Where(n => !n.IsBlank).ToList();
        var row1 = ticket.GetHoriNodes(1)!.Where(n => !n.IsBlank).ToList();
        foreach (var n in row0.Concat(row1.Skip(1)))
        {
            n.SelectState = NodeSelectState.SelectedRight;
            // The checker is told of each node after its state is set. This bypasses the normal
            // mark, so the view is asked to update its title explicitly.
            ticket.BingoChecker.UpdateSelectState(n);
        }
        var view = s.ViewOf(ticket)!;
        view.UpdateTitle();
        Assert.Equal("1 For Two Lines", view.GameObject.Find("Content/PlaneTitle")!.GetComponent<Label>()!.Text);
        Assert.True(view.GameObject.Find("Content/Background/Backgound2")!.ActiveSelf);
        Assert.False(view.GameObject.Find("Content/Background/Backgound1")!.ActiveSelf);
    }
}
