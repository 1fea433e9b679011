using System.Diagnostics;
using System.Globalization;
using BingoHall.Engine.Raylib;

namespace BingoHall.Bench;

/// <summary>
/// Peak memory of the real program in a window (under Xvfb when there is no display): the peak working set while
/// a 12-ticket Bingo 90 round is called, against a bare Raylib window that only clears for as many frames, both
/// started fresh a few times in turn; prints each run and the medians. Needs the program built:
/// dotnet build src/App -c Release. It also measures a floor
/// (<see cref="MemoryFloor"/>): how much of the difference drawing the round's textures and frames costs by itself. With "--textures" it runs the
/// round once instead and lists the textures the renderer held at the frame when they took the most bytes, and the
/// engine textures (pixel buffers) alive on the managed heap at the end.
/// </summary>
public static class MemoryBench
{
    private const int Runs = 3;
    private const int RoundFrames = 900;

    public static void Run(string[] args)
    {
        var app = StartupBench.FindProgram();
        if (app is null)
        {
            Console.WriteLine("memory: the program is not built (dotnet build src/App -c Release)");
            return;
        }
        if (args.Contains("--textures"))
        {
            TextureInventory.Run(app, RoundFrames);
            return;
        }
        var self = Environment.ProcessPath!;
        string frames = RoundFrames.ToString(CultureInfo.InvariantCulture);
        string[] Self(params string[] a) => Path.GetFileNameWithoutExtension(self) == "dotnet" ? [typeof(MemoryBench).Assembly.Location, .. a] : a;
        var floorDir = Path.Combine(Path.GetTempPath(), "bingohall-floor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(floorDir);
        try
        {
            bool floor = MemoryFloor.Record(app, RoundFrames, floorDir);
            var games = new List<long>();
            var floors = new List<long>();
            var bares = new List<long>();
            var roundKinds = new List<Dictionary<string, long>>();
            var floorKinds = new List<Dictionary<string, long>>();
            Console.WriteLine("memory: peak working set, 12-ticket round (scene bingo90:12, " + frames + " frames) against a bare window;");
            Console.WriteLine("  floor: a program without the game holding the round's textures and playing one of its frames, as often");
            Console.WriteLine("  run   round MB   managed heap / committed MB at the end   floor MB   bare window MB   difference MB");
            for (int i = 0; i < Runs; i++)
            {
                var round = Launch(app, ["--data", "", "--scene", "bingo90:12"], "frames:" + frames);
                var low = floor ? Launch(self, Self("floor-window", floorDir, frames), null) : [];
                var bare = Launch(self, Self("bare-window", frames), null);
                if (!round.TryGetValue("peak-working-set-bytes", out long game) || !bare.TryGetValue("peak-working-set-bytes", out long window))
                {
                    Console.WriteLine("memory: a run reported nothing (is Xvfb installed?)");
                    return;
                }
                games.Add(game);
                bares.Add(window);
                long f = low.GetValueOrDefault("peak-working-set-bytes");
                if (f > 0) floors.Add(f);
                roundKinds.Add(round);
                if (f > 0) floorKinds.Add(low);
                Console.WriteLine(FormattableString.Invariant(
                    $"  {i + 1,3}   {game / 1e6,8:F0}   {round.GetValueOrDefault("managed-heap-bytes") / 1e6,16:F0} / {round.GetValueOrDefault("managed-committed-bytes") / 1e6,-19:F0}   {(f > 0 ? (f / 1e6).ToString("F0", CultureInfo.InvariantCulture) : "-"),8}   {window / 1e6,14:F0}   {(game - window) / 1e6,13:F0}"));
            }
            long g = Median(games), b = Median(bares);
            Console.WriteLine(FormattableString.Invariant(
                $"peak working set, 12-ticket round: median {g / 1e6:F0} MB; bare Raylib window: median {b / 1e6:F0} MB; difference {(g - b) / 1e6:F0} MB"));
            if (floors.Count > 0)
            {
                long fl = Median(floors);
                Console.WriteLine(FormattableString.Invariant(
                    $"  of the difference: drawing the round's textures and frame without the game {(fl - b) / 1e6:F0} MB (floor median {fl / 1e6:F0} MB), the game's own {(g - fl) / 1e6:F0} MB"));
            }
            else Console.WriteLine("  floor: the round's frame could not be recorded");
            if (floorKinds.Count > 0) PrintKinds(roundKinds, floorKinds);
        }
        finally
        {
            try { Directory.Delete(floorDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The round's and the floor's resident memory at the end by kind (<see cref="MemoryMap"/>), medians of the runs,
    /// and the game's own share of each: what the game's share is made of.
    /// </summary>
    private static void PrintKinds(List<Dictionary<string, long>> round, List<Dictionary<string, long>> floor)
    {
        Console.WriteLine("  resident at the end by kind (medians, MB)   round   floor   game's own");
        long total = 0;
        foreach (var kind in MemoryMap.Kinds)
        {
            string key = "rss-" + kind + "-bytes";
            long r = Median(round.Select(d => d.GetValueOrDefault(key)).ToList()), f = Median(floor.Select(d => d.GetValueOrDefault(key)).ToList());
            total += r - f;
            Console.WriteLine(FormattableString.Invariant($"    {kind,-40} {r / 1e6,6:F1}  {f / 1e6,6:F1}  {(r - f) / 1e6,10:F1}"));
        }
        Console.WriteLine(FormattableString.Invariant($"    {"all",-40} {"",6}  {"",6}  {total / 1e6,10:F1}"));
    }

    private static long Median(List<long> values)
    {
        var s = values.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>
    /// Runs a program once and reads the "name value" lines it prints; an empty argument after "--data" becomes a
    /// fresh data folder, removed afterwards.
    /// </summary>
    private static Dictionary<string, long> Launch(string exe, string[] args, string? probe) => Launch(exe, args, probe, null);

    /// <summary>
    /// <see cref="Launch(string, string[], string?)"/>, handing every line the program prints to
    /// <paramref name="onLine"/> with the program's standard input.
    /// </summary>
    internal static Dictionary<string, long> Launch(string exe, string[] args, string? probe, Action<string, Process>? onLine)
    {
        var data = Path.Combine(Path.GetTempPath(), "bingohall-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            bool needDisplay = OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            var psi = new ProcessStartInfo(needDisplay ? "xvfb-run" : exe)
            {
                RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = onLine is not null, UseShellExecute = false,
            };
            if (needDisplay)
                foreach (var a in new[] { "-a", "-s", "-screen 0 1600x1000x24", exe }) psi.ArgumentList.Add(a);
            for (int i = 0; i < args.Length; i++)
                psi.ArgumentList.Add(args[i].Length == 0 && i > 0 && args[i - 1] == "--data" ? data : args[i]);
            if (probe is not null) psi.Environment["BINGOHALL_PROBE"] = probe;
            psi.Environment["BINGOHALL_DATA"] = data;
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var result = new Dictionary<string, long>();
            for (string? line; (line = p.StandardOutput.ReadLine()) is not null;)
            {
                onLine?.Invoke(line, p);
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
