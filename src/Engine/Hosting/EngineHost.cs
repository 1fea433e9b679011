using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.UI;

namespace BingoHall.Engine.Hosting;

/// <summary>How the reference canvas sits in a window: uniform scale, centred, with margins.</summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float ScreenWidth, float ScreenHeight)
{
    public static Letterbox For(float screenWidth, float screenHeight)
    {
        var refSize = Canvas.ReferenceSize;
        float scale = MathF.Min(screenWidth / refSize.X, screenHeight / refSize.Y);
        if (scale <= 0) scale = 1;
        return new Letterbox(scale, (screenWidth - refSize.X * scale) / 2, (screenHeight - refSize.Y * scale) / 2, screenWidth, screenHeight);
    }

    /// <summary>Window pixels (y down) to canvas units (y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) =>
        new((screen.X - OffsetX) / Scale, Canvas.ReferenceSize.Y - (screen.Y - OffsetY) / Scale);

    /// <summary>Canvas draw space (y down) to window pixels.</summary>
    public Vector2 DrawToScreen(Vector2 draw) => new(OffsetX + draw.X * Scale, OffsetY + draw.Y * Scale);

    public Rect DrawToScreen(Rect r) => new(OffsetX + r.X * Scale, OffsetY + r.Y * Scale, r.Width * Scale, r.Height * Scale);

    public bool IsOnCanvas(Vector2 screen)
    {
        var c = ScreenToCanvas(screen);
        var s = Canvas.ReferenceSize;
        return c.X >= 0 && c.Y >= 0 && c.X <= s.X && c.Y <= s.Y;
    }
}

/// <summary>
/// Drives one world frame by frame: input and UI events, Start and Update, routines, LateUpdate,
/// tweens and animation, destroys, then layout and drawing.
/// </summary>
public abstract class EngineHost : IDisposable
{
    protected EngineHost(IRenderer renderer)
    {
        Context = HostContext.ForNewHost();
        Context.Enter();
        Renderer = renderer;
        World = new World();
        Quit = new HostQuit(this);
        Activate();
    }

    /// <summary>How this host ends: the quit path, termination signals and a lost display.</summary>
    public HostQuit Quit { get; }

    /// <summary>Everything this host owns behind static names; current while the host runs its frames.</summary>
    public HostContext Context { get; }

    private static readonly HostLocal<EngineHost?> s_current = new();
    public static EngineHost? Current { get => s_current.Value; private set => s_current.Value = value; }

    public World World { get; }
    public IRenderer Renderer { get; protected set; }
    public InputState Input { get; } = new();
    public UISystem UI { get; } = new();
    public EventSystem Events { get; } = new();

    /// <summary>The window's size in pixels, as the host last saw it.</summary>
    public int ScreenWidth { get; protected set; } = (int)Canvas.ReferenceSize.X;
    public int ScreenHeight { get; protected set; } = (int)Canvas.ReferenceSize.Y;

    private volatile bool _stopAsked;

    /// <summary>
    /// Asks the host, from any thread (a termination signal, say), to end as the window's close does: the next frame
    /// runs the quit handlers on the host's own thread, so everything in play is settled and saved, and draws nothing
    /// (<see cref="HostQuit.TakeStopSignal"/>).
    /// </summary>
    public void AskToStop() => _stopAsked = true;

    /// <summary>Whether <see cref="AskToStop"/> was called.</summary>
    public bool StopAsked => _stopAsked;

    /// <summary>Raised after the world's frame work, before drawing (diagnostics, frame meters).</summary>
    public event Action? FrameEnded;

    /// <summary>Makes this host's world, input and metrics current.</summary>
    public void Activate()
    {
        Context.Enter();
        Current = this;
        World.Current = World;
        Platform.Input.State = Input;
        TextMetrics.Current = Renderer;
    }

    /// <summary>Runs one frame of the given length (seconds).</summary>
    public void RunFrame(float deltaSeconds) => RunFrame(deltaSeconds, deltaSeconds);

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> that took <paramref name="realSeconds"/> of real time.</summary>
    public void RunFrame(float deltaSeconds, double realSeconds)
    {
        Activate();
        if (_stopAsked && !Application.QuitRequested)
        {
            Application.Quit();
            return;
        }
        SaveWriter.DeliverResults();
        World.Clock.Advance(deltaSeconds, realSeconds);
        PollInput();
        Events.Process(Input, UI, World.Clock.UnscaledTime);
        World.RunUpdate();
        World.RunPhases(FramePhaseKind.Routines);
        World.RunLateUpdate();
        World.RunPhases(FramePhaseKind.Animation);
        World.RunDestroys();
        World.RunPhases(FramePhaseKind.EndOfFrame);
        StoredSettings.Save();
        FrameEnded?.Invoke();
        Draw();
        Input.EndFrame();
    }

    /// <summary>Fills <see cref="Input"/> for the frame (the window host reads the devices).</summary>
    protected virtual void PollInput() { }

    /// <summary>Lays out and draws every canvas; refreshes the raycast targets.</summary>
    protected virtual void Draw() => UI.Walk(World, Renderer);

    public virtual void Dispose()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        SaveWriter.Forget(Context);
        Context.Leave();
        GC.SuppressFinalize(this);
    }
}
