namespace BingoHall.Engine.Platform;

/// <summary>
/// File descriptors held back for the moment the process has none left. The runtime needs free descriptors to
/// start a thread (its signal handler runs on a new one, and so do the compiler's and the thread pool's workers), and
/// a save needs a few to write its file: when the open-file limit is reached and stays there, a thread that cannot
/// start ends the process and every save fails. The reserve keeps <see cref="Size"/> descriptors open on the null
/// device; <see cref="Check"/> (on the save writer's thread, a few times a second and after each write) gives them all
/// back as soon as fewer than <see cref="Headroom"/> further ones could be opened, and takes them again only when the
/// whole reserve and that headroom fit. A write that failed for want of descriptors gives the reserve back and is
/// tried again (<see cref="IsExhausted"/>). The process's reserve is sized from the open-file limit (<see cref="SizeFor"/>),
/// so that at a low limit it never takes the descriptors the game itself needs.
/// </summary>
public sealed class DescriptorReserve
{
    public const int DefaultSize = 32, DefaultHeadroom = 8;

    private readonly Func<int> _open;
    private readonly Action<int> _close;
    private readonly Func<int, int>? _free;
    private readonly Stack<int> _held = new();
    private readonly List<int> _probe = new();

    /// <param name="open">Opens one descriptor and returns it, or a negative number when none is left. It must not
    /// throw: with no descriptor left, raising an exception can itself fail in the runtime and end the process.</param>
    /// <param name="close">Closes a descriptor that <paramref name="open"/> returned.</param>
    /// <param name="free">How many more descriptors the process could open now, taking none to tell: counted at least up
    /// to the number it is given (it may stop there), negative when it cannot tell. Without it, or when it cannot tell,
    /// <see cref="Check"/> opens what it needs to know for a moment.</param>
    public DescriptorReserve(Func<int> open, Action<int> close, int size = DefaultSize, int headroom = DefaultHeadroom, Func<int, int>? free = null)
    {
        _open = open;
        _close = close;
        _free = free;
        Size = size;
        Headroom = headroom;
    }

    /// <summary>
    /// The reserve of the process: descriptors on the null device where the limit applies (Unix), none elsewhere. The
    /// free descriptors are counted without taking any: the open-file limit less the size of /proc/self/fd (Linux 6.2
    /// and later), else the numbers under the limit that are not open, asked one by one.
    /// </summary>
    public static DescriptorReserve ForProcess() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()
            ? new DescriptorReserve(OpenNull, fd => Posix.Close(fd), SizeFor(OpenFileLimit.Current()), free: FreeDescriptors)
            : new DescriptorReserve(() => -1, _ => { }, 0, 0);

    /// <summary>
    /// The size of the reserve under the open-file limit <paramref name="limit"/>: half the room the limit leaves above
    /// what the game needs (<see cref="OpenFileLimit.Needed"/>), at most <see cref="DefaultSize"/>; the default where the
    /// limit is unknown.
    /// </summary>
    public static int SizeFor(long? limit) =>
        limit is { } n ? (int)Math.Clamp((n - OpenFileLimit.Needed) / 2, 0, DefaultSize) : DefaultSize;

    private static int OpenNull()
    {
        try { return Posix.Open("/dev/null", Posix.ReadOnly | (OperatingSystem.IsLinux() ? Posix.LinuxCloseOnExec : Posix.BsdCloseOnExec)); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return -1; }
    }

    private static int FreeDescriptors(int atLeast)
    {
        try
        {
            if (Posix.OpenFileLimitNow() is not { } limit) return -1;
            if (Posix.OpenDescriptorCount() is { } open) return (int)Math.Clamp(limit - open, 0, int.MaxValue);
            return Posix.FreeDescriptorsUnder(limit, atLeast);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return -1; }
    }

    public int Size { get; }

    public int Headroom { get; }

    /// <summary>Descriptors held now.</summary>
    public int Held => _held.Count;

    /// <summary>Whether <paramref name="e"/> (or an exception inside it) is a failure for want of file descriptors.</summary>
    public static bool IsExhausted(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
            if (e is IOException { HResult: Posix.EMFile or Posix.ENFile } || e.Message.Contains("Too many open files", StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Gives every held descriptor back; true when there was one to give.</summary>
    public bool Release()
    {
        bool any = _held.Count > 0;
        while (_held.TryPop(out var d)) _close(d);
        return any;
    }

    /// <summary>
    /// Fills the reserve when the reserve and <see cref="Headroom"/> more can be opened, and gives it back when not:
    /// descriptors that are left stay free for the runtime and the saves. Returns whether the reserve is full.
    /// </summary>
    public bool Check()
    {
        if (Size == 0) return true;
        int want = Size - _held.Count + Headroom;
        if (_free?.Invoke(want) is >= 0 and var free)
        {
            if (free < want)
            {
                Release();
                return false;
            }
            while (_held.Count < Size)
            {
                int d = _open();
                if (d < 0)
                {
                    Release();
                    return false;
                }
                _held.Push(d);
            }
            return true;
        }
        // No count: the reserve's lack and the headroom are opened, and the headroom closed again.
        while (_probe.Count < want)
        {
            int d = _open();
            if (d < 0)
            {
                CloseProbe();
                Release();
                return false;
            }
            _probe.Add(d);
        }
        // Keep what the reserve lacks, close the headroom.
        while (_held.Count < Size) { _held.Push(_probe[^1]); _probe.RemoveAt(_probe.Count - 1); }
        CloseProbe();
        return true;
    }

    private void CloseProbe()
    {
        for (int i = _probe.Count - 1; i >= 0; i--) _close(_probe[i]);
        _probe.Clear();
    }
}
