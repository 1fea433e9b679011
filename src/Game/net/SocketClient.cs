using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;

namespace BingoHall.Game.Net;

/// <summary>
/// The one TCP connection of the message client. Frames are a 2-byte little-endian body length and the
/// body; bodies and socket events go to <c>post</c>. Each frame is written whole by a single writer, in
/// the order sent. Completions of a connection that has since been closed or replaced post nothing.
/// </summary>
public sealed class SocketClient
{
    public const int MAX_READ = 8192;

    private TcpClient? client;
    private Stream? outStream;
    private MemoryStream memStream = new();
    private BinaryReader reader;
    private byte[] byteBuffer = new byte[MAX_READ];

    private readonly Func<int, byte[]?, bool> post;
    private readonly INetLog log;
    private readonly Func<int> connectTimeoutMs;
    private readonly Func<int> readTimeoutMs;
    private readonly TimeProvider time;
    private readonly object receiveLock = new();
    private Channel<(byte[] Frame, TaskCompletionSource? Done)>? sendQueue;
    private int generation;
    private bool connectedOnce;

    public SocketClient(Action<int, byte[]?> post, INetLog log, Func<int>? connectTimeoutMs = null)
        : this((id, data) => { post(id, data); return true; }, log, connectTimeoutMs, null, null)
    {
    }

    /// <param name="post">Takes a socket event or a received body; false when the receive queue is full, which drops the connection.</param>
    /// <param name="readTimeoutMs">Longest wait for the next bytes, and for a begun frame to complete, before the connection
    /// counts as lost (0: none).</param>
    /// <param name="time">The clock of the time-outs and of the times heard; the system's when not given.</param>
    public SocketClient(Func<int, byte[]?, bool> post, INetLog log, Func<int>? connectTimeoutMs, Func<int>? readTimeoutMs, TimeProvider? time = null)
    {
        this.time = time ?? TimeProvider.System;
        this.post = post;
        this.log = log;
        this.connectTimeoutMs = connectTimeoutMs ?? (() => 10000);
        this.readTimeoutMs = readTimeoutMs ?? (() => 0);
        reader = new BinaryReader(memStream);
    }

    public bool Connected
    {
        get
        {
            var c = client;
            return c != null && c.Client != null && c.Connected && outStream != null;
        }
    }

    /// <summary>Starts each connect with an empty receive stream.</summary>
    public void OnRegister()
    {
        lock (receiveLock)
        {
            reader.Dispose();
            memStream.Dispose();
            memStream = new MemoryStream();
            reader = new BinaryReader(memStream);
            Interlocked.Exchange(ref partialSince, 0);
        }
    }

    public void SendConnect(string host, int port)
    {
        Close();
        int gen;
        lock (this) gen = ++generation;
        try
        {
            var addresses = Dns.GetHostAddresses(host);
            if (addresses.Length == 0)
            {
                log.LogError("host invalid");
                AddNetWorkMessage(NetWorkProtocal.ConnectError, null);
                return;
            }
            var address = addresses[0];
            var c = new TcpClient(address.AddressFamily == AddressFamily.InterNetworkV6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork)
            {
                SendTimeout = 3000,
                ReceiveTimeout = 3000,
                NoDelay = true,
            };
            client = c;
            connectedOnce = false;
            _ = ConnectAsync(c, address, port, gen);
        }
        catch (Exception e)
        {
            Close();
            AddNetWorkMessage(NetWorkProtocal.ConnectError, null);
            log.LogException(e);
        }
    }

