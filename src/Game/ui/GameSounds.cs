namespace BingoHall.Game;

/// <summary>
/// The game's sounds, synthesised on first use and registered by folder with the resource registry:
/// soft ticks for clicks, metallic pings for coins and diamonds, rising chords for wins, wooden knocks
/// for balls and daubs, and a quiet pad for the background tracks. Voiced names are tones whose pitch
/// follows the voice ("male/" lower, "female/" higher).
/// </summary>
public static class GameSounds
{
    public static readonly string[] Folders =
    [
        "Sound/Bingo90", "Sound/Bingo90/numbers", "Sound/Bingo90/male", "Sound/Bingo90/female",
        "Sound/Vestrel", "Sound/Vestrel/male", "Sound/Vestrel/female", "Sound/Keno",
    ];

    private static readonly object s_lock = new();
    private static bool s_registered;

    /// <summary>Registers the sound folders (once).</summary>
    public static void Register()
    {
        lock (s_lock)
        {
            if (s_registered && Assets.LoadSound("Sound/Bingo90/click") is not null) return;
            foreach (var folder in Folders)
            {
                float pitch = folder.EndsWith("/male", StringComparison.Ordinal) ? 0.8f : folder.EndsWith("/female", StringComparison.Ordinal) ? 1.25f : 1f;
                bool numbers = folder.EndsWith("/numbers", StringComparison.Ordinal);
                Assets.RegisterSoundProvider(folder, name => numbers ? Number(name, pitch) : Make(name, pitch));
            }
            s_registered = true;
        }
    }

    /// <summary>The clip for a sound name, or none for a name the game does not use.</summary>
    public static AudioClip? Make(string name, float pitch = 1f)
    {
        if (name.StartsWith(SoundType.background, StringComparison.Ordinal)) return SoundSynth.Pad(name, 8f);
        if (name.StartsWith(SoundType.bingo, StringComparison.Ordinal) || name.StartsWith("bingo", StringComparison.Ordinal))
            return Chord(name, 1f + 0.06f * Digit(name), 0.9f);
        if (int.TryParse(name, out _)) return Number(name, pitch);
        return name switch
        {
            SoundType.click or SoundType.close_menu => Named(SoundSynth.Click(), name),
            SoundType.timer or SoundType.add_time => Tick(name, name == SoundType.timer ? 1200f : 1600f),
            SoundType.wheel => Tick(name, 900f),
            SoundType.daub_wrong => Buzz(name),
            SoundType.daub or SoundType.keno_hit or SoundType.keno_show => Knock(name, name == SoundType.keno_show ? 1.2f : 1f),
            SoundType.daub_coin or SoundType.hour_bouns or SoundType.daily_bouns or SoundType.buy_cards => Ping(name, 1f),
            SoundType.gem_move or SoundType.daub_xp => Ping(name, 1.5f),
            SoundType.xp_move or SoundType.rocket or SoundType.Keno_autospin => Sweep(name, name == SoundType.rocket ? 0.6f : 0.3f),
            SoundType.keno_win or SoundType.keno_bonus or SoundType.summary or SoundType.level_up
                or SoundType.open_chest or SoundType.daub_chest or SoundType.daub_events => Chord(name, name == SoundType.level_up ? 1.12f : 1f, 1.2f),
            SoundType.round_over => Chord(name, 0.75f * pitch, 1.0f),
            SoundType.Bingo90_go or "321go" or "ready_go" => Count(name, pitch),
            _ => null,
        };
    }

    /// <summary>A called number: a ball knock and a short voiced tone whose pitch rises with the number.</summary>
    public static AudioClip? Number(string name, float pitch)
    {
        if (!int.TryParse(name, out int n) || n < 1 || n > 90) return null;
        float f = (220f + n * 4f) * pitch;
        return SoundSynth.Render(name, 0.45f, (t, _) =>
        {
            float knock = Env(t, 0.002f, 0.12f) * Sine(t, 600f + 200f * MathF.Exp(-t * 30f)) * 0.35f;
            float voice = t < 0.08f ? 0 : Env(t - 0.08f, 0.02f, 0.3f) * (0.5f * Sine(t, f) + 0.25f * Sine(t, f * 2) + 0.1f * Sine(t, f * 3)) * 0.35f;
            return knock + voice;
        });
    }

    private static int Digit(string name)
    {
        foreach (char c in name) if (char.IsDigit(c)) return c - '0';
        return 0;
    }

    private static AudioClip Named(AudioClip clip, string name)
    {
        clip.Name = name;
        return clip;
    }

    private static AudioClip Tick(string name, float f) => SoundSynth.Render(name, 0.05f, (t, _) =>
        Env(t, 0.001f, 0.03f) * (0.6f * Sine(t, f) + 0.2f * Sine(t, f * 2.5f)) * 0.4f);

    private static AudioClip Buzz(string name) => SoundSynth.Render(name, 0.25f, (t, _) =>
        Env(t, 0.005f, 0.18f) * (0.5f * Sine(t, 150f) + 0.3f * Sine(t, 225f) + 0.15f * Sine(t, 300f)) * 0.45f);

    private static AudioClip Knock(string name, float k) => SoundSynth.Render(name, 0.25f, (t, _) =>
    {
        float f = (380f + 240f * MathF.Exp(-t * 35f)) * k;
        return Env(t, 0.002f, 0.15f) * (0.7f * Sine(t, f) + 0.2f * Sine(t, f * 1.5f)) * 0.5f;
    });

    private static AudioClip Ping(string name, float k) => SoundSynth.Render(name, 0.4f, (t, _) =>
    {
        float f = (t < 0.06f ? 988f : 1319f) * k;
        float tt = t < 0.06f ? t : t - 0.06f;
        return Env(tt, 0.002f, t < 0.06f ? 0.08f : 0.28f) * (0.55f * Sine(t, f) + 0.25f * Sine(t, f * 2.01f) + 0.1f * Sine(t, f * 3.98f)) * 0.4f;
    });

    private static AudioClip Sweep(string name, float seconds) => SoundSynth.Render(name, seconds, (t, _) =>
    {
        float p = t / seconds;
        float f = 300f + 900f * p * p;
        return MathF.Sin(p * MathF.PI) * (0.5f * Sine(t, f) + 0.2f * Sine(t, f * 1.5f)) * 0.3f;
    });

    private static AudioClip Chord(string name, float k, float seconds) => SoundSynth.Render(name, seconds, (t, _) =>
    {
        ReadOnlySpan<float> notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        float v = 0;
        for (int n = 0; n < notes.Length; n++)
        {
            float start = n * 0.1f;
            if (t < start) break;
            float tt = t - start, f = notes[n] * k;
            v += Env(tt, 0.01f, seconds * 0.7f) * (0.5f * Sine(tt, f) + 0.2f * Sine(tt, f * 2) + 0.08f * Sine(tt, f * 3));
        }
        return v * 0.25f;
    });

    private static AudioClip Count(string name, float pitch) => SoundSynth.Render(name, 0.9f, (t, _) =>
    {
        int beat = Math.Min((int)(t / 0.25f), 3);
        float tt = t - beat * 0.25f;
        float f = (beat < 3 ? 440f : 880f) * pitch;
        return Env(tt, 0.005f, beat < 3 ? 0.12f : 0.4f) * (0.6f * Sine(t, f) + 0.2f * Sine(t, f * 2)) * 0.4f;
    });

    private static float Sine(float t, float f) => MathF.Sin(2 * MathF.PI * f * t);

    private static float Env(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / MathF.Max(decay, 1e-4f) * 3f);
}
