/*
 * Pins down how TableDataMannager turns an XML index and binary assets into lists of row objects,
 * and the exact error texts it reports. Tests build bytes with TableBytes, pass them through the
 * loader given to InitConfig, and request rows by class; Make and MakeOne do the wiring. The order
 * of the f elements in the XML is the order of the bytes, and both the table and the field names
 * must match the row class. Reported messages collect in _errors, which starts empty for each test
 * because xUnit creates a new instance of the class every time. Later tests cover caching, copying
 * tables between readers, loading from a folder and the default error log.
 */
using System.Text;

namespace BingoHall.Game.Tests.Tables;

/// <summary>
/// The gap between 1 and 7 shows that enums are stored by value: reading by position would not give
/// Seven for a stored 7.
/// </summary>
public enum TestKind { Zero = 0, One = 1, Seven = 7 }

public class TestPair
{
    public TestKind kind;
    public int amount;
}

/// <summary>
/// Holds one field for each encoding, alone and as an array where the format has one. The names
/// must equal those in AllKindsXml, since a name missing from the class fails the row.
/// </summary>
public class AllKinds
{
    public int i;
    public TestKind e;
    public long l;
    public float f;
    public double d;
    public bool b;
    public string s = "";
    public int[] ia = [];
    public string[] sa = [];
    public TestKind[] ea = [];
    public TestPair? p;
    public TestPair[] pa = [];
}

public class OneInt
{
    public int v;
}

public class OneText
{
    public string s = "";
}

public class OneBool
{
    public bool b;
}

public class IntList
{
    public int[] v = [];
}

public class PairList
{
    public TestPair[] v = [];
}

/// <summary>Little-endian writer of table data as the reader expects it.</summary>
sealed class TableBytes
{
    /// <summary>
    /// Bytes only accumulate here; nothing resets the stream, so one instance can build several
    /// rows in turn.
    /// </summary>
    readonly MemoryStream _ms = new();
    readonly BinaryWriter _w;

    public TableBytes() => _w = new BinaryWriter(_ms);

    public TableBytes I(int v) { _w.Write(v); return this; }
    public TableBytes L(long v) { _w.Write(v); return this; }
    public TableBytes F(float v) { _w.Write(v); return this; }
    public TableBytes D(double v) { _w.Write(v); return this; }
    public TableBytes B(byte v) { _w.Write(v); return this; }
    /// <summary>
    /// The count before an array is a signed 16-bit number, which lets a test write -1.
    /// </summary>
    public TableBytes N(short count) { _w.Write(count); return this; }
    public TableBytes S(string v)
    {
        var bytes = Encoding.UTF8.GetBytes(v);
        // The prefix counts UTF-8 bytes, not characters: "héllo" has 5 characters but is stored
        // with length 6. It is unsigned 16-bit, so a text must not exceed 65535 bytes for its
        // prefix to match.
        _w.Write((ushort)bytes.Length);
        _w.Write(bytes);
        return this;
    }
    /// <summary>
    /// Returns a copy of everything written so far, earlier rows included; writing may go on
    /// afterwards.
    /// </summary>
    public byte[] ToArray() { _w.Flush(); return _ms.ToArray(); }
}

public class TableReaderTests
{
    const string PairXml = """<table name="TestPair"><f name="kind" type="enum"/><f name="amount" type="int"/></table>""";

    /// <summary>
    /// A count of "1" marks a single value, as does leaving count out; other counts mark an array.
    /// PairXml is appended so that the type name TestPair can be resolved for p and pa.
    /// </summary>
    const string AllKindsXml = """
        <tables>
          <table name="AllKinds">
            <f name="i" type="int"/>
            <f name="e" type="enum"/>
            <f name="l" type="long"/>
            <f name="f" type="float"/>
            <f name="d" type="double"/>
            <f name="b" type="bool"/>
            <f name="s" type="string" count="1"/>
            <f name="ia" type="int" count="0"/>
            <f name="sa" type="string" count="5"/>
            <f name="ea" type="enum" count="0" enumName="TestKind"/>
            <f name="p" type="TestPair"/>
            <f name="pa" type="TestPair" count="0"/>
          </table>
        """ + PairXml + "</tables>";

