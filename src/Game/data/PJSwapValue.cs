using BingoHall.Engine.Platform;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.Foundation;

namespace BingoHall.Game.Data;

/// <summary>The state of a Bingo 90 round.</summary>
public enum GameState
{
    None = 0,
    Init = 1,
    Playing = 2,
    Stop = 3,
    GameOver = 4,
}

/// <summary>Values handed from one screen to the next, and the current Bingo 90 round's tally.</summary>
public static class PJSwapValue
{
    private static readonly HostLocal<GameState> _gameState = new(() => GameState.None);

    /// <summary>The Bingo 90 round state; a change sends <see cref="ProjectMessage.OnGameMainStateChange"/> with the previous state.</summary>
    public static GameState GameState
    {
        get => _gameState.Value;
        set
        {
            if (_gameState.Value == value) return;
            var old = _gameState.Value;
            _gameState.Value = value;
            MessageManger.SendMessage(ProjectMessage.OnGameMainStateChange, old);
        }
    }

    private static readonly HostLocal<int> s_quitGameMainTimes = new(() => 0);
    public static int QuitGameMainTimes { get => s_quitGameMainTimes.Value; set => s_quitGameMainTimes.Value = value; }

    private static readonly HostLocal<int> s_bingo90PlayLevel = new(() => 1);
    /// <summary>The chosen Bingo 90 room level; level −1 of the per-room values stands for it.</summary>
    public static int Bingo90PlayLevel { get => s_bingo90PlayLevel.Value; set => s_bingo90PlayLevel.Value = value; }

    private static readonly HostLocal<int> s_bingo90PlaneCount = new(() => 6);
    /// <summary>Tickets chosen on the bet screen.</summary>
    public static int Bingo90PlaneCount { get => s_bingo90PlaneCount.Value; set => s_bingo90PlaneCount.Value = value; }

    private static readonly HostLocal<bool> s_bingo90IsInGame = new(() => false);
    /// <summary>True while the bet screen is in use.</summary>
    public static bool Bingo90IsInGame { get => s_bingo90IsInGame.Value; set => s_bingo90IsInGame.Value = value; }

    private static readonly HostLocal<int> s_perPlaneBet = new(() => 0);
    public static int PerPlaneBet { get => s_perPlaneBet.Value; set => s_perPlaneBet.Value = value; }

    private static readonly HostLocal<int> s_puzzleCount = new(() => 0);
    public static int PuzzleCount { get => s_puzzleCount.Value; set => s_puzzleCount.Value = value; }

    private static readonly HostLocal<Bingo90GameLevelConfig?> s_bingo90PlayLevelConfig = new(() => null);
    /// <summary>The chosen Bingo 90 room's row.</summary>
    public static Bingo90GameLevelConfig? Bingo90PlayLevelConfig { get => s_bingo90PlayLevelConfig.Value; set => s_bingo90PlayLevelConfig.Value = value; }

    private static readonly HostLocal<LotteryGameLevelConfig?> s_lotteryLevelConfig = new(() => null);
    /// <summary>The chosen scratch-card level's row.</summary>
    public static LotteryGameLevelConfig? LotteryLevelConfig { get => s_lotteryLevelConfig.Value; set => s_lotteryLevelConfig.Value = value; }

    private static readonly HostLocal<int> s_lotteryPlayLevel = new(() => 1);
    public static int LotteryPlayLevel { get => s_lotteryPlayLevel.Value; set => s_lotteryPlayLevel.Value = value; }

    private static readonly HostLocal<KenoGameLevelConfig?> s_kenoLevelConfig = new(() => null);
    /// <summary>The chosen keno level's row.</summary>
    public static KenoGameLevelConfig? KenoLevelConfig { get => s_kenoLevelConfig.Value; set => s_kenoLevelConfig.Value = value; }

    private static readonly HostLocal<int> s_kenoPlayLevel = new(() => 1);
    public static int KenoPlayLevel { get => s_kenoPlayLevel.Value; set => s_kenoPlayLevel.Value = value; }

    /// <summary>What the current Bingo 90 round has won, by item kind. 64-bit, since coin prizes and jackpots are money.</summary>
    private static readonly HostLocal<Dictionary<ItemType, long>> nrrs = new(() => new());

    /// <summary>Replaces the tally of <paramref name="type"/> (0 when absent) by <paramref name="action"/> of it; None is ignored.</summary>
    public static void UpdateNRR(ItemType type, Func<long, long> action)
    {
        if (type == ItemType.None || action is null) return;
        nrrs.Value.TryGetValue(type, out var v);
        nrrs.Value[type] = action(v);
    }

    public static long GetNRR(ItemType type) => nrrs.Value.TryGetValue(type, out var v) ? v : 0;

    public static bool NRRHas(ItemType type) => nrrs.Value.ContainsKey(type);

    public static void ClearnNRR() => nrrs.Value.Clear();

}
