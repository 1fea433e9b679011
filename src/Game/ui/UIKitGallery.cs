/*
 * Builds a demonstration canvas that puts four UI pieces side by side: a recycled list, circular
 * picture masks, a dimmed highlight and two grid boards. Build creates the canvas and backdrop,
 * then hands the canvas and a centre position to one builder per panel. Those builders share the
 * private Node, Panel and Text helpers, which fix the position, size and default look of what they
 * create. The list calls back into FillRow to fill its rows, and FillRow and the portrait panel
 * both draw from a cache of generated portrait sprites kept in a static dictionary.
 */
using System.Globalization;
using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.UI;

namespace BingoHall.Game.UI;

/// <summary>
/// A scene that shows the presentation kit at work: a long recycled list scrolled far down, circular portrait
/// masks, a highlight frame around a hold button, and a ticket board laid over the grid engine. Used to look
/// at them (the "uikit" scene).
/// </summary>
public static class UIKitGallery
{
    /// <summary>
    /// The list caption spells this count out in its own text, so the two have to change together.
    /// </summary>
    public const int ListEntries = 1000;
    /// <summary>
    /// Sizes the row template and its backing, and converts a row number into a scroll offset, so
    /// the start position follows when it changes.
    /// </summary>
    public const float RowHeight = 72;

    /// <summary>Builds the gallery canvas in the current world and returns its root.</summary>
    public static GameObject Build()
    {
        var canvas = new GameObject("UIKitCanvas");
        canvas.AddComponent<Canvas>();
        // The backdrop is created before the panels so that it is the first sibling and lies
        // behind them.
        var bg = Node("Background", canvas, Vector2.Zero, Vector2.Zero);
        bg.Transform.Stretch();
        var bgImage = UIKit.NightFill(bg);
        bgImage.RaycastTarget = false;
        var title = Text("Title", canvas, "UI kit", 44, new Vector2(0, 330), new Vector2(600, 60), true);
        title.Color = Palette.Gold;

        BuildList(canvas, new Vector2(-440, -30));
        BuildPortraits(canvas, new Vector2(-30, 90));
        BuildHighlight(canvas, new Vector2(-30, -210));
        BuildBoard(canvas, new Vector2(410, -30));
        return canvas;
    }

    // ---- recycled list --------------------------------------------------------------------

