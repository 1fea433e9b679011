/*
 * Starts the game from the command line and turns the outcome into a process exit code. Main
 * parses the arguments into an Options object, answers a help request, checks the open-file limit,
 * and only then calls Run, which configures the engine, opens the window, builds one scene and
 * hands control to the host's loop. Parsing only records what was asked, mistakes included; Run
 * acts on it. Engine setup, the data folder and the random seeds have to be in place before a
 * scene is built.
 */
using System.Runtime.CompilerServices;
using BingoHall.Engine.Raylib;
using BingoHall.Game;
using BingoHall.Game.UI;
using BingoHall.Game.Shell;
using BingoHall.Game.Games.Bingo90;
using BingoHall.Game.Games.Lottery;
using BingoHall.Game.ClientServerLib;
using BingoHall.Game.Games.Keno;
using BingoHall.Engine.Platform;

namespace BingoHall.App;

public static class Program
{
    private const string Usage = """
        Bingo Hall

        Usage: BingoHall [options]
          --data DIR           keep saves, settings and logs in DIR instead of the user's data folder
          --screenshot FILE    run some frames, save a PNG of the window to FILE and exit
          --frames N           frames to run before the screenshot (default 60), on a fixed 1/60 s step
          --scene NAME         start in a developer scene instead of the game:
                               placeholder, gallery, uikit, shell, shellscreens:SCREEN, lobby[:adearn|:shop],
                               bingo90home:home|rooms|bet|summary|summarynoline|wheel|wheelspin|homeleft|homeleftwon|homeleftdaub,
                               bingo90[:tickets[:seconds|house|line]],
                               lottery:map|mode1..mode4|win|win3|fast1..fast4, keno:map|one|four|many|twenty
          --export-sounds DIR  write every sound the game plays to DIR as WAV files and exit
          --help               show this text
        """;

    public static int Main(string[] args)
    {
        var asked = Options.Parse(args);
        // The options' text needs nothing of the game: it is shown however few files the process may open.
        if (asked.Help)
        {
            OpenFileLimit.Print(Usage);
            return 0;
        }
        // Then, while the runtime has loaded little: without room for the files the game needs it would fail at
        // random places.
        if (OpenFileLimit.RefusalNow() is { } refusal)
        {
            OpenFileLimit.Tell($"BingoHall: {refusal}");
            return OpenFileLimit.ExitCode;
        }
        return Run(asked);
    }

    /// <summary>
    /// The command line, read in order up to the first option that ends it (--help, --export-sounds or a mistake);
    /// nothing is done here, so that --help is answered before anything else.
    /// </summary>
    private sealed class Options
    {
        /// <summary>
        /// When set, Main prints the usage and returns, so the other fields go unread.
        /// </summary>
        public bool Help;
        /// <summary>
        /// Null means the option was not given. Error holds the first mistake, which Run reports
        /// once the engine is configured.
        /// </summary>
        public string? Error, DataRoot, ScreenshotPath, Scene, SoundDir;
        public int? Frames;

        /// <summary>
        /// A repeated option overwrites the earlier value: `--scene lobby --scene gallery` leaves
        /// gallery. Scene names are not checked here; Run does that when it picks the scene.
        /// </summary>
        public static Options Parse(string[] args)
        {
            var o = new Options();
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                // Moves the loop's own index, so the value is not read again as an option. It
                // takes whatever comes next, even text that starts with dashes, and gives null at
                // the end of the line.
                string? Next() => i + 1 < args.Length ? args[++i] : null;
                switch (a)
                {
                    case "--help" or "-h" or "/?":
                        o.Help = true;
                        return o;
                    case "--data":
                        var dir = Next();
                        if (string.IsNullOrWhiteSpace(dir)) return o.Failed("--data needs a folder");
                        o.DataRoot = dir;
                        break;
                    case "--screenshot":
                        // A missing value becomes an empty string, so one length test catches both
                        // a missing and an empty name.
                        o.ScreenshotPath = Next() ?? "";
                        if (o.ScreenshotPath.Length == 0) return o.Failed("--screenshot needs a file name");
                        break;
                    case "--frames":
                        // TryParse returns false for null, so a missing value, a non-number and
                        // anything below 1 share this message.
                        if (!int.TryParse(Next(), out int frames) || frames < 1) return o.Failed("--frames needs a positive number");
                        o.Frames = frames;
                        break;
                    case "--export-sounds":
                        var soundDir = Next();
                        if (string.IsNullOrWhiteSpace(soundDir)) return o.Failed("--export-sounds needs a folder");
                        o.SoundDir = soundDir;
                        // Ends the parsing, so `--data` counts for an export only when it stands
                        // before this option.
                        return o;
                    case "--scene":
                        o.Scene = Next();
                        if (string.IsNullOrWhiteSpace(o.Scene)) return o.Failed("--scene needs a name");
                        break;
                    default:
                        return o.Failed($"unknown option '{a}'");
                }
            }
            return o;
        }

