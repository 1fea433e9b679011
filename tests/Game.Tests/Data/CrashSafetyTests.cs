using System.Diagnostics;
using System.Text;

namespace BingoHall.Game.Tests.Data;

public class CrashSafetyTests
{
    /// <summary>The text stored with save number n: its length varies so that consecutive files differ in size.</summary>
    public static string Payload(long n) => $"#{n}:" + new string((char)('a' + n % 26), 200 + (int)(n * 7919 % 6000));

    /// <summary>Forgets everything in memory (as a new process would) and opens the store on the same folder.</summary>
    static void Relaunch(DataFixture f)
    {
        f.Restart();
        SaveWait.Flushed(); // the repair write of a start-up ends before the test touches the files
    }

    static string[] Leftovers(DataFixture f) =>
        Directory.GetFiles(Path.GetDirectoryName(f.FilePath)!).Select(Path.GetFileName).Order().ToArray()!;

    /// <summary>Two generations of the store on disk: the main file holds save 2, the backup save 1.</summary>
    static (byte[] main, byte[] backup) WriteTwoGenerations(DataFixture f)
    {
        AccountDataManager.SetLong("n", 1);
        AccountDataManager.SetString("v", "first");
        PlayerDataBase<PlayerGD>.w.CoinCount = 111;
        AccountDataManager.SaveAllNow();
        SaveWait.Flushed(); // on disk before the second save, so it becomes the backup
        AccountDataManager.SetLong("n", 2);
        AccountDataManager.SetString("v", "second");
        PlayerDataBase<PlayerGD>.w.CoinCount = 222;
        AccountDataManager.SaveAllNow();
        return (f.FileBytes, File.ReadAllBytes(f.FilePath + AtomicFile.BackupSuffix));
    }

    [Fact]
    public void Killing_the_process_during_saves_always_leaves_the_old_or_the_new_store_whole()
    {
        var child = ChildProgram.Build();
        using var f = new DataFixture(open: false);
        var rnd = new Random(42);
        int tmpLeft = 0;
        // At least 24 kills, and more while none has yet landed inside a save (where the kill lands is the machine's
        // doing: a busy one moves it around).
        for (int run = 0; run < 24 || tmpLeft == 0 && run < 200; run++)
        {
            long lastDone = 0;
            using var done = new ManualResetEventSlim();
            int target = rnd.Next(1, 40);
            using var p = child.Start(f.DataRoot);
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null || !long.TryParse(e.Data, out var n)) return;
                Volatile.Write(ref lastDone, n);
                if (n >= target) done.Set();
            };
            p.BeginOutputReadLine();
            // The bound only ends a hang: a start and forty saves flushed to disk may take long on a loaded machine.
            if (!done.Wait(TimeSpan.FromMinutes(2))) { p.Kill(); Assert.Fail("the child did not save: " + p.StandardError.ReadToEnd()); }
            Thread.SpinWait(rnd.Next(0, 200_000)); // land anywhere in the next saves
            p.Kill();
            Assert.True(p.WaitForExit(60_000), "the killed child did not end");
            p.WaitForExit(); // it has ended: this takes in every line it printed (the saves it confirmed) before that
            long confirmed = Volatile.Read(ref lastDone);

