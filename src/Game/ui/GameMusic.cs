using static BingoHall.Game.UI.ToneKit;
using BingoHall.Engine.Sound;

namespace BingoHall.Game.UI;

/// <summary>
/// The background music: four pieces in A major (the caller's key), each over a minute long and each with its own
/// tempo, band and tunes in an A A' B A form. A piece is rendered into a loop buffer, so notes ringing over its end
/// carry on at its start and the loop joins without a seam; its last bar is a held tonic that settles before the
/// top comes round.
/// </summary>
internal static class GameMusic
{
    public const int Rate = 22050;

    /// <summary>Music is made this loud (LUFS), well below the caller.</summary>
    public const double Level = -27;

    private enum Style { Lounge, Bright, Evening, Hall }

    private sealed record Piece(Style Style, float Bpm, int Bars, int[] Chords, int Seed);

    private static readonly Dictionary<string, Piece> s_pieces = new(StringComparer.Ordinal)
    {
        ["background1"] = new(Style.Lounge, 96, 28, [0, 5, 3, 4, 0, 2, 3, 4], 11),
        ["background2"] = new(Style.Bright, 120, 32, [0, 3, 1, 4, 0, 3, 4, 4], 23),
        ["background3"] = new(Style.Evening, 84, 24, [5, 3, 0, 4, 5, 3, 1, 4], 37),
        ["hall"] = new(Style.Hall, 108, 32, [0, 5, 1, 4, 2, 5, 1, 4], 53),
    };

    public static IEnumerable<string> Names => s_pieces.Keys;

    /// <summary>Seconds a piece plays before it repeats.</summary>
    public static float LengthOf(string name) => s_pieces[name].Bars * 4 * 60f / s_pieces[name].Bpm;

    // One piece is made at a time: a piece's mix and notes are the largest buffers the sounds use.
    private static readonly Lock s_making = new();

    public static AudioClip? Make(string name, string clipName)
    {
        if (!s_pieces.TryGetValue(name, out var p)) return null;
        lock (s_making)
        {
            // the notes reuse the buffers of the notes done with
            using var keep = SamplePool.KeepOnThisThread();
            return Mix(p, clipName);
        }
    }

