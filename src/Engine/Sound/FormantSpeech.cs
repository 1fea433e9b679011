namespace BingoHall.Engine.Sound;

/// <summary>The settings of one synthetic speaker.</summary>
/// <param name="FormantScale">Vocal-tract scale: 1 for an adult male, a little above 1 for a shorter, female tract.</param>
/// <param name="PitchHigh">Fundamental (Hz) at the accent peak of a phrase.</param>
/// <param name="PitchLow">Fundamental (Hz) the phrase falls to at its end.</param>
/// <param name="OpenQuotient">Open fraction of each glottal cycle (breathier voices open longer).</param>
/// <param name="Breath">Aspiration noise mixed into voicing, 0 to 1.</param>
/// <param name="Tempo">Duration scale: above 1 speaks slower.</param>
public sealed record SpeechVoice(float FormantScale, float PitchHigh, float PitchLow, float OpenQuotient, float Breath, float Tempo = 1f)
{
    public static readonly SpeechVoice Male = new(1f, 146.83f, 110f, 0.55f, 0.04f, 1.1f);
    public static readonly SpeechVoice Female = new(1.05f, 246.94f, 185f, 0.62f, 0.02f, 1.1f);
}

/// <summary>
/// A formant speech synthesiser: a glottal source and aspiration through a cascade of five resonators for voiced
/// sounds, and filtered noise for fricatives and bursts. Input is a phoneme string in ARPAbet symbols (lower case,
/// space separated, vowels with a stress digit: 1 primary, 2 secondary, 0 none), with "|" between words and ","
/// for a short pause. Deterministic: the same text and voice give the same samples.
/// </summary>
public static class FormantSpeech
{
    public const int Rate = 22050;
    private const float FrameSeconds = 0.005f;
    private const int FrameSamples = (int)(Rate * FrameSeconds);

    private enum Kind { Vowel, Glide, Nasal, Fricative, Stop, Aspirate, Silence }

    /// <summary>One phoneme's targets: formants (start and, for a diphthong, end), bandwidths, sources and length.</summary>
    private sealed record Ph(Kind Kind, float F1, float F2, float F3, float Dur,
        float E1 = 0, float E2 = 0, float E3 = 0, float AV = 1, float AF = 0, float FricF = 0, float FricBW = 0,
        float Bypass = 0, bool Voiced = true, float B1 = 70, float B2 = 100, float B3 = 150, bool Nasal = false)
    {
        public bool Diphthong => E1 > 0;
    }

