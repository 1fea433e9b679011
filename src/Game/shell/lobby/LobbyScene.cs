using BingoHall.Game.UI;
using BingoHall.Game.Data;
using BingoHall.Game.ClientServerLib;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>A scene that opens the lobby through the screen manager, to look at it ("lobby"), optionally with
/// the video reward screen ("lobby:adearn") or the pack shop ("lobby:shop") over it.</summary>
public static class LobbyScene
{
    public static Canvas Build(string? scene = null)
    {
        UITemplates.RegisterAll();
        ShellSprites.Register();
        AccountDataManager.Init("gust");
        TableDataMannager.Instance.InitFromFolder();
        var canvas = Canvas.Create("Canvas");
        new GameObject("UIRoot", canvas.GameObject).Transform.Stretch();
        _ = SchudleManger.Instance;
        // Today's bonus counts as taken, so the greeting queue leaves the lobby in view.
        DailyBounsUICtrl.SaveCollectRecord([DateTime.SpecifyKind(TimeHelper.Now.Date, DateTimeKind.Local)]);
        UIManager.Instance.OpenUI(UITypeDefine.GameTypeSelectUI);
        if (scene == "lobby:adearn") UIManager.Instance.OpenUI(UITypeDefine.AdEarnUI);
        if (scene == "lobby:shop") ListChargeUICtrl.Show(null);
        return canvas;
    }
}
