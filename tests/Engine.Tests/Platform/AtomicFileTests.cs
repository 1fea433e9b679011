/*
 * Tries AtomicFile on real files in a temporary folder made for each test: folders, pipes and
 * devices in the way, writes and backups cut off part way, and temporary files left by other
 * processes. xUnit builds the class anew for each test, so the constructor and Dispose bracket
 * every one. Between them the engine's log runs into _log, which tests search for what was told.
 * Tests that need a failing disk set AtomicFile.t_tempStream, which wraps the stream of a
 * temporary file in a FailingStream, and must clear it before a write that is to succeed.
 */
using System.Runtime.InteropServices;
using BingoHall.Testing;

namespace BingoHall.Engine.Tests.Platform;

/// <summary>A fact that needs the named pipes of Unix (mkfifo); skipped elsewhere.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        // A Skip that is not null makes xUnit report the test as skipped, so the libc import below
        // is not reached on Windows.
        if (OperatingSystem.IsWindows()) Skip = "named pipes of Unix only";
    }
}

public sealed class AtomicFileTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "bh-atomic-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _log = new();
    readonly HeadlessHost _host = new();

    public AtomicFileTests()
    {
        Directory.CreateDirectory(_dir);
        EngineLog.MessageReceived += OnLog;
    }

    public void Dispose()
    {
        // The event is static: without this the log would keep the instance alive and go on
        // filling its list.
        EngineLog.MessageReceived -= OnLog;
        // Repeats the tests' own reset, which a failed assertion would jump over, leaving a
        // failing stream for later writes.
        AtomicFile.t_tempStream = null;
        _host.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    void OnLog(string text, string stack, LogType type)
    {
        // Tests also write from pool threads, and a List does not bear two callers adding at once.
        lock (_log) _log.Add(text);
    }

    string Path_(string name) => Path.Combine(_dir, name);

    static byte[] Bytes(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// C# has no octal literals, so the mode is parsed: 600 in base 8 is 384, read and write for
    /// the owner alone. mkfifo answers 0 on success.
    /// </summary>
    static void Fifo(string path) => Assert.Equal(0, MakeFifo(path, Convert.ToUInt32("600", 8)));

    [Theory]
    [InlineData("")]
    [InlineData(".bak")]
    public void A_folder_at_the_main_or_the_backup_path_never_stops_the_write(string at)
    {
        var path = Path_("store.gb");
        AtomicFile.Write(path, Bytes("old"));
        // A folder cannot be made where a file stands. Only the main path has one by now, as a
        // first write has nothing to back up.
        if (at == "") File.Delete(path);
        Directory.CreateDirectory(path + at);
        File.WriteAllText(Path.Combine(path + at, "inside"), "kept");

        AtomicFile.Write(path, Bytes("new"));
        // The second write replaces the first one's file, so whichever path was blocked, the
        // backup must now be "new".
        AtomicFile.Write(path, Bytes("newer"));

        Assert.Equal("newer", File.ReadAllText(path));
        Assert.Equal("new", File.ReadAllText(path + ".bak"));   // once out of the way, backups go on
        // Exactly one: the first write moved the folder aside, and the second found nothing left
        // to move.
        var aside = Assert.Single(Directory.GetDirectories(_dir, "store.gb" + at + ".corrupt-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
        Assert.Contains(_log, l => l.Contains("a folder") && l.Contains(aside));
        Assert.Empty(AtomicFile.TempFiles(path));
    }

    [Fact]
    public void A_backup_that_cannot_be_made_is_logged_once_per_failing_run_and_the_file_is_still_written()
    {
        // A folder that cannot be moved aside: its name plus the aside suffix is longer than a file name may be.
        var longPath = Path_(new string('s', 240));
        AtomicFile.Write(longPath, Bytes("old"));
        // The name has 244 characters, within the usual limit of 255, so the folder can be made
        // although the longer aside name cannot.
        Directory.CreateDirectory(longPath + ".bak");

        AtomicFile.Write(longPath, Bytes("new"));
        AtomicFile.Write(longPath, Bytes("newer"));

        Assert.Equal("newer", File.ReadAllText(longPath));
        Assert.True(Directory.Exists(longPath + ".bak"));
        Assert.Single(_log, l => l.Contains("without a new backup"));

        // Once a backup is made again, the next failure begins a new run and is told again.
        Directory.Delete(longPath + ".bak");
        // This write succeeds in its backup, "newer", and so ends the failing run.
        AtomicFile.Write(longPath, Bytes("newest"));
        Assert.Equal("newer", File.ReadAllText(longPath + ".bak"));
        File.Delete(longPath + ".bak");
        Directory.CreateDirectory(longPath + ".bak");
        AtomicFile.Write(longPath, Bytes("last"));
        AtomicFile.Write(longPath, Bytes("after last"));
        Assert.Equal("after last", File.ReadAllText(longPath));
        // Four writes failed to back up, in two runs of two: one message for each run.
        Assert.Equal(2, _log.Count(l => l.Contains("without a new backup")));
    }

    /// <summary>
    /// Lets failAfter bytes through to inner, then throws as a full disk does, so a real partial
    /// file is left to clean up. With 5000 allowed, a single write of 20000 bytes passes 5000 and
    /// throws; every later write that is not empty passes nothing and throws again. It does not
    /// override Dispose, so closing inner is left to whoever opened it.
    /// </summary>
    sealed class FailingStream(Stream inner, int failAfter) : Stream
    {
        int _written;
        /// <summary>
        /// Both overloads must be overridden: the base class's span overload calls this one, and
        /// the two would call each other without end.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            int n = Math.Min(buffer.Length, failAfter - _written);
            inner.Write(buffer[..n]);
            _written += n;
            if (n < buffer.Length) throw new IOException("No space left on device");
        }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void A_write_that_fails_part_way_leaves_no_temporary_file_and_the_old_file_whole()
    {
        var path = Path_("store.gb");
        AtomicFile.Write(path, Bytes("old"));
        AtomicFile.t_tempStream = s => new FailingStream(s, 5000);
        // Each wrapped stream counts from zero, so all five tries break off; temporaries left
        // behind would pile up and show below.
        for (int i = 0; i < 5; i++)
            Assert.Throws<IOException>(() => AtomicFile.Write(path, new byte[20_000]));
        AtomicFile.t_tempStream = null;

        Assert.Empty(AtomicFile.TempFiles(path));
        Assert.Equal("old", File.ReadAllText(path));
        AtomicFile.Write(path, Bytes("new"));
        Assert.Equal("new", File.ReadAllText(path));
    }

    [Fact]
    public void A_save_deletes_the_temporary_files_of_writers_that_are_gone_and_keeps_those_of_one_that_runs()
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Path_("store.gb");
        AtomicFile.Write(path, Bytes("old"));
        using var ended = System.Diagnostics.Process.Start("true")!;
        // Once it has exited, its id stands for a writer that is gone.
        Assert.True(ended.WaitForExit(60_000));
        const int running = 1; // init, there as long as the system is
        // The writer's process id, in hex, is part of the name (26 gives "1a"); it is what tells a
        // leftover from a file still being written.
        string Temp(int pid) => $"{path}.{pid:x}-1{AtomicFile.TempSuffix}";
        File.WriteAllText(Temp(running), "theirs");
        File.WriteAllText(Temp(ended.Id), "left");
        AtomicFile.Write(path, Bytes("new"));
        Assert.Equal("theirs", File.ReadAllText(Temp(running)));
        Assert.False(File.Exists(Temp(ended.Id)));
    }

    [Fact]
    public void A_backup_cut_off_part_way_leaves_the_previous_backup_whole_and_no_temporary_file()
    {
        var path = Path_("store.gb");
        byte[] Generation(byte b) => Enumerable.Repeat(b, 6000).ToArray();
        AtomicFile.Write(path, Generation(1));
        AtomicFile.Write(path, Generation(2));
        // The new file's own temporary goes through whole; the copy of the file it replaces is cut off.
        int streams = 0;
        // Counts the streams opened by the one write below: the first passes untouched, the second
        // stops after 100 of 6000 bytes.
        AtomicFile.t_tempStream = s => ++streams == 2 ? new FailingStream(s, 100) : s;
        AtomicFile.Write(path, Generation(3));
        AtomicFile.t_tempStream = null;

        Assert.Equal(Generation(3), File.ReadAllBytes(path));
        // Generation 2 is now in neither place: its copy was cut off, and the older whole backup
        // is worth more than 100 bytes of a newer one.
        Assert.Equal(Generation(1), File.ReadAllBytes(path + AtomicFile.BackupSuffix));
        Assert.Empty(AtomicFile.TempFiles(path));
        AtomicFile.Write(path, Generation(4));
        Assert.Equal(Generation(3), File.ReadAllBytes(path + AtomicFile.BackupSuffix));
    }

    [Fact]
    public void A_file_that_cannot_be_moved_or_copied_aside_is_never_told_as_kept_in_its_own_place()
    {
        var path = Path_(new string('u', 240)); // the aside name would be longer than a file name may be
        File.WriteAllText(path, "unreadable");
        // Moving and copying both need the aside name, so both fail, and null says that nothing
        // was kept.
        Assert.Null(AtomicFile.MoveAside(path));
        Assert.Null(AtomicFile.CopyAside(path));

        var problems = new List<string>();
        // The type argument is spelled out because a lambda that only throws gives the compiler
        // nothing to infer it from. There is no backup to fall back on, hence false.
        Assert.False(AtomicFile.TryRead<int>(path, _ => throw new InvalidDataException("damaged"), out _, problems));
        var problem = Assert.Single(problems);
        Assert.DoesNotContain("kept as", problem);
        Assert.Contains("could not be moved aside", problem);
        Assert.True(File.Exists(path)); // still there, unread
    }

    [UnixFact]
    public void A_pipe_in_place_of_a_stored_file_is_refused_at_once_and_moved_aside()
    {
        var path = Path_("settings.json");
        AtomicFile.Write(path, Bytes("1"));
        AtomicFile.Write(path, Bytes("2"));  // "1" is the backup
        File.Delete(path);
        Fifo(path);

        // A reader of a pipe would wait for a writer for ever: the read runs aside and a writer frees it if it hangs.
        var read = Task.Run(() => (AtomicFile.TryRead(path, b => int.Parse(System.Text.Encoding.UTF8.GetString(b)), out var v), v));
        bool done = read.Wait(TimeSpan.FromSeconds(30));
        // Opening the other end releases the stuck reader and closing it gives end of file, so no
        // pool thread stays blocked after the assertion fails.
        if (!done) using (new FileStream(path, FileMode.Open, FileAccess.Write)) { }
        Assert.True(done, "the read of a pipe never returned");
        Assert.Equal((true, 1), read.Result);                     // the backup serves
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
        Assert.False(AtomicFile.IsRegularFile(aside));           // the pipe itself, kept

        File.Delete(path + ".bak");
        Fifo(path + ".bak");                                      // pipes at both places: the writes go on
        Fifo(path);
        var write = Task.Run(() => { AtomicFile.Write(path, Bytes("3")); AtomicFile.Write(path, Bytes("4")); });
        done = write.Wait(TimeSpan.FromSeconds(30));
        // The reading end this time, which releases an open for writing.
        if (!done) using (new FileStream(path + ".bak", FileMode.Open, FileAccess.Read)) { }
        Assert.True(done, "a write beside a pipe never returned");
        Assert.Equal("4", File.ReadAllText(path));
        // The first write had only pipes to move aside; the second backed up its "3".
        Assert.Equal("3", File.ReadAllText(path + ".bak"));
    }

    /// <summary>
    /// A device that seeks (as /dev/null does) at the stored file or at its backup: never read, never written through,
    /// moved aside and logged, and the backup keeps the last whole file (a read of the device would have made it empty).
    /// </summary>
    [SpecialFileTheory(devices: true)]
    [InlineData("")]
    [InlineData(".bak")]
    public void A_device_in_place_of_a_stored_file_is_refused_and_moved_aside(string at)
    {
        var path = Path_("settings.json");
        AtomicFile.Write(path, Bytes("1"));
        AtomicFile.Write(path, Bytes("2"));  // "1" is the backup
        File.Delete(path + at);
        SpecialFiles.NullDeviceAt(path + at);

        Assert.True(AtomicFile.TryRead(path, b => int.Parse(System.Text.Encoding.UTF8.GetString(b)), out var read));
        // With the device at the main path the backup "1" serves; with it at the backup path the
        // main file "2" is read as usual.
        Assert.Equal(at == "" ? 1 : 2, read);
        if (at == "")
        {
            Assert.Contains(_log, l => l.Contains("not a regular file"));
            SpecialFiles.NullDeviceAt(path);  // and once more, in the way of a write
        }
        AtomicFile.Write(path, Bytes("3"));

        Assert.Equal("3", File.ReadAllText(path));
        // A device in the main place gives the write nothing to back up, so "1" stays; otherwise
        // "2" is backed up once the device has left.
        Assert.Equal(at == "" ? "1" : "2", File.ReadAllText(path + ".bak"));
        var aside = Directory.GetFileSystemEntries(_dir, "settings.json" + at + ".corrupt-*");
        // Two at the main path, one moved by the read and one by the write; at the backup path
        // only the write met one.
        Assert.Equal(at == "" ? 2 : 1, aside.Length);
        Assert.All(aside, a => Assert.False(AtomicFile.IsRegularFile(a))); // the devices themselves, kept
        Assert.All(aside, a => Assert.Contains(_log, l => l.Contains(a)));
    }
}
