using BingoHall.Engine.Hosting;
using BingoHall.Engine.Platform;

namespace BingoHall.Engine.Raylib;

/// <summary>
/// What the window host wires around its frames, apart from the window itself: termination signals are taken from
/// the first run on and kept until the process ends, the display is watched while the frames and the quit run, the
/// quit path (<see cref="HostQuit.Finish"/>) runs after the last frame, and its outcome becomes the exit code and
/// the message of a failed last save, also when a further signal ends a quit that hangs on the disk.
/// </summary>
internal sealed class HostRun(EngineHost host, Action<IReadOnlyList<SaveResult>>? lastSaveFailed)
{
    // Taken once and never given back, not even when the host is disposed: a signal after the quit (while the window
    // is disposed, say) finds them and changes nothing, and the program ends with its own exit code.
    private IDisposable? _stopSignals;
    private readonly object _tellGate = new();
    private bool _told;

    /// <summary>Ends the process with an exit code, from a signal's thread (tests record it instead).</summary>
    internal Action<int> Exit { get; init; } = Environment.Exit;

    /// <summary>
    /// Runs <paramref name="frame"/> until it returns an exit code (0 when the application quit, which leaves the code
    /// to <see cref="Application.ExitCode"/>), then the quit path. Returns the program's exit code:
    /// <see cref="RaylibHost.LastSaveFailedExitCode"/> when the quit could not write its last saves and nothing else
    /// set a code.
    /// </summary>
    public int Run(Func<int?> frame)
    {
        // A further signal into a quit that hangs on the disk: what is not on disk is said, and the program ends with
        // the code the quit would have ended it with (the process ends from the signal's thread; the quit never returns).
        host.Quit.EndHungQuit ??= () =>
        {
            int code = 0;
            host.Context.Run(() => code = ExitCode(0));
            Exit(code);
        };
        _stopSignals ??= host.Quit.WatchStopSignals();
        using var display = DisplayLoss.Watch(host.Quit, () => TellLastSave());
        int exitCode;
        while (true)
        {
            if (frame() is { } code)
            {
                exitCode = code;
                break;
            }
        }
        host.Quit.Finish();
        return ExitCode(exitCode);
    }

    // The program's exit code once the quit has run (or given up): the frame's own, else the application's, else
    // that of a failed last save, which is told here.
    private int ExitCode(int frameCode)
    {
        int exitCode = frameCode != 0 ? frameCode : Application.ExitCode;
        if (TellLastSave() && exitCode == 0) exitCode = RaylibHost.LastSaveFailedExitCode;
        return exitCode;
    }

    // Once, on whichever path ends the program: true when the quit could not write its last saves. A path that finds
    // another saying it returns only once it is said, so that the process never ends (from a further signal's thread,
    // say) in the middle of the message.
    private bool TellLastSave()
    {
        if (!host.Quit.LastSaveFailed) return false;
        lock (_tellGate)
        {
            if (!_told)
            {
                _told = true;
                lastSaveFailed?.Invoke(host.Quit.UnwrittenSaves);
            }
        }
        return true;
    }
}
