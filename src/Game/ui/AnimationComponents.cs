/*
 * Changes UI elements over time: counting numbers, sprite frames, bobbing children, colour fades,
 * clock needles and steady rotation. The number counters start a value tween on a label, and the
 * tween calls back with each new value until it ends. Components that run by themselves prepare
 * their state in Awake or Start and then advance it in Update from elapsed time. WaveAnimation
 * instead builds tween sequences and uses Update just to begin the next round.
 * SpriteAnimtionEvents supplies the frame table that SpriteAnimaiton reads while stepping; the
 * other components work independently of each other.
 */
using System.Globalization;
using System.Numerics;
using BingoHall.Game.ClientServerLib;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;
using BingoHall.Engine.Coroutines;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.UI;

namespace BingoHall.Game.UI;

/// <summary>Number counters on the value tweens, hosted by the text they change.</summary>
public static class UICommonFunction
{
    /// <summary>Counts the text from <paramref name="start"/> to <paramref name="end"/> over <paramref name="time"/> seconds.</summary>
    public static Routine? LerpNumberText(Label? text, long start, long end, float time, Func<long, string>? format = null, Action? callback = null)
    {
        // A missing or destroyed label gives null and callback does not run, so a caller that
        // keeps the Routine or waits for the callback must allow for both.
        if (text is null || text.IsDestroyed) return null;
        // FormatPlain fits SpanFormat and not Func<long, string>, so this call reaches the span
        // overload rather than calling itself again.
        if (format is null) return LerpNumberText(text, start, end, time, FormatPlain, callback);
        return SampleTweenVaule.Float0To1Tween(text, time, p => text.Text = format(MathHelper.LerpLong(start, end, p)), callback);
    }

    /// <summary>Writes a value's text into a buffer of <see cref="NumberExtention.MoneyChars"/> characters; returns its length.</summary>
    public delegate int SpanFormat(long value, Span<char> destination);

    /// <summary>As the other form, with the text written in place: a counter that makes no garbage while it runs.</summary>
    public static Routine? LerpNumberText(Label? text, long start, long end, float time, SpanFormat format, Action? callback = null)
    {
        if (text is null || text.IsDestroyed) return null;
        return SampleTweenVaule.Float0To1Tween(text, time, p =>
        {
            // The buffer is made inside the lambda because a lambda cannot capture a span. It
            // lasts for one tween step.
            Span<char> buffer = stackalloc char[NumberExtention.MoneyChars];
            // The format writes into the buffer and returns the number of characters used, and
            // that part alone is shown. A count below 0 or above MoneyChars makes the slice throw.
            text.SetText(buffer[..format(MathHelper.LerpLong(start, end, p), buffer)]);
        }, callback);
    }

    /// <summary>
    /// Uses the invariant culture, so digits and sign do not change with the device's language. If
    /// the value did not fit, TryFormat would leave n at 0 and the text would be empty.
    /// </summary>
    private static int FormatPlain(long value, Span<char> destination)
    {
        value.TryFormat(destination, out int n, default, CultureInfo.InvariantCulture);
        return n;
    }
}

public static class CommonAnimion
{
    /// <summary>
    /// A startValue of -1 is a marker meaning "count from the number now shown"; another value is
    /// used as the start directly. Without isAnimation the final text is set at once, and time and
    /// startValue play no part.
    /// </summary>
    public static void UpdateIntText(Label? text, int value, bool isAnimation = false, float time = 0.5f, Func<int, string>? format = null, int startValue = -1)
    {
        if (text is null || text.IsDestroyed) return;
        string Show(int v) => format is not null ? format(v) : v.ToString(CultureInfo.InvariantCulture);
        if (!isAnimation) { text.Text = Show(value); return; }
        int from = startValue;
        // NumberStyles.Integer takes a sign and surrounding spaces but no separators: a label
        // showing "250" counts from 250, while "1,200" does not parse and counts from 0.
        if (startValue == -1 && !int.TryParse(text.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out from)) from = 0;
        SampleTweenVaule.IntTween(text, from, value, time, v => text.Text = Show(v));
        // The label's own clip plays alongside the count. OrderPlay ignores a null Animation, so a
        // label without one just counts.
        AnimationExtent.OrderPlay(text.GetComponent<Animation>());
    }

