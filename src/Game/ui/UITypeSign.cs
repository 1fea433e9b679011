using BingoHall.Engine.Core;
namespace BingoHall.Game.MyUITools;

/// <summary>The kinds of template children the binding generator knows.</summary>
public enum UIType
{
    UIRoot = 0, Transform = 1, Image = 2, Button = 3, Text = 4, Toggle = 5, Slider = 6, InputField = 7,
    ScrollRect = 8, RawImage = 9, Scrollbar = 10, Dropdown = 11, MultiItem = 12,
}

/// <summary>Marks a template child for the binding generator.</summary>
public sealed class UITypeSign : Component
{
    public UIType Type = UIType.Transform;
    public bool IsAddFunction = true;
    public string BaseClass = "";
}

/// <summary>What the binding generator does per kind.</summary>
public static class MUTC
{
    public static readonly UIType[] needAddFunTypes =
        { UIType.Button, UIType.Toggle, UIType.Slider, UIType.InputField, UIType.ScrollRect, UIType.Scrollbar, UIType.Dropdown };

    public static readonly UIType[] needSetBaseClassTypes = { UIType.UIRoot, UIType.MultiItem };

    public static bool CheckObjIsSignRootObj(UITypeSign[]? signs)
    {
        if (signs is null) return false;
        foreach (var s in signs) if (s is not null && s.Type == UIType.UIRoot) return true;
        return false;
    }
}
