/*
 * Checks what GameBoot.ConfigureEngine sets: the product names, the disabled colour and the rule
 * for the save folder. Setting DataRoot to null makes the next read work the folder out again,
 * from BINGOHALL_DATA when it is set and otherwise from the user's local data folder.
 */
namespace BingoHall.Game.Tests.Boot;

/// <summary>What the game tells the engine before the host opens.</summary>
public class EngineSetupTests
{
    [Fact]
    public void SavesLandInTheHallsFolderOrWhereBingoHallDataPoints()
    {
        using var host = new HeadlessHost();
        GameBoot.ConfigureEngine();
        Assert.Equal(("Bingo Hall", "com.bingohall.desktop"), (Application.ProductName, Application.Identifier));
        Assert.Equal(Palette.Disabled, WidgetLook.Disabled);

        // Environment variables belong to the whole process, so the old value is put back in the
        // finally block even when an assertion fails.
        var saved = Environment.GetEnvironmentVariable("BINGOHALL_DATA");
        try
        {
            Environment.SetEnvironmentVariable("BINGOHALL_DATA", null);
            Application.DataRoot = null!;
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            // The system may return an empty path for the folder; the expected fallback is then
            // .local/share under the user's profile.
            if (string.IsNullOrEmpty(local)) local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            Assert.Equal(Path.Combine(local, "bingo hall"), Application.DataRoot);

            var moved = Path.Combine(host.DataRoot, "moved");
            Environment.SetEnvironmentVariable("BINGOHALL_DATA", moved);
            Application.DataRoot = null!;
            Assert.Equal(Path.GetFullPath(moved), Application.DataRoot);
        }
        finally
        {
            Environment.SetEnvironmentVariable("BINGOHALL_DATA", saved);
            Application.DataRoot = host.DataRoot;
        }
    }
}
