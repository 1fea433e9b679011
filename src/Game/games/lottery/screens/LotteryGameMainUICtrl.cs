using BingoHall.Engine.Platform;
using System.Globalization;
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.Shell;
using BingoHall.Game.ClientServerLib;
using BingoHall.Game.Data;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Lottery;

/// <summary>What the scratch-card screen asks of the card of a play mode.</summary>
public interface ILotteryGameMainContentCtrl
{
    /// <summary>Sweeps each of the card's masks clear over the seconds.</summary>
    void DoFastScratch(float time);

    /// <summary>The diamonds the current card wins, 0 for none.</summary>
    long GetWinCount();

    /// <summary>Marks and uncovers the winning cells; none when there is nothing to show.</summary>
    Sequence? ShowWinTip(long winCount);

    /// <summary>Slides the card out, deals the next one and slides it in.</summary>
    void NextCard();

    /// <summary>Lays out a new card planned to pay times × the bet.</summary>
    void CreateCardRewards(int times);
}

/// <summary>Binding of the scratch-card play screen.</summary>
public class LotteryGameMainUICtrl_Base : UIBindingBase
{
    public const string TemplatePath = "Prefabs/Lottery/LotteryGameMainUI";

    public RectTransform? _content;
    public RectTransform? _lotteryGameMainContent;
    public Button? _adEarn;
    public Button? _fastScratch;
    public RectTransform? _checkCard;
    public Button? _nextCard;
    public Label? _nextCardBetCount;
    public RectTransform? _noWinTipText;
    public RectTransform? _winTip;
    public RectTransform? _autoNoWinTip;

    public override void FindObjs()
    {
        _content = FindTransform("Content");
        _lotteryGameMainContent = FindTransform("Content/LotteryGameMainContent");
        _adEarn = FindComponent<Button>("Content/OtherPart/AdEarn");
        _fastScratch = FindComponent<Button>("Content/LotteryGameMainToolUI/Buttons/FastScratch");
        _checkCard = FindTransform("Content/LotteryGameMainToolUI/Buttons/CheckCard");
        _nextCard = FindComponent<Button>("Content/LotteryGameMainToolUI/Buttons/NextCard");
        _nextCardBetCount = FindComponent<Label>("Content/LotteryGameMainToolUI/Buttons/NextCard/NextCardBetCount");
        _noWinTipText = FindTransform("Content/LotteryGameMainToolUI/NoWinTipText");
        _winTip = FindTransform("Content/LotteryGameMainToolUI/WinTip");
        _autoNoWinTip = FindTransform("Content/LotteryGameMainToolUI/AutoNoWinTip");
    }

    public override void InitUIEvent()
    {
        BindClick(_adEarn, OnAdEarnClick);
        BindClick(_fastScratch, OnFastScratchClick);
        BindClick(_nextCard, OnNextCardClick);
    }

    public virtual void OnAdEarnClick() { }

    public virtual void OnFastScratchClick() { }

    public virtual void OnNextCardClick() { }

    [ItemTemplate("Content/LotteryGameMainToolUI/WinTip")]
    public sealed class WinTip_IC : UIItemBindingBase
    {
        public RectTransform? content;
        public Label? winCount;
        public LotteryCoinEffect? coinEffect;

        public WinTip_IC(RectTransform self) : base(self)
        {
            content = FindTransform("Content");
            winCount = FindComponent<Label>("Content/WinTip/WinCount");
            coinEffect = FindComponent<LotteryCoinEffect>("Content/CoinEffect");
        }
    }
}

/// <summary>
/// The scratch-card play screen: loads the card of the level's play mode and plays one card after another. The bet
/// is charged at the first stroke, at fast scratch or at the check; the check books the win at once and shows it 1.5 s
/// after its payout step; next card slides a new card in; holding the check button runs auto play. Until the first card
/// is dealt the buttons and the brush do nothing.
/// </summary>
public partial class LotteryGameMainUICtrl : LotteryGameMainUICtrl_Base
{
    public const float FastScratchTime = 3f;
    public const float PayoutDelay = 1.5f;
    public const float FirstCardDelay = 0.2f;
    /// <summary>Height of a fast-scratch row.</summary>
    public const float FastScratchRow = 50f;
    public const string NoWinBadgeKey = "nwt";

