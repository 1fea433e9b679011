using BingoHall.Engine.Platform;
namespace BingoHall.Engine.Core;

/// <summary>The frame clock of a world; advanced by its host once per frame.</summary>
public sealed class FrameClock
{
    // Sums are kept in double: adding 1/30 s in float drifts by a frame within seconds.
    private double _time, _unscaledTime, _realTime;

    /// <summary>Scaled seconds since the host started.</summary>
    public float Time => (float)_time;
    public float DeltaTime { get; private set; }
    public float UnscaledTime => (float)_unscaledTime;
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since the start, at full precision.</summary>
    public double TimeAsDouble => _time;

    /// <summary>Seconds of real (or, headless, simulated) time since the host started; unlike the frame times, a long
    /// frame counts here in full.</summary>
    public double RealtimeSinceStartup => _realTime;

    /// <summary>Seconds of real time the last frame took (its step when the host gives none).</summary>
    public double RealDeltaTime { get; private set; }

    public void Advance(float unscaledDelta) => Advance(unscaledDelta, unscaledDelta);

    /// <summary>Advances by a frame step and by the real time the frame took, which may be longer than the step.</summary>
    public void Advance(float unscaledDelta, double realDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        if (!(realDelta >= unscaledDelta)) realDelta = unscaledDelta;
        RealDeltaTime = realDelta;
        _realTime += realDelta;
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
    private static readonly HostLocal<Func<DateTime>?> s_source = new();

    public static DateTime Now => s_source.Value?.Invoke() ?? DateTime.Now;

    public static DateTime UtcNow => s_source.Value is null ? DateTime.UtcNow : s_source.Value().ToUniversalTime();

    /// <summary>Replaces the source (null restores the system clock).</summary>
    public static void SetSource(Func<DateTime>? source) => s_source.Value = source;

    /// <summary>A fixed, settable time for tests.</summary>
    public static void Set(DateTime now) => s_source.Value = () => now;
}
