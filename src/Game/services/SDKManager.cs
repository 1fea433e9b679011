using System.Globalization;
using System.Net.NetworkInformation;
using System.Text;
using BingoHall.Game.Foundation;
using BingoHall.Game.Net;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;

namespace BingoHall.Game.Services;

/// <summary>A class of the native plug-in whose static methods are called by name.</summary>
public interface INativePluginClass
{
    void CallStatic(string method, params object?[] args);

    T CallStatic<T>(string method, params object?[] args);
}

/// <summary>An object of the native side (an activity, a plug-in's manager) whose methods are called by name.</summary>
public interface INativeObject
{
    void Call(string method, params object?[] args);

    T Call<T>(string method, params object?[] args);
}

/// <summary>
/// The door to the native plug-in. Outbound calls go to the plug-in's static methods by name; the plug-in answers
/// with one JSON text per answer ({"tag","code","data"}) through <see cref="AndroidToCorvex"/>, which hands it to the
/// callback waiting under the tag. Without a plug-in (every platform but Android) each call takes its fallback.
/// </summary>
public sealed class SDKManager : SingleObject<SDKManager>
{
    public const string BridgeClassName = "com.tovrinel.tovrinelgame.SDKManager";
    public const string CrashClassName = "com.tovrinel.tovrinelgame.crash.CrashHandler";
    public const string TakePhotoTag = "takephoto";
    public const string GetAdIdTag = "getadid";

    /// <summary>Stored-settings key of this installation's advertising id on platforms without the plug-in.</summary>
    public const string DesktopAdIdKey = "desktopAdvertisingId";

    /// <summary>
    /// Binds a plug-in class by name; null or a throw when the platform has no such class. Only consulted on
    /// Android: the desktop has no plug-in and stays unbound.
    /// </summary>
    public static Func<string, INativePluginClass?> PluginBinder { get => s_pluginBinder.Value; set => s_pluginBinder.Value = value; }
    private static readonly HostLocal<Func<string, INativePluginClass?>> s_pluginBinder = new(() => static name =>
        throw new InvalidOperationException("no native plug-in class '" + name + "' on this platform"));

    private INativePluginClass? sdkManager;
    private Action? _onTakePhoto;
    private readonly Dictionary<string, Action<int, string>> _sdkEvents = new(StringComparer.Ordinal);

    /// <summary>Whether the plug-in's bridge class is bound.</summary>
    public bool IsBound => sdkManager is not null;

    private static bool IsAndroid => Application.Platform == RuntimePlatform.Android;

    // ---- start-up ---------------------------------------------------------------------------

    /// <summary>Registers the crash reporter (while crash collection is on) and binds the bridge class.</summary>
    public void Init()
    {
        if (AppConfigs.CollectCrashInfo)
        {
            try { SetExceptionHandler(ProjectDefine.LogPath); }
            catch (Exception e) { Util.LogWarning(e.Message); }
        }
        // The network client's device id is this installation's random id on every platform: no hardware address leaves the machine.
        NetHooks.DeviceId = static () => InstallationId;
        if (!IsAndroid) return;
        try
        {
            sdkManager = PluginBinder(BridgeClassName) ?? throw new InvalidOperationException("no class " + BridgeClassName);
            Util.LogWarning("Android java class is init finish");
            sdkManager.CallStatic("SetStrictMode");
        }
        catch (Exception e)
        {
            Util.LogException(e);
        }
    }

    protected override void Start() => AddEvent(TakePhotoTag, DoReciveTakePhotoMessage);

    /// <summary>
    /// Has crash reports written into <paramref name="infoSavePath"/>: by the plug-in's crash handler on Android,
    /// elsewhere by a handler of the process's unhandled exceptions.
    /// </summary>
    public void SetExceptionHandler(string infoSavePath)
    {
        if (IsAndroid)
        {
            var crash = PluginBinder(CrashClassName) ?? throw new InvalidOperationException("no class " + CrashClassName);
            crash.CallStatic("init", infoSavePath);
        }
        else
        {
            CrashReporter.Install(infoSavePath);
        }
        Util.LogWarning("SetExceptionHandler succeed!");
    }

