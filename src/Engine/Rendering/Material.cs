using System.Numerics;

namespace Engine;

/// <summary>
/// How a mesh is coloured: a colour, optionally times a texture (an in-memory <see cref="Texture"/>, or an
/// image file named by <see cref="TextureAddress"/> under <see cref="Assets.Root"/>), lit by the scene's
/// directional light and ambient colour unless <see cref="Unlit"/>.
/// </summary>
public sealed class Material
{
    public Material(Color color, string name = "Material")
    {
        Color = color;
        Name = name;
    }

    public Material(Texture texture, string name = "Material")
        : this(Color.White, name) => Texture = texture;

    public string Name { get; set; }

    public Color Color { get; set; }

    /// <summary>A texture in memory; wins over <see cref="TextureAddress"/>.</summary>
    public Texture? Texture { get; set; }

    /// <summary>An image file (PNG and the like) under the asset folder, with or without its extension.</summary>
    public string? TextureAddress { get; set; }

    /// <summary>Tiling: texture coordinates are multiplied by this before sampling.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Vector2 TextureOffset { get; set; }

    /// <summary>Drawn in its own colour, without light or shade (fog still applies).</summary>
    public bool Unlit { get; set; }

    /// <summary>Both sides of each triangle are drawn.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>True when the colour is see-through; such materials are drawn after opaque ones, far to near.</summary>
    public bool IsTransparent => Color.A < 0.999f;

    public Material Clone() => (Material)MemberwiseClone();
}
