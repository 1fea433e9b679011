/*
 * Checks the grid's arithmetic without any input: mapping points to cells, numbering nodes over a
 * data matrix, and scrolling and scaling a window of reused nodes. Board makes a fixed grid with
 * no owner and no data counts, while Window makes a 3 by 2 view onto 10 by 10 data whose Owner
 * counts the callbacks. In both, SetGridData must come before CreateGridNodes, and until nodes
 * exist lookups give null. Y points up, so rows run from the highest Y downwards.
 */
using System.Numerics;

namespace BingoHall.Game.Tests.GridKit;

public class GridTests
{
    /// <summary>A board laid over a W × H rectangle centred on its origin, as the ticket and keno boards do.</summary>
    private static SuperGird<GridNode> Board(int columns, int rows, float width, float height)
    {
        var grid = new SuperGird<GridNode>();
        float w = width / columns, h = height / rows;
        // The start position is the centre of the top-left cell. For 9 by 3 over 900 by 300 the
        // cells are 100 wide and high, and the start is (-450 + 50, 150 - 50) = (-400, 100).
        grid.SetGridData(columns, rows, w, h, new Vector3(w / 2 - width / 2, height / 2 - h / 2, 0), null);
        grid.CreateGridNodes();
        return grid;
    }

    /// <summary>
    /// The column is the whole number of cells from the left edge and the row the whole number from
    /// the top. For (0, 0) that is 450 / 100, so column 4, and 150 / 100, so row 1. A row of -1, -1
    /// means that no node is expected.
    /// </summary>
    [Theory]
    [InlineData(-450f, 150f, 0, 0)]      // top-left corner belongs to the grid
    [InlineData(-400f, 100f, 0, 0)]
    [InlineData(-350f, 50f, 1, 1)]       // a border point goes to the right and lower cell
    [InlineData(0f, 0f, 4, 1)]
    [InlineData(449.9f, -149.9f, 8, 2)]
    [InlineData(-450f, -149.9f, 0, 2)]
    [InlineData(450f, 0f, -1, -1)]       // right outer edge
    [InlineData(0f, -150f, -1, -1)]      // bottom outer edge
    [InlineData(-450.1f, 0f, -1, -1)]
    [InlineData(0f, 150.1f, -1, -1)]
    [InlineData(1000f, 0f, -1, -1)]
    public void BingoBoardPointToCell(float x, float y, int column, int row)
    {
        var grid = Board(9, 3, 900, 300);
        var node = grid.GetNodeByLocalPos(new Vector3(x, y, 0));
        if (column < 0) { Assert.Null(node); return; }
        Assert.NotNull(node);
        Assert.Equal((column, row), (node!.horiPosIndex, node.vertPosIndex));
        // GetNode takes the column first, whereas the indexer takes the row first.
        Assert.Same(grid.GetNode(column, row), node);
    }

    /// <summary>
    /// Cells are 60 by 50 here. At y = 151 the distance from the top is 49, still row 0; at y = 150
    /// it is exactly 50, which is row 1.
    /// </summary>
    [Theory]
    [InlineData(-299f, 199f, 0, 0)]
    [InlineData(299f, -199f, 9, 7)]
    [InlineData(-240f, 151f, 1, 0)]
    [InlineData(-240f, 150f, 1, 1)]
    [InlineData(0f, 0f, 5, 4)]
    [InlineData(300f, 0f, -1, -1)]
    [InlineData(0f, -200f, -1, -1)]
    public void KenoBoardPointToCell(float x, float y, int column, int row)
    {
        var grid = Board(10, 8, 600, 400);
        var node = grid.GetNodeByLocalPos(new Vector3(x, y, 0));
        if (column < 0) { Assert.Null(node); return; }
        Assert.Equal((column, row), (node!.horiPosIndex, node.vertPosIndex));
    }

