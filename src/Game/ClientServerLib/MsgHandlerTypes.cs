// Marks of message handlers and the invoker of a marked method.
using System.Reflection;

namespace BingoHall.Game.ClientServerLib;

public interface IMsgAction
{
    object? Invoke(object?[] args);
}

public class MethodInfoAction : IMsgAction
{
    public MethodInfo methInfo { get; }
    public object? methInstance { get; }

    public MethodInfoAction(MethodInfo method, object? instance)
    {
        methInfo = method;
        methInstance = instance;
    }

    /// <summary>
    /// A static method ignores the stored instance; an exception thrown by the method arrives
    /// wrapped in TargetInvocationException.
    /// </summary>
    public object? Invoke(object?[] args) => methInfo.Invoke(methInfo.IsStatic ? null : methInstance, args);
}

/// <summary>
/// One method may carry several marks; ObjectHelper.OprationMethsAttribute then calls its action
/// once for each.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public class HandlerAttribute : Attribute
{
    public List<int> Codes { get; } = new();
}
