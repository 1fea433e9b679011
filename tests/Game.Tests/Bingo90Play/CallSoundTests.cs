namespace BingoHall.Game.Tests.Bingo90Play;

[Collection(BingoHall.Game.Tests.UI.SoundCacheCollection.Name)]
public sealed class CallSoundTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_round_makes_its_sounds_when_it_is_set_up_and_no_call_frame_synthesises(bool male)
    {
        GameSounds.ForgetAll();
        using var s = new PlayScreen(tickets: 6, seed: 3);
        PlayerGOD.w.VoiceIsMale = male;
        // the recorders pass every sound on to the sound manager, which loads and plays its clip
        var shell = ShellBridge.PlaySound;
        var bingo = Bingo90Define.SoundOutput!;
        ShellBridge.PlaySound = (p, l, st) => { shell(p, l, st); SoundManager.Instance.PlaySound(p, l, st); };
        Bingo90Define.SoundOutput = (p, l, st) => { bingo(p, l, st); SoundManager.Instance.PlaySound(p, l, st); };
        s.Open();

        Assert.All(GameSounds.VoicePaths(male), p => Assert.True(GameSounds.IsReady(p), p));
        Assert.All(GameSounds.RoundEffects, p => Assert.True(GameSounds.IsReady(p), p));
        int made = GameSounds.SynthesisedOnThisThread;
        var before = GameSounds.Catalogue.Select(c => c.Path).Where(GameSounds.IsReady).ToList();
        Assert.True(s.Until(() => s.Called.Count >= 12));
        Assert.True(made == GameSounds.SynthesisedOnThisThread,
            "made during the calls: " + string.Join(", ", GameSounds.Catalogue.Select(c => c.Path).Where(GameSounds.IsReady).Except(before)));

        string folder = "Sound/Vestrel/" + (male ? "male/" : "female/");
        Assert.All(s.Called, n => Assert.True(SoundManager.Instance.HasCached(folder + n), folder + n));
        Assert.True(SoundManager.Instance.OneShotsPlayed >= s.Called.Count);
    }
}
