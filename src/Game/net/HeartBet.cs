using BingoHall.Game.Foundation;
using BingoHall.Game.ClientServerCodes;

namespace BingoHall.Game.Net;

/// <summary>
/// Sends an empty message 5 every interval while connected, on a thread of its own, and closes the
/// connection when the server has been silent longer than <see cref="serverInteval"/>, by the server clock or by
/// the local clock (which runs on when the server clock does not).
/// </summary>
public sealed class HeartBet : SingleSysObj<HeartBet>
{
    // Set by the network manager the heart beat serves (Bind); the singleton is made unbound.
    private NetworkManager network = null!;
    private ServerTime serverTime = null!;
    private INetLog log = NullNetLog.Instance;
    private readonly object threadLock = new();

    private Thread? heartBetThread;
    private ManualResetEventSlim? stopSignal;
    private long lastTimeReciveTime;
    // Local monotonic time of the last received message: silence shows even when the server clock stands still.
    private long lastHeardTimestamp;

    public int heartBetInterval = 5000;
    public int serverInteval = 8000;

    /// <summary>The beat thread's pause: waits up to the interval and is true when the stop signal was set; by default a
    /// wait on the network manager's clock. Tests replace it to step the beats one by one.</summary>
    internal Func<ManualResetEventSlim, int, bool>? Pause;

    /// <summary>The process's heart beat; the game's network manager binds it when it is made.</summary>
    public HeartBet() { }

    public HeartBet(NetworkManager network, ServerTime serverTime, INetLog log) => Bind(network, serverTime, log);

    /// <summary>Serves <paramref name="network"/> from now on; a heart beat running for another manager stops.</summary>
    internal void Bind(NetworkManager network, ServerTime serverTime, INetLog log)
    {
        if (this.network is not null && !ReferenceEquals(this.network, network)) StopHeartBet();
        this.network = network;
        this.serverTime = serverTime;
        this.log = log;
    }

    public bool IsRunning
    {
        get { lock (threadLock) return heartBetThread is { IsAlive: true }; }
    }

    public long LastTimeReciveTime => Interlocked.Read(ref lastTimeReciveTime);

    /// <summary>Every received message: the server clock and the last-heard time take its time.</summary>
    public void UpdateSeverTime(long time)
    {
        serverTime.UpdateSeverTime(time);
        Interlocked.Exchange(ref lastTimeReciveTime, time);
        Interlocked.Exchange(ref lastHeardTimestamp, network.LocalClock.GetTimestamp());
    }

    /// <summary>Milliseconds since the last whole frame or message received (or the start of the heart beat), by the local
    /// clock; bytes of a frame that never completes do not count, so a server that trickles them looks silent.</summary>
    public double SilenceMs =>
        network.LocalClock.GetElapsedTime(Math.Max(Interlocked.Read(ref lastHeardTimestamp), network.socket.LastReceiveTimestamp)).TotalMilliseconds;

    public void Start()
    {
        if (!network.Settings.OpenHeartBet) return;
        lock (threadLock)
        {
            if (heartBetThread is { IsAlive: true }) return;
            Interlocked.Exchange(ref lastTimeReciveTime, serverTime.Value);
            Interlocked.Exchange(ref lastHeardTimestamp, network.LocalClock.GetTimestamp());
            network.StaticSendStringMessage(NetMessage.HeartBet, "", -1);
            var stop = new ManualResetEventSlim(false);
            stopSignal = stop;
            int interval = heartBetInterval, silence = serverInteval;
            var time = network.LocalClock;
            var pause = Pause ?? ((signal, ms) => NetClock.Pause(time, signal, ms));
            heartBetThread = new Thread(() => Loop(stop, pause, interval, silence))
            { IsBackground = true, Priority = ThreadPriority.Highest, Name = "HeartBet" };
            heartBetThread.Start();
        }
    }

    private void Loop(ManualResetEventSlim stop, Func<ManualResetEventSlim, int, bool> pause, int interval, int silence)
    {
        try
        {
            while (!pause(stop, interval))
            {
                if (serverTime.Value - LastTimeReciveTime > silence || SilenceMs > silence)
                {
                    network.Close(true);
                    return;
                }
                if (!network.Connected || stop.IsSet) return;
                network.StaticSendStringMessage(NetMessage.HeartBet, "", -1);
            }
        }
        catch (Exception e)
        {
            log.LogException(e);
        }
    }

    /// <summary>Ends the heart beat: the thread sends nothing more and leaves at its next wake-up.</summary>
    public void StopHeartBet()
    {
        lock (threadLock)
        {
            try { stopSignal?.Set(); }
            catch (Exception e) { log.LogException(e); }
            stopSignal = null;
            heartBetThread = null;
        }
    }
}
