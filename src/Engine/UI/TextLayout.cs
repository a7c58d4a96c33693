namespace Engine;

/// <summary>One placed glyph of a label, in its rectangle's local space: the top-left of its line box and its advance.</summary>
public readonly record struct TextGlyph(int Codepoint, float X, float Top, float Advance)
{
    /// <summary>The glyph's place in the laid-out run, before line breaking drops spaces (for per-glyph colours).</summary>
    public int Source { get; init; }
}

/// <summary>
/// Breaks text into lines (explicit line breaks; word wrap at spaces, or inside a word longer than the width) and
/// measures it. Reuses its buffers: laying out the same kind of text again allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextGlyph> _glyphs = new(32);
    private readonly List<(int First, int Count, float Width)> _lines = new(4);

    /// <summary>Glyphs as laid out: x from the line start, line index in <see cref="TextGlyph.Top"/> until <see cref="Place"/> runs.</summary>
    public IReadOnlyList<TextGlyph> Glyphs => _glyphs;

    public int LineCount => _lines.Count;

    /// <summary>Lines kept by the last <see cref="Place"/> (fewer than <see cref="LineCount"/> when truncated).</summary>
    public int PlacedLineCount { get; private set; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines.</summary>
    public float Height => _lines.Count * LineHeight;

    public float LineHeight { get; private set; }

    /// <summary>Makes room for texts of up to <paramref name="glyphs"/> glyphs.</summary>
    public void Reserve(int glyphs) => _glyphs.EnsureCapacity(glyphs);

    /// <summary>The glyphs there is room for now.</summary>
    internal int Capacity => _glyphs.Capacity;

    /// <summary>Lays <paramref name="text"/> out at <paramref name="size"/>; wraps at <paramref name="wrapWidth"/> when it is finite.</summary>
    public void Run(ReadOnlySpan<char> text, IFontMetrics metrics, UiFont font, float size, float wrapWidth, float lineSpacing)
    {
        _glyphs.Clear();
        _lines.Clear();
        LineHeight = metrics.GetLineHeight(font, size) * lineSpacing;
        bool wrap = float.IsFinite(wrapWidth);
        int lineFirst = 0;
        float x = 0f;
        int breakAt = -1;
        float breakX = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp == '\r') continue;
            if (cp == '\n')
            {
                EndLine(lineFirst);
                lineFirst = _glyphs.Count;
                x = 0f;
                breakAt = -1;
                continue;
            }
            if (cp == '\t') cp = ' ';
            float adv = metrics.GetAdvance(font, cp, size);
            if (wrap && cp != ' ' && x + adv > wrapWidth + 1e-3f && x > 0f)
            {
                if (breakAt > lineFirst)
                {
                    EndLineAt(lineFirst, breakAt);
                    for (int g = breakAt; g < _glyphs.Count; g++) _glyphs[g] = _glyphs[g] with { X = _glyphs[g].X - breakX };
                    lineFirst = breakAt;
                    x -= breakX;
                }
                else
                {
                    EndLine(lineFirst);
                    lineFirst = _glyphs.Count;
                    x = 0f;
                }
                breakAt = -1;
            }
            _glyphs.Add(new TextGlyph(cp, x, 0f, adv) { Source = _glyphs.Count });
            x += adv;
            if (cp == ' ')
            {
                breakAt = _glyphs.Count;
                breakX = x;
            }
        }
        EndLine(lineFirst);
        float w = 0f;
        foreach (var l in _lines) w = MathF.Max(w, l.Width);
        Width = w;
    }

    private void EndLine(int first) => EndLineAt(first, _glyphs.Count);

    private void EndLineAt(int first, int end)
    {
        float width = 0f;
        for (int g = first; g < end; g++)
        {
            if (_glyphs[g].Codepoint != ' ') width = MathF.Max(width, _glyphs[g].X + _glyphs[g].Advance);
        }
        _lines.Add((first, end - first, width));
    }

    /// <summary>
    /// Places the lines in <paramref name="rect"/> by <paramref name="alignment"/>; with <paramref name="truncate"/>,
    /// lines that do not fit the height are dropped. Glyph tops become local y values.
    /// </summary>
    public void Place(UiRect rect, TextAnchor alignment, bool truncate)
    {
        int lines = _lines.Count;
        if (truncate)
        {
            int fit = LineHeight > 0f ? (int)MathF.Floor(rect.Height / LineHeight + 1e-4f) : lines;
            lines = Math.Clamp(fit, 0, lines);
        }
        PlacedLineCount = lines;
        float top = rect.YMax - (rect.Height - lines * LineHeight) * TextAnchors.FromTop(alignment);
        float ax = TextAnchors.X(alignment);
        int kept = 0;
        for (int l = 0; l < lines; l++)
        {
            var (first, count, width) = _lines[l];
            float left = rect.X + (rect.Width - width) * ax;
            float y = top - l * LineHeight;
            for (int g = first; g < first + count; g++)
            {
                var glyph = _glyphs[g];
                if (glyph.Codepoint == ' ') continue;
                _glyphs[kept++] = glyph with { X = left + glyph.X, Top = y };
            }
        }
        _glyphs.RemoveRange(kept, _glyphs.Count - kept);
    }
}
