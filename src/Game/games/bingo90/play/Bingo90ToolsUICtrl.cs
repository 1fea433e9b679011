using BingoHall.Engine.Platform;
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using BingoHall.Game.Shell;
using BingoHall.Game.Data;
using BingoHall.Game.Games.Common;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>Binding of the play screen's tool overlay.</summary>
public class Bingo90ToolsUICtrl_Base : UIBindingBase
{
    public RectTransform? ballContaner;
    public RectTransform? prefabs;
    public Label? ballCountText;
    public RectTransform? tempContaner;
    public RectTransform? rewardLines;
    public Button? autoMarkButton;
    public RectTransform? tipGetBingo;
    public RectTransform? tipGetBox;
    public RectTransform? getXpEffect;
    public RectTransform? explode;
    public Label? rewardType;
    public RectTransform? tipRounerOver;

    public override void FindObjs()
    {
        ballContaner = FindTransform("BallContaner");
        prefabs = FindTransform("Prefabs");
        ballCountText = FindComponent<Label>("BallCount/BallCountText");
        tempContaner = FindTransform("TempContaner");
        rewardLines = FindTransform("RewardLine/RewardLines");
        autoMarkButton = FindComponent<Button>("AutoMarkButton");
        tipGetBingo = FindTransform("TipGetBingo");
        tipGetBox = FindTransform("TipGetBox");
        getXpEffect = FindTransform("GetXpEffect");
        explode = FindTransform("GetXpEffect/Explode");
        rewardType = FindComponent<Label>("RewardType");
        tipRounerOver = FindTransform("TipRounerOver");
    }

    public override void InitUIEvent() => BindClick(autoMarkButton, OnAutoMarkButtonClick);

    public virtual void OnAutoMarkButtonClick() { }

    [ItemTemplate("BallContaner")]
    public class BallContaner_IC : UIItemBindingBase
    {
        public RectTransform? ballList, destroyPos, createPos, ballTempObj, stage;

        public BallContaner_IC(RectTransform self) : base(self)
        {
            ballList = FindTransform("BallList");
            destroyPos = FindTransform("DestroyPos");
            createPos = FindTransform("CreatePos");
            ballTempObj = FindTransform("BallTempObj");
            stage = FindTransform("Stage");
        }
    }

    [ItemTemplate("Prefabs")]
    public class Prefabs_IC : UIItemBindingBase
    {
        public RectTransform? ballPrefabs, typeIcon;

        public Prefabs_IC(RectTransform self) : base(self)
        {
            ballPrefabs = FindTransform("BallPrefabs");
            typeIcon = FindTransform("TypeIcon");
        }
    }

    [ItemTemplate("TipGetBox")]
    public class TipGetBox_IC : UIItemBindingBase
    {
        public RectTransform? content, close, open;

        public TipGetBox_IC(RectTransform self) : base(self)
        {
            content = FindTransform("Content");
            close = FindTransform("Content/Close");
            open = FindTransform("Content/Open");
        }
    }
}

/// <summary>
/// The play screen's overlay: the called balls (newest large, the last few small), the balls still to come, the
/// prize amounts, the auto-daub switch, and the round's notices (line, box coins, experience spark, round over).
/// </summary>
public class Bingo90ToolsUICtrl : Bingo90ToolsUICtrl_Base
{
    public enum PrefabTypes { TypeIcon = 0, NodeBingoEffect = 1 }

    private static readonly HostLocal<Bingo90ToolsUICtrl?> s_i = new();
    public static Bingo90ToolsUICtrl? I { get => s_i.Value; private set => s_i.Value = value; }

    public BallContaner_IC? ballContaner_ic;
    public Prefabs_IC? prefabs_ic;
    public readonly List<GameObject> showBalls = new();

    // Box coins (credited when their boxes were drawn) asked for while the box notice shows wait here for the next
    // notice; the top bar counts a notice's coins up when they fly, and those still owed (waiting, or in a notice
    // whose coins have not flown yet) when the screen goes. Nothing else the bar holds back is this screen's to show.
    int _queuedBoxCoins;
    int _noticeBoxCoins;
    int _shownPayout = -1;

