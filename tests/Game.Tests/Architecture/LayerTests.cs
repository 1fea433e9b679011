/*
 * Checks that the folders of the game and engine assemblies use each other only in the order their
 * documentation pages give. LayerOrder reads the ranks from a page; CheckFiles holds the source
 * files against them, and Edges scans a built assembly, method bodies included, for uses between
 * folders. Violations and Cycles judge plain lists of such edges, so the tests can pass them
 * scanned edges or made-up ones. LayerTests keeps the scanned edges in static fields, so the tests
 * share one scan per assembly. The pages are parsed when LayerOrder is first used, and a page
 * without its table or sentence throws.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;

namespace BingoHall.Game.Tests.Architecture;

/// <summary>
/// The folders of one assembly and the order they may use each other in: a folder uses its own and the folders of
/// lower ranks; folders of one rank are peers that may use each other, as long as no two folders use each other in a
/// loop; independent peers may not use each other at all. Each source folder (with its sub-folders) is one namespace;
/// a few older files keep a namespace of their own, ranked as their folder.
/// </summary>
public sealed class LayerOrder(string root, IReadOnlyDictionary<string, int> ranks, IReadOnlySet<string> independent,
    IReadOnlyDictionary<string, string> folders, IReadOnlyDictionary<string, string> older)
{
    public string Root { get; } = root;
    /// <summary>
    /// Keyed by the namespace below the root, such as "Games.Keno", with "" for the root itself,
    /// and not by the source path that Folders uses. A higher number may use a lower one.
    /// </summary>
    public IReadOnlyDictionary<string, int> Ranks { get; } = ranks;
    public IReadOnlySet<string> Independent { get; } = independent;

    /// <summary>Source folder below the assembly's folder ("" for the files directly in it) → its namespace.</summary>
    public IReadOnlyDictionary<string, string> Folders { get; } = folders;

    /// <summary>File below the assembly's folder → the older namespace it keeps.</summary>
    public IReadOnlyDictionary<string, string> Older { get; } = older;

    /// <summary>The game, as its layer page (<c>src/Game/LAYERS.md</c>) gives it.</summary>
    public static readonly LayerOrder Game = FromLayerPage("BingoHall.Game", "src/Game/LAYERS.md");

    /// <summary>The engine, as the sentence of its toolkit page gives it: "Platform (...) → Core (...) → Coroutines, Sound → ...".</summary>
    public static readonly LayerOrder Engine = FromToolkitPage("BingoHall.Engine", "src/Engine/TOOLKIT.md");

    /// <summary>
    /// Reads the folder table first and the table of older files second, because the second looks
    /// up its home folders and their ranks in what the first has filled.
    /// </summary>
    static LayerOrder FromLayerPage(string root, string page)
    {
        var text = File.ReadAllText(Repository.PathOf(page));
        var ranks = new Dictionary<string, int>();
        var independent = new HashSet<string>();
        var folders = new Dictionary<string, string>();
        var older = new Dictionary<string, string>();
        foreach (var row in Repository.Table(text, "rank", "folder", "namespace", "peers"))
        {
            string folder = Repository.Code(row[1]).TrimEnd('/'), ns = Repository.Code(row[2]);
            // The page writes the assembly's own folder as a dot; inside this class it is the
            // empty string.
            if (folder == ".") folder = "";
            var name = FolderOf(root, ns) ?? throw new InvalidDataException($"{page}: {ns} is not below {root}");
            // Add throws on a name already present, so a namespace listed in two rows stops the
            // parse instead of one rank silently replacing the other.
            ranks.Add(name, int.Parse(row[0]));
            folders.Add(folder, ns);
            if (row[3] == "independent") independent.Add(name);
        }
        foreach (var row in Repository.Table(text, "file", "namespace"))
        {
            string file = Repository.Code(row[0]), ns = Repository.Code(row[1]);
            // The longest matching folder wins, so a file below a sub-folder with its own row
            // belongs to that row. The added slash keeps "ui" from matching "uikit/A.cs"; it also
            // means the root's empty key matches no relative path.
            var home = folders.Where(f => file.StartsWith(f.Key + "/", StringComparison.Ordinal)).MaxBy(f => f.Key.Length);
            if (home.Value is null) throw new InvalidDataException($"{page}: {file} is in no folder of the table");
            older.Add(file, ns);
            // An older namespace gets the rank of the folder its file lies in, so MySysTuple, kept
            // by a file in foundation, ranks with Foundation. TryAdd leaves a rank alone that the
            // namespace already has, from the first table or from an earlier file.
            ranks.TryAdd(FolderOf(root, ns)!, ranks[FolderOf(root, home.Value)!]);
        }
        // With no rows there would be nothing to hold the code against, so an empty result is an
        // error.
        if (ranks.Count == 0) throw new InvalidDataException($"{page}: no layer table");
        return new LayerOrder(root, ranks, independent, folders, older);
    }

    static LayerOrder FromToolkitPage(string root, string page)
    {
        var text = File.ReadAllText(Repository.PathOf(page));
        // The order is found by the wording around it, so rewording that sentence in the page
        // breaks the parse. Singleline lets the order run over several lines, and the lazy group
        // stops at the first ". The architecture test".
        var m = Regex.Match(text, @"a folder uses only folders\s+below it:(?<order>.*?)\. The architecture test", RegexOptions.Singleline);
        if (!m.Success) throw new InvalidDataException($"{page}: the sentence with the folders' order is gone");
        // The bracketed notes go first, since a comma or arrow inside them would be split as well.
        // "Platform (a, b) → Core → Coroutines, Sound" gives Platform 0, Core 1, and Coroutines
        // and Sound both 2.
        var steps = Regex.Replace(m.Groups["order"].Value, @"\([^)]*\)", "").Split('→');
        var ranks = new Dictionary<string, int>();
        for (int rank = 0; rank < steps.Length; rank++)
            foreach (var folder in steps[rank].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                ranks.Add(folder, rank);
        // Here a folder's name is also its namespace below the root, and no peers are independent.
        // The root gets no entry, so CheckFiles reports a source file lying directly in the
        // engine's folder.
        return new LayerOrder(root, ranks, new HashSet<string>(), ranks.Keys.ToDictionary(f => f, f => root + "." + f), new Dictionary<string, string>());
    }

    /// <summary>
    /// Every source file below <paramref name="directory"/> whose namespace is not its folder's, or whose folder the
    /// order does not name; and how many files each folder of the order holds.
    /// </summary>
    public (List<string> Wrong, Dictionary<string, int> Files) CheckFiles(string directory)
    {
        var wrong = new List<string>();
        // All folders start at zero, so one without files appears in the result with 0 and a
        // caller can notice it.
        var files = Folders.Keys.ToDictionary(f => f, _ => 0);
        foreach (var path in Directory.EnumerateFiles(directory, "*.cs", SearchOption.AllDirectories))
        {
            var file = Path.GetRelativePath(directory, path).Replace('\\', '/');
            // Build output below the source folder holds generated .cs files that follow no folder
            // rule. The names are compared as whole path parts, at any depth.
            if (file.Split('/') is var parts && (parts.Contains("bin") || parts.Contains("obj"))) continue;
            // The root's entry takes only files without a slash, so it is no catch-all: a file in
            // an unlisted folder finds no match and is reported. Among nested folders the longest
            // name wins.
            var folder = Folders.Keys.Where(f => f.Length == 0 ? !file.Contains('/') : file.StartsWith(f + "/", StringComparison.Ordinal))
                .MaxBy(f => f.Length);
            if (folder is null)
            {
                wrong.Add($"{file}: its folder has no place in the layer order");
                continue;
            }
            files[folder]++;
            // An older namespace replaces the folder's for that one file; it is not accepted in
            // addition.
            string expected = Older.GetValueOrDefault(file) ?? Folders[folder];
            var declared = Repository.Namespaces(File.ReadAllText(path));
            if (declared.Count == 0) wrong.Add($"{file}: declares no namespace ({expected} expected)");
            foreach (var ns in declared.Where(n => n != expected)) wrong.Add($"{file}: declares {ns}, its folder is {expected}");
        }
        // Looks the other way, from the page to the disk, so an entry for a moved or deleted file
        // does not linger in the table.
        foreach (var file in Older.Keys.Where(f => !File.Exists(Path.Combine(directory, f))))
            wrong.Add($"{file}: listed with an older namespace, but there is no such file");
        // The file system promises no order, so sorting keeps the report the same from run to run.
        wrong.Sort(StringComparer.Ordinal);
        return (wrong, files);
    }

    /// <summary>The folder of a namespace of the assembly ("" for the root), or null outside it.</summary>
    public string? FolderOf(string? ns) => FolderOf(Root, ns);

    /// <summary>
    /// "BingoHall.Game.Games.Keno" gives "Games.Keno" for the root "BingoHall.Game". The dot in the
    /// test keeps out a namespace that merely starts with the same letters, such as
    /// "BingoHall.GameTools".
    /// </summary>
    static string? FolderOf(string root, string? ns)
    {
        if (ns == root) return "";
        if (ns is null || !ns.StartsWith(root + ".", StringComparison.Ordinal)) return null;
        return ns[(root.Length + 1)..];
    }

    /// <summary>The edges of the list that run against the order, as "from -> to (example)".</summary>
    public List<string> Violations(IReadOnlyDictionary<(string From, string To), string> edges)
    {
        var bad = new List<string>();
        foreach (var ((from, to), example) in edges)
        {
            if (from == to) continue;
            // Both ends must have a rank, or the lookup throws. EveryNamespaceHasARank lists the
            // namespaces that would cause this.
            int a = Ranks[from], b = Ranks[to];
            // A use of a higher rank is always wrong. Within one rank it is wrong only if both
            // folders are independent; if just one of them is, the use passes.
            if (b > a || (a == b && Independent.Contains(from) && Independent.Contains(to)))
                bad.Add($"{Show(from)} -> {Show(to)} ({example})");
        }
        bad.Sort(StringComparer.Ordinal);
        return bad;
    }

    /// <summary>Each loop of two or more folders that reach each other, as "a -> b -> ... -> a".</summary>
    public List<string> Cycles(IEnumerable<(string From, string To)> edges)
    {
        var next = new Dictionary<string, SortedSet<string>>();
        foreach (var (from, to) in edges)
        {
            if (from == to) continue;
            // The sorted set drops repeated edges and fixes the order in which neighbours are
            // tried, so the loop reported does not depend on the order of the input.
            if (!next.TryGetValue(from, out var set)) next[from] = set = new SortedSet<string>(StringComparer.Ordinal);
            set.Add(to);
        }
        var cycles = new List<string>();
        var reported = new HashSet<string>();
        foreach (var start in next.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            // Shortest way back to the start, breadth first.
            var back = new Dictionary<string, string>();
            // Holds the folders reached but not yet expanded, nearest first, which makes the first
            // way back to the start a shortest one.
            var queue = new Queue<string>();
            queue.Enqueue(start);
            string? last = null;
            while (queue.Count > 0 && last is null)
            {
                var at = queue.Dequeue();
                foreach (var to in next.GetValueOrDefault(at) ?? [])
                {
                    // Tested before the folder is recorded, so the start never gets an entry in
                    // the back map, and a path followed backwards ends there.
                    if (to == start) { last = at; break; }
                    // TryAdd also serves as the visited mark: a folder reached a second time keeps
                    // its first, shortest predecessor and is not queued again.
                    if (back.TryAdd(to, at)) queue.Enqueue(to);
                }
            }
            // The queue ran empty without meeting the start, so the start lies on no loop.
            if (last is null) continue;
            var path = new List<string> { start };
            // Walks from the last folder back to the start and inserts each at index 1, which
            // restores the forward order. For a -> b -> c -> a, last is c: the path grows from [a]
            // to [a, c] to [a, b, c].
            for (var at = last; at != start; at = back[at]) path.Insert(1, at);
            // The same loop is found again from each of its folders, so the sorted names serve as
            // its key and it is reported once. Two different loops through the same set of folders
            // also count as one.
            var key = string.Join(",", path.OrderBy(p => p, StringComparer.Ordinal));
            if (reported.Add(key)) cycles.Add(string.Join(" -> ", path.Append(start).Select(Show)));
        }
        return cycles;
    }

    static string Show(string folder) => folder.Length == 0 ? "(root)" : folder;

    /// <summary>
    /// Every use of one folder by another in the assembly: base types, interfaces, attributes, the types of
    /// fields, properties and signatures, and the types, methods and fields the method bodies name.
    /// </summary>
    public Dictionary<(string From, string To), string> Edges(Assembly assembly)
    {
        var edges = new Dictionary<(string, string), string>();
        // Nested types are in this list too, among them the classes the compiler makes for
        // lambdas, iterators and async methods, so code moved into them is scanned under the same
        // namespace.
        foreach (var type in assembly.GetTypes())
        {
            var from = FolderOf(type.Namespace);
            // Types outside the root namespace, such as compiler helpers without a namespace,
            // belong to no folder.
            if (from is null) continue;
            string where = type.FullName ?? type.Name;
            void Use(Type? used, string at)
            {
                foreach (var t in Expand(used))
                {
                    if (t.Assembly != assembly) continue;
                    var to = FolderOf(t.Namespace);
                    // TryAdd keeps the first use found as the example for a pair of folders, so a
                    // report shows one use per pair and not all of them.
                    if (to is not null && to != from) edges.TryAdd((from, to), $"{at} uses {t.FullName ?? t.Name}");
                }
            }
            Use(type.BaseType, where);
            foreach (var i in type.GetInterfaces()) Use(i, where);
            foreach (var a in type.CustomAttributes) Use(a.AttributeType, where);
            // DeclaredOnly leaves inherited members to the type that declares them; otherwise a
            // derived class in another folder would be charged with its base class's uses.
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            foreach (var f in type.GetFields(all))
            {
                Use(f.FieldType, where + "." + f.Name);
                foreach (var a in f.CustomAttributes) Use(a.AttributeType, where + "." + f.Name);
            }
            foreach (var p in type.GetProperties(all)) Use(p.PropertyType, where + "." + p.Name);
            // Constructors are not among GetMethods and are added here. With the static flag this
            // includes the type initializer, where static field initialisers run.
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                string at = where + "." + m.Name;
                if (m is MethodInfo mi) Use(mi.ReturnType, at);
                foreach (var p in m.GetParameters()) Use(p.ParameterType, at);
                foreach (var a in m.CustomAttributes) Use(a.AttributeType, at);
                foreach (var used in BodyTypes(m)) Use(used, at);
            }
        }
        return edges;
    }

    /// <summary>
    /// Breaks a type down to the plain types it is made of, so a folder hidden inside a generic or
    /// an array still counts. A Dictionary&lt;string, Foo[]&gt; gives string, Foo and the open
    /// Dictionary; a null or a generic parameter gives nothing.
    /// </summary>
    static IEnumerable<Type> Expand(Type? t)
    {
        if (t is null || t.IsGenericParameter) yield break;
        if (t.HasElementType)
        {
            foreach (var e in Expand(t.GetElementType())) yield return e;
            yield break;
        }
        if (t.IsConstructedGenericType)
        {
            foreach (var a in t.GetGenericArguments())
                foreach (var e in Expand(a)) yield return e;
            t = t.GetGenericTypeDefinition();
        }
        yield return t;
    }

    /// <summary>
    /// Maps an instruction's numeric value to its description, which BodyTypes needs to know how
    /// long the operand is. Two-byte instructions have negative keys, since their values start with
    /// 0xFE and are stored in a short.
    /// </summary>
    static readonly Dictionary<short, OpCode> s_opCodes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>The declaring and value types of the members a method body names through metadata tokens.</summary>
    static IEnumerable<Type> BodyTypes(MethodBase method)
    {
        byte[]? il;
        // An abstract or external method has no body and gives null, which ends the scan of that
        // method just below.
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException) { yield break; }
        if (il is null) yield break;
        // Tokens inside generic code can refer to the type parameters of the class or method, and
        // resolving those needs the arguments of both.
        var typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            // 0xFE announces a two-byte instruction: the bytes FE 01 give 0xFE01 and move the
            // position by two. The cast to short makes the value match the table's keys.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = s_opCodes[value];
            // The operand must be skipped by its exact length, or its bytes would be read as
            // instructions from there on. A switch holds a count and then that many 4-byte
            // targets: three targets take 4 + 4 * 3 = 16 bytes. The default of 4 covers tokens,
            // 32-bit numbers and long branches.
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok)
            {
                // C# allows no yield return inside a try block that has a catch, so the member is
                // resolved here and handed out below. A token that does not resolve leaves null,
                // which matches no case, and the scan goes on.
                MemberInfo? member = null;
                try { member = method.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException) { }
                switch (member)
                {
                    case Type t: yield return t; break;
                    case FieldInfo f: yield return f.DeclaringType!; yield return f.FieldType; break;
                    case MethodInfo m:
                        // A method declared at module level has no declaring type.
                        if (m.DeclaringType is not null) yield return m.DeclaringType;
                        yield return m.ReturnType;
                        // The type arguments of a call count as uses: AddComponent<Image>() names
                        // Image, though neither the declaring type nor the method's name shows it.
                        if (m.IsGenericMethod) foreach (var a in m.GetGenericArguments()) yield return a;
                        break;
                    case ConstructorInfo c: yield return c.DeclaringType!; break;
                }
            }
            // The position stays at the operand until here, because the token and the switch count
            // are read from it.
            i += size;
        }
    }
}

/// <summary>The game and engine assemblies keep their folders in layer order, without loops, one namespace per folder.</summary>
public sealed class LayerTests
{
    /// <summary>
    /// The game is scanned when this class is initialised, since several tests need the result; the
    /// engine is scanned on first demand and then kept.
    /// </summary>
    static readonly Dictionary<(string From, string To), string> s_gameEdges = LayerOrder.Game.Edges(typeof(GameBoot).Assembly);
    static readonly Lazy<Dictionary<(string From, string To), string>> s_engineEdges = new(() => LayerOrder.Engine.Edges(typeof(GameObject).Assembly));

    public static TheoryData<string> Assemblies => new() { "game", "engine" };

    /// <summary>
    /// Any name other than "game" means the engine, here and in EdgesOf, so the two must keep
    /// agreeing on the names in Assemblies.
    /// </summary>
    static (LayerOrder Order, Assembly Assembly, string Sources) Of(string which) =>
        which == "game" ? (LayerOrder.Game, typeof(GameBoot).Assembly, "src/Game") : (LayerOrder.Engine, typeof(GameObject).Assembly, "src/Engine");

    static Dictionary<(string From, string To), string> EdgesOf(string which) => which == "game" ? s_gameEdges : s_engineEdges.Value;

    [Theory, MemberData(nameof(Assemblies))]
    public void EveryFileDeclaresItsFoldersNamespace(string which)
    {
        var (order, _, sources) = Of(which);
        var (wrong, files) = order.CheckFiles(Repository.PathOf(sources));
        Assert.True(wrong.Count == 0, "Files against the folders' namespaces (see src/Game/LAYERS.md):\n" + string.Join("\n", wrong));
        // A scan that saw nothing passes nothing: every folder of the order holds code.
        Assert.True(files.Values.All(n => n > 0), "Folders of the order without files: " + string.Join(", ", files.Where(f => f.Value == 0).Select(f => f.Key)));
    }

    [Fact]
    public void AFileDeclaringAnotherFoldersNamespaceIsReported()
    {
        // Runs the game's real order over a small made-up source tree, so the expected lines below
        // depend on the tables in its layer page.
        var dir = Directory.CreateTempSubdirectory("layers-");
        try
        {
            void Write(string file, string ns)
            {
                var path = Path.Combine(dir.FullName, file);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, $"namespace {ns};\n");
            }
            // The two Fine files and Rules.cs fit their folders, a sub-folder sharing its parent's
            // namespace. MySysTuple.cs is accepted in foundation, where the page lists it, but not
            // in ui.
            Write("foundation/Fine.cs", "BingoHall.Game.Foundation");
            Write("foundation/deep/Fine.cs", "BingoHall.Game.Foundation");
            Write("foundation/Calls.cs", "BingoHall.Game.Shell");
            Write("foundation/MySysTuple.cs", "BingoHall.Game.MySysTuple");
            Write("ui/MySysTuple.cs", "BingoHall.Game.MySysTuple");
            Write("games/keno/Rules.cs", "BingoHall.Game.Games.Keno");
            Write("games/Loose.cs", "BingoHall.Game.Games.Keno");
            Write("Boot.cs", "BingoHall.Game");
            var (wrong, files) = LayerOrder.Game.CheckFiles(dir.FullName);
            // The whole report in ordinal order. The last two lines come from files the page lists
            // with an older namespace and this tree lacks, so changing that table means changing
            // this list.
            Assert.Equal([
                "foundation/Calls.cs: declares BingoHall.Game.Shell, its folder is BingoHall.Game.Foundation",
                "games/Loose.cs: its folder has no place in the layer order",
                "ui/MySysTuple.cs: declares BingoHall.Game.MySysTuple, its folder is BingoHall.Game.UI",
                "ui/UITypeSign.cs: listed with an older namespace, but there is no such file",
                "ui/WelcomeAnimationExtent.cs: listed with an older namespace, but there is no such file",
            ], wrong);
            // The two Fine files, Calls.cs and MySysTuple.cs: a file with a wrong namespace still
            // counts for its folder.
            Assert.Equal(4, files["foundation"]);
            Assert.Equal(1, files[""]);
        }
        finally { dir.Delete(true); }
    }

    [Theory, MemberData(nameof(Assemblies))]
    public void EveryNamespaceHasARank(string which)
    {
        var (order, assembly, _) = Of(which);
        // Types outside the root namespace give null and are passed over; the root itself gives ""
        // and needs a rank like any other.
        var unknown = assembly.GetTypes().Select(t => order.FolderOf(t.Namespace))
            .Where(f => f is not null && !order.Ranks.ContainsKey(f)).Distinct().ToList();
        Assert.Empty(unknown);
    }

    [Theory, MemberData(nameof(Assemblies))]
    public void NoFolderUsesAHigherOne(string which)
    {
        var bad = Of(which).Order.Violations(EdgesOf(which));
        Assert.True(bad.Count == 0, "Uses against the layer order:\n" + string.Join("\n", bad));
    }

    [Theory, MemberData(nameof(Assemblies))]
    public void NoFoldersUseEachOtherInALoop(string which)
    {
        // Ranks let peers use each other, so a loop within one rank passes the rank test and shows
        // only here.
        var loops = Of(which).Order.Cycles(EdgesOf(which).Keys);
        Assert.True(loops.Count == 0, "Folders that use each other:\n" + string.Join("\n", loops));
    }

    [Theory]
    // Known downward uses: a shell screen derives from a UI base class, the root composes the shell, keno opens
    // shell dialogs; the engine's widgets are components, hosts walk the UI, the renderer's metrics sit on the platform.
    [InlineData("game", "Shell", "UI")]
    [InlineData("game", "", "Shell")]
    [InlineData("game", "Games.Keno", "Shell")]
    [InlineData("engine", "UI", "Core")]
    [InlineData("engine", "Hosting", "UI")]
    [InlineData("engine", "Rendering", "Platform")]
    public void TheScanSeesUsesInSignaturesAndBodies(string which, string from, string to)
    {
        // Guards the tests that expect an empty list: a scan that missed whole kinds of uses would
        // make them pass for the wrong reason.
        Assert.Contains((from, to), EdgesOf(which).Keys);
    }

    [Fact]
    public void NoOtherFolderUsesLegacy()
    {
        // The shipping game does not call the legacy code; only tests do.
        var uses = s_gameEdges.Where(e => e.Key.To == "Legacy").Select(e => e.Value).ToList();
        // Edges leaves out uses within one folder, so the legacy code using itself does not
        // appear.
        Assert.True(uses.Count == 0, "Uses of legacy/:\n" + string.Join("\n", uses));
    }

    [Theory]
    [InlineData("Shell", "Games.Bingo90", true)]
    [InlineData("UI", "Net", true)]
    [InlineData("Games.Keno", "Games.Lottery", true)]
    [InlineData("Games.Keno", "Games.Common", false)]
    [InlineData("Net", "Services", false)]
    [InlineData("", "Legacy", false)]
    [InlineData("Foundation", "MySysTuple", false)]
    public void AnEdgeAgainstTheOrderIsReported(string from, string to, bool reported)
    {
        var edges = new Dictionary<(string, string), string> { [(from, to)] = "a use" };
        // One edge gives at most one line, so the count is 1 when it is reported and 0 when it is
        // allowed.
        Assert.Equal(reported, LayerOrder.Game.Violations(edges).Count == 1);
    }

    [Fact]
    public void ALoopOfPeersIsReportedOnce()
    {
        // From Net the search returns through Services, and the search from Services finds the
        // same pair, which is dropped as already reported. Net to UI and Data to Foundation have
        // no way back and add nothing.
        var cycles = LayerOrder.Game.Cycles([("Net", "Services"), ("Services", "Net"), ("Net", "UI"), ("Data", "Foundation")]);
        Assert.Equal(["Net -> Services -> Net"], cycles);
    }
}
