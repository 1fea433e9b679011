using System.Reflection;

namespace BingoHall.Game.Tests.Lottery;

/// <summary>An in-memory plan store that counts its writes.</summary>
sealed class MemoryPlanStore : ILotteryPlanStore
{
    public readonly Dictionary<string, string> Values = new();
    public int Writes;

    public string GetString(string key, string defaultValue) => Values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value, bool save)
    {
        Values[key] = value;
        Writes++;
    }
}

/// <summary>
/// Gives every thread its own seeded generator behind <see cref="RandomHelper"/> for the life of the scope, so that
/// cards can be made in parallel; each work item seeds its thread before it draws.
/// </summary>
sealed class PerThreadRandom : Random, IDisposable
{
    [ThreadStatic] static Random? t_random;
    // The host's generator behind RandomHelper; worker threads started from this flow share the host context.
    static readonly HostLocal<Random> Field = (HostLocal<Random>)(typeof(RandomHelper).GetField("sRandom", BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null)
        ?? throw new InvalidOperationException("RandomHelper has no generator field"));
    readonly Random previous;

    public PerThreadRandom()
    {
        previous = Field.Value;
        Field.Value = this;
    }

    public static void Seed(int seed) => t_random = new Random(seed);

    static Random Current => t_random ??= new Random(Environment.CurrentManagedThreadId);

    public override double NextDouble() => Current.NextDouble();
    protected override double Sample() => Current.NextDouble();
    public override int Next() => Current.Next();
    public override int Next(int maxValue) => Current.Next(maxValue);
    public override int Next(int minValue, int maxValue) => Current.Next(minValue, maxValue);

    public void Dispose() => Field.Value = previous;
}

static class Levels
{
    public static LotteryLevelRule Rule(int playType, int maxBetTime = 100, int betCount = 10, int level = 7, int bounsIndex = 3) =>
        new(level, playType, betCount, maxBetTime, bounsIndex);
}
