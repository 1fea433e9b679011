using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Lottery;

/// <summary>Raised once per mask for every applied stroke, with that mask.</summary>
public sealed class BurshMaskImageEvent
{
    readonly UIEvent<BurshMaskImage> _event = new();

    public void AddListener(Action<BurshMaskImage> a) => _event.AddListener(a);

    public void RemoveListener(Action<BurshMaskImage> a) => _event.RemoveListener(a);

    public void Invoke(BurshMaskImage mask) => _event.Invoke(mask);
}

/// <summary>
/// The see-through mask of one scratch cover: one texel per local unit of the cover, opaque black where the cover
/// still shows and transparent where it was scratched. Texel (0, 0) is the cover's bottom-left corner.
/// </summary>
public sealed class BurshMaskImage : Component
{
    public MaskedImage? image;
    public Texture2D? maskTexture;
    public RectTransform? rectTransform;
    public Vector2 maskSize;

    /// <summary>Longer and narrower than this many local units nothing fits into the mask.</summary>
    const int MaxSide = 4096;

    protected override void Awake()
    {
        image = GameObject.GetComponent<MaskedImage>();
        rectTransform = Transform;
    }

    protected override void Start() => EnsureMask();

    /// <summary>Makes the mask on first use: opaque black over the cover's whole rectangle.</summary>
    public void EnsureMask()
    {
        if (maskTexture is not null || rectTransform is null) return;
        maskSize = rectTransform.Size;
        int w = Math.Clamp((int)maskSize.X, 0, MaxSide), h = Math.Clamp((int)maskSize.Y, 0, MaxSide);
        if (w <= 0 || h <= 0) return;
        maskTexture = new Texture2D(w, h, GameObject.Name + "_MaskTexture") { Smooth = false };
        if (image is not null)
        {
            image.MaskBottomUp = true;
            image.MaskTexture = maskTexture;
        }
        ClearnColor(Color.Black);
    }

    int Wi => maskTexture?.Width ?? 0;
    int Hi => maskTexture?.Height ?? 0;

    /// <summary>Sets every texel to the colour; nothing before the mask exists.</summary>
    public void ClearnColor(Color color)
    {
        if (maskTexture is null) return;
        maskTexture.Fill(color);
        maskTexture.Apply();
    }

    static int Clamp(float v, int n) => Math.Clamp((int)MathF.Round(v), 0, n);

    /// <summary>Clears an axis-aligned w × h rectangle centred on a local position.</summary>
    public void BurshRect(Vector2 localPos, int w, int h)
    {
        if (maskTexture is null) return;
        float cx = localPos.X + maskSize.X / 2, cy = localPos.Y + maskSize.Y / 2;
        int x0 = Clamp(cx - w / 2f, Wi), x1 = Clamp(cx + w / 2f, Wi);
        int y0 = Clamp(cy - h / 2f, Hi), y1 = Clamp(cy + h / 2f, Hi);
        if (x0 >= x1 || y0 >= y1) return;
        var px = maskTexture.Pixels;
        for (int y = y0; y < y1; y++)
        {
            int row = Row(y);
            px.Slice((row * Wi + x0) * 4, (x1 - x0) * 4).Clear();
        }
        Upload(x0, y0, x1 - 1, y1 - 1);
    }

    /// <summary>Clears the area of another rectangle (a card cell) on this mask; cell and mask share scale and a centred pivot.</summary>
    public void BurshRectTranfrom(RectTransform? rect)
    {
        if (rect is null || rect.IsDestroyed || rectTransform is null) return;
        EnsureMask();
        if (!rectTransform.WorldToLocal(rect.Position, out var local)) return;
        var size = rect.Size;
        BurshRect(local, (int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y));
    }

    /// <summary>Clears a w × h rectangle centred on a local position and turned by the angle (radians).</summary>
    public void BurshRotaionRect(Vector2 localPos, float angle, int w, int h)
    {
        if (maskTexture is null) return;
        float cx = localPos.X + maskSize.X / 2, cy = localPos.Y + maskSize.Y / 2;
        float m = MathF.Max(w / 2f, h / 2f);
        int x0 = Clamp(cx - m, Wi), x1 = Clamp(cx + m, Wi);
        int y0 = Clamp(cy - m, Hi), y1 = Clamp(cy + m, Hi);
        if (x0 >= x1 || y0 >= y1) return;
        float a = 6.2831855f - angle;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        var px = maskTexture.Pixels;
        for (int y = y0; y < y1; y++)
        {
            int row = Row(y);
            float dy = y - cy;
            for (int x = x0; x < x1; x++)
                if (InRect(x - cx, dy, cos, sin, w, h))
                    px[(row * Wi + x) * 4 + 3] = 0;
        }
        Upload(x0, y0, x1 - 1, y1 - 1);
    }

