/*
 * Puts a pipe or a link in the place of the store, its backup, the lock file or the log while the
 * game opens that file, and checks what is left behind. A test prepares the folder, makes an
 * OpenRace for one path and kind, and runs the opening operation inside Within. The assertion on
 * At keeps a test from passing when the swap did not take place. Drain or the bytes of the link's
 * target are then compared with Held, which shows that what was put there is untouched. The
 * remaining assertions look at the file now at the path, the entry moved aside and the logged
 * errors.
 */
using BingoHall.Game.Tests.Frame;
using static BingoHall.Game.Tests.Data.StoreObstacleTests;

namespace BingoHall.Game.Tests.Data;

/// <summary>
/// A pipe or a link that appears at one of the game's files after the checks of its path, just before its open: the
/// open never waits on it, nothing is read from it or written through it, and it is dealt with as the checks would
/// have dealt with it.
/// </summary>
public class OpenRaceTests
{
    /// <summary>
    /// The number picks which open of the store is raced, since one start opens it more than once
    /// and each open has to cope alone.
    /// </summary>
    [SpecialFileTheory]
    [InlineData(1, OpenRace.Pipe)]              // the start's look at whether the store is empty
    [InlineData(1, OpenRace.PipeWithOtherEnd)]
    [InlineData(2, OpenRace.Pipe)]              // the start's read of the store
    [InlineData(2, OpenRace.PipeWithOtherEnd)]
    [InlineData(2, OpenRace.LinkToPipe)]
    public void What_appears_at_the_store_as_the_start_opens_it_is_moved_aside_unread_and_the_backup_serves(int nth, string kind)
    {
        using var f = new DataFixture();
        // Leaves 222 coins in the store and 111 in its backup, so the balance read later tells
        // which of the two served.
        TwoGenerations();
        // The start is held back here because it has to run inside the race below.
        f.Restart(open: false);
        using var race = new OpenRace(f.FilePath, kind, nth);

        race.Within(() => new GameBuilder().Account());
        // The restored store is written apart from the start, so the checks of the file wait for
        // that write.
        SaveWait.Flushed();
        Assert.NotNull(race.At);
        Assert.Equal(111, Coins);
        Assert.Equal(OpenRace.Held, race.Drain());
        var aside = Assert.Single(Aside(f, "gameData.gb"));
        Assert.False(AtomicFile.IsRegularFile(aside));   // what appeared, kept
        Assert.Contains(f.Logs, l => l.type == LogType.Error && l.text.Contains(aside) && l.text.Contains("not a regular file"));
        // A pipe must not be taken for a store of no length, which would be reported as empty.
        Assert.DoesNotContain(f.Logs, l => l.text.Contains("is empty"));
        Assert.True(AtomicFile.IsRegularFile(f.FilePath)); // written back whole from the backup
    }

    [SpecialFileTheory]
    [InlineData(OpenRace.Pipe)]
    [InlineData(OpenRace.PipeWithOtherEnd)]
    public void What_appears_at_the_backup_as_the_start_reads_it_is_moved_aside_unread(string kind)
    {
        using var f = new DataFixture();
        TwoGenerations();
        f.Restart(open: false);
        using var race = new OpenRace(f.FilePath + AtomicFile.BackupSuffix, kind);

        race.Within(() => new GameBuilder().Account());
        SaveWait.Flushed();
        Assert.NotNull(race.At);
        // The store itself is good, so its 222 coins are used and the trouble with the backup
        // costs no data.
        Assert.Equal(222, Coins);
        Assert.Equal(OpenRace.Held, race.Drain());
        var aside = Assert.Single(Aside(f, "gameData.gb.bak"));
        Assert.False(AtomicFile.IsRegularFile(aside));
        Assert.Contains(f.Logs, l => l.type == LogType.Error && l.text.Contains(aside) && l.text.Contains("not a regular file"));
    }

