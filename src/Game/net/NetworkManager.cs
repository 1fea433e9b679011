using System.Reflection;
using System.Text;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.ClientServerLib;
using BingoHall.Engine.Core;

namespace BingoHall.Game.Net;

/// <summary>
/// Front of the TCP message client: owns the socket client, turns socket events into connection state,
/// bus messages and connect callbacks, delivers received messages on the main thread (at most
/// <see cref="deliverPerfarme"/> per frame) to handlers marked with <see cref="ApiMsgHandlerAttribute"/>,
/// and pairs replies with one-shot callbacks by serial with a time-out. <see cref="Update"/> is its frame.
/// The game's manager is a component on "[GameManager]", whose frames run it.
/// </summary>
public sealed class NetworkManager : NetFrameManager<NetworkManager>, IDisposable
{
    public const string NotConnectedReply = "{\"SC\":0,\"EC\":10000,\"EM\":\"dont connect!\"}";
    public const string TimeOutReply = "{\"SC\":0,\"EC\":0,\"EM\":null}";

    private readonly object lockobj = new();
    private readonly Queue<(int Id, byte[]? Data)> messages = new();
    private readonly Dictionary<int, List<IMsgAction>> messageEvents = new();
    private readonly Dictionary<int, Action<int, string>> onceEvents = new();
    private readonly NetFrameTimers timers = new();
    private readonly Action<int, object?> sendBusMessage;
    private readonly Func<double> clock;
    private readonly List<Action<bool>> onConnectFinishs = new();

    public readonly MsgPackerBase msgPacker;
    public readonly SocketClient socket;
    public bool AutoConnectServer = true;

    public int deliverPerfarme = 10;
    private int nowDeliver;
    private int reconnectTime;
    private bool _isConnecting;

    public NetSettings Settings { get; }
    public INetLog Log { get; }
    public ServerTime ServerTime { get; }
    public HeartBet HeartBet { get; }

    /// <summary>The clock of the connection's time-outs and of the heart beat.</summary>
    public TimeProvider LocalClock { get; }

    /// <summary>The game's manager: settings and hooks from <see cref="NetHooks"/>, the game clock, the process's server clock and heart beat.</summary>
    public NetworkManager()
        : this(NetHooks.MakeSettings(), NetHooks.Log, NetHooks.SendBusMessage, static () => Time.UnscaledTime, ServerTime.Instance)
    {
        HeartBet = HeartBet.Instance;
        HeartBet.Bind(this, ServerTime, Log);
        HeartBet.heartBetInterval = Settings.HeartBetIntervalMs;
        HeartBet.serverInteval = Settings.ServerIntervalMs;
    }

    /// <param name="clock">Seconds on the game clock; seconds by <paramref name="time"/> when not given.</param>
    /// <param name="time">The clock of the connection's time-outs and of the heart beat; the system's when not given.</param>
    public NetworkManager(NetSettings settings, INetLog log, Action<int, object?> sendBusMessage,
        Func<double>? clock = null, ServerTime? serverTime = null, TimeProvider? time = null)
    {
        Settings = settings;
        Log = log;
        this.sendBusMessage = sendBusMessage;
        LocalClock = time ?? TimeProvider.System;
        if (clock == null)
        {
            var source = LocalClock;
            long start = source.GetTimestamp();
            clock = () => source.GetElapsedTime(start).TotalSeconds;
        }
        this.clock = clock;
        msgPacker = new MsgPackerBase(settings.MaxInflatedBytes);
        socket = new SocketClient(TryAddMessage, log, () => Settings.ConnectTimeoutMs, () => Settings.ReadTimeoutMs, LocalClock);
        ServerTime = serverTime ?? ServerTime.Instance;
        HeartBet = new HeartBet(this, ServerTime, log)
        {
            heartBetInterval = settings.HeartBetIntervalMs,
            serverInteval = settings.ServerIntervalMs,
        };
    }

    public bool Connected
    {
        get { lock (socket) return socket.Connected; }
    }

    public int reconnectMaxTimes => Settings.ReconnectMaxTimes;

    /// <summary>Queue entries not yet taken.</summary>
    public int PendingMessages
    {
        get { lock (lockobj) return messages.Count; }
    }

