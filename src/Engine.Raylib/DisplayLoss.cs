using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BingoHall.Engine.Hosting;
using BingoHall.Engine.Platform;

namespace BingoHall.Engine.Raylib;

/// <summary>
/// When the connection to the X display breaks (the window's client is killed, the server goes away), Xlib calls its
/// I/O error handler and then ends the process with exit code 1; nothing returns to the frame loop. The handler set
/// here has the host's quit path run first (<see cref="HostQuit.OnDisplayLost"/>), so what is in play is settled and
/// every save is on disk before the process ends. Only on Linux, and only where libX11 is installed.
/// </summary>
internal static unsafe class DisplayLoss
{
    [DllImport("libX11.so.6", EntryPoint = "XSetIOErrorHandler", ExactSpelling = true)]
    private static extern nint SetIOErrorHandler(nint handler);

    private static HostQuit? s_quit;

    /// <summary>Watches the display while the host runs its frames (call on the host's thread); null where there is no X.</summary>
    public static IDisposable? Watch(RaylibHost host)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            s_quit = host.Quit;
            delegate* unmanaged[Cdecl]<nint, int> handler = &OnLost;
            return new Restore(SetIOErrorHandler((nint)handler));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_quit = null;
            return null;
        }
    }

    // Xlib ends the process once this returns (HostQuit.OnDisplayLost decides what runs first); no exception may leave it.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnLost(nint display)
    {
        try
        {
            s_quit?.OnDisplayLost();
        }
        catch (Exception e)
        {
            try { Console.Error.WriteLine("Quitting after the display was lost failed: " + e); } catch (IOException) { }
        }
        return 0;
    }

    private sealed class Restore(nint previous) : IDisposable
    {
        public void Dispose()
        {
            s_quit = null;
            SetIOErrorHandler(previous);
        }
    }
}
