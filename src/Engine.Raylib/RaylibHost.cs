using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using BingoHall.Engine.Hosting;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Sound;
using RL = Raylib_cs.Raylib;

namespace BingoHall.Engine.Raylib;

/// <summary>Options of the window host.</summary>
public sealed class WindowOptions
{
    /// <summary>The window's title; the product name when not set.</summary>
    public string? Title { get; set; }
    public int Width { get; set; } = 1334;
    public int Height { get; set; } = 750;

    /// <summary>When set, the host runs this many frames, saves a PNG of the window there and ends.</summary>
    public string? ScreenshotPath { get; set; }

    public int Frames { get; set; } = 60;

    /// <summary>Longest frame step in seconds; a stall does not make the game jump ahead.</summary>
    public float MaxFrameStep { get; set; } = 0.1f;

    /// <summary>When above zero, every frame advances the game by exactly this many seconds, whatever the wall
    /// clock did, and frames are not paced; a screenshot then shows the same moment on any machine.</summary>
    public float FixedStep { get; set; }

    /// <summary>
    /// Told, before the program ends, of the saves its quit could not write (<see cref="HostQuit.UnwrittenSaves"/>):
    /// after <see cref="RaylibHost.Run"/>'s quit, and also when a lost display ends the process.
    /// </summary>
    public Action<IReadOnlyList<SaveResult>>? LastSaveFailed { get; set; }
}

/// <summary>
/// The desktop window: a resizable Raylib window with the canvas letterboxed into it, Escape as the
/// back key (the window does not close on it), and the window's close running the quit path.
/// </summary>
public sealed class RaylibHost : EngineHost
{
    private readonly WindowOptions _options;
    private readonly RaylibRenderer _raylibRenderer;
    private Letterbox _box;

