using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
namespace BingoHall.Game.Foundation;

/// <summary>
/// Deferred work of the whole game: delayed and repeating calls, polled conditions and calls some frames
/// later. Runs in the late per-frame callback on the persistent manager object; main thread only.
/// </summary>
public sealed class SchudleManger : SingleObject<SchudleManger>
{
    /// <summary>A polled condition: (seconds since added, number of this call) → true to go on.</summary>
    public delegate bool LoopCondition(float passTime, int callTimes);

    public sealed class SchudelItem
    {
        public Action? action;
        public float delayTime;
        public bool isLoop;
        public int loopCount;
        public bool isStop;
        public int aleryLoopCount;
        public Action? loopFinishCallback;
        public float startTime;
        public EngineObject? refenceObj;
        public bool haveRefenceObj;
        private bool _isDestroy;

        public bool destroyed => _isDestroy;

        public void Destroy() => _isDestroy = true;

        internal void Clear()
        {
            action = loopFinishCallback = null;
            refenceObj = null;
            isLoop = isStop = haveRefenceObj = _isDestroy = false;
            delayTime = startTime = 0;
            loopCount = aleryLoopCount = 0;
        }
    }

    public sealed class LoopSchudleItem
    {
        public LoopCondition? action;
        public float perTime;
        public float perTimeFlag;
        public bool isStop;
        public Action? finshCallback;
        public float allTime = -1;
        public float allTimeFlag;
        public int callTimes;
        public bool destroyed;

        public void Destroy() => destroyed = true;
    }

    public sealed class CallOnceItem
    {
        public Action? action;
        public Action<int>? keyedAction;
        public int key;
        public int waitFrame;
        public int passFrame;
        /// <summary>Real-clock time by which the call runs at the latest; 0 for none.</summary>
        public double due;
    }

    /// <summary>
    /// Key of a frame call. Keys the scheduler draws itself and keys handed in by callers live in separate
    /// spaces, so a caller's key (an object's hash, say) can never be taken by a generated one.
    /// </summary>
    private readonly record struct CallKey(int Value, bool Generated);

    private readonly List<SchudelItem> _allSchuldeItems = new();
    // Timed calls done or dropped, kept for the next: a timed call makes no garbage.
    private readonly Stack<SchudelItem> _freeItems = new();
    private readonly List<LoopSchudleItem> _allLoopSchudleItems = new();
    private readonly Dictionary<CallKey, CallOnceItem> callOnceItems = new();
    private readonly List<(CallKey key, CallOnceItem item)> needExecuteAction = new();
    private readonly List<(float due, Action action)> _mustExecute = new();
    private readonly Stack<CallOnceItem> _freeCallOnce = new();

    // ---- timed calls ------------------------------------------------------------------------

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="time"/> seconds of game time, or
    /// <paramref name="loopCount"/> times at that interval when <paramref name="isLoop"/> is set, then
    /// <paramref name="loopFinishCallback"/>. A time of 0 or less runs the action at once, inside this call.
    /// </summary>
    public void Schudle(Action? action, float time, bool isLoop = false, int loopCount = 0, Action? loopFinishCallback = null) =>
        Add(action, time, null, false, isLoop, loopCount, loopFinishCallback);

    /// <summary>As <see cref="Schudle(Action?, float, bool, int, Action?)"/>, bound to a scene object: once it is destroyed the call is dropped.</summary>
    public void Schudle(Action? action, float time, EngineObject? obj, bool isLoop = false, int loopCount = 0, Action? loopFinishCallback = null) =>
        Add(action, time, obj, true, isLoop, loopCount, loopFinishCallback);

    private void Add(Action? action, float time, EngineObject? obj, bool bound, bool isLoop, int loopCount, Action? finish)
    {
        if (isLoop && loopCount <= 0) return;
        if (time <= 0)
        {
            action?.Invoke();
            return;
        }
        var item = _freeItems.Count > 0 ? _freeItems.Pop() : new SchudelItem();
        item.action = action;
        item.delayTime = time;
        item.isLoop = isLoop;
        item.loopCount = loopCount;
        item.loopFinishCallback = finish;
        item.startTime = Time.Seconds;
        item.refenceObj = obj;
        item.haveRefenceObj = bound;
        _allSchuldeItems.Add(item);
    }

    /// <summary>Cancels every timed call of <paramref name="action"/>.</summary>
    public void UnSchudle(Action? action)
    {
        if (action is null) return;
        foreach (var item in _allSchuldeItems)
            if (Equals(item.action, action)) item.Destroy();
    }

    /// <summary>Binds the first timed call of <paramref name="action"/> to <paramref name="obj"/>.</summary>
    public void SetRefenceObj(Action? action, EngineObject? obj)
    {
        if (action is null) return;
        foreach (var item in _allSchuldeItems)
        {
            if (!Equals(item.action, action)) continue;
            item.refenceObj = obj;
            item.haveRefenceObj = true;
            return;
        }
    }

