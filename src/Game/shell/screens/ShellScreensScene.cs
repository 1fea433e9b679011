using BingoHall.Game.UI;
using BingoHall.Game.Data;
using BingoHall.Game.Foundation;
using BingoHall.Game.ClientServerLib;
using BingoHall.Game.Services;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Engine.Core;
using BingoHall.Engine.Resources;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>One shell screen over the hall's background, for looking at it ("--scene shellscreens:NAME").</summary>
public static class ShellScreensScene
{
    public static readonly string[] Names =
        ["dailybonus", "freebonus", "chipsshop", "quit", "settings", "loading", "welcome", "vip", "vip8", "levelup", "rate"];

    /// <summary>Builds the scene; false for an unknown name.</summary>
    public static bool Build(string name)
    {
        if (Array.IndexOf(Names, name) < 0) return false;
        var canvas = Canvas.Create("Canvas").GameObject;
        ShellScreenFx.Backdrop(canvas);
        new GameBuilder().UIRoot().Account().Templates();
        var ui = UIManager.Instance;
        switch (name)
        {
            case "dailybonus":
                var today = DateTime.SpecifyKind(TimeHelper.Now.Date, DateTimeKind.Local);
                DailyBounsUICtrl.SaveCollectRecord([today.AddDays(-2), today.AddDays(-1)]);
                ui.OpenUI(UITypeDefine.DailyBounsUI);
                break;
            case "chipsshop":
                PlayerDataBase<PlayerGD>.w.LGSBT = TimeHelper.Now.AddHours(-2);
                // The simulated network answers at once here, so the shop finds a video and offers the doubling.
                SimulatedAdSettings.InitSeconds = 0;
                SimulatedAdSettings.LoadSeconds = 0;
                AdsSuperManager.Instance.Init();
                SchudleManger.Instance.Schudle(() => GameChipsChargeUICtrl.Show(null), 0.1f);
                break;
            case "freebonus":
                PlayerDataBase<PlayerGD>.w.LGSBT = TimeHelper.Now.AddMinutes(-49).AddSeconds(-55);
                var panel = UIKit.Panel(canvas.Find("UIRoot")!, "Demo", new System.Numerics.Vector2(760, 300));
                ShellScreenFx.Title(panel, "HOURLY BONUS", new System.Numerics.Vector2(0, 100));
                var waiting = Assets.Instantiate(FreeBounsUITemplate.TemplatePath, panel)!;
                waiting.Transform.AnchoredPosition = new System.Numerics.Vector2(-180, -30);
                ReadyWidget(panel);
                break;
            case "quit":
                QuitUICtrl.OpenUI(null);
                break;
            case "settings":
                ui.OpenUI(UITypeDefine.GameSetUI);
                break;
            case "loading":
                LoadUICtrl.ShowLoading(10f, null, null);
                break;
            case "welcome":
                WelcomeUICtrl.Show(UIManager.UIRoot, null);
                break;
            case "vip":
                DemoVipRows();
                PlayerDataBase<PlayerGD>.w.VipLevel = 2;
                PlayerDataBase<PlayerGD>.w.NowVipPoint = 1350;
                ui.OpenUI(UITypeDefine.GameVipUI);
                break;
            case "vip8":
                DemoVipRows();
                PlayerDataBase<PlayerGD>.w.VipLevel = 8;
                ui.OpenUI(UITypeDefine.GameVipUI);
                break;
            case "levelup":
                // The picture only: no level is gained here, so nothing is paid and COLLECT moves no figure.
                PlayerLeveUpUICtrl.ShowPlayerLevelUpUI(500, 5, null);
                break;
            case "rate":
                ui.OpenUI(UITypeDefine.GameRateUI);
                break;
            default:
                return false;
        }
        return true;
    }

    /// <summary>VIP rows for the picture when the shipped table has none.</summary>
    private static void DemoVipRows()
    {
        if (BCF.GetVipConfig(0) is not null) return;
        string[] names = ["Member", "Bronze", "Silver", "Gold", "Emerald", "Sapphire", "Royal", "Imperial", "Legend"];
        PDM.VipConfigSource = level => level >= 0 && level < names.Length
            ? new LotteryVipConfig { Level = level, Name = names[level], NeedPoint = level * level * 500 }
            : null;
    }

    /// <summary>A second widget that reads the bonus as ready (its own copy of the state, for the picture only).</summary>
    private static void ReadyWidget(GameObject panel)
    {
        var ready = Assets.Instantiate(FreeBounsUITemplate.TemplatePath, panel)!;
        ready.Transform.AnchoredPosition = new System.Numerics.Vector2(180, -30);
        var ctrl = ready.GetComponent<FreeBounsCtrl>()!;
        ctrl.Enabled = false;
        ctrl.ShowUIByState(true);
    }
}
