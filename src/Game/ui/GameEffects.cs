using static BingoHall.Game.UI.ToneKit;
using BingoHall.Engine.Sound;

namespace BingoHall.Game.UI;

/// <summary>
/// The game's sound effects, each its own sound. Rewards rise with their size: a mark is one mallet note, a box
/// a coin cascade, one line a three-note fanfare, two lines a longer and fuller one, a full house the longest and
/// loudest; keno and scratch wins come in three sizes. The mark note (E5) is a tone of every win chord, so a mark
/// and the line it completes sound together without a clash. Ticks and the refusal sound sit above 300 Hz so small
/// speakers play them.
/// </summary>
internal static class GameEffects
{
    public const int Rate = 44100;

    /// <summary>The loudness (LUFS) effects are made at; rewards add to it by size.</summary>
    public const double Base = -19;

    /// <summary>The effect names that have a sound.</summary>
    public static IEnumerable<string> Names => s_make.Keys;

    public static bool Has(string name) => s_make.ContainsKey(name);

    public static AudioClip? Make(string name) => s_make.TryGetValue(name, out var make) ? make() : null;

    /// <summary>Ball pops under the caller's voice: one pitch for each of the five ball colours.</summary>
    public static AudioClip Ball(int number)
    {
        int group = Math.Clamp((number - 1) / 18, 0, 4);
        ReadOnlySpan<int> notes = [Degree(0), Degree(1), Degree(2), Degree(4), Degree(5)];
        var m = new ToneMix(0.6f, Rate);
        m.Add(NoiseHit(1800, 900, 0.006f, Rate, (uint)(number * 7919)), 0, 0.6f);
        m.Add(Mallet(N(notes[group] + 12), Rate, 0.06f), 0.003f, 0.5f);
        m.Add(Mallet(N(notes[group]), Rate, 0.08f), 0.003f, 0.6f);
        return m.Finish(number.ToString(System.Globalization.CultureInfo.InvariantCulture), Base - 4);
    }

    private static readonly Dictionary<string, Func<AudioClip>> s_make = new(StringComparer.Ordinal)
    {
        [SoundType.click] = () => Tick("click", 2600, 0.012f, Base - 3),
        [SoundType.close_menu] = () => Ticks("close_menu", [2600, 1900], 0.06f, Base - 3),
        [SoundType.timer] = () => Clock("timer", 1760, Base),
        [SoundType.add_time] = () => Ticks("add_time", [2200, 2960], 0.07f, Base),
        [SoundType.wheel] = Wheel,
        [SoundType.daub_wrong] = Wrong,
        [SoundType.buy_cards] = BuyCards,
        [SoundType.Bingo90_go] = Go,
        [SoundType.round_over] = RoundOver,
        [SoundType.summary] = Summary,
        [SoundType.level_up] = LevelUp,
        [SoundType.hour_bouns] = () => Coins("collect_bonus", 14, 0.9f, Base + 1.5),
        [SoundType.daily_bouns] = DailyBonus,
        [SoundType.gem_move] = GemMove,
        [SoundType.xp_move] = XpFly,
        [SoundType.rocket] = Rocket,
        [SoundType.daub] = () => Mark("daub", null),
        [SoundType.daub_coin] = () => Mark("daub_coin", m => m.Add(Bell(N(Degree(11)), Rate, 0.18f), 0.05f, 0.35f)),
        [SoundType.daub_xp] = () => Mark("daub_xp", m =>
        {
            for (int i = 0; i < 3; i++) m.Add(Bell(N(Degree(7 + 2 * i + 7)), Rate, 0.08f), 0.05f + i * 0.035f, 0.25f);
        }),
        [SoundType.daub_events] = () => Mark("daub_events", m => m.Add(Bell(N(Degree(14)), Rate, 0.3f), 0.04f, 0.4f)),
        [SoundType.daub_chest] = () => Mark("daub_chest", m =>
        {
            m.Add(NoiseHit(700, 250, 0.02f, Rate, 5), 0.05f, 1.2f);
            m.Add(Mallet(N(Degree(-7)), Rate, 0.08f), 0.05f, 0.5f);
        }),
        [SoundType.open_chest] = OpenChest,
        [SoundType.bingo + "1"] = () => Line("line_1", 1),
        [SoundType.bingo + "2"] = () => Line("line_2", 2),
        [SoundType.bingo + "3"] = () => Line("line_3", 3),
        [SoundType.bingo + "4"] = () => Line("line_4", 4),
        [SoundType.keno_hit] = KenoHit,
        [SoundType.keno_show] = KenoShow,
        [SoundType.keno_win] = () => Win(SoundType.keno_win, 1),
        [SoundType.keno_win + "_2"] = () => Win(SoundType.keno_win + "_2", 2),
        [SoundType.keno_win + "_3"] = () => Win(SoundType.keno_win + "_3", 3),
        [SoundType.keno_bonus] = KenoBonus,
        [SoundType.Keno_autospin] = Autospin,
    };

