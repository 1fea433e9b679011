using System.Globalization;
using System.Numerics;
using BingoHall.Game.Foundation;
using BingoHall.Game.Data;
using BingoHall.Game.ClientServerLib;
using BingoHall.Engine.Core;
using BingoHall.Engine.Coroutines;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.Tweening;

namespace BingoHall.Game.Shell;

/// <summary>
/// Functions every part of the game may call: the task queue, template copies, random counts, time
/// texts, two-state buttons, feedback mail, file helpers, screenshots, player portraits (references,
/// the local cache with its access stamps, download and upload), install tracking and the version check.
/// </summary>
public static class PCF
{
    private static readonly HostLocal<Queue<Action>> s_taskQueue = new(() => new Queue<Action>());
    public static Queue<Action> taskQueue => s_taskQueue.Value;


    // ---- task queue ----

    public static void AddTask(Action? action)
    {
        if (action is not null) taskQueue.Enqueue(action);
    }

    public static void ExeTask()
    {
        if (taskQueue.TryDequeue(out var action)) action();
    }

    public static void ClearnTask() => taskQueue.Clear();

    // ---- objects ----

    /// <summary>A copy of the template under the parent with its own local placement, moved to the world position.</summary>
    public static GameObject CreateObj(GameObject template, RectTransform? parent, Vector3 worldPos, bool active)
    {
        var obj = CreateObj(template, parent, active);
        obj.Transform.Position = new Vector2(worldPos.X, worldPos.Y);
        return obj;
    }

    public static GameObject CreateObj(GameObject template, RectTransform? parent, Vector2 worldPos, bool active) =>
        CreateObj(template, parent, new Vector3(worldPos, 0), active);

    public static GameObject CreateLocalObj(GameObject template, RectTransform? parent, Vector3 localPos, bool active)
    {
        var obj = CreateObj(template, parent, active);
        obj.Transform.SetLocalPosition(new Vector2(localPos.X, localPos.Y));
        return obj;
    }

    public static GameObject CreateObj(GameObject template, RectTransform? parent, bool active)
    {
        var obj = GameObject.Instantiate(template, parent?.GameObject, keepName: false);
        obj.SetAsLastSibling();
        obj.SetActive(active);
        return obj;
    }

    public static T[] A<T>(params T[] values) => values;

    public static T[][] A<T>(params T[][] values) => values;

    public static T PraseEnum<T>(string? name) where T : struct, Enum =>
        !string.IsNullOrEmpty(name) && char.IsLetter(name[0]) && Enum.TryParse<T>(name, false, out var v) && Enum.IsDefined(v) ? v : default;

    // ---- random counts ----

    /// <summary>From min, one more for each draw at or below the rate, up to maxCount.</summary>
    public static int RandomGetCount(int maxCount, float rate, int min)
    {
        int count = min;
        while (count < maxCount)
        {
            if (RandomHelper.randomValue > rate) return count;
            count++;
        }
        return maxCount;
    }

    /// <summary>One rate per step: go on while each draw is at or below the step's rate.</summary>
    public static int RandomGetCount(int maxCount, float[]? rates)
    {
        if (rates is null || rates.Length == 0 || rates.Length != maxCount || maxCount < 1) return 0;
        int count = 0;
        while (RandomHelper.randomValue <= rates[count])
        {
            count++;
            if (count >= maxCount) break;
        }
        return count;
    }

    // ---- time ----

    public static bool IsLaterBuildTime(int day) => (Clock.Now - AppConst.BuildTime).TotalDays > day;

    public static string GetSusPlusTime(TimeSpan total, DateTime start, DateTime now, string format) =>
        (total - (now - start)).ToString(format, CultureInfo.InvariantCulture);

    public static TimeSpan StringToTimeSpan(string? text) =>
        !string.IsNullOrEmpty(text) && TimeSpan.TryParse(text, CultureInfo.InvariantCulture, out var t) ? t : TimeSpan.Zero;

    // ---- buttons ----

    public static void UpdateButton(RectTransform? button, bool isOn)
    {
        if (button is null) return;
        button.Find("On")?.GameObject.SetActive(isOn);
        button.Find("Off")?.GameObject.SetActive(!isOn);
    }

    public static void UpdateTogleButton(RectTransform? button, bool isOn) => button?.Find("On")?.GameObject.SetActive(isOn);

    // ---- feedback and colours ----

