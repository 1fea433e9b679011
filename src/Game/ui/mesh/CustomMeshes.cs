using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.UI;

/// <summary>
/// An image drawn as a filled ellipse (a disc on a square rect): a fan of <see cref="segements"/> triangles
/// around the rect's local origin, the sprite mapped across it.
/// </summary>
public sealed class CricleImage : MeshGraphic
{
    private int _segements = 30;

    public int segements
    {
        get => _segements;
        set { if (_segements != value) { _segements = value; SetVerticesDirty(); } }
    }

    protected override void PopulateMesh(MeshBuilder mesh, Rect localRect)
    {
        mesh.Clear();
        float w = localRect.Width, h = localRect.Height;
        int n = _segements;
        var uv = OuterUv; // (uMin, vMin, uMax, vMax), v from the top
        float uMid = (uv.X + uv.Z) * 0.5f, vMid = (uv.Y + uv.W) * 0.5f;
        mesh.AddVertex(Vector2.Zero, Color.White, new Vector2(0.5f, 0.5f));
        if (n < 1) return;
        const float twoPi = 6.2831855f;
        for (int i = 0; i < n; i++)
        {
            float a = twoPi / n * i;
            var p = new Vector2(w * MathF.Cos(a) * 0.5f, h * MathF.Sin(a) * 0.5f);
            float u = w != 0 ? uMid + (uv.Z - uv.X) / w * p.X : uMid;
            float v = h != 0 ? vMid - (uv.W - uv.Y) / h * p.Y : vMid; // y up, v down
            mesh.AddVertex(p, Color.White, new Vector2(u, v));
        }
        for (int i = 0; i < n; i++)
        {
            if (i == n - 1) mesh.AddTriangle(n, 0, 1);
            else mesh.AddTriangle(i + 1, 0, i + 2);
        }
    }
}

/// <summary>
/// A dimming overlay over its own rect with a rectangular hole over another element (the mask), so that
/// the element shows through. It follows the mask every frame and rebuilds only when something moved.
/// </summary>
public sealed class HightLinghtMask : MeshGraphic
{
    private const float Epsilon = 1e-10f;

    public RectTransform? mask;
    public Vector3 center;
    public Vector2 size;
    public bool maskIsAcitive = true;
    public Vector3 thisCenter;
    public Vector2 thisSize;
    public Vector2 uvCenter = new(0.5f, 0.5f);

    /// <summary>How often the mesh was built (a changed frame rebuilds it; an unchanged one does not).</summary>
    internal int BuildCount { get; private set; }

    protected override void Update() => DoUpdate();

    public void DoUpdate()
    {
        var own = new Vector3(Transform.LocalPivotPosition, 0);
        var ownSize = Transform.Size;
        if (own != thisCenter || Vector2.DistanceSquared(ownSize, thisSize) >= Epsilon)
        {
            thisCenter = own;
            thisSize = ownSize;
            SetVerticesDirty();
        }
        if (mask is null || mask.IsDestroyed) return;
        var maskPos = new Vector3(mask.LocalPivotPosition, 0);
        var maskSize = mask.Size;
        bool active = mask.GameObject.ActiveSelf;
        if (Vector3.DistanceSquared(maskPos, center) < Epsilon && Vector2.DistanceSquared(maskSize, size) < Epsilon && active == maskIsAcitive) return;
        center = maskPos;
        size = maskSize;
        maskIsAcitive = active;
        SetVerticesDirty();
    }

