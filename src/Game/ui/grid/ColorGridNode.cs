using System.Numerics;
using System.Runtime.CompilerServices;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.UI;

/// <summary>
/// A material put on a UI image: a name and float properties (an outline's "_ScaleRate"). The engine's images
/// carry no material slot of their own, so the one in use is attached through <see cref="UIMaterialExtent"/>.
/// </summary>
public sealed class UIMaterial
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public UIMaterial(string name = "") => Name = name;

    public string Name { get; }

    public void SetFloat(string property, float value) => _floats[property] = value;

    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;

    public bool HasProperty(string property) => _floats.ContainsKey(property);
}

/// <summary>The material on an image, kept beside it.</summary>
public static class UIMaterialExtent
{
    private sealed class Holder { public UIMaterial? material; }

    private static readonly ConditionalWeakTable<Graphic, Holder> s_materials = new();

    public static UIMaterial? GetMaterial(this Graphic graphic) =>
        s_materials.TryGetValue(graphic, out var h) ? h.material : null;

    public static void SetMaterial(this Graphic graphic, UIMaterial? material) =>
        s_materials.GetOrCreateValue(graphic).material = material;
}

/// <summary>A cell of the draggable grid bound to a scene object with an image and a number text.</summary>
public class ColorGridNode : GridNode
{
    public RectTransform? obj;
    public Label? text;
    public Image? image;
    public UIMaterial? _boxMaterial;
    public int _textStartSize;

    /// <summary>Binds the node to an object: placed on the node, its first child's text showing the data index.</summary>
    public void Init(RectTransform touchObj)
    {
        obj = touchObj;
        SetLocalPosition(touchObj, pos);
        text = touchObj.ChildCount > 0 ? touchObj.GetChild(0).GameObject.GetComponent<Label>() : null;
        if (text is not null) text.Text = dataIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        image = touchObj.GameObject.GetComponent<Image>();
        if (text is not null) _textStartSize = text.FontSize;
        if (image is not null) _boxMaterial = image.GetMaterial();
    }

    public void UpdateTouchObjPos()
    {
        if (obj is not null) SetLocalPosition(obj, pos);
    }

    public void UpdateText()
    {
        if (text is not null) text.Text = dataIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The font size follows the cell: half its width.</summary>
    public void ScaleText(float value)
    {
        _ = value;
        if (text is not null) text.FontSize = (int)MathF.Round(width / 2, MidpointRounding.AwayFromZero);
    }

    public void SetText(string value)
    {
        if (text is not null) text.Text = value;
    }

    public void SetColor(Color color)
    {
        if (image is not null) image.Color = color;
    }

    public void ShowHiddenText(bool show) => text?.GameObject.SetActive(show);

    public void ShowHiddenBox(bool show) => image?.SetMaterial(show ? _boxMaterial : null);

    /// <summary>Puts the object's pivot at a point of its parent's space.</summary>
    internal static void SetLocalPosition(RectTransform rt, Vector3 p)
    {
        var local = new Vector2(p.X, p.Y);
        rt.AnchoredPosition += local - rt.LocalPivotPosition;
    }
}
