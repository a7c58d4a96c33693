using System.Numerics;

namespace Engine;

/// <summary>Whether a label wraps its lines at the rectangle's width.</summary>
public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

/// <summary>Whether lines below the rectangle are dropped.</summary>
public enum VerticalWrapMode
{
    Truncate,
    Overflow,
}

/// <summary>
/// Text on a rectangle: font, size, colour, alignment, wrapping, line spacing, vertical overflow and auto-size (the
/// largest whole size between <see cref="MinSize"/> and <see cref="MaxSize"/> at which the text fits). Measured with
/// <see cref="UiSystem.FontMetrics"/>; <see cref="Graphic.GeometryChanged"/> follows every new layout.
/// Numbers shown are the caller's to format (under the invariant culture).
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private readonly List<UiGlyph> _placedGlyphs = new();
    private string? _text = string.Empty;
    private char[] _chars = [];
    private int _charCount;
    private int _reservedGlyphs;
    private UiFont? _font;
    private float _fontSize = 14f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontal = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vertical = VerticalWrapMode.Truncate;
    private float _lineSpacing = 1f;
    private bool _bestFit;
    private int _minSize = 10, _maxSize = 40;
    private float _resolvedSize = 14f;
    private bool _richText;
    private char[] _plain = [];
    private int _plainCount;
    private readonly List<Color?> _runColors = new();
    private readonly List<bool> _runBold = new();

    public string Text
    {
        get => _text ??= new string(_chars, 0, _charCount);
        set
        {
            value ??= string.Empty;
            if (_text is not null ? string.Equals(_text, value, StringComparison.Ordinal) : value.AsSpan().SequenceEqual(TextSpan)) return;
            _text = value;
            _charCount = 0;
            Changed();
        }
    }

    /// <summary>The shown characters, without making a string of them.</summary>
    public ReadOnlySpan<char> TextSpan => _text is not null ? _text.AsSpan() : _chars.AsSpan(0, _charCount);

    /// <summary>
    /// Shows the characters of <paramref name="text"/> without allocating (the buffer grows only when a longer text
    /// comes); reading <see cref="Text"/> afterwards makes the string once. Equal characters change nothing.
    /// </summary>
    /// <summary>Makes room for texts of up to <paramref name="length"/> characters given to <see cref="SetText"/> (at load, so that a later text allocates nothing).</summary>
    public void ReserveText(int length)
    {
        _reservedGlyphs = Math.Max(_reservedGlyphs, length);
        if (_chars.Length >= length) return;
        var grown = new char[length];
        _chars.AsSpan(0, _charCount).CopyTo(grown);
        _chars = grown;
    }

    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(TextSpan)) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        text.CopyTo(_chars);
        _charCount = text.Length;
        _text = null;
        Changed();
    }

    /// <summary>
    /// Colour tags in the text: "&lt;color=#RRGGBB&gt;" (or #RRGGBBAA) up to "&lt;/color&gt;" colours what it encloses,
    /// "&lt;b&gt;" up to "&lt;/b&gt;" draws it bold, and
    /// "&amp;lt;" and "&amp;amp;" stand for "&lt;" and "&amp;" (so text from outside, escaped, never reads as a tag).
    /// </summary>
    public bool RichText { get => _richText; set { _richText = value; Changed(); } }

    /// <summary>The characters laid out: the text without its tags when <see cref="RichText"/> is on.</summary>
    public ReadOnlySpan<char> ShownText
    {
        get
        {
            if (!_richText) return TextSpan;
            ParseRichText();
            return _plain.AsSpan(0, _plainCount);
        }
    }

    public UiFont Font { get => _font ?? UiFont.Default; set { _font = value; Changed(); } }
    public float FontSize { get => _fontSize; set { _fontSize = MathF.Max(0f, value); Changed(); } }
    public TextAnchor Alignment { get => _alignment; set { _alignment = value; Changed(); } }
    public HorizontalWrapMode HorizontalOverflow { get => _horizontal; set { _horizontal = value; Changed(); } }
    public VerticalWrapMode VerticalOverflow { get => _vertical; set { _vertical = value; Changed(); } }
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; Changed(); } }

    /// <summary>Auto-size: the font size becomes the largest between <see cref="MinSize"/> and <see cref="MaxSize"/> that fits.</summary>
    public bool BestFit { get => _bestFit; set { _bestFit = value; Changed(); } }
    public int MinSize { get => _minSize; set { _minSize = Math.Max(1, value); Changed(); } }
    public int MaxSize { get => _maxSize; set { _maxSize = Math.Max(1, value); Changed(); } }

    /// <summary>The size the text is drawn at (the auto-size result when <see cref="BestFit"/> is on).</summary>
    public float ResolvedFontSize
    {
        get
        {
            UpdateGeometry();
            return _resolvedSize;
        }
    }

    /// <summary>Laid-out glyphs in local space (valid after the geometry update).</summary>
    public IReadOnlyList<TextGlyph> Glyphs
    {
        get
        {
            UpdateGeometry();
            return _layout.Glyphs;
        }
    }

    /// <summary>Number of lines drawn.</summary>
    public int LineCount
    {
        get
        {
            UpdateGeometry();
            return _layout.PlacedLineCount;
        }
    }

    /// <summary>Width the text takes on one line per explicit line break, at the font size.</summary>
    public float PreferredWidth
    {
        get
        {
            var metrics = UiSystem.Current.FontMetrics;
            var text = ShownText;
            metrics.Prepare(Font, text);
            _measure.Run(text, metrics, Font, _bestFit ? _maxSize : _fontSize, float.PositiveInfinity, _lineSpacing);
            return _measure.Width;
        }
    }

    /// <summary>Height the text takes wrapped at the current width, at the font size.</summary>
    public float PreferredHeight
    {
        get
        {
            var wrapAt = _horizontal == HorizontalWrapMode.Wrap ? RectTransform.Rect.Width : float.PositiveInfinity;
            var metrics = UiSystem.Current.FontMetrics;
            var text = ShownText;
            metrics.Prepare(Font, text);
            _measure.Run(text, metrics, Font, _bestFit ? _maxSize : _fontSize, wrapAt, _lineSpacing);
            return _measure.Height;
        }
    }

    public float MinWidth => 0f;
    public float MinHeight => 0f;
    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;

    /// <summary>
    /// A copy of a template takes its text (as a string or the characters set without one), font and layout settings,
    /// and the room its template reserved, so a copy made at load is as ready to take texts as its template.
    /// </summary>
    private protected override void CopyTo(Graphic copy, CloneMap map)
    {
        var l = (Label)copy;
        l._font = _font;
        l._fontSize = _fontSize;
        l._alignment = _alignment;
        l._horizontal = _horizontal;
        l._vertical = _vertical;
        l._lineSpacing = _lineSpacing;
        l._bestFit = _bestFit;
        l._minSize = _minSize;
        l._maxSize = _maxSize;
        l._resolvedSize = _resolvedSize;
        l._richText = _richText;
        l._reservedGlyphs = _reservedGlyphs;
        l._layout.Reserve(_layout.Capacity);
        l._measure.Reserve(_measure.Capacity);
        l._placedGlyphs.EnsureCapacity(_placedGlyphs.Capacity);
        if (_chars.Length > 0)
        {
            l._chars = new char[_chars.Length];
            _chars.AsSpan(0, _charCount).CopyTo(l._chars);
        }
        l._charCount = _charCount;
        l._text = _text;
        l.Changed();
    }

    private void Changed()
    {
        SetVerticesDirty();
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    /// <inheritdoc />
    protected override void Populate(UiRect rect)
    {
        var metrics = UiSystem.Current.FontMetrics;
        var font = Font;
        var text = ShownText;
        metrics.Prepare(font, text);
        float wrapAt = _horizontal == HorizontalWrapMode.Wrap ? rect.Width : float.PositiveInfinity;
        float size = _fontSize;
        if (_bestFit)
        {
            int lo = Math.Min(_minSize, _maxSize), hi = Math.Max(_minSize, _maxSize), best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                _layout.Run(text, metrics, font, mid, wrapAt, _lineSpacing);
                bool fits = _layout.Height <= rect.Height + 1e-3f && _layout.Width <= rect.Width + 1e-3f;
                if (fits) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            size = best;
        }
        _resolvedSize = size;
        _layout.Run(text, metrics, font, size, wrapAt, _lineSpacing);
        _layout.Place(rect, _alignment, _vertical == VerticalWrapMode.Truncate);
    }

    /// <summary>The least room <see cref="Prepare"/> makes for a label's glyphs.</summary>
    private const int PreparedGlyphs = 4;

    /// <inheritdoc />
    internal override (int Vertices, int Glyphs) Prepare()
    {
        UpdateGeometry();
        // At least a short text's room: a counter or a rank shown empty at load gets its digits later.
        int glyphs = Math.Max(Math.Max(Math.Max(_layout.Glyphs.Count, _reservedGlyphs), ShownText.Length), PreparedGlyphs);
        if (_richText) glyphs *= 2;
        _layout.Reserve(glyphs);
        _measure.Reserve(glyphs);
        _placedGlyphs.EnsureCapacity(glyphs);
        return (0, glyphs);
    }

    internal override void Emit(UiDrawList list, Canvas canvas, float alpha, bool clipped, UiRect clip, bool draw = true)
    {
        UpdateGeometry();
        if (!PlacementHolds(canvas, alpha, out var localToWorld)) Place(canvas, localToWorld, alpha);
        if (!draw || _placedGlyphs.Count == 0) return;
        int first = list.GlyphCount;
        list.AddGlyphs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_placedGlyphs));
        list.AddCommand(new UiDrawCommand(UiDrawKind.Text, first, list.GlyphCount - first, null, clipped, clip, this, Font));
    }

    internal override bool Replace(UiDrawList list, Canvas canvas, float alpha, bool draw, int command)
    {
        UpdateGeometry();
        if (PlacementHolds(canvas, alpha, out var localToWorld)) return true;
        Place(canvas, localToWorld, alpha);
        if (!draw) return true;
        if (command < 0) return _placedGlyphs.Count == 0;
        return list.ReplaceGlyphs(command, this, Font, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_placedGlyphs));
    }

    private void Place(Canvas canvas, in Matrix4x4 localToWorld, float alpha)
    {
        var glyphs = _layout.Glyphs;
        _placedGlyphs.Clear();
        var origin = canvas.WorldToScreen(Vector3.Transform(Vector3.Zero, localToWorld));
        var up = canvas.WorldToScreen(Vector3.Transform(Vector3.UnitY, localToWorld));
        float scale = Vector2.Distance(origin, up);
        float size = _resolvedSize * scale;
        var color = DrawColor(Color, alpha);
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var p = canvas.WorldToScreen(Vector3.Transform(new Vector3(g.X, g.Top, 0f), localToWorld));
            var c = color;
            if (_richText && g.Source < _runColors.Count && _runColors[g.Source] is { } run) c = DrawColor(run, alpha);
            _placedGlyphs.Add(new UiGlyph(g.Codepoint, p, size, c));
            // Bold is drawn twice, the second copy a hair to the right (the fonts carry no bold face).
            if (_richText && g.Source < _runBold.Count && _runBold[g.Source]) _placedGlyphs.Add(new UiGlyph(g.Codepoint, p + new Vector2(MathF.Max(1f, size * 0.045f), 0f), size, c));
        }
    }

    /// <summary>Splits the text into the shown characters and the colour of each glyph they make.</summary>
    private void ParseRichText()
    {
        var text = TextSpan;
        if (_plain.Length < text.Length) _plain = new char[Math.Max(text.Length, _plain.Length * 2)];
        _plainCount = 0;
        _runColors.Clear();
        _runBold.Clear();
        Span<Color> stack = stackalloc Color[8];
        int depth = 0;
        int bold = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '<')
            {
                var rest = text[i..];
                if (rest.StartsWith("</color>", StringComparison.OrdinalIgnoreCase))
                {
                    if (depth > 0) depth--;
                    i += 7;
                    continue;
                }
                if (rest.StartsWith("<b>", StringComparison.OrdinalIgnoreCase))
                {
                    bold++;
                    i += 2;
                    continue;
                }
                if (rest.StartsWith("</b>", StringComparison.OrdinalIgnoreCase))
                {
                    if (bold > 0) bold--;
                    i += 3;
                    continue;
                }
                if (TryColorTag(rest, out var tagColor, out int tagLength))
                {
                    if (depth < stack.Length) stack[depth] = tagColor;
                    depth++;
                    i += tagLength - 1;
                    continue;
                }
            }
            else if (ch == '&')
            {
                var rest = text[i..];
                if (rest.StartsWith("&lt;", StringComparison.Ordinal)) { ch = '<'; i += 3; }
                else if (rest.StartsWith("&amp;", StringComparison.Ordinal)) { ch = '&'; i += 4; }
            }
            _plain[_plainCount++] = ch;
            // One colour per glyph the layout makes: line breaks make none, a surrogate pair one.
            if (ch is '\r' or '\n' || char.IsLowSurrogate(ch)) continue;
            _runColors.Add(depth == 0 ? null : stack[Math.Min(depth, stack.Length) - 1]);
            _runBold.Add(bold > 0);
        }
    }

    private static bool TryColorTag(ReadOnlySpan<char> rest, out Color color, out int length)
    {
        color = default;
        length = 0;
        const string open = "<color=#";
        if (!rest.StartsWith(open, StringComparison.OrdinalIgnoreCase)) return false;
        int end = rest.IndexOf('>');
        if (end < 0) return false;
        var hex = rest[open.Length..end];
        if (hex.Length is not (6 or 8)) return false;
        if (!uint.TryParse(hex, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out var v)) return false;
        if (hex.Length == 6) v = (v << 8) | 0xFFu;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        length = end + 1;
        return true;
    }
}
