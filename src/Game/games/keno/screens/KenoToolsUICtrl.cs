using System.Globalization;
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.Data;
using BingoHall.Game.Shell;

namespace BingoHall.Game.Games.Keno;

/// <summary>Binding of the keno tool bar.</summary>
public class KenoToolsUICtrl_Base : UIBindingBase
{
    public RectTransform? payOut;
    public RectTransform? hotColdPart;
    public RectTransform? fourSwitch;
    public RectTransform? multipSwitch;
    public RectTransform? bounsTip;
    public RectTransform? buttons;
    public Button? cardCountSwap;
    public Button? hotCold;
    public RectTransform? gameType;
    public RectTransform? bottomButtons;
    public RectTransform? startAndStop;
    public Button? lobby;
    public Button? quikpick;
    public Button? erase;
    public Button? betCount;
    public Label? betCountText;
    public Button? minBet;
    public Button? maxBet;
    public Button? add;
    public Label? marketCount;
    public Label? hitCount;
    public RectTransform? bottomInfos;
    public Label? winCount;
    public Label? betLevel;
    public Label? credit;
    public RectTransform? betSelect;
    public RectTransform? bounsInfos;
    public RectTransform? tipBox;
    public RectTransform? tourguideUI;
    public RectTransform? jackpot;
    public Label? jackpotCount;

    public override void FindObjs()
    {
        payOut = FindTransform("PayOut");
        hotColdPart = FindTransform("HotColdPart");
        fourSwitch = FindTransform("FourSwitch");
        multipSwitch = FindTransform("MultipSwitch");
        bounsTip = FindTransform("BounsTip");
        buttons = FindTransform("Buttons");
        cardCountSwap = FindComponent<Button>("Buttons/CardCountSwap");
        hotCold = FindComponent<Button>("Buttons/HotCold");
        gameType = FindTransform("Buttons/GameType");
        bottomButtons = FindTransform("Buttons/BottomButtons");
        startAndStop = FindTransform("Buttons/BottomButtons/StartAndStop");
        lobby = FindComponent<Button>("Buttons/BottomButtons/Lobby");
        quikpick = FindComponent<Button>("Buttons/BottomButtons/Quikpick");
        erase = FindComponent<Button>("Buttons/BottomButtons/Erase");
        betCount = FindComponent<Button>("Buttons/BottomButtons/BetCount");
        betCountText = FindComponent<Label>("Buttons/BottomButtons/BetCount/BetCountText");
        minBet = FindComponent<Button>("Buttons/BottomButtons/MinBet");
        maxBet = FindComponent<Button>("Buttons/BottomButtons/MaxBet");
        add = FindComponent<Button>("Buttons/BottomButtons/Add");
        marketCount = FindComponent<Label>("Infos/MarketCount");
        hitCount = FindComponent<Label>("Infos/HitCount");
        bottomInfos = FindTransform("Infos/BottomInfos");
        winCount = FindComponent<Label>("Infos/BottomInfos/WinCount");
        betLevel = FindComponent<Label>("Infos/BottomInfos/BetLevel");
        credit = FindComponent<Label>("Infos/BottomInfos/Credit");
        betSelect = FindTransform("BetSelect");
        bounsInfos = FindTransform("BounsInfos");
        tipBox = FindTransform("TipBox");
        tourguideUI = FindTransform("TourguideUI");
        jackpot = FindTransform("Jackpot");
        jackpotCount = FindComponent<Label>("Jackpot/JackpotCount");
    }

    public override void InitUIEvent()
    {
        BindClick(cardCountSwap, OnCardCountSwapClick);
        BindClick(hotCold, OnHotColdClick);
        BindClick(lobby, OnLobbyClick);
        BindClick(quikpick, OnQuikpickClick);
        BindClick(erase, OnEraseClick);
        BindClick(betCount, OnBetCountClick);
        BindClick(minBet, OnMinBetClick);
        BindClick(maxBet, OnMaxBetClick);
        BindClick(add, OnAddClick);
    }

    public virtual void OnCardCountSwapClick() { }
    public virtual void OnHotColdClick() { }
    public virtual void OnLobbyClick() { }
    public virtual void OnQuikpickClick() { }
    public virtual void OnEraseClick() { }
    public virtual void OnBetCountClick() { }
    public virtual void OnMinBetClick() { }
    public virtual void OnMaxBetClick() { }
    public virtual void OnAddClick() { }

    [ItemTemplate("BetSelect")]
    public class BetSelect_IC : UIItemBindingBase
    {
        public RectTransform? content;
        public Button? getMore;
        public RectTransform? betSelectList;
        public Button? close;

