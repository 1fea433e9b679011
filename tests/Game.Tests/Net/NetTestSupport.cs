using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BingoHall.Game.Tests.Net;

/// <summary>A message as the test server decodes it, with its raw header fields.</summary>
public sealed record WireMessage(int Length, int Code, int Type, int Flags, int MsgId, long Time, int DataLength, byte[] Data)
{
    public string Text => Encoding.UTF8.GetString(Data);
}

/// <summary>The test's own frame codec, written apart from the client's.</summary>
public static class TestCodec
{
    public static byte[] Frame(int code, int type, int msgId, long time, byte[] data, bool compress = false)
    {
        if (compress)
        {
            using var ms = new MemoryStream();
            using (var gz = new GZipStream(ms, CompressionMode.Compress, true)) gz.Write(data);
            data = ms.ToArray();
        }
        var frame = new byte[2 + 16 + data.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(0), (ushort)(16 + data.Length));
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(2), (ushort)code);
        frame[4] = (byte)type;
        frame[5] = (byte)(compress ? 0x80 : 0);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(6), (ushort)msgId);
        BinaryPrimitives.WriteInt64LittleEndian(frame.AsSpan(8), time);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(16), (ushort)data.Length);
        data.CopyTo(frame, 18);
        return frame;
    }

    public static byte[] TextFrame(int code, int msgId, string text, long time = 0) => Frame(code, 0, msgId, time, Encoding.UTF8.GetBytes(text));

    /// <summary>Body without its 2-byte length prefix.</summary>
    public static byte[] Body(byte[] frame) => frame[2..];

    public static WireMessage Decode(byte[] body)
    {
        int n = BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(14));
        var data = body.AsSpan(16, n).ToArray();
        if ((body[3] & 0x80) != 0)
        {
            using var gz = new GZipStream(new MemoryStream(data), CompressionMode.Decompress);
            using var ms = new MemoryStream();
            gz.CopyTo(ms);
            data = ms.ToArray();
        }
        return new WireMessage(body.Length, BinaryPrimitives.ReadUInt16LittleEndian(body), body[2], body[3],
            BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(4)), BinaryPrimitives.ReadInt64LittleEndian(body.AsSpan(6)), n, data);
    }
}

/// <summary>A loopback game server: accepts connections one after another and decodes frames on its own.</summary>
public sealed class TestFrameServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private TcpClient? current;
    public readonly BlockingCollection<WireMessage> Received = new();
    public readonly ConcurrentQueue<byte[]> RawBodies = new();
    public int Accepted;
    public volatile bool PeerClosed;

    /// <summary>Called for every decoded message; may answer through <see cref="Send"/>.</summary>
    public Action<TestFrameServer, WireMessage>? OnMessage;

    public TestFrameServer()
    {
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    private async Task AcceptLoop()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var c = await listener.AcceptTcpClientAsync(stop.Token);
                current = c;
                PeerClosed = false;
                Interlocked.Increment(ref Accepted);
                _ = ReadLoop(c);
            }
        }
        catch (Exception) { }
    }

    private async Task ReadLoop(TcpClient c)
    {
        var stream = c.GetStream();
        var head = new byte[2];
        try
        {
            while (true)
            {
                await stream.ReadExactlyAsync(head, stop.Token);
                int len = BinaryPrimitives.ReadUInt16LittleEndian(head);
                var body = new byte[len];
                await stream.ReadExactlyAsync(body, stop.Token);
                RawBodies.Enqueue(body);
                var msg = TestCodec.Decode(body);
                Received.Add(msg);
                OnMessage?.Invoke(this, msg);
            }
        }
        catch (Exception)
        {
            if (c == current) PeerClosed = true;
        }
    }

    public void Send(byte[] bytes)
    {
        var c = current ?? throw new InvalidOperationException("no client");
        lock (c) c.GetStream().Write(bytes);
    }

    public void DropClient()
    {
        current?.Close();
    }

    public WireMessage Next(int timeoutMs = NetFixture.HangMs)
    {
        Assert.True(Received.TryTake(out var msg, timeoutMs), "server received nothing");
        return msg!;
    }

    public void Dispose()
    {
        stop.Cancel();
        current?.Close();
        listener.Stop();
    }
}

public sealed class TestNetLog : INetLog
{
    public readonly ConcurrentQueue<string> Lines = new();
    public void LogWarning(string text) => Lines.Enqueue("W " + text);
    public void LogError(string text) => Lines.Enqueue("E " + text);
    public void LogException(Exception e) => Lines.Enqueue("X " + e.Message);
    public void LogException(string text) => Lines.Enqueue("X " + text);
    public bool Has(string part) => Lines.Any(l => l.Contains(part));
}

