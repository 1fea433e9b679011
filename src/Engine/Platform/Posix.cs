using System.Runtime.InteropServices;

namespace BingoHall.Engine.Platform;

/// <summary>
/// The C library calls of the platform code on Unix, and the constants they take (Linux's unless named for the BSDs).
/// Nothing here may be called on Windows. A call that throws <see cref="DllNotFoundException"/> or
/// <see cref="EntryPointNotFoundException"/> is one this C library lacks; callers fall back where they can.
/// </summary>
internal static class Posix
{
    // open(2): access, then Linux's flags (the same on every architecture but O_NOFOLLOW), then the BSDs'.
    public const int ReadOnly = 0x0, WriteOnly = 0x1, ReadWrite = 0x2;
    public const int LinuxCreate = 0x40, LinuxNonBlock = 0x800, LinuxCloseOnExec = 0x80000;
    public const int BsdNonBlock = 0x4, BsdCloseOnExec = 0x1000000;

    /// <summary>O_NOFOLLOW of Linux: the ARM and POWER kernels number it apart from the others.</summary>
    public static readonly int LinuxNoFollow =
        RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 or Architecture.Ppc64le
            ? 0x8000 : 0x20000;

    /// <summary>The mode a file is made with (before the umask), as the runtime makes its files.</summary>
    public const uint CreateMode = 0x1B6; // 0666

    public const int SeekEnd = 2;

    // errno of Linux.
    public const int EPerm = 1, ENoEnt = 2, EIntr = 4, EIo = 5, ENxIo = 6, EAgain = 11, EAccess = 13, EIsDir = 21, ENFile = 23, EMFile = 24,
        ENameTooLong = 36, ELoop = 40;

    // fcntl(2) and flock(2).
    public const int GetDescriptorFlags = 1, GetStatusFlags = 3, SetStatusFlags = 4;
    public const int DescriptorCloseOnExec = 0x1; // FD_CLOEXEC, of F_GETFD
    public const int LockExclusive = 2, LockNoWait = 4;

    // statx(2).
    public const int AtFdCwd = -100, AtEmptyPath = 0x1000, AtNoFollow = 0x100;
    public const uint StatxType = 0x1, StatxMode = 0x2, StatxUid = 0x8, StatxSize = 0x200;
    public const int TypeMask = 0xF000, RegularType = 0x8000, DirectoryType = 0x4000, LinkType = 0xA000;

    // faccessat(2): what is asked, and of the effective user (AT_EACCESS) rather than the real one.
    public const int MayRead = 4, MayWrite = 2, MayEnter = 1, AtEffectiveAccess = 0x200;

    // setpriority(2): "who" is a process, or on Linux a thread by its id.
    public const int PriorityOfProcess = 0;

    // getrlimit(2): the open-file limit, numbered apart on Linux and on the BSDs.
    public static int OpenFileLimit => OperatingSystem.IsLinux() ? 7 : 8;

