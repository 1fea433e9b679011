using BingoHall.Game.Games.Common;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>Row checker of one ticket: each row is a win shape that is finished once all its cells are marked.</summary>
public class Bingo90Chcker
{
    public class Bingo90Shape
    {
        public List<BingoNode> nodes;
        public bool isFinish;
        public int index;
        public List<BingoNode> selectNodes = new();
        public List<BingoNode> unselectNodes = new();

        public Bingo90Shape(int index, List<BingoNode> nodes)
        {
            this.index = index;
            this.nodes = nodes;
        }

        public void UpdateSelectState()
        {
            selectNodes.Clear();
            unselectNodes.Clear();
            foreach (var n in nodes)
            {
                if (n.SelectState == NodeSelectState.SelectedRight) selectNodes.Add(n);
                else unselectNodes.Add(n);
            }
            if (unselectNodes.Count == 0) isFinish = true;
        }
    }

    public BingoPanel planeCtrl;
    public List<Bingo90Shape> bingoShapes = new();
    public Dictionary<BingoNode, List<Bingo90Shape>> nodeToShapes = new();

    public Bingo90Chcker(BingoPanel panel)
    {
        planeCtrl = panel;
        for (int v = 0; v < panel.vertCount; v++)
        {
            var shape = new Bingo90Shape(v, panel.GetHoriNodes(v)!);
            bingoShapes.Add(shape);
            foreach (var n in shape.nodes) nodeToShapes[n] = new List<Bingo90Shape> { shape };
        }
    }

    /// <summary>All rows as (row index, cells), in row order; the cell lists are the rows' own.</summary>
    public List<(int, List<BingoNode>)> GetAllSahpes()
    {
        var list = new List<(int, List<BingoNode>)>(bingoShapes.Count);
        foreach (var s in bingoShapes) list.Add((s.index, s.nodes));
        return list;
    }

    /// <summary>The finished rows as (row index, cells).</summary>
    /// <summary>The count of finished rows, without a list.</summary>
    public int FinishedShapeCount
    {
        get
        {
            int n = 0;
            foreach (var s in bingoShapes) if (s.isFinish) n++;
            return n;
        }
    }

    public List<(int, List<BingoNode>)> GetBingoShape()
    {
        var list = new List<(int, List<BingoNode>)>();
        foreach (var s in bingoShapes)
            if (s.isFinish) list.Add((s.index, s.nodes));
        return list;
    }

    /// <summary>Updates the rows that hold the cell (nothing for a cell of another ticket), or every row for null.</summary>
    public void UpdateSelectState(BingoNode? node = null)
    {
        if (node == null)
        {
            foreach (var s in bingoShapes) s.UpdateSelectState();
            return;
        }
        if (!nodeToShapes.TryGetValue(node, out var shapes)) return;
        foreach (var s in shapes) s.UpdateSelectState();
    }

    public void SetShapeIsFinish(int index, bool isFinish)
    {
        var s = bingoShapes.Find(x => x.index == index);
        if (s != null) s.isFinish = isFinish;
    }

    /// <summary>True when every row is finished (full house).</summary>
    public bool CheckIsGetBingo()
    {
        foreach (var s in bingoShapes)
            if (!s.isFinish) return false;
        return bingoShapes.Count > 0;
    }

    /// <summary>The marks the ticket still lacks for the prize kind, from the rows' unmarked counts.</summary>
    public int GetFastFinishNeedCount(B90PanelWinType winType)
    {
        int take = winType switch
        {
            B90PanelWinType.OneLine => 1,
            B90PanelWinType.TwoLine => 2,
            B90PanelWinType.HouseBingo or B90PanelWinType.None => int.MaxValue,
            _ => 0,
        };
        // The sum of the smallest counts, without sorting a copy: the ranking asks every mark.
        int first = int.MaxValue, second = int.MaxValue, all = 0, n = 0;
        foreach (var shape in bingoShapes)
        {
            int c = shape.unselectNodes.Count;
            all += c;
            n++;
            if (c < first) { second = first; first = c; }
            else if (c < second) second = c;
        }
        if (take >= n) return all;
        return take switch { 0 => 0, 1 => first, _ => first + second };
    }

    /// <summary>The unmarked cells behind <see cref="GetFastFinishNeedCount"/>.</summary>
    public List<BingoNode> GetFastFinishShape(B90PanelWinType winType)
    {
        var lists = bingoShapes.Select(s => new List<BingoNode>(s.unselectNodes)).OrderBy(l => l.Count).ToList();
        int take = winType switch
        {
            B90PanelWinType.OneLine => 1,
            B90PanelWinType.TwoLine => 2,
            B90PanelWinType.HouseBingo or B90PanelWinType.None => lists.Count,
            _ => 0,
        };
        var result = new List<BingoNode>();
        foreach (var l in lists.Take(take)) result.AddRange(l);
        return result;
    }

    /// <summary>The finished rows' cell lists, in row order.</summary>
    public List<List<BingoNode>> GetFinishBingoShapes()
    {
        var list = new List<List<BingoNode>>();
        foreach (var s in bingoShapes)
            if (s.isFinish) list.Add(s.nodes);
        return list;
    }
}
