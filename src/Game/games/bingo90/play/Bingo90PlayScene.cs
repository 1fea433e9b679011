using System.Globalization;
using BingoHall.Game.Data;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.Hosting;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>
/// A stand-alone play screen for looking at it and timing it: "bingo90[:tickets[:seconds|house]]" opens a round of
/// the first room with that many tickets (6 by default) and runs it ahead by the seconds (14 by default), or until
/// the full-house moment with "house" (all three prizes planned), or the one-line moment with "line".
/// </summary>
public static class Bingo90PlayScene
{
    public const float StepSeconds = 0.1f;

    public static bool TryParse(string? scene, out int tickets, out float seconds, out bool house) =>
        TryParse(scene, out tickets, out seconds, out house, out _);

    public static bool TryParse(string? scene, out int tickets, out float seconds, out bool house, out bool line)
    {
        tickets = 6;
        seconds = 14f;
        house = false;
        line = false;
        if (scene is null) return false;
        var parts = scene.Split(':');
        if (parts[0] != "bingo90" || parts.Length > 3) return false;
        if (parts.Length > 1 && (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out tickets) || tickets < 1 || tickets > 60)) return false;
        if (parts.Length > 2)
        {
            if (parts[2] == "house") house = true;
            else if (parts[2] == "line") line = true;
            else if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || seconds < 0 || seconds > 120) return false;
        }
        return true;
    }

    /// <summary>Sets up the data, the canvas and the round's room and opens the play screen.</summary>
    public static Bingo90GameContentUICtrl? Open(int tickets, bool house)
    {
        if (!AccountDataManager.isInit) AccountDataManager.Init("gust");
        TableDataMannager.Instance.InitFromFolder();
        var canvas = Canvas.Create("Canvas");
        var uiRoot = new GameObject("UIRoot", canvas.GameObject);
        uiRoot.Transform.Stretch();
        var room = TableDataMannager.Instance.GetTableRowDatas<Bingo90GameLevelConfig>()?.FirstOrDefault();
        PJSwapValue.Bingo90PlayLevelConfig = room;
        PJSwapValue.Bingo90PlayLevel = room?.Level ?? 1;
        PJSwapValue.Bingo90PlaneCount = tickets;
        Bingo90Define.CreateBingoReardRate();
        if (house)
            Bingo90Define.SetRewardRows(new[]
            {
                new Bingo90RewardsConfig { Id = 1, LineCount = 1, HitRate = 1f, PayoutLevel = Bingo90Define.NowPayOutType },
                new Bingo90RewardsConfig { Id = 2, LineCount = 2, HitRate = 1f, PayoutLevel = Bingo90Define.NowPayOutType },
                new Bingo90RewardsConfig { Id = 3, LineCount = 3, HitRate = 1f, PayoutLevel = Bingo90Define.NowPayOutType },
            });
        UIManager.Instance.OpenUISync(UITypeDefine.Bingo90GameMain);
        return Bingo90GameContentUICtrl.I;
    }

    /// <summary>Opens the scene on the host and runs it ahead; false for a scene name it does not know.</summary>
    public static bool Run(EngineHost host, string scene)
    {
        if (!TryParse(scene, out int tickets, out float seconds, out bool house, out bool line)) return false;
        host.RunFrame(1f / 60f);
        var ctrl = Open(tickets, house || line);
        if (ctrl is null) return false;
        if (line)
        {
            // Up to the first prize, then into its notice.
            for (int i = 0; i < 1200 && ctrl.WinPanels.Count == 0; i++) host.RunFrame(StepSeconds);
            for (int i = 0; i < 9; i++) host.RunFrame(StepSeconds);
        }
        else if (house)
        {
            // Up to the full house, then past the winner's move to the first place while its notice shows.
            for (int i = 0; i < 1200 && !ctrl.WinPanels.Any(w => w.Item1 == B90PanelWinType.HouseBingo); i++) host.RunFrame(StepSeconds);
            for (int i = 0; i < 17; i++) host.RunFrame(StepSeconds);
        }
        else
        {
            for (float t = 0; t < seconds; t += StepSeconds) host.RunFrame(StepSeconds);
        }
        return true;
    }
}
