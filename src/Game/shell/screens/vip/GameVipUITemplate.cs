/*
 * Builds the VIP panel as a tree of named nodes under the given parent and returns its root. Two
 * groups of the same size share one spot: TopLevel starts hidden and NoTopObj is left visible, and
 * they are meant to be shown one at a time. Both take their badges from VipBadge.Build, whose
 * drawn level reads 0 until VipBadge.Apply is called on the icon. The controller is added to the
 * root last, once the whole tree exists.
 */
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>The VIP panel: the current and next badges with the points bar, or the top badge.</summary>
public static class GameVipUITemplate
{
    [UITemplate("Prefabs/UIPrefabs/GameVipUI")]
    private static GameObject Build(GameObject parent)
    {
        var root = UIKit.ScreenRoot(parent, "GameVipUI");
        var content = UIKit.DialogContent(root, new Vector2(820, 520));
        ShellScreenFx.Title(content, "VIP CLUB", new Vector2(0, 208));
        ShellScreenFx.Close(content, "Close", new Vector2(366, 216));

        var top = UIKit.Node(content, "TopLevel", new Vector2(760, 380), new Vector2(0, -20));
        VipBadge.Build(top, "TopLevelIcon", 180, new Vector2(0, 50));
        UIKit.Text(top, "TopLevelName", "VIP", 36, new Vector2(600, 50), new Vector2(0, -80), Palette.Gold, true);
        UIKit.Text(top, "Note", "You reached the highest VIP level. Enjoy the biggest bonuses!", 20, new Vector2(700, 30), new Vector2(0, -130), Color.White.WithAlpha(0.85f));
        // Hidden at first because NoTopObj below has the same 760 by 380 size and the same
        // position; with both active, their badges and texts would overlap.
        top.SetActive(false);

        var below = UIKit.Node(content, "NoTopObj", new Vector2(760, 380), new Vector2(0, -20));
        var now = UIKit.Node(below, "NowLevel", new Vector2(220, 230), new Vector2(-230, 60));
        UIKit.Text(now, "Caption", "NOW", 16, new Vector2(200, 22), new Vector2(0, 104), Color.White.WithAlpha(0.75f), true);
        VipBadge.Build(now, "NowLevelIcon", 140, new Vector2(0, 14));
        UIKit.Text(now, "NowLevelName", "VIP", 26, new Vector2(220, 36), new Vector2(0, -84), Palette.Gold, true);
        // The y of 74 puts the arrows level with the badge centres: the level nodes sit at 60 and
        // their icons at 14 inside them.
        UIKit.Text(below, "Arrow", "\u25B6\u25B6\u25B6", 36, new Vector2(180, 50), new Vector2(0, 74), Palette.Gold.WithAlpha(0.9f), true);
        var next = UIKit.Node(below, "NextLevel", new Vector2(220, 230), new Vector2(230, 60));
        UIKit.Text(next, "Caption", "NEXT", 16, new Vector2(200, 22), new Vector2(0, 104), Color.White.WithAlpha(0.75f), true);
        VipBadge.Build(next, "NextLevelIcon", 140, new Vector2(0, 14));
        UIKit.Text(next, "NextLevelName", "VIP", 26, new Vector2(220, 36), new Vector2(0, -84), Palette.Gold, true);

        var bar = UIKit.Slider(below, "LevelProgress", new Vector2(620, 40), new Vector2(0, -110), Palette.Diamond);
        // The bar only displays progress, so the player must not be able to drag it.
        bar.Interactable = false;
        // Relies on UIKit.Slider placing an Image on the slider's own object; without one the next
        // line would throw.
        var track = bar.GameObject.GetComponent<Image>()!;
        track.Color = new Color(0, 0, 0, 0.35f);
        track.RimColor = Palette.PanelRim;
        track.RimWidth = 2;
        var text = UIKit.Text(bar.GameObject, "ProgressText", "0/0", 22, new Vector2(620, 40), null, Color.White, true);
        text.ShadowColor = Palette.Shadow;
        UIKit.Text(below, "Hint", "Earn VIP points with every pack and video for bigger bonuses.", 20, new Vector2(700, 30), new Vector2(0, -160), Color.White.WithAlpha(0.85f));
        root.AddComponent<GameVipUICtrl>();
        return root;
    }
}
