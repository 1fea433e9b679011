/*
 * Builds the object tree of the keno play screen in code, from the method marked as a template
 * down through one helper for each area. Binding classes find their parts by node name, so the
 * names, odd spellings included, are a contract with them and can't be changed on one side only. A
 * helper creates the child nodes first and adds the controller that looks for them afterwards.
 * Later siblings are drawn over earlier ones, so the order of creation is also the stacking order.
 * Shared sizes, centres, colours and small builders such as CardsSize, CellRim and Txt come from
 * the static import of KenoTemplates.
 */
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Shell;
using BingoHall.Game.Games.Common;
using static BingoHall.Game.Games.Keno.KenoTemplates;
using BingoHall.Engine.Core;
using BingoHall.Engine.Resources;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Keno;

/// <summary>The keno play screen "Prefabs/Keno/KenoGameMain": ball list on the left, the cards in the middle, information
/// panels on the right, tools along the bottom.</summary>
public static class KenoGameMainTemplate
{
    /// <summary>
    /// A ball is 44 across and takes a step of 48, which leaves 4 units between neighbours.
    /// BuildBallList makes each line ten steps long, so its two lines have places for 20 balls.
    /// </summary>
    const float BallSize = 44, BallStep = 48;
    static readonly Color Navy = Color.FromHex("#1A2866");
    static readonly Color CellTop = Color.FromHex("#2C418F");
    static readonly Color CellBottom = Color.FromHex("#1F2E70");
    static readonly Color Ink = Color.FromHex("#0B1438");

    /// <summary>Card colours of the four-card view and the many-card view: drawn sign and background per card.</summary>
    static readonly Color[] CardHues =
    {
        Color.FromHex("#FFC83D"), Color.FromHex("#FF6FB5"), Color.FromHex("#5BE37D"), Color.FromHex("#FF9A3D"), Color.FromHex("#B58CFF"),
    };

    /// <summary>
    /// Runs parallel to CardHues: CardLooks reads both with the same card index, so the two arrays
    /// need the same length. The many-card view uses all five entries, the four-card view the first
    /// four.
    /// </summary>
    static readonly Color[] CardBacks =
    {
        Color.FromHex("#2C418F"), Color.FromHex("#45307F"), Color.FromHex("#1F5A6E"), Color.FromHex("#5A3A2A"), Color.FromHex("#3B2E80"),
    };

    /// <summary>
    /// Puts the play area in first, then the tool bar, then the top bar, and adds the screen's own
    /// controllers to the root once the whole tree below it stands.
    /// </summary>
    [UITemplate(GameMainPath)]
    static GameObject BuildGameMain(GameObject parent)
    {
        var root = new GameObject("KenoGameMain", parent);
        root.Transform.Stretch();
        UIKit.NightFill(root);
        var glow = Raw(root, "Glow", new Vector2(900, 900), new Vector2(-60, 40), new Color(0.25f, 0.8f, 1f, 0.05f), 450);


        var content = UIKit.Node(root, "Content");
        content.Transform.Stretch();
        BuildGameContent(content);
        BuildTools(content);
        var bar = Assets.Instantiate(TopBarCtrl_Base.TemplatePath, content);
        // Without a top bar template the screen is still built, only without the bar. With one,
        // the bar is created as the last child and then takes the tool bar's index, which pushes
        // the tools one place up and over it.
        if (bar != null)
        {
            bar.Name = "TopBar";
            // Under the tool bar, so that its dialogs (denomination chooser, tips) dim the top bar like every dialog.
            bar.SetSiblingIndex(content.Find("KenoToolsUI")!.SiblingIndex);
        }
        root.AddComponent<BingoPlaneEventManager>();
        root.AddComponent<KenoGameMainUICtrl>();
        return root;
    }

    /// <summary>
    /// Lays out the three nodes that KenoGameContentCtrl_Base looks up by name: CardsContent,
    /// BallList and ContentPrefabs. The controller goes on last because its Awake reads the
    /// templates and the ball list's controller from them.
    /// </summary>
    static void BuildGameContent(GameObject content)
    {
        var area = UIKit.Node(content, "KenoGameContent");
        area.Transform.Stretch();

        // The frame is 16 larger than the card area in both directions, so it shows as an 8 unit
        // border around it. It takes no pointer hits and stays in place when the card view is
        // swapped.
        var cardsFrame = UIKit.Panel(area, "CardsFrame", CardsSize + new Vector2(16, 16), CardsCentre);
        cardsFrame.GetComponent<Image>()!.RaycastTarget = false;
        // Starts empty: SwitchCardCountType creates the copy of the chosen card view in here and
        // destroys the one before it.
        UIKit.Node(area, "CardsContent", CardsSize, CardsCentre);

        BuildBallList(area);
        BuildPrefabs(area);
        area.AddComponent<KenoGameContentCtrl>();
    }

