/*
 * Gives each message a distinct number, so that sender and listener agree on it by naming the same
 * constant. A new message needs a number not yet used here, or two events would share one id. The
 * compiler copies constants into the code that uses them, so after changing a number, rebuild
 * every assembly that refers to it.
 */
namespace BingoHall.Game.Foundation;

/// <summary>Message-bus ids; the payload of each is what its sender passes.</summary>
public static class ProjectMessage
{
    public const int CoinCountChange = 1;
    public const int HeadPicChange = 2;
    public const int NameChange = 3;
    public const int LoadingShowFinish = 4;
    public const int HaveInterAdLoadFinish = 5;
    public const int HaveVideoAdLoadFinish = 6;
    public const int HaveBannerAdLoadFinish = 7;
    public const int OnConnectServerError = 8;
    public const int OnNetConnectStateChange = 9;
    public const int OnReConnectServerSucess = 10;
    public const int OnChangeAcount = 11;
    public const int PlayMusicSetChange = 12;
    /// <summary>
    /// Numbers need not be consecutive: 13 to 19 are not taken in this class.
    /// </summary>
    public const int DiamonCountChange = 20;
    public const int PowerDataChange = 21;
    public const int KeyCountChange = 22;
    public const int QuitGameInToDating = 30;
    public const int OnGameStateChange = 31;
    public const int OnRedoItemsChange = 32;
    public const int PlayerChargeSuccess = 33;
    public const int PlayerFriendListUpdated = 50;
    public const int PlayerRelationsChange = 51;
    public const int PlayerHaveNewMessage = 52;
    public const int OnVipLevelChange = 53;
    public const int OnCallNumber = 100;
    public const int OnCallNumberFinish = 101;
    /// <summary>
    /// Follows 101 directly; 102 is not assigned here.
    /// </summary>
    public const int OnGameMainStateChange = 103;
    public const int OnSelectRightNodes = 104;
    public const int OnCallNumberSpeechChange = 105;
    public const int CallNumberTimeFinish = 106;
    public const int OnGetBounsPool = 107;
    public const int OnUseRocketAniFinish = 155;
    public const int KenoMarkCountChange = 1000;
}