    private static void BuildList(GameObject canvas, Vector2 at)
    {
        // The list is assembled in dependency order: clipped viewport, content, scroll rect, row
        // template, and last the recycling component that needs them all.
        var frame = Panel("ListPanel", canvas, at, new Vector2(380, 600));
        Text("Caption", frame, "Recycled list (1000 rows)", 22, new Vector2(0, 272), new Vector2(360, 36), true);
        var view = Node("Viewport", frame, new Vector2(0, -22), new Vector2(340, 530));
        var viewImage = view.AddComponent<Image>();
        viewImage.Color = Palette.NightBlue.WithAlpha(0.7f);
        viewImage.CornerRadius = 12;
        view.AddComponent<RectMask>();
        var content = new GameObject("Content", view);
        // Anchored along the viewport's top edge with a top pivot, the content takes the
        // viewport's width (a width delta of 0) and hangs down from the top, so a positive Y
        // scrolls towards later rows.
        content.Transform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 530));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.Transform;
        scroll.Horizontal = false;

        var template = Node("RowTemplate", canvas, Vector2.Zero, new Vector2(320, RowHeight));
        // Replaces the placement Node just gave: a top-centre anchor with a centre pivot, so the
        // row is measured from the top edge like the content.
        template.Transform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, RowHeight));
        // The backing is 8 units shorter than the row, 64 in 72, which leaves a gap between
        // neighbouring rows.
        var rowBack = Node("Back", template, Vector2.Zero, new Vector2(320, RowHeight - 8));
        var rowImage = rowBack.AddComponent<Image>();
        rowImage.Color = Palette.Panel;
        rowImage.RimColor = Palette.PanelRim;
        rowImage.RimWidth = 2;
        rowImage.CornerRadius = 12;
        var face = Node("Face", template, new Vector2(-124, 0), new Vector2(52, 52));
        face.AddComponent<CricleImage>().RaycastTarget = false;
        // FillRow finds the children by the names Back, Face, Name and Coins, so renaming one here
        // without changing it there ends in a null reference.
        var name = Text("Name", template, "", 22, new Vector2(10, 10), new Vector2(190, 30), true);
        name.Alignment = TextAnchor.MiddleLeft;
        var coins = Text("Coins", template, "", 18, new Vector2(10, -16), new Vector2(190, 26));
        coins.Alignment = TextAnchor.MiddleLeft;
        coins.Color = Palette.Gold;
        // The template sits directly on the canvas and would show as a stray row if it stayed
        // active.
        template.SetActive(false);

        var list = view.AddComponent<DynamicScrollRect>();
        list.direction = DynamicScrollRect.Direction.Vert;
        list.Init(ListEntries, FillRow, template.Transform);
        // 612.4 rows of 72 units is an offset of 44092.8. With rows stacked from the top, index
        // 612 ("Player 613") is the first in view, with 0.4 of its height cut off.
        content.Transform.AnchoredPosition = new Vector2(0, 612.4f * RowHeight); // far down the list
    }

    /// <summary>
    /// Writes everything that depends on the index, because a recycled row still carries the values
    /// of the entry it showed before. Index 0 reads "Player 1" and "1,250 coins".
    /// </summary>
    private static void FillRow(RectTransform row, int index)
    {
        row.Find("Name")!.GameObject.GetComponent<Label>()!.Text = "Player " + (index + 1).ToString(CultureInfo.InvariantCulture);
        // The long factor makes the product 64-bit, and the invariant culture keeps the comma
        // grouping on every machine: index 612 gives "766,250 coins".
        row.Find("Coins")!.GameObject.GetComponent<Label>()!.Text = ((index + 1) * 1250L).ToString("#,0", CultureInfo.InvariantCulture) + " coins";
        var image = row.Find("Back")!.GameObject.GetComponent<Image>()!;
        image.Color = (index % 2) == 0 ? Palette.Panel.Lighten(0.12f) : Palette.Panel;
        // The remainder limits the list to one portrait per colour, so scrolling through all the
        // rows reuses a handful of textures.
        row.Find("Face")!.GameObject.GetComponent<CricleImage>()!.Sprite = Portrait(index % PortraitColors.Length);
    }

    // ---- portraits ------------------------------------------------------------------------

    private static readonly Color[] PortraitColors =
    [
        Color.FromHex("#3FD4FF"), Color.FromHex("#3CCB6A"), Color.FromHex("#E8484F"), Color.FromHex("#FFC83D"),
        Color.FromHex("#B06CFF"), Color.FromHex("#FF8A3D"),
    ];

    /// <summary>
    /// Finished sprites by kind, kept for the life of the process, so repeated calls return the
    /// same instance.
    /// </summary>
    private static readonly Dictionary<int, Sprite> s_portraits = new();

    /// <summary>A square picture: a striped backdrop, shoulders and a face. The circular mesh cuts it round.</summary>
    public static Sprite Portrait(int kind)
    {
        // The kind must not be negative, since its remainder indexes the colour array. Kinds that
        // differ by the number of colours are cached separately even though they take the same
        // backdrop colour.
        if (s_portraits.TryGetValue(kind, out var cached)) return cached;
        const int size = 128;
        var tex = new Texture2D(size, size, "portrait" + kind);
        var back = PortraitColors[kind % PortraitColors.Length];
        var skin = Color.FromHex(kind % 2 == 0 ? "#F2C9A0" : "#C98E62");
        var shirt = back.Darken(0.45f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Integer division groups x + y into bands of 16, which gives diagonal stripes:
                // sums 0 to 15 take the plain colour, 16 to 31 the darker one.
                var c = ((x + y) / 16 % 2 == 0) ? back : back.Darken(0.12f);
                float hx = x - 64, hy = y - 50;
                // The shoulder ellipse is centred at y 132, below the last pixel row, so only its
                // upper part shows, from y 86 down. The head spans y 18 to 82.
                float sx = x - 64, sy = y - 132;
                if (sx * sx / (56f * 56f) + sy * sy / (46f * 46f) <= 1) c = shirt;
                if (hx * hx / (27f * 27f) + hy * hy / (32f * 32f) <= 1) c = skin;
                // Taking the absolute distance from the middle mirrors one test into two eyes, at
                // x 54 and 74, each with a radius of 3. They are tested after the skin so that
                // they paint over it.
                float ex = MathF.Abs(x - 64) - 10, ey = y - 46;
                if (ex * ex + ey * ey <= 9) c = Palette.TextDark;
                float my = y - 64, mx = x - 64;
                // The mouth narrows by one pixel per side on each row down: 19 pixels wide at y
                // 64, 13 at y 67.
                if (my >= 0 && my <= 3 && MathF.Abs(mx) <= 9 - my) c = Palette.Negative.Darken(0.2f);
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        var sprite = new Sprite(tex, name: "portrait" + kind);
        s_portraits[kind] = sprite;
        return sprite;
    }

    private static void BuildPortraits(GameObject canvas, Vector2 at)
    {
        var frame = Panel("PortraitPanel", canvas, at, new Vector2(380, 300));
        Text("Caption", frame, "Circular masks", 22, new Vector2(0, 122), new Vector2(380, 36), true);
        var square = Node("Square", frame, new Vector2(-115, -10), new Vector2(110, 110));
        square.AddComponent<Image>().Sprite = Portrait(0);
        Text("SquareLabel", frame, "picture", 16, new Vector2(-115, -85), new Vector2(120, 24));
        // The ring is 162 units across and the portrait inside it 150, which leaves a gold rim of
        // 6 units all round.
        var ring = Node("Ring", frame, new Vector2(25, -10), new Vector2(162, 162));
        var ringImage = ring.AddComponent<CricleImage>();
        ringImage.Color = Palette.Gold;
        ringImage.segements = 60;
        var disc = Node("Portrait", ring, Vector2.Zero, new Vector2(150, 150));
        var discImage = disc.AddComponent<CricleImage>();
        discImage.Sprite = Portrait(0);
        discImage.segements = 60;
        // A box that isn't square shows how the same component treats unequal sides.
        var oval = Node("Oval", frame, new Vector2(140, -10), new Vector2(64, 110));
        oval.AddComponent<CricleImage>().Sprite = Portrait(3);
    }

    // ---- highlight ------------------------------------------------------------------------

    private static void BuildHighlight(GameObject canvas, Vector2 at)
    {
        var frame = Panel("HighlightPanel", canvas, at, new Vector2(380, 260));
        // Both buttons and the dim share this container, and the dim is added last so that it lies
        // over them. Anything added after it would not be darkened.
        var area = Node("Area", frame, Vector2.Zero, new Vector2(380, 260));
        Text("Caption", area, "Highlight frame", 22, new Vector2(0, 102), new Vector2(380, 36), true);
        var other = Node("Other", area, new Vector2(-95, -20), new Vector2(140, 64));
        StyleButton(other, Palette.Positive, "Collect");
        var target = Node("Start", area, new Vector2(85, -20), new Vector2(160, 80));
        StyleButton(target, Palette.Gold, "Hold me");
        target.AddComponent<HoldEventListener>();
        var overlay = Node("Dim", area, Vector2.Zero, new Vector2(380, 260));
        var dim = overlay.AddComponent<HightLinghtMask>();
        dim.mask = target.Transform;
        dim.Color = new Color(0, 0, 0, 0.62f);
        // The dim covers the whole area, so it must not take pointer input or presses would not
        // reach the hold button.
        dim.RaycastTarget = false;
    }

    /// <summary>
    /// Only draws the look of a button and adds no Button component. The object needs its final
    /// size beforehand, because the label copies it.
    /// </summary>
    private static void StyleButton(GameObject go, Color color, string text)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.GradientBottom = color.Darken(0.25f);
        image.CornerRadius = 12;
        image.RimColor = color.Darken(0.4f);
        image.RimWidth = 2;
        image.Shadow = true;
        var label = Text("Label", go, text, 26, Vector2.Zero, go.Transform.SizeDelta, true);
        label.Color = Palette.TextDark;
    }

    // ---- board ----------------------------------------------------------------------------

    private static void BuildBoard(GameObject canvas, Vector2 at)
    {
        var frame = Panel("BoardPanel", canvas, at, new Vector2(440, 600));
        Text("Caption", frame, "Ticket on the grid engine", 22, new Vector2(0, 272), new Vector2(440, 36), true);
        const float w = 414, h = 138;
        var ticket = Node("Ticket", frame, new Vector2(0, 170), new Vector2(w, h));
        var ticketImage = ticket.AddComponent<Image>();
        ticketImage.Color = Palette.Cream.Darken(0.1f);
        ticketImage.CornerRadius = 8;
        var grid = new SuperGird<GridNode>();
        // Cells are 414 / 9 = 46 by 138 / 3 = 46 units. The start position is the centre of the
        // top-left cell, (-184, 46), measured from the ticket's centre.
        grid.SetGridData(9, 3, w / 9, h / 3, new Vector3(w / 9 / 2 - w / 2, h / 2 - h / 3 / 2, 0), null);
        grid.CreateGridNodes();
        // Column 4 is centred on x 0 and spans -23 to 23, so x -20 falls in the middle cell. That
        // cell holds 44 and gets the daub.
        var marked = grid.GetNodeByLocalPos(new Vector3(-20, 0, 0));
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 9; col++)
            {
                var node = grid.GetNode(col, row)!;
                var cell = Node($"Cell{row}_{col}", ticket, new Vector2(node.pos.X, node.pos.Y), new Vector2(node.width - 4, node.height - 4));
                var cellImage = cell.AddComponent<Image>();
                cellImage.Color = Palette.Cream;
                cellImage.CornerRadius = 8;
                // The index modulo 9 is just the column, so a cell is blank when column and row
                // are both even or both odd. Rows 0 and 2 keep four numbers and row 1 keeps five.
                if ((row * 9 + col) % 9 % 2 == row % 2) continue; // blanks
                // Each column starts at ten times its index and rises by 3 per row: column 4 holds
                // 41, 44 and 47, of which only 44 is shown.
                int number = col * 10 + row * 3 + 1;
                var label = Text("Num", cell, number.ToString(CultureInfo.InvariantCulture), 24, Vector2.Zero, new Vector2(node.width, node.height), true);
                label.Color = Palette.TextDark;
                if (ReferenceEquals(node, marked))
                {
                    var daub = Node("Daub", cell, Vector2.Zero, new Vector2(36, 36));
                    var daubImage = daub.AddComponent<CricleImage>();
                    daubImage.Color = Palette.Daub;
                }
            }

        Text("WindowCaption", frame, "Window over 20 x 20 data", 20, new Vector2(0, 60), new Vector2(440, 30), true);
        var board = Node("Window", frame, new Vector2(0, -130), new Vector2(420, 320));
        var boardImage = board.AddComponent<Image>();
        boardImage.Color = Palette.NightBlue.WithAlpha(0.7f);
        board.AddComponent<RectMask>();
        var cellTemplate = Node("CellTemplate", canvas, Vector2.Zero, new Vector2(60, 40));
        var templateImage = cellTemplate.AddComponent<Image>();
        templateImage.Color = Palette.Diamond.Darken(0.2f);
        templateImage.CornerRadius = 6;
        templateImage.RaycastTarget = false;
        Text("Num", cellTemplate, "", 20, Vector2.Zero, new Vector2(60, 40), true).Color = Palette.TextDark;
        cellTemplate.SetActive(false);
        var drag = board.AddComponent<DragFixCountGrid>();
        // The pitch of 70 by 54 leaves gaps around the 60 by 40 template. The start (-175, 133) is
        // half a cell in from the window's top-left corner at (-210, 160), so the first cell sits
        // flush there.
        drag.CreateGrid(cellTemplate, 20, 20, 70, 54, 0, new Vector3(-175, 133, 0));
        // The grid follows at a fifth of the drag: 50 units of drag move it by 10.
        drag.onGridDrag = d => drag.grid?.MoveGird(d * 0.2f);
        // The new scale is the current one times the rate, held between 0.6 and 2: 1.8 times 1.25
        // would be 2.25 and stops at 2.
        drag.onScroll = rate => drag.DoScale(Math.Clamp(drag.nowScale * rate, 0.6f, 2f));
        // The step has to match the pitch given to CreateGrid, or the cells no longer line up with
        // the window's corner. CreateGrid must have run first, as the grid is used here without a
        // null check.
        for (int i = 0; i < 3; i++) drag.grid!.MoveGird(new Vector3(-70, 54, 0)); // whole cells: three columns and rows in
    }

    // ---- helpers --------------------------------------------------------------------------

    private static GameObject Node(string name, GameObject parent, Vector2 position, Vector2 size)
    {
        // Position comes before size here, the reverse of UIKit.Node. Both are Vector2, so a
        // swapped pair still compiles.
        var go = new GameObject(name, parent);
        go.Transform.AnchoredPosition = position;
        go.Transform.SizeDelta = size;
        return go;
    }

    private static GameObject Panel(string name, GameObject parent, Vector2 at, Vector2 size)
    {
        var go = Node(name, parent, at, size);
        var image = go.AddComponent<Image>();
        image.Color = Palette.Panel;
        image.RimColor = Palette.PanelRim;
        image.RimWidth = 2;
        image.CornerRadius = 18;
        image.Shadow = true;
        // The panel is only a background, so it leaves pointer input to whatever lies on or behind
        // it.
        image.RaycastTarget = false;
        return go;
    }

    /// <summary>
    /// The integer is the font size and box is the label's area. Text starts white, and callers
    /// recolour the returned label.
    /// </summary>
    private static Label Text(string name, GameObject parent, string text, int size, Vector2 at, Vector2 box, bool bold = false)
    {
        var go = Node(name, parent, at, box);
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Color = Color.White;
        return label;
    }
}
