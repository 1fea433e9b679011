using BingoHall.Game.UI;

namespace BingoHall.Game.Games.Keno;

/// <summary>One keno play screen's rounds as a model: marks on the current cards, the stake, the draw of 20 balls of 1 to 80
/// ball by ball on the round's own clock, the payout, the bonus free games, auto play with its experience steps, and the
/// level's jackpot. The screen drives it (taps, buttons, <see cref="Tick"/> every frame, <see cref="Leave"/> when it closes)
/// and hears back through a <see cref="KenoRoundListener"/>.</summary>
public sealed class KenoRound
{
    public const int BallCount = 20;
    public const int MinNumber = 1;
    public const int MaxNumber = 80;
    /// <summary>The free games of a bonus.</summary>
    public static int BounsFreeTimes => KenoDefine.BounsFreeTimes;
    /// <summary>Shortest pause between two balls: one frame.</summary>
    public const float MinBallPause = 1f / 30f;
    /// <summary>Keno's own level rule: the experience steps of auto play a level needs, 100 per level.</summary>
    public const int StepsPerLevel = 100;

    static readonly KenoRoundListener Silent = new();

    readonly IKenoPlayer player;
    readonly IKenoBallCaller caller;
    readonly KenoRoundListener listener;
    readonly KenoJackpot jackpot;
    readonly KenoTimeline timeline = new();
    readonly bool[] callNumberMap = new bool[MaxNumber];

    int ballsCalled;
    int ballsShown;
    bool left;
    bool settling;
    int freeTimes;
    long totalWin;
    bool isAutoBeforeBouns;
    bool bounsStartPending;
    bool bounsEndPending;
    int paidBetCount, paidBetLevel;

    readonly Action callBall;
    readonly Action finish;

    public KenoRound(KenoRules rules, IKenoPlayer player, IKenoBallCaller caller, KenoRoundListener? listener = null)
    {
        callBall = CallBall;
        finish = Finish;
        levelConfig = rules ?? throw new ArgumentNullException(nameof(rules));
        this.player = player ?? throw new ArgumentNullException(nameof(player));
        this.caller = caller ?? throw new ArgumentNullException(nameof(caller));
        this.listener = listener ?? Silent;
        jackpot = new KenoJackpot(player);
        haveBounsGame = rules.Level.HaveBouns;
        BetCount = KenoDefine.SafeDenomination(player.KenoBetCount);
        paidBetCount = BetCount;
        paidBetLevel = BetLevel;
    }

    /// <summary>Diamonds won by the last normal round; 0 when a round begins.</summary>
    public long LastWin { get; private set; }
    public KenoCardsContentBase? CardsCtrl { get; private set; }
    public KenoCardCountType CardCountType { get; private set; } = KenoCardCountType.OneCard;
    public KenoGameState GameState { get; private set; } = KenoGameState.SelectNumber;
    /// <summary>Lit by the tool bar's game-type buttons; the paytable follows the level's own kind.</summary>
    public KenoGamePayOutType PayOutType { get; set; } = KenoGamePayOutType.Casino;
    public KenoGameModel GameModel { get; private set; } = KenoGameModel.Normal;
    public bool IsAutoRun { get; set; }
    /// <summary>The denomination; starts from the player's stored one (the first denomination for a new player).</summary>
    public int BetCount { get; set; }
    public int BetLevel { get; set; } = 1;
    /// <summary>Pause after ball i, in seconds, at i / 20.</summary>
    public Func<float, float> CallNumberSpeed { get; set; } = DefaultSpeed;
    public KenoRules levelConfig { get; }
    public bool haveBounsGame { get; }

    public KenoJackpot Jackpot => jackpot;
    public KenoTimeline Timeline => timeline;
    /// <summary>Free games left and their doubled winnings so far, during a bonus (each credited when its draw ends).</summary>
    public int FreeTimes => freeTimes;
    public long BounsTotalWin => totalWin;
    /// <summary>The denomination and bet level the round in play was charged at (a bonus keeps its trigger's); its wins
    /// pay at them whatever the bet shows when the draw ends.</summary>
    public int PaidBetCount => paidBetCount;
    public int PaidBetLevel => paidBetLevel;
    public bool IsLeft => left;

    KenoRoundListener L => settling ? Silent : listener;

    /// <summary>0.6 s after the first ball down to 0.3 s near the last.</summary>
    public static float DefaultSpeed(float t) => 0.6f - 0.3f * Math.Clamp(t, 0f, 1f);

