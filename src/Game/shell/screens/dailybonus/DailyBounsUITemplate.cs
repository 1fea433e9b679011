/*
 * Builds the daily-bonus screen as a tree of named nodes and attaches its controller at the end.
 * Build lays out a row of day slots, then a sum row reading base × day + VIP = total, then the
 * collect button. Slot draws one look of a day, while Box and Sign supply the pieces of the sum.
 * Node names and nesting act as a contract, because DailyBounsUICtrl_Base finds the controls by
 * path.
 */
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>The daily-bonus template: seven day slots, the sum row and the collect button.</summary>
public static class DailyBounsUITemplate
{
    /// <summary>
    /// Seven slots of 128 with six gaps of 8 take 944 of the list's 976 width; an eighth would need
    /// 1080 and overflow. Slot caps its stars with its own literal 7, so change both together.
    /// </summary>
    public const int Days = 7;

    [UITemplate("Prefabs/UIPrefabs/DailyBounsUI")]
    private static GameObject Build(GameObject parent)
    {
        var root = UIKit.ScreenRoot(parent, "DailyBounsUI");
        var content = UIKit.DialogContent(root, new Vector2(1040, 600));
        ShellScreenFx.Title(content, "DAILY BONUS", new Vector2(0, 248));
        UIKit.Text(content, "Hint", "Come back every day: each day of the streak pays more!", 20, new Vector2(800, 30), new Vector2(0, 200), Color.White.WithAlpha(0.85f));

        var list = UIKit.Node(content, "DailyList", new Vector2(976, 170), new Vector2(0, 78));
        const float slotW = 128, gap = 8;
        for (int i = 0; i < Days; i++)
        {
            // Centres the row on the list: the pitch is 136, so day index 0 lands at -408, index 3
            // at 0 and index 6 at 408.
            float x = (i - (Days - 1) / 2f) * (slotW + gap);
            var slot = UIKit.Node(list, "Day" + (i + 1), new Vector2(slotW, 164), new Vector2(x, 0));
            Slot(slot, "Off", i, on: false);
            // Both looks fill the same slot, so On starts inactive and a fresh slot shows only
            // Off.
            Slot(slot, "On", i, on: true).SetActive(false);
        }

        // base × day + VIP = total
        float y = -80;
        Box(content, "BaseBox", "BASE", new Vector2(-380, y), 200);
        // Parented to content rather than to BaseBox, since the binding looks for
        // Content/BaseBouns; its position therefore repeats the box's x and the row's y. The
        // multiplier and VIP texts are bound inside their boxes and use box-local offsets instead.
        UIKit.Text(content, "BaseBouns", "0", 30, new Vector2(180, 44), new Vector2(-380, y - 14), Palette.Gold, true);
        Sign(content, "Times", "\u00d7", new Vector2(-250, y - 14));
        var mbox = Box(content, "MultiplierBox", "DAY", new Vector2(-140, y), 160);
        mbox.GameObject.AddComponent<RectMask>();
        UIKit.Text(mbox.GameObject, "Multiplier", "x1", 30, new Vector2(150, 44), new Vector2(0, -14), Palette.Diamond, true);
        Sign(content, "Plus", "+", new Vector2(-30, y - 14));
        var vbox = Box(content, "VipBounsBox", "VIP EXTRA", new Vector2(90, y), 200);
        UIKit.Text(vbox.GameObject, "VipBouns", "0", 30, new Vector2(180, 44), new Vector2(0, -14), Palette.Gold, true);
        Sign(content, "Equals", "=", new Vector2(220, y - 14));
        var total = ShellScreenFx.Inset(content, "TotalBox", new Vector2(250, 96), new Vector2(370, y));
        total.Color = Palette.Gold.WithAlpha(0.18f);
        total.RimColor = Palette.Gold;
        UIKit.Text(total.GameObject, "Caption", "TOTAL", 16, new Vector2(230, 22), new Vector2(0, 30), Color.White.WithAlpha(0.8f), true);
        ShellScreenFx.CoinIcon(total.GameObject, "Coin", 34, new Vector2(-88, -14));
        // Also a child of content, bound as Content/AllRewardCount. Its x of 386 is 16 right of
        // the box's centre at 370, leaving room for the coin at the box's left.
        UIKit.Text(content, "AllRewardCount", "0", 30, new Vector2(180, 44), new Vector2(386, y - 14), Palette.Gold, true);

        ShellScreenFx.ActionButton(content, "Collect", "COLLECT", new Vector2(300, 84), new Vector2(0, -222), Palette.Positive, 32);
        // Added after the children, so the paths bound in DailyBounsUICtrl_Base already exist when
        // the controller joins the root.
        root.AddComponent<DailyBounsUICtrl>();
        return root;
    }