    /// <summary>Clears a disc of the given radius.</summary>
    public void BurshPoint(Vector2 localPos, int r)
    {
        if (maskTexture is null) return;
        int cx = (int)MathF.Round(localPos.X + Wi / 2f), cy = (int)MathF.Round(localPos.Y + Hi / 2f);
        int x0 = Math.Clamp(cx - r, 0, Wi), x1 = Math.Clamp(cx + r, 0, Wi);
        int y0 = Math.Clamp(cy - r, 0, Hi), y1 = Math.Clamp(cy + r, 0, Hi);
        if (x0 >= x1 || y0 >= y1) return;
        var px = maskTexture.Pixels;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if ((cx - x) * (cx - x) + (cy - y) * (cy - y) <= r * r)
                    px.Slice((Row(y) * Wi + x) * 4, 4).Clear();
        Upload(x0, y0, x1 - 1, y1 - 1);
    }

    /// <summary>Whether p lies in the w × h rectangle centred on c and turned by a.</summary>
    public static bool CheckPointInRect(Vector2 p, Vector2 c, float a, int w, int h) =>
        InRect(p.X - c.X, p.Y - c.Y, MathF.Cos(a), MathF.Sin(a), w, h);

    static bool InRect(float dx, float dy, float cos, float sin, int w, int h)
    {
        float u = dx * cos - dy * sin + w / 2f;
        float v = dy * cos + dx * sin + h / 2f;
        return u >= 0 && u <= w && v >= 0 && v <= h;
    }

    /// <summary>Whether the texel (x, y), counted from the bottom-left, is still covered.</summary>
    public bool IsCovered(int x, int y) => maskTexture is not null && maskTexture.GetAlpha(x, Row(y)) > 0;

    /// <summary>The share of the cover scratched away, 0 to 1.</summary>
    public float RevealedShare
    {
        get
        {
            if (maskTexture is null) return 0f;
            var px = maskTexture.Pixels;
            int clear = 0;
            for (int i = 3; i < px.Length; i += 4)
                if (px[i] == 0) clear++;
            return clear / (float)(Wi * Hi);
        }
    }

    // Texture rows run from the top; mask rows from the bottom.
    int Row(int y) => y;

    // Marks only the texels an operation visited, so the cover is composed and uploaded for that rectangle alone.
    void Upload(int x0, int rowFrom, int x1, int rowTo)
    {
        maskTexture!.MarkRect(x0, Row(rowFrom), x1, Row(rowTo));
        maskTexture.Apply();
    }
}

/// <summary>
/// Turns pointer drags that begin on its object into strokes on the registered masks. A stroke starts where the pointer
/// went down (no drag threshold) and every pointer position is joined to the one before by a band 50 units wide that
/// reaches 25 units past both ends, so a fast stroke leaves no gaps whatever the frame rate.
/// </summary>
public sealed class BurshHandleCtrl : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const int StrokeWidth = 50;

    readonly List<BurshMaskImage> m_BurshImages = new();
    readonly BurshMaskImageEvent m_OnBurshImage = new();

    public List<BurshMaskImage> BurshImages => m_BurshImages;
    public BurshMaskImageEvent OnBurshImage => m_OnBurshImage;

    /// <summary>While false, strokes clear nothing and raise nothing.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Where the last applied stroke ended (canvas units, y up).</summary>
    public Vector2 lastPos;
    bool dabbed;

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData e) => BeginStroke(e.PressPosition);

    public void OnDrag(PointerEventData e) => Stroke(e.Position);

    public void OnEndDrag(PointerEventData e) { }

    /// <summary>A stroke goes down at a pointer position; the first <see cref="Stroke"/> then dabs there.</summary>
    public void BeginStroke(Vector2 pos)
    {
        lastPos = pos;
        dabbed = false;
    }

    /// <summary>Moves the stroke to a pointer position (canvas units, y up), clearing the band from the last position.</summary>
    public void Stroke(Vector2 pos)
    {
        if (!Interactable) return;
        var from = lastPos;
        if (dabbed && Vector2.DistanceSquared(from, pos) < 0.25f) return;
        dabbed = true;
        lastPos = pos;
        for (int i = 0; i < m_BurshImages.Count; i++)
        {
            var mask = m_BurshImages[i];
            if (mask is null || mask.IsDestroyed) continue;
            m_OnBurshImage.Invoke(mask);
            mask.EnsureMask();
            if (mask.rectTransform is not { } rt || !rt.WorldToLocal(from, out var a) || !rt.WorldToLocal(pos, out var b)) continue;
            var d = b - a;
            float len = d.Length();
            float angle = len > 0.001f ? MathF.Atan2(d.Y, d.X) : 0f;
            mask.BurshRotaionRect((a + b) * 0.5f, angle, (int)MathF.Ceiling(len) + StrokeWidth, StrokeWidth);
        }
    }
}
