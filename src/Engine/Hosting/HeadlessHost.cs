using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.UI;

namespace BingoHall.Engine.Hosting;

/// <summary>
/// A host without window or GPU for tests: fixed 1/30 s frames, pointer and key input by call,
/// clicks by object path. Each host gets its own context (see <see cref="HostContext"/>) and data root
/// (a fresh temporary folder by default).
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public const float FrameStep = 1f / 30f;

    private readonly bool _ownsDataRoot;

    /// <summary>
    /// With BINGOHALL_CHECK_REUSE=1 in the environment, headless hosts draw through layers that keep nothing and
    /// walk every subtree the draw walk would take from its layer, failing the frame when one records something else
    /// than its layer holds: the whole suite run so finds any change made without a change mark.
    /// </summary>
    private static readonly bool s_checkReuse = Environment.GetEnvironmentVariable("BINGOHALL_CHECK_REUSE") == "1";

    public HeadlessHost(string? dataRoot = null) : base(s_checkReuse ? new NullLayerRenderer() : new NullRenderer())
    {
        UI.VerifyReuse = s_checkReuse;
        _ownsDataRoot = dataRoot is null;
        DataRoot = dataRoot ?? Path.Combine(Path.GetTempPath(), "headless-hosts", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataRoot);
        Application.DataRoot = DataRoot;
        Application.OpenExternally = false;
        StoredSettings.Reload();
    }

    public string DataRoot { get; }

    /// <summary>Runs n frames of 1/30 s.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) RunFrame(FrameStep);
    }

    protected override void Draw()
    {
        base.Draw();
        if (s_checkReuse && UI.ReuseMismatches.Count > 0)
            throw new InvalidOperationException("layer reuse mismatch: " + string.Join("; ", UI.ReuseMismatches.Distinct().Take(5)));
    }

    /// <summary>Runs frames until at least the given seconds have passed.</summary>
    public void AdvanceSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameStep - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Sets the window size that <see cref="Screen"/> reports (the canvas stays at its reference size).</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>Lays out the scene so that hit tests see the current state.</summary>
    public void Layout() => UI.Walk(World, Renderer);

    public void PointerMove(Vector2 canvasPoint) => Input.PointerPosition = canvasPoint;

    /// <summary>Presses the pointer at a canvas point (y up) and runs a frame.</summary>
    public void PointerDown(Vector2 canvasPoint)
    {
        Input.PointerPosition = canvasPoint;
        Input.PointerHeld = true;
        Input.PointerPressedThisFrame = true;
        Step();
    }

    public void PointerUp(Vector2 canvasPoint)
    {
        Input.PointerPosition = canvasPoint;
        Input.PointerHeld = false;
        Input.PointerReleasedThisFrame = true;
        Step();
    }

    /// <summary>Presses at one point, moves in steps to another, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        PointerDown(from);
        for (int i = 1; i <= steps; i++)
        {
            Input.PointerPosition = Vector2.Lerp(from, to, i / (float)steps);
            Step();
        }
        PointerUp(to);
    }

    /// <summary>Taps at a canvas point: press in one frame, release in the next.</summary>
    public void Tap(Vector2 canvasPoint)
    {
        Layout();
        PointerDown(canvasPoint);
        PointerUp(canvasPoint);
    }

    /// <summary>
    /// Taps the centre of the object at the path ("/Canvas/Dialog/Ok" from a root, or a relative path
    /// searched anywhere). False when no active object has that path. The tap goes through hit testing,
    /// so whatever covers the object receives it.
    /// </summary>
    public bool Click(string path)
    {
        var go = World.Find(path);
        if (go is null || !go.ActiveInHierarchy) return false;
        Tap(go.Transform.WorldRect.Center);
        return true;
    }

    public void PressKey(Key key)
    {
        Input.TapKey(key);
        Step();
    }

    /// <summary>
    /// How long a test host's waits for the save writer (<see cref="WaitWhileProgressing"/>, <see cref="Dispose"/>) go on
    /// without progress: no write of any context begun or ended. They are bounded on that, not on their length, so a
    /// machine busy several times over, which slows the writer, fails no test; a writer that has begun and ended nothing
    /// for so long is held.
    /// </summary>
    public static readonly TimeSpan FlushBound = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Waits until <paramref name="done"/> (asked with how long it may wait each time) answers true, for as long as
    /// <paramref name="progress"/> keeps changing, and returns null then, else why not. Without
    /// <paramref name="progress"/> the wait is one for the save writer: it ends at once when the writer's thread is lost
    /// (counted as running, not running) while this context has saves unwritten, and the writer's progress (writes
    /// begun and ended, of any context, as this context's may wait behind others') counts while this context has saves
    /// unwritten. The wait ends when nothing counted as progress for <paramref name="bound"/> (<see cref="FlushBound"/>
    /// when null), as <paramref name="clock"/> (the time since some start; a stopwatch when null) tells. Tests wait
    /// through this, so that what stops fails the test instead of holding the run, and what is merely slow fails nothing.
    /// </summary>
    public static string? WaitWhileProgressing(Func<TimeSpan, bool> done, Func<long>? progress = null, TimeSpan? bound = null,
        Func<TimeSpan>? clock = null)
    {
        var limit = bound ?? FlushBound;
        if (clock is null)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            clock = () => watch.Elapsed;
        }
        var moved = clock();
        long seen = progress?.Invoke() ?? SaveWriter.Progress;
        while (true)
        {
            var slice = clock();
            if (done(TimeSpan.FromMilliseconds(100))) return null;
            // For the writer, only while this context has saves unwritten: otherwise what is waited for waits for none.
            bool counts = progress is not null || SaveWriter.Pending > 0;
            if (progress is null && counts && SaveWriter.ThreadLost) return "the save writer's thread has stopped";
            long now = progress?.Invoke() ?? SaveWriter.Progress;
            if (now != seen && counts) moved = clock();
            seen = now;
            if (clock() - moved >= limit)
            {
                return progress is not null ? $"no progress for {limit.TotalSeconds:0.###} s"
                    : counts ? $"the save writer made no progress for {limit.TotalSeconds:0.###} s"
                    : $"no progress for {limit.TotalSeconds:0.###} s, with no save of this host's unwritten";
            }
            // What returned at once (a flush when no writer could start) is asked again a moment later.
            if (clock() - slice < TimeSpan.FromMilliseconds(50)) Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Waits until <paramref name="flush"/> (a flush of the writer, given how long it may take) is done, as
    /// <see cref="WaitWhileProgressing"/> waits for the writer: null, else why <paramref name="what"/> were not written.
    /// </summary>
    public static string? WaitForSaves(Func<TimeSpan, bool> flush, string what, TimeSpan? bound = null) =>
        WaitWhileProgressing(flush, bound: bound) is { } why ? $"{what} were not written: {why}" : null;

    /// <summary>Every save of the current context is on disk (see above): null, else why not, with how many are unwritten.</summary>
    public static string? WaitForSaves(TimeSpan? bound = null) =>
        WaitForSaves(t => SaveWriter.Flush(t), "the queued saves", bound) is { } why ? $"{why} ({SaveWriter.Pending} unwritten)" : null;

    /// <summary>
    /// Puts the settings and every save the host queued on disk, then closes the host. A writer that has stopped, or
    /// has made no progress for <see cref="FlushBound"/>, ends the wait (<see cref="WaitForSaves"/>): the host is still
    /// closed, and then this throws, so the test that used it fails instead of holding the run.
    /// </summary>
    public override void Dispose()
    {
        Activate();
        StoredSettings.Save();
        var unwritten = WaitForSaves();
        base.Dispose();
        if (_ownsDataRoot)
        {
            try { Directory.Delete(DataRoot, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        if (unwritten is not null) throw new TimeoutException("closing the host: " + unwritten);
    }
}
