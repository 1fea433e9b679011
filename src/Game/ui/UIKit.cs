using System.Numerics;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.UI;

namespace BingoHall.Game.UI;

/// <summary>Small builders for template factories, in the hall's visual style.</summary>
public static class UIKit
{
    public static GameObject Node(GameObject parent, string name, Vector2? size = null, Vector2? pos = null)
    {
        var go = new GameObject(name, parent);
        if (size is { } s) go.Transform.SizeDelta = s;
        if (pos is { } p) go.Transform.AnchoredPosition = p;
        return go;
    }

    /// <summary>A screen root that fills the canvas, with a 60% black dim that blocks input below.</summary>
    public static GameObject ScreenRoot(GameObject parent, string name, bool dim = true)
    {
        var root = new GameObject(name, parent);
        root.Transform.Stretch();
        if (dim)
        {
            var img = root.AddComponent<Image>();
            img.Color = new Color(0, 0, 0, 0.6f);
        }
        return root;
    }

    /// <summary>Gives the object the hall's night backdrop: an image from night blue at the top to violet at the bottom.</summary>
    public static Image NightFill(GameObject go)
    {
        var img = go.AddComponent<Image>();
        img.Color = Palette.NightBlue;
        img.GradientBottom = Palette.Violet;
        return img;
    }

    /// <summary>A violet panel with a lighter rim, rounded and shadowed.</summary>
    public static GameObject Panel(GameObject parent, string name, Vector2 size, Vector2? pos = null)
    {
        var go = Node(parent, name, size, pos);
        go.AddComponent<Image>().AsPanel();
        return go;
    }

    /// <summary>A dialog's "Content" panel with the open/close clip.</summary>
    public static GameObject DialogContent(GameObject root, Vector2 size)
    {
        var content = Panel(root, "Content", size);
        DialogAnimation.Attach(content);
        return content;
    }

    public static Label Text(GameObject parent, string name, string text, int fontSize = 20, Vector2? size = null, Vector2? pos = null, Color? color = null, bool bold = false)
    {
        var go = Node(parent, name, size ?? new Vector2(300, fontSize + 16), pos);
        var l = go.AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Bold = bold;
        l.Color = color ?? Color.White;
        return l;
    }

    public static Image Img(GameObject parent, string name, Vector2 size, Vector2? pos = null, Color? color = null, Sprite? sprite = null)
    {
        var go = Node(parent, name, size, pos);
        var img = go.AddComponent<Image>();
        img.Color = color ?? Color.White;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>A rounded button with a centred label named "Text" (none when <paramref name="label"/> is null).</summary>
    public static Button Button(GameObject parent, string name, string? label, Vector2 size, Vector2? pos = null, Color? color = null)
    {
        var c = color ?? Palette.Gold;
        var go = Node(parent, name, size, pos);
        var img = go.AddComponent<Image>();
        img.Color = c.Lighten(0.15f);
        img.GradientBottom = c;
        img.CornerRadius = 12;
        img.RimColor = c.Darken(0.25f);
        img.RimWidth = 2;
        img.Shadow = true;
        var b = go.AddComponent<Button>();
        b.TargetGraphic = img;
        if (label is not null)
        {
            var t = Text(go, "Text", label, 30, bold: true, color: Palette.TextDark);
            t.Transform.Stretch();
        }
        return b;
    }

    /// <summary>Draws a button whose action does nothing in this build as unavailable: not interactable, in the
    /// neutral grey with no shadow, its icons and label muted.</summary>
    public static void MarkUnavailable(Button? button)
    {
        if (button is null) return;
        button.Interactable = false;
        if (button.TargetGraphic is Image img)
        {
            img.Color = Palette.Disabled;
            img.GradientBottom = Palette.Disabled.Darken(0.18f);
            img.RimColor = Palette.Disabled.Darken(0.3f);
            img.Shadow = false;
        }
        foreach (var g in button.GameObject.GetComponentsInChildren<Graphic>(true))
        {
            if (ReferenceEquals(g, button.TargetGraphic)) continue;
            if (g is Label l) l.Color = new Color(1f, 1f, 1f, 0.85f);
            else g.Color = new Color(0.78f, 0.79f, 0.84f, g.Color.A);
        }
    }

    /// <summary>A red round close button marked with a cross.</summary>
    public static Button CloseButton(GameObject parent, string name, Vector2 pos)
    {
        var b = Button(parent, name, "\u00d7", new Vector2(56, 56), pos, Palette.Negative);
        return b;
    }

    public static Slider Slider(GameObject parent, string name, Vector2 size, Vector2? pos = null, Color? fill = null)
    {
        var go = Node(parent, name, size, pos);
        var bg = go.AddComponent<Image>();
        bg.Color = Palette.Disabled.Darken(0.4f);
        bg.CornerRadius = size.Y / 2;
        var fillGo = Node(go, "Fill", Vector2.Zero);
        fillGo.Transform.SizeDelta = Vector2.Zero; // the slider sizes the fill by its anchors
        var fillImg = fillGo.AddComponent<Image>();
        fillImg.Color = fill ?? Palette.Positive;
        fillImg.CornerRadius = size.Y / 2;
        fillImg.RaycastTarget = false;
        var s = go.AddComponent<Slider>();
        s.FillRect = fillGo.Transform;
        s.TargetGraphic = bg;
        s.UpdateVisuals();
        return s;
    }

    /// <summary>A scroll view "name/viewport/content": the viewport clips, the content moves.</summary>
    public static ScrollRect ScrollView(GameObject parent, string name, Vector2 size, Vector2? pos, string viewport, string content, bool vertical = true)
    {
        var go = Node(parent, name, size, pos);
        var bg = go.AddComponent<Image>();
        bg.Color = new Color(0, 0, 0, 0.2f);
        bg.CornerRadius = 12;
        var vp = Node(go, viewport);
        vp.Transform.Stretch(8, 8, 8, 8);
        vp.AddComponent<RectMask>();
        var ct = Node(vp, content);
        ct.Transform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, size.Y));
        var sr = go.AddComponent<ScrollRect>();
        sr.Viewport = vp.Transform;
        sr.Content = ct.Transform;
        sr.Horizontal = !vertical;
        sr.Vertical = vertical;
        return sr;
    }

    /// <summary>A rounded button in the hall's style with a centred label.</summary>
    public static Button MakeButton(GameObject parent, string name, string text, Color color, Color edge, Color textColor)
    {
        var go = new GameObject(name, parent);
        go.Transform.SizeDelta = new Vector2(280, 84);
        go.AddComponent<Image>().AsButton(color, edge);
        var button = go.AddComponent<Button>();
        var labelGo = new GameObject("Text", go);
        labelGo.Transform.Stretch();
        var label = labelGo.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 30;
        label.Bold = true;
        label.Color = textColor;
        return button;
    }
}
