namespace BingoHall.Engine.Tests.Platform;

public sealed class OpenFileLimitTests
{
    [Theory]
    [InlineData(64L, true)]
    [InlineData(OpenFileLimit.Needed - 1L, true)]
    [InlineData(OpenFileLimit.Needed + 0L, false)]
    [InlineData(OpenFileLimit.Needed + 1L, false)]
    [InlineData(1024L, false)]
    [InlineData(null, false)] // a limit that cannot be asked never stops the game
    public void A_start_below_the_open_file_limit_the_game_needs_is_refused_in_words(long? limit, bool refused)
    {
        var refusal = OpenFileLimit.Refusal(limit);
        if (!refused)
        {
            Assert.Null(refusal);
            return;
        }
        Assert.Equal($"the open-file limit ({limit}) is too low for the game, which needs {OpenFileLimit.Needed}; raise it (ulimit -n)", refusal);
    }
}
