/*
 * Checks the packing of messages into frame bodies and back, comparing the client's packer with
 * the separately written TestCodec. A body is a 16-byte header followed by the data, and the tests
 * pin its byte layout, the compression threshold, the truncation of wide numbers and the errors
 * for bodies that are short, corrupt or too large.
 */
using System.IO.Compression;
using System.Text;

namespace BingoHall.Game.Tests.Net;

public class MsgPackerTests
{
    /// <summary>
    /// A low cap, so that the 200 KiB used in the inflation test exceeds it.
    /// </summary>
    private readonly MsgPackerBase packer = new(maxInflatedBytes: 64 * 1024);

    [Fact]
    public void HeartBeatBodyIsByteExact()
    {
        var body = packer.Pack(new MsgBase(NetMessage.HeartBet, 7, 0x0102030405060708, Encoding.UTF8.GetBytes("")));
        // In order: code, type, flags, serial, time and data length. Numbers wider than one byte
        // are little-endian, which is why the time appears reversed.
        Assert.Equal(Convert.FromHexString("0500" + "00" + "00" + "0700" + "0807060504030201" + "0000"), body);
        Assert.Equal(TestCodec.Body(TestCodec.TextFrame(5, 7, "", 0x0102030405060708)), body);
    }

    [Theory]
    [InlineData(0, 0x00)]
    [InlineData(1024, 0x00)]
    [InlineData(1025, 0x80)]
    [InlineData(40000, 0x80)]
    public void DataAbove1024BytesIsGzipped(int size, int flags)
    {
        var data = Encoding.UTF8.GetBytes(new string('a', size));
        var body = packer.Pack(new MsgBase(9, 3, 1000, data));
        var wire = TestCodec.Decode(body);
        Assert.Equal(flags, wire.Flags);
        // The header states the size of the data as sent, so after compression it is the gzip size
        // and not the original one.
        Assert.Equal(body.Length - 16, wire.DataLength);
        Assert.Equal(data, wire.Data);
        Assert.Equal(data, packer.UnPack(body).Data);
    }

    [Fact]
    public void NullDataPacksToBareHeader()
    {
        var body = packer.Pack(new MsgBase(2));
        Assert.Equal(16, body.Length);
        var wire = TestCodec.Decode(body);
        Assert.Equal((2, 0, 0, 0xFFFF, 0), (wire.Code, wire.Flags, wire.DataLength, wire.MsgId, wire.Type));
    }

    /// <summary>
    /// Only the low 16 bits survive: 70000 comes back as 4464, 65536 as 0 and -1 as 65535.
    /// </summary>
    [Theory]
    [InlineData(70000, -1, 70000 & 0xFFFF, 0xFFFF)]
    [InlineData(65535, 65536, 65535, 0)]
    [InlineData(600, 65535, 600, 65535)]
    public void CodeAndSerialTravelAsLow16Bits(int code, int serial, int wireCode, int wireSerial)
    {
        var back = packer.UnPack(packer.Pack(new MsgBase(code, 1, serial, 5, [1, 2, 3])));
        Assert.Equal((wireCode, 1, wireSerial, 5L), (back.Code, back.Type, back.MsgId, back.Time));
        Assert.Equal(new byte[] { 1, 2, 3 }, back.Data);
    }

    [Fact]
    public void FlagsWithoutBit7AreUncompressedAndTrailingBytesIgnored()
    {
        var body = TestCodec.Body(TestCodec.TextFrame(23, 4, "hello"));
        // Sets all flag bits except bit 7, the only one that marks gzip data.
        body[3] = 0x7F;
        var back = packer.UnPack([.. body, 9, 9, 9]);
        Assert.Equal("hello", Encoding.UTF8.GetString(back.Data!));
    }

    [Theory]
    [InlineData("")]
    [InlineData("0500000000000000")]
    [InlineData("050000000000000000000000000000")] // 15 bytes: one short of the header
    [InlineData("0500000000000000000000000000" + "0500" + "0102")] // declares 5 data bytes, holds 2
    public void ShortBodiesFailWithEndOfStream(string hex)
    {
        var bytes = Convert.FromHexString(hex);
        Assert.ThrowsAny<EndOfStreamException>(() => packer.UnPack(bytes));
    }

    [Fact]
    public void InflationIsCapped()
    {
        // Zeros shrink to a tiny gzip stream, so the body is small and only its inflated size
        // breaks the cap.
        var bomb = new byte[200 * 1024];
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.Optimal, true)) gz.Write(bomb);
        var body = TestCodec.Body(TestCodec.Frame(7, 0, 1, 0, ms.ToArray()));
        body[3] = 0x80;
        Assert.Throws<InvalidDataException>(() => packer.UnPack(body));
        var garbage = TestCodec.Body(TestCodec.Frame(7, 0, 1, 0, [1, 2, 3, 4, 5]));
        garbage[3] = 0x80;
        Assert.ThrowsAny<InvalidDataException>(() => packer.UnPack(garbage));
    }

    [Fact]
    public void DataThatCannotBeFramedIsRefused()
    {
        var random = new Random(5);
        // Random bytes do not compress, so even after gzip they exceed the 65535 that the 16-bit
        // length can state.
        var data = new byte[70000];
        random.NextBytes(data);
        Assert.Throws<InvalidDataException>(() => packer.Pack(new MsgBase(7, 1, 0, data)));
    }

    [Fact]
    public void PackAndUnpackFromManyThreads()
    {
        // All threads share one packer. Text lengths run from 0 to 1499 and so cross the 1024-byte
        // threshold, which mixes plain and compressed messages.
        Parallel.For(0, 2000, i =>
        {
            var text = new string((char)('a' + i % 26), i % 1500);
            var back = packer.UnPack(packer.Pack(new MsgBase(i % 600, i, i, Encoding.UTF8.GetBytes(text))));
            Assert.Equal(text, Encoding.UTF8.GetString(back.Data!));
            Assert.Equal(i, back.Time);
        });
    }
}