    private static readonly Dictionary<string, Ph> s_table = new(StringComparer.Ordinal)
    {
        // vowels (male targets; stressed duration in ms)
        ["iy"] = new(Kind.Vowel, 270, 2290, 3010, 190),
        ["ih"] = new(Kind.Vowel, 420, 1800, 2550, 120),
        ["eh"] = new(Kind.Vowel, 550, 1770, 2490, 140),
        ["ae"] = new(Kind.Vowel, 660, 1720, 2410, 190),
        ["ah"] = new(Kind.Vowel, 620, 1220, 2550, 130),
        ["ax"] = new(Kind.Vowel, 500, 1400, 2500, 60),
        ["aa"] = new(Kind.Vowel, 730, 1090, 2440, 200),
        ["ao"] = new(Kind.Vowel, 480, 760, 2500, 210),
        ["uh"] = new(Kind.Vowel, 440, 1020, 2240, 120),
        ["uw"] = new(Kind.Vowel, 320, 1500, 2300, 210, 300, 950, 2250),
        ["er"] = new(Kind.Vowel, 490, 1350, 1690, 190),
        ["ay"] = new(Kind.Vowel, 700, 1200, 2500, 260, 330, 2100, 2800),
        ["ey"] = new(Kind.Vowel, 480, 1900, 2500, 220, 300, 2200, 2900),
        ["ow"] = new(Kind.Vowel, 560, 950, 2400, 230, 380, 800, 2300),
        ["aw"] = new(Kind.Vowel, 720, 1250, 2450, 260, 420, 850, 2350),
        ["oy"] = new(Kind.Vowel, 550, 850, 2400, 260, 350, 1950, 2600),
        // glides and liquids
        ["w"] = new(Kind.Glide, 290, 610, 2150, 70, AV: 0.8f, B2: 80),
        ["y"] = new(Kind.Glide, 260, 2070, 3020, 60, AV: 0.8f),
        ["r"] = new(Kind.Glide, 330, 1060, 1380, 70, AV: 0.8f),
        ["l"] = new(Kind.Glide, 320, 1050, 2880, 70, AV: 0.8f, B2: 120, B3: 280),
        // nasals: a low murmur with the place's formant locus
        ["m"] = new(Kind.Nasal, 260, 1000, 2200, 80, AV: 0.75f, B1: 60, B2: 300, B3: 350, Nasal: true),
        ["n"] = new(Kind.Nasal, 260, 1650, 2600, 75, AV: 0.75f, B1: 60, B2: 300, B3: 350, Nasal: true),
        ["ng"] = new(Kind.Nasal, 260, 2200, 2700, 80, AV: 0.75f, B1: 60, B2: 300, B3: 350, Nasal: true),
        // fricatives: formants are the place's locus for the transitions
        ["s"] = new(Kind.Fricative, 320, 1700, 2700, 120, AV: 0, AF: 0.55f, FricF: 5600, FricBW: 1800, Voiced: false),
        ["z"] = new(Kind.Fricative, 320, 1700, 2700, 90, AV: 0.35f, AF: 0.4f, FricF: 5600, FricBW: 1800),
        ["sh"] = new(Kind.Fricative, 320, 1850, 2500, 120, AV: 0, AF: 0.6f, FricF: 2800, FricBW: 900, Voiced: false),
        ["f"] = new(Kind.Fricative, 340, 900, 2200, 110, AV: 0, AF: 0.35f, FricF: 7000, FricBW: 5000, Bypass: 0.45f, Voiced: false),
        ["v"] = new(Kind.Fricative, 300, 900, 2200, 70, AV: 0.55f, AF: 0.18f, FricF: 7000, FricBW: 5000, Bypass: 0.3f),
        ["th"] = new(Kind.Fricative, 340, 1400, 2700, 110, AV: 0, AF: 0.3f, FricF: 6500, FricBW: 5000, Bypass: 0.45f, Voiced: false),
        ["dh"] = new(Kind.Fricative, 300, 1400, 2700, 60, AV: 0.55f, AF: 0.15f, FricF: 6500, FricBW: 5000, Bypass: 0.3f),
        ["hh"] = new(Kind.Aspirate, 0, 0, 0, 70, AV: 0),
        // stops: closure target at the place's locus; the burst filter per place
        ["p"] = new(Kind.Stop, 250, 850, 2200, 75, AV: 0, AF: 0.5f, FricF: 1200, FricBW: 2000, Bypass: 0.5f, Voiced: false),
        ["b"] = new(Kind.Stop, 250, 850, 2200, 65, AV: 0, AF: 0.35f, FricF: 1200, FricBW: 2000, Bypass: 0.5f),
        ["t"] = new(Kind.Stop, 300, 1750, 2700, 70, AV: 0, AF: 0.9f, FricF: 4200, FricBW: 2200, Bypass: 0.2f, Voiced: false),
        ["d"] = new(Kind.Stop, 300, 1750, 2700, 60, AV: 0, AF: 0.6f, FricF: 4200, FricBW: 2200, Bypass: 0.2f),
        ["k"] = new(Kind.Stop, 300, 1900, 2400, 75, AV: 0, AF: 0.9f, FricF: 2100, FricBW: 700, Voiced: false),
        ["g"] = new(Kind.Stop, 300, 1900, 2400, 65, AV: 0, AF: 0.6f, FricF: 2100, FricBW: 700),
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
        public float Dur, F1, F2, F3, E1, E2, E3, B1, B2, B3, AV, AH, AF, FricF, FricBW, Bypass;
        public bool Nasal, Stressed, Diphthong, VoiceBar, Pause;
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
            Ph? next = null;
            for (int j = i + 1; j < list.Count && next is null; j++) next = list[j].ph;
            bool wordEnd = i + 1 >= list.Count || list[i + 1].ph is null;
            bool final = InLastSyllable(list, i);
            float d = ph.Dur / 1000f * tempo;
            switch (ph.Kind)
            {
                case Kind.Vowel:
                {
                    float k = stress == 1 ? 1.25f : stress == 2 ? 0.95f : 0.6f;
                    if (final) k *= 1.35f;
                    var t = FromPh(ph, d * k);
                    t.Stressed = stress == 1;
                    t.AV = stress == 1 ? 1f : 0.8f;
                    segs.Add(t);
                    break;
                }
                case Kind.Glide or Kind.Nasal:
                    segs.Add(FromPh(ph, d * (final || wordEnd ? 1.3f : 1f)));
                    break;
                case Kind.Fricative:
                    segs.Add(FromPh(ph, d * (final ? 1.3f : 1f)));
                    break;
                case Kind.Aspirate:
                {
                    var t = next is not null ? FromPh(next, d) : Silence(d);
                    t.AV = 0; t.AH = 0.55f; t.AF = 0; t.Diphthong = false; t.Nasal = false;
                    segs.Add(t);
                    break;
                }
                case Kind.Stop:
                {
                    var closure = FromPh(ph, d);
                    closure.AF = 0;
                    closure.AV = 0;
                    closure.VoiceBar = ph.Voiced;
                    segs.Add(closure);
                    var burst = FromPh(ph, 0.008f);
                    burst.AV = 0;
                    segs.Add(burst);
                    bool beforeVowel = next is { Kind: Kind.Vowel or Kind.Glide } && !wordEnd;
                    // after s or f a voiceless stop is not aspirated ("sixty", "fifteen")
                    bool afterFricative = i > 0 && list[i - 1].ph is { Kind: Kind.Fricative, Voiced: false };
                    if (!ph.Voiced && beforeVowel)
                    {
                        if (!afterFricative)
                        {
                            // aspiration: noise through the formants as they move to the vowel
                            var asp = FromPh(next!, 0.05f * tempo);
                            asp.AV = 0; asp.AH = 0.5f; asp.AF = 0; asp.Diphthong = false; asp.Nasal = false;
                            segs.Add(asp);
                        }
                    }
                    else if (!ph.Voiced)
                    {
                        var tail = FromPh(ph, 0.03f);
                        tail.AV = 0; tail.AF = ph.AF * 0.25f;
                        segs.Add(tail);
                    }
                    break;
                }
            }
        }
        segs.Add(Silence(0.09f));
        HoldFormantsOverPauses(segs);
        return segs;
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

