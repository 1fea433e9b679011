using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;

namespace BingoHall.Engine.UI;

/// <summary>
/// Draws a recorded frame, keeping still subtrees in layers: a subtree that drew the same as in the frame before,
/// and whose draws cover more than its layer would, is drawn once into a layer and from then on the layer is
/// drawn in its place until something in it changes. A change anywhere in a subtree (a text, a colour, a
/// sprite, an object shown or hidden, a move, a mask, a fade) changes what it records, so it is redrawn without
/// anyone asking. Layers nest, so redrawing one composes the layers below it. A part that changes often (a pulsing
/// cell, a spinning glow, a card being daubed, which may keep a layer of its own) is left out of the layers around it
/// and drawn after them, as long as nothing still is drawn over it; a part that cannot be left out keeps the subtrees
/// around it out of layers.
/// </summary>
internal sealed class LayerCompositor
{
    /// <summary>Canvas area all layers may cover together, in screens.</summary>
    public const float BudgetScreens = 4f;

    // What a draw and a layer cost beside their pixels, as canvas area: a few small draws are cheaper drawn than composed.
    private const float PerCommandArea = 400f;
    private const float PerLayerArea = 4000f;
    // A run of fewer draws is not worth a layer unless it paints its area over several times on a large part of the screen.
    private const int MinCommands = 6;
    private const float MinOverdraw = 2f;
    private const float MinOverdrawScreens = 0.1f;
    // Drawing a layer back costs a little more than its pixels: it is blended over what lies below.
    private const float LayerPixelCost = 1.25f;
    // Each change adds one and the sum decays by 1% a frame: a part that changed in two frames close together is
    // left out of its ancestors' layers; a layer is dropped once it changes in more than about one frame in eight
    // (redrawing a layer costs little more than drawing its content directly), and a part gets one again once that
    // has fallen to about one in twelve. A small part (fewer than SmallCommands draws) keeps no layer while it is
    // left out, and gets one only when nearly still.
    private const float Decay = 0.99f;
    private const float HoleLimit = 1.9f;
    private const float BusyLimit = 12f;
    private const float CalmLimit = 8f;
    private const int SmallCommands = 16;
    // The long memory: changes decay by 0.05% a frame (half in about 23 s at 60 frames a second). A part worth a layer
    // of its own that changed twice in that time is left out of the layers around it (a card daubed now and then: a
    // daub redraws the card, not the hall), and a part left out stays out while its count is above the keep limit, so
    // that it does not join its ancestors' layers and leave them again (each time redrawing them) as it calms down.
    private const float RecurringDecay = 0.9995f;
    private const float RecurringLimit = 1.5f;
    private const float KeepLimit = 0.25f;
    private const float RecurringCap = 4f;
    // A layer is released when its part has not been seen for half a second (gone, hidden, outside the clip), or,
    // inside another layer, has not been drawn from for two seconds.
    private const int KeepUnseenFrames = 30;
    private const int KeepUnusedFrames = 120;

    private readonly List<LayerNodeState> _live = new(64);
    private DrawRecorder.Summary[] _sums = new DrawRecorder.Summary[512];
    private bool[] _holesBelow = new bool[512];
    private ulong[] _holeSets = new ulong[512];
    private readonly Stack<int> _freeIds = new(64); // room for the ids of a screen's layers from the start
    private int _nextId = 1;
    private int _frame;
    private float _usedArea;
    private DrawRecorder _rec = null!;
    private IRenderer _target = null!;
    private ILayerRenderer _layers = null!;

    /// <summary>Layers drawn (made or redrawn) since start.</summary>
    public int LayerRenders { get; private set; }

    public int LiveLayers => _live.Count;

    /// <summary>Draws a subtree taken without a walk (<see cref="DrawRecorder.Node.Reused"/>) to the renderer by walking it now.</summary>
    public Action<GameObject, IRenderer>? Redraw { get; set; }

