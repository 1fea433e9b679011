namespace BingoHall.Game.Games.Keno;

/// <summary>The round's own clock: steps due after a delay, run in due order (then in the order they were asked for) as
/// <see cref="Tick"/> advances time. A step scheduled while another runs counts its delay from that step's due time.</summary>
public sealed class KenoTimeline
{
    readonly List<(double due, long seq, Action action)> steps = [];
    long nextSeq;

    /// <summary>Seconds since the timeline was made.</summary>
    public double Now { get; private set; }

    public int Pending => steps.Count;

    public void Schedule(double seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        steps.Add((Now + Math.Max(0, seconds), nextSeq++, action));
    }

    /// <summary>Advances by <paramref name="seconds"/> and runs every step due by then.</summary>
    public void Tick(double seconds)
    {
        double target = Now + Math.Max(0, seconds);
        while (true)
        {
            int best = -1;
            for (int i = 0; i < steps.Count; i++)
            {
                var s = steps[i];
                if (s.due > target) continue;
                if (best < 0 || s.due < steps[best].due || (s.due == steps[best].due && s.seq < steps[best].seq)) best = i;
            }
            if (best < 0) break;
            var step = steps[best];
            steps.RemoveAt(best);
            if (step.due > Now) Now = step.due;
            step.action();
        }
        Now = target;
    }

    /// <summary>Drops every pending step.</summary>
    public void Clear() => steps.Clear();
}
