using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>The templates of the video reward screen and the pack shop.</summary>
internal static class ShopTemplates
{
    private static readonly (string name, string letter, string hex)[] s_apps =
    [
        ("Solitaire", "S", "#E8484F"),
        ("Mahjong", "M", "#3CCB6A"),
        ("Word Hunt", "W", "#2F7BFF"),
    ];

    public static GameObject BuildAdEarn(GameObject parent)
    {
        ShellSprites.Register();
        var root = UIKit.ScreenRoot(parent, "AdEarnUI");
        var content = UIKit.DialogContent(root, new Vector2(860, 540));
        Title(content, "Free Coins", 222);
        UIKit.CloseButton(content, "Close", new Vector2(402, 242));

        // Left: the video offer.
        var video = UIKit.Node(content, "Video", new Vector2(380, 400), new Vector2(-205, -30));
        var screen = UIKit.Img(video, "Screen", new Vector2(340, 200), new Vector2(0, 80), Palette.NightBlue);
        screen.GradientBottom = Palette.Violet.Darken(0.2f);
        screen.CornerRadius = 14;
        screen.RimColor = Palette.PanelRim;
        screen.RimWidth = 2;
        screen.RaycastTarget = false;
        var play = UIKit.Img(screen.GameObject, "PlayDisc", new Vector2(96, 96), null, Palette.Positive, ShellSprites.Icon("Circle"));
        play.RaycastTarget = false;
        Plain(UIKit.Text(play.GameObject, "Play", "\u25B6", 44, new Vector2(96, 96), new Vector2(5, 0), Color.White, true));
        var coin = UIKit.Img(screen.GameObject, "Coin", new Vector2(60, 60), new Vector2(130, -60), sprite: ShellSprites.Icon("Coin"));
        coin.RaycastTarget = false;
        var offer = Plain(UIKit.Text(video, "Offer", "Watch a video and win\n100 to 499 coins!", 22, new Vector2(360, 70), new Vector2(0, -62), Palette.Cream));
        offer.Wrap = true;
        var watch = UIKit.Button(content, "WatchAd", null, new Vector2(260, 76), new Vector2(-205, -194), Palette.Positive);
        Plain(UIKit.Text(watch.GameObject, "Text", "Watch", 30, new Vector2(200, 44), null, Color.White, true)).ShadowColor = new Color(0, 0, 0, 0.4f);

        // Right: the promoted apps.
        var install = UIKit.Node(content, "Install", new Vector2(400, 400), new Vector2(205, -30));
        var well = install.AddComponent<Image>();
        well.Color = Palette.Panel.Darken(0.25f);
        well.CornerRadius = 14;
        well.RaycastTarget = false;
        Plain(UIKit.Text(install, "Head", "Try our other games", 24, new Vector2(380, 36), new Vector2(0, 160), Palette.Gold, true));
        var list = UIKit.Node(install, "InstallIconList", new Vector2(380, 200), new Vector2(0, 20));
        for (int i = 0; i < s_apps.Length; i++)
        {
            var (name, letter, hex) = s_apps[i];
            var c = Color.FromHex(hex);
            var icon = UIKit.Button(list, "Icon" + (i + 1), null, new Vector2(104, 104), new Vector2(-124 + i * 124, 20), c);
            icon.GameObject.GetComponent<Image>()!.CornerRadius = 22;
            Plain(UIKit.Text(icon.GameObject, "Letter", letter, 56, new Vector2(104, 104), null, Color.White, true)).ShadowColor = new Color(0, 0, 0, 0.35f);
            Plain(UIKit.Text(icon.GameObject, "Name", name, 18, new Vector2(124, 26), new Vector2(0, -72), Palette.Cream));
        }
        var none = UIKit.Node(install, "NoInstall", new Vector2(380, 120), new Vector2(0, 20));
        var star = UIKit.Img(none, "Star", new Vector2(64, 64), new Vector2(0, 30), sprite: ShellSprites.Icon("LevelStar"));
        star.RaycastTarget = false;
        var thanks = Plain(UIKit.Text(none, "Text", "You have all our games.\nThank you for playing!", 20, new Vector2(360, 56), new Vector2(0, -30), Palette.Cream));
        thanks.Wrap = true;
        none.SetActive(false);
        Plain(UIKit.Text(install, "Hint", "Install one to get 1,000 coins", 18, new Vector2(380, 28), new Vector2(0, -150), Palette.Cream.WithAlpha(0.8f)));

        root.AddComponent<AdEarnUICtrl>();
        return root;
    }

    public static GameObject BuildGameCharge(GameObject parent)
    {
        ShellSprites.Register();
        var root = UIKit.ScreenRoot(parent, "GameChargeUI");
        var content = UIKit.DialogContent(root, new Vector2(780, 580));
        Title(content, "Shop", 242);
        UIKit.CloseButton(content, "CloseButton", new Vector2(362, 262));

        var list = UIKit.Node(content, "SelectList", new Vector2(700, 330), new Vector2(0, 40));
        var group = list.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = true;
        for (int i = 0; i < 6; i++)
        {
            int col = i % 2, row = i / 2;
            var pack = UIKit.Node(list, "Pack" + (i + 1), new Vector2(336, 96), new Vector2(-176 + col * 352, 112 - row * 112));
            var bg = pack.AddComponent<Image>();
            bg.Color = Palette.Panel.Lighten(0.12f);
            bg.GradientBottom = Palette.Panel.Darken(0.05f);
            bg.CornerRadius = 14;
            bg.RimColor = Palette.PanelRim;
            bg.RimWidth = 2;
            bg.Shadow = true;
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
        if (pack.Find("Icon")?.GameObject.GetComponent<Image>() is { } icon)
            icon.Sprite = ShellSprites.Icon(type == ListChargeUICtrl.DimaonType ? "Diamon" : "Coin");
        if (pack.Find("Count")?.GameObject.GetComponent<Label>() is { } label) label.Text = count.ToMoneyStr();
    }

    private static void Title(GameObject content, string text, float y)
    {
        var t = UIKit.Text(content, "Title", text, 44, new Vector2(600, 60), new Vector2(0, y), Palette.Gold, true);
        t.ShadowColor = new Color(0, 0, 0, 0.5f);
        t.RaycastTarget = false;
    }

    private static Label Plain(Label label)
    {
        label.RaycastTarget = false;
        return label;
    }
}
