using System.Globalization;
using System.Text;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;

namespace BingoHall.Game.Foundation;

public enum MyLogLevel { Log = 0, Warning = 1, Exception = 2, Assert = 3, Error = 4 }

/// <summary>A line handed in by any thread.</summary>
public struct LogItem
{
    public MyLogLevel type;
    public string message;
    public DateTime time;

    public LogItem(MyLogLevel type, string? message)
    {
        this.type = type;
        this.message = message ?? "";
        time = Clock.Now;
    }
}

/// <summary>
/// Writes every log message at or above the level to "app.log" (appended every 2 s, at the quit's handlers and once
/// more as the host's quit ends, after its last line; lines that cannot be written are kept, within a bound, for the
/// next append) and passes lines queued by other threads on to <see cref="Util"/>, at most 20 per frame, and every
/// one still queued (within the same bound) before each of the quit's appends.
/// </summary>
public sealed class LogManger : SingleObject<LogManger>
{
    public const string LogFileName = "app.log";
    public const long MaxLogFileBytes = 5 * 1024 * 1024;
    public const string LineFormat = "{0}:{1}-->>>{2}";
    public const string TimeFormat = "yy-MM-dd HH:mm:ss";
    public const string StackTraceMarker = " \r\n  StackTrace:-->";

    /// <summary>Lines held while the file cannot be written (a full disk); past that the oldest are dropped and counted.</summary>
    public const int MaxHeldLines = 5000;

    private static readonly HostLocal<Queue<LogItem>> _logs = new(() => new());

    private readonly int _perframeMaxLogsCount = 20;
    private MyLogLevel _loglevel = MyLogLevel.Exception;
    private bool _islogToFile = true;
    private readonly float _logToFileSpeed = 2;
    private readonly List<string> _logToFileLogCache = new();
    private int _droppedLines;
    // The rest of a line that a failed append wrote only in part; it goes out first at the next append.
    private byte[]? _cutLine;
    private bool _listening;
    private SchudleManger.LoopCondition? _appendCondition;
    // Set while a pipe or device at the log's place could not be moved aside, so that it is told once.
    private bool _asideFailed;

    public static string LogFilePath => ProjectDefine.LogPath + LogFileName;

    public MyLogLevel LogLevel => _loglevel;

    /// <summary>Sets the level and, with file logging on, starts the listener and the periodic append.</summary>
    public void Init(bool isLogToFile, MyLogLevel logLevel)
    {
        _loglevel = logLevel;
        _islogToFile = isLogToFile;
        if (!isLogToFile) return;
        if (!_listening)
        {
            EngineLog.MessageReceived += OnLogMessage;
            EngineLog.Flushing += OnFlushing;
            Application.Quitting += OnQuitting;
            _listening = true;
        }
        Directory.CreateDirectory(ProjectDefine.LogPath);
        var path = LogFilePath;
        DropLink(path);
        RefuseNonRegular(path);
        var info = new FileInfo(path);
        if (info.Exists && info.Length > MaxLogFileBytes)
            using (var log = OpenLog(path)) log.SetLength(0);
        _appendCondition ??= AppendCondition;
        SchudleManger.Instance.LoopSchudle(_appendCondition, _logToFileSpeed);
    }

    /// <summary>The engine's log type as a level.</summary>
    public static MyLogLevel CorvexLogToMyLogLevel(LogType type) => type switch
    {
        LogType.Error => MyLogLevel.Error,
        LogType.Assert => MyLogLevel.Assert,
        LogType.Warning => MyLogLevel.Warning,
        LogType.Log => MyLogLevel.Log,
        LogType.Exception => MyLogLevel.Exception,
        _ => MyLogLevel.Log,
    };

