using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Rendering;

namespace BingoHall.Engine.UI;

/// <summary>
/// Walks every canvas depth-first (parents under children, siblings in order), draws the graphics,
/// applies canvas groups and nested rect masks, and keeps the list of hit targets for raycasts.
/// </summary>
public sealed class UISystem
{
    internal struct HitEntry
    {
        public Graphic Graphic;
        // The world matrix until a raycast first needs the entry, then its inverse.
        public Matrix3x2 Matrix;
        public bool Inverted;
        public Rect LocalRect;
        public Rect Clip;      // world (y up)
        public bool Clipped;
    }

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _canvasScratch = new();
    private HitEntry[] _hits = new HitEntry[256];
    private int _hitCount;
    private readonly Stack<Rect> _clipStack = new();
    private readonly List<Graphic> _graphicScratch = new();
    private IRenderer? _renderer;
    private readonly List<GameObject> _raycastResults = new();
    private readonly DrawRecorder _recorder = new();
    private readonly LayerCompositor _compositor = new();
    private ILayerRenderer? _lastLayers;
    private bool _recording;
    private int _stamp;
    // Recordings made before this stamp are not reused (the text metrics or the canvas size changed since).
    private int _reuseFrom;
    private ITextMeasurer? _lastMetrics;
    private Vector2 _lastReference;
    private readonly List<string> _reuseMismatches = new();

    private bool _noHits;
    // Whether the object being walked lies inside a valid layer (its own or an ancestor's).
    private bool _inLayer;

    public UISystem()
    {
        _compositor.Redraw = Redraw;
    }

    /// <summary>Subtrees taken from their layers without walking them in the last walk.</summary>
    public int ReusedSubtrees { get; private set; }

    /// <summary>Objects walked in the last walk, those of subtrees walked again to be drawn included.</summary>
    public int WalkedObjects { get; private set; }

    /// <summary>Subtrees taken without a walk that were walked again in the last walk because their draws were needed.</summary>
    public int RedrawnSubtrees { get; private set; }

    /// <summary>
    /// Walks every subtree it would have reused and checks that it records what its layer holds; the paths of those
    /// that do not are kept in <see cref="ReuseMismatches"/>. For tests: a change that does not mark its object shows here.
    /// </summary>
    public bool VerifyReuse { get; set; }

    public IReadOnlyList<string> ReuseMismatches => _reuseMismatches;

    public int HitTargetCount => _hitCount;

    /// <summary>
    /// Whether still subtrees are kept in cached layers when the renderer can hold them (on unless the
    /// environment sets BINGOHALL_LAYERS=0).
    /// </summary>
    public bool LayersEnabled { get; set; } = Environment.GetEnvironmentVariable("BINGOHALL_LAYERS") != "0";

    /// <summary>Layers drawn so far (made or redrawn after a change).</summary>
    public int LayerRenders => _compositor.LayerRenders;

    /// <summary>Layers alive now.</summary>
    public int LiveLayers => _compositor.LiveLayers;

    /// <summary>How many times the subtree's layer has been drawn, or -1 when it has no layer.</summary>
    public int LayerRendersOf(GameObject go) => LayerNodeState.Of(go) is { LayerId: > 0 } st ? st.Renders : -1;

