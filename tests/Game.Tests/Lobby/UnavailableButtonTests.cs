/*
 * Checks that buttons with nothing to do look and act disabled, for two lobby buttons and the top
 * bar portrait. The daily bonus is switched off in both tests so that no dialog joins the lobby.
 */
namespace BingoHall.Game.Tests.Lobby;

public class UnavailableButtonTests
{
    [Theory]
    [InlineData("Content/Bottom/MoreGame")]
    [InlineData("Content/Bottom/AdEarn")]
    public void A_lobby_button_with_nothing_behind_it_is_grey_and_takes_no_tap(string path)
    {
        using var f = new LobbyFixture();
        GreetingSeams.DailyBonusDue = () => false;
        f.OpenLobby();
        f.Seconds(0.6f);
        var button = f.Screen(UITypeDefine.GameTypeSelectUI)!.Find(path)!.GetComponent<Button>()!;
        Assert.False(button.IsInteractable());
        var img = (Image)button.TargetGraphic!;
        Assert.Equal(Palette.Disabled, img.Color);
        Assert.False(img.Shadow);
        // Copied with ToList so the later comparison is against a snapshot and not the same list.
        var open = UIManager.Instance.OpenUIList.ToList();
        int sounds = f.Sounds.Count;
        // Tap itself asserts that the click landed, so the unchanged screens and sounds below show
        // that the button ignored it.
        f.Tap(UITypeDefine.GameTypeSelectUI, path);
        f.Seconds(0.6f);
        Assert.Equal(open, UIManager.Instance.OpenUIList.ToList());
        Assert.Equal(sounds, f.Sounds.Count);
    }

    [Fact]
    public void The_top_bar_portrait_is_a_button_only_where_a_photo_can_be_taken()
    {
        using var f = new LobbyFixture();
        GreetingSeams.DailyBonusDue = () => false;
        f.OpenLobby();
        f.Seconds(0.6f);
        var head = TopBarCtrl.I!.headPicCtrl!.headPicButton!;
        Assert.False(head.IsInteractable());
        ShellBridge.TakePhoto = (_, _, _) => { };
        // The portrait checks for a photo handler while running, so one frame after the handler is
        // set it becomes usable.
        f.Step();
        Assert.True(head.IsInteractable());
    }
}
