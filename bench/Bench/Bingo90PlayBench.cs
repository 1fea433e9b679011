using System.Diagnostics;
using BingoHall.Game;

namespace BingoHall.Bench;

/// <summary>Frame cost of the Bingo 90 play screen mid-round, headless (update and layout, no drawing), with 6 and with
/// 12 tickets and auto-daub on: over several calls with their marks, and in the steady state between two calls.</summary>
public static class Bingo90PlayBench
{
    public static void Run()
    {
        var quiet = Console.Out;
        Console.SetOut(TextWriter.Null);
        RunOne(6); // warm-up: JIT and caches
        Console.SetOut(quiet);
        foreach (int tickets in new[] { 6, 12 }) RunOne(tickets);
    }

    static void RunOne(int tickets)
    {
        string root = Path.Combine(Path.GetTempPath(), "bingohall-bench", Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(root);
        RandomHelper.SetSeed(42);
        EngineRandom.InitState(42);
        host.Step();
        var ctrl = Bingo90PlayScene.Open(tickets, house: false);
        if (ctrl is null) { Console.WriteLine("Bingo90 play: the screen did not open"); return; }
        host.AdvanceSeconds(6f); // past the start and the first calls

        FrameBench.Report($"bingo90 play, {tickets} tickets, with calls", host, 600);

        // Between two calls, frame by frame: most frames have nothing to do but run the screen; the others carry the
        // events of a call (marks, feedback, ranking, effects ending).
        var caller = CallNumberManager.Instance;
        int called = caller.AleryCallNumbers.Count;
        while (caller.AleryCallNumbers.Count == called) host.Step();
        const int frames = 72;
        int quiet = 0;
        long quietTicks = 0, eventBytes = 0;
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t = Stopwatch.GetTimestamp() - t0;
            long d = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (d == 0) { quiet++; quietTicks += t; }
            else eventBytes += d;
        }
        double quietUs = quiet == 0 ? 0 : quietTicks * 1e6 / Stopwatch.Frequency / quiet;
        Console.WriteLine($"{"bingo90 play, " + tickets + " tickets, between calls",-40} {quietUs,9:F1} us/frame {0.0,9:F1} bytes/frame on {quiet} of {frames} frames; {eventBytes / Math.Max(1, frames - quiet)} bytes on each of the other {frames - quiet} (events)");
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
