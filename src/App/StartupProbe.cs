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
/// the home screen up through one whole frame of input) and quits; "frames:N" quits after N frames. Both print
/// the process's peak working set on the way out.
/// </summary>
internal static class StartupProbe
{
    public const string Variable = "BINGOHALL_PROBE";

    public static void AttachIfAsked(EngineHost host)
    {
        var ask = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(ask)) return;
        if (ask == "startup")
        {
            bool homeUp = false;
            host.FrameEnded += () =>
            {
                if (Application.QuitRequested) return;
                bool up = LoadUICtrl.I is null && Bingo90LevelMapUICtrl.I is { IsActiveAndEnabled: true };
                if (homeUp && up)
                {
                    using var p = Process.GetCurrentProcess();
                    Print("startup-ms", (long)(DateTime.Now - p.StartTime).TotalMilliseconds);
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
