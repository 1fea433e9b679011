using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;

namespace BingoHall.Engine.Platform;

/// <summary>
/// The state one host owns: its world, clock, input, assets, settings, data paths and every value kept in a
/// <see cref="HostLocal{T}"/>. Static names across the engine and the game (<c>World.Current</c>, <c>Time</c>,
/// <c>Application.DataRoot</c>, a manager's <c>Instance</c>, ...) read and write the current context, so two hosts
/// in one process (tests running side by side) share nothing but immutable data and thread-safe caches.
/// </summary>
/// <remarks>
/// The current context flows with the execution context: a host entering its context makes it current for the
/// rest of the calling code and for threads and tasks started from there. Code that runs before any host gets
/// a context of its own on first use; the first host created in that flow adopts it, so settings made before
/// the host opens (a data root, a product name) are the host's. Threads started outside any host before anything
/// made a context each get their own, so code that shares state across threads runs inside a host.
/// Any thread of a host may touch a value first: each slot gets one value per context.
/// </remarks>
[DebuggerDisplay("{Summary,nq}")]
[DebuggerTypeProxy(typeof(HostContextView))]
public sealed class HostContext
{
    private static readonly AsyncLocal<HostContext?> s_current = new();

    // Guards every write to the slot array and its replacement; reads take no lock.
    private readonly object _gate = new();

    // Each slot holds nothing, a first touch in progress (its gate), or the value's box.
    private object?[] _slots;

    private int _owned;

    // Room for every value the engine and game keep (a few hundred), so a context does not grow while it runs.
    public HostContext() : this(Math.Max(512, HostLocalSlots.Count * 2)) { }

    internal HostContext(int capacity) => _slots = new object?[Math.Max(1, capacity)];

    /// <summary>The context of the code running now (made on first use when no host entered one).</summary>
    public static HostContext Current
    {
        get
        {
            var c = s_current.Value;
            if (c is null) s_current.Value = c = new HostContext();
            return c;
        }
    }

    /// <summary>True once a host has taken this context; a second host makes a fresh one.</summary>
    public bool Owned => Volatile.Read(ref _owned) != 0;

    /// <summary>The context a new host takes: the flow's own when no host has it yet, else a fresh one.</summary>
    public static HostContext ForNewHost()
    {
        var c = s_current.Value;
        if (c is not null && Interlocked.Exchange(ref c._owned, 1) == 0) return c;
        c = new HostContext();
        c._owned = 1;
        return c;
    }

    /// <summary>Makes this context current for the calling code and what it starts.</summary>
    public void Enter() => s_current.Value = this;

    /// <summary>Leaves this context if it is current; the next use outside a host makes a fresh one.</summary>
    public void Leave()
    {
        if (ReferenceEquals(s_current.Value, this)) s_current.Value = null;
    }

    /// <summary>Runs an action with this context current and restores the caller's afterwards.</summary>
    public void Run(Action action)
    {
        var before = s_current.Value;
        s_current.Value = this;
        try { action(); }
        finally { s_current.Value = before; }
    }

    // A reader that sees an older array or an empty slot takes the locked path; what it reads from a box it found is
    // ordered after the box's publication (a dependent read), so the plain element read suffices.
    internal object? GetSlot(int index)
    {
        var slots = Volatile.Read(ref _slots);
        return (uint)index < (uint)slots.Length ? slots[index] : null;
    }

    /// <summary>What the slot holds, after putting <paramref name="value"/> there if it held nothing.</summary>
    internal object AddSlot(int index, object value)
    {
        lock (_gate)
        {
            var slots = _slots;
            if (index >= slots.Length)
            {
                var bigger = new object?[Math.Max(index + 64, slots.Length * 2)];
                Array.Copy(slots, bigger, slots.Length);
                Volatile.Write(ref _slots, slots = bigger);
            }
            var held = slots[index];
            if (held is not null) return held;
            Volatile.Write(ref slots[index], value);
            return value;
        }
    }

