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
/// overview).</summary>
public class KenoBallListUICtrl : BallListCtrl_Base
{
    public sealed class BallData(GameObject ball, int number)
    {
        public GameObject ball = ball;
        public int number = number;
        public bool isKey;
    }

    private static readonly HostLocal<KenoBallListUICtrl?> s_i = new();
    public static KenoBallListUICtrl? I { get => s_i.Value; set => s_i.Value = value; }
    readonly List<BallListCtrl_Base.BallLine_IC> ballLines = [];
    readonly List<List<BallData>> lineBalls = [];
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
        var ball = PCF.CreateObj(ballPrefab.GameObject, line.ballContaner, true);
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
        var data = new BallData(ball, number);
        lineBalls[li].Add(data);
        allBalls.Add(data);
        int k = lineBalls[li].Count;
        float y0 = 0;
        if (line.startPos != null && line.ballContaner.WorldToLocal(line.startPos.Position, out var local)) y0 = local.Y;
        ball.Transform.TweenLocalMoveY(y0 + ballHeight * (k - 1), SlideTime(k)).SetEase(Ease.OutQuad);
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
            Tweens.Kill(b.ball);
            GameObject.Destroy(b.ball);
        }
        allBalls.Clear();
        foreach (var l in lineBalls) l.Clear();
    }
}
