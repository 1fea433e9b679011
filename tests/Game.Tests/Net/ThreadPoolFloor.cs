using System.Runtime.CompilerServices;

namespace BingoHall.Game.Tests.Net;

/// <summary>
/// Test classes run side by side and many of them block pool threads while they wait on real time; the
/// loopback servers and clients answer on pool threads too. A higher floor keeps their replies from waiting
/// for the pool to grow, which it does only a thread or two a second.
/// </summary>
static class ThreadPoolFloor
{
    [ModuleInitializer]
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
