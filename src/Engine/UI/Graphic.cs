using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;

namespace BingoHall.Engine.UI;

/// <summary>What a graphic needs while drawing: the renderer and where the graphic sits.</summary>
public readonly ref struct DrawContext
{
    public DrawContext(IRenderer renderer, in Matrix3x2 world, in Rect localRect, float alpha, float canvasHeight)
    {
        Renderer = renderer; World = world; LocalRect = localRect; Alpha = alpha; CanvasHeight = canvasHeight;
    }

    public IRenderer Renderer { get; }
    public Matrix3x2 World { get; }
    public Rect LocalRect { get; }
    /// <summary>Product of the canvas groups' alphas above the graphic.</summary>
    public float Alpha { get; }
    public float CanvasHeight { get; }

    /// <summary>World (y up) to draw space (y down).</summary>
    public Vector2 ToDraw(Vector2 local)
    {
        var w = Vector2.Transform(local, World);
        return new Vector2(w.X, CanvasHeight - w.Y);
    }

    /// <summary>The axis-aligned draw-space rect of a local rect (rotation ignored).</summary>
    public Rect DrawRect(in Rect local)
    {
        var a = ToDraw(local.Min);
        var b = ToDraw(local.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    public Rect DrawRect() => DrawRect(LocalRect);

    /// <summary>Scale along x and y of the world matrix.</summary>
    public Vector2 Scale => new(MathF.Sqrt(World.M11 * World.M11 + World.M12 * World.M12), MathF.Sqrt(World.M21 * World.M21 + World.M22 * World.M22));

    /// <summary>Rotation in draw space, degrees clockwise.</summary>
    public float Rotation => -MathF.Atan2(World.M12, World.M11) * (180f / MathF.PI);

    public bool IsRotated => MathF.Abs(World.M12) > 1e-4f;
}

/// <summary>Base of everything the UI draws. Also the target of pointer raycasts.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;

    public Color Color { get => _color; set => _color = value; }

    /// <summary>Whether the graphic catches pointer events (and blocks those below it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied into the colour by a selectable's state (pressed, disabled).</summary>
    internal Color StateTint = Color.White;

    /// <summary>Set by a disabled selectable: drawn greyed.</summary>
    internal bool Greyed;

    public float Alpha
    {
        get => _color.A;
        set => _color = _color with { A = value };
    }

    /// <summary>The colour as drawn, with state tint and the groups' alpha.</summary>
    protected Color Effective(Color c, float alpha)
    {
        if (Greyed)
        {
            float l = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
            c = Color.Lerp(new Color(l, l, l, c.A), Palette.Disabled with { A = c.A }, 0.6f);
        }
        c *= StateTint;
        return c with { A = c.A * alpha };
    }

    public abstract void Draw(in DrawContext ctx);

    /// <summary>Whether a point in local space counts as a hit (default: inside the rect).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 local, in Rect localRect) => localRect.Contains(local);
}

/// <summary>Fades, and blocks or frees input for, a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether selectables below the object may be used: every group above must allow it.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var g = go; g is not null; g = g.Parent)
        {
            var group = g.GetComponent<CanvasGroup>();
            if (group is null || !group.Enabled) continue;
            if (!group.Interactable) return false;
            if (group.IgnoreParentGroups) return true;
        }
        return true;
    }
}

/// <summary>Clips the drawing and the pointer hits of its children to its rect. Masks nest.</summary>
public sealed class RectMask : Component
{
    /// <summary>Extra room around the rect, in canvas units.</summary>
    public float Padding { get; set; }
}

/// <summary>The root of a UI tree: a fixed reference size scaled into the window.</summary>
public sealed class Canvas : Component
{
    public static Vector2 ReferenceSize { get; set; } = new(1334, 750);

    /// <summary>Canvases draw in ascending order; later ones are on top and hit first.</summary>
    public int SortOrder { get; set; }

    protected internal override void Awake()
    {
        Transform.FixedRootSize = ReferenceSize;
        Transform.Pivot = new Vector2(0.5f, 0.5f);
        Transform.AnchoredPosition = ReferenceSize / 2;
    }

    /// <summary>Makes a canvas root object.</summary>
    public static Canvas Create(string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }
}

/// <summary>The shared colours of the hall's look.</summary>
public static class Palette
{
    public static readonly Color NightBlue = Color.FromHex("#141E4A");
    public static readonly Color Violet = Color.FromHex("#3A1A6B");
    public static readonly Color Panel = Color.FromHex("#4B2C8C");
    public static readonly Color PanelRim = Color.FromHex("#7E5BD6");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color GoldEdge = Color.FromHex("#C98A00");
    public static readonly Color Diamond = Color.FromHex("#3FD4FF");
    public static readonly Color Positive = Color.FromHex("#3CCB6A");
    public static readonly Color Negative = Color.FromHex("#E8484F");
    public static readonly Color Disabled = Color.FromHex("#8C8FA6");
    public static readonly Color Cream = Color.FromHex("#FFF6E0");
    public static readonly Color Daub = Color.FromHex("#E0329C", 0.8f);
    public static readonly Color Margin = Color.FromHex("#0A0F26");
    public static readonly Color Shadow = new(0, 0, 0, 0.35f);
    public static readonly Color TextDark = Color.FromHex("#2A1B3D");
}
