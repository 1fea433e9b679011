/*
 * Passes UI events in two ways: listener lists raised in code, and pointer events sent to
 * components that implement handler interfaces. A listener list is copied to an array before its
 * listeners run. ExecuteEvents searches an object, or its chain of parents, for enabled components
 * with the wanted interface and calls them through the delegates at its end. The handlers in one
 * call share one PointerEventData, so later ones see what earlier ones wrote. In both ways an
 * exception is logged and the remaining receivers still run.
 */
using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;

namespace BingoHall.Engine.UI;

/// <summary>A list of listeners; what buttons, toggles and sliders raise.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();
    /// <summary>
    /// The array Invoke walks, rebuilt only after a change, so raising an unchanged event allocates
    /// nothing.
    /// </summary>
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _changed;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action a) { _listeners.Add(a); _changed = true; }

    /// <summary>
    /// Takes out one entry only: a listener added twice runs twice, and still runs once after a
    /// single removal.
    /// </summary>
    public void RemoveListener(Action a) { if (_listeners.Remove(a)) _changed = true; }

    public void RemoveAllListeners() { _listeners.Clear(); _changed = true; }

    public void Invoke()
    {
        // A listener that edits the list during the loop does not touch the array being walked, so
        // one removed halfway through is still called this time and gone from the next Invoke.
        if (_changed) { _snapshot = _listeners.ToArray(); _changed = false; }
        foreach (var a in _snapshot)
        {
            try { a(); } catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}

/// <summary>A list of listeners taking one value.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _changed;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> a) { _listeners.Add(a); _changed = true; }

    public void RemoveListener(Action<T> a) { if (_listeners.Remove(a)) _changed = true; }

    public void RemoveAllListeners() { _listeners.Clear(); _changed = true; }

    public void Invoke(T value)
    {
        if (_changed) { _snapshot = _listeners.ToArray(); _changed = false; }
        // A nested Invoke may replace _snapshot, but this loop keeps the array it began with.
        foreach (var a in _snapshot)
        {
            try { a(value); } catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}

/// <summary>One pointer's state as seen by handlers. Positions are canvas units, y up.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    public GameObject? PointerEnter { get; internal set; }
    public GameObject? PointerPress { get; set; }
    public GameObject? RawPointerPress { get; internal set; }
    public GameObject? PointerDrag { get; set; }
    public GameObject? PointerCurrentRaycast { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; set; }
    public int ClickCount { get; internal set; }
    public float ClickTime { get; internal set; }
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Set by a handler to stop the event system from handling the event further.</summary>
    public bool Used { get; private set; }

    /// <summary>
    /// Stays set until Reset, which clears this flag alone and leaves positions and targets as they
    /// were.
    /// </summary>
    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

public interface IEventHandler { }
public interface IPointerDownHandler : IEventHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventHandler { void OnPointerExit(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventHandler { void OnScroll(PointerEventData e); }

/// <summary>Finding and calling handlers on an object or its ancestors.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// Used as a stack, because a handler may call Execute again on the same thread: each call
    /// appends its components and removes just its own range.
    /// </summary>
    [ThreadStatic] private static List<Component>? t_scratch;

    /// <summary>Calls the handler on every live component of the object that implements it; true if any did.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventHandler
    {
        if (target is null || target.IsDestroyed) return false;
        var list = t_scratch ??= new List<Component>(8);
        // With 3 entries from an outer call, a nested call that finds 2 works on indexes 3 and 4,
        // then cuts the list back to 3.
        int start = list.Count;
        // Collecting before calling lets a handler add or remove components without breaking this
        // loop; a component disabled by an earlier handler is still called.
        foreach (var c in target.Components)
            if (c is T && c.IsActiveAndEnabled) list.Add(c);
        int end = list.Count;
        for (int i = start; i < end; i++)
        {
            // The catch also makes sure RemoveRange is reached; an escaping exception would leave
            // this call's entries in the shared list.
            try { call((list[i] as T)!, data); } catch (Exception e) { EngineLog.Exception(e); }
        }
        list.RemoveRange(start, end - start);
        return end > start;
    }

    /// <summary>Calls the handler on the first object from the target up that has one; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventHandler
    {
        var handler = GetEventHandler<T>(target);
        if (handler is null) return null;
        Execute(handler, data, call);
        return handler;
    }

    /// <summary>
    /// Keep this test equal to the one in Execute, or ExecuteHierarchy could pick an object on
    /// which nothing gets called.
    /// </summary>
    public static bool CanHandle<T>(GameObject go) where T : class, IEventHandler
    {
        foreach (var c in go.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The first object from the target up whose components handle the event.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? target) where T : class, IEventHandler
    {
        // A destroyed object is passed over, but the walk goes on through its Parent; a null
        // target gives null.
        for (var g = target; g is not null; g = g.Parent)
            if (!g.IsDestroyed && CanHandle<T>(g)) return g;
        return null;
    }

    /// <summary>
    /// These lambdas capture nothing and sit in static fields, so sending an event creates no new
    /// delegate.
    /// </summary>
    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = static (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = static (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = static (h, e) => h.OnPointerClick(e);
    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnter = static (h, e) => h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExit = static (h, e) => h.OnPointerExit(e);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
    public static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, e) => h.OnScroll(e);
}
