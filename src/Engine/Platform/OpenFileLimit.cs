namespace BingoHall.Engine.Platform;

/// <summary>
/// Whether the process may open files enough to run: the runtime's own files and threads, the window, the audio, the
/// stores, the log and the saves' descriptor reserve. Below that limit the runtime fails at random places (an assembly
/// that cannot be loaded, a thread that cannot start), so the program refuses to start, in words, before its window.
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
    /// load (then straight to descriptor 2); never throws.
    /// </summary>
    public static void Tell(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
            return;
        }
        catch (Exception e) when (e is IOException or FileLoadException or OutOfMemoryException or TypeInitializationException) { }
        try
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
            Posix.Write(2, bytes, bytes.Length);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>What to tell when <paramref name="limit"/> is below <see cref="Needed"/>; null when it is enough or unknown.</summary>
    public static string? Refusal(long? limit) =>
        limit is { } n && n < Needed
            ? $"the open-file limit ({n}) is too low for the game, which needs {Needed}; raise it (ulimit -n)"
            : null;
}
