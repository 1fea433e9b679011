/*
 * Joins a recycling SuperGird to engine objects and to the pointer. CreateGrid comes first: it
 * gives the grid this component as its data controller, and the grid then reports node changes
 * through the Do methods, which bring the cell's object in line. Separately, Update runs a state
 * machine over _opreationType from press to release, and OnScroll turns the wheel into a factor.
 * Neither changes the grid; handlers do that by calling grid.MoveGird, DoScale or UpdateGrid.
 */
using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.UI;

namespace BingoHall.Game.UI;

public enum GridOpreationType { None = 0, Scale = 1, LongTouch = 2, Click = 3, Drag = 4 }

/// <summary>
/// Lays a scrolling-window grid over its own rect, makes one object per node from a template and keeps it on
/// its node, and turns presses on the rect into grid operations (drag, long touch, click, two-finger scale,
/// wheel scale) reported through callbacks; the user answers by moving or rescaling <see cref="grid"/>.
/// Pointer positions are canvas units.
/// </summary>
public sealed class DragFixCountGrid : Component, ISupuerGridDataCtrl, IScrollHandler
{
    public SuperGird<ColorGridNode>? grid;
    private bool _gridIsCreated;
    private RectTransform? _viewRectTransform;
    private Vector4 _activeSize;
    private GridOpreationType _opreationType;
    public GameObject? nodePrefab;
    public int dataHoriCount;
    public int dataVertCount;
    public float nodeStartWidth;
    public float nodeStartHeight;
    public float nowScale = 1f;

    public Action<Vector3>? onGridOpreationStart;
    public Action<ColorGridNode>? onGridNodeCreate;
    public Action<ColorGridNode>? onGridNodeUpdateDataIndex;
    public Action<Vector3>? onGridDrag;
    public Action<Vector3>? onClickGrid;
    public Action<Vector3>? onLongTochGrid;
    public Action<float>? onScaleGrid;
    public Action<float>? onScroll;
    public Action<GridOpreationType>? onGridOpretionOver;

    /// <summary>
    /// Canvas units from the press until a drag is recognised, then the rect's local units, so that
    /// it can be subtracted from the local drag point.
    /// </summary>
    private Vector2 _pointerStartPos;
    private Vector3 _pointerLastFrmaePos;
    private bool _isWaitPointerUp;
    private float _pointerDownTime;
    private float _scaleStartDistance;
    private Vector2 _touch0, _touch1;
    internal float _pointerDownTimeIsLongToch = 0.3f;
    internal float _scrennWidthMiss;
    internal Camera? _uiCamera;

    /// <summary>The touches of the frame; the desktop has none (the pointer is the mouse).</summary>
    internal Func<IReadOnlyList<Vector2>>? touchSource;

    public bool gridIsCreated => _gridIsCreated;
    public RectTransform panleRect => _viewRectTransform ??= Transform;
    public Vector4 activeSize => _activeSize;
    public GridOpreationType opreationType => _opreationType;

    /// <summary>
    /// A corner, whereas the grid's start position is the centre of its first cell. For a 400 × 300
    /// rect this is (-200, 150), and 50-unit cells flush with it start at (-175, 125).
    /// </summary>
    public Vector3 rectLeftUpPos
    {
        get
        {
            var s = panleRect.Size;
            return new Vector3(-s.X / 2, s.Y / 2, 0);
        }
    }

    protected override void Awake() => MeasureRect();

    protected override void Start()
    {
        _uiCamera = Camera.Main;
        _scrennWidthMiss = UIRaycast.ScreenSize.X * 0.01f;
        MeasureRect();
    }

    /// <summary>
    /// The order is top, bottom, left, right around a centred origin, as SuperGird expects: 400 ×
    /// 300 gives (150, -150, -200, 200). A grid keeps the area it got in CreateGrid.
    /// </summary>
    private void MeasureRect()
    {
        _viewRectTransform = Transform;
        var s = Transform.Size;
        _activeSize = new Vector4(s.Y / 2, -s.Y / 2, -s.X / 2, s.X / 2);
    }

    // ---- grid -----------------------------------------------------------------------------

