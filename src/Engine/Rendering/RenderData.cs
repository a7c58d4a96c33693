namespace Engine;

/// <summary>
/// Level-of-detail switching for the renderers under an object. Kept as data: the backend always draws the most
/// detailed level, so switching groups on or off scene-wide is recorded and harmless.
/// </summary>
public sealed class LodGroup : Component
{
    /// <summary>Screen-height shares at which each level gives way to the next (most detailed first).</summary>
    public float[] ScreenHeights { get; set; } = [0.6f, 0.3f, 0.1f];

    public static void SetAllEnabled(IEnumerable<LodGroup> groups, bool enabled)
    {
        foreach (var group in groups) group.Enabled = enabled;
    }
}

/// <summary>A lens flare at its object; its brightness is data the backend may ignore.</summary>
public sealed class LensFlare : Component
{
    public float Brightness { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    public float FadeSpeed { get; set; } = 3f;
}
