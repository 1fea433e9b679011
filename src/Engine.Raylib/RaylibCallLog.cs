/*
 * Records the drawing calls of a frame as a flat list of operations, which can be replayed through
 * Raylib, measured, or written to a file and read back. Each operation holds its own parameters,
 * while bulk data lies in shared lists of vertices, codepoints and upload buffers that the
 * operation points into by index. Order matters throughout: a Begin call must come before the
 * vertices added to it, and Replay walks the operations as they were recorded. Save turns text
 * into textured quads, so a loaded log needs no fonts.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace BingoHall.Engine.Raylib;

using Color = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

/// <summary>
/// The Raylib calls a frame made, kept to play them again without the engine (benchmarks compare the two).
/// Set <see cref="RaylibRenderer.CallLog"/> for the frame to record, clear it after.
/// </summary>
public sealed unsafe class RaylibCallLog
{
    /// <summary>
    /// Save writes these values as bytes and Load casts them back, so reordering or inserting kinds
    /// changes the meaning of files already written.
    /// </summary>
    public enum OpKind : byte { Quads, ShadowQuads, Triangles, TexturePro, NPatch, Text, Scissor, EndScissor, Upload, Layer }

    /// <summary>
    /// One layout for every kind, with some fields reused: Dest also holds the scissor rectangle
    /// and the rows of an upload, Origin the position of a text, and Size is 1 for an opaque layer
    /// and 0 for a blended one.
    /// </summary>
    public struct Op
    {
        public OpKind Kind;
        public Texture2D Texture;
        public Rectangle Source, Dest;
        public Vector2 Origin;
        public float Rotation, Size;
        public Color Color;
        public NPatchInfo Patch;
        public Font Font;
        /// <summary>
        /// Start indexes the vertices for quads and triangles, the codepoints for text and the
        /// buffers for an upload. Count is the number of vertices or codepoints and stays 0 for the
        /// other kinds.
        /// </summary>
        public int Start, Count;
    }

    public struct Vertex
    {
        public float X, Y, U, V;
        public Color Color;
    }

    private readonly List<Op> _ops;
    private readonly List<Vertex> _vertices;
    private readonly List<int> _codepoints;
    // Upload copies, kept across clears so that logging every frame allocates nothing once they are big enough.
    private readonly List<byte[]> _uploads = new();
    /// <summary>
    /// Buffers in use for the current recording; those past this count are left over from earlier
    /// ones and wait to be reused.
    /// </summary>
    private int _uploadCount;

    public IReadOnlyList<Op> Ops => _ops;

    // Room for a frame that redraws every layer, so that logging allocates nothing inside the frames it logs.
    public RaylibCallLog() : this(8192, 1 << 17, 1 << 15) { }

    private RaylibCallLog(int ops, int vertices, int codepoints)
    {
        _ops = new(ops);
        _vertices = new(vertices);
        _codepoints = new(codepoints);
    }

    /// <summary>
    /// The lists keep their capacity and the upload buffers stay allocated; only the counts go back
    /// to zero.
    /// </summary>
    public void Clear() { _ops.Clear(); _vertices.Clear(); _codepoints.Clear(); _uploadCount = 0; }

    internal void BeginQuads(uint texture, bool shadow = false) => _ops.Add(new Op { Kind = shadow ? OpKind.ShadowQuads : OpKind.Quads, Texture = new Texture2D { Id = texture }, Start = _vertices.Count });

    internal void BeginTriangles(uint texture) => _ops.Add(new Op { Kind = OpKind.Triangles, Texture = new Texture2D { Id = texture }, Start = _vertices.Count });

    /// <summary>
    /// Adds a vertex to the operation recorded last, so nothing else may be recorded between a
    /// Begin call and its vertices. Four calls after BeginQuads leave that operation with a Count
    /// of 4.
    /// </summary>
    internal void Add(float x, float y, float u, float v, Color c)
    {
        _vertices.Add(new Vertex { X = x, Y = y, U = u, V = v, Color = c });
        // The operations are structs, and the list's indexer would hand out a copy; the span gives
        // access to the stored element, so the increment lasts.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_ops)[^1].Count++;
    }

    internal void TexturePro(Texture2D t, Rectangle src, Rectangle dst, Vector2 origin, float rotation, Color c) =>
        _ops.Add(new Op { Kind = OpKind.TexturePro, Texture = t, Source = src, Dest = dst, Origin = origin, Rotation = rotation, Color = c });

    internal void NPatch(Texture2D t, NPatchInfo info, Rectangle dst, Color c) =>
        _ops.Add(new Op { Kind = OpKind.NPatch, Texture = t, Patch = info, Dest = dst, Color = c });

    /// <summary>
    /// Copies the codepoints, so the caller's pointer needs to be valid only during this call.
    /// </summary>
    internal void Text(Font f, int* cps, int n, Vector2 pos, float size, Color c)
    {
        _ops.Add(new Op { Kind = OpKind.Text, Font = f, Start = _codepoints.Count, Count = n, Origin = pos, Size = size, Color = c });
        for (int i = 0; i < n; i++) _codepoints.Add(cps[i]);
    }

    internal void Scissor(int x, int y, int w, int h) => _ops.Add(new Op { Kind = OpKind.Scissor, Dest = new Rectangle(x, y, w, h) });

    internal void EndScissor() => _ops.Add(new Op { Kind = OpKind.EndScissor });

    internal void Upload(Texture2D t, Rectangle rows, byte* pixels, int bytes)
    {
        // Takes the next buffer in line and replaces it only when it is too small: with a buffer
        // of 4096 bytes, an upload of 1000 reuses it and one of 5000 allocates. A reused buffer
        // can therefore be longer than its upload, with older bytes after the end.
        if (_uploadCount == _uploads.Count) _uploads.Add(new byte[bytes]);
        else if (_uploads[_uploadCount].Length < bytes) _uploads[_uploadCount] = new byte[bytes];
        new ReadOnlySpan<byte>(pixels, bytes).CopyTo(_uploads[_uploadCount]);
        _ops.Add(new Op { Kind = OpKind.Upload, Texture = t, Dest = rows, Start = _uploadCount++ });
    }

    internal void Layer(Texture2D t, Rectangle source, Rectangle dest, bool opaque) =>
        _ops.Add(new Op { Kind = OpKind.Layer, Texture = t, Source = source, Dest = dest, Size = opaque ? 1 : 0 });

    /// <summary>
    /// Writes the frame to a file that a program without the engine can play (<see cref="Load"/>): every call with the
    /// GL id of its texture and the pixels of its uploads. Text is written as the quads of its glyphs on the font's atlas.
    /// </summary>
    public void Save(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        var ops = new List<Op>(_ops.Count);
        // A copy, so that saving leaves the log unchanged. Glyph quads are appended after the
        // recorded vertices, which keeps the Start of every other operation valid.
        var vertices = new List<Vertex>(_vertices);
        var cps = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_codepoints);
        foreach (var op in _ops)
        {
            if (op.Kind != OpKind.Text) { ops.Add(op); continue; }
            var f = op.Font;
            // From here on the text is an ordinary quad operation, so in a loaded log it counts as
            // shape area and answers to the Quads filter of Replay.
            var glyphs = new Op { Kind = OpKind.Quads, Texture = f.Texture, Start = vertices.Count };
            // Scales from the font's base size to the drawn size: at size 16 with a base of 32 the
            // scale is 0.5, and a glyph 20 wide covers 10. The lower bound of 1 avoids dividing by
            // zero for an empty font or texture.
            float scale = op.Size / Math.Max(1, f.BaseSize), x = op.Origin.X, tw = Math.Max(1, f.Texture.Width), th = Math.Max(1, f.Texture.Height);
            for (int i = op.Start; i < op.Start + op.Count; i++)
            {
                int g = RL.GetGlyphIndex(f, cps[i]);
                var r = f.Recs[g];
                float w0 = r.Width * scale, h0 = r.Height * scale, y = op.Origin.Y + f.Glyphs[g].OffsetY * scale;
                float gx = x + f.Glyphs[g].OffsetX * scale;
                // Corners go top left, bottom left, bottom right, top right, the order that the
                // tiny mode of Emit also follows.
                vertices.Add(new Vertex { X = gx, Y = y, U = r.X / tw, V = r.Y / th, Color = op.Color });
                vertices.Add(new Vertex { X = gx, Y = y + h0, U = r.X / tw, V = (r.Y + r.Height) / th, Color = op.Color });
                vertices.Add(new Vertex { X = gx + w0, Y = y + h0, U = (r.X + r.Width) / tw, V = (r.Y + r.Height) / th, Color = op.Color });
                vertices.Add(new Vertex { X = gx + w0, Y = y, U = (r.X + r.Width) / tw, V = r.Y / th, Color = op.Color });
                glyphs.Count += 4;
                // A glyph without an advance moves the pen by its width instead. No extra spacing
                // is added, matching the zero spacing Replay passes for text.
                x += (f.Glyphs[g].AdvanceX > 0 ? f.Glyphs[g].AdvanceX : r.Width) * scale;
            }
            ops.Add(glyphs);
        }
        w.Write(ops.Count);
        foreach (var op in ops)
        {
            // The fields have no names or tags in the file, so Load must read them in exactly this
            // order and with these types.
            w.Write((byte)op.Kind); w.Write(op.Texture.Id);
            Write(w, op.Source); Write(w, op.Dest);
            w.Write(op.Origin.X); w.Write(op.Origin.Y); w.Write(op.Rotation); w.Write(op.Size);
            Write(w, op.Color);
            Write(w, op.Patch.Source); w.Write(op.Patch.Left); w.Write(op.Patch.Top); w.Write(op.Patch.Right); w.Write(op.Patch.Bottom); w.Write((int)op.Patch.Layout);
            w.Write(op.Start); w.Write(op.Count);
        }
        w.Write(vertices.Count);
        foreach (var v in vertices) { w.Write(v.X); w.Write(v.Y); w.Write(v.U); w.Write(v.V); Write(w, v.Color); }
        w.Write(_uploadCount);
        // Writes whole buffers, including any bytes beyond the upload's own; the length in front
        // tells Load how much to read.
        for (int i = 0; i < _uploadCount; i++) { w.Write(_uploads[i].Length); w.Write(_uploads[i]); }
    }

    /// <summary>A frame written by <see cref="Save"/>, its textures taken through <paramref name="texture"/> by the GL ids they had when it was written.</summary>
    public static RaylibCallLog Load(string path, Func<uint, Texture2D> texture)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        int n = r.ReadInt32();
        // Only the operations' capacity is known yet. No codepoints are needed, since Save has
        // turned text into quads.
        var log = new RaylibCallLog(n, 0, 0);
        for (int i = 0; i < n; i++)
        {
            var op = new Op { Kind = (OpKind)r.ReadByte() };
            uint id = r.ReadUInt32();
            // Id 0 means no texture and is not passed to the callback.
            op.Texture = id == 0 ? default : texture(id);
            op.Source = ReadRect(r); op.Dest = ReadRect(r);
            // C# evaluates arguments and initializers from left to right, so the order written
            // here is the order read from the file. The same holds for the other reads below.
            op.Origin = new Vector2(r.ReadSingle(), r.ReadSingle()); op.Rotation = r.ReadSingle(); op.Size = r.ReadSingle();
            op.Color = ReadColor(r);
            op.Patch = new NPatchInfo { Source = ReadRect(r), Left = r.ReadInt32(), Top = r.ReadInt32(), Right = r.ReadInt32(), Bottom = r.ReadInt32(), Layout = (NPatchLayout)r.ReadInt32() };
            op.Start = r.ReadInt32(); op.Count = r.ReadInt32();
            log._ops.Add(op);
        }
        n = r.ReadInt32();
        for (int i = 0; i < n; i++) log._vertices.Add(new Vertex { X = r.ReadSingle(), Y = r.ReadSingle(), U = r.ReadSingle(), V = r.ReadSingle(), Color = ReadColor(r) });
        log._uploadCount = r.ReadInt32();
        for (int i = 0; i < log._uploadCount; i++) log._uploads.Add(r.ReadBytes(r.ReadInt32()));
        return log;
    }

    private static void Write(BinaryWriter w, Rectangle rect) { w.Write(rect.X); w.Write(rect.Y); w.Write(rect.Width); w.Write(rect.Height); }

    private static void Write(BinaryWriter w, Color c) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }

    private static Rectangle ReadRect(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Color ReadColor(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());

    /// <summary>Pixels covered by the shape quads (or by the pictures).</summary>
    public double Area(bool shapes)
    {
        // Sums whole rectangles: overlaps count more than once and scissoring is ignored. Shapes
        // include shadow quads; triangles, text and layers are in neither sum.
        double a = 0;
        foreach (var op in _ops)
        {
            if (shapes && op.Kind is OpKind.Quads or OpKind.ShadowQuads) a += QuadArea(op);
            else if (!shapes && op.Kind is OpKind.TexturePro or OpKind.NPatch) a += Math.Abs(op.Dest.Width * op.Dest.Height);
        }
        return a;
    }

    public double ShadowArea() => _ops.Where(o => o.Kind == OpKind.ShadowQuads).Sum(QuadArea);

    private double QuadArea(Op op)
    {
        double a = 0;
        // Corners 0 and 2 lie opposite each other, so for an upright quad their differences are
        // its width and height: (10, 20) and (40, 60) give 30 × 40 = 1200. An incomplete group of
        // four at the end is skipped.
        for (int i = op.Start; i + 3 < op.Start + op.Count; i += 4)
            a += Math.Abs((_vertices[i + 2].X - _vertices[i].X) * (_vertices[i + 2].Y - _vertices[i].Y));
        return a;
    }

    /// <summary>
    /// Makes the recorded calls again, straight through Raylib, optionally only some kinds of them, or with every
    /// shape quad shrunk to a pixel (what the calls cost without their fill).
    /// </summary>
    public void Replay(Func<OpKind, bool>? only = null, bool tiny = false, bool oneTexture = false)
    {
        // Texture of the first plain quad operation, or 0 without one. With oneTexture all quads
        // and shadow quads use it, so texture changes between them no longer split the batch.
        uint first = 0;
        foreach (var op in _ops)
            if (op.Kind == OpKind.Quads) { first = op.Texture.Id; break; }
        var cps = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_codepoints);
        foreach (var op in _ops)
        {
            // Scissor and EndScissor are filtered like any other kind; letting only the first
            // through leaves the scissor on for what follows.
            if (only is not null && !only(op.Kind)) continue;
            switch (op.Kind)
            {
                case OpKind.Quads or OpKind.ShadowQuads:
                    Rlgl.SetTexture(oneTexture ? first : op.Texture.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Emit(op, tiny);
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                case OpKind.Triangles:
                    // Raylib collects vertices and draws them later with the state of that moment.
                    // Drawing the batch here keeps earlier quads under the old culling state, and
                    // drawing it again below gets the triangles out before culling returns.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableBackfaceCulling();
                    Rlgl.Begin(DrawMode.Triangles);
                    Rlgl.SetTexture(op.Texture.Id);
                    Emit(op);
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableBackfaceCulling();
                    break;
                case OpKind.TexturePro: RL.DrawTexturePro(op.Texture, op.Source, op.Dest, op.Origin, op.Rotation, op.Color); break;
                case OpKind.NPatch: RL.DrawTextureNPatch(op.Texture, op.Patch, op.Dest, Vector2.Zero, 0, op.Color); break;
                case OpKind.Text:
                    fixed (int* p = &cps[op.Start]) RL.DrawTextCodepoints(op.Font, p, op.Count, op.Origin, op.Size, 0, op.Color);
                    break;
                case OpKind.Scissor: RL.BeginScissorMode((int)op.Dest.X, (int)op.Dest.Y, (int)op.Dest.Width, (int)op.Dest.Height); break;
                case OpKind.EndScissor: RL.EndScissorMode(); break;
                case OpKind.Upload:
                    fixed (byte* p = _uploads[op.Start]) RL.UpdateTextureRec(op.Texture, op.Dest, p);
                    break;
                // An opaque layer replaces what is below it, so blending is off. The batch is
                // drawn before and after the switch so that only this layer is affected.
                case OpKind.Layer when op.Size > 0:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableColorBlend();
                    RL.DrawTexturePro(op.Texture, op.Source, op.Dest, Vector2.Zero, 0, Color.White);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableColorBlend();
                    break;
                case OpKind.Layer:
                    // Other layers are blended with their colours taken as already multiplied by
                    // alpha. Changing the blend mode makes Raylib draw the pending batch itself.
                    RL.BeginBlendMode(BlendMode.AlphaPremultiply);
                    RL.DrawTexturePro(op.Texture, op.Source, op.Dest, Vector2.Zero, 0, Color.White);
                    RL.EndBlendMode();
                    break;
            }
        }
    }

    private void Emit(in Op op, bool tiny = false)
    {
        for (int i = op.Start; i < op.Start + op.Count; i++)
        {
            var v = _vertices[i];
            // Here k & ~3 finds the first vertex of the quad, and the low bits of k place the
            // corner: k = 0, 1, 2, 3 give offsets (0,0), (0,1), (1,1), (1,0). Colours and texture
            // coordinates stay as recorded.
            if (tiny) { int k = i - op.Start; var o = _vertices[op.Start + (k & ~3)]; v.X = o.X + (k & 2) / 2; v.Y = o.Y + ((k + 1) & 2) / 2; }
            Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
            Rlgl.TexCoord2f(v.U, v.V);
            Rlgl.Vertex2f(v.X, v.Y);
        }
    }
}
