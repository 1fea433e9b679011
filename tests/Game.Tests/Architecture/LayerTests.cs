using System.Reflection;
using System.Reflection.Emit;

namespace BingoHall.Game.Tests.Architecture;

/// <summary>
/// The folders of one assembly and the order they may use each other in: a folder uses its own and the folders of
/// lower ranks; folders of one rank are peers that may use each other, as long as no two folders use each other in a
/// loop; independent peers may not use each other at all.
/// </summary>
public sealed class LayerOrder(string root, IReadOnlyDictionary<string, int> ranks, IReadOnlySet<string> independent)
{
    public string Root { get; } = root;
    public IReadOnlyDictionary<string, int> Ranks { get; } = ranks;
    public IReadOnlySet<string> Independent { get; } = independent;

    /// <summary>The game: folder (namespace below the root) and rank; the root namespace itself is the start-up composition.</summary>
    public static readonly LayerOrder Game = new("BingoHall.Game", new Dictionary<string, int>
    {
        ["ClientServerLib"] = 0,
        ["Foundation"] = 1,
        ["MySysTuple"] = 1,
        ["ClientServerCodes"] = 2,
        ["Data"] = 2,
        ["UI"] = 3,
        ["MyUITools"] = 3,
        ["WelcomeUI"] = 3,
        ["Net"] = 4,
        ["Services"] = 4,
        ["Shell"] = 5,
        ["Games.Common"] = 6,
        ["Games.Bingo90"] = 7,
        ["Games.Keno"] = 7,
        ["Games.Lottery"] = 7,
        ["Legacy"] = 8,
        [""] = 9,
    },
    // The games share only what sits in Games.Common.
    new HashSet<string> { "Games.Bingo90", "Games.Keno", "Games.Lottery" });

    /// <summary>
    /// The engine: platform services at the bottom, then scene objects, then what runs on them; the hosts that
    /// drive a frame on top.
    /// </summary>
    public static readonly LayerOrder Engine = new("BingoHall.Engine", new Dictionary<string, int>
    {
        ["Platform"] = 0,
        ["Core"] = 1,
        ["Coroutines"] = 2,
        ["Sound"] = 2,
        ["Rendering"] = 3,
        ["UI"] = 4,
        ["Web"] = 4,
        ["Tweening"] = 5,
        ["Resources"] = 5,
        ["Animations"] = 6,
        ["Effects"] = 7,
        ["Gallery"] = 7,
        ["Hosting"] = 8,
    },
    new HashSet<string>());

    /// <summary>The folder of a game namespace ("" for the root), or null outside the game.</summary>
    public string? FolderOf(string? ns)
    {
        if (ns == Root) return "";
        if (ns is null || !ns.StartsWith(Root + ".", StringComparison.Ordinal)) return null;
        return ns[(Root.Length + 1)..];
    }

