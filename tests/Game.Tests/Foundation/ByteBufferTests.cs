/*
 * Pins down the byte format and the error behaviour of ByteBuffer. A buffer built without data, or
 * with null, is written to; one built over a byte array is read from, and the wrong direction
 * throws. Write runs a callback on a fresh buffer and returns its bytes, which the tests compare
 * with fixed hex or hand to a second buffer to read back. Values carry no type tags, so reads must
 * follow the order of the writes.
 */
namespace BingoHall.Game.Tests.Foundation;

public class ByteBufferTests
{
    static byte[] Write(Action<ByteBuffer> w)
    {
        var b = new ByteBuffer();
        w(b);
        return b.ToBytes();
    }

    static string Hex(byte[] b) => Convert.ToHexString(b);

    /// <summary>
    /// Numbers are little-endian: short 0x1234 gives 34 12. Strings and byte arrays start with a
    /// two-byte count of bytes, not characters, so "€" gives 03 00 and then its three UTF-8 bytes.
    /// Null and empty both encode as a zero count, so a reader cannot tell them apart.
    /// </summary>
    public static TheoryData<string, Action<ByteBuffer>, string> Golden => new()
    {
        { "byte", b => b.WriteByte(0xAB), "AB" },
        { "short", b => b.WriteShort(0x1234), "3412" },
        { "short max", b => b.WriteShort(0xFFFF), "FFFF" },
        { "int 1", b => b.WriteInt(1), "01000000" },
        { "int -2", b => b.WriteInt(-2), "FEFFFFFF" },
        { "int", b => b.WriteInt(0x12345678), "78563412" },
        { "uint", b => b.WriteUInt(0xDEADBEEF), "EFBEADDE" },
        { "long -1", b => b.WriteLong(-1), "FFFFFFFFFFFFFFFF" },
        { "long", b => b.WriteLong(0x0102030405060708), "0807060504030201" },
        { "float 1", b => b.WriteFloat(1f), "0000803F" },
        { "double 1", b => b.WriteDouble(1.0), "000000000000F03F" },
        { "double -2.5", b => b.WriteDouble(-2.5), "00000000000004C0" },
        { "string abc", b => b.WriteString("abc"), "0300616263" },
        { "string empty", b => b.WriteString(""), "0000" },
        { "string null", b => b.WriteString(null), "0000" },
        { "string two-byte char", b => b.WriteString("é"), "0200C3A9" },
        { "string euro", b => b.WriteString("€"), "0300E282AC" },
        { "bytes", b => b.WriteBytes([1, 2, 3]), "0300010203" },
        { "bytes empty", b => b.WriteBytes([]), "0000" },
        { "bytes null", b => b.WriteBytes(null), "0000" },
        { "sequence", b => { b.WriteByte(7); b.WriteInt(1); b.WriteString("a"); }, "0701000000010061" },
    };

    [Theory]
    [MemberData(nameof(Golden))]
    public void Encodings_match_golden_bytes(string name, Action<ByteBuffer> write, string hex)
    {
        // Passing the row's name as the message makes a failure say which encoding broke.
        Assert.True(hex == Hex(Write(write)), name);
    }

    [Fact]
    public void Values_read_back_signed_and_unsigned()
    {
        var data = Write(b =>
        {
            b.WriteByte(255);
            b.WriteShort(0xFFFE);
            b.WriteInt(int.MinValue);
            b.WriteInt(-1);
            b.WriteLong(long.MinValue);
            b.WriteFloat(-0.5f);
            b.WriteDouble(Math.PI);
            b.WriteString("héllo ✓");
            b.WriteBytes([9, 8]);
        });
        var r = new ByteBuffer(data);
        Assert.Equal(data.Length, r.dataLength);
        Assert.Equal(255, r.ReadByte());
        // A short comes back unsigned, as 65534 and not -2, whereas the ints below keep their
        // sign.
        Assert.Equal((ushort)0xFFFE, r.ReadShort());
        Assert.Equal(int.MinValue, r.ReadInt());
        Assert.Equal(-1, r.ReadInt());
        Assert.Equal(long.MinValue, r.ReadLong());
        Assert.Equal(-0.5f, r.ReadFloat());
        Assert.Equal(Math.PI, r.ReadDouble());
        Assert.Equal("héllo ✓", r.ReadString());
        Assert.Equal(new byte[] { 9, 8 }, r.ReadBytes());
        // The nine values fill 1+2+4+4+8+4+8+12+4 = 47 bytes, the string taking 2 for its count
        // and 10 of UTF-8. Ending exactly there proves that no read took too much or too little.
        Assert.Equal(data.Length, r.readPos);
        Assert.Throws<EndOfStreamException>(() => r.ReadByte());
    }

