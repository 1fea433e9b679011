/*
 * Turns JSON text into loose dictionaries and lists, writes such trees back to text, and reads
 * typed values out of decoded maps. Decoding parses the text into a document and copies it
 * recursively into plain objects, so nothing returned depends on the parser. Encoding walks the
 * object tree recursively into a UTF-8 writer. The typed getters share one lookup that separates a
 * missing key from a key holding null, and the integer getters also share one conversion. There is
 * no mutable static state, so calls depend only on their arguments.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using BingoHall.Game.ClientServerLib;

namespace BingoHall.Game.Foundation;

/// <summary>JSON decoded into loose maps (<c>Dictionary&lt;string, object?&gt;</c>) and lists (<c>List&lt;object?&gt;</c>), and typed
/// accessors with defaults over them. Numbers without "." or exponent become long (double when too large), others double.</summary>
public static class MiniJsonExtensions
{
    /// <summary>
    /// Rejecting duplicate names turns an object such as {"a":1,"a":2} into a parse failure, which
    /// Decode reports as null, rather than letting one value silently win.
    /// </summary>
    static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 64, AllowDuplicateProperties = false };

    /// <summary>The decoded object; null when <paramref name="json"/> does not decode or is not an object.</summary>
    public static Dictionary<string, object?>? DecodeJson(this string? json) => Decode(json) as Dictionary<string, object?>;

    /// <summary>The decoded array; null when <paramref name="json"/> does not decode or is not an array.</summary>
    public static List<object?>? DecodeArrayJosn(this string? json) => Decode(json) as List<object?>;

    /// <summary>
    /// Shared by both public decoders, which cast the result. Since null stands for failure as well
    /// as for the JSON literal null, callers cannot tell the two apart.
    /// </summary>
    static object? Decode(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            // The document is disposed on return, so ToValue must copy everything out; a
            // JsonElement kept in the result would be unusable afterwards.
            using var doc = JsonDocument.Parse(json, ReadOptions);
            return ToValue(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Malformed text, a name given twice, or a lone surrogate in a string: no value.
            return null;
        }
    }

    static object? ToValue(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new Dictionary<string, object?>();
                foreach (var p in e.EnumerateObject()) map[p.Name] = ToValue(p.Value);
                return map;
            case JsonValueKind.Array:
                var list = new List<object?>(e.GetArrayLength());
                foreach (var item in e.EnumerateArray()) list.Add(ToValue(item));
                return list;
            case JsonValueKind.String:
                return e.GetString();
            case JsonValueKind.Number:
                var raw = e.GetRawText();
                // The raw text decides the type: 12 gives long 12, while 12.0 and 1e3 give
                // doubles. 9223372036854775808 has no point but does not fit a long, so TryParse
                // fails and it becomes a double.
                if (raw.IndexOfAny(['.', 'e', 'E']) < 0 && long.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l))
                    return l;
                return e.GetDouble();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }

    public static string ToJson(this Dictionary<string, object?>? obj, bool indent = false, bool sortKey = false) => Encode(obj, indent, sortKey);

    public static string ToJson(this Dictionary<string, string>? obj, bool indent = false, bool sortKey = false) => Encode(obj, indent, sortKey);

    public static string ToJson(this List<object?>? obj, bool indent = false, bool sortKey = false) => Encode(obj, indent, sortKey);

    /// <summary>
    /// A null root is written as the text null, so callers get a string rather than a null
    /// reference.
    /// </summary>
    static string Encode(object? obj, bool indent, bool sortKey)
    {
        var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions
        {
            Indented = indent,
            IndentCharacter = '\t',
            IndentSize = 1,
            Encoder = JsonHelper.Options.Encoder,
            MaxDepth = 64,
        }))
        {
            WriteValue(w, obj, sortKey);
        }
        // Read only after the writer's using block has ended, because disposal flushes its pending
        // bytes. GetBuffer avoids a copy but may be longer than the data, hence the explicit
        // length.
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    /// <summary>
    /// Case order matters: a string is also an IEnumerable, and a dictionary is too, so both must
    /// be matched before the sequence case or they would be written as arrays.
    /// </summary>
    static void WriteValue(Utf8JsonWriter w, object? v, bool sortKey)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case char c: w.WriteStringValue(c.ToString()); break;
            case long or int or short or sbyte or byte or ushort or uint or ulong or Enum:
                // Enums are written as their numeric value, not their name.
                w.WriteRawValue(Convert.ToString(v is Enum ? Convert.ToInt64(v, CultureInfo.InvariantCulture) : v, CultureInfo.InvariantCulture)!);
                break;
            case double d: WriteFloat(w, d); break;
            case float f: WriteFloat(w, f); break;
            case decimal m: w.WriteNumberValue(m); break;
            case IDictionary map:
                w.WriteStartObject();
                var keys = new List<string>();
                var byKey = new Dictionary<string, object?>();
                foreach (DictionaryEntry de in map)
                {
                    var k = Convert.ToString(de.Key, CultureInfo.InvariantCulture) ?? "";
                    // Distinct keys can convert to the same text, for example the int 1 and the
                    // string "1"; the first one enumerated is kept, so no name is written twice.
                    if (byKey.TryAdd(k, de.Value)) keys.Add(k);
                }
                // Ordinal order is independent of culture, and the flag is passed down so nested
                // maps are sorted too. Without it, keys keep the map's enumeration order.
                if (sortKey) keys.Sort(StringComparer.Ordinal);
                foreach (var k in keys)
                {
                    w.WritePropertyName(k);
                    WriteValue(w, byKey[k], sortKey);
                }
                w.WriteEndObject();
                break;
            case IEnumerable seq:
                w.WriteStartArray();
                foreach (var item in seq) WriteValue(w, item, sortKey);
                w.WriteEndArray();
                break;
            default:
                w.WriteStringValue(Convert.ToString(v, CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>
    /// JSON has no NaN or infinity, so those become null. A float arrives widened to double, so
    /// 0.1f is written as 0.10000000149011612.
    /// </summary>
    static void WriteFloat(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteNullValue();
    }

    /// <summary>
    /// Returns true for a key that is present with a null value; the getters use their missing-key
    /// default only on false. A null map or null key counts as missing.
    /// </summary>
    static bool TryGet(Dictionary<string, object?>? data, string key, out object? value)
    {
        value = null;
        return data != null && key != null && data.TryGetValue(key, out value);
    }

    /// <summary>The value as a boolean (bool, "true"/"false" in any case, a number not 0); <paramref name="defalut"/> when missing.</summary>
    public static bool GetBool(this Dictionary<string, object?>? data, string key, bool defalut = false)
    {
        if (!TryGet(data, key, out var v)) return defalut;
        // A present null gives false even if the default is true. Text other than true or false,
        // such as "1", raises FormatException.
        return v switch
        {
            null => false,
            bool b => b,
            string s => bool.Parse(s.Trim()),
            long l => l != 0,
            double d => d != 0,
            _ => Convert.ToBoolean(v, CultureInfo.InvariantCulture),
        };
    }

    /// <summary>The value as an int (fractions rounded half to even, texts parsed, null 0); −1 when missing.
    /// A value that does not convert raises <see cref="FormatException"/> or <see cref="OverflowException"/>.</summary>
    public static int GetInt(this Dictionary<string, object?>? data, string key) =>
        TryGet(data, key, out var v) ? ToInt(v) : -1;

    /// <summary>As <see cref="GetInt"/> with 64 bits; −1 when missing.</summary>
    public static long GetLong(this Dictionary<string, object?>? data, string key) =>
        TryGet(data, key, out var v) ? ToLong(v) : -1;

    /// <summary>The text; null when the value is null or not a text; "" when missing.</summary>
    public static string? GetString(this Dictionary<string, object?>? data, string key) =>
        TryGet(data, key, out var v) ? v as string : "";

    /// <summary>
    /// Null covers a missing key, a null value and a value of another type. The nested map is
    /// returned itself, not a copy, so changes to it show in the parent.
    /// </summary>
    public static Dictionary<string, object?>? GetHashtable(this Dictionary<string, object?>? data, string key) =>
        TryGet(data, key, out var v) ? v as Dictionary<string, object?> : null;

    public static List<object?>? GetArrayList(this Dictionary<string, object?>? data, string key) =>
        TryGet(data, key, out var v) ? v as List<object?> : null;

    /// <summary>
    /// Null when the key is missing or holds no list. Elements convert as in GetInt, so a null
    /// element becomes 0 and one bad element makes the whole call throw.
    /// </summary>
    public static int[]? GetIntArray(this Dictionary<string, object?>? data, string key)
    {
        if (!TryGet(data, key, out var v) || v is not List<object?> list) return null;
        var r = new int[list.Count];
        for (int i = 0; i < r.Length; i++) r[i] = ToInt(list[i]);
        return r;
    }

    /// <summary>
    /// The checked cast raises OverflowException instead of wrapping: 2147483648 fits a long but
    /// not an int.
    /// </summary>
    static int ToInt(object? v) => checked((int)ToLong(v));

    /// <summary>
    /// The upper bound for doubles is exclusive because long.MaxValue is not representable as a
    /// double; the nearest is 2^63, already out of range. Rounding sends 2.5 to 2 and 3.5 to 4,
    /// whereas the text "2.5" raises FormatException because only a leading sign and digits are
    /// accepted.
    /// </summary>
    static long ToLong(object? v) => v switch
    {
        null => 0,
        long l => l,
        double d => double.IsFinite(d) && d >= long.MinValue && d < 9.2233720368547758E18
            ? (long)Math.Round(d, MidpointRounding.ToEven)
            : throw new OverflowException($"{d} is outside the 64-bit range."),
        string s => long.Parse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
        bool b => b ? 1 : 0,
        _ => Convert.ToInt64(v, CultureInfo.InvariantCulture),
    };
}
