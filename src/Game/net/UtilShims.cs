// Temporary stand-ins until the utility library lands; removed on merge.
using System.Reflection;

namespace BingoHall.Game;

public interface IMsgAction
{
    object? Invoke(object?[] args);
}

public class MethodInfoAction : IMsgAction
{
    public MethodInfo Method { get; }
    public object? Instance { get; }

    public MethodInfoAction(MethodInfo method, object? instance)
    {
        Method = method;
        Instance = instance;
    }

    /// <summary>
    /// A static method is invoked without Instance; an exception thrown by the target arrives
    /// wrapped in TargetInvocationException.
    /// </summary>
    public object? Invoke(object?[] args) => Method.Invoke(Method.IsStatic ? null : Instance, args);
}

/// <summary>
/// One method may carry several of these, each with its own codes; derived attributes inherit this
/// usage.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public class HandlerAttribute : Attribute
{
    public List<int> Codes { get; } = new();
}

public class ApiMsgHandlerAttribute : HandlerAttribute
{
    public ApiMsgHandlerAttribute(int code) => Codes.Add(code);
}

public static class IdGenerater
{
    private static readonly object locker = new();
    private static uint id;

    public static uint GetCirculationId()
    {
        // The lock keeps two threads from drawing the same id; incrementing before returning makes
        // the first id 1.
        lock (locker) return ++id;
    }
}
