/*
 * Builds scratch-card UI in code with UIKit and returns nodes whose texts and icons start empty or
 * hidden, to be filled in later. Screen and CardFrame are the entry points: both register the
 * procedural sprites before they create a node. Glows and the tall number cell take icons from
 * ShellSprites without registering it, so they belong under a root from one of those two. Text and
 * Rounded are the low-level helpers the larger parts go through, which keeps font fitting and
 * raycast settings uniform. The class holds no mutable state; the child names it gives out are
 * what other code can look the parts up by.
 */
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Shell;
using BingoHall.Engine.Core;
using BingoHall.Engine.Resources;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Lottery;

/// <summary>
/// What the scratch cards' templates in "Prefabs/Lottery/" share: the card's place and size, colours, the drawing helpers,
/// and the parts of the cards (frame, cover, your-number cell). Canvas units, y up; the canvas centre is the origin of the
/// screens' children.
/// </summary>
public static class LotteryTemplates
{
    /// <summary>
    /// On a card this size the 1084 × 414 field at y -45 leaves 18 units at either side, 8 at the
    /// bottom and 98 at the top for the titles, so a change here means reworking FieldSize and
    /// FieldCentre too.
    /// </summary>
    public static readonly Vector2 CardSize = new(1120, 520);
    public static readonly Vector2 CardCentre = new(0, 10);
    /// <summary>The number-match cards' cover: the whole play field below the section titles.</summary>
    public static readonly Vector2 FieldSize = new(1084, 414), FieldCentre = new(0, -45);

    internal static readonly Color Ink = Palette.TextDark;
    internal static readonly Color Silver = Color.FromHex("#C9CED8");

