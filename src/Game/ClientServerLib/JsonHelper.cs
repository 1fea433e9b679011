using System.Runtime.Serialization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;

namespace BingoHall.Game.ClientServerLib;

/// <summary>Object-to-JSON and JSON-to-object conversion: public fields and properties under their declared names,
/// enumeration values as numbers, null members as null, maps as objects keyed by the keys' texts; compact output.</summary>
public static class JsonHelper
{
    /// <summary>The serialiser settings shared by every record of the system.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        // A name given twice is damaged or hostile text, not a value to pick one of.
        AllowDuplicateProperties = false,
        // Non-ASCII letters stay readable UTF-8; HTML-sensitive characters are still escaped.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    /// <summary><paramref name="src"/> as JSON text (by its runtime type); "" for null.</summary>
    public static string NewToJson(object? src) => src == null ? "" : JsonSerializer.Serialize(src, src.GetType(), Options);

    /// <summary><paramref name="json"/> read into a new T; the default of T for null, empty or blank text.
    /// Malformed JSON, a name given twice or a lone surrogate raises <see cref="JsonException"/>.</summary>
    public static T? NewDecodeJosn<T>(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return default;
        return JsonSerializer.Deserialize<T>(json, Options);
    }

    /// <summary>As <see cref="NewDecodeJosn{T}"/>, then tells an <see cref="IDeserializationCallback"/> object that it is complete.</summary>
    public static T? FromJson<T>(string? str)
    {
        var v = NewDecodeJosn<T>(str);
        if (v is IDeserializationCallback cb) cb.OnDeserialization(null);
        return v;
    }

    public static T? FromBytes<T>(byte[]? datas) => FromJson<T>(StringHelper.Utf8ToString(datas));
}
