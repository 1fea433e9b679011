using Raylib_cs;
using BingoHall.Engine.Hosting;
using BingoHall.Engine.UI;
using ERect = BingoHall.Engine.Core.Rect;
using RL = Raylib_cs.Raylib;

namespace BingoHall.Engine.Raylib;

/// <summary>
/// Cached layers as colour-only framebuffers in window pixels. A layer holds premultiplied colour (drawn with
/// the alpha blend on colour and "one, one minus source alpha" on alpha), so drawing it back with the
/// premultiplied blend gives what drawing its content directly would. Layers sit on whole pixels: their
/// content is drawn at the same sub-pixel places as on the screen.
/// </summary>
public sealed unsafe partial class RaylibRenderer : ILayerRenderer
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private const int TargetStep = 16;

    private sealed class Layer
    {
        public RenderTexture2D Target;
        public int X, Y, W, H;
    }

    private readonly Dictionary<int, Layer> _layers = new();
    private Stack<ERect> _outerClips = new();
    private Layer? _drawing;
    private Letterbox _screenBox;
    private int _layerGeneration;

    public int LayerGeneration => _layerGeneration;

    /// <summary>Layers held now and their pixels.</summary>
    public (int count, long pixels) LayerUse
    {
        get
        {
            long px = 0;
            foreach (var l in _layers.Values) px += (long)l.Target.Texture.Width * l.Target.Texture.Height;
            return (_layers.Count, px);
        }
    }

    public bool BeginLayer(int id, ERect bounds)
    {
        if (_drawing is not null) return false;
        var s = _screenBox.DrawToScreen(bounds);
        // Even origins: text snaps to pixels by rounding half to even, which a shift by an even amount keeps.
        int x0 = Math.Max(0, (int)MathF.Floor(s.X)) & ~1, y0 = Math.Max(0, (int)MathF.Floor(s.Y)) & ~1;
        int x1 = Math.Min((int)_screenBox.ScreenWidth, (int)MathF.Ceiling(s.X + s.Width));
        int y1 = Math.Min((int)_screenBox.ScreenHeight, (int)MathF.Ceiling(s.Y + s.Height));
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return false;
        if (!_layers.TryGetValue(id, out var layer)) _layers[id] = layer = new Layer();
        // Targets come in steps of a few pixels, so a layer whose bounds grow or shrink a little (a part that
        // scales in) keeps its target; the layer uses the target's top-left corner.
        int tw = (w + TargetStep - 1) / TargetStep * TargetStep, th = (h + TargetStep - 1) / TargetStep * TargetStep;
        if (layer.Target.Id == 0 || layer.Target.Texture.Width != tw || layer.Target.Texture.Height != th)
        {
            if (layer.Target.Id != 0) RL.UnloadRenderTexture(layer.Target);
            layer.Target = MakeTarget(tw, th);
            if (layer.Target.Id == 0) { _layers.Remove(id); return false; }
            NoteLayerOwner(id);
        }
        layer.X = x0; layer.Y = y0; layer.W = w; layer.H = h;
        Rlgl.DrawRenderBatchActive();
        if (_clips.Count > 0) RL.EndScissorMode();
        (_outerClips, _clips) = (_clips, _outerClips);
        _clips.Clear();
        RL.BeginTextureMode(layer.Target);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        BeginLayerBlend();
        _box = _screenBox with { OffsetX = _screenBox.OffsetX - x0, OffsetY = _screenBox.OffsetY - y0 };
        _drawing = layer;
        return true;
    }

    /// <summary>The blend that draws into a layer: alpha on colour, "one, one minus source alpha" on alpha.</summary>
    internal static void BeginLayerBlend()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void EndLayer()
    {
        if (_drawing is null) return;
        Rlgl.DrawRenderBatchActive();
        if (_clips.Count > 0) RL.EndScissorMode();
        RL.EndBlendMode();
        RL.EndTextureMode();
        _drawing = null;
        _box = _screenBox;
        (_outerClips, _clips) = (_clips, _outerClips);
        _outerClips.Clear();
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
    }

    public void DrawLayer(int id, bool opaque)
    {
        if (!_layers.TryGetValue(id, out var layer) || layer.Target.Id == 0) return;
        int ox = _drawing?.X ?? 0, oy = _drawing?.Y ?? 0;
        // An opaque layer is copied: no blending means no reading back of what is below.
        if (opaque) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableColorBlend(); }
        else RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        var tex = layer.Target.Texture;
        // Render targets are stored bottom row first: the top-left corner drawn into is the top of the texture.
        var source = new Rectangle(0, tex.Height - layer.H, layer.W, -layer.H);
        var dest = new Rectangle(layer.X - ox, layer.Y - oy, layer.W, layer.H);
        RL.DrawTexturePro(tex, source, dest, System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
        CallLog?.Layer(tex, source, dest, opaque);
        if (opaque) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableColorBlend(); }
        else if (_drawing is not null) RL.BeginBlendMode(BlendMode.CustomSeparate);
        else RL.EndBlendMode();
    }

    public void ReleaseLayer(int id)
    {
        if (!_layers.Remove(id, out var layer)) return;
        _layerOwners.Remove(id);
        if (layer.Target.Id != 0) RL.UnloadRenderTexture(layer.Target);
    }

    internal static RenderTexture2D MakeTarget(int w, int h)
    {
        // Colour only: the UI needs no depth buffer.
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        Rlgl.EnableFramebuffer(fbo);
        uint tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (!ok) { RL.UnloadRenderTexture(target); return default; }
        return target;
    }

    private void DisposeLayers()
    {
        foreach (var l in _layers.Values) if (l.Target.Id != 0) RL.UnloadRenderTexture(l.Target);
        _layers.Clear();
    }
}
