/*
 * Builds the basic UI pieces of the keno screens and paints two things at run time: a ball in the
 * colour of its number and a picture for a level's list item. Raw, Txt and Btn wrap the UIKit
 * calls with shared defaults; FillLevelItem composes Raw and Txt into a whole picture, while
 * TintBall only recolours children the ball already has. Nothing here keeps changing state, so the
 * helpers can be called in whatever order a screen needs.
 */
using System.Globalization;
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Keno;

/// <summary>What the keno screens' templates share: their paths, the play screen's regions, the ball colours and the
/// drawing helpers, and the pictures the screens' controllers draw at run time. Canvas units, y up, origin at the canvas
/// centre.</summary>
public static class KenoTemplates
{
    public const string GameMainPath = "Prefabs/Keno/KenoGameMain";
    public const string LevelMapPath = "Prefabs/Keno/KenoLevelMapUI";

    // Regions (centre, size).
    public static readonly Vector2 BallsCentre = new(-568, 8), BallsSize = new(170, 540);
    /// <summary>
    /// Spans x −449 to 337, between the balls, which end at −483, and the side region, which starts
    /// at 345. Only 8 units are free on the right, so a wider card area means moving the side
    /// region too.
    /// </summary>
    public static readonly Vector2 CardsCentre = new(-56, -10), CardsSize = new(786, 496);
    public static readonly Vector2 SideCentre = new(495, 9), SideSize = new(300, 542);

    internal static readonly Color CellRim = Color.FromHex("#4E6CD4");

    /// <summary>Ball colours by ten: 1–9, 10–19, …, 80.</summary>
    static readonly Color[] DecadeColors =
    {
        Color.FromHex("#E53935"), Color.FromHex("#F57C00"), Color.FromHex("#E0A800"), Color.FromHex("#43A047"),
        Color.FromHex("#00897B"), Color.FromHex("#1E88E5"), Color.FromHex("#3949AB"), Color.FromHex("#8E24AA"), Color.FromHex("#D81B60"),
    };

    /// <summary>
    /// Integer division picks the ten: 7 gives index 0, 10 gives 1 and 80 gives 8, the last colour.
    /// The clamp keeps numbers outside 1–80 inside the array.
    /// </summary>
    public static Color BallColor(int number) => DecadeColors[Math.Clamp(number / 10, 0, DecadeColors.Length - 1)];

    /// <summary>
    /// Raycasts are off so that a decorative image does not take the clicks meant for a control
    /// under it.
    /// </summary>
    internal static Image Raw(GameObject parent, string name, Vector2 size, Vector2? pos, Color color, float radius = 0)
    {
        var img = UIKit.Img(parent, name, size, pos, color);
        img.CornerRadius = radius;
        img.RaycastTarget = false;
        return img;
    }

    internal static Label Txt(GameObject parent, string name, string text, int size, Vector2 box, Vector2? pos = null, Color? color = null, bool bold = true, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var l = UIKit.Text(parent, name, text, size, box, pos, color ?? Color.White, bold);
        l.Alignment = align;
        return l;
    }

    internal static Button Btn(GameObject parent, string name, string label, Vector2 size, Vector2 pos, Color color, int font = 22, Color? textColor = null)
    {
        // UIKit gets no label; the text is added by Txt instead, so that it can have a shadow and
        // shrink to fit, down to size 14, in a box 4 units inside each edge.
        var b = UIKit.Button(parent, name, null, size, pos, color);
        var t = Txt(b.GameObject, "Text", label, font, size - new Vector2(8, 8), null, textColor ?? Color.White);
        t.ShadowColor = new Color(0, 0, 0, 0.35f);
        t.BestFit = true;
        t.MinFontSize = 14;
        return b;
    }

    internal static void Anchor(GameObject go, Vector2 anchor, Vector2 pos, Vector2 size)
        => go.Transform.Set(anchor, anchor, new Vector2(0.5f, 0.5f), pos, size);

    /// <summary>Colours a ball for its number: the ten's colour, brighter with a cyan ring when lit.</summary>
    public static void TintBall(GameObject ball, int number)
    {
        var c = BallColor(number);
        // Each child is optional: a ball lacking "On" or "Off" has just the other one tinted.
        if (ball.Find("On")?.GetComponent<Image>() is { } on)
        {
            on.Color = c.Lighten(0.25f);
            on.GradientBottom = c.Darken(0.1f);
            on.RimColor = Palette.Diamond;
            on.RimWidth = 3;
        }
        if (ball.Find("Off")?.GetComponent<Image>() is { } off)
        {
            off.Color = c.Darken(0.05f);
            off.GradientBottom = c.Darken(0.35f);
            off.RimColor = c.Darken(0.5f);
            off.RimWidth = 2;
        }
    }

    static readonly Color[] LevelHues =
    {
        Color.FromHex("#2F7BFF"), Color.FromHex("#1FA5C9"), Color.FromHex("#3A55D9"), Color.FromHex("#17A38B"),
        Color.FromHex("#6A4AE0"), Color.FromHex("#2C8FD6"), Color.FromHex("#8E44C9"), Color.FromHex("#D0467F"),
    };

