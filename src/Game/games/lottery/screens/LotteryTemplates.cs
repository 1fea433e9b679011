using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Shell;
using BingoHall.Game.ClientServerLib;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;
using BingoHall.Engine.Resources;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Lottery;

/// <summary>A burst of diamonds from the middle of its object, fading as they fly.</summary>
public sealed class LotteryCoinEffect : Component
{
    public int Count = 14;

    public void Play()
    {
        if (!GameObject.ActiveInHierarchy) return;
        var sprite = ShellSprites.Icon("Diamon");
        for (int i = 0; i < Count; i++)
        {
            var img = UIKit.Img(GameObject, "Piece", new Vector2(40, 40), Vector2.Zero, Color.White, sprite);
            img.RaycastTarget = false;
            float a = i * MathF.Tau / Count + RandomHelper.Random(-0.2f, 0.2f);
            float d = RandomHelper.Random(180f, 320f);
            var t = img.Transform;
            var to = new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d * 0.6f);
            var seq = Tweens.Sequence();
            seq.Append(t.TweenAnchorPos(to, 0.9f).SetEase(Ease.OutQuad));
            seq.Join(t.TweenScale(0.5f, 0.9f));
            seq.Insert(0.45f, img.TweenFade(0f, 0.45f));
            seq.AppendCallback(() => { if (!img.IsDestroyed) GameObject.Destroy(img.GameObject); });
        }
    }
}

/// <summary>
/// The scratch cards' templates in "Prefabs/Lottery/": the level map, the play screen and the four card templates.
/// Canvas units, y up; the canvas centre is the origin of the screens' children.
/// </summary>
public static class LotteryTemplates
{
    public static readonly Vector2 CardSize = new(1120, 520);
    public static readonly Vector2 CardCentre = new(0, 10);
    /// <summary>The number-match cards' cover: the whole play field below the section titles.</summary>
    public static readonly Vector2 FieldSize = new(1084, 414), FieldCentre = new(0, -45);

    static readonly Color Ink = Palette.TextDark;
    static readonly Color Silver = Color.FromHex("#C9CED8");

    static Image Rounded(GameObject parent, string name, Vector2 size, Vector2 pos, Color top, Color bottom, float radius, Color? rim = null, float rimWidth = 0, bool shadow = false)
    {
        var img = UIKit.Img(parent, name, size, pos, top);
        img.GradientBottom = bottom;
        img.CornerRadius = radius;
        if (rim is { } r) { img.RimColor = r; img.RimWidth = rimWidth; }
        img.Shadow = shadow;
        img.RaycastTarget = false;
        return img;
    }

    static Label Text(GameObject parent, string name, string text, int size, Vector2 box, Vector2 pos, Color colour, bool bold = true)
    {
        var l = UIKit.Text(parent, name, text, size, box, pos, colour, bold);
        l.BestFit = true;
        l.MinFontSize = 14;
        return l;
    }

    static GameObject Screen(GameObject parent, string name)
    {
        LotterySprites.Register();
        ShellSprites.Register();
        var root = UIKit.Node(parent, name);
        root.Transform.Stretch();
        UIKit.NightFill(root);
        return root;
    }

    static void Glows(GameObject content, Color colour)
    {
        var glow = ShellSprites.Icon("Circle");
        UIKit.Img(content, "GlowA", new Vector2(900, 900), new Vector2(-430, -120), colour.WithAlpha(0.10f), glow).RaycastTarget = false;
        UIKit.Img(content, "GlowB", new Vector2(760, 760), new Vector2(470, 80), Palette.Diamond.WithAlpha(0.08f), glow).RaycastTarget = false;
    }

    static void TopBar(GameObject root)
    {
        var bar = Assets.Instantiate(TopBarCtrl_Base.TemplatePath, root);
        if (bar is null) return;
        bar.Name = "TopBar";
        bar.GetComponent<TopBarCtrl>()?.InitShowType(TopBarType.BackType);
    }

