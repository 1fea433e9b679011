/*
 * Sends id-tagged messages to a server over UDP and routes received texts to the handler
 * registered for their id. Init must run before anything is sent: it builds the client, and
 * without one both SendMessage overloads return silently. Incoming data goes from the client's
 * onReceveData through OnReceveData to BoradCastStringMessage, while Update, reached through
 * RunFrame, drives the client. Handlers are kept apart from the client, so they survive a repeated
 * Init.
 */
using System.Net.NetworkInformation;
using BingoHall.Game.Foundation;

namespace BingoHall.Game.Net;

/// <summary>
/// Id-tagged datagrams with a server: id u16, kind u8 (1 text, 2 bytes), count u16, content. Received
/// texts go to one handler per id. <see cref="Update"/> is its frame. The game's manager is a component on
/// "[GameManager]", whose frames run it.
/// </summary>
public sealed class UdpNetWorkManager : NetFrameManager<UdpNetWorkManager>, IDisposable
{
    public const byte StringKind = 1;
    public const byte BytesKind = 2;

    public MyUdpClient? client;
    private readonly Dictionary<int, Action<string>?> stringMesageEvent = new();
    public float heartBeatTime = 30;
    public float SendheartBetIntervalTime;
    public bool isCheckHeart;
    public bool networkEnable = true;
    public float checkNetworkRate = 60;
    public float nowCheckNetIntervalTime;
    public Action? onNetworkDisconnect;
    public Action? onNetworkConnect;

    private readonly INetLog log;
    private readonly int readIntervalMs;

    public UdpNetWorkManager() : this(NetHooks.Log) { }

    public UdpNetWorkManager(INetLog log, int readIntervalMs = 100)
    {
        this.log = log;
        this.readIntervalMs = readIntervalMs;
    }

    public void Init(string ip, int serverPort, int localPort)
    {
        SendheartBetIntervalTime = heartBeatTime;
        nowCheckNetIntervalTime = checkNetworkRate;
        isCheckHeart = true;
        // A repeated Init releases the old client before the new one is set up, so the two do not
        // compete for the same localPort.
        client?.Release();
        client = new MyUdpClient(log, readIntervalMs);
        client.Init(ip, serverPort, localPort);
        client.onReceveData = OnReceveData;
    }

    /// <summary>
    /// Takes a snapshot: networkEnable keeps this answer until it is set again, and while it is
    /// false sends are dropped without a log entry.
    /// </summary>
    public void InitNetworkState() => networkEnable = NetworkInterface.GetIsNetworkAvailable();

    public void AddStringEvent(int id, Action<string> callback)
    {
        // The first handler of an id wins; a second is ignored without notice, so replacing one
        // takes RemoveStringEvent first.
        if (!stringMesageEvent.ContainsKey(id)) stringMesageEvent[id] = callback;
    }

    public void RemoveStringEvent(int id) => stringMesageEvent.Remove(id);

    public void SendMessage(int id, string data)
    {
        if (client == null || !networkEnable) return;
        var buffer = new ByteBuffer();
        try
        {
            // Ids must lie within 0 to 65535; by default the cast keeps only the low 16 bits, so
            // 65537 goes out as 1.
            buffer.WriteShort((ushort)id);
            buffer.WriteByte(StringKind);
            buffer.WriteString(data);
        }
        catch (ArgumentException e)
        {
            log.LogException(e);
            return;
        }
        log.LogWarning(" ----->>>>send data to server id:" + id + " length:" + (data?.Length ?? 0) + "  content:" + data);
        client.SendMessage(buffer);
    }

    public void SendMessage(int id, byte[] data)
    {
        if (client == null || !networkEnable) return;
        var buffer = new ByteBuffer();
        try
        {
            buffer.WriteShort((ushort)id);
            buffer.WriteByte(BytesKind);
            buffer.WriteBytes(data);
        }
        catch (ArgumentException e)
        {
            log.LogException(e);
            return;
        }
        log.LogWarning("----->>>>send binary data to server id:" + id + " length:" + (data?.Length ?? 0));
        client.SendMessage(buffer);
    }

    private void OnReceveData(int id, ByteBuffer buffer)
    {
        int kind = buffer.ReadByte();
        // Content of kind 2 ends here; only texts reach the handlers.
        if (kind != StringKind) return;
        var text = buffer.ReadString();
        log.LogWarning("recive string message <<<<<<------- id:" + id + "  content:" + text);
        BoradCastStringMessage(id, text);
    }

    public void BoradCastStringMessage(int id, string data)
    {
        if (!stringMesageEvent.TryGetValue(id, out var handler)) return;
        if (handler == null)
        {
            stringMesageEvent.Remove(id);
            return;
        }
        handler(data);
    }

    /// <summary>The main-thread pump; call every frame.</summary>
    public new void Update() => client?.Update();

    /// <summary>
    /// Update hides the base member instead of overriding it, so this override is what leads the
    /// base class's frame to it.
    /// </summary>
    protected override void RunFrame() => Update();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Dispose();
    }

    public void Dispose()
    {
        client?.Release();
        // With null here a second Dispose does nothing, and Update idles until the next Init.
        client = null;
    }
}
