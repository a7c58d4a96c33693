using System.Numerics;
using Raylib_cs;
using EngineColor = Engine.Color;

namespace Engine.Raylib;

// Inside this namespace the bare name would mean the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The interface's fonts as Raylib fonts, measured and drawn from the same glyphs. Each font is rasterised at
/// <see cref="BaseSize"/> for the Latin-1 range plus every codepoint a label has asked for; a label with new
/// codepoints has its font loaded again with them (once per new batch, before it is measured). Hangul and other
/// wide glyphs come from the font's fallback when that loaded. A font whose files are all missing draws with
/// Raylib's built-in font. Main thread (the window's) only.
/// </summary>
public sealed unsafe class RaylibFontSet : IFontMetrics, IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at (scaled for other sizes).</summary>
    public const int BaseSize = 48;

    private readonly Dictionary<UiFont, Entry> _fonts = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> _scratch = new();

    private sealed class Entry
    {
        public string? Path;
        public Font Font;
        public bool Owned;
        public readonly HashSet<int> Codepoints = new();
        public bool Tried;
    }

    /// <summary>The file each font was loaded from (null: the built-in font), for diagnostics.</summary>
    public string? FileOf(UiFont font) => Get(font).Path;

    /// <summary>True when the glyph of <paramref name="codepoint"/> is drawn from <paramref name="font"/>'s fallback.</summary>
    private bool UsesFallback(UiFont font, int codepoint) =>
        font.Fallback is { } fb && UiFont.IsWide(codepoint) && Get(fb).Path is not null;

    public float GetAdvance(UiFont font, int codepoint, float size)
    {
        var source = UsesFallback(font, codepoint) ? font.Fallback! : font;
        var entry = Get(source);
        var f = entry.Font;
        if (f.GlyphCount == 0) return size * 0.5f;
        var glyph = Raylib.GetGlyphInfo(f, codepoint);
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Raylib.GetGlyphAtlasRec(f, codepoint).Width;
        return advance * size / f.BaseSize;
    }

    public float GetLineHeight(UiFont font, float size) => size;

    public void Prepare(UiFont font, ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp < 32) continue;
            var source = UsesFallback(font, cp) ? font.Fallback! : font;
            var entry = Get(source);
            if (entry.Path is null || entry.Codepoints.Contains(cp)) continue;
            _scratch.Add(cp);
            entry.Codepoints.Add(cp);
        }
        if (_scratch.Count == 0) return;
        _scratch.Clear();
        Reload(font);
        if (font.Fallback is { } fb) Reload(fb);
    }

    /// <summary>Draws one glyph with its line box's top-left corner at <paramref name="topLeft"/> (window pixels, y down).</summary>
    public void DrawGlyph(UiFont font, int codepoint, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        var source = UsesFallback(font, codepoint) ? font.Fallback! : font;
        Raylib.DrawTextCodepoint(Get(source).Font, codepoint, topLeft, size, color);
    }

    private Entry Get(UiFont font)
    {
        if (_fonts.TryGetValue(font, out var entry) && entry.Tried) return entry;
        if (entry is null)
        {
            entry = new Entry();
            _fonts[font] = entry;
        }
        entry.Tried = true;
        entry.Font = Raylib.GetFontDefault();
        foreach (var candidate in font.Files)
        {
            var path = System.IO.Path.IsPathRooted(candidate) ? candidate : Assets.ResolvePath(candidate);
            if (path is null || !File.Exists(path)) continue;
            entry.Path = path;
            break;
        }
        if (entry.Path is null)
        {
            Log.Warning($"No file of font '{font.Name}' was found; its text draws with the built-in font.");
            return entry;
        }
        Log.Info($"Interface font '{font.Name}' reads {entry.Path}.");
        for (int cp = 32; cp < 127; cp++) entry.Codepoints.Add(cp);
        for (int cp = 160; cp < 256; cp++) entry.Codepoints.Add(cp);
        Load(entry);
        return entry;
    }

    private void Reload(UiFont font)
    {
        if (!_fonts.TryGetValue(font, out var entry) || entry.Path is null) return;
        Load(entry);
    }

    private static void Load(Entry entry)
    {
        var codepoints = entry.Codepoints.ToArray();
        var loaded = Raylib.LoadFontEx(entry.Path!, BaseSize, codepoints, codepoints.Length);
        if (loaded.Texture.Id == 0)
        {
            Log.Error($"Font file {entry.Path} could not be loaded; its text draws with the built-in font.");
            entry.Path = null;
            return;
        }
        // Finish what is queued with the old atlas before it goes.
        Rlgl.DrawRenderBatchActive();
        if (entry.Owned) Raylib.UnloadFont(entry.Font);
        Raylib.SetTextureFilter(loaded.Texture, Raylib_cs.TextureFilter.Bilinear);
        entry.Font = loaded;
        entry.Owned = true;
    }

    public void Dispose()
    {
        foreach (var entry in _fonts.Values)
        {
            if (entry.Owned) Raylib.UnloadFont(entry.Font);
            entry.Owned = false;
        }
        _fonts.Clear();
    }

    internal static Raylib_cs.Color ToRl(EngineColor c)
    {
        var b = (Color32)c;
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }
}
