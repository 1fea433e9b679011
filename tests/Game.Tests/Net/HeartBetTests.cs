using System.Collections.Concurrent;

namespace BingoHall.Game.Tests.Net;

[Collection(LoopbackCollection.Name)]
public class HeartBetTests
{
    private static NetFixture Fixture(bool on = true) => new(s =>
    {
        s.OpenHeartBet = on;
        s.HeartBetIntervalMs = 40;
        s.ServerIntervalMs = 150;
    });

    [Fact]
    public void HeartBeatFrameIsByteExactAndRepeats()
    {
        // The silence limit is out of reach: a busy machine may hold the beat thread longer than 150 ms.
        using var f = new NetFixture(s => { s.OpenHeartBet = true; s.HeartBetIntervalMs = 40; s.ServerIntervalMs = 600_000; });
        f.Clock.UpdateSeverTime(1000);
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        f.Connect();
        Assert.True(f.Net.HeartBet.IsRunning);
        var first = f.Server.Next();
        Assert.True(f.Server.RawBodies.TryPeek(out var raw));
        Assert.Equal(16, raw!.Length);
        Assert.Equal(Convert.FromHexString("050000" + "00"), raw[..4]);
        Assert.Equal(0, raw[14] | raw[15]);
        Assert.Equal((5, 0, 0, 0, 16), (first.Code, first.Type, first.Flags, first.DataLength, first.Length));
        Assert.InRange(first.Time, before - 1000, before + 5000);

        var second = f.Server.Next();
        var third = f.Server.Next();
        Assert.Equal(5, third.Code);
        Assert.NotEqual(second.MsgId, third.MsgId);
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains("Send StringMessage Id:5"));
    }

    [Fact]
    public void SwitchedOffSendsNothing()
    {
        using var f = Fixture(on: false);
        f.Connect();
        f.Net.HeartBet.Start();
        Assert.False(f.Net.HeartBet.IsRunning);
        Assert.False(f.Server.Received.TryTake(out _, 150));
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
            try { return WaitHandle.WaitAny([stop.WaitHandle, steps], 10_000) != 1; }
            finally { Interlocked.Decrement(ref paused); }
        }

        /// <summary>Waits until a beat thread pauses, then ends one pause.</summary>
        public void Step()
        {
            Assert.True(SpinWait.SpinUntil(() => Paused > 0, 2000), "no beat thread paused");
            steps.Release();
        }

        public void Dispose() => steps.Dispose();
    }

    [Fact]
    public void SecondStartKeepsOneThreadAndStopEndsTheBeats()
    {
        // The silence limit is out of reach: the beats are stepped, not timed.
        using var f = new NetFixture(s => { s.OpenHeartBet = true; s.HeartBetIntervalMs = 40; s.ServerIntervalMs = 600_000; });
        using var steps = new BeatSteps();
        f.Net.HeartBet.Pause = steps.Pause;
        f.Connect();
        Assert.Equal(5, f.Server.Next().Code); // the beat of the start
        f.Net.HeartBet.Start();
        for (int i = 0; i < 3; i++)
        {
            steps.Step();
            Assert.Equal(5, f.Server.Next().Code);
        }
        Assert.True(SpinWait.SpinUntil(() => steps.Paused == 1, 2000), "one beat thread, not two");
        Assert.False(f.Server.Received.TryTake(out _, 100)); // one beat per step, none from the second start
        var beater = Assert.Single(steps.Threads);
        Assert.Equal(40, beater.Value);

        f.Net.HeartBet.StopHeartBet();
        Assert.False(f.Net.HeartBet.IsRunning);
        Assert.True(beater.Key.Join(2000), "the beat thread did not end");
        Assert.False(f.Server.Received.TryTake(out _, 100));
        Assert.True(f.Net.Connected);
    }

    [Fact]
    public void ServerSilenceClosesTheConnection()
    {
        using var f = Fixture();
        f.Clock.OutInit(10);
        f.Connect();
        f.PumpUntil(() => f.Server.PeerClosed, 2000);
        f.PumpUntil(() => f.Bus.Contains((NetBusMessage.OnNetConnectStateChange, false)));
        Assert.False(f.Net.Connected);
        Assert.True(f.Net.AutoConnectServer);
        Assert.False(f.Net.HeartBet.IsRunning);
    }

    [Fact]
    public void A_silent_server_is_found_by_the_local_clock_when_the_server_clock_stands_still()
    {
        using var f = Fixture();
        f.Connect();
        f.PumpUntil(() => f.Server.PeerClosed, 2000);
        f.PumpUntil(() => f.Bus.Contains((NetBusMessage.OnNetConnectStateChange, false)));
        Assert.False(f.Net.Connected);
    }

    [Fact]
    public void A_silent_server_is_dropped_at_the_read_time_out_without_the_heart_beat()
    {
        using var f = new NetFixture(s => s.ReadTimeoutMs = 200);
        f.Connect();
        f.PumpUntil(() => f.Bus.Contains((NetBusMessage.OnNetConnectStateChange, false)), 3000);
        Assert.False(f.Net.Connected);
        // The reader thread logs the cause just after it queues the lost connection.
        Assert.True(SpinWait.SpinUntil(() => f.Log.Has("no bytes from the server for 200 ms"), 2000));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_server_that_trickles_a_frame_byte_by_byte_is_dropped_at_the_read_time_out(bool heartBeat)
    {
        // With the heart beat its silence limit is the longer one: only whole frames count as heard.
        using var f = new NetFixture(s =>
        {
            s.ReadTimeoutMs = heartBeat ? 5000 : 300;
            s.OpenHeartBet = heartBeat;
            s.HeartBetIntervalMs = 50;
            s.ServerIntervalMs = 300;
        });
        f.Connect();
        f.Server.Send([0xFF, 0xFF]); // a frame of 65,535 bytes announced
        var run = System.Diagnostics.Stopwatch.StartNew();
        while (f.Net.Connected && run.ElapsedMilliseconds < 3000)
        {
            try { f.Server.Send([1]); } catch (IOException) { break; }
            f.Pump(50);
        }
        Assert.False(f.Net.Connected, "a byte every 50 ms kept the connection open");
        Assert.InRange(run.ElapsedMilliseconds, 250, 1500);
        if (!heartBeat) Assert.True(SpinWait.SpinUntil(() => f.Log.Has("was not completed within 300 ms"), 2000));
    }

    [Fact]
    public void MessagesFromTheServerKeepTheConnectionOpen()
    {
        // A limit a loaded machine's round trip stays under, and three times as long a run.
        using var f = new NetFixture(s => { s.OpenHeartBet = true; s.HeartBetIntervalMs = 40; s.ServerIntervalMs = 1000; });
        f.Clock.OutInit(10);
        // Answer every heart beat with a message stamped by the advancing server clock.
        f.Server.OnMessage = (server, msg) => server.Send(TestCodec.TextFrame(5, msg.MsgId, "", f.Clock.Value));
        f.Connect();
        f.Pump(3000);
        Assert.True(f.Net.Connected);
        Assert.False(f.Server.PeerClosed);
        Assert.True(f.Server.Received.Count >= 5);
    }

    [Fact]
    public void ServerClockFollowsDatesAndItsThread()
    {
        var clock = new ServerTime();
        clock.UpdateSeverTime(new DateTime(2020, 1, 1, 0, 0, 1, DateTimeKind.Utc));
        Assert.Equal(1577836801000, clock.Value);
        clock.UpdateSeverTime(0);
        var run = System.Diagnostics.Stopwatch.StartNew();
        clock.OutInit(5);
        Assert.True(SpinWait.SpinUntil(() => clock.Value >= 10, 2000), "the clock thread did not advance");
        Thread.Sleep(60);
        clock.StopClock();
        long stopped = clock.Value;
        Assert.InRange(stopped, 10, run.ElapsedMilliseconds + 10); // one step of 5 ms per 5 ms at most
        Thread.Sleep(30);
        Assert.Equal(stopped, clock.Value);
    }
}
