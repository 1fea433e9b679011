namespace BingoHall.Game.ClientServerLib;

/// <summary>Makes the small value pairs <see cref="CTuple{TA}"/> and <see cref="CTuple{TA, TB}"/>.</summary>
public static class CTuple
{
    public static CTuple<TA> Create<TA>(TA msg) => new() { A = msg };

    public static CTuple<TA, TB> Create<TA, TB>(TA msg1, TB msg2) => new() { A = msg1, B = msg2 };
}

/// <summary>A one-field value record; JSON {"A": ...}.</summary>
public struct CTuple<TA>
{
    public TA A;
}

/// <summary>A two-field value record; JSON {"A": ..., "B": ...}.</summary>
public struct CTuple<TA, TB>
{
    public TA A;
    public TB B;
}