    private async Task ConnectAsync(TcpClient c, IPAddress address, int port, int gen)
    {
        try
        {
            using (var cts = new CancellationTokenSource(TimeSpan.FromMilliseconds(connectTimeoutMs()), time))
            {
                try
                {
                    await c.ConnectAsync(address, port, cts.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (cts.IsCancellationRequested)
                {
                    throw new TimeoutException($"connect to {address}:{port} timed out");
                }
            }
            var stream = c.GetStream();
            var queue = Channel.CreateUnbounded<(byte[], TaskCompletionSource?)>(new UnboundedChannelOptions { SingleReader = true });
            lock (this)
            {
                if (gen != generation || client != c) { c.Dispose(); return; }
                outStream = stream;
                sendQueue = queue;
                connectedOnce = true;
                byteBuffer = new byte[MAX_READ];
            }
            _ = WriteLoop(stream, queue.Reader, gen);
            AddNetWorkMessage(NetWorkProtocal.Connect, null);
            _ = ReadLoop(c, stream, byteBuffer, gen);
        }
        catch (Exception e)
        {
            bool current;
            lock (this)
            {
                current = gen == generation && client == c;
                if (current) CloseClient();
            }
            if (current)
            {
                AddNetWorkMessage(NetWorkProtocal.ConnectError, null);
                log.LogException(e);
            }
        }
    }

    private async Task ReadLoop(TcpClient c, Stream stream, byte[] buffer, int gen)
    {
        try
        {
            while (true)
            {
                int n;
                int timeout = readTimeoutMs();
                if (timeout > 0)
                {
                    // A server that stays silent past the read time-out, or that does not complete a frame it began
                    // within it (bytes trickling in one by one), is taken as gone.
                    long begun = Interlocked.Read(ref partialSince);
                    int wait = begun == 0 ? timeout : timeout - (int)time.GetElapsedTime(begun).TotalMilliseconds;
                    if (wait <= 0)
                    {
                        OnDisconnected(DisType.Exception, $"a frame from the server was not completed within {timeout} ms", gen);
                        return;
                    }
                    using var cts = new CancellationTokenSource(TimeSpan.FromMilliseconds(wait), time);
                    try { n = await stream.ReadAsync(buffer.AsMemory(0, MAX_READ), cts.Token).ConfigureAwait(false); }
                    catch (OperationCanceledException) when (cts.IsCancellationRequested)
                    {
                        OnDisconnected(DisType.Exception, begun == 0
                            ? $"no bytes from the server for {timeout} ms"
                            : $"a frame from the server was not completed within {timeout} ms", gen);
                        return;
                    }
                }
                else n = await stream.ReadAsync(buffer.AsMemory(0, MAX_READ)).ConfigureAwait(false);
                if (gen != Volatile.Read(ref generation)) return;
                if (n < 1)
                {
                    OnDisconnected(DisType.Disconnect, "bytesRead < 1", gen);
                    return;
                }
                if (!OnReceive(buffer, n))
                {
                    OnDisconnected(DisType.Exception, "receive queue full: the server sends faster than the game takes messages", gen);
                    return;
                }
                Array.Clear(buffer);
            }
        }
        catch (Exception e)
        {
            OnDisconnected(DisType.Exception, e.Message, gen);
        }
    }

    /// <summary>Writes queued frames one after another; a failed or timed-out write loses the connection,
    /// since the stream may then hold part of a frame.</summary>
    private async Task WriteLoop(Stream stream, ChannelReader<(byte[] Frame, TaskCompletionSource? Done)> queue, int gen)
    {
        await foreach (var (frame, done) in queue.ReadAllAsync().ConfigureAwait(false))
        {
            try
            {
                using var cts = new CancellationTokenSource(TimeSpan.FromMilliseconds(3000), time);
                await stream.WriteAsync(frame, cts.Token).ConfigureAwait(false);
                done?.TrySetResult();
            }
            catch (Exception e)
            {
                done?.TrySetException(e);
                log.LogException(e);
                OnDisconnected(DisType.Exception, e.Message, gen);
                return;
            }
        }
    }

    /// <summary>Appends received bytes and posts every complete frame body, keeping the remainder. Only a whole frame
    /// counts as heard (<see cref="LastReceiveTimestamp"/>); a remainder starts the time its frame has to complete.
    /// False when the receive queue refused a body (the caller drops the connection).</summary>
    internal bool OnReceive(byte[] bytes, int length)
    {
        lock (receiveLock)
        {
            memStream.Seek(0, SeekOrigin.End);
            memStream.Write(bytes, 0, length);
            memStream.Seek(0, SeekOrigin.Begin);
            bool whole = false;
            while (RemainingBytes() > 2)
            {
                int messageLen = reader.ReadUInt16();
                if (RemainingBytes() >= messageLen)
                {
                    var body = reader.ReadBytes(messageLen);
                    whole = true;
                    Interlocked.Exchange(ref lastReceiveTimestamp, time.GetTimestamp());
                    if (!post(NetWorkProtocal.NetMessage, body))
                    {
                        memStream.SetLength(0);
                        return false;
                    }
                }
                else
                {
                    memStream.Position -= 2;
                    break;
                }
            }
            var leftover = reader.ReadBytes((int)RemainingBytes());
            memStream.SetLength(0);
            memStream.Write(leftover, 0, leftover.Length);
            // The frame in the remainder began with these bytes unless an earlier read began it.
            if (leftover.Length == 0) Interlocked.Exchange(ref partialSince, 0);
            else if (whole || Interlocked.Read(ref partialSince) == 0) Interlocked.Exchange(ref partialSince, time.GetTimestamp());
        }
        return true;
    }

    private long lastReceiveTimestamp;
    private long partialSince;

    /// <summary>Local monotonic time (<see cref="TimeProvider.GetTimestamp"/> of the client's clock) of the last whole frame received; 0 before any.</summary>
    public long LastReceiveTimestamp => Interlocked.Read(ref lastReceiveTimestamp);

    /// <summary>Bytes held for the next read (an incomplete frame).</summary>
    internal long PendingBytes
    {
        get { lock (receiveLock) return memStream.Length; }
    }

    private long RemainingBytes() => memStream.Length - memStream.Position;

    private void OnDisconnected(DisType dis, string error, int gen)
    {
        lock (this)
        {
            if (gen != generation) return;
            CloseClient();
        }
        AddNetWorkMessage(dis == DisType.Exception ? NetWorkProtocal.Exception : NetWorkProtocal.Disconnect, null);
        log.LogError("Connection was closed by the server:>" + error + " Distype:>" + dis);
    }

    /// <summary>Queues one frame for writing; dropped with a warning while not connected.</summary>
    public void SendMessage(byte[] body) => SessionSend(body);

    public void SessionSend(byte[] body) => Enqueue(body, null);

    /// <summary>Writes one frame and waits until it has been written (at most 5 s).</summary>
    public void SendMessageSync(byte[] body)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (Enqueue(body, done))
        {
            try { done.Task.Wait(5000); }
            catch (AggregateException) { }
        }
    }

    private bool Enqueue(byte[] body, TaskCompletionSource? done)
    {
        if (body.Length > ushort.MaxValue)
        {
            log.LogError($"frame body of {body.Length} bytes is too long, dropped");
            return false;
        }
        var queue = sendQueue;
        if (!Connected || queue == null)
        {
            log.LogWarning("client.connected----->>false");
            return false;
        }
        var frame = new byte[body.Length + 2];
        frame[0] = (byte)body.Length;
        frame[1] = (byte)(body.Length >> 8);
        Buffer.BlockCopy(body, 0, frame, 2, body.Length);
        return queue.Writer.TryWrite((frame, done));
    }

    /// <summary>Closes the connection; a connection that was up reports Disconnect.</summary>
    public void Close()
    {
        bool wasUp;
        lock (this)
        {
            if (client == null) return;
            wasUp = connectedOnce;
            generation++;
            CloseClient();
        }
        if (wasUp) AddNetWorkMessage(NetWorkProtocal.Disconnect, null);
    }

    private void CloseClient()
    {
        sendQueue?.Writer.TryComplete();
        sendQueue = null;
        try { client?.Close(); }
        catch (Exception e) { log.LogException(e); }
        client = null;
        outStream = null;
        connectedOnce = false;
    }

    public void OnRemove()
    {
        Close();
        lock (receiveLock)
        {
            reader.Dispose();
            memStream.Dispose();
        }
    }

    public void AddNetWorkMessage(int id, byte[]? data) => post(id, data);


    public void PrintBytes() => log.LogError(Convert.ToHexString(byteBuffer));
}
