/*
 * Scrolls an endless row or column with a small set of reused items. Init stores the data count,
 * the callback and the prefab, then calls Build; Start calls Build too, and Build does nothing
 * until Init has run, so either may come first. Drags, the coasting in LateUpdate and the timed
 * JumpToDataIndex all go through DoMoveItems, which shifts the items, carries one from an end of
 * _itemList to the other when needed, and raises onMove. The list's order stands for the order on
 * screen, so list place, position and data index must change together.
 */
using System.Numerics;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.UI;

/// <summary>
/// A list without ends that moves its items itself: drags move them, a release coasts on (5% slower each
/// frame), and an item that leaves one edge is moved to the other with the next or previous data index.
/// Data indexes run on below 0 and beyond the data count; the callback maps them.
/// A horizontal list grows to the right; a vertical one grows downward.
/// </summary>
public sealed class LoopDynamicScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum Direction { Hori = 0, Vert = 1 }

    public Direction direction = Direction.Hori;
    public RectTransform? content;
    /// <summary>Units per frame.</summary>
    public Vector3 velocity;
    public UIEvent<Vector3> onMove = new();
    private bool _isInit;
    private RectTransform? _itemPrefab;
    private Action<RectTransform, int>? _updateDataIndex;
    private int _itemShowCount;
    private int _itemDataCount;
    /// <summary>
    /// Axis index that Build derives from the public direction: 0 is X, 1 is Y. A later change of
    /// direction has no effect until Build runs again.
    /// </summary>
    private int _direction = 1;
    /// <summary>x = the edge where the list begins, y = the edge where it ends.</summary>
    private Vector2 _active;
    /// <summary>From one item to the next, along the axis.</summary>
    private Vector3 _itemSize;
    private Vector3 _itemStartPos;
    /// <summary>
    /// -1 for horizontal and 1 for vertical; subtracting a distance times this sign leads from the
    /// begin edge into the list on either axis.
    /// </summary>
    private int _dirSign;
    private readonly List<DymicScrollItem> _itemList = new();
    private bool _isDraging;
    private Vector2 _curStartPos;

    public IReadOnlyList<DymicScrollItem> items => _itemList;

    public bool isDraging => _isDraging;

    /// <summary>
    /// The vertical step is negative (downward), hence the absolute value.
    /// </summary>
    private float Length => MathF.Abs(_direction == 0 ? _itemSize.X : _itemSize.Y);

    protected override void Awake() => content ??= Transform;

    protected override void Start() => Build();

    public void Init(int itemCount, Action<RectTransform, int>? updateDataIndex, RectTransform? itemPrefab)
    {
        _itemDataCount = itemCount;
        _updateDataIndex = updateDataIndex;
        _itemPrefab = itemPrefab;
        _isInit = true;
        Build();
    }

    private void Build()
    {
        if (!_isInit) return;
        content ??= Transform;
        if (_itemPrefab is null)
        {
            Util.LogError("ItemPrefab or ScrollRect is null");
            return;
        }
        _direction = direction == Direction.Hori ? 0 : 1;
        _dirSign = direction == Direction.Hori ? -1 : 1;
        float l = ScrollAxis.Get(content.Size, _direction);
        // Edges are measured from the middle of the content; in a vertical list the begin edge is
        // the larger value.
        _active = _direction == 0 ? new Vector2(-l / 2, l / 2) : new Vector2(l / 2, -l / 2);
        float size = ScrollAxis.Get(_itemPrefab.Size, _direction);
        // The size is a divisor below, so zero must not get past here.
        if (size <= 0) { Util.LogError("ItemPrefab or ScrollRect is null"); return; }
        _itemSize = _direction == 0 ? new Vector3(size, 0, 0) : new Vector3(0, -size, 0);
        // One item more than fits whole, to have a spare for recycling: length 500 and size 100
        // give 6 items, horizontally centred at -200, -100 and so on up to 300.
        _itemShowCount = (int)MathF.Floor(l / size) + 1;
        float start = _active.X - size * 0.5f * _dirSign;
        _itemStartPos = _direction == 0 ? new Vector3(start, 0, 0) : new Vector3(0, start, 0);

        ScrollAxis.TakeItems(content, _itemPrefab, Math.Min(_itemShowCount, _itemDataCount), 0, _itemList, _updateDataIndex);
        for (int i = 0; i < _itemList.Count; i++)
            ScrollAxis.SetLocalPos(_itemList[i].obj, _direction, start - size * i * _dirSign);
    }

    /// <summary>Item i shows startIndex + i.</summary>
    public void ResetDataIndex(int startIndex)
    {
        // Only indexes and contents change; positions and any coasting go on as they were.
        for (int i = 0; i < _itemList.Count; i++)
        {
            _itemList[i].dataIndex = startIndex + i;
            _updateDataIndex?.Invoke(_itemList[i].obj, startIndex + i);
        }
    }

    // ---- drags ----------------------------------------------------------------------------

    private bool PointInContent(PointerEventData e, out Vector2 point)
    {
        // Set first because a null content skips WorldToLocal, and the out parameter still needs a
        // value.
        point = default;
        return content is not null && content.WorldToLocal(e.Position, out point);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!PointInContent(e, out _curStartPos)) return;
        _isDraging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!PointInContent(e, out var point)) return;
        var delta = point - _curStartPos;
        // Moving the reference point along makes each delta the step since the previous event, not
        // since the drag began.
        _curStartPos = point;
        velocity = _direction == 0 ? new Vector3(delta.X, 0, 0) : new Vector3(0, delta.Y, 0);
        DoMoveItems(velocity);
    }

    /// <summary>
    /// The last drag step stays in velocity, and that is what LateUpdate coasts on.
    /// </summary>
    public void OnEndDrag(PointerEventData e) => _isDraging = false;

    protected override void LateUpdate()
    {
        // While a drag is on, OnDrag does the moving; coasting as well would move the items twice.
        if (_isDraging || velocity == Vector3.Zero) return;
        velocity *= 0.95f;
        // The decay alone would never reach zero. This cuts it off below about 0.032 units a
        // frame: a release at 20 stops on the 126th frame.
        if (velocity.LengthSquared() < 0.001f) { velocity = Vector3.Zero; return; }
        DoMoveItems(velocity);
    }

    // ---- moving ---------------------------------------------------------------------------

    /// <summary>Moves every item and recycles at most one across the edges.</summary>
    public void DoMoveItems(Vector3 speed)
    {
        if (_itemList.Count == 0) return;
        foreach (var item in _itemList)
            ScrollAxis.SetLocalPosition(item.obj, ScrollAxis.LocalPosition(item.obj) + speed);
        float half = Length / 2;
        var first = _itemList[0];
        var last = _itemList[^1];
        if (_direction == 0)
        {
            float s = speed.X;
            // With edges at -250 and 250 and six items of 100, the last item's far side starts at
            // 350. Once the items have gone more than 100 to the left it is below 250, and the
            // first item is needed at the end.
            if (s < 0 && ScrollAxis.LocalPos(last.obj, 0) + half < _active.Y) FirstToEnd();
            else if (s > 0 && ScrollAxis.LocalPos(first.obj, 0) - half > _active.X) LastToFront();
        }
        else
        {
            float s = speed.Y;
            if (s > 0 && ScrollAxis.LocalPos(last.obj, 1) - half > _active.Y) FirstToEnd();
            else if (s < 0 && ScrollAxis.LocalPos(first.obj, 1) + half < _active.X) LastToFront();
        }
        onMove.Invoke(speed);
    }

    /// <summary>
    /// Index, position and list place are all settled before the callback runs, so it sees the
    /// finished state. A single item is both first and last, and just steps on by one size.
    /// </summary>
    private void FirstToEnd()
    {
        var first = _itemList[0];
        var last = _itemList[^1];
        _itemList.RemoveAt(0);
        first.dataIndex = last.dataIndex + 1;
        ScrollAxis.SetLocalPosition(first.obj, ScrollAxis.LocalPosition(last.obj) + _itemSize);
        _itemList.Add(first);
        _updateDataIndex?.Invoke(first.obj, first.dataIndex);
    }

    private void LastToFront()
    {
        var first = _itemList[0];
        var last = _itemList[^1];
        _itemList.RemoveAt(_itemList.Count - 1);
        last.dataIndex = first.dataIndex - 1;
        ScrollAxis.SetLocalPosition(last.obj, ScrollAxis.LocalPosition(first.obj) - _itemSize);
        _itemList.Insert(0, last);
        _updateDataIndex?.Invoke(last.obj, last.dataIndex);
    }

    /// <summary>Scrolls over <paramref name="time"/> seconds so that the first item shows <paramref name="index"/>.</summary>
    public void JumpToDataIndex(int index, float time)
    {
        if (_itemList.Count == 0 || _itemList[0].dataIndex == index) return;
        int distance = index - _itemList[0].dataIndex;
        int sign = Math.Sign(distance);
        int steps = Math.Abs(distance);
        // A far jump scrolls at most one list length: the items are renumbered to lie just before
        // the target in the direction of travel, without a callback, so they keep their old
        // contents until recycled. With 6 items, a jump from 0 to 20 renumbers them 14 to 19, and
        // the next one recycled becomes 20.
        if (_itemList.Count < steps)
        {
            steps = _itemList.Count;
            for (int i = 0; i < _itemList.Count; i++) _itemList[i].dataIndex = index - steps * sign + i;
        }
        // One step forward moves the items back by one item.
        var forward = -Vector3.Normalize(_itemSize);
        float total = Length * steps;
        float done = 0;
        SchudleManger.Instance.PerFrame((passTime, _) =>
        {
            // A drag takes over from the jump, and a destroyed list must not be moved.
            if (_isDraging || passTime >= time || IsDestroyed) return false;
            float now = total * Math.Clamp(passTime / time, 0, 1);
            // DoMoveItems takes a relative step, so only the part of the way not yet covered is
            // passed on.
            float change = now - done;
            done = now;
            DoMoveItems(forward * change * sign);
            return true;
        });
    }

    /// <summary>
    /// The clone gets an event with no listeners, so whoever follows its moves must subscribe to it
    /// separately.
    /// </summary>
    protected override void OnCloned(Component source, CloneContext context) => onMove = new UIEvent<Vector3>();
}
