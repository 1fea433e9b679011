using System.Diagnostics;
using System.Runtime.InteropServices;

namespace BingoHall.Engine.Raylib.Tests;

/// <summary>A theory that needs libX11; skipped where it is not installed.</summary>
public sealed class X11TheoryAttribute : RowSkippingTheoryAttribute
{
    public X11TheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "X11 is looked for on Linux only";
        else if (!NativeLibrary.TryLoad("libX11.so.6", out _)) Skip = "libX11 is not installed";
    }
}

/// <summary>
/// The window host's wiring around its frames (<see cref="HostRun"/>), driven with a headless host in place of the
/// window: the termination signals, the quit path after the last frame, the exit code and the message of a failed last
/// save, and the display's error handler.
/// </summary>
public sealed class HostRunTests : IDisposable
{
    private static readonly TimeSpan Bound = SaveWait.Bound;

    private readonly HeadlessHost _host = new();
    private readonly List<SaveResult> _told = new();
    private volatile bool _refusing;
    private int _quitThread;

    public HostRunTests()
    {
        SaveWriter.BeforeWrite = path =>
        {
            if (_refusing) throw new IOException($"Read-only file system : '{path}'");
        };
        // The game's quit handler: what is in play is settled and queued for the disk.
        Application.Quitting += () =>
        {
            _quitThread = Environment.CurrentManagedThreadId;
            SaveWriter.Enqueue(Settled, "paid"u8.ToArray());
        };
    }

    public void Dispose()
    {
        _refusing = false;
        _host.Dispose();
    }

    private string Settled => Path.Combine(_host.DataRoot, "settled");

    private HostRun NewRun() => new(_host, saves =>
    {
        lock (_told) _told.AddRange(saves);
    });

    /// <summary>A frame of the window's loop: <paramref name="before"/>, then the host's frame, until the application quits.</summary>
    private Func<int?> Frames(Action<int>? before = null)
    {
        int frame = 0;
        var clock = Stopwatch.StartNew();
        return () =>
        {
            if (Application.QuitRequested) return 0;
            if (clock.Elapsed > Bound) return -1; // never quit: the test fails on the code
            before?.Invoke(frame++);
            _host.Step();
            return null;
        };
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [Fact]
    public void Termination_signals_are_taken_while_it_runs_and_still_once_its_quit_has_finished()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Were a signal to find no handler of the host's, this keeps the run alive and the count tells.
        using var backstop = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => c.Cancel = true);
        int code = NewRun().Run(Frames(frame =>
        {
            if (frame == 2) Assert.Equal(0, Kill(Environment.ProcessId, 15));
        }));
        Assert.Equal(0, code);
        Assert.True(_host.Quit.Finished);
        Assert.Equal(1, _host.Quit.SignalsTaken);
        Assert.Equal("paid", File.ReadAllText(Settled));