    readonly List<string> _errors = new();

    /// <summary>
    /// Sets the handler before InitConfig, so that errors from the first call on land in _errors.
    /// </summary>
    TableDataMannager Make(string xml, Func<string, byte[]?> loader)
    {
        var m = new TableDataMannager { OnException = e => _errors.Add(e.Message) };
        m.InitConfig(xml, loader);
        return m;
    }

    /// <summary>
    /// The loader ignores the requested name and returns the same bytes for any table. PairXml is
    /// added so that a table under test may nest TestPair.
    /// </summary>
    TableDataMannager MakeOne(string tableXml, byte[] data) =>
        Make("<tables>" + tableXml + PairXml + "</tables>", _ => data);

    /// <summary>
    /// Appends one row in the field order of AllKindsXml and returns the whole buffer. Line by
    /// line: the seven single values, ia, sa, ea, then p, then pa. A nested row stands inline with
    /// no prefix, so p is just kind 7 and amount 900; pa has a count of 2 followed by two such
    /// pairs.
    /// </summary>
    static byte[] AllKindsRow(TableBytes t, int i) => t
        .I(i).I(7).L(-5_000_000_000L).F(0.25f).D(-1.5).B(1).S("héllo")
        .N(3).I(1).I(2).I(3)
        .N(2).S("a").S("")
        .N(2).I(1).I(0)
        .I(7).I(900)
        .N(2).I(1).I(10).I(0).I(20)
        .ToArray();

    [Fact]
    public void Every_encoding_reads_back_row_after_row()
    {
        var t = new TableBytes();
        // The result is dropped on purpose: the call leaves row 1 in t, and the second call
        // returns both rows.
        AllKindsRow(t, 1);
        var data = AllKindsRow(t, 2);
        // Only AllKinds has an asset here, so the TestPair values must come from the bytes inside
        // the row and not from a table of their own.
        var rows = Make(AllKindsXml, n => n == "AllKinds" ? data : null).GetTableRowDatas<AllKinds>();

        Assert.Empty(_errors);
        Assert.NotNull(rows);
        Assert.Equal([1, 2], rows.Select(r => r.i));
        var r = rows[1];
        Assert.Equal(TestKind.Seven, r.e);
        // This value lies outside the 32-bit range, so it fails if only four bytes are read.
        Assert.Equal(-5_000_000_000L, r.l);
        Assert.Equal(0.25f, r.f);
        Assert.Equal(-1.5, r.d);
        Assert.True(r.b);
        Assert.Equal("héllo", r.s);
        Assert.Equal([1, 2, 3], r.ia);
        Assert.Equal(["a", ""], r.sa);
        Assert.Equal([TestKind.One, TestKind.Zero], r.ea);
        Assert.Equal((TestKind.Seven, 900), (r.p!.kind, r.p.amount));
        Assert.Equal([(TestKind.One, 10), (TestKind.Zero, 20)], r.pa.Select(x => (x.kind, x.amount)));
    }

    /// <summary>
    /// The stored byte must equal 1; a test for non-zero would wrongly turn 2 and 255 into true.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(255, false)]
    public void A_bool_is_true_only_for_the_byte_1(byte stored, bool expected)
    {
        var rows = MakeOne("""<table name="OneBool"><f name="b" type="bool"/></table>""", new TableBytes().B(stored).ToArray())
            .GetTableRowDatas<OneBool>();
        Assert.Equal(expected, Assert.Single(rows!).b);
    }

    [Fact]
    public void A_text_of_40000_bytes_reads_back_whole()
    {
        // The final é is one character but two bytes, so a reader that took the prefix as a
        // character count would go wrong.
        var text = new string('x', 39_998) + "é"; // 40000 UTF-8 bytes, past the signed 16-bit range
        Assert.Equal(40_000, Encoding.UTF8.GetByteCount(text));
        var rows = MakeOne("""<table name="OneText"><f name="s" type="string"/></table>""", new TableBytes().S(text).ToArray())
            .GetTableRowDatas<OneText>();
        Assert.Equal(text, Assert.Single(rows!).s);
    }

