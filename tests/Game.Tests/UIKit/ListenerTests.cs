/*
 * Drives pointer listeners with simulated input on a headless host and checks which events they
 * raise: click or hold, swipes, press and release, hover, drag. The helpers build an object,
 * attach its listener and a recording list, then step and lay out the host, so the object is
 * started and placed before a pointer touches it. A test then presses, advances frames and
 * releases through the host, and compares the recorded events. Timing is counted in host frames of
 * 1/30 s, so no result depends on the real clock.
 */
using System.Numerics;

namespace BingoHall.Game.Tests.GridKit;

public class ListenerTests
{
    /// <summary>
    /// Half of 1334 x 750, the size given to the swipe area. Objects made by Area without a
    /// position lie under this point.
    /// </summary>
    private static readonly Vector2 Centre = new(667, 375);

    /// <summary>
    /// Without a parent the object gets a newly created canvas. Two objects that must overlap or
    /// nest therefore need an explicit parent, as in the cover test. The Image gives the pointer
    /// something to hit.
    /// </summary>
    private static GameObject Area(string name, Vector2 size, GameObject? parent = null)
    {
        var go = new GameObject(name, parent ?? Canvas.Create().GameObject);
        go.Transform.SizeDelta = size;
        go.AddComponent<Image>();
        return go;
    }

    private static (HeadlessHost host, HoldEventListener hold, List<string> events) HoldButton()
    {
        var host = new HeadlessHost();
        var hold = Area("Start", new Vector2(200, 80)).AddComponent<HoldEventListener>();
        var events = new List<string>();
        hold.onClick.AddListener(() => events.Add("click@" + Time.FrameCount));
        // Records the frame and whether the pointer was still down, for example "hold@75/held".
        // The tests split the text at '@' and '/', so the format has to stay in step with them.
        hold.onHold.AddListener(() => events.Add("hold@" + Time.FrameCount + (Input.PointerHeld ? "/held" : "/up")));
        host.Step();
        host.Layout();
        return (host, hold, events);
    }

    /// <summary>
    /// The three seconds after the release matter: a hold timer left running after the click would
    /// add a second event and fail Assert.Single.
    /// </summary>
    [Fact]
    public void ReleaseBeforeTwoSecondsIsAClick()
    {
        var (host, _, events) = HoldButton();
        using var _h = host;
        host.PointerDown(Centre);
        host.AdvanceSeconds(1.9f - HeadlessHost.FrameStep);
        host.PointerUp(Centre);
        host.AdvanceSeconds(3);
        Assert.Single(events);
        Assert.StartsWith("click", events[0]);
    }

    [Fact]
    public void HoldingTwoSecondsIsOneHoldWhilePressedAndTheReleaseSaysNothing()
    {
        var (host, _, events) = HoldButton();
        using var _h = host;
        host.PointerDown(Centre);
        int pressFrame = Time.FrameCount;
        host.AdvanceSeconds(1.9f);
        Assert.Empty(events);
        host.AdvanceSeconds(0.5f);
        var only = Assert.Single(events);
        // "hold@75/held" splits into "hold", "75" and "held", so element 1 is the frame number.
        int frame = int.Parse(only.Split('@', '/')[1]);
        Assert.InRange(frame - pressFrame + 1, 60, 61); // 2 s of frames, counting the press frame
        Assert.EndsWith("/held", only);
        // Keeps the pointer down well past a second two-second span, so a repeated hold would
        // show, and so would a click on the late release.
        host.AdvanceSeconds(3);
        host.PointerUp(Centre);
        Assert.Single(events);
    }

    /// <summary>
    /// Tries both ways to raise an event while the button is off: a 0.2 s press that would be a
    /// click, then a 3 s press that would be a hold.
    /// </summary>
    [Fact]
    public void NotInteractableRaisesNeither()
    {
        var (host, hold, events) = HoldButton();
        using var _h = host;
        hold.Interactable = false;
        host.PointerDown(Centre);
        host.AdvanceSeconds(0.2f);
        host.PointerUp(Centre);
        host.PointerDown(Centre);
        host.AdvanceSeconds(3);
        host.PointerUp(Centre);
        Assert.Empty(events);
    }

    private static (HeadlessHost host, GustureCapture capture, List<float> swipes) SwipeArea(GustureDir dir = GustureDir.Hori)
    {
        var host = new HeadlessHost();
        var area = Area("Swipe", new Vector2(1334, 750));
        var capture = area.AddComponent<GustureCapture>();
        capture.dir = dir;
        var swipes = new List<float>();
        capture.onGustureEnd = swipes.Add;
        host.Step();
        // Set after the first step, so nothing the component does while starting can replace it.
        // The fixed size settles the thresholds: 1080 x 0.05 = 54 across and 1920 x 0.05 = 96 up
        // or down.
        capture._screenSize = new Vector2(1080, 1920);
        host.Layout();
        return (host, capture, swipes);
    }

    /// <summary>
    /// The pointer is not moved in between; the release position alone supplies the end point.
    /// Press, three steps and release take five frames, about 0.17 s.
    /// </summary>
    private static void Swipe(HeadlessHost host, Vector2 from, Vector2 to)
    {
        host.PointerDown(from);
        host.Step(3);
        host.PointerUp(to);
    }

