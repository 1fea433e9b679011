/*
 * Drives the network manager through NetFixture, which gives each test a loopback server, a
 * recorded bus and log, and time the test sets by hand. Some tests talk over a real socket with
 * Connect and f.Server; others push packed bodies straight into the queue with AddMessage. Either
 * way, messages reach handlers and callbacks while Update or one of the fixture's pumps runs, so a
 * test must pump before it asserts a delivery. Expiry is tested by setting f.Now or advancing
 * f.Time, then pumping again.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BingoHall.Game.Tests.Net;

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other. That matters here
/// because the serial counter is static and the tests wait on real sockets.
/// </summary>
[Collection(LoopbackCollection.Name)]
public class NetworkManagerTests
{
    /// <summary>
    /// Both handlers write to one list, so the order of calls across codes can be checked. The
    /// prefix tells which method ran: A for text, B for bytes with their length.
    /// </summary>
    public sealed class Handlers
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// Registration has to find non-public methods too: the tests expect this private one to be
        /// called.
        /// </summary>
        [ApiMsgHandler(7)]
        private void OnDetail(int code, string text) => Calls.Add($"A{code}:{text}");

        [ApiMsgHandler(23)]
        public void OnBytes(int code, byte[] data) => Calls.Add($"B{code}:{data.Length}");
    }

    public sealed class LaterHandlers
    {
        /// <summary>
        /// Shares the list of the other handler object, which makes the order between the two
        /// objects visible.
        /// </summary>
        public readonly List<string> Calls;
        public LaterHandlers(List<string> calls) => Calls = calls;

        [ApiMsgHandler(7)]
        public void OnDetail(int code, string text)
        {
            // Recorded before the throw, so the list proves the call was made although it failed.
            Calls.Add("later");
            throw new InvalidOperationException("boom");
        }
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. The number is read while the listener still runs,
    /// and stopping it then leaves a port that refuses connects.
    /// </summary>
    private static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public void ConnectDispatchesByCodeAndPairsRepliesBySerial()
    {
        using var f = new NetFixture();
        var h = new Handlers();
        f.Net.AddEvent(h);
        f.Connect();
        Assert.Contains((NetBusMessage.OnNetConnectStateChange, (object?)true), f.Bus);

        string? reply = null;
        // The last argument is the time out, counted on f.Now. The clock is not moved in this
        // test, so the callback can be reached by the reply alone.
        f.Net.SendStringMessage(7, "{\"Item1\":[\"g1\"]}", (code, text) => reply = $"{code}:{text}", 5);
        var request = f.Server.Next();
        Assert.Equal((7, 0, 0), (request.Code, request.Type, request.Flags));
        Assert.Equal("{\"Item1\":[\"g1\"]}", request.Text);
        Assert.InRange(request.Time, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 5000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1000);

        // Echoing the request's MsgId is what pairs the reply with the callback. The code 7
        // handler receives the same text as well, and the frame's time ends up in the clock.
        f.Server.Send(TestCodec.TextFrame(7, request.MsgId, "{\"SC\":1}", time: 1234));
        f.PumpUntil(() => reply != null);
        Assert.Equal("7:{\"SC\":1}", reply);
        Assert.Equal(["A7:{\"SC\":1}"], h.Calls);
        Assert.Equal(1234, f.Clock.Value);

        // The same serial again reaches only the handlers; the callback was one-shot.
        reply = null;
        f.Server.Send(TestCodec.TextFrame(7, request.MsgId, "again"));
        f.PumpUntil(() => h.Calls.Count == 2);
        Assert.Null(reply);
    }

    [Fact]
    public void LargeMessagesTravelGzippedBothWays()
    {
        using var f = new NetFixture();
        var h = new Handlers();
        f.Net.AddEvent(h);
        f.Connect();
        // 5000 equal characters shrink far below the 1024 bytes checked here. Flags is then 0x80,
        // against 0 for the short message in the first test.
        var big = new string('x', 5000);
        f.Net.SendStringMessage(10, big);
        var wire = f.Server.Next();
        Assert.Equal(0x80, wire.Flags);
        Assert.True(wire.DataLength < 1024);
        Assert.Equal(big, wire.Text);

        f.Server.Send(TestCodec.Frame(7, 0, 1, 0, Encoding.UTF8.GetBytes(big), compress: true));
        f.PumpUntil(() => h.Calls.Count == 1);
        Assert.Equal("A7:" + big, h.Calls[0]);
    }

    [Fact]
    public void RepliesTimeOutAndNotConnectedAnswersAtOnce()
    {
        using var f = new NetFixture();
        string? answer = null;
        f.Net.SendStringMessage(11, "{}", (code, text) => answer = $"{code}:{text}", 10);
        // No Update has run yet: without a connection the callback is answered inside the send
        // call.
        Assert.Equal("11:{\"SC\":0,\"EC\":10000,\"EM\":\"dont connect!\"}", answer);

        f.Connect();
        answer = null;
        f.Net.SendStringMessage(11, "{}", (code, text) => answer = $"{code}:{text}", 10);
        f.Server.Next();
        // 9.9 is just short of the time out of 10, so pumping changes nothing. At exactly 10 a
        // single Update gives the time out answer, so the limit is inclusive.
        f.Now = 9.9;
        f.Pump(20);
        Assert.Null(answer);
        f.Now = 10;
        f.Net.Update();
        Assert.Equal("11:{\"SC\":0,\"EC\":0,\"EM\":null}", answer);
    }

    [Fact]
    public void ByteMessageReachesBytesHandlerButLeavesCallbackToItsTimeOut()
    {
        using var f = new NetFixture();
        var h = new Handlers();
        f.Net.AddEvent(h);
        f.Connect();
        string? answer = null;
        f.Net.SendStringMessage(23, "", (c, t) => answer = t, 1);
        var request = f.Server.Next();
        // The serial matches the waiting request, but the body is bytes and the callback takes
        // text. The bytes handler gets the data, and the callback stays pending until its time out
        // of 1.
        f.Server.Send(TestCodec.Frame(23, 1, request.MsgId, 0, [1, 2, 3]));
        f.PumpUntil(() => h.Calls.Count == 1);
        Assert.Equal("B23:3", h.Calls[0]);
        Assert.Null(answer);
        f.Now = 1;
        f.Net.Update();
        Assert.Equal(NetworkManager.TimeOutReply, answer);
    }

    [Fact]
    public void HandlersRunLastRegisteredFirstAndSurviveExceptions()
    {
        using var f = new NetFixture();
        var h = new Handlers();
        f.Net.AddEvent(h);
        f.Net.AddEvent(new LaterHandlers(h.Calls));
        var packer = new MsgPackerBase();
        f.Net.AddMessage(NetWorkProtocal.NetMessage, packer.Pack(new MsgBase(7, 1, 0, Encoding.UTF8.GetBytes("t"))));
        // A text message to a bytes handler fails inside the call and is logged.
        f.Net.AddMessage(NetWorkProtocal.NetMessage, packer.Pack(new MsgBase(23, 1, 0, Encoding.UTF8.GetBytes("t"))));
        f.Net.Update();
        // The later object runs first and throws, yet the earlier one still gets the same message.
        // There is no B entry because the text message never got into OnBytes.
        Assert.Equal(["later", "A7:t"], h.Calls);
        Assert.True(f.Log.Has("Networkmanager Execute Message 7 Error ----->>> System.InvalidOperationException: boom"));
        Assert.True(f.Log.Has("Networkmanager Execute Message 23 Error"));

        // Takes away the handlers of this one object; the other object registered for code 7 must
        // keep receiving.
        f.Net.RemoveEvent(h);
        h.Calls.Clear();
        f.Net.AddMessage(NetWorkProtocal.NetMessage, packer.Pack(new MsgBase(7, 1, 0, Encoding.UTF8.GetBytes("t"))));
        f.Net.Update();
        Assert.Equal(["later"], h.Calls);
    }

    [Fact]
    public void AtMostTenEntriesPerFrameAndHeartBeatsOnlySetTheClock()
    {
        using var f = new NetFixture();
        var h = new Handlers();
        f.Net.AddEvent(h);
        var packer = new MsgPackerBase();
        for (int i = 0; i < 24; i++)
            f.Net.AddMessage(NetWorkProtocal.NetMessage, packer.Pack(new MsgBase(7, i, i, Encoding.UTF8.GetBytes(i.ToString()))));
        f.Net.AddMessage(NetWorkProtocal.NetMessage, packer.Pack(new MsgBase(NetMessage.HeartBet, 0, 999, [])));
        // Holds how many of the 25 queued entries are gone after each Update: 10, 20, then 25 as
        // the last five go. The fourth pass runs on an empty queue and changes nothing.
        var seen = new List<int>();
        for (int frame = 0; frame < 4; frame++)
        {
            f.Net.Update();
            seen.Add(25 - f.Net.PendingMessages);
        }
        Assert.Equal([10, 20, 25, 25], seen);
        Assert.Equal(24, h.Calls.Count);
        // The texts carry times 0 to 23 and the heart beat, queued last, carries 999. It moves the
        // clock without adding a handler call, hence 24 calls for 25 entries.
        Assert.Equal(999, f.Clock.Value);
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains("Id:5"));
    }

    [Fact]
    public void UndecodableBodyIsLoggedAndTheRestStillArrives()
    {
        using var f = new NetFixture();
        var h = new Handlers();
        f.Net.AddEvent(h);
        // Three bytes that cannot be unpacked as a message. The failure must not end the Update,
        // since the good body behind it is expected in the same pass.
        f.Net.AddMessage(NetWorkProtocal.NetMessage, [1, 2, 3]);
        f.Net.AddMessage(NetWorkProtocal.NetMessage, TestCodec.Body(TestCodec.TextFrame(7, 1, "ok")));
        f.Net.Update();
        Assert.Equal(["A7:ok"], h.Calls);
        Assert.Contains(f.Log.Lines, l => l.StartsWith("X "));
    }

    [Fact]
    public void RefusedConnectGivesUpAfterTheAllowedRetries()
    {
        using var f = new NetFixture(s => s.ReconnectMaxTimes = 2);
        // Must be set before SendConnect, so that the attempts go to a port that refuses them.
        f.Settings.ServerPort = ClosedPort();
        var results = new List<bool>();
        f.Net.SendConnect(results.Add, true);
        f.Net.SendConnect(results.Add, true); // joins the connect under way
        f.PumpUntil(() => results.Count == 2);
        // Pumps on after both callers are answered, so a repeated callback or a second error event
        // would show up in the counts below.
        f.Pump(50);
        Assert.Equal([false, false], results);
        Assert.Single(f.Bus, b => b.Id == NetBusMessage.OnConnectServerError);
        Assert.Single(f.Log.Lines, l => l.Contains("conect server error"));
        Assert.False(f.Net.IsConnecting);
    }

    [Fact]
    public void ConnectThatNeverCompletesTimesOut()
    {
        // A listener whose backlog is full leaves further connects unanswered.
        var full = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        full.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        full.Listen(0);
        var fillers = new List<Socket>();
        try
        {
            for (int i = 0; i < 4; i++)
            {
                // Non-blocking, because a blocking connect to a full backlog would hang the test.
                // Connect then throws while the attempt is still under way, which is why the
                // exception is swallowed.
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
                try { s.Connect(full.LocalEndPoint!); } catch (SocketException) { }
                // Kept open until the finally block; disposing them earlier could free room in the
                // backlog and let the tested connect succeed.
                fillers.Add(s);
            }
            Thread.Sleep(50);
            using var f = new NetFixture(s => s.ConnectTimeoutMs = 300);
            f.Settings.ServerPort = ((IPEndPoint)full.LocalEndPoint!).Port;
            bool? result = null;
            f.Net.SendConnect(ok => result = ok, false);
            // The connect must have armed its 300 ms timer before time moves, or the advance would
            // not count towards it. 299 ms leaves it pending and one more ends it.
            f.Time.AwaitTimerIn(300);
            f.Time.AdvanceMs(299);
            f.Net.Update();
            Assert.Null(result);
            f.Time.AdvanceMs(1);
            f.PumpUntil(() => result != null);
            Assert.False(result);
            Assert.True(SpinWait.SpinUntil(() => f.Log.Has("timed out"), NetFixture.HangMs)); // logged just after the failure is queued
        }
        finally
        {
            fillers.ForEach(s => s.Dispose());
            full.Dispose();
        }
    }

    [Fact]
    public void ReconnectDiscardsThePartialFrameOfTheOldConnection()
    {
        using var f = new NetFixture();
        var h = new Handlers();
        f.Net.AddEvent(h);
        f.Connect();
        var frame = TestCodec.TextFrame(7, 1, "old");
        // A frame cut after five bytes. If these stayed buffered, the first bytes of the new
        // connection would be taken as the rest of this frame and "new" would be lost.
        f.Server.Send(frame[..5]);
        Thread.Sleep(30);
        f.Server.DropClient();
        f.PumpUntil(() => f.Bus.Contains((NetBusMessage.OnNetConnectStateChange, false)));
        Assert.False(f.Net.Connected);

        bool? again = null;
        f.Net.SendConnect(ok => again = ok, true);
        f.PumpUntil(() => again != null && f.Server.Accepted == 2);
        Assert.True(again);
        f.Server.Send(TestCodec.TextFrame(7, 2, "new"));
        f.PumpUntil(() => h.Calls.Count == 1);
        // Extra pumping gives a stray delivery of the old frame time to appear.
        f.Pump(30);
        Assert.Equal(["A7:new"], h.Calls);

        // Connecting while connected answers at once.
        bool? third = null;
        f.Net.SendConnect(ok => third = ok, true);
        Assert.True(third);
    }

    [Fact]
    public void CloseReportsTheLostConnection()
    {
        using var f = new NetFixture();
        f.Connect();
        f.Net.Close(false);
        f.PumpUntil(() => f.Bus.Contains((NetBusMessage.OnNetConnectStateChange, false)));
        Assert.False(f.Net.Connected);
        Assert.False(f.Net.AutoConnectServer);
        f.PumpUntil(() => f.Server.PeerClosed);
        string? answer = null;
        f.Net.SendStringMessage(7, "x", (c, t) => answer = t, 1);
        Assert.Equal(NetworkManager.NotConnectedReply, answer);
    }

    [Fact]
    public void FramesFromManyThreadsArriveWhole()
    {
        using var f = new NetFixture();
        f.Connect();
        // The lengths run 0, 7, 14 up to 2793 and are all different, so a lost, doubled or mixed
        // frame breaks the comparison. Both sides are sorted because the threads send in no fixed
        // order.
        Parallel.For(0, 400, i => f.Net.StaticSendStringMessage(10, new string('k', i * 7 % 3000), -1));
        var got = Enumerable.Range(0, 400).Select(_ => f.Server.Next()).ToList();
        Assert.All(got, m => Assert.Equal(10, m.Code));
        Assert.Equal(Enumerable.Range(0, 400).Select(i => i * 7 % 3000).Order(), got.Select(m => m.Text.Length).Order());
    }

    [Fact]
    public void SyncSendWritesTheFrameBeforeReturning()
    {
        using var f = new NetFixture();
        f.Connect();
        var body = new MsgPackerBase().Pack(new MsgBase(10, 3, 77, Encoding.UTF8.GetBytes("sync")));
        // Bypasses the manager's own packing, so the serial 3 and time 77 chosen above must arrive
        // unchanged, with no Update to push them out.
        lock (f.Net.socket) f.Net.socket.SendMessageSync(body);
        var got = f.Server.Next();
        Assert.Equal((10, 3, 77L, "sync"), (got.Code, got.MsgId, got.Time, got.Text));
    }

    [Fact]
    public void BadNetworkTestDelaysDelivery()
    {
        // Queued at time 0 with a delay of 2, the message is held at 0 and at 1.9 and delivered at
        // 2.
        using var f = new NetFixture(s => { s.IsTestBadNet = true; s.NetDealy = 2; });
        var h = new Handlers();
        f.Net.AddEvent(h);
        f.Net.AddMessage(NetWorkProtocal.NetMessage, TestCodec.Body(TestCodec.TextFrame(7, 1, "late")));
        f.Net.Update();
        f.Now = 1.9;
        f.Net.Update();
        Assert.Empty(h.Calls);
        f.Now = 2;
        f.Net.Update();
        Assert.Equal(["A7:late"], h.Calls);
    }

    [Fact]
    public void SerialsWrapAfter65535()
    {
        int serial = -1;
        // The counter is static and earlier tests may have moved it, so its start is unknown.
        // Serials run from 0 to 65535, and the loop's limit of 65537 calls covers a full round
        // from any start.
        for (int i = 0; i <= 65536 && serial != 65535; i++) serial = NetworkManager.NextSerial();
        Assert.Equal(65535, serial);
        Assert.Equal(0, NetworkManager.NextSerial());
        Assert.Equal(1, NetworkManager.NextSerial());
    }
}
