namespace Engine;

public enum TextureFilter
{
    Point,
    Bilinear,
}

public enum TextureWrap
{
    Repeat,
    Clamp,
}

/// <summary>
/// A readable RGBA texture held in memory. Row 0 is the bottom row, so texture coordinate (0,0) is the
/// bottom-left pixel. The backend uploads it on first use and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture : ITexture
{
    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is not usable");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major pixels, bottom row first.</summary>
    public Color32[] Pixels { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>
    /// Whether the backend builds a mip chain for a bilinear power-of-two texture (the default). Off for textures
    /// rewritten often and shown near their own size (a painted decal layer): sharp, and updated in place.
    /// </summary>
    public bool MipMaps { get; set; } = true;

    /// <summary>Bumped by <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// True once the content that loaded this texture has let it go: anything still showing it draws nothing (the
    /// backend drops its GPU copy); reading its pixels stays safe.
    /// </summary>
    public bool IsReleased { get; private set; }

    /// <summary>Marks the texture released (see <see cref="IsReleased"/>); a second call does nothing.</summary>
    public void Release() => IsReleased = true;

    public Color32 GetPixel(int x, int y)
    {
        Wrapped(ref x, ref y);
        return Pixels[y * Width + x];
    }

    public void SetPixel(int x, int y, Color32 color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Pixels[y * Width + x] = color;
    }

    public void Fill(Color32 color) => Array.Fill(Pixels, color);

    /// <summary>
    /// Copies the block at (<paramref name="x"/>, <paramref name="y"/>) of <paramref name="width"/> × <paramref name="height"/>
    /// pixels, row by row from the bottom, into <paramref name="destination"/>. The block must lie inside the texture.
    /// </summary>
    public void GetPixels(int x, int y, int width, int height, Span<Color32> destination)
    {
        CheckBlock(x, y, width, height, destination.Length);
        for (var row = 0; row < height; row++) Pixels.AsSpan((y + row) * Width + x, width).CopyTo(destination.Slice(row * width, width));
    }

    /// <summary>Writes a block laid out as in <see cref="GetPixels"/>; call <see cref="Apply"/> to upload it.</summary>
    public void SetPixels(int x, int y, int width, int height, ReadOnlySpan<Color32> source)
    {
        CheckBlock(x, y, width, height, source.Length);
        for (var row = 0; row < height; row++) source.Slice(row * width, width).CopyTo(Pixels.AsSpan((y + row) * Width + x, width));
    }

    /// <summary>
    /// Resets every pixel to <paramref name="baseTexture"/>: copied as is when the sizes match, else sampled
    /// bilinearly. Call <see cref="Apply"/> to upload.
    /// </summary>
    public void ClearTo(Texture baseTexture)
    {
        ArgumentNullException.ThrowIfNull(baseTexture);
        if (baseTexture.Width == Width && baseTexture.Height == Height)
        {
            baseTexture.Pixels.AsSpan().CopyTo(Pixels);
            return;
        }
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
                Pixels[y * Width + x] = (Color32)baseTexture.GetPixelBilinear((x + 0.5f) / Width, (y + 0.5f) / Height);
        }
    }

    /// <summary>The pixels as a PNG image.</summary>
    public byte[] EncodeToPng()
    {
        var topFirst = new Color32[Pixels.Length];
        for (var y = 0; y < Height; y++) Array.Copy(Pixels, (Height - 1 - y) * Width, topFirst, y * Width, Width);
        return PngEncoder.Encode(topFirst, Width, Height);
    }

    /// <summary>Writes the pixels to a PNG file; false (with an error logged) when the file cannot be written.</summary>
    public bool SaveToPng(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(full, EncodeToPng());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Texture '{Name}' could not be written to '{path}': {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// A readable texture from PNG (or JPEG, BMP, TGA) bytes, or null with an error logged when they are not an image.
    /// </summary>
    public static Texture? Load(ReadOnlySpan<byte> encoded, string name = "Texture")
    {
        try
        {
            var image = StbImageSharp.ImageResult.FromMemory(encoded.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            var texture = new Texture(image.Width, image.Height, name);
            var data = image.Data;
            for (var y = 0; y < image.Height; y++)
            {
                // Images start at the top; textures keep the bottom row first.
                var dst = (image.Height - 1 - y) * image.Width;
                for (var x = 0; x < image.Width; x++)
                {
                    var i = (y * image.Width + x) * 4;
                    texture.Pixels[dst + x] = new Color32(data[i], data[i + 1], data[i + 2], data[i + 3]);
                }
            }
            texture.Apply();
            return texture;
        }
        catch (Exception ex)
        {
            Log.Error($"Texture '{name}' could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>Samples at texture coordinates with bilinear filtering, honouring <see cref="Wrap"/>.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var x = u * Width - 0.5f;
        var y = v * Height - 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        Color c00 = GetPixel(x0, y0), c10 = GetPixel(x0 + 1, y0), c01 = GetPixel(x0, y0 + 1), c11 = GetPixel(x0 + 1, y0 + 1);
        return Color.Lerp(Color.Lerp(c00, c10, fx), Color.Lerp(c01, c11, fx), fy);
    }

    /// <summary>Marks the pixels as changed so the backend uploads them again.</summary>
    public void Apply() => Version++;

    /// <summary>A checkerboard of <paramref name="cells"/> × <paramref name="cells"/> squares.</summary>
    public static Texture Checker(int size, int cells, Color32 a, Color32 b)
    {
        var t = new Texture(size, size, "Checker");
        var cell = Math.Max(1, size / Math.Max(1, cells));
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++) t.Pixels[y * size + x] = ((x / cell + y / cell) & 1) == 0 ? a : b;
        }
        t.Filter = TextureFilter.Point;
        t.Apply();
        return t;
    }

    /// <summary>One grid cell: a <paramref name="line"/>-coloured border of <paramref name="lineWidth"/> pixels round a filled square; tile it to draw a grid.</summary>
    public static Texture GridCell(int size, int lineWidth, Color32 fill, Color32 line)
    {
        var t = new Texture(size, size, "GridCell");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var edge = x < lineWidth || y < lineWidth || x >= size - lineWidth || y >= size - lineWidth;
                t.Pixels[y * size + x] = edge ? line : fill;
            }
        }
        t.Apply();
        return t;
    }

    private void CheckBlock(int x, int y, int width, int height, int length)
    {
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > Width || y + height > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"block {x},{y} {width}x{height} is outside the {Width}x{Height} texture '{Name}'");
        if (length < width * height)
            throw new ArgumentException($"the buffer holds {length} pixels, the block needs {width * height}");
    }

    private void Wrapped(ref int x, ref int y)
    {
        if (Wrap == TextureWrap.Repeat)
        {
            x = ((x % Width) + Width) % Width;
            y = ((y % Height) + Height) % Height;
        }
        else
        {
            x = Math.Clamp(x, 0, Width - 1);
            y = Math.Clamp(y, 0, Height - 1);
        }
    }
}
