/*
 * Assembles the welcome dialog from UIKit parts and attaches WelcomeUICtrl to its root.
 * WelcomeUICtrl.Show registers Build under its own path, wrapped with click sounds, and
 * instantiates it from there while the terms are not yet accepted. The names Accept, Terms,
 * privacy and Close are lookup keys for WelcomeUICtrl_Base, so a rename here needs the same change
 * there.
 */
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>The welcome dialog: the terms and privacy links, accept, and a close that leaves the game.</summary>
public static class WelcomeUITemplate
{
    /// <summary>Under the screen-table path (checked with the other screens); the dialog itself loads from <see cref="WelcomeUICtrl.resPath"/>.</summary>
    [UITemplate("Prefabs/UIPrefabs/WelcomeUI")]
    public static GameObject Build(GameObject parent)
    {
        var root = UIKit.ScreenRoot(parent, "WelcomeUI");
        var content = UIKit.DialogContent(root, new Vector2(860, 540));
        ShellScreenFx.Title(content, "WELCOME TO " + GameInfo.ProductName.ToUpperInvariant() + "!", new Vector2(0, 200), 40, 760);
        var balls = UIKit.Node(content, "Icons", new Vector2(300, 80), new Vector2(0, 110));
        ShellScreenFx.CoinIcon(balls, "Coin", 72, new Vector2(-70, 0));
        UIKit.Img(balls, "Diamond", new Vector2(72, 72), new Vector2(10, 0), sprite: ShellScreenFx.DiamondSprite);
        UIKit.Img(balls, "Star", new Vector2(64, 64), new Vector2(86, 0), Palette.Gold, ShellScreenFx.StarSprite);
        var body = UIKit.Text(content, "Body",
            "Before you start playing, please read our Terms of Use and our Privacy Policy. By tapping Accept you agree to both.",
            22, new Vector2(720, 96), new Vector2(0, 10), Color.White);
        // At size 22 the sentence is too long for one line of 720, so it has to wrap inside its
        // 96-high box.
        body.Wrap = true;
        Link(content, "Terms", "Terms of Use", new Vector2(-150, -72));
        Link(content, "privacy", "Privacy Policy", new Vector2(150, -72));
        ShellScreenFx.ActionButton(content, "Accept", "ACCEPT", new Vector2(320, 84), new Vector2(0, -180), Palette.Positive, 32);
        ShellScreenFx.Close(content, "Close", new Vector2(386, 226));
        root.AddComponent<WelcomeUICtrl>();
        return root;
    }

    /// <summary>
    /// Makes a link as a real button: the Image draws the dark rimmed area and becomes the button's
    /// target graphic, and the caption is a child node. The binding searches for the name, not the
    /// label, so the label can change freely.
    /// </summary>
    private static void Link(GameObject parent, string name, string label, Vector2 pos)
    {
        var go = UIKit.Node(parent, name, new Vector2(260, 52), pos);
        var img = go.AddComponent<Image>();
        img.Color = new Color(0, 0, 0, 0.25f);
        img.CornerRadius = 12;
        img.RimColor = Palette.Diamond.WithAlpha(0.7f);
        img.RimWidth = 2;
        var b = go.AddComponent<Button>();
        b.TargetGraphic = img;
        UIKit.Text(go, "Text", label, 22, new Vector2(250, 40), null, Palette.Diamond, true);
    }
}
