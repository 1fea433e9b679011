using BingoHall.Game.Foundation;
using BingoHall.Game.Data;
using BingoHall.Game.ClientServerLib;
using BingoHall.Game.Games.Common;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.Shell;
using BingoHall.Engine.Platform;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>What a Bingo 90 round shows; the play screen implements it. The defaults are those of a round without views:
/// a mark's feedback finishes on the next frame, the round-over notice waits 3 s.</summary>
public interface IBingo90RoundView
{
    /// <summary>Plays a right mark's feedback and calls <see cref="NodeSelectParm.OnFinish"/> when done.</summary>
    void ShowRightMark(NodeSelectParm parm) => SchudleManger.Instance.NextFrame(() => parm.OnFinish?.Invoke(parm));

    /// <summary>Plays the wrong-mark feedback on the cell.</summary>
    void ShowErrorMark(BingoPanel panel, BingoNode node) { }

    /// <summary>Refreshes the ticket ranking after marks.</summary>
    void UpdatePanelRank() { }

    /// <summary>Moves a winning ticket to the first place.</summary>
    void DoSwapCardToFirst(BingoPanel panel) { }

    /// <summary>Shows the round-over notice and runs <paramref name="then"/> 3 s later.</summary>
    void ShowGameOverTip(Action then) => Bingo90Round.After(3f, then);

    /// <summary>Opens the round summary.</summary>
    void OpenSummary() { }
}

/// <summary>The rules of one Bingo 90 round, driven by the play screen: the call list, the tickets with their planned wins,
/// the call order, the per-cell items, the mark dispatch, the prizes in turn, the end of the round and the booking of the
/// prizes into the round record. Pending steps are tied to the round: <see cref="Close"/> cancels them, and the automatic
/// marks still owed when the player leaves are made at the back press (<see cref="QuitGame"/>). A round is
/// decided once its last number is called or a full house is marked: from then on leaving it no longer forfeits it,
/// its prizes are booked and paid, and its summary opens once, over the screen the player went to.</summary>
public class Bingo90Round
{
    sealed class HeadlessView : IBingo90RoundView { }

    /// <summary>Seconds from the first frame to the first call.</summary>
    public const float StartDelay = 2.2f;

    /// <summary>Seconds from a call to its automatic marks.</summary>
    public const float AutoDaubDelay = 0.5f;

    /// <summary>Seconds from the end of the draw to the end of the round.</summary>
    public const float EndAfterLastCall = 3f;

    /// <summary>Seconds from a full-house mark's feedback to the round-over notice.</summary>
    public const float NoticeAfterFullHouse = 2f;

    /// <summary>Most numbers called, the current one included, for a full house to win the room's jackpot.</summary>
    public const int JackpotMaxCalls = 15;

    public const int RankReportKey = 100;

    readonly CallNumberManager caller;
    readonly IBingo90RoundView view;
    bool closed;
    bool isOver;
    bool left;
    bool gameOver;
    bool drawEnded;
    bool endDue;
    bool handOverDue;
    bool summaryAsked;

    // What is booked into the round record and paid so far: prizes in award order, the jackpot, the experience step.
    int bookedWins;
    bool jackpotBooked;
    bool stepped;

    public readonly List<BingoPanel> AllPlane = new();
    public readonly List<(B90PanelWinType, BingoPanel)> WinPanels = new();
    public bool isGetJackpot { get; private set; }
    readonly List<(int, BingoNode)> selectRightNodes = new();

    /// <summary>The planned wins of the round, as the payout control gave them.</summary>
    public List<(int, int)> PlannedWins { get; private set; } = new();

    /// <summary>Count of called numbers when the full house was marked; 0 before.</summary>
    public int FullHouseCallCount { get; private set; }

    /// <summary>True once the prizes were booked and the summary was asked for.</summary>
    public bool IsOver => isOver;

    public bool IsClosed => closed;

    /// <summary>True once the last number is called or a full house is marked: leaving no longer forfeits the round.</summary>
    public bool IsDecided => drawEnded || gameOver;

    public Bingo90Round(CallNumberManager caller, IBingo90RoundView? view = null)
    {
        this.caller = caller;
        this.view = view ?? new HeadlessView();
    }

    // ---- timeline ----------------------------------------------------------------------

    /// <summary>At the screen's creation: empties the round record and fills the caller, which stays stopped.</summary>
    public void OnCreate()
    {
        PJSwapValue.ClearnNRR();
        CreateCallNumbers();
    }

