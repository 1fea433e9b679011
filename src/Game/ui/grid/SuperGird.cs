using System.Numerics;
using BingoHall.Engine.Core;

namespace BingoHall.Game.UI;

/// <summary>One cell of a <see cref="SuperGird{T}"/>: its centre, place in the node matrix, data index and size.</summary>
public class GridNode
{
    public Vector3 pos;
    public int horiPosIndex;
    public int vertPosIndex;
    public int dataIndex;
    public float width;
    public float height;
    public Vector3 leup;
    public Vector3 reup;
    public Vector3 ledow;
    public Vector3 redow;

    public GridNode()
    {
        pos = Vector3.Zero;
        leup = reup = ledow = redow = Vector3.Zero;
    }

    /// <summary>Fills the four corners from the centre and the size.</summary>
    public void UpdateBunods()
    {
        float hw = width / 2, hh = height / 2;
        leup = new Vector3(pos.X - hw, pos.Y + hh, pos.Z);
        reup = new Vector3(pos.X + hw, pos.Y + hh, pos.Z);
        ledow = new Vector3(pos.X - hw, pos.Y - hh, pos.Z);
        redow = new Vector3(pos.X + hw, pos.Y - hh, pos.Z);
    }
}

/// <summary>The owner of a scrolling grid: told of every node created, renumbered, moved or laid out again.</summary>
public interface ISupuerGridDataCtrl
{
    void DoCreateNode(GridNode node);
    void DoChangeDataIndex(GridNode node);
    void DoMoveNode(GridNode node);
    bool NeedDrawGrid(GridNode node);
    void DoRebuildGird(GridNode node);
}

/// <summary>Where <see cref="SuperGird{T}.DrawGrid"/> draws its cell outlines (immediate-mode lines).</summary>
public interface IGridLineMaterial
{
    void SetPass(int pass);

    /// <summary>One connected line through the points, given in world (canvas) units.</summary>
    void DrawLineStrip(ReadOnlySpan<Vector2> worldPoints);
}

/// <summary>
/// A two-dimensional grid of nodes. As a fixed board it maps local points to cells; as a scrolling window it
/// covers an active area (top, bottom, left, right) over a larger data matrix and recycles whole columns and
/// rows from one side to the other as it moves, renumbering their data indexes instead of making nodes.
/// Local coordinates: x to the right, y up; row i lies at start.y − i × cell height.
/// </summary>
public class SuperGird<T> where T : GridNode, new()
{
    protected float _gridNodeWidth;
    protected float _gridNodeHeight;
    protected int _horiNodeCount;
    protected int _vertNodeCount;
    protected int _dataHoriNodeCount;
    protected int _dataVertNodeCount;
    protected Vector3 _startPos;
    protected int _startDataIndex;
    /// <summary>(top, bottom, left, right).</summary>
    protected Vector4 _activeSize;
    protected List<List<T>>? _gridNodes;
    protected ISupuerGridDataCtrl? _dataCtrl;
    protected Func<T>? _nodeCreater;

    public SuperGird()
    {
        _startPos = Vector3.Zero;
        _activeSize = Vector4.Zero;
    }

    public SuperGird(ISupuerGridDataCtrl? dataCtrl, int dataHoriCount, int datavertCount, Func<T>? nodeCreater) : this()
    {
        _dataCtrl = dataCtrl;
        _nodeCreater = nodeCreater;
        _dataHoriNodeCount = dataHoriCount;
        _dataVertNodeCount = datavertCount;
    }

    public int vertiCount => _vertNodeCount;
    public int horiCount => _horiNodeCount;
    public float gridNodeWidth => _gridNodeWidth;
    public float gridNodeHeight => _gridNodeHeight;
    public Vector3 startPos => _startPos;

    private float Top => _activeSize.X;
    private float Bottom => _activeSize.Y;
    private float Left => _activeSize.Z;
    private float Right => _activeSize.W;

    /// <summary>The node at row 0, column 0.</summary>
    public T? head => _gridNodes is { Count: > 0 } && _gridNodes[0].Count > 0 ? _gridNodes[0][0] : null;

