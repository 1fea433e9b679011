using System.Runtime.InteropServices;

namespace BingoHall.Engine.Raylib;

/// <summary>The X display could not be reached, so no window can open.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);

/// <summary>
/// A connection of our own to the X display, held while the window opens. The window library does not stop when it
/// cannot reach the display: it goes on to draw through a graphics context it never made and the process dies of a
/// segmentation fault. The display is reached here first, a few times over a short while when it refuses (a server
/// that is resetting because its last client just left refuses new ones for a moment), and the connection stays
/// open until the window is up, so the server keeps a client and does not reset under the window's own connection.
/// Only on Linux with an X display named and libX11 installed; null elsewhere.
/// </summary>
internal sealed class DisplayHold : IDisposable
{
    public const int Tries = 10;
    public static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(200);

    [DllImport("libX11.so.6", EntryPoint = "XOpenDisplay", ExactSpelling = true)]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6", EntryPoint = "XCloseDisplay", ExactSpelling = true)]
    private static extern int XCloseDisplay(nint display);

    private nint _display;

    private DisplayHold(nint display) => _display = display;

    /// <summary>Connects to the display named by DISPLAY; throws <see cref="DisplayUnavailableException"/> when every try failed.</summary>
    public static DisplayHold? Open()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return null;
        try
        {
            nint display = Connect(XOpenDisplay, Tries, () => Thread.Sleep(Pause));
            if (display == 0) throw new DisplayUnavailableException($"cannot open the display '{name}'");
            return new DisplayHold(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The first connection that <paramref name="open"/> makes in <paramref name="tries"/> tries, pausing between them; 0 when none.</summary>
    internal static nint Connect(Func<nint, nint> open, int tries, Action pause)
    {
        for (int i = 0; i < tries; i++)
        {
            if (i > 0) pause();
            nint display = open(0);
            if (display != 0) return display;
        }
        return 0;
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }
}
