using BingoHall.Game.Data;
using BingoHall.Game.Services;
using BingoHall.Game.ClientServerLib;
using BingoHall.Game.UI;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.UI;

namespace BingoHall.Game;

/// <summary>
/// Where start-up reaches screens and services that are still stand-ins: each seam is replaced by the real
/// opener once it exists (the loading screen, the Bingo 90 home screen, the common functions).
/// </summary>
public static class StartMainSeams
{
    private static readonly HostLocal<Action<float, Func<bool>, Action>> s_showLoading = new(() => BootStandIns.ShowLoading);
    /// <summary>The loading screen: (maximum time, early-finish condition, end callback).</summary>
    public static Action<float, Func<bool>, Action> ShowLoading { get => s_showLoading.Value; set => s_showLoading.Value = value; }

    private static readonly HostLocal<Action<bool>> s_openBingo90Home = new(() => BootStandIns.OpenBingo90Home);
    /// <summary>The Bingo 90 home screen opener: (after an advert).</summary>
    public static Action<bool> OpenBingo90Home { get => s_openBingo90Home.Value; set => s_openBingo90Home.Value = value; }

    /// <summary>Whether the install postback is still owed (only on phones).</summary>
    public static Func<bool> CheckNeedSendInstallTrack { get => s_checkNeedSendInstallTrack.Value; set => s_checkNeedSendInstallTrack.Value = value; }
    private static readonly HostLocal<Func<bool>> s_checkNeedSendInstallTrack = new(() => static () =>
        Application.IsMobile && StoredSettings.GetInt(SampleDataKey.InstallTrackInfoKey, 0) != 1);

    private static readonly HostLocal<Action<string>> s_sendInstallTrack = new(() => static ifa => Util.LogWarning("SendInstallTrack ---> (not sent: no postback service) " + ifa));
    /// <summary>The install postback with the device's advertising id.</summary>
    public static Action<string> SendInstallTrack { get => s_sendInstallTrack.Value; set => s_sendInstallTrack.Value = value; }

    private static readonly HostLocal<Action<string, TimeSpan>> s_deleteTimeOutFile = new(() => static (_, _) => { });
    /// <summary>The portrait-cache purge: (folder, interval). The cache and its stamps belong to the portrait code.</summary>
    public static Action<string, TimeSpan> DeleteTimeOutFile { get => s_deleteTimeOutFile.Value; set => s_deleteTimeOutFile.Value = value; }

    private static readonly HostLocal<Action<string, string, Action<bool, string>>> s_postRequest = new(() => StandInPost);
    /// <summary>A web POST of a text: (address, body, answer(ok, text)). Stand-in until the web-request manager exists: fails at once.</summary>
    public static Action<string, string, Action<bool, string>> PostRequest { get => s_postRequest.Value; set => s_postRequest.Value = value; }

    private static void StandInPost(string url, string body, Action<bool, string> answer) => answer(false, "no web request service");

}

/// <summary>
/// The one component of the boot scene. When it starts it turns its settings into the static configuration, brings
/// the managers up in a fixed order, purges stale portraits and shows the loading screen, after which the Bingo 90
/// home screen opens.
/// </summary>
public sealed class StartMain : Component
{
    public const string BootObjectName = "StartMain";
    public const float EditorLoadingTime = 2f;
    public const float DeviceLoadingTime = 10f;
    public const int LocalStabPortShift = 10000;

    /// <summary>The player whose account store the start opens (its folder in the account data).</summary>
    public const string AccountUserId = "gust";

    /// <summary>The player whose record database the start opens (its folder in the database).</summary>
    public const string DataBaseUserId = "guest";

    public ServerIP serverIp = ServerIP.LocalDevelop;
    public GameChannel channel = GameChannel.None;
    public bool isClearnData;
    public bool isOpenLevel;
    public bool debugMode;
    public MyLogLevel logLevel = MyLogLevel.Exception;
    public bool jumpGreenTourguide;
    public bool isBundleModel;
    public bool isUpdateModel;
    public bool isOpenHeartBet;

    private static readonly HostLocal<Action<string>?> s_stepDone = new();
    /// <summary>Raised after each manager step of start-up with the step's name (diagnostics and tests).</summary>
    public static event Action<string>? StepDone { add => s_stepDone.Value += value; remove => s_stepDone.Value -= value; }