    private static readonly HostLocal<LotteryGameMainUICtrl?> s_i = new();
    public static LotteryGameMainUICtrl? I { get => s_i.Value; set => s_i.Value = value; }
    private static readonly HostLocal<ILotteryGameMainContentCtrl?> s_gMCC = new();
    public static ILotteryGameMainContentCtrl? GMCC { get => s_gMCC.Value; set => s_gMCC.Value = value; }
    private static readonly HostLocal<GameAsset?> s_gameContentAsset = new();
    public static GameAsset? GameContentAsset { get => s_gameContentAsset.Value; set => s_gameContentAsset.Value = value; }

    public bool IsBet { get; private set; }
    public bool IsScratch { get; private set; }
    public bool IsAutoRun { get; private set; }
    public bool IsChecked { get; private set; }

    public HoldEventListener? checkcard;
    public GameObject? contentObj;

    /// <summary>The level being played.</summary>
    public static LotteryGameLevelConfig? LevelConfig => LotteryDefine.NowLevelConfig;

    static long BetCount => LevelConfig?.BetCount ?? 0;

    protected override void Awake()
    {
        I = this;
        base.Awake();
        var row = LevelConfig;
        GameContentAsset = new GameAsset(ProjectDefine.LotteryLevelPath,
            "LotteryContentPlay" + (row?.PlayType ?? 1).ToString(CultureInfo.InvariantCulture));
        checkcard = _checkCard?.GameObject.GetComponent<HoldEventListener>();
        checkcard?.onClick.AddListener(OnCheckCardClick);
        checkcard?.onHold.AddListener(OnCheckCardHold);
    }

    protected override void Start()
    {
        contentObj = ResourceManager.Instance.LoadAsset<GameObject>(GameContentAsset);
        if (contentObj is not null && _lotteryGameMainContent is not null)
            contentObj.SetParent(_lotteryGameMainContent.GameObject);
        if (_nextCardBetCount is not null) _nextCardBetCount.Text = BetCount.ToString(CultureInfo.InvariantCulture);
        if (TopBarCtrl.I is { } bar)
        {
            bar.InitShowType(TopBarType.BackType);
            bar.onClickBack += OnClickBack;
        }
        PCF.UpdateButton(_checkCard, IsAutoRun);
        if (contentObj is null) return;
        SetBrushes(false);
        SchudleManger.Instance.Schudle(DealFirstCard, FirstCardDelay);
    }

    /// <summary>Whether the first card has been dealt; before it the buttons and the brush do nothing.</summary>
    public bool IsDealt { get; private set; }

    void DealFirstCard()
    {
        if (IsDestroyed || GMCC is not { } card) return;
        card.CreateCardRewards(GetNowRewards(LevelConfig));
        IsDealt = true;
        SetBrushes(true);
    }

    void SetBrushes(bool interactable)
    {
        if (contentObj is null || contentObj.IsDestroyed) return;
        foreach (var brush in contentObj.GetComponentsInChildren<BurshHandleCtrl>(true)) brush.Interactable = interactable;
    }

    // ---- the bet ----

    public void DoBet()
    {
        PDM.ChangeDiamon(-BetCount, true);
        IsBet = true;
    }

    /// <summary>Every applied stroke on a mask; the first of a card charges its bet.</summary>
    public void OnBurshMaskImage(BurshMaskImage mask)
    {
        if (!IsBet && IsDealt) DoBet();
    }

    // ---- check ----

