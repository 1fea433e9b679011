namespace BingoHall.Game.Tests.UI;

/// <summary>
/// Tests that empty the process-wide cache of synthesised clips and watch what gets made: they run alone, since
/// any other test may make clips meanwhile.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundCacheCollection
{
    public const string Name = "sound cache";
}