    /// <summary>
    /// Builds the panel with its title, the two ball lines side by side and the hidden ball
    /// template. BallFrame is only the backdrop; the lines and the template hang on the separate
    /// node BallList, which carries the controller.
    /// </summary>
    static void BuildBallList(GameObject area)
    {
        var panel = UIKit.Panel(area, "BallFrame", BallsSize, BallsCentre);
        panel.GetComponent<Image>()!.RaycastTarget = false;
        Txt(panel, "Title", "DRAW", 20, new Vector2(150, 28), new Vector2(0, BallsSize.Y / 2 - 20), Palette.Diamond);
        var list = UIKit.Node(area, "BallList", BallsSize, BallsCentre);
        float lineH = BallStep * 10;
        for (int i = 0; i < 2; i++)
        {
            // The lines stand 38 to the left and right of the centre and 16 below it, to make room
            // for the title at the top of the panel.
            var line = UIKit.Node(list, "BallLine" + (i + 1), new Vector2(60, lineH + 10), new Vector2(i == 0 ? -38 : 38, -16));
            var track = Raw(line, "Track", new Vector2(52, lineH + 6), Vector2.Zero, new Color(0, 0, 0, 0.22f), 26);

            UIKit.Node(line, "BallContaner", new Vector2(60, lineH + 10));
            // StartPos and CreatePos are bare markers at the centres of the lowest and the highest
            // place of the line. With a line of 480 they lie at -216 and 216, which is nine steps
            // of 48 apart and so spans ten places.
            UIKit.Node(line, "StartPos", new Vector2(4, 4), new Vector2(0, -lineH / 2 + BallStep / 2));
            UIKit.Node(line, "CreatePos", new Vector2(4, 4), new Vector2(0, lineH / 2 - BallStep / 2));
        }
        // The ball has two faces of equal size on top of each other, Off and On, each with its own
        // shine, and the number is created after them so that it is drawn over both. A corner
        // radius of half the size makes the faces round.
        var prefab = UIKit.Node(list, "BallPrefab", new Vector2(BallSize + 4, BallStep));
        var off = Raw(prefab, "Off", new Vector2(BallSize, BallSize), Vector2.Zero, Color.White, BallSize / 2);
        Raw(off.GameObject, "Shine", new Vector2(18, 10), new Vector2(-8, 12), new Color(1, 1, 1, 0.3f), 5);
        var on = Raw(prefab, "On", new Vector2(BallSize, BallSize), Vector2.Zero, Color.White, BallSize / 2);
        Raw(on.GameObject, "Shine", new Vector2(18, 10), new Vector2(-8, 12), new Color(1, 1, 1, 0.45f), 5);
        var n = Txt(prefab, "Number", "", 22, new Vector2(BallSize, BallSize));
        n.OutlineWidth = 2;
        n.OutlineColor = new Color(0, 0, 0, 0.45f);
        prefab.SetActive(false);
        list.AddComponent<KenoBallListUICtrl>();
    }

    /// <summary>The cards' looks the cells copy: a selection ("SelectType") and a background ("NodeBackground") per card.</summary>
    static (GameObject selections, GameObject backgrounds) CardLooks(GameObject parent, int cards, float selectionRim)
    {
        // The two containers are looked up by name and their children by position:
        // GetNodeSelectSprite(2) returns the image of the third child. The children must therefore
        // stay in card order, with nothing else added between them.
        var sel = UIKit.Node(parent, "SelectType");
        var back = UIKit.Node(parent, "NodeBackground");
        for (int i = 0; i < cards; i++)
        {
            // These images serve as samples of colour, gradient and rim, so their size of 10 by 10
            // has no bearing on a cell. The count of cards must not exceed the length of CardHues
            // and CardBacks, or the index runs out of range.
            var s = Raw(sel, "Card" + i, new Vector2(10, 10), null, CardHues[i].WithAlpha(0.55f));
            s.RimColor = CardHues[i].Lighten(0.3f);
            s.RimWidth = selectionRim;
            var b = Raw(back, "Card" + i, new Vector2(10, 10), null, CardBacks[i].Lighten(0.08f));
            b.GradientBottom = CardBacks[i].Darken(0.12f);
            b.RimColor = CardBacks[i].Lighten(0.3f);
            b.RimWidth = 1;
        }
        return (sel, back);
    }

    /// <summary>
    /// Fills the store that ContentPrefabs_IC binds: two cell templates, the looks for four cards
    /// and the three card views. A node renamed here is no longer found there, and a card view that
    /// isn't found makes SwitchCardCountType return without a change.
    /// </summary>
    static void BuildPrefabs(GameObject area)
    {
        var store = UIKit.Node(area, "ContentPrefabs");
        store.Transform.Stretch();
        BuildCell(store, "BigNode", new Vector2(72, 54), 24, false);
        BuildCell(store, "SmallNode", new Vector2(36, 26), 15, false);
        CardLooks(store, 4, 2);
        BuildOneCard(store);
        BuildFourCards(store);
        BuildMultipCards(store);
        // Deactivating the store hides the templates below it in one go. The copies are not
        // affected by this, since they are placed under CardsContent, outside the store.
        store.SetActive(false);
    }

