using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Xml;
using System.Xml.Linq;
using BingoHall.Game.Foundation;
using BingoHall.Game.ClientServerLib;
using BingoHall.Engine.Platform;

namespace BingoHall.Game.ClientServerCodes;

/// <summary>An error met while reading a configuration table.</summary>
public sealed class TableDataException : Exception
{
    public TableDataException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Reads the designers' configuration tables: an XML index ("Config") describing every table's fields, and one
/// binary data asset per table, named after it. A table is named after its row class; its rows are decoded on
/// the first request, cached for the rest of the run and shared read-only.
/// </summary>
public sealed class TableDataMannager : SingleSysObj<TableDataMannager>
{
    /// <summary>File name of the index inside the table folder: the index asset's name ("Config") with ".xml".</summary>
    public static string ConfigFileName => ProjectDefine.ExcelTableConfig.assetName + ".xml";

    /// <summary>Extension of a table's data file inside the table folder.</summary>
    public const string TableFileExtension = ".bytes";

    /// <summary>Where <see cref="InitFromFolder"/> looks by default: the table folder ("GameData/ExcleTable/") beside the program.</summary>
    public static string TableAssetRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, ProjectDefine.ExcelTableConfig.abName);

    /// <summary>Receives every reading error. Starts as the game's log at exception level; may be replaced (or cleared to drop errors).</summary>
    public Action<Exception>? OnException = Util.LogException;

    /// <summary>Gives a table's data by table name, or null.</summary>
    public Func<string, byte[]?>? tableLoader;

    /// <summary>Decoded tables by name (each a List of its row class).</summary>
    public readonly Dictionary<string, object> readTableData = new(StringComparer.Ordinal);

    /// <summary>Raw table data already fetched, by name.</summary>
    public readonly Dictionary<string, byte[]> tableDataCache = new(StringComparer.Ordinal);

    /// <summary>Every "table" element of the index; null until <see cref="InitConfig"/>.</summary>
    public List<XElement>? m_XmlTables;

    Dictionary<string, XElement>? _tablesByName;

    /// <summary>Deepest nesting of row types in a row; deeper (a row type that holds itself) makes the table unreadable.</summary>
    public const int MaxNestingDepth = 8;

    /// <summary>Largest table data read from a file; the shipped tables are a few kilobytes.</summary>
    public const long MaxTableFileBytes = 16L * 1024 * 1024;

    // The table a request reads, named in the errors of nested rows.
    string _readingTable = "";

