/*
 * Animates label text and fills in icon-and-value widgets. The two animated components each
 * advance in their own Update by adding up Time.DeltaTime, write into a Label on the same object,
 * and invoke a callback at the end. Their static entry points reuse a component already on the
 * object, so a second call redirects the running one instead of stacking another. The icon and
 * value component has no per-frame work: it collects its targets once, then pushes each value to
 * the whole list.
 */
using System.Globalization;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.UI;

namespace BingoHall.Game.UI;

/// <summary>A text that runs from <see cref="start"/> to <see cref="end"/> over <see cref="timeLength"/> seconds, updated every <see cref="updateRate"/> seconds.</summary>
public sealed class LerpText : Component
{
    public double timeLength;
    public Func<double, string>? formater;
    public Label? text;
    public Action? onFinish;
    public double start;
    public double end;
    public float updateRate = 1f;
    /// <summary>
    /// Seconds gathered since the last refresh; Update zeroes it each time the text is rewritten.
    /// </summary>
    public float flag;
    public double passTime;

    public static void ShowTimer(GameObject? obj, double timeLength, Func<double, string>? formater, Action? onFinish)
    {
        if (obj is null) return;
        var lt = obj.GetComponent<LerpText>() ?? obj.AddComponent<LerpText>();
        lt.end = 0;
        lt.timeLength = timeLength;
        lt.start = timeLength;
        lt.formater = formater;
        lt.onFinish = onFinish;
        lt.passTime = 0;
        // The label is looked up in Start, so a component that has not started yet gets its first
        // value there; one already running shows the new start value at once instead of after the
        // next interval.
        if (lt.text is not null) lt.SetTextValue(lt.start);
    }

    public void SetTextValue(double value)
    {
        if (text is null) return;
        // Without a formatter the number is written culture-independently, so 7.5 keeps its point
        // on every machine.
        text.Text = formater is not null ? formater(value) : value.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        text = GetComponent<Label>();
        SetTextValue(start);
    }

    protected override void Update()
    {
        if (text is null || passTime >= timeLength) return;
        flag += Time.DeltaTime;
        if (flag < updateRate) return;
        // Adds the time really gathered, not updateRate, so a long frame does not slow the
        // countdown. With start 10, end 0 and length 10, a passTime of 2.5 gives f = 0.25 and
        // shows 7.5.
        passTime += flag;
        flag = 0;
        // Clamping makes f exactly 1, so the last value shown is end itself; it also makes the
        // guard at the top stop later updates, so onFinish runs once per countdown.
        if (passTime >= timeLength) passTime = timeLength;
        double f = timeLength > 0 ? passTime / timeLength : 1;
        SetTextValue(start * (1 - f) + end * f);
        // Runs last, so a handler may call ShowTimer on the same object and its reset of passTime
        // stands.
        if (passTime >= timeLength) onFinish?.Invoke();
    }
}

/// <summary>Types a text out character by character over <see cref="m_UseTime"/> seconds, then removes itself.</summary>
public sealed class TextPrint : Component
{
    public Label? m_Text;
    public string m_String = "";
    public int m_CharCount;
    public float m_UseTime = 2f;
    /// <summary>
    /// Elapsed typing time in seconds, counted up from zero by Update and compared with m_UseTime.
    /// </summary>
    public float m_StartTime;
    public Action? m_Callback;

    protected override void Awake()
    {
        m_Text = GetComponent<Label>();
        m_String = m_Text?.Text ?? "";
        m_CharCount = m_String.Length;
    }

    public void SetInfo(string text, float time, Action? callback)
    {
        m_String = text ?? "";
        m_UseTime = time;
        m_Callback = callback;
    }

    public static void TextLerp(GameObject? obj, string text, float time, Action? callback)
    {
        // An object without a Label is left alone, and the callback is not invoked.
        if (obj?.GetComponent<Label>() is null) return;
        var tp = obj.GetComponent<TextPrint>() ?? obj.AddComponent<TextPrint>();
        tp.m_String = text ?? "";
        tp.m_Callback = callback;
        tp.m_UseTime = time;
    }

    protected override void Update()
    {
        m_StartTime += Time.DeltaTime;
        // A zero or negative duration counts as complete, which avoids dividing by zero. Eight
        // characters over 2 seconds give f = 0.25 after 0.5 seconds, so two are shown.
        float f = m_UseTime > 0 ? Math.Clamp(m_StartTime / m_UseTime, 0f, 1f) : 1f;
        // Typed length never runs past the text given, whatever was counted when the component was made.
        int length = Math.Min((int)MathF.Floor(m_CharCount * f), m_String.Length);
        if (m_Text is not null) m_Text.Text = m_String[..length];
        if (m_StartTime >= m_UseTime)
        {
            Enabled = false;
            GameObject.Destroy(this);
            m_Callback?.Invoke();
        }
    }
}

/// <summary>Sets the "Value" texts and "Icon" images below a button or label together.</summary>
public sealed class IconValueCtrl : Component
{
    public List<Label> _valueTexts = new();
    public List<Image> _iconImages = new();
    public bool _isInit;

    protected override void Awake() => Init();

    public void Init()
    {
        if (_isInit) return;
        // Lists that already hold entries are kept; the search by object name only fills empty
        // ones. Because of _isInit, children added later are not picked up.
        if (_valueTexts.Count == 0)
            foreach (var l in GameObject.GetComponentsInChildren<Label>(true)) if (l.GameObject.Name == "Value") _valueTexts.Add(l);
        if (_iconImages.Count == 0)
            foreach (var i in GameObject.GetComponentsInChildren<Image>(true)) if (i.GameObject.Name == "Icon") _iconImages.Add(i);
        _isInit = true;
    }

    public void SetValue(string value)
    {
        foreach (var t in _valueTexts) if (t is not null) t.Text = value;
    }

    public void SetActiveValue(bool isActive)
    {
        foreach (var t in _valueTexts) if (t is not null) t.GameObject.SetActive(isActive);
    }

    public void SetIcon(Sprite? sprite)
    {
        foreach (var i in _iconImages)
        {
            if (i is null) continue;
            i.Sprite = sprite;
            // Each image takes the sprite's own dimensions; a null sprite clears the picture but
            // leaves the size as it was.
            if (sprite is not null) i.Transform.SetSize(new System.Numerics.Vector2(sprite.Width, sprite.Height));
        }
    }

    public void SetActiveIcon(bool isActive)
    {
        foreach (var i in _iconImages) if (i is not null) i.GameObject.SetActive(isActive);
    }

    public static IconValueCtrl? GetValueButtonCtrl(Component? button)
    {
        if (button is null || button.IsDestroyed) return null;
        var c = button.GetComponent<IconValueCtrl>();
        // Init does nothing after its first run, so calling it here fills the lists even if Awake
        // has not run yet. The static setters below rely on the null result to skip a missing or
        // destroyed control.
        c?.Init();
        return c;
    }

    public static void SetValue(Component? button, string value) => GetValueButtonCtrl(button)?.SetValue(value);
    public static void SetIcon(Component? button, Sprite? sprite) => GetValueButtonCtrl(button)?.SetIcon(sprite);
    public static void SetActiveValue(Component? button, bool isActive) => GetValueButtonCtrl(button)?.SetActiveValue(isActive);
    public static void SetActiveIcon(Component? button, bool isActive) => GetValueButtonCtrl(button)?.SetActiveIcon(isActive);
}
