/*
 * Pins the game's constants, default settings, folders, addresses and small helpers to literal
 * expected values, so a deliberate change to one of them has to be made here too. Two tables hold
 * the expected names and values; Constants reads the real ones by reflection, and sorted
 * comparisons find a missing, extra or altered entry. The tests that need a data root or scene
 * objects build a FrameTestHost first and dispose it at the end, while the rest read static
 * members directly.
 */
using System.Reflection;
using System.Text;

namespace BingoHall.Game.Tests.Frame;

public class ConfigurationTests
{
    /// <summary>
    /// The names must match the declared constants letter for letter, odd spellings included,
    /// because reflection compares them by field name. The values index the account file's store,
    /// so a changed value would no longer find what an existing file holds under the old one.
    /// </summary>
    private static readonly Dictionary<string, string> Keys = new()
    {
        { "playerDatakey", "datakey_1" },
        { "specilBounsTime", "datakey_2" },
        { "playerGameDatakey", "datakey_3" },
        { "playerGameOtherDataKey", "datakey_4" },
        { "InstallTrackInfoKey", "datakey_5" },
        { "isCopyGustDatatoFaceBooked", "datakey_50" },
        { "lastLoginInfoKey", "datakey_51" },
        { "gustPlayerFaceBookId", "datakey_52" },
        { "gustLoginGameId", "datakey_53" },
        { "lastLoginIsOffline", "datakey_54" },
        { "canPlaySound", "datakey_100" },
        { "canPlayMusic", "datakey_101" },
        { "bounsPoolRewards", "datakey_200" },
        { "bounsPoolStartTime", "datakey_201" },
        { "bounsPoolGetCount", "datakey_202" },
        { "jackpotRewards", "datakey_203" },
        { "puzzleDetailData", "datakey_204" },
        { "lastBetIndex", "datakey_205" },
        { "lastPlaneCount", "datakey_206" },
        { "DailyBounsRecord", "datakey_207" },
        { "LotteryWinTimes", "datakey_208" },
        { "LotteryWinTypes", "datakey_209" },
        { "Bingo90RewardRateCtrl", "datakey_213" },
        { "KenoIsTouriGuide", "datakey_300" },
        { "KenoJackPotCount", "datakey_301" },
        { "LastRefuceVersion", "datakey_11008" },
        { "localExtraResVession", "datakey_11009" },
        { "localResVestion", "datakey_11010" },
        { "BingoProbalityDataKey", "datakey_11011" },
        { "ChargeEvent", "datakey_11110" },
        { "WatchVideoTime", "datakey_12000" },
        { "UICoinTextPos", "datakey_12001" },
        { "FBPlayerData", "datakey_12002" },
        { "TodayShareTimes", "datakey_12003" },
        { "PlayerDetailCahce", "datakey_12004" },
        { "PlayerGameInfoCahce", "datakey_12005" },
    };

    /// <summary>
    /// A repeated name would throw while this table is built, but a repeated number would not,
    /// which is why the test below checks the numbers for duplicates itself.
    /// </summary>
    private static readonly Dictionary<string, int> Ids = new()
    {
        { "CoinCountChange", 1 },
        { "HeadPicChange", 2 },
        { "NameChange", 3 },
        { "LoadingShowFinish", 4 },
        { "HaveInterAdLoadFinish", 5 },
        { "HaveVideoAdLoadFinish", 6 },
        { "HaveBannerAdLoadFinish", 7 },
        { "OnConnectServerError", 8 },
        { "OnNetConnectStateChange", 9 },
        { "OnReConnectServerSucess", 10 },
        { "OnChangeAcount", 11 },
        { "PlayMusicSetChange", 12 },
        { "DiamonCountChange", 20 },
        { "PowerDataChange", 21 },
        { "KeyCountChange", 22 },
        { "QuitGameInToDating", 30 },
        { "OnGameStateChange", 31 },
        { "OnRedoItemsChange", 32 },
        { "PlayerChargeSuccess", 33 },
        { "PlayerFriendListUpdated", 50 },
        { "PlayerRelationsChange", 51 },
        { "PlayerHaveNewMessage", 52 },
        { "OnVipLevelChange", 53 },
        { "OnCallNumber", 100 },
        { "OnCallNumberFinish", 101 },
        { "OnGameMainStateChange", 103 },
        { "OnSelectRightNodes", 104 },
        { "OnCallNumberSpeechChange", 105 },
        { "CallNumberTimeFinish", 106 },
        { "OnGetBounsPool", 107 },
        { "OnUseRocketAniFinish", 155 },
        { "KenoMarkCountChange", 1000 },
    };

