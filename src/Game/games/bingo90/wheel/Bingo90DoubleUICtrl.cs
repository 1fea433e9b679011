using System.Globalization;
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Shell;
using BingoHall.Game.Foundation;
using BingoHall.Game.Data;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>Binding of the Bingo 90 double-up screen.</summary>
public class Bingo90DoubleUICtrl_Base : UIBindingBase
{
    public const string TemplatePath = "Prefabs/Bingo90/Bingo90DoubleUI";

    protected RectTransform? content;
    protected RectTransform? wheel;
    protected Label? wonCount;
    protected Label? willWonCount;
    protected Button? play;
    protected Button? close;

    public override void FindObjs()
    {
        content = FindTransform("Content");
        wheel = FindTransform("Content/Wheel");
        wonCount = FindComponent<Label>("Content/WonCount");
        willWonCount = FindComponent<Label>("Content/WillWonCount");
        play = FindComponent<Button>("Content/Play");
        close = FindComponent<Button>("Content/Close");
    }

    public override void InitUIEvent()
    {
        BindClick(play, OnPlayClick);
        BindClick(close, OnCloseClick);
    }

    public virtual void OnPlayClick() { }

    public virtual void OnCloseClick() { }
}

/// <summary>
/// The double-up after a full house: the round's coin prize is at stake on a 12-segment wheel; a spin wins twice the
/// stake (even segments) or loses it (odd ones), decided before the wheel turns; closing keeps the stake.
/// The coins the summary paid stay in the balance while the screen is open: the outcome is booked when Play is
/// pressed (a win adds the stake, a loss takes it) and shown when the wheel stops, so leaving the screen or the
/// application at any point never costs the prize.
/// </summary>
public class Bingo90DoubleUICtrl : Bingo90DoubleUICtrl_Base
{
    public const int SegmentCount = 12;
    public const float SpinTime = 3f;

    public WheelCtrl? wheelCtrl;
    public long nowWinCount;
    public Action<long>? onCloseCallback;

    private Animation? _contentAni;
    private bool _closing;
    private bool _spun;
    private long _coinsBeforeResult;

    private static readonly HostLocal<Bingo90DoubleUICtrl?> s_i = new();
    /// <summary>The open double-up screen, if any.</summary>
    public static Bingo90DoubleUICtrl? I { get => s_i.Value; private set => s_i.Value = value; }

    /// <summary>Opens the double-up screen with the stake; the callback runs with the stake once the screen has closed.</summary>
    public static void Show(long betCount, Action<long>? closeCallback)
    {
        UIManager.Instance.OpenUI(UITypeDefine.Bingo90DoubleUI, null, obj =>
        {
            var ctrl = obj.GetComponent<Bingo90DoubleUICtrl>();
            if (ctrl is null) return;
            ctrl.nowWinCount = betCount;
            ctrl.onCloseCallback = closeCallback;
        });
    }

