using BingoHall.Engine.Hosting;
using BingoHall.Engine.Platform;

namespace BingoHall.Engine.Raylib;

/// <summary>
/// What the window host wires around its frames, apart from the window itself: termination signals are taken from
/// the first run on and kept until the process ends, the display is watched while the frames and the quit run, the
/// quit path (<see cref="HostQuit.Finish"/>) runs after the last frame, and its outcome becomes the exit code and
/// the message of a failed last save.
/// </summary>
internal sealed class HostRun(EngineHost host, Action<IReadOnlyList<SaveResult>>? lastSaveFailed)
{
    // Taken once and never given back, not even when the host is disposed: a signal after the quit (while the window
    // is disposed, say) finds them and changes nothing, and the program ends with its own exit code.
    private IDisposable? _stopSignals;
    private int _told;

    /// <summary>
    /// Runs <paramref name="frame"/> until it returns an exit code (0 when the application quit, which leaves the code
    /// to <see cref="Application.ExitCode"/>), then the quit path. Returns the program's exit code:
    /// <see cref="RaylibHost.LastSaveFailedExitCode"/> when the quit could not write its last saves and nothing else
    /// set a code.
    /// </summary>
    public int Run(Func<int?> frame)
    {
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
        if (exitCode == 0) exitCode = Application.ExitCode;
        if (TellLastSave() && exitCode == 0) exitCode = RaylibHost.LastSaveFailedExitCode;
        return exitCode;
    }

    // Once, on whichever path ends the program: true when the quit could not write its last saves.
    private bool TellLastSave()
    {
        if (!host.Quit.LastSaveFailed) return false;
        if (Interlocked.Exchange(ref _told, 1) == 0) lastSaveFailed?.Invoke(host.Quit.UnwrittenSaves);
        return true;
    }
}
