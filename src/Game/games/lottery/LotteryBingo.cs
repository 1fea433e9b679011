using BingoHall.Game.ClientServerLib;
using BingoHall.Game.Games.Common;
using BingoHall.Engine.Core;

namespace BingoHall.Game.Games.Lottery;

public enum LotteryBingoType
{
    None = 0,
    /// <summary>A full row or column.</summary>
    Normal = 1,
    /// <summary>The four corner cells.</summary>
    Corner = 2,
    /// <summary>Both diagonals together.</summary>
    Diagonal = 3,
}

/// <summary>One cell of a bingo plane.</summary>
public class LotteryGridNode
{
    /// <summary>The cell's view object, when it has one.</summary>
    public GameObject? Obj;
    public int Number;
    public NodeSelectState SelectSate;
    /// <summary>0 plain; 1 part of the target shape; 2 key cell (never gets a called number); 3 extra called cell.</summary>
    public int KeyState;
    /// <summary>0 ordinary; 1 free cell (marked from the start).</summary>
    public int SpecilType;
    /// <summary>Column and row on the plane.</summary>
    public int Hori, Vert;

    public LotteryGridNode(GameObject? obj) => Obj = obj;

    public bool IsFree => SpecilType == 1;
}

/// <summary>One shape found on a plane.</summary>
public class LotteryShapeItem
{
    public LotteryBingoType type;
    public List<LotteryGridNode> nodes;

    public LotteryShapeItem(LotteryBingoType type, List<LotteryGridNode> nodes)
    {
        this.type = type;
        this.nodes = nodes;
    }
}

/// <summary>The lines of a grid of cells: rows, columns, the corners and the two diagonals.</summary>
public class LotteryBingoShape<T>
{
    List<List<T>>? m_AllShapes;
    readonly List<List<T>> m_HoriShapes;
    readonly List<List<T>> m_VertShapes;
    readonly List<T> m_CornersShapes = new(4);
    readonly List<List<T>> m_DiagonalShapes = new(2);
    /// <summary>The cells row by row: row r, column c at r × hori + c.</summary>
    readonly T[] shapes;
    readonly int hori;
    readonly int vert;

    /// <summary>The rows, the columns, the corners and the two diagonals.</summary>
    public List<List<T>> AllShapes => m_AllShapes ??= [.. m_HoriShapes, .. m_VertShapes, m_CornersShapes, .. m_DiagonalShapes];
    /// <summary>One list per row, top first, each left to right.</summary>
    public List<List<T>> HoriShapes => m_HoriShapes;
    /// <summary>One list per column, left first, each top to bottom.</summary>
    public List<List<T>> VertShapes => m_VertShapes;
    public List<T> CornersShapes => m_CornersShapes;
    /// <summary>The top-right to bottom-left diagonal, then the top-left to bottom-right one, each from the top row down.</summary>
    public List<List<T>> DiagonalShapes => m_DiagonalShapes;

    /// <summary>Places node i in row i / <paramref name="hori"/>, column i % hori.</summary>
    public LotteryBingoShape(int hori, int vert, List<T>? nodes)
    {
        if (nodes == null || nodes.Count == 0 || hori < 1 || vert < 1 || nodes.Count != hori * vert)
            throw new InvalidOperationException("LotteryBingoShape init fail");
        this.hori = hori;
        this.vert = vert;
        shapes = nodes.ToArray();
        m_HoriShapes = new List<List<T>>(vert);
        m_VertShapes = new List<List<T>>(hori);

        for (int r = 0; r < vert; r++) m_HoriShapes.Add(GetHoriNodes(r));
        for (int c = 0; c < hori; c++) m_VertShapes.Add(GetVertNodes(c));
        m_CornersShapes.Add(At(0, 0));
        m_CornersShapes.Add(At(vert - 1, 0));
        m_CornersShapes.Add(At(0, hori - 1));
        m_CornersShapes.Add(At(vert - 1, hori - 1));
        int n = Math.Min(hori, vert);
        var anti = new List<T>(n);
        var main = new List<T>(n);
        for (int i = 0; i < n; i++)
        {
            anti.Add(At(i, n - 1 - i));
            main.Add(At(i, i));
        }
        m_DiagonalShapes.Add(anti);
        m_DiagonalShapes.Add(main);

    }

    T At(int row, int col) => shapes[row * hori + col];

    /// <summary>The cell in column <paramref name="h"/>, row <paramref name="v"/>.</summary>
    public T GetNode(int h, int v) => At(v, h);

