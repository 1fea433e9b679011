using System.Diagnostics;
using System.Globalization;
using BingoHall.Game.Games.Bingo90;
using BingoHall.Game.Shell;
using BingoHall.Engine.Hosting;
using BingoHall.Engine.Platform;

namespace BingoHall.App;

/// <summary>
/// Measurements for the benchmarks, asked for through the environment variable "BINGOHALL_PROBE":
/// "startup" prints the time from process start until the home screen takes input (the loading screen gone and
/// the home screen up through one whole frame of input) and quits, with the times of the steps on the way
/// ("phase-NAME-ms", from process start); "frames:N" quits after N frames. Both print the process's peak working
/// set on the way out.
/// </summary>
internal static class StartupProbe
{
    public const string Variable = "BINGOHALL_PROBE";

    private static readonly bool s_startup = Environment.GetEnvironmentVariable(Variable) == "startup";
    private static DateTime s_processStart;

    /// <summary>Milliseconds since the process started.</summary>
    private static long SinceStart()
    {
        if (s_processStart == default)
        {
            using var p = Process.GetCurrentProcess();
            s_processStart = p.StartTime;
        }
        return (long)(DateTime.Now - s_processStart).TotalMilliseconds;
    }

    /// <summary>Under the start-up probe, prints when the step <paramref name="name"/> was reached.</summary>
    public static void Phase(string name)
    {
        if (s_startup) Print("phase-" + name + "-ms", SinceStart());
    }

    public static void AttachIfAsked(EngineHost host)
    {
        var ask = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(ask)) return;
        if (ask == "startup")
        {
            bool homeUp = false, loadingSeen = false, loadingGone = false, homeSeen = false;
            int frame = 0;
            host.FrameEnded += () =>
            {
                if (Application.QuitRequested) return;
                frame++;
                if (frame is 1 or 2 or 3) Phase("frame" + frame.ToString(CultureInfo.InvariantCulture));
                bool loading = LoadUICtrl.I is not null;
                if (loading && !loadingSeen) { loadingSeen = true; Phase("loading-shown"); }
                if (loadingSeen && !loading && !loadingGone) { loadingGone = true; Phase("loading-ended"); }
                bool home = Bingo90LevelMapUICtrl.I is { IsActiveAndEnabled: true };
                if (home && !homeSeen) { homeSeen = true; Phase("home-started"); }
                bool up = !loading && home;
                if (homeUp && up)
                {
                    Phase("home-input");
                    Print("startup-frames", frame);
                    Print("startup-ms", SinceStart());
                    Quit();
                }
                homeUp = up;
            };
        }
        else if (ask.StartsWith("frames:", StringComparison.Ordinal) && int.TryParse(ask[7..], CultureInfo.InvariantCulture, out int frames))
        {
            int n = 0;
            host.FrameEnded += () =>
            {
                if (++n == frames) Quit();
            };
        }
    }

    private static void Quit()
    {
        using var p = Process.GetCurrentProcess();
        Print("peak-working-set-bytes", p.PeakWorkingSet64);
        var gc = GC.GetGCMemoryInfo();
        Print("managed-heap-bytes", gc.HeapSizeBytes);
        Print("managed-committed-bytes", gc.TotalCommittedBytes);
        Application.Quit();
    }

    private static void Print(string what, long value) => Console.WriteLine(what + " " + value.ToString(CultureInfo.InvariantCulture));
}
