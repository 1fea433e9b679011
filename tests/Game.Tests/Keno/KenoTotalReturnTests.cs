using System.Diagnostics;
using Xunit.Abstractions;
using BingoHall.Tools.TableBuilder;

namespace BingoHall.Game.Tests.Keno;

/// <summary>Every shipped keno level's total return (base pays, bonus games, jackpot) from the exact odds, the same figure
/// measured through the round with auto play, and the table build's refusal of levels outside the designed range.</summary>
public class KenoTotalReturnTests(ITestOutputHelper output)
{
    static readonly TableDataMannager Tables = Load();

    static TableDataMannager Load()
    {
        var t = new TableDataMannager();
        Assert.True(t.InitFromFolder());
        return t;
    }

    static List<KenoGameLevelConfig> Levels() => Tables.GetTableRowDatas<KenoGameLevelConfig>()!;

    static KenoPayTable Authored() => new(Tables.GetTableRowDatas<KenoPayoutConfig>());

    static KenoRules Rules(int level) => new(Levels().Single(l => l.Level == level), Authored());

    public static TheoryData<int, int> LevelsAndPicks()
    {
        var data = new TheoryData<int, int>();
        foreach (var level in Levels())
            for (int picks = level.MinPick; picks <= level.MaxPick; picks++) data.Add(level.Level, picks);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndPicks))]
    public void Every_level_returns_90_to_97_percent_with_its_bonus_and_jackpot(int level, int picks)
    {
        var rules = Rules(level);
        var view = KenoRound.GetCountTypeByCount(rules.Level.CardCount);
        long start = rules.Level.JackpotStart;
        foreach (long jackpot in new[] { start, start + (rules.Level.HaveJackpot ? KenoTotalReturn.HourOfGrowth : 0) })
        {
            double total = KenoTotalReturn.Total(rules, picks, jackpot, view);
            Assert.InRange(total, KenoTotalReturn.Lowest, KenoTotalReturn.Highest);
            // The one-card view, which the tool bar's toggle reaches on every level, never pays more than the ceiling.
            Assert.True(KenoTotalReturn.Total(rules, picks, jackpot, KenoCardCountType.OneCard) <= KenoTotalReturn.Highest);
        }
    }

    [Fact]
    public void The_shipped_tables_pass_the_build_check()
    {
        Assert.Empty(KenoTotalReturn.Check(Levels(), Tables.GetTableRowDatas<KenoPayoutConfig>()!));
        Assert.Equal(32400, KenoTotalReturn.HourOfGrowth);
        Assert.Equal(1, KenoTotalReturn.SmallestStake);
    }

    [Fact]
    public void Each_jackpot_counts_from_its_start_to_an_hour_of_growth_at_ten_picks()
    {
        foreach (var level in Levels().Where(l => l.HaveJackpot))
        {
            var rules = Rules(level.Level);
            long hour = level.JackpotStart + KenoTotalReturn.HourOfGrowth;
            double atStart = KenoTotalReturn.Total(rules, 10, level.JackpotStart, KenoCardCountType.OneCard);
            double afterHour = KenoTotalReturn.Total(rules, 10, hour, KenoCardCountType.OneCard);
            // The jackpot has no top: every diamond it grows adds to the return.
            Assert.True(afterHour > atStart);
            Assert.True(KenoTotalReturn.Total(rules, 10, 10 * hour, KenoCardCountType.OneCard) > afterHour);
            Assert.InRange(afterHour, KenoTotalReturn.Lowest, KenoTotalReturn.Highest);
            output.WriteLine($"level {level.Level}: jackpot {level.JackpotStart} returns {atStart:P2}, after an hour at {hour} {afterHour:P2}");
        }
    }

    [Fact]
    public void The_total_adds_the_doubled_free_games_at_their_trigger_chance_and_the_jackpot_of_every_draw()
    {
        // Ten marks paying only for 10 hits: the bonus starts whenever they pay (the 20th ball is a hit with chance 10/20).
        const int top = 1000;
        var table = new KenoPayTable([new KenoPayoutConfig { Id = 1, SelectCount = 10, HitCount = 10, PayOut = top, PayOutType = 1 }]);
        double p10 = KenoOdds.HitProbability(10, 10);
        double chance = p10 * 10 / 20;
        var plain = new KenoRules(new KenoGameLevelConfig { Level = 1, CardCount = 1, MinPick = 10, MaxPick = 10, PayOutType = 1 }, table);
        Assert.Equal(top * p10, KenoTotalReturn.Total(plain, 10), 15);

        var level = new KenoGameLevelConfig { Level = 1, CardCount = 1, MinPick = 10, MaxPick = 10, PayOutType = 1, HaveBouns = true, HaveJackpot = true, JackpotStart = 5000 };
        var rules = new KenoRules(level, table);
        Assert.Equal(chance, KenoTotalReturn.BounsChance(rules, 10), 15);
        double expected = top * p10 * (1 + 24 * chance) + p10 * 7000 * (1 + 12 * chance);
        Assert.Equal(expected, KenoTotalReturn.Total(rules, 10, 7000, KenoCardCountType.OneCard), 15);
        // The four-card view starts no bonus and pays no jackpot.
        Assert.Equal(top * p10, KenoTotalReturn.Total(rules, 10, 7000, KenoCardCountType.FourCard), 15);
        // A mark count without pays does not play.
        Assert.Equal(0, KenoTotalReturn.Total(rules, 9, 7000, KenoCardCountType.OneCard));
    }

    [Fact]
    public void The_check_names_each_level_and_pick_count_outside_the_range()
    {
        var rows = new List<KenoPayoutConfig>();
        for (int h = 0; h <= 2; h++) rows.Add(new() { Id = h + 1, SelectCount = 2, HitCount = h, PayOut = h == 2 ? 15 : 0, PayOutType = 1 }); // 90.2% base
        var levels = new List<KenoGameLevelConfig>
        {
            new() { Level = 1, CardCount = 1, MinPick = 2, MaxPick = 2, PayOutType = 1 },
            new() { Level = 2, CardCount = 1, MinPick = 2, MaxPick = 3, PayOutType = 1, HaveBouns = true },
            new() { Level = 3, CardCount = 4, MinPick = 2, MaxPick = 2, PayOutType = 1, HaveBouns = true },
        };
        // Ten picks paying 18 for five hits return 92.5%; a jackpot of 1,000,000 adds 11.2%: one problem, its two figures.
        for (int h = 0; h <= 10; h++) rows.Add(new() { Id = 10 + h, SelectCount = 10, HitCount = h, PayOut = h == 5 ? 18 : 0, PayOutType = 1 });
        levels.Add(new() { Level = 4, CardCount = 1, MinPick = 10, MaxPick = 10, PayOutType = 1, HaveJackpot = true, JackpotStart = 1_000_000 });
        var problems = KenoTotalReturn.Check(levels, rows);
        Assert.Equal([(2, 2), (2, 3), (3, 2), (4, 10)], problems.Select(p => (p.Level, p.Picks)));
        Assert.Matches(@"^level 4, 10 picks: total return 103\.\d+% with the jackpot at 1,000,000, 104\.\d+% at 1,032,400 after an hour is outside 90% to 97%$", problems[3].Message);
        Assert.StartsWith("level 2, 2 picks: total return 103.", problems[0].Message);
        Assert.Contains("outside 90% to 97%", problems[0].Message);
        Assert.Contains("no pays for 3 marks", problems[1].Message);
        Assert.Contains("in the one-card view is above 97%", problems[2].Message);
    }

    [Fact]
    public void The_table_build_refuses_levels_outside_the_range_and_points_at_their_rows()
    {
        var dir = Path.Combine(Path.GetTempPath(), "keno-tables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var header = string.Join(",", TableCompiler.Columns(typeof(KenoPayoutConfig)).Select(f => f.Name));
            File.WriteAllText(Path.Combine(dir, "KenoPayoutConfig.csv"), $"{header}\n1,2,2,15,1\n2,2,1,1,2\n3,2,2,9,2\n4,10,5,18,1\n");
            header = string.Join(",", TableCompiler.Columns(typeof(KenoGameLevelConfig)).Select(f => f.Name));
            File.WriteAllText(Path.Combine(dir, "KenoGameLevelConfig.csv"),
                $"# levels\n{header}\n1,1,false,1,2,2,false,0,1\n2,7,true,1,2,2,false,0,1\n3,9,true,1,2,2,false,0,2\n4,11,false,1,10,10,true,1000000,1");
            var built = TableCompiler.Build(dir, name => Program.GameType(typeof(KenoGameLevelConfig).Assembly, name));
            var problems = TableChecks.Run(built, name => Program.GameType(typeof(KenoGameLevelConfig).Assembly, name));
            Assert.Equal(3, problems.Count);
            Assert.All(problems, p => Assert.EndsWith("KenoGameLevelConfig.csv", p.File));
            Assert.Equal([4, 5, 6], problems.Select(p => p.Line));
            Assert.StartsWith("level 7, 2 picks: total return 103.", problems[0].Message);
            Assert.StartsWith("level 9, 2 picks: total return 147.", problems[1].Message);
            // A jackpot is counted at its start and after an hour of growth; there is no top it must start below.
            Assert.StartsWith("level 11, 10 picks: total return 103.", problems[2].Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Plays <paramref name="staked"/> auto-play rounds at the smallest stake through the round (bonus games
    /// included, as the round runs them) and returns each staked round's diamonds back: its own win, plus its bonus total
    /// and any jackpot paid before the next stake.</summary>
    static List<double> PlayAuto(KenoRules rules, int picks, int staked, int seed)
    {
        RandomHelper.SetSeed(seed);
        var player = new FakePlayer { DiamonCount = long.MaxValue / 4, PlayerLevel = 1_000_000 };
        var round = new KenoRound(rules, player, new ScriptedCaller()) { CallNumberSpeed = _ => 0.05f };
        var cards = new KenoDataCards(rules);
        round.SwitchCards(cards, KenoRound.GetCountTypeByCount(rules.Level.CardCount));
        foreach (int n in RandomHelper.RandomGet(Enumerable.Range(1, 80).ToList(), picks)) cards.Tap(0, n);
        Assert.Equal(picks, cards.MarkNodes[0].Count);
        round.IsAutoRun = true;
        Assert.True(round.StartCallNumber());
        int stakes = 0, seen = 0;
        for (long ticks = 0; stakes < staked; ticks++)
        {
            Assert.True(ticks < 1000L * staked, $"auto play stopped after {stakes} of {staked} stakes");
            round.Tick(60);
            for (; seen < player.Changes.Count; seen++) if (player.Changes[seen].amount < 0) stakes++;
        }
        round.Leave();
        var back = new List<double>();
        foreach (var (amount, _) in player.Changes)
        {
            if (amount < 0) back.Add(0);
            else back[^1] += amount;
        }
        Assert.All(player.Changes.Where(c => c.amount < 0), c => Assert.Equal(-1, c.amount));
        return back;
    }

    [Theory]
    [InlineData(1, 4, 100_000, 11)] // the bonus games add two thirds to the base
    [InlineData(2, 3, 100_000, 12)]
    [InlineData(8, 5, 200_000, 13)] // a 450 top: more rounds to tell the bonus from the base
    [InlineData(5, 5, 60_000, 14)]  // no bonus: the base alone
    public void Auto_play_through_the_round_returns_the_exact_total_within_four_standard_errors(int level, int picks, int staked, int seed)
    {
        var rules = Rules(level);
        var sw = Stopwatch.StartNew();
        var back = PlayAuto(rules, picks, staked, seed);
        double mean = back.Average();
        double sd = Math.Sqrt(back.Sum(b => (b - mean) * (b - mean)) / (back.Count - 1));
        double se = sd / Math.Sqrt(back.Count);
        double exact = KenoTotalReturn.Total(rules, picks);
        output.WriteLine($"level {level}, {picks} picks: measured {mean:P2} over {back.Count} staked rounds, exact {exact:P2}, standard error {se:P2}, {sw.Elapsed.TotalSeconds:F1} s");
        Assert.True(Math.Abs(mean - exact) <= 4 * se,
            $"level {level}, {picks} picks: measured {mean:P2} over {back.Count} staked rounds, exact {exact:P2}, standard error {se:P2} ({sw.Elapsed.TotalSeconds:F1} s)");
        if (rules.Level.HaveBouns)
        {
            // The bonus is part of what was measured: the base alone lies outside the same band.
            double baseOnly = KenoOdds.ExpectedReturn(picks, h => rules.Reward(picks, h));
            Assert.True(Math.Abs(mean - baseOnly) > 4 * se, $"level {level}, {picks} picks: {mean:P2} cannot tell the bonus from the base {baseOnly:P2}");
        }
    }
}
