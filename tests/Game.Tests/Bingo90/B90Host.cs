namespace BingoHall.Game.Tests.Bingo90;

/// <summary>Records the ball caller's and the round's messages as the bus delivers them, with the frame of delivery.</summary>
public sealed class B90MessageProbe : Component
{
    public readonly List<(int id, object? payload, int frame)> Got = new();

    [InnerMsgHander(new[] { ProjectMessage.OnCallNumber, ProjectMessage.OnCallNumberFinish, ProjectMessage.OnSelectRightNodes })]
    void OnMessage(int id, object? message) => Got.Add((id, message, Time.FrameCount));
}

/// <summary>A headless host with the account store open and a fixed clock; each host starts as a new process would.</summary>
public sealed class B90Host : IDisposable
{
    public static readonly DateTime Now = new(2026, 5, 2, 10, 0, 0, DateTimeKind.Local);

    readonly string root = Path.Combine(Path.GetTempPath(), "bingohall-b90-tests", Guid.NewGuid().ToString("N"));
    public HeadlessHost Host { get; private set; }
    public B90MessageProbe Probe { get; private set; }

    public B90Host(int seed = 1)
    {
        (Host, Probe) = Start(seed);
    }

    (HeadlessHost, B90MessageProbe) Start(int seed)
    {
        var host = new HeadlessHost(root);
        new GameBuilder().Clock(Now).Account();
        B90Fixture.Seed(seed);
        var probe = new GameObject("B90Probe").AddComponent<B90MessageProbe>();
        MessageManger.Instance.AddEvent(probe);
        return (host, probe);
    }

    public CallNumberManager Caller => CallNumberManager.Instance;

    /// <summary>The application ends after its stores were written (after <paramref name="settleFrames"/> more frames), and
    /// starts again on the same folder.</summary>
    public void Restart(int seed = 2, int settleFrames = 30)
    {
        Host.Step(settleFrames);
        Host.Dispose();
        (Host, Probe) = Start(seed);
    }

    public List<int> CalledByMessage() => Probe.Got.Where(m => m.id == ProjectMessage.OnCallNumber).Select(m => (int)m.payload!).ToList();

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
