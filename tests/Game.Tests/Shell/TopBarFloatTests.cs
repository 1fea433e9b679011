using System.Numerics;

namespace BingoHall.Game.Tests.Shell;

public class TopBarFloatTests
{
    /// <summary>
    /// Follows the tip layer's floating texts frame by frame: each one's text and the world positions
    /// of its pivot while it shows, in order.
    /// </summary>
    internal static List<(string text, List<Vector2> path)> FollowFloats(Action step, int frames = 200)
    {
        var seen = new Dictionary<GameObject, (string text, List<Vector2> path)>();
        var order = new List<GameObject>();
        for (int i = 0; i < frames; i++)
        {
            step();
            foreach (var fly in TipUIManagerCtrl.Instance!.GameObject.Children)
            {
                if (fly.Name != "FlyIconText(Clone)" || fly.IsDestroyed || !fly.ActiveInHierarchy) continue;
                if (!seen.TryGetValue(fly, out var entry))
                {
                    entry = (fly.Find("Value")!.GetComponent<Label>()!.Text, new List<Vector2>());
                    seen[fly] = entry;
                    order.Add(fly);
                }
                entry.path.Add(fly.Transform.Position);
            }
        }
        return order.Select(o => seen[o]).ToList();
    }

    /// <summary>
    /// A float that starts at the figure's text and rises 50 over 1.5 s: it stays over the text's centre across,
    /// first shows within its rise above the text, never goes down, and ends 50 above the text.
    /// </summary>
    internal static void AssertRisesFromText(Vector2 text, List<Vector2> path)
    {
        int frames = (int)MathF.Round(1.5f / HeadlessHost.FrameStep);
        Assert.InRange(path.Count, frames - 2, frames + 1);
        Assert.All(path, p => Assert.Equal(text.X, p.X, 1));
        Assert.InRange(path[0].Y, text.Y - 0.01f, text.Y + TopBarCtrl.FlyTextRise);
        for (int i = 1; i < path.Count; i++) Assert.True(path[i].Y >= path[i - 1].Y - 0.01f, $"went down at frame {i}: {path[i - 1]} to {path[i]}");
        Assert.Equal(text.Y + TopBarCtrl.FlyTextRise, path[^1].Y, 0);
    }

    [Theory]
    [InlineData(20, 0, "Coin/CoinCount", "+20")]
    [InlineData(1000, 0, "Coin/CoinCount", "+1,000")]
    [InlineData(-500, 0, "Coin/CoinCount", "-500")]
    [InlineData(0, -10, "Diamon/DiamonCount", "-10")]
    [InlineData(0, 250, "Diamon/DiamonCount", "+250")]
    [InlineData(0, -100, "Diamon/DiamonCount", "-100")]
    public void A_money_float_starts_at_its_figures_own_text_and_rises_50_from_there(long coins, long diamonds, string figure, string tip)
    {
        using var f = new ShellFixture();
        var bar = f.NewTopBar();
        f.Host.Layout();
        var text = bar.GameObject.Find(figure)!.GetComponent<Label>()!.Transform.Position;
        if (coins != 0) PDM.ChangeCoin(coins, true);
        if (diamonds != 0) PDM.ChangeDiamon(diamonds, true);

        var floats = FollowFloats(() => { f.Step(); f.Host.Layout(); });

        var (shown, path) = Assert.Single(floats);
        Assert.Equal(tip, shown);
        AssertRisesFromText(text, path);
    }
}
