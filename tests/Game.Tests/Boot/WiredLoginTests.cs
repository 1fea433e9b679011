/*
 * Runs the started game's login, player details, heart-beat, UDP and HTTP clients over real
 * loopback sockets. The constructor hands the servers' ports to the game before it boots, fills
 * the script with one answer per message code and waits for the home screen. xUnit makes a new
 * instance for each test, so each has its own servers and game. A test starts a request and calls
 * StepUntilReal, which both waits in real time and runs the frames that deliver the answers. What
 * the game sent is then read in order with server.Next().
 */
using BingoHall.Game.Tests.Net;

namespace BingoHall.Game.Tests.Boot;

/// <summary>The network client as the started game holds it, against a loopback game server and web server.</summary>
public sealed class WiredLoginTests : IDisposable
{
    readonly TestFrameServer server = new();
    readonly LoopbackHttp web = new();
    readonly WiredGame game;

    /// <summary>What the scripted server does per code; null = stay silent.</summary>
    readonly Dictionary<int, Func<WireMessage, byte[]?>> script = new();

    public WiredLoginTests()
    {
        web.Answer("/Info/ApkLastVersion", "{\"Version\":\"1.0.3\",\"ForceUp\":false}");
        // The ports are set before GameBoot.Start, so start-up already sees the loopback servers.
        game = new WiredGame(() =>
        {
            AppConst.ServerPort = server.Port;
            AppConst.WebServerPort = new Uri(web.Base).Port;
        });
        server.OnMessage = (s, msg) =>
        {
            // The script is looked up when a message arrives, so an entry changed by a test counts
            // from the next message on. A code without an entry gets no answer, just like a null
            // result.
            if (script.TryGetValue(msg.Code, out var answer) && answer(msg) is { } frame) s.Send(frame);
        };
        // Each scripted answer repeats the MsgId of the request it belongs to.
        script[NetMessage.Register] = m => TestCodec.TextFrame(1, m.MsgId,
            "{\"SC\":1,\"A\":{\"UniqueId\":\"u-1\",\"GameId\":\"g-42\",\"IsOldUser\":false,\"IsNeedCopy\":false,\"UserType\":1}}");
        script[NetMessage.Login] = m => TestCodec.TextFrame(2, m.MsgId,
            "{\"SC\":1,\"A\":{\"Name\":\"Server Name\"},\"B\":{\"PlayerLevel\":7}}");
        script[NetMessage.GetConfigFiles] = m => TestCodec.Frame(23, 1, m.MsgId, 0, [1, 2, 3]);
        // The details come as a list of pairs, Item1 the player record and Item2 the game record;
        // this one is read back below as ("Friend", 12).
        script[NetMessage.GetPlayerDetail] = m => TestCodec.TextFrame(7, m.MsgId,
            "{\"SC\":1,\"A\":[{\"Item1\":{\"GameId\":\"g-7\",\"Name\":\"Friend\"},\"Item2\":{\"PlayerLevel\":12}}]}");
        game.Home();
    }

    public void Dispose()
    {
        // The game goes first, so its clients close their connections while the servers are still
        // up.
        game.Dispose();
        web.Dispose();
        server.Dispose();
    }

    [Fact]
    public void GuestLogsInThroughTheGamesOwnManagers()
    {
        // Read before the login, because the server's answers write to the player's records and
        // the login request has to carry the version held before that.
        long version = PlayerGD.r.Version;
        AppConst.Channel = GameChannel.Google; // as a store build's start object sets it
        var answers = new List<(bool Ok, string Text)>();
        LoginManager.Instance.DoGustLogin((ok, text) => answers.Add((ok, text)));
        game.StepUntilReal(() => answers.Count > 0);
        Assert.Equal([(true, LoginManager.ConfigFilesText)], answers);

        // The manager is the component on the persistent manager object, pumped by the world's frames.
        Assert.True(NetworkManager.HasInstance);
        Assert.Equal(SingleObjectNames.GameManager, NetworkManager.Instance.GameObject.Name);
        Assert.True(NetworkManager.Instance.Connected);
        Assert.Same(HeartBet.Instance, NetworkManager.Instance.HeartBet);
        Assert.False(HeartBet.Instance.IsRunning); // the heart-beat switch is off by default

        // The version check went to the web server with the channel before the registration.
        Assert.Contains(web.Requests, r => r.Path == "/Info/ApkLastVersion");
        // Messages are taken in the order of sending: the registration first, then the login,
        // which has to carry the ids "u-1" and "g-42" that the registration answer gave out.
        var register = server.Next();
        Assert.Equal(NetMessage.Register, register.Code);
        var request = register.Text.DecodeJson()!;
        Assert.Equal("Google", request.GetString("RegChannel"));
        Assert.Equal(NetHooks.DeviceId(), request.GetString("UniqueId"));
        Assert.Matches("^G_[1-9]{6}$", request.GetString("Name"));
        var login = server.Next().Text.DecodeJson()!;
        Assert.Equal(("u-1", "g-42", version), (login.GetString("UniqueId"), login.GetString("GameId"), login.GetLong("Version")));

        // The player's own records and stored settings took the server's answers.
        Assert.Equal(("u-1", "g-42", "Server Name"), (PlayerData.r.UniqueId, PlayerData.r.GameId, PlayerData.r.Name));
        Assert.Equal(7, PlayerGD.r.PlayerLevel);
        // Of the registration answer only the two ids and the user type are stored; IsOldUser and
        // IsNeedCopy are left out.
        Assert.Equal("{\"UniqueId\":\"u-1\",\"GameId\":\"g-42\",\"UserType\":1}", StoredSettings.GetString(LoginSaveInfo.lastLoginInfoKey, ""));
        // A second of frames lets the changed record reach the account data before it is read
        // back.
        game.Seconds(1);
        Assert.Equal("g-42", JsonHelper.NewDecodeJosn<PlayerData>(AccountDataManager.GetString(PlayerData.Key, ""))!.GameId);
    }