    private static AudioClip Mix(Piece p, string clipName)
    {
        float beat = 60f / p.Bpm;
        // The score first: each note once, with the events that play it in order. The mix then renders a note at its
        // first event and gives its samples back after its last, so that not every note of the piece is held at once.
        var notes = new List<(int Inst, int Semis, float Len)>();
        var noteOf = new Dictionary<(int, int, int), int>();
        var events = new List<(int Note, float At, float Gain)>();
        int Note(int inst, int semis, float len)
        {
            var key = (inst, semis, (int)(len * 100));
            if (noteOf.TryGetValue(key, out int i)) return i;
            noteOf[key] = notes.Count;
            notes.Add((inst, semis, len));
            return notes.Count - 1;
        }
        void Play(int note, float at, float gain) => events.Add((note, at, gain));
        ArraySegment<float> Render(int inst, int semis, float len)
        {
            float f = N(semis);
            return inst switch
            {
                0 => Bass(f, Rate, MathF.Min(len, 0.9f) * 0.7f),
                1 => EPiano(f, Rate, MathF.Min(len, 1.2f)),
                2 => Mallet(f, Rate, 0.25f),
                3 => Pad(f, Rate, len),
                4 => Bell(f, Rate, 0.6f),
                5 => Bell(f, Rate, 0.35f),
                6 => NoiseHit(7000, 3500, 0.015f, Rate, (uint)semis),
                _ => Kick(Rate),
            };
        }

        var melody = Melody(p);
        for (int bar = 0; bar < p.Bars; bar++)
        {
            bool last = bar == p.Bars - 1;
            int chord = last ? 0 : bar == p.Bars - 2 ? 4 : p.Chords[bar % p.Chords.Length];
            int next = bar + 1 >= p.Bars - 1 ? (bar == p.Bars - 2 ? 0 : 4) : p.Chords[(bar + 1) % p.Chords.Length];
            float t0 = bar * 4 * beat;
            int root = Degree(chord) - 24;
            int[] triad = [Degree(chord) - 12, Degree(chord + 2) - 12, Degree(chord + 4) - 12];
            if (last)
            {
                // a held tonic that dies away before the loop comes round
                Play(Note(0, Degree(0) - 24, 0.4f), t0, 0.5f);
                foreach (int s in triad) Play(Note(p.Style == Style.Evening ? 3 : 1, s, p.Style == Style.Evening ? 1.5f * beat : 0.35f), t0, 0.22f);
                Play(Note(2, Degree(0), 0), t0, 0.3f);
                continue;
            }
            switch (p.Style)
            {
                case Style.Lounge:
                    Play(Note(0, root, 1.5f * beat), t0, 0.5f);
                    Play(Note(0, root + 7, beat * 0.5f), t0 + 1.5f * beat, 0.35f);
                    Play(Note(0, root, 1.5f * beat), t0 + 2 * beat, 0.5f);
                    Play(Note(0, Degree(next) - 24 - 1, beat * 0.5f), t0 + 3.5f * beat, 0.3f);
                    foreach (int s in triad) { Play(Note(1, s, beat), t0, 0.16f); Play(Note(1, s, beat), t0 + 2.5f * beat, 0.12f); }
                    for (int e = 0; e < 8; e++) Play(Note(6, e, 0), t0 + e * beat / 2, e % 2 == 0 ? 0.12f : 0.07f);
                    Play(Note(7, 0, 0), t0, 0.35f);
                    Play(Note(7, 0, 0), t0 + 2 * beat, 0.25f);
                    break;
                case Style.Bright:
                    for (int e = 0; e < 8; e++)
                    {
                        int[] order = [0, 1, 2, 1, 0, 1, 2, 1];
                        int s = triad[order[e]] + (e >= 4 ? 12 : 0);
                        Play(Note(2, s, 0), t0 + e * beat / 2, 0.16f);
                    }
                    foreach (int e in new[] { 0, 3, 4, 6 }) Play(Note(0, root, beat * 0.5f), t0 + e * beat / 2, 0.45f);
                    for (int b = 0; b < 4; b++) { Play(Note(7, 0, 0), t0 + b * beat, 0.25f); Play(Note(6, b, 0), t0 + (b + 0.5f) * beat, 0.1f); }
                    break;
                case Style.Evening:
                    Play(Note(0, root, 4 * beat), t0, 0.4f);
                    foreach (int s in triad) Play(Note(3, s, 4 * beat * 0.95f), t0, 0.14f);
                    for (int b = 0; b < 4; b++) Play(Note(6, b + 9, 0), t0 + b * beat, 0.05f);
                    break;
                case Style.Hall:
                    int[] walk = [root, Degree(chord + 2) - 24, Degree(chord + 4) - 24, Degree(next) - 24 + (next > chord ? -1 : 1)];
                    for (int b = 0; b < 4; b++) Play(Note(0, walk[b], beat), t0 + b * beat, 0.45f);
                    foreach (int s in triad) { Play(Note(5, s, 0), t0 + beat, 0.13f); Play(Note(5, s, 0), t0 + 3 * beat, 0.11f); }
                    for (int b = 0; b < 4; b++)
                    {
                        Play(Note(6, b, 0), t0 + b * beat, 0.09f);
                        Play(Note(6, b + 4, 0), t0 + (b + 0.66f) * beat, 0.06f);
                    }
                    Play(Note(7, 0, 0), t0, 0.25f);
                    break;
            }
        }
        int lead = p.Style switch { Style.Lounge => 1, Style.Bright => 2, Style.Evening => 4, _ => 5 };
        foreach (var (at, semis, len) in melody)
            if (at < (p.Bars - 1) * 4 * beat) Play(Note(lead, semis, len), at, lead == 1 ? 0.3f : 0.32f);

        var lastEvent = new int[notes.Count];
        for (int e = 0; e < events.Count; e++) lastEvent[events[e].Note] = e;
        var held = new ArraySegment<float>[notes.Count];
        var mix = new ToneMix(p.Bars * 4 * beat, Rate, wrap: true, notesReused: true);
        for (int e = 0; e < events.Count; e++)
        {
            var (n, at, gain) = events[e];
            if (held[n].Array is null) held[n] = Render(notes[n].Inst, notes[n].Semis, notes[n].Len);
            mix.Add(held[n], at, gain);
            if (lastEvent[n] != e) continue;
            SamplePool.Return(held[n].Array!);
            held[n] = default;
        }
        return mix.Finish(clipName, Level);
    }