    static Button PillButton(GameObject parent, string name, string label, Vector2 size, Vector2 pos, Color colour, Color text)
    {
        var b = UIKit.Button(parent, name, null, size, pos, colour);
        var l = Text(b.GameObject, "Text", label, 30, size - new Vector2(24, 8), Vector2.Zero, text);
        l.RaycastTarget = false;
        return b;
    }

    // ---- level map ----------------------------------------------------------------------------

    [UITemplate(LotteryLevelMapUICtrl_Base.TemplatePath)]
    static GameObject BuildLevelMap(GameObject parent)
    {
        var root = Screen(parent, "LotteryLevelMapUI");
        var content = UIKit.Node(root, "Content");
        content.Transform.Stretch();
        Glows(content, LotterySprites.ModeColour(1));
        var title = Text(content, "Title", "Scratch Cards", 44, new Vector2(700, 56), new Vector2(0, 248), Palette.Gold);
        title.ShadowColor = new Color(0, 0, 0, 0.5f);
        Text(content, "Subtitle", "Pick a card \u00b7 scratch the silver \u00b7 win diamonds", 20, new Vector2(800, 28), new Vector2(0, 210), Palette.Cream.WithAlpha(0.85f), false);

        var select = UIKit.Node(content, "LotteryGameLevelSelect", new Vector2(1200, 440), new Vector2(0, -28));
        BuildLevelItem(select);
        var page = UIKit.Node(select, "LevelItemPage", new Vector2(1160, 420));
        page.SetActive(false);
        var scroll = UIKit.Node(select, "LevelScrollRect");
        scroll.Transform.Stretch();
        var viewport = UIKit.Node(scroll, "Viewport");
        viewport.Transform.Stretch();
        viewport.AddComponent<RectMask>();
        var catcher = viewport.AddComponent<Image>();
        catcher.Color = Color.Clear;
        var list = UIKit.Node(viewport, "LevelItemContaner");
        list.Transform.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(1200, 0));
        var sr = scroll.AddComponent<ScrollRect>();
        sr.Viewport = viewport.Transform;
        sr.Content = list.Transform;
        sr.Horizontal = true;
        sr.Vertical = false;
        select.AddComponent<LotteryLevelSelectUICtrl>();

        Text(content, "PageHint", "Swipe for more levels", 18, new Vector2(400, 24), new Vector2(0, -262), Palette.Cream.WithAlpha(0.6f), false);
        var other = UIKit.Node(content, "OtherPart");
        other.Transform.Stretch();
        var earn = PillButton(other, "AdEarn", "Free Diamonds", new Vector2(250, 60), new Vector2(0, -318), Palette.Positive, Color.White);
        earn.GameObject.Find("Text")!.GetComponent<Label>()!.FontSize = 24;
        UIKit.MarkUnavailable(earn); // no free diamonds on the desktop

