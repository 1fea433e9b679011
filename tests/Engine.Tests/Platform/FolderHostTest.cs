namespace BingoHall.Engine.Tests.Platform;

/// <summary>
/// A test on a headless host whose data root is a temporary folder of its own, with every line the engine logs kept
/// in <see cref="_log"/>; the host, the log hook and the folder go when the test ends.
/// </summary>
public abstract class FolderHostTest : IDisposable
{
    protected readonly string _dir;
    protected readonly HeadlessHost _host;
    protected readonly List<string> _log = new();

    protected FolderHostTest(string folderPrefix)
    {
        _dir = Path.Combine(Path.GetTempPath(), folderPrefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _host = new HeadlessHost(_dir);
        EngineLog.MessageReceived += OnLog;
    }

    public void Dispose()
    {
        EngineLog.MessageReceived -= OnLog;
        _host.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    void OnLog(string text, string stack, LogType type)
    {
        lock (_log) _log.Add(text);
    }
}
