/*
 * Plays a burst of five coins on a headless host and checks landing order, landing point, the
 * finish callback and the cleanup.
 */
namespace BingoHall.Game.Tests.UI;

public class CoinBurstTests
{
    [Fact]
    public void CoinsLandOneAfterAnotherAtTheTargetAndAreRemoved()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create().GameObject;
        // A fixed seed makes values drawn from the engine's random source repeat from run to run.
        EngineRandom.InitState(3);
        var landed = new List<(int index, int frame)>();
        var landedAt = new List<System.Numerics.Vector2>();
        bool finished = false;
        var to = new System.Numerics.Vector2(1200, 700);
        var burst = CoinBurst.Play(canvas, CurrencySprites.Coin(), new(667, 375), to,
            new CoinBurst.Settings { Count = 5 }, i =>
            {
                landed.Add((i, Time.FrameCount));
                // The position is read inside the callback because the coin still exists then; by
                // the end it has been removed from the canvas.
                landedAt.Add(canvas.Find("BurstCoin" + i)!.Transform.Position);
            }, () => finished = true);
        host.Step(2);
        Assert.Equal(5, canvas.ChildCount);
        host.Step(44);
        Assert.All(landedAt, p => Assert.True(System.Numerics.Vector2.Distance(p, to) < 0.5f));
        Assert.True(finished);
        Assert.Equal([0, 1, 2, 3, 4], landed.Select(l => l.index));
        Assert.True(landed[4].frame > landed[0].frame);
        Assert.Equal(0, canvas.ChildCount);
        Assert.False(burst.IsActive);
    }
}
