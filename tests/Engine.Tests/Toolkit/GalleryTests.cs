/*
 * Runs the widget gallery as a whole: builds it, drags the list, clicks toggles and taps the
 * slider, checking each widget's state after its input.
 */
using System.Numerics;

namespace BingoHall.Engine.Tests.Toolkit;

public class GalleryTests
{
    [Fact]
    public void The_gallery_builds_scrolls_and_reacts_without_errors()
    {
        using var host = new HeadlessHost();
        var errors = new List<Exception>();
        // Subscribed before the gallery is built, so that failures in callbacks during building
        // and all later input are gathered for the final check.
        host.World.CallbackFailed += errors.Add;
        var root = WidgetGallery.Build();
        host.Step(3);
        var content = root.Find("ListPanel/Viewport/Content")!.Transform;
        float y = content.AnchoredPosition.Y;
        var view = root.Find("ListPanel/Viewport")!.Transform.WorldRect.Center;
        host.Drag(view, view + new Vector2(0, 120), steps: 4);
        host.Step(10);
        // Asks for only half of the 120 dragged, so the exact scroll distance is left open.
        Assert.True(content.AnchoredPosition.Y > y + 60);
        Assert.True(host.Click("ControlPanel/ToggleHard"));
        Assert.True(root.Find("ControlPanel/ToggleHard")!.GetComponent<Toggle>()!.IsOn);
        // Turning Hard on has to leave Normal off, as only one of them may be chosen.
        Assert.False(root.Find("ControlPanel/ToggleNormal")!.GetComponent<Toggle>()!.IsOn);
        Assert.True(host.Click("ControlPanel/ToggleMusic"));
        Assert.True(root.Find("ControlPanel/ToggleMusic")!.GetComponent<Toggle>()!.IsOn);
        var slider = root.Find("ControlPanel/Slider")!;
        host.Tap(slider.Transform.WorldRect.Center);
        Assert.Equal("50%", root.Find("ControlPanel/SliderValue")!.GetComponent<Label>()!.Text);
        Assert.Empty(errors);
    }
}