    /// <summary>Advances the round's clock: balls, the finish, the next auto round.</summary>
    public void Tick(double seconds)
    {
        if (!left) timeline.Tick(seconds);
    }

    /// <summary>Makes <paramref name="cards"/> the current view of kind <paramref name="kind"/>. The same view again only clears
    /// the ball list. Refused (false) during a draw or a bonus.</summary>
    public bool SwitchCards(KenoCardsContentBase cards, KenoCardCountType kind)
    {
        ArgumentNullException.ThrowIfNull(cards);
        if (left || GameState == KenoGameState.CallNumber || GameModel == KenoGameModel.Bouns) return false;
        if (ReferenceEquals(cards, CardsCtrl) && kind == CardCountType)
        {
            ClearBallList();
            return true;
        }
        // The old view goes with its marks: the new one starts unmarked.
        if (CardsCtrl != null) CardsCtrl.OnNodeClick -= OnSelectNode;
        CardsCtrl = cards;
        cards.OnNodeClick += OnSelectNode;
        CardCountType = kind;
        ClearBallList();
        return true;
    }

    public static KenoCardCountType GetCountTypeByCount(int count)
        => count == 1 ? KenoCardCountType.OneCard : count == 4 ? KenoCardCountType.FourCard : KenoCardCountType.MultipCard;

    void ClearBallList()
    {
        ballsShown = 0;
        L.ClearBallList();
    }

    // ---- taps, quick pick, erase ----

    bool MarksLocked => left || GameModel == KenoGameModel.Bouns || GameState == KenoGameState.CallNumber;

    /// <summary>A tap on a cell of a card (−1: the overview, where one tap acts on every card).</summary>
    public void OnSelectNode(int card, KenoGridNode? cell)
    {
        var cards = CardsCtrl;
        if (cards == null || cell == null || MarksLocked) return;
        if (GameState == KenoGameState.CallNumberFinish) GameState = KenoGameState.SelectNumber;
        cards.ClearnCallNodes();
        ClearBallList();
        if (card == -1) DoMultipSelectNode(cards, cell);
        else DoSingleSelectNode(cards, card, cell);
        KenoDefine.PlaySound(KenoDefine.Sounds.click);
        L.UpdateUIByMarkCount();
        L.OnMarkCountChange();
    }

    void DoSingleSelectNode(KenoCardsContentBase cards, int card, KenoGridNode cell)
    {
        if (card < 0 || card >= cards.CardCount) return;
        int maxPick = levelConfig.Level.MaxPick;
        var marks = cards.MarkNodes[card];
        if (!cell.IsSelected && marks.Count > 0 && marks.Count >= maxPick)
        {
            L.ShowMaxPickTip(maxPick);
            return;
        }
        cell.IsSelected = !cell.IsSelected;
        cards.HR_NANode(card, cell);
        KenoGridNode.ShowNodeState(cell);
    }

    void DoMultipSelectNode(KenoCardsContentBase cards, KenoGridNode cell)
    {
        int number = cell.number;
        var nodes = cards.GetNodesByNumber(number);
        int marked = nodes.Count(n => n != null && n.IsSelected);
        int maxPick = levelConfig.Level.MaxPick;
        for (int i = 0; i < cards.CardCount; i++)
        {
            var marks = cards.MarkNodes[i];
            if (marked > 0)
            {
                var m = marks.FirstOrDefault(c => c.number == number);
                if (m == null) continue;
                m.IsSelected = false;
                marks.Remove(m);
                KenoGridNode.ShowNodeState(m);
            }
            else
            {
                var c = cards.NumberToNodeMap[i, number - 1];
                if (c == null || c.IsSelected || marks.Count >= maxPick) continue;
                c.IsSelected = true;
                marks.Add(c);
                KenoGridNode.ShowNodeState(c);
            }
        }
        cards.UpdateShowGridSate();
    }

    /// <summary>New random marks on every card: as many as each holds, or the level's most picks on a card without marks.</summary>
    public void Quikpick()
    {
        var cards = CardsCtrl;
        if (cards == null || MarksLocked) return;
        ClearBallList();
        if (GameState == KenoGameState.CallNumberFinish) GameState = KenoGameState.SelectNumber;
        cards.ClearnCallNodes();
        var picks = cards.GetQuikpickNodes();
        cards.ClearnMarkNodes();
        for (int i = 0; i < picks.Length && i < cards.CardCount; i++)
        {
            foreach (var c in picks[i])
            {
                c.IsSelected = true;
                KenoGridNode.ShowNodeState(c);
            }
            cards.MarkNodes[i].AddRange(picks[i]);
        }
        cards.UpdateShowGridSate();
        L.UpdateUIByMarkCount();
        L.OnMarkCountChange();
    }

