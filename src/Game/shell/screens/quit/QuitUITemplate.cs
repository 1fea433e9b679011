using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>The quit dialog: a question and the two answers.</summary>
public static class QuitUITemplate
{
    [UITemplate("Prefabs/UIPrefabs/QuitUI")]
    private static GameObject Build(GameObject parent)
    {
        var root = UIKit.ScreenRoot(parent, "QuitUI");
        var content = UIKit.DialogContent(root, new Vector2(640, 380));
        ShellScreenFx.Title(content, "LEAVING SO SOON?", new Vector2(0, 128), 40, 600);
        var box = UIKit.Node(content, "TexBox", new Vector2(600, 260), new Vector2(0, -40));
        // Room for the question and, while saves fail, what the player can do (four lines at most).
        var text = UIKit.Text(box, "Question", QuitUICtrl.SavedText, 24, new Vector2(560, 140), new Vector2(0, 56), Color.White);
        text.Wrap = true;
        text.BestFit = true;
        text.MinFontSize = 20;
        ShellScreenFx.ActionButton(box, "No", "STAY", new Vector2(220, 80), new Vector2(-130, -66), Palette.Positive);
        ShellScreenFx.ActionButton(box, "Yes", "QUIT", new Vector2(220, 80), new Vector2(130, -66), Palette.Negative);
        root.AddComponent<QuitUICtrl>();
        return root;
    }
}
