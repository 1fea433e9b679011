using BingoHall.Game.Net;
using BingoHall.Game.Foundation;
using BingoHall.Game.Shell;
using BingoHall.Game.Data;
using BingoHall.Engine.Platform;

namespace BingoHall.Game;

/// <summary>
/// Connects the network client and the login to the game: settings from the static configuration, the player's
/// records and stored settings behind the login, the version check and the guest name of the shell.
/// Nothing here connects: the client stays idle until a login is asked for.
/// </summary>
public static class NetWiring
{
    public static void Install()
    {
        NetHooks.Log = LogMangerNetLog.Instance;
        NetHooks.SendBusMessage = static (id, payload) => MessageManger.SendMessage(id, payload);
        NetHooks.MakeSettings = AppSettings;
        LoginHooks.Account = PlayerRecordsLoginAccount.Instance;
        LoginHooks.Store = StoredSettingsLoginStore.Instance;
        LoginHooks.Cache = ExpiringCacheAdapter.Instance;
        LoginHooks.CheckVersion = static done => PCF.CheckVesion((_, _, _) => done());
        LoginHooks.NewPlayerName = PDM.GetPlayerName;
        LoginHooks.RegGame = Application.Identifier;
        LoginHooks.Regplat = Application.Platform.ToString();
    }

    /// <summary>The TCP client's settings as the configuration holds them when the manager is made (after start-up chose the server set).</summary>
    public static NetSettings AppSettings() => new()
    {
        ServerIp = AppConst.ServerIp,
        ServerPort = AppConst.ServerPort,
        OpenHeartBet = AppConfigs.OpenHeartBet,
        IsTestBadNet = AppConfigs.IsTestBadNet,
        NetDealy = AppConfigs.NetDealy,
    };
}
