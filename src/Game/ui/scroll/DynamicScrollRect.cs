using System.Numerics;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.UI;

/// <summary>One recycled item of a list: its object and the data entry it shows.</summary>
public sealed class DymicScrollItem
{
    public RectTransform obj;
    public int dataIndex;
    public Vector3 pos;

    public DymicScrollItem(RectTransform obj, int dataIndex)
    {
        this.obj = obj;
        this.dataIndex = dataIndex;
    }
}

/// <summary>Positions of list items along one axis of their parent's space.</summary>
internal static class ScrollAxis
{
    public static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    public static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    /// <summary>The item's pivot along the axis, in its parent's space.</summary>
    public static float LocalPos(RectTransform rt, int axis) => Get(rt.LocalPivotPosition, axis);

    public static void SetLocalPos(RectTransform rt, int axis, float value)
    {
        float now = LocalPos(rt, axis);
        rt.AnchoredPosition = With(rt.AnchoredPosition, axis, Get(rt.AnchoredPosition, axis) + value - now);
    }

    public static Vector3 LocalPosition(RectTransform rt) => new(rt.LocalPivotPosition, 0);

    public static void SetLocalPosition(RectTransform rt, Vector3 p) => rt.AnchoredPosition += new Vector2(p.X, p.Y) - rt.LocalPivotPosition;

    /// <summary>Makes the content's first n children the items, showing data indexes first to first + n − 1,
    /// copying the template for any that are missing, and hides the other children.</summary>
    public static void TakeItems(RectTransform content, RectTransform template, int n, int first,
        List<DymicScrollItem> items, Action<RectTransform, int>? updateDataIndex)
    {
        for (int i = content.ChildCount; i < n; i++) GameObject.Instantiate(template.GameObject, content.GameObject);
        items.Clear();
        for (int i = 0; i < content.ChildCount; i++)
        {
            var child = content.GetChild(i);
            if (i >= n) { child.GameObject.SetActive(false); continue; }
            child.GameObject.SetActive(true);
            items.Add(new DymicScrollItem(child, first + i));
            updateDataIndex?.Invoke(child, first + i);
        }
    }
}

/// <summary>
/// Recycles the items of a one-axis scroll view: only the items that fit in the view, plus one, exist, and as
/// the content scrolls the item that leaves one end moves to the other with the next data index.
/// </summary>
public sealed class DynamicScrollRect : Component
{
    public enum Direction { Hori = 0, Vert = 1 }

    public Direction direction = Direction.Vert;
    private ScrollRect? _scrollRect;
    private bool _isInit;
    private RectTransform? _itemPrefab;
    private Action<RectTransform, int>? _updateDataIndex;
    private int _itemShowCount;
    private int _itemDataCount;
    private int _direction = 1;
    private float _itemSize;
    private Vector3 _itemStartPos;
    private int _dirSign;
    private readonly List<DymicScrollItem> _itemList = new();
    private bool _started;

    public ScrollRect? scrollRect => _scrollRect;

    /// <summary>The items in data order.</summary>
    public IReadOnlyList<DymicScrollItem> items => _itemList;

    public int itemShowCount => _itemShowCount;

    protected override void Start()
    {
        _scrollRect = GetComponent<ScrollRect>();
        _scrollRect?.OnValueChanged.AddListener(OnScrollValueChanged);
        _started = true;
        Build();
    }

    protected override void OnDestroy() => _scrollRect?.OnValueChanged.RemoveListener(OnScrollValueChanged);

    /// <summary>Sets the data count, the callback that fills an item for a data index, and the item template.</summary>
    public void Init(int itemCount, Action<RectTransform, int>? updateDataIndex, RectTransform? itemPrefab)
    {
        _itemDataCount = itemCount;
        _updateDataIndex = updateDataIndex;
        _itemPrefab = itemPrefab;
        _isInit = true;
        if (_started) Build();
    }

    /// <summary>Fills every item again with its current data index.</summary>
    public void ReInitItems()
    {
        if (!_isInit) return;
        foreach (var item in _itemList) _updateDataIndex?.Invoke(item.obj, item.dataIndex);
    }

