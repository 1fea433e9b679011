using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;

namespace BingoHall.Engine.UI;

/// <summary>The colours the widgets draw their states with: a plain grey unless the game sets its own at start.</summary>
public static class WidgetLook
{
    private static readonly HostLocal<Color> s_disabled = new(() => Color.Grey);

    /// <summary>What a disabled selectable's graphics turn to: their grey mixed 60 % with this colour.</summary>
    public static Color Disabled { get => s_disabled.Value; set => s_disabled.Value = value; }
}
