using BingoHall.Engine.Sound;
namespace BingoHall.Game.UI;

/// <summary>
/// The instruments the game's effects and music are made of, and the mixing buffer they play into. Everything is
/// tuned to A = 440 Hz in A major, the key the caller speaks in. A note's samples are lent by the
/// <see cref="SamplePool"/>; the mix it is added to gives them back.
/// </summary>
internal static class ToneKit
{
    /// <summary>The frequency of a note, in semitones from A4.</summary>
    public static float N(int semitones) => 440f * MathF.Pow(2, semitones / 12f);

    /// <summary>Semitones from A4 of the A-major scale degree (0 = A4, 7 = A5, negative goes down).</summary>
    public static int Degree(int d)
    {
        ReadOnlySpan<int> steps = [0, 2, 4, 5, 7, 9, 11];
        int oct = (int)Math.Floor(d / 7.0);
        return steps[d - oct * 7] + 12 * oct;
    }

    private const float TwoPi = 2 * MathF.PI;

    private static float Sin(float t, float f) => MathF.Sin(TwoPi * f * t);

    private static float Decay(float t, float tau) => MathF.Exp(-t / tau);

    private static float Attack(float t, float a) => t < a ? t / a : 1;

    public static ArraySegment<float> Render(float seconds, int rate, Func<float, float> f)
    {
        int n = Math.Max(1, (int)(seconds * rate));
        var d = SamplePool.Rent(n);
        for (int i = 0; i < n; i++) d[i] = f(i / (float)rate);
        return new ArraySegment<float>(d, 0, n);
    }

    /// <summary>A marimba-like bar: the fundamental and its fourth partial, a soft mallet.</summary>
    public static ArraySegment<float> Mallet(float f, int rate, float ring = 0.35f) => Render(ring * 4, rate, t =>
        Attack(t, 0.002f) * (Sin(t, f) * Decay(t, ring) + 0.35f * Sin(t, f * 4f) * Decay(t, ring * 0.2f)
            + 0.12f * Sin(t, f * 9.9f) * Decay(t, 0.01f)));

    /// <summary>A small bell: inharmonic partials with long, then short, decays.</summary>
    public static ArraySegment<float> Bell(float f, int rate, float ring = 0.8f) => Render(ring * 4, rate, t =>
        Attack(t, 0.001f) * (Sin(t, f) * Decay(t, ring) + 0.5f * Sin(t, f * 2.756f) * Decay(t, ring * 0.45f)
            + 0.3f * Sin(t, f * 5.404f) * Decay(t, ring * 0.2f) + 0.2f * Sin(t, f * 2f) * Decay(t, ring * 0.6f)));

    /// <summary>A brass-like note: harmonics that brighten after the attack, held for <paramref name="hold"/> seconds.</summary>
    public static ArraySegment<float> Brass(float f, int rate, float hold, float release = 0.25f) => Render(hold + release * 5, rate, t =>
    {
        float env = Attack(t, 0.03f) * (t < hold ? 1 : Decay(t - hold, release));
        float bright = MathF.Min(1, t / 0.08f);
        // harmonics by the sine recurrence sin((h+1)x) = 2 cos x sin(hx) - sin((h-1)x)
        float x = TwoPi * f * t, c2 = 2 * MathF.Cos(x), prev = 0, cur = MathF.Sin(x), v = cur;
        for (int h = 2; h <= 8 && f * h <= rate * 0.45f; h++)
        {
            float next = c2 * cur - prev;
            prev = cur; cur = next;
            v += cur * bright * 0.7f / h;
        }
        return env * v * 0.5f * (1 + 0.02f * Sin(t, 5.5f));
    });

    /// <summary>An electric-piano note: two-operator FM whose brightness fades.</summary>
    public static ArraySegment<float> EPiano(float f, int rate, float ring = 0.9f) => Render(ring * 4, rate, t =>
    {
        float index = 1.6f * Decay(t, 0.25f) + 0.2f;
        return Attack(t, 0.003f) * Decay(t, ring) * MathF.Sin(TwoPi * f * t + index * MathF.Sin(TwoPi * f * t));
    });

