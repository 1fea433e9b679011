using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Games.Common;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Keno;

/// <summary>One number cell of a keno card: its number, whether the player marked it, whether it was drawn in the current draw,
/// and, when it is on screen, its object with the number text and the mark, drawn and background images.</summary>
public class KenoGridNode : GridNode
{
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

/// <summary>The layout of one keno grid: <see cref="HoriCount"/> × <see cref="VertCount"/> equal cells filling a rectangle
/// centred on its object's origin (x to the right, y upwards), listed in <see cref="AllNodes"/> row by row from the top,
/// each row from the left.</summary>
public class KenoGrid : SuperGird<KenoGridNode>
{
    readonly List<KenoGridNode> allNodes = [];

    /// <summary>While false the grid finds no cell under any point.</summary>
    public bool GirdCanClick = true;

    /// <summary>Every cell, row by row from the top; listed once the cells exist and not refreshed afterwards.</summary>
    public IReadOnlyList<KenoGridNode> AllNodes
    {
        get
        {
            if (allNodes.Count == 0 && _gridNodes != null)
                foreach (var row in _gridNodes) allNodes.AddRange(row);
            return allNodes;
        }
    }

    public int HoriCount => horiCount;
    public int VertCount => vertiCount;

    /// <summary>A grid whose cells fill a rectangle of <paramref name="rectWidth"/> × <paramref name="rectHeight"/>: cells of
    /// W / columns by H / rows, the top-left centre at (w / 2 − W / 2, H / 2 − h / 2). The cells are made at once.</summary>
    public static KenoGrid ForRect(int hori, int vert, float rectWidth, float rectHeight, Func<KenoGridNode>? nodeCreater = null)
    {
        hori = Math.Max(0, hori);
        vert = Math.Max(0, vert);
        float w = hori > 0 ? rectWidth / hori : 0, h = vert > 0 ? rectHeight / vert : 0;
        var grid = new KenoGrid();
        grid.SetGridData(hori, vert, w, h, new Vector3(w / 2 - rectWidth / 2, rectHeight / 2 - h / 2, 0), nodeCreater);
        grid.CreateGridNodes();
        return grid;
    }

    /// <summary>The cell under a point of the grid's coordinates; none outside the grid or while the grid takes no taps.
    /// A point on a border between two cells belongs to the right or lower one.</summary>
    public override KenoGridNode? GetNodeByLocalPos(Vector3 gridLocalPos) => GirdCanClick ? base.GetNodeByLocalPos(gridLocalPos) : null;
}
