using BingoHall.Game.Tests.Data;

namespace BingoHall.Game.Tests.Shell;

/// <summary>
/// A headless scene for the shell: the data fixture's fresh account store and clock, "Canvas/UIRoot",
/// the shell's templates and pictures, and recording fakes for sound, web and the native bridge.
/// </summary>
public sealed class ShellFixture : IDisposable
{
    public DataFixture Data { get; }
    public GameObject UIRoot { get; }

    public List<(string path, bool loop, bool stop)> Sounds { get; } = new();
    public List<string> Requests { get; } = new();
    public List<(string url, Action<bool, byte[]?> done)> PendingRequests { get; } = new();

    public ShellFixture()
    {
        Data = new DataFixture();
        UIRoot = new GameBuilder().Templates().UIRoot().Root;
        ShellBridge.PlaySound = (p, l, s) => Sounds.Add((p, l, s));
        ShellBridge.RequestWebServer = (url, done) => { Requests.Add(url); PendingRequests.Add((url, done)); };
        PDM.VipConfigSource = level => VipRows.FirstOrDefault(r => r.Level == level);
    }

    /// <summary>VIP rows the fixture's VIP lookups use (levels 0 to 4, 100 points apart, 10% more per level).</summary>
    public List<LotteryVipConfig> VipRows { get; } = Enumerable.Range(0, 5).Select(l => new LotteryVipConfig
    {
        id = l + 1, Level = l, Name = "VIP " + l, NeedPoint = l * 100, BuyChipsMore = l * 0.1f, DailyBounsMore = l * 0.25f,
    }).ToList();

    public HeadlessHost Host => Data.Host;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Seconds(float s) => Host.AdvanceSeconds(s);

    /// <summary>Runs frames (letting real time pass for file and web reads) until the condition holds or 10 s went by.</summary>
    public bool Until(Func<bool> condition)
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Step();
            Thread.Sleep(10);
        }
        return condition();
    }

    public TopBarCtrl NewTopBar(string screenName = "Screen")
    {
        var screen = new GameObject(screenName, UIRoot);
        screen.Transform.Stretch();
        var bar = Assets.Instantiate(TopBarCtrl_Base.TemplatePath, screen)!;
        Step();
        return bar.GetComponent<TopBarCtrl>()!;
    }

    public static byte[] Jpg(Color c, int size = 8)
    {
        var t = new Texture2D(size, size);
        t.Fill(c);
        return ImageCodec.EncodeJpg(t);
    }

    public void Dispose() => Data.Dispose();
}
