using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Game.ClientServerLib;

namespace BingoHall.Game.Foundation;

/// <summary>The game's own log front, the data root and a few path, hash and random helpers.</summary>
public static class Util
{
    // ---- logging --------------------------------------------------------------------------

    public static void Log(string text)
    {
        if (AppConfigs.logLevel <= MyLogLevel.Log) EngineLog.Write(text ?? "", "", LogType.Log);
    }

    public static void LogWarning(string text)
    {
        if (AppConfigs.logLevel <= MyLogLevel.Warning) EngineLog.Write(text ?? "", "", LogType.Warning);
    }

    public static void LogException(string text)
    {
        if (AppConfigs.logLevel <= MyLogLevel.Exception) EngineLog.Write(text ?? "", "", LogType.Exception);
    }

    public static void LogException(Exception e)
    {
        if (e is null) return;
        if (AppConfigs.logLevel <= MyLogLevel.Exception) EngineLog.Exception(e);
    }

    // Not inlined: its stack begins at its caller.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static void LogError(string text)
    {
        if (AppConfigs.logLevel <= MyLogLevel.Error) EngineLog.Write(text ?? "", EngineLog.CallerStack(1), LogType.Error);
    }

    /// <summary>
    /// A caught failure of a scheduled call or a message handler: logged at exception level, so that the
    /// default level shows it, with the failure's stack trace.
    /// </summary>
    internal static void LogCaught(string text, Exception e)
    {
        if (AppConfigs.logLevel <= MyLogLevel.Exception) EngineLog.Write(text, EngineLog.StackOf(e), LogType.Exception);
    }

    // ---- folders --------------------------------------------------------------------------

    /// <summary>The data root with a trailing "/": the engine's per-user folder (already named after the product).</summary>
    public static string persistentDataPath
    {
        get
        {
            var root = Application.DataRoot.Replace('\\', '/');
            return root.EndsWith('/') ? root : root + "/";
        }
    }

    /// <summary>The folder of files shipped with the build, with a trailing "/".</summary>
    public static string streamingAssetsPath
    {
        get
        {
            var dir = Path.Combine(AppContext.BaseDirectory, AppConst.AssetDir).Replace('\\', '/');
            return dir.EndsWith('/') ? dir : dir + "/";
        }
    }

    /// <summary>A local file as a URL for the web-request layer.</summary>
    /// <summary>A file path as a "file://" address (an address is returned as it is).</summary>
    public static string GetFilePathToWWWPath(string path)
    {
        path ??= "";
        if (path.Contains("file://", StringComparison.Ordinal)) return path;
        if (path.Length == 0) return "file:///";
        return new Uri(Path.GetFullPath(path)).AbsoluteUri;
    }

    // ---- hashes ---------------------------------------------------------------------------

    public static string Md5String(string text) => MD5Bytes(Encoding.UTF8.GetBytes(text ?? ""));

    /// <summary>The MD5 digest as 32 lower-case hexadecimal characters; empty for no bytes.</summary>
    public static string MD5Bytes(byte[]? bytes)
    {
        if (bytes is null) return "";
        return Convert.ToHexStringLower(MD5.HashData(bytes)).PadLeft(32, '0');
    }

    /// <summary>A full collection; assets nobody references are released by the engine's own caches.</summary>
    public static void ClearMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>min plus a uniform fraction of (max − min), truncated toward zero: max itself never comes for min &lt; max.
    /// Drawn from the host's <see cref="RandomHelper"/>, so a seeded host repeats it.</summary>
    public static int Random(int min, int max) => (int)(min + RandomHelper.NextDouble() * (max - min));

    /// <summary>min plus a uniform fraction of (max − min), from the same generator.</summary>
    public static float Random(float min, float max) => (float)(min + RandomHelper.NextDouble() * (max - min));

    // ---- conversions ----------------------------------------------------------------------

    /// <summary>A value as an int (texts in invariant notation); 0 when it does not convert.</summary>
    public static int Int(object? o) => TryConvert(o, static v => Convert.ToInt32(v, CultureInfo.InvariantCulture), 0);

    /// <summary>A value as a float; 0 when it does not convert.</summary>
    public static float Float(object? o) => TryConvert(o, static v => Convert.ToSingle(v, CultureInfo.InvariantCulture), 0f);

    /// <summary>A value as a long; 0 when it does not convert.</summary>
    public static long Long(object? o) => TryConvert(o, static v => Convert.ToInt64(v, CultureInfo.InvariantCulture), 0L);

    private static T TryConvert<T>(object? o, Func<object, T> convert, T fallback)
    {
        if (o is null) return fallback;
        try { return convert(o); }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { return fallback; }
    }

    /// <summary>The part of an id after its last "_" (the whole id when it has none).</summary>
    public static string Uid(string? uid)
    {
        if (string.IsNullOrEmpty(uid)) return "";
        return uid[(uid.LastIndexOf('_') + 1)..];
    }

    /// <summary>Milliseconds since 1970-01-01 UTC.</summary>
    public static long GetTime() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    // ---- scene look-ups -------------------------------------------------------------------

    /// <summary>The object at a path under <paramref name="go"/>, or none.</summary>
    public static GameObject? Child(GameObject? go, string subnode) =>
        go is null || go.IsDestroyed || string.IsNullOrEmpty(subnode) ? null : go.Find(subnode);

    /// <summary>The object at a path under <paramref name="go"/>'s parent (a sibling's subtree), or none.</summary>
    public static GameObject? Peer(GameObject? go, string subnode) =>
        go?.Parent is { IsDestroyed: false } parent && !string.IsNullOrEmpty(subnode) ? parent.Find(subnode) : null;

    // ---- files ----------------------------------------------------------------------------

    /// <summary>The MD5 of a file's bytes; empty when the file cannot be read.</summary>
    public static string md5file(string? file)
    {
        var bytes = ReadFile(file, File.ReadAllBytes);
        return bytes is null ? "" : MD5Bytes(bytes);
    }

    /// <summary>A file's text (UTF-8); empty when the file cannot be read.</summary>
    public static string GetFileText(string? path) => ReadFile(path, File.ReadAllText) ?? "";

    private static T? ReadFile<T>(string? path, Func<string, T> read) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        try { return read(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return null; }
    }

    // ---- network --------------------------------------------------------------------------

    /// <summary>Whether some network interface is up.</summary>
    public static bool NetAvailable => System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();

    /// <summary>Whether an operational wireless interface exists.</summary>
    public static bool IsWifi
    {
        get
        {
            try
            {
                foreach (var nic in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
                    if (nic.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up &&
                        nic.NetworkInterfaceType == System.Net.NetworkInformation.NetworkInterfaceType.Wireless80211)
                        return true;
            }
            catch (System.Net.NetworkInformation.NetworkInformationException) { }
            return false;
        }
    }
}