    [SpecialFileTheory]
    [InlineData(OpenRace.Pipe, "it is not a regular file")]
    [InlineData(OpenRace.PipeWithOtherEnd, "it is not a regular file")]
    [InlineData(OpenRace.LinkToNothing, "is a link to")]
    public void What_appears_at_the_lock_file_as_it_is_opened_is_a_data_root_that_cannot_be_used_and_nothing_is_made_through_it(string kind, string says)
    {
        using var f = new DataFixture(open: false);
        Directory.CreateDirectory(f.DataRoot);
        var lockFile = Path.Combine(f.DataRoot, DataRootCheck.LockFileName);
        using var race = new OpenRace(lockFile, kind);

        // Tuple members are evaluated from left to right, so TryLock has set p before p is read as
        // the second member.
        var (locked, problem) = race.Within(() => (DataRootCheck.TryLock(out var p), p));
        Assert.NotNull(race.At);
        Assert.False(locked);
        Assert.NotNull(problem);                          // a problem of the file (exit code 3), not a copy holding it
        Assert.Contains(says, problem);
        Assert.Contains($"'{lockFile}'", problem);
        Assert.Equal(OpenRace.Held, race.Drain());
        // Only a link has a target. Opening with creation through a dangling link would make the
        // target, so it must still be missing.
        if (race.LinkTarget is { } target) Assert.False(Path.Exists(target));
    }

    [SpecialFileTheory]
    [InlineData(OpenRace.Pipe)]
    [InlineData(OpenRace.PipeWithOtherEnd)]
    [InlineData(OpenRace.LinkToFile)]
    public void What_appears_at_the_log_as_an_append_opens_it_is_never_waited_on_or_written_through_and_the_lines_reach_a_new_log(string kind)
    {
        using var t = new FrameTestHost();
        LogManger.Instance.Init(true, MyLogLevel.Exception);
        var path = LogManger.LogFilePath;
        // The race is made after Init, so the open it meets is the one of the append below.
        using var race = new OpenRace(path, kind);
        EngineLog.Write("first error", "", LogType.Error);

        // The append still reports success: the obstacle is cleared and the waiting line goes to a
        // new file within the same call.
        Assert.True(race.Within(() => LogManger.Instance.AppendToFile()));
        Assert.NotNull(race.At);
        Assert.Equal(OpenRace.Held, race.Drain());
        if (race.LinkTarget is { } target) Assert.Equal(OpenRace.Held, File.ReadAllBytes(target));
        // Both conditions are needed: a link left in place fails here even when its target is a
        // regular file.
        Assert.True(AtomicFile.IsRegularFile(path) && !AtomicFile.IsLink(path));
        Assert.Contains("first error", File.ReadAllText(path));
        var aside = Directory.GetFileSystemEntries(ProjectDefine.LogPath, LogManger.LogFileName + ".corrupt-*");
        if (kind == OpenRace.LinkToFile)
        {
            Assert.Empty(aside); // a link goes, as the check before the open removes it
            return;
        }
        Assert.False(AtomicFile.IsRegularFile(Assert.Single(aside)));
        Assert.Contains(t.Logs, l => l.type == LogType.Error && l.text.Contains("not a regular file") && l.text.Contains(aside[0]));
    }

    [SpecialFileTheory]
    [InlineData(OpenRace.Pipe)]
    [InlineData(OpenRace.LinkToFile)]
    public void What_appears_at_a_log_too_long_as_the_start_empties_it_is_never_waited_on_or_written_through(string kind)
    {
        using var t = new FrameTestHost();
        var path = LogManger.LogFilePath;
        Directory.CreateDirectory(ProjectDefine.LogPath);
        // One byte over the limit is the smallest length that makes Init empty the log.
        File.WriteAllBytes(path, new byte[LogManger.MaxLogFileBytes + 1]);
        using var race = new OpenRace(path, kind);

        race.Within(() => LogManger.Instance.Init(true, MyLogLevel.Exception));
        Assert.NotNull(race.At);
        if (race.LinkTarget is { } target) Assert.Equal(OpenRace.Held, File.ReadAllBytes(target));
        Assert.True(AtomicFile.IsRegularFile(path) && !AtomicFile.IsLink(path));
        Assert.Equal(0, new FileInfo(path).Length);
    }
}
