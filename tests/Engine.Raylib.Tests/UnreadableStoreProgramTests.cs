using System.Runtime.InteropServices;

namespace BingoHall.Engine.Raylib.Tests;

/// <summary>
/// How the built program is kept from reading a file here: run as another user (nobody) when the tests run as root,
/// whom no mode keeps out; with the file's mode 000 otherwise.
/// </summary>
internal static class UnreadableFiles
{
    public const uint Nobody = 65534;

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint EffectiveUid();

    [DllImport("libc", EntryPoint = "chown", SetLastError = true)]
    private static extern int Chown([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint owner, uint group);

    public static bool AsRoot => OperatingSystem.IsLinux() && EffectiveUid() == 0;

    public static string? SkipReason =>
        ProgramTestSkip.Reason
        ?? (AsRoot && Tool.Find("setpriv") is null ? "the tests run as root, whom no mode keeps from a file, and setpriv (util-linux) is not there to run the game as another user" : null);

    /// <summary>Gives <paramref name="path"/> to the user the game runs as.</summary>
    public static void GiveToNobody(string path) =>
        Assert.True(Chown(path, Nobody, Nobody) == 0, $"chown '{path}': {Marshal.GetLastPInvokeError()}");
}

/// <summary>A run of the built program over stored files it cannot read; skipped where that cannot be made (see <see cref="UnreadableFiles"/>).</summary>
public sealed class UnreadableFilesTheoryAttribute : RowSkippingTheoryAttribute
{
    public UnreadableFilesTheoryAttribute() => Skip = UnreadableFiles.SkipReason;
}

/// <summary>
/// The built program over a data root whose account store or settings, both copies, it cannot read: as after a run of
/// the game under sudo, the player's data folder holds two files owned by root, mode 600. The start is refused with
/// exit code 3 and the file named on standard error; both files stay byte for byte, and nothing is moved aside.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class UnreadableStoreProgramTests
{
    private static readonly TimeSpan Up = TimeSpan.FromSeconds(120);

    private const int SIGTERM = 15;

    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [UnreadableFilesTheory]
    [InlineData("the account store")]
    [InlineData("settings.json")]
    public async Task A_stored_file_left_by_another_user_refuses_the_start_with_its_exit_code_and_stays_byte_for_byte(string file)
    {
        using var display = await VirtualDisplay.StartAsync(Up);
        var root = Directory.CreateTempSubdirectory("bh-unreadable-").FullName;
        var path = file == "settings.json"
            ? Path.Combine(root, "settings.json")
            : Path.Combine(root, "GameData", "AccountData", "gust", "gameData.gb");
        string[] copies = [path, path + ".bak"];
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(copies[0], """{"Ints":{"isAcceptPrivateKey":1,"isCutAdsStartShowxxxkey":0}}""");
            File.WriteAllText(copies[1], """{"Ints":{"isAcceptPrivateKey":1}}""");
            string[]? asNobody = null;
            if (UnreadableFiles.AsRoot)
            {
                // The player's own data folder, with two files a run as root left in it.
                foreach (var dir in Directory.GetDirectories(root, "*", SearchOption.AllDirectories).Append(root)) UnreadableFiles.GiveToNobody(dir);
                foreach (var copy in copies) File.SetUnixFileMode(copy, OwnerReadWrite);
                asNobody = [Tool.Find("setpriv")!, $"--reuid={UnreadableFiles.Nobody}", $"--regid={UnreadableFiles.Nobody}", "--clear-groups", "--"];
            }
            else foreach (var copy in copies) File.SetUnixFileMode(copy, UnixFileMode.None);
            var before = copies.Select(File.ReadAllBytes).ToArray();

            using (var run = new ProgramEndTests.Run(display.Name, dataRoot: root, before: asNobody))
            {
                await run.SaidAsync("Bingo Hall cannot start");
                run.Signal(SIGTERM);
                int code = await run.ExitAsync();
                Assert.True(code == 3, $"{file}: {code}\n{run.Stderr}");
                Assert.Contains($"'{path}' cannot be read: Permission denied.", run.Stderr);
                if (UnreadableFiles.AsRoot) Assert.Contains("It is owned by root, mode 600, and the game runs as nobody", run.Stderr);
            }

            Assert.Equal(before, copies.Select(File.ReadAllBytes));
            if (UnreadableFiles.AsRoot) Assert.All(copies, c => Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(c)));
            Assert.Empty(Directory.GetFileSystemEntries(root, "*.corrupt-*", SearchOption.AllDirectories));
            if (file == "settings.json")
                Assert.False(File.Exists(Path.Combine(root, "GameData", "AccountData", "gust", "gameData.gb")), "the start went on past settings it could not read");
        }
        finally
        {
            foreach (var copy in copies.Where(File.Exists)) File.SetUnixFileMode(copy, OwnerReadWrite);
            Directory.Delete(root, recursive: true);
        }
    }
}