    /// <summary>The node at the last row and the last column.</summary>
    public T? tail
    {
        get
        {
            if (_gridNodes is not { Count: > 0 }) return null;
            var last = _gridNodes[^1];
            return last.Count > 0 ? last[^1] : null;
        }
    }

    /// <summary>Row first, then column; null (reading) or ignored (writing) outside the matrix.</summary>
    public T? this[int vert, int hori]
    {
        get
        {
            if (_gridNodes is null || vert < 0 || vert >= _gridNodes.Count) return null;
            var row = _gridNodes[vert];
            return hori < 0 || hori >= row.Count ? null : row[hori];
        }
        set
        {
            if (_gridNodes is null || value is null || vert < 0 || vert >= _gridNodes.Count) return;
            var row = _gridNodes[vert];
            if (hori < 0 || hori >= row.Count) return;
            row[hori] = value;
        }
    }

    // ---- set-up ---------------------------------------------------------------------------

    /// <summary>Window form: the counts follow from the active area (top, bottom, left, right) and the cell size.</summary>
    public void SetGridData(Vector4 activeSize, float width, float height, Vector3 startPos, int startDataIndex, Func<T>? nodeCreater)
    {
        _activeSize = activeSize;
        _horiNodeCount = (int)MathF.Ceiling((activeSize.W - activeSize.Z) / width);
        _vertNodeCount = (int)MathF.Ceiling((activeSize.X - activeSize.Y) / height);
        _gridNodeWidth = width;
        _gridNodeHeight = height;
        _startPos = startPos;
        _startDataIndex = startDataIndex;
        _gridNodes = null;
        _nodeCreater = nodeCreater;
    }

    /// <summary>Fixed form: a known number of columns and rows.</summary>
    public void SetGridData(int horiCount, int vertCount, float width, float height, Vector3 startPos, Func<T>? nodeCreater)
    {
        _horiNodeCount = horiCount;
        _vertNodeCount = vertCount;
        _gridNodeWidth = width;
        _gridNodeHeight = height;
        _startPos = startPos;
        _gridNodes = null;
        _nodeCreater = nodeCreater;
    }

    /// <summary>Builds the node matrix row by row from the top; the owner hears of each node before it is placed.</summary>
    public void CreateGridNodes()
    {
        var rows = new List<List<T>>(_vertNodeCount);
        for (int i = 0; i < _vertNodeCount; i++)
        {
            var row = new List<T>(_horiNodeCount);
            for (int j = 0; j < _horiNodeCount; j++)
            {
                var node = _nodeCreater is null ? new T() : _nodeCreater();
                node.horiPosIndex = j;
                node.vertPosIndex = i;
                node.width = _gridNodeWidth;
                node.height = _gridNodeHeight;
                node.pos = new Vector3(_startPos.X + _gridNodeWidth * j, _startPos.Y - _gridNodeHeight * i, _startPos.Z);
                node.dataIndex = _startDataIndex + j + i * _dataHoriNodeCount;
                _dataCtrl?.DoCreateNode(node);
                row.Add(node);
            }
            rows.Add(row);
        }
        _gridNodes = rows;
    }

    // ---- lookups --------------------------------------------------------------------------

    /// <summary>Column first, then row; null outside the counts.</summary>
    public virtual T? GetNode(int horIndex, int vertex)
    {
        if (horIndex < 0 || vertex < 0 || horIndex >= _horiNodeCount || vertex >= _vertNodeCount) return null;
        return this[vertex, horIndex];
    }

    /// <summary>
    /// The cell holding a point of the grid's local space, measured from the start position. The left and top
    /// edges belong to the grid, a border between cells to the right or lower cell; the right and bottom outer
    /// edges do not.
    /// </summary>
    public virtual T? GetNodeByLocalPos(Vector3 gridLocalPos)
    {
        float w = _gridNodeWidth, h = _gridNodeHeight;
        if (w <= 0 || h <= 0) return null;
        float left = _startPos.X - w / 2, top = _startPos.Y + h / 2;
        float x = gridLocalPos.X, y = gridLocalPos.Y;
        if (x < left || x > _startPos.X + w * _horiNodeCount + w / 2) return null;
        if (y > top || y < _startPos.Y - h * _vertNodeCount - h / 2) return null;
        int column = (int)MathF.Floor((x - left) / w);
        int row = (int)MathF.Floor(MathF.Abs(y - top) / h);
        return GetNode(column, row);
    }

