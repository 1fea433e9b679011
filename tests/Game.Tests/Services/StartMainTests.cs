/*
 * Boots the game through StartMain and checks start-up from the first manager to the home screen,
 * then checks guest registration on its own. Tests set fields, static settings and the
 * StartMainSeams delegates before the boot, because start-up reads them while it runs; they then
 * advance simulated time and look screens up by scene path. Tests of a later launch call Restart
 * between two boots and rely on stored settings surviving it. xUnit builds a new instance for each
 * case, so a case gets its own ServicesFixture and disposes it at the end.
 */
namespace BingoHall.Game.Tests.Services;

public class StartMainTests : IDisposable
{
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Gives null when nothing is at the path, so the three properties below double as presence
    /// checks. Each access searches the scene anew, so the same property can be read before and
    /// after a step.
    /// </summary>
    private GameObject? Find(string path) => _f.Host.World.Find(path);
    private GameObject? Home => Find("/Canvas/UIRoot/" + BootStandIns.HomeName);
    private GameObject? Loading => Find("/Canvas/UIRoot/" + BootStandIns.LoadingName);
    private GameObject? AdCard => Find(SimulatedAdCard.CanvasName);

    /// <summary>
    /// Boots and runs a single step, which is enough for the managers to come up and the loading
    /// screen to open. The fields must be set through configure, because start-up has already used
    /// them when this returns.
    /// </summary>
    private StartMain BootAndStart(Action<StartMain>? configure = null)
    {
        var start = StartMain.Boot(configure);
        _f.Step();
        return start;
    }

    /// <summary>
    /// Each snapshot records the flags at the moment a step reports itself done. A row therefore
    /// proves that its own manager is ready and that the later ones have not started. LogManger and
    /// InstallTrack have no flag among the seven, so the first row is all False and the last row
    /// equals the one before it.
    /// </summary>
    [Fact]
    public void The_managers_come_up_in_their_fixed_order()
    {
        // A manager already in the scene is taken over, not made twice, and still comes in its turn.
        var existing = new GameObject("SceneAds").AddComponent<AdsSuperManager>();
        var seen = new List<string>();
        var states = new List<string>();
        void OnStep(string name)
        {
            seen.Add(name);
            // HasInstance is asked first, so Instance is not read before the database manager
            // exists.
            states.Add($"{name}: account={AccountDataManager.isInit} db={GameDataBaseManger.HasInstance && GameDataBaseManger.Instance.isInited} " +
                       $"bridge={SDKManager.HasInstance} ads={AdsSuperManager.isInit} frame={FrameManager.HasInstance} " +
                       $"input={PlayerInputManager.HasInstance} tables={TableDataMannager.Instance.m_XmlTables is not null}");
        }
        // Attached before the boot, or the first steps would go unrecorded.
        StartMain.StepDone += OnStep;
        BootAndStart(c => c.logLevel = MyLogLevel.Warning);

        Assert.Equal(new[] { "LogManger", "AccountDataManager", "GameDataBaseManger", "SDKManager", "AdsSuperManager",
                             "FrameManager", "PlayerInputManager", "TableDataMannager", "InstallTrack" }, seen);
        Assert.Equal(new[]
        {
            "LogManger: account=False db=False bridge=False ads=False frame=False input=False tables=False",
            "AccountDataManager: account=True db=False bridge=False ads=False frame=False input=False tables=False",
            "GameDataBaseManger: account=True db=True bridge=False ads=False frame=False input=False tables=False",
            "SDKManager: account=True db=True bridge=True ads=False frame=False input=False tables=False",
            "AdsSuperManager: account=True db=True bridge=True ads=True frame=False input=False tables=False",
            "FrameManager: account=True db=True bridge=True ads=True frame=True input=False tables=False",
            "PlayerInputManager: account=True db=True bridge=True ads=True frame=True input=True tables=False",
            "TableDataMannager: account=True db=True bridge=True ads=True frame=True input=True tables=True",
            "InstallTrack: account=True db=True bridge=True ads=True frame=True input=True tables=True",
        }, states);

        // The component placed in the scene is still the one in use, and its strategy being set
        // shows that it was initialised and not merely found.
        Assert.Same(existing, AdsSuperManager.Instance);
        Assert.NotNull(existing.m_IAdsStrategy);
        // The account id and the database id are separate values and not equal; the database
        // folder in the clearing test is named after the second.
        Assert.Equal("gust", AccountDataManager.NowUserId);
        Assert.Equal("guest", GameDataBaseManger.Instance.nowUserId);
        Assert.Equal(MyLogLevel.Warning, LogManger.Instance.LogLevel);
        Assert.Equal(MyLogLevel.Warning, AppConfigs.logLevel);
        Assert.True(Application.RunInBackground);
        Assert.NotEmpty(TableDataMannager.Instance.GetTableRowDatas<PlayerLevelConfig>()!);
    }

