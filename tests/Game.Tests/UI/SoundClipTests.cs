/*
 * Makes the game's whole catalogue of sounds once and checks what can be measured or counted in
 * it: loudness by category, peaks and tails, likeness between clips, pitch, loop joins and the
 * exported files. The clips sit in a lazily filled static table and their loudness in a second
 * one, so the tests share one round of synthesis. AudioMeter gives loudness, peak and tail, while
 * the private measures at the end give a clip's fingerprint, the distance between two fingerprints
 * and its strongest tone. The test of lent buffers passes the table by and makes its clips anew
 * through Make.
 */
namespace BingoHall.Game.Tests.UI;

/// <summary>Measures of the clips the game plays: loudness per category, clean ends, distinct call-outs, rewards by size.</summary>
public sealed class SoundClipTests
{
    /// <summary>
    /// Filled by the first test that asks. Lazy keeps an exception thrown here, so one clip that
    /// cannot be made fails every test that reads the table, with the same message.
    /// </summary>
    private static readonly Lazy<Dictionary<string, AudioClip>> s_all = new(() =>
    {
        // Parallel workers write to separate array slots, which needs no lock. The dictionary is
        // filled afterwards on one thread because Dictionary does not allow concurrent writes.
        var clips = new AudioClip?[GameSounds.Catalogue.Count];
        Parallel.For(0, clips.Length, i => clips[i] = GameSounds.Get(GameSounds.Catalogue[i].Path));
        var d = new Dictionary<string, AudioClip>();
        for (int i = 0; i < clips.Length; i++) d[GameSounds.Catalogue[i].Path] = clips[i] ?? throw new Xunit.Sdk.XunitException("no clip for " + GameSounds.Catalogue[i].Path);
        return d;
    });

    private static AudioClip Clip(string path) => s_all.Value[path];

    /// <summary>
    /// Loudness by path, kept because several tests ask for the same clips and a measurement reads
    /// the whole clip.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, double> s_lufs = new();

    private static double Lufs(string path) => s_lufs.GetOrAdd(path, p => AudioMeter.Loudness(Clip(p)));