    protected override void Awake()
    {
        base.Awake();
        I = this;
        wheelCtrl = wheel?.GameObject.GetComponent<WheelCtrl>();
        _contentAni = content?.GameObject.GetComponent<Animation>();
        AnimationExtent.OrderPlay(_contentAni);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(I, this)) I = null;
    }

    protected override void Start()
    {
        if (wonCount is not null) wonCount.Text = nowWinCount.ToMoneyStr();
        if (willWonCount is not null) willWonCount.Text = (nowWinCount * 2).ToMoneyStr();
    }

    /// <summary>A target segment of the right kind: even for a win, odd for a loss.</summary>
    public static int GetTargetIndex(bool win)
    {
        int r;
        do r = EngineRandom.Range(0, SegmentCount);
        while ((r % 2 == 0) != win);
        return r;
    }

    public override void OnPlayClick()
    {
        if (_spun || _closing) return;
        _spun = true;
        SetButtons(false);
        bool win = Bingo90Define.DoubleHaveRewards();
        int r = GetTargetIndex(win);
        // Booked now, shown when the wheel stops: the top bar counts from this figure then.
        _coinsBeforeResult = PDM.ShownCoins;
        PDM.ChangeCoin(win ? nowWinCount : -nowWinCount, false);
        Bingo90Define.PlaySound(SoundType.wheel);
        if (wheelCtrl is null) OnWheelStop(r);
        else wheelCtrl.SpinWheel(SegmentCount, r, SpinTime, () => OnWheelStop(r));
    }

    /// <summary>Shows the booked outcome: a win flies coins to the top bar; the screen closes 1 s later.</summary>
    public void OnWheelStop(int r)
    {
        ShowOutcome(r);
        if (nowWinCount != 0) MessageManger.SendMessage(ProjectMessage.CoinCountChange, _coinsBeforeResult);
        if (r % 2 == 0 && content is not null && TopBarCtrl.I?.coinIcon is { } coinIcon)
        {
            TipUIManagerCtrl.Instance?.MultipleFlyObj(TipUIManagerCtrl.FlyObjType.Coin, new Vector3(content.Position, 0),
                new Vector3(coinIcon.Position, 0), (int)Math.Clamp(nowWinCount, 0, int.MaxValue), (Action?)null);
        }
        SchudleManger.Instance.Schudle(CloseUI, 1f);
    }

    /// <summary>The outcome while the screen is still up: the stopped segment lit, the others dimmed, and in the
    /// buttons' place what was won or lost.</summary>
    public void ShowOutcome(int r)
    {
        if (IsDestroyed) return;
        bool win = r % 2 == 0;
        if (wheelCtrl?.wheelContent is { } rotor)
        {
            for (int k = 0; k < SegmentCount; k++)
            {
                string key = k.ToString(CultureInfo.InvariantCulture);
                var tint = k == r ? Color.White : new Color(0.42f, 0.42f, 0.5f, 1f);
                if (rotor.Find("Segment" + key)?.GameObject.GetComponent<Image>() is { } seg) seg.Color = tint;
                if (rotor.Find("Labels/Label" + key)?.GameObject.GetComponent<Label>() is { } label)
                    label.Transform.LocalScale = new Vector2(k == r ? 1.25f : 1f);
            }
        }
        play?.GameObject.SetActive(false);
        close?.GameObject.SetActive(false);
        if (content?.Find("Result") is { } result)
        {
            result.GameObject.SetActive(true);
            if (result.GameObject.GetComponent<Label>() is { } text)
            {
                text.Text = win ? "YOU WIN " + (nowWinCount * 2).ToMoneyStr() + "!" : "YOU LOSE " + nowWinCount.ToMoneyStr();
                text.Color = win ? Palette.Gold : Color.White;
            }
            AnimationExtent.OrderPlay(result.GameObject.GetComponent<Animation>());
        }
    }

    /// <summary>Close without spinning: the stake stays with the player.</summary>
    public override void OnCloseClick()
    {
        if (_spun || _closing) return;
        SetButtons(false);
        CloseUI();
    }

    private void SetButtons(bool on)
    {
        if (play is not null) play.Interactable = on;
        if (close is not null) close.Interactable = on;
    }

    /// <summary>Plays the opening animation backwards, closes the screen 0.5 s later and runs the close callback with the stake.</summary>
    public void CloseUI()
    {
        if (_closing) return;
        _closing = true;
        AnimationExtent.ReserverPlay(_contentAni);
        long stake = nowWinCount;
        var callback = onCloseCallback;
        SchudleManger.Instance.Schudle(() =>
        {
            UIManager.Instance.Close(UITypeDefine.Bingo90DoubleUI);
            callback?.Invoke(stake);
        }, 0.5f);
    }

    // ---- template ----

    [UITemplate(TemplatePath)]
    private static GameObject Build(GameObject parent)
    {
        Bingo90HomeArt.Register();
        var root = UIKit.ScreenRoot(parent, "Bingo90DoubleUI");
        var content = UIKit.DialogContent(root, new Vector2(1000, 620));
        var title = UIKit.Text(content, "Title", "DOUBLE UP!", 44, new Vector2(500, 56), new Vector2(250, 240), Palette.Gold, true);
        title.ShadowColor = new Color(0, 0, 0, 0.5f);
        UIKit.Text(content, "Info", "Spin to double your prize - or keep it", 20, new Vector2(440, 28), new Vector2(250, 190), Color.White.WithAlpha(0.85f));

        // The wheel on the left: twelve segments, the pointer at the top.
        const float size = Bingo90HomeArt.WheelSize;
        var wheel = UIKit.Node(content, "Wheel", new Vector2(size + 20, size + 20), new Vector2(-240, -10));
        var rim = wheel.AddComponent<Image>();
        rim.Sprite = ShellSprites.Icon("Circle");
        rim.Color = Palette.GoldEdge;
        rim.RaycastTarget = false;
        var rotor = UIKit.Node(wheel, WheelCtrl.WheelContentName, new Vector2(size, size));
        for (int k = 0; k < SegmentCount; k++)
        {
            var seg = UIKit.Img(rotor, "Segment" + k.ToString(CultureInfo.InvariantCulture), new Vector2(size, size), sprite: Bingo90HomeArt.Icon(k % 2 == 0 ? "Wedge0" : "Wedge1"));
            seg.Transform.LocalRotation = -360f / SegmentCount * k;
            seg.RaycastTarget = false;
        }
        // The labels above every segment, each turned with its segment (a negative angle turns clockwise).
        var labels = UIKit.Node(rotor, "Labels", new Vector2(size, size));
        for (int k = 0; k < SegmentCount; k++)
        {
            bool win = k % 2 == 0;
            float a = 360f / SegmentCount * k * MathF.PI / 180f;
            var pos = new Vector2(MathF.Sin(a), MathF.Cos(a)) * size * 0.34f;
            var label = UIKit.Text(labels, "Label" + k.ToString(CultureInfo.InvariantCulture), win ? "x2" : "x0", 30, new Vector2(80, 40), pos, win ? Palette.TextDark : Color.White, true);
            label.Transform.LocalRotation = -360f / SegmentCount * k;
            label.ShadowColor = win ? Color.Clear : new Color(0, 0, 0, 0.5f);
        }
        UIKit.Img(wheel, "Hub", new Vector2(110, 110), sprite: Bingo90HomeArt.Icon("Hub")).RaycastTarget = false;
        UIKit.Img(wheel, "Pointer", new Vector2(56, 56), new Vector2(0, size / 2 + 4), sprite: Bingo90HomeArt.Icon("Pointer")).RaycastTarget = false;
        wheel.AddComponent<WheelCtrl>();

        // Stakes on the right.
        var won = UIKit.Img(content, "WonPanel", new Vector2(420, 100), new Vector2(250, 90), new Color(0, 0, 0, 0.3f));
        won.CornerRadius = 18;
        won.RaycastTarget = false;
        UIKit.Text(won.GameObject, "Caption", "YOUR PRIZE", 20, new Vector2(300, 28), new Vector2(0, 30), Color.White.WithAlpha(0.8f), true);
        UIKit.Img(won.GameObject, "Icon", new Vector2(44, 44), new Vector2(-150, -12), sprite: ShellSprites.Icon("Coin")).RaycastTarget = false;
        var wonText = UIKit.Text(content, "WonCount", "0", 44, new Vector2(320, 56), new Vector2(270, 78), Color.White, true);
        wonText.BestFit = true;
        wonText.MinFontSize = 20;

        var will = UIKit.Img(content, "WillPanel", new Vector2(420, 100), new Vector2(250, -30), Palette.Gold.WithAlpha(0.15f));
        will.CornerRadius = 18;
        will.RimColor = Palette.Gold;
        will.RimWidth = 2;
        will.RaycastTarget = false;
        UIKit.Text(will.GameObject, "Caption", "WIN UP TO", 20, new Vector2(300, 28), new Vector2(0, 30), Palette.Gold, true);
        UIKit.Img(will.GameObject, "Icon", new Vector2(44, 44), new Vector2(-150, -12), sprite: ShellSprites.Icon("Coin")).RaycastTarget = false;
        var willText = UIKit.Text(content, "WillWonCount", "0", 44, new Vector2(320, 56), new Vector2(270, -42), Palette.Gold, true);
        willText.BestFit = true;
        willText.MinFontSize = 20;
        willText.OutlineColor = Palette.GoldEdge;
        willText.OutlineWidth = 1.5f;

        UIKit.Button(content, "Play", "SPIN", new Vector2(260, 84), new Vector2(250, -170), Palette.Gold);
        // Keep takes the prize: the collect green, not the cancel red.
        var closeBtn = UIKit.Button(content, "Close", "Keep", new Vector2(180, 64), new Vector2(250, -258), Palette.Positive);
        if (closeBtn.GameObject.Find("Text")?.GetComponent<Label>() is { } ct) ct.Color = Color.White;

        var result = UIKit.Text(content, "Result", "", 44, new Vector2(460, 64), new Vector2(250, -200), Palette.Gold, true);
        result.BestFit = true;
        result.MinFontSize = 24;
        result.OutlineColor = Palette.TextDark;
        result.OutlineWidth = 2;
        result.GameObject.AddComponent<CanvasGroup>();
        result.GameObject.AddComponent<Animation>().AddClip(new AnimationClip("Pop")
            .Add(ClipProperty.ScaleX, FloatCurve.Polyline((0f, 0.6f), (0.2f, 1.1f), (0.3f, 1f)))
            .Add(ClipProperty.ScaleY, FloatCurve.Polyline((0f, 0.6f), (0.2f, 1.1f), (0.3f, 1f)))
            .Add(ClipProperty.Alpha, FloatCurve.Polyline((0f, 0f), (0.15f, 1f), (0.3f, 1f))));
        result.GameObject.SetActive(false);

        root.AddComponent<Bingo90DoubleUICtrl>();
        return root;
    }
}
