using System.Numerics;
using BingoHall.Game.Tests.Bingo90;

namespace BingoHall.Game.Tests.Bingo90Play;

/// <summary>
/// The Bingo 90 play screen on a headless host: account store open, a room with the given prize rates, the screen
/// opened as the bet screen opens it, and every sound recorded. Stand-ins for the bet and summary screens count opens.
/// </summary>
public sealed class PlayScreen : IDisposable
{
    public const string BetStub = "Prefabs/Bingo90/Bingo90BetSelectUI";
    public const string SummaryStub = "Prefabs/Bingo90/Bingo90SummaryUI";

    readonly B90Host _h;
    public readonly List<string> Sounds = new();
    public int SummaryOpens;

    /// <summary>Warnings, errors and exceptions the engine logged while the screen ran (a failing scheduled step only logs).</summary>
    public readonly List<string> Problems = new();

    void Record(string text, string stack, LogType type)
    {
        if (type != LogType.Log) lock (Problems) Problems.Add(type + ": " + text);
    }

    public PlayScreen(int tickets, int seed = 1, float line = 1, float two = 1, float house = 1, bool autoDaub = true, int cardPrice = 100)
    {
        _h = new B90Host(seed);
        EngineLog.MessageReceived += Record;
        ShellBridge.PlaySound = (p, _, _) => Sounds.Add(p);
        Bingo90Define.SoundOutput = (p, _, _) => Sounds.Add(p);
        Bingo90Define.SetRewardRows(new[]
        {
            new Bingo90RewardsConfig { Id = 1, LineCount = 1, HitRate = line, PayoutLevel = 1 },
            new Bingo90RewardsConfig { Id = 2, LineCount = 2, HitRate = two, PayoutLevel = 1 },
            new Bingo90RewardsConfig { Id = 3, LineCount = 3, HitRate = house, PayoutLevel = 1 },
        });
        PJSwapValue.Bingo90PlayLevelConfig = new Bingo90GameLevelConfig
        {
            id = 1, Level = 1, LevelName = "Room 1", CardCountList = "[1,6,12]", MaxCardCount = 12, CardPrice = cardPrice,
            HasJackpot = false, JackpotStart = 50000, JackpotUpdate = 10,
        };
        PJSwapValue.Bingo90PlayLevel = 1;
        PJSwapValue.Bingo90PlaneCount = tickets;
        Bingo90Define.CreateBingoReardRate();
        PlayerGOD.w.IsAutoDaub = autoDaub;

        new GameBuilder().UIRoot();
    }

    static void Stub(string path, string name, Action? opened = null) => Assets.RegisterTemplate(path, parent =>
    {
        opened?.Invoke();
        var root = new GameObject(name, parent);
        root.Transform.Stretch();
        return root;
    });

    public HeadlessHost Host => _h.Host;
    public CallNumberManager Caller => _h.Caller;

    public Bingo90GameContentUICtrl Ctrl = null!;
    public Bingo90ToolsUICtrl Tools = null!;
    public GameObject Screen = null!;

    /// <summary>Opens the play screen and runs its first frame; the calls start 2.2 s later.</summary>
    public PlayScreen Open()
    {
        _ = ResourceManager.Instance; // registers the game's templates; the stand-ins then take the two screens' paths
        Stub(BetStub, "Bingo90BetSelectUI");
        Stub(SummaryStub, "Bingo90SummaryUI", () => SummaryOpens++);
        Screen = UIManager.Instance.OpenUISync(UITypeDefine.Bingo90GameMain)!;
        Assert.NotNull(Screen);
        Ctrl = Bingo90GameContentUICtrl.I!;
        Tools = Bingo90ToolsUICtrl.I!;
        Host.Step();
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Boxes worth <paramref name="coins"/> drawn: credited at once, then handed to the box notice.</summary>
    public void Box(int coins)
    {
        PDM.CreditShownLater(coins);
        Tools.ShowOpenBoxTip(coins);
    }

    /// <summary>The coin figure of the play screen's top bar.</summary>
    public string BarCoins => TopBarCtrl.I!.GameObject.Find("Coin/CoinCount")!.GetComponent<Label>()!.Text;

    public void Seconds(float s) => Host.AdvanceSeconds(s);

    /// <summary>Runs frames until the condition holds (or the limit); false when it never did.</summary>
    public bool Until(Func<bool> condition, int maxFrames = 4000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Step();
        }
        return condition();
    }

    public BingoPlaneCtrl? ViewOf(BingoPanel panel) => BingoSomeExtention.GetPanelCtrl(panel.PanelObj);

    /// <summary>The world point of a ticket cell's view, laid out as drawn.</summary>
    public Vector2 CellPoint(BingoNode node)
    {
        Host.Layout();
        Assert.NotNull(node.NodeObj);
        return node.NodeObj!.Transform.Position;
    }

    public int CountSounds(string path) => Sounds.Count(s => s == path);

    /// <summary>The numbers called so far, in order, as the bus delivered them.</summary>
    public List<int> Called => _h.CalledByMessage();

    public B90MessageProbe Probe => _h.Probe;

    public void Dispose()
    {
        _h.Dispose();
        Assert.Empty(Problems); // every test on the screen also checks that nothing failed quietly
    }
}
