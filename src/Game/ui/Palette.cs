/*
 * Keeps the interface's named colours in one place as static readonly fields, built once when the
 * type is initialised, so changing a value here changes it for all code that reads the field.
 */
using BingoHall.Engine.Core;

namespace BingoHall.Game.UI;

/// <summary>The shared colours of the hall's look.</summary>
public static class Palette
{
    public static readonly Color NightBlue = Color.FromHex("#141E4A");
    public static readonly Color Violet = Color.FromHex("#3A1A6B");
    public static readonly Color Panel = Color.FromHex("#4B2C8C");
    public static readonly Color PanelRim = Color.FromHex("#7E5BD6");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color GoldEdge = Color.FromHex("#C98A00");
    public static readonly Color Diamond = Color.FromHex("#3FD4FF");
    public static readonly Color Positive = Color.FromHex("#3CCB6A");
    public static readonly Color Negative = Color.FromHex("#E8484F");
    public static readonly Color Disabled = Color.FromHex("#8C8FA6");
    public static readonly Color Cream = Color.FromHex("#FFF6E0");
    /// <summary>
    /// The only hex colour given a second argument, an opacity of 0.8, so what lies beneath still
    /// shows through faintly.
    /// </summary>
    public static readonly Color Daub = Color.FromHex("#E0329C", 0.8f);
    public static readonly Color Margin = Color.FromHex("#0A0F26");
    /// <summary>
    /// Black at 35 percent opacity: blended normally, it leaves 65 percent of the brightness
    /// beneath.
    /// </summary>
    public static readonly Color Shadow = new(0, 0, 0, 0.35f);
    public static readonly Color TextDark = Color.FromHex("#2A1B3D");
}