    /// <summary>Lays out and (with a renderer) draws all canvases of the world; refreshes the hit list.</summary>
    public void Walk(World world, IRenderer renderer)
    {
        var layers = LayersEnabled ? renderer as ILayerRenderer : null;
        if (_lastLayers is not null && !ReferenceEquals(layers, _lastLayers)) _compositor.ReleaseAll(_lastLayers);
        _lastLayers = layers;
        _recording = layers is not null;
        ReusedSubtrees = 0;
        WalkedObjects = 0;
        RedrawnSubtrees = 0;
        if (_recording)
        {
            _recorder.Begin(renderer, new Rect(0, 0, Canvas.ReferenceSize.X, Canvas.ReferenceSize.Y));
            // Changes made from here on carry the next stamp and show in the next walk.
            _stamp = world.DrawStamp++;
            var metrics = TextMetrics.Current;
            if (!ReferenceEquals(metrics, _lastMetrics) || Canvas.ReferenceSize != _lastReference)
            {
                _reuseFrom = _stamp;
                _lastMetrics = metrics;
                _lastReference = Canvas.ReferenceSize;
            }
        }
        _renderer = _recording ? _recorder : renderer;
        _hitCount = 0;
        _canvases.Clear();
        var roots = world.Roots;
        for (int r = 0; r < roots.Count; r++)
        {
            var root = roots[r];
            if (root.IsDestroyed || !root.ActiveSelf) continue;
            var canvas = root.GetComponent<Canvas>();
            if (canvas is not null && canvas.Enabled) _canvases.Add(canvas);
        }
        // Stable sort by order, keeping root order for ties.
        _canvasScratch.Clear();
        _canvasScratch.AddRange(_canvases);
        for (int i = 1; i < _canvasScratch.Count; i++)
        {
            var c = _canvasScratch[i];
            int j = i - 1;
            while (j >= 0 && _canvasScratch[j].SortOrder > c.SortOrder) { _canvasScratch[j + 1] = _canvasScratch[j]; j--; }
            _canvasScratch[j + 1] = c;
        }
        float canvasHeight = Canvas.ReferenceSize.Y;
        _inLayer = false;
        foreach (var canvas in _canvasScratch)
        {
            var go = canvas.GameObject;
            var m = go.Transform.ComputeLocal(default, false, out var rect);
            if (_recording && Reuse(go, m, rect, 1f, true, canvasHeight)) continue;
            Visit(go, m, rect, 1f, true, canvasHeight);
        }
        _renderer = null;
        if (_recording) _compositor.Compose(_recorder, renderer, layers!);
        _recording = false;
    }

