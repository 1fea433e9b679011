namespace BingoHall.Game.Tests.Bingo90;

/// <summary>Tickets and call lists made without a scene, from fixed seeds.</summary>
static class B90Fixture
{
    public static void Seed(int seed)
    {
        RandomHelper.SetSeed(seed);
        EngineRandom.InitState(seed ^ 0x5bd1e995);
    }

    public static List<int> DrawCallList(List<int>? noCall = null)
    {
        var will = new List<int>();
        CallNumberManager.DrawCallNumbers(1, 90, 30, 10, will, noCall ?? new List<int>());
        return will;
    }

    public static BingoPanel MakeTicket(int target, List<int> callList, int index = 0)
    {
        var panel = new BingoPanel(index) { PlanCallNumbers = callList };
        panel.SetTargetBingoCount(target);
        panel.InitPanel(9, 3, null);
        panel.BingoChecker.UpdateSelectState(null);
        return panel;
    }

    /// <summary>Marks the cell of the number, if the ticket holds it; returns the cell.</summary>
    public static BingoNode? Mark(BingoPanel panel, int number)
    {
        if (!panel.NumberToNodeMap.TryGetValue(number, out var node)) return null;
        node.SelectState = NodeSelectState.SelectedRight;
        panel.BingoChecker.UpdateSelectState(node);
        return node;
    }

    /// <summary>The rows (0 to 2) whose numbered cells all hold numbers of the set.</summary>
    public static List<int> RowsCompletedBy(BingoPanel panel, ICollection<int> numbers)
    {
        var rows = new List<int>();
        for (int r = 0; r < 3; r++)
            if (panel.GetHoriNodes(r)!.Where(n => !n.IsBlank).All(n => numbers.Contains(n.Number))) rows.Add(r);
        return rows;
    }
}