        public BetSelect_IC(RectTransform self) : base(self)
        {
            content = FindTransform("Content");
            getMore = FindComponent<Button>("Content/GetMore");
            betSelectList = FindTransform("Content/BetSelectList");
            close = FindComponent<Button>("Content/Close");
        }
    }

    [ItemTemplate("TourguideUI")]
    public class TourguideUI_IC : UIItemBindingBase
    {
        public RectTransform? hand;
        public RectTransform? pickPos;
        public RectTransform? startPos;

        public TourguideUI_IC(RectTransform self) : base(self)
        {
            hand = FindTransform("Hand");
            pickPos = FindTransform("PickPos");
            startPos = FindTransform("StartPos");
        }
    }

    [ItemTemplate("BounsInfos")]
    public class BounsInfos_IC : UIItemBindingBase
    {
        public Label? winings;
        public Label? freeLeft;

        public BounsInfos_IC(RectTransform self) : base(self)
        {
            winings = FindComponent<Label>("Winings");
            freeLeft = FindComponent<Label>("FreeLeft");
        }
    }

    [ItemTemplate("PayOut")]
    public class PayOut_IC : UIItemBindingBase
    {
        public RectTransform? heightLight;
        public RectTransform? payOutList;

        public PayOut_IC(RectTransform self) : base(self)
        {
            heightLight = FindTransform("HeightLight");
            payOutList = FindTransform("PayOutList");
        }
    }

    [ItemTemplate("HotColdPart")]
    public class HotColdPart_IC : UIItemBindingBase
    {
        public RectTransform? heightLight;
        public RectTransform? payOutList;

        public HotColdPart_IC(RectTransform self) : base(self)
        {
            heightLight = FindTransform("HeightLight");
            payOutList = FindTransform("PayOutList");
        }
    }

    [ItemTemplate("PayOut/PayOutList/Row0")]
    public class PayOutCell_IC : UIItemBindingBase
    {
        public Label? hits;
        public Label? win;

        public PayOutCell_IC(RectTransform self) : base(self)
        {
            hits = FindComponent<Label>("Hits");
            win = FindComponent<Label>("Win");
        }
    }

    [ItemTemplate("FourSwitch")]
    public class FourSwitch_IC : UIItemBindingBase
    {
        public RectTransform? cardInfos;
        public Label? playCardCount;

        public FourSwitch_IC(RectTransform self) : base(self)
        {
            cardInfos = FindTransform("CardInfos");
            playCardCount = FindComponent<Label>("PlayCount/PlayCardCount");
        }
    }

    [ItemTemplate("FourSwitch/CardInfos/Row0")]
    public class CardInfoItem_IC : UIItemBindingBase
    {
        public Label? cardName;
        public Label? markCount;
        public Label? hitCout;
        public Label? winCount;

        public CardInfoItem_IC(RectTransform self) : base(self)
        {
            cardName = FindComponent<Label>("CardName");
            markCount = FindComponent<Label>("MarkCount");
            hitCout = FindComponent<Label>("HitCout");
            winCount = FindComponent<Label>("WinCount");
        }
    }

    [ItemTemplate("TipBox")]
    public class TipBox_IC : UIItemBindingBase
    {
        public RectTransform? content;
        public Label? title;
        public Label? tip;
        public Button? ok;

        public TipBox_IC(RectTransform self) : base(self)
        {
            content = FindTransform("Content");
            title = FindComponent<Label>("Content/Background/Title");
            tip = FindComponent<Label>("Content/Tip");
            ok = FindComponent<Button>("Content/Ok");
        }
    }
}

/// <summary>The keno tool bar: denomination and bet level, start (hold for auto play), quick pick, erase, the one/four
/// toggle, the way back to the level map, the credit, win and jackpot figures, the information panels, the tips and the
/// first-round guide. It drives the round through <see cref="KenoGameContentCtrl"/> and is told back by it.</summary>
public class KenoToolsUICtrl : KenoToolsUICtrl_Base
{
    public static KenoToolsUICtrl? I;
    public static readonly int[] switchPlanes = [3, 5];

    public PayOut_IC? payOutCtrl;
    public new HotColdPart_IC? hotColdPart;
    public FourSwitch_IC? fourSwitchPart;
    public new BounsInfos_IC? bounsInfos;
    public FourSwitch_IC? multipSwitchPart;
    public TipBox_IC? tipBoxCtrl;
    public BetSelect_IC? betSelectCtrl;
    public TourguideUI_IC? tourguideCtrl;
    public HoldEventListener? startHold;
    public int planeInfoType = 1;

    bool registered;
    bool tipIsOpen;
    int tipToken;
    Action? tipBoxCB;
    readonly Queue<Action> waitingTips = new();
    bool betSelectOpen;
    bool betSelectBuilt;
    Action<int>? betSelectCB;