            Relaunch(f);
            long n = AccountDataManager.GetLong("n", -1);
            Assert.True(n == confirmed || n == confirmed + 1, $"run {run}: loaded save {n}, last confirmed {confirmed}");
            Assert.Equal(Payload(n), AccountDataManager.GetString("v"));
            Assert.DoesNotContain(Leftovers(f), name => name.Contains(".corrupt-"));
            if (AtomicFile.TempFiles(f.FilePath).Length > 0) tmpLeft++;
            f.Restart(open: false); // the store stays closed while the next child writes
        }
        Assert.True(tmpLeft > 0, "no kill landed inside a save"); // a temporary file left behind shows a save was cut off
    }

    [Fact]
    public void A_file_cut_short_at_any_length_loads_the_backup_and_keeps_both_files()
    {
        using var f = new DataFixture();
        var (main, backup) = WriteTwoGenerations(f);
        for (int len = 0; len < main.Length; len++)
        {
            File.WriteAllBytes(f.FilePath, main[..len]);
            File.WriteAllBytes(f.FilePath + AtomicFile.BackupSuffix, backup);
            foreach (var aside in Directory.GetFiles(Path.GetDirectoryName(f.FilePath)!, "*.corrupt-*")) File.Delete(aside);

            Relaunch(f);
            Assert.Equal(1, AccountDataManager.GetLong("n"));
            Assert.Equal(111, PlayerDataBase<PlayerGD>.r.CoinCount);
            Assert.Equal(backup, File.ReadAllBytes(f.FilePath + AtomicFile.BackupSuffix));
            var aside1 = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(f.FilePath)!, "gameData.gb.corrupt-*"));
            Assert.Equal(main[..len], File.ReadAllBytes(aside1));
            Assert.Equal(backup, f.FileBytes); // a whole main file is back in place
        }
    }

    [Fact]
    public void A_bit_flip_anywhere_loads_without_a_crash_and_keeps_the_backup()
    {
        using var f = new DataFixture();
        var (main, backup) = WriteTwoGenerations(f);
        int fellBack = 0;
        for (int pos = 0; pos < main.Length; pos++)
        {
            int bit = pos * 8 + pos % 8; // one bit of every byte, each bit position in turn
            SaveWait.Flushed(); // the last start's repair write lands before the files are laid out again
            var flipped = (byte[])main.Clone();
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            File.WriteAllBytes(f.FilePath, flipped);
            File.WriteAllBytes(f.FilePath + AtomicFile.BackupSuffix, backup);

            Relaunch(f);
            long n = AccountDataManager.GetLong("n", -1);
            var v = AccountDataManager.GetString("v");
            long coins = PlayerDataBase<PlayerGD>.r.CoinCount;
            Assert.Equal(backup, File.ReadAllBytes(f.FilePath + AtomicFile.BackupSuffix));
            if (n == 1)
            {
                fellBack++;
                Assert.Equal(("first", 111L), (v, coins)); // the backup, whole
            }
            else Assert.True(n == 2 || v == "second", $"bit {bit}: loaded n={n}, v={v}"); // the main file, one value damaged at most
            foreach (var aside in Directory.GetFiles(Path.GetDirectoryName(f.FilePath)!, "*.corrupt-*")) File.Delete(aside);
        }
        Assert.True(fellBack > 10, $"only {fellBack} flips were detected");
    }

    [Fact]
    public void A_stale_temporary_file_is_ignored_and_replaced_by_the_next_save()
    {
        using var f = new DataFixture();
        var (_, backup) = WriteTwoGenerations(f);
        File.WriteAllBytes(f.FilePath + AtomicFile.TempSuffix, [1, 2, 3]);

        Relaunch(f);
        Assert.Equal(2, AccountDataManager.GetLong("n"));
        Assert.Equal(backup, File.ReadAllBytes(f.FilePath + AtomicFile.BackupSuffix));
        AccountDataManager.SetLong("n", 3);
        AccountDataManager.SaveAllNow();
        Relaunch(f);
        Assert.Equal(3, AccountDataManager.GetLong("n"));
        Assert.Equal(["gameData.gb", "gameData.gb.bak"], Leftovers(f));
    }

    [Fact]
    public void When_main_and_backup_are_both_unreadable_both_are_kept_and_the_store_starts_empty_and_usable()
    {
        using var f = new DataFixture();
        File.WriteAllBytes(f.FilePath, [9, 0, 0, 0, 1]);
        File.WriteAllBytes(f.FilePath + AtomicFile.BackupSuffix, [0xFF, 0xFF, 0xFF, 0xFF]);
        Relaunch(f);
        Assert.True(AccountDataManager.isInit);
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(f.FilePath)!, "*.corrupt-*").Length);
        Assert.Contains(f.Logs, l => l.type == LogType.Error && l.text.Contains("AccountDataManager"));
        AccountDataManager.SetString("k", "fresh");
        AccountDataManager.SaveAllNow();
        Relaunch(f);
        Assert.Equal("fresh", AccountDataManager.GetString("k"));
    }

    [Theory]
    [InlineData("repeated key")]
    [InlineData("negative length")]
    [InlineData("unknown type")]
    [InlineData("trailing bytes")]
    public void Damaged_layouts_are_refused_by_the_reader(string damage)
    {
        var good = AccountDataManager.BuildFile([
            new AccountDataManager.DataItem { key = "a", type = SerializeDataType.String, data = "x", addTime = 1 },
        ]);
        byte[] bad = damage switch
        {
            "repeated key" => [2, 0, 0, 0, .. good[4..], .. good[4..]],
            "negative length" => [.. good[..4], 0x00, 0x80, .. good[6..]],
            "unknown type" => [.. good[..7], 9, .. good[8..]],
            _ => [.. good, 0],
        };
        Assert.Single(AccountDataManager.ReadStore(good));
        Assert.Throws<InvalidDataException>(() => AccountDataManager.ReadStore(bad));
    }
}

/// <summary>
/// A small console program, compiled once per test run against the game's assemblies, that saves the store in a
/// loop and prints each finished save number, so that a test can kill it at arbitrary moments.
/// </summary>
sealed class ChildProgram
{
    const string Source = """
        using BingoHall.Engine.Platform;
        using BingoHall.Game.Data;
        static class SaveLoop
        {
            static void Main(string[] args)
            {
                Application.DataRoot = args[0];
                AccountDataManager.Init("gust");
                long n = AccountDataManager.GetLong("n", 0);
                while (true)
                {
                    n++;
                    AccountDataManager.SetString("v", BingoHall.Game.Tests.Data.CrashSafetyTests.Payload(n), false);
                    AccountDataManager.SetLong("n", n, false);
                    if (!AccountDataManager.WriteFileNow() || !SaveWriter.Flush()) System.Environment.Exit(3);
                    System.Console.Out.WriteLine(n);
                    System.Console.Out.Flush();
                }
            }
        }
        """;

