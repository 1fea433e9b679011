using System.Globalization;
using BingoHall.Game.UI;
using BingoHall.Engine.Core;

namespace BingoHall.Game.Shell;

/// <summary>
/// The loading bar: fills over <see cref="maxWaitTime"/> seconds; once the condition holds it runs from where
/// it stands to full within one second (<see cref="EarlyFinishTime"/>). At the end it closes itself and runs
/// <see cref="onFinish"/> once.
/// </summary>
public class LoadUICtrl : LoadUICtrl_Base
{
    /// <summary>The run to full once the condition holds: some nine frames, enough to see the bar fill, well inside a second.</summary>
    public const float EarlyFinishTime = 0.15f;

    private static LoadUICtrl? s_instance;

    /// <summary>The loading screen while it exists.</summary>
    public static LoadUICtrl? I => s_instance is { IsDestroyed: false } ? s_instance : null;

    public float m_StartTime;
    public float m_StartValue;
    public float m_EndValue = 1f;
    public bool m_IsCheckWaithThing = true;
    public bool m_IsUpdate = true;
    public float maxWaitTime = 3f;
    public Func<bool>? waitThing;

    /// <summary>Run once when loading ends, in the order added.</summary>
    public Action? onFinish;

    /// <summary>Opens the loading screen; once it is placed, it fills over <paramref name="maxTime"/> and ends with <paramref name="callback"/> first.</summary>
    public static void ShowLoading(float maxTime, Func<bool>? waitThing, Action? callback)
    {
        UIManager.Instance.OpenUI(UITypeDefine.LoadingUI, callback: obj =>
        {
            var ctrl = obj.GetComponent<LoadUICtrl>();
            if (ctrl is null) return;
            ctrl.maxWaitTime = maxTime;
            ctrl.waitThing = waitThing;
            ctrl.onFinish += callback;
        });
    }

    /// <summary>The bar's value after <paramref name="elapsed"/> of a fill of <paramref name="length"/> seconds.</summary>
    public static float Progress(float from, float to, float elapsed, float length) =>
        from + (to - from) * (length <= 0 ? 1f : Math.Clamp(elapsed / length, 0f, 1f));

    /// <summary>The percentage shown for a bar value, rounded up.</summary>
    public static string PercentText(float value) =>
        ((int)MathF.Ceiling(value * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    public float Value => m_Slider?.Value ?? 0f;

    protected override void Awake()
    {
        base.Awake();
        s_instance = this;
    }

    protected override void Start()
    {
        m_StartTime = Time.Seconds;
        if (waitThing is null) m_IsCheckWaithThing = false;
        Show(m_StartValue);
    }

    private void Show(float value)
    {
        if (m_Slider is not null) m_Slider.Value = value;
        if (m_ProgressText is not null) m_ProgressText.Text = PercentText(value);
    }

    protected override void Update()
    {
        if (!m_IsUpdate) return;
        float now = Time.Seconds;
        float value = Progress(m_StartValue, m_EndValue, now - m_StartTime, maxWaitTime);
        Show(value);
        if (now - m_StartTime > maxWaitTime)
        {
            m_IsUpdate = false;
            DoLoadFinish();
            return;
        }
        if (m_IsCheckWaithThing && waitThing is not null && waitThing())
        {
            m_IsCheckWaithThing = false;
            m_StartValue = value;
            m_StartTime = now;
            maxWaitTime = EarlyFinishTime;
        }
    }

    private void DoLoadFinish()
    {
        UIManager.Instance.Close(UITypeDefine.LoadingUI);
        var chain = onFinish;
        onFinish = null;
        chain?.Invoke();
    }
}
