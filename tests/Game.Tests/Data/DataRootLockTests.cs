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
        SaveWriter.Flush();
        using var first = new FileStream(LockFile(f), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        f.Restart(open: false);
        var before = Snapshot(f.DataRoot);

        StartMain.Boot();
        f.Host.Step(3);
        var text = World.Current.Find("Canvas/DataRootProblem/Content/Text")!.GetComponent<Label>()!.Text;
        Assert.Contains("Another copy of the game is using the data folder", text);
        Assert.Equal(DataRootCheck.AlreadyOpenTitle, World.Current.Find("Canvas/DataRootProblem/Content/Title")!.GetComponent<Label>()!.Text);
        Assert.Contains(f.Logs, l => l.type == LogType.Error && l.text.Contains(DataRootCheck.AlreadyOpenTitle));
        Assert.False(AccountDataManager.isInit);
        f.Host.AdvanceSeconds(DataRootCheck.AlreadyOpenSeconds + 0.5f);
        Assert.True(Application.QuitRequested);
        Assert.Equal(DataRootCheck.AlreadyOpenExitCode, Application.ExitCode);
        SaveWriter.Flush();
        Assert.Equal(before, Snapshot(f.DataRoot));
    }

    [Fact]
    public void The_lock_belongs_to_the_process_that_holds_it_and_a_killed_holder_leaves_none()
    {
        using var f = new DataFixture(open: false);
        // The other process holds the lock itself (-o: the command it runs does not inherit it) and says so once it does.
        var psi = new ProcessStartInfo("flock", ["-x", "-o", LockFile(f), "sh", "-c", "echo held; exec sleep 600"])
        { UseShellExecute = false, RedirectStandardOutput = true };
        using var other = Process.Start(psi)!;
        try
        {
            string? said = null;
            var reader = new Thread(() => said = other.StandardOutput.ReadLine()) { IsBackground = true };
            reader.Start();
            Assert.True(reader.Join(TimeSpan.FromMinutes(2)), "the other process took no lock"); // the bound only ends a hang
            Assert.Equal("held", said);
            Assert.False(CanOpenExclusively(LockFile(f)));
            Assert.False(DataRootCheck.TryLock());
        }
        finally
        {
            other.Kill(entireProcessTree: true);
            other.WaitForExit();
        }
        Assert.True(DataRootCheck.TryLock()); // nothing stale once the holder has ended
        Assert.True(DataRootCheck.TryLock()); // and every host of this process shares it
        Assert.False(CanOpenExclusively(LockFile(f)));
    }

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
        var errors = new List<Exception>();
        var writers = Enumerable.Range(0, 3).Select(w => new Thread(() =>
        {
            try
            {
                for (int i = 0; i < 150; i++) AtomicFile.Write(path, Enumerable.Repeat((byte)w, 1000 + w).ToArray(), keepBackup: false);
            }
            catch (Exception e) { lock (errors) errors.Add(e); }
        })).ToList();
        writers.ForEach(t => t.Start());
        writers.ForEach(t => t.Join());
        Assert.Empty(errors);
        var last = File.ReadAllBytes(path);
        Assert.Contains(last.Length, new[] { 1000, 1001, 1002 });
        Assert.All(last, b => Assert.Equal(last.Length - 1000, b));
        Assert.Empty(AtomicFile.TempFiles(path));
    }
}
