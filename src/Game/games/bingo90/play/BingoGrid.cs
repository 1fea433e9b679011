/*
 * Holds the cells of one ticket view's board and finds a cell by column and row or by a local
 * point. The constructor has the base grid make the cells, then copies them row by row into a flat
 * list, which the ticket view walks to pair cells with ticket entries. The shape lookups cover a
 * five-by-five area and keep the nulls that GetNode gives for places off the board.
 */
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>One cell view of a ticket view's grid.</summary>
public class BingoGridNode : GridNode
{
    public BingoPlaneCtrl? plane;
    public GameObject? nodeObj;
    public BingoNode? nodeData;
    public Label? numberText;
    public Image? selected;
    public GameObject? typeIcon;
    public Image? missedIcon;
    public Image? noNumber;
    public Image? background;

    public void InitNodeObj(GameObject obj) => nodeObj = obj;

    /// <summary>True while the cell's object exists.</summary>
    public bool IsAlive => nodeObj is { IsDestroyed: false };
}

/// <summary>The fixed 9 by 3 board of a ticket view: places the cells and turns a local position into a cell.</summary>
public class BingoGrid : SuperGird<BingoGridNode>
{
    /// <summary>
    /// Gates only the lookup by position: while false a tap finds no cell, but GetNode still
    /// answers.
    /// </summary>
    public bool girdCanClick;
    readonly List<BingoGridNode> _allNodes = new();

    public IReadOnlyList<BingoGridNode> allNodes => _allNodes;

    public BingoGrid(int columns, int rows, float width, float height, Vector3 startPos)
    {
        girdCanClick = true;
        SetGridData(columns, rows, width, height, startPos, null);
        CreateGridNodes();
        // Comes last because it reads the cells that CreateGridNodes has made.
        RebuildAllNodes();
    }

    void RebuildAllNodes()
    {
        _allNodes.Clear();
        for (int i = 0; i < vertiCount; i++)
            for (int j = 0; j < horiCount; j++)
                if (this[i, j] is { } n) _allNodes.Add(n);
    }

    /// <summary>
    /// Takes the column first, while the indexer takes the row first. On a 9 by 3 board GetNode(4,
    /// 0) is the fifth cell of the first row, and GetNode(0, 4) is null because there is no row 4.
    /// </summary>
    public override BingoGridNode? GetNode(int horIndex, int vertex)
    {
        if (horIndex < 0 || vertex < 0 || horIndex >= horiCount || vertex >= vertiCount) return null;
        return this[vertex, horIndex];
    }

    public override BingoGridNode? GetNodeByLocalPos(Vector3 gridLocalPos) => girdCanClick ? base.GetNodeByLocalPos(gridLocalPos) : null;

    // Five-by-five lookups of the older boards.

    public List<BingoGridNode?> GetFourCour() => new() { GetNode(0, 0), GetNode(0, 4), GetNode(4, 0), GetNode(4, 4) };

    public List<List<BingoGridNode?>> GetDiagonal()
    {
        var a = new List<BingoGridNode?>();
        var b = new List<BingoGridNode?>();
        for (int i = 0; i < 5; i++)
        {
            a.Add(GetNode(i, 4 - i));
            b.Add(GetNode(i, i));
        }
        return new() { a, b };
    }

    public List<List<BingoGridNode?>> GetHoriAndVert()
    {
        var list = new List<List<BingoGridNode?>>();
        for (int i = 0; i < 5; i++)
        {
            var column = new List<BingoGridNode?>();
            for (int r = 0; r < 5; r++) column.Add(GetNode(i, r));
            list.Add(column);
            var row = new List<BingoGridNode?>();
            for (int c = 0; c < 5; c++) row.Add(GetNode(c, i));
            list.Add(row);
        }
        return list;
    }

    /// <summary>
    /// Thirteen lists in a set order: the corners, two diagonals, then column 0, row 0, column 1,
    /// row 1 and so on.
    /// </summary>
    public List<List<BingoGridNode?>> GetBingoShape()
    {
        var list = new List<List<BingoGridNode?>> { GetFourCour() };
        list.AddRange(GetDiagonal());
        list.AddRange(GetHoriAndVert());
        return list;
    }

    /// <summary>Puts the cell at position i of column j into row i, column j, and rebuilds the cell list.</summary>
    public void ReBuildGridBySlotAni(List<List<BingoGridNode>> columns)
    {
        for (int j = 0; j < columns.Count; j++)
            for (int i = 0; i < columns[j].Count; i++)
                this[i, j] = columns[j][i];
        // The flat list still has the former order until it is read again from the slots.
        RebuildAllNodes();
    }
}
