/*
 * Tests how pointer input reaches UI handlers, and how window pixels map to the canvas. The event
 * tests build a canvas in a headless host, tap or press at known points, and count what the
 * handlers receive. Between them they cover bubbling, draw order, canvas groups, masks, and when a
 * press still counts as a click. The letterbox tests need no host, since they only check
 * coordinate arithmetic.
 */
using System.Numerics;

namespace BingoHall.Engine.Tests.UI;

public class EventTests
{
    /// <summary>
    /// Handles both down and click, so a test can see that the two events reach the same object.
    /// </summary>
    private sealed class ClickCounter : Component, IPointerClickHandler, IPointerDownHandler
    {
        public int Clicks, Downs;
        public void OnPointerClick(PointerEventData e) => Clicks++;
        public void OnPointerDown(PointerEventData e) => Downs++;
    }

    /// <summary>
    /// Makes an image that can be hit, centred at pos relative to its parent's centre. Returns the
    /// Image so that tests can change RaycastTarget; handlers go on its GameObject.
    /// </summary>
    private static Image Box(GameObject parent, string name, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.Transform.AnchoredPosition = pos;
        go.Transform.SizeDelta = size;
        return go.AddComponent<Image>();
    }

    /// <summary>
    /// Half of the 1334x750 canvas, where a box at Vector2.Zero has its middle.
    /// </summary>
    private static readonly Vector2 Centre = new(667, 375);

