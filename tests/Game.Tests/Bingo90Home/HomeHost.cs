using System.Numerics;

namespace BingoHall.Game.Tests.Bingo90Home;

/// <summary>
/// A headless hall for the home flow: "Canvas/UIRoot", the shipped tables, the account store on a fresh folder and the
/// templates registered; each host starts as a new process would. <see cref="Restart"/> is the next launch on the same
/// folder. Shell dialogs go through recording seams.
/// </summary>
public sealed class HomeHost : IDisposable
{
    public static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

    readonly string root = Path.Combine(Path.GetTempPath(), "bingohall-home-tests", Guid.NewGuid().ToString("N"));

    public HeadlessHost Host { get; private set; }

    /// <summary>Shell requests seen: "shop", "quit", "levelup:{coins}:{level}", "welcome".</summary>
    public List<string> Shell { get; } = new();

    /// <summary>What the quit dialog answers.</summary>
    public bool QuitAnswer;

    /// <summary>Action that finishes the level-up stand-in (its close callback).</summary>
    public Action? LevelUpClose;

    public int NewInstalls;
    public bool DailyBonusDue;

    public HomeHost(int seed = 1)
    {
        Host = Start(seed);
    }

    HeadlessHost Start(int seed)
    {
        var host = new HeadlessHost(root);
        new GameBuilder().Clock(Now).Account().Tables().UIRoot().Templates();
        RandomHelper.SetSeed(seed);
        EngineRandom.InitState(seed ^ 0x2f6b1d);
        Bingo90ShellSeams.ShowChipsShop = _ => Shell.Add("shop");
        Bingo90ShellSeams.OpenQuit = cb => { Shell.Add("quit"); cb(QuitAnswer); };
        Bingo90ShellSeams.ShowPlayerLevelUpUI = (coins, level, closed) =>
        {
            Shell.Add($"levelup:{coins}:{level}");
            LevelUpClose = closed;
        };
        Bingo90ShellSeams.ShowWelcome = (_, cb) => { Shell.Add("welcome"); cb(true); };
        GreetingSeams.InstallRewardCount = () => NewInstalls;
        GreetingSeams.PayInstallRewards = () => { int n = NewInstalls; NewInstalls = 0; return n; };
        Bingo90ShellSeams.TodayHaveRewward = () => DailyBonusDue;
        return host;
    }

    /// <summary>The process ends 30 frames later without a final save, and the game starts again on the same folder.</summary>
    public void Restart(int seed = 2)
    {
        Host.Step(30);
        StoredSettings.Save();
        AccountDataManager.Close(isSaveData: false);
        Host.Dispose();
        Host = Start(seed);
    }

    /// <summary>The shell's own level-up screen in place of the recording stand-in.</summary>
    public void RealLevelUp() => Bingo90ShellSeams.ShowPlayerLevelUpUI = (coins, level, closed) =>
    {
        Shell.Add($"levelup:{coins}:{level}");
        PlayerLeveUpUICtrl.ShowPlayerLevelUpUI(coins, level, closed);
    };

    /// <summary>The next round's setting: the <paramref name="room"/> (the first unless told), <paramref name="tickets"/>
    /// tickets, and each of the three prizes planned with <paramref name="hitRate"/> (0: no planned win, so only forced
    /// marks finish a row).</summary>
    public static void NextRound(int tickets, float hitRate, int room = 1)
    {
        Bingo90Define.SetRewardRows(new[]
        {
            new Bingo90RewardsConfig { Id = 1, LineCount = 1, HitRate = hitRate, PayoutLevel = 1 },
            new Bingo90RewardsConfig { Id = 2, LineCount = 2, HitRate = hitRate, PayoutLevel = 1 },
            new Bingo90RewardsConfig { Id = 3, LineCount = 3, HitRate = hitRate, PayoutLevel = 1 },
        });
        PJSwapValue.Bingo90PlayLevelConfig = Room(room);
        PJSwapValue.Bingo90PlayLevel = room;
        PJSwapValue.Bingo90PlaneCount = tickets;
        Bingo90Define.CreateBingoReardRate();
    }

    /// <summary>Pays the round record as a decided round does: its coins held back from the top bar until the summary
    /// counts them in, and its experience step when it collected experience.</summary>
    public static void PayRoundRecord()
    {
        PDM.CreditShownLater(PJSwapValue.GetNRR(ItemType.Coin));
        if (PJSwapValue.GetNRR(ItemType.Xp) != 0) Bingo90Round.PayStep();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Seconds(float s) => Host.AdvanceSeconds(s);

    public static UIManager UI => UIManager.Instance;

    public static bool IsOpen(GameAsset asset) => UI.OpenUIList.Contains(asset);

    public static T? Ctrl<T>(GameAsset asset) where T : Component => UI.GetItem(asset)?.uiObj?.GetComponent<T>();

    public static long Coins => PlayerDataBase<PlayerGD>.r.CoinCount;

    /// <summary>The coins stored in the account file, read as a new process would.</summary>
    public static long StoredCoins()
    {
        var text = AccountDataManager.GetString(PlayerGD.Key, "");
        return JsonHelper.FromJson<PlayerGD>(text)!.CoinCount;
    }

    public static Bingo90GameLevelConfig Room(int level) =>
        TableDataMannager.Instance.GetTableOneRowData<Bingo90GameLevelConfig>(r => r.Level == level)!;

    /// <summary>Presses a button through the event system's hit test at its centre.</summary>
    public void Tap(Component c)
    {
        Host.Layout();
        Host.Tap(c.Transform.WorldRect.Center);
    }

    /// <summary>The play screen as a test template: it drives the round rules directly and opens the summary at the end.</summary>
    public static void RegisterPlayScreen(Action<Bingo90Round>? onRound = null)
    {
        Assets.RegisterTemplate(UITypeDefine.TemplatePath(UITypeDefine.Bingo90GameMain), parent =>
        {
            var go = new GameObject("Bingo90GameMain", parent);
            go.Transform.Stretch();
            Assets.Instantiate(TopBarCtrl_Base.TemplatePath, go);
            var play = go.AddComponent<TestPlayScreen>();
            play.OnRound = onRound;
            return go;
        });
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A play screen that runs <see cref="Bingo90Round"/> without views and opens the summary when the round hands over.</summary>
public sealed class TestPlayScreen : Component, IBingo90RoundView
{
    public Bingo90Round? Round;
    public Action<Bingo90Round>? OnRound;

    protected override void Awake()
    {
        Round = new Bingo90Round(CallNumberManager.Instance, this);
        Round.OnCreate();
    }

    protected override void Start()
    {
        Round!.OnFirstFrame();
        OnRound?.Invoke(Round);
    }

    protected override void OnDestroy() => Round?.Close();

    public void OpenSummary() => UIManager.Instance.OpenUI(UITypeDefine.Bingo90SummaryUI);
}