    /// <summary>
    /// Checks the card. The open bet and the win are booked at once, so that a quit on any later frame keeps them;
    /// the reveal and the tip play after, and the top bar counts the win in as the payout shows, 1.5 s after its step.
    /// </summary>
    public Sequence DoCheckCard()
    {
        IsChecked = true;
        long winCount = GMCC?.GetWinCount() ?? 0;
        bool charge = !IsBet;
        long booked = Book(winCount, charge);
        var seq = Tweens.Sequence();
        if (charge) seq.AppendInterval(0.5f);
        if (booked != 0) seq.AppendCallback(() => SchudleManger.Instance.Schudle(() => ShowBooked(booked), PayoutDelay));
        if (GMCC?.ShowWinTip(winCount) is { } tip) seq.Append(tip);
        seq.AppendCallback(ClearCover);
        seq.Append(winCount > 0 ? DoWinTip(winCount) : DoNoWinTip());
        return seq;
    }

    /// <summary>Books the card's open bet and its win; a losing card's bet shows at once. Returns what is booked
    /// without being shown yet.</summary>
    long Book(long winCount, bool charge)
    {
        if (winCount <= 0)
        {
            if (charge) DoBet();
            return 0;
        }
        long before = PlayerDataBase<PlayerGD>.r.DiamonCount;
        if (charge)
        {
            PDM.ChangeDiamon(-BetCount, false);
            IsBet = true;
        }
        PDM.ChangeDiamon(winCount, false);
        return PlayerDataBase<PlayerGD>.r.DiamonCount - before;
    }

    /// <summary>Lets the top bar count in diamonds booked earlier; runs even after the screen has closed.</summary>
    static void ShowBooked(long booked) =>
        MessageManger.SendMessage(ProjectMessage.DiamonCountChange, PlayerDataBase<PlayerGD>.r.DiamonCount - booked);

    /// <summary>Sweeps away whatever cover is left on a checked card, so that it reads at a glance.</summary>
    public const float CheckSweepTime = 0.4f;

    void ClearCover()
    {
        if (contentObj is null || contentObj.IsDestroyed) return;
        DoFashScratch(contentObj.GetComponentsInChildren<BurshMaskImage>(false), CheckSweepTime);
    }

    public void OnCheckCardClick()
    {
        if (!IsDealt || GMCC is null) return;
        if (IsAutoRun)
        {
            StopAutoRun();
            return;
        }
        if (checkcard is not null) checkcard.Interactable = false;
        if (!IsChecked) DoCheckCard();
    }

    // ---- tips ----

    /// <summary>The win tip: shown at once, counts up from 0.5 s to 1.5 s, plays out at 3.0 s and hides at 3.5 s.</summary>
    public Sequence DoWinTip(long winCount)
    {
        var ic = _winTip.GetItemCtrl<WinTip_IC>(this, t => new WinTip_IC(t));
        var seq = Tweens.Sequence();
        seq.AppendCallback(() =>
        {
            if (_winTip is null || _winTip.IsDestroyed) return;
            _winTip.GameObject.SetActive(true);
            if (ic?.winCount is { } text) text.Text = "0";
            AnimationExtent.OrderPlay(ic?.content?.GameObject.GetComponent<Animation>());
            ic?.coinEffect?.Play();
            BCF.PlaySound(SoundType.WinSound(winCount, BetCount));
        });
        seq.AppendInterval(0.5f);
        seq.AppendCallback(() =>
        {
            if (_winTip is null || _winTip.IsDestroyed) return;
            UICommonFunction.LerpNumberText(ic?.winCount, 0, winCount, 1f, NumberExtention.FormatMoney);
            var winTip = _winTip;
            SchudleManger.Instance.Schudle(() =>
            {
                if (winTip.IsDestroyed) return;
                AnimationExtent.ReserverPlay(ic?.content?.GameObject.GetComponent<Animation>());
                SchudleManger.Instance.Schudle(() => { if (!winTip.IsDestroyed) winTip.GameObject.SetActive(false); }, 0.5f);
            }, 2.5f);
        });
        seq.AppendInterval(1.5f);
        return seq;
    }

