/*
 * Checks how log lines are formatted, filtered, written to the log file and passed from worker
 * threads to the engine log. Lines written to EngineLog are collected by LogManger once Init has
 * turned file logging on; they wait in memory until the two-second loop, a quit or a direct
 * AppendToFile writes them. LogManger.Log and its siblings go the other way, queueing lines that
 * later frames hand to EngineLog. The failure tests replace OpenForAppend or put something else at
 * the log's path, then check that the waiting lines still arrive. A host is made before
 * LogManger.Instance is used, because the manager belongs to the host of its time.
 */
using System.Text;
using BingoHall.Testing;

namespace BingoHall.Game.Tests.Frame;

public class LogTests
{
    /// <summary>
    /// A missing file reads as empty text, so a test can ask for the content before the first
    /// append has created the file.
    /// </summary>
    private static string FileText() => File.Exists(LogManger.LogFilePath) ? File.ReadAllText(LogManger.LogFilePath) : "";

    [Fact]
    public void LineFormatHasTheShortDateLevelMarkerAndStackForErrors()
    {
        // The stack part depends on the level, not on whether a stack was given: Exception with an
        // empty stack still gets the marker, while Warning and Log drop the text "ignored". The
        // break inside an entry is \r\n on every platform, unlike the line end after it.
        var when = new DateTime(2024, 3, 5, 14, 7, 9);
        Assert.Equal("24-03-05 14:07:09:Error-->>>disk full \r\n  StackTrace:-->at X.Y()",
            LogManger.FormatLine(when, MyLogLevel.Error, "disk full", "at X.Y()"));
        Assert.Equal("24-03-05 14:07:09:Exception-->>>bad \r\n  StackTrace:-->",
            LogManger.FormatLine(when, MyLogLevel.Exception, "bad", ""));
        Assert.Equal("24-03-05 14:07:09:Warning-->>>careful", LogManger.FormatLine(when, MyLogLevel.Warning, "careful", "ignored"));
        Assert.Equal("24-03-05 14:07:09:Log-->>>hello", LogManger.FormatLine(when, MyLogLevel.Log, "hello", "ignored"));
    }

    /// <summary>
    /// 99 is no defined LogType; it falls back to Log instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(LogType.Error, MyLogLevel.Error)]
    [InlineData(LogType.Assert, MyLogLevel.Assert)]
    [InlineData(LogType.Warning, MyLogLevel.Warning)]
    [InlineData(LogType.Log, MyLogLevel.Log)]
    [InlineData(LogType.Exception, MyLogLevel.Exception)]
    [InlineData((LogType)99, MyLogLevel.Log)]
    public void EngineTypesMapToLevels(LogType type, MyLogLevel level) => Assert.Equal(level, LogManger.CorvexLogToMyLogLevel(type));

    [Fact]
    public void FileGetsLinesAtOrAboveTheLevelEveryTwoSeconds()
    {
        using var t = new FrameTestHost();
        // The wall clock is fixed and does not move with the host's frames, so the line logged
        // after two seconds of frames carries the same time as the first.
        Clock.Set(new DateTime(2024, 3, 5, 14, 7, 9));
        LogManger.Instance.Init(true, MyLogLevel.Exception);
        Assert.True(Directory.Exists(ProjectDefine.LogPath));
        Assert.Equal(Path.Combine(t.Host.DataRoot, "GameTemp", "Log", "app.log").Replace('\\', '/'), LogManger.LogFilePath.Replace('\\', '/'));

        // A warning lies below the Exception level given to Init and must not reach the file,
        // while errors and exceptions do.
        EngineLog.Warning("engine warning");
        EngineLog.Write("it broke", "at Game.Step()", LogType.Error);
        t.Host.AdvanceSeconds(1.5f);
        Assert.Equal("", FileText()); // not yet appended

        // 1.5 s and 0.6 s make 2.1 s, just past the first append at two seconds. The second round
        // ends at 4.2 s, just past the append at four, which shows that the loop repeats.
        t.Host.AdvanceSeconds(0.6f);
        var nl = Environment.NewLine;
        Assert.Equal("24-03-05 14:07:09:Error-->>>it broke \r\n  StackTrace:-->at Game.Step()" + nl, FileText());

        EngineLog.Write("second", "", LogType.Exception);
        t.Host.AdvanceSeconds(1.5f);
        Assert.DoesNotContain("second", FileText());
        t.Host.AdvanceSeconds(0.6f);
        Assert.EndsWith("24-03-05 14:07:09:Exception-->>>second \r\n  StackTrace:-->" + nl, FileText());
        Assert.DoesNotContain("engine warning", FileText());
    }

