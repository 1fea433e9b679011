namespace BingoHall.Game.UI;

/// <summary>
/// What the caller says, as phonemes for the formant synthesiser: the numbers 1 to 90 as a hall caller calls them
/// ("twenty five", "ninety"), and the spoken names of the voiced sounds.
/// </summary>
public static class CallerVoice
{
    private static readonly string[] s_units =
    [
        "", "w ah1 n", "t uw1", "th r iy1", "f ao1 r", "f ay1 v", "s ih1 k s", "s eh1 v ax n", "ey1 t", "n ay1 n",
        "t eh1 n", "ih0 l eh1 v ax n", "t w eh1 l v", "th er2 t iy1 n", "f ao2 r t iy1 n", "f ih2 f t iy1 n",
        "s ih2 k s t iy1 n", "s eh2 v ax n t iy1 n", "ey2 t iy1 n", "n ay2 n t iy1 n",
    ];

    private static readonly string[] s_tens =
    [
        "", "", "t w eh1 n t iy0", "th er1 t iy0", "f ao1 r t iy0", "f ih1 f t iy0", "s ih1 k s t iy0",
        "s eh1 v ax n t iy0", "ey1 t iy0", "n ay1 n t iy0",
    ];

    private static readonly Dictionary<string, string> s_phrases = new(StringComparer.Ordinal)
    {
        ["321go"] = "th r iy1 , t uw1 , w ah1 n , g ow1",
        ["ready_go"] = "r eh1 d iy0 , g ow1",
        ["round_over"] = "r aw1 n d | ow1 v er0",
        ["bingo1"] = "b ih1 ng g ow2",
        ["bingo2"] = "d ah1 b ax l | b ih1 ng g ow0",
        ["bingo3"] = "t r ih1 p ax l | b ih1 ng g ow0",
        ["bingo4"] = "f uh1 l | hh aw1 s",
    };

    /// <summary>The English words of a number from 1 to 90, as phonemes; null outside that range.</summary>
    public static string? Number(int n)
    {
        if (n < 1 || n > 90) return null;
        if (n < 20) return s_units[n];
        int t = n / 10, u = n % 10;
        return u == 0 ? s_tens[t] : s_tens[t] + " | " + s_units[u];
    }

    /// <summary>The phonemes of a voiced name: a number's decimal text or one of the spoken names; null otherwise.</summary>
    public static string? Phonemes(string name)
    {
        if (s_phrases.TryGetValue(name, out var p)) return p;
        return int.TryParse(name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            ? Number(n) : null;
    }

    /// <summary>The names spoken in both voices: the numbers, then the phrases.</summary>
    public static IEnumerable<string> Names()
    {
        for (int n = 1; n <= 90; n++) yield return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var k in s_phrases.Keys) yield return k;
    }

    /// <summary>The English text of a voiced name (for checks and the export listing).</summary>
    public static string Text(string name) => name switch
    {
        "321go" => "three two one go",
        "ready_go" => "ready go",
        "round_over" => "round over",
        "bingo1" => "bingo",
        "bingo2" => "double bingo",
        "bingo3" => "triple bingo",
        "bingo4" => "full house",
        _ => NumberText(int.Parse(name, System.Globalization.CultureInfo.InvariantCulture)),
    };

    private static readonly string[] s_unitWords =
    [
        "", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "eleven", "twelve",
        "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen",
    ];

    private static readonly string[] s_tenWords = ["", "", "twenty", "thirty", "forty", "fifty", "sixty", "seventy", "eighty", "ninety"];

    private static string NumberText(int n) => n < 20 ? s_unitWords[n] : n % 10 == 0 ? s_tenWords[n / 10] : s_tenWords[n / 10] + " " + s_unitWords[n % 10];
}
