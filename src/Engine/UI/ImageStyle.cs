using BingoHall.Engine.Core;
namespace BingoHall.Engine.UI;

/// <summary>The hall's shared looks for flat shapes, so every screen draws panels and buttons alike.</summary>
public static class ImageStyle
{
    /// <summary>A violet panel: a soft top-to-bottom gradient, a lighter 2-unit rim, rounded, optionally shadowed.</summary>
    public static Image AsPanel(this Image img, float radius = 18, float lighten = 0.08f, bool shadow = true)
    {
        img.Color = Palette.Panel.Lighten(lighten);
        img.GradientBottom = Palette.Panel;
        img.CornerRadius = radius;
        img.RimColor = Palette.PanelRim;
        img.RimWidth = 2;
        img.Shadow = shadow;
        return img;
    }

    /// <summary>A button face of one colour: lighter at the top, a darker 2-unit edge, rounded and shadowed.</summary>
    public static Image AsButton(this Image img, Color color, Color edge, float radius = 12)
    {
        img.Color = color.Lighten(0.15f);
        img.GradientBottom = color;
        img.CornerRadius = radius;
        img.RimColor = edge;
        img.RimWidth = 2;
        img.Shadow = true;
        return img;
    }
}
