using BingoHall.Engine.Platform;
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Data;
using BingoHall.Game.Shell;
using BingoHall.Game.Foundation;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>Binding of the Bingo 90 round summary.</summary>
public class Bingo90SummaryUICtrl_Base : UIBindingBase
{
    public const string TemplatePath = "Prefabs/Bingo90/Bingo90SummaryUI";

    protected RectTransform? content;
    protected Button? accept;
    protected RectTransform? rewardList;
    protected RectTransform? hitLines;

    public override void FindObjs()
    {
        content = FindTransform("Content");
        accept = FindComponent<Button>("Content/Accept");
        rewardList = FindTransform("Content/RewardList");
        hitLines = FindTransform("Content/HitLines");
    }

    public override void InitUIEvent() => BindClick(accept, OnAcceptClick);

    public virtual void OnAcceptClick() { }

    /// <summary>Binding of one reward item.</summary>
    [ItemTemplate("Content/RewardList/Coin")]
    public class RewardItem_IC : UIItemBindingBase
    {
        public Image? icon;
        public Label? count;

        public RewardItem_IC(RectTransform self) : base(self)
        {
            icon = FindComponent<Image>("Icon");
            count = FindComponent<Label>("Count");
        }
    }
}

/// <summary>
/// The round summary: counts the round's coins, experience and boxes up, marks the best line won, flies the coin prize
/// to the top bar as the bar counts it in, moves the level bar over the round's experience step (the round paid both
/// when it was decided), and on Accept runs the after-round queue (double-up after a full house, level-up when due,
/// back to the bet screen); a level gained at Accept is paid its reward then, and its screen shows it later.
/// </summary>
public class Bingo90SummaryUICtrl : Bingo90SummaryUICtrl_Base
{
    public const float CountTime = 1f;

    public readonly ItemType[] rewardItems = { ItemType.Coin, ItemType.Xp, ItemType.Box };
    public static readonly ItemType[] LineKinds = { ItemType.OneLine, ItemType.TwoLine, ItemType.Bingo };
    public readonly Queue<Action> exeQueue = new();

    /// <summary>The after-round steps; outlives the screen.</summary>
    private static readonly HostLocal<Queue<Action>> s_staticTaskQuence = new(() => new());
    public static Queue<Action> staticTaskQuence => s_staticTaskQuence.Value;

    private readonly List<RewardItem_IC> _items = new();
    private Animation? _contentAni;
    private bool _accepted;

    private static readonly HostLocal<Bingo90SummaryUICtrl?> s_i = new();
    /// <summary>The open summary, if any.</summary>
    public static Bingo90SummaryUICtrl? I { get => s_i.Value; private set => s_i.Value = value; }

