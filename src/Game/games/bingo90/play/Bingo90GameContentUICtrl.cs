/*
 * Runs the screen side of a Bingo 90 round: the round engine holds the tickets and calls back
 * through IBingo90RoundView, and the controller turns those calls into views, mark effects and the
 * summary. Awake creates the round, Start builds the ticket views, and OnDestroy closes the round.
 * Tickets and views are separate objects joined by PanelObj on the ticket and PanelData on the
 * view, and list rows reuse their views for other tickets, so binding code has to keep both links
 * in step. Ranking reads the bound views, while the swap to first place reorders the round's own
 * ticket list.
 */
using BingoHall.Engine.Platform;
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Shell;
using BingoHall.Game.Foundation;
using BingoHall.Game.Data;
using BingoHall.Game.Games.Common;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>Binding of the play screen's round area.</summary>
public class Bingo90GameContentCtrl_Base : UIBindingBase
{
    public RectTransform? fewPlaneContaner;
    public ScrollRect? morePlaneScrollRect;
    public RectTransform? planeGroup;
    public RectTransform? planePrefab;
    /// <summary>
    /// The two anchors stand in for a ticket's place in the swap animation when that ticket has no
    /// live view, as PosOf shows.
    /// </summary>
    public RectTransform? panelMoveFirstPos;
    public RectTransform? panelMoveLastPos;

    public override void FindObjs()
    {
        fewPlaneContaner = FindTransform("FewPlaneContaner");
        morePlaneScrollRect = FindComponent<ScrollRect>("MorePlaneScrollRect");
        planeGroup = FindTransform("PrefabObject/PlaneGroup");
        planePrefab = FindTransform("PrefabObject/PlanePrefab");
        panelMoveFirstPos = FindTransform("PrefabObject/PanelMoveFirstPos");
        panelMoveLastPos = FindTransform("PrefabObject/PanelMoveLastPos");
    }

    /// <summary>
    /// Passes the scroll position on as one vector to a hook that does nothing unless a subclass
    /// overrides it.
    /// </summary>
    public override void InitUIEvent() => BindValue(morePlaneScrollRect, (x, y) => OnMorePlaneScrollRectValueChanged(new Vector2(x, y)));

    public virtual void OnMorePlaneScrollRectValueChanged(Vector2 value) { }
}

/// <summary>
/// Runs one Bingo 90 round on the play screen: the round engine (<see cref="Bingo90Round"/>) makes the tickets and
/// calls, this controller lays the tickets out (a grid up to six, a recycling list of rows of two above), ranks them,
/// moves a winner to the first place and plays each mark's feedback.
/// </summary>
public class Bingo90GameContentUICtrl : Bingo90GameContentCtrl_Base, IBingo90RoundView
{
    private static readonly HostLocal<Bingo90GameContentUICtrl?> s_i = new();
    public static Bingo90GameContentUICtrl? I { get => s_i.Value; private set => s_i.Value = value; }

    public const int RankAfterRowKey = 123;
    /// <summary>
    /// Six tickets use the grid and seven use the list. Start repeats this limit as the literals 7
    /// and 6 when it switches the containers on and off, so the three have to change together.
    /// </summary>
    public const int MaxGridTickets = 6;
    /// <summary>
    /// Seconds a swap takes. The moving copies and the delayed return of the real tickets share it,
    /// so the tickets reappear as the moves end.
    /// </summary>
    public const float SwapTime = 1f;

    /// <summary>
    /// Null until Awake has run, which is why OnDestroy and GetNowCheckWinType test it first.
    /// </summary>
    public Bingo90Round Round { get; private set; } = null!;
    /// <summary>
    /// Holds views, not tickets: in the list layout it has two per row object built, in creation
    /// order, so its positions do not match ticket indexes.
    /// </summary>
    public readonly List<BingoPlaneCtrl> AllPanelCtrls = new();
    public bool isGetJackpot => Round.isGetJackpot;
    public readonly int[] selectNumberTouriguide = { 3, 5, 6 };

    /// <summary>
    /// This is the round's own list, not a copy. A ticket's Index must equal its position here, as
    /// the swap uses it to address the list.
    /// </summary>
    public List<BingoPanel> AllPlane => Round.AllPlane;
    public List<(B90PanelWinType, BingoPanel)> WinPanels => Round.WinPanels;