    /// <summary>Window form: the node under a point, measured from the current head; null outside the active area.</summary>
    public virtual GridNode? GetNodeByPos(Vector3 pos)
    {
        var first = head;
        if (first is null || _gridNodeWidth <= 0 || _gridNodeHeight <= 0) return null;
        if (pos.X < Left || pos.X > Right || pos.Y > Top || pos.Y < Bottom) return null;
        int column = (int)MathF.Floor(MathF.Abs(pos.X - (first.pos.X - _gridNodeWidth / 2)) / _gridNodeWidth);
        int row = (int)MathF.Floor(MathF.Abs(pos.Y - (first.pos.Y + _gridNodeHeight / 2)) / _gridNodeHeight);
        if (column >= _horiNodeCount || row >= _vertNodeCount) return null;
        return this[row, column];
    }

    /// <summary>The first node, rows from the top and columns from the left, that shows the data index.</summary>
    public T? GetNodeByDataIndex(int dataIndex)
    {
        if (_gridNodes is null) return null;
        foreach (var row in _gridNodes)
            foreach (var node in row)
                if (node.dataIndex == dataIndex) return node;
        return null;
    }

    /// <summary>The nodes of one row, left to right; null for a row outside the counts.</summary>
    public List<T?>? GetHoriNodes(int vertex)
    {
        if (vertex < 0 || vertex >= _vertNodeCount) return null;
        var list = new List<T?>(_horiNodeCount);
        for (int j = 0; j < _horiNodeCount; j++) list.Add(GetNode(j, vertex));
        return list;
    }

    /// <summary>The nodes of one column, top to bottom; null for a column outside the counts.</summary>
    public List<T?>? GetVertNodes(int hori)
    {
        if (hori < 0 || hori >= _horiNodeCount) return null;
        var list = new List<T?>(_vertNodeCount);
        for (int i = 0; i < _vertNodeCount; i++) list.Add(GetNode(hori, i));
        return list;
    }

    // ---- window ---------------------------------------------------------------------------

    private int DataColumn(GridNode n) => _dataHoriNodeCount > 0 ? n.dataIndex % _dataHoriNodeCount : 0;
    private int DataRow(int dataIndex) => _dataHoriNodeCount > 0 ? dataIndex / _dataHoriNodeCount : 0;
    private int DataColumn(int dataIndex) => _dataHoriNodeCount > 0 ? dataIndex % _dataHoriNodeCount : 0;
    private int LastDataColumn => _dataHoriNodeCount - 1;
    private int LastDataRow => _dataVertNodeCount - 1;

    /// <summary>Moves every node by at most one cell per axis, stopping at the ends of the data; returns the distance moved.</summary>
    public Vector3 MoveGird(Vector3 distance)
    {
        if (_gridNodes is null || head is null) return distance;
        var d = MovableDistance(distance);
        foreach (var row in _gridNodes)
            foreach (var node in row)
            {
                node.pos += d;
                _dataCtrl?.DoMoveNode(node);
            }
        if (d.X != 0 || d.Y != 0) CheckAndChangePos(d);
        return d;
    }

    private Vector3 MovableDistance(Vector3 d)
    {
        float w = _gridNodeWidth, h = _gridNodeHeight;
        var first = head!;
        var last = tail!;
        if (MathF.Abs(d.X) > w) d.X = MathF.Sign(d.X) * w;
        if (MathF.Abs(d.Y) > h) d.Y = MathF.Sign(d.Y) * h;
        if (DataColumn(first) == 0)
        {
            float headLeft = first.pos.X - w / 2;
            if (headLeft + d.X >= Left) d.X = Left - headLeft;
        }
        if (DataColumn(last) == LastDataColumn && d.X < 0)
        {
            float tailRight = last.pos.X + w / 2;
            if (tailRight + d.X <= Right) d.X = Right - tailRight;
        }
        if (DataRow(first.dataIndex) == 0 && d.Y < 0)
        {
            float headTop = first.pos.Y + h / 2;
            if (headTop + d.Y <= Top) d.Y = Top - headTop;
        }
        if (DataRow(last.dataIndex) == LastDataRow && d.Y > 0)
        {
            float tailBottom = last.pos.Y - h / 2;
            if (tailBottom + d.Y >= Bottom) d.Y = Bottom - tailBottom;
        }
        return d;
    }

