/*
 * Builds the bingo card's object tree in code: frame, captions, bonus cover, strip of calls,
 * planes and scratch masks. The call item, plane and cell are left inactive as templates, which
 * LotteryContentPlay3UICtrl and its plane views clone into CallNumbers, PlaneContaner and Grid.
 * Node names and nesting are a contract with the paths in the FindObjs methods. Later siblings are
 * drawn over earlier ones, so masks come after what they hide.
 */
using System.Numerics;
using BingoHall.Game.UI;
using static BingoHall.Game.Games.Lottery.LotteryTemplates;
using BingoHall.Engine.Core;
using BingoHall.Engine.Resources;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Lottery;

/// <summary>The bingo card "Prefabs/Lottery/LotteryContentPlay3": a strip of called numbers, a bonus cover and the small
/// bingo cards, each under its own scratch cover.</summary>
public static class LotteryContentPlay3Template
{
    /// <summary>
    /// Strip and NumberMask both take their place from these values, so they move together.
    /// </summary>
    static readonly Vector2 CallStripSize = new(1050, 70), CallStripCentre = new(0, 128);
    /// <summary>
    /// Four planes get 880 / 4 = 220 units apiece, which leaves 8 between planes 212 wide.
    /// </summary>
    static readonly Vector2 PlanesSize = new(880, 250), PlanesCentre = new(-100, -110);
    static readonly Vector2 CoverSize = new(160, 190), CoverCentre = new(450, -110);
    /// <summary>
    /// Five columns give a pitch of 40, so 38-unit cells stand 2 apart. Grid and PlaneMask share
    /// this size and centre, which keeps the mask aligned with the cells.
    /// </summary>
    static readonly Vector2 PlaneCells = new(200, 200);