    public void CreateGrid(GameObject? nodeTemplate, int dataHoriCount, int dataVertCount, float nodeWith, float nodeHeight, int startDataIndex, Vector3 startPos)
    {
        nodePrefab = nodeTemplate;
        this.dataHoriCount = dataHoriCount;
        this.dataVertCount = dataVertCount;
        nodeStartWidth = nodeWith;
        nodeStartHeight = nodeHeight;
        grid = new SuperGird<ColorGridNode>(this, dataHoriCount, dataVertCount, null);
        grid.SetGridData(_activeSize, nodeWith, nodeHeight, startPos, startDataIndex, null);
        // Calls DoCreateNode for each cell before the grid stores its matrix, so lookups made
        // inside onGridNodeCreate still find nothing.
        grid.CreateGridNodes();
        _gridIsCreated = true;
    }

    public void UpdateGrid(Vector3 startPos, int startDataIndex, float gridNodeWidth, float gridNodeHeight) =>
        grid?.RebuildGrid(startPos, startDataIndex, gridNodeWidth, gridNodeHeight);

    /// <summary>
    /// The value is a rate of the cell size given to CreateGrid, not of the current size: with a
    /// start width of 50, 2 gives 100 however often it is called. The grid keeps its size when no
    /// node lies under the local origin.
    /// </summary>
    public void DoScale(float value)
    {
        nowScale = value;
        grid?.DoScale(value, nodeStartWidth, nodeStartHeight);
    }

    public GridNode? GetNodeByPos(Vector3 pos) => grid?.GetNodeByPos(pos);

    /// <summary>The world position of the object of the node showing the data index; zero when none does.</summary>
    public Vector3 GetPosByDataIndex(int dataIndex)
    {
        var node = grid?.GetNodeByDataIndex(dataIndex);
        return node?.obj is { } obj ? new Vector3(obj.Position, 0) : Vector3.Zero;
    }

    public void DoCreateNode(GridNode node)
    {
        if (nodePrefab is null || node is not ColorGridNode cell) return;
        var obj = GameObject.Instantiate(nodePrefab, GameObject);
        obj.SetActive(true);
        // Init must precede ScaleText, since it finds the label and records its starting font
        // size. ScaleText then sets half the cell width, 25 for a width of 50.
        cell.Init(obj.Transform);
        obj.Transform.SetSize(new Vector2(cell.width, cell.height));
        cell.ScaleText(nowScale);
        onGridNodeCreate?.Invoke(cell);
    }

    public void DoChangeDataIndex(GridNode node)
    {
        if (node is not ColorGridNode cell) return;
        cell.UpdateTouchObjPos();
        cell.UpdateText();
        onGridNodeUpdateDataIndex?.Invoke(cell);
    }

    public void DoMoveNode(GridNode node) => (node as ColorGridNode)?.UpdateTouchObjPos();

    public bool NeedDrawGrid(GridNode node) => true;

    /// <summary>
    /// Also runs on a plain rescale, so onGridNodeUpdateDataIndex does not prove that the index
    /// changed. A node recycled during a rescale is reported by DoChangeDataIndex first and then
    /// again here.
    /// </summary>
    public void DoRebuildGird(GridNode node)
    {
        if (node is not ColorGridNode cell) return;
        cell.obj?.SetSize(new Vector2(cell.width, cell.height));
        cell.UpdateTouchObjPos();
        cell.ScaleText(nowScale);
        onGridNodeUpdateDataIndex?.Invoke(cell);
    }

    // ---- input ----------------------------------------------------------------------------

    private Vector3 LocalPoint(Vector2 pointer)
    {
        panleRect.WorldToLocal(pointer, out var local);
        return new Vector3(local, 0);
    }

