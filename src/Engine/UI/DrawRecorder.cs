using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;

namespace BingoHall.Engine.UI;

/// <summary>
/// Records one frame of draws (commands with their hashes and clipped bounds) and the node ranges they belong to,
/// and plays ranges of them back to a renderer.
/// </summary>
internal sealed class DrawRecorder : IRenderer
{
    // Layer stands for a subtree taken from its layer without being walked (Start is its node).
    internal enum Kind : byte { Fill, Shadow, Texture, Sliced, Text, Triangles, Masked, PushClip, PopClip, Layer }

    internal struct Command
    {
        public Kind Kind;
        public Rect A, B;
        public Vector4 V;
        public Vector2 P;
        public float F0, F1;
        public Color C0, C1, C2;
        public Texture2D? T0, T1;
        public Rect Clip;
        public bool Flag;
        public int Start, Count, Start2, Count2;
    }

    internal struct Node
    {
        public GameObject Go;
        public int CmdStart, CmdEnd, NodeEnd, Parent;
        public Rect Clip;
        public Rect Bounds;
        // What a left-out part draws, its own left-out parts included.
        public Rect HoleBounds;
        public bool UseLayer, Stale, Hole;
        // Taken from its layer without a walk; or walked although it could have been, to be checked against it.
        public bool Reused, Verify;
    }

    private Command[] _cmds = new Command[1024];
    private ulong[] _hashes = new ulong[1024];
    private Rect[] _bounds = new Rect[1024];
    // 1 + the node index of the left-out part a draw belongs to (the innermost), or 0.
    private int[] _holeOf = new int[1024];
    private int _count;
    private char[] _chars = new char[8192];
    private int _charCount;
    private UIVertex[] _verts = new UIVertex[1024];
    private int _vertCount;
    private int[] _indices = new int[2048];
    private int _indexCount;
    private Rect[] _clips = new Rect[16];
    private int _clipDepth;
    private IRenderer _measurer = NullRendererInstance;
    internal Node[] Nodes = new Node[512];
    internal int NodeCount;
    // The nodes opened and not yet closed, innermost last.
    private int[] _open = new int[64];
    private int _openCount;

    /// <summary>The next node opened is to be checked against its layer.</summary>
    internal bool VerifyNext;

    private static readonly NullRenderer NullRendererInstance = new();

    public int CommandCount => _count;

    public void Begin(IRenderer measurer, Rect canvas)
    {
        _measurer = measurer;
        Array.Clear(_holeOf, 0, _count);
        _count = _charCount = _vertCount = _indexCount = 0;
        NodeCount = 0;
        _openCount = 0;
        _clipDepth = 1;
        _clips[0] = canvas;
    }

    public int OpenNode(GameObject go)
    {
        if (NodeCount == Nodes.Length) Array.Resize(ref Nodes, Nodes.Length * 2);
        ref var n = ref Nodes[NodeCount];
        n = default;
        n.Go = go;
        n.Parent = _openCount > 0 ? _open[_openCount - 1] : -1;
        n.CmdStart = _count;
        n.Clip = _clips[_clipDepth - 1];
        n.Verify = VerifyNext;
        VerifyNext = false;
        if (_openCount == _open.Length) Array.Resize(ref _open, _open.Length * 2);
        _open[_openCount++] = NodeCount;
        return NodeCount++;
    }

    /// <summary>A subtree taken from its layer: a node of its own holding one draw that covers the layer's bounds.</summary>
    public void AddReused(GameObject go, Rect bounds)
    {
        int node = OpenNode(go);
        ref var c = ref Add(Kind.Layer, default);
        _bounds[_count - 1] = bounds;
        c.A = bounds;
        c.Start = node;
        _hashes[_count - 1] = (ulong)node;
        ref var n = ref Nodes[node];
        n.CmdEnd = _count;
        n.NodeEnd = NodeCount;
        n.Reused = true;
        _openCount--;
    }

    /// <summary>Keeps in the node's state the textures its subtree drew from, with their versions.</summary>
    public void CollectTextures(int node, LayerNodeState st)
    {
        st.TextureCount = 0;
        ref var n = ref Nodes[node];
        for (int i = n.CmdStart; i < n.CmdEnd; i++)
        {
            ref var c = ref _cmds[i];
            if (c.T0 is { } t0) KeepTexture(st, t0, t0.Version);
            if (c.T1 is { } t1) KeepTexture(st, t1, t1.Version);
        }
        for (int k = node + 1; k < n.NodeEnd; k++)
        {
            if (!Nodes[k].Reused || LayerNodeState.Of(Nodes[k].Go) is not { } below) continue;
            for (int j = 0; j < below.TextureCount; j++) KeepTexture(st, below.Textures[j], below.TextureVersions[j]);
        }
    }

