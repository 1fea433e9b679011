/*
 * Builds the pack shop and attaches ListChargeUICtrl to its root, where ListChargeUICtrl.Show
 * looks for it once the screen opens. Build makes six toggles in one group without real amounts;
 * the controller's InitUI then calls FillPack on each and selects the starting pack. A pack is
 * known by its position in SelectList, which is also its index in the controller's amount tables.
 */
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using static BingoHall.Game.Shell.ShopTemplates;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>The pack shop: six packs to choose from and the button that buys the chosen one.</summary>
internal static class GameChargeUITemplate
{
    [UITemplate("Prefabs/UIPrefabs/GameChargeUI")]
    private static GameObject Build(GameObject parent)
    {
        ShellSprites.Register();
        var root = UIKit.ScreenRoot(parent, "GameChargeUI");
        var content = UIKit.DialogContent(root, new Vector2(780, 580));
        Title(content, "Shop", 242);
        UIKit.CloseButton(content, "CloseButton", new Vector2(362, 262));

        var list = UIKit.Node(content, "SelectList", new Vector2(700, 330), new Vector2(0, 40));
        var group = list.AddComponent<ToggleGroup>();
        // Lets the group have no pack selected, the state in which Build leaves it and from which
        // InitUI starts.
        group.AllowSwitchOff = true;
        // One pack for each entry of the controller's six-entry tables; a seventh would show 0,
        // since PackCount returns 0 outside the table.
        for (int i = 0; i < 6; i++)
        {
            int col = i % 2, row = i / 2;
            // Fills two columns row by row: i = 3 gives column 1, row 1, so x = -176 + 352 = 176
            // and y = 112 - 112 = 0.
            var pack = UIKit.Node(list, "Pack" + (i + 1), new Vector2(336, 96), new Vector2(-176 + col * 352, 112 - row * 112));
            var bg = pack.AddComponent<Image>();
            bg.Color = Palette.Panel.Lighten(0.12f);
            bg.GradientBottom = Palette.Panel.Darken(0.05f);
            bg.CornerRadius = 14;
            bg.RimColor = Palette.PanelRim;
            bg.RimWidth = 2;
            bg.Shadow = true;
            // The fill is clear so that only the gold rim is drawn over the pack; as the toggle's
            // Graphic it marks the selected one.
            var ring = UIKit.Img(pack, "Selected", new Vector2(336, 96), null, Color.Clear);
            ring.CornerRadius = 14;
            ring.RimColor = Palette.Gold;
            ring.RimWidth = 4;
            ring.RaycastTarget = false;
            var icon = UIKit.Img(pack, "Icon", new Vector2(64, 64), new Vector2(-120, 0), sprite: ShellSprites.Icon("Coin"));
            icon.RaycastTarget = false;
            var count = Plain(UIKit.Text(pack, "Count", "0", 30, new Vector2(220, 44), new Vector2(40, 0), Color.White, true));
            count.ShadowColor = new Color(0, 0, 0, 0.4f);
            var toggle = pack.AddComponent<Toggle>();
            toggle.TargetGraphic = bg;
            toggle.Graphic = ring;
            toggle.Group = group;
            toggle.SetIsOnWithoutNotify(false);
        }

        // The text sits in a node of its own so that the controller can hide the whole note once
        // adverts are off.
        var tip = UIKit.Node(content, "RemoveAdTip", new Vector2(600, 32), new Vector2(0, -160));
        Plain(UIKit.Text(tip, "Text", "Any pack also removes the adverts", 20, new Vector2(600, 32), null, Palette.Gold));
        var buy = UIKit.Button(content, "BuyButton", null, new Vector2(260, 76), new Vector2(0, -226), Palette.Positive);
        Plain(UIKit.Text(buy.GameObject, "Text", "Buy", 30, new Vector2(200, 44), null, Color.White, true)).ShadowColor = new Color(0, 0, 0, 0.4f);

        root.AddComponent<ListChargeUICtrl>();
        return root;
    }

    /// <summary>Shows a pack's kind and amount on its toggle.</summary>
    public static void FillPack(RectTransform pack, int type, long count)
    {
        // A missing child is skipped without an error. Any type other than DimaonType gets the
        // coin icon, matching PackCount, which falls back to the coin table.
        if (pack.Find("Icon")?.GameObject.GetComponent<Image>() is { } icon)
            icon.Sprite = ShellSprites.Icon(type == ListChargeUICtrl.DimaonType ? "Diamon" : "Coin");
        if (pack.Find("Count")?.GameObject.GetComponent<Label>() is { } label) label.Text = count.ToMoneyStr();
    }
}
