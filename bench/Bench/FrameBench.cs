/*
 * Builds a canvas of 200 rotating images, each with a text child, and measures what stepping it
 * costs. Run either hands the scene to AllocProbe, when BENCH_PROBE is 1, or to Report, which
 * other benches also call with their own host.
 */
using System.Diagnostics;
using System.Numerics;

namespace BingoHall.Bench;

/// <summary>A scene of 200 images and 200 texts stepped headlessly: update cost and managed bytes per frame.</summary>
public static class FrameBench
{
    public static void Run(int frames = 2000)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("Item" + i, canvas.GameObject);
            // Lays the items out in 20 columns and 10 rows, 60 apart: i = 45 is column 5, row 2,
            // at (-300, -180).
            go.Transform.AnchoredPosition = new Vector2(-600 + (i % 20) * 60, -300 + (i / 20) * 60);
            go.Transform.SizeDelta = new Vector2(56, 56);
            var img = go.AddComponent<Image>();
            img.Color = Palette.Panel;
            img.CornerRadius = 8;
            var t = new GameObject("Text", go);
            t.Transform.Stretch();
            var label = t.AddComponent<Label>();
            label.Text = (i + 1).ToString();
            label.FontSize = 24;
            go.AddComponent<Spinner>();
        }
        if (Environment.GetEnvironmentVariable("BENCH_PROBE") == "1") { AllocProbe.Run(host, 300); return; }
        Report("200 images + 200 texts", host, frames);
    }

    /// <summary>Steps the host, then prints milliseconds and bytes per frame over the measured frames.</summary>
    public static void Report(string name, HeadlessHost host, int frames)
    {
        host.Step(120); // warm up: JIT, caches, first layouts
        // The counter covers the calling thread only, so allocations made on other threads do not
        // show in the result.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"{name,-40} {sw.Elapsed.TotalMilliseconds * 1000 / frames,9:F1} us/frame {bytes / (double)frames,9:F1} bytes/frame");
    }

    private sealed class Spinner : Component
    {
        /// <summary>
        /// Turning each item every frame keeps its transform changing, so the measured frames are
        /// not idle.
        /// </summary>
        protected override void Update() => Transform.LocalRotation += 30 * Time.DeltaTime;
    }
}