    /// <summary>The tune: eight-bar sections in an A A' B A order, built from rhythm cells and stepwise motion
    /// around the chord tones, each phrase closing on a chord tone.</summary>
    private static List<(float at, int semis, float len)> Melody(Piece p)
    {
        float beat = 60f / p.Bpm;
        int[][] rhythms = [[2, 2, 2, 2], [3, 1, 2, 2], [4, 2, 2], [1, 1, 2, 4], [2, 1, 1, 4], [6, 2], [2, 2, 4], [1, 1, 1, 1, 4]];
        List<(int, float, int, float)> Section(int seed, List<(int bar, float beatIn, int deg, float beats)>? basedOn)
        {
            var r = new Random(seed);
            var list = new List<(int, float, int, float)>();
            int deg = 4;
            for (int bar = 0; bar < 8; bar++)
            {
                if (basedOn is not null && bar < 6) { foreach (var n in basedOn) if (n.bar == bar) list.Add(n); continue; }
                int chord = p.Chords[bar % p.Chords.Length];
                int[] rh = bar % 4 == 3 ? [4, 4] : rhythms[r.Next(rhythms.Length)];
                float pos = 0;
                for (int k = 0; k < rh.Length; k++)
                {
                    bool strong = pos % 4 == 0;
                    if (strong || k == rh.Length - 1 && bar % 4 == 3)
                    {
                        // nearest chord tone
                        int best = deg, bestDist = 99;
                        for (int c = -7; c <= 14; c++)
                        {
                            int m = ((c - chord) % 7 + 7) % 7;
                            if (m is 0 or 2 or 4 && Math.Abs(c - deg) < bestDist) { best = c; bestDist = Math.Abs(c - deg); }
                        }
                        deg = best;
                    }
                    else deg += r.Next(2) == 0 ? (r.Next(2) == 0 ? -1 : 1) : (r.Next(2) == 0 ? -2 : 2);
                    deg = Math.Clamp(deg, 1, 11);
                    if (r.NextDouble() > 0.08 || k == 0) list.Add((bar, pos / 2f, deg, rh[k] / 2f));
                    pos += rh[k];
                }
            }
            return list;
        }
        var a = Section(p.Seed * 31 + 1, null);
        var a2 = Section(p.Seed * 31 + 2, a);
        var b = Section(p.Seed * 31 + 3, null);
        var a3 = Section(p.Seed * 31 + 4, a);
        var form = new[] { a, a2, b, a3 };
        var outList = new List<(float, int, float)>();
        for (int s = 0; s * 8 < p.Bars; s++)
        {
            var sec = form[s % form.Length];
            // a B section sits higher, the returns of A a little lower, so the repeats are heard as new
            int shift = s % 4 == 2 ? 2 : 0;
            foreach (var (bar, beatIn, deg, beats) in sec)
            {
                int absBar = s * 8 + bar;
                if (absBar >= p.Bars) continue;
                outList.Add(((absBar * 4 + beatIn) * beat, Degree(deg + shift), beats * beat));
            }
        }
        return outList;
    }
}
