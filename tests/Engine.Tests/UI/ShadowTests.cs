/*
 * Draws one shadowed panel directly into a LayerFake and reads from the recorded shadow line
 * whether it was marked as covered. The first row of data meets all the conditions; the others
 * break one each: top alpha, bottom alpha, fill amount or the absence of a sprite.
 */
using System.Numerics;

namespace BingoHall.Engine.Tests.UI;

public class ShadowTests
{
    // Only a whole opaque fill drawn over its shadow may hide the shadow's middle.
    [Theory]
    [InlineData(1f, 1f, 1f, false, true)]
    [InlineData(0.9f, 1f, 1f, false, false)]
    [InlineData(1f, 0.5f, 1f, false, false)]
    [InlineData(1f, 1f, 0.5f, false, false)]
    [InlineData(1f, 1f, 1f, true, false)]
    public void ShadowIsMarkedCoveredOnlyUnderAWholeOpaqueFill(float alpha, float bottomAlpha, float fill, bool sprite, bool covered)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create().GameObject;
        var panel = new GameObject("Panel", canvas);
        panel.Transform.SizeDelta = new Vector2(300, 200);
        var img = panel.AddComponent<Image>();
        img.Color = Color.FromHex("#4B2C8C") with { A = alpha };
        img.GradientBottom = Color.FromHex("#4B2C8C") with { A = bottomAlpha };
        img.CornerRadius = 18;
        img.Shadow = true;
        // A fill of 1 leaves the image's type alone, so those rows test the default type.
        if (fill < 1) { img.Type = ImageType.Filled; img.FillMethod = FillMethod.Horizontal; img.FillAmount = fill; }
        if (sprite) img.Sprite = new Sprite(new Texture2D(4, 4));
        host.Step();
        var fake = new LayerFake();
        new UISystem { LayersEnabled = false }.Walk(host.World, fake);
        // The covered flag is the last value on the fake's shadow line.
        Assert.Single(fake.Screen, l => l.StartsWith("shadow ") && l.EndsWith(covered ? " True" : " False"));
    }
}