    /// <summary>
    /// Working buffer for UpdatePanelRank, kept to save an allocation per ranking and empty between
    /// calls.
    /// </summary>
    readonly List<(BingoPanel panel, int need)> _rank = new();
    static readonly Comparison<(BingoPanel panel, int need)> s_byNeed = (a, b) => a.need.CompareTo(b.need);
    protected override void Awake()
    {
        // Set before the round exists, so code reached from Round.OnCreate can already find this
        // controller through I.
        I = this;
        base.Awake();
        Round = new Bingo90Round(CallNumberManager.Instance, this);
        Round.OnCreate();
    }

    protected override void Start()
    {
        bool male = PlayerDataBase<PlayerGOD>.r.VoiceIsMale;
        GameSounds.PrepareRound(male); // no call waits for its sounds
        // The draw and the ticket count are read below only after this step, so keep it ahead of
        // them.
        Round.OnFirstFrame();
        GameSounds.HoldCalls(male, CallNumberManager.Instance.WillCallNumbers, 0); // the first calls' voice, made ahead
        Bingo90Define.PrepareNumberSounds(CallNumberManager.Instance.WillCallNumbers, 0); // and their balls' pops
        int count = AllPlane.Count;
        if (count > MaxGridTickets) CreateMoreBingoPanelObjs(count);
        else CreateFewBingoPanelObjs(count);
        fewPlaneContaner?.GameObject.SetActive(count < 7);
        morePlaneScrollRect?.GameObject.SetActive(count > 6);
    }

    protected override void OnDestroy()
    {
        Round?.Close();
        GameSounds.ReleaseCalls();
    }

    // ---- round engine ------------------------------------------------------------------------

    public B90PanelWinType GetNowCheckWinType() => Round?.GetNowCheckWinType() ?? B90PanelWinType.OneLine;

    public virtual void QuitGame() => Round.QuitGame();

    public virtual void CloseGameMainUI() => UIManager.Instance.Close(UITypeDefine.Bingo90GameMain);

    void IBingo90RoundView.ShowRightMark(NodeSelectParm parm)
    {
        // The view is looked up at the moment of the mark, through the ticket's current link,
        // because a swap or a recycled row can have given the ticket another view.
        parm.PanelCtrl = BingoSomeExtention.GetPanelCtrl(parm.Panel.PanelObj);
        parm.GridNode = BingoSomeExtention.GetGridNode(parm.Node.NodeObj);
        BingoUIActionCtrl.DoNodeSelectRight(parm);
    }

    void IBingo90RoundView.ShowErrorMark(BingoPanel panel, BingoNode node) =>
        BingoUIActionCtrl.DoNodeSelectError(BingoSomeExtention.GetGridNode(node.NodeObj), true, true);

    void IBingo90RoundView.ShowGameOverTip(Action then)
    {
        // The prizes are paid by now: the summary that shows them opens even when the player left during the notice.
        if (Bingo90ToolsUICtrl.I is { IsDestroyed: false } tools) tools.ShowGameOverTip(then);
        else Bingo90Round.After(3f, then);
    }

    void IBingo90RoundView.OpenSummary() => UIManager.Instance.OpenUI(UITypeDefine.Bingo90SummaryUI);

    // ---- layout ------------------------------------------------------------------------------

    void Bind(BingoPlaneCtrl view, BingoPanel? panel)
    {
        // The data goes in before it is drawn. A null panel is allowed and stands for the empty
        // second place in an odd last row.
        view.UpdatePanelData(panel, true);
        view.ShowPanelData();
    }

    public void CreateFewBingoPanelObjs(int count)
    {
        if (planePrefab == null || fewPlaneContaner == null) return;
        for (int i = 0; i < count; i++)
        {
            var obj = PCF.CreateObj(planePrefab.GameObject, fewPlaneContaner, true);
            obj.Name = "Plane" + i;
            var view = obj.GetComponent<BingoPlaneCtrl>()!;
            Bind(view, AllPlane[i]);
            BingoSomeExtention.SetPanelCtrl(obj, view);
            AllPanelCtrls.Add(view);
            // Linked after Bind, because binding can clear a ticket's link to its view.
            AllPlane[i].PanelObj = obj;
        }
        if (fewPlaneContaner.GameObject.GetComponent<GridLayoutGroup>() is { } layout)
        {
            layout.ChildAlignment = count == 1 ? TextAnchor.MiddleCenter : TextAnchor.UpperCenter;
            Bingo90PlayTemplates.SizeFewLayout(layout, count);
        }
    }

