using Raylib_cs;
using EngineTexture = Engine.Texture;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

// Inside this namespace the bare name would mean the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// GPU images of engine textures: uploaded copies of in-memory textures (again after each
/// <see cref="EngineTexture.Apply"/>), image files named by address (loaded once; a missing or unreadable file is
/// reported once and drawn white), and the render targets of <see cref="RenderTexture"/>s (made on first use and again
/// only when their <see cref="RenderTexture.Generation"/> changes; a depth of 16 or 24 bits gets a 24-bit buffer, 0 none).
/// The copy of an in-memory texture not drawn for a while is unloaded (uploaded again if it is drawn again), so the
/// textures of scenes and pictures let go do not keep their GPU images. Every GPU image is stored bottom row first, as
/// engine textures and render targets are, so shaders sample texture coordinates unchanged. Main thread only.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, (RlTexture Gpu, int Version, int LastUsedFrame)> _memory = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _evict = new();
    private int _frame;
    private readonly Dictionary<string, RlTexture?> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<RenderTexture, (RenderTexture2D Gpu, int Generation)> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTexture> _released = new();
    private readonly Func<string, string?> _resolve;
    private RlTexture _white;
    private RlTexture _clear;

    /// <param name="resolve">Turns a texture address into a file path, or null when there is no such file.</param>
    public GpuTextureCache(Func<string, string?> resolve) => _resolve = resolve;

    /// <summary>A 1×1 white texture for untextured materials.</summary>
    public RlTexture White => _white.Id != 0 ? _white : _white = OnePixel(Raylib_cs.Color.White);

    /// <summary>A 1×1 clear texture for unset overlay textures (decals).</summary>
    public RlTexture Clear => _clear.Id != 0 ? _clear : _clear = OnePixel(Raylib_cs.Color.Blank);

    /// <summary>In-memory textures with a GPU copy now.</summary>
    public int UploadedCount => _memory.Count;

    /// <summary>Render targets made so far (each size change of a render texture makes one).</summary>
    public int TargetsMade { get; private set; }

    /// <summary>The render textures with a target now, each with its size.</summary>
    public IEnumerable<string> TargetsHeld => _targets.Keys.Select(t => $"{t.Name} {t.Width}x{t.Height}");

    /// <summary>Image files with a GPU copy now.</summary>
    public int FilesHeld => _files.Count;

    /// <summary>The GPU image of any engine texture; null gives white or clear.</summary>
    public RlTexture Get(ITexture? texture, bool whiteWhenNull = true) => texture switch
    {
        EngineTexture t => Get(t),
        RenderTexture r => GetTarget(r).Texture,
        _ => whiteWhenNull ? White : Clear,
    };

    public RlTexture Get(EngineTexture texture)
    {
        if (texture.IsReleased)
        {
            // Released content draws nothing; its GPU copy goes with it.
            if (_memory.Remove(texture, out var dropped)) Raylib.UnloadTexture(dropped.Gpu);
            return Clear;
        }
        if (_memory.TryGetValue(texture, out var held))
        {
            if (held.Version == texture.Version)
            {
                if (held.LastUsedFrame != _frame) _memory[texture] = held with { LastUsedFrame = _frame };
                return held.Gpu;
            }
            if (held.Gpu.Width == texture.Width && held.Gpu.Height == texture.Height && held.Gpu.Mipmaps == 1)
            {
                fixed (Color32* p = texture.Pixels) Raylib.UpdateTexture(held.Gpu, p);
                _memory[texture] = (held.Gpu, texture.Version, _frame);
                return held.Gpu;
            }
            Raylib.UnloadTexture(held.Gpu);
        }
        var gpu = Upload(texture);
        _memory[texture] = (gpu, texture.Version, _frame);
        return gpu;
    }

    public RlTexture Get(string address)
    {
        if (_files.TryGetValue(address, out var held)) return held ?? White;
        RlTexture? loaded = null;
        var path = _resolve(address);
        if (path is not null)
        {
            var image = Raylib.LoadImage(path);
            if (image.Width > 0)
            {
                // Files start at the top row; GPU images here start at the bottom.
                Raylib.ImageFlipVertical(ref image);
                var tex = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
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

    /// <summary>The render target of a render texture, made (again) when it is new or its generation changed.</summary>
    public RenderTexture2D GetTarget(RenderTexture texture)
    {
        if (_targets.TryGetValue(texture, out var held))
        {
            if (held.Generation == texture.Generation) return held.Gpu;
            Raylib.UnloadRenderTexture(held.Gpu);
        }
        var gpu = MakeTarget(texture.Width, texture.Height, texture.DepthBits > 0);
        Raylib.SetTextureFilter(gpu.Texture, texture.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu.Texture, Raylib_cs.TextureWrap.Clamp);
        _targets[texture] = (gpu, texture.Generation);
        texture.MarkCreated();
        RenderTexture.CountGpuImage();
        TargetsMade++;
        return gpu;
    }

    /// <summary>
    /// Called once a frame: frees the targets of render textures released since the last call, and the copies of
    /// in-memory textures not drawn in the last <see cref="GpuEviction.AfterFrames"/> frames; how many it freed.
    /// </summary>
    public int DropReleased()
    {
        _frame++;
        int freed = GpuEviction.Evict(_memory, _frame, static held => held.LastUsedFrame, static held => Raylib.UnloadTexture(held.Gpu), _evict);
        foreach (var (texture, held) in _targets)
        {
            if (!texture.IsCreated && held.Generation != texture.Generation) _released.Add(texture);
        }
        foreach (var texture in _released)
        {
            Raylib.UnloadRenderTexture(_targets[texture].Gpu);
            _targets.Remove(texture);
        }
        freed += _released.Count;
        _released.Clear();
        return freed;
    }

    /// <summary>Copies a render target into a readable texture of the same size (both bottom row first).</summary>
    public bool ReadPixels(RenderTexture source, EngineTexture destination)
    {
        var target = GetTarget(source);
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            if (image.Width != destination.Width || image.Height != destination.Height) return false;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height).CopyTo(destination.Pixels);
            destination.Apply();
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var (gpu, _, _) in _memory.Values) Raylib.UnloadTexture(gpu);
        foreach (var tex in _files.Values) if (tex is { } t) Raylib.UnloadTexture(t);
        foreach (var (gpu, _) in _targets.Values) Raylib.UnloadRenderTexture(gpu);
        if (_white.Id != 0) Raylib.UnloadTexture(_white);
        if (_clear.Id != 0) Raylib.UnloadTexture(_clear);
        _memory.Clear();
        _files.Clear();
        _targets.Clear();
        _white = default;
        _clear = default;
    }

    /// <summary>A colour image with a 24-bit depth buffer, or without any depth buffer.</summary>
    private static RenderTexture2D MakeTarget(int width, int height, bool depth)
    {
        if (depth) return Raylib.LoadRenderTexture(width, height);
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(target.Id);
        var color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Texture = new RlTexture { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.FramebufferAttach(target.Id, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }

    private static RlTexture OnePixel(Raylib_cs.Color color)
    {
        var image = Raylib.GenImageColor(1, 1, color);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    private static RlTexture Upload(EngineTexture texture)
    {
        RlTexture gpu;
        fixed (Color32* p = texture.Pixels)
        {
            var image = new Raylib_cs.Image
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
        if (texture.Filter == TextureFilter.Bilinear && pot && texture.MipMaps)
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
}