    public void AddEvent<T>(T instance) where T : class => AddEvent(typeof(T), instance);

    public void AddEvent<T>() => AddEvent(typeof(T), null);

    public void AddEvent(Type type, object? instance)
    {
        lock (messageEvents)
        {
            foreach (var (method, codes) in MarkedMethods(type))
            {
                foreach (var code in codes)
                {
                    if (!messageEvents.TryGetValue(code, out var list))
                        messageEvents[code] = list = new List<IMsgAction>();
                    list.Add(new MethodInfoAction(method, instance));
                }
            }
        }
    }

    public void RemoveEvent<T>(T instance) where T : class => RemoveEvent(typeof(T), instance);

    public void RemoveEvent<T>() => RemoveEvent(typeof(T), null);

    public void RemoveEvent(Type type, object? instance)
    {
        lock (messageEvents)
        {
            foreach (var (method, codes) in MarkedMethods(type))
            {
                foreach (var code in codes)
                {
                    if (!messageEvents.TryGetValue(code, out var list)) continue;
                    int index = list.FindIndex(a => a is MethodInfoAction m && m.methInstance == instance && m.methInfo.Name == method.Name);
                    if (index >= 0) list.RemoveAt(index);
                    if (list.Count == 0) messageEvents.Remove(code);
                }
            }
        }
    }

