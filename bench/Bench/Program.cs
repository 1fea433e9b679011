using BingoHall.Bench;

// Timing goals of the game, measured headlessly. Run: dotnet run -c Release --project bench/Bench [name...]
var all = new (string name, Action run)[]
{
    ("frame", () => FrameBench.Run(args.Length > 1 ? int.Parse(args[1]) : 2000)),
    ("foundation", () => FoundationBench.Run()),
    ("bingo90", () => Bingo90Bench.Run()),
    ("keno", () => KenoBench.Run()),
    ("toolkit", () => ToolkitBench.Run()),
    ("screens", () => ScreenBench.Run()),
    ("lottery", () => LotteryCardBench.Run(args.Length > 1 && int.TryParse(args[1], out int n) ? n : 20000)),
    ("bingo90play", () => Bingo90PlayBench.Run()),
    ("window", () => WindowBench.Run(args)),
};
if (args.Length > 1 && args[0] == "window-case") { WindowBench.RunCase(args); return; }
var wanted = args.Length == 0 ? all.Select(a => a.name).ToHashSet() : args.Where(a => !int.TryParse(a, out _)).ToHashSet();
foreach (var (name, run) in all)
    if (wanted.Contains(name)) run();