    /// <summary>Clears the drawn signs and hits (the ball list stays).</summary>
    public void ClearnHitNumber()
    {
        if (CardsCtrl == null || GameState == KenoGameState.CallNumber) return;
        CardsCtrl.ClearnCallNodes();
    }

    /// <summary>Removes every mark.</summary>
    public void ClearnMarkNodes()
    {
        if (CardsCtrl == null || MarksLocked) return;
        CardsCtrl.ClearnMarkNodes();
        L.UpdateUIByMarkCount();
    }

    // ---- queries ----

    /// <summary>The largest mark count among the cards.</summary>
    public int GetNowMarkNodeCount()
    {
        var cards = CardsCtrl;
        if (cards == null) return 0;
        int m = 0;
        foreach (var l in cards.MarkNodes) m = Math.Max(m, l.Count);
        return m;
    }

    public int GetNowHitCount() => CardsCtrl?.GetNowGridHitCount() ?? 0;

    /// <summary>Some card marks the number.</summary>
    public bool IsMarkNumber(int number)
    {
        var cards = CardsCtrl;
        if (cards == null || number < MinNumber || number > MaxNumber) return false;
        var map = cards.NumberToNodeMap;
        for (int i = 0; i < cards.CardCount; i++)
            if (map[i, number - 1]?.IsSelected == true) return true;
        return false;
    }

    /// <summary>The shown card marks the number; in an overview, some card does.</summary>
    public bool NowSelectIsMarkNumber(int number)
    {
        var cards = CardsCtrl;
        if (cards == null || number < MinNumber || number > MaxNumber) return false;
        int i = cards.NowSelectIndex;
        if (i == -1) return IsMarkNumber(number);
        if (i < 0 || i >= cards.CardCount) return false;
        return cards.NumberToNodeMap[i, number - 1]?.IsSelected == true;
    }

    /// <summary>Whether the number was drawn in the current draw.</summary>
    public bool NumberIsCalled(int number) => number >= MinNumber && number <= MaxNumber && callNumberMap[number - 1];

    /// <summary>Which information panel the tool bar shows: 1 paytable, 3 four-card summary, 4 bonus tip, 5 many-card summary.</summary>
    public int GetPlaneInfoShowType(int markCount)
    {
        if (markCount == -1) markCount = GetNowMarkNodeCount();
        int shown = CardsCtrl?.NowSelectIndex ?? 0;
        if (CardCountType == KenoCardCountType.OneCard && markCount <= 1) return haveBounsGame ? 4 : 1;
        if (CardCountType == KenoCardCountType.FourCard && shown == -1) return 3;
        if (CardCountType == KenoCardCountType.MultipCard && shown == -1) return 5;
        return 1;
    }

    /// <summary>The stake the current marks would cost, or false when it is out of range.</summary>
    public bool TryGetStake(out long cost)
    {
        cost = 0;
        return CardsCtrl != null && KenoRules.TryGetStake(CardsCtrl.GetCardPlayCount(), BetCount, BetLevel, out cost);
    }

    /// <summary>The playing cards' wins for the current hits (single amounts) at the charged stake, recorded per card.</summary>
    public long GetWinRewards()
    {
        var cards = CardsCtrl;
        if (cards == null) return 0;
        long total = 0;
        for (int i = 0; i < cards.CardCount; i++)
        {
            long w = levelConfig.CardWin(cards.MarkNodes[i].Count, cards.HitNodes[i].Count, paidBetCount, paidBetLevel);
            cards.SetLastWin(i, w);
            total = checked(total + w);
        }
        return total;
    }

    // ---- a round ----

    /// <summary>Begins a round: checks the marks and the stake (free in a bonus), clears the last draw and calls the first ball.
    /// False when refused.</summary>
    public bool StartCallNumber()
    {
        var cards = CardsCtrl;
        if (left || cards == null || GameState == KenoGameState.CallNumber) return false;
        Array.Clear(callNumberMap);
        int minPick = levelConfig.Level.MinPick;
        if (GetNowMarkNodeCount() < minPick)
        {
            L.ShowMinPickTip(minPick);
            QuitAutoRun();
            return false;
        }
        if (GameModel == KenoGameModel.Normal)
        {
            if (!KenoRules.TryGetStake(cards.GetCardPlayCount(), BetCount, BetLevel, out long cost))
            {
                QuitAutoRun();
                return false;
            }
            if (player.DiamonCount < cost)
            {
                L.OpenChipsShop();
                QuitAutoRun();
                return false;
            }
            player.ChangeDiamon(-cost, true);
            paidBetCount = BetCount;
            paidBetLevel = BetLevel;
        }
        ClearBallList();
        cards.ClearnCallNodes();
        LastWin = 0;
        L.SetLastWinCount(0);
        cards.ClearnLastWin();
        L.UpdatePlaneInfoUI(GetPlaneInfoShowType(-1));
        L.SetAllButtonState(false);
        GameState = KenoGameState.CallNumber;
        caller.RandomInitCallNumber(MinNumber, MaxNumber, BallCount);
        ballsCalled = 0;
        if (!settling) CallBall();
        return true;
    }

