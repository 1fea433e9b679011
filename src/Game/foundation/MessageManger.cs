using BingoHall.Engine.Platform;
using System.Reflection;
using BingoHall.Game.ClientServerLib;

namespace BingoHall.Game.Foundation;

/// <summary>Marks a message-bus handler (int id, object message) with the ids it handles.</summary>
public class InnerMsgHanderAttribute : HandlerAttribute
{
    public InnerMsgHanderAttribute(int code) => Codes.Add(code);

    public InnerMsgHanderAttribute(params int[]? codes)
    {
        if (codes is not null) Codes.AddRange(codes);
    }
}

/// <summary>A queued message: its id and payload.</summary>
public readonly struct MsgItem
{
    public readonly int id;
    public readonly object? message;

    public MsgItem(int id, object? message)
    {
        this.id = id;
        this.message = message;
    }
}

/// <summary>
/// The message bus: any thread sends (id, payload); the main thread delivers one queued message per frame
/// to the handlers of its id, the most recently registered first.
/// </summary>
public sealed class MessageManger : SingleObject<MessageManger>
{
    private const BindingFlags HandlerSearch = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                               BindingFlags.Static | BindingFlags.FlattenHierarchy;

    /// <summary>Shared by the whole process: messages sent before the bus exists wait here.</summary>
    private static readonly HostLocal<Queue<MsgItem>> messagesQuenue = new(() => new());

    private readonly Dictionary<int, List<IMsgAction>> messageEvents = new();

    /// <summary>Queues a message; callable from any thread.</summary>
    public static void SendMessage(int id, object? message = null)
    {
        lock (messagesQuenue.Value) messagesQuenue.Value.Enqueue(new MsgItem(id, message));
    }

    internal static int QueuedCount
    {
        get { lock (messagesQuenue.Value) return messagesQuenue.Value.Count; }
    }

    /// <summary>Drops every queued message (between test hosts).</summary>
    internal static void ClearQueue()
    {
        lock (messagesQuenue.Value) messagesQuenue.Value.Clear();
    }

    /// <summary>Registers every marked method of T as a handler bound to <paramref name="instance"/>.</summary>
    public void AddEvent<T>(object? instance) => AddEvent(typeof(T), instance);

    /// <summary>Registers the marked static methods of T.</summary>
    public void AddEvent<T>() => AddEvent(typeof(T), null);

    /// <summary>Registers the marked methods of the instance's own type.</summary>
    public void AddEvent(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        AddEvent(instance.GetType(), instance);
    }

    public void RemoveEvent<T>(object? instance) => RemoveEvent(typeof(T), instance);

    public void RemoveEvent<T>() => RemoveEvent(typeof(T), null);

    public void RemoveEvent(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        RemoveEvent(instance.GetType(), instance);
    }

    private void AddEvent(Type type, object? instance)
    {
        lock (messageEvents)
        {
            foreach (var (method, id) in MarkedMethods(type))
            {
                if (!messageEvents.TryGetValue(id, out var list))
                {
                    list = new List<IMsgAction>();
                    messageEvents[id] = list;
                }
                list.Add(new MethodInfoAction(method, instance));
            }
        }
    }

    private void RemoveEvent(Type type, object? instance)
    {
        lock (messageEvents)
        {
            foreach (var (method, id) in MarkedMethods(type))
            {
                if (!messageEvents.TryGetValue(id, out var list)) continue;
                int index = list.FindIndex(a => a is MethodInfoAction m && ReferenceEquals(m.methInstance, instance) && m.methInfo.Name == method.Name);
                if (index >= 0) list.RemoveAt(index);
                if (list.Count == 0) messageEvents.Remove(id);
            }
        }
    }

    private static IEnumerable<(MethodInfo method, int id)> MarkedMethods(Type type)
    {
        foreach (var method in type.GetMethods(HandlerSearch))
            foreach (var mark in method.GetCustomAttributes<InnerMsgHanderAttribute>(inherit: false))
                foreach (var id in mark.Codes)
                    yield return (method, id);
    }

    /// <summary>Number of handlers registered for an id (0 when the id has no entry).</summary>
    public int HandlerCount(int id)
    {
        lock (messageEvents) return messageEvents.TryGetValue(id, out var list) ? list.Count : 0;
    }

    public bool HasHandlers(int id)
    {
        lock (messageEvents) return messageEvents.ContainsKey(id);
    }

    protected override void Update()
    {
        if (messagesQuenue.Value.Count == 0) return;
        MsgItem item;
        // The lock covers the queue only: a handler that waits for a thread which is sending must not deadlock.
        // Only this callback dequeues, so messages still reach handlers one per frame in sending order.
        lock (messagesQuenue.Value)
        {
            if (messagesQuenue.Value.Count == 0) return;
            item = messagesQuenue.Value.Dequeue();
        }
        // Snapshot: handlers may register or remove handlers.
        var handlers = deliverHandlers;
        lock (messageEvents)
        {
            if (!messageEvents.TryGetValue(item.id, out var list)) return;
            handlers.AddRange(list);
        }
        if (!boxedIds.TryGetValue(item.id, out var boxedId)) boxedIds[item.id] = boxedId = item.id;
        var args = deliverArgs;
        try
        {
            for (int i = handlers.Count - 1; i >= 0; i--)
            {
                args[0] = boxedId;
                args[1] = item.message;
                SafaExecuteMessage(handlers[i], item.id, args);
            }
        }
        finally
        {
            handlers.Clear();
            args[1] = null;
        }
    }

    // Kept for every delivery (one at a time, on the main thread): delivering a message makes no garbage.
    private readonly List<IMsgAction> deliverHandlers = new();
    private readonly object?[] deliverArgs = new object?[2];
    private readonly Dictionary<int, object> boxedIds = new();

    private static void SafaExecuteMessage(IMsgAction? action, int id, object?[] args)
    {
        if (action is null) return;
        try { action.Invoke(args); }
        catch (Exception e)
        {
            var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            Util.LogCaught(string.Format("SafaExecuteMessage  id:{0} err --> {1}", id, cause), cause);
        }
    }
}
