/*
 * Checks the typed value serializer and the gzip helper against literal bytes, the platform's own
 * GZipStream and the input after a round trip. Each test builds its own buffers and shares no
 * state with the others. The decompression tests feed on CompressBytes output, whole, cut or
 * joined, so a fault in packing shows up in them as well.
 */
namespace BingoHall.Game.Tests.Foundation;

public class SerializeAndCompressTests
{
    [Fact]
    public void Typed_values_round_trip_through_the_buffer()
    {
        var w = new ByteBuffer();
        // The write order here fixes the read order further down: the buffer carries no type tags,
        // so the reader has to ask for the same types in the same sequence.
        SerializeDataTools.WriteDataByType(w, SerializeDataType.Long, -5L);
        SerializeDataTools.WriteDataByType(w, SerializeDataType.Double, 0.25);
        SerializeDataTools.WriteDataByType(w, SerializeDataType.String, "{\"Coins\":1}");
        SerializeDataTools.WriteDataByType(w, SerializeDataType.Bytes, new byte[] { 4, 5 });
        // A value that does not fit String or Bytes becomes an empty entry, a two-byte zero
        // length, which keeps later reads aligned. None and a null buffer write nothing.
        SerializeDataTools.WriteDataByType(w, SerializeDataType.String, 12);
        SerializeDataTools.WriteDataByType(w, SerializeDataType.Bytes, "not bytes");
        SerializeDataTools.WriteDataByType(w, SerializeDataType.None, 99L);
        SerializeDataTools.WriteDataByType(null, SerializeDataType.Long, 1L);
        var data = w.ToBytes();
        // Numbers take eight little-endian bytes: 0.25 is 3FD0000000000000 in hex and appears
        // reversed. Strings and byte arrays start with a two-byte length, so the 11 characters of
        // the JSON text give 0B00.
        Assert.Equal("FBFFFFFFFFFFFFFF" + "000000000000D03F" + "0B00" + Convert.ToHexString("{\"Coins\":1}"u8) + "02000405" + "0000" + "0000",
            Convert.ToHexString(data));

        var r = new ByteBuffer(data);
        Assert.Equal(-5L, SerializeDataTools.ReadDataByType(SerializeDataType.Long, r));
        Assert.Equal(0.25, SerializeDataTools.ReadDataByType(SerializeDataType.Double, r));
        Assert.Equal("{\"Coins\":1}", SerializeDataTools.ReadDataByType(SerializeDataType.String, r));
        Assert.Equal(new byte[] { 4, 5 }, SerializeDataTools.ReadDataByType(SerializeDataType.Bytes, r));
        // None and the undefined value 9 read as null and must not move the position, or the two
        // empty entries that follow would be misread.
        int pos = r.readPos;
        Assert.Null(SerializeDataTools.ReadDataByType(SerializeDataType.None, r));
        Assert.Null(SerializeDataTools.ReadDataByType((SerializeDataType)9, r));
        Assert.Equal(pos, r.readPos);
        Assert.Equal("", SerializeDataTools.ReadDataByType(SerializeDataType.String, r));
        Assert.Equal(Array.Empty<byte>(), SerializeDataTools.ReadDataByType(SerializeDataType.Bytes, r));
        Assert.Null(SerializeDataTools.ReadDataByType(SerializeDataType.Long, null));
    }

    [Theory]
    [InlineData(SerializeDataType.Long, 5)]
    [InlineData(SerializeDataType.Long, null)]
    [InlineData(SerializeDataType.Double, 1.5f)]
    [InlineData(SerializeDataType.Double, "1.5")]
    public void Wrong_number_types_fail_before_writing(SerializeDataType type, object? value)
    {
        var w = new ByteBuffer();
        // No number is converted: a boxed int is refused for Long and a float for Double. Null
        // also has to end in InvalidCastException, not in the NullReferenceException of a plain
        // unboxing. The check comes before any byte is written.
        Assert.Throws<InvalidCastException>(() => SerializeDataTools.WriteDataByType(w, type, value));
        Assert.Empty(w.ToBytes());
    }

    /// <summary>
    /// The limit itself is still left uncompressed; 1025 is the first length that asks for
    /// compression.
    /// </summary>
    [Theory]
    [InlineData(1024, false)]
    [InlineData(1025, true)]
    [InlineData(0, false)]
    public void NeedCompress_threshold(int length, bool need) => Assert.Equal(need, CompressHelper.NeedCompress(length));

