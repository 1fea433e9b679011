using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace BingoHall.Engine.Raylib.Tests;

/// <summary>A test that starts the built program under a virtual X display; skipped where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the program is run under Xvfb on Linux only";
        else if (VirtualDisplay.Server is null) Skip = "Xvfb is not installed";
    }
}

/// <summary>An Xvfb server of the test's own, on a display number the server picks free; killed when disposed.</summary>
public sealed class VirtualDisplay : IDisposable
{
    public static string? Server { get; } = FindServer();

    private static string? FindServer()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, "Xvfb");
            if (File.Exists(path)) return path;
        }
        return null;
    }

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
/// The built program (src/App, in the tests' configuration) run as its own process, ended by each of the ways a
/// player's session ends besides the window's close: termination signals, the display server going away, and no
/// display or an unreachable one at the start.
/// </summary>
public sealed class ProgramEndTests
{
    // Generous: the suite runs under a busy loop on every core.
    private static readonly TimeSpan Up = TimeSpan.FromSeconds(120), Exit = TimeSpan.FromSeconds(60);

    private const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private static string Program()
    {
        // tests/Engine.Raylib.Tests/bin/<configuration>/<framework>/
        var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string configuration = framework.Parent!.Name;
        var root = framework;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "BingoHall.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var program = Path.Combine(root!.FullName, "src", "App", "bin", configuration, framework.Name, "BingoHall.dll");
        Assert.True(File.Exists(program), $"the program is not built: {program}");
        return program;
    }

    private sealed class Run : IDisposable
    {
        private readonly Process _process;
        private readonly StringBuilder _stderr = new();
        private readonly Task _stdout, _stderrRead;

        public string DataRoot { get; } = Directory.CreateTempSubdirectory("bh-program-").FullName;
        public DateTime StartedUtc { get; } = DateTime.UtcNow;

        public Run(string? display)
        {
            // Every signal at its default, as a player's shell starts the program: a test run that a script put in the
            // background ignores SIGINT, and a child keeps what its parent ignores.
            var start = new ProcessStartInfo("/usr/bin/env")
            {
                ArgumentList = { "--default-signal", Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", Program(), "--data", DataRoot },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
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

        /// <summary>The account store, once the game has written one with records in it.</summary>
        public FileInfo? Store
        {
            get
            {
                var data = Path.Combine(DataRoot, "GameData");
                if (!Directory.Exists(data)) return null;
                return Directory.EnumerateFiles(data, "*.gb", SearchOption.AllDirectories)
                    .Select(f => new FileInfo(f)).FirstOrDefault(f => f.Length > 0);
            }
        }

        /// <summary>Waits until the game runs its frames: its first save of the account store has reached the disk.</summary>
        public async Task UpAsync()
        {
            var clock = Stopwatch.StartNew();
            while (Store is null)
            {
                if (_process.HasExited) Assert.Fail($"the program ended before it was up ({_process.ExitCode}):\n{Stderr}");
                if (clock.Elapsed > Up) Assert.Fail("the program was not up in time:\n" + Stderr);
                await Task.Delay(100);
            }
        }

        public void Signal(int signal) => Assert.Equal(0, Kill(_process.Id, signal));

        public async Task<int> ExitAsync()
        {
            try { await _process.WaitForExitAsync().WaitAsync(Exit); }
            catch (TimeoutException) { Assert.Fail("the program did not end in time:\n" + Stderr); }
            await Task.WhenAll(_stdout, _stderrRead).WaitAsync(Exit);
            return _process.ExitCode;
        }

        /// <summary>The store is on disk, whole as far as its name tells, written by this run.</summary>
        public void AssertStoreWritten()
        {
            var store = Store;
            Assert.NotNull(store);
            Assert.True(store!.LastWriteTimeUtc >= StartedUtc.AddSeconds(-1), $"{store.FullName} was not written by the run");
            Assert.Empty(Directory.EnumerateFiles(DataRoot, "*.tmp", SearchOption.AllDirectories));
        }

        public void Dispose()
        {
            try { if (!_process.HasExited) _process.Kill(); } catch (InvalidOperationException) { }
            _process.Dispose();
            try { Directory.Delete(DataRoot, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // A display number with no server behind it.
    private static string UnreachableDisplay()
    {
        for (int n = 7000; ; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return ":" + n;
    }

    [XvfbFact]
    public async Task The_program_quits_on_termination_signals_and_a_lost_display_and_ends_a_start_without_a_display_with_a_message()
    {
        using var display = await VirtualDisplay.StartAsync(Up);
        using var doomed = await VirtualDisplay.StartAsync(Up);

        async Task Signalled(params int[] signals)
        {
            using var run = new Run(display.Name);
            await run.UpAsync();
            foreach (var s in signals) run.Signal(s);
            Assert.True(await run.ExitAsync() == 0, $"signals {string.Join(", ", signals)}:\n{run.Stderr}");
            run.AssertStoreWritten();
        }

        async Task DisplayKilled()
        {
            using var run = new Run(doomed.Name);
            await run.UpAsync();
            doomed.Kill();
            Assert.True(await run.ExitAsync() == 1, "display killed:\n" + run.Stderr);
            Assert.Contains("The connection to the display was lost: quitting.", run.Stderr);
            run.AssertStoreWritten();
        }

        async Task NoWindow(string? name, string message)
        {
            using var run = new Run(name);
            Assert.True(await run.ExitAsync() == 1, $"display '{name}':\n{run.Stderr}");
            Assert.Contains("BingoHall: " + message, run.Stderr);
            Assert.Null(run.Store);
        }

        string unreachable = UnreachableDisplay();
        await Task.WhenAll(
            Signalled(SIGTERM, SIGTERM),
            Signalled(SIGINT),
            Signalled(SIGHUP),
            DisplayKilled(),
            NoWindow(null, DisplayHold.NoDisplayMessage),
            NoWindow(unreachable, $"cannot open the display '{unreachable}'"));
    }
}
