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
/// No display named at all ends the start here too: the window library is built with X11 alone, so a Wayland
/// session without DISPLAY has nothing it can open either. Only on Linux, and the connection only where libX11 is
/// installed.
/// </summary>
internal sealed class DisplayHold : IDisposable
{
    public const int Tries = 10;
    public static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(200);

    /// <summary>What to do on a machine without an X display, told with either message below.</summary>
    public const string NoDisplayHint = "on a machine without an X display, run it under `xvfb-run -a`";

    /// <summary>Why the window cannot open when DISPLAY is unset or empty.</summary>
    public const string NoDisplayMessage =
        "cannot open the display: no X display is set (DISPLAY is unset or empty); " + NoDisplayHint;

    /// <summary>Why the window cannot open when the display DISPLAY names does not answer.</summary>
    public static string UnreachableMessage(string name) =>
        $"cannot open the display '{name}': no X server there accepted the connection; {NoDisplayHint}";

    [DllImport("libX11.so.6", EntryPoint = "XOpenDisplay", ExactSpelling = true)]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6", EntryPoint = "XCloseDisplay", ExactSpelling = true)]
    private static extern int XCloseDisplay(nint display);

    /// <summary>The calls that reach the display: libX11's, or a test's stand-ins.</summary>
    internal sealed record XCalls(Func<nint, nint> OpenDisplay, Func<nint, int> CloseDisplay, Action Pause);

    private static readonly XCalls s_x = new(XOpenDisplay, XCloseDisplay, () => Thread.Sleep(Pause));

    private readonly XCalls _x;
    private nint _display;

    private DisplayHold(XCalls x, nint display)
    {
        _x = x;
        _display = display;
    }

    /// <summary>
    /// Runs <paramref name="openWindow"/> while a connection of our own to the display named by DISPLAY is held;
    /// throws <see cref="DisplayUnavailableException"/> without running it when no display is named or every try to
    /// reach it failed.
    /// </summary>
    public static void OpenWindow(Action openWindow) => OpenWindow(Environment.GetEnvironmentVariable("DISPLAY"), openWindow, s_x);

    internal static void OpenWindow(string? name, Action openWindow, XCalls x)
    {
        using (Open(name, x)) openWindow();
    }

    /// <summary>Connects to the display <paramref name="name"/>; null where there is no X to hold (not Linux, no libX11).</summary>
    internal static DisplayHold? Open(string? name, XCalls x)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(name)) throw new DisplayUnavailableException(NoDisplayMessage);
        try
        {
            nint display = Connect(x.OpenDisplay, Tries, x.Pause);
            if (display == 0) throw new DisplayUnavailableException(UnreachableMessage(name));
            return new DisplayHold(x, display);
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
        _x.CloseDisplay(_display);
        _display = 0;
    }
}