    public void CreateMoreBingoPanelObjs(int count)
    {
        var dynamic = morePlaneScrollRect?.GameObject.GetComponent<DynamicScrollRect>();
        // Two tickets share a row, rounded up: 7 tickets give 3.5, so 4 rows.
        dynamic?.Init((int)MathF.Ceiling(count * 0.5f), OnItemGroupUpdateIndex, planeGroup);
    }

    public void OnItemGroupUpdateIndex(RectTransform groupObj, int index)
    {
        // A row object gets its two views only the first time it is used; later calls find the
        // children and just bind other tickets to them.
        if (groupObj.ChildCount == 0 && planePrefab != null)
        {
            for (int k = 0; k < 2; k++)
            {
                var obj = PCF.CreateObj(planePrefab.GameObject, groupObj, true);
                obj.Name = "Plane" + k;
                var view = obj.GetComponent<BingoPlaneCtrl>()!;
                BingoSomeExtention.SetPanelCtrl(obj, view);
                AllPanelCtrls.Add(view);
            }
            Bingo90PlayTemplates.PlaceRowViews(groupObj);
        }
        groupObj.OprationChilds((j, child) =>
        {
            var view = BingoSomeExtention.GetPanelCtrl(child.GameObject);
            if (view == null) return;
            // With 7 tickets, row 3 gives n = 6 for the left place and n = 7 for the right; 7 is
            // past the end, so that view is bound to null and hidden.
            int n = index * 2 + j;
            var panel = n < AllPlane.Count ? AllPlane[n] : null;
            Bind(view, panel);
            child.GameObject.SetActive(panel != null);
            if (panel != null) panel.PanelObj = child.GameObject;
        });
        // Ranking waits 5 frames under one shared key instead of running inside the row update. No
        // owner object is passed here, so the callback itself checks that the screen still exists.
        SchudleManger.Instance.NextFrameCallOnce(RankAfterRowKey, 5, () =>
        {
            if (!IsDestroyed) UpdatePanelRank();
        });
    }

    /// <summary>Whether a world point lies where tickets are seen: anywhere in the grid layout, inside the list's viewport
    /// in the scroll layout (a row scrolled past its edge is cut off there).</summary>
    public bool TicketAreaShows(Vector2 world)
    {
        var scroll = morePlaneScrollRect;
        if (scroll == null || scroll.IsDestroyed || !scroll.GameObject.ActiveInHierarchy) return true;
        // A scroll rect without a viewport of its own is tested against its whole area.
        var view = scroll.Viewport ?? scroll.Transform;
        return view.WorldRect.Contains(world);
    }

    // ---- ranking -----------------------------------------------------------------------------

    public void UpdatePanelRank()
    {
        // Ranks by how many numbers each ticket still needs for the current win type: needs of 3,
        // 1 and 2 put the second ticket in front. Only tickets bound to a view take part. The sort
        // is not stable, so which of two equal tickets leads is not defined. With no bound ticket
        // the earlier leader stays stored.
        if (IsDestroyed) return;
        var winType = GetNowCheckWinType();
        _rank.Clear();
        foreach (var view in AllPanelCtrls)
            if (view.PanelData is { } p) _rank.Add((p, p.BingoChecker.GetFastFinishNeedCount(winType)));
        _rank.Sort(s_byNeed);
        if (_rank.Count > 0) Transform.AddData(this, "fastFinishPanel", _rank[0].panel);
        _rank.Clear();
        foreach (var view in AllPanelCtrls) view.UpdateTitle();
    }

    public bool IsFastFinishPanel(int dataIndex) =>
        Transform.GetData<BingoPanel>(this, "fastFinishPanel") is { } p && p.Index == dataIndex;

    // ---- move to first place -----------------------------------------------------------------

