using BingoHall.Engine.Core;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.UI;
namespace BingoHall.Engine.Animations;

/// <summary>What a clip channel drives on its object.</summary>
public enum ClipProperty
{
    /// <summary>Anchored position, x.</summary>
    PositionX,
    PositionY,
    ScaleX,
    ScaleY,
    /// <summary>Rotation about Z in degrees.</summary>
    Rotation,
    /// <summary>The canvas group's alpha when the object has one, otherwise its graphic's.</summary>
    Alpha,
    /// <summary>Active when the value is 0.5 or more.</summary>
    Active,
}

public enum WrapMode { Once, Loop, PingPong, ClampForever }

/// <summary>Keyframed channels over time; each channel names an object by its path below the animated object ("" for itself).</summary>
public sealed class AnimationClip
{
    private readonly List<(string path, ClipProperty property, FloatCurve curve)> _channels = new();
    private float? _length;

    public AnimationClip(string name) => Name = name;

    public string Name { get; }

    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    /// <summary>Seconds; the last key of any channel unless set.</summary>
    public float Length
    {
        get
        {
            if (_length is { } l) return l;
            float max = 0;
            foreach (var c in _channels) max = MathF.Max(max, c.curve.EndTime);
            return max;
        }
        set => _length = MathF.Max(0, value);
    }

    public int ChannelCount => _channels.Count;

    public AnimationClip Add(string path, ClipProperty property, FloatCurve curve)
    {
        _channels.Add((path ?? "", property, curve));
        return this;
    }

    public AnimationClip Add(ClipProperty property, FloatCurve curve) => Add("", property, curve);

    /// <summary>Applies the pose at a time to the object tree.</summary>
    public void Sample(GameObject root, float time)
    {
        for (int i = 0; i < _channels.Count; i++)
        {
            var (path, property, curve) = _channels[i];
            var go = path.Length == 0 ? root : root.Find(path);
            if (go is null || go.IsDestroyed) continue;
            float v = curve.Evaluate(time);
            var rt = go.Transform;
            switch (property)
            {
                case ClipProperty.PositionX: rt.AnchoredPosition = rt.AnchoredPosition with { X = v }; break;
                case ClipProperty.PositionY: rt.AnchoredPosition = rt.AnchoredPosition with { Y = v }; break;
                case ClipProperty.ScaleX: rt.LocalScale = rt.LocalScale with { X = v }; break;
                case ClipProperty.ScaleY: rt.LocalScale = rt.LocalScale with { Y = v }; break;
                case ClipProperty.Rotation: rt.LocalRotation = v; break;
                case ClipProperty.Alpha:
                    if (go.GetComponent<CanvasGroup>() is { } group) group.Alpha = v;
                    else if (go.GetComponent<Graphic>() is { } g) g.Alpha = v;
                    break;
                case ClipProperty.Active:
                    bool on = v >= 0.5f;
                    if (go.ActiveSelf != on) go.SetActive(on);
                    break;
            }
        }
    }
}

/// <summary>The play state of one clip on one animation.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip, string name)
    {
        Clip = clip;
        Name = name;
        WrapMode = clip.WrapMode;
    }

    public AnimationClip Clip { get; }
    public string Name { get; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }

    /// <summary>Playback rate; negative plays backwards.</summary>
    public float Speed { get; set; } = 1f;

    public WrapMode WrapMode { get; set; }

    /// <summary>Whether the state advances (is playing).</summary>
    public bool Enabled { get; set; }

    public float Length => Clip.Length;

    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0;
        set => Time = value * Length;
    }
}

/// <summary>
/// Plays keyframed clips on its object: one clip at a time, forwards or backwards, advanced in the
/// animation phase. Playing samples the start pose at once; the clip advances from the next frame.
/// </summary>
public sealed class Animation : Component
{
    private List<AnimationState> _states = new();
    private AnimationState? _playing;
    internal int PlayFrame = -1;
    private bool _registered;

    /// <summary>The clip played when no name is given.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Play the default clip when the object first becomes active.</summary>
    public bool PlayAutomatically { get; set; }

