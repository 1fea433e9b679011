using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace BingoHall.Game.Foundation;

/// <summary>The money text shown on every screen and the short K/M/B form. Fractions are computed in decimal, so values such
/// as 12.1 or 2.05 keep the digits they were written with.</summary>
public static partial class NumberExtention
{
    /// <summary>The decimal digits of |number| with <paramref name="splitChar"/> before every complete run of
    /// <paramref name="splitCharCount"/> digits from the right, and "-" for a negative number; plain digits for a count of 0 or less.</summary>
    public static string ToMoneyStr(this long number, char splitChar = ',', int splitCharCount = 3)
    {
        if (splitCharCount <= 0) return number.ToString(CultureInfo.InvariantCulture);
        // The magnitude as unsigned, so long.MinValue has one too.
        ulong magnitude = number < 0 ? unchecked((ulong)(-(number + 1)) + 1) : (ulong)number;
        var digits = magnitude.ToString(CultureInfo.InvariantCulture);
        var sb = new StringBuilder(digits.Length + digits.Length / splitCharCount + 1);
        if (number < 0) sb.Append('-');
        int lead = digits.Length % splitCharCount;
        sb.Append(digits, 0, lead);
        for (int i = lead; i < digits.Length; i += splitCharCount)
        {
            if (i > 0) sb.Append(splitChar);
            sb.Append(digits, i, splitCharCount);
        }
        return sb.ToString();
    }

    /// <summary>Longest text <see cref="FormatMoney"/> writes: a sign, 19 digits and 6 commas.</summary>
    public const int MoneyChars = 26;

    /// <summary>The text of <see cref="ToMoneyStr(long, char, int)"/> with its defaults, written into <paramref name="destination"/>
    /// (at least <see cref="MoneyChars"/> long) without making a string. Returns the number of characters written.</summary>
    public static int FormatMoney(long number, Span<char> destination)
    {
        ulong magnitude = number < 0 ? unchecked((ulong)(-(number + 1)) + 1) : (ulong)number;
        Span<char> digits = stackalloc char[20];
        magnitude.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
        int w = 0;
        if (number < 0) destination[w++] = '-';
        int lead = n % 3;
        digits[..lead].CopyTo(destination[w..]);
        w += lead;
        for (int i = lead; i < n; i += 3)
        {
            if (i > 0) destination[w++] = ',';
            digits.Slice(i, 3).CopyTo(destination[w..]);
            w += 3;
        }
        return w;
    }

    /// <summary>Always ',' every three digits, whatever the two arguments say.</summary>
    public static string ToMoneyStr(this int number, char splitChar = ',', int splitCharCount = 3) => ((long)number).ToMoneyStr();

    /// <summary>The whole part (truncated toward zero) grouped with ',' in threes, then, when the fraction is at least 0.01, "."
    /// and its first two decimal digits, cut not rounded, trailing zeros dropped. The last three arguments change nothing.</summary>
    public static string ToMoneyStr(this double number, string format = "f2", char splitChar = ',', int splitCharCount = 3)
    {
        if (double.IsNaN(number)) return "0";
        if (number >= 7.9e28) return long.MaxValue.ToMoneyStr();
        if (number <= -7.9e28) return long.MinValue.ToMoneyStr();
        // decimal takes the double's shortest 15-digit form, so 12.1 is 12.1 and not 12.0999...
        decimal value = (decimal)number;
        decimal whole = decimal.Truncate(value);
        long integer = whole >= long.MaxValue ? long.MaxValue : whole <= long.MinValue ? long.MinValue : (long)whole;
        decimal fraction = Math.Abs(value - whole);
        string decimals = "";
        if (fraction >= 0.01m)
        {
            int hundredths = (int)decimal.Truncate(fraction * 100);
            decimals = "." + (hundredths % 10 == 0 ? (hundredths / 10).ToString(CultureInfo.InvariantCulture) : hundredths.ToString("00", CultureInfo.InvariantCulture));
        }
        var text = integer.ToMoneyStr();
        // -0.5: the whole part 0 carries no sign of its own.
        if (integer == 0 && value < 0 && decimals.Length > 0) text = "-" + text;
        return text + decimals;
    }

    /// <summary>Short form: below 10000 as is, then K (thousands), M (millions) or B (billions), formatted with
    /// <paramref name="format"/> and a trailing all-zero decimal part removed.</summary>
    public static string ToKMBStr(this double number, string format = "f2")
    {
        double a = Math.Abs(number);
        string suffix = "";
        double div = 1;
        if (a >= 1000000000) { suffix = "B"; div = 1000000000; }
        else if (a >= 1000000) { suffix = "M"; div = 1000000; }
        else if (a >= 10000) { suffix = "K"; div = 1000; }
        string text;
        if (double.IsFinite(a) && a < 7.9e28)
            text = ((decimal)a / (decimal)div).ToString(format, CultureInfo.InvariantCulture);
        else
            text = (a / div).ToString(format, CultureInfo.InvariantCulture);
        text = TrailingZeros().Replace(text, "");
        return (number < 0 ? "-" : "") + text + suffix;
    }

    public static string ToKMBStr(this long number, string format = "f2") => ((double)number).ToKMBStr(format);

    public static string ToKMBStr(this int number, string format = "f2") => ((double)number).ToKMBStr(format);

    [GeneratedRegex(@"\.0*$")]
    private static partial Regex TrailingZeros();
}
