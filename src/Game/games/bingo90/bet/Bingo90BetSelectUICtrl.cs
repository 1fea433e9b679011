using BingoHall.Engine.Platform;
using System.Globalization;
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.Data;
using BingoHall.Game.Shell;
using BingoHall.Game.ClientServerLib;
using BingoHall.Engine.Core;
using BingoHall.Engine.Resources;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>Binding of the Bingo 90 bet screen.</summary>
public class Bingo90BetSelectUICtrl_Base : UIBindingBase
{
    public const string TemplatePath = "Prefabs/Bingo90/Bingo90BetSelectUI";

    protected RectTransform? content;
    protected Image? topBackground;
    protected RectTransform? cardSelect;
    protected Label? cardForNextCount;
    protected Toggle? autoMatic;
    protected RectTransform? rewardLines;
    protected Label? timesCount;
    protected RectTransform? timeClock;
    protected Image? title;

    public override void FindObjs()
    {
        content = FindTransform("Content");
        topBackground = FindComponent<Image>("Content/Background/TopBackground");
        cardSelect = FindTransform("Content/CardSelect");
        cardForNextCount = FindComponent<Label>("Content/CardForNext/CardForNextCount");
        autoMatic = FindComponent<Toggle>("Content/CardForNext/AutoMatic");
        rewardLines = FindTransform("Content/RewardLine/RewardLines");
        timesCount = FindComponent<Label>("Content/Times/TimesCount");
        timeClock = FindTransform("Content/Times/TimeClock");
        title = FindComponent<Image>("Content/Title");
    }

    public override void InitUIEvent() => BindValue(autoMatic, OnAutoMaticValueChanged);

    public virtual void OnAutoMaticValueChanged(bool isOn) { }

    /// <summary>Binding of one ticket button.</summary>
    [ItemTemplate("Content/CardSelect/Card1")]
    public class CardItem_IC : UIItemBindingBase
    {
        public Label? number;
        public Label? rewaradCount;

        public CardItem_IC(RectTransform self) : base(self)
        {
            number = self.Find("Number")?.GameObject.GetComponent<Label>();
            rewaradCount = FindComponent<Label>("RewaradCount");
        }
    }
}

/// <summary>
/// The Bingo 90 bet screen: ticket buttons that each add a fixed number of tickets, the prizes for the chosen count, a
/// countdown armed by the first ticket, the charge at the start of the round, and the automatic purchase that repeats
/// the previous round's ticket count.
/// </summary>
public class Bingo90BetSelectUICtrl : Bingo90BetSelectUICtrl_Base
{
    public const string StartKey = "start";

    private static readonly HostLocal<int> s_setBackBtnShowAdsTag = new(() => 1);
    /// <summary>1 once a round was started since the room was chosen (the home screen then may show an interstitial).</summary>
    public static int SetBackBtnShowAdsTag { get => s_setBackBtnShowAdsTag.Value; set => s_setBackBtnShowAdsTag.Value = value; }

    public UIClockCtrl? clock;
    public int selectCardCount;
    public int nowTime = 5;
    public Bingo90GameLevelConfig? config;
    public List<int> cardCountList = new();

    private SchudleManger.LoopCondition? _countdown;
    private bool _started;

    private static readonly HostLocal<Bingo90BetSelectUICtrl?> s_i = new();
    /// <summary>The open bet screen, if any.</summary>
    public static Bingo90BetSelectUICtrl? I { get => s_i.Value; private set => s_i.Value = value; }