    [StructLayout(LayoutKind.Explicit, Size = 256)]
    public struct Statx
    {
        [FieldOffset(20)] public uint Uid;
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(40)] public ulong Size;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct Limit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mode = 0);

    [DllImport("libc", EntryPoint = "close")]
    public static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    public static extern int Kill(int pid, int signal);

    [DllImport("libc", EntryPoint = "lseek", SetLastError = true)]
    public static extern long Seek(int fd, long offset, int whence);

    [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    public static extern int Fcntl(int fd, int command, int argument);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    public static extern int Flock(int fd, int operation);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    public static extern int StatxOf(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, out Statx status);

    /// <summary>The first fields of struct passwd: the name is all that is read.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Passwd
    {
        public nint Name, Password;
        public uint Uid, Gid;
        public nint Gecos, Home, Shell;
    }

    [DllImport("libc", EntryPoint = "faccessat", SetLastError = true)]
    public static extern int AccessAt(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode, int flags);

    [DllImport("libc", EntryPoint = "getpwuid_r")]
    public static extern int GetPasswdOf(uint uid, out Passwd entry, nint buffer, nint size, out nint result);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUid();

    [DllImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    public static extern int GetLimit(int resource, out Limit limit);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    public static extern nint Write(int fd, byte[] bytes, nint count);

    [DllImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    public static extern int SetPriority(int which, int who, int priority);

    /// <summary>The calling thread's id (Linux).</summary>
    [DllImport("libc", EntryPoint = "gettid")]
    public static extern int GetTid();

    /// <summary>The type bits of a file's mode (Linux), of <paramref name="path"/> or, with an empty path, of the open <paramref name="dirFd"/>; null when they cannot be asked.</summary>
    public static int? LinuxFileType(int dirFd, string path, int flags)
    {
        try
        {
            if (StatxOf(dirFd, path, flags, StatxType, out var status) != 0) return null;
            return status.Mode & TypeMask;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>
    /// The type bits of what stands at <paramref name="path"/> (Linux; links followed unless <paramref name="followLinks"/>
    /// is false), or the error number of the ask (ENOENT when nothing is there); -1 for both when it cannot be asked.
    /// </summary>
    public static (int Type, int Errno) LinuxTypeOrError(string path, bool followLinks)
    {
        try
        {
            if (StatxOf(AtFdCwd, path, followLinks ? 0 : AtNoFollow, StatxType, out var status) == 0) return (status.Mode & TypeMask, 0);
            return (-1, Marshal.GetLastPInvokeError());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return (-1, -1); }
    }

    /// <summary>
    /// 0 when this process's effective user may enter, list and write in the folder at <paramref name="path"/> (Linux:
    /// its mode, its owner, access lists, a read-only mount); otherwise the error number; -1 when it cannot be asked.
    /// </summary>
    public static int LinuxFolderAccess(string path)
    {
        try
        {
            return AccessAt(AtFdCwd, path, MayRead | MayWrite | MayEnter, AtEffectiveAccess) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return -1; }
    }

    /// <summary>The owner's user id and the mode of the file at <paramref name="path"/> (Linux, links followed); null when they cannot be asked.</summary>
    public static (uint Uid, int Mode)? LinuxOwnerAndMode(string path)
    {
        try
        {
            if (StatxOf(AtFdCwd, path, 0, StatxMode | StatxUid, out var status) != 0) return null;
            return (status.Uid, status.Mode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>The name of the user with id <paramref name="uid"/>; null when the system knows none.</summary>
    public static string? UserName(uint uid)
    {
        // The entry's texts lie in the buffer, which stays put until they are read.
        const int size = 16 * 1024;
        nint buffer = Marshal.AllocHGlobal(size);
        try
        {
            if (GetPasswdOf(uid, out var entry, buffer, size, out var found) != 0 || found == 0 || entry.Name == 0) return null;
            return Marshal.PtrToStringUTF8(entry.Name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        finally { Marshal.FreeHGlobal(buffer); }
    }

    /// <summary>The user id this process acts as (Unix).</summary>
    public static uint EffectiveUserId()
    {
        try { return GetEffectiveUid(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return uint.MaxValue; }
    }

    /// <summary>The type bits of the file an open descriptor refers to (Linux); null when they cannot be asked.</summary>
    public static int? LinuxFileType(int fd) => LinuxFileType(fd, "", AtEmptyPath);

    /// <summary>Makes the reads and writes of <paramref name="fd"/> wait again, as those of any file opened the usual way.</summary>
    public static void ClearLinuxNonBlock(int fd)
    {
        int flags = Fcntl(fd, GetStatusFlags, 0);
        if (flags >= 0 && (flags & LinuxNonBlock) != 0) Fcntl(fd, SetStatusFlags, flags & ~LinuxNonBlock);
    }

    /// <summary>The open-file limit of the process (its soft limit); null when it cannot be asked.</summary>
    public static long? OpenFileLimitNow()
    {
        try
        {
            if (GetLimit(OpenFileLimit, out var limit) != 0) return null;
            return limit.Current > int.MaxValue ? int.MaxValue : (long)limit.Current;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>
    /// How many descriptors the process has open, as the size of /proc/self/fd (Linux 6.2 and later), taking none;
    /// null where that size tells nothing (older kernels, no /proc).
    /// </summary>
    public static long? OpenDescriptorCount()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (StatxOf(AtFdCwd, "/proc/self/fd", 0, StatxSize, out var status) != 0 || status.Size == 0) return null;
            return (long)status.Size;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>
    /// How many descriptor numbers under <paramref name="limit"/> are free, counted from the top down and no further
    /// than <paramref name="atLeast"/>: each number is asked whether it is open (fcntl F_GETFD), which takes no descriptor.
    /// </summary>
    public static int FreeDescriptorsUnder(long limit, int atLeast)
    {
        int free = 0;
        for (long fd = limit - 1; fd >= 0 && free < atLeast; fd--)
            if (Fcntl((int)fd, GetDescriptorFlags, 0) < 0) free++;
        return free;
    }
}
