/*
 * Times the planning and the marking of Bingo 90 rounds separately, from fixed random seeds. After
 * 2000 untimed plans, each round runs PlanRound under the stopwatch and hands its tickets and call
 * order to MarkAll, which returns its own ticks. Marking changes the tickets, so each round is
 * marked on a freshly planned set.
 */
using System.Diagnostics;
using BingoHall.Game;

namespace BingoHall.Bench;

/// <summary>Costs of the Bingo 90 rules: planning a round of 6 tickets (call list, planned wins, numbers, call order,
/// cell items) and checking one mark.</summary>
public static class Bingo90Bench
{
    public static void Run()
    {
        RandomHelper.SetSeed(42);
        EngineRandom.InitState(42);

        for (int i = 0; i < 2000; i++) PlanRound();
        const int rounds = 20000;
        var sw = Stopwatch.StartNew();
        int marks = 0;
        long markTicks = 0;
        for (int i = 0; i < rounds; i++)
        {
            sw.Start();
            var (tickets, order) = PlanRound();
            sw.Stop();
            markTicks += MarkAll(tickets, order, ref marks);
        }
        double planUs = sw.Elapsed.TotalMilliseconds * 1000 / rounds;
        // Converts ticks to microseconds per successful mark; time spent on tickets that lack the
        // called number is included in the ticks.
        double markUs = markTicks * 1e6 / Stopwatch.Frequency / marks;
        Console.WriteLine($"Bingo90: plan a round of 6 tickets {planUs:F1} us (goal well under 1000 us); check a mark {markUs:F3} us over {marks} marks");
    }

    internal static (List<BingoPanel>, List<int>) PlanRound()
    {
        var call = new List<int>(30);
        var noCall = new List<int>(60);
        CallNumberManager.DrawCallNumbers(1, 90, 30, 10, call, noCall);
        var tickets = new List<BingoPanel>(6);
        for (int i = 0; i < 6; i++) tickets.Add(new BingoPanel(i) { PlanCallNumbers = call });
        var wins = Bingo90Define.RollWinStages(Stages);
        foreach (var (lineCount, hits) in wins)
            foreach (var t in RandomHelper.RandomGet(tickets, hits)) t.SetTargetBingoCount(lineCount);
        foreach (var t in tickets)
        {
            t.InitPanel(9, 3, null);
            t.BingoChecker.UpdateSelectState(null);
        }
        // When the planner returns null, the numbers are called in the order they were drawn.
        var order = Bingo90CallPlanner.PlanCallOrder(tickets, call) ?? call;
        foreach (var t in tickets)
        {
            var items = new List<ToolsItem> { ToolsItem.Get(ItemType.Box, 1), ToolsItem.Get(ItemType.XpTool, 1) };
            // A random value below 0.2 places the two items from the call order, any other value
            // from the noCall list.
            t.CreateFreeToolsItems(items, RandomHelper.randomValue < 0.2f ? order : noCall);
        }
        return (tickets, order);
    }

    static readonly List<(int, float)> Stages = new() { (1, 0.8f), (2, 0.6f), (3, 0.4f) };

    // The rules' share of a right mark: mark the cell, update its row, test the prize in play and the full house.
    internal static long MarkAll(List<BingoPanel> tickets, List<int> order, ref int marks)
    {
        int won = 0;
        long start = Stopwatch.GetTimestamp();
        foreach (var number in order)
            foreach (var t in tickets)
            {
                // A ticket without the called number is passed over and adds no mark.
                if (!t.NumberToNodeMap.TryGetValue(number, out var node)) continue;
                node.SelectState = NodeSelectState.SelectedRight;
                t.BingoChecker.UpdateSelectState(node);
                // The win count is shared by the whole round, so one ticket's win moves the prize
                // tested on the next ticket too. Math.Min caps the value: after five wins it is
                // still 3.
                var (isWin, _) = t.CheckAndUpdateBingo(node, (B90PanelWinType)Math.Min(won, 3));
                if (isWin) won++;
                _ = t.IsBingoFull;
                marks++;
            }
        return Stopwatch.GetTimestamp() - start;
    }
}
