namespace BingoHall.Game.Net;

/// <summary>
/// Deferred calls of the network client, run on the main thread by <see cref="NetworkManager.Update"/>:
/// after a time on the manager's clock, or on the next frame.
/// </summary>
internal sealed class NetFrameTimers
{
    private readonly List<(double Due, long Frame, Action Action)> items = new();
    private long frame;

    public void After(double now, double seconds, Action action) => items.Add((now + seconds, frame, action));

    public void NextFrame(Action action) => items.Add((double.MinValue, frame, action));

    public int Count => items.Count;

    /// <summary>Runs every call that is due, in the order they were added; returns their exceptions to <paramref name="onError"/>.</summary>
    public void Run(double now, Action<Exception> onError)
    {
        frame++;
        List<Action>? due = null;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Frame < frame && item.Due <= now)
            {
                (due ??= new()).Add(item.Action);
                items.RemoveAt(i--);
            }
        }
        if (due == null) return;
        foreach (var action in due)
        {
            try { action(); }
            catch (Exception e) { onError(e); }
        }
    }
}
