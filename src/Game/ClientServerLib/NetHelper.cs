using System.Globalization;

namespace BingoHall.Game.ClientServerLib;

public static class NetHelper
{
    /// <summary>A dotted version text as <paramref name="length"/> ints (0 for a missing or non-numeric part); null for null or empty text.</summary>
    public static int[]? VesrionCode(string? src, int length)
    {
        if (string.IsNullOrEmpty(src)) return null;
        var parts = src.Split('.');
        var r = new int[Math.Max(0, length)];
        for (int i = 0; i < r.Length && i < parts.Length; i++)
            r[i] = int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        return r;
    }
}
