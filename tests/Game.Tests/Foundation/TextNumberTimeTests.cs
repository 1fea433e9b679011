/*
 * Pins the results of the text, number, version, clock and callback helpers, often as tables of
 * input and expected value. The tests stand alone, except that the clock test replaces the static
 * TimeHelper.UtcNowSource and puts it back at its end. The same-day test builds its inputs as
 * local times, because the answer depends on the machine's time zone.
 */
namespace BingoHall.Game.Tests.Foundation;

public class TextNumberTimeTests
{
    /// <summary>
    /// long.MinValue is listed because its magnitude does not fit a long, so simply negating the
    /// number would fail. -999999 checks that no separator lands between the sign and a full
    /// leading group.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1,000")]
    [InlineData(123456L, "123,456")]
    [InlineData(1234567L, "1,234,567")]
    [InlineData(1000000L, "1,000,000")]
    [InlineData(-1234L, "-1,234")]
    [InlineData(-5L, "-5")]
    [InlineData(-999999L, "-999,999")]
    [InlineData(long.MinValue, "-9,223,372,036,854,775,808")]
    [InlineData(long.MaxValue, "9,223,372,036,854,775,807")]
    public void Money_text_of_whole_numbers(long n, string text) => Assert.Equal(text, n.ToMoneyStr());

    /// <summary>
    /// Groups are counted from the right, so 1234567 in fours gives 123,4567. A group size of zero
    /// or less turns grouping off.
    /// </summary>
    [Theory]
    [InlineData(1234567L, '.', 3, "1.234.567")]
    [InlineData(1234567L, ',', 4, "123,4567")]
    [InlineData(12345678L, ' ', 4, "1234 5678")]
    [InlineData(-1234567L, ',', 0, "-1234567")]
    [InlineData(1234567L, ',', -1, "1234567")]
    public void Money_text_with_other_separators(long n, char c, int count, string text) => Assert.Equal(text, n.ToMoneyStr(c, count));

    [Fact]
    public void Int_money_text_always_uses_commas_in_threes() => Assert.Equal("1,234,567", 1234567.ToMoneyStr('.', 2));

    /// <summary>
    /// Fractions are cut to two decimals, not rounded, and trailing zeros go: 3.999 gives 3.99 and
    /// 5.004 gives 5. A negative cut down to nothing loses its sign, NaN reads as 0, and 1e300 is
    /// held at long.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(12.5, "12.5")]
    [InlineData(0.25, "0.25")]
    [InlineData(0.5, "0.5")]
    [InlineData(2500.0, "2,500")]
    [InlineData(3.999, "3.99")]
    [InlineData(5.004, "5")]
    [InlineData(7.0, "7")]
    [InlineData(2.25, "2.25")]
    [InlineData(2.001, "2")]
    [InlineData(2.05, "2.05")]    // cut after exact decimal digits, not after the binary 2.04999...
    [InlineData(12.1, "12.1")]    // not 12.09
    [InlineData(10.2, "10.2")]    // not 10.19
    [InlineData(1234567.89, "1,234,567.89")]
    [InlineData(-12.5, "-12.5")]
    [InlineData(-0.5, "-0.5")]
    [InlineData(-0.001, "0")]
    [InlineData(0.01, "0.01")]
    [InlineData(0.009, "0")]
    [InlineData(double.NaN, "0")]
    [InlineData(1e300, "9,223,372,036,854,775,807")]
    public void Money_text_of_fractions(double n, string text) => Assert.Equal(text, n.ToMoneyStr());

    [Fact]
    public void Money_text_of_credits_is_exact_for_every_cent()
    {
        // Walks 0.00 to 999.99. Many of these quotients have no exact binary form, so cutting the
        // binary value would lose a cent on some of them.
        for (int cents = 0; cents < 100000; cents++)
        {
            double v = cents / 100.0;
            // Builds the expected tail without the helper under test: 1200 cents has none, 1250
            // gives .5 and 1205 gives .05.
            string frac = (cents % 100) switch { 0 => "", var f when f % 10 == 0 => "." + f / 10, var f => "." + f.ToString("00") };
            Assert.Equal((cents / 100L).ToMoneyStr() + frac, v.ToMoneyStr());
        }
    }

    /// <summary>
    /// Suffixes start at 10000, so 9999 stays plain. A whole result shows no decimals, while others
    /// keep two, hence 2.50M. Unlike the money text this one rounds: 12.345 gives 12.35.
    /// </summary>
    [Theory]
    [InlineData(9999.0, "9999")]
    [InlineData(10000.0, "10K")]
    [InlineData(15000.0, "15K")]
    [InlineData(2500000.0, "2.50M")]
    [InlineData(1000000000.0, "1B")]
    [InlineData(-20000.0, "-20K")]
    [InlineData(12.345, "12.35")]
    [InlineData(0.0, "0")]
    public void KMB_text(double n, string text) => Assert.Equal(text, n.ToKMBStr());

