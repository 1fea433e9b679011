namespace BingoHall.Game.Tests.Boot;

/// <summary>The log of a quit: the game's file gets every line the quit logs, however late in the quit.</summary>
[Collection(BingoHall.Game.Tests.UI.SoundCacheCollection.Name)]
public sealed class QuitLogTests
{
    [Fact]
    public void Every_line_of_the_quit_reaches_the_log_file_its_handlers_and_the_failures_of_its_last_saves()
    {
        using var game = new WiredGame();
        game.Home();
        game.Seconds(1);
        string store = AccountDataManager.DataFilePath!;
        // From here on the disk refuses every write, as a data root made read-only does.
        SaveWriter.BeforeWrite = path => throw new IOException($"Read-only file system : '{path}'");
        Application.Quitting += () => Util.LogError("a quit handler failed");
        AccountDataManager.SetString("quitprobe", "changed"); // play the quit's save has to write

        game.Host.Quit.Finish();

        Assert.True(game.Host.Quit.LastSaveFailed);
        var log = File.ReadAllText(LogManger.LogFilePath);
        Assert.Contains("a quit handler failed", log);
        Assert.Contains($"AccountDataManager: could not write '{store}': Read-only file system", log);
        Assert.Contains($"The last save could not be written: {store}: Read-only file system", log);
    }
}