    [Fact]
    public void FixedBoardLookupsAndNumbering()
    {
        var grid = Board(9, 3, 900, 300);
        Assert.Equal(new Vector3(-400, 100, 0), grid.head!.pos);
        Assert.Equal(new Vector3(400, -100, 0), grid.tail!.pos);
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 9; j++)
                Assert.Equal(j, grid[i, j]!.dataIndex); // no data counts: numbered by the column alone
        Assert.Null(grid[3, 0]);
        Assert.Null(grid[0, 9]);
        Assert.Null(grid[-1, 0]);
        Assert.Null(grid.GetNode(-1, 0));
        Assert.Null(grid.GetNode(0, 3));
        // GetHoriNodes returns one row and GetVertNodes one column; both give null for an index
        // outside the grid.
        Assert.Null(grid.GetHoriNodes(-1));
        Assert.Null(grid.GetVertNodes(9));
        Assert.Equal(9, grid.GetHoriNodes(2)!.Count);
        Assert.Equal(new[] { 0, 1, 2 }, grid.GetVertNodes(4)!.Select(n => n!.vertPosIndex));
        var replacement = new GridNode();
        grid[5, 5] = replacement; // outside: ignored
        grid[1, 1] = replacement;
        Assert.Same(replacement, grid[1, 1]);
        // All three rows hold a node with data index 3; the lookup returns the one in the top row.
        Assert.Same(grid[0, 3], grid.GetNodeByDataIndex(3));
        Assert.Null(grid.GetNodeByDataIndex(42));
    }

    [Fact]
    public void WithoutNodesNothingMovesOrRebuilds()
    {
        // CreateGridNodes is left out on purpose. Rebuilding then keeps the start position, and a
        // move is returned as asked, without the limits that apply once there are nodes.
        var grid = new SuperGird<GridNode>(null, 10, 10, null);
        grid.SetGridData(new Vector4(100, -100, -150, 150), 100, 100, new Vector3(-100, 50, 0), 0, null);
        Assert.Null(grid.head);
        Assert.Null(grid[0, 0]);
        grid.RebuildGrid(new Vector3(7, 7, 0));
        grid.RebuildGrid(new Vector3(7, 7, 0), 3, 10, 10);
        Assert.Equal(new Vector3(-100, 50, 0), grid.startPos);
        Assert.Equal(new Vector3(250, 0, 0), grid.MoveGird(new Vector3(250, 0, 0)));
    }

    /// <summary>
    /// Counts the callbacks, so the tests can tell reused nodes from new ones. It answers true for
    /// each node in NeedDrawGrid.
    /// </summary>
    private sealed class Owner : ISupuerGridDataCtrl
    {
        public int Created, Renumbered, Moved, Rebuilt;
        public void DoCreateNode(GridNode node) => Created++;
        public void DoChangeDataIndex(GridNode node) => Renumbered++;
        public void DoMoveNode(GridNode node) => Moved++;
        public bool NeedDrawGrid(GridNode node) => true;
        public void DoRebuildGird(GridNode node) => Rebuilt++;
    }

    /// <summary>A 3 × 2 window of 100-unit cells over a 300 × 200 area onto 10 × 10 data.</summary>
    private static (SuperGird<GridNode> grid, Owner owner) Window()
    {
        var owner = new Owner();
        var grid = new SuperGird<GridNode>(owner, 10, 10, null);
        // The vector holds the area's top, bottom, left and right. 300 / 100 gives 3 columns and
        // 200 / 100 gives 2 rows; the start (-100, 50) is the centre of the top-left cell.
        grid.SetGridData(new Vector4(100, -100, -150, 150), 100, 100, new Vector3(-100, 50, 0), 0, null);
        grid.CreateGridNodes();
        return (grid, owner);
    }

    private static int[] Row(SuperGird<GridNode> grid, int row) => grid.GetHoriNodes(row)!.Select(n => n!.dataIndex).ToArray();

    [Fact]
    public void WindowNumbersOverTheDataMatrix()
    {
        var (grid, owner) = Window();
        Assert.Equal((3, 2), (grid.horiCount, grid.vertiCount));
        Assert.Equal(6, owner.Created);
        Assert.Equal(new[] { 0, 1, 2 }, Row(grid, 0));
        // Numbering follows the width of the data, not of the window: the second row starts at 1 *
        // 10 + 0 = 10.
        Assert.Equal(new[] { 10, 11, 12 }, Row(grid, 1));
        Assert.Same(grid[1, 2], grid.GetNodeByPos(new Vector3(149.9f, -99.9f, 0)));
        Assert.Same(grid[0, 0], grid.GetNodeByPos(new Vector3(-150, 100, 0))); // the left and top edges belong to it
        Assert.Null(grid.GetNodeByPos(new Vector3(150.1f, 0, 0)));
    }

    [Fact]
    public void MovesStopAtTheEndsOfTheData()
    {
        var (grid, _) = Window();
        // Moving right or down here would uncover space before the first data column or above the
        // first row, so both axes are cut to zero. The return value is the move really made.
        Assert.Equal(Vector3.Zero, grid.MoveGird(new Vector3(250, -40, 0))); // at data column 0 and row 0
        var d = grid.MoveGird(new Vector3(-250, 0, 0));
        Assert.Equal(-100, d.X); // one cell at most
        // More moves than needed: with 10 data columns and 3 in view, the window can shift by 7
        // cells in all, and the rest must have no effect.
        for (int i = 0; i < 20; i++) grid.MoveGird(new Vector3(-100, 0, 0));
        Assert.Equal(9, grid.tail!.dataIndex % 10);
        Assert.Equal(150, grid.tail.pos.X + 50, 3); // right edge on the area's right edge
        Assert.Equal(0, grid.MoveGird(new Vector3(-30, 0, 0)).X);
        // Rows have 10 - 2 = 8 cells of travel, so 20 moves reach the bottom as well.
        for (int i = 0; i < 20; i++) grid.MoveGird(new Vector3(0, 100, 0));
        Assert.Equal(9, grid.tail.dataIndex / 10);
        Assert.Equal(-100, grid.tail.pos.Y - 50, 3);
        for (int i = 0; i < 20; i++) grid.MoveGird(new Vector3(100, -100, 0));
        Assert.Equal(0, grid.head!.dataIndex);
        Assert.Equal(-150, grid.head.pos.X - 50, 3);
        Assert.Equal(100, grid.head.pos.Y + 50, 3);
    }

    [Fact]
    public void GapOnTheLeftBringsTheLastColumnToTheFront()
    {
        var (grid, owner) = Window();
        grid.MoveGird(new Vector3(-100, 0, 0));
        Assert.Equal(new[] { 1, 2, 3 }, Row(grid, 0));
        Assert.Equal(new[] { 11, 12, 13 }, Row(grid, 1));
        // Cleared so that only the second move is counted.
        owner.Renumbered = 0;
        // The first column's left edge moves from -150 to -120, leaving a gap. The last column is
        // put in front of it at -70 - 100 = -170 and takes data column 0, which renumbers just its
        // two nodes.
        grid.MoveGird(new Vector3(30, 0, 0));
        Assert.Equal(new[] { 0, 1, 2 }, Row(grid, 0));
        Assert.Equal(2, owner.Renumbered);
        Assert.Equal(-170, grid.head!.pos.X, 3);
    }

    [Fact]
    public void LongRandomWalkKeepsEveryNodeOnItsDataCell()
    {
        var (grid, owner) = Window();
        // A fixed seed makes each run take the same walk, so a failure can be repeated.
        var rng = new Random(7);
        var offset = Vector3.Zero;
        for (int step = 0; step < 2000; step++)
        {
            var want = new Vector3((float)(rng.NextDouble() * 300 - 150), (float)(rng.NextDouble() * 300 - 150), 0);
            // Adds the move that was made, not the one wanted, since moves are cut at the ends of
            // the data and to one cell.
            offset += grid.MoveGird(want);
            var seen = new HashSet<int>();
            for (int i = 0; i < 2; i++)
                for (int j = 0; j < 3; j++)
                {
                    var n = grid[i, j]!;
                    Assert.InRange(n.dataIndex, 0, 99);
                    Assert.True(seen.Add(n.dataIndex));
                    int c = n.dataIndex % 10, r = n.dataIndex / 10;
                    // The expected place comes from the data index alone: index 23 is column 3,
                    // row 2, so (200, -150) plus the offset. The tolerance leaves room for float
                    // error summed over 2000 steps.
                    Assert.Equal(-100 + 100 * c + offset.X, n.pos.X, 0.05f);
                    Assert.Equal(50 - 100 * r + offset.Y, n.pos.Y, 0.05f);
                }
            // neighbours in the matrix are neighbours in the data
            Assert.Equal(grid[0, 0]!.dataIndex + 11, grid[1, 1]!.dataIndex);
        }
        Assert.Equal(6, owner.Created); // scrolling never makes nodes
    }

    [Fact]
    public void ScaleKeepsTheNodeUnderTheOrigin()
    {
        var (grid, owner) = Window();
        var anchor = grid.GetNodeByPos(Vector3.Zero)!;
        var before = anchor.pos;
        // The new cell size is the factor times the given size, 2 * 100 = 200. The node found at
        // the origin keeps its position while the others are laid out around it.
        grid.DoScale(2, 100, 100);
        Assert.Equal(before, anchor.pos);
        Assert.Equal((200f, 200f), (grid.gridNodeWidth, grid.gridNodeHeight));
        Assert.Equal((200f, 200f), (anchor.width, anchor.height));
        Assert.Equal(6, owner.Rebuilt);
    }

    [Fact]
    public void CornersAndTextSize()
    {
        var node = new ColorGridNode { pos = new Vector3(10, 20, 1), width = 50, height = 30 };
        node.UpdateBunods();
        // Corners lie half a size from the centre: (10 - 25, 20 + 15) and (10 + 25, 20 - 15), with
        // Z kept.
        Assert.Equal(new Vector3(-15, 35, 1), node.leup);
        Assert.Equal(new Vector3(35, 5, 1), node.redow);
        using var host = new HeadlessHost();
        var go = new GameObject("cell");
        go.AddComponent<Image>();
        new GameObject("text", go).AddComponent<Label>().FontSize = 12;
        node.dataIndex = 17;
        // Init writes the data index into the label, records its font size and places the
        // transform at pos, so these are set beforehand.
        node.Init(go.Transform);
        Assert.Equal("17", node.text!.Text);
        Assert.Equal(12, node._textStartSize);
        node.ScaleText(999);
        // The size stays bounded even for an argument of 999.
        Assert.Equal(25, node.text.FontSize);
        Assert.Equal(new Vector2(10, 20), go.Transform.LocalPivotPosition);
    }
}
