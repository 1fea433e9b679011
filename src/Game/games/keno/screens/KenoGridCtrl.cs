using System.Numerics;
using BingoHall.Game.ClientServerLib;
using BingoHall.Game.Shell;
using BingoHall.Game.Games.Common;
using BingoHall.Engine.Core;

namespace BingoHall.Game.Games.Keno;

/// <summary>One keno grid on screen: lays its cells over its own rectangle, makes a cell object per cell from a template,
/// and turns a tap on it into the cell under the tap.</summary>
public class KenoGridCtrl : Component, IPlaneEventObj
{
    public int Index { get; set; }
    public int HoriCount { get; private set; }
    public int VertCount { get; private set; }
    public KenoGrid? Grid { get; private set; }
    public Action<KenoGridNode>? onNodeClick;

    GameObject? nodePrefab;
    Action<KenoGridNode>? initNodeAction;
    Func<KenoGridNode>? nodeCreater;

    /// <summary>Sets the grid up and makes its cells at once, over the rectangle the object has now.</summary>
    public void InitGrid(GameObject? prefab, int hori, int vert, Action<KenoGridNode>? init, Func<KenoGridNode>? creater)
    {
        nodePrefab = prefab;
        HoriCount = hori;
        VertCount = vert;
        initNodeAction = init;
        nodeCreater = creater;
        Build();
    }

    public IReadOnlyList<KenoGridNode> AllNodes => Grid?.AllNodes ?? (IReadOnlyList<KenoGridNode>)Array.Empty<KenoGridNode>();

    void Build()
    {
        var size = Transform.Size;
        Grid = KenoGrid.ForRect(HoriCount, VertCount, size.X, size.Y, nodeCreater);
        foreach (var cell in Grid.AllNodes)
        {
            if (nodePrefab != null)
            {
                var o = PCF.CreateLocalObj(nodePrefab, Transform, cell.pos, true);
                float gap = MathF.Max(2f, MathF.Min(cell.width, cell.height) * 0.08f);
                o.Transform.SizeDelta = new Vector2(cell.width - gap, cell.height - gap);
                cell.InitNodeObj(o);
            }
            initNodeAction?.Invoke(cell);
        }
    }

    /// <summary>A tap at a world point: the cell under it, when there is one, goes to <see cref="onNodeClick"/>.</summary>
    public void DoClick(Vector3 worldPos)
    {
        if (Grid == null || !Transform.WorldToLocal(new Vector2(worldPos.X, worldPos.Y), out var local)) return;
        var cell = Grid.GetNodeByLocalPos(new Vector3(local, 0));
        if (cell != null) onNodeClick?.Invoke(cell);
    }

    /// <summary>Up to <paramref name="count"/> of the grid's cells in random order (all of them when count reaches their number).</summary>
    public List<KenoGridNode> RandomGetNodes(int count) => KenoGridGroupCtrl.RandomTake(AllNodes, count);
}

/// <summary>The grids of one card view: the children of <see cref="GridsContaner"/>, in child order, with one tap callback
/// for all of them.</summary>
public class KenoGridGroupCtrl : Component
{
    public GameObject? GridsContaner;
    public Action<KenoGridCtrl, KenoGridNode>? OnNodeClick;
    public List<KenoGridCtrl> GridCtrls { get; private set; } = [];
    readonly List<KenoGridNode> allNodes = [];

    /// <summary>Makes a grid on every child of the container and lets <paramref name="initGrid"/> set each up.</summary>
    public void InitKenoGrid(Action<KenoGridCtrl>? initGrid)
    {
        if (initGrid == null || GridsContaner == null) return;
        GridCtrls = [];
        allNodes.Clear();
        var children = GridsContaner.Children.ToList();
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var g = children[i].GetComponent<KenoGridCtrl>() ?? children[i].AddComponent<KenoGridCtrl>();
            g.Index = i;
            initGrid(g);
            g.onNodeClick += cell => OnNodeClick?.Invoke(g, cell);
            GridCtrls.Insert(0, g);
        }
    }

    public void OprationGridNodes(Action<KenoGridCtrl, IReadOnlyList<KenoGridNode>> action)
    {
        foreach (var g in GridCtrls) action(g, g.AllNodes);
    }

    /// <summary>The cells of all grids, grid by grid; listed at the first request.</summary>
    public IReadOnlyList<KenoGridNode> AllNodes
    {
        get
        {
            if (allNodes.Count == 0) allNodes.AddRange(GetAllNodesByOrder());
            return allNodes;
        }
    }

    public IReadOnlyList<KenoGridNode>? GetNodesByGridIndex(int index) => GetKenoGridCtrlByIndex(index)?.AllNodes;

    public List<KenoGridNode> GetAllNodesByOrder() => GridCtrls.SelectMany(g => g.AllNodes).ToList();

    public KenoGridCtrl? GetKenoGridCtrlByIndex(int index) => GridCtrls.FirstOrDefault(g => g.Index == index);

    public List<KenoGridNode> FindNodes(Func<int, KenoGridNode, bool> condition)
        => GridCtrls.SelectMany(g => g.AllNodes.Where(c => condition(g.Index, c))).ToList();

    /// <summary>Up to <paramref name="count"/> of the group's cells in random order (all of them when count reaches their number).</summary>
    public List<KenoGridNode> RandomGetNodes(int count) => RandomTake(AllNodes, count);

    /// <summary>A shuffled copy of the cells cut to <paramref name="count"/>.</summary>
    internal static List<KenoGridNode> RandomTake(IReadOnlyList<KenoGridNode> cells, int count)
    {
        var copy = new List<KenoGridNode>(cells);
        RandomHelper.RandomConfuse(copy);
        if (count < copy.Count) copy.RemoveRange(Math.Max(0, count), copy.Count - Math.Max(0, count));
        return copy;
    }
}

/// <summary>Kept for templates that name it; it has no behaviour.</summary>
public class KenoNodeOprationCtrl : Component
{
}
