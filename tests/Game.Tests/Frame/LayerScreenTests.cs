using BingoHall.Engine.Tests.UI;

namespace BingoHall.Game.Tests.Frame;

/// <summary>The game's screens drawn through cached layers draw, frame after frame, what they draw directly.</summary>
public class LayerScreenTests
{
    public static TheoryData<string> Screens => new() { "play6", "play12", "home", "lobby", "keno10", "scratch" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void ScreenThroughLayersDrawsWhatItDrawsDirectly(string screen)
    {
        using var host = new HeadlessHost();
        switch (screen)
        {
            case "play6": Bingo90PlayScene.Run(host, "bingo90:6"); break;
            case "play12": Bingo90PlayScene.Run(host, "bingo90:12"); break;
            case "home": Bingo90HomeScenes.Build("home"); break;
            case "lobby": LobbyScene.Build("lobby"); break;
            case "keno10": KenoScene.Run(host, "many"); break;
            case "scratch": LotteryScene.Run(host, "mode1"); break;
        }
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
}
