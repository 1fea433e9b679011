namespace BingoHall.Engine.Platform;

/// <summary>
/// Whether the process may open files enough to run: the runtime's own files and threads, the window, the audio, the
/// stores, the log and the saves' descriptor reserve. What counts is the room the limit leaves once the descriptors the
/// parent passed on take theirs. Without that room the runtime fails at random places (an assembly that cannot be
/// loaded, a thread that cannot start), so the program refuses to start, in words, before its window.
/// </summary>
public static class OpenFileLimit
{
    /// <summary>
    /// Descriptors the game needs. A session through the screens holds about 91 at its peak (58 of them the runtime's
    /// assemblies, 10 the audio's), and at 88 the runtime can no longer start its threads; this leaves a margin for
    /// graphics and sound drivers that take more.
    /// </summary>
    public const int Needed = 128;

    /// <summary>The program's exit code when the limit is too low.</summary>
    public const int ExitCode = 6;

    /// <summary>The open-file limit of the process now (its soft limit, which the runtime raised to the hard one); null where it cannot be asked.</summary>
    public static long? Current() => OperatingSystem.IsWindows() ? null : Posix.OpenFileLimitNow();

    /// <summary>
    /// Writes <paramref name="line"/> to standard error, also where so few descriptors are left that the console cannot
    /// be set up; never throws.
    /// </summary>
    public static void Tell(string line) => WriteLine(2, line);

    /// <summary>Writes <paramref name="text"/> to standard output as <see cref="Tell"/> writes to standard error.</summary>
    public static void Print(string text) => WriteLine(1, text);

    private static void WriteLine(int fd, string text)
    {
        // Straight to the descriptor where there are descriptors: the console's writers take some of their own (a copy
        // of the descriptor, the terminal's set-up) and load code a process at its limit may not have room for.
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(text + "\n");
                Posix.Write(fd, bytes, bytes.Length);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        try { ConsoleWriteLine(fd, text); }
        catch (Exception) { } // nowhere left to say it
    }

    // Apart, so that a console that cannot be loaded fails inside the caller's try.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void ConsoleWriteLine(int fd, string text) => (fd == 1 ? Console.Out : Console.Error).WriteLine(text);

    /// <summary>
    /// What to tell when the room <paramref name="limit"/> leaves, once the <paramref name="passedOn"/> descriptors the
    /// parent left open take theirs, is below <see cref="Needed"/>; null when it is enough or the limit unknown.
    /// </summary>
    public static string? Refusal(long? limit, long passedOn = 0)
    {
        if (limit is not { } n) return null;
        long room = n - passedOn;
        if (room >= Needed) return null;
        return passedOn <= 0
            ? $"the open-file limit ({n}) is too low for the game, which needs {Needed}; raise it (ulimit -n)"
            : $"the open-file limit ({n}) leaves room for {Math.Max(room, 0)} more files and the game needs {Needed}: raise it (ulimit -n) or start the game from a program that does not pass its own files on";
    }

    /// <summary>
    /// What to tell when the process cannot open the files the game needs (<see cref="Refusal"/>): its open-file limit
    /// less the descriptors its parent passed on (<see cref="PassedOn"/>); null when there is room or it cannot be told.
    /// Opens no descriptor.
    /// </summary>
    public static string? RefusalNow()
    {
        if (Current() is not { } limit) return null;
        try { return Refusal(limit, PassedOn(limit, Needed, DescriptorFlags)); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>The descriptor flags of <paramref name="fd"/> in this process (fcntl F_GETFD), negative when it is not open; Unix only.</summary>
    internal static int DescriptorFlags(int fd) => Posix.Fcntl(fd, Posix.GetDescriptorFlags, 0);

    /// <summary>
    /// The descriptors numbered from 3 up to under <paramref name="limit"/> that are open without close-on-exec: at the
    /// program's start those are what the parent passed on, as the runtime opens its own files close-on-exec and the
    /// room the game counts on (<see cref="Needed"/>) already holds standard input, output and error. A descriptor at or
    /// above the limit takes no room: only numbers under it can be opened. <paramref name="flagsOf"/> answers a number's
    /// descriptor flags (fcntl F_GETFD), negative when it is not open. The count stops once the room left is known to be
    /// at least <paramref name="enough"/> (the numbers still to look at could no longer bring it below), so it looks at
    /// about <paramref name="enough"/> numbers more than there are passed on, however high the limit.
    /// </summary>
    internal static int PassedOn(long limit, int enough, Func<int, int> flagsOf)
    {
        int passedOn = 0;
        long top = Math.Min(limit, int.MaxValue);
        for (int fd = 3; fd < top; fd++)
        {
            // Numbers below fd that are free, close-on-exec or standard: room however the rest turns out.
            if (fd - passedOn >= enough) break;
            int flags = flagsOf(fd);
            if (flags >= 0 && (flags & Posix.DescriptorCloseOnExec) == 0) passedOn++;
        }
        return passedOn;
    }
}
