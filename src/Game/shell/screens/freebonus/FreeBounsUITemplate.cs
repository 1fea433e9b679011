/*
 * Builds the hourly-bonus widget with its button and countdown at the same spot, of which
 * FreeBounsCtrl.ShowUIByState shows one at a time. The Off and Time names must match the paths in
 * FreeBounsCtrl_Base.
 */
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>The hourly-bonus widget: a button to the shop while the bonus is ready, else the time to the next one.</summary>
public static class FreeBounsUITemplate
{
    public const string TemplatePath = "Prefabs/Widgets/FreeBounsUI";

    [UITemplate(TemplatePath)]
    private static GameObject Build(GameObject parent)
    {
        var root = UIKit.Panel(parent, "FreeBounsUI", new Vector2(320, 96));
        ShellScreenFx.CoinIcon(root, "Icon", 64, new Vector2(-112, 0));
        var button = ShellScreenFx.ActionButton(root, "CollectButton", "FREE BONUS", new Vector2(208, 64), new Vector2(36, 0), Palette.Gold, 24);
        var off = UIKit.Node(root, "Off", new Vector2(220, 80), new Vector2(36, 0));
        UIKit.Text(off, "Caption", "NEXT BONUS IN", 16, new Vector2(220, 22), new Vector2(0, 18), Color.White.WithAlpha(0.85f), true);
        UIKit.Text(off, "Time", "00:00:00", 30, new Vector2(220, 40), new Vector2(0, -12), Palette.Gold, true);
        var ctrl = root.AddComponent<FreeBounsCtrl>();
        // The button is handed over here because FindObjs does not look it up. It must be set
        // before Start, which attaches the click listener through this field.
        ctrl.collectButton = button;
        return root;
    }
}