    /// <summary>
    /// The rim is optional: without a rim colour, rimWidth is ignored as well. Raycasts are turned
    /// off because these shapes are decoration and must not catch pointer input meant for a
    /// control.
    /// </summary>
    internal static Image Rounded(GameObject parent, string name, Vector2 size, Vector2 pos, Color top, Color bottom, float radius, Color? rim = null, float rimWidth = 0, bool shadow = false)
    {
        var img = UIKit.Img(parent, name, size, pos, top);
        img.GradientBottom = bottom;
        img.CornerRadius = radius;
        if (rim is { } r) { img.RimColor = r; img.RimWidth = rimWidth; }
        img.Shadow = shadow;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Best fit lets a long text shrink to its box, but not below 14; a label created at size 14
    /// therefore has no room left to shrink and needs a box wide enough for its text.
    /// </summary>
    internal static Label Text(GameObject parent, string name, string text, int size, Vector2 box, Vector2 pos, Color colour, bool bold = true)
    {
        var l = UIKit.Text(parent, name, text, size, box, pos, colour, bold);
        l.BestFit = true;
        l.MinFontSize = 14;
        return l;
    }

    /// <summary>
    /// Registration comes first so that sprites requested while the children are built can be
    /// resolved. Repeated calls are cheap for the lottery pictures, since Register returns early
    /// once its icon sheet loads.
    /// </summary>
    internal static GameObject Screen(GameObject parent, string name)
    {
        LotterySprites.Register();
        ShellSprites.Register();
        var root = UIKit.Node(parent, name);
        root.Transform.Stretch();
        UIKit.NightFill(root);
        return root;
    }

    /// <summary>
    /// The left glow takes the caller's colour, the right one stays Palette.Diamond. Both reuse one
    /// circle picture at very low alpha and ignore raycasts, as they span much of the screen.
    /// </summary>
    internal static void Glows(GameObject content, Color colour)
    {
        var glow = ShellSprites.Icon("Circle");
        UIKit.Img(content, "GlowA", new Vector2(900, 900), new Vector2(-430, -120), colour.WithAlpha(0.10f), glow).RaycastTarget = false;
        UIKit.Img(content, "GlowB", new Vector2(760, 760), new Vector2(470, 80), Palette.Diamond.WithAlpha(0.08f), glow).RaycastTarget = false;
    }

    /// <summary>
    /// The bar comes from its own template. If that cannot be instantiated the screen simply goes
    /// without one, and a bar lacking TopBarCtrl stays in its default show type.
    /// </summary>
    internal static void TopBar(GameObject root)
    {
        var bar = Assets.Instantiate(TopBarCtrl_Base.TemplatePath, root);
        if (bar is null) return;
        bar.Name = "TopBar";
        bar.GetComponent<TopBarCtrl>()?.InitShowType(TopBarType.BackType);
    }

    internal static Button PillButton(GameObject parent, string name, string label, Vector2 size, Vector2 pos, Color colour, Color text)
    {
        // The button is made without its own caption so that the label can go through Text and
        // shrink to fit. Its box is 24 narrower and 8 lower than the button, which keeps long
        // words off the rounded ends.
        var b = UIKit.Button(parent, name, null, size, pos, colour);
        var l = Text(b.GameObject, "Text", label, 30, size - new Vector2(24, 8), Vector2.Zero, text);
        l.RaycastTarget = false;
        return b;
    }

    // ---- parts of the cards -------------------------------------------------------------------

    internal static (GameObject root, GameObject content, Image background) CardFrame(GameObject parent, int mode, string name)
    {
        // The mode argument decides the colour, clamped to 1 to 4 by ModeColour, while the current
        // level's row supplies just the title. Root, content and background all stretch, so the
        // parent's size sets the card's size.
        LotterySprites.Register();
        ShellSprites.Register();
        var row = LotteryDefine.NowLevelConfig;
        var colour = LotterySprites.ModeColour(mode);
        var root = UIKit.Node(parent, name);
        root.Transform.Stretch();
        var content = UIKit.Node(root, "Content");
        content.Transform.Stretch();
        var bg = UIKit.Img(content, "Background", Vector2.Zero, color: colour.Lighten(0.05f));
        bg.Transform.Stretch();
        bg.GradientBottom = colour.Darken(0.45f);
        bg.CornerRadius = 24;
        bg.RimColor = Palette.Gold;
        bg.RimWidth = 4;
        bg.Shadow = true;
        // A missing row or an empty level name falls back to the fixed title. At y 232 the 42-high
        // box spans 211 to 253, which fits inside the 260 half-height of a card of CardSize.
        var title = Text(bg.GameObject, "Title", row?.LevelName is { Length: > 0 } n ? n.ToUpperInvariant() : "SCRATCH CARD", 34,
            new Vector2(700, 42), new Vector2(0, 232), Palette.Gold);
        title.OutlineColor = Palette.GoldEdge.Darken(0.4f);
        title.OutlineWidth = 2;
        title.ShadowColor = new Color(0, 0, 0, 0.5f);
        return (root, content, bg);
    }

    /// <summary>
    /// The node's name is derived from its text without spaces, so "YOUR NUMBERS" becomes
    /// "CaptionYOURNUMBERS". Rewording a caption renames its node, and equal texts under one parent
    /// share a name.
    /// </summary>
    internal static void Caption(GameObject parent, string text, Vector2 pos, float width = 500) =>
        Text(parent, "Caption" + text.Replace(" ", ""), text, 18, new Vector2(width, 24), pos, Palette.Cream.WithAlpha(0.95f)).ShadowColor = new Color(0, 0, 0, 0.5f);

    /// <summary>A scratch cover: the cover picture drawn where its mask is opaque.</summary>
    internal static GameObject BuildMask(GameObject parent, string name, Vector2 size, Vector2 pos, float radius)
    {
        // Picture and scratch component sit on the same node, so a brush handler that finds the
        // mask also has the cover's rectangle for placing strokes. No sprite is chosen here, only
        // the silver tint.
        var go = UIKit.Node(parent, name, size, pos);
        var img = go.AddComponent<MaskedImage>();
        img.Color = Silver;
        go.AddComponent<BurshMaskImage>();
        _ = radius;
        return go;
    }

    /// <summary>A your-number cell (also the bonus cover and bonus items): number, words, prize, icon and win glow.</summary>
    internal static GameObject BuildYouNumberItem(GameObject parent, string name, Vector2 size, bool small, bool bonus = false)
    {
        // The proportions pick one of three layouts: 200 × 100 is wide (200 > 140), 130 × 100 is
        // tall, and a wide cell splits again by small. All three create DoubleIcon, Number,
        // NumberEnglish and RwardsCount directly under the cell, so a lookup by name works
        // whatever the layout.
        var go = UIKit.Node(parent, name, size);
        var face = go.AddComponent<Image>();
        face.Color = bonus ? Color.FromHex("#FFF1C4") : Palette.Cream;
        face.GradientBottom = bonus ? Color.FromHex("#F2CF6B") : Color.FromHex("#EEDDB8");
        face.CornerRadius = small ? 8 : 12;
        face.RimColor = bonus ? Palette.GoldEdge : Color.FromHex("#CDB68A");
        face.RimWidth = 2;
        face.RaycastTarget = false;
        bool wide = size.X > size.Y * 1.4f;
        if (wide && small)
        {
            // A bonus item of the bonus row: its icon over its prize, which has the cell's whole width.
            float iconSize = size.Y * 0.52f;
            // The icon's top edge lies 3 below the cell's top. For a height of 80 the icon is 41.6
            // high and centred at 16.2, so it ends at -4.6, clear of the prize line that spans -36
            // to -17.
            var icon = UIKit.Img(go, "DoubleIcon", new Vector2(iconSize, iconSize), new Vector2(0, size.Y / 2 - 3 - iconSize / 2));
            icon.RaycastTarget = false;
            AddTimes(icon.GameObject, iconSize * 0.4f);
            Text(go, "Number", "", 22, new Vector2(size.X - 12, iconSize), icon.Transform.AnchoredPosition, Ink);
            // The words are switched off in this layout but still created, so that code looking up
            // NumberEnglish finds it.
            Text(go, "NumberEnglish", "", 14, new Vector2(size.X - 12, 18), Vector2.Zero, Ink.WithAlpha(0.7f), false).GameObject.SetActive(false);
            Text(go, "RwardsCount", "", 16, new Vector2(size.X - 12, 19), new Vector2(0, -size.Y / 2 + 4 + 19 / 2f), Color.FromHex("#0B6E99"));
        }
        else if (wide)
        {
            // In a 200 × 100 cell the icon is 72 wide and centred at x -50, leaving the right side
            // to the number (centre 36) and the prize (centre 42).
            var icon = UIKit.Img(go, "DoubleIcon", new Vector2(size.Y * 0.72f, size.Y * 0.72f), new Vector2(-size.X / 2 + size.Y * 0.5f, small ? 0 : 6));
            icon.RaycastTarget = false;
            AddTimes(icon.GameObject, size.Y * 0.3f);
            var number = Text(go, "Number", "", small ? 22 : 40, new Vector2(size.X * 0.5f, size.Y * 0.5f), new Vector2(size.X * 0.18f, size.Y * 0.12f), Ink);
            _ = number;
            var words = Text(go, "NumberEnglish", "", 14, new Vector2(size.X * 0.9f, 18), new Vector2(0, -size.Y / 2 + 12), Ink.WithAlpha(0.7f), false);
            words.GameObject.SetActive(!small);
            var reward = Text(go, "RwardsCount", "", small ? 16 : 26, new Vector2(size.X - size.Y * 0.9f, size.Y * 0.5f), new Vector2(size.Y * 0.42f, small ? 0 : 6), Color.FromHex("#0B6E99"));
            _ = reward;
        }
        else
        {
            var icon = UIKit.Img(go, "DoubleIcon", new Vector2(size.X * 0.62f, size.X * 0.62f), new Vector2(0, size.Y * 0.14f));
            icon.RaycastTarget = false;
            AddTimes(icon.GameObject, size.X * 0.24f);
            Text(go, "Number", "", small ? 26 : 44, new Vector2(size.X - 8, size.Y * 0.36f), new Vector2(0, size.Y * (small ? 0.14f : 0.16f)), Ink);
            var words = Text(go, "NumberEnglish", "", 14, new Vector2(size.X - 8, 18), new Vector2(0, -size.Y * 0.1f), Ink.WithAlpha(0.7f), false);
            // Small tall cells hide the words by a clear colour, not by deactivation, so setting
            // the text or activating the node leaves them invisible.
            if (small) words.Color = Color.Clear;
            // The pill's centre sits 14 or 22 above the cell's bottom, which leaves a gap of 3
            // below the 22-high pill and 7 below the 30-high one. The prize text uses the same y
            // because it is a child of the cell, not of the pill.
            var pill = Rounded(go, "Pill", new Vector2(size.X - 12, small ? 22 : 30), new Vector2(0, -size.Y / 2 + (small ? 14 : 22)),
                Color.FromHex("#123A63"), Color.FromHex("#0B2442"), small ? 8 : 12);
            UIKit.Img(pill.GameObject, "Gem", new Vector2(small ? 14 : 20, small ? 14 : 20), new Vector2(-(size.X - 12) / 2 + (small ? 10 : 16), 0), sprite: ShellSprites.Icon("Diamon")).RaycastTarget = false;
            var reward = Text(go, "RwardsCount", "", small ? 15 : 20, new Vector2(size.X - 34, small ? 20 : 26), new Vector2(small ? 6 : 10, -size.Y / 2 + (small ? 14 : 22)), Palette.Diamond);
            _ = reward;
        }
        // The glow reaches 5 units past the cell on each side and starts hidden until a win is
        // shown.
        var tip = UIKit.Img(go, "TipWin", size + new Vector2(10, 10), Vector2.Zero, Palette.Gold.WithAlpha(0.18f));
        tip.CornerRadius = small ? 10 : 14;
        tip.RimColor = Palette.Gold;
        tip.RimWidth = 4;
        tip.RaycastTarget = false;
        tip.GameObject.SetActive(false);
        return go;
    }

    /// <summary>
    /// The font size is cut to a whole number and kept at 14 or more: 41.6 × 0.4 = 16.64 gives 16.
    /// It also deactivates the icon passed in, so a new cell shows neither picture nor multiplier
    /// until the icon is switched on.
    /// </summary>
    static void AddTimes(GameObject icon, float size)
    {
        var t = Text(icon, "Times", "", (int)MathF.Max(14, size), new Vector2(size * 3, size * 1.4f), Vector2.Zero, Color.White);
        t.OutlineColor = new Color(0, 0, 0, 0.5f);
        t.OutlineWidth = 2;
        icon.SetActive(false);
    }
}
