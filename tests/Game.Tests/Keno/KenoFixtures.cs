/*
 * Supplies the test doubles and builders for driving a KenoRound without a UI or real randomness.
 * KenoFixture.Make wires a FakePlayer, a ScriptedCaller, a RecordingListener and a small pay table
 * into one round and hands them all back. A test then taps marks with Mark, may queue draws on the
 * caller, starts the round and lets RunDraw tick it to the finish. Afterwards it reads the wallet
 * changes, the called balls and the listener's log, which the doubles keep in plain lists. Draws
 * must be queued before the round starts, because the caller fixes its plan when the draw is
 * initialised.
 */
namespace BingoHall.Game.Tests.Keno;

sealed class FakePlayer : IKenoPlayer
{
    public long DiamonCount { get; set; } = 5000;
    public List<(long amount, bool announce)> Changes { get; } = [];
    public int PlayerLevel { get; set; } = 1;
    public int NowXpCount { get; set; }
    public List<long> Announced { get; } = [];
    public int KenoBetCount { get; set; }
    public Dictionary<int, long> Jackpots { get; } = [];
    public List<int> Drawn { get; } = [];

    public void ChangeDiamon(long amount, bool announce)
    {
        // A zero change leaves no entry, so an empty Changes list means that no diamonds moved.
        if (amount == 0) return;
        Changes.Add((amount, announce));
        DiamonCount += amount;
    }

    /// <summary>
    /// Records a difference, not a balance: with 4900 passed in and 5000 held now, 100 is added.
    /// </summary>
    public void AnnounceDiamonds(long before) => Announced.Add(DiamonCount - before);

    /// <summary>Level rewards paid: (coins, level).</summary>
    public List<(long coins, int level)> LevelRewards { get; } = [];

    public void PayLevelReward(long coins, int level) => LevelRewards.Add((coins, level));

    public void AddKenoCallNumber(int number) => Drawn.Add(number);

    /// <summary>
    /// A level without a stored jackpot returns false and leaves value at 0.
    /// </summary>
    public bool TryGetJackpot(int level, out long value) => Jackpots.TryGetValue(level, out value);

    public void SetJackpot(int level, long value) => Jackpots[level] = value;
}

/// <summary>Plays scripted draws in order (the last one again when they run out), or random ones when none is scripted.</summary>
sealed class ScriptedCaller : IKenoBallCaller
{
    readonly List<int[]> draws = [];
    /// <summary>
    /// Counts the plans taken from the script and keeps growing past its end; the index is clamped
    /// where it is used.
    /// </summary>
    int next;
    int[] plan = [];
    int at;
    /// <summary>
    /// Cleared and refilled in place, so a reference taken through AleryCallNumbers shows the next
    /// draw once that begins.
    /// </summary>
    readonly List<int> called = [];

    public int Plans { get; private set; }

    public ScriptedCaller Add(params int[] draw)
    {
        // A repeated or missing ball fails here, while the test is being set up, instead of as a
        // puzzling hit count later.
        Assert.Equal(KenoRound.BallCount, draw.Distinct().Count());
        draws.Add(draw);
        return this;
    }

    public IReadOnlyList<int> AleryCallNumbers => called;

    /// <summary>
    /// The range and count arguments matter only without a script; a scripted draw is used exactly
    /// as it was added.
    /// </summary>
    public void RandomInitCallNumber(int min, int max, int count)
    {
        Plans++;
        called.Clear();
        at = 0;
        if (draws.Count == 0)
        {
            // Both ends are included: 1 to 80 gives 80 - 1 + 1 = 80 numbers.
            var all = Enumerable.Range(min, max - min + 1).ToList();
            RandomHelper.RandomConfuse(all);
            plan = all.Take(count).ToArray();
            return;
        }
        // With two scripted draws the third plan has next = 2, which is clamped to index 1, so the
        // second draw is played again.
        plan = draws[Math.Min(next, draws.Count - 1)];
        next++;
    }

    public int DoCallNumber()
    {
        // An exhausted plan, or one never initialised, answers -1 and adds nothing to the called
        // list.
        if (at >= plan.Length) return -1;
        called.Add(plan[at]);
        return plan[at++];
    }

    /// <summary>A draw holding the given numbers first (in order) and the given last ball, filled with numbers from 80 down
    /// that are not in <paramref name="avoid"/>.</summary>
    public static int[] Draw(IEnumerable<int> first, int last = -1, IEnumerable<int>? avoid = null)
    {
        var head = first.ToList();
        var skip = new HashSet<int>(head);
        if (avoid != null) skip.UnionWith(avoid);
        // The last ball must be kept out of the filler, or it would appear twice and Add would
        // reject the draw.
        if (last > 0) skip.Add(last);
        // With 20 balls, three first numbers and a last one, 16 are filled: Draw([1, 2, 3], last:
        // 4) gives 1, 2, 3, then 80 down to 65, then 4.
        int fill = KenoRound.BallCount - head.Count - (last > 0 ? 1 : 0);
        var rest = Enumerable.Range(1, 80).Reverse().Where(n => !skip.Contains(n)).Take(fill);
        var d = head.Concat(rest).ToList();
        if (last > 0) d.Add(last);
        return d.ToArray();
    }
}

