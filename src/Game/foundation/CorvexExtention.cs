using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Foundation;

/// <summary>
/// Scene-object helpers: open flags, close and will-close callbacks and show/hide positions kept in the
/// attached data (per object and host), child walks and a few geometry helpers. Main thread only.
/// </summary>
public static class CorvexExtention
{
    public const string IsOpenKey = "isOpen";
    public const string CloseCallbacksKey = "closeCallbacks";
    public const string WillCloseCallbacksKey = "willCloseCallbacks";
    public const string IsAnimationKey = "isAnimation";
    public const string ShowPosKey = "showPos";
    public const string HiddenPosKey = "hiddenPos";
    public const string IsShowKey = "isShow";

    /// <summary>
    /// Moves an object to a world position over a time with an out-back ease, then calls the callback.
    /// The tween library installs it; until then the move is immediate.
    /// </summary>
    public static Action<RectTransform, Vector2, float, Action>? PositionTween { get; set; }

    // ---- flags and callbacks -------------------------------------------------------------------

    public static void SetUIIsOpen(this RectTransform? go, bool isOpen, Component? host = null)
    {
        if (go is null) return;
        go.AddData(host, IsOpenKey, isOpen);
    }

    public static bool GetUIIsOpen(this RectTransform? go, Component? host = null) => go is not null && go.GetData<bool>(host, IsOpenKey);

    public static void AddCloseCallback(this RectTransform? go, Action<RectTransform>? callback, Component? host = null) =>
        AddTo(go, CloseCallbacksKey, callback, host);

    public static void RemoveCloseCallback(this RectTransform? go, Action<RectTransform>? callback = null, Component? host = null) =>
        RemoveFrom(go, CloseCallbacksKey, callback, host);

    /// <summary>Runs a copy of the close callbacks in order; callbacks added or removed meanwhile count from the next run.</summary>
    public static void ExecuteCloseCallback(this RectTransform? go, Component? host = null) => RunAll(go, CloseCallbacksKey, host);

    public static void AddWillCloseCallback(this RectTransform? go, Action<RectTransform>? callback, Component? host = null) =>
        AddTo(go, WillCloseCallbacksKey, callback, host);

    public static void RemoveWillCloseCallback(this RectTransform? go, Action<RectTransform>? callback = null, Component? host = null) =>
        RemoveFrom(go, WillCloseCallbacksKey, callback, host);

    public static void ExecuteWillCloseCallback(this RectTransform? go, Component? host = null) => RunAll(go, WillCloseCallbacksKey, host);

    private static void RunAll(RectTransform? go, string key, Component? host)
    {
        if (go is null) return;
        var list = go.GetData<List<Action<RectTransform>?>>(host, key);
        if (list is null || list.Count == 0) return;
        Run(go, list.ToArray());
    }

    // One failing callback is logged and does not keep the others from running.
    private static void Run(RectTransform go, Action<RectTransform>?[] callbacks)
    {
        foreach (var cb in callbacks)
        {
            if (cb is null) continue;
            try { cb(go); }
            catch (Exception e) { Util.LogException(e); }
        }
    }

    private static void AddTo(RectTransform? go, string key, Action<RectTransform>? callback, Component? host)
    {
        if (go is null) return;
        var list = go.GetData<List<Action<RectTransform>?>>(host, key);
        if (list is null)
        {
            list = new List<Action<RectTransform>?>();
            go.AddData(host, key, list);
        }
        list.Add(callback);
    }

    private static void RemoveFrom(RectTransform? go, string key, Action<RectTransform>? callback, Component? host)
    {
        if (go is null) return;
        var list = go.GetData<List<Action<RectTransform>?>>(host, key);
        if (list is null) return;
        if (callback is null) list.Clear();
        else list.Remove(callback);
    }

    public static bool IsAnimation(this RectTransform? go, Component? host = null) => go is not null && go.GetData<bool>(host, IsAnimationKey);

    public static void SetIsAnimation(this RectTransform? go, bool isAnimation, Component? host = null)
    {
        if (go is null) return;
        go.AddData(host, IsAnimationKey, isAnimation);
    }

    // ---- show and hide positions ---------------------------------------------------------------

    public static void RecoderShowHiddenPos(this RectTransform? obj, Vector3 showPos, Vector3 hiddenPos, Component? host = null)
    {
        if (obj is null) return;
        obj.AddData(host, ShowPosKey, showPos);
        obj.AddData(host, HiddenPosKey, hiddenPos);
    }

    public static bool GetIsShowForSwapByPos(this RectTransform? obj, Component? host = null) => obj is not null && obj.GetData<bool>(host, IsShowKey);

    public static void SetShowForSwapByPos(this RectTransform? obj, bool isShow, Component? host = null)
    {
        if (obj is null) return;
        obj.AddData(host, IsShowKey, isShow);
    }

    /// <summary>Moves the object to its recorded show or hide position; <paramref name="host"/> must be the one the positions were recorded with.</summary>
    public static void SwapHiddenAndShowByPos(this RectTransform? obj, Component host, bool isShow, float time = 0.5f, Action? callback = null)
    {
        if (obj is null || host is null) return;
        if (obj.GetData<bool>(host, IsShowKey) == isShow) return;
        obj.AddData(host, IsShowKey, isShow);
        obj.AddData(host, IsAnimationKey, true);
        var target = obj.GetData<Vector3>(host, isShow ? ShowPosKey : HiddenPosKey);
        if (isShow) obj.GameObject.SetActive(true);
        void Done()
        {
            obj.AddData(host, IsAnimationKey, false);
            if (!obj.IsDestroyed) obj.GameObject.SetActive(isShow);
            callback.MyInvoke();
        }
        var tween = PositionTween;
        if (tween is not null) tween(obj, new Vector2(target.X, target.Y), time, Done);
        else
        {
            obj.Position = new Vector2(target.X, target.Y);
            Done();
        }
    }

