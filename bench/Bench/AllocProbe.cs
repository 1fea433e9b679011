/*
 * Steps a warmed-up host one frame at a time and prints the managed bytes this thread allocated in
 * each frame that allocated any.
 */
namespace BingoHall.Bench;

/// <summary>Prints the frames that allocate, to find per-frame garbage.</summary>
public static class AllocProbe
{
    public static void Run(HeadlessHost host, int frames)
    {
        host.Step(200);
        for (int i = 0; i < frames; i++)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long d = GC.GetAllocatedBytesForCurrentThread() - b;
            if (d > 0) Console.WriteLine($"frame {i}: {d} bytes");
        }
    }
}
