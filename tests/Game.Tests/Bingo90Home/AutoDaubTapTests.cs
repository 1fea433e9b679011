namespace BingoHall.Game.Tests.Bingo90Home;

/// <summary>The auto-daub switch against taps from the moment the play screen opens.</summary>
public class AutoDaubTapTests
{
    [Theory]
    // Seconds after the play screen opened (it slides in over the first 0.5 s) at which the switch is tapped.
    [InlineData(0.05f)]
    [InlineData(0.2f)]
    [InlineData(0.35f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_tap_on_the_auto_daub_switch_flips_it_from_the_screens_first_frames_while_it_slides_in(float at)
    {
        using var h = new HomeHost(seed: 3);
        PJSwapValue.Bingo90PlayLevelConfig = HomeHost.Room(1);
        PJSwapValue.Bingo90PlayLevel = 1;
        HomeHost.UI.OpenUI(UITypeDefine.Bingo90BetSelectUI);
        h.Step(3);
        HomeHost.Ctrl<Bingo90BetSelectUICtrl>(UITypeDefine.Bingo90BetSelectUI)!.OnSelectCard(2);
        for (int i = 0; i < 30 * 10 && !HomeHost.IsOpen(UITypeDefine.Bingo90GameMain); i++) h.Step();
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90GameMain));
        bool before = PlayerGOD.r.IsAutoDaub;
        h.Seconds(at);
        Assert.Empty(CallNumberManager.Instance.AleryCallNumbers);

        // A finger's tap where the switch is drawn: down, held a tenth of a second, up, without moving.
        h.Host.Layout();
        var point = Bingo90ToolsUICtrl.I!.autoMarkButton!.Transform.WorldRect.Center;
        h.Host.PointerDown(point);
        h.Step(2);
        h.Host.PointerUp(point);
        Assert.NotEqual(before, PlayerGOD.r.IsAutoDaub);
    }
}
