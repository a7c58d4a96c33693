using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Kind of one recorded interface draw.</summary>
public enum UiDrawKind
{
    /// <summary>Textured triangles: <see cref="UiDrawCommand.Count"/> vertices from <see cref="UiDrawCommand.First"/>, three per triangle.</summary>
    Triangles,

    /// <summary>Glyphs of a label: <see cref="UiDrawCommand.Count"/> glyphs from <see cref="UiDrawCommand.First"/>.</summary>
    Text,
}

/// <summary>
/// How one draw meets the stencil masks around it (<see cref="StencilMask"/>); <see cref="UiDrawCommand.StencilLevel"/>
/// is the number of shaped masks it lies inside.
/// </summary>
public enum UiStencilPass : byte
{
    /// <summary>Draws where the stencil holds its level (everywhere at level 0).</summary>
    Inside,

    /// <summary>A mask's graphic: where the stencil holds its level and the texture is opaque, the stencil goes one up; colour only when <see cref="UiDrawCommand.ColorWrite"/>.</summary>
    Push,

    /// <summary>The same mask's graphic after everything under it: where the stencil holds its level + 1, it goes back down. No colour.</summary>
    Pop,

    /// <summary>An inverted mask image (its material's stencil comparison is not-equal): draws where the stencil does not hold its level (everywhere at level 0).</summary>
    Outside,
}

/// <summary>One vertex in screen pixels from the bottom left, with its texture coordinate (v up) and colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>One glyph in screen pixels: the top-left corner of its line box (from the bottom left), its pixel size and colour.</summary>
public readonly record struct UiGlyph(int Codepoint, Vector2 TopLeft, float Size, Color Color);

/// <summary>
/// One recorded draw. <see cref="Texture"/> is an engine texture (<see cref="ITexture"/>: an image or a render
/// texture), or null for plain colour. A clipped draw is cut to <see cref="Clip"/> (screen pixels, y up).
/// </summary>
public readonly record struct UiDrawCommand(UiDrawKind Kind, int First, int Count, ITexture? Texture, bool Clipped, UiRect Clip, Graphic Source, UiFont? Font)
{
    /// <summary>How many shaped masks the draw lies inside (the stencil value it is tested against).</summary>
    public int StencilLevel { get; init; }

    /// <summary>What the draw does with the stencil.</summary>
    public UiStencilPass Stencil { get; init; }

    /// <summary>False for a mask's graphic that only shapes the clip (and for every pop).</summary>
    public bool ColorWrite { get; init; } = true;
}

