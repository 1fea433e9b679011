/*
 * Plays a seeded round on the real play screen until the summary opens, then takes the double-up
 * wheel's two ways out, spin or close, back to the bet screen. The round loop first records that
 * the notice did appear, so the later checks cannot pass on a notice that was never shown. From
 * then on Watch checks it frame by frame through every wait.
 */
namespace BingoHall.Game.Tests.Bingo90Home;

/// <summary>The round-over notice on the real play screen, from the full house to the bet screen.</summary>
public class RoundOverNoticeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_round_over_notice_shows_once_the_summary_has_opened(bool spin)
    {
        using var h = new HomeHost(seed: 9);
        HomeHost.NextRound(6, 1f);
        HomeHost.UI.OpenUI(UITypeDefine.Bingo90GameMain);
        h.Step(2);
        var notice = Bingo90ToolsUICtrl.I!.tipRounerOver!.GameObject;

        bool shown = false;
        for (int i = 0; i < 5000 && !HomeHost.IsOpen(UITypeDefine.Bingo90SummaryUI); i++)
        {
            h.Step();
            shown |= notice.ActiveInHierarchy;
        }
        Assert.True(shown, "the notice shows before the summary");
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90SummaryUI));

        void Watch(float seconds)
        {
            for (float t = 0; t < seconds; t += 1f / 30f)
            {
                h.Host.Step();
                // The destroyed check comes first because the play screen closes during these
                // waits and may take the notice with it.
                Assert.False(!notice.IsDestroyed && notice.ActiveInHierarchy, "round-over notice after the summary opened");
            }
        }
        Watch(4f);
        HomeHost.Ctrl<Bingo90SummaryUICtrl>(UITypeDefine.Bingo90SummaryUI)!.Transform.Find("Content/Accept")!.GameObject.GetComponent<Button>()!.Press();
        Watch(0.7f);
        var wheel = HomeHost.Ctrl<Bingo90DoubleUICtrl>(UITypeDefine.Bingo90DoubleUI)!;
        if (spin) wheel.OnPlayClick(); else wheel.OnCloseClick();
        Watch(spin ? 6f : 2f);
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90BetSelectUI));
        Assert.False(HomeHost.IsOpen(UITypeDefine.Bingo90GameMain));
    }
}
