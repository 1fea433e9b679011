/*
 * Draws text whose line breaks and fitted size are kept between frames. The text lives either in a
 * string or in a character buffer, and Current gives whichever is valid. Setters that affect the
 * lines mark the layout dirty; Draw and the size properties call EnsureLayout, which lays out
 * again only if the text settings, box or measurer changed. Lines are stored as ranges into
 * Current, at label scale, and Draw scales them. GetLine does not refresh the layout, so read
 * LineCount before it.
 */
using BingoHall.Engine.Platform;
using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;

namespace BingoHall.Engine.UI;

/// <summary>
/// The order matters: Draw takes the row as value / 3 and the column as value % 3, so MiddleRight,
/// 5, gives row 1 and column 2.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>The text metrics in use: the window host installs the real font's.</summary>
public static class TextMetrics
{
    private static readonly HostLocal<ITextMeasurer> s_current = new(() => ApproximateTextMeasurer.Instance);
    /// <summary>
    /// Labels notice a new measurer at their next layout request, because EnsureLayout compares it
    /// by reference.
    /// </summary>
    public static ITextMeasurer Current { get => s_current.Value; set => s_current.Value = value; }
}

/// <summary>
/// Text in one font family (regular or bold), aligned in its rect, optionally wrapped and shrunk to fit,
/// with an outline or shadow. Line layout is cached and redone only when the text or its box changes.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private int _fontSize = 20;
    private bool _bold;
    private bool _wrap;
    private bool _bestFit;
    private int _minFontSize = 14;
    private float _lineSpacing = 1f;
    private TextAnchor _alignment = TextAnchor.MiddleCenter;
    private Color _outlineColor = Color.Clear;
    private float _outlineWidth;
    private Color _shadowColor = Color.Clear;
    private Vector2 _shadowOffset = new(0, 2);

    // Layout cache.
    private (int start, int length, float width)[] _lines = new (int, int, float)[4];
    /// <summary>
    /// Entries of _lines from this index on are left over from earlier layouts.
    /// </summary>
    private int _lineCount;
    private float _layoutSize;
    private float _layoutWidth = -1, _layoutHeight = -1;
    private ITextMeasurer? _layoutMeasurer;
    private bool _dirty = true;

    /// <summary>
    /// Lets pointer events through to what lies behind the text, such as a button's image.
    /// </summary>
    public Label() => RaycastTarget = false;

    // Text set from characters (counters) lives here until someone asks for it as a string.
    private char[] _chars = [];
    private int _charCount;
    /// <summary>
    /// Says which store holds the text; while true, _text is out of date and must not be read
    /// directly.
    /// </summary>
    private bool _inChars;

    private ReadOnlySpan<char> Current => _inChars ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    public string Text
    {
        get
        {
            if (_inChars)
            {
                // Converts once and then stays in string form. The characters are the same, so the
                // layout remains valid.
                _text = new string(_chars, 0, _charCount);
                _inChars = false;
            }
            return _text;
        }
        set
        {
            value ??= "";
            if (_inChars)
            {
                // Compare before clearing _inChars, since Current depends on it and _text is still
                // the old string here.
                if (!Current.SequenceEqual(value)) { _dirty = true; MarkChanged(); }
                _inChars = false;
                _text = value;
                return;
            }
            if (!ReferenceEquals(_text, value) && _text != value) { _text = value; _dirty = true; MarkChanged(); }
        }
    }

    /// <summary>Sets the text from characters without making a string (a counter changing every frame).</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        // An unchanged text keeps its layout, so a counter can be set every frame at little cost.
        if (Current.SequenceEqual(text)) return;
        // Leaves room to grow: 5 characters get a buffer of 16, and 10 get 20. The old content is
        // about to be overwritten, so it is not copied.
        if (_chars.Length < text.Length) _chars = new char[Math.Max(16, text.Length * 2)];
        text.CopyTo(_chars);
        _charCount = text.Length;
        _inChars = true;
        _dirty = true;
        MarkChanged();
    }

    public int FontSize { get => _fontSize; set { if (SetDrawn(ref _fontSize, value)) _dirty = true; } }
    public bool Bold { get => _bold; set { if (SetDrawn(ref _bold, value)) _dirty = true; } }

    /// <summary>Wrap words onto new lines at the rect's width: at a space, or after the hyphen of a compound word
    /// ("TWENTY-" / "SEVEN"); a word with no such break that is wider than the rect is cut where it overflows.</summary>
    public bool Wrap { get => _wrap; set { if (SetDrawn(ref _wrap, value)) _dirty = true; } }

    /// <summary>Shrink the font (not below <see cref="MinFontSize"/>) until the text fits its rect.</summary>
    public bool BestFit { get => _bestFit; set { if (SetDrawn(ref _bestFit, value)) _dirty = true; } }

    public int MinFontSize { get => _minFontSize; set { if (SetDrawn(ref _minFontSize, value)) _dirty = true; } }
    public float LineSpacing { get => _lineSpacing; set { if (SetDrawn(ref _lineSpacing, value)) _dirty = true; } }

    /// <summary>
    /// Alignment, colours and offsets are applied to the stored lines in Draw, so changing them
    /// needs no new layout.
    /// </summary>
    public TextAnchor Alignment { get => _alignment; set => SetDrawn(ref _alignment, value); }

    public Color OutlineColor { get => _outlineColor; set => SetDrawn(ref _outlineColor, value); }
    public float OutlineWidth { get => _outlineWidth; set => SetDrawn(ref _outlineWidth, value); }
    public Color ShadowColor { get => _shadowColor; set => SetDrawn(ref _shadowColor, value); }
    public Vector2 ShadowOffset { get => _shadowOffset; set => SetDrawn(ref _shadowOffset, value); }

    /// <summary>The font size the text is drawn at after fitting.</summary>
    public float RenderedSize { get { EnsureLayout(Transform.Size); return _layoutSize; } }

    public int LineCount { get { EnsureLayout(Transform.Size); return _lineCount; } }

    /// <summary>Width of the widest line at the rendered size.</summary>
    public float PreferredWidth
    {
        get
        {
            // Measured for the present rect: with Wrap on these are the widths after wrapping, and
            // with BestFit those at the shrunken size.
            EnsureLayout(Transform.Size);
            float w = 0;
            for (int i = 0; i < _lineCount; i++) w = MathF.Max(w, _lines[i].width);
            return w;
        }
    }

    public float PreferredHeight
    {
        get
        {
            EnsureLayout(Transform.Size);
            // Empty text still lays out as one empty line, so the height is then one line, not
            // zero.
            return _lineCount * TextMetrics.Current.LineHeight(_layoutSize) * _lineSpacing;
        }
    }

    /// <summary>A copy lays out its own lines (the cache is not shared with the template).</summary>
    protected internal override void OnCloned(Component source, CloneContext context)
    {
        // With an array of its own, the copy's layout cannot overwrite the lines of its source.
        _lines = new (int, int, float)[Math.Max(4, _lines.Length)];
        // The character buffer is the source's: keep the text as a string of its own.
        _ = Text;
        // Drop the buffer only after Text was read above, since that read copies the characters
        // out of it.
        _chars = [];
        _charCount = 0;
        _dirty = true;
    }

    /// <summary>The text of line i after wrapping.</summary>
    public ReadOnlySpan<char> GetLine(int i) => Current.Slice(_lines[i].start, _lines[i].length);

    public override void Draw(in DrawContext ctx)
    {
        if (Current.Length == 0) return;
        var color = Effective(Color, ctx.Alpha);
        // The fill colour decides for the whole label: when it is clear, outline and shadow are
        // not drawn either.
        if (color.A <= 0.001f) return;
        var local = ctx.LocalRect;
        var m = TextMetrics.Current;
        EnsureLayout(local.Size, m);
        var scale = ctx.Scale;
        // The smaller scale keeps the text inside the rect on both axes without stretching the
        // glyphs.
        float s = MathF.Min(scale.X, scale.Y);
        if (s <= 0.0001f) return;
        float size = _layoutSize * s;
        float lineH = m.LineHeight(_layoutSize) * _lineSpacing * s;
        var r = ctx.DrawRect();
        float total = lineH * _lineCount;
        int row = (int)Alignment / 3, col = (int)Alignment % 3;
        // Top of the first line, y down: two lines of 24 in a height of 100 start 26 below the
        // top. Centred text taller than the rect sticks out equally at both ends.
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - total) / 2, _ => r.YMax - total };
        var outline = Effective(OutlineColor, ctx.Alpha);
        var shadow = Effective(ShadowColor, ctx.Alpha);
        for (int i = 0; i < _lineCount; i++)
        {
            var (start, length, width) = _lines[i];
            float w = width * s;
            float x = col switch { 0 => r.X, 1 => r.X + (r.Width - w) / 2, _ => r.XMax - w };
            var line = Current.Slice(start, length);
            // Only the drawn position is rounded; y keeps its fraction, so rounding errors do not
            // add up from line to line.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            if (shadow.A > 0.001f) ctx.Renderer.DrawText(line, pos + ShadowOffset * s, size, _bold, shadow);
            if (outline.A > 0.001f && OutlineWidth > 0)
            {
                // The outline is four copies of the line shifted left, right, up and down. They
                // come after the shadow and before the fill, which must end on top.
                float o = OutlineWidth * s;
                ctx.Renderer.DrawText(line, pos + new Vector2(-o, 0), size, _bold, outline);
                ctx.Renderer.DrawText(line, pos + new Vector2(o, 0), size, _bold, outline);
                ctx.Renderer.DrawText(line, pos + new Vector2(0, -o), size, _bold, outline);
                ctx.Renderer.DrawText(line, pos + new Vector2(0, o), size, _bold, outline);
            }
            ctx.Renderer.DrawText(line, pos, size, _bold, color);
            y += lineH;
        }
    }

    private void EnsureLayout(Vector2 box) => EnsureLayout(box, TextMetrics.Current);

    private void EnsureLayout(Vector2 box, ITextMeasurer m)
    {
        if (!_dirty && box.X == _layoutWidth && box.Y == _layoutHeight && ReferenceEquals(m, _layoutMeasurer)) return;
        _dirty = false;
        _layoutWidth = box.X; _layoutHeight = box.Y; _layoutMeasurer = m;
        float size = _fontSize;
        Layout(m, size, box.X);
        if (_bestFit)
        {
            // Goes down one unit at a time, laying out again because wrapping depends on the size.
            // From 20 with a minimum of 14 it tries 20, 19 and so on, and accepts 14 even if the
            // text still does not fit.
            while (size > _minFontSize && !Fits(m, size, box))
            {
                size = MathF.Max(_minFontSize, size - 1);
                Layout(m, size, box.X);
            }
        }
        _layoutSize = size;
    }

    private bool Fits(ITextMeasurer m, float size, Vector2 box)
    {
        // Half a unit of slack keeps tiny measuring differences from costing a font size.
        if (_lineCount * m.LineHeight(size) * _lineSpacing > box.Y + 0.5f) return false;
        for (int i = 0; i < _lineCount; i++) if (_lines[i].width > box.X + 0.5f) return false;
        return true;
    }

    private void Layout(ITextMeasurer m, float size, float maxWidth)
    {
        _lineCount = 0;
        var text = Current;
        int lineStart = 0;
        // The <= lets a final newline count: for "A\n" the second round starts at 2, the text's
        // length, and adds an empty line.
        while (lineStart <= text.Length)
        {
            int nl = text[lineStart..].IndexOf('\n');
            int paraEnd = nl < 0 ? text.Length : lineStart + nl;
            // A box without width cannot be wrapped to, so each paragraph then stays one line.
            if (!_wrap || maxWidth <= 0) AddLine(lineStart, paraEnd - lineStart, m.MeasureText(text[lineStart..paraEnd], size, _bold));
            else WrapParagraph(m, size, maxWidth, lineStart, paraEnd);
            if (nl < 0) break;
            lineStart = paraEnd + 1;
        }
    }

    private void WrapParagraph(ITextMeasurer m, float size, float maxWidth, int start, int end)
    {
        var text = Current;
        int lineStart = start;
        while (true)
        {
            int lastBreak = -1;
            int i = lineStart;
            while (i < end)
            {
                int next = i + 1;
                float w = m.MeasureText(text[lineStart..next], size, _bold);
                // The second test puts at least one character on each line; without it, a rect
                // narrower than a character would loop forever.
                if (w > maxWidth && i > lineStart) break;
                // A space breaks before itself and is left out of the line, while a hyphen between
                // two letters breaks after itself and stays. The hyphen in "-5" is no break.
                if (text[i] == ' ') lastBreak = i;
                else if (text[i] == '-' && i > lineStart && char.IsLetter(text[i - 1]) && next < end && char.IsLetter(text[next])) lastBreak = next;
                i = next;
            }
            if (i >= end) { AddLine(lineStart, end - lineStart, m.MeasureText(text[lineStart..end], size, _bold)); return; }
            // With characters 10 wide and a limit of 80, "TWENTY-SEVEN" overflows at index 8, but
            // the last break is 7, giving "TWENTY-" and "SEVEN". Without a break the word is cut
            // at i.
            int cut = lastBreak > lineStart ? lastBreak : i;
            AddLine(lineStart, cut - lineStart, m.MeasureText(text[lineStart..cut], size, _bold));
            lineStart = cut;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
            // Spaces at the paragraph's end are swallowed here instead of making an empty line.
            if (lineStart >= end) return;
        }
    }

    private void AddLine(int start, int length, float width)
    {
        // Doubling works because the array never starts empty: it has at least 4 entries, in
        // copies too.
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = (start, length, width);
    }
}
