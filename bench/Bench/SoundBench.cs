using System.Diagnostics;
using BingoHall.Game;

namespace BingoHall.Bench;

/// <summary>Making the game's sounds: one caller voice (its 97 clips), one call's voice (what the round makes ahead of
/// each call, in the background), the round's effects, each piece of music, and the whole catalogue. Goals: one voice
/// under 0.5 s on one core, a call's voice far within the call interval, the whole catalogue in the background within
/// the 10 s of the loading screen.</summary>
public static class SoundBench
{
    public static void Run()
    {
        foreach (bool male in new[] { true, false })
        {
            var sw = Stopwatch.StartNew();
            foreach (var path in GameSounds.VoicePaths(male)) GameSounds.Get(path);
            Console.WriteLine($"sound: {(male ? "male" : "female")} caller voice, 97 clips, one core: {sw.Elapsed.TotalMilliseconds:N0} ms (goal < 500)");
        }
        int[] calls = [77, 23, 88, 4];
        var ahead = Stopwatch.StartNew();
        GameSounds.HoldCalls(true, calls, 0).Wait();
        Console.WriteLine($"sound: one call's voice made ahead: {ahead.Elapsed.TotalMilliseconds / calls.Length:N1} ms (goal < 100, calls are 1 s apart or more)");
        GameSounds.ReleaseCalls();
        var t = Stopwatch.StartNew();
        for (int n = 1; n <= 90; n++) FormantSpeech.Speak(CallerVoice.Number(n)!, SpeechVoice.Male);
        Console.WriteLine($"sound: the synthesiser alone, 90 numbers: {t.Elapsed.TotalMilliseconds:N0} ms");
        t.Restart();
        GameSounds.PrepareRound(true);
        Console.WriteLine($"sound: a round's effects: {t.Elapsed.TotalMilliseconds:N0} ms");
        foreach (var (path, cat) in GameSounds.Catalogue)
        {
            if (cat != SoundCategory.Music) continue;
            t.Restart();
            var clip = GameSounds.Get(path)!;
            Console.WriteLine($"sound: music {path} ({clip.Length:N0} s): {t.Elapsed.TotalMilliseconds:N0} ms");
        }
        GameSounds.ForgetAll();
        t.Restart();
        foreach (var (path, _) in GameSounds.Catalogue) GameSounds.Get(path);
        Console.WriteLine($"sound: whole catalogue ({GameSounds.Catalogue.Count} clips), one core: {t.Elapsed.TotalMilliseconds:N0} ms (goal < 10000)");
    }
}