        Assert.Equal(0, Kill(Environment.ProcessId, 15));
        SaveWait.Until("a signal after the run taken by a handler of the host's", () => _host.Quit.SignalsTaken == 2);
    }

    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 0, RaylibHost.LastSaveFailedExitCode)]
    // A quit that has a code of its own (a data root that cannot be used) keeps it, and still says what was lost.
    [InlineData(true, 3, 3)]
    public void The_exit_code_and_the_message_follow_the_quits_last_save(bool refused, int quitCode, int exitCode)
    {
        int code = NewRun().Run(Frames(frame =>
        {
            if (frame != 2) return;
            _refusing = refused;
            Application.Quit(quitCode);
        }));
        Assert.Equal(exitCode, code);
        Assert.Equal(refused ? [Settled] : [], _told.Select(s => s.Path));
        Assert.All(_told, s => Assert.StartsWith("Read-only file system", s.Error?.Message));
    }

    [Theory]
    [InlineData("signal")]
    [InlineData("window close")]
    // A screen that refuses the start sets its code when it is shown; its own close is not the only way it ends.
    public void A_code_set_before_the_quit_is_the_exit_code_when_a_signal_or_the_windows_close_ends_the_run(string way)
    {
        int code = NewRun().Run(Frames(frame =>
        {
            if (frame == 1) Application.SetExitCode(3);
            if (frame != 3) return;
            if (way == "signal") _host.Quit.OnStopSignal(new PosixSignalContext(PosixSignal.SIGTERM));
            else Application.Quit(); // the window loop's answer to the close button
        }));
        Assert.Equal(3, code);
        Assert.Equal("paid", File.ReadAllText(Settled));
    }

    /// <summary>
    /// Starts <paramref name="action"/> on a thread that carries no context of the caller's, as the runtime runs a
    /// signal's handlers (its signal thread has none): what the handler needs of the host it must find itself.
    /// </summary>
    private static Thread StartAsTheRuntimeDoes(Action action)
    {
        var thread = new Thread(() => action()) { IsBackground = true };
        using (ExecutionContext.SuppressFlow()) thread.Start();
        return thread;
    }

    [Theory]
    [InlineData(0, RaylibHost.LastSaveFailedExitCode, false)]
    // A quit with a code of its own (a data root that cannot be used) ends with it, read in the host's context.
    [InlineData(3, 3, false)]
    // The quit's own end, let go by the signal, begins to say what was lost first: the signal's end waits for it.
    [InlineData(0, RaylibHost.LastSaveFailedExitCode, true)]
    public void A_further_signal_into_a_quit_hung_on_the_disk_says_what_is_not_on_disk_and_ends_with_the_quits_code(int quitCode, int exitCode, bool quitSaysFirst)
    {
        File.WriteAllText(Settled, "last good");
        double now = 1000;
        _host.Quit.Clock = () => Volatile.Read(ref now);
        using var hung = new ManualResetEventSlim(false);
        using var entered = new ManualResetEventSlim(false);
        // In order: each line the host logs of the settled file, each flush of the log, what the program says, the exit.
        var events = new List<string>();
        void Note(string e)
        {
            lock (events) events.Add(e);
        }
        EngineLog.MessageReceived += (text, _, type) =>
        {
            if (type == LogType.Error && text.Contains(Settled)) Note("logged: " + text);
        };
        int signalThread = 0;
        bool OnSignalThread() => Environment.CurrentManagedThreadId == Volatile.Read(ref signalThread);
        using var saying = new ManualResetEventSlim(false);
        using var exited = new ManualResetEventSlim(false);
        // The host's own quit flushes the log too, once its wait ends: only the signal's own flush counts here.
        EngineLog.Flushing += () =>
        {
            if (!OnSignalThread()) return;
            Note("log flushed by the signal");
            if (quitSaysFirst) saying.Wait(Bound);
        };
        var late = new PosixSignalContext(PosixSignal.SIGTERM);
        var run = new HostRun(_host, saves =>
        {
            // Saying it takes a moment (a slow terminal): an exit meanwhile would cut it off.
            if (quitSaysFirst && !OnSignalThread())
            {
                saying.Set();
                exited.Wait(TimeSpan.FromSeconds(2));
            }
            lock (_told) _told.AddRange(saves);
            Note("said");
        })
        {
            Exit = code =>
            {
                Note($"exit {code}");
                exited.Set();
            },
        };
        Thread? signaller = null;
        int code = run.Run(Frames(frame =>
        {
            if (frame == 1) Application.SetExitCode(quitCode);
            if (frame != 2) return;
            SaveWriter.BeforeWrite = _ =>
            {
                entered.Set();
                hung.Wait(Bound);
            };
            // The second signal comes once the host's thread is held in the quit's wait for its last save.
            signaller = StartAsTheRuntimeDoes(() =>
            {
                Volatile.Write(ref signalThread, Environment.CurrentManagedThreadId);
                if (!entered.Wait(Bound)) return;
                Volatile.Write(ref now, 1000 + HostQuit.StopSignalGraceSeconds + 0.5);
                _host.Quit.OnStopSignal(late);
                hung.Set(); // the disk answers once the process would have ended
            });
            _host.Quit.OnStopSignal(new PosixSignalContext(PosixSignal.SIGTERM));
        }));
        SaveWait.Joined("the signal's handler", [signaller!]);

        Assert.True(late.Cancel); // the process does not end by the signal (143) but with the code below
        string[] seen;
        lock (events) seen = events.ToArray();
        // Told once, though the quit then went on to its own end; the log has its line before the process ends.
        var logged = Assert.Single(seen, e => e.StartsWith("logged: "));
        Assert.StartsWith($"logged: The last save could not be written: {Settled}: not written within", logged);
        int exit = Array.IndexOf(seen, $"exit {exitCode}");
        Assert.True(exit >= 0, string.Join("\n", seen));
        Assert.Single(seen, e => e.StartsWith("exit "));
        Assert.Contains("log flushed by the signal", seen[Array.IndexOf(seen, logged)..exit]);
        Assert.True(Array.IndexOf(seen, "said") is >= 0 and var said && said < exit, string.Join("\n", seen));
        var told = Assert.Single(_told);
        Assert.Equal(Settled, told.Path);
        Assert.StartsWith("not written within", told.Error?.Message);
        Assert.Equal(exitCode, code);
        SaveWait.Until("the hung write ended", () => !SaveWriter.IsPending(Settled));
        Assert.Equal("last good", File.ReadAllText(Settled));
    }

    [X11Theory]
    // Xlib calls its handler on the thread whose call found the connection broken and ends the process once it
    // returns: on the host's own thread nothing returns to the loop, so the handler itself says what was lost.
    [InlineData(false)]
    [InlineData(true)]
    public unsafe void A_lost_display_has_the_host_quit_on_its_own_thread_and_says_what_was_lost_before_the_handler_returns(bool offTheHostsThread)
    {
        int hostThread = Environment.CurrentManagedThreadId;
        Thread? lost = null;
        bool finishedWhenReturned = false;
        int toldWhenReturned = -1;
        void Lose()
        {
            delegate* unmanaged[Cdecl]<nint, int> onLost = &DisplayLoss.OnLost;
            onLost(0);
            finishedWhenReturned = _host.Quit.Finished;
            lock (_told) toldWhenReturned = _told.Count;
        }
        int code = NewRun().Run(Frames(frame =>
        {
            if (frame != 2) return;
            _refusing = true;
            if (!offTheHostsThread) Lose();
            else (lost = new Thread(Lose)).Start();
        }));
        if (lost is not null) SaveWait.Joined("the display's handler", [lost]);
        Assert.Equal(hostThread, _quitThread);
        Assert.True(finishedWhenReturned);
        Assert.Equal(1, toldWhenReturned);
        Assert.Equal(Settled, Assert.Single(_told).Path); // told once, by whichever path ended first
        Assert.Equal(RaylibHost.LastSaveFailedExitCode, code);
    }
}
