using BingoHall.Engine.Platform;
using BingoHall.Game.Foundation;

namespace BingoHall.Game.Net;

/// <summary>Logging the network client needs; called from any thread.</summary>
public interface INetLog
{
    void LogWarning(string text);
    void LogError(string text);
    void LogException(Exception e);
    void LogException(string text);
}

/// <summary>Drops every line (tests that want silence).</summary>
public sealed class NullNetLog : INetLog
{
    public static readonly NullNetLog Instance = new();
    public void LogWarning(string text) { }
    public void LogError(string text) { }
    public void LogException(Exception e) { }
    public void LogException(string text) { }
}

/// <summary>The game's log through the log manager's locked queue, so any thread may log.</summary>
public sealed class LogMangerNetLog : INetLog
{
    public static readonly LogMangerNetLog Instance = new();
    public void LogWarning(string text) => LogManger.LogWarning(text);
    public void LogError(string text) => LogManger.LogError(text);
    public void LogException(Exception e) => LogManger.LogException(e);
    public void LogException(string text) => LogManger.LogException(text);
}

/// <summary>Waits of the network threads on the client's clock.</summary>
internal static class NetClock
{
    /// <summary>Waits <paramref name="ms"/> milliseconds by <paramref name="time"/>; true when <paramref name="stop"/> was set first.</summary>
    public static bool Pause(TimeProvider time, ManualResetEventSlim stop, int ms)
    {
        if (time == TimeProvider.System) return stop.Wait(ms);
        // Not disposed: a timer firing just as the wait ends may still set it.
        var due = new ManualResetEventSlim(false);
        using (time.CreateTimer(static d => ((ManualResetEventSlim)d!).Set(), due, TimeSpan.FromMilliseconds(ms), Timeout.InfiniteTimeSpan))
            return WaitHandle.WaitAny([stop.WaitHandle, due.WaitHandle]) == 0;
    }
}

/// <summary>Message-bus ids the network client sends.</summary>
public static class NetBusMessage
{
    public const int OnConnectServerError = 8;
    public const int OnNetConnectStateChange = 9;
}

/// <summary>
/// Settings and hooks of the network client that belong to other subsystems. The game sets them once
/// at start-up, before the first use of a network singleton.
/// </summary>
public static class NetHooks
{
    private static readonly HostLocal<INetLog> s_log = new(() => LogMangerNetLog.Instance);
    public static INetLog Log { get => s_log.Value; set => s_log.Value = value; }

    private static readonly HostLocal<Action<int, object?>> s_sendBusMessage = new(() => static (id, payload) => MessageManger.SendMessage(id, payload));
    /// <summary>Message bus: (id, payload); any thread.</summary>
    public static Action<int, object?> SendBusMessage { get => s_sendBusMessage.Value; set => s_sendBusMessage.Value = value; }

    private static readonly HostLocal<Func<string>> s_deviceId = new(() => () => "");
    /// <summary>The player's stable device id (a generated id kept in stored settings, not a hardware address).</summary>
    public static Func<string> DeviceId { get => s_deviceId.Value; set => s_deviceId.Value = value; }

    private static readonly HostLocal<NetSettings> s_settings = new(() => new());
    public static NetSettings Settings { get => s_settings.Value; set => s_settings.Value = value; }

    private static readonly HostLocal<Func<NetSettings>> s_makeSettings = new(() => static () => Settings);
    /// <summary>The settings a new game manager takes; <see cref="Settings"/> unless the game reads its configuration.</summary>
    public static Func<NetSettings> MakeSettings { get => s_makeSettings.Value; set => s_makeSettings.Value = value; }
}

/// <summary>Addresses, switches and timings of the TCP client.</summary>
public sealed class NetSettings
{
    public string ServerIp { get; set; } = "127.0.0.1";
    public int ServerPort { get; set; } = 5221;

    /// <summary>Whether the heart beat runs while connected.</summary>
    public bool OpenHeartBet { get; set; }

    /// <summary>Delay every received message by <see cref="NetDealy"/> seconds.</summary>
    public bool IsTestBadNet { get; set; }
    public float NetDealy { get; set; }

    /// <summary>Retries allowed after a connect error.</summary>
    public int ReconnectMaxTimes { get; set; }

    public int HeartBetIntervalMs { get; set; } = 5000;
    public int ServerIntervalMs { get; set; } = 8000;

    /// <summary>Longest wait for a connect to complete.</summary>
    public int ConnectTimeoutMs { get; set; } = 10000;

    /// <summary>Largest data a compressed message may inflate to.</summary>
    public int MaxInflatedBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>Bytes of compressed messages inflated in one frame; the rest wait for the next frames (one message always goes).</summary>
    public int MaxInflatedBytesPerFrame { get; set; } = 2 * 1024 * 1024;

    /// <summary>Received messages waiting for delivery past which the connection is dropped with an error.</summary>
    public int MaxQueuedMessages { get; set; } = 4096;

    /// <summary>Bytes of received messages waiting for delivery past which the connection is dropped with an error.</summary>
    public int MaxQueuedBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>Longest wait for the next bytes from the server before the connection counts as lost; 0 waits for ever.</summary>
    public int ReadTimeoutMs { get; set; } = 60000;
}
