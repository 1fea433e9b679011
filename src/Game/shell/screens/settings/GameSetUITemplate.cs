/*
 * Builds the settings dialog in code: a title, a close button, three switch rows, the support
 * button and two policy links. Row makes each switch from two stacked looks, On and Off, drawn by
 * Switch, and LinkButton makes the underlined links. GameSetUICtrl is added last, and its binding
 * finds the buttons by the names passed here.
 */
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>The settings dialog: three on/off switches, support and the two policy links.</summary>
public static class GameSetUITemplate
{
    [UITemplate("Prefabs/UIPrefabs/GameSetUI")]
    private static GameObject Build(GameObject parent)
    {
        var root = UIKit.ScreenRoot(parent, "GameSetUI");
        var content = UIKit.DialogContent(root, new Vector2(640, 560));
        ShellScreenFx.Title(content, "SETTINGS", new Vector2(0, 228));
        ShellScreenFx.Close(content, "Close", new Vector2(276, 236));
        // The rows sit 88 apart (132, 44, -44) and are 72 high, which leaves a gap of 16 between
        // them.
        Row(content, "Sound", "SoundBotton", "Sound effects", 132);
        Row(content, "Music", "MusicButton", "Music", 44);
        Row(content, "Notification", "NotificationButton", "Notifications", -44);
        ShellScreenFx.ActionButton(content, "Support", "CONTACT SUPPORT", new Vector2(360, 72), new Vector2(0, -150), Palette.Gold, 26);
        var links = UIKit.Node(content, "Links", new Vector2(560, 48), new Vector2(0, -232));
        LinkButton(links, "Terms", "Terms of Use", new Vector2(-130, 0));
        LinkButton(links, "Privacy", "Privacy Policy", new Vector2(130, 0));
        root.AddComponent<GameSetUICtrl>();
        return root;
    }

    private static void Row(GameObject content, string name, string button, string caption, float y)
    {
        var row = ShellScreenFx.Inset(content, name, new Vector2(540, 72), new Vector2(0, y));
        var label = UIKit.Text(row.GameObject, "Caption", caption, 24, new Vector2(300, 40), new Vector2(-100, 0), Color.White, true);
        label.Alignment = TextAnchor.MiddleLeft;
        var sw = UIKit.Node(row.GameObject, button, new Vector2(128, 52), new Vector2(180, 0));
        var hit = sw.AddComponent<Image>();
        // Transparent but still the button's target: it covers the full 128 by 52 switch, while
        // the track and knob drawn over it ignore raycasts.
        hit.Color = Color.Clear;
        var b = sw.AddComponent<Button>();
        b.TargetGraphic = hit;
        Switch(sw, "On", true);
        // Both looks occupy the same place, so only one may be active. On shows first, until
        // GameSetUICtrl.Start applies the stored setting.
        Switch(sw, "Off", false).SetActive(false);
    }

    private static GameObject Switch(GameObject parent, string name, bool on)
    {
        var go = UIKit.Node(parent, name, new Vector2(128, 52));
        var track = go.AddComponent<Image>();
        var c = on ? Palette.Positive : Palette.Disabled;
        track.Color = c.Lighten(0.1f);
        track.GradientBottom = c.Darken(0.1f);
        // Half the height of 52, which rounds the ends fully; the knob's radius of 22 is likewise
        // half its size of 44.
        track.CornerRadius = 26;
        track.RimColor = c.Darken(0.35f);
        track.RimWidth = 2;
        track.RaycastTarget = false;
        UIKit.Text(go, "State", on ? "ON" : "OFF", 20, new Vector2(64, 30), new Vector2(on ? -26 : 26, 0), Color.White, true);
        // At 38 off centre the 44-wide knob ends at 60 of the track's half-width of 64, leaving 4,
        // the same as above and below it. The state text goes to the opposite side.
        var knob = UIKit.Img(go, "Knob", new Vector2(44, 44), new Vector2(on ? 38 : -38, 0), Color.White);
        knob.CornerRadius = 22;
        knob.Shadow = true;
        knob.RaycastTarget = false;
        return go;
    }

    private static void LinkButton(GameObject parent, string name, string label, Vector2 pos)
    {
        var go = UIKit.Node(parent, name, new Vector2(240, 44), pos);
        var img = go.AddComponent<Image>();
        img.Color = Color.Clear;
        var b = go.AddComponent<Button>();
        b.TargetGraphic = img;
        var t = UIKit.Text(go, "Text", label, 20, new Vector2(240, 36), null, Palette.Diamond, true);
        // The line is as wide as the text's measured width, so the label has to be created first.
        UIKit.Img(go, "Underline", new Vector2(t.PreferredWidth, 2), new Vector2(0, -13), Palette.Diamond).RaycastTarget = false;
    }
}