    [Fact]
    public void KMB_integer_forms() => Assert.Equal(("15K", "2.50M"), (15000.ToKMBStr(), 2500000L.ToKMBStr()));

    /// <summary>
    /// Words reach up to 109; from 110 on the digits come back instead. The sign is dropped either
    /// way, and int.MinValue shows that the magnitude is not held in an int, where 2147483648 does
    /// not fit.
    /// </summary>
    [Theory]
    [InlineData(0, "zero")]
    [InlineData(19, "nineteen")]
    [InlineData(20, "twenty")]
    [InlineData(21, "twenty-one")]
    [InlineData(90, "ninety")]
    [InlineData(99, "ninety-nine")]
    [InlineData(100, "one hundred")]
    [InlineData(105, "one hundred-five")]
    [InlineData(109, "one hundred-nine")]
    [InlineData(-7, "seven")]
    [InlineData(110, "110")]
    [InlineData(int.MinValue, "2147483648")]
    public void English_words(int n, string text) => Assert.Equal(text, NumberEnglish.Get(n));

    [Fact]
    public void Strings()
    {
        Assert.Equal("", StringHelper.Utf8ToString(null));
        Assert.Equal("", StringHelper.Utf8ToString([]));
        // C3 A9 is the two-byte form of é. FF cannot occur in UTF-8 and turns into the replacement
        // character instead of raising an exception.
        Assert.Equal("é\uFFFD", StringHelper.Utf8ToString([0xC3, 0xA9, 0xFF]));
        Assert.True(StringHelper.IsEmpty(""));
        Assert.True(StringHelper.IsEmpty(null));
        Assert.False(StringHelper.IsEmpty(" "));
        Assert.Equal(14, StringHelper.baseComnonTypes.Count);
        // The lookup is case-sensitive and goes by the listed spelling, so int is found but Int
        // and Int32 are not. Null gives false and does not throw.
        Assert.True(StringHelper.IsBaseType("int"));
        Assert.True(StringHelper.IsBaseType("enum"));
        Assert.False(StringHelper.IsBaseType("Int32"));
        Assert.False(StringHelper.IsBaseType("ulong"));
        Assert.False(StringHelper.IsBaseType("Int"));
        Assert.False(StringHelper.IsBaseType(null));
    }

    /// <summary>
    /// The factor is held within 0 to 1. The exact results 2.5 and -4.5 come out as 2 and -4, which
    /// rules out both flooring and rounding halves away from zero.
    /// </summary>
    [Theory]
    [InlineData(0L, 100L, 0.5, 50L)]
    [InlineData(0L, 100L, -1.0, 0L)]
    [InlineData(0L, 100L, 2.0, 100L)]
    [InlineData(10L, 0L, 0.75, 2L)]
    [InlineData(-10L, 0L, 0.55, -4L)]
    public void LerpLong(long a, long b, double n, long expected) => Assert.Equal(expected, MathHelper.LerpLong(a, b, n));

    /// <summary>
    /// The length argument sets the size of the result: missing parts become 0 and extra ones are
    /// dropped. A part that is no number counts as 0 and keeps its place, so the 3 in 1.x.3 stays
    /// third.
    /// </summary>
    [Theory]
    [InlineData("1.0.3", 3, new[] { 1, 0, 3 })]
    [InlineData("2.1", 3, new[] { 2, 1, 0 })]
    [InlineData("1.x.3", 3, new[] { 1, 0, 3 })]
    [InlineData("4.5.6.7", 2, new[] { 4, 5 })]
    [InlineData("7", 0, new int[0])]
    public void Version_codes(string text, int length, int[] code) => Assert.Equal(code, NetHelper.VesrionCode(text, length)!);

    [Fact]
    public void Version_code_of_empty_text_is_null()
    {
        // Null comes back, not an array of zeros, so a caller has to check before indexing.
        Assert.Null(NetHelper.VesrionCode("", 3));
        Assert.Null(NetHelper.VesrionCode(null, 3));
    }