    [Theory]
    [InlineData(1)]
    [InlineData(1023)]
    [InlineData(1024)]
    [InlineData(1025)]
    [InlineData(300000)]
    public void Gzip_round_trip(int size)
    {
        var data = new byte[size];
        // The size as seed makes each case repeatable. Half of the noise is then overwritten with
        // a 0 to 6 pattern, so the data has a part that packs well and a part that hardly packs.
        new Random(size).NextBytes(data);
        for (int i = 0; i < size / 2; i++) data[i] = (byte)(i % 7);
        var packed = CompressHelper.CompressBytes(data)!;
        // 1F 8B is the gzip signature and 08 names deflate as the method.
        Assert.Equal(new byte[] { 0x1F, 0x8B, 0x08 }, packed[..3]);
        Assert.Equal(data, CompressHelper.DeCompressBytes(packed));
        // Reading with the platform's stream too proves standard gzip; a mistake shared by both
        // helpers would pass a plain round trip.
        using var std = new System.IO.Compression.GZipStream(new MemoryStream(packed), System.IO.Compression.CompressionMode.Decompress);
        var viaStd = new MemoryStream();
        std.CopyTo(viaStd);
        Assert.Equal(data, viaStd.ToArray());
    }

    [Fact]
    public void Null_and_empty_input_is_returned_unchanged()
    {
        var empty = Array.Empty<byte>();
        Assert.Same(empty, CompressHelper.CompressBytes(empty));
        Assert.Same(empty, CompressHelper.DeCompressBytes(empty));
        Assert.Null(CompressHelper.CompressBytes(null));
        Assert.Null(CompressHelper.DeCompressBytes(null));
    }

    [Fact]
    public void Bad_streams_and_oversized_output_fail()
    {
        Assert.Throws<InvalidDataException>(() => CompressHelper.DeCompressBytes([1, 2, 3, 4, 5, 6, 7, 8, 9, 10]));
        // A small bomb: 64 MiB of zeros packs into ~64 KiB.
        var bomb = CompressHelper.CompressBytes(new byte[64 * 1024 * 1024])!;
        Assert.True(bomb.Length < 200000);
        // The packed size is small, so the refusal comes from the output growing past the default
        // limit, which must lie below 64 MiB.
        var e = Assert.Throws<InvalidDataException>(() => CompressHelper.DeCompressBytes(bomb));
        Assert.Contains("limit", e.Message);
        var small = CompressHelper.CompressBytes(new byte[5000])!;
        // The second argument is the largest output allowed, and that size itself still passes.
        Assert.Throws<InvalidDataException>(() => CompressHelper.DeCompressBytes(small, 4999));
        Assert.Equal(5000, CompressHelper.DeCompressBytes(small, 5000)!.Length);
    }

    [Fact]
    public void Truncated_streams_fail_and_concatenated_members_are_read_whole()
    {
        var data = new byte[5000];
        new Random(1).NextBytes(data);
        var packed = CompressHelper.CompressBytes(data)!;
        // A gzip member ends in eight bytes of checksum and length. Cuts of 1, 4 and 8 damage that
        // trailer alone, while 9, 12 and half the length reach into the packed data.
        foreach (int cut in new[] { 1, 4, 8, 9, packed.Length / 2, 12 })
            Assert.Throws<InvalidDataException>(() => CompressHelper.DeCompressBytes(packed[..^cut]));
        Assert.Throws<InvalidDataException>(() => CompressHelper.DeCompressBytes([.. packed, 0]));

        var second = CompressHelper.CompressBytes([1, 2, 3])!;
        Assert.Equal([.. data, 1, 2, 3], CompressHelper.DeCompressBytes([.. packed, .. second])!);
        var emptyMember = new MemoryStream();
        using (new System.IO.Compression.GZipStream(emptyMember, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true)) { }
        Assert.Empty(CompressHelper.DeCompressBytes(emptyMember.ToArray())!);
    }

    [Fact]
    public void Parallel_decompressions_each_get_their_own_content()
    {
        // Fill byte and length differ for each input, so a buffer shared between threads would
        // show as wrong content or wrong size.
        var inputs = Enumerable.Range(1, 16).Select(i => Enumerable.Repeat((byte)i, 5000 + i * 100).ToArray()).ToArray();
        var packed = inputs.Select(CompressHelper.CompressBytes).ToArray();
        var outputs = new byte[16][];
        Parallel.For(0, 16, i => outputs[i] = CompressHelper.DeCompressBytes(packed[i])!);
        for (int i = 0; i < 16; i++) Assert.Equal(inputs[i], outputs[i]);
    }
}
