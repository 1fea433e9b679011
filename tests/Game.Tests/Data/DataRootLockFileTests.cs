/*
 * Boots the game on a data root whose lock file cannot be opened and checks what the player sees,
 * what is logged and which exit code follows. Both theories set the obstacle up before
 * StartMain.Boot, either on the disk or by replacing DataRootCheck.OpenLockFile. They then step
 * frames until the notice's labels can be read, and advance the clock past ShowSeconds to see the
 * program quit. The fixture is made with open: false, so a store found open afterwards could only
 * come from the boot under test.
 */
using System.Runtime.InteropServices;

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
                // The second argument of IOException becomes its HResult, so the check gets an
                // error number as well as the message this row looks for.
                DataRootCheck.OpenLockFile = p => throw new IOException($"Read-only file system : '{p}'", 30); // EROFS
                break;
            case "a file of another user":
                File.WriteAllText(lockFile, "");
                DataRootCheck.OpenLockFile = p => throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.");
                break;
            case "a file another process holds":
                // The holder is a second stream in this same process. On Unix, FileShare.None
                // takes an flock, which belongs to the opened file and not to the process, so the
                // game's own open conflicts with it just the same.
                holder = SaveWait.Within("the holder's lock", () => new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
                break;
        }
        // Keeps the lock held through the boot and all the assertions; a null holder is fine for
        // using. Declared after the fixture, it is released before the fixture deletes the folder.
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
        // Opening a dangling link in a mode that creates files would make its target, so the
        // missing target must still be missing.
        Assert.False(File.Exists(Path.Combine(root, "gone.lock"))); // nothing made through a link
        f.Host.AdvanceSeconds(DataRootCheck.ShowSeconds + 1);
        Assert.True(Application.QuitRequested);
        Assert.Equal(exitCode, Application.ExitCode);
    }

    /// <summary>
    /// .NET can set a file's mode but not its owner, hence the native call. It returns 0 on
    /// success.
    /// </summary>
    [DllImport("libc", EntryPoint = "chown", SetLastError = true)]
    static extern int Chown([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint owner, uint group);

    // The lock file as a run of the game under sudo left it, or with a mode of the player's own; the open is refused
    // through the seam, as the system would refuse it to the player (the tests run as root).
    public static TheoryData<string, string> Owners => new()
    {
        { "another user's", "It is owned by nobody, mode 644, and the game runs as root: it may have been left by a run of the game as another user (under sudo, say). Give the game's files back to root (run: sudo chown -R root {root}), then start the game again." },
        { "the player's, mode 444", "It is yours (root), but its mode (444) does not let you read and write it: change it back (run: chmod u+rw {lock}), then start the game again." },
        { "the player's, mode 644", "It is yours (root) and its mode (644) lets you read and write it, so something else keeps the game out" },
    };

    [AsRootOnLinuxTheory]
    [MemberData(nameof(Owners))]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_lock_file_refused_for_its_owner_or_mode_names_them_and_the_command_that_gives_it_back(string owner, string says)
    {
        // The folder name has a space and an apostrophe, so a command printed without shell
        // quoting would not match.
        using var f = new DataFixture(Path.Combine(Path.GetTempPath(), "bingohall-data-tests", Guid.NewGuid().ToString("N"), "o'brien hall", "data"), open: false);
        var root = Path.GetFullPath(f.DataRoot);
        var lockFile = Path.Combine(root, DataRootCheck.LockFileName);
        File.WriteAllText(lockFile, "");
        // The bits are octal 444 and 644. The row of another user also gets 644, the mode its
        // expected text names.
        File.SetUnixFileMode(lockFile, owner.EndsWith("444") ? (UnixFileMode)0b100_100_100 : (UnixFileMode)0b110_100_100);
        // Without this check a failed chown would leave root's own file and test the wrong case.
        if (owner == "another user's") Assert.Equal(0, Chown(lockFile, 65534, 65534));
        DataRootCheck.OpenLockFile = p => throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.") { HResult = 13 };
        try
        {
            StartMain.Boot();
            SaveWait.Within("the start", () => f.Host.Step(3));

            var text = World.Current.Find("Canvas/DataRootProblem/Content/Text")!.GetComponent<Label>()!.Text;
            Assert.StartsWith($"The data folder '{root}' cannot be used: its lock file '{lockFile}' cannot be opened for writing", text);
            // Inside single quotes a shell takes no escapes, so each apostrophe closes the quote,
            // adds an escaped one and opens it again: o'brien becomes 'o'\''brien'.
            static string Quoted(string path) => "'" + path.Replace("'", "'\\''") + "'";
            var expected = says.Replace("{root}", Quoted(root)).Replace("{lock}", Quoted(lockFile));
            Assert.True(text.Contains(expected), text);
            if (owner == "the player's, mode 644") Assert.DoesNotContain("does not let", text);
            f.Host.AdvanceSeconds(DataRootCheck.ShowSeconds + 1);
            Assert.Equal(DataRootCheck.ExitCode, Application.ExitCode);
        }
        finally
        {
            // Two levels above root is the folder named by the GUID. The fixture deletes only the
            // data root itself, and its Dispose, which runs after this, swallows the error of
            // finding that gone.
            Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(root))!, recursive: true);
        }
    }
}
