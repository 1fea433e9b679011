/*
 * Fixes the edge-case behaviour of the CollectionsHelper list functions: what null and empty input
 * give, which element order survives a removal, how ties are settled and when a callback ends a
 * walk. Each test calls the static helpers on small literal lists and compares whole results, so
 * order and duplicates count as well as content. Some callbacks record their arguments, which also
 * pins the order of visits.
 */
namespace BingoHall.Game.Tests.Foundation;

public class CollectionsHelperTests
{
    [Fact]
    public void Null_and_empty_input()
    {
        Assert.True(CollectionsHelper.IsEmpty((List<int>?)null));
        Assert.True(CollectionsHelper.IsEmpty(new List<int>()));
        Assert.False(CollectionsHelper.IsEmpty(new[] { 1 }));
        var empty = new List<int>();
        // An empty list gives the element type's default, so for ints the result looks the same as
        // a stored 0.
        Assert.Equal(0, CollectionsHelper.Last(empty));
        Assert.Equal(0, CollectionsHelper.PopHead(empty));
        Assert.Equal(0, CollectionsHelper.PopTail(empty));
        Assert.Empty(empty);
        Assert.Null(CollectionsHelper.PopTail<string>(null));
        Assert.Null(CollectionsHelper.ToList<int>(null));
        Assert.Null(CollectionsHelper.ToArray<int>(null));
        // Here null becomes an empty list, while ToList and ToArray above return null.
        Assert.Empty(CollectionsHelper.IEnumerableToList<int>(null));
        // An empty source converts to null, not to an empty list, so callers must check the
        // result.
        Assert.Null(CollectionsHelper.MyConvert(empty, (i, x) => x));
        Assert.Null(CollectionsHelper.MyConvert<int, int>([1], null));
        Assert.Null(CollectionsHelper.MyClone((List<int>?)null));
        Assert.Null(CollectionsHelper.MyClone((int[]?)null));
        Assert.Equal(0, CollectionsHelper.GetCount(empty, (i, x) => true));
        Assert.Equal(0, CollectionsHelper.GetCount<int>([1, 2], null));
        Assert.Equal(0, CollectionsHelper.Max(empty, (b, i, c) => true));
        // -1 tells an empty list apart, which Max cannot do with its 0.
        Assert.Equal(-1, CollectionsHelper.MaxIndex(empty, (b, i, c) => true));
        Assert.Null(CollectionsHelper.GetByCount(empty, 2));
        Assert.Equal(0, CollectionsHelper.Sum<int, int>(null, (a, b) => a + b));
        Assert.Equal("", CollectionsHelper.ListToString(empty));
        Assert.Equal("", CollectionsHelper.ListToString<int>(null));
        Assert.Null(CollectionsHelper.GetIntersectAB(null, new List<int>()));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    public void Swap_out_of_range_or_equal_leaves_list(int a, int b)
    {
        var l = new List<int> { 1, 2, 3 };
        CollectionsHelper.Swap(l, a, b);
        Assert.Equal([1, 2, 3], l);
        // A valid swap on the same list shows that the call above left it alone because of its
        // indexes.
        CollectionsHelper.Swap(l, 0, 2);
        Assert.Equal([3, 2, 1], l);
        CollectionsHelper.Swap<int>(null, 0, 1);
    }

    [Fact]
    public void Combine_joins_and_skips_nulls()
    {
        Assert.Null(CollectionsHelper.Combine<int>([]));
        Assert.Null(CollectionsHelper.Combine<int>(null));
        Assert.Equal([1, 2, 3], CollectionsHelper.Combine([null, [1, 2], [3]])!);
        // Null is returned only when there are no lists to join; lists that are null or empty
        // still give an empty result.
        Assert.Empty(CollectionsHelper.Combine<int>([null, []])!);
    }

    /// <summary>
    /// A count beyond the end is cut to the list's length, and a count of 0 gives an empty list,
    /// not null. With delet false the source keeps its elements.
    /// </summary>
    [Theory]
    [InlineData(2, true, new[] { 1, 2 }, new[] { 3 })]
    [InlineData(5, true, new[] { 1, 2, 3 }, new int[0])]
    [InlineData(2, false, new[] { 1, 2 }, new[] { 1, 2, 3 })]
    [InlineData(0, true, new int[0], new[] { 1, 2, 3 })]
    public void GetByCount_takes_head(int count, bool delet, int[] got, int[] left)
    {
        var l = new List<int> { 1, 2, 3 };
        Assert.Equal(got, CollectionsHelper.GetByCount(l, count, delet)!);
        Assert.Equal(left, l);
    }

    [Fact]
    public void RemoveBy_and_ExceptList_swap_with_the_tail()
    {
        var l = new List<int> { 1, 2, 3, 4, 5 };
        var seen = new List<(int, int)>();
        // A removed element is replaced by the last one and the same index is tested again. At
        // index 1 the 2 matches, 5 moves in and is tested there; later 4 matches as the tail and
        // just drops off. Each element is tested once, but order is not kept.
        CollectionsHelper.RemoveBy(l, (i, x) => { seen.Add((i, x)); return x % 2 == 0; });
        Assert.Equal([1, 5, 3], l);
        Assert.Equal([(0, 1), (1, 2), (1, 5), (2, 3), (3, 4)], seen);
        CollectionsHelper.RemoveBy(l, null);
        Assert.Equal([1, 5, 3], l);

        var e = new List<int> { 1, 2, 3, 4 };
        // Removing 1 moves the tail 4 into index 0, giving 4, 2, 3.
        CollectionsHelper.ExceptList_NSO(e, [1]);
        Assert.Equal([4, 2, 3], e);
        CollectionsHelper.ExceptList(e, [4, 2, 3]);
        Assert.Empty(e);
    }

    [Fact]
    public void GetIntersectAB_keeps_b_order_and_duplicates()
    {
        // The walk goes over the second list and keeps what the first contains: 3, 1, 3, 2 loses
        // only the 1, and the repeated 3 stays.
        Assert.Equal([3, 3, 2], CollectionsHelper.GetIntersectAB([2, 3], new List<int> { 3, 1, 3, 2 })!);
        var calls = new List<(string, string)>();
        var r = CollectionsHelper.GetIntersectAB(["a"], new List<string> { "A", "b" }, (fromB, fromA) =>
        {
            calls.Add((fromB, fromA));
            return string.Equals(fromB, fromA, StringComparison.OrdinalIgnoreCase);
        })!;
        // The match comes from the second list, hence "A" and not "a".
        Assert.Equal(["A"], r);
        Assert.Equal(("A", "a"), calls[0]);
    }

    [Fact]
    public void Max_walk_and_ties()
    {
        var l = new List<int> { 3, 7, 7, 1 };
        Assert.Equal(7, CollectionsHelper.Max(l, (b, i, c) => c > b));
        // The callback decides whether candidate c replaces the best b. With > the first 7 wins
        // the tie at index 1; with >= the later one does, at index 2. If it always refuses, the
        // first element stays best.
        Assert.Equal(1, CollectionsHelper.MaxIndex(l, (b, i, c) => c > b));
        Assert.Equal(2, CollectionsHelper.MaxIndex(l, (b, i, c) => c >= b));
        Assert.Equal(0, CollectionsHelper.MaxIndex(l, (b, i, c) => false));
    }

    [Fact]
    public void Operation_and_conversions()
    {
        var calls = new List<int>();
        // Returning false ends the walk after that element, so index 2 is not visited.
        CollectionsHelper.Operation([5, 6, 7], (i, x) => { calls.Add(i); return i != 1; });
        Assert.Equal([0, 1], calls);
        calls.Clear();
        CollectionsHelper.Operation([5, 6, 7], (int i, int x) => calls.Add(x));
        Assert.Equal([5, 6, 7], calls);
        Assert.Equal(["0:a", "1:b"], CollectionsHelper.MyConvert(["a", "b"], (i, s) => $"{i}:{s}")!);
        Assert.Equal([2, 4], CollectionsHelper.MyClone(new List<int> { 1, 2 }, x => x * 2)!);
        // This overload also passes the index: 1+0 and 2+1 give 1 and 3.
        Assert.Equal([1, 3], CollectionsHelper.MyClone(new[] { 1, 2 }, (i, x) => x + i)!);
        Assert.Equal(2, CollectionsHelper.GetCount([1, 2, 3, 4], (i, x) => x > 2));
        Assert.Equal(10L, CollectionsHelper.Sum<int, long>([1, 2, 3, 4], (a, x) => a + x));
        Assert.Equal("1,2,3", CollectionsHelper.ListToString([1, 2, 3]));
        // A null element adds no text but keeps its comma.
        Assert.Equal("1.5,,x", CollectionsHelper.ListToString(new List<object?> { 1.5, null, "x" }));
        var src = new List<int> { 1 };
        var copy = CollectionsHelper.ToList(src)!;
        copy.Add(2);
        // Adding to the copy must not reach the source.
        Assert.Single(src);
    }
}
