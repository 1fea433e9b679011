/*
 * Puts a folder, pipe, device or truncated file where the account store's main file or backup
 * belongs, then checks that saving goes on and that the obstacle is kept under a ".corrupt-" name.
 * TwoGenerations first gives the two files different coin amounts, so the amount read after a
 * restart tells which file served. Pending writes are flushed before a test touches the files, or
 * a late write could replace the obstacle. RefusedAtOnce holds the steps shared by the pipe and
 * device cases.
 */
using System.Runtime.InteropServices;
using BingoHall.Testing;

namespace BingoHall.Game.Tests.Data;

/// <summary>A theory that needs the named pipes of Unix (mkfifo); skipped elsewhere.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// The test framework reads Skip from the attribute, so setting it while the attribute is built
    /// skips all rows of the theory on Windows.
    /// </summary>
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "named pipes of Unix only";
    }
}

/// <summary>Folders, pipes and damaged files where the account store's files belong.</summary>
public class StoreObstacleTests
{
    /// <summary>
    /// Returns 0 on success, which the caller asserts. C# has no octal literals, so the caller
    /// parses "600" in base 8, giving 384: read and write for the owner only.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    internal static long Coins => PlayerDataBase<PlayerGD>.r.CoinCount;

    /// <summary>Two saves: the backup holds 111 coins, the main file 222.</summary>
    internal static void TwoGenerations()
    {
        PlayerDataBase<PlayerGD>.w.CoinCount = 111;
        AccountDataManager.SaveAllNow();
        // The first save must be on disk before the second starts; only then does the 111 file
        // become the backup.
        SaveWait.Flushed();
        PlayerDataBase<PlayerGD>.w.CoinCount = 222;
        AccountDataManager.SaveAllNow();
        SaveWait.Flushed();
    }

    /// <summary>
    /// Lists file system entries rather than files because the thing moved aside may be a folder.
    /// The pattern for "gameData.gb" does not match what was set aside for "gameData.gb.bak", since
    /// ".corrupt-" must follow the name directly.
    /// </summary>
    internal static string[] Aside(DataFixture f, string name) =>
        Directory.GetFileSystemEntries(Path.GetDirectoryName(f.FilePath)!, name + ".corrupt-*");

    [Theory]
    [InlineData("gameData.gb")]
    [InlineData("gameData.gb.bak")]
    public void A_folder_at_the_store_or_its_backup_never_stops_the_saves_of_the_session(string name)
    {
        using var f = new DataFixture();
        TwoGenerations();
        var path = Path.Combine(Path.GetDirectoryName(f.FilePath)!, name);
        File.Delete(path);
        Directory.CreateDirectory(path);

        PlayerDataBase<PlayerGD>.w.CoinCount = 333;
        AccountDataManager.SaveAllNow();
        SaveWait.Flushed();
        f.Host.Step(2);
        Assert.False(SaveStatus.AnyFailing);
        Assert.Single(Aside(f, name));                         // the folder, kept
        Assert.Contains(f.Logs, l => l.text.Contains("a folder"));

        PlayerDataBase<PlayerGD>.w.CoinCount = 444;            // and the backups go on
        AccountDataManager.SaveAllNow();
        SaveWait.Flushed();
        f.Restart();
        Assert.Equal(444, Coins);
        // The save of 333 made while the obstacle stood there is a full generation: the save of
        // 444 turned it into the backup.
        Assert.Equal(333, Backup(f));
    }

    static long Backup(DataFixture f)
    {
        var map = AccountDataManager.ReadStore(File.ReadAllBytes(f.FilePath + AtomicFile.BackupSuffix));
        return System.Text.Json.JsonDocument.Parse((string)map[PlayerGD.Key].data!).RootElement.GetProperty("CoinCount").GetInt64();
    }

