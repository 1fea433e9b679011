/*
 * Tests the message bus on a frame host that is stepped by hand: a component registers itself, and
 * its methods marked with message ids receive the id and payload of queued messages, one message
 * per frame. The tests add components, send, and then call Step, because delivery waits for a
 * frame. Listener writes what it receives to the static Seen list, which outlives a single test
 * and so has to be cleared before use.
 */
namespace BingoHall.Game.Tests.Frame;

public class MessageBusTests
{
    /// <summary>A screen-like listener that records what reaches it.</summary>
    public sealed class Listener : Component
    {
        public static readonly List<(string who, int id, object? payload, int frame)> Seen = new();
        public string Who = "";

        protected override void Start() => MessageManger.Instance.AddEvent<Listener>(this);

        protected override void OnDestroy() => MessageManger.Instance.RemoveEvent<Listener>(this);

        /// <summary>
        /// One method serves four ids, so removing a listener has to clear it from all four; the
        /// recorded id tells the messages apart.
        /// </summary>
        [InnerMsgHander(new[] { ProjectMessage.HeadPicChange, ProjectMessage.PowerDataChange, ProjectMessage.DiamonCountChange, ProjectMessage.CoinCountChange })]
        private void OnPlayerDataChange(int id, object? message) => Seen.Add((Who, id, message, Time.FrameCount));
    }

    public sealed class Thrower : Component
    {
        public int Calls;

        [InnerMsgHander(ProjectMessage.DiamonCountChange)]
        public void OnDiamond(int id, object? message)
        {
            Calls++;
            throw new InvalidOperationException("handler failed");
        }
    }

    public sealed class BoolHandler : Component
    {
        /// <summary>
        /// Null until a bool arrives, so a message that never got here differs from a delivered
        /// false.
        /// </summary>
        public bool? Got;

        [InnerMsgHander(ProjectMessage.PlayMusicSetChange)]
        public void OnMusic(int id, bool on) => Got = on;
    }

    private static Listener AddListener(string who)
    {
        var l = new GameObject(who).AddComponent<Listener>();
        l.Who = who;
        return l;
    }

    private static FrameTestHost Make()
    {
        Listener.Seen.Clear();
        var t = new FrameTestHost();
        MessageManger.Instance.GetType(); // create the bus
        t.Step();
        return t;
    }

    [Fact]
    public void OneMessagePerFrameInSendingOrderNewestHandlerFirst()
    {
        using var t = Make();
        AddListener("old");
        AddListener("new");
        t.Step(); // both start and register
        MessageManger.SendMessage(ProjectMessage.CoinCountChange, 100L);
        MessageManger.SendMessage(ProjectMessage.HeadPicChange, null);
        MessageManger.SendMessage(ProjectMessage.NameChange, "nobody listens");
        // The sends happen between frames, so the first message arrives in frame + 1 and the
        // second in frame + 2. Within a frame "new" comes before "old" because the later
        // registration is called first.
        int frame = Time.FrameCount;
        t.Step(4);
        Assert.Equal(new[]
        {
            ("new", 1, (object?)100L, frame + 1),
            ("old", 1, (object?)100L, frame + 1),
            ("new", 2, (object?)null, frame + 2),
            ("old", 2, (object?)null, frame + 2),
        }, Listener.Seen);
        // The message without a handler must leave the queue too, or it would block those behind
        // it.
        Assert.Equal(0, MessageManger.QueuedCount);
    }

    [Fact]
    public void RemovingTheOnlyHandlerRemovesTheIdAndDestroyedListenersUnregister()
    {
        using var t = Make();
        var a = AddListener("a");
        t.Step();
        var bus = MessageManger.Instance;
        Assert.Equal(1, bus.HandlerCount(ProjectMessage.CoinCountChange));
        GameObject.Destroy(a.GameObject);
        t.Step();
        foreach (var id in new[] { 1, 2, 20, 21 }) Assert.False(bus.HasHandlers(id));
        MessageManger.SendMessage(1, 5L);
        t.Step(2);
        Assert.Empty(Listener.Seen);
    }

    [Fact]
    public void RegisteringTwiceDeliversTwiceAndRemovalTakesOneByName()
    {
        using var t = Make();
        var l = AddListener("x");
        t.Step();
        // Start has already registered this listener, so this adds a second entry. One message 20
        // is then recorded twice, and one RemoveEvent leaves a handler count of 1.
        MessageManger.Instance.AddEvent<Listener>(l);
        MessageManger.SendMessage(20, 1L);
        t.Step();
        Assert.Equal(2, Listener.Seen.Count);
        MessageManger.Instance.RemoveEvent<Listener>(l);
        Assert.Equal(1, MessageManger.Instance.HandlerCount(20));
    }

