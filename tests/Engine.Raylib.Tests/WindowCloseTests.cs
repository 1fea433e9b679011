using System.Runtime.InteropServices;

namespace BingoHall.Engine.Raylib.Tests;

/// <summary>
/// A client of an X display that asks the windows on it to close, as a window manager's close button does: a
/// WM_DELETE_WINDOW message to each window that takes one (the windows that list it in their WM_PROTOCOLS).
/// </summary>
internal static unsafe class WindowCloser
{
    private const string X11 = "libX11.so.6";

    [DllImport(X11)] private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern nuint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);
    [DllImport(X11)] private static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [DllImport(X11)] private static extern int XGetWMProtocols(nint display, nuint window, out nuint* protocols, out int count);
    [DllImport(X11)] private static extern int XSendEvent(nint display, nuint window, int propagate, nint eventMask, ref ClientMessage message);
    [DllImport(X11)] private static extern int XSync(nint display, int discard);
    [DllImport(X11)] private static extern int XFree(void* data);

    // XClientMessageEvent as laid out on a 64-bit system, in the room of a whole XEvent (24 longs).
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessage
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public nint Display;
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public nint Data0;
        [FieldOffset(64)] public nint Data1;
    }

    private const int ClientMessageType = 33;

    /// <summary>Asks every window on <paramref name="displayName"/> that takes WM_DELETE_WINDOW to close; how many were asked.</summary>
    public static int CloseAll(string displayName)
    {
        nint display = XOpenDisplay(displayName);
        if (display == 0) throw new InvalidOperationException($"cannot open the display '{displayName}'");
        try
        {
            nuint protocols = XInternAtom(display, "WM_PROTOCOLS", 0), delete = XInternAtom(display, "WM_DELETE_WINDOW", 0);
            int asked = 0;
            foreach (var window in Windows(display, XDefaultRootWindow(display)))
            {
                if (!TakesDelete(display, window, delete)) continue;
                var message = new ClientMessage
                {
                    Type = ClientMessageType,
                    SendEvent = 1,
                    Display = display,
                    Window = window,
                    MessageType = protocols,
                    Format = 32,
                    Data0 = (nint)delete,
                    Data1 = 0, // CurrentTime
                };
                if (XSendEvent(display, window, 0, 0, ref message) != 0) asked++;
            }
            XSync(display, 0);
            return asked;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    // Every window below the root, depth first.
    private static List<nuint> Windows(nint display, nuint root)
    {
        var found = new List<nuint>();
        var open = new Stack<nuint>();
        open.Push(root);
        while (open.Count > 0)
        {
            var window = open.Pop();
            if (XQueryTree(display, window, out _, out _, out var children, out uint count) == 0) continue;
            for (int i = 0; i < count; i++)
            {
                found.Add(children[i]);
                open.Push(children[i]);
            }
            if (children != null) XFree(children);
        }
        return found;
    }

    private static bool TakesDelete(nint display, nuint window, nuint delete)
    {
        if (XGetWMProtocols(display, window, out var protocols, out int count) == 0) return false;
        try
        {
            for (int i = 0; i < count; i++)
                if (protocols[i] == delete) return true;
            return false;
        }
        finally
        {
            if (protocols != null) XFree(protocols);
        }
    }
}

/// <summary>The built program under a virtual X display, ended by its window's close, as a player closes it.</summary>
public sealed class WindowCloseTests
{
    [XvfbFact]
    public async Task Closing_the_window_quits_with_what_was_in_play_settled_on_disk_and_ends_with_0()
    {
        using var display = await VirtualDisplay.StartAsync(ProgramEndTests.Up);
        using var run = new ProgramEndTests.Run(display.Name, ProgramEndTests.KenoInPlay);
        int before = await ProgramEndTests.KenoUpAsync(run);
        Assert.Equal(1, WindowCloser.CloseAll(display.Name));

        int code = await run.ExitAsync();
        Assert.True(code == 0, $"the window closed: {code}\n{run.Stderr}");
        ProgramEndTests.AssertSettledOnDisk(run, before, "the window closed");
    }
}