    /// <summary>The no-win tip: a badge flies onto the card, which wobbles; by hand also one of the messages.</summary>
    public Sequence DoNoWinTip()
    {
        var seq = Tweens.Sequence();
        if (!IsAutoRun && _noWinTipText is { ChildCount: > 0 } texts)
        {
            seq.AppendInterval(0.1f);
            seq.AppendCallback(() =>
            {
                if (texts.IsDestroyed) return;
                var child = texts.GetChild(RandomHelper.Random(0, texts.ChildCount));
                child.GameObject.SetActive(true);
                child.GameObject.GetComponent<Animation>()?.Play("NoWinText" + RandomHelper.Random(1, 4).ToString(CultureInfo.InvariantCulture));
            });
        }
        RectTransform? badge = null;
        Image? badgeImage = null;
        Vector2 target = Vector2.Zero;
        if (_autoNoWinTip is not null && contentObj is { ChildCount: > 0 } card)
        {
            target = _autoNoWinTip.Position;
            var copy = PCF.CreateObj(_autoNoWinTip.GameObject, card.GetChild(0).Transform, true);
            badge = copy.Transform;
            badge.Position = Transform.Position; // the middle of the screen
            badge.LocalScale = new Vector2(1.5f, 1.5f);
            Transform.AddData(NoWinBadgeKey, badge);
            if (badge.ChildCount > 0 && badge.GetChild(0).GameObject.GetComponent<Image>() is { } img)
            {
                badgeImage = img;
                img.Color = ProjectDefine.transparency;
            }
        }
        seq.AppendCallback(() =>
        {
            if (badge is null || badge.IsDestroyed) return;
            badge.TweenMove(target, 0.3f);
            badge.TweenScale(Vector2.One, 0.5f);
            badgeImage?.TweenFade(1f, 0.3f);
        });
        seq.AppendInterval(0.5f);
        seq.AppendCallback(() =>
        {
            if (contentObj is null || contentObj.IsDestroyed) return;
            var root = contentObj.Transform;
            Tweens.Kill(root);
            var wobble = Tweens.Sequence();
            foreach (float s in new[] { 0.9f, 1.05f, 0.95f, 1f }) wobble.Append(root.TweenScale(new Vector2(s, s), 0.2f));
            wobble.SetTarget(root);
        });
        seq.AppendInterval(0.8f);
        return seq;
    }

    // ---- next card ----

    public override void OnNextCardClick()
    {
        if (!IsDealt || GMCC is null) return;
        bool canDeal = CanDealNextCard;
        var seq = Tweens.Sequence();
        seq.AppendCallback(() => SetButtonStates(false));
        if (!IsChecked) seq.Append(DoCheckCard());
        if (canDeal)
        {
            var card = GMCC;
            seq.AppendCallback(() => card.NextCard());
            seq.AppendInterval(1f);
        }
        seq.AppendCallback(() => SetButtonStates(true));
    }

    /// <summary>Whether the diamonds cover the next card once the current card's open bet is charged, so that a dealt
    /// card can always be paid for and the balance never falls below zero.</summary>
    public bool CanDealNextCard => PlayerDataBase<PlayerGD>.r.DiamonCount - (IsBet ? 0 : BetCount) >= BetCount;

    /// <summary>Makes next card, check and fast scratch (non-)interactive.</summary>
    public void SetButtonStates(bool interactable)
    {
        if (IsDestroyed) return;
        if (_nextCard is not null) _nextCard.Interactable = interactable;
        if (checkcard is not null) checkcard.Interactable = interactable;
        if (_fastScratch is not null) _fastScratch.Interactable = interactable;
    }

