namespace BingoHall.Game.Tests.Bingo90;

public class CallPlannerTests
{
    /// <summary>A round without scene: tickets with the planned line counts 1..highest given to random tickets, as the round does.</summary>
    static (List<BingoPanel> tickets, List<int> call) PlanRound(int seed, int ticketCount, int highest)
    {
        B90Fixture.Seed(seed);
        var call = B90Fixture.DrawCallList();
        var tickets = Enumerable.Range(0, ticketCount).Select(i => new BingoPanel(i) { PlanCallNumbers = call }).ToList();
        for (int k = 1; k <= highest; k++)
            foreach (var t in RandomHelper.RandomGet(tickets, 1)) t.SetTargetBingoCount(k);
        foreach (var t in tickets)
        {
            t.InitPanel(9, 3, null);
            t.BingoChecker.UpdateSelectState(null);
        }
        return (tickets, call);
    }

    /// <summary>Marks every call on every ticket in ticket order, awarding the prizes in turn; (prize, ticket, call number 1..30).</summary>
    static List<(B90PanelWinType type, int ticket, int call)> Play(List<BingoPanel> tickets, List<int> order)
    {
        var wins = new List<(B90PanelWinType, int, int)>();
        for (int i = 0; i < order.Count; i++)
            foreach (var t in tickets)
            {
                var node = B90Fixture.Mark(t, order[i]);
                if (node == null) continue;
                var type = (B90PanelWinType)Math.Min(wins.Count, 3);
                if (!t.CheckAndUpdateBingo(node, type).Item1) continue;
                wins.Add((type, t.Index, i + 1));
                if (t.IsBingoFull) return wins;
            }
        return wins;
    }

    [Fact]
    public void NoPlannedWinLeavesTheOrderAlone()
    {
        var (tickets, call) = PlanRound(1, 6, 0);
        Assert.Null(Bingo90CallPlanner.PlanCallOrder(tickets, call));
        Assert.Empty(Play(tickets, call));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void PlannedWinsComeInTurnWithinTheirCalls(int highest)
    {
        var firstFullHouse = int.MaxValue;
        for (int seed = 0; seed < 3000; seed++)
        {
            int count = 1 + seed % 6;
            var (tickets, call) = PlanRound(seed * 13 + highest, count, highest);
            var stages = new List<Bingo90CallPlanner.Stage>();
            var order = Bingo90CallPlanner.PlanCallOrder(tickets, call, stages)!;
            Assert.Equal(call.Order(), order.Order());

            // Each stage's numbers fall within its target count, or, when the earlier blocks and its own numbers
            // reach past it, within a block right after the earlier ones.
            Assert.Equal(Enumerable.Range(1, highest), stages.Select(s => s.LineCount));
            foreach (var s in stages)
            {
                int expectedTarget = s.LineCount == 1 && highest > 1 ? 15 : s.LineCount == 2 && highest > 2 ? 20 : -1;
                if (expectedTarget > 0) Assert.Equal(expectedTarget, s.Target);
                else Assert.InRange(s.Target, 26, 29);
                int bound = Math.Max(s.Target, s.Start + s.Numbers.Count);
                Assert.InRange(s.End, s.Start + s.Numbers.Count, bound); // short of the bound only when fillers ran out
                Assert.All(s.Numbers, n => Assert.InRange(order.IndexOf(n), s.Start, s.End - 1));
            }

            var wins = Play(tickets, order);

            Assert.Equal(Enumerable.Range(0, highest).Select(k => (B90PanelWinType)k), wins.Select(w => w.type));
            for (int k = 0; k < highest; k++) Assert.InRange(wins[k].call, 5, stages[k].End);
            if (highest >= 2) Assert.InRange(wins[0].call, 5, 15);
            if (highest == 3) firstFullHouse = Math.Min(firstFullHouse, wins[2].call);
        }
        if (highest == 3)
        {
            // A full house needs all 15 numbers of its ticket called, and the planner puts at most 5 of them (those it
            // shares with the one-line row) among the first 15 calls, so the jackpot's limit of 15 calls is never met.
            // The full house comes after the two-line block of 20 calls; over these rounds (and 60000 more) the
            // earliest was call 25: the last stage's own numbers, usually a whole row, follow that block.
            Assert.True(firstFullHouse > Bingo90Round.JackpotMaxCalls);
            Assert.Equal(25, firstFullHouse);
        }
    }

    [Fact]
    public void OneLineTicketTakesTheFirstStageAndTheFullHouseTicketTheRest()
    {
        for (int seed = 0; seed < 200; seed++)
        {
            B90Fixture.Seed(seed);
            var call = B90Fixture.DrawCallList();
            var a = B90Fixture.MakeTicket(3, call, 0);
            var b = B90Fixture.MakeTicket(1, call, 1);
            var tickets = new List<BingoPanel> { a, b };
            var order = Bingo90CallPlanner.PlanCallOrder(tickets, call)!;

            var bRow = B90Fixture.RowsCompletedBy(b, call).Single();
            var bNumbers = b.GetHoriNodes(bRow)!.Where(n => !n.IsBlank).Select(n => n.Number).ToList();
            Assert.All(bNumbers, n => Assert.InRange(order.IndexOf(n), 0, 14));

            // The full-house ticket's first two rows, less the one-line numbers, fit within 20 calls.
            var aFirstTwo = a.GetHoriNodes(0)!.Concat(a.GetHoriNodes(1)!).Where(n => !n.IsBlank).Select(n => n.Number).Except(bNumbers).ToList();
            if (aFirstTwo.Count <= 5) Assert.All(aFirstTwo, n => Assert.InRange(order.IndexOf(n), 0, 19));
            var all = a.NumberToNodeMap.Keys.Max(n => order.IndexOf(n)) + 1;
            Assert.InRange(all, 16, 30);

            var wins = Play(tickets, order);
            Assert.Equal((B90PanelWinType.OneLine, 1), (wins[0].type, wins[0].ticket));
            Assert.Equal(B90PanelWinType.TwoLine, wins[1].type);
            Assert.Equal((B90PanelWinType.HouseBingo, 0), (wins[2].type, wins[2].ticket));
        }
    }

    [Fact]
    public void AdjustReplacesTheCallersListWithoutTouchingTheRest()
    {
        using var h = new B90Host(4);
        var c = h.Caller;
        c.RandomInitCallNumber(1, 90, 30, 10);
        var drawn = c.WillCallNumbers.ToList();
        var noCall = c.NoCallNubmers.ToList();
        var tickets = new List<BingoPanel> { B90Fixture.MakeTicket(2, drawn), B90Fixture.MakeTicket(0, drawn, 1) };

        Bingo90CallPlanner.AdjustWillCallNumberOrder(tickets, c);

        Assert.Equal(drawn.Order(), c.WillCallNumbers.Order());
        Assert.NotEqual(drawn, c.WillCallNumbers);
        Assert.Equal(noCall, c.NoCallNubmers);
        Assert.Empty(c.AleryCallNumbers);
    }
}
