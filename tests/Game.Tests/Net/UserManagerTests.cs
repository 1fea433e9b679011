/*
 * Tests how player details are requested in batches, cached and timed out, with a real NetFixture
 * and an in-memory cache. Detail collects ids until the next Update, which sends them as one code
 * 7 request. Each caller's answer is written to a list as a short string, so content and order are
 * checked together.
 */
namespace BingoHall.Game.Tests.Net;

public sealed class TestCache : INetCache
{
    public readonly Dictionary<string, (object Value, float Seconds)> Items = new();
    public object? GetCacheObj(string key) => Items.TryGetValue(key, out var v) ? v.Value : null;
    /// <summary>
    /// Stores the lifetime for the tests to read but does not act on it, so entries do not expire
    /// here.
    /// </summary>
    public void Cache(string key, object value, float seconds, bool restart) => Items[key] = (value, seconds);
}

[Collection(LoopbackCollection.Name)]
public sealed class UserManagerTests : IDisposable
{
    private readonly NetFixture f = new();
    private readonly TestCache cache = new();
    private readonly UserManager<TestPlayerData, TestPlayerGD> users;
    private readonly List<string> answers = new();

    public UserManagerTests()
    {
        // A static setting, so Dispose puts it back to 10 for tests that run later.
        LoginHooks.DetailTimeOut = 3;
        users = new UserManager<TestPlayerData, TestPlayerGD>(f.Net, cache, pd => pd.GameId);
    }

    public void Dispose()
    {
        LoginHooks.DetailTimeOut = 10;
        f.Dispose();
    }

    /// <summary>
    /// A found player gives "1:a:Na:2"; two nulls give "1:none::".
    /// </summary>
    private Action<TestPlayerData?, TestPlayerGD?> Record(string who) =>
        (pd, gd) => answers.Add($"{who}:{pd?.GameId ?? "none"}:{pd?.Name}:{gd?.PlayerLevel}");

    /// <summary>
    /// One reply entry, with the player data in Item1 and the level in Item2.
    /// </summary>
    private static string Pair(string id, int level) =>
        $"{{\"Item1\":{{\"GameId\":\"{id}\",\"Name\":\"N{id}\"}},\"Item2\":{{\"PlayerLevel\":{level}}}}}";

    [Fact]
    public void RequestsOfOneFrameGoOutTogetherAndRepliesAreCached()
    {
        f.Connect();
        users.Detail("a", Record("1"));
        users.Detail("b", Record("2"));
        // A repeated id is asked for once, but both of its callers are answered.
        users.Detail("a", Record("3"));
        f.Net.Update();
        var request = f.Server.Next();
        Assert.Equal((7, "{\"Item1\":[\"a\",\"b\"]}"), (request.Code, request.Text));

        f.Server.Send(TestCodec.TextFrame(7, request.MsgId, $"{{\"SC\":1,\"A\":[{Pair("b", 4)},{Pair("a", 2)},{Pair("z", 8)}]}}"));
        f.PumpUntil(() => answers.Count == 3);
        // Answers follow the order of the reply, not of the calls. The player z, which nobody
        // asked for, is cached all the same.
        Assert.Equal(["2:b:Nb:4", "1:a:Na:2", "3:a:Na:2"], answers);
        Assert.Equal(3600, cache.Items["datakey_12004z"].Seconds);

        users.Detail("a", Record("4"));
        // Answered from the cache inside Detail, and the wait below confirms that no second
        // request goes out.
        Assert.Equal("4:a:Na:2", answers[^1]);
        f.Pump(30);
        Assert.False(f.Server.Received.TryTake(out _, 50));
    }

    [Theory]
    [InlineData("{\"SC\":0,\"A\":[]}")]
    [InlineData("{\"SC\":1,\"A\":[]}")]
    [InlineData("garbage")]
    public void UnusableRepliesLeaveCallersToTheTimeOut(string reply)
    {
        f.Connect();
        users.Detail("a", Record("1"));
        f.Net.Update();
        var request = f.Server.Next();
        f.Server.Send(TestCodec.TextFrame(7, request.MsgId, reply));
        // Waits until the reply has been handled; otherwise the empty list would prove nothing.
        f.PumpUntil(() => f.Log.Has("recive StringMessage Id:7")); // the reply is delivered
        Assert.Empty(answers);
        f.Now = 3;
        f.Net.Update();
        Assert.Equal(["1:none::"], answers);
        Assert.Empty(users.detailCacheCallback);
    }

    [Fact]
    public void CallerAddedAfterTheRequestKeepsItsOwnTimeOut()
    {
        f.Connect();
        users.Detail("a", Record("1"));
        f.Net.Update();
        f.Now = 2;
        // Asked at 2 with a time out of 3, this caller expires at 5, while the first one, from 0,
        // expires at 3.
        users.Detail("a", Record("2"));
        f.Net.Update();
        f.Now = 3;
        f.Net.Update();
        Assert.Equal(["1:none::"], answers);
        f.Now = 5;
        f.Net.Update();
        Assert.Equal(["1:none::", "2:none::"], answers);
    }

    [Fact]
    public void RequestWhileDisconnectedAnswersAtOnce()
    {
        users.Detail("a", Record("1"));
        users.Detail("b", Record("2"));
        // The answer still needs this Update, which tries to send the batch and finds no
        // connection; no time has to pass.
        f.Net.Update();
        Assert.Equal(["1:none::", "2:none::"], answers);
    }
}
