using System.Runtime.InteropServices;
using BingoHall.Game.Tests.Shell;
using BingoHall.Game.Tests.Tables;

namespace BingoHall.Game.Tests.Data;

/// <summary>
/// A stored file the game cannot read now (another user's file, an I/O error, no descriptors left) is never taken for
/// damage. At start, when the account store or the settings (either copy) cannot be read, the start is refused on the
/// "cannot start" screen with exit code 3, the file named, both copies left byte for byte and nothing moved aside; an
/// open interrupted once is made again and the start goes on. During play such a read fails its step and is told as a
/// failed save is. Damaged content goes aside as ever.
/// </summary>
public class UnreadableStoreTests
{
    // errno of Linux; in the EINTR rows each open of the file is interrupted once, then made again.
    const int EIntr = 4, EIo = 5, EAccess = 13, ENFile = 23, EMFile = 24;

    const int Coins = 5432, BackupCoins = 4321;
    const string Later = "isCutAdsStartShowxxxkey"; // a setting the backup does not hold yet

    static string SettingsFile(DataFixture f) => Path.Combine(f.DataRoot, StoredSettings.FileName);

    static string MainOf(DataFixture f, string file) => Path.GetFullPath(file == "store" ? f.FilePath : SettingsFile(f));

    /// <summary>
    /// A data root that has been played: the store holds <see cref="Coins"/> and its backup <see cref="BackupCoins"/>;
    /// the settings hold the accepted terms and a later setting, their backup the terms alone. Then the next launch.
    /// </summary>
    static DataFixture Played()
    {
        var f = new DataFixture();
        PlayerDataBase<PlayerGD>.w.CoinCount = BackupCoins;
        AccountDataManager.SaveAllNow();
        SaveWait.Flushed();
        PlayerDataBase<PlayerGD>.w.CoinCount = Coins;
        AccountDataManager.SaveAllNow();
        StoredSettings.SetInt(BootStandIns.AcceptPrivateKey, 1);
        StoredSettings.Save();
        SaveWait.Flushed();
        StoredSettings.SetInt(Later, 0);
        StoredSettings.Save();
        SaveWait.Flushed();
        foreach (var path in new[] { f.FilePath, SettingsFile(f) })
            Assert.True(File.Exists(path + AtomicFile.BackupSuffix), path);
        f.Restart(open: false);
        return f;
    }

    /// <summary>The bytes of every file of the store and the settings, both copies.</summary>
    static Dictionary<string, byte[]> Stored(DataFixture f) =>
        new[] { f.FilePath, SettingsFile(f) }.SelectMany(p => new[] { p, p + AtomicFile.BackupSuffix })
            .ToDictionary(p => p, File.ReadAllBytes);

    static string[] Aside(DataFixture f) =>
        Directory.GetFiles(f.DataRoot, "*.corrupt-*", SearchOption.AllDirectories);

    static string Shown(string part) => World.Current.Find("Canvas/DataRootProblem/Content/" + part)!.GetComponent<Label>()!.Text;

    public static TheoryData<string, string, int> Cases()
    {
        var rows = new TheoryData<string, string, int>();
        foreach (var file in new[] { "store", "settings" })
            foreach (var copy in new[] { "main", "backup", "both" })
                foreach (var errno in new[] { EAccess, EIo, EMFile, ENFile, EIntr })
                    rows.Add(file, copy, errno);
        return rows;
    }

