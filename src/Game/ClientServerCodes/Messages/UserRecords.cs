using BingoHall.Game.ClientServerLib;

namespace BingoHall.Game.ClientServerCodes;

/// <summary>A player's public base data as the server shares it.</summary>
public class UserBaseInfo
{
    public string? UniqueId;
    public string? GameId;
    public string? Name;
    public string? HeadPic;
    public int Level;
    public int UserType;
}

/// <summary>A relation to another player (a relation kind of <see cref="NetDefine"/>).</summary>
public class RelationItem
{
    public string? GameId;
    /// <summary>Milliseconds since 1970-01-01 UTC.</summary>
    public long Time;
    public int Type;

    public RelationItem() { }

    public RelationItem(string gameId, int type)
        : this(gameId, type, TimeHelper.NowMillisecond()) { }

    public RelationItem(string gameId, int type, long time)
    {
        GameId = gameId;
        Type = type;
        Time = time;
    }
}

/// <summary>A message between players.</summary>
public class PlayerMessageItem
{
    public long MsgId;
    public string? Sender;
    public DateTime Time;
    public int State;
    public int DealType;
    public string? Content;
    public int ContentType;
}
