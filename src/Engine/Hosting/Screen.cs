using BingoHall.Engine.UI;
namespace BingoHall.Engine.Hosting;

/// <summary>The size of the current host's window in pixels; the reference canvas size when no host runs.</summary>
public static class Screen
{
    public static int Width => EngineHost.Current?.ScreenWidth ?? (int)Canvas.ReferenceSize.X;

    public static int Height => EngineHost.Current?.ScreenHeight ?? (int)Canvas.ReferenceSize.Y;
}
