namespace BingoHall.Engine.Sound;

/// <summary>
/// PCM sound in memory: interleaved signed 16-bit samples, what audio devices and sound files take. Sounds are
/// made as float samples in [-1, 1] and kept at 16 bits, half the memory of floats.
/// </summary>
public sealed class AudioClip
{
    private readonly short[] _pcm;

    /// <summary>A clip of float samples in [-1, 1], rounded to 16 bits (the floats are not kept).</summary>
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
        : this(name, ToPcm16(samples), sampleRate, channels) { }

    /// <summary>A clip of 16-bit samples, kept as given.</summary>
    public AudioClip(string name, short[] pcm, int sampleRate = 44100, int channels = 1)
    {
        if (sampleRate <= 0 || channels <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        _pcm = pcm;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; set; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>The signed 16-bit samples, interleaved.</summary>
    public ReadOnlySpan<short> Pcm => _pcm;

    /// <summary>Samples of all channels.</summary>
    public int SampleCount => _pcm.Length;

    public int FrameCount => _pcm.Length / Channels;

    /// <summary>Seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>The samples as floats in [-1, 1] (a new array each call: for measuring, not for playing).</summary>
    public float[] ToSamples()
    {
        var f = new float[_pcm.Length];
        for (int i = 0; i < f.Length; i++) f[i] = Math.Max(-1f, _pcm[i] / 32767f);
        return f;
    }

    /// <summary>Float samples rounded to signed 16 bits.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767);
        return pcm;
    }

    /// <summary>A RIFF/WAVE file of 16-bit PCM.</summary>
    public byte[] ToWav()
    {
        int dataBytes = _pcm.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)Channels); w.Write(SampleRate);
        w.Write(SampleRate * Channels * 2); w.Write((short)(Channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var s in _pcm) w.Write(s);
        return bytes;
    }
}

/// <summary>
/// Sounds made in code: short, soft-edged tones with a few harmonics and decaying envelopes, so that
/// the interface sounds pleasant without sound files. All are deterministic.
/// </summary>
public static class SoundSynth
{
    public const int Rate = 44100;

    /// <summary>A soft tick for buttons.</summary>
    public static AudioClip Click() => Render("click", 0.06f, (t, i) =>
        Env(t, 0.001f, 0.05f) * (0.6f * Sine(t, 1800) + 0.25f * Sine(t, 3600)) * 0.5f);

    /// <summary>A rising major arpeggio with a held chord.</summary>
    public static AudioClip Win() => Render("win", 1.2f, (t, i) =>
    {
        ReadOnlySpan<float> notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        float v = 0;
        for (int n = 0; n < notes.Length; n++)
        {
            float start = n * 0.12f;
            if (t < start) break;
            float tt = t - start;
            v += Env(tt, 0.01f, 0.9f - n * 0.1f) * (0.5f * Sine(tt, notes[n]) + 0.2f * Sine(tt, notes[n] * 2) + 0.08f * Sine(tt, notes[n] * 3));
        }
        return v * 0.28f;
    });

    /// <summary>A hollow wooden knock with a short pitch drop, for drawn balls.</summary>
    public static AudioClip Ball() => Render("ball", 0.3f, (t, i) =>
    {
        float f = 420f + 260f * MathF.Exp(-t * 30f);
        return Env(t, 0.002f, 0.2f) * (0.7f * Sine(t, f) + 0.2f * Sine(t, f * 1.5f) + 0.1f * Sine(t, f * 2.76f)) * 0.5f;
    });

    /// <summary>A plain tone with an attack and exponential release (generic use).</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.4f) => Render(name, seconds, (t, i) =>
        Env(t, 0.005f, seconds * 0.6f) * (0.7f * Sine(t, frequency) + 0.2f * Sine(t, frequency * 2)) * volume);

    /// <summary>A soft looping pad of the given length (background music stand-in).</summary>
    public static AudioClip Pad(string name, float seconds = 8f)
    {
        ReadOnlySpan<float> chordA = [261.63f, 329.63f, 392f];
        ReadOnlySpan<float> chordB = [220f, 277.18f, 329.63f];
        var a = chordA.ToArray();
        var b = chordB.ToArray();
        return Render(name, seconds, (t, i) =>
        {
            float phase = t / seconds;
            float mix = 0.5f - 0.5f * MathF.Cos(phase * 2 * MathF.PI);
            float v = 0;
            for (int n = 0; n < 3; n++) v += (1 - mix) * Sine(t, a[n]) + mix * Sine(t, b[n]);
            return v * 0.06f;
        });
    }

    /// <summary>One of the named presets ("click", "win", "ball"), or null.</summary>
    public static AudioClip? Preset(string kind) => kind switch
    {
        "click" => Click(),
        "win" => Win(),
        "ball" => Ball(),
        _ => null,
    };

    public static AudioClip Render(string name, float seconds, Func<float, int, float> sample)
    {
        int n = Math.Max(1, (int)(seconds * Rate));
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = Math.Clamp(sample(i / (float)Rate, i), -1f, 1f);
        // Short fades at both ends keep clicks out.
        int fade = Math.Min(n / 2, 64);
        for (int i = 0; i < fade; i++) { float g = i / (float)fade; data[i] *= g; data[n - 1 - i] *= g; }
        return new AudioClip(name, data, Rate, 1);
    }

    private static float Sine(float t, float f) => MathF.Sin(2 * MathF.PI * f * t);

    private static float Env(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / MathF.Max(decay, 1e-4f) * 3f);
}
