/*
 * Builds a scrolling list of 100 animated items in a headless host and measures what one step of
 * it costs in time and in managed bytes. Everything is created before the measurement and the
 * animations loop without end, so the measured steps show a steady state and not set-up. A Flinger
 * component on the canvas pushes the list again and again, so that scrolling is part of each
 * measurement. After 120 untimed steps, Run reads the clock and the thread's allocation counter
 * around one long Step call and divides by the number of frames.
 */
using System.Diagnostics;
using System.Numerics;

namespace BingoHall.Bench;

/// <summary>
/// A masked scroll view of 100 items (each with a nested masked badge, an icon and a label) with a
/// looping tween or sequence on every item, a looping clip on every tenth, and the list kept coasting:
/// update cost and managed bytes per frame. The goal is 0 bytes per frame.
/// </summary>
public static class ToolkitBench
{
    public static void Run(int frames = 2000)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("BenchCanvas");
        var view = new GameObject("View", canvas.GameObject);
        view.Transform.SizeDelta = new Vector2(400, 600);
        view.AddComponent<Image>().Color = Palette.NightBlue;
        view.AddComponent<RectMask>();
        var content = new GameObject("Content", view);
        content.Transform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6;
        layout.ControlCrossSize = true;
        layout.FitContent = true;
        var coin = CurrencySprites.Coin(48);
        // One clip serves all the items that play it. Its "Icon" track matches the name of the
        // child object made in the loop, so the two names have to change together.
        var pulse = new AnimationClip("Pulse") { WrapMode = WrapMode.Loop }
            .Add("Icon", ClipProperty.Rotation, FloatCurve.Linear(0, 0, 1, 360));
        for (int i = 0; i < 100; i++)
        {
            var item = new GameObject("Item" + i, content);
            item.Transform.SizeDelta = new Vector2(100, 70);
            var bg = item.AddComponent<Image>();
            bg.Color = Palette.Panel;
            bg.CornerRadius = 12;
            item.AddComponent<Button>();
            var badge = new GameObject("Badge", item);
            badge.Transform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(60, 40));
            badge.AddComponent<Image>().Color = Palette.Gold;
            badge.AddComponent<RectMask>();
            var shine = new GameObject("Shine", badge);
            shine.Transform.SizeDelta = new Vector2(20, 80);
            shine.AddComponent<Image>().Color = Color.White.WithAlpha(0.4f);
            var icon = new GameObject("Icon", item);
            icon.Transform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(48, 48));
            icon.AddComponent<Image>().Sprite = coin;
            var text = new GameObject("Label", item);
            text.Transform.SizeDelta = new Vector2(160, 40);
            var label = text.AddComponent<Label>();
            label.Text = "Item " + (i + 1);

            shine.Transform.TweenAnchorPosX(40, 1.2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            // Even items pulse their icon with a duration that grows with the index, from 0.5 s
            // for item 0 to 1.48 s for item 98, so the loops do not turn round together. Odd items
            // run a colour sequence of 0.4 + 0.3 + 0.4 = 1.1 s instead.
            if ((i & 1) == 0) icon.Transform.TweenScale(1.2f, 0.5f + i * 0.01f).SetLoops(-1, LoopType.Yoyo);
            else Tweens.Sequence().Append(bg.TweenColor(Palette.PanelRim, 0.4f)).AppendInterval(0.3f).Append(bg.TweenColor(Palette.Panel, 0.4f)).SetLoops(-1);
            // Items 0, 10, up to 90 get the clip. They are all even, so their icons turn and pulse
            // at once.
            if (i % 10 == 0)
            {
                var anim = item.AddComponent<Animation>();
                anim.AddClip(pulse);
                anim.Play();
            }
        }
        // Runs once all items exist and before the scroll view receives the content. Items 70 high
        // with gaps of 6 need 100 * 70 + 99 * 6 = 7594 units in a view of 600, so there is plenty
        // to scroll.
        layout.Rebuild();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.Transform;
        scroll.Horizontal = false;
        var fling = canvas.GameObject.AddComponent<Flinger>();
        fling.Scroll = scroll;
        if (Environment.GetEnvironmentVariable("BENCH_PROBE") == "1") { AllocProbe.Run(host, 300); return; }

        // Untimed, so that work done only in the first frames, such as compiling methods, stays
        // out of the averages.
        host.Step(120);
        // This counter covers the calling thread alone; allocations on other threads would not
        // show in the result.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"{"toolkit: 100-item masked list + tweens",-40} {sw.Elapsed.TotalMilliseconds * 1000 / frames,9:F1} us/frame {bytes / (double)frames,9:F1} bytes/frame");
        Console.WriteLine($"  tweens alive {Tweens.ActiveCount}, hit targets {host.UI.HitTargetCount}, content y {content.Transform.AnchoredPosition.Y:F0}");
    }

    /// <summary>Keeps the list moving: a fling down, then up, every two seconds.</summary>
    private sealed class Flinger : Component
    {
        public ScrollRect? Scroll;
        private int _frame;

        protected override void Update()
        {
            // Acts on updates 0, 60, 120 and so on. The counter is already raised when the next
            // line reads it: 1 / 60 = 0 gives +2500, 61 / 60 = 1 gives -2500, 121 / 60 = 2 gives
            // +2500 again. Without a Scroll the counter stands still, so the first push comes once
            // it is set.
            if (Scroll is null || _frame++ % 60 != 0) return;
            Scroll.Velocity = new Vector2(0, (_frame / 60 & 1) == 0 ? 2500 : -2500);
        }
    }
}
