using System.Diagnostics;
using System.Runtime.InteropServices;
using BingoHall.Engine.Platform;

namespace BingoHall.Engine.Hosting;

/// <summary>
/// How a host ends, whatever ends it: the window's close, a termination signal, or the display going away. The quit
/// path (<see cref="Finish"/>) runs once, on the host's thread: the quit handlers settle what is in play, then every
/// setting and queued save is put on disk, what could not be written is told (<see cref="UnwrittenSaves"/>), and the
/// log writes out its last lines. Signals and a lost display only decide when that path runs and what waits for it;
/// the window host wires them up.
/// </summary>
/// <remarks>
/// The whole path, in order:
/// <list type="number">
/// <item>Something asks to quit. In a frame (the quit dialog, the window's close seen by the window host's loop) that
/// is <see cref="Application.Quit()"/>, which runs the quit handlers at once. From another thread (a termination signal
/// through <see cref="TakeStopSignal"/>, a display lost off the host's thread) it is
/// <see cref="EngineHost.AskToStop"/>: the host's next <see cref="EngineHost.RunFrame(float, double)"/> calls
/// <see cref="Application.Quit()"/> at its start and runs nothing else.</item>
/// <item>The window host's loop (<c>HostRun</c> in src/Engine.Raylib) sees <see cref="Application.QuitRequested"/> and stops
/// running frames.</item>
/// <item><see cref="Finish"/>: the quit handlers if nothing ran them yet, the settings, the writer's flush (at most
/// <see cref="LastSaveSeconds"/>), the writes' outcomes handed to their owners, a failed last save logged, and the
/// log's last flush (<see cref="EngineLog.Flush"/>) after every other line of the quit.</item>
/// <item>The window host maps <see cref="LastSaveFailed"/> and <see cref="Application.ExitCode"/> to the program's
/// message and exit code. A lost display (<see cref="OnDisplayLost"/>) ends the process inside its error handler
/// instead, once this path has run; a further signal into a quit that hangs on the disk ends it from the signal's
/// thread (<see cref="EndHungQuit"/>), once what is not on disk is told.</item>
/// </list>
/// </remarks>
public sealed class HostQuit
{
    /// <summary>How long the quit may run after the first termination signal before a further one ends the process at once.</summary>
    public const double StopSignalGraceSeconds = 10;

    private const int NotStarted = 0, Running = 1, Done = 2;

    private readonly EngineHost _host;
    private readonly int _hostThread;
    private readonly object _signalGate = new();
    private double? _firstStopSignalAt;
    private int _state;
    private volatile int _quitThread;

