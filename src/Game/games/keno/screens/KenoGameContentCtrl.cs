using BingoHall.Engine.Platform;
using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.Shell;
using BingoHall.Game.Data;
using BingoHall.Game.ClientServerLib;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Keno;

/// <summary>Binding of the keno play area.</summary>
public class KenoGameContentCtrl_Base : UIBindingBase
{
    public RectTransform? cardsContent;
    public RectTransform? contentPrefabsRoot;
    public RectTransform? ballList;

    public override void FindObjs()
    {
        cardsContent = FindTransform("CardsContent");
        contentPrefabsRoot = FindTransform("ContentPrefabs");
        ballList = FindTransform("BallList");
    }

    /// <summary>The play area's store of templates: cell templates, card colours and the three card views.</summary>
    [ItemTemplate("ContentPrefabs")]
    public class ContentPrefabs_IC : UIItemBindingBase
    {
        public RectTransform? bigNode;
        public RectTransform? smallNode;
        public RectTransform? selectType;
        public RectTransform? nodeBackground;
        public RectTransform? oneCard;
        public RectTransform? kenoFourCards;
        public RectTransform? kenoMultipCards;

        public ContentPrefabs_IC(RectTransform self) : base(self)
        {
            bigNode = FindTransform("BigNode");
            smallNode = FindTransform("SmallNode");
            selectType = FindTransform("SelectType");
            nodeBackground = FindTransform("NodeBackground");
            oneCard = FindTransform("OneCard");
            kenoFourCards = FindTransform("KenoFourCards");
            kenoMultipCards = FindTransform("KenoMultipCards");
        }
    }

    /// <summary>The parts of a number cell.</summary>
    [ItemTemplate("ContentPrefabs/BigNode")]
    public class KenoNode_IC : UIItemBindingBase
    {
        public Image? background;
        public Image? tip;
        public Label? number;
        public Image? selectd;

        public KenoNode_IC(RectTransform self) : base(self)
        {
            background = FindComponent<Image>("Background");
            tip = FindComponent<Image>("Tip");
            number = FindComponent<Label>("Number");
            selectd = FindComponent<Image>("Selectd");
        }
    }
}

/// <summary>The keno play area: builds the card view for the level, owns the round model (<see cref="KenoRound"/>) and ties
/// it to the tool bar, the ball list and the shell screens. The round runs on this screen's frame clock.</summary>
public class KenoGameContentCtrl : KenoGameContentCtrl_Base
{
    private static readonly HostLocal<KenoGameContentCtrl?> s_i = new();
    public static KenoGameContentCtrl? I { get => s_i.Value; set => s_i.Value = value; }

    public KenoRound? Round { get; private set; }
    public KenoGameLevelConfig? levelConfig;
    public ContentPrefabs_IC? contentPrefabs;
    public KenoBallListUICtrl? ballListCtrl;
    public bool haveBounsGame;
    bool registered;

    public KenoCardsContentBase? CardsCtrl => Round?.CardsCtrl;
    public KenoCardCountType CardCountType => Round?.CardCountType ?? KenoCardCountType.OneCard;
    public KenoGameState GameState => Round?.GameState ?? KenoGameState.SelectNumber;
    public KenoGameModel GameModel => Round?.GameModel ?? KenoGameModel.Normal;
    public long LastWin => Round?.LastWin ?? 0;

    public bool IsAutoRun
    {
        get => Round?.IsAutoRun ?? false;
        set { if (Round != null) Round.IsAutoRun = value; }
    }

    public int BetCount
    {
        get => Round?.BetCount ?? 0;
        set { if (Round != null) Round.BetCount = value; }
    }

    public int BetLevel
    {
        get => Round?.BetLevel ?? 1;
        set { if (Round != null) Round.BetLevel = value; }
    }

    public KenoGamePayOutType PayOutType
    {
        get => Round?.PayOutType ?? KenoGamePayOutType.Casino;
        set { if (Round != null) Round.PayOutType = value; }
    }

    /// <summary>Pause after each ball, in seconds, over [0, 1].</summary>
    public FloatCurve CallNumberSpeed = FloatCurve.Linear(0f, 0.55f, 1f, 0.3f);