    /// <summary>Cancels the timed calls bound to <paramref name="obj"/>; with no object, the calls bound to nothing.</summary>
    public void ClearWithRefenceObj(EngineObject? obj)
    {
        foreach (var item in _allSchuldeItems)
        {
            if (obj is not null ? item.haveRefenceObj && ReferenceEquals(item.refenceObj, obj) : !item.haveRefenceObj)
                item.Destroy();
        }
    }

    /// <summary>Cancels every timed call.</summary>
    public void ForceClearn()
    {
        foreach (var item in _allSchuldeItems) item.Destroy();
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="time"/> seconds; no cancel reaches it and nothing catches its errors.</summary>
    public void MustExecuteSchudle(Action action, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        _mustExecute.Add((Time.Seconds + time, action));
    }

    // ---- polled conditions ------------------------------------------------------------------

    /// <summary>Polls <paramref name="action"/> every <paramref name="perTime"/> seconds (0: every frame) until it answers false.</summary>
    public void LoopSchudle(LoopCondition? action, float perTime, Action? finshCallback = null) =>
        LoopSchudle(action, perTime, -1, finshCallback);

    /// <summary>As above, ending after <paramref name="allTime"/> seconds at the latest (0 or less: no limit).</summary>
    public void LoopSchudle(LoopCondition? action, float perTime, float allTime, Action? finshCallback)
    {
        if (action is null) return;
        foreach (var item in _allLoopSchudleItems)
            if (Equals(item.action, action)) return;
        _allLoopSchudleItems.Add(new LoopSchudleItem { action = action, perTime = perTime, allTime = allTime, finshCallback = finshCallback });
    }

    public void PerFrame(LoopCondition? action, Action? finshCallback = null) => LoopSchudle(action, 0, finshCallback);

    /// <summary>Cancels the polling of <paramref name="action"/> without its finish callback.</summary>
    public void RemoveLoopSchudle(LoopCondition? action)
    {
        if (action is null) return;
        foreach (var item in _allLoopSchudleItems)
            if (Equals(item.action, action)) item.Destroy();
    }

    public void RemoveLoopSchudleAll()
    {
        foreach (var item in _allLoopSchudleItems) item.Destroy();
    }

    public void StopLoopSchudle(LoopCondition? action) => SetLoopStopped(action, true);

    public void StartLoopchudle(LoopCondition? action) => SetLoopStopped(action, false);

    private void SetLoopStopped(LoopCondition? action, bool stop)
    {
        if (action is null) return;
        foreach (var item in _allLoopSchudleItems)
        {
            if (!Equals(item.action, action)) continue;
            item.isStop = stop;
            return;
        }
    }

    // ---- frame calls ------------------------------------------------------------------------

    /// <summary>Runs <paramref name="action"/> in the next frame's pass.</summary>
    public void NextFrame(Action? action) => NextFrame(0, action);

    /// <summary>Runs <paramref name="action"/> <paramref name="count"/> + 1 frames later.</summary>
    public void NextFrame(int count, Action? action)
    {
        CallKey key;
        do key = new CallKey(EngineRandom.Range(0, int.MaxValue), true);
        while (callOnceItems.ContainsKey(key));
        callOnceItems[key] = TakeCallOnce(action, null, 0, count);
    }

    /// <summary>As <see cref="NextFrame(Action?)"/>, unless a call under <paramref name="key"/> is still pending (then nothing happens).</summary>
    public void NextFrameCallOnce(int key, Action? action) => NextFrameCallOnce(key, 0, action);

    public void NextFrameCallOnce(int key, int count, Action? action)
    {
        var k = new CallKey(key, false);
        if (callOnceItems.ContainsKey(k)) return;
        callOnceItems[k] = TakeCallOnce(action, null, 0, count);
    }

    /// <summary>As above, calling <paramref name="action"/> with the key: one delegate serves every key, so nothing is allocated.</summary>
    public void NextFrameCallOnce(int key, int count, Action<int> action) => NextFrameCallOnce(key, count, 0, action);

    /// <summary>
    /// As above, and at the latest <paramref name="withinSeconds"/> (when more than 0) of the host's real clock from
    /// now: the call runs in the last pass before that time, so a low frame rate never makes it later (a pass whose
    /// frames are that long runs it at once, a call added in the pass included).
    /// </summary>
    public void NextFrameCallOnce(int key, int count, float withinSeconds, Action<int> action)
    {
        var k = new CallKey(key, false);
        if (callOnceItems.ContainsKey(k)) return;
        var item = TakeCallOnce(null, action, key, count);
        if (withinSeconds > 0) item.due = RealNow + withinSeconds;
        callOnceItems[k] = item;
    }

    double RealNow => GameObject.World.Clock.RealtimeSinceStartup;

    // Whether a call with a deadline must run in this pass: the next pass, a frame from now, would come after it.
    bool DueNow(CallOnceItem item) => item.due > 0 && RealNow + GameObject.World.Clock.RealDeltaTime >= item.due - TimeTolerance;

    private CallOnceItem TakeCallOnce(Action? action, Action<int>? keyed, int key, int count)
    {
        var item = _freeCallOnce.Count > 0 ? _freeCallOnce.Pop() : new CallOnceItem();
        item.action = action;
        item.keyedAction = keyed;
        item.key = key;
        item.waitFrame = count + 1;
        item.passFrame = 0;
        item.due = 0;
        return item;
    }

    /// <summary>Whether a frame call under a caller's key is pending.</summary>
    public bool IsCallOncePending(int key) => callOnceItems.ContainsKey(new CallKey(key, false));

    // ---- passes -----------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        RunTimedPass();
        RunLoopPass();
        RunFramePass();
        RunMustExecute();
    }

