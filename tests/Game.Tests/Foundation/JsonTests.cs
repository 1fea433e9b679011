/*
 * Pins down the exact text and values that two JSON layers produce: JsonHelper, which maps typed
 * objects, and the loose decoder, which yields dictionaries and lists read through accessors such
 * as GetInt. The small types Kind, Record and Callback exist to give the typed layer enums,
 * fields, properties and a callback to handle. The layers treat bad input differently: the typed
 * one throws JsonException, while the loose one returns null. OutsideJsonTests checks that split
 * for repeated names and lone surrogates.
 */
using System.Runtime.Serialization;
using System.Text.Json;
using BingoHall.Game.MySysTuple;
using MyTuple = BingoHall.Game.MySysTuple.Tuple;

namespace BingoHall.Game.Tests.Foundation;

public class JsonTests
{
    public enum Kind { None = 0, Coin = 1, Diamond = 2 }

    /// <summary>
    /// Mixes public fields with a property, because both must survive a round trip. Type starts as
    /// Coin, so a record that leaves it unset is written with 1 and not 0.
    /// </summary>
    public class Record
    {
        public long Coins;
        public string? Name;
        public Kind Type = Kind.Coin;
        public List<CTuple<int, long>> Counts = new();
        public Dictionary<int, long> ByRoom = new();
        public int Level { get; set; }
    }

    /// <summary>
    /// Done is set by OnDeserialization and is absent from the test's JSON, so a true value proves
    /// that the reader made the callback.
    /// </summary>
    public class Callback : IDeserializationCallback
    {
        public int X { get; set; }
        public bool Done;
        public void OnDeserialization(object? sender) => Done = true;
    }

    [Fact]
    public void Member_names_and_value_kinds()
    {
        // Null becomes empty text, not the word null; the empty-text test shows the way back,
        // where empty text decodes to null.
        Assert.Equal("", JsonHelper.NewToJson(null));
        Assert.Equal("""{"A":3,"B":7}""", JsonHelper.NewToJson(CTuple.Create(3, 7)));
        Assert.Equal("""{"A":"x"}""", JsonHelper.NewToJson(CTuple.Create("x")));
        Assert.Equal("""{"Item1":["a","b"]}""", JsonHelper.NewToJson(MyTuple.Create(new List<string> { "a", "b" })));
        // The three arguments land in SC, EC and EM in that order.
        Assert.Equal("""{"SC":0,"EC":10000,"EM":"dont connect!"}""", JsonHelper.NewToJson(MessageItem.CreateError(0, 10000, "dont connect!")));
        // A is written ahead of SC, EC and EM although the initializer sets SC first, and a null
        // EM is written out, not dropped.
        Assert.Equal("""{"A":5,"SC":1,"EC":0,"EM":null}""", JsonHelper.NewToJson(new MessageItem<int> { SC = 1, A = 5 }));
        var json = JsonHelper.NewToJson(new Record { Name = "Zoë", ByRoom = { [3] = 9 } });
        Assert.Contains("\"Type\":1", json);
        Assert.Contains("\"ByRoom\":{\"3\":9}", json);
        Assert.Contains("Zoë", json);
        Assert.DoesNotContain("\n", json);
    }

