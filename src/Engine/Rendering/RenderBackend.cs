namespace Engine;

/// <summary>
/// What the engine may ask of the drawing backend outside a frame. The desktop backend installs itself in
/// <see cref="RenderBackend.Current"/>; headless runs have none and the calls answer false.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Copies a render texture's image into a readable texture of the same size (main thread).</summary>
    bool ReadPixels(RenderTexture source, Texture destination);

    /// <summary>Fills a render texture's colour with <paramref name="color"/> and clears its depth, then restores the previous target (main thread).</summary>
    bool Clear(RenderTexture target, Color color);
}

/// <summary>The installed drawing backend, or null headless.</summary>
public static class RenderBackend
{
    public static IRenderBackend? Current { get; set; }
}
