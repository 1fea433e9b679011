using BingoHall.Game.Games.Bingo90;

namespace BingoHall.Game.Legacy;

public static partial class BingoNumberCreater
{
    /// <summary>
    /// The ticket view's grid nodes for lists of cells: cell (h, v) becomes the node at column h and row v
    /// (none where the grid has no such place). Null when the view, its grid or the lists are missing, or there are no lists.
    /// </summary>
    public static List<BingoGridNode?[]>? numberShapeToNodeShape(BingoPlaneCtrl? panel, List<BingoNumber[]>? shapes)
    {
        if (panel is null || shapes is null || shapes.Count == 0) return null;
        var grid = panel.grid;
        if (grid is null) return null;
        var result = new List<BingoGridNode?[]>(shapes.Count);
        foreach (var cells in shapes)
            result.Add(cells is null ? [] : cells.Select(c => c is null ? null : grid.GetNode(c.hori, c.vert)).ToArray());
        return result;
    }
}
