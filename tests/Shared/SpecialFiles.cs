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

    [DllImport("libc", EntryPoint = "read", SetLastError = true)]
    static extern nint Read(int fd, byte[] buffer, nint count);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    static extern nint Write(int fd, byte[] buffer, nint count);

    const int ReadWriteNoWait = 0x2 | 0x800;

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

    /// <summary>
    /// Holds both ends of the pipe open (read-write, without waiting: as a writer and a reader that are there) with
    /// <paramref name="holding"/> in it, until disposed.
    /// </summary>
    public static PipeEnd BothEndsOf(string pipe, byte[] holding)
    {
        int fd = Open(pipe, ReadWriteNoWait);
        if (fd < 0) throw new IOException($"open '{pipe}' failed: {Marshal.GetLastPInvokeError()}");
        if (holding.Length > 0 && Write(fd, holding, holding.Length) != holding.Length) throw new IOException($"write '{pipe}' failed");
        return new PipeEnd(fd);
    }

    /// <summary>Opens and closes both ends of the pipe at once: whoever waits in an open of it goes on.</summary>
    public static void Free(string pipe)
    {
        int fd = Open(pipe, ReadWriteNoWait);
        if (fd >= 0) Close(fd);
    }

    /// <summary>Both ends of a pipe, held open.</summary>
    public sealed class PipeEnd(int fd) : IDisposable
    {
        int _fd = fd;

        /// <summary>Everything in the pipe now (taken out of it): what the holder put there, less what was read, plus what was written.</summary>
        public byte[] Drain()
        {
            var all = new List<byte>();
            var buffer = new byte[4096];
            for (nint n; _fd >= 0 && (n = Read(_fd, buffer, buffer.Length)) > 0;) all.AddRange(buffer.AsSpan(0, (int)n));
            return all.ToArray();
        }

        public void Dispose()
        {
            if (_fd >= 0) Close(_fd);
            _fd = -1;
        }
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

/// <summary>
/// Puts a pipe or a symbolic link at a stored file's path in the moment between the checks of what stands there and
/// its open (<see cref="AtomicFile.BeforeOpen"/> of the current host context), at the <c>nth</c> open of that path.
/// Whatever was there goes; links lead into a folder of the race's own. Disposing frees anything still waiting in an
/// open of the pipe.
/// </summary>
public sealed class OpenRace : IDisposable
{
    public const string Pipe = "a pipe", PipeWithOtherEnd = "a pipe with its other end open", LinkToFile = "a link to a file",
        LinkToPipe = "a link to a pipe", LinkToNothing = "a link to nothing";

    /// <summary>What the other end of a pipe holds in it, and what a link's file holds.</summary>
    public static readonly byte[] Held = "not the game's bytes"u8.ToArray();

    readonly Func<string, bool> _at;
    readonly int _nth;
    readonly string _outside = Path.Combine(Path.GetTempPath(), "bh-race-" + Guid.NewGuid().ToString("N"));
    int _opens;
    SpecialFiles.PipeEnd? _end;

    public OpenRace(string path, string kind, int nth = 1) : this(p => Path.GetFullPath(p) == Path.GetFullPath(path), kind, nth) { }

    public OpenRace(Func<string, bool> at, string kind, int nth = 1)
    {
        _at = at;
        Kind = kind;
        _nth = nth;
        Directory.CreateDirectory(_outside);
        AtomicFile.BeforeOpen = OnOpen;
    }

    public string Kind { get; }

    /// <summary>Where it was put; null until it was.</summary>
    public string? At { get; private set; }

    /// <summary>The pipe itself: at <see cref="At"/>, or where a link to a pipe leads.</summary>
    public string? PipePath { get; private set; }

    /// <summary>The file a link to a file leads to (holding <see cref="Held"/>), or the place a link to nothing names.</summary>
    public string? LinkTarget { get; private set; }

    void OnOpen(string path)
    {
        if (!_at(path) || Interlocked.Increment(ref _opens) != _nth) return;
        if (File.Exists(path) || AtomicFile.IsLink(path)) File.Delete(path);
        At = path;
        switch (Kind)
        {
            case Pipe:
            case PipeWithOtherEnd:
                SpecialFiles.Pipe(PipePath = path);
                if (Kind == PipeWithOtherEnd) _end = SpecialFiles.BothEndsOf(path, Held);
                break;
            case LinkToPipe:
                SpecialFiles.Pipe(PipePath = Path.Combine(_outside, "pipe"));
                File.CreateSymbolicLink(path, PipePath);
                break;
            case LinkToFile:
                File.WriteAllBytes(LinkTarget = Path.Combine(_outside, "file"), Held);
                File.CreateSymbolicLink(path, LinkTarget);
                break;
            case LinkToNothing:
                File.CreateSymbolicLink(path, LinkTarget = Path.Combine(_outside, "nothing"));
                break;
            default: throw new ArgumentException(Kind);
        }
    }

    /// <summary>What is in the pipe now, taken from its other end: <see cref="Held"/> when nothing was read from it or written into it.</summary>
    public byte[] Drain() => _end?.Drain() ?? Held;

    /// <summary>
    /// Runs <paramref name="act"/> off the calling thread (in its host context) and returns its result, failing when it
    /// has not returned and nothing progressed for <see cref="SaveWait.Bound"/> (an open that waits on what appeared
    /// waits for ever; one that waits for the save writer waits as long as the writer writes); a run that waits on the
    /// pipe is freed first, so the test fails instead of hanging.
    /// </summary>
    public T Within<T>(Func<T> act)
    {
        var run = Task.Run(act);
        string? why = HeadlessHost.WaitWhileProgressing(t =>
        {
            try { return run.Wait(t); }
            catch (AggregateException) { return true; } // thrown again below, as it was
        });
        for (int i = 0; i < 20 && !run.IsCompleted; i++)
        {
            FreePipe();
            try { run.Wait(TimeSpan.FromSeconds(0.5)); }
            catch (AggregateException) { }
        }
        Assert.True(why is null, $"an open waited on {Kind} put in its place: {why}");
        return run.GetAwaiter().GetResult();
    }

    public void Within(Action act) => Within(() => { act(); return 0; });

    void FreePipe()
    {
        if (PipePath is null) return;
        try { SpecialFiles.Free(PipePath); } catch (IOException) { }
    }

    public void Dispose()
    {
        AtomicFile.BeforeOpen = null;
        FreePipe();
        _end?.Dispose();
        try { Directory.Delete(_outside, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
