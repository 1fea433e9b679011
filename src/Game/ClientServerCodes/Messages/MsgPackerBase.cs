using System.Buffers.Binary;
using System.IO.Compression;

namespace BingoHall.Game;

/// <summary>
/// Turns a <see cref="MsgBase"/> into a frame body and back. Body: code u16, type u8, flags u8
/// (0x80 = gzip), serial u16, time i64, data length u16, data; all little-endian.
/// Packing and unpacking each hold their own lock, so one packer serves every thread.
/// </summary>
public class MsgPackerBase : IDisposable
{
    public static readonly byte COMPRESS_MASK = Convert.ToByte("10000000", 2);
    public const byte NOCOMPRESS_MASK = 0;
    public static readonly byte READ_COMPRESS_TYPE_MASK = Convert.ToByte("01111111", 2);

    public const int HeaderLength = 16;

    /// <summary>Data above this many bytes travels gzip-compressed.</summary>
    public const int CompressThreshold = 1024;

    /// <summary>Largest data (after compression) a frame can carry: 65535 - 16.</summary>
    public const int MaxDataLength = ushort.MaxValue - HeaderLength;

    private readonly MemoryStream packStream = new();
    private readonly BinaryWriter writer;
    private readonly MemoryStream unpackStream = new();
    private readonly BinaryReader reader;
    private readonly int maxInflatedBytes;

    public bool IsDispose { get; private set; }

    public MsgPackerBase(int maxInflatedBytes = 4 * 1024 * 1024)
    {
        writer = new BinaryWriter(packStream);
        reader = new BinaryReader(unpackStream);
        this.maxInflatedBytes = maxInflatedBytes;
    }

    /// <summary>The body bytes of <paramref name="msg"/>; refuses data that cannot be framed.</summary>
    public virtual byte[] Pack(MsgBase msg)
    {
        lock (packStream)
        {
            packStream.Position = 0;
            packStream.SetLength(0);
            var data = msg.Data ?? [];
            byte flags = NOCOMPRESS_MASK;
            if (data.Length > CompressThreshold)
            {
                data = Gzip(data);
                flags = COMPRESS_MASK;
            }
            if (data.Length > MaxDataLength)
                throw new InvalidDataException($"message {msg.Code} data of {data.Length} bytes cannot be framed");
            writer.Write((ushort)msg.Code);
            writer.Write((byte)msg.Type);
            writer.Write(flags);
            writer.Write((ushort)msg.MsgId);
            writer.Write(msg.Time);
            writer.Write((ushort)data.Length);
            writer.Write(data);
            writer.Flush();
            return packStream.ToArray();
        }
    }

    /// <summary>The message read from a body; bytes behind the declared data are ignored.</summary>
    public virtual MsgBase UnPack(byte[] data)
    {
        lock (unpackStream)
        {
            unpackStream.Position = 0;
            unpackStream.SetLength(0);
            unpackStream.Write(data, 0, data.Length);
            unpackStream.Position = 0;
            int code = reader.ReadUInt16();
            int type = reader.ReadByte();
            byte flags = reader.ReadByte();
            int msgId = reader.ReadUInt16();
            long time = reader.ReadInt64();
            int n = reader.ReadUInt16();
            if (n > unpackStream.Length - unpackStream.Position)
                throw new EndOfStreamException($"message {code} declares {n} data bytes, body holds {unpackStream.Length - unpackStream.Position}");
            var payload = reader.ReadBytes(n);
            if ((flags & COMPRESS_MASK) != 0)
                payload = Gunzip(payload, maxInflatedBytes);
            return new MsgBase(code, type, msgId, time, payload);
        }
    }

    private static byte[] Gzip(byte[] data)
    {
        using var output = new MemoryStream();
        using (var gz = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            gz.Write(data, 0, data.Length);
        return output.ToArray();
    }

    /// <summary>Inflates a gzip stream, refusing output beyond <paramref name="maxBytes"/>.</summary>
    public static byte[] Gunzip(byte[] data, int maxBytes)
    {
        if (data.Length == 0) return data;
        using var input = new MemoryStream(data);
        using var gz = new GZipStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var piece = new byte[1024];
        int read;
        while ((read = gz.Read(piece, 0, piece.Length)) > 0)
        {
            if (output.Length + read > maxBytes)
                throw new InvalidDataException($"compressed data inflates beyond {maxBytes} bytes");
            output.Write(piece, 0, read);
        }
        return output.ToArray();
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (IsDispose) return;
        IsDispose = true;
        lock (packStream) writer.Dispose();
        lock (unpackStream) reader.Dispose();
    }

    /// <summary>Reads the 2-byte little-endian frame length at <paramref name="offset"/>.</summary>
    internal static int ReadLength(ReadOnlySpan<byte> bytes, int offset) => BinaryPrimitives.ReadUInt16LittleEndian(bytes[offset..]);
}
