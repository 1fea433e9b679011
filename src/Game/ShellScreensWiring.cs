using BingoHall.Game.Shell;

namespace BingoHall.Game;

/// <summary>Connects start-up to the shell's screens.</summary>
public static class ShellScreensWiring
{
    /// <summary>Start-up's loading bar becomes the loading screen.</summary>
    public static void Install() =>
        StartMainSeams.ShowLoading = static (maxTime, wait, end) => LoadUICtrl.ShowLoading(maxTime, wait, end);
}