        /// <summary>
        /// Returns the same object, so a case can record the mistake and leave in one statement.
        /// Values read earlier are kept.
        /// </summary>
        private Options Failed(string error)
        {
            Error = error;
            return this;
        }
    }

    /// <summary>
    /// Kept out of line so that the engine and game types used here are not needed while Main is
    /// being compiled, which happens before the open-file check has run.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Run(Options asked)
    {
        StartupProbe.Phase("main");
        GameBoot.ConfigureEngine();
        if (asked.DataRoot is not null) Application.DataRoot = asked.DataRoot;
        if (asked.Error is not null) return Fail(asked.Error);
        // The export needs no window. It succeeds with 0 when the returned count is above zero,
        // otherwise the exit code is 1.
        if (asked.SoundDir is not null) return SoundExport.Run(asked.SoundDir, Console.Out) > 0 ? 0 : 1;
        var options = new WindowOptions { ScreenshotPath = asked.ScreenshotPath };
        // Without `--frames` the default in WindowOptions stands.
        if (asked.Frames is { } frames) options.Frames = frames;
        string? scene = asked.Scene;

        // A screenshot shows one moment: frame N is N sixtieths of a second in, however long the frames took.
        // The chance sources get fixed seeds too, so two runs of one command draw the same tickets and balls.
        if (options.ScreenshotPath is not null)
        {
            // With `--frames 120` the picture shows the game two seconds in.
            options.FixedStep = 1f / 60f;
            // Both generators are seeded before PrepareAhead and the scene code, so no draw made
            // there comes ahead of the seed.
            EngineRandom.InitState(1);
            RandomHelper.SetSeed(1);
        }
        // What the quit could not write is the program's last word on standard error (exit code 5 after a clean quit).
        options.LastSaveFailed = saves =>
        {
            foreach (var save in saves)
                Console.Error.WriteLine($"BingoHall: the last save could not be written: {save.Path}: {save.Error?.Message}");
        };
        EngineLog.EchoToConsole = true;
        // The game's own start hands work to other threads while the window opens.
        if (scene is null or "boot") GameBoot.PrepareAhead();
        RaylibHost host;
        try { host = RaylibHost.Open(options); }
        catch (DisplayUnavailableException e)
        {
            // The command itself was fine, so this exits with 1 and skips the `--help` hint that
            // Fail adds.
            Console.Error.WriteLine($"BingoHall: {e.Message}");
            return 1;
        }
        // Disposes the host on every way out from here, including the returns for an unknown
        // scene, which is found only after the window has opened.
        using var _ = host;
        StartupProbe.Phase("window");
        // Subscribes to the host's frame event before Run starts, so the probe counts from the
        // first frame.
        StartupProbe.AttachIfAsked(host);
        switch (scene)
        {
            case null or "boot":
                GameBoot.Start();
                break;
            case "placeholder":
                GameBoot.BuildPlaceholder();
                break;
            case "shell":
                ShellGallery.Build();
                break;
            case "gallery":
                WidgetGallery.Build();
                break;
            case "uikit":
                UIKitGallery.Build();
                break;
            case "lobby" or "lobby:adearn" or "lobby:shop":
                LobbyScene.Build(scene);
                break;
            case var s when s.StartsWith("shellscreens:", StringComparison.Ordinal):
                if (!ShellScreensScene.Build(s["shellscreens:".Length..]))
                    return Fail($"unknown shell screen '{scene}' (one of {string.Join(", ", ShellScreensScene.Names)})");
                break;
            // Must stay above the plain `bingo90` case: `bingo90home:bet` also starts with that
            // prefix and would be caught there.
            case var s when s.StartsWith("bingo90home:", StringComparison.Ordinal):
                if (!Bingo90HomeScenes.Build(s["bingo90home:".Length..])) return Fail($"unknown scene '{scene}'");
                break;
            case var s when s.StartsWith("lottery:", StringComparison.Ordinal):
                if (!LotteryScene.Run(host, s["lottery:".Length..])) return Fail($"unknown scene '{scene}'");
                break;
            case var s when s.StartsWith("keno:", StringComparison.Ordinal):
                if (!KenoScene.Run(host, s["keno:".Length..])) return Fail($"unknown scene '{scene}'");
                break;
            // Matches the bare prefix and passes the whole name on, as in `bingo90:tickets:house`,
            // whereas the cases above cut off their prefix first.
            case var s when s.StartsWith("bingo90", StringComparison.Ordinal):
                if (!Bingo90PlayScene.Run(host, s)) return Fail($"unknown scene '{scene}'");
                break;
            default:
                return Fail($"unknown scene '{scene}'");
        }
        StartupProbe.Phase("scene");
        return host.Run();
    }

    /// <summary>
    /// Exit code 2 marks a command line that could not be followed: a bad option or an unknown
    /// scene.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine($"BingoHall: {message}");
        Console.Error.WriteLine("Try --help.");
        return 2;
    }
}