    private static AudioClip Tick(string name, float f, float tau, double lufs)
    {
        var m = new ToneMix(0.2f, Rate);
        m.Add(NoiseHit(f, f * 0.12f, tau, Rate, 3), 0, 1f);
        m.Add(Mallet(f, Rate, tau * 1.5f), 0, 0.3f);
        return m.Finish(name, lufs);
    }

    private static AudioClip Ticks(string name, float[] fs, float gap, double lufs)
    {
        var m = new ToneMix(0.2f + gap * fs.Length, Rate);
        for (int i = 0; i < fs.Length; i++)
        {
            m.Add(NoiseHit(fs[i], fs[i] * 0.12f, 0.012f, Rate, (uint)(3 + i)), i * gap, 1f);
            m.Add(Mallet(fs[i], Rate, 0.02f), i * gap, 0.3f);
        }
        return m.Finish(name, lufs);
    }

    /// <summary>A clock tick: a hard wood knock with an upper partial.</summary>
    private static AudioClip Clock(string name, float f, double lufs)
    {
        var m = new ToneMix(0.25f, Rate);
        m.Add(NoiseHit(f, 160, 0.02f, Rate, 11), 0, 1f);
        m.Add(NoiseHit(f * 2.3f, 300, 0.008f, Rate, 12), 0, 0.6f);
        m.Add(Mallet(f, Rate, 0.03f), 0, 0.4f);
        return m.Finish(name, lufs);
    }

    /// <summary>The double-up wheel: ratchet clicks slowing over the 3 s spin, then a bell as it settles.</summary>
    private static AudioClip Wheel()
    {
        var m = new ToneMix(3.8f, Rate);
        float t = 0;
        int i = 0;
        while (t < 2.9f)
        {
            float k = t / 3f;
            m.Add(NoiseHit(2300, 260, 0.006f, Rate, (uint)(20 + i % 5)), t, 1f);
            m.Add(Mallet(2300, Rate, 0.01f), t, 0.25f);
            t += 0.035f + 0.3f * k * k * k;
            i++;
        }
        m.Add(Bell(N(Degree(7)), Rate, 0.4f), 3.0f, 0.4f);
        return m.Finish("wheel", Base);
    }

    /// <summary>A refused tap: a hollow falling two-note "uh-uh" in odd harmonics (nearly all its energy above 300 Hz).</summary>
    private static AudioClip Wrong()
    {
        var m = new ToneMix(0.6f, Rate);
        m.Add(Bonk(N(10), 0.11f, Rate), 0, 0.6f);   // G5
        m.Add(Bonk(N(7), 0.2f, Rate), 0.12f, 0.6f); // E5
        return m.Finish("tap_wrong", Base);
    }

    private static AudioClip BuyCards()
    {
        var m = new ToneMix(0.8f, Rate);
        m.Add(Sweep(2500, 5000, 0.09f, Rate, 31), 0, 1.2f);
        m.Add(Mallet(N(Degree(9)), Rate, 0.12f), 0.07f, 0.6f);
        m.Add(Mallet(N(Degree(11)), Rate, 0.15f), 0.13f, 0.5f);
        return m.Finish("buy_cards", Base);
    }

    /// <summary>The countdown's start: a brass call rising a fourth to A5.</summary>
    private static AudioClip Go()
    {
        var m = new ToneMix(1.5f, Rate);
        m.Add(Brass(N(Degree(4)), Rate, 0.08f, 0.05f), 0, 0.5f);
        m.Add(Brass(N(Degree(7)), Rate, 0.35f, 0.12f), 0.1f, 0.6f);
        m.Add(Brass(N(Degree(2)), Rate, 0.35f, 0.12f), 0.1f, 0.3f);
        return m.Finish("go", Base + 1);
    }

    /// <summary>The round's end: a gentle falling chime to the tonic.</summary>
    private static AudioClip RoundOver()
    {
        var m = new ToneMix(3f, Rate);
        int[] d = [7, 4, 2, 0];
        for (int i = 0; i < d.Length; i++) m.Add(Bell(N(Degree(d[i])), Rate, 0.5f), i * 0.22f, 0.5f);
        return m.Finish("round_over", Base);
    }

