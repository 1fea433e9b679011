/*
 * Wraps sync codes and data in JSON and sends them through a `NetworkManager`; a push ends there,
 * while a request leaves a one-shot callback that turns the reply text into a success flag and a
 * typed value.
 */
using System.Text.Json;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.ClientServerLib;

namespace BingoHall.Game.Net;

/// <summary>Data-sync messages: 10 pushes {"SC": code, "SD": data}; 11 asks for {"A": code} and reads the reply's A.</summary>
public static class NetSyncFunction
{
    /// <summary>
    /// Seconds on the manager's clock before it answers with `TimeOutReply` instead.
    /// </summary>
    public const float ReplyTimeOut = 10;

    public static void Sync_C2S(int code, object? data) => Sync_C2S(NetworkManager.Instance, code, data);

    public static void Sync_C2S(NetworkManager network, int code, object? data) =>
        network.SendStringMessage(NetMessage.RealTimeSync_C2S, JsonHelper.NewToJson(new Dictionary<string, object?> { ["SC"] = code, ["SD"] = data }));

    public static void Sync_S2C<T>(int code, Action<bool, T?> callback) => Sync_S2C(NetworkManager.Instance, code, callback);

    public static void Sync_S2C<T>(NetworkManager network, int code, Action<bool, T?> callback)
    {
        // Without a connection the manager answers inside this call, so the callback can run
        // before the method returns.
        network.SendStringMessage(NetMessage.RealTimeSync_S2C, JsonHelper.NewToJson(CTuple.Create(code)), (_, json) =>
        {
            MessageItem<T>? reply;
            // Malformed JSON becomes a null reply, so the caller still hears false.
            try { reply = JsonHelper.NewDecodeJosn<MessageItem<T>>(json); }
            catch (JsonException) { reply = null; }
            if (reply?.SC == NetMsgState.Success) callback(true, reply.A);
            else callback(false, default);
        }, ReplyTimeOut);
    }
}
