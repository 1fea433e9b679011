using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>Shows that a ticket list scrolls: a bar whose thumb gives the visible part and its place, and a shade at
/// the foot while tickets lie below. Both hide when everything fits.</summary>
public sealed class ScrollHint : Component
{
    ScrollRect? _scroll;
    RectTransform? _track, _thumb;
    Image? _shade;
    float _shadeAlpha = -1;

    /// <summary>The shade's colour at the list's foot; its top is all but clear.</summary>
    public static readonly Color ShadeColour = new(0.05f, 0.03f, 0.15f, 0.85f);

    protected override void Start()
    {
        _scroll = GetComponent<ScrollRect>();
        _track = Transform.Find("ScrollBar");
        _thumb = _track?.Find("Thumb");
        _shade = Transform.Find("Shade")?.GameObject.GetComponent<Image>();
    }

    protected override void LateUpdate()
    {
        if (_scroll is null || _track is null || _thumb is null) return;
        var view = _scroll.ViewBounds;
        var content = _scroll.ContentBounds;
        bool scrolls = content.Height > view.Height + 1;
        if (_track.GameObject.ActiveSelf != scrolls) _track.GameObject.SetActive(scrolls);
        float below = 0;
        if (scrolls)
        {
            float length = _track.LocalRect.Height;
            float thumb = MathF.Max(40, length * view.Height / content.Height);
            float pos = Math.Clamp(_scroll.VerticalNormalizedPosition, 0, 1); // 1 at the top
            _thumb.SizeDelta = new Vector2(0, thumb);
            _thumb.AnchoredPosition = new Vector2(0, -(1 - pos) * (length - thumb));
            below = Math.Clamp(pos * (content.Height - view.Height) / 60f, 0, 1);
        }
        if (_shade != null && MathF.Abs(below - _shadeAlpha) > 0.01f)
        {
            _shadeAlpha = below;
            _shade.GameObject.SetActive(below > 0.01f);
            _shade.GradientBottom = ShadeColour with { A = 0.85f * below };
        }
    }
}
