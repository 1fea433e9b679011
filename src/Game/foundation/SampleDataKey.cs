/*
 * Maps readable names to the strings under which data is stored. A constant may be renamed freely,
 * but changing its string means that values saved under the old one are no longer found. Each
 * string occurs once here, and a new key must keep it so, or two kinds of data sharing a store
 * would overwrite each other.
 */
namespace BingoHall.Game.Foundation;

/// <summary>Names of the persisted keys (account store, stored settings, expiring cache).</summary>
public static class SampleDataKey
{
    public const string playerDatakey = "datakey_1";
    public const string specilBounsTime = "datakey_2";
    public const string playerGameDatakey = "datakey_3";
    public const string playerGameOtherDataKey = "datakey_4";
    public const string InstallTrackInfoKey = "datakey_5";
    public const string isCopyGustDatatoFaceBooked = "datakey_50";
    public const string lastLoginInfoKey = "datakey_51";
    public const string gustPlayerFaceBookId = "datakey_52";
    public const string gustLoginGameId = "datakey_53";
    public const string lastLoginIsOffline = "datakey_54";
    /// <summary>
    /// The name of a stored entry, not the setting itself; ProjectDefine has an int field of the
    /// same name that holds a value.
    /// </summary>
    public const string canPlaySound = "datakey_100";
    public const string canPlayMusic = "datakey_101";
    public const string bounsPoolRewards = "datakey_200";
    public const string bounsPoolStartTime = "datakey_201";
    public const string bounsPoolGetCount = "datakey_202";
    public const string jackpotRewards = "datakey_203";
    public const string puzzleDetailData = "datakey_204";
    public const string lastBetIndex = "datakey_205";
    public const string lastPlaneCount = "datakey_206";
    public const string DailyBounsRecord = "datakey_207";
    public const string LotteryWinTimes = "datakey_208";
    public const string LotteryWinTypes = "datakey_209";
    /// <summary>
    /// The numbering jumps from 209 to 213. Before taking a number in between, make sure that no
    /// saved data already uses it.
    /// </summary>
    public const string Bingo90RewardRateCtrl = "datakey_213";
    public const string KenoIsTouriGuide = "datakey_300";
    public const string KenoJackPotCount = "datakey_301";
    /// <summary>
    /// The numeric suffix carries no order or meaning for the code here; only its being unique
    /// matters.
    /// </summary>
    public const string LastRefuceVersion = "datakey_11008";
    public const string localExtraResVession = "datakey_11009";
    public const string localResVestion = "datakey_11010";
    public const string BingoProbalityDataKey = "datakey_11011";
    public const string ChargeEvent = "datakey_11110";
    public const string WatchVideoTime = "datakey_12000";
    public const string UICoinTextPos = "datakey_12001";
    public const string FBPlayerData = "datakey_12002";
    public const string TodayShareTimes = "datakey_12003";
    public const string PlayerDetailCahce = "datakey_12004";
    public const string PlayerGameInfoCahce = "datakey_12005";
}