    /// <summary>
    /// Has no start parameter: an animated change begins at the number the label shows. "12.5"
    /// starts from 12.5, while text with a unit, such as "50%", does not parse and starts from 0.
    /// </summary>
    public static void UpdateFloatText(Label? text, float value, bool isAnimation = false, float time = 0.5f, Func<float, string>? format = null)
    {
        if (text is null || text.IsDestroyed) return;
        string Show(float v) => format is not null ? format(v) : v.ToString(CultureInfo.InvariantCulture);
        if (!isAnimation) { text.Text = Show(value); return; }
        if (!float.TryParse(text.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float from)) from = 0;
        SampleTweenVaule.FloatTween(text, from, value, time, v => text.Text = Show(v));
        AnimationExtent.OrderPlay(text.GetComponent<Animation>());
    }
}

/// <summary>Sprite-frame animation on the image of its object, with frame events.</summary>
public sealed class SpriteAnimaiton : Component
{
    public enum PlayType { Onece = 0, Loop = 1, LoopPingPong = 2 }
    public enum PlayState { Init = 0, Playing = 1, Stop = 2, PlayFinish = 3 }

    public List<Sprite> sprites = new();
    /// <summary>
    /// Seconds each frame stays up, despite the name: a larger value plays more slowly.
    /// </summary>
    public float speech = 0.1f;
    public PlayType playType = PlayType.Onece;
    public bool isNeedSetNativeSize;
    public bool isAtuoPlay;
    public bool noPlayIsHidden = true;
    /// <summary>
    /// Keyed by frame number counted from 1, whereas nowIndex counts from 0.
    /// </summary>
    public Dictionary<int, Action>? frameEvents;
    public int nowIndex;
    /// <summary>
    /// Added to nowIndex at each step: 1 runs forwards, -1 backwards. LoopPingPong flips its sign
    /// at both ends.
    /// </summary>
    public int step = 1;
    public Image? image;
    public PlayState playSate = PlayState.Init;
    /// <summary>
    /// Seconds gathered since the last frame step.
    /// </summary>
    public float timeFlage;
    public Action? finishCallback;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void Start()
    {
        // Play or Stop may have been called before Start; the state is then no longer Init and
        // must not be overridden here.
        if (playSate != PlayState.Init) return;
        if (isAtuoPlay) Play(-1);
        else if (noPlayIsHidden) SetImageShown(false);
    }

    /// <summary>
    /// An index of -1 keeps nowIndex, so play goes on from where it stood. No sprite is set here:
    /// the first change comes from StepOnce after speech seconds and shows nowIndex + step. With no
    /// sprites the state stays as it was.
    /// </summary>
    public void Play(int index)
    {
        if (index != -1) nowIndex = index;
        if (sprites.Count == 0) return;
        SetImageShown(true);
        playSate = PlayState.Playing;
    }

    public void OlderPlay() => OlderPlay(null);

    /// <summary>
    /// Replaces an earlier finishCallback without running it. With 4 sprites the steps show indexes
    /// 1, 2 and 3, and the step to 4 falls outside, which ends the play.
    /// </summary>
    public void OlderPlay(Action? callback)
    {
        finishCallback = callback;
        playType = PlayType.Onece;
        nowIndex = 0;
        step = 1;
        Play(-1);
    }

    /// <summary>
    /// The mirror of OlderPlay: with 4 sprites it starts at 3, shows 2, 1 and 0, and ends on the
    /// step to -1.
    /// </summary>
    public void ReversePlay(Action? callback)
    {
        finishCallback = callback;
        step = -1;
        playType = PlayType.Onece;
        nowIndex = sprites.Count - 1;
        Play(-1);
    }

    /// <summary>
    /// Does not run finishCallback. A reset changes the sprite but not nowIndex, so a later
    /// Play(-1) resumes from the old position.
    /// </summary>
    public void Stop(bool isRest = false, int resetIndex = 0)
    {
        playSate = PlayState.Stop;
        if (noPlayIsHidden) SetImageShown(false);
        // Show also fires the frame event of resetIndex. The image stays hidden if the line before
        // hid it.
        if (isRest && resetIndex >= 0 && resetIndex < sprites.Count) Show(resetIndex);
    }

    /// <summary>A one-shot play whose object is hidden ends there, so that its finish callback still runs.</summary>
    protected override void OnDisable()
    {
        if (playSate != PlayState.Playing || playType != PlayType.Onece) return;
        // The state changes before the callback runs, so that a callback which starts a new play
        // is not overwritten with PlayFinish.
        playSate = PlayState.PlayFinish;
        finishCallback?.Invoke();
    }

