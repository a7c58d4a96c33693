namespace Engine;

/// <summary>
/// A typeface by name, with the font files that may hold it (TTF/OTF, tried in order; the first that exists serves).
/// Glyphs a file lacks come from <see cref="Fallback"/>. The backend loads the files; layout only needs the name.
/// </summary>
public sealed class UiFont
{
    public UiFont(string name, IReadOnlyList<string> files, UiFont? fallback = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Files = files ?? [];
        Fallback = fallback;
    }

    public string Name { get; }

    /// <summary>Candidate files, absolute or under the assets folder.</summary>
    public IReadOnlyList<string> Files { get; }

    /// <summary>The font asked for glyphs this one lacks (Hangul from a CJK font), or null.</summary>
    public UiFont? Fallback { get; }

    /// <summary>Hangul: a font from Debian's fonts-nanum or fonts-noto-cjk, whichever is installed.</summary>
    public static readonly UiFont Hangul = new("Hangul",
    [
        "/usr/share/fonts/truetype/nanum/NanumGothic.ttf",
        "/usr/share/fonts/truetype/nanum/NanumBarunGothic.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/unfonts-core/UnDotum.ttf",
        "C:/Windows/Fonts/malgun.ttf",
        "/System/Library/Fonts/AppleSDGothicNeo.ttc",
    ]);

    /// <summary>The interface's default: DejaVu Sans for Latin, with the Hangul font behind it.</summary>
    public static readonly UiFont Default = new("Default",
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ], Hangul);

    /// <summary>True for Hangul syllables and jamo.</summary>
    public static bool IsHangul(int codepoint) =>
        codepoint is >= 0xAC00 and <= 0xD7A3 or >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F or >= 0xA960 and <= 0xA97F or >= 0xD7B0 and <= 0xD7FF;

    /// <summary>True for glyphs drawn a full em wide (Hangul, CJK ideographs and full-width forms).</summary>
    public static bool IsWide(int codepoint) =>
        IsHangul(codepoint) || codepoint is >= 0x3000 and <= 0x9FFF or >= 0xFF00 and <= 0xFF60;

    public override string ToString() => Name;
}