    // The line, box and round-over notices share the middle of the tickets and show one at a time: a request made
    // while another notice shows waits for it to close.
    int _waitingLineCount;
    Action? _waitingGameOver;

    public RectTransform? TempContaner => tempContaner;

    public const float BallMoveTime = 0.5f;

    protected override void Awake()
    {
        I = this;
        base.Awake();
        ballContaner_ic = ballContaner != null ? new BallContaner_IC(ballContaner) : null;
        prefabs_ic = prefabs != null ? new Prefabs_IC(prefabs) : null;
    }

    protected override void Start()
    {
        MessageManger.Instance.AddEvent(this);
        ShowAutoDaub();
        var rewards = Bingo90Define.GetWinRewards(PJSwapValue.Bingo90PlaneCount);
        if (rewardLines != null)
            for (int i = 0; i < rewardLines.ChildCount && i < rewards.Length; i++)
                if (rewardLines.GetChild(i).Find("Count")?.GameObject.GetComponent<Label>() is { } count)
                    count.Text = rewards[i].ToMoneyStr();
        SetBallCount();
    }

    static readonly string[] s_payoutTexts = { "PayoutLevel:0", "PayoutLevel:1", "PayoutLevel:2", "PayoutLevel:3" };

    protected override void Update()
    {
        int p = Bingo90Define.NowPayOutType;
        if (p == _shownPayout || rewardType == null) return;
        _shownPayout = p;
        rewardType.Text = p >= 0 && p < s_payoutTexts.Length ? s_payoutTexts[p] : "PayoutLevel:" + p;
    }

    protected override void OnDestroy()
    {
        if (MessageManger.HasInstance) MessageManger.Instance.RemoveEvent(this);
        // A waiting round over still hands over to the summary, which shows what the round paid.
        var gameOver = _waitingGameOver;
        _waitingGameOver = null;
        if (gameOver != null) SchudleManger.Instance.Schudle(gameOver, 3f);
        long owed = (long)_queuedBoxCoins + _noticeBoxCoins;
        _queuedBoxCoins = 0;
        _noticeBoxCoins = 0;
        PDM.ShowCoinsCredited(owed);
    }

    /// <summary>The balls still to come: 30 from the screen's start, 0 after the last call.</summary>
    void SetBallCount()
    {
        if (ballCountText == null) return;
        ballCountText.Text = BingoUIActionCtrl.NumberText(Math.Max(0, CallNumberManager.Instance.SurplusCount));
    }

    public static GameObject? GetPrefab(PrefabTypes type) =>
        type == PrefabTypes.TypeIcon && I is { IsDestroyed: false } i ? i.prefabs_ic?.typeIcon?.GameObject : null;

    /// <summary>The ball template of a number: one per 18 numbers.</summary>
    public GameObject? GetBallPrefab(int number)
    {
        var list = prefabs_ic?.ballPrefabs;
        if (list == null || list.ChildCount == 0) return null;
        int i = Math.Clamp((number - 1) / 18, 0, list.ChildCount - 1);
        return list.GetChild(i).GameObject;
    }

    [InnerMsgHander(ProjectMessage.OnCallNumber)]
    public void OnCallNumber(int id, int number)
    {
        if (IsDestroyed) return;
        ShowCallNumber(number);
        Transform.AddData(this, "nn", CallNumberManager.Boxed(number));
        SetBallCount();
        if (AppConst.DebugMode) SchudleManger.Instance.Schudle(AutoSelectNumber, 1f, GameObject);
        // The ball's pop under the voice, which the ball display played in the player's chosen voice; played, the
        // voice goes, and the next calls' voice and pops are made ahead.
        Bingo90Define.PlayNumberSound(number);
        var caller = CallNumberManager.Instance;
        GameSounds.HoldCalls(PlayerDataBase<PlayerGOD>.r.VoiceIsMale, caller.WillCallNumbers, caller.AleryCallNumbers.Count);
        Bingo90Define.PrepareNumberSounds(caller.WillCallNumbers, caller.AleryCallNumbers.Count);
    }

    public void AutoSelectNumber()
    {
        _ = Transform.GetData<int>(this, "nn");
    }