    /// <summary>
    /// The limit is 5 * 1024 * 1024 = 5,242,880 bytes. A file of exactly that size is kept, and one
    /// byte more empties it.
    /// </summary>
    [Theory]
    [InlineData(5242881, 0)]
    [InlineData(5242880, 5242880)]
    [InlineData(10, 10)]
    public void LargeFileIsEmptiedAtStartSmallerOneIsKept(int size, int kept)
    {
        using var t = new FrameTestHost();
        Directory.CreateDirectory(ProjectDefine.LogPath);
        File.WriteAllBytes(LogManger.LogFilePath, Enumerable.Repeat((byte)'x', size).ToArray());
        LogManger.Instance.Init(true, MyLogLevel.Exception);
        Assert.Equal(kept, new FileInfo(LogManger.LogFilePath).Length);
        EngineLog.Write("after start", "", LogType.Error);
        t.Host.AdvanceSeconds(2.1f);
        // Growth beyond the kept size shows that new lines go after the old content instead of
        // replacing it.
        Assert.True(new FileInfo(LogManger.LogFilePath).Length > kept);
        Assert.Contains("after start", FileText());
    }

    [Fact]
    public void FileLoggingOffWritesNothingAndMakesNoFolder()
    {
        using var t = new FrameTestHost();
        // With file logging off, Init still takes over the level, as the last assertion shows.
        LogManger.Instance.Init(false, MyLogLevel.Log);
        EngineLog.Write("nothing", "", LogType.Error);
        t.Host.AdvanceSeconds(3);
        Assert.False(Directory.Exists(ProjectDefine.LogPath));
        Assert.Equal(MyLogLevel.Log, LogManger.Instance.LogLevel);
    }

    [Fact]
    public void LinesOfTheLastTwoSecondsAreWrittenAtQuit()
    {
        using var t = new FrameTestHost();
        LogManger.Instance.Init(true, MyLogLevel.Exception);
        t.Step();
        EngineLog.Write("last words", "", LogType.Error);
        // Just one frame has run, far less than two seconds, so the line can have reached the file
        // through the quit alone.
        Application.Quit();
        Assert.Contains("last words", FileText());
    }

