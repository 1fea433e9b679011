/*
 * Holds the game's shared constants and builds its paths and web addresses. Constants are fixed at
 * compile time, while the static fields are set once at type initialisation and stay writable. The
 * path and URL properties store nothing: each read joins the current AppConst values or host
 * fields with a fixed suffix, so a changed server or host shows on the next read. The server
 * addresses go through Base, which adds scheme and port.
 */
using System.Numerics;
using BingoHall.Engine.Core;

namespace BingoHall.Game.Foundation;

/// <summary>Colours, time spans, table assets, resource folders, paths under the data root and web-service URLs.</summary>
public static class ProjectDefine
{
    public const string InstallTrackHostVariable = "BINGOHALL_INSTALL_TRACK_HOST";
    public const string AppIconHostVariable = "BINGOHALL_APP_ICON_HOST";
    public const string ServiceEmailVariable = "BINGOHALL_SERVICE_EMAIL";
    public const string StoreUrlVariable = "BINGOHALL_STORE_URL";
    public const string WebPageHostVariable = "BINGOHALL_WEB_PAGE_HOST";

    public static Color transparency = new(1, 1, 1, 0);
    /// <summary>
    /// Starts as the zero vector and nothing in this class assigns it, so code that reads it before
    /// it is set elsewhere scales to nothing.
    /// </summary>
    public static Vector3 localToWorldRate = Vector3.Zero;

    public static TimeSpan secondTimeSpan = TimeSpan.FromSeconds(1);
    public static TimeSpan minuteTimeSpan = TimeSpan.FromMinutes(1);
    public static TimeSpan hourTimeSpan = TimeSpan.FromHours(1);
    public static TimeSpan dayTimeSpan = TimeSpan.FromDays(1);
    /// <summary>
    /// A fixed span of 721 hours (30 × 24 + 1), not a calendar month; don't use it to find the same
    /// day next month.
    /// </summary>
    public static TimeSpan monthTimeSpan = TimeSpan.FromDays(30) + TimeSpan.FromHours(1);

    /// <summary>
    /// Folder and asset name are passed separately. The spelling of the folder is part of the
    /// resource path, so it can only change together with the folder itself.
    /// </summary>
    public static GameAsset ExcelTableConfig = new("GameData/ExcleTable/", "Config");
    public static GameAsset GameLevelConfig = new("GameData/ExcleTable/", "GameLevelConfig");
    public static GameAsset BDRulerDataConfig = new("GameData/", "RulerConfig");
    public static GameAsset BDToolsConfigAsset = new("GameData/", "ToolsConfig");
    public static GameAsset BDTaskConfigAsset = new("GameData/", "TaskConfig");

    public static Color ToolsOnGirdColor = new(0.8f, 0.8f, 0.8f, 0.9f);

    public static int screenWidth = 1134;
    public static int screenHeight = 750;
    public static int vibrationError = 1;
    public static int canPlaySound = 1;
    public static int canPlayMusic = 1;
    public static float oprationOutTime = 180;
    public static float inviteCacheTime = 180;

    /// <summary>
    /// Text, not a number: compare it as a string, since an int 0 or 1 will not match.
    /// </summary>
    public const string localHeadPic = "0";
    public const string customHeadPic = "1";
    public const string GameTempTextureName = "temp.jpg";
    /// <summary>
    /// The folder constants from here on that hold a path end in "/", so an asset name is appended
    /// directly: "Sound/Keno/" + "x" gives "Sound/Keno/x".
    /// </summary>
    public const string GameSpritePath = "Sprite/PixTextrue/";
    public const string PlayerDIYLevelType = "PlayerDIY";
    public const string SoundPath = "Sound/Vestrel/";
    public const string KenoSoundPath = "Sound/Keno/";
    public const string Bingo90SoundPath = "Sound/Bingo90/";
    public const string CommonAtlasPath = "Sprite/CommonAtlas/";
    public const string MoreGameIconPath = "Sprite/MoreGames/";
    public const string SysHeadPicPath = "Sprite/HeadPic/";
    public const string ThemePath = "Sprite/Bingo90/DaubTheme/";
    public const string Bingo90AtlasPath = "Sprite/Bingo90/Atlas/";
    public const string Bingo90LevelBackground = "Sprite/Bingo90/LevelBackground/";
    public const string Bingo90LevelSprite = "Sprite/Bingo90/LevelSprite/";
    public const string LotteryLevelMapSprite = "Sprite/Lottery/LeveMap/";
    public const string LotteryLevelSprite = "Sprite/Lottery/Level/";
    public const string LotteryAtlasPath = "Sprite/Lottery/Atlas/";
    public const string KenoLevelMapSprite = "Sprite/Keno/LevelMap/";
    public const string KenoAtlasPath = "Sprite/Keno/Atlas/";
    public const string toolsAniPrefab = "";
    public const string BingoPuzzlePath = "Prefabs/Vestrel/Puzzle/";
    public const string LotteryLevelPath = "Prefabs/Lottery/";
    /// <summary>
    /// 0 is also the default of an int, so a variable that was never set reads as Nst_Player.
    /// </summary>
    public const int Nst_Player = 0;
    public const int Nst_Auto = 1;
    public const int Nst_Tools = 2;
    public const int Nst_StartFree = 3;

