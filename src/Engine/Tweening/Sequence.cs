using BingoHall.Engine.Platform;
namespace BingoHall.Engine.Tweening;

/// <summary>
/// Tweens, callbacks and intervals laid out on one time line. Append places after everything so far,
/// Join at the start of the last appended item, Insert at a fixed time. Nested tweens (and sequences)
/// are driven by the sequence and take their start values when the time line first reaches them.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
    }

    private Item[] _items = new Item[4];
    private int _count;
    private float _lastStart;
    private float _prevLocal = -1f;
    private int _curLoop;

    internal Sequence() : base(0f) => Ease = Ease.Linear;

    public int ItemCount => _count;

    public Sequence Append(Tween tween) => Place(Duration, tween, setLast: true);

    /// <summary>Runs alongside the last appended (or joined) item.</summary>
    public Sequence Join(Tween tween) => Place(_lastStart, tween, setLast: false);

    public Sequence Insert(float atPosition, Tween tween) => Place(MathF.Max(0, atPosition), tween, setLast: false);

    public Sequence AppendInterval(float seconds)
    {
        _lastStart = Duration;
        Duration += MathF.Max(0, seconds);
        return this;
    }

    /// <summary>Moves everything placed so far later by the seconds.</summary>
    public Sequence PrependInterval(float seconds)
    {
        seconds = MathF.Max(0, seconds);
        for (int i = 0; i < _count; i++) _items[i].Start += seconds;
        _lastStart += seconds;
        Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        _lastStart = Duration;
        AddItem(new Item { Start = Duration, Callback = callback });
        return this;
    }

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        atPosition = MathF.Max(0, atPosition);
        AddItem(new Item { Start = atPosition, Callback = callback });
        if (atPosition > Duration) Duration = atPosition;
        return this;
    }

    private Sequence Place(float start, Tween tween, bool setLast)
    {
        if (tween is null) throw new ArgumentNullException(nameof(tween));
        if (ReferenceEquals(tween, this) || tween.Parent is not null)
            throw new InvalidOperationException("A tween can be placed in one sequence only.");
        if (HasStarted) EngineLog.Warning("Tween added to a sequence that already plays.");
        tween.Parent = this;
        tween.DetachFromRunner();
        if (tween.Loops < 0) tween.Loops = 1; // endless loops cannot sit on a time line
        AddItem(new Item { Start = start, Tween = tween });
        if (setLast) _lastStart = start;
        float end = start + tween.Delay + tween.FullDuration;
        if (end > Duration) Duration = end;
        return this;
    }

    private void AddItem(Item item)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = item;
    }

    /// <summary>Gone when its own target is, or when it holds tweens and every one of them has lost its target.</summary>
    internal override bool TargetGone
    {
        get
        {
            if (base.TargetGone) return true;
            if (Target is not null) return false;
            bool any = false;
            for (int i = 0; i < _count; i++)
            {
                if (_items[i].Tween is not { } t) continue;
                if (!t.TargetGone) return false;
                any = true;
            }
            return any;
        }
    }

    protected override void Apply(float eased, int loop, float linear)
    {
        float local = eased * Duration;
        if (loop != _curLoop)
        {
            if (loop > _curLoop && LoopType != LoopType.Yoyo)
            {
                // Finish the loop that ended, then start the next from the beginning.
                Run(Duration);
                _prevLocal = -1f;
            }
            _curLoop = loop;
        }
        Run(local);
    }

    private void Run(float local)
    {
        bool forward = local >= _prevLocal;
        // Items not reached yet in this loop go back to their start first, latest first, so that the items
        // reached (which may write the same thing) show last.
        for (int i = _count - 1; i >= 0; i--)
        {
            if (_items[i].Tween is { HasStarted: true } t && local - _items[i].Start - t.Delay < 0) t.Goto(0);
        }
        for (int i = 0; i < _count; i++)
        {
            ref var it = ref _items[i];
            if (it.Tween is { } t)
            {
                float childPos = local - it.Start - t.Delay;
                if (childPos < 0) continue;
                t.Goto(childPos);
            }
            else if (forward && it.Callback is { } cb && it.Start > _prevLocal + Eps && it.Start <= local + Eps)
            {
                try { cb(); } catch (Exception e) { EngineLog.Exception(e); }
                if (!IsActive) return;
            }
        }
        _prevLocal = local;
    }
}
