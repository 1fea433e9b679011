using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.ClientServerLib;

namespace BingoHall.Game.Games.Keno;

/// <summary>A keno level's progressive jackpot in diamonds, kept per level by the player store: made with the level's start
/// value, grown by 1 to 9 each tick while the play screen is open (from whatever it held on the last visit), paid to a card
/// with exactly 10 hits and then reset.</summary>
public sealed class KenoJackpot(IKenoPlayer player)
{
    public const int WinningHits = 10;
    /// <summary>The least and the most one growth tick adds.</summary>
    public const int GrowMin = 1, GrowMax = 9;
    /// <summary>Seconds between growth ticks while the play screen is open.</summary>
    public const float TickSeconds = 1f;

    readonly IKenoPlayer player = player ?? throw new ArgumentNullException(nameof(player));

    /// <summary>The level's jackpot as stored; a level without a stored value gets its start value, which is stored.</summary>
    public long GetOrInit(KenoGameLevelConfig level)
    {
        if (player.TryGetJackpot(level.Level, out long v)) return v;
        player.SetJackpot(level.Level, level.JackpotStart);
        return level.JackpotStart;
    }

    /// <summary>One growth tick: adds 1 to 9 to the stored value and returns it (a value at the end of the 64-bit range stays).</summary>
    public long Grow(KenoGameLevelConfig level)
    {
        long v = GetOrInit(level);
        int step = RandomHelper.Random(GrowMin, GrowMax + 1);
        if (v > long.MaxValue - step) return v;
        long grown = v + step;
        player.SetJackpot(level.Level, grown);
        return grown;
    }

    /// <summary>On a jackpot level, when the best card has exactly 10 hits, credits the stored jackpot (announced; nothing
    /// moves when it is 0 or missing) and resets it to the start value. Returns the amount paid.</summary>
    public long PayIfWon(KenoGameLevelConfig level, int maxHits)
    {
        if (!level.HaveJackpot || maxHits != WinningHits) return 0;
        long amount = player.TryGetJackpot(level.Level, out long v) ? v : 0;
        if (amount > 0) player.ChangeDiamon(amount, true);
        player.SetJackpot(level.Level, level.JackpotStart);
        return Math.Max(0, amount);
    }
}