    private void Visit(GameObject go, in Matrix3x2 world, in Rect rect, float alpha, bool blocks, float canvasHeight)
    {
        WalkedObjects++;
        int node = _recording ? _recorder.OpenNode(go) : -1;
        int hits0 = _hitCount;
        bool inClipped = _clipStack.Count > 0;
        var inClip = inClipped ? _clipStack.Peek() : default;
        float inAlpha = alpha;
        bool inBlocks = blocks;
        // One pass finds the group and the mask (the first live one of each) and whether anything draws.
        var comps = go.Components;
        CanvasGroup? group = null;
        RectMask? mask = null;
        bool graphics = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Graphic) graphics = true;
            else if (c is CanvasGroup cg) { if (group is null && !cg.IsDestroyed) group = cg; }
            else if (c is RectMask rm && mask is null && !rm.IsDestroyed) mask = rm;
        }
        if (group is not null && group.Enabled)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }
        if (graphics)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
                if (alpha > 0.001f) g.Draw(new DrawContext(_renderer!, world, rect, alpha, canvasHeight));
                if (g.RaycastTarget && blocks && !_noHits) AddHit(g, world, rect);
            }
        }
        bool pushed = false;
        if (mask is not null && mask.Enabled)
        {
            var wr = WorldBounds(world, rect);
            if (mask.Padding != 0) wr = new Rect(wr.X - mask.Padding, wr.Y - mask.Padding, wr.Width + 2 * mask.Padding, wr.Height + 2 * mask.Padding);
            var clip = _clipStack.Count > 0 ? _clipStack.Peek().Intersect(wr) : wr;
            _clipStack.Push(clip);
            _renderer!.PushClip(new Rect(clip.X, canvasHeight - clip.YMax, clip.Width, clip.Height));
            pushed = true;
        }
        bool outerLayer = _inLayer;
        if (_recording && LayerNodeState.Of(go) is { LayerId: > 0, Valid: true }) _inLayer = true;
        var children = go.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var local = child.Transform.ComputeLocal(rect, true, out var childRect);
            var childWorld = local * world;
            // Skip subtrees wholly outside the clip: long lists stay cheap.
            if (_clipStack.Count > 0 && Culled(child, childWorld, childRect, _clipStack.Peek())) continue;
            if (_recording && Reuse(child, childWorld, childRect, alpha, blocks, canvasHeight)) continue;
            Visit(child, childWorld, childRect, alpha, blocks, canvasHeight);
        }
        _inLayer = outerLayer;
        if (pushed)
        {
            _clipStack.Pop();
            _renderer!.PopClip();
        }
        if (node < 0) return;
        _recorder.CloseNode(node);
        // What a later walk needs to take the subtree from its layer instead: what it was drawn under, its hit
        // targets and the textures it drew from.
        ref var rn = ref _recorder.Nodes[node];
        if (LayerNodeState.Of(go) is { } st && (rn.NodeEnd - node >= MinReusedObjects || rn.CmdEnd - rn.CmdStart >= MinReusedDraws))
        {
            if (VerifyReuse)
            {
                var (signature, _, bounds, count) = _recorder.Summarise(node, false);
                if (_recorder.Nodes[node].Verify && (signature != st.RawSignature || count != st.RawCount || bounds != st.RawBounds))
                    _reuseMismatches.Add($"{go.Path}: draws ({st.RawCount} in {st.RawBounds} recorded, {count} in {bounds} now)");
                st.RawSignature = signature;
                st.RawCount = count;
                st.RawBounds = bounds;
                if (_recorder.Nodes[node].Verify) CheckReuse(go, st, hits0);
            }
            st.RecordedStamp = _stamp;
            st.InWorld = world;
            st.InRect = rect;
            st.InAlpha = inAlpha;
            st.InBlocks = inBlocks;
            st.InHeight = canvasHeight;
            st.InClipped = inClipped;
            st.InClip = inClip;
            int n = _hitCount - hits0;
            if (st.Hits.Length < n) st.Hits = new HitEntry[Math.Max(n, st.Hits.Length * 2)];
            Array.Copy(_hits, hits0, st.Hits, 0, n);
            st.HitCount = n;
            _recorder.CollectTextures(node, st);
        }
    }

    // Subtrees smaller than this are walked: keeping what reuse needs would cost about what it saves.
    private const int MinReusedObjects = 2, MinReusedDraws = 2;

    /// <summary>
    /// Takes a subtree as it was in the last frame without walking it when nothing in it changed since it was recorded
    /// (no change stamped on it since), it is drawn under the same placement, fade, clip and input blocking, its
    /// textures are unchanged and nothing in it was left out of its layers, and it has a valid layer or lies in one. Its
    /// hit targets are those recorded; it is drawn from a layer, or walked again only when its draws are needed (a
    /// layer holding it is redrawn).
    /// </summary>
    private bool Reuse(GameObject go, in Matrix3x2 world, in Rect rect, float alpha, bool blocks, float canvasHeight)
    {
        if (LayerNodeState.Of(go) is not { HolesBelow: false } st || !(_inLayer || (st.LayerId > 0 && st.Valid))) return false;
        if (st.LastFrame < 0 || go.ChangedStamp > st.RecordedStamp || st.RecordedStamp < _reuseFrom) return false;
        bool clipped = _clipStack.Count > 0;
        if (st.InClipped != clipped || (clipped && st.InClip != _clipStack.Peek())) return false;
        if (st.InAlpha != alpha || st.InBlocks != blocks || st.InHeight != canvasHeight || st.InRect != rect || st.InWorld != world) return false;
        for (int i = 0; i < st.TextureCount; i++)
            if (st.Textures[i].Version != st.TextureVersions[i]) return false;
        if (VerifyReuse)
        {
            // Walk it anyway; the walk checks the recording against the layer's.
            _recorder.VerifyNext = true;
            return false;
        }
        _recorder.AddReused(go, st.Sum.Bounds);
        if (_hitCount + st.HitCount > _hits.Length) Array.Resize(ref _hits, Math.Max(_hits.Length * 2, _hitCount + st.HitCount));
        Array.Copy(st.Hits, 0, _hits, _hitCount, st.HitCount);
        _hitCount += st.HitCount;
        ReusedSubtrees++;
        return true;
    }

    /// <summary>Draws a subtree taken without a walk straight to the renderer, as it was recorded: no hit targets, no layers.</summary>
    private void Redraw(GameObject go, IRenderer target)
    {
        var st = LayerNodeState.Of(go)!;
        RedrawnSubtrees++;
        bool recording = _recording;
        var renderer = _renderer;
        _recording = false;
        _noHits = true;
        _renderer = target;
        _clipStack.Clear();
        if (st.InClipped) _clipStack.Push(st.InClip);
        Visit(go, st.InWorld, st.InRect, st.InAlpha, st.InBlocks, st.InHeight);
        _clipStack.Clear();
        _renderer = renderer;
        _noHits = false;
        _recording = recording;
    }

    private void CheckReuse(GameObject go, LayerNodeState st, int hits0)
    {
        bool same = _hitCount - hits0 == st.HitCount;
        for (int i = 0; same && i < st.HitCount; i++)
        {
            ref var a = ref _hits[hits0 + i];
            ref var b = ref st.Hits[i];
            same = ReferenceEquals(a.Graphic, b.Graphic) && a.Matrix == b.Matrix && a.LocalRect == b.LocalRect && a.Clipped == b.Clipped && a.Clip == b.Clip;
        }
        if (!same) _reuseMismatches.Add(go.Path + ": hit targets");
    }

    /// <summary>
    /// <see cref="OutsideClip"/>, answered from the last check while the subtree, its placement and the clip are
    /// unchanged (rows scrolled out of a list are not searched again every frame).
    /// </summary>
    private bool Culled(GameObject go, in Matrix3x2 world, in Rect rect, in Rect clip)
    {
        if (WorldBounds(world, rect).Overlaps(clip)) return false;
        if (!_recording) return OutsideClip(go, world, rect, clip);
        var st = LayerNodeState.Of(go) ?? (LayerNodeState)(go.LayerState = new LayerNodeState());
        if (st.CullStamp > 0 && go.ChangedStamp <= st.CullStamp && st.CullWorld == world && st.CullRect == rect && st.CullClip == clip)
            return st.Culled;
        st.Culled = OutsideClip(go, world, rect, clip);
        st.CullStamp = _stamp;
        st.CullWorld = world;
        st.CullRect = rect;
        st.CullClip = clip;
        return st.Culled;
    }

    /// <summary>
    /// Whether nothing of the subtree can show inside the clip. A graphic is taken to draw within its object's rect,
    /// but a child may stand outside its parent's rect (nothing clips it there), so the subtree is outside only when its
    /// own rect and the rects of all its active descendants are; below an enabled rect mask nothing draws outside the
    /// mask's rect and padding, so a masked object outside the clip ends the search. Only placement is computed here;
    /// nothing is drawn.
    /// </summary>
    private static bool OutsideClip(GameObject go, in Matrix3x2 world, in Rect rect, in Rect clip)
    {
        var bounds = WorldBounds(world, rect);
        if (bounds.Overlaps(clip)) return false;
        var children = go.ChildList;
        if (children.Count == 0) return true;
        var mask = go.GetComponent<RectMask>();
        if (mask is not null && mask.Enabled)
        {
            float p = mask.Padding;
            if (p <= 0 || !new Rect(bounds.X - p, bounds.Y - p, bounds.Width + 2 * p, bounds.Height + 2 * p).Overlaps(clip)) return true;
        }
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var local = child.Transform.ComputeLocal(rect, true, out var childRect);
            if (!OutsideClip(child, local * world, childRect, clip)) return false;
        }
        return true;
    }

    private void AddHit(Graphic g, in Matrix3x2 world, in Rect rect)
    {
        if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
        ref var e = ref _hits[_hitCount++];
        e.Graphic = g;
        e.Matrix = world;
        e.Inverted = false;
        e.LocalRect = rect;
        e.Clipped = _clipStack.Count > 0;
        e.Clip = e.Clipped ? _clipStack.Peek() : default;
    }

    private static Rect WorldBounds(in Matrix3x2 m, in Rect r)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(r.Max, m);
        var d = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>The topmost graphic's object under a canvas point (y up), or null.</summary>
    public GameObject? Raycast(Vector2 point)
    {
        for (int i = _hitCount - 1; i >= 0; i--)
        {
            if (Hits(ref _hits[i], point)) return _hits[i].Graphic.GameObject;
        }
        return null;
    }

    /// <summary>Every object hit at the point, topmost first.</summary>
    public IReadOnlyList<GameObject> RaycastAll(Vector2 point)
    {
        _raycastResults.Clear();
        for (int i = _hitCount - 1; i >= 0; i--)
            if (Hits(ref _hits[i], point)) _raycastResults.Add(_hits[i].Graphic.GameObject);
        return _raycastResults;
    }

    private static bool Hits(ref HitEntry e, Vector2 point)
    {
        var g = e.Graphic;
        if (g.IsDestroyed || !g.IsActiveAndEnabled) return false;
        if (e.Clipped && !e.Clip.Contains(point)) return false;
        if (!e.Inverted)
        {
            Matrix3x2.Invert(e.Matrix, out e.Matrix);
            e.Inverted = true;
        }
        var local = Vector2.Transform(point, e.Matrix);
        return g.IsRaycastLocationValid(local, e.LocalRect);
    }
}