    protected override void Awake()
    {
        base.Awake();
        I = this;
        clock = timeClock?.GameObject.GetComponent<UIClockCtrl>();
        Bingo90Define.CreateBingoReardRate();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(I, this)) I = null;
    }

    protected override void Start()
    {
        PJSwapValue.Bingo90IsInGame = true;
        var bar = GameObject.GetComponentInChildren<TopBarCtrl>(true) ?? TopBarCtrl.I;
        bar?.InitShowType(TopBarType.BackType);
        if (TopBarCtrl.I is { } top) top.onClickBack = OnClickBack;

        config = PJSwapValue.Bingo90PlayLevelConfig;
        cardCountList = DecodeCounts(config?.CardCountList);
        autoMatic?.SetIsOnWithoutNotify(PlayerDataBase<PlayerGOD>.r.IsAutoPurchase);
        if (config is not null)
        {
            if (topBackground is not null) topBackground.Sprite = BCF.LoadBingo90LevelBackground(config.Level);
            if (title is not null)
            {
                title.Sprite = BCF.LoadBingo90Title(config.Level);
                if (title.Sprite is { } ts) title.Transform.SetSize(new Vector2(ts.Width, ts.Height));
                if (title.GameObject.Find("Name")?.GetComponent<Label>() is { } name) name.Text = config.LevelName;
            }
        }
        if (cardSelect is not null)
        {
            for (int i = 0; i < cardSelect.ChildCount; i++)
            {
                var child = cardSelect.GetChild(i);
                if (i >= cardCountList.Count)
                {
                    // A button with no entry in the room's list has nothing to add.
                    child.GameObject.SetActive(false);
                    continue;
                }
                int n = cardCountList[i];
                var ic = child.GetItemCtrl<CardItem_IC>(this, t => new CardItem_IC(t))!;
                if (ic.rewaradCount is not null) ic.rewaradCount.Text = ((long)n * (config?.CardPrice ?? 0)).ToMoneyStr();
                if (ic.number is not null) ic.number.Text = string.Format(CultureInfo.InvariantCulture, "+{0}", n);
                child.GameObject.GetComponent<Button>()?.OnClick.AddListener(() => OnSelectCard(n));
            }
        }
        UpdateUI();
        ShowCountdown();
        _countdown = CountdownTick;
        SchudleManger.Instance.LoopSchudle(_countdown, 1f);

        if (PlayerDataBase<PlayerGOD>.r.IsAutoPurchase)
            PCF.AddTask(() => SchudleManger.Instance.Schudle(DoAutoSelectCard, 1f, this));
        PCF.ExeTask();
    }

    private static List<int> DecodeCounts(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return new();
        try
        {
            return JsonHelper.FromJson<List<int>>(json) ?? new();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or ArgumentException)
        {
            Util.LogError("Bingo90BetSelectUICtrl: unreadable ticket-count list '" + json + "': " + e.Message);
            return new();
        }
    }

    /// <summary>Buttons that would pass the room's maximum are disabled; the chosen count and its prizes are shown.</summary>
    public void UpdateUI()
    {
        if (config is null) return;
        if (cardSelect is not null)
        {
            for (int i = 0; i < cardSelect.ChildCount && i < cardCountList.Count; i++)
            {
                if (cardSelect.GetChild(i).GameObject.GetComponent<Button>() is { } b)
                    b.Interactable = config.MaxCardCount >= selectCardCount + cardCountList[i];
            }
        }
        if (cardForNextCount is not null) cardForNextCount.Text = selectCardCount.ToString(CultureInfo.InvariantCulture);
        var prizes = Bingo90Define.GetWinRewards(selectCardCount, config.MaxCardCount, config.CardPrice);
        // Without a ticket the prizes are those of the room's most tickets: the caption says for how many they are.
        if (rewardLines?.Parent?.Find("Caption")?.GameObject.GetComponent<Label>() is { } caption)
            caption.Text = PrizeCaption(selectCardCount > 0 ? selectCardCount : config.MaxCardCount);
        if (rewardLines is not null)
        {
            for (int i = 0; i < rewardLines.ChildCount && i < prizes.Length; i++)
                if (rewardLines.GetChild(i).Find("Count")?.GameObject.GetComponent<Label>() is { } t) t.Text = prizes[i].ToMoneyStr();
        }
    }

    /// <summary>The prize panel's caption for prizes of <paramref name="tickets"/> tickets.</summary>
    public static string PrizeCaption(int tickets) =>
        "PRIZES FOR " + tickets.ToString(CultureInfo.InvariantCulture) + (tickets == 1 ? " TICKET" : " TICKETS");

    /// <summary>Adds <paramref name="n"/> tickets when the coins cover the new total; otherwise opens the chips shop.</summary>
    public void OnSelectCard(int n)
    {
        if (config is null || _started) return;
        long cost = (long)(selectCardCount + n) * config.CardPrice;
        if (PlayerDataBase<PlayerGD>.r.CoinCount < cost)
        {
            Bingo90ShellSeams.ShowChipsShop(null);
            return;
        }
        if (selectCardCount + n > config.MaxCardCount) return;
        selectCardCount += n;
        UpdateUI();
        Bingo90Define.PlaySound(SoundType.buy_cards);
    }

    public override void OnAutoMaticValueChanged(bool isOn) => PlayerDataBase<PlayerGOD>.w.IsAutoPurchase = isOn;

    /// <summary>Repeats the previous round's ticket count, or switches automatic purchase off when the coins do not cover it.</summary>
    public void DoAutoSelectCard()
    {
        if (IsDestroyed || config is null || _started) return;
        // The previous round's count, kept within the room's maximum (a restart remembers 6 whatever the room).
        int count = Math.Min(PJSwapValue.Bingo90PlaneCount, config.MaxCardCount);
        long cost = (long)count * config.CardPrice;
        if (count <= 0 || PlayerDataBase<PlayerGD>.r.CoinCount < cost)
        {
            if (autoMatic is not null) autoMatic.IsOn = false;
            else PlayerDataBase<PlayerGOD>.w.IsAutoPurchase = false;
            return;
        }
        selectCardCount = count;
        UpdateUI();
    }

    /// <summary>Once a second: waits for a ticket, arms on the next tick, then shows 4 down to 0 and starts on 0.</summary>
    public bool CountdownTick(float passTime, int callTimes)
    {
        if (IsDestroyed) return false;
        if (selectCardCount <= 0) return true;
        // A left round's summary (and the double-up and level-up after it) over this screen: the next round waits for
        // them, or it would open over the summary and be closed by its return to this screen.
        if (AfterRoundShows) return true;
        if (!Transform.GetData<bool>(this, StartKey))
        {
            Transform.AddData(this, StartKey, true);
            return true;
        }
        nowTime--;
        ShowCountdown();
        Bingo90Define.PlaySound(SoundType.timer);
        if (nowTime == 1) Bingo90Define.PlaySound(SoundType.Bingo90_go);
        if (nowTime == 0)
        {
            if (config is not null && PlayerDataBase<PlayerGD>.r.CoinCount < (long)config.CardPrice * selectCardCount)
            {
                // The coins fell below the tickets' price during the countdown: no round on credit; choose again.
                ResetChoice();
                Bingo90ShellSeams.ShowChipsShop(null);
                return true;
            }
            DoGameStart();
            return false;
        }
        return true;
    }

    /// <summary>Whether a round's summary, double-up or level-up screen is open.</summary>
    public static bool AfterRoundShows =>
        Bingo90SummaryUICtrl.I is { IsDestroyed: false } || Bingo90DoubleUICtrl.I is { IsDestroyed: false } || PlayerLeveUpUICtrl.I is not null;

    private void ResetChoice()
    {
        selectCardCount = 0;
        nowTime = 5;
        Transform.AddData(this, StartKey, false);
        ShowCountdown();
        UpdateUI();
    }

    /// <summary>Seconds per turn of the clock's hand: the face is a dial of one countdown.</summary>
    public const int ClockTurnSeconds = 5;

    /// <summary>The seconds left as text, and the clock's hand a fifth of a turn further (clockwise) per second gone.</summary>
    private void ShowCountdown()
    {
        if (timesCount is not null) timesCount.Text = nowTime.ToString(CultureInfo.InvariantCulture) + " S";
        // The hand is the clock's second needle: 60 of its seconds make one turn, drawn counter-clockwise, so the time
        // left spread over a minute turns it clockwise as the countdown runs.
        clock?.ShowTime(nowTime * 60 / ClockTurnSeconds);
    }

    /// <summary>Charges the tickets and opens the play screen; the bet screen closes after the slide.</summary>
    public void DoGameStart()
    {
        if (config is null || _started) return;
        _started = true;
        SetBackBtnShowAdsTag = 1;
        PJSwapValue.Bingo90PlaneCount = selectCardCount;
        PDM.ChangeCoin(-(long)config.CardPrice * selectCardCount);
        UIManager.Instance.OpenUI(UITypeDefine.Bingo90GameMain, null, obj => BCF.OpenUIAni(obj.Transform, 0.5f));
        UIManager.Instance.DelayColse(UITypeDefine.Bingo90BetSelectUI, 0.5f);
    }

    /// <summary>The top bar's home button: back to the home screen; nothing was paid, automatic purchase goes off.</summary>
    public void OnClickBack()
    {
        if (_started) return;
        UIManager.Instance.Close(UITypeDefine.Bingo90BetSelectUI);
        Bingo90LevelMapUICtrl.OpenBingo90LevelMapUICtrl(SetBackBtnShowAdsTag == 1);
        PlayerDataBase<PlayerGOD>.w.IsAutoPurchase = false;
    }

    // ---- template ----

    private static readonly string[] s_lineNames = { "1 Line", "2 Lines", "Full House" };

    [UITemplate(TemplatePath)]
    private static GameObject Build(GameObject parent)
    {
        Bingo90HomeArt.Register();
        var root = UIKit.ScreenRoot(parent, "Bingo90BetSelectUI", dim: false);
        UIKit.NightFill(root);
        var content = UIKit.Node(root, "Content");
        content.Transform.Stretch();

        var background = UIKit.Node(content, "Background");
        background.Transform.Stretch();
        var top = UIKit.Img(background, "TopBackground", new Vector2(1286, 150));
        top.Transform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(1286, 150));
        top.Type = ImageType.Sliced;
        top.RaycastTarget = false;
        var title = UIKit.Img(content, "Title", new Vector2(240, 60));
        title.Transform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -140), new Vector2(240, 60));
        title.Transform.LocalScale = new Vector2(1.4f);
        title.RaycastTarget = false;
        var name = UIKit.Text(title.GameObject, "Name", "Room", 20, new Vector2(190, 40), new Vector2(0, 4), Color.White, true);
        name.BestFit = true;
        name.MinFontSize = 14;
        name.ShadowColor = new Color(0, 0, 0, 0.5f);
        var hint = UIKit.Text(content, "Hint", "Pick your tickets - the round starts when the clock runs out", 20, new Vector2(900, 28), color: Color.White.WithAlpha(0.85f));
        hint.Transform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -206), new Vector2(900, 28));

        // Prizes for the chosen count (left panel).
        var rewardLine = UIKit.Panel(content, "RewardLine", new Vector2(380, 360), new Vector2(-440, -110));
        var caption = UIKit.Text(rewardLine, "Caption", "PRIZES", 24, new Vector2(340, 32), new Vector2(0, 146), Palette.Gold, true);
        caption.BestFit = true;
        caption.MinFontSize = 16;
        var lines = UIKit.Node(rewardLine, "RewardLines", new Vector2(340, 240), new Vector2(0, -16));
        for (int i = 0; i < 3; i++)
        {
            var line = UIKit.Node(lines, "Line" + (i + 1), new Vector2(340, 66), new Vector2(0, 82 - i * 82));
            var lbg = line.AddComponent<Image>();
            lbg.Color = new Color(0, 0, 0, 0.25f);
            lbg.CornerRadius = 12;
            lbg.RaycastTarget = false;
            var ln = UIKit.Text(line, "Name", s_lineNames[i], 20, new Vector2(140, 30), new Vector2(-90, 0), Color.White, true);
            ln.Alignment = TextAnchor.MiddleLeft;
            UIKit.Img(line, "Icon", new Vector2(30, 30), new Vector2(20, 0), sprite: ShellSprites.Icon("Coin")).RaycastTarget = false;
            var count = UIKit.Text(line, "Count", "0", 30, new Vector2(120, 40), new Vector2(100, 0), Palette.Gold, true);
            count.Alignment = TextAnchor.MiddleRight;
            count.BestFit = true;
            count.MinFontSize = 16;
        }

        // Ticket buttons (middle).
        var select = UIKit.Panel(content, "CardSelectPanel", new Vector2(440, 360), new Vector2(0, -110));
        UIKit.Text(select, "Caption", "BUY TICKETS", 24, new Vector2(300, 32), new Vector2(0, 146), Palette.Gold, true);
        var cards = UIKit.Node(content, "CardSelect", new Vector2(420, 220), new Vector2(0, -126));
        for (int i = 0; i < 3; i++)
        {
            var b = UIKit.Button(cards, "Card" + (i + 1), null, new Vector2(128, 200), new Vector2(-140 + i * 140, 0), Palette.Gold);
            UIKit.Img(b.GameObject, "Ticket", new Vector2(84, 60), new Vector2(0, 46), Palette.Cream).CornerRadius = 8;
            var num = UIKit.Text(b.GameObject, "Number", "+1", 30, new Vector2(110, 40), new Vector2(0, 46), Palette.TextDark, true);
            num.BestFit = true;
            num.MinFontSize = 16;
            UIKit.Img(b.GameObject, "CoinIcon", new Vector2(26, 26), new Vector2(-40, -50), sprite: ShellSprites.Icon("Coin")).RaycastTarget = false;
            var price = UIKit.Text(b.GameObject, "RewaradCount", "0", 20, new Vector2(80, 30), new Vector2(12, -50), Palette.TextDark, true);
            price.BestFit = true;
            price.MinFontSize = 14;
        }

        // Chosen count and automatic purchase, and the countdown (right panel).
        var right = UIKit.Panel(content, "RightPanel", new Vector2(380, 360), new Vector2(440, -110));
        var next = UIKit.Node(content, "CardForNext", new Vector2(360, 120), new Vector2(440, -10));
        UIKit.Text(next, "Caption", "TICKETS", 24, new Vector2(200, 32), new Vector2(-70, 30), Palette.Gold, true);
        var countBox = UIKit.Img(next, "CountBox", new Vector2(110, 64), new Vector2(110, 30), new Color(0, 0, 0, 0.35f));
        countBox.CornerRadius = 12;
        countBox.RaycastTarget = false;
        UIKit.Text(next, "CardForNextCount", "0", 44, new Vector2(110, 60), new Vector2(110, 30), Color.White, true);
        var toggleGo = UIKit.Node(next, "AutoMatic", new Vector2(300, 44), new Vector2(0, -36));
        var box = UIKit.Img(toggleGo, "Box", new Vector2(40, 40), new Vector2(-120, 0), Color.White);
        box.CornerRadius = 8;
        box.RimColor = Palette.GoldEdge;
        box.RimWidth = 2;
        var check = UIKit.Img(box.GameObject, "Checkmark", new Vector2(32, 32), null, Palette.Positive, ProceduralSprites.Check(48));
        check.RaycastTarget = false;
        var tl = UIKit.Text(toggleGo, "Label", "Auto buy next round", 20, new Vector2(240, 30), new Vector2(30, 0), Color.White);
        tl.Alignment = TextAnchor.MiddleLeft;
        var hitImg = toggleGo.AddComponent<Image>();
        hitImg.Color = Color.Clear;
        var toggle = toggleGo.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(false);

        var times = UIKit.Node(content, "Times", new Vector2(360, 120), new Vector2(440, -200));
        var tbg = times.AddComponent<Image>();
        tbg.Color = new Color(0, 0, 0, 0.3f);
        tbg.CornerRadius = 14;
        tbg.RaycastTarget = false;
        var clockGo = UIKit.Img(times, "TimeClock", new Vector2(80, 80), new Vector2(-110, 0), Color.White, ProceduralSprites.Circle(96));
        clockGo.RimColor = Palette.GoldEdge;
        clockGo.RimWidth = 3;
        var needle = UIKit.Img(clockGo.GameObject, "SecondNeedle", new Vector2(6, 34), null, Palette.Negative);
        needle.Transform.Pivot = new Vector2(0.5f, 0);
        needle.CornerRadius = 3;
        var clock = clockGo.GameObject.AddComponent<UIClockCtrl>();
        clock.SecondNeedle = needle.Transform;
        var tc = UIKit.Text(times, "TimesCount", "5 S", 44, new Vector2(180, 60), new Vector2(50, 0), Palette.Gold, true);
        tc.ShadowColor = new Color(0, 0, 0, 0.5f);

        Assets.Instantiate(TopBarCtrl_Base.TemplatePath, root);
        root.AddComponent<Bingo90BetSelectUICtrl>();
        _ = right;
        return root;
    }
}
