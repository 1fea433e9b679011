using System.Collections.Concurrent;
using System.Globalization;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Resources;
using BingoHall.Engine.Sound;

namespace BingoHall.Game.UI;

/// <summary>What a sound is, for its loudness.</summary>
public enum SoundCategory { Effect, Voice, Music }

/// <summary>
/// The game's sounds, synthesised by the program and registered by folder with the resource registry: effects
/// (<see cref="GameEffects"/>), the caller's voice in a male and a female speaker (<see cref="CallerVoice"/>
/// through the formant synthesiser) and the background music (<see cref="GameMusic"/>). Each clip is made once
/// and kept, but for the called numbers: a round holds the voice of its next few calls (<see cref="HoldCalls"/>),
/// made ahead on a background thread so that no call waits for its voice, and lets each go once it was played.
/// </summary>
public static class GameSounds
{
    public const string Bingo90 = "Sound/Bingo90/";
    public const string Numbers = "Sound/Bingo90/numbers/";
    public const string Vestrel = "Sound/Vestrel/";
    public const string Keno = "Sound/Keno/";

    public static readonly string[] Folders =
    [
        "Sound/Bingo90", "Sound/Bingo90/numbers", "Sound/Vestrel", "Sound/Vestrel/male", "Sound/Vestrel/female", "Sound/Keno",
    ];

    private static readonly object s_lock = new();
    private static readonly HostLocal<bool> s_registered = new();
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip?>> s_clips = new(StringComparer.Ordinal);
    private static readonly HostLocal<Task?> s_background = new();

    [ThreadStatic] private static int t_synthesised;

    /// <summary>How many calls after the current one have their voice made ahead.</summary>
    public const int CallsAhead = 3;

    /// <summary>The called numbers' voice a round holds (per host, as each host runs its own round).</summary>
    private sealed class HeldCalls
    {
        public readonly Dictionary<string, Lazy<AudioClip?>> Clips = new(StringComparer.Ordinal);
        public readonly HashSet<string> Wanted = new(StringComparer.Ordinal);
        public readonly List<string> Passed = new();
        public Task Work = Task.CompletedTask;
    }

    private static readonly HostLocal<HeldCalls> s_calls = new(() => new());

    /// <summary>Clips synthesised on the calling thread so far (a frame that made none waited for none).</summary>
    public static int SynthesisedOnThisThread => t_synthesised;

    /// <summary>Registers the sound folders (once).</summary>
    public static void Register()
    {
        lock (s_lock)
        {
            if (s_registered.Value && Assets.LoadSound("Sound/Bingo90/click") is not null) return;
            foreach (var folder in Folders)
            {
                string prefix = folder + "/";
                // the caller's voice is kept here, the called numbers only while a round holds them
                Assets.RegisterSoundProvider(folder, name => Get(prefix + name), keep: !IsVoiceFolder(prefix));
            }
            s_registered.Value = true;
        }
    }

    private static readonly HostLocal<IReadOnlyList<(string Path, SoundCategory Category)>> s_catalogue = new(() => BuildCatalogue());
    /// <summary>Every sound path the game plays, by category: the export and the checks walk this list.</summary>
    public static IReadOnlyList<(string Path, SoundCategory Category)> Catalogue => s_catalogue.Value;

