using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.UI;
using BingoHall.Game.Data;
using BingoHall.Game.Shell;
using BingoHall.Game.Foundation;
using BingoHall.Game.Services;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.UI;
using BingoHall.Game.Games.Common;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>Scenes that open one Bingo 90 home-flow screen with sample data, to look at it: home, rooms (the home
/// screen of a new player), bet, summary, summarynoline (a round without a line), wheel, wheelspin (the wheel spun at once),
/// homeleft (a round of six tickets bought on the bet screen and left by the home button at 9.5 s, as its second
/// call's marks float), homeleftwon (a round of two tickets won by a full house at 9 s and left by the home button
/// 0.6 s later, its summary opening over the bet screen), homeleftdaub (auto-daub on, a round of two tickets whose 30th call
/// completes a full house on the first ticket, left by the home button 0.2 s after that call, before its automatic mark).</summary>
public static class Bingo90HomeScenes
{
    public static readonly string[] Names = { "home", "rooms", "bet", "summary", "summarynoline", "wheel", "wheelspin", "homeleft", "homeleftwon", "homeleftdaub" };

    /// <summary>When the "homeleft" scene presses the play screen's home button.</summary>
    public const float HomeLeftSeconds = 9.5f;

    /// <summary>When the "homeleftwon" scene marks the full house on the first ticket, and when it presses home.</summary>
    public const float FullHouseSeconds = 9f, WonLeftSeconds = 9.6f;

    /// <summary>When the "homeleftdaub" scene readies its full house, and how long after the 30th call it presses home.</summary>
    public const float OwedDaubSeconds = 9f, OwedDaubHomeDelay = 0.2f;

    /// <summary>Builds "Canvas/UIRoot" and opens the named screen; false for an unknown name.</summary>
    public static bool Build(string screen)
    {
        if (Array.IndexOf(Names, screen) < 0) return false;
        Bingo90HomeArt.Register();
        var canvas = new GameBuilder().Templates().Account().Tables().UIRoot().Canvas.GameObject;

        var rooms = TableDataMannager.Instance.GetTableRowDatas<Bingo90GameLevelConfig>() ?? new();
        var room = rooms.Find(r => r.Level == 2) ?? rooms.FirstOrDefault();
        PJSwapValue.Bingo90PlayLevelConfig = room;
        PJSwapValue.Bingo90PlayLevel = room?.Level ?? 1;
        var ui = UIManager.Instance;
        switch (screen)
        {
            case "home" or "rooms":
                if (screen == "home")
                {
                    PlayerDataBase<PlayerGD>.w.PlayerLevel = 4;
                    PlayerDataBase<PlayerGD>.w.UnlockLevel = 2;
                }
                AdsSuperManager.Instance.Init();
                // The home screen itself, without the start-up dialogs over it.
                StoredSettings.SetInt(Bingo90ShellSeams.AcceptPrivateKey, 1);
                Bingo90ShellSeams.TodayHaveRewward = static () => false;
                ui.OpenUI(UITypeDefine.Bingo90LevelMapUICtrl);
                break;
            case "bet" or "homeleft" or "homeleftwon" or "homeleftdaub":
                ui.OpenUI(UITypeDefine.Bingo90BetSelectUI, null, obj =>
                    SchudleManger.Instance.Schudle(() => obj.GetComponent<Bingo90BetSelectUICtrl>()?.OnSelectCard(screen == "homeleft" ? 6 : 2), 0.2f));
                if (screen == "homeleft")
                    SchudleManger.Instance.Schudle(static () => TopBarCtrl.I?.OnHomeButtonClick(), HomeLeftSeconds);
                if (screen == "homeleftwon")
                {
                    SchudleManger.Instance.Schudle(static () =>
                    {
                        if (Bingo90GameContentUICtrl.I?.AllPlane is not { Count: > 0 } tickets) return;
                        var ticket = tickets[0];
                        foreach (var node in ticket.NumberToNodeMap.Values.OrderBy(n => n.VertIndex).ToList())
                            ticket.OnSelectNode?.Invoke(ticket, node, B90SelectType.Forced);
                    }, FullHouseSeconds);
                    SchudleManger.Instance.Schudle(static () => TopBarCtrl.I?.OnHomeButtonClick(), WonLeftSeconds);
                }
                if (screen == "homeleftdaub")
                {
                    PlayerGOD.w.IsAutoDaub = true;
                    SchudleManger.Instance.Schudle(ReadyOwedFullHouse, OwedDaubSeconds);
                }
                break;
            case "summarynoline":
                OpenSummary((ItemType.CoinTool, 60), (ItemType.Xp, 14), (ItemType.Box, 1));
                break;
            case "summary":
                OpenSummary((ItemType.Coin, 3000), (ItemType.CoinTool, 150), (ItemType.Xp, 40), (ItemType.Box, 2),
                    (ItemType.OneLine, 1), (ItemType.TwoLine, 1), (ItemType.Bingo, 1));
                break;
            case "wheel":
                ui.OpenUI(UITypeDefine.Bingo90BetSelectUI);
                Bingo90DoubleUICtrl.Show(2500, null);
                break;
            case "wheelspin":
                ui.OpenUI(UITypeDefine.Bingo90BetSelectUI);
                Bingo90DoubleUICtrl.Show(2500, null);
                SchudleManger.Instance.Schudle(() => Bingo90DoubleUICtrl.I?.OnPlayClick(), 0.6f);
                break;
        }
        return true;
    }

    /// <summary>
    /// Marks every cell of the first ticket but one whose number is still to come, makes that number the draw's last,
    /// and calls the numbers before it a frame apart; the last comes at the usual interval, and home is pressed
    /// <see cref="OwedDaubHomeDelay"/> after it.
    /// </summary>
    static void ReadyOwedFullHouse()
    {
        if (Bingo90GameContentUICtrl.I?.AllPlane is not { Count: > 0 } tickets) return;
        var caller = CallNumberManager.Instance;
        var ticket = tickets[0];
        var cells = ticket.NumberToNodeMap.Values.OrderBy(n => n.VertIndex).ToList();
        var owed = cells.LastOrDefault(n => !caller.IsCalled(n.Number));
        if (owed is null) return;
        var draw = caller.WillCallNumbers;
        int called = caller.AleryCallNumbers.Count;
        int at = draw.IndexOf(owed.Number, called);
        draw.RemoveAt(at >= 0 ? at : draw.Count - 1);
        draw.Insert(draw.Count, owed.Number);
        foreach (var node in cells)
            if (node != owed) ticket.OnSelectNode?.Invoke(ticket, node, B90SelectType.Forced);
        float interval = caller.callNumberIntarval;
        caller.callNumberIntarval = 0.02f;
        void Watch()
        {
            if (caller.AleryCallNumbers.Count == draw.Count - 1 && caller.callNumberIntarval != interval)
            {
                caller.callNumberIntarval = interval;
                caller.changeNumberTimeFlage = 0;
            }
            if (caller.AleryCallNumbers.Count == draw.Count)
                SchudleManger.Instance.Schudle(static () => TopBarCtrl.I?.OnHomeButtonClick(), OwedDaubHomeDelay);
            else
                SchudleManger.Instance.NextFrame(Watch);
        }
        Watch();
    }

    /// <summary>The summary over the bet screen, for a round whose record holds the given entries.</summary>
    static void OpenSummary(params (ItemType kind, long value)[] record)
    {
        UIManager.Instance.OpenUI(UITypeDefine.Bingo90BetSelectUI);
        PJSwapValue.ClearnNRR();
        foreach (var (kind, value) in record) PJSwapValue.UpdateNRR(kind, _ => value);
        UIManager.Instance.OpenUI(UITypeDefine.Bingo90SummaryUI);
    }
}
