namespace BingoHall.Game.ClientServerLib;

/// <summary>Checks of file names taken from outside (messages, stored records).</summary>
public static class FileNameHelper
{
    /// <summary>True for a bare file name: not empty, no folder separators, no "..", no characters a file name cannot hold.</summary>
    public static bool IsPlainFileName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        if (name.Contains('/') || name.Contains('\\') || name.Contains("..") || name.Contains(':')) return false;
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        foreach (var c in name) if (char.IsControl(c)) return false;
        return name.Trim() == name && name != ".";
    }
}