    public void ShowCallNumber(int number)
    {
        var ic = ballContaner_ic;
        var template = GetBallPrefab(number);
        if (ic?.ballTempObj == null || template == null) return;
        var start = ic.createPos?.Position ?? ic.ballTempObj.Position;
        var shown = TakeBall(template, ic.ballTempObj, start);
        var ball = shown.Obj;
        ball.Name = BallNames[Math.Clamp(number, 0, BallNames.Length - 1)];
        if (shown.Text is { } text) text.Text = BingoUIActionCtrl.NumberText(number);
        Bingo90PlayTemplates.TintBall(ball, number);
        showBalls.Insert(0, ball);
        _shownBalls.Insert(0, shown);

        int slots = ic.ballList?.ChildCount ?? 0;
        for (int i = 0; i < _shownBalls.Count; i++)
        {
            var b = _shownBalls[i];
            var rt = b.Obj.Transform;
            if (i < slots)
            {
                var slot = ic.ballList!.GetChild(i).Position;
                b.MoveIn = b.MoveIn?.Restart(slot) ?? rt.TweenMove(slot, BallMoveTime).SetEase(Ease.OutCubic);
                AnimationExtent.OrderPlay(b.Anim);
            }
            if (i > 0) b.Shrink = b.Shrink?.Restart() ?? rt.TweenScale(0.5f, BallMoveTime);
        }
        if (_shownBalls.Count > slots)
        {
            var old = _shownBalls[^1];
            showBalls.RemoveAt(showBalls.Count - 1);
            _shownBalls.RemoveAt(_shownBalls.Count - 1);
            var rt = old.Obj.Transform;
            Tweens.Kill(rt);
            if (ic.destroyPos != null)
            {
                var to = ic.destroyPos.Position;
                old.MoveOut = old.MoveOut?.Restart(to) ?? rt.TweenMove(to, BallMoveTime);
            }
            old.Out = old.Out?.Restart() ?? rt.TweenScale(0f, BallMoveTime).OnComplete(old.Done);
        }
        BCF.PlayCallNumberSound(number);
    }

    static readonly string[] BallNames = Enumerable.Range(0, 91).Select(static n => "Ball" + n).ToArray();

    /// <summary>A called ball's copy of a ball template with its tweens; once it has left the display it is kept for a
    /// later call of any number (the templates differ only in the tint each call sets).</summary>
    sealed class ShownBall
    {
        public readonly GameObject Obj;
        public readonly Label? Text;
        public readonly Animation? Anim;
        public readonly Vector2 Scale;
        public readonly Action Done;
        public Tweener<Vector2, Vector2Math>? MoveIn, Shrink, MoveOut, Out;

        public ShownBall(Bingo90ToolsUICtrl owner, GameObject obj)
        {
            Obj = obj;
            Text = obj.GetComponentInChildren<Label>();
            Anim = obj.GetComponent<Animation>();
            Scale = obj.Transform.LocalScale;
            Done = () => owner.KeepBall(this);
        }
    }

    readonly List<ShownBall> _shownBalls = new();
    readonly List<ShownBall> _idleBalls = new();

    ShownBall TakeBall(GameObject template, RectTransform parent, Vector2 start)
    {
        for (int i = _idleBalls.Count - 1; i >= 0; i--)
        {
            var kept = _idleBalls[i];
            _idleBalls.RemoveAt(i);
            if (kept.Obj.IsDestroyed) continue;
            var rt = kept.Obj.Transform;
            rt.LocalScale = kept.Scale;
            rt.Position = start;
            kept.Obj.SetAsLastSibling();
            kept.Obj.SetActive(true);
            return kept;
        }
        return new ShownBall(this, PCF.CreateObj(template, parent, new Vector3(start, 0), true));
    }

    void KeepBall(ShownBall ball)
    {
        if (ball.Obj.IsDestroyed) return;
        ball.Obj.SetActive(false);
        _idleBalls.Add(ball);
    }