    // Frame times are sums of float steps; a call due within a tenth of a millisecond is due now.
    internal const float TimeTolerance = 1e-4f;

    private void RunTimedPass()
    {
        if (_allSchuldeItems.Count == 0) return;
        float now = Time.Seconds;
        for (int i = _allSchuldeItems.Count - 1; i >= 0; i--)
        {
            if (i >= _allSchuldeItems.Count) continue; // a callback removed items
            var item = _allSchuldeItems[i];
            if (item is null || item.destroyed || item.action is null || (item.haveRefenceObj && !EngineObject.IsAlive(item.refenceObj)))
            {
                _allSchuldeItems.RemoveAt(i);
                Free(item);
                continue;
            }
            if (now - item.startTime < item.delayTime - TimeTolerance) continue;
            SafeRun(item.action);
            if (!item.isLoop)
            {
                RemoveItem(i, item);
                continue;
            }
            item.startTime = now;
            item.aleryLoopCount++;
            if (item.aleryLoopCount < item.loopCount) continue;
            SafeRun(item.loopFinishCallback);
            RemoveItem(i, item);
        }
    }

    // A callback may have changed the list; remove the item itself, not whatever sits at its old index.
    private void RemoveItem(int index, SchudelItem item)
    {
        if (index < _allSchuldeItems.Count && ReferenceEquals(_allSchuldeItems[index], item)) _allSchuldeItems.RemoveAt(index);
        else if (!_allSchuldeItems.Remove(item)) return;
        Free(item);
    }

    private void Free(SchudelItem? item)
    {
        if (item is null) return;
        item.Clear();
        _freeItems.Push(item);
    }

    private void RunLoopPass()
    {
        if (_allLoopSchudleItems.Count == 0) return;
        float dt = Time.DeltaTime;
        for (int i = _allLoopSchudleItems.Count - 1; i >= 0; i--)
        {
            if (i >= _allLoopSchudleItems.Count) continue;
            var item = _allLoopSchudleItems[i];
            if (item is null || item.destroyed || item.action is null)
            {
                _allLoopSchudleItems.RemoveAt(i);
                continue;
            }
            if (item.isStop) continue;
            item.allTimeFlag += dt;
            item.perTimeFlag += dt;
            bool ends;
            if (item.allTime > 0 && item.allTimeFlag >= item.allTime) ends = true;
            else if (item.perTimeFlag < item.perTime) continue;
            else
            {
                item.callTimes++;
                bool goOn;
                try { goOn = item.action(item.allTimeFlag, item.callTimes); }
                catch (Exception e)
                {
                    LogCaught(e);
                    goOn = false;
                }
                ends = !goOn;
                if (goOn) item.perTimeFlag = 0;
            }
            if (!ends) continue;
            SafeRun(item.finshCallback);
            if (i < _allLoopSchudleItems.Count && ReferenceEquals(_allLoopSchudleItems[i], item)) _allLoopSchudleItems.RemoveAt(i);
            else _allLoopSchudleItems.Remove(item);
        }
    }

    private void RunFramePass()
    {
        needExecuteAction.Clear();
        if (callOnceItems.Count == 0) return;
        foreach (var (key, item) in callOnceItems)
        {
            if (item.passFrame < item.waitFrame && !DueNow(item)) item.passFrame++;
            else needExecuteAction.Add((key, item));
        }
        RunCalls();
        // A call with a deadline that the calls just run added, and that the next pass would be too late for.
        foreach (var (key, item) in callOnceItems)
            if (item.passFrame == 0 && DueNow(item)) needExecuteAction.Add((key, item));
        RunCalls();
    }

    private void RunCalls()
    {
        foreach (var (key, item) in needExecuteAction)
        {
            if (item.keyedAction is { } keyed)
            {
                try { keyed(item.key); }
                catch (Exception e) { LogCaught(e); }
            }
            else SafeRun(item.action);
            callOnceItems.Remove(key);
            item.action = null;
            item.keyedAction = null;
            _freeCallOnce.Push(item);
        }
        needExecuteAction.Clear();
    }

    private void RunMustExecute()
    {
        if (_mustExecute.Count == 0) return;
        float now = Time.Seconds;
        for (int i = 0; i < _mustExecute.Count; i++)
        {
            var (due, action) = _mustExecute[i];
            if (now < due - TimeTolerance) continue;
            _mustExecute.RemoveAt(i);
            action();
            i--;
        }
    }

    private static void SafeRun(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { LogCaught(e); }
    }

    private static void LogCaught(Exception e) => Util.LogCaught("SchudleManger call failed --> " + e, e);
}
