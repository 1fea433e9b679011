using BingoHall.Engine.Hosting;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Rendering;
namespace BingoHall.Game.Foundation;

/// <summary>
/// Turns the back key into a single press (reported 0.2 s after a release that no second release follows)
/// and a double press (two releases within 0.2 s); also runs the optional idle watch.
/// </summary>
public sealed class PlayerInputManager : SingleObject<PlayerInputManager>
{
    public event Action? onAnglePress;
    public event Action? onDoublePrss;

    public bool canUseEscapeBack = true;
    public float lastPressEscape;
    public float doublePressInterval = 0.2f;
    public bool isWaitEscape;

    public float lastOprationTime;
    public float oprationOutime;
    public bool isCheckOprationOutTime;
    public Action? oprationOutTimeCallBack;

    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Count).ToArray();

    /// <summary>Brings the component up; its per-frame checks start with it.</summary>
    public void Init() { }

    /// <summary>Runs <paramref name="callback"/> once when no touch or key came for <paramref name="outTime"/> seconds.</summary>
    public void StartCheckOpration(float outTime, Action? callback)
    {
        oprationOutTimeCallBack = callback;
        oprationOutime = outTime;
        isCheckOprationOutTime = true;
        lastOprationTime = Time.Seconds;
    }

    protected override void Update()
    {
        float now = Time.Seconds;
        if (isCheckOprationOutTime) CheckOpration(now);
        if (canUseEscapeBack) CheckBackKey(now);
    }

    private void CheckOpration(float now)
    {
        if (Input.PointerHeld || Input.PointerPressedThisFrame || AnyKeyDown()) lastOprationTime = now;
        if (now - lastOprationTime > oprationOutime)
        {
            isCheckOprationOutTime = false;
            oprationOutTimeCallBack.MyInvoke();
        }
    }

    private static bool AnyKeyDown()
    {
        foreach (var k in s_keys)
            if (Input.GetKeyDown(k)) return true;
        return false;
    }

    private void CheckBackKey(float now)
    {
        if (Input.GetKeyUp(Key.Back))
        {
            if (isWaitEscape && now - lastPressEscape < doublePressInterval)
            {
                isWaitEscape = false;
                onDoublePrss?.Invoke();
                return;
            }
            isWaitEscape = true;
            lastPressEscape = now;
        }
        if (isWaitEscape && now - lastPressEscape > doublePressInterval)
        {
            isWaitEscape = false;
            onAnglePress?.Invoke();
        }
    }
}

/// <summary>Counts the frames of each second.</summary>
public sealed class FrameManager : SingleObject<FrameManager>
{
    private int _nowFrameRate;
    private int _lastFrameCount;
    private readonly int _cacultInterval = 1;
    private float _nowTime;

    public int nowFrameRate => _nowFrameRate;

    /// <summary>Brings the component up; counting starts with it.</summary>
    public void Init() { }

    protected override void Start() => _lastFrameCount = Time.FrameCount;

    protected override void Update()
    {
        _nowTime += Time.DeltaTime;
        if (_nowTime < _cacultInterval) return;
        _nowTime = 0;
        _nowFrameRate = (Time.FrameCount - _lastFrameCount) / _cacultInterval;
        _lastFrameCount = Time.FrameCount;
    }
}

/// <summary>Queues work on the process's thread pool, limited to 5 worker and 5 completion threads.</summary>
public sealed class ThreadPoolManager : SingleSysObj<ThreadPoolManager>
{
    public override void Init()
    {
        ThreadPool.GetMinThreads(out int minWorkers, out int minIo);
        ThreadPool.SetMaxThreads(Math.Max(5, minWorkers), Math.Max(5, minIo));
    }

    public bool DoThing(WaitCallback work, object? state = null) => ThreadPool.QueueUserWorkItem(work, state);
}

/// <summary>Names of the basic value types.</summary>
public static class SampleCodeTools
{
    public static readonly string[] baseComnonTypes = { "float", "double", "char", "byte", "short", "int", "long", "string", "enum", "bool" };

    public static bool IsBaseType(string? typeName) => typeName is not null && Array.IndexOf(baseComnonTypes, typeName) >= 0;
}

/// <summary>Orders (text, text) pairs by their first text, ignoring case.</summary>
public sealed class KeyValuePairComparer : IComparer<KeyValuePair<string, string>>
{
    public int Compare(KeyValuePair<string, string> x, KeyValuePair<string, string> y) =>
        StringComparer.CurrentCultureIgnoreCase.Compare(x.Key, y.Key);
}

/// <summary>
/// Fits the orthographic camera on its object to the screen: a screen narrower than the reference 1334 × 750
/// shows more height, never less width.
/// </summary>
public sealed class CameraTest : Component
{
    public float m_RefenceWidth = 1334;
    public float m_RefenceHeight = 750;
    public int m_OldScreenWidth;
    public int m_OldScreenHeight;
    public Camera? m_Camera;
    public float m_CameraOldorthographicSize;

    protected override void Start()
    {
        m_Camera = GetComponent<Camera>();
        if (m_Camera is not null) m_CameraOldorthographicSize = m_Camera.OrthographicSize;
    }

    protected override void Update()
    {
        if (m_Camera is null || m_Camera.IsDestroyed) return;
        int w = Screen.Width, h = Screen.Height;
        if (w == m_OldScreenWidth && h == m_OldScreenHeight) return;
        m_OldScreenWidth = w;
        m_OldScreenHeight = h;
        m_Camera.OrthographicSize = m_CameraOldorthographicSize * FitFactor(w, h, m_RefenceWidth, m_RefenceHeight);
    }

    /// <summary>1 for a screen at least as wide as the reference's aspect, else the reference's aspect over the screen's.</summary>
    public static float FitFactor(float width, float height, float refWidth, float refHeight)
    {
        if (width <= 0 || height <= 0) return 1f;
        float aspect = width / height, reference = refWidth / refHeight;
        return aspect > reference ? 1f : reference / aspect;
    }
}
