/*
 * Opens four game screens in turn, each in a HeadlessHost of its own, and passes each to
 * FrameBench.Report for the same number of frames.
 */
using BingoHall.Game;

namespace BingoHall.Bench;

/// <summary>Frame cost and managed bytes per frame of the game's screens, headless, once they are up.</summary>
public static class ScreenBench
{
    public static void Run(int frames = 600)
    {
        Measure("home screen", host => Bingo90HomeScenes.Build("home"), frames);
        Measure("lobby", host => LobbyScene.Build(), frames);
        Measure("keno, one card, drawing", host => KenoScene.Run(host, "one"), frames);
        Measure("scratch card, mode 1", host => LotteryScene.Run(host, "mode1"), frames);
    }

    private static void Measure(string name, Action<HeadlessHost> build, int frames)
    {
        using var host = new HeadlessHost();
        build(host);
        // BENCH_PROBE must equal the whole name, such as "lobby"; only that screen goes to
        // AllocProbe instead of the timing.
        if (Environment.GetEnvironmentVariable("BENCH_PROBE") == name) { AllocProbe.Run(host, 90); return; }
        FrameBench.Report(name, host, frames);
    }
}
