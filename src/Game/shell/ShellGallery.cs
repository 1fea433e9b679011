/*
 * Builds a demo canvas in one pass, with templates, sprites, account and tables set up before any
 * widget is made. Portraits and badges are laid out next, then sample values go into the player's
 * record, and the top bar and a message box come last. The values are written through the record's
 * w side, so a call replaces the player's own coins, level and portrait.
 */
using System.Numerics;
using BingoHall.Game.Data;
using BingoHall.Game.UI;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Engine.Core;
using BingoHall.Engine.Resources;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>A screen with the top bar and an open message box, to look at the shell's widgets.</summary>
public static class ShellGallery
{
    public static Canvas Build()
    {
        UITemplates.RegisterAll();
        ShellSprites.Register();
        AccountDataManager.Init("gust");
        TableDataMannager.Instance.InitFromFolder();
        var canvas = Canvas.Create("Canvas");
        var root = canvas.GameObject;
        var uiRoot = new GameObject("UIRoot", root);
        uiRoot.Transform.Stretch();

        var screen = UIKit.Node(uiRoot, "GalleryScreen");
        screen.Transform.Stretch();
        var bg = UIKit.NightFill(screen);
        bg.RaycastTarget = false;

        // A row of the built-in portraits and VIP badges under the bar.
        var row = UIKit.Node(screen, "Portraits", new Vector2(1200, 90), new Vector2(0, 220));
        // Portraits stand 100 apart from x = -550 to 550, centred for twelve; another count or
        // spacing needs another start.
        for (int i = 1; i <= ShellSprites.PortraitCount; i++)
            UIKit.Img(row, "P" + i, new Vector2(84, 84), new Vector2(-550 + (i - 1) * 100, 0), sprite: BCF.LoadLocalHeadPic(i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var badges = UIKit.Node(screen, "Badges", new Vector2(1200, 90), new Vector2(0, -260));
        // VIP levels count from 0, unlike portraits: nine badges 110 apart run from -440 to 440.
        for (int l = 0; l < ShellSprites.VipLevels; l++)
        {
            UIKit.Img(badges, "V" + l, new Vector2(64, 72), new Vector2(-440 + l * 110, 0), sprite: BCF.LoadGameVipIcon(l));
            UIKit.Text(badges, "T" + l, "VIP " + l, 16, new Vector2(80, 22), new Vector2(-440 + l * 110, -50), bold: true);
        }

        var gd = PlayerDataBase<PlayerGD>.w;
        gd.CoinCount = 1_234_567;
        gd.DiamonCount = 5_000;
        gd.VipLevel = 3;
        gd.PlayerLevel = 12;
        // Level 12 needs 15 steps, so 9 gives a progress of 9 / 15 = 0.6.
        gd.NowXpCount = 9;
        PlayerDataBase<PlayerData>.w.HeadPic = "05";

        Assets.Instantiate(TopBarCtrl_Base.TemplatePath, screen);
        // With no tip layer the canvas is returned without the box.
        TipUIManagerCtrl.Instance?.ShowAskWindow("Daily Bonus", "You collected 2,500 coins today! Come back tomorrow for an even bigger bonus.", null, null);
        return canvas;
    }
}
