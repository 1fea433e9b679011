using System.Numerics;
using BingoHall.Game.Tests.Data;

namespace BingoHall.Game.Tests.LotteryScreens;

/// <summary>
/// The scratch cards on a headless host: the data fixture's account store, the authored tables, "Canvas/UIRoot", the
/// real templates and an in-memory win plan whose next cards can be set with <see cref="PlanCards"/>.
/// </summary>
public sealed class LotteryScreen : IDisposable
{
    public DataFixture Data { get; }

    public LotteryScreen(long diamonds = 5000)
    {
        Data = new DataFixture();
        PDM.VipConfigSource = level => level is >= 0 and <= 4 ? new LotteryVipConfig { id = level + 1, Level = level, NeedPoint = level * 100 } : null;
        new GameBuilder().Templates().Tables().UIRoot();
        LotterySprites.Register();
        Assert.NotNull(Row(1));
        LotteryDefine.Plan = new LotteryWinPlan();
        PlayerDataBase<PlayerGD>.w.DiamonCount = diamonds;
    }

    public HeadlessHost Host => Data.Host;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Seconds(float s) => Host.AdvanceSeconds(s);

    public static long Diamonds => PlayerDataBase<PlayerGD>.r.DiamonCount;

    public static LotteryGameLevelConfig Row(int level) =>
        TableDataMannager.Instance.GetTableOneRowData<LotteryGameLevelConfig>(r => r.Level == level)!;

    /// <summary>The next cards of the level, in order, all of win type 1: they pay these win times.</summary>
    public static void PlanCards(int level, params int[] times)
    {
        var plan = LotteryDefine.Plan;
        plan.winTypesDataCache[level] = Enumerable.Repeat((byte)1, times.Length).ToList();
        plan.winTimesDataCache[level] = [null, times.Reverse().ToList(), null];
    }

    public bool IsOpen(GameAsset asset) => UIManager.Instance.OpenUIList.Any(a => a.Equals(asset));

    public GameObject? Screen(GameAsset asset) => UIManager.Instance.GetItem(asset)?.uiObj;

    public LotteryGameMainUICtrl Main => LotteryGameMainUICtrl.I!;

    public LotteryLevelSelectUICtrl OpenMap()
    {
        UIManager.Instance.OpenUI(UITypeDefine.LotteryLevelMapUI);
        Step(2);
        var list = Screen(UITypeDefine.LotteryLevelMapUI)!.GetComponentInChildren<LotteryLevelSelectUICtrl>()!;
        Assert.NotNull(list);
        return list;
    }

    /// <summary>Taps the level's button on the map.</summary>
    public void TapLevel(int level)
    {
        var list = Screen(UITypeDefine.LotteryLevelMapUI)!.GetComponentInChildren<LotteryLevelSelectUICtrl>()!;
        var page = list.pages[(level - 1) / LotteryLevelSelectUICtrl.PageSize];
        // Bring the page into view, as a swipe would.
        list._levelItemContaner!.AnchoredPosition = new Vector2(-(level - 1) / LotteryLevelSelectUICtrl.PageSize * list._levelScrollRect!.Viewport!.Size.X, 0);
        var item = page.GetChild((level - 1) % LotteryLevelSelectUICtrl.PageSize);
        Host.Layout();
        Host.Tap(item.Position);
    }

    /// <summary>Opens the play screen of a level as the map does and waits until its first card is dealt.</summary>
    public LotteryGameMainUICtrl OpenLevel(int level)
    {
        PJSwapValue.LotteryLevelConfig = Row(level);
        PJSwapValue.LotteryPlayLevel = level;
        UIManager.Instance.OpenUI(UITypeDefine.LotteryGameMainUI);
        Seconds(0.5f);
        return Main;
    }

    public RectTransform Child(string path) => Main.Transform.Find(path)!;

    public void Tap(string path)
    {
        Host.Layout();
        Host.Tap(Child(path).Position);
    }

    public void Hold(string path, float seconds)
    {
        Host.Layout();
        var p = Child(path).Position;
        Host.PointerDown(p);
        Seconds(seconds);
        Host.PointerUp(p);
    }

    /// <summary>Drags the pointer across the middle of a cover, left to right.</summary>
    public void DragAcross(BurshMaskImage mask, float from = 0.1f, float to = 0.9f)
    {
        Host.Layout();
        var r = mask.Transform.WorldRect;
        Host.Drag(new Vector2(r.X + r.Width * from, r.Center.Y), new Vector2(r.X + r.Width * to, r.Center.Y + 20), 24);
    }

    public void Dispose()
    {
        Data.Dispose();
    }
}
