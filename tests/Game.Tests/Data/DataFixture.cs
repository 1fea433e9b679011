namespace BingoHall.Game.Tests.Data;

/// <summary>
/// A headless host over a fresh data folder with the account store of "gust" open and a fixed clock; each host
/// starts from a fresh context, as a new process would. <see cref="Restart"/> simulates the next launch.
/// </summary>
public sealed class DataFixture : IDisposable
{
    public static readonly DateTime Now = new(2026, 3, 14, 15, 9, 26, 535, DateTimeKind.Local);

    public HeadlessHost Host { get; private set; }
    public List<(int id, object? payload)> Messages { get; } = new();
    public List<(string text, LogType type)> Logs { get; } = new();

    readonly string _root;

    public DataFixture(string? dataRoot = null, bool open = true)
    {
        _root = dataRoot ?? Path.Combine(Path.GetTempPath(), "bingohall-data-tests", Guid.NewGuid().ToString("N"));
        Host = NewHost();
        if (open) new GameBuilder().Account();
    }

    HeadlessHost NewHost()
    {
        var host = new HeadlessHost(_root);
        EngineLog.MessageReceived += OnLog;
        RandomHelper.SetSeed(1234);
        AppConfigs.logLevel = MyLogLevel.Log;
        MessageProbe.Attach(Messages);
        new GameBuilder().Clock(Now).Scheduler();
        return host;
    }

    void OnLog(string text, string stack, LogType type) => Logs.Add((text, type));

    public string DataRoot => _root;

    public static string StoreFile(string root) => Path.Combine(root, "GameData", "AccountData", "gust", "gameData.gb");

    public string FilePath => StoreFile(_root);

    /// <summary>The store's file once the background writer has written everything queued.</summary>
    public byte[] FileBytes
    {
        get
        {
            SaveWait.Flushed();
            return File.ReadAllBytes(FilePath);
        }
    }

    /// <summary>The process ends without any further write (a crash or kill) and the game starts again on the same folder.</summary>
    public void Restart(bool open = true)
    {
        Host.Dispose();
        Messages.Clear();
        Host = NewHost();
        if (open) new GameBuilder().Account();
    }

    /// <summary>
    /// Makes every write of the store fail until disposed: a file stands where the user's folder belongs, the folder
    /// waiting beside it.
    /// </summary>
    public IDisposable BreakStoreFolder()
    {
        SaveWait.Flushed();
        var dir = Path.GetDirectoryName(FilePath)!;
        Directory.Move(dir, dir + ".away");
        File.WriteAllText(dir, "in the way");
        return new Undo(() =>
        {
            File.Delete(dir);
            Directory.Move(dir + ".away", dir);
        });
    }

    sealed class Undo(Action undo) : IDisposable
    {
        bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            undo();
        }
    }

    /// <summary>Runs frames until the queued messages have all been delivered.</summary>
    public void DrainMessages(int frames = 12) => Host.Step(frames);

    public List<object?> PayloadsOf(int id) => Messages.Where(m => m.id == id).Select(m => m.payload).ToList();

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