    /// <summary>
    /// The data holds a full int, enough for the first six types, and the field itself is an int;
    /// the type name in the index is what fails. The field's error comes first, then the table's,
    /// and rows are numbered from 1.
    /// </summary>
    [Theory]
    [InlineData("char")]
    [InlineData("byte")]
    [InlineData("sbyte")]
    [InlineData("short")]
    [InlineData("ushort")]
    [InlineData("uint")]
    [InlineData("decimal")]
    public void A_simple_type_without_encoding_fails_the_row(string type)
    {
        var m = MakeOne($"""<table name="OneInt"><f name="v" type="{type}"/></table>""", new TableBytes().I(5).ToArray());
        Assert.Null(m.GetTableRowDatas<OneInt>());
        Assert.Equal(["read field date error  field:v whit class:OneInt at row:1", "Read table:OneInt data error"], _errors);
    }

    [Fact]
    public void A_field_the_row_class_lacks_fails_the_first_row()
    {
        // The data has bytes for both fields, so the failure comes from looking up "nope" in
        // OneInt and not from a lack of data.
        var m = MakeOne("""<table name="OneInt"><f name="v" type="int"/><f name="nope" type="int"/></table>""", new TableBytes().I(1).I(2).ToArray());
        Assert.Null(m.GetTableRowDatas<OneInt>());
        Assert.Equal(["dont find field:nope whit class:OneInt", "Read table:OneInt data error"], _errors);
    }

    [Fact]
    public void Requests_before_the_index_or_for_a_table_it_lacks_fail_with_their_texts()
    {
        // The loader is set but InitConfig is not called. Because the loader would return valid
        // bytes, the missing index is the only cause of failure, and the same holds for the empty
        // index below.
        var m = new TableDataMannager { OnException = e => _errors.Add(e.Message), tableLoader = _ => new byte[4] };
        Assert.Null(m.GetTableRowDatas<OneInt>());
        Assert.Equal("Not init TableDataMannager", _errors[0]);

        _errors.Clear();
        m.InitConfig("<tables/>", _ => new byte[4]);
        Assert.Null(m.GetTableRowDatas<OneInt>());
        Assert.Equal("cant load OneInt xml config !!!!!!!", _errors[0]);
    }

    [Fact]
    public void A_zero_byte_asset_answers_null_and_is_asked_for_again()
    {
        int calls = 0;
        byte[] data = [];
        // The lambda captures the variable data, not its current value, so the assignment further
        // down changes what the next load returns.
        var m = Make("""<t><table name="OneInt"><f name="v" type="int"/></table></t>""", _ => { calls++; return data; });
        Assert.Null(m.GetTableRowDatas<OneInt>());
        Assert.Null(m.GetTableRowDatas<OneInt>());
        Assert.Equal(2, calls);

        data = new TableBytes().I(42).ToArray();
        Assert.Equal(42, Assert.Single(m.GetTableRowDatas<OneInt>()!).v);
        // An empty asset counts as not there yet: it gives null with no error and is not
        // remembered, so the third request finds the row.
        Assert.Empty(_errors);
    }

    /// <summary>
    /// The count in the index only says "array"; with "5" the first row still has two items. The
    /// data is a count of 2 with 8 and 9, then a count of 0, which gives an empty array and not
    /// null.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("5")]
    [InlineData("")]
    public void Any_count_but_1_is_an_array_whose_length_stands_in_the_data(string count)
    {
        var rows = MakeOne($"""<table name="IntList"><f name="v" type="int" count="{count}"/></table>""",
            new TableBytes().N(2).I(8).I(9).N(0).ToArray()).GetTableRowDatas<IntList>();
        Assert.Equal([[8, 9], []], rows!.Select(r => r.v));
    }

    /// <summary>
    /// Covers both item kinds, simple values and nested rows. For a count of -1 the whole table
    /// must give null, not a row with an empty array.
    /// </summary>
    [Theory]
    [InlineData("IntList", "int")]
    [InlineData("PairList", "TestPair")]
    public void A_negative_array_count_fails_the_row(string table, string type)
    {
        var m = MakeOne($"""<table name="{table}"><f name="v" type="{type}" count="0"/></table>""", new TableBytes().N(-1).I(1).I(2).ToArray());
        object? rows = table == "IntList" ? m.GetTableRowDatas<IntList>() : m.GetTableRowDatas<PairList>();
        Assert.Null(rows);
        Assert.Contains("Read table:" + table + " data error", _errors);
    }

