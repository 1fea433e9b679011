namespace BingoHall.Game.Tests.Frame;

/// <summary>
/// A fresh headless host for one test, with every engine log line recorded.
/// </summary>
public sealed class FrameTestHost : IDisposable
{
    public FrameTestHost()
    {
        Host = new HeadlessHost();
        EngineLog.MessageReceived += Record;
    }

    public HeadlessHost Host { get; }

    public List<(string text, string stack, LogType type)> Logs { get; } = new();

    public IEnumerable<(string text, string stack, LogType type)> LogsOf(LogType type) => Logs.Where(l => l.type == type);

    private void Record(string text, string stack, LogType type)
    {
        lock (Logs) Logs.Add((text, stack, type));
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public int Frame => Time.FrameCount;

    public void Dispose() => Host.Dispose();
}

/// <summary>Runs an action in the Update of the frame it is armed for (to act "during frame N").</summary>
public sealed class UpdateProbe : Component
{
    public Action? OnUpdate;

    protected override void Update()
    {
        var a = OnUpdate;
        OnUpdate = null;
        a?.Invoke();
    }

    public static UpdateProbe Create() => new GameObject("Probe").AddComponent<UpdateProbe>();
}
