namespace BingoHall.Engine.Sound;

/// <summary>The settings of one synthetic speaker.</summary>
/// <param name="FormantScale">Vocal-tract scale: 1 for an adult male, above 1 for a shorter, female tract.</param>
/// <param name="PitchHigh">Fundamental (Hz) at the accent peak of a phrase.</param>
/// <param name="PitchLow">Fundamental (Hz) the phrase falls to at its end.</param>
/// <param name="OpenQuotient">Open fraction of each glottal cycle (breathier voices open longer).</param>
/// <param name="Breath">Aspiration noise mixed into voicing, 0 to 1.</param>
/// <param name="Tempo">Duration scale: above 1 speaks slower.</param>
/// <param name="Jitter">Random change of each glottal period, as a fraction of it.</param>
/// <param name="Tilt">Corner (Hz) of the source's extra high-frequency fall: lower is softer and breathier.</param>
public sealed record SpeechVoice(float FormantScale, float PitchHigh, float PitchLow, float OpenQuotient, float Breath,
    float Tempo = 1f, float Jitter = 0.005f, float Tilt = 3000f)
{
    public static readonly SpeechVoice Male = new(1f, 140f, 102f, 0.5f, 0.03f, 1.1f, 0.006f, 9000f);
    public static readonly SpeechVoice Female = new(1.08f, 225f, 170f, 0.56f, 0.16f, 1.1f, 0.009f, 7000f);
}

/// <summary>
/// A formant speech synthesiser: a glottal source with jitter and aspiration through a cascade of six resonators for
/// voiced and aspirated sounds, and a parallel branch of shaped noise for fricatives and bursts. Input is a phoneme
/// string in ARPAbet symbols (lower case, space separated, vowels with a stress digit: 1 primary, 2 secondary,
/// 0 none), with "|" between words and "," for a short pause. Deterministic: the same text and voice give the same
/// samples.
/// </summary>
public static class FormantSpeech
{
    public const int Rate = 22050;
    private const float FrameSeconds = 0.005f;
    private const int FrameSamples = (int)(Rate * FrameSeconds);
    // the silence after the phrase, long enough for the last voicing and breath to die away
    private const float TrailSeconds = 0.12f;

    private enum Kind { Vowel, Glide, Nasal, Fricative, Stop, Aspirate }

    /// <summary>
    /// The noise of a fricative or burst: up to two bands (centre Hz, bandwidth Hz, level dB) and a flat part (dB), all
    /// against the level of a loud vowel.
    /// </summary>
    private sealed record Noise(float C1, float W1, float L1, float C2 = 0, float W2 = 0, float L2 = -99, float Flat = -99);

    /// <summary>One phoneme's targets: formants (start and, for a diphthong, end), bandwidths, sources and length.</summary>
    private sealed record Ph(Kind Kind, float F1, float F2, float F3, float Dur,
        float E1 = 0, float E2 = 0, float E3 = 0, float AV = 1, Noise? Fric = null, bool Voiced = true,
        float B1 = 70, float B2 = 100, float B3 = 150, bool Nasal = false)
    {
        public bool Diphthong => E1 > 0;
    }

    // fricative noise: /s/ high and narrow, /sh/ lower, /f/ and /th/ flat and weak
    private static readonly Noise s_s = new(5400, 1600, -17, 7200, 2200, -21);
    private static readonly Noise s_sh = new(2700, 700, -9, 4200, 1600, -14);
    private static readonly Noise s_f = new(6000, 6000, -40, Flat: -19);
    private static readonly Noise s_th = new(6500, 4000, -34, Flat: -22);

