using System.Globalization;

namespace BingoHall.Game.Foundation;

/// <summary>Numbers written in English words, as the scratch cards show them.</summary>
public static class NumberEnglish
{
    public static readonly string[] nEnglish0_19 =
    [
        "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten",
        "eleven", "twelve", "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen",
    ];

    public static readonly string[] nEnglishTenTimes =
    [
        "twenty", "thirty", "forty", "fifty", "sixty", "seventy", "eighty", "ninety", "one hundred",
    ];

    /// <summary>The words for |number| from 0 to 109 (105 is "one hundred-five"); plain digits from 110 on.</summary>
    public static string Get(int number)
    {
        long n = Math.Abs((long)number);
        if (n < 20) return nEnglish0_19[n];
        if (n >= 110) return n.ToString(CultureInfo.InvariantCulture);
        var tens = nEnglishTenTimes[n / 10 - 2];
        return n % 10 == 0 ? tens : string.Format(CultureInfo.InvariantCulture, "{0}-{1}", tens, nEnglish0_19[n % 10]);
    }
}