    static KenoGameContentCtrl? C => KenoGameContentCtrl.I;

    public bool TipIsOpen => tipIsOpen;

    protected override void Awake()
    {
        base.Awake();
        I = this;
        if (base.payOut != null) payOutCtrl = new PayOut_IC(base.payOut);
        if (base.hotColdPart != null) hotColdPart = new HotColdPart_IC(base.hotColdPart);
        if (fourSwitch != null) fourSwitchPart = new FourSwitch_IC(fourSwitch);
        if (multipSwitch != null) multipSwitchPart = new FourSwitch_IC(multipSwitch);
        if (base.bounsInfos != null) bounsInfos = new BounsInfos_IC(base.bounsInfos);
        if (tipBox != null)
        {
            tipBoxCtrl = new TipBox_IC(tipBox);
            tipBoxCtrl.ok?.OnClick.AddListener(DOTipUIClose);
        }
        startHold = startAndStop?.GameObject.GetComponent<HoldEventListener>();
    }

    protected override void Start()
    {
        MessageManger.Instance.AddEvent(this);
        registered = true;
        var c = C;
        if (c != null) c.BetCount = KenoDefine.SafeDenomination(PlayerGOD.r.KenoBetCount);
        var lv = c?.levelConfig;
        // The toggle needs four cards to fill the four-card view.
        cardCountSwap?.GameObject.SetActive(lv != null && lv.CardCount >= 4);
        PCF.UpdateButton(cardCountSwap?.Transform, c?.CardCountType == KenoCardCountType.OneCard);
        UpdateUIByMarkCount();
        if (gameType != null)
            for (int i = gameType.ChildCount - 1; i >= 0; i--)
            {
                int k = i;
                gameType.GetChild(i).GameObject.GetComponent<Button>()?.OnClick.AddListener(() =>
                {
                    if (C is { } cc) cc.PayOutType = (KenoGamePayOutType)k;
                    ShowGameTypeButtons();
                });
            }
        ShowGameTypeButtons();
        if (startHold != null)
        {
            startHold.onClick.AddListener(OnStartAndStopClick);
            startHold.onHold.AddListener(OnStartAndStopHold);
        }
        UpateBetCountText();
        ShowCredit = PlayerGD.r.DiamonCount;
        SetLastWinCount(0);
        CheckShowTouriGuide();
        InitJackPot();
        bounsInfos?.self.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (registered) MessageManger.Instance.RemoveEvent(this);
        registered = false;
        if (I == this) I = null;
        base.OnDestroy();
    }

    // ---- texts ----

    Routine? creditCount;

    /// <summary>Sets the credit text to the diamonds in units of the denomination (a running count stops).</summary>
    public long ShowCredit
    {
        set
        {
            creditCount?.Stop();
            creditCount = null;
            if (credit != null) credit.Text = KenoGameContentCtrl.ToStringByBetCount(value);
        }
    }

    /// <summary>Sets the win text to the diamonds won, in units of the denomination.</summary>
    public long LastWinCount { set => SetLastWinCount(value); }

    public void SetLastWinCount(long win)
    {
        if (winCount != null) winCount.Text = KenoGameContentCtrl.ToStringByBetCount(win);
    }

    /// <summary>Diamonds changed: the credit counts from the old to the new balance exactly as the top bar's diamonds do,
    /// so that the two agree on every frame.</summary>
    [InnerMsgHander(ProjectMessage.DiamonCountChange)]
    public void OnPlayerChipCountChange(int id, object? msg)
    {
        long now = PlayerGD.r.DiamonCount;
        if (msg is not long old || credit == null || old == now)
        {
            ShowCredit = now;
            return;
        }
        creditCount?.Stop();
        creditCount = UICommonFunction.LerpNumberText(credit, old, now, TopBarCtrl.CountTime, KenoGameContentCtrl.ToStringByBetCount);
    }

    void ShowGameTypeButtons()
    {
        if (gameType == null) return;
        int sel = (int)(C?.PayOutType ?? KenoGamePayOutType.Casino);
        for (int i = 0; i < gameType.ChildCount; i++)
            if (gameType.GetChild(i).GameObject.GetComponent<Image>() is { } img)
                img.Color = i == sel ? Color.White : new Color(0.5f, 0.5f, 0.5f, 1f);
    }

    static string N(long n) => n.ToString(CultureInfo.InvariantCulture);

    public void UpateBetCountText()
    {
        var c = C;
        int level = c?.BetLevel ?? 1;
        if (betCountText != null) betCountText.Text = KenoDefine.DenominationText(c?.BetCount ?? KenoDefine.BetNumbers[0]);
        if (betLevel != null) betLevel.Text = N(level);
        if (minBet?.GameObject.GetComponentInChildren<Label>(true) is { } l) l.Text = "BET " + N(level);
    }

