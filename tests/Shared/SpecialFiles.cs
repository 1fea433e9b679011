using System.Runtime.InteropServices;

namespace BingoHall.Testing;

/// <summary>Named pipes and device nodes made where a file belongs (Linux).</summary>
public static class SpecialFiles
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", EntryPoint = "mknod", SetLastError = true)]
    static extern int MakeNode([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode, ulong device);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);

    const uint CharDevice = 0x2000, OwnerReadWrite = 0x180;
    const ulong NullDevice = 1 << 8 | 3; // major 1, minor 3: the null device, which seeks

    /// <summary>Makes a named pipe at <paramref name="path"/>.</summary>
    public static void Pipe(string path)
    {
        if (MakeFifo(path, OwnerReadWrite) != 0) throw new IOException($"mkfifo '{path}' failed: {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>Makes a character device like /dev/null at <paramref name="path"/> (needs the right to make device nodes).</summary>
    public static void NullDeviceAt(string path)
    {
        if (MakeNode(path, CharDevice | OwnerReadWrite, NullDevice) != 0) throw new IOException($"mknod '{path}' failed: {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>Holds the pipe open for reading (without waiting for a writer) until disposed.</summary>
    public static IDisposable ReaderOf(string pipe)
    {
        int fd = Open(pipe, 0x800); // read-only, without waiting
        if (fd < 0) throw new IOException($"open '{pipe}' failed: {Marshal.GetLastPInvokeError()}");
        return new Closer(fd);
    }

    sealed class Closer(int fd) : IDisposable
    {
        int _fd = fd;
        public void Dispose()
        {
            if (_fd >= 0) Close(_fd);
            _fd = -1;
        }
    }

    static readonly Lazy<string?> s_noDevices = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "device nodes are made on Linux only";
        var probe = Path.Combine(Path.GetTempPath(), "bh-mknod-" + Guid.NewGuid().ToString("N"));
        try
        {
            NullDeviceAt(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or EntryPointNotFoundException or DllNotFoundException)
        {
            return "making device nodes is not permitted here";
        }
        finally
        {
            try { File.Delete(probe); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    });

    /// <summary>Why device nodes cannot be made here, or null when they can.</summary>
    public static string? NoDevices => s_noDevices.Value;
}

/// <summary>A theory with named pipes and, when <c>devices</c> is set, device nodes; skipped where they cannot be made.</summary>
public sealed class SpecialFileTheoryAttribute : TheoryAttribute
{
    public SpecialFileTheoryAttribute(bool devices = false)
    {
        if (!OperatingSystem.IsLinux()) Skip = "named pipes of Linux only";
        else if (devices && SpecialFiles.NoDevices is { } why) Skip = why;
    }
}

/// <summary>A fact with device nodes; skipped where they cannot be made.</summary>
public sealed class DeviceFactAttribute : FactAttribute
{
    public DeviceFactAttribute()
    {
        if (SpecialFiles.NoDevices is { } why) Skip = why;
    }
}
