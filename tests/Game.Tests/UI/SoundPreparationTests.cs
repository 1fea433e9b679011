namespace BingoHall.Game.Tests.UI;

[Collection(BingoHall.Game.Tests.UI.SoundCacheCollection.Name)]
public sealed class SoundPreparationTests
{
    [Fact]
    public async Task The_background_makes_the_chosen_voice_the_effects_and_the_hall_music_but_no_menu_track()
    {
        GameSounds.ForgetAll();
        try
        {
            await GameSounds.PrepareInBackground(maleFirst: false).WaitAsync(TimeSpan.FromMinutes(2));
            foreach (var (path, cat) in GameSounds.Catalogue)
            {
                bool expected = cat switch
                {
                    SoundCategory.Effect => true,
                    SoundCategory.Voice => path.Contains("/female/", StringComparison.Ordinal),
                    // the menu track start-up chose is made ahead by start-up itself; the others are never played
                    _ => !path.StartsWith(GameSounds.Bingo90, StringComparison.Ordinal),
                };
                Assert.True(expected == GameSounds.IsReady(path), $"{path}: {(expected ? "not made" : "made")}");
            }
        }
        finally { GameSounds.ForgetAll(); }
    }
}
