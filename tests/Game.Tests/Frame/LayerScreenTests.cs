using BingoHall.Engine.Tests.UI;

namespace BingoHall.Game.Tests.Frame;

/// <summary>The game's screens drawn through cached layers draw, frame after frame, what they draw directly.</summary>
public class LayerScreenTests
{
    public static TheoryData<string> Screens => new(MeasuredScreens.Names);

    [Theory]
    [MemberData(nameof(Screens))]
    public void ScreenThroughLayersDrawsWhatItDrawsDirectly(string screen)
    {
        using var host = new HeadlessHost();
        MeasuredScreens.Open(host, screen);
        var fake = new LayerFake();
        var ui = new UISystem();
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            fake.Clear();
            ui.Walk(host.World, fake);
            var direct = new LayerFake();
            new UISystem { LayersEnabled = false }.Walk(host.World, direct);
            var expected = direct.Screen.Order(StringComparer.Ordinal).ToList();
            var actual = fake.Screen.Order(StringComparer.Ordinal).ToList();
            if (!expected.SequenceEqual(actual))
                Assert.Fail($"frame {i}: {expected.Count} draws directly, {actual.Count} through layers; missing: " +
                            string.Join("\n", expected.Except(actual).Take(5)) + "\nextra: " + string.Join("\n", actual.Except(expected).Take(5)));
        }
        Assert.True(ui.LiveLayers > 0, "something on the screen is kept in a layer");
    }

    /// <summary>
    /// Over half a minute of each screen (calls, daubs, count-ups, scratching), every subtree that would be taken from
    /// its layer without a walk records, when walked, what its layer holds: no change escapes the change marks.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void SubtreesTakenFromTheirLayersAreOnlyThoseThatDidNotChange(string screen)
    {
        using var host = new HeadlessHost();
        MeasuredScreens.Open(host, screen);
        var perFrame = MeasuredScreens.PerFrame(screen);
        var fake = new LayerFake();
        var ui = new UISystem { VerifyReuse = true };
        for (int i = 0; i < 900; i++)
        {
            perFrame();
            host.Step();
            fake.Clear();
            ui.Walk(host.World, fake);
        }
        Assert.Empty(ui.ReuseMismatches.Distinct().Take(20));
    }
}
