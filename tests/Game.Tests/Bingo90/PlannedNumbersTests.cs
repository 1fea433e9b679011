/*
 * Checks, over many seeded draws, that a ticket built for a planned number of complete rows gets
 * exactly that many from the call list, and that the row-count schedule survives a restart. The
 * ticket tests seed the random source first, draw the call list, then build the ticket from that
 * same list, so a failing seed can be replayed. The schedule test instead works through a host and
 * reads back the stored settings.
 */
namespace BingoHall.Game.Tests.Bingo90;

public class PlannedNumbersTests
{
    /// <summary>
    /// The upper bound is 15 minus one for each row that must stay open: target 1 leaves two open
    /// rows, so at most 13 numbers are called.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 12)]
    [InlineData(1, 10, 13)]
    [InlineData(2, 10, 14)]
    [InlineData(3, 15, 15)]
    public void CallingAllNumbersCompletesExactlyThePlannedRows(int target, int minCalled, int maxCalled)
    {
        var seenCalled = new HashSet<int>();
        for (int seed = 0; seed < 1500; seed++)
        {
            // Targets stay below 31, so no two theory cases share a seed.
            B90Fixture.Seed(seed * 31 + target);
            var call = B90Fixture.DrawCallList();
            var panel = B90Fixture.MakeTicket(target, call);
            var callSet = call.ToHashSet();

            int called = panel.NumberToNodeMap.Keys.Count(callSet.Contains);
            Assert.InRange(called, minCalled, maxCalled);
            seenCalled.Add(called);

            var complete = B90Fixture.RowsCompletedBy(panel, callSet);
            Assert.Equal(target, complete.Count);
            // The rows that must complete are the ones marked as key rows.
            foreach (int r in complete)
                Assert.All(panel.GetHoriNodes(r)!.Where(n => !n.IsBlank), n => Assert.Equal(1, n.KeyNodeState));

            // The set arithmetic above predicts the rows; marking the numbers one by one must
            // bring the panel's own checker to the same rows, in the same order.
            foreach (var number in call) B90Fixture.Mark(panel, number);
            Assert.Equal(complete, panel.BingoChecker.GetBingoShape().Select(s => s.Item1).ToList());
        }
        // Every count of the range occurs.
        Assert.Equal(Enumerable.Range(minCalled, maxCalled - minCalled + 1), seenCalled.Order());
    }

    [Fact]
    public void OneLineTicketHasUncalledCellsInTheOtherRows()
    {
        for (int seed = 0; seed < 300; seed++)
        {
            B90Fixture.Seed(seed);
            var call = B90Fixture.DrawCallList();
            var panel = B90Fixture.MakeTicket(1, call);
            var open = Enumerable.Range(0, 3).Where(r => panel.GetHoriNodes(r)!.Any(n => !n.IsBlank && !call.Contains(n.Number))).ToList();
            Assert.Equal(2, open.Count);
            // State 2 must appear on an uncalled cell of each open row, while rows planned to
            // complete carry state 1.
            Assert.All(open, r => Assert.Contains(panel.GetHoriNodes(r)!, n => n.KeyNodeState == 2 && !call.Contains(n.Number)));
        }
    }

    [Fact]
    public void TicketWithoutAPlannedWinKeepsOneUncalledNumberPerRow()
    {
        for (int seed = 0; seed < 300; seed++)
        {
            B90Fixture.Seed(seed);
            var call = B90Fixture.DrawCallList();
            var panel = B90Fixture.MakeTicket(0, call);
            for (int r = 0; r < 3; r++)
            {
                // Without a planned win, state 1 sits on a single uncalled number per row, not on
                // all five numbers as in a planned row.
                var keys = panel.GetHoriNodes(r)!.Where(n => n.KeyNodeState == 1).ToList();
                Assert.Single(keys);
                Assert.DoesNotContain(keys[0].Number, call);
            }
        }
    }
}

public class RowCountScheduleTests
{
    [Fact]
    public void ScheduleHandsOutTwentyEntriesThenRenewsAndIsStored()
    {
        using var h = new B90Host(6);
        var first = Enumerable.Range(0, 20).Select(_ => Bingo90PlaneNumberCreater.GetPlaneBingoCount(2)).ToList();
        h.Host.Step(2);

        // Zeros with a win every 2 to 4 entries.
        Assert.All(first, v => Assert.InRange(v, 0, 4));
        var wins = first.Select((v, i) => (v, i)).Where(x => x.v > 0).Select(x => x.i).ToList();
        // At least one zero precedes the first win, and later gaps of 2 to 4 leave one to three
        // zeros between wins.
        Assert.InRange(wins[0], 1, 3);
        Assert.All(wins.Zip(wins.Skip(1), (a, b) => b - a), d => Assert.InRange(d, 2, 4));
        Assert.Contains("\"2\"", StoredSettings.GetString(SampleDataKey.BingoProbalityDataKey));

        // A new run reads the stored schedule and goes on where it stopped: the 21st entry starts a new schedule.
        h.Restart();
        Bingo90PlaneNumberCreater.GetPlaneBingoCount(2);
        h.Host.Step(2);
        // Index 1 means one entry of the new schedule has been handed out.
        Assert.Contains("\"index\":1", StoredSettings.GetString(SampleDataKey.BingoProbalityDataKey));
    }
}
