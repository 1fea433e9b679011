using System.Net;
using System.Net.Sockets;
using BingoHall.Game.Foundation;

namespace BingoHall.Game.Net;

/// <summary>
/// UDP socket bound to a local port that exchanges datagrams with one server. A background thread takes
/// at most one datagram per read interval from the server's address and port (other senders are
/// ignored) and queues it; <see cref="Update"/> hands the queue to <see cref="onReceveData"/> on the main thread.
/// </summary>
public sealed class MyUdpClient
{
    public sealed class RecevePkg
    {
        public required IPEndPoint Sender { get; init; }
        public required byte[] Data { get; init; }
    }

    /// <summary>Most datagrams held for the main thread; later ones are dropped until it catches up.</summary>
    public const int MaxQueued = 1024;

    public Action<int, ByteBuffer>? onReceveData;
    private UdpClient? udpClient;
    private IPEndPoint? server;
    private Thread? readThread;
    private Queue<RecevePkg> receveMessageQue = new();

    private readonly INetLog log;
    private readonly int readIntervalMs;
    private ManualResetEventSlim? stop;

    public MyUdpClient(INetLog log, int readIntervalMs = 100)
    {
        this.log = log;
        this.readIntervalMs = readIntervalMs;
    }

    /// <summary>The local end point the socket is bound to.</summary>
    public IPEndPoint? LocalEndPoint => udpClient?.Client.LocalEndPoint as IPEndPoint;

    public void Init(string ip, int serverPort, int loclProt)
    {
        server = new IPEndPoint(IPAddress.Parse(ip), serverPort);
        udpClient = new UdpClient(new IPEndPoint(server.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, loclProt));
        receveMessageQue = new Queue<RecevePkg>();
        var signal = new ManualResetEventSlim(false);
        stop = signal;
        var socket = udpClient;
        var from = server;
        readThread = new Thread(() => ReadLoop(socket, from, signal)) { IsBackground = true, Name = "UdpRead" };
        readThread.Start();
    }

    private void ReadLoop(UdpClient socket, IPEndPoint from, ManualResetEventSlim signal)
    {
        while (!signal.IsSet)
        {
            try
            {
                if (socket.Available > 0)
                {
                    var sender = new IPEndPoint(IPAddress.Any, 0);
                    var bytes = socket.Receive(ref sender);
                    if (bytes != null && bytes.Length > 1 && SameEndPoint(sender, from))
                    {
                        lock (receveMessageQue)
                            if (receveMessageQue.Count < MaxQueued)
                                receveMessageQue.Enqueue(new RecevePkg { Sender = sender, Data = bytes });
                    }
                }
            }
            catch (Exception e)
            {
                if (signal.IsSet) break;
                log.LogException(e);
            }
            if (signal.Wait(readIntervalMs)) break;
        }
    }

    private static bool SameEndPoint(IPEndPoint a, IPEndPoint b)
    {
        var x = a.Address.IsIPv4MappedToIPv6 ? a.Address.MapToIPv4() : a.Address;
        var y = b.Address.IsIPv4MappedToIPv6 ? b.Address.MapToIPv4() : b.Address;
        return a.Port == b.Port && x.Equals(y);
    }

    public void SendMessage(ByteBuffer buffer)
    {
        var bytes = buffer.ToBytes();
        if (bytes.Length == 0 || udpClient == null || server == null) return;
        try
        {
            udpClient.Send(bytes, bytes.Length, server);
        }
        catch (Exception e)
        {
            log.LogException(e);
        }
    }

    public int QueuedCount
    {
        get { lock (receveMessageQue) return receveMessageQue.Count; }
    }

    /// <summary>Hands every queued datagram, id read, to <see cref="onReceveData"/>; a bad one is logged and skipped.</summary>
    public void Update()
    {
        while (true)
        {
            RecevePkg pkg;
            lock (receveMessageQue)
            {
                if (receveMessageQue.Count == 0) return;
                pkg = receveMessageQue.Dequeue();
            }
            try
            {
                var buffer = new ByteBuffer(pkg.Data);
                int id = buffer.ReadShort();
                log.LogWarning("recve message message <<<<----- [id:" + id + "] [length:" + pkg.Data.Length + "]");
                onReceveData?.Invoke(id, buffer);
            }
            catch (Exception e)
            {
                log.LogException(e);
            }
        }
    }

    /// <summary>Stops the read thread, closes the socket and clears the queue.</summary>
    public void Release()
    {
        stop?.Set();
        try { udpClient?.Close(); }
        catch (Exception e) { log.LogException(e); }
        readThread?.Join(1000);
        readThread = null;
        udpClient = null;
        lock (receveMessageQue) receveMessageQue.Clear();
    }
}