    private void CheckAndChangePos(Vector3 d)
    {
        float w = _gridNodeWidth, h = _gridNodeHeight;
        var first = head!;
        var last = tail!;
        if (DataColumn(first) >= 1 && d.X > 0 && first.pos.X - w / 2 > Left) DoChangeHori(_horiNodeCount - 1, 0);
        if (DataColumn(last) < LastDataColumn && d.X < 0 && last.pos.X + w / 2 < Right) DoChangeHori(0, _horiNodeCount - 1);
        if (DataRow(first.dataIndex) >= 1 && d.Y < 0 && first.pos.Y + h / 2 < Top) DoChangeVert(_vertNodeCount - 1, 0);
        if (DataRow(last.dataIndex) < LastDataRow && d.Y > 0 && last.pos.Y - h / 2 > Bottom) DoChangeVert(0, _vertNodeCount - 1);
    }

    /// <summary>Moves column src to des (0 or the last column) in every row, one cell beyond the old edge.</summary>
    private void DoChangeHori(int src, int des)
    {
        if (_gridNodes is null || src == des) return;
        var reference = src > des ? head! : tail!;
        float refX = reference.pos.X;
        int step = src > des ? -1 : 1;
        foreach (var row in _gridNodes)
        {
            if (src >= row.Count || des >= row.Count) continue;
            int a = row[des].dataIndex;
            var node = row[src];
            row.RemoveAt(src);
            if (des <= 0) row.Insert(0, node);
            else row.Add(node);
            node.pos.X = refX + _gridNodeWidth * step;
            node.dataIndex = a + step;
            _dataCtrl?.DoChangeDataIndex(node);
        }
    }

    /// <summary>Moves row src to des (0 or the last row), one cell beyond the old edge.</summary>
    private void DoChangeVert(int src, int des)
    {
        if (_gridNodes is null || src == des || src >= _gridNodes.Count) return;
        var reference = src > des ? head! : tail!;
        float refY = reference.pos.Y;
        int step = src > des ? 1 : -1;
        var referenceRow = src > des ? _gridNodes[0] : _gridNodes[^1];
        var moved = _gridNodes[src];
        _gridNodes.RemoveAt(src);
        if (des <= 0) _gridNodes.Insert(0, moved);
        else _gridNodes.Add(moved);
        for (int i = 0; i < moved.Count && i < referenceRow.Count; i++)
        {
            var node = moved[i];
            node.pos.Y = refY + _gridNodeHeight * step;
            node.dataIndex = referenceRow[i].dataIndex - step * _dataHoriNodeCount;
            _dataCtrl?.DoChangeDataIndex(node);
        }
    }

    /// <summary>Rescales the cells to rate × the start size, keeping the centre of the node under the local origin in place.</summary>
    public virtual void DoScale(float scaleRate, float nodeStartWidth, float nodeStartHeight)
    {
        var first = head;
        if (first is null || GetNodeByPos(Vector3.Zero) is not { } anchor) return;
        float columnOffset = MathF.Round(MathF.Abs(anchor.pos.X - first.pos.X) / _gridNodeWidth, MidpointRounding.ToEven);
        float rowOffset = MathF.Round(MathF.Abs(anchor.pos.Y - first.pos.Y) / _gridNodeHeight, MidpointRounding.ToEven);
        _gridNodeWidth = scaleRate * nodeStartWidth;
        _gridNodeHeight = scaleRate * nodeStartHeight;
        _startPos = new Vector3(anchor.pos.X - columnOffset * nodeStartWidth * scaleRate,
                                anchor.pos.Y + rowOffset * nodeStartHeight * scaleRate, _startPos.Z);
        SetRealStartPos();
        RebuildGrid(_startPos);
    }

