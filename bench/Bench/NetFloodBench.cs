/*
 * Measures memory and frame time of the TCP message client while a server in the same process
 * floods it. The bench thread plays the game loop: it reconnects if needed, calls Update, samples
 * memory and sleeps, while the server accepts and writes on pool tasks. FloodServer builds its
 * bytes once and sends that one buffer over and over to each connection it accepts. Frames with
 * codes 7 and 8 that the client lets through end in Sink, and connection losses arrive in the
 * NetworkManager callback. Because client and server share the process, the memory figures include
 * the server too.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using BingoHall.Game;

namespace BingoHall.Bench;

/// <summary>
/// A hostile loopback server floods the TCP message client (tiny frames, gzip bombs, garbage) as fast as it can
/// for a while; the client runs frames at 60 per second and reconnects whenever it is dropped. Prints the peak
/// working set and managed heap, and how often the client dropped the flood.
/// </summary>
public static class NetFloodBench
{
    public static void Run(double seconds = 10)
    {
        using var server = new FloodServer();
        var settings = new NetSettings { ServerIp = "127.0.0.1", ServerPort = server.Port, ConnectTimeoutMs = 2000 };
        var log = new CountingLog();
        int drops = 0;
        var net = new NetworkManager(settings, log, (id, payload) => { if (id == NetBusMessage.OnNetConnectStateChange && payload is false) drops++; });
        var sink = new Sink();
        net.AddEvent(sink);

        long peakWs = 0, peakHeap = 0;
        var watch = Stopwatch.StartNew();
        var frame = Stopwatch.StartNew();
        int frames = 0;
        double worstFrameMs = 0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            // This is checked on each frame, so a dropped client starts a new attempt on the next
            // one; IsConnecting keeps a pending attempt from being started twice.
            if (!net.Connected && !net.IsConnecting) net.SendConnect(null, true);
            frame.Restart();
            net.Update();
            worstFrameMs = Math.Max(worstFrameMs, frame.Elapsed.TotalMilliseconds);
            frames++;
            // Memory is sampled on every tenth frame, after Update, so the peaks are the highest
            // samples; a run of fewer than ten frames reports 0 for both.
            if (frames % 10 == 0)
            {
                using var p = Process.GetCurrentProcess();
                peakWs = Math.Max(peakWs, p.WorkingSet64);
                peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
            }
            // The sleep paces the loop at about 60 frames a second and lies outside the timed
            // part, so worstFrameMs covers Update alone.
            Thread.Sleep(16);
        }
        net.Dispose();
        Console.WriteLine($"netflood: {seconds:0} s of flood, {server.Connections} connections, {server.BytesSent / (1024 * 1024)} MiB sent, " +
                          $"{drops} drops, {sink.Delivered} messages delivered, {frames} frames (worst {worstFrameMs:0.0} ms), " +
                          $"peak working set {peakWs / (1024 * 1024)} MiB, peak managed heap {peakHeap / (1024 * 1024)} MiB");
        // Passing the bound only prints this line and neither throws nor sets an exit code. The
        // comparison uses binary units: 300 * 1024 * 1024 = 314,572,800 bytes.
        if (peakWs >= 300L * 1024 * 1024) Console.WriteLine("netflood: OVER the 300 MB bound");
    }

    /// <summary>
    /// The handler codes must match those BuildFlood writes: 7 for the short text frames and 8 for
    /// the compressed ones.
    /// </summary>
    sealed class Sink
    {
        public int Delivered;

        [ApiMsgHandler(7)]
        public void OnText(int code, string text) => Delivered++;

        [ApiMsgHandler(8)]
        public void OnBytes(int code, byte[] data) => Delivered++;
    }

    /// <summary>
    /// Nothing is counted here: each call returns at once, so warnings raised by the flood add no
    /// output to the run.
    /// </summary>
    sealed class CountingLog : INetLog
    {
        public void LogWarning(string text) { }
        public void LogError(string text) { }
        public void LogException(Exception e) { }
        public void LogException(string text) { }
    }

    /// <summary>Accepts every connection and writes a prebuilt mix of hostile frames to it until it closes.</summary>
    public sealed class FloodServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, which Port reads back once the listener has
        /// started.
        /// </summary>
        readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource _stop = new();
        readonly byte[] _flood = BuildFlood();
        /// <summary>
        /// Several Flood tasks add to this while the bench thread reads it, hence the Interlocked
        /// calls.
        /// </summary>
        long _sent;
        int _connections;

        public FloodServer()
        {
            _listener.Start();
            _ = Task.Run(AcceptLoop);
        }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
        public long BytesSent => Interlocked.Read(ref _sent);
        public int Connections => Volatile.Read(ref _connections);

        /// <summary>
        /// The loop has no exit condition: cancelling the token or stopping the listener makes the
        /// accept throw, and the catch ends the task quietly.
        /// </summary>
        async Task AcceptLoop()
        {
            try
            {
                while (true)
                {
                    var c = await _listener.AcceptTcpClientAsync(_stop.Token);
                    Interlocked.Increment(ref _connections);
                    // Not awaited, so the next connection is accepted while earlier ones are still
                    // being written to.
                    _ = Task.Run(() => Flood(c));
                }
            }
            catch (Exception) { }
        }

        /// <summary>
        /// Repeats the buffer until the server stops or a write fails, which is how a client that
        /// hung up is noticed; the using then closes this side of the socket.
        /// </summary>
        async Task Flood(TcpClient c)
        {
            using (c)
            {
                try
                {
                    var s = c.GetStream();
                    while (!_stop.IsCancellationRequested)
                        for (int at = 0; at < _flood.Length; at += 64 * 1024)
                        {
                            // The last chunk is shorter: with a 150,000-byte buffer the writes
                            // would be 65,536, 65,536 and 18,928 bytes.
                            int n = Math.Min(64 * 1024, _flood.Length - at);
                            await s.WriteAsync(_flood.AsMemory(at, n), _stop.Token);
                            // Added only after the write completes, so it counts bytes handed to
                            // the socket, not bytes the client has read.
                            Interlocked.Add(ref _sent, n);
                        }
                }
                catch (Exception) { }
            }
        }

        /// <summary>About 4 MiB of frames: many tiny text frames, gzip bombs that inflate far past the client's limit, and random bytes.</summary>
        public static byte[] BuildFlood()
        {
            // The fixed seed gives the same junk lengths and contents on each run with the same
            // runtime.
            var rnd = new Random(7);
            using var ms = new MemoryStream();
            byte[] bomb;
            using (var z = new MemoryStream())
            {
                // The gzip stream must be closed before ToArray, since closing it writes the last
                // compressed data and the trailer. 16 MiB of zeros shrinks enough for its length
                // to fit the 16-bit fields in Frame.
                using (var gz = new GZipStream(z, CompressionLevel.SmallestSize, true)) gz.Write(new byte[16 * 1024 * 1024]);
                bomb = z.ToArray();
            }
            for (int round = 0; round < 64; round++)
            {
                for (int i = 0; i < 2000; i++) ms.Write(Frame(7, 0, 0, "hi"u8.ToArray()));
                ms.Write(Frame(8, 1, 0x80, bomb));
                // Junk goes out without a header of its own, so a client still reading in step
                // takes its first bytes for the start of a frame. Its length is 1,000 to 29,999,
                // the upper bound being exclusive.
                var junk = new byte[rnd.Next(1000, 30000)];
                rnd.NextBytes(junk);
                ms.Write(junk);
            }
            return ms.ToArray();
        }

        /// <summary>
        /// Lays out an 18-byte little-endian header and then the body. The first field counts what
        /// follows it, so it is 16 plus the body length, and the body length stands again at offset
        /// 16. For "hi" the frame is 20 bytes, with 18 at offset 0 and 2 at offset 16; bytes 6 to
        /// 15 stay zero. Both lengths are cast to 16 bits, so a body may hold at most 65,519 bytes.
        /// </summary>
        static byte[] Frame(int code, int type, int flags, byte[] data)
        {
            var f = new byte[18 + data.Length];
            BinaryPrimitives.WriteUInt16LittleEndian(f, (ushort)(16 + data.Length));
            BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(2), (ushort)code);
            f[4] = (byte)type;
            f[5] = (byte)flags;
            BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(14 + 2), (ushort)data.Length);
            data.CopyTo(f, 18);
            return f;
        }

        /// <summary>
        /// Cancelling comes first, so that the accept loop and the pending writes end through the
        /// token; the tasks are not waited for.
        /// </summary>
        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
        }
    }
}
