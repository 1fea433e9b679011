using System.Globalization;

namespace BingoHall.Game.ClientServerLib;

/// <summary>Generic list and array helpers. Null and empty input gives null, an empty value, -1 or the element default, as each member says.</summary>
public static class CollectionsHelper
{
    public static bool IsEmpty<T>(ICollection<T>? src) => src == null || src.Count == 0;

    /// <summary>Exchanges the elements at <paramref name="a"/> and <paramref name="b"/>; nothing for a null list, an index out of range or equal indices.</summary>
    public static void Swap<T>(IList<T>? l, int a, int b)
    {
        if (l == null || a == b || a < 0 || b < 0 || a >= l.Count || b >= l.Count) return;
        (l[a], l[b]) = (l[b], l[a]);
    }

    /// <summary>Folds <paramref name="func"/> over the elements in order, starting from R's default value.</summary>
    public static R? Sum<T, R>(IList<T>? src, Func<R?, T, R?> func)
    {
        R? acc = default;
        if (src == null) return acc;
        for (int i = 0; i < src.Count; i++) acc = func(acc, src[i]);
        return acc;
    }

    public static T? Last<T>(IList<T>? src) => src == null || src.Count == 0 ? default : src[src.Count - 1];

    public static T? PopTail<T>(List<T>? src)
    {
        if (src == null || src.Count == 0) return default;
        var v = src[src.Count - 1];
        src.RemoveAt(src.Count - 1);
        return v;
    }

    public static T? PopHead<T>(List<T>? src)
    {
        if (src == null || src.Count == 0) return default;
        var v = src[0];
        src.RemoveAt(0);
        return v;
    }

    public static List<T>? ToList<T>(IList<T>? src) => src == null ? null : new List<T>(src);

    public static T[]? ToArray<T>(IList<T>? src)
    {
        if (src == null) return null;
        var r = new T[src.Count];
        src.CopyTo(r, 0);
        return r;
    }

    /// <summary>A new list of every element of the sequence; an empty list for null.</summary>
    public static List<T> IEnumerableToList<T>(IEnumerable<T>? src) => src == null ? new List<T>() : new List<T>(src);

    /// <summary>The inner arrays joined in order, null ones skipped; null when the outer array is null or has no entry.</summary>
    public static T[]? Combine<T>(T[]?[]? src)
    {
        if (src == null || src.Length == 0) return null;
        var r = new List<T>();
        foreach (var a in src)
            if (a != null) r.AddRange(a);
        return r.ToArray();
    }

    public static List<T>? MyClone<T>(List<T>? src, Func<T, T>? dothing = null)
    {
        if (src == null) return null;
        if (dothing == null) return new List<T>(src);
        var r = new List<T>(src.Count);
        foreach (var e in src) r.Add(dothing(e));
        return r;
    }

    public static T[]? MyClone<T>(T[]? src, Func<int, T, T>? dothing = null)
    {
        if (src == null) return null;
        var r = new T[src.Length];
        for (int i = 0; i < src.Length; i++) r[i] = dothing == null ? src[i] : dothing(i, src[i]);
        return r;
    }

    /// <summary>fun(index, element) for each element; null when <paramref name="fun"/> is null or the list is null or empty.</summary>
    public static List<R>? MyConvert<I, R>(IList<I>? src, Func<int, I, R>? fun)
    {
        if (fun == null || src == null || src.Count == 0) return null;
        var r = new List<R>(src.Count);
        for (int i = 0; i < src.Count; i++) r.Add(fun(i, src[i]));
        return r;
    }

    public static void Operation<T>(IList<T>? src, Action<int, T>? action)
    {
        if (action == null || src == null) return;
        for (int i = 0; i < src.Count; i++) action(i, src[i]);
    }

    /// <summary>As the action form, but stops after the first call that returns false.</summary>
    public static void Operation<T>(IList<T>? src, Func<int, T, bool>? action)
    {
        if (action == null || src == null) return;
        for (int i = 0; i < src.Count; i++)
            if (!action(i, src[i])) return;
    }

