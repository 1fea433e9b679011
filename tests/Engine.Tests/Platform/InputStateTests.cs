namespace BingoHall.Engine.Tests.Platform;

public class InputStateTests
{
    // Frames of (held, press queued) as the window reports the back key; the down and up edges seen per frame.
    [Theory]
    [InlineData("held 3 frames", new[] { true, true, true, false }, new[] { true, false, false, false }, new[] { false, false, false, true })]
    [InlineData("tap inside one frame", new[] { false, false }, new[] { true, false }, new[] { true, false })]
    public void AKeyPressGivesOneDownAndOneUp(string _, bool[] held, bool[] down, bool[] up)
    {
        var input = new InputState();
        bool wasHeld = false;
        for (int frame = 0; frame < held.Length; frame++)
        {
            bool queued = (held[frame] && !wasHeld) || (down[frame] && !held[frame]);
            input.SetKeyFromDevice(Key.Back, held[frame], queued);
            Assert.Equal(down[frame], input.GetKeyDown(Key.Back));
            Assert.Equal(up[frame], input.GetKeyUp(Key.Back));
            input.EndFrame();
            wasHeld = held[frame];
        }
    }
}