    /// <summary>Replaces what the slot holds (a first touch's gate by its value).</summary>
    internal void SetSlot(int index, object value)
    {
        lock (_gate) Volatile.Write(ref _slots[index], value);
    }

    /// <summary>The values this context holds, in slot order, each named "DeclaringType.field".</summary>
    public IReadOnlyList<KeyValuePair<string, object?>> Values
    {
        get
        {
            var slots = Volatile.Read(ref _slots);
            var list = new List<KeyValuePair<string, object?>>();
            for (int i = 0; i < slots.Length; i++)
                if (Volatile.Read(ref slots[i]) is HostLocalBox box) list.Add(new(HostLocalSlots.NameOf(i), box.Boxed));
            return list;
        }
    }

    private string Summary
    {
        get
        {
            int n = 0;
            foreach (var s in Volatile.Read(ref _slots)) if (s is HostLocalBox) n++;
            return $"HostContext ({(Owned ? "owned by a host" : "no host")}, {n} values)";
        }
    }

    /// <summary>One line for a log: the summary and the names of the values held.</summary>
    public override string ToString()
    {
        var text = new StringBuilder(Summary);
        string separator = ": ";
        foreach (var (name, _) in Values)
        {
            text.Append(separator).Append(name);
            separator = ", ";
        }
        return text.ToString();
    }

    private sealed class HostContextView(HostContext context)
    {
        [DebuggerBrowsable(DebuggerBrowsableState.RootHidden)]
        public Entry[] Values => context.Values.Select(v => new Entry(v.Key, v.Value)).ToArray();

        [DebuggerDisplay("{Value}", Name = "{Name,nq}")]
        public sealed record Entry(string Name, object? Value);
    }
}

/// <summary>A slot's value as a context holds it.</summary>
internal abstract class HostLocalBox
{
    public abstract object? Boxed { get; }
}

/// <summary>The slot numbers handed out to <see cref="HostLocal{T}"/> fields, and what each is called.</summary>
internal static class HostLocalSlots
{
    private sealed class Entry(Type localType, string field, string file)
    {
        public readonly Type LocalType = localType;
        public readonly string Field = field;
        public readonly string File = file;
        public string? Name;
    }

    private static readonly object s_gate = new();
    private static Entry[] s_entries = new Entry[512];
    private static int s_count;

    // Static HostLocal fields of the loaded types by field name, and how many assemblies were loaded when read.
    private static Dictionary<string, List<(Type Type, FieldInfo Field)>>? s_fields;
    private static int s_fieldsFrom;
    private static readonly object s_fieldsGate = new();

    public static int Count => Volatile.Read(ref s_count);

    public static int Next(Type localType, string field, string file)
    {
        lock (s_gate)
        {
            int slot = s_count;
            if (slot == s_entries.Length) Array.Resize(ref s_entries, slot * 2);
            s_entries[slot] = new Entry(localType, field, file);
            Volatile.Write(ref s_count, slot + 1);
            return slot;
        }
    }

    /// <summary>"DeclaringType.field" of a slot, found by reflection the first time it is asked for.</summary>
    public static string NameOf(int slot)
    {
        Entry e;
        lock (s_gate) e = s_entries[slot];
        return e.Name ??= Resolve(e);
    }

    // A HostLocal is made by a static field's initializer, which names the field and the source file. The declaring
    // type is the loaded type with a static field of that name and type; among several, the one the file is named
    // after. Field values are not read, so asking initialises no type.
    private static string Resolve(Entry e)
    {
        string stem = Path.GetFileNameWithoutExtension(e.File);
        if (stem.IndexOf('.') is > 0 and var dot) stem = stem[..dot];
        var found = new List<Type>();
        foreach (var (type, field) in Fields().GetValueOrDefault(e.Field) ?? [])
        {
            if (field.FieldType == e.LocalType) found.Add(type);
            // A generic type's HostLocal<T>, T its one parameter: the type closed over the value's T.
            else if (type.IsGenericTypeDefinition && type.GetGenericArguments().Length == 1 && field.FieldType.GetGenericArguments()[0].IsGenericParameter)
            {
                try { found.Add(type.MakeGenericType(e.LocalType.GetGenericArguments()[0])); }
                catch (ArgumentException) { }
            }
        }
        if (found.Count > 1 && found.Where(t => Outermost(t).Name.Split('`')[0] == stem).ToList() is { Count: > 0 } named) found = named;
        string owner = found.Count == 1 ? Show(found[0]) : stem;
        return owner.Length == 0 ? e.Field : owner + "." + e.Field;
    }

