using BingoHall.Engine.Platform;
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
    private bool _raycastTarget = true;
    private Color _stateTint = Color.White;
    private bool _greyed;

    public Color Color { get => _color; set => SetDrawn(ref _color, value); }

    /// <summary>Whether the graphic catches pointer events (and blocks those below it).</summary>
    public bool RaycastTarget { get => _raycastTarget; set => SetDrawn(ref _raycastTarget, value); }

    /// <summary>Multiplied into the colour by a selectable's state (pressed, disabled).</summary>
    internal Color StateTint { get => _stateTint; set => SetDrawn(ref _stateTint, value); }

    /// <summary>Set by a disabled selectable: drawn greyed.</summary>
    internal bool Greyed { get => _greyed; set => SetDrawn(ref _greyed, value); }

    public float Alpha
    {
        get => _color.A;
        set => SetDrawn(ref _color, _color with { A = value });
    }

    /// <summary>The colour as drawn, with state tint and the groups' alpha.</summary>
    protected Color Effective(Color c, float alpha)
    {
        if (Greyed)
        {
            float l = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
            c = Color.Lerp(new Color(l, l, l, c.A), WidgetLook.Disabled with { A = c.A }, 0.6f);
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
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    public float Alpha { get => _alpha; set => SetDrawn(ref _alpha, value); }
    public bool Interactable { get => _interactable; set => SetDrawn(ref _interactable, value); }
    public bool BlocksRaycasts { get => _blocksRaycasts; set => SetDrawn(ref _blocksRaycasts, value); }
    public bool IgnoreParentGroups { get => _ignoreParentGroups; set => SetDrawn(ref _ignoreParentGroups, value); }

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
    private float _padding;

    /// <summary>Extra room around the rect, in canvas units.</summary>
    public float Padding { get => _padding; set => SetDrawn(ref _padding, value); }
}

/// <summary>The root of a UI tree: a fixed reference size scaled into the window.</summary>
public sealed class Canvas : Component
{
    private static readonly HostLocal<Vector2> s_referenceSize = new(() => new(1334, 750));
    public static Vector2 ReferenceSize { get => s_referenceSize.Value; set => s_referenceSize.Value = value; }

    private int _sortOrder;

    /// <summary>Canvases draw in ascending order; later ones are on top and hit first.</summary>
    public int SortOrder { get => _sortOrder; set => SetDrawn(ref _sortOrder, value); }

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