    // ---- bet ----

    public override void OnMinBetClick()
    {
        if (C is not { } c) return;
        int next = c.BetLevel + 1;
        c.BetLevel = next > KenoDefine.MaxBetLevel ? 1 : next;
        UpateBetCountText();
        UpdateUIByMarkCount();
    }

    public override void OnMaxBetClick()
    {
        if (C is not { } c) return;
        c.BetLevel = KenoDefine.MaxBetLevel;
        UpateBetCountText();
        UpdateUIByMarkCount();
    }

    public override void OnBetCountClick() => SelectBet(n =>
    {
        if (C is not { } c) return;
        c.BetCount = n;
        PlayerGOD.w.KenoBetCount = n;
        UpateBetCountText();
        UpdateUIByMarkCount();
        DoBetCountChange();
    });

    /// <summary>A new denomination: credit and win in its units, and a shown card summary filled again.</summary>
    public void DoBetCountChange()
    {
        ShowCredit = PlayerGD.r.DiamonCount;
        LastWinCount = C?.LastWin ?? 0;
        ForgetSummaryWins();
        if (switchPlanes.Contains(planeInfoType)) InitFourSwitchPlaneInfo();
    }

    public bool BetSelectIsOpen => betSelectOpen;

    public void SelectBet(Action<int> callback)
    {
        if (betSelect == null) return;
        if (betSelectCtrl == null)
        {
            betSelectCtrl = new BetSelect_IC(betSelect);
            betSelectCtrl.close?.OnClick.AddListener(() => CloseBetSelectUI(null));
        }
        if (betSelect.GameObject.ActiveSelf) return;
        betSelectCB = callback;
        betSelectOpen = true;
        betSelect.GameObject.SetActive(true);
        if (betSelectCtrl.content is { } content)
        {
            // Grows out of the denomination button into its place.
            Tweens.Kill(content);
            if (betCount != null) content.Position = betCount.Transform.Position;
            content.LocalScale = Vector2.Zero;
            content.TweenLocalMove(Vector2.Zero, 0.5f);
            content.TweenScale(Vector2.One, 0.5f);
        }
        if (betSelectBuilt || betSelectCtrl.betSelectList is not { } list || list.ChildCount == 0) return;
        betSelectBuilt = true;
        var numbers = KenoDefine.BetNumbers;
        long diamonds = PlayerGD.r.DiamonCount;
        for (int i = 0; i < numbers.Count; i++)
        {
            int n = numbers[i];
            var item = i < list.ChildCount ? list.GetChild(i).GameObject : PCF.CreateObj(list.GetChild(0).GameObject, list, true);
            item.Name = "Bet" + i;
            foreach (var t in item.GetComponentsInChildren<Label>(true)) t.Text = KenoDefine.DenominationText(n);
            bool on = diamonds >= n;
            PCF.UpdateButton(item.Transform, on);
            if (item.GetComponent<Button>() is { } b)
            {
                b.Interactable = on;
                b.OnClick.RemoveAllListeners();
                b.OnClick.AddListener(() => OnSelectBet(n));
            }
        }
        betSelectCtrl.getMore?.OnClick.AddListener(OnClickGetMoreBet);
    }

    void OnSelectBet(int n)
    {
        KenoDefine.PlaySound(KenoDefine.Sounds.click);
        if (!betSelectOpen) return;
        var cb = betSelectCB;
        CloseBetSelectUI(() => cb?.Invoke(n));
    }

    public void CloseBetSelectUI(Action? callback)
    {
        if (betSelect == null) return;
        betSelectOpen = false;
        if (betSelectCtrl?.content is { } content)
        {
            Tweens.Kill(content);
            if (betCount != null && content.Parent is { } p && p.WorldToLocal(betCount.Transform.Position, out var to))
                content.TweenLocalMove(to, 0.5f);
            content.TweenScale(Vector2.Zero, 0.5f);
        }
        SchudleManger.Instance.Schudle(() =>
        {
            if (!betSelectOpen) betSelect.GameObject.SetActive(false);
            callback?.Invoke();
        }, 0.5f, this);
    }

    void OnClickGetMoreBet() => GameChipsChargeUICtrl.Show(null);

    public override void OnAddClick() => GameChipsChargeUICtrl.Show(null);

    // ---- start, auto play and the other buttons ----

    public void OnStartAndStopClick()
    {
        KenoDefine.PlaySound(KenoDefine.Sounds.click);
        if (C is not { } c) return;
        if (!c.IsAutoRun)
        {
            c.StartCallNumber();
            return;
        }
        c.IsAutoRun = false;
        PCF.UpdateButton(startAndStop, true);
        if (startHold != null) startHold.Interactable = c.GameState != KenoGameState.CallNumber;
        if (c.GameState == KenoGameState.CallNumberFinish) SetAllButtonState(true);
    }

