using System.Diagnostics;
using System.Numerics;
using BingoHall.Game;

namespace BingoHall.Bench;

/// <summary>
/// The cost of a scratch stroke per frame (mask update, cover compose and the bytes a renderer uploads) on the largest
/// cover, and of the many-card keno frames during a draw; each with managed bytes per frame.
/// </summary>
public static class ScratchKenoBench
{
    public static void Run(int frames = 600)
    {
        Stroke(frames);
        Keno("keno, ten cards, drawing", "many");
        Keno("keno, twenty cards, drawing", "twenty");
    }

    /// <summary>A real pointer rubbing the mode-1 cover back and forth, 40 units a frame, through the event system.</summary>
    static void Stroke(int frames)
    {
        using var host = new HeadlessHost();
        LotteryScene.Run(host, "mode1");
        host.Step(30);
        var card = (LotteryMatchContentUICtrl)LotteryGameMainUICtrl.GMCC!;
        var mask = card.burshImage!;
        var cover = mask.image!;
        var tex = mask.maskTexture!;
        var r = mask.rectTransform!.WorldRect;
        Console.WriteLine($"scratch cover {tex.Width}x{tex.Height}: whole-cover upload {tex.Width * tex.Height * 4:N0} bytes");

        // Pointer down at the left edge, then a zigzag across the cover.
        var p = new Vector2(r.X + 30, r.Center.Y);
        host.Input.PointerPosition = p;
        host.Input.PointerHeld = true;
        host.Input.PointerPressedThisFrame = true;
        host.Step();
        float dir = 1;
        int step = 0;
        void Move()
        {
            p.X += 40 * dir;
            p.Y = r.Center.Y + MathF.Sin(step++ * 0.35f) * r.Height * 0.35f;
            if (p.X > r.XMax - 30 || p.X < r.X + 30) dir = -dir;
            host.Input.PointerPosition = p;
        }
        for (int i = 0; i < 120; i++) { Move(); host.Step(); Uploaded(cover, mask); }

        long uploaded = 0, maxUpload = 0;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            Move();
            host.Step();
            long u = Uploaded(cover, mask);
            uploaded += u;
            maxUpload = Math.Max(maxUpload, u);
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"{"scratch stroke frame (40 units/frame)",-40} {sw.Elapsed.TotalMilliseconds * 1000 / frames,9:F1} us/frame {bytes / (double)frames,9:F1} bytes/frame");
        Console.WriteLine($"{"  cover upload per stroke frame",-40} {uploaded / (double)frames,9:F0} bytes avg {maxUpload,9:N0} bytes max");

        // The mask update and the compose alone, without the rest of the frame.
        var handler = card.GetComponentInChildren<BurshHandleCtrl>()!;
        bytes0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < frames; i++)
        {
            Move();
            handler.Stroke(p);
            Uploaded(cover, mask);
        }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"{"  mask update + compose per stroke",-40} {sw.Elapsed.TotalMilliseconds * 1000 / frames,9:F1} us       {bytes / (double)frames,9:F1} bytes/stroke");

        // For comparison: composing the whole cover, as every scratching frame did before.
        sw.Restart();
        for (int i = 0; i < 60; i++)
        {
            tex.MarkRows(0, tex.Height - 1);
            tex.Apply();
            var sprite = cover.Sprite!;
            MaskCompositor.Compose(sprite.Texture, sprite.Region, tex, cover.MaskBottomUp).ClearDirty();
            tex.ClearDirty();
        }
        sw.Stop();
        Console.WriteLine($"{"  whole-cover compose (for comparison)",-40} {sw.Elapsed.TotalMilliseconds * 1000 / 60,9:F1} us");
        host.Input.PointerHeld = false;
        host.Input.PointerReleasedThisFrame = true;
        host.Step();
    }

    /// <summary>Composes the cover as a draw would and returns the bytes a renderer uploads for it, then marks it uploaded.</summary>
    static long Uploaded(MaskedImage cover, BurshMaskImage mask)
    {
        var sprite = cover.Sprite!;
        var composite = MaskCompositor.Compose(sprite.Texture, sprite.Region, mask.maskTexture!, cover.MaskBottomUp);
        var (l, t, r, b) = composite.DirtyRect;
        long n = r >= l && b >= t ? (long)(r - l + 1) * (b - t + 1) * 4 : 0;
        composite.ClearDirty();
        return n;
    }

    /// <summary>The frames of whole draws on a many-card level after a warm-up draw: all frames, and those without a ball.</summary>
    static void Keno(string name, string scene)
    {
        using var host = new HeadlessHost();
        KenoScene.Run(host, scene);
        var ctrl = KenoGameContentCtrl.I!;
        // Warm up: finish the running draw and play one more.
        for (int i = 0; i < 2000 && ctrl.GameState == KenoGameState.CallNumber; i++) host.Step();
        ctrl.StartCallNumber();
        for (int i = 0; i < 2000 && ctrl.GameState == KenoGameState.CallNumber; i++) host.Step();
        host.Step(30);

        ctrl.StartCallNumber();
        host.Step();
        int frames = 0, quiet = 0;
        long all = 0, quietBytes = 0, quietMax = 0;
        var sw = Stopwatch.StartNew();
        while (ctrl.GameState == KenoGameState.CallNumber && frames < 3000)
        {
            int balls = KenoBallListUICtrl.I?.BallCount ?? 0;
            long b = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long d = GC.GetAllocatedBytesForCurrentThread() - b;
            all += d;
            frames++;
            if ((KenoBallListUICtrl.I?.BallCount ?? 0) == balls)
            {
                quiet++;
                quietBytes += d;
                quietMax = Math.Max(quietMax, d);
            }
        }
        sw.Stop();
        Console.WriteLine($"{name,-40} {sw.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, frames),9:F1} us/frame {all / (double)Math.Max(1, frames),9:F1} bytes/frame");
        Console.WriteLine($"{"  frames without a new ball",-40} {quiet,9} frames  {quietBytes / (double)Math.Max(1, quiet),9:F1} bytes/frame {quietMax,7} max");
    }
}
