using System.Runtime.InteropServices;

namespace BingoHall.Engine.Raylib;

/// <summary>
/// glibc's allocator settings for the window process. The software GL driver allocates and frees large
/// buffers every frame; with the default settings glibc hands the top of the heap back to the system after
/// such a free and takes it again on the next frame, at a cost of a good part of a frame. A high trim
/// threshold and a top pad keep that memory in the process. Only on Linux; nothing elsewhere.
/// </summary>
internal static class NativeHeap
{
    private const int M_TRIM_THRESHOLD = -1;
    private const int M_TOP_PAD = -2;
    private const int M_MMAP_THRESHOLD = -3;

    /// <summary>Free memory at the top of the heap kept before glibc returns it.</summary>
    public const int TrimThreshold = 128 << 20;

    /// <summary>Extra memory taken with every growth of the heap.</summary>
    public const int TopPad = 16 << 20;

    /// <summary>Blocks this large and larger are mapped on their own. Fixing the trim threshold stops glibc
    /// from raising this one by itself, so it is set to the top of glibc's own adaptive range.</summary>
    public const int MmapThreshold = 32 << 20;

    [DllImport("libc.so.6", EntryPoint = "mallopt", ExactSpelling = true)]
    private static extern int Mallopt(int param, int value);

    /// <summary>Applies the settings; true when glibc took all of them.</summary>
    public static bool Configure()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return Mallopt(M_TRIM_THRESHOLD, TrimThreshold) == 1
                & Mallopt(M_TOP_PAD, TopPad) == 1
                & Mallopt(M_MMAP_THRESHOLD, MmapThreshold) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // another C library: its defaults stay
        }
    }
}
