using BingoHall.Engine.Platform;
namespace BingoHall.Engine.Core;

/// <summary>
/// The scene: root objects, the lifecycle lists and the end-of-frame destroy queue.
/// One world is current at a time; hosts make their own.
/// </summary>
public sealed class World
{
    private static readonly HostLocal<World?> s_current = new();

    private readonly List<GameObject> _roots = new();
    private readonly SlotList _updates = new(late: false);
    private readonly SlotList _lateUpdates = new(late: true);
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<EngineObject> _destroyBatch = new();
    private readonly List<IFramePhase> _phases = new();
    private IFramePhase[] _phaseSnapshot = [];

    public World()
    {
        Clock = new FrameClock();
    }

    /// <summary>The world that new objects join: the current host context's (a host sets its own).</summary>
    public static World Current
    {
        get => s_current.Value ??= new World();
        set => s_current.Value = value;
    }

    public FrameClock Clock { get; }

    /// <summary>
    /// Counts the draw walks of this world: a change stamps the changed object and its ancestors with the value of the
    /// moment (<see cref="GameObject.MarkChanged"/>), so a walk can tell a subtree untouched since it last recorded it.
    /// </summary>
    internal int DrawStamp = 1;

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Raised for every exception a component callback throws; the frame goes on.</summary>
    public event Action<Exception>? CallbackFailed;

    // ---- frame ------------------------------------------------------------------------

