/*
 * Drives the login sequence of LoginManager against a scripted frame server: register if the
 * account has no game id, log in, ask for the config files, then answer the caller once. The
 * script dictionary maps a message code to the frame the server sends back, and a test replaces or
 * removes entries to produce refusals or silence. Account and settings store are in-memory doubles
 * whose state the tests inspect afterwards. Time-outs run on the fixture's game clock, which moves
 * only when a test sets f.Now. Further tests cover record copying, the saved login and the sync
 * requests.
 */
using System.Text;

namespace BingoHall.Game.Tests.Net;

public class TestPlayerData
{
    public string? UniqueId;
    public string? GameId;
    public string? Name;
    public string? HeadPic;
    public string? Email;
    public int UserType;
}

/// <summary>
/// The field names must equal the JSON keys of the login reply's B object, since NetRecordCopy
/// matches members by name.
/// </summary>
public class TestPlayerGD
{
    public long CoinCount;
    public long DiamonCount;
    public int PlayerLevel;
    public long Version;
    public DateTime LGSBT;
}

/// <summary>
/// Properties and records share the same Pd and Gd objects, so values copied into a record by the
/// login code show through the properties at once. Opened and Saves record calls for the
/// assertions.
/// </summary>
public sealed class TestAccount : ILoginAccount
{
    public readonly TestPlayerData Pd = new();
    public readonly TestPlayerGD Gd = new();
    public readonly List<string> Opened = new();
    public int Saves;

    public string? UniqueId { get => Pd.UniqueId; set => Pd.UniqueId = value; }
    public string? GameId { get => Pd.GameId; set => Pd.GameId = value; }
    public string? Name { get => Pd.Name; set => Pd.Name = value; }
    public string? HeadPic { get => Pd.HeadPic; set => Pd.HeadPic = value; }
    public string? Email { get => Pd.Email; set => Pd.Email = value; }
    public int UserType { get => Pd.UserType; set => Pd.UserType = value; }
    public long Version => Gd.Version;
    public object PlayerDataRecord => Pd;
    public object PlayerGDRecord => Gd;
    public void OpenStores(string uniqueId) => Opened.Add(uniqueId);
    public void SavePlayerData() => Saves++;
}

public sealed class TestStore : INetSettingsStore
{
    public readonly Dictionary<string, string> Values = new();
    /// <summary>
    /// A missing key gives the default and not null; the tests read that default back to show that
    /// no login was saved.
    /// </summary>
    public string GetString(string key) => Values.GetValueOrDefault(key, "");
    public void SetString(string key, string value) => Values[key] = value;
}

[Collection(LoopbackCollection.Name)]
public sealed class LoginTests : IDisposable
{
    private readonly NetFixture f = new();
    private readonly TestAccount account = new();
    private readonly TestStore store = new();
    private readonly LoginManager login;
    /// <summary>
    /// Collects each callback and not just the last, so that a second answer to one login is
    /// caught.
    /// </summary>
    private readonly List<(bool Ok, string Text)> answers = new();

    /// <summary>What the scripted server does per code; null = stay silent.</summary>
    private readonly Dictionary<int, Func<WireMessage, byte[]?>> script = new();

    public LoginTests()
    {
        // Static and measured on the game clock: a login begun at f.Now = 0 expires once a test
        // moves f.Now to 5.
        LoginHooks.LoginTimeOut = 5;
        login = new LoginManager(f.Net, account, store, () => "device-7f3a");
        // Runs on the server's reader task, not on the test thread. A code without an entry gets
        // no reply, which is how the time-out tests silence one step.
        f.Server.OnMessage = (server, msg) =>
        {
            if (script.TryGetValue(msg.Code, out var answer) && answer(msg) is { } frame) server.Send(frame);
        };
        // The ids differ from the device id, so a test can tell whether the login message uses
        // what registration returned.
        script[NetMessage.Register] = m => TestCodec.TextFrame(1, m.MsgId,
            "{\"SC\":1,\"A\":{\"UniqueId\":\"u-1\",\"GameId\":\"g-42\",\"IsOldUser\":false,\"IsNeedCopy\":false,\"UserType\":1}}");
        script[NetMessage.Login] = m => TestCodec.TextFrame(2, m.MsgId,
            "{\"SC\":1,\"A\":{\"Name\":\"Server Name\",\"Email\":null},\"B\":{\"PlayerLevel\":9,\"LGSBT\":\"2024-05-01T10:20:30.456\"}}");
        // Sent with type 1, unlike the text frames, which carry type 0. This binary form ends the
        // login; the same code sent as text does not.
        script[NetMessage.GetConfigFiles] = m => TestCodec.Frame(23, 1, m.MsgId, 0, [1, 2, 3]);
    }

