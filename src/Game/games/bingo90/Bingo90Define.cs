using BingoHall.Engine.Platform;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.Data;
using BingoHall.Game.Shell;
using BingoHall.Game.ClientServerLib;
using BingoHall.Game.UI;
using System.Globalization;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>Bingo 90 rules: the payout level of a round and its planned win stages, the prize rates, the double-up chance,
/// the level-up progress and the Bingo 90 sound helpers.</summary>
public static class Bingo90Define
{
    /// <summary>Prize-rate range per prize kind: one line, two lines, full house.</summary>
    public static readonly (float, float)[] PanelWinTypeToRate = { (0.3f, 0.4f), (0.5f, 0.6f), (0.7f, 0.8f) };

    private static readonly HostLocal<float[]?> s_panelWinRates = new();
    /// <summary>The prize rates in use, by prize kind; null until first drawn.</summary>
    public static float[]? PanelWinRates { get => s_panelWinRates.Value; private set => s_panelWinRates.Value = value; }

    private static readonly HostLocal<int> s_nowPayOutType = new(() => 1);
    /// <summary>The payout level of the current round, 1 to 3; kept between rounds for the run.</summary>
    public static int NowPayOutType { get => s_nowPayOutType.Value; private set => s_nowPayOutType.Value = value; }

    private static readonly HostLocal<long> startChipsCount = new(() => -1);
    static readonly HostLocal<List<(int, float)>[]?> rewardsConfigsCaches = new();
    private static readonly HostLocal<bool> isStartGame = new(() => true);
    static readonly float[] reward2ModelRate = { 0.35f, 0.35f, 0.30f };
    private static readonly HostLocal<int> nowReward2Model = new(() => -1);
    private static readonly HostLocal<int> swapModelPlayTimes = new();
    static readonly float[] doubleWinRates = { 0.7f, 0.5f, 0.3f };

    /// <summary>The payout model of the run (0 to 2), -1 before it is drawn.</summary>
    internal static int NowReward2Model => nowReward2Model.Value;

    /// <summary>Sets the run's payout model as if it had been drawn (tests).</summary>
    internal static void ForceModel(int model)
    {
        isStartGame.Value = false;
        nowReward2Model.Value = model;
        swapModelPlayTimes.Value = 0;
    }

    /// <summary>Forgets the run's state, as at application start.</summary>
    internal static void ResetRunState()
    {
        PanelWinRates = null;
        NowPayOutType = 1;
        startChipsCount.Value = -1;
        rewardsConfigsCaches.Value = null;
        isStartGame.Value = true;
        nowReward2Model.Value = -1;
        swapModelPlayTimes.Value = 0;
    }

    /// <summary>Draws new prize rates, each uniform within its kind's range.</summary>
    public static void CreateBingoReardRate()
    {
        var rates = new float[PanelWinTypeToRate.Length];
        for (int i = 0; i < rates.Length; i++)
            rates[i] = RandomHelper.Random(PanelWinTypeToRate[i].Item1, PanelWinTypeToRate[i].Item2);
        PanelWinRates = rates;
    }

    /// <summary>Sets the prize rates (tests and tools).</summary>
    internal static void SetPanelWinRates(float[] rates) => PanelWinRates = rates;

    /// <summary>The three prizes for <paramref name="panelCount"/> tickets in the chosen room.</summary>
    public static int[] GetWinRewards(int panelCount)
    {
        var room = PJSwapValue.Bingo90PlayLevelConfig ?? throw new InvalidOperationException("No Bingo 90 room chosen.");
        return GetWinRewards(panelCount, room.MaxCardCount, room.CardPrice);
    }

    /// <summary>Prize i is the stake times rate i in single precision, rounded half to even; the stake is
    /// count × price, or the room's most tickets × price when that is 0.</summary>
    public static int[] GetWinRewards(int panelCount, int maxCardCount, int cardPrice)
    {
        // A round booked before any bet screen drew the rates gets rates drawn now rather than no prizes at all.
        if (PanelWinRates == null) CreateBingoReardRate();
        var rates = PanelWinRates!;
        int stake = panelCount * cardPrice;
        if (stake == 0) stake = maxCardCount * cardPrice;
        var prizes = new int[3];
        for (int i = 0; i < 3; i++)
        {
            float v = stake * rates[i];
            prizes[i] = (int)MathF.Round(v, MidpointRounding.ToEven);
        }
        return prizes;
    }

    /// <summary>Experience steps the player's level needs, by the shared level rule; a level below 1 means the player's.</summary>
    public static int GetNowLevelUpNeedPlayTimes(int level = 0) => PlayerLevelRule.NeedSteps(level < 1 ? PlayerGD.r.PlayerLevel : level);

    /// <summary>The player's progress towards the next level, by the shared level rule (what the top bar shows).</summary>
    public static float NowLevelUpProgress => PlayerLevelRule.NowProgress;

    /// <summary>One spin of the double-up wheel: true with the chance of the current payout level.</summary>
    public static bool DoubleHaveRewards() => RandomHelper.randomValue < doubleWinRates[Math.Clamp(NowPayOutType, 1, 3) - 1];

    /// <summary>Decides the payout level of the round, then rolls its win stages: (line count, 1 hit or 0), in table order.</summary>
    public static List<(int, int)> GetWinTimes_2()
    {
        DoGetWinTimes_2_Init();
        return RollWinStages(GetRewardRates(NowPayOutType));
    }

    /// <summary>Each stage hits when a fresh draw is not above its rate and the stage before it hit.</summary>
    internal static List<(int, int)> RollWinStages(List<(int, float)>? stages)
    {
        var result = new List<(int, int)>();
        if (stages == null) return result;
        bool lastHit = true;
        for (int i = 0; i < stages.Count; i++)
        {
            float v = RandomHelper.randomValue;
            bool hit = v <= stages[i].Item2 && (i == 0 || lastHit);
            result.Add((stages[i].Item1, hit ? 1 : 0));
            lastHit = hit;
        }
        return result;
    }

