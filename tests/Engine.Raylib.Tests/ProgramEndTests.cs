using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace BingoHall.Engine.Raylib.Tests;

/// <summary>Why a test that starts the built program under a virtual X display cannot run here; null when it can.</summary>
internal static class ProgramTestSkip
{
    public static string? Reason =>
        !OperatingSystem.IsLinux() ? "the program is run under Xvfb on Linux only"
        : VirtualDisplay.Server is null ? "Xvfb is not installed"
        : null;
}

/// <summary>A test that starts the built program under a virtual X display; skipped where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute() => Skip = ProgramTestSkip.Reason;
}

/// <summary>A table of runs of the built program under a virtual X display; skipped where Xvfb is not installed.</summary>
public sealed class XvfbTheoryAttribute : RowSkippingTheoryAttribute
{
    public XvfbTheoryAttribute() => Skip = ProgramTestSkip.Reason;
}

/// <summary>A run of the built program under a lowered open-file limit; skipped where Xvfb or prlimit is missing.</summary>
public sealed class PrlimitFactAttribute : FactAttribute
{
    public PrlimitFactAttribute() => Skip = LimitedParent.SkipReason;
}

internal static class Tool
{
    /// <summary>The full path of a program on PATH; null when there is none.</summary>
    public static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}

/// <summary>An Xvfb server of the test's own, on a display number the server picks free; killed when disposed.</summary>
public sealed class VirtualDisplay : IDisposable
{
    public static string? Server { get; } = Tool.Find("Xvfb");

    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The value of DISPLAY that reaches it.</summary>
    public string Name { get; }

