/*
 * Builds the play screen as a tree of game objects in code. Build carries the template path and
 * calls one builder each for the ticket area, the top bar and the tool overlay; the screen's
 * controllers are added after the children they work with. Node names are a contract, because the
 * frame controller and the helpers here find children by path, so a rename has to be made on both
 * sides. Models for tickets, balls and icons sit under inactive holders. SizeFewLayout,
 * PlaceRowViews, FitCell and TintBall work on objects that already exist and adapt their size,
 * place or colour.
 */
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Shell;
using BingoHall.Game.Games.Common;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;
using BingoHall.Engine.Resources;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>
/// The play screen's template "Prefabs/Bingo90/Bingo90GameMain": frame, round area with the two ticket layouts and
/// the ticket template, the tool overlay with the ball board, prizes, auto-daub switch and notices, and a top-bar strip.
/// Canvas units, y up; the canvas centre is the origin of the screen's children.
/// </summary>
public static class Bingo90PlayTemplates
{
    public const string TemplatePath = "Prefabs/Bingo90/Bingo90GameMain";

    // Screen regions (centre, size).
    static readonly Vector2 BoardCentre = new(-503, -36), BoardSize = new(280, 630);
    /// <summary>
    /// The region fits two columns and three rows of TicketSize exactly: 2 x 486 + 18 = 990 wide
    /// and 3 x 204 + 2 x 9 = 630 high. A change to the ticket size or spacing has to be matched
    /// here.
    /// </summary>
    static readonly Vector2 TicketsCentre = new(148, -36), TicketsSize = new(990, 630);
    public static readonly Vector2 TicketSize = new(486, 204);
    public static readonly Vector2 TicketSpacing = new(18, 9);
    /// <summary>
    /// Diameter of the big ball; the corner radii, ring, shine, halo and the half-size slots are
    /// computed from it.
    /// </summary>
    const float BallSize = 128;

    /// <summary>Ball colours by decade: 1–9, 10–19, …, 80–90.</summary>
    public static readonly Color[] DecadeColors =
    {
        Color.FromHex("#E53935"), Color.FromHex("#F57C00"), Color.FromHex("#F2B200"), Color.FromHex("#43A047"),
        Color.FromHex("#00897B"), Color.FromHex("#1E88E5"), Color.FromHex("#3949AB"), Color.FromHex("#8E24AA"),
        Color.FromHex("#D81B60"),
    };

    /// <summary>
    /// Integer division picks the decade: 9 gives 0, 10 gives 1 and 89 gives 8. 90 gives 9, which
    /// the clamp brings back to 8, so it shares the last colour with 80 to 89.
    /// </summary>
    public static Color BallColor(int number) => DecadeColors[Math.Clamp(number / 10, 0, DecadeColors.Length - 1)];

    static readonly Color CellBlank = Color.FromHex("#6A4AB5");
    static readonly Color TicketTop = Color.FromHex("#5A37A6");
    static readonly Color TicketBottom = Color.FromHex("#432683");

    /// <summary>
    /// Sections are created from back to front: background, tickets, top bar, tool overlay. Moving
    /// a call changes what covers what.
    /// </summary>
    [UITemplate(TemplatePath)]
    static GameObject Build(GameObject parent)
    {
        var root = new GameObject("Bingo90GameMain", parent);
        root.Transform.Stretch();
        var content = UIKit.Node(root, "Content");
        content.Transform.Stretch();

        var background = UIKit.Node(content, "Background");
        background.Transform.Stretch();
        var bg = UIKit.NightFill(background);
        bg.RaycastTarget = false;
        Glow(background, "GlowA", new Vector2(900, 900), new Vector2(420, 120), 0.05f);
        Glow(background, "GlowB", new Vector2(700, 700), new Vector2(-520, -300), 0.04f);
        // Starts clear so that the night fill shows through. Bingo90GameMainUICtrl.Start sets the
        // sprite and turns the colour white only when the level's picture loads.
        var top = UIKit.Img(background, "TopBackground", Vector2.Zero, color: Color.Clear);
        top.Transform.Stretch();
        top.RaycastTarget = false;
        // The size is provisional: with a title picture, Start replaces it by the picture's own
        // width and height and makes the image visible.
        var title = UIKit.Img(background, "Title", new Vector2(300, 60), new Vector2(0, 333), Color.Clear);
        title.RaycastTarget = false;

        BuildGameContent(content);
        BuildTopBar(content);
        BuildTools(content);
        // Added once the sections stand, so the paths in FindObjs, such as
        // "Content/Background/Title" and "Content/Bingo90GameContent", already exist.
        root.AddComponent<Bingo90GameMainUICtrl>();
        root.AddComponent<BingoPlaneEventManager>();
        return root;
    }

    static void Glow(GameObject parent, string name, Vector2 size, Vector2 pos, float alpha)
    {
        // A corner radius of half the width turns the image into a circle, which holds only while
        // width and height are equal, as in both calls.
        var img = UIKit.Img(parent, name, size, pos, new Color(0.75f, 0.6f, 1f, alpha));
        img.CornerRadius = size.X / 2;
        img.RaycastTarget = false;
    }