    // ---- children ------------------------------------------------------------------------------

    public static void DestroyChilds(this RectTransform? go)
    {
        if (go is null) return;
        for (int i = go.ChildCount - 1; i >= 0; i--) GameObject.Destroy(go.GetChild(i).GameObject);
    }

    public static void DestroyChilds(this RectTransform? go, int[]? exceptIndex)
    {
        if (go is null) return;
        if (exceptIndex is null || exceptIndex.Length == 0)
        {
            DestroyChilds(go);
            return;
        }
        for (int i = go.ChildCount - 1; i >= 0; i--)
            if (Array.IndexOf(exceptIndex, i) < 0) GameObject.Destroy(go.GetChild(i).GameObject);
    }

    /// <summary>Calls the action for each child, from the last index down to 0.</summary>
    public static void OprationChilds(this RectTransform? go, Action<int, RectTransform>? action)
    {
        if (go is null || action is null) return;
        for (int i = go.ChildCount - 1; i >= 0; i--)
        {
            if (i >= go.ChildCount) continue;
            action(i, go.GetChild(i));
        }
    }

    /// <summary>The children that pass every condition, the last child first.</summary>
    public static List<RectTransform> GetChilds(this RectTransform? go, params Func<RectTransform, bool>[]? condtions)
    {
        var result = new List<RectTransform>();
        if (go is null) return result;
        for (int i = go.ChildCount - 1; i >= 0; i--)
        {
            var child = go.GetChild(i);
            if (Passes(child, condtions)) result.Add(child);
        }
        return result;
    }

    /// <summary>The first child, searching from the last, that passes every condition.</summary>
    public static RectTransform? GetChild(this RectTransform? go, params Func<RectTransform, bool>[]? condtions)
    {
        if (go is null) return null;
        for (int i = go.ChildCount - 1; i >= 0; i--)
        {
            var child = go.GetChild(i);
            if (Passes(child, condtions)) return child;
        }
        return null;
    }

    private static bool Passes(RectTransform child, Func<RectTransform, bool>[]? condtions)
    {
        if (condtions is null) return true;
        foreach (var c in condtions)
            if (c is not null && !c(child)) return false;
        return true;
    }

    public static RectTransform? GetLastChild(this RectTransform? go) => go is null || go.ChildCount == 0 ? null : go.GetChild(go.ChildCount - 1);

    // ---- vectors, colours, geometry ------------------------------------------------------------

    public static float[] ToArray(this Vector3 src) => new[] { src.X, src.Y, src.Z };

    public static Vector3 ArrayToVector3(this float[]? src)
    {
        if (src is null) return Vector3.Zero;
        return new Vector3(src.Length > 0 ? src[0] : 0, src.Length > 1 ? src[1] : 0, src.Length > 2 ? src[2] : 0);
    }

    /// <summary>Sets the colour of every image and text of the object and of its active children.</summary>
    public static void SetUIColor(this RectTransform? obj, Color color)
    {
        if (obj is null) return;
        foreach (var g in obj.GameObject.GetComponentsInChildren<Graphic>())
            if (g is Image or Label) g.Color = color;
    }

    /// <summary>Whether two rectangles overlap (rotation and scale respected).</summary>
    public static bool IsIntersect(RectTransform? a, RectTransform? b)
    {
        if (a is null || b is null) return false;
        var sa = a.LocalRect.Size();
        var sb = b.LocalRect.Size();
        if (!a.WorldToLocal(b.Position, out var bInA)) return false;
        if (bInA.Length() > sb.Length() / 2 + sa.Length() / 2) return false;
        return RectIsIntersect(a, b) && RectIsIntersect(b, a);
    }

    /// <summary>Whether b's corners, seen in a's frame, reach into a's rectangle (centred on a's origin) on both axes.</summary>
    public static bool RectIsIntersect(RectTransform? a, RectTransform? b)
    {
        if (a is null || b is null) return false;
        var r = b.LocalRect;
        var m = b.LocalToWorld;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            if (!a.WorldToLocal(c, out var l)) return false;
            minX = MathF.Min(minX, l.X); maxX = MathF.Max(maxX, l.X);
            minY = MathF.Min(minY, l.Y); maxY = MathF.Max(maxY, l.Y);
        }
        var size = a.LocalRect.Size();
        float w = size.X, h = size.Y;
        return minX <= w / 2 && maxX >= -w / 2 && minY <= h / 2 && maxY >= -h / 2;
    }

    private static Vector2 Size(this Rect r) => new(r.Width, r.Height);

    /// <summary>The position at <paramref name="now"/> of a move that starts at speed v and speeds up evenly, reaching <paramref name="end"/> at <paramref name="useTime"/>.</summary>
    public static Vector3 AccelerateMoveLerp(Vector3 start, Vector3 end, float useTime, float now)
    {
        if (useTime <= now) return end;
        if (now <= 0) return start;
        static float Axis(float s, float e, float t, float n)
        {
            float v = (e - s) * 0.66666f / t;
            return s + v * n + v / t * 0.5f * n * n;
        }
        return new Vector3(Axis(start.X, end.X, useTime, now), Axis(start.Y, end.Y, useTime, now), Axis(start.Z, end.Z, useTime, now));
    }
}
