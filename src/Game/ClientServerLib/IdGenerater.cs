/*
 * Hands out message ids from one shared counter, advanced and read under a single lock so that
 * concurrent callers do not get the same step.
 */
using BingoHall.Engine.Platform;
namespace BingoHall.Game.ClientServerLib;

/// <summary>Process-wide message ids: 1, 2, 3, ... wrapping after 4294967295.</summary>
public static class IdGenerater
{
    static readonly object lockObj = new();
    private static readonly HostLocal<uint> start = new();

    private static readonly HostLocal<UniqueIdGenerater?> s_uniqueIdGener = new();
    /// <summary>Kept for its name; never set or used.</summary>
    public static UniqueIdGenerater? uniqueIdGener { get => s_uniqueIdGener.Value; set => s_uniqueIdGener.Value = value; }

    public static uint GetCirculationId()
    {
        lock (lockObj)
        {
            // unchecked lets 4294967295 step to 0 even in a checked build, so 0 is returned at the
            // wrap.
            unchecked { start.Value++; }
            return start.Value;
        }
    }
}

public class UniqueIdGenerater
{
}