    public List<T> GetHoriNodes(int v)
    {
        var list = new List<T>(hori);
        for (int c = 0; c < hori; c++) list.Add(At(v, c));
        return list;
    }

    public List<T> GetVertNodes(int h)
    {
        var list = new List<T>(vert);
        for (int r = 0; r < vert; r++) list.Add(At(r, h));
        return list;
    }

    /// <summary>Two corners of one edge line and, off that line, one cell in each of as many distinct rows and columns as
    /// are left; so every row (corners on a row) or every column (corners on a column) holds a key cell.</summary>
    public List<T> RandomGetKeyNodes()
    {
        var cols = new List<int>();
        var rows = new List<int>();
        for (int i = 0; i < hori; i++) cols.Add(i);
        for (int i = 0; i < vert; i++) rows.Add(i);
        int lastC = hori - 1, lastR = vert - 1;
        int c = RandomHelper.Random(0, 2) == 0 ? 0 : lastC;
        int r = RandomHelper.Random(0, 2) == 0 ? 0 : lastR;
        var keys = new List<T> { GetNode(c, r) };
        if (RandomHelper.randomValue < 0.5f)
        {
            keys.Add(GetNode(lastC - c, r));
            rows.Remove(r);
        }
        else
        {
            keys.Add(GetNode(c, lastR - r));
            cols.Remove(c);
        }
        RandomHelper.RandomConfuse(cols, 0);
        RandomHelper.RandomConfuse(rows, 0);
        for (int i = 0; i < Math.Min(cols.Count, rows.Count); i++) keys.Add(GetNode(cols[i], rows[i]));
        return keys;
    }
}

/// <summary>
/// One bingo plane of a bingo card: built for one target shape (or none) against the card's called numbers. The
/// target's cells get called numbers, a few extra cells do too, key cells never do, and five free cells (one per row and
/// column) count as marked. Once built, the plane shows exactly its target: no more and no less.
/// </summary>
public sealed class LotteryBingoPlane
{
    public int Index { get; private set; }
    public int HoriCount { get; private set; }
    public int VertCount { get; private set; }
    /// <summary>The cells row by row, left to right.</summary>
    public List<LotteryGridNode> AllNodes { get; } = new(25);
    public LotteryBingoType TargetBingoType => targetBingoType;
    public LotteryBingoShape<LotteryGridNode>? Shape => bingoShape;

    LotteryBingoType targetBingoType;
    int[] callNumbers = [];
    bool[] callFlags = [];
    LotteryBingoShape<LotteryGridNode>? bingoShape;
    readonly List<List<LotteryGridNode>> targetLines = new();

    /// <summary>The numbers of a column: 1 to 15 left, up to 61 to 75 right.</summary>
    const int ColumnRange = 15;

    public void Init(int index, LotteryBingoType targetBingoType, int horiCount, int vertCount, int[] callNumbers)
    {
        Index = index;
        this.targetBingoType = targetBingoType;
        HoriCount = horiCount;
        VertCount = vertCount;
        this.callNumbers = callNumbers;
        int top = 0;
        foreach (int n in callNumbers) top = Math.Max(top, n);
        callFlags = new bool[top + 1];
        foreach (int n in callNumbers)
            if (n >= 1) callFlags[n] = true;
    }

    /// <summary>Makes the cells, their key states, free cells and numbers.</summary>
    public void Build()
    {
        CreateNodes();
        SetNodeKeySates();
        // Free cells are chosen before the numbers so that they spend none of their column's called numbers: a target
        // column has only four calls for its four cells that are not free.
        SetFreeNodes();
        CreateNodeNumbers();
        ClearUnplannedShapes();
    }

    void CreateNodes()
    {
        AllNodes.Clear();
        for (int i = 0; i < HoriCount * VertCount; i++)
            AllNodes.Add(new LotteryGridNode(null) { Hori = i % HoriCount, Vert = i / HoriCount });
        bingoShape = new LotteryBingoShape<LotteryGridNode>(HoriCount, VertCount, AllNodes);
    }

    void SetNodeKeySates()
    {
        foreach (var n in bingoShape!.RandomGetKeyNodes()) n.KeyState = 2;
        targetLines.Clear();
        targetLines.AddRange(GetShapesByTargetType(targetBingoType));
        foreach (var line in targetLines)
            foreach (var n in line) n.KeyState = 1;
    }