    protected override void Update()
    {
        if (playSate != PlayState.Playing) return;
        timeFlage += Time.DeltaTime;
        if (timeFlage < speech) return;
        // Starts again from zero and drops the surplus, so one Update moves one frame at most:
        // with speech 0.1, an Update of 0.35 seconds still makes a single step.
        timeFlage = 0;
        StepOnce();
    }

    private void StepOnce()
    {
        if (sprites.Count == 0) { playSate = PlayState.PlayFinish; return; }
        nowIndex += step;
        // Show may run a frame event, so its handler runs before the end-of-range test below.
        if (nowIndex >= 0 && nowIndex < sprites.Count) Show(nowIndex);
        bool outside = nowIndex < 0 || nowIndex >= sprites.Count;
        switch (playType)
        {
            case PlayType.Onece:
                if (!outside) break;
                // State and visibility are settled before finishCallback, so that the callback can
                // start another play and have it last.
                playSate = PlayState.PlayFinish;
                if (noPlayIsHidden) SetImageShown(false);
                finishCallback?.Invoke();
                break;
            case PlayType.Loop:
                if (nowIndex < 0 && step < 0) nowIndex = sprites.Count - 1;
                else if (nowIndex >= sprites.Count && step > 0) nowIndex = 0;
                else break;
                // The image is hidden and shown again within the same call, so the loop goes on
                // without a pause.
                Restart();
                // The wrapping step shows the frame it wrapped to, so every frame of the loop is seen.
                Show(nowIndex);
                break;
            case PlayType.LoopPingPong:
                if (nowIndex >= sprites.Count && step > 0) nowIndex = sprites.Count - 1;
                else if (nowIndex < 0 && step < 0) nowIndex = 0;
                else break;
                // The index was set back to the end frame, which is not shown anew, so it stays up
                // for two intervals: 4 sprites give 0, 1, 2, 3, 3, 2, 1, 0, 0, 1.
                step = -step;
                Restart();
                break;
        }
    }

    private void Restart()
    {
        if (noPlayIsHidden) SetImageShown(false);
        playSate = PlayState.Init;
        Play(-1);
    }

    /// <summary>
    /// The caller must pass an index inside sprites; it is not checked here. Without an image it
    /// returns early, and no frame event fires either.
    /// </summary>
    private void Show(int index)
    {
        if (image is null) return;
        var s = sprites[index];
        image.Sprite = s;
        if (isNeedSetNativeSize && s is not null) image.Transform.SetSize(new Vector2(s.Width, s.Height));
        // Index 0 fires the event stored under 1.
        if (frameEvents is not null && frameEvents.TryGetValue(index + 1, out var ev)) ev?.Invoke();
    }

    private void SetImageShown(bool shown)
    {
        // Switches the Image component rather than the object, so this component keeps receiving
        // Update while its picture is hidden.
        if (image is not null) image.Enabled = shown;
    }
}

/// <summary>A frame event: <see cref="frame"/> counts from 1.</summary>
public sealed class FrameEvent
{
    public int frame;
    public Action? frameEvent;
}

/// <summary>Hands its frame events to the <see cref="SpriteAnimaiton"/> of its object when it starts.</summary>
public sealed class SpriteAnimtionEvents : Component
{
    public List<FrameEvent> frameEvents = new();

    protected override void Start()
    {
        var anim = GetComponent<SpriteAnimaiton>();
        // An empty list leaves a table already set on the animation untouched; otherwise the new
        // map replaces it whole.
        if (anim is null || frameEvents.Count == 0) return;
        var map = new Dictionary<int, Action>();
        // The first entry for a frame wins and later ones for the same frame are ignored. The
        // lambda reads frameEvent when it fires, so a handler assigned after Start is still
        // called.
        foreach (var fe in frameEvents)
            if (fe is not null && !map.ContainsKey(fe.frame)) map[fe.frame] = () => fe.frameEvent?.Invoke();
        anim.frameEvents = map;
    }
}

/// <summary>The float properties a sprite-sheet shader reads.</summary>
public sealed class AnimationMaterial
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>
    /// A name that was never set reads as 0.
    /// </summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
}

/// <summary>Gives its image a sprite-sheet material and sets the sheet's cell counts and speed.</summary>
public sealed class SpriteAnimatonCtrl : Component
{
    public float speed = 1f;
    public int widthCount;
    public int heightCount;
    public int allCount;
    public AnimationMaterial? animationMaterial;

    /// <summary>The material now on the image (the engine's images carry none of their own).</summary>
    public AnimationMaterial? appliedMaterial;

