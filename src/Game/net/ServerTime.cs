using BingoHall.Game.Foundation;
using BingoHall.Game.ClientServerLib;

namespace BingoHall.Game.Net;

/// <summary>The server's clock in milliseconds since 1970-01-01 UTC; 0 until a message sets it.</summary>
public sealed class ServerTime : SingleSysObj<ServerTime>
{
    private readonly object lockObj = new();
    private long longTime;
    private int threadFrame;
    private Thread? clockThread;
    private ManualResetEventSlim? clockStop;
    private readonly TimeProvider time;

    public ServerTime() : this(null) { }

    /// <param name="time">The clock the clock thread steps by; the system's when not given.</param>
    public ServerTime(TimeProvider? time) => this.time = time ?? TimeProvider.System;

    public static long LongTime => Instance.Value;
    public static DateTime UtcNow => TimeHelper.MSToDateTime(LongTime);

    public long Value
    {
        get { lock (lockObj) return longTime; }
    }

    public void UpdateSeverTime(long ms)
    {
        lock (lockObj) longTime = ms;
    }

    /// <summary>Sets the clock from a date; a date not marked UTC is taken as local time.</summary>
    public void UpdateSeverTime(DateTime date)
    {
        var utc = date.Kind == DateTimeKind.Utc ? date : DateTime.SpecifyKind(date, DateTimeKind.Local).ToUniversalTime();
        UpdateSeverTime(new DateTimeOffset(utc).ToUnixTimeMilliseconds());
    }

    /// <summary>Starts the clock thread, advancing the clock by <paramref name="threadFrame"/> ms every as many ms.</summary>
    public void OutInit(int threadFrame)
    {
        StopClock();
        this.threadFrame = threadFrame;
        var stop = new ManualResetEventSlim(false);
        clockStop = stop;
        clockThread = new Thread(() =>
        {
            while (!stop.IsSet)
            {
                lock (lockObj) longTime += this.threadFrame;
                if (NetClock.Pause(time, stop, this.threadFrame)) break;
            }
        })
        { IsBackground = true, Priority = ThreadPriority.Highest, Name = "ServerTime" };
        clockThread.Start();
    }

    /// <summary>Stops the clock thread, if one runs.</summary>
    public void StopClock()
    {
        clockStop?.Set();
        clockThread?.Join(1000);
        clockThread = null;
        clockStop = null;
    }
}
