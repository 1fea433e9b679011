namespace BingoHall.Game.Tests.Boot;

/// <summary>
/// The program's own start on a headless host: a fresh data folder and a fresh context, as a new process has, then
/// <see cref="GameBoot.Start"/> (the game's wiring and the start-up sequence with the real screens).
/// </summary>
public sealed class WiredGame : IDisposable
{
    public HeadlessHost Host { get; }

    /// <summary>Every engine log line of the run.</summary>
    public List<(string Text, LogType Type)> Logs { get; } = new();

    public WiredGame(Action? beforeBoot = null)
    {
        Host = new HeadlessHost();
        EngineLog.MessageReceived += Record;
        beforeBoot?.Invoke();
        GameBoot.Start();
    }

    void Record(string text, string stack, LogType type)
    {
        lock (Logs) Logs.Add((text, type));
    }

    public IEnumerable<string> LogsOf(params LogType[] types)
    {
        lock (Logs) return Logs.Where(l => types.Contains(l.Type)).Select(l => l.Text).ToList();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Seconds(float s) => Host.AdvanceSeconds(s);

    /// <summary>Runs frames until the condition holds; fails after <paramref name="seconds"/> of game time.</summary>
    public void StepUntil(Func<bool> done, float seconds = 15)
    {
        int frames = (int)(seconds / HeadlessHost.FrameStep);
        for (int i = 0; i < frames && !done(); i++) Host.Step();
        Assert.True(done(), "condition not reached in time");
    }

    /// <summary>Runs frames for up to <paramref name="ms"/> of real time until the condition holds (work on other threads).</summary>
    public void StepUntilReal(Func<bool> done, int ms = 15000)
    {
        var end = DateTime.UtcNow.AddMilliseconds(ms);
        while (!done() && DateTime.UtcNow < end)
        {
            Host.Step();
            Thread.Sleep(2);
        }
        Assert.True(done(), "condition not reached in time");
    }

    public static bool IsOpen(GameAsset asset) => UIManager.Instance.OpenUIList.Contains(asset);

    public static T? Ctrl<T>(GameAsset asset) where T : Component => UIManager.Instance.GetItem(asset)?.uiObj?.GetComponent<T>();

    /// <summary>Presses a control through the event system's hit test at its centre.</summary>
    public void Tap(Component c)
    {
        Host.Layout();
        Host.Tap(c.Transform.WorldRect.Center);
    }

    /// <summary>The home screen, once start-up has opened it.</summary>
    public Bingo90LevelMapUICtrl Home()
    {
        StepUntil(() => Ctrl<Bingo90LevelMapUICtrl>(UITypeDefine.Bingo90LevelMapUICtrl) is not null);
        return Ctrl<Bingo90LevelMapUICtrl>(UITypeDefine.Bingo90LevelMapUICtrl)!;
    }

    public void Dispose()
    {
        // The clients' sockets and threads end with the run, as they would with the process.
        if (NetworkManager.HasInstance) NetworkManager.Instance.Dispose();
        if (UdpNetWorkManager.HasInstance) UdpNetWorkManager.Instance.Dispose();
        if (HttpNetWorkMananger.HasInstance) HttpNetWorkMananger.Instance.Dispose();
        var root = Host.DataRoot;
        Host.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