/// <summary>
/// Turns the pointer of each frame into UI events: down, up and click on the topmost hit (bubbling to the
/// first ancestor that handles each), enter and exit, drags past a threshold, and the scroll wheel.
/// </summary>
public sealed class EventSystem
{
    private readonly PointerEventData _data = new();
    private GameObject? _hovered;
    private bool _wasHeld;
    private Vector2 _pressedAt; // where the pressed object stood when it was pressed

    /// <summary>Canvas units the pointer must move before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>While set, the pointer is ignored (screen transitions).</summary>
    public bool Locked { get; set; }

    public PointerEventData Pointer => _data;

    public void Process(InputState input, UISystem ui, float time)
    {
        if (Locked)
        {
            if (_wasHeld) Release(tapOfMoved: false);
            return;
        }
        var pos = input.PointerPosition;
        _data.Reset();
        _data.Delta = pos - _data.Position;
        _data.Position = pos;
        var hit = input.PointerOnCanvas ? ui.Raycast(pos) : null;
        _data.PointerCurrentRaycast = hit;
        UpdateHover(hit);

        bool pressed = input.PointerPressedThisFrame || (input.PointerHeld && !_wasHeld);
        if (pressed)
        {
            if (_wasHeld) Release();
            Press(hit, pos, time);
        }
        if (_wasHeld || pressed) DragStep(pos);
        bool released = input.PointerReleasedThisFrame || (!input.PointerHeld && (_wasHeld || pressed));
        if (released) Release();
        else _wasHeld = input.PointerHeld || pressed;

        if (input.ScrollDelta != 0 && hit is not null)
        {
            _data.ScrollDelta = new Vector2(0, input.ScrollDelta);
            ExecuteEvents.ExecuteHierarchy(hit, _data, ExecuteEvents.Scroll);
            _data.ScrollDelta = Vector2.Zero;
        }
    }