    /// <summary>A plucked bass note.</summary>
    public static ArraySegment<float> Bass(float f, int rate, float ring = 0.5f) => Render(ring * 4, rate, t =>
        Attack(t, 0.004f) * Decay(t, ring) * (Sin(t, f) + 0.35f * Sin(t, 2 * f) * Decay(t, 0.15f) + 0.15f * Sin(t, 3 * f) * Decay(t, 0.08f)));

    /// <summary>A soft pad: a few slightly detuned harmonics, slow attack, held for <paramref name="hold"/> seconds.</summary>
    public static ArraySegment<float> Pad(float f, int rate, float hold) => Render(hold + 1.2f, rate, t =>
    {
        float env = Attack(t, 0.35f) * (t < hold ? 1 : Decay(t - hold, 0.25f));
        float v = Sin(t, f) + Sin(t, f * 1.003f) * 0.7f + 0.35f * Sin(t, f * 2.001f) + 0.15f * Sin(t, f * 3f);
        return env * v * 0.35f;
    });

    /// <summary>Band-limited noise with a resonance (wood, shaker, whoosh), from a fixed seed.</summary>
    public static ArraySegment<float> NoiseHit(float centre, float bandwidth, float tau, int rate, uint seed = 1) =>
        Resonant(Render(tau * 6, rate, t => Decay(t, tau) * Attack(t, 0.0008f)), centre, bandwidth, rate, seed);

    /// <summary>A noise sweep with the resonance gliding from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static ArraySegment<float> Sweep(float from, float to, float seconds, int rate, uint seed = 7)
    {
        var env = Render(seconds, rate, t => MathF.Sin(MathF.PI * MathF.Min(1, t / seconds)) * MathF.Sin(MathF.PI * MathF.Min(1, t / seconds)));
        var y = new ArraySegment<float>(SamplePool.Rent(env.Count), 0, env.Count);
        uint s = seed;
        float y1 = 0, y2 = 0, prev = 0;
        for (int i = 0; i < y.Count; i++)
        {
            float k = i / (float)y.Count;
            float f = from * MathF.Pow(to / from, k);
            float r = MathF.Exp(-MathF.PI * f * 0.35f / rate), c = -r * r, b = 2 * r * MathF.Cos(TwoPi * f / rate);
            s = s * 1664525u + 1013904223u;
            float w = (s >> 9) * (1f / 8388608f) - 1f;
            float x = (w - prev) * env[i]; // differenced noise: no rumble under the sweep
            prev = w;
            float o = (1 - r) * x + b * y1 + c * y2;
            y2 = y1; y1 = o;
            y[i] = o;
        }
        SamplePool.Return(env.Array!);
        return y;
    }

    private static ArraySegment<float> Resonant(ArraySegment<float> env, float centre, float bandwidth, int rate, uint seed)
    {
        var y = new ArraySegment<float>(SamplePool.Rent(env.Count), 0, env.Count);
        float r = MathF.Exp(-MathF.PI * bandwidth / rate), c = -r * r, b = 2 * r * MathF.Cos(TwoPi * centre / rate);
        float y1 = 0, y2 = 0;
        uint s = seed;
        for (int i = 0; i < y.Count; i++)
        {
            s = s * 1664525u + 1013904223u;
            float x = ((s >> 9) * (1f / 8388608f) - 1f) * env[i];
            float o = (1 - r) * x + b * y1 + c * y2;
            y2 = y1; y1 = o;
            y[i] = o;
        }
        SamplePool.Return(env.Array!);
        return y;
    }

    /// <summary>A soft kick: a sine that drops in pitch.</summary>
    public static ArraySegment<float> Kick(int rate) => Render(0.35f, rate, t =>
        Attack(t, 0.002f) * Decay(t, 0.09f) * MathF.Sin(TwoPi * (55 * t + 90 * 0.03f * (1 - Decay(t, 0.03f)))));

