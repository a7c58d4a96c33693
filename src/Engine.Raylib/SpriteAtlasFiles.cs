using Raylib_cs;
using EngineTexture = Engine.Texture;

namespace Engine.Raylib;

// Inside this namespace the bare name would mean the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The atlas build step: packs every PNG of a folder (sprite name = file name) into pages and writes them as
/// "{name}_{n}.png" beside a "{name}.json" index, ready for <see cref="SpriteAtlases"/> under "UI_Atlas/".
/// Needs no window.
/// </summary>
public static unsafe class SpriteAtlasFiles
{
    /// <summary>Builds atlas <paramref name="name"/> from <paramref name="sourceFolder"/> into <paramref name="outputFolder"/>; answers the atlas.</summary>
    public static SpriteAtlas Build(string sourceFolder, string outputFolder, string name, int pageSize = 2048)
    {
        var sources = new List<SpriteSource>();
        foreach (var file in Directory.EnumerateFiles(sourceFolder, "*.png").Order(StringComparer.Ordinal))
        {
            if (AssetFiles.ReadTexture(file) is { } texture) sources.Add(new SpriteSource(Path.GetFileNameWithoutExtension(file), texture));
        }
        var atlas = SpriteAtlas.Pack(name, sources, pageSize);
        Directory.CreateDirectory(outputFolder);
        for (int i = 0; i < atlas.Pages.Count; i++) WritePng(atlas.Pages[i], Path.Combine(outputFolder, SpriteAtlas.PageName(name, i) + ".png"));
        File.WriteAllText(Path.Combine(outputFolder, name + ".json"), atlas.ToJson());
        return atlas;
    }

    /// <summary>Writes a texture (bottom row first) as a PNG file.</summary>
    public static void WritePng(EngineTexture texture, string path)
    {
        var image = Raylib.GenImageColor(texture.Width, texture.Height, Raylib_cs.Color.Blank);
        try
        {
            var dst = (Color32*)image.Data;
            for (int y = 0; y < texture.Height; y++)
            {
                texture.Pixels.AsSpan(y * texture.Width, texture.Width)
                    .CopyTo(new Span<Color32>(dst + (texture.Height - 1 - y) * texture.Width, texture.Width));
            }
            if (!Raylib.ExportImage(image, path)) throw new IOException($"could not write {path}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