    void QuitAutoRun()
    {
        if (!IsAutoRun) return;
        IsAutoRun = false;
        L.NotHaveCoinQuitAutoRun();
    }

    void CallBall()
    {
        if (left || GameState != KenoGameState.CallNumber) return;
        int i = ballsCalled;
        if (!CallOne())
        {
            Finish();
            return;
        }
        float pause = Math.Max(MinBallPause, CallNumberSpeed(i / (float)BallCount));
        timeline.Schedule(pause, ballsCalled < BallCount ? callBall : finish);
    }

    bool CallOne()
    {
        if (ballsCalled >= BallCount) return false;
        int n = caller.DoCallNumber();
        if (n < MinNumber || n > MaxNumber) return false;
        ballsCalled++;
        RecordBall(n);
        return true;
    }

    /// <summary>A called ball's data: the drawn map, the player's draw counts, and a hit on every card that marks it.
    /// Cards without a cell for the number are skipped.</summary>
    void RecordBall(int number)
    {
        if (callNumberMap[number - 1]) return; // a number called twice counts once
        callNumberMap[number - 1] = true;
        player.AddKenoCallNumber(number);
        var cards = CardsCtrl!;
        var map = cards.NumberToNodeMap;
        bool any = false;
        for (int i = 0; i < cards.CardCount; i++)
        {
            var c = map[i, number - 1];
            if (c == null) continue;
            any = true;
            c.keyNodeState = 1;
            cards.AddCallNode(i, c);
            KenoGridNode.ShowNodeState(c);
        }
        if (any) cards.UpdateShowGridSate();
    }

    /// <summary>The visible side of a called ball (the ball list and, for the first five balls, a hit or show sound); the
    /// screen calls it on the "number called" message. Hits are already counted when the ball is drawn.</summary>
    public void OnCallNumber(int number)
    {
        if (left || number < MinNumber || number > MaxNumber) return;
        L.CreateBall(number);
        ballsShown++;
        if (ballsShown <= 5)
            KenoDefine.PlaySound(NowSelectIsMarkNumber(number) ? KenoDefine.Sounds.keno_hit : KenoDefine.Sounds.keno_show);
    }

    void Finish()
    {
        if (GameState != KenoGameState.CallNumber) return;
        GameState = KenoGameState.CallNumberFinish;
        if (!IsAutoRun) L.SetAllButtonState(true);
        if (GameModel == KenoGameModel.Normal) DoCalculateReward();
        if (haveBounsGame) CheckIntoAndQuitBounsModel();
        // Auto play as it stands after the bonus step: the round that starts a bonus and the last free game (both leave
        // auto play off) earn no experience; the free games between do.
        bool step = IsAutoRun;
        CardsCtrl!.DoCallNumberFinish();
        if (CardCountType == KenoCardCountType.OneCard)
        {
            int best = 0;
            foreach (var hits in CardsCtrl.HitNodes) best = Math.Max(best, hits.Count);
            long paid = jackpot.PayIfWon(levelConfig.Level, best);
            if (paid > 0) L.OnJackpotPaid(paid);
        }
        ExperienceAndAutoRun(step);
        L.UpdatePlaneInfoUI(GetPlaneInfoShowType(-1));
    }

    void DoCalculateReward()
    {
        LastWin = GetWinRewards();
        if (LastWin > 0) player.ChangeDiamon(LastWin, true);
        L.SetLastWinCount(LastWin);
        if (LastWin > 0 && CardsCtrl != null && KenoRules.TryGetStake(CardsCtrl.GetCardPlayCount(), paidBetCount, paidBetLevel, out long stake))
            KenoDefine.PlaySound(SoundType.WinSound(LastWin, stake));
    }