    [Fact]
    public void Typed_values_round_trip()
    {
        // The values sit where a conversion could lose something: the largest long, quotes and
        // angle brackets inside text, negative numbers, and integer keys that pass through
        // strings.
        var r = new Record
        {
            Coins = long.MaxValue,
            Name = "<b>\"quoted\"</b> é",
            Type = Kind.Diamond,
            Counts = { CTuple.Create(1, 2L), CTuple.Create(80, -5L) },
            ByRoom = { [1] = 100, [7] = -1 },
            Level = 12,
        };
        var back = JsonHelper.NewDecodeJosn<Record>(JsonHelper.NewToJson(r))!;
        Assert.Equal(r.Coins, back.Coins);
        Assert.Equal(r.Name, back.Name);
        Assert.Equal(Kind.Diamond, back.Type);
        Assert.Equal(r.Counts, back.Counts);
        Assert.Equal(r.ByRoom, back.ByRoom);
        Assert.Equal(12, back.Level);

        var reply = JsonHelper.FromJson<MessageItem<string, List<int>, CTuple<bool, bool>>>(
            """{"SC":1,"EC":0,"EM":null,"A":"ok","B":[1,2],"C":{"A":true,"B":false}}""")!;
        Assert.Equal(1, reply.SC);
        Assert.Equal("ok", reply.A);
        Assert.Equal([1, 2], reply.B!);
        Assert.True(reply.C.A);

        // The type is spelled in full because the MyTuple alias stands for the non-generic Tuple
        // and cannot take type arguments.
        var t = JsonHelper.NewDecodeJosn<BingoHall.Game.MySysTuple.Tuple<int, string, double>>("""{"Item1":1,"Item2":"b","Item3":2.5}""");
        Assert.Equal((1, "b", 2.5), (t.Item1, t.Item2, t.Item3));
    }

    [Fact]
    public void Empty_text_bytes_and_callbacks()
    {
        Assert.Null(JsonHelper.NewDecodeJosn<Record>(""));
        Assert.Null(JsonHelper.NewDecodeJosn<Record>(null));
        Assert.Null(JsonHelper.FromBytes<Record>(null));
        Assert.Equal(4, JsonHelper.FromBytes<Record>("""{"Coins":4}"""u8.ToArray())!.Coins);
        var c = JsonHelper.FromJson<Callback>("""{"X":2}""")!;
        Assert.True(c.Done);
        Assert.Equal(2, c.X);
        Assert.Throws<JsonException>(() => JsonHelper.NewDecodeJosn<Record>("{not json"));
    }

    [Fact]
    public void MiniJson_decodes_maps_lists_and_number_kinds()
    {
        // Each decoder accepts one kind of root: DecodeJson an object, DecodeArrayJosn an array.
        // The other kind gives null, as does broken or null text.
        Assert.Null("[1,2]".DecodeJson());
        Assert.Equal(2, "[1,2]".DecodeArrayJosn()!.Count);
        Assert.Null("""{"a":1}""".DecodeArrayJosn());
        Assert.Null("{broken".DecodeJson());
        Assert.Null(((string?)null).DecodeJson());
        // Ten thousand nested arrays must come back as null and not exhaust the stack.
        Assert.Null((new string('[', 10000) + new string(']', 10000)).DecodeArrayJosn());
        var m = """{"i":3,"d":2.0,"big":123456789012,"e":1e3,"s":"t","n":null,"b":true,"o":{"x":[1]}}""".DecodeJson()!;
        // The spelling of a number picks its type: 3 is a long, while 2.0 and 1e3 become doubles
        // even though their values are whole.
        Assert.IsType<long>(m["i"]);
        Assert.IsType<double>(m["d"]);
        Assert.Equal(123456789012L, m["big"]);
        Assert.Equal(1000.0, m["e"]);
        Assert.Null(m["n"]);
        Assert.Equal(true, m["b"]);
        Assert.Equal([1L], m.GetHashtable("o").GetArrayList("x")!);
    }