    /// <summary>
    /// IsLiteral holds for const fields and not for static readonly ones. The exact type test also
    /// keeps the unboxing cast from throwing, since a boxed int can't be cast to long. A public
    /// const of another type is passed over, so it would not show up in the comparisons.
    /// </summary>
    private static Dictionary<string, T> Constants<T>(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(T))
            .ToDictionary(f => f.Name, f => (T)f.GetRawConstantValue()!);

    [Fact]
    public void SampleDataKeyHoldsExactlyTheThirtySixKeys()
    {
        // The count catches an entry taken out of both the table and the class, which the
        // comparison alone would accept.
        Assert.Equal(36, Keys.Count);
        // Reflection promises no field order, so both sides are sorted by name. Each pair is then
        // compared by name and value together.
        Assert.Equal(Keys.OrderBy(k => k.Key), Constants<string>(typeof(SampleDataKey)).OrderBy(k => k.Key));
    }

    [Fact]
    public void ProjectMessageHoldsExactlyTheThirtyTwoIds()
    {
        Assert.Equal(32, Ids.Count);
        Assert.Equal(Ids.OrderBy(k => k.Key), Constants<int>(typeof(ProjectMessage)).OrderBy(k => k.Key));
        // Two names sharing one id would pass the comparison above as long as the table shared it
        // too.
        Assert.Equal(Ids.Count, Ids.Values.Distinct().Count());
    }

