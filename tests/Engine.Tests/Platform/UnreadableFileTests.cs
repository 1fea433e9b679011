using System.Runtime.InteropServices;

namespace BingoHall.Engine.Tests.Platform;

/// <summary>A test that gives a file to another user; skipped unless the tests run as root on Linux.</summary>
public sealed class AsRootOnLinuxFactAttribute : FactAttribute
{
    public AsRootOnLinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the owner of a file is asked of Linux only";
        else if (UnreadableFileTests.EffectiveUid() != 0) Skip = "only root can give a file to another user";
    }
}

/// <summary>
/// A stored file that is there but cannot be read now (no permission, an I/O error, no descriptors left, a call
/// interrupted again and again) is no damage: the read fails and leaves both copies as they are, where damage (content
/// that does not parse, a file over its bound) is moved aside and the backup serves, as ever.
/// </summary>
public sealed class UnreadableFileTests() : FolderHostTest("bh-unreadable-")
{
    // errno of Linux.
    const int EIntr = 4, EIo = 5, EAgain = 11, EAccess = 13, EMFile = 24;

    [DllImport("libc", EntryPoint = "geteuid")]
    internal static extern uint EffectiveUid();

    [DllImport("libc", EntryPoint = "chown", SetLastError = true)]
    static extern int Chown([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint owner, uint group);

    static int Parse(byte[] bytes) => int.Parse(System.Text.Encoding.UTF8.GetString(bytes));

    /// <summary>A stored file "2" whose backup is "1".</summary>
    string TwoCopies(string name = "store.gb")
    {
        var path = Path.Combine(_dir, name);
        AtomicFile.Write(path, "1"u8);
        AtomicFile.Write(path, "2"u8);
        Assert.Equal("1", File.ReadAllText(path + AtomicFile.BackupSuffix));
        return path;
    }

    /// <summary>Every file of the folder by name, with its bytes.</summary>
    Dictionary<string, byte[]> Files() =>
        Directory.GetFiles(_dir).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    static void AssertSame(Dictionary<string, byte[]> before, Dictionary<string, byte[]> after)
    {
        Assert.Equal(before.Keys.Order(), after.Keys.Order()); // nothing moved aside, nothing new
        foreach (var (name, bytes) in before) Assert.Equal(bytes, after[name]);
    }

    /// <summary>Fails every read of <paramref name="paths"/> with <paramref name="errno"/>; counts the reads asked.</summary>
    static Func<string, int> Failing(int errno, out Func<int> asked, params string[] paths)
    {
        int count = 0;
        asked = () => count;
        return path =>
        {
            if (!paths.Contains(path)) return 0;
            count++;
            return errno;
        };
    }

    public static TheoryData<string, int> Refusals() => new()
    {
        { "open", EAccess }, { "open", EIo }, { "open", EMFile },
        { "read", EAccess }, { "read", EIo },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_file_that_cannot_be_read_now_fails_the_read_and_neither_copy_is_moved_or_taken_for_it(string at, int errno)
    {
        var path = TwoCopies();
        var before = Files();
        var fail = Failing(errno, out var asked, path);
        if (at == "open") AtomicFile.FailOpen = fail;
        else AtomicFile.FailRead = fail;

        var e = Assert.Throws<UnreadableFileException>(() => AtomicFile.TryRead(path, Parse, out _));

        Assert.Equal(path, e.Path);
        Assert.Equal(errno, e.Errno);
        Assert.Equal(Marshal.GetPInvokeErrorMessage(errno), e.Reason);
        Assert.Equal(errno == EAccess, e.IsPermission);
        Assert.Equal(1, asked());
        AssertSame(before, Files()); // the older backup is not loaded in its place, and nothing is moved aside
        Assert.DoesNotContain(_log, l => l.Contains("corrupt"));
    }

    [Theory]
    [InlineData(EIntr, 1)]
    [InlineData(EAgain, 1)]
    [InlineData(EIntr, AtomicFile.InterruptedTries - 1)]
    public void An_interrupted_read_is_made_again_and_reads_the_file(int errno, int times)
    {
        var path = TwoCopies();
        int asked = 0;
        AtomicFile.FailRead = p => p == path && asked++ < times ? errno : 0;

        Assert.True(AtomicFile.TryRead(path, Parse, out var value));

        Assert.Equal(2, value);
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
    }

    [Fact]
    public void A_read_interrupted_every_time_ends_within_its_bound_and_leaves_the_file()
    {
        var path = TwoCopies();
        var before = Files();
        AtomicFile.FailRead = Failing(EIntr, out var asked, path);

        var e = Assert.Throws<UnreadableFileException>(() => AtomicFile.TryRead(path, Parse, out _));

        Assert.Equal(EIntr, e.Errno);
        Assert.Equal(AtomicFile.InterruptedTries, asked());
        AssertSame(before, Files());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_copies_read_first_stop_at_a_backup_that_cannot_be_read_before_a_damaged_main_file_moves(bool bothCopies)
    {
        var path = TwoCopies();
        File.WriteAllText(path, "damaged");
        var before = Files();
        AtomicFile.FailRead = Failing(EIo, out _, path + AtomicFile.BackupSuffix);

        var e = Assert.Throws<UnreadableFileException>(() => AtomicFile.TryRead(path, Parse, out _, bothCopies: bothCopies));

        Assert.Equal(path + AtomicFile.BackupSuffix, e.Path);
        if (bothCopies) AssertSame(before, Files());
        else Assert.Single(Directory.GetFiles(_dir, "store.gb.corrupt-*")); // read one by one: the damaged one had gone aside first
        Assert.Equal("1", File.ReadAllText(path + AtomicFile.BackupSuffix));
    }

    [Theory]
    [InlineData("content that does not parse")]
    [InlineData("more bytes than the bound")]
    public void Damage_is_still_moved_aside_and_the_backup_serves(string damage)
    {
        var path = TwoCopies();
        File.WriteAllText(path, damage == "content that does not parse" ? "x" : "22222");
        var problems = new List<string>();

        Assert.True(AtomicFile.TryRead(path, Parse, out var value, problems, maxBytes: 4, bothCopies: true));

        Assert.Equal(1, value);
        var aside = Assert.Single(Directory.GetFiles(_dir, "store.gb.corrupt-*"));
        Assert.Contains(aside, Assert.Single(problems));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Settings_that_cannot_be_read_run_on_defaults_and_are_never_saved_over()
    {
        StoredSettings.SetInt("volume", 7);
        StoredSettings.Save();
        SaveWait.Flushed();
        StoredSettings.SetInt("volume", 8);
        StoredSettings.Save(); // 7 is the backup now
        StoredSettings.Reload();
        var before = Files();
        var failures = new List<(string path, bool first)>();
        SaveStatus.Failed += (path, _, first) => failures.Add((path, first));
        AtomicFile.FailRead = Failing(EAccess, out _, StoredSettings.FilePath);

        var problem = StoredSettings.LoadProblem();
        Assert.NotNull(problem);
        Assert.Equal(StoredSettings.FilePath, problem!.Path);
        Assert.Equal(0, StoredSettings.GetInt("volume")); // the backup's 7 is not taken for the player's 8
        StoredSettings.SetInt("volume", 3);
        _host.Step(3); // each frame ends with a save of the settings
        StoredSettings.Save();
        SaveWait.Flushed();

        AssertSame(before, Files());
        Assert.Equal([(StoredSettings.FilePath, true)], failures); // told once, as a failed save is
        Assert.Single(_log, l => l.Contains("Could not save settings") && l.Contains(StoredSettings.FilePath));

        AtomicFile.FailRead = null;
        StoredSettings.Reload();
        Assert.Null(StoredSettings.LoadProblem());
        Assert.Equal(8, StoredSettings.GetInt("volume"));
    }

    [AsRootOnLinuxFact]
    public void The_words_of_a_refused_read_name_the_owner_and_the_mode_and_say_what_to_do()
    {
        var path = TwoCopies();
        if (OperatingSystem.IsLinux()) File.SetUnixFileMode(path, UnixFileMode.None);
        AtomicFile.FailOpen = Failing(EAccess, out _, path);
        var mine = Assert.Throws<UnreadableFileException>(() => AtomicFile.TryRead(path, Parse, out _)).Describe();
        Assert.StartsWith($"The game's file '{path}' cannot be read: Permission denied.", mine);
        Assert.Contains("It is yours (root), but its mode (000) does not let you read it", mine);
        Assert.Contains($"(run: chmod u+rw '{path}')", mine);

        // A mode that lets its owner read it is not what refuses the read.
        if (OperatingSystem.IsLinux()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var mineReadable = Assert.Throws<UnreadableFileException>(() => AtomicFile.TryRead(path, Parse, out _)).Describe();
        Assert.Contains("It is yours (root) and its mode (600) lets you read it, so something else keeps the game out", mineReadable);
        Assert.DoesNotContain("does not let", mineReadable);
        Assert.DoesNotContain("chmod", mineReadable);

        Assert.Equal(0, Chown(path, 65534, 65534));
        var others = Assert.Throws<UnreadableFileException>(() => AtomicFile.TryRead(path, Parse, out _)).Describe();
        Assert.Contains("It is owned by nobody, mode 600, and the game runs as root", others);
        Assert.Contains("left by a run of the game as another user (under sudo, say)", others);
        Assert.Contains($"sudo chown -R root '{Path.GetFullPath(_dir)}'", others);
        Assert.EndsWith("The file was left as it is.", others);

        AtomicFile.FailOpen = Failing(EMFile, out _, path);
        var descriptors = Assert.Throws<UnreadableFileException>(() => AtomicFile.TryRead(path, Parse, out _)).Describe();
        Assert.Contains("Too many open files. No more files can be opened now", descriptors);
    }
}
