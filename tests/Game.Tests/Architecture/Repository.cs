using System.Text.RegularExpressions;

namespace BingoHall.Game.Tests.Architecture;

/// <summary>The checkout the tests were built from: its files, the tables of its pages and the namespaces of its sources.</summary>
public static partial class Repository
{
    /// <summary>The folder holding the solution, found above the test's binaries.</summary>
    public static string Root { get; } = FindRoot();

    static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "BingoHall.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("No BingoHall.slnx above " + AppContext.BaseDirectory);
    }

    public static string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>The body rows, as trimmed cells, of the first markdown table whose header starts with these cells.</summary>
    public static List<string[]> Table(string markdown, params string[] header)
    {
        var rows = new List<string[]>();
        bool inTable = false;
        foreach (var raw in markdown.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith('|'))
            {
                if (inTable) break;
                continue;
            }
            var cells = line.Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            if (!inTable)
            {
                inTable = cells.Length >= header.Length && header.Select((h, i) => cells[i] == h).All(b => b);
                continue;
            }
            if (cells.All(c => c.Length > 0 && c.All(ch => ch is '-' or ':'))) continue;
            rows.Add(cells);
        }
        return rows;
    }

    /// <summary>The text of a cell without its code quotes.</summary>
    public static string Code(string cell) => cell.Trim().Trim('`');

    /// <summary>The namespaces a C# source declares (file-scoped or block).</summary>
    public static List<string> Namespaces(string source) =>
        NamespaceLine().Matches(source).Select(m => m.Groups[1].Value).ToList();

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)\s*[;{]?\s*$", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();
}
