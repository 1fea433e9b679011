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

    public static string[] ServersIps = ReadServerIps();

    public static string AppVersion = "1.0.3";
    public static DateTime BuildTime = new(2019, 11, 29, 0, 0, 0);
    public static GameChannel Channel = GameChannel.None;
    public static bool DebugMode;

    public static string ServerIp = ServersIps[(int)ServerIP.LocalDevelop];
    public static int ServerPort = 5221;
    public static string WebServerIp = ServersIps[(int)ServerIP.LocalDevelop];
    public static int WebServerPort = 5220;
    public static string ResServerIp = Setting(ResServerIpVariable, DefaultServerAddress);
    public static int ResServerPort = 5866;

    public static bool UpdateMode = true;
    public static bool BundleMode;
    public static int TimerInterval = 1;
    public static int GameFrameRate = 30;

    public static string AppName = Application.ProductName;
    public static string ExtName = ".bundle";
    public static string AssetDir = "StreamingAssets";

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
    public static bool IsOpenLevel;
    public static bool CollectCrashInfo = true;
    public static bool IsCloseAds;
    public static bool OpenHeartBet;
    public static bool IsTestBadNet;
    public static MyLogLevel logLevel = MyLogLevel.Exception;

    /// <summary>A random delay in [0, 5) seconds for the bad-network test.</summary>
    public static float NetDealy => EngineRandom.Value * 5f;
}
