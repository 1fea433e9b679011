/*
 * Builds the level-up screen: title, star burst, level number, two reward boxes and the button,
 * with PlayerLeveUpUICtrl added last. The initial texts are placeholders that the controller's
 * Start overwrites. Names directly under Content must stay as they are, because
 * PlayerLevelUpUICtrl_Base binds by path.
 */
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>The level-up screen: a burst of stars around the new level, the coin and VIP rewards and OK.</summary>
public static class PlayerLevelUpUITemplate
{
    [UITemplate("Prefabs/UIPrefabs/PlayerLevelUpUI")]
    private static GameObject Build(GameObject parent)
    {
        var root = UIKit.ScreenRoot(parent, "PlayerLevelUpUI");
        var content = UIKit.Panel(root, "Content", new Vector2(720, 520));
        // The controller's Awake fetches this group from Content to fade the screen in, and
        // DoCollect fades it out; without it the screen would appear and close with no fade.
        content.AddComponent<CanvasGroup>();
        ShellScreenFx.Title(content, "LEVEL UP!", new Vector2(0, 210), 44, 600);

        var burst = UIKit.Node(content, "Burst", new Vector2(300, 200), new Vector2(0, 76));
        for (int i = 0; i < 8; i++)
        {
            // The half step offsets the eight stars to 22.5°, 67.5° and so on, on an ellipse of
            // radii 124 and 84; the first lands near (115, 32).
            float a = (i + 0.5f) * MathF.PI / 4;
            UIKit.Img(burst, "Ray" + i, new Vector2(30, 30), new Vector2(MathF.Cos(a) * 124, MathF.Sin(a) * 84), Palette.Gold.WithAlpha(0.85f), ShellScreenFx.StarSprite).RaycastTarget = false;
        }
        var disc = UIKit.Img(burst, "Star", new Vector2(160, 160), null, Palette.Gold, ShellScreenFx.StarSprite);
        disc.RaycastTarget = false;
        var level = UIKit.Text(content, "PlayerLevel", "1", 64, new Vector2(160, 80), new Vector2(0, 70), Palette.TextDark, true);
        _ = level;
        UIKit.Text(content, "LevelCaption", "YOU REACHED A NEW LEVEL", 20, new Vector2(600, 30), new Vector2(0, -38), Color.White.WithAlpha(0.85f), true);

        var coins = ShellScreenFx.Inset(content, "CoinBox", new Vector2(290, 70), new Vector2(-155, -100));
        ShellScreenFx.CoinIcon(coins.GameObject, "Coin", 46, new Vector2(-106, 0));
        // A child of content, not of CoinBox, to match its bound path; DoCollect also uses its
        // transform as the start of the coin flight.
        UIKit.Text(content, "RewardCount", "0", 30, new Vector2(220, 44), new Vector2(-130, -100), Palette.Gold, true);
        var vip = ShellScreenFx.Inset(content, "VipBox", new Vector2(290, 70), new Vector2(155, -100));
        var badge = VipBadge.Build(vip.GameObject, "VipIcon", 54, new Vector2(-106, 0));
        VipBadge.Apply(badge, 3);
        UIKit.Text(content, "VipRewardCount", "0  Points", 26, new Vector2(220, 44), new Vector2(180, -100), Palette.Diamond, true);

        ShellScreenFx.ActionButton(content, "OkButton", "COLLECT", new Vector2(300, 84), new Vector2(0, -200), Palette.Positive, 32);
        root.AddComponent<PlayerLeveUpUICtrl>();
        return root;
    }
}