    private static void KeepTexture(LayerNodeState st, Texture2D t, int version)
    {
        for (int i = 0; i < st.TextureCount; i++)
            if (ReferenceEquals(st.Textures[i], t)) return;
        if (st.TextureCount == st.Textures.Length)
        {
            int size = Math.Max(4, st.TextureCount * 2);
            Array.Resize(ref st.Textures, size);
            Array.Resize(ref st.TextureVersions, size);
        }
        st.Textures[st.TextureCount] = t;
        st.TextureVersions[st.TextureCount++] = version;
    }

    public void CloseNode(int index)
    {
        _openCount--;
        ref var n = ref Nodes[index];
        n.CmdEnd = _count;
        n.NodeEnd = NodeCount;
    }

    /// <summary>Marks a node's draws as left out of the layers of its ancestors.</summary>
    public void Exclude(int node)
    {
        for (int i = Nodes[node].CmdStart; i < Nodes[node].CmdEnd; i++)
            if (_holeOf[i] == 0) _holeOf[i] = node + 1;
    }

    /// <summary>Whether the node's draws, less its left-out parts, start with an opaque rect covering its bounds.</summary>
    public bool CoversOpaquely(int node)
    {
        ref var n = ref Nodes[node];
        for (int i = n.CmdStart; i < n.CmdEnd; i++)
        {
            if (_holeOf[i] > node + 1) continue;
            ref var c = ref _cmds[i];
            // A reused subtree covers as its opaque layer does; any other draw only as an opaque square-cornered fill.
            Rect shown;
            if (c.Kind == Kind.Layer && LayerNodeState.Of(Nodes[c.Start].Go) is { LayerId: > 0, Valid: true, Opaque: true } below) shown = below.Bounds.Intersect(c.Clip);
            else if (c.Kind == Kind.Fill && c.F0 <= 0.01f && c.C0.A >= 0.999f && c.C1.A >= 0.999f) shown = c.A.Intersect(c.Clip);
            else continue;
            if (shown.X <= n.Bounds.X && shown.Y <= n.Bounds.Y && shown.XMax >= n.Bounds.XMax && shown.YMax >= n.Bounds.YMax) return true;
        }
        return false;
    }

    /// <summary>What a run of draws adds up to: a hash that joins in order, the area covered, bounds and count.</summary>
    internal struct Summary
    {
        public ulong Hash, Power;
        public float Fill;
        public Rect Bounds;
        public bool Any;
        public int Count;
        // What drawing the run costs when the parts below that have layers are drawn from them: a layer counts
        // as one draw of its area.
        public float DrawFill;
        public int DrawCount;

        public static Summary Empty => new() { Power = 1 };

        /// <summary>This run followed by <paramref name="next"/>.</summary>
        public void Append(in Summary next)
        {
            Hash = Hash * next.Power + next.Hash;
            Power *= next.Power;
            Fill += next.Fill;
            Count += next.Count;
            DrawFill += next.DrawFill;
            DrawCount += next.DrawCount;
            if (next.Any) { Bounds = Any ? Union(Bounds, next.Bounds) : next.Bounds; Any = true; }
        }
    }

    private const ulong HashBase = 1099511628211UL;

