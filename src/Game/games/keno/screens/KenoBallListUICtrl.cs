using BingoHall.Engine.Platform;
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Shell;
using BingoHall.Engine.Core;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Keno;

/// <summary>Binding of the drawn-ball list.</summary>
public class BallListCtrl_Base : UIBindingBase
{
    public RectTransform? ballLine1;
    public RectTransform? ballLine2;
    public RectTransform? ballPrefab;

    public override void FindObjs()
    {
        ballLine1 = FindTransform("BallLine1");
        ballLine2 = FindTransform("BallLine2");
        ballPrefab = FindTransform("BallPrefab");
    }

    /// <summary>One ball line: where its balls live, where the first rests and where a new one appears.</summary>
    [ItemTemplate("BallLine1")]
    public class BallLine_IC : UIItemBindingBase
    {
        public RectTransform? ballContaner;
        public RectTransform? startPos;
        public RectTransform? createPos;

        public BallLine_IC(RectTransform self) : base(self)
        {
            ballContaner = FindTransform("BallContaner");
            startPos = FindTransform("StartPos");
            createPos = FindTransform("CreatePos");
        }
    }
}

/// <summary>The balls of the current draw in two columns: ball 1, 3, 5 … in the first, 2, 4, 6 … in the second, each sliding
/// from the top of its column onto the stack; a ball is lit when its number is marked on the shown card (any card in an
/// overview). A line's balls are made once and shown again in later draws, so a drawn ball makes no garbage.</summary>
public class KenoBallListUICtrl : BallListCtrl_Base
{
    public sealed class BallData(GameObject ball, int number)
    {
        public GameObject ball = ball;
        public int number = number;
        public bool isKey;

        /// <summary>The slide onto the stack, played again each time the ball is shown.</summary>
        internal Tweener<float, FloatMath>? slide;
    }

    private static readonly HostLocal<KenoBallListUICtrl?> s_i = new();
    public static KenoBallListUICtrl? I { get => s_i.Value; set => s_i.Value = value; }
    readonly List<BallListCtrl_Base.BallLine_IC> ballLines = [];
    // Each line's balls in stacking order, shown or kept hidden for the next draw, and how many of them are shown.
    readonly List<List<BallData>> lineBalls = [];
    readonly List<int> lineShown = [];
    readonly List<BallData> allBalls = [];
    public float ballHeight;

    public int BallCount => allBalls.Count;
    public IReadOnlyList<BallData> AllBalls => allBalls;

    protected override void Awake()
    {
        base.Awake();
        I = this;
        foreach (var l in new[] { ballLine1, ballLine2 })
        {
            if (l == null) continue;
            ballLines.Add(new BallLine_IC(l));
            lineBalls.Add([]);
            lineShown.Add(0);
        }
        ballHeight = ballPrefab?.Size.Y ?? 0;
    }

    protected override void OnDestroy()
    {
        if (I == this) I = null;
        base.OnDestroy();
    }

    /// <summary>Seconds a ball takes to slide onto its line's stack as the k-th ball there.</summary>
    public static float SlideTime(int k) => 0.3f + (0.15f - 0.3f) * Math.Clamp(k / 10, 0, 1);

    // A ball's name and number text, made once for the numbers 0 to 80: a drawn ball allocates no strings.
    static readonly string[] s_ballNames = Enumerable.Range(0, 81).Select(n => "Ball" + n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    static readonly string[] s_numberTexts = Enumerable.Range(0, 81).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    readonly List<Label> labelScratch = new();

    public void CreateBall(int number)
    {
        if (ballPrefab == null || ballLines.Count == 0) return;
        int li = BallCount % ballLines.Count;
        var line = ballLines[li];
        if (line.ballContaner == null) return;
        var balls = lineBalls[li];
        int k = lineShown[li] + 1;
        BallData data;
        if (k <= balls.Count && !balls[k - 1].ball.IsDestroyed)
        {
            data = balls[k - 1];
            data.number = number;
            data.isKey = false;
            data.ball.SetActive(true);
        }
        else
        {
            data = new BallData(PCF.CreateObj(ballPrefab.GameObject, line.ballContaner, true), number);
            if (k <= balls.Count) balls[k - 1] = data;
            else balls.Add(data);
        }
        lineShown[li] = k;
        var ball = data.ball;
        if (line.createPos != null) ball.Transform.Position = line.createPos.Position;
        bool known = number >= 0 && number < s_ballNames.Length;
        ball.Name = known ? s_ballNames[number] : "Ball" + number;
        PCF.UpdateButton(ball.Transform, KenoGameContentCtrl.NowSelectIsMarkNumberStatic(number));
        labelScratch.Clear();
        ball.GetComponentsInChildren(labelScratch, true);
        string text = known ? s_numberTexts[number] : number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var t in labelScratch) t.Text = text;
        labelScratch.Clear();
        KenoTemplates.TintBall(ball, number);
        allBalls.Add(data);
        float y0 = 0;
        if (line.startPos != null && line.ballContaner.WorldToLocal(line.startPos.Position, out var local)) y0 = local.Y;
        float y = y0 + ballHeight * (k - 1);
        if (data.slide == null) data.slide = ball.Transform.TweenLocalMoveY(y, SlideTime(k)).SetEase(Ease.OutQuad);
        else data.slide.Restart(y, SlideTime(k));
    }

    public void UpdateBallHitStates()
    {
        bool show = KenoGameContentCtrl.I?.GameState is { } s && s != KenoGameState.SelectNumber;
        foreach (var b in allBalls) PCF.UpdateButton(b.ball.Transform, show && KenoGameContentCtrl.NowSelectIsMarkNumberStatic(b.number));
    }

    public void Clearn()
    {
        foreach (var b in allBalls)
        {
            b.slide?.Kill();
            if (!b.ball.IsDestroyed) b.ball.SetActive(false);
        }
        allBalls.Clear();
        for (int i = 0; i < lineShown.Count; i++) lineShown[i] = 0;
    }
}
