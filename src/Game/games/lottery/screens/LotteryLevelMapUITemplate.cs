/*
 * Builds the node tree of the level map in code: headings, the paged level list, the free-diamonds
 * button and the top bar. The list is made of templates and an empty scroll container;
 * LotteryLevelSelectUICtrl clones LevelItem and LevelItemPage into LevelItemContaner when it
 * starts. Both controllers look up their children by path, so the names and nesting here must stay
 * in step with their FindObjs methods, odd spellings included.
 */
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Shell;
using static BingoHall.Game.Games.Lottery.LotteryTemplates;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Lottery;

/// <summary>The scratch cards' level map "Prefabs/Lottery/LotteryLevelMapUI": the levels in a sideways list of pages.</summary>
public static class LotteryLevelMapUITemplate
{
    [UITemplate(LotteryLevelMapUICtrl_Base.TemplatePath)]
    static GameObject BuildLevelMap(GameObject parent)
    {
        var root = Screen(parent, "LotteryLevelMapUI");
        var content = UIKit.Node(root, "Content");
        content.Transform.Stretch();
        // No level is chosen yet on this screen, so the glow uses the fixed colour of mode 1.
        Glows(content, LotterySprites.ModeColour(1));
        var title = Text(content, "Title", "Scratch Cards", 44, new Vector2(700, 56), new Vector2(0, 248), Palette.Gold);
        title.ShadowColor = new Color(0, 0, 0, 0.5f);
        Text(content, "Subtitle", "Pick a card \u00b7 scratch the silver \u00b7 win diamonds", 20, new Vector2(800, 28), new Vector2(0, 210), Palette.Cream.WithAlpha(0.85f), false);

        // The stretched viewport takes its 1200 width from this node, and that becomes the width
        // of one page. Three items of 340 with gaps of 32 need 1084, and two rows of 190 with a
        // gap of 24 need 404 of the 440 height.
        var select = UIKit.Node(content, "LotteryGameLevelSelect", new Vector2(1200, 440), new Vector2(0, -28));
        BuildLevelItem(select);
        var page = UIKit.Node(select, "LevelItemPage", new Vector2(1160, 420));
        // Serves as a source for copies; its width of 1160 is replaced by the viewport's when a
        // copy is placed.
        page.SetActive(false);
        var scroll = UIKit.Node(select, "LevelScrollRect");
        scroll.Transform.Stretch();
        var viewport = UIKit.Node(scroll, "Viewport");
        viewport.Transform.Stretch();
        // Clips the neighbouring pages, which stand left and right of the visible one.
        viewport.AddComponent<RectMask>();
        var catcher = viewport.AddComponent<Image>();
        // An invisible image gives the viewport a surface for the pointer, so a drag can also
        // begin in the gaps between items.
        catcher.Color = Color.Clear;
        var list = UIKit.Node(viewport, "LevelItemContaner");
        // Anchor and pivot are on the left edge, so widening the list for more pages extends it to
        // the right and leaves the first page in view. Page positions are counted from that edge.
        list.Transform.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(1200, 0));
        var sr = scroll.AddComponent<ScrollRect>();
        sr.Viewport = viewport.Transform;
        sr.Content = list.Transform;
        sr.Horizontal = true;
        sr.Vertical = false;
        // Added once the templates and the scroll view stand under select, since its paths start
        // from this node.
        select.AddComponent<LotteryLevelSelectUICtrl>();

        Text(content, "PageHint", "Swipe for more levels", 18, new Vector2(400, 24), new Vector2(0, -262), Palette.Cream.WithAlpha(0.6f), false);
        var other = UIKit.Node(content, "OtherPart");
        other.Transform.Stretch();
        var earn = PillButton(other, "AdEarn", "Free Diamonds", new Vector2(250, 60), new Vector2(0, -318), Palette.Positive, Color.White);
        earn.GameObject.Find("Text")!.GetComponent<Label>()!.FontSize = 24;
        UIKit.MarkUnavailable(earn); // no free diamonds on the desktop

        TopBar(root);
        root.AddComponent<LotteryLevelMapUICtrl>();
        return root;
    }

    static void BuildLevelItem(GameObject parent)
    {
        var size = new Vector2(340, 190);
        var go = UIKit.Node(parent, "LevelItem", size);
        var frame = go.AddComponent<Image>();
        frame.Color = Palette.Panel.Lighten(0.1f);
        frame.CornerRadius = 20;
        frame.RimColor = Palette.PanelRim;
        frame.RimWidth = 2;
        frame.Shadow = true;
        var button = go.AddComponent<Button>();
        // Clicks land on the frame; the background and the price pill have their raycasts off so
        // that they don't cover it.
        button.TargetGraphic = frame;
        // Eight units smaller than the item, which leaves a border of 4 on each side for the frame
        // and its rim.
        var bg = UIKit.Img(go, "Background", size - new Vector2(8, 8), Vector2.Zero, Palette.Panel);
        bg.CornerRadius = 18;
        bg.RaycastTarget = false;
        // Title and mode start empty and are filled per level by Fill, which finds them by these
        // names.
        var name = Text(go, "Title", "", 26, new Vector2(300, 34), new Vector2(0, 68), Color.White);
        name.ShadowColor = new Color(0, 0, 0, 0.6f);
        var mode = Text(go, "Mode", "", 16, new Vector2(300, 22), new Vector2(0, 42), Palette.Cream.WithAlpha(0.9f));
        mode.ShadowColor = new Color(0, 0, 0, 0.5f);
        var jackpot = UIKit.Node(go, "Jackpot", new Vector2(180, 44), new Vector2(0, -64));
        var pill = jackpot.AddComponent<Image>();
        pill.Color = Color.FromHex("#0E2A4A").WithAlpha(0.9f);
        // Half of the height of 44, which makes the ends full semicircles.
        pill.CornerRadius = 22;
        pill.RimColor = Palette.Diamond;
        pill.RimWidth = 2;
        pill.RaycastTarget = false;
        UIKit.Img(jackpot, "Icon", new Vector2(30, 30), new Vector2(-62, 0), sprite: ShellSprites.Icon("Diamon")).RaycastTarget = false;
        var price = Text(jackpot, "JackpotText", "0", 26, new Vector2(120, 36), new Vector2(14, 0), Palette.Diamond);
        price.RaycastTarget = false;
    }
}