    private static AudioClip Summary()
    {
        var m = new ToneMix(3f, Rate);
        int[] d = [0, 2, 4, 7, 9, 11];
        for (int i = 0; i < d.Length; i++) m.Add(EPiano(N(Degree(d[i])), Rate, 0.5f), i * 0.07f, 0.35f);
        m.Add(Bell(N(Degree(14)), Rate, 0.6f), 0.45f, 0.25f);
        return m.Finish("summary", Base + 1.5);
    }

    /// <summary>A level gained: a rising sweep into a two-octave bell peal over a held piano chord.</summary>
    private static AudioClip LevelUp()
    {
        var m = new ToneMix(3.5f, Rate);
        m.Add(Sweep(500, 4000, 0.45f, Rate, 17), 0, 1.2f);
        for (int i = 0; i < 10; i++) m.Add(Bell(N(Degree(i)), Rate, 0.35f), 0.4f + i * 0.045f, 0.3f);
        foreach (int x in new[] { -7, 0, 2, 4 }) m.Add(EPiano(N(Degree(x)), Rate, 1.0f), 0.4f, 0.3f);
        m.Add(Bell(N(Degree(14)), Rate, 0.9f), 0.85f, 0.35f);
        return m.Finish("level_up", Base + 3.5);
    }

    /// <summary>Coins pouring: short bright pings in the scale, in a fixed pseudo-random order.</summary>
    private static AudioClip Coins(string name, int count, float spread, double lufs)
    {
        var m = new ToneMix(spread + 1.2f, Rate);
        AddCoins(m, count, spread, 0);
        return m.Finish(name, lufs);
    }

    private static void AddCoins(ToneMix m, int count, float spread, float start)
    {
        uint s = (uint)(count * 2654435761u);
        for (int i = 0; i < count; i++)
        {
            s = s * 1664525u + 1013904223u;
            int deg = 9 + (int)(s >> 28) % 7;
            float at = start + spread * i / count + ((s >> 20) & 15) * 0.002f;
            m.Add(Bell(N(Degree(deg)), Rate, 0.12f), at, 0.25f);
            m.Add(NoiseHit(6000, 2500, 0.004f, Rate, s), at, 0.25f);
        }
    }

    private static AudioClip DailyBonus()
    {
        var m = new ToneMix(3f, Rate);
        int[] d = [4, 7, 9, 11];
        for (int i = 0; i < d.Length; i++) m.Add(Bell(N(Degree(d[i])), Rate, 0.4f), i * 0.12f, 0.4f);
        AddCoins(m, 16, 0.8f, 0.45f);
        return m.Finish("daily_bonus", Base + 2);
    }

    private static AudioClip GemMove()
    {
        var m = new ToneMix(1.2f, Rate);
        for (int i = 0; i < 5; i++) m.Add(Bell(N(Degree(7 + i)), Rate, 0.15f), i * 0.06f, 0.3f);
        return m.Finish("gem_move", Base - 1);
    }

    private static AudioClip XpFly()
    {
        var m = new ToneMix(1.2f, Rate);
        m.Add(Sweep(900, 4500, 0.6f, Rate, 41), 0, 1.5f);
        m.Add(Bell(N(Degree(11)), Rate, 0.15f), 0.45f, 0.25f);
        return m.Finish("xp_fly", Base - 1.5);
    }

    private static AudioClip Rocket()
    {
        var m = new ToneMix(1.6f, Rate);
        m.Add(Sweep(400, 3500, 0.9f, Rate, 43), 0, 1.6f);
        m.Add(NoiseHit(1200, 900, 0.05f, Rate, 44), 0.88f, 0.5f);
        m.Add(Bell(N(Degree(7)), Rate, 0.25f), 0.9f, 0.3f);
        return m.Finish("rocket", Base + 1);
    }

    /// <summary>A mark: one mallet note on E5, with the cell's item sound over it.</summary>
    private static AudioClip Mark(string name, Action<ToneMix>? extra)
    {
        var m = new ToneMix(0.9f, Rate);
        m.Add(Mallet(N(Degree(4)), Rate, 0.12f), 0, 0.7f);
        m.Add(NoiseHit(3000, 1500, 0.003f, Rate, 9), 0, 0.2f);
        extra?.Invoke(m);
        return m.Finish(name, Base - (extra is null ? 2.5 : 2));
    }

    private static AudioClip OpenChest()
    {
        var m = new ToneMix(2.2f, Rate);
        m.Add(NoiseHit(500, 200, 0.03f, Rate, 51), 0, 1.2f);
        m.Add(Mallet(N(Degree(-7)), Rate, 0.1f), 0, 0.5f);
        m.Add(Bell(N(Degree(7)), Rate, 0.5f), 0.08f, 0.35f);
        AddCoins(m, 12, 0.6f, 0.1f);
        return m.Finish("open_chest", Base - 0.5);
    }

