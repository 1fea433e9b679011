using BingoHall.Engine.Sound;

namespace BingoHall.Engine.Tests.Sound;

/// <summary>The synthesiser's consonants against its vowels: level below the vowel peak and where their energy lies.</summary>
public sealed class FormantSpeechTests
{
    public static TheoryData<string, string, double, double, double, double> Fricatives => new()
    {
        // phrase, voice, level below the vowel's loudest 20 ms (dB, low..high), share of the noise above 4 kHz (low..high)
        { "s ih1 k s", "m", 15, 25, 0.8, 1.0 },
        { "s ih1 k s", "f", 15, 25, 0.8, 1.0 },
        { "sh iy1", "m", 12, 25, 0.0, 0.75 },
        { "f ay1 v", "m", 20, 32, 0.4, 0.9 },
        { "f ay1 v", "f", 20, 32, 0.4, 0.9 },
        { "th r iy1", "m", 20, 32, 0.4, 0.9 },
    };

    [Theory]
    [MemberData(nameof(Fricatives))]
    public void A_leading_fricative_sits_below_the_vowel_with_its_own_spectrum(string phrase, string voice, double lowDb, double highDb, double lowShare, double highShare)
    {
        var s = FormantSpeech.Speak(phrase, voice == "f" ? SpeechVoice.Female : SpeechVoice.Male);
        var windows = Windows(s);
        double vowel = windows.Max(w => w.Db);
        // the fricative: the windows before voicing starts (most energy above 1 kHz) and well above silence
        var fric = windows.TakeWhile(w => w.Low < 0.5).Where(w => w.Db > vowel - 45).ToList();
        Assert.True(fric.Count >= 3, $"{phrase}: {fric.Count} fricative windows");
        double level = vowel - fric.Average(w => w.Db);
        double high = fric.Average(w => w.High);
        Assert.InRange(level, lowDb, highDb);
        Assert.InRange(high, lowShare, highShare);
    }

    [Fact]
    public void A_voiced_fricative_is_voiced_and_a_voiceless_one_is_not()
    {
        // "v" between vowels keeps energy below 1 kHz, where "f" in the same place has none
        double Low(string p)
        {
            var w = Windows(FormantSpeech.Speak(p, SpeechVoice.Male));
            double vowel = w.Max(x => x.Db);
            return w.Where(x => x.Db > vowel - 40).Min(x => x.Low);
        }
        Assert.True(Low("ah1 v ah0") > 0.3, $"v: {Low("ah1 v ah0"):P0} below 1 kHz at its least");
        Assert.True(Low("ah1 f ah0") < 0.2, $"f: {Low("ah1 f ah0"):P0} below 1 kHz at its least");
    }

    [Fact]
    public void Formants_glide_between_sounds_rather_than_step()
    {
        // "w" into "ah": the spectral centroid of successive 10 ms windows climbs in several small steps
        var s = FormantSpeech.Speak("w ah1", SpeechVoice.Male);
        var c = Windows(s, 220).Where(w => w.Db > -30).Select(w => w.Centroid).ToList();
        double rise = c.Max() - c[0];
        double biggestStep = c.Zip(c.Skip(1), (a, b) => Math.Abs(b - a)).Max();
        Assert.True(rise > 150, $"centroid rises {rise:F0} Hz");
        Assert.True(biggestStep < rise * 0.5, $"largest step {biggestStep:F0} Hz of a {rise:F0} Hz rise");
    }

    [Fact]
    public void The_same_text_gives_the_same_samples_and_the_voices_differ()
    {
        var a = FormantSpeech.Speak("s eh1 v ax n t iy0", SpeechVoice.Female);
        Assert.Equal(a, FormantSpeech.Speak("s eh1 v ax n t iy0", SpeechVoice.Female));
        Assert.False(a.AsSpan().SequenceEqual(FormantSpeech.Speak("s eh1 v ax n t iy0", SpeechVoice.Male)));
        Assert.InRange(a.Max(MathF.Abs), 0.99f, 1.001f);
        Assert.True(MathF.Abs(a[0]) < 1e-3f && MathF.Abs(a[^1]) < 1e-2f);
    }

    private readonly record struct Window(double Db, double High, double Low, double Centroid);

    /// <summary>Level (dB), share above 4 kHz, share below 1 kHz and spectral centroid of Hann windows.</summary>
    private static List<Window> Windows(float[] s, int size = 441)
    {
        var list = new List<Window>();
        for (int o = 0; o + size <= s.Length; o += size)
        {
            double e = 0, hi = 0, lo = 0, cw = 0, rms = 0;
            for (int bin = 1; bin < size / 2; bin++)
            {
                double f = bin * (double)FormantSpeech.Rate / size, re = 0, im = 0;
                for (int i = 0; i < size; i++)
                {
                    double h = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1)), ph = 2 * Math.PI * bin * i / size;
                    re += s[o + i] * h * Math.Cos(ph); im += s[o + i] * h * Math.Sin(ph);
                }
                double p = re * re + im * im;
                e += p; cw += p * f;
                if (f >= 4000) hi += p;
                if (f < 1000) lo += p;
            }
            for (int i = 0; i < size; i++) rms += s[o + i] * s[o + i];
            list.Add(new(10 * Math.Log10(rms / size + 1e-12), hi / (e + 1e-20), lo / (e + 1e-20), cw / (e + 1e-20)));
        }
        return list;
    }
}