    /// <summary>Slides the card's content out, refills its masks, deals the next card off-screen and slides it in.</summary>
    public static void DoNextCard(RectTransform? content, BurshMaskImage?[]? maskImages, Action? onClearned)
    {
        var screen = I;
        if (screen is not null)
        {
            screen.IsBet = false;
            screen.IsScratch = false;
            screen.IsChecked = false;
        }
        var seq = Tweens.Sequence();
        seq.AppendCallback(() =>
        {
            if (screen?._noWinTipText is { IsDestroyed: false } texts)
                for (int i = 0; i < texts.ChildCount; i++) texts.GetChild(i).GameObject.SetActive(false);
        });
        if (content is not null) seq.Append(content.TweenLocalMoveX(1334, 0.5f));
        seq.AppendCallback(() =>
        {
            if (screen is not null && !screen.IsDestroyed)
            {
                var badge = screen.Transform.GetData<RectTransform>(NoWinBadgeKey);
                if (badge is not null && !badge.IsDestroyed) GameObject.Destroy(badge.GameObject);
                screen.Transform.RemoveData(NoWinBadgeKey);
            }
            if (maskImages is not null)
                foreach (var m in maskImages) m?.ClearnColor(Color.Black);
            if (content is not null && !content.IsDestroyed) content.SetLocalPosition(new Vector2(-1134, 0));
            onClearned?.Invoke();
        });
        if (content is not null) seq.Append(content.TweenLocalMoveX(0, 0.5f));
    }

    // ---- auto play ----

    public void OnCheckCardHold()
    {
        if (IsAutoRun || !IsDealt || GMCC is null) return;
        IsAutoRun = true;
        SetButtonStates(false);
        if (checkcard is not null) checkcard.Interactable = true;
        AutoRunProcess();
        PCF.UpdateButton(_checkCard, true);
    }

    void AutoRunProcess()
    {
        if (!IsAutoRun || IsDestroyed || GMCC is null) return;
        bool canDeal = CanDealNextCard;
        var seq = Tweens.Sequence();
        if (!IsChecked) seq.Append(DoCheckCard());
        if (!canDeal)
        {
            StopAutoRun();
            return;
        }
        var card = GMCC;
        seq.AppendCallback(() => card.NextCard());
        seq.AppendInterval(2f);
        seq.AppendCallback(AutoRunProcess);
    }

    public void StopAutoRun()
    {
        IsAutoRun = false;
        SetButtonStates(true);
        PCF.UpdateButton(_checkCard, false);
    }

    // ---- fast scratch ----

    public override void OnFastScratchClick()
    {
        if (!IsDealt || GMCC is null || IsScratch) return;
        if (!IsBet) DoBet();
        IsScratch = true;
        SetButtonStates(false);
        GMCC.DoFastScratch(FastScratchTime);
        SchudleManger.Instance.Schudle(() => SetButtonStates(true), FastScratchTime);
    }

    public override void OnAdEarnClick() { }

    // ---- back ----

    public void OnClickBack()
    {
        UIManager.Instance.OpenUI(UITypeDefine.LotteryLevelMapUI, null, obj =>
        {
            BCF.OpenUIAni(obj.Transform, 0.5f);
            UIManager.Instance.DelayColse(UITypeDefine.LotteryGameMainUI, 0.5f);
        });
    }

    protected override void OnDestroy()
    {
        if (TopBarCtrl.I is { } bar) bar.onClickBack -= OnClickBack;
    }

    // ---- shared card helpers ----

    /// <summary>The level's card pictures from "Sprite/Lottery/Level/{level}/": "mask", "background", "grid", "specil1", ...</summary>
    public static void InitLotteryContentSprites(Graphic? burshImage, Graphic? background, Graphic? gridBack, Graphic?[]? otherImage)
    {
        string folder = ProjectDefine.LotteryLevelSprite + PJSwapValue.LotteryPlayLevel.ToString(CultureInfo.InvariantCulture) + "/";
        SetSprite(burshImage, folder, "mask");
        SetSprite(background, folder, "background");
        SetSprite(gridBack, folder, "grid");
        if (otherImage is null) return;
        for (int i = 0; i < otherImage.Length; i++)
            SetSprite(otherImage[i], folder, "specil" + (i + 1).ToString(CultureInfo.InvariantCulture));
    }