    /// <summary>On the screen's first frame: tickets, planned wins, call order and items; the calls start 2.2 s later.</summary>
    public void OnFirstFrame()
    {
        if (closed) return;
        MessageManger.Instance.AddEvent(this);
        CreatePlane(PJSwapValue.Bingo90PlaneCount);
        CreateNodeSmallItem();
        Later(StartDelay, DoStartGame);
    }

    /// <summary>Fills the caller with the round's 30 numbers, 3 from each ten, and sets the interval.</summary>
    public void CreateCallNumbers()
    {
        caller.RandomInitCallNumber(1, 90, GameConfig.CallNumberCount, 10);
        caller.callNumberIntarval = AppConst.DebugMode ? 1f : 2.5f;
    }

    /// <summary>Makes the tickets, gives the planned wins to random tickets, numbers them and plans the call order.</summary>
    public void CreatePlane(int count)
    {
        AllPlane.Clear();
        for (int i = 0; i < count; i++)
        {
            var panel = new BingoPanel(i);
            panel.OnSelectNode += OnSelectGridNode;
            AllPlane.Add(panel);
        }
        PlannedWins = Bingo90Define.GetWinTimes_2();
        Util.Log(JsonHelper.NewToJson(PlannedWins.Select(p => new[] { p.Item1, p.Item2 }).ToList()));
        foreach (var (lineCount, hits) in PlannedWins)
            foreach (var panel in RandomHelper.RandomGet(AllPlane, hits))
                panel.SetTargetBingoCount(lineCount);
        foreach (var panel in AllPlane)
        {
            panel.InitPanel(9, 3, null);
            panel.BingoChecker.UpdateSelectState(null);
        }
        Bingo90CallPlanner.AdjustWillCallNumberOrder(AllPlane, caller);
    }

    /// <summary>One box and one or two experience items per ticket; the box goes preferably to a called number with chance 0.2.</summary>
    public void CreateNodeSmallItem()
    {
        var willCall = new List<int>(caller.WillCallNumbers);
        var noCall = new List<int>(caller.NoCallNubmers);
        foreach (var panel in AllPlane)
        {
            float r1 = RandomHelper.randomValue;
            var items = new List<ToolsItem> { ToolsItem.Get(ItemType.Box, 1), ToolsItem.Get(ItemType.XpTool, r1 < 0.2f ? 2 : 1) };
            float r2 = RandomHelper.randomValue;
            panel.CreateFreeToolsItems(items, r2 < 0.2f ? willCall : noCall);
        }
    }

    /// <summary>Opens the tickets for marking, sets Playing and calls the first number at once.</summary>
    public void DoStartGame()
    {
        foreach (var panel in AllPlane) panel.PanelSate = PanelSate.Operation;
        PJSwapValue.GameState = GameState.Playing;
        caller.Contiune(true, false);
    }

    // ---- marks -------------------------------------------------------------------------

    /// <summary>The prize now played for: the count of prizes awarded so far, at most 3.</summary>
    public B90PanelWinType GetNowCheckWinType() => (B90PanelWinType)Math.Min(WinPanels.Count, 3);

    /// <summary>The mark callback of every ticket.</summary>
    public void OnSelectGridNode(BingoPanel plane, BingoNode node, int type)
    {
        if (closed || left) return;
        if (node.SelectState == NodeSelectState.SelectedRight || PJSwapValue.GameState != GameState.Playing) return;
        if (type == B90SelectType.Forced || caller.CheckNumberIsCalled(node.Number)) OnSelectRightNode(plane, node, type);
        else OnSelectErrorNode(plane, node, type);
    }

    public void OnSelectErrorNode(BingoPanel plane, BingoNode node, int type) => view.ShowErrorMark(plane, node);

    public void OnSelectRightNode(BingoPanel plane, BingoNode node, int type)
    {
        node.SelectState = NodeSelectState.SelectedRight;
        plane.BingoChecker.UpdateSelectState(node);
        var parm = new NodeSelectParm { Panel = plane, Node = node, SelectType = type };
        BookRightMark(node);

        var winType = GetNowCheckWinType();
        var (isWin, rowCells) = plane.CheckAndUpdateBingo(node, winType);
        if (isWin) WinPanels.Add((winType, plane));
        parm.BingoNodes = rowCells;
        parm.ShowBingoEffect = isWin;
        parm.OnFinish = OnSelectAniFinish;
        if (isWin && plane.IsBingoFull)
        {
            FullHouseCallCount = caller.AleryCallNumbers.Count;
            if (FullHouseCallCount <= JackpotMaxCalls) isGetJackpot = true;
            DoGameOver();
        }
        else if (drawEnded) DoGameSummary(); // a prize of the last number: decided as it is marked
        view.ShowRightMark(parm);

        selectRightNodes.Add((type, node));
        SchudleManger.Instance.NextFrameCallOnce(RankReportKey, 5, _reportRank ??= ReportRank);
    }