    public void DoSwapCardToFirst(BingoPanel panel)
    {
        int i = panel.Index;
        // Nothing moves for a ticket already in first place or an index outside the list.
        if (i <= 0 || i >= AllPlane.Count || IsDestroyed) return;
        // Both objects are taken now, since the loop below rewrites the PanelObj links they come
        // from.
        var firstObj = Alive(AllPlane[0].PanelObj);
        var winObj = Alive(panel.PanelObj);
        // Hides the tickets from first place to the winner's, so that the moving copies are seen
        // instead of the real ones.
        for (int p = 0; p <= i; p++)
            if (ViewOf(AllPlane[p].PanelObj) is { } v) v.Content?.SetActive(false);

        var template = planePrefab?.GameObject;
        BingoUIActionCtrl.DoMovePanelAni(panel, template, PosOf(winObj, panelMoveLastPos), PosOf(firstObj, panelMoveFirstPos), SwapTime);

        // Walks back from the winner, each ticket taking the view of the one after it. With A, B,
        // C in views a, b, c and C winning, B goes to c, then A to b, and C ends in a. The list
        // becomes C, A, B with indexes 0, 1, 2.
        var prev = winObj;
        for (int p = i - 1; p >= 0; p--)
        {
            var t = AllPlane[p];
            t.RestIndex(p + 1);
            // The ticket's old object has to be read before its link is overwritten, as it is the
            // next ticket's destination.
            var obj = Alive(t.PanelObj);
            if (ViewOf(prev) is { } pv) Bind(pv, t);
            BingoUIActionCtrl.DoMovePanelAni(t, template, PosOf(obj, panelMoveFirstPos), PosOf(prev, panelMoveLastPos), SwapTime);
            t.PanelObj = prev;
            prev = obj;
        }
        if (ViewOf(firstObj) is { } fv) Bind(fv, panel);
        panel.PanelObj = firstObj;
        // The other tickets got their new indexes in the loop, so list order and indexes agree
        // again only once the winner is reinserted and set to 0.
        AllPlane.RemoveAt(i);
        AllPlane.Insert(0, panel);
        panel.RestIndex(0);

        SchudleManger.Instance.Schudle(() =>
        {
            foreach (var view in AllPanelCtrls)
            {
                if (view.IsDestroyed) continue;
                view.Content?.SetActive(true);
                if (view.PanelData is { } shown)
                {
                    Bind(view, shown);
                    // Binding cleared the ticket's link to its view; the view still shows it, so link it again.
                    shown.PanelObj = view.GameObject;
                }
            }
        }, SwapTime, GameObject);
    }

    static GameObject? Alive(GameObject? obj) => obj is { IsDestroyed: false } ? obj : null;

    static BingoPlaneCtrl? ViewOf(GameObject? obj) => obj == null ? null : BingoSomeExtention.GetPanelCtrl(obj);

    static Vector3 PosOf(GameObject? obj, RectTransform? anchor)
    {
        // Uses the object's position, else the anchor's, else the origin, so a ticket scrolled out
        // of the list still has a start or end point.
        var p = obj != null ? obj.Transform.Position : anchor?.Position ?? Vector2.Zero;
        return new Vector3(p, 0);
    }

    // ---- dormant -----------------------------------------------------------------------------

    public virtual void UseRocket()
    {
        BCF.PlaySound("rocket");
        bool anyOpen = AllPlane.Any(p => p.PanelSate == PanelSate.Operation);
        // The round ends after 5 seconds if any ticket is still in the Operation state, otherwise
        // after half a second.
        SchudleManger.Instance.Schudle(Round.DoGameOver, anyOpen ? 5f : 0.5f, GameObject);
    }

    public List<BingoNode> FindNodes(params Func<BingoNode, bool>[] conditions)
    {
        var list = new List<BingoNode>();
        foreach (var p in AllPlane) list.AddRange(p.FindNodes(conditions));
        return list;
    }

    /// <summary>The cells the getter gives for each ticket, empty lists skipped, less every cell that fails a
    /// condition; a removed cell takes the list's last cell into its place, so the order is not kept.</summary>
    public List<BingoNode> FindNodes(Func<BingoPanel, List<BingoNode>?> getter, params Func<BingoNode, bool>[] conditions)
    {
        // Cells are copied into a new list, so the removals below leave the tickets' own lists
        // alone.
        var list = new List<BingoNode>();
        foreach (var p in AllPlane)
            if (getter(p) is { Count: > 0 } cells) list.AddRange(cells);
        if (conditions == null || conditions.Length == 0) return list;
        int i = 0;
        while (i < list.Count)
        {
            bool keep = true;
            foreach (var c in conditions)
                if (c != null && !c(list[i])) { keep = false; break; }
            if (keep) { i++; continue; }
            int last = list.Count - 1;
            // The index stays put after a removal, because the cell moved in has not been tested
            // yet: if a fails in a, b, c, the list becomes c, b and c is tested next.
            list[i] = list[last];
            list.RemoveAt(last);
        }
        return list;
    }

    public void StartGuide(int index) { }

    public void EndGuide(int index) { }

    /// <summary>
    /// Gives a new empty list on each call, never null.
    /// </summary>
    public List<int> GetTouriGuideNumber() => new();

    public void ShowCreateSmallItemAni() { }
}
