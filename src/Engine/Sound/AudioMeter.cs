namespace BingoHall.Engine.Sound;

/// <summary>
/// Measurements of a clip: integrated loudness (K-weighted and gated in 400 ms blocks, in LUFS), peak, the level of
/// its end relative to its peak, and the share of its energy above a frequency.
/// </summary>
public static class AudioMeter
{
    /// <summary>Integrated loudness in LUFS; a clip shorter than one block is measured as one block.</summary>
    public static double Loudness(AudioClip clip) => Loudness(Mono(clip), clip.SampleRate);

    /// <summary>Integrated loudness in LUFS of mono float samples.</summary>
    public static double Loudness(ReadOnlySpan<float> mono, int sampleRate)
    {
        // Weighted sample by sample into a ring of one block, so that a minute of music needs no weighted copy; each
        // block's mean square is summed from its first sample on, as over a whole weighted copy.
        int block = (int)(0.4 * sampleRate), step = Math.Max(1, block / 4);
        int ringLength = Math.Max(1, Math.Min(block, mono.Length));
        var ring = SamplePool.Rent(ringLength);
        try
        {
            var stages = KWeighting(sampleRate);
            var filters = new FilterState[stages.Length];
            var powers = new List<double>();
            for (int i = 0; i < mono.Length; i++)
            {
                float v = mono[i];
                for (int k = 0; k < stages.Length; k++) v = filters[k].Next(stages[k], v);
                ring[i % ringLength] = v;
                int start = i + 1 - block;
                if (mono.Length > block && start >= 0 && start % step == 0) powers.Add(RingMeanSquare(ring, ringLength, start, block));
            }
            if (mono.Length <= block) powers.Add(RingMeanSquare(ring, ringLength, 0, mono.Length));
            return Gated(powers);
        }
        finally { SamplePool.Return(ring); }
    }

    private static double RingMeanSquare(float[] ring, int ringLength, int start, int count)
    {
        if (count <= 0) return 0;
        double sum = 0;
        for (int i = start; i < start + count; i++)
        {
            double x = ring[i % ringLength];
            sum += x * x;
        }
        return sum / count;
    }

    private static double Gated(List<double> powers)
    {
        static double Lufs(double p) => -0.691 + 10 * Math.Log10(Math.Max(p, 1e-20));
        var gated = powers.Where(p => Lufs(p) > -70).ToList();
        if (gated.Count == 0) return -120;
        double relative = Lufs(gated.Average()) - 10;
        var kept = gated.Where(p => Lufs(p) > relative).ToList();
        return Lufs(kept.Count == 0 ? gated.Average() : kept.Average());
    }

    /// <summary>The largest sample magnitude in dBFS.</summary>
    public static double PeakDb(AudioClip clip)
    {
        int peak = 0;
        foreach (var s in clip.Pcm) peak = Math.Max(peak, Math.Abs((int)s));
        return 20 * Math.Log10(Math.Max(Math.Min(peak, 32767) / 32767.0, 1e-9));
    }

    /// <summary>The RMS level of the clip's last <paramref name="seconds"/>, in dB relative to its peak.</summary>
    public static double TailBelowPeakDb(AudioClip clip, double seconds = 0.02)
    {
        var m = Mono(clip);
        int n = Math.Clamp((int)(seconds * clip.SampleRate), 1, m.Length);
        double rms = Math.Sqrt(MeanSquare(m, m.Length - n, n));
        return 20 * Math.Log10(Math.Max(rms, 1e-9)) - PeakDb(clip);
    }

    /// <summary>The share (0 to 1) of the clip's energy above <paramref name="hz"/> (fourth-order high-pass).</summary>
    public static double EnergyAbove(AudioClip clip, double hz)
    {
        var m = Mono(clip);
        var hp = HighPass(clip.SampleRate, hz, Math.Sqrt(0.5));
        var y = (float[])m.Clone();
        FilterInPlace(y, [hp, hp]);
        double all = MeanSquare(m, 0, m.Length), above = MeanSquare(y, 0, y.Length);
        return all <= 0 ? 0 : Math.Min(1, above / all);
    }

    private static float[] Mono(AudioClip clip)
    {
        var all = clip.ToSamples();
        if (clip.Channels == 1) return all;
        var m = new float[clip.FrameCount];
        for (int i = 0; i < m.Length; i++)
        {
            float s = 0;
            for (int c = 0; c < clip.Channels; c++) s += all[i * clip.Channels + c];
            m[i] = s / clip.Channels;
        }
        return m;
    }

    private static double MeanSquare(ReadOnlySpan<float> x, int start, int count)
    {
        if (count <= 0) return 0;
        double sum = 0;
        for (int i = start; i < start + count; i++) sum += (double)x[i] * x[i];
        return sum / count;
    }

    private readonly record struct Biquad(double B0, double B1, double B2, double A1, double A2);

    private static Biquad[] KWeighting(int rate)
    {
        double a = Math.Pow(10, 4.0 / 40), w0 = 2 * Math.PI * 1500 / rate, alpha = Math.Sin(w0) / (2 * Math.Sqrt(0.5)), c = Math.Cos(w0), sa = 2 * Math.Sqrt(a) * alpha;
        double a0 = (a + 1) - (a - 1) * c + sa;
        var shelf = new Biquad(
            a * ((a + 1) + (a - 1) * c + sa) / a0, -2 * a * ((a - 1) + (a + 1) * c) / a0, a * ((a + 1) + (a - 1) * c - sa) / a0,
            2 * ((a - 1) - (a + 1) * c) / a0, ((a + 1) - (a - 1) * c - sa) / a0);
        return [shelf, HighPass(rate, 38, 0.5)];
    }

    private static Biquad HighPass(int rate, double hz, double q)
    {
        double w0 = 2 * Math.PI * hz / rate, alpha = Math.Sin(w0) / (2 * q), c = Math.Cos(w0), a0 = 1 + alpha;
        return new Biquad((1 + c) / 2 / a0, -(1 + c) / a0, (1 + c) / 2 / a0, -2 * c / a0, (1 - alpha) / a0);
    }

    /// <summary>One biquad's memory, run a sample at a time; its output is rounded to float as a filtered buffer holds it.</summary>
    private struct FilterState
    {
        private double _x1, _x2, _y1, _y2;

        public float Next(in Biquad f, float input)
        {
            double v = input, o = f.B0 * v + f.B1 * _x1 + f.B2 * _x2 - f.A1 * _y1 - f.A2 * _y2;
            _x2 = _x1; _x1 = v; _y2 = _y1; _y1 = o;
            return (float)o;
        }
    }

    private static void FilterInPlace(Span<float> y, Biquad[] stages)
    {
        foreach (var f in stages)
        {
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (int i = 0; i < y.Length; i++)
            {
                double v = y[i], o = f.B0 * v + f.B1 * x1 + f.B2 * x2 - f.A1 * y1 - f.A2 * y2;
                x2 = x1; x1 = v; y2 = y1; y1 = o;
                y[i] = (float)o;
            }
        }
    }
}
