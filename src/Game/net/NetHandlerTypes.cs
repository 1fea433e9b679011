// Marks and invokers of network-message handlers.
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

    public object? Invoke(object?[] args) => Method.Invoke(Method.IsStatic ? null : Instance, args);
}

[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public class HandlerAttribute : Attribute
{
    public List<int> Codes { get; } = new();
}

public class ApiMsgHandlerAttribute : HandlerAttribute
{
    public ApiMsgHandlerAttribute(int code) => Codes.Add(code);
}