    private static readonly Dictionary<string, Ph> s_table = new(StringComparer.Ordinal)
    {
        // vowels (male targets; stressed duration in ms)
        ["iy"] = new(Kind.Vowel, 280, 2250, 2950, 180, 270, 2350, 3050),
        ["ih"] = new(Kind.Vowel, 420, 1850, 2550, 90),
        ["eh"] = new(Kind.Vowel, 560, 1750, 2480, 135),
        ["ae"] = new(Kind.Vowel, 660, 1720, 2410, 190),
        ["ah"] = new(Kind.Vowel, 620, 1200, 2550, 130),
        ["ax"] = new(Kind.Vowel, 500, 1450, 2500, 75),
        ["aa"] = new(Kind.Vowel, 730, 1090, 2440, 200),
        ["ao"] = new(Kind.Vowel, 520, 840, 2500, 200, 480, 780, 2450),
        ["uh"] = new(Kind.Vowel, 440, 1020, 2240, 120),
        ["uw"] = new(Kind.Vowel, 340, 1450, 2300, 200, 300, 1000, 2250),
        ["er"] = new(Kind.Vowel, 480, 1350, 1650, 180, 460, 1300, 1600),
        ["ay"] = new(Kind.Vowel, 720, 1200, 2500, 250, 360, 2050, 2750),
        ["ey"] = new(Kind.Vowel, 500, 1850, 2500, 210, 320, 2200, 2850),
        ["ow"] = new(Kind.Vowel, 560, 950, 2400, 220, 390, 800, 2300),
        ["aw"] = new(Kind.Vowel, 720, 1250, 2450, 250, 420, 850, 2350),
        ["oy"] = new(Kind.Vowel, 550, 850, 2400, 250, 360, 1950, 2600),
        // glides and liquids
        ["w"] = new(Kind.Glide, 290, 620, 2150, 70, AV: 0.7f, B1: 60, B2: 80),
        ["y"] = new(Kind.Glide, 260, 2070, 3020, 60, AV: 0.7f),
        ["r"] = new(Kind.Glide, 330, 1060, 1380, 70, AV: 0.7f),
        ["l"] = new(Kind.Glide, 340, 1000, 2880, 70, AV: 0.7f, B2: 120, B3: 280),
        // nasals: a low murmur with the place's formant locus
        ["m"] = new(Kind.Nasal, 250, 1000, 2200, 75, AV: 0.55f, B1: 70, B2: 700, B3: 800, Nasal: true),
        ["n"] = new(Kind.Nasal, 250, 1650, 2600, 70, AV: 0.55f, B1: 70, B2: 700, B3: 800, Nasal: true),
        ["ng"] = new(Kind.Nasal, 250, 2200, 2700, 75, AV: 0.55f, B1: 70, B2: 700, B3: 800, Nasal: true),
        // fricatives: formants are the place's locus for the transitions
        ["s"] = new(Kind.Fricative, 320, 1750, 2700, 120, AV: 0, Fric: s_s, Voiced: false),
        ["z"] = new(Kind.Fricative, 280, 1750, 2700, 90, AV: 0.4f, Fric: s_s with { L1 = -22, L2 = -26 }),
        ["sh"] = new(Kind.Fricative, 320, 1850, 2500, 120, AV: 0, Fric: s_sh, Voiced: false),
        ["f"] = new(Kind.Fricative, 340, 1000, 2300, 115, AV: 0, Fric: s_f, Voiced: false),
        ["v"] = new(Kind.Fricative, 250, 1000, 2300, 65, AV: 0.3f, Fric: s_f with { Flat = -28 }, B2: 300, B3: 400),
        ["th"] = new(Kind.Fricative, 340, 1450, 2700, 110, AV: 0, Fric: s_th, Voiced: false),
        ["dh"] = new(Kind.Fricative, 260, 1450, 2700, 55, AV: 0.3f, Fric: s_th with { Flat = -29 }, B2: 300, B3: 400),
        ["hh"] = new(Kind.Aspirate, 0, 0, 0, 65, AV: 0),
        // stops: closure target at the place's locus; the burst's noise per place
        ["p"] = new(Kind.Stop, 250, 900, 2200, 80, AV: 0, Fric: new(900, 900, -24, Flat: -28), Voiced: false),
        ["b"] = new(Kind.Stop, 220, 900, 2200, 65, AV: 0, Fric: new(900, 900, -28, Flat: -32)),
        ["t"] = new(Kind.Stop, 280, 1800, 2700, 70, AV: 0, Fric: new(4300, 1500, -14, 6000, 2500, -18), Voiced: false),
        ["d"] = new(Kind.Stop, 240, 1800, 2700, 60, AV: 0, Fric: new(4000, 1500, -20, 5800, 2500, -24)),
        ["k"] = new(Kind.Stop, 300, 1950, 2450, 75, AV: 0, Fric: new(2100, 500, -13, 3200, 900, -20), Voiced: false),
        ["g"] = new(Kind.Stop, 260, 1950, 2450, 65, AV: 0, Fric: new(2100, 500, -18, 3200, 900, -24)),
    };