    /// <summary>The (line count, hit rate) stages of a payout level in table order; null when the table has none.</summary>
    public static List<(int, float)>? GetRewardRates(int payOutType)
    {
        rewardsConfigsCaches.Value ??= BuildRewardCaches(TableDataMannager.Instance.GetTableRowDatas<Bingo90RewardsConfig>());
        if (payOutType < 1 || payOutType > 3) return null;
        var list = rewardsConfigsCaches.Value[payOutType - 1];
        return list.Count == 0 ? null : list;
    }

    /// <summary>Uses the given rows in place of the table's (tests and tools).</summary>
    internal static void SetRewardRows(IEnumerable<Bingo90RewardsConfig>? rows) => rewardsConfigsCaches.Value = BuildRewardCaches(rows);

    static List<(int, float)>[] BuildRewardCaches(IEnumerable<Bingo90RewardsConfig>? rows)
    {
        var caches = new[] { new List<(int, float)>(), new List<(int, float)>(), new List<(int, float)>() };
        if (rows != null)
            foreach (var row in rows)
                if (row.PayoutLevel >= 1 && row.PayoutLevel <= 3)
                    caches[row.PayoutLevel - 1].Add((row.LineCount, row.HitRate));
        return caches;
    }

    /// <summary>Decides the payout level of the round from the player's level and balance and the reward-rate record.</summary>
    public static void DoGetWinTimes_2_Init()
    {
        NowPayOutType = DecidePayOutType(PlayerGD.r.PlayerLevel, PlayerGD.r.DiamonCount, Bingo90RRC.r, () => Bingo90RRC.Save());
    }

    /// <summary>The payout rules; <paramref name="changed"/> runs after every change of the record, so that it is saved.</summary>
    internal static int DecidePayOutType(int playerLevel, long diamonds, Bingo90RRC rrc, Action changed)
    {
        if (startChipsCount.Value < 0) startChipsCount.Value = diamonds;
        if (playerLevel < 3) return 1;

        int level = NowPayOutType;
        if (rrc.ChargeCount >= 1)
        {
            if (diamonds < rrc.ChargeCount * rrc.ChargeNeedTime) return 1;
            nowReward2Model.Value = 1;
            swapModelPlayTimes.Value = 0;
            rrc.ChargeCount = -1;
            changed();
            level = 2;
        }
        if (rrc.IsProtectGreenHand)
        {
            rrc.IsProtectGreenHand = false;
            changed();
        }
        if (rrc.IsPassGreenHandNoQuit) return 2;

        if (isStartGame.Value)
        {
            isStartGame.Value = false;
            nowReward2Model.Value = RandomHelper.RandomGetIndexByProbability(reward2ModelRate);
            swapModelPlayTimes.Value = 0;
            level = nowReward2Model.Value == 1 ? 2 : 1;
        }
        switch (nowReward2Model.Value)
        {
            case 0:
                if (diamonds > RandomHelper.Random(1f, 2f) * startChipsCount.Value) level = 2;
                break;
            case 1:
                level = 2;
                break;
            case 2:
                swapModelPlayTimes.Value++;
                if (swapModelPlayTimes.Value >= 3) level = 3;
                break;
        }
        return level;
    }

    private static readonly HostLocal<Action<string, bool, bool>?> s_soundOutput = new();
    /// <summary>Where the Bingo 90 sounds go: (resource path, loop, stop), as the sound manager's PlaySound takes them.
    /// Unset, the sounds are silent.</summary>
    public static Action<string, bool, bool>? SoundOutput { get => s_soundOutput.Value; set => s_soundOutput.Value = value; }

    /// <summary>The called ball's pop, played with each call under the caller's voice.</summary>
    public static void PlayNumberSound(int number) => SoundOutput?.Invoke(GameSounds.NumberPopPath(number), false, false);

    private static readonly HostLocal<Task> s_numberSoundsMade = new(() => Task.CompletedTask);
    /// <summary>The making of the coming calls' pops under way.</summary>
    public static Task NumberSoundsMade => s_numberSoundsMade.Value;

    /// <summary>
    /// Makes the pops of the calls from <paramref name="next"/> (an index in <paramref name="calls"/>) to
    /// <see cref="GameSounds.CallsAhead"/> after it on a background thread, as the voice of those calls is made, so no
    /// call frame makes its pop.
    /// </summary>
    public static Task PrepareNumberSounds(IReadOnlyList<int> calls, int next)
    {
        List<string>? paths = null;
        int end = Math.Min(calls.Count, next + GameSounds.CallsAhead + 1);
        for (int i = Math.Max(0, next); i < end; i++)
        {
            if (calls[i] is < 1 or > 90) continue;
            string path = GameSounds.NumberPopPath(calls[i]);
            if (!GameSounds.IsReady(path)) (paths ??= new()).Add(path);
        }
        if (paths is null) return s_numberSoundsMade.Value;
        return s_numberSoundsMade.Value = s_numberSoundsMade.Value.ContinueWith(static (_, state) =>
        {
            try { foreach (var p in (List<string>)state!) GameSounds.Get(p); }
            catch (Exception e) { EngineLog.Warning($"Ball sound failed: {e.Message}"); }
        }, paths, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public static void PlaySound(string name) => SoundOutput?.Invoke("Sound/Bingo90/" + name, false, false);

    public static void PlayMusic(string name) => SoundOutput?.Invoke("Sound/Bingo90/" + name, true, false);

    public static void StopMusic(string name) => SoundOutput?.Invoke("Sound/Bingo90/" + name, true, true);
}
