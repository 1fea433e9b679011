/*
 * Drives a drag grid through simulated pointer, touch and wheel input and checks which callbacks
 * it raises. xUnit builds a new instance for each test, so the constructor's board, its 20 by 20
 * data grid and the two recording lists start fresh. The callbacks append to those lists, and the
 * tests move the pointer, step the host so that time and frames pass, then compare the recorded
 * order. Two tests instead read the grid's nodes directly, after a move and after a scale.
 */
using System.Numerics;

namespace BingoHall.Game.Tests.UIKit;

public sealed class DragGridTests : IDisposable
{
    /// <summary>
    /// Screen point of the board's middle. Callback points are local to the board, so a press at
    /// Centre + (30, -20) is local (30, -20).
    /// </summary>
    private static readonly Vector2 Centre = new(667, 375);
    private readonly HeadlessHost _host = new();
    private readonly DragFixCountGrid _grid;
    private readonly List<string> _events = new();
    private readonly List<Vector3> _points = new();

    public DragGridTests()
    {
        var go = new GameObject("Board", Canvas.Create().GameObject);
        go.Transform.SizeDelta = new Vector2(600, 400);
        go.AddComponent<Image>();
        _grid = go.AddComponent<DragFixCountGrid>();
        var template = new GameObject("Cell");
        template.AddComponent<Image>().RaycastTarget = false;
        new GameObject("Num", template).AddComponent<Label>();
        // The template stays inactive, so it is only a pattern for the cells and not a visible
        // object itself.
        template.SetActive(false);
        _host.Step();
        // Gives 10.8, the distance that parts a still press from a moved one; the 10 and 11 pixel
        // cases below lie on either side of it.
        _grid._scrennWidthMiss = 1080 * 0.01f;
        // The start position is the centre of the top-left cell: -300 + 60 / 2 = -270 and 200 - 40
        // / 2 = 180. A 600 by 400 board holds 10 by 10 such cells, a window onto the 20 by 20
        // data.
        _grid.CreateGrid(template, 20, 20, 60, 40, 0, new Vector3(-270, 180, 0));
        // Click, drag and long touch add to both lists, while scale, scroll and over add only a
        // name. The two lists therefore do not share indexes: after a drag, _points[^1] is the
        // last drag point although _events[^1] is the "over" entry.
        _grid.onClickGrid = p => { _events.Add("click"); _points.Add(p); };
        _grid.onGridDrag = p => { _events.Add("drag"); _points.Add(p); };
        _grid.onLongTochGrid = p => { _events.Add("long"); _points.Add(p); };
        _grid.onScaleGrid = r => _events.Add("scale " + r.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        _grid.onScroll = r => _events.Add("scroll " + r.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        _grid.onGridOpretionOver = t => _events.Add("over " + t);
        _host.Step();
        _host.Layout();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void NodesGetObjectsShowingTheirDataIndex()
    {
        Assert.True(_grid.gridIsCreated);
        Assert.Equal((10, 10), (_grid.grid!.horiCount, _grid.grid.vertiCount));
        // Indexed as row, then column: the data index is 1 * 20 + 2 = 22, and the position is
        // (-270 + 2 * 60, 180 - 40) = (-150, 140).
        var node = _grid.grid[1, 2]!;
        Assert.Equal("22", node.text!.Text);
        Assert.Equal(new Vector2(60, 40), node.obj!.Size);
        Assert.Equal(30, node.text.FontSize);
        Assert.Equal(new Vector2(-150, 140), node.obj.LocalPivotPosition);
        Assert.Equal(new Vector3(Centre + new Vector2(-150, 140), 0), _grid.GetPosByDataIndex(22));
        Assert.Equal(Vector3.Zero, _grid.GetPosByDataIndex(399)); // outside the window
        // One full cell to the left: data column 3 now stands where column 2 stood, so the same
        // matrix slot shows 23 at an unchanged position.
        _grid.grid.MoveGird(new Vector3(-60, 0, 0));
        Assert.Equal("23", _grid.grid[1, 2]!.text!.Text);
        Assert.Equal(new Vector2(-150, 140), _grid.grid[1, 2]!.obj!.LocalPivotPosition);
    }

    [Fact]
    public void QuickStillPressIsAClickAtItsLocalPoint()
    {
        _host.PointerDown(Centre + new Vector2(30, -20));
        _host.Step(3);
        // The release is 3 pixels from the press, below the 10.8 limit, so it still counts as a
        // click. The point reported is that of the release, not of the press.
        _host.PointerUp(Centre + new Vector2(33, -20));
        Assert.Equal(new[] { "click", "over Click" }, _events);
        Assert.Equal(new Vector3(33, -20, 0), _points[0]);
    }

    [Theory]
    [InlineData(10f, "long")]
    [InlineData(11f, "drag")]
    public void TenPixelsHeldIsALongTouchElevenIsADrag(float moved, string kind)
    {
        _host.PointerDown(Centre);
        _host.PointerMove(Centre + new Vector2(moved, 0));
        // The kind is settled by how far the pointer has moved when the hold time is reached. The
        // further 40 pixels moved afterwards do not turn a long touch into a drag.
        _host.AdvanceSeconds(0.31f);
        _host.PointerMove(Centre + new Vector2(moved + 40, 0));
        _host.Step();
        _host.PointerUp(Centre + new Vector2(moved + 40, 0));
        Assert.Equal(kind, _events[0]);
        Assert.Equal("over " + (kind == "long" ? "LongTouch" : "Drag"), _events[^1]);
        Assert.DoesNotContain("click", _events);
        // The drag begins at 11 and the pointer ends at 51, so the reported point is the
        // difference, 40.
        if (kind == "drag") Assert.Equal(new Vector3(40, 0, 0), _points[^1]); // from where the drag began
    }

    [Fact]
    public void AStillLongTouchReportsNothingUntilItMoves()
    {
        _host.PointerDown(Centre);
        _host.AdvanceSeconds(0.5f);
        Assert.Single(_events, "long"); // reported once: the last point was far away
        _host.PointerMove(Centre + new Vector2(5, 0));
        _host.Step(3);
        Assert.Single(_events, "long");
        // 11 pixels from the last reported point exceeds 10.8, which brings the second report; the
        // 5 pixels before did not.
        _host.PointerMove(Centre + new Vector2(11, 0));
        _host.Step();
        Assert.Equal(2, _events.Count(e => e == "long"));
        _host.PointerUp(Centre + new Vector2(11, 0));
        _events.Clear();
        // The last reported point outlives the release, so a new press on that same spot has no
        // distance to report.
        _host.PointerDown(Centre + new Vector2(11, 0)); // where the last long touch was reported
        _host.AdvanceSeconds(0.5f);
        Assert.Empty(_events);
    }

    [Fact]
    public void ASecondFingerTurnsThePressIntoAScale()
    {
        var touches = new List<Vector2> { Centre };
        // The lambda returns the same list each time, so later edits to touches are seen on the
        // next step.
        _grid.touchSource = () => touches;
        _host.PointerDown(Centre);
        touches.Add(Centre + new Vector2(100, 0));
        // This step takes the 100 pixel gap as the base and reports nothing. Later ratios are
        // measured against it and not against the previous frame: 150 / 100 = 1.50, then 50 / 100
        // = 0.50.
        _host.Step();
        touches[1] = Centre + new Vector2(150, 0);
        _host.Step();
        touches[1] = Centre + new Vector2(50, 0);
        _host.Step();
        _host.Step(); // nothing moved
        _host.PointerUp(Centre);
        Assert.Equal(new[] { "scale 1.50", "scale 0.50", "over Scale" }, _events);
    }

    [Fact]
    public void WheelStepsAndPressesElsewhere()
    {
        _host.PointerMove(Centre);
        _host.Input.ScrollDelta = 1;
        _host.Step();
        _host.Input.ScrollDelta = -1;
        _host.Step();
        Assert.Equal(new[] { "scroll 1.20", "scroll 0.80" }, _events);
        _events.Clear();
        _host.PointerDown(new Vector2(20, 20)); // off the board
        _host.PointerUp(new Vector2(20, 20));
        Assert.Empty(_events);
    }

    [Fact]
    public void ScaleKeepsTheStartAspect()
    {
        // Both sides grow by the same factor, 60 * 1.5 = 90 and 40 * 1.5 = 60, and the font
        // follows from 30 to 45.
        _grid.DoScale(1.5f);
        Assert.Equal((90f, 60f), (_grid.grid!.gridNodeWidth, _grid.grid.gridNodeHeight));
        Assert.Equal(new Vector2(90, 60), _grid.grid[0, 0]!.obj!.Size);
        Assert.Equal(45, _grid.grid[0, 0]!.text!.FontSize);
    }
}
