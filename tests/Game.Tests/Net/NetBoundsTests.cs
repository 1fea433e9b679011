/*
 * Checks that the network client limits what a server can make it hold or do: the number of queued
 * messages, the bytes inflated per frame and the memory used under a long flood. The first two
 * tests send prepared frames through NetFixture and control when Update runs. The last connects a
 * bare NetworkManager to HostileServer, reconnects whenever the link drops and samples queue and
 * working set until a fixed amount has been sent.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;

namespace BingoHall.Game.Tests.Net;

[CollectionDefinition(nameof(NetBoundsTests), DisableParallelization = true)]
public sealed class NetBoundsCollection;

// Alone, so that the memory it measures is its own.
[Collection(nameof(NetBoundsTests))]
public class NetBoundsTests
{
    /// <summary>
    /// Despite its name, Bytes counts handled messages: it goes up by one per call, whatever the
    /// size of the data.
    /// </summary>
    public sealed class Sink
    {
        public int Bytes;

        [ApiMsgHandler(8)]
        public void On8(int code, byte[] data) => Bytes++;
    }

    [Fact]
    public void A_flood_past_the_receive_queue_bound_drops_the_connection_with_an_error()
    {
        using var f = new NetFixture(s => s.MaxQueuedMessages = 100);
        f.Connect();
        var flood = new MemoryStream();
        // 1000 frames against a bound of 100, sent in one write. Without a call to Update nothing
        // drains the queue, so the bound must be reached.
        for (int i = 0; i < 1000; i++) flood.Write(TestCodec.TextFrame(7, 1, "x"));
        f.Server.Send(flood.ToArray());
        // No frames run meanwhile.
        Assert.True(SpinWait.SpinUntil(() => f.Log.Has("receive queue full"), NetFixture.HangMs));
        // Leaves room for one entry beyond the configured 100.
        Assert.True(f.Net.PendingMessages <= 101);
        f.PumpUntil(() => f.Bus.Contains((NetBusMessage.OnNetConnectStateChange, false)));
        Assert.False(f.Net.Connected);
    }

    [Fact]
    public void Compressed_messages_are_inflated_within_a_budget_per_frame()
    {
        using var f = new NetFixture(s => { s.MaxInflatedBytesPerFrame = 2 * 1024 * 1024; s.MaxInflatedBytes = 4 * 1024 * 1024; });
        var sink = new Sink();
        f.Net.AddEvent(sink);
        f.Connect();
        var frames = new MemoryStream();
        // Each message is 1 MiB of zeros, which compresses far enough to fit the 16-bit frame
        // length. Inflated they total 6 MiB, three times the budget of one frame.
        for (int i = 0; i < 6; i++) frames.Write(TestCodec.Frame(8, 1, i, 0, new byte[1024 * 1024], compress: true));
        f.Server.Send(frames.ToArray());
        // Waits until all six are queued, so that the count handled per Update depends on the
        // budget and not on arrival times.
        Assert.True(SpinWait.SpinUntil(() => f.Net.PendingMessages == 6, NetFixture.HangMs));
        f.Net.Update();
        Assert.Equal(2, sink.Bytes); // 1 MiB + 1 MiB reach the budget
        f.Net.Update();
        Assert.Equal(4, sink.Bytes);
    }

    [Fact]
    public void Memory_stays_bounded_while_a_hostile_loopback_server_floods_the_client()
    {
        using var server = new HostileServer();
        var settings = new NetSettings { ServerIp = "127.0.0.1", ServerPort = server.Port, ConnectTimeoutMs = 2000 };
        var net = new NetworkManager(settings, NullNetLog.Instance, (_, _) => { });
        try
        {
            long start;
            // Sampled after the server has built its flood buffer, so that buffer is not part of
            // the measured growth.
            using (var p = Process.GetCurrentProcess()) start = p.WorkingSet64;
            long peak = start, peakQueued = 0;
            // A flood of a set size, however long the machine takes to pass it.
            const long flood = 128L * 1024 * 1024;
            var hang = Stopwatch.StartNew();
            while (server.BytesSent < flood)
            {
                Assert.True(hang.ElapsedMilliseconds < NetFixture.HangMs, $"the server sent only {server.BytesSent} bytes");
                // Makes the first connection and every later one: the junk in the flood breaks the
                // framing and can cost the client its connection, and the flood must go on
                // regardless.
                if (!net.Connected && !net.IsConnecting) net.SendConnect(null, true);
                net.Update();
                using (var p = Process.GetCurrentProcess()) peak = Math.Max(peak, p.WorkingSet64);
                peakQueued = Math.Max(peakQueued, net.QueuedBytes);
                // The count is read while the receiver is still adding, so a few entries over the
                // limit are tolerated.
                Assert.True(net.PendingMessages <= settings.MaxQueuedMessages + 8);
                Thread.Sleep(16);
            }
            Assert.True(peakQueued <= settings.MaxQueuedBytes, $"{peakQueued} bytes queued");
            Assert.True(peak - start < 300L * 1024 * 1024, $"the working set grew by {(peak - start) / (1024 * 1024)} MiB");
        }
        finally { net.Dispose(); }
    }

    /// <summary>Writes tiny frames, gzip bombs and random bytes to every connection as fast as it can.</summary>
    sealed class HostileServer : IDisposable
    {
        readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource _stop = new();
        readonly byte[] _flood;
        long _sent;

        public HostileServer()
        {
            var rnd = new Random(3);
            var ms = new MemoryStream();
            byte[] bomb;
            using (var z = new MemoryStream())
            {
                // 16 MiB of zeros shrink to roughly a thousandth, so the result still fits the
                // frame's 16-bit length.
                using (var gz = new GZipStream(z, CompressionLevel.SmallestSize, true)) gz.Write(new byte[16 * 1024 * 1024]);
                bomb = z.ToArray();
            }
            for (int round = 0; round < 16; round++)
            {
                for (int i = 0; i < 2000; i++) ms.Write(TestCodec.TextFrame(7, 1, "hi"));
                // Laid out by hand because the data is already gzip: 2 bytes of length prefix, 16
                // of header, then the data. Offset 2 holds the code, 4 the type, 5 the compression
                // flag and 16 the data length.
                var frame = new byte[18 + bomb.Length];
                BinaryPrimitives.WriteUInt16LittleEndian(frame, (ushort)(16 + bomb.Length));
                frame[2] = 8; frame[4] = 1; frame[5] = 0x80;
                BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(16), (ushort)bomb.Length);
                bomb.CopyTo(frame, 18);
                ms.Write(frame);
                // After random bytes the receiver can no longer tell where a frame starts. The
                // fixed seed keeps the flood the same in each run.
                var junk = new byte[rnd.Next(1000, 30000)];
                rnd.NextBytes(junk);
                ms.Write(junk);
            }
            // Complete before Accept starts, since connection tasks only read it and may share it
            // without a lock.
            _flood = ms.ToArray();
            _listener.Start();
            _ = Task.Run(Accept);
        }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
        /// <summary>
        /// Read atomically because the connection tasks add to it while the test thread polls it.
        /// </summary>
        public long BytesSent => Interlocked.Read(ref _sent);

        async Task Accept()
        {
            try
            {
                while (true)
                {
                    var c = await _listener.AcceptTcpClientAsync(_stop.Token);
                    _ = Task.Run(async () =>
                    {
                        using (c)
                        {
                            try
                            {
                                var s = c.GetStream();
                                // Repeats the whole flood until the server stops or a write fails
                                // because the client has closed the connection.
                                while (!_stop.IsCancellationRequested)
                                    for (int at = 0; at < _flood.Length; at += 65536)
                                    {
                                        int n = Math.Min(65536, _flood.Length - at);
                                        await s.WriteAsync(_flood.AsMemory(at, n), _stop.Token);
                                        Interlocked.Add(ref _sent, n);
                                    }
                            }
                            catch (Exception) { }
                        }
                    });
                }
            }
            catch (Exception) { }
        }

        public void Dispose()
        {
            // Cancelling ends the accept loop and any write in progress; stopping the listener
            // then frees the port.
            _stop.Cancel();
            _listener.Stop();
        }
    }
}
