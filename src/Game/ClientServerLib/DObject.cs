namespace BingoHall.Game.ClientServerLib;

/// <summary>A disposable base whose <see cref="IsDispose"/> flag moves once from false to true.</summary>
public class DObject : IDisposable
{
    public bool IsDispose { get; private set; }

    ~DObject()
    {
        Dispose(false);
    }

    public virtual void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <param name="dispoing">true from <see cref="Dispose()"/>, false from the finaliser.</param>
    protected virtual void Dispose(bool dispoing)
    {
        if (!IsDispose) IsDispose = true;
    }
}
