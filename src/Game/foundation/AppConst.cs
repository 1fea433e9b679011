using BingoHall.Engine.Platform;
namespace BingoHall.Game.Foundation;

public enum GameChannel { Amazon = 0, Google = 1, AppleStore = 2, None = 3 }

public enum ServerIP { Remote = 0, LocalStab = 1, LocalDevelop = 2 }

/// <summary>
/// Server addresses and ports, version, channel, resource modes, frame rate and the data folders.
/// Addresses are deployment settings: loopback by default, overridable through environment variables
/// (<see cref="ServersIpsVariable"/>, <see cref="ResServerIpVariable"/>) or by assigning the fields at start-up.
/// </summary>
public static class AppConst
{
    /// <summary>Up to three comma-separated addresses for the server sets Remote, LocalStab, LocalDevelop.</summary>
    public const string ServersIpsVariable = "BINGOHALL_SERVER_IPS";
    public const string ResServerIpVariable = "BINGOHALL_RES_SERVER_IP";

    public const string DefaultServerAddress = "127.0.0.1";

    private static readonly HostLocal<string[]> s_serversIps = new(() => ReadServerIps());
    public static string[] ServersIps { get => s_serversIps.Value; set => s_serversIps.Value = value; }

    private static readonly HostLocal<string> s_appVersion = new(() => "1.0.3");
    public static string AppVersion { get => s_appVersion.Value; set => s_appVersion.Value = value; }
    private static readonly HostLocal<DateTime> s_buildTime = new(() => new(2019, 11, 29, 0, 0, 0));
    public static DateTime BuildTime { get => s_buildTime.Value; set => s_buildTime.Value = value; }
    private static readonly HostLocal<GameChannel> s_channel = new(() => GameChannel.None);
    public static GameChannel Channel { get => s_channel.Value; set => s_channel.Value = value; }
    private static readonly HostLocal<bool> s_debugMode = new();
    public static bool DebugMode { get => s_debugMode.Value; set => s_debugMode.Value = value; }

    private static readonly HostLocal<string> s_serverIp = new(() => ServersIps[(int)ServerIP.LocalDevelop]);
    public static string ServerIp { get => s_serverIp.Value; set => s_serverIp.Value = value; }
    private static readonly HostLocal<int> s_serverPort = new(() => 5221);
    public static int ServerPort { get => s_serverPort.Value; set => s_serverPort.Value = value; }
    private static readonly HostLocal<string> s_webServerIp = new(() => ServersIps[(int)ServerIP.LocalDevelop]);
    public static string WebServerIp { get => s_webServerIp.Value; set => s_webServerIp.Value = value; }
    private static readonly HostLocal<int> s_webServerPort = new(() => 5220);
    public static int WebServerPort { get => s_webServerPort.Value; set => s_webServerPort.Value = value; }
    private static readonly HostLocal<string> s_resServerIp = new(() => Setting(ResServerIpVariable, DefaultServerAddress));
    public static string ResServerIp { get => s_resServerIp.Value; set => s_resServerIp.Value = value; }
    private static readonly HostLocal<int> s_resServerPort = new(() => 5866);
    public static int ResServerPort { get => s_resServerPort.Value; set => s_resServerPort.Value = value; }

    private static readonly HostLocal<bool> s_updateMode = new(() => true);
    public static bool UpdateMode { get => s_updateMode.Value; set => s_updateMode.Value = value; }
    private static readonly HostLocal<bool> s_bundleMode = new();
    public static bool BundleMode { get => s_bundleMode.Value; set => s_bundleMode.Value = value; }
    private static readonly HostLocal<int> s_timerInterval = new(() => 1);
    public static int TimerInterval { get => s_timerInterval.Value; set => s_timerInterval.Value = value; }
    private static readonly HostLocal<int> s_gameFrameRate = new(() => 30);
    public static int GameFrameRate { get => s_gameFrameRate.Value; set => s_gameFrameRate.Value = value; }

    private static readonly HostLocal<string> s_appName = new(() => GameInfo.ProductName);
    public static string AppName { get => s_appName.Value; set => s_appName.Value = value; }
    private static readonly HostLocal<string> s_extName = new(() => ".bundle");
    public static string ExtName { get => s_extName.Value; set => s_extName.Value = value; }
    private static readonly HostLocal<string> s_assetDir = new(() => "StreamingAssets");
    public static string AssetDir { get => s_assetDir.Value; set => s_assetDir.Value = value; }

    public static string DataDir => Util.persistentDataPath + "GameData/";
    public static string ResDir => Util.persistentDataPath + "GameRes/";
    public static string DownloadDir => Util.persistentDataPath + "GameDownload/";
    public static string CacheDir => Util.persistentDataPath + "GameCache/";
    public static string TempDir => Util.persistentDataPath + "GameTemp/";

    private static string[] ReadServerIps()
    {
        var ips = new[] { DefaultServerAddress, DefaultServerAddress, DefaultServerAddress };
        var text = Environment.GetEnvironmentVariable(ServersIpsVariable);
        if (string.IsNullOrWhiteSpace(text)) return ips;
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        for (int i = 0; i < ips.Length && i < parts.Length; i++)
            if (parts[i].Length > 0) ips[i] = parts[i];
        return ips;
    }

    internal static string Setting(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrWhiteSpace(v) ? fallback : v.Trim();
    }
}

/// <summary>Feature switches and the log level.</summary>
public static class AppConfigs
{
    private static readonly HostLocal<bool> s_isOpenLevel = new();
    public static bool IsOpenLevel { get => s_isOpenLevel.Value; set => s_isOpenLevel.Value = value; }
    private static readonly HostLocal<bool> s_collectCrashInfo = new(() => true);
    public static bool CollectCrashInfo { get => s_collectCrashInfo.Value; set => s_collectCrashInfo.Value = value; }
    private static readonly HostLocal<bool> s_isCloseAds = new();
    public static bool IsCloseAds { get => s_isCloseAds.Value; set => s_isCloseAds.Value = value; }
    private static readonly HostLocal<bool> s_openHeartBet = new();
    public static bool OpenHeartBet { get => s_openHeartBet.Value; set => s_openHeartBet.Value = value; }
    private static readonly HostLocal<bool> s_isTestBadNet = new();
    public static bool IsTestBadNet { get => s_isTestBadNet.Value; set => s_isTestBadNet.Value = value; }
    private static readonly HostLocal<MyLogLevel> s_logLevel = new(() => MyLogLevel.Exception);
    public static MyLogLevel logLevel { get => s_logLevel.Value; set => s_logLevel.Value = value; }

    /// <summary>A random delay in [0, 5) seconds for the bad-network test.</summary>
    public static float NetDealy => EngineRandom.Value * 5f;
}
