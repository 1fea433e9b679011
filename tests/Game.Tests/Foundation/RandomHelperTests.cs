/*
 * Checks RandomHelper's draws, shuffles, picks, splits and weighted choices, both at their edge
 * cases and for fairness over many rounds. The helper is static and keeps its generator between
 * calls, so the tests that depend on chance call SetSeed first and then judge one fixed sequence.
 * Fairness is measured by counting outcomes and comparing them with the expected count, either
 * within a fixed margin or through a chi-square sum. A change in how many numbers a method draws,
 * or in what order, alters these sequences and can move a result across a limit.
 */
namespace BingoHall.Game.Tests.Foundation;

public class RandomHelperTests
{
    /// <summary>
    /// The pairs cover equal, rising, reversed and negative bounds. The pair -5 and 5 meets none of
    /// the special conditions below and is checked against the bounds alone.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    [InlineData(1, 4)]
    [InlineData(0, 2)]
    [InlineData(5, 2)]
    [InlineData(-10, 0)]
    [InlineData(0, int.MaxValue)]
    [InlineData(-5, 5)]
    public void Integer_range_bounds(int min, int max)
    {
        RandomHelper.SetSeed(11);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20000; i++) seen.Add(RandomHelper.Random(min, max));
        if (min == max)
        {
            Assert.Equal([min], seen);
            return;
        }
        // Reversed bounds such as 5 and 2 are legal, so the range check needs them sorted.
        int lo = Math.Min(min, max), hi = Math.Max(min, max);
        Assert.All(seen, v => Assert.InRange(v, lo, hi));
        if (min >= 0 && max > min)
        {
            Assert.DoesNotContain(max, seen);
            // For 1 and 4 the values are 1, 2 and 3, so the set must hold 4 - 1 = 3 of them.
            if (max - min <= 10) Assert.Equal(max - min, seen.Count); // every value reached
        }
        if (max < min && min >= 0) Assert.DoesNotContain(min, seen); // min only when r is exactly 0
        if (max <= 0 && min < 0) Assert.DoesNotContain(min, seen); // truncation toward zero moves values up
    }

    [Fact]
    public void Integer_draws_are_uniform()
    {
        // Each of the six values is expected 100,000 times. One standard deviation is about 289,
        // so the margin of 1500 is a little over five of them. A draw of 7 would index past the
        // array and throw.
        RandomHelper.SetSeed(5);
        var counts = new int[6];
        const int n = 600000;
        for (int i = 0; i < n; i++) counts[RandomHelper.Random(1, 7) - 1]++;
        Assert.All(counts, c => Assert.InRange(c, n / 6 - 1500, n / 6 + 1500));
    }

    [Fact]
    public void Float_value_is_in_unit_interval_and_float_range_within_bounds()
    {
        RandomHelper.SetSeed(3);
        for (int i = 0; i < 100000; i++)
        {
            float v = RandomHelper.randomValue;
            // The unit value must stay below 1, whereas the range check on the next line admits
            // both ends, 2 and 4.
            Assert.True(v >= 0f && v < 1f);
            Assert.InRange(RandomHelper.Random(2f, 4f), 2f, 4f);
        }
    }

    [Fact]
    public void Same_seed_same_sequence()
    {
        RandomHelper.SetSeed(42);
        // Select is lazy, so ToArray is needed to make the draws before the generator is seeded
        // again.
        var a = Enumerable.Range(0, 20).Select(_ => RandomHelper.Random(0, 1000)).ToArray();
        RandomHelper.SetSeed(42);
        var b = Enumerable.Range(0, 20).Select(_ => RandomHelper.Random(0, 1000)).ToArray();
        Assert.Equal(a, b);
    }

    [Fact]
    public void RandomConfuse_edge_cases()
    {
        // The shuffle works in place and returns the same list or array it was given; null gives
        // null.
        Assert.Null(RandomHelper.RandomConfuse((List<int>?)null));
        var one = new List<int> { 9 };
        Assert.Same(one, RandomHelper.RandomConfuse(one));
        Assert.Equal([9], one);
        var l = new List<int> { 1, 2, 3, 4 };
        // The second argument is the index where shuffling starts. Starting at 4 in a list of four
        // leaves nothing to move.
        RandomHelper.RandomConfuse(l, 4);
        Assert.Equal([1, 2, 3, 4], l);

        RandomHelper.SetSeed(8);
        for (int t = 0; t < 200; t++)
        {
            var m = new List<int> { 1, 2, 3, 4, 5, 6 };
            RandomHelper.RandomConfuse(m, 2);
            // With a start of 2, the first two elements stay put and the rest may change places
            // but must remain the same set, which sorting them makes comparable.
            Assert.Equal([1, 2], m.Take(2));
            Assert.Equal([3, 4, 5, 6], m.Skip(2).Order());
        }
        var arr = new[] { 1, 2, 3 };
        Assert.Same(arr, RandomHelper.RandomConfuse(arr));
    }

    [Fact]
    public void RandomConfuse_puts_every_element_at_every_position_equally_often()
    {
        RandomHelper.SetSeed(2024);
        const int n = 7, rounds = 350000;
        var counts = new int[n, n];
        var list = new List<int>(n);
        for (int r = 0; r < rounds; r++)
        {
            // Refilling the list in order each round makes a value equal to its starting position,
            // so counts[pos, value] tells where each element ends up.
            list.Clear();
            for (int i = 0; i < n; i++) list.Add(i);
            RandomHelper.RandomConfuse(list);
            for (int pos = 0; pos < n; pos++) counts[pos, list[pos]]++;
        }
        // Each cell expects 350000 / 7 = 50000 with a standard deviation of about 207, so a cell
        // may be off by about 1035.
        double expected = (double)rounds / n;
        double sd = Math.Sqrt(rounds * (1.0 / n) * (1 - 1.0 / n));
        double chi = 0;
        for (int pos = 0; pos < n; pos++)
            for (int e = 0; e < n; e++)
            {
                Assert.InRange(counts[pos, e], expected - 5 * sd, expected + 5 * sd);
                chi += Math.Pow(counts[pos, e] - expected, 2) / expected;
            }
        // 36 degrees of freedom; 90 is far beyond the 1e-5 tail.
        Assert.True(chi < 90, $"chi-square {chi}");
    }

    [Fact]
    public void RandomConfuse_makes_every_order_equally_likely()
    {
        RandomHelper.SetSeed(77);
        const int rounds = 240000;
        var counts = new Dictionary<string, int>();
        for (int r = 0; r < rounds; r++)
        {
            var l = RandomHelper.RandomConfuse(new List<int> { 0, 1, 2, 3 })!;
            // Single digits join into an unambiguous key such as 2013. Four elements have 4! = 24
            // orders, each expected 10,000 times.
            var key = string.Concat(l);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(24, counts.Count);
        double expected = rounds / 24.0;
        double chi = counts.Values.Sum(c => Math.Pow(c - expected, 2) / expected);
        Assert.True(chi < 70, $"chi-square {chi}"); // 23 degrees of freedom
    }

    [Fact]
    public void RandomGet_single()
    {
        // With nothing to pick, the result is the type's default: 0 for int, null for a reference
        // type.
        Assert.Equal(0, RandomHelper.RandomGet(new List<int>()));
        Assert.Null(RandomHelper.RandomGet(new List<object>()));
        Assert.Equal(0, RandomHelper.RandomGet((List<int>?)null, true));
        RandomHelper.SetSeed(1);
        var l = new List<int> { 10, 20, 30 };
        // Passing true takes the picked element out of the list, leaving two of three; the later
        // call without it leaves the length alone.
        int v = RandomHelper.RandomGet(l, true);
        Assert.Equal(2, l.Count);
        Assert.DoesNotContain(v, l);
        Assert.Contains(RandomHelper.RandomGet(l), l);
        Assert.Equal(2, l.Count);
    }

    [Fact]
    public void RandomGet_many()
    {
        var three = new List<int> { 5, 6, 7 };
        // Asking for five of three gives just the three, in list order and without padding.
        Assert.Equal([5, 6, 7], RandomHelper.RandomGet(three, 5));
        Assert.Empty(RandomHelper.RandomGet(three, 0));
        Assert.Empty(RandomHelper.RandomGet((List<int>?)null, 2));
        RandomHelper.SetSeed(9);
        // The same list serves all rounds. If picks removed elements, the third round would find
        // two left and fail the length check.
        var src = Enumerable.Range(0, 10).ToList();
        for (int t = 0; t < 500; t++)
        {
            var r = RandomHelper.RandomGet(src, 4);
            Assert.Equal(4, r.Length);
            Assert.Equal(4, r.Distinct().Count());
        }
    }

    [Fact]
    public void RandomGet_many_chooses_every_element_and_every_ordered_choice_equally_often()
    {
        RandomHelper.SetSeed(41);
        // Ten of eighty: each element is chosen in an eighth of the draws, the first ten as often as the rest.
        var src = Enumerable.Range(0, 80).ToList();
        // Each element expects 40000 * 10 / 80 = 5000 picks, a share of 12.5 percent.
        const int draws = 40000;
        var counts = new int[80];
        for (int t = 0; t < draws; t++)
            foreach (int v in RandomHelper.RandomGet(src, 10)) counts[v]++;
        double expected = draws * 10 / 80.0;
        double chi = counts.Sum(n => Math.Pow(n - expected, 2) / expected);
        Assert.True(chi < 140, $"chi-square {chi} over 79 degrees of freedom; element 9 taken {counts[9] / (double)draws:P1} of the draws");

        // Two of four: all 12 ordered pairs.
        var pairs = new Dictionary<string, int>();
        for (int t = 0; t < 120000; t++)
        {
            // The key keeps the order of the pick, so 01 and 10 count apart: 4 * 3 = 12 pairs,
            // each expected 10,000 times.
            var key = string.Concat(RandomHelper.RandomGet(new List<int> { 0, 1, 2, 3 }, 2));
            pairs[key] = pairs.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(12, pairs.Count);
        double chiPairs = pairs.Values.Sum(n => Math.Pow(n - 10000.0, 2) / 10000.0);
        Assert.True(chiPairs < 45, $"chi-square {chiPairs} over 11 degrees of freedom");
    }

    [Theory]
    [InlineData(10, 3, -1, 1)]
    [InlineData(100, 7, 30, 1)]
    [InlineData(12, 4, 4, 1)]
    [InlineData(5, 5, -1, 1)]
    [InlineData(50, 10, 30, 2)]
    public void RandomAlloc_parts_stay_in_bounds_and_add_up(int sum, int c, int max, int min)
    {
        // A max of -1 means no cap, so a part is then bounded by the whole sum.
        int hi = max == -1 ? sum : max;
        foreach (int seed in new[] { 1, 2, 3, 4, 5 })
        {
            RandomHelper.SetSeed(seed);
            for (int t = 0; t < 2000; t++)
            {
                var parts = RandomHelper.RandomAlloc(sum, c, max, min)!;
                Assert.Equal(c, parts.Length);
                Assert.Equal(sum, parts.Sum());
                Assert.All(parts, p => Assert.InRange(p, min, hi));
            }
        }
    }

    /// <summary>
    /// Each row breaks one condition: three parts of at least 1 need more than 2, three of at most
    /// 3 reach just 9, and zero parts or a min of 0 are refused. In the last row, 3 * int.MaxValue
    /// wraps to 2147483645 in 32 bits, which would pass as small enough.
    /// </summary>
    [Theory]
    [InlineData(2, 3, -1, 1)]
    [InlineData(10, 3, 3, 1)]
    [InlineData(0, 1, -1, 1)]
    [InlineData(5, 0, -1, 1)]
    [InlineData(5, 2, -1, 0)]
    [InlineData(int.MaxValue, 3, -1, int.MaxValue)]
    public void RandomAlloc_impossible_splits_give_null(int sum, int c, int max, int min)
    {
        Assert.Null(RandomHelper.RandomAlloc(sum, c, max, min));
    }

    [Fact]
    public void RandomAlloc_fixed_results()
    {
        // Both splits have one possible answer, so no seed is needed: three parts capped at 3 must
        // all be 3 to reach 9.
        Assert.Equal([3, 3, 3], RandomHelper.RandomAlloc(9, 3, 3, 1)!);
        Assert.Equal([5], RandomHelper.RandomAlloc(5, 1)!);
    }

    [Fact]
    public void RandomGetIndexByProbability_follows_weights()
    {
        Assert.Equal(0, RandomHelper.RandomGetIndexByProbability(null));
        Assert.Equal(0, RandomHelper.RandomGetIndexByProbability(new List<float>()));
        RandomHelper.SetSeed(4);
        // The weights add up to 4, so index 0 expects a quarter of the draws, 50,000, and index 2
        // expects 150,000. The zero weight must not be picked at all.
        var w = new List<float> { 1f, 0f, 3f };
        var counts = new int[3];
        const int n = 200000;
        for (int i = 0; i < n; i++) counts[RandomHelper.RandomGetIndexByProbability(w)]++;
        Assert.Equal(0, counts[1]);
        Assert.InRange(counts[0], n / 4 - 1500, n / 4 + 1500);
        Assert.InRange(counts[2], 3 * n / 4 - 1500, 3 * n / 4 + 1500);
        // Weights without a positive total fall back to index 0, as null and empty lists do.
        Assert.Equal(0, RandomHelper.RandomGetIndexByProbability(new List<float> { -1f, -1f }));
    }
}