    public static int GetCount<T>(IList<T>? src, Func<int, T, bool>? check)
    {
        if (check == null || src == null) return 0;
        int n = 0;
        for (int i = 0; i < src.Count; i++)
            if (check(i, src[i])) n++;
        return n;
    }

    /// <summary>Walks every element from index 0 (element 0 offered against itself first); the candidate becomes best when <paramref name="IsChange"/>(best, index, candidate) is true.</summary>
    public static T? Max<T>(IList<T>? src, Func<T, int, T, bool> IsChange)
    {
        int i = MaxIndex(src, IsChange);
        return i < 0 ? default : src![i];
    }

    public static int MaxIndex<T>(IList<T>? src, Func<T, int, T, bool> IsChange)
    {
        if (src == null || src.Count == 0) return -1;
        var best = src[0];
        int bestIndex = 0;
        for (int i = 0; i < src.Count; i++)
        {
            if (IsChange(best, i, src[i]))
            {
                best = src[i];
                bestIndex = i;
            }
        }
        return bestIndex;
    }

    /// <summary>The first <paramref name="count"/> elements (all when the list is shorter), taken out of the list when <paramref name="delet"/> is true; null for a null or empty list.</summary>
    public static T[]? GetByCount<T>(List<T>? src, int count, bool delet = false)
    {
        if (src == null || src.Count == 0) return null;
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count >= src.Count)
        {
            var all = src.ToArray();
            if (delet) src.Clear();
            return all;
        }
        var r = src.GetRange(0, count).ToArray();
        if (delet) src.RemoveRange(0, count);
        return r;
    }

    /// <summary>Removes every element that <paramref name="f"/> accepts by exchanging it with the tail; the kept elements lose their order.</summary>
    public static void RemoveBy<T>(List<T> src, Func<int, T, bool>? f)
    {
        ArgumentNullException.ThrowIfNull(src);
        if (f == null) return;
        RemoveBySwap(src, f);
    }

    /// <summary>Removes from <paramref name="src"/> every element that <paramref name="exc"/> contains; order not kept.</summary>
    public static void ExceptList_NSO<T>(List<T>? src, IList<T>? exc)
    {
        if (src == null || exc == null || src.Count == 0) return;
        RemoveBySwap(src, (_, e) => exc.Contains(e));
    }

    /// <summary>Same as <see cref="ExceptList_NSO{T}"/>.</summary>
    public static void ExceptList<T>(List<T>? src, IList<T>? exc) => ExceptList_NSO(src, exc);

    static void RemoveBySwap<T>(List<T> src, Func<int, T, bool> f)
    {
        int removed = 0, i = 0;
        while (i < src.Count - removed)
        {
            if (f(i, src[i]))
            {
                Swap(src, i, src.Count - 1 - removed);
                removed++;
            }
            else
            {
                i++;
            }
        }
        if (removed > 0) src.RemoveRange(src.Count - removed, removed);
    }

    /// <summary>The elements of <paramref name="b"/> that have a partner in <paramref name="a"/>, in b's order with duplicates; match is called as (element of b, element of a).</summary>
    public static List<T>? GetIntersectAB<T>(IList<T>? a, IList<T>? b, Func<T, T, bool>? match = null)
    {
        if (a == null || b == null) return null;
        var r = new List<T>();
        var eq = EqualityComparer<T>.Default;
        foreach (var eb in b)
        {
            for (int j = 0; j < a.Count; j++)
            {
                if (match != null ? match(eb, a[j]) : eq.Equals(eb, a[j]))
                {
                    r.Add(eb);
                    break;
                }
            }
        }
        return r;
    }

    /// <summary>The elements' texts joined by "," (numbers in invariant decimal, null as nothing); "" for null or empty.</summary>
    public static string ListToString<T>(IList<T>? list)
    {
        if (list == null || list.Count == 0) return "";
        var parts = new string[list.Count];
        for (int i = 0; i < list.Count; i++)
            parts[i] = list[i] is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : list[i]?.ToString() ?? "";
        return string.Join(",", parts);
    }
}