    [LinuxTheory]
    [MemberData(nameof(Cases))]
    public void A_stored_file_that_cannot_be_opened_refuses_the_start_and_is_left_as_it_is(string file, string copy, int errno)
    {
        using var f = Played();
        var main = MainOf(f, file);
        var failing = copy switch
        {
            "main" => new[] { main },
            "backup" => [main + AtomicFile.BackupSuffix],
            _ => [main, main + AtomicFile.BackupSuffix],
        };
        var opened = new Dictionary<string, int>();
        var interrupting = new HashSet<string>();
        // Each open of the file begins here; with EINTR its first try is interrupted.
        AtomicFile.BeforeOpen = path =>
        {
            var full = Path.GetFullPath(path);
            if (!failing.Contains(full)) return;
            opened[full] = opened.GetValueOrDefault(full) + 1;
            if (errno == EIntr) interrupting.Add(full);
        };
        AtomicFile.FailOpen = path =>
        {
            var full = Path.GetFullPath(path);
            if (!failing.Contains(full)) return 0;
            return errno != EIntr ? errno : interrupting.Remove(full) ? EIntr : 0;
        };
        var before = Stored(f);

        StartMain.Boot();
        f.Host.Step(3);

        if (errno == EIntr)
        {
            // Made again: the start goes on with the player's own account and settings.
            Assert.Null(World.Current.Find("Canvas/DataRootProblem"));
            Assert.True(AccountDataManager.isInit);
            Assert.Equal(Coins, PlayerDataBase<PlayerGD>.r.CoinCount);
            Assert.Equal(1, StoredSettings.GetInt(BootStandIns.AcceptPrivateKey));
            Assert.True(StoredSettings.HasKey(Later));
            Assert.All(failing, p => Assert.True(opened.GetValueOrDefault(p) >= 1, p));
            Assert.Empty(Aside(f));
            return;
        }

        var named = copy == "backup" ? main + AtomicFile.BackupSuffix : main;
        var text = Shown("Text");
        Assert.Equal(DataRootCheck.Title, Shown("Title"));
        Assert.Contains($"'{named}' cannot be read: {Marshal.GetPInvokeErrorMessage(errno)}.", text);
        if (errno == EAccess) Assert.Matches(@"mode \(?[0-7]{3}", text); // who owns it, and its mode
        Assert.EndsWith("The file was left as it is.", text);
        Assert.Contains(f.Logs, l => l.type == LogType.Error && l.text.StartsWith(DataRootCheck.Title) && l.text.Contains(named));
        Assert.False(AccountDataManager.isInit); // no fresh account begun beside the player's

        f.Host.AdvanceSeconds(DataRootCheck.ShowSeconds + 0.5f);
        Assert.True(Application.QuitRequested);
        f.Host.Quit.Finish();
        Assert.Equal(DataRootCheck.ExitCode, Application.ExitCode);
        SaveWait.Flushed();
        var after = Stored(f);
        Assert.All(before, kv => Assert.True(kv.Value.AsSpan().SequenceEqual(after[kv.Key]), $"{kv.Key} changed"));
        Assert.Empty(Aside(f));
    }

    [Theory]
    [InlineData("store")]
    [InlineData("settings")]
    public void Damaged_content_still_goes_aside_and_the_backup_serves(string file)
    {
        using var f = Played();
        var main = MainOf(f, file);
        File.WriteAllText(main, "\u0001damaged");

        StartMain.Boot();
        f.Host.Step(3);

        Assert.Null(World.Current.Find("Canvas/DataRootProblem"));
        Assert.True(AccountDataManager.isInit);
        Assert.Equal(file == "store" ? BackupCoins : Coins, PlayerDataBase<PlayerGD>.r.CoinCount);
        Assert.Equal(1, StoredSettings.GetInt(BootStandIns.AcceptPrivateKey));
        Assert.Equal(file == "store", StoredSettings.HasKey(Later));
        var aside = Assert.Single(Aside(f));
        Assert.StartsWith(main + ".corrupt-", aside);
        Assert.Equal("\u0001damaged", File.ReadAllText(aside));
    }

