using BingoHall.Engine.Platform;
using BingoHall.Game.Foundation;

namespace BingoHall.Game.Legacy;

/// <summary>Where the legacy code's plain log lines go.</summary>
public static class LegacyLog
{
    private static readonly HostLocal<Action<string>> s_sink = new(() => Util.Log);
    public static Action<string> Sink { get => s_sink.Value; set => s_sink.Value = value; }

    public static void Log(string line) => Sink(line);
}
