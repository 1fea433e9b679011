using System.Globalization;
using BingoHall.Game.Foundation;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.UI;

namespace BingoHall.Game.UI;

/// <summary>
/// Shows the text of a key in the current language on its text element, formatted with values when given.
/// A key with no text shows itself, so an empty map leaves every key as written.
/// </summary>
public sealed class MulitText : Component
{
    public Label? textComp;
    public string key = "";
    /// <summary>Show the key when the component is created (an empty key takes the element's own text).</summary>
    public bool AwakeSet;
    private object[] dynaValue = [];

    /// <summary>Keys are compared exactly; otherwise they are lower-cased before storing and looking up.</summary>
    public static bool IsStrictMode;

    public static readonly Dictionary<string, string> keyToValueMap = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        textComp ??= GetComponent<Label>();
        if (!AwakeSet) return;
        if (string.IsNullOrEmpty(key) && textComp is not null) key = textComp.Text;
        SetText(key, []);
    }

    /// <summary>Shows the key's text, composite-formatted with the values when there are any.</summary>
    public void SetText(string key, params object[]? value)
    {
        if (textComp is null) return;
        this.key = key ?? "";
        dynaValue = value ?? [];
        if (this.key.Length == 0) { textComp.Text = this.key; return; }
        string text = GetValue(this.key, true);
        if (dynaValue.Length > 0)
        {
            try { text = string.Format(CultureInfo.InvariantCulture, text, dynaValue); }
            catch (FormatException)
            {
                // A text whose placeholders do not fit the values is shown unformatted rather than failing the screen.
                Util.LogWarning("MulitText format error, key:" + this.key + "  text:" + text);
            }
        }
        textComp.Text = text;
    }

    /// <summary>Shows the stored key again with the stored values (after the language changed).</summary>
    public void ReShow()
    {
        if (!string.IsNullOrEmpty(key)) SetText(key, dynaValue);
    }

    private static string MapKey(string key) => IsStrictMode ? key : key.ToLowerInvariant();

    /// <summary>The key's text; when missing, the key itself or "".</summary>
    public static string GetValue(string key, bool notFindBackKey = true)
    {
        if (string.IsNullOrEmpty(key)) return "";
        if (keyToValueMap.TryGetValue(MapKey(key), out var text)) return text;
        return notFindBackKey ? key : "";
    }

    /// <summary>Replaces the key-to-text map; of keys that become equal the first wins.</summary>
    public static void Init(Dictionary<string, string>? map)
    {
        keyToValueMap.Clear();
        if (map is null) return;
        foreach (var pair in map) keyToValueMap.TryAdd(MapKey(pair.Key), pair.Value);
    }
}

public static class MulitTextExtent
{
    public static void SetMulitText(this Label text, string key, params object[]? value) =>
        text.GameObject.GetOrAddComponent<MulitText>().SetText(key, value);

    public static void ReShowMulitText(this Label text) => text.GameObject.GetOrAddComponent<MulitText>().ReShow();
}

/// <summary>Chooses the language and fills the text map from the "MultiLanguageMap" table.</summary>
public sealed class MultiLangManager : SingleSysObj<MultiLangManager>
{
    public const string LanguageTypeKey = "Multi_Language_Type";

    public static readonly string[] multiLangTypes =
        ["en", "zh-CN", "zh-HK", "ru", "ja", "ko", "fr", "de", "id", "it", "ms", "ar", "pt", "es", "th"];

    /// <summary>
    /// Where the device language comes from ("pt-BR"); the culture's name until the platform bridge is
    /// wired in (<c>() => SDKManager.Instance.GetSystemLanguage()</c>).
    /// </summary>
    public static Func<string> systemLanguageSource = () => CultureInfo.CurrentCulture.Name;

    public int langType;

    /// <summary>The chosen language type, stored; -1 lets the device language decide.</summary>
    public static int NowLanguageType
    {
        get => StoredSettings.GetInt(LanguageTypeKey, -1);
        set => StoredSettings.SetInt(LanguageTypeKey, value);
    }

    /// <summary>The language type of the device language, or -1 when it is not one of ours.</summary>
    public static int GetSystemLangType() => LangTypeOf(systemLanguageSource() ?? "");

    internal static int LangTypeOf(string language)
    {
        var parts = language.Split('-');
        if (parts.Length == 0 || language.Length == 0) return 0;
        string code = parts[0];
        if (code == "zh" && parts.Length == 2) code = parts[1] == "CN" ? "zh-CN" : "zh-HK";
        return Array.IndexOf(multiLangTypes, code);
    }

    public void OutInit() => MyInit();

    public void MyInit()
    {
        Util.Log("now system language is " + systemLanguageSource());
        langType = NowLanguageType;
        if (langType == -1)
        {
            langType = GetSystemLangType();
            if (langType == -1) langType = 0;
        }
        var rows = TableDataMannager.Instance.GetTableRowDatas<MultiLanguageMap>();
        if (rows is null || rows.Count == 0) return;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            row.key = (row.key ?? "").Replace("\\n", "\n");
            if (map.ContainsKey(row.key)) continue;
            if (langType >= 0 && langType < (row.mulitLangs?.Length ?? 0))
                map[row.key] = (row.mulitLangs![langType] ?? "").Replace("\\n", "\n");
            else
                Util.LogWarning(string.Format("Read MultiLanguageMap error: id:{0}  key:{1}  langType:{2}", row.id, row.key, langType));
        }
        MulitText.Init(map);
    }
}