    static readonly Lazy<ChildProgram> s_built = new(Compile);

    readonly string _dll;
    readonly string _dotnet;

    ChildProgram(string dll, string dotnet)
    {
        _dll = dll;
        _dotnet = dotnet;
    }

    public static ChildProgram Build() => s_built.Value;

    public Process Start(string dataRoot)
    {
        var psi = new ProcessStartInfo(_dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(_dll);
        psi.ArgumentList.Add(dataRoot);
        return Process.Start(psi)!;
    }

    static ChildProgram Compile()
    {
        var fxDir = Path.GetDirectoryName(typeof(object).Assembly.Location)!;          // .../shared/Microsoft.NETCore.App/<v>
        var dotnetRoot = Path.GetFullPath(Path.Combine(fxDir, "..", "..", ".."));
        var dotnet = Path.Combine(dotnetRoot, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        var csc = Directory.GetFiles(Path.Combine(dotnetRoot, "sdk"), "csc.dll", SearchOption.AllDirectories)
            .Where(p => p.Contains(Path.Combine("Roslyn", "bincore"))).OrderDescending().FirstOrDefault()
            ?? throw new InvalidOperationException("No C# compiler found under " + dotnetRoot);

        var parent = Path.Combine(Path.GetTempPath(), "bingohall-save-child");
        var dir = Path.Combine(parent, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The compiled child goes when the test run ends; folders of runs that died are swept after a day.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(dir);
        foreach (var stale in Directory.GetDirectories(parent))
            if (stale != dir && Directory.GetLastWriteTimeUtc(stale) < DateTime.UtcNow.AddDays(-1)) TryDelete(stale);
        var baseDir = AppContext.BaseDirectory;
        string[] own = ["BingoHall.Engine.dll", "BingoHall.Game.dll", "BingoHall.Game.Tests.dll", "xunit.assert.dll", "xunit.core.dll", "xunit.abstractions.dll"];
        foreach (var name in own.Where(n => File.Exists(Path.Combine(baseDir, n))))
            File.Copy(Path.Combine(baseDir, name), Path.Combine(dir, name));
        File.WriteAllText(Path.Combine(dir, "SaveLoop.cs"), Source);

        var rsp = new StringBuilder();
        rsp.AppendLine("-nologo -target:exe -optimize -nullable:disable -out:\"" + Path.Combine(dir, "SaveLoop.dll") + "\"");
        foreach (var fx in Directory.GetFiles(fxDir, "*.dll"))
            if (IsManaged(fx)) rsp.AppendLine("-r:\"" + fx + "\"");
        rsp.AppendLine("-r:\"" + Path.Combine(dir, "BingoHall.Engine.dll") + "\"");
        rsp.AppendLine("-r:\"" + Path.Combine(dir, "BingoHall.Game.dll") + "\"");
        rsp.AppendLine("-r:\"" + Path.Combine(dir, "BingoHall.Game.Tests.dll") + "\"");
        rsp.AppendLine("\"" + Path.Combine(dir, "SaveLoop.cs") + "\"");
        File.WriteAllText(Path.Combine(dir, "build.rsp"), rsp.ToString());

        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(csc);
        psi.ArgumentList.Add("@" + Path.Combine(dir, "build.rsp"));
        using (var p = Process.Start(psi)!)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            // Bounded: a compiler that hangs fails the tests that need the child instead of holding the run.
            if (!p.WaitForExit(300_000) || !Task.WaitAll([output, errors], 60_000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("Compiling the save child did not end within 5 minutes");
            }
            if (p.ExitCode != 0) throw new InvalidOperationException("Compiling the save child failed:\n" + output.Result + errors.Result);
        }
        var version = Environment.Version;
        File.WriteAllText(Path.Combine(dir, "SaveLoop.runtimeconfig.json"),
            "{\"runtimeOptions\":{\"tfm\":\"net" + version.Major + "." + version.Minor + "\",\"framework\":{\"name\":\"Microsoft.NETCore.App\",\"version\":\"" +
            version.Major + "." + version.Minor + ".0\"}}}");
        return new ChildProgram(Path.Combine(dir, "SaveLoop.dll"), dotnet);
    }

    static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    static bool IsManaged(string path)
    {
        try
        {
            System.Reflection.AssemblyName.GetAssemblyName(path);
            return true;
        }
        catch (BadImageFormatException)
        {
            return false;
        }
    }
}