    /// <summary>Clamps the start position against the active area, recycling a column or row where data lies beyond the edge.</summary>
    protected virtual void SetRealStartPos()
    {
        if (_gridNodes is null || head is null) return;
        float w = _gridNodeWidth, h = _gridNodeHeight;
        float totalW = w * _horiNodeCount, totalH = h * _vertNodeCount;
        int headIndex = head!.dataIndex, tailIndex = tail!.dataIndex;
        var s = _startPos;
        if (s.X > Left + w / 2)
        {
            if (DataColumn(headIndex) >= 1) { DoChangeHori(_horiNodeCount - 1, 0); s.X -= w; }
            else s.X = Left + w / 2;
        }
        if (s.X + totalW < Right + w / 2)
        {
            if (DataColumn(tailIndex) < LastDataColumn) { DoChangeHori(0, _horiNodeCount - 1); s.X += w; }
            else s.X = Right + w / 2 - totalW;
        }
        if (s.Y < Top - h / 2)
        {
            if (DataRow(headIndex) >= 1) { DoChangeVert(_vertNodeCount - 1, 0); s.Y += h; }
            else s.Y = Top - h / 2;
        }
        if (s.Y - totalH > Bottom - h / 2)
        {
            if (DataRow(tailIndex) < LastDataRow) { DoChangeVert(0, _vertNodeCount - 1); s.Y -= h; }
            else s.Y = Bottom - h / 2 + totalH;
        }
        _startPos = s;
    }

    /// <summary>Lays the nodes out again from a new start, keeping their data indexes.</summary>
    public virtual void RebuildGrid(Vector3 startPos)
    {
        if (_gridNodes is null) return;
        _startPos = startPos;
        Layout(false);
    }

    /// <summary>Lays the nodes out again with a new start, start data index and cell size, renumbering them.</summary>
    public virtual void RebuildGrid(Vector3 startPos, int startDataIndex, float nodeWidth, float nodeHeight)
    {
        if (_gridNodes is null) return;
        _gridNodeWidth = nodeWidth;
        _gridNodeHeight = nodeHeight;
        _startPos = startPos;
        _startDataIndex = startDataIndex;
        Layout(true);
    }

    private void Layout(bool renumber)
    {
        for (int i = 0; i < _gridNodes!.Count; i++)
        {
            var row = _gridNodes[i];
            for (int j = 0; j < row.Count; j++)
            {
                var node = row[j];
                node.width = _gridNodeWidth;
                node.height = _gridNodeHeight;
                node.horiPosIndex = j;
                node.vertPosIndex = i;
                node.pos = new Vector3(_startPos.X + _gridNodeWidth * j, _startPos.Y - _gridNodeHeight * i, _startPos.Z);
                if (renumber) node.dataIndex = _startDataIndex + j + i * _dataHoriNodeCount;
                _dataCtrl?.DoRebuildGird(node);
            }
        }
    }

    /// <summary>Draws each cell's outline that the owner asks for, in the parent's space.</summary>
    public virtual void DrawGrid(RectTransform? parent, IGridLineMaterial? lineMaterial)
    {
        if (_gridNodes is null || _dataCtrl is null || lineMaterial is null) return;
        lineMaterial.SetPass(0);
        var matrix = parent?.LocalToWorld ?? Matrix3x2.Identity;
        Span<Vector2> strip = stackalloc Vector2[5];
        foreach (var row in _gridNodes)
            foreach (var node in row)
            {
                if (!_dataCtrl.NeedDrawGrid(node)) continue;
                node.UpdateBunods();
                strip[0] = Vector2.Transform(new Vector2(node.leup.X, node.leup.Y), matrix);
                strip[1] = Vector2.Transform(new Vector2(node.reup.X, node.reup.Y), matrix);
                strip[2] = Vector2.Transform(new Vector2(node.redow.X, node.redow.Y), matrix);
                strip[3] = Vector2.Transform(new Vector2(node.ledow.X, node.ledow.Y), matrix);
                strip[4] = strip[0];
                lineMaterial.DrawLineStrip(strip);
            }
    }
}