    /// <summary>
    /// Lowest and highest loudness in LUFS for a category; both ends count as inside.
    /// </summary>
    public static TheoryData<SoundCategory, double, double> Bands => new()
    {
        { SoundCategory.Effect, -24, -14 },
        { SoundCategory.Voice, -17.5, -14.5 },
        { SoundCategory.Music, -29, -25 },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void Every_clip_is_as_loud_as_its_category_and_ends_far_below_its_peak(SoundCategory category, double low, double high)
    {
        // Failures are gathered and asserted once at the end, so a single run names each clip that
        // is out of line.
        var bad = new List<string>();
        foreach (var (path, cat) in GameSounds.Catalogue)
        {
            if (cat != category) continue;
            var c = Clip(path);
            double lufs = Lufs(path), peak = AudioMeter.PeakDb(c), tail = AudioMeter.TailBelowPeakDb(c);
            if (lufs < low || lufs > high) bad.Add($"{path}: {lufs:F1} LUFS");
            if (peak > -0.9) bad.Add($"{path}: peak {peak:F1} dBFS");
            // a one-shot has died away before it is cut; a loop's end settles before its top comes round
            if (tail > (category == SoundCategory.Music ? -30 : -40)) bad.Add($"{path}: ends {tail:F1} dB below its peak");
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void The_caller_is_heard_over_the_music()
    {
        // Used in the failure message; the check itself sets the quietest voice against the
        // loudest music.
        double voice = GameSounds.Catalogue.Where(c => c.Category == SoundCategory.Voice).Max(c => Lufs(c.Path));
        double quietestVoice = GameSounds.Catalogue.Where(c => c.Category == SoundCategory.Voice).Min(c => Lufs(c.Path));
        double music = GameSounds.Catalogue.Where(c => c.Category == SoundCategory.Music).Max(c => Lufs(c.Path));
        // Stricter than the bands: a voice at -17.5 and music at -25 would both fit theirs, yet
        // lie 7.5 apart and fail here.
        Assert.True(quietestVoice - music >= 8, $"voice {quietestVoice:F1}..{voice:F1} LUFS, music up to {music:F1} LUFS");
    }

    [Fact]
    public void No_two_call_outs_are_alike_and_every_event_has_its_own_sound()
    {
        // every spoken clip and every effect that stands for an event, each against all the others (a name in
        // the two voices is the same call-out and may sound alike)
        var paths = GameSounds.Catalogue.Where(c => c.Category == SoundCategory.Voice).Select(c => c.Path).ToList();
        // Effects with the same last name in different folders count as one sound, and the first
        // in catalogue order stands for them. The balls' pops under the numbers folder are left
        // out.
        var effects = GameSounds.Catalogue.Where(c => c.Category == SoundCategory.Effect && !c.Path.StartsWith(GameSounds.Numbers, StringComparison.Ordinal))
            .GroupBy(c => c.Path[(c.Path.LastIndexOf('/') + 1)..]).Select(g => g.First().Path);
        paths.AddRange(effects);
        // Fingerprints are taken once per path, since the pair loop below reads each of them many
        // times.
        var prints = paths.Select(p => Fingerprint(Clip(p))).ToArray();
        var alike = new List<string>();
        static string Name(string p) => p[(p.LastIndexOf('/') + 1)..];
        // Starting j at i + 1 visits each pair once and keeps a clip from being compared with
        // itself. Under 2 dB of distance counts as alike.
        for (int i = 0; i < paths.Count; i++)
            for (int j = i + 1; j < paths.Count; j++)
                if (Name(paths[i]) != Name(paths[j]) && Distance(prints[i], prints[j]) < 2.0) alike.Add($"{paths[i]} ~ {paths[j]} ({Distance(prints[i], prints[j]):F2} dB)");
        Assert.True(alike.Count == 0, string.Join("\n", alike));
    }

    /// <summary>
    /// Each row runs from the smallest reward to the biggest, and each step must gain more than 1
    /// dB over the one before.
    /// </summary>
    [Theory]
    [InlineData("Sound/Vestrel/daub", "Sound/Bingo90/open_chest", "Sound/Bingo90/line_1", "Sound/Bingo90/line_2", "Sound/Bingo90/line_3")]
    [InlineData("Sound/Vestrel/daub_coin", "Sound/Bingo90/open_chest")]
    [InlineData("Sound/Vestrel/daub_chest", "Sound/Bingo90/open_chest")]
    [InlineData("Sound/Vestrel/daub_events", "Sound/Bingo90/open_chest")]
    [InlineData("Sound/Vestrel/daub_xp", "Sound/Bingo90/open_chest")]
    [InlineData("Sound/Keno/win", "Sound/Keno/win_2", "Sound/Keno/win_3")]
    [InlineData("Sound/Vestrel/win", "Sound/Vestrel/win_2", "Sound/Vestrel/win_3")]
    public void Bigger_rewards_sound_bigger(params string[] smallToBig)
    {
        // size: loudness and length together (the clip's K-weighted energy)
        var sizes = smallToBig.Select(p => Lufs(p) + 10 * Math.Log10(Clip(p).Length)).ToArray();
        // Size is loudness plus ten times the log of the length in seconds, so doubling the length
        // adds about 3 dB: at -20 LUFS a clip of one second scores -20 and one of two seconds
        // about -17.
        for (int i = 1; i < sizes.Length; i++)
            Assert.True(sizes[i] > sizes[i - 1] + 1, $"{smallToBig[i]} ({sizes[i]:F1}) is not bigger than {smallToBig[i - 1]} ({sizes[i - 1]:F1})");
    }

    [Fact]
    public void The_mark_sounds_a_tone_of_the_line_fanfares_chord()
    {
        // A major: a mark on E5 sits in the A-major chord that every line fanfare lands on
        double f = Dominant(Clip("Sound/Vestrel/daub"), 0, 0.15, 300, 1500);
        // 25 cents is a quarter of a semitone. The scan moves in steps of 10 cents, so the
        // tolerance leaves room for its grid.
        Assert.InRange(Cents(f, 659.26), -25, 25);
        foreach (var line in new[] { "Sound/Bingo90/line_1", "Sound/Bingo90/line_2", "Sound/Bingo90/line_3" })
        {
            var c = Clip(line);
            // The stretch from 45% to 60% of the clip is where the fanfare is expected to hold its
            // chord.
            double held = Dominant(c, c.Length * 0.45, c.Length * 0.6, 200, 1200);
            // Semitones from A at 440 Hz, rounded to the nearest note.
            int pc = (int)Math.Round(12 * Math.Log2(held / 440.0));
            // In C# the remainder of a negative number is negative, so 12 is added and the
            // remainder taken again. E at 329.63 Hz is -5 semitones, which becomes 7; A at 220 Hz
            // is -12, which becomes 0.
            Assert.Contains(((pc % 12) + 12) % 12, new[] { 0, 4, 7 }); // A, C#, E
        }
    }

    [Theory]
    [InlineData("Sound/Bingo90/timer")]
    [InlineData("Sound/Bingo90/add_time")]
    [InlineData("Sound/Bingo90/wheel")]
    [InlineData("Sound/Bingo90/tap_wrong")]
    [InlineData("Sound/Bingo90/click")]
    public void Ticks_and_the_refusal_carry_on_small_speakers(string path)
    {
        var c = Clip(path);
        // At least nine tenths of the energy must lie above 300 Hz.
        Assert.True(AudioMeter.EnergyAbove(c, 300) >= 0.9, $"{path}: {AudioMeter.EnergyAbove(c, 300):P0} above 300 Hz");
        var effects = GameSounds.Catalogue.Where(x => x.Category == SoundCategory.Effect).Select(x => Lufs(x.Path)).Order().ToList();
        // With an even count this takes the upper of the two middle values. The balls' pops are
        // part of the list here, unlike in the likeness test.
        double median = effects[effects.Count / 2];
        Assert.True(Lufs(path) >= median - 4, $"{path}: {Lufs(path):F1} LUFS against the effects' median {median:F1}");
    }

    [Fact]
    public void Each_piece_of_music_is_its_own_and_runs_a_minute_before_it_joins_itself()
    {
        var pieces = GameSounds.Catalogue.Where(c => c.Category == SoundCategory.Music).Select(c => Clip(c.Path)).ToList();
        // Adding or removing a piece of music in the catalogue means changing this count.
        Assert.Equal(4, pieces.Count);
        foreach (var p in pieces)
        {
            Assert.True(p.Length >= 60, $"{p.Name}: {p.Length:F1} s");
            // the join: the step from the last sample to the first is no bigger than the piece's ordinary steps
            var s = p.ToSamples();
            // Despite its name this holds the largest step between neighbouring samples, which is
            // the limit the loop join is held to.
            double typical = 0;
            for (int i = 1; i < s.Length; i++) typical = Math.Max(typical, Math.Abs(s[i] - s[i - 1]));
            Assert.True(Math.Abs(s[0] - s[^1]) <= typical, $"{p.Name} jumps at its loop point");
        }
        // The first 60 seconds in 240 slices make quarter-second slices for every piece, so pieces
        // of different length are compared at the same moments.
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
                Assert.True(Distance(Fingerprint(pieces[i], 60, 240), Fingerprint(pieces[j], 60, 240)) > 2, $"{pieces[i].Name} ~ {pieces[j].Name}");
    }

    [Fact]
    public void Every_caller_line_has_phonemes_the_synthesiser_knows()
    {
        foreach (var name in CallerVoice.Names()) Assert.True(FormantSpeech.IsValid(CallerVoice.Phonemes(name)!), name);
        // The numbers end at 90, so 91 has no phonemes and gives null rather than an exception.
        Assert.Null(CallerVoice.Phonemes("91"));
        Assert.Equal("seventy seven", CallerVoice.Text("77"));
    }

    [Fact]
    public void The_export_writes_every_clip_as_a_wave_file_named_by_its_path()
    {
        // Makes the catalogue first, so a clip that cannot be made is reported by its path before
        // the export starts.
        _ = s_all.Value;
        // A new GUID keeps runs out of each other's folders; the finally block deletes the folder
        // even when an assert fails.
        string dir = Path.Combine(Path.GetTempPath(), "bh-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            int n = SoundExport.Run(dir);
            Assert.Equal(GameSounds.Catalogue.Count, n);
            var wav = File.ReadAllBytes(Path.Combine(dir, "Sound", "Vestrel", "female", "25.wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
            // In a plain WAVE header the sample rate is the 32-bit integer at byte 24.
            Assert.Equal(FormantSpeech.Rate, BitConverter.ToInt32(wav, 24));
            Assert.True(File.Exists(Path.Combine(dir, "Sound", "Bingo90", "numbers", "25.wav")));
            Assert.True(File.Exists(Path.Combine(dir, "Sound", "Bingo90", "background3.wav")));
            var table = File.ReadAllLines(Path.Combine(dir, "loudness.tsv"));
            // The table holds one line more than there are clips.
            Assert.Equal(n + 1, table.Length);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("click")]
    [InlineData("daub_coin")]
    [InlineData("open_chest")]
    [InlineData("61")]
    [InlineData("background3")]
    public void A_clip_made_again_from_lent_buffers_is_the_same(string name)
    {
        // the buffers the synthesis borrows hold what other clips left in them
        var first = Make(name);
        // Making other clips in between leaves their samples in the shared buffers. A synthesiser
        // that read a buffer before writing it would then give a different second result.
        foreach (var other in new[] { "close_menu", "daub_xp", "xp_fly", "rocket", "77" }) Assert.NotNull(Make(other));
        Assert.True(first.Pcm.SequenceEqual(Make(name).Pcm), name);
    }

    /// <summary>A clip made anew: an effect, a piece of music, or a called number's voice (not kept when no round holds it).</summary>
    private static AudioClip Make(string name) =>
        (int.TryParse(name, out _) ? GameSounds.Get(GameSounds.Vestrel + "male/" + name)
            : name.StartsWith(SoundType.background, StringComparison.Ordinal) ? GameMusic.Make(name, name) : GameEffects.Make(name))
        ?? throw new Xunit.Sdk.XunitException("no clip " + name);

    /// <summary>
    /// The rows pin the edges: 5 times the stake starts win_2 (49 against 10 is still win, 50 is
    /// not) and 20 times starts win_3. A stake of zero gives win.
    /// </summary>
    [Theory]
    [InlineData(10, 10, "win")]
    [InlineData(49, 10, "win")]
    [InlineData(50, 10, "win_2")]
    [InlineData(199, 10, "win_2")]
    [InlineData(200, 10, "win_3")]
    [InlineData(5, 0, "win")]
    public void Win_sounds_grow_with_the_win_against_the_stake(long win, long stake, string name) =>
        Assert.Equal(name, SoundType.WinSound(win, stake));

    // ---- measures ----

    /// <summary>Log energies in six octave-wide bands over slices of the clip (or of its first seconds).</summary>
    private static double[] Fingerprint(AudioClip c, double seconds = 0, int slices = 24)
    {
        var s = c.ToSamples();
        // Zero seconds means the whole clip; otherwise the length is capped at what the clip has.
        int len = seconds > 0 ? Math.Min(s.Length, (int)(seconds * c.SampleRate)) : s.Length;
        float[] edges = [250, 500, 1000, 2000, 4000];
        // Smoothing factors of one-pole low-pass filters, one per band edge, worked out from the
        // clip's own sample rate.
        var a = edges.Select(f => 1 - MathF.Exp(-2 * MathF.PI * f / c.SampleRate)).ToArray();
        var lp = new float[edges.Length];
        const int bands = 6;
        var e = new double[slices * bands];
        for (int i = 0; i < len; i++)
        {
            float x = s[i];
            // Each filter moves part of the way towards the sample. The state runs on across
            // slices, so samples have to be taken in order.
            for (int k = 0; k < lp.Length; k++) lp[k] += a[k] * (x - lp[k]);
            // The cast to long keeps the product from overflowing on long clips. With 2400 samples
            // and 24 slices, sample 250 falls in slice 2, whose bands start at index 12.
            int slot = (int)((long)i * slices / len) * bands;
            // A band is the difference between two neighbouring low-passes, and the last one is
            // the sample less the highest low-pass, so the six bands add up to the sample itself.
            float below = 0;
            for (int k = 0; k < bands; k++)
            {
                float upTo = k < lp.Length ? lp[k] : x;
                float band = upTo - below;
                below = upTo;
                e[slot + k] += band * band;
            }
        }
        var v = new double[e.Length];
        // Mean energy per sample in dB. The added 1e-7 puts silence at -70 dB, where the log of
        // zero would give minus infinity.
        for (int i = 0; i < v.Length; i++) v[i] = 10 * Math.Log10(e[i] / (len / (double)slices) + 1e-7);
        return v;
    }

    /// <summary>
    /// Root mean square difference in dB: fingerprints that differ by 2 dB in every cell are 2
    /// apart. Both must have been taken with the same number of slices.
    /// </summary>
    private static double Distance(double[] a, double[] b)
    {
        double sum = 0;
        for (int i = 0; i < a.Length; i++) sum += (a[i] - b[i]) * (a[i] - b[i]);
        return Math.Sqrt(sum / a.Length);
    }

    /// <summary>The strongest frequency in a stretch of the clip, scanned in tenths of a semitone.</summary>
    private static double Dominant(AudioClip c, double from, double to, double fLow, double fHigh)
    {
        var s = c.ToSamples();
        // The times are in seconds, and the end is cut to the clip's last sample.
        int a = (int)(from * c.SampleRate), b = Math.Min(s.Length, (int)(to * c.SampleRate));
        double best = 0, bestF = 0;
        // Multiplying by the 120th root of two keeps the steps even in pitch; 300 to 1500 Hz takes
        // about 279 of them, each reading the whole stretch.
        for (double f = fLow; f <= fHigh; f *= Math.Pow(2, 1 / 120.0))
        {
            double w = 2 * Math.PI * f / c.SampleRate, re = 0, im = 0;
            for (int i = a; i < b; i++)
            {
                // A Hann window fades the stretch in and out, so its cut edges smear less energy
                // into other frequencies.
                double h = 0.5 - 0.5 * Math.Cos(2 * Math.PI * (i - a) / (b - a));
                re += s[i] * h * Math.Cos(w * i);
                im += s[i] * h * Math.Sin(w * i);
            }
            // Adding the squares of the cosine and sine sums makes the strength independent of the
            // tone's phase.
            double p = re * re + im * im;
            if (p > best) { best = p; bestF = f; }
        }
        return bestF;
    }

    /// <summary>
    /// Distance in hundredths of a semitone, positive when f lies above the reference.
    /// </summary>
    private static double Cents(double f, double reference) => 1200 * Math.Log2(f / reference);
}
