namespace BingoHall.Game.MySysTuple;

/// <summary>Makes the value tuples <c>Tuple&lt;T1..T6&gt;</c> and unpacks object arrays into them.</summary>
public static class Tuple
{
    public static Tuple<T1> Create<T1>(T1 item1) => new() { Item1 = item1 };

    public static Tuple<T1, T2> Create<T1, T2>(T1 item1, T2 item2) => new() { Item1 = item1, Item2 = item2 };

    public static Tuple<T1, T2, T3> Create<T1, T2, T3>(T1 item1, T2 item2, T3 item3) => new() { Item1 = item1, Item2 = item2, Item3 = item3 };

    public static Tuple<T1, T2, T3, T4> Create<T1, T2, T3, T4>(T1 item1, T2 item2, T3 item3, T4 item4) => new() { Item1 = item1, Item2 = item2, Item3 = item3, Item4 = item4 };

    public static Tuple<T1, T2, T3, T4, T5> Create<T1, T2, T3, T4, T5>(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5) => new() { Item1 = item1, Item2 = item2, Item3 = item3, Item4 = item4, Item5 = item5 };

    public static Tuple<T1, T2, T3, T4, T5, T6> Create<T1, T2, T3, T4, T5, T6>(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5, T6 item6) => new() { Item1 = item1, Item2 = item2, Item3 = item3, Item4 = item4, Item5 = item5, Item6 = item6 };

    /// <summary><paramref name="obj"/> must be an object array of at least 2 entries; entry i goes to field i + 1 after a type check (null stays null).</summary>
    public static Tuple<T1?, T2?> DeBox<T1, T2>(object? obj)
        where T1 : class
        where T2 : class
    {
        var a = Entries(obj, 2);
        return new() { Item1 = Entry<T1>(a, 0), Item2 = Entry<T2>(a, 1) };
    }

    /// <summary><paramref name="obj"/> must be an object array of at least 3 entries; entry i goes to field i + 1 after a type check (null stays null).</summary>
    public static Tuple<T1?, T2?, T3?> DeBox<T1, T2, T3>(object? obj)
        where T1 : class
        where T2 : class
        where T3 : class
    {
        var a = Entries(obj, 3);
        return new() { Item1 = Entry<T1>(a, 0), Item2 = Entry<T2>(a, 1), Item3 = Entry<T3>(a, 2) };
    }

    /// <summary><paramref name="obj"/> must be an object array of at least 4 entries; entry i goes to field i + 1 after a type check (null stays null).</summary>
    public static Tuple<T1?, T2?, T3?, T4?> DeBox<T1, T2, T3, T4>(object? obj)
        where T1 : class
        where T2 : class
        where T3 : class
        where T4 : class
    {
        var a = Entries(obj, 4);
        return new() { Item1 = Entry<T1>(a, 0), Item2 = Entry<T2>(a, 1), Item3 = Entry<T3>(a, 2), Item4 = Entry<T4>(a, 3) };
    }

    /// <summary><paramref name="obj"/> must be an object array of at least 5 entries; entry i goes to field i + 1 after a type check (null stays null).</summary>
    public static Tuple<T1?, T2?, T3?, T4?, T5?> DeBox<T1, T2, T3, T4, T5>(object? obj)
        where T1 : class
        where T2 : class
        where T3 : class
        where T4 : class
        where T5 : class
    {
        var a = Entries(obj, 5);
        return new() { Item1 = Entry<T1>(a, 0), Item2 = Entry<T2>(a, 1), Item3 = Entry<T3>(a, 2), Item4 = Entry<T4>(a, 3), Item5 = Entry<T5>(a, 4) };
    }

    /// <summary><paramref name="obj"/> must be an object array of at least 6 entries; entry i goes to field i + 1 after a type check (null stays null).</summary>
    public static Tuple<T1?, T2?, T3?, T4?, T5?, T6?> DeBox<T1, T2, T3, T4, T5, T6>(object? obj)
        where T1 : class
        where T2 : class
        where T3 : class
        where T4 : class
        where T5 : class
        where T6 : class
    {
        var a = Entries(obj, 6);
        return new() { Item1 = Entry<T1>(a, 0), Item2 = Entry<T2>(a, 1), Item3 = Entry<T3>(a, 2), Item4 = Entry<T4>(a, 3), Item5 = Entry<T5>(a, 4), Item6 = Entry<T6>(a, 5) };
    }

    static object?[] Entries(object? obj, int n)
    {
        if (obj is not object?[] a)
            throw new InvalidCastException($"DeBox needs an object array, not {obj?.GetType().Name ?? "null"}.");
        if (a.Length < n)
            throw new InvalidCastException($"DeBox needs {n} entries, the array holds {a.Length}.");
        return a;
    }

    static T? Entry<T>(object?[] a, int i) where T : class => a[i] switch
    {
        null => null,
        T t => t,
        var o => throw new InvalidCastException($"DeBox entry {i} is {o.GetType().Name}, not {typeof(T).Name}."),
    };
}

public struct Tuple<T1>
{
    public T1 Item1;
}

public struct Tuple<T1, T2>
{
    public T1 Item1;
    public T2 Item2;
}

public struct Tuple<T1, T2, T3>
{
    public T1 Item1;
    public T2 Item2;
    public T3 Item3;
}

public struct Tuple<T1, T2, T3, T4>
{
    public T1 Item1;
    public T2 Item2;
    public T3 Item3;
    public T4 Item4;
}

public struct Tuple<T1, T2, T3, T4, T5>
{
    public T1 Item1;
    public T2 Item2;
    public T3 Item3;
    public T4 Item4;
    public T5 Item5;
}

public struct Tuple<T1, T2, T3, T4, T5, T6>
{
    public T1 Item1;
    public T2 Item2;
    public T3 Item3;
    public T4 Item4;
    public T5 Item5;
    public T6 Item6;
}
