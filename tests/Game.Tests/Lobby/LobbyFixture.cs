using System.Numerics;
using BingoHall.Game.Tests.Data;

namespace BingoHall.Game.Tests.Lobby;

/// <summary>
/// A headless hall for the greeting screens: the data fixture's account store and clock, "Canvas/UIRoot",
/// the registered templates and pictures, installs decided by <see cref="Installed"/>, the quit dialog and the
/// welcome dialog answered through recorded callbacks. Screens that other parts own and that are not built yet
/// (the rate prompt, the level maps, the Bingo 90 home screen) get small stand-in templates while they are missing.
/// <see cref="Restart"/> is the next launch on the same folder, optionally on another date.
/// </summary>
public sealed class LobbyFixture : IDisposable
{
    public DataFixture Data { get; }

    public HashSet<string> Installed { get; } = new(StringComparer.Ordinal);
    public List<Action<bool>> WelcomeCallbacks { get; } = new();
    public List<string> Steps { get; } = new();
    public List<(string path, bool loop, bool stop)> Sounds { get; } = new();

    public LobbyFixture()
    {
        Data = new DataFixture();
        Scene();
    }

    public HeadlessHost Host => Data.Host;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Seconds(float s) => Host.AdvanceSeconds(s);

    private void Scene()
    {
        ShellBridge.PlaySound = (p, l, s) => Sounds.Add((p, l, s));
        GreetingSeams.ShowWelcome = (_, done) => WelcomeCallbacks.Add(done);
        AppInstallManager.InstalledCheck = pkg => Installed.Contains(pkg);
        PDM.VipConfigSource = level => level is >= 0 and <= 4 ? new LotteryVipConfig { id = level + 1, Level = level, NeedPoint = level * 100 } : null;
        var game = new GameBuilder().Templates();
        StandIn(UITypeDefine.GameRateUI);
        StandIn(UITypeDefine.KenoLevelMapUI);
        StandIn(UITypeDefine.LotteryLevelMapUI);
        StandIn(UITypeDefine.Bingo90LevelMapUICtrl);
        game.UIRoot();
        _ = AppInstallManager.Instance;
    }

    /// <summary>The next launch on the same folder: stored settings and records kept, every in-memory piece new.</summary>
    public void Restart(DateTime? now = null)
    {
        PDM.Save();
        StoredSettings.Save();
        Host.Step(20);
        Data.Restart();
        if (now is { } n) Clock.Set(n);
        Scene();
    }

    /// <summary>A plain dialog ("Content/CloseButton") for a screen-table entry that has no template of its own yet.</summary>
    private static void StandIn(GameAsset asset)
    {
        var path = UITypeDefine.TemplatePath(asset);
        if (Assets.HasTemplate(path)) return;
        Assets.RegisterTemplate(path, parent =>
        {
            var root = new GameObject(asset.assetName, parent);
            root.Transform.Stretch();
            var content = new GameObject("Content", root);
            content.Transform.SizeDelta = new Vector2(400, 300);
            var close = new GameObject("CloseButton", content);
            close.Transform.SizeDelta = new Vector2(60, 60);
            close.AddComponent<Image>();
            close.AddComponent<Button>();
            return root;
        });
    }

    public GameTypeSelectUICtrl OpenLobby()
    {
        UIManager.Instance.OpenUI(UITypeDefine.GameTypeSelectUI);
        var lobby = GameTypeSelectUICtrl.I;
        Assert.NotNull(lobby);
        return lobby!;
    }

    /// <summary>Builds and runs a greeting queue under a plain owner, recording each step as it starts.</summary>
    public GreetingDialogQueue RunQueue(GreetingDialogQueue.Rules rules, GameObject? owner = null)
    {
        owner ??= new GameObject("Greeter", UIManager.UIRoot!.GameObject);
        var host = owner.GetComponent<Marker>() ?? owner.AddComponent<Marker>();
        var queue = new GreetingDialogQueue(host, rules);
        Watch(queue);
        queue.Start();
        return queue;
    }

    public void Watch(GreetingDialogQueue queue) => queue.StepStarted += Steps.Add;

    public bool IsOpen(GameAsset asset) => UIManager.Instance.OpenUIList.Any(a => a.Equals(asset));

    public GameObject? Screen(GameAsset asset) => UIManager.Instance.GetItem(asset)?.uiObj;

    /// <summary>Taps a child of an open screen.</summary>
    public void Tap(GameAsset asset, string child)
    {
        Host.Layout();
        var obj = Screen(asset);
        Assert.NotNull(obj);
        Assert.True(Host.Click(obj!.Find(child)!.Path), child);
    }

    /// <summary>Collects the daily bonus and lets the dialog close.</summary>
    public void CollectDailyBonus()
    {
        Step(12);
        Tap(UITypeDefine.DailyBounsUI, "Content/Collect");
        Seconds(DailyBounsUICtrl.CloseDelay + 0.6f);
    }

    public static GameObject Box => TipUIManagerCtrl.Instance!.GameObject.Find("ErrorTip")!;

    public void TapBox(string button = "Buttons/Yes")
    {
        Step(12);
        Host.Layout();
        Assert.True(Host.Click(Box.Find("Content/" + button)!.Path), button);
    }

    public void Dispose() => Data.Dispose();

    /// <summary>A component that owns a queue in tests.</summary>
    public sealed class Marker : Component { }
}
