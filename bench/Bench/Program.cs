/*
 * Picks what to run from the command line: the special modes take over the process and return, and
 * otherwise the named benches run, or the whole table when no argument is given.
 */
using BingoHall.Bench;

// Timing goals of the game, measured headlessly. Run: dotnet run -c Release --project bench/Bench [name...]
if (args is ["bare-window", var bareFrames]) { StartupBench.BareWindow(int.Parse(bareFrames)); return; }
if (args is ["floor-window", var floorDir, var floorFrames]) { MemoryFloor.Window(floorDir, int.Parse(floorFrames)); return; }
if (args is ["killsave-child", var killDir]) { KillSaveBench.Child(killDir); return; }
// The first argument that parses as an integer becomes the count, so "frame 500" runs 500 frames;
// without one, each entry uses its own default.
int? count = args.Select(a => int.TryParse(a, out int v) ? v : (int?)null).FirstOrDefault(v => v is not null);
// Benches run in table order, whatever the order of the arguments.
var all = new (string name, Action run)[]
{
    ("frame", () => FrameBench.Run(count ?? 2000)),
    ("foundation", () => FoundationBench.Run()),
    ("bingo90", () => Bingo90Bench.Run()),
    ("keno", () => KenoBench.Run()),
    ("toolkit", () => ToolkitBench.Run()),
    ("screens", () => ScreenBench.Run()),
    ("lottery", () => LotteryCardBench.Run(count ?? 20000)),
    ("bingo90play", () => Bingo90PlayBench.Run()),
    ("scratchkeno", () => ScratchKenoBench.Run()),
    ("netflood", () => NetFloodBench.Run()),
    ("sound", () => SoundBench.Run()),
    ("rules", () => RuleBenchmarks.Run(args)),
    ("startup", () => StartupBench.Run()),
    ("memory", () => MemoryBench.Run(args)),
    ("window", () => WindowBench.Run(args)),
    ("walk", () => WalkBench.Run(args)),
    ("killsave", () => KillSaveBench.Run(count ?? 40)),
    ("savelock", () => SaveLockBench.Run(count ?? 20)),
    ("cutlimit", () => CutLimitBench.Run(count ?? 3)),
};
if (args.Length > 1 && args[0] == "window-case") { WindowBench.RunCase(args); return; }
// Numbers are left out of the names. A name that matches no entry is ignored, so options such as
// --filter can pass through to the benches that read args.
var wanted = args.Length == 0 ? all.Select(a => a.name).ToHashSet() : args.Where(a => !int.TryParse(a, out _)).ToHashSet();
foreach (var (name, run) in all)
    if (wanted.Contains(name)) run();
