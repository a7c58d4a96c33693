using Raylib_cs;
using EngineTexture = Engine.Texture;

namespace Engine.Raylib;

// Inside this namespace the bare name would mean the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Finds image and sound files for addresses under the asset folder (with or without their extension;
/// addresses that would leave the folder find nothing) and reads images into engine textures.
/// </summary>
public static class AssetFiles
{
    public static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];

    public static readonly string[] SoundExtensions = [".ogg", ".wav", ".mp3", ".flac"];

    /// <summary>The file for <paramref name="address"/>, or null when there is none inside the asset folder.</summary>
    public static string? Find(string address, IReadOnlyList<string> extensions)
    {
        var path = Assets.ResolvePath(address);
        if (path is null) return null;
        if (File.Exists(path)) return path;
        foreach (var ext in extensions)
        {
            if (File.Exists(path + ext)) return path + ext;
        }
        return null;
    }

    /// <summary>Makes <c>Assets.Load&lt;Texture&gt;</c> read image files.</summary>
    public static void RegisterLoaders() => Assets.RegisterLoader(ImageExtensions, ReadTexture);

    /// <summary>Reads an image file into a texture (bottom row first); null when it cannot be read.</summary>
    public static unsafe EngineTexture? ReadTexture(string path)
    {
        var image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            Log.Error($"Image {path} could not be read.");
            return null;
        }
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var texture = new EngineTexture(image.Width, image.Height, Path.GetFileNameWithoutExtension(path));
            var src = (Color32*)image.Data;
            for (var y = 0; y < image.Height; y++)
            {
                new ReadOnlySpan<Color32>(src + (image.Height - 1 - y) * image.Width, image.Width)
                    .CopyTo(texture.Pixels.AsSpan(y * image.Width, image.Width));
            }
            texture.Apply();
            return texture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