    protected override void Start()
    {
        var image = GetComponent<Image>();
        if (image is null || animationMaterial is null) return;
        // The material is used as it is, not copied: controllers given the same object write over
        // each other's values. Fields changed after Start do not reach it.
        appliedMaterial = animationMaterial;
        animationMaterial.SetFloat("_Speed", speed);
        animationMaterial.SetFloat("_HriCount", widthCount);
        animationMaterial.SetFloat("_VerCount", heightCount);
        animationMaterial.SetFloat("_AllCount", allCount);
    }
}

/// <summary>Its direct children bob up and down one after another.</summary>
public sealed class WaveAnimation : Component
{
    public float height = 10f;
    public float moveUseTime = 0.3f;
    public float waveSpeed = 0.15f;
    public float playDelay = -1f;
    public bool isAutoPlay = true;
    public bool isLoop = true;

    private readonly List<RectTransform> _childs = new();
    private bool _isAbort;
    private bool _isPlaying = true;
    /// <summary>
    /// True while no round is running or scheduled. Whoever starts a round clears it first, so that
    /// Update cannot start a second one on top.
    /// </summary>
    private bool _isPlayFisish = true;
    private Sequence? _sequence;

    public bool IsPlaying => _isPlaying;

    protected override void Awake()
    {
        _childs.Clear();
        for (int i = 0; i < Transform.ChildCount; i++) _childs.Add(Transform.GetChild(i));
    }

    protected override void Start()
    {
        // _isPlayFisish stays true here, so a later Play starts a round at once, without
        // playDelay.
        if (!isAutoPlay) { _isPlaying = false; return; }
        _isPlayFisish = false;
        if (playDelay <= 0) PlayAniation();
        else SchudleManger.Instance.Schudle(PlayAniation, playDelay, this);
    }

    private void PlayAniation()
    {
        // A round scheduled with playDelay may come due after the object is gone.
        if (_isAbort || IsDestroyed) return;
        _isPlayFisish = false;
        var seq = Tweens.Sequence().SetTarget(this);
        foreach (var child in _childs)
        {
            var c = child;
            seq.AppendInterval(waveSpeed);
            seq.AppendCallback(() =>
            {
                if (_isAbort || c.IsDestroyed) return;
                // The moves start from callbacks and are not part of the sequence, so they add
                // nothing to its length and must be killed separately.
                c.TweenLocalMoveY(height, moveUseTime).OnComplete(() =>
                {
                    if (_isAbort || c.IsDestroyed) return;
                    // Children come back to local y 0, whatever height they began at.
                    c.TweenLocalMoveY(0, moveUseTime);
                });
            });
        }
        // Leaves time for the last child to finish, plus a rest. With 4 children and the default
        // values the last one starts at 0.6 s and lands at 1.2 s; this interval is 0.6 + 0.6 + 1 =
        // 2.2 s, so the round ends at 2.8 s.
        seq.AppendInterval(2 * moveUseTime + waveSpeed * _childs.Count + 1f);
        seq.OnComplete(() =>
        {
            // Allows Update to begin the next round, with playDelay before it; clearing _isPlaying
            // as well ends the wave after this one.
            _isPlayFisish = true;
            if (!isLoop) _isPlaying = false;
        });
        _sequence = seq;
    }

    protected override void Update()
    {
        if (!_isPlaying || !_isPlayFisish) return;
        _isPlayFisish = false;
        if (playDelay <= 0) PlayAniation();
        else SchudleManger.Instance.Schudle(PlayAniation, playDelay, this);
    }

    public void Play()
    {
        _isPlaying = true;
        if (_isPlayFisish) { _isPlayFisish = false; PlayAniation(); }
    }

    /// <summary>
    /// Only prevents further rounds; one that is running or already scheduled plays out.
    /// </summary>
    public void Stop() => _isPlaying = false;

    protected override void OnDestroy()
    {
        // Set first, so that callbacks still to come do nothing. Killing the sequence does not end
        // moves it has already started, hence the loop over the children.
        _isAbort = true;
        _sequence?.Kill();
        foreach (var c in _childs) Tweens.Kill(c);
    }
}

/// <summary>Fades its image's colour from <see cref="startColor"/> to <see cref="endColor"/>.</summary>
public sealed class ColorAnimation : Component
{
    public enum LoopType { PingPong = 0, Reset = 1, None = 2 }

    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public float time = 1f;
    public LoopType loopType = LoopType.PingPong;