    private static List<(string, SoundCategory)> BuildCatalogue()
    {
        var list = new List<(string, SoundCategory)>();
        string[] bingo90 =
        [
            SoundType.click, SoundType.close_menu, SoundType.buy_cards, SoundType.timer, SoundType.add_time, SoundType.Bingo90_go,
            SoundType.summary, SoundType.wheel, SoundType.daub_wrong, "line_1", "line_2", "line_3", SoundType.open_chest,
            SoundType.xp_move, SoundType.round_over, SoundType.hour_bouns, SoundType.daily_bouns, SoundType.level_up, SoundType.gem_move,
        ];
        foreach (var n in bingo90) list.Add((Bingo90 + n, SoundCategory.Effect));
        for (int i = 1; i <= 90; i++) list.Add((Numbers + N(i), SoundCategory.Effect));
        string[] vestrel =
        [
            SoundType.click, SoundType.daub, SoundType.daub_coin, SoundType.daub_xp, SoundType.daub_events, SoundType.daub_chest,
            SoundType.rocket, "line_1", "line_2", "line_3", "line_4", SoundType.keno_win, SoundType.keno_win + "_2", SoundType.keno_win + "_3",
        ];
        foreach (var n in vestrel) list.Add((Vestrel + n, SoundCategory.Effect));
        string[] keno =
        [
            SoundType.click, SoundType.keno_hit, SoundType.keno_show, SoundType.keno_win, SoundType.keno_win + "_2", SoundType.keno_win + "_3",
            SoundType.keno_bonus, SoundType.Keno_autospin,
        ];
        foreach (var n in keno) list.Add((Keno + n, SoundCategory.Effect));
        foreach (var voice in new[] { "male/", "female/" })
            foreach (var n in CallerVoice.Names()) list.Add((Vestrel + voice + n, SoundCategory.Voice));
        for (int i = 1; i <= 3; i++) list.Add((Bingo90 + SoundType.background + N(i), SoundCategory.Music));
        list.Add((Vestrel + SoundType.background, SoundCategory.Music));
        return list;
    }

    /// <summary>The category of a sound path (music for the background tracks, voice for the caller).</summary>
    public static SoundCategory CategoryOf(string path)
    {
        int slash = path.LastIndexOf('/');
        string name = path[(slash + 1)..];
        if (name.StartsWith(SoundType.background, StringComparison.Ordinal)) return SoundCategory.Music;
        if (path.Contains("/male/", StringComparison.Ordinal) || path.Contains("/female/", StringComparison.Ordinal)) return SoundCategory.Voice;
        return SoundCategory.Effect;
    }