    private static IEnumerable<(MethodInfo Method, IEnumerable<int> Codes)> MarkedMethods(Type type)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                   BindingFlags.Static | BindingFlags.FlattenHierarchy;
        foreach (var method in type.GetMethods(flags))
            foreach (var attribute in method.GetCustomAttributes<ApiMsgHandlerAttribute>(true))
                yield return (method, attribute.Codes);
    }

    /// <summary>Posts a socket event or a received body; any thread.</summary>
    public void AddMessage(int id, byte[]? data) => TryAddMessage(id, data);

    private long queuedBytes;

    /// <summary>Bytes of received bodies waiting for delivery.</summary>
    public long QueuedBytes
    {
        get { lock (lockobj) return queuedBytes; }
    }

    /// <summary>
    /// Posts a socket event (always taken) or a received body. A body past the queue's bounds
    /// (<see cref="NetSettings.MaxQueuedMessages"/>, <see cref="NetSettings.MaxQueuedBytes"/>) is refused and the bodies
    /// waiting are dropped: the socket client then drops the connection with an error.
    /// </summary>
    private bool TryAddMessage(int id, byte[]? data)
    {
        lock (lockobj)
        {
            if (id == NetWorkProtocal.NetMessage)
            {
                int length = data?.Length ?? 0;
                if (messages.Count >= Settings.MaxQueuedMessages || queuedBytes + length > Settings.MaxQueuedBytes)
                {
                    int dropped = DropQueuedBodies();
                    Log.LogError($"network receive queue full ({dropped} messages waiting): the connection is dropped");
                    return false;
                }
                queuedBytes += length;
            }
            messages.Enqueue((id, data));
            return true;
        }
    }

    // Under lockobj: removes the received bodies, keeping the socket events in their order.
    private int DropQueuedBodies()
    {
        int before = messages.Count;
        var events = messages.Where(m => m.Id != NetWorkProtocal.NetMessage).ToList();
        messages.Clear();
        foreach (var e in events) messages.Enqueue(e);
        queuedBytes = 0;
        return before - events.Count;
    }

    /// <summary>Runs one frame: takes up to <see cref="deliverPerfarme"/> queue entries, then the due time-outs.</summary>
    public new void Update()
    {
        bool any;
        lock (lockobj) any = messages.Count > 0;
        if (any)
        {
            nowDeliver = 0;
            long inflated = 0;
            while (nowDeliver < deliverPerfarme)
            {
                (int Id, byte[]? Data) entry;
                lock (lockobj)
                {
                    if (messages.Count == 0) break;
                    var next = messages.Peek();
                    // Inflating is bounded per frame: a compressed message past the budget waits for the next frame.
                    if (inflated > 0 && IsCompressed(next.Data) && inflated >= Settings.MaxInflatedBytesPerFrame) break;
                    entry = messages.Dequeue();
                    if (entry.Id == NetWorkProtocal.NetMessage) queuedBytes -= entry.Data?.Length ?? 0;
                }
                nowDeliver++;
                if (NetWorkProtocal.isNetProtocal(entry.Id))
                    OnSocketEvent(entry.Id);
                else if (Settings.IsTestBadNet)
                    timers.After(clock(), Settings.NetDealy, () => Deliver(entry.Data));
                else
                    inflated += Deliver(entry.Data);
            }
        }
        timers.Run(clock(), Log.LogException);
    }

    private static bool IsCompressed(byte[]? body) => body is { Length: > 3 } && (body[3] & MsgPackerBase.COMPRESS_MASK) != 0;

    /// <summary>Runs <paramref name="action"/> in the next <see cref="Update"/>.</summary>
    public void NextFrame(Action action) => timers.NextFrame(action);

    /// <summary>Runs <paramref name="action"/> in the first <see cref="Update"/> at least <paramref name="seconds"/> later.</summary>
    public void After(double seconds, Action action) => timers.After(clock(), seconds, action);

    /// <summary>Unpacks and hands out one body; answers the bytes inflated for it (0 for an uncompressed one).</summary>
    private int Deliver(byte[]? body)
    {
        MsgBase msg;
        bool compressed = IsCompressed(body);
        try
        {
            msg = msgPacker.UnPack(body ?? []);
        }
        catch (Exception e)
        {
            Log.LogException(e);
            // A failed inflate may have done its whole bounded work.
            return compressed ? Settings.MaxInflatedBytes : 0;
        }
        DeliverUnpacked(msg);
        return compressed ? msg.DataLength : 0;
    }

    private void DeliverUnpacked(MsgBase msg)
    {
        HeartBet.UpdateSeverTime(msg.Time);
        if (msg.Code == NetMessage.HeartBet) return;
        if (msg.Type != 0)
        {
            Log.LogWarning(string.Format("network  recive ByteMessage Id:{0}  Length:{1}", msg.Code, msg.DataLength));
            ExecuteHandlers(msg.Code, msg.Data ?? []);
            return;
        }
        var text = Encoding.UTF8.GetString(msg.Data ?? []);
        Log.LogWarning(string.Format("network  recive StringMessage Id:{0}  Length:{1}<<<<<------ {2}", msg.Code, msg.DataLength, text));
        ExecuteHandlers(msg.Code, text);
        if (onceEvents.Remove(msg.MsgId, out var callback))
        {
            try { callback(msg.Code, text); }
            catch (Exception e) { Log.LogException(e); }
        }
    }

    private void ExecuteHandlers(int code, object payload)
    {
        IMsgAction[] handlers;
        lock (messageEvents)
        {
            if (!messageEvents.TryGetValue(code, out var list)) return;
            handlers = list.ToArray();
        }
        for (int i = handlers.Length - 1; i >= 0; i--)
        {
            try
            {
                handlers[i].Invoke([code, payload]);
            }
            catch (Exception e)
            {
                var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
                Log.LogException(string.Format("Networkmanager Execute Message {0} Error ----->>> {1}", code, inner));
            }
        }
    }

    private void OnSocketEvent(int id)
    {
        switch (id)
        {
            case NetWorkProtocal.Connect:
                Log.LogWarning(string.Format("networkMessage ---->>> conect server sucess ip:{0} port:{1}", Settings.ServerIp, Settings.ServerPort));
                reconnectTime = 0;
                HeartBet.Start();
                sendBusMessage(NetBusMessage.OnNetConnectStateChange, true);
                FinishConnect(true);
                break;
            case NetWorkProtocal.ConnectError:
                if (reconnectTime < reconnectMaxTimes && AutoConnectServer)
                {
                    reconnectTime++;
                    if (Connected) FinishConnect(true);
                    else StartConnect();
                }
                else
                {
                    Log.LogWarning(string.Format("networkMessage ---->>> conect server error ip:{0} port:{1}", Settings.ServerIp, Settings.ServerPort));
                    reconnectTime = 0;
                    sendBusMessage(NetBusMessage.OnConnectServerError, true);
                    FinishConnect(false);
                }
                break;
            case NetWorkProtocal.Exception:
                Log.LogWarning(string.Format("networkMessage ---->>> receive exception ip:{0} port:{1}", Settings.ServerIp, Settings.ServerPort));
                HeartBet.StopHeartBet();
                sendBusMessage(NetBusMessage.OnNetConnectStateChange, false);
                break;
            case NetWorkProtocal.Disconnect:
                Log.LogWarning(string.Format("networkMessage ---->>> disconect server ip:{0} port:{1}", Settings.ServerIp, Settings.ServerPort));
                HeartBet.StopHeartBet();
                sendBusMessage(NetBusMessage.OnNetConnectStateChange, false);
                break;
        }
    }

    /// <summary>
    /// Connects to the configured server. When connected, answers true at once; while a connect is
    /// under way, the callback waits for that connect's outcome.
    /// </summary>
    public void SendConnect(Action<bool>? connectFinish, bool autoConnect)
    {
        AutoConnectServer = autoConnect;
        if (Connected)
        {
            SafeCall(connectFinish, true);
            return;
        }
        if (connectFinish != null) onConnectFinishs.Add(connectFinish);
        if (_isConnecting) return;
        _isConnecting = true;
        StartConnect();
    }

    public bool IsConnecting => _isConnecting;

    private void StartConnect()
    {
        lock (socket)
        {
            socket.OnRegister();
            socket.SendConnect(Settings.ServerIp, Settings.ServerPort);
        }
    }

    private void FinishConnect(bool ok)
    {
        var callbacks = onConnectFinishs.ToArray();
        onConnectFinishs.Clear();
        _isConnecting = false;
        foreach (var callback in callbacks) SafeCall(callback, ok);
    }

    private void SafeCall(Action<bool>? callback, bool ok)
    {
        if (callback == null) return;
        try { callback(ok); }
        catch (Exception e) { Log.LogException(e); }
    }

    /// <summary>Sends a text message; true when it was handed to the connection. Any thread.</summary>
    public bool StaticSendStringMessage(int id, string data, int msgId)
    {
        if (!Connected) return false;
        if (msgId == -1) msgId = NextSerial();
        byte[] body;
        try
        {
            body = msgPacker.Pack(new MsgBase(id, 0, msgId, TimeHelper.NowMillisecond(), Encoding.UTF8.GetBytes(data ?? "")));
        }
        catch (Exception e)
        {
            Log.LogException(e);
            return false;
        }
        lock (socket) socket.SendMessage(body);
        if (id != NetMessage.HeartBet)
            Log.LogWarning(string.Format("network Send StringMessage Id:{0} Length:{1} success ----->>> {2}", id, data?.Length ?? 0, data));
        return true;
    }

    public static int NextSerial() => (int)(IdGenerater.GetCirculationId() & 0xFFFF);

    public void SendStringMessage(int id, string data)
    {
        if (Connected) StaticSendStringMessage(id, data, -1);
    }

    /// <summary>
    /// Sends a text message whose reply goes to <paramref name="callback"/>: the reply's code and text,
    /// the not-connected reply at once, or the time-out reply after <paramref name="outTime"/> seconds.
    /// </summary>
    public void SendStringMessage(int id, string data, Action<int, string>? callback, float outTime)
    {
        if (!Connected)
        {
            if (callback != null)
            {
                try { callback(id, NotConnectedReply); }
                catch (Exception e) { Log.LogException(e); }
            }
            return;
        }
        int serial = NextSerial();
        if (callback != null)
        {
            onceEvents[serial] = callback;
            After(outTime, () =>
            {
                if (onceEvents.TryGetValue(serial, out var waiting) && waiting == callback)
                {
                    onceEvents.Remove(serial);
                    try { callback(id, TimeOutReply); }
                    catch (Exception e) { Log.LogException(e); }
                }
            });
        }
        StaticSendStringMessage(id, data, serial);
    }

    /// <summary>Closes the connection; any thread.</summary>
    public void Close(bool autoConnect)
    {
        AutoConnectServer = autoConnect;
        lock (socket) socket.Close();
    }

    protected override void RunFrame() => Update();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Dispose();
    }

    private bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        HeartBet.StopHeartBet();
        lock (socket) socket.OnRemove();
        msgPacker.Dispose();
    }
}
