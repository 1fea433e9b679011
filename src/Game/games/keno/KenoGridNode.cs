using System.Numerics;

namespace BingoHall.Game;

/// <summary>One number cell of a keno card: its number, whether the player marked it, whether it was drawn in the current draw,
/// and, when it is on screen, its object with the number text and the mark, drawn and background images.</summary>
public class KenoGridNode
{
    /// <summary>Centre of the cell in its grid's coordinates.</summary>
    public Vector2 pos;
    public int horiPosIndex;
    public int vertPosIndex;
    public float width;
    public float height;

    GameObject? obj;

    /// <summary>The cell's own object; none for cells kept as data only.</summary>
    public GameObject? nodeObj => obj;

    /// <summary>1 once the cell's number was drawn in the current draw, 0 otherwise.</summary>
    public int keyNodeState;

    /// <summary>The number the cell shows; −1 until set.</summary>
    public int number = -1;

    /// <summary>SelectedRight when marked by the player, UnSelected when not.</summary>
    public NodeSelectState selectState = NodeSelectState.UnSelected;

    /// <summary>Marked by the player (<see cref="NodeSelectState.SelectedRight"/>).</summary>
    public bool IsSelected
    {
        get => selectState == NodeSelectState.SelectedRight;
        set => selectState = value ? NodeSelectState.SelectedRight : NodeSelectState.UnSelected;
    }

    public Label? numberText;
    /// <summary>The drawn sign, shown while <see cref="keyNodeState"/> is 1.</summary>
    public Image? selected;
    /// <summary>The mark sign, shown while the cell is marked.</summary>
    public Image? numberTip;
    public Image? background;

    public virtual void InitNodeObj(GameObject? o) => obj = o;

    public void SetNumber(int num)
    {
        number = num;
        if (numberText != null) numberText.Text = num.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the mark and drawn signs; nothing for a cell without an object.</summary>
    public static void ShowNodeState(KenoGridNode? cell)
    {
        if (cell?.nodeObj == null) return;
        cell.numberTip?.GameObject.SetActive(cell.IsSelected);
        cell.selected?.GameObject.SetActive(cell.keyNodeState == 1);
    }
}

/// <summary>The arithmetic of one keno grid: cells of equal size filling a rectangle centred on its object's origin
/// (x to the right, y upwards), listed row by row from the top, each row from the left.</summary>
public readonly struct KenoGridLayout
{
    public KenoGridLayout(int hori, int vert, float rectWidth, float rectHeight)
    {
        HoriCount = hori;
        VertCount = vert;
        CellWidth = hori > 0 ? rectWidth / hori : 0;
        CellHeight = vert > 0 ? rectHeight / vert : 0;
        Start = new Vector2(CellWidth / 2 - rectWidth / 2, rectHeight / 2 - CellHeight / 2);
    }

    public int HoriCount { get; }
    public int VertCount { get; }
    public float CellWidth { get; }
    public float CellHeight { get; }

    /// <summary>Centre of the top-left cell.</summary>
    public Vector2 Start { get; }

    public int Count => HoriCount * VertCount;

    public Vector2 CellCentre(int column, int row) => new(Start.X + CellWidth * column, Start.Y - CellHeight * row);

    /// <summary>The cells in list order, each with its column, row, size and centre, made by <paramref name="maker"/> (plain cells when absent).</summary>
    public List<KenoGridNode> CreateNodes(Func<KenoGridNode>? maker = null)
    {
        var list = new List<KenoGridNode>(Math.Max(0, Count));
        for (int row = 0; row < VertCount; row++)
            for (int col = 0; col < HoriCount; col++)
            {
                var n = maker?.Invoke() ?? new KenoGridNode();
                n.horiPosIndex = col;
                n.vertPosIndex = row;
                n.width = CellWidth;
                n.height = CellHeight;
                n.pos = CellCentre(col, row);
                list.Add(n);
            }
        return list;
    }

    /// <summary>The column and row under a point in the grid's coordinates; false outside the grid. A point on a border
    /// between two cells belongs to the right or lower one.</summary>
    public bool TryGetCell(Vector2 p, out int column, out int row)
    {
        column = row = -1;
        if (CellWidth <= 0 || CellHeight <= 0) return false;
        float left = Start.X - CellWidth / 2, top = Start.Y + CellHeight / 2;
        if (p.X < left || p.Y > top) return false;
        if (p.X > Start.X + CellWidth * HoriCount + CellWidth / 2) return false;
        if (p.Y < Start.Y - CellHeight * VertCount - CellHeight / 2) return false;
        int c = (int)MathF.Floor((p.X - left) / CellWidth);
        int r = (int)MathF.Floor(MathF.Abs(p.Y - top) / CellHeight);
        if (c < 0 || c >= HoriCount || r < 0 || r >= VertCount) return false;
        column = c;
        row = r;
        return true;
    }
}