    // ---- round area ----------------------------------------------------------------------------

    static void BuildGameContent(GameObject content)
    {
        var area = UIKit.Node(content, "Bingo90GameContent");
        area.Transform.Stretch();

        // The grid here and the scroll list below take the same size and centre, so tickets fill
        // the same part of the screen in either layout.
        var few = UIKit.Node(area, "FewPlaneContaner", TicketsSize, TicketsCentre);
        var grid = few.AddComponent<GridLayoutGroup>();
        // Six is only a starting value; any count above two gives the same two-column layout.
        SizeFewLayout(grid, 6);

        var more = UIKit.Node(area, "MorePlaneScrollRect", TicketsSize, TicketsCentre);
        var viewport = UIKit.Node(more, "Viewport");
        viewport.Transform.Stretch();
        viewport.AddComponent<RectMask>();
        // A clear image that, unlike the decorative ones, keeps its raycast target, so a drag that
        // begins in a gap between tickets still has something to hit.
        var catcher = viewport.AddComponent<Image>();
        catcher.Color = Color.Clear;
        var list = UIKit.Node(viewport, "Content");
        // Anchored along the viewport's top edge with the pivot at the top, so the list grows
        // downwards and its first row stays put when the height changes. The width delta of 0
        // means as wide as the viewport.
        list.Transform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, TicketsSize.Y));
        var scroll = more.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.Transform;
        scroll.Content = list.Transform;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        more.AddComponent<DynamicScrollRect>().direction = DynamicScrollRect.Direction.Vert;
        // A shade at the foot of the list while tickets lie below, and a scroll bar in the right margin.
        var shade = UIKit.Img(more, "Shade", new Vector2(0, 40), color: new Color(0.05f, 0.03f, 0.15f, 0.01f));
        // Stretches the shade over the full width at the foot, 40 high; this replaces the zero
        // width it was created with.
        shade.Transform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 40));
        shade.GradientBottom = ScrollHint.ShadeColour;
        shade.RaycastTarget = false;
        var track = UIKit.Img(more, "ScrollBar", new Vector2(8, 0), color: new Color(1, 1, 1, 0.12f));
        // The bar hangs from the list's right edge with its centre 12 units outside it: the region
        // ends at 148 + 495 = 643, so the bar spans 651 to 659. It is a child of the scroll object
        // and not of the viewport, whose mask would cut it off. Its height is 630 - 24 = 606.
        track.Transform.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(12, 0), new Vector2(8, -24));
        track.CornerRadius = 4;
        track.RaycastTarget = false;
        var thumb = UIKit.Img(track.GameObject, "Thumb", new Vector2(8, 100), color: Palette.Gold.WithAlpha(0.85f));
        // Pinned to the top of the track with a top pivot, so its offset and height are both
        // measured downwards from there; 100 is a starting height.
        thumb.Transform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 100));
        thumb.CornerRadius = 4;
        thumb.RaycastTarget = false;
        more.AddComponent<ScrollHint>();

        var prefabs = UIKit.Node(area, "PrefabObject");
        prefabs.Transform.Stretch();
        // One scroll row, 990 by 210: a third of the region's height, so three rows fill the view
        // and each leaves 6 units around a 204-high ticket.
        UIKit.Node(prefabs, "PlaneGroup", new Vector2(TicketsSize.X, TicketsSize.Y / 3));
        BuildTicket(prefabs);
        // The centre of the top left ticket in the two-column layout: x = 148 - 243 - 9 = -104 and
        // y = -36 + 315 - 102 = 177.
        UIKit.Node(prefabs, "PanelMoveFirstPos", new Vector2(10, 10), TicketsCentre + new Vector2(-TicketSize.X / 2 - TicketSpacing.X / 2, TicketsSize.Y / 2 - TicketSize.Y / 2));
        // A point below the list: y = -36 - 315 - 204 = -555. A ticket centred there has its top
        // edge at -453, which is 102 units under the region's foot at -351.
        UIKit.Node(prefabs, "PanelMoveLastPos", new Vector2(10, 10), TicketsCentre + new Vector2(0, -TicketsSize.Y / 2 - TicketSize.Y));
        // Switching off the holder hides the models but leaves each model's own active flag on, so
        // a copy under an active parent shows without being switched on.
        prefabs.SetActive(false);
        area.AddComponent<Bingo90GameContentUICtrl>();
    }

    /// <summary>The grid container's cell size and columns for the ticket count: larger tickets when there are few.</summary>
    public static void SizeFewLayout(GridLayoutGroup grid, int count)
    {
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.Spacing = TicketSpacing;
        // Zero or one ticket gets the single large cell. Two are stacked in one column: 2 x 300 +
        // 9 = 609 fits into 630. From three on there are two columns, and six tickets fill the
        // region; a seventh would start a fourth row, and 4 x 204 + 3 x 9 = 843 no longer fits, so
        // the caller has to keep such counts out of this grid.
        if (count <= 1) { grid.ConstraintCount = 1; grid.CellSize = new Vector2(780, 310); }
        else if (count == 2) { grid.ConstraintCount = 1; grid.CellSize = new Vector2(720, 300); }
        else { grid.ConstraintCount = 2; grid.CellSize = TicketSize; }
        // Lays the children out again at once with the new cell size and column count.
        grid.Rebuild();
    }

    /// <summary>Places the two views of a scroll row side by side.</summary>
    public static void PlaceRowViews(RectTransform row)
    {
        // A row may hold one view or none, as for an odd ticket count; children after the second
        // are left untouched.
        for (int k = 0; k < row.ChildCount && k < 2; k++)
        {
            var v = row.GetChild(k);
            // Anchors and pivot go to the centre first, so that SizeDelta is the real size and the
            // position counts from the row's middle.
            v.AnchorMin = v.AnchorMax = v.Pivot = new Vector2(0.5f, 0.5f);
            v.SizeDelta = TicketSize;
            // The centres lie at -252 and +252, since (486 + 18) / 2 = 252. The inner edges are
            // then 9 units either side of the middle, the same 18-unit gap as in the grid. A lone
            // ticket stays on the left.
            v.AnchoredPosition = new Vector2((k == 0 ? -1 : 1) * (TicketSize.X + TicketSpacing.X) / 2, 0);
        }
    }

    /// <summary>
    /// Builds the ticket model with two backgrounds, a title strip, a grid area and one cell model.
    /// The controller goes on last, when these parts exist.
    /// </summary>
    static void BuildTicket(GameObject parent)
    {
        var root = UIKit.Node(parent, "PlanePrefab", TicketSize);
        var content = UIKit.Node(root, "Content");
        content.Transform.Stretch();
        var back = UIKit.Node(content, "Background");
        back.Transform.Stretch();

        var b1 = UIKit.Img(back, "Backgound1", Vector2.Zero, color: TicketTop);
        b1.Transform.Stretch();
        b1.GradientBottom = TicketBottom;
        b1.CornerRadius = 16;
        b1.RimColor = Palette.PanelRim;
        b1.RimWidth = 2;
        b1.Shadow = true;

        // The gold-rimmed background lies over the plain one and starts hidden. Its glow has a
        // switch of its own, so both objects must be active for the pulse to be seen.
        var b2 = UIKit.Img(back, "Backgound2", Vector2.Zero, color: Color.FromHex("#7A4CC9"));
        b2.Transform.Stretch();
        b2.GradientBottom = Color.FromHex("#56309E");
        b2.CornerRadius = 16;
        b2.RimColor = Palette.Gold;
        b2.RimWidth = 3;
        b2.Shadow = true;
        var glow = UIKit.Img(b2.GameObject, "Glow", Vector2.Zero, color: Color.Clear);
        // Negative insets push the glowing rim 4 units beyond the ticket on each side.
        glow.Transform.Stretch(-4, -4, -4, -4);
        glow.CornerRadius = 19;
        glow.RimColor = Palette.Gold;
        glow.RimWidth = 3;
        glow.RaycastTarget = false;
        glow.AddComponent<RimPulse>();
        glow.GameObject.SetActive(false);
        b2.GameObject.SetActive(false);

        var titleLabel = UIKit.Text(content, "PlaneTitle", "", 20, bold: true, color: Palette.Gold);
        titleLabel.Transform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -5), new Vector2(-24, 30));
        titleLabel.ShadowColor = new Color(0, 0, 0, 0.5f);
        // A long title shrinks from 20 down to 14 to stay within the ticket's width less 24 units.
        titleLabel.BestFit = true;
        titleLabel.MinFontSize = 14;

        var gridGo = UIKit.Node(content, "Grid");
        // The 40 units at the top keep the grid clear of the title strip, which ends 35 below the
        // edge. What is left is 466 by 156, so with the 9 by 3 grid of a 90-ball ticket a cell is
        // about 51.8 by 52. Larger tickets stretch this area and get larger cells.
        gridGo.Transform.Stretch(10, 8, 10, 40);
        var gridBack = gridGo.AddComponent<Image>();
        gridBack.Color = new Color(0.1f, 0.05f, 0.2f, 0.35f);
        gridBack.CornerRadius = 10;

        BuildCell(content);
        root.AddComponent<BingoPlaneCtrl>();
    }

    /// <summary>
    /// Builds the one cell model in layers: cream ground, blank cover, item icon, daub and then the
    /// number, which comes last so that it stays readable on top of the daub. FitCell finds
    /// "Selected", "Number" and "TypeIcon" by these names.
    /// </summary>
    static void BuildCell(GameObject content)
    {
        var cell = UIKit.Node(content, "GirdItem", new Vector2(48, 48));
        var baseImg = cell.AddComponent<Image>();
        baseImg.Color = Palette.Cream;
        baseImg.CornerRadius = 8;

        var bgImg = UIKit.Img(cell, "Background", Vector2.Zero, color: Palette.Cream);
        bgImg.Transform.Stretch();
        bgImg.GradientBottom = Color.FromHex("#F3E3BD");
        bgImg.CornerRadius = 8;
        bgImg.RaycastTarget = false;
        bgImg.AddComponent<CellLook>().Normal = Palette.Cream;

        // Neither this cover nor the daub below is switched off here, so a fresh copy has both on
        // until its state is set.
        var blank = UIKit.Img(cell, "NoNumber", Vector2.Zero, color: CellBlank);
        blank.Transform.Stretch();
        blank.GradientBottom = CellBlank.Darken(0.12f);
        blank.CornerRadius = 8;
        blank.RimColor = CellBlank.Lighten(0.15f);
        blank.RimWidth = 1;
        blank.RaycastTarget = false;

        var icon = UIKit.Node(cell, "TypeIcon", new Vector2(16, 16));
        // Tied to the top right corner, so the icon stays there when FitCell resizes the cell. Its
        // centre is 7 units inside and its half size is 8, so it juts out by 1.
        icon.Transform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-7, -7), new Vector2(16, 16));
        BuildItemIcons(icon);

        var dot = UIKit.Img(cell, "Selected", new Vector2(40, 40), color: Palette.Daub);
        dot.CornerRadius = 20;
        dot.RimColor = Color.FromHex("#FF7CCB", 0.9f);
        dot.RimWidth = 2;
        dot.RaycastTarget = false;

        var number = UIKit.Text(cell, "Number", "", 24, bold: true, color: Palette.TextDark);
        number.Transform.Stretch();
        number.RaycastTarget = false;
    }

    /// <summary>One child per item kind, named after the kind.</summary>
    static void BuildItemIcons(GameObject holder)
    {
        // Taking the names from the enum keeps icons and kinds in step when a kind is renamed; a
        // new kind needs a child here to have an icon.
        var box = UIKit.Img(holder, nameof(ItemType.Box), new Vector2(15, 13), color: Color.White);
        box.CornerRadius = 3;
        box.Color = Palette.Gold;
        box.GradientBottom = Palette.GoldEdge;
        box.RaycastTarget = false;
        // A child of the box, so it shows and hides with it.
        var ribbon = UIKit.Img(box.GameObject, "Ribbon", new Vector2(3, 13), color: Palette.Negative);
        ribbon.RaycastTarget = false;
        var xp = UIKit.Img(holder, nameof(ItemType.XpTool), new Vector2(17, 17), color: Color.White, sprite: Bingo90PlaySprites.Spark);
        xp.RaycastTarget = false;
        // The picture a new item drops in with.
        UIKit.Img(holder, "iamge", new Vector2(16, 16), color: Color.White).RaycastTarget = false;
        // Every icon starts hidden, so a cell without an item shows none. Only direct children are
        // switched off; the ribbon's own flag stays on.
        foreach (var c in holder.Children) c.SetActive(false);
    }

    /// <summary>Sizes a cell object and its daub to the cell of the board it was placed on.</summary>
    public static void FitCell(GameObject cell, float width, float height)
    {
        // The gap is 7% of the shorter side but at least 3. A 51.8 by 52 cell gets a gap of about
        // 3.6 and shrinks to about 48.2 by 48.4.
        float gap = MathF.Max(3f, MathF.Min(width, height) * 0.07f);
        cell.Transform.SizeDelta = new Vector2(width - gap, height - gap);
        // The daub stays 6 units smaller than the shrunken cell's shorter side, about 42.2 in that
        // example. The shorter side has to be above 9, because the minimum gap and this margin use
        // up that much.
        float d = MathF.Min(width, height) - gap - 6;
        if (cell.Find("Selected") is { } dot)
        {
            // Size and radius change together; the old radius on a new size would no longer give a
            // circle.
            dot.Transform.SizeDelta = new Vector2(d, d);
            if (dot.GetComponent<Image>() is { } img) img.CornerRadius = d / 2;
        }
        // Half the cell's height, held between 20 and 36: a height of 52 gives 26, while the
        // single large ticket's 262 / 3 = 87.3 would give 44 and is cut to 36.
        if (cell.Find("Number")?.GetComponent<Label>() is { } number) number.FontSize = (int)Math.Clamp(MathF.Round(height * 0.5f), 20, 36);
        // 52 is the cell height of a normal ticket, so the icon has scale 1 there. It never
        // shrinks below that and stops growing at 1.6.
        if (cell.Find("TypeIcon") is { } icon) icon.Transform.LocalScale = new Vector2(Math.Clamp(height / 52f, 1f, 1.6f));
    }

    // ---- top bar -------------------------------------------------------------------------------

    static void BuildTopBar(GameObject content)
    {
        // The bar comes from its own template. If none is returned the screen is built without it,
        // and the frame controller's Start skips the back button when there is no bar.
        var bar = Assets.Instantiate(TopBarCtrl_Base.TemplatePath, content);
        if (bar != null) bar.Name = "TopBar";
    }

    // ---- tool overlay --------------------------------------------------------------------------

    static void BuildTools(GameObject content)
    {
        // The frame controller reads "Content/Bingo90ToolsUI/Room/Text", so this name and those of
        // the room plate are fixed.
        var tools = UIKit.Node(content, "Bingo90ToolsUI");
        tools.Transform.Stretch();

        // A backdrop only: the balls, room plate, counter, prizes and switch are its siblings,
        // each placed relative to BoardCentre. Moving that constant moves them all together.
        var board = UIKit.Panel(tools, "BallBoard", BoardSize, BoardCentre);
        board.GetComponent<Image>()!.RaycastTarget = false;

        BuildBalls(tools);
        var plate = UIKit.Node(tools, "Room", new Vector2(252, 30), BoardCentre + new Vector2(0, BoardSize.Y / 2 - 24));
        var img = plate.AddComponent<Image>();
        img.Color = Palette.Gold.Lighten(0.1f);
        img.GradientBottom = Palette.GoldEdge;
        img.CornerRadius = 12;
        img.RimColor = Palette.GoldEdge.Darken(0.2f);
        img.RimWidth = 2;
        img.Shadow = true;
        img.RaycastTarget = false;
        // Provisional text; the frame controller's Start puts in the level's name, or "Room" with
        // the level number when the name is empty.
        UIKit.Text(plate, "Text", "Room 1", 20, new Vector2(240, 28), color: Palette.TextDark, bold: true);

        var count = UIKit.Node(tools, "BallCount", new Vector2(252, 56), BoardCentre + new Vector2(0, 28));
        var countBg = count.AddComponent<Image>();
        countBg.Color = new Color(0, 0, 0, 0.3f);
        countBg.CornerRadius = 16;
        countBg.RaycastTarget = false;
        var countCaption = UIKit.Text(count, "Caption", "BALLS LEFT", 20, new Vector2(150, 40), new Vector2(-42, 0), Color.White, bold: true);
        countCaption.Alignment = TextAnchor.MiddleLeft;
        var countText = UIKit.Text(count, "BallCountText", "30", 30, new Vector2(70, 44), new Vector2(82, 0), Palette.Gold, bold: true);
        countText.ShadowColor = new Color(0, 0, 0, 0.5f);

        var rewardLine = UIKit.Node(tools, "RewardLine", new Vector2(252, 200), BoardCentre + new Vector2(0, -96));
        UIKit.Text(rewardLine, "Caption", "PRIZES", 16, new Vector2(200, 20), new Vector2(0, 86), Palette.Gold.Lighten(0.3f), bold: true);
        var lines = UIKit.Node(rewardLine, "RewardLines", new Vector2(252, 168), new Vector2(0, -14));
        string[] names = { "One Line", "Two Lines", "Full House" };
        for (int i = 0; i < 3; i++)
        {
            // Rows are named after the enum values 0 to 2 while the captions come from the array,
            // so the enum must keep the order one line, two lines, full house. The rows sit at 56,
            // 0 and -56, which leaves 6 units between rows 50 high.
            var row = UIKit.Node(lines, ((B90PanelWinType)i).ToString(), new Vector2(252, 50), new Vector2(0, 56 - i * 56));
            var rowBg = row.AddComponent<Image>();
            rowBg.Color = i == 2 ? Color.FromHex("#6B3FC0") : Color.FromHex("#563199");
            rowBg.CornerRadius = 12;
            rowBg.RimColor = i == 2 ? Palette.Gold : Palette.PanelRim;
            rowBg.RimWidth = 2;
            rowBg.RaycastTarget = false;
            var name = UIKit.Text(row, "Name", names[i], 20, new Vector2(120, 40), new Vector2(-58, 0), Color.White, bold: true);
            name.Alignment = TextAnchor.MiddleLeft;
            UIKit.Img(row, "Coin", new Vector2(24, 24), new Vector2(26, 0), Color.White, Bingo90PlaySprites.Coin).RaycastTarget = false;
            var amount = UIKit.Text(row, "Count", "0", 20, new Vector2(80, 40), new Vector2(80, 0), Palette.Gold, bold: true);
            amount.Alignment = TextAnchor.MiddleRight;
        }

        var auto = UIKit.Button(tools, "AutoMarkButton", null, new Vector2(252, 64), BoardCentre + new Vector2(0, -264), Color.FromHex("#2F1B6B"));
        var autoLabel = UIKit.Text(auto.GameObject, "Text", "AUTO DAUB", 22, new Vector2(150, 40), new Vector2(-42, 0), Color.White, bold: true);
        autoLabel.Alignment = TextAnchor.MiddleLeft;
        // "On" and "Off" share one place and only one is meant to show; "Off" is hidden below, so
        // the switch starts as on. Neither image takes raycasts, which leaves the press to the
        // button.
        var on = UIKit.Img(auto.GameObject, "On", new Vector2(76, 38), new Vector2(76, 0), Palette.Positive);
        on.CornerRadius = 19;
        on.GradientBottom = Palette.Positive.Darken(0.2f);
        on.RaycastTarget = false;
        UIKit.Text(on.GameObject, "Text", "ON", 20, new Vector2(76, 38), color: Color.White, bold: true);
        var off = UIKit.Img(auto.GameObject, "Off", new Vector2(76, 38), new Vector2(76, 0), Palette.Disabled);
        off.CornerRadius = 19;
        off.RaycastTarget = false;
        UIKit.Text(off.GameObject, "Text", "OFF", 20, new Vector2(76, 38), color: Color.White, bold: true);
        off.GameObject.SetActive(false);

        var payout = UIKit.Text(tools, "RewardType", "", 16, new Vector2(200, 20), BoardCentre + new Vector2(0, -300), new Color(1, 1, 1, 0.5f));
        payout.GameObject.SetActive(false);

        // Holds passing effects; the default coin flights and floating texts of Bingo90PlayShell
        // are created in it. It comes before the notices, so these lie over the effects.
        var temp = UIKit.Node(tools, "TempContaner");
        temp.Transform.Stretch();

        BuildPrefabs(tools);
        BuildBingoTip(tools);
        BuildBoxTip(tools);
        BuildXpEffect(tools);
        BuildRoundOver(tools);
        tools.AddComponent<Bingo90ToolsUICtrl>();
    }

    /// <summary>
    /// Lays out the ball track: one big slot, four small ones, and the points where balls come in
    /// and leave. The halo is 14 units wider than the ball and shares the centre of Slot0.
    /// </summary>
    static void BuildBalls(GameObject tools)
    {
        var balls = UIKit.Node(tools, "BallContaner", BoardSize, BoardCentre);
        var ring = UIKit.Img(balls, "Halo", new Vector2(BallSize + 14, BallSize + 14), new Vector2(0, 202), new Color(1, 1, 1, 0.08f));
        ring.CornerRadius = (BallSize + 14) / 2;
        ring.RimColor = new Color(1, 0.85f, 0.4f, 0.5f);
        ring.RimWidth = 2;
        ring.RaycastTarget = false;
        var slots = UIKit.Node(balls, "BallList", BoardSize);
        UIKit.Node(slots, "Slot0", new Vector2(BallSize, BallSize), new Vector2(0, 202));
        // The small slots are centred at -99, -33, 33 and 99. Each is 64 wide at a step of 66, so
        // neighbours are 2 units apart and the row is centred on the board.
        for (int i = 1; i <= 4; i++)
            UIKit.Node(slots, "Slot" + i, new Vector2(BallSize / 2, BallSize / 2), new Vector2(-99 + (i - 1) * 66, 96));
        // Level with the small row and beyond its last slot, outside the board's half width of
        // 140. CreatePos is its counterpart on the left, level with Slot0.
        UIKit.Node(balls, "DestroyPos", new Vector2(10, 10), new Vector2(180, 96));
        UIKit.Node(balls, "CreatePos", new Vector2(10, 10), new Vector2(-260, 202));
        var temp = UIKit.Node(balls, "BallTempObj");
        temp.Transform.Stretch();
        UIKit.Node(balls, "Stage");
    }

    /// <summary>
    /// Keeps the models for balls, item icons and the XP text under one holder, which is switched
    /// off at the end so that none of them shows.
    /// </summary>
    static void BuildPrefabs(GameObject tools)
    {
        var prefabs = UIKit.Node(tools, "Prefabs");
        var ballPrefabs = UIKit.Node(prefabs, "BallPrefabs");
        // The five models get the colours of the numbers 1, 19, 37, 55 and 73, that is decades 0,
        // 1, 3, 5 and 7. The other colours come from TintBall, which recolours a copy for its
        // number.
        for (int i = 0; i < 5; i++) BuildBall(ballPrefabs, "Ball" + i, BallColor(i * 18 + 1));
        var icon = UIKit.Node(prefabs, "TypeIcon", new Vector2(18, 18));
        BuildItemIcons(icon);
        // "+1xp" of a right mark: small enough to float inside a ticket's title strip, clear of the numbers.
        var xp = UIKit.Node(prefabs, "XpText", new Vector2(90, 26));
        xp.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        UIKit.Img(xp, "Icon", new Vector2(20, 20), new Vector2(-40, 0)).RaycastTarget = false;
        var xpValue = UIKit.Text(xp, "Value", "", 20, new Vector2(90, 26), Vector2.Zero, Palette.Diamond, true);
        xpValue.OutlineColor = Color.FromHex("#1A0F40", 0.9f);
        xpValue.OutlineWidth = 2;
        xpValue.RaycastTarget = false;
        xp.AddComponent<IconValueCtrl>();
        prefabs.SetActive(false);
    }

    /// <summary>
    /// Builds one ball with its body image on the root and "Ring" and "Number" below it. Both
    /// TintBall and the Roll clip address these two by name, so a rename has to reach them as well.
    /// </summary>
    static void BuildBall(GameObject parent, string name, Color c)
    {
        var ball = UIKit.Node(parent, name, new Vector2(BallSize, BallSize));
        var body = ball.AddComponent<Image>();
        body.CornerRadius = BallSize / 2;
        body.Shadow = true;
        body.RaycastTarget = false;
        var inner = UIKit.Img(ball, "Ring", new Vector2(BallSize * 0.7f, BallSize * 0.7f), color: Color.White);
        inner.CornerRadius = BallSize * 0.35f;
        inner.RaycastTarget = false;
        var shine = UIKit.Img(ball, "Shine", new Vector2(BallSize * 0.34f, BallSize * 0.2f), new Vector2(-BallSize * 0.2f, BallSize * 0.3f), new Color(1, 1, 1, 0.4f));
        shine.CornerRadius = BallSize * 0.1f;
        shine.RaycastTarget = false;
        var number = UIKit.Text(ball, "Number", "", 58, new Vector2(BallSize, BallSize * 0.7f), color: Color.White, bold: true);
        number.OutlineWidth = 3;
        number.ShadowColor = new Color(0, 0, 0, 0.45f);
        number.ShadowOffset = new Vector2(0, -3);
        var anim = ball.AddComponent<Animation>();
        // Ring and number follow the same curve and so move as one: from 10 above, past the middle
        // to -3, back to 1 and to rest at 0 after half a second, the position they were built at.
        anim.AddClip(new AnimationClip("Roll")
            .Add("Number", ClipProperty.PositionY, FloatCurve.Polyline((0f, 10f), (0.25f, -3f), (0.4f, 1f), (0.5f, 0f)))
            .Add("Ring", ClipProperty.PositionY, FloatCurve.Polyline((0f, 10f), (0.25f, -3f), (0.4f, 1f), (0.5f, 0f))));
        TintBall(ball, c);
    }

    /// <summary>Colours a ball copy for its number's decade.</summary>
    public static void TintBall(GameObject ball, int number) => TintBall(ball, BallColor(number));

    /// <summary>
    /// Derives each shade from the one given colour and not from the ball's current look, so a ball
    /// can be tinted again and again without drifting. Parts that are not found are skipped.
    /// </summary>
    static void TintBall(GameObject ball, Color c)
    {
        if (ball.GetComponent<Image>() is { } body)
        {
            body.Color = c.Lighten(0.2f);
            body.GradientBottom = c.Darken(0.25f);
            body.RimColor = c.Darken(0.45f);
            body.RimWidth = 3;
        }
        if (ball.Find("Ring")?.GetComponent<Image>() is { } ring)
        {
            ring.Color = c.Lighten(0.35f);
            ring.GradientBottom = c.Lighten(0.1f);
        }
        if (ball.Find("Number")?.GetComponent<Label>() is { } text) text.OutlineColor = c.Darken(0.5f);
    }

    // ---- notices -------------------------------------------------------------------------------

    static Animation PopClip(GameObject go, float from = 0.6f)
    {
        // The group lets the clip's alpha fade the object together with everything under it.
        go.AddComponent<CanvasGroup>();
        var anim = go.AddComponent<Animation>();
        // Scale runs from the start value to 1.08 at 0.3 s and settles at 1 at 0.45 s, while alpha
        // is already full at 0.2 s. The clip ends at normal size and full alpha, so nothing has to
        // be reset.
        anim.AddClip(new AnimationClip("Pop")
            .Add(ClipProperty.ScaleX, FloatCurve.Polyline((0f, from), (0.3f, 1.08f), (0.45f, 1f)))
            .Add(ClipProperty.ScaleY, FloatCurve.Polyline((0f, from), (0.3f, 1.08f), (0.45f, 1f)))
            .Add(ClipProperty.Alpha, FloatCurve.Polyline((0f, 0f), (0.2f, 1f), (0.45f, 1f))));
        return anim;
    }

    /// <summary>
    /// Builds the prize notice. The clip sits on "Content", so the outer object serves as the
    /// switch and keeps its own scale.
    /// </summary>
    static void BuildBingoTip(GameObject tools)
    {
        var tip = UIKit.Node(tools, "TipGetBingo", new Vector2(620, 170), TicketsCentre + new Vector2(0, 40));
        var content = UIKit.Node(tip, "Content", new Vector2(620, 170));
        PopClip(content);
        string[] texts = { "ONE LINE!", "TWO LINES!", "FULL HOUSE!" };
        for (int i = 0; i < 3; i++)
        {
            // Line1 to Line3 lie on the same spot and all start active, so the ones that do not
            // fit the prize have to be switched off, or the last covers the others.
            var line = UIKit.Node(content, "Line" + (i + 1), new Vector2(620, 170));
            var banner = line.AddComponent<Image>();
            banner.Color = Palette.Gold.Lighten(0.25f);
            banner.GradientBottom = Palette.Gold.Darken(0.1f);
            banner.CornerRadius = 28;
            banner.RimColor = Palette.GoldEdge;
            banner.RimWidth = 4;
            banner.Shadow = true;
            banner.RaycastTarget = false;
            var stripe = UIKit.Img(line, "Stripe", new Vector2(580, 44), new Vector2(0, -52), Palette.Daub with { A = 0.95f });
            stripe.CornerRadius = 14;
            stripe.RaycastTarget = false;
            UIKit.Text(stripe.GameObject, "Text", i == 2 ? "The round is complete" : "Prize won", 20, new Vector2(560, 40), color: Color.White, bold: true);
            var text = UIKit.Text(line, "Text", texts[i], 56, new Vector2(600, 80), new Vector2(0, 22), Palette.TextDark, bold: true);
            text.ShadowColor = new Color(1, 1, 1, 0.6f);
            for (int s = 0; s < 2; s++)
            {
                // The stars overhang the banner: centred at 300 with a half width of 28 they reach
                // 328, against the banner's edge at 310.
                var star = UIKit.Img(line, "Star" + s, new Vector2(56, 56), new Vector2(s == 0 ? -300 : 300, 70), Color.White, Bingo90PlaySprites.Star);
                star.Color = Color.FromHex("#FFF2B0");
                star.RaycastTarget = false;
            }
        }
        tip.SetActive(false);
    }

    /// <summary>
    /// Builds the box notice with a closed and an open chest on the same spot. Both start active,
    /// so one must be hidden while the other shows.
    /// </summary>
    static void BuildBoxTip(GameObject tools)
    {
        var tip = UIKit.Node(tools, "TipGetBox", new Vector2(320, 260), TicketsCentre + new Vector2(0, 20));
        var content = UIKit.Node(tip, "Content", new Vector2(320, 260));
        PopClip(content);
        var glow = UIKit.Img(content, "Glow", new Vector2(300, 300), new Vector2(0, 10), new Color(1, 0.85f, 0.3f, 0.25f));
        glow.CornerRadius = 150;
        glow.RaycastTarget = false;

        var close = UIKit.Node(content, "Close", new Vector2(200, 160), new Vector2(0, 0));
        Chest(close, false);
        // The shake turns only the closed chest, while the pop clip scales "Content" above it.
        // They drive different objects and can overlap.
        var shake = close.AddComponent<Animation>();
        shake.AddClip(new AnimationClip("Shake")
            .Add(ClipProperty.Rotation, FloatCurve.Polyline((0f, 0f), (0.1f, 8f), (0.2f, -8f), (0.3f, 6f), (0.4f, -6f), (0.5f, 0f))));

        var open = UIKit.Node(content, "Open", new Vector2(200, 160), new Vector2(0, 0));
        Chest(open, true);
        // Lies under "Open", so the amount appears only together with the open chest.
        var count = UIKit.Text(open, "Count", "+0", 44, new Vector2(300, 60), new Vector2(0, -112), Palette.Gold, bold: true);
        count.OutlineColor = Palette.TextDark;
        count.OutlineWidth = 3;
        tip.SetActive(false);
    }

    /// <summary>
    /// Draws the chest picture; the open one also gets five coins from x = -60 to 60 in steps of
    /// 30, alternating between heights 78 and 92 so that they look heaped.
    /// </summary>
    static void Chest(GameObject parent, bool open)
    {
        var chest = UIKit.Img(parent, "Body", new Vector2(200, 200), new Vector2(0, 10), Color.White, Bingo90HomeArt.Icon(open ? "ChestOpen" : "ChestBig"));
        chest.RaycastTarget = false;
        if (open)
            for (int i = 0; i < 5; i++)
                UIKit.Img(parent, "Coin" + i, new Vector2(40, 40), new Vector2(-60 + i * 30, 78 + (i % 2) * 14), Color.White, Bingo90PlaySprites.Coin).RaycastTarget = false;
    }

    /// <summary>
    /// Builds the XP spark with a round, faint burst half as large again behind the name "Explode";
    /// the whole effect starts hidden.
    /// </summary>
    static void BuildXpEffect(GameObject tools)
    {
        var fx = UIKit.Node(tools, "GetXpEffect", new Vector2(40, 40));
        var star = fx.AddComponent<Image>();
        star.Sprite = Bingo90PlaySprites.Spark;
        star.RaycastTarget = false;
        var explode = UIKit.Img(fx, "Explode", new Vector2(60, 60), color: new Color(0.5f, 0.9f, 1f, 0.35f));
        explode.CornerRadius = 30;
        explode.RaycastTarget = false;
        fx.SetActive(false);
    }

    static void BuildRoundOver(GameObject tools)
    {
        var tip = UIKit.Node(tools, "TipRounerOver");
        tip.Transform.Stretch(0, 0, 0, 84); // below the top bar, whose back button stays in reach
        // Stays a raycast target, so presses on the tickets and the board stop here while the
        // notice is up.
        var dim = tip.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.55f);
        // The area lost 84 units at the top, so its centre is 42 below the screen's; an offset of
        // 62 puts the panel 20 above the screen's centre.
        var panel = UIKit.Panel(tip, "Panel", new Vector2(560, 220), new Vector2(0, 62));
        // The clip goes on the tip itself, so shade and panel fade in as one. Starting at 0.9
        // keeps the edges of the shade from pulling in far.
        PopClip(tip, 0.9f);
        UIKit.Text(panel, "Text", "ROUND OVER", 44, new Vector2(520, 70), new Vector2(0, 36), Palette.Gold, bold: true).ShadowColor = new Color(0, 0, 0, 0.5f);
        UIKit.Text(panel, "Sub", "Counting your prizes\u2026", 24, new Vector2(520, 40), new Vector2(0, -40), Color.White);
        tip.SetActive(false);
    }
}
