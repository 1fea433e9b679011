using BingoHall.Game.Foundation;

namespace BingoHall.Game.Net;

/// <summary>
/// Base of the message clients' component managers: the engine's per-frame callback runs the client's own
/// frame (its public <c>Update</c>, which code driving a manager outside a scene calls directly).
/// </summary>
public abstract class NetFrameManager<T> : SingleObject<T> where T : NetFrameManager<T>, new()
{
    protected sealed override void Update() => RunFrame();

    /// <summary>One frame of the client.</summary>
    protected abstract void RunFrame();
}
