/*
 * Runs two private static builders of LotteryTemplates by reflection on one shared canvas, after
 * the host, account and tables are set up; with no assertion, it fails when a step throws.
 */
namespace BingoHall.Game.Tests.LotteryScreens;

public sealed class ProbeTests
{
    [Fact]
    public void Probe()
    {
        using var host = new HeadlessHost();
        AccountDataManager.Init("gust");
        TableDataMannager.Instance.InitFromFolder();
        PJSwapValue.LotteryLevelConfig = TableDataMannager.Instance.GetTableRowDatas<LotteryGameLevelConfig>()!.First();
        // The method is named by a string, so a rename still compiles and fails here at run time.
        var m = typeof(LotteryTemplates).GetMethod("BuildLevelMap", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        var canvas = Canvas.Create("Canvas");
        m.Invoke(null, [canvas.GameObject]);
        var m2 = typeof(LotteryTemplates).GetMethod("BuildMain", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        m2.Invoke(null, [canvas.GameObject]);
    }
}