    public void Dispose()
    {
        // The setting is static and outlives the test, so it is put back for whatever runs next.
        LoginHooks.LoginTimeOut = 20;
        f.Dispose();
    }

    /// <summary>
    /// Returns at the first answer. A test that must rule out a second one has to pump on
    /// afterwards.
    /// </summary>
    private void Answered() => f.PumpUntil(() => answers.Count > 0);

    [Fact]
    public void NewGuestRegistersLogsInAndAsksForConfigFiles()
    {
        account.Gd.CoinCount = 5000;
        account.Gd.DiamonCount = 70;
        account.Gd.Version = 3;
        login.DoGustLogin((ok, text) => answers.Add((ok, text)));
        Answered();
        // The flag, not the text, tells the outcome: once the config reply has arrived the login
        // counts as successful, even with a text that reports failed game data.
        Assert.Equal([(true, "Receive game data fail!")], answers);

        var register = f.Server.Next();
        Assert.Equal(1, register.Code);
        // The guest name is G_ and six digits from 1 to 9, and the picture number runs from 01 to
        // 12. Both are random, hence a pattern and not a fixed text.
        Assert.Matches("^\\{\"UniqueId\":\"device-7f3a\",\"FromUniqueId\":\"device-7f3a\",\"AppId\":null,\"Name\":\"G_[1-9]{6}\",\"HeadPic\":\"0([1-9]|1[0-2])\",\"Email\":\"\",\"Regplat\":\"[A-Za-z]+\",\"RegGame\":\"Bingo Hall\",\"RegChannel\":\"None\",\"UserType\":1\\}$", register.Text);
        var loginMsg = f.Server.Next();
        Assert.Equal(2, loginMsg.Code);
        var sent = loginMsg.Text.DecodeJson()!;
        // Login must carry the ids from the register reply and the version held locally, not the
        // device id.
        Assert.Equal(("u-1", "g-42", 3L), (sent.GetString("UniqueId"), sent.GetString("GameId"), sent.GetLong("Version")));
        Assert.Equal((23, ""), (f.Server.Next().Code, ""));

        // The stores are opened once, under the device id, even though the register reply then
        // changes UniqueId to u-1.
        Assert.Equal(["device-7f3a"], account.Opened);
        Assert.Equal(1, account.Saves);
        Assert.Equal(("u-1", "g-42", "Server Name", 1), (account.UniqueId, account.GameId, account.Name, account.UserType));
        Assert.Equal(9, account.Gd.PlayerLevel);
        // Fields the reply leaves out keep the player's balance.
        Assert.Equal((5000L, 70L), (account.Gd.CoinCount, account.Gd.DiamonCount));
        Assert.Equal(new DateTime(2024, 5, 1, 10, 20, 30, DateTimeKind.Utc), account.Gd.LGSBT);
        // Checked apart because DateTime equality ignores Kind. The reply's time has no zone and
        // is read as UTC, with its 456 milliseconds dropped.
        Assert.Equal(DateTimeKind.Utc, account.Gd.LGSBT.Kind);
        Assert.Equal("{\"UniqueId\":\"u-1\",\"GameId\":\"g-42\",\"UserType\":1}", store.GetString("datakey_51"));
    }

    [Fact]
    public void KnownPlayerSkipsRegistration()
    {
        // A game id already on the account makes login (code 2) the first message, sent with the
        // device id as UniqueId.
        account.Pd.GameId = "g-9";
        account.Pd.Name = "Kept";
        account.Pd.HeadPic = "03";
        login.DoGustLogin((ok, text) => answers.Add((ok, text)));
        Answered();
        var first = f.Server.Next();
        Assert.Equal(2, first.Code);
        Assert.Equal("device-7f3a", first.Text.DecodeJson().GetString("UniqueId"));
        Assert.Equal("g-9", first.Text.DecodeJson().GetString("GameId"));
        Assert.Equal("03", account.HeadPic);
        Assert.True(answers[0].Ok);
    }

