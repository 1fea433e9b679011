namespace BingoHall.Game.Tests.UI;

[Collection(BingoHall.Game.Tests.UI.SoundCacheCollection.Name)]
public sealed class SoundPreparationTests
{
    [Fact]
    public async Task The_background_makes_the_chosen_voices_names_the_effects_and_the_hall_music_but_no_number_ball_or_menu_track()
    {
        GameSounds.ForgetAll();
        try
        {
            await GameSounds.PrepareInBackground(maleFirst: false).WaitAsync(TimeSpan.FromMinutes(2));
            var phrases = GameSounds.PhrasePaths(isMale: false).ToHashSet();
            foreach (var (path, cat) in GameSounds.Catalogue)
            {
                bool expected = cat switch
                {
                    // the balls' pops are not played by a round, nor the effects no screen plays
                    SoundCategory.Effect => !path.StartsWith(GameSounds.Numbers, StringComparison.Ordinal) && !GameSounds.Unplayed.Contains(path),
                    // the numbers are made as a round calls them
                    SoundCategory.Voice => phrases.Contains(path),
                    // the menu track start-up chose is made ahead by start-up itself; the others are never played
                    _ => !path.StartsWith(GameSounds.Bingo90, StringComparison.Ordinal),
                };
                Assert.True(expected == GameSounds.IsReady(path), $"{path}: {(expected ? "not made" : "made")}");
            }
        }
        finally { GameSounds.ForgetAll(); }
    }

    public static TheoryData<int[], int, int[]> Windows => new()
    {
        // the next call and the three after it
        { [5, 6, 7, 8, 9, 10, 11], 0, [5, 6, 7, 8] },
        { [5, 6, 7, 8, 9, 10, 11], 2, [7, 8, 9, 10] },
        // the end of the list, and past it
        { [5, 6, 7, 8, 9, 10, 11], 5, [10, 11] },
        { [5, 6, 7], 3, [] },
        // what is no number has no voice
        { [-1, 90, 0, 91], 0, [90] },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Holding_calls_keeps_the_next_ones_made_and_lets_the_others_go(int[] calls, int next, int[] held)
    {
        GameSounds.ForgetAll();
        try
        {
            string folder = GameSounds.Vestrel + "male/";
            // an earlier window, which the new one replaces
            Hold([1, 2, 5], 0);
            Hold(calls, next);
            var expected = held.Select(n => folder + n).ToList();
            Assert.Equal(expected.Order(), GameSounds.HeldCallPaths.Order());
            Assert.All(expected, p => Assert.True(GameSounds.IsReady(p), p));
            Assert.All(new[] { 1, 2, 5 }.Where(n => !held.Contains(n)), n => Assert.False(GameSounds.IsReady(folder + n)));
            // a held clip is the one played; one not held is made for its asker alone
            Assert.All(expected, p => Assert.Same(GameSounds.Get(p), GameSounds.Get(p)));
            Assert.NotSame(GameSounds.Get(folder + 3), GameSounds.Get(folder + 3));
        }
        finally { GameSounds.ForgetAll(); }
    }

    static void Hold(int[] calls, int next) => Assert.True(GameSounds.HoldCalls(true, calls, next).Wait(TimeSpan.FromSeconds(30)));
}