    /// <summary>
    /// LocalStab changes the most: it takes the second address, adds 10000 to the three ports (5221
    /// becomes 15221) and uses the third address for resources. Remote uses the first address
    /// throughout. LocalDevelop takes the third and leaves ResServerIp as configured.
    /// </summary>
    [Theory]
    [InlineData(ServerIP.Remote, "10.0.0.1", "10.0.0.1", 5221, 5220, 5866)]
    [InlineData(ServerIP.LocalStab, "10.0.0.2", "10.0.0.3", 15221, 15220, 15866)]
    [InlineData(ServerIP.LocalDevelop, "10.0.0.3", "10.9.9.9", 5221, 5220, 5866)]
    public void The_server_set_picks_addresses_and_ports(ServerIP set, string server, string res, int port, int webPort, int resPort)
    {
        AppConst.ServersIps = new[] { "10.0.0.1", "10.0.0.2", "10.0.0.3" };
        // Differs from the three server addresses, so a kept resource address can be told from one
        // overwritten by the server set.
        AppConst.ResServerIp = "10.9.9.9";
        (AppConst.ServerPort, AppConst.WebServerPort, AppConst.ResServerPort) = (5221, 5220, 5866);
        BootAndStart(c =>
        {
            c.serverIp = set;
            c.channel = GameChannel.Google;
            c.isOpenLevel = true;
            c.isOpenHeartBet = true;
        });
        Assert.Equal((server, server, res), (AppConst.ServerIp, AppConst.WebServerIp, AppConst.ResServerIp));
        Assert.Equal((port, webPort, resPort), (AppConst.ServerPort, AppConst.WebServerPort, AppConst.ResServerPort));
        Assert.Equal(GameChannel.Google, AppConst.Channel);
        Assert.True(AppConfigs.IsOpenLevel);
        Assert.True(AppConfigs.OpenHeartBet);
        Assert.StartsWith("http://" + server + ":" + webPort + "/", ProjectDefine.Register);
    }