    public void OnStartAndStopHold()
    {
        if (C is not { } c || c.IsAutoRun) return;
        KenoDefine.PlaySound(KenoDefine.Sounds.Keno_autospin);
        PCF.UpdateButton(startAndStop, false);
        c.IsAutoRun = true;
        c.StartCallNumber();
    }

    public void NotHaveCoinQuitAutoRun()
    {
        if (C is { } c) c.IsAutoRun = false;
        PCF.UpdateButton(startAndStop, true);
        SetAllButtonState(true);
        UpdateUIByMarkCount();
    }

    public void SetAllButtonState(bool interactable)
    {
        if (bottomButtons != null)
            foreach (var child in bottomButtons.GameObject.Children)
                if (child.GetComponent<Button>() is { } b) b.Interactable = interactable;
        if (cardCountSwap != null) cardCountSwap.Interactable = interactable;
        if (startHold != null)
        {
            startHold.Interactable = interactable;
            if (C?.IsAutoRun == true) startHold.Interactable = true;
        }
        if (interactable) ShowButtonStateByMarkCount(C?.GetNowMarkNodeCount() ?? 0);
    }

    public void ShowButtonStateByMarkCount(int selectCount)
    {
        var c = C;
        // During a draw and the bonus games the buttons stay as the draw set them.
        if (c != null && (c.GameState == KenoGameState.CallNumber || c.GameModel == KenoGameModel.Bouns || c.IsAutoRun)) return;
        if (startHold != null) startHold.Interactable = selectCount > 1;
        if (maxBet != null) maxBet.Interactable = selectCount > 0;
        if (minBet != null) minBet.Interactable = selectCount > 0;
        if (erase != null) erase.Interactable = selectCount > 0;
    }

    public void UpdateUIByMarkCount()
    {
        var c = C;
        if (c == null) return;
        int n = c.GetNowMarkNodeCount();
        ShowButtonStateByMarkCount(n);
        UpdatePlaneInfoUI(c.GetPlaneInfoShowType(n));
        CheckTouriGuideChangePos();
        KenoBallListUICtrl.I?.UpdateBallHitStates();
    }

    public override void OnQuikpickClick() => C?.Quikpick();

    public override void OnEraseClick()
    {
        C?.ClearnHitNumber();
        C?.ClearnMarkNodes();
    }

    public override void OnCardCountSwapClick()
    {
        if (C is not { } c || c.GameModel == KenoGameModel.Bouns) return;
        var kind = (KenoCardCountType)(((int)c.CardCountType + 1) % 2);
        c.SwitchCardCountType(kind);
        PCF.UpdateButton(cardCountSwap?.Transform, c.CardCountType == KenoCardCountType.OneCard);
        UpdateUIByMarkCount();
    }

    public override void OnHotColdClick() => UpdatePlaneInfoUI(2);

    public override void OnLobbyClick()
    {
        UIManager.Instance.OpenUI(UITypeDefine.KenoLevelMapUI, callback: obj => BCF.OpenUIAni(obj.Transform, 0.5f));
        UIManager.Instance.DelayColse(UITypeDefine.KenoGameMain, 0.5f, true, true);
    }

    // ---- layout of the bonus games ----

    public void UpdateUIByGameModel(KenoGameModel gameModel)
    {
        bool bonus = gameModel == KenoGameModel.Bouns;
        void StepA()
        {
            bottomButtons?.TweenAnchorPosY(bonus ? -100 : 56.8f, 0.5f);
            bottomInfos?.TweenAnchorPosY(bonus ? -100 : 50, 0.5f);
        }
        void StepB()
        {
            if (base.bounsInfos is not { } b) return;
            if (bonus)
            {
                UpdateBounsInfo(KenoDefine.BounsFreeTimes, 0);
                b.GameObject.SetActive(true);
            }
            b.TweenAnchorPosY(bonus ? 50 : -100, 0.5f);
        }
        var seq = Tweens.Sequence();
        seq.AppendCallback(bonus ? StepB : StepA).AppendInterval(0.5f).AppendCallback(bonus ? StepA : StepB).AppendInterval(0.5f);
        seq.SetTarget(this);
    }

    // ---- jackpot ----

    void InitJackPot()
    {
        var c = C;
        var lv = c?.levelConfig;
        bool has = lv?.HaveJackpot == true;
        jackpot?.GameObject.SetActive(has);
        if (!has || c?.Round == null) return;
        ShowJackpot();
        SchudleManger.Instance.LoopSchudle((_, _) =>
        {
            if (IsDestroyed || KenoGameContentCtrl.I?.Round is not { } r || r.IsLeft) return false;
            SetJackpotText(r.Jackpot.Grow(r.levelConfig.Level));
            return true;
        }, 1f);
    }