    public void Compose(DrawRecorder rec, IRenderer target, ILayerRenderer layers)
    {
        _rec = rec; _target = target; _layers = layers;
        _frame++;
        int generation = layers.LayerGeneration;
        var nodes = rec.Nodes;
        if (_sums.Length < rec.NodeCount)
        {
            _sums = new DrawRecorder.Summary[Math.Max(rec.NodeCount, _sums.Length * 2)];
            _holesBelow = new bool[_sums.Length];
            _holeSets = new ulong[_sums.Length];
        }
        // Children before parents: a parent's layer leaves out the busy parts found below it.
        for (int i = rec.NodeCount - 1; i >= 0; i--)
        {
            ref var n = ref nodes[i];
            var st = LayerNodeState.Of(n.Go) ?? (LayerNodeState)(n.Go.LayerState = new LayerNodeState());
            var sum = n.Reused ? st.Sum : rec.SummariseFromChildren(i, _sums);
            _sums[i] = sum;
            st.Sum = sum;
            bool holesBelow = false;
            ulong holeSet = 0;
            for (int c = i + 1; c < n.NodeEnd; c = nodes[c].NodeEnd)
            {
                holesBelow |= nodes[c].Hole || _holesBelow[c];
                holeSet += _holeSets[c] + (nodes[c].Hole ? LayerNodeState.Of(nodes[c].Go)!.Serial : 0);
            }
            _holesBelow[i] = st.HolesBelow = holesBelow;
            _holeSets[i] = holeSet;
            bool holeSetChanged = holeSet != st.HoleSet;
            st.HoleSet = holeSet;
            ulong sig = sum.Hash;
            float fill = sum.Fill;
            var bounds = sum.Bounds;
            int cmds = sum.Count;
            bool seenBefore = st.LastFrame >= 0;
            // Drawing the same as when last seen keeps the layer, also after frames unseen (inside a subtree taken from
            // its layer without a walk): the signature stands for everything drawn.
            bool changed = st.LastFrame < 0 || st.Signature != sig || st.Bounds != bounds;
            // Frames unseen decay too: a part inside a subtree taken without a walk is seen only when something changes.
            int unseen = _frame - st.LastFrame;
            bool oneFrame = unseen == 1 || !seenBefore;
            st.Busy *= oneFrame ? Decay : MathF.Pow(Decay, unseen);
            st.Recurring *= oneFrame ? RecurringDecay : MathF.Pow(RecurringDecay, unseen);
            // A change that only leaves out a part below, or takes one back, is not the part's own.
            if (changed && seenBefore && !holeSetChanged)
            {
                st.Busy += 1;
                st.Recurring = MathF.Min(st.Recurring + 1, RecurringCap);
            }
            if (changed) { st.StableFrames = 0; st.Valid = false; }
            else st.StableFrames++;
            // A part that appears inside a valid layer is left out of it from the start (a ball added to a cached hall).
            bool bornInLayer = !seenBefore && n.Parent >= 0 && LayerNodeState.Of(nodes[n.Parent].Go) is { LastFrame: >= 0 } && InValidLayer(n.Parent);
            if (bornInLayer) st.Recurring = 1;
            st.Signature = sig;
            st.Bounds = bounds;
            st.LastFrame = _frame;
            n.Bounds = bounds;
            float area = bounds.Width * bounds.Height;
            // A small layer that keeps changing is cheaper drawn directly than redrawn and composed.
            bool small = cmds < SmallCommands;
            bool busy = st.Busy >= (small ? HoleLimit : BusyLimit);
            // An object that only holds one child drawing everything is left to that child.
            bool passThrough = i + 1 < n.NodeEnd && nodes[i + 1].CmdStart == n.CmdStart && nodes[i + 1].CmdEnd == n.CmdEnd;
            bool worth = !passThrough && WorthALayer(sum.DrawFill, sum.DrawCount, area);
            if (st.LayerId != 0 && (!worth || busy)) Release(st);
            if (st.LayerId == 0 && worth && st.StableFrames >= 1 && st.Busy < (small ? 1f : CalmLimit) && (!holesBelow || HolesStayUncovered(i)))
            {
                st.LayerId = _freeIds.Count > 0 ? _freeIds.Pop() : _nextId++;
                st.Valid = false;
                st.LastUsed = _frame;
                _live.Add(st);
            }
            if (st.Generation != generation) st.Valid = false;
            n.UseLayer = st.LayerId != 0;
            n.Stale = n.UseLayer && !st.Valid;

            // What changes often, or now and then while it has a layer of its own, or has just appeared in a layer, is
            // left out of the layers around it: a change then redraws its own layer, or nothing, not those around it.
            bool hole = st.Busy >= HoleLimit || bornInLayer || (worth && st.Recurring >= RecurringLimit) || (st.LeftOut && st.Recurring >= KeepLimit);
            if (hole && i > 0)
            {
                var whole = rec.Summarise(i, false).bounds;
                if (!rec.CoveredLater(i, whole, OutermostLayerEnd(i)))
                {
                    n.Hole = true;
                    n.HoleBounds = whole;
                    if (!n.UseLayer) n.Bounds = whole;
                    rec.Exclude(i);
                }
            }
            st.LeftOut = n.Hole;
        }
        int cursor = 0;
        for (int i = 0; i < rec.NodeCount; i = nodes[i].NodeEnd)
        {
            rec.Play(target, cursor, nodes[i].CmdStart);
            Play(i);
            cursor = nodes[i].CmdEnd;
        }
        rec.Play(target, cursor, rec.CommandCount);
        // Layers of objects gone, hidden or outside the clip, and layers inside other layers that have not been needed for a while.
        for (int i = _live.Count - 1; i >= 0; i--)
            if (_live[i].LastFrame < _frame - KeepUnseenFrames || _live[i].LastUsed < _frame - KeepUnusedFrames) Release(_live[i]);
        rec.ClearReferences();
        _rec = null!; _target = null!; _layers = null!;
    }

