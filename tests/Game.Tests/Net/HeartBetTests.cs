using System.Collections.Concurrent;

namespace BingoHall.Game.Tests.Net;

/// <summary>The heart beat and the silence limits, on clocks the tests move: the local clock of the fixture, the server
/// clock, and beats stepped one by one.</summary>
[Collection(LoopbackCollection.Name)]
public class HeartBetTests
{
    private static NetFixture Fixture(bool on = true) => new(s =>
    {
        s.OpenHeartBet = on;
        s.HeartBetIntervalMs = 40;
        s.ServerIntervalMs = 150;
    });

    /// <summary>Nothing reached the server before this message: sends one and takes it as the next the server received.</summary>
    private static void AssertNothingSentBefore(NetFixture f)
    {
        f.Net.SendStringMessage(7, "marker");
        var next = f.Server.Next();
        Assert.Equal((7, "marker"), (next.Code, next.Text));
    }

    [Fact]
    public void HeartBeatFrameIsByteExactAndRepeats()
    {
        using var f = new NetFixture(s => { s.OpenHeartBet = true; s.HeartBetIntervalMs = 40; s.ServerIntervalMs = 600_000; });
        f.Clock.UpdateSeverTime(1000);
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        f.Connect();
        Assert.True(f.Net.HeartBet.IsRunning);
        var first = f.Server.Next();
        var after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Assert.True(f.Server.RawBodies.TryPeek(out var raw));
        Assert.Equal(16, raw!.Length);
        Assert.Equal(Convert.FromHexString("050000" + "00"), raw[..4]);
        Assert.Equal(0, raw[14] | raw[15]);
        Assert.Equal((5, 0, 0, 0, 16), (first.Code, first.Type, first.Flags, first.DataLength, first.Length));
        Assert.InRange(first.Time, before, after);

        // The beat thread waits its interval on the local clock, and beats again when it has passed.
        var beats = new List<WireMessage>();
        for (int i = 0; i < 2; i++)
        {
            f.Time.AwaitTimerIn(40);
            f.Time.AdvanceMs(39);
            Assert.True(f.Time.HasTimerIn(1), "the beat came before its interval");
            f.Time.AdvanceMs(1);
            beats.Add(f.Server.Next());
        }
        Assert.All(beats, b => Assert.Equal(5, b.Code));
        Assert.NotEqual(beats[0].MsgId, beats[1].MsgId);
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains("Send StringMessage Id:5"));
    }

    [Fact]
    public void SwitchedOffSendsNothing()
    {
        using var f = Fixture(on: false);
        f.Connect();
        f.Net.HeartBet.Start();
        Assert.False(f.Net.HeartBet.IsRunning);
        f.Time.AdvanceMs(1000);
        AssertNothingSentBefore(f);
        Assert.True(f.Net.Connected);
    }

    /// <summary>Stands in for the beat thread's pause: each <see cref="Step"/> ends exactly one pause,
    /// and every thread that pauses is recorded with the interval it asked for.</summary>
    private sealed class BeatSteps : IDisposable
    {
        private readonly Semaphore steps = new(0, int.MaxValue);
        private int paused;
        public readonly ConcurrentDictionary<Thread, int> Threads = new();

        public int Paused => Volatile.Read(ref paused);

        public bool Pause(ManualResetEventSlim stop, int interval)
        {
            Threads.TryAdd(Thread.CurrentThread, interval);
            Interlocked.Increment(ref paused);
            try { return WaitHandle.WaitAny([stop.WaitHandle, steps]) != 1; }
            finally { Interlocked.Decrement(ref paused); }
        }

        /// <summary>Waits until a beat thread pauses, then ends one pause.</summary>
        public void Step()
        {
            Assert.True(SpinWait.SpinUntil(() => Paused > 0, NetFixture.HangMs), "no beat thread paused");
            steps.Release();
        }

        public void Dispose() => steps.Dispose();
    }

    private static BeatSteps Stepped(NetFixture f)
    {
        var steps = new BeatSteps();
        f.Net.HeartBet.Pause = steps.Pause;
        return steps;
    }

    [Fact]
    public void SecondStartKeepsOneThreadAndStopEndsTheBeats()
    {
        // The silence limit is out of reach: the beats are stepped, not timed.
        using var f = new NetFixture(s => { s.OpenHeartBet = true; s.HeartBetIntervalMs = 40; s.ServerIntervalMs = 600_000; });
        using var steps = Stepped(f);
        f.Connect();
        Assert.Equal(5, f.Server.Next().Code); // the beat of the start
        f.Net.HeartBet.Start();
        for (int i = 0; i < 3; i++)
        {
            steps.Step();
            Assert.Equal(5, f.Server.Next().Code);
        }
        Assert.True(SpinWait.SpinUntil(() => steps.Paused == 1, NetFixture.HangMs), "one beat thread, not two");
        AssertNothingSentBefore(f); // one beat per step, none from the second start
        var beater = Assert.Single(steps.Threads);
        Assert.Equal(40, beater.Value);

        f.Net.HeartBet.StopHeartBet();
        Assert.False(f.Net.HeartBet.IsRunning);
        Assert.True(beater.Key.Join(NetFixture.HangMs), "the beat thread did not end");
        AssertNothingSentBefore(f);
        Assert.True(f.Net.Connected);
    }

    /// <summary>The connection closed by the heart beat, as the server and the game see it.</summary>
    private static void AssertClosedBySilence(NetFixture f)
    {
        f.PumpUntil(() => f.Server.PeerClosed);
        f.PumpUntil(() => f.Bus.Contains((NetBusMessage.OnNetConnectStateChange, false)));
        Assert.False(f.Net.Connected);
        Assert.True(f.Net.AutoConnectServer);
        Assert.False(f.Net.HeartBet.IsRunning);
    }

    [Fact]
    public void ServerSilenceClosesTheConnection()
    {
        // The local clock stands still: only the server clock tells the silence.
        using var f = Fixture();
        using var steps = Stepped(f);
        f.Clock.UpdateSeverTime(10_000);
        f.Connect();
        Assert.Equal(5, f.Server.Next().Code);
        f.Clock.UpdateSeverTime(10_150); // at the limit
        steps.Step();
        Assert.Equal(5, f.Server.Next().Code);
        f.Clock.UpdateSeverTime(10_151);
        steps.Step();
        AssertClosedBySilence(f);
    }

    [Fact]
    public void A_silent_server_is_found_by_the_local_clock_when_the_server_clock_stands_still()
    {
        using var f = Fixture();
        using var steps = Stepped(f);
        f.Connect();
        Assert.Equal(5, f.Server.Next().Code);
        f.Time.AdvanceMs(150); // at the limit
        steps.Step();
        Assert.Equal(5, f.Server.Next().Code);
        f.Time.AdvanceMs(1);
        steps.Step();
        AssertClosedBySilence(f);
    }

    [Fact]
    public void A_silent_server_is_dropped_at_the_read_time_out_without_the_heart_beat()
    {
        using var f = new NetFixture(s => s.ReadTimeoutMs = 200);
        f.Connect();
        f.Time.AwaitTimerIn(200); // the reader waits for the first bytes
        f.Time.AdvanceMs(199);
        f.Net.Update();
        Assert.True(f.Net.Connected);
        f.Time.AdvanceMs(1);
        f.PumpUntil(() => f.Bus.Contains((NetBusMessage.OnNetConnectStateChange, false)));
        Assert.False(f.Net.Connected);
        // The reader thread logs the cause just after it queues the lost connection.
        Assert.True(SpinWait.SpinUntil(() => f.Log.Has("no bytes from the server for 200 ms"), NetFixture.HangMs));
    }

    [Theory]
    [InlineData(false, 300)] // the frame's 300 ms are up
    [InlineData(true, 350)]  // the first beat past the 300 ms limit of silence
    public void A_server_that_trickles_a_frame_byte_by_byte_is_dropped_at_the_read_time_out(bool heartBeat, int dropMs)
    {
        // With the heart beat its silence limit is the shorter one: only whole frames count as heard.
        using var f = new NetFixture(s =>
        {
            s.ReadTimeoutMs = heartBeat ? 5000 : 300;
            s.OpenHeartBet = heartBeat;
            s.HeartBetIntervalMs = 50;
            s.ServerIntervalMs = 300;
        });
        using var steps = Stepped(f);
        f.Connect();
        if (heartBeat) Assert.Equal(5, f.Server.Next().Code);
        f.Server.Send([0xFF, 0xFF]); // a frame of 65,535 bytes announced
        int pending = 2;
        Assert.True(SpinWait.SpinUntil(() => f.Net.socket.PendingBytes == pending, NetFixture.HangMs), "the announcement did not arrive");
        for (int ms = 50; ms < dropMs; ms += 50)
        {
            f.Time.AdvanceMs(50);
            f.Server.Send([1]);
            pending++;
            Assert.True(SpinWait.SpinUntil(() => f.Net.socket.PendingBytes == pending, NetFixture.HangMs), "a byte did not arrive");
            if (heartBeat)
            {
                steps.Step();
                Assert.Equal(5, f.Server.Next().Code); // the beat found no silence past the limit yet
            }
            else
            {
                // The reader waits again, to the frame's first deadline: a byte does not start its time anew.
                Assert.True(SpinWait.SpinUntil(() => f.Time.HasTimerIn(300 - ms), NetFixture.HangMs), $"at {ms} ms the reader waits for other than the frame's deadline");
            }
            Assert.True(f.Net.Connected);
        }
        f.Time.AdvanceMs(50);
        if (heartBeat) steps.Step();
        f.PumpUntil(() => f.Bus.Contains((NetBusMessage.OnNetConnectStateChange, false)));
        Assert.False(f.Net.Connected, "a byte every 50 ms kept the connection open");
        if (!heartBeat) Assert.True(SpinWait.SpinUntil(() => f.Log.Has("was not completed within 300 ms"), NetFixture.HangMs));
    }

    public sealed class Answers
    {
        public int Count;

        [ApiMsgHandler(7)]
        public void On7(int code, string text) => Count++;
    }

    [Fact]
    public void MessagesFromTheServerKeepTheConnectionOpen()
    {
        using var f = Fixture();
        using var steps = Stepped(f);
        var answers = new Answers();
        f.Net.AddEvent(answers);
        f.Clock.UpdateSeverTime(10_000);
        // Answer every heart beat with a message stamped by the server clock.
        f.Server.OnMessage = (server, msg) => server.Send(TestCodec.TextFrame(7, msg.MsgId, "", f.Clock.Value));
        f.Connect();
        int beats = 0;
        void AnswerDelivered()
        {
            Assert.Equal(5, f.Server.Next().Code);
            beats++;
            f.PumpUntil(() => answers.Count == beats);
            Assert.Equal(f.Clock.Value, f.Net.HeartBet.LastTimeReciveTime);
        }
        AnswerDelivered();
        // Twenty rounds of 100 ms on both clocks, each within the limit of 150 ms and together far past it.
        for (int i = 0; i < 20; i++)
        {
            f.Time.AdvanceMs(100);
            f.Clock.UpdateSeverTime(f.Clock.Value + 100);
            steps.Step();
            AnswerDelivered();
            Assert.True(f.Net.Connected);
        }
        Assert.False(f.Server.PeerClosed);
    }

    [Fact]
    public void ServerClockFollowsDatesAndItsThread()
    {
        var time = new ManualTime();
        var clock = new ServerTime(time);
        clock.UpdateSeverTime(new DateTime(2020, 1, 1, 0, 0, 1, DateTimeKind.Utc));
        Assert.Equal(1577836801000, clock.Value);
        clock.UpdateSeverTime(0);
        clock.OutInit(5);
        try
        {
            // One step of 5 ms at the start and one each time 5 ms of the local clock have passed.
            for (int step = 1; step <= 4; step++)
            {
                time.AwaitTimerIn(5);
                Assert.Equal(5 * step, clock.Value);
                time.AdvanceMs(4);
                Assert.Equal(5 * step, clock.Value);
                time.AdvanceMs(1);
            }
            time.AwaitTimerIn(5);
            Assert.Equal(25, clock.Value);
        }
        finally { clock.StopClock(); }
        time.AdvanceMs(50);
        Assert.Equal(25, clock.Value);
    }
}