    Action? _reportRank;

    void ReportRank()
    {
        if (closed) return;
        view.UpdatePanelRank();
        MessageManger.SendMessage(ProjectMessage.OnSelectRightNodes, new List<(int, BingoNode)>(selectRightNodes));
        selectRightNodes.Clear();
    }

    /// <summary>Books a right mark into the round record: one experience step, and the cell's item.</summary>
    public static void BookRightMark(BingoNode? node)
    {
        if (node == null) return;
        PJSwapValue.UpdateNRR(ItemType.Xp, v => v + 1);
        if (node.ItemType != ItemType.None) PJSwapValue.UpdateNRR(node.ItemType, v => v + 1);
    }

    void OnSelectAniFinish(NodeSelectParm parm)
    {
        if (closed) return;
        if (parm.ShowBingoEffect) view.DoSwapCardToFirst(parm.Panel);
        if (PJSwapValue.GameState == GameState.GameOver && !handOverDue)
        {
            handOverDue = true;
            Later(NoticeAfterFullHouse, ShowGameOver);
        }
    }

    // ---- calls -------------------------------------------------------------------------

    /// <summary>Handler of message 100: with auto-daub on, marks the number on every open ticket 0.5 s later.</summary>
    [InnerMsgHander(ProjectMessage.OnCallNumber)]
    public void OnCallNumber(int id, int number)
    {
        if (closed || left) return;
        if (number >= 0 && number < _heard.Length) _heard[number] = true;
        if (!PlayerGOD.r.IsAutoDaub) return;
        _daubsDue.Enqueue(number);
        After(AutoDaubDelay, _autoDaub ??= AutoDaub);
    }

    // The called numbers waiting for their auto-daub, and the tickets' copy a daub walks (a mark may reorder them):
    // kept, so a call's daubs make no garbage.
    readonly Queue<int> _daubsDue = new();
    // The numbers whose call message reached the round: a called number not among them is still on the bus.
    readonly bool[] _heard = new bool[100];
    readonly List<BingoPanel> _daubPanels = new();
    Action? _autoDaub;

    void AutoDaub()
    {
        if (_daubsDue.Count == 0) return;
        int number = _daubsDue.Dequeue();
        if (closed || left) return;
        _daubPanels.AddRange(AllPlane);
        try
        {
            foreach (var panel in _daubPanels)
            {
                if (panel.PanelSate != PanelSate.Operation) continue;
                if (panel.NumberToNodeMap.TryGetValue(number, out var node) && node.SelectState != NodeSelectState.SelectedRight)
                    panel.OnSelectNode?.Invoke(panel, node, B90SelectType.Auto);
            }
        }
        finally { _daubPanels.Clear(); }
    }

    /// <summary>Handler of message 101: the round ends 3 s after the last call.</summary>
    [InnerMsgHander(ProjectMessage.OnCallNumberFinish)]
    public void OnCallNumberTimeFinish(int id, object? msg)
    {
        if (closed || left) return;
        OnDrawEnded();
    }

    /// <summary>The last number is called: the prizes won so far are decided and paid now; the round ends 3 s later
    /// (the last number can still be marked until then).</summary>
    void OnDrawEnded()
    {
        drawEnded = true;
        DoGameSummary();
        if (endDue) return;
        endDue = true;
        Later(EndAfterLastCall, _endOfDraw ??= EndOfDraw);
    }

    Action? _endOfDraw;

    void EndOfDraw()
    {
        DoGameOver();
        ShowGameOver();
    }

    // ---- end ---------------------------------------------------------------------------

    /// <summary>Ends the round: no mark counts from now on, so its prizes are booked and paid at once.</summary>
    public void DoGameOver()
    {
        if (PJSwapValue.GameState == GameState.GameOver) return;
        gameOver = true;
        PJSwapValue.GameState = GameState.GameOver;
        caller.Stop();
        foreach (var panel in AllPlane) panel.PanelSate = PanelSate.CantOpration;
        DoGameSummary();
    }

    /// <summary>Hands over to the summary once, after the round-over notice; the prizes are booked by then.</summary>
    public void ShowGameOver()
    {
        if (isOver) return;
        isOver = true;
        DoGameSummary();
        view.ShowGameOverTip(OpenSummaryOnce);
    }

    /// <summary>Opens the summary of this round, once: after the round-over notice, or when a decided round is left.</summary>
    void OpenSummaryOnce()
    {
        if (summaryAsked) return;
        summaryAsked = true;
        view.OpenSummary();
    }

