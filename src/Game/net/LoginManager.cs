using System.Text.Json;
using System.Text.Json.Nodes;
using BingoHall.Game.Foundation;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.ClientServerLib;
using BingoHall.Game.Shell;
using BingoHall.Game.UI;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Rendering;

namespace BingoHall.Game.Net;

/// <summary>
/// Logs the player in over the TCP client: connect, version check, register a new guest (message 1) or
/// log in (message 2), copy the returned records, remember the login, ask for the configuration files
/// (message 23). Every login ends with one answer to its callback: success, an error, or a time-out.
/// </summary>
public sealed class LoginManager : SingleSysObj<LoginManager>
{
    public const string LoginErrorText = "Login error!";
    public const string RegisterErrorText = "Register error!";
    public const string TimeOutText = "Login time out!";
    public const string ConfigFilesText = "Receive game data fail!";

    private NetworkManager network = null!;
    private ILoginAccount account = null!;
    private INetSettingsStore store = null!;
    private Func<string>? deviceId;
    private int attempt;

    public Action<bool, string>? loginCallback;

    /// <summary>The game's login; <see cref="Init"/> binds it to the network manager and the login hooks.</summary>
    public LoginManager() { }

    public LoginManager(NetworkManager network, ILoginAccount account, INetSettingsStore store, Func<string>? deviceId = null) =>
        Bind(network, account, store, deviceId);

    public override void Init() => Bind(NetworkManager.Instance,
        LoginHooks.Account ?? throw new InvalidOperationException("LoginHooks.Account is not set"),
        LoginHooks.Store ?? throw new InvalidOperationException("LoginHooks.Store is not set"), null);

    private void Bind(NetworkManager network, ILoginAccount account, INetSettingsStore store, Func<string>? deviceId)
    {
        this.network = network;
        this.account = account;
        this.store = store;
        this.deviceId = deviceId;
        network.AddEvent(this);
    }

    private string DeviceId => (deviceId ?? NetHooks.DeviceId)() ?? "";

    public void InitGuistLogin() => InitDataManager(DeviceId);

    public void InitDataManager(string uniqueId) => account.OpenStores(uniqueId);

    public void GusitLoginInitAcountData()
    {
        var id = store.GetString(LoginSaveInfo.gustPlayerFaceBookId);
        if (string.IsNullOrEmpty(id)) id = DeviceId;
        InitDataManager(id);
        if (string.IsNullOrEmpty(account.UniqueId)) account.UniqueId = id;
    }

    public void DoGustLogin(Action<bool, string>? callback)
    {
        Begin(callback);
        InitGuistLogin();
        if (string.IsNullOrEmpty(account.Name)) account.Name = LoginHooks.NewPlayerName();
        if (string.IsNullOrEmpty(account.HeadPic)) account.HeadPic = "0" + RandomHelper.Random(1, LoginHooks.LocalHeadpicCount + 1);
        ConnectThen(() =>
        {
            if (string.IsNullOrEmpty(account.GameId)) SendRegister();
            else SendLogin(DeviceId, account.GameId);
        });
    }

    public bool DoCheckAutoLogin(Action<bool, string>? callback)
    {
        var info = LoginSaveInfo.Get(store);
        if (info == null || string.IsNullOrEmpty(info.GameId) || string.IsNullOrEmpty(info.UniqueId) || info.UserType != NetDefine.FBUserType)
            return false;
        Begin(callback);
        InitDataManager(info.UniqueId);
        ConnectThen(() => SendLogin(info.UniqueId, info.GameId));
        return true;
    }

    /// <summary>Connects, checks the version, then runs <paramref name="send"/>; a failed connect answers with an error.
    /// Either step is dropped when a newer login has begun meanwhile.</summary>
    private void ConnectThen(Action send)
    {
        int mine = attempt;
        network.SendConnect(ok =>
        {
            if (mine != attempt) return;
            if (!ok)
            {
                Answer(false, "");
                return;
            }
            LoginHooks.CheckVersion(() =>
            {
                if (mine == attempt) send();
            });
        }, true);
    }