    public void ShowJackpot()
    {
        if (C?.Round is { } r && r.levelConfig.Level.HaveJackpot) SetJackpotText(r.Jackpot.GetOrInit(r.levelConfig.Level));
    }

    void SetJackpotText(long v)
    {
        if (jackpotCount == null) return;
        // Written in place: the tick every second makes no garbage.
        Span<char> buffer = stackalloc char[2 + NumberExtention.MoneyChars];
        "$ ".CopyTo(buffer);
        jackpotCount.SetText(buffer[..(2 + NumberExtention.FormatMoney(v, buffer[2..]))]);
    }

    // ---- first-round guide ----

    static int GuideLevel => PJSwapValue.KenoPlayLevel;

    static bool GuideDone => PDM.GetLevelData(SampleDataKey.KenoIsTouriGuide, GuideLevel, false);

    void CheckShowTouriGuide()
    {
        if (tourguideUI == null || GuideDone) return;
        tourguideCtrl = new TourguideUI_IC(tourguideUI);
        startHold?.onClick.AddListener(DoTouriGuideFinish);
        startHold?.onHold.AddListener(DoTouriGuideFinish);
        SchudleManger.Instance.Schudle(() =>
        {
            if (GuideDone || tourguideUI == null) return;
            tourguideUI.GameObject.SetActive(true);
            PlaceHand();
        }, 5f, this);
    }

    void PlaceHand()
    {
        if (tourguideCtrl?.hand is not { } hand) return;
        var target = (C?.GetNowMarkNodeCount() ?? 0) > 0 ? tourguideCtrl.startPos : tourguideCtrl.pickPos;
        if (target != null) hand.Position = target.Position;
    }

    void DoTouriGuideFinish()
    {
        PDM.SetLevelData(SampleDataKey.KenoIsTouriGuide, GuideLevel, true);
        tourguideUI?.GameObject.SetActive(false);
    }

    void CheckTouriGuideChangePos()
    {
        if (tourguideUI != null && tourguideUI.GameObject.ActiveSelf && !GuideDone) PlaceHand();
    }

    // ---- information panels ----

    public void UpdatePlaneInfoUI(int planeType)
    {
        planeInfoType = planeType;
        payOut?.GameObject.SetActive(planeType == 1);
        base.hotColdPart?.GameObject.SetActive(planeType == 2);
        fourSwitch?.GameObject.SetActive(planeType == 3);
        bounsTip?.GameObject.SetActive(planeType == 4);
        multipSwitch?.GameObject.SetActive(planeType == 5);
        switch (planeType)
        {
            case 1: InitPlaneInfoPayOut(); break;
            case 2: InitHotColdNumber(); break;
            case 3 or 5: InitFourSwitchPlaneInfo(); break;
        }
        bool counters = !switchPlanes.Contains(planeType);
        marketCount?.Transform.Parent?.Find("Counters")?.GameObject.SetActive(counters);
        marketCount?.GameObject.SetActive(counters);
        hitCount?.GameObject.SetActive(counters);
        if (counters && C is { } c)
        {
            if (marketCount != null) marketCount.Text = Small(c.GetNowMarkNodeCount());
            if (hitCount != null) hitCount.Text = Small(c.GetNowHitCount());
        }
    }

    /// <summary>The hit counter and a per-card summary follow the draw ball by ball.</summary>
    public void RefreshHitCount()
    {
        if (hitCount != null && hitCount.GameObject.ActiveSelf && C is { } c) hitCount.Text = Small(c.GetNowHitCount());
        if (switchPlanes.Contains(planeInfoType)) InitFourSwitchPlaneInfo();
    }

    readonly Dictionary<RectTransform, KenoPayoutConfig> rowConfigs = [];

    void InitPlaneInfoPayOut()
    {
        if (payOutCtrl?.payOutList is not { } list || C is not { } c) return;
        var rows = KenoDefine.GetPayOutsByMarkCount(c.GetNowMarkNodeCount());
        for (int i = list.ChildCount - 1; i >= 0; i--)
        {
            var row = list.GetChild(i);
            bool on = i < rows.Count;
            row.GameObject.SetActive(on);
            rowConfigs.Remove(row);
            if (!on) continue;
            var ic = new PayOutCell_IC(row);
            if (ic.hits != null) ic.hits.Text = N(rows[i].HitCount);
            if (ic.win != null) ic.win.Text = ((long)rows[i].PayOut * c.BetLevel).ToMoneyStr();
            rowConfigs[row] = rows[i];
        }
        payOutCtrl.heightLight?.GameObject.SetActive(false);
        if (c.GameState != KenoGameState.CallNumberFinish) return;
        int h = c.GetNowHitCount();
        for (int i = list.ChildCount - 1; i >= 0; i--)
        {
            var row = list.GetChild(i);
            if (rowConfigs.TryGetValue(row, out var cfg) && cfg.HitCount == h && payOutCtrl.heightLight is { } hl)
            {
                hl.GameObject.SetActive(true);
                hl.Position = row.Position;
                break;
            }
        }
    }