    /// <summary>
    /// Two rows take 8 bytes and the third finds 1 byte of the 4 it needs, hence row:3. The good
    /// rows are not returned. Unlike an empty asset, a failed table is remembered: the second
    /// request gives null without calling the loader.
    /// </summary>
    [Fact]
    public void Data_cut_short_fails_the_table_without_fetching_it_again()
    {
        int calls = 0;
        var data = new TableBytes().I(1).I(2).B(3).ToArray(); // two rows and a stray byte
        var m = Make("""<t><table name="OneInt"><f name="v" type="int"/></table></t>""", _ => { calls++; return data; });
        Assert.Null(m.GetTableRowDatas<OneInt>());
        Assert.Null(m.GetTableRowDatas<OneInt>());
        Assert.Equal(1, calls);
        Assert.Contains("read field date error  field:v whit class:OneInt at row:3", _errors);
    }

    [Fact]
    public void A_value_the_field_cannot_take_fails_with_the_type_error_text()
    {
        // The index says int while the class field is a string, so the value 12 is read correctly
        // and fails on assignment. The text shows both the runtime type, Int32, and the type name
        // from the index, int. Only the start is compared, as more text may follow.
        var m = MakeOne("""<table name="OneText"><f name="s" type="int"/></table>""", new TableBytes().I(12).ToArray());
        Assert.Null(m.GetTableRowDatas<OneText>());
        Assert.StartsWith("read field date type error  [field:s] with [class:OneText] at [row:1] [column:1] [value:12] [valueType:Int32] [fieldType:int] \r\n ", _errors[0]);
    }

    [Fact]
    public void A_text_cut_short_or_an_unknown_nested_type_gives_no_value()
    {
        // The prefix 10, 0 is a little-endian length of 10, but only two bytes follow.
        var cut = MakeOne("""<table name="OneText"><f name="s" type="string"/></table>""", new byte[] { 10, 0, 65, 66 });
        Assert.Null(cut.GetTableRowDatas<OneText>());
        Assert.Contains("read field date error  field:s whit class:OneText at row:1", _errors);

        _errors.Clear();
        // The bytes would form a valid array of one TestPair; only the type name cannot be
        // resolved.
        var unknown = MakeOne("""<table name="PairList"><f name="v" type="NoSuchRow" count="0"/></table>""", new TableBytes().N(1).I(1).I(2).ToArray());
        Assert.Null(unknown.GetTableRowDatas<PairList>());
        Assert.Contains("read field date error  field:v whit class:PairList at row:1", _errors);
    }

    /// <summary>
    /// Without a predicate the reader returns its own cached list, so a caller that changes that
    /// list changes it for later callers. Filtered lists are new, but they hold the same row
    /// objects, so a change to a row shows in both.
    /// </summary>
    [Fact]
    public void The_unfiltered_list_is_shared_and_predicates_make_new_lists()
    {
        var m = MakeOne("""<table name="OneInt"><f name="v" type="int"/></table>""", new TableBytes().I(1).I(2).I(3).ToArray());
        var all = m.GetTableRowDatas<OneInt>();
        Assert.Same(all, m.GetTableRowDatas<OneInt>());

        var odd = m.GetTableRowDatas<OneInt>(r => r.v % 2 == 1);
        Assert.Equal([1, 3], odd!.Select(r => r.v));
        Assert.NotSame(all, odd);
        Assert.Same(all![2], odd![1]);

        // The cast picks the predicate overload. A null predicate gives null, not all rows.
        Assert.Null(m.GetTableRowDatas<OneInt>((Predicate<OneInt>?)null));
        Assert.Null(m.GetTableOneRowData<OneInt>(r => r.v == 99));
        // Rows 2 and 3 both match, and the first in table order is returned.
        Assert.Equal(2, m.GetTableOneRowData<OneInt>(r => r.v >= 2)!.v);
        Assert.Same(all, m.GetTableRowDatas<OneInt>());
        Assert.True(m.readTableData.ContainsKey("OneInt"));
    }

