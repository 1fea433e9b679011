namespace BingoHall.Engine.Tests.Platform;

/// <summary>
/// Tests that start child programs and tests that take and give back real file locks, run alone. A child holds every
/// descriptor open at its fork until it execs (close-on-exec only closes them then), and a lock taken by flock belongs
/// to the open file, not to the descriptor: a lock closed while a child of another test is between its fork and its
/// exec stays held for that moment, and a second open of it fails.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ForkCollection
{
    public const string Name = "child programs and real locks";
}
