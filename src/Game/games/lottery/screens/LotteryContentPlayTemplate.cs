/*
 * Builds the object trees for three number-match scratch cards, which differ in layout, cell sizes
 * and controller. Three small entry points pass their mode number to one shared builder, which
 * makes the frame, captions, hidden cell templates, number containers and scratch mask, and adds
 * the mode's controller to the root last. Winning numbers come from a ball builder that fits its
 * texts to the circle. The trees hold no card data: number texts start empty, and only mode 1
 * places its winning balls here.
 */
using System.Numerics;
using BingoHall.Game.UI;
using static BingoHall.Game.Games.Lottery.LotteryTemplates;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Lottery;

/// <summary>The number-match cards "Prefabs/Lottery/LotteryContentPlay1", "…Play2" and "…Play4": winning numbers, your
/// numbers and a bonus row under one scratch cover.</summary>
public static class LotteryContentPlayTemplate
{
    [UITemplate("Prefabs/Lottery/LotteryContentPlay1")]
    static GameObject BuildPlay1(GameObject parent) => BuildMatchCard(parent, 1);

    [UITemplate("Prefabs/Lottery/LotteryContentPlay2")]
    static GameObject BuildPlay2(GameObject parent) => BuildMatchCard(parent, 2);

    [UITemplate("Prefabs/Lottery/LotteryContentPlay4")]
    static GameObject BuildPlay4(GameObject parent) => BuildMatchCard(parent, 4);

