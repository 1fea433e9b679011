using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BingoHall.Engine.Hosting;
using BingoHall.Engine.Platform;

namespace BingoHall.Engine.Raylib;

/// <summary>
/// When the connection to the X display breaks (the window's client is killed, the server goes away), Xlib calls its
/// I/O error handler and then ends the process with exit code 1; nothing returns to the frame loop. The handler set
/// here has the host's quit path run first (<see cref="HostQuit.OnDisplayLost"/>), so what is in play is settled and
/// every save is on disk before the process ends, and then tells what the quit could not write. Only on Linux, and
/// only where libX11 is installed.
/// </summary>
internal static unsafe class DisplayLoss
{
    [DllImport("libX11.so.6", EntryPoint = "XSetIOErrorHandler", ExactSpelling = true)]
    private static extern nint SetIOErrorHandler(nint handler);

    private static HostQuit? s_quit;
    private static Action? s_afterQuit;

    /// <summary>
    /// Watches the display while the host runs its frames and its quit (call on the host's thread); null where there
    /// is no X. <paramref name="afterQuit"/> runs once the quit has run, just before the process ends.
    /// </summary>
    public static IDisposable? Watch(HostQuit quit, Action? afterQuit)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            s_quit = quit;
            s_afterQuit = afterQuit;
            delegate* unmanaged[Cdecl]<nint, int> handler = &OnLost;
            return new Restore(SetIOErrorHandler((nint)handler));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_quit = null;
            s_afterQuit = null;
            return null;
        }
    }

    // Xlib ends the process once this returns (HostQuit.OnDisplayLost decides what runs first); no exception may leave it.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    internal static int OnLost(nint display)
    {
        try
        {
            var quit = s_quit;
            var afterQuit = s_afterQuit;
            if (quit is null) return 0;
            quit.OnDisplayLost();
            afterQuit?.Invoke();
        }
        catch (Exception e)
        {
            try { Console.Error.WriteLine("Quitting after the display was lost failed: " + EngineLog.Describe(e)); } catch (IOException) { }
        }
        return 0;
    }

    private sealed class Restore(nint previous) : IDisposable
    {
        public void Dispose()
        {
            s_quit = null;
            s_afterQuit = null;
            SetIOErrorHandler(previous);
        }
    }
}