    /// <summary>
    /// Where the outermost layer around the node ended when last drawn: a left-out part is drawn after that layer, so only
    /// draws before its end can come wrongly under the part. Without a layer around it the part is drawn in its place.
    /// </summary>
    private int OutermostLayerEnd(int node)
    {
        int end = _rec.Nodes[node].CmdEnd;
        for (int p = _rec.Nodes[node].Parent; p >= 0; p = _rec.Nodes[p].Parent)
            if (LayerNodeState.Of(_rec.Nodes[p].Go) is { LayerId: > 0 }) end = _rec.Nodes[p].CmdEnd;
        return end;
    }

    /// <summary>Whether a new layer at the node leaves every part left out below it uncovered by the draws it holds.</summary>
    private bool HolesStayUncovered(int node)
    {
        var nodes = _rec.Nodes;
        for (int c = node + 1; c < nodes[node].NodeEnd; c++)
            if (nodes[c].Hole && _rec.CoveredLater(c, nodes[c].HoleBounds, nodes[node].CmdEnd)) return false;
        return true;
    }

    /// <summary>
    /// The reuse rule: a subtree is worth a layer when drawing it costs more than drawing a layer back. Its cost is
    /// the area its draws cover (<paramref name="drawFill"/>) plus a fixed area for each of its
    /// <paramref name="drawCount"/> draws; a layer's is its area blended once plus a fixed area of its own. The layers
    /// below it count as one draw of their area each (they are drawn from their layers either way), so a layer that
    /// would hold little more than them is not worth its pixels; and a few draws are kept out of layers unless they
    /// paint a large area over several times.
    /// </summary>
    private static bool WorthALayer(float drawFill, int drawCount, float area)
    {
        if (area <= 0) return false;
        bool enough = drawCount >= MinCommands || (drawFill >= MinOverdraw * area && area >= MinOverdrawScreens * Canvas.ReferenceSize.X * Canvas.ReferenceSize.Y);
        return enough && drawFill + drawCount * PerCommandArea >= LayerPixelCost * area + PerLayerArea;
    }

    /// <summary>Whether the node or one of its ancestors held a valid layer in the last frame.</summary>
    private bool InValidLayer(int node)
    {
        for (int p = node; p >= 0; p = _rec.Nodes[p].Parent)
            if (LayerNodeState.Of(_rec.Nodes[p].Go) is { LayerId: > 0, Valid: true }) return true;
        return false;
    }

    private void Release(LayerNodeState st)
    {
        if (st.LayerId == 0) return;
        _layers.ReleaseLayer(st.LayerId);
        _freeIds.Push(st.LayerId);
        st.LayerId = 0;
        st.Valid = false;
        _usedArea -= st.Area;
        st.Area = 0;
        _live.Remove(st);
    }