    /// <summary>
    /// A line fanfare: one line three rising notes, two lines five and a held chord, a full house a run over two
    /// octaves, a big chord, bells and coins. Length, fullness and loudness all grow with the count.
    /// </summary>
    private static AudioClip Line(string name, int count)
    {
        int size = Math.Min(count, 3);
        var m = new ToneMix(1.5f + size * 1.2f, Rate);
        int[] run = size switch { 1 => [0, 2, 4], 2 => [0, 2, 4, 7, 9], _ => [0, 2, 4, 7, 9, 11, 14] };
        float step = size == 3 ? 0.085f : 0.11f;
        for (int i = 0; i < run.Length; i++) m.Add(Brass(N(Degree(run[i]) + (count == 4 ? 12 : 0)), Rate, step * 0.8f, 0.05f), i * step, 0.45f);
        float chordAt = run.Length * step;
        float hold = 0.25f + 0.3f * size;
        int[] chord = size switch { 1 => [2, 4], 2 => [0, 2, 4, 7], _ => [-7, 0, 2, 4, 7, 9] };
        foreach (int d in chord) m.Add(Brass(N(Degree(d)), Rate, hold, 0.3f), chordAt, 0.32f);
        if (size >= 2)
            for (int i = 0; i < 3 * size; i++) m.Add(Bell(N(Degree(7 + (i % 5) * 2 - (i % 5 > 2 ? 5 : 0))), Rate, 0.3f), chordAt + i * 0.06f, 0.2f);
        if (size == 3)
        {
            AddCoins(m, 20, 1.2f, chordAt + 0.2f);
            m.Add(Sweep(3000, 9000, 1.4f, Rate, 61), chordAt - 0.6f, 0.6f);
        }
        if (count >= 4)
            for (int i = 0; i < 12; i++) m.Add(Bell(N(Degree(14 - i)), Rate, 0.4f), chordAt + 0.9f + i * 0.09f, 0.3f);
        return m.Finish(name, Base + 1.5 + size);
    }

    private static AudioClip KenoHit()
    {
        var m = new ToneMix(1f, Rate);
        m.Add(Mallet(N(Degree(9)), Rate, 0.15f), 0, 0.6f);
        m.Add(Bell(N(Degree(16)), Rate, 0.2f), 0.01f, 0.3f);
        return m.Finish("hit", Base - 1);
    }

    private static AudioClip KenoShow()
    {
        var m = new ToneMix(0.6f, Rate);
        m.Add(NoiseHit(1500, 700, 0.008f, Rate, 71), 0, 0.8f);
        m.Add(Mallet(N(Degree(0)), Rate, 0.07f), 0, 0.6f);
        return m.Finish("show", Base - 3.5);
    }

    /// <summary>A keno or scratch-card win: a chime, then coins, then a fanfare as the win grows.</summary>
    private static AudioClip Win(string name, int size)
    {
        var m = new ToneMix(1.2f + size * 0.9f, Rate);
        int[] d = [0, 2, 4, 7];
        for (int i = 0; i < d.Length; i++) m.Add(Bell(N(Degree(d[i])), Rate, 0.35f), i * 0.08f, 0.45f);
        if (size >= 2) AddCoins(m, 8 * size, 0.5f * size, 0.3f);
        if (size >= 3)
        {
            foreach (int x in new[] { 0, 2, 4, 7 }) m.Add(Brass(N(Degree(x)), Rate, 0.8f, 0.3f), 0.35f, 0.3f);
            m.Add(Sweep(3000, 9000, 1.2f, Rate, 81), 0, 0.5f);
        }
        return m.Finish(name, Base + size);
    }

    /// <summary>The keno bonus: a mallet tremolo that climbs, then a sparkle.</summary>
    private static AudioClip KenoBonus()
    {
        var m = new ToneMix(2.5f, Rate);
        for (int i = 0; i < 12; i++) m.Add(Mallet(N(Degree(i / 2 + (i % 2 == 0 ? 0 : 7))), Rate, 0.1f), i * 0.055f, 0.4f);
        m.Add(Sweep(2000, 8000, 0.6f, Rate, 19), 0.5f, 0.8f);
        m.Add(Mallet(N(Degree(7)), Rate, 0.4f), 0.68f, 0.6f);
        return m.Finish("bonus", Base + 1.5);
    }

    private static AudioClip Autospin()
    {
        var m = new ToneMix(1f, Rate);
        m.Add(Sweep(600, 3000, 0.35f, Rate, 91), 0, 1.5f);
        m.Add(Mallet(N(Degree(7)), Rate, 0.1f), 0.3f, 0.4f);
        return m.Finish("autospin", Base - 1);
    }
}
