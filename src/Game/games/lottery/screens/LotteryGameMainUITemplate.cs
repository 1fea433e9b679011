/*
 * Builds the node tree of the scratch-card play screen in code. BuildMain makes an empty place for
 * the card, then the button row and the win and no-win tips on a stretched tools node, adds the
 * top bar and finally puts the controller on the finished root. The tips start inactive, and the
 * two banner builders attach their animation clips up front, so showing a banner means activating
 * its node and playing a clip. Node names and nesting are the contract with code that finds
 * children by path, so a rename here must be matched there.
 */
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Shell;
using static BingoHall.Game.Games.Lottery.LotteryTemplates;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Lottery;

/// <summary>The scratch cards' play screen "Prefabs/Lottery/LotteryGameMainUI": the place of the card, the buttons below it,
/// and the win and no-win tips.</summary>
public static class LotteryGameMainUITemplate
{
    [UITemplate(LotteryGameMainUICtrl_Base.TemplatePath)]
    static GameObject BuildMain(GameObject parent)
    {
        var row = LotteryDefine.NowLevelConfig;
        var root = Screen(parent, "LotteryGameMainUI");
        var content = UIKit.Node(root, "Content");
        content.Transform.Stretch();
        // Without a chosen level the row is null, and the glow takes the colour of mode 1.
        Glows(content, LotterySprites.ModeColour(row?.PlayType ?? 1));
        // Stays empty here and just fixes the card's size and centre. It is made before the tools,
        // so the banners are later siblings and lie above the card.
        UIKit.Node(content, "LotteryGameMainContent", CardSize, CardCentre);

        var other = UIKit.Node(content, "OtherPart");
        other.Transform.Stretch();
        var earn = PillButton(other, "AdEarn", "Free", new Vector2(120, 56), new Vector2(-580, -318), Palette.Positive, Color.White);
        // The null-forgiving marks rely on PillButton making a child named Text with a Label;
        // without one, building the screen throws here.
        earn.GameObject.Find("Text")!.GetComponent<Label>()!.FontSize = 22;
        UIKit.MarkUnavailable(earn); // no free diamonds on the desktop

        var tools = UIKit.Node(content, "LotteryGameMainToolUI");
        tools.Transform.Stretch();
        // The row spans x -500 to 500. Its buttons cover -445 to -195, -145 to 145 and 195 to 445,
        // which leaves 50 units between neighbours; AdEarn, outside the row, ends at -520.
        var buttons = UIKit.Node(tools, "Buttons", new Vector2(1000, 80), new Vector2(0, -318));

        var fast = PillButton(buttons, "FastScratch", "FAST SCRATCH", new Vector2(250, 68), new Vector2(-320, 0), Silver, Ink);
        fast.GameObject.Find("Text")!.GetComponent<Label>()!.FontSize = 24;

        var check = UIKit.Node(buttons, "CheckCard", new Vector2(290, 76), new Vector2(0, 0));
        var checkImg = check.AddComponent<Image>();
        checkImg.AsButton(Palette.Gold, Palette.GoldEdge, 12);
        // This button has to tell a tap from a hold, so the presses go through a hold listener and
        // the image supplies the look and the touch area.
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
        // Off and On fill the same rectangle, so one of them must be inactive; the screen starts
        // with auto play off.
        on.SetActive(false);

        // The caption is null because the button carries two lines of its own: the words at y 14,
        // and the icon with the price at y -14.
        var next = UIKit.Button(buttons, "NextCard", null, new Vector2(250, 68), new Vector2(320, 0), Palette.Diamond);
        Text(next.GameObject, "Text", "NEXT CARD", 22, new Vector2(200, 26), new Vector2(0, 14), Ink);
        UIKit.Img(next.GameObject, "Icon", new Vector2(26, 26), new Vector2(-36, -14), sprite: ShellSprites.Icon("Diamon")).RaycastTarget = false;
        var betLabel = Text(next.GameObject, "NextCardBetCount", "0", 22, new Vector2(120, 26), new Vector2(42, -14), Ink);
        // The label covers x -18 to 102 and the icon ends at -23, so left alignment keeps the
        // number next to the icon whatever its length.
        betLabel.Alignment = TextAnchor.MiddleLeft;

        BuildNoWinTexts(tools);
        BuildWinTip(tools);
        BuildNoWinBadge(tools);
        TopBar(root);
        // Added last, when the nodes above exist for it to find.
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
        // The banner lies over the card and must not take the pointer from what is under it.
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
            // Each line gets its own NoWinText1 to NoWinText3, so any line can be played with any
            // of the three motions.
            for (int k = 1; k <= 3; k++)
            {
                var clip = new AnimationClip("NoWinText" + k);
                float lift = 6 * k;
                // Visible from 0.2 s, held until 1.1 s and gone at 1.4 s, well after the scale
                // settles at 0.4 s.
                clip.Add(ClipProperty.Alpha, FloatCurve.Polyline((0, 0), (0.2f, 1), (1.1f, 1), (1.4f, 0)));
                // Starts lift units below its place and is home after 0.3 s: 6 units in clip 1, 12
                // in clip 2, 18 in clip 3.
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
        // The label runs from x 65 to 315 inside a banner that ends at 330; left alignment makes
        // longer wins grow away from the icon, which ends at 66.
        count.Alignment = TextAnchor.MiddleLeft;
        count.ShadowColor = new Color(0, 0, 0, 0.5f);
        // Sits on the banner-sized Content and not on the stretched WinTip, so the pop scales
        // around the banner instead of the whole screen area.
        var anim = content.AddComponent<Animation>();
        var clip = new AnimationClip("WinTipShow");
        clip.Add(ClipProperty.ScaleX, FloatCurve.Polyline((0, 0.3f), (0.3f, 1.1f), (0.5f, 1f)));
        clip.Add(ClipProperty.ScaleY, FloatCurve.Polyline((0, 0.3f), (0.3f, 1.1f), (0.5f, 1f)));
        clip.Add(ClipProperty.Alpha, FloatCurve.Polyline((0, 0), (0.25f, 1), (0.5f, 1)));
        anim.AddClip(clip);
        // Makes this the default clip, so it can be played without a name; the no-win lines have
        // no default and need one named.
        anim.Clip = clip;
        tip.SetActive(false);
    }

    static void BuildNoWinBadge(GameObject tools)
    {
        var badge = UIKit.Node(tools, "AutoNoWinTip", new Vector2(200, 84), new Vector2(455, 244));
        var stamp = Rounded(badge, "Stamp", new Vector2(200, 84), Vector2.Zero, Palette.Negative.Lighten(0.1f), Palette.Negative.Darken(0.15f), 16, Color.White, 4, true);
        // The tilt is on the stamp, which carries the text with it, while the badge node itself
        // stays upright.
        stamp.Transform.LocalRotation = -8;
        Text(stamp.GameObject, "Text", "NO WIN", 36, new Vector2(180, 50), Vector2.Zero, Color.White);
        badge.SetActive(false);
    }
}
