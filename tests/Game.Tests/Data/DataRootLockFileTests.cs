namespace BingoHall.Game.Tests.Data;

/// <summary>
/// A lock file the game cannot open is a data root it cannot use, told as such with its own exit code; only a lock
/// another process really holds is "already open".
/// </summary>
public class DataRootLockFileTests
{
    // What stands at hall.lock. Permission errors come through the open seam: the tests may run as root, whom the
    // permission bits do not stop.
    public static TheoryData<string, string, int> Cases => new()
    {
        { "a folder", "is a folder, not a file", DataRootCheck.ExitCode },
        { "a link into a missing folder", "is a link to", DataRootCheck.ExitCode },
        { "a link to a missing file", "is a link to", DataRootCheck.ExitCode },
        { "a link to itself", "is a link to", DataRootCheck.ExitCode },
        { "a read-only data root", "Read-only file system", DataRootCheck.ExitCode },
        { "a file of another user", "is denied", DataRootCheck.ExitCode },
        { "a file another process holds", "Another copy of the game is using the data folder", DataRootCheck.AlreadyOpenExitCode },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_lock_file_that_cannot_be_opened_says_what_is_wrong_and_only_a_held_one_says_already_open(string kind, string says, int exitCode)
    {
        using var f = new DataFixture(open: false);
        var root = f.DataRoot;
        var lockFile = Path.Combine(root, DataRootCheck.LockFileName);
        Directory.CreateDirectory(root);
        FileStream? holder = null;
        switch (kind)
        {
            case "a folder": Directory.CreateDirectory(lockFile); break;
            case "a link into a missing folder": File.CreateSymbolicLink(lockFile, Path.Combine(root, "gone", "hall.lock")); break;
            case "a link to a missing file": File.CreateSymbolicLink(lockFile, Path.Combine(root, "gone.lock")); break;
            case "a link to itself": File.CreateSymbolicLink(lockFile, lockFile); break;
            case "a read-only data root":
                DataRootCheck.OpenLockFile = p => throw new IOException($"Read-only file system : '{p}'", 30); // EROFS
                break;
            case "a file of another user":
                File.WriteAllText(lockFile, "");
                DataRootCheck.OpenLockFile = p => throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.");
                break;
            case "a file another process holds":
                holder = SaveWait.Within("the holder's lock", () => new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
                break;
        }
        using var held = holder;

        StartMain.Boot();
        SaveWait.Within("the start", () => f.Host.Step(3));
        var text = World.Current.Find("Canvas/DataRootProblem/Content/Text")!.GetComponent<Label>()!.Text;
        var title = World.Current.Find("Canvas/DataRootProblem/Content/Title")!.GetComponent<Label>()!.Text;
        Assert.True(text.Contains(says), text);
        if (exitCode == DataRootCheck.ExitCode)
        {
            Assert.Equal(DataRootCheck.Title, title);
            Assert.Contains($"'{lockFile}'", text);
        }
        else Assert.Equal(DataRootCheck.AlreadyOpenTitle, title);
        Assert.Contains(f.Logs, l => l.type == LogType.Error && l.text.Contains(says));
        Assert.False(AccountDataManager.isInit);
        Assert.False(File.Exists(Path.Combine(root, "gone.lock"))); // nothing made through a link
        f.Host.AdvanceSeconds(DataRootCheck.ShowSeconds + 1);
        Assert.True(Application.QuitRequested);
        Assert.Equal(exitCode, Application.ExitCode);
    }
}
