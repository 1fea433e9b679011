namespace BingoHall.Game.Tests.Shell;

public class TopBarFloatTests
{
    [Theory]
    [InlineData(20, 0)]
    [InlineData(1000, 0)]
    [InlineData(-500, 0)]
    [InlineData(0, -10)]
    [InlineData(0, 250)]
    public void Every_money_float_stays_inside_the_canvas_from_start_to_end(long coins, long diamonds)
    {
        using var f = new ShellFixture();
        var bar = f.NewTopBar();
        var canvas = f.UIRoot.Transform.WorldRect;
        if (coins != 0) PDM.ChangeCoin(coins, true);
        if (diamonds != 0) PDM.ChangeDiamon(diamonds, true);
        string tip = (coins + diamonds > 0 ? "+" : "") + (coins + diamonds).ToMoneyStr();
        int seen = 0;
        for (int i = 0; i < 200; i++)
        {
            f.Step();
            f.Host.Layout();
            foreach (var fly in TipUIManagerCtrl.Instance!.GameObject.Children)
            {
                if (fly.Name != "FlyIconText(Clone)" || fly.IsDestroyed) continue;
                Assert.Equal(tip, fly.Find("Value")!.GetComponent<Label>()!.Text);
                seen++;
                var r = fly.Transform.WorldRect;
                Assert.True(r.Y >= canvas.Y && r.YMax <= canvas.YMax && r.X >= canvas.X && r.XMax <= canvas.XMax, $"float at {r} outside {canvas}");
            }
        }
        Assert.True(seen > 30);
    }
}
