using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.ClientServerLib;

namespace BingoHall.Game.Games.Keno;

/// <summary>A keno level's progressive jackpot in diamonds, kept per level by the player store: made with the level's start
/// value, grown by 1 to 9 each tick while the play screen is open up to its <paramref name="ceiling"/> (where it holds), paid
/// to a card with exactly 10 hits and then reset.</summary>
public sealed class KenoJackpot(IKenoPlayer player, long ceiling = long.MaxValue)
{
    public const int WinningHits = 10;
    /// <summary>The least and the most one growth tick adds.</summary>
    public const int GrowMin = 1, GrowMax = 9;
    /// <summary>Seconds between growth ticks while the play screen is open.</summary>
    public const float TickSeconds = 1f;

    readonly IKenoPlayer player = player ?? throw new ArgumentNullException(nameof(player));

    /// <summary>The most the jackpot grows to.</summary>
    public long Ceiling { get; } = Math.Max(0, ceiling);

    /// <summary>The level's jackpot; a level without a stored value gets its start value, which is stored. A stored value
    /// above the ceiling comes down to it.</summary>
    public long GetOrInit(KenoGameLevelConfig level)
    {
        if (player.TryGetJackpot(level.Level, out long v))
        {
            if (v <= Ceiling) return v;
            player.SetJackpot(level.Level, Ceiling);
            return Ceiling;
        }
        long start = Math.Min(level.JackpotStart, Ceiling);
        player.SetJackpot(level.Level, start);
        return start;
    }

    /// <summary>One growth tick: adds 1 to 9 to the stored value, at most up to the ceiling, and returns it.</summary>
    public long Grow(KenoGameLevelConfig level)
    {
        long v = GetOrInit(level);
        if (v >= Ceiling) return v;
        int step = RandomHelper.Random(GrowMin, GrowMax + 1);
        long grown = v > Ceiling - step ? Ceiling : v + step;
        player.SetJackpot(level.Level, grown);
        return grown;
    }

    /// <summary>On a jackpot level, when the best card has exactly 10 hits, credits the stored jackpot (announced; nothing
    /// moves when it is 0 or missing) and resets it to the start value. Returns the amount paid.</summary>
    public long PayIfWon(KenoGameLevelConfig level, int maxHits)
    {
        if (!level.HaveJackpot || maxHits != WinningHits) return 0;
        long amount = player.TryGetJackpot(level.Level, out long v) ? Math.Min(v, Ceiling) : 0;
        if (amount > 0) player.ChangeDiamon(amount, true);
        player.SetJackpot(level.Level, level.JackpotStart);
        return Math.Max(0, amount);
    }
}