/// <summary>
/// A raycast target as drawn: its screen quad (lower-left, upper-left, upper-right, lower-right), clip and the graphic
/// of the innermost shaped mask it lies under (<see cref="Shape"/>), whose opaque pixels alone let hits through.
/// </summary>
public readonly record struct UiHitTarget(Graphic Graphic, Vector2 A, Vector2 B, Vector2 C, Vector2 D, bool Clipped, UiRect Clip)
{
    /// <summary>The graphic of the innermost shaped mask above the target, or null.</summary>
    public Graphic? Shape { get; init; }

    /// <summary>True when <paramref name="p"/> lies in the quad, inside the clip and inside the shape of the mask above.</summary>
    public bool Contains(Vector2 p)
    {
        if (Clipped && !Clip.Contains(p)) return false;
        if (Shape is not null && !Shape.ShapeContains(p)) return false;
        float s1 = Cross(B - A, p - A), s2 = Cross(C - B, p - B), s3 = Cross(D - C, p - C), s4 = Cross(A - D, p - D);
        bool neg = s1 < 0 || s2 < 0 || s3 < 0 || s4 < 0;
        bool pos = s1 > 0 || s2 > 0 || s3 > 0 || s4 > 0;
        return !(neg && pos);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}

/// <summary>
/// What one canvas draws, in order: commands over shared vertex and glyph buffers, and the raycast targets in draw
/// order. Rebuilt only when something under the canvas changed; the buffers are reused (no allocation once grown),
/// and after the first build they make room for twice what it drew.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiVertex> _vertices = new(256);
    private readonly List<UiGlyph> _glyphs = new(256);
    private readonly List<UiDrawCommand> _commands = new(64);
    private readonly List<UiHitTarget> _hits = new(64);

    public ReadOnlySpan<UiVertex> Vertices => CollectionsMarshal.AsSpan(_vertices);
    public ReadOnlySpan<UiGlyph> Glyphs => CollectionsMarshal.AsSpan(_glyphs);
    public ReadOnlySpan<UiDrawCommand> Commands => CollectionsMarshal.AsSpan(_commands);
    public ReadOnlySpan<UiHitTarget> HitTargets => CollectionsMarshal.AsSpan(_hits);

    /// <summary>How many times the list was rebuilt.</summary>
    public int Builds { get; private set; }

    /// <summary>Makes room for a draw of up to these counts (a canvas built hidden at load, drawn later).</summary>
    public void Reserve(int vertices, int glyphs, int commands, int hitTargets)
    {
        _vertices.EnsureCapacity(vertices);
        _glyphs.EnsureCapacity(glyphs);
        _commands.EnsureCapacity(commands);
        _hits.EnsureCapacity(hitTargets);
    }

    internal void Clear()
    {
        // Once the first build has shown how much the canvas draws, room for twice that: a canvas whose content
        // grows later (a board filling up, longer texts) does not grow its buffers in the middle of play.
        if (Builds == 1)
        {
            _vertices.EnsureCapacity(_vertices.Count * 2);
            _glyphs.EnsureCapacity(_glyphs.Count * 2);
            _commands.EnsureCapacity(_commands.Count * 2);
            _hits.EnsureCapacity(_hits.Count * 2);
        }
        _vertices.Clear();
        _glyphs.Clear();
        _commands.Clear();
        _hits.Clear();
        Builds++;
    }

    internal int VertexCount => _vertices.Count;
    internal int GlyphCount => _glyphs.Count;

    internal void AddVertices(ReadOnlySpan<UiVertex> v) => _vertices.AddRange(v);
    internal void AddGlyphs(ReadOnlySpan<UiGlyph> g) => _glyphs.AddRange(g);

    internal void AddCommand(in UiDrawCommand c)
    {
        if (c.Count > 0) _commands.Add(c);
    }

    internal void AddHit(in UiHitTarget h) => _hits.Add(h);

    /// <summary>Gives the last command its stencil pass; answers its index.</summary>
    internal int MarkLastStencil(int level, UiStencilPass pass, bool colorWrite)
    {
        int i = _commands.Count - 1;
        _commands[i] = _commands[i] with { StencilLevel = level, Stencil = pass, ColorWrite = colorWrite };
        return i;
    }

    /// <summary>Closes the mask pushed by command <paramref name="push"/>: its geometry again, taking the stencil back down.</summary>
    internal void AddPop(int push) => _commands.Add(_commands[push] with { Stencil = UiStencilPass.Pop, ColorWrite = false });

    internal int CommandCount => _commands.Count;
    internal int HitCount => _hits.Count;

    /// <summary>Writes new vertices over command <paramref name="command"/>'s; false unless they are as many, of the same graphic and texture.</summary>
    internal bool ReplaceVertices(int command, Graphic source, ITexture? texture, ReadOnlySpan<UiVertex> vertices)
    {
        if ((uint)command >= (uint)_commands.Count) return false;
        var c = _commands[command];
        if (c.Kind != UiDrawKind.Triangles || !ReferenceEquals(c.Source, source) || !ReferenceEquals(c.Texture, texture) || c.Count != vertices.Length) return false;
        vertices.CopyTo(CollectionsMarshal.AsSpan(_vertices).Slice(c.First, c.Count));
        return true;
    }

    /// <summary>Writes new glyphs over command <paramref name="command"/>'s; false unless they are as many, of the same label and font.</summary>
    internal bool ReplaceGlyphs(int command, Graphic source, UiFont? font, ReadOnlySpan<UiGlyph> glyphs)
    {
        if ((uint)command >= (uint)_commands.Count) return false;
        var c = _commands[command];
        if (c.Kind != UiDrawKind.Text || !ReferenceEquals(c.Source, source) || !ReferenceEquals(c.Font, font) || c.Count != glyphs.Length) return false;
        glyphs.CopyTo(CollectionsMarshal.AsSpan(_glyphs).Slice(c.First, c.Count));
        return true;
    }

    /// <summary>Moves hit target <paramref name="index"/> of <paramref name="graphic"/> to its new quad; false when the list differs.</summary>
    internal bool MoveHit(int index, Graphic graphic, (Vector2 A, Vector2 B, Vector2 C, Vector2 D) quad)
    {
        if ((uint)index >= (uint)_hits.Count || !ReferenceEquals(_hits[index].Graphic, graphic)) return false;
        _hits[index] = _hits[index] with { A = quad.A, B = quad.B, C = quad.C, D = quad.D };
        return true;
    }

    /// <summary>Counts a patch in place (only places and same-sized geometry changed) as a build.</summary>
    internal void Patched() => Builds++;

    /// <summary>The commands drawn for <paramref name="graphic"/> (tests and tools; allocates).</summary>
    public List<UiDrawCommand> CommandsOf(Graphic graphic)
    {
        var list = new List<UiDrawCommand>();
        foreach (var c in _commands) if (ReferenceEquals(c.Source, graphic)) list.Add(c);
        return list;
    }
}