    /// <summary>A square-ish tone (odd harmonics) with a pitch drop, for refusals.</summary>
    public static ArraySegment<float> Bonk(float f, float seconds, int rate) => Render(seconds * 3, rate, t =>
    {
        float ff = f * (1 - 0.06f * MathF.Min(1, t / seconds));
        float x = TwoPi * ff * t, c2 = 2 * MathF.Cos(x), prev = 0, cur = MathF.Sin(x), v = cur;
        for (int h = 2; h <= 9; h++)
        {
            float next = c2 * cur - prev;
            prev = cur; cur = next;
            if (h % 2 == 1) v += cur / h;
        }
        return Attack(t, 0.004f) * Decay(t, seconds * 0.35f) * v;
    });
}

/// <summary>
/// A mono mixing buffer; a looping buffer wraps what rings past its end round to its start. The buffer is lent by the
/// <see cref="SamplePool"/> and given back by <see cref="Finish"/>; a note added is given back at once, unless the
/// mix was told that its notes are played again (and are given back by their owner).
/// </summary>
internal sealed class ToneMix
{
    public readonly int Rate;
    private readonly bool _wrap, _notesReused;
    private float[] _data;
    private int _length;

    public ToneMix(float seconds, int rate, bool wrap = false, bool notesReused = false)
    {
        Rate = rate;
        _wrap = wrap;
        _notesReused = notesReused;
        _length = Math.Max(1, (int)(seconds * rate));
        _data = SamplePool.RentLong(_length);
        Array.Clear(_data, 0, _length);
    }

    /// <summary>Mixes a note in at a time; a one-shot buffer grows to hold a note that rings past its end.</summary>
    public void Add(ArraySegment<float> note, float at, float gain)
    {
        int start = (int)(at * Rate);
        if (!_wrap && start + note.Count > _length) Grow(start + note.Count);
        int n = _length;
        var src = note.AsSpan();
        var data = _data;
        for (int i = 0; i < src.Length; i++)
        {
            int j = start + i;
            if (j < 0) continue;
            if (j >= n)
            {
                if (!_wrap) break;
                j %= n;
            }
            data[j] += src[i] * gain;
        }
        if (!_notesReused && note.Array is { } lent) SamplePool.Return(lent);
    }

    private void Grow(int length)
    {
        if (length > _data.Length)
        {
            var bigger = SamplePool.RentLong(length);
            Array.Copy(_data, bigger, _length);
            SamplePool.Return(_data);
            _data = bigger;
        }
        Array.Clear(_data, _length, length - _length);
        _length = length;
    }

    /// <summary>
    /// The finished clip: scaled to <paramref name="lufs"/> (peaks held below -1 dBFS); a one-shot is cut where it
    /// has faded 60 dB below its peak and given short fades, a loop is left whole so that it joins itself. The mix's
    /// buffer is given back.
    /// </summary>
    public AudioClip Finish(string name, double lufs)
    {
        var data = _data.AsSpan(0, _length);
        if (!_wrap)
        {
            float peak = 1e-9f;
            foreach (var s in data) peak = MathF.Max(peak, MathF.Abs(s));
            float floor = peak * 0.0003f;
            int last = data.Length - 1;
            while (last > 0 && MathF.Abs(data[last]) < floor) last--;
            int fade = Math.Min(last / 2, Rate / 100);
            int len = Math.Min(data.Length, last + fade + 1);
            data = data[..len];
            int fin = Math.Min(len / 2, Rate / 500);
            for (int i = 0; i < fin; i++) data[i] *= i / (float)fin;
            for (int i = 0; i < fade; i++) data[len - 1 - i] *= i / (float)fade;
        }
        var clip = new AudioClip(name, AudioClip.ToPcm16(Level(data, Rate, lufs)), Rate);
        SamplePool.Return(_data);
        _data = [];
        _length = 0;
        return clip;
    }

    /// <summary>Scales mono samples in place to a loudness, keeping their peak below -1 dBFS; returns them.</summary>
    public static Span<float> Level(Span<float> samples, int rate, double lufs)
    {
        double now = AudioMeter.Loudness(samples, rate);
        float gain = (float)Math.Pow(10, (lufs - now) / 20);
        float peak = 1e-9f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        gain = MathF.Min(gain, 0.89f / peak);
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }
}