    [Fact]
    public void WorkerLinesReachTheEngineLogTwentyPerFrame()
    {
        using var t = new FrameTestHost();
        AppConfigs.logLevel = MyLogLevel.Log;
        // The call is there for reading Instance, which brings the manager into being on this
        // thread before the worker logs. The type it returns is not used.
        LogManger.Instance.GetType();
        t.Step();
        // Lines from the start-up would upset the counts below.
        t.Logs.Clear();
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 50; i++) LogManger.Log("line " + i);
            // An Assert entry never comes out of the queue as a line: if it did, the third frame
            // would show 11 lines instead of 10.
            LogManger.Enqueue(MyLogLevel.Assert, "dropped");
        });
        worker.Start();
        // The worker has to be done before the first frame is counted; otherwise the counts would
        // depend on thread timing.
        Assert.True(worker.Join(TimeSpan.FromSeconds(30)), "the logging thread did not end");
        var perFrame = new List<int>();
        for (int f = 0; f < 4; f++)
        {
            int before = t.Logs.Count;
            t.Step();
            perFrame.Add(t.Logs.Count - before);
        }
        // Fifty lines at no more than 20 a frame make 20, 20, 10 and then nothing.
        Assert.Equal(new[] { 20, 20, 10, 0 }, perFrame);
        Assert.Equal(Enumerable.Range(0, 50).Select(i => "line " + i), t.Logs.Select(l => l.text));
        Assert.All(t.Logs, l => Assert.Equal(LogType.Log, l.type));
    }

    [Fact]
    public void QueuedLevelsAreKeptAndAnExceptionCarriesItsFullText()
    {
        using var t = new FrameTestHost();
        AppConfigs.logLevel = MyLogLevel.Log;
        LogManger.Instance.GetType();
        t.Step();
        t.Logs.Clear();
        LogManger.LogWarning("w");
        LogManger.LogError("e");
        // The queue carries the exception as its full text, type name first, and not just its
        // message.
        LogManger.LogException(new InvalidDataException("x"));
        t.Step();
        Assert.Equal(new[] { LogType.Warning, LogType.Error, LogType.Exception }, t.Logs.Select(l => l.type));
        Assert.StartsWith("System.IO.InvalidDataException: x", t.Logs[2].text);
    }

    [Fact]
    public void Stack_traces_in_the_log_name_the_methods_but_no_source_lines()
    {
        // Finding source lines opens each assembly's symbol file and keeps it open: an error may be logged just when
        // the process has no descriptor to spare.
        using var t = new FrameTestHost();
        AppConfigs.logLevel = MyLogLevel.Log;
        LogManger.Instance.GetType();
        t.Step();
        t.Logs.Clear();
        // The two routes differ. LogManger.LogException queues its line, needs a frame to deliver
        // it and puts the whole description in the text; Util.LogException and Util.LogError log
        // at once and give the trace as the stack.
        LogManger.LogException(Thrown());
        t.Step();
        Util.LogException(Thrown());
        Util.LogError("e");
        Assert.Equal(new[] { LogType.Exception, LogType.Exception, LogType.Error }, t.Logs.Select(l => l.type));
        var described = t.Logs[0].text;
        Assert.StartsWith($"System.IO.InvalidDataException: outer{Environment.NewLine} ---> System.InvalidOperationException: inner", described);
        Assert.Contains("--- End of inner exception stack trace ---", described);
        Assert.Contains(nameof(Thrown), described);
        Assert.Contains(nameof(Thrown), t.Logs[1].stack);
        Assert.Contains(nameof(Stack_traces_in_the_log_name_the_methods_but_no_source_lines), t.Logs[2].stack);
        Assert.DoesNotContain(nameof(Util.LogError), t.Logs[2].stack); // from the caller on
        // .NET writes ":line " in a trace when it has looked up the source line, so its absence
        // from text and stack shows that no lookup took place.
        Assert.All(t.Logs, l => Assert.DoesNotContain(":line ", l.text + l.stack));
    }

    /// <summary>
    /// An exception gets its stack trace by being thrown, so both are thrown and caught here; a
    /// merely constructed one would name no method.
    /// </summary>
    static Exception Thrown()
    {
        try
        {
            try { throw new InvalidOperationException("inner"); }
            catch (InvalidOperationException e) { throw new InvalidDataException("outer", e); }
        }
        catch (InvalidDataException e) { return e; }
    }

    /// <summary>
    /// The letters are the lines that get through, in call order. At Exception, for example, the
    /// log and the warning are held back while the exception and the error pass. Assert and Error
    /// give the same result because no assert line is logged here.
    /// </summary>
    [Theory]
    [InlineData(MyLogLevel.Log, "LWXE")]
    [InlineData(MyLogLevel.Warning, "WXE")]
    [InlineData(MyLogLevel.Exception, "XE")]
    [InlineData(MyLogLevel.Assert, "E")]
    [InlineData(MyLogLevel.Error, "E")]
    public void UtilPassesOnWhatTheConfiguredLevelAllows(MyLogLevel level, string expected)
    {
        using var t = new FrameTestHost();
        AppConfigs.logLevel = level;
        // These calls reach the engine log directly, so no frame has to run before the lines are
        // counted.
        Util.Log("l");
        Util.LogWarning("w");
        Util.LogException("x");
        Util.LogError("e");
        var got = new StringBuilder();
        foreach (var (_, _, type) in t.Logs)
            got.Append(type switch { LogType.Log => 'L', LogType.Warning => 'W', LogType.Exception => 'X', LogType.Error => 'E', _ => '?' });
        Assert.Equal(expected, got.ToString());
    }

    [Fact]
    public void ManagerOfAnEarlierHostStopsCollecting()
    {
        LogManger old;
        using (var t = new FrameTestHost())
        {
            // The first host's manager is kept beyond its host to see whether it still listens
            // afterwards.
            old = LogManger.Instance;
            old.Init(true, MyLogLevel.Exception);
        }
        using (var t = new FrameTestHost())
        {
            EngineLog.Write("for the new host", "", LogType.Error);
            old.AppendToFile();
            // The new host's manager has not been initialised, so a file could come only from the
            // old one, had it collected the line. Instance is therefore read after this check.
            Assert.False(File.Exists(LogManger.LogFilePath));
            Assert.NotSame(old, LogManger.Instance);
        }
    }

    [Fact]
    public void A_log_that_cannot_be_written_keeps_its_newest_lines_and_writes_them_once_it_can()
    {
        using var t = new FrameTestHost();
        LogManger.Instance.Init(true, MyLogLevel.Exception);
        EngineLog.Write("before", "", LogType.Error);
        t.Host.AdvanceSeconds(2.1f);
        Assert.Contains("before", FileText());

        // No room for the log: its place is taken by a folder, so every append fails as on a full disk.
        File.Delete(LogManger.LogFilePath);
        Directory.CreateDirectory(LogManger.LogFilePath);
        // Held + 250 lines and the later "during" make 251 more than the manager may hold. The
        // oldest go first: "held 0" to "held 250" are lost, and "held 251" is the first one kept.
        for (int i = 0; i < Held + 250; i++) EngineLog.Write("held " + i, "", LogType.Error);
        t.Host.AdvanceSeconds(4.5f);                           // two appends fail; the loop goes on
        EngineLog.Write("during", "", LogType.Error);

        Directory.Delete(LogManger.LogFilePath);
        t.Host.AdvanceSeconds(2.1f);
        var text = FileText();
        Assert.Contains("LogManger: 251 older lines were dropped while the log could not be written.", text);
        // The marker follows the message directly, which keeps "held 250" from matching a longer
        // number such as "held 2500".
        Assert.DoesNotContain("held 250" + LogManger.StackTraceMarker, text); // the oldest went
        Assert.Contains("held 251" + LogManger.StackTraceMarker, text);
        // Lines kept from the failing time come out in the order they were logged.
        Assert.True(text.IndexOf("held " + (Held + 249), StringComparison.Ordinal) < text.IndexOf("during", StringComparison.Ordinal));

        EngineLog.Write("after", "", LogType.Error);
        t.Host.AdvanceSeconds(2.1f);
        Assert.Contains("after", FileText());
    }

    const int Held = LogManger.MaxHeldLines;

    /// <summary>
    /// 200 lines (each with a two-byte letter) meet a disk that takes only part of an append: the first append stops after
    /// <paramref name="line"/> whole lines and <paramref name="offset"/> bytes of the next; with <paramref name="thenBytes"/>
    /// of zero or more the retry stops that many bytes in as well. The appends after write only what had not reached the
    /// file: every line once, whole, in order.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1)]       // nothing reached the file
    [InlineData(0, 1, -1)]       // one byte of the first line
    [InlineData(100, 0, -1)]     // exactly 100 whole lines
    [InlineData(100, InLetter, -1)] // between the two bytes of a letter
    [InlineData(150, 7, 30)]     // a line cut, then the rest of it cut again
    [InlineData(150, 7, 0)]      // a line cut, then nothing of the retry written
    [InlineData(199, LastByte, -1)] // all but the last byte
    public void An_append_that_fails_part_way_writes_only_the_rest_later(int line, int offset, int thenBytes)
    {
        using var t = new FrameTestHost();
        var when = new DateTime(2024, 3, 5, 14, 7, 9);
        Clock.Set(when);
        LogManger.Instance.Init(true, MyLogLevel.Exception);
        // Numbers padded to three digits give the lines equal byte lengths, so line * lineBytes is
        // where a given line starts.
        var lines = Enumerable.Range(0, 200).Select(i => LogManger.FormatLine(when, MyLogLevel.Error, $"line {i:000} é", "") + Environment.NewLine).ToArray();
        int lineBytes = Encoding.UTF8.GetByteCount(lines[0]);
        // The bytes up to and including the letter, less one, end between its two UTF-8 bytes. A
        // writer that counted characters instead of bytes would resume in the wrong place.
        if (offset == InLetter) offset = Encoding.UTF8.GetByteCount(lines[0][..(lines[0].IndexOf('é') + 1)]) - 1;
        if (offset == LastByte) offset = lineBytes - 1;
        var budgets = new Queue<long>([line * lineBytes + offset]);
        if (thenBytes >= 0) budgets.Enqueue(thenBytes);
        // Each open takes the next budget, and once the queue is empty the disk has room without
        // limit. With 150, 7 and 30, the first open stops 7 bytes into a line, the second 30 bytes
        // further on, and the third writes the rest.
        LogManger.OpenForAppend = path => new PartWriter(path, budgets.Count > 0 ? budgets.Dequeue() : long.MaxValue);

        for (int i = 0; i < lines.Length; i++) EngineLog.Write($"line {i:000} é", "", LogType.Error);
        // The appends are called directly and no frame runs in between, so the two-second loop
        // can't use up a budget. False reports that lines are still waiting.
        Assert.False(LogManger.Instance.AppendToFile());
        if (thenBytes >= 0) Assert.False(LogManger.Instance.AppendToFile());
        // This line is logged while a rest is pending and must come after it, not in the middle of
        // a cut line.
        EngineLog.Write("after", "", LogType.Error);
        Assert.True(LogManger.Instance.AppendToFile());

        var expected = string.Concat(lines) + LogManger.FormatLine(when, MyLogLevel.Error, "after", "") + Environment.NewLine;
        Assert.Equal(expected, FileText());
    }

    /// <summary>
    /// Both places depend on the encoded line, which an attribute can't work out. Negative markers
    /// can't be mistaken for real byte offsets, and the test replaces them before use.
    /// </summary>
    const int InLetter = -1, LastByte = -2;

    /// <summary>
    /// Two error lines logged with <paramref name="make"/> putting something at the log's place, before the start or
    /// during the session, and three appends run. The frames run off the test thread: a frame that waits on what stands
    /// there is freed (a reader opens a pipe) and fails the test instead of hanging it.
    /// </summary>
    static string LogBeside(FrameTestHost t, Action<string> make, bool beforeStart)
    {
        var path = LogManger.LogFilePath;
        // Before the start no manager has made the folder yet, and make needs it to put something
        // there.
        Directory.CreateDirectory(ProjectDefine.LogPath);
        // For the case during a session, a normal append proves that logging works; the file is
        // then deleted to free its place.
        if (!beforeStart)
        {
            LogManger.Instance.Init(true, MyLogLevel.Exception);
            EngineLog.Write("before", "", LogType.Error);
            t.Host.AdvanceSeconds(2.1f);
            Assert.Contains("before", FileText());
            File.Delete(path);
        }
        make(path);
        var run = Task.Run(() =>
        {
            if (beforeStart) LogManger.Instance.Init(true, MyLogLevel.Exception);
            EngineLog.Write("first error", "", LogType.Error);
            t.Host.AdvanceSeconds(2.1f);
            EngineLog.Write("second error", "", LogType.Error);
            // Together with the 2.1 s before, this makes 6.3 s, enough for the appends at two,
            // four and six seconds.
            t.Host.AdvanceSeconds(4.2f);
        });
        // The result is kept before the rescue below, so a frame that had to be freed still fails
        // the test even though the task ends later.
        bool done = run.Wait(TimeSpan.FromSeconds(30));
        // Up to 20 tries, half a second apart, open the reading end a blocked writer waits for. An
        // open that fails is ignored, as the next try may succeed.
        for (int i = 0; i < 20 && !run.IsCompleted; i++)
        {
            try { SpecialFiles.ReaderOf(path).Dispose(); } catch (IOException) { }
            run.Wait(TimeSpan.FromSeconds(0.5));
        }
        Assert.True(done, "a frame waited on what stands at the log's place");
        run.GetAwaiter().GetResult();
        // Single also proves that the thing was moved once: the later appends found a regular file
        // and moved nothing more.
        var aside = Assert.Single(Directory.GetFileSystemEntries(ProjectDefine.LogPath, LogManger.LogFileName + ".corrupt-*"));
        Assert.False(AtomicFile.IsRegularFile(aside));                  // what stood there, kept
        Assert.True(AtomicFile.IsRegularFile(path));
        Assert.Contains(t.Logs, l => l.type == LogType.Error && l.text.Contains("not a regular file") && l.text.Contains(aside));
        var text = FileText();
        Assert.Contains("first error", text);
        Assert.Contains("second error", text);
        Assert.Contains(aside, text);                                   // and the log itself tells it
        return aside;
    }

    [SpecialFileTheory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_pipe_at_the_log_is_moved_aside_and_never_holds_a_frame(bool beforeStart, bool withReader)
    {
        using var t = new FrameTestHost();
        // Declared outside the callback so that the finally block closes it even when an assertion
        // in LogBeside fails. Until then the pipe keeps its reader during the appends.
        IDisposable? reader = null;
        try
        {
            LogBeside(t, path =>
            {
                SpecialFiles.Pipe(path);
                if (withReader) reader = SpecialFiles.ReaderOf(path); // the open would not wait; the pipe still is no log
            }, beforeStart);
        }
        finally
        {
            reader?.Dispose();
        }
    }

    [SpecialFileTheory(devices: true)]
    [InlineData(true)]
    [InlineData(false)]
    public void A_device_at_the_log_is_moved_aside_and_never_written_through(bool beforeStart)
    {
        using var t = new FrameTestHost();
        // A null device accepts each write and keeps nothing, so lost lines would raise no error.
        // The checks in LogBeside for a regular file and for both messages are what would reveal
        // it.
        LogBeside(t, SpecialFiles.NullDeviceAt, beforeStart);
    }

    [Fact]
    public void An_append_that_fails_in_any_way_keeps_its_lines_and_the_appends_go_on()
    {
        using var t = new FrameTestHost();
        LogManger.Instance.Init(true, MyLogLevel.Exception);
        int opens = 0;
        // What an unseekable stream does when asked its length, then a file that works.
        LogManger.OpenForAppend = path => ++opens == 1 ? new NoLength() : new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 0);
        EngineLog.Write("kept", "", LogType.Error);
        t.Host.AdvanceSeconds(2.1f);
        // One open within 2.1 s means a failed append is not repeated at once but waits for the
        // next round of the loop.
        Assert.Equal(1, opens);
        Assert.Equal("", FileText());
        t.Host.AdvanceSeconds(2.1f);
        Assert.Equal(2, opens);
        // The line was kept through the failure and written by the second append, so the loop
        // survived the exception.
        Assert.EndsWith("kept" + LogManger.StackTraceMarker + Environment.NewLine, FileText());
    }

    /// <summary>
    /// NotSupportedException is no IOException, so this shows that the append copes with more than
    /// disk errors. Being a memory stream, it leaves the real file untouched.
    /// </summary>
    sealed class NoLength : MemoryStream
    {
        public override long Length => throw new NotSupportedException();
    }

    /// <summary>A log file on a disk that takes so many bytes and then fails the write, as a full disk does.</summary>
    sealed class PartWriter(string path, long budget) : Stream
    {
        readonly FileStream _file = new(path, FileMode.Append, FileAccess.Write);
        /// <summary>
        /// Bytes this disk still accepts. The count belongs to one open stream; a later open starts
        /// with a budget of its own.
        /// </summary>
        long _left = budget;

        /// <summary>
        /// Passes on to the span version so that the budget is counted in one place.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Writes what still fits and flushes it before throwing, so the file really holds the
            // partial text when the caller sees the failure. A write that fits exactly does not
            // throw; with 30 bytes left, a write of 50 stores 30 and then fails.
            int take = (int)Math.Min(_left, buffer.Length);
            _file.Write(buffer[..take]);
            _file.Flush();
            _left -= take;
            if (take < buffer.Length) throw new IOException("No space left on device");
        }

        /// <summary>
        /// Gives the real file's length, partial writes included, so a caller can tell how much of
        /// a failed append arrived, even though the stream can't seek.
        /// </summary>
        public override long Length => _file.Length;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Position { get => _file.Position; set => throw new NotSupportedException(); }
        public override void Flush() => _file.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // The file has to be released here: its default sharing admits no second writer, so
            // the next append could not open it.
            if (disposing) _file.Dispose();
            base.Dispose(disposing);
        }
    }
}
