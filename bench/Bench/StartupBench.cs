using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace BingoHall.Bench;

/// <summary>
/// Start-up and memory of the real program in a window (under Xvfb when there is no display): the time from
/// process start until the home screen takes input, median of 10 first launches with the default simulated ad
/// network; and the peak working set during a 12-ticket Bingo 90 round against a bare Raylib window and the floor of
/// <see cref="MemoryFloor"/> (a program without the game drawing the round's textures and frame) on the same machine,
/// with the game's own share over the floor, as the memory benchmark gives it. Needs the program built:
/// dotnet build src/App -c Release.
/// Goal: start-up under 1.0 s.
/// </summary>
public static class StartupBench
{
    private const int Runs = 10;
    private const int RoundFrames = 900;

    public static void Run()
    {
        var app = FindProgram();
        if (app is null)
        {
            Console.WriteLine("startup: the program is not built (dotnet build src/App -c Release)");
            return;
        }
        var times = new List<double>();
        var peaks = new List<long>();
        var phases = new Dictionary<string, List<double>>();
        var phaseOrder = new List<string>();
        for (int i = 0; i < Runs; i++)
        {
            var result = Launch(app, [], "startup");
            if (result.TryGetValue("startup-ms", out long ms)) times.Add(ms);
            if (result.TryGetValue("peak-working-set-bytes", out long peak)) peaks.Add(peak);
            foreach (var (key, value) in result)
            {
                if (!key.StartsWith("phase-", StringComparison.Ordinal)) continue;
                if (!phases.TryGetValue(key, out var list)) { phases[key] = list = new(); phaseOrder.Add(key); }
                list.Add(value);
            }
        }
        if (times.Count == 0)
        {
            Console.WriteLine("startup: the program reported nothing (is Xvfb installed?)");
            return;
        }
        times.Sort();
        Console.WriteLine(FormattableString.Invariant(
            $"startup to the home screen taking input: median {Median(times) / 1000:F2} s over {times.Count} runs (min {times[0] / 1000:F2}, max {times[^1] / 1000:F2}; goal < 1.00 s); peak working set {Median(peaks.Select(p => (double)p).ToList()) / 1e6:F0} MB"));

        PrintPhases(phases, phaseOrder);

        var round = Launch(app, ["--scene", "bingo90:12"], "frames:" + RoundFrames);
        var self = Environment.ProcessPath!;
        string frames = RoundFrames.ToString(CultureInfo.InvariantCulture);
        string[] Self(params string[] a) => Path.GetFileNameWithoutExtension(self) == "dotnet" ? [typeof(StartupBench).Assembly.Location, .. a] : a;
        var bare = Launch(self, Self("bare-window", frames), null);
        if (!round.TryGetValue("peak-working-set-bytes", out long game) || !bare.TryGetValue("peak-working-set-bytes", out long window))
        {
            Console.WriteLine("memory: a run reported nothing");
            return;
        }
        Console.WriteLine(FormattableString.Invariant(
            $"peak working set, 12-ticket round: {game / 1e6:F0} MB; bare Raylib window: {window / 1e6:F0} MB; difference {(game - window) / 1e6:F0} MB"));
        // What of the difference drawing the round costs any program, and what is the game's own.
        var floorDir = Path.Combine(Path.GetTempPath(), "bingohall-floor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(floorDir);
        try
        {
            var low = MemoryFloor.Record(app, RoundFrames, floorDir) ? Launch(self, Self("floor-window", floorDir, frames), null) : [];
            if (low.TryGetValue("peak-working-set-bytes", out long floor))
                Console.WriteLine(FormattableString.Invariant(
                    $"  of the difference: drawing the round's textures and frame without the game {(floor - window) / 1e6:F0} MB (floor {floor / 1e6:F0} MB), the game's own {(game - floor) / 1e6:F0} MB"));
            else Console.WriteLine("  floor: the round's frame could not be recorded");
        }
        finally
        {
            try { Directory.Delete(floorDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The child of the memory comparison: a window that only clears, for as many frames as the round.</summary>
    public static void BareWindow(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(1334, 750, "bare");
        Raylib.SetTargetFPS(60);
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(10, 15, 38, 255));
            Raylib.EndDrawing();
        }
        using var p = Process.GetCurrentProcess();
        Console.WriteLine("peak-working-set-bytes " + p.PeakWorkingSet64.ToString(CultureInfo.InvariantCulture));
        Raylib.CloseWindow();
    }

    /// <summary>The steps on the way, by their median time from process start, and the median of each step's share.</summary>
    private static void PrintPhases(Dictionary<string, List<double>> phases, List<string> order)
    {
        if (phases.Count == 0) return;
        var steps = order.Select(k => (name: k["phase-".Length..^"-ms".Length], at: Median(phases[k]))).OrderBy(p => p.at).ToList();
        Console.WriteLine("  step                 from start   step");
        double last = 0;
        foreach (var (name, at) in steps)
        {
            Console.WriteLine(FormattableString.Invariant($"  {name,-20} {at,8:F0} ms {at - last,6:F0} ms"));
            last = at;
        }
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var s = values.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>The built program; the environment variable "BENCH_APP" may name another build to compare.</summary>
    internal static string? FindProgram()
    {
        if (Environment.GetEnvironmentVariable("BENCH_APP") is { Length: > 0 } other) return File.Exists(other) ? other : null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var bin = Path.Combine(dir.FullName, "src", "App", "bin", "Release", "net10.0");
            var exe = Path.Combine(bin, OperatingSystem.IsWindows() ? "BingoHall.exe" : "BingoHall");
            if (File.Exists(exe)) return exe;
        }
        return null;
    }

    /// <summary>Runs a program once on a fresh data folder and reads the "name value" lines it prints.</summary>
    private static Dictionary<string, long> Launch(string exe, string[] args, string? probe)
    {
        var data = Path.Combine(Path.GetTempPath(), "bingohall-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            bool needDisplay = OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            var psi = new ProcessStartInfo(needDisplay ? "xvfb-run" : exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (needDisplay)
            {
                foreach (var a in new[] { "-a", "-s", "-screen 0 1600x1000x24", exe }) psi.ArgumentList.Add(a);
            }
            if (exe != Environment.ProcessPath) { psi.ArgumentList.Add("--data"); psi.ArgumentList.Add(data); }
            foreach (var a in args) psi.ArgumentList.Add(a);
            if (probe is not null) psi.Environment["BINGOHALL_PROBE"] = probe;
            psi.Environment["BINGOHALL_DATA"] = data;
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var result = new Dictionary<string, long>();
            for (string? line; (line = p.StandardOutput.ReadLine()) is not null;)
            {
                var parts = line.Split(' ');
                if (parts.Length == 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long v)) result[parts[0]] = v;
            }
            if (!p.WaitForExit(120_000)) p.Kill(entireProcessTree: true);
            return result;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