    [Fact]
    public void Unix_milliseconds_through_the_clock_hook()
    {
        // The hook is static and seen by other users of TimeHelper in the process. Setting it to
        // null, further down, makes UtcNow follow the system clock again.
        TimeHelper.UtcNowSource = () => new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc);
        Assert.Equal(1000, TimeHelper.NowMillisecond());
        TimeHelper.UtcNowSource = () => new DateTime(2026, 12, 18, 14, 0, 0, 123, DateTimeKind.Utc);
        long ms = TimeHelper.NowMillisecond();
        // The 123 ms check that the trip through a long keeps milliseconds. DateTime equality
        // ignores Kind, so Kind needs its own assertion.
        Assert.Equal(new DateTime(2026, 12, 18, 14, 0, 0, 123, DateTimeKind.Utc), TimeHelper.MSToDateTime(ms));
        Assert.Equal(DateTimeKind.Utc, TimeHelper.MSToDateTime(ms).Kind);
        Assert.Equal(DateTimeKind.Local, TimeHelper.Now.Kind);
        // A hook result without a Kind must come out marked as UTC, or a later conversion to local
        // time could not rely on it.
        TimeHelper.UtcNowSource = () => new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
        Assert.Equal(DateTimeKind.Utc, TimeHelper.UtcNow.Kind);
        TimeHelper.UtcNowSource = null!;
        // The two clocks are read at different moments, so they are compared with a margin.
        Assert.True(Math.Abs((TimeHelper.UtcNow - DateTime.UtcNow).TotalSeconds) < 5);
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), TimeHelper.MSToDateTime(0));
    }

    [Fact]
    public void Same_day_in_local_time()
    {
        var lateLocal = new DateTime(2026, 3, 1, 23, 59, 0, DateTimeKind.Local);
        // The calendar date decides, not the distance: two minutes later is the next day, while 23
        // hours earlier is 00:59 of the same one.
        Assert.False(TimeHelper.IsSameDay(lateLocal, lateLocal.AddMinutes(2)));
        Assert.True(TimeHelper.IsSameDay(lateLocal, lateLocal.AddHours(-23)));
        var noonLocal = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Local);
        var a = noonLocal.ToUniversalTime();
        Assert.True(TimeHelper.IsSameDay(a, a.AddMinutes(30)));
        // One instant in UTC and in local form has to count as the same day, even in zones where
        // the two forms show different dates.
        Assert.True(TimeHelper.IsSameDay(a, noonLocal));
        // Unspecified is taken as UTC.
        Assert.True(TimeHelper.IsSameDay(DateTime.SpecifyKind(a, DateTimeKind.Unspecified), noonLocal));
    }

    [Fact]
    public void FunHelper_runners()
    {
        var got = new List<int>();
        // Both ends are included, so 2 to 4 makes three calls, and a start above the end makes
        // none.
        FunHelper.Do(2, 4, i => got.Add(i));
        Assert.Equal([2, 3, 4], got);
        got.Clear();
        FunHelper.Do(4, 2, i => got.Add(i));
        // With the callback first, the number is a count and the index runs from 0 to one below
        // it.
        FunHelper.Do(i => got.Add(i), 0);
        Assert.Empty(got);
        FunHelper.Do(i => got.Add(i), 3);
        Assert.Equal([0, 1, 2], got);
        // This range holds a single number. A plain loop testing i <= end would wrap to
        // int.MinValue after it and not stop.
        FunHelper.Do(int.MaxValue, int.MaxValue, i => got.Add(i));
        Assert.Equal(int.MaxValue, got[^1]);
        Assert.Equal([0, 2, 4], FunHelper.Do(i => i * 2, 3));
        Assert.Equal(5, FunHelper.Do(() => 5));
        bool ran = false;
        FunHelper.Do(() => { ran = true; });
        Assert.True(ran);
    }

    [Fact]
    public void SafeInvoke_swallows_or_hands_on_errors()
    {
        FunHelper.SafeInvoke<int>(_ => throw new InvalidOperationException(), 1);
        FunHelper.SafeInvoke<int>(null, 1);
        Exception? seen = null;
        // The handler gets the thrown exception itself, not a wrapper around it, since IsType
        // demands the exact type.
        FunHelper.SafeInvoke<int, string>((a, b) => throw new ArgumentException(b), 1, "bad", e => seen = e);
        Assert.IsType<ArgumentException>(seen);
        int sum = 0;
        FunHelper.SafeInvoke<int, int>((a, b) => sum = a + b, 2, 3);
        Assert.Equal(5, sum);
        Assert.Equal(4, FunHelper.SafeInvoke<int, int>(x => x * 2, 2));
        // A failing or null function yields the default of its result type, so a caller cannot
        // tell a failure from a real 0.
        Assert.Equal(0, FunHelper.SafeInvoke<int, int>(x => throw new Exception(), 2));
        Assert.Null(FunHelper.SafeInvoke<int, string>(null, 2));
    }
}
