/*
 * Holds no state or behaviour: an empty static class, visible only inside its assembly.
 */
namespace BingoHall.Engine;

internal static class Placeholder { }
