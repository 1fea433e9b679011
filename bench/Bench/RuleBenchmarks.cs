/*
 * Sets up BenchmarkDotNet and hands it three benchmark classes, one for each family of rules. Run
 * builds the configuration and passes on the filter; the library then creates the classes, calls
 * their setup methods and times the marked methods. Setup work stays outside the timings, and the
 * benchmarks that need random numbers fix their seeds there or pass one in.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using BingoHall.Game;

namespace BingoHall.Bench;

/// <summary>
/// The rule costs measured by BenchmarkDotNet, with median and percentiles: planning a Bingo 90 round of six
/// tickets and checking its marks, keno rounds (the paytable simulator and the round model) and scratch-card plans.
/// Run: dotnet run -c Release --project bench/Bench rules [--filter PATTERN]
/// </summary>
public static class RuleBenchmarks
{
    public static void Run(string[] args)
    {
        // The in-process toolchain runs the benchmarks inside this program instead of building and
        // starting a separate one, so they share its runtime settings and process state.
        var config = ManualConfig.CreateEmpty()
            .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(3).WithIterationCount(15))
            .AddColumnProvider(DefaultColumnProviders.Instance)
            .AddColumn(StatisticColumn.Median, StatisticColumn.P50, StatisticColumn.P90, StatisticColumn.P95, StatisticColumn.Min, StatisticColumn.Max)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddLogger(BenchmarkDotNet.Loggers.ConsoleLogger.Default)
            .AddExporter(BenchmarkDotNet.Exporters.MarkdownExporter.Console)
            .WithOptions(ConfigOptions.DisableLogFile | ConfigOptions.JoinSummary)
            .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "bingohall-bench"));
        // Everything from --filter on is handed over: "rules --filter *Keno*" passes the last two
        // words. Without it the "*" filter selects all benchmarks, which also keeps the switcher
        // from asking for a choice.
        var rest = args.SkipWhile(a => a != "--filter").ToArray();
        BenchmarkSwitcher.FromTypes([typeof(Bingo90Rules), typeof(KenoRounds), typeof(ScratchPlans)]).Run(rest.Length > 0 ? rest : ["--filter", "*"], config);
    }

    [MemoryDiagnoser]
    public class Bingo90Rules
    {
        private List<BingoPanel> _tickets = null!;
        private List<int> _order = null!;
        private int _marks;

        [GlobalSetup]
        public void Setup()
        {
            // Both generators are seeded, so planning starts from the same state in each run.
            RandomHelper.SetSeed(42);
            EngineRandom.InitState(42);
        }

        [Benchmark(Description = "Bingo 90: plan a round of 6 tickets")]
        public int Plan() => Bingo90Bench.PlanRound().Item1.Count;

        /// <summary>
        /// MarkAll takes the mark count by reference and works through the round's tickets, so each
        /// measurement needs a fresh round and a zero count. With an iteration setup
        /// BenchmarkDotNet calls the benchmark once per iteration by default, so the planning is
        /// not timed.
        /// </summary>
        [IterationSetup(Target = nameof(CheckMarks))]
        public void NewRound()
        {
            (_tickets, _order) = Bingo90Bench.PlanRound();
            _marks = 0;
        }

        /// <summary>Every mark of one planned round (about 75 marks of 6 tickets).</summary>
        [Benchmark(Description = "Bingo 90: check all marks of a round")]
        public long CheckMarks() => Bingo90Bench.MarkAll(_tickets, _order, ref _marks);
    }

    [MemoryDiagnoser]
    public class KenoRounds
    {
        /// <summary>
        /// Used both as the number of rounds played and as OperationsPerInvoke, so the reported
        /// time is for one round; the two must stay equal.
        /// </summary>
        private const int SimulatedRounds = 10_000;
        private int[] _pays = null!;
        private KenoRound _round = null!;
        private ulong _seed;

        [GlobalSetup]
        public void Setup()
        {
            var table = KenoBench.Paytable();
            // The row is for payout type 2 and 10 picks, matching PayOutType below and the 10
            // given to the simulator.
            _pays = table.PayRow(2, 10);
            var level = new KenoGameLevelConfig { Level = 1, CardCount = 1, MinPick = 2, MaxPick = 10, PayOutType = 2 };
            var rules = new BingoHall.Game.Games.Keno.KenoRules(level, table);
            _round = new KenoRound(rules, new KenoBench.BenchPlayer(), new KenoBench.BenchCaller());
            var cards = new KenoDataCards(rules);
            _round.SwitchCards(cards, KenoCardCountType.OneCard);
            // Picks ten numbers on the first card: 7, 14 and so on up to 70.
            for (int n = 1; n <= 10; n++) cards.Tap(0, n * 7);
        }

        /// <summary>
        /// The seed rises with each call, so successive calls do not replay the same draws; the
        /// first uses 1.
        /// </summary>
        [Benchmark(Description = "keno: simulated round, 10 picks", OperationsPerInvoke = SimulatedRounds)]
        public long Simulate() => KenoSimulator.Play(10, _pays, SimulatedRounds, ++_seed);

        /// <summary>
        /// One round object serves all calls, with the picks tapped in Setup and not repeated here.
        /// </summary>
        [Benchmark(Description = "keno: round of the round model")]
        public void Round()
        {
            _round.StartCallNumber();
            _round.Tick(100);
        }
    }

    [MemoryDiagnoser]
    public class ScratchPlans
    {
        private LotteryLevelRule _rule;
        private LotteryWinPlan _plan = null!;
        private LotteryBingoCard _bingo = null!;
        private LotteryMatchCard? _match;

        /// <summary>
        /// BenchmarkDotNet runs Setup and the benchmark separately for each value, giving four
        /// result rows.
        /// </summary>
        [Params(1, 2, 3, 4)]
        public int PlayType;

        [GlobalSetup]
        public void Setup()
        {
            RandomHelper.SetSeed(1);
            _rule = new LotteryLevelRule(1, PlayType, 10, 100, 3);
            _plan = new LotteryWinPlan();
            _bingo = new LotteryBingoCard(_rule);
            // Null marks play type 3, which PlanCard sends to the bingo card; types 1, 2 and 4 use
            // the match card.
            _match = PlayType == 3 ? null : new LotteryMatchCard(PlayType, _rule);
        }

        [Benchmark(Description = "scratch card: plan one card")]
        public long PlanCard()
        {
            // The win times are drawn first because the card's rewards are built from them.
            // Returning the win count keeps the work from being optimised away.
            int times = _plan.GetWinTimes(_rule);
            if (_match is null)
            {
                _bingo.CreateCardRewards(times);
                return _bingo.GetWinCount();
            }
            _match.CreateCardRewards(times);
            return _match.GetWinCount();
        }
    }
}
