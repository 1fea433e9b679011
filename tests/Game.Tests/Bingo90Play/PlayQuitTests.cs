namespace BingoHall.Game.Tests.Bingo90Play;

public class PlayQuitTests
{
    [Theory]
    [InlineData(1.0f)]
    [InlineData(12.2f)]
    public void Back_mid_round_stops_the_round_and_leaves_no_step_for_the_next_screen(float quitAt)
    {
        using var s = new PlayScreen(6, seed: 2, line: 1, two: 1, house: 1, autoDaub: true).Open();
        s.Seconds(quitAt);
        var oldCtrl = s.Ctrl;
        Assert.True(s.Host.Click("Content/TopBar/HomeButton"));
        Assert.True(s.Caller.IsStop);
        s.Step();
        int callsBefore = s.Called.Count;
        s.Seconds(0.7f);
        Assert.True(s.Screen.IsDestroyed);
        Assert.NotNull(UIManager.Instance.GetItem(UITypeDefine.Bingo90BetSelectUI)?.uiObj);
        Assert.Equal(callsBefore, s.Called.Count);

        // The next round's screen: nothing of the old round reaches it.
        s.Open();
        int opened = Time.FrameCount;
        Assert.True(s.Until(() => s.Called.Count > callsBefore, 200));
        int firstCallFrame = s.Probe.Got.First(m => m.id == ProjectMessage.OnCallNumber && m.frame >= opened).frame;
        Assert.InRange(firstCallFrame - opened, 64, 68); // its own 2.2 s, not the old round's
        Assert.NotSame(oldCtrl, s.Ctrl);
        Assert.All(oldCtrl.AllPlane, p => Assert.All(p.AllNodes, n => Assert.True(n.IsBlank || n.NodeObj == null || n.NodeObj.IsDestroyed)));
        Assert.All(s.Ctrl.AllPlane, p => Assert.Equal(PanelSate.Operation, p.PanelSate));
        s.Seconds(3);
        Assert.Equal(0, s.SummaryOpens);
    }

    [Fact]
    public void Back_during_the_round_over_notice_still_opens_the_summary_once()
    {
        using var s = new PlayScreen(6, seed: 4, line: 0, two: 0, house: 0).Open();
        Assert.True(s.Until(() => s.Tools.tipRounerOver!.GameObject.ActiveSelf, 3000));
        Assert.True(s.Host.Click("Content/TopBar/HomeButton"));
        Assert.True(s.Caller.IsStop);
        s.Seconds(4);
        Assert.NotNull(UIManager.Instance.GetItem(UITypeDefine.Bingo90BetSelectUI)?.uiObj);
        Assert.True(s.Screen.IsDestroyed);
        Assert.Equal(1, s.SummaryOpens);
    }
}