    protected override void Update()
    {
        var pointer = Input.PointerPosition;
        if (!_isWaitPointerUp)
        {
            if (!Input.PointerPressedThisFrame) return;
            var hits = UIRaycast.All(pointer);
            // A gesture starts only if the first hit is this very object; a press caught first by
            // a child or an overlay is ignored.
            if (hits.Count == 0 || !ReferenceEquals(hits[0], GameObject)) return;
            _isWaitPointerUp = true;
            _pointerStartPos = pointer;
            _pointerDownTime = Time.RealtimeSinceStartup;
            onGridOpreationStart?.Invoke(new Vector3(pointer, 0));
            return;
        }
        var touches = touchSource?.Invoke() ?? Array.Empty<Vector2>();
        switch (_opreationType)
        {
            case GridOpreationType.None:
                if (touches.Count < 2)
                {
                    float held = Time.RealtimeSinceStartup - _pointerDownTime;
                    float distance = Vector2.Distance(_pointerStartPos, pointer);
                    // With a screen 1920 wide the limit is 19.2: moving 25 makes a drag, while
                    // moving 5 and holding for 0.4 s makes a long touch.
                    if (distance > _scrennWidthMiss)
                    {
                        var local = LocalPoint(pointer);
                        _pointerStartPos = new Vector2(local.X, local.Y);
                        _opreationType = GridOpreationType.Drag;
                    }
                    if (held > _pointerDownTimeIsLongToch && distance < _scrennWidthMiss) _opreationType = GridOpreationType.LongTouch;
                }
                else
                {
                    // A second finger counts only while the gesture is undecided; a drag or long
                    // touch already begun stays as it is.
                    _opreationType = GridOpreationType.Scale;
                    _touch0 = touches[0];
                    _touch1 = touches[1];
                    _scaleStartDistance = Vector2.Distance(_touch0, _touch1);
                    return;
                }
                break;
            case GridOpreationType.Drag:
                if (panleRect.WorldToLocal(pointer, out var dragPoint))
                {
                    // The offset is the total since the drag was recognised, not the step since
                    // the last frame, so a handler feeding MoveGird must subtract what it has
                    // already applied.
                    onGridDrag?.Invoke(new Vector3(dragPoint - _pointerStartPos, 0));
                    _pointerLastFrmaePos = new Vector3(dragPoint, 0);
                }
                break;
            case GridOpreationType.LongTouch:
                if (Vector3.Distance(new Vector3(pointer, 0), _pointerLastFrmaePos) >= _scrennWidthMiss)
                {
                    _pointerLastFrmaePos = new Vector3(pointer, 0);
                    onLongTochGrid?.Invoke(LocalPoint(pointer));
                }
                break;
            case GridOpreationType.Scale:
                if (touches.Count >= 2 && (touches[0] != _touch0 || touches[1] != _touch1))
                {
                    _touch0 = touches[0];
                    _touch1 = touches[1];
                    // The ratio is to the finger distance when the pinch began: 100 growing to 150
                    // gives 1.5. The check avoids dividing by zero.
                    if (_scaleStartDistance > 0) onScaleGrid?.Invoke(Vector2.Distance(_touch0, _touch1) / _scaleStartDistance);
                }
                break;
        }
        if (Input.PointerReleasedThisFrame)
        {
            if (_opreationType == GridOpreationType.None)
            {
                _opreationType = GridOpreationType.Click;
                onClickGrid?.Invoke(LocalPoint(pointer));
            }
            _isWaitPointerUp = false;
            var type = _opreationType;
            // Cleared before the callback, so a handler reads None from opreationType and learns
            // the kind from the argument.
            _opreationType = GridOpreationType.None;
            onGridOpretionOver?.Invoke(type);
        }
    }

    public void OnScroll(PointerEventData e)
    {
        float d = e.ScrollDelta.Y;
        // A delta of 1 gives 1.2, -1 gives 0.8, -4 gives 0.5 and 0 gives 1. The downward branch
        // nears 0 but cannot turn negative, so a scale multiplied by it keeps its sign.
        onScroll?.Invoke(d > 0 ? 1 + d / 5 : 1 - MathF.Abs(d) / (MathF.Abs(d) + 4));
    }

    protected override void OnCloned(Component source, CloneContext context)
    {
        // A grid reports to the component that created it, so a clone using the source's grid
        // would move the source's cells. The clone needs its own CreateGrid call and handlers.
        grid = null;
        _gridIsCreated = false;
        onGridOpreationStart = null; onGridNodeCreate = null; onGridNodeUpdateDataIndex = null; onGridDrag = null;
        onClickGrid = null; onLongTochGrid = null; onScaleGrid = null; onScroll = null; onGridOpretionOver = null;
    }
}
