using BingoHall.Engine.Platform;

namespace BingoHall.Testing;

/// <summary>What a folder holds, to show that a refused start left every entry as it was.</summary>
public static class FileTree
{
    /// <summary>Every entry under <paramref name="top"/>: its kind, owner, mode and bytes (or where a link leads).</summary>
    public static string[] Snapshot(string top) =>
        Directory.EnumerateFileSystemEntries(top, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
            .Select(p =>
            {
                var what = new FileInfo(p).LinkTarget is { } target ? "link to " + target
                    : Directory.Exists(p) ? "folder"
                    : Convert.ToHexString(File.ReadAllBytes(p));
                return $"{Path.GetRelativePath(top, p)} {FileOwner.Of(p)} {what}";
            }).Order().ToArray();
}