    private Image? m_Image;
    private float m_StartTime;
    /// <summary>
    /// The image's colour when Start ran, which Cover puts back.
    /// </summary>
    private Color m_ImageColor;
    private bool _started;

    protected override void Start()
    {
        m_Image = GetComponent<Image>();
        if (m_Image is null) { GameObject.Destroy(this); return; }
        m_StartTime = Time.Seconds;
        m_ImageColor = m_Image.Color;
        _started = true;
    }

    protected override void Update()
    {
        if (!_started || m_Image is null) return;
        // A time of zero or less counts as finished at once, which also avoids dividing by zero.
        float t = time > 0 ? Math.Clamp((Time.Seconds - m_StartTime) / time, 0f, 1f) : 1f;
        m_Image.Color = Color.Lerp(startColor, endColor, t);
        // Tests the colour, not t, so equal start and end colours finish on the first Update.
        if (m_Image.Color != endColor) return;
        switch (loopType)
        {
            // Swaps the public fields themselves: with time 2, white to red takes the first 2
            // seconds and red to white the next 2, after which startColor is white again.
            case LoopType.PingPong:
                (startColor, endColor) = (endColor, startColor);
                m_StartTime = Time.Seconds;
                break;
            case LoopType.Reset:
                m_Image.Color = startColor;
                m_StartTime = Time.Seconds;
                break;
            default:
                // Clearing the flag and Enabled keeps Update from doing more work before the
                // component is removed.
                _started = false;
                Enabled = false;
                GameObject.Destroy(this);
                break;
        }
    }

    /// <summary>
    /// Leaves startColor and the running clock as they are.
    /// </summary>
    public void SetInfor(Color color, float time, LoopType loopType)
    {
        endColor = color;
        this.loopType = loopType;
        this.time = time;
    }

    public void Cover()
    {
        if (m_Image is not null) m_Image.Color = m_ImageColor;
    }

    /// <summary>
    /// Does nothing for a time of zero or less. Reuses a ColorAnimation already on the target, so
    /// repeated calls do not stack fades; startColor is not set, and on a newly added component it
    /// is white.
    /// </summary>
    public static void ColorTo(GameObject? target, Color color, float time, LoopType loopType)
    {
        if (target is null || time <= 0) return;
        var ca = target.GetComponent<ColorAnimation>() ?? target.AddComponent<ColorAnimation>();
        ca.time = time;
        ca.loopType = loopType;
        ca.endColor = color;
    }

    public static void Destroy(GameObject? target, bool isCover)
    {
        var ca = target?.GetComponent<ColorAnimation>();
        if (ca is null) return;
        // The colour is put back before removal, while the component still holds it.
        if (isCover) ca.Cover();
        ca.Enabled = false;
        GameObject.Destroy(ca);
    }
}

/// <summary>Sets the colour of every graphic below its object.</summary>
public sealed class ColorGroup : Component
{
    public List<Graphic> graphics = new();

    /// <summary>
    /// The list is gathered once, so graphics added below the object later are not coloured.
    /// </summary>
    protected override void Awake()
    {
        graphics.Clear();
        GameObject.GetComponentsInChildren(graphics, true);
    }

    public void SetColor(Color color)
    {
        foreach (var g in graphics) if (g is not null) g.Color = color;
    }

    public static void SetColorGroup(GameObject? obj, Color color, bool isAdd)
    {
        if (obj is null) return;
        var cg = obj.GetComponent<ColorGroup>();
        if (cg is null)
        {
            if (!isAdd) return;
            // SetColor below relies on Awake having filled the list by the time AddComponent
            // returns.
            cg = obj.AddComponent<ColorGroup>();
        }
        cg.SetColor(color);
    }
}

/// <summary>Shows its direct children one at a time, like frames.</summary>
public sealed class UIAnimation : Component
{
    public List<GameObject> m_Children = new();
    public int m_CurFrameIndex;
    public float m_TimeInterval = 0.05f;
    public float m_StartTime;
    public bool m_CanPlay;
    public bool isAutoPlay = true;
    public Func<bool>? rounderFinish;

    protected override void Start()
    {
        m_Children.Clear();
        foreach (var c in GameObject.Children)
        {
            // Every child starts hidden, so that Play has just the first one to show.
            c.SetActive(false);
            m_Children.Add(c);
        }
        if (isAutoPlay) Play();
    }

    public void Play()
    {
        // Without children there is nothing to show.
        if (m_Children.Count == 0) { m_CanPlay = false; return; }
        m_CanPlay = true;
        m_CurFrameIndex = 0;
        m_StartTime = 0;
        m_Children[0].SetActive(true);
    }

