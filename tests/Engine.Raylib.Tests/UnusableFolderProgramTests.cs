using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace BingoHall.Engine.Raylib.Tests;

/// <summary>
/// A table of runs of the built program as another user (nobody) on a data root of its own; skipped row by row unless
/// the tests run as root on Linux with Xvfb and setpriv, where a folder can be given to a user the game is not.
/// </summary>
public sealed class AsAnotherUserTheoryAttribute : RowSkippingTheoryAttribute
{
    public AsAnotherUserTheoryAttribute() => Skip = AnotherUser.SkipReason;
}

/// <summary>A run of the built program as another user; skipped as <see cref="AsAnotherUserTheoryAttribute"/> is.</summary>
public sealed class AsAnotherUserFactAttribute : FactAttribute
{
    public AsAnotherUserFactAttribute() => Skip = AnotherUser.SkipReason;
}

internal static class AnotherUser
{
    /// <summary>Why the game cannot be run here as a user the files are not given to; null when it can.</summary>
    public static string? SkipReason =>
        ProgramTestSkip.Reason
        ?? (!UnreadableFiles.AsRoot ? "the tests do not run as root, so no folder can be given to a user the game does not run as"
            : Tool.Find("setpriv") is null ? "setpriv (util-linux) is not there to run the game as another user" : null);
}

