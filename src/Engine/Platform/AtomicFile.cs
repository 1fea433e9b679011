namespace BingoHall.Engine;

/// <summary>
/// Crash-safe file writes: the new content goes to a temporary file in the same folder, is flushed to
/// disk and renamed over the old file, which is kept as ".bak". A reader falls back to the backup and
/// moves an unreadable file aside instead of losing it.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";

    /// <summary>Writes all bytes atomically.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + TempSuffix;
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        if (File.Exists(path))
        {
            // The backup is a copy, so the real file is never absent.
            File.Copy(path, path + BackupSuffix, overwrite: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Reads and parses the file, falling back to the backup. A file that exists but cannot be parsed is
    /// moved aside (kept) and reported through <paramref name="problems"/>. False when neither yields a value.
    /// </summary>
    public static bool TryRead<T>(string path, Func<byte[], T> parse, out T? value, List<string>? problems = null)
    {
        // A write of this file still queued on the background writer lands first.
        SaveWriter.Flush(path);
        foreach (var candidate in new[] { path, path + BackupSuffix })
        {
            if (!File.Exists(candidate)) continue;
            try
            {
                value = parse(File.ReadAllBytes(candidate));
                return true;
            }
            catch (Exception e)
            {
                var aside = MoveAside(candidate);
                var msg = $"Unreadable file '{candidate}' ({e.Message}); kept as '{aside}'.";
                problems?.Add(msg);
                EngineLog.Warning(msg);
            }
        }
        value = default;
        return false;
    }

    /// <summary>Renames a file to a unique ".corrupt-…" name beside it and returns the new path.</summary>
    public static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (int i = 1; File.Exists(target); i++) target = $"{path}.corrupt-{stamp}-{i}";
        try { File.Move(path, target); } catch (IOException) { return path; }
        return target;
    }
}
