/*
 * Exercises clipping, hit testing and pointer input of the UI on a headless canvas. The mask tests
 * build nested boxes, then either walk the tree into a RecordingRenderer and read back its clips
 * and draws, or run Layout and ask Raycast what lies under a point. The event tests send taps,
 * drags and wheel input through the host and read the effect from a DragProbe log, a click counter
 * or the position of the scrolled content. Each test makes and disposes its own UiFixture.
 */
using System.Numerics;

namespace BingoHall.Engine.Tests.Toolkit;

public class MaskAndEventTests
{
    // The canvas centre is at (667, 375); children with centred anchors are placed relative to it.
    private static readonly Vector2 C = new(667, 375);

    [Fact]
    public void Nested_masks_intersect_their_clips_and_restore_them()
    {
        using var f = new UiFixture();
        var outer = f.Box("Outer", f.Canvas, Vector2.Zero, new Vector2(400, 400));
        outer.AddComponent<RectMask>();
        var inner = f.Box("Inner", outer, new Vector2(150, 0), new Vector2(200, 200));
        inner.AddComponent<RectMask>();
        f.Box("Deep", inner, Vector2.Zero, new Vector2(600, 600));
        f.Box("After", f.Canvas, new Vector2(500, 0), new Vector2(50, 50));
        var rec = new RecordingRenderer();
        f.Host.UI.Walk(f.Host.World, rec);
        Assert.Equal(0, rec.Depth);
        // Draw space is y down: the outer clip covers x 467..867, y 175..575.
        Assert.Equal(new Rect(467, 175, 400, 400), rec.Clips[0]);
        // Parents draw before children, so the indexes are Outer 0, Inner 1, Deep 2, After 3.
        // Inner spans x 717..917; cut at the outer edge of 867, 150 of its 200 width is left.
        var deep = rec.Draws[2];
        Assert.Equal(new Rect(717, 275, 150, 200), deep.clip);
        Assert.Equal(new Rect(-1e6f, -1e6f, 2e6f, 2e6f), rec.Draws[3].clip); // after both masks
    }

    [Fact]
    public void Hits_are_clipped_by_every_mask_above()
    {
        using var f = new UiFixture();
        var outer = f.Box("Outer", f.Canvas, Vector2.Zero, new Vector2(400, 400));
        outer.AddComponent<RectMask>();
        var inner = f.Box("Inner", outer, new Vector2(150, 0), new Vector2(200, 200));
        inner.AddComponent<RectMask>();
        // Deep reaches x 517..1117 and y 75..675, so it lies under all the points probed below and
        // only the masks can keep it from being hit.
        var deep = f.Box("Deep", inner, Vector2.Zero, new Vector2(600, 600));
        f.Host.Layout();
        var ui = f.Host.UI;
        Assert.Same(deep, ui.Raycast(C + new Vector2(180, 0)));      // inside both masks
        Assert.Same(f.Canvas.Find("Outer"), ui.Raycast(C + new Vector2(20, 0))); // outside the inner mask
        Assert.Null(ui.Raycast(C + new Vector2(230, 0)));           // inside the inner mask, outside the outer
        Assert.Null(ui.Raycast(C + new Vector2(0, 250)));
        // The order is topmost first: a child comes before the parent it is drawn over.
        Assert.Equal([deep, inner, outer], ui.RaycastAll(C + new Vector2(180, 0)));
    }

    [Fact]
    public void Long_lists_skip_items_outside_the_mask()
    {
        using var f = new UiFixture();
        var view = f.Box("View", f.Canvas, Vector2.Zero, new Vector2(200, 200));
        view.AddComponent<RectMask>();
        // The view spans y -100..100. Item 4 sits at -80 and covers -99..-61, item 5 at -120
        // covers -139..-101 and is out. Five items and the view's own image make 6 draws; without
        // skipping there would be 51.
        for (int i = 0; i < 50; i++) f.Box("Item" + i, view, new Vector2(0, 80 - i * 40), new Vector2(180, 38));
        var rec = new RecordingRenderer();
        f.Host.UI.Walk(f.Host.World, rec);
        Assert.InRange(rec.Draws.Count, 6, 9);
    }

    private sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
    {
        /// <summary>
        /// Holds the callbacks in the order they arrive, so a test can check both which ones came
        /// and their sequence.
        /// </summary>
        public readonly List<string> Log = new();
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
    }

    [Fact]
    public void Drags_go_to_the_object_where_they_began_past_the_threshold()
    {
        using var f = new UiFixture();
        var a = f.Box("A", f.Canvas, new Vector2(-100, 0), new Vector2(100, 100)).AddComponent<DragProbe>();
        var b = f.Box("B", f.Canvas, new Vector2(100, 0), new Vector2(100, 100)).AddComponent<DragProbe>();
        f.Host.Layout();
        // The pointer goes down in the middle of A and up in the middle of B. A keeps the whole
        // gesture, gets no click from it, and B hears nothing.
        f.Host.Drag(C + new Vector2(-100, 0), C + new Vector2(100, 0), steps: 5);
        Assert.Equal("begin", a.Log[0]);
        Assert.Equal("end", a.Log[^1]);
        Assert.Contains("drag", a.Log);
        Assert.DoesNotContain("click", a.Log);
        Assert.Empty(b.Log);

        // Emptied so that the short gesture is judged alone.
        a.Log.Clear();
        f.Host.Drag(C + new Vector2(-100, 0), C + new Vector2(-95, 0), steps: 3); // below the threshold
        Assert.Equal(["click"], a.Log);
    }

    [Fact]
    public void A_drag_taken_by_a_scroll_view_cancels_the_press_of_a_button_in_it()
    {
        using var f = new UiFixture();
        var (scroll, content) = ScrollTests.BuildList(f, items: 10);
        var button = content.Find("Item0")!.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.Host.Layout();
        // Taken once, before the drag moves the content and the button with it.
        var at = button.Transform.WorldRect.Center;
        f.Host.Tap(at);
        Assert.Equal(1, clicks);
        f.Host.Drag(at, at + new Vector2(0, 80), steps: 4);
        // Still 1: the release after the drag adds no click to the one from the tap.
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
        Assert.True(content.Transform.AnchoredPosition.Y > 40);
        _ = scroll;
    }

    [Fact]
    public void The_lock_ignores_the_pointer_and_wheel_scrolls_the_hovered_view()
    {
        using var f = new UiFixture();
        var (scroll, content) = ScrollTests.BuildList(f, items: 10);
        var button = content.Find("Item0")!.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.Host.Layout();
        f.Host.Events.Locked = true;
        f.Host.Tap(button.Transform.WorldRect.Center);
        Assert.Equal(0, clicks);
        f.Host.Events.Locked = false;
        // The pointer has to rest over the view, here on its first item, for the wheel to reach
        // it. The content starts at 0, so one notch leaves it at exactly the sensitivity.
        f.Host.PointerMove(button.Transform.WorldRect.Center);
        f.Host.Input.ScrollDelta = -1; // wheel down: content moves up
        f.Host.Step();
        Assert.Equal(scroll.ScrollSensitivity, content.Transform.AnchoredPosition.Y, 2);
    }
}