    private void AppendCommands(ref Summary s, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            s.Hash = s.Hash * HashBase + _hashes[i];
            s.Power *= HashBase;
            s.Count++;
            s.DrawCount++;
            var k = _cmds[i].Kind;
            if (k == Kind.PushClip || k == Kind.PopClip) continue;
            var r = _bounds[i];
            if (r.Width <= 0 || r.Height <= 0) continue;
            s.Fill += r.Width * r.Height;
            s.DrawFill += r.Width * r.Height;
            s.Bounds = s.Any ? Union(s.Bounds, r) : r;
            s.Any = true;
        }
    }

    /// <summary>
    /// The node's draws less its left-out parts, from the summaries already made of its children (each the child's
    /// own without its left-out parts, or nothing when the child is left out itself): every draw is read once a frame.
    /// </summary>
    public Summary SummariseFromChildren(int node, Summary[] sums)
    {
        ref var n = ref Nodes[node];
        var s = Summary.Empty;
        int cursor = n.CmdStart;
        for (int c = node + 1; c < n.NodeEnd; c = Nodes[c].NodeEnd)
        {
            AppendCommands(ref s, cursor, Nodes[c].CmdStart);
            if (!Nodes[c].Hole)
            {
                var child = sums[c];
                if (Nodes[c].UseLayer) { child.DrawFill = Nodes[c].Bounds.Width * Nodes[c].Bounds.Height; child.DrawCount = 1; }
                s.Append(child);
            }
            cursor = Nodes[c].CmdEnd;
        }
        AppendCommands(ref s, cursor, n.CmdEnd);
        return s;
    }

    /// <summary>Hash, covered area, bounds and number of a node's draws, without those left out when asked.</summary>
    public (ulong signature, float fill, Rect bounds, int count) Summarise(int node, bool withoutExcluded)
    {
        ref var n = ref Nodes[node];
        ulong h = 14695981039346656037UL;
        float fill = 0;
        int count = 0;
        bool any = false;
        Rect b = default;
        for (int i = n.CmdStart; i < n.CmdEnd; i++)
        {
            if (withoutExcluded && _holeOf[i] != 0) continue;
            h = (h ^ _hashes[i]) * 1099511628211UL;
            count++;
            var k = _cmds[i].Kind;
            if (k == Kind.PushClip || k == Kind.PopClip) continue;
            var r = _bounds[i];
            if (r.Width <= 0 || r.Height <= 0) continue;
            fill += r.Width * r.Height;
            b = any ? Union(b, r) : r;
            any = true;
        }
        return (h, fill, b, count);
    }

    /// <summary>Whether a draw after the node and before <paramref name="end"/>, not left out itself, covers any of the rect.</summary>
    public bool CoveredLater(int node, Rect r, int end)
    {
        for (int i = Nodes[node].CmdEnd; i < end; i++)
        {
            if (_holeOf[i] != 0) continue;
            var k = _cmds[i].Kind;
            if (k == Kind.PushClip || k == Kind.PopClip) continue;
            var b = _bounds[i];
            if (b.XMax > r.X + 0.5f && b.X < r.XMax - 0.5f && b.YMax > r.Y + 0.5f && b.Y < r.YMax - 0.5f) return true;
        }
        return false;
    }

    private static Rect Union(Rect a, Rect b) =>
        Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    private ref Command Add(Kind kind, Rect bounds)
    {
        if (_count == _cmds.Length)
        {
            Array.Resize(ref _cmds, _count * 2);
            Array.Resize(ref _hashes, _count * 2);
            Array.Resize(ref _bounds, _count * 2);
            Array.Resize(ref _holeOf, _count * 2);
        }
        var clip = _clips[_clipDepth - 1];
        const float pad = 1f; // antialiased edges
        _bounds[_count] = new Rect(bounds.X - pad, bounds.Y - pad, bounds.Width + 2 * pad, bounds.Height + 2 * pad).Intersect(clip);
        ref var c = ref _cmds[_count];
        c = default;
        c.Kind = kind;
        c.Clip = clip;
        _count++;
        return ref c;
    }

    // A command's hash: its fields read as 64-bit words into four lanes, so that the multiplies overlap.
    private void Seal(ref Command c)
    {
        ulong a = M(LaneSeed0 ^ (ulong)c.Kind, Lo(c.Clip)), b = M(LaneSeed1, Hi(c.Clip));
        ulong d = M(LaneSeed2, Lo(c.A)), e = M(LaneSeed3, Hi(c.A));
        a = M(a, Lo(c.B)); b = M(b, Hi(c.B)); d = M(d, Lo(c.V)); e = M(e, Hi(c.V));
        a = M(a, Word(c.P)); b = M(b, Pair(c.F0, c.F1)); d = M(d, Lo(c.C0)); e = M(e, Hi(c.C0));
        a = M(a, Lo(c.C1)); b = M(b, Hi(c.C1)); d = M(d, Lo(c.C2)); e = M(e, Hi(c.C2));
        a = M(a, Hash(c.T0)); b = M(b, Hash(c.T1)); d = M(d, c.Flag ? 1UL : 0UL); e = M(e, (ulong)(uint)c.Count | (ulong)(uint)c.Count2 << 32);
        if (c.Kind == Kind.Text) Lanes(MemoryMarshal.AsBytes(_chars.AsSpan(c.Start, c.Count)), ref a, ref b, ref d, ref e);
        else if (c.Kind == Kind.Triangles)
        {
            Lanes(MemoryMarshal.AsBytes(_verts.AsSpan(c.Start, c.Count)), ref a, ref b, ref d, ref e);
            Lanes(MemoryMarshal.AsBytes(_indices.AsSpan(c.Start2, c.Count2)), ref a, ref b, ref d, ref e);
        }
        _hashes[_count - 1] = M(M(M(a, BitOperations.RotateLeft(b, 17)), BitOperations.RotateLeft(d, 31)), BitOperations.RotateLeft(e, 47));
    }

    private const ulong LaneSeed0 = 0x9E3779B97F4A7C15UL, LaneSeed1 = 0xBF58476D1CE4E5B9UL, LaneSeed2 = 0x94D049BB133111EBUL, LaneSeed3 = 0xD6E8FEB86659FD93UL;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong M(ulong h, ulong x)
    {
        h = (h ^ x) * 0xC2B2AE3D27D4EB4FUL;
        return h ^ (h >> 32);
    }

    private static void Lanes(ReadOnlySpan<byte> bytes, ref ulong a, ref ulong b, ref ulong d, ref ulong e)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        int i = 0;
        for (; i + 4 <= words.Length; i += 4) { a = M(a, words[i]); b = M(b, words[i + 1]); d = M(d, words[i + 2]); e = M(e, words[i + 3]); }
        for (; i < words.Length; i++) a = M(a, words[i]);
        ulong tail = 0;
        for (int k = words.Length * 8; k < bytes.Length; k++) tail = tail << 8 | bytes[k];
        b = M(b, tail);
    }

    private static ulong Lo<T>(in T v) where T : struct => Unsafe.As<T, ulong>(ref Unsafe.AsRef(in v));

    private static ulong Hi<T>(in T v) where T : struct => Unsafe.Add(ref Unsafe.As<T, ulong>(ref Unsafe.AsRef(in v)), 1);

    private static ulong Word(in Vector2 v) => Unsafe.As<Vector2, ulong>(ref Unsafe.AsRef(in v));

    private static ulong Pair(float x, float y) => BitConverter.SingleToUInt32Bits(x) | (ulong)BitConverter.SingleToUInt32Bits(y) << 32;

    // Id and version side by side: two textures, or two versions of one, never hash alike.
    private static ulong Hash(Texture2D? t) =>
        t is null ? ulong.MaxValue : (uint)t.Id | (ulong)(uint)t.Version << 32;

    public void FillRoundedRect(Rect r, float radius, Color top, Color bottom, Color rim, float rimWidth)
    {
        ref var c = ref Add(Kind.Fill, r);
        c.A = r; c.F0 = radius; c.C0 = top; c.C1 = bottom; c.C2 = rim; c.F1 = rimWidth;
        Seal(ref c);
    }

    public void DrawShadow(Rect r, float radius, Color color, float softness, bool covered)
    {
        ref var c = ref Add(Kind.Shadow, new Rect(r.X - softness, r.Y - softness, r.Width + 2 * softness, r.Height + 2 * softness));
        c.A = r; c.F0 = radius; c.C0 = color; c.F1 = softness; c.Flag = covered;
        Seal(ref c);
    }

    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 pivot, float rotation, Color tint)
    {
        var b = dest;
        if (rotation != 0 || pivot != Vector2.Zero)
        {
            // dest.X/Y is the pivot point: any rotation stays within the circle through the farthest corner.
            float dx = MathF.Max(pivot.X, dest.Width - pivot.X), dy = MathF.Max(pivot.Y, dest.Height - pivot.Y);
            float rad = MathF.Sqrt(dx * dx + dy * dy);
            b = new Rect(dest.X - rad, dest.Y - rad, 2 * rad, 2 * rad);
        }
        ref var c = ref Add(Kind.Texture, b);
        c.T0 = texture; c.B = source; c.A = dest; c.P = pivot; c.F0 = rotation; c.C0 = tint;
        Seal(ref c);
    }

    public void DrawSliced(Texture2D texture, Rect source, Vector4 border, Rect dest, Color tint)
    {
        ref var c = ref Add(Kind.Sliced, dest);
        c.T0 = texture; c.B = source; c.V = border; c.A = dest; c.C0 = tint;
        Seal(ref c);
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, bool bold, Color color)
    {
        float w = _measurer.MeasureText(text, size, bold);
        ref var c = ref Add(Kind.Text, new Rect(topLeft.X - size * 0.1f, topLeft.Y - size * 0.1f, w + size * 0.3f, size * 1.5f));
        if (_charCount + text.Length > _chars.Length) Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _charCount + text.Length));
        text.CopyTo(_chars.AsSpan(_charCount));
        c.Start = _charCount; c.Count = text.Length;
        _charCount += text.Length;
        c.P = topLeft; c.F0 = size; c.Flag = bold; c.C0 = color;
        Seal(ref c);
    }

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (ref readonly var v in vertices) { min = Vector2.Min(min, v.Position); max = Vector2.Max(max, v.Position); }
        var b = vertices.IsEmpty ? default : Rect.FromMinMax(min, max);
        ref var c = ref Add(Kind.Triangles, b);
        if (_vertCount + vertices.Length > _verts.Length) Array.Resize(ref _verts, Math.Max(_verts.Length * 2, _vertCount + vertices.Length));
        if (_indexCount + indices.Length > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indices.Length));
        vertices.CopyTo(_verts.AsSpan(_vertCount));
        indices.CopyTo(_indices.AsSpan(_indexCount));
        c.T0 = texture; c.Start = _vertCount; c.Count = vertices.Length; c.Start2 = _indexCount; c.Count2 = indices.Length;
        _vertCount += vertices.Length;
        _indexCount += indices.Length;
        Seal(ref c);
    }

    public void DrawTextureMasked(Texture2D texture, Rect source, Texture2D mask, bool maskBottomUp, Rect dest, Color tint)
    {
        ref var c = ref Add(Kind.Masked, dest);
        c.T0 = texture; c.B = source; c.T1 = mask; c.Flag = maskBottomUp; c.A = dest; c.C0 = tint;
        Seal(ref c);
    }

    public void PushClip(Rect r)
    {
        ref var c = ref Add(Kind.PushClip, default);
        c.A = r;
        Seal(ref c);
        if (_clipDepth == _clips.Length) Array.Resize(ref _clips, _clips.Length * 2);
        _clips[_clipDepth] = _clips[_clipDepth - 1].Intersect(r);
        _clipDepth++;
    }

    public void PopClip()
    {
        ref var c = ref Add(Kind.PopClip, default);
        Seal(ref c);
        if (_clipDepth > 1) _clipDepth--;
    }

    public float MeasureText(ReadOnlySpan<char> text, float size, bool bold) => _measurer.MeasureText(text, size, bold);

    public float LineHeight(float size) => _measurer.LineHeight(size);

    /// <summary>Draws the recorded commands [start, end) with the renderer.</summary>
    public void Play(IRenderer r, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            ref var c = ref _cmds[i];
            switch (c.Kind)
            {
                case Kind.Fill: r.FillRoundedRect(c.A, c.F0, c.C0, c.C1, c.C2, c.F1); break;
                case Kind.Shadow: r.DrawShadow(c.A, c.F0, c.C0, c.F1, c.Flag); break;
                case Kind.Texture: r.DrawTexture(c.T0!, c.B, c.A, c.P, c.F0, c.C0); break;
                case Kind.Sliced: r.DrawSliced(c.T0!, c.B, c.V, c.A, c.C0); break;
                case Kind.Text: r.DrawText(_chars.AsSpan(c.Start, c.Count), c.P, c.F0, c.Flag, c.C0); break;
                case Kind.Triangles: r.DrawTriangles(c.T0, _verts.AsSpan(c.Start, c.Count), _indices.AsSpan(c.Start2, c.Count2)); break;
                case Kind.Masked: r.DrawTextureMasked(c.T0!, c.B, c.T1!, c.Flag, c.A, c.C0); break;
                case Kind.PushClip: r.PushClip(c.A); break;
                case Kind.PopClip: r.PopClip(); break;
                // A reused subtree is drawn from its layer by the compositor.
                case Kind.Layer: break;
            }
        }
    }

    /// <summary>Drops the references the last frame's commands held.</summary>
    public void ClearReferences()
    {
        for (int i = 0; i < _count; i++) { _cmds[i].T0 = null; _cmds[i].T1 = null; }
        for (int i = 0; i < NodeCount; i++) Nodes[i].Go = null!;
    }
}
