using System.Diagnostics;
using BingoHall.Engine.Hosting;
using BingoHall.Engine.Platform;

namespace BingoHall.Bench;

/// <summary>
/// How long the main thread waits to hand a save to the writer while the writer idles between saves (and looks at its
/// descriptor reserve): a save queued every 20 ms for the given seconds, each queue call timed. Run it beside a busy
/// loop on every core to see it under load.
/// </summary>
public static class SaveLockBench
{
    public static void Run(int seconds = 20)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(Path.GetTempPath(), "bingohall-savelock-" + Guid.NewGuid().ToString("N"));
        var waits = new List<double>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            long start = Stopwatch.GetTimestamp();
            SaveWriter.Enqueue(path, static () => { });
            waits.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            SaveWriter.DeliverResults();
            Thread.Sleep(20);
        }
        SaveWriter.Flush();
        waits.Sort();
        double At(double q) => waits[Math.Min(waits.Count - 1, (int)(q * waits.Count))];
        Console.WriteLine($"savelock: {waits.Count} queue calls, median {At(0.5):0.000} ms, p99 {At(0.99):0.000} ms, p99.9 {At(0.999):0.000} ms, max {waits[^1]:0.000} ms");
    }
}