    /// <summary>
    /// The clip at a sound path, made on first request and then kept; none for a path the game has no sound for. A
    /// called number's voice is the one the round holds, or else made for this request alone.
    /// </summary>
    public static AudioClip? Get(string path)
    {
        if (!IsKnown(path)) return null;
        if (IsCallVoice(path))
        {
            var calls = s_calls.Value;
            Lazy<AudioClip?>? held;
            lock (calls) calls.Clips.TryGetValue(path, out held);
            return held is not null ? held.Value : Synthesise(path);
        }
        return s_clips.GetOrAdd(path, p => new Lazy<AudioClip?>(() => Synthesise(p), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>Whether the clip at a path has been made and is kept (a called number's while the round holds it).</summary>
    public static bool IsReady(string path)
    {
        if (!IsCallVoice(path)) return s_clips.TryGetValue(path, out var l) && l.IsValueCreated;
        var calls = s_calls.Value;
        lock (calls) return calls.Clips.TryGetValue(path, out var h) && h.IsValueCreated;
    }

    /// <summary>
    /// Holds the voice of the calls from <paramref name="next"/> (the index in <paramref name="calls"/> of the next
    /// number to be called) to <see cref="CallsAhead"/> after it, making the missing ones on a background thread,
    /// and lets the others go: a number already called is not called again. Answers the making under way.
    /// </summary>
    public static Task HoldCalls(bool isMale, IReadOnlyList<int> calls, int next)
    {
        var held = s_calls.Value;
        lock (held)
        {
            held.Wanted.Clear();
            int end = Math.Min(calls.Count, next + CallsAhead + 1);
            for (int i = Math.Max(0, next); i < end; i++)
                if (calls[i] is >= 1 and <= 90) held.Wanted.Add(CallVoicePath(isMale, calls[i]));
            foreach (var path in held.Clips.Keys) if (!held.Wanted.Contains(path)) held.Passed.Add(path);
            foreach (var path in held.Passed) held.Clips.Remove(path);
            held.Passed.Clear();
            List<Lazy<AudioClip?>>? make = null;
            foreach (var path in held.Wanted)
            {
                if (held.Clips.ContainsKey(path)) continue;
                string p = path;
                var clip = new Lazy<AudioClip?>(() => Synthesise(p), LazyThreadSafetyMode.ExecutionAndPublication);
                held.Clips.Add(path, clip);
                (make ??= new()).Add(clip);
            }
            if (make is not null)
                held.Work = held.Work.ContinueWith(static (previous, state) =>
                {
                    try { foreach (var clip in (List<Lazy<AudioClip?>>)state!) _ = clip.Value; }
                    catch (Exception e) { EngineLog.Warning($"Caller voice failed: {e.Message}"); }
                }, make, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            return held.Work;
        }
    }

    /// <summary>Lets the held calls' voice go (the round is over).</summary>
    public static void ReleaseCalls()
    {
        var held = s_calls.Value;
        lock (held) held.Clips.Clear();
    }

    /// <summary>The paths of the called numbers' voice the round holds now.</summary>
    public static IReadOnlyCollection<string> HeldCallPaths
    {
        get
        {
            var held = s_calls.Value;
            lock (held) return held.Clips.Keys.ToArray();
        }
    }

    /// <summary>The making of the held calls' voice under way (tests that stand in for the time between calls).</summary>
    internal static Task HeldCallsMade
    {
        get
        {
            var held = s_calls.Value;
            lock (held) return held.Work;
        }
    }

    private static bool IsCallVoice(string path)
    {
        int slash = path.LastIndexOf('/');
        if (slash <= 0) return false;
        var folder = path.AsSpan(0, slash + 1);
        return (folder.SequenceEqual(Vestrel + "male/") || folder.SequenceEqual(Vestrel + "female/"))
            && int.TryParse(path.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 90;
    }

    private static bool IsVoiceFolder(string folder) => folder is Vestrel + "male/" or Vestrel + "female/";

    private static string VoiceFolder(bool isMale) => Vestrel + (isMale ? "male/" : "female/");

    /// <summary>The voiced paths of one caller voice: the 90 numbers and the spoken names.</summary>
    public static IEnumerable<string> VoicePaths(bool isMale)
    {
        string folder = VoiceFolder(isMale);
        foreach (var n in CallerVoice.Names()) yield return folder + n;
    }

    /// <summary>The paths of the caller's spoken names ("bingo", "round over", ...), which are kept once made.</summary>
    public static IEnumerable<string> PhrasePaths(bool isMale) => VoicePaths(isMale).Where(p => !IsCallVoice(p));

    /// <summary>
    /// Makes the caller's spoken names now, where they are not made yet (waiting for the background's work on them);
    /// the numbers are made call by call (<see cref="HoldCalls"/>).
    /// </summary>
    public static void PrepareVoice(bool isMale)
    {
        foreach (var p in PhrasePaths(isMale)) Get(p);
    }

    /// <summary>The effects a Bingo 90 round plays while the balls are called (and the click the sound manager checks its registration with).</summary>
    public static readonly string[] RoundEffects =
    [
        Bingo90 + SoundType.click, Vestrel + SoundType.daub, Vestrel + SoundType.daub_coin, Vestrel + SoundType.daub_xp, Vestrel + SoundType.daub_events,
        Vestrel + SoundType.daub_chest, Vestrel + SoundType.rocket, Bingo90 + SoundType.daub_wrong, Bingo90 + "line_1",
        Bingo90 + "line_2", Bingo90 + "line_3", Bingo90 + SoundType.open_chest, Bingo90 + SoundType.xp_move, Bingo90 + SoundType.round_over,
    ];

    /// <summary>Makes what a round plays besides the numbers, where it is not made yet: the caller's names and the round's effects.</summary>
    public static void PrepareRound(bool isMale)
    {
        PrepareVoice(isMale);
        foreach (var p in RoundEffects) Get(p);
    }

    /// <summary>
    /// Effects among the game's named sounds that no screen plays: they stay in the catalogue (the export, the checks)
    /// and are made only when asked for.
    /// </summary>
    public static readonly IReadOnlySet<string> Unplayed = new HashSet<string>(StringComparer.Ordinal)
    {
        Bingo90 + SoundType.close_menu, Bingo90 + SoundType.add_time, Bingo90 + SoundType.gem_move,
    };

    /// <summary>
    /// Starts making the sounds on a background thread: the chosen caller voice's names first, then the effects and
    /// the hall's music; the called numbers are made as a round calls them. The other voice is made only when a round
    /// asks for it (<see cref="PrepareRound"/>), the balls' pops and the <see cref="Unplayed"/> effects only when asked
    /// for, and of the Bingo 90 menu tracks only the one the tip layer plays, which start-up makes ahead, so their samples are
    /// not held for nothing. Whatever is asked for meanwhile is made by whoever asks first, once.
    /// </summary>
    public static Task PrepareInBackground(bool maleFirst)
    {
        lock (s_lock)
        {
            return s_background.Value ??= Task.Factory.StartNew(() =>
            {
                try
                {
                    PrepareRound(maleFirst);
                    foreach (var (path, cat) in Catalogue)
                        if ((cat == SoundCategory.Effect && !path.StartsWith(Numbers, StringComparison.Ordinal) && !Unplayed.Contains(path))
                            || (cat == SoundCategory.Music && !path.StartsWith(Bingo90, StringComparison.Ordinal))) Get(path);
                }
                catch (Exception e) { EngineLog.Warning($"Sound preparation failed: {e.Message}"); }
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    /// <summary>Forgets every made clip (tests that watch the making).</summary>
    internal static void ForgetAll()
    {
        lock (s_lock) s_background.Value = null;
        s_clips.Clear();
        ReleaseCalls();
    }

    private static bool IsKnown(string path)
    {
        int slash = path.LastIndexOf('/');
        if (slash < 0) return false;
        string folder = path[..(slash + 1)], name = path[(slash + 1)..];
        return folder switch
        {
            Numbers => Number(name) is not null,
            Vestrel + "male/" or Vestrel + "female/" => CallerVoice.Phonemes(name) is not null,
            Bingo90 or Vestrel or Keno => GameEffects.Has(name) || MusicName(folder, name) is not null,
            _ => false,
        };
    }

    private static int? Number(string name) =>
        int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 90 ? n : null;

    /// <summary>The piece a music path plays: the three Bingo 90 backgrounds, and the hall's music elsewhere.</summary>
    private static string? MusicName(string folder, string name)
    {
        if (!name.StartsWith(SoundType.background, StringComparison.Ordinal)) return null;
        string rest = name[SoundType.background.Length..];
        if (folder == Bingo90 && rest is "1" or "2" or "3") return name;
        return rest.Length == 0 ? "hall" : null;
    }

    private static AudioClip? Synthesise(string path)
    {
        t_synthesised++;
        int slash = path.LastIndexOf('/');
        string folder = path[..(slash + 1)], name = path[(slash + 1)..];
        if (folder == Numbers) return GameEffects.Ball(Number(name)!.Value);
        if (IsVoiceFolder(folder))
        {
            var voice = folder.EndsWith("/male/", StringComparison.Ordinal) ? SpeechVoice.Male : SpeechVoice.Female;
            // the float samples are lent and given back; only the 16-bit clip is new
            using var samples = FormantSpeech.SpeakPooled(CallerVoice.Phonemes(name)!, voice);
            return new AudioClip(name, AudioClip.ToPcm16(ToneMix.Level(samples.Span, FormantSpeech.Rate, VoiceLevel)), FormantSpeech.Rate);
        }
        if (MusicName(folder, name) is { } piece) return GameMusic.Make(piece, name);
        var clip = GameEffects.Make(name);
        if (clip is not null) clip.Name = name;
        return clip;
    }

    /// <summary>The caller speaks this loud (LUFS): above every effect but the biggest wins, far above the music.</summary>
    public const double VoiceLevel = -16;

    private static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    // The numbers' paths, made once: a call makes no strings.
    private static readonly string[] s_malePaths = Enumerable.Range(0, 91).Select(static n => VoiceFolder(true) + N(n)).ToArray();
    private static readonly string[] s_femalePaths = Enumerable.Range(0, 91).Select(static n => VoiceFolder(false) + N(n)).ToArray();
    private static readonly string[] s_popPaths = Enumerable.Range(0, 91).Select(static n => Numbers + N(n)).ToArray();

    /// <summary>The path of a called number's voice.</summary>
    public static string CallVoicePath(bool isMale, int number)
    {
        var paths = isMale ? s_malePaths : s_femalePaths;
        return number >= 0 && number < paths.Length ? paths[number] : VoiceFolder(isMale) + N(number);
    }

    /// <summary>The path of a called ball's pop.</summary>
    public static string NumberPopPath(int number) => number >= 0 && number < s_popPaths.Length ? s_popPaths[number] : Numbers + N(number);
}