    List<List<LotteryGridNode>> GetShapesByTargetType(LotteryBingoType type)
    {
        var s = bingoShape!;
        switch (type)
        {
            case LotteryBingoType.Diagonal: return [.. s.DiagonalShapes];
            case LotteryBingoType.Corner: return [s.CornersShapes];
            case LotteryBingoType.Normal:
                if (RandomHelper.randomValue < 0.5f) return [s.HoriShapes[RandomHelper.Random(0, s.HoriShapes.Count)]];
                return [s.VertShapes[RandomHelper.Random(0, s.VertShapes.Count)]];
            default: return [];
        }
    }

    void CreateNodeNumbers()
    {
        int count = targetBingoType != LotteryBingoType.None ? RandomHelper.Random(11, 16) : RandomHelper.Random(7, 12);
        int targets = 0;
        var plain = new List<LotteryGridNode>(AllNodes.Count);
        foreach (var n in AllNodes)
        {
            if (n.KeyState == 1) targets++;
            else if (n.KeyState == 0) plain.Add(n);
        }
        RandomHelper.RandomConfuse(plain, 0);
        for (int i = 0; i < Math.Min(count - targets, plain.Count); i++) plain[i].KeyState = 3;

        var called = new List<int>(ColumnRange);
        var uncalled = new List<int>(ColumnRange);
        int given = 0;
        for (int c = 0; c < HoriCount; c++)
        {
            var numbers = NumberPool.CreateNumbersForRange(ColumnRange * c + 1, ColumnRange * c + ColumnRange, ColumnRange, true);
            called.Clear();
            uncalled.Clear();
            foreach (int n in numbers) (IsCalled(n) ? called : uncalled).Add(n);
            RandomHelper.RandomConfuse(called, 0);
            RandomHelper.RandomConfuse(uncalled, 0);
            // Target cells are served first, so extra cells above them cannot use up the column's calls.
            var column = bingoShape!.VertShapes[c];
            for (int pass = 0; pass < 2; pass++)
                foreach (var node in column)
                {
                    if ((node.KeyState == 1) != (pass == 0)) continue;
                    if (node.IsFree && uncalled.Count > 0)
                        node.Number = CollectionsHelper.PopTail(uncalled);
                    else if (given < count && (node.KeyState == 1 || node.KeyState == 3) && called.Count > 0)
                    {
                        node.Number = CollectionsHelper.PopTail(called);
                        given++;
                    }
                    else if (uncalled.Count == 0)
                    {
                        node.Number = CollectionsHelper.PopTail(called);
                        given++;
                    }
                    else node.Number = CollectionsHelper.PopTail(uncalled);
                }
        }
    }

    bool IsCalled(int number) => number >= 1 && number < callFlags.Length && callFlags[number];

    void SetFreeNodes()
    {
        var columns = new List<int>();
        var rows = new List<int>();
        for (int i = 0; i < HoriCount; i++)
        {
            columns.Add(i);
            rows.Add(i);
        }
        RandomHelper.RandomConfuse(columns, 0);
        RandomHelper.RandomConfuse(rows, 0);
        var starts = new List<int>(columns);
        var pairs = new List<(int col, int row)>(HoriCount);
        var rest = new List<int>(HoriCount);
        var open = new List<int>(HoriCount);
        while (starts.Count > 0)
        {
            pairs.Clear();
            rest.Clear();
            rest.AddRange(columns);
            int col = CollectionsHelper.PopTail(starts);
            rest.Remove(col);
            open.Clear();
            open.AddRange(rows);
            while (open.Count > 0)
            {
                int found = -1;
                for (int i = 0; i < open.Count && found < 0; i++)
                    if (bingoShape!.GetNode(col, open[i]).KeyState != 2) found = i;
                if (found < 0) break;
                pairs.Add((col, open[found]));
                open.RemoveAt(found);
                col = CollectionsHelper.PopTail(rest);
            }
            if (pairs.Count == HoriCount) break;
        }
        if (pairs.Count != HoriCount)
        {
            pairs.Clear();
            for (int i = 0; i < HoriCount; i++) pairs.Add((columns[i], rows[i]));
        }
        foreach (var (c, r) in pairs)
        {
            var node = bingoShape!.GetNode(c, r);
            node.SpecilType = 1;
            node.SelectSate = NodeSelectState.SelectedRight;
        }
    }

