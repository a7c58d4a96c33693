using System.Numerics;

namespace Engine;

/// <summary>
/// A rectangle of a texture shown as a flat quad: <see cref="PixelRect"/> in texture pixels from the bottom left
/// (x, y, width, height), <see cref="Pivot"/> as a share of the rectangle, <see cref="PixelsPerUnit"/> texture pixels
/// per world unit. Its quad mesh is built once and rebuilt when a field changes. Interface images draw the same
/// sprites, one canvas unit per sprite pixel, with <see cref="Border"/> for nine-slicing.
/// </summary>
public sealed class Sprite
{
    private Mesh? _mesh;
    private Vector4 _rect;
    private Vector2 _pivot = new(0.5f, 0.5f);
    private float _pixelsPerUnit = 100f;

    public Sprite(ITexture texture, Vector4? pixelRect = null, string name = "Sprite")
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        _rect = pixelRect ?? new Vector4(0, 0, texture.Width, texture.Height);
        Name = name;
    }

    /// <summary>A sprite over the whole of <paramref name="texture"/>.</summary>
    public static Sprite FromTexture(ITexture texture, string? name = null) => new(texture, null, name ?? texture.Name);

    public string Name { get; set; }

    public ITexture Texture { get; }

    public Vector4 PixelRect
    {
        get => _rect;
        set { _rect = value; _mesh = null; }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { _pivot = value; _mesh = null; }
    }

    public float PixelsPerUnit
    {
        get => _pixelsPerUnit;
        set { _pixelsPerUnit = value > 0f ? value : 100f; _mesh = null; }
    }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top (interface images).</summary>
    public Vector4 Border { get; set; }

    /// <summary>True when a nine-slice border is set.</summary>
    public bool HasBorder => Border != Vector4.Zero;

    /// <summary><see cref="PixelRect"/> as a rectangle.</summary>
    public UiRect Rect => new(_rect.X, _rect.Y, _rect.Z, _rect.W);

    /// <summary>Size in texture pixels.</summary>
    public Vector2 PixelSize => new(_rect.Z, _rect.W);

    /// <summary>Texture coordinates of the lower-left corner (0..1, v up).</summary>
    public Vector2 UvMin => new(_rect.X / Texture.Width, _rect.Y / Texture.Height);

    /// <summary>Texture coordinates of the upper-right corner.</summary>
    public Vector2 UvMax => new((_rect.X + _rect.Z) / Texture.Width, (_rect.Y + _rect.W) / Texture.Height);

    public override string ToString() => Name;

    /// <summary>Size of the quad in world units.</summary>
    public Vector2 Size => new(_rect.Z / _pixelsPerUnit, _rect.W / _pixelsPerUnit);

    /// <summary>The box round the quad in the sprite's own space (flat in z).</summary>
    public Bounds Bounds => Quad.Bounds;

    /// <summary>The quad, facing −z (towards a camera looking along +z), textured by <see cref="PixelRect"/>.</summary>
    public Mesh Quad => _mesh ??= BuildQuad();

    private Mesh BuildQuad()
    {
        var size = Size;
        var x0 = -_pivot.X * size.X;
        var y0 = -_pivot.Y * size.Y;
        float u0 = _rect.X / Texture.Width, v0 = _rect.Y / Texture.Height;
        float u1 = (_rect.X + _rect.Z) / Texture.Width, v1 = (_rect.Y + _rect.W) / Texture.Height;
        return Mesh.FromVertices(
            [new(x0, y0, 0), new(x0, y0 + size.Y, 0), new(x0 + size.X, y0 + size.Y, 0), new(x0 + size.X, y0, 0)],
            [0, 1, 2, 0, 2, 3],
            uvs: [new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0)],
            normals: [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            name: Name);
    }
}