    /// <summary>Whether a login is waiting for its answer.</summary>
    public bool IsLoggingIn => loginCallback != null;

    private void Begin(Action<bool, string>? callback)
    {
        if (loginCallback != null) Answer(false, "");
        int mine = ++attempt;
        loginCallback = callback ?? ((_, _) => { });
        network.After(LoginHooks.LoginTimeOut, () =>
        {
            if (mine == attempt) Answer(false, TimeOutText);
        });
    }

    private void Answer(bool ok, string text)
    {
        var callback = loginCallback;
        if (callback == null) return;
        loginCallback = null;
        attempt++;
        try { callback(ok, text); }
        catch (Exception e) { network.Log.LogException(e); }
    }

    private void SendRegister()
    {
        var request = new Register_C2S
        {
            UserType = NetDefine.GuestUserType,
            UniqueId = DeviceId,
            FromUniqueId = DeviceId,
            Name = account.Name,
            HeadPic = account.HeadPic,
            Email = "",
            Regplat = LoginHooks.Regplat,
            RegGame = LoginHooks.RegGame,
            RegChannel = LoginHooks.RegChannel,
        };
        if (!network.StaticSendStringMessage(NetMessage.Register, JsonHelper.NewToJson(request), -1))
            Answer(false, "");
    }

    private void SendLogin(string? uniqueId, string? gameId)
    {
        var request = new Dictionary<string, object?>
        {
            ["UniqueId"] = uniqueId,
            ["GameId"] = gameId,
            ["Version"] = account.Version,
        };
        if (!network.StaticSendStringMessage(NetMessage.Login, request.ToJson(), -1))
            Answer(false, "");
    }

    /// <summary>How login replies are parsed: a name given twice is an error, not a choice.</summary>
    private static readonly JsonDocumentOptions ReplyOptions = new() { MaxDepth = 64, AllowDuplicateProperties = false };

    /// <summary>Errors that reading an outside reply may raise (malformed text, a name given twice, a lone surrogate).</summary>
    private static bool IsReplyError(Exception e) =>
        e is JsonException or InvalidOperationException or ArgumentException or FormatException or NotSupportedException;

    /// <summary>Whether the whole reply decodes: well formed, no name given twice, no lone surrogate anywhere in it.</summary>
    private static bool IsWholeJson(string? json) => json.DecodeJson() != null;

    [ApiMsgHandler(NetMessage.Register)]
    private void OnReceiveReisterMessage(int code, string json)
    {
        MessageItem<Register_S2C>? reply;
        try { reply = IsWholeJson(json) ? JsonHelper.NewDecodeJosn<MessageItem<Register_S2C>>(json) : null; }
        catch (Exception e) when (IsReplyError(e)) { reply = null; }
        if (reply?.SC != NetMsgState.Success || reply.A == null || string.IsNullOrEmpty(reply.A.GameId))
        {
            Answer(false, RegisterErrorText);
            return;
        }
        account.UniqueId = reply.A.UniqueId;
        account.GameId = reply.A.GameId;
        account.UserType = reply.A.UserType;
        account.SavePlayerData();
        SendLogin(reply.A.UniqueId, reply.A.GameId);
    }

    [ApiMsgHandler(NetMessage.Login)]
    private void OnReciveLoginMessage(int code, string json)
    {
        JsonObject? reply;
        int sc;
        try
        {
            reply = IsWholeJson(json) ? JsonNode.Parse(json, null, ReplyOptions) as JsonObject : null;
            sc = reply?["SC"] is JsonValue v && v.TryGetValue<int>(out var state) ? state : NetMsgState.Fail;
            if (reply != null && sc == NetMsgState.Success)
            {
                NetRecordCopy.CopyPresent(reply["A"] as JsonObject, account.PlayerDataRecord);
                NetRecordCopy.CopyPresent(reply["B"] as JsonObject, account.PlayerGDRecord);
                NetRecordCopy.MarkUtcToSecond(account.PlayerGDRecord, "LGSBT");
            }
        }
        catch (Exception e) when (IsReplyError(e))
        {
            // An unreadable reply answers the login now instead of leaving it to its time-out.
            network.Log.LogWarning("login reply unreadable: " + e.Message);
            reply = null;
            sc = NetMsgState.Fail;
        }
        if (reply == null || sc != NetMsgState.Success)
        {
            Answer(false, LoginErrorText);
            return;
        }
        LoginSaveInfo.Save(store, account.UniqueId, account.GameId, account.UserType);
        if (!network.StaticSendStringMessage(NetMessage.GetConfigFiles, "", -1))
            Answer(false, "");
    }

