
namespace BingoHall.Game.ClientServerCodes;

// Rows of the designers' configuration tables. Each class is named after its table; its public fields,
// in declaration order, are the table's columns. TableDataMannager fills them field by field, so the
// classes hold no logic and their constructors set nothing beyond the defaults.

/// <summary>A Bingo 90 room.</summary>
public class Bingo90GameLevelConfig
{
    public int id;
    /// <summary>Room number: key of the per-room values and of the room's sprites.</summary>
    public int Level;
    public string LevelName = "";
    /// <summary>Player level at which the room opens.</summary>
    public int UnlockLevel;
    /// <summary>JSON list of ints: how many tickets each of the bet screen's buttons adds.</summary>
    public string CardCountList = "";
    /// <summary>Most tickets one round may use.</summary>
    public int MaxCardCount;
    /// <summary>Coins per ticket.</summary>
    public int CardPrice;
    public bool HasJackpot;
    public long JackpotStart;
    /// <summary>Exclusive upper bound of the jackpot's growth per second.</summary>
    public int JackpotUpdate;
}

/// <summary>A Bingo 90 win stage of a payout level.</summary>
public class Bingo90RewardsConfig
{
    public int Id;
    /// <summary>Rows a ticket completes at this stage (1 one line, 2 two lines, 3 full house).</summary>
    public int LineCount;
    /// <summary>Chance of the stage, given that every earlier stage of the level hit.</summary>
    public float HitRate;
    /// <summary>Payout level 1 to 3; 0 ignores the row.</summary>
    public int PayoutLevel;
}

/// <summary>A keno level.</summary>
public class KenoGameLevelConfig
{
    public int id;
    public int Level;
    public bool HaveBouns;
    /// <summary>Cards of the level: 1 one card, 4 four cards, any other number the many-card view.</summary>
    public int CardCount;
    public int MinPick;
    public int MaxPick;
    public bool HaveJackpot;
    public int JackpotStart;
    /// <summary>Paytable kind: 1 Normal, 2 Casino.</summary>
    public int PayOutType;
}

/// <summary>A keno paytable entry: what a card of SelectCount marks with HitCount hits pays per staked unit.</summary>
public class KenoPayoutConfig
{
    public int Id;
    public int SelectCount;
    public int HitCount;
    public int PayOut;
    public int PayOutType;
}

/// <summary>A scratch-card level.</summary>
public class LotteryGameLevelConfig
{
    public int id;
    public int Level;
    public string LevelName = "";
    public int UnlockLevel;
    /// <summary>Stake of one card in diamonds.</summary>
    public int BetCount;
    public long MaxReward;
    /// <summary>Card mode 1 to 4.</summary>
    public int PlayType;
    /// <summary>Sets the jackpot's chance (1 in MaxBetTime × 10) and size (MaxBetTime / 2 to MaxBetTime bets).</summary>
    public int MaxBetTime;
    /// <summary>The level's winning bonus icon, 1 to 15.</summary>
    public int BounsIndex;
}

/// <summary>A VIP level.</summary>
public class LotteryVipConfig
{
    public int id;
    public int Level;
    public string Name = "";
    /// <summary>Total VIP points that must be exceeded to pass into this level.</summary>
    public int NeedPoint;
    /// <summary>Extra share of a shop pack's coins.</summary>
    public float BuyChipsMore;
    /// <summary>Extra share of the daily bonus.</summary>
    public float DailyBounsMore;
}

/// <summary>A language text: one text per language type.</summary>
public class MultiLanguageMap
{
    public int id;
    public string key = "";
    public string[] mulitLangs = [];
}

/// <summary>A daub theme of the Bingo 90 tickets.</summary>
public class GameThemeConfig
{
    public int id;
    public string Name = "";
    public int Cost;
}

/// <summary>A range of player levels: the experience steps each level of it needs and the rewards of reaching it.</summary>
public class PlayerLevelConfig
{
    public int id;
    public int LevelMin;
    public int LevelMax;
    /// <summary>Experience steps a level of this range needs for the next level.</summary>
    public int NeedXp;
    public ToolsItem[] Rewards = [];
}
