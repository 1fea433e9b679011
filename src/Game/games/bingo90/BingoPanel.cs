using BingoHall.Game.ClientServerLib;
using BingoHall.Game.Games.Common;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Engine.Core;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>A Bingo 90 ticket: 3 rows by 9 columns; every row has 4 blank cells and 5 numbered ones, column c holding 10c+1 to 10c+10.</summary>
public class BingoPanel
{
    public int Index;
    public int horiCount;
    public int vertCount;
    public BingoNode[,] NodeTable = new BingoNode[0, 0];
    public readonly List<BingoNode> AllNodes = new();
    public readonly Dictionary<int, BingoNode> NumberToNodeMap = new();
    public Bingo90Chcker BingoChecker = null!;

    /// <summary>Rows the plan lets this ticket complete: 0 none, 1 to 3.</summary>
    public int TargetBingoCount;

    /// <summary>Raised with (ticket, cell, select type) when a cell is selected.</summary>
    public Action<BingoPanel, BingoNode, int>? OnSelectNode;

    public PanelSate PanelSate = PanelSate.StartInit;
    public GameObject? PanelObj;
    public readonly Dictionary<BingoType, int> bingoInfo = new();
    public Func<BingoPanel, int, int, BingoNode>? nodeCreater;

    /// <summary>The call list the numbers are planned against; null reads the ball caller's.</summary>
    public IList<int>? PlanCallNumbers;

    public BingoPanel(int index)
    {
        Index = index;
    }

    public void SetTargetBingoCount(int count) => TargetBingoCount = count;

    public void RestIndex(int index) => Index = index;

    /// <summary>Makes the cells, the checker, the numbers and the number map, in that order.</summary>
    public void InitPanel(int hori, int vert, Func<BingoPanel, int, int, BingoNode>? creater)
    {
        horiCount = hori;
        vertCount = vert;
        nodeCreater = creater;
        CreateNodes();
        BingoChecker = new Bingo90Chcker(this);
        CreateNumber();
        InitNumberToNodeMap();
    }

    void CreateNodes()
    {
        NodeTable = new BingoNode[vertCount, horiCount];
        AllNodes.Clear();
        for (int v = 0; v < vertCount; v++)
            for (int h = 0; h < horiCount; h++)
            {
                var node = nodeCreater?.Invoke(this, h, v) ?? new BingoNode(this, h, v);
                NodeTable[v, h] = node;
                AllNodes.Add(node);
            }
    }

    /// <summary>Makes 4 random blank cells per row, then asks the number planner for the numbers.</summary>
    public virtual void CreateNumber()
    {
        foreach (var (_, nodes) in BingoChecker.GetAllSahpes())
        {
            var copy = new List<BingoNode>(nodes);
            RandomHelper.RandomConfuse(copy, 0);
            for (int i = 0; i < 4 && i < copy.Count; i++)
            {
                copy[i].SpecilType = 1;
                copy[i].SelectState = NodeSelectState.SelectedRight;
            }
        }
        if (PlanCallNumbers != null) Bingo90PlaneNumberCreater.CreateNumber(this, TargetBingoCount, PlanCallNumbers);
        else Bingo90PlaneNumberCreater.CreateNumber(this, TargetBingoCount);
    }

    void InitNumberToNodeMap()
    {
        NumberToNodeMap.Clear();
        foreach (var node in AllNodes)
        {
            // Cells left at -1 (no call list when the ticket was made) are not numbers.
            if (node.Number > 0) NumberToNodeMap[node.Number] = node;
        }
    }

    /// <summary>The row's cells from column 0 up; null for a row out of range.</summary>
    public List<BingoNode>? GetHoriNodes(int vert)
    {
        if (vert < 0 || vert >= vertCount) return null;
        var list = new List<BingoNode>(horiCount);
        for (int h = 0; h < horiCount; h++) list.Add(NodeTable[vert, h]);
        return list;
    }

    /// <summary>The column's cells from row 0 down; null for a column out of range.</summary>
    public List<BingoNode>? GetVertNodes(int hori)
    {
        if (hori < 0 || hori >= horiCount) return null;
        var list = new List<BingoNode>(vertCount);
        for (int v = 0; v < vertCount; v++) list.Add(NodeTable[v, hori]);
        return list;
    }

