using System.Runtime.CompilerServices;
using BingoHall.Engine.Core;

namespace BingoHall.Engine.Rendering;

/// <summary>
/// Draws a texture through another's alpha on renderers that have no masking pass: the two are
/// composited on the CPU into a cached texture of the mask's size, redone only when either changes.
/// </summary>
public static class MaskCompositor
{
    private sealed class Entry
    {
        public Texture2D? Composite;
        public Texture2D? Source;
        public Rect SourceRect;
        public int MaskVersion = -1, SourceVersion = -1;
        public bool BottomUp;
        /// <summary>Per composite column, the byte offset of its source texel within a source row.</summary>
        public int[]? Cols;
    }

    private static readonly ConditionalWeakTable<Texture2D, Entry> s_cache = new();

    public static void Draw(IRenderer renderer, Texture2D texture, Rect source, Texture2D mask, bool maskBottomUp, Rect dest, Color tint)
    {
        var composite = Compose(texture, source, mask, maskBottomUp);
        renderer.DrawTexture(composite, new Rect(0, 0, composite.Width, composite.Height), dest, default, 0, tint);
    }

    /// <summary>The cover with the mask's alpha applied, at the mask's size (cached per mask). When only the mask changed
    /// and its changed rectangle covers every change since the last compose, only that rectangle is composed again and
    /// marked for upload; the mask's changed rectangle is consumed.</summary>
    public static Texture2D Compose(Texture2D texture, Rect source, Texture2D mask, bool maskBottomUp)
    {
        var e = s_cache.GetValue(mask, static _ => new Entry());
        bool sameSource = e.Composite is not null && e.SourceVersion == texture.Version
            && ReferenceEquals(e.Source, texture) && e.SourceRect == source && e.BottomUp == maskBottomUp;
        if (sameSource && e.MaskVersion == mask.Version) return e.Composite!;
        int w = mask.Width, h = mask.Height;
        var (l, t, r, b) = mask.DirtyRect;
        bool partial = sameSource && mask.CleanVersion == e.MaskVersion && r >= l && b >= t;
        e.Composite ??= new Texture2D(w, h, mask.Name + "+cover");
        int y0 = 0, y1 = h - 1, x0 = 0, x1 = w - 1;
        if (partial)
        {
            x0 = l; x1 = r;
            y0 = maskBottomUp ? h - 1 - b : t;
            y1 = maskBottomUp ? h - 1 - t : b;
        }
        var dst = e.Composite.Pixels;
        var src = texture.Pixels;
        var m = mask.Pixels;
        int tw = texture.Width, th = texture.Height;
        if (!partial || e.Cols is null)
        {
            e.Cols ??= new int[w];
            for (int x = 0; x < w; x++) e.Cols[x] = Math.Clamp((int)(source.X + (x + 0.5f) / w * source.Width), 0, tw - 1) * 4;
        }
        var cols = e.Cols;
        for (int y = y0; y <= y1; y++)
        {
            int my = maskBottomUp ? h - 1 - y : y;
            int sy = Math.Clamp((int)(source.Y + (y + 0.5f) / h * source.Height), 0, th - 1);
            int srow = sy * tw * 4, drow = y * w * 4, mrow = my * w * 4 + 3;
            for (int x = x0; x <= x1; x++)
            {
                int si = srow + cols[x], di = drow + x * 4;
                dst[di] = src[si]; dst[di + 1] = src[si + 1]; dst[di + 2] = src[si + 2];
                dst[di + 3] = (byte)(src[si + 3] * m[mrow + x * 4] / 255);
            }
        }
        e.Composite.MarkRect(x0, y0, x1, y1);
        e.Composite.Apply();
        mask.ClearDirty();
        e.MaskVersion = mask.Version;
        e.SourceVersion = texture.Version;
        e.Source = texture;
        e.SourceRect = source;
        e.BottomUp = maskBottomUp;
        return e.Composite;
    }
}
