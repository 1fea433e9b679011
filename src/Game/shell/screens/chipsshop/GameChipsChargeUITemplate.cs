/*
 * Builds the node tree of the chips shop under the prefab path named in its UITemplate attribute.
 * Build lays out the title, the row of cards, the bonus strip and the remove-ad note, calling Pack
 * once per card, and adds the controller at the end. Node names and the order of the cards are a
 * contract: GameChipsChargeUICtrl_Base finds nodes by path, and the shop takes a card's child
 * index as its pack index. Texts such as "$0" and "0" are overwritten when the shop starts.
 */
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>The chips shop: six pack cards, the hourly-bonus strip and the remove-ad note.</summary>
public static class GameChipsChargeUITemplate
{
    public const int Packs = 6;

    [UITemplate("Prefabs/UIPrefabs/GameChipsChargeUI")]
    private static GameObject Build(GameObject parent)
    {
        var root = UIKit.ScreenRoot(parent, "GameChipsChargeUI");
        var content = UIKit.Node(root, "Content", new Vector2(1200, 660));
        // Attached to Content because the shop looks for its Animation on that node, to play on
        // opening and to pass to CloseDialog.
        DialogAnimation.Attach(content);
        var bg = UIKit.Panel(content, "Backgound", new Vector2(1200, 660));

        var charge = UIKit.Node(bg, "ChargePart", new Vector2(1200, 460), new Vector2(0, 72));
        ShellScreenFx.Title(charge, "CHIPS SHOP", new Vector2(0, 196));
        ShellScreenFx.Close(charge, "CloseButton", new Vector2(548, 206));
        var buttons = UIKit.Node(charge, "BuyButtons", new Vector2(1140, 320), new Vector2(0, -36));
        const float w = 176, gap = 16;
        for (int i = 0; i < Packs; i++)
        {
            // Centres the row on 0 with a step of 192: the cards sit at -480, -288, -96, 96, 288
            // and 480. Together they take 6 × 176 + 5 × 16 = 1136 of the 1140 available.
            float x = (i - (Packs - 1) / 2f) * (w + gap);
            Pack(buttons, i, new Vector2(x, 0), new Vector2(w, 310));
        }

        var bonus = UIKit.Node(bg, "BounsPart", new Vector2(1140, 120), new Vector2(0, -250));
        var strip = ShellScreenFx.Inset(bonus, "Strip", new Vector2(1140, 120), Vector2.Zero);
        strip.Color = Palette.Gold.WithAlpha(0.14f);
        strip.RimColor = Palette.Gold.WithAlpha(0.8f);
        ShellScreenFx.CoinIcon(bonus, "Icon", 76, new Vector2(-500, 0));
        var caption = UIKit.Text(bonus, "Caption", "HOURLY BONUS", 24, new Vector2(260, 32), new Vector2(-300, 20), Color.White, true);
        caption.Alignment = TextAnchor.MiddleLeft;
        var count = UIKit.Text(bonus, "BounsCount", "0", 44, new Vector2(260, 56), new Vector2(-300, -20), Palette.Gold, true);
        count.Alignment = TextAnchor.MiddleLeft;
        ShellScreenFx.ActionButton(bonus, "WatchAd", "WATCH VIDEO  x2", new Vector2(290, 80), new Vector2(170, 0), Palette.Diamond, 26);
        ShellScreenFx.ActionButton(bonus, "CollectBouns", "COLLECT", new Vector2(220, 80), new Vector2(440, 0), Palette.Positive, 30);

        // Takes the same place as BounsPart, so the two must not show together; the shop turns the
        // note on only when the hourly bonus is not ready.
        var tip = UIKit.Node(bg, "RemoveAdTip", new Vector2(1140, 60), new Vector2(0, -250));
        var tipBg = ShellScreenFx.Inset(tip, "Back", new Vector2(760, 56), Vector2.Zero);
        tipBg.RaycastTarget = false;
        UIKit.Text(tip, "Text", "Any pack also turns the adverts off!", 24, new Vector2(740, 40), null, Palette.Gold, true);

        // Added once the whole tree stands, so that the controller's lookups by path find their
        // nodes.
        root.AddComponent<GameChipsChargeUICtrl>();
        return root;
    }

    private static void Pack(GameObject parent, int index, Vector2 pos, Vector2 size)
    {
        var card = UIKit.Node(parent, "Pack" + (index + 1), size, pos);
        var img = card.AddComponent<Image>();
        img.Color = Palette.Panel.Lighten(0.22f);
        img.GradientBottom = Palette.Panel.Darken(0.15f);
        img.CornerRadius = 18;
        img.RimColor = index == 0 ? Palette.Gold : Palette.PanelRim;
        img.RimWidth = index == 0 ? 3 : 2;
        img.Shadow = true;
        var button = card.AddComponent<Button>();
        button.TargetGraphic = img;

        // The price must be the first text of the card: the shop writes it there.
        var tag = UIKit.Img(card, "PriceTag", new Vector2(size.X - 24, 56), new Vector2(0, -size.Y / 2 + 42), Palette.Positive.Lighten(0.1f));
        tag.GradientBottom = Palette.Positive.Darken(0.1f);
        tag.CornerRadius = 12;
        tag.RimColor = Palette.Positive.Darken(0.3f);
        tag.RimWidth = 2;
        tag.RaycastTarget = false;
        var price = UIKit.Text(tag.GameObject, "Price", "$0", 26, new Vector2(size.X - 30, 48), null, Color.White, true);
        price.ShadowColor = Palette.Shadow;

        int coins = GameChipsChargeUICtrl.chipsCount[index];
        // Dearer packs show more coins: six for index 0, down to one for index 5.
        int stack = Math.Max(1, Packs - index);
        var pile = UIKit.Node(card, "Pile", new Vector2(size.X, 110), new Vector2(0, 68));
        for (int c = 0; c < stack; c++)
        {
            // Rows of three, by integer division: coins 0 to 2 lie at x -30, 0, 30 and y -20,
            // coins 3 to 5 at x -15, 15, 45 and y 6, half a step to the right. A lone coin would
            // land at -30, so the call below puts it at the centre.
            float cx = (c % 3 - 1) * 30 + (c / 3) * 15;
            float cy = -20 + (c / 3) * 26;
            ShellScreenFx.CoinIcon(pile, "Coin" + c, 60, new Vector2(cx * (stack == 1 ? 0 : 1), stack == 1 ? 0 : cy));
        }
        // The plain pack amount; the VIP share that TakePack adds is not in this figure.
        UIKit.Text(card, "Coins", coins.ToMoneyStr(), 30, new Vector2(size.X - 12, 40), new Vector2(0, -18), Palette.Gold, true);
        UIKit.Text(card, "Vip", "+" + GameChipsChargeUICtrl.vipPoints[index].ToMoneyStr() + " VIP", 20, new Vector2(size.X - 12, 28), new Vector2(0, -54), Palette.Diamond, true);
        if (index == 0)
        {
            // At y 151 on a card whose top edge is at 155, the 28-high badge straddles that edge.
            var best = UIKit.Img(card, "Best", new Vector2(112, 28), new Vector2(0, size.Y / 2 - 4), Palette.Negative);
            best.CornerRadius = 10;
            UIKit.Text(best.GameObject, "BestText", "BEST VALUE", 16, new Vector2(110, 26), null, Color.White, true);
        }
    }
}
