using System.Numerics;

namespace BingoHall.Engine.Tests.UI;

public class WidgetLookTests
{
    /// <summary>The fill colour a disabled black button draws with, under a given disabled colour (null: the default).</summary>
    private static string DisabledFill(Color? disabled)
    {
        using var host = new HeadlessHost();
        if (disabled is { } d) WidgetLook.Disabled = d;
        var canvas = Canvas.Create();
        var go = new GameObject("Button", canvas.GameObject);
        go.Transform.SizeDelta = new Vector2(200, 80);
        go.AddComponent<Image>().Color = Color.Black;
        go.AddComponent<Button>().Interactable = false;
        host.Step();
        var fake = new LayerFake();
        new UISystem { LayersEnabled = false }.Walk(host.World, fake);
        return Assert.Single(fake.Screen, l => l.StartsWith("fill "));
    }

    [Fact]
    public void DisabledWidgetsTurnTowardsTheColourTheGameSetsElsePlainGrey()
    {
        // Black has no luminance: the drawn colour is 60 % of the way from black to the disabled colour.
        Assert.Contains(Color.Lerp(Color.Black, Color.Grey, 0.6f).ToString(), DisabledFill(null));
        var violet = Color.FromHex("#8C8FA6");
        Assert.Contains(Color.Lerp(Color.Black, violet, 0.6f).ToString(), DisabledFill(violet));
        Assert.Equal(Color.Grey, WidgetLook.Disabled); // a new host starts from the default again
    }
}
