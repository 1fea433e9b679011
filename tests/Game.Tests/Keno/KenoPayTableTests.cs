/*
 * Checks the pay table index, the static KenoDefine lookups that depend on the current level, the
 * money texts and the hit odds. The lookups run on small hand-made rows or on the fixture table,
 * so each expected pay can be worked out by hand. KenoDefine holds its table and level source in
 * static state, which the level test sets and does not restore, so another test that uses
 * KenoDefine has to set what it needs.
 */
using static BingoHall.Game.Tests.Keno.KenoFixture;

namespace BingoHall.Game.Tests.Keno;

public class KenoPayTableTests
{
    static KenoPayoutConfig Row(int kind, int marks, int hits, int pay) => new() { PayOutType = kind, SelectCount = marks, HitCount = hits, PayOut = pay };

    [Fact]
    public void Lookups_follow_the_first_row_and_the_level_kind()
    {
        // Three hits on five marks appear twice, with pays 2 and 4. GetReward answers with the
        // first, while GetRows keeps both in their order.
        var t = new KenoPayTable([Row(2, 5, 3, 2), Row(2, 5, 3, 4), Row(2, 5, 4, 10), Row(2, 5, 5, 50), Row(1, 6, 6, 9), Row(3, 5, 3, 1), Row(2, 11, 3, 1), Row(0, 2, 2, 1)]);
        Assert.Equal(2, t.GetReward(2, 5, 3));
        Assert.Equal(0, t.GetReward(2, 5, 2));
        Assert.True(t.MarkCountHaveReward(2, 5));
        Assert.False(t.MarkCountHaveReward(2, 6));
        Assert.True(t.MarkCountHaveReward(1, 6));
        Assert.Equal(0, t.GetReward(1, 5, 3)); // kind 1 rows do not serve kind 2 and back
        Assert.Equal(9, t.GetReward(1, 6, 6));
        Assert.Equal([2, 4], t.GetRows(2, 5).Where(r => r.HitCount == 3).Select(r => r.PayOut));
        Assert.Equal(3, t.Skipped); // kind 3, eleven marks and kind 0 (no paytable) have no place
        Assert.False(t.MarkCountHaveReward(0, 2));
        // More hits than marks, and a negative mark count below, both give 0 instead of an
        // exception.
        Assert.Equal(0, t.GetReward(2, 5, 6));
        Assert.Equal(0, t.GetReward(2, -1, 0));
        Assert.Empty(t.GetRows(2, 11));
    }

    [Fact]
    public void The_current_level_picks_the_kind_without_rebuilding_the_index()
    {
        var table = PayTable();
        // The lambda captures this variable, not its value, so each later assignment changes the
        // level KenoDefine sees without another call to it.
        KenoGameLevelConfig? level = null;
        KenoDefine.SetPayTable(table);
        KenoDefine.CurrentLevel = () => level;
        // With no level chosen the lookups answer with empty, zero, false or null, even though a
        // table is set.
        Assert.Empty(KenoDefine.GetPayOutsByMarkCount(5));
        Assert.Equal(0, KenoDefine.GetReward(5, 5));
        Assert.False(KenoDefine.MarkCountHaveReward(5));
        Assert.Null(KenoDefine.CurrentRules());

        level = Level(kind: 2);
        // The fixture pays 100 per mark for a full hit, so 5 of 5 gives 500; the six rows below
        // cover 0 to 5 hits.
        Assert.Equal(500, KenoDefine.GetReward(5, 5));
        Assert.Equal(6, KenoDefine.GetPayOutsByMarkCount(5).Count);
        level = Level(kind: 1);
        Assert.Equal(7, KenoDefine.GetReward(5, 5));
        // Kind 1 has rows for five marks only, so the four-mark rows of kind 2 must not show
        // through.
        Assert.False(KenoDefine.MarkCountHaveReward(4));
        Assert.Same(table, KenoDefine.PayTable);
    }

    /// <summary>
    /// Covers both ends of the range 1 to 26 and the first number outside each.
    /// </summary>
    [Theory]
    [InlineData(1, "A")]
    [InlineData(26, "Z")]
    [InlineData(0, "")]
    [InlineData(27, "")]
    public void Cards_are_named_by_letter(int n, string letter) => Assert.Equal(letter, KenoDefine.NumberToLetter(n));

    /// <summary>
    /// The number counts hundredths of a dollar. Thousands are grouped and trailing zeros dropped:
    /// 150 reads $1.5 and 100 reads $1.
    /// </summary>
    [Theory]
    [InlineData(1, "$0.01")]
    [InlineData(5, "$0.05")]
    [InlineData(25, "$0.25")]
    [InlineData(100, "$1")]
    [InlineData(2500, "$25")]
    [InlineData(100000, "$1,000")]
    [InlineData(2500000, "$25,000")]
    [InlineData(100000000, "$1,000,000")]
    [InlineData(150, "$1.5")]
    public void Denominations_read_as_dollars(int n, string text) => Assert.Equal(text, KenoDefine.DenominationText(n));

    /// <summary>
    /// The amount is divided by the denomination and shown with at most two decimals here: 1234567
    /// / 100 reads 12,345.67, while 1 / 500 = 0.002 reads 0.
    /// </summary>
    [Theory]
    [InlineData(5000, 1, "5,000")]
    [InlineData(5000, 100, "50")]
    [InlineData(1234567, 100, "12,345.67")]
    [InlineData(150, 100, "1.5")]
    [InlineData(1, 500, "0")]
    [InlineData(5000, 0, "5,000")]   // a new record's 0 counts as the first denomination
    [InlineData(5000, 7, "5,000")]   // so does a value that is not offered
    public void Credits_are_diamonds_in_denomination_units(long diamonds, int denomination, string text)
        => Assert.Equal(text, KenoDefine.ToStringByBetCount(diamonds, denomination));

    [Fact]
    public void Hit_odds_are_the_hypergeometric_ones()
    {
        for (int picks = 1; picks <= 10; picks++)
        {
            // Zero hits is an outcome too, hence picks + 1 terms; together they must add up to 1
            // within 12 decimals.
            double sum = Enumerable.Range(0, picks + 1).Sum(h => KenoOdds.HitProbability(picks, h));
            Assert.Equal(1.0, sum, 12);
        }
        // One mark is hit when it is among the 20 balls drawn from 80: 20 / 80 = 0.25.
        Assert.Equal(0.25, KenoOdds.HitProbability(1, 1), 12);
        Assert.Equal(1 / 8911711.176, KenoOdds.HitProbability(10, 10), 15);
        Assert.Equal(0.0, KenoOdds.HitProbability(10, 11));
        // Fixture: 2 marks pay 1 for one hit and 200 for two.
        Assert.Equal(KenoOdds.HitProbability(2, 1) + 200 * KenoOdds.HitProbability(2, 2), PayTable().ExpectedReturn(2, 2), 12);
    }
}