    /// <summary>One entry of the file, without its line terminator.</summary>
    public static string FormatLine(DateTime time, MyLogLevel level, string text, string? stackTrace)
    {
        if (level is MyLogLevel.Error or MyLogLevel.Exception) text += StackTraceMarker + stackTrace;
        return string.Format(CultureInfo.InvariantCulture, LineFormat, time.ToString(TimeFormat, CultureInfo.InvariantCulture), level.ToString(), text);
    }

    private void OnLogMessage(string text, string stackTrace, LogType type)
    {
        // A manager of a host that is gone stops listening.
        if (IsDestroyed || !ReferenceEquals(GameObject.World, World.Current))
        {
            StopListening();
            return;
        }
        if (!_islogToFile) return;
        var level = CorvexLogToMyLogLevel(type);
        if (level < _loglevel) return;
        var line = FormatLine(Clock.Now, level, text, stackTrace);
        // The engine raises its event on the thread that logged.
        lock (_logToFileLogCache)
        {
            _logToFileLogCache.Add(line);
            TrimHeld();
        }
    }

    // The oldest lines go first when more are held than the bound (under the cache's lock).
    private void TrimHeld()
    {
        int excess = _logToFileLogCache.Count - MaxHeldLines;
        if (excess <= 0) return;
        _logToFileLogCache.RemoveRange(0, excess);
        _droppedLines += excess;
    }

    // The loop goes on whatever happens to one append: a failed one is tried again at the next.
    private bool AppendCondition(float passTime, int callTimes)
    {
        AppendToFile();
        return true;
    }

    private static readonly HostLocal<Func<string, Stream>> s_openForAppend = new(() => OpenFileForAppend);

    /// <summary>Opens the log file for appending; the stream's length tells how much of a failed append reached the file.</summary>
    internal static Func<string, Stream> OpenForAppend { get => s_openForAppend.Value; set => s_openForAppend.Value = value; }

    // Unbuffered: each write goes straight to the file, so its length after a failure counts what was written. A pipe, a
    // device or a link at the path is refused at once, never waited on or written through.
    static Stream OpenFileForAppend(string path) => AtomicFile.OpenRegularForAppend(path);

    /// <summary>
    /// Opens the log for appending. A link, a pipe or a device put at its place after the checks of the path is refused
    /// by the open itself; it is then dealt with as those checks deal with it (the link removed, the rest moved aside
    /// and told) and the log is opened once more.
    /// </summary>
    Stream OpenLog(string path)
    {
        try { return OpenForAppend(path); }
        catch (IOException) when (AtomicFile.IsLink(path) || File.Exists(path) && !AtomicFile.IsRegularFile(path))
        {
            DropLink(path);
            RefuseNonRegular(path);
            return OpenForAppend(path);
        }
    }