    private static readonly (KeyboardKey raylib, Key key)[] s_keys =
    {
        (KeyboardKey.Escape, Key.Back), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4),
        (KeyboardKey.F5, Key.F5), (KeyboardKey.F6, Key.F6), (KeyboardKey.F7, Key.F7), (KeyboardKey.F8, Key.F8),
        (KeyboardKey.F9, Key.F9), (KeyboardKey.F10, Key.F10), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
    };

    private RaylibHost(WindowOptions options, RaylibRenderer renderer) : base(renderer)
    {
        _options = options;
        _raylibRenderer = renderer;
    }

    /// <summary>Opens the window. Call <see cref="Run"/> after building the first scene. Throws
    /// <see cref="DisplayUnavailableException"/> when the display cannot be reached.</summary>
    public static RaylibHost Open(WindowOptions options)
    {
        NativeHeap.Configure();
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        string? regular = FindFont("DejaVuSans.ttf"), bold = FindFont("DejaVuSans-Bold.ttf");
        // Read while the window opens.
        if (regular is not null) FontSet.Prefetch(regular, bold ?? regular);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (options.ScreenshotPath is not null) flags = ConfigFlags.ResizableWindow;
        RL.SetConfigFlags(flags);
        // The window library does not stop when the display cannot be reached: see DisplayHold.
        DisplayHold.OpenWindow(() => RL.InitWindow(options.Width, options.Height, options.Title ?? Application.ProductName));
        RL.SetExitKey(KeyboardKey.Null);
        bool uncapped = options.FixedStep > 0 || Environment.GetEnvironmentVariable("BINGOHALL_UNCAPPED") == "1";
        RL.SetTargetFPS(uncapped ? 0 : Math.Max(30, Application.TargetFrameRate));
        RL.SetWindowMinSize(400, 225);
        var renderer = new RaylibRenderer(regular, bold);
        Audio.Backend = RaylibAudio.Create();
        return new RaylibHost(options, renderer);
    }

    /// <summary>DejaVu Sans from the usual system font folders, or null for the built-in font.</summary>
    public static string? FindFont(string file)
    {
        string[] dirs =
        {
            "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF", "/usr/local/share/fonts",
            "/Library/Fonts", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts"),
            Path.Combine(AppContext.BaseDirectory, "fonts"),
        };
        foreach (var d in dirs)
        {
            if (string.IsNullOrEmpty(d)) continue;
            var p = Path.Combine(d, file);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The exit code of a quit that could not write its last saves, when nothing else ended the program with a code of its own.</summary>
    public const int LastSaveFailedExitCode = 5;

    private HostRun? _run;

    /// <summary>
    /// Runs frames until the application quits or the window is closed, then the quit path. Returns the exit code
    /// (<see cref="LastSaveFailedExitCode"/> after a clean quit that could not write its last saves).
    /// </summary>
    public int Run()
    {
        _run ??= new HostRun(this, _options.LastSaveFailed);
        int frame = 0;
        return _run.Run(() =>
        {
            if (RL.WindowShouldClose()) Application.Quit();
            if (Application.QuitRequested) return 0;
            float dt = _options.FixedStep > 0 ? _options.FixedStep : Math.Min(RL.GetFrameTime(), _options.MaxFrameStep);
            if (frame == 0 && _options.FixedStep <= 0) dt = 1f / 60f;
            // The frame step is capped; the real clock counts a slow frame in full.
            RunFrame(dt, _options.FixedStep > 0 || frame == 0 ? dt : RL.GetFrameTime());
            frame++;
            if (_options.ScreenshotPath is not null && frame >= _options.Frames) return SaveScreenshot(_options.ScreenshotPath) ? 0 : 1;
            return null;
        });
    }

    /// <summary>Raised when a frame is drawn, just before it is presented (frame meters, benchmarks).</summary>
    public event Action? Presenting;

    private bool _pendingShot;
    private string? _shotPath;
    private bool _shotOk;

    private bool SaveScreenshot(string path)
    {
        // The last frame was already presented; draw one more and read it back before presenting.
        _pendingShot = true;
        _shotPath = path;
        RunFrame(_options.FixedStep > 0 ? _options.FixedStep : 1f / 60f);
        return _shotOk;
    }

    protected override void PollInput()
    {
        ScreenWidth = RL.GetScreenWidth();
        ScreenHeight = RL.GetScreenHeight();
        _box = Letterbox.For(ScreenWidth, ScreenHeight);
        var mouse = RL.GetMousePosition();
        Input.PointerPosition = _box.ScreenToCanvas(mouse);
        Input.PointerOnCanvas = _box.IsOnCanvas(mouse);
        if (RL.IsMouseButtonPressed(MouseButton.Left)) Input.PointerPressedThisFrame = true;
        if (RL.IsMouseButtonReleased(MouseButton.Left)) Input.PointerReleasedThisFrame = true;
        Input.PointerHeld = RL.IsMouseButtonDown(MouseButton.Left);
        Input.ScrollDelta = RL.GetMouseWheelMove() * 40f;
        // The press queue also holds presses released within the same frame, which the key state misses.
        bool backQueued = false;
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
            if (key == (int)KeyboardKey.Escape) backQueued = true;
        foreach (var (rk, k) in s_keys) Input.SetKeyFromDevice(k, RL.IsKeyDown(rk), k == Key.Back && backQueued);
        Application.SetFocus(RL.IsWindowFocused());
    }

    protected override void Draw()
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(10, 15, 38, 255));
        _raylibRenderer.BeginFrame(_box);
        UI.Walk(World, Renderer);
        _raylibRenderer.EndFrame();
        if (_pendingShot && _shotPath is not null)
        {
            _pendingShot = false;
            Rlgl.DrawRenderBatchActive();
            var img = RL.LoadImageFromScreen();
            var dir = Path.GetDirectoryName(Path.GetFullPath(_shotPath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _shotOk = RL.ExportImage(img, _shotPath);
            RL.UnloadImage(img);
        }
        Presenting?.Invoke();
        RL.EndDrawing();
    }

    public override void Dispose()
    {
        Audio.Backend.Dispose();
        Audio.Backend = null!;
        _raylibRenderer.Dispose();
        if (RL.IsWindowReady()) RL.CloseWindow();
        base.Dispose();
    }
}