    /// <summary>
    /// Builds one number cell with the parts KenoNode_IC binds. A height above 40 selects the
    /// heavier style: the 54 high cell gets corner radius 8 and a drawn rim of 3, the 26 high cell
    /// 5 and 2. With multip set, the cell also gets a second selection image and a text for the
    /// card's letter.
    /// </summary>
    static GameObject BuildCell(GameObject parent, string name, Vector2 size, int font, bool multip)
    {
        var cell = UIKit.Node(parent, name, size);
        // The cell's own image is fully transparent and covers its whole area, there to receive
        // the pointer. The background and the selection images have RaycastTarget off so that they
        // don't take the hit in its place.
        var hit = cell.AddComponent<Image>();
        hit.Color = Color.Clear;
        var bgImg = UIKit.Img(cell, "Background", Vector2.Zero, color: CellTop);
        bgImg.Transform.Stretch();
        bgImg.GradientBottom = CellBottom;
        bgImg.CornerRadius = size.Y > 40 ? 8 : 5;
        bgImg.RimColor = CellRim;
        bgImg.RimWidth = 1;
        bgImg.RaycastTarget = false;
        var drawn = UIKit.Img(cell, "Selectd", Vector2.Zero, color: Palette.Gold.WithAlpha(0.42f));
        drawn.Transform.Stretch();
        drawn.CornerRadius = bgImg.CornerRadius;
        drawn.RimColor = Palette.Gold;
        drawn.RimWidth = size.Y > 40 ? 3 : 2;
        drawn.RaycastTarget = false;
        if (multip)
        {
            var many = UIKit.Img(cell, "MultipSelectd", Vector2.Zero, color: Palette.Gold.WithAlpha(0.42f));
            many.Transform.Stretch();
            many.CornerRadius = 8;
            many.RimColor = Palette.Gold;
            many.RimWidth = 4;
            many.RaycastTarget = false;
        }
        // Diameter of the round mark behind the number: the cell's height less 8 for a big cell
        // and less 4 for a small one, which gives 46 from 54 and 22 from 26. Half of it as the
        // corner radius makes a circle.
        float d = size.Y - (size.Y > 40 ? 8 : 4);
        var tip = Raw(cell, "Tip", new Vector2(d, d), null, Palette.Diamond, d / 2);
        tip.GradientBottom = Palette.Diamond.Darken(0.2f);
        tip.RimColor = Color.White;
        tip.RimWidth = size.Y > 40 ? 2 : 1;
        // Created after the background, the drawn sign and the tip, so the number stays readable
        // whichever of them is shown.
        var number = Txt(cell, "Number", "", font, size);
        number.Transform.Stretch();
        number.ShadowColor = new Color(0, 0, 0, 0.5f);
        number.ShadowOffset = new Vector2(0, -1);
        if (multip)
        {
            // The shown card's letter, in the number's place on a marked cell.
            var index = Txt(cell, "Index", "", font, size);
            index.Transform.Stretch();
            index.ShadowColor = number.ShadowColor;
            index.ShadowOffset = number.ShadowOffset;
            index.GameObject.SetActive(false);
        }
        // A new cell starts unmarked and undrawn. These two signs are switched on later through
        // the references that InitNodeAction takes from the binding.
        tip.GameObject.SetActive(false);
        drawn.GameObject.SetActive(false);
        return cell;
    }

    /// <summary>A group of grids in a container "Grids": each child a grid rectangle with a faint frame.</summary>
    static GameObject Grids(GameObject parent, string name, IEnumerable<(Vector2 pos, Vector2 size, Color frame)> grids)
    {
        // Names the children Grid0, Grid1 and so on in the order the sequence yields them, so the
        // order in which a caller lists its rectangles decides which grid is which.
        var c = UIKit.Node(parent, name);
        c.Transform.Stretch();
        int i = 0;
        foreach (var (pos, size, frame) in grids)
        {
            var g = UIKit.Node(c, "Grid" + i++, size, pos);
            var img = g.AddComponent<Image>();
            img.Color = frame;
            img.CornerRadius = 10;
        }
        return c;
    }

    /// <summary>
    /// Splits a height into two equal halves, one above the other, with 14 units between them; top
    /// is the upper edge. With top 207 and height 414 each half is 200 high and the centres lie at
    /// 107 and -107, so the lower edge comes out at top minus height. The width leaves 5 units free
    /// on both sides.
    /// </summary>
    static IEnumerable<(Vector2, Vector2, Color)> BigBoard(float top, float height)
    {
        float gap = 14, h = (height - gap) / 2, w = CardsSize.X - 10;
        yield return (new Vector2(0, top - h / 2), new Vector2(w, h), new Color(0, 0, 0, 0.18f));
        yield return (new Vector2(0, top - h - gap - h / 2), new Vector2(w, h), new Color(0, 0, 0, 0.18f));
    }

    /// <summary>
    /// One card fills the whole card area, with 4 units free above and below the board.
    /// SwitchCardCountType looks for KenoOneCardUICtrl on the copy and destroys the copy again if
    /// the component is missing, so it has to sit on the view's root node.
    /// </summary>
    static void BuildOneCard(GameObject store)
    {
        var view = UIKit.Node(store, "OneCard", CardsSize);
        var grids = Grids(view, "Grids", BigBoard(CardsSize.Y / 2 - 4, CardsSize.Y - 8));
        view.AddComponent<KenoGridGroupCtrl>().GridsContaner = grids;
        view.AddComponent<KenoOneCardUICtrl>();
    }

