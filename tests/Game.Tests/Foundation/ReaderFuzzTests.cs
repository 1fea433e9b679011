/*
 * Runs each reader on mutated copies of its valid inputs and fails on an unlisted exception, a
 * huge allocation or a hang. Readers builds the list; the theory gets only names from it and looks
 * its reader up again. The reading loop runs on a task of its own while the test method polls a
 * shared input counter, since a stuck reader can be noticed only from outside. Mutate makes the
 * inputs from a generator seeded by the reader's name, so a reader meets the same sequence each
 * run. A separate test holds picture headers that once made the decoder spin.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Xml;
using BingoHall.Game.Tests.Tables;

namespace BingoHall.Game.Tests.Foundation;

/// <summary>
/// Every reader of outside or stored bytes, run on seeded mutations of valid inputs: the first hundred always, then more
/// for a bounded time each. A reader may refuse an input only with the error types it names; it must never hang on
/// one input, and one input may not make it allocate more than 64 MB.
/// </summary>
public class ReaderFuzzTests
{
    const long MaxAllocation = 64L * 1024 * 1024;
    /// <summary>
    /// Budget limits the time for one reader once MinInputs is reached, whereas HangLimit applies
    /// to a single input.
    /// </summary>
    static readonly TimeSpan Budget = TimeSpan.FromSeconds(1.5);
    static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(20);
    const int MinInputs = 100, MaxInputs = 20000;

    /// <summary>A reader under test: the valid inputs it starts from, what it does with one input, the errors it may raise.</summary>
    public sealed record Reader(string Name, byte[][] Seeds, Action<byte[]> Read, params Type[] Expected);

    /// <summary>
    /// Theory data carries the name because a Reader holds a delegate and byte arrays. Names must
    /// be unique, as the lookup uses Single.
    /// </summary>
    public static TheoryData<string> Names => new(Readers().Select(r => r.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public async Task A_reader_survives_mutated_inputs(string name)
    {
        var reader = Readers().Single(r => r.Name == name);
        string? failure = null;
        int inputs = 0;
        byte[] last = [];
        var run = Task.Factory.StartNew(() =>
        {
            // The seed is computed from the characters because string.GetHashCode differs between
            // processes and would make failures unrepeatable.
            var rnd = new Random(name.Aggregate(17, (h, c) => h * 31 + c));
            var watch = Stopwatch.StartNew();
            // Runs at least 100 inputs even when they are slow, then goes on until 1.5 seconds
            // have passed, 20,000 inputs are done or one has failed.
            while ((inputs < MinInputs || watch.Elapsed < Budget) && inputs < MaxInputs && failure is null)
            {
                var input = Mutate(rnd, reader.Seeds);
                // Published before the read, so that the watching method can print the input on
                // which a reader is stuck.
                Volatile.Write(ref last, input);
                // This counter covers the current thread alone, so allocations by other tests do
                // not disturb it. A reader that moved its work to another thread would escape the
                // limit.
                long before = GC.GetAllocatedBytesForCurrentThread();
                try { reader.Read(input); }
                catch (Exception e) when (reader.Expected.Any(t => t.IsInstanceOfType(e))) { }
                catch (Exception e) { failure = $"{e.GetType().Name}: {e.Message} on input {Convert.ToHexString(input.AsSpan(0, Math.Min(64, input.Length)))}"; }
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                // An exception already recorded for this input is kept in preference to the
                // allocation message.
                if (allocated > MaxAllocation) failure ??= $"one input allocated {allocated / (1024 * 1024)} MB";
                Interlocked.Increment(ref inputs);
            }
        }, TaskCreationOptions.LongRunning);
        // Hung means one input that has not finished for the whole limit: a busy machine only makes the run longer.
        int seen = -1;
        var still = Stopwatch.StartNew();
        while (await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(1))) != run)
        {
            int now = Volatile.Read(ref inputs);
            // Any progress since the last look restarts the clock, so 20 seconds must pass with
            // the counter standing still.
            if (now != seen) { seen = now; still.Restart(); }
            Assert.True(still.Elapsed < HangLimit, $"{name} hung after {now} inputs, on {Convert.ToBase64String(Volatile.Read(ref last))}");
        }
        // Rethrows an error raised outside the guarded read, for instance in Mutate.
        await run;
        Assert.True(failure is null, $"{name}: {failure}");
    }

    [Fact]
    public async Task A_picture_cut_short_in_its_header_is_refused_without_reaching_the_decoder()
    {
        // The decoder spins for ever on this JPG start (found by the loop above).
        var cut = Convert.FromBase64String("/9j/4AAQSkZJRgABAQAAAQA=");
        var jpg = ImageCodec.EncodeJpg(new Texture2D(8, 8));
        var png = ImageCodec.EncodePng(new Texture2D(8, 8));
        // The calls run on a task so that a spinning decoder fails the test after ten seconds and
        // does not block it. The cuts take off the end marker of the JPG, two bytes, and the
        // closing chunk of the PNG, twelve bytes.
        var run = Task.Run(() => (ImageCodec.TryReadSize(cut, out _, out _), ImageCodec.Decode(cut), ImageCodec.Decode(jpg[..^2]), ImageCodec.Decode(png[..^12])));
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(10))) == run);
        Assert.Equal((false, (Texture2D?)null, (Texture2D?)null, (Texture2D?)null), await run);
        // The uncut pictures must decode, which shows that the missing tail is what gets the
        // others refused.
        Assert.NotNull(ImageCodec.Decode(jpg));
        Assert.NotNull(ImageCodec.Decode(png));
    }

    /// <summary>
    /// Mutate inserts these whole. The two text entries plant a lone surrogate escape and a
    /// repeated name, which random byte edits would seldom produce.
    /// </summary>
    static readonly byte[][] Interesting = [[0], [0xFF], [0x7F], [0x80], [0xFF, 0x7F], [0x00, 0x80], [0xFF, 0xFF, 0xFF, 0x7F],
        "\\ud800"u8.ToArray(), "\"a\":1,\"a\":2"u8.ToArray(), [0xED, 0xA0, 0x80], [0xC3]];

    static byte[] Mutate(Random rnd, byte[][] seeds)
    {
        // The list copies the seed, so edits do not spoil it for later inputs. One to four edits
        // follow.
        var data = new List<byte>(seeds[rnd.Next(seeds.Length)]);
        int steps = 1 + rnd.Next(4);
        for (int s = 0; s < steps; s++)
        {
            int at = data.Count == 0 ? 0 : rnd.Next(data.Count);
            // When the data is empty, the guarded cases fall through to the default, which inserts
            // 1 to 15 random bytes, so an emptied input can grow again.
            switch (rnd.Next(7))
            {
                case 0 when data.Count > 0: data[at] ^= (byte)(1 << rnd.Next(8)); break;
                case 1 when data.Count > 0: data[at] = (byte)rnd.Next(256); break;
                case 2: data.InsertRange(at, Interesting[rnd.Next(Interesting.Length)]); break;
                case 3 when data.Count > 0: data.RemoveRange(at, Math.Min(data.Count - at, 1 + rnd.Next(8))); break;
                // Cuts everything from the position on; at 0 this leaves an empty input.
                case 4: data.RemoveRange(at, data.Count - at); break;
                case 5 when data.Count > 0:
                    // Copies up to 32 bytes to another place, which can repeat whole names or
                    // fields.
                    int len = Math.Min(data.Count - at, 1 + rnd.Next(32));
                    data.InsertRange(rnd.Next(data.Count), data.GetRange(at, len));
                    break;
                default:
                    var junk = new byte[rnd.Next(1, 16)];
                    rnd.NextBytes(junk);
                    data.InsertRange(at, junk);
                    break;
            }
        }
        return data.ToArray();
    }

    /// <summary>
    /// Invalid UTF-8 turns into replacement characters and does not throw, so errors come from the
    /// reader and not from this conversion.
    /// </summary>
    static string Text(byte[] b) => Encoding.UTF8.GetString(b);

    /// <summary>
    /// Calling this builds fresh objects, but the inputs of one run share them: the network
    /// manager, tables and socket carry state from one input to the next, so a lambda must clear
    /// whatever should not leak. A reader without listed types must not throw at all.
    /// </summary>
    static IEnumerable<Reader> Readers()
    {
        // The account store's file.
        var store = AccountDataManager.BuildFile([
            new AccountDataManager.DataItem { key = "datakey_3", type = SerializeDataType.String, data = JsonHelper.NewToJson(new PlayerGD()), addTime = 5 },
            new AccountDataManager.DataItem { key = "n", type = SerializeDataType.Long, data = 42L, addTime = 6 },
            new AccountDataManager.DataItem { key = "d", type = SerializeDataType.Double, data = 0.5, addTime = 7 },
            new AccountDataManager.DataItem { key = "b", type = SerializeDataType.Bytes, data = new byte[40], addTime = 8 },
        ]);
        yield return new("account store", [store, []], b => AccountDataManager.ReadStore(b), typeof(InvalidDataException));
        // No error type is listed: damage has to be reported through the return value.
        yield return new("account store check", [store], b => AccountDataManager.IsWholeFile(b));

        // Records and per-room maps as stored JSON.
        var gd = Encoding.UTF8.GetBytes(JsonHelper.NewToJson(new PlayerGD()));
        yield return new("record", [gd], b => JsonHelper.FromJson<PlayerGD>(Text(b)), typeof(JsonException), typeof(NotSupportedException));
        yield return new("room map", ["{\"1\":7,\"2\":8,\"-1\":0}"u8.ToArray()], b => JsonHelper.NewDecodeJosn<Dictionary<int, long>>(Text(b)), typeof(JsonException));

        // Loose outside JSON and login replies.
        var reply = "{\"SC\":1,\"A\":{\"Name\":\"Server \\u00e9\",\"Email\":null},\"B\":{\"PlayerLevel\":9,\"List\":[1,2.5,\"x\",true,null,{}]}}"u8.ToArray();
        yield return new("loose json", [reply], b => Text(b).DecodeJson());

        // Login replies through the network manager to the login's handlers; an error inside a handler is a failure.
        var netLog = new Net.TestNetLog();
        var net = new NetworkManager(new NetSettings(), netLog, (_, _) => { }, () => 0);
        _ = new LoginManager(net, new Net.TestAccount(), new Net.TestStore(), () => "device");
        var loginPacker = new MsgPackerBase();
        yield return new("login reply", [reply, "{\"SC\":1,\"A\":{\"UniqueId\":\"u\",\"GameId\":\"g\",\"UserType\":1}}"u8.ToArray()], b =>
        {
            foreach (int code in new[] { NetMessage.Register, NetMessage.Login })
            {
                // The mutated bytes form the payload of a correctly packed message, so they get
                // past the message layer and reach both handlers.
                net.AddMessage(NetWorkProtocal.NetMessage, loginPacker.Pack(new MsgBase(code, 0, 1, 0, b)));
                net.Update();
            }
            // The manager logs a handler's error where this lambda would not see an exception, so
            // the log is searched and the finding is thrown as an unlisted type.
            if (netLog.Lines.Any(l => l.Contains("Execute Message"))) throw new InvalidOperationException("a login handler failed: " + netLog.Lines.First(l => l.Contains("Execute Message")));
            // Emptied for each input, so that old lines are not blamed on the next one.
            netLog.Lines.Clear();
        });

        // Table index and table data.
        var tables = new TableDataMannager { OnException = _ => { } };
        // AllKinds has a field of each kind used here, with arrays and a nested table, and
        // SelfNode contains itself, so its data can lead the reader into recursion.
        const string Xml = """
            <tables><table name="AllKinds"><f name="i" type="int"/><f name="e" type="enum"/><f name="l" type="long"/><f name="f" type="float"/>
            <f name="d" type="double"/><f name="b" type="bool"/><f name="s" type="string"/><f name="ia" type="int" count="0"/>
            <f name="sa" type="string" count="5"/><f name="ea" type="enum" count="0" enumName="TestKind"/><f name="p" type="TestPair"/>
            <f name="pa" type="TestPair" count="0"/></table>
            <table name="TestPair"><f name="kind" type="enum"/><f name="amount" type="int"/></table>
            <table name="SelfNode"><f name="v" type="int"/><f name="next" type="SelfNode"/></table></tables>
            """;
        // The values follow the order of the AllKinds fields; a field added to the XML needs its
        // value at the same place here.
        var row = new TableBytes().I(1).I(7).L(-5).F(0.25f).D(-1.5).B(1).S("h\u00e9llo").N(2).I(1).I(2).N(1).S("a").N(1).I(1).I(7).I(900).N(1).I(1).I(10).ToArray();
        yield return new("table data", [row, [.. row, .. row]], b =>
        {
            // Both tables are served the same bytes. They are laid out for AllKinds, so SelfNode
            // reads even an intact row as foreign data. The cache is cleared before each read
            // because the manager is shared by the inputs.
            tables.InitConfig(Xml, _ => b);
            tables.ClearnCache();
            tables.GetTableRowDatas<AllKinds>();
            tables.ClearnCache();
            tables.GetTableRowDatas<SelfNode>();
        });
        yield return new("table index", [Encoding.UTF8.GetBytes(Xml)], b =>
        {
            // Here the XML is mutated and the row stays valid. A new manager for each input keeps
            // one index from affecting the next.
            var t = new TableDataMannager { OnException = _ => { } };
            t.InitConfig(Text(b), _ => row);
            t.GetTableRowDatas<AllKinds>();
        }, typeof(XmlException));

        // Bundles, their sprites and the manifest.
        var tex = new Texture2D(4, 4, "atlas");
        var bundle = AssetBundleFormat.Write([AssetBundleFormat.Sprite("atlas/a", tex), AssetBundleFormat.Text("t", "x"),
            new AssetBundleManifest([new("ui.bundle", ["common.bundle"]), new("common.bundle", [])]).ToEntry()]);
        yield return new("bundle", [bundle], b =>
        {
            var entries = AssetBundleFormat.Read(b);
            // Shared by the sprites of one bundle and made anew for each input.
            var textures = new Dictionary<string, Texture2D>();
            foreach (var e in entries)
            {
                if (e.Kind == BundleAssetKind.Sprite) AssetBundleFormat.ReadSprite(e, textures);
                if (e.Kind == BundleAssetKind.Manifest) AssetBundleManifest.Decode(e.Data);
            }
        }, typeof(InvalidDataException));
        var sprite = AssetBundleFormat.Sprite("atlas/a", tex);
        // Puts the mutated bytes straight into a copy of the entry, so they reach ReadSprite
        // without having to pass Read first.
        yield return new("bundle sprite", [sprite.Data], b => AssetBundleFormat.ReadSprite(sprite with { Data = b }, []), typeof(InvalidDataException));

        // Pictures (portraits) with the portrait bound.
        var png = ImageCodec.EncodePng(new Texture2D(16, 16));
        var jpg = ImageCodec.EncodeJpg(new Texture2D(16, 16));
        // The last seed is just the first 64 bytes of a picture. No errors are listed, so a
        // refusal must show in a return value, and Decode sees only what IsPortrait lets through.
        yield return new("picture", [png, jpg, UIKit.WebManagerTests.HugePng()[..64]], b =>
        {
            if (PCF.IsPortrait(b)) ImageCodec.Decode(b, "fuzz", PCF.PortraitMaxSide);
        });

        // HTTP message replies.
        yield return new("http reply", [[9, 0, 1, 3, 0, (byte)'a', (byte)'b', (byte)'c'], [1, 0, 1, 0, 0]], b => HttpNetWorkMananger.ParseReply(b),
            typeof(InvalidDataException), typeof(EndOfStreamException), typeof(ArgumentOutOfRangeException));

        // TCP frames and message bodies.
        var packer = new MsgPackerBase(1024 * 1024);
        // One long and one short body, so mutations start from both sizes.
        var body = packer.Pack(new MsgBase(7, 0, 3, 99, Encoding.UTF8.GetBytes(new string('x', 2000))));
        var small = packer.Pack(new MsgBase(8, 1, 4, 99, [1, 2, 3]));
        yield return new("message body", [body, small], b => packer.UnPack(b), typeof(EndOfStreamException), typeof(InvalidDataException));
        var socket = new SocketClient((_, _) => true, NullNetLog.Instance, null, null);
        // Each body is preceded by its length in two bytes, low byte first: 300 would be 44, then
        // 1. The high byte of the short body is written as 0, so that body must stay under 256
        // bytes.
        byte[] framed = [(byte)body.Length, (byte)(body.Length >> 8), .. body, (byte)small.Length, 0, .. small];
        yield return new("tcp framing", [framed], b =>
        {
            socket.OnRegister();
            socket.OnReceive(b, b.Length);
            // Intact frames follow the mutated ones, so the socket also has to cope with good data
            // arriving on top of whatever the bad bytes left behind.
            socket.OnReceive(framed, framed.Length);
        });

        // Stored settings.
        var settings = """{"Ints":{"a":1},"Floats":{"f":0.5},"Strings":{"s":"x"}}"""u8.ToArray();
        // JsonElement accepts any kind of value, so what is checked is the shape: an object of
        // objects. A number in place of an inner object raises JsonException.
        yield return new("settings", [settings], b => JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, JsonElement>>>(b), typeof(JsonException));
    }
}