    private static Dictionary<string, List<(Type, FieldInfo)>> Fields()
    {
        lock (s_fieldsGate) return ReadFields();
    }

    private static Dictionary<string, List<(Type, FieldInfo)>> ReadFields()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (s_fields is not null && s_fieldsFrom == assemblies.Length) return s_fields;
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var engine = typeof(HostLocal<>).Assembly;
        string engineName = engine.GetName().Name!;
        var fields = new Dictionary<string, List<(Type, FieldInfo)>>(StringComparer.Ordinal);
        foreach (var assembly in assemblies)
        {
            if (assembly.IsDynamic || (assembly != engine && !assembly.GetReferencedAssemblies().Any(a => a.Name == engineName))) continue;
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException x) { types = x.Types; }
            foreach (var type in types)
            {
                if (type is null) continue;
                foreach (var f in type.GetFields(statics))
                {
                    if (!f.FieldType.IsGenericType || f.FieldType.GetGenericTypeDefinition() != typeof(HostLocal<>)) continue;
                    if (!fields.TryGetValue(f.Name, out var list)) fields[f.Name] = list = [];
                    list.Add((type, f));
                }
            }
        }
        s_fieldsFrom = assemblies.Length;
        return s_fields = fields;
    }

    private static Type Outermost(Type t)
    {
        while (t.DeclaringType is { } outer) t = outer;
        return t;
    }

    private static string Show(Type t)
    {
        string name = t.Name.Split('`')[0];
        if (t.IsConstructedGenericType) name += "<" + string.Join(", ", t.GetGenericArguments().Select(Show)) + ">";
        return t.DeclaringType is { } outer && !t.IsGenericParameter ? Show(outer) + "." + name : name;
    }
}

/// <summary>
/// A value kept once per host context: the replacement of a mutable static field. Each context starts from
/// the initial value (the factory runs once per context, on first read, whichever threads read it first).
/// Declare it as a static readonly field: its slot is named after the field and its type.
/// </summary>
public sealed class HostLocal<T>
{
    private readonly int _slot;
    private readonly Func<T>? _initial;

    public HostLocal([CallerMemberName] string field = "", [CallerFilePath] string file = "") =>
        _slot = HostLocalSlots.Next(typeof(HostLocal<T>), field, file);

    public HostLocal(Func<T> initial, [CallerMemberName] string field = "", [CallerFilePath] string file = "") : this(field, file) =>
        _initial = initial;

    private sealed class Box(T value) : HostLocalBox
    {
        public T Value = value;
        public override object? Boxed => Value;
    }

    private Box Cell
    {
        get
        {
            var context = HostContext.Current;
            return context.GetSlot(_slot) as Box ?? First(context);
        }
    }

    // The first touch in a context: every thread takes the slot's one gate, the first through it makes the value,
    // the others find it made.
    private Box First(HostContext context)
    {
        var gate = context.AddSlot(_slot, new object());
        if (gate is Box made) return made;
        lock (gate)
        {
            if (context.GetSlot(_slot) is Box box) return box;
            box = new Box(_initial is null ? default! : _initial());
            context.SetSlot(_slot, box);
            return box;
        }
    }

    /// <summary>The current context's value.</summary>
    public T Value
    {
        get => Cell.Value;
        set => Cell.Value = value;
    }

    /// <summary>The current context's storage, for Interlocked and ref passing.</summary>
    public ref T Ref => ref Cell.Value;
}
