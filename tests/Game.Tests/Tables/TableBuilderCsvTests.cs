/*
 * Checks the table builder's CSV reading and its file writing. The CSV tests pass text straight to
 * CsvReader.Read and compare cells and line numbers; the last test writes to a temporary folder,
 * which it deletes even when an assertion fails.
 */
using BingoHall.Tools.TableBuilder;

namespace BingoHall.Game.Tests.Tables;

public class TableBuilderCsvTests
{
    /// <summary>
    /// A trailing comma yields a last empty cell, a doubled quote inside quotes yields one quote,
    /// and the characters | and : do not split a cell.
    /// </summary>
    [Theory]
    [InlineData("a,b,c", new[] { "a", "b", "c" })]
    [InlineData("a,,c,", new[] { "a", "", "c", "" })]
    [InlineData("\"x, y\",z", new[] { "x, y", "z" })]
    [InlineData("\"say \"\"hi\"\"\",2", new[] { "say \"hi\"", "2" })]
    [InlineData("1|2|3,Level:3", new[] { "1|2|3", "Level:3" })]
    public void A_line_splits_into_its_cells(string line, string[] cells)
    {
        var (lineNo, read) = Assert.Single(CsvReader.Read(line));
        Assert.Equal(1, lineNo);
        Assert.Equal(cells, read);
    }

    [Fact]
    public void Comments_and_blank_lines_are_skipped_and_records_keep_their_own_line_numbers()
    {
        var rows = CsvReader.Read("# header comment\r\nA,B\r\n\r\n  # indented comment\n\"two\nlines\",x\n3,4\n");
        Assert.Equal([1 + 1, 5, 7], rows.Select(r => r.Line));
        Assert.Equal(["two\nlines", "x"], rows[1].Cells);
    }

    [Fact]
    public void An_unclosed_quote_names_the_line_it_opened_on()
    {
        var e = Assert.Throws<TableBuildException>(() => CsvReader.Read("ok,1\n\"never closed,2\nmore"));
        Assert.Equal(2, e.Line);
    }

    [Fact]
    public void An_unchanged_table_file_keeps_its_time_stamp()
    {
        var dir = Directory.CreateTempSubdirectory("bingohall-tables-");
        try
        {
            var path = Path.Combine(dir.FullName, "T.bytes");
            Assert.True(Program.WriteIfChanged(path, [1, 2, 3]));
            // A time stamp far in the past makes a rewrite show, however coarse the file system's
            // clock is.
            var old = new DateTime(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc);
            File.SetLastWriteTimeUtc(path, old);
            Assert.False(Program.WriteIfChanged(path, [1, 2, 3]));
            Assert.Equal(old, File.GetLastWriteTimeUtc(path));
            Assert.True(Program.WriteIfChanged(path, [1, 2, 4]));
            Assert.Equal([1, 2, 4], File.ReadAllBytes(path));
        }
        finally { dir.Delete(true); }
    }
}
