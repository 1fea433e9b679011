/*
 * Gives numbers to user kinds, relation kinds and player-message actions and states, so that both
 * ends of the connection read an integer alike. Each group is numbered on its own: 1 is a guest
 * user, a friend relation and an add-friend message at once, so a value has meaning only with the
 * field it came from. As plain ints, values from different groups mix without a compiler error.
 */
namespace BingoHall.Game.ClientServerCodes;

/// <summary>Constants shared with the server for users, relations and player messages.</summary>
public static class NetDefine
{
    public const int GuestUserType = 1;
    public const int FBUserType = 2;
    public const int RobotsUserType = 100;

    public const int FriendRelation = 1;
    public const int BlackRelation = 2;
    public const int RejectRelation = 3;
    public const int DeleteRelation = 4;
    public const int LikeRelation = 5;
    /// <summary>
    /// Values jump from 5 to 7 here, so a loop or array index over relation kinds cannot assume an
    /// unbroken range.
    /// </summary>
    public const int PlayMateRelation = 7;

    public const int AddFriend = 1;
    public const int AcceptAddFriend = 2;
    public const int RejectAddFriend = 3;
    public const int RemoveFriend = 4;
    public const int RequestGift = 5;
    public const int AcceptRequestGift = 6;
    public const int RejectRequestGift = 7;
    public const int SendGift = 8;
    public const int AcceptSendGift = 9;
    public const int RejectSendGift = 10;
    public const int LikeMessage = 11;
    public const int ChatMessage = 12;
    public const int RecommonFriends = 13;
    public const int InviteJoinGame = 14;

    public const int OnlyRead = 1;
    public const int ReadAndOperation = 2;
    public const int JustNotification = 3;

    public const int WaitRead = 1;
    public const int AlreadyRead = 2;
    public const int WaitOperation = 3;
    public const int Operationed = 4;

    public const int Accept = 1;
    /// <summary>
    /// Zero is also the default of an int, so an answer field left unset reads as a rejection.
    /// </summary>
    public const int Reject = 0;
    public const int Sure = 2;
    public const int Ignore = 3;

    public const int InRoomCode = 1;
    public const int OutRoomCode = 2;

    public const int UpdateStateType = 0;
    public const int ReconnectType = 1;

    public const int DataSyncDir_S_C = 0;
    public const int DataSyncDir_C_S = 1;
    public const int DataSyncDir_None = 2;

    public const int StateAndRoom = 1;
    public const int UserBaseInfo = 2;
    public const int UserCanAddFriends = 3;

    public const int ByRoomId_JRT = 1;
    public const int ByPlayer_JRT = 2;
    public const int ByLimite_JRT = 3;
}
