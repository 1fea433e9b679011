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
    static GameState _gameState = GameState.None;

    /// <summary>The Bingo 90 round state; a change sends <see cref="ProjectMessage.OnGameMainStateChange"/> with the previous state.</summary>
    public static GameState GameState
    {
        get => _gameState;
        set
        {
            if (_gameState == value) return;
            var old = _gameState;
            _gameState = value;
            MessageManger.SendMessage(ProjectMessage.OnGameMainStateChange, old);
        }
    }

    public static int QuitGameMainTimes = 0;

    /// <summary>The chosen Bingo 90 room level; level −1 of the per-room values stands for it.</summary>
    public static int Bingo90PlayLevel = 1;

    /// <summary>Tickets chosen on the bet screen.</summary>
    public static int Bingo90PlaneCount = 6;

    /// <summary>True while the bet screen is in use.</summary>
    public static bool Bingo90IsInGame = false;

    public static int PerPlaneBet = 0;

    public static int PuzzleCount = 0;

    /// <summary>The chosen Bingo 90 room's row.</summary>
    public static Bingo90GameLevelConfig? Bingo90PlayLevelConfig = null;

    /// <summary>The chosen scratch-card level's row.</summary>
    public static LotteryGameLevelConfig? LotteryLevelConfig = null;

    public static int LotteryPlayLevel = 1;

    /// <summary>The chosen keno level's row.</summary>
    public static KenoGameLevelConfig? KenoLevelConfig = null;

    public static int KenoPlayLevel = 1;

    /// <summary>What the current Bingo 90 round has won, by item kind. 64-bit, since coin prizes and jackpots are money.</summary>
    static readonly Dictionary<ItemType, long> nrrs = new();

    /// <summary>Replaces the tally of <paramref name="type"/> (0 when absent) by <paramref name="action"/> of it; None is ignored.</summary>
    public static void UpdateNRR(ItemType type, Func<long, long> action)
    {
        if (type == ItemType.None || action is null) return;
        nrrs.TryGetValue(type, out var v);
        nrrs[type] = action(v);
    }

    public static long GetNRR(ItemType type) => nrrs.TryGetValue(type, out var v) ? v : 0;

    public static bool NRRHas(ItemType type) => nrrs.ContainsKey(type);

    public static void ClearnNRR() => nrrs.Clear();

    /// <summary>Back to the values of a fresh process (tests).</summary>
    internal static void ResetForTests()
    {
        _gameState = GameState.None;
        QuitGameMainTimes = 0;
        Bingo90PlayLevel = 1;
        Bingo90PlaneCount = 6;
        Bingo90IsInGame = false;
        PerPlaneBet = 0;
        PuzzleCount = 0;
        LotteryPlayLevel = 1;
        KenoPlayLevel = 1;
        nrrs.Clear();
        Bingo90PlayLevelConfig = null;
        LotteryLevelConfig = null;
        KenoLevelConfig = null;
    }
}