    /// <summary>The paytable row highlighted now (its hit count), or −1.</summary>
    public int HighlightedHits
    {
        get
        {
            if (payOutCtrl?.heightLight is not { } hl || !hl.GameObject.ActiveSelf || payOutCtrl.payOutList is not { } list) return -1;
            for (int i = 0; i < list.ChildCount; i++)
                if (rowConfigs.TryGetValue(list.GetChild(i), out var cfg) && list.GetChild(i).Position == hl.Position) return cfg.HitCount;
            return -1;
        }
    }

    void InitHotColdNumber()
    {
        if (hotColdPart?.payOutList is not { } list) return;
        var all = PlayerGOD.r.KenoCallNumbers.ToList();
        var hot = all.Take(10).ToList();
        all.Reverse();
        var cold = all.Take(10).ToList();
        for (int i = 0; i < list.ChildCount; i++)
        {
            var ic = new PayOutCell_IC(list.GetChild(i));
            if (ic.hits != null) ic.hits.Text = i < hot.Count ? N(hot[i].A) : "";
            if (ic.win != null) ic.win.Text = i < cold.Count ? N(cold[i].A) : "";
        }
        hotColdPart.heightLight?.GameObject.SetActive(false);
    }

    /// <summary>Tallest summary row, and the sizes its texts take.</summary>
    public const float SummaryRowMax = 40f;
    public const int SummaryFontMin = 14, SummaryFontMax = 20;

    static readonly string[] SmallNumbers = Enumerable.Range(0, 100).Select(i => N(i)).ToArray();
    static readonly string[] MarkTexts = Enumerable.Range(0, 11).Select(i => N(i) + "/10").ToArray();

    static string Small(int n) => (uint)n < SmallNumbers.Length ? SmallNumbers[n] : N(n);

    sealed class SummaryRow(CardInfoItem_IC ic)
    {
        public readonly CardInfoItem_IC Ic = ic;
        public int Marks = -1, Hits = -1;
        public long Win = long.MinValue;
        public bool Named;
    }

    readonly Dictionary<RectTransform, SummaryRow> summaryRows = [];
    readonly Dictionary<RectTransform, int> summaryLaidOut = [];

    /// <summary>Lays a summary's rows out for the card count: one row per card, as tall as the list allows (at most
    /// <see cref="SummaryRowMax"/>), texts sized to the row and never below <see cref="SummaryFontMin"/>; rows beyond
    /// the cards are hidden.</summary>
    void LayoutSummary(RectTransform rows, int cards)
    {
        if (summaryLaidOut.TryGetValue(rows, out int done) && done == cards) return;
        summaryLaidOut[rows] = cards;
        float listH = rows.Size.Y, w = rows.Size.X - 8;
        int shown = Math.Min(cards, rows.ChildCount);
        float rowH = shown > 0 ? MathF.Min(SummaryRowMax, listH / shown) : SummaryRowMax;
        int font = Math.Clamp((int)(rowH * 0.62f), SummaryFontMin, SummaryFontMax);
        for (int i = 0; i < rows.ChildCount; i++)
        {
            var row = rows.GetChild(i);
            row.GameObject.SetActive(i < shown);
            if (i >= shown) continue;
            row.SizeDelta = new System.Numerics.Vector2(w, rowH);
            row.AnchoredPosition = new System.Numerics.Vector2(0, listH / 2 - rowH / 2 - i * rowH);
            for (int k = 0; k < row.ChildCount; k++)
            {
                var part = row.GetChild(k);
                part.SizeDelta = part.SizeDelta with { Y = rowH };
                if (part.GameObject.GetComponent<Label>() is { } label) label.FontSize = font;
            }
        }
    }

