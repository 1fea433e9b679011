using BingoHall.Engine.Core;
namespace BingoHall.Game.ClientServerLib;

/// <summary>Unix-millisecond time and calendar-day comparison. Every read of the current date goes through <see cref="UtcNowSource"/>.</summary>
public static class TimeHelper
{
    /// <summary>1970-01-01 00:00:00 UTC in ticks.</summary>
    public static readonly long epoch = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;

    static Func<DateTime> _utcNowSource = static () => Clock.UtcNow;

    /// <summary>The one source of the current instant. Tests and the host may point it elsewhere;
    /// setting null restores the engine clock (<see cref="Clock"/>, the one date source of the game). A value of kind Local is converted to UTC, other kinds are taken as UTC.</summary>
    public static Func<DateTime> UtcNowSource
    {
        get => _utcNowSource;
        set => _utcNowSource = value ?? (static () => Clock.UtcNow);
    }

    /// <summary>The current instant, of kind UTC.</summary>
    public static DateTime UtcNow
    {
        get
        {
            var t = _utcNowSource();
            return t.Kind switch
            {
                DateTimeKind.Local => t.ToUniversalTime(),
                DateTimeKind.Utc => t,
                _ => DateTime.SpecifyKind(t, DateTimeKind.Utc),
            };
        }
    }

    /// <summary>The current instant in the device's local time zone.</summary>
    public static DateTime Now => UtcNow.ToLocalTime();

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC.</summary>
    public static long NowMillisecond() => (UtcNow.Ticks - epoch) / 10000;

    /// <summary>The UTC instant <paramref name="ms"/> milliseconds after 1970-01-01 00:00 UTC.</summary>
    public static DateTime MSToDateTime(long ms) => new(epoch + ms * 10000, DateTimeKind.Utc);

    /// <summary>True when both instants fall on the same calendar day of the local time zone.</summary>
    public static bool IsSameDay(DateTime time1, DateTime time2)
    {
        var a = ToLocal(time1);
        var b = ToLocal(time2);
        return a.Year == b.Year && a.Month == b.Month && a.Day == b.Day;
    }

    static DateTime ToLocal(DateTime t) => t.Kind == DateTimeKind.Local
        ? t
        : DateTime.SpecifyKind(t, DateTimeKind.Utc).ToLocalTime();
}