    /// <summary>Builds the list again for a new data count, reusing the items.</summary>
    public void ReBuildScrollRect(int ItemCount)
    {
        if (!_isInit) return;
        _itemDataCount = ItemCount;
        Build();
    }

    private void Build()
    {
        if (!_isInit) return;
        if (_itemPrefab is null || _scrollRect is null || _scrollRect.Content is null)
        {
            Util.LogError("ItemPrefab or ScrollRect is null");
            return;
        }
        if (_scrollRect.Horizontal && _scrollRect.Vertical)
        {
            Util.LogError("DymicScrollRect dont support _scrollRect horizontal and vertical both!!!");
            return;
        }
        var content = _scrollRect.Content;
        _direction = direction == Direction.Hori ? 0 : 1;
        _dirSign = direction == Direction.Hori ? -1 : 1;
        float view = ScrollAxis.Get(Transform.Size, _direction);
        _itemSize = ScrollAxis.Get(_itemPrefab.Size, _direction);
        if (_itemSize <= 0) { Util.LogError("ItemPrefab or ScrollRect is null"); return; }
        _itemShowCount = (int)MathF.Ceiling(view / _itemSize) + 1;
        _itemStartPos = _direction == 0 ? new Vector3(_itemSize * -0.5f * _dirSign, 0, 0) : new Vector3(0, _itemSize * -0.5f * _dirSign, 0);
        content.SetSize(ScrollAxis.With(content.Size, _direction, _itemSize * _itemDataCount));

        int first = 0;
        if (_itemShowCount < _itemDataCount)
        {
            float p = ScrollAxis.Get(content.AnchoredPosition, _direction);
            first = Math.Clamp((int)MathF.Floor(p * _dirSign / _itemSize), 0, _itemDataCount - _itemShowCount);
        }
        ScrollAxis.TakeItems(content, _itemPrefab, Math.Min(_itemShowCount, _itemDataCount), first, _itemList, _updateDataIndex);
        PlaceItems();
    }

    private void PlaceItems()
    {
        float start = ScrollAxis.Get(new Vector2(_itemStartPos.X, _itemStartPos.Y), _direction);
        foreach (var item in _itemList)
            ScrollAxis.SetLocalPos(item.obj, _direction, start - _itemSize * item.dataIndex * _dirSign);
    }

    private void OnScrollValueChanged(Vector2 _) => UpdateItems();

    /// <summary>Renumbers and places the items for the content's current position.</summary>
    internal void UpdateItems()
    {
        if (_itemShowCount >= _itemDataCount || _itemList.Count == 0 || _scrollRect?.Content is not { } content) return;
        float p = ScrollAxis.Get(content.AnchoredPosition, _direction);
        int f = (int)MathF.Floor(MathF.Abs(p) / _itemSize);
        var firstItem = _itemList[0];
        var lastItem = _itemList[^1];
        if (firstItem.dataIndex == 0 && !(p * _dirSign > 0)) return;
        if (lastItem.dataIndex == _itemDataCount - 1 && !(_itemShowCount + f <= lastItem.dataIndex)) return;
        if (f == firstItem.dataIndex) return;
        f = Math.Clamp(f, 0, _itemDataCount - _itemShowCount);
        if (_itemList.Count >= 2 && f == firstItem.dataIndex + 1)
        {
            _itemList.RemoveAt(0);
            firstItem.dataIndex = lastItem.dataIndex + 1;
            _itemList.Add(firstItem);
            _updateDataIndex?.Invoke(firstItem.obj, firstItem.dataIndex);
        }
        else if (_itemList.Count >= 2 && f == firstItem.dataIndex - 1)
        {
            _itemList.RemoveAt(_itemList.Count - 1);
            lastItem.dataIndex = firstItem.dataIndex - 1;
            _itemList.Insert(0, lastItem);
            _updateDataIndex?.Invoke(lastItem.obj, lastItem.dataIndex);
        }
        else
        {
            for (int i = 0; i < _itemList.Count; i++)
            {
                if (_itemList[i].dataIndex == f + i) continue;
                _itemList[i].dataIndex = f + i;
                _updateDataIndex?.Invoke(_itemList[i].obj, f + i);
            }
        }
        PlaceItems();
    }
}