    /// <summary>
    /// The rows cover a refusing or missing SC, text that is not JSON, duplicate keys at the top
    /// level and inside B, and lone surrogates, which are not valid text. Login rows first pass the
    /// default registration. A refused reply must change nothing: CoinCount stays 10 even where B
    /// offers 99, and no login is saved.
    /// </summary>
    [Theory]
    [InlineData(NetMessage.Register, "{\"SC\":0,\"EC\":3}", "Register error!")]
    [InlineData(NetMessage.Register, "not json", "Register error!")]
    [InlineData(NetMessage.Login, "{\"SC\":0}", "Login error!")]
    [InlineData(NetMessage.Login, "{}", "Login error!")]
    [InlineData(NetMessage.Register, "{\"SC\":1,\"SC\":1,\"A\":{\"UniqueId\":\"u\",\"GameId\":\"g\",\"UserType\":1}}", "Register error!")]
    [InlineData(NetMessage.Register, "{\"SC\":1,\"A\":{\"UniqueId\":\"\\ud800\",\"GameId\":\"g\",\"UserType\":1}}", "Register error!")]
    [InlineData(NetMessage.Login, "{\"SC\":1,\"SC\":1,\"B\":{\"CoinCount\":99}}", "Login error!")]
    [InlineData(NetMessage.Login, "{\"SC\":1,\"A\":{\"Name\":\"\\udc00x\"},\"B\":{\"CoinCount\":99}}", "Login error!")]
    [InlineData(NetMessage.Login, "{\"SC\":1,\"B\":{\"CoinCount\":1,\"CoinCount\":99}}", "Login error!")]
    public void RefusedRepliesEndWithAnError(int code, string reply, string expected)
    {
        script[code] = m => TestCodec.TextFrame(code, m.MsgId, reply);
        account.Gd.CoinCount = 10;
        login.DoGustLogin((ok, text) => answers.Add((ok, text)));
        Answered();
        // Keeps frames running after the first answer so that a second callback would show up in
        // the list.
        f.Pump(20);
        Assert.Equal([(false, expected)], answers);
        Assert.Equal(10, account.Gd.CoinCount);
        Assert.Equal("", store.GetString("datakey_51"));
    }

    [Fact]
    public void SilentServerEndsWithATimeOut()
    {
        script.Remove(NetMessage.Login);
        login.DoGustLogin((ok, text) => answers.Add((ok, text)));
        // Two messages are register and login. The count works only because nothing has been taken
        // from Received yet.
        f.PumpUntil(() => f.Server.Received.Count == 2);
        f.Pump(20);
        Assert.Empty(answers);
        // Exactly the limit: the time-out fires when the elapsed time equals it, not only beyond
        // it.
        f.Now = 5;
        Answered();
        Assert.Equal([(false, "Login time out!")], answers);
        // Well past the limit, to show that an expired login does not answer again.
        f.Now = 20;
        f.Pump(20);
        Assert.Single(answers);
    }

    [Fact]
    public void ConfigFilesSentAsTextDoNotEndTheLoginButTheTimeOutDoes()
    {
        // The right code in the wrong form: the manager logs an error for message 23 and the login
        // stays open until its time-out.
        script[NetMessage.GetConfigFiles] = m => TestCodec.TextFrame(23, m.MsgId, "files");
        account.Pd.GameId = "g";
        login.DoGustLogin((ok, text) => answers.Add((ok, text)));
        f.PumpUntil(() => f.Log.Has("Networkmanager Execute Message 23 Error"));
        Assert.Empty(answers);
        f.Now = 6;
        Answered();
        Assert.Equal([(false, "Login time out!")], answers);
    }

    [Fact]
    public void FailedConnectAnswersFalse()
    {
        // Closes the listener before the first connect, so nothing accepts on the port and the
        // connection attempt itself fails.
        f.Server.Dispose();
        login.DoGustLogin((ok, text) => answers.Add((ok, text)));
        Answered();
        Assert.Equal([(false, "")], answers);
    }