/// <summary>
/// Turns each callback into a short log string, so that tests can compare both the calls and their
/// order. Notices that take an onClosed callback close themselves at once unless HoldNotices is
/// set.
/// </summary>
sealed class RecordingListener : KenoRoundListener
{
    public List<string> Log { get; } = [];
    /// <summary>
    /// Filled only while HoldNotices is true; the test must invoke the stored callback itself to
    /// close the notice.
    /// </summary>
    public Action? PendingStart;
    public Action? PendingFinish;
    public Action? PendingLevelUp;
    /// <summary>Holds the notices and the level-up screen open until the test closes them.</summary>
    public bool HoldNotices;
    /// <summary>
    /// Stays null until a bonus finish is reported, which tells "not reported" apart from a total
    /// of 0.
    /// </summary>
    public long? FinishTotal;

    public override void ShowMinPickTip(int minPick) => Log.Add($"min:{minPick}");
    public override void ShowMaxPickTip(int maxPick) => Log.Add($"max:{maxPick}");
    public override void NotHaveCoinQuitAutoRun() => Log.Add("quitAuto");
    public override void OpenChipsShop() => Log.Add("shop");
    public override void UpdateUIByMarkCount() => Log.Add("marks");
    public override void OnMarkCountChange() => Log.Add("msg1000");
    public override void CreateBall(int number) => Log.Add($"ball:{number}");
    public override void ClearBallList() => Log.Add("clearBalls");
    public override void UpdateUIByGameModel(KenoGameModel model) => Log.Add($"model:{model}");
    public override void OnJackpotPaid(long amount) => Log.Add($"jackpot:{amount}");
    public override void OnExperienceStep() => Log.Add("xp");

    public override void ShowPlayerLevelUp(int rewardCoins, int level, Action onClosed)
    {
        Log.Add($"levelUp:{level}:{rewardCoins}");
        if (HoldNotices) PendingLevelUp = onClosed; else onClosed();
    }

    public override void TipBounsGameStart(Action onClosed)
    {
        Log.Add("bonusStart");
        if (HoldNotices) PendingStart = onClosed; else onClosed();
    }

    public override void TipBounsGameFinish(long totalWin, Action onClosed)
    {
        Log.Add($"bonusFinish:{totalWin}");
        FinishTotal = totalWin;
        if (HoldNotices) PendingFinish = onClosed; else onClosed();
    }
}

static class KenoFixture
{
    /// <summary>Casino (kind 2) pays for 2 to 10 marks; kind 1 pays 7 for every hit count of 5 marks, to tell the kinds apart.</summary>
    public static KenoPayTable PayTable()
    {
        var rows = new List<KenoPayoutConfig>();
        int id = 1;
        void Row(int kind, int marks, int hits, int pay) => rows.Add(new KenoPayoutConfig { Id = id++, PayOutType = kind, SelectCount = marks, HitCount = hits, PayOut = pay });
        // Integer division sets the lowest paying hit count. For 5 marks it is (5 + 1) / 2 = 3, so
        // 0 to 2 hits pay 0, 3 pays 3, 4 pays 4 and all five pay 500.
        for (int m = 2; m <= 10; m++)
            for (int h = 0; h <= m; h++)
                Row(2, m, h, h < (m + 1) / 2 ? 0 : h == m ? 100 * m : h);
        for (int h = 0; h <= 5; h++) Row(1, 5, h, 7);
        return new KenoPayTable(rows);
    }

    public static KenoGameLevelConfig Level(int cards = 1, bool bonus = false, bool jackpot = false, int minPick = 2, int maxPick = 10, int kind = 2)
        => new() { id = 1, Level = 3, CardCount = cards, HaveBouns = bonus, HaveJackpot = jackpot, JackpotStart = 1000, MinPick = minPick, MaxPick = maxPick, PayOutType = kind };

    /// <summary>
    /// The round and the cards share one KenoRules object, and SwitchCards must run before any tap
    /// because Mark goes through round.CardsCtrl. Without an explicit kind, the view follows from
    /// the level's card count.
    /// </summary>
    public static (KenoRound round, KenoDataCards cards, FakePlayer player, ScriptedCaller caller, RecordingListener listener) Make(
        KenoGameLevelConfig? level = null, int cardsWithCells = int.MaxValue, KenoCardCountType? kind = null, IKenoPayTable? table = null)
    {
        level ??= Level();
        var rules = new KenoRules(level, table ?? PayTable());
        var player = new FakePlayer();
        var caller = new ScriptedCaller();
        var listener = new RecordingListener();
        var round = new KenoRound(rules, player, caller, listener);
        var cards = new KenoDataCards(rules, cardsWithCells);
        round.SwitchCards(cards, kind ?? KenoRound.GetCountTypeByCount(level.CardCount));
        return (round, cards, player, caller, listener);
    }

    public static void Mark(KenoRound round, int card, params int[] numbers)
    {
        // A tap toggles, so naming a number that is already marked removes it. Card -1 taps on the
        // overview of all cards.
        foreach (var n in numbers) ((KenoDataCards)round.CardsCtrl!).Tap(card, n);
    }

    /// <summary>Runs the draw in progress to its finish.</summary>
    public static void RunDraw(KenoRound round)
    {
        // At most 200 ticks of 0.1 are made, about 20 seconds of draw. A round that never started,
        // or is still drawing after that, fails the assertion below.
        for (int i = 0; i < 200 && round.GameState == KenoGameState.CallNumber; i++) round.Tick(0.1);
        Assert.Equal(KenoGameState.CallNumberFinish, round.GameState);
    }
}