    private void Press(GameObject? hit, Vector2 pos, float time)
    {
        _wasHeld = true;
        _data.PressPosition = pos;
        _data.EligibleForClick = true;
        _data.Dragging = false;
        _data.RawPointerPress = hit;
        _data.UseDragThreshold = true; // a handler may turn it off for this press only
        var press = ExecuteEvents.ExecuteHierarchy(hit, _data, ExecuteEvents.PointerDown)
                    ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (press is not null && ReferenceEquals(press, _data.PointerPress) && time - _data.ClickTime < 0.3f) _data.ClickCount++;
        else _data.ClickCount = 1;
        _data.ClickTime = time;
        _data.PointerPress = press;
        _pressedAt = press is null ? default : press.Transform.WorldRect.Center;
        _data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (_data.PointerDrag is not null) ExecuteEvents.Execute(_data.PointerDrag, _data, ExecuteEvents.InitializePotentialDrag);
    }

    private void DragStep(Vector2 pos)
    {
        var drag = _data.PointerDrag;
        if (drag is null || drag.IsDestroyed) return;
        if (!_data.Dragging)
        {
            if (_data.UseDragThreshold && Vector2.Distance(pos, _data.PressPosition) < DragThreshold) return;
            ExecuteEvents.Execute(drag, _data, ExecuteEvents.BeginDrag);
            _data.Dragging = true;
            // A drag taken by another object cancels the press (a list scrolled under a button).
            if (_data.PointerPress is not null && !ReferenceEquals(_data.PointerPress, drag))
            {
                ExecuteEvents.Execute(_data.PointerPress, _data, ExecuteEvents.PointerUp);
                _data.EligibleForClick = false;
                _data.PointerPress = null;
                _data.RawPointerPress = null;
            }
        }
        if (_data.Delta != Vector2.Zero || _data.Dragging) ExecuteEvents.Execute(drag, _data, ExecuteEvents.Drag);
    }