    /// <summary>
    /// Appends the gathered lines to the file. When the file cannot be written (a full disk, say) what did not reach it
    /// is kept for the next append: the rest of a line the failure cut, then the lines, at most <see cref="MaxHeldLines"/>
    /// of them; the first append that works again says how many of the oldest were dropped. What reached the file is
    /// never written again. Whatever goes wrong is contained: the append is tried again at the next. False when this
    /// append failed.
    /// </summary>
    internal bool AppendToFile()
    {
        string[] lines;
        int dropped;
        byte[]? cut;
        lock (_logToFileLogCache)
        {
            if (_logToFileLogCache.Count == 0 && _droppedLines == 0 && _cutLine is null) return true;
            lines = _logToFileLogCache.ToArray();
            dropped = _droppedLines;
            cut = _cutLine;
            _logToFileLogCache.Clear();
            _droppedLines = 0;
            _cutLine = null;
        }
        // In file order: the rest of a cut line, the note of dropped lines, the lines; each part's end is kept.
        var bytes = new MemoryStream();
        if (cut is not null) bytes.Write(cut);
        int cutEnd = (int)bytes.Length;
        if (dropped > 0)
            WriteLine(bytes, FormatLine(Clock.Now, MyLogLevel.Warning, $"LogManger: {dropped} older lines were dropped while the log could not be written.", null));
        int noteEnd = (int)bytes.Length;
        var lineEnds = new int[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            WriteLine(bytes, lines[i]);
            lineEnds[i] = (int)bytes.Length;
        }
        var text = bytes.GetBuffer().AsSpan(0, (int)bytes.Length);
        long written = 0;
        Stream? file = null;
        try
        {
            Directory.CreateDirectory(ProjectDefine.LogPath);
            DropLink(LogFilePath);
            RefuseNonRegular(LogFilePath);
            file = OpenLog(LogFilePath);
            long start = file.Length;
            try
            {
                file.Write(text);
                file.Flush();
            }
            catch
            {
                written = Math.Clamp(LengthOrStart(file, start) - start, 0, text.Length);
                throw;
            }
            _asideFailed = false;
            return true;
        }
        catch
        {
            lock (_logToFileLogCache)
            {
                // What did not reach the file goes back in front of the lines logged meanwhile, in its order.
                int w = (int)written, first = 0;
                if (w < cutEnd)
                {
                    _cutLine = text[w..cutEnd].ToArray();
                    _droppedLines += dropped;
                }
                else if (w < noteEnd)
                {
                    if (w > cutEnd) _cutLine = text[w..noteEnd].ToArray();
                    else _droppedLines += dropped;
                }
                else
                {
                    while (first < lines.Length && lineEnds[first] <= w) first++;
                    int lineStart = first == 0 ? noteEnd : lineEnds[first - 1];
                    if (first < lines.Length && w > lineStart) _cutLine = text[w..lineEnds[first++]].ToArray();
                }
                _logToFileLogCache.InsertRange(0, lines[first..]);
                TrimHeld();
            }
            return false;
        }
        finally
        {
            try { file?.Dispose(); } catch { /* what reached the file is counted already */ }
        }
    }

    static readonly UTF8Encoding s_utf8 = new(false);

    static void WriteLine(MemoryStream to, string line)
    {
        to.Write(s_utf8.GetBytes(line));
        to.Write(s_utf8.GetBytes(Environment.NewLine));
    }

    // The file's length after a failed write; the start when even that cannot be read, so the whole append is kept.
    static long LengthOrStart(Stream file, long start)
    {
        try { return file.Length; }
        catch { return start; }
    }

    /// <summary>Lines waiting for the next append.</summary>
    internal int HeldLines
    {
        get { lock (_logToFileLogCache) return _logToFileLogCache.Count; }
    }

    // A link planted at the log's place is removed, so the log never writes into the file it points to.
    static void DropLink(string path)
    {
        if (AtomicFile.IsLink(path)) File.Delete(path);
    }

    /// <summary>
    /// A pipe, socket or device at the log's place is moved aside as ".corrupt-…" and told (standard error and, from
    /// the next append, the new file): a pipe would hold the frame loop until something reads it. A folder stays; its
    /// appends fail and the lines are kept, as on a full disk.
    /// </summary>
    void RefuseNonRegular(string path)
    {
        if (!File.Exists(path) || AtomicFile.IsLink(path) || AtomicFile.IsRegularFile(path) || _asideFailed) return;
        var aside = AtomicFile.MoveAside(path);
        _asideFailed = aside is null;
        EngineLog.Write($"LogManger: '{path}' is not a regular file; {AtomicFile.KeptText(aside)}{(aside is null ? "; the log is not written" : "")}.", "", LogType.Error);
    }

    // The lines up to the quit, those still queued by other threads included, on disk even should the rest of the quit
    // hang; what the quit logs after its handlers (the last saves and their failures) goes out at the log's last flush.
    private void OnQuitting()
    {
        HandOnAtQuit();
        AppendToFile();
    }

    // The host's quit asks for it as its last step: the last lines of a run would otherwise wait for an append that
    // never comes, and the lines other threads queued since the last frame for a frame that never comes.
    private void OnFlushing()
    {
        if (IsDestroyed)
        {
            StopListening();
            return;
        }
        HandOnAtQuit();
        AppendToFile();
    }

