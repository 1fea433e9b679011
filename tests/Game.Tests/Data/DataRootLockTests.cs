/*
 * Checks that one data root serves one running game: a second start is refused without writing, a
 * file system that cannot lock still lets the game play, and a killed holder leaves nothing
 * behind. The lock is contended in three ways: a stream opened by the test, a replaced
 * AtomicFile.TakeLock that returns a chosen errno, and a real flock process. Waits on locks go
 * through SaveWait, so that a hang ends as a failure. The last test covers the write beneath the
 * saves, with several threads replacing one file.
 */
using System.Diagnostics;

namespace BingoHall.Game.Tests.Data;

public class DataRootLockTests
{
    static string LockFile(DataFixture f) => Path.Combine(f.DataRoot, DataRootCheck.LockFileName);

    /// <summary>Every file under the data root with its length and last write time.</summary>
    static string[] Snapshot(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(p => $"{Path.GetRelativePath(root, p)} {new FileInfo(p).Length} {File.GetLastWriteTimeUtc(p).Ticks}").Order().ToArray();

    [Fact]
    public void A_second_copy_on_a_locked_data_root_says_so_writes_nothing_and_ends_with_its_own_code()
    {
        using var f = new DataFixture(open: false);
        // The first copy: it has played, and it holds the lock the way the game does.
        new GameBuilder().Account();
        PlayerDataBase<PlayerGD>.w.CoinCount = 4321;
        AccountDataManager.SaveAllNow();
        SaveWait.Flushed();
        // Taken after the first copy's save is on disk. The stream belongs to the test, not to the
        // host, so the lock outlives the restart below.
        using var first = SaveWait.Within("the first copy's lock", () => new FileStream(LockFile(f), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        f.Restart(open: false);
        // The lock file exists by now and the new host is up, so a difference found later comes
        // from the refused start.
        var before = Snapshot(f.DataRoot);

        StartMain.Boot();
        SaveWait.Within("the start beside a held lock", () => f.Host.Step(3));
        var text = World.Current.Find("Canvas/DataRootProblem/Content/Text")!.GetComponent<Label>()!.Text;
        Assert.Contains("Another copy of the game is using the data folder", text);
        Assert.Equal(DataRootCheck.AlreadyOpenTitle, World.Current.Find("Canvas/DataRootProblem/Content/Title")!.GetComponent<Label>()!.Text);
        Assert.Contains(f.Logs, l => l.type == LogType.Error && l.text.Contains(DataRootCheck.AlreadyOpenTitle));
        Assert.False(AccountDataManager.isInit);
        f.Host.AdvanceSeconds(DataRootCheck.AlreadyOpenSeconds + 0.5f);
        Assert.True(Application.QuitRequested);
        Assert.Equal(DataRootCheck.AlreadyOpenExitCode, Application.ExitCode);
        // A write that the second copy had only queued would escape the comparison, so the queue
        // is emptied first.
        SaveWait.Flushed();
        Assert.Equal(before, Snapshot(f.DataRoot));
    }

    // What the lock's flock answers: ENOLCK (a network mount without its lock service), EOPNOTSUPP and EINVAL (a file
    // system that cannot lock), EWOULDBLOCK (another process holds it).
    [Theory]
    [InlineData(37, true)]
    [InlineData(95, true)]
    [InlineData(22, true)]
    [InlineData(11, false)]
    public void A_file_system_without_locks_plays_and_saves_unguarded_and_only_a_lock_held_elsewhere_refuses_the_start(int errno, bool plays)
    {
        using var f = new DataFixture(open: false);
        int asked = 0;
        // Stands in for the system's answer; the counter shows how often the game asked for the
        // lock.
        AtomicFile.TakeLock = _ => { Interlocked.Increment(ref asked); return errno; };

        StartMain.Boot();
        SaveWait.Within("the start", () => f.Host.Step(3));
        Assert.Equal(1, asked);
        var unguarded = f.Logs.Where(l => l.text.Contains("would not be stopped")).ToList();
        if (!plays)
        {
            Assert.Equal(DataRootCheck.AlreadyOpenTitle, World.Current.Find("Canvas/DataRootProblem/Content/Title")!.GetComponent<Label>()!.Text);
            Assert.False(AccountDataManager.isInit);
            Assert.Empty(unguarded);
            f.Host.AdvanceSeconds(DataRootCheck.AlreadyOpenSeconds + 0.5f);
            Assert.True(Application.QuitRequested);
            Assert.Equal(DataRootCheck.AlreadyOpenExitCode, Application.ExitCode);
            return;
        }
        Assert.Null(World.Current.Find("Canvas/DataRootProblem"));
        Assert.True(AccountDataManager.isInit);
        var warning = Assert.Single(unguarded);
        Assert.Equal(LogType.Warning, warning.type);
        Assert.Contains($"'{Path.GetFullPath(f.DataRoot)}' cannot be locked", warning.text);
        Assert.True(DataRootCheck.TryLock()); // asked again, it is the lock already had: told once
        Assert.Single(f.Logs, l => l.text.Contains("would not be stopped"));
        // Still 1 after TryLock above: the second answer came from what the first attempt left,
        // not from asking the system again.
        Assert.Equal(1, asked);

        // The game plays on and its saves reach the disk.
        f.Host.Step(10);
        PlayerDataBase<PlayerGD>.w.CoinCount = 4321;
        AccountDataManager.SaveAllNow();
        SaveWait.Flushed();
        Assert.False(Application.QuitRequested);
        // Restart itself saves nothing, so the coins read next can only have come from the disk.
        f.Restart();
        Assert.Equal(4321, PlayerDataBase<PlayerGD>.w.CoinCount);
    }

    [Fact]
    public void The_lock_belongs_to_the_process_that_holds_it_and_a_killed_holder_leaves_none()
    {
        using var f = new DataFixture(open: false);
        // The other process holds the lock itself (-o: the command it runs does not inherit it) and says so once it does.
        var psi = new ProcessStartInfo("flock", ["-x", "-o", LockFile(f), "sh", "-c", "echo held; exec sleep 600"])
        { UseShellExecute = false, RedirectStandardOutput = true };
        // The shell prints "held" only once flock has the lock, so reading that line proves the
        // lock is taken.
        using var other = Process.Start(psi)!;
        try
        {
            string? said = null;
            // ReadLine has no time limit of its own, so it runs on a thread that Join can give up
            // on; as a background thread it cannot keep the test process alive.
            var reader = new Thread(() => said = other.StandardOutput.ReadLine()) { IsBackground = true };
            reader.Start();
            Assert.True(reader.Join(TimeSpan.FromMinutes(2)), "the other process took no lock"); // the bound only ends a hang
            Assert.Equal("held", said);
            Assert.False(SaveWait.Within("an exclusive open of a held lock file", () => CanOpenExclusively(LockFile(f))));
            Assert.False(SaveWait.Within("the lock held by another process", () => DataRootCheck.TryLock()));
        }
        finally
        {
            // flock runs the command as a child, so killing flock alone would leave the sleep
            // running for up to 600 seconds.
            other.Kill(entireProcessTree: true);
            // Kill does not wait for the end, and the lock is free only once the holder is gone.
            Assert.True(other.WaitForExit(SaveWait.Bound), "the other process did not end when killed");
        }
        Assert.True(SaveWait.Within("the lock its holder left", () => DataRootCheck.TryLock())); // nothing stale once the holder has ended
        Assert.True(SaveWait.Within("the lock this process holds", () => DataRootCheck.TryLock())); // and every host of this process shares it
        Assert.False(SaveWait.Within("an exclusive open of a held lock file", () => CanOpenExclusively(LockFile(f))));
    }

    /// <summary>
    /// Tries the lock without keeping it: the stream is closed on return. A missing file also gives
    /// false, because FileNotFoundException is an IOException, so the callers need the file to
    /// exist.
    /// </summary>
    static bool CanOpenExclusively(string path)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException) { return false; }
    }

    [Fact]
    public void Writers_of_one_file_at_once_each_use_a_temporary_file_of_their_own()
    {
        using var f = new DataFixture(open: false);
        var path = Path.Combine(f.DataRoot, "shared.bin");
        // An exception escaping a thread would end the whole test process, so the writers collect
        // theirs here, under a lock because the list is shared.
        var errors = new List<Exception>();
        long written = 0;
        var writers = Enumerable.Range(0, 3).Select(w => new Thread(() =>
        {
            try
            {
                for (int i = 0; i < 150; i++)
                {
                    // Length and content both name the writer: writer 2 writes 1002 bytes of value
                    // 2. Mixed output from two writers would break that match.
                    AtomicFile.Write(path, Enumerable.Repeat((byte)w, 1000 + w).ToArray(), keepBackup: false);
                    Interlocked.Increment(ref written);
                }
            }
            catch (Exception e) { lock (errors) errors.Add(e); }
        })).ToList();
        writers.ForEach(t => t.Start());
        SaveWait.Joined("the writers", writers, () => Interlocked.Read(ref written));
        Assert.Empty(errors);
        var last = File.ReadAllBytes(path);
        Assert.Contains(last.Length, new[] { 1000, 1001, 1002 });
        // A file of 1001 bytes must hold nothing but 1s, whichever writer came last.
        Assert.All(last, b => Assert.Equal(last.Length - 1000, b));
        Assert.Empty(AtomicFile.TempFiles(path));
    }
}