    private static Target Silence(float dur) => new()
    {
        Dur = dur, F1 = 500, F2 = 1500, F3 = 2500, B1 = 80, B2 = 120, B3 = 180, Pause = true,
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
        B1 = ph.B1, B2 = ph.B2, B3 = ph.B3, AV = ph.AV, AF = ph.AF, FricF = ph.FricF, FricBW = ph.FricBW,
        Bypass = ph.Bypass, Nasal = ph.Nasal,
    };

    // ---- tracks: one parameter set per 5 ms frame ----

    private struct Frame
    {
        public float F0, F1, F2, F3, B1, B2, B3, AV, AH, AF, FricF, FricBW, Bypass, Nasal, VoiceBar;
    }

    private static Frame[] Track(List<Target> segs, SpeechVoice voice)
    {
        float total = 0;
        var starts = new float[segs.Count];
        for (int i = 0; i < segs.Count; i++) { starts[i] = total; total += segs[i].Dur; }
        int n = (int)MathF.Ceiling(total / FrameSeconds) + 1;
        var frames = new Frame[n];

        // pitch: a rise to the first accent, a plateau, and the fall of a called number on its last accent
        float firstAccent = -1, lastAccent = -1;
        for (int i = 0; i < segs.Count; i++)
            if (segs[i].Stressed)
            {
                float c = starts[i] + segs[i].Dur * 0.3f;
                if (firstAccent < 0) firstAccent = c;
                lastAccent = c;
            }
        if (firstAccent < 0) { firstAccent = total * 0.3f; lastAccent = total * 0.5f; }

        int seg = 0;
        for (int f = 0; f < n; f++)
        {
            float t = f * FrameSeconds;
            while (seg + 1 < segs.Count && t >= starts[seg] + segs[seg].Dur) seg++;
            var cur = segs[seg];
            float local = Math.Clamp((t - starts[seg]) / MathF.Max(cur.Dur, 1e-4f), 0, 1);
            var fr = new Frame();
            Formants(cur, local, out fr.F1, out fr.F2, out fr.F3);
            fr.B1 = cur.B1; fr.B2 = cur.B2; fr.B3 = cur.B3;
            fr.AV = cur.AV; fr.AH = cur.AH; fr.AF = cur.AF; fr.FricF = cur.FricF; fr.FricBW = cur.FricBW;
            fr.Bypass = cur.Bypass; fr.Nasal = cur.Nasal ? 1 : 0; fr.VoiceBar = cur.VoiceBar ? 1 : 0;

            // formant transitions across the boundaries (35 ms each side at most, half a segment)
            float segEnd = starts[seg] + cur.Dur;
            if (seg + 1 < segs.Count && segEnd - t < Half(cur, segs[seg + 1], 0.035f))
            {
                float w = Half(cur, segs[seg + 1], 0.035f);
                float a = 0.5f * (1 - (segEnd - t) / w);
                Blend(ref fr, segs[seg + 1], 0, a, voice);
            }
            else if (seg > 0 && t - starts[seg] < Half(segs[seg - 1], cur, 0.035f))
            {
                float w = Half(segs[seg - 1], cur, 0.035f);
                float a = 0.5f * (1 - (t - starts[seg]) / w);
                Blend(ref fr, segs[seg - 1], 1, a, voice);
            }
            // source amplitudes change faster (10 ms)
            // voicing dies away slowly at the end of the phrase, so the last sound is not heard as a stop
            fr.AV = Smooth(segs, starts, seg, t, s => s.AV, seg >= segs.Count - 2 ? 0.05f : 0.012f);
            fr.AH = Smooth(segs, starts, seg, t, s => s.AH, 0.01f);
            fr.AF = Smooth(segs, starts, seg, t, s => s.AF, 0.006f);

            // pitch
            float p;
            if (t < firstAccent) p = Lerp(voice.PitchLow * 1.12f, voice.PitchHigh, Ease(t / firstAccent));
            else if (t < lastAccent) p = Lerp(voice.PitchHigh, voice.PitchHigh * 0.95f, (t - firstAccent) / MathF.Max(lastAccent - firstAccent, 1e-3f));
            else p = Lerp(voice.PitchHigh * 0.95f, voice.PitchLow, Ease(MathF.Min(1, (t - lastAccent) / MathF.Max(total - 0.09f - lastAccent, 0.05f))));
            fr.F0 = p;
            frames[f] = fr;
        }
        return frames;
    }

