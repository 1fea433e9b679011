using BingoHall.Game.Foundation;

namespace BingoHall.Game.Legacy;

/// <summary>Where the legacy code's plain log lines go.</summary>
public static class LegacyLog
{
    public static Action<string> Sink { get; set; } = Util.Log;

    public static void Log(string line) => Sink(line);
}
