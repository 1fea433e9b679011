/*
 * Checks that the progress of a level's plan outlives the process and that the draw uses the right
 * level. Each test opens a DataFixture first, then sets the static LotteryDefine.Plan and
 * PJSwapValue that the game code reads, and draws through LotteryDefine or LotteryGameMainUICtrl.
 * The restart tests compare the lists cached in the plan with the JSON under the level's two
 * account keys, restart the fixture and look at the same keys again.
 */
using BingoHall.Game.Tests.Data;

namespace BingoHall.Game.Tests.Lottery;

/// <summary>The game's plan over the real account store and frame scheduler.</summary>
public class GamePlanTests
{
    /// <summary>
    /// The huge default for maxBetTime makes a jackpot so rare that draws come from the stored
    /// lists, which the counts in these tests depend on.
    /// </summary>
    static LotteryGameLevelConfig Row(int level, int playType = 1, int maxBetTime = 100_000_000) =>
        new() { Level = level, PlayType = playType, BetCount = 10, MaxBetTime = maxBetTime, BounsIndex = 2 };

    [Fact]
    public void Each_draw_stores_the_plan_and_a_restart_goes_on_from_it()
    {
        using var f = new DataFixture();
        LotteryDefine.Plan = LotteryWinPlan.CreateGamePlan();
        PJSwapValue.LotteryLevelConfig = Row(5);
        for (int i = 0; i < 40; i++) LotteryDefine.GetWinTimes(PJSwapValue.LotteryLevelConfig);
        string types = AccountDataManager.GetString("datakey_209_5", "")!;
        string times = AccountDataManager.GetString("datakey_208_5", "")!;
        Assert.Equal(JsonHelper.NewToJson(LotteryDefine.Plan.winTypesDataCache[5]), types);
        Assert.Equal(JsonHelper.NewToJson(LotteryDefine.Plan.winTimesDataCache[5]), times);
        // A new types list covers 300 cards and each of the 40 draws took one: 300 - 40 = 260.
        Assert.Equal(260, JsonHelper.NewDecodeJosn<List<int>>(types)!.Count);

        // the next card of the running plan, then a restart after the file was written
        var typesLeft = LotteryDefine.Plan.winTypesDataCache[5];
        // Looks at the next result without drawing it: the last type names a times list, and that
        // list's last entry is the win. If the list is missing or used up, the draw would make a
        // random new one, so -1 marks that nothing can be predicted.
        int next = LotteryDefine.Plan.winTimesDataCache[5][typesLeft[^1]] is { Count: > 0 } l ? l[^1] : -1;
        f.Host.Step(40);
        f.Restart();
        LotteryDefine.Plan = LotteryWinPlan.CreateGamePlan();
        PJSwapValue.LotteryLevelConfig = Row(5);
        Assert.Equal(types, AccountDataManager.GetString("datakey_209_5", ""));
        // Reading NowWinTimes is itself a draw. It loads the stored lists and takes one type, so
        // 260 becomes 259; the stored text therefore has to be compared before this.
        if (next >= 0) Assert.Equal(next, LotteryDefine.NowWinTimes);
        Assert.Equal(259, LotteryDefine.Plan.winTypesDataCache[5].Count);
    }

    [Fact]
    public void A_quit_on_any_frame_after_a_draw_keeps_the_plans_progress()
    {
        // Through the frames a save used to wait and a few beyond.
        for (int frames = 0; frames <= AppConst.GameFrameRate + 2; frames++)
        {
            // A fresh fixture for each frame count, so that one round's saved lists cannot hide a
            // loss in the next.
            using var f = new DataFixture();
            LotteryDefine.Plan = LotteryWinPlan.CreateGamePlan();
            PJSwapValue.LotteryLevelConfig = Row(6);
            // The property is read for its effect: three reads are three draws.
            for (int i = 0; i < 3; i++) _ = LotteryDefine.NowWinTimes;
            string types = JsonHelper.NewToJson(LotteryDefine.Plan.winTypesDataCache[6]);
            string times = JsonHelper.NewToJson(LotteryDefine.Plan.winTimesDataCache[6]);
            // With 0 frames the quit follows the draws at once, before the scheduler has had a
            // chance to run.
            f.Host.Step(frames);
            Application.Quit();

            f.Restart();
            Assert.Equal(types, AccountDataManager.GetString("datakey_209_6", ""));
            Assert.Equal(times, AccountDataManager.GetString("datakey_208_6", ""));
        }
    }

    [Fact]
    public void The_chosen_level_comes_from_the_handed_row_or_else_the_table()
    {
        using var f = new DataFixture();
        LotteryDefine.Plan = new LotteryWinPlan();
        // With no row handed over and no tables loaded yet there is no level to draw for, and the
        // result is 0.
        Assert.Equal(0, LotteryDefine.GetWinTimes(null));
        Assert.True(TableDataMannager.Instance.InitFromFolder());
        PJSwapValue.LotteryLevelConfig = null;
        PJSwapValue.LotteryPlayLevel = 3;
        Assert.Equal(3, LotteryDefine.NowLevelConfig!.Level);
        // The row passed in does not choose the level. The lists are made for level 3, the one
        // selected in PJSwapValue, and not for 9.
        LotteryGameMainUICtrl.GetNowRewards(Row(9));
        Assert.True(LotteryDefine.Plan.winTypesDataCache.ContainsKey(3));
        Assert.False(LotteryDefine.Plan.winTypesDataCache.ContainsKey(9));

        // A handed row wins over the table, and its maximum of 0 turns the draw into a jackpot of
        // nothing.
        PJSwapValue.LotteryLevelConfig = Row(8, maxBetTime: 0);
        Assert.Equal(0, LotteryGameMainUICtrl.GetNowRewards(null));
        var parm = new LotteryMatchCard(1, LotteryLevelRule.From(Row(8))).numberCreateParm;
        parm.WinNumbers = [1, 2];
        parm.WinTimes = 3;
        // The short overload takes the bet from the current level, so the row must be in place
        // before the call. A plan of 3 at 10 a bet pays 30.
        PJSwapValue.LotteryLevelConfig = Row(8);
        var cells = LotteryGameMainUICtrl.CreateLotteryYourNumbers(parm);
        var wins = cells.FindAll(c => c.NumberType != LotteryNumberType.Normal || c.Number is 1 or 2);
        Assert.Equal(30, LotteryGameMainUICtrl.GetLotteryNumbersRewards(wins));
    }

    [Fact]
    public void The_plan_makers_log_only_in_debug_mode()
    {
        using var f = new DataFixture();
        var rule = Levels.Rule(1);
        AppConst.DebugMode = false;
        LotteryWinPlan.CreateWinTimes(rule, 0);
        Assert.DoesNotContain(f.Logs, l => l.text.StartsWith("target:"));
        AppConst.DebugMode = true;
        var list = LotteryWinPlan.CreateWinTimes(rule, 0);
        // The logged text has to match the returned list entry for entry, so the order counts as
        // well as the content.
        Assert.Contains(f.Logs, l => l.text == "target:" + string.Join(",", list));
    }
}