    /// <summary>Start for components that have not started, then Update on every live component.</summary>
    public void RunUpdate()
    {
        RunStarts();
        int n = _updates.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _updates[i];
            if (c is null || !c.Live || !c.Started) continue;
            try { c.Update(); } catch (Exception e) { Report(e); }
        }
        _updates.Compact();
    }

    public void RunLateUpdate()
    {
        int n = _lateUpdates.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _lateUpdates[i];
            if (c is null || !c.Live || !c.Started) continue;
            try { c.LateUpdate(); } catch (Exception e) { Report(e); }
        }
        _lateUpdates.Compact();
    }

    /// <summary>Frame services (routines, tweens, animation) hook in here; see <see cref="FramePhaseKind"/>.</summary>
    public void AddPhase(IFramePhase phase)
    {
        // Ordered by kind; phases of one kind run in the order they were added.
        int i = _phases.Count;
        while (i > 0 && _phases[i - 1].Kind > phase.Kind) i--;
        _phases.Insert(i, phase);
        // A phase added while phases run (a routine making the first tween) joins from the next pass.
        _phaseSnapshot = _phases.ToArray();
    }

    public T? GetPhase<T>() where T : class, IFramePhase
    {
        foreach (var p in _phases) if (p is T t) return t;
        return null;
    }

    public void RunPhases(FramePhaseKind kind)
    {
        foreach (var p in _phaseSnapshot)
        {
            if (p.Kind != kind) continue;
            try { p.Run(this); } catch (Exception e) { Report(e); }
        }
    }

    private void RunStarts()
    {
        // Components created during a Start wait for the next frame's pass.
        while (_pendingStart.Count > 0)
        {
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBatch)
            {
                c.StartQueued = false;
                if (c.Started || c.IsDestroyed) continue;
                if (!c.Live) continue; // re-queued when enabled
                c.Started = true;
                try { c.Start(); } catch (Exception e) { Report(e); }
            }
            _startBatch.Clear();
        }
    }

    /// <summary>Runs the destroys requested this frame.</summary>
    public void RunDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var o in _destroyBatch)
            {
                if (o.IsDestroyed) continue;
                if (o is GameObject go) DestroyNow(go);
                else if (o is Component c) DestroyComponentNow(c);
            }
            _destroyBatch.Clear();
        }
    }

    // ---- scene ------------------------------------------------------------------------

    /// <summary>Destroys every root that is not kept across loads.</summary>
    public void UnloadScene()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            var r = _roots[i];
            if (!r.KeepAcrossLoads) DestroyNow(r);
        }
    }

    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.StartsWith('/'))
        {
            var path = nameOrPath[1..];
            int slash = path.IndexOf('/');
            string first = slash < 0 ? path : path[..slash];
            foreach (var r in _roots)
            {
                if (r.IsDestroyed || r.Name != first) continue;
                var hit = slash < 0 ? r : r.Find(path[(slash + 1)..]);
                if (hit is not null) return hit;
            }
            return null;
        }
        if (nameOrPath.Contains('/'))
        {
            foreach (var r in _roots)
            {
                var hit = FindPathBelow(r, nameOrPath);
                if (hit is not null) return hit;
            }
            return null;
        }
        foreach (var r in _roots)
        {
            var hit = FindByName(r, nameOrPath);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static GameObject? FindByName(GameObject g, string name)
    {
        if (g.IsDestroyed || !g.ActiveSelf) return null;
        if (g.Name == name) return g;
        foreach (var c in g.Children)
        {
            var hit = FindByName(c, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static GameObject? FindPathBelow(GameObject g, string path)
    {
        if (g.IsDestroyed || !g.ActiveSelf) return null;
        int slash = path.IndexOf('/');
        if (g.Name == path[..slash])
        {
            var hit = g.Find(path[(slash + 1)..]);
            if (hit is not null && hit.ActiveInHierarchy) return hit;
        }
        foreach (var c in g.Children)
        {
            var hit = FindPathBelow(c, path);
            if (hit is not null) return hit;
        }
        return null;
    }

    // ---- bookkeeping used by GameObject and Component ------------------------------------

    internal GameObject CreateDetached(string name, GameObject? parent)
    {
        // Built inactive-first so that nothing wakes before the copy is complete.
        var go = new GameObject(name, null, this, detached: true);
        if (parent is not null) { RemoveRoot(go); go.AttachUnder(parent); }
        return go;
    }

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    /// <summary>The object became active in the hierarchy: wake and enable it and its active children.</summary>
    internal void Activate(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveSelf) return;
        go.ActivatedOnce = true;
        // Snapshot: callbacks may add components or children.
        using (var comps = new Snapshot<Component>(go.Components))
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed || !go.ActiveInHierarchy) continue;
                c.AwakeIfNeeded();
                if (!go.ActiveInHierarchy) return;
                EnableComponent(c);
            }
        }
        using var children = new Snapshot<GameObject>(go.ChildList);
        for (int i = 0; i < children.Count; i++)
            if (ReferenceEquals(children[i].Parent, go) && go.ActiveInHierarchy) Activate(children[i]);
    }

    internal void Deactivate(GameObject go)
    {
        using (var comps = new Snapshot<Component>(go.Components))
            for (int i = 0; i < comps.Count; i++) DisableComponent(comps[i]);
        using var children = new Snapshot<GameObject>(go.ChildList);
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Deactivate(children[i]);
    }

    /// <summary>A copy of a list in a rented array, so that showing, hiding and destroying objects make no garbage.</summary>
    private ref struct Snapshot<T>
    {
        private readonly T[] _items;
        public readonly int Count;

        public Snapshot(List<T> list)
        {
            Count = list.Count;
            _items = Count == 0 ? [] : SnapshotArrays<T>.Rent(Count);
            list.CopyTo(_items);
        }

        public readonly T this[int i] => _items[i];

        public readonly void Dispose()
        {
            if (_items.Length > 0) SnapshotArrays<T>.Return(_items);
        }
    }

    /// <summary>
    /// The snapshots' arrays, kept by the thread that used them, by power-of-two size. The shared array pool would not
    /// do: after a full collection it hands arrays back to the collector (at once when memory is short, otherwise after
    /// a while), so a frame could allocate again depending on the collections of the whole process.
    /// </summary>
    private static class SnapshotArrays<T>
    {
        [ThreadStatic] private static Stack<T[]>?[]? t_free;

        private static int SizeClass(int count) => System.Numerics.BitOperations.Log2((uint)Math.Max(count, 16) - 1) + 1;

        public static T[] Rent(int count)
        {
            int size = SizeClass(count);
            var free = (t_free ??= new Stack<T[]>?[32])[size];
            return free is { Count: > 0 } ? free.Pop() : new T[1 << size];
        }

        public static void Return(T[] items)
        {
            Array.Clear(items);
            var free = t_free ??= new Stack<T[]>?[32];
            (free[SizeClass(items.Length)] ??= new Stack<T[]>()).Push(items);
        }
    }

    internal void EnableComponent(Component c)
    {
        if (c.Live || !c.Enabled || c.IsDestroyed || !c.Awoken || !c.GameObject.ActiveInHierarchy) return;
        c.Live = true;
        var (update, late) = c.Overrides;
        if (update && c.UpdateSlot < 0) c.UpdateSlot = _updates.Add(c);
        if (late && c.LateUpdateSlot < 0) c.LateUpdateSlot = _lateUpdates.Add(c);
        if (!c.Started && !c.StartQueued) { c.StartQueued = true; _pendingStart.Add(c); }
        Invoke(c, static x => x.OnEnable());
    }

    internal void DisableComponent(Component c)
    {
        if (!c.Live) return;
        c.Live = false;
        if (c.UpdateSlot >= 0) { _updates.RemoveAt(c.UpdateSlot); c.UpdateSlot = -1; }
        if (c.LateUpdateSlot >= 0) { _lateUpdates.RemoveAt(c.LateUpdateSlot); c.LateUpdateSlot = -1; }
        Invoke(c, static x => x.OnDisable());
    }

    internal void RequestDestroy(EngineObject o) => _destroyQueue.Add(o);

    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.ActiveInHierarchy) Deactivate(go);
        CallOnDestroy(go);
        go.DetachFromParent();
        go.MarkDestroyedRecursive();
    }

    private void CallOnDestroy(GameObject go)
    {
        using (var children = new Snapshot<GameObject>(go.ChildList))
            for (int i = 0; i < children.Count; i++) CallOnDestroy(children[i]);
        using var comps = new Snapshot<Component>(go.Components);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.UpdateSlot >= 0) { _updates.RemoveAt(c.UpdateSlot); c.UpdateSlot = -1; }
            if (c.LateUpdateSlot >= 0) { _lateUpdates.RemoveAt(c.LateUpdateSlot); c.LateUpdateSlot = -1; }
            if (c.Awoken) Invoke(c, static x => x.OnDestroy());
        }
    }

    private void DestroyComponentNow(Component c)
    {
        DisableComponent(c);
        if (c.Awoken) Invoke(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        c.GameObject.MarkChanged();
        c.GameObject.Components.Remove(c);
    }

    internal void Invoke(Component c, Action<Component> call)
    {
        try { call(c); } catch (Exception e) { Report(e); }
    }

    internal void Report(Exception e)
    {
        EngineLog.Exception(e);
        CallbackFailed?.Invoke(e);
    }

    /// <summary>A list with stable slots: removal leaves a hole that is compacted after iteration.</summary>
    private sealed class SlotList(bool late)
    {
        private Component?[] _items = new Component?[64];
        private int _holes;

        public int Count { get; private set; }

        public Component? this[int i] => _items[i];

        public int Add(Component c)
        {
            if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[Count] = c;
            return Count++;
        }

        public void RemoveAt(int slot)
        {
            if (_items[slot] is null) return;
            _items[slot] = null;
            _holes++;
        }

        public void Compact()
        {
            if (_holes == 0) return;
            int w = 0;
            for (int r = 0; r < Count; r++)
            {
                var c = _items[r];
                if (c is null) continue;
                if (w != r)
                {
                    _items[w] = c;
                    if (late) c.LateUpdateSlot = w; else c.UpdateSlot = w;
                }
                w++;
            }
            Array.Clear(_items, w, Count - w);
            Count = w;
            _holes = 0;
        }
    }
}

/// <summary>Where a frame service runs in the frame.</summary>
public enum FramePhaseKind
{
    /// <summary>After Update: resumable routines.</summary>
    Routines = 0,
    /// <summary>After LateUpdate: tweens and animation clips.</summary>
    Animation = 1,
    /// <summary>After destroys, before drawing.</summary>
    EndOfFrame = 2,
}

/// <summary>A frame service driven by the host at a fixed point of the frame.</summary>
public interface IFramePhase
{
    FramePhaseKind Kind { get; }
    void Run(World world);
}
