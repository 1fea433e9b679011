using BingoHall.Engine.Platform;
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

    private static readonly HostLocal<Color> s_transparency = new(() => new(1, 1, 1, 0));
    public static Color transparency { get => s_transparency.Value; set => s_transparency.Value = value; }
    private static readonly HostLocal<Vector3> s_localToWorldRate = new(() => Vector3.Zero);
    public static Vector3 localToWorldRate { get => s_localToWorldRate.Value; set => s_localToWorldRate.Value = value; }

    private static readonly HostLocal<TimeSpan> s_secondTimeSpan = new(() => TimeSpan.FromSeconds(1));
    public static TimeSpan secondTimeSpan { get => s_secondTimeSpan.Value; set => s_secondTimeSpan.Value = value; }
    private static readonly HostLocal<TimeSpan> s_minuteTimeSpan = new(() => TimeSpan.FromMinutes(1));
    public static TimeSpan minuteTimeSpan { get => s_minuteTimeSpan.Value; set => s_minuteTimeSpan.Value = value; }
    private static readonly HostLocal<TimeSpan> s_hourTimeSpan = new(() => TimeSpan.FromHours(1));
    public static TimeSpan hourTimeSpan { get => s_hourTimeSpan.Value; set => s_hourTimeSpan.Value = value; }
    private static readonly HostLocal<TimeSpan> s_dayTimeSpan = new(() => TimeSpan.FromDays(1));
    public static TimeSpan dayTimeSpan { get => s_dayTimeSpan.Value; set => s_dayTimeSpan.Value = value; }
    private static readonly HostLocal<TimeSpan> s_monthTimeSpan = new(() => TimeSpan.FromDays(30) + TimeSpan.FromHours(1));
    public static TimeSpan monthTimeSpan { get => s_monthTimeSpan.Value; set => s_monthTimeSpan.Value = value; }

    private static readonly HostLocal<GameAsset> s_excelTableConfig = new(() => new("GameData/ExcleTable/", "Config"));
    public static GameAsset ExcelTableConfig { get => s_excelTableConfig.Value; set => s_excelTableConfig.Value = value; }
    private static readonly HostLocal<GameAsset> s_gameLevelConfig = new(() => new("GameData/ExcleTable/", "GameLevelConfig"));
    public static GameAsset GameLevelConfig { get => s_gameLevelConfig.Value; set => s_gameLevelConfig.Value = value; }
    private static readonly HostLocal<GameAsset> s_bDRulerDataConfig = new(() => new("GameData/", "RulerConfig"));
    public static GameAsset BDRulerDataConfig { get => s_bDRulerDataConfig.Value; set => s_bDRulerDataConfig.Value = value; }
    private static readonly HostLocal<GameAsset> s_bDToolsConfigAsset = new(() => new("GameData/", "ToolsConfig"));
    public static GameAsset BDToolsConfigAsset { get => s_bDToolsConfigAsset.Value; set => s_bDToolsConfigAsset.Value = value; }
    private static readonly HostLocal<GameAsset> s_bDTaskConfigAsset = new(() => new("GameData/", "TaskConfig"));
    public static GameAsset BDTaskConfigAsset { get => s_bDTaskConfigAsset.Value; set => s_bDTaskConfigAsset.Value = value; }

    private static readonly HostLocal<Color> s_toolsOnGirdColor = new(() => new(0.8f, 0.8f, 0.8f, 0.9f));
    public static Color ToolsOnGirdColor { get => s_toolsOnGirdColor.Value; set => s_toolsOnGirdColor.Value = value; }

    private static readonly HostLocal<int> s_screenWidth = new(() => 1134);
    public static int screenWidth { get => s_screenWidth.Value; set => s_screenWidth.Value = value; }
    private static readonly HostLocal<int> s_screenHeight = new(() => 750);
    public static int screenHeight { get => s_screenHeight.Value; set => s_screenHeight.Value = value; }
    private static readonly HostLocal<int> s_vibrationError = new(() => 1);
    public static int vibrationError { get => s_vibrationError.Value; set => s_vibrationError.Value = value; }
    private static readonly HostLocal<int> s_canPlaySound = new(() => 1);
    public static int canPlaySound { get => s_canPlaySound.Value; set => s_canPlaySound.Value = value; }
    private static readonly HostLocal<int> s_canPlayMusic = new(() => 1);
    public static int canPlayMusic { get => s_canPlayMusic.Value; set => s_canPlayMusic.Value = value; }
    private static readonly HostLocal<float> s_oprationOutTime = new(() => 180);
    public static float oprationOutTime { get => s_oprationOutTime.Value; set => s_oprationOutTime.Value = value; }
    private static readonly HostLocal<float> s_inviteCacheTime = new(() => 180);
    public static float inviteCacheTime { get => s_inviteCacheTime.Value; set => s_inviteCacheTime.Value = value; }

    public const string localHeadPic = "0";
    public const string customHeadPic = "1";
    public const string GameTempTextureName = "temp.jpg";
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
    public const int Nst_Player = 0;
    public const int Nst_Auto = 1;
    public const int Nst_Tools = 2;
    public const int Nst_StartFree = 3;

    // Addresses of the maker: deployment settings.
    private static readonly HostLocal<string> s_serviceEmail = new(() => AppConst.Setting(ServiceEmailVariable, "support@bingohall.invalid"));
    public static string ServiceEmail { get => s_serviceEmail.Value; set => s_serviceEmail.Value = value; }
    private static readonly HostLocal<string> s_gameStoreUrl = new(() => AppConst.Setting(StoreUrlVariable, "https://bingohall.invalid/store"));
    public static string GameStoreUrl { get => s_gameStoreUrl.Value; set => s_gameStoreUrl.Value = value; }
    private static readonly HostLocal<string> s_webPageHost = new(() => AppConst.Setting(WebPageHostVariable, "https://bingohall.invalid"));
    public static string WebPageHost { get => s_webPageHost.Value; set => s_webPageHost.Value = value; }
    private static readonly HostLocal<string> s_installTrackHost = new(() => AppConst.Setting(InstallTrackHostVariable, "http://127.0.0.1"));
    public static string InstallTrackHost { get => s_installTrackHost.Value; set => s_installTrackHost.Value = value; }
    private static readonly HostLocal<string> s_appIconHost = new(() => AppConst.Setting(AppIconHostVariable, "http://127.0.0.1"));
    public static string AppIconHost { get => s_appIconHost.Value; set => s_appIconHost.Value = value; }

    public static string TermsUrl => WebPageHost + "/web/term/terms.html";
    public static string PrivacyUrl => WebPageHost + "/web/term/privacy.html";

    public static string LogPath => AppConst.TempDir + "Log/";
    public static string CapturePath => AppConst.TempDir + "Capture/";
    public static string GameTempTextureDir => AppConst.TempDir + "GameTempTexturePath/";
    public static string HeadPicLocalCacheDir => AppConst.CacheDir + "HeadPicCache/";

    private static string ResServerBase => Base(AppConst.ResServerIp, AppConst.ResServerPort);
    private static string WebServerBase => Base(AppConst.WebServerIp, AppConst.WebServerPort);

    public static string UploadHeadPicUrl => ResServerBase + "/uploadpic";
    public static string DownloadHeadPicUrl => ResServerBase + "/downloadpic/";
    public static string UploadGameFileUrl => ResServerBase + "/upLoadGameFile";
    public static string DownloadGameFileUrl => ResServerBase + "/downloadGameFile/";
    public static string HttpWebUrlPrefix => WebServerBase;
    public static string Register => WebServerBase + "/Player/Register";
    public static string GetInvitReward => WebServerBase + "/Player/GetInvitReward";
    public static string SubmitFriendCode => WebServerBase + "/Player/SubmitFriendCode";
    public static string CheckVersionUrl => Base(AppConst.ServerIp, AppConst.WebServerPort) + "/Info/ApkLastVersion?chanel=" + AppConst.Channel;

    public static string InstallTrackUrl => AppConst.Channel is GameChannel.Amazon or GameChannel.Google
        ? InstallTrackHost + "/Tracking/Postback?appId={0}&ifa={1}&os={2}"
        : "";

    public static string AppIconUrl => AppIconHost + "/AppIcon/" + AppConst.AppName + ".png";

    private static readonly HostLocal<Func<string>> s_deviceModel = new(() => () => Environment.OSVersion.VersionString);
    /// <summary>The device model named in the feedback subject.</summary>
    public static Func<string> DeviceModel { get => s_deviceModel.Value; set => s_deviceModel.Value = value; }

    private static readonly HostLocal<Func<string>> s_playerGameId = new(() => () => "");
    /// <summary>The player's game id named in the feedback subject (the player record sets it).</summary>
    public static Func<string> PlayerGameId { get => s_playerGameId.Value; set => s_playerGameId.Value = value; }

    public static string supportTitle => string.Format("Feedback From {0} {1} [{2}] {3} {4}",
        AppConst.AppName, AppConst.Channel, DeviceModel(), AppConst.AppVersion, PlayerGameId());

    private static string Base(string ip, int port) => "http://" + ip + ":" + port;
}
