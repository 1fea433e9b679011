namespace BingoHall.Game.Foundation;

/// <summary>The value kinds of the account store.</summary>
public enum SerializeDataType
{
    None = 0,
    Long = 1,
    Double = 2,
    String = 3,
    Bytes = 4,
}

/// <summary>One typed value written to or read from a <see cref="ByteBuffer"/>.</summary>
public static class SerializeDataTools
{
    /// <summary>Long needs a long and Double a double (a type error otherwise, before anything is written);
    /// a String or Bytes value of another type is written as an empty text or array; None writes nothing.</summary>
    public static void WriteDataByType(ByteBuffer? buffer, SerializeDataType type, object? data)
    {
        if (buffer == null) return;
        switch (type)
        {
            case SerializeDataType.Long:
                buffer.WriteLong(data is long l ? l : throw TypeError(type, data));
                break;
            case SerializeDataType.Double:
                buffer.WriteDouble(data is double d ? d : throw TypeError(type, data));
                break;
            case SerializeDataType.String:
                buffer.WriteString(data as string);
                break;
            case SerializeDataType.Bytes:
                buffer.WriteBytes(data as byte[]);
                break;
        }
    }

    /// <summary>The value of <paramref name="type"/> read from <paramref name="buffer"/>; null (nothing read) for None or an unknown type.</summary>
    public static object? ReadDataByType(SerializeDataType type, ByteBuffer? buffer)
    {
        if (buffer == null) return null;
        return type switch
        {
            SerializeDataType.Long => buffer.ReadLong(),
            SerializeDataType.Double => buffer.ReadDouble(),
            SerializeDataType.String => buffer.ReadString(),
            SerializeDataType.Bytes => buffer.ReadBytes(),
            _ => null,
        };
    }

    static InvalidCastException TypeError(SerializeDataType type, object? data) =>
        new($"A {type} value must be a {(type == SerializeDataType.Long ? "long" : "double")}, not {data?.GetType().Name ?? "null"}.");
}
