/*
 * Lays out the video reward screen in two columns, the video offer on the left and the promoted
 * apps on the right, then attaches AdEarnUICtrl to the root. The controller's base class finds
 * Close, WatchAd, Install, InstallIconList and NoInstall by path, so their names and nesting are
 * part of the contract. The title and the click-through labels come from ShopTemplates. Later,
 * InitIcons decides which app icons show and whether the NoInstall group replaces them.
 */
using System.Numerics;
using BingoHall.Game.UI;
using static BingoHall.Game.Shell.ShopTemplates;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>The video reward screen: a video to watch for coins, and the other games to install.</summary>
internal static class AdEarnUITemplate
{
    /// <summary>
    /// The row order matters: AdEarnUICtrl.InitIcons pairs icon i with item i of the install
    /// manager's list, so the item, not the name drawn here, decides which link a tap opens.
    /// </summary>
    private static readonly (string name, string letter, string hex)[] s_apps =
    [
        ("Solitaire", "S", "#E8484F"),
        ("Mahjong", "M", "#3CCB6A"),
        ("Word Hunt", "W", "#2F7BFF"),
    ];

    [UITemplate("Prefabs/UIPrefabs/AdEarnUI")]
    private static GameObject Build(GameObject parent)
    {
        // Comes before the ShellSprites.Icon lookups below, which supply the disc, coin and star
        // pictures.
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
        // The amounts repeat AdEarnUICtrl.MinReward and MaxReward - 1, so a change to those
        // constants needs a new text here.
        var offer = Plain(UIKit.Text(video, "Offer", "Watch a video and win\n100 to 499 coins!", 22, new Vector2(360, 70), new Vector2(0, -62), Palette.Cream));
        offer.Wrap = true;
        // Placed under the content, not under the Video node, because the binding looks for
        // Content/WatchAd. Its x of -205 keeps it centred on the video column.
        var watch = UIKit.Button(content, "WatchAd", null, new Vector2(260, 76), new Vector2(-205, -194), Palette.Positive);
        Plain(UIKit.Text(watch.GameObject, "Text", "Watch", 30, new Vector2(200, 44), null, Color.White, true)).ShadowColor = new Color(0, 0, 0, 0.4f);

        // Right: the promoted apps.
        var install = UIKit.Node(content, "Install", new Vector2(400, 400), new Vector2(205, -30));
        var well = install.AddComponent<Image>();
        well.Color = Palette.Panel.Darken(0.25f);
        well.CornerRadius = 14;
        well.RaycastTarget = false;
        Plain(UIKit.Text(install, "Head", "Try our other games", 24, new Vector2(380, 36), new Vector2(0, 160), Palette.Gold, true));
        // Should hold nothing but app icons: InitIcons counts every child, so an extra node would
        // take up an item's index.
        var list = UIKit.Node(install, "InstallIconList", new Vector2(380, 200), new Vector2(0, 20));
        for (int i = 0; i < s_apps.Length; i++)
        {
            var (name, letter, hex) = s_apps[i];
            var c = Color.FromHex(hex);
            // The icons are named Icon1 to Icon3 and stand at x = -124, 0 and 124, which leaves a
            // gap of 20 between their 104-wide faces.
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
        // Shares the centre of the icon list, so it stays hidden until InitIcons finds no app left
        // to install.
        none.SetActive(false);
        Plain(UIKit.Text(install, "Hint", "Install one to get 1,000 coins", 18, new Vector2(380, 28), new Vector2(0, -150), Palette.Cream.WithAlpha(0.8f)));

        root.AddComponent<AdEarnUICtrl>();
        return root;
    }
}
