/*
 * Builds and tears down the environment that the service tests run in. The constructor notes
 * global settings, starts recording the log and creates a host; Restart replaces that host, and
 * Dispose puts the noted values back and deletes the data folder. All of this works on static
 * state shared by the process, so two fixtures must not be alive at the same time. The order of
 * reset, host creation and clock setting in NewHost matters to both the first start and later
 * ones.
 */
namespace BingoHall.Game.Tests.Services;

/// <summary>
/// A headless host with "Canvas/UIRoot", a fixed date, the simulated ad network in its default mode and every
/// static of start-up and the services reset as in a new process. <see cref="Restart"/> is the next launch on
/// the same data folder.
/// </summary>
public sealed class ServicesFixture : IDisposable
{
    public static readonly DateTime Now = new(2026, 5, 4, 10, 0, 0, DateTimeKind.Local);

    private readonly string _root;
    /// <summary>
    /// Taken before the constructor body runs, while the values are still untouched. The order must
    /// match the assignment in Dispose, since several neighbours have the same type and a swap
    /// would compile.
    /// </summary>
    private readonly (string, int, string, int, string, int, GameChannel, bool, bool, bool) _appConst =
        (AppConst.ServerIp, AppConst.ServerPort, AppConst.WebServerIp, AppConst.WebServerPort, AppConst.ResServerIp,
         AppConst.ResServerPort, AppConst.Channel, AppConst.DebugMode, AppConst.BundleMode, AppConst.UpdateMode);
    private readonly (bool, MyLogLevel, bool, bool) _appConfigs =
        (AppConfigs.IsOpenLevel, AppConfigs.logLevel, AppConfigs.OpenHeartBet, AppConfigs.CollectCrashInfo);
    /// <summary>
    /// Keeps the delegate itself, because SDKManager's Init replaces it and ResetStatics does not
    /// put it back.
    /// </summary>
    private readonly Func<string> _deviceId = NetHooks.DeviceId;

    public ServicesFixture()
    {
        // The new GUID gives each fixture its own folder, so no saved data carries over from
        // another test.
        _root = Path.Combine(Path.GetTempPath(), "bingohall-services-tests", Guid.NewGuid().ToString("N"));
        // Subscribed before the host is created, so messages from start-up are recorded too.
        EngineLog.MessageReceived += Record;
        Host = NewHost();
    }

    public HeadlessHost Host { get; private set; }

    public string DataRoot => _root;

    /// <summary>
    /// Not cleared by Restart, so Logged also matches messages from earlier launches of the same
    /// test.
    /// </summary>
    public List<(string text, LogType type)> Logs { get; } = new();

    private void Record(string text, string stack, LogType type)
    {
        // Guards the list against messages that arrive from another thread while a test is reading
        // it.
        lock (Logs) Logs.Add((text, type));
    }

    public bool Logged(string part) { lock (Logs) return Logs.Any(l => l.text.Contains(part, StringComparison.Ordinal)); }

    private HeadlessHost NewHost()
    {
        // Statics go first, so the new host does not start with singletons that belong to the
        // previous one.
        ResetStatics();
        var host = new HeadlessHost(_root);
        Clock.Set(Now);
        AppConfigs.logLevel = MyLogLevel.Log;
        MessageManger.ClearQueue();
        LogManger.ClearQueue();
        var canvas = Canvas.Create("Canvas").GameObject;
        // Services attach their overlays to UIRoot under Canvas, so both must exist before a test
        // starts a manager.
        new GameObject("UIRoot", canvas).Transform.Stretch();
        return host;
    }

    /// <summary>The process ends and the game starts again on the same data folder.</summary>
    public void Restart()
    {
        // Saved while the old host is still alive; the next launch sees only what has reached the
        // data folder.
        StoredSettings.Save();
        AccountDataManager.Close();
        Host.Dispose();
        // The host is a new object from here on, so a test must not hold on to the old one or its
        // game objects.
        Host = NewHost();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Seconds(float s) => Host.AdvanceSeconds(s);

    public float Time => BingoHall.Engine.Core.Time.Seconds;

    private static void ResetStatics()
    {
        AccountDataManager.ResetForTests();
        PlayerDataBase<PlayerData>.ResetForTests();
        PlayerDataBase<PlayerGD>.ResetForTests();
        PlayerDataBase<PlayerGOD>.ResetForTests();
        PDM.ResetForTests();
        AdsSuperManager.ResetForTests();
        SimulatedAdSettings.Reset();
        SimulatedAdNetwork.ResetForTests();
        OfferWallSdk.ResetForTests();
        AppInstallManager.ResetForTests();
        StartMainSeams.ResetForTests();
        TableDataMannager.ResetInstance();
        AmzonAdManager.ResetInstance();
        // Binding fails unless a test supplies its own binder, so a forgotten setup shows up as an
        // unbound bridge.
        SDKManager.PluginBinder = static name => throw new InvalidOperationException("no class " + name);
    }

    public void Dispose()
    {
        // Detached first, so that messages from shutting down are not added to the list.
        EngineLog.MessageReceived -= Record;
        AccountDataManager.Close(false);
        Host.Dispose();
        ResetStatics();
        (AppConst.ServerIp, AppConst.ServerPort, AppConst.WebServerIp, AppConst.WebServerPort, AppConst.ResServerIp,
         AppConst.ResServerPort, AppConst.Channel, AppConst.DebugMode, AppConst.BundleMode, AppConst.UpdateMode) = _appConst;
        (AppConfigs.IsOpenLevel, AppConfigs.logLevel, AppConfigs.OpenHeartBet, AppConfigs.CollectCrashInfo) = _appConfigs;
        // Restored after ResetStatics, which does not cover this hook or the noted settings.
        NetHooks.DeviceId = _deviceId;
        Application.Platform = RuntimePlatform.Desktop;
        MessageManger.ClearQueue();
        LogManger.ClearQueue();
        // Removes the test's time source, which would otherwise keep the finished test object in
        // use.
        Clock.SetSource(null);
        // A file still in use or a refused delete only leaves the folder behind and must not fail
        // a test that has passed.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