    /// <summary>
    /// Builds a card for modes 1, 2 and 4. Both layout switches and the controller switch send any
    /// other value down the mode 4 branch, while the root's name and the mode == 4 test use the raw
    /// value, so a new mode needs a case in each switch.
    /// </summary>
    static GameObject BuildMatchCard(GameObject parent, int mode)
    {
        var (root, content, bg) = CardFrame(parent, mode, "LotteryContentPlay" + mode);
        // The panel is 12 units larger than the scratch field on each axis, so a 6-unit border
        // stays visible around the mask, which has exactly the field's size.
        var grid = Rounded(bg.GameObject, "NumberGrid", FieldSize + new Vector2(12, 12), FieldCentre, new Color(0.05f, 0.02f, 0.12f, 0.45f), new Color(0.05f, 0.02f, 0.12f, 0.6f), 16);
        grid.Transform.SetParent(bg.Transform);
        Vector2 cell, winCell;
        // The first switch must run before the templates are built because it picks their sizes;
        // the containers are placed in a second switch afterwards.
        switch (mode)
        {
            case 1:
                Text(bg.GameObject, "Rule", "Match a winning number to win its prize \u00b7 a \u00d72 doubles it", 18, new Vector2(900, 24), new Vector2(0, 201), Color.White.WithAlpha(0.85f), false);
                Caption(bg.GameObject, "WINNING NUMBERS", new Vector2(-380, 176), 320);
                Caption(bg.GameObject, "YOUR NUMBERS", new Vector2(160, 176), 600);
                cell = new Vector2(124, 170);
                winCell = new Vector2(136, 136);
                break;
            case 2:
                Text(bg.GameObject, "Rule", "Match any of 5 numbers \u00b7 find the bonus icon", 18, new Vector2(900, 24), new Vector2(0, 201), Color.White.WithAlpha(0.85f), false);
                Caption(bg.GameObject, "WINNING NUMBERS", new Vector2(-170, 176), 500);
                Caption(bg.GameObject, "BONUS", new Vector2(360, 176), 120);
                // The bonus text starts empty and its icon clear, so neither shows anything until
                // it is filled at run time.
                var tip = Text(bg.GameObject, "BounsTipReward", "", 16, new Vector2(120, 22), new Vector2(470, 176), Palette.Gold);
                tip.Alignment = TextAnchor.MiddleLeft;
                var icon = UIKit.Img(bg.GameObject, "BounsIndexIcon", new Vector2(40, 40), new Vector2(430, 176), Color.Clear);
                icon.RaycastTarget = false;
                cell = new Vector2(116, 124);
                winCell = new Vector2(116, 116);
                break;
            default:
                Text(bg.GameObject, "Rule", "Match any of 10 numbers \u00b7 the lucky icon in the bonus row pays a jackpot", 18, new Vector2(900, 24), new Vector2(0, 201), Color.White.WithAlpha(0.85f), false);
                Caption(bg.GameObject, "WINNING NUMBERS \u00b7 YOUR NUMBERS \u00b7 BONUS", new Vector2(0, 176), 700);
                cell = new Vector2(98, 74);
                winCell = new Vector2(80, 64);
                break;
        }

        // Both items are templates kept inactive under the content, so they never show as cells
        // themselves; a copy has to be activated after cloning, as mode 1 does below.
        var you = BuildYouNumberItem(content, "YouNumberItem", cell, mode == 4);
        you.SetActive(false);
        var win = BuildWinNumberItem(content, winCell);
        win.SetActive(false);

        var youNumbers = UIKit.Node(content, "YouNumbers");
        var winNumbers = UIKit.Node(content, "WinNumbers");
        switch (mode)
        {
            case 1:
                youNumbers.Transform.SizeDelta = new Vector2(700, 370);
                youNumbers.Transform.AnchoredPosition = new Vector2(160, -45);
                winNumbers.Transform.SizeDelta = new Vector2(320, 200);
                winNumbers.Transform.AnchoredPosition = new Vector2(-380, -45);
                // The two balls are 136 wide with centres at -76 and 76, which leaves a gap of 16
                // and keeps them inside the 320-wide container. Both clones keep the template's
                // name, so only their order tells left from right.
                for (int i = 0; i < 2; i++)
                {
                    var c = GameObject.Instantiate(win, winNumbers, keepName: true);
                    c.SetActive(true);
                    c.Transform.AnchoredPosition = new Vector2(i == 0 ? -76 : 76, 0);
                }
                // The winning side ends at x = -380 + 160 = -220 and the player's side starts at
                // 160 - 350 = -190, so the line at -202 falls in the gap between them.
                var divider = UIKit.Img(content, "Divider", new Vector2(4, 380), new Vector2(-202, -45), Palette.Gold.WithAlpha(0.8f));
                divider.RaycastTarget = false;
                break;
            case 2:
                winNumbers.Transform.SizeDelta = new Vector2(660, 116);
                winNumbers.Transform.AnchoredPosition = new Vector2(-170, 95);
                youNumbers.Transform.SizeDelta = new Vector2(1050, 270);
                youNumbers.Transform.AnchoredPosition = new Vector2(0, -110);
                var row0 = UIKit.Node(youNumbers, "Row0", new Vector2(900, 124), new Vector2(0, 68));
                var row1 = UIKit.Node(youNumbers, "Row1", new Vector2(1030, 124), new Vector2(0, -68));
                _ = row0; _ = row1;
                // Unlike the templates, this bonus cell is itself the one shown, so it stays
                // active. It spans x 300 to 500, clear of the winning row, which ends at 160.
                var cover = BuildYouNumberItem(content, "SpecilCover", new Vector2(200, 110), false, bonus: true);
                cover.Transform.AnchoredPosition = new Vector2(400, 95);
                break;
            default:
                winNumbers.Transform.SizeDelta = new Vector2(1000, 64);
                winNumbers.Transform.AnchoredPosition = new Vector2(0, 118);
                youNumbers.Transform.SizeDelta = new Vector2(1060, 240);
                youNumbers.Transform.AnchoredPosition = new Vector2(0, -36);
                var bounsItem = BuildYouNumberItem(content, "BounsItem", new Vector2(100, 58), true, bonus: true);
                bounsItem.SetActive(false);
                var gameBouns = UIKit.Node(content, "GameBouns", new Vector2(1060, 58), new Vector2(0, -212));
                _ = gameBouns;
                break;
        }

        var mask = BuildMask(content, "NumberMask", FieldSize, FieldCentre, 16);
        // The play screen searches the card for this component to switch scratching off until the
        // first card is dealt.
        mask.AddComponent<BurshHandleCtrl>();
        GameObject ctrl = root;
        // The controller goes on after the whole tree exists, so any child it looks up on being
        // added is already there.
        switch (mode)
        {
            case 1: ctrl.AddComponent<LotteryContentPlay1UICtrl>(); break;
            case 2: ctrl.AddComponent<LotteryContentPlay2UICtrl>(); break;
            default: ctrl.AddComponent<LotteryContentPlay4UICtrl>(); break;
        }
        return root;
    }