    /// <summary>Parses the index (XML text) and keeps its "table" elements and the loader. Text that is not well-formed XML throws.</summary>
    public void InitConfig(string config, Func<string, byte[]?>? tableLoader)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var text = new StringReader(config);
        using var xml = XmlReader.Create(text, settings);
        var doc = XDocument.Load(xml);
        var tables = doc.Descendants("table").ToList();
        var byName = new Dictionary<string, XElement>(StringComparer.Ordinal);
        foreach (var t in tables)
        {
            var name = (string?)t.Attribute("name");
            if (name != null) byName.TryAdd(name, t);
        }
        m_XmlTables = tables;
        _tablesByName = byName;
        this.tableLoader = tableLoader;
    }

    /// <summary>
    /// Reads the index "Config.xml" from <paramref name="folder"/> (default <see cref="TableAssetRoot"/>) and serves each table
    /// from the file of its name with ".bytes" in the same folder. False, with the error reported, when the index cannot be read.
    /// </summary>
    public bool InitFromFolder(string? folder = null)
    {
        folder ??= TableAssetRoot;
        string config;
        try
        {
            config = Encoding.UTF8.GetString(AtomicFile.ReadAllBytesBounded(Path.Combine(folder, ConfigFileName), MaxTableFileBytes));
            InitConfig(config, name => LoadTableFile(folder, name));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException or InvalidDataException)
        {
            Report(new TableDataException($"cant load table index {Path.Combine(folder, ConfigFileName)}: {e.Message}", e));
            return false;
        }
    }

    /// <summary>The bytes of table <paramref name="name"/> in <paramref name="folder"/>; null when there is no such file or the name is not a plain file name.</summary>
    public static byte[]? LoadTableFile(string folder, string name)
    {
        if (!IsPlainName(name)) return null;
        var path = Path.Combine(folder, name + TableFileExtension);
        return File.Exists(path) ? AtomicFile.ReadAllBytesBounded(path, MaxTableFileBytes) : null;
    }

    // Table names come from the index; they must never reach outside the table folder.
    static bool IsPlainName(string name) =>
        name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    /// <summary>All rows of the table named after <typeparamref name="T"/>, the same shared list every time; null when it cannot be read.</summary>
    public List<T>? GetTableRowDatas<T>() where T : class, new() => GetTableData<T>(typeof(T).Name);

    /// <summary>A new list of the rows for which <paramref name="find"/> holds; null when find is null or the table cannot be read.</summary>
    public List<T>? GetTableRowDatas<T>(Predicate<T>? find) where T : class, new() => GetTableRowDatas(typeof(T).Name, find);

    /// <summary>The same for the table of that name.</summary>
    public List<T>? GetTableRowDatas<T>(string tableName, Predicate<T>? find) where T : class, new()
    {
        if (find == null) return null;
        var all = GetTableData<T>(tableName);
        return all?.FindAll(find);
    }

    /// <summary>The first row, in data order, for which <paramref name="find"/> holds, or null.</summary>
    public T? GetTableOneRowData<T>(Predicate<T>? find) where T : class, new() => GetTableOneRowData(typeof(T).Name, find);

    /// <summary>The same for the table of that name.</summary>
    public T? GetTableOneRowData<T>(string tableName, Predicate<T>? find) where T : class, new()
    {
        if (find == null) return null;
        var all = GetTableData<T>(tableName);
        return all?.Find(find);
    }

    /// <summary>Empties the decoded and the raw caches.</summary>
    public void ClearnCache()
    {
        readTableData.Clear();
        tableDataCache.Clear();
    }

    /// <summary>Empties the raw cache, then fetches every table named in the index and keeps each non-null result.</summary>
    public void CacheTables()
    {
        tableDataCache.Clear();
        if (m_XmlTables == null) return;
        foreach (var t in m_XmlTables)
        {
            var name = (string?)t.Attribute("name");
            if (name == null) continue;
            var bytes = FunHelper.SafeInvoke(tableLoader, name, Report);
            if (bytes != null) tableDataCache[name] = bytes;
        }
    }

    /// <summary><see cref="CacheTables"/>, then the raw cache as UTF-8 JSON: table name → Base64 data.</summary>
    public byte[] EncodeTables()
    {
        CacheTables();
        var map = tableDataCache.ToDictionary(kv => kv.Key, kv => Convert.ToBase64String(kv.Value), StringComparer.Ordinal);
        return JsonSerializer.SerializeToUtf8Bytes(map);
    }

    /// <summary>When <paramref name="data"/> is not empty: clears both caches and fills the raw cache from JSON made by <see cref="EncodeTables"/>.</summary>
    public void DecodeTables(byte[]? data)
    {
        if (data == null || data.Length == 0) return;
        Dictionary<string, string>? map;
        try
        {
            map = JsonSerializer.Deserialize<Dictionary<string, string>>(data);
        }
        catch (JsonException e)
        {
            Report(new TableDataException("DecodeTables: data is not a table map: " + e.Message, e));
            return;
        }
        ClearnCache();
        if (map == null) return;
        foreach (var (name, b64) in map)
        {
            try { tableDataCache[name] = Convert.FromBase64String(b64 ?? ""); }
            catch (FormatException e) { Report(new TableDataException($"DecodeTables: table {name} is not Base64", e)); }
        }
    }

    void Report(Exception e)
    {
        var handler = OnException;
        if (handler == null) return;
        try { handler(e); } catch { /* a failing handler must not break reading */ }
    }

    void Report(string message) => Report(new TableDataException(message));

    List<T>? GetTableData<T>(string tableName) where T : class, new()
    {
        if (readTableData.TryGetValue(tableName, out var cached)) return cached as List<T>;

        if (!tableDataCache.TryGetValue(tableName, out var bytes))
        {
            bytes = FunHelper.SafeInvoke(tableLoader, tableName, Report);
            if (bytes != null && bytes.Length > 0) tableDataCache[tableName] = bytes;
        }
        if (bytes == null || bytes.Length == 0) return null;

        var rows = new List<T>();
        _readingTable = tableName;
        using (var reader = new TabaleBinaryReader(bytes))
        {
            int row = 1;
            while (reader.BaseStream.Position < reader.BaseStream.Length)
            {
                long before = reader.BaseStream.Position;
                if (ReadRowData(reader, tableName, typeof(T), row, 0) is not T value)
                {
                    Report("Read table:" + tableName + " data error");
                    return null;
                }
                // A row that reads nothing would be read again for ever.
                if (reader.BaseStream.Position == before)
                {
                    Report(Unreadable("a row reads no bytes"));
                    return null;
                }
                rows.Add(value);
                row++;
            }
        }
        readTableData[tableName] = rows;
        return rows;
    }

    TableDataException Unreadable(string why) => new("table " + _readingTable + " unreadable: " + why);

    object? ReadRowData(TabaleBinaryReader reader, string tableName, Type rowType, int row, int depth)
    {
        if (m_XmlTables == null || _tablesByName == null)
        {
            Report("Not init TableDataMannager");
            return null;
        }
        if (!_tablesByName.TryGetValue(tableName, out var table))
        {
            Report("cant load " + tableName + " xml config !!!!!!!");
            return null;
        }
        if (depth > MaxNestingDepth)
        {
            Report(Unreadable($"row types nest deeper than {MaxNestingDepth} at {tableName} (a type that holds itself?)"));
            return null;
        }
        if (!table.Elements().Any())
        {
            Report(Unreadable($"{tableName} is listed with no fields"));
            return null;
        }

        object obj;
        try
        {
            obj = Activator.CreateInstance(rowType)!;
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException or TargetInvocationException or ArgumentException or NotSupportedException)
        {
            Report(new TableDataException("cant create row " + rowType.Name + " of table " + tableName, e));
            return null;
        }

        int column = 0;
        foreach (var fieldElement in table.Elements())
        {
            column++;
            var name = (string?)fieldElement.Attribute("name") ?? "";
            var type = (string?)fieldElement.Attribute("type") ?? "";
            var countText = (string?)fieldElement.Attribute("count");
            int count = 1;
            if (countText != null && !int.TryParse(countText, NumberStyles.Integer, CultureInfo.InvariantCulture, out count)) count = 0;

            var field = rowType.GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (field == null)
            {
                Report("dont find field:" + name + " whit class:" + rowType.Name);
                return null;
            }

            object? value = count == 1
                ? ReadValue(reader, type, field.FieldType, null, row, depth)
                : ReadArray(reader, type, field.FieldType, (string?)fieldElement.Attribute("enumName"), row, depth);
            if (value == null)
            {
                Report("read field date error  field:" + name + " whit class:" + rowType.Name + " at row:" + row);
                return null;
            }

            if (type == "enum" && count == 1 && field.FieldType.IsEnum && value is int ev)
                value = Enum.ToObject(field.FieldType, ev);

            try
            {
                field.SetValue(obj, value);
            }
            catch (ArgumentException e)
            {
                Report(new TableDataException(string.Format(CultureInfo.InvariantCulture,
                    "read field date type error  [field:{0}] with [class:{1}] at [row:{2}] [column:{3}] [value:{4}] [valueType:{5}] [fieldType:{6}] \r\n {7}",
                    name, rowType.Name, row, column, value, value.GetType().Name, type, e), e));
                return null;
            }
        }
        return obj;
    }

    // One value of a simple type or a nested row; null when there is none.
    object? ReadValue(TabaleBinaryReader reader, string type, Type fieldType, Type? nestedType, int row, int depth)
    {
        if (StringHelper.IsBaseType(type))
        {
            try
            {
                return ReadSimple(reader, type);
            }
            catch (Exception e) when (e is EndOfStreamException or IOException or DecoderFallbackException)
            {
                Report(new TableDataException("read " + type + " value error: " + e.Message, e));
                return null;
            }
        }
        nestedType ??= ResolveRowType(type, fieldType);
        return nestedType == null ? null : ReadRowData(reader, type, nestedType, row, depth + 1);
    }

    object? ReadArray(TabaleBinaryReader reader, string type, Type fieldType, string? enumName, int row, int depth)
    {
        short n;
        try
        {
            n = reader.ReadInt16();
        }
        catch (EndOfStreamException e)
        {
            Report(new TableDataException("read array count error: " + e.Message, e));
            return null;
        }
        // A negative count is corrupt data: the row fails, whatever the element type. Every element takes at least
        // one byte, so a count beyond the bytes left is corrupt too (and is refused before the array is made).
        if (n < 0 || n > reader.BaseStream.Length - reader.BaseStream.Position) return null;

        var elementField = fieldType.IsArray ? fieldType.GetElementType()! : fieldType;
        Type? elementType;
        if (type == "enum")
        {
            if (string.IsNullOrEmpty(enumName)) return null;
            elementType = ResolveEnumType(enumName, elementField);
            if (elementType == null) return null;
        }
        else if (StringHelper.IsBaseType(type))
        {
            elementType = SimpleClrType(type);
            if (elementType == null) return null;
        }
        else
        {
            elementType = ResolveRowType(type, elementField);
            if (elementType == null) return null;
        }

        var array = Array.CreateInstance(elementType, n);
        for (int i = 0; i < n; i++)
        {
            object? v = type == "enum"
                ? ReadValue(reader, "int", elementType, null, row, depth)
                : ReadValue(reader, type, elementType, StringHelper.IsBaseType(type) ? null : elementType, row, depth);
            if (v == null) return null;
            if (type == "enum") v = Enum.ToObject(elementType, (int)v);
            array.SetValue(v, i);
        }
        return array;
    }

    static object? ReadSimple(TabaleBinaryReader reader, string type) => type switch
    {
        "int" or "enum" => reader.ReadInt32(),
        "long" => reader.ReadInt64(),
        "float" => reader.ReadSingle(),
        "double" => reader.ReadDouble(),
        "bool" => reader.ReadByte() == 1,
        "string" => reader.ReadString(),
        _ => null, // char, byte, sbyte, short, ushort, uint, decimal: no encoding
    };

    static Type? SimpleClrType(string type) => type switch
    {
        "int" => typeof(int),
        "long" => typeof(long),
        "float" => typeof(float),
        "double" => typeof(double),
        "bool" => typeof(bool),
        "string" => typeof(string),
        _ => null,
    };

    // A nested row type by name: the field's own type when its name matches, else a class of that name beside the
    // row classes of the game.
    static Type? ResolveRowType(string name, Type fieldType)
    {
        if (fieldType.Name == name && fieldType.IsClass && fieldType != typeof(string)) return fieldType;
        var t = FindType(name, fieldType);
        return t != null && t.IsClass && t.GetConstructor(Type.EmptyTypes) != null ? t : null;
    }

    static Type? ResolveEnumType(string name, Type fieldType)
    {
        if (fieldType.IsEnum && fieldType.Name == name) return fieldType;
        var t = FindType(name, fieldType);
        return t != null && t.IsEnum ? t : null;
    }

    static Type? FindType(string name, Type near)
    {
        if (!IsPlainName(name)) return null;
        var gameAssembly = typeof(TableDataMannager).Assembly;
        return (near.Namespace != null ? near.Assembly.GetType(near.Namespace + "." + name) : null)
            ?? gameAssembly.GetType(typeof(TableDataMannager).Namespace + "." + name);
    }

    /// <summary>Little-endian reader of a table's data; a text is a 16-bit unsigned byte count followed by that many UTF-8 bytes.</summary>
    public sealed class TabaleBinaryReader : BinaryReader
    {
        static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

        public TabaleBinaryReader(byte[] data) : base(new MemoryStream(data, writable: false), Utf8, leaveOpen: false) { }

        public TabaleBinaryReader(Stream stream) : base(stream, Utf8, leaveOpen: true) { }

        public override string ReadString()
        {
            int count = ReadUInt16();
            var bytes = ReadBytes(count);
            if (bytes.Length < count) throw new EndOfStreamException($"Text of {count} bytes cut short after {bytes.Length}.");
            return Utf8.GetString(bytes);
        }
    }
}