    /// <summary>
    /// Returns the inset so that a caller can nest its value text inside; the caption sits 30 above
    /// the centre, leaving the lower part for the value.
    /// </summary>
    private static Image Box(GameObject parent, string name, string caption, Vector2 pos, float width)
    {
        var box = ShellScreenFx.Inset(parent, name, new Vector2(width, 96), pos);
        UIKit.Text(box.GameObject, "Caption", caption, 16, new Vector2(width - 20, 22), new Vector2(0, 30), Color.White.WithAlpha(0.8f), true);
        return box;
    }

    private static void Sign(GameObject parent, string name, string sign, Vector2 pos) =>
        UIKit.Text(parent, name, sign, 44, new Vector2(40, 60), pos, Color.White, true);

    /// <summary>
    /// Builds one full-size look of a day under the slot. The zero-based day gives the label and
    /// the star count, and only the Off look gets the Done tick, which starts hidden.
    /// </summary>
    private static GameObject Slot(GameObject slot, string name, int day, bool on)
    {
        var size = new Vector2(128, 164);
        var go = UIKit.Node(slot, name, size);
        var bg = go.AddComponent<Image>();
        bg.CornerRadius = 14;
        bg.RimWidth = on ? 3 : 2;
        if (on)
        {
            bg.Color = Palette.Gold.Lighten(0.2f);
            bg.GradientBottom = Palette.GoldEdge;
            bg.RimColor = Color.White;
            bg.Shadow = true;
        }
        else
        {
            bg.Color = Palette.Panel.Darken(0.25f);
            bg.GradientBottom = Palette.Panel.Darken(0.4f);
            bg.RimColor = Palette.PanelRim.WithAlpha(0.7f);
        }
        var label = UIKit.Text(go, "DayText", "DAY " + (day + 1), 20, new Vector2(120, 28), new Vector2(0, 56), on ? Palette.TextDark : Color.White, true);
        ShellScreenFx.CoinIcon(go, "Coin", on ? 64 : 52, new Vector2(0, 2));
        // Only the day label is text: the screen writes "DAY n" into every text of a slot.
        var stars = UIKit.Node(go, "Stars", new Vector2(108, 26), new Vector2(0, -56));
        int count = Math.Min(day + 1, 7);
        // Centres the stars at a pitch of 15: day index 2 gives three at -15, 0 and 15. Seven span
        // 104, just inside the 108-wide node.
        for (int s = 0; s < count; s++)
            UIKit.Img(stars, "Star" + s, new Vector2(14, 14), new Vector2((s - (count - 1) / 2f) * 15, 0), on ? Palette.TextDark : Palette.Gold, ShellScreenFx.StarSprite);
        _ = label;
        if (!on)
        {
            // A tick over the days of the streak already collected (shown by the screen).
            var done = UIKit.Img(go, "Done", new Vector2(56, 56), new Vector2(0, 2), Palette.Positive, ShellScreenFx.CircleSprite);
            done.RaycastTarget = false;
            UIKit.Img(done.GameObject, "Tick", new Vector2(40, 40), null, Color.White, ShellScreenFx.CheckSprite).RaycastTarget = false;
            done.GameObject.SetActive(false);
        }
        return go;
    }
}
