using System.Diagnostics;
using System.Numerics;

namespace BingoHall.Bench;

/// <summary>
/// What the draw walk (layout, recording, layer decisions) costs the main thread for each screen, layers on, with a
/// renderer that draws nothing. Run: dotnet run -c Release --project bench/Bench walk [screen...] [--long]
/// </summary>
public static class WalkBench
{
    public static void Run(string[] args)
    {
        string[] screens = MeasuredScreens.Names;
        var wanted = args.Where(screens.Contains).ToArray();
        foreach (var screen in wanted.Length > 0 ? wanted : screens)
        {
            using var host = new HeadlessHost();
            MeasuredScreens.Open(host, screen);
            host.Step(30);
            var ui = new UISystem();
            var r = new NullLayerRenderer();
            for (int i = 0; i < 200; i++) ui.Walk(host.World, r);
            int n = args.Contains("--long") ? 20000 : 2000;
            // The world steps between walks (untimed), as in the game: tweens, count-ups and calls change the screen.
            var perFrame = MeasuredScreens.PerFrame(screen);
            var sw = new Stopwatch();
            long bytes = 0;
            var each = new double[n];
            int walked = 0, reused = 0, redrawn = 0;
            for (int i = 0; i < n; i++)
            {
                perFrame();
                host.Step();
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                sw.Start();
                ui.Walk(host.World, r);
                sw.Stop();
                each[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000;
                bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                walked += ui.WalkedObjects;
                reused += ui.ReusedSubtrees;
                redrawn += ui.RedrawnSubtrees;
            }
            Array.Sort(each);
            Console.WriteLine($"{screen,-8} walk {sw.Elapsed.TotalMilliseconds * 1000 / n,7:F1} us (median {each[n / 2]:F1}, p95 {each[n * 95 / 100]:F1}), {bytes / n} B a walk, {ui.LiveLayers} layers, " +
                              $"{walked / n} objects walked and {reused / n} subtrees taken from their layers ({redrawn / (double)n:F1} walked again to draw them) a walk");
        }
    }
}
