/*
 * Loads the scheduler with 500 timed and 500 polled calls, while a Feeder component adds 50
 * next-frame calls, one call-once request and one bus message per update. FrameBench.Report then
 * steps the host and prints the cost.
 */
using BingoHall.Game;

namespace BingoHall.Bench;

/// <summary>The frame services under load: timed and polled calls, frame calls and one bus message every frame.</summary>
public static class FoundationBench
{
    public static void Run(int frames = 2000)
    {
        using var host = new HeadlessHost();
        var s = SchudleManger.Instance;
        var bus = MessageManger.Instance;
        var sink = new Sink();
        bus.AddEvent<Sink>(sink);
        int n = 0;
        // Intervals run from 0.1 to 0.55 in ten steps; i = 13 gives 0.1 + 3 * 0.05 = 0.25.
        for (int i = 0; i < 500; i++) s.Schudle(() => n++, 0.1f + i % 10 * 0.05f, true, int.MaxValue, null);
        for (int i = 0; i < 500; i++)
        {
            // A copy per iteration gives each closure its own value instead of the shared loop
            // variable.
            int k = i;
            s.LoopSchudle((_, _) => { n += k & 1; return true; }, i % 3 * 0.1f);
        }
        var feeder = new GameObject("Feeder").AddComponent<Feeder>();
        feeder.Scheduler = s;
        FrameBench.Report("500 timed + 500 polled + 50 frame calls", host, frames);
        GC.KeepAlive(n);
    }

    private sealed class Feeder : Component
    {
        /// <summary>
        /// Must be set before the host is stepped, since Update uses it without a null check.
        /// </summary>
        public SchudleManger? Scheduler;
        private int _frame;

        protected override void Update()
        {
            for (int i = 0; i < 50; i++) Scheduler!.NextFrame(static () => { });
            // The id cycles through 0 to 7, so the ninth update uses 0 again.
            Scheduler!.NextFrameCallOnce(_frame++ & 7, static () => { });
            MessageManger.SendMessage(ProjectMessage.OnCallNumber, null);
        }
    }

    private sealed class Sink
    {
        public int Count;

        [InnerMsgHander(ProjectMessage.OnCallNumber)]
        public void OnCall(int id, object? message) => Count++;
    }
}
