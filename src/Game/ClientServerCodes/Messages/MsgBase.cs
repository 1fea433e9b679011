namespace BingoHall.Game.ClientServerCodes;

/// <summary>One message of the TCP client: header fields and payload. Immutable once built.</summary>
public sealed class MsgBase
{
    /// <summary>Message code (<see cref="NetMessage"/>); travels as 16 bits.</summary>
    public int Code { get; }

    /// <summary>Payload kind: 0 = UTF-8 text, anything else = raw bytes; travels as 8 bits.</summary>
    public int Type { get; }

    /// <summary>Serial pairing a request with its reply; -1 = none; travels as 16 bits.</summary>
    public int MsgId { get; }

    /// <summary>Sender's clock, milliseconds since 1970-01-01 UTC.</summary>
    public long Time { get; }

    public byte[]? Data { get; }

    public int DataLength => Data?.Length ?? 0;

    public MsgBase(int code) : this(code, 0, -1, 0, null) { }

    public MsgBase(int code, int msgId, long time, byte[]? data) : this(code, 0, msgId, time, data) { }

    public MsgBase(int code, int type, int msgId, long time, byte[]? data)
    {
        Code = code;
        Type = type;
        MsgId = msgId;
        Time = time;
        Data = data;
    }
}