    public bool IsPlaying => _playing is { Enabled: true };

    public AnimationState? Current => _playing;

    public int ClipCount => _states.Count;

    /// <summary>Adds a clip under its name (or another); the first clip added becomes the default.</summary>
    public void AddClip(AnimationClip clip, string? name = null)
    {
        name ??= clip.Name;
        _states.RemoveAll(s => s.Name == name);
        _states.Add(new AnimationState(clip, name));
        Clip ??= clip;
    }

    public AnimationClip? GetClip(string name) => State(name)?.Clip;

    /// <summary>The state of a clip by name; "" for the default clip. Null when unknown.</summary>
    public AnimationState? this[string name] => State(name);

    public AnimationState? State(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            if (Clip is null) return null;
            foreach (var s in _states) if (ReferenceEquals(s.Clip, Clip)) return s;
            var st = new AnimationState(Clip, Clip.Name);
            _states.Add(st);
            return st;
        }
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }

    public bool IsPlayingClip(string name) => _playing is { Enabled: true } p && (p.Name == name || (name.Length == 0 && ReferenceEquals(p.Clip, Clip)));

    /// <summary>
    /// Plays a clip ("" = default) from its state's time at its state's speed; a state at its end in its
    /// direction starts over. False when the clip is unknown.
    /// </summary>
    public bool Play(string name = "")
    {
        var s = State(name);
        if (s is null) return false;
        if (s.Speed >= 0 && s.Time >= s.Length) s.Time = 0;
        if (s.Speed < 0 && s.Time <= 0) s.Time = s.Length;
        StartState(s);
        return true;
    }

    /// <summary>Plays forwards from the start at |speed|.</summary>
    public bool PlayForward(string name = "", float speed = 1f)
    {
        var s = State(name);
        if (s is null) return false;
        s.Speed = MathF.Abs(speed);
        s.Time = 0;
        StartState(s);
        return true;
    }

    /// <summary>Plays backwards from the end at -|speed| (a dialog's close).</summary>
    public bool PlayBackward(string name = "", float speed = 1f)
    {
        var s = State(name);
        if (s is null) return false;
        s.Speed = -MathF.Abs(speed);
        s.Time = s.Length;
        StartState(s);
        return true;
    }

    /// <summary>Stops every clip (the pose stays).</summary>
    public void Stop()
    {
        foreach (var s in _states) s.Enabled = false;
        _playing = null;
    }

    public void Stop(string name)
    {
        var s = State(name);
        if (s is null) return;
        s.Enabled = false;
        if (ReferenceEquals(_playing, s)) _playing = null;
    }

    /// <summary>Applies the current pose of the playing (or else the default) clip now.</summary>
    public void Sample()
    {
        var s = _playing ?? State("");
        if (s is not null) s.Clip.Sample(GameObject, WrappedTime(s));
    }

    /// <summary>Applies a clip's pose at a time without playing it.</summary>
    public void Sample(string name, float time)
    {
        var s = State(name);
        s?.Clip.Sample(GameObject, time);
    }

    private void StartState(AnimationState s)
    {
        foreach (var o in _states) if (!ReferenceEquals(o, s)) o.Enabled = false;
        s.Enabled = true;
        _playing = s;
        PlayFrame = GameObject.World.Clock.FrameCount;
        Register();
        s.Clip.Sample(GameObject, WrappedTime(s));
    }

    private void Register()
    {
        if (_registered || !GameObject.ActiveInHierarchy) return;
        AnimationRunner.For(GameObject.World).Add(this);
        _registered = true;
    }

    protected internal override void OnEnable()
    {
        if (PlayAutomatically && _playing is null && Clip is not null) Play();
        else if (IsPlaying) Register();
    }

    protected internal override void OnDisable()
    {
        if (_registered) { AnimationRunner.For(GameObject.World).Remove(this); _registered = false; }
    }

    internal void Advance(float dt)
    {
        var s = _playing;
        if (s is null || !s.Enabled) return;
        float len = s.Length;
        s.Time += dt * s.Speed;
        bool done = false;
        switch (s.WrapMode)
        {
            case WrapMode.Once:
                if (s.Speed >= 0 && s.Time >= len - Tween.Eps) { s.Time = len; done = true; }
                else if (s.Speed < 0 && s.Time <= Tween.Eps) { s.Time = 0; done = true; }
                break;
            case WrapMode.ClampForever:
                s.Time = Math.Clamp(s.Time, 0, len);
                break;
        }
        s.Clip.Sample(GameObject, WrappedTime(s));
        if (done)
        {
            s.Enabled = false;
            _playing = null;
        }
    }

    private static float WrappedTime(AnimationState s)
    {
        float len = s.Length;
        if (len <= 0) return 0;
        switch (s.WrapMode)
        {
            case WrapMode.Loop:
            {
                float t = s.Time % len;
                return t < 0 ? t + len : t;
            }
            case WrapMode.PingPong:
            {
                float t = Math.Abs(s.Time) % (2 * len);
                return t > len ? 2 * len - t : t;
            }
            default:
                return Math.Clamp(s.Time, 0, len);
        }
    }

    internal bool WantsUpdates => _playing is { Enabled: true };

    /// <summary>A copy gets its own play states (same clips and settings) and plays nothing.</summary>
    protected internal override void OnCloned(Component source, CloneContext context)
    {
        var states = new List<AnimationState>(_states.Count);
        foreach (var s in _states)
            states.Add(new AnimationState(s.Clip, s.Name) { Speed = s.Speed, WrapMode = s.WrapMode, Time = s.Time });
        _states = states;
        _playing = null;
        _registered = false;
        PlayFrame = -1;
    }
}