/// <summary>
/// A clock that moves only when the test advances it. Timers fall due in order on the advancing thread, each seeing the
/// clock at its own due time. Timestamps start well above 0, which the client keeps for "never".
/// </summary>
public sealed class ManualTime : TimeProvider
{
    private readonly object gate = new();
    private readonly List<ManualTimer> timers = new();
    private long now = TimeSpan.FromHours(1).Ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() { lock (gate) return now; }
    public override DateTimeOffset GetUtcNow() { lock (gate) return DateTimeOffset.UnixEpoch.AddTicks(now); }

    /// <summary>The clock in milliseconds.</summary>
    public double Ms => TimeSpan.FromTicks(GetTimestamp()).TotalMilliseconds;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves the clock on, firing every timer that falls due on the way.</summary>
    public void Advance(TimeSpan by)
    {
        long end;
        lock (gate) end = now + by.Ticks;
        while (true)
        {
            ManualTimer? next = null;
            lock (gate)
            {
                foreach (var t in timers)
                    if (t.Due <= end && (next is null || t.Due < next.Due)) next = t;
                if (next is null) { now = end; return; }
                now = Math.Max(now, next.Due);
                if (next.Period > 0) next.Due += next.Period; else timers.Remove(next);
            }
            next.Callback(next.State);
        }
    }

    public void AdvanceMs(double ms) => Advance(TimeSpan.FromMilliseconds(ms));

    /// <summary>Whether a timer is set to fire <paramref name="ms"/> milliseconds after the clock's present time.</summary>
    public bool HasTimerIn(double ms)
    {
        lock (gate) return timers.Any(t => t.Due == now + TimeSpan.FromMilliseconds(ms).Ticks);
    }

    /// <summary>Waits (for a thread of the code under test to set it) until a timer fires <paramref name="ms"/> from now.</summary>
    public void AwaitTimerIn(double ms) =>
        Assert.True(SpinWait.SpinUntil(() => HasTimerIn(ms), NetFixture.HangMs), $"no timer was set for {ms} ms on");

    private sealed class ManualTimer(ManualTime owner, TimerCallback callback, object? state) : ITimer
    {
        public readonly TimerCallback Callback = callback;
        public readonly object? State = state;
        public long Due, Period;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (owner.gate)
            {
                owner.timers.Remove(this);
                if (dueTime == Timeout.InfiniteTimeSpan) return true;
                Due = owner.now + dueTime.Ticks;
                Period = period == Timeout.InfiniteTimeSpan ? 0 : period.Ticks;
                owner.timers.Add(this);
            }
            return true;
        }

        public void Dispose()
        {
            lock (owner.gate) owner.timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}

/// <summary>A manager wired to a test server, a test log, a recorded bus and clocks the test moves: the game clock
/// (<see cref="Now"/>), the local clock of the time-outs and the heart beat (<see cref="Time"/>) and the server clock.</summary>
public sealed class NetFixture : IDisposable
{
    /// <summary>The bound of a wait for something under way on another thread: it only ends a hang, and never says how fast.</summary>
    public const int HangMs = 60_000;

    public readonly TestFrameServer Server = new();
    public readonly TestNetLog Log = new();
    public readonly ConcurrentQueue<(int Id, object? Payload)> Bus = new();
    public readonly NetSettings Settings;
    public readonly ManualTime Time = new();
    public readonly ServerTime Clock;
    public double Now;
    public readonly NetworkManager Net;

    public NetFixture(Action<NetSettings>? configure = null)
    {
        Settings = new NetSettings { ServerIp = "127.0.0.1", ServerPort = Server.Port, ConnectTimeoutMs = 2000 };
        configure?.Invoke(Settings);
        Clock = new ServerTime(Time);
        Net = new NetworkManager(Settings, Log, (id, p) => Bus.Enqueue((id, p)), () => Now, Clock, Time);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, which something under way on another thread brings about.</summary>
    public void PumpUntil(Func<bool> done)
    {
        var end = DateTime.UtcNow.AddMilliseconds(HangMs);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < end, "condition not reached in time");
            Net.Update();
            Thread.Sleep(2);
        }
    }

    /// <summary>Runs frames for a while.</summary>
    public void Pump(int ms)
    {
        var end = DateTime.UtcNow.AddMilliseconds(ms);
        while (DateTime.UtcNow < end)
        {
            Net.Update();
            Thread.Sleep(2);
        }
    }

    public void Connect()
    {
        bool? result = null;
        Net.SendConnect(ok => result = ok, true);
        PumpUntil(() => result != null);
        Assert.True(result);
        PumpUntil(() => Server.Accepted > 0);
    }

    public void Dispose()
    {
        Net.Dispose();
        Clock.StopClock();
        Server.Dispose();
    }
}
