using System.Diagnostics;
using BingoHall.Game;

namespace BingoHall.Bench;

/// <summary>Making the game's sounds: one caller voice (the 97 clips a round needs, made ahead of its calls), the
/// round's effects, each piece of music, and the whole catalogue. Goals: one voice under 0.5 s on one core, the whole
/// catalogue in the background within the 10 s of the loading screen.</summary>
public static class SoundBench
{
    public static void Run()
    {
        foreach (bool male in new[] { true, false })
        {
            var sw = Stopwatch.StartNew();
            GameSounds.PrepareVoice(male);
            Console.WriteLine($"sound: {(male ? "male" : "female")} caller voice, 97 clips, one core: {sw.Elapsed.TotalMilliseconds:N0} ms (goal < 500)");
        }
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
