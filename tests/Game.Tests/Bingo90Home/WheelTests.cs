/*
 * Checks the double-up wheel at two levels: the screen that settles a stake, and the wheel control
 * that turns to a chosen segment. The screen tests go through Open, which leaves the 20,000
 * starting coins alone, so a balance change comes from the press or from the test itself. The
 * outcome is booked at the press and the turning only displays it, even segments for a win and odd
 * ones for a loss.
 */
namespace BingoHall.Game.Tests.Bingo90Home;

/// <summary>The double-up screen's settlement and the wheel's geometry and spin.</summary>
public class WheelTests
{
    static Bingo90DoubleUICtrl Open(HomeHost h, long stake, List<long> closed)
    {
        Bingo90DoubleUICtrl.Show(stake, closed.Add);
        h.Step();
        return HomeHost.Ctrl<Bingo90DoubleUICtrl>(UITypeDefine.Bingo90DoubleUI)!;
    }

    [Fact]
    public void AStakeOf2500_Shows2500And5000_AndClosingKeepsIt()
    {
        using var h = new HomeHost();
        var closed = new List<long>();
        var d = Open(h, 2500, closed);
        Assert.Equal("2,500", d.Transform.Find("Content/WonCount")!.GameObject.GetComponent<Label>()!.Text);
        Assert.Equal("5,000", d.Transform.Find("Content/WillWonCount")!.GameObject.GetComponent<Label>()!.Text);
        Assert.Equal(20000, HomeHost.Coins);
        d.OnCloseClick();
        Assert.False(d.Transform.Find("Content/Play")!.GameObject.GetComponent<Button>()!.Interactable);
        h.Seconds(0.6f);
        Assert.Equal(new long[] { 2500 }, closed);
        Assert.False(HomeHost.IsOpen(UITypeDefine.Bingo90DoubleUI));
        Assert.Equal(20000, HomeHost.Coins);
    }

    /// <summary>
    /// The prize is in the balance before the wheel opens, so 20,000 + 2,500 must survive a restart
    /// with neither button pressed.
    /// </summary>
    [Fact]
    public void QuittingTheApplicationOnTheDoubleUpScreen_NeverLosesThePrize()
    {
        using var h = new HomeHost();
        PDM.ChangeCoin(2500); // the summary's credit
        Open(h, 2500, new List<long>());
        h.Restart();
        Assert.Equal(22500, HomeHost.Coins);
    }

    [Fact]
    public void ASpinIsBookedWhenPlayIsPressed_SoQuittingMidSpinKeepsItsOutcome()
    {
        using var h = new HomeHost(seed: 7);
        var d = Open(h, 2500, new List<long>());
        d.OnPlayClick();
        long booked = HomeHost.Coins;
        // Open credits nothing here, so a win gives 20,000 + 2,500 and a loss 20,000 - 2,500.
        Assert.Contains(booked, new long[] { 22500, 17500 });
        h.Seconds(1f);
        h.Restart();
        Assert.Equal(booked, HomeHost.Coins);
    }

    [Fact]
    public void Spins_WinTwiceTheStakeOnEvenSegments_LoseItOnOddOnes_AndCloseOneSecondAfterTheStop()
    {
        var outcomes = new HashSet<bool>();
        // Tries seeds until both a win and a loss have been seen; the final count fails if twelve
        // seeds give only one kind.
        for (int seed = 1; seed <= 12 && outcomes.Count < 2; seed++)
        {
            using var h = new HomeHost(seed);
            var closed = new List<long>();
            var d = Open(h, 2500, closed);
            float t0 = Time.Seconds;
            d.OnPlayClick();
            d.OnPlayClick(); // one spin per screen
            long booked = HomeHost.Coins;
            bool win = booked == 22500;
            Assert.True(win || booked == 17500);
            outcomes.Add(win);
            var wc = d.wheelCtrl!;
            for (int i = 0; i < 30 * 5 && wc.IsSpinning; i++) h.Step();
            Assert.False(wc.IsSpinning);
            Assert.InRange(Time.Seconds - t0, 2.9f, 3.1f);
            // Segments are 30 degrees wide, so an angle of 150 is segment 5, a loss. The modulo
            // turns a rounded 12, just short of a full turn, back into segment 0.
            int segment = (int)MathF.Round(wc.Angle / 30f) % 12;
            Assert.Equal(segment * 30f, wc.Angle, 2);
            Assert.Equal(win, segment % 2 == 0);
            Assert.Equal(segment, wc.GetWheelIndex(12));
            // The callback must still be waiting 0.9 s after the stop and have run once by 1.6 s.
            h.Seconds(0.9f);
            Assert.Empty(closed);
            h.Seconds(0.7f);
            Assert.Equal(new long[] { 2500 }, closed);
            Assert.Equal(booked, HomeHost.Coins);
        }
        Assert.Equal(2, outcomes.Count);
    }

    [Fact]
    public void TargetSegments_HaveTheParityOfTheOutcome_AndCoverAllTwelve()
    {
        EngineRandom.InitState(11);
        // With 600 draws over six segments, missing one is practically impossible, and the fixed
        // seed makes the result repeatable.
        var wins = Enumerable.Range(0, 600).Select(_ => Bingo90DoubleUICtrl.GetTargetIndex(true)).ToHashSet();
        var losses = Enumerable.Range(0, 600).Select(_ => Bingo90DoubleUICtrl.GetTargetIndex(false)).ToHashSet();
        Assert.Equal(new[] { 0, 2, 4, 6, 8, 10 }, wins.Order());
        Assert.Equal(new[] { 1, 3, 5, 7, 9, 11 }, losses.Order());
    }

    /// <summary>
    /// The wheel turns towards smaller angles, so the arc is (start - target * 30) modulo 360, plus
    /// 360. From 10 to segment 1 that is -20, wrapped to 340, plus 360 = 700.
    /// </summary>
    [Theory]
    [InlineData(10f, 0, 370f)]
    [InlineData(10f, 1, 700f)]
    [InlineData(0f, 0, 360f)]
    [InlineData(350f, 11, 380f)]
    public void TheSlowPhase_CoversTheArcToTheTargetPlusOneTurn(float start, int target, float arc) =>
        Assert.Equal(arc, WheelCtrl.SlowArc(start, 12, target), 3);

    [Fact]
    public void ASpinFromTenDegrees_StopsExactlyOnTheTarget()
    {
        using var h = new HomeHost();
        var go = new GameObject("Wheel");
        // The named child is made before the component because wheelContent is used as soon as
        // AddComponent returns.
        new GameObject(WheelCtrl.WheelContentName, go);
        var wc = go.AddComponent<WheelCtrl>();
        wc.wheelContent!.LocalRotation = 10f;
        bool done = false;
        wc.SpinWheel(12, 5, 3f, () => done = true);
        h.Seconds(1.5f);
        // Halfway through the 3 s the wheel is back at its start angle, so the slow arc can be
        // counted from 10.
        Assert.Equal(10f, wc.Angle, 1);
        h.Seconds(1.6f);
        Assert.True(done);
        Assert.Equal(150f, wc.Angle, 3);
        // The 1080 cancels out on both sides: the arc is 220 + 360 = 580, so the rotation ends at
        // 10 - 580 = -570, which is 150 modulo 360.
        Assert.Equal(10f - (WheelCtrl.SlowArc(10f, 12, 5) + 1080f), wc.wheelContent.LocalRotation - 1080f, 3);
    }
}
