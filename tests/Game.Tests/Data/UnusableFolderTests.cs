using System.Runtime.InteropServices;
using BingoHall.Game.Tests.Tables;

namespace BingoHall.Game.Tests.Data;

/// <summary>
/// A folder the game keeps the player's files in that it cannot enter or write in (another user's, a mode that shuts
/// it out, a file or a loop of links in its place) refuses the start on the "cannot start" screen with exit code 3:
/// the folder named, why, and what to do; nothing is made, moved or written. The data root lies in a folder named with
/// a space and a single quote, so the printed commands are quoted for the shell. The tests run as root, whom no mode
/// keeps out: the system's answer for a folder of another user is given through <see cref="FolderCheck.FailAccess"/>,
/// its owner and mode are real.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class UnusableFolderTests
{
    const int EAccess = 13;
    const uint Nobody = 65534;

    [DllImport("libc", EntryPoint = "chown", SetLastError = true)]
    static extern int Chown([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint owner, uint group);

    static string Quoted(string path) => "'" + path.Replace("'", "'\\''") + "'";

    /// <summary>A data root that has been played, in its own folder "o'brien hall": a store, a record list and settings.</summary>
    static DataFixture Played(string parent)
    {
        var f = new DataFixture(Path.Combine(parent, "o'brien hall", "data"));
        PlayerDataBase<PlayerGD>.w.CoinCount = 5432;
        AccountDataManager.SaveAllNow();
        GameDataBaseManger.Instance.Init(StartMain.DataBaseUserId);
        GameDataBaseManger.Instance.InsertData("Task", new ScoreRecord { score = 10 });
        StoredSettings.SetInt(BootStandIns.AcceptPrivateKey, 1);
        StoredSettings.Save();
        SaveWait.Flushed();
        f.Restart(open: false);
        return f;
    }

    public static readonly string[] FolderNames = [".", "GameData", "GameData/AccountData", "GameData/AccountData/gust", "GameData/DataBase", "GameData/DataBase/guest"];

    public static readonly string[] Obstacles =
        ["another user's 700", "another user's 755 with files", "another user's 755 without files", "mode 000", "a file", "a link loop"];

    public static TheoryData<string, string> Cases()
    {
        var rows = new TheoryData<string, string>();
        foreach (var folder in FolderNames)
            foreach (var obstacle in Obstacles)
                rows.Add(folder, obstacle);
        return rows;
    }

    /// <summary>Puts <paramref name="obstacle"/> at <paramref name="folder"/>; a folder replaced is kept beside it.</summary>
    static void Block(string folder, string obstacle)
    {
        switch (obstacle)
        {
            case "a file" or "a link loop":
                Directory.Move(folder, folder + ".away");
                if (obstacle == "a file") File.WriteAllText(folder, "in the way");
                else File.CreateSymbolicLink(folder, folder);
                return;
            case "mode 000":
                File.SetUnixFileMode(folder, UnixFileMode.None);
                break;
            default:
                if (obstacle.EndsWith("without files"))
                    foreach (var entry in Directory.GetFileSystemEntries(folder))
                        if (Directory.Exists(entry)) Directory.Delete(entry, recursive: true);
                        else File.Delete(entry);
                // As a run of the game as another user leaves it: the folder and all in it are theirs.
                foreach (var entry in Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Append(folder))
                    Assert.Equal(0, Chown(entry, Nobody, Nobody));
                File.SetUnixFileMode(folder, obstacle.Contains("700") ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                    : (UnixFileMode)0b111_101_101);
                break;
        }
        // Root is let in everywhere: the system's answer for the user the game would run as.
        FolderCheck.FailAccess = path => path == folder ? EAccess : 0;
    }

    static string Shown(string part) => World.Current.Find("Canvas/DataRootProblem/Content/" + part)!.GetComponent<Label>()!.Text;

    [AsRootOnLinuxTheory]
    [MemberData(nameof(Cases))]
    public void A_folder_the_game_cannot_use_refuses_the_start_and_nothing_is_made_moved_or_written(string name, string obstacle)
    {
        var parent = Directory.CreateTempSubdirectory("bh-folders-").FullName;
        try
        {
            using var f = Played(parent);
            var root = Path.GetFullPath(f.DataRoot);
            var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.Combine(root, name)));
            Block(folder, obstacle);
            var before = FileTree.Snapshot(parent);

            StartMain.Boot();
            f.Host.Step(3);

            Assert.Equal(DataRootCheck.Title, Shown("Title"));
            var text = Shown("Text");
            Assert.Contains($"'{folder}'", text);
            var expected = obstacle switch
            {
                "a file" when name == "." => "is a file, not a folder: start the game with --data naming a folder, or move the file away.",
                "a file" => "is a file, not a folder: move it away, then start the game again.",
                "a link loop" => $"is a link to '{folder}', which does not lead to a folder (Too many levels of symbolic links)",
                "mode 000" => $"It is yours (root), but its mode (000) does not let you open it and write in it: change it back (run: chmod u+rwx {Quoted(folder)})",
                _ => $"cannot be used: Permission denied. It is owned by nobody, mode {(obstacle.Contains("700") ? "700" : "755")}, and the game runs as root: "
                    + $"it may have been left by a run of the game as another user (under sudo, say). Give the game's files back to root (run: sudo chown -R root {Quoted(root)}), then start the game again.",
            };
            Assert.True(text.Contains(expected), text);
            Assert.EndsWith("Nothing was changed.", text);
            Assert.Contains(f.Logs, l => l.type == LogType.Error && l.text.StartsWith(DataRootCheck.Title) && l.text.Contains(folder));
            Assert.False(AccountDataManager.isInit);
            Assert.False(GameDataBaseManger.HasInstance && GameDataBaseManger.Instance.isInited);

            f.Host.AdvanceSeconds(DataRootCheck.ShowSeconds + 0.5f);
            Assert.True(Application.QuitRequested);
            f.Host.Quit.Finish();
            Assert.Equal(DataRootCheck.ExitCode, Application.ExitCode);
            SaveWait.Flushed();
            Assert.Equal(before, FileTree.Snapshot(parent));
        }
        finally
        {
            // Whatever the row left, the folder goes.
            foreach (var dir in Directory.GetDirectories(parent, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
            Directory.Delete(parent, recursive: true);
        }
    }

    [AsRootOnLinuxFact]
    public void A_data_root_that_cannot_be_made_in_another_users_folder_is_told_with_the_command_that_makes_it()
    {
        var parent = Directory.CreateTempSubdirectory("bh-folders-").FullName;
        try
        {
            var hall = Path.Combine(parent, "o'brien hall");
            using var f = new DataFixture(Path.Combine(parent, "elsewhere"), open: false);
            Directory.CreateDirectory(hall);
            Assert.Equal(0, Chown(hall, Nobody, Nobody));
            var root = Path.Combine(hall, "data");
            Application.DataRoot = root;
            FolderCheck.FailAccess = path => path == hall ? EAccess : 0;

            StartMain.Boot();
            f.Host.Step(3);

            var text = Shown("Text");
            Assert.True(text.StartsWith($"The data folder '{root}' cannot be made in '{hall}': Permission denied. That folder is owned by nobody, mode 755, "
                + $"and the game runs as root: make the data folder for root (run: sudo install -d -o root {Quoted(root)}), or start the game with --data naming a folder of your own."), text);
            Assert.False(Directory.Exists(root));
            f.Host.AdvanceSeconds(DataRootCheck.ShowSeconds + 0.5f);
            Assert.Equal(DataRootCheck.ExitCode, Application.ExitCode);
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }
}

/// <summary>A test that gives files to another user; skipped unless the tests run as root on Linux.</summary>
public sealed class AsRootOnLinuxFactAttribute : FactAttribute
{
    public AsRootOnLinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the owner of a folder is asked of Linux only";
        else if (AsRootOnLinuxTheoryAttribute.Geteuid() != 0) Skip = "only root can give a folder to another user";
    }
}

/// <summary>A table of tests that give files to another user; skipped unless the tests run as root on Linux.</summary>
public sealed class AsRootOnLinuxTheoryAttribute : TheoryAttribute
{
    public AsRootOnLinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the owner of a folder is asked of Linux only";
        else if (Geteuid() != 0) Skip = "only root can give a folder to another user";
    }

    [DllImport("libc", EntryPoint = "geteuid")]
    internal static extern uint Geteuid();
}
