using System.Diagnostics;
using BingoHall.Engine.Hosting;
using BingoHall.Engine.Platform;

namespace BingoHall.Bench;

/// <summary>
/// How long the main thread waits to hand a save to the writer while the idle writer looks at its descriptor reserve.
/// The writer looks once it has had nothing to write for 250 ms (and every 250 ms after), so each save here follows a
/// quiet spell: the main thread waits for the idle writer's next look to begin and queues the save at once, timing the
/// queue call, and tells how many of those calls were made while the look was still running. Run it beside a busy
/// loop on every core to see it under load.
/// </summary>
public static class SaveLockBench
{
    public static void Run(int seconds = 20)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(Path.GetTempPath(), "bingohall-savelock-" + Guid.NewGuid().ToString("N"));
        var waits = new List<double>();
        var duringLook = new List<double>();
        var clock = Stopwatch.StartNew();
        SaveWriter.Enqueue(path, static () => { }); // the writer runs
        SaveWriter.Flush();
        long looksAtStart = SaveWriter.IdleLooksBegun;
        int missed = 0;
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            // Quiet until just before the look, then watch for it to begin (at most 2 s).
            Thread.Sleep(200);
            long begun = SaveWriter.IdleLooksBegun;
            var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 2;
            while (SaveWriter.IdleLooksBegun == begun && Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
            if (SaveWriter.IdleLooksBegun == begun)
            {
                missed++;
                continue;
            }
            bool looking = SaveWriter.IdleLooksEnded < SaveWriter.IdleLooksBegun;
            long start = Stopwatch.GetTimestamp();
            SaveWriter.Enqueue(path, static () => { });
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            waits.Add(ms);
            if (looking) duringLook.Add(ms);
            SaveWriter.Flush();
            SaveWriter.DeliverResults();
        }
        long looks = SaveWriter.IdleLooksBegun - looksAtStart;
        Console.WriteLine($"savelock: {looks} idle looks at the reserve, {waits.Count} saves queued as one began, {duringLook.Count} of them while it ran, {missed} looks not seen within 2 s");
        Console.WriteLine($"savelock: every queue call: {Figures(waits)}");
        Console.WriteLine($"savelock: queued while the look ran: {Figures(duringLook)}");
    }

    private static string Figures(List<double> waits)
    {
        if (waits.Count == 0) return "none";
        waits.Sort();
        double At(double q) => waits[Math.Min(waits.Count - 1, (int)(q * waits.Count))];
        return $"median {At(0.5):0.000} ms, p99 {At(0.99):0.000} ms, max {waits[^1]:0.000} ms";
    }
}
