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

    /// <summary>What the tip layer above every screen draws: its floating texts and icon flights that show.</summary>
    static List<string> TipLayerShows()
    {
        var layer = TipUIManagerCtrl.Instance!.GameObject;
        var shown = new List<string>();
        foreach (var child in layer.Children)
        {
            if (!child.ActiveInHierarchy) continue;
            if (child.Name == "TempObj")
                shown.AddRange(child.Children.Where(c => c.ActiveInHierarchy).Select(c => "flight " + c.Name));
            else if (child.GetComponentsInChildren<Label>(false).FirstOrDefault(l => l.Text.StartsWith('+')) is { } text)
                shown.Add("text " + text.Text);
        }
        return shown;
    }

    [Fact]
    public void Back_mid_round_takes_the_rounds_floats_and_flights_off_the_layer_above_the_bet_screen()
    {
        using var s = new PlayScreen(6, seed: 2, line: 0, two: 0, house: 0, autoDaub: true).Open();
        Assert.True(s.Until(() => TipLayerShows().Contains("text +1xp"), 1200));
        s.Box(40); // a box's coins: the notice flies them to the top bar 1.5 s on
        Assert.True(s.Until(() => TipLayerShows().Any(t => t.StartsWith("flight ", StringComparison.Ordinal)), 200));
        Assert.True(s.Until(() => TipLayerShows().Contains("text +1xp"), 200));

        Assert.True(s.Host.Click("Content/TopBar/HomeButton"));
        s.Step();
        Assert.NotNull(UIManager.Instance.GetItem(UITypeDefine.Bingo90BetSelectUI)?.uiObj);
        Assert.Empty(TipLayerShows());
        // Nor does anything of the left round start later: not while the screen lingers under the bet screen, nor after.
        for (int i = 0; i < 120; i++)
        {
            s.Step();
            Assert.Empty(TipLayerShows());
        }
        Assert.True(s.Screen.IsDestroyed);
    }
}