    private static readonly HostLocal<Func<IKenoBallCaller>> s_callerFactory = new(() => () => new KenoCallNumberCaller());
    /// <summary>Makes the ball caller for a new screen (tests put a scripted one here).</summary>
    public static Func<IKenoBallCaller> CallerFactory { get => s_callerFactory.Value; set => s_callerFactory.Value = value; }

    protected override void Awake()
    {
        base.Awake();
        I = this;
        levelConfig = PJSwapValue.KenoLevelConfig;
        haveBounsGame = levelConfig?.HaveBouns ?? false;
        if (contentPrefabsRoot != null) contentPrefabs = new ContentPrefabs_IC(contentPrefabsRoot);
        ballListCtrl = ballList?.GameObject.GetComponent<KenoBallListUICtrl>();
        if (KenoDefine.CurrentRules() is { } rules)
        {
            Round = new KenoRound(rules, KenoAccountPlayer.Instance, CallerFactory(), new ScreenListener(this));
            Round.CallNumberSpeed = t => CallNumberSpeed.Evaluate(t);
        }
    }

    protected override void Start()
    {
        MessageManger.Instance.AddEvent(this);
        registered = true;
        Application.Quitting += OnQuitting;
        if (levelConfig != null) SwitchCardCountType(KenoRound.GetCountTypeByCount(levelConfig.CardCount));
    }

    protected override void Update() => Round?.Tick(Time.DeltaTime);

    /// <summary>A quit settles the round as leaving the screen does, and saves the result before the last flush.</summary>
    void OnQuitting()
    {
        if (Round is not { IsLeft: false } round) return;
        round.Leave();
        PDM.Save();
    }

    protected override void OnDestroy()
    {
        Application.Quitting -= OnQuitting;
        Round?.Leave();
        if (registered) MessageManger.Instance.RemoveEvent(this);
        registered = false;
        if (I == this) I = null;
        base.OnDestroy();
    }

    /// <summary>Builds the card view of the kind (the same kind again only clears the ball list). Refused during a draw and
    /// the bonus games.</summary>
    public void SwitchCardCountType(KenoCardCountType kind)
    {
        var round = Round;
        if (round == null || cardsContent == null || contentPrefabs == null) return;
        if (kind == round.CardCountType && round.CardsCtrl != null)
        {
            ballListCtrl?.Clearn();
            return;
        }
        if (round.GameState == KenoGameState.CallNumber || round.GameModel == KenoGameModel.Bouns) return;
        var template = kind switch
        {
            KenoCardCountType.OneCard => contentPrefabs.oneCard,
            KenoCardCountType.FourCard => contentPrefabs.kenoFourCards,
            KenoCardCountType.MultipCard => contentPrefabs.kenoMultipCards,
            _ => null,
        };
        if (template == null) return;
        var old = round.CardsCtrl;
        var obj = PCF.CreateLocalObj(template.GameObject, cardsContent, System.Numerics.Vector3.Zero, true);
        obj.Name = template.GameObject.Name;
        KenoCardsContentBase? view = null;
        switch (kind)
        {
            case KenoCardCountType.OneCard when obj.GetComponent<KenoOneCardUICtrl>() is { } one:
                one.Setup(round.levelConfig);
                view = one;
                break;
            case KenoCardCountType.FourCard when obj.GetComponent<KenoFourCardUICtrl>() is { } four:
                four.Setup(round.levelConfig);
                view = four;
                break;
            case KenoCardCountType.MultipCard when obj.GetComponent<KenoMultipCardsUICtrl>() is { } many:
                many.Setup(round.levelConfig);
                view = many;
                break;
        }
        if (view == null)
        {
            GameObject.Destroy(obj);
            return;
        }
        view.InitGrids(InitNodeAction);
        view.InitGridNodes();
        round.SwitchCards(view, kind);
        if (old != null) GameObject.Destroy(old.GameObject);
        view.StartInitUI();
        ballListCtrl?.Clearn();
    }