    /// <summary>
    /// Books what the round has decided and not yet booked: the prizes awarded since the last booking, in award order,
    /// a won jackpot once, and pays them at once (the coins held back from the top bar's figure until the summary flies
    /// them there), with the round's one experience step once it collected experience.
    /// </summary>
    public void DoGameSummary()
    {
        long coins = 0;
        if (bookedWins < WinPanels.Count)
        {
            var rewards = Bingo90Define.GetWinRewards(PJSwapValue.Bingo90PlaneCount);
            for (; bookedWins < WinPanels.Count; bookedWins++)
            {
                var type = WinPanels[bookedWins].Item1;
                var entry = type switch
                {
                    B90PanelWinType.HouseBingo => ItemType.Bingo,
                    B90PanelWinType.TwoLine => ItemType.TwoLine,
                    _ => ItemType.OneLine,
                };
                PJSwapValue.UpdateNRR(entry, v => v + 1);
                long amount = rewards[(int)type];
                PJSwapValue.UpdateNRR(ItemType.Coin, v => v + amount);
                coins += amount;
            }
        }
        var room = PJSwapValue.Bingo90PlayLevelConfig;
        if (!jackpotBooked && room != null && room.HasJackpot && isGetJackpot)
        {
            jackpotBooked = true;
            long jackpot = PDM.GetLevelData<long>(SampleDataKey.jackpotRewards, -1);
            PJSwapValue.UpdateNRR(ItemType.Coin, v => v + jackpot);
            PDM.SetLevelData(SampleDataKey.jackpotRewards, room.JackpotStart);
            coins += jackpot;
        }
        PDM.CreditShownLater(coins);
        if (!stepped && PJSwapValue.GetNRR(ItemType.Xp) != 0)
        {
            stepped = true;
            PayStep();
        }
    }

    private static readonly HostLocal<float> s_progressBeforeStep = new();

    /// <summary>The level progress before the last paid round's experience step; the summary moves the level bar from it.</summary>
    public static float ProgressBeforeStep => s_progressBeforeStep.Value;

    /// <summary>Pays the round's one experience step, keeping the progress it starts from for the summary's level bar.</summary>
    internal static void PayStep()
    {
        s_progressBeforeStep.Value = Bingo90Define.NowLevelUpProgress;
        PlayerDataBase<PlayerGD>.w.NowXpCount += 1;
    }

    /// <summary>
    /// The back path: stops the caller and makes the automatic marks already owed; nothing marked after them counts, and
    /// nothing new is called. A round still not decided is forfeited:
    /// nothing is booked or refunded. A decided one ends now, its prizes booked and paid; its summary opens when the
    /// screen has gone, or when the round-over notice already showing ends.
    /// </summary>
    public void QuitGame()
    {
        caller.Stop();
        if (left) return;
        if (caller.AleryCallNumbers.Count > 0 && caller.CallNumberIsFinish()) drawEnded = true;
        MakeOwedDaubs();
        left = true;
        if (IsDecided) DoGameOver();
    }

    /// <summary>
    /// The automatic marks the player is owed when leaving: every number called while auto-daub is on and not yet
    /// daubed (its 0.5 s not run out, or its call message still on the bus) is marked now, in call order, so a prize
    /// it completes counts and a full house it completes decides the round.
    /// </summary>
    void MakeOwedDaubs()
    {
        if (closed) return;
        if (PlayerGOD.r.IsAutoDaub)
            foreach (int number in caller.AleryCallNumbers)
                if (number >= 0 && number < _heard.Length && !_heard[number])
                {
                    _heard[number] = true;
                    _daubsDue.Enqueue(number);
                }
        // Each daub's own scheduled step finds the queue empty later and does nothing.
        while (_daubsDue.Count > 0) AutoDaub();
    }

    /// <summary>The screen is gone: pending steps of this round no longer act, and the caller is stopped. A decided round
    /// left before its hand-over hands over now, so its summary opens over the screen the player went to.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        if (MessageManger.HasInstance) MessageManger.Instance.RemoveEvent(this);
        caller.Stop();
        if (left && IsDecided && !isOver)
        {
            isOver = true;
            DoGameSummary();
            // Not from inside the screen's destruction: on the next frame.
            SchudleManger.Instance.NextFrame(OpenSummaryOnce);
        }
    }

    /// <summary>Runs the action after the given seconds of game time, on the frame that reaches them.</summary>
    public static void After(float seconds, Action action) => SchudleManger.Instance.Schudle(action, seconds);

    void Later(float seconds, Action action) => After(seconds, () =>
    {
        if (!closed) action();
    });
}
