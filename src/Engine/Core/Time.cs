namespace BingoHall.Engine.Core;

/// <summary>The frame clock of a world; advanced by its host once per frame.</summary>
public sealed class FrameClock
{
    // Sums are kept in double: adding 1/30 s in float drifts by a frame within seconds.
    private double _time, _unscaledTime;

    /// <summary>Scaled seconds since the host started.</summary>
    public float Time => (float)_time;
    public float DeltaTime { get; private set; }
    public float UnscaledTime => (float)_unscaledTime;
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since the start, at full precision.</summary>
    public double TimeAsDouble => _time;

    /// <summary>Seconds of real (or, headless, simulated) time since the host started.</summary>
    public double RealtimeSinceStartup => _unscaledTime;

    public void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        UnscaledDeltaTime = unscaledDelta;
        _unscaledTime += unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        _time += (double)unscaledDelta * TimeScale;
        FrameCount++;
    }
}

/// <summary>Frame time of the current world.</summary>
public static class Time
{
    private static FrameClock C => World.Current.Clock;

    /// <summary>Scaled seconds since the host started.</summary>
    public static float Seconds => C.Time;
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledTime => C.UnscaledTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static int FrameCount => C.FrameCount;
    public static float RealtimeSinceStartup => (float)C.RealtimeSinceStartup;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
}

/// <summary>The one source of the date and time of day. Tests set it; nothing else reads the wall clock.</summary>
public static class Clock
{
    private static Func<DateTime>? s_source;

    public static DateTime Now => s_source?.Invoke() ?? DateTime.Now;

    public static DateTime UtcNow => s_source is null ? DateTime.UtcNow : s_source().ToUniversalTime();

    /// <summary>Replaces the source (null restores the system clock).</summary>
    public static void SetSource(Func<DateTime>? source) => s_source = source;

    /// <summary>A fixed, settable time for tests.</summary>
    public static void Set(DateTime now) => s_source = () => now;
}
