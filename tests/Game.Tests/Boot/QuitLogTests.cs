using System.Text.RegularExpressions;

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

    /// <summary>
    /// Lines another thread queued through the game's log just before the quit: the quit runs no further frame to pass
    /// them on, so its own appends must. Through <see cref="HostQuit.Finish"/> alone (the quit dialog's path), through a
    /// stop the next frame acts on and then <see cref="HostQuit.Finish"/> (a signal, the window's close), and with one
    /// more line queued by the writer's thread while the quit waits for its last save, after the quit's handlers ran.
    /// </summary>
    [Theory]
    [InlineData("finish")]
    [InlineData("stop, a frame, finish")]
    [InlineData("a line during the last save")]
    public void Lines_queued_by_another_thread_just_before_the_quit_reach_the_log_file_in_order(string quit)
    {
        using var game = new WiredGame();
        game.Home();
        game.Seconds(1);
        // A fresh data root with no error yet has no log file: the quit's append makes it.
        File.Delete(LogManger.LogFilePath);
        var worker = new Thread(() =>
        {
            LogManger.LogError("queued error just before the quit");
            LogManger.LogException(new InvalidDataException("queued exception just before the quit"));
        });
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(30)), "the logging thread did not end");
        if (quit == "a line during the last save")
        {
            // The writer's thread serves every host; its line is this game's.
            var context = game.Host.Context;
            SaveWriter.BeforeWrite = _ => context.Run(() => LogManger.LogError("queued by the writer during the last save"));
            AccountDataManager.SetString("quitprobe", "changed"); // play the quit's save has to write
        }

        if (quit == "stop, a frame, finish")
        {
            game.Host.AskToStop();
            game.Step();
            Assert.True(Application.QuitRequested);
        }
        game.Host.Quit.Finish();

        Assert.True(File.Exists(LogManger.LogFilePath), "the quit made no log file");
        var log = File.ReadAllText(LogManger.LogFilePath);
        int error = log.IndexOf("Error-->>>queued error just before the quit", StringComparison.Ordinal);
        int exception = log.IndexOf("Exception-->>>System.IO.InvalidDataException: queued exception just before the quit", StringComparison.Ordinal);
        Assert.True(error >= 0, log);
        Assert.True(exception > error, log);
        if (quit == "a line during the last save")
            Assert.True(log.IndexOf("Error-->>>queued by the writer during the last save", StringComparison.Ordinal) > exception, log);
        Assert.Equal(0, LogManger.QueuedCount);
    }

    [Fact]
    public void More_lines_queued_at_the_quit_than_the_log_holds_keep_the_held_lines_first_then_the_newest_and_count_the_rest()
    {
        using var game = new WiredGame();
        game.Home();
        // A line the log holds for its next append (every 2 s): it goes out before the queued ones make room for theirs.
        Util.LogError("held before the quit");
        int queued = LogManger.MaxHeldLines + 3;
        for (int i = 0; i < queued; i++) LogManger.LogException($"queued line {i};");

        game.Host.Quit.Finish();

        var log = File.ReadAllText(LogManger.LogFilePath);
        int held = log.IndexOf("held before the quit", StringComparison.Ordinal);
        Assert.True(held >= 0, "the held line was dropped for the queued ones");
        Assert.True(held < log.IndexOf("queued line 4;", StringComparison.Ordinal));
        // The newest lines and the note of the rest fill the bound.
        Assert.Contains("LogManger: 4 older queued lines were dropped at the quit.", log);
        Assert.DoesNotContain("queued line 3;", log);
        Assert.Contains("queued line 4;", log);
        Assert.DoesNotContain("could not be written", log);
        Assert.True(log.IndexOf($"queued line {queued - 2};", StringComparison.Ordinal) < log.IndexOf($"queued line {queued - 1};", StringComparison.Ordinal));
        Assert.Equal(0, LogManger.QueuedCount);
    }

    [Fact]
    public void Lines_queued_before_the_quit_are_in_the_log_file_while_its_last_save_still_waits_for_the_disk()
    {
        using var game = new WiredGame();
        game.Home();
        game.Seconds(1);
        SaveWait.Flushed();
        var worker = new Thread(() => LogManger.LogError("queued just before a quit that hangs"));
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(30)), "the logging thread did not end");
        // The quit's last save hangs on the disk until the log has been looked at, once every quit handler has run.
        using var entered = new ManualResetEventSlim();
        using var handled = new ManualResetEventSlim();
        using var answered = new ManualResetEventSlim();
        SaveWriter.BeforeWrite = _ =>
        {
            entered.Set();
            answered.Wait(TimeSpan.FromSeconds(30));
        };
        Application.Quitting += handled.Set; // after the game's own handlers, the log's among them
        AccountDataManager.SetString("quitprobe", "changed"); // play the quit's save has to write
        // Were the process ended while the quit waits (a further signal, a kill), this is what the log has.
        string? seen = null;
        var look = new Thread(() =>
        {
            if (entered.Wait(TimeSpan.FromSeconds(30)) && handled.Wait(TimeSpan.FromSeconds(30))) seen = LogText();
            answered.Set();
        });
        look.Start();

        game.Host.Quit.Finish();
        Assert.True(look.Join(TimeSpan.FromSeconds(90)), "the look at the log did not end");

        Assert.True(seen is not null, "the quit wrote no last save, or its handlers did not run");
        Assert.Contains("queued just before a quit that hangs", seen);
        Assert.Single(Regex.Matches(LogText(), "queued just before a quit that hangs"));
    }

    static string LogText()
    {
        try { return File.ReadAllText(LogManger.LogFilePath); }
        catch (IOException) { return ""; }
    }
}