    [Fact]
    public void PlayerDetailsAreFetchedOnceAndKeptInTheExpiringCache()
    {
        NetworkManager.Instance.SendConnect(null, true);
        game.StepUntilReal(() => NetworkManager.Instance.Connected);

        var seen = new List<(string? Name, int Level)>();
        // A missing record would show up as (null, -1) instead of throwing inside the callback.
        UserManager.Instance.Detail("g-7", (pd, gd) => seen.Add((pd?.Name, gd?.PlayerLevel ?? -1)));
        game.StepUntilReal(() => seen.Count > 0);
        Assert.Equal([("Friend", 12)], seen);
        var asked = server.Next();
        Assert.Equal((NetMessage.GetPlayerDetail, "{\"Item1\":[\"g-7\"]}"), (asked.Code, asked.Text));

        var cached = CacheDataManager.Instance.GetCacheObj(UserManager<PlayerData, PlayerGD>.PlayerDetailCahce + "g-7");
        Assert.IsType<UserManager<PlayerData, PlayerGD>.DetailItem>(cached);

        // Cached for the hour: the second ask answers at once and sends nothing.
        UserManager.Instance.Detail("g-7", (pd, gd) => seen.Add((pd?.Name, gd?.PlayerLevel ?? -1)));
        // No frame has run since the second ask, so its answer must have come within the call
        // itself.
        Assert.Equal(2, seen.Count);
        // Next() has already taken the first request, so anything received during these frames
        // would be a second one.
        game.Step(5);
        Assert.Empty(server.Received);
    }

    [Fact]
    public void HeartBeatRunsWhenTheConfigurationSwitchesItOn()
    {
        AppConfigs.OpenHeartBet = true; // the start object's heart-beat setting
        // The switch is set before connecting. The test sends nothing else, so the first message
        // to arrive has to be the heart-beat.
        NetworkManager.Instance.SendConnect(null, true);
        game.StepUntilReal(() => HeartBet.Instance.IsRunning);
        Assert.Equal(NetMessage.HeartBet, server.Next().Code);
    }

    [Fact]
    public void UdpAndHttpClientsArePumpedByTheGamesFrames()
    {
        // Port 0 lets the system pick a free port, which is read back from the socket for Init.
        using var peer = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        var udp = UdpNetWorkManager.Instance;
        Assert.Equal(SingleObjectNames.GameManager, udp.GameObject.Name);
        udp.Init("127.0.0.1", ((System.Net.IPEndPoint)peer.Client.LocalEndPoint!).Port, 0);
        string? heard = null;
        // The handler is in place before the datagram goes out. The id is sent low byte first:
        // 0x2C + 0x01 * 256 = 300, and the length 2, 0 is read the same way.
        udp.AddStringEvent(300, text => heard = text);
        // id 300, text, 2 bytes: "hi"
        peer.Send([0x2C, 0x01, 1, 2, 0, (byte)'h', (byte)'i'], 7, new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, udp.client!.LocalEndPoint!.Port));
        game.StepUntilReal(() => heard != null);
        Assert.Equal("hi", heard);

        // id 3, code 1, 2 bytes: "ok"
        web.Answer("/msg", "\u0003\u0000\u0001\u0002\u0000ok");
        // The answer above has the same layout written as characters: 3, 0 is the id, 1 the code
        // and 2, 0 the length.
        var http = HttpNetWorkMananger.Instance;
        Assert.Equal(SingleObjectNames.GameManager, http.GameObject.Name);
        http.Init(web.Base + "msg");
        (int Id, int Code, string Text)? reply = null;
        http.SendStringMessage(3, "{}", (id, code, text) => reply = (id, code, text));
        game.StepUntilReal(() => reply != null);
        Assert.Equal((3, 1, "ok"), reply);
    }

    [Fact]
    public void WithoutAServerTheLoginFailsFastAndQuietly()
    {
        // Only the game server goes; the web server still answers the version check, so it is the
        // socket connect that fails. The class's Dispose closes this server again, so closing
        // twice has to be allowed.
        server.Dispose(); // nothing listens on the port any more
        var answers = new List<(bool Ok, string Text)>();
        LoginManager.Instance.DoGustLogin((ok, text) => answers.Add((ok, text)));
        game.StepUntilReal(() => answers.Count > 0, 3000);
        Assert.Equal([(false, "")], answers);
        Assert.False(NetworkManager.Instance.IsConnecting);
        // The refused connect is logged once (the socket client logs every connect error), and nothing retries.
        game.Seconds(2);
        // Two more seconds of frames would show a retry as a second entry. The first check finds
        // the socket error, the next one shows that it is the only error.
        Assert.Single(game.LogsOf(LogType.Error, LogType.Exception), l => l.Contains("SocketException"));
        Assert.Single(game.LogsOf(LogType.Error, LogType.Exception));
    }
}