    /// <summary>Binds a new cell's number text and its three images.</summary>
    public static void InitNodeAction(KenoGridNode cell)
    {
        if (cell.nodeObj == null) return;
        var ic = new KenoNode_IC(cell.nodeObj.Transform);
        cell.numberText = ic.number;
        cell.selected = ic.selectd;
        cell.background = ic.background;
        cell.numberTip = ic.tip;
        KenoGridNode.ShowNodeState(cell);
    }

    public void StartCallNumber() => Round?.StartCallNumber();
    public void Quikpick() => Round?.Quikpick();
    public void ClearnHitNumber() => Round?.ClearnHitNumber();
    public void ClearnMarkNodes() => Round?.ClearnMarkNodes();
    public int GetPlaneInfoShowType(int markCount) => Round?.GetPlaneInfoShowType(markCount) ?? 1;
    public int GetNowMarkNodeCount() => Round?.GetNowMarkNodeCount() ?? 0;
    public int GetNowHitCount() => Round?.GetNowHitCount() ?? 0;
    public bool IsMarkNumber(int number) => Round?.IsMarkNumber(number) ?? false;
    public bool NowSelectIsMarkNumber(int number) => Round?.NowSelectIsMarkNumber(number) ?? false;

    public static bool NowSelectIsMarkNumberStatic(int number) => I?.NowSelectIsMarkNumber(number) ?? false;
    public static bool NumberIsCalled(int number) => I?.Round?.NumberIsCalled(number) ?? false;
    public static void ShowNodeState(KenoGridNode cell) => KenoGridNode.ShowNodeState(cell);
    public static string ToStringByBetCount(long count) => KenoDefine.ToStringByBetCount(count);
    public static KenoCardCountType GetCountTypeByCount(int count) => KenoRound.GetCountTypeByCount(count);

    /// <summary>2: the big cell template, 1: the small one, other: none.</summary>
    public static GameObject? GetNodePrefab(int type) => type switch
    {
        2 => I?.contentPrefabs?.bigNode?.GameObject,
        1 => I?.contentPrefabs?.smallNode?.GameObject,
        _ => null,
    };

    static Image? ChildImage(RectTransform? holder, int index)
        => holder != null && index >= 0 && index < holder.ChildCount ? holder.GetChild(index).GameObject.GetComponent<Image>() : null;

    /// <summary>Card <paramref name="index"/>'s drawn-sign look (child of "SelectType"); none out of range.</summary>
    public static Image? GetNodeSelectSprite(int index) => ChildImage(I?.contentPrefabs?.selectType, index);

    /// <summary>Card <paramref name="index"/>'s background look (child of "NodeBackground"); none out of range.</summary>
    public static Image? GetNodeBackgroundSprite(int index) => ChildImage(I?.contentPrefabs?.nodeBackground, index);

    /// <summary>The view class that belongs to the controller's card kind, when the live view is one; null otherwise.</summary>
    static KenoCardsContentBase? KindView()
    {
        var view = I?.CardsCtrl;
        if (view == null) return null;
        return I!.CardCountType switch
        {
            KenoCardCountType.OneCard => view as KenoOneCardUICtrl,
            KenoCardCountType.FourCard => view as KenoFourCardUICtrl,
            KenoCardCountType.MultipCard => view as KenoMultipCardsUICtrl,
            _ => null,
        };
    }

    /// <summary>Runs <paramref name="action"/> with the live card view when it is the view of the current card kind and a
    /// <typeparamref name="T"/>.</summary>
    public static void DCCTT<T>(Action<T>? action) where T : class
    {
        if (action != null && KindView() is T view) action(view);
    }

    /// <summary>The one-card function's result in the one-card kind, the four-card function's in the four-card kind; the
    /// default in the many-card kind, without a controller or without the function needed.</summary>
    public static T? DoCardCountTypeThing<T>(Func<T>? oneCard, Func<T>? fourCard)
    {
        if (I?.Round == null) return default;
        return I.CardCountType switch
        {
            KenoCardCountType.OneCard when oneCard != null => oneCard(),
            KenoCardCountType.FourCard when fourCard != null => fourCard(),
            _ => default,
        };
    }

