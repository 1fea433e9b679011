using BingoHall.Engine.Platform;
using System.Globalization;
using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using BingoHall.Game.Data;
using BingoHall.Game.Shell;
using BingoHall.Engine.Core;
using BingoHall.Engine.Coroutines;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Keno;

/// <summary>The keno tool bar: denomination and bet level, start (hold for auto play), quick pick, erase, the one/four
/// toggle, the way back to the level map, the credit, win and jackpot figures, the information panels, the tips and the
/// first-round guide. It drives the round through <see cref="KenoGameContentCtrl"/> and is told back by it.</summary>
public partial class KenoToolsUICtrl : KenoToolsUICtrl_Base
{
    private static readonly HostLocal<KenoToolsUICtrl?> s_i = new();
    public static KenoToolsUICtrl? I { get => s_i.Value; set => s_i.Value = value; }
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

    static KenoGameContentCtrl? C => KenoGameContentCtrl.I;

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
        // "On" names the level's own view, where the button leads back from one card.
        if (lv != null && cardCountSwap?.Transform.Find("On")?.GameObject.GetComponent<Label>() is { } back)
            back.Text = N(lv.CardCount) + " CARDS";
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

    static readonly string[] SmallNumbers = Enumerable.Range(0, 100).Select(i => N(i)).ToArray();

    static string Small(int n) => (uint)n < SmallNumbers.Length ? SmallNumbers[n] : N(n);

    public void UpateBetCountText()
    {
        var c = C;
        int level = c?.BetLevel ?? 1;
        if (betCountText != null) betCountText.Text = KenoDefine.DenominationText(c?.BetCount ?? KenoDefine.BetNumbers[0]);
        if (betLevel != null) betLevel.Text = N(level);
        if (minBet?.GameObject.GetComponentInChildren<Label>(true) is { } l) l.Text = "BET " + N(level);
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
}
