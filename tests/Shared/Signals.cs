using System.Runtime.InteropServices;

namespace BingoHall.Testing;

/// <summary>Real termination signals sent to the test's own process (Linux).</summary>
public static class Signals
{
    public const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);

    /// <summary>Sends <paramref name="number"/> to this process; false when it could not be sent.</summary>
    public static bool SendToSelf(int number) => Kill(Environment.ProcessId, number) == 0;

    /// <summary>
    /// Whether this process was started ignoring the signal, from the kernel's own account of it: SIGINT of a run a
    /// script put in the background, SIGHUP under nohup. Such a signal reaches no handler at all.
    /// </summary>
    public static bool IgnoredSinceStart(int number)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (number - 1))) != 0;
        return false;
    }
}
