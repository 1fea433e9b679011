/*
 * Checks that the table reader ends with a null result and a reported message when row types nest
 * in themselves, have no fields or claim more array items than the data holds. Read builds a fresh
 * reader over one byte array, gathers its messages in _errors and runs the request on a worker
 * task, so a read that never ends fails the test instead of hanging the run. Each row class must
 * bear the name of its table in the XML, because a request gives only the class.
 */
namespace BingoHall.Game.Tests.Tables;

public class SelfNode
{
    public int v;
    public SelfNode? next;
}

public class CycleA
{
    public CycleB? b;
}

public class CycleB
{
    public CycleA? a;
}

public class NoFields
{
}

public class HoldsNoFields
{
    public int v;
    public NoFields? inner;
}

public class TableBoundsTests
{
    readonly List<string> _errors = new();

    List<T>? Read<T>(string xml, byte[] data) where T : class, new()
    {
        var m = new TableDataMannager { OnException = e => _errors.Add(e.Message) };
        m.InitConfig("<tables>" + xml + "</tables>", _ => data);
        var task = Task.Run(() => m.GetTableRowDatas<T>());
        Assert.True(task.Wait(SaveWait.Bound), "the read did not end");
        return task.Result;
    }

    [Fact]
    public void A_field_typed_by_its_own_table_fails_at_the_depth_limit_naming_the_table()
    {
        var data = new TableBytes();
        // Each level of next takes one int for v, so these 400 bytes would feed 100 levels of
        // nesting.
        for (int i = 0; i < 100; i++) data.I(i);
        Assert.Null(Read<SelfNode>("""<table name="SelfNode"><f name="v" type="int"/><f name="next" type="SelfNode"/></table>""", data.ToArray()));
        Assert.Contains(_errors, e => e.StartsWith("table SelfNode unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cycle_of_row_types_fails_naming_the_table()
    {
        // Neither class has a field that takes bytes, so running out of data could never end this
        // recursion.
        Assert.Null(Read<CycleA>("""<table name="CycleA"><f name="b" type="CycleB"/></table><table name="CycleB"><f name="a" type="CycleA"/></table>""",
            new TableBytes().I(1).ToArray()));
        Assert.Contains(_errors, e => e.StartsWith("table CycleA unreadable", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""<table name="NoFields"/>""", "NoFields")]
    [InlineData("""<table name="HoldsNoFields"><f name="v" type="int"/><f name="inner" type="NoFields"/></table><table name="NoFields"/>""", "HoldsNoFields")]
    public void A_table_listed_with_no_fields_fails_at_once(string xml, string table)
    {
        // A NoFields row takes no bytes, so a loop that reads rows until the data ends would never
        // advance.
        var data = new TableBytes().I(1).I(2).ToArray();
        var rows = table == "NoFields" ? (object?)Read<NoFields>(xml, data) : Read<HoldsNoFields>(xml, data);
        Assert.Null(rows);
        Assert.Contains(_errors, e => e.StartsWith($"table {table} unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void An_array_count_beyond_the_bytes_left_fails_the_row()
    {
        // A count of 30000 ints needs 120000 bytes, but only 4 follow it.
        Assert.Null(Read<IntList>("""<table name="IntList"><f name="v" type="int" count="0"/></table>""", new TableBytes().N(30000).I(1).ToArray()));
        Assert.Contains(_errors, e => e.Contains("data error"));
    }
}