    public static async Task<VirtualDisplay> StartAsync(TimeSpan bound)
    {
        // -displayfd: the server takes a free number and writes it once it accepts clients; -noreset: it stays up when
        // its last client leaves.
        var start = new ProcessStartInfo(Server!)
        {
            ArgumentList = { "-displayfd", "1", "-noreset", "-nolisten", "tcp", "-screen", "0", "1600x1000x24" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var server = Process.Start(start)!;
        _ = server.StandardError.ReadToEndAsync();
        try
        {
            var number = await server.StandardOutput.ReadLineAsync().WaitAsync(bound);
            if (string.IsNullOrWhiteSpace(number)) throw new InvalidOperationException("Xvfb ended without a display");
            return new VirtualDisplay(server, ":" + number.Trim());
        }
        catch
        {
            Stop(server);
            throw;
        }
    }

    /// <summary>Ends the server at once, as a crash would.</summary>
    public void Kill() => Stop(_server);

    private static void Stop(Process server)
    {
        try
        {
            server.Kill();
            server.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { } // already gone
    }

    public void Dispose()
    {
        Kill();
        _server.Dispose();
    }
}

/// <summary>
/// The built program (src/App, built with this project in the tests' configuration) run as its own process, ended by
/// each of the ways a player's session ends besides the window's close: termination signals, the display server going
/// away, and no display or an unreachable one at the start; a start it refuses, ended by a signal; a last save the disk
/// refuses; an open-file limit too low to run.
/// </summary>
public sealed class ProgramEndTests
{
    // Generous: the suite runs under a busy loop on every core.
    internal static readonly TimeSpan Up = TimeSpan.FromSeconds(120), Exit = TimeSpan.FromSeconds(60);

    private const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;

    // A round of keno run into the middle of its draw: a quit settles it (every ball left is drawn and the result saved),
    // so what the quit saves differs from anything on disk before it.
    internal static readonly string[] KenoInPlay = ["--scene", "keno:four"];

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private static string Program()
    {
        // tests/Engine.Raylib.Tests/bin/<configuration>/<framework>/; the project builds src/App beside it.
        var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string configuration = framework.Parent!.Name;
        var root = framework;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "BingoHall.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var program = Path.Combine(root!.FullName, "src", "App", "bin", configuration, framework.Name, "BingoHall.dll");
        Assert.True(File.Exists(program), $"the program is not built: {program}");
        return program;
    }

    internal sealed class Run : IDisposable
    {
        private readonly Process _process;
        private readonly StringBuilder _stderr = new();
        private readonly Task<string> _stdout;
        private readonly Task _stderrRead;
        private readonly bool _ownsDataRoot;

        public string DataRoot { get; }

        /// <param name="display">DISPLAY, or null for none.</param>
        /// <param name="dataRoot">The data folder; a fresh one of the run's own when null.</param>
        /// <param name="before">A program that starts the game, with its arguments (a limit put on it).</param>
        public Run(string? display, string[]? args = null, string? dataRoot = null, string[]? before = null)
        {
            _ownsDataRoot = dataRoot is null;
            DataRoot = dataRoot ?? Directory.CreateTempSubdirectory("bh-program-").FullName;
            // Every signal at its default, as a player's shell starts the program: a test run that a script put in the
            // background ignores SIGINT, and a child keeps what its parent ignores.
            var start = new ProcessStartInfo("/usr/bin/env") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add("--default-signal");
            foreach (var a in before ?? []) start.ArgumentList.Add(a);
            start.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
            start.ArgumentList.Add(Program());
            start.ArgumentList.Add("--data");
            start.ArgumentList.Add(DataRoot);
            foreach (var a in args ?? []) start.ArgumentList.Add(a);
            start.Environment.Remove("BINGOHALL_PROBE");
            if (display is null) start.Environment.Remove("DISPLAY");
            else start.Environment["DISPLAY"] = display;
            _process = Process.Start(start)!;
            _stdout = _process.StandardOutput.ReadToEndAsync();
            _stderrRead = Task.Run(async () =>
            {
                while (await _process.StandardError.ReadLineAsync() is { } line)
                    lock (_stderr) _stderr.AppendLine(line);
            });
        }

        public string Stderr
        {
            get { lock (_stderr) return _stderr.ToString(); }
        }

        /// <summary>The account store of the data root.</summary>
        public string StorePath => Path.Combine(DataRoot, "GameData", "AccountData", "gust", "gameData.gb");

        private bool StoreWritten => File.Exists(StorePath) && new FileInfo(StorePath).Length > 0;

        // The termination signals are watched once the kernel counts a handler of SIGHUP, the last one the game takes
        // (the runtime has none of its own for it).
        private bool SignalsWatched
        {
            get
            {
                try
                {
                    foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
                        if (line.StartsWith("SigCgt:", StringComparison.Ordinal))
                            return (Convert.ToUInt64(line["SigCgt:".Length..].Trim(), 16) & (1UL << (SIGHUP - 1))) != 0;
                }
                catch (IOException) { } // ended
                return false;
            }
        }

        /// <summary>Waits until <paramref name="done"/> holds; fails when the program ends first or it takes longer than <see cref="Up"/>.</summary>
        public async Task UntilAsync(Func<bool> done, string what)
        {
            var clock = Stopwatch.StartNew();
            while (!done())
            {
                if (_process.HasExited) Assert.Fail($"the program ended ({_process.ExitCode}) before {what}:\n{Stderr}");
                if (clock.Elapsed > Up) Assert.Fail($"not in time: {what}:\n{Stderr}");
                await Task.Delay(50);
            }
        }

        /// <summary>Waits until the game runs its frames with the signals watched and its account store on disk.</summary>
        public Task UpAsync() => UntilAsync(() => SignalsWatched && StoreWritten, "the game was up");

        /// <summary>Waits until the signals are watched and standard error has said <paramref name="text"/>.</summary>
        public Task SaidAsync(string text) => UntilAsync(() => SignalsWatched && Stderr.Contains(text), $"it said '{text}'");

        public void Signal(int signal) => Assert.Equal(0, Kill(_process.Id, signal));

        /// <summary>The descriptors the program has open now.</summary>
        public int OpenDescriptors => Directory.GetFileSystemEntries($"/proc/{_process.Id}/fd").Length;

        /// <summary>Sets the program's open-file limit, soft and hard, while it runs (prlimit).</summary>
        public void LimitOpenFiles(int limit)
        {
            var start = new ProcessStartInfo(Tool.Find("prlimit")!) { RedirectStandardError = true };
            foreach (var a in new[] { "--pid", _process.Id.ToString(), $"--nofile={limit}:{limit}" }) start.ArgumentList.Add(a);
            using var prlimit = Process.Start(start)!;
            var said = prlimit.StandardError.ReadToEndAsync();
            Assert.True(prlimit.WaitForExit((int)Exit.TotalMilliseconds), "prlimit did not end");
            Assert.True(prlimit.ExitCode == 0, $"prlimit: {said.Result}");
        }

        public async Task<int> ExitAsync()
        {
            try { await _process.WaitForExitAsync().WaitAsync(Exit); }
            catch (TimeoutException) { Assert.Fail("the program did not end in time:\n" + Stderr); }
            await Task.WhenAll(_stdout, _stderrRead).WaitAsync(Exit);
            return _process.ExitCode;
        }

        public string Stdout => _stdout.IsCompletedSuccessfully ? _stdout.Result : "";

        public void Dispose()
        {
            try { if (!_process.HasExited) _process.Kill(); } catch (InvalidOperationException) { }
            _process.Dispose();
            if (!_ownsDataRoot) return;
            try { Directory.Delete(DataRoot, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The balls keno has drawn in all, from the store's count of each number's draws (every number starts at one); null
    /// when the store holds no count.
    /// </summary>
    private static int? KenoBallsDrawn(string store)
    {
        var text = Encoding.UTF8.GetString(File.ReadAllBytes(store));
        var counts = Regex.Match(text, "\"KenoCallNumbers\":\\[([^\\]]*)\\]");
        if (!counts.Success) return null;
        var draws = Regex.Matches(counts.Groups[1].Value, "\"B\":(\\d+)").Select(m => int.Parse(m.Groups[1].Value)).ToList();
        Assert.Equal(80, draws.Count);
        return draws.Sum() - draws.Count;
    }

    /// <summary>Waits until the game is up with a keno draw under way on disk; returns the balls drawn so far.</summary>
    internal static async Task<int> KenoUpAsync(Run run)
    {
        await run.UpAsync();
        int? drawn = KenoBallsDrawn(run.StorePath);
        Assert.True(drawn is < KenoDraw, $"the draw was not under way when the game was up ({drawn} balls)");
        return drawn!.Value;
    }

    // The balls of one keno draw.
    private const int KenoDraw = 20;

    /// <summary>The draw that was under way at the quit is settled on disk, in a store written whole.</summary>
    internal static void AssertSettledOnDisk(Run run, int drawnBefore, string way)
    {
        int? drawn = KenoBallsDrawn(run.StorePath);
        Assert.True(drawn >= KenoDraw && drawn > drawnBefore, $"{way}: {drawn} balls drawn on disk, {drawnBefore} before the quit:\n{run.Stderr}");
        Assert.Empty(Directory.EnumerateFiles(run.DataRoot, "*.tmp", SearchOption.AllDirectories));
    }

    // A display number with no server behind it.
    private static string UnreachableDisplay()
    {
        for (int n = 7000; ; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return ":" + n;
    }

    public static TheoryData<string> QuitWays => new() { "SIGTERM, SIGTERM", "SIGINT", "SIGHUP", "the display killed" };

    [XvfbTheory]
    [MemberData(nameof(QuitWays))]
    public async Task A_termination_signal_or_a_lost_display_quits_with_what_was_in_play_settled_on_disk(string way)
    {
        using var display = await VirtualDisplay.StartAsync(Up);
        using var run = new Run(display.Name, KenoInPlay);
        int before = await KenoUpAsync(run);
        switch (way)
        {
            case "the display killed": display.Kill(); break;
            case "SIGTERM, SIGTERM": run.Signal(SIGTERM); run.Signal(SIGTERM); break;
            case "SIGINT": run.Signal(SIGINT); break;
            default: run.Signal(SIGHUP); break;
        }
        int code = await run.ExitAsync();
        if (way == "the display killed")
        {
            Assert.True(code == 1, $"{way}: {code}\n{run.Stderr}");
            Assert.Contains("The connection to the display was lost: quitting.", run.Stderr);
        }
        else Assert.True(code == 0, $"{way}: {code}\n{run.Stderr}");
        AssertSettledOnDisk(run, before, way);
    }

    [XvfbTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_start_without_a_reachable_display_ends_with_a_message_that_says_how_to_run_it(bool displayNamed)
    {
        string? name = displayNamed ? UnreachableDisplay() : null;
        using var run = new Run(name);
        int code = await run.ExitAsync();
        Assert.True(code == 1, $"display '{name}': {code}\n{run.Stderr}");
        Assert.Contains("BingoHall: " + (name is null ? DisplayHold.NoDisplayMessage : DisplayHold.UnreachableMessage(name)), run.Stderr);
        Assert.Contains("xvfb-run -a", run.Stderr);
        Assert.False(File.Exists(run.StorePath));
    }

    public static TheoryData<string, int> RefusedStarts()
    {
        var rows = new TheoryData<string, int>();
        foreach (var refusal in new[] { "a folder at hall.lock", "another copy open" })
            foreach (var signal in new[] { SIGTERM, SIGINT, SIGHUP })
                rows.Add(refusal, signal);
        return rows;
    }

    [XvfbTheory]
    [MemberData(nameof(RefusedStarts))]
    public async Task A_refused_start_ended_by_a_termination_signal_keeps_its_exit_code(string refusal, int signal)
    {
        using var display = await VirtualDisplay.StartAsync(Up);
        Run? first = null;
        try
        {
            string says, dataRoot;
            int exitCode;
            if (refusal == "a folder at hall.lock")
            {
                dataRoot = Directory.CreateTempSubdirectory("bh-program-").FullName;
                Directory.CreateDirectory(Path.Combine(dataRoot, "hall.lock"));
                (says, exitCode) = ("Bingo Hall cannot start", 3);
            }
            else
            {
                first = new Run(display.Name);
                await first.UpAsync();
                dataRoot = first.DataRoot;
                (says, exitCode) = ("Bingo Hall is already open", 4);
            }
            using (var run = new Run(display.Name, dataRoot: dataRoot))
            {
                await run.SaidAsync(says);
                run.Signal(signal);
                int code = await run.ExitAsync();
                Assert.True(code == exitCode, $"{refusal}, signal {signal}: {code}\n{run.Stderr}");
            }
            if (first is not null)
            {
                // The copy that had it open plays on, and ends as ever.
                first.Signal(SIGTERM);
                Assert.Equal(0, await first.ExitAsync());
            }
            else Directory.Delete(dataRoot, recursive: true);
        }
        finally
        {
            first?.Dispose();
        }
    }

    [XvfbFact]
    public async Task A_last_save_the_disk_refuses_is_said_on_standard_error_and_ends_with_its_own_code_the_last_good_copy_kept()
    {
        using var display = await VirtualDisplay.StartAsync(Up);
        using var run = new Run(display.Name, KenoInPlay);
        int before = await KenoUpAsync(run);
        // A file where the player's folder belongs (the folder kept beside it): no save of the store can be written.
        var folder = Path.GetDirectoryName(run.StorePath)!;
        Directory.Move(folder, folder + ".away");
        File.WriteAllText(folder, "in the way");
        run.Signal(SIGTERM);

        int code = await run.ExitAsync();
        Assert.True(code == RaylibHost.LastSaveFailedExitCode, $"{code}\n{run.Stderr}");
        Assert.Contains($"BingoHall: the last save could not be written: {run.StorePath}: ", run.Stderr);
        // Said once, in the program's words: the log's own line goes to its file only.
        Assert.True(Regex.Count(run.Stderr, $"the last save could not be written: {Regex.Escape(run.StorePath)}:", RegexOptions.IgnoreCase) == 1, run.Stderr);
        Assert.DoesNotContain("the last save could not be written", run.Stdout);
        // The last copy written whole, from before the quit.
        int? kept = KenoBallsDrawn(Path.Combine(folder + ".away", Path.GetFileName(run.StorePath)));
        Assert.True(kept is >= 0 and < KenoDraw && kept >= before, $"the kept store holds {kept} balls, {before} before");
    }

    [PrlimitFact]
    public async Task An_open_file_limit_too_low_for_the_game_is_refused_in_words_with_its_own_exit_code()
    {
        using var display = await VirtualDisplay.StartAsync(Up);
        using var run = new Run(display.Name, before: LimitedParent.Start(0, 64));
        int code = await run.ExitAsync();
        Assert.True(code == 6, $"{code}\n{run.Stderr}");
        Assert.Contains("BingoHall: the open-file limit (64) is too low for the game, which needs", run.Stderr);
        Assert.Contains("raise it (ulimit -n)", run.Stderr);
        Assert.False(File.Exists(run.StorePath));
    }
}
