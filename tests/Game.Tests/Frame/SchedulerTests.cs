/*
 * Tests the scheduler by advancing simulated time and checking when, and how often, callbacks ran.
 * The work covers delayed and repeating calls, conditions polled until they return false, calls
 * for a coming frame, and delayed calls that cancelling does not remove. Make supplies the host
 * and a scheduler that has already started; a test then adds work and moves on with Step or
 * AdvanceSeconds. Work runs in passes tied to frames, so a timed call can come up to a frame after
 * it is due, and the timing checks allow for that plus a small float tolerance.
 */
namespace BingoHall.Game.Tests.Frame;

public class SchedulerTests
{
    private const float Frame = HeadlessHost.FrameStep;
    private const float Eps = 1e-4f;

    private static (FrameTestHost t, SchudleManger s) Make()
    {
        var t = new FrameTestHost();
        var s = SchudleManger.Instance;
        t.Step(); // the scheduler starts
        return (t, s);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(0.01f)]
    public void DelayedCallRunsOnceInTheFirstPassAtLeastTheDelayLater(float delay)
    {
        var (t, s) = Make();
        using var _ = t;
        float start = Time.Seconds;
        var runs = new List<float>();
        s.Schudle(() => runs.Add(Time.Seconds), delay, false, 0, null);
        t.Host.AdvanceSeconds(delay + 1);
        var at = Assert.Single(runs);
        Assert.InRange(at - start, delay - Eps, delay + Frame + Eps);
        // One frame earlier must still fall short of the delay, which rules out waiting a pass too
        // long. The 0.01 s case is shorter than a frame, so it has to run in the very next pass.
        Assert.True(at - Frame - start < delay, "ran later than the first pass past the delay");
    }

    [Fact]
    public void RepeatingCallRunsItsCountThenTheFinishInTheSamePass()
    {
        var (t, s) = Make();
        using var _ = t;
        float start = Time.Seconds;
        var runs = new List<(float time, int frame)>();
        var finish = new List<int>();
        s.Schudle(() => runs.Add((Time.Seconds, Time.FrameCount)), 1f, true, 3, () => finish.Add(Time.FrameCount));
        // Three runs need little more than 3 s; the rest of the 6 s would expose a fourth. Each
        // gap is measured from the run before, because overruns of up to a frame can add up.
        t.Host.AdvanceSeconds(6);
        Assert.Equal(3, runs.Count);
        float previous = start;
        foreach (var (time, _) in runs)
        {
            Assert.InRange(time - previous, 1 - Eps, 1 + Frame + Eps);
            previous = time;
        }
        Assert.Equal(new[] { runs[2].frame }, finish);
    }