    public void TestException(string info)
    {
        if (!IsAndroid) return;
        PluginBinder(CrashClassName)?.CallStatic("crashTest", info);
    }

    // ---- inbound ----------------------------------------------------------------------------

    /// <summary>Registers the callback of <paramref name="tag"/>, replacing an earlier one; a null callback is ignored.</summary>
    public void AddEvent(string tag, Action<int, string>? callback)
    {
        if (tag is null || callback is null) return;
        _sdkEvents[tag] = callback;
    }

    public void RemoveEvent(string tag)
    {
        if (tag is not null) _sdkEvents.Remove(tag);
    }

    /// <summary>The plug-in's answer: routed by "tag" to its waiting callback with "code" (-1 when absent) and "data".</summary>
    public void AndroidToCorvex(string? json)
    {
        Util.LogWarning("AndroidToCorvex message ---->>>:" + json);
        if (string.IsNullOrEmpty(json)) return;
        var message = json.DecodeJson();
        string tag = message?.GetValueOrDefault("tag") as string ?? "";
        if (!_sdkEvents.TryGetValue(tag, out var callback)) return;
        int code = ReadCode(message?.GetValueOrDefault("code"));
        string data = message?.GetValueOrDefault("data") as string ?? "";
        callback(code, data);
    }

    private static int ReadCode(object? value)
    {
        try
        {
            return value switch
            {
                null => -1,
                string s => int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i
                    : double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? checked((int)d) : -1,
                bool => -1,
                IConvertible c => Convert.ToInt32(c, CultureInfo.InvariantCulture),
                _ => -1,
            };
        }
        catch (Exception e) when (e is OverflowException or FormatException or InvalidCastException)
        {
            return -1;
        }
    }

    public void DoReciveTakePhotoMessage(int code, string data)
    {
        if (code == 1) _onTakePhoto?.Invoke();
    }

    // ---- outbound ---------------------------------------------------------------------------

    public void SendEmail(string emailto, string title, string content)
    {
        if (IsAndroid)
        {
            if (sdkManager is null)
            {
                Util.LogWarning("android email class dont init");
                return;
            }
            Util.Log("call send Email for android");
            sdkManager.CallStatic("SendEmail", emailto, title, content);
            return;
        }
        if (Application.Platform == RuntimePlatform.IPhone)
            Application.OpenUrl(string.Format(CultureInfo.InvariantCulture, "mailto:{0}?subject={1}&body={2}",
                emailto, Uri.EscapeDataString(title ?? ""), Uri.EscapeDataString(content ?? "")));
    }

    /// <summary>Saves the stored settings, then ends the application (through the plug-in where there is one).</summary>
    public void QuitGame()
    {
        StoredSettings.Save();
        if (IsAndroid && sdkManager is not null)
        {
            sdkManager.CallStatic("QuitGame");
            return;
        }
        Application.Quit();
    }

    public bool CloseActivity(string name) =>
        IsAndroid && sdkManager is not null ? sdkManager.CallStatic<bool>("CloseActivity", name) : true;

    public string GetSystemLanguage() =>
        IsAndroid && sdkManager is not null ? sdkManager.CallStatic<string>("GetSystemyLanguage") ?? "" : CultureInfo.CurrentCulture.Name;

    public void Vibrate(float time) => sdkManager?.CallStatic("Vibrator", time);

    public bool IsInstallApp(string packageName) =>
        IsAndroid && sdkManager is not null && sdkManager.CallStatic<bool>("IsInstallApp", packageName);

    /// <summary>Asks the plug-in for a photo written to <paramref name="fileName"/>; the answer comes on "takephoto".</summary>
    /// <summary>Only the Android bridge takes photos.</summary>
    public bool CanTakePhoto => IsAndroid && sdkManager is not null;

    public void TakePhoto(int type, string fileName, Action? callback)
    {
        if (sdkManager is null) return;
        _onTakePhoto = callback;
        if (IsAndroid) sdkManager.CallStatic("TakePhoto", type, fileName);
    }

    public void CopyToClipBoard(string data)
    {
        if (IsAndroid && sdkManager is not null) sdkManager.CallStatic("CopyToClipBoard", data);
    }

