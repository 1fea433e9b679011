/*
 * Builds the two demo galleries in a headless host and checks what they show after some frames.
 * One test reads the rows a recycled list displays when it is scrolled far down. The other drags,
 * clicks and taps its way through the widgets while collecting exceptions thrown in callbacks.
 */
using System.Numerics;

namespace BingoHall.Game.Tests.UIKit;

public class GalleryTests
{
    [Fact]
    public void GalleryListShowsRowsFarDown()
    {
        using var host = new HeadlessHost();
        var root = UIKitGallery.Build();
        host.Step(60);
        var list = root.GetComponentInChildren<DynamicScrollRect>()!;
        var content = list.scrollRect!.Content!;
        // An offset of 612.4 rows puts row 612 at the top with 0.4 of it scrolled out, so the nine
        // live items hold data 612 to 620. Names count from one, hence "Player 613" for index 612.
        Assert.Equal(612.4f * UIKitGallery.RowHeight, content.AnchoredPosition.Y, 1);
        Assert.Equal(Enumerable.Range(612, 9), list.items.Select(i => i.dataIndex));
        Assert.Equal("Player 613", list.items[0].obj.Find("Name")!.GameObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void WidgetGalleryBuildsScrollsAndReactsWithoutErrors()
    {
        using var host = new HeadlessHost();
        var errors = new List<Exception>();
        // Exceptions from callbacks are gathered here, so the test sees them only through the
        // final Assert.Empty.
        host.World.CallbackFailed += errors.Add;
        var root = WidgetGallery.Build();
        host.Step(3);
        var content = root.Find("ListPanel/Viewport/Content")!.Transform;
        float y = content.AnchoredPosition.Y;
        var view = root.Find("ListPanel/Viewport")!.Transform.WorldRect.Center;
        host.Drag(view, view + new Vector2(0, 120), steps: 4);
        host.Step(10);
        Assert.True(content.AnchoredPosition.Y > y + 60);
        Assert.True(host.Click("ControlPanel/ToggleHard"));
        Assert.True(root.Find("ControlPanel/ToggleHard")!.GetComponent<Toggle>()!.IsOn);
        // Switching Hard on must also have switched Normal off.
        Assert.False(root.Find("ControlPanel/ToggleNormal")!.GetComponent<Toggle>()!.IsOn);
        Assert.True(host.Click("ControlPanel/ToggleMusic"));
        Assert.True(root.Find("ControlPanel/ToggleMusic")!.GetComponent<Toggle>()!.IsOn);
        var slider = root.Find("ControlPanel/Slider")!;
        // A tap in the middle of the slider sets its value to half, which the label shows as 50%.
        host.Tap(slider.Transform.WorldRect.Center);
        Assert.Equal("50%", root.Find("ControlPanel/SliderValue")!.GetComponent<Label>()!.Text);
        Assert.Empty(errors);
    }
}