    [UITemplate("Prefabs/Lottery/LotteryContentPlay3")]
    static GameObject BuildPlay3(GameObject parent)
    {
        var (root, content, bg) = CardFrame(parent, 3, "LotteryContentPlay3");
        Text(bg.GameObject, "Rule", "Scratch the calls, then your cards \u00b7 a line pays 1 bet, the corners 3, both diagonals 4", 18, new Vector2(1000, 24), new Vector2(0, 201), Color.White.WithAlpha(0.85f), false);
        Caption(bg.GameObject, "CALLED NUMBERS", new Vector2(0, 176));
        var grid = Rounded(bg.GameObject, "NumberGrid", CallStripSize + new Vector2(12, 12), CallStripCentre, new Color(0.05f, 0.02f, 0.12f, 0.45f), new Color(0.05f, 0.02f, 0.12f, 0.6f), 14);
        _ = grid;
        Caption(bg.GameObject, "BONUS", new Vector2(CoverCentre.X, 36), 160);
        var bounsBack = Rounded(bg.GameObject, "BounsBack", CoverSize + new Vector2(12, 12), CoverCentre, new Color(0.05f, 0.02f, 0.12f, 0.45f), new Color(0.05f, 0.02f, 0.12f, 0.6f), 14);
        _ = bounsBack;

        // The bonus cover.
        var cover = BuildYouNumberItem(content, "SpecilCover", CoverSize - new Vector2(14, 14), false, bonus: true);
        cover.Transform.AnchoredPosition = CoverCentre;

        // Call item template and strip.
        var call = UIKit.Node(content, "CallNumberItem", new Vector2(46, 60));
        var ball = call.AddComponent<Image>();
        ball.Color = Palette.Cream;
        ball.GradientBottom = Color.FromHex("#EEDDB8");
        ball.CornerRadius = 10;
        ball.RaycastTarget = false;
        Text(call, "Number", "", 22, new Vector2(44, 30), new Vector2(0, 6), Ink);
        var words = Text(call, "NumberEnglish", "", 14, new Vector2(44, 16), new Vector2(0, -18), Ink.WithAlpha(0.7f), false);
        // CreateCardRewards still fills in the words, but the clear colour keeps them from
        // showing.
        words.Color = Color.Clear;
        var callTip = UIKit.Img(call, "TipWin", new Vector2(50, 64), Vector2.Zero, Palette.Daub);
        callTip.CornerRadius = 12;
        callTip.RimColor = Color.White;
        callTip.RimWidth = 2;
        callTip.RaycastTarget = false;
        callTip.GameObject.SetAsFirstSibling(); // under the number, which stays readable
        callTip.GameObject.SetActive(false);
        call.SetActive(false);
        // Twenty narrower than its mask, so 10 units stay free at both ends; 21 calls get 1030 /
        // 21, about 49 units each, for items 46 wide.
        UIKit.Node(content, "CallNumbers", CallStripSize - new Vector2(20, 0), CallStripCentre);

        // Planes.
        var planes = UIKit.Node(content, "Planes");
        planes.Transform.Stretch();
        var plane = UIKit.Node(planes, "LotteryPlay3PlanePrefab", new Vector2(212, 246));
        Rounded(plane, "PlaneBackground", new Vector2(212, 246), Vector2.Zero, Color.FromHex("#5A37A6"), Color.FromHex("#3B2078"), 14, Palette.PanelRim, 2, true);
        var tab = Rounded(plane, "CardTab", new Vector2(96, 26), new Vector2(0, 134), Color.FromHex("#5A37A6"), Color.FromHex("#4A2B90"), 10, Palette.PanelRim, 2);
        _ = tab;
        Text(plane, "CardIndex", "CARD1", 16, new Vector2(90, 22), new Vector2(0, 135), Palette.Gold);
        string letters = "BINGO";
        // Letters stand at x = -80, -40, 0, 40 and 80, the column centres that
        // LotteryBingoPlaneCtrl.Init computes for a 200-unit grid; a change to PlaneCells has to
        // be followed here.
        for (int i = 0; i < 5; i++)
            Text(plane, "Letter" + letters[i], letters[i].ToString(), 22, new Vector2(40, 28), new Vector2(-80 + 40 * i, 104), Palette.Gold);
        UIKit.Node(plane, "Grid", PlaneCells, new Vector2(0, -16));
        BuildMask(plane, "PlaneMask", PlaneCells, new Vector2(0, -16), 8);
        // Put on the template so that its clones bring their controller along.
        plane.AddComponent<LotteryBingoPlaneCtrl>();
        plane.SetActive(false);

        var node = UIKit.Node(planes, "BingoNode", new Vector2(38, 38));
        var cellImg = node.AddComponent<Image>();
        cellImg.Color = Palette.Cream;
        cellImg.CornerRadius = 7;
        cellImg.RaycastTarget = false;
        var tipCall = UIKit.Img(node, "TipCall", new Vector2(34, 34), Vector2.Zero, Palette.Daub);
        tipCall.CornerRadius = 17;
        tipCall.RaycastTarget = false;
        tipCall.GameObject.SetActive(false);
        Text(node, "Number", "", 20, new Vector2(38, 30), Vector2.Zero, Ink);
        var free = UIKit.Img(node, "FreeIcon", new Vector2(30, 30), Vector2.Zero, sprite: ProceduralSprites.Star(48, Palette.Gold, "LotteryFree"));
        free.RaycastTarget = false;
        free.GameObject.SetActive(false);
        // Drawn above the number, which stays readable through the faint fill; the rim carries the
        // highlight.
        var tipWin = UIKit.Img(node, "TipWin", new Vector2(40, 40), Vector2.Zero, Palette.Gold.WithAlpha(0.15f));
        tipWin.CornerRadius = 8;
        tipWin.RimColor = Palette.Gold;
        tipWin.RimWidth = 3;
        tipWin.RaycastTarget = false;
        tipWin.GameObject.SetActive(false);
        node.SetActive(false);
        UIKit.Node(planes, "PlaneContaner", PlanesSize, PlanesCentre);

        var masks = UIKit.Node(content, "BurshMasks");
        masks.Transform.Stretch();
        BuildMask(masks, "NumberMask", CallStripSize, CallStripCentre, 12);
        BuildMask(masks, "BounsMask", CoverSize, CoverCentre, 12);
        content.AddComponent<BurshHandleCtrl>();
        // Comes last because the controller's Awake looks up the masks by path and the stroke
        // handler on content, so both have to exist by then.
        root.AddComponent<LotteryContentPlay3UICtrl>();
        return root;
    }
}