    internal HostQuit(EngineHost host)
    {
        _host = host;
        _hostThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>The monotonic clock a signal is timed by, in seconds.</summary>
    internal Func<double> Clock { get; set; } = () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>How many termination signals reached <see cref="TakeStopSignal"/>.</summary>
    internal int SignalsTaken { get; private set; }

    /// <summary>How long the quit waits for the writer to put its last saves on disk before it gives up on them.</summary>
    public const double LastSaveSeconds = 10;

    private readonly object _tellGate = new();
    private IReadOnlyList<SaveResult> _unwritten = [];
    private bool _told;

    /// <summary>How long <see cref="Finish"/> waits for the last saves (<see cref="LastSaveSeconds"/>; tests shorten it).</summary>
    internal TimeSpan LastSaveWait { get; set; } = TimeSpan.FromSeconds(LastSaveSeconds);

    /// <summary>True once <see cref="Finish"/> has put everything on disk (or given up on what it could not write).</summary>
    public bool Finished => Volatile.Read(ref _state) == Done;

    /// <summary>
    /// The saves the quit could not put on disk, each once with its file and why: the file's latest write failed and
    /// nothing wrote it since, or it was still unwritten when the quit stopped waiting. Empty when every save is on disk.
    /// Set once, by whichever comes first: <see cref="Finish"/>, a display lost inside it, or a further signal that ends
    /// a hung quit (<see cref="EndHungQuit"/>). The file on disk is still its last good copy, and stays so: nothing told
    /// here is written afterwards (<see cref="SaveWriter.GiveUpUnwritten"/>).
    /// </summary>
    public IReadOnlyList<SaveResult> UnwrittenSaves => Volatile.Read(ref _unwritten);

    /// <summary>Whether the quit could not write every save (<see cref="UnwrittenSaves"/>).</summary>
    public bool LastSaveFailed => UnwrittenSaves.Count > 0;

    /// <summary>
    /// The quit path, on the host's thread: makes the host current, runs the quit handlers (once, however often the
    /// quit was asked for), saves the settings and waits (at most <see cref="LastSaveSeconds"/>) until the writer has
    /// put every queued save on disk; then hands the writes' outcomes to their owners, logs each save that could not be
    /// written (<see cref="UnwrittenSaves"/>) and has the log write out every line, the quit's own included. A call
    /// after it finished, or from inside it (a quit handler, the display's error handler), returns at once.
    /// </summary>
    public void Finish()
    {
        if (Interlocked.CompareExchange(ref _state, Running, NotStarted) != NotStarted) return;
        _quitThread = Environment.CurrentManagedThreadId;
        try
        {
            _host.Activate();
            Application.Quit();
            // What the handlers or the rest of the quitting frame changed after the quit's own save.
            StoredSettings.Save();
            // What is still unwritten once the wait is over counts as not written.
            SaveWriter.Flush(LastSaveWait);
            // The owners of the last writes hear of them as after any frame (a failure is logged there).
            SaveWriter.DeliverResults();
            TellUnwritten();
        }
        finally
        {
            // Last, so that every line of the quit reaches the log's file.
            EngineLog.Flush();
            Volatile.Write(ref _state, Done);
        }
    }

    // The quit's word on what it could not write, once (in this host's context): whichever path ends the program first
    // tells it, and the saves told are given up, so that none of them reaches the disk afterwards.
    private void TellUnwritten()
    {
        lock (_tellGate)
        {
            if (_told) return;
            _told = true;
            var unwritten = new List<SaveResult>();
            SaveWriter.GiveUpUnwritten(unwritten, new TimeoutException($"not written within {LastSaveWait.TotalSeconds:0.###} s"));
            // Logged, not echoed: the program tells them on standard error itself (the window host's LastSaveFailed).
            foreach (var save in unwritten)
                EngineLog.WriteToLogs($"The last save could not be written: {save.Path}: {save.Error?.Message}", "", LogType.Error);
            Volatile.Write(ref _unwritten, unwritten);
        }
    }

    /// <summary>
    /// A termination signal at <paramref name="nowSeconds"/> of a monotonic clock, from any thread; true when it is
    /// taken (the runtime's default, ending the process, is cancelled). The first asks the host to stop
    /// (<see cref="EngineHost.AskToStop"/>): its next frame runs the quit handlers as the window's close does. Any later
    /// one changes nothing, so a second signal never cuts the quit handlers or the last saves short, and once the quit
    /// has finished the program ends with its own exit code. Only a quit still running
    /// <see cref="StopSignalGraceSeconds"/> after the first signal (it hangs) lets a further signal end the process.
    /// </summary>
    public bool TakeStopSignal(double nowSeconds)
    {
        lock (_signalGate)
        {
            SignalsTaken++;
            if (_firstStopSignalAt is not { } first)
            {
                _firstStopSignalAt = nowSeconds;
                _host.AskToStop();
                return true;
            }
            return Finished || nowSeconds - first < StopSignalGraceSeconds;
        }
    }

    /// <summary>
    /// Ends the process when a further signal finds the quit hung on saves it cannot write (<see cref="TakeStopSignal"/>),
    /// on the signal's thread, once those saves are told (<see cref="UnwrittenSaves"/>) and the log has written out its
    /// lines: the window host says what was lost and ends with its exit code. Unset, or with every save on disk, the
    /// signal ends the process as its default does.
    /// </summary>
    public Action? EndHungQuit { get; set; }

    /// <summary>
    /// The handler of a termination signal: <see cref="TakeStopSignal"/> at the clock's time. One that finds the quit
    /// hung tells what is not on disk and has <see cref="EndHungQuit"/> end the process.
    /// </summary>
    public void OnStopSignal(PosixSignalContext context)
    {
        if (TakeStopSignal(Clock()))
        {
            context.Cancel = true;
            return;
        }
        if (EndHungQuit is not { } end) return;
        _host.Context.Run(() =>
        {
            TellUnwritten();
            EngineLog.Flush();
        });
        if (!LastSaveFailed) return;
        context.Cancel = true;
        end();
    }

    /// <summary>
    /// Takes SIGTERM, SIGINT and SIGHUP (<see cref="OnStopSignal"/>); null where the platform has no such signals.
    /// Keep the result until the process ends: a signal that finds no handler ends the process with the signal's
    /// code, even after the quit finished.
    /// </summary>
    public IDisposable? WatchStopSignals()
    {
        var taken = new List<PosixSignalRegistration>();
        var signals = new List<PosixSignal>();
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            try
            {
                taken.Add(PosixSignalRegistration.Create(signal, OnStopSignal));
                signals.Add(signal);
            }
            catch (PlatformNotSupportedException) { }
        }
        return taken.Count == 0 ? null : new Registrations(taken, signals);
    }

    internal sealed class Registrations(List<PosixSignalRegistration> taken, List<PosixSignal> signals) : IDisposable
    {
        /// <summary>The signals watched. One the process was started ignoring (SIGINT and SIGQUIT of a job a
        /// non-interactive shell put in the background, SIGHUP under nohup) stays ignored, as its parent asked: the
        /// runtime installs no handler for it, so it never reaches <see cref="OnStopSignal"/>.</summary>
        public IReadOnlyList<PosixSignal> Signals => signals;

        public void Dispose()
        {
            foreach (var r in taken) r.Dispose();
        }
    }

    /// <summary>
    /// The display's connection broke; the caller (the display's error handler) ends the process once this returns, so
    /// this returns only when the quit has finished or cannot. On the host's thread the quit runs here; on another
    /// thread the host is asked to stop and this waits, within <see cref="StopSignalGraceSeconds"/>, until its next frame
    /// has run the quit. Called again from inside the quit (its own work touched the display), the quit is not started
    /// again: what is already queued goes to disk, what could not be is told, and the log writes out its lines before
    /// the process ends.
    /// </summary>
    public void OnDisplayLost()
    {
        if (Finished) return;
        EngineLog.Warning("The connection to the display was lost: quitting.");
        int thread = Environment.CurrentManagedThreadId;
        if (Volatile.Read(ref _state) == Running && thread == _quitThread)
        {
            SaveWriter.Flush(TimeSpan.FromSeconds(StopSignalGraceSeconds));
            TellUnwritten();
            EngineLog.Flush();
            return;
        }
        if (thread == _hostThread && Volatile.Read(ref _state) == NotStarted)
        {
            Finish();
            return;
        }
        // The quit handlers run on the host's thread only.
        _host.AskToStop();
        SpinWait.SpinUntil(() => Finished, TimeSpan.FromSeconds(StopSignalGraceSeconds));
    }
}
