namespace BingoHall.Engine.Raylib.Tests;

public sealed class SkippedRowsTests
{
    /// <summary>
    /// Each theory of these tests is skipped by a missing tool or library (Xvfb, prlimit, setpriv, libX11): its rows are
    /// told skipped one by one (<see cref="RowSkippingTheoryAttribute"/>), so that a run without the tool counts every
    /// row that did not run, not one per table.
    /// </summary>
    [Fact]
    public void Every_theory_that_a_missing_tool_skips_tells_each_of_its_rows_skipped()
    {
        var theories = typeof(SkippedRowsTests).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(TheoryAttribute).IsAssignableFrom(t)).ToList();
        Assert.NotEmpty(theories);
        Assert.All(theories, t => Assert.True(typeof(RowSkippingTheoryAttribute).IsAssignableFrom(t), $"{t.Name} skips a table as one test"));
    }
}
