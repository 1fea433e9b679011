/*
 * Measures how long the game's screens take per frame in a real window and can compare their
 * pictures. Run is the parent: it starts itself again under Xvfb if there is no display, then
 * starts one "window-case" process per screen and prints what each returns. RunCase is that child:
 * it opens the window, warms the screen up, and times game, replayed and empty frames in turn.
 * Only after those figures are printed come the optional Breakdown, Compare and Against, since the
 * first two switch layers off and on, and Against reads the pictures Compare has just saved.
 */
using System.Diagnostics;
using System.Numerics;
using BingoHall.Engine.Raylib;
using BingoHall.Game;
using RL = Raylib_cs.Raylib;

namespace BingoHall.Bench;

/// <summary>
/// Frame times in the real window (under Xvfb when there is no display): each screen in its own process, uncapped,
/// stepped at a fixed 1/60 s, against a raw Raylib replay of the same frame's calls and an empty clear-and-swap frame.
/// Run: dotnet run -c Release --project bench/Bench window [--layers 0] [--shots DIR [--against EARLIER_DIR]] [--breakdown]
/// </summary>
public static class WindowBench
{
    /// <summary>
    /// Both count frames. Frames also sizes the sample arrays in RunCase and Time, so the figures
    /// of the breakdown rest on as many samples as the main ones.
    /// </summary>
    private const int Warmup = 180, Frames = 300;

    private static readonly string[] Screens = MeasuredScreens.Names;

