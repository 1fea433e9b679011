using BingoHall.Game.ClientServerLib;

namespace BingoHall.Game.ClientServerCodes;

/// <summary>
/// Turns a <see cref="MsgBase"/> into a frame body and back. Body: code u16, type u8, flags u8
/// (0x80 = gzip), serial u16, time i64, data length u16, data; all little-endian.
/// Packing and unpacking each hold their own lock, so one packer serves every thread.
/// </summary>
public class MsgPackerBase : DObject
{
    public static readonly byte COMPRESS_MASK = Convert.ToByte("10000000", 2);
    public const byte NOCOMPRESS_MASK = 0;
    public static readonly byte READ_COMPRESS_TYPE_MASK = Convert.ToByte("01111111", 2);

    public const int HeaderLength = 16;

    /// <summary>Largest data (after compression) a frame can carry: 65535 - 16.</summary>
    public const int MaxDataLength = ushort.MaxValue - HeaderLength;

    private readonly MemoryStream packStream = new();
    private readonly BinaryWriter writer;
    private readonly MemoryStream unpackStream = new();
    private readonly BinaryReader reader;
    private readonly int maxInflatedBytes;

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
            if (CompressHelper.NeedCompress(data.Length))
            {
                data = CompressHelper.CompressBytes(data)!;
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
                payload = CompressHelper.DeCompressBytes(payload, maxInflatedBytes)!;
            return new MsgBase(code, type, msgId, time, payload);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (IsDispose) return;
        base.Dispose(disposing);
        if (!disposing) return;
        lock (packStream) writer.Dispose();
        lock (unpackStream) reader.Dispose();
    }
}