    /// <summary>
    /// The first run leaves a changed value in the settings and in both stores, and the second run
    /// must find the defaults again. The two files beside them show the limits of the deletion:
    /// neither the portrait cache nor an unrelated file in GameData may go.
    /// </summary>
    [Fact]
    public void Clearing_data_deletes_the_settings_and_both_stores_and_nothing_else()
    {
        BootAndStart();
        // Moves the balance off the starting 20000, so finding 20000 later means the store was
        // emptied.
        PDM.ChangeCoin(-500, false);
        AccountDataManager.SetString("probe", "old", false);
        // Puts the probe on disk before the restart, so that clearing has something to remove.
        AccountDataManager.WriteFileNow();
        var dbFile = Path.Combine(_f.DataRoot, "GameData", "DataBase", "guest", "records.db");
        File.WriteAllText(dbFile, "x");
        var cached = Path.Combine(_f.DataRoot, "GameCache", "HeadPicCache", "p.jpg");
        var other = Path.Combine(_f.DataRoot, "GameData", "keep.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
        File.WriteAllText(cached, "x");
        File.WriteAllText(other, "x");
        StoredSettings.SetInt("datakey_100", 0);
        StoredSettings.Save();
        _f.Restart();

        BootAndStart(c => c.isClearnData = true);
        // The stored value was 0, so getting the default 1 means the key itself is gone.
        Assert.Equal(1, StoredSettings.GetInt("datakey_100", 1));
        Assert.Equal("", AccountDataManager.GetString("probe", ""));
        Assert.Equal(20000, PlayerGD.r.CoinCount);
        Assert.False(File.Exists(dbFile));
        Assert.True(Directory.Exists(Path.GetDirectoryName(dbFile)));
        Assert.True(File.Exists(cached));
        Assert.True(File.Exists(other));
        Assert.True(Directory.Exists(Path.Combine(_f.DataRoot, "GameTemp", "Log")));
    }

    [Fact]
    public void The_first_launch_goes_from_loading_to_home_without_an_advert()
    {
        string? purged = null;
        TimeSpan span = default;
        // Records the purge request in place of running it. Start-up has to ask for it within the
        // first step, for the portrait cache and with a limit of one minute.
        StartMainSeams.DeleteTimeOutFile = (dir, s) => (purged, span) = (dir, s);
        BootAndStart();
        Assert.Equal(ProjectDefine.HeadPicLocalCacheDir, purged);
        Assert.Equal(TimeSpan.FromMinutes(1), span);
        Assert.NotNull(Loading);
        Assert.Null(Home);

        // The interstitial is ready after about a second; the bar then completes within one more second.
        _f.Seconds(2.3f);
        Assert.Null(Loading);
        Assert.NotNull(Home);
        Assert.Null(AdCard);
        // The default of 1 is what a device without the key would give, so 0 proves that this
        // launch recorded itself as done.
        Assert.Equal(0, StoredSettings.GetInt(BootStandIns.FirstLaunchKey, 1));
        Assert.True(_f.Host.Click("/Canvas/UIRoot/" + BootStandIns.HomeName + "/Content/PlayButton"));
    }

    /// <summary>
    /// The first boot only uses up the first launch, which shows no advert; 2.5 seconds are enough
    /// for it to reach home. The second boot then differs solely in the stored answer to the terms.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Later_launches_show_the_interstitial_first_once_the_terms_were_accepted(bool accepted, bool advert)
    {
        BootAndStart();
        _f.Seconds(2.5f);
        StoredSettings.SetInt(BootStandIns.AcceptPrivateKey, accepted ? 1 : 0);
        _f.Restart();

        BootAndStart();
        _f.Seconds(2.3f);
        Assert.NotNull(Home); // opened as the advert is about to show
        Assert.Equal(advert, AdCard is not null);
        _f.Seconds(SimulatedAdSettings.InterstitialSeconds + 0.5f);
        Assert.Null(AdCard);
        // Home was opened before the advert, so the end of the advert must not open a second one.
        Assert.Single(UIManager.UIRoot!.GameObject.Children, c => c.Name == BootStandIns.HomeName);
        Assert.False(AdsSuperManager.Instance.gapHitObj!.ActiveSelf);
    }

    /// <summary>
    /// The bar's length is pinned from both sides: loading is still there 0.1 seconds before the
    /// expected end and gone 0.1 seconds after it, so at 9.9 and 10.1 seconds for the full run.
    /// </summary>
    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 1f)]
    public void Without_any_advert_the_bar_runs_its_full_time_unless_the_player_is_ad_free(bool adFree, float seconds)
    {
        SimulatedAdSettings.Mode = SimulatedAdMode.NoFill;
        if (adFree)
        {
            // The purchase is written in an earlier run and has to survive the restart, because
            // the boot under test reads it from storage.
            new GameBuilder().Account();
            PlayerGD.w.IsBuyRemoveAd = true;
            _f.Step(20);
            _f.Restart();
            // Set once more, so the second run does not depend on the mode outliving the restart.
            SimulatedAdSettings.Mode = SimulatedAdMode.NoFill;
        }
        BootAndStart();
        _f.Seconds(seconds - 0.1f);
        Assert.NotNull(Loading);
        _f.Seconds(0.2f);
        Assert.Null(Loading);
        Assert.NotNull(Home);
    }

    /// <summary>
    /// Each message carries its own id, so the final list shows which one got through. The answer
    /// with code 0 does not use up the registration, since the code 1 that follows it is still
    /// delivered.
    /// </summary>
    [Fact]
    public void Install_tracking_answers_only_with_code_1_and_only_while_it_is_owed()
    {
        var sent = new List<string>();
        StartMainSeams.SendInstallTrack = sent.Add;
        BootAndStart();
        SDKManager.Instance.AndroidToCorvex("""{"tag":"getadid","code":1,"data":"ifa-0"}""");
        Assert.Empty(sent); // not owed on the desktop: nothing registered

        _f.Restart();
        // Needed before the boot, because start-up decides there whether to listen for the id.
        StartMainSeams.CheckNeedSendInstallTrack = () => true;
        StartMainSeams.SendInstallTrack = sent.Add;
        BootAndStart();
        SDKManager.Instance.AndroidToCorvex("""{"tag":"getadid","code":0,"data":"ifa-1"}""");
        Assert.Empty(sent);
        SDKManager.Instance.AndroidToCorvex("""{"tag":"getadid","code":1,"data":"ifa-2"}""");
        Assert.Equal(new[] { "ifa-2" }, sent);
    }

    /// <summary>
    /// Start-up must survive without its tables: the path leads to no index, a message is logged,
    /// m_XmlTables stays null and the loading screen opens regardless.
    /// </summary>
    [Fact]
    public void A_missing_table_index_leaves_the_tables_unread_and_start_up_goes_on()
    {
        ProjectDefine.ExcelTableConfig = new GameAsset("GameData/NoTables/", "Config");
        BootAndStart();
        Assert.Null(TableDataMannager.Instance.m_XmlTables);
        Assert.True(_f.Logged("is missing"));
        Assert.NotNull(Loading);
    }
}

