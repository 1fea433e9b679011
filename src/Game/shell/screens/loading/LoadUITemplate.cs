/*
 * Builds the loading screen's node tree in code under the prefab path given in the UITemplate
 * attribute. Build stacks a gradient background, five numbered balls, the title, the bar and its
 * percentage, and adds LoadUICtrl once the nodes exist. LoadUICtrl_Base looks up Content, Progress
 * and ProgressText/Text by name, so those names are a contract, while the other nodes are
 * decoration.
 */
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>The loading screen: the hall's name over a few balls, the bar and its percentage.</summary>
public static class LoadUITemplate
{
    /// <summary>
    /// Read by the same index as the ball numbers in Build, so it needs at least as many entries as
    /// that array; both hold five.
    /// </summary>
    private static readonly Color[] BallColors =
    [
        Color.FromHex("#E8484F"), Color.FromHex("#FF8A2B"), Color.FromHex("#FFC83D"), Color.FromHex("#3CCB6A"), Color.FromHex("#2EC4B6"),
    ];

    [UITemplate("Prefabs/UIPrefabs/LoadingUI")]
    private static GameObject Build(GameObject parent)
    {
        var root = UIKit.ScreenRoot(parent, "LoadingUI", dim: false);
        var bg = root.AddComponent<Image>();
        bg.Color = Palette.Violet;
        bg.GradientBottom = Palette.NightBlue;
        var content = UIKit.Node(root, "Content");
        content.Transform.Stretch();

        var balls = UIKit.Node(content, "Balls", new Vector2(560, 110), new Vector2(0, 170));
        int[] numbers = [7, 18, 27, 33, 45];
        for (int i = 0; i < numbers.Length; i++)
        {
            // Centres the row on the third ball: (i - 2) * 110 gives x = -220, -110, 0, 110, 220,
            // while y alternates between 6 and -6. A different ball count needs another offset
            // than 2.
            var ball = UIKit.Img(balls, "Ball" + i, new Vector2(96, 96), new Vector2((i - 2) * 110, i % 2 == 0 ? 6 : -6), BallColors[i], ShellScreenFx.CircleSprite);
            var inner = UIKit.Img(ball.GameObject, "Inner", new Vector2(60, 60), null, Color.White, ShellScreenFx.CircleSprite);
            inner.RaycastTarget = false;
            UIKit.Text(inner.GameObject, "Number", numbers[i].ToString(System.Globalization.CultureInfo.InvariantCulture), 30, new Vector2(60, 40), null, Palette.TextDark, true);
        }
        var title = ShellScreenFx.Title(content, GameInfo.ProductName.ToUpperInvariant(), new Vector2(0, 40), 64, 900);
        title.OutlineColor = Palette.GoldEdge;
        title.OutlineWidth = 2;
        UIKit.Text(content, "Subtitle", "Bingo 90  \u2022  Keno  \u2022  Scratch cards", 24, new Vector2(700, 36), new Vector2(0, -28), Color.White.WithAlpha(0.85f));

        var bar = UIKit.Slider(content, "Progress", new Vector2(760, 34), new Vector2(0, -150), Palette.Gold);
        var track = bar.GameObject.GetComponent<Image>()!;
        track.Color = new Color(0, 0, 0, 0.35f);
        track.RimColor = Palette.PanelRim;
        track.RimWidth = 2;
        var fill = bar.FillRect!.GameObject.GetComponent<Image>()!;
        fill.Color = Palette.Gold.Lighten(0.2f);
        fill.GradientBottom = Palette.GoldEdge;
        // The bar only shows progress, so the player must not be able to drag it.
        bar.Interactable = false;
        bar.Value = 0;

        // This wrapper is part of the path Content/ProgressText/Text, so the label cannot move
        // directly under Content.
        var text = UIKit.Node(content, "ProgressText", new Vector2(300, 40), new Vector2(0, -200));
        UIKit.Text(text, "Text", "0%", 24, new Vector2(300, 36), null, Color.White, true);
        UIKit.Text(content, "Hint", "Loading the hall\u2026", 20, new Vector2(600, 30), new Vector2(0, -240), Color.White.WithAlpha(0.7f));
        root.AddComponent<LoadUICtrl>();
        return root;
    }
}