    [Fact]
    public void MiniJson_accessors_and_defaults()
    {
        var m = """{"s":"x","n":null,"i":7,"f":2.5,"g":3.5,"t":"12","bt":"TRUE","bn":0,"l":[1,2.5,"3"],"big":3000000000}""".DecodeJson()!;
        Dictionary<string, object?>? none = null;
        // A missing key and a null value differ: GetString gives empty text for the first and null
        // for the second, and GetInt gives -1 and 0. A null dictionary acts like a missing key.
        Assert.Equal("", m.GetString("missing"));
        Assert.Null(m.GetString("n"));
        Assert.Null(m.GetString("i"));
        Assert.Equal("x", m.GetString("s"));
        Assert.Equal("", none.GetString("s"));
        Assert.Equal(-1, m.GetInt("missing"));
        Assert.Equal(-1, none.GetInt("i"));
        Assert.Equal(-1L, m.GetLong("missing"));
        Assert.Equal(7, m.GetInt("i"));
        // Halves round to the even neighbour, so 2.5 gives 2 and 3.5 gives 4.
        Assert.Equal(2, m.GetInt("f"));
        Assert.Equal(4, m.GetInt("g"));
        Assert.Equal(12, m.GetInt("t"));
        Assert.Equal(0, m.GetInt("n"));
        Assert.Equal(3000000000L, m.GetLong("big"));
        // 3000000000 is above int.MaxValue, 2147483647, so GetInt throws where GetLong succeeds.
        Assert.Throws<OverflowException>(() => m.GetInt("big"));
        Assert.Throws<FormatException>(() => m.GetInt("s"));
        // The second argument counts when the key is missing; a stored 0 gives false even with a
        // default of true.
        Assert.True(m.GetBool("missing", true));
        Assert.True(m.GetBool("bt"));
        Assert.False(m.GetBool("bn", true));
        Assert.True(m.GetBool("i"));
        // Elements convert one by one by the same rounding: 1, 2.5 and "3" become 1, 2 and 3.
        Assert.Equal([1, 2, 3], m.GetIntArray("l")!);
        Assert.Null(m.GetIntArray("s"));
        Assert.Null(m.GetHashtable("s"));
        Assert.Null(m.GetArrayList("missing"));
    }

    [Fact]
    public void MiniJson_encodes_compact_sorted_and_indented()
    {
        var m = new Dictionary<string, object?> { ["b"] = 1L, ["a"] = new List<object?> { "x", null, 2.5, true }, ["c"] = new Dictionary<string, object?>() };
        // Without sortKey the members keep the order in which they were added, b before a.
        Assert.Equal("""{"b":1,"a":["x",null,2.5,true],"c":{}}""", m.ToJson());
        Assert.Equal("""{"a":["x",null,2.5,true],"b":1,"c":{}}""", m.ToJson(sortKey: true));
        // Line endings are normalized on both sides, so the check does not depend on the platform.
        // Indentation uses tabs, and an empty object stays on one line.
        Assert.Equal("{\n\t\"b\": 1,\n\t\"a\": [\n\t\t\"x\",\n\t\tnull,\n\t\t2.5,\n\t\ttrue\n\t],\n\t\"c\": {}\n}".ReplaceLineEndings(), m.ToJson(indent: true).ReplaceLineEndings());
        Assert.Equal("""{"tag":"ok"}""", new Dictionary<string, string> { ["tag"] = "ok" }.ToJson());
        Assert.Equal("""[1,"y"]""", new List<object?> { 1, "y" }.ToJson());
        var back = m.ToJson().DecodeJson()!;
        Assert.Equal(1L, back["b"]);
    }
}

public class OutsideJsonTests
{
    /// <summary>
    /// The cases repeat a name at the root and one level down, the latter with equal values, and
    /// put a high and a low surrogate without its partner in a value and in a list.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("{\"a\":\"\\ud800\"}")]
    [InlineData("{\"a\":[\"x\",\"\\udc00\"]}")]
    [InlineData("{\"a\":{\"b\":1,\"b\":1}}")]
    public void A_name_given_twice_or_a_lone_surrogate_decodes_to_nothing(string json)
    {
        Assert.Null(json.DecodeJson());
        Assert.Null(json.DecodeArrayJosn());
    }

    [Fact]
    public void A_record_with_a_name_given_twice_is_a_decoding_error()
    {
        Assert.Throws<System.Text.Json.JsonException>(() => JsonHelper.FromJson<PlayerGD>("{\"CoinCount\":1,\"CoinCount\":2}"));
        // The repeat is caught in dictionary keys as well as in record members.
        Assert.Throws<System.Text.Json.JsonException>(() => JsonHelper.NewDecodeJosn<Dictionary<int, long>>("{\"1\":1,\"1\":2}"));
        Assert.Throws<System.Text.Json.JsonException>(() => JsonHelper.FromJson<PlayerData>("{\"Name\":\"\\ud800\"}"));
        // The same member given once decodes, so the refusal above comes from the repetition.
        Assert.Equal(7, JsonHelper.FromJson<PlayerGD>("{\"CoinCount\":7}")!.CoinCount);
    }
}
