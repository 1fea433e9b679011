/*
 * Declares one empty static class with no state or behaviour.
 */
namespace BingoHall.Engine.Raylib;

internal static class Placeholder { }