    /// <summary>
    /// The distance must exceed 54, so 54 itself reports nothing and 55 does, with its sign kept.
    /// The 30 units of upward movement must not enter the reported value.
    /// </summary>
    [Theory]
    [InlineData(54f, null)]
    [InlineData(55f, 55f)]
    [InlineData(-55f, -55f)]
    [InlineData(-54f, null)]
    public void SwipeIsReportedOnlyPastItsDistance(float distance, float? reported)
    {
        var (host, _, swipes) = SwipeArea();
        using var _h = host;
        Swipe(host, new Vector2(400, 300), new Vector2(400 + distance, 330));
        if (reported is null) Assert.Empty(swipes);
        else Assert.Equal(reported.Value, Assert.Single(swipes), 3);
    }

    [Fact]
    public void VerticalSwipeMeasuresAlongY()
    {
        var (host, _, swipes) = SwipeArea(GustureDir.Vert);
        using var _h = host;
        // Moves 300 across but 90 up. Across would pass the limit easily, so an empty list shows
        // that Y is what gets measured.
        Swipe(host, new Vector2(400, 300), new Vector2(700, 300 + 90)); // 1920 × 0.05 = 96
        Assert.Empty(swipes);
        Swipe(host, new Vector2(400, 300), new Vector2(400, 200));
        Assert.Equal(-100, Assert.Single(swipes), 3);
    }

    /// <summary>
    /// The second swipe is long enough to count and is dropped for its timing alone. The third is
    /// released about 0.63 s after the first (0.17 + 0.3 + 0.17) and is reported again.
    /// </summary>
    [Fact]
    public void ASwipeSoonAfterAReportedOneIsIgnored()
    {
        var (host, _, swipes) = SwipeArea();
        using var _h = host;
        Swipe(host, new Vector2(300, 300), new Vector2(500, 300));
        Assert.Single(swipes);
        host.PointerDown(new Vector2(300, 300));
        host.Step(3);
        host.PointerUp(new Vector2(500, 300)); // 0.17 s after the first
        Assert.Single(swipes);
        host.AdvanceSeconds(0.3f);
        Swipe(host, new Vector2(500, 300), new Vector2(300, 300));
        Assert.Equal(new[] { 200f, -200f }, swipes);
    }

    [Fact]
    public void APressOnAnotherObjectStartsNoSwipe()
    {
        var (host, capture, swipes) = SwipeArea();
        using var _h = host;
        // A sibling made after the swipe area, so it is hit first at the centre. It reaches 150
        // units each way.
        var cover = Area("Cover", new Vector2(300, 300), capture.GameObject.Parent);
        var inside = Area("Child", new Vector2(100, 100), capture.GameObject);
        host.Step();
        host.Layout();
        Swipe(host, Centre, Centre + new Vector2(200, 0)); // first hit: the cover
        Assert.Empty(swipes);
        _ = cover;
        // Moves the child to 400 left of the centre, clear of the cover's edge at 150, so the next
        // press lands on the child and has to count for the area above it.
        inside.Transform.AnchoredPosition = new Vector2(-400, 0);
        host.Step();
        host.Layout();
        Swipe(host, Centre + new Vector2(-400, 0), Centre); // first hit: a child of the gesture area
        Assert.Equal(400, Assert.Single(swipes), 3);
    }

    [Fact]
    public void PointerDownUpListenerAndTheInOutListenerUnderIt()
    {
        using var host = new HeadlessHost();
        var go = Area("Hot", new Vector2(200, 200));
        var downUp = go.AddComponent<PointerDonwUpListener>();
        var inOut = go.AddComponent<PointerInOutListener>();
        int down = 0, up = 0, enter = 0, exit = 0;
        downUp.onPointerDown.AddListener(() => down++);
        downUp.onPoinerUp.AddListener(() => up++);
        inOut.onPointerIn.AddListener(() => enter++);
        inOut.onPoinerOut.AddListener(() => exit++);
        host.Step();
        host.Layout();
        host.PointerMove(Centre);
        host.Step();
        Assert.Equal(1, enter); // hover
        // Calls the handler directly, past the event system. The enter count still rises from 1 to
        // 2, so the press listener itself passes the press on to the in/out listener on the same
        // object.
        downUp.OnPointerDown(host.Events.Pointer);
        Assert.Equal((1, 2), (down, enter));
        downUp.interactable = false;
        // With interactable off, neither down nor up is counted and nothing is passed on, which is
        // why enter stays at 2.
        downUp.OnPointerDown(host.Events.Pointer);
        downUp.OnPointerUp(host.Events.Pointer);
        Assert.Equal((1, 0, 2), (down, up, enter));
        downUp.interactable = true;
        host.PointerDown(Centre);
        host.PointerUp(Centre);
        Assert.Equal((2, 1, 3), (down, up, enter));
        host.PointerMove(new Vector2(10, 10));
        host.Step();
        Assert.Equal(1, exit);
    }

    [Fact]
    public void DragListenerReportsItsObjectAndThePointer()
    {
        using var host = new HeadlessHost();
        var go = Area("Drag", new Vector2(400, 400));
        var drag = go.AddComponent<DragEventListener>();
        var seen = new List<(string kind, GameObject target, Vector3 at)>();
        drag.onBeginDrag = p => seen.Add(("begin", p.target, p.position));
        drag.onDrag = p => seen.Add(("drag", p.target, p.position));
        drag.onEndDrag = p => seen.Add(("end", p.target, p.position));
        host.Step();
        host.Layout();
        // The number of drag events in between is left open; the test fixes the first and last
        // kind, the reported object and the end position with Z at 0.
        host.Drag(Centre, Centre + new Vector2(100, 0), 4);
        Assert.Equal("begin", seen[0].kind);
        Assert.Equal("end", seen[^1].kind);
        Assert.All(seen, s => Assert.Same(go, s.target));
        Assert.Equal(new Vector3(Centre + new Vector2(100, 0), 0), seen[^1].at);
    }
}