    /// <summary>Places the XpTool and Box entries on free numbered cells, boxes preferably on cells whose number is in
    /// <paramref name="numbers"/>; returns the cells that got an item, XpTool cells first.</summary>
    public List<BingoNode> CreateFreeToolsItems(List<ToolsItem>? createItems, List<int>? numbers)
    {
        var result = new List<BingoNode>();
        if (createItems == null || createItems.Count == 0) return result;

        var free = FindNodes(n => n.ItemType == ItemType.None, n => n.SpecilType != 1);
        RandomHelper.RandomConfuse(free, 0);

        var xpItems = createItems.Where(i => i.type == ItemType.XpTool).ToList();
        CreateToolsItem(xpItems, free, new List<BingoNode>(), result);

        var prefer = new List<BingoNode>();
        if (numbers != null)
            foreach (var number in numbers)
                if (NumberToNodeMap.TryGetValue(number, out var n) && n.ItemType == ItemType.None && n.SpecilType != 1)
                    prefer.Add(n);
        RandomHelper.RandomConfuse(prefer, 0);

        var preferNumbers = new HashSet<int>(prefer.Select(p => p.Number));
        free.RemoveAll(n => preferNumbers.Contains(n.Number));

        var boxItems = createItems.Where(i => i.type == ItemType.Box).ToList();
        CreateToolsItem(boxItems, prefer, free, result);
        return result;
    }

    static void CreateToolsItem(List<ToolsItem> items, List<BingoNode> prefer, List<BingoNode> other, List<BingoNode> result)
    {
        foreach (var item in items)
            for (int i = 0; i < item.count; i++)
            {
                BingoNode? node = null;
                if (prefer.Count > 0) node = CollectionsHelper.PopTail(prefer);
                else if (other.Count > 0) node = CollectionsHelper.PopTail(other);
                if (node == null) break;
                node.ItemType = item.type;
                result.Add(node);
            }
    }

    /// <summary>The cells, in <see cref="AllNodes"/> order, that meet every condition; empty without conditions.</summary>
    public List<BingoNode> FindNodes(params Func<BingoNode, bool>[]? conditions)
    {
        var list = new List<BingoNode>();
        if (conditions == null || conditions.Length == 0) return list;
        foreach (var node in AllNodes)
        {
            bool ok = true;
            foreach (var c in conditions)
                if (!c(node)) { ok = false; break; }
            if (ok) list.Add(node);
        }
        return list;
    }

    public BingoNode? FindNode(params Func<BingoNode, bool>[]? conditions)
    {
        if (conditions == null || conditions.Length == 0) return null;
        foreach (var node in AllNodes)
            if (conditions.All(c => c(node))) return node;
        return null;
    }

    public void OprationNodes(Func<BingoNode, bool>? action)
    {
        if (action == null) return;
        foreach (var node in AllNodes)
            if (!action(node)) break;
    }

    public void ClearnPanelObj()
    {
        PanelObj = null;
        foreach (var node in AllNodes) node.NodeObj = null;
    }

    // Win operations.

    public bool IsBingoFull => BingoChecker.CheckIsGetBingo();

    /// <summary>Counts the finished rows; wins when the count equals the prize's row count (winType + 1).</summary>
    public (bool, List<BingoNode>?) CheckAndUpdateBingo(BingoNode? node, B90PanelWinType winType)
    {
        int finished = BingoChecker.FinishedShapeCount;
        if (finished == 0) return (false, null);
        bingoInfo[BingoType.ShapeBingo] = finished;
        if (GetAllBingoCount() == (int)winType + 1)
        {
            var cells = new List<BingoNode>();
            foreach (var row in BingoChecker.GetFinishBingoShapes()) cells.AddRange(row);
            return (true, cells);
        }
        return (false, null);
    }

    public void UpdateBingoCount(BingoType type, Func<int, int>? fun)
    {
        if (fun == null) return;
        bingoInfo.TryGetValue(type, out int v);
        bingoInfo[type] = fun(v);
    }

    public int GetBingoCount(BingoType type) => bingoInfo.TryGetValue(type, out int v) ? v : 0;

    public int GetAllBingoCount()
    {
        int sum = 0;
        foreach (var v in bingoInfo.Values) sum += v;
        return sum;
    }
}

/// <summary>The parameters of one right mark, handed from the round to the mark feedback.</summary>
public class NodeSelectParm
{
    /// <summary>The ticket view showing the ticket, or null.</summary>
    public object? PanelCtrl;

    /// <summary>The cell view showing the cell, or null (off screen, or no views).</summary>
    public object? GridNode;

    public BingoNode Node = null!;
    public BingoPanel Panel = null!;
    public int SelectType;
    public bool ShowBingoEffect;
    public bool IsAutoHidden = true;
    public List<BingoNode>? BingoNodes;
    public Action<NodeSelectParm>? OnFinish;
}
