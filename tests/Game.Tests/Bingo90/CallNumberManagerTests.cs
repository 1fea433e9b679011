/*
 * Checks the ball caller from the draw of its numbers to the last call. The first test draws lists
 * through B90Fixture without a host; the others open a B90Host, fill the list with
 * RandomInitCallNumber and then drive the caller by hand. Time passes only through h.Host.Step, so
 * calls can be pinned to exact frames, and the host's probe shows which messages the bus
 * delivered.
 */
namespace BingoHall.Game.Tests.Bingo90;

public class CallNumberManagerTests
{
    [Fact]
    public void Bingo90ListTakesThreeFromEveryTenAndLeavesTheOtherSixty()
    {
        for (int seed = 0; seed < 500; seed++)
        {
            B90Fixture.Seed(seed);
            var noCall = new List<int>();
            var call = B90Fixture.DrawCallList(noCall);
            Assert.Equal(30, call.Distinct().Count());
            Assert.Equal(60, noCall.Count);
            Assert.Equal(Enumerable.Range(1, 90), call.Concat(noCall).Order());
            // Integer division puts 1 to 10 in group 0 and 81 to 90 in group 8. Three from each of
            // nine groups make 27, and the three left over may all land in one group, hence at
            // most 6.
            for (int g = 0; g < 9; g++)
                Assert.InRange(call.Count(n => (n - 1) / 10 == g), 3, 6);
        }
    }

    /// <summary>
    /// The last value is the expected list length. A range of 1001 numbers is accepted and one of
    /// 1002 refused, and eleven different numbers cannot come from ten.
    /// </summary>
    [Theory]
    [InlineData(1, 1001, 5, -1, 5)]
    [InlineData(1, 1002, 5, -1, 0)]
    [InlineData(1, 10, 11, -1, 0)]
    [InlineData(1, 10, 10, -1, 10)]
    [InlineData(1, 80, 20, -1, 20)]
    public void RangesAreAcceptedOrRefused(int min, int max, int count, int step, int expected)
    {
        using var h = new B90Host();
        var c = h.Caller;
        c.RandomInitCallNumber(min, max, count, step);
        Assert.Equal(expected, c.WillCallNumbers.Count);
        Assert.Equal(expected, c.WillCallNumbers.Distinct().Count());
        Assert.All(c.WillCallNumbers, n => Assert.InRange(n, min, max));
        // A refused range leaves both lists empty, which counts as finished, so a call asked for
        // by hand sends no message, not even the end message.
        if (expected == 0)
        {
            Assert.Empty(c.NoCallNubmers);
            Assert.True(c.CallNumberIsFinish());
            c.DoCallNumber();
            h.Host.Step(3);
            Assert.Empty(h.Probe.Got);
        }
        if (max == 10 && expected == 10) Assert.Equal(Enumerable.Range(1, 10), c.WillCallNumbers.Order());
    }

    [Fact]
    public void TimerCallsFirstAtOnceThenEveryIntervalAndAnnouncesTheEndOnce()
    {
        using var h = new B90Host();
        var c = h.Caller;
        c.RandomInitCallNumber(1, 90, 30, 10);
        c.callNumberIntarval = 2.5f;
        // Filling the list does not start the timer.
        h.Host.Step(10);
        Assert.Empty(c.AleryCallNumbers);
        Assert.True(c.IsStop);

        var callFrames = new List<int>();
        int last = 0;
        // The first number is called inside Contiune itself, so its frame is noted before any step
        // and the count starts at 1.
        c.Contiune(true, false);
        callFrames.Add(Time.FrameCount);
        last = 1;
        for (int frame = 0; !c.CallNumberIsFinish(); frame++)
        {
            // The 29 gaps of 75 frames take 2175 frames; the limit of 2400 turns a stalled caller
            // into a failure instead of an endless loop.
            Assert.True(frame < 30 * 80, "the calls stopped");
            h.Host.Step();
            if (c.AleryCallNumbers.Count != last)
            {
                last = c.AleryCallNumbers.Count;
                callFrames.Add(Time.FrameCount);
            }
        }
        h.Host.Step(5);

        Assert.Equal(30, callFrames.Count);
        // 2.5 s at 30 frames a second is 75 frames between calls.
        Assert.All(callFrames.Zip(callFrames.Skip(1), (a, b) => b - a), d => Assert.Equal(75, d));
        Assert.Equal(0, c.SurplusCount);
        Assert.True(c.IsStop);
        Assert.Equal(c.WillCallNumbers, h.CalledByMessage());
        Assert.Single(h.Probe.Got, m => m.id == ProjectMessage.OnCallNumberFinish);
        Assert.Equal(ProjectMessage.OnCallNumberFinish, h.Probe.Got.Last(m => m.id != ProjectMessage.OnSelectRightNodes).id);

        // Once the list is used up, neither a call by hand nor a restarted timer adds a number or
        // a second end message.
        c.DoCallNumber();
        c.Contiune(false, false);
        h.Host.Step(100);
        Assert.Equal(30, c.AleryCallNumbers.Count);
        Assert.Single(h.Probe.Got, m => m.id == ProjectMessage.OnCallNumberFinish);
        Assert.True(c.IsCalled(c.WillCallNumbers[29]));
    }

    [Fact]
    public void StopAndContinueKeepOrRestartTheGatheredTime()
    {
        using var h = new B90Host();
        var c = h.Caller;
        c.RandomInitCallNumber(1, 90, 30, 10);
        c.callNumberIntarval = 1f;
        c.Contiune(true, false);
        // One second is 30 frames. The 20 gathered here survive the stop, the 60 stopped frames
        // add nothing, and 10 more bring the second call.
        h.Host.Step(20);
        c.Stop();
        h.Host.Step(60);
        Assert.Single(c.AleryCallNumbers);

        c.Contiune(false, false);
        h.Host.Step(10);
        Assert.Equal(2, c.AleryCallNumbers.Count);

        h.Host.Step(20);
        c.Stop();
        // With true as second argument the 20 gathered frames are dropped, so the next call needs
        // a full 30 again.
        c.Contiune(false, true);
        h.Host.Step(29);
        Assert.Equal(2, c.AleryCallNumbers.Count);
        h.Host.Step(1);
        Assert.Equal(3, c.AleryCallNumbers.Count);
    }

    [Fact]
    public void ResetNumbersKeepsTheCalledNumbersUnlessGivenNew()
    {
        using var h = new B90Host();
        var c = h.Caller;
        c.RandomInitCallNumber(1, 90, 30, 10);
        c.DoCallNumber();
        c.DoCallNumber();
        var called = c.AleryCallNumbers.ToList();
        var newOrder = c.WillCallNumbers.AsEnumerable().Reverse().ToList();
        c.ResetNumbers(newOrder, null);
        Assert.Equal(newOrder, c.WillCallNumbers);
        Assert.Equal(called, c.AleryCallNumbers);
        Assert.True(c.CheckNumberIsCalled(called[0]));

        // A given list replaces the called numbers, and CheckNumberIsCalled follows it.
        c.ResetNumbers(newOrder, new List<int> { newOrder[0] });
        Assert.Equal(new[] { newOrder[0] }, c.AleryCallNumbers);
        Assert.False(c.CheckNumberIsCalled(called[1]) && called[1] != newOrder[0]);
        Assert.False(c.CheckNumberIsCalled(91));
    }
}
