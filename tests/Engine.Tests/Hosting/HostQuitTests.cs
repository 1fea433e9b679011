using System.Runtime.InteropServices;

namespace BingoHall.Engine.Tests.Hosting;

/// <summary>
/// How a host ends: the quit path the window runs after its last frame, termination signals, and a lost display,
/// each driven as the window host wires them (the signal's handler, the display's error handler on either thread).
/// </summary>
public sealed class HostQuitTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ManualResetEventSlim _gate = new(true);
    private readonly List<string> _errors = new();
    private int _quits;
    // The files whose writes fail as on a read-only disk, while set.
    private volatile Func<string, bool>? _refused;

    public HostQuitTests()
    {
        // Every write waits at the gate while it is closed.
        SaveWriter.BeforeWrite = path =>
        {
            _gate.Wait(SaveWait.Bound);
            if (_refused?.Invoke(path) == true) throw new IOException($"Read-only file system : '{path}'");
        };
        EngineLog.MessageReceived += (text, _, type) =>
        {
            if (type == LogType.Error) lock (_errors) _errors.Add(text);
        };
        // The game's quit handler: what is in play is settled and queued for the disk.
        Application.Quitting += () =>
        {
            _quits++;
            SaveWriter.Enqueue(File("settled"), Bytes("paid"));
        };
    }

    public void Dispose()
    {
        _gate.Set();
        _host.Dispose();
        _gate.Dispose();
    }

    private string File(string name) => Path.Combine(_host.DataRoot, name);

    private static byte[] Bytes(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    private static string? Read(string path) => System.IO.File.Exists(path) ? System.IO.File.ReadAllText(path) : null;

    [Fact]
    public void Signals_after_the_first_change_nothing_while_the_quit_runs_or_once_it_finished_and_only_a_hung_quit_is_ended()
    {
        _host.Step();
        // Two signals 5 ms apart, both before the host's next frame: each is taken, none ends the process.
        const double first = 1000;
        Assert.True(_host.Quit.TakeStopSignal(first));
        Assert.True(_host.Quit.TakeStopSignal(first + 0.005));
        Assert.True(_host.StopAsked);

        // The window's loop: the stopping frame runs the quit handlers, then the quit path. The disk is slow.
        _gate.Reset();
        var quitting = new Thread(() =>
        {
            _host.Step();
            _host.Quit.Finish();
        });
        quitting.Start();
        SaveWait.Until("the quit's frame", () => _quits == 1 && SaveWriter.Pending == 1);
        Assert.True(_host.Quit.TakeStopSignal(first + 0.5));
        // Only a quit still running long after the first signal (hung) lets a further one end the process.
        Assert.True(_host.Quit.TakeStopSignal(first + HostQuit.StopSignalGraceSeconds - 0.001));
        Assert.False(_host.Quit.TakeStopSignal(first + HostQuit.StopSignalGraceSeconds));
        Assert.True(quitting.IsAlive);
        Assert.False(_host.Quit.Finished);

        _gate.Set();
        SaveWait.Joined("the quit", [quitting]);
        Assert.True(_host.Quit.Finished);
        Assert.Equal(1, _quits);
        Assert.Equal("paid", Read(File("settled")));
        // A finished quit is not a hung one: however late, a signal (the window being disposed) changes nothing and
        // the program ends with its own exit code.
        Assert.True(_host.Quit.TakeStopSignal(first + HostQuit.StopSignalGraceSeconds + 60));
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private const int SIGTERM = 15;

    // The signals this process ignores, from the kernel's own account of it.
    private static bool IgnoredSinceStart(int number)
    {
        foreach (var line in System.IO.File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (number - 1))) != 0;
        return false;
    }

    [Theory]
    [InlineData(PosixSignal.SIGTERM, SIGTERM)]
    [InlineData(PosixSignal.SIGINT, 2)]
    [InlineData(PosixSignal.SIGHUP, 1)]
    public void Each_termination_signal_is_watched(PosixSignal signal, int number)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Were the watch to miss the signal, this keeps the run alive and the count tells.
        using var backstop = PosixSignalRegistration.Create(signal, c => c.Cancel = true);
        using var watch = _host.Quit.WatchStopSignals();
        Assert.Contains(signal, Assert.IsType<HostQuit.Registrations>(watch).Signals);
        // A signal this test run was started ignoring (SIGINT of a run a script put in the background, SIGHUP under
        // nohup) reaches no handler at all; the program's own test starts it with every signal at its default.
        if (IgnoredSinceStart(number)) return;
        Assert.Equal(0, Kill(Environment.ProcessId, number));
        SaveWait.Until($"{signal} taken", () => _host.Quit.SignalsTaken == 1);
        Assert.True(_host.StopAsked);
    }

    [Fact]
    public void The_signal_handler_takes_every_signal_the_first_asking_the_host_to_stop_and_real_signals_reach_it()
    {
        var first = new PosixSignalContext(PosixSignal.SIGTERM);
        _host.Quit.OnStopSignal(first);
        Assert.True(first.Cancel);
        Assert.True(_host.StopAsked);
        Assert.Equal(0, _quits); // the host's next frame quits, not the signal's thread
        if (!OperatingSystem.IsLinux()) return;

        // Were a signal not taken, the runtime would end this process here, and the run with it.
        using var watch = _host.Quit.WatchStopSignals();
        Assert.NotNull(watch);
        Assert.Equal(0, Kill(Environment.ProcessId, SIGTERM));
        SaveWait.Until("the signal taken", () => _host.Quit.SignalsTaken == 2);

        _host.Step();
        _host.Quit.Finish();
        Assert.Equal("paid", Read(File("settled")));
        Assert.Equal(0, Kill(Environment.ProcessId, SIGTERM));
        SaveWait.Until("the signal taken", () => _host.Quit.SignalsTaken == 3);
        var late = new PosixSignalContext(PosixSignal.SIGTERM);
        _host.Quit.OnStopSignal(late);
        Assert.True(late.Cancel);
        Assert.Equal(1, _quits);
    }

    private sealed class Probe : Component
    {
        public Action? OnUpdate, OnLateUpdate;
        protected internal override void Update() => OnUpdate?.Invoke();
        protected internal override void LateUpdate() => OnLateUpdate?.Invoke();
    }

    [Fact]
    public void The_quit_path_runs_the_handlers_once_then_waits_until_every_setting_and_save_of_the_last_frame_is_on_disk()
    {
        // The quit dialog's answer quits in an Update; the rest of that frame still queues a save.
        var probe = new GameObject("probe").AddComponent<Probe>();
        probe.OnUpdate = () => Application.Quit();
        probe.OnLateUpdate = () =>
        {
            SaveWriter.BeforeWrite = _ => Thread.Sleep(100); // a slow disk from here on
            SaveWriter.Enqueue(File("late"), Bytes("kept"));
        };
        _host.Step();
        Assert.True(Application.QuitRequested);
        Assert.Equal(1, _quits);
        StoredSettings.SetInt("volume", 3); // changed after the frame's own save

        _host.Quit.Finish();
        Assert.True(_host.Quit.Finished);
        Assert.Equal(0, SaveWriter.Pending);
        Assert.Equal("kept", Read(File("late")));
        Assert.Contains("\"volume\": 3", Read(StoredSettings.FilePath));

        _host.Quit.Finish();
        Assert.Equal(1, _quits);
    }

    [Fact]
    public void A_display_lost_on_the_hosts_thread_runs_the_whole_quit_before_it_returns()
    {
        SaveWriter.BeforeWrite = _ => Thread.Sleep(100);
        _host.Step();
        // Xlib ends the process as soon as its handler returns.
        _host.Quit.OnDisplayLost();
        Assert.True(_host.Quit.Finished);
        Assert.Equal(1, _quits);
        Assert.Equal("paid", Read(File("settled")));
        _host.Quit.OnDisplayLost();
        Assert.Equal(1, _quits);
    }

    [Fact]
    public void A_display_lost_on_another_thread_asks_the_host_to_stop_and_returns_only_once_its_quit_finished()
    {
        _host.Step();
        bool finishedWhenReturned = false;
        var lost = new Thread(() =>
        {
            _host.Quit.OnDisplayLost();
            finishedWhenReturned = _host.Quit.Finished;
        });
        lost.Start();
        SaveWait.Until("the stop asked", () => _host.StopAsked);
        Assert.Equal(0, _quits); // the quit handlers run on the host's thread only

        // The window's loop: the next frame quits, then the quit path, on a slow disk.
        SaveWriter.BeforeWrite = _ => Thread.Sleep(100);
        for (int i = 0; i < 10 && !Application.QuitRequested; i++) _host.Step();
        Assert.True(Application.QuitRequested);
        _host.Quit.Finish();
        SaveWait.Joined("the display's handler", [lost]);
        Assert.True(finishedWhenReturned);
        Assert.Equal(1, _quits);
        Assert.Equal("paid", Read(File("settled")));
    }

    [Fact]
    public void A_display_lost_again_inside_its_own_quit_starts_nothing_again_and_puts_what_is_queued_on_disk()
    {
        // Its own host, whose thread is this one: the quit's work touches the display, whose handler runs again.
        string? settledAtInner = null, tail = null;
        bool finishedAtInner = true, stopAskedAtInner = true;
        int quits = 0;
        var run = new Thread(() =>
        {
            using var host = new HeadlessHost();
            SaveWriter.BeforeWrite = _ => Thread.Sleep(100);
            string settled = Path.Combine(host.DataRoot, "settled"), after = Path.Combine(host.DataRoot, "after");
            Application.Quitting += () =>
            {
                quits++;
                SaveWriter.Enqueue(settled, Bytes("paid"));
                host.Quit.OnDisplayLost();
                finishedAtInner = host.Quit.Finished;
                stopAskedAtInner = host.StopAsked;
                settledAtInner = Read(settled);
            };
            Application.Quitting += () => SaveWriter.Enqueue(after, Bytes("also"));
            host.Step();
            host.Quit.OnDisplayLost();
            tail = Read(after);
        });
        run.Start();
        SaveWait.Joined("the quit", [run]);
        // It does not wait for itself: asking the host's next frame to quit would hold the process for the whole grace.
        Assert.False(stopAskedAtInner);
        Assert.Equal(1, quits);
        Assert.False(finishedAtInner);
        Assert.Equal("paid", settledAtInner); // were the process ended right there, the settled play is on disk
        Assert.Equal("also", tail); // and it is not: the rest of the quit ran
    }

    /// <summary>
    /// Writes in play, in order, each "file ok" or "file refused" (the disk refusing that write); then the quit, whose
    /// handler writes "settled" (refused when <c>quitRefused</c>). The files the quit tells as not written follow.
    /// </summary>
    public static TheoryData<string[], bool, string[]> LastSaves => new()
    {
        // A failure that nothing wrote over since, however long before the quit, leaves that file behind.
        { ["early ok", "early refused"], false, ["early"] },
        // One that a later write repaired is no failure.
        { ["early refused", "early ok"], false, [] },
        { ["settled ok"], true, ["settled"] },
        { ["settled refused"], false, [] },
    };

    [Theory]
    [MemberData(nameof(LastSaves))]
    public void A_save_the_quit_could_not_write_is_told_with_its_file_and_why_and_its_last_good_copy_stays(
        string[] play, bool quitRefused, string[] told)
    {
        var good = new Dictionary<string, string>();
        for (int i = 0; i < play.Length; i++)
        {
            var (name, outcome) = (play[i].Split(' ')[0], play[i].Split(' ')[1]);
            string path = File(name), content = $"play {i}";
            _refused = outcome == "refused" ? p => p == path : null;
            SaveWriter.Enqueue(path, Bytes(content));
            SaveWait.Flushed();
            if (outcome == "ok") good[name] = content;
            _host.Step();
        }
        _refused = quitRefused ? p => p == File("settled") : null;
        if (!quitRefused) good["settled"] = "paid";

        _host.Step();
        _host.Quit.Finish();

        Assert.True(_host.Quit.Finished);
        Assert.Equal(told.Length > 0, _host.Quit.LastSaveFailed);
        Assert.Equal(told.Select(File), _host.Quit.UnwrittenSaves.Select(s => s.Path));
        foreach (var save in _host.Quit.UnwrittenSaves)
        {
            Assert.Contains("Read-only file system", save.Error?.Message);
            lock (_errors) Assert.Contains(_errors, e => e.StartsWith($"The last save could not be written: {save.Path}: Read-only file system"));
        }
        // Each file holds the last content that was written whole, whatever was refused after it.
        foreach (var name in new[] { "early", "settled" })
            Assert.Equal(good.GetValueOrDefault(name), Read(File(name)));
    }

    // A quit whose own saves are on disk and whose last wait gives up after 0.2 s on "late", left behind a hung disk.
    private void QuitHungOnALateSave()
    {
        _host.Step();
        Application.Quit(); // the quit's frame: its handlers' saves are on disk
        _gate.Reset();
        SaveWriter.Enqueue(File("late"), Bytes("late")); // a hung disk from here on
        _host.Quit.LastSaveWait = TimeSpan.FromMilliseconds(200);
        _host.Quit.Finish();
    }

    [Fact]
    public void A_save_still_unwritten_when_the_quit_stops_waiting_is_told()
    {
        QuitHungOnALateSave();
        Assert.True(_host.Quit.Finished);
        var save = Assert.Single(_host.Quit.UnwrittenSaves);
        Assert.Equal(File("late"), save.Path);
        Assert.Equal("not written within 0.2 s", save.Error?.Message);
        Assert.Equal("paid", Read(File("settled")));
        _gate.Set();
    }

    [Fact]
    public void A_save_queued_after_the_quit_gave_up_its_unwritten_saves_is_never_queued_nor_written()
    {
        QuitHungOnALateSave();
        Assert.Equal([File("late")], _host.Quit.UnwrittenSaves.Select(s => s.Path));

        // What the host's code still queues once the quit has told what is not on disk (a timer, a frame that runs on):
        // not queued, so the process's exit does not wait for it behind the hung write.
        SaveWriter.Enqueue(File("after"), Bytes("after"));
        Assert.False(SaveWriter.IsPending(File("after")));

        // The disk answers; the writer goes on with another context's save queued after it.
        _gate.Set();
        var other = new HostContext();
        other.Run(() =>
        {
            SaveWriter.Enqueue(File("other"), Bytes("other"));
            SaveWait.Flushed(); // the writer goes on
        });
        Assert.Equal("other", Read(File("other")));
        Assert.Null(Read(File("after")));
        Assert.Null(Read(File("late")));
    }

    /// <summary>A kept job, queued again for each write of its file (as the account store's is).</summary>
    private sealed class KeptJob(string path, Func<string> content, Action beforeReplace) : SaveJob(path)
    {
        // The old file is looked at (for its backup) after the new content is on disk and before it takes its place.
        public override void Write() => AtomicFile.Write(Path, Bytes(content()), isWhole: _ =>
        {
            beforeReplace();
            return true;
        });
    }

    /// <summary>Where the write under way at the quit hangs, and what waits behind it.</summary>
    public static TheoryData<string, string> HungWrites()
    {
        var rows = new TheoryData<string, string>();
        foreach (var hangs in new[] { "before it starts", "before its new content takes the file's place" })
            foreach (var behind in new[] { "nothing", "a newer write of the file", "the same kept job again", "another file" })
                rows.Add(hangs, behind);
        return rows;
    }

    [Theory]
    [MemberData(nameof(HungWrites))]
    public void A_save_hung_at_the_quit_is_told_once_with_what_waits_behind_it_and_nothing_told_reaches_the_disk_afterwards(string hangs, string behind)
    {
        string a = File("a"), b = File("b");
        SaveWriter.Enqueue(a, Bytes("good a"));
        SaveWriter.Enqueue(b, Bytes("good b"));
        SaveWait.Flushed();
        _host.Step();
        Application.Quit(); // the quit's frame: its handlers' saves are on disk

        // A hung disk from here on: the write of "a" hangs where the row says.
        using var hung = new ManualResetEventSlim(false);
        using var entered = new ManualResetEventSlim(false);
        void Hang()
        {
            entered.Set();
            hung.Wait(SaveWait.Bound);
        }
        bool beforeStart = hangs == "before it starts";
        SaveWriter.BeforeWrite = path =>
        {
            if (beforeStart && path == a) Hang();
        };
        string content = "new a";
        var job = new KeptJob(a, () => content, () =>
        {
            if (!beforeStart) Hang();
        });
        SaveWriter.Enqueue(job);
        SaveWait.Until("the hung write entered", () => entered.IsSet);
        switch (behind)
        {
            case "a newer write of the file": SaveWriter.Enqueue(a, Bytes("newer a")); break;
            case "the same kept job again": content = "newer a"; SaveWriter.Enqueue(job); break;
            case "another file": SaveWriter.Enqueue(b, Bytes("new b")); break;
        }
        _host.Quit.LastSaveWait = TimeSpan.FromMilliseconds(200);

        _host.Quit.Finish();
        Assert.True(_host.Quit.Finished);
        string[] told = behind == "another file" ? [a, b] : [a];
        Assert.Equal(told, _host.Quit.UnwrittenSaves.Select(s => s.Path));
        Assert.All(_host.Quit.UnwrittenSaves, s => Assert.Equal("not written within 0.2 s", s.Error?.Message));
        foreach (var path in told)
            lock (_errors) Assert.Single(_errors, e => e.StartsWith($"The last save could not be written: {path}:"));

        // The disk answers: what the quit told as not written stays so, each file its last good copy.
        hung.Set();
        SaveWait.Until("the hung writes ended", () => !SaveWriter.IsPending(a) && !SaveWriter.IsPending(b));
        Assert.Equal("good a", Read(a));
        Assert.Equal("good b", Read(b));
        Assert.Empty(AtomicFile.TempFiles(a));
    }
}
