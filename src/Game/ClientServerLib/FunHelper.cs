/*
 * Runs delegates directly, in counted loops, or inside a catch that keeps a failing callback from
 * stopping its caller. The methods share no state. The direct and looping forms let exceptions
 * through, so a loop ends at the first call that throws.
 */
namespace BingoHall.Game.ClientServerLib;

/// <summary>Delegate runners.</summary>
public static class FunHelper
{
    public static void Do(Action action) => action();

    /// <summary>Runs <paramref name="action"/> with 0 .. times − 1.</summary>
    public static void Do(Action<int> action, int times)
    {
        for (int i = 0; i < times; i++) action(i);
    }

    /// <summary>Runs <paramref name="action"/> with start .. end, both included.</summary>
    public static void Do(int start, int end, Action<int> action)
    {
        // The counter is long because an int could never pass an end of 2147483647, and the loop
        // would not finish; start > end runs nothing.
        for (long i = start; i <= end; i++) action((int)i);
    }

    public static A Do<A>(Func<A> fun) => fun();

    public static List<A> Do<A>(Func<int, A> fun, int times)
    {
        // A negative capacity would throw, so times = -2 gives an empty list instead.
        var r = new List<A>(Math.Max(0, times));
        for (int i = 0; i < times; i++) r.Add(fun(i));
        return r;
    }

    public static void SafeInvoke<T>(Action<T>? action, T arg, Action<Exception>? exception = null)
    {
        if (action == null) return;
        try
        {
            action(arg);
        }
        catch (Exception e)
        {
            // Without a handler the exception is dropped; one thrown by the handler itself reaches
            // the caller.
            exception?.Invoke(e);
        }
    }

    public static void SafeInvoke<T1, T2>(Action<T1, T2>? action, T1 arg1, T2 arg2, Action<Exception>? exception = null)
    {
        if (action == null) return;
        try
        {
            action(arg1, arg2);
        }
        catch (Exception e)
        {
            exception?.Invoke(e);
        }
    }

    /// <summary>The function's result, or the default value when the function is null or fails.</summary>
    public static R? SafeInvoke<T, R>(Func<T, R>? fun, T arg, Action<Exception>? exception = null)
    {
        if (fun == null) return default;
        try
        {
            return fun(arg);
        }
        catch (Exception e)
        {
            exception?.Invoke(e);
            return default;
        }
    }
}