    [Fact]
    public void StaticDefaultsHoldTheirValues()
    {
        Assert.Equal("1.0.3", AppConst.AppVersion);
        Assert.Equal(new DateTime(2019, 11, 29), AppConst.BuildTime);
        Assert.Equal((5221, 5220, 5866), (AppConst.ServerPort, AppConst.WebServerPort, AppConst.ResServerPort));
        Assert.Equal(30, AppConst.GameFrameRate);
        Assert.Equal(3, AppConst.ServersIps.Length);
        // The enum value serves as the index into the address array, so reordering either one
        // changes the default server.
        Assert.Equal(AppConst.ServersIps[(int)ServerIP.LocalDevelop], AppConst.ServerIp);
        Assert.Equal("StreamingAssets", AppConst.AssetDir);
        Assert.True(AppConfigs.CollectCrashInfo);
        Assert.Equal(MyLogLevel.Exception, AppConfigs.logLevel);
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f, 0.9f), ProjectDefine.ToolsOnGirdColor);
        Assert.Equal(new Color(1, 1, 1, 0), ProjectDefine.transparency);
        // The span is 30 days and one hour, 721 hours in all, and not a calendar month.
        Assert.Equal(TimeSpan.FromDays(30) + TimeSpan.FromHours(1), ProjectDefine.monthTimeSpan);
        Assert.Equal("gamedata/excletable/config", ProjectDefine.ExcelTableConfig.ToString());
        // The casts pin the numbers behind the names, so inserting a member in the middle fails
        // here.
        Assert.Equal(new[] { 0, 1, 2, 3 }, new[] { (int)GameChannel.Amazon, (int)GameChannel.Google, (int)GameChannel.AppleStore, (int)GameChannel.None });
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, Enum.GetValues<MyLogLevel>().Select(l => (int)l));
        // The value is read afresh on each pass, so one that varies is sampled 50 times. InRange
        // includes both ends; 4.9999 as the upper end keeps 5 itself out.
        for (int i = 0; i < 50; i++) Assert.InRange(AppConfigs.NetDealy, 0f, 4.9999f);
    }

    [Fact]
    public void FoldersLieUnderTheEnginesDataRoot()
    {
        using var t = new FrameTestHost();
        // The host's root may carry backslashes, while the game's paths use forward slashes and
        // end in one, so that a name can be appended directly.
        var root = t.Host.DataRoot.Replace('\\', '/') + "/";
        Assert.Equal(root, Util.persistentDataPath);
        Assert.Equal(root + "GameData/", AppConst.DataDir);
        Assert.Equal(root + "GameRes/", AppConst.ResDir);
        Assert.Equal(root + "GameDownload/", AppConst.DownloadDir);
        Assert.Equal(root + "GameCache/", AppConst.CacheDir);
        Assert.Equal(root + "GameTemp/", AppConst.TempDir);
        Assert.Equal(root + "GameTemp/Log/", ProjectDefine.LogPath);
        Assert.Equal(root + "GameTemp/Capture/", ProjectDefine.CapturePath);
        Assert.Equal(root + "GameCache/HeadPicCache/", ProjectDefine.HeadPicLocalCacheDir);
    }

    [Fact]
    public void UrlsFollowTheAddressesAndChannel()
    {
        // Three different addresses show which setting each URL is built from: the register URL
        // takes the web server's address, but the version check takes ServerIp with the web
        // server's port.
        AppConst.ResServerIp = "10.0.0.5";
        AppConst.WebServerIp = "10.0.0.6";
        AppConst.ServerIp = "10.0.0.7";
        Assert.Equal("http://10.0.0.5:5866/uploadpic", ProjectDefine.UploadHeadPicUrl);
        Assert.Equal("http://10.0.0.5:5866/downloadpic/", ProjectDefine.DownloadHeadPicUrl);
        Assert.Equal("http://10.0.0.6:5220/Player/Register", ProjectDefine.Register);
        AppConst.Channel = GameChannel.None;
        Assert.Equal("", ProjectDefine.InstallTrackUrl);
        // InstallTrackUrl was empty a moment ago and is filled now, so it is worked out from the
        // channel at each read. Its {0} to {2} stay in the text for a later format call.
        AppConst.Channel = GameChannel.Google;
        Assert.Equal("http://10.0.0.7:5220/Info/ApkLastVersion?chanel=Google", ProjectDefine.CheckVersionUrl);
        Assert.EndsWith("/Tracking/Postback?appId={0}&ifa={1}&os={2}", ProjectDefine.InstallTrackUrl);
        Assert.EndsWith("/web/term/privacy.html", ProjectDefine.PrivacyUrl);
        Assert.StartsWith("Feedback From Bingo Hall Google [", ProjectDefine.supportTitle);
    }

    [Fact]
    public void UtilHelpers()
    {
        // Null gives an empty text instead of an exception, whereas an empty array is still
        // hashed.
        Assert.Equal("", Util.MD5Bytes(null));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Util.MD5Bytes(Array.Empty<byte>()));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Util.Md5String("abc"));
        Assert.Equal("file:///home/a.png", Util.GetFilePathToWWWPath("/home/a.png")); // a readable address on Unix paths too
        // A path that already has the scheme comes back unchanged instead of getting a second one.
        Assert.Equal("file:///c/a.png", Util.GetFilePathToWWWPath("file:///c/a.png"));
        var seen = new HashSet<int>();
        // The upper bound is exclusive: Random(1, 7) gives 1 to 6. With 2000 even draws, the
        // chance of missing one of six values is negligible.
        for (int i = 0; i < 2000; i++) seen.Add(Util.Random(1, 7));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, seen.Order());

        // The host's one source of chance: a seed repeats the draws.
        int[] Draws() { RandomHelper.SetSeed(17); return Enumerable.Range(0, 20).Select(_ => Util.Random(0, 1000)).ToArray(); }
        // Each call sets the seed again before drawing; without that the second call would go on
        // in the sequence and differ.
        Assert.Equal(Draws(), Draws());
    }

    [Fact]
    public void GameAssetKeyIsLowerCasedWhileEqualityIsExact()
    {
        var quit = new GameAsset("Prefabs/UIPrefabs/QuitUI", "QuitUI");
        // The key is path and name joined without a separator, then lower-cased.
        Assert.Equal("prefabs/uiprefabs/quituiquitui", quit.ToString());
        // The third argument takes no part in equality.
        Assert.Equal(quit, new GameAsset("Prefabs/UIPrefabs/QuitUI", "QuitUI", 3));
        var other = new GameAsset("prefabs/uiprefabs/quitui", "quitui");
        // Two assets that differ just in case are unequal yet share one key, so a table keyed by
        // the text would take them for the same asset.
        Assert.NotEqual(quit, other);
        Assert.Equal(quit.ToString(), other.ToString());
        Assert.False(quit.Equals("prefabs/uiprefabs/quituiquitui"));
    }

    [Fact]
    public void WeakReferenceIsAliveForLiveSceneObjectsOnly()
    {
        using var t = new FrameTestHost();
        var go = new GameObject("G");
        var c = go.AddComponent<UpdateProbe>();
        Assert.True(new MyWeakReference(go).isAlive);
        Assert.True(new MyWeakReference(c).isAlive);
        Assert.False(new MyWeakReference("plain").isAlive);
        Assert.False(new MyWeakReference(null).isAlive);
        // The variables still refer to both objects after this, so isAlive follows the scene and
        // not the garbage collector. The component dies along with its object.
        GameObject.DestroyImmediate(go);
        Assert.False(new MyWeakReference(c).isAlive);
        Assert.False(new MyWeakReference(go).isAlive);
    }
}
