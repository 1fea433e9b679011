/*
 * Runs callbacks that take zero to three arguments; an exception from one reaches the caller.
 */
namespace BingoHall.Game.Foundation;

/// <summary>Null-safe calls of optional callbacks.</summary>
public static class SomeExtend
{
    public static void MyInvoke(this Action? action) => action?.Invoke();

    public static void MyInvoke<T1>(this Action<T1>? action, T1 a) => action?.Invoke(a);

    public static void MyInvoke<T1, T2>(this Action<T1, T2>? action, T1 a, T2 b) => action?.Invoke(a, b);

    /// <summary>
    /// The caller's argument expressions are evaluated even when action is null, unlike with a
    /// direct ?.Invoke.
    /// </summary>
    public static void MyInvoke<T1, T2, T3>(this Action<T1, T2, T3>? action, T1 a, T2 b, T3 c) => action?.Invoke(a, b, c);
}
