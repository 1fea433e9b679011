/*
 * Runs a round to its eighth call with the sound outputs wrapped, so that each sound also goes
 * through the sound manager. The wrapper notes any ball pop that was not ready when played, and a
 * per-thread counter shows whether a call frame had to synthesise a sound itself.
 */
namespace BingoHall.Game.Tests.Bingo90Play;

/// <summary>
/// The sound cache is static and is emptied below, so these tests must not run in parallel with
/// others that use it.
/// </summary>
[Collection(BingoHall.Game.Tests.UI.SoundCacheCollection.Name)]
public sealed class BallPopTests
{
    [Fact]
    public void Each_call_plays_its_balls_pop_under_the_voice_made_ahead_so_no_call_frame_makes_one()
    {
        GameSounds.ForgetAll();
        using var s = new PlayScreen(tickets: 6, seed: 3);
        PlayerGOD.w.VoiceIsMale = false;
        var played = new List<string>();
        var notReady = new List<string>();
        var bingo = Bingo90Define.SoundOutput!;
        Bingo90Define.SoundOutput = (p, l, st) =>
        {
            if (p.StartsWith(GameSounds.Numbers, StringComparison.Ordinal) && !GameSounds.IsReady(p)) notReady.Add(p);
            bingo(p, l, st);
            SoundManager.Instance.PlaySound(p, l, st);
        };
        var shell = ShellBridge.PlaySound;
        ShellBridge.PlaySound = (p, l, st) => { shell(p, l, st); SoundManager.Instance.PlaySound(p, l, st); };
        s.Open();
        // Counted after Open, so sounds made on this thread during set-up do not count against the
        // calls.
        int made = GameSounds.SynthesisedOnThisThread;
        Assert.True(s.Until(() =>
        {
            // Waiting here lets the background work finish, so the result does not depend on the
            // machine's speed.
            Assert.True(GameSounds.HeldCallsMade.Wait(TimeSpan.FromSeconds(30)));
            Assert.True(Bingo90Define.NumberSoundsMade.Wait(TimeSpan.FromSeconds(30)));
            return s.Called.Count >= 8;
        }));
        var pops = s.Sounds.Where(p => p.StartsWith(GameSounds.Numbers, StringComparison.Ordinal)).ToList();
        Assert.Equal(s.Called.Take(pops.Count).Select(n => GameSounds.Numbers + n), pops);
        Assert.InRange(pops.Count, 8, 9);
        // Each pop right after its call's voice.
        foreach (var n in s.Called.Take(8))
        {
            int voice = s.Sounds.IndexOf("Sound/Vestrel/female/" + n);
            Assert.True(voice >= 0 && s.Sounds.IndexOf(GameSounds.Numbers + n) == voice + 1, "pop after the voice of " + n);
        }
        Assert.Empty(notReady);
        Assert.Equal(made, GameSounds.SynthesisedOnThisThread);
    }
}
