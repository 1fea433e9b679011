namespace BingoHall.Game.Tests.Net;

/// <summary>
/// Tests against servers on the loopback address that wait for replies in real time: they run alone, after the
/// others, so that a suite busy on every core cannot starve a reply past its wait.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LoopbackCollection
{
    public const string Name = "loopback network";
}