    /// <summary>The edges of the list that run against the order, as "from -> to (example)".</summary>
    public List<string> Violations(IReadOnlyDictionary<(string From, string To), string> edges)
    {
        var bad = new List<string>();
        foreach (var ((from, to), example) in edges)
        {
            if (from == to) continue;
            int a = Ranks[from], b = Ranks[to];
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
            if (!next.TryGetValue(from, out var set)) next[from] = set = new SortedSet<string>(StringComparer.Ordinal);
            set.Add(to);
        }
        var cycles = new List<string>();
        var reported = new HashSet<string>();
        foreach (var start in next.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            // Shortest way back to the start, breadth first.
            var back = new Dictionary<string, string>();
            var queue = new Queue<string>();
            queue.Enqueue(start);
            string? last = null;
            while (queue.Count > 0 && last is null)
            {
                var at = queue.Dequeue();
                foreach (var to in next.GetValueOrDefault(at) ?? [])
                {
                    if (to == start) { last = at; break; }
                    if (back.TryAdd(to, at)) queue.Enqueue(to);
                }
            }
            if (last is null) continue;
            var path = new List<string> { start };
            for (var at = last; at != start; at = back[at]) path.Insert(1, at);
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
        foreach (var type in assembly.GetTypes())
        {
            var from = FolderOf(type.Namespace);
            if (from is null) continue;
            string where = type.FullName ?? type.Name;
            void Use(Type? used, string at)
            {
                foreach (var t in Expand(used))
                {
                    if (t.Assembly != assembly) continue;
                    var to = FolderOf(t.Namespace);
                    if (to is not null && to != from) edges.TryAdd((from, to), $"{at} uses {t.FullName ?? t.Name}");
                }
            }
            Use(type.BaseType, where);
            foreach (var i in type.GetInterfaces()) Use(i, where);
            foreach (var a in type.CustomAttributes) Use(a.AttributeType, where);
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            foreach (var f in type.GetFields(all))
            {
                Use(f.FieldType, where + "." + f.Name);
                foreach (var a in f.CustomAttributes) Use(a.AttributeType, where + "." + f.Name);
            }
            foreach (var p in type.GetProperties(all)) Use(p.PropertyType, where + "." + p.Name);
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

    static readonly Dictionary<short, OpCode> s_opCodes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>The declaring and value types of the members a method body names through metadata tokens.</summary>
    static IEnumerable<Type> BodyTypes(MethodBase method)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException) { yield break; }
        if (il is null) yield break;
        var typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = s_opCodes[value];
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
                MemberInfo? member = null;
                try { member = method.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException) { }
                switch (member)
                {
                    case Type t: yield return t; break;
                    case FieldInfo f: yield return f.DeclaringType!; yield return f.FieldType; break;
                    case MethodInfo m:
                        if (m.DeclaringType is not null) yield return m.DeclaringType;
                        yield return m.ReturnType;
                        if (m.IsGenericMethod) foreach (var a in m.GetGenericArguments()) yield return a;
                        break;
                    case ConstructorInfo c: yield return c.DeclaringType!; break;
                }
            }
            i += size;
        }
    }
}

/// <summary>The game and engine assemblies keep their folders in layer order, without loops.</summary>
public sealed class LayerTests
{
    static readonly Dictionary<(string From, string To), string> s_edges = LayerOrder.Game.Edges(typeof(GameBoot).Assembly);

    public static TheoryData<string> Assemblies => new() { "game", "engine" };

    static (LayerOrder Order, Assembly Assembly) Of(string which) =>
        which == "game" ? (LayerOrder.Game, typeof(GameBoot).Assembly) : (LayerOrder.Engine, typeof(GameObject).Assembly);

    [Theory, MemberData(nameof(Assemblies))]
    public void EveryNamespaceHasARank(string which)
    {
        var (order, assembly) = Of(which);
        var unknown = assembly.GetTypes().Select(t => order.FolderOf(t.Namespace))
            .Where(f => f is not null && !order.Ranks.ContainsKey(f)).Distinct().ToList();
        Assert.Empty(unknown);
    }

    [Theory, MemberData(nameof(Assemblies))]
    public void NoFolderUsesAHigherOne(string which)
    {
        var (order, assembly) = Of(which);
        var bad = order.Violations(which == "game" ? s_edges : order.Edges(assembly));
        Assert.True(bad.Count == 0, "Uses against the layer order:\n" + string.Join("\n", bad));
    }

    [Theory, MemberData(nameof(Assemblies))]
    public void NoFoldersUseEachOtherInALoop(string which)
    {
        var (order, assembly) = Of(which);
        var loops = order.Cycles((which == "game" ? s_edges : order.Edges(assembly)).Keys);
        Assert.True(loops.Count == 0, "Folders that use each other:\n" + string.Join("\n", loops));
    }

    [Fact]
    public void TheScanSeesUsesInSignaturesAndBodies()
    {
        // Known downward uses: a shell screen derives from a UI base class, the root composes the shell.
        Assert.Contains(("Shell", "UI"), s_edges.Keys);
        Assert.Contains(("", "Shell"), s_edges.Keys);
        Assert.Contains(("Games.Keno", "Shell"), s_edges.Keys);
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
        Assert.Equal(reported, LayerOrder.Game.Violations(edges).Count == 1);
    }

    [Fact]
    public void ALoopOfPeersIsReportedOnce()
    {
        var cycles = LayerOrder.Game.Cycles([("Net", "Services"), ("Services", "Net"), ("Net", "UI"), ("Data", "Foundation")]);
        Assert.Equal(["Net -> Services -> Net"], cycles);
    }
}