    protected override void PopulateMesh(MeshBuilder mesh, Rect localRect)
    {
        BuildCount++;
        mesh.Clear();
        var white = Color.White;
        if (mask is null || mask.IsDestroyed || !mask.GameObject.ActiveSelf)
        {
            // The plain image: one quad over the rect with the sprite's texture coordinates.
            var uv = OuterUv;
            int a = mesh.AddVertex(new Vector2(localRect.X, localRect.Y), white, new Vector2(uv.X, uv.W));
            int b = mesh.AddVertex(new Vector2(localRect.X, localRect.YMax), white, new Vector2(uv.X, uv.Y));
            int c = mesh.AddVertex(new Vector2(localRect.XMax, localRect.YMax), white, new Vector2(uv.Z, uv.Y));
            int d = mesh.AddVertex(new Vector2(localRect.XMax, localRect.Y), white, new Vector2(uv.Z, uv.W));
            mesh.AddQuad(a, b, c, d);
            return;
        }
        var t = new Vector2(uvCenter.X, 1 - uvCenter.Y);
        float L = thisCenter.X - thisSize.X / 2, R = thisCenter.X + thisSize.X / 2;
        float B = thisCenter.Y - thisSize.Y / 2, T = thisCenter.Y + thisSize.Y / 2;
        float l = center.X - size.X / 2, r = center.X + size.X / 2;
        float bo = center.Y - size.Y / 2, to = center.Y + size.Y / 2;
        mesh.AddVertex(new Vector2(L, B), white, t);
        mesh.AddVertex(new Vector2(L, T), white, t);
        mesh.AddVertex(new Vector2(R, T), white, t);
        mesh.AddVertex(new Vector2(R, B), white, t);
        mesh.AddVertex(new Vector2(l, bo), white, t);
        mesh.AddVertex(new Vector2(l, to), white, t);
        mesh.AddVertex(new Vector2(r, to), white, t);
        mesh.AddVertex(new Vector2(r, bo), white, t);
        mesh.AddTriangle(0, 1, 4);
        mesh.AddTriangle(4, 1, 5);
        mesh.AddTriangle(1, 2, 5);
        mesh.AddTriangle(5, 2, 6);
        mesh.AddTriangle(2, 3, 6);
        mesh.AddTriangle(6, 3, 7);
        mesh.AddTriangle(3, 0, 7);
        mesh.AddTriangle(7, 0, 4);
    }

    /// <summary>
    /// The rect the sprite would fill: the rect less the sprite's border insets, narrowed to the sprite's
    /// aspect when asked, about the pivot.
    /// </summary>
    public Vector4 GetDrawingDimensions(bool shouldPreserveAspect)
    {
        var r = Transform.LocalRect;
        var padding = Vector4.Zero;
        Vector2 spriteSize = Sprite is { } s ? new Vector2(s.Width, s.Height) : Vector2.Zero;
        if (Sprite is { } sp)
        {
            var border = sp.Border; // left, bottom, right, top
            padding = new Vector4(border.X, border.Y, border.Z, border.W);
        }
        int spriteW = (int)MathF.Round(spriteSize.X), spriteH = (int)MathF.Round(spriteSize.Y);
        var v = new Vector4(
            spriteW == 0 ? 0 : padding.X / spriteW, spriteH == 0 ? 0 : padding.Y / spriteH,
            spriteW == 0 ? 0 : (spriteW - padding.Z) / spriteW, spriteH == 0 ? 0 : (spriteH - padding.W) / spriteH);
        if (shouldPreserveAspect && spriteSize.LengthSquared() > 0)
        {
            float spriteRatio = spriteSize.X / spriteSize.Y, rectRatio = r.Width / r.Height;
            var pivot = Transform.Pivot;
            if (spriteRatio > rectRatio)
            {
                float oldHeight = r.Height, newHeight = r.Width / spriteRatio;
                r = new Rect(r.X, r.Y + (oldHeight - newHeight) * pivot.Y, r.Width, newHeight);
            }
            else
            {
                float oldWidth = r.Width, newWidth = r.Height * spriteRatio;
                r = new Rect(r.X + (oldWidth - newWidth) * pivot.X, r.Y, newWidth, r.Height);
            }
        }
        return new Vector4(r.X + r.Width * v.X, r.Y + r.Height * v.Y, r.X + r.Width * v.Z, r.Y + r.Height * v.W);
    }
}