    /// <summary>
    /// Holds two layouts for the same space below the button row: four small grids, one per card,
    /// and a child OneCard with the big two-part board. Each has its own KenoGridGroupCtrl pointing
    /// at its own container, while the card controller sits on the root, where SwitchCardCountType
    /// looks for it.
    /// </summary>
    static void BuildFourCards(GameObject store)
    {
        var view = UIKit.Node(store, "KenoFourCards", CardsSize);
        float rowTop = CardsSize.Y / 2 - 22;
        var sw = Btn(view, "SwitchButton", "ALL", new Vector2(110, 38), new Vector2(-CardsSize.X / 2 + 60, rowTop), Palette.Diamond.Darken(0.25f), 20);
        _ = sw;
        var buttons = UIKit.Node(view, "CardButtons", new Vector2(600, 40), new Vector2(70, rowTop));
        for (int i = 0; i < 4; i++)
        {
            // Four buttons of 132 at a step of 148, centred on -222, -74, 74 and 222, so 16 units
            // separate them. The node names count from 0, but NumberToLetter is given the card
            // number counted from 1.
            var b = UIKit.Button(buttons, "Card" + i, null, new Vector2(132, 38), new Vector2(-222 + i * 148, 0), CardBacks[i].Lighten(0.15f));
            var holder = UIKit.Node(b.GameObject, "Label", new Vector2(132, 38));
            var dot = Raw(holder, "Dot", new Vector2(18, 18), new Vector2(-40, 0), CardHues[i], 9);
            dot.RimColor = Color.White;
            dot.RimWidth = 1;
            Txt(holder, "Text", "CARD " + KenoDefine.NumberToLetter(i + 1), 20, new Vector2(90, 32), new Vector2(12, 0));
        }
        // The boards begin 28 below the centre of the button row and reach down to the view's
        // lower edge at -CardsSize.Y / 2, so the height is the distance between the two.
        float top = rowTop - 28, height = top + CardsSize.Y / 2;
        float gw = (CardsSize.X - 18) / 2, gh = (height - 14) / 2;
        var small = new List<(Vector2, Vector2, Color)>();
        for (int k = 0; k < 4; k++)
        {
            // Cards 0 and 1 form the upper row and 2 and 3 the lower one: k % 2 picks the column
            // and the integer division k / 2 the row. The columns are 10 apart and the rows 12,
            // which leaves 4 units free at the sides and 2 at the bottom.
            float x = (k % 2 == 0 ? -1 : 1) * (gw / 2 + 5), y = top - gh / 2 - (k / 2) * (gh + 12);
            small.Add((new Vector2(x, y), new Vector2(gw, gh), CardHues[k].WithAlpha(0.22f)));
        }
        var smallGrids = Grids(view, "Grids", small);
        view.AddComponent<KenoGridGroupCtrl>().GridsContaner = smallGrids;
        var one = UIKit.Node(view, "OneCard", CardsSize);
        one.Transform.Stretch();
        var bigGrids = Grids(one, "Grids", BigBoard(top, height));
        one.AddComponent<KenoGridGroupCtrl>().GridsContaner = bigGrids;
        view.AddComponent<KenoFourCardUICtrl>();
    }

    /// <summary>
    /// Shows one big board at a time with a row of narrow card buttons above it. This view carries
    /// its own card looks and its own cell template, because it needs five colours and the
    /// additional multip parts that the store's versions don't have.
    /// </summary>
    static void BuildMultipCards(GameObject store)
    {
        var view = UIKit.Node(store, "KenoMultipCards", CardsSize);
        float rowTop = CardsSize.Y / 2 - 22;
        var buttons = UIKit.Node(view, "Buttons", new Vector2(CardsSize.X, 44), new Vector2(0, rowTop));
        Btn(buttons, "SwitchButton", "ALL", new Vector2(76, 38), new Vector2(-CardsSize.X / 2 + 40, 0), Palette.Diamond.Darken(0.25f), 20);
        // A single hidden button serves as the pattern for the row; it lies beside CardButtons and
        // not in it, so it takes up no place in that row's layout.
        var prefab = UIKit.Button(buttons, "MultipButtonPrefab", null, new Vector2(32, 34), null, Palette.Diamond.Darken(0.1f));
        Txt(prefab.GameObject, "Text", "A", 16, new Vector2(30, 30), null, Ink);
        prefab.GameObject.SetActive(false);
        // Starts 12 units to the right of the ALL button and ends 6 before the view's right edge.
        // The layout group sets its children in line from the left with 2 units between them, so
        // buttons added here need no positions of their own.
        var row = UIKit.Node(buttons, "CardButtons", new Vector2(CardsSize.X - 96, 40), new Vector2(42, 0));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 2;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        float top = rowTop - 28, height = top + CardsSize.Y / 2;
        var one = UIKit.Node(view, "OneCard", CardsSize);
        one.Transform.Stretch();
        var grids = Grids(one, "Grids", BigBoard(top, height));
        one.AddComponent<KenoGridGroupCtrl>().GridsContaner = grids;
        var (sel, back) = CardLooks(view, CardHues.Length, 3);
        // The looks and the cell template are deactivated one by one, because here they are
        // children of a view that gets shown. The inactive store hides only the templates that
        // stay inside it.
        sel.SetActive(false);
        back.SetActive(false);
        var cell = BuildCell(view, "BigNode", new Vector2(72, 54), 24, true);
        cell.SetActive(false);
        view.AddComponent<KenoMultipCardsUICtrl>();
    }

    // ---- tool bar ----

    static void BuildTools(GameObject content)
    {
        var tools = UIKit.Node(content, "KenoToolsUI");
        tools.Transform.Stretch();

        // The order matters twice. BuildBottom finds the node Infos that BuildSide creates, so it
        // must run after it, and the denomination chooser, the tip box and the guide come last so
        // that they cover the rest of the tools.
        BuildJackpot(tools);
        BuildSide(tools);
        BuildBottom(tools);
        BuildBetSelect(tools);
        BuildTipBox(tools);
        BuildGuide(tools);
        tools.AddComponent<KenoToolsUICtrl>();
    }

