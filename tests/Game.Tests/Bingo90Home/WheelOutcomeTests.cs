/*
 * Spins the double-up wheel with four seeds and checks what the player sees between the stop and
 * the close. The outcome is read from the coin balance, which changes at the press, and the label,
 * the lit segment and its parity must then agree with it.
 */
namespace BingoHall.Game.Tests.Bingo90Home;

public class WheelOutcomeTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_stopped_segment_is_lit_and_the_outcome_shows_until_the_screen_closes(int seed)
    {
        using var h = new HomeHost(seed);
        var closed = new List<long>();
        Bingo90DoubleUICtrl.Show(2500, closed.Add);
        h.Step();
        var d = HomeHost.Ctrl<Bingo90DoubleUICtrl>(UITypeDefine.Bingo90DoubleUI)!;
        var result = d.Transform.Find("Content/Result")!.GameObject;
        Assert.False(result.ActiveSelf);
        long before = HomeHost.Coins;
        d.OnPlayClick();
        bool win = HomeHost.Coins > before;
        h.Seconds(3.1f);
        Assert.True(result.ActiveSelf);
        Assert.Equal(win ? "YOU WIN 5,000!" : "YOU LOSE 2,500", result.GetComponent<Label>()!.Text);
        Assert.False(d.Transform.Find("Content/Play")!.GameObject.ActiveSelf);
        int r = d.wheelCtrl!.GetWheelIndex(12);
        var rotor = d.wheelCtrl.wheelContent!;
        // The winning segment alone keeps plain white.
        for (int k = 0; k < 12; k++)
            Assert.Equal(k == r, rotor.Find("Segment" + k)!.GameObject.GetComponent<Image>()!.Color == Color.White);
        Assert.Equal(win, r % 2 == 0);
        // About 3.9 s after the press the result must still be on view; a second later the screen
        // has closed.
        h.Seconds(0.8f);
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90DoubleUI));
        Assert.True(result.ActiveInHierarchy);
        h.Seconds(1f);
        Assert.False(HomeHost.IsOpen(UITypeDefine.Bingo90DoubleUI));
        Assert.Equal([2500L], closed);
    }
}