    [Fact]
    public void Limits_of_strings_and_arrays()
    {
        // 40000 is above 32767, so this passes only if the array's count is read unsigned. The
        // fixed seed keeps the content the same on each run.
        var big = new byte[40000];
        new Random(1).NextBytes(big);
        var r = new ByteBuffer(Write(b => b.WriteBytes(big)));
        Assert.Equal(big, r.ReadBytes());

        var maxArray = new byte[ByteBuffer.MaxBytesLength];
        Assert.Equal(maxArray, new ByteBuffer(Write(b => b.WriteBytes(maxArray))).ReadBytes());

        // Each 'x' is one UTF-8 byte, so the text is exactly at the byte limit, which must still
        // be accepted.
        var maxText = new string('x', ByteBuffer.MaxStringBytes);
        Assert.Equal(maxText, new ByteBuffer(Write(b => b.WriteString(maxText))).ReadString());
    }

    [Fact]
    public void Oversized_values_are_refused_before_anything_is_written()
    {
        var b = new ByteBuffer();
        // This int is written first so that a stray count or partial content left by a refused
        // write would show up behind it.
        b.WriteInt(5);
        Assert.Throws<ArgumentException>(() => b.WriteString(new string('x', 40000)));
        // 16384 three-byte characters: short text, too many UTF-8 bytes.
        Assert.Throws<ArgumentException>(() => b.WriteString(new string('€', 10923)));
        Assert.Throws<ArgumentException>(() => b.WriteBytes(new byte[65536]));
        Assert.Equal("05000000", Hex(b.ToBytes()));
        b.WriteString("ok");
        Assert.Equal("0500000002006F6B", Hex(b.ToBytes()));
    }

    [Fact]
    public void Negative_string_count_fails_and_short_data_returns_what_is_left()
    {
        // Count 0x9C40 (40000) read signed is negative.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ByteBuffer([0x40, 0x9C, 0x61]).ReadString());
        // A count of 5 with two bytes left yields those two without an error, unlike ReadInt,
        // which throws on short data.
        Assert.Equal("ab", new ByteBuffer([0x05, 0x00, 0x61, 0x62]).ReadString());
        Assert.Equal(new byte[] { 1 }, new ByteBuffer([0x05, 0x00, 0x01]).ReadBytes());
        // FF is not valid UTF-8 and decodes to the replacement character instead of throwing.
        Assert.Equal("\uFFFD", new ByteBuffer([0x01, 0x00, 0xFF]).ReadString());
    }

    [Fact]
    public void ToBytes_is_repeatable_and_extends()
    {
        var b = new ByteBuffer();
        b.WriteByte(1);
        var first = b.ToBytes();
        Assert.Equal(first, b.ToBytes());
        b.WriteByte(2);
        Assert.Equal(new byte[] { 1, 2 }, b.ToBytes());
        // The array returned earlier must not change when the buffer grows.
        Assert.Equal(new byte[] { 1 }, first);
    }

    [Fact]
    public void Wrong_direction_short_data_and_closed_buffers_fail_clearly()
    {
        Assert.Throws<EndOfStreamException>(() => new ByteBuffer([1, 2, 3]).ReadInt());
        Assert.Throws<InvalidOperationException>(() => new ByteBuffer([1, 2]).WriteByte(1));
        Assert.Throws<InvalidOperationException>(() => new ByteBuffer().ReadByte());
        var w = new ByteBuffer(null);
        Assert.Equal(0, w.dataLength);
        w.WriteByte(3);
        Assert.Equal(new byte[] { 3 }, w.ToBytes());
        w.Close();
        Assert.Throws<ObjectDisposedException>(() => w.WriteByte(1));
        Assert.Throws<ObjectDisposedException>(() => w.ToBytes());
    }

    [Fact]
    public void ReadAllBytes_takes_the_rest_after_a_header_and_Reset_rewinds()
    {
        var r = new ByteBuffer([1, 0, 0, 0, 7, 8]);
        Assert.Equal(1, r.ReadInt());
        // The rest is taken without a count: the int used four of the six bytes, leaving 7 and 8.
        Assert.Equal(new byte[] { 7, 8 }, r.ReadAllBytes());
        r.Reset();
        Assert.Equal(0, r.readPos);
        Assert.Equal(1, r.ReadInt());
        Assert.Throws<InvalidOperationException>(() => new ByteBuffer([1, 2]).ReadAllBytes());
    }
}