/// <summary>
/// The built program, run as nobody on a data root of nobody's that has been played, where one folder (or the lock
/// file) stands in the game's way: another user's (root's, as a run of the game under sudo leaves it), a mode of the
/// player's own that shuts the game out, a file or a loop of links in its place. The start is refused with exit code 3
/// and the folder named on standard error, with the owner, the mode and the command that gives it back where they are
/// the cause; every file stays byte for byte, with its owner and mode, and nothing is made.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class UnusableFolderProgramTests
{
    private static readonly TimeSpan Up = TimeSpan.FromSeconds(120);

    private const int SIGTERM = 15;
    private const uint Root = 0;

    [DllImport("libc", EntryPoint = "chown", SetLastError = true)]
    private static extern int Chown([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint owner, uint group);

    private static string[] AsNobody =>
        [Tool.Find("setpriv")!, $"--reuid={UnreadableFiles.Nobody}", $"--regid={UnreadableFiles.Nobody}", "--clear-groups", "--"];

    private static string Quoted(string path) => "'" + path.Replace("'", "'\\''") + "'";

    private static void Give(string path, uint owner) =>
        Assert.True(Chown(path, owner, owner) == 0, $"chown '{path}': {Marshal.GetLastPInvokeError()}");

    private static void GiveAll(string top, uint owner)
    {
        foreach (var entry in Directory.GetFileSystemEntries(top, "*", SearchOption.AllDirectories).Append(top)) Give(entry, owner);
    }

    /// <summary>A data root that has been played, all of it nobody's: a store and its backup, a record list, the settings.</summary>
    private static string Played(string top)
    {
        var root = Path.Combine(top, "data");
        var store = Path.Combine(root, "GameData", "AccountData", "gust", "gameData.gb");
        var list = Path.Combine(root, "GameData", "DataBase", "guest", "Task1");
        Directory.CreateDirectory(Path.GetDirectoryName(store)!);
        Directory.CreateDirectory(Path.GetDirectoryName(list)!);
        File.WriteAllText(store, "the player's store");
        File.WriteAllText(store + ".bak", "the player's backup");
        File.WriteAllText(list, "the player's records");
        File.WriteAllText(Path.Combine(root, "settings.json"), """{"Ints":{"isAcceptPrivateKey":1}}""");
        GiveAll(top, UnreadableFiles.Nobody);
        return root;
    }

    private const UnixFileMode Mode700 = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode Mode755 = Mode700 | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    /// <summary>Puts <paramref name="obstacle"/> at <paramref name="path"/>; a folder replaced is kept beside it.</summary>
    private static void Block(string path, string obstacle)
    {
        switch (obstacle)
        {
            case "a file" or "a link loop":
                if (Directory.Exists(path)) Directory.Move(path, path + ".away");
                if (obstacle == "a file") File.WriteAllText(path, "in the way");
                else File.CreateSymbolicLink(path, path);
                break;
            case "mode 000":
                File.SetUnixFileMode(path, UnixFileMode.None);
                break;
            case "another user's 644":
                File.WriteAllText(path, "");
                Give(path, Root);
                break;
            default:
                // As a run of the game as root leaves it: the folder and all in it are root's.
                if (obstacle.EndsWith("without files"))
                    foreach (var entry in Directory.GetFileSystemEntries(path))
                        if (Directory.Exists(entry)) Directory.Delete(entry, recursive: true);
                        else File.Delete(entry);
                GiveAll(path, Root);
                bool shut = obstacle.Contains("700");
                foreach (var file in Directory.GetFiles(path, "*", SearchOption.AllDirectories))
                    File.SetUnixFileMode(file, shut ? UnixFileMode.UserRead | UnixFileMode.UserWrite : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                File.SetUnixFileMode(path, shut ? Mode700 : Mode755);
                break;
        }
        if (obstacle is "a file" or "mode 000") Give(path, UnreadableFiles.Nobody);
    }

    // The folders and obstacles measured from outside, the data root named by --data as a file, and a lock file
    // left by a run as root.
    public static TheoryData<string, string> Cases => new()
    {
        { "GameData/AccountData/gust", "another user's 700" },
        { "GameData/AccountData/gust", "another user's 755 without files" },
        { "GameData/AccountData", "another user's 755 with files" },
        { "GameData/DataBase", "another user's 700" },
        { "GameData", "another user's 700" },
        { "GameData/AccountData/gust", "mode 000" },
        { "GameData/AccountData/gust", "a file" },
        { "GameData/AccountData/gust", "a link loop" },
        { "GameData/DataBase/guest", "a file" },
        { "GameData/DataBase/guest", "a link loop" },
        { ".", "a file" },
        { "hall.lock", "another user's 644" },
    };

    [AsAnotherUserTheory]
    [MemberData(nameof(Cases))]
    public async Task A_folder_in_the_games_way_refuses_the_start_with_its_exit_code_and_every_file_stays_as_it_was(string name, string obstacle)
    {
        using var display = await VirtualDisplay.StartAsync(Up);
        var top = Directory.CreateTempSubdirectory("bh-folders-").FullName;
        try
        {
            var root = Played(top);
            var path = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.Combine(root, name)));
            if (name == ".")
            {
                Directory.Delete(root, recursive: true); // --data names a file
                File.WriteAllText(root, "a file");
                Give(root, UnreadableFiles.Nobody);
            }
            else Block(path, obstacle);
            var before = FileTree.Snapshot(top);

            using (var run = new ProgramEndTests.Run(display.Name, dataRoot: root, before: AsNobody))
            {
                await run.SaidAsync("Bingo Hall cannot start");
                run.Signal(SIGTERM);
                int code = await run.ExitAsync();
                var said = run.Stderr;
                Assert.True(code == 3, $"{name}, {obstacle}: {code}\n{said}");
                Assert.Contains($"'{path}'", said);
                var expected = obstacle switch
                {
                    "a file" when name == "." => "is a file, not a folder: start the game with --data naming a folder, or move the file away.",
                    "a file" => "is a file, not a folder: move it away, then start the game again.",
                    "a link loop" => "which does not lead to a folder (Too many levels of symbolic links)",
                    "mode 000" => $"It is yours (nobody), but its mode (000) does not let you open it and write in it: change it back (run: chmod u+rwx {Quoted(path)})",
                    _ => $"It is owned by root, mode {Regex.Match(obstacle, "[0-7]{3}").Value}, and the game runs as nobody: it may have been left by a run of the game "
                        + $"as another user (under sudo, say). Give the game's files back to nobody (run: sudo chown -R nobody {Quoted(root)}), then start the game again.",
                };
                Assert.True(said.Contains(expected), $"{name}, {obstacle}:\n{said}");
            }

            Assert.Equal(before, FileTree.Snapshot(top));
        }
        finally
        {
            Directory.Delete(top, recursive: true);
        }
    }

    /// <summary>The coins in the store's text.</summary>
    private static long Coins(string store)
    {
        var found = Regex.Match(Encoding.UTF8.GetString(File.ReadAllBytes(store)), "\"CoinCount\":(\\d+)");
        Assert.True(found.Success, $"no coins in '{store}'");
        return long.Parse(found.Groups[1].Value);
    }

    [AsAnotherUserFact]
    public async Task A_data_root_left_by_a_run_as_root_is_refused_with_a_command_that_as_printed_gives_it_back_and_the_coins_stay()
    {
        using var display = await VirtualDisplay.StartAsync(Up);
        var top = Directory.CreateTempSubdirectory("bh-sudo-").FullName;
        try
        {
            File.SetUnixFileMode(top, Mode755);
            var root = Path.Combine(top, "o'brien hall", "data");
            Directory.CreateDirectory(Path.GetDirectoryName(root)!);
            var store = Path.Combine(root, "GameData", "AccountData", "gust", "gameData.gb");

            // The very first start, as root (under sudo): every folder and file of the data root is root's.
            using (var first = new ProgramEndTests.Run(display.Name, ["--screenshot", Path.Combine(top, "first.png"), "--frames", "60"], dataRoot: root))
                Assert.True(await first.ExitAsync() == 0, first.Stderr);
            // The coins the player has by then: a count no fresh store starts with.
            long had = Coins(store);
            var text = File.ReadAllText(store, Encoding.Latin1);
            long coins = had % 10 == 9 ? had - 1 : had + 1;
            File.WriteAllText(store, text.Replace($"\"CoinCount\":{had}", $"\"CoinCount\":{coins}"), Encoding.Latin1);
            Assert.Equal(coins, Coins(store));

            // The next start, as the player.
            string command;
            using (var refused = new ProgramEndTests.Run(display.Name, dataRoot: root, before: AsNobody))
            {
                await refused.SaidAsync("Bingo Hall cannot start");
                refused.Signal(SIGTERM);
                int code = await refused.ExitAsync();
                var said = refused.Stderr;
                Assert.True(code == 3, $"{code}\n{said}");
                Assert.Contains($"The data folder '{root}' cannot be used: Permission denied. It is owned by root, mode 755, and the game runs as nobody", said);
                var given = Regex.Match(said, @"\(run: (sudo [^\n]*?)\), then start the game again");
                Assert.True(given.Success, said);
                command = given.Groups[1].Value;
                Assert.Equal($"sudo chown -R nobody '{top}/o'\\''brien hall/data'", command);
            }

            // The command as printed, as sudo would run it.
            var shell = Process.Start(new ProcessStartInfo("bash") { ArgumentList = { "-c", command["sudo ".Length..] }, RedirectStandardError = true })!;
            var shellSaid = shell.StandardError.ReadToEndAsync();
            Assert.True(shell.WaitForExit(ProgramEndTests.Exit), "the command did not end");
            Assert.True(shell.ExitCode == 0, $"{command}: {await shellSaid}");

            // The start after it plays on the player's store, with every coin.
            using (var next = new ProgramEndTests.Run(display.Name, ["--screenshot", Path.Combine(root, "next.png"), "--frames", "60"], dataRoot: root, before: AsNobody))
            {
                int code = await next.ExitAsync();
                Assert.True(code == 0, $"{code}\n{next.Stderr}");
                Assert.DoesNotContain("cannot start", next.Stderr);
            }
            Assert.True(File.Exists(Path.Combine(root, "next.png")));
            Assert.Equal(coins, Coins(store));
        }
        finally
        {
            Directory.Delete(top, recursive: true);
        }
    }
}