    void InitFourSwitchPlaneInfo()
    {
        var c = C;
        var cards = c?.CardsCtrl;
        if (c == null || cards == null) return;
        var part = c.CardCountType == KenoCardCountType.FourCard ? fourSwitchPart : multipSwitchPart;
        if (part?.cardInfos is not { } rows) return;
        int n = cards.CardCount;
        LayoutSummary(rows, n);
        int playing = 0;
        for (int i = 0; i < n; i++)
            if (cards.MarkNodes[i].Count > 1) playing++;
        for (int i = 0; i < rows.ChildCount && i < n; i++)
        {
            var t = rows.GetChild(i);
            if (!summaryRows.TryGetValue(t, out var row)) summaryRows[t] = row = new SummaryRow(new CardInfoItem_IC(t));
            var ic = row.Ic;
            if (!row.Named)
            {
                row.Named = true;
                if (ic.cardName != null) ic.cardName.Text = "Card " + KenoDefine.NumberToLetter(i + 1);
            }
            int marks = cards.MarkNodes[i].Count, hits = cards.HitNodes[i].Count;
            long win = cards.LastWinCounts[i];
            if (marks != row.Marks && ic.markCount != null) ic.markCount.Text = marks <= 10 ? MarkTexts[marks] : N(marks) + "/10";
            if (hits != row.Hits && ic.hitCout != null) ic.hitCout.Text = Small(hits);
            if (win != row.Win && ic.winCount != null) ic.winCount.Text = KenoGameContentCtrl.ToStringByBetCount(win);
            row.Marks = marks;
            row.Hits = hits;
            row.Win = win;
        }
        if (part.playCardCount != null) part.playCardCount.Text = Small(playing);
    }

    /// <summary>The shown summary's win column is in denomination units: forget what it shows so it is written again.</summary>
    void ForgetSummaryWins()
    {
        foreach (var row in summaryRows.Values) row.Win = long.MinValue;
    }

    // ---- bonus texts and tips ----

    public void UpdateBounsInfo(int bounsTimes, long bounsWinCount)
    {
        if (bounsInfos?.freeLeft != null) bounsInfos.freeLeft.Text = N(bounsTimes);
        if (bounsInfos?.winings != null) bounsInfos.winings.Text = KenoGameContentCtrl.ToStringByBetCount(bounsWinCount);
    }

    /// <summary>Shows the tip box. While a tip is open a tip without close callback is dropped; one with a callback waits
    /// for the box, so that the callback runs exactly once.</summary>
    public void ShowTip(string title, string content, Action? onClose, bool isAutoClose, float AutoCloseTime, bool isShowOk)
    {
        if (tipIsOpen)
        {
            if (onClose != null) waitingTips.Enqueue(() => ShowTip(title, content, onClose, isAutoClose, AutoCloseTime, isShowOk));
            return;
        }
        if (tipBoxCtrl == null || tipBox == null)
        {
            onClose?.Invoke();
            return;
        }
        tipIsOpen = true;
        int token = ++tipToken; // a close still running is cut short: it neither hides this tip nor calls back twice
        tipBox.GameObject.SetActive(true);
        if (tipBoxCtrl.content is { } c) DialogAnimation.Open(c.GameObject);
        tipBoxCB = onClose;
        if (tipBoxCtrl.title != null) tipBoxCtrl.title.Text = title;
        if (tipBoxCtrl.tip != null) tipBoxCtrl.tip.Text = content;
        tipBoxCtrl.ok?.GameObject.SetActive(isShowOk);
        if (isAutoClose)
            SchudleManger.Instance.Schudle(() =>
            {
                if (token == tipToken) DOTipUIClose();
            }, AutoCloseTime, this);
    }

    public void DOTipUIClose()
    {
        if (!tipIsOpen) return;
        tipIsOpen = false;
        var cb = tipBoxCB;
        tipBoxCB = null;
        int token = ++tipToken;
        if (tipBoxCtrl?.content is { } c) DialogAnimation.Close(c.GameObject);
        SchudleManger.Instance.Schudle(() =>
        {
            if (token == tipToken) tipBox?.GameObject.SetActive(false);
            cb?.Invoke();
            if (!tipIsOpen && waitingTips.Count > 0) waitingTips.Dequeue()();
        }, 0.5f, this);
    }

    public void ShowMaxPickTip(int maxCount) => ShowTip("Max Picks Reached", string.Format(CultureInfo.InvariantCulture, "You can pick {0} numbers only.", maxCount), null, false, 0, true);

    public void ShowMinPickTip(int minCount) => ShowTip("Min Picks Not Reach", string.Format(CultureInfo.InvariantCulture, "Pick {0} numbes to play.", minCount), null, false, 0, true);

    public void TipBounsGameStart(Action callback)
    {
        SchudleManger.Instance.Schudle(() => KenoDefine.PlaySound(KenoDefine.Sounds.keno_bonus), 0.5f, this);
        ShowTip("Bonus", "12 Free games and double winnings", callback, true, 2.5f, false);
    }

    public void TipBounsGameFinish(long totleWin, Action callback)
        => ShowTip("Bonus", "You won " + KenoGameContentCtrl.ToStringByBetCount(totleWin) + " credit in this bouns game.", callback, true, 5f, true);
}