        TopBar(root);
        root.AddComponent<LotteryLevelMapUICtrl>();
        return root;
    }

    static void BuildLevelItem(GameObject parent)
    {
        var size = new Vector2(340, 190);
        var go = UIKit.Node(parent, "LevelItem", size);
        var frame = go.AddComponent<Image>();
        frame.Color = Palette.Panel.Lighten(0.1f);
        frame.CornerRadius = 20;
        frame.RimColor = Palette.PanelRim;
        frame.RimWidth = 2;
        frame.Shadow = true;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = frame;
        var bg = UIKit.Img(go, "Background", size - new Vector2(8, 8), Vector2.Zero, Palette.Panel);
        bg.CornerRadius = 18;
        bg.RaycastTarget = false;
        var name = Text(go, "Title", "", 26, new Vector2(300, 34), new Vector2(0, 68), Color.White);
        name.ShadowColor = new Color(0, 0, 0, 0.6f);
        var mode = Text(go, "Mode", "", 16, new Vector2(300, 22), new Vector2(0, 42), Palette.Cream.WithAlpha(0.9f));
        mode.ShadowColor = new Color(0, 0, 0, 0.5f);
        var jackpot = UIKit.Node(go, "Jackpot", new Vector2(180, 44), new Vector2(0, -64));
        var pill = jackpot.AddComponent<Image>();
        pill.Color = Color.FromHex("#0E2A4A").WithAlpha(0.9f);
        pill.CornerRadius = 22;
        pill.RimColor = Palette.Diamond;
        pill.RimWidth = 2;
        pill.RaycastTarget = false;
        UIKit.Img(jackpot, "Icon", new Vector2(30, 30), new Vector2(-62, 0), sprite: ShellSprites.Icon("Diamon")).RaycastTarget = false;
        var price = Text(jackpot, "JackpotText", "0", 26, new Vector2(120, 36), new Vector2(14, 0), Palette.Diamond);
        price.RaycastTarget = false;
    }

    // ---- play screen --------------------------------------------------------------------------

    [UITemplate(LotteryGameMainUICtrl_Base.TemplatePath)]
    static GameObject BuildMain(GameObject parent)
    {
        var row = LotteryDefine.NowLevelConfig;
        var root = Screen(parent, "LotteryGameMainUI");
        var content = UIKit.Node(root, "Content");
        content.Transform.Stretch();
        Glows(content, LotterySprites.ModeColour(row?.PlayType ?? 1));
        UIKit.Node(content, "LotteryGameMainContent", CardSize, CardCentre);

        var other = UIKit.Node(content, "OtherPart");
        other.Transform.Stretch();
        var earn = PillButton(other, "AdEarn", "Free", new Vector2(120, 56), new Vector2(-580, -318), Palette.Positive, Color.White);
        earn.GameObject.Find("Text")!.GetComponent<Label>()!.FontSize = 22;
        UIKit.MarkUnavailable(earn); // no free diamonds on the desktop

        var tools = UIKit.Node(content, "LotteryGameMainToolUI");
        tools.Transform.Stretch();
        var buttons = UIKit.Node(tools, "Buttons", new Vector2(1000, 80), new Vector2(0, -318));

        var fast = PillButton(buttons, "FastScratch", "FAST SCRATCH", new Vector2(250, 68), new Vector2(-320, 0), Silver, Ink);
        fast.GameObject.Find("Text")!.GetComponent<Label>()!.FontSize = 24;

        var check = UIKit.Node(buttons, "CheckCard", new Vector2(290, 76), new Vector2(0, 0));
        var checkImg = check.AddComponent<Image>();
        checkImg.AsButton(Palette.Gold, Palette.GoldEdge, 12);
        var hold = check.AddComponent<HoldEventListener>();
        hold.TargetGraphic = checkImg;
        var off = UIKit.Node(check, "Off");
        off.Transform.Stretch();
        Text(off, "Text", "CHECK", 30, new Vector2(260, 36), new Vector2(0, 8), Ink);
        Text(off, "Hint", "hold for auto play", 14, new Vector2(260, 18), new Vector2(0, -22), Ink.WithAlpha(0.75f), false);
        var on = UIKit.Node(check, "On");
        on.Transform.Stretch();
        Text(on, "Text", "AUTO ON", 30, new Vector2(260, 36), new Vector2(0, 8), Ink);
        Text(on, "Hint", "tap to stop", 14, new Vector2(260, 18), new Vector2(0, -22), Ink.WithAlpha(0.75f), false);
        on.SetActive(false);

        var next = UIKit.Button(buttons, "NextCard", null, new Vector2(250, 68), new Vector2(320, 0), Palette.Diamond);
        Text(next.GameObject, "Text", "NEXT CARD", 22, new Vector2(200, 26), new Vector2(0, 14), Ink);
        UIKit.Img(next.GameObject, "Icon", new Vector2(26, 26), new Vector2(-36, -14), sprite: ShellSprites.Icon("Diamon")).RaycastTarget = false;
        var betLabel = Text(next.GameObject, "NextCardBetCount", "0", 22, new Vector2(120, 26), new Vector2(42, -14), Ink);
        betLabel.Alignment = TextAnchor.MiddleLeft;

        BuildNoWinTexts(tools);
        BuildWinTip(tools);
        BuildNoWinBadge(tools);
        TopBar(root);
        root.AddComponent<LotteryGameMainUICtrl>();
        return root;
    }

    /// <summary>Where the win and no-win tips stand: a banner over the card's title strip, clear of the tiles.</summary>
    static readonly Vector2 TipBannerSize = new(660, 92), TipBannerCentre = new(0, 244);

    static Image TipBanner(GameObject parent, string name, Vector2 size)
    {
        var img = UIKit.Node(parent, name, size).AddComponent<Image>().AsPanel();
        img.RimColor = Palette.Gold;
        img.RimWidth = 4;
        img.RaycastTarget = false;
        return img;
    }

    static void BuildNoWinTexts(GameObject tools)
    {
        var texts = UIKit.Node(tools, "NoWinTipText", TipBannerSize, TipBannerCentre);
        string[] lines = ["SO CLOSE!", "TRY AGAIN!", "NEXT ONE'S LUCKY!"];
        for (int i = 0; i < lines.Length; i++)
        {
            var line = UIKit.Node(texts, "Text" + (i + 1), TipBannerSize);
            line.AddComponent<CanvasGroup>();
            TipBanner(line, "Banner", TipBannerSize);
            var l = Text(line, "Text", lines[i], 44, TipBannerSize - new Vector2(30, 20), Vector2.Zero, Color.White);
            l.OutlineColor = Palette.Violet;
            l.OutlineWidth = 3;
            l.ShadowColor = new Color(0, 0, 0, 0.6f);
            var anim = line.AddComponent<Animation>();
            for (int k = 1; k <= 3; k++)
            {
                var clip = new AnimationClip("NoWinText" + k);
                float lift = 6 * k;
                clip.Add(ClipProperty.Alpha, FloatCurve.Polyline((0, 0), (0.2f, 1), (1.1f, 1), (1.4f, 0)));
                clip.Add(ClipProperty.PositionY, FloatCurve.Polyline((0, -lift), (0.3f, 0), (1.4f, 0)));
                clip.Add(ClipProperty.ScaleX, FloatCurve.Polyline((0, 0.6f), (0.25f, 1.1f), (0.4f, 1f)));
                clip.Add(ClipProperty.ScaleY, FloatCurve.Polyline((0, 0.6f), (0.25f, 1.1f), (0.4f, 1f)));
                anim.AddClip(clip);
            }
            line.SetActive(false);
        }
    }

    static void BuildWinTip(GameObject tools)
    {
        var tip = UIKit.Node(tools, "WinTip");
        tip.Transform.Stretch();
        var content = UIKit.Node(tip, "Content", TipBannerSize, TipBannerCentre);
        var effect = UIKit.Node(content, "CoinEffect");
        effect.AddComponent<LotteryCoinEffect>();
        var panel = TipBanner(content, "WinTip", TipBannerSize).GameObject;
        var title = Text(panel, "Title", "YOU WIN!", 44, new Vector2(300, 60), new Vector2(-150, 0), Palette.Gold);
        title.OutlineColor = Palette.GoldEdge.Darken(0.3f);
        title.OutlineWidth = 2;
        UIKit.Img(panel, "Icon", new Vector2(52, 52), new Vector2(40, 0), sprite: ShellSprites.Icon("Diamon")).RaycastTarget = false;
        var count = Text(panel, "WinCount", "0", 50, new Vector2(250, 64), new Vector2(190, 0), Palette.Diamond);
        count.Alignment = TextAnchor.MiddleLeft;
        count.ShadowColor = new Color(0, 0, 0, 0.5f);
        var anim = content.AddComponent<Animation>();
        var clip = new AnimationClip("WinTipShow");
        clip.Add(ClipProperty.ScaleX, FloatCurve.Polyline((0, 0.3f), (0.3f, 1.1f), (0.5f, 1f)));
        clip.Add(ClipProperty.ScaleY, FloatCurve.Polyline((0, 0.3f), (0.3f, 1.1f), (0.5f, 1f)));
        clip.Add(ClipProperty.Alpha, FloatCurve.Polyline((0, 0), (0.25f, 1), (0.5f, 1)));
        anim.AddClip(clip);
        anim.Clip = clip;
        tip.SetActive(false);
    }

    static void BuildNoWinBadge(GameObject tools)
    {
        var badge = UIKit.Node(tools, "AutoNoWinTip", new Vector2(200, 84), new Vector2(455, 244));
        var stamp = Rounded(badge, "Stamp", new Vector2(200, 84), Vector2.Zero, Palette.Negative.Lighten(0.1f), Palette.Negative.Darken(0.15f), 16, Color.White, 4, true);
        stamp.Transform.LocalRotation = -8;
        Text(stamp.GameObject, "Text", "NO WIN", 36, new Vector2(180, 50), Vector2.Zero, Color.White);
        badge.SetActive(false);
    }

    // ---- number-match cards -------------------------------------------------------------------

    [UITemplate("Prefabs/Lottery/LotteryContentPlay1")]
    static GameObject BuildPlay1(GameObject parent) => BuildMatchCard(parent, 1);

    [UITemplate("Prefabs/Lottery/LotteryContentPlay2")]
    static GameObject BuildPlay2(GameObject parent) => BuildMatchCard(parent, 2);

    [UITemplate("Prefabs/Lottery/LotteryContentPlay4")]
    static GameObject BuildPlay4(GameObject parent) => BuildMatchCard(parent, 4);

    static (GameObject root, GameObject content, Image background) CardFrame(GameObject parent, int mode, string name)
    {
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
        var title = Text(bg.GameObject, "Title", row?.LevelName is { Length: > 0 } n ? n.ToUpperInvariant() : "SCRATCH CARD", 34,
            new Vector2(700, 42), new Vector2(0, 232), Palette.Gold);
        title.OutlineColor = Palette.GoldEdge.Darken(0.4f);
        title.OutlineWidth = 2;
        title.ShadowColor = new Color(0, 0, 0, 0.5f);
        return (root, content, bg);
    }

    static void Caption(GameObject parent, string text, Vector2 pos, float width = 500) =>
        Text(parent, "Caption" + text.Replace(" ", ""), text, 18, new Vector2(width, 24), pos, Palette.Cream.WithAlpha(0.95f)).ShadowColor = new Color(0, 0, 0, 0.5f);

    static GameObject BuildMatchCard(GameObject parent, int mode)
    {
        var (root, content, bg) = CardFrame(parent, mode, "LotteryContentPlay" + mode);
        var grid = Rounded(bg.GameObject, "NumberGrid", FieldSize + new Vector2(12, 12), FieldCentre, new Color(0.05f, 0.02f, 0.12f, 0.45f), new Color(0.05f, 0.02f, 0.12f, 0.6f), 16);
        grid.Transform.SetParent(bg.Transform);
        Vector2 cell, winCell;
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
                var tip = Text(bg.GameObject, "BounsTipReward", "", 16, new Vector2(120, 22), new Vector2(470, 176), Palette.Gold);
                tip.Alignment = TextAnchor.MiddleLeft;
                var icon = UIKit.Img(bg.GameObject, "BounsIndexIcon", new Vector2(40, 40), new Vector2(430, 176), Color.Clear);
                icon.RaycastTarget = false;
                cell = new Vector2(116, 124);
                winCell = new Vector2(100, 100);
                break;
            default:
                Text(bg.GameObject, "Rule", "Match any of 10 numbers \u00b7 the lucky icon in the bonus row pays a jackpot", 18, new Vector2(900, 24), new Vector2(0, 201), Color.White.WithAlpha(0.85f), false);
                Caption(bg.GameObject, "WINNING NUMBERS \u00b7 YOUR NUMBERS \u00b7 BONUS", new Vector2(0, 176), 700);
                cell = new Vector2(98, 74);
                winCell = new Vector2(80, 64);
                break;
        }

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
                for (int i = 0; i < 2; i++)
                {
                    var c = GameObject.Instantiate(win, winNumbers, keepName: true);
                    c.SetActive(true);
                    c.Transform.AnchoredPosition = new Vector2(i == 0 ? -76 : 76, 0);
                }
                var divider = UIKit.Img(content, "Divider", new Vector2(4, 380), new Vector2(-202, -45), Palette.Gold.WithAlpha(0.8f));
                divider.RaycastTarget = false;
                break;
            case 2:
                winNumbers.Transform.SizeDelta = new Vector2(600, 110);
                winNumbers.Transform.AnchoredPosition = new Vector2(-170, 95);
                youNumbers.Transform.SizeDelta = new Vector2(1050, 270);
                youNumbers.Transform.AnchoredPosition = new Vector2(0, -110);
                var row0 = UIKit.Node(youNumbers, "Row0", new Vector2(900, 124), new Vector2(0, 68));
                var row1 = UIKit.Node(youNumbers, "Row1", new Vector2(1030, 124), new Vector2(0, -68));
                _ = row0; _ = row1;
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
        mask.AddComponent<BurshHandleCtrl>();
        GameObject ctrl = root;
        switch (mode)
        {
            case 1: ctrl.AddComponent<LotteryContentPlay1UICtrl>(); break;
            case 2: ctrl.AddComponent<LotteryContentPlay2UICtrl>(); break;
            default: ctrl.AddComponent<LotteryContentPlay4UICtrl>(); break;
        }
        return root;
    }

    /// <summary>A scratch cover: the cover picture drawn where its mask is opaque.</summary>
    static GameObject BuildMask(GameObject parent, string name, Vector2 size, Vector2 pos, float radius)
    {
        var go = UIKit.Node(parent, name, size, pos);
        var img = go.AddComponent<MaskedImage>();
        img.Color = Silver;
        go.AddComponent<BurshMaskImage>();
        _ = radius;
        return go;
    }

    /// <summary>A your-number cell (also the bonus cover and bonus items): number, words, prize, icon and win glow.</summary>
    static GameObject BuildYouNumberItem(GameObject parent, string name, Vector2 size, bool small, bool bonus = false)
    {
        var go = UIKit.Node(parent, name, size);
        var face = go.AddComponent<Image>();
        face.Color = bonus ? Color.FromHex("#FFF1C4") : Palette.Cream;
        face.GradientBottom = bonus ? Color.FromHex("#F2CF6B") : Color.FromHex("#EEDDB8");
        face.CornerRadius = small ? 8 : 12;
        face.RimColor = bonus ? Palette.GoldEdge : Color.FromHex("#CDB68A");
        face.RimWidth = 2;
        face.RaycastTarget = false;
        bool wide = size.X > size.Y * 1.4f;
        if (wide)
        {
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
            if (small) words.Color = Color.Clear;
            var pill = Rounded(go, "Pill", new Vector2(size.X - 12, small ? 22 : 30), new Vector2(0, -size.Y / 2 + (small ? 14 : 22)),
                Color.FromHex("#123A63"), Color.FromHex("#0B2442"), small ? 8 : 12);
            UIKit.Img(pill.GameObject, "Gem", new Vector2(small ? 14 : 20, small ? 14 : 20), new Vector2(-(size.X - 12) / 2 + (small ? 10 : 16), 0), sprite: ShellSprites.Icon("Diamon")).RaycastTarget = false;
            var reward = Text(go, "RwardsCount", "", small ? 15 : 20, new Vector2(size.X - 34, small ? 20 : 26), new Vector2(small ? 6 : 10, -size.Y / 2 + (small ? 14 : 22)), Palette.Diamond);
            _ = reward;
        }
        var tip = UIKit.Img(go, "TipWin", size + new Vector2(10, 10), Vector2.Zero, Palette.Gold.WithAlpha(0.18f));
        tip.CornerRadius = small ? 10 : 14;
        tip.RimColor = Palette.Gold;
        tip.RimWidth = 4;
        tip.RaycastTarget = false;
        tip.GameObject.SetActive(false);
        return go;
    }

    static void AddTimes(GameObject icon, float size)
    {
        var t = Text(icon, "Times", "", (int)MathF.Max(14, size), new Vector2(size * 3, size * 1.4f), Vector2.Zero, Color.White);
        t.OutlineColor = new Color(0, 0, 0, 0.5f);
        t.OutlineWidth = 2;
        icon.SetActive(false);
    }

    static GameObject BuildWinNumberItem(GameObject parent, Vector2 size)
    {
        var go = UIKit.Node(parent, "WinNumberItem", size);
        var disc = go.AddComponent<Image>();
        disc.Color = Palette.Gold.Lighten(0.3f);
        disc.GradientBottom = Palette.Gold.Darken(0.05f);
        disc.CornerRadius = size.X / 2;
        disc.RimColor = Palette.GoldEdge;
        disc.RimWidth = 3;
        disc.Shadow = true;
        disc.RaycastTarget = false;
        bool small = size.X < 90;
        Text(go, "Number", "", small ? 28 : 44, new Vector2(size.X - 10, size.Y * 0.45f), new Vector2(0, size.Y * 0.08f), Ink);
        var words = Text(go, "NumberEnglish", "", 14, new Vector2(size.X - 14, 18), new Vector2(0, -size.Y * 0.26f), Ink.WithAlpha(0.75f), false);
        if (small) words.Color = Color.Clear;
        var tip = UIKit.Img(go, "TipWin", size + new Vector2(12, 12), Vector2.Zero, Color.White.WithAlpha(0.15f));
        tip.CornerRadius = (size.X + 12) / 2;
        tip.RimColor = Color.White;
        tip.RimWidth = 4;
        tip.RaycastTarget = false;
        tip.GameObject.SetActive(false);
        return go;
    }

    // ---- the bingo card -----------------------------------------------------------------------

    static readonly Vector2 CallStripSize = new(1050, 70), CallStripCentre = new(0, 128);
    static readonly Vector2 PlanesSize = new(880, 250), PlanesCentre = new(-100, -110);
    static readonly Vector2 CoverSize = new(160, 190), CoverCentre = new(450, -110);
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
        words.Color = Color.Clear;
        var callTip = UIKit.Img(call, "TipWin", new Vector2(50, 64), Vector2.Zero, Palette.Daub);
        callTip.CornerRadius = 12;
        callTip.RimColor = Color.White;
        callTip.RimWidth = 2;
        callTip.RaycastTarget = false;
        callTip.GameObject.SetAsFirstSibling(); // under the number, which stays readable
        callTip.GameObject.SetActive(false);
        call.SetActive(false);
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
        for (int i = 0; i < 5; i++)
            Text(plane, "Letter" + letters[i], letters[i].ToString(), 22, new Vector2(40, 28), new Vector2(-80 + 40 * i, 104), Palette.Gold);
        UIKit.Node(plane, "Grid", PlaneCells, new Vector2(0, -16));
        BuildMask(plane, "PlaneMask", PlaneCells, new Vector2(0, -16), 8);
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
        root.AddComponent<LotteryContentPlay3UICtrl>();
        return root;
    }
}
