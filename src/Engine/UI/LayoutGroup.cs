/*
 * Positions and sizes the active child rects of a UI object, in a line or in a grid. The base
 * class supplies the shared steps: which children count, what size they ask for, how a top-left
 * offset becomes an anchored position, and how the group's own rect is fitted. Each concrete
 * Rebuild first measures or counts the included children, then derives the start offset from
 * padding and alignment, places the children one by one, and fits the group last. Nothing is kept
 * between runs except the settings, so each Rebuild works from the current rects and child list.
 */
using System.Numerics;
using BingoHall.Engine.Core;

namespace BingoHall.Engine.UI;

/// <summary>Insets of a layout group, in canvas units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>Optional sizes a layout group uses for a child instead of its own rect, or leaves it alone.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }
    /// <summary>
    /// A negative value means not set, so zero is a real size. Only the linear groups read the
    /// preferred sizes; the grid gives each child its cell size.
    /// </summary>
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
}

/// <summary>
/// Places the active children of its object. Children are anchored to the group's top-left corner and
/// keep their own size unless the group controls it. The layout is applied every LateUpdate (it is
/// cheap and allocation-free) and on <see cref="Rebuild"/>.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Grow or shrink the group's own rect to hold its children (scroll contents).</summary>
    public bool FitContent { get; set; }

    protected internal override void LateUpdate() => Rebuild();

    /// <summary>
    /// Lays the children out on enabling, without waiting for the next LateUpdate.
    /// </summary>
    protected internal override void OnEnable() => Rebuild();

    /// <summary>Applies the layout now.</summary>
    public abstract void Rebuild();

    /// <summary>
    /// Turns the anchor into a share of the free space: 0, 0.5 or 1. This relies on TextAnchor
    /// being numbered row by row, three to a row: value 5 gives 5 % 3 = 2, so X is 1, and 5 / 3 =
    /// 1, so Y is 0.5.
    /// </summary>
    protected float AlignX => ((int)ChildAlignment % 3) / 2f;
    protected float AlignY => ((int)ChildAlignment / 3) / 2f;

    /// <summary>
    /// Tests the child's own active flag, not its ancestors'. A child without a LayoutElement is
    /// included, because null does not match the pattern.
    /// </summary>
    protected static bool Included(GameObject child) =>
        child.ActiveSelf && !child.IsDestroyed && child.GetComponent<LayoutElement>() is not { IgnoreLayout: true };

    protected static Vector2 ChildSize(GameObject child)
    {
        var size = child.Transform.SizeDelta;
        if (child.GetComponent<LayoutElement>() is { } le)
        {
            if (le.PreferredWidth >= 0) size.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0) size.Y = le.PreferredHeight;
        }
        return size;
    }

    /// <summary>Puts a child's rect with its top-left corner at (x, y) below the group's top-left corner.</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size)
    {
        var topLeft = new Vector2(0, 1);
        // Each property is written only when it differs, so a layout already in place sets
        // nothing.
        if (child.AnchorMin != topLeft) child.AnchorMin = topLeft;
        if (child.AnchorMax != topLeft) child.AnchorMax = topLeft;
        if (child.SizeDelta != size) child.SizeDelta = size;
        var pivot = child.Pivot;
        // Offsets run down from the top while anchored positions run up, hence the minus sign. The
        // position is that of the pivot: a 100 by 40 child with a centred pivot at (10, 20) gets
        // (60, -40).
        var pos = new Vector2(x + pivot.X * size.X, -(y + (1 - pivot.Y) * size.Y));
        if (child.AnchoredPosition != pos) child.AnchoredPosition = pos;
    }

    /// <summary>
    /// Resizes only the axes flagged; the other keeps its present size.
    /// </summary>
    protected void Fit(float width, float height, bool fitWidth, bool fitHeight)
    {
        if (!FitContent) return;
        var size = Transform.Size;
        var target = new Vector2(fitWidth ? width : size.X, fitHeight ? height : size.Y);
        if (target != size) Transform.SetSize(target);
    }
}