    /// <summary>
    /// The program's boot: builds "Canvas/UIRoot", the main camera and the boot object with its <see cref="StartMain"/>, whose
    /// settings <paramref name="configure"/> may set. The sequence runs on the next frame.
    /// </summary>
    public static StartMain Boot(Action<StartMain>? configure = null)
    {
        var canvas = World.Current.Find("Canvas") ?? Canvas.Create("Canvas").GameObject;
        if (canvas.Find("UIRoot") is null)
        {
            var uiRoot = new GameObject("UIRoot", canvas);
            uiRoot.Transform.Stretch();
        }
        if (Camera.Main is null)
        {
            // The scene's main camera, fitted to the window's shape.
            var camera = new GameObject(Camera.MainName);
            camera.AddComponent<Camera>();
            camera.AddComponent<CameraTest>();
        }
        var go = new GameObject(BootObjectName);
        var start = go.AddComponent<StartMain>();
        configure?.Invoke(start);
        return start;
    }

    // What the start is doing, for the words of a step that fails.
    private string _step = "the checks of the data folder";

    protected override void Start()
    {
        // Whatever a step throws ends the start in words, never in a window left blank.
        try { RunSequence(); }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            DataRootCheck.Fail(DataRootCheck.StepFailed(_step, e));
        }
    }

    private void RunSequence()
    {
        // Without a usable data root nothing could be saved: say so and end instead of starting a game that loses everything.
        if (DataRootCheck.Problem() is { } problem)
        {
            DataRootCheck.Fail(problem);
            return;
        }
        // A second copy on the same data root would write its own stale store over the first one's: it says so and ends.
        // A lock file that cannot be opened at all is a data root that cannot be used.
        if (!DataRootCheck.TryLock(out var lockProblem))
        {
            if (lockProblem is not null) DataRootCheck.Fail(lockProblem);
            else DataRootCheck.FailAlreadyOpen();
            return;
        }
        ApplyServerSet(serverIp);
        CopySettings();
        if (isClearnData) ClearData();
        // Settings that are there but cannot be read now (another user's file, say) would be replaced by defaults at
        // the first save: say so and end, the file left as it is.
        if (StoredSettings.LoadProblem() is { } settingsProblem)
        {
            DataRootCheck.Fail(settingsProblem.Describe());
            return;
        }
        // The game's folders are made once nothing before them refuses the start, which then leaves the data root as it was.
        if (DataRootCheck.MakeFolders() is { } folderProblem)
        {
            DataRootCheck.Fail(folderProblem);
            return;
        }
        if (Application.IsMobile) Application.TargetFrameRate = AppConst.GameFrameRate;
        Application.RunInBackground = true;
        var origin = Transform.LocalToWorldPoint(System.Numerics.Vector2.Zero);
        var unit = Transform.LocalToWorldPoint(System.Numerics.Vector2.One);
        ProjectDefine.localToWorldRate = new System.Numerics.Vector3(MathF.Abs(unit.X - origin.X), MathF.Abs(unit.Y - origin.Y), 1f);

        Step("LogManger", () => LogManger.Instance.Init(true, logLevel));
        Step("AccountDataManager", () => AccountDataManager.Init(AccountUserId));
        // The same for the account store: a fresh account begun beside it would be saved over the player's.
        if (AccountDataManager.OpenProblem is { } storeProblem)
        {
            DataRootCheck.Fail(storeProblem.Describe());
            return;
        }
        Step("GameDataBaseManger", () => GameDataBaseManger.Instance.Init(DataBaseUserId));
        Step("SDKManager", () => SDKManager.Instance.Init());
        Step("AdsSuperManager", () => AdsSuperManager.Instance.Init());
        Step("FrameManager", () => FrameManager.Instance.Init());
        Step("PlayerInputManager", () => PlayerInputManager.Instance.Init());
        Step("TableDataMannager", InitTables);
        Step("InstallTrack", StartInstallTrack);

        _step = "the loading screen";
        StartMainSeams.DeleteTimeOutFile(ProjectDefine.HeadPicLocalCacheDir, ProjectDefine.minuteTimeSpan);
        StartMainSeams.ShowLoading(Application.IsEditor ? EditorLoadingTime : DeviceLoadingTime, LoadingWait, LoadingEnd);
    }

    private void Step(string name, Action action)
    {
        _step = name;
        action();
        s_stepDone.Value?.Invoke(name);
    }

    /// <summary>Game and web servers take the set's entry; the resource server entry 0 for Remote, entry 2 for LocalStab (whose ports move up by 10000).</summary>
    public static void ApplyServerSet(ServerIP set)
    {
        var ips = AppConst.ServersIps;
        AppConst.ServerIp = ips[(int)set];
        AppConst.WebServerIp = ips[(int)set];
        if (set == ServerIP.Remote) AppConst.ResServerIp = ips[0];
        if (set == ServerIP.LocalStab)
        {
            AppConst.ServerPort += LocalStabPortShift;
            AppConst.WebServerPort += LocalStabPortShift;
            AppConst.ResServerPort += LocalStabPortShift;
            AppConst.ResServerIp = ips[2];
        }
    }

    private void CopySettings()
    {
        AppConst.Channel = channel;
        AppConfigs.IsOpenLevel = isOpenLevel;
        AppConfigs.logLevel = logLevel;
        AppConst.DebugMode = debugMode;
        AppConst.BundleMode = isBundleModel;
        AppConst.UpdateMode = isUpdateModel;
        AppConfigs.OpenHeartBet = isOpenHeartBet;
    }

    /// <summary>Deletes every stored setting, the record-database folder and the account folder, before either store opens.</summary>
    public static void ClearData()
    {
        StoredSettings.DeleteAll();
        StoredSettings.Save();
        GameDataBaseManger.Instance.Clearn();
        AccountDataManager.Clearn();
    }

    private static void InitTables()
    {
        var config = ResourceManager.Instance.LoadAsset<string>(ProjectDefine.ExcelTableConfig);
        if (config is null)
        {
            Util.LogError("StartMain: the table index " + ProjectDefine.ExcelTableConfig.abName + ProjectDefine.ExcelTableConfig.assetName + " is missing; tables stay unreadable.");
            return;
        }
        try
        {
            TableDataMannager.Instance.InitConfig(config, LoadTable);
        }
        catch (System.Xml.XmlException e)
        {
            Util.LogException(e);
        }
    }

    private static byte[]? LoadTable(string name) =>
        ResourceManager.Instance.LoadAsset<byte[]>(ProjectDefine.ExcelTableConfig.abName, name);

    private static void StartInstallTrack()
    {
        if (!StartMainSeams.CheckNeedSendInstallTrack()) return;
        SDKManager.Instance.AddEvent(SDKManager.GetAdIdTag, OnGetAdId);
        SDKManager.Instance.GetDevicedAdId();
    }

    private static void OnGetAdId(int code, string ifa)
    {
        if (code == 1) StartMainSeams.SendInstallTrack(ifa);
    }

    // ---- guest registration (kept for the login path; nothing calls it) ------------------------

    /// <summary>Registers a guest on the account server, unless the player already has a game id.</summary>
    public static void Register()
    {
        if (!string.IsNullOrEmpty(PlayerData.r.GameId)) return;
        InitPlayer();
        var player = PlayerData.r;
        var request = new Register_C2S
        {
            UniqueId = SDKManager.InstallationId,
            AppId = GameInfo.Identifier,
            Name = player.Name,
            HeadPic = player.HeadPic,
            Email = "",
            Regplat = Application.Platform.ToString(),
            RegGame = GameInfo.ProductName,
            RegChannel = AppConst.Channel.ToString(),
            UserType = 1,
        };
        request.FromUniqueId = request.UniqueId;
        StartMainSeams.PostRequest(ProjectDefine.Register, JsonHelper.NewToJson(request), OnRegisterAnswer);
    }

    /// <summary>Gives a player without a name "G_" and six random digits, and one without a portrait a random built-in one.</summary>
    public static void InitPlayer()
    {
        var player = PlayerData.r;
        if (string.IsNullOrEmpty(player.Name))
        {
            var digits = new System.Text.StringBuilder("G_");
            for (int i = 0; i < 6; i++) digits.Append(RandomHelper.Random(0, 10));
            PlayerData.w.Name = digits.ToString();
        }
        if (string.IsNullOrEmpty(player.HeadPic))
            PlayerData.w.HeadPic = ProjectDefine.localHeadPic + RandomHelper.Random(1, GameConfig.localHeadpicCount + 1);
    }

    private static void OnRegisterAnswer(bool ok, string text)
    {
        if (!ok) return;
        MessageItem<string, string, string>? reply;
        try { reply = JsonHelper.NewDecodeJosn<MessageItem<string, string, string>>(text); }
        catch (System.Text.Json.JsonException) { return; }
        if (reply is not { SC: 1 }) return;
        var player = PlayerData.w;
        player.GameId = reply.A;
        player.InviteCode = reply.B;
        player.FromPeople = reply.C;
    }

    private static bool LoadingWait() => AdsSuperManager.Instance.InterAdIsLoad() || PlayerGD.r.IsBuyRemoveAd;

    private static void LoadingEnd() => StartMainSeams.OpenBingo90Home(true);
}