    [Fact]
    public void AutoLoginNeedsASavedSocialLogin()
    {
        Assert.False(login.DoCheckAutoLogin((ok, text) => answers.Add((ok, text))));
        // A saved guest login is turned down just like a missing one. The accepted count of 0
        // below shows that neither attempt opened a connection.
        LoginSaveInfo.Save(store, "u-5", "g-5", NetDefine.GuestUserType);
        Assert.False(login.DoCheckAutoLogin((ok, text) => answers.Add((ok, text))));
        f.Pump(30);
        Assert.Equal(0, f.Server.Accepted);

        LoginSaveInfo.Save(store, "u-5", "g-5", NetDefine.FBUserType);
        account.Gd.Version = 12;
        Assert.True(login.DoCheckAutoLogin((ok, text) => answers.Add((ok, text))));
        Answered();
        Assert.Equal(["u-5"], account.Opened);
        var sent = f.Server.Next().Text.DecodeJson();
        Assert.Equal(("u-5", "g-5", 12L), (sent.GetString("UniqueId"), sent.GetString("GameId"), sent.GetLong("Version")));
        Assert.True(answers[0].Ok);
    }

    /// <summary>
    /// In the first row null, a string for a number and an unknown key are all skipped, so 100 and
    /// 7 stay. In the second a present 0 does overwrite the 100, while the absent DiamonCount keeps
    /// its 7. The returned names are the members that were copied.
    /// </summary>
    [Theory]
    [InlineData("{\"CoinCount\":null,\"DiamonCount\":\"lots\",\"Unknown\":1}", 100, 7, "")]
    [InlineData("{\"CoinCount\":0,\"PlayerLevel\":3}", 0, 7, "CoinCount,PlayerLevel")]
    public void OnlyMembersTheReplyCarriesAreCopied(string json, long coins, long diamonds, string copied)
    {
        var gd = new TestPlayerGD { CoinCount = 100, DiamonCount = 7 };
        var names = NetRecordCopy.CopyPresent(System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject(), gd);
        Assert.Equal((coins, diamonds, copied), (gd.CoinCount, gd.DiamonCount, string.Join(",", names)));
    }

    [Fact]
    public void SavedLoginRecordRoundTrips()
    {
        Assert.Null(LoginSaveInfo.Get(store));
        LoginSaveInfo.Save(store, "a", "b", 2);
        var info = LoginSaveInfo.Get(store)!;
        Assert.Equal(("a", "b", 2), (info.UniqueId, info.GameId, info.UserType));
        LoginSaveInfo.Clearn(store);
        Assert.Null(LoginSaveInfo.Get(store));
        // Stored text that does not parse reads as no saved login and does not throw.
        store.SetString("datakey_51", "{broken");
        Assert.Null(LoginSaveInfo.Get(store));
    }

    [Fact]
    public void SyncRequestsAnswerFromTheReplyOrTheTimeOut()
    {
        f.Connect();
        // Returns the length of the request's text: {"A":4} has 7 characters, which gives data-7.
        script[NetMessage.RealTimeSync_S2C] = m => TestCodec.TextFrame(11, m.MsgId, "{\"SC\":1,\"A\":\"data-" + m.Text.Length + "\"}");
        var got = new List<(bool, string?)>();
        NetSyncFunction.Sync_S2C<string>(f.Net, 4, (ok, data) => got.Add((ok, data)));
        f.PumpUntil(() => got.Count == 1);
        Assert.Equal((true, "data-7"), got[0]);
        Assert.Equal("{\"A\":4}", f.Server.Next().Text);

        script.Remove(NetMessage.RealTimeSync_S2C);
        NetSyncFunction.Sync_S2C<string>(f.Net, 4, (ok, data) => got.Add((ok, data)));
        // The second request went out at clock 0 and now has no scripted reply, so moving the
        // clock to 10 makes it answer false with null.
        f.Now = 10;
        f.PumpUntil(() => got.Count == 2);
        Assert.Equal((false, null), got[1]);

        NetSyncFunction.Sync_C2S(f.Net, 3, new[] { 1, 2 });
        // The unanswered sync request is still queued ahead of the push, so messages are taken and
        // dropped until code 10 comes.
        var push = f.Server.Received.GetConsumingEnumerable().First(m => m.Code == 10);
        Assert.Equal("{\"SC\":3,\"SD\":[1,2]}", push.Text);
    }
}