/// <summary>Children side by side (horizontal) or one under another (vertical), with spacing.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Stretch each child across the group (height of a row, width of a column).</summary>
    public bool ControlCrossSize { get; set; }

    public bool ReverseArrangement { get; set; }

    protected abstract bool IsVertical { get; }

    public override void Rebuild()
    {
        var go = GameObject;
        var size = Transform.Size;
        var pad = Padding;
        bool vertical = IsVertical;
        // Main is the axis the children follow one another on, cross the one at right angles to
        // it.
        float innerCross = vertical ? size.X - pad.Left - pad.Right : size.Y - pad.Top - pad.Bottom;
        float innerMain = vertical ? size.Y - pad.Top - pad.Bottom : size.X - pad.Left - pad.Right;

        float total = 0;
        int count = 0;
        var children = go.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Included(children[i])) continue;
            var s = ChildSize(children[i]);
            total += vertical ? s.Y : s.X;
            count++;
        }
        // Spacing lies between neighbours only: three children of 50 with spacing 10 make 170.
        if (count > 1) total += Spacing * (count - 1);
        float mainAlign = vertical ? AlignY : AlignX;
        float crossAlign = vertical ? AlignX : AlignY;
        // With 200 inside, a total of 170, padding 5 and centring, the first child starts at 5 +
        // 15 = 20. Children that overflow start at the padding and run out at the far end. A
        // fitted group has no free space to share, so main-axis alignment is dropped.
        float cursor = (vertical ? pad.Top : pad.Left) + (FitContent ? 0 : MathF.Max(0, innerMain - total) * mainAlign);

        for (int k = 0; k < children.Count; k++)
        {
            // Reversing changes only the order of placement; the block of children stays aligned
            // as before.
            int i = ReverseArrangement ? children.Count - 1 - k : k;
            var child = children[i];
            if (!Included(child)) continue;
            var s = ChildSize(child);
            // Must come before the cross offset is worked out: a stretched child leaves no free
            // space, so it starts at the padding.
            if (ControlCrossSize) { if (vertical) s.X = innerCross; else s.Y = innerCross; }
            float cross = vertical ? s.X : s.Y;
            float crossPos = (vertical ? pad.Left : pad.Top) + (innerCross - cross) * crossAlign;
            if (vertical) Place(child.Transform, crossPos, cursor, s);
            else Place(child.Transform, cursor, crossPos, s);
            cursor += (vertical ? s.Y : s.X) + Spacing;
        }
        if (vertical) Fit(size.X, total + pad.Top + pad.Bottom, false, true);
        else Fit(total + pad.Left + pad.Right, size.Y, true, false);
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => true;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

public enum GridAxis { Horizontal, Vertical }

/// <summary>Children in cells of one size, filled row by row (or column by column) from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;
    public GridConstraint Constraint { get; set; }
    /// <summary>
    /// Read only under the two fixed constraints, where values below 1 count as 1.
    /// </summary>
    public int ConstraintCount { get; set; } = 2;

    public override void Rebuild()
    {
        var size = Transform.Size;
        var pad = Padding;
        int count = 0;
        var children = GameObject.ChildList;
        for (int i = 0; i < children.Count; i++) if (Included(children[i])) count++;
        int columns, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Max(1, ConstraintCount);
                // Integer division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
                rows = Math.Max(1, (count + columns - 1) / columns);
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, ConstraintCount);
                columns = Math.Max(1, (count + rows - 1) / rows);
                break;
            default:
                float inner = size.X - pad.Left - pad.Right;
                // The last column needs no spacing after it, so one spacing is added to the width
                // before dividing: 320 inside with cells of 100 and spacing 10 gives 330 / 110 =
                // 3. The small extra keeps rounding from losing a column that fits exactly.
                columns = Math.Max(1, (int)MathF.Floor((inner + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                rows = Math.Max(1, (count + columns - 1) / columns);
                break;
        }
        // Filling by columns replaces the counts above: the height sets the rows and the child
        // count then sets the columns.
        if (StartAxis == GridAxis.Vertical && Constraint == GridConstraint.Flexible)
        {
            float innerH = size.Y - pad.Top - pad.Bottom;
            rows = Math.Max(1, (int)MathF.Floor((innerH + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
            columns = Math.Max(1, (count + rows - 1) / rows);
        }
        // A first line that is not full counts only the cells it holds, so that 2 children in 5
        // columns are centred as 2. An empty grid still measures one cell along this axis.
        int usedCols = StartAxis == GridAxis.Horizontal ? Math.Min(columns, Math.Max(count, 1)) : columns;
        int usedRows = StartAxis == GridAxis.Vertical ? Math.Min(rows, Math.Max(count, 1)) : rows;
        float gridW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        float gridH = usedRows * CellSize.Y + (usedRows - 1) * Spacing.Y;
        float startX = pad.Left + (FitContent ? 0 : MathF.Max(0, size.X - pad.Left - pad.Right - gridW) * AlignX);
        float startY = pad.Top + (FitContent ? 0 : MathF.Max(0, size.Y - pad.Top - pad.Bottom - gridH) * AlignY);
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!Included(child)) continue;
            int col = StartAxis == GridAxis.Horizontal ? n % columns : n / rows;
            int row = StartAxis == GridAxis.Horizontal ? n / columns : n % rows;
            Place(child.Transform, startX + col * (CellSize.X + Spacing.X), startY + row * (CellSize.Y + Spacing.Y), CellSize);
            n++;
        }
        // Only the axis on which new lines are added is fitted. The other must keep its size,
        // since a flexible grid derives its cells per line from it.
        Fit(gridW + pad.Left + pad.Right, gridH + pad.Top + pad.Bottom, StartAxis == GridAxis.Vertical, StartAxis == GridAxis.Horizontal);
    }
}
