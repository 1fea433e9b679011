/*
 * Holds the data types of a hold'em table: the enums for actions, seats and rooms, the record of
 * one betting action, a player's state within a hand, the room settings and the seat interface.
 * PokerPlayerData keeps the latest OprationItem and is reset between hands by DoRest.
 * RounderManager drives the turn order through IPlayer alone and does not touch the other types.
 */
using BingoHall.Engine.Platform;
namespace BingoHall.Game.Legacy;

public enum OprationType
{
    None = 0,
    Bet = 1,
    Call = 2,
    Check = 3,
    Fold = 4,
    Raise = 5,
    AllIn = 6,
    SBBet = 7,
    BBBet = 8,
}

/// <summary>
/// A newly built PokerPlayerData starts at None, the zero value; DoRest is what moves it to Normal.
/// </summary>
public enum PlayerState
{
    None = 0,
    Fold = 1,
    AllIn = 2,
    Normal = 3,
}

public enum PlayerRoleType
{
    Normal = 0,
    SmallBlind = 1,
    BigBlind = 2,
}

public enum BureauFinishType
{
    None = 0,
    AllPlayerFlod = 1,
    Compare = 2,
}

public enum RounderSate
{
    RoundStartWait = 0,
    Rounding = 1,
    RoundOverWait = 2,
}

public enum TexsRoomType
{
    Normal = 0,
    SNG = 1,
}

public enum GameUserType
{
    GameUser = 0,
    RobotUser = 1,
}

public enum GameUserState
{
    None = 0,
    Oping = 1,
    Wait = 2,
    Observe = 3,
}

/// <summary>One betting action of a player.</summary>
public struct OprationItem
{
    public string playerId;
    public OprationType type;
    public object[]? value;

    /// <summary>
    /// The actions IsBetOpration accepts; a new betting action has to be added here to count as
    /// one.
    /// </summary>
    public static readonly OprationType[] betOprations =
    {
        OprationType.Call, OprationType.Raise, OprationType.AllIn,
        OprationType.Bet, OprationType.SBBet, OprationType.BBBet,
    };

    public static readonly OprationItem Flold = new("", OprationType.Fold, Array.Empty<object>());
    public static readonly OprationItem Empty = new("", OprationType.None, Array.Empty<object>());
    public static readonly OprationItem Check = new("", OprationType.Check, Array.Empty<object>());

    /// <summary>
    /// Leaves the player id empty. Called without values it stores an empty array, not null.
    /// </summary>
    public OprationItem(OprationType type, params object[]? value)
    {
        playerId = "";
        this.type = type;
        this.value = value;
    }

    public OprationItem(string playerId, OprationType type, params object[]? value)
    {
        this.playerId = playerId;
        this.type = type;
        this.value = value;
    }

    /// <summary>
    /// C# prefers this overload to the params one when no values are passed, so value is null here
    /// and readers must allow for that.
    /// </summary>
    public OprationItem(string playerId, OprationType type)
    {
        this.playerId = playerId;
        this.type = type;
        value = null;
    }

    /// <summary>
    /// Tests the type alone, so a default struct is empty too, though its playerId is null where
    /// that of Empty is "".
    /// </summary>
    public readonly bool isEmpty => type == OprationType.None;

    public readonly bool IsBetOpration => Array.IndexOf(betOprations, type) >= 0;
}

/// <summary>One player's state within a hand.</summary>
public class PokerPlayerData : ICloneable
{
    public PlayerState playerState;
    public PlayerRoleType playerRoleType;
    public bool isBanker;
    public long startMoney;
    public long money;
    public long nowRounderBet;
    public long nowBureauAllBet;
    public long nowBureauBackBet;
    public long nowBureauWinCount;
    public BureauFinishType finishType;
    public List<byte> handPoker = new();
    public OprationItem lastOpration;
    public List<byte>? maxCombinePokers;
    public byte maxCombineType;
    public ulong maxCombineValue;

    /// <summary>A field-by-field copy sharing the lists.</summary>
    public object Clone() => MemberwiseClone();

    /// <summary>Resets the record for a new hand; role and money stay.</summary>
    public void DoRest()
    {
        nowRounderBet = 0;
        nowBureauAllBet = 0;
        nowBureauBackBet = 0;
        nowBureauWinCount = 0;
        maxCombineValue = 0;
        finishType = BureauFinishType.None;
        // Clears the list in place, so a Clone made earlier, which shares it, loses its cards as
        // well.
        handPoker?.Clear();
        // Drops the reference without clearing the list, so an earlier Clone keeps its best
        // combination.
        maxCombinePokers = null;
        // Enough to make isEmpty true; playerId and value keep what the last action left in them.
        lastOpration.type = OprationType.None;
        playerState = PlayerState.Normal;
        maxCombineType = 0;
        isBanker = false;
    }
}

/// <summary>Room settings of a hold'em table.</summary>
public class TexsPokerConfig
{
    private static readonly HostLocal<TexsPokerConfig> s_i = new(() => new());
    /// <summary>
    /// Settings start from a plain new(), with numbers 0, flags false and RoomSpeedLevels null
    /// until they are filled in or replaced.
    /// </summary>
    public static TexsPokerConfig I { get => s_i.Value; set => s_i.Value = value; }

    public int RoomFrameRate;
    public int PlayMatesMaxCount;
    public long SpecilBoundTime;
    public int SpecilBoundReward;
    public int[]? RoomSpeedLevels;
    public long DefaultMoney;
    public int RoomMaxUserCount;
    public int RoomMinUserConnt;
    public bool RoomAllowSameIP;
    public bool CheckRoomInfo;
    public bool IsAutoAddRobots;
    public long InvitePeopleReward;
}

/// <summary>A seat of the table's turn rotation.</summary>
public interface IPlayer
{
    /// <summary>
    /// RounderManager finds seats by comparing this and takes the first match, so it must be unique
    /// at the table.
    /// </summary>
    string ID { get; }
    /// <summary>
    /// Called after OnDoRounder and before the turn index advances, so NowPlayerIndex still points
    /// at this seat during the call.
    /// </summary>
    void TurnOpration();
    /// <summary>
    /// False makes DoRounder pass over the seat.
    /// </summary>
    bool CanOpration();
    void DoRest();
}
