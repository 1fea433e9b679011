namespace BingoHall.Game.Tests.Services;

/// <summary>
/// A headless host with "Canvas/UIRoot", a fixed date and the simulated ad network in its default mode; each host
/// starts from a fresh context, as a new process would. <see cref="Restart"/> is the next launch on the same
/// data folder.
/// </summary>
public sealed class ServicesFixture : IDisposable
{
    public static readonly DateTime Now = new(2026, 5, 4, 10, 0, 0, DateTimeKind.Local);

    private readonly string _root;

    public ServicesFixture()
    {
        _root = Path.Combine(Path.GetTempPath(), "bingohall-services-tests", Guid.NewGuid().ToString("N"));
        Host = NewHost();
    }

    public HeadlessHost Host { get; private set; }

    public string DataRoot => _root;

    public List<(string text, LogType type)> Logs { get; } = new();

    private void Record(string text, string stack, LogType type)
    {
        lock (Logs) Logs.Add((text, type));
    }

    public bool Logged(string part) { lock (Logs) return Logs.Any(l => l.text.Contains(part, StringComparison.Ordinal)); }

    private HeadlessHost NewHost()
    {
        var host = new HeadlessHost(_root);
        EngineLog.MessageReceived += Record;
        AppConfigs.logLevel = MyLogLevel.Log;
        SDKManager.PluginBinder = static name => throw new InvalidOperationException("no class " + name);
        new GameBuilder().Clock(Now).UIRoot();
        return host;
    }

    /// <summary>The process ends and the game starts again on the same data folder.</summary>
    public void Restart()
    {
        StoredSettings.Save();
        AccountDataManager.Close();
        Host.Dispose();
        Host = NewHost();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Seconds(float s) => Host.AdvanceSeconds(s);

    public float Time => BingoHall.Engine.Core.Time.Seconds;

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