    /// <summary>Draws a level's picture on its list item when no picture is shipped: level number, a small board of its
    /// cards and its picks.</summary>
    public static void FillLevelItem(GameObject item, KenoGameLevelConfig config)
    {
        // An item that has a sprite, or has no background image, is left untouched.
        if (item.Find("Background")?.GetComponent<Image>() is not { } face || face.Sprite != null) return;
        // Levels count from 1 and the eight hues repeat, so level 9 gets the first hue again; a
        // level below 1 is treated as 1.
        var hue = LevelHues[(Math.Max(1, config.Level) - 1) % LevelHues.Length];
        face.Color = hue.Lighten(0.12f);
        face.GradientBottom = hue.Darken(0.35f);
        face.RimColor = Palette.Diamond.WithAlpha(0.8f);
        face.RimWidth = 3;
        var art = UIKit.Node(item, "Art", new Vector2(230, 380));
        string n(int v) => v.ToString(CultureInfo.InvariantCulture);
        Txt(art, "LevelCaption", "LEVEL", 20, new Vector2(200, 28), new Vector2(0, 150), Palette.Diamond.Lighten(0.4f));
        var num = Txt(art, "LevelNumber", n(config.Level), 64, new Vector2(200, 80), new Vector2(0, 96), Color.White);
        num.ShadowColor = new Color(0, 0, 0, 0.45f);
        num.ShadowOffset = new Vector2(0, -3);
        var board = Raw(art, "Board", new Vector2(180, 120), new Vector2(0, -6), new Color(0, 0, 0, 0.25f), 12);
        // At least one and at most four cards are drawn, whatever the count; the captions below
        // still print the real number.
        int shown = Math.Clamp(config.CardCount, 1, 4);
        float cw = shown == 1 ? 160 : 78, ch = shown == 1 ? 100 : 48;
        for (int k = 0; k < shown; k++)
        {
            // Four cards form a 2 by 2 grid: k = 0 sits at (−41, 27), 1 at (41, 27), 2 at (−41,
            // −27) and 3 at (41, −27). Being 78 by 48, they leave gaps of 4 across and 6 down. A
            // single card is centred.
            Vector2 pos = shown == 1 ? Vector2.Zero : new Vector2((k % 2 == 0 ? -1 : 1) * 41, (k < 2 ? 1 : -1) * 27);
            var card = Raw(board.GameObject, "Card" + k, new Vector2(cw, ch), pos, Color.FromHex("#1A2866"), 6);
            card.RimColor = CellRim;
            card.RimWidth = 1;
            int cols = 10, rows = shown == 1 ? 8 : 4;
            // Cell pitch inside a 4-unit margin: a single card gives 152 / 10 = 15.2 by 92 / 8 =
            // 11.5, a small one 7 by 10. Dots are drawn 2 units smaller than the pitch to keep
            // them apart.
            float dx = (cw - 8) / cols, dy = (ch - 8) / rows;
            int seed = config.Level * 7 + k * 13;
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                {
                    // A multiplicative hash of the cell and the seed stands in for random picks: a
                    // dot is lit when the top three bits are zero, about one in eight. The same
                    // level and card give the same pattern on each draw, and the overflow is
                    // intended, hence unchecked.
                    bool lit = unchecked((uint)(r * cols + c + 1) * 2654435761u + (uint)seed * 40503u) >> 29 == 0;
                    Raw(card.GameObject, "D", new Vector2(dx - 2, dy - 2), new Vector2(-cw / 2 + 4 + dx * (c + 0.5f), ch / 2 - 4 - dy * (r + 0.5f)),
                        lit ? Palette.Diamond : new Color(1, 1, 1, 0.12f), Math.Min(dx, dy) / 2);
                }
        }
        // Beyond four cards a badge carries the full count, such as ×20, over the lower right of
        // the board.
        if (config.CardCount > 4)
        {
            var more = Raw(board.GameObject, "More", new Vector2(64, 30), new Vector2(56, -48), Palette.Gold, 12);
            Txt(more.GameObject, "Text", "\u00d7" + n(config.CardCount), 20, new Vector2(64, 30), null, Palette.TextDark);
        }
        string cards = config.CardCount == 1 ? "1 CARD" : n(config.CardCount) + " CARDS";
        Txt(art, "Cards", cards, 24, new Vector2(200, 32), new Vector2(0, -96), Color.White);
        Txt(art, "Picks", "Pick " + n(config.MinPick) + " to " + n(config.MaxPick), 20, new Vector2(200, 28), new Vector2(0, -126), Palette.Diamond.Lighten(0.4f), false);
        if (config.HaveBouns)
        {
            var tag = Raw(art, "Bonus", new Vector2(120, 30), new Vector2(0, -160), Palette.Gold, 14);
            Txt(tag.GameObject, "Text", "BONUS", 18, new Vector2(120, 30), null, Palette.TextDark);
        }
    }
}
