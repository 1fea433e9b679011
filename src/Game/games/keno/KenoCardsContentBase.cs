using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.ClientServerLib;
using BingoHall.Engine.Core;

namespace BingoHall.Game.Games.Keno;

/// <summary>The cards of a keno level as data, shared by every card view: per card its 80 cells, its marks in marking order,
/// its hits of the current draw in draw order, a number-to-cell map and its last win. A view may give cells only to some
/// cards; the others keep empty lists and empty map entries, and every operation here skips them.</summary>
public class KenoCardsContentBase : Component
{
    public const int Numbers = 80;

    /// <summary>A tap on a cell: (card index, or −1 for a tap in an overview; the cell).</summary>
    public event Action<int, KenoGridNode>? OnNodeClick;

    int nowSelectIndex = -1;

    /// <summary>The card shown; −1 for an overview of all cards.</summary>
    public virtual int NowSelectIndex { get => nowSelectIndex; protected set => nowSelectIndex = value; }

    public List<KenoGridNode>[] MarkNodes { get; protected set; } = [];
    public List<KenoGridNode>[] HitNodes { get; protected set; } = [];
    public KenoGridNode?[,] NumberToNodeMap { get; protected set; } = new KenoGridNode?[0, Numbers];
    public List<KenoGridNode>[] AllNodes { get; protected set; } = [];
    public long[] LastWinCounts { get; protected set; } = [];

    public KenoRules? Rules { get; protected set; }

    /// <summary>The level row the cards were sized for.</summary>
    public KenoGameLevelConfig? levelConfig => Rules?.Level;

    public int CardCount => MarkNodes.Length;

    /// <summary>Sizes the per-card arrays for the level's card count.</summary>
    protected void BaseInitData(KenoRules rules)
    {
        Rules = rules ?? throw new ArgumentNullException(nameof(rules));
        int n = Math.Max(0, rules.Level.CardCount);
        MarkNodes = NewLists(n);
        HitNodes = NewLists(n);
        AllNodes = NewLists(n);
        NumberToNodeMap = new KenoGridNode?[n, Numbers];
        LastWinCounts = new long[n];
    }

    static List<KenoGridNode>[] NewLists(int n)
    {
        var a = new List<KenoGridNode>[n];
        for (int i = 0; i < n; i++) a[i] = new List<KenoGridNode>();
        return a;
    }

    bool IsCard(int index) => index >= 0 && index < CardCount;

    /// <summary>Gives card <paramref name="index"/> its cells and maps each to its number (cells numbered outside 1 to 80 are not mapped).</summary>
    protected void SetCardNodes(int index, IEnumerable<KenoGridNode> cells)
    {
        if (!IsCard(index)) return;
        AllNodes[index] = new List<KenoGridNode>(cells);
        for (int n = 0; n < Numbers; n++) NumberToNodeMap[index, n] = null;
        foreach (var c in AllNodes[index])
            if (c.number >= 1 && c.number <= Numbers) NumberToNodeMap[index, c.number - 1] = c;
    }

    protected void RaiseNodeClick(int card, KenoGridNode? cell)
    {
        if (cell != null) OnNodeClick?.Invoke(card, cell);
    }

    public virtual void StartInitUI() { }
    public virtual void InitGrids(Action<KenoGridNode>? cellAction) { }
    public virtual void InitGridNodes() { }
    public virtual void UpdateShowGridSate() { }
    public virtual void DoCallNumberFinish() { }

    /// <summary>Toggles the cell in card <paramref name="index"/>'s marks; the cell's mark state is the caller's to set.</summary>
    public virtual void HR_NANode(int index, KenoGridNode cell)
    {
        if (!IsCard(index) || cell == null) return;
        var list = MarkNodes[index];
        if (!list.Remove(cell)) list.Add(cell);
    }

    /// <summary>Adds a marked cell to card <paramref name="index"/>'s hits.</summary>
    public virtual void AddCallNode(int index, KenoGridNode? cell)
    {
        if (!IsCard(index) || cell == null || !cell.IsSelected) return;
        HitNodes[index].Add(cell);
    }

    /// <summary>Whether card <paramref name="index"/> plays this round (it is staked and paid).</summary>
    public bool CardPlays(int index) => IsCard(index) && Rules != null && Rules.CardPlays(MarkNodes[index].Count);

    /// <summary>The number of cards staked.</summary>
    public virtual int GetCardPlayCount()
    {
        int n = 0;
        for (int i = 0; i < CardCount; i++) if (CardPlays(i)) n++;
        return n;
    }

