/*
 * Builds the object tree of the keno level map in code: a title, a hidden level item to copy, a
 * sideways scroll list and the top bar. Node names matter here, since the controllers find their
 * parts by paths such as "LevelScrollRect/Viewport/LevelItemContaner". Each controller is added
 * after the children it looks up.
 */
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Shell;
using static BingoHall.Game.Games.Keno.KenoTemplates;
using BingoHall.Engine.Core;
using BingoHall.Engine.Resources;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Keno;

/// <summary>The keno level map "Prefabs/Keno/KenoLevelMapUI": a sideways list of the levels under the top bar.</summary>
public static class KenoLevelMapUITemplate
{
    [UITemplate(LevelMapPath)]
    static GameObject BuildLevelMap(GameObject parent)
    {
        var root = new GameObject("KenoLevelMapUI", parent);
        root.Transform.Stretch();
        UIKit.NightFill(root);
        var content = UIKit.Node(root, "Content");
        content.Transform.Stretch();
        var title = Txt(content, "Title", "KENO", 44, new Vector2(400, 60), new Vector2(0, 236), Palette.Diamond);
        title.ShadowColor = new Color(0, 0, 0, 0.5f);
        Txt(content, "Sub", "Pick a level", 20, new Vector2(400, 30), new Vector2(0, 194), Color.White, false);

        var select = UIKit.Node(content, "KenoGameLevelSelect", new Vector2(1286, 430), new Vector2(0, -45));
        var item = UIKit.Node(select, "LevelItem", new Vector2(230, 380));
        // The clear image spans the whole item and is the button's graphic; the visible face on
        // top of it ignores raycasts, so taps reach the button.
        var itemImg = item.AddComponent<Image>();
        itemImg.Color = Color.Clear;
        var button = item.AddComponent<Button>();
        button.TargetGraphic = itemImg;
        var face = UIKit.Img(item, "Background", Vector2.Zero, color: Palette.Panel);
        face.Transform.Stretch();
        face.CornerRadius = 18;
        face.RaycastTarget = false;
        face.Shadow = true;
        // Only a pattern for KenoGameLevelSelectUICtrl to copy, so it stays hidden itself.
        item.SetActive(false);

        var scroll = UIKit.Node(select, "LevelScrollRect", new Vector2(1286, 420));
        var vp = UIKit.Node(scroll, "Viewport");
        vp.Transform.Stretch();
        vp.AddComponent<RectMask>();
        // Invisible, but gives the viewport something to hit, so a drag can also start in the gaps
        // between items.
        var catcher = vp.AddComponent<Image>();
        catcher.Color = Color.Clear;
        var list = UIKit.Node(vp, "LevelItemContaner");
        list.Transform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(1286, 400));
        var layout = list.AddComponent<HorizontalLayoutGroup>();
        // Five items of 230 need 1150 + 4 × 20 + 40 of padding = 1270 and fit the 1286 wide view;
        // a sixth makes 1520 and the list scrolls.
        layout.Spacing = 20;
        layout.Padding = new Padding(20, 20, 10, 10);
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        layout.FitContent = true;
        var sr = scroll.AddComponent<ScrollRect>();
        sr.Viewport = vp.Transform;
        sr.Content = list.Transform;
        sr.Horizontal = true;
        sr.Vertical = false;
        select.AddComponent<KenoGameLevelSelectUICtrl>();

        var bar = Assets.Instantiate(TopBarCtrl_Base.TemplatePath, content);
        if (bar != null) bar.Name = "TopBar";
        root.AddComponent<KenoLevelMapUICtrl>();
        return root;
    }
}