    private static float Ease(float x) => x <= 0 ? 0 : x >= 1 ? 1 : x * x * (3 - 2 * x);

    private static float Half(Target a, Target b, float max) => MathF.Min(max, MathF.Min(a.Dur, b.Dur) * 0.5f);

    private static void Formants(Target s, float local, out float f1, out float f2, out float f3)
    {
        if (!s.Diphthong) { f1 = s.F1; f2 = s.F2; f3 = s.F3; return; }
        float k = Ease(Math.Clamp((local - 0.25f) / 0.65f, 0, 1));
        f1 = Lerp(s.F1, s.E1, k); f2 = Lerp(s.F2, s.E2, k); f3 = Lerp(s.F3, s.E3, k);
    }

    private static void Blend(ref Frame fr, Target other, float otherLocal, float a, SpeechVoice voice)
    {
        Formants(other, otherLocal, out float o1, out float o2, out float o3);
        fr.F1 = Lerp(fr.F1, o1, a); fr.F2 = Lerp(fr.F2, o2, a); fr.F3 = Lerp(fr.F3, o3, a);
        fr.B1 = Lerp(fr.B1, other.B1, a); fr.B2 = Lerp(fr.B2, other.B2, a); fr.B3 = Lerp(fr.B3, other.B3, a);
    }

