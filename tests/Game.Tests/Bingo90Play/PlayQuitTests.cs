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

    /// <summary>The tip layer's floating texts and flying icons that show now.</summary>
    static List<GameObject> TipLayerEffects()
    {
        var layer = TipUIManagerCtrl.Instance!.GameObject;
        var shown = new List<GameObject>();
        foreach (var child in layer.Children)
        {
            if (!child.ActiveInHierarchy) continue;
            if (child.Name == "TempObj") shown.AddRange(child.Children.Where(c => c.ActiveInHierarchy));
            else if (child.GetComponentsInChildren<Label>(false).Any(l => l.Text.StartsWith('+'))) shown.Add(child);
        }
        return shown;
    }

    [Fact]
    public void Back_mid_round_lets_the_rounds_floats_and_flights_run_to_their_end_over_the_bet_screen()
    {
        using var s = new PlayScreen(6, seed: 2, line: 0, two: 0, house: 0, autoDaub: true).Open();
        Assert.True(s.Until(() => TipLayerShows().Contains("text +1xp"), 1200));
        s.Box(40); // a box's coins: the notice flies them to the top bar 1.5 s on
        Assert.True(s.Until(() => TipLayerShows().Any(t => t.StartsWith("flight ", StringComparison.Ordinal)), 200));
        Assert.True(s.Until(() => TipLayerShows().Contains("text +1xp"), 200));
        var coinIcon = TopBarCtrl.I!.coinIcon!.Position;
        var tempObj = TipUIManagerCtrl.Instance!.GameObject.Find("TempObj")!;
        var effects = TipLayerEffects();
        var texts = effects.Where(e => !ReferenceEquals(e.Parent, tempObj)).ToList();
        var icons = effects.Where(e => ReferenceEquals(e.Parent, tempObj)).ToList();
        Assert.NotEmpty(texts);
        Assert.NotEmpty(icons);
        var textStart = texts.ToDictionary(t => t, t => t.Transform.Position.Y);

        static bool Shows(GameObject e) => !e.IsDestroyed && e.ActiveInHierarchy;
        // The home button's own handler, so that no frame passes between what was seen and the press.
        TopBarCtrl.I!.OnHomeButtonClick();
        Assert.All(effects, e => Assert.True(Shows(e), e.Name + " taken off at the press"));
        s.Step();
        Assert.NotNull(UIManager.Instance.GetItem(UITypeDefine.Bingo90BetSelectUI)?.uiObj);
        // Over the bet screen they run on from where they were.
        Assert.Contains(texts, Shows);
        Assert.Contains(icons, Shows);

        var lastIconPos = icons.ToDictionary(i => i, i => i.Transform.Position);
        var textEnd = new Dictionary<GameObject, float>(textStart);
        int frames = 0;
        while (frames < 200 && effects.Any(e => !e.IsDestroyed && e.ActiveInHierarchy))
        {
            foreach (var i in icons) if (!i.IsDestroyed) lastIconPos[i] = i.Transform.Position;
            foreach (var t in texts) if (!t.IsDestroyed && t.ActiveInHierarchy) textEnd[t] = t.Transform.Position.Y;
            s.Step();
            frames++;
        }
        // A text floats for 1.5 s and a coin flies for 1 s after it leaves: each one that showed at the press ends by itself.
        Assert.InRange(frames, 2, 95);
        Assert.All(icons, i => Assert.True(i.IsDestroyed, "icon landed and went"));
        // Each was last seen a frame's flight short of the coin icon, where it lands and goes.
        Assert.All(icons, i => Assert.True(System.Numerics.Vector2.Distance(coinIcon, lastIconPos[i]) < 40f, $"icon last seen at {lastIconPos[i]}, away from the coin icon {coinIcon}"));
        Assert.All(texts, t => Assert.True(textEnd[t] > textStart[t], "the text rose on after the press"));

        s.Seconds(1);
        Assert.True(s.Screen.IsDestroyed);
        // Once done, nothing copied from the left screen's templates stays behind on the layer.
        Assert.DoesNotContain(TipUIManagerCtrl.Instance!.GameObject.Children, c => c.Name == "XpText(Clone)");
    }
}
