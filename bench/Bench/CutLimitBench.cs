using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace BingoHall.Bench;

/// <summary>
/// The open-file limit of the running game cut below what it holds, under a busy loop on every core: the built program
/// plays a keno draw under Xvfb on a fresh data folder; once it is up and holds its descriptor reserve, its limit is
/// cut (prlimit) to the descriptors it has open less the cut, one save is refused meanwhile (the player's folder put
/// aside until the game says it could not write, so that an error is logged while descriptors are short), the folder
/// comes back and the game is held for <see cref="HoldSeconds"/> in all, then ended by SIGTERM. A run is covered when
/// the game wrote its store again after the folder came back and ended with exit code 0. Needs the program built
/// (dotnet build src/App -c Release), Xvfb and prlimit (util-linux). "BENCH_APP" may name another build.
/// </summary>
public static class CutLimitBench
{
    /// <summary>The cuts measured, in descriptors below what the game holds.</summary>
    public static readonly int[] Cuts = [0, 8, 16, 20, 24, 28, 30, 32];

    /// <summary>Seconds from the cut to the termination signal.</summary>
    public const int HoldSeconds = 20;

    private const int SIGTERM = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private sealed record Outcome(int Code, bool SavedAfter, bool OutOfMemory, int Open, int FreeAtEnd, string Note);

    public static void Run(int runs = 3)
    {
        var app = StartupBench.FindProgram();
        if (app is null) { Console.WriteLine("cutlimit: the program is not built (dotnet build src/App -c Release)"); return; }
        if (!OperatingSystem.IsLinux() || Which("Xvfb") is null || Which("prlimit") is null)
        {
            Console.WriteLine("cutlimit: needs Linux, Xvfb and prlimit");
            return;
        }
        using var load = new BusyLoop(Environment.ProcessorCount);
        Console.WriteLine($"cutlimit: {runs} runs a cut, a busy loop on each of {Environment.ProcessorCount} cores beside the game, each cut held {HoldSeconds} s with one save refused, then SIGTERM");
        Console.WriteLine("  cut  played on, saved and quit (exit 0)   aborted (134)   other        open  fewest free at the end");
        foreach (int cut in Cuts)
        {
            var outcomes = new List<Outcome>();
            for (int i = 0; i < runs; i++) outcomes.Add(Once(app, cut));
            int covered = outcomes.Count(o => o.Code == 0 && o.SavedAfter);
            int aborted = outcomes.Count(o => o.Code == 134);
            var other = outcomes.Where(o => !(o.Code == 0 && o.SavedAfter) && o.Code != 134).Select(o => $"{o.Code}{(o.SavedAfter ? "" : " unsaved")}{(o.Note.Length > 0 ? " " + o.Note : "")}");
            string oom = outcomes.Any(o => o.OutOfMemory) ? " (\"Out of memory.\")" : "";
            Console.WriteLine($"  {cut,3}  {covered,2} of {runs,-28}  {aborted,2}{oom,-18} {string.Join(", ", other),-12} {outcomes.Max(o => o.Open),4}  {outcomes.Min(o => o.FreeAtEnd),3}");
        }
    }

    private static Outcome Once(string app, int cut)
    {
        var data = Directory.CreateTempSubdirectory("bingohall-cutlimit-").FullName;
        using var display = Xvfb.Start();
        var stderr = new StringBuilder();
        var psi = new ProcessStartInfo(app) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--data", data, "--scene", "keno:four" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment.Remove("BINGOHALL_PROBE");
        using var game = Process.Start(psi)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        string Said() { lock (stderr) return stderr.ToString(); }
        var folder = Path.Combine(data, "GameData", "AccountData", "gust");
        var store = Path.Combine(folder, "gameData.gb");
        try
        {
            if (!Until(() => File.Exists(store) && new FileInfo(store).Length > 0, 120, game))
                return new Outcome(game.HasExited ? game.ExitCode : -1, false, false, 0, 0, "not up");
            Thread.Sleep(3000); // the writer takes its reserve
            int open = Open(game.Id);
            Prlimit(game.Id, open - cut);
            var cutAt = Stopwatch.StartNew();
            Thread.Sleep(2000);
            // One save refused: a file where the player's folder belongs, until the game says it could not write.
            var aside = folder + ".aside";
            Directory.Move(folder, aside);
            File.WriteAllText(folder, "in the way");
            bool refused = Until(() => Said().Contains("could not write", StringComparison.Ordinal), 30, game);
            File.Delete(folder);
            Directory.Move(aside, folder);
            var back = DateTime.UtcNow;
            bool savedAfter = false;
            while (cutAt.Elapsed < TimeSpan.FromSeconds(HoldSeconds) && !game.HasExited)
            {
                savedAfter |= File.Exists(store) && File.GetLastWriteTimeUtc(store) > back;
                Thread.Sleep(100);
            }
            savedAfter |= File.Exists(store) && File.GetLastWriteTimeUtc(store) > back;
            int free = game.HasExited ? 0 : open - cut - Open(game.Id);
            if (!game.HasExited) Kill(game.Id, SIGTERM);
            if (!game.WaitForExit(60_000)) { game.Kill(); game.WaitForExit(); return new Outcome(-1, savedAfter, false, open, free, "hung"); }
            game.WaitForExit();
            var said = Said();
            return new Outcome(game.ExitCode, savedAfter, said.Contains("Out of memory.", StringComparison.Ordinal), open, free, refused ? "" : "no save refused");
        }
        finally
        {
            if (!game.HasExited) { game.Kill(); game.WaitForExit(); }
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static bool Until(Func<bool> done, int seconds, Process game)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (game.HasExited || clock.Elapsed > TimeSpan.FromSeconds(seconds)) return done();
            Thread.Sleep(50);
        }
        return true;
    }

    private static int Open(int pid)
    {
        try { return Directory.GetFileSystemEntries($"/proc/{pid}/fd").Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    private static void Prlimit(int pid, int limit)
    {
        var psi = new ProcessStartInfo(Which("prlimit")!) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "--pid", pid.ToString(), $"--nofile={limit}:{limit}" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("prlimit failed: " + p.StandardError.ReadToEnd());
    }

    private static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>An Xvfb server on a display number it picks free; killed when disposed.</summary>
    private sealed class Xvfb : IDisposable
    {
        private readonly Process _server;

        private Xvfb(Process server, string name) { _server = server; Name = name; }

        public string Name { get; }

        public static Xvfb Start()
        {
            var psi = new ProcessStartInfo(Which("Xvfb")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-noreset", "-nolisten", "tcp", "-screen", "0", "1600x1000x24" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var number = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
            return new Xvfb(server, ":" + number?.Trim());
        }

        public void Dispose()
        {
            try { _server.Kill(); _server.WaitForExit(10_000); } catch (InvalidOperationException) { }
            _server.Dispose();
        }
    }

    /// <summary>A thread spinning on each of as many cores, until disposed.</summary>
    private sealed class BusyLoop : IDisposable
    {
        private volatile bool _stop;
        private readonly List<Thread> _threads = new();

        public BusyLoop(int threads)
        {
            for (int i = 0; i < threads; i++)
            {
                var t = new Thread(() => { while (!_stop) { } }) { IsBackground = true, Name = "busy loop" };
                t.Start();
                _threads.Add(t);
            }
        }

        public void Dispose()
        {
            _stop = true;
            foreach (var t in _threads) t.Join();
        }
    }
}