    private void Release(bool tapOfMoved = true)
    {
        _wasHeld = false;
        var hit = _data.PointerCurrentRaycast;
        var press = _data.PointerPress;
        if (press is not null) ExecuteEvents.Execute(press, _data, ExecuteEvents.PointerUp);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (press is not null && _data.EligibleForClick && (ReferenceEquals(press, clickHandler) || tapOfMoved && TappedAsItMoved(press)))
            ExecuteEvents.Execute(press, _data, ExecuteEvents.PointerClick);
        if (_data.Dragging && _data.PointerDrag is not null)
            ExecuteEvents.Execute(_data.PointerDrag, _data, ExecuteEvents.EndDrag);
        _data.Dragging = false;
        _data.PointerPress = null;
        _data.RawPointerPress = null;
        _data.PointerDrag = null;
    }

    /// <summary>
    /// A tap on an object that moved away under a still pointer (a screen sliding in): the object pressed is the one
    /// the player tapped, so the release counts as its click though the pointer no longer lies over it.
    /// </summary>
    private bool TappedAsItMoved(GameObject press)
    {
        if (press.IsDestroyed || !press.ActiveInHierarchy) return false;
        if (Vector2.Distance(_data.Position, _data.PressPosition) >= DragThreshold) return false;
        return Vector2.Distance(press.Transform.WorldRect.Center, _pressedAt) >= 1f;
    }

    private void UpdateHover(GameObject? hit)
    {
        if (ReferenceEquals(hit, _hovered)) return;
        // Exit the old chain up to the common ancestor, enter the new one.
        var common = CommonAncestor(_hovered, hit);
        for (var g = _hovered; g is not null && !ReferenceEquals(g, common); g = g.Parent)
            ExecuteEvents.Execute(g, _data, ExecuteEvents.PointerExit);
        _data.PointerEnter = hit;
        for (var g = hit; g is not null && !ReferenceEquals(g, common); g = g.Parent)
            ExecuteEvents.Execute(g, _data, ExecuteEvents.PointerEnter);
        _hovered = hit;
    }

    private static GameObject? CommonAncestor(GameObject? a, GameObject? b)
    {
        for (var x = a; x is not null; x = x.Parent)
            for (var y = b; y is not null; y = y.Parent)
                if (ReferenceEquals(x, y)) return x;
        return null;
    }
}
