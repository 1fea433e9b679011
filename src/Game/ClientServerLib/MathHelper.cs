namespace BingoHall.Game.ClientServerLib;

public static class MathHelper
{
    /// <summary><paramref name="a"/> for n ≤ 0, <paramref name="b"/> for n ≥ 1, else (1 − n)·a + n·b in double precision truncated toward zero.</summary>
    public static long LerpLong(long a, long b, double n)
    {
        if (n <= 0) return a;
        if (n >= 1) return b;
        return (long)((1 - n) * a + n * b);
    }
}
