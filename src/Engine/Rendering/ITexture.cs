namespace Engine;

/// <summary>
/// Anything a material, a sprite or a raw UI image can show: a readable <see cref="Texture"/> in memory or a
/// <see cref="RenderTexture"/> filled by a camera. The backend resolves each kind to its uploaded image.
/// </summary>
public interface ITexture
{
    string Name { get; }

    int Width { get; }

    int Height { get; }
}