    static void SetSprite(Graphic? g, string folder, string name)
    {
        if (g is null || g.IsDestroyed) return;
        var sprite = ResourceManager.Instance.LoadAsset<Sprite>(folder, name);
        if (sprite is null) return;
        switch (g)
        {
            case Image img:
                img.Sprite = sprite;
                img.GradientBottom = null;
                break;
            case MaskedImage m:
                m.Sprite = sprite;
                break;
            default:
                return;
        }
        g.Color = Color.White;
    }

    /// <summary>Fills a number cell: parts in the order number text, reward text, words text, icon image.</summary>
    public static void InitLotteryItem(LotteryNumber? number, Component?[]? parts)
    {
        if (number is null || parts is null || parts.Length == 0) return;
        if (parts[0] is Label n)
        {
            n.Text = number.Number.ToString(CultureInfo.InvariantCulture);
            n.GameObject.SetActive(number.NumberType == LotteryNumberType.Normal);
        }
        if (parts.Length > 1 && parts[1] is Label r) r.Text = number.Rewards.ToString(CultureInfo.InvariantCulture);
        if (parts.Length > 2 && parts[2] is Label words)
            words.Text = number.NumberType == LotteryNumberType.Double
                ? NumberEnglish.Get(number.DoubleTime) + " TIMES"
                : NumberEnglish.Get(number.Number);
        if (parts.Length != 4 || parts[3] is not Image icon) return;
        bool shown = number.NumberType != LotteryNumberType.Normal;
        icon.GameObject.SetActive(shown);
        if (!shown) return;
        var sprite = number.NumberType == LotteryNumberType.Double
            ? BCF.LoadLotteryDoubleType(number.DoubleTime)
            : BCF.LoadLotteryBounsIcon(number.BounsIndex);
        if (sprite is null) return;
        icon.Sprite = sprite;
        icon.Color = Color.White;
    }

    /// <summary>Sweeps each mask clear row by row, from the bottom up, each row from the left, over the seconds; hosted by
    /// the play screen (by the mask itself when there is none). Each frame clears the whole stretch swept since the frame
    /// before, across as many rows as it spans, so a slow frame leaves no sliver; the last step (at 1) finishes every row.</summary>
    public static void DoFashScratch(BurshMaskImage?[]? masks, float time)
    {
        if (masks is null || masks.Length == 0) return;
        foreach (var mask in masks)
        {
            if (mask is null || mask.IsDestroyed || mask.rectTransform is null) continue;
            mask.EnsureMask();
            var size = mask.rectTransform.Size;
            float W = size.X, H = size.Y;
            if (W <= 0 || H <= 0) continue;
            int rows = (int)MathF.Ceiling(H / FastScratchRow);
            float total = W * rows;
            int row = 0;
            float x = 0;
            void Clear(int r, float from, float to) =>
                // Two units of overlap on either side keep rounding from leaving a column behind.
                mask.BurshRect(new Vector2((from + to) / 2 - W / 2, r * FastScratchRow - H / 2 + FastScratchRow / 2),
                    (int)MathF.Ceiling(to - from) + 4, (int)FastScratchRow);
            SampleTweenVaule.Float0To1Tween(I is { IsDestroyed: false } screen ? screen : mask, time, n =>
            {
                if (mask.IsDestroyed) return;
                float a = Math.Clamp(n, 0f, 1f) * total;
                int toRow = Math.Min((int)(a / W), rows - 1);
                float toX = n >= 1f || toRow < (int)(a / W) ? W : a - toRow * W;
                for (; row < toRow; row++, x = 0) Clear(row, x, W);
                if (toX > x)
                {
                    Clear(row, x, toX);
                    x = toX;
                }
            });
        }
    }
}
