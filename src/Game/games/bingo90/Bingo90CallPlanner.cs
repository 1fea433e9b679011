using BingoHall.Game.ClientServerLib;
using BingoHall.Game.Data;
using BingoHall.Game.Games.Common;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>Orders a round's calls so that the planned wins complete by set call positions: one line by the 15th call,
/// two lines by the 20th and the last planned win by the 26th to 29th; the other numbers are spread around them.</summary>
public static class Bingo90CallPlanner
{
    /// <summary>Reorders the caller's call list for the tickets' planned line counts; leaves it alone when nothing is planned.</summary>
    public static void AdjustWillCallNumberOrder(IList<BingoPanel> panels, CallNumberManager caller)
    {
        var order = PlanCallOrder(panels, caller.WillCallNumbers);
        if (order != null) caller.ResetNumbers(order, null);
    }

    /// <summary>The new call order for the tickets, or null when no ticket has a planned win.</summary>
    public static List<int>? PlanCallOrder(IList<BingoPanel> panels, IList<int> callList) => PlanCallOrder(panels, callList, null);

    /// <summary>A stage of a plan: its line count, its key numbers, its target count and where its block lies in the order.</summary>
    internal readonly record struct Stage(int LineCount, List<int> Numbers, int Target, int Start, int End);

    internal static List<int>? PlanCallOrder(IList<BingoPanel> panels, IList<int> callList, List<Stage>? stagesOut)
    {
        // The pool keeps the call list's order.
        var poolSet = new HashSet<int>(callList);

        var planned = panels.Where(p => p.TargetBingoCount > 0).ToList();
        if (planned.Count == 0) return null;
        int highest = planned.Max(p => p.TargetBingoCount);

        var stages = new List<(int lineCount, List<int> numbers)>();
        for (int k = 1; k <= highest; k++)
        {
            var ticket = planned.FirstOrDefault(p => p.TargetBingoCount == k) ?? planned.FirstOrDefault(p => p.TargetBingoCount >= k);
            if (ticket == null) continue;
            stages.Add((k, KeyNumbers(ticket, k, poolSet)));
        }
        stages.Sort((a, b) => a.lineCount.CompareTo(b.lineCount));

        var held = new HashSet<int>();
        foreach (var (_, numbers) in stages)
        {
            numbers.RemoveAll(held.Contains);
            foreach (var n in numbers)
            {
                held.Add(n);
                poolSet.Remove(n);
            }
        }

        var rest = callList.Where(poolSet.Contains).ToList();
        var order = new List<int>(callList.Count);
        foreach (var (lineCount, numbers) in stages)
        {
            int t;
            if (lineCount == 1 && highest > 1) t = 15;
            else if (lineCount == 2 && highest > 2) t = 20;
            else t = GameConfig.CallNumberCount - RandomHelper.Random(1, 5);

            var block = new List<int>(numbers);
            int fill = t - order.Count - numbers.Count;
            for (int i = 0; i < fill; i++)
                if (rest.Count > 0) block.Add(CollectionsHelper.PopTail(rest));
            int start = order.Count;
            if (block.Count > 0)
            {
                RandomHelper.RandomConfuse(block, 0);
                order.AddRange(block);
            }
            stagesOut?.Add(new Stage(lineCount, numbers, t, start, order.Count));
        }
        order.AddRange(rest);
        return order;
    }

    // The numbers of the ticket's first k rows, from the top, whose numbered cells all hold numbers of the pool.
    static List<int> KeyNumbers(BingoPanel ticket, int k, HashSet<int> pool)
    {
        var set = new List<int>();
        var seen = new HashSet<int>();
        int taken = 0;
        foreach (var (_, nodes) in ticket.BingoChecker.GetAllSahpes())
        {
            if (taken >= k) break;
            var numbers = nodes.Where(n => n.SpecilType != 1).Select(n => n.Number).ToList();
            if (!numbers.All(pool.Contains)) continue;
            foreach (var n in numbers)
                if (seen.Add(n)) set.Add(n);
            taken++;
        }
        return set;
    }
}
