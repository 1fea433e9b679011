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
/// </remarks>
public sealed class HostContext
{
    private static readonly AsyncLocal<HostContext?> s_current = new();

    // Room for every value the engine and game keep (a few hundred), so a context does not grow while it runs.
    private object?[] _slots = new object?[Math.Max(512, HostLocalSlots.Count * 2)];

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
    public bool Owned { get; private set; }

    /// <summary>The context a new host takes: the flow's own when no host has it yet, else a fresh one.</summary>
    public static HostContext ForNewHost()
    {
        var c = s_current.Value;
        if (c is null || c.Owned) c = new HostContext();
        c.Owned = true;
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

    internal object? GetSlot(int index)
    {
        var slots = _slots;
        return (uint)index < (uint)slots.Length ? slots[index] : null;
    }

    internal void SetSlot(int index, object value)
    {
        if (index >= _slots.Length) Array.Resize(ref _slots, Math.Max(index + 64, _slots.Length * 2));
        _slots[index] = value;
    }
}

internal static class HostLocalSlots
{
    private static int s_count;

    public static int Count => Volatile.Read(ref s_count);

    public static int Next() => Interlocked.Increment(ref s_count) - 1;
}

/// <summary>
/// A value kept once per host context: the replacement of a mutable static field. Each context starts from
/// the initial value (the factory runs once per context, on first read).
/// </summary>
public sealed class HostLocal<T>
{
    private readonly int _slot = HostLocalSlots.Next();
    private readonly Func<T>? _initial;

    public HostLocal() { }

    public HostLocal(Func<T> initial) => _initial = initial;

    private sealed class Box(T value)
    {
        public T Value = value;
    }

    private Box Cell
    {
        get
        {
            var context = HostContext.Current;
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