    [Fact]
    public void RepeatWithoutCountDoesNothingAndZeroDelayRunsAtOnceOnly()
    {
        var (t, s) = Make();
        using var _ = t;
        int a = 0, b = 0, finished = 0;
        // Repeating with count 0 runs neither the call nor its finish. With zero delay the call
        // runs once inside Schudle, and the repeat flag, the count of 5 and the finish have no
        // effect.
        s.Schudle(() => a++, 1f, true, 0, () => finished++);
        s.Schudle(() => b++, 0f, true, 5, () => finished++);
        Assert.Equal(1, b); // inside the call
        t.Host.AdvanceSeconds(8);
        Assert.Equal(0, a);
        Assert.Equal(1, b);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void ImmediateCallThrowsToTheCaller()
    {
        var (t, s) = Make();
        using var _ = t;
        // With zero delay the action runs on the caller's stack, so its exception reaches the
        // caller instead of the log.
        Assert.Throws<InvalidOperationException>(() => s.Schudle(() => throw new InvalidOperationException("now"), 0f));
    }

    [Fact]
    public void ThrowingRepeatingCallIsLoggedWithItsStackAndKeepsRepeatingWhileOthersRun()
    {
        var (t, s) = Make();
        using var _ = t;
        int throws = 0, other = 0;
        // A throw counts as a run: three attempts give three log entries by about 1.5 s, and the
        // remaining time would show a fourth.
        s.Schudle(() => { throws++; throw new InvalidOperationException("boom"); }, 0.5f, true, 3, null);
        s.Schudle(() => other++, 0.5f);
        t.Host.AdvanceSeconds(2);
        Assert.Equal(3, throws);
        Assert.Equal(1, other);
        var logged = t.LogsOf(LogType.Exception).Where(l => l.text.Contains("boom")).ToList();
        Assert.Equal(3, logged.Count);
        Assert.All(logged, l => Assert.Contains(nameof(ThrowingRepeatingCallIsLoggedWithItsStackAndKeepsRepeatingWhileOthersRun), l.stack));
    }

    [Fact]
    public void CancelledAndUnboundCallsAndDestroyedReferencesNeverRun()
    {
        var (t, s) = Make();
        using var _ = t;
        int cancelled = 0, bound = 0, alive = 0;
        // Held in a variable so that UnSchudle gets the same delegate that was scheduled; a second
        // lambda would not be equal to it.
        Action cancel = () => cancelled++;
        var owner = new GameObject("Owner");
        var keeper = new GameObject("Keeper");
        s.Schudle(cancel, 0.5f);
        s.Schudle(() => bound++, 0.5f, owner);
        s.Schudle(() => alive++, 0.5f, keeper);
        s.UnSchudle(cancel);
        GameObject.Destroy(owner);
        t.Host.AdvanceSeconds(1);
        Assert.Equal((0, 0, 1), (cancelled, bound, alive));
    }

    [Fact]
    public void ClearWithRefenceObjAndForceClearnMarkTheirCalls()
    {
        var (t, s) = Make();
        using var _ = t;
        var owner = new GameObject("Owner");
        int boundRuns = 0, freeRuns = 0;
        s.Schudle(() => boundRuns++, 0.5f, owner);
        s.Schudle(() => freeRuns++, 0.5f);
        // Null selects the calls without an owner, not all calls, so the bound one still runs.
        s.ClearWithRefenceObj(null); // the unbound one
        t.Host.AdvanceSeconds(1);
        Assert.Equal((1, 0), (boundRuns, freeRuns));
        s.Schudle(() => freeRuns++, 0.5f);
        s.ForceClearn();
        t.Host.AdvanceSeconds(1);
        Assert.Equal(0, freeRuns);
    }

    /// <summary>
    /// At a 2 s interval the count is 4, not 5: each gap can overrun by part of a frame, which
    /// pushes the fifth call past 10 s. An interval of 0 means one call per frame, so the expected
    /// gap is never below Frame.
    /// </summary>
    [Theory]
    [InlineData(2f, 10f, 4)]   // every 2 s or a little more
    [InlineData(0f, 1f, 30)]   // every frame
    public void ConditionThatGoesOnRunsAtItsIntervalAndNeverFinishes(float perTime, float seconds, int expectedCalls)
    {
        var (t, s) = Make();
        using var _ = t;
        var calls = new List<(float pass, int n)>();
        int finished = 0;
        s.LoopSchudle((pass, n) => { calls.Add((pass, n)); return true; }, perTime, () => finished++);
        t.Host.AdvanceSeconds(seconds);
        Assert.Equal(expectedCalls, calls.Count);
        Assert.Equal(Enumerable.Range(1, expectedCalls), calls.Select(c => c.n));
        for (int i = 1; i < calls.Count; i++)
            Assert.InRange(calls[i].pass - calls[i - 1].pass, Math.Max(perTime, Frame) - Eps, Math.Max(perTime, Frame) + Frame + Eps);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void ConditionEndingOnItsThirdCallRunsThreeTimesThenFinishesOnce()
    {
        var (t, s) = Make();
        using var _ = t;
        int calls = 0, finished = 0;
        s.LoopSchudle((_, n) => { calls++; return n < 3; }, 0.1f, () => finished++);
        t.Host.AdvanceSeconds(3);
        Assert.Equal((3, 1), (calls, finished));
    }

    [Fact]
    public void ThrowingConditionEndsWithItsFinishAndALoggedFailure()
    {
        var (t, s) = Make();
        using var _ = t;
        int calls = 0, finished = 0;
        // Unlike a throwing repeating call, a throwing condition is not tried again: it ends after
        // one call, and its finish still runs.
        s.PerFrame((_, _) => { calls++; throw new FormatException("bad"); }, () => finished++);
        t.Step(5);
        Assert.Equal((1, 1), (calls, finished));
        Assert.Single(t.LogsOf(LogType.Exception), l => l.text.Contains("bad"));
    }

    [Fact]
    public void LifetimeEndsAConditionWithItsFinish()
    {
        var (t, s) = Make();
        using var _ = t;
        int calls = 0, finished = 0;
        // With a 0.5 s interval and a 1.2 s lifetime, calls fall near 0.5 and 1.0 s; a third, near
        // 1.5 s, would be too late. The finish runs although the condition still returns true.
        s.LoopSchudle((_, _) => { calls++; return true; }, 0.5f, 1.2f, () => finished++);
        t.Host.AdvanceSeconds(3);
        Assert.Equal((2, 1), (calls, finished));
    }

    /// <summary>
    /// Offers a named method: two p.Poll delegates of one instance compare equal, which lets the
    /// scheduler recognise the condition when it is added again, removed, stopped or started.
    /// </summary>
    private sealed class Poller
    {
        public int Calls;
        public bool Poll(float passTime, int callTimes) { Calls++; return true; }
    }

    [Fact]
    public void SameConditionIsKeptOnceAndARemovedOneBlocksReAddingUntilThePass()
    {
        var (t, s) = Make();
        using var _ = t;
        var p = new Poller();
        s.PerFrame(p.Poll);
        s.PerFrame(p.Poll);
        t.Step();
        Assert.Equal(1, p.Calls);

        s.RemoveLoopSchudle(p.Poll);
        s.PerFrame(p.Poll); // ignored: the old item still waits for removal
        t.Step(3);
        Assert.Equal(1, p.Calls);

        s.PerFrame(p.Poll);
        t.Step(2);
        Assert.Equal(3, p.Calls);
    }

    [Fact]
    public void StoppedConditionNeitherRunsNorAgesUntilStartedAgain()
    {
        var (t, s) = Make();
        using var _ = t;
        var p = new Poller();
        // The lifetime is 0.5 s, so the 2 s stop would use it up if the condition aged. Once
        // started it still gets its half second, 14 or 15 calls at about 30 frames per second.
        s.LoopSchudle(p.Poll, 0f, 0.5f, null);
        s.StopLoopSchudle(p.Poll);
        t.Host.AdvanceSeconds(2);
        Assert.Equal(0, p.Calls);
        s.StartLoopchudle(p.Poll);
        t.Host.AdvanceSeconds(2);
        Assert.InRange(p.Calls, 14, 15);
    }

    /// <summary>
    /// A call added during a frame's update does not run in that frame: added in frame 10, it runs
    /// in 11 with count 0 and in 13 with count 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(5, 6)]
    public void NextFrameAddedDuringFrameNRunsInFrameNPlusCountPlusOne(int count, int later)
    {
        var (t, s) = Make();
        using var _ = t;
        var probe = UpdateProbe.Create();
        int added = -1, ran = -1;
        probe.OnUpdate = () =>
        {
            added = Time.FrameCount;
            if (count == 0) s.NextFrame(() => ran = Time.FrameCount);
            else s.NextFrame(count, () => ran = Time.FrameCount);
        };
        t.Step(count + 4);
        Assert.Equal(added + later, ran);
    }

    [Fact]
    public void NextFrameCallOnceKeepsTheFirstPendingCallAndForgetsTheKeyAfterItRan()
    {
        var (t, s) = Make();
        using var _ = t;
        var ran = new List<string>();
        s.NextFrameCallOnce(7, () => ran.Add("a"));
        // Key 7 is still pending, so this call is dropped and does not replace the first.
        s.NextFrameCallOnce(7, () => ran.Add("b"));
        t.Step(3);
        Assert.Equal(new[] { "a" }, ran);
        s.NextFrameCallOnce(7, () => ran.Add("c"));
        t.Step(3);
        Assert.Equal(new[] { "a", "c" }, ran);
    }

    [Fact]
    public void CallAddedFromAFrameCallRunsOneFrameLaterThanOneAddedBefore()
    {
        var (t, s) = Make();
        using var _ = t;
        int first = -1, inner = -1;
        s.NextFrame(() =>
        {
            first = Time.FrameCount;
            s.NextFrame(() => inner = Time.FrameCount);
        });
        t.Step(5);
        // A call added while frame calls are running waits one frame more: if the outer one runs
        // in frame 10, the inner one runs in 12, not 11.
        Assert.Equal(first + 2, inner);
    }

    [Fact]
    public void CallerKeysNeverCollideWithGeneratedKeys()
    {
        var (t, s) = Make();
        using var _ = t;
        EngineRandom.InitState(1234);
        int generated = EngineRandom.Range(0, int.MaxValue);
        // Seeding again makes NextFrame draw the key just read. If both kinds of call shared one
        // set of keys, the second would be dropped as a duplicate.
        EngineRandom.InitState(1234);
        bool generatedRan = false, saveRan = false;
        s.NextFrame(() => generatedRan = true); // takes the key `generated`
        s.NextFrameCallOnce(generated, () => saveRan = true);
        Assert.True(s.IsCallOncePending(generated));
        t.Step(2);
        Assert.True(generatedRan);
        Assert.True(saveRan);
    }

    [Fact]
    public void ThrowingFrameCallIsLoggedAndTheOthersOfThePassRun()
    {
        var (t, s) = Make();
        using var _ = t;
        int ran = 0;
        s.NextFrame(() => throw new InvalidOperationException("frame call"));
        s.NextFrame(() => ran++);
        s.NextFrameCallOnce(1, () => ran++);
        t.Step(2);
        Assert.Equal(2, ran);
        Assert.Single(t.LogsOf(LogType.Exception), l => l.text.Contains("frame call"));
    }

    [Fact]
    public void MustExecuteCallIgnoresCancelsAndRunsAfterItsTime()
    {
        var (t, s) = Make();
        using var _ = t;
        int ran = 0;
        Action a = () => ran++;
        // Neither UnSchudle nor ForceClearn removes this call, and neither makes it run early: it
        // is still waiting at 0.4 s and has run once by 0.6 s.
        s.MustExecuteSchudle(a, 0.5f);
        s.UnSchudle(a);
        s.ForceClearn();
        t.Host.AdvanceSeconds(0.4f);
        Assert.Equal(0, ran);
        t.Host.AdvanceSeconds(0.2f);
        Assert.Equal(1, ran);
    }
}
