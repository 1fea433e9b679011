namespace BingoHall.Game.ClientServerLib;

/// <summary>Process-wide message ids: 1, 2, 3, ... wrapping after 4294967295.</summary>
public static class IdGenerater
{
    static readonly object lockObj = new();
    static uint start;

    /// <summary>Kept for its name; never set or used.</summary>
    public static UniqueIdGenerater? uniqueIdGener;

    public static uint GetCirculationId()
    {
        lock (lockObj)
        {
            unchecked { start++; }
            return start;
        }
    }
}

public class UniqueIdGenerater
{
}