    /// <summary>Opens the e-mail composer addressed to support, with the feedback subject and an empty body.</summary>
    public static void SendFeedback() => ShellBridge.SendEmail(ProjectDefine.ServiceEmail, ProjectDefine.supportTitle, "");

    private static readonly Dictionary<string, string> s_colourNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = "#FF0000", ["cyan"] = "#00FFFF", ["blue"] = "#0000FF", ["darkblue"] = "#0000A0", ["lightblue"] = "#ADD8E6",
        ["purple"] = "#800080", ["yellow"] = "#FFFF00", ["lime"] = "#00FF00", ["fuchsia"] = "#FF00FF", ["magenta"] = "#FF00FF",
        ["white"] = "#FFFFFF", ["silver"] = "#C0C0C0", ["grey"] = "#808080", ["gray"] = "#808080", ["black"] = "#000000",
        ["orange"] = "#FFA500", ["brown"] = "#A52A2A", ["maroon"] = "#800000", ["green"] = "#008000", ["olive"] = "#808000",
        ["navy"] = "#000080", ["teal"] = "#008080", ["aqua"] = "#00FFFF",
    };

    /// <summary>The colour an HTML colour text names ("#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name); white otherwise.</summary>
    public static Color HexStringToColor(string? text)
    {
        if (string.IsNullOrEmpty(text)) return Color.White;
        if (s_colourNames.TryGetValue(text, out var named)) text = named;
        if (text[0] != '#') return Color.White;
        var hex = text[1..];
        if (hex.Length is 3 or 4) hex = string.Concat(hex.Select(c => new string(c, 2)));
        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return Color.White;
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    // ---- files ----

    /// <summary>True for a bare file name; see <see cref="FileNameHelper.IsPlainFileName"/>.</summary>
    public static bool IsPlainFileName(string? name) => FileNameHelper.IsPlainFileName(name);

    /// <summary>Writes the bytes to dir + (MD5 of the bytes) + extend; returns the name, or "" when nothing could be written.</summary>
    public static string WritFileDiskBuyMD5(byte[]? data, string? dir, string? extend)
    {
        if (data is null || string.IsNullOrEmpty(dir)) return "";
        var name = Util.MD5Bytes(data);
        if (string.IsNullOrEmpty(name)) return "";
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(dir + name + extend, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Util.LogWarning("WritFileDiskBuyMD5 " + dir + name + extend + ": " + e.Message);
            return "";
        }
        return name;
    }

    /// <summary>The first 8 bytes of the file as a little-endian signed 64-bit number; -1 when missing or shorter.</summary>
    public static long GetFileVersion(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return -1;
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> b = stackalloc byte[8];
            if (f.ReadAtLeast(b, 8, throwOnEndOfStream: false) < 8) return -1;
            return BitConverter.ToInt64(BitConverter.IsLittleEndian ? b : Reverse(b));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return -1; }
    }

    private static Span<byte> Reverse(Span<byte> b) { b.Reverse(); return b; }

    /// <summary>The access stamp stored under the key; the earliest date when the key is empty, missing or not a number.</summary>
    public static DateTime GetFileLastAccessTime(string? key)
    {
        if (string.IsNullOrEmpty(key)) return DateTime.MinValue;
        var text = StoredSettings.GetString(key, "");
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
               && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
            ? new DateTime(ticks, DateTimeKind.Local)
            : DateTime.MinValue;
    }

    public static void SetFileLastAccessTime(string? key, DateTime time)
    {
        if (string.IsNullOrEmpty(key)) return;
        StoredSettings.SetString(key, time.Ticks.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Deletes each file of the folder whose access stamp is older than the interval (a file without a stamp
    /// always). In the portrait cache the player's own current portrait is kept whatever its stamp.
    /// </summary>
    public static void DeleteTimeOutFile(string? dir, TimeSpan interval)
    {
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
        string? keep = SameFolder(dir, ProjectDefine.HeadPicLocalCacheDir) ? OwnPortraitFile() : null;
        var now = Clock.Now;
        foreach (var file in Directory.GetFiles(dir))
        {
            var name = Path.GetFileName(file);
            if (keep is not null && name == keep) continue;
            if (now - GetFileLastAccessTime(name) <= interval) continue;
            try { File.Delete(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Util.LogWarning("DeleteTimeOutFile " + file + ": " + e.Message); }
        }
    }

    private static bool SameFolder(string a, string b)
    {
        try { return Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)) == Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
    }

    /// <summary>The cache file name of the player's own custom portrait, or null.</summary>
    private static string? OwnPortraitFile()
    {
        var head = PlayerDataBase<PlayerData>.r.HeadPic;
        return head is { Length: >= 2 } && head.StartsWith(ProjectDefine.customHeadPic, StringComparison.Ordinal) ? head[1..] : null;
    }

    // ---- screenshots ----

    /// <summary>At the end of the frame reads the screen, writes it as a JPG named by 15 hex digits and calls back with the name.</summary>
    public static void CaptureScreen(Component? container, Action<string>? callback)
    {
        if (container is null) return;
        var name = Util.Md5String(Clock.Now.Ticks.ToString(CultureInfo.InvariantCulture))[..15];
        try { Directory.CreateDirectory(ProjectDefine.CapturePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Util.LogWarning("CaptureScreen: " + e.Message); return; }
        container.StartRoutine(CaptureBody(name, callback));
    }

    private static System.Collections.IEnumerator CaptureBody(string name, Action<string>? callback)
    {
        yield return WaitForEndOfFrame.Instance;
        var tex = ScreenCapture.Capture();
        if (tex is null) yield break;
        try { File.WriteAllBytes(ProjectDefine.CapturePath + name + ".jpg", ImageCodec.EncodeJpg(tex)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Util.LogWarning("CaptureScreen: " + e.Message); yield break; }
        callback.MyInvoke(name);
    }

    public static void LoadCaptureScreenImage(string? fileName, Action<Sprite?>? callback)
    {
        if (!IsPlainFileName(fileName)) { callback.MyInvoke(null); return; }
        ShellBridge.LoadSprite(FileUrl(ProjectDefine.CapturePath + fileName + ".jpg"), s => callback.MyInvoke(s));
    }

    public static void DeleteCaptureScreenImage(string? fileName)
    {
        if (!IsPlainFileName(fileName)) return;
        var path = ProjectDefine.CapturePath + fileName + ".jpg";
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Util.LogWarning("DeleteCaptureScreenImage: " + e.Message); }
    }

    // ---- portraits ----

    /// <summary>The "file://" address of a local file (an absolute path already starts with '/' on Unix, so no slash is added).</summary>
    public static string FileUrl(string path) => Util.GetFilePathToWWWPath(path);

    /// <summary>The number of a built-in portrait reference ("0" and a number); -1 otherwise.</summary>
    public static int GetHeadPicLocalIndex(string? headPic)
    {
        if (headPic is null || headPic.Length < 2 || !headPic.StartsWith(ProjectDefine.localHeadPic, StringComparison.Ordinal)) return -1;
        return int.TryParse(headPic.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
    }

    /// <summary>
    /// Loads a portrait reference (empty: the player's own). Built-in portraits answer at once; custom ones
    /// load from the cache or are downloaded and cached. A reference too short answers with no sprite; an
    /// unknown kind, an unsafe file name or a failed download never answers.
    /// </summary>
    public static void LoadHeadPic(Action<Sprite?>? callback, string? headPic)
    {
        if (string.IsNullOrEmpty(headPic)) headPic = PlayerDataBase<PlayerData>.r.HeadPic ?? "";
        if (headPic.Length < 2) { callback.MyInvoke(null); return; }
        var rest = headPic[1..];
        if (headPic[0] == '0') { callback.MyInvoke(BCF.LoadLocalHeadPic(rest)); return; }
        if (headPic[0] != '1') return;
        if (!IsPlainFileName(rest))
        {
            Util.LogWarning("LoadHeadPic refused the portrait file name '" + rest + "'");
            return;
        }
        var dir = ProjectDefine.HeadPicLocalCacheDir;
        var file = dir + rest;
        if (File.Exists(file))
        {
            // A cached file that cannot be read now (no descriptors left, no permission) is left as it is: the player's
            // own photo may be kept nowhere else. The portrait stays as it was, and the next showing tries again.
            if (IsPortraitFile(file) is not { } isPortrait) return;
            // A cached file that is no portrait (too large, or no picture) is dropped, not decoded on every start.
            if (!isPortrait)
            {
                Util.LogWarning("LoadHeadPic dropped the cached portrait '" + rest + "': not a picture of at most " + PortraitMaxSide + "x" + PortraitMaxSide);
                try { File.Delete(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Util.LogWarning("LoadHeadPic cache: " + e.Message); }
                return;
            }
            ShellBridge.LoadSprite(FileUrl(file), sprite =>
            {
                callback.MyInvoke(sprite);
                SetFileLastAccessTime(rest, Clock.Now);
            });
            return;
        }
        ShellBridge.RequestWebServer(ProjectDefine.DownloadHeadPicUrl + Uri.EscapeDataString(rest), (ok, bytes) =>
        {
            if (!ok || bytes is null || bytes.Length == 0) return;
            // The declared size is checked before decoding, and what is refused is never cached.
            if (!IsPortrait(bytes))
            {
                Util.LogWarning("LoadHeadPic refused the download of '" + rest + "': not a picture of at most " + PortraitMaxSide + "x" + PortraitMaxSide);
                return;
            }
            ImageCodec.DecodeOffThread(bytes, rest, PortraitMaxSide, tex =>
            {
                if (tex is null) return;
                try
                {
                    AtomicFile.Write(file, bytes, keepBackup: false);
                    SetFileLastAccessTime(rest, Clock.Now);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Util.LogWarning("LoadHeadPic cache: " + e.Message); }
                callback.MyInvoke(new Sprite(tex, name: rest));
            });
        });
    }

    /// <summary>Largest portrait width and height; larger pictures are refused before decoding.</summary>
    public const int PortraitMaxSide = 512;

    /// <summary>Largest portrait file: a 512 x 512 picture stored without any compression fits well within it.</summary>
    public const int PortraitMaxFileBytes = 2 * 1024 * 1024;

    /// <summary>Whether the bytes are a picture that declares at most <see cref="PortraitMaxSide"/> on each side.</summary>
    public static bool IsPortrait(byte[] bytes) =>
        bytes.Length <= PortraitMaxFileBytes && ImageCodec.TryReadSize(bytes, out int w, out int h) && w <= PortraitMaxSide && h <= PortraitMaxSide;

    // The cached portraits whose last read failed: said once until one reads again.
    private static readonly HostLocal<HashSet<string>> s_unreadablePortraits = new(() => new(StringComparer.Ordinal));

    /// <summary>Whether the cached file holds a portrait; null when it cannot be read now (said in the log once) or is gone.</summary>
    private static bool? IsPortraitFile(string path)
    {
        byte[] bytes;
        try { bytes = AtomicFile.ReadStored(path, PortraitMaxFileBytes); }
        catch (InvalidDataException) { return false; }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (s_unreadablePortraits.Value.Add(path)) Util.LogWarning("LoadHeadPic: " + e.Message + "; the cached portrait is kept and read again at its next showing");
            return null;
        }
        s_unreadablePortraits.Value.Remove(path);
        return IsPortrait(bytes);
    }

    private static string PhotoPath => ProjectDefine.GameTempTextureDir + ProjectDefine.GameTempTextureName;

    /// <summary>Takes a photo through the native bridge and loads it; the callback gets the JPG bytes, or nothing when it failed.</summary>
    private static void TakeAndLoadPhoto(Action<byte[]> next)
    {
        var path = PhotoPath;
        try { Directory.CreateDirectory(ProjectDefine.GameTempTextureDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Util.LogWarning("TakePhoto: " + e.Message); return; }
        ShellBridge.TakePhoto(2, path, ok =>
        {
            if (!ok) return;
            var url = FileUrl(path);
            ShellBridge.RemoveCache(url);
            ShellBridge.LoadSprite(url, sprite =>
            {
                if (sprite is null) return;
                next(ImageCodec.EncodeJpg(ImageCodec.FitWithin(sprite.Texture, PortraitMaxSide)));
            });
        });
    }

    /// <summary>Takes a photo, uploads it and caches it under the name the server gives; calls back with the new reference.</summary>
    public static void CoustomHeadPic(Action<bool, string>? callback)
    {
        TakeAndLoadPhoto(jpg => ShellBridge.UpLoadFile(ProjectDefine.UploadHeadPicUrl, jpg, ".jpg", (ok, reply) =>
        {
            if (!ok) { callback.MyInvoke(false, ""); return; }
            var fileName = (reply ?? "").Trim() + ".jpg";
            // The server's reply becomes a file name: anything but a bare name is refused.
            if (!IsPlainFileName(fileName) || fileName == ".jpg")
            {
                Util.LogWarning("CoustomHeadPic refused the upload reply as a file name: '" + reply + "'");
                callback.MyInvoke(false, "");
                return;
            }
            if (!WriteCache(fileName, jpg)) { callback.MyInvoke(false, ""); return; }
            callback.MyInvoke(true, ProjectDefine.customHeadPic + fileName);
        }));
    }

    /// <summary>Takes a photo and keeps it in the cache under its MD5 name, without uploading.</summary>
    public static void LocalCoustomHeadPic(Action<bool, string>? callback)
    {
        TakeAndLoadPhoto(jpg =>
        {
            var fileName = Util.MD5Bytes(jpg) + ".jpg";
            if (!WriteCache(fileName, jpg)) { callback.MyInvoke(false, ""); return; }
            callback.MyInvoke(true, ProjectDefine.customHeadPic + fileName);
        });
    }

    private static bool WriteCache(string fileName, byte[] bytes)
    {
        try
        {
            AtomicFile.Write(ProjectDefine.HeadPicLocalCacheDir + fileName, bytes, keepBackup: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Util.LogWarning("Portrait cache: " + e.Message);
            return false;
        }
        SetFileLastAccessTime(fileName, Clock.Now);
        return true;
    }

    // ---- server replies, version and install tracking ----

    /// <summary>Fetches the version address and calls back once: the reply's version, whether it is newer and its force flag.</summary>
    public static void CheckVesion(Action<string, bool, bool>? callback)
    {
        ShellBridge.RequestWebServer(ProjectDefine.CheckVersionUrl, (ok, bytes) =>
        {
            if (!ok || bytes is null) { callback.MyInvoke("", false, false); return; }
            var body = StringHelper.Utf8ToString(bytes) ?? "";
            Util.LogWarning("CheckVesion result -->" + body);
            var json = body.DecodeJson();
            var version = json?.GetString("Version");
            if (string.IsNullOrEmpty(version)) { callback.MyInvoke("", false, false); return; }
            bool newer = IsNewerVersion(version, AppConst.AppVersion);
            callback.MyInvoke(version, newer, newer && SafeBool(json, "ForceUp"));
        });
    }

    /// <summary>Compares the three numbers of two versions in order.</summary>
    public static bool IsNewerVersion(string? remote, string? local)
    {
        var r = NetHelper.VesrionCode(remote, 3) ?? new int[3];
        var l = NetHelper.VesrionCode(local, 3) ?? new int[3];
        for (int i = 0; i < 3; i++)
            if (r[i] != l[i]) return r[i] > l[i];
        return false;
    }

    private static bool SafeBool(Dictionary<string, object?>? json, string key)
    {
        try { return json.GetBool(key); }
        catch (Exception e) when (e is FormatException or InvalidCastException) { return false; }
    }

    public static bool CheckNetMsgIsOk(string? json)
    {
        if (string.IsNullOrEmpty(json)) return false;
        try { return JsonHelper.NewDecodeJosn<MessageItem>(json) is { SC: 1 }; }
        catch (Exception) { return false; }
    }

    public static void CheckInstall() { }

    /// <summary>Install tracking runs on phones only, until a postback was acknowledged.</summary>
    public static bool CheckNeedSendInstallTrack() =>
        Application.IsMobile && StoredSettings.GetInt(SampleDataKey.InstallTrackInfoKey, 0) != 1;

    public static void SendInstallTrack(string? ifa)
    {
        if (string.IsNullOrEmpty(ifa) || !CheckNeedSendInstallTrack()) return;
        var pattern = ProjectDefine.InstallTrackUrl;
        if (string.IsNullOrEmpty(pattern)) return;
        var url = string.Format(CultureInfo.InvariantCulture, pattern, Uri.EscapeDataString(GameInfo.Identifier),
            Uri.EscapeDataString(ifa), Application.Platform == RuntimePlatform.Android ? "Android" : "IOS");
        Util.LogWarning("SendInstallTrack --->" + url);
        ShellBridge.RequestWebServer(url, (ok, bytes) =>
        {
            if (!ok || bytes is null) return;
            var json = (StringHelper.Utf8ToString(bytes) ?? "").DecodeJson();
            if (json is not null && SafeBool(json, "status"))
            {
                StoredSettings.SetInt(SampleDataKey.InstallTrackInfoKey, 1);
                StoredSettings.Save();
            }
        });
    }
}