    [ApiMsgHandler(NetMessage.GetConfigFiles)]
    private void OnGetConfigFiles(int code, byte[] data) => Answer(true, ConfigFilesText);

    public Action<bool, string>? fbLoginCallback;

    public void FBLogin(Action<bool, string>? callback) => fbLoginCallback = callback;

    public void OnFBLoginClick() { }

    public void GetUserInfo() { }

    public void OnCopyDataGustToFB() { }

    public void Do_C2S_Aync() { }

    /// <summary>Opens the stores under a social-network answer's "id" and takes its "name" and "email".</summary>
    public void DoFBLogin(int code, Dictionary<string, object?> answer)
    {
        var id = answer.GetString("id");
        if (string.IsNullOrEmpty(id)) return;
        InitDataManager(id);
        account.Name = answer.GetString("name");
        account.Email = answer.GetString("email");
    }

    /// <summary>
    /// Uploads the portrait as a JPG to the portrait address; the server answers the file's MD5, under which
    /// the JPG is kept in the portrait cache. Answers (true, MD5 + ".jpg") or (false, "").
    /// </summary>
    public void UpLoadHeadPicToMyServer(Texture2D? picture, Action<bool, string>? callback) =>
        UpLoadHeadPic(picture, ProjectDefine.UploadHeadPicUrl, ProjectDefine.HeadPicLocalCacheDir, callback);

    /// <summary>The portrait upload to an address, caching the JPG in a folder. A reply that is not a bare file name is refused.</summary>
    public static void UpLoadHeadPic(Texture2D? picture, string url, string cacheDir, Action<bool, string>? callback)
    {
        byte[] jpg = picture is null || picture.Width == 0 || picture.Height == 0 ? [] : ImageCodec.EncodeJpg(ImageCodec.FitWithin(picture, PCF.PortraitMaxSide));
        if (jpg.Length == 0) { callback.MyInvoke(false, ""); return; }
        WWWResouceMannager.Instance.UpLoadFile(url, jpg, ".jpg", (ok, reply) =>
        {
            if (!ok) { callback.MyInvoke(false, ""); return; }
            var md5 = (reply ?? "").Trim();
            var fileName = md5 + ".jpg";
            // The reply names a file in the cache folder: only a bare name is taken.
            if (md5.Length == 0 || !FileNameHelper.IsPlainFileName(fileName))
            {
                Util.LogWarning("UpLoadHeadPicToMyServer refused the reply as a file name: '" + reply + "'");
                callback.MyInvoke(false, "");
                return;
            }
            try
            {
                AtomicFile.Write(Path.Combine(cacheDir, fileName), jpg, keepBackup: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Util.LogWarning("UpLoadHeadPicToMyServer: " + e.Message);
                callback.MyInvoke(false, "");
                return;
            }
            callback.MyInvoke(true, fileName);
        });
    }

    /// <summary>For the server-to-client direction, takes the player's name from the "PlayerData" JSON.</summary>
    public void SyncPlayerData(int dir, Dictionary<string, object?> userData)
    {
        if (dir != NetDefine.DataSyncDir_S_C) return;
        JsonObject? pd;
        string? text;
        try
        {
            pd = JsonNode.Parse(userData.GetString("PlayerData") ?? "", null, ReplyOptions) as JsonObject;
            text = pd?["Name"] is JsonValue name && name.TryGetValue<string>(out var t) ? t : null;
        }
        catch (Exception e) when (IsReplyError(e)) { return; }
        if (text != null)
        {
            account.Name = text;
            account.SavePlayerData();
        }
    }
}