    void CheckIntoAndQuitBounsModel()
    {
        if (GameModel == KenoGameModel.Normal)
        {
            var called = caller.AleryCallNumbers;
            int last = called.Count > 0 ? called[^1] : -1;
            if (last < 1 || !IsMarkNumber(last) || LastWin < 1 || CardCountType != KenoCardCountType.OneCard) return;
            GameModel = KenoGameModel.Bouns;
            totalWin = 0;
            freeTimes = BounsFreeTimes;
            isAutoBeforeBouns = IsAutoRun;
            IsAutoRun = false;
            bounsStartPending = true;
            L.UpdateUIByGameModel(KenoGameModel.Bouns);
            L.TipBounsGameStart(() => timeline.Schedule(0, BeginBounsGames));
            return;
        }
        // A free game's doubled win is credited as soon as its draw ends, so that no quit loses it; the balance shows the
        // bonus total as one sum when the closing notice opens.
        int f = freeTimes;
        long won = checked(GetWinRewards() * 2);
        long t = checked(totalWin + won);
        if (won > 0) player.ChangeDiamon(won, false);
        freeTimes = f - 1;
        totalWin = t;
        L.UpdateBounsInfo(f - 1, t);
        if (f - 1 > 0) return;
        GameModel = KenoGameModel.Normal;
        IsAutoRun = false;
        bounsEndPending = true;
        if (t > 0 && !settling) player.AnnounceDiamonds(player.DiamonCount - t);
        L.UpdateUIByGameModel(KenoGameModel.Normal);
        L.TipBounsGameFinish(t, () => timeline.Schedule(0, EndBounsGames));
    }

    void BeginBounsGames()
    {
        if (left || !bounsStartPending) return;
        bounsStartPending = false;
        IsAutoRun = true;
        StartCallNumber();
    }

    void EndBounsGames()
    {
        if (left || !bounsEndPending) return;
        bounsEndPending = false;
        totalWin = 0;
        IsAutoRun = isAutoBeforeBouns;
        if (!IsAutoRun) L.SetAllButtonState(true);
        else StartCallNumber(); // the next auto round as the closing notice closes
    }

    /// <summary>The steps level <paramref name="level"/> needs for the next one by keno's rule (a level below 1 counts as 1).</summary>
    public static long NeedSteps(int level) => (long)Math.Max(1, level) * StepsPerLevel;

    /// <summary>An auto-play step adds one to the player's experience count and levels up when the count reaches keno's need
    /// for the level (<see cref="NeedSteps"/>), paying the new level's reward at once; an auto round goes on after the
    /// level-up screen, else 1 s later.</summary>
    void ExperienceAndAutoRun(bool step)
    {
        if (settling) return;
        bool levelUp = false;
        if (step)
        {
            player.NowXpCount += 1;
            if (player.NowXpCount >= NeedSteps(player.PlayerLevel))
            {
                int level = player.PlayerLevel + 1;
                player.PlayerLevel = level;
                player.NowXpCount = 0;
                // The reward is paid with the level, in this frame; the level-up screen only shows it.
                player.PayLevelReward(level * 100, level);
                levelUp = true;
                L.ShowPlayerLevelUp(level * 100, level, Once(() => timeline.Schedule(0, CheckIsAutoRun)));
            }
            L.OnExperienceStep();
        }
        if (IsAutoRun && !levelUp) timeline.Schedule(1, CheckIsAutoRun);
    }

    static Action Once(Action a)
    {
        bool done = false;
        return () =>
        {
            if (done) return;
            done = true;
            a();
        };
    }

    void CheckIsAutoRun()
    {
        if (!left && IsAutoRun) StartCallNumber();
    }

    /// <summary>The screen is closing or the program quits: the draw sequence stops, and the balance becomes what a player
    /// who waited would have. A running draw is finished at once and paid; a bonus (its notice still open, or between or
    /// inside its free games) is played out at once, each free game credited. No further round starts, and nothing is told
    /// to the screen.</summary>
    public void Leave()
    {
        if (left) return;
        timeline.Clear();
        settling = true;
        IsAutoRun = false;
        for (int guard = 0; guard < 4 * BounsFreeTimes; guard++)
        {
            if (GameState == KenoGameState.CallNumber)
            {
                while (CallOne()) { }
                Finish();
                continue;
            }
            if (GameModel != KenoGameModel.Bouns) break;
            bounsStartPending = false;
            if (!StartCallNumber())
            {
                // The marks no longer allow a free game: the bonus ends with what it has won.
                GameModel = KenoGameModel.Normal;
                break;
            }
        }
        bounsEndPending = false;
        left = true;
        settling = false;
        timeline.Clear();
    }
}