    /// <summary>The line notice for a ticket's finished rows; dropped, sound included, while one shows.</summary>
    public void ShowBingoTip(int count)
    {
        var tip = tipGetBingo;
        if (tip == null || IsDestroyed || tip.GetUIIsOpen(this) || _waitingLineCount > 0) return;
        if (BoxNoticeOpen)
        {
            _waitingLineCount = Math.Max(1, count);
            return;
        }
        tip.SetUIIsOpen(true, this);
        tip.GameObject.SetActive(true);
        if (tip.ChildCount == 0) return;
        var content = tip.GetChild(0);
        AnimationExtent.OrderPlay(content.GameObject.GetComponent<Animation>());
        int n = Math.Min(count, 3);
        for (int j = 0; j < content.ChildCount; j++) content.GetChild(j).GameObject.SetActive(n == j + 1);
        Bingo90Define.PlaySound("line_" + n);
        Tweens.Sequence()
            .AppendInterval(1.5f)
            .AppendCallback(() => AnimationExtent.ReserverPlay(content.GameObject.GetComponent<Animation>()))
            .AppendInterval(0.5f)
            .AppendCallback(() =>
            {
                tip.GameObject.SetActive(false);
                tip.SetUIIsOpen(false, this);
                ShowWaitingNotice();
            });
    }

    /// <summary>Whether the line notice shows.</summary>
    public bool LineNoticeOpen => tipGetBingo.GetUIIsOpen(this);

    /// <summary>Whether the box notice shows.</summary>
    public bool BoxNoticeOpen => tipGetBox.GetUIIsOpen(this);

    /// <summary>Whether the line or box notice shows over a world point.</summary>
    public bool NoticeCovers(Vector2 world) =>
        (LineNoticeOpen && tipGetBingo!.ChildCount > 0 && tipGetBingo.GetChild(0).WorldRect.Contains(world))
        || (BoxNoticeOpen && tipGetBox!.WorldRect.Contains(world));

    /// <summary>Whether a notice shows or waits for its turn.</summary>
    public bool NoticeBusy => LineNoticeOpen || BoxNoticeOpen || _waitingLineCount > 0 || _queuedBoxCoins > 0;

    /// <summary>When a notice has closed: the waiting line notice first, then the waiting box coins, then the round over.</summary>
    void ShowWaitingNotice()
    {
        if (IsDestroyed || LineNoticeOpen || BoxNoticeOpen) return;
        if (_waitingLineCount > 0)
        {
            int count = _waitingLineCount;
            _waitingLineCount = 0;
            ShowBingoTip(count);
        }
        else if (_queuedBoxCoins > 0)
        {
            int next = _queuedBoxCoins;
            _queuedBoxCoins = 0;
            ShowOpenBoxTip(next);
        }
        else if (_waitingGameOver is { } gameOver)
        {
            _waitingGameOver = null;
            ShowGameOverTip(gameOver);
        }
    }

    /// <summary>The box notice: the chest opens and its coins, credited when the boxes were drawn, fly to the top bar,
    /// which counts them up. A request while one shows waits and plays when it has closed.</summary>
    public void ShowOpenBoxTip(int rewardCount)
    {
        var tip = tipGetBox;
        if (rewardCount <= 0) return;
        if (tip == null || IsDestroyed)
        {
            PDM.ShowCoinsCredited(rewardCount); // no notice to fly them: the bar counts them now
            return;
        }
        if (tip.GetUIIsOpen(this) || LineNoticeOpen || _waitingLineCount > 0)
        {
            _queuedBoxCoins += rewardCount;
            return;
        }
        var ic = tip.GetItemCtrl<TipGetBox_IC>(this, t => new TipGetBox_IC(t));
        if (ic?.content == null)
        {
            PDM.ShowCoinsCredited(rewardCount);
            return;
        }
        _noticeBoxCoins += rewardCount;
        tip.SetUIIsOpen(true, this);
        tip.GameObject.SetActive(true);
        foreach (var child in ic.content.GameObject.Children) child.SetActive(false);
        ic.close?.GameObject.SetActive(true);
        AnimationExtent.OrderPlay(ic.content.GameObject.GetComponent<Animation>());
        if (ic.open?.Find("Count")?.GameObject.GetComponent<Label>() is { } countText) countText.Text = "+" + rewardCount.ToMoneyStr();
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .AppendCallback(() => AnimationExtent.OrderPlay(ic.close?.GameObject.GetComponent<Animation>()))
            .AppendInterval(1f)
            .AppendCallback(() =>
            {
                if (IsDestroyed) return;
                foreach (var child in ic.content.GameObject.Children) child.SetActive(true);
                ic.close?.GameObject.SetActive(false);
                var from = ic.open?.Position ?? tip.Position;
                // The coins fly on the layer above every screen: left with the round, they still land.
                if (TopBarCtrl.I?.coinIcon is { } coinIcon)
                    TipUIManagerCtrl.Instance?.MultipleFlyObj(new TipUIManagerCtrl.MultipleFlyData
                    {
                        flyType = TipUIManagerCtrl.FlyObjType.Coin, startPos = new Vector3(from, 0), endPos = new Vector3(coinIcon.Position, 0),
                        count = rewardCount,
                    });
                _noticeBoxCoins -= rewardCount;
                PDM.ShowCoinsCredited(rewardCount);
                Bingo90Define.PlaySound("open_chest");
            })
            .AppendInterval(1f)
            .AppendCallback(() => AnimationExtent.ReserverPlay(ic.content.GameObject.GetComponent<Animation>()))
            .AppendInterval(0.5f)
            .AppendCallback(() =>
            {
                if (IsDestroyed) return;
                tip.GameObject.SetActive(false);
                tip.SetUIIsOpen(false, this);
                ShowWaitingNotice();
            });
    }