    /// <summary>Asks the plug-in for the advertising id; the answer comes on "getadid". No answer without the plug-in.</summary>
    public void GetDevicedAdId()
    {
        if (IsAndroid && sdkManager is not null) sdkManager.CallStatic("GetGoogleAdId");
    }

    /// <summary>The plug-in's device identifier; off phones the first network interface's hardware address.</summary>
    public string GetMacAddr()
    {
        if (IsAndroid && sdkManager is not null) return sdkManager.CallStatic<string>("GetMacaddr") ?? "";
        if (Application.IsMobile) return "";
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                var bytes = nic.GetPhysicalAddress().GetAddressBytes();
                if (bytes.Length > 0) return Convert.ToHexString(bytes);
            }
        }
        catch (NetworkInformationException) { }
        return "";
    }

    public bool SavePicToDICM(string picPath)
    {
        if (sdkManager is null) return true;
        try { return sdkManager.CallStatic<bool>("SavePicToPhoto", picPath, GameInfo.ProductName); }
        catch (Exception e)
        {
            Util.LogException(e);
            return false;
        }
    }

    public void ShareText(string title, string text) => sdkManager?.CallStatic("ShareText", title, text);

    public void SharePic(string picPath, string title, string text) => sdkManager?.CallStatic("SharePic", picPath, title, text);

    /// <summary>
    /// This installation's id, the one device id the login and the registration send: a random id made once and
    /// kept in the stored settings (it goes with them when they are cleared).
    /// </summary>
    public static string InstallationId
    {
        get
        {
            var id = StoredSettings.GetString(DesktopAdIdKey, "");
            if (!Guid.TryParse(id, out _))
            {
                id = Guid.NewGuid().ToString("D");
                StoredSettings.SetString(DesktopAdIdKey, id);
            }
            return id;
        }
    }

    // ---- test seam --------------------------------------------------------------------------

    /// <summary>Binds <paramref name="plugin"/> directly (tests of the bound branches).</summary>
    internal void BindForTests(INativePluginClass? plugin) => sdkManager = plugin;
}

/// <summary>Writes a report of every unhandled exception of the process into the log folder.</summary>
public static class CrashReporter
{
    public const string FilePrefix = "crash-";

    private static readonly HostLocal<string?> s_folder = new();
    private static readonly HostLocal<bool> s_hooked = new();
    private static readonly object s_lock = new();

    public static string? Folder => s_folder.Value;

    /// <summary>Hooks the process's unhandled exceptions (once); later calls only move the folder.</summary>
    public static void Install(string folder)
    {
        lock (s_lock)
        {
            s_folder.Value = folder;
            if (s_hooked.Value) return;
            AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
            s_hooked.Value = true;
        }
    }

    private static void OnUnhandled(object sender, UnhandledExceptionEventArgs e) =>
        Write(e.ExceptionObject as Exception, e.IsTerminating);

    /// <summary>Writes one report; the path, or null when there is no folder or the write failed.</summary>
    public static string? Write(Exception? exception, bool isTerminating)
    {
        string? folder;
        lock (s_lock) folder = s_folder.Value;
        if (string.IsNullOrEmpty(folder)) return null;
        try
        {
            Directory.CreateDirectory(folder);
            var now = Clock.Now;
            var path = Path.Combine(folder, FilePrefix + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + Environment.ProcessId + ".log");
            var sb = new StringBuilder();
            sb.Append("time: ").Append(now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)).Append('\n');
            sb.Append("product: ").Append(GameInfo.ProductName).Append(' ').Append(AppConst.AppVersion).Append('\n');
            sb.Append("os: ").Append(Environment.OSVersion.VersionString).Append('\n');
            sb.Append("terminating: ").Append(isTerminating ? "yes" : "no").Append('\n');
            sb.Append(exception?.ToString() ?? "(no exception object)").Append('\n');
            File.WriteAllText(path, sb.ToString(), new UTF8Encoding(false));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

/// <summary>Kept for a later social-network connection: creates nothing and always allows ads.</summary>
public sealed class FacebookPlugin : SingleObject<FacebookPlugin>
{
    protected override void Awake() => GameObject.KeepAcrossLoads = true;

    public void InitFBAds() { }

    public bool CanLoadAds() => true;
}
