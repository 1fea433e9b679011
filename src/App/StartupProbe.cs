using System.Diagnostics;
using System.Globalization;
using BingoHall.Game.Games.Bingo90;
using BingoHall.Game.Shell;
using BingoHall.Engine.Hosting;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Raylib;
using BingoHall.Game.UI;

namespace BingoHall.App;

/// <summary>
/// Measurements for the benchmarks, asked for through the environment variable "BINGOHALL_PROBE":
/// "startup" prints the time from process start until the home screen takes input (the loading screen gone and
/// the home screen up through one whole frame of input) and quits, with the times of the steps on the way
/// ("phase-NAME-ms", from process start); "frames:N" quits after N frames. Both print the process's peak working
/// set on the way out, and the resident memory by kind (<see cref="MemoryMap"/>). "frames:N,textures" also lists the textures the renderer held at the frame when they took the
/// most bytes, one "held-texture" line each with tab-separated fields; with "textures" or "hold" the program then
/// prints "holding PID" and waits for a line on standard input before quitting, so that a tool may look into it.
/// "frames:N,dump" writes the Raylib calls of frame 2N/3 (or the first after it that redraws no layer) to the file named
/// by "BINGOHALL_DUMP" and lists the textures held then, for a program that plays them without the game.
/// </summary>
internal static class StartupProbe
{
    public const string Variable = "BINGOHALL_PROBE";

    /// <summary>Where "frames:N,dump" writes the logged frame.</summary>
    public const string DumpVariable = "BINGOHALL_DUMP";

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
        else if (ask.StartsWith("frames:", StringComparison.Ordinal))
        {
            var parts = ask[7..].Split(',');
            if (!int.TryParse(parts[0], CultureInfo.InvariantCulture, out int frames)) return;
            bool textures = parts.Contains("textures"), hold = textures || parts.Contains("hold");
            var renderer = host.Renderer as RaylibRenderer;
            string? dump = parts.Contains("dump") ? Environment.GetEnvironmentVariable(DumpVariable) : null;
            if (textures && renderer is not null) renderer.OwnerOf = () => UIManager.Instance.GetNowUI()?.assetName ?? "";
            int n = 0, peakFrame = 0, dumpFrame = frames * 2 / 3, layerRenders = 0;
            long peakBytes = -1;
            List<HeldTexture>? peak = null;
            var log = dump is not null ? new RaylibCallLog() : null;
            host.FrameEnded += () =>
            {
                ++n;
                if (textures && renderer is not null)
                {
                    var held = renderer.HeldTextures();
                    long bytes = held.Sum(t => t.GpuBytes);
                    if (bytes > peakBytes) (peakBytes, peak, peakFrame) = (bytes, held, n);
                }
                // FrameEnded comes before drawing: the frame after this one is logged, and logged again while the
                // logged frame redrew a layer (the log does not say which draws went into layers).
                if (log is not null && n >= dumpFrame)
                {
                    if (n == dumpFrame) renderer!.CallLog = log;
                    else if (host.UI.LayerRenders != layerRenders && n < frames) log.Clear();
                    else
                    {
                        renderer!.CallLog = null;
                        log.Save(dump!);
                        Print("dump-frame", n - 1);
                        // The textures held while the logged frame was drawn, one "held-texture" line each.
                        ListTextures(renderer.HeldTextures(), n - 1);
                        log = null;
                    }
                    layerRenders = host.UI.LayerRenders;
                }
                if (n != frames) return;
                if (peak is not null) ListTextures(peak, peakFrame);
                if (hold)
                {
                    Console.WriteLine("holding " + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
                    Console.Out.Flush();
                    Console.In.ReadLine();
                }
                Quit();
            };
        }
    }

    private static void ListTextures(List<HeldTexture> held, int frame)
    {
        Print("textures-peak-frame", frame);
        foreach (var t in held)
            Console.WriteLine(string.Join('\t', "held-texture", t.Kind, t.Name, t.Owner, t.Width.ToString(CultureInfo.InvariantCulture),
                t.Height.ToString(CultureInfo.InvariantCulture), t.Format, t.GpuBytes.ToString(CultureInfo.InvariantCulture), t.CpuBytes.ToString(CultureInfo.InvariantCulture),
                t.MaxScale.ToString("0.###", CultureInfo.InvariantCulture), t.GlId.ToString(CultureInfo.InvariantCulture)));
    }

    private static void Quit()
    {
        using var p = Process.GetCurrentProcess();
        Print("peak-working-set-bytes", p.PeakWorkingSet64);
        var gc = GC.GetGCMemoryInfo();
        Print("managed-heap-bytes", gc.HeapSizeBytes);
        Print("managed-committed-bytes", gc.TotalCommittedBytes);
        foreach (var (kind, bytes) in MemoryMap.Resident()) Print("rss-" + kind + "-bytes", bytes);
        Application.Quit();
    }

    private static void Print(string what, long value) => Console.WriteLine(what + " " + value.ToString(CultureInfo.InvariantCulture));
}