    static void BuildJackpot(GameObject tools)
    {
        // The centre is 28 above the card area and the box 40 high, so its lower edge lies 8 above
        // the cards, exactly on the upper edge of the cards' frame. The box starts hidden.
        var jp = UIKit.Node(tools, "Jackpot", new Vector2(420, 40), new Vector2(CardsCentre.X, CardsCentre.Y + CardsSize.Y / 2 + 28));
        var img = jp.AddComponent<Image>();
        img.Color = Palette.Gold.Lighten(0.1f);
        img.GradientBottom = Palette.GoldEdge;
        img.CornerRadius = 14;
        img.RimColor = Palette.GoldEdge.Darken(0.3f);
        img.RimWidth = 2;
        img.Shadow = true;
        img.RaycastTarget = false;
        Txt(jp, "Caption", "JACKPOT", 20, new Vector2(130, 32), new Vector2(-130, 0), Palette.TextDark);
        Txt(jp, "JackpotCount", "$ 0", 26, new Vector2(260, 34), new Vector2(60, 0), Palette.TextDark);
        jp.SetActive(false);
    }

    /// <summary>
    /// Builds a two-column table, used for the paytable and for the hot and cold numbers. The
    /// captions take the upper 30 units and the rows follow below: 11 rows of 30 fill a panel of
    /// 360 exactly, 10 rows of 32 leave 10 free.
    /// </summary>
    static GameObject PanelNode(GameObject parent, string name, string left, string right, int rows, float rowH, Vector2 size, Vector2 pos)
    {
        var p = UIKit.Node(parent, name, size, pos);
        float top = size.Y / 2;
        Txt(p, "Header", "", 16, new Vector2(10, 10)).GameObject.SetActive(false);
        Txt(p, "HitsCaption", left, 16, new Vector2(130, 24), new Vector2(-70, top - 14), Palette.Diamond);
        Txt(p, "WinCaption", right, 16, new Vector2(130, 24), new Vector2(70, top - 14), Palette.Diamond);
        // The highlight is one row high and is created before the list, so it lies behind the
        // texts of the row it is moved to. It starts hidden in the panel's centre, which is not
        // tied to a row.
        var hl = Raw(p, "HeightLight", new Vector2(size.X - 8, rowH), Vector2.Zero, Palette.Diamond.WithAlpha(0.25f), 8);
        hl.RimColor = Palette.Diamond;
        hl.RimWidth = 2;
        hl.GameObject.SetActive(false);
        var list = UIKit.Node(p, "PayOutList", new Vector2(size.X, rows * rowH), new Vector2(0, top - 30 - rows * rowH / 2));
        for (int i = 0; i < rows; i++)
        {
            // Row 0 is at the top. Positions count from the list's centre, so with 11 rows of 30
            // the first row is at 150 and the last at -150.
            var row = UIKit.Node(list, "Row" + i, new Vector2(size.X - 8, rowH), new Vector2(0, rows * rowH / 2 - rowH / 2 - i * rowH));
            if (i % 2 == 0) Raw(row, "Stripe", new Vector2(size.X - 8, rowH), Vector2.Zero, new Color(1, 1, 1, 0.05f), 6);
            Txt(row, "Hits", "", 20, new Vector2(120, rowH), new Vector2(-70, 0));
            Txt(row, "Win", "", 20, new Vector2(130, rowH), new Vector2(70, 0), Palette.Gold);
        }
        return p;
    }

    /// <summary>
    /// Builds the table of the cards in play. The heads and the row texts take their x from the
    /// same array xs, which keeps the columns in line. With 20 rows of 16.5 in a panel of 390 the
    /// list ends at -165, right where the PlayCount line begins, so there is no room for another
    /// row.
    /// </summary>
    static GameObject SummaryPanel(GameObject parent, string name, int rows, float rowH, int font, Vector2 size, Vector2 pos)
    {
        var p = UIKit.Node(parent, name, size, pos);
        float top = size.Y / 2;
        string[] heads = { "CARD", "MARKS", "HITS", "WIN" };
        float[] xs = { -100, -22, 42, 104 };
        for (int i = 0; i < 4; i++) Txt(p, "Head" + i, heads[i], 16, new Vector2(76, 24), new Vector2(xs[i], top - 14), Palette.Diamond);
        // The heads of a second column, for more cards than one column holds.
        for (int i = 0; i < 4; i++) Txt(p, "Head" + (4 + i), heads[i], 16, new Vector2(76, 24), new Vector2(xs[i], top - 14), Palette.Diamond).GameObject.SetActive(false);
        var infos = UIKit.Node(p, "CardInfos", new Vector2(size.X, rows * rowH), new Vector2(0, top - 30 - rows * rowH / 2));
        for (int i = 0; i < rows; i++)
        {
            var row = UIKit.Node(infos, "Row" + i, new Vector2(size.X - 8, rowH), new Vector2(0, rows * rowH / 2 - rowH / 2 - i * rowH));
            if (i % 2 == 0) Raw(row, "Stripe", new Vector2(size.X - 8, rowH), Vector2.Zero, new Color(1, 1, 1, 0.05f), 5);
            Txt(row, "CardName", "", font, new Vector2(84, rowH), new Vector2(xs[0], 0), Color.White, true);
            Txt(row, "MarkCount", "", font, new Vector2(70, rowH), new Vector2(xs[1], 0), Color.White, false);
            Txt(row, "HitCout", "", font, new Vector2(50, rowH), new Vector2(xs[2], 0), Color.White, false);
            Txt(row, "WinCount", "", font, new Vector2(80, rowH), new Vector2(xs[3], 0), Palette.Gold, true);
        }
        var play = UIKit.Node(p, "PlayCount", new Vector2(size.X, 30), new Vector2(0, -top + 16));
        Txt(play, "Caption", "CARDS IN PLAY", 16, new Vector2(160, 28), new Vector2(-40, 0), Palette.Diamond);
        Txt(play, "PlayCardCount", "0", 20, new Vector2(60, 28), new Vector2(80, 0), Palette.Gold);
        return p;
    }

