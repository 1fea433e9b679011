using System.Globalization;
using System.Runtime.InteropServices;

namespace BingoHall.Engine.Raylib;

/// <summary>
/// The process's resident memory by kind, read from /proc/self/smaps (Linux; nothing elsewhere), for the memory
/// bench: the C library's heap (the GL driver's and Raylib's allocations, the runtime's own), code the JIT wrote,
/// the graphics driver's libraries and shared buffers, the runtime's and framework's files, the program's own files,
/// other files, and anonymous memory (the managed heap, the runtime's data, threads' stacks and heaps).
/// </summary>
public static class MemoryMap
{
    public static readonly string[] Kinds = ["native-heap", "jit-code", "graphics", "runtime", "program", "other-files", "anonymous"];

    /// <summary>Resident bytes of each of <see cref="Kinds"/>; empty where there is no /proc.</summary>
    public static Dictionary<string, long> Resident()
    {
        var bytes = new Dictionary<string, long>(StringComparer.Ordinal);
        const string smaps = "/proc/self/smaps";
        if (!File.Exists(smaps)) return bytes;
        string runtime = RuntimeEnvironment.GetRuntimeDirectory(), program = AppContext.BaseDirectory;
        string kind = "anonymous";
        foreach (var line in File.ReadLines(smaps))
        {
            // a mapping's line: "start-end perms offset dev inode [path]", then its fields ("Rss:   123 kB", ...)
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 5 && IsRange(parts[0]))
            {
                kind = KindOf(parts.Length == 6 ? parts[5].Trim() : "", runtime, program);
                continue;
            }
            if (parts.Length == 3 && parts[0] == "Rss:" && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb))
                bytes[kind] = bytes.GetValueOrDefault(kind) + kb * 1024;
        }
        return bytes;
    }

    private static bool IsRange(string s)
    {
        int dash = s.IndexOf('-');
        if (dash <= 0 || dash == s.Length - 1) return false;
        foreach (char c in s) if (c != '-' && !char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    private static string KindOf(string path, string runtime, string program)
    {
        if (path == "[heap]") return "native-heap";
        if (path.StartsWith("/memfd:doublemapper", StringComparison.Ordinal)) return "jit-code";
        if (path.Length == 0 || path[0] == '[') return "anonymous";
        if (path.StartsWith("/SYSV", StringComparison.Ordinal) || path.StartsWith("/dev/dri", StringComparison.Ordinal)
            || path.Contains("/dri/", StringComparison.Ordinal) || path.Contains("libLLVM", StringComparison.Ordinal)
            || path.Contains("libGL", StringComparison.Ordinal) || path.Contains("libgallium", StringComparison.Ordinal)
            || path.Contains("libX", StringComparison.Ordinal) || path.Contains("libxcb", StringComparison.Ordinal)
            || path.Contains("libdrm", StringComparison.Ordinal)) return "graphics";
        if (path.StartsWith(runtime, StringComparison.Ordinal)) return "runtime";
        if (path.StartsWith(program, StringComparison.Ordinal)) return "program";
        return "other-files";
    }
}
