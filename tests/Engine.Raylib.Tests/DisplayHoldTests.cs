namespace BingoHall.Engine.Raylib.Tests;

/// <summary>
/// The display reached before the window opens, through stand-ins for libX11's calls: how often it is tried, that the
/// connection is held while the window opens, and what ends the start instead.
/// </summary>
public sealed class DisplayHoldTests
{
    private const nint Connection = 42;

    private sealed class FakeDisplay(int refusals)
    {
        public int Opens, Pauses;
        public readonly List<string> Events = new();

        public DisplayHold.XCalls Calls => new(
            _ =>
            {
                Opens++;
                return Opens > refusals ? Connection : 0;
            },
            display =>
            {
                Events.Add($"closed {display}");
                return 0;
            },
            () => Pauses++);
    }

    [Theory]
    [InlineData(0)]
    // A server resetting after its last client left refuses new clients for a moment.
    [InlineData(DisplayHold.Tries - 1)]
    public void A_display_that_answers_within_the_tries_is_held_until_the_window_is_open(int refusals)
    {
        if (!OperatingSystem.IsLinux()) return; // the display is held on Linux only
        var x = new FakeDisplay(refusals);
        DisplayHold.OpenWindow(":5", () => x.Events.Add("window opened"), x.Calls);
        Assert.Equal(refusals + 1, x.Opens);
        Assert.Equal(refusals, x.Pauses);
        Assert.Equal(["window opened", $"closed {Connection}"], x.Events);
    }

    [Fact]
    public void A_display_that_refuses_every_try_over_two_seconds_ends_the_start_without_a_window()
    {
        if (!OperatingSystem.IsLinux()) return; // the display is held on Linux only
        var x = new FakeDisplay(int.MaxValue);
        var e = Assert.Throws<DisplayUnavailableException>(() => DisplayHold.OpenWindow(":5", () => x.Events.Add("window opened"), x.Calls));
        Assert.StartsWith("cannot open the display ':5'", e.Message);
        Assert.Contains("xvfb-run -a", e.Message);
        Assert.Equal(DisplayHold.Tries, x.Opens);
        Assert.True((DisplayHold.Tries - 1) * DisplayHold.Pause >= TimeSpan.FromSeconds(1.8));
        Assert.Empty(x.Events);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void No_display_named_ends_the_start_with_the_way_to_run_it_and_never_opens_the_window(string? name)
    {
        if (!OperatingSystem.IsLinux()) return; // the display is held on Linux only
        var x = new FakeDisplay(0);
        var e = Assert.Throws<DisplayUnavailableException>(() => DisplayHold.OpenWindow(name, () => x.Events.Add("window opened"), x.Calls));
        Assert.StartsWith("cannot open the display: no X display is set", e.Message);
        Assert.Contains("xvfb-run -a", e.Message);
        Assert.Equal(0, x.Opens);
        Assert.Empty(x.Events);
    }
}
