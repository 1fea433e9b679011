namespace BingoHall.Game.ClientServerLib;

/// <summary>A server reply: state <see cref="SC"/> (1 is success), error code <see cref="EC"/> and error text <see cref="EM"/>.</summary>
public class MessageItem
{
    public int SC;
    public int EC;
    public string? EM;

    public static MessageItem Create(int state) => new() { SC = state };

    public static MessageItem CreateError(int state, int errorCode, string? errorMessage) =>
        new() { SC = state, EC = errorCode, EM = errorMessage };
}

public class MessageItem<T> : MessageItem
{
    public T? A;
}

public class MessageItem<AT, BT> : MessageItem
{
    public AT? A;
    public BT? B;
}

public class MessageItem<AT, BT, CT> : MessageItem
{
    public AT? A;
    public BT? B;
    public CT? C;
}