    /// <summary>Extra cells can complete lines that are not the target (or, with no target, any line): such a line loses
    /// the called number of one of its extra cells, which takes an uncalled number of its column instead.</summary>
    void ClearUnplannedShapes()
    {
        for (int guard = 0; guard < AllNodes.Count; guard++)
        {
            var unplanned = FindUnplannedLine();
            if (unplanned == null) return;
            LotteryGridNode? node = null;
            foreach (var n in unplanned)
                if (n.KeyState != 1 && !n.IsFree && IsMarkedNow(n))
                {
                    node = n;
                    break;
                }
            if (node == null) return;
            int c = node.Hori;
            var unused = new List<int>(ColumnRange);
            for (int v = ColumnRange * c + 1; v <= ColumnRange * c + ColumnRange; v++)
                if (!IsCalled(v) && !IsOnPlane(v)) unused.Add(v);
            node.Number = RandomHelper.RandomGet(unused);
            node.KeyState = 0;
        }
    }

    bool IsOnPlane(int number)
    {
        foreach (var n in AllNodes)
            if (n.Number == number) return true;
        return false;
    }

    /// <summary>Marked once the card's numbers are called: free, or holding a called number.</summary>
    bool IsMarkedNow(LotteryGridNode n) => n.IsFree || n.SelectSate == NodeSelectState.SelectedRight || IsCalled(n.Number);

    bool IsCompleteNow(List<LotteryGridNode> line)
    {
        foreach (var n in line)
            if (!IsMarkedNow(n)) return false;
        return true;
    }

    /// <summary>A line that will complete although the target does not hold it: a row or column other than a line target,
    /// both diagonals without a diagonal target, or the corners without a corner target (and without both diagonals).</summary>
    List<LotteryGridNode>? FindUnplannedLine()
    {
        var s = bingoShape!;
        var targetLine = targetBingoType == LotteryBingoType.Normal ? targetLines[0] : null;
        foreach (var row in s.HoriShapes)
            if (row != targetLine && IsCompleteNow(row)) return row;
        foreach (var col in s.VertShapes)
            if (col != targetLine && IsCompleteNow(col)) return col;
        var d = s.DiagonalShapes;
        if (IsCompleteNow(d[0]) && IsCompleteNow(d[1])) return targetBingoType == LotteryBingoType.Diagonal ? null : [.. d[0], .. d[1]];
        if (targetBingoType != LotteryBingoType.Corner && IsCompleteNow(s.CornersShapes)) return s.CornersShapes;
        return null;
    }

    /// <summary>Marks the cells whose numbers were called (numbers 1 to <paramref name="numberMaxValue"/>); marks stay.</summary>
    public void SetNodeSelectState(int[]? calls, int numberMaxValue)
    {
        if (calls == null || calls.Length == 0) return;
        var flags = new bool[numberMaxValue];
        foreach (int n in calls)
            if (n >= 1 && n <= numberMaxValue) flags[n - 1] = true;
        foreach (var node in AllNodes)
            if (node.Number >= 1 && node.Number <= numberMaxValue && flags[node.Number - 1])
                node.SelectSate = NodeSelectState.SelectedRight;
    }

    /// <summary>The shapes the plane shows: complete rows, then columns, then the corners, then both diagonals together.
    /// Complete diagonals hold the corners, so they are one diagonal shape and no corner shape.</summary>
    public List<LotteryShapeItem> GetBingoShapes() => FindShapes(n => n.SelectSate == NodeSelectState.SelectedRight);

    List<LotteryShapeItem> FindShapes(Func<LotteryGridNode, bool> marked)
    {
        var result = new List<LotteryShapeItem>();
        if (bingoShape == null) return result;
        foreach (var row in bingoShape.HoriShapes)
            if (CheckNodesIsBingo(row, marked)) result.Add(new LotteryShapeItem(LotteryBingoType.Normal, row));
        foreach (var col in bingoShape.VertShapes)
            if (CheckNodesIsBingo(col, marked)) result.Add(new LotteryShapeItem(LotteryBingoType.Normal, col));
        var d = bingoShape.DiagonalShapes;
        bool diagonal = CheckNodesIsBingo(d[0], marked) && CheckNodesIsBingo(d[1], marked);
        if (!diagonal && CheckNodesIsBingo(bingoShape.CornersShapes, marked))
            result.Add(new LotteryShapeItem(LotteryBingoType.Corner, bingoShape.CornersShapes));
        if (diagonal) result.Add(new LotteryShapeItem(LotteryBingoType.Diagonal, [.. d[0], .. d[1]]));
        return result;
    }

    static bool CheckNodesIsBingo(List<LotteryGridNode> nodes, Func<LotteryGridNode, bool> marked) => nodes.TrueForAll(n => marked(n));
}