    /// <summary>The rim of a winning-number ball.</summary>
    public const float BallRim = 3;

    /// <summary>The room a ball's texts keep from the inside of its rim.</summary>
    public const float BallTextMargin = 6;

    /// <summary>
    /// The number and its words stacked in the middle of a ball. The words take the line under the number, or, when one
    /// line would come closer to the rim than the margin, break after the hyphen of a compound onto a second line
    /// ("TWENTY-" / "SEVEN"), at the words' size of 14. The number's box is as wide as the ball is inside its rim, less
    /// the margin, at the box's top, and the number shrinks to it if it must; the words' box as wide as that at the foot
    /// of their first line (a second line holds only the short end of a compound).
    /// </summary>
    static void BallTexts(GameObject ball, float diameter, int numberSize)
    {
        const int wordsSize = 14;
        var m = TextMetrics.Current;
        float numberHeight = m.LineHeight(numberSize), line = m.LineHeight(wordsSize);
        // Usable radius for text: a 136 ball gives 68 - 3 - 6 = 59.
        float inner = diameter / 2 - BallRim - BallTextMargin;
        // Width of the circle at height y from its centre: with radius 59 and y = 40 it is about
        // 86.7. The Max turns a height outside the circle into width 0 instead of NaN.
        float Chord(float y) => 2 * MathF.Sqrt(MathF.Max(0, inner * inner - y * y));
        // The stack always reserves two word lines and is centred on the ball. With a number
        // height of 50 and a line of 16, top is 41 and wordsTop is -9.
        float top = (numberHeight + 2 * line) / 2, wordsTop = top - numberHeight;
        Text(ball, "Number", "", numberSize, new Vector2(Chord(top), numberHeight), new Vector2(0, top - numberHeight / 2), Ink);
        // wordsTop - line is both the centre of the two-line box and the foot of its first line,
        // hence its use for position and width alike.
        var words = Text(ball, "NumberEnglish", "", wordsSize, new Vector2(Chord(wordsTop - line), 2 * line), new Vector2(0, wordsTop - line), Ink.WithAlpha(0.75f), false);
        words.Wrap = true;
        // Upper alignment keeps a single line directly under the number instead of centring it in
        // the two-line box.
        words.Alignment = TextAnchor.UpperCenter;
    }

    static GameObject BuildWinNumberItem(GameObject parent, Vector2 size)
    {
        var go = UIKit.Node(parent, "WinNumberItem", size);
        var disc = go.AddComponent<Image>();
        disc.Color = Palette.Gold.Lighten(0.3f);
        disc.GradientBottom = Palette.Gold.Darken(0.05f);
        // Half the width makes a square item a full circle: 136 gives 68.
        disc.CornerRadius = size.X / 2;
        disc.RimColor = Palette.GoldEdge;
        disc.RimWidth = BallRim;
        disc.Shadow = true;
        disc.RaycastTarget = false;
        if (size.X < 90)
        {
            // Too small for words: the number alone.
            Text(go, "Number", "", 28, new Vector2(size.X - 10, size.Y * 0.45f), new Vector2(0, size.Y * 0.08f), Ink);
            // The words label exists here too, but in a clear colour, so code that fills it by
            // name works the same for every ball size.
            Text(go, "NumberEnglish", "", 14, new Vector2(size.X - 14, 18), new Vector2(0, -size.Y * 0.26f), Color.Clear, false);
        }
        else BallTexts(go, size.X, size.X >= 130 ? 44 : 36);
        // The win halo reaches 6 units past the ball on each side and stays hidden until the ball
        // is marked as a match.
        var tip = UIKit.Img(go, "TipWin", size + new Vector2(12, 12), Vector2.Zero, Color.White.WithAlpha(0.15f));
        tip.CornerRadius = (size.X + 12) / 2;
        tip.RimColor = Color.White;
        tip.RimWidth = 4;
        tip.RaycastTarget = false;
        tip.GameObject.SetActive(false);
        return go;
    }
}