    // Addresses of the maker: deployment settings.
    public static string ServiceEmail = AppConst.Setting(ServiceEmailVariable, "support@bingohall.invalid");
    public static string GameStoreUrl = AppConst.Setting(StoreUrlVariable, "https://bingohall.invalid/store");
    /// <summary>
    /// Must have no trailing slash, because the page paths appended to it begin with one. The
    /// setting is asked for once; later only assigning this field changes the page URLs.
    /// </summary>
    public static string WebPageHost = AppConst.Setting(WebPageHostVariable, "https://bingohall.invalid");
    public static string InstallTrackHost = AppConst.Setting(InstallTrackHostVariable, "http://127.0.0.1");
    public static string AppIconHost = AppConst.Setting(AppIconHostVariable, "http://127.0.0.1");

    public static string TermsUrl => WebPageHost + "/web/term/terms.html";
    public static string PrivacyUrl => WebPageHost + "/web/term/privacy.html";

    /// <summary>
    /// No separator is inserted, so TempDir has to end with one. Reading the property only builds
    /// the text and creates no folder.
    /// </summary>
    public static string LogPath => AppConst.TempDir + "Log/";
    public static string CapturePath => AppConst.TempDir + "Capture/";
    public static string GameTempTextureDir => AppConst.TempDir + "GameTempTexturePath/";
    public static string HeadPicLocalCacheDir => AppConst.CacheDir + "HeadPicCache/";

    private static string ResServerBase => Base(AppConst.ResServerIp, AppConst.ResServerPort);
    private static string WebServerBase => Base(AppConst.WebServerIp, AppConst.WebServerPort);

    public static string UploadHeadPicUrl => ResServerBase + "/uploadpic";
    /// <summary>
    /// Ends in "/" so that a name can follow, unlike the upload address, which is complete as it
    /// stands.
    /// </summary>
    public static string DownloadHeadPicUrl => ResServerBase + "/downloadpic/";
    public static string UploadGameFileUrl => ResServerBase + "/upLoadGameFile";
    public static string DownloadGameFileUrl => ResServerBase + "/downloadGameFile/";
    public static string HttpWebUrlPrefix => WebServerBase;
    public static string Register => WebServerBase + "/Player/Register";
    public static string GetInvitReward => WebServerBase + "/Player/GetInvitReward";
    public static string SubmitFriendCode => WebServerBase + "/Player/SubmitFriendCode";
    /// <summary>
    /// Pairs ServerIp with the web server's port instead of using WebServerBase, so changing
    /// WebServerIp leaves this address as it was.
    /// </summary>
    public static string CheckVersionUrl => Base(AppConst.ServerIp, AppConst.WebServerPort) + "/Info/ApkLastVersion?chanel=" + AppConst.Channel;

    /// <summary>
    /// A template, not a finished address: the caller fills {0}, {1} and {2} with string.Format and
    /// must escape the values itself. Channels other than Amazon and Google get an empty string, so
    /// check for that before sending.
    /// </summary>
    public static string InstallTrackUrl => AppConst.Channel is GameChannel.Amazon or GameChannel.Google
        ? InstallTrackHost + "/Tracking/Postback?appId={0}&ifa={1}&os={2}"
        : "";

    public static string AppIconUrl => AppIconHost + "/AppIcon/" + AppConst.AppName + ".png";

    /// <summary>The device model named in the feedback subject.</summary>
    public static Func<string> DeviceModel { get; set; } = () => Environment.OSVersion.VersionString;

    /// <summary>The player's game id named in the feedback subject (the player record sets it).</summary>
    public static Func<string> PlayerGameId { get; set; } = () => "";

    /// <summary>
    /// Calls both delegates on every read, so neither may be null, and an exception from either
    /// reaches the reader.
    /// </summary>
    public static string supportTitle => string.Format("Feedback From {0} {1} [{2}] {3} {4}",
        AppConst.AppName, AppConst.Channel, DeviceModel(), AppConst.AppVersion, PlayerGameId());

    /// <summary>
    /// Adds no trailing slash, hence the leading "/" in the suffixes above. The port is always
    /// written out, and an IPv6 literal must arrive with its brackets.
    /// </summary>
    private static string Base(string ip, int port) => "http://" + ip + ":" + port;
}