    protected override void Update()
    {
        if (!m_CanPlay) return;
        int count = m_Children.Count;
        if (count == 0) { m_CanPlay = false; return; }
        m_StartTime += Time.DeltaTime;
        if (m_StartTime < m_TimeInterval) return;
        // Asked once the last child has had its time: false ends the animation with the current
        // child still visible, while true or no delegate carries on.
        if (m_CurFrameIndex >= count - 1 && rounderFinish is not null && !rounderFinish())
        {
            m_CanPlay = false;
            return;
        }
        // The index keeps growing and is reduced by modulo on use: with 3 children, index 3 shows
        // child 0 and hides child (3 + 2) % 3 = 2.
        m_CurFrameIndex++;
        m_Children[m_CurFrameIndex % count].SetActive(true);
        // With a single child the previous one is the child itself, which would be hidden again.
        if (count > 1) m_Children[(m_CurFrameIndex + count - 1) % count].SetActive(false);
        // Carries the surplus over to the next frame, so the average pace holds when updates are
        // uneven.
        m_StartTime -= m_TimeInterval;
    }

    public void Stop(bool isHiddenCur)
    {
        m_CanPlay = false;
        if (isHiddenCur) HiddenCur(true);
    }

    public void HiddenCur(bool _ = true)
    {
        if (m_Children.Count == 0) return;
        m_Children[m_CurFrameIndex % m_Children.Count].SetActive(false);
    }

    public void ShowIndex(int index)
    {
        int count = m_Children.Count;
        if (count == 0) return;
        // Adding count before the second modulo brings negative indexes into range: with 4
        // children, -1 becomes 3, so child 3 is shown and child 2 hidden. m_CurFrameIndex does not
        // change.
        int i = ((index % count) + count) % count;
        m_Children[i].SetActive(true);
        if (count > 1) m_Children[(i + count - 1) % count].SetActive(false);
    }
}

/// <summary>A clock face of three needles.</summary>
public sealed class UIClockCtrl : Component
{
    public RectTransform? HourNeedle;
    public RectTransform? MinuteNeedle;
    public RectTransform? SecondNeedle;

    /// <summary>
    /// Splits a number of seconds: 3725 becomes 1 hour, 2 minutes and 5 seconds.
    /// </summary>
    public void ShowTime(int allSecond)
    {
        int hour = allSecond / 3600;
        int rest = allSecond % 3600;
        ShowTime(hour, rest / 60, rest % 60);
    }

    /// <summary>Angles in the engine's positive sense; the clock face's needles are drawn to match.</summary>
    public void ShowTime(int hour, int minute, int second)
    {
        // The hour needle turns 30 degrees an hour and creeps on with the minutes; 60f keeps the
        // fraction that integer division would drop. For 1:02:05 the needles stand at 31, 12.5 and
        // 30 degrees.
        if (HourNeedle is not null) HourNeedle.LocalRotation = hour * 30 + minute / 60f * 30;
        if (MinuteNeedle is not null) MinuteNeedle.LocalRotation = minute * 6 + second / 60f * 6;
        if (SecondNeedle is not null) SecondNeedle.LocalRotation = second * 6f;
    }
}

/// <summary>Turns its object at a constant speed (degrees per second about Z).</summary>
public sealed class RotationBack : Component
{
    public Vector3 rotatSpeed = new(0, 0, 30);

    /// <summary>
    /// Only Z is used. Scaling by DeltaTime makes the speed independent of frame rate: at 30, a
    /// full turn takes 12 seconds.
    /// </summary>
    protected override void Update() => Transform.LocalRotation += rotatSpeed.Z * Time.DeltaTime;
}

/// <summary>Records the sizes of the rects below its object.</summary>
public sealed class UIObjScaleCtrl : Component
{
    public float _nowScale = 1f;
    public List<RectTransform> _childObjects = new();
    public List<Vector2> _childsStartSize = new();

    protected override void Start()
    {
        _childObjects.Clear();
        _childsStartSize.Clear();
        GameObject.GetComponentsInChildren(_childObjects, true);
        // Sizes are added in the order of _childObjects, so the same index in both lists means the
        // same rect.
        foreach (var rt in _childObjects) _childsStartSize.Add(rt.SizeDelta);
        if (_nowScale != 1f) DoScale(_nowScale);
    }

    public void DoScale(float scale) => _nowScale = scale;
}