    /// <summary>How far one experience spark raises the level bar on its arrival.</summary>
    public const float XpSparkRaise = 0.05f;

    /// <summary>An experience spark flying from <paramref name="startPos"/> to the top bar's level bar.</summary>
    public void ShowCollectXp(Vector3 startPos, Action? callback)
    {
        if (getXpEffect == null || tempContaner == null || IsDestroyed) return;
        var copy = PCF.CreateObj(getXpEffect.GameObject, tempContaner, startPos, true);
        var slider = TopBarCtrl.I?.levelSlider;
        var target = slider != null && !slider.IsDestroyed ? slider.Transform.Position : new Vector2(startPos.X, 750);
        var rt = copy.Transform;
        var seq = Tweens.Sequence()
            .AppendInterval(0.5f)
            .AppendCallback(() => Bingo90Define.PlaySound("xp_fly"))
            .Append(rt.TweenMove(target, 1.5f).SetEase(Ease.InOutQuad));
        if (slider != null)
        {
            // A display effect: the bar creeps towards the progress the round's one experience step will bring, never
            // past it, so it fills only when the summary's level-up follows.
            float to = Math.Max(slider.Value, Math.Min(PlayerLevelRule.ProgressAfter(1), slider.Value + XpSparkRaise));
            seq.Append(Tweens.To(() => slider.Value, v => { if (!slider.IsDestroyed) slider.Value = v; }, to, 0.5f));
        }
        seq.AppendInterval(1f)
            .AppendCallback(() =>
            {
                GameObject.Destroy(copy);
                callback?.Invoke();
            });
    }

    /// <summary>The round-over notice; <paramref name="callback"/> runs 3 s later.</summary>
    public void ShowGameOverTip(Action? callback)
    {
        if (NoticeBusy && !IsDestroyed)
        {
            // A prize notice still shows: the round over follows it, and the summary 3 s after that.
            _waitingGameOver = callback ?? (() => { });
            return;
        }
        if (tipRounerOver != null && !_summaryOpened)
        {
            tipRounerOver.GameObject.SetActive(true);
            AnimationExtent.OrderPlay(tipRounerOver.GameObject.GetComponent<Animation>());
        }
        SchudleManger.Instance.Schudle(callback, 3f);
        Bingo90Define.PlaySound("round_over");
    }

    bool _summaryOpened;

    /// <summary>The summary has opened over the screen: the round-over notice has done its part and stays hidden
    /// while the screen lingers under the summary, the double-up and the level-up.</summary>
    public void OnSummaryOpened()
    {
        _summaryOpened = true;
        tipRounerOver?.GameObject.SetActive(false);
    }

    public override void OnAutoMarkButtonClick()
    {
        PlayerGOD.w.IsAutoDaub = !PlayerGOD.r.IsAutoDaub;
        ShowAutoDaub();
    }

    /// <summary>The switch shows "On" or "Off", so it is seen in either state.</summary>
    void ShowAutoDaub() => PCF.UpdateButton(autoMarkButton?.Transform, PlayerGOD.r.IsAutoDaub);
}
