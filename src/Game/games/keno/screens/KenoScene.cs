/*
 * Brings up a keno screen directly, without going through the lobby. Account, tables, canvas and
 * templates are made ready first, because opening a screen depends on them. Run returns false for
 * an unknown name, when no level fits, or when the play screen's controller is not there.
 */
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.Data;
using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.Hosting;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Keno;

/// <summary>Keno screens for looking at them ("--scene keno:map|one|four|many|twenty"): the level map, or a round of the
/// first level of that card view (ten cards for "many", twenty for "twenty") with a quick pick, run into the middle of its
/// draw.</summary>
public static class KenoScene
{
    public static readonly string[] Names = ["map", "one", "four", "many", "twenty"];

    public static bool Run(EngineHost host, string name)
    {
        if (Array.IndexOf(Names, name) < 0) return false;
        host.RunFrame(1f / 60f);
        if (!AccountDataManager.isInit) AccountDataManager.Init("gust");
        TableDataMannager.Instance.InitFromFolder();
        var canvas = Canvas.Create("Canvas");
        new GameObject("UIRoot", canvas.GameObject).Transform.Stretch();
        UITemplates.RegisterAll();
        // Tops up to 5000 and never takes away: 1200 gets 3800 more, 7000 stays.
        if (PlayerGD.r.DiamonCount < 5000) PDM.ChangeDiamon(5000 - PlayerGD.r.DiamonCount, false);
        if (name == "map")
        {
            UIManager.Instance.OpenUISync(UITypeDefine.KenoLevelMapUI);
            return true;
        }
        int cards = name switch { "one" => 1, "four" => 4, "twenty" => 20, _ => 10 };
        // One and four match by count type, ten and twenty by exact card count. The sort is
        // stable, so among levels with equal HaveJackpot the table's order decides.
        var level = TableDataMannager.Instance.GetTableRowDatas<KenoGameLevelConfig>()?
            .Where(l => cards is 1 or 4 ? KenoRound.GetCountTypeByCount(l.CardCount) == KenoRound.GetCountTypeByCount(cards) : l.CardCount == cards)
            .OrderByDescending(l => l.HaveJackpot).FirstOrDefault();
        if (level == null) return false;
        PJSwapValue.KenoLevelConfig = level;
        PJSwapValue.KenoPlayLevel = level.Level;
        PDM.SetLevelData(SampleDataKey.KenoIsTouriGuide, level.Level, true);
        UIManager.Instance.OpenUISync(UITypeDefine.KenoGameMain);
        // Gives the opened screen a frame to start before its controller is fetched.
        host.RunFrame(1f / 60f);
        var ctrl = KenoGameContentCtrl.I;
        if (ctrl == null) return false;
        ctrl.Quikpick();
        ctrl.StartCallNumber();
        // 30 frames of 0.1 s advance the draw by 3 seconds of game time.
        for (int i = 0; i < 30; i++) host.RunFrame(0.1f);
        return true;
    }
}