/// <summary>
/// Calls StartMain.Register directly, without a boot, on an account made by GameBuilder. The
/// replaced PostRequest records the request and answers before it returns, so results can be
/// checked right after the call.
/// </summary>
public class GuestRegistrationTests : IDisposable
{
    private readonly ServicesFixture _f = new();
    private readonly List<(string url, string body)> _posts = new();
    /// <summary>
    /// Read when a request is made, not when the delegate is set, so a test can choose its reply
    /// after the constructor has run.
    /// </summary>
    private string _answer = "";
    private bool _ok = true;

    public GuestRegistrationTests()
    {
        new GameBuilder().Account();
        RandomHelper.SetSeed(42);
        StartMainSeams.PostRequest = (url, body, answer) =>
        {
            _posts.Add((url, body));
            answer(_ok, _answer);
        };
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_new_guest_gets_a_name_and_portrait_and_takes_the_ids_of_a_successful_reply()
    {
        PlayerData.w.Name = "";
        PlayerData.w.HeadPic = "";
        _answer = """{"SC":1,"A":"g-77","B":"inv","C":"friend"}""";
        StartMain.Register();
        Assert.Matches("^G_[0-9]{6}$", PlayerData.r.Name);
        // The reference is a 0 followed by an unpadded number from 1 to 12, so twelve is written
        // 012.
        Assert.Matches("^0([1-9]|1[0-2])$", PlayerData.r.HeadPic);
        var (url, body) = Assert.Single(_posts);
        Assert.Equal(ProjectDefine.Register, url);
        var sent = JsonHelper.NewDecodeJosn<Register_C2S>(body)!;
        Assert.Equal((PlayerData.r.Name, 1, sent.UniqueId), (sent.Name, sent.UserType, sent.FromUniqueId));
        // The installation's random id, the one the login sends too; no hardware address.
        Assert.True(Guid.TryParse(sent.UniqueId, out _), sent.UniqueId);
        SDKManager.Instance.Init();
        // Holds only if registration and login draw on the same id, although registration ran
        // before the SDK manager was initialised.
        Assert.Equal(NetHooks.DeviceId(), sent.UniqueId);
        Assert.Equal(("g-77", "inv", "friend"), (PlayerData.r.GameId, PlayerData.r.InviteCode, PlayerData.r.FromPeople));

        StartMain.Register(); // registered players are not registered again
        Assert.Single(_posts);
    }

    /// <summary>
    /// The rows are a refusal, a reply that cannot be parsed and a failed request. The last carries
    /// a body that would otherwise succeed, so the ok flag must count for more than the body. Only
    /// GameId is checked here, not the name or portrait.
    /// </summary>
    [Theory]
    [InlineData(true, """{"SC":0,"A":"g-1"}""")]
    [InlineData(true, "not json")]
    [InlineData(false, """{"SC":1,"A":"g-1"}""")]
    public void Anything_but_a_successful_reply_changes_nothing(bool ok, string answer)
    {
        (_ok, _answer) = (ok, answer);
        StartMain.Register();
        Assert.Equal("", PlayerData.r.GameId);
    }
}