    /// <summary>Whether every symbol of a phoneme string is known (stress digits and separators allowed).</summary>
    public static bool IsValid(string phonemes)
    {
        foreach (var tok in phonemes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (tok is not ("|" or ",") && !s_table.ContainsKey(tok.TrimEnd('0', '1', '2'))) return false;
        return true;
    }

    /// <summary>Speaks a phoneme string; samples at <see cref="Rate"/>, peak about 1, silent at both ends.</summary>
    public static float[] Speak(string phonemes, SpeechVoice voice)
    {
        using var samples = SpeakPooled(phonemes, voice);
        return samples.Span.ToArray();
    }

    /// <summary>Speaks as <see cref="Speak"/> into a lent buffer, to make a clip of and give back.</summary>
    public static PooledSamples SpeakPooled(string phonemes, SpeechVoice voice)
    {
        var segs = Plan(phonemes, voice);
        var frames = Track(segs, voice);
        return Render(frames, voice);
    }

    // ---- planning: phonemes to timed targets ----

    private struct Target
    {
        public float Dur, F1, F2, F3, E1, E2, E3, B1, B2, B3, AV, AH, AF, Accent, Glide;
        public Noise? Fric;
        public bool Nasal, Diphthong, Pause;
    }

    private static List<Target> Plan(string text, SpeechVoice voice)
    {
        var toks = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var list = new List<(Ph? ph, int stress)>();
        foreach (var tok in toks)
        {
            if (tok is "|" or ",") { list.Add((null, tok == "," ? 1 : 0)); continue; }
            string sym = tok.TrimEnd('0', '1', '2');
            int stress = tok.Length > sym.Length ? tok[^1] - '0' : -1;
            if (!s_table.TryGetValue(sym, out var ph)) throw new ArgumentException($"unknown phoneme '{tok}'", nameof(text));
            list.Add((ph, stress));
        }

        var segs = new List<Target> { Silence(0.04f) };
        float tempo = voice.Tempo;
        for (int i = 0; i < list.Count; i++)
        {
            var (ph, stress) = list[i];
            if (ph is null)
            {
                if (stress == 1) segs.Add(Silence(0.12f));
                continue;
            }
            Ph? prev = i > 0 ? list[i - 1].ph : null;
            Ph? next = null;
            for (int j = i + 1; j < list.Count && next is null; j++) next = list[j].ph;
            bool wordEnd = i + 1 >= list.Count || list[i + 1].ph is null;
            bool final = InLastSyllable(list, i);
            // the consonants before a stressed vowel are held longer: they start the syllable a listener waits for
            bool onset = !wordEnd && NextVowelStress(list, i) == 1 && ph.Kind != Kind.Vowel;
            float d = ph.Dur / 1000f * tempo;
            switch (ph.Kind)
            {
                case Kind.Vowel:
                {
                    float k = stress == 1 ? 1.2f : stress == 2 ? 0.9f : 0.7f;
                    if (final) k *= stress == 1 ? 1.2f : 1.1f;
                    var t = FromPh(ph, d * k);
                    t.Accent = stress == 1 ? 1 : stress == 2 ? 0.4f : 0;
                    t.AV = stress == 1 ? 1f : stress == 2 ? 0.85f : 0.7f;
                    segs.Add(t);
                    break;
                }
                case Kind.Glide when prev is { Kind: Kind.Vowel } && NextVowelStress(list, i) < 0:
                {
                    // an r or l after the vowel colours it: the vowel gives it time and glides slowly into it
                    var v = segs[^1];
                    float give = v.Dur * 0.3f;
                    v.Dur -= give; v.Glide = 0.035f;
                    segs[^1] = v;
                    var t = FromPh(ph, d * 0.4f + give);
                    t.Glide = 0.035f;
                    t.AV = 0.95f;
                    segs.Add(t);
                    break;
                }
                case Kind.Glide:
                    segs.Add(FromPh(ph, d * (onset ? 1.1f : 1f)));
                    break;
                case Kind.Nasal:
                    segs.Add(FromPh(ph, d * (final || wordEnd ? 1.3f : onset ? 1.1f : 1f)));
                    break;
                case Kind.Fricative:
                    segs.Add(FromPh(ph, d * (final ? 1.3f : onset ? 1.1f : 1f)));
                    break;
                case Kind.Aspirate:
                {
                    var t = next is not null ? FromPh(next, d) : Silence(d);
                    t.AV = 0; t.AH = Db(-22); t.AF = 0; t.Fric = null; t.Diphthong = false; t.Nasal = false;
                    segs.Add(t);
                    break;
                }
                case Kind.Stop when ph.F2 == s_table["t"].F2 && prev is { Kind: Kind.Vowel or Kind.Glide } && !wordEnd
                    && NextVowelStress(list, i) == 0 && next is { Kind: Kind.Vowel }:
                {
                    // a t between vowels before an unstressed one is a tap: short, voiced, barely released ("eighty")
                    var tap = FromPh(ph, 0.028f * tempo);
                    tap.AV = 0.35f; tap.AF = 0.25f; tap.F1 = 250;
                    segs.Add(tap);
                    break;
                }
                case Kind.Stop:
                {
                    var closure = FromPh(ph, d);
                    closure.AF = 0;
                    // a voiced closure murmurs low in the throat
                    closure.AV = ph.Voiced ? 0.12f : 0;
                    closure.F1 = ph.Voiced ? 180 : ph.F1;
                    segs.Add(closure);
                    bool beforeVowel = next is { Kind: Kind.Vowel or Kind.Glide } && !wordEnd;
                    // after s or f a voiceless stop is not aspirated ("sixty"), unless it starts the stressed syllable
                    // ("fifteen")
                    bool afterFricative = prev is { Kind: Kind.Fricative, Voiced: false } && NextVowelStress(list, i) != 1;
                    var burst = FromPh(ph, 0.012f);
                    burst.AV = 0;
                    if (afterFricative) burst.AF *= 0.6f;
                    segs.Add(burst);
                    if (!ph.Voiced && beforeVowel && !afterFricative)
                    {
                        // aspiration: noise through the formants as they move to the vowel
                        float len = (NextVowelStress(list, i) == 1 ? 0.055f : 0.035f) * tempo;
                        var asp = FromPh(next!, len);
                        asp.AV = 0; asp.AH = Db(-20); asp.AF = 0; asp.Fric = null; asp.Diphthong = false; asp.Nasal = false;
                        segs.Add(asp);
                    }
                    else if (!ph.Voiced && !beforeVowel)
                    {
                        // a stop at the end of a word is released, and heard
                        var tail = FromPh(ph, 0.035f);
                        tail.AV = 0; tail.AF = burst.AF * 0.35f;
                        segs.Add(tail);
                    }
                    break;
                }
            }
        }
        segs.Add(Silence(TrailSeconds));
        HoldFormantsOverPauses(segs);
        return segs;
    }

    /// <summary>The stress of the next vowel in the same word (-1 when none).</summary>
    private static int NextVowelStress(List<(Ph? ph, int stress)> list, int i)
    {
        for (int j = i + 1; j < list.Count && list[j].ph is not null; j++)
            if (list[j].ph!.Kind == Kind.Vowel) return list[j].stress;
        return -1;
    }

    /// <summary>
    /// Whether a phoneme is the phrase's last vowel or follows it in the last word: that syllable is drawn out, as
    /// a caller draws out the number.
    /// </summary>
    private static bool InLastSyllable(List<(Ph? ph, int stress)> list, int i)
    {
        for (int j = i + 1; j < list.Count; j++)
            if (list[j].ph is null || list[j].ph!.Kind == Kind.Vowel) return false;
        if (list[i].ph!.Kind == Kind.Vowel) return true;
        for (int j = i - 1; j >= 0 && list[j].ph is not null; j--)
            if (list[j].ph!.Kind == Kind.Vowel) return true;
        return false;
    }

    private static float Db(float db) => MathF.Pow(10, db / 20);

    private static Target Silence(float dur) => new()
    {
        Dur = dur, F1 = 500, F2 = 1500, F3 = 2500, B1 = 80, B2 = 120, B3 = 180, Pause = true, Glide = 0.016f,
    };

    /// <summary>
    /// A pause keeps the formants of the sound before it (the first, of the sound after it): voicing that fades
    /// into a pause must not glide towards a neutral vowel, which is heard as another syllable.
    /// </summary>
    private static void HoldFormantsOverPauses(List<Target> segs)
    {
        for (int i = 0; i < segs.Count; i++)
        {
            if (!segs[i].Pause) continue;
            int from = i > 0 ? i - 1 : i + 1;
            if (from >= segs.Count) continue;
            var src = segs[from];
            var t = segs[i];
            float local = from < i ? 1 : 0;
            Formants(src, local, out t.F1, out t.F2, out t.F3);
            t.B1 = src.B1; t.B2 = src.B2; t.B3 = src.B3;
            segs[i] = t;
        }
    }

    private static Target FromPh(Ph ph, float dur) => new()
    {
        Dur = dur, F1 = ph.F1, F2 = ph.F2, F3 = ph.F3, E1 = ph.E1, E2 = ph.E2, E3 = ph.E3, Diphthong = ph.Diphthong,
        B1 = ph.B1, B2 = ph.B2, B3 = ph.B3, AV = ph.AV, AF = ph.Fric is null ? 0 : 1, Fric = ph.Fric, Nasal = ph.Nasal,
        Glide = GlideTime(ph.Kind),
    };

    /// <summary>
    /// How fast formants move into and out of a sound (a smoothing time constant): the lips and tongue leave a stop
    /// or a nasal quickly and move slowly through a glide.
    /// </summary>
    private static float GlideTime(Kind kind) => kind switch
    {
        Kind.Stop or Kind.Nasal => 0.009f,
        Kind.Fricative => 0.012f,
        Kind.Glide => 0.02f,
        _ => 0.016f,
    };

    // ---- tracks: one parameter set per 5 ms frame ----

    private struct Frame
    {
        public float F0, F1, F2, F3, B1, B2, B3, AV, AH, AF, Nasal, Glide;
        public Noise? Fric;
    }

    private static Frame[] Track(List<Target> segs, SpeechVoice voice)
    {
        float total = 0;
        var starts = new float[segs.Count];
        for (int i = 0; i < segs.Count; i++) { starts[i] = total; total += segs[i].Dur; }
        int n = (int)MathF.Ceiling(total / FrameSeconds) + 1;
        var frames = new Frame[n];
        var segOf = new int[n];

        int seg = 0;
        for (int f = 0; f < n; f++)
        {
            float t = f * FrameSeconds;
            while (seg + 1 < segs.Count && t >= starts[seg] + segs[seg].Dur) seg++;
            segOf[f] = seg;
            var cur = segs[seg];
            float local = Math.Clamp((t - starts[seg]) / MathF.Max(cur.Dur, 1e-4f), 0, 1);
            ref var fr = ref frames[f];
            Formants(cur, local, out fr.F1, out fr.F2, out fr.F3);
            fr.B1 = cur.B1; fr.B2 = cur.B2; fr.B3 = cur.B3;
            fr.AV = cur.AV; fr.AH = cur.AH; fr.AF = cur.AF; fr.Fric = cur.Fric;
            fr.Nasal = cur.Nasal ? 1 : 0;
            // near a boundary the faster of the two sounds sets the pace
            fr.Glide = cur.Glide;
            if (seg + 1 < segs.Count && starts[seg] + cur.Dur - t < 0.04f) fr.Glide = MathF.Min(fr.Glide, segs[seg + 1].Glide);
            if (seg > 0 && t - starts[seg] < 0.04f) fr.Glide = MathF.Min(fr.Glide, segs[seg - 1].Glide);
            // noise keeps its shape into the silence after it, so its fade is not a click
            if (fr.Fric is null && f > 0) fr.Fric = frames[f - 1].Fric;
        }

        // formants glide between targets: a smoothing run forwards and back at each sound's pace, so that a
        // consonant's locus bends the vowel's formants on both sides
        Smooth(frames, n, -1, static (ref Frame x) => ref x.F1);
        Smooth(frames, n, -1, static (ref Frame x) => ref x.F2);
        Smooth(frames, n, -1, static (ref Frame x) => ref x.F3);
        Smooth(frames, n, 0.015f, static (ref Frame x) => ref x.B1);
        Smooth(frames, n, 0.015f, static (ref Frame x) => ref x.B2);
        Smooth(frames, n, 0.015f, static (ref Frame x) => ref x.B3);
        Smooth(frames, n, 0.01f, static (ref Frame x) => ref x.Nasal);
        // sources change faster; voicing dies away slowly at the end of the phrase, so the last sound is not a stop
        Smooth(frames, n, 0.006f, static (ref Frame x) => ref x.AV);
        Smooth(frames, n, 0.005f, static (ref Frame x) => ref x.AH);
        Smooth(frames, n, 0.004f, static (ref Frame x) => ref x.AF);
        int lastVoiced = n - 1;
        while (lastVoiced > 0 && frames[lastVoiced].AV < 0.3f) lastVoiced--;
        for (int f = lastVoiced + 1, k = 1; f < n; f++, k++)
        {
            // the last voicing fades with breath, as a phrase ends
            float fade = frames[lastVoiced].AV * MathF.Exp(-k * FrameSeconds / 0.03f);
            frames[f].AV = MathF.Max(frames[f].AV, fade);
            frames[f].AH = MathF.Max(frames[f].AH, fade * Db(-24));
        }

        // pitch: a rise to the first accent, a plateau with a lift on each stressed syllable, and the fall of a called
        // number on its last accent
        float firstAccent = -1, lastAccent = -1;
        for (int i = 0; i < segs.Count; i++)
            if (segs[i].Accent >= 1)
            {
                float c = starts[i] + segs[i].Dur * 0.3f;
                if (firstAccent < 0) firstAccent = c;
                lastAccent = c;
            }
        if (firstAccent < 0) { firstAccent = total * 0.3f; lastAccent = total * 0.5f; }
        for (int f = 0; f < n; f++)
        {
            float t = f * FrameSeconds;
            float p;
            if (t < firstAccent) p = Lerp(voice.PitchLow * 1.1f, voice.PitchHigh, Ease(t / firstAccent));
            else if (t < lastAccent) p = Lerp(voice.PitchHigh, voice.PitchHigh * 0.93f, (t - firstAccent) / MathF.Max(lastAccent - firstAccent, 1e-3f));
            else p = Lerp(voice.PitchHigh * 0.93f, voice.PitchLow, Ease(MathF.Min(1, (t - lastAccent) / MathF.Max(total - TrailSeconds - lastAccent, 0.05f))));
            var s = segs[segOf[f]];
            if (s.Accent > 0 && t < lastAccent)
            {
                float local = (t - starts[segOf[f]]) / s.Dur;
                p *= 1 + 0.06f * s.Accent * MathF.Sin(MathF.PI * Math.Clamp(local, 0, 1));
            }
            frames[f].F0 = p;
        }
        Smooth(frames, n, 0.02f, static (ref Frame x) => ref x.F0);
        return frames;
    }

    private delegate ref float Field(ref Frame f);

    /// <summary>
    /// A first-order smoothing run forwards, then backwards (no lag), with time constant <paramref name="tau"/>, or
    /// each frame's own pace when it is negative.
    /// </summary>
    private static void Smooth(Frame[] frames, int n, float tau, Field field)
    {
        float fixedA = tau > 0 ? 1 - MathF.Exp(-FrameSeconds / tau) : 0;
        float y = field(ref frames[0]);
        for (int f = 0; f < n; f++) { ref float v = ref field(ref frames[f]); y += Pace(frames[f], fixedA) * (v - y); v = y; }
        for (int f = n - 1; f >= 0; f--) { ref float v = ref field(ref frames[f]); y += Pace(frames[f], fixedA) * (v - y); v = y; }
    }

    private static float Pace(in Frame f, float fixedA) => fixedA > 0 ? fixedA : 1 - MathF.Exp(-FrameSeconds / f.Glide);

    private static float Ease(float x) => x <= 0 ? 0 : x >= 1 ? 1 : x * x * (3 - 2 * x);

    private static void Formants(Target s, float local, out float f1, out float f2, out float f3)
    {
        if (!s.Diphthong) { f1 = s.F1; f2 = s.F2; f3 = s.F3; return; }
        float k = Ease(Math.Clamp((local - 0.2f) / 0.7f, 0, 1));
        f1 = Lerp(s.F1, s.E1, k); f2 = Lerp(s.F2, s.E2, k); f3 = Lerp(s.F3, s.E3, k);
    }

    private static float Lerp(float a, float b, float k) => a + (b - a) * k;

    // ---- rendering ----

    /// <summary>A two-pole resonator with unit gain at 0 Hz (for the cascade).</summary>
    private struct Reson
    {
        private float _a, _b, _c, _y1, _y2;

        public void Set(float f, float bw)
        {
            const float T = 1f / Rate;
            f = MathF.Min(f, Rate * 0.45f);
            float r = MathF.Exp(-MathF.PI * bw * T);
            _c = -r * r;
            _b = 2 * r * MathF.Cos(2 * MathF.PI * f * T);
            _a = 1 - _b - _c;
        }

        public float Run(float x)
        {
            float y = _a * x + _b * _y1 + _c * _y2;
            _y2 = _y1; _y1 = y;
            return y;
        }
    }

    /// <summary>A two-pole band-pass with zeros at 0 Hz and at half the rate, unit gain at its centre (for noise).</summary>
    private struct Band
    {
        private float _g, _b, _c, _x1, _x2, _y1, _y2;

        public void Set(float f, float bw, float gain)
        {
            const float T = 1f / Rate;
            f = MathF.Min(f, Rate * 0.45f);
            float r = MathF.Exp(-MathF.PI * bw * T);
            _c = -r * r;
            _b = 2 * r * MathF.Cos(2 * MathF.PI * f * T);
            _g = gain * (1 - r * r) * 0.5f;
        }

        public float Run(float x)
        {
            float y = _g * (x - _x2) + _b * _y1 + _c * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }
    }

    private struct AntiReson
    {
        private float _a, _b, _c, _x1, _x2;

        public void Set(float f, float bw)
        {
            const float T = 1f / Rate;
            float r = MathF.Exp(-MathF.PI * bw * T);
            float c = -r * r, b = 2 * r * MathF.Cos(2 * MathF.PI * f * T), a = 1 - b - c;
            _a = 1 / a; _b = -b / a; _c = -c / a;
        }

        public float Run(float x)
        {
            float y = _a * x + _b * _x1 + _c * _x2;
            _x2 = _x1; _x1 = x;
            return y;
        }
    }

    // the cascade's level for a loud vowel, and the noise branch's, so that the table's decibels are against a vowel
    private const float VoicedGain = 1f;
    private const float NoiseGain = 2.2f;

    private static PooledSamples Render(Frame[] frames, SpeechVoice voice)
    {
        int n = frames.Length * FrameSamples;
        var buffer = SamplePool.Rent(n);
        var outp = buffer.AsSpan(0, n);
        Reson r1 = default, r2 = default, r3 = default, r4 = default, r5 = default, r6 = default, r7 = default, np = default;
        Band n1 = default, n2 = default;
        AntiReson nz = default;
        float k = voice.FormantScale;
        bool breathy = k > 1.05f;
        r4.Set(3400 * k, 260);
        r5.Set(4300 * k, 320);
        r6.Set(5200 * k, 500);
        r7.Set(6400 * k, 900);
        np.Set(270, 100);
        float tiltA = 1 - MathF.Exp(-2 * MathF.PI * voice.Tilt / Rate);
        uint seed = 0x9E3779B9u, jseed = 0x2545F491u;
        float phase = 0, prevFlow = 0, tilt = 0, prevNoise = 0, period = 0, shimmer = 1, drift = 0;
        Noise? shape = null;
        for (int f = 0; f < frames.Length; f++)
        {
            var a = frames[f];
            var b = f + 1 < frames.Length ? frames[f + 1] : a;
            // female tracts are shorter: formants rise, F1 a little less than the others; a breathy voice damps them more
            r1.Set(a.F1 * (1 + (k - 1) * 0.7f), a.B1 * (breathy ? 1.35f : 1f));
            r2.Set(a.F2 * k, a.B2 * (breathy ? 1.15f : 1f));
            r3.Set(a.F3 * k, a.B3 * (breathy ? 1.1f : 1f));
            nz.Set(Lerp(270, 450, a.Nasal), 100);
            if (a.Fric is { } fs && !ReferenceEquals(fs, shape))
            {
                shape = fs;
                float fk = 1 + (k - 1) * 0.8f;
                n1.Set(fs.C1 * fk, fs.W1 * fk, Db(fs.L1));
                n2.Set(fs.C2 > 0 ? fs.C2 * fk : 1000, fs.W2 > 0 ? fs.W2 * fk : 100, fs.C2 > 0 ? Db(fs.L2) : 0);
            }
            float flat = shape is null ? 0 : Db(shape.Flat);
            for (int s = 0; s < FrameSamples; s++)
            {
                float u = s / (float)FrameSamples;
                float av = Lerp(a.AV, b.AV, u), ah = Lerp(a.AH, b.AH, u), af = Lerp(a.AF, b.AF, u);

                seed = seed * 1664525u + 1013904223u;
                float noise = ((seed >> 9) * (1f / 8388608f)) - 1f;
                float hp = noise - prevNoise;
                prevNoise = noise;

                // glottal flow (a cubic open phase) and its derivative as the excitation; each period is drawn anew
                // with a little jitter and shimmer, and the pitch wanders slowly
                phase += period;
                if (phase >= 1 || period == 0)
                {
                    if (phase >= 1) phase -= 1;
                    jseed = jseed * 1664525u + 1013904223u;
                    float j1 = ((jseed >> 9) * (1f / 8388608f)) - 1f;
                    jseed = jseed * 1664525u + 1013904223u;
                    float j2 = ((jseed >> 9) * (1f / 8388608f)) - 1f;
                    drift = 0.9f * drift + 0.1f * j2;
                    float f0 = Lerp(a.F0, b.F0, u) * (1 + voice.Jitter * j1 + 0.012f * drift);
                    period = f0 / Rate;
                    shimmer = 1 + voice.Jitter * 3 * j2;
                }
                float x = phase / voice.OpenQuotient;
                float flow = x < 1 ? 6.75f * x * x * (1 - x) : 0;
                float src = (flow - prevFlow) / period * 0.12f;
                prevFlow = flow;
                tilt += tiltA * (src * shimmer - tilt);

                // breath follows the open phase of each cycle
                float breath = voice.Breath * hp * (x < 1 ? 1f : 0.25f);
                float casc = av * (tilt + breath) * VoicedGain + ah * hp * 2.5f;
                casc = nz.Run(np.Run(casc));
                casc = r1.Run(casc);
                casc = r2.Run(casc);
                casc = r3.Run(casc);
                casc = r4.Run(casc);
                casc = r5.Run(casc);
                casc = r6.Run(casc);
                casc = r7.Run(casc);

                // frication: voiced fricatives have their noise pulsed by the glottis
                float fric = 0;
                if (af > 0 && shape is not null)
                {
                    float gate = av > 0.2f && x >= 1 ? 0.5f : 1f;
                    fric = af * gate * (n1.Run(hp) + n2.Run(hp) + flat * noise) * NoiseGain;
                }
                else { n1.Run(0); n2.Run(0); }
                outp[f * FrameSamples + s] = casc + fric;
            }
        }
        // DC and rumble out, then peak to 1
        float prevIn = 0, prevOut = 0, peak = 1e-6f;
        for (int i = 0; i < n; i++)
        {
            float y = outp[i] - prevIn + 0.995f * prevOut;
            prevIn = outp[i]; prevOut = y; outp[i] = y;
            peak = MathF.Max(peak, MathF.Abs(y));
        }
        for (int i = 0; i < n; i++) outp[i] /= peak;
        return new PooledSamples(buffer, n);
    }
}
