/*
 * Tests scrolling lists that show many entries with a few reused items: a vertical list, an
 * endless loop, a snapping control for the loop, and a scroll view that hands its drags to other
 * handlers. ListFixture and Loop build a list and step the host once, after which its items exist.
 * Tests then set a position, drag or jump, step on, and compare the data indices, item positions
 * and fill callbacks. Expected values follow from the item size, 200 in the vertical list and 100
 * in the loop, and from 30 frames per second.
 */
using System.Numerics;

namespace BingoHall.Game.Tests.GridKit;

public class ScrollTests
{
    private sealed class ListFixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the host exists before the first
        /// canvas is created.
        /// </summary>
        public readonly FrameTestHostLite T = new();
        public readonly ScrollRect Scroll;
        public readonly RectTransform Content;
        public readonly RectTransform Template;
        public readonly DynamicScrollRect List;
        /// <summary>
        /// Each fill callback with its frame. Tests clear it after setup, to see just the calls
        /// their own step causes.
        /// </summary>
        public readonly List<(int frame, int index)> Calls = new();

        public ListFixture(int count, float view = 600, float item = 200)
        {
            var canvas = Canvas.Create().GameObject;
            var go = new GameObject("List", canvas);
            go.Transform.SizeDelta = new Vector2(400, view);
            go.AddComponent<Image>();
            go.AddComponent<RectMask>();
            var content = new GameObject("Content", go);
            content.Transform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, view));
            Content = content.Transform;
            Scroll = go.AddComponent<ScrollRect>();
            Scroll.Content = Content;
            Scroll.Horizontal = false;
            var template = new GameObject("Item", canvas);
            template.Transform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, item));
            template.AddComponent<Image>();
            new GameObject("Text", template).AddComponent<Label>();
            // The template is off and stays outside the content. The list has to switch its copies
            // on, which AssertPlaced checks, and the content's child count holds nothing but
            // items.
            template.SetActive(false);
            Template = template.Transform;
            List = go.AddComponent<DynamicScrollRect>();
            List.direction = DynamicScrollRect.Direction.Vert;
            List.Init(count, (rt, i) =>
            {
                Calls.Add((Time.FrameCount, i));
                rt.Find("Text")!.GameObject.GetComponent<Label>()!.Text = "Row " + i;
            }, Template);
            T.Host.Step();
        }

        /// <summary>
        /// Data indices in the order of the item list, top to bottom.
        /// </summary>
        public int[] Shown => List.items.Select(i => i.dataIndex).ToArray();

        /// <summary>
        /// Sets the content position directly, without input, then steps once so the list can
        /// react. A positive Y moves down the list: 450 puts entry 2 at the top.
        /// </summary>
        public void ScrollTo(float y)
        {
            Content.AnchoredPosition = new Vector2(0, y);
            T.Host.Step();
        }

        /// <summary>Every item sits at its data index's place and shows its text.</summary>
        public void AssertPlaced()
        {
            foreach (var item in List.items)
            {
                Assert.True(item.obj.GameObject.ActiveSelf);
                // Item centres lie half an item below their top edge: entry 3 is at -100 - 600 =
                // -700. The numbers assume the default item size of 200, so a fixture with another
                // size cannot use this check.
                Assert.Equal(-100 - 200 * item.dataIndex, item.obj.LocalPivotPosition.Y, 2);
                Assert.Equal("Row " + item.dataIndex, item.obj.Find("Text")!.GameObject.GetComponent<Label>()!.Text);
            }
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>A bare host; the scheduler is made on first use.</summary>
    public sealed class FrameTestHostLite : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// 600 / 200 + 1 = 4 items. Going from 450 to 650 moves the first entry from 2 to 3, so the
    /// object that showed entry 2 must come back at the end as entry 6, with one fill callback and
    /// no new child.
    /// </summary>
    [Fact]
    public void ShowsWhatFitsPlusOneAndRecyclesOneAtATime()
    {
        using var f = new ListFixture(10);
        Assert.Equal(4, f.List.itemShowCount);
        Assert.Equal(new[] { 0, 1, 2, 3 }, f.Shown);
        Assert.Equal(2000, f.Content.Size.Y, 2);
        f.ScrollTo(450);
        Assert.Equal(new[] { 2, 3, 4, 5 }, f.Shown);
        var dataTwo = f.List.items[0].obj;
        f.Calls.Clear();
        f.ScrollTo(650);
        Assert.Equal(new[] { 3, 4, 5, 6 }, f.Shown);
        Assert.Same(dataTwo, f.List.items[^1].obj);
        Assert.Equal(new[] { 6 }, f.Calls.Select(c => c.index));
        f.ScrollTo(450);
        Assert.Equal(new[] { 2, 3, 4, 5 }, f.Shown);
        f.AssertPlaced();
        Assert.Equal(4, f.Content.ChildCount);
    }

    [Fact]
    public void FewEntriesNeverRecycleAndAboveTheStartNothingChanges()
    {
        // Three entries fill the view of 600 exactly, so there is no spare item to move, even when
        // scrolled by 300.
        using (var few = new ListFixture(3))
        {
            Assert.Equal(new[] { 0, 1, 2 }, few.Shown);
            few.ScrollTo(300);
            Assert.Equal(new[] { 0, 1, 2 }, few.Shown);
        }
        using var f = new ListFixture(10);
        f.Calls.Clear();
        // Unrestricted, so the scroll view does not pull the content back from -350. By size alone
        // 350 / 200 would give entry 1; above the start the list must stay at 0 and fill nothing.
        f.Scroll.MovementType = ScrollMovement.Unrestricted;
        f.ScrollTo(-350);
        Assert.Equal(new[] { 0, 1, 2, 3 }, f.Shown);
        Assert.Empty(f.Calls);
    }

    [Fact]
    public void FarDownALongListTheRightEntriesShow()
    {
        using var f = new ListFixture(1000);
        // 150050 / 200 = 750.25, so entry 750 is the first, still partly in view. This far down, a
        // rounding error in float positions would show in AssertPlaced.
        f.ScrollTo(150_050);
        Assert.Equal(new[] { 750, 751, 752, 753 }, f.Shown);
        f.AssertPlaced();
        // the shown items cover the view
        var view = f.Scroll.Transform.WorldRect;
        var top = f.List.items[0].obj.WorldRect;
        var bottom = f.List.items[^1].obj.WorldRect;
        Assert.True(top.YMax >= view.YMax && bottom.Y <= view.Y);
        // The content is 200000 high and the view 600, so this is the last position. 199400 / 200
        // gives 997, but four items must end at 999, so the first entry is held at 996.
        f.ScrollTo(199_400); // the end
        Assert.Equal(new[] { 996, 997, 998, 999 }, f.Shown);
        f.AssertPlaced();
    }

    [Fact]
    public void WheelAndDragScrollingKeepsTheWindowOnTheContent()
    {
        using var f = new ListFixture(200);
        var host = f.T.Host;
        host.Layout();
        var centre = f.Scroll.Transform.WorldRect.Center;
        // A fixed seed makes each run scroll through the same sequence.
        var rng = new Random(3);
        for (int i = 0; i < 60; i++)
        {
            // One turn in three is a drag, the others turn the wheel. The 1 to 19 frames
            // afterwards let checks fall both while the content is still moving and when it has
            // come to rest.
            if (i % 3 == 0) host.Drag(centre, centre + new Vector2(0, rng.Next(-500, 900)), 6);
            else { host.PointerMove(centre); host.Input.ScrollDelta = rng.Next(-6, 10) * -1; host.Step(); }
            host.Step(rng.Next(1, 20));
            float p = f.Content.AnchoredPosition.Y;
            // The same rule worked out independently: the scrolled distance in whole items, at
            // most 200 - 4 = 196, and 0 at or above the start. The position may lie outside the
            // content here, hence the limits.
            int expected = Math.Clamp((int)MathF.Floor(MathF.Abs(p) / 200), 0, 196);
            if (p <= 0) expected = 0;
            Assert.Equal(expected, f.Shown[0]);
            Assert.Equal(Enumerable.Range(f.Shown[0], 4), f.Shown);
            f.AssertPlaced();
        }
    }

    /// <summary>
    /// The four objects are kept, but two are switched off and leave the item list, so ReInitItems
    /// fills 0 and 1 and leaves the spares alone.
    /// </summary>
    [Fact]
    public void RebuildWithFewerEntriesDeactivatesTheSpares()
    {
        using var f = new ListFixture(10);
        f.List.ReBuildScrollRect(2);
        Assert.Equal(new[] { 0, 1 }, f.Shown);
        Assert.Equal(new[] { true, true, false, false }, Enumerable.Range(0, 4).Select(i => f.Content.GetChild(i).GameObject.ActiveSelf));
        Assert.Equal(400, f.Content.Size.Y, 2);
        f.Calls.Clear();
        f.List.ReInitItems();
        Assert.Equal(new[] { 0, 1 }, f.Calls.Select(c => c.index));
    }

    [Fact]
    public void MissingTemplateIsReported()
    {
        using var t = new FrameTestHostLite();
        var lines = new List<string>();
        void Rec(string text, string stack, LogType type) => lines.Add(text);
        EngineLog.MessageReceived += Rec;
        var go = new GameObject("L", Canvas.Create().GameObject);
        var scroll = go.AddComponent<ScrollRect>();
        scroll.Content = new GameObject("C", go).Transform;
        var list = go.AddComponent<DynamicScrollRect>();
        // The first Init lacks a template. The second, on the same component, has one but meets a
        // scroll view that still allows both axes, so each call reaches a different message.
        list.Init(5, null, null);
        t.Host.Step();
        var template = new GameObject("T").Transform;
        list.Init(5, null, template); // scrolls on both axes
        t.Host.Step();
        t.Host.Step();
        // The messages are compared as they are logged, spelling included.
        Assert.Contains(lines, l => l.Contains("ItemPrefab or ScrollRect is null"));
        Assert.Contains(lines, l => l.Contains("DymicScrollRect dont support _scrollRect horizontal and vertical both!!!"));
    }

    // ---- looping list and snapping ---------------------------------------------------------

    private static (FrameTestHostLite t, LoopDynamicScrollRect loop, List<int> calls) Loop()
    {
        var t = new FrameTestHostLite();
        var canvas = Canvas.Create().GameObject;
        var go = new GameObject("Loop", canvas);
        go.Transform.SizeDelta = new Vector2(600, 120);
        go.AddComponent<Image>();
        var template = new GameObject("Cell", canvas);
        template.Transform.SizeDelta = new Vector2(100, 100);
        template.SetActive(false);
        var loop = go.AddComponent<LoopDynamicScrollRect>();
        var calls = new List<int>();
        // Seven cells are made for the width of 600: 600 / 100 + 1. The first is centred at -300 +
        // 50 = -250. The count of 20 does not limit the indices, which run on below 0 and past 19.
        loop.Init(20, (_, i) => calls.Add(i), template.Transform);
        t.Host.Step();
        return (t, loop, calls);
    }

    private static float X(DymicScrollItem item) => item.obj.LocalPivotPosition.X;

    [Fact]
    public void LoopingListHasNoEnds()
    {
        var (t, loop, calls) = Loop();
        using var _ = t;
        Assert.Equal(7, loop.items.Count);
        Assert.Equal(-250, X(loop.items[0]), 2);
        // 40 x -30 and then 100 x 35 come to +2300, or 23 cells to the right, which takes the
        // first index below 0. Neither step divides 100, so cells change ends at uneven offsets.
        for (int i = 0; i < 40; i++) loop.DoMoveItems(new Vector3(-30, 0, 0));
        for (int i = 0; i < 100; i++) loop.DoMoveItems(new Vector3(35, 0, 0));
        for (int k = 1; k < loop.items.Count; k++)
        {
            Assert.Equal(loop.items[k - 1].dataIndex + 1, loop.items[k].dataIndex);
            Assert.Equal(X(loop.items[k - 1]) + 100, X(loop.items[k]), 2);
        }
        Assert.True(loop.items[0].dataIndex < 0); // ran on below 0
        // The cells must still span the view from -300 to 300, with an allowance of one step of 35
        // at either edge.
        Assert.True(X(loop.items[0]) - 50 <= -300 + 35 && X(loop.items[^1]) + 50 >= 300 - 35);
    }

    [Fact]
    public void ReleasedListCoasts112FramesAndStopsOnThe113th()
    {
        var (t, loop, _) = Loop();
        using var _t = t;
        int moves = 0;
        loop.onMove.AddListener(_ => moves++);
        loop.velocity = new Vector3(10, 0, 0);
        // Runs well past the expected stop, so a list that went on moving would raise the count
        // above 112. The velocity must then be exactly zero, not merely small.
        t.Host.Step(200);
        Assert.Equal(112, moves);
        Assert.Equal(Vector3.Zero, loop.velocity);
    }

    [Fact]
    public void JumpMovesTowardTheIndexUntilItsTime()
    {
        var (t, loop, _) = Loop();
        using var _t = t;
        float moved = 0;
        loop.onMove.AddListener(v => moved += v.X);
        loop.JumpToDataIndex(3, 0.5f);
        t.Host.AdvanceSeconds(1);
        // lerp over 0.5 s; the frame that reaches the time moves nothing, so 14 of 15 frames' shares
        Assert.Equal(-280, moved, 1);
        Assert.Equal(2, loop.items[0].dataIndex);
        Assert.Equal(-230, X(loop.items[1]), 1);
        moved = 0;
        // The renumbering happens inside the call: the first index is 40 - 7 = 33 before a frame
        // has passed. The remaining way is 7 x 100, of which 14/15 is moved.
        loop.JumpToDataIndex(40, 0.5f); // further than there are items: renumbered first, then moved 7 items
        Assert.Equal(33, loop.items[0].dataIndex);
        t.Host.AdvanceSeconds(1);
        Assert.Equal(-700 * 14 / 15f, moved, 1);
        for (int k = 1; k < loop.items.Count; k++) Assert.Equal(loop.items[k - 1].dataIndex + 1, loop.items[k].dataIndex);
    }

    /// <summary>
    /// Lays a clear image of the list's size over it, made later as a sibling, so drags land on the
    /// snapping control. Call it after Loop has stepped, because it copies the item objects that
    /// exist at that moment.
    /// </summary>
    private static FixPosScrollRectCtrl Snapper(LoopDynamicScrollRect loop)
    {
        var blocker = new GameObject("Blocker", loop.GameObject.Parent);
        blocker.Transform.SizeDelta = new Vector2(600, 120);
        blocker.AddComponent<Image>().Color = Color.Clear;
        var snap = blocker.AddComponent<FixPosScrollRectCtrl>();
        snap.scrollRect = loop;
        snap.scrollItems.AddRange(loop.items.Select(i => i.obj));
        return snap;
    }

    /// <summary>
    /// Items start at -250, -150, -50 and so on, so item 2 is 50 from the centre and item 4 is 150.
    /// Both rows pass the same maximum time; the time actually used comes from the distance.
    /// </summary>
    [Theory]
    [InlineData(2, 0.25f)]  // 50 from the centre
    [InlineData(4, 1f)]     // 150 from the centre
    public void SnapTimeGrowsWithTheDistance(int item, float seconds)
    {
        var (t, loop, _) = Loop();
        using var _t = t;
        var snap = Snapper(loop);
        // If the finish callback never came, finished would stay at -1 and the range check would
        // fail.
        float start = -1, finished = -1;
        t.Host.Step();
        start = Time.Seconds;
        snap.OnFixFinish = _ => finished = Time.Seconds;
        var target = loop.items[item].obj;
        snap.JumpToItem(target, snap.fixPosMaxUseTime);
        Assert.Equal(seconds, snap.fixPosUseTime, 4);
        t.Host.AdvanceSeconds(2);
        // The finish is noticed on a frame, so it may come up to one frame late; 1e-3 allows for
        // rounding.
        Assert.InRange(finished - start, seconds - 1e-3f, seconds + HeadlessHost.FrameStep + 1e-3f);
        Assert.Equal(0, X(loop.items.First(i => i.obj == target)), 1);
        Assert.Same(target, snap.selectItem);
    }

    [Fact]
    public void ADraggedListSnapsToTheNearestItem()
    {
        var (t, loop, _) = Loop();
        using var _t = t;
        var snap = Snapper(loop);
        RectTransform? done = null;
        snap.OnFixFinish = i => done = i;
        // An object that is not among the snap items must be refused, leaving no selection and no
        // state behind that could block the drag that follows.
        var stranger = new GameObject("Stranger").Transform;
        snap.JumpToItem(stranger, 1);
        Assert.Null(snap.selectItem);
        Assert.Equal(FixPosScrollRectCtrl.FixPosState.None, snap.fixPosState);
        t.Host.Step();
        t.Host.Layout();
        var c = loop.Transform.WorldRect.Center;
        t.Host.Drag(c, c + new Vector2(-130, 0), 5);
        // Leaves time both for the released list to coast and for the snap afterwards.
        t.Host.AdvanceSeconds(3);
        Assert.NotNull(done);
        Assert.Same(done, snap.NearestItem());
        Assert.Equal(0, X(loop.items.First(i => i.obj == done)), 1);
    }

    /// <summary>
    /// Notes each drag event and, once scroll is set, hands it back to the scroll view. With scroll
    /// null it swallows the drag.
    /// </summary>
    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public ExecuteParentScroll? scroll;
        public readonly List<string> seen = new();
        public void OnBeginDrag(PointerEventData e) { seen.Add("begin"); scroll?.RealDragBegin(e); }
        public void OnDrag(PointerEventData e) { seen.Add("drag"); scroll?.RealDrag(e); }
        public void OnEndDrag(PointerEventData e) { seen.Add("end"); scroll?.RealDragEnd(e); }
    }

    [Fact]
    public void ParentScrollHandsItsDragsOnAndScrollsOnlyWhenCalledBack()
    {
        using var t = new FrameTestHostLite();
        var canvas = Canvas.Create().GameObject;
        var go = new GameObject("View", canvas);
        go.Transform.SizeDelta = new Vector2(300, 300);
        go.AddComponent<Image>();
        var content = new GameObject("Content", go);
        content.Transform.SizeDelta = new Vector2(300, 1000);
        var scroll = go.AddComponent<ExecuteParentScroll>();
        scroll.Content = content.Transform;
        scroll.Horizontal = false;
        // Without inertia or limits the content moves by the drag alone, so its end position can
        // be compared with the pointer's path.
        scroll.Inertia = false;
        scroll.MovementType = ScrollMovement.Unrestricted;
        var recorder = new GameObject("Outer").AddComponent<DragRecorder>();
        scroll.beginHandler = recorder;
        scroll.dragHandler = recorder;
        scroll.endDragHander = recorder;
        t.Host.Step();
        t.Host.Layout();
        var c = go.Transform.WorldRect.Center;
        t.Host.Drag(c, c + new Vector2(0, 100), 5);
        Assert.Equal("begin", recorder.seen[0]);
        Assert.Equal("end", recorder.seen[^1]);
        Assert.Equal(0, content.Transform.AnchoredPosition.Y, 2);
        recorder.scroll = scroll;
        t.Host.Drag(c, c + new Vector2(0, 100), 5);
        // The drag is five steps of 20. The lower bound of 80 allows one step to be lost when the
        // drag begins.
        Assert.InRange(content.Transform.AnchoredPosition.Y, 80, 100.01f);
    }
}
