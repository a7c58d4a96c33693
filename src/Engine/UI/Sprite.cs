using System.Numerics;

namespace Engine;

/// <summary>
/// A rectangle of a texture drawn by images: its pixel rectangle (from the texture's lower left), a nine-slice border
/// (left, bottom, right, top in pixels) and a pivot. One canvas unit is one sprite pixel at native size.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, UiRect rect, Vector4 border = default, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Name = name ?? string.Empty;
        Texture = texture;
        Rect = rect;
        Border = border;
        Pivot = pivot ?? new Vector2(0.5f);
    }

    /// <summary>A sprite over the whole of <paramref name="texture"/>.</summary>
    public static Sprite FromTexture(Texture texture, string? name = null) =>
        new(name ?? texture.Name, texture, new UiRect(0, 0, texture.Width, texture.Height));

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>Pixel rectangle in the texture (y up).</summary>
    public UiRect Rect { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public Vector2 Pivot { get; }

    /// <summary>Size in pixels.</summary>
    public Vector2 Size => Rect.Size;

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Texture coordinates of the lower-left corner (0..1, v up).</summary>
    public Vector2 UvMin => new(Rect.X / Texture.Width, Rect.Y / Texture.Height);

    /// <summary>Texture coordinates of the upper-right corner.</summary>
    public Vector2 UvMax => new(Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    public override string ToString() => Name;
}
