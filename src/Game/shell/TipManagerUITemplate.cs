/*
 * Builds in code the node trees for the tip layer and the pre-advert overlay. The node names form
 * a contract: TipManagerUICtrl_Base.FindObjs and the message box's ErrorTip_IC look their parts up
 * by these names and paths, so a rename here has to be matched there. The overlays, fly templates,
 * hand and clouds start inactive, and TipUIManagerCtrl switches them on or copies them as needed.
 * GapHintUI is created through its static method, which instantiates its template, and it destroys
 * itself when OnAnimEnd is called.
 */
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;
using BingoHall.Engine.Resources;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>The tip layer's template and the gap overlay shown before an interstitial advert.</summary>
public static class TipManagerUITemplate
{
    [UITemplate("Prefabs/UIPrefabs/TipManagerUI")]
    private static GameObject Build(GameObject parent)
    {
        ShellSprites.Register();
        var root = UIKit.Node(parent, "TipManagerUI");
        root.Transform.Stretch();

        // Wait overlay: dim, spinner and a text.
        var wait = UIKit.ScreenRoot(root, "WaitTip");
        // Sits 30 above the centre to leave room for the text at -50; the Loading overlay has no
        // text, so its spinner is centred.
        Spinner(wait, new Vector2(0, 30));
        UIKit.Text(wait, "Text", "", 24, new Vector2(800, 40), new Vector2(0, -50), bold: true);
        wait.SetActive(false);

        var loading = UIKit.ScreenRoot(root, "Loading");
        Spinner(loading, Vector2.Zero);
        loading.SetActive(false);

        // One inactive fly template per kind, named by the kind.
        var flies = UIKit.Node(root, "MulitpFlyObjs", Vector2.Zero);
        flies.SetActive(false);
        // Each name must equal a FlyObjType member, because MultipleFlyObj finds the template with
        // flyType.ToString(). Copies are placed under TempObj, so the inactive parent here does
        // not hide them.
        foreach (var (name, size) in new[] { ("Coin", 56f), ("Diamon", 56f), ("Xp", 52f), ("Power", 52f) })
        {
            var icon = UIKit.Img(flies, name, new Vector2(size, size), sprite: ShellSprites.Icon(name));
            icon.RaycastTarget = false;
        }

        // Floating text: an optional icon and a value, faded through its canvas group.
        var fly = UIKit.Node(root, "FlyIconText", new Vector2(260, 48));
        // ShowFlyIconText fades this group's alpha in and out, while BlocksRaycasts keeps a
        // floating text from taking clicks meant for the screen below.
        fly.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        UIKit.Img(fly, "Icon", new Vector2(40, 40), new Vector2(-70, 0)).RaycastTarget = false;
        var value = UIKit.Text(fly, "Value", "", 30, new Vector2(260, 44), Vector2.Zero, Palette.Gold, true);
        value.OutlineColor = Color.FromHex("#3A1A00", 0.9f);
        value.OutlineWidth = 2;
        // Must sit on the same node as the CanvasGroup: FlyText reads both from the root of the
        // copied object.
        fly.AddComponent<IconValueCtrl>();
        fly.SetActive(false);

        // Message box.
        var box = UIKit.ScreenRoot(root, "ErrorTip");
        var content = UIKit.DialogContent(box, new Vector2(640, 380));
        var header = UIKit.Node(content, "Header", new Vector2(640, 72));
        // Anchored to the top edge from left to right with a width offset of 0, so the header
        // takes its width from the content and keeps a height of 72.
        header.Transform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 72));
        var hImg = header.AddComponent<Image>();
        hImg.Color = Palette.Panel.Lighten(0.22f);
        hImg.GradientBottom = Palette.Panel.Lighten(0.1f);
        hImg.CornerRadius = 18;
        hImg.RaycastTarget = false;
        var title = UIKit.Text(content, "Title", "Notice", 36, new Vector2(520, 56), new Vector2(0, 154), Palette.Gold, true);
        title.ShadowColor = new Color(0, 0, 0, 0.5f);
        var info = UIKit.Text(content, "TipInfo", "", 24, new Vector2(560, 170), new Vector2(0, 10), Color.White);
        info.Wrap = true;
        info.BestFit = true;
        info.MinFontSize = 16;
        var buttons = UIKit.Node(content, "Buttons", new Vector2(560, 80), new Vector2(0, -130));
        // ShowBox lays the row out again through LayoutBoxButtons. With both buttons the total is
        // 200 + 40 + 200 = 440, which gives these same centres, -120 and 120; with Yes alone it
        // moves to 0.
        UIKit.Button(buttons, "Yes", "OK", new Vector2(200, 70), new Vector2(-120, 0), Palette.Positive);
        UIKit.Button(buttons, "No", "Cancel", new Vector2(200, 70), new Vector2(120, 0), Palette.Negative);
        foreach (var b in new[] { "Yes", "No" })
        {
            // The lookup relies on UIKit.Button having made a child named "Text" with a Label;
            // without it, building the layer would throw here.
            var l = buttons.Find(b + "/Text")!.GetComponent<Label>()!;
            l.Color = Color.White;
            l.ShadowColor = new Color(0, 0, 0, 0.4f);
        }
        UIKit.CloseButton(content, "CloseDisConnect", new Vector2(300, 170));
        box.SetActive(false);

        var hand = UIKit.Img(root, "HandTip", new Vector2(96, 96), sprite: ShellSprites.Icon("Hand"));
        hand.RaycastTarget = false;
        hand.GameObject.SetActive(false);

        // Holds the flying icon copies. It comes after the message box among the siblings, so
        // flights are drawn over an open box.
        var temp = UIKit.Node(root, "TempObj");
        temp.Transform.Stretch();

        root.AddComponent<TipUIManagerCtrl>();
        BuildClouds(root);
        return root;
    }

    private static void Spinner(GameObject parent, Vector2 pos)
    {
        var s = UIKit.Img(parent, "Spinner", new Vector2(96, 96), pos, sprite: ShellSprites.Icon("Spinner"));
        s.RaycastTarget = false;
        var anim = s.GameObject.AddComponent<Animation>();
        // One turn per second. The rotation ends at -360, the same orientation as 0, and the
        // linear curve keeps the speed even, so the loop has no visible jump.
        var clip = new AnimationClip("Spin") { WrapMode = WrapMode.Loop }.Add(ClipProperty.Rotation, FloatCurve.Linear(0f, 0f, 1f, -360f));
        anim.AddClip(clip);
        anim.Clip = clip;
        anim.PlayAutomatically = true;
    }

    /// <summary>Two banks of clouds: at the clip's start they cover the screen, at its end they have parted.</summary>
    private static void BuildClouds(GameObject root)
    {
        var clouds = UIKit.Node(root, "CloudEffect");
        clouds.Transform.Stretch();
        var dim = clouds.AddComponent<Image>();
        dim.Color = Color.White.WithAlpha(0.9f);
        // The empty path targets the CloudEffect node itself, fading it from 1 to 0 over 0.8 s.
        // CloudSwap plays this one clip backwards to close the clouds and forwards to part them.
        var clip = new AnimationClip("CloudSwap").Add("", ClipProperty.Alpha, FloatCurve.Linear(0f, 1f, 0.8f, 0f));
        for (int side = 0; side < 2; side++)
        {
            string name = side == 0 ? "Left" : "Right";
            var bank = UIKit.Node(clouds, name, new Vector2(760, 750));
            float sign = side == 0 ? -1 : 1;
            bank.Transform.AnchoredPosition = new Vector2(sign * 300, 0);
            for (int k = 0; k < 5; k++)
            {
                // The five clouds step down from 300 to -300 by 150, and being 260 high they
                // overlap by 110. Odd ones shift 120 outwards, so in the left bank k = 1 sits at
                // (-120, 150).
                var c = UIKit.Img(bank, "Cloud" + k, new Vector2(420, 260), new Vector2(sign * (k % 2) * 120, 300 - k * 150), sprite: ShellSprites.Icon("Cloud"));
                c.RaycastTarget = false;
            }
            // The path is the bank's node name, and the start value repeats the bank's resting
            // position of 300 to its side; change both together or the bank will jump when the
            // clip starts.
            clip.Add(name, ClipProperty.PositionX, FloatCurve.Eased(0f, sign * 300, 0.8f, sign * 1100, Ease.InQuad));
        }
        var anim = clouds.AddComponent<Animation>();
        anim.AddClip(clip);
        // CloudSwap reads the length of this clip to time its callback; with no clip set it would
        // schedule the callback with a delay of 0.
        anim.Clip = clip;
        clouds.SetActive(false);
    }

    [UITemplate(GapHintUI.resPath)]
    private static GameObject BuildGap(GameObject parent)
    {
        var root = UIKit.ScreenRoot(parent, "GapHintUI");
        var panel = UIKit.Panel(root, "Content", new Vector2(520, 160));
        UIKit.Text(panel, "Text", "A short advert is coming up", 28, new Vector2(480, 60), new Vector2(0, 20), bold: true);
        UIKit.Text(panel, "Sub", "Thanks for playing!", 20, new Vector2(480, 40), new Vector2(0, -34), Palette.Gold);
        root.AddComponent<GapHintUI>();
        return root;
    }
}

/// <summary>The short overlay shown while an interstitial advert is due.</summary>
public class GapHintUI : Component
{
    public const string resPath = "CommonTools/GapHintUI";

    private Action? onWillOverShow = null;
    private Action? onOverShow = null;

    /// <summary>Creates a copy of the overlay's built-in template under the parent.</summary>
    public static GapHintUI? ShowRestAdsUICtrl(RectTransform? parent)
    {
        // Templates have to be registered before the path is instantiated, since the overlay
        // exists as a code-built template.
        UITemplates.RegisterAll();
        var obj = Assets.Instantiate(resPath, parent?.GameObject);
        // A failed instantiation gives the caller null instead of an exception, so callers must
        // check the result.
        if (obj is null) return null;
        obj.Transform.Stretch();
        obj.SetActive(true);
        return obj.GetComponent<GapHintUI>();
    }

    public void OnAnimWillEnd() => onWillOverShow?.Invoke();

    public void OnAnimEnd()
    {
        // The callback is invoked before the destruction, so it still finds the overlay alive; a
        // null callback is skipped.
        onOverShow?.Invoke();
        GameObject.Destroy(GameObject);
    }
}
