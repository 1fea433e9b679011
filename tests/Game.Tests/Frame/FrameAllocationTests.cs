using BingoHall.Game.Tests.UI;

namespace BingoHall.Game.Tests.Frame;

/// <summary>Frames without events make no garbage: counters and the per-second jackpot ticks included.</summary>
public sealed class FrameAllocationTests
{
    private static long AllocatedOver(Action frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_money_counter_running_600_frames_allocates_nothing()
    {
        using var scene = new UITestScene();
        var label = new GameObject("Count", scene.UIRoot).AddComponent<Label>();
        // A first counter brings every path in once.
        UICommonFunction.LerpNumberText(label, 0, 1_000, 0.5f, NumberExtention.FormatMoney);
        scene.Step(20);

        UICommonFunction.LerpNumberText(label, -5_000, 987_654_321, 21f, NumberExtention.FormatMoney);
        scene.Step();
        long bytes = AllocatedOver(() =>
        {
            for (int i = 0; i < 600; i++) scene.Step();
        });
        Assert.Equal(0, bytes);
        Assert.NotEqual("987,654,321", label.Text); // still counting after 600 frames
        scene.Step(40);
        Assert.Equal("987,654,321", label.Text);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(7L)]
    [InlineData(999L)]
    [InlineData(1_000L)]
    [InlineData(-1_234_567L)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void Money_written_in_place_reads_as_the_money_text(long value)
    {
        Span<char> buffer = stackalloc char[NumberExtention.MoneyChars];
        Assert.Equal(value.ToMoneyStr(), new string(buffer[..NumberExtention.FormatMoney(value, buffer)]));
    }
}