    static void BuildSide(GameObject tools)
    {
        var frame = UIKit.Panel(tools, "SideFrame", SideSize, SideCentre);
        frame.GetComponent<Image>()!.RaycastTarget = false;
        // The five information panels share this place and lie on top of each other, so just one
        // should be active at a time; the paytable is the one shown at the start. The two card
        // summaries are 30 taller and 30 higher, which raises their upper edge by 45 and their
        // lower edge by 15.
        Vector2 panelSize = new(284, 360), panelPos = SideCentre + new Vector2(0, 36);
        PanelNode(tools, "PayOut", "HITS", "WIN", 11, 30, panelSize, panelPos);
        PanelNode(tools, "HotColdPart", "HOT", "COLD", 10, 32, panelSize, panelPos).SetActive(false);
        SummaryPanel(tools, "FourSwitch", 4, 48, 18, panelSize + new Vector2(0, 30), panelPos + new Vector2(0, 30)).SetActive(false);
        SummaryPanel(tools, "MultipSwitch", 20, 16.5f, 14, panelSize + new Vector2(0, 30), panelPos + new Vector2(0, 30)).SetActive(false);
        var tip = UIKit.Node(tools, "BounsTip", panelSize, panelPos);
        Txt(tip, "Title", "BONUS", 44, new Vector2(260, 60), new Vector2(0, 80), Palette.Gold);
        var body = Txt(tip, "Text", "Catch the last ball of a winning draw on your card to play 12 free games with double winnings.", 20, new Vector2(250, 150), new Vector2(0, -30), Color.White, false);
        body.Wrap = true;
        Txt(tip, "Hint", "Pick 2 or more numbers to see the paytable.", 16, new Vector2(250, 50), new Vector2(0, -150), Palette.Diamond, false).Wrap = true;
        tip.SetActive(false);

        var infos = UIKit.Node(tools, "Infos");
        infos.Transform.Stretch();
        var counters = UIKit.Node(infos, "Counters", new Vector2(284, 40), SideCentre + new Vector2(0, SideSize.Y / 2 - 28));
        Raw(counters, "Back", new Vector2(284, 40), Vector2.Zero, new Color(0, 0, 0, 0.25f), 12);
        Txt(counters, "MarkCaption", "MARKED", 16, new Vector2(80, 30), new Vector2(-100, 0), Palette.Diamond);
        Txt(counters, "HitCaption", "HITS", 16, new Vector2(60, 30), new Vector2(34, 0), Palette.Diamond);
        // The two values are children of Infos, not of Counters, so they don't move with their
        // captions. Their offsets are matched by hand: MARKED ends at -60 from the side panel's
        // centre and its value's box begins at -61.
        Txt(infos, "MarketCount", "0", 24, new Vector2(50, 34), SideCentre + new Vector2(-36, SideSize.Y / 2 - 28), Color.White);
        Txt(infos, "HitCount", "0", 24, new Vector2(50, 34), SideCentre + new Vector2(88, SideSize.Y / 2 - 28), Palette.Gold);

        var buttons = UIKit.Node(tools, "Buttons");
        buttons.Transform.Stretch();
        // The two captions lie on top of each other and stand for the button's two states. It
        // starts with On shown, so it reads "4 CARDS".
        var swap = UIKit.Button(buttons, "CardCountSwap", null, new Vector2(136, 40), SideCentre + new Vector2(-72, -SideSize.Y / 2 + 92), Palette.Diamond.Darken(0.3f));
        var swapOn = Txt(swap.GameObject, "On", "4 CARDS", 18, new Vector2(130, 34));
        var swapOff = Txt(swap.GameObject, "Off", "1 CARD", 18, new Vector2(130, 34));
        _ = swapOn;
        swapOff.GameObject.SetActive(false);
        Btn(buttons, "HotCold", "HOT/COLD", new Vector2(136, 40), SideCentre + new Vector2(72, -SideSize.Y / 2 + 92), Palette.Diamond.Darken(0.3f), 18);
        var types = UIKit.Node(buttons, "GameType", new Vector2(284, 40), SideCentre + new Vector2(0, -SideSize.Y / 2 + 40));
        string[] names = { "LUCKY", "NORMAL", "CASINO" };
        for (int i = 0; i < 3; i++) Btn(types, names[i], names[i], new Vector2(90, 36), new Vector2(-94 + i * 94, 0), Color.FromHex("#5B3FB0"), 16);
        BuildBottomButtons(buttons);
    }

