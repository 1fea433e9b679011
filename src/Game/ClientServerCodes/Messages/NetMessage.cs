/*
 * Numbers the kinds of message exchanged with the game server and the states a reply can report. A
 * code is held in MsgBase.Code; MsgPackerBase writes it as the first two bytes of the body and
 * reads it back from there. Each code must therefore be unique and lie between 0 and 65535.
 */
namespace BingoHall.Game.ClientServerCodes;

/// <summary>Message codes shared with the game server.</summary>
public static class NetMessage
{
    public const int Register = 1;
    public const int Login = 2;
    public const int CommitFriendInviteCode = 3;
    public const int GetInvitReward = 4;
    public const int HeartBet = 5;
    public const int UpdatePlayerDetail = 6;
    public const int GetPlayerDetail = 7;
    public const int LoginOut = 8;
    public const int GetRankList = 9;
    public const int RealTimeSync_C2S = 10;
    public const int RealTimeSync_S2C = 11;
    public const int PlayerGetRankRward = 12;
    /// <summary>
    /// The codes have gaps, such as 13 before this one, so a number inside the overall range is not
    /// necessarily a defined message.
    /// </summary>
    public const int GetPlayerFriends = 14;
    public const int GetPlayerAllMessage = 15;
    public const int PlayerMessage = 16;
    public const int PlayerOpretionMessage = 17;
    public const int PlayerChangeRelation = 18;
    public const int ReConnectServer = 19;
    public const int SearchPlayer = 20;
    public const int LikeOtherPlayer = 21;
    public const int ForceOfflinePlayer = 22;
    public const int GetConfigFiles = 23;
    public const int GetPlayersGameInfo = 24;
    public const int GetSpecilBounds = 25;
    public const int CopyDataGustToFB = 31;
    public const int BatchPlayerMessage = 32;
    public const int GetRecommonFriends = 33;
    public const int GetFirstLoginReward = 34;
    public const int PlayerChangeRoom = 35;
    public const int PlayerChatMessage = 36;
    public const int PlayerJoinRoom = 50;
    public const int PlayerQuitRoom = 51;
    public const int PlayerReJoinRoom = 52;
    public const int PlayerBuyinBet = 53;
    public const int GetSNGWaitPlayers = 54;
    public const int GetJackpotInfo = 55;
    public const int OnPlayerGetJackpot = 56;
    public const int PlayerSitDown = 57;
    public const int PlayerStandUp = 58;
    public const int GetRoomInfo = 59;
    public const int PlayerGameOpration = 500;
    public const int NotifiRounderStart = 501;
    public const int WaitPlayerOpration = 502;
    public const int NotifiRounderOver = 503;
    public const int DealPlayerPokers = 504;
    public const int DealPublicPokers = 505;
    public const int ClientCaulatRobot = 506;
    public const int OtherPlayerQuitRoom = 507;
    public const int OtherPlayerJoinRoom = 508;
    public const int SNGRounderFinish = 509;
    public const int SmallBlidBetChange = 510;
    /// <summary>
    /// 600 is 0x0258, so Pack writes the bytes 58 02. Its ushort cast keeps the low 16 bits in C#'s
    /// default unchecked context: a code of 65537 would come back from UnPack as 1, which is
    /// Register.
    /// </summary>
    public const int PlayerPokerValueInfo = 600;
}

/// <summary>Reply states carried in a reply's <c>SC</c>.</summary>
public static class NetMsgState
{
    /// <summary>
    /// Zero matches the default of an int, so a state that was never filled in counts as failure.
    /// </summary>
    public const int Fail = 0;
    public const int Success = 1;
    /// <summary>
    /// Differs from both other states, so a test for "not Fail" also lets this value through, while
    /// a test for Success does not.
    /// </summary>
    public const int ServerNotifi = 2;
}
