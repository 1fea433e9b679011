/*
 * Paints the coin and the diamond in code as layered shapes, back to front, so the order of the
 * draw calls decides what stays visible. Both methods place their shapes in proportion to the
 * requested size, apply the finished texture, then wrap it in a sprite of the same name.
 */
using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.Resources;

namespace BingoHall.Game.UI;

/// <summary>The hall's two currencies drawn in its palette: the gold coin and the diamond.</summary>
public static class CurrencySprites
{
    /// <summary>A gold disc with an inner ring and a star.</summary>
    public static Sprite Coin(int diameter = 64, string name = "coin")
    {
        var p = new SpritePainter(diameter, diameter, name);
        var c = new Vector2(diameter / 2f);
        // Leaves a one-pixel margin around the disc: a diameter of 64 gives a radius of 31.
        float r = diameter / 2f - 1;
        p.Circle(c, r, Palette.GoldEdge);
        // Stops at 90% of the radius, so the darker disc beneath shows as a rim, about 3 pixels
        // wide at 64.
        p.ShadedCircle(c, r * 0.9f, Palette.Gold.Lighten(0.35f), Palette.Gold);
        // The 1.5 floor keeps the ring from thinning out on coins under about 45 pixels.
        p.Ring(c, r * 0.7f, MathF.Max(1.5f, r * 0.07f), Palette.GoldEdge.WithAlpha(0.8f));
        p.Star(c, r * 0.5f, r * 0.22f, Palette.GoldEdge.Lighten(0.1f));
        p.Texture.Apply();
        return new Sprite(p.Texture, name: name);
    }

    /// <summary>A faceted cyan gem with a white glint.</summary>
    public static Sprite Diamond(int size = 64, string name = "diamond")
    {
        var p = new SpritePainter(size, size, name);
        float s = size;
        var top = new Vector2(s * 0.5f, s * 0.08f); var left = new Vector2(s * 0.06f, s * 0.38f);
        var right = new Vector2(s * 0.94f, s * 0.38f); var bottom = new Vector2(s * 0.5f, s * 0.94f);
        var tl = new Vector2(s * 0.25f, s * 0.14f); var tr = new Vector2(s * 0.75f, s * 0.14f);
        // The full outline goes first in the darkest shade; the lower right stays uncovered and
        // becomes the shadowed facet.
        p.Polygon([tl, tr, right, bottom, left], Palette.Diamond.Darken(0.25f));
        p.Polygon([tl, tr, right, left], Palette.Diamond);
        p.Polygon([left, new Vector2(s * 0.5f, s * 0.38f), bottom], Palette.Diamond.Lighten(0.2f));
        p.Polygon([tl, top, new Vector2(s * 0.36f, s * 0.38f), left], Palette.Diamond.Lighten(0.45f));
        p.Circle(new Vector2(s * 0.32f, s * 0.26f), s * 0.05f, Color.White.WithAlpha(0.9f));
        p.Texture.Apply();
        return new Sprite(p.Texture, name: name);
    }
}
