using System.Text;

namespace BingoHall.Game.ClientServerLib;

/// <summary>Text tests and UTF-8 decoding.</summary>
public static class StringHelper
{
    /// <summary>The simple field type names of the configuration tables.</summary>
    public static readonly HashSet<string> baseComnonTypes = new(StringComparer.Ordinal)
    {
        "bool", "char", "byte", "sbyte", "short", "ushort", "int", "uint", "float", "long", "double", "string", "decimal", "enum",
    };

    public static bool IsEmpty(string? str) => string.IsNullOrEmpty(str);

    /// <summary><paramref name="src"/> as UTF-8 (invalid sequences become U+FFFD); "" for null or empty.</summary>
    public static string Utf8ToString(byte[]? src) => src == null || src.Length == 0 ? "" : Encoding.UTF8.GetString(src);

    public static bool IsBaseType(string? typeString) => typeString != null && baseComnonTypes.Contains(typeString);
}