    [LinuxFact]
    public void A_record_list_that_cannot_be_read_during_play_fails_its_step_is_told_as_a_failed_save_and_is_left_as_it_is()
    {
        using var s = new ShellFixture();
        SaveProblemNotice.Install();
        var db = GameDataBaseManger.Instance;
        db.Init("guest");
        db.InsertData("Task", new ScoreRecord { score = 10 });
        SaveWait.Flushed();
        db.InsertData("Task", new ScoreRecord { score = 20 }); // the first file is the backup now
        SaveWait.Flushed();
        s.Step(2); // the writes' results come back
        var path = GameDataBaseManger.GetDataBaseFilePath("guest", "Task");
        var before = new[] { File.ReadAllBytes(path), File.ReadAllBytes(path + AtomicFile.BackupSuffix) };
        db.ClearnCache("Task"); // read again from the file, as after a restart
        AtomicFile.FailOpen = p => Path.GetFullPath(p) == Path.GetFullPath(path) ? EAccess : 0;

        db.InsertData("Task", new ScoreRecord { score = 30 });
        s.Step(5);

        Assert.True(TipUIManagerCtrl.Instance!.IsBoxOpen);
        Assert.True(SaveStatus.IsFailing(path));
        Assert.Single(s.Data.Logs, l => l.type == LogType.Error && l.text.Contains(path) && l.text.Contains("Permission denied"));
        Assert.Null(db.ReadData<ScoreRecord>("Task"));
        SaveWait.Flushed();
        Assert.Equal(before, [File.ReadAllBytes(path), File.ReadAllBytes(path + AtomicFile.BackupSuffix)]);
        Assert.Empty(Aside(s.Data));

        // Once it reads again, nothing was lost and the next record lands after the others.
        AtomicFile.FailOpen = null;
        db.InsertData("Task", new ScoreRecord { score = 30 });
        SaveWait.Flushed();
        db.ClearnCache("Task");
        Assert.Equal([10, 20, 30], db.ReadData<ScoreRecord>("Task")!.Select(r => r.score));
    }
}

/// <summary>
/// The store's file cannot be read for its backup during play (an I/O error): every save still writes it, and the
/// backup that cannot be made is told once per failing run, as an error, so that the game's log file has it.
/// </summary>
public class UnreadableBackupSourceTests
{
    const int EIo = 5;

    static void SaveStore(DataFixture f, long probe)
    {
        AccountDataManager.SetLong("probe", probe, isSave: false);
        Assert.True(AccountDataManager.WriteFileNow());
        SaveWait.Flushed();
        f.Host.Step(2);
    }

    static bool Told(string text) => text.Contains("to keep it as") && text.Contains("Input/output error");

    [LinuxFact]
    public void A_store_that_cannot_be_read_for_its_backup_is_written_and_told_once_per_failing_run_in_the_log_file()
    {
        using var f = new DataFixture();
        // The game's log file, as the game opens it: it keeps errors, not warnings.
        LogManger.Instance.Init(true, MyLogLevel.Exception);
        var store = Path.GetFullPath(f.FilePath);
        var bak = store + AtomicFile.BackupSuffix;
        SaveStore(f, 1);
        SaveStore(f, 2);
        var backup = File.ReadAllBytes(bak);
        void Fail(bool on) => AtomicFile.FailOpen = on ? p => Path.GetFullPath(p) == store ? EIo : 0 : null;

        Fail(true);
        var before = File.ReadAllBytes(store);
        SaveStore(f, 3);
        SaveStore(f, 4);
        Assert.NotEqual(before, File.ReadAllBytes(store));
        Assert.Equal(backup, File.ReadAllBytes(bak)); // not refreshed
        var told = Assert.Single(f.Logs, l => Told(l.text));
        Assert.Equal(LogType.Error, told.type);
        Assert.Contains($"'{bak}'", told.text);
        f.Host.AdvanceSeconds(2.1f); // the log's next append
        Assert.Single(File.ReadAllLines(LogManger.LogFilePath), Told);

        // Once a backup is made again, the next failure begins a new run and is told again.
        Fail(false);
        var last = File.ReadAllBytes(store);
        SaveStore(f, 5);
        Assert.Equal(last, File.ReadAllBytes(bak));
        Fail(true);
        SaveStore(f, 6);
        SaveStore(f, 7);
        Fail(false);
        Assert.Equal(2, f.Logs.Count(l => Told(l.text)));
    }
}

/// <summary>A test of the Linux open's seam (<see cref="AtomicFile.FailOpen"/>); skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the open's seam is the Linux open's";
    }
}

/// <summary>A table of tests of the Linux open's seam; skipped elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the open's seam is the Linux open's";
    }
}
