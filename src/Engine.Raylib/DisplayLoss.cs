using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BingoHall.Engine.Hosting;
using BingoHall.Engine.Platform;

namespace BingoHall.Engine.Raylib;

/// <summary>
/// When the connection to the X display breaks (the window's client is killed, the server goes away), Xlib calls its
/// I/O error handler and then ends the process with exit code 1; nothing returns to the frame loop. The handler set
/// here runs the host's quit path first, on the host's thread, so what is in play is settled and every save is on
/// disk before the process ends. Only on Linux, and only where libX11 is installed.
/// </summary>
internal static unsafe class DisplayLoss
{
    [DllImport("libX11.so.6", EntryPoint = "XSetIOErrorHandler", ExactSpelling = true)]
    private static extern nint SetIOErrorHandler(nint handler);

    private static RaylibHost? s_host;
    private static int s_hostThread;

    /// <summary>Watches the display while the host runs its frames (call on the host's thread); null where there is no X.</summary>
    public static IDisposable? Watch(RaylibHost host)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            s_host = host;
            s_hostThread = Environment.CurrentManagedThreadId;
            delegate* unmanaged[Cdecl]<nint, int> handler = &OnLost;
            return new Restore(SetIOErrorHandler((nint)handler));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_host = null;
            return null;
        }
    }

    // Xlib ends the process once this returns; no exception may leave it.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnLost(nint display)
    {
        try
        {
            var host = s_host;
            if (host is null) return 0;
            EngineLog.Warning("The connection to the display was lost: quitting.");
            if (Environment.CurrentManagedThreadId == s_hostThread) host.FinishQuit();
            else
            {
                // The quit handlers run on the host's thread only: it quits on its next frame, within a bound.
                host.AskToStop();
                SpinWait.SpinUntil(() => host.QuitFinished, TimeSpan.FromSeconds(EngineHost.StopSignalGraceSeconds));
            }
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
            s_host = null;
            SetIOErrorHandler(previous);
        }
    }
}