    const float BottomButtonsY = 56.8f, BottomRowLeft = -110, BottomRowRight = 643, BottomGap = 8;

    /// <summary>
    /// The buttons from left to right; the first string is the node name, the second the label.
    /// Widths and gaps add up to 620, which puts the start button's left edge at 510 and leaves 133
    /// up to BottomRowRight. Widening or adding a button takes that space from the start button.
    /// </summary>
    static readonly (string name, string label, float w, Color c)[] BottomRow =
    {
        ("Lobby", "LEVELS", 80, Color.FromHex("#5B3FB0")),
        ("BetCount", "", 112, Palette.Diamond.Darken(0.3f)),
        ("MinBet", "BET 1", 100, Palette.Diamond.Darken(0.3f)),
        ("MaxBet", "MAX BET", 88, Palette.Diamond.Darken(0.3f)),
        ("Erase", "ERASE", 88, Color.FromHex("#5B3FB0")),
        ("Quikpick", "QUICK PICK", 104, Color.FromHex("#5B3FB0")),
    };

    /// <summary>The start button's left edge in the bottom row, after the other buttons.</summary>
    static float StartLeft => BottomRowLeft + BottomRow.Sum(b => b.w + BottomGap);

    /// <summary>The start button's centre on the screen (from the screen's centre), where the guide points once a number is marked.</summary>
    static Vector2 StartCentre => new((StartLeft + BottomRowRight) / 2, -Canvas.ReferenceSize.Y / 2 + BottomButtonsY);

    /// <summary>
    /// Places the row from left to right with a running x and gives the start button what remains.
    /// The loop must advance x just as StartLeft sums the widths, since the guide gets its target
    /// from that sum and not from the button.
    /// </summary>
    static void BuildBottomButtons(GameObject buttons)
    {
        var bottom = UIKit.Node(buttons, "BottomButtons");
        Anchor(bottom, new Vector2(0.5f, 0), new Vector2(0, BottomButtonsY), new Vector2(1334, 90));
        float x = BottomRowLeft;
        foreach (var (name, label, w, c) in BottomRow)
        {
            var b = Btn(bottom, name, label, new Vector2(w, 72), new Vector2(x + w / 2, 0), c, 18);
            // The denomination button shows a caption and a value instead of one label, so the
            // Text node it was created with is switched off. The new texts have other names, and
            // the lookup of Text has to find a node or the build fails here.
            if (name == "BetCount")
            {
                b.GameObject.Find("Text")!.SetActive(false);
                Txt(b.GameObject, "Caption", "DENOM", 14, new Vector2(100, 20), new Vector2(0, 18), Palette.Diamond.Lighten(0.5f));
                Txt(b.GameObject, "BetCountText", "$0.01", 22, new Vector2(104, 30), new Vector2(0, -8));
            }
            x += w + BottomGap;
        }
        var startW = BottomRowRight - x;
        var start = UIKit.Node(bottom, "StartAndStop", new Vector2(startW, 76), new Vector2(x + startW / 2, 0));
        var startImg = start.AddComponent<Image>();
        startImg.AsButton(Palette.Gold, Palette.GoldEdge, 14);
        var hold = start.AddComponent<HoldEventListener>();
        hold.TargetGraphic = startImg;
        // The start button shows one of two texts, START or STOP AUTO. The hint is a child of On,
        // so it disappears together with it when the button changes to Off.
        var on = Txt(start, "On", "START", 30, new Vector2(startW - 8, 40), new Vector2(0, 8), Palette.TextDark);
        Txt(on.GameObject, "Hint", "hold for auto", 14, new Vector2(startW - 8, 18), new Vector2(0, -30), Palette.TextDark.WithAlpha(0.7f), false);
        var stop = Txt(start, "Off", "STOP AUTO", 24, new Vector2(startW - 28, 60), null, Palette.TextDark); // clear of the button's edges
        stop.BestFit = true;
        stop.MinFontSize = 16;
        stop.GameObject.SetActive(false);

        // Lies at the right end of the credit box, although it belongs to the buttons. Infos is
        // created before Buttons, so the box is drawn first and the plus stays visible on top of
        // it.
        var addBtn = UIKit.Button(bottom, "Add", null, new Vector2(36, 36), new Vector2(-458, 0), Palette.Positive);
        Txt(addBtn.GameObject, "Text", "+", 28, new Vector2(36, 36), new Vector2(0, 2));
    }

    /// <summary>
    /// Builds a box, its caption and its value as siblings in the parent. A value moved by
    /// valueOffset loses twice that amount in width, so it keeps 6 units from the box's edge: for
    /// the credit, 220 - 12 - 32 gives 176 around -550, which starts at -638 in a box that starts
    /// at -644.
    /// </summary>
    static void InfoBox(GameObject parent, string name, string caption, Vector2 size, float x, string valueName, Color valueColor, float valueOffset = 0)
    {
        var box = Raw(parent, name + "Box", size, new Vector2(x, 0), new Color(0, 0, 0, 0.3f), 12);
        box.RimColor = Palette.PanelRim;
        box.RimWidth = 2;
        Txt(parent, name + "Caption", caption, 14, new Vector2(size.X, 18), new Vector2(x, 22), Palette.Diamond);
        Txt(parent, valueName, "0", 28, new Vector2(size.X - 12 - Math.Abs(valueOffset) * 2, 36), new Vector2(x + valueOffset, -8), valueColor);
    }