    /// <summary>Releases every layer (the renderer is going away or layers were turned off).</summary>
    public void ReleaseAll(ILayerRenderer layers)
    {
        _layers = layers;
        for (int i = _live.Count - 1; i >= 0; i--) Release(_live[i]);
        _layers = null!;
    }

    /// <summary>Draws a node to the screen: from its layer and then its left-out parts, or directly.</summary>
    private void Play(int i)
    {
        ref var n = ref _rec.Nodes[i];
        if (n.UseLayer && (!n.Stale || RenderLayer(i)))
        {
            DrawLayerOf(n.Go);
            PlayHoles(i, n.Clip);
            return;
        }
        PlayContents(i);
    }

    /// <summary>Draws a node's cached layer, marking it used this frame.</summary>
    private void DrawLayerOf(GameObject go)
    {
        var st = LayerNodeState.Of(go)!;
        st.LastUsed = _frame;
        _layers.DrawLayer(st.LayerId, st.Opaque);
    }

    private void PlayContents(int i)
    {
        var nodes = _rec.Nodes;
        if (nodes[i].Reused) { Redraw!(nodes[i].Go, _target); return; }
        int cursor = nodes[i].CmdStart;
        for (int c = i + 1; c < nodes[i].NodeEnd; c = nodes[c].NodeEnd)
        {
            _rec.Play(_target, cursor, nodes[c].CmdStart);
            Play(c);
            cursor = nodes[c].CmdEnd;
        }
        _rec.Play(_target, cursor, nodes[i].CmdEnd);
    }

    /// <summary>Draws a node's content into the layer being drawn: nested layers without their left-out parts.</summary>
    private void PlayKept(int i)
    {
        var nodes = _rec.Nodes;
        if (nodes[i].Reused) { Redraw!(nodes[i].Go, _target); return; }
        int cursor = nodes[i].CmdStart;
        for (int c = i + 1; c < nodes[i].NodeEnd; c = nodes[c].NodeEnd)
        {
            _rec.Play(_target, cursor, nodes[c].CmdStart);
            cursor = nodes[c].CmdEnd;
            if (nodes[c].Hole) continue;
            if (nodes[c].UseLayer && !nodes[c].Stale)
                DrawLayerOf(nodes[c].Go);
            else PlayKept(c);
        }
        _rec.Play(_target, cursor, nodes[i].CmdEnd);
    }

    /// <summary>The left-out parts below a node, in drawing order, each under the clip it was drawn with.</summary>
    private void PlayHoles(int i, Rect clip)
    {
        var nodes = _rec.Nodes;
        for (int c = i + 1; c < nodes[i].NodeEnd; c = nodes[c].NodeEnd)
        {
            if (!nodes[c].Hole) { PlayHoles(c, clip); continue; }
            bool push = nodes[c].Clip != clip;
            if (push) _target.PushClip(nodes[c].Clip);
            Play(c);
            if (push) _target.PopClip();
        }
    }

    private bool RenderLayer(int i)
    {
        // Layers below first: a layer cannot be drawn while another is being drawn.
        RefreshBelow(i);
        ref var n = ref _rec.Nodes[i];
        var st = LayerNodeState.Of(n.Go)!;
        n.Stale = false;
        float area = n.Bounds.Width * n.Bounds.Height;
        if (_usedArea - st.Area + area > BudgetScreens * Canvas.ReferenceSize.X * Canvas.ReferenceSize.Y || !_layers.BeginLayer(st.LayerId, n.Bounds))
        {
            Release(st);
            n.UseLayer = false;
            return false;
        }
        _usedArea += area - st.Area;
        st.Area = area;
        PlayKept(i);
        _layers.EndLayer();
        st.Valid = true;
        st.Opaque = _rec.CoversOpaquely(i);
        st.Generation = _layers.LayerGeneration;
        st.Renders++;
        LayerRenders++;
        return true;
    }

    private void RefreshBelow(int i)
    {
        var nodes = _rec.Nodes;
        for (int c = i + 1; c < nodes[i].NodeEnd; c = nodes[c].NodeEnd)
        {
            if (nodes[c].Hole) continue;
            if (nodes[c].UseLayer) { if (nodes[c].Stale) RenderLayer(c); }
            else RefreshBelow(c);
        }
    }
}
