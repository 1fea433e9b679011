namespace BingoHall.Engine.Raylib.Tests;

/// <summary>
/// The built program's command line: an option given wrongly is refused in words, followed by "Try --help.", with exit
/// code 2, and nothing is written.
/// </summary>
public sealed class CommandLineTests
{
    private static readonly TimeSpan Up = TimeSpan.FromSeconds(120);

    private const int Refused = 2;

    // The program tests' runs give "--data" with a folder of their own first: the options below come after it.
    public static TheoryData<string[], string> RefusedOptions => new()
    {
        { ["--data"], "--data needs a folder" },
        { ["--data", ""], "--data needs a folder" },
        { ["--data", " "], "--data needs a folder" },
        { ["--screenshot"], "--screenshot needs a file name" },
        { ["--screenshot", ""], "--screenshot needs a file name" },
        { ["--frames"], "--frames needs a positive number" },
        { ["--frames", "0"], "--frames needs a positive number" },
        { ["--frames", "-5"], "--frames needs a positive number" },
        { ["--frames", "ten"], "--frames needs a positive number" },
        { ["--frames", "99999999999"], "--frames needs a positive number" },
        { ["--export-sounds"], "--export-sounds needs a folder" },
        { ["--export-sounds", ""], "--export-sounds needs a folder" },
        { ["--scene"], "--scene needs a name" },
        { ["--scene", ""], "--scene needs a name" },
        { ["--nope"], "unknown option '--nope'" },
        { ["--frames", "5", "-x"], "unknown option '-x'" },
    };

    /// <summary>Refused before the window opens: no display is needed, and one that a check let through finds none.</summary>
    [Theory]
    [MemberData(nameof(RefusedOptions))]
    public async Task An_option_given_wrongly_is_refused_in_words_with_exit_code_2_and_nothing_written(string[] args, string message)
    {
        using var run = new ProgramEndTests.Run(null, args);
        int code = await run.ExitAsync();
        Assert.True(code == Refused, $"{string.Join(' ', args)}: {code}\n{run.Stderr}");
        Assert.Equal($"BingoHall: {message}\nTry --help.\n", run.Stderr);
        Assert.Empty(Directory.EnumerateFileSystemEntries(run.DataRoot));
    }

    public static TheoryData<string, string> RefusedScenes => new()
    {
        { "nowhere", "unknown scene 'nowhere'" },
        { "shellscreens:nowhere", "unknown shell screen 'shellscreens:nowhere' (one of " },
        { "bingo90home:nowhere", "unknown scene 'bingo90home:nowhere'" },
        { "lottery:nowhere", "unknown scene 'lottery:nowhere'" },
        { "keno:nowhere", "unknown scene 'keno:nowhere'" },
        { "bingo90:nowhere", "unknown scene 'bingo90:nowhere'" },
    };

    /// <summary>A scene is looked for once the window is open.</summary>
    [XvfbTheory]
    [MemberData(nameof(RefusedScenes))]
    public async Task A_scene_that_is_not_there_is_refused_in_words_with_exit_code_2(string scene, string message)
    {
        using var display = await VirtualDisplay.StartAsync(Up);
        using var run = new ProgramEndTests.Run(display.Name, ["--scene", scene]);
        int code = await run.ExitAsync();
        Assert.True(code == Refused, $"{scene}: {code}\n{run.Stderr}");
        Assert.Contains($"BingoHall: {message}", run.Stderr);
        Assert.EndsWith("\nTry --help.\n", run.Stderr);
    }
}
