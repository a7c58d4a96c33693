namespace Engine;

/// <summary>
/// Measures glyphs for text layout. The desktop backend answers from the loaded font files; tests use
/// <see cref="FixedFontMetrics"/>. Main thread only.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of <paramref name="codepoint"/> at <paramref name="size"/> (pixels per line box).</summary>
    float GetAdvance(UiFont font, int codepoint, float size);

    /// <summary>Height of one line at <paramref name="size"/> (before the label's line spacing).</summary>
    float GetLineHeight(UiFont font, float size);

    /// <summary>Called with a label's whole text before it is measured, so glyphs can be made ready in one go.</summary>
    void Prepare(UiFont font, ReadOnlySpan<char> text) { }
}

/// <summary>
/// Fixed metrics: every narrow glyph advances <see cref="NarrowEm"/> × size, every wide one (Hangul, CJK)
/// <see cref="WideEm"/> × size; a line is <see cref="LineEm"/> × size high. Layout results can be worked out by hand.
/// </summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public static readonly FixedFontMetrics Default = new();

    public FixedFontMetrics(float narrowEm = 0.5f, float wideEm = 1f, float lineEm = 1f)
    {
        NarrowEm = narrowEm;
        WideEm = wideEm;
        LineEm = lineEm;
    }

    public float NarrowEm { get; }
    public float WideEm { get; }
    public float LineEm { get; }

    public float GetAdvance(UiFont font, int codepoint, float size) => size * (UiFont.IsWide(codepoint) ? WideEm : NarrowEm);

    public float GetLineHeight(UiFont font, float size) => size * LineEm;
}