    /// <summary>The designers' check of the current level's paytable: for 100 runs, per mark count 2 to 10, the sum of
    /// the wins of 100 simulated draws (marks taken from 1 to 8), written to "test.txt" in the temporary folder.</summary>
    public static void TestRewardRate()
    {
        var text = new System.Text.StringBuilder();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (int run = 1; run <= 100; run++)
        {
            text.Append("test:").Append(run.ToString(inv)).Append('\n');
            for (int markCount = 2; markCount <= 10; markCount++)
            {
                double sum = 0;
                for (int d = 0; d < 100; d++)
                {
                    var drawn = new HashSet<int>(GetTestNumber(1, 80, 20));
                    int hits = 0;
                    foreach (int n in GetTestNumber(1, 8, markCount))
                        if (drawn.Contains(n)) hits++;
                    sum += KenoDefine.GetReward(markCount, hits);
                }
                text.Append("markCount:").Append(markCount.ToString(inv)).Append(" rewardRate:")
                    .Append(Math.Round(sum).ToString(inv)).Append("%\n");
            }
            text.Append("\n\n");
        }
        Directory.CreateDirectory(AppConst.TempDir);
        File.WriteAllText(AppConst.TempDir + "test.txt", text.ToString());
    }

    /// <summary>The numbers <paramref name="min"/> to <paramref name="max"/> shuffled, cut to <paramref name="count"/>.</summary>
    public static List<int> GetTestNumber(int min, int max, int count)
    {
        var all = new List<int>(Math.Max(0, max - min + 1));
        for (int n = min; n <= max; n++) all.Add(n);
        RandomHelper.RandomConfuse(all);
        if (count < all.Count) all.RemoveRange(Math.Max(0, count), all.Count - Math.Max(0, count));
        return all;
    }

    [InnerMsgHander(ProjectMessage.OnCallNumber)]
    public void OnCallNumber(int id, object? number)
    {
        if (number is int n) Round?.OnCallNumber(n);
    }

    /// <summary>The round's notices, forwarded to the tool bar, the ball list and the shell.</summary>
    sealed class ScreenListener(KenoGameContentCtrl owner) : KenoRoundListener
    {
        static KenoToolsUICtrl? T => KenoToolsUICtrl.I;

        public override void ShowMinPickTip(int minPick) => T?.ShowMinPickTip(minPick);
        public override void ShowMaxPickTip(int maxPick) => T?.ShowMaxPickTip(maxPick);
        public override void UpdatePlaneInfoUI(int type) => T?.UpdatePlaneInfoUI(type);
        public override void SetAllButtonState(bool interactable) => T?.SetAllButtonState(interactable);
        public override void NotHaveCoinQuitAutoRun() => T?.NotHaveCoinQuitAutoRun();
        public override void UpdateUIByMarkCount() => T?.UpdateUIByMarkCount();
        public override void SetLastWinCount(long win) => T?.SetLastWinCount(win);
        public override void UpdateUIByGameModel(KenoGameModel model) => T?.UpdateUIByGameModel(model);
        public override void UpdateBounsInfo(int freeLeft, long totalWin) => T?.UpdateBounsInfo(freeLeft, totalWin);

        public override void TipBounsGameStart(Action onClosed)
        {
            if (T is { } t) t.TipBounsGameStart(onClosed);
            else onClosed();
        }

        public override void TipBounsGameFinish(long totalWin, Action onClosed)
        {
            if (T is { } t) t.TipBounsGameFinish(totalWin, onClosed);
            else onClosed();
        }

        public override void OpenChipsShop() => GameChipsChargeUICtrl.Show(null);
        public override void ShowPlayerLevelUp(int rewardCoins, int level, Action onClosed) => PlayerLeveUpUICtrl.ShowPlayerLevelUpUI(rewardCoins, level, onClosed);
        public override void OnExperienceStep() => TopBarCtrl.I?.UpdateLevelInfo();
        public override void ClearBallList() => owner.ballListCtrl?.Clearn();
        public override void CreateBall(int number)
        {
            owner.ballListCtrl?.CreateBall(number);
            T?.RefreshHitCount();
        }
        public override void OnMarkCountChange() => MessageManger.SendMessage(ProjectMessage.KenoMarkCountChange);
        public override void OnJackpotPaid(long amount) => T?.ShowJackpot();
    }
}
