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
    private int _quits;

    public HostQuitTests()
    {
        // Every write waits at the gate while it is closed.
        SaveWriter.BeforeWrite = _ => _gate.Wait(TimeSpan.FromSeconds(10));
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

    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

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
        Assert.True(SpinWait.SpinUntil(() => _quits == 1 && SaveWriter.Pending == 1, Bound));
        Assert.True(_host.Quit.TakeStopSignal(first + 0.5));
        // Only a quit still running long after the first signal (hung) lets a further one end the process.
        Assert.True(_host.Quit.TakeStopSignal(first + HostQuit.StopSignalGraceSeconds - 0.001));
        Assert.False(_host.Quit.TakeStopSignal(first + HostQuit.StopSignalGraceSeconds));
        Assert.True(quitting.IsAlive);
        Assert.False(_host.Quit.Finished);

        _gate.Set();
        Assert.True(quitting.Join(Bound));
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
        Assert.True(SpinWait.SpinUntil(() => _host.Quit.SignalsTaken == 2, Bound));

        _host.Step();
        _host.Quit.Finish();
        Assert.Equal("paid", Read(File("settled")));
        Assert.Equal(0, Kill(Environment.ProcessId, SIGTERM));
        Assert.True(SpinWait.SpinUntil(() => _host.Quit.SignalsTaken == 3, Bound));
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
        Assert.True(SpinWait.SpinUntil(() => _host.StopAsked, Bound));
        Assert.Equal(0, _quits); // the quit handlers run on the host's thread only

        // The window's loop: the next frame quits, then the quit path, on a slow disk.
        SaveWriter.BeforeWrite = _ => Thread.Sleep(100);
        for (int i = 0; i < 10 && !Application.QuitRequested; i++) _host.Step();
        Assert.True(Application.QuitRequested);
        _host.Quit.Finish();
        Assert.True(lost.Join(Bound));
        Assert.True(finishedWhenReturned);
        Assert.Equal(1, _quits);
        Assert.Equal("paid", Read(File("settled")));
    }

    [Fact]
    public void A_display_lost_again_inside_its_own_quit_starts_nothing_again_and_puts_what_is_queued_on_disk()
    {
        // Its own host, whose thread is this one: the quit's work touches the display, whose handler runs again.
        string? settledAtInner = null, tail = null;
        bool finishedAtInner = true;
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
                settledAtInner = Read(settled);
            };
            Application.Quitting += () => SaveWriter.Enqueue(after, Bytes("also"));
            host.Step();
            host.Quit.OnDisplayLost();
            tail = Read(after);
        });
        run.Start();
        // Waiting for itself would hold the process for the whole grace.
        Assert.True(run.Join(TimeSpan.FromSeconds(5)));
        Assert.Equal(1, quits);
        Assert.False(finishedAtInner);
        Assert.Equal("paid", settledAtInner); // were the process ended right there, the settled play is on disk
        Assert.Equal("also", tail); // and it is not: the rest of the quit ran
    }
}
