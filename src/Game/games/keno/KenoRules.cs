using BingoHall.Game.ClientServerCodes;

namespace BingoHall.Game.Games.Keno;

/// <summary>Paytable lookups by kind, mark count and hit count.</summary>
public interface IKenoPayTable
{
    int GetReward(int kind, int marks, int hits);
    bool MarkCountHaveReward(int kind, int marks);
}

/// <summary>The rules of one keno level over its paytable: which cards play, what a card pays, and what a stake costs.
/// The stake, the payout and the per-card summaries all ask <see cref="CardPlays"/>, so a card is charged exactly when it can be paid.</summary>
public sealed class KenoRules(KenoGameLevelConfig level, IKenoPayTable? payTable)
{
    public KenoGameLevelConfig Level { get; } = level ?? throw new ArgumentNullException(nameof(level));
    public IKenoPayTable? PayTable { get; } = payTable;

    public int Kind => Level.PayOutType;

    /// <summary>Whether a card with this many marks is staked and paid: it has at least one mark and the level's paytable has rows for its count.</summary>
    public bool CardPlays(int marks) => marks >= 1 && PayTable != null && PayTable.MarkCountHaveReward(Kind, marks);

    /// <summary>Paytable credits for a card; 0 for a card that does not play.</summary>
    public int Reward(int marks, int hits) => CardPlays(marks) ? PayTable!.GetReward(Kind, marks, hits) : 0;

    /// <summary>Whether the paytable has rows for the mark count.</summary>
    public bool MarkCountHaveReward(int marks) => PayTable != null && PayTable.MarkCountHaveReward(Kind, marks);

    /// <summary>Diamonds won by a card: credits × denomination × bet level, in 64 bits; 0 for a card that does not play.</summary>
    public long CardWin(int marks, int hits, int betCount, int betLevel)
    {
        int r = Reward(marks, hits);
        if (r <= 0 || !KenoDefine.IsValidBet(betCount, betLevel)) return 0;
        return checked((long)r * betCount * betLevel);
    }

    /// <summary>The stake of <paramref name="playingCards"/> cards: cards × denomination × bet level. False, with 0, when the
    /// denomination is not one of the offered ones, the bet level is outside 1 to the maximum, or no card plays.</summary>
    public static bool TryGetStake(int playingCards, int betCount, int betLevel, out long cost)
    {
        cost = 0;
        if (playingCards <= 0 || !KenoDefine.IsValidBet(betCount, betLevel)) return false;
        cost = (long)playingCards * betCount * betLevel; // at most int.MaxValue × 10^8 × 10, well inside 64 bits
        return cost > 0;
    }
}