/// <summary>Advances playing animations once per frame, after LateUpdate.</summary>
public sealed class AnimationRunner : IFramePhase
{
    private readonly List<Animation?> _items = new();
    private bool _holes;

    public FramePhaseKind Kind => FramePhaseKind.Animation;

    public static AnimationRunner For(World world)
    {
        var r = world.GetPhase<AnimationRunner>();
        if (r is not null) return r;
        r = new AnimationRunner();
        world.AddPhase(r);
        return r;
    }

    internal void Add(Animation a) => _items.Add(a);

    internal void Remove(Animation a)
    {
        int i = _items.IndexOf(a);
        if (i >= 0) { _items[i] = null; _holes = true; }
    }

    public void Run(World world)
    {
        var clock = world.Clock;
        int n = _items.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _items[i];
            if (a is null || a.IsDestroyed || a.PlayFrame == clock.FrameCount) continue;
            a.Advance(clock.DeltaTime);
        }
        if (_holes) { _items.RemoveAll(static a => a is null); _holes = false; }
    }
}

/// <summary>The shell's dialog clip: open scales from 0.8 with a back ease and fades in over 0.3 s; close plays it backwards.</summary>
public static class DialogAnimation
{
    public const string ClipName = "DialogOpen";
    public const float Duration = 0.3f;

    public static AnimationClip CreateClip()
    {
        var scale = FloatCurve.Eased(0f, 0.8f, Duration, 1f, Ease.OutBack);
        return new AnimationClip(ClipName)
            .Add(ClipProperty.ScaleX, scale)
            .Add(ClipProperty.ScaleY, scale)
            .Add(ClipProperty.Alpha, FloatCurve.Linear(0f, 0f, Duration, 1f));
    }

    /// <summary>Gives the dialog content a canvas group and an animation whose default clip is the open clip.</summary>
    public static Animation Attach(GameObject content)
    {
        content.GetOrAddComponent<CanvasGroup>();
        var anim = content.GetOrAddComponent<Animation>();
        anim.AddClip(CreateClip());
        anim.Clip = anim.GetClip(ClipName);
        return anim;
    }

    public static void Open(GameObject content) => (content.GetComponent<Animation>() ?? Attach(content)).PlayForward();

    public static void Close(GameObject content) => (content.GetComponent<Animation>() ?? Attach(content)).PlayBackward();
}