    /// <summary>Per card, random distinct cells: as many as it has marks, or the level's most picks when it has none.</summary>
    public virtual List<KenoGridNode>[] GetQuikpickNodes()
    {
        var r = new List<KenoGridNode>[CardCount];
        int maxPick = Rules?.Level.MaxPick ?? 0;
        for (int i = 0; i < CardCount; i++)
        {
            int count = MarkNodes[i].Count == 0 ? maxPick : MarkNodes[i].Count;
            r[i] = new List<KenoGridNode>(RandomHelper.RandomGet(AllNodes[i], count));
        }
        return r;
    }

    public virtual List<KenoGridNode> FindNodes(Func<int, KenoGridNode, bool> condition)
    {
        var r = new List<KenoGridNode>();
        for (int i = 0; i < AllNodes.Length; i++)
            foreach (var c in AllNodes[i])
                if (condition(i, c)) r.Add(c);
        return r;
    }

    /// <summary>Removes every mark.</summary>
    public virtual void ClearnMarkNodes()
    {
        if (MarkNodes.Length == 0) return;
        foreach (var list in MarkNodes)
        {
            foreach (var c in list)
            {
                c.IsSelected = false;
                KenoGridNode.ShowNodeState(c);
            }
            list.Clear();
        }
        UpdateShowGridSate();
    }

    /// <summary>Removes the drawn signs and the hits.</summary>
    public virtual void ClearnCallNodes()
    {
        foreach (var list in AllNodes)
            foreach (var c in list)
            {
                c.keyNodeState = 0;
                KenoGridNode.ShowNodeState(c);
            }
        foreach (var list in HitNodes) list.Clear();
        UpdateShowGridSate();
    }

    public virtual List<KenoGridNode> GetHitNodes()
    {
        var r = new List<KenoGridNode>();
        foreach (var l in HitNodes) r.AddRange(l);
        return r;
    }

    public virtual void ClearnLastWin() => Array.Clear(LastWinCounts);

    public virtual List<int> GetCardsHitCounts() => HitNodes.Select(l => l.Count).ToList();

    public virtual List<int> GetCardsMarkCounts() => MarkNodes.Select(l => l.Count).ToList();

    public virtual void SetLastWin(int index, long win)
    {
        if (IsCard(index)) LastWinCounts[index] = win;
    }

    /// <summary>The number's cell on every card, one entry per card (none for a card without cells); empty outside 1 to 80.</summary>
    public virtual List<KenoGridNode?> GetNodesByNumber(int number)
    {
        var r = new List<KenoGridNode?>(CardCount);
        if (number < 1 || number > Numbers) return r;
        for (int i = 0; i < CardCount; i++) r.Add(NumberToNodeMap[i, number - 1]);
        return r;
    }

    /// <summary>The hits of the shown card; 0 in an overview.</summary>
    public virtual int GetNowGridHitCount()
    {
        int i = NowSelectIndex;
        return IsCard(i) ? HitNodes[i].Count : 0;
    }
}

/// <summary>Cards kept as data only: the first <c>cardsWithCells</c> cards get 80 cells without objects (numbers 1 to 80), the
/// rest none. Serves the round without a screen (tests, simulation) and as the model of views that show no cell objects.</summary>
public class KenoDataCards : KenoCardsContentBase
{
    public KenoDataCards(KenoRules rules, int cardsWithCells = int.MaxValue, int shownCard = 0)
    {
        BaseInitData(rules);
        int n = Math.Min(CardCount, Math.Max(0, cardsWithCells));
        for (int i = 0; i < n; i++)
        {
            var cells = new List<KenoGridNode>(Numbers);
            for (int k = 1; k <= Numbers; k++)
            {
                var c = new KenoGridNode();
                c.SetNumber(k);
                cells.Add(c);
            }
            SetCardNodes(i, cells);
        }
        NowSelectIndex = shownCard;
    }

    /// <summary>Required by the component factory; use the other constructor.</summary>
    public KenoDataCards() { }

    /// <summary>A tap on card <paramref name="card"/>'s cell of <paramref name="number"/> (card −1: the overview).</summary>
    public void Tap(int card, int number)
    {
        int c = card < 0 ? 0 : card;
        if (c >= CardCount || number < 1 || number > Numbers) return;
        RaiseNodeClick(card, NumberToNodeMap[c, number - 1]);
    }

    public void ShowCard(int index) => NowSelectIndex = index;
}
