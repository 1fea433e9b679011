namespace BingoHall.Game.UI;

/// <summary>The names of the game's sounds; callers prefix a per-game folder.</summary>
public static class SoundType
{
    public const string add_time = "add_time";
    public const string background = "background";
    public const string hour_bouns = "collect_bonus";
    public const string daily_bouns = "daily_bonus";
    public const string click = "click";
    public const string close_menu = "close_menu";
    public const string daub = "daub";
    public const string daub_coin = "daub_coin";
    public const string daub_events = "daub_events";
    public const string daub_xp = "daub_xp";
    public const string daub_chest = "daub_chest";
    public const string daub_wrong = "tap_wrong";
    public const string open_chest = "open_chest";
    public const string rocket = "rocket";
    public const string level_up = "level_up";
    public const string bingo = "line_";
    public const string summary = "summary";
    public const string timer = "timer";
    public const string wheel = "wheel";
    public const string buy_cards = "buy_cards";
    public const string gem_move = "gem_move";
    public const string xp_move = "xp_fly";
    public const string keno_bonus = "bonus";
    public const string keno_hit = "hit";
    public const string keno_show = "show";
    public const string keno_win = "win";
    public const string Keno_autospin = "autospin";
    public const string Bingo90_go = "go";
    public const string round_over = "round_over";

    private static readonly HashSet<string> s_needGender = new(StringComparer.Ordinal)
    {
        "321go", "ready_go", "round_over", "bingo1", "bingo2", "bingo3", "bingo4",
    };

    /// <summary>
    /// The win sound for a win against its stake, bigger for bigger wins: "win" below 5 times the stake,
    /// "win_2" from 5 times, "win_3" from 20 times.
    /// </summary>
    public static string WinSound(long win, long stake)
    {
        if (stake <= 0 || win < 5 * stake) return keno_win;
        return win < 20 * stake ? keno_win + "_2" : keno_win + "_3";
    }

    /// <summary>The names recorded in a male and a female voice.</summary>
    public static IReadOnlySet<string> NeedGender => s_needGender;

    /// <summary>
    /// The path of a sound in a folder: a voiced name (one of <see cref="NeedGender"/>, or a called
    /// number) goes under "male/" or "female/" after the folder.
    /// </summary>
    public static string VoicedPath(string folder, string name, bool isMale)
    {
        bool voiced = s_needGender.Contains(name) || int.TryParse(name, out _);
        return voiced ? folder + (isMale ? "male/" : "female/") + name : folder + name;
    }
}
