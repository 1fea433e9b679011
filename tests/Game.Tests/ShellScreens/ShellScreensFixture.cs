using BingoHall.Game.Tests.Services;

namespace BingoHall.Game.Tests.ShellScreens;

/// <summary>
/// The services fixture (headless host, "Canvas/UIRoot", a fixed date, a fresh context) with the account store
/// of user "gust" open, the screen templates registered and a settable VIP table.
/// </summary>
public sealed class ShellScreensFixture : IDisposable
{
    public static readonly DateTime Today = ServicesFixture.Now.Date;

    private readonly ServicesFixture _f = new();

    public Dictionary<int, LotteryVipConfig> VipRows { get; } = new();

    public List<string> Sounds { get; } = new();

    public ShellScreensFixture()
    {
        new GameBuilder().Templates().Account();
        PDM.VipConfigSource = level => VipRows.TryGetValue(level, out var row) ? row : null;
        Bingo90Define.SoundOutput = (path, _, _) => Sounds.Add(path);
        ShellBridge.PlaySound = (path, _, _) => Sounds.Add(path);
    }

    public HeadlessHost Host => _f.Host;

    public ServicesFixture Services => _f;

    public void Step(int frames = 1) => _f.Step(frames);

    public void Seconds(float s) => _f.Seconds(s);

    public static void SetNow(DateTime now) => Clock.Set(DateTime.SpecifyKind(now, DateTimeKind.Local));

    public void Vip(int level, string name = "", int need = 0, float buy = 0, float daily = 0) =>
        VipRows[level] = new LotteryVipConfig { Level = level, Name = name == "" ? "VIP " + level : name, NeedPoint = need, BuyChipsMore = buy, DailyBounsMore = daily };

    /// <summary>Opens a screen through the screen manager and runs until its opening clip has played.</summary>
    public GameObject Open(GameAsset asset)
    {
        GameObject? obj = null;
        UIManager.Instance.OpenUI(asset, callback: o => obj = o);
        Assert.NotNull(obj);
        Step();
        Seconds(DialogAnimation.Duration);
        return obj!;
    }

    public T Open<T>(GameAsset asset) where T : Component => Open(asset).GetComponent<T>()!;

    public bool Click(string path) => Host.Click(path);

    public static long Coins => PlayerDataBase<PlayerGD>.r.CoinCount;

    public static string Text(GameObject root, string path) => root.Find(path)!.GetComponent<Label>()!.Text;

    public static bool Active(GameObject root, string path) => root.Find(path)!.ActiveInHierarchy;

    public void Dispose() => _f.Dispose();
}