    [Fact]
    public void ClickBubblesToTheFirstAncestorWithAHandler()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        var panel = Box(canvas.GameObject, "Panel", Vector2.Zero, new Vector2(300, 300));
        var counter = panel.GameObject.AddComponent<ClickCounter>();
        var icon = Box(panel.GameObject, "Icon", Vector2.Zero, new Vector2(50, 50));
        var label = new GameObject("Label", icon.GameObject).AddComponent<Label>();
        label.Text = "x";
        host.Tap(Centre);
        // Icon and Label lie over the panel's middle but have no handlers, so the tap travels up
        // to Panel and is counted once.
        Assert.Equal(1, counter.Clicks);
        Assert.Equal(1, counter.Downs);
    }

    [Fact]
    public void TopmostGraphicTakesTheHitAndBlocksWhatIsBelow()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        var under = Box(canvas.GameObject, "Under", Vector2.Zero, new Vector2(200, 200)).GameObject.AddComponent<ClickCounter>();
        var dim = Box(canvas.GameObject, "Dim", Vector2.Zero, new Vector2(1334, 750));
        host.Tap(Centre);
        Assert.Equal(0, under.Clicks); // the dim covers it and has no handler
        // No longer a raycast target, the dim still covers the box but lets the hit through.
        dim.RaycastTarget = false;
        host.Tap(Centre);
        Assert.Equal(1, under.Clicks);
        // A later canvas with a higher order is on top of an earlier one.
        var top = Canvas.Create("Top", sortOrder: 5);
        var topBox = Box(top.GameObject, "TopBox", Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<ClickCounter>();
        // Puts the new canvas first among its siblings, so only its sort order can place it on
        // top.
        top.GameObject.SetAsFirstSibling();
        host.Tap(Centre);
        Assert.Equal(1, topBox.Clicks);
        Assert.Equal(1, under.Clicks);
    }

    [Fact]
    public void CanvasGroupBlocksRaycastsAndInteraction()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        var under = Box(canvas.GameObject, "Under", Vector2.Zero, new Vector2(400, 400)).GameObject.AddComponent<ClickCounter>();
        var dialog = new GameObject("Dialog", canvas.GameObject);
        // The dialog covers the canvas but has no graphic of its own, so only the Ok button inside
        // it can be hit.
        dialog.Transform.Stretch();
        var group = dialog.AddComponent<CanvasGroup>();
        var okImage = Box(dialog, "Ok", Vector2.Zero, new Vector2(100, 60));
        var ok = okImage.GameObject.AddComponent<Button>();
        int okClicks = 0;
        ok.OnClick.AddListener(() => okClicks++);

        host.Tap(Centre);
        Assert.Equal(1, okClicks);
        // Turns off the reaction but not the hit: the button still absorbs the tap, and Under gets
        // nothing.
        group.Interactable = false;
        host.Tap(Centre);
        Assert.Equal(1, okClicks);   // hit, but not interactable
        Assert.Equal(0, under.Clicks);
        group.BlocksRaycasts = false;
        host.Tap(Centre);
        Assert.Equal(1, under.Clicks); // passes through to what is below
        // Clicking by path also works now that the group lets hits through, and adds the second
        // click on Under.
        Assert.True(host.Click("/Canvas/Under"));
        Assert.Equal(2, under.Clicks);
    }

    [Fact]
    public void MasksClipHits()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        var viewport = Box(canvas.GameObject, "Viewport", Vector2.Zero, new Vector2(200, 100));
        viewport.GameObject.AddComponent<RectMask>();
        // Keeps the viewport image itself out of hit testing, so Inner is the only target.
        viewport.RaycastTarget = false;
        var inner = Box(viewport.GameObject, "Inner", new Vector2(0, 0), new Vector2(180, 300)).GameObject.AddComponent<ClickCounter>();
        // The mask is 100 tall and reaches 50 above the centre, so 30 is inside it. Inner reaches
        // 150 above the centre, which makes 120 a point that only the mask can reject.
        host.Tap(Centre + new Vector2(0, 30));
        Assert.Equal(1, inner.Clicks);
        host.Tap(Centre + new Vector2(0, 120)); // inside Inner, outside the mask
        Assert.Equal(1, inner.Clicks);
    }

    [Theory]
    // How far the pointer moves between down and up while the button slides 300 units away, and whether it clicks.
    [InlineData(0f, true)]
    [InlineData(5f, true)]
    [InlineData(60f, false)]
    public void A_button_that_moves_away_under_a_still_tap_takes_the_click_a_drag_does_not(float pointerMove, bool clicks)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        var img = Box(canvas.GameObject, "Button", Vector2.Zero, new Vector2(200, 80));
        var button = img.GameObject.AddComponent<Button>();
        int count = 0;
        button.OnClick.AddListener(() => count++);
        host.Layout();
        host.PointerDown(Centre);
        button.Transform.AnchoredPosition = new Vector2(0, 300); // a screen sliding in carries it off
        // Runs a frame with the button in its new place, so at release it is no longer under the
        // pointer.
        host.Step();
        host.PointerUp(Centre + new Vector2(pointerMove, 0));
        // What decides is how far the pointer travelled, not what lies under it at release. A move
        // of 5 still counts as a tap, while 60 counts as a drag and cancels the click.
        Assert.Equal(clicks ? 1 : 0, count);
    }

    [Fact]
    public void DisabledButtonIgnoresTapsAndDragOffCancelsTheClick()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        var img = Box(canvas.GameObject, "Button", Vector2.Zero, new Vector2(200, 80));
        var button = img.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Layout();
        host.PointerDown(Centre);
        Assert.True(button.IsPressed);
        // The press shows as a visual scale, which must return to 1 on release even when no click
        // follows.
        Assert.Equal(0.95f, button.Transform.VisualScale);
        host.PointerUp(Centre + new Vector2(400, 0)); // released elsewhere
        Assert.Equal(0, clicks);
        Assert.Equal(1f, button.Transform.VisualScale);
        button.Interactable = false;
        host.Tap(Centre);
        Assert.Equal(0, clicks);
        // Switching Interactable off also greys the image on the button's own object.
        Assert.True(img.Greyed);
        button.Interactable = true;
        host.Tap(Centre);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(1334, 750, 667, 375, 667, 375)]     // same size
    [InlineData(2668, 1500, 0, 0, 0, 750)]          // doubled: top-left corner
    [InlineData(1600, 750, 133, 0, 0, 750)]          // wider: margins left and right
    [InlineData(1334, 1000, 0, 125, 0, 750)]         // taller: margins top and bottom
    [InlineData(1334, 1000, 1334, 875, 1334, 0)]     // bottom-right of the canvas
    public void LetterboxMapsWindowPixelsToCanvasUnits(float w, float h, float sx, float sy, float cx, float cy)
    {
        // The scale is the smaller of w / 1334 and h / 750, and the rest is split into equal
        // margins. For 1600x750 the scale is 1 and each side margin is (1600 - 1334) / 2 = 133;
        // for 1334x1000 the top and bottom margins are 125.
        var box = Letterbox.For(w, h);
        // Screen y runs down and canvas y runs up, so the top-left corner of the canvas area maps
        // to (0, 750).
        var c = box.ScreenToCanvas(new Vector2(sx, sy));
        Assert.Equal(cx, c.X, 2);
        Assert.Equal(cy, c.Y, 2);
        // Corner points count as on the canvas, the far bottom-right one included.
        Assert.True(box.IsOnCanvas(new Vector2(sx, sy)));
        // The way back starts from draw space, which runs y down, hence 750 - cy.
        var back = box.DrawToScreen(new Vector2(cx, 750 - cy));
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void PointsInTheMarginAreOffTheCanvas()
    {
        var box = Letterbox.For(1600, 750);
        // The canvas covers x 133 to 1467 of this window, so 50 falls in the left margin and 800
        // does not.
        Assert.False(box.IsOnCanvas(new Vector2(50, 300)));
        Assert.True(box.IsOnCanvas(new Vector2(800, 300)));
    }
}
