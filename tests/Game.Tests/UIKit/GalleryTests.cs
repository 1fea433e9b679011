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
        Assert.Equal(612.4f * UIKitGallery.RowHeight, content.AnchoredPosition.Y, 1);
        Assert.Equal(Enumerable.Range(612, 9), list.items.Select(i => i.dataIndex));
        Assert.Equal("Player 613", list.items[0].obj.Find("Name")!.GameObject.GetComponent<Label>()!.Text);
    }
}