    /// <summary>
    /// An exception thrown by the loader does not reach the caller; it goes to OnException and the
    /// request gives null.
    /// </summary>
    [Fact]
    public void A_failing_loader_is_reported_and_answers_null()
    {
        var m = Make("""<t><table name="OneInt"><f name="v" type="int"/></table></t>""", _ => throw new IOException("disk gone"));
        Assert.Null(m.GetTableRowDatas<OneInt>());
        Assert.Equal(["disk gone"], _errors);
    }

    [Fact]
    public void Encoded_tables_decode_into_another_reader()
    {
        var data = new TableBytes().I(5).I(6).ToArray();
        var source = Make("""<t><table name="OneInt"><f name="v" type="int"/></table></t>""", _ => data);
        // No rows were requested before this call, so encoding has to load the table itself.
        var blob = source.EncodeTables();

        // This loader has no data, so the rows can come only from the decoded blob.
        var target = Make("""<t><table name="OneInt"><f name="v" type="int"/></table></t>""", _ => null);
        target.DecodeTables(blob);
        Assert.Equal([5, 6], target.GetTableRowDatas<OneInt>()!.Select(r => r.v));

        // A blob that cannot be parsed reports one error and leaves the tables decoded earlier in
        // place.
        target.DecodeTables("not json"u8.ToArray());
        Assert.Single(_errors);
        Assert.Equal([5, 6], target.GetTableRowDatas<OneInt>()!.Select(r => r.v));
    }

    /// <summary>
    /// A bad index throws to the caller, unlike bad table data, which is reported through
    /// OnException. A document type with an external entity is rejected the same way. LoadTableFile
    /// adds ".bytes" to the name and gives null for a name with a path in it or for a file that is
    /// absent.
    /// </summary>
    [Fact]
    public void Malformed_index_throws_and_file_names_stay_inside_the_folder()
    {
        Assert.ThrowsAny<System.Xml.XmlException>(() => new TableDataMannager().InitConfig("<tables><table>", null));
        Assert.ThrowsAny<System.Xml.XmlException>(() => new TableDataMannager().InitConfig(
            """<!DOCTYPE t [<!ENTITY x SYSTEM "file:///etc/passwd">]><t>&x;</t>""", null));

        var dir = Directory.CreateTempSubdirectory("tables").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "OneInt.bytes"), [1, 0, 0, 0]);
            Assert.NotNull(TableDataMannager.LoadTableFile(dir, "OneInt"));
            Assert.Null(TableDataMannager.LoadTableFile(dir, "../OneInt"));
            Assert.Null(TableDataMannager.LoadTableFile(dir, "Missing"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Errors_reach_the_game_log_unless_the_handler_is_replaced()
    {
        var logged = new List<(string text, LogType type)>();
        void OnLog(string text, string stack, LogType type) => logged.Add((text, type));
        // The event is static and outlives the test, so the handler is removed in the finally
        // block; otherwise it would keep collecting messages from later tests.
        EngineLog.MessageReceived += OnLog;
        try
        {
            // OnException is left alone here, so the default handler has to write to the log.
            var m = new TableDataMannager { tableLoader = _ => new byte[4] };
            Assert.Null(m.GetTableRowDatas<OneInt>());
            Assert.Contains(logged, l => l.type == LogType.Exception && l.text.Contains("Not init TableDataMannager"));
            Assert.Same(TableDataMannager.Instance, TableDataMannager.Instance);
        }
        finally { EngineLog.MessageReceived -= OnLog; }
    }

    [Fact]
    public void A_folder_without_an_index_is_reported()
    {
        var m = new TableDataMannager { OnException = e => _errors.Add(e.Message) };
        // The random name makes sure the folder does not exist. The failure is a false result plus
        // one report, and the index stays null, so the reader still counts as not initialised.
        Assert.False(m.InitFromFolder(Path.Combine(Path.GetTempPath(), "no-such-table-folder-" + Guid.NewGuid().ToString("N"))));
        Assert.StartsWith("cant load table index", Assert.Single(_errors));
        Assert.Null(m.m_XmlTables);
    }
}
