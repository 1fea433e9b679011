/*
 * Compiles a folder of CSV tables against row classes found by reflection, and writes output only
 * once the whole set has passed. Main hands a name-to-type lookup to TableCompiler.Build, which
 * reads each file through CsvReader, checks header and cells against the class's fields and
 * encodes the rows; TableChecks.Run then tests the same rows as objects. One schema dictionary,
 * filled by AddSchema before a table's first cell is parsed, drives Parse, WriteValue and
 * WriteIndex, so these must stay in step. A bad table stops the run with a thrown
 * TableBuildException, while failed number checks are collected and printed together.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Xml;

namespace BingoHall.Tools.TableBuilder;

/// <summary>
/// Turns the designers' CSV tables into the game's table index ("Config.xml") and one binary data file per table.
/// The schema comes from the row classes of the compiled game: a CSV named after a row class must have one column
/// per public field of that class, in declaration order. Usage:
///   TableBuilder CSV_DIR OUT_DIR GAME_ASSEMBLY [DEPENDENCY_ASSEMBLY...]
/// Errors are printed in the compiler's "file(line): error" form and end the program with exit code 1.
/// </summary>
public static class Program
{
    /// <summary>The namespace of the table row classes.</summary>
    public const string RowNamespace = "BingoHall.Game.ClientServerCodes";

    /// <summary>The namespace of the checks the tables run through (the keno returns).</summary>
    public const string CheckNamespace = "BingoHall.Game.Games.Keno";

    /// <summary>A row class or a check of the game assembly by its plain name.</summary>
    public static Type? GameType(Assembly assembly, string name) =>
        assembly.GetType(RowNamespace + "." + name) ?? assembly.GetType(CheckNamespace + "." + name);

    public static int Main(string[] args)
    {
        if (args.Length < 3)
        {
            Console.Error.WriteLine("usage: TableBuilder CSV_DIR OUT_DIR GAME_ASSEMBLY [DEPENDENCY_ASSEMBLY...]");
            return 2;
        }
        var deps = args.Skip(3).ToList();
        // Registered before the game assembly is loaded, because its references are resolved
        // later, as its types are touched. The requested name carries version and culture, so only
        // the simple name is compared with the file names given on the command line; null leaves
        // the reference unresolved.
        AppDomain.CurrentDomain.AssemblyResolve += (_, e) =>
        {
            var simple = new AssemblyName(e.Name).Name + ".dll";
            var path = deps.FirstOrDefault(d => string.Equals(Path.GetFileName(d), simple, StringComparison.OrdinalIgnoreCase));
            return path != null && File.Exists(path) ? Assembly.LoadFrom(path) : null;
        };
        try
        {
            var assembly = Assembly.LoadFrom(Path.GetFullPath(args[2]));
            Type? GameType(string name) => Program.GameType(assembly, name);
            var built = TableCompiler.Build(args[0], GameType);
            var problems = TableChecks.Run(built, GameType);
            foreach (var p in problems) Console.Error.WriteLine($"{p.File}({p.Line}): error TB0002: {p.Message}");
            // Leaves before the output folder is touched, so a refused table set keeps the
            // previous output whole.
            if (problems.Count > 0) return 1;
            Directory.CreateDirectory(args[1]);
            // A table whose CSV was removed or renamed would otherwise leave its old data file
            // behind. Only .bytes files are considered, so Config.xml and other files stay.
            foreach (var stale in Directory.GetFiles(args[1], "*.bytes"))
                if (!built.Tables.ContainsKey(Path.GetFileNameWithoutExtension(stale))) File.Delete(stale);
            foreach (var (name, bytes) in built.Tables) WriteIfChanged(Path.Combine(args[1], name + ".bytes"), bytes);
            WriteIfChanged(Path.Combine(args[1], "Config.xml"), Encoding.UTF8.GetBytes(built.ConfigXml));
            Console.WriteLine($"TableBuilder: {built.Tables.Count} tables -> {args[1]}");
            return 0;
        }
        catch (TableBuildException e)
        {
            Console.Error.WriteLine($"{e.File}({e.Line}): error TB0001: {e.Message}");
            return 1;
        }
    }

    // Unchanged files are left alone (content and time stamp), so the copy to the program's folder only happens for
    // real changes; the build's own stamp file tells it when the tables were last built.
    public static bool WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return false;
        File.WriteAllBytes(path, bytes);
        return true;
    }
}

public sealed class TableBuildException(string file, int line, string message) : Exception(message)
{
    public string File { get; } = file;
    public int Line { get; } = line;
}

/// <summary>The built index and data, and each table's rows as objects of its row class with the CSV line of each row.</summary>
public sealed record BuiltTables(string ConfigXml, SortedDictionary<string, byte[]> Tables, SortedDictionary<string, TableRows> Rows);

/// <summary>
/// One table's source path, row class and rows in CSV order. Build creates it with an empty list
/// that Compile then fills; Line is where the record starts, so a later check can point back at it.
/// </summary>
public sealed record TableRows(string File, Type RowType, List<(int Line, object Row)> Rows);

/// <summary>Checks of the designers' numbers that the game itself defines: a table set that fails one is not built.</summary>
public static class TableChecks
{
    /// <summary>
    /// Returns the failed checks, empty when the tables pass, so that one run can report several.
    /// It throws only when a check itself cannot be carried out.
    /// </summary>
    public static List<TableBuildException> Run(BuiltTables built, Func<string, Type?> gameType)
    {
        var problems = new List<TableBuildException>();
        KenoReturn(built, gameType, problems);
        return problems;
    }

    /// <summary>Every keno level returns 90% to 97% for every pick count it allows, with its jackpot at its start and after an
    /// hour of growth (the game's KenoTotalReturn.Check, which names the level and the pick count); a problem points at the
    /// level's row.</summary>
    static void KenoReturn(BuiltTables built, Func<string, Type?> gameType, List<TableBuildException> problems)
    {
        // The check needs both tables; a set lacking either one passes without it.
        if (!built.Rows.TryGetValue("KenoGameLevelConfig", out var levels) || !built.Rows.TryGetValue("KenoPayoutConfig", out var pays)) return;
        var check = gameType("KenoTotalReturn")?.GetMethod("Check", BindingFlags.Public | BindingFlags.Static)
            ?? throw new TableBuildException(levels.File, 1, "the game has no KenoTotalReturn.Check to check the keno returns with");
        object? result;
        try
        {
            // The game is known only through reflection, and Invoke does not convert a list of
            // objects to a list of a row class, hence the typed lists.
            result = check.Invoke(null, [Typed(levels), Typed(pays)]);
        }
        catch (TargetInvocationException e)
        {
            // Invoke wraps what the check threw, so the useful message is in the inner exception.
            throw new TableBuildException(levels.File, 1, $"the keno return check failed: {e.InnerException?.Message ?? e.Message}");
        }
        foreach (var problem in (System.Collections.IEnumerable?)result ?? Array.Empty<object>())
        {
            var type = problem.GetType();
            int level = (int)type.GetProperty("Level")!.GetValue(problem)!;
            string message = (string)type.GetProperty("Message")!.GetValue(problem)!;
            var levelField = levels.RowType.GetField("Level");
            int line = levels.Rows.FirstOrDefault(r => levelField != null && Equals(levelField.GetValue(r.Row), level)).Line;
            problems.Add(new TableBuildException(levels.File, Math.Max(1, line), message));
        }
    }

    /// <summary>
    /// Builds a List of the row class at run time, since that class is not known when this tool is
    /// compiled.
    /// </summary>
    static System.Collections.IList Typed(TableRows rows)
    {
        var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(rows.RowType))!;
        foreach (var (_, row) in rows.Rows) list.Add(row);
        return list;
    }
}

/// <summary>CSV to index and binary data. Cells: numbers in invariant form, enums by name (or number), bools as
/// true/false/1/0, arrays as elements separated by '|', nested rows as their fields separated by ':'.</summary>
public static class TableCompiler
{
    /// <summary>
    /// Ordinal sorting of files, tables and schema makes the output and the first reported error
    /// independent of the file system's order and the machine's culture. The schema is shared by
    /// the tables, so the index also lists nested row classes, which have no data file of their
    /// own.
    /// </summary>
    public static BuiltTables Build(string csvDir, Func<string, Type?> rowType)
    {
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var schema = new SortedDictionary<string, FieldInfo[]>(StringComparer.Ordinal);
        var rows = new SortedDictionary<string, TableRows>(StringComparer.Ordinal);
        foreach (var csv in Directory.GetFiles(csvDir, "*.csv").OrderBy(p => p, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(csv);
            var type = rowType(name) ?? throw new TableBuildException(csv, 1, $"no row class {name} for this table");
            var table = new TableRows(csv, type, []);
            tables[name] = Compile(csv, type, schema, table.Rows);
            rows[name] = table;
        }
        return new BuiltTables(WriteIndex(schema), tables, rows);
    }

    /// <summary>Public instance fields in declaration order.</summary>
    public static FieldInfo[] Columns(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray();

    /// <summary>
    /// Encodes one CSV and fills the row list as it goes. Rows are written back to back without a
    /// count or column names, so a reader needs the index and must read to the end of the data; a
    /// table with only a header gives zero bytes.
    /// </summary>
    static byte[] Compile(string csv, Type type, SortedDictionary<string, FieldInfo[]> schema, List<(int Line, object Row)> rows)
    {
        AddSchema(type, schema, csv);
        var columns = schema[type.Name];
        var lines = CsvReader.Read(File.ReadAllText(csv, Encoding.UTF8));
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, new UTF8Encoding(false));
        bool header = true;
        foreach (var (lineNo, cells) in lines)
        {
            if (header)
            {
                // Names must match in case and order, because values are stored by position alone:
                // two swapped columns of the same type would otherwise be read into each other's
                // fields.
                var expected = string.Join(",", columns.Select(c => c.Name));
                var got = string.Join(",", cells.Select(c => c.Trim()));
                if (expected != got) throw new TableBuildException(csv, lineNo, $"header must be '{expected}', is '{got}'");
                header = false;
                continue;
            }
            if (cells.Count != columns.Length)
                throw new TableBuildException(csv, lineNo, $"{cells.Count} cells for {columns.Length} columns");
            var row = type.GetConstructor(Type.EmptyTypes) != null ? Activator.CreateInstance(type)!
                : throw new TableBuildException(csv, lineNo, $"row class {type.Name} has no parameterless constructor");
            for (int i = 0; i < columns.Length; i++)
            {
                try
                {
                    // The same parsed value goes into the data and the row object, so the checks
                    // see what is written.
                    var value = Parse(columns[i].FieldType, cells[i].Trim(), schema);
                    WriteValue(w, columns[i].FieldType, value, schema);
                    columns[i].SetValue(row, value);
                }
                catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
                {
                    // Gives the parser's plain exceptions their place in the CSV; limits in Parse
                    // rely on this by throwing ArgumentException.
                    throw new TableBuildException(csv, lineNo, $"column {columns[i].Name}: '{cells[i]}': {e.Message}");
                }
            }
            rows.Add((lineNo, row));
        }
        // Reached with the flag still set when the file is empty or holds only blank and comment
        // lines.
        if (header) throw new TableBuildException(csv, 1, "no header line");
        w.Flush();
        return ms.ToArray();
    }

    static void AddSchema(Type type, SortedDictionary<string, FieldInfo[]> schema, string csv)
    {
        if (schema.ContainsKey(type.Name)) return;
        var columns = Columns(type);
        if (columns.Length == 0) throw new TableBuildException(csv, 1, $"row class {type.Name} has no public fields");
        // Entered before the fields are walked, so a class that refers to itself ends the
        // recursion at the check above.
        schema[type.Name] = columns;
        foreach (var c in columns)
        {
            var t = c.FieldType.IsArray ? c.FieldType.GetElementType()! : c.FieldType;
            if (TypeText(t) == null)
            {
                // Also refuses arrays of arrays, since an array type has no parameterless
                // constructor, and structs, since they are not classes.
                if (!t.IsClass || t.GetConstructor(Type.EmptyTypes) == null)
                    throw new TableBuildException(csv, 1, $"field {type.Name}.{c.Name} has a type with no table encoding: {c.FieldType}");
                AddSchema(t, schema, csv);
            }
        }
    }

    /// <summary>
    /// The index name of a simple type, or null for a type that must be a nested row class. A type
    /// added here also needs a branch in Parse and in WriteValue.
    /// </summary>
    static string? TypeText(Type t) =>
        t.IsEnum ? "enum"
        : t == typeof(int) ? "int"
        : t == typeof(long) ? "long"
        : t == typeof(float) ? "float"
        : t == typeof(double) ? "double"
        : t == typeof(bool) ? "bool"
        : t == typeof(string) ? "string"
        : null;

    static string WriteIndex(SortedDictionary<string, FieldInfo[]> schema)
    {
        var sb = new StringBuilder();
        // The writer is disposed before the text is taken, as it may still hold buffered output
        // until then.
        using (var x = XmlWriter.Create(sb, new XmlWriterSettings { Indent = true, OmitXmlDeclaration = true }))
        {
            x.WriteStartElement("tables");
            foreach (var (name, fields) in schema)
            {
                x.WriteStartElement("table");
                x.WriteAttributeString("name", name);
                foreach (var f in fields)
                {
                    var t = f.FieldType.IsArray ? f.FieldType.GetElementType()! : f.FieldType;
                    x.WriteStartElement("field");
                    x.WriteAttributeString("name", f.Name);
                    // A nested row is named by its class, which has its own table entry in this
                    // index because AddSchema put it there.
                    x.WriteAttributeString("type", TypeText(t) ?? t.Name);
                    if (f.FieldType.IsArray)
                    {
                        // The count attribute marks an array, whatever its length: an int[] field
                        // has type "int" and count "0". The real length stands in the data before
                        // the elements.
                        x.WriteAttributeString("count", "0");
                        if (t.IsEnum) x.WriteAttributeString("enumName", t.Name);
                    }
                    x.WriteEndElement();
                }
                x.WriteEndElement();
            }
            x.WriteEndElement();
        }
        return sb.ToString();
    }

    /// <summary>A cell as a value of the field's type (arrays and nested rows included).</summary>
    static object Parse(Type t, string cell, SortedDictionary<string, FieldInfo[]> schema)
    {
        if (t.IsArray)
        {
            var element = t.GetElementType()!;
            // An empty cell is an array of no elements, not of one empty element. The bar is split
            // before the colon, so "1:2|3:4" is two nested rows of two fields. Neither separator
            // can be escaped, and CSV quotes are already gone here.
            var parts = cell.Length == 0 ? [] : cell.Split('|');
            // WriteValue stores the length as a signed 16-bit number.
            if (parts.Length > short.MaxValue) throw new ArgumentException($"{parts.Length} elements; at most {short.MaxValue}");
            var array = Array.CreateInstance(element, parts.Length);
            for (int i = 0; i < parts.Length; i++) array.SetValue(Parse(element, parts[i].Trim(), schema), i);
            return array;
        }
        var inv = CultureInfo.InvariantCulture;
        if (t.IsEnum)
        {
            object v = int.TryParse(cell, NumberStyles.Integer, inv, out var n) ? n : Enum.Parse(t, cell, ignoreCase: false);
            var e = Enum.ToObject(t, v);
            // ToObject accepts undeclared numbers and Enum.Parse accepts lists such as "A, B";
            // both are refused here unless the resulting value is itself declared.
            if (!Enum.IsDefined(t, e)) throw new ArgumentException($"not a value of {t.Name}");
            return e;
        }
        if (t == typeof(int)) return int.Parse(cell, NumberStyles.Integer, inv);
        if (t == typeof(long)) return long.Parse(cell, NumberStyles.Integer, inv);
        if (t == typeof(float)) return float.Parse(cell, NumberStyles.Float, inv);
        if (t == typeof(double)) return double.Parse(cell, NumberStyles.Float, inv);
        if (t == typeof(bool)) return cell switch
        {
            "true" or "TRUE" or "True" or "1" => true,
            "false" or "FALSE" or "False" or "0" => false,
            _ => throw new FormatException("a bool is true, false, 1 or 0"),
        };
        if (t == typeof(string))
        {
            // The limit is on encoded bytes, not characters, because WriteValue puts a 16-bit byte
            // length before the text.
            int bytes = Encoding.UTF8.GetByteCount(cell);
            if (bytes > ushort.MaxValue) throw new ArgumentException($"text of {bytes} bytes; at most {ushort.MaxValue}");
            return cell;
        }
        // Only nested row classes get this far, as AddSchema has refused other types and
        // registered these.
        var fields = schema[t.Name];
        var cellParts = cell.Split(':');
        if (cellParts.Length != fields.Length)
            throw new ArgumentException($"{t.Name} needs {fields.Length} parts separated by ':' ({string.Join(":", fields.Select(f => f.Name))})");
        var nested = Activator.CreateInstance(t)!;
        for (int i = 0; i < fields.Length; i++) fields[i].SetValue(nested, Parse(fields[i].FieldType, cellParts[i].Trim(), schema));
        return nested;
    }

    /// <summary>
    /// Writes a value in the layout the index describes, little-endian as BinaryWriter does. An int
    /// array "1|2" takes 10 bytes: a 2-byte count, then two 4-byte numbers. The text "ab" takes 4:
    /// a 2-byte length and two bytes. Changing a width here changes the format for whatever reads
    /// the data.
    /// </summary>
    static void WriteValue(BinaryWriter w, Type t, object value, SortedDictionary<string, FieldInfo[]> schema)
    {
        if (t.IsArray)
        {
            var element = t.GetElementType()!;
            var array = (Array)value;
            w.Write((short)array.Length);
            foreach (var v in array) WriteValue(w, element, v!, schema);
            return;
        }
        switch (value)
        {
            // Enums take four bytes whatever their underlying type; a value beyond int throws
            // OverflowException, which Compile reports for the cell.
            case Enum e: w.Write(Convert.ToInt32(e, CultureInfo.InvariantCulture)); return;
            case int i: w.Write(i); return;
            case long l: w.Write(l); return;
            case float f: w.Write(f); return;
            case double d: w.Write(d); return;
            case bool b: w.Write((byte)(b ? 1 : 0)); return;
            case string text:
                var bytes = Encoding.UTF8.GetBytes(text);
                w.Write((ushort)bytes.Length);
                w.Write(bytes);
                return;
        }
        // A nested row is just its fields in schema order, with no length or null marker.
        foreach (var f in schema[t.Name]) WriteValue(w, f.FieldType, f.GetValue(value)!, schema);
    }
}

/// <summary>Comma-separated lines with optional double quotes ("" inside quotes is one quote). Lines starting with '#'
/// and blank lines are skipped. Yields the line number of each record with its cells.</summary>
public static class CsvReader
{
    public static List<(int Line, List<string> Cells)> Read(string text)
    {
        var result = new List<(int, List<string>)>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            // Tested only where a record starts, so blank lines and '#' lines inside a quoted cell
            // are kept. A first cell that must begin with '#' has to be quoted.
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#')) continue;
            int start = i + 1;
            var cells = new List<string>();
            var cell = new StringBuilder();
            bool quoted = false;
            for (int p = 0; ; p++)
            {
                if (p == line.Length)
                {
                    if (!quoted) break;
                    // Moves the outer loop's index too, so lines taken into a quoted cell are not
                    // read again as records. The error names the line where the record began.
                    if (++i >= lines.Length) throw new TableBuildException("csv", start, "unclosed quote");
                    cell.Append('\n');
                    line = lines[i];
                    // The loop's increment brings this to 0, the first character of the new line.
                    p = -1;
                    continue;
                }
                char c = line[p];
                if (quoted)
                {
                    // The doubled quote is tested first, or it would close the cell: a,"b""c"
                    // gives the cells a and b"c. A quote at the end of the line has no follower
                    // and closes.
                    if (c == '"' && p + 1 < line.Length && line[p + 1] == '"') { cell.Append('"'); p++; }
                    else if (c == '"') quoted = false;
                    else cell.Append(c);
                }
                else if (c == '"') quoted = true;
                else if (c == ',') { cells.Add(cell.ToString()); cell.Clear(); }
                else cell.Append(c);
            }
            // No comma follows the last cell, so it is added here; a line "a," therefore has two
            // cells, the second empty.
            cells.Add(cell.ToString());
            result.Add((start, cells));
        }
        return result;
    }
}