    static void BuildBottom(GameObject tools)
    {
        var infos = tools.Find("Infos")!;
        var bottomInfos = UIKit.Node(infos, "BottomInfos");
        Anchor(bottomInfos, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(1334, 80));
        InfoBox(bottomInfos, "Credit", "CREDIT", new Vector2(220, 72), -534, "Credit", Color.White, -16);
        InfoBox(bottomInfos, "Bet", "BET", new Vector2(76, 72), -376, "BetLevel", Color.White);
        InfoBox(bottomInfos, "Win", "WIN", new Vector2(184, 72), -236, "WinCount", Palette.Gold);

        var bonus = UIKit.Node(tools, "BounsInfos");
        // Anchored to the lower edge of the screen but 100 below it, and 80 high, so the strip
        // begins out of sight and has to be moved up to be seen. It is not a child of Infos, so
        // the two strips can be moved independently.
        Anchor(bonus, new Vector2(0.5f, 0), new Vector2(0, -100), new Vector2(1334, 80));
        InfoBox(bonus, "Free", "FREE GAMES LEFT", new Vector2(200, 72), -544, "FreeLeft", Palette.Diamond);
        InfoBox(bonus, "Win", "BONUS WINNINGS", new Vector2(250, 72), -312, "Winings", Palette.Gold);
    }

    static void BuildBetSelect(GameObject tools)
    {
        var root = UIKit.ScreenRoot(tools, "BetSelect");
        var content = UIKit.Panel(root, "Content", new Vector2(620, 420));
        Txt(content, "Title", "DENOMINATION", 30, new Vector2(400, 44), new Vector2(0, 170), Palette.Diamond);
        var list = UIKit.Node(content, "BetSelectList", new Vector2(580, 260), new Vector2(0, 10));
        // The grid places the buttons itself, four to a row: 4 * 134 + 3 * 8 is 560 of the 580
        // available. Four rows take 248 of the 260 in height, so the list has room for 16
        // denominations.
        var grid = list.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(134, 56);
        grid.Spacing = new Vector2(8, 8);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        var item = UIKit.Button(list, "Bet0", null, new Vector2(134, 56), null, Palette.Diamond.Darken(0.3f));
        // On and Off are overlays within the button's edge, and the text is created after them so
        // that it stays on top. Off is a dark, nearly opaque layer and starts hidden.
        var on = Raw(item.GameObject, "On", new Vector2(128, 50), Vector2.Zero, Palette.Diamond.WithAlpha(0.18f), 10);
        _ = on;
        var off = Raw(item.GameObject, "Off", new Vector2(128, 50), Vector2.Zero, new Color(0.3f, 0.3f, 0.35f, 0.85f), 10);
        off.GameObject.SetActive(false);
        Txt(item.GameObject, "Text", "$0.01", 24, new Vector2(126, 40));
        Btn(content, "GetMore", "GET MORE", new Vector2(220, 56), new Vector2(0, -170), Palette.Positive, 24);
        UIKit.CloseButton(content, "Close", new Vector2(290, 190));
        root.SetActive(false);
    }

    /// <summary>
    /// Title and text are blank here and have to be filled in before the box is shown. The tip
    /// wraps within 480 units, as its length depends on the message.
    /// </summary>
    static void BuildTipBox(GameObject tools)
    {
        var root = UIKit.ScreenRoot(tools, "TipBox");
        var content = UIKit.DialogContent(root, new Vector2(540, 280));
        var back = UIKit.Node(content, "Background", new Vector2(540, 60), new Vector2(0, 110));
        Raw(back, "Band", new Vector2(520, 52), Vector2.Zero, Palette.Diamond.Darken(0.35f), 14);
        Txt(back, "Title", "", 30, new Vector2(500, 48), null, Color.White);
        var tip = Txt(content, "Tip", "", 24, new Vector2(480, 110), new Vector2(0, 10), Color.White, false);
        tip.Wrap = true;
        Btn(content, "Ok", "OK", new Vector2(180, 60), new Vector2(0, -96), Palette.Positive, 28);
        root.SetActive(false);
    }

    static void BuildGuide(GameObject tools)
    {
        var root = UIKit.Node(tools, "TourguideUI");
        root.Transform.Stretch();
        // PickPos and StartPos draw nothing; they mark the spots for the hand. The root is
        // stretched over the screen, so positions count from the screen's centre, the same origin
        // that CardsCentre and StartCentre use.
        UIKit.Node(root, "PickPos", new Vector2(4, 4), CardsCentre + new Vector2(40, 40));
        UIKit.Node(root, "StartPos", new Vector2(4, 4), StartCentre);
        var hand = UIKit.Node(root, "Hand", new Vector2(60, 60));
        // The ring has a transparent fill and shows only its rim, so what the hand points at can
        // be seen through it.
        var ring = Raw(hand, "Ring", new Vector2(60, 60), Vector2.Zero, Color.Clear, 30);
        ring.RimColor = Palette.Diamond;
        ring.RimWidth = 4;
        var finger = Raw(hand, "Finger", new Vector2(16, 36), new Vector2(12, -26), Color.White, 8);
        finger.Transform.LocalRotation = 25;
        var label = Txt(hand, "Text", "TAP", 16, new Vector2(60, 20), new Vector2(0, 42), Palette.Diamond);
        _ = label;
        root.SetActive(false);
    }
}
