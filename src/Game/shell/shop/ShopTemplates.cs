/*
 * Holds the title and label helpers that both shop templates call by bare name through a static
 * using.
 */
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>What the video reward screen and the pack shop draw alike.</summary>
internal static class ShopTemplates
{
    internal static void Title(GameObject content, string text, float y)
    {
        var t = UIKit.Text(content, "Title", text, 44, new Vector2(600, 60), new Vector2(0, y), Palette.Gold, true);
        t.ShadowColor = new Color(0, 0, 0, 0.5f);
        t.RaycastTarget = false;
    }

    /// <summary>
    /// Stops the label from catching pointer input, so clicks reach the button or toggle beneath,
    /// and returns the same label so that calls can be chained.
    /// </summary>
    internal static Label Plain(Label label)
    {
        label.RaycastTarget = false;
        return label;
    }
}
