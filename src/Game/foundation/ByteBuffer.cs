using System.Text;

namespace BingoHall.Game.Foundation;

/// <summary>Little-endian writer (made without data) or reader (made over a byte array) of the binary records and wire formats.
/// Strings carry a 16-bit byte count read back signed, so at most 32767 UTF-8 bytes; byte arrays a 16-bit count read back unsigned,
/// so at most 65535 bytes. Longer values are refused before anything is written.</summary>
public sealed class ByteBuffer
{
    /// <summary>The longest string, in UTF-8 bytes, that can be read back.</summary>
    public const int MaxStringBytes = short.MaxValue;

    /// <summary>The longest byte array that can be read back.</summary>
    public const int MaxBytesLength = ushort.MaxValue;

    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    MemoryStream? stream;
    BinaryWriter? writer;
    BinaryReader? reader;

    /// <summary>The length of the data a reader was made over; 0 for a writer.</summary>
    public int dataLength { get; }

    /// <summary>A writer over a new empty stream.</summary>
    public ByteBuffer()
    {
        stream = new MemoryStream();
        writer = new BinaryWriter(stream, Utf8, leaveOpen: true);
    }

    /// <summary>A reader over <paramref name="data"/>; a writer when data is null.</summary>
    public ByteBuffer(byte[]? data)
    {
        if (data == null)
        {
            stream = new MemoryStream();
            writer = new BinaryWriter(stream, Utf8, leaveOpen: true);
            return;
        }
        stream = new MemoryStream(data, writable: false);
        reader = new BinaryReader(stream, Utf8, leaveOpen: true);
        dataLength = data.Length;
    }

    /// <summary>The stream's current position.</summary>
    public int readPos => (int)Stream.Position;

    MemoryStream Stream => stream ?? throw new ObjectDisposedException(nameof(ByteBuffer));

    BinaryWriter Writer => writer ?? throw (stream == null
        ? new ObjectDisposedException(nameof(ByteBuffer))
        : new InvalidOperationException("This ByteBuffer is a reader; it cannot write."));

    BinaryReader Reader => reader ?? throw (stream == null
        ? new ObjectDisposedException(nameof(ByteBuffer))
        : new InvalidOperationException("This ByteBuffer is a writer; it cannot read."));

    public void WriteByte(byte v) => Writer.Write(v);

    public void WriteShort(ushort v) => Writer.Write(v);

    public void WriteInt(int v) => Writer.Write(v);

    public void WriteUInt(uint v) => Writer.Write(v);

    public void WriteLong(long v) => Writer.Write(v);

    public void WriteFloat(float v) => Writer.Write(v);

    public void WriteDouble(double v) => Writer.Write(v);

    /// <summary>The UTF-8 byte count as 2 bytes, then the bytes; a null text is written as an empty one.</summary>
    public void WriteString(string? v)
    {
        var w = Writer;
        var bytes = v == null ? [] : Utf8.GetBytes(v);
        if (bytes.Length > MaxStringBytes)
            throw new ArgumentException($"String of {bytes.Length} UTF-8 bytes is longer than the {MaxStringBytes} bytes a ByteBuffer can read back.", nameof(v));
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    /// <summary>The array's length as 2 bytes, then the bytes; a null array is written as an empty one.</summary>
    public void WriteBytes(byte[]? v)
    {
        var w = Writer;
        v ??= [];
        if (v.Length > MaxBytesLength)
            throw new ArgumentException($"Byte array of {v.Length} bytes is longer than the {MaxBytesLength} bytes a ByteBuffer can hold.", nameof(v));
        w.Write((ushort)v.Length);
        w.Write(v);
    }

    public byte ReadByte() => Reader.ReadByte();

    public ushort ReadShort() => Reader.ReadUInt16();

    public int ReadInt() => Reader.ReadInt32();

    public long ReadLong() => Reader.ReadInt64();

    public float ReadFloat() => Reader.ReadSingle();

    public double ReadDouble() => Reader.ReadDouble();

    /// <summary>A signed 16-bit count, then that many bytes (fewer when the data ends) as UTF-8.</summary>
    public string ReadString()
    {
        var r = Reader;
        short count = r.ReadInt16();
        if (count < 0)
            throw new ArgumentOutOfRangeException(nameof(count), count, "Corrupt ByteBuffer data: negative string length.");
        return Utf8.GetString(r.ReadBytes(count));
    }

    /// <summary>An unsigned 16-bit count, then that many bytes (fewer when the data ends).</summary>
    public byte[] ReadBytes()
    {
        var r = Reader;
        ushort count = r.ReadUInt16();
        return r.ReadBytes(count);
    }

    /// <summary><see cref="dataLength"/> − 4 bytes from the current position (for data whose first 4 bytes were read as a header).</summary>
    public byte[] ReadAllBytes()
    {
        var r = Reader;
        if (dataLength < 4)
            throw new InvalidOperationException($"ReadAllBytes needs at least a 4-byte header; the data holds {dataLength} bytes.");
        return r.ReadBytes(dataLength - 4);
    }

    /// <summary>Flushes the writer and returns a copy of every byte so far; the buffer stays usable.</summary>
    public byte[] ToBytes()
    {
        writer?.Flush();
        return Stream.ToArray();
    }

    public void Flush() => writer?.Flush();

    public void Reset() => Stream.Position = 0;

    /// <summary>Closes and forgets the writer, reader and stream; the buffer is unusable afterwards.</summary>
    public void Close()
    {
        writer?.Dispose();
        reader?.Dispose();
        stream?.Dispose();
        writer = null;
        reader = null;
        stream = null;
    }
}
