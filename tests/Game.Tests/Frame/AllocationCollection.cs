namespace BingoHall.Game.Tests.Frame;

/// <summary>
/// Tests that count the bytes a thread allocates over many frames: they run alone, so that nothing the other
/// tests set going in the process (collections, first uses) lands in the count.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "allocation counts";
}