    protected override void Awake()
    {
        base.Awake();
        I = this;
        _contentAni = content?.GameObject.GetComponent<Animation>();
        AnimationExtent.OrderPlay(_contentAni);
        if (rewardList is not null)
            for (int i = 0; i < rewardList.ChildCount; i++)
                _items.Add(rewardList.GetChild(i).GetItemCtrl<RewardItem_IC>(this, t => new RewardItem_IC(t))!);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(I, this)) I = null;
    }

    protected override void Start()
    {
        if (Bingo90ToolsUICtrl.I is { IsDestroyed: false } tools) tools.OnSummaryOpened();
        Bingo90Define.PlaySound(SoundType.summary);
        int best = -1;
        for (int i = 0; i < LineKinds.Length; i++)
            if (PJSwapValue.GetNRR(LineKinds[i]) > 0) best = i;
        if (hitLines is not null)
            for (int i = 0; i < hitLines.ChildCount; i++) hitLines.GetChild(i).GameObject.SetActive(i == best);
        if (best < 0) CloseHeadlineRoom();

        long coin = PJSwapValue.GetNRR(ItemType.Coin);
        long xp = PJSwapValue.GetNRR(ItemType.Xp);
        exeQueue.Enqueue(CountUpStep);
        if (coin != 0) exeQueue.Enqueue(() => CoinStep(coin));
        if (xp != 0) exeQueue.Enqueue(() => XpStep(xp));
        exeQueue.Enqueue(AcceptStep);
        ExeQueue();
    }

    /// <summary>Height of the line headline's band between the title and the rewards.</summary>
    public const float HeadlineRoom = 88f;

    /// <summary>A round without a line has no headline: the panel closes up around the title, rewards and Accept.</summary>
    private void CloseHeadlineRoom()
    {
        if (content is null) return;
        content.SizeDelta -= new Vector2(0, HeadlineRoom);
        void Move(RectTransform? rt, float dy)
        {
            if (rt is not null) rt.AnchoredPosition += new Vector2(0, dy);
        }
        Move(content.Find("Title"), -HeadlineRoom / 2);
        Move(rewardList, HeadlineRoom / 2);
        Move(accept?.Transform, HeadlineRoom / 2);
    }

    private void ExeQueue()
    {
        if (exeQueue.Count > 0) exeQueue.Dequeue()();
    }

    private static void After(float seconds, Action action) => SchudleManger.Instance.Schudle(action, seconds);

    private RewardItem_IC? Item(ItemType type)
    {
        int i = Array.IndexOf(rewardItems, type);
        return i >= 0 && i < _items.Count ? _items[i] : null;
    }

    private void CountUpStep()
    {
        for (int i = 0; i < _items.Count && i < rewardItems.Length; i++)
        {
            long v = PJSwapValue.GetNRR(rewardItems[i]);
            if (rewardItems[i] == ItemType.Coin) v += PJSwapValue.GetNRR(ItemType.CoinTool);
            UICommonFunction.LerpNumberText(_items[i].count, 0, v, CountTime, NumberExtention.FormatMoney);
        }
        After(1f, ExeQueue);
    }

    /// <summary>Flies the round's coin prize to the top bar, which counts it in now: the round paid it when it was
    /// decided (and the box coins when they were drawn).</summary>
    private void CoinStep(long coin)
    {
        var from = Item(ItemType.Coin)?.icon?.Transform;
        var to = TopBarCtrl.I?.coinIcon;
        if (from is not null && to is not null && !from.IsDestroyed)
        {
            TipUIManagerCtrl.Instance?.MultipleFlyObj(new TipUIManagerCtrl.MultipleFlyData
            {
                flyType = TipUIManagerCtrl.FlyObjType.Coin,
                startPos = new Vector3(from.Position, 0),
                endPos = new Vector3(to.Position, 0),
                count = (int)Math.Clamp(coin, 0, int.MaxValue),
                perStart = (_, icon) => icon.Transform.TweenScale(0.5f, 1f),
            });
        }
        PDM.ShowCoinsCredited(coin);
        After(1.5f, ExeQueue);
    }

    /// <summary>Shows the round's one experience step, whatever the number of marks (paid when the round was decided):
    /// the top bar's slider moves over it.</summary>
    private void XpStep(long xp)
    {
        float p0 = Bingo90Round.ProgressBeforeStep;
        float p1 = Bingo90Define.NowLevelUpProgress;
        var bar = TopBarCtrl.I;
        if (bar?.levelSlider is { } slider)
            SampleTweenVaule.FloatTween(slider, p0, p1, 1f, v => slider.Value = v);
        var from = Item(ItemType.Xp)?.icon?.Transform;
        if (from is not null && bar?.levelSlider is { } target && !from.IsDestroyed)
        {
            TipUIManagerCtrl.Instance?.MultipleFlyObj(new TipUIManagerCtrl.MultipleFlyData
            {
                flyType = TipUIManagerCtrl.FlyObjType.Xp,
                startPos = new Vector3(from.Position, 0),
                endPos = new Vector3(target.Transform.Position, 0),
                count = (int)Math.Clamp(xp, 0, int.MaxValue),
                perStart = (_, icon) => icon.Transform.TweenScale(0.5f, 1f),
            });
        }
        After(1f, ExeQueue);
    }

    private void AcceptStep()
    {
        if (IsDestroyed || accept is null) return;
        accept.GameObject.SetActive(true);
        AnimationExtent.OrderPlay(accept.GameObject.GetComponent<Animation>());
    }

    public override void OnAcceptClick()
    {
        if (_accepted) return;
        _accepted = true;
        PJSwapValue.QuitGameMainTimes++;
        AnimationExtent.ReserverPlay(_contentAni);
        After(0.5f, () =>
        {
            UIManager.Instance.Close(UITypeDefine.Bingo90SummaryUI);
            AddCloseUIFinishThing();
        });
    }

    /// <summary>Fills the after-round queue (double-up, level-up, return to the bet screen) and runs its first step.</summary>
    public static void AddCloseUIFinishThing()
    {
        // Steps left over from a round whose queue never finished are dropped, so this round runs from its own start.
        staticTaskQuence.Clear();
        if (PJSwapValue.GetNRR(ItemType.Bingo) > 0)
        {
            long stake = PJSwapValue.GetNRR(ItemType.Coin);
            staticTaskQuence.Enqueue(() => Bingo90DoubleUICtrl.Show(stake, _ => ExeStaticTaskQuence()));
        }
        if (PlayerLevelRule.TryLevelUp(out int level))
        {
            // Paid with the level, in this frame: the screen, after the double-up, only shows the reward.
            PlayerLeveUpUICtrl.PayReward(level * 100, level);
            staticTaskQuence.Enqueue(() =>
            {
                TopBarCtrl.I?.UpdateLevelInfo();
                // The screen collects by itself 5 s after it opens.
                Bingo90ShellSeams.ShowPlayerLevelUpUI(level * 100, level, ExeStaticTaskQuence);
            });
        }
        staticTaskQuence.Enqueue(() =>
        {
            UIManager.Instance.DelayColse(UITypeDefine.Bingo90GameMain, 0.5f);
            UIManager.Instance.OpenUI(UITypeDefine.Bingo90BetSelectUI, null, obj => BCF.OpenUIAni(obj.Transform, 0.5f));
        });
        ExeStaticTaskQuence();
    }

    /// <summary>Runs the next after-round step.</summary>
    public static void ExeStaticTaskQuence()
    {
        if (staticTaskQuence.Count > 0) staticTaskQuence.Dequeue()();
    }

    // ---- template ----

    private static readonly (ItemType kind, string name, string? icon)[] s_rewards =
    {
        (ItemType.Coin, "Coin", "Coin"), (ItemType.Xp, "Xp", "Xp"), (ItemType.Box, "Box", null),
    };

    private static readonly (string name, string text, Color colour)[] s_lines =
    {
        ("OneLine", "1 LINE!", Palette.Diamond), ("TwoLine", "2 LINES!", Palette.Positive), ("Bingo", "FULL HOUSE!", Palette.Gold),
    };

    [UITemplate(TemplatePath)]
    private static GameObject Build(GameObject parent)
    {
        Bingo90HomeArt.Register();
        var root = UIKit.ScreenRoot(parent, "Bingo90SummaryUI");
        var content = UIKit.DialogContent(root, new Vector2(760, 520));
        var title = UIKit.Text(content, "Title", "ROUND OVER", 44, new Vector2(600, 56), new Vector2(0, 200), Palette.Gold, true);
        title.ShadowColor = new Color(0, 0, 0, 0.5f);

        var hit = UIKit.Node(content, "HitLines", new Vector2(520, 64), new Vector2(0, 122));
        foreach (var (name, text, colour) in s_lines)
        {
            var mark = UIKit.Img(hit, name, new Vector2(360, 60), null, colour);
            mark.GradientBottom = colour.Darken(0.25f);
            mark.CornerRadius = 30;
            mark.RimColor = Color.White.WithAlpha(0.7f);
            mark.RimWidth = 2;
            mark.Shadow = true;
            mark.RaycastTarget = false;
            UIKit.Text(mark.GameObject, "Text", text, 30, new Vector2(340, 44), null, Palette.TextDark, true);
            mark.GameObject.SetActive(false);
        }

        var list = UIKit.Node(content, "RewardList", new Vector2(660, 170), new Vector2(0, -20));
        for (int i = 0; i < s_rewards.Length; i++)
        {
            var (_, name, icon) = s_rewards[i];
            var item = UIKit.Img(list, name, new Vector2(200, 160), new Vector2(-220 + i * 220, 0), new Color(0, 0, 0, 0.3f));
            item.CornerRadius = 18;
            item.RaycastTarget = false;
            var sprite = icon is null ? Bingo90HomeArt.Icon("Chest") : ShellSprites.Icon(icon);
            UIKit.Img(item.GameObject, "Icon", new Vector2(72, 72), new Vector2(0, 28), sprite: sprite).RaycastTarget = false;
            var count = UIKit.Text(item.GameObject, "Count", "0", 30, new Vector2(184, 40), new Vector2(0, -44), Color.White, true);
            count.BestFit = true;
            count.MinFontSize = 16;
        }

        var accept = UIKit.Button(content, "Accept", "Collect", new Vector2(280, 80), new Vector2(0, -190), Palette.Positive);
        var pop = accept.GameObject.AddComponent<Animation>();
        var scale = FloatCurve.Eased(0f, 0.6f, 0.3f, 1f, Ease.OutBack);
        pop.AddClip(new AnimationClip("AcceptPop").Add(ClipProperty.ScaleX, scale).Add(ClipProperty.ScaleY, scale));
        pop.Clip = pop.GetClip("AcceptPop");
        accept.GameObject.SetActive(false);

        root.AddComponent<Bingo90SummaryUICtrl>();
        return root;
    }
}