    public static void Run(string[] args)
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        // The variable is set for the process started below, which keeps that one from starting
        // xvfb-run yet again; it also chooses the wording of the heading.
        if (string.IsNullOrEmpty(display) && Environment.GetEnvironmentVariable("BENCH_UNDER_XVFB") != "1")
        {
            // Re-run this command under one Xvfb server for all screens.
            var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
            // The option -a lets xvfb-run pick a free display number. All of args follow, "window"
            // included, so the new process comes back to this method with the same request.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1600x1000x24", Environment.ProcessPath! }) psi.ArgumentList.Add(a);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["BENCH_UNDER_XVFB"] = "1";
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return;
        }
        // Drops everything up to and including the first "window". What remains is split in two:
        // known screen names choose the cases, and the other words go to each child unchanged, so
        // "--layers 0" reaches RunCase as two arguments.
        var pass = args.SkipWhile(a => a != "window").Skip(1).ToArray();
        var wanted = pass.Where(a => Screens.Contains(a)).ToArray();
        Console.WriteLine($"window frames under {(Environment.GetEnvironmentVariable("BENCH_UNDER_XVFB") == "1" ? "Xvfb" : "DISPLAY " + display)}, " +
                          $"1334x750, uncapped, fixed 1/60 s step, {Frames} frames after {Warmup}; times in ms (median / p95 / max)");
        Console.WriteLine("goals: game p95/median at most 1.25x the empty frame's p95/median, max at most 3x the median, game/empty at most 5, game/raw at most 1.1");
        Console.WriteLine($"{"screen",-9} {"game",-20} {"raw replay",-11} {"empty",-7} {"game/empty",10} {"game/raw",9} {"layers",7} {"redrawn",8}  " +
                          "hitches: game p95/median, max/median; empty p95/median (the machine's own jitter)");
        foreach (var s in wanted.Length > 0 ? wanted : Screens)
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true };
            psi.ArgumentList.Add("window-case");
            psi.ArgumentList.Add(s);
            foreach (var a in pass.Where(a => !Screens.Contains(a))) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Reads to the end before waiting for the exit; the other way round, a child that
            // filled the output pipe would block while the parent waited for it.
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            Console.Write(output);
        }
    }

    /// <summary>One screen in this process's window.</summary>
    public static void RunCase(string[] args)
    {
        string screen = args[1];
        // Layers are on unless the word after --layers is exactly "0"; leaving the option out, or
        // giving another value, keeps them on.
        bool layers = !args.Contains("--layers") || args[Array.IndexOf(args, "--layers") + 1] != "0";
        string? shots = args.Contains("--shots") ? args[Array.IndexOf(args, "--shots") + 1] : null;
        bool breakdown = args.Contains("--breakdown");
        Environment.SetEnvironmentVariable("BINGOHALL_UNCAPPED", "1");
        GameBoot.ConfigureEngine();
        // A new folder for each case keeps data saved by one run from changing what the next one
        // shows. It is set, like the uncapped flag and the engine's configuration, before the
        // window opens.
        Application.DataRoot = Path.Combine(Path.GetTempPath(), "bingohall-windowbench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Application.DataRoot);
        EngineLog.EchoToConsole = false;
        using var host = RaylibHost.Open(new WindowOptions { ScreenshotPath = "unused.png" });
        var renderer = (RaylibRenderer)host.Renderer;
        host.UI.LayersEnabled = layers;
        Action perFrame = Build(host, screen);
        const float step = 1f / 60f;
        // At a fixed step these 180 frames are 3 s of game time, whatever real time they take, so
        // each run starts measuring at the same point of the screen's animation.
        for (int i = 0; i < Warmup; i++) { perFrame(); host.RunFrame(step); }

        var log = new RaylibCallLog();
        // Game, raw and empty frames in turn, so that all three see the same load of the machine. Each raw frame replays
        // the calls of the logged game frame just before the timed one: a screen's frames change what they draw as its parts settle into
        // layers or keep changing (one frame's calls taken before the run drew a third less than the run's frames on
        // the home screen). The game and raw frames also time the main thread's part before presenting.
        var game = new double[Frames];
        var raw = new double[Frames];
        var empty = new double[Frames];
        var world = new double[Frames];
        var rawCpu = new double[Frames];
        var gameCpu = new double[Frames];
        int renders0 = host.UI.LayerRenders;
        var sw = new Stopwatch();
        double worldAt = 0, presentAt = 0, cpuAt = 0;
        var gameThreadCpu = new double[Frames];
        var rawThreadCpu = new double[Frames];
        // Both handlers fire inside RunFrame and note the time since the last restart of sw. The
        // logged frames overwrite the values too, so they hold good only straight after the timed
        // RunFrame, where the loop copies them.
        host.FrameEnded += () => worldAt = sw.Elapsed.TotalMilliseconds;
        host.Presenting += () => { presentAt = sw.Elapsed.TotalMilliseconds; cpuAt = ThreadCpuMs(); };
        int gcs0 = GC.CollectionCount(0);
        var allocs = new long[Frames];
        for (int i = 0; i < Frames; i++)
        {
            // A frame whose calls are logged for the raw replay, untimed (logging costs the renderer time of its own),
            // then the timed game frame right after it.
            perFrame();
            // Emptied for each logged frame, so the replay holds one frame's calls and not the sum
            // of those before it. The renderer has the log only during this one RunFrame.
            log.Clear();
            renderer.CallLog = log;
            host.RunFrame(step);
            renderer.CallLog = null;
            perFrame();
            // The allocation and CPU counters are read before the stopwatch restarts, so that
            // reading them adds nothing to the frame's time.
            long ab = GC.GetAllocatedBytesForCurrentThread();
            double c0 = ThreadCpuMs();
            sw.Restart();
            host.RunFrame(step);
            game[i] = sw.Elapsed.TotalMilliseconds;
            world[i] = worldAt;
            gameCpu[i] = presentAt;
            gameThreadCpu[i] = cpuAt - c0;
            allocs[i] = GC.GetAllocatedBytesForCurrentThread() - ab;
            c0 = ThreadCpuMs();
            sw.Restart();
            // The inner times are taken before Frame ends the drawing, so they leave out
            // presenting, as gameCpu does for the game; raw[i], read after Frame returns, includes
            // it. Frame runs the lambda at once, so i and c0 still belong to this round.
            Frame(() => { log.Replay(); rawCpu[i] = sw.Elapsed.TotalMilliseconds; rawThreadCpu[i] = ThreadCpuMs() - c0; });
            raw[i] = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            Frame(() => { });
            empty[i] = sw.Elapsed.TotalMilliseconds;
        }
        // Covers both game frames of each round, the logged and the timed one, so it is a total
        // over 600 frames. The warm-up is left out by subtracting renders0.
        int redrawn = host.UI.LayerRenders - renders0;
        int gcs = GC.CollectionCount(0) - gcs0;
        double gm = Median(game);
        var (count, pixels) = renderer.LayerUse;
        Console.WriteLine($"{screen,-9} {gm,5:F2} / {P(game, 0.95),5:F2} / {game.Max(),5:F1} {Median(raw),6:F2}      {Median(empty),5:F2}   " +
                          $"{gm / Median(empty),9:F1}x {gm / Median(raw),8:F2} {count,4}/{pixels / 1e6:F1}M {redrawn,5}     " +
                          $"{P(game, 0.95) / gm,4:F2} {game.Max() / gm,5:F2}   {P(empty, 0.95) / Median(empty),4:F2}");
        // The drawing part is the median of the frame-by-frame differences, which need not equal
        // the difference of the two medians. It relies on game and world still being in frame
        // order.
        Console.WriteLine($"  game frame: world {Median(world):F2}, drawing and presenting {Median(game.Zip(world, (g, w) => g - w).ToArray()):F2}; " +
                          $"main thread before presenting: game {Median(gameCpu):F2} ({Median(gameThreadCpu):F2} on the CPU), raw replay {Median(rawCpu):F2} ({Median(rawThreadCpu):F2}); " +
                          $"{allocs.Sum() / Frames} B allocated a game frame, {gcs} collections; game frames that allocate: {allocs.Count(a => a > 0)}, the most {allocs.Max()} B");
        // Describes the last logged frame only. Quads are logged by vertex, so their count is
        // divided by 4.
        if (breakdown || args.Contains("--ops"))
            Console.WriteLine("  frame drawn: " + string.Join(", ", log.Ops.GroupBy(o => o.Kind).Select(g => $"{g.Count()} {g.Key}" + (g.Key is RaylibCallLog.OpKind.Quads or RaylibCallLog.OpKind.ShadowQuads ? $" ({g.Sum(o => o.Count) / 4} quads)" : ""))) +
                              $"; layers drawn {log.Ops.Where(o => o.Kind == RaylibCallLog.OpKind.Layer).Sum(o => o.Dest.Width * o.Dest.Height) / 1e6:F2} Mpx");
        if (breakdown) Breakdown(host, renderer, perFrame, empty);
        if (shots is not null) Compare(host, renderer, screen, shots);
        if (shots is not null && args.Contains("--against")) Against(screen, shots, args[Array.IndexOf(args, "--against") + 1]);
    }

    private static Action Build(RaylibHost host, string screen)
    {
        MeasuredScreens.Open(host, screen);
        return MeasuredScreens.PerFrame(screen);
    }

    /// <summary>
    /// Times a whole frame around the given drawing, presenting included, after 30 untimed frames
    /// that let a change of drawing settle. Returns milliseconds in the order measured.
    /// </summary>
    private static double[] Time(Action draw)
    {
        var t = new double[Frames];
        var sw = new Stopwatch();
        for (int i = 0; i < 30; i++) Frame(draw);
        for (int i = 0; i < t.Length; i++)
        {
            sw.Restart();
            Frame(draw);
            t[i] = sw.Elapsed.TotalMilliseconds;
        }
        return t;
    }

    /// <summary>
    /// The bare frame shared by the replay, the empty frame and the breakdown. It goes straight to
    /// Raylib and not through the host, so the game world does not step and the host's frame
    /// handlers do not fire.
    /// </summary>
    private static void Frame(Action draw)
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(10, 15, 38, 255));
        draw();
        RL.EndDrawing();
    }

    /// <summary>What a frame drawn without layers spends its time on: the same calls replayed by kind, and blending off.</summary>
    private static void Breakdown(RaylibHost host, RaylibRenderer renderer, Action perFrame, double[] empty)
    {
        // The first frame after the switch is run without the log; the second one is recorded, so
        // the work of changing over stays out of the counts.
        host.UI.LayersEnabled = false;
        var log = new RaylibCallLog();
        perFrame();
        host.RunFrame(1f / 60f);
        renderer.CallLog = log;
        perFrame();
        host.RunFrame(1f / 60f);
        renderer.CallLog = null;
        var ops = log.Ops;
        int quads = ops.Where(o => o.Kind is RaylibCallLog.OpKind.Quads or RaylibCallLog.OpKind.ShadowQuads).Sum(o => o.Count / 4);
        int glyphs = ops.Where(o => o.Kind == RaylibCallLog.OpKind.Text).Sum(o => o.Count);
        // Counts changes of texture from one call to the next, taking the font's atlas for text.
        // Since last begins at 0, the first real texture counts as well: ids 5, 5, 7, 5 give 3.
        int switches = 0;
        uint last = 0;
        foreach (var o in ops)
        {
            uint id = o.Kind == RaylibCallLog.OpKind.Text ? o.Font.Texture.Id : o.Texture.Id;
            if (id != last) switches++;
            last = id;
        }
        Console.WriteLine($"  frame without layers: {ops.Count} calls, {quads} shape quads ({log.Area(true) / 1e6:F2} Mpx), shadows {log.ShadowArea() / 1e6:F2} Mpx, " +
                          $"{glyphs} glyphs, {ops.Count(o => o.Kind is RaylibCallLog.OpKind.TexturePro or RaylibCallLog.OpKind.NPatch)} pictures ({log.Area(false) / 1e6:F2} Mpx), " +
                          $"{ops.Count(o => o.Kind == RaylibCallLog.OpKind.Triangles)} triangle lists, {switches} texture switches, {ops.Count(o => o.Kind == RaylibCallLog.OpKind.Scissor)} clips");
        // The median empty frame of the main run is taken off each figure, leaving the cost of the
        // calls themselves. A very cheap set of calls can therefore come out near zero or slightly
        // negative.
        double e = Median(empty);
        void Line(string what, Action a) => Console.WriteLine($"  {what,-34} {Median(Time(a)) - e,6:F2} ms over the empty frame");
        Line("all calls", () => log.Replay());
        // Raylib collects draws in a batch, so the batch has to be flushed while blending is still
        // off; otherwise the last of it would be drawn at the end of the frame with blending on
        // again.
        Line("all calls, blending off", () => { Raylib_cs.Rlgl.DisableColorBlend(); log.Replay(); Raylib_cs.Rlgl.DrawRenderBatchActive(); Raylib_cs.Rlgl.EnableColorBlend(); });
        // The clip calls stay in the filter, so that the shapes cover the same area as in the full
        // frame and their cost is comparable.
        Line("shapes (no shadows)", () => log.Replay(k => k is RaylibCallLog.OpKind.Quads or RaylibCallLog.OpKind.Scissor or RaylibCallLog.OpKind.EndScissor));
        Line("shadows", () => log.Replay(k => k is RaylibCallLog.OpKind.ShadowQuads or RaylibCallLog.OpKind.Scissor or RaylibCallLog.OpKind.EndScissor));
        Line("text", () => log.Replay(k => k is RaylibCallLog.OpKind.Text or RaylibCallLog.OpKind.Scissor or RaylibCallLog.OpKind.EndScissor));
        Line("pictures", () => log.Replay(k => k is RaylibCallLog.OpKind.TexturePro or RaylibCallLog.OpKind.NPatch or RaylibCallLog.OpKind.Triangles or RaylibCallLog.OpKind.Scissor or RaylibCallLog.OpKind.EndScissor));
        // Nearly the same calls with hardly any pixels to fill: the gap between this figure and
        // "all calls" shows how much of the time goes into filling.
        Line("all calls, every shape 1 px", () => log.Replay(null, tiny: true));
        Line("shapes and shadows", () => log.Replay(k => k is RaylibCallLog.OpKind.Quads or RaylibCallLog.OpKind.ShadowQuads or RaylibCallLog.OpKind.Scissor or RaylibCallLog.OpKind.EndScissor));
        Line("shapes and shadows, one texture", () => log.Replay(k => k is RaylibCallLog.OpKind.Quads or RaylibCallLog.OpKind.ShadowQuads or RaylibCallLog.OpKind.Scissor or RaylibCallLog.OpKind.EndScissor, oneTexture: true));
        Line("shapes and shadows, one texture, 1 px", () => log.Replay(k => k is RaylibCallLog.OpKind.Quads or RaylibCallLog.OpKind.ShadowQuads, tiny: true, oneTexture: true));
        host.UI.LayersEnabled = true;
    }

    /// <summary>The same state drawn with and without layers, saved and compared pixel by pixel.</summary>
    private static unsafe void Compare(RaylibHost host, RaylibRenderer renderer, string screen, string dir)
    {
        Directory.CreateDirectory(dir);
        // Draws the interface without stepping the world, so the two pictures show the same moment
        // and differ only in how they were drawn.
        Raylib_cs.Image Draw(bool layers)
        {
            host.UI.LayersEnabled = layers;
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(10, 15, 38, 255));
            renderer.BeginFrame(Letterbox.For(RL.GetScreenWidth(), RL.GetScreenHeight()));
            host.UI.Walk(host.World, renderer);
            renderer.EndFrame();
            // Sends the batched draws to the GPU before the screen is read, or the last ones would
            // be missing from the picture. The reading itself comes before EndDrawing, which swaps
            // the buffers.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var img = RL.LoadImageFromScreen();
            RL.EndDrawing();
            return img;
        }
        var on = Draw(true);
        var off = Draw(false);
        host.UI.LayersEnabled = true;
        RL.ExportImage(on, Path.Combine(dir, screen + "-layers.png"));
        RL.ExportImage(off, Path.Combine(dir, screen + "-direct.png"));
        // Images read from the screen have four bytes per pixel, so pixel i starts at i * 4. The
        // loop compares the first three, the colours, and passes over alpha.
        byte* a = (byte*)on.Data, b = (byte*)off.Data;
        int n = on.Width * on.Height, differ = 0, worst = 0;
        // A copy, so that painting the marked pixels magenta does not change the picture being
        // compared.
        var marks = RL.ImageCopy(off);
        byte* m = (byte*)marks.Data;
        for (int i = 0; i < n; i++)
        {
            // The pixel's difference is the largest of its three channels: (10, 15, 38) against
            // (12, 15, 41) gives 3 and is marked, while a largest difference of 2 is let through
            // and shows only in worst.
            int d = 0;
            for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(a[i * 4 + c] - b[i * 4 + c]));
            worst = Math.Max(worst, d);
            if (d > 2) { differ++; m[i * 4] = 255; m[i * 4 + 1] = 0; m[i * 4 + 2] = 255; }
        }
        RL.ExportImage(marks, Path.Combine(dir, screen + "-differences.png"));
        RL.UnloadImage(marks);
        Console.WriteLine($"  {screen}: layers against direct: {differ} of {n} pixels differ by more than 2/255, largest difference {worst}/255");
        // Images live in native memory that the garbage collector does not free, and the pointers
        // above are valid only until this point.
        RL.UnloadImage(on);
        RL.UnloadImage(off);
    }

    /// <summary>This run's direct and layered shots against those an earlier run saved in another folder.</summary>
    private static unsafe void Against(string screen, string dir, string earlier)
    {
        foreach (var kind in new[] { "direct", "layers" })
        {
            // A picture the earlier run did not save is passed over without a message. The current
            // one must exist already, which is why RunCase calls Compare first.
            string was = Path.Combine(earlier, $"{screen}-{kind}.png"), now = Path.Combine(dir, $"{screen}-{kind}.png");
            if (!File.Exists(was)) continue;
            var a = RL.LoadImage(was);
            var b = RL.LoadImage(now);
            // A loaded PNG may have another pixel layout, so both are brought to four bytes per
            // pixel. The conversion can replace the buffer, so the pointers are taken only
            // afterwards.
            RL.ImageFormat(ref a, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            RL.ImageFormat(ref b, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            byte* pa = (byte*)a.Data, pb = (byte*)b.Data;
            // The smaller pixel count limits the loop, so neither buffer is read past its end when
            // the sizes differ.
            int n = Math.Min(a.Width * a.Height, b.Width * b.Height), differ = 0, worst = 0;
            var marks = RL.ImageCopy(b);
            byte* m = (byte*)marks.Data;
            for (int i = 0; i < n; i++)
            {
                int d = 0;
                for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(pa[i * 4 + c] - pb[i * 4 + c]));
                worst = Math.Max(worst, d);
                if (d > 2) { differ++; m[i * 4] = 255; m[i * 4 + 1] = 0; m[i * 4 + 2] = 255; }
            }
            RL.ExportImage(marks, Path.Combine(dir, $"{screen}-{kind}-against-earlier.png"));
            Console.WriteLine($"  {screen}: {kind} against {earlier}: {differ} of {n} pixels differ by more than 2/255, largest difference {worst}/255");
            RL.UnloadImage(marks);
            RL.UnloadImage(a);
            RL.UnloadImage(b);
        }
    }

    /// <summary>
    /// With an even number of samples this is the upper of the two middle ones, not their mean: for
    /// 300 it is the value at index 150 of the sorted times.
    /// </summary>
    private static double Median(double[] t) => P(t, 0.5);

    /// <summary>
    /// Mirrors the C timespec of 64-bit Linux, two 8-byte numbers in this order; the native call
    /// writes straight into it.
    /// </summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU time the calling thread has used, in ms (Linux; 0 elsewhere).</summary>
    private static double ThreadCpuMs()
    {
        // Returns before the native call, so libc is not looked up on other systems. Callers
        // subtract two readings, and 0 at both ends gives a plain 0.
        if (!OperatingSystem.IsLinux()) return 0;
        const int ThreadCpuClock = 3;
        ClockGetTime(ThreadCpuClock, out var t);
        return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
    }

    /// <summary>
    /// The value below which about the share q of the samples lies, without interpolation: q = 0.95
    /// of 300 samples takes index 285. The array must not be empty; the Min keeps q = 1 on the last
    /// element.
    /// </summary>
    private static double P(double[] t, double q)
    {
        // Sorts a copy, because callers go on pairing their arrays by frame number.
        var s = (double[])t.Clone();
        Array.Sort(s);
        return s[Math.Min(s.Length - 1, (int)(q * s.Length))];
    }
}
