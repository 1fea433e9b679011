using System.IO.Compression;

namespace BingoHall.Game.ClientServerLib;

/// <summary>Gzip compression of byte arrays above <see cref="needCompressSize"/>. Decompression is capped so that a hostile
/// or corrupt stream cannot exhaust memory.</summary>
public static class CompressHelper
{
    public const int needCompressSize = 1024;

    /// <summary>The default largest output of <see cref="DeCompressBytes(byte[])"/>: 16 MiB.</summary>
    public const int DefaultMaxDeCompressSize = 16 * 1024 * 1024;


    public static bool NeedCompress(int length) => length > needCompressSize;

    /// <summary><paramref name="data"/> as one gzip stream; null or empty input is returned unchanged.</summary>
    public static byte[]? CompressBytes(byte[]? data)
    {
        if (data == null || data.Length == 0) return data;
        using var output = new MemoryStream();
        using (var gz = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            gz.Write(data, 0, data.Length);
        return output.ToArray();
    }

    /// <summary>The content of the gzip stream in <paramref name="data"/>, at most <see cref="DefaultMaxDeCompressSize"/> bytes;
    /// null or empty input is returned unchanged. Data that is not gzip, is damaged, is cut short or inflates beyond the cap
    /// raises <see cref="InvalidDataException"/>.</summary>
    public static byte[]? DeCompressBytes(byte[]? data) => DeCompressBytes(data, DefaultMaxDeCompressSize);

    public static byte[]? DeCompressBytes(byte[]? data, int maxSize)
    {
        if (data == null || data.Length == 0) return data;
        ArgumentOutOfRangeException.ThrowIfNegative(maxSize);
        using var input = new MemoryStream(data, writable: false);
        using var gz = new GZipStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        Span<byte> buffer = stackalloc byte[1024];
        while (true)
        {
            int read = gz.Read(buffer);
            if (read == 0) break;
            if (output.Length + read > maxSize)
                throw new InvalidDataException($"Gzip data inflates beyond the limit of {maxSize} bytes.");
            output.Write(buffer[..read]);
        }
        var result = output.ToArray();
        CheckTrailer(data, result);
        return result;
    }

    // The inflater accepts a stream that ends early and hands back what it got so far. The last member's trailer
    // (CRC-32 and length of its content) must close the data and match the tail of the output.
    static void CheckTrailer(byte[] data, byte[] output)
    {
        const int minimumMember = 18;
        if (data.Length < minimumMember)
            throw new InvalidDataException("Gzip data is too short to hold a header and trailer.");
        uint crc = BitConverter.ToUInt32(data, data.Length - 8);
        uint size = BitConverter.ToUInt32(data, data.Length - 4);
        if (!BitConverter.IsLittleEndian)
        {
            crc = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(crc);
            size = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(size);
        }
        if (size > output.Length || Crc32(output.AsSpan(output.Length - (int)size)) != crc)
            throw new InvalidDataException("Gzip data is cut short or damaged: its trailer does not match the content.");
    }

    static readonly uint[] CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
