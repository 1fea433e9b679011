using System.Text.Json;
using BingoHall.Game.Data;
using BingoHall.Game.Foundation;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.ClientServerLib;
using MyTuple = BingoHall.Game.MySysTuple.Tuple;

namespace BingoHall.Game.Net;

/// <summary>
/// Fetches other players' records: requests of one frame go out together as one message 7 on the next
/// frame; replies are cached for an hour under "datakey_12004" + game id. Callers are answered with the
/// player's records, or with nulls when no reply names the player within the time-out.
/// </summary>
public sealed class UserManager<TPlayerData, TPlayerGD>
    where TPlayerData : class
    where TPlayerGD : class
{
    public const string PlayerDetailCahce = "datakey_12004";
    public const float CacheSeconds = 3600;

    public sealed class DetailItem
    {
        public TPlayerData? Pd;
        public TPlayerGD? Gd;
    }

    private readonly NetworkManager network;
    private readonly INetCache cache;
    private readonly Func<TPlayerData, string?> gameIdOf;

    public readonly List<string> detailRequesCache = new();
    public readonly Dictionary<string, List<Action<TPlayerData?, TPlayerGD?>>> detailCacheCallback = new();

    public UserManager(NetworkManager network, INetCache cache, Func<TPlayerData, string?> gameIdOf)
    {
        this.network = network;
        this.cache = cache;
        this.gameIdOf = gameIdOf;
        network.AddEvent(this);
    }

    public void Detail(string gameId, Action<TPlayerData?, TPlayerGD?> callback)
    {
        if (cache.GetCacheObj(PlayerDetailCahce + gameId) is DetailItem item)
        {
            Call(callback, item.Pd, item.Gd);
            return;
        }
        if (detailRequesCache.Count == 0) network.NextFrame(SendRequests);
        if (!detailRequesCache.Contains(gameId)) detailRequesCache.Add(gameId);
        if (!detailCacheCallback.TryGetValue(gameId, out var list)) detailCacheCallback[gameId] = list = new();
        list.Add(callback);
    }

    private void SendRequests()
    {
        var ids = detailRequesCache.ToList();
        detailRequesCache.Clear();
        if (!network.Connected)
        {
            foreach (var id in ids) Fail(id, null, int.MaxValue);
            return;
        }
        network.SendStringMessage(NetMessage.GetPlayerDetail, JsonHelper.NewToJson(MyTuple.Create(ids)));
        foreach (var id in ids)
        {
            if (!detailCacheCallback.TryGetValue(id, out var list)) continue;
            int waiting = list.Count;
            network.After(LoginHooks.DetailTimeOut, () => Fail(id, list, waiting));
        }
    }

    /// <summary>Answers with nulls the first <paramref name="count"/> callers of the id, when <paramref name="expected"/> is still its list.</summary>
    private void Fail(string id, List<Action<TPlayerData?, TPlayerGD?>>? expected, int count)
    {
        if (!detailCacheCallback.TryGetValue(id, out var list) || (expected != null && list != expected)) return;
        var due = list.Take(count).ToArray();
        list.RemoveRange(0, due.Length);
        if (list.Count == 0) detailCacheCallback.Remove(id);
        foreach (var callback in due) Call(callback, null, null);
    }

    [ApiMsgHandler(NetMessage.GetPlayerDetail)]
    private void OnGetPlayerDetail(int code, string json)
    {
        MessageItem<List<MySysTuple.Tuple<TPlayerData, TPlayerGD>>>? reply;
        try { reply = JsonHelper.NewDecodeJosn<MessageItem<List<MySysTuple.Tuple<TPlayerData, TPlayerGD>>>>(json); }
        catch (JsonException e)
        {
            network.Log.LogException(e);
            return;
        }
        if (reply?.SC != NetMsgState.Success || reply.A == null || reply.A.Count == 0) return;
        foreach (var pair in reply.A)
        {
            if (pair.Item1 == null) continue;
            var id = gameIdOf(pair.Item1);
            if (string.IsNullOrEmpty(id)) continue;
            cache.Cache(PlayerDetailCahce + id, new DetailItem { Pd = pair.Item1, Gd = pair.Item2 }, CacheSeconds, true);
            if (detailCacheCallback.Remove(id, out var waiting))
                foreach (var callback in waiting) Call(callback, pair.Item1, pair.Item2);
        }
    }

    private void Call(Action<TPlayerData?, TPlayerGD?> callback, TPlayerData? pd, TPlayerGD? gd)
    {
        try { callback(pd, gd); }
        catch (Exception e) { network.Log.LogException(e); }
    }
}

/// <summary>
/// The game's user service: other players' identity and game records, fetched over the network manager and
/// kept in the expiring cache for an hour.
/// </summary>
public sealed class UserManager : SingleSysObj<UserManager>
{
    private UserManager<PlayerData, PlayerGD> service = null!;

    public override void Init() =>
        service = new UserManager<PlayerData, PlayerGD>(NetworkManager.Instance, LoginHooks.Cache, static pd => pd.GameId);

    public List<string> detailRequesCache => service.detailRequesCache;

    public Dictionary<string, List<Action<PlayerData?, PlayerGD?>>> detailCacheCallback => service.detailCacheCallback;

    /// <summary>Answers with the player's records from the cache at once, or when the server's reply names the player.</summary>
    public void Detail(string gameId, Action<PlayerData?, PlayerGD?> callback) => service.Detail(gameId, callback);
}
