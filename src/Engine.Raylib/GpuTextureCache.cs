using Raylib_cs;
using EngineTexture = Engine.Texture;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

// Inside this namespace the bare name would mean the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Uploaded copies of in-memory textures (again after each <see cref="EngineTexture.Apply"/>) and of image
/// files named by address (loaded once; a missing or unreadable file is reported once and drawn white).
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, (RlTexture Gpu, int Version)> _memory = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, RlTexture?> _files = new(StringComparer.Ordinal);
    private readonly Func<string, string?> _resolve;
    private RlTexture _white;

    /// <param name="resolve">Turns a texture address into a file path, or null when there is no such file.</param>
    public GpuTextureCache(Func<string, string?> resolve) => _resolve = resolve;

    /// <summary>A 1×1 white texture for untextured materials.</summary>
    public RlTexture White
    {
        get
        {
            if (_white.Id == 0)
            {
                var image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
                _white = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
            }
            return _white;
        }
    }

    public RlTexture Get(EngineTexture texture)
    {
        if (_memory.TryGetValue(texture, out var held))
        {
            if (held.Version == texture.Version) return held.Gpu;
            if (held.Gpu.Width == texture.Width && held.Gpu.Height == texture.Height && held.Gpu.Mipmaps == 1)
            {
                var pixels = TopRowFirst(texture);
                fixed (Color32* p = pixels) Raylib.UpdateTexture(held.Gpu, p);
                _memory[texture] = (held.Gpu, texture.Version);
                return held.Gpu;
            }
            Raylib.UnloadTexture(held.Gpu);
        }
        var gpu = Upload(texture);
        _memory[texture] = (gpu, texture.Version);
        return gpu;
    }

    public RlTexture Get(string address)
    {
        if (_files.TryGetValue(address, out var held)) return held ?? White;
        RlTexture? loaded = null;
        var path = _resolve(address);
        if (path is not null)
        {
            var tex = Raylib.LoadTexture(path);
            if (tex.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, Raylib_cs.TextureFilter.Trilinear);
                Raylib.SetTextureWrap(tex, Raylib_cs.TextureWrap.Repeat);
                loaded = tex;
            }
            else Log.Error($"Texture '{address}' at {path} could not be read; drawn white.");
        }
        else Log.Warning($"Texture '{address}' not found under {Assets.Root}; drawn white.");
        _files[address] = loaded;
        return loaded ?? White;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _memory.Values) Raylib.UnloadTexture(gpu);
        foreach (var tex in _files.Values) if (tex is { } t) Raylib.UnloadTexture(t);
        if (_white.Id != 0) Raylib.UnloadTexture(_white);
        _memory.Clear();
        _files.Clear();
        _white = default;
    }

    private static RlTexture Upload(EngineTexture texture)
    {
        var pixels = TopRowFirst(texture);
        RlTexture gpu;
        fixed (Color32* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        var pot = (texture.Width & (texture.Width - 1)) == 0 && (texture.Height & (texture.Height - 1)) == 0;
        if (texture.Filter == TextureFilter.Bilinear && pot)
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(gpu, texture.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(gpu, texture.Wrap == TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        return gpu;
    }

    /// <summary>Engine textures store the bottom row first; images start at the top.</summary>
    private static Color32[] TopRowFirst(EngineTexture texture)
    {
        var w = texture.Width;
        var h = texture.Height;
        var result = new Color32[w * h];
        for (var y = 0; y < h; y++) Array.Copy(texture.Pixels, (h - 1 - y) * w, result, y * w, w);
        return result;
    }
}