    /// <summary>Opens the store on the test's host off the test thread: a read that hangs is freed by a writer of the pipe.</summary>
    static void OpenGuarded(DataFixture f, string? pipe)
    {
        // Runs on another thread because opening a pipe for reading can block until a writer
        // appears, which would hang the test itself.
        var open = Task.Run(() => new GameBuilder().Account());
        // As long as the save writer writes what the start queued (its repair writes), however slowly.
        string? why = HeadlessHost.WaitWhileProgressing(t =>
        {
            try { return open.Wait(t); }
            catch (AggregateException) { return true; } // thrown again below, as it was
        });
        // Opening the write end releases a blocked reader, and closing it at once gives that
        // reader end of file. The test still fails on the next line; this only keeps the stuck
        // thread from outliving it.
        if (why is not null && pipe != null) using (new FileStream(pipe, FileMode.Open, FileAccess.Write)) { }
        Assert.True(why is null, $"opening the store never returned: {why}");
        // Rethrows a failure of the opening as its own exception, not wrapped in an
        // AggregateException.
        open.GetAwaiter().GetResult();
    }

    [UnixTheory]
    [InlineData("gameData.gb", 111)]        // the backup serves and the main file is written again
    [InlineData("gameData.gb.bak", 222)]
    public void A_pipe_at_the_store_or_its_backup_is_refused_at_once_moved_aside_and_logged(string name, long coins) =>
        RefusedAtOnce(name, coins, path => Assert.Equal(0, MakeFifo(path, Convert.ToUInt32("600", 8))));

    [SpecialFileTheory(devices: true)]
    [InlineData("gameData.gb", 111)]
    [InlineData("gameData.gb.bak", 222)]
    public void A_device_at_the_store_or_its_backup_is_refused_moved_aside_and_logged(string name, long coins) =>
        RefusedAtOnce(name, coins, SpecialFiles.NullDeviceAt);

    static void RefusedAtOnce(string name, long coins, Action<string> make)
    {
        using var f = new DataFixture();
        TwoGenerations();
        var path = Path.Combine(Path.GetDirectoryName(f.FilePath)!, name);
        // The path must be free first, as mkfifo fails on an existing name.
        File.Delete(path);
        make(path);

        SaveWait.Flushed();
        // The restart leaves the store closed so that its first opening happens under the guard of
        // OpenGuarded.
        f.Restart(open: false);
        OpenGuarded(f, path);
        SaveWait.Flushed();
        // With the main file blocked the backup's 111 is read; with the backup blocked the main
        // file's 222 is.
        Assert.Equal(coins, Coins);
        var aside = Assert.Single(Aside(f, name));
        Assert.False(AtomicFile.IsRegularFile(aside));        // what stood there, kept
        Assert.Contains(f.Logs, l => l.type == LogType.Error && l.text.Contains(aside) && l.text.Contains("not a regular file"));
        // A null device reads as zero bytes, so this tells a refusal by kind from a read that
        // found an empty file.
        Assert.DoesNotContain(f.Logs, l => l.text.Contains("is empty"));

        PlayerDataBase<PlayerGD>.w.CoinCount = 555;
        AccountDataManager.SaveAllNow();
        SaveWait.Flushed();
        Assert.True(AtomicFile.IsRegularFile(f.FilePath) && AtomicFile.IsRegularFile(f.FilePath + AtomicFile.BackupSuffix));
        f.Restart();
        Assert.Equal(555, Coins);
    }

    [Fact]
    public void A_backup_that_cannot_be_read_at_the_start_is_logged_and_kept_aside_and_the_next_save_makes_a_new_one()
    {
        using var f = new DataFixture();
        TwoGenerations();
        var bak = f.FilePath + AtomicFile.BackupSuffix;
        // Each entry ends with 8 bytes of ticks, so dropping 5 bytes cuts into the last entry.
        var cut = File.ReadAllBytes(bak)[..^5];
        File.WriteAllBytes(bak, cut);

        SaveWait.Flushed();
        f.Restart();
        Assert.Equal(222, Coins);
        Assert.Contains(f.Logs, l => l.type == LogType.Error && l.text.Contains("backup") && l.text.Contains("cannot be read"));
        Assert.Equal(cut, File.ReadAllBytes(Assert.Single(Aside(f, "gameData.gb.bak"))));

        // Changes a value other than the coins, so the save turns the intact main file into the
        // new backup, which then holds 222 instead of the 111 of the cut one.
        AccountDataManager.SetLong("other", 1);
        AccountDataManager.SaveAllNow();
        SaveWait.Flushed();
        Assert.Equal(222, Backup(f));
    }
}
