namespace Engine;

/// <summary>Pixel formats a <see cref="RenderTexture"/> can hold.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits per channel with alpha.</summary>
    ARGB32,

    /// <summary>8 bits per channel, no alpha kept.</summary>
    RGB24,
}

/// <summary>
/// An image a camera draws into (<see cref="Camera.TargetTexture"/>), shown by materials, sprites and raw UI images
/// like any <see cref="ITexture"/>. The engine holds only its description: the backend makes the GPU image on first
/// use and again whenever <see cref="Generation"/> changes, which happens only when the size, format or depth
/// changes or after <see cref="Release"/>. Create, resize and release on the main thread.
/// </summary>
public sealed class RenderTexture : ITexture
{
    /// <summary>Largest side accepted, in pixels.</summary>
    public const int MaxSize = 8192;

    // The runtime's count of the GPU images its backend made for render textures.
    private sealed class State
    {
        public int Created;
    }

    /// <param name="depthBits">Depth buffer bits: 0 (none), 16 or 24; other values are refused.</param>
    public RenderTexture(int width, int height, int depthBits = 24, RenderTextureFormat format = RenderTextureFormat.ARGB32, string name = "RenderTexture")
    {
        Check(width, height, depthBits);
        Width = width;
        Height = height;
        DepthBits = depthBits;
        Format = format;
        Name = name;
    }

    public string Name { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>0, 16 or 24.</summary>
    public int DepthBits { get; private set; }

    public RenderTextureFormat Format { get; private set; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>True between <see cref="Create"/> (or the first draw into it) and <see cref="Release"/>.</summary>
    public bool IsCreated { get; private set; }

    /// <summary>Changes whenever the backend must make a new GPU image; never per frame by itself.</summary>
    public int Generation { get; private set; } = 1;

    /// <summary>Bumped by the backend each time a camera finishes drawing into the texture.</summary>
    public int DrawCount { get; internal set; }

    /// <summary>Number of GPU images the backend has made for render textures since the runtime started (all textures).</summary>
    public static int GpuImagesCreated => Volatile.Read(ref RuntimeServices.Of<State>().Created);

    /// <summary>Marks the texture as wanted; the backend makes its image before the next draw. Answers true.</summary>
    public bool Create()
    {
        IsCreated = true;
        return true;
    }

    /// <summary>
    /// Changes size, depth or format. Nothing happens (no new GPU image) when they are what they already are.
    /// Bad sizes are refused with an error and the texture stays as it was.
    /// </summary>
    public bool Resize(int width, int height, int? depthBits = null, RenderTextureFormat? format = null)
    {
        var depth = depthBits ?? DepthBits;
        try
        {
            Check(width, height, depth);
        }
        catch (ArgumentOutOfRangeException ex)
        {
            Log.Error($"Render texture '{Name}': {ex.Message}");
            return false;
        }
        var fmt = format ?? Format;
        if (width == Width && height == Height && depth == DepthBits && fmt == Format) return true;
        Width = width;
        Height = height;
        DepthBits = depth;
        Format = fmt;
        Generation++;
        return true;
    }

    /// <summary>Frees the GPU image; drawing into or showing the texture again makes a new one.</summary>
    public void Release()
    {
        if (!IsCreated) return;
        IsCreated = false;
        Generation++;
    }

    /// <summary>
    /// Copies the current image into <paramref name="destination"/> (same size, bottom row first) through the
    /// installed backend. False without a backend (headless) or when the sizes differ.
    /// </summary>
    public bool ReadPixels(Texture destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Width != Width || destination.Height != Height) return false;
        return RenderBackend.Current is { } backend && backend.ReadPixels(this, destination);
    }

    /// <summary>How many times <see cref="Clear"/> ran on this texture.</summary>
    public int ClearCount { get; private set; }

    /// <summary>The colour of the last <see cref="Clear"/>, or none before the first.</summary>
    public Color? LastClearColor { get; private set; }

    /// <summary>
    /// Fills the image with <paramref name="color"/> and clears its depth at once, outside any camera's draw (the
    /// previous target is restored). Headless runs only record the clear; answers whether a backend did it.
    /// </summary>
    public bool Clear(Color color)
    {
        ClearCount++;
        LastClearColor = color;
        IsCreated = true;
        return RenderBackend.Current is { } backend && backend.Clear(this, color);
    }

    /// <summary>Reads the image back and writes it as a PNG file; false when it could not.</summary>
    public bool SaveToPng(string path)
    {
        var image = new Texture(Width, Height, Name);
        return ReadPixels(image) && image.SaveToPng(path);
    }

    internal static void CountGpuImage() => Interlocked.Increment(ref RuntimeServices.Of<State>().Created);

    internal void MarkCreated() => IsCreated = true;

    private static void Check(int width, int height, int depthBits)
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"size {width}x{height} is not usable");
        if (depthBits is not (0 or 16 or 24))
            throw new ArgumentOutOfRangeException(nameof(depthBits), $"depth of {depthBits} bits is not one of 0, 16, 24");
    }
}