    /// <summary>
    /// Passes every line still queued on to <see cref="Util"/> at once, in order (the quit runs no further frame to do
    /// it), so they are held for the append that follows. The lines held already are appended first, so the queued ones
    /// find room: at most <see cref="MaxHeldLines"/> of them, the newest; the oldest beyond that are dropped and the file
    /// says how many.
    /// </summary>
    private void HandOnAtQuit()
    {
        if (QueuedCount == 0) return;
        AppendToFile();
        int dropped;
        lock (_logs.Value)
        {
            // One place of the bound goes to the note of what was dropped.
            dropped = _logs.Value.Count > MaxHeldLines ? _logs.Value.Count - (MaxHeldLines - 1) : 0;
            for (int i = 0; i < dropped; i++) _logs.Value.Dequeue();
        }
        if (dropped > 0)
            lock (_logToFileLogCache)
                _logToFileLogCache.Add(FormatLine(Clock.Now, MyLogLevel.Warning, $"LogManger: {dropped} older queued lines were dropped at the quit.", null));
        HandOn(MaxHeldLines);
    }

    private void StopListening()
    {
        if (!_listening) return;
        EngineLog.MessageReceived -= OnLogMessage;
        EngineLog.Flushing -= OnFlushing;
        Application.Quitting -= OnQuitting;
        _listening = false;
    }

    // ---- queue of other threads -------------------------------------------------------------

    public static void Log(string text) => Enqueue(MyLogLevel.Log, text);

    public static void LogWarning(string text) => Enqueue(MyLogLevel.Warning, text);

    public static void LogException(string text) => Enqueue(MyLogLevel.Exception, text);

    public static void LogException(Exception e) => Enqueue(MyLogLevel.Exception, e is null ? null : EngineLog.Describe(e));

    public static void LogError(string text) => Enqueue(MyLogLevel.Error, text);

    internal static void Enqueue(MyLogLevel level, string? text)
    {
        lock (_logs.Value) _logs.Value.Enqueue(new LogItem(level, text));
    }

    internal static int QueuedCount
    {
        get { lock (_logs.Value) return _logs.Value.Count; }
    }

    internal static void ClearQueue()
    {
        lock (_logs.Value) _logs.Value.Clear();
    }

    // One hand-on at a time (a frame's, the quit's), so the lines keep their order.
    private readonly object _handOnGate = new();

    protected override void Update()
    {
        if (QueuedCount == 0) return;
        HandOn(_perframeMaxLogsCount);
    }

    /// <summary>Passes the oldest queued lines, at most <paramref name="max"/>, on to <see cref="Util"/> in their order.</summary>
    private void HandOn(int max)
    {
        lock (_handOnGate)
        {
            // A pooled buffer of the pass's own: the frames allocate nothing, and a pass begun inside another (a
            // listener that logs) cannot disturb it.
            LogItem[] items;
            int count;
            lock (_logs.Value)
            {
                count = Math.Min(max, _logs.Value.Count);
                items = System.Buffers.ArrayPool<LogItem>.Shared.Rent(count);
                for (int i = 0; i < count; i++) items[i] = _logs.Value.Dequeue();
            }
            try
            {
                // Passed on outside the queue's lock, so a logging thread never waits for the engine's listeners.
                for (int i = 0; i < count; i++)
                {
                    var item = items[i];
                    switch (item.type)
                    {
                        case MyLogLevel.Log: Util.Log(item.message); break;
                        case MyLogLevel.Warning: Util.LogWarning(item.message); break;
                        case MyLogLevel.Exception: Util.LogException(item.message); break;
                        case MyLogLevel.Error: Util.LogError(item.message); break;
                    }
                }
            }
            finally
            {
                System.Buffers.ArrayPool<LogItem>.Shared.Return(items, clearArray: true);
            }
        }
    }

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }
}
