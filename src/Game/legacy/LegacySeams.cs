namespace BingoHall.Game;

/// <summary>
/// The random source of the older 75-ball model: an integer range without its maximum and a value in
/// [0, 1). Point <see cref="Engine"/> at a seeded generator to replay a card.
/// </summary>
public static class LegacyRandom
{
    public static Random Engine { get; set; } = new();

    public static int Range(int min, int max) => min >= max ? min : Engine.Next(min, max);

    public static float Value() => Engine.NextSingle();
}

/// <summary>Where the legacy code's plain log lines go.</summary>
public static class LegacyLog
{
    public static Action<string> Sink { get; set; } = _ => { };

    public static void Log(string line) => Sink(line);
}