    [Fact]
    public void ThrowingHandlerIsLoggedInItsFormatAndTheNextHandlerStillRuns()
    {
        using var t = Make();
        AddListener("older");
        t.Step();
        var thrower = new GameObject("T").AddComponent<Thrower>();
        // Registered after "older" and therefore called first for id 20; without that order the
        // test would not show that a throw leaves the next handler running.
        MessageManger.Instance.AddEvent<Thrower>(thrower);
        MessageManger.SendMessage(ProjectMessage.DiamonCountChange, 7L);
        t.Step();
        Assert.Equal(1, thrower.Calls);
        Assert.Single(Listener.Seen, s => s.id == 20 && s.who == "older");
        var line = Assert.Single(t.Logs, l => l.text.StartsWith("SafaExecuteMessage  id:20 err --> ", StringComparison.Ordinal));
        Assert.Equal(LogType.Exception, line.type);
        Assert.Contains("handler failed", line.text);
        Assert.Contains(nameof(Thrower.OnDiamond), line.stack);
    }

    [Fact]
    public void TypedPayloadReachesItsHandlerAndAWrongTypeIsLogged()
    {
        using var t = Make();
        var h = new GameObject("H").AddComponent<BoolHandler>();
        MessageManger.Instance.AddEvent<BoolHandler>(h);
        // A string cannot go to the bool parameter, so this delivery ends in the log. It uses the
        // first of the two frames, and true arrives in the second.
        MessageManger.SendMessage(ProjectMessage.PlayMusicSetChange, "not a bool");
        MessageManger.SendMessage(ProjectMessage.PlayMusicSetChange, true);
        t.Step(2);
        Assert.True(h.Got);
        Assert.Single(t.Logs, l => l.text.StartsWith("SafaExecuteMessage  id:12 ", StringComparison.Ordinal));
    }

    [Fact]
    public void SendsFromOtherThreadsAllArriveOnePerFrameOnTheMainThread()
    {
        using var t = Make();
        AddListener("main");
        t.Step();
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = Enumerable.Range(0, 4).Select(n => new Thread(() =>
        {
            // The payload encodes sender and position: sender 2 with i = 7 sends 2007, and 2007 /
            // 1000 gives back 2.
            for (int i = 0; i < 25; i++) MessageManger.SendMessage(ProjectMessage.CoinCountChange, (long)(n * 1000 + i));
        })).ToList();
        threads.ForEach(th => th.Start());
        // All 100 messages must be queued before stepping; otherwise a frame could find the queue
        // empty and leave a gap in the frame numbers checked below. The 30 s limit turns a hang
        // into a failure.
        Assert.All(threads, th => Assert.True(th.Join(TimeSpan.FromSeconds(30)), "a sending thread did not end"));
        int frame = Time.FrameCount;
        t.Step(100);
        Assert.Equal(100, Listener.Seen.Count);
        Assert.Equal(Enumerable.Range(frame + 1, 100), Listener.Seen.Select(s => s.frame));
        // Each sender's messages keep their order.
        for (int n = 0; n < 4; n++)
        {
            var mine = Listener.Seen.Select(s => (long)s.payload!).Where(p => p / 1000 == n).ToList();
            Assert.Equal(Enumerable.Range(0, 25).Select(i => (long)(n * 1000 + i)), mine);
        }
        Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
    }

    public sealed class WaitingHandler : Component
    {
        public bool SenderFinished;

        // Waits for a worker that sends: with the queue locked during delivery this would never return.
        [InnerMsgHander(ProjectMessage.OnCallNumber)]
        public void OnCall(int id, object? message)
        {
            var worker = new Thread(() => MessageManger.SendMessage(ProjectMessage.OnCallNumberFinish, null));
            worker.Start();
            // False if the worker has not ended within the bound, so a blocked send fails an
            // assertion instead of hanging the run.
            SenderFinished = worker.Join(SaveWait.Bound);
        }
    }

    [Fact]
    public void HandlerThatWaitsForASendingThreadDoesNotDeadlock()
    {
        using var t = Make();
        var h = new GameObject("W").AddComponent<WaitingHandler>();
        MessageManger.Instance.AddEvent<WaitingHandler>(h);
        MessageManger.SendMessage(ProjectMessage.OnCallNumber, 42);
        t.Step();
        Assert.True(h.SenderFinished);
        // The worker's message joined the queue during delivery and waits, since this frame has
        // already delivered its one message.
        Assert.Equal(1, MessageManger.QueuedCount);
    }

    [Fact]
    public void MessagesSentBeforeTheBusExistsWaitForIt()
    {
        // Make is not used here because it would create the bus first. The message stays queued
        // through three frames, until the listener's Start has registered it with the bus.
        using var t = new FrameTestHost();
        Listener.Seen.Clear();
        MessageManger.SendMessage(ProjectMessage.CoinCountChange, 3L);
        t.Step(3);
        AddListener("late");
        t.Step(2);
        Assert.Single(Listener.Seen);
    }

    [Fact]
    public void AttributeTakesOneIdOrAListInOrder()
    {
        Assert.Equal(new[] { 5 }, new InnerMsgHanderAttribute(5).Codes);
        Assert.Equal(new[] { 2, 21, 20, 1 }, new InnerMsgHanderAttribute(new[] { 2, 21, 20, 1 }).Codes);
        // The cast picks the array overload; a null array gives no codes instead of an exception.
        Assert.Empty(new InnerMsgHanderAttribute((int[]?)null).Codes);
        Assert.IsAssignableFrom<HandlerAttribute>(new InnerMsgHanderAttribute(1));
    }
}