    private static float Smooth(List<Target> segs, float[] starts, int seg, float t, Func<Target, float> get, float w)
    {
        float v = get(segs[seg]);
        float end = starts[seg] + segs[seg].Dur;
        if (seg + 1 < segs.Count && end - t < w) return Lerp(v, get(segs[seg + 1]), 0.5f * (1 - (end - t) / w));
        if (seg > 0 && t - starts[seg] < w) return Lerp(v, get(segs[seg - 1]), 0.5f * (1 - (t - starts[seg]) / w));
        return v;
    }

    private static float Lerp(float a, float b, float k) => a + (b - a) * k;

    // ---- rendering ----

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

    private static PooledSamples Render(Frame[] frames, SpeechVoice voice)
    {
        int n = frames.Length * FrameSamples;
        var buffer = SamplePool.Rent(n);
        var outp = buffer.AsSpan(0, n);
        Reson r1 = default, r2 = default, r3 = default, r4 = default, r5 = default, np = default, fr = default, vb = default;
        AntiReson nz = default;
        float k = voice.FormantScale;
        r4.Set(3350 * k, 250);
        r5.Set(3850 * k, 300);
        vb.Set(160, 100);
        uint seed = 0x9E3779B9u;
        float phase = 0, prevFlow = 0, tilt = 0, prevNoise = 0;
        double vibrato = 0;
        for (int f = 0; f < frames.Length; f++)
        {
            var a = frames[f];
            var b = f + 1 < frames.Length ? frames[f + 1] : a;
            // female tracts are shorter: formants rise, and F1 a little less than the others
            r1.Set(a.F1 * (1 + (k - 1) * 0.8f), a.B1 * (k > 1.05f ? 1.3f : 1f));
            r2.Set(a.F2 * k, a.B2);
            r3.Set(a.F3 * k, a.B3);
            np.Set(270, 100);
            nz.Set(a.Nasal > 0.5f ? 450 : 270, 100);
            if (a.FricF > 0) fr.Set(a.FricF, a.FricBW);
            for (int s = 0; s < FrameSamples; s++)
            {
                float u = s / (float)FrameSamples;
                float f0 = Lerp(a.F0, b.F0, u);
                float av = Lerp(a.AV, b.AV, u), ah = Lerp(a.AH, b.AH, u), af = Lerp(a.AF, b.AF, u);
                vibrato += 2 * Math.PI * 5.2 / Rate;
                f0 *= 1 + 0.006f * (float)Math.Sin(vibrato);

                // glottal flow (a cubic open phase) and its derivative as the excitation
                phase += f0 / Rate;
                if (phase >= 1) phase -= 1;
                float x = phase / voice.OpenQuotient;
                float flow = x < 1 ? 6.75f * x * x * (1 - x) : 0;
                float src = (flow - prevFlow) * (Rate / f0) * 0.12f;
                prevFlow = flow;
                tilt += 0.45f * (src - tilt);

                seed = seed * 1664525u + 1013904223u;
                float noise = ((seed >> 9) * (1f / 8388608f)) - 1f;
                float hp = noise - prevNoise; // a first difference moves noise energy up
                prevNoise = noise;

                // breath follows the open phase of each cycle
                float breath = voice.Breath * noise * (x < 1 ? 1f : 0.3f);
                float voiced = av * (tilt + breath);
                float casc = voiced + ah * noise * 1.4f;
                casc = nz.Run(np.Run(casc));
                casc = r1.Run(casc);
                casc = r2.Run(casc);
                casc = r3.Run(casc);
                casc = r4.Run(casc);
                casc = r5.Run(casc);

                float fric = 0;
                if (af > 0)
                {
                    float shaped = a.FricF > 0 ? fr.Run(noise) : 0;
                    fric = af * (shaped * 0.9f + a.Bypass * hp * 0.5f);
                }
                float bar = a.VoiceBar > 0 ? vb.Run(tilt) * 0.25f : vb.Run(0);
                outp[f * FrameSamples + s] = casc * 0.9f + fric + bar;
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
